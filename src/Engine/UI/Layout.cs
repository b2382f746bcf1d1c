/*
 * Arranges user-interface rectangles in rows, columns and grids, and sizes nodes to fit their
 * content. Changed settings, enable states and rectangles go through
 * LayoutRebuilder.MarkLayoutForRebuild, which queues the outermost connected layout group;
 * RebuildPending later empties that queue. A rebuild walks the subtree four times: compute widths,
 * set widths, compute heights, set heights. Components answer the compute walks as ILayoutElement
 * and act in the set walks as ILayoutController, while LayoutUtility settles whose answer counts.
 * LayoutGroup gathers its child list while computing widths and the later steps reuse it, so their
 * order matters. The queue, scratch lists and rebuilding flag are static and shared without
 * locking, so calls must not overlap across threads.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Text;

namespace Dustwell.Engine.UI;

/// <summary>Something with a size that layout groups and fitters ask for. Negative values mean "no opinion".</summary>
public interface ILayoutElement
{
    /// <summary>
    /// Runs on the children before their parent, so a parent can add up sizes that are already
    /// fresh. The width properties are read after this call.
    /// </summary>
    void CalculateLayoutInputHorizontal();
    /// <summary>
    /// Runs once the widths of the pass are set, so a height may depend on the final width, as the
    /// flexible grid's row count does.
    /// </summary>
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>
    /// Compared per property, not per component: an element that answers a negative value for one
    /// property leaves that one to lower priorities.
    /// </summary>
    int LayoutPriority { get; }
}

/// <summary>Something that sets rectangles during a layout pass: first widths, then heights.</summary>
public interface ILayoutController
{
    /// <summary>
    /// Runs on the parent before its children, so a nested controller finds its own width already
    /// set when its turn comes.
    /// </summary>
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that places its children.</summary>
public interface ILayoutGroup : ILayoutController;

/// <summary>A controller that sizes its own node (runs before the groups on the same node).</summary>
public interface ILayoutSelfController : ILayoutController;

/// <summary>An element that layout groups leave out.</summary>
public interface ILayoutIgnorer
{
    /// <summary>
    /// Read by LayoutGroup while it collects children; one active component that returns true is
    /// enough to leave the node out.
    /// </summary>
    bool IgnoreLayout { get; }
}

/// <summary>Space left free inside a layout group's rectangle.</summary>
public record struct Padding(int Left, int Right, int Top, int Bottom)
{
    public readonly int Horizontal => Left + Right;

    public readonly int Vertical => Top + Bottom;
}

/// <summary>Reads the sizes layout elements ask for; the element with the highest priority on a node wins.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, Axis axis) =>
        axis == Axis.Horizontal ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, Axis axis) =>
        axis == Axis.Horizontal ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, Axis axis) =>
        axis == Axis.Horizontal ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, static e => e.MinWidth, 0);

    /// <summary>
    /// Minimum and preferred width are settled separately and may come from different components,
    /// so the larger is taken. With a minimum of 50 from one element and a preferred width of 30
    /// from another, the result is 50.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(Get(rect, static e => e.MinWidth, 0), Get(rect, static e => e.PreferredWidth, 0));

    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, static e => e.FlexibleWidth, 0);

    public static float GetMinHeight(RectTransform rect) => Get(rect, static e => e.MinHeight, 0);

    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(Get(rect, static e => e.MinHeight, 0), Get(rect, static e => e.PreferredHeight, 0));

    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, static e => e.FlexibleHeight, 0);

    /// <summary>
    /// Scans the node's active elements for one property. With a LayoutElement of priority 1 asking
    /// for 80 and a group of priority 0 asking for 200, the result is 80; if the LayoutElement
    /// answers -1, it is 200. The fallback is returned when no element has an opinion.
    /// </summary>
    static float Get(RectTransform rect, Func<ILayoutElement, float> property, float fallback)
    {
        var node = rect.NodeOrNull;
        if (node is null)
            return 0;
        float result = fallback;
        int best = int.MinValue;
        var comps = node.Components;
        for (int ci = 0; ci < comps.Count; ci++)
        {
            var c = comps[ci];
            if (c is not ILayoutElement e || !c.IsActiveAndEnabled)
                continue;
            int priority = e.LayoutPriority;
            if (priority < best)
                continue;
            // The value is tested before the priority is recorded, so an element without an
            // opinion does not shut out those of lower priority.
            float v = property(e);
            if (v < 0)
                continue;
            // A higher priority replaces the result even with a smaller value; between equal
            // priorities the larger value wins, whatever the component order.
            if (priority > best)
            {
                result = v;
                best = priority;
            }
            else if (v > result)
                result = v;
        }
        return result;
    }
}

/// <summary>
/// Runs layout passes. Changes mark the topmost layout group above them; the marked layouts are rebuilt after the
/// frame's late hooks (so many changes cost one pass), or at once by <see cref="ForceRebuildLayoutImmediate"/>.
/// A pass computes sizes bottom-up and sets rectangles top-down, widths before heights.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// Roots waiting for the next RebuildPending, without duplicates.
    /// </summary>
    static readonly List<RectTransform> s_pending = [];
    /// <summary>
    /// The batch being rebuilt, held apart from s_pending so that a forced rebuild during a pass
    /// can remove entries there without breaking the loop.
    /// </summary>
    static readonly List<RectTransform> s_working = [];
    /// <summary>
    /// Enabled groups, polled by RebuildPending for changes to their children that did not come
    /// through a mark.
    /// </summary>
    static readonly List<LayoutGroup> s_groups = [];
    /// <summary>
    /// True during a pass. Marks are dropped meanwhile, because the rectangles that the pass sets
    /// would otherwise queue the same layouts again through OnRectChanged.
    /// </summary>
    static bool s_rebuilding;

    internal static void Register(LayoutGroup g)
    {
        if (!s_groups.Contains(g))
            s_groups.Add(g);
    }

    internal static void Unregister(LayoutGroup g) => s_groups.Remove(g);

    /// <summary>
    /// Queues the layout that a change in this rectangle can affect. A change to a label inside a
    /// row inside a column, both active groups, queues the column, since the label's size can alter
    /// both.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        var node = rect.NodeOrNull;
        if (node is null || s_rebuilding)
            return;
        var root = rect;
        while (true)
        {
            // The climb ends at the first parent without a rectangle or an active group. A group
            // further up, beyond such a gap, is not affected by this node's size and is not
            // queued.
            var parent = root.Node.Parent?.GetComponent<RectTransform>();
            if (parent is null || !HasActive<ILayoutGroup>(parent))
                break;
            root = parent;
        }
        // With no group above and no active controller on the node itself, a pass would have
        // nothing to set.
        if (root == rect && !HasActive<ILayoutController>(rect))
            return;
        if (!s_pending.Contains(root))
            s_pending.Add(root);
    }

    /// <summary>When a rectangle changes size, its own layout (its children's places) needs a new pass.</summary>
    internal static void MarkParentLayoutForRebuild(RectTransform rect)
    {
        // The test is for a controller on this very node; the mark then still climbs to the
        // topmost connected group.
        if (!s_rebuilding && rect.NodeOrNull is not null && HasActive<ILayoutController>(rect))
            MarkLayoutForRebuild(rect);
    }

    /// <summary>Lays out <paramref name="rect"/> and its subtree now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        if (rect.NodeOrNull is null)
            return;
        // The pass starts at this rectangle and does not climb, so groups above keep their places.
        // Only this exact entry leaves the queue afterwards; a queued ancestor still gets its own
        // pass.
        Rebuild(rect);
        s_pending.Remove(rect);
    }

    internal static void RebuildPending()
    {
        // Polling comes before the test for an empty queue, so changes found here are laid out in
        // this same call. The loop runs backwards because RemoveAt shifts the entries behind it.
        for (int i = s_groups.Count - 1; i >= 0; i--)
        {
            var g = s_groups[i];
            if (!g.IsAlive())
                s_groups.RemoveAt(i);
            else if (g.IsActiveAndEnabled && g.ChildrenChanged())
                g.SetDirty();
        }
        if (s_pending.Count == 0)
            return;
        s_working.Clear();
        s_working.AddRange(s_pending);
        s_pending.Clear();
        // Parents before children, so that a nested root sees its parent's sizes; equal depths keep their order.
        SortByDepth(s_working);
        // Life and activity are checked right before each turn, because an earlier rebuild in the
        // batch can run code that destroys or hides a later root.
        foreach (var rt in s_working)
            if (rt.IsAlive() && rt.Node.ActiveInHierarchy)
                Rebuild(rt);
        s_working.Clear();
    }

    /// <summary>
    /// Depths parallel to the list being sorted; both are shifted together so that index i keeps
    /// describing the same rectangle and no depth is computed twice.
    /// </summary>
    static readonly List<int> s_depths = [];

    /// <summary>A stable insertion sort by depth in the tree (List.Sort is not stable).</summary>
    static void SortByDepth(List<RectTransform> list)
    {
        s_depths.Clear();
        foreach (var rt in list)
            s_depths.Add(Depth(rt));
        for (int i = 1; i < list.Count; i++)
        {
            var rt = list[i];
            int depth = s_depths[i];
            int j = i - 1;
            // The strict comparison leaves equal depths in place, which makes the sort stable:
            // depths 3, 1, 3, 2 become 1, 2, 3, 3 with the two threes in their first order.
            for (; j >= 0 && s_depths[j] > depth; j--)
            {
                list[j + 1] = list[j];
                s_depths[j + 1] = s_depths[j];
            }
            list[j + 1] = rt;
            s_depths[j + 1] = depth;
        }
    }

    /// <summary>
    /// Counts the node and its ancestors, so a top node has depth 1. A rectangle without a node
    /// gets 0 and sorts to the front.
    /// </summary>
    static int Depth(RectTransform rt)
    {
        int d = 0;
        for (var n = rt.NodeOrNull; n is not null; n = n.Parent)
            d++;
        return d;
    }

    static void Rebuild(RectTransform rect)
    {
        // The earlier value is kept and put back, so a forced rebuild started inside another pass
        // does not reopen marking before the outer pass ends. The finally block does this after an
        // exception too; a flag left true would make all later marks return early.
        bool was = s_rebuilding;
        s_rebuilding = true;
        try
        {
            // Each of the four steps covers the whole subtree before the next begins. Swapping the
            // middle two would let heights be computed from the widths of the previous pass.
            Calculate(rect, static e => e.CalculateLayoutInputHorizontal());
            Control(rect, static c => c.SetLayoutHorizontal());
            Calculate(rect, static e => e.CalculateLayoutInputVertical());
            Control(rect, static c => c.SetLayoutVertical());
        }
        finally
        {
            s_rebuilding = was;
        }
    }

    /// <summary>
    /// Visits the subtree depth first and calls the action on the way back up, so a group reads its
    /// children's new sizes rather than old ones.
    /// </summary>
    static void Calculate(RectTransform rect, Action<ILayoutElement> action)
    {
        var node = rect.Node;
        if (!node.ActiveInHierarchy)
            return;
        bool any = false;
        var comps = node.Components;
        for (int ci = 0; ci < comps.Count; ci++)
        {
            var c = comps[ci];
            if ((c is ILayoutElement || c is ILayoutGroup) && c.IsActiveAndEnabled)
                any = true;
        }
        // A node with no active element or group ends the descent, so layouts below it are not
        // computed from here. MarkLayoutForRebuild stops its climb at a parent without a group,
        // which makes such a lower layout a root of its own.
        if (!any)
            return;
        var childList = node.Children;
        for (int childIndex = 0; childIndex < childList.Count; childIndex++)
        {
            var child = childList[childIndex];
            var crt = child.GetComponent<RectTransform>();
            if (crt is not null)
                Calculate(crt, action);
        }
        using var components = new Snapshot<Component>(node.Components);
        foreach (var c in components.Items)
            if (c is ILayoutElement e && c.IsActiveAndEnabled)
                action(e);
    }

    /// <summary>
    /// Works from the top down: a node's controllers act first, then the walk goes on to the
    /// children whose rectangles they may just have set.
    /// </summary>
    static void Control(RectTransform rect, Action<ILayoutController> action)
    {
        var node = rect.Node;
        if (!node.ActiveInHierarchy)
            return;
        bool any = false;
        using var snapshot = new Snapshot<Component>(node.Components);
        var comps = snapshot.Items;
        // Self controllers go first because they change the node's own size, and a group on the
        // same node then divides that new size among its children.
        foreach (var c in comps)
            if (c is ILayoutSelfController s && c.IsActiveAndEnabled)
            {
                action(s);
                any = true;
            }
        foreach (var c in comps)
            if (c is ILayoutController lc && c is not ILayoutSelfController && c.IsActiveAndEnabled)
            {
                action(lc);
                any = true;
            }
        // Without an active controller here the branch ends, even if a controller sits deeper
        // down; that one is reached when it is queued as its own root.
        if (!any)
            return;
        var childList = node.Children;
        for (int childIndex = 0; childIndex < childList.Count; childIndex++)
        {
            var child = childList[childIndex];
            var crt = child.GetComponent<RectTransform>();
            if (crt is not null)
                Control(crt, action);
        }
    }

    static bool HasActive<T>(RectTransform rect)
        where T : class
    {
        var comps = rect.Node.Components;
        for (int ci = 0; ci < comps.Count; ci++)
        {
            var c = comps[ci];
            if (c is T && c.IsActiveAndEnabled)
                return true;
        }
        return false;
    }
}

/// <summary>Overrides the sizes that layout groups read for its node, or takes the node out of layout.</summary>
public sealed class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    bool _ignore;
    /// <summary>
    /// Minus one means no opinion, so a fresh component changes no size until a property is set.
    /// </summary>
    float _minWidth = -1,
        _minHeight = -1,
        _preferredWidth = -1,
        _preferredHeight = -1,
        _flexibleWidth = -1,
        _flexibleHeight = -1;
    /// <summary>
    /// One above the 0 that LayoutGroup reports, so a size set here overrides what a group on the
    /// same node has computed.
    /// </summary>
    int _priority = 1;

    public bool IgnoreLayout
    {
        get => _ignore;
        set => Set(ref _ignore, value);
    }

    public float MinWidth
    {
        get => _minWidth;
        set => Set(ref _minWidth, value);
    }

    public float MinHeight
    {
        get => _minHeight;
        set => Set(ref _minHeight, value);
    }

    public float PreferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    public float FlexibleWidth
    {
        get => _flexibleWidth;
        set => Set(ref _flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => _flexibleHeight;
        set => Set(ref _flexibleHeight, value);
    }

    public int LayoutPriority
    {
        get => _priority;
        set => Set(ref _priority, value);
    }

    /// <summary>
    /// Nothing to compute: the sizes are stored values, ready to be read at any time.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    /// <summary>
    /// Setting an equal value queues nothing, so code may assign the same size every frame without
    /// causing a pass.
    /// </summary>
    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        MarkDirty();
    }

    /// <summary>
    /// Goes by the node's rectangle, from which the rebuilder climbs to the group that reads these
    /// sizes. Without a node or a RectTransform it does nothing.
    /// </summary>
    void MarkDirty()
    {
        var rt = NodeOrNull?.GetComponent<RectTransform>();
        if (rt is not null)
            LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>
    /// Inactive elements are skipped when sizes are read, so switching this component on or off can
    /// change the result as much as a new value does.
    /// </summary>
    protected override void OnEnable() => MarkDirty();

    protected override void OnDisable() => MarkDirty();
}

public enum FitMode
{
    /// <summary>
    /// Leaves the axis alone: Fit returns before it touches the rectangle.
    /// </summary>
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its node to what its content asks for (a label's text, a layout group's children).</summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController, IRectChangeListener
{
    FitMode _horizontal;
    FitMode _vertical;

    public FitMode HorizontalFit
    {
        get => _horizontal;
        set
        {
            if (_horizontal == value)
                return;
            _horizontal = value;
            SetDirty();
        }
    }

    public FitMode VerticalFit
    {
        get => _vertical;
        set
        {
            if (_vertical == value)
                return;
            _vertical = value;
            SetDirty();
        }
    }

    public void SetLayoutHorizontal() => Fit(Axis.Horizontal, _horizontal);

    public void SetLayoutVertical() => Fit(Axis.Vertical, _vertical);

    /// <summary>
    /// Reads the sizes that the compute step of the same axis has just stored, so it is only up to
    /// date inside a pass. For a column with 20 of vertical padding, children of 30 and 40 and a
    /// spacing of 5, a preferred fit gives a height of 20 + 30 + 40 + 5 = 95.
    /// </summary>
    void Fit(Axis axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
            return;
        var rt = Node.Rect();
        float size =
            mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }

    public void SetDirty()
    {
        var rt = NodeOrNull?.GetComponent<RectTransform>();
        if (rt is not null)
            LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>
    /// The size that Fit itself sets can lead back here, but that happens during a pass, when the
    /// rebuilder ignores marks, so it does not loop.
    /// </summary>
    public void OnRectChanged() => SetDirty();

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();
}

/// <summary>The base of the layout groups: collects the children that take part and answers size questions.</summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroup, IRectChangeListener
{
    Padding _padding;
    TextAnchor _childAlignment;
    /// <summary>
    /// Children that take part, in tree order. Filled when widths are computed and reused for the
    /// rest of the pass; outside a pass it may name children that have since gone or been hidden.
    /// </summary>
    protected readonly List<RectTransform> RectChildren = [];
    /// <summary>
    /// Results of the compute steps, with padding included in the minimum and preferred sizes; X
    /// holds widths and Y holds heights.
    /// </summary>
    Vector2 _totalMin,
        _totalPreferred,
        _totalFlexible;
    /// <summary>
    /// Hash of the children at the last look, compared by ChildrenChanged.
    /// </summary>
    long _childSignature;

    public Padding Padding
    {
        get => _padding;
        set => Set(ref _padding, value);
    }

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => Set(ref _childAlignment, value);
    }

    /// <summary>Sets a setting and asks for a new layout when it changed.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetDirty();
    }

    protected RectTransform Rect => Node.Rect();

    /// <summary>
    /// Rebuilds the child list from scratch. Overrides need to call this first, since their own
    /// sums and the three later steps run over that list. Inactive children, those without a
    /// RectTransform and those with an active ignorer are left out.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        RectChildren.Clear();
        var childList = Node.Children;
        for (int childIndex = 0; childIndex < childList.Count; childIndex++)
        {
            var child = childList[childIndex];
            if (!child.ActiveInHierarchy)
                continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt is null)
                continue;
            bool ignore = false;
            var comps = child.Components;
            for (int ci = 0; ci < comps.Count; ci++)
                if (comps[ci] is ILayoutIgnorer ig && comps[ci].IsActiveAndEnabled && ig.IgnoreLayout)
                    ignore = true;
            if (!ignore)
                RectChildren.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    public float MinWidth => _totalMin.X;

    public float PreferredWidth => _totalPreferred.X;

    public float FlexibleWidth => _totalFlexible.X;

    public float MinHeight => _totalMin.Y;

    public float PreferredHeight => _totalPreferred.Y;

    public float FlexibleHeight => _totalFlexible.Y;

    public int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => _totalMin[axis];

    protected float GetTotalPreferredSize(int axis) => _totalPreferred[axis];

    protected float GetTotalFlexibleSize(int axis) => _totalFlexible[axis];

    /// <summary>
    /// Overrides call this at the end of each compute step; the size properties and the set steps
    /// then read the stored values. Axis 0 is width, and any other value is treated as height.
    /// </summary>
    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0)
        {
            _totalMin.X = min;
            _totalPreferred.X = preferred;
            _totalFlexible.X = flexible;
        }
        else
        {
            _totalMin.Y = min;
            _totalPreferred.Y = preferred;
            _totalFlexible.Y = flexible;
        }
    }

    /// <summary>
    /// Turns the anchor into 0, 0.5 or 1 along the axis, which relies on TextAnchor counting three
    /// to a row from the upper left. Value 5 gives 5 % 3 = 2, so 1 across (right), and 5 / 3 = 1,
    /// so 0.5 down (middle).
    /// </summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Where content of the given size starts along the axis (x from the left, y from the top).</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        var r = Rect.Rect;
        float available = axis == 0 ? r.Width : r.Height;
        float surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child <paramref name="pos"/> from the left (x) or top (y) edge; with a size, sets it too.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null) =>
        child.SetLayoutAxis(axis, pos, size);

    public void SetDirty()
    {
        var rt = NodeOrNull?.GetComponent<RectTransform>();
        if (rt is not null)
            LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    public void OnRectChanged() => SetDirty();

    protected override void OnEnable()
    {
        LayoutRebuilder.Register(this);
        // The signature is taken now because SetDirty already asks for a pass; otherwise the next
        // poll would report these same children as a change.
        _childSignature = Signature();
        SetDirty();
    }

    protected override void OnDisable()
    {
        LayoutRebuilder.Unregister(this);
        SetDirty();
    }

    protected override void OnDestroy() => LayoutRebuilder.Unregister(this);

    /// <summary>Children added, removed, shown, hidden, reordered or resized since the last look.</summary>
    internal bool ChildrenChanged()
    {
        long s = Signature();
        if (s == _childSignature)
            return false;
        _childSignature = s;
        return true;
    }

    /// <summary>
    /// Multiplying by 31 at each step makes the order count, so swapped children give another
    /// value. Position and scale are not part of it: moving a child by hand does not start a pass.
    /// A size that a pass has set does count at the next look.
    /// </summary>
    long Signature()
    {
        var node = NodeOrNull;
        if (node is null)
            return 0;
        long h = 23;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            h = h * 31 + c.InstanceId;
            h = h * 31 + (c.ActiveSelf ? 1 : 2);
            var rt = c.GetComponent<RectTransform>();
            if (rt is not null)
            {
                h = h * 31 + rt.SizeDelta.GetHashCode();
                h = h * 31 + rt.Pivot.GetHashCode();
            }
        }
        return h;
    }
}

/// <summary>Lays its children out in a row (horizontal) or a column (vertical, top to bottom).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>Whether the children stand one below another rather than side by side.</summary>
    protected abstract bool IsVertical { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        // The base call has to come first, because CalcAlongAxis loops over the list that it
        // fills.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, IsVertical);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, IsVertical);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, IsVertical);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, IsVertical);

    float _spacing;
    /// <summary>
    /// Expansion is on and size control off by default, so children keep their sizes and spread
    /// out. In a row 300 wide with two children of 50, the surplus of 200 gives each a slot of 150;
    /// aligned left, they stand at 0 and 150.
    /// </summary>
    bool _forceExpandWidth = true;
    bool _forceExpandHeight = true;
    bool _controlWidth;
    bool _controlHeight;

    public float Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    /// <summary>Children share the free width (they get at least a flexible size of 1).</summary>
    public bool ChildForceExpandWidth
    {
        get => _forceExpandWidth;
        set => Set(ref _forceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => _forceExpandHeight;
        set => Set(ref _forceExpandHeight, value);
    }

    /// <summary>The group sets its children's widths (else it only places them, keeping their own).</summary>
    public bool ChildControlWidth
    {
        get => _controlWidth;
        set => Set(ref _controlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => _controlHeight;
        set => Set(ref _controlHeight, value);
    }

    /// <summary>
    /// Sums the children along the direction of the row or column and takes the largest across it.
    /// Children of 30 and 40 with a spacing of 5 and a padding of 20 need 95 along the row, but 60
    /// across a column.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool controlSize = axis == 0 ? _controlWidth : _controlHeight;
        bool forceExpand = axis == 0 ? _forceExpandWidth : _forceExpandHeight;
        float totalMin = combinedPadding,
            totalPreferred = combinedPadding,
            totalFlexible = 0;
        // True when the axis runs across the line of children: width in a column, height in a row.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        foreach (var child in RectChildren)
        {
            GetChildSizes(
                child,
                axis,
                controlSize,
                forceExpand,
                out float min,
                out float preferred,
                out float flexible
            );
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds a gap after each child, so the one after the last is taken off. An empty
        // group has no such gap and asks for its padding alone.
        if (!alongOtherAxis && RectChildren.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Needs the totals that CalcAlongAxis stored for this axis in the same pass. Across the line
    /// each child is fitted on its own; along the line they share the group's size and the position
    /// runs on from child to child.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var r = Rect.Rect;
        float size = axis == 0 ? r.Width : r.Height;
        bool controlSize = axis == 0 ? _controlWidth : _controlHeight;
        bool forceExpand = axis == 0 ? _forceExpandWidth : _forceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        if (alongOtherAxis)
        {
            float innerSize = size - padding;
            foreach (var child in RectChildren)
            {
                GetChildSizes(
                    child,
                    axis,
                    controlSize,
                    forceExpand,
                    out float min,
                    out float preferred,
                    out float flexible
                );
                // A flexible child may fill the inner size, others stop at their preferred size,
                // and the minimum wins over both. With a size of 200 and a padding of 20, a child
                // preferring 100 gets 100, or 180 if flexible; a minimum of 190 gives 190 and
                // overflows.
                float max = flexible > 0 ? size : preferred;
                float required =
                    innerSize < min ? min
                    : innerSize > max ? max
                    : innerSize;
                float start = GetStartOffset(axis, required);
                if (controlSize)
                    SetChildAlongAxis(child, axis, start, required);
                else
                {
                    // The child keeps its own size and is aligned within its slot: a child of 50
                    // in a slot of 180, centred, moves in by 65.
                    float own = child.SizeDelta[axis];
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }
            return;
        }
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // Free space goes to one use only. With nothing flexible the whole line is aligned as
            // a block; the padding is subtracted because GetStartOffset adds it again. Otherwise
            // the surplus is divided by flexible weight: 300 available, 200 preferred and a total
            // weight of 2 give 50 per unit.
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - padding);
            else if (GetTotalFlexibleSize(axis) > 0)
                flexMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minMaxLerp = 0;
        // How far the children can grow from minimum to preferred size. Totals of 100 and 200 in a
        // size of 150 give 0.5, so each child gets half of its own difference. Below the total
        // minimum it stays 0 and the line overflows. Equal totals are skipped because they would
        // divide by zero.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Math.Clamp(
                (size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)),
                0,
                1
            );
        foreach (var child in RectChildren)
        {
            GetChildSizes(
                child,
                axis,
                controlSize,
                forceExpand,
                out float min,
                out float preferred,
                out float flexible
            );
            float childSize = min + (preferred - min) * minMaxLerp + flexible * flexMultiplier;
            if (controlSize)
                SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = child.SizeDelta[axis];
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            // Advances by the slot, not by the child's own size, so uncontrolled children stay
            // evenly spread when expansion makes slots wider than they are.
            pos += childSize + _spacing;
        }
    }

    /// <summary>
    /// Used by both the compute and the set step, so the two agree on what a child asks for. An
    /// uncontrolled child counts with its own size as both minimum and preferred, and its layout
    /// elements are not asked.
    /// </summary>
    static void GetChildSizes(
        RectTransform child,
        int axis,
        bool controlSize,
        bool forceExpand,
        out float min,
        out float preferred,
        out float flexible
    )
    {
        if (!controlSize)
        {
            min = child.SizeDelta[axis];
            preferred = min;
            flexible = 0;
        }
        else
        {
            var ax = (Axis)axis;
            min = LayoutUtility.GetMinSize(child, ax);
            preferred = LayoutUtility.GetPreferredSize(child, ax);
            flexible = LayoutUtility.GetFlexibleSize(child, ax);
        }
        // Raises the weight to at least 1 but does not level larger ones: a child with a flexible
        // size of 3 still gets three times the share of a plain one.
        if (forceExpand)
            flexible = MathF.Max(flexible, 1);
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>
/// Decides where the column and row counts come from: the room in the rectangle, or ConstraintCount
/// for one direction with the other following from the number of children.
/// </summary>
public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Lays its children out in cells of one size from the upper left, row by row or column by column.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    Axis _startAxis;
    Vector2 _cellSize = new(100);
    Vector2 _spacing;
    GridConstraint _constraint;
    int _constraintCount = 2;

    /// <summary>Horizontal fills rows first.</summary>
    public Axis StartAxis
    {
        get => _startAxis;
        set => Set(ref _startAxis, value);
    }

    public Vector2 CellSize
    {
        get => _cellSize;
        set => Set(ref _cellSize, value);
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public GridConstraint Constraint
    {
        get => _constraint;
        set => Set(ref _constraint, value);
    }

    public int ConstraintCount
    {
        get => _constraintCount;
        // Held at 1 or more because the column and row counts are divided by it.
        set => Set(ref _constraintCount, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns,
            preferredColumns;
        int n = RectChildren.Count;
        // A fixed row count gives the columns by rounding up: 7 children in 2 rows need 4. The
        // small subtraction keeps a quotient a hair above a whole number from adding a column.
        if (_constraint == GridConstraint.FixedColumnCount)
            minColumns = preferredColumns = _constraintCount;
        else if (_constraint == GridConstraint.FixedRowCount)
            minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
        else
        {
            // A flexible grid can shrink to one column and prefers a nearly square shape: 10
            // children give a root of about 3.16, so 4 columns. With cells of 100 and a spacing of
            // 10 that is 4 * 110 - 10 = 430 wide.
            minColumns = 1;
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
        }
        SetLayoutInputForAxis(
            Padding.Horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            Padding.Horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1,
            0
        );
    }

    public override void CalculateLayoutInputVertical()
    {
        int minRows;
        int n = RectChildren.Count;
        if (_constraint == GridConstraint.FixedColumnCount)
            minRows = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
        else if (_constraint == GridConstraint.FixedRowCount)
            minRows = _constraintCount;
        else
        {
            // This is the width set earlier in the same pass, which is why heights are computed
            // afterwards. One spacing is added because n cells have n - 1 gaps: a width of 320
            // with cells of 100 and a spacing of 10 gives 330 / 110, or 3 columns. The 0.001 keeps
            // rounding errors from losing a column that just fits.
            float width = Rect.Rect.Width;
            int cellCountX = Math.Max(
                1,
                (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X))
            );
            minRows = (int)MathF.Ceiling(n / (float)cellCountX);
        }
        float minSpace = Padding.Vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    /// <summary>
    /// Sets both sizes already in the width step, so layouts nested in the cells find their size;
    /// placing waits for SetLayoutVertical, when the grid's width and height are both final.
    /// </summary>
    public override void SetLayoutHorizontal()
    {
        foreach (var child in RectChildren)
            child.SetLayoutSize(_cellSize);
    }

    public override void SetLayoutVertical()
    {
        int n = RectChildren.Count;
        // The clamps below use the child count as upper bound with 1 as lower bound, and
        // Math.Clamp throws if the upper one is smaller.
        if (n == 0)
            return;
        var r = Rect.Rect;
        float width = r.Width,
            height = r.Height;
        int cellCountX = 1,
            cellCountY = 1;
        if (_constraint == GridConstraint.FixedColumnCount)
        {
            cellCountX = _constraintCount;
            // Whole-number division rounded up: 7 children in 3 columns give 2 + 1 = 3 rows. Up to
            // one full row, the count stays at 1.
            if (n > cellCountX)
                cellCountY = n / cellCountX + (n % cellCountX > 0 ? 1 : 0);
        }
        else if (_constraint == GridConstraint.FixedRowCount)
        {
            cellCountY = _constraintCount;
            if (n > cellCountY)
                cellCountX = n / cellCountY + (n % cellCountY > 0 ? 1 : 0);
        }
        else
        {
            // A cell step of zero or less cannot be divided by, so the line counts as endless; the
            // clamps below cut it back to the number of children.
            cellCountX =
                _cellSize.X + _spacing.X <= 0
                    ? int.MaxValue
                    : Math.Max(
                        1,
                        (int)
                            MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X))
                    );
            cellCountY =
                _cellSize.Y + _spacing.Y <= 0
                    ? int.MaxValue
                    : Math.Max(
                        1,
                        (int)MathF.Floor((height - Padding.Vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y))
                    );
        }
        // The perMainAxis value is how many cells fill a line before the next begins. The actual
        // counts are the cells really used, so that a few children in a wide grid are aligned by
        // their own extent and not by the room for more.
        int perMainAxis,
            actualX,
            actualY;
        if (_startAxis == Axis.Horizontal)
        {
            perMainAxis = cellCountX;
            actualX = Math.Clamp(cellCountX, 1, n);
            actualY = Math.Clamp(cellCountY, 1, (int)MathF.Ceiling(n / (float)perMainAxis));
        }
        else
        {
            perMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, n);
            actualX = Math.Clamp(cellCountX, 1, (int)MathF.Ceiling(n / (float)perMainAxis));
        }
        // Size of the used block with gaps between cells only: three cells of 100 with a spacing
        // of 10 take 320. GetStartOffset aligns this block as a whole, so a last line that is not
        // full still starts at the first cell.
        var required = new Vector2(
            actualX * _cellSize.X + (actualX - 1) * _spacing.X,
            actualY * _cellSize.Y + (actualY - 1) * _spacing.Y
        );
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            int px,
                py;
            // Splits the index into a line and a place in it. With 3 per line, index 5 falls in
            // column 2 of row 1 when rows fill first, and in column 1 of row 2 when columns do,
            // counting from 0.
            if (_startAxis == Axis.Horizontal)
            {
                px = i % perMainAxis;
                py = i / perMainAxis;
            }
            else
            {
                px = i / perMainAxis;
                py = i % perMainAxis;
            }
            SetChildAlongAxis(RectChildren[i], 0, start.X + (_cellSize.X + _spacing.X) * px, _cellSize.X);
            SetChildAlongAxis(RectChildren[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * py, _cellSize.Y);
        }
    }
}
