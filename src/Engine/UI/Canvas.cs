using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;

namespace Dustwell.Engine.UI;

/// <summary>
/// The root of interface drawing. A root canvas covers the screen and draws its subtree into one draw list; a nested
/// canvas with <see cref="OverrideSorting"/> draws its subtree separately at its own sorting order (a guide above
/// later panels, effects among interface elements). Other nested canvases draw as part of their parent.
/// </summary>
public sealed class Canvas : Component, IOverlaySource
{
    int _sortingOrder;
    bool _overrideSorting;
    CanvasBuilder _builder = new();

    public int SortingOrder
    {
        get => DrawsSeparately ? _sortingOrder : ParentCanvas?.SortingOrder ?? _sortingOrder;
        set
        {
            if (_sortingOrder == value)
                return;
            _sortingOrder = value;
            UIChange.Bump();
        }
    }

    /// <summary>A nested canvas that draws at its own sorting order instead of its parent's.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set
        {
            if (_overrideSorting == value)
                return;
            _overrideSorting = value;
            UIChange.Bump();
        }
    }

    /// <summary>The nearest canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas => UIParts.CanvasAbove(NodeOrNull?.Parent);

    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas; p is not null; p = p.ParentCanvas)
                c = p;
            return c;
        }
    }

    /// <summary>Whether this canvas makes a draw list of its own (a root, or a nested one that overrides sorting).</summary>
    public bool DrawsSeparately => _overrideSorting || IsRootCanvas;

    /// <summary>Screen pixels per canvas unit, from the root canvas's scaler.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            var node = root.NodeOrNull;
            return (node is null ? null : UIParts.Of(node).Scaler)?.ScaleFactor ?? 1f;
        }
    }

    /// <summary>Size of the root canvas in canvas units: the screen divided by the scale factor.</summary>
    internal Vector2 RootSize
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(UIScreen.Width / s, UIScreen.Height / s);
        }
    }

    /// <summary>Screen pixels per canvas unit for any interface node (1 outside a canvas).</summary>
    public static float ScaleFactorOf(Node node) => UIParts.CanvasAbove(node)?.ScaleFactor ?? 1f;

    protected override void OnCreate()
    {
        Node.GetOrAddComponent<RectTransform>();
        CanvasSystem.EnsureFor(Node.World);
    }

    protected override void OnEnable()
    {
        RenderScene.Of(Node.World).AddOverlay(this);
        UIChange.Bump();
    }

    protected override void OnDisable()
    {
        RenderScene.Of(Node.World).RemoveOverlay(this);
        UIChange.Bump();
    }

    /// <summary>This canvas's geometry for the current state, rebuilt only when something changed since the last call.</summary>
    public DrawList GetDrawList()
    {
        _builder.Update(this);
        return _builder.List;
    }

    /// <summary>
    /// Makes room ahead for this many vertices and graphics, so that a canvas about to show more than it has yet (a
    /// battle's health strips and numbers) does not grow while it draws.
    /// </summary>
    public void Reserve(int vertices, int graphics) => _builder.Reserve(vertices, graphics);

    /// <summary>
    /// Keeps room in the canvas that draws <paramref name="hidden"/>, on top of whatever it draws, for every graphic
    /// under that node, so that showing them later (a button that appears a few seconds in) grows none of the canvas's
    /// buffers in the frame they show: they grow, when they must, in a frame that rebuilds for another reason. The
    /// nodes' parts and the graphics' meshes are made now too. Call it once the node has its place under its canvas.
    /// </summary>
    public static void KeepRoomFor(Node hidden)
    {
        var canvas = UIParts.CanvasAbove(hidden);
        while (canvas is { DrawsSeparately: false })
            canvas = canvas.ParentCanvas;
        if (canvas is null)
            return;
        int vertices = 0,
            graphics = 0;
        MakeParts(hidden);
        foreach (var graphic in hidden.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            graphic.EnsureMesh();
            _ = graphic.MaterialForRendering;
            vertices += graphic.MeshVertices.Length;
            graphics++;
        }
        canvas._builder.KeepRoom(hidden, vertices, graphics);
    }

    // What drawing and layout look up on each node, made now rather than when the node first shows.
    static void MakeParts(Node node)
    {
        UIParts.Of(node);
        foreach (var child in node.ChildList)
            MakeParts(child);
    }

    /// <summary>How many times the draw list was rebuilt (for tests and the frame statistics).</summary>
    public int RebuildCount => _builder.RebuildCount;

    /// <summary>
    /// Whether large quads over one colour, opaque texels or clear texels of their picture are drawn without what
    /// leaves their pixels as they are (the texel read, the blend, the quad); on unless a test compares both ways.
    /// </summary>
    internal bool QuadsByPicture
    {
        get => _builder.ByPicture;
        set => _builder.ByPicture = value;
    }

    /// <summary>
    /// Whether quads of one colour are cut around the opaque quads drawn over them, which write those pixels whatever
    /// lies beneath; on unless a test compares both ways.
    /// </summary>
    internal bool CutsUnderOpaque
    {
        get => _builder.CutsUnderOpaque;
        set => _builder.CutsUnderOpaque = value;
    }

    // Set when the renderer has brought the list up to date for this frame in CoversScreen, just before Fill.
    bool _listReady;

    public void Fill(DrawList list, int width, int height)
    {
        if (FilledList(width, height) is { } own)
            list.AppendFrom(own);
    }

    static readonly DrawList s_nothing = new();

    /// <summary>The canvas's own list for this frame, which the renderer draws without copying it.</summary>
    public DrawList? FilledList(int width, int height)
    {
        UIScreen.SetSize(width, height);
        bool ready = _listReady;
        _listReady = false;
        var node = NodeOrNull;
        if (node is null || !IsActiveAndEnabled || !DrawsSeparately)
            return s_nothing;
        return ready ? _builder.List : GetDrawList();
    }

    public bool CoversScreen(int width, int height)
    {
        UIScreen.SetSize(width, height);
        var node = NodeOrNull;
        if (node is null || !IsActiveAndEnabled || !DrawsSeparately)
            return false;
        _builder.Update(this);
        _listReady = true;
        return _builder.CoversScreen;
    }

    internal void Raycast(Vector2 screen, List<RaycastResult> results) => _builder.Raycast(this, screen, results);

    protected internal override void OnCloned(CloneMap map)
    {
        _builder = new CanvasBuilder();
    }
}

/// <summary>Scales a root canvas so that a layout made for the reference resolution fits the window.</summary>
public sealed class CanvasScaler : Component
{
    Vector2 _reference = new(1280, 720);
    float _match = 0.5f;

    public Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            _reference = value;
            UIChange.Bump();
        }
    }

    /// <summary>0 follows the width, 1 the height, between blends the two (on a logarithmic scale).</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            _match = Math.Clamp(value, 0, 1);
            UIChange.Bump();
        }
    }

    public float ScaleFactor
    {
        get
        {
            if (_reference.X <= 0 || _reference.Y <= 0)
                return 1f;
            float lw = MathF.Log2(UIScreen.Width / _reference.X);
            float lh = MathF.Log2(UIScreen.Height / _reference.Y);
            return MathF.Pow(2, lw + (lh - lw) * _match);
        }
    }
}

/// <summary>Fades a subtree and switches its input off or on as one.</summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;
    bool _interactable = true;
    bool _blocksRaycasts = true;
    bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set
        {
            if (_alpha == value)
                return;
            _alpha = value;
            UIChange.Bump();
        }
    }

    /// <summary>Controls below react to input only while every group above them is interactable.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            UIChange.Bump();
            Selectable.RefreshUnder(NodeOrNull);
        }
    }

    /// <summary>When false, nothing below is hit by the pointer; what lies underneath gets it.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => _blocksRaycasts = value;
    }

    /// <summary>Groups above this one have no effect on its subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            _ignoreParentGroups = value;
            UIChange.Bump();
        }
    }

    protected override void OnEnable() => UIChange.Bump();

    protected override void OnDisable() => UIChange.Bump();

    /// <summary>Whether all groups above <paramref name="node"/> (and on it) allow interaction.</summary>
    public static bool AllowsInteraction(Node? node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var g = UIParts.Of(n).Group;
            if (g is null || !g.IsActiveAndEnabled)
                continue;
            if (!g._interactable)
                return false;
            if (g._ignoreParentGroups)
                return true;
        }
        return true;
    }
}

/// <summary>
/// The interface's share of the frame: after the late hooks it rebuilds the layouts marked during the frame and
/// refreshes texts whose glyph atlas was rebuilt, so that what is drawn (and what end-of-frame routines read) is laid
/// out.
/// </summary>
public sealed class CanvasSystem : IFrameSystem
{
    public const int kOrder = 900;

    public int Order => kOrder;

    internal static void EnsureFor(World world)
    {
        if (world.GetSystem<CanvasSystem>() is null)
            world.AddSystem(new CanvasSystem());
    }

    public void Run(FramePoint point)
    {
        if (point != FramePoint.AfterLateUpdate)
            return;
        Dustwell.Engine.Text.FontAtlas.Shared.FlushRebuildNotice();
        LayoutRebuilder.RebuildPending();
    }
}
