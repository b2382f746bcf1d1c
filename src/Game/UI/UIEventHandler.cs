using Dustwell.Engine.Core;
using Dustwell.Engine.UI;

namespace Dustwell.Game.UI;

/// <summary>
/// The one input component that panels put on their elements to hear taps, presses, long presses, drags and the
/// pointer's coming and going. It is a route of its own beside a button's listener list: both hear the same tap. A
/// drag that starts on an element with no drag callbacks goes to the drag handler above it (a scroll view), so lists
/// of tappable cells still scroll. It also raises the process-wide flag that tells the world an interface element
/// took this frame's tap.
/// </summary>
public sealed class UIEventHandler
    : Component,
        IPointerClickHandler,
        IInitializePotentialDragHandler,
        IBeginDragHandler,
        IEndDragHandler,
        IDragHandler,
        IPointerEnterHandler,
        IPointerExitHandler,
        IPointerDownHandler,
        IPointerUpHandler
{
    // Timers add up frame durations in single precision; this much short of a threshold still reaches it.
    const float kTimeSlack = 1e-4f;

    public Action? onClick;
    public Action<PointerEventData>? onPointerDown;
    public Action<PointerEventData>? onPointerUp;
    public Action? onDragPointerEnter;
    public Action? onDragPointerExit;
    public Action? onPointerEnter;
    public Action? onPointerExit;
    public Action? onLongPress;
    public Action? onLongPressMoreThanOnce;
    public Action<PointerEventData>? onBeginDrag;
    public Action<PointerEventData>? onEndDrag;
    public Action<PointerEventData>? onDrag;

    public bool isDrag;
    public bool isPointerDown;
    public bool isLongPressEnd = true;
    public bool isLongPressMoreThanOnceEnd = true;
    public float longPressTimer;
    public float longPressTime = 0.5f;
    public float longPressInterval = 0.1f;
    public float longPressMoreThanOnceTimer;
    public float longPressAcceleration;
    public float longPressMinInterval = 0.1f;
    public float longPressCurInterval;

    int _pressFrame = -1;

    /// <summary>Set whenever a tap reaches an element with a click callback; the frame loop clears it.</summary>
    public static bool alreadyHandleEvent { get; set; }

    /// <summary>The element's handler, added when it has none.</summary>
    public static UIEventHandler Get(Node element) => element.GetOrAddComponent<UIEventHandler>();

    public static UIEventHandler Get(Component element) => Get(element.Node);

    /// <summary>Removes every callback of every handler on the element and below it, active or not.</summary>
    public static void Clear(Node? element)
    {
        if (!element.IsAlive())
            return;
        // The handlers are gathered into a kept list: a panel let go long after it closed clears its elements in a
        // frame of play, which should make nothing.
        var handlers = s_cleared;
        element.GetComponentsInChildren(handlers, includeInactive: true);
        foreach (var handler in handlers)
            handler.ClearDelegates();
        handlers.Clear();
    }

    static readonly List<UIEventHandler> s_cleared = new(64);

    public static void Clear(Component? element) => Clear(element?.NodeOrNull);

    // ---- setters: none leaves the old callback, so a callback is removed only by clearing --------------------------

    public void SetOnClick(Action? action) => onClick = action ?? onClick;

    public void SetOnPointerDown(Action<PointerEventData>? action) => onPointerDown = action ?? onPointerDown;

    public void SetOnPointerUp(Action<PointerEventData>? action) => onPointerUp = action ?? onPointerUp;

    public void SetOnLongPress(Action? action) => onLongPress = action ?? onLongPress;

    public void SetOnLongPressMoreThanOnce(Action? action) =>
        onLongPressMoreThanOnce = action ?? onLongPressMoreThanOnce;

    public void SetOnBeginDrag(Action<PointerEventData>? action) => onBeginDrag = action ?? onBeginDrag;

    public void SetOnEndDrag(Action<PointerEventData>? action) => onEndDrag = action ?? onEndDrag;

    public void SetOnDrag(Action<PointerEventData>? action) => onDrag = action ?? onDrag;

    public void ClearDelegates()
    {
        onClick = null;
        onPointerDown = onPointerUp = null;
        onDragPointerEnter = onDragPointerExit = null;
        onPointerEnter = onPointerExit = null;
        onLongPress = onLongPressMoreThanOnce = null;
        onBeginDrag = onEndDrag = onDrag = null;
    }

    /// <summary>Ends any press in progress.</summary>
    public void ClearStatus()
    {
        longPressTimer = 0;
        longPressMoreThanOnceTimer = 0;
        isPointerDown = false;
        isLongPressEnd = true;
        isLongPressMoreThanOnceEnd = true;
    }

    // ---- presses on the player's behalf (tutorial, simulated taps) -------------------------------------------------

    public void InvokeOnClick() => onClick?.Invoke();

    public void InvokeOnPointerDown() => onPointerDown?.Invoke(null!);

    public void InvokeOnPointerUp() => onPointerUp?.Invoke(null!);

    public void OnLongPress() => onLongPress?.Invoke();

    public void OnLongPressMoreThanOnce()
    {
        onLongPressMoreThanOnce?.Invoke();
        longPressMoreThanOnceTimer = 0;
    }

    // ---- pointer events -------------------------------------------------------------------------------------------

    public void OnPointerClick(PointerEventData e)
    {
        if (onClick is null)
            return;
        onClick();
        alreadyHandleEvent = true;
    }

    public void OnPointerDown(PointerEventData e)
    {
        onPointerDown?.Invoke(e);
        isPointerDown = true;
        isLongPressEnd = false;
        isLongPressMoreThanOnceEnd = false;
        longPressCurInterval = longPressInterval;
        longPressMoreThanOnceTimer = longPressInterval - Time.UnscaledDeltaTime;
        _pressFrame = Time.FrameCount;
    }

    public void OnPointerUp(PointerEventData e)
    {
        onPointerUp?.Invoke(e);
        ClearStatus();
    }

    public void OnPointerEnter(PointerEventData e)
    {
        onPointerEnter?.Invoke();
        if (isDrag)
            onDragPointerEnter?.Invoke();
    }

    public void OnPointerExit(PointerEventData e)
    {
        onPointerExit?.Invoke();
        if (isDrag)
            onDragPointerExit?.Invoke();
    }

    bool HasDragCallbacks =>
        onBeginDrag is not null
        || onDrag is not null
        || onEndDrag is not null
        || onDragPointerEnter is not null
        || onDragPointerExit is not null;

    public void OnInitializePotentialDrag(PointerEventData e)
    {
        if (HasDragCallbacks || Node.Parent is not { } parent)
            return;
        var above = ExecuteEvents.GetEventHandler<IDragHandler>(parent);
        e.PointerDrag = above;
        if (above is not null)
            ExecuteEvents.Execute(above, e, ExecuteEvents.InitializePotentialDrag);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        isDrag = true;
        onBeginDrag?.Invoke(e);
    }

    public void OnEndDrag(PointerEventData e)
    {
        isDrag = false;
        onEndDrag?.Invoke(e);
    }

    public void OnDrag(PointerEventData e)
    {
        onDrag?.Invoke(e);
        isPointerDown = false;
    }

    // ---- press timing -----------------------------------------------------------------------------------------------

    protected override void OnUpdate()
    {
        // The frame of the press itself does not count: the first repeat comes on the frame after it.
        if (!isPointerDown || Time.FrameCount == _pressFrame)
            return;
        float dt = Time.UnscaledDeltaTime;
        longPressTimer += dt;
        longPressMoreThanOnceTimer += dt;
        if (!isLongPressEnd && longPressTimer + kTimeSlack >= longPressTime)
        {
            onLongPress?.Invoke();
            isLongPressEnd = true;
            longPressTimer = 0;
        }
        if (!isLongPressMoreThanOnceEnd && longPressMoreThanOnceTimer + kTimeSlack >= longPressCurInterval)
        {
            onLongPressMoreThanOnce?.Invoke();
            longPressMoreThanOnceTimer = 0;
            longPressCurInterval = Math.Max(longPressMinInterval, longPressCurInterval - longPressAcceleration);
        }
    }

    protected override void OnDisable() => ClearStatus();

    protected override void OnDestroy() => ClearDelegates();
}
