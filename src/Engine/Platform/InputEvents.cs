using System.Numerics;

namespace Dustwell.Engine.Platform;

public enum PointerPhase
{
    Down,
    Move,
    Up,
}

/// <summary>Keys the game uses by name; others arrive as <see cref="Key.Other"/>.</summary>
public enum Key
{
    Other,
    Escape,
    Enter,
    Backspace,
    Delete,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    PageUp,
    PageDown,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,
    Space,
    A,
    C,
    P,
    V,
    X,
    Z,
    Q,
    Minus,
    Plus,
}

[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}

/// <summary>One platform input event, in screen pixels with the origin at the bottom-left.</summary>
public readonly record struct InputEvent
{
    public InputEventKind Kind { get; init; }
    public PointerPhase Phase { get; init; }
    public Vector2 Position { get; init; }
    public int Pointer { get; init; }

    /// <summary>Wheel steps, positive away from the user.</summary>
    public float Wheel { get; init; }
    public Key Key { get; init; }
    public KeyModifiers Modifiers { get; init; }
    public bool Repeat { get; init; }

    /// <summary>Committed text, or the IME's composition for <see cref="InputEventKind.Composition"/>.</summary>
    public string? Text { get; init; }

    /// <summary>Caret position within a composition.</summary>
    public int CompositionCursor { get; init; }

    public static InputEvent PointerEvent(PointerPhase phase, Vector2 position, int pointer = 0) =>
        new()
        {
            Kind = InputEventKind.Pointer,
            Phase = phase,
            Position = position,
            Pointer = pointer,
        };
}

public enum InputEventKind
{
    Pointer,
    Wheel,
    KeyDown,
    KeyUp,
    Text,
    Composition,
    FocusLost,
    FocusGained,
    Resized,
}

/// <summary>Events of one frame, filled by the host (or a script driver) and read by the input systems.</summary>
public sealed class InputQueue
{
    readonly List<InputEvent> _events = [];

    /// <summary>The frame's events, oldest first; a span, so that reading them every frame makes no garbage.</summary>
    public ReadOnlySpan<InputEvent> Events => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_events);

    public int Count => _events.Count;

    public void Add(InputEvent e) => _events.Add(e);

    public void Clear() => _events.Clear();
}
