/*
 * Turns each SDL event into at most one InputEvent on the caller's queue, and notes in an
 * SdlEventOutcome what the host itself must act on. SdlHost.PollEvents calls Translate for each
 * event meant for its window, oldest first, and passes the same outcome through the whole batch.
 * The class keeps no state: the window's height and scale come in as Metrics, which the host
 * renews after a resize, and small helpers convert positions, text, carets, modifiers and keys.
 * Event types without a case add nothing.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using SDL;

namespace Dustwell.Engine.Platform;

/// <summary>What a window event batch asked of the host besides input: to quit, or a new drawable size.</summary>
internal struct SdlEventOutcome
{
    /// <summary>
    /// Stays set for the rest of the batch once an event sets it; the host copies it into its own
    /// lasting flag after the loop.
    /// </summary>
    public bool Quit;
    /// <summary>
    /// The host clears this inside its polling loop, after rereading the window size, so that later
    /// events of the same batch are converted with the new metrics.
    /// </summary>
    public bool Resized;

    /// <summary>Focus of the window after the batch, when the batch changed it.</summary>
    public bool? Focused;
}

/// <summary>
/// Turns SDL events into the engine's input events: the left mouse button is pointer 0, the wheel counts positive away
/// from the user, and positions are drawable pixels with the origin at the bottom-left.
/// </summary>
internal static unsafe class SdlEvents
{
    /// <summary>Window size in SDL's coordinates (points) and the pixels per point, for turning positions into pixels.</summary>
    public readonly record struct Metrics(float HeightPoints, float PixelScale);

    /// <summary>
    /// The outcome is passed by reference because it gathers over several calls; a call changes
    /// only the fields its event concerns.
    /// </summary>
    public static void Translate(SDL_Event* e, Metrics m, InputQueue queue, ref SdlEventOutcome outcome)
    {
        switch ((SDL_EventType)e->type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                outcome.Quit = true;
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                // Moves are queued whether or not a button is held. With a height of 720 points
                // and a scale of 2, the point (10, 20) becomes the pixel (20, 1400).
                queue.Add(InputEvent.PointerEvent(PointerPhase.Move, ToScreen(e->motion.x, e->motion.y, m)));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                if (e->button.button != 1)
                    break; // only the left button acts as the finger
                queue.Add(
                    InputEvent.PointerEvent(
                        e->button.down ? PointerPhase.Down : PointerPhase.Up,
                        ToScreen(e->button.x, e->button.y, m)
                    )
                );
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
            {
                float steps = e->wheel.y;
                // A flipped wheel (natural scrolling) reports the opposite sign, so -1 becomes 1
                // and positive still means away from the user.
                if (e->wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED)
                    steps = -steps;
                // A purely horizontal scroll has no vertical steps and is dropped.
                if (steps != 0)
                    queue.Add(
                        new InputEvent
                        {
                            Kind = InputEventKind.Wheel,
                            Wheel = steps,
                            Position = ToScreen(e->wheel.mouse_x, e->wheel.mouse_y, m),
                        }
                    );
                break;
            }
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
            case SDL_EventType.SDL_EVENT_KEY_UP:
                // Keys that MapKey doesn't know are queued too, as Key.Other. Typed characters
                // arrive separately as text events, so text shouldn't be built from these.
                queue.Add(
                    new InputEvent
                    {
                        Kind = e->key.down ? InputEventKind.KeyDown : InputEventKind.KeyUp,
                        Key = MapKey(e->key.key),
                        Modifiers = MapModifiers(e->key.mod),
                        Repeat = e->key.repeat,
                    }
                );
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
            {
                string text = Utf8(e->text.text);
                if (text.Length > 0)
                    queue.Add(new InputEvent { Kind = InputEventKind.Text, Text = text });
                break;
            }
            case SDL_EventType.SDL_EVENT_TEXT_EDITING:
            {
                string text = Utf8(e->edit.text);
                // Unlike committed text, an empty composition is queued, so that readers learn
                // when the text being composed has been emptied.
                queue.Add(
                    new InputEvent
                    {
                        Kind = InputEventKind.Composition,
                        Text = text,
                        CompositionCursor = CursorInUtf16(text, e->edit.start),
                    }
                );
                break;
            }
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                // The last focus change of a batch wins: lost and then gained leaves true, so the
                // host doesn't pause, though both events are in the queue.
                outcome.Focused = true;
                queue.Add(new InputEvent { Kind = InputEventKind.FocusGained });
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                outcome.Focused = false;
                queue.Add(new InputEvent { Kind = InputEventKind.FocusLost });
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                outcome.Resized = true;
                // Position carries the new width and height in pixels here, not a point, so it
                // isn't flipped or scaled.
                queue.Add(
                    new InputEvent
                    {
                        Kind = InputEventKind.Resized,
                        Position = new Vector2(e->window.data1, e->window.data2),
                    }
                );
                break;
        }
    }

    /// <summary>SDL's top-left point coordinates to drawable pixels with the origin at the bottom-left.</summary>
    public static Vector2 ToScreen(float x, float y, Metrics m) =>
        new(x * m.PixelScale, (m.HeightPoints - y) * m.PixelScale);

    /// <summary>SDL counts the composition caret in characters (code points); text lengths here are UTF-16 units.</summary>
    public static int CursorInUtf16(string text, int codePoints)
    {
        // A negative position means that SDL gave no caret, so it goes to the end.
        if (codePoints < 0)
            return text.Length;
        int index = 0;
        // Steps over a surrogate pair as one character: in "a😀b", 2 code points give index 3. A
        // count past the end stops at the text's length, and a lone high surrogate at the end
        // counts as one unit.
        for (int n = 0; n < codePoints && index < text.Length; n++)
            index += char.IsHighSurrogate(text[index]) && index + 1 < text.Length ? 2 : 1;
        return index;
    }

    /// <summary>
    /// Copies the bytes up to the terminating zero into a managed string, so the event's text
    /// doesn't have to outlive the call. Malformed bytes become replacement characters instead of
    /// throwing.
    /// </summary>
    static string Utf8(byte* text) =>
        text is null ? "" : Encoding.UTF8.GetString(MemoryMarshal.CreateReadOnlySpanFromNullTerminated(text));

    /// <summary>
    /// The shift, control and alt masks each cover the left and right keys, so a test for any
    /// common bit accepts either one.
    /// </summary>
    public static KeyModifiers MapModifiers(SDL_Keymod mod)
    {
        var result = KeyModifiers.None;
        if ((mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0)
            result |= KeyModifiers.Shift;
        if ((mod & SDL_Keymod.SDL_KMOD_CTRL) != 0)
            result |= KeyModifiers.Control;
        // The command key does the work of control (copy, paste) on macOS.
        if (OperatingSystem.IsMacOS() && (mod & SDL_Keymod.SDL_KMOD_GUI) != 0)
            result |= KeyModifiers.Control;
        if ((mod & SDL_Keymod.SDL_KMOD_ALT) != 0)
            result |= KeyModifiers.Alt;
        return result;
    }

    /// <summary>
    /// Matches the key code, which follows the keyboard layout, not the physical place. The equals
    /// key counts as Plus, with or without shift. Function keys are mapped by their distance from
    /// F1 (F5 is 4 on, giving Key.F5), so F1 to F12 must stay consecutive in Key.
    /// </summary>
    public static Key MapKey(SDL_Keycode key) =>
        key switch
        {
            SDL_Keycode.SDLK_ESCAPE => Key.Escape,
            SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER => Key.Enter,
            SDL_Keycode.SDLK_BACKSPACE => Key.Backspace,
            SDL_Keycode.SDLK_DELETE => Key.Delete,
            SDL_Keycode.SDLK_TAB => Key.Tab,
            SDL_Keycode.SDLK_LEFT => Key.Left,
            SDL_Keycode.SDLK_RIGHT => Key.Right,
            SDL_Keycode.SDLK_UP => Key.Up,
            SDL_Keycode.SDLK_DOWN => Key.Down,
            SDL_Keycode.SDLK_HOME => Key.Home,
            SDL_Keycode.SDLK_END => Key.End,
            SDL_Keycode.SDLK_PAGEUP => Key.PageUp,
            SDL_Keycode.SDLK_PAGEDOWN => Key.PageDown,
            SDL_Keycode.SDLK_SPACE => Key.Space,
            SDL_Keycode.SDLK_A => Key.A,
            SDL_Keycode.SDLK_C => Key.C,
            SDL_Keycode.SDLK_P => Key.P,
            SDL_Keycode.SDLK_V => Key.V,
            SDL_Keycode.SDLK_X => Key.X,
            SDL_Keycode.SDLK_Z => Key.Z,
            SDL_Keycode.SDLK_Q => Key.Q,
            SDL_Keycode.SDLK_MINUS or SDL_Keycode.SDLK_KP_MINUS => Key.Minus,
            SDL_Keycode.SDLK_EQUALS or SDL_Keycode.SDLK_PLUS or SDL_Keycode.SDLK_KP_PLUS => Key.Plus,
            >= SDL_Keycode.SDLK_F1 and <= SDL_Keycode.SDLK_F12 => Key.F1 + (int)(key - SDL_Keycode.SDLK_F1),
            _ => Key.Other,
        };
}
