using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.UI;

public enum Axis
{
    Horizontal,
    Vertical,
}

/// <summary>Told when the rectangle of its node changed size or place within its parent.</summary>
public interface IRectChangeListener
{
    void OnRectChanged();
}

/// <summary>
/// Places an interface node inside its parent's rectangle by anchors, pivot, anchored position and size delta (y up,
/// canvas units). The node's local position is the pivot's place relative to the parent's pivot; moving the node
/// directly (a tween, a world position) is read back as a new anchored position. One canvas unit is one pixel of the
/// 1280x720 reference; the root canvas scales units to screen pixels.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 _anchorMin = new(0.5f);
    Vector2 _anchorMax = new(0.5f);
    Vector2 _pivot = new(0.5f);
    Vector2 _anchoredPosition;
    Vector2 _sizeDelta = new(100);

    RectF _rect;
    RectF _parentRect;
    Node? _lastParent;
    Vector2 _appliedLocal;
    Vector2 _appliedRef;
    bool _applied;
    bool _paramsDirty = true;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetParam(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetParam(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => SetParam(ref _pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetParam(ref _sizeDelta, value);
    }

    /// <summary>The pivot's offset from the anchor reference point (the point between the anchors, weighted by the pivot).</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Validate();
            return _anchoredPosition;
        }
        set => SetParam(ref _anchoredPosition, value);
    }

    /// <summary>The rectangle in the node's own space: the pivot is at the origin.</summary>
    public RectF Rect
    {
        get
        {
            Validate();
            return _rect;
        }
    }

    public Vector2 Size => new(Rect.Width, Rect.Height);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - (AnchoredPosition - _sizeDelta * _pivot);
            Validate();
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Changed();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - (AnchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            Validate();
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Changed();
        }
    }

    /// <summary>Sets both anchors at once (one change instead of two).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        Validate();
        if (_anchorMin == min && _anchorMax == max)
            return;
        _anchorMin = min;
        _anchorMax = max;
        Changed();
    }

    /// <summary>Makes the rectangle <paramref name="size"/> long on the axis, whatever its anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Validate();
        int i = (int)axis;
        float parentSize = i == 0 ? _parentRect.Width : _parentRect.Height;
        var sd = _sizeDelta;
        float span = (i == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y) * parentSize;
        if (i == 0)
            sd.X = size - span;
        else
            sd.Y = size - span;
        if (sd == _sizeDelta)
            return;
        _sizeDelta = sd;
        Changed();
    }

    /// <summary>
    /// What layout groups do to a child: anchors at the parent's top-left corner, and on one axis a place
    /// <paramref name="pos"/> from the left (x) or top (y) edge and, when given, a size.
    /// </summary>
    internal void SetLayoutAxis(int axis, float pos, float? size)
    {
        Validate();
        _anchorMin = _anchorMax = new Vector2(0, 1);
        if (axis == 0)
        {
            if (size is float sx)
                _sizeDelta.X = sx;
            _anchoredPosition.X = pos + _sizeDelta.X * _pivot.X;
        }
        else
        {
            if (size is float sy)
                _sizeDelta.Y = sy;
            _anchoredPosition.Y = -pos - _sizeDelta.Y * (1 - _pivot.Y);
        }
        Changed();
    }

    /// <summary>Anchors at the parent's top-left corner with the given size (a grid cell).</summary>
    internal void SetLayoutSize(Vector2 size)
    {
        Validate();
        _anchorMin = _anchorMax = new Vector2(0, 1);
        _sizeDelta = size;
        Changed();
    }

    /// <summary>Stretches the node over its whole parent.</summary>
    public void Stretch()
    {
        Validate();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Changed();
    }

    /// <summary>Corners in the node's space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = new(r.X, r.Y, 0);
        corners[1] = new(r.X, r.YMax, 0);
        corners[2] = new(r.XMax, r.YMax, 0);
        corners[3] = new(r.XMax, r.Y, 0);
    }

    /// <summary>Corners in world space (canvas units): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = Node.LocalToWorld;
        for (int i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Corners in screen pixels (origin bottom-left): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        Span<Vector3> w = stackalloc Vector3[4];
        GetWorldCorners(w);
        float s = Canvas.ScaleFactorOf(Node);
        for (int i = 0; i < 4; i++)
            corners[i] = new Vector2(w[i].X, w[i].Y) * s;
    }

    /// <summary>The smallest screen-pixel rectangle holding the node's rectangle.</summary>
    public RectF ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return RectF.FromMinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>A point of the node's plane in its own space to screen pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        var w = Vector3.Transform(new Vector3(local, 0), Node.LocalToWorld);
        return new Vector2(w.X, w.Y) * Canvas.ScaleFactorOf(Node);
    }

    /// <summary>
    /// The point of the node's plane under a screen pixel, in the node's space; false when the plane is seen edge-on
    /// (turned 90 degrees).
    /// </summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        var m = Node.LocalToWorld;
        var world = screen / Canvas.ScaleFactorOf(Node);
        // The plane's points are x * row1 + y * row2 + row4 (row-vector matrices); solve the 2x2 system in x and y.
        float a = m.M11,
            b = m.M21,
            c = m.M12,
            d = m.M22;
        float det = a * d - b * c;
        if (MathF.Abs(det) < 1e-6f)
        {
            local = default;
            return false;
        }
        float px = world.X - m.M41,
            py = world.Y - m.M42;
        local = new Vector2((d * px - b * py) / det, (a * py - c * px) / det);
        return true;
    }

    /// <summary>Whether a screen pixel lies inside the node's rectangle (as drawn, turned or mirrored).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!ScreenToLocal(screen, out var local))
            return false;
        var r = Rect;
        return local.X >= r.X && local.X <= r.XMax && local.Y >= r.Y && local.Y <= r.YMax;
    }

    // ---- keeping the node in place -----------------------------------------------------------------------------

    void SetParam(ref Vector2 field, Vector2 value)
    {
        Validate();
        if (field == value)
            return;
        field = value;
        Changed();
    }

    void Changed()
    {
        _paramsDirty = true;
        Validate();
    }

    protected override void OnCreate() => Validate();

    /// <summary>Brings the node's local position and rectangle up to date with its parent.</summary>
    internal void Validate() => Validate(null, parentValid: false);

    /// <summary>
    /// The same, in a walk down the tree that brought the parent (<paramref name="parent"/>, null for none) up to date
    /// just before: its rectangle is read as it stands rather than asked for again all the way up to the root.
    /// </summary>
    internal void ValidateUnder(RectTransform? parent) => Validate(parent, parentValid: true);

    void Validate(RectTransform? parentRect, bool parentValid)
    {
        var node = NodeOrNull;
        if (node is null)
            return;
        var parent = node.Parent;
        RectF pr;
        var canvas = UIParts.Of(node).Canvas;
        if (canvas is not null && canvas.IsRootCanvas)
        {
            // A root canvas covers the screen, whatever its own values say.
            var size = canvas.RootSize;
            pr = new RectF(0, 0, size.X, size.Y);
            if (
                _anchorMin != Vector2.Zero
                || _anchorMax != Vector2.One
                || _sizeDelta != Vector2.Zero
                || _anchoredPosition != Vector2.Zero
            )
            {
                _anchorMin = Vector2.Zero;
                _anchorMax = Vector2.One;
                _sizeDelta = Vector2.Zero;
                _anchoredPosition = Vector2.Zero;
                _paramsDirty = true;
            }
        }
        else if (parentValid)
            pr = parentRect?._rect ?? default;
        else
            pr = (parent is null ? null : UIParts.Of(parent).Rect)?.Rect ?? default;
        bool parentChanged = !ReferenceEquals(parent, _lastParent);
        if (!_applied || parentChanged || _paramsDirty || pr != _parentRect)
            Apply(node, parent, pr, parentChanged);
        else
        {
            var lp = node.LocalPosition;
            if (lp.X != _appliedLocal.X || lp.Y != _appliedLocal.Y)
            {
                _anchoredPosition = new Vector2(lp.X, lp.Y) - _appliedRef;
                _appliedLocal = new Vector2(lp.X, lp.Y);
            }
        }
    }

    Vector2 AnchorRef(RectF pr) =>
        new Vector2(pr.X, pr.Y) + new Vector2(pr.Width, pr.Height) * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);

    void Apply(Node node, Node? parent, RectF pr, bool parentChanged)
    {
        var lp = node.LocalPosition;
        var lp2 = new Vector2(lp.X, lp.Y);
        if (_applied && lp2 != _appliedLocal)
        {
            // Moved from outside since the last update: after a re-parent that kept the world place, against the new
            // parent; otherwise against the parent it was moved in.
            _anchoredPosition = lp2 - (parentChanged ? AnchorRef(pr) : _appliedRef);
        }
        var size = new Vector2(pr.Width, pr.Height) * (_anchorMax - _anchorMin) + _sizeDelta;
        var rect = new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var aref = AnchorRef(pr);
        var want = aref + _anchoredPosition;
        _appliedLocal = want;
        _appliedRef = aref;
        _parentRect = pr;
        _lastParent = parent;
        _applied = true;
        _paramsDirty = false;
        if (want != lp2)
            node.LocalPosition = new Vector3(want, lp.Z);
        // A move alone shows in the node's transform version, which the canvases read.
        if (rect != _rect)
        {
            _rect = rect;
            RectChanged(node);
        }
    }

    void RectChanged(Node node)
    {
        UIChange.Bump();
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IRectChangeListener l && !comps[i].IsDestroyed)
                l.OnRectChanged();
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            UIParts.Of(children[i]).Rect?.Validate();
        LayoutRebuilder.MarkParentLayoutForRebuild(this);
    }

    protected internal override void OnCloned(CloneMap map)
    {
        // The copy keeps its anchored position; where it lands is worked out against its own parent.
        _paramsDirty = true;
    }
}

/// <summary>Interface helpers on nodes.</summary>
public static class UINode
{
    /// <summary>A new interface node (with a rectangle) under <paramref name="parent"/>.</summary>
    public static Node Create(string name, Node? parent = null)
    {
        var node = new Node(name, parent) { Layer = UILayer };
        node.AddComponent<RectTransform>();
        return node;
    }

    /// <summary>The layer that interface nodes are put on.</summary>
    public static int UILayer { get; set; } = Rendering.Layers.UI;

    public static RectTransform Rect(this Node node) =>
        UIParts.Of(node).Rect ?? throw new InvalidOperationException($"'{node.Path}' has no RectTransform.");

    /// <summary>The node's rectangle, or null for a node without one: GetComponent's answer, kept between frames.</summary>
    public static RectTransform? RectOrNull(this Node node) => UIParts.Of(node).Rect;

    /// <summary>The node's graphic (an image, a text), or null: GetComponent's answer, kept between frames.</summary>
    public static Graphic? GraphicOrNull(this Node node) => UIParts.Of(node).Graphic;

    /// <summary>The node's canvas group, or null: GetComponent's answer, kept between frames.</summary>
    public static CanvasGroup? CanvasGroupOrNull(this Node node) => UIParts.Of(node).Group;

    /// <summary>
    /// The world position (canvas units) that shows at a screen pixel, on the plane of <paramref name="uiNode"/>'s
    /// canvas: what a marker that follows a 3D point sets as its position.
    /// </summary>
    public static Vector3 ScreenToWorld(Node uiNode, Vector2 screen)
    {
        var p = screen / Canvas.ScaleFactorOf(uiNode);
        return new Vector3(p.X, p.Y, uiNode.Position.Z);
    }

    /// <summary>The screen pixel (origin bottom-left) where an interface node's pivot shows.</summary>
    public static Vector2 WorldToScreen(Node uiNode)
    {
        var w = uiNode.Position;
        return new Vector2(w.X, w.Y) * Canvas.ScaleFactorOf(uiNode);
    }

    /// <summary>The component of type T on the node at <paramref name="path"/> below this one, or null.</summary>
    public static T? Find<T>(this Node node, string path)
        where T : class => node.Find(path)?.GetComponent<T>();
}
