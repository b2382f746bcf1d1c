/*
 * Checks how SDL events are turned into engine input, which addresses may be opened, and what a
 * headless host does in place of a real window. The input tests fill in an SDL_Event by hand and
 * send it through the Translate helper, which gives every call a fresh queue and outcome, so no
 * window is needed. The host tests use the GlContext that xUnit makes once for the class and
 * shares between its tests, so a test that changes the host has to put it back.
 */
using System.Numerics;
using System.Text;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Dustwell.Engine.Rendering;
using SDL;

namespace Dustwell.Engine.Tests.Rendering;

/// <summary>SDL events become engine input in bottom-left pixels; the headless host keeps its effects to itself.</summary>
public sealed unsafe class HostTests(GlContext gl) : IClassFixture<GlContext>
{
    /// <summary>
    /// Height in points, then pixels per point. At one pixel a point the flip is simply 720 - y,
    /// which is how the expected positions are worked out.
    /// </summary>
    static readonly SdlEvents.Metrics Window720 = new(720, 1);

    static List<InputEvent> Translate(SDL_Event e, SdlEvents.Metrics? metrics = null) => Translate(e, metrics, out _);

    /// <summary>
    /// The event arrives by value, so its address can be taken without pinning, and the caller's
    /// copy stays as it was, ready for the next change of field.
    /// </summary>
    static List<InputEvent> Translate(SDL_Event e, SdlEvents.Metrics? metrics, out SdlEventOutcome outcome)
    {
        var queue = new InputQueue();
        // The translator gets the outcome by reference; clearing it first means a flag seen
        // afterwards was set by this event.
        outcome = default;
        SdlEvents.Translate(&e, metrics ?? Window720, queue, ref outcome);
        return [.. queue.Events];
    }

    /// <summary>
    /// Type and the down flag are set together so that they agree. The coordinates are SDL's:
    /// points, counted from the top left.
    /// </summary>
    static SDL_Event Button(bool down, byte button, float x, float y)
    {
        var e = new SDL_Event();
        e.button.type = down ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP;
        e.button.button = button;
        e.button.down = down;
        e.button.x = x;
        e.button.y = y;
        return e;
    }

    [Fact]
    public void Left_mouse_button_is_pointer_zero_with_y_flipped_into_pixels()
    {
        var down = Assert.Single(Translate(Button(true, 1, 100, 20)));
        // 20 from the top of a 720-pixel window is 720 - 20 = 700 from the bottom; x is kept.
        Assert.Equal(InputEvent.PointerEvent(PointerPhase.Down, new Vector2(100, 700)), down);
        var up = Assert.Single(Translate(Button(false, 1, 100, 20)));
        Assert.Equal(PointerPhase.Up, up.Phase);
        // Button 3 queues nothing at all, rather than a pointer with another number.
        Assert.Empty(Translate(Button(true, 3, 100, 20)));

        // A high-density window: 360 points tall, two pixels a point.
        var dense = Assert.Single(Translate(Button(true, 1, 100, 20), new SdlEvents.Metrics(360, 2)));
        // The flip is done in points and the result scaled: (360 - 20) * 2 = 680, and x is 100 * 2
        // = 200.
        Assert.Equal(new Vector2(200, 680), dense.Position);

        var motion = new SDL_Event();
        motion.motion.type = SDL_EventType.SDL_EVENT_MOUSE_MOTION;
        motion.motion.x = 5;
        motion.motion.y = 720;
        var move = Assert.Single(Translate(motion));
        // A y equal to the window's height lands exactly on 0, with no offset of one.
        Assert.Equal(InputEvent.PointerEvent(PointerPhase.Move, new Vector2(5, 0)), move);
    }

    [Fact]
    public void Wheel_counts_positive_away_from_the_user_whatever_the_system_direction()
    {
        var e = new SDL_Event();
        e.wheel.type = SDL_EventType.SDL_EVENT_MOUSE_WHEEL;
        e.wheel.y = 2;
        e.wheel.mouse_x = 10;
        e.wheel.mouse_y = 10;
        var wheel = Assert.Single(Translate(e));
        Assert.Equal(InputEventKind.Wheel, wheel.Kind);
        Assert.Equal(2, wheel.Wheel);
        Assert.Equal(new Vector2(10, 710), wheel.Position);
        // The same y of 2 under the flipped direction has its sign turned back, giving -2.
        e.wheel.direction = SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED;
        Assert.Equal(-2, Assert.Single(Translate(e)).Wheel);
        // A wheel event with no vertical movement is dropped, so readers of the queue don't meet a
        // zero step.
        e.wheel.y = 0;
        Assert.Empty(Translate(e));
    }

    [Fact]
    public void Keys_carry_name_modifiers_and_repeat()
    {
        var e = new SDL_Event();
        e.key.type = SDL_EventType.SDL_EVENT_KEY_DOWN;
        e.key.down = true;
        (SDL_Keycode Code, Key Key)[] table =
        [
            (SDL_Keycode.SDLK_ESCAPE, Key.Escape),
            (SDL_Keycode.SDLK_KP_ENTER, Key.Enter),
            (SDL_Keycode.SDLK_RETURN, Key.Enter),
            (SDL_Keycode.SDLK_F5, Key.F5),
            (SDL_Keycode.SDLK_F12, Key.F12),
            (SDL_Keycode.SDLK_V, Key.V),
            (SDL_Keycode.SDLK_PAGEDOWN, Key.PageDown),
            (SDL_Keycode.SDLK_Q, Key.Q),
            (SDL_Keycode.SDLK_MINUS, Key.Minus),
            (SDL_Keycode.SDLK_EQUALS, Key.Plus),
            (SDL_Keycode.SDLK_B, Key.Other),
        ];
        // Return and keypad Enter share one name, and a key without a name of its own (SDLK_B)
        // still gives an event, as Key.Other.
        foreach (var (code, key) in table)
        {
            e.key.key = code;
            Assert.Equal(key, Assert.Single(Translate(e)).Key);
        }
        // Left Control and right Shift come out as plain Control and Shift: the side is not kept.
        e.key.mod = SDL_Keymod.SDL_KMOD_LCTRL | SDL_Keymod.SDL_KMOD_RSHIFT;
        e.key.repeat = true;
        var held = Assert.Single(Translate(e));
        Assert.Equal(KeyModifiers.Control | KeyModifiers.Shift, held.Modifiers);
        Assert.True(held.Repeat);
        e.key.type = SDL_EventType.SDL_EVENT_KEY_UP;
        e.key.down = false;
        Assert.Equal(InputEventKind.KeyUp, Assert.Single(Translate(e)).Kind);
    }

    [Fact]
    public void Text_and_composition_arrive_as_strings_with_the_caret_in_utf16_units()
    {
        // The event holds raw pointers, so both arrays stay pinned while it is translated.
        // GetBytes adds no terminator, hence the explicit zero at the end of each literal.
        fixed (byte* typed = Encoding.UTF8.GetBytes("é×\0"))
        fixed (byte* composing = Encoding.UTF8.GetBytes("😀你好\0"))
        {
            var text = new SDL_Event();
            text.text.type = SDL_EventType.SDL_EVENT_TEXT_INPUT;
            text.text.text = typed;
            var t = Assert.Single(Translate(text));
            Assert.Equal((InputEventKind.Text, "é×"), (t.Kind, t.Text));

            var edit = new SDL_Event();
            edit.edit.type = SDL_EventType.SDL_EVENT_TEXT_EDITING;
            edit.edit.text = composing;
            edit.edit.start = 2; // after the emoji and one more character
            var c = Assert.Single(Translate(edit));
            // SDL's start counts whole characters: the emoji takes two UTF-16 units and the next
            // character one, so 2 becomes 3.
            Assert.Equal((InputEventKind.Composition, "😀你好", 3), (c.Kind, c.Text, c.CompositionCursor));
            // A negative start puts the caret at the end of the text: 2 + 1 + 1 = 4 units.
            edit.edit.start = -1;
            Assert.Equal(4, Assert.Single(Translate(edit)).CompositionCursor);
        }
    }

    [Fact]
    public void Window_events_report_focus_size_and_quitting()
    {
        var e = new SDL_Event();
        e.window.type = SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST;
        Assert.Equal(InputEventKind.FocusLost, Assert.Single(Translate(e)).Kind);
        e.window.type = SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED;
        Assert.Equal(InputEventKind.FocusGained, Assert.Single(Translate(e)).Kind);
        e.window.type = SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED;
        e.window.data1 = 1600;
        e.window.data2 = 900;
        // The new size travels in Position as width and height, so it is not flipped as a
        // pointer's position is.
        var resized = Assert.Single(Translate(e, null, out var outcome));
        Assert.Equal((InputEventKind.Resized, new Vector2(1600, 900)), (resized.Kind, resized.Position));
        Assert.True(outcome.Resized);
        e.window.type = SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED;
        // Closing queues no event; the request shows only in the outcome, which the caller must
        // therefore look at.
        Assert.Empty(Translate(e, null, out outcome));
        Assert.True(outcome.Quit);
    }

    [Theory]
    [InlineData("https://example.org/page?a=1", true)]
    [InlineData("  http://example.org  ", true)]
    [InlineData("HTTPS://EXAMPLE.ORG", true)]
    [InlineData("https://example.org/ && rm -rf ~", true)] // one escaped argument, never a shell line
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("--help", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    public void Only_absolute_web_addresses_are_opened(string url, bool opened)
    {
        // Null means refused. Outer spaces and the scheme's case are tolerated, a missing scheme
        // is not, and inner spaces must come out escaped.
        var uri = UrlOpener.ParseWebAddress(url);
        Assert.Equal(opened, uri is not null);
        if (uri is not null)
            Assert.DoesNotContain(' ', uri.AbsoluteUri);
    }

    [Fact]
    public void Headless_host_keeps_clipboard_and_opened_addresses_to_itself_and_resizes_its_surface()
    {
        gl.Run(() =>
        {
            var host = gl.Host;
            Assert.True(host.IsHeadless);
            host.SetClipboardText("copied ✓");
            Assert.Equal("copied ✓", host.GetClipboardText());
            host.OpenUrl("https://example.org/help");
            host.OpenUrl("file:///etc/passwd");
            // The refused file address leaves no entry, so the list holds exactly the accepted
            // one.
            Assert.Equal(["https://example.org/help"], host.OpenedUrls);

            host.Resize(64, 48);
            Assert.Equal((64, 48), host.Size);
            gl.Renderer.Render(new RenderScene());
            // Four bytes a pixel: 64 * 48 * 4 = 12,288, which shows that the surface itself was
            // resized and not just the reported size.
            Assert.Equal(64 * 48 * 4, gl.Renderer.ReadPixels().Length);
            // The fixture is shared, and xUnit promises no order of tests, so the usual size is
            // restored for the others.
            host.Resize(GlContext.kWidth, GlContext.kHeight);

            var input = new InputQueue();
            Assert.True(host.PollEvents(input));
            Assert.Equal(0, input.Count);
            host.WaitForNextFrame(); // returns at once without a display
        });
    }

    [Fact]
    public void Two_headless_hosts_draw_independently_in_one_process()
    {
        using var other = new GlContext();
        var scene = new RenderScene();
        scene.AddOverlay(new Solid(new Color32(0, 255, 0)));
        // The green frame is drawn first, so colour leaking between the two contexts would show in
        // the black one drawn after it.
        var a = other.Frame(scene);
        var b = gl.Frame(new RenderScene());
        Assert.True(a.Near(3, 3, new Color32(0, 255, 0)));
        Assert.True(b.Near(3, 3, new Color32(0, 0, 0)));
    }

    /// <summary>
    /// Covers the whole frame with the white texture, so the pixels read back are the tint itself.
    /// </summary>
    sealed class Solid(Color32 color) : IOverlaySource
    {
        public int SortingOrder => 0;

        public void Fill(DrawList list, int width, int height) =>
            list.AddRect(Texture.White, new RectF(0, 0, width, height), new RectF(0, 0, 1, 1), color);
    }
}
