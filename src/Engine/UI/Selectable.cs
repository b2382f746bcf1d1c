/*
 * Gives the pointer-driven controls a common base, Selectable, which turns pointer, selection and
 * interactable flags into one state and shows it through UpdateState. Button adds a click; Toggle,
 * Slider and Scrollbar add a value, and for these both user input and code end in a private Set,
 * which drops writes that change nothing, refreshes the look and then tells listeners if asked.
 * Enabled toggles register with their ToggleGroup, which switches the others off when one goes on.
 * Slider and Scrollbar place their handles by anchors, so drags are measured in the parent
 * rectangle those anchors refer to.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.UI;

/// <summary>
/// Flags, so both reactions can be combined. With ColorTint left out the graphic is set to white,
/// not left as it was.
/// </summary>
[Flags]
public enum Transition
{
    None = 0,

    /// <summary>The target graphic is tinted by state (pressed darker, disabled greyed and faded).</summary>
    ColorTint = 1,

    /// <summary>The control shrinks a little while pressed.</summary>
    Scale = 2,
}

/// <summary>Tints of a control's states, multiplied over its target graphic's colour.</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f)
    );
}

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>
/// The base of controls that react to the pointer: an interactable switch (also through canvas groups above), and
/// a visible reaction to hover, press and being disabled (tint and/or a small press scale).
/// </summary>
public abstract class Selectable
    : Component,
        IPointerEnterHandler,
        IPointerExitHandler,
        IPointerDownHandler,
        IPointerUpHandler,
        ISelectHandler,
        IDeselectHandler
{
    /// <summary>
    /// The enabled controls, so that RefreshUnder can reach them without searching the node tree.
    /// OnEnable adds and OnDisable removes; an override that skips the base call would break this.
    /// </summary>
    static readonly List<Selectable> s_live = [];

    bool _interactable = true;
    Graphic? _targetGraphic;
    Transition _transition = Transition.ColorTint;
    ColorBlock _colors = ColorBlock.Default;
    float _pressedScale = 0.95f;
    bool _pointerInside;
    bool _pointerDown;
    bool _selected;
    /// <summary>
    /// Scale from before the press; it has a meaning only while _scaledDown is true.
    /// </summary>
    Vector3 _baseScale = Vector3.One;
    bool _scaledDown;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            // Drops the press, so a control switched off under the pointer does not come back
            // looking pressed. The hover flag is kept, so it can come back highlighted.
            if (!value)
                _pointerDown = false;
            UpdateState();
        }
    }

    /// <summary>The graphic that shows the state; the graphic on the same node when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            _targetGraphic = value;
            UpdateState();
        }
    }

    public Transition Transition
    {
        get => _transition;
        set
        {
            _transition = value;
            UpdateState();
        }
    }

    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            UpdateState();
        }
    }

    /// <summary>Scale while pressed, when <see cref="Transition"/> includes <see cref="UI.Transition.Scale"/>.</summary>
    public float PressedScale
    {
        get => _pressedScale;
        set => _pressedScale = value;
    }

    /// <summary>Interactable, and every canvas group above allows interaction.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(NodeOrNull);

    /// <summary>
    /// Worked out afresh on each read, and the first match wins: a blocked control hides its press,
    /// and one both pressed and selected shows as pressed.
    /// </summary>
    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown ? SelectionState.Pressed
        : _selected ? SelectionState.Selected
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected override void OnCreate() => _targetGraphic ??= Node.GetComponent<Graphic>();

    protected override void OnEnable()
    {
        s_live.Add(this);
        UpdateState();
    }

    /// <summary>
    /// Puts tint and scale back directly, since UpdateState does nothing for a control that is not
    /// active. The pointer flags are cleared so that the control does not return hovered or
    /// pressed.
    /// </summary>
    protected override void OnDisable()
    {
        s_live.Remove(this);
        _pointerDown = _pointerInside = false;
        RestoreScale();
        if (_targetGraphic is not null && _targetGraphic.IsAlive())
            _targetGraphic.TintColor = Color.White;
    }

    /// <summary>Refreshes the look of the controls under a node whose canvas group changed.</summary>
    internal static void RefreshUnder(Node? node)
    {
        if (node is null)
            return;
        // Works on a copy, so a change to the list during a refresh cannot break the loop. For
        // each control it climbs the parents, starting at the control's own node, and stops at the
        // first match.
        foreach (var s in s_live.ToArray())
        {
            for (var n = s.NodeOrNull; n is not null; n = n.Parent)
                if (n == node)
                {
                    s.UpdateState();
                    break;
                }
        }
    }

    protected void UpdateState()
    {
        if (NodeOrNull is null || !IsActiveAndEnabled)
            return;
        var state = CurrentState;
        var g = _targetGraphic;
        if (g is not null && g.IsAlive())
        {
            g.TintColor =
                (_transition & Transition.ColorTint) != 0
                    ? state switch
                    {
                        SelectionState.Highlighted => _colors.Highlighted,
                        SelectionState.Pressed => _colors.Pressed,
                        SelectionState.Selected => _colors.Selected,
                        SelectionState.Disabled => _colors.Disabled,
                        _ => _colors.Normal,
                    }
                    : Color.White;
        }
        if ((_transition & Transition.Scale) != 0 && state == SelectionState.Pressed)
        {
            // The guard takes the base scale once per press. Without it a second refresh while
            // pressed would shrink the control again, from 0.95 to 0.9025 of its size.
            if (!_scaledDown)
            {
                _baseScale = Node.LocalScale;
                Node.LocalScale = _baseScale * _pressedScale;
                _scaledDown = true;
            }
        }
        else
            RestoreScale();
    }

    void RestoreScale()
    {
        if (!_scaledDown)
            return;
        _scaledDown = false;
        if (NodeOrNull is not null)
            Node.LocalScale = _baseScale;
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        _pointerInside = true;
        UpdateState();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        _pointerInside = false;
        UpdateState();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        // A press on a blocked control is dropped. OnPointerUp has no such check, so a release
        // clears the press even if the control was blocked in between.
        if (!IsInteractable())
            return;
        _pointerDown = true;
        UpdateState();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        _pointerDown = false;
        UpdateState();
    }

    public virtual void OnSelect()
    {
        _selected = true;
        UpdateState();
    }

    public virtual void OnDeselect()
    {
        _selected = false;
        UpdateState();
    }

    protected internal override void OnCloned(CloneMap map)
    {
        _pointerDown = _pointerInside = _selected = false;
        // A clone made during a press arrives with the shrunken scale and the flag set. Restoring
        // here keeps it from taking the small size as its base at the next press.
        if (_scaledDown)
        {
            _scaledDown = false;
            Node.LocalScale = _baseScale;
        }
    }
}

/// <summary>A button: runs its listeners when clicked while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    UIEvent _onClick = new();

    public UIEvent OnClick => _onClick;

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        _onClick.Invoke();
    }

    /// <summary>Clicks the button on the player's behalf (the tutorial, scripts): the same checks as a real click.</summary>
    public void Press()
    {
        // Only the listeners run; the pressed state and its look are not touched.
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        _onClick.Invoke();
    }

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        _onClick = new UIEvent();
    }
}

/// <summary>
/// An on/off switch. Its change listeners run whenever the value really changes, from a click or from code, and
/// before the click reaches other handlers on the same node (so a tap handler sees the new state).
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn;
    ToggleGroup? _group;
    Graphic? _graphic;
    UIEvent<bool> _onValueChanged = new();

    public UIEvent<bool> OnValueChanged => _onValueChanged;

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowState();
        }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value))
                return;
            _group?.Unregister(this);
            _group = value;
            // An inactive toggle is left out here, since OnEnable registers it later. One that
            // joins while on switches the others off, so the group keeps at most one on.
            if (_group is not null && IsActiveAndEnabled)
            {
                _group.Register(this);
                if (_isOn)
                    _group.NotifyToggleOn(this, true);
            }
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>
    /// Silent for the whole group: toggles that go off as a result tell no listeners either.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>
    /// In a group with A on and B off, switching B on makes NotifyToggleOn switch A off through A's
    /// own Set, so A's listeners run before B's.
    /// </summary>
    void Set(bool value, bool notify)
    {
        bool before = _isOn;
        if (before == value)
            return;
        // Must be stored before the group is asked: A's nested Set calls AnyTogglesOn, and in a
        // group that needs one on, A stays off only because B is found on.
        _isOn = value;
        if (_group is not null && _group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            // A group that must keep one toggle on refuses to let the last one go.
            if (_isOn || (!_group.AnyTogglesOn() && !_group.AllowSwitchOff))
            {
                // Takes back the switch-off of the last toggle in a group that needs one. The
                // value then equals the one before, so no listener runs.
                _isOn = true;
                _group.NotifyToggleOn(this, notify);
            }
        }
        ShowState();
        if (notify && _isOn != before)
            _onValueChanged.Invoke(_isOn);
    }

    void ShowState()
    {
        if (_graphic is not null && _graphic.IsAlive())
            _graphic.FadeAlpha = _isOn ? 1 : 0;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        IsOn = !IsOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        ShowState();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        _onValueChanged = new UIEvent<bool>();
    }
}

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> all may be off.</summary>
public sealed class ToggleGroup : Component
{
    List<Toggle> _toggles = [];
    bool _allowSwitchOff;

    public bool AllowSwitchOff
    {
        get => _allowSwitchOff;
        set => _allowSwitchOff = value;
    }

    internal void Register(Toggle t)
    {
        // Both the Group setter and OnEnable register, so a toggle may come twice; the check keeps
        // it listed once.
        if (!_toggles.Contains(t))
            _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    /// <summary>Switches off every other toggle of the group, telling their listeners when asked to.</summary>
    public void NotifyToggleOn(Toggle toggle, bool notify = true)
    {
        // Copied because listeners may enable, disable or regroup toggles, which changes the list.
        // The toggle passed in should already report IsOn, or a group that needs one on would
        // refuse to let the last of the others go.
        foreach (var t in _toggles.ToArray())
            if (t != toggle && t.IsOn)
            {
                if (notify)
                    t.IsOn = false;
                else
                    t.SetIsOnWithoutNotify(false);
            }
    }

    /// <summary>
    /// Looks at registered toggles only, so a disabled toggle that is on does not count.
    /// </summary>
    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles)
            if (t.IsOn)
                return true;
        return false;
    }

    /// <summary>Switches every toggle off, even in a group that does not allow it.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        bool keep = _allowSwitchOff;
        // Set reads AllowSwitchOff for each toggle; without this the last one would switch itself
        // on again. The setting is put back afterwards.
        _allowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
        {
            if (notify)
                t.IsOn = false;
            else
                t.SetIsOnWithoutNotify(false);
        }
        _allowSwitchOff = keep;
    }

    protected override void OnStart()
    {
        // A group that must keep one on starts with the first one on when none is.
        if (!_allowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0)
            _toggles[0].IsOn = true;
    }

    /// <summary>
    /// Starts empty so that the clone does not command the original's toggles; toggles add
    /// themselves through Register.
    /// </summary>
    protected internal override void OnCloned(CloneMap map) => _toggles = [];
}

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>What a slider or scroll bar direction means for its anchors: the axis it runs along and its sense.</summary>
static class SliderDirections
{
    public static int Axis(this SliderDirection d) =>
        d is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    /// <summary>
    /// Y points up, so TopToBottom runs against its axis just as RightToLeft runs against X.
    /// </summary>
    public static bool IsReversed(this SliderDirection d) =>
        d is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
}

/// <summary>A value in a range, shown by a fill and a handle, dragged by the pointer.</summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    RectTransform? _fillRect;
    RectTransform? _handleRect;
    SliderDirection _direction;
    float _min;
    float _max = 1;
    bool _wholeNumbers;
    float _value;
    /// <summary>
    /// Distance of the pointer from the handle's centre at the press, in local units; zero when the
    /// press missed the handle.
    /// </summary>
    Vector2 _offset;
    UIEvent<float> _onValueChanged = new();

    public UIEvent<float> OnValueChanged => _onValueChanged;

    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The handle; it moves inside its parent's rectangle and may carry children of its own.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            // Set pulls the value into the new range and may notify. The visuals are refreshed in
            // any case, because the share can change while the value does not: 5 in 0..10 is 0.5,
            // but 0.25 once the maximum is 20.
            Set(_value, true);
            UpdateVisuals();
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <summary>The value mapped to 0..1.</summary>
    public float NormalizedValue
    {
        get => _min == _max ? 0 : Mathx.InverseLerp(_min, _max, Value);
        // Goes through Value, so clamping and rounding apply: 0.34 in a range of 0..10 with whole
        // numbers becomes 3.4, is stored as 3 and reads back as 0.3.
        set => Value = Mathx.Lerp(_min, _max, value);
    }

    float Clamp(float v)
    {
        // Math.Clamp throws when its lower limit is above the upper one, so the limits are sorted
        // and a reversed range works. Rounding sends halves to the even number: 2.5 becomes 2 and
        // 3.5 becomes 4.
        float lo = MathF.Min(_min, _max),
            hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float input, bool notify)
    {
        float v = Clamp(input);
        if (_value == v)
            return;
        _value = v;
        UpdateVisuals();
        if (notify)
            _onValueChanged.Invoke(v);
    }

    int AxisIndex => _direction.Axis();

    bool Reversed => _direction.IsReversed();

    /// <summary>
    /// Anchors are shares of the parent's rectangle. For a share of 0.3 the fill spans 0..0.3, or
    /// 0.7..1 when reversed, and the handle's two anchors meet at 0.3 or 0.7. Across the slider
    /// both parts reach from 0 to 1.
    /// </summary>
    void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = AxisIndex;
        if (_fillRect is not null && _fillRect.IsAlive())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed)
                min[axis] = 1 - n;
            else
                max[axis] = n;
            _fillRect.SetAnchors(min, max);
        }
        if (_handleRect is not null && _handleRect.IsAlive())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            min[axis] = max[axis] = Reversed ? 1 - n : n;
            _handleRect.SetAnchors(min, max);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>
    /// The handle's and fill's anchors refer to their parents, so the pointer has to be measured
    /// there too. The handle's parent comes first; with neither, drags are ignored.
    /// </summary>
    RectTransform? ClickRect =>
        _handleRect?.NodeOrNull?.Parent?.GetComponent<RectTransform>()
        ?? _fillRect?.NodeOrNull?.Parent?.GetComponent<RectTransform>();

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        base.OnPointerDown(e);
        _offset = Vector2.Zero;
        // A press on the handle keeps the grip point, so the handle does not jump; a press
        // elsewhere sends the value straight to the pointer.
        if (
            _handleRect is not null
            && _handleRect.ContainsScreenPoint(e.Position)
            && _handleRect.ScreenToLocal(e.Position, out var local)
        )
            _offset = local - _handleRect.Rect.Center;
        else
            UpdateDrag(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        UpdateDrag(e);
    }

    void UpdateDrag(PointerEventData e)
    {
        var rect = ClickRect;
        if (rect is null || !rect.ScreenToLocal(e.Position, out var local))
            return;
        var r = rect.Rect;
        // Moves the origin to the rectangle's lower left corner and takes off the grip. A handle
        // centre 50 along a track of 200 gives 0.25, or 0.75 when reversed; past either end the
        // clamp holds 0 or 1.
        local -= new Vector2(r.X, r.Y) + _offset;
        float size = AxisIndex == 0 ? r.Width : r.Height;
        if (size <= 0)
            return;
        float v = Math.Clamp((AxisIndex == 0 ? local.X : local.Y) / size, 0, 1);
        NormalizedValue = Reversed ? 1 - v : v;
    }

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        _onValueChanged = new UIEvent<float>();
    }
}

/// <summary>A scroll position (0..1) with a handle whose length shows the visible share (or any progress).</summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    RectTransform? _handleRect;
    SliderDirection _direction;
    float _value;
    float _size = 0.2f;
    Vector2 _offset;
    UIEvent<float> _onValueChanged = new();

    public UIEvent<float> OnValueChanged => _onValueChanged;

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <summary>Length of the handle as a share of the track, 0..1.</summary>
    public float Size
    {
        get => _size;
        set
        {
            float v = Math.Clamp(value, 0, 1);
            if (_size == v)
                return;
            _size = v;
            UpdateVisuals();
        }
    }

    void Set(float input, bool notify)
    {
        // The comparison uses clamped values, so writing 1.2 to a bar already at 1 does not
        // notify.
        float before = Value;
        _value = Math.Clamp(input, 0, 1);
        if (before == Value)
            return;
        UpdateVisuals();
        if (notify)
            _onValueChanged.Invoke(Value);
    }

    int AxisIndex => _direction.Axis();

    bool Reversed => _direction.IsReversed();

    void UpdateVisuals()
    {
        if (_handleRect is null || !_handleRect.IsAlive())
            return;
        // Only the part of the track not covered by the handle is left for movement. Value 0.5 and
        // size 0.2 give 0.5 * 0.8 = 0.4, so the handle spans 0.4..0.6; value 0.25 reversed gives a
        // movement of 0.2 and a span of 0.6..0.8.
        float movement = Value * (1 - _size);
        float lo = Reversed ? 1 - movement - _size : movement;
        float hi = Reversed ? 1 - movement : movement + _size;
        var min = Vector2.Zero;
        var max = Vector2.One;
        min[AxisIndex] = lo;
        max[AxisIndex] = hi;
        _handleRect.SetAnchors(min, max);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    RectTransform? Container => _handleRect?.NodeOrNull?.Parent?.GetComponent<RectTransform>();

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnBeginDrag(PointerEventData e)
    {
        _offset = Vector2.Zero;
        // Uses the press position because the pointer may have moved on before the drag began,
        // which would shift the grip. If the press missed the handle, the offset stays zero and
        // the handle centres on the pointer.
        if (
            _handleRect is not null
            && _handleRect.ContainsScreenPoint(e.PressPosition)
            && _handleRect.ScreenToLocal(e.PressPosition, out var local)
        )
            _offset = local - _handleRect.Rect.Center;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        var container = Container;
        if (container is null || _handleRect is null || !container.ScreenToLocal(e.Position, out var local))
            return;
        var cr = container.Rect;
        var handleCenter = local - _offset - new Vector2(cr.X, cr.Y);
        var handleSize = new Vector2(cr.Width, cr.Height) * (_handleRect.AnchorMax - _handleRect.AnchorMin);
        var corner = handleCenter - handleSize * 0.5f;
        float parentSize = AxisIndex == 0 ? cr.Width : cr.Height;
        // The handle's lower corner can travel only this far. On a track of 200 with size 0.2 that
        // is 160; a centre at 100 puts the corner at 80 and gives 0.5. A handle that fills the
        // track leaves 0 and cannot be dragged.
        float remaining = parentSize * (1 - _size);
        if (remaining <= 0)
            return;
        float along = AxisIndex == 0 ? corner.X : corner.Y;
        float v = Math.Clamp(along / remaining, 0, 1);
        Value = Reversed ? 1 - v : v;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // The base method returns early for a blocked control, but that does not stop this one, so
        // the check is repeated.
        if (!IsInteractable() || _handleRect is null || _handleRect.ContainsScreenPoint(e.Position))
            return;
        // A press on the track pages one handle length toward the pointer.
        var container = Container;
        if (container is null || !_handleRect.ScreenToLocal(e.Position, out var inHandle))
            return;
        float toward = AxisIndex == 0 ? inHandle.X : inHandle.Y;
        // The sign of the position in the handle's own space picks the side, and a reversed bar
        // swaps the sides. With value 0.5 and size 0.2, a press on the positive side leads to 0.7,
        // or to 0.3 when reversed.
        float step = (toward > 0) != Reversed ? _size : -_size;
        Value = Math.Clamp(_value + step, 0, 1);
    }

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        _onValueChanged = new UIEvent<float>();
    }
}
