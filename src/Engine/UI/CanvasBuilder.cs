using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.UI;

/// <summary>
/// Turns one canvas's subtree into its draw list: walks the nodes in drawing order (parents before children,
/// siblings in order), applies clips, stencil masks and group opacity, and batches. A graphic may be drawn earlier
/// than its place in the tree when it overlaps nothing drawn in between, so that a panel of icons from one atlas and
/// their labels becomes two runs instead of sixty. The list is rebuilt only when the canvas's signature changes.
/// </summary>
internal sealed class CanvasBuilder
{
    const int kBatchLookBack = 32;

    struct Item
    {
        public Texture Texture;
        public Material? Material;
        public RectF? Clip;
        public StencilMode Stencil;
        public byte StencilRef;
        public bool NoColor;
        public float Alpha;
        public int VertexStart;
        public int VertexCount;
        public int IndexStart;
        public int IndexCount;
        public RectF Bounds;
        public bool Barrier;
    }

    struct Batch
    {
        public int FirstItem; // head of a linked list through _next
        public int LastItem;
        public RectF Bounds;
        public bool Barrier;
    }

    public readonly DrawList List = new();
    public int RebuildCount { get; private set; }

    /// <summary>Whether the list holds an opaque, unclipped rectangle over the whole screen.</summary>
    public bool CoversScreen { get; private set; }

    UIVertex[] _vertices = new UIVertex[1024];
    int[] _indices = new int[1536];
    int _vertexCount;
    int _indexCount;
    readonly List<Item> _items = [];
    readonly List<Batch> _batches = [];
    readonly List<int> _next = [];
    long _signature = long.MinValue;
    float _scale = 1;
    bool _byPicture = true;
    bool _cutUnderOpaque = true;

    /// <summary>Whether large quads are drawn by what their picture holds (see <see cref="AddByQuads"/>); on by default.</summary>
    public bool ByPicture
    {
        get => _byPicture;
        set
        {
            _byPicture = value;
            _signature = long.MinValue;
        }
    }

    /// <summary>Whether blended quads of one colour are cut around the opaque quads drawn over them (see <see cref="CutUnderOpaque"/>); on by default.</summary>
    public bool CutsUnderOpaque
    {
        get => _cutUnderOpaque;
        set
        {
            _cutUnderOpaque = value;
            _signature = long.MinValue;
        }
    }

    public void Update(Canvas canvas)
    {
        long sig = Prepare(canvas);
        if (sig == _signature)
            return;
        _signature = sig;
        Build(canvas);
    }

    // ---- the signature -----------------------------------------------------------------------------------------

    long Prepare(Canvas canvas)
    {
        long h = 17;
        Walk(canvas.Node, isRoot: true, ref h);
        h = h * 31 + UIChange.Stamp;
        h = h * 31 + UIScreen.Width;
        h = h * 31 + UIScreen.Height;
        return h;
    }

    static void Walk(Node node, bool isRoot, ref long h, RectTransform? parentRect = null)
    {
        if (!node.ActiveInHierarchy)
            return;
        var parts = UIParts.Of(node);
        if (!isRoot)
        {
            var c = parts.Canvas;
            if (c is not null && c.IsActiveAndEnabled && c.OverrideSorting)
                return;
        }
        var rect = parts.Rect;
        if (isRoot)
            rect?.Validate();
        else
            rect?.ValidateUnder(parentRect);
        var g = parts.Graphic;
        if (g is not null && g.IsActiveAndEnabled)
        {
            g.EnsureMesh();
            h = h * 31 + g.InstanceId;
            h = h * 31 + g.Version;
        }
        h = h * 31 + node.InstanceId;
        h = h * 31 + node.TransformVersion;
        var children = node.ChildList;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i], false, ref h, rect);
        h = h * 31 + children.Count;
    }

    // ---- building ----------------------------------------------------------------------------------------------

    void Build(Canvas canvas)
    {
        RebuildCount++;
        _vertexCount = _indexCount = 0;
        _items.Clear();
        CoversScreen = false;
        _scale = canvas.ScaleFactor;
        Collect(canvas.Node, isRoot: true, clip: null, stencilDepth: 0, alpha: AncestorAlpha(canvas.Node));
        if (_cutUnderOpaque)
            CutUnderOpaque();
        BatchAndEmit();
        if (_rooms.Count > 0)
            KeepRooms();
    }

    void Collect(Node node, bool isRoot, RectF? clip, int stencilDepth, float alpha)
    {
        if (!node.ActiveInHierarchy)
            return;
        var parts = UIParts.Of(node);
        if (!isRoot)
        {
            var c = parts.Canvas;
            if (c is not null && c.IsActiveAndEnabled && c.OverrideSorting)
                return;
        }
        else
            clip = AncestorClip(node);
        var group = parts.Group;
        if (group is not null && group.IsActiveAndEnabled)
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0)
            return;
        var graphic = parts.Graphic;
        if (graphic is not null && !graphic.IsActiveAndEnabled)
            graphic = null;
        var mask = parts.Mask;
        bool masking = mask is not null && mask.IsActiveAndEnabled && graphic is not null;
        if (graphic is not null)
        {
            if (masking)
                AddGraphic(
                    graphic,
                    clip,
                    StencilMode.Write,
                    (byte)(stencilDepth + 1),
                    !mask!.ShowMaskGraphic,
                    alpha,
                    true
                );
            else
                AddGraphic(
                    graphic,
                    clip,
                    stencilDepth > 0 ? StencilMode.Test : StencilMode.None,
                    (byte)stencilDepth,
                    false,
                    alpha,
                    false
                );
        }
        var rectMask = parts.RectMask;
        if (rectMask is not null && rectMask.IsActiveAndEnabled)
        {
            var r = (parts.Rect ?? node.Rect()).ScreenRect;
            clip = clip is { } c ? c.Intersect(r) : r;
        }
        var children = node.ChildList;
        int childDepth = masking ? stencilDepth + 1 : stencilDepth;
        for (int i = 0; i < children.Count; i++)
            Collect(children[i], false, clip, childDepth, alpha);
        if (masking)
            AddGraphic(graphic!, clip, StencilMode.Erase, (byte)(stencilDepth + 1), true, alpha, true);
    }

    /// <summary>A canvas drawn on its own still fades with the groups above it.</summary>
    static float AncestorAlpha(Node node)
    {
        float alpha = 1;
        for (var p = node.Parent; p is not null; p = p.Parent)
        {
            var g = UIParts.Of(p).Group;
            if (g is null || !g.IsActiveAndEnabled)
                continue;
            alpha *= g.Alpha;
            if (g.IgnoreParentGroups)
                break;
        }
        return alpha;
    }

    /// <summary>A canvas drawn on its own is still clipped by the rectangle masks above it (effects in scrolled cells).</summary>
    static RectF? AncestorClip(Node node)
    {
        RectF? clip = null;
        for (var p = node.Parent; p is not null; p = p.Parent)
        {
            var parts = UIParts.Of(p);
            var rm = parts.RectMask;
            if (rm is not null && rm.IsActiveAndEnabled)
            {
                var r = (parts.Rect ?? p.Rect()).ScreenRect;
                clip = clip is { } c ? c.Intersect(r) : r;
            }
        }
        return clip;
    }

    void AddGraphic(
        Graphic g,
        RectF? clip,
        StencilMode stencil,
        byte stencilRef,
        bool noColor,
        float alpha,
        bool barrier
    )
    {
        g.EnsureMesh();
        var verts = g.MeshVertices;
        var idx = g.MeshIndices;
        if (verts.Length == 0 || idx.Length == 0)
            return;
        var m = g.Node.LocalToWorld;
        float s = _scale;
        var tint = g.TintColor;
        float fade = g.FadeAlpha;
        var placed = g.Placed;
        if (!placed.Holds(g.MeshVersion, m, s, tint, fade))
            Place(placed, verts, g.MeshVersion, m, s, tint, fade);
        EnsureCapacity(verts.Length, idx.Length);
        int vStart = _vertexCount;
        placed.Vertices.AsSpan(0, placed.Count).CopyTo(_vertices.AsSpan(vStart));
        _vertexCount += placed.Count;
        var bounds = placed.Bounds;
        if (clip is { } c && !barrier && (c.Width <= 0 || c.Height <= 0 || !c.Overlaps(bounds)))
        {
            _vertexCount = vStart; // wholly clipped away
            return;
        }
        int iStart = _indexCount;
        for (int i = 0; i < idx.Length; i++)
            _indices[_indexCount++] = idx[i];
        var mat = g.MaterialForRendering;
        var texture = g.MainTexture;
        if (
            !CoversScreen
            && clip is null
            && stencil == StencilMode.None
            && !noColor
            && alpha >= 1f
            && ReferenceEquals(mat, UIMaterials.Default)
            && texture.IsOpaque
        )
            CoversScreen = OpaqueScreenQuad(vStart, iStart, verts.Length, idx.Length, bounds);
        bool plain = ReferenceEquals(mat, UIMaterials.Default);
        // Told from the picture itself, before its corners are taken to the atlas, whose pages keep no pixels.
        bool byQuads =
            plain
            && _byPicture
            && !noColor
            && stencil is StencilMode.None or StencilMode.Test
            && alpha >= 1f
            && ClassifyQuads(texture, vStart, verts.Length, iStart, idx.Length);
        if (plain && InsidePicture(vStart, verts.Length))
            texture = ToAtlas(texture, vStart, verts.Length);
        var item = new Item
        {
            Texture = texture,
            Material = plain ? null : mat,
            Clip = clip,
            Stencil = stencil,
            StencilRef = stencilRef,
            NoColor = noColor,
            Alpha = alpha,
            VertexStart = vStart,
            VertexCount = verts.Length,
            IndexStart = iStart,
            IndexCount = idx.Length,
            Bounds = bounds,
            Barrier = barrier,
        };
        if (byQuads)
            AddByQuads(item);
        else
            _items.Add(item);
    }

    // ---- quads drawn by what their picture holds ---------------------------------------------------------------

    enum QuadKind : byte
    {
        Plain,
        Clear,
        Opaque,
        Solid,
        SolidOpaque,
    }

    // Smaller quads stay in their graphic's draw: what they would spare is less than another draw costs (edges of
    // frames and rows of lists split off drew two or three times the draws for little).
    const float kLeastQuadArea = 128 * 128;

    // The most texels read to learn what a quad's picture holds there.
    const int kMostTexelsRead = 64 * 64;

    const int kMostQuads = 64;

    // Each quad's kind, told by ClassifyQuads for the graphic that AddByQuads then adds.
    readonly QuadKind[] _kinds = new QuadKind[kMostQuads];

    /// <summary>
    /// Tells what the picture holds under each quad of a graphic laid as quads, into <see cref="_kinds"/>; true when
    /// some quad gains by it (see <see cref="AddByQuads"/>).
    /// </summary>
    bool ClassifyQuads(Texture texture, int vertexStart, int vertexCount, int indexStart, int indexCount)
    {
        int quads = indexCount / 6;
        var pixels = texture.HeldPixels;
        if (
            quads == 0
            || quads > kMostQuads
            || indexCount != quads * 6
            || vertexCount != quads * 4
            || pixels is null
            || texture.Wrap != WrapMode.Clamp
            || texture.Mipmapped
            || texture is RenderTexture
        )
            return false;
        for (int q = 0; q < quads; q++)
        {
            int i = indexStart + q * 6,
                v = q * 4;
            if (
                _indices[i] != v
                || _indices[i + 1] != v + 1
                || _indices[i + 2] != v + 2
                || _indices[i + 3] != v
                || _indices[i + 4] != v + 2
                || _indices[i + 5] != v + 3
            )
                return false;
        }
        bool gains = false;
        for (int q = 0; q < quads; q++)
        {
            _kinds[q] = Classify(texture, pixels, vertexStart + q * 4);
            gains |= _kinds[q] != QuadKind.Plain;
        }
        return gains;
    }

    /// <summary>
    /// Adds a graphic of quads (four corners and two triangles each, as graphics lay them out) in runs by what each
    /// large quad's picture holds where it reads: over one colour, the texel read is left out (the colour goes to the
    /// corners, or the colour is white and the corners keep theirs); over opaque texels with opaque corners, the
    /// blend, which would give the texel itself; over clear texels, the quad, which would change nothing. Every pixel
    /// comes out as the default draws it. <see cref="ClassifyQuads"/> tells each quad's kind first, from the
    /// picture's own pixels and texture coordinates; false there when no quad gains, and the graphic is added whole.
    /// </summary>
    void AddByQuads(in Item item)
    {
        int quads = item.IndexCount / 6;
        var kinds = _kinds;
        for (int q0 = 0, q1; q0 < quads; q0 = q1)
        {
            var kind = kinds[q0];
            for (q1 = q0 + 1; q1 < quads && kinds[q1] == kind; q1++) { }
            if (kind == QuadKind.Clear)
                continue;
            int first = item.IndexStart + q0 * 6,
                count = (q1 - q0) * 6;
            for (int i = first; i < first + count; i++)
                _indices[i] -= q0 * 4;
            _items.Add(
                item with
                {
                    Material = kind switch
                    {
                        QuadKind.Opaque => UIMaterials.Opaque,
                        QuadKind.Solid => UIMaterials.Solid,
                        QuadKind.SolidOpaque => UIMaterials.SolidOpaque,
                        _ => null,
                    },
                    VertexStart = item.VertexStart + q0 * 4,
                    VertexCount = (q1 - q0) * 4,
                    IndexStart = first,
                    IndexCount = count,
                }
            );
        }
    }

    // What the picture holds under one quad: every texel that filtering may read for any point of the quad's texture
    // rectangle (a texel more on each side, and a margin for rounding), clamped at the picture's edges. A quad over one
    // colour that is not white takes that colour on its corners, which must then be white.
    QuadKind Classify(Texture texture, byte[] pixels, int at)
    {
        float x0 = float.MaxValue,
            y0 = float.MaxValue,
            x1 = float.MinValue,
            y1 = float.MinValue,
            u0 = float.MaxValue,
            v0 = float.MaxValue,
            u1 = float.MinValue,
            v1 = float.MinValue;
        bool cornersOpaque = true,
            cornersWhite = true;
        for (int i = at; i < at + 4; i++)
        {
            var v = _vertices[i];
            x0 = MathF.Min(x0, v.Position.X);
            y0 = MathF.Min(y0, v.Position.Y);
            x1 = MathF.Max(x1, v.Position.X);
            y1 = MathF.Max(y1, v.Position.Y);
            u0 = MathF.Min(u0, v.Uv.X);
            v0 = MathF.Min(v0, v.Uv.Y);
            u1 = MathF.Max(u1, v.Uv.X);
            v1 = MathF.Max(v1, v.Uv.Y);
            cornersOpaque &= v.Color.A == 255;
            cornersWhite &= v.Color == Color32.White;
        }
        if ((x1 - x0) * (y1 - y0) < kLeastQuadArea)
            return QuadKind.Plain;
        int w = texture.Width,
            h = texture.Height;
        const float margin = 1f / 64;
        int tx0 = Math.Clamp((int)MathF.Floor(u0 * w - 0.5f - margin), 0, w - 1),
            tx1 = Math.Clamp((int)MathF.Floor(u1 * w - 0.5f + margin) + 1, 0, w - 1),
            ty0 = Math.Clamp((int)MathF.Floor(v0 * h - 0.5f - margin), 0, h - 1),
            ty1 = Math.Clamp((int)MathF.Floor(v1 * h - 0.5f + margin) + 1, 0, h - 1);
        if ((tx1 - tx0 + 1) * (ty1 - ty0 + 1) > kMostTexelsRead || pixels.Length < w * h * 4)
            return QuadKind.Plain;
        int firstTexel = (ty0 * w + tx0) * 4;
        uint colour = BitConverter.ToUInt32(pixels, firstTexel);
        bool uniform = true,
            opaque = true;
        for (int y = ty0; y <= ty1 && (uniform || opaque); y++)
        for (int x = tx0; x <= tx1; x++)
        {
            int t = (y * w + x) * 4;
            uniform &= BitConverter.ToUInt32(pixels, t) == colour;
            opaque &= pixels[t + 3] == 255;
        }
        if (uniform)
        {
            var c = new Color32(
                pixels[firstTexel],
                pixels[firstTexel + 1],
                pixels[firstTexel + 2],
                pixels[firstTexel + 3]
            );
            if (c.A == 0)
                return QuadKind.Clear;
            if (c == Color32.White)
                return cornersOpaque ? QuadKind.SolidOpaque : QuadKind.Solid;
            if (cornersWhite)
            {
                for (int i = at; i < at + 4; i++)
                    _vertices[i].Color = c;
                return c.A == 255 ? QuadKind.SolidOpaque : QuadKind.Solid;
            }
        }
        return opaque && cornersOpaque ? QuadKind.Opaque : QuadKind.Plain;
    }

    // ---- quads of one colour cut around the opaque ones drawn over them -----------------------------------------

    // The most pieces a quad is cut into: each opaque quad over it takes one piece into as many as four.
    const int kMostPieces = 16;

    // Sized for the most a cut can make, so that a canvas's first cut grows neither list.
    readonly List<RectF> _pieces = new(kMostPieces);
    readonly List<RectF> _piecesCut = new(kMostPieces * 4);

    /// <summary>
    /// Cuts each quad of one colour (the veil laid over the screen under a panel, a backdrop) around the pixels that
    /// opaque quads drawn later in the list overwrite whatever lies beneath them: the middles of panels, rows and
    /// cells. The cuts run along whole pixels, between pixel centres, so that every other pixel is drawn by exactly one
    /// piece, with the same colour, as the whole quad drew it; what the opaque quads cover they write as before.
    /// </summary>
    void CutUnderOpaque()
    {
        int count = _items.Count;
        for (int n = 0; n < count - 1; n++)
        {
            var item = _items[n];
            if (
                item.NoColor
                || item.Stencil is StencilMode.Write or StencilMode.Erase
                || !UIMaterials.IsSolid(item.Material)
                || item.VertexCount != 4
                || item.IndexCount != 6
                || !RectQuad(item.VertexStart, item.IndexStart, out var whole)
                || !OneColour(item.VertexStart)
            )
                continue;
            _pieces.Clear();
            _pieces.Add(whole);
            for (int m = n + 1; m < count && _pieces.Count > 0; m++)
            {
                var over = _items[m];
                if (
                    over.NoColor
                    || over.Stencil != StencilMode.None
                    || !UIMaterials.IsOpaque(over.Material)
                    || !over.Bounds.Overlaps(whole)
                )
                    continue;
                for (int q = 0; q + 4 <= over.VertexCount && q / 4 * 6 + 6 <= over.IndexCount; q += 4)
                    if (RectQuad(over.VertexStart + q, over.IndexStart + q / 4 * 6, q, out var rect))
                        if (CoveredPixels(rect, over.Clip) is { } covered && !Cut(covered))
                            break;
            }
            if (_pieces.Count == 1 && _pieces[0] == whole)
                continue;
            var corner = _vertices[item.VertexStart];
            EnsureCapacity(_pieces.Count * 4, _pieces.Count * 6);
            int vStart = _vertexCount,
                iStart = _indexCount;
            for (int p = 0; p < _pieces.Count; p++)
            {
                var r = _pieces[p];
                int v = p * 4;
                _vertices[_vertexCount++] = corner with { Position = new Vector2(r.X, r.Y) };
                _vertices[_vertexCount++] = corner with { Position = new Vector2(r.X, r.YMax) };
                _vertices[_vertexCount++] = corner with { Position = new Vector2(r.XMax, r.YMax) };
                _vertices[_vertexCount++] = corner with { Position = new Vector2(r.XMax, r.Y) };
                _indices[_indexCount++] = v;
                _indices[_indexCount++] = v + 1;
                _indices[_indexCount++] = v + 2;
                _indices[_indexCount++] = v;
                _indices[_indexCount++] = v + 2;
                _indices[_indexCount++] = v + 3;
            }
            _items[n] = item with
            {
                VertexStart = vStart,
                VertexCount = _pieces.Count * 4,
                IndexStart = iStart,
                IndexCount = _pieces.Count * 6,
            };
        }
    }

    // The pieces with the pixels of covered taken out; false, the pieces as they were, when they would grow too many.
    bool Cut(RectF covered)
    {
        _piecesCut.Clear();
        foreach (var p in _pieces)
        {
            var c = p.Intersect(covered);
            if (c.Width <= 0 || c.Height <= 0)
            {
                _piecesCut.Add(p);
                continue;
            }
            if (c.YMax < p.YMax)
                _piecesCut.Add(RectF.FromMinMax(p.X, c.YMax, p.XMax, p.YMax));
            if (p.Y < c.Y)
                _piecesCut.Add(RectF.FromMinMax(p.X, p.Y, p.XMax, c.Y));
            if (p.X < c.X)
                _piecesCut.Add(RectF.FromMinMax(p.X, c.Y, c.X, c.YMax));
            if (c.XMax < p.XMax)
                _piecesCut.Add(RectF.FromMinMax(c.XMax, c.Y, p.XMax, c.YMax));
        }
        if (_piecesCut.Count > kMostPieces)
            return false;
        _pieces.Clear();
        _pieces.AddRange(_piecesCut);
        return true;
    }

    // How far inside a quad's edge a pixel's centre must lie to be surely the quad's.
    const float kInside = 1f / 256;

    // The pixels whose centres lie surely inside an opaque quad and its clip (the scissor drawn with it), as a
    // rectangle of whole pixels; null when there are none.
    static RectF? CoveredPixels(RectF quad, RectF? clip)
    {
        // Columns i with quad.X < i + 0.5 < quad.XMax, by a margin; the scissor keeps ceil(edge - 0.5) to its end.
        float x0 = MathF.Floor(quad.X + kInside - 0.5f) + 1,
            x1 = MathF.Ceiling(quad.XMax - kInside - 0.5f),
            y0 = MathF.Floor(quad.Y + kInside - 0.5f) + 1,
            y1 = MathF.Ceiling(quad.YMax - kInside - 0.5f);
        if (clip is { } c)
        {
            x0 = MathF.Max(x0, MathF.Ceiling(c.X - 0.5f));
            x1 = MathF.Min(x1, MathF.Ceiling(c.XMax - 0.5f));
            y0 = MathF.Max(y0, MathF.Ceiling(c.Y - 0.5f));
            y1 = MathF.Min(y1, MathF.Ceiling(c.YMax - 0.5f));
        }
        return x1 > x0 && y1 > y0 ? RectF.FromMinMax(x0, y0, x1, y1) : null;
    }

    // Four corners of an axis-aligned rectangle, the two triangles (0 1 2, 0 2 3 from the quad's first vertex) filling it.
    bool RectQuad(int vStart, int iStart, out RectF rect) => RectQuad(vStart, iStart, 0, out rect);

    bool RectQuad(int vStart, int iStart, int first, out RectF rect)
    {
        rect = default;
        for (int k = 0; k < 6; k++)
            if (
                _indices[iStart + k] - first
                != (
                    k < 3 ? k
                    : k == 3 ? 0
                    : k - 2
                )
            )
                return false;
        Vector2 a = _vertices[vStart].Position,
            b = _vertices[vStart + 1].Position,
            c = _vertices[vStart + 2].Position,
            d = _vertices[vStart + 3].Position;
        // Opposite corners share neither coordinate; the corners between them take one from each.
        bool sides =
            (b.X == a.X && b.Y == c.Y && d.X == c.X && d.Y == a.Y)
            || (b.Y == a.Y && b.X == c.X && d.Y == c.Y && d.X == a.X);
        if (!sides || a.X == c.X || a.Y == c.Y)
            return false;
        rect = RectF.FromMinMax(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y), MathF.Max(a.X, c.X), MathF.Max(a.Y, c.Y));
        return true;
    }

    bool OneColour(int vStart)
    {
        var c = _vertices[vStart].Color;
        return _vertices[vStart + 1].Color == c && _vertices[vStart + 2].Color == c && _vertices[vStart + 3].Color == c;
    }

    // The graphic's vertices to screen pixels through its matrix and the canvas scale, tinted, kept with their bounds.
    static void Place(
        PlacedMesh placed,
        ReadOnlySpan<UIVertex> verts,
        int meshVersion,
        in Matrix4x4 m,
        float s,
        Color tint,
        float fade
    )
    {
        placed.Keep(meshVersion, m, s, tint, fade, verts.Length);
        var into = placed.Vertices.AsSpan(0, verts.Length);
        bool plainTint = tint == Color.White && fade >= 1f;
        float x0 = float.MaxValue,
            y0 = float.MaxValue,
            x1 = float.MinValue,
            y1 = float.MinValue;
        for (int i = 0; i < verts.Length; i++)
        {
            var v = verts[i];
            var p = v.Position;
            var sp = new Vector2((p.X * m.M11 + p.Y * m.M21 + m.M41) * s, (p.X * m.M12 + p.Y * m.M22 + m.M42) * s);
            v.Position = sp;
            if (!plainTint)
                v.Color = Multiply(v.Color, tint, fade);
            into[i] = v;
            x0 = MathF.Min(x0, sp.X);
            y0 = MathF.Min(y0, sp.Y);
            x1 = MathF.Max(x1, sp.X);
            y1 = MathF.Max(y1, sp.Y);
        }
        placed.Bounds = RectF.FromMinMax(x0, y0, x1, y1);
    }

    // Half a pixel less than the screen would still cover every pixel's centre; stay well inside that.
    const float kCoverSlack = 0.25f;

    // One rectangle of four opaque corners, its two triangles filling it, over the whole screen.
    bool OpaqueScreenQuad(int vStart, int iStart, int vertexCount, int indexCount, RectF bounds)
    {
        if (vertexCount != 4 || indexCount != 6)
            return false;
        if (
            bounds.X > kCoverSlack
            || bounds.Y > kCoverSlack
            || bounds.XMax < UIScreen.Width - kCoverSlack
            || bounds.YMax < UIScreen.Height - kCoverSlack
        )
            return false;
        for (int i = vStart; i < vStart + 4; i++)
        {
            var v = _vertices[i];
            if (v.Color.A != 255)
                return false;
            bool cornerX = MathF.Abs(v.Position.X - bounds.X) < 1e-3f || MathF.Abs(v.Position.X - bounds.XMax) < 1e-3f;
            bool cornerY = MathF.Abs(v.Position.Y - bounds.Y) < 1e-3f || MathF.Abs(v.Position.Y - bounds.YMax) < 1e-3f;
            if (!cornerX || !cornerY)
                return false;
        }
        float area = 0;
        for (int t = 0; t < 2; t++)
        {
            var a = _vertices[vStart + _indices[iStart + t * 3]].Position;
            var b = _vertices[vStart + _indices[iStart + t * 3 + 1]].Position;
            var c = _vertices[vStart + _indices[iStart + t * 3 + 2]].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        float whole = bounds.Width * bounds.Height;
        return MathF.Abs(area - whole) <= whole * 1e-4f;
    }

    bool InsidePicture(int start, int count)
    {
        for (int i = start; i < start + count; i++)
        {
            var uv = _vertices[i].Uv;
            if (uv.X < 0 || uv.X > 1 || uv.Y < 0 || uv.Y > 1)
                return false;
        }
        return true;
    }

    // Small pictures drawn whole or in part are drawn from the interface's atlas, so that neighbours share a draw.
    Texture ToAtlas(Texture texture, int start, int count)
    {
        if (!SpriteAtlas.TryGet(texture, out var page, out var so))
            return texture;
        for (int i = start; i < start + count; i++)
        {
            var uv = _vertices[i].Uv;
            _vertices[i].Uv = new Vector2(uv.X * so.X + so.Z, uv.Y * so.Y + so.W);
        }
        return page;
    }

    static Color32 Multiply(Color32 c, Color tint, float fade)
    {
        static byte Mul(byte b, float f) => (byte)Math.Clamp((int)MathF.Round(b * f), 0, 255);
        return new Color32(Mul(c.R, tint.R), Mul(c.G, tint.G), Mul(c.B, tint.B), Mul(c.A, tint.A * fade));
    }

    static bool SameKey(in Item a, in Item b) =>
        ReferenceEquals(a.Texture, b.Texture)
        && ReferenceEquals(a.Material, b.Material)
        && a.Clip == b.Clip
        && a.Stencil == b.Stencil
        && a.StencilRef == b.StencilRef
        && a.NoColor == b.NoColor;

    void BatchAndEmit()
    {
        _batches.Clear();
        _next.Clear();
        for (int i = 0; i < _items.Count; i++)
        {
            _next.Add(-1);
            var item = _items[i];
            int target = -1;
            if (!item.Barrier)
            {
                for (int b = _batches.Count - 1; b >= 0 && b >= _batches.Count - kBatchLookBack; b--)
                {
                    var batch = _batches[b];
                    if (batch.Barrier)
                        break;
                    if (SameKey(_items[batch.FirstItem], item))
                    {
                        target = b;
                        break;
                    }
                    if (batch.Bounds.Overlaps(item.Bounds) || Touches(batch.Bounds, item.Bounds))
                        break;
                }
            }
            if (target < 0)
                _batches.Add(
                    new Batch
                    {
                        FirstItem = i,
                        LastItem = i,
                        Bounds = item.Bounds,
                        Barrier = item.Barrier,
                    }
                );
            else
            {
                var batch = _batches[target];
                _next[batch.LastItem] = i;
                batch.LastItem = i;
                batch.Bounds = Union(batch.Bounds, item.Bounds);
                _batches[target] = batch;
            }
        }

        List.Clear();
        foreach (var batch in _batches)
        {
            for (int i = batch.FirstItem; i >= 0; i = _next[i])
            {
                var item = _items[i];
                List.Alpha = item.Alpha;
                List.Clip = item.Clip;
                List.Stencil = item.Stencil;
                List.StencilRef = item.StencilRef;
                List.NoColor = item.NoColor;
                List.Add(
                    item.Texture,
                    item.Material,
                    _vertices.AsSpan(item.VertexStart, item.VertexCount),
                    _indices.AsSpan(item.IndexStart, item.IndexCount)
                );
            }
        }
        List.Alpha = 1;
        List.Clip = null;
        List.Stencil = StencilMode.None;
        List.StencilRef = 0;
        List.NoColor = false;
    }

    // Degenerate (zero-width) rectangles never "overlap"; a thin line or a mirrored quad still needs its order.
    static bool Touches(RectF a, RectF b) =>
        (a.Width == 0 || a.Height == 0 || b.Width == 0 || b.Height == 0)
        && a.X <= b.XMax
        && b.X <= a.XMax
        && a.Y <= b.YMax
        && b.Y <= a.YMax;

    static RectF Union(RectF a, RectF b) =>
        RectF.FromMinMax(
            MathF.Min(a.X, b.X),
            MathF.Min(a.Y, b.Y),
            MathF.Max(a.XMax, b.XMax),
            MathF.Max(a.YMax, b.YMax)
        );

    // Room kept on top of what the last build held, for the graphics of each node hidden now that may show at any
    // moment (the bubbles over a town's buildings may all show in one frame); a node kept for again counts once.
    readonly List<(Node Node, int Vertices, int Graphics)> _rooms = [];

    public void KeepRoom(Node hidden, int vertices, int graphics)
    {
        _rooms.RemoveAll(room => ReferenceEquals(room.Node, hidden) || !room.Node.IsAlive());
        _rooms.Add((hidden, vertices, graphics));
        KeepRooms();
    }

    void KeepRooms()
    {
        int vertices = 0,
            graphics = 0;
        foreach (var (node, v, g) in _rooms)
            if (node.IsAlive() && !node.ActiveInHierarchy)
            {
                vertices += v;
                graphics += g;
            }
        if (graphics > 0)
            Reserve(_vertexCount + vertices, _items.Count + graphics);
    }

    /// <summary>Room ahead for this many vertices and graphics, with the draw list's room for as many.</summary>
    public void Reserve(int vertices, int graphics)
    {
        int indices = vertices / 2 * 3;
        if (_vertices.Length < vertices)
            Array.Resize(ref _vertices, vertices);
        if (_indices.Length < indices)
            Array.Resize(ref _indices, indices);
        _items.EnsureCapacity(graphics);
        _batches.EnsureCapacity(graphics);
        _next.EnsureCapacity(graphics);
        List.Reserve(vertices, indices, graphics);
    }

    void EnsureCapacity(int moreVertices, int moreIndices)
    {
        if (_vertexCount + moreVertices > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + moreVertices));
        if (_indexCount + moreIndices > _indices.Length)
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + moreIndices));
    }

    // ---- pointer hits ------------------------------------------------------------------------------------------

    readonly List<RaycastResult> _hits = [];

    /// <summary>Appends every raycast target under <paramref name="screen"/>, front first.</summary>
    public void Raycast(Canvas canvas, Vector2 screen, List<RaycastResult> results)
    {
        _hits.Clear();
        int depth = 0;
        var root = canvas.Node;
        if (!PassesAncestorFilters(root, screen))
            return;
        RaycastWalk(canvas, root, true, screen, true, ref depth);
        // Later drawn is in front.
        for (int i = _hits.Count - 1; i >= 0; i--)
            results.Add(_hits[i]);
    }

    static bool PassesAncestorFilters(Node node, Vector2 screen)
    {
        for (var p = node.Parent; p is not null; p = p.Parent)
        {
            var parts = UIParts.Of(p);
            var rm = parts.RectMask;
            if (rm is not null && rm.IsActiveAndEnabled && !(parts.Rect ?? p.Rect()).ContainsScreenPoint(screen))
                return false;
            var g = parts.Group;
            if (g is not null && g.IsActiveAndEnabled)
            {
                if (!g.BlocksRaycasts)
                    return false;
                if (g.IgnoreParentGroups)
                    break;
            }
        }
        return true;
    }

    void RaycastWalk(Canvas canvas, Node node, bool isRoot, Vector2 screen, bool blocks, ref int depth)
    {
        if (!node.ActiveInHierarchy)
            return;
        var parts = UIParts.Of(node);
        if (!isRoot)
        {
            var c = parts.Canvas;
            if (c is not null && c.IsActiveAndEnabled && c.OverrideSorting)
                return;
        }
        var group = parts.Group;
        if (group is not null && group.IsActiveAndEnabled)
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        var rt = parts.Rect;
        var graphic = parts.Graphic;
        if (graphic is not null && graphic.IsActiveAndEnabled && rt is not null)
        {
            depth++;
            if (blocks && graphic.RaycastTarget && rt.ScreenToLocal(screen, out var local))
            {
                var r = rt.Rect;
                if (
                    r.Width > 0
                    && r.Height > 0
                    && local.X >= r.X
                    && local.X <= r.XMax
                    && local.Y >= r.Y
                    && local.Y <= r.YMax
                    && graphic.IsRaycastLocationValid(local)
                )
                    _hits.Add(
                        new RaycastResult
                        {
                            Node = node,
                            Graphic = graphic,
                            Canvas = canvas,
                            Depth = depth,
                            SortingOrder = canvas.SortingOrder,
                            ScreenPosition = screen,
                        }
                    );
            }
        }
        // Masks and clips stop hits on their subtree outside their rectangle.
        if (rt is not null)
        {
            var rm = parts.RectMask;
            var mask = parts.Mask;
            bool clips = (rm is not null && rm.IsActiveAndEnabled) || (mask is not null && mask.IsActiveAndEnabled);
            if (clips && !rt.ContainsScreenPoint(screen))
                return;
        }
        var children = node.ChildList;
        for (int i = 0; i < children.Count; i++)
            RaycastWalk(canvas, children[i], false, screen, blocks, ref depth);
    }
}
