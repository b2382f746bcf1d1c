using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Dustwell.Engine.Rendering;

namespace Dustwell.Engine.UI;

/// <summary>
/// Turns the frame's pointer, wheel and key events into interface events. It runs before the components' frame
/// hooks and routines, so a release is delivered to the pressed element before a routine of the same frame can close
/// its panel. Presses, releases and clicks follow one rule: the release goes to the element that took the press,
/// wherever the pointer is then; the click only when the release is over that same element and no drag took the
/// press away.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    public const int kOrder = 20;
    const double kDoubleClickTime = 0.3;

    readonly World _world;
    readonly InputQueue _input;
    readonly Dictionary<int, PointerEventData> _pointers = [];
    readonly List<RaycastResult> _hits = [];
    readonly HashSet<int> _movedThisFrame = [];
    readonly HashSet<int> _uiPresses = [];
    string _fallbackClipboard = "";

    /// <summary>Reads the events of <paramref name="input"/> for the canvases of <paramref name="world"/>; add it to the world's systems.</summary>
    public EventSystem(World world, InputQueue input, IHost? host = null)
    {
        _world = world;
        _input = input;
        Host = host;
        Current = this;
        CanvasSystem.EnsureFor(world);
    }

    /// <summary>The event system of the running world (the last one made).</summary>
    public static EventSystem? Current { get; private set; }

    public int Order => kOrder;

    /// <summary>Clipboard and text input (IME) come from here; null keeps a clipboard inside the process.</summary>
    public IHost? Host { get; set; }

    /// <summary>Screen pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10;

    public Node? CurrentSelected { get; private set; }

    /// <summary>Overlays drawn above all canvases (developer tools) that take the pointer where they draw.</summary>
    public List<Func<Vector2, bool>> Blockers { get; } = [];

    bool Blocked(Vector2 screen)
    {
        foreach (var b in Blockers)
            if (b(screen))
                return true;
        return false;
    }

    public void Run(FramePoint point)
    {
        if (point != FramePoint.BeforeUpdate)
            return;
        _movedThisFrame.Clear();
        foreach (var e in _input.Events)
        {
            switch (e.Kind)
            {
                case InputEventKind.Pointer:
                    ProcessPointer(e);
                    break;
                case InputEventKind.Wheel:
                    ProcessWheel(e);
                    break;
                case InputEventKind.KeyDown:
                case InputEventKind.Text:
                case InputEventKind.Composition:
                    if (CurrentSelected.IsAlive() && CurrentSelected!.ActiveInHierarchy)
                        ExecuteEvents.Execute<IKeyInputHandler, InputEvent>(
                            CurrentSelected,
                            e,
                            static (h, ev) => h.OnKeyInput(ev)
                        );
                    break;
            }
        }
        // The interface may have moved under a pointer that stood still: keep hover up to date.
        foreach (var (id, data) in _pointers)
            if (!_movedThisFrame.Contains(id))
            {
                var current = RaycastFirst(data.Position, out var hit);
                data.PointerCurrentRaycast = hit;
                HandleEnterExit(data, current);
            }
    }

    // ---- ray casts -----------------------------------------------------------------------------------------------

    /// <summary>Every interface element with a raycast target under <paramref name="screen"/>, front-most first.</summary>
    public void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        if (Blocked(screen))
            return;
        var sources = RenderScene.Of(_world).SortedOverlays();
        for (int i = sources.Count - 1; i >= 0; i--)
        {
            if (sources[i] is not Canvas canvas)
                continue;
            var node = canvas.NodeOrNull;
            if (node is null || !canvas.IsActiveAndEnabled || !canvas.DrawsSeparately)
                continue;
            canvas.Raycast(screen, results);
        }
    }

    /// <summary>The same, as a new list (for scripts and tests).</summary>
    public List<RaycastResult> RaycastAll(Vector2 screen)
    {
        var list = new List<RaycastResult>();
        RaycastAll(screen, list);
        return list;
    }

    Node? RaycastFirst(Vector2 screen, out RaycastResult hit)
    {
        RaycastAll(screen, _hits);
        hit = _hits.Count > 0 ? _hits[0] : default;
        return hit.Node;
    }

    /// <summary>Whether the pointer (any, for -1) is over an interface element now.</summary>
    public bool IsPointerOverUI(int pointerId = -1)
    {
        foreach (var (id, data) in _pointers)
            if ((pointerId < 0 || id == pointerId) && (data.PointerCurrentRaycast.IsValid || Blocked(data.Position)))
                return true;
        return false;
    }

    /// <summary>Whether the latest press of a pointer began over the interface (the world should leave it alone).</summary>
    public bool IsPressTakenByUI(int pointerId) => _uiPresses.Contains(pointerId);

    public PointerEventData? GetPointer(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    // ---- selection -----------------------------------------------------------------------------------------------

    public void SetSelected(Node? node)
    {
        if (CurrentSelected == node && (node is null || CurrentSelected.IsAlive()))
            return;
        var old = CurrentSelected;
        CurrentSelected = node;
        if (old.IsAlive())
            ExecuteEvents.Execute<IDeselectHandler, int>(old, 0, static (h, _) => h.OnDeselect());
        if (node.IsAlive())
            ExecuteEvents.Execute<ISelectHandler, int>(node, 0, static (h, _) => h.OnSelect());
    }

    // ---- clipboard -----------------------------------------------------------------------------------------------

    public string GetClipboard() => Host?.GetClipboardText() ?? _fallbackClipboard;

    public void SetClipboard(string text)
    {
        if (Host is null)
            _fallbackClipboard = text;
        else
            Host.SetClipboardText(text);
    }

    // ---- pointers --------------------------------------------------------------------------------------------------

    PointerEventData GetOrCreate(int id, Vector2 position)
    {
        if (!_pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(id) { Position = position };
            _pointers[id] = data;
        }
        return data;
    }

    void ProcessPointer(in InputEvent e)
    {
        var data = GetOrCreate(e.Pointer, e.Position);
        data.Reset();
        data.Delta = e.Position - data.Position;
        data.Position = e.Position;
        data.Modifiers = e.Modifiers;
        _movedThisFrame.Add(e.Pointer);
        var current = RaycastFirst(e.Position, out var hit);
        data.PointerCurrentRaycast = hit;
        switch (e.Phase)
        {
            case PointerPhase.Down:
                HandleEnterExit(data, current);
                Press(data, current);
                break;
            case PointerPhase.Move:
                HandleEnterExit(data, current);
                ProcessDrag(data);
                break;
            case PointerPhase.Up:
                if (data.Delta != Vector2.Zero)
                    ProcessDrag(data);
                Release(data, current);
                if (e.Pointer != 0)
                {
                    // A finger that leaves the glass hovers over nothing.
                    HandleEnterExit(data, null);
                    _pointers.Remove(e.Pointer);
                }
                else
                    HandleEnterExit(data, current);
                break;
        }
    }

    void Press(PointerEventData data, Node? current)
    {
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        data.IsPressed = true;
        data.PressedOverUI = current is not null || Blocked(data.Position);
        if (data.PressedOverUI)
            _uiPresses.Add(data.PointerId);
        else
            _uiPresses.Remove(data.PointerId);

        // A press elsewhere takes the selection away from a text field.
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(current);
        if (selectHandler != CurrentSelected)
            SetSelected(null);

        var pressed = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.PointerDown);
        pressed ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        double now = Time.UnscaledTime;
        if (pressed is not null && pressed == data.LastPress && now - data.ClickTime < kDoubleClickTime)
            data.ClickCount++;
        else
            data.ClickCount = 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = current;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
        if (data.PointerDrag is not null)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
    }

    void ProcessDrag(PointerEventData data)
    {
        if (!data.IsPressed || data.PointerDrag is null)
            return;
        if (!data.Dragging)
        {
            bool far =
                !data.UseDragThreshold
                || Vector2.DistanceSquared(data.PressPosition, data.Position) >= DragThreshold * DragThreshold;
            if (!far)
                return;
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDrag);
            data.Dragging = true;
        }
        // A drag that belongs to another element (a scroll view under a button) takes the press away.
        if (data.PointerPress is not null && data.PointerPress != data.PointerDrag)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.Drag);
    }

    void Release(PointerEventData data, Node? current)
    {
        if (!data.IsPressed)
            return;
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClick);
        if (data.PointerDrag is not null && data.Dragging)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);
        data.LastPress = data.PointerPress ?? data.LastPress;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        data.IsPressed = false;
    }

    void ProcessWheel(in InputEvent e)
    {
        var data = GetOrCreate(0, e.Position);
        data.Reset();
        data.Position = e.Position;
        data.ScrollDelta = new Vector2(0, e.Wheel);
        var current = RaycastFirst(e.Position, out var hit);
        data.PointerCurrentRaycast = hit;
        HandleEnterExit(data, current);
        ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.Scroll);
        data.ScrollDelta = Vector2.Zero;
    }

    void HandleEnterExit(PointerEventData data, Node? newEnter)
    {
        if (newEnter is null || data.PointerEnter is null || !data.PointerEnter.IsAlive())
        {
            for (int i = data.Hovered.Count - 1; i >= 0; i--)
                ExecuteEvents.Execute(data.Hovered[i], data, ExecuteEvents.PointerExit);
            data.Hovered.Clear();
            data.PointerEnter = null;
            if (newEnter is null)
                return;
        }
        if (data.PointerEnter == newEnter)
            return;
        var common = CommonRoot(data.PointerEnter, newEnter);
        if (data.PointerEnter is not null)
        {
            for (var t = data.PointerEnter; t is not null && t != common; t = t.Parent)
            {
                ExecuteEvents.Execute(t, data, ExecuteEvents.PointerExit);
                data.Hovered.Remove(t);
            }
        }
        data.PointerEnter = newEnter;
        for (var t = newEnter; t is not null && t != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t, data, ExecuteEvents.PointerEnter);
            if (!data.Hovered.Contains(t))
                data.Hovered.Add(t);
        }
    }

    static Node? CommonRoot(Node? a, Node? b)
    {
        if (a is null || b is null)
            return null;
        for (var x = a; x is not null; x = x.Parent)
        for (var y = b; y is not null; y = y.Parent)
            if (x == y)
                return x;
        return null;
    }
}
