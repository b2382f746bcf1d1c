using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Platform;

namespace Dustwell.Engine.UI;

/// <summary>One interface element under a screen point, as the pointer ray cast finds it.</summary>
public struct RaycastResult
{
    public Node Node;
    public Graphic Graphic;
    public Canvas Canvas;

    /// <summary>Drawing order within its canvas (higher is in front).</summary>
    public int Depth;
    public int SortingOrder;
    public Vector2 ScreenPosition;

    public readonly bool IsValid => Node is not null;

    public readonly string Name => Node?.Name ?? "";

    public override readonly string ToString() => Node is null ? "(none)" : Node.Path;
}

/// <summary>The state of one pointer (the mouse, a finger) as handlers see it.</summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>
    /// Pointer data at a screen pixel made by the game itself rather than by a finger: what a tutorial hands on to the
    /// control it points at, as if the player had pressed there.
    /// </summary>
    public static PointerEventData Synthetic(int pointerId, Vector2 screen) =>
        new(pointerId) { Position = screen, PressPosition = screen };

    public int PointerId { get; }

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel steps of a scroll event; positive y scrolls up (away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The element the pointer is over (the front-most hit).</summary>
    public Node? PointerEnter { get; internal set; }

    /// <summary>The element that received the press and will receive the release and the click.</summary>
    public Node? PointerPress { get; set; }

    /// <summary>The element that was hit by the press, whether or not it handles presses.</summary>
    public Node? RawPointerPress { get; internal set; }

    /// <summary>The element that receives the drag events of this press.</summary>
    public Node? PointerDrag { get; set; }

    public Node? LastPress { get; internal set; }

    public RaycastResult PointerCurrentRaycast { get; internal set; }

    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>Elements the pointer is inside, from the front-most hit up its parents.</summary>
    public List<Node> Hovered { get; } = [];

    public bool EligibleForClick { get; set; }

    public int ClickCount { get; internal set; }

    public double ClickTime { get; internal set; }

    public bool Dragging { get; set; }

    /// <summary>False makes a drag start at the first movement (sliders set this).</summary>
    public bool UseDragThreshold { get; set; } = true;

    public bool IsPressed { get; internal set; }

    /// <summary>Keys held with this event (shift-click extends a text selection).</summary>
    public KeyModifiers Modifiers { get; internal set; }

    /// <summary>Whether the press of this pointer began over an interface element.</summary>
    public bool PressedOverUI { get; internal set; }

    public bool Used { get; private set; }

    internal void Reset() => Used = false;
}

public interface IEventHandler;

public interface IPointerEnterHandler : IEventHandler
{
    void OnPointerEnter(PointerEventData e);
}

public interface IPointerExitHandler : IEventHandler
{
    void OnPointerExit(PointerEventData e);
}

public interface IPointerDownHandler : IEventHandler
{
    void OnPointerDown(PointerEventData e);
}

public interface IPointerUpHandler : IEventHandler
{
    void OnPointerUp(PointerEventData e);
}

public interface IPointerClickHandler : IEventHandler
{
    void OnPointerClick(PointerEventData e);
}

/// <summary>Told when a press lands on a drag handler, before any drag begins.</summary>
public interface IInitializePotentialDragHandler : IEventHandler
{
    void OnInitializePotentialDrag(PointerEventData e);
}

public interface IBeginDragHandler : IEventHandler
{
    void OnBeginDrag(PointerEventData e);
}

public interface IDragHandler : IEventHandler
{
    void OnDrag(PointerEventData e);
}

public interface IEndDragHandler : IEventHandler
{
    void OnEndDrag(PointerEventData e);
}

public interface IScrollHandler : IEventHandler
{
    void OnScroll(PointerEventData e);
}

public interface ISelectHandler : IEventHandler
{
    void OnSelect();
}

public interface IDeselectHandler : IEventHandler
{
    void OnDeselect();
}

/// <summary>Receives keys, typed text and IME composition while its node is the selected one.</summary>
public interface IKeyInputHandler : IEventHandler
{
    void OnKeyInput(in InputEvent e);
}

/// <summary>Sends an event to the handlers of a node (every live component that implements the handler interface).</summary>
public static class ExecuteEvents
{
    static readonly Stack<List<Component>> s_pool = new();

    /// <summary>Calls <paramref name="f"/> on every live handler of type T on <paramref name="target"/>; false if none.</summary>
    public static bool Execute<T, TArg>(Node? target, TArg arg, Action<T, TArg> f)
        where T : class, IEventHandler
    {
        if (target is null || target.IsDestroyed)
            return false;
        var list = s_pool.Count > 0 ? s_pool.Pop() : [];
        list.Clear();
        var comps = target.Components;
        for (int ci = 0; ci < comps.Count; ci++)
        {
            var c = comps[ci];
            if (c is T && c.IsActiveAndEnabled)
                list.Add(c);
        }
        foreach (var c in list)
        {
            if (!c.IsActiveAndEnabled)
                continue;
            try
            {
                f((c as T)!, arg);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{typeof(T).Name} on '{target.Path}'");
            }
        }
        bool any = list.Count > 0;
        list.Clear();
        s_pool.Push(list);
        return any;
    }

    public static bool Execute<T>(Node? target, PointerEventData data, Action<T, PointerEventData> f)
        where T : class, IEventHandler => Execute<T, PointerEventData>(target, data, f);

    /// <summary>Sends the event to the nearest node from <paramref name="root"/> upwards that handles it; returns that node.</summary>
    public static Node? ExecuteHierarchy<T>(Node? root, PointerEventData data, Action<T, PointerEventData> f)
        where T : class, IEventHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler is not null)
            Execute(handler, data, f);
        return handler;
    }

    /// <summary>The nearest node from <paramref name="node"/> upwards with a live handler of type T.</summary>
    public static Node? GetEventHandler<T>(Node? node)
        where T : class, IEventHandler
    {
        for (var n = node; n is not null; n = n.Parent)
            if (CanHandle<T>(n))
                return n;
        return null;
    }

    public static bool CanHandle<T>(Node node)
        where T : class, IEventHandler
    {
        if (node.IsDestroyed)
            return false;
        var comps = node.Components;
        for (int ci = 0; ci < comps.Count; ci++)
        {
            var c = comps[ci];
            if (c is T && c.IsActiveAndEnabled)
                return true;
        }
        return false;
    }

    public static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnter = static (h, e) =>
        h.OnPointerEnter(e);
    public static readonly Action<IPointerExitHandler, PointerEventData> PointerExit = static (h, e) =>
        h.OnPointerExit(e);
    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDown = static (h, e) =>
        h.OnPointerDown(e);
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUp = static (h, e) => h.OnPointerUp(e);
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClick = static (h, e) =>
        h.OnPointerClick(e);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDrag = static (
        h,
        e
    ) => h.OnInitializePotentialDrag(e);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);
    public static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, e) => h.OnScroll(e);
}

/// <summary>A list of listeners that a control calls in the order they were added (a button's click, a toggle's change).</summary>
public sealed class UIEvent
{
    readonly List<Action> _listeners = [];
    Action[] _snapshot = [];
    bool _changed;

    public int Count => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _changed = true;
    }

    /// <summary>Removes the last-added occurrence of the listener.</summary>
    public void RemoveListener(Action listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0)
        {
            _listeners.RemoveAt(i);
            _changed = true;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    /// <summary>Calls the listeners present when the call began; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        if (_changed)
        {
            _snapshot = [.. _listeners];
            _changed = false;
        }
        foreach (var l in _snapshot)
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                Log.Exception(e, "UI listener");
            }
        }
    }
}

/// <summary>A list of listeners taking one value (a toggle's state, a slider's value, an input field's text).</summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>> _listeners = [];
    Action<T>[] _snapshot = [];
    bool _changed;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0)
        {
            _listeners.RemoveAt(i);
            _changed = true;
        }
    }

    public void Invoke(T value)
    {
        if (_changed)
        {
            _snapshot = [.. _listeners];
            _changed = false;
        }
        foreach (var l in _snapshot)
        {
            try
            {
                l(value);
            }
            catch (Exception e)
            {
                Log.Exception(e, "UI listener");
            }
        }
    }
}
