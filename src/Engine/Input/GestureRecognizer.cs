using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Platform;
using Dustwell.Engine.UI;

namespace Dustwell.Engine.Input;

/// <summary>Phase of a continuous gesture: 1 began, 2 moved, 3 ended.</summary>
public enum GesturePhase
{
    None = 0,
    Started = 1,
    Updated = 2,
    Ended = 3,
}

public enum SwipeDirection
{
    Left,
    Right,
    Up,
    Down,
}

public enum HoverPhase
{
    None = 0,
    Enter = 1,
    Exit = 2,
}

/// <summary>A finger event: where (screen pixels, origin bottom-left) and the world node under it, if any.</summary>
public readonly record struct FingerEvent(int Finger, Vector2 Position, Node? Selection);

public readonly record struct DragGesture(
    int Finger,
    Vector2 Position,
    Vector2 Delta,
    Vector2 TotalMove,
    GesturePhase Phase,
    Node? Selection
);

/// <summary>A two-finger pinch: <see cref="Delta"/> is the change of the fingers' distance in this step, <see cref="Gap"/> the distance.</summary>
public readonly record struct PinchGesture(
    Vector2 Position,
    float Delta,
    float Gap,
    GesturePhase Phase,
    Node? Selection
);

public readonly record struct SwipeGesture(
    int Finger,
    Vector2 Position,
    Vector2 Move,
    float Velocity,
    SwipeDirection Direction,
    Node? Selection
);

public readonly record struct HoverEvent(Vector2 Position, Node? Selection, HoverPhase Phase);

/// <summary>
/// Turns pointer input that the interface did not take into world gestures: finger down and up, tap, long press,
/// drag (while one finger is down), pinch (from two fingers, or from the mouse wheel), swipe, hover, and per-frame
/// finger move and stationary reports. A press that began on an interface element is not seen here at all. The
/// node under a finger comes from <see cref="Picker"/> (the scene's ray cast).
/// </summary>
public sealed class GestureRecognizer : IFrameSystem
{
    /// <summary>Movement (pixels) a tap or long press may have.</summary>
    const float kTapMoveTolerance = 10;

    /// <summary>Longest press that still counts as a tap, seconds.</summary>
    const float kTapMaxDuration = 0.5f;

    const float kLongPressDuration = 1f;

    const float kSwipeMinDistance = 50;

    const float kSwipeMaxDuration = 0.5f;

    /// <summary>Pinch delta per wheel step (pixels of finger distance); wheel up pinches outward.</summary>
    const float kWheelPinchScale = 100;

    /// <summary>Seconds without wheel steps after which a wheel pinch ends.</summary>
    const float kWheelPinchEndDelay = 0.15f;

    public const int kOrder = 30;

    sealed class Finger
    {
        public int Id;
        public Vector2 Start;
        public Vector2 Last;
        public double StartTime;
        public float MaxMove;
        public bool Dragging;
        public bool LongPressed;
        public bool MovedThisFrame;
        public Node? Selection;
    }

    readonly InputQueue _input;
    readonly EventSystem? _ui;
    readonly Dictionary<int, Finger> _fingers = [];
    Node? _hovered;
    bool _hoverKnown;
    bool _pinching;
    bool _wheelPinching;
    double _lastWheel;
    Vector2 _wheelPos;
    Node? _wheelSelection;
    float _wheelGap = kWheelGapStart;
    float _twoFingerGap;
    const float kWheelGapStart = 200;

    public GestureRecognizer(World world, InputQueue input, EventSystem? ui)
    {
        _ = world;
        _input = input;
        _ui = ui;
    }

    public int Order => kOrder;

    /// <summary>The world node under a screen point (a scene ray cast); null finds nothing.</summary>
    public Func<Vector2, Node?>? Picker { get; set; }

    public event Action<FingerEvent>? FingerDown;
    public event Action<FingerEvent>? FingerUp;
    public event Action<FingerEvent>? Tap;
    public event Action<FingerEvent>? LongPress;
    public event Action<FingerEvent>? FingerMove;
    public event Action<FingerEvent>? FingerStationary;
    public event Action<DragGesture>? Drag;
    public event Action<PinchGesture>? Pinch;
    public event Action<SwipeGesture>? Swipe;
    public event Action<HoverEvent>? Hover;

    Node? Pick(Vector2 p) => Picker?.Invoke(p);

    public void Run(FramePoint point)
    {
        if (point != FramePoint.BeforeUpdate)
            return;
        double now = Time.UnscaledTime;
        foreach (var f in _fingers.Values)
            f.MovedThisFrame = false;
        float wheel = 0;
        Vector2 wheelPos = default;
        foreach (var e in _input.Events)
        {
            if (e.Kind == InputEventKind.Wheel)
            {
                if (_ui is null || !_ui.IsPointerOverUI(0))
                {
                    wheel += e.Wheel;
                    wheelPos = e.Position;
                }
                continue;
            }
            if (e.Kind != InputEventKind.Pointer)
                continue;
            switch (e.Phase)
            {
                case PointerPhase.Down:
                    OnDown(e, now);
                    break;
                case PointerPhase.Move:
                    OnMove(e);
                    break;
                case PointerPhase.Up:
                    OnUp(e, now);
                    break;
            }
        }
        foreach (var f in _fingers.Values)
        {
            var ev = new FingerEvent(f.Id, f.Last, f.Selection);
            if (f.MovedThisFrame)
                FingerMove?.Invoke(ev);
            else
                FingerStationary?.Invoke(ev);
            if (
                !f.LongPressed
                && !f.Dragging
                && f.MaxMove <= kTapMoveTolerance
                && now - f.StartTime >= kLongPressDuration
            )
            {
                f.LongPressed = true;
                LongPress?.Invoke(ev);
            }
        }
        WheelPinch(wheel, wheelPos, now);
    }

    void OnDown(in InputEvent e, double now)
    {
        // A press the interface took belongs to the interface, from down to up.
        if (_ui is not null && _ui.IsPressTakenByUI(e.Pointer))
            return;
        var f = new Finger
        {
            Id = e.Pointer,
            Start = e.Position,
            Last = e.Position,
            StartTime = now,
            Selection = Pick(e.Position),
        };
        _fingers[e.Pointer] = f;
        if (_hoverKnown && e.Pointer == 0)
            EndHover(e.Position);
        FingerDown?.Invoke(new FingerEvent(f.Id, e.Position, f.Selection));
        if (_fingers.Count == 2)
            StartTwoFingerPinch();
        else if (_fingers.Count > 2)
            EndTwoFingerPinch();
    }

    void OnMove(in InputEvent e)
    {
        if (!_fingers.TryGetValue(e.Pointer, out var f))
        {
            if (e.Pointer == 0 && _fingers.Count == 0)
                UpdateHover(e.Position);
            return;
        }
        var delta = e.Position - f.Last;
        f.Last = e.Position;
        f.MovedThisFrame = true;
        f.MaxMove = MathF.Max(f.MaxMove, Vector2.Distance(f.Start, e.Position));
        if (_fingers.Count == 2)
        {
            UpdateTwoFingerPinch();
            return;
        }
        if (_fingers.Count != 1 || delta == Vector2.Zero)
            return;
        var phase = f.Dragging ? GesturePhase.Updated : GesturePhase.Started;
        f.Dragging = true;
        Drag?.Invoke(new DragGesture(f.Id, e.Position, delta, e.Position - f.Start, phase, f.Selection));
    }

    void OnUp(in InputEvent e, double now)
    {
        if (!_fingers.TryGetValue(e.Pointer, out var f))
            return;
        if (e.Position != f.Last)
        {
            var move = new InputEvent
            {
                Kind = InputEventKind.Pointer,
                Phase = PointerPhase.Move,
                Position = e.Position,
                Pointer = e.Pointer,
            };
            OnMove(move);
        }
        if (_fingers.Count == 2)
            EndTwoFingerPinch();
        _fingers.Remove(e.Pointer);
        var ev = new FingerEvent(f.Id, e.Position, f.Selection);
        if (f.Dragging)
            Drag?.Invoke(
                new DragGesture(f.Id, e.Position, Vector2.Zero, e.Position - f.Start, GesturePhase.Ended, f.Selection)
            );
        double duration = now - f.StartTime;
        if (!f.LongPressed && f.MaxMove <= kTapMoveTolerance && duration <= kTapMaxDuration)
            Tap?.Invoke(ev);
        var total = e.Position - f.Start;
        if (total.Length() >= kSwipeMinDistance && duration <= kSwipeMaxDuration)
        {
            var dir =
                MathF.Abs(total.X) >= MathF.Abs(total.Y)
                    ? (total.X > 0 ? SwipeDirection.Right : SwipeDirection.Left)
                    : (total.Y > 0 ? SwipeDirection.Up : SwipeDirection.Down);
            Swipe?.Invoke(
                new SwipeGesture(
                    f.Id,
                    e.Position,
                    total,
                    total.Length() / (float)Math.Max(duration, 1e-3),
                    dir,
                    f.Selection
                )
            );
        }
        FingerUp?.Invoke(ev);
    }

    // ---- pinch -----------------------------------------------------------------------------------------------------

    (Vector2 Center, float Gap) TwoFingers()
    {
        using var it = _fingers.Values.GetEnumerator();
        it.MoveNext();
        var a = it.Current.Last;
        it.MoveNext();
        var b = it.Current.Last;
        return ((a + b) / 2, Vector2.Distance(a, b));
    }

    void StartTwoFingerPinch()
    {
        var (c, gap) = TwoFingers();
        _twoFingerGap = gap;
        _pinching = true;
        Pinch?.Invoke(new PinchGesture(c, 0, gap, GesturePhase.Started, Pick(c)));
    }

    void UpdateTwoFingerPinch()
    {
        if (!_pinching)
            return;
        var (c, gap) = TwoFingers();
        float delta = gap - _twoFingerGap;
        _twoFingerGap = gap;
        if (delta != 0)
            Pinch?.Invoke(new PinchGesture(c, delta, gap, GesturePhase.Updated, Pick(c)));
    }

    void EndTwoFingerPinch()
    {
        if (!_pinching)
            return;
        _pinching = false;
        var (c, gap) = TwoFingers();
        Pinch?.Invoke(new PinchGesture(c, 0, gap, GesturePhase.Ended, Pick(c)));
    }

    /// <summary>
    /// The wheel as a pinch: the first step of a run begins it (phase 1) and every frame with steps moves it
    /// (phase 2, delta = steps x <see cref="kWheelPinchScale"/>); a pause of <see cref="kWheelPinchEndDelay"/> ends it
    /// (phase 3) where the last step was.
    /// </summary>
    void WheelPinch(float wheel, Vector2 pos, double now)
    {
        if (wheel != 0)
        {
            var sel = Pick(pos);
            if (!_wheelPinching)
            {
                _wheelPinching = true;
                _wheelGap = kWheelGapStart;
                Pinch?.Invoke(new PinchGesture(pos, 0, _wheelGap, GesturePhase.Started, sel));
            }
            float delta = wheel * kWheelPinchScale;
            _wheelGap = MathF.Max(1, _wheelGap + delta);
            _lastWheel = now;
            _wheelPos = pos;
            _wheelSelection = sel;
            Pinch?.Invoke(new PinchGesture(pos, delta, _wheelGap, GesturePhase.Updated, sel));
        }
        else if (_wheelPinching && now - _lastWheel >= kWheelPinchEndDelay)
        {
            _wheelPinching = false;
            var sel = _wheelSelection.IsAlive() ? _wheelSelection : null;
            _wheelSelection = null;
            Pinch?.Invoke(new PinchGesture(_wheelPos, 0, _wheelGap, GesturePhase.Ended, sel));
        }
    }

    // ---- hover -------------------------------------------------------------------------------------------------------

    void UpdateHover(Vector2 p)
    {
        var sel = _ui is not null && _ui.IsPointerOverUI(0) ? null : Pick(p);
        if (_hoverKnown && sel == _hovered)
            return;
        if (_hoverKnown && _hovered is not null)
            Hover?.Invoke(new HoverEvent(p, _hovered, HoverPhase.Exit));
        _hovered = sel;
        _hoverKnown = true;
        if (sel is not null)
            Hover?.Invoke(new HoverEvent(p, sel, HoverPhase.Enter));
    }

    void EndHover(Vector2 p)
    {
        if (_hovered is not null)
            Hover?.Invoke(new HoverEvent(p, _hovered, HoverPhase.Exit));
        _hovered = null;
        _hoverKnown = false;
    }
}
