using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Platform;

namespace Dustwell.Engine.Input;

/// <summary>
/// Keys and pointers as state that game code can poll: which keys went down this frame, which pointers are held, where the
/// pointer is. It reads the frame's input events at the start of the frame.
/// </summary>
public sealed class InputState : IFrameSystem
{
    public const int kOrder = 10;

    readonly InputQueue _input;
    readonly HashSet<Key> _held = [];
    readonly HashSet<Key> _down = [];
    readonly Dictionary<int, Vector2> _pointersDown = [];
    KeyModifiers _modifiers;

    /// <summary>Reads <paramref name="input"/>; add it to the world's systems.</summary>
    public InputState(World world, InputQueue input)
    {
        _ = world;
        _input = input;
    }

    public int Order => kOrder;

    /// <summary>The mouse pointer's (or first finger's) last position, screen pixels from the bottom-left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Wheel steps this frame, positive away from the user.</summary>
    public float Wheel { get; private set; }

    /// <summary>Pointers (fingers, mouse buttons) held now.</summary>
    public int PointerCount => _pointersDown.Count;

    public bool IsPointerHeld(int pointer = 0) => _pointersDown.ContainsKey(pointer);

    public bool IsKeyDown(Key key) => _down.Contains(key);

    public bool IsModifierHeld(KeyModifiers m) => (_modifiers & m) == m;

    public void Run(FramePoint point)
    {
        if (point != FramePoint.BeginFrame)
            return;
        _down.Clear();
        Wheel = 0;
        foreach (var e in _input.Events)
        {
            switch (e.Kind)
            {
                case InputEventKind.KeyDown:
                    _modifiers = e.Modifiers;
                    if (!e.Repeat && _held.Add(e.Key))
                        _down.Add(e.Key);
                    break;
                case InputEventKind.KeyUp:
                    _modifiers = e.Modifiers;
                    _held.Remove(e.Key);
                    break;
                case InputEventKind.Pointer:
                    if (e.Pointer == 0)
                        PointerPosition = e.Position;
                    if (e.Phase == PointerPhase.Down)
                        _pointersDown[e.Pointer] = e.Position;
                    else if (e.Phase == PointerPhase.Up)
                        _pointersDown.Remove(e.Pointer);
                    else if (_pointersDown.ContainsKey(e.Pointer))
                        _pointersDown[e.Pointer] = e.Position;
                    break;
                case InputEventKind.Wheel:
                    Wheel += e.Wheel;
                    break;
                case InputEventKind.FocusLost:
                    _held.Clear();
                    _pointersDown.Clear();
                    _modifiers = KeyModifiers.None;
                    break;
            }
        }
    }
}
