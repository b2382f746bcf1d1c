/*
 * Follows pause, quit and window focus from their source to those who listen. ApplicationEvents is
 * tested alone with its own listeners, then through the host, where a quit request has to reach
 * the world's Application during event polling. The last test feeds raw SDL window events to
 * SdlEvents.Translate, which reports through both an input queue and an outcome. The GlContext
 * fixture is shared by the tests of the class.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Platform;
using Dustwell.Engine.Tests.Rendering;
using SDL;

namespace Dustwell.Engine.Tests.Core;

[Collection("World")]
public sealed unsafe class ApplicationEventsTests(GlContext gl) : IClassFixture<GlContext>
{
    [Fact]
    public void Pause_is_told_only_on_a_real_change_and_quit_once_even_past_a_faulty_listener()
    {
        var app = new ApplicationEvents();
        var heard = new List<string>();
        var errors = new List<string>();
        void Listen(LogEntry e)
        {
            if (e.Level == LogLevel.Error)
                errors.Add(e.Text);
        }
        // Subscribed first, so the listener after it hears anything only if each one is called
        // under its own guard.
        app.PauseChanged += _ => throw new InvalidOperationException("listener fault");
        app.PauseChanged += p => heard.Add($"pause {p}");
        app.Quitting += () => heard.Add("quit");
        // Log.Written is static and outlives the test, hence the removal in the finally block.
        Log.Written += Listen;
        try
        {
            // Four of these seven calls change nothing: unpausing at the start, pausing twice,
            // quitting twice, and pausing after the quit.
            app.SetPaused(false);
            app.SetPaused(true);
            app.SetPaused(true);
            app.SetPaused(false);
            app.Quit();
            app.Quit();
            app.SetPaused(true);
        }
        finally
        {
            Log.Written -= Listen;
        }
        Assert.Equal(["pause True", "pause False", "quit"], heard);
        // One error for each of the two real pause changes, as the faulty listener throws both
        // times.
        Assert.Equal(2, errors.Count);
        Assert.True(app.IsQuitting);
        Assert.False(app.IsPaused);
    }

    [Fact]
    public void The_host_tells_the_world_once_when_the_program_is_asked_to_end()
    {
        var w = new TestWorld();
        int quits = 0;
        w.World.Application.Quitting += () => quits++;
        var input = new InputQueue();
        gl.Run(() =>
        {
            var host = gl.Host;
            Assert.True(host.PollEvents(input));
            Assert.True(host.KeepScreenAwake);
            host.KeepScreenAwake = false;
            Assert.False(host.KeepScreenAwake);
            host.RequestQuit();
            // The first poll after the request tells the world and returns false; the second
            // returns false again but must not raise Quitting anew.
            Assert.False(host.PollEvents(input));
            Assert.False(host.PollEvents(input));
        });
        Assert.Equal(1, quits);
        Assert.True(w.World.Application.IsQuitting);
    }

    [Theory]
    [InlineData(SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST, false, InputEventKind.FocusLost)]
    [InlineData(SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED, true, InputEventKind.FocusGained)]
    public void Window_focus_becomes_an_input_event_and_the_pause_state_for_the_host(
        SDL_EventType type,
        bool focused,
        InputEventKind kind
    )
    {
        var e = new SDL_Event();
        e.window.type = type;
        var queue = new InputQueue();
        var outcome = new SdlEventOutcome();
        // One focus event has two results: the outcome carries the focus state for the host, and
        // the queue gets an event for the input code.
        SdlEvents.Translate(&e, new SdlEvents.Metrics(720, 1), queue, ref outcome);
        Assert.Equal(focused, outcome.Focused);
        Assert.Equal(kind, queue.Events[0].Kind);
    }
}
