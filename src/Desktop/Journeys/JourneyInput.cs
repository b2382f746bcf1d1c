using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Dustwell.Desktop.Runtime;
using Dustwell.Engine.Platform;

namespace Dustwell.Desktop.Journeys;

/// <summary>
/// How a journey's taps, drags, wheel and keys reach the game. Positions are screen pixels with the origin at the
/// bottom-left, as the engine counts them. Each call returns once the game has the event in its input.
/// </summary>
public interface IJourneyInput
{
    /// <summary>Only points on the screen can be reached, as with a real pointer.</summary>
    bool OnScreenOnly { get; }

    void Pointer(PointerPhase phase, Vector2 at);

    void Wheel(Vector2 at, float steps);

    void Key(Key key, bool down);

    void Text(string text);
}

/// <summary>Puts events straight into the runner's input queue, where the next frame reads them.</summary>
public sealed class InjectedInput(GameRunner runner) : IJourneyInput
{
    public bool OnScreenOnly => false;

    public void Pointer(PointerPhase phase, Vector2 at) => runner.Input.Add(InputEvent.PointerEvent(phase, at));

    public void Wheel(Vector2 at, float steps) =>
        runner.Input.Add(
            new InputEvent
            {
                Kind = InputEventKind.Wheel,
                Position = at,
                Wheel = steps,
            }
        );

    public void Key(Key key, bool down) =>
        runner.Input.Add(new InputEvent { Kind = down ? InputEventKind.KeyDown : InputEventKind.KeyUp, Key = key });

    public void Text(string text) => runner.Input.Add(new InputEvent { Kind = InputEventKind.Text, Text = text });
}

/// <summary>
/// Sends events to the game's window through the X server's test extension (xdotool), as a mouse and a keyboard
/// would: the pointer is moved and pressed, the wheel turned, keys struck and text typed on the real window. Each
/// event is then awaited in the window's own event stream, frame by frame on a clock that keeps pace with real time,
/// so that the step after it sees the game as a player's next move would.
/// </summary>
public sealed class XInput : IJourneyInput
{
    const double kArrivalSeconds = 5;
    const float kFrame = 1f / 30f;

    readonly GameRunner _runner;
    readonly Action<double> _advance;
    readonly string _window;
    readonly Queue<InputEvent> _arrived = new();
    Vector2? _pointer;

    public bool OnScreenOnly => true;

    /// <param name="runner">The running game, which must have a real window.</param>
    /// <param name="advance">Moves the game's clock on by the given seconds while an event is awaited.</param>
    public XInput(GameRunner runner, Action<double> advance)
    {
        if (runner.Host.IsHeadless)
            throw new InvalidOperationException("X events need a real window: leave out --headless.");
        _runner = runner;
        _advance = advance;
        _runner.Polled += queue =>
        {
            foreach (var e in queue.Events)
                if (e.Kind is not (InputEventKind.FocusGained or InputEventKind.FocusLost or InputEventKind.Resized))
                    _arrived.Enqueue(e);
        };
        _window = FindWindow();
        // Without a window manager nothing gives the window the keyboard; a player would click into it first.
        Xdotool("windowfocus", "--sync", _window);
    }

    public void Pointer(PointerPhase phase, Vector2 at)
    {
        MoveTo(at);
        if (phase == PointerPhase.Move)
            return;
        bool down = phase == PointerPhase.Down;
        Xdotool(down ? "mousedown" : "mouseup", "1");
        Await(
            e => e.Kind == InputEventKind.Pointer && e.Phase == (down ? PointerPhase.Down : PointerPhase.Up),
            down ? "button press" : "button release"
        );
    }

    public void Wheel(Vector2 at, float steps)
    {
        MoveTo(at);
        int clicks = (int)MathF.Round(MathF.Abs(steps));
        if (clicks == 0)
            return;
        // Buttons 4 and 5 are the wheel turned away from and towards the user.
        Xdotool("click", "--repeat", Invariant(clicks), "--delay", "1", steps > 0 ? "4" : "5");
        float turned = 0;
        Await(
            e =>
            {
                if (e.Kind == InputEventKind.Wheel)
                    turned += MathF.Abs(e.Wheel);
                return turned >= clicks;
            },
            "wheel"
        );
    }

    public void Key(Key key, bool down)
    {
        Xdotool(down ? "keydown" : "keyup", KeySym(key));
        Await(e => e.Kind == (down ? InputEventKind.KeyDown : InputEventKind.KeyUp) && e.Key == key, $"key {key}");
    }

    public void Text(string text)
    {
        if (text.Length == 0)
            return;
        Xdotool("type", "--delay", "1", "--", text);
        var typed = new StringBuilder();
        Await(
            e =>
            {
                if (e.Kind == InputEventKind.Text)
                    typed.Append(e.Text);
                return typed.Length >= text.Length;
            },
            $"text \"{text}\""
        );
        if (typed.ToString() != text)
            throw new InvalidOperationException($"The window got the text \"{typed}\", not \"{text}\".");
    }

    void MoveTo(Vector2 at)
    {
        var (x, y) = WindowPoint(at);
        // A pointer already there makes no motion, so none is awaited.
        if (_pointer is { } last && WindowPoint(last) == (x, y))
            return;
        _pointer = at;
        Xdotool("mousemove", "--window", _window, Invariant(x), Invariant(y));
        Await(e => e.Kind == InputEventKind.Pointer && e.Phase == PointerPhase.Move, "pointer motion");
    }

    /// <summary>X counts from the window's top-left corner, the engine from its bottom-left.</summary>
    (int X, int Y) WindowPoint(Vector2 at)
    {
        var (_, h) = _runner.Host.Size;
        return ((int)MathF.Round(at.X), (int)MathF.Round(h - at.Y));
    }

    /// <summary>Runs frames until an event that the test accepts has come in; older arrivals are passed over.</summary>
    void Await(Func<InputEvent, bool> accepts, string what)
    {
        var watch = Stopwatch.StartNew();
        double last = 0;
        while (true)
        {
            while (_arrived.TryDequeue(out var e))
                if (accepts(e))
                {
                    _arrived.Clear();
                    return;
                }
            if (watch.Elapsed.TotalSeconds > kArrivalSeconds)
                throw new InvalidOperationException($"The window got no {what} within {kArrivalSeconds} s.");
            double now = watch.Elapsed.TotalSeconds;
            _advance(Math.Clamp(now - last, 0.001, kFrame));
            last = now;
            _runner.Frame();
        }
    }

    /// <summary>The game's window on this display, found by its title.</summary>
    static string FindWindow()
    {
        var found = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Dustwell$")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return found.Length > 0 ? found[^1] : throw new InvalidOperationException("xdotool found no Dustwell window.");
    }

    static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"X events need xdotool on the path: {e.Message}", e);
        }
        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(10_000))
            {
                process.Kill();
                throw new InvalidOperationException($"xdotool {string.Join(' ', args)} did not finish.");
            }
            if (process.ExitCode != 0)
                throw new InvalidOperationException(
                    $"xdotool {string.Join(' ', args)} failed: {error.Result.Trim()} (exit {process.ExitCode})"
                );
            return output.Result;
        }
    }

    static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The X key names of the engine's keys.</summary>
    static string KeySym(Key key) =>
        key switch
        {
            Engine.Platform.Key.Escape => "Escape",
            Engine.Platform.Key.Enter => "Return",
            Engine.Platform.Key.Backspace => "BackSpace",
            Engine.Platform.Key.Delete => "Delete",
            Engine.Platform.Key.Tab => "Tab",
            Engine.Platform.Key.Left => "Left",
            Engine.Platform.Key.Right => "Right",
            Engine.Platform.Key.Up => "Up",
            Engine.Platform.Key.Down => "Down",
            Engine.Platform.Key.Home => "Home",
            Engine.Platform.Key.End => "End",
            Engine.Platform.Key.PageUp => "Prior",
            Engine.Platform.Key.PageDown => "Next",
            >= Engine.Platform.Key.F1 and <= Engine.Platform.Key.F12 => key.ToString(),
            Engine.Platform.Key.Space => "space",
            Engine.Platform.Key.Minus => "minus",
            Engine.Platform.Key.Plus => "plus",
            Engine.Platform.Key.Other => throw new InvalidOperationException("The key 'Other' has no X name."),
            _ => key.ToString().ToLowerInvariant(),
        };
}
