/*
 * Scrolls a content rectangle inside a view rectangle. Dragging, the wheel, the scroll bars and
 * normalised positions all end in a change of the content's anchored position, and CalculateOffset
 * tells how far a move leaves a gap at an edge. OnLateUpdate runs the glide and the elastic
 * spring, then compares bounds and position with the stored ones and, on a difference, updates the
 * scroll bars and raises the change event. The sums rest on _viewBounds and _contentBounds, both
 * in the view's local space, so UpdateBounds must run before they are read.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.UI;

public enum MovementType
{
    /// <summary>The content may be moved anywhere.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic,

    /// <summary>The content stays within its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: content moved inside a viewport by dragging or the wheel, with inertia after a flick and elastic
/// edges. Positions are the content's anchored position (y up: a larger y shows content further down). The drag
/// handlers are public so that a cell can hand its drags to the view by hand.
/// </summary>
public sealed class ScrollRect
    : Component,
        IInitializePotentialDragHandler,
        IBeginDragHandler,
        IDragHandler,
        IEndDragHandler,
        IScrollHandler
{
    /// <summary>Seconds-like smoothing of the spring back from an elastic edge.</summary>
    const float kElasticity = 0.1f;

    /// <summary>Share of the velocity left after one second of gliding.</summary>
    const float kDecelerationRate = 0.135f;

    RectTransform? _content;
    RectTransform? _viewport;
    bool _horizontal = true;
    bool _vertical = true;
    MovementType _movementType = MovementType.Elastic;
    bool _inertia = true;
    float _scrollSensitivity = 40f;
    Scrollbar? _horizontalScrollbar;
    Scrollbar? _verticalScrollbar;
    UIEvent<Vector2> _onValueChanged = new();

    /// <summary>
    /// Speed of the anchored position in canvas units per second. OnLateUpdate measures it during a
    /// drag with inertia on and uses it up afterwards.
    /// </summary>
    Vector2 _velocity;
    bool _dragging;
    /// <summary>
    /// Set by OnScroll and cleared at the end of the next OnLateUpdate, which springs back more
    /// slowly in that pass.
    /// </summary>
    bool _scrolling;
    /// <summary>
    /// Taken in the view's local space and not the content's, so it stays valid while the content
    /// moves under the pointer.
    /// </summary>
    Vector2 _pointerStartLocal;
    Vector2 _contentStartPosition;
    RectF _viewBounds;
    RectF _contentBounds;
    RectF _prevViewBounds;
    RectF _prevContentBounds;
    Vector2 _prevPosition;
    bool _hasPrev;

    public RectTransform? Content
    {
        get => _content;
        set => _content = value;
    }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport
    {
        get => _viewport;
        set => _viewport = value;
    }

    public bool Horizontal
    {
        get => _horizontal;
        set => _horizontal = value;
    }

    public bool Vertical
    {
        get => _vertical;
        set => _vertical = value;
    }

    public MovementType MovementType
    {
        get => _movementType;
        set => _movementType = value;
    }

    public bool Inertia
    {
        get => _inertia;
        set => _inertia = value;
    }

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity
    {
        get => _scrollSensitivity;
        set => _scrollSensitivity = value;
    }

    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalScrollbar;
        set
        {
            _horizontalScrollbar?.OnValueChanged.RemoveListener(SetHorizontalFromBar);
            _horizontalScrollbar = value;
            _horizontalScrollbar?.OnValueChanged.AddListener(SetHorizontalFromBar);
        }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => _verticalScrollbar;
        set
        {
            _verticalScrollbar?.OnValueChanged.RemoveListener(SetVerticalFromBar);
            _verticalScrollbar = value;
            _verticalScrollbar?.OnValueChanged.AddListener(SetVerticalFromBar);
        }
    }

    void SetHorizontalFromBar(float v) => SetNormalizedPosition(v, 0);

    void SetVerticalFromBar(float v) => SetNormalizedPosition(v, 1);

    /// <summary>Raised with the normalised position whenever the content or the bounds moved.</summary>
    public UIEvent<Vector2> OnValueChanged => _onValueChanged;

    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>The content's anchored position (read and write; writing stops any glide on the changed axes).</summary>
    public Vector2 ContentPosition
    {
        get => _content?.AnchoredPosition ?? Vector2.Zero;
        set
        {
            if (_content is null)
                return;
            // Axes are compared one by one, so writing a new Y leaves a horizontal glide running.
            // No edge limit is applied here; OnLateUpdate pulls the content back if the movement
            // type asks for it.
            var old = _content.AnchoredPosition;
            if (old.X != value.X)
                _velocity.X = 0;
            if (old.Y != value.Y)
                _velocity.Y = 0;
            _content.AnchoredPosition = value;
            UpdateBounds();
        }
    }

    RectTransform ViewRect => _viewport ?? Node.Rect();

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 shows the left edge of the content, 1 the right edge.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            // UpdateBounds pads smaller content to the view's size, so there is no hidden length
            // to divide by, and only the side on which the content lies is told.
            if (
                _contentBounds.Width <= _viewBounds.Width
                || Mathx.Approximately(_contentBounds.Width, _viewBounds.Width)
            )
                return _viewBounds.X > _contentBounds.X ? 1 : 0;
            // With a view at 0 that is 100 wide and content at -50 that is 300 wide, this gives 50
            // / 200 = 0.25. The result leaves 0..1 while the content is pulled past an edge.
            return (_viewBounds.X - _contentBounds.X) / (_contentBounds.Width - _viewBounds.Width);
        }
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 shows the bottom of the content, 1 the top.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            if (
                _contentBounds.Height <= _viewBounds.Height
                || Mathx.Approximately(_contentBounds.Height, _viewBounds.Height)
            )
                return _viewBounds.Y > _contentBounds.Y ? 1 : 0;
            return (_viewBounds.Y - _contentBounds.Y) / (_contentBounds.Height - _viewBounds.Height);
        }
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>
    /// Axis 0 is X and 1 is Y. The value is not clamped, so one outside 0..1 puts the content past
    /// an edge.
    /// </summary>
    public void SetNormalizedPosition(float value, int axis)
    {
        if (_content is null)
            return;
        // Pending layout changes must be applied first, or the content's size, and with it the
        // hidden length, could be out of date.
        LayoutRebuilder.ForceRebuildLayoutImmediate(_content);
        UpdateBounds();
        float hidden =
            axis == 0 ? _contentBounds.Width - _viewBounds.Width : _contentBounds.Height - _viewBounds.Height;
        float viewMin = axis == 0 ? _viewBounds.X : _viewBounds.Y;
        float contentMin = axis == 0 ? _contentBounds.X : _contentBounds.Y;
        // Value 0.25 with 200 hidden units and the view's edge at 0 puts the content's edge at
        // -50.
        float newMin = viewMin - value * hidden;
        var pos = _content.AnchoredPosition;
        float delta = newMin - contentMin;
        if (MathF.Abs(delta) > 0.01f)
        {
            pos[axis] += delta;
            _content.AnchoredPosition = pos;
            _velocity[axis] = 0;
            UpdateBounds();
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    // ---- bounds ---------------------------------------------------------------------------------------------------

    void UpdateBounds()
    {
        if (NodeOrNull is null)
            return;
        var view = ViewRect;
        _viewBounds = view.Rect;
        if (_content is null || !_content.IsAlive())
        {
            _contentBounds = default;
            return;
        }
        _contentBounds = ContentBoundsInView(view);
        // A content smaller than the view is treated as filling it, around its pivot.
        var pivot = _content.Pivot;
        // A view of 0..100 and content of 10..50 with pivot 0.5 leave an excess of 60, so the
        // bounds become -20..80. CalculateOffset then asks for +20, which centres the content at
        // 30..70; pivot 0 would align it to the left instead.
        float excessX = _viewBounds.Width - _contentBounds.Width;
        float excessY = _viewBounds.Height - _contentBounds.Height;
        float x = _contentBounds.X,
            y = _contentBounds.Y,
            w = _contentBounds.Width,
            h = _contentBounds.Height;
        if (excessX > 0)
        {
            x -= excessX * pivot.X;
            w = _viewBounds.Width;
        }
        if (excessY > 0)
        {
            y -= excessY * pivot.Y;
            h = _viewBounds.Height;
        }
        _contentBounds = new RectF(x, y, w, h);
    }

    /// <summary>
    /// Takes the four corners through world space into the view's space and boxes them, so scale or
    /// rotation between the two is covered. The content must not be null; UpdateBounds checks that.
    /// </summary>
    RectF ContentBoundsInView(RectTransform view)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        _content!.GetWorldCorners(corners);
        var toView = view.Node.WorldToLocal;
        float x0 = float.MaxValue,
            y0 = float.MaxValue,
            x1 = float.MinValue,
            y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        return RectF.FromMinMax(x0, y0, x1, y1);
    }

    /// <summary>How far the content must move to come back within its edges after moving by <paramref name="delta"/>.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (_movementType == MovementType.Unrestricted)
            return offset;
        // Shifts the bounds by the planned move without moving the content. Padded content is
        // never smaller than the view, so at most one edge per axis can show a gap: content
        // starting at 20 in a view starting at 0 gives -20.
        float minX = _contentBounds.X + delta.X,
            maxX = _contentBounds.XMax + delta.X;
        float minY = _contentBounds.Y + delta.Y,
            maxY = _contentBounds.YMax + delta.Y;
        if (_horizontal)
        {
            if (minX > _viewBounds.X)
                offset.X = _viewBounds.X - minX;
            else if (maxX < _viewBounds.XMax)
                offset.X = _viewBounds.XMax - maxX;
        }
        if (_vertical)
        {
            if (maxY < _viewBounds.YMax)
                offset.Y = _viewBounds.YMax - maxY;
            else if (minY > _viewBounds.Y)
                offset.Y = _viewBounds.Y - minY;
        }
        return offset;
    }

    /// <summary>
    /// Softens an overshoot so that it grows ever more slowly and stays below the view size. For
    /// 100 units in a view of 400: 100 * 0.55 / 400 = 0.1375, then 1 - 1 / 1.1375 = 0.121, and
    /// times 400 that is about 48 units.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Holds disabled axes where they are. Unlike the ContentPosition setter it leaves the velocity
    /// alone, which the glide needs to carry on.
    /// </summary>
    void SetContentPosition(Vector2 position)
    {
        if (_content is null)
            return;
        var cur = _content.AnchoredPosition;
        if (!_horizontal)
            position.X = cur.X;
        if (!_vertical)
            position.Y = cur.Y;
        if (position != cur)
        {
            _content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    // ---- input ----------------------------------------------------------------------------------------------------

    public void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || _content is null)
            return;
        UpdateBounds();
        _pointerStartLocal = Vector2.Zero;
        ViewRect.ScreenToLocal(e.Position, out _pointerStartLocal);
        // OnDrag adds the whole pointer travel to this point instead of summing small steps, so a
        // pull past the edge eases back along the same path.
        _contentStartPosition = _content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || !IsActiveAndEnabled || _content is null)
            return;
        if (!ViewRect.ScreenToLocal(e.Position, out var local))
            return;
        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocal);
        // The bounds describe the current position, so the move passed in must be relative to that
        // and not to the start of the drag.
        var offset = CalculateOffset(position - _content.AnchoredPosition);
        position += offset;
        // Where the offset is not zero, the position now sits at the edge. The offset points back
        // inside, so subtracting its softened form moves the content outward again by less than
        // the pointer went.
        if (_movementType == MovementType.Elastic)
        {
            if (offset.X != 0)
                position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0)
                position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || _content is null)
            return;
        UpdateBounds();
        // Wheel up (positive) shows what lies above: the content moves down.
        var delta = new Vector2(e.ScrollDelta.X, -e.ScrollDelta.Y);
        // With one axis enabled the larger wheel component drives it, so a vertical wheel also
        // scrolls a horizontal view. A Y step of +1 gives delta -1 and, at a sensitivity of 40, a
        // move of -40.
        if (_vertical && !_horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0;
        }
        if (_horizontal && !_vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = _content.AnchoredPosition + delta * _scrollSensitivity;
        if (_movementType == MovementType.Clamped)
            position += CalculateOffset(position - _content.AnchoredPosition);
        SetContentPosition(position);
        UpdateBounds();
        _scrolling = true;
    }

    // ---- the glide ---------------------------------------------------------------------------------------------------

    protected override void OnLateUpdate()
    {
        if (_content is null || !_content.IsAlive())
            return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // A drag owns the position, so spring and glide wait for its end. A positive dt is also
        // needed because SmoothDamp divides by it.
        if (!_dragging && dt > 0 && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = _content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = offset[axis];
                float pos = position[axis];
                float vel = _velocity[axis];
                // The spring takes an axis that is past its edge, even with inertia off. A glide
                // that crosses the edge hands its velocity to the spring in the next pass.
                if (_movementType == MovementType.Elastic && off != 0)
                {
                    float smooth = _scrolling ? kElasticity * 3 : kElasticity;
                    pos = SmoothDamp(pos, pos + off, ref vel, smooth, dt);
                    if (MathF.Abs(vel) < 1)
                        vel = 0;
                }
                else if (_inertia)
                {
                    // The power makes the slowdown independent of the frame rate: 1000 units per
                    // second become 135 after one second, in however many steps. Speeds below 1
                    // are cut to 0, so the glide comes to an end.
                    vel *= MathF.Pow(kDecelerationRate, dt);
                    if (MathF.Abs(vel) < 1)
                        vel = 0;
                    pos += vel * dt;
                }
                else
                    vel = 0;
                position[axis] = pos;
                _velocity[axis] = vel;
            }
            if (_movementType == MovementType.Clamped)
            {
                var o = CalculateOffset(position - _content.AnchoredPosition);
                position += o;
            }
            SetContentPosition(position);
        }
        if (_dragging && _inertia && dt > 0)
        {
            // Blends the speed over several frames, so one uneven frame before the release does
            // not decide the flick. At dt 0.02 the new reading counts for 20%; from 0.1 on it
            // replaces the old one.
            var newVelocity = (_content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        // Read before the listeners run: if one of them moves the content, the stored position
        // differs from the real one and the next pass sees a change.
        var now = _content.AnchoredPosition;
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || now != _prevPosition)
        {
            UpdateScrollbars(offset);
            // The first pass only fills the scroll bars and stores the state; there is no earlier
            // state to have changed from.
            if (_hasPrev)
                _onValueChanged.Invoke(NormalizedPosition);
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _prevPosition = now;
            _hasPrev = true;
        }
        _scrolling = false;
    }

    /// <summary>
    /// The bars are set without notifying, because their listener calls SetNormalizedPosition,
    /// which could snap an elastic pull to the edge and stop the glide. A pull past the edge
    /// shortens the handle: view 100, content 400 and offset 20 give 80 / 400 = 0.2 instead of
    /// 0.25.
    /// </summary>
    void UpdateScrollbars(Vector2 offset)
    {
        if (_horizontalScrollbar is not null && _horizontalScrollbar.IsAlive())
        {
            _horizontalScrollbar.Size =
                _contentBounds.Width > 0
                    ? Math.Clamp((_viewBounds.Width - MathF.Abs(offset.X)) / _contentBounds.Width, 0, 1)
                    : 1;
            _horizontalScrollbar.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (_verticalScrollbar is not null && _verticalScrollbar.IsAlive())
        {
            _verticalScrollbar.Size =
                _contentBounds.Height > 0
                    ? Math.Clamp((_viewBounds.Height - MathF.Abs(offset.Y)) / _contentBounds.Height, 0, 1)
                    : 1;
            _verticalScrollbar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    /// <summary>A critically damped spring toward <paramref name="target"/>.</summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        // From rest, 100 units away, with smoothTime 0.1 and dt 0.02: omega is 20, exp about 0.67,
        // and the step covers about 6 units and leaves a velocity near 536.
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step would pass the target; it then lands on the target with velocity 0
        // instead of swinging around it.
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected internal override void OnCloned(CloneMap map)
    {
        _onValueChanged = new UIEvent<Vector2>();
        _dragging = false;
        _hasPrev = false;
        var h = _horizontalScrollbar;
        var v = _verticalScrollbar;
        // The fields are cleared before the properties are set, so the setters have no old bar to
        // unhook from and only add the clone's own handlers.
        _horizontalScrollbar = _verticalScrollbar = null;
        HorizontalScrollbar = h;
        VerticalScrollbar = v;
    }
}
