using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.UI;

/// <summary>
/// The mesh a graphic fills: vertices in the node's own space (canvas units, pivot at the origin) and triangles.
/// </summary>
public sealed class VertexHelper
{
    readonly List<UIVertex> _vertices = [];
    readonly List<int> _indices = [];

    public int CurrentVertCount => _vertices.Count;

    public int CurrentIndexCount => _indices.Count;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void AddVert(Vector2 position, Color32 color, Vector2 uv) =>
        _vertices.Add(new UIVertex(position, uv, color));

    public void AddVert(UIVertex v) => _vertices.Add(v);

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds a quad from corners bottom-left, top-left, top-right, bottom-right.</summary>
    public void AddQuad(UIVertex bl, UIVertex tl, UIVertex tr, UIVertex br)
    {
        int i = _vertices.Count;
        _vertices.Add(bl);
        _vertices.Add(tl);
        _vertices.Add(tr);
        _vertices.Add(br);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>Adds an axis-aligned quad over <paramref name="rect"/> with texture rectangle <paramref name="uv"/>.</summary>
    public void AddRect(RectF rect, RectF uv, Color32 color) =>
        AddQuad(
            new(new(rect.X, rect.Y), new(uv.X, uv.Y), color),
            new(new(rect.X, rect.YMax), new(uv.X, uv.YMax), color),
            new(new(rect.XMax, rect.YMax), new(uv.XMax, uv.YMax), color),
            new(new(rect.XMax, rect.Y), new(uv.XMax, uv.Y), color)
        );

    public UIVertex GetVertex(int index) => _vertices[index];

    public int GetIndex(int index) => _indices[index];

    readonly List<UIVertex> _scratchVertices = [];
    readonly List<int> _scratchIndices = [];

    /// <summary>
    /// Puts copies of the current mesh behind it, one per offset in order, drawn in <paramref name="color"/> (its
    /// alpha multiplied by each vertex's own): what shadows and outlines are made of.
    /// </summary>
    public void AddCopiesBehind(ReadOnlySpan<Vector2> offsets, Color32 color)
    {
        _scratchVertices.Clear();
        _scratchVertices.AddRange(_vertices);
        _scratchIndices.Clear();
        _scratchIndices.AddRange(_indices);
        Clear();
        int n = _scratchVertices.Count;
        for (int o = 0; o <= offsets.Length; o++)
        {
            int start = _vertices.Count;
            for (int i = 0; i < n; i++)
            {
                var v = _scratchVertices[i];
                if (o < offsets.Length)
                {
                    v.Position += offsets[o];
                    v.Color = color with { A = (byte)(color.A * v.Color.A / 255) };
                }
                _vertices.Add(v);
            }
            foreach (int idx in _scratchIndices)
                _indices.Add(idx + start);
        }
    }
}

/// <summary>A component that changes the mesh of the graphic on its node (shadow, outline, a custom effect).</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}

/// <summary>A component that swaps the material of the graphic on its node (grey, a stylised look).</summary>
public interface IMaterialModifier
{
    Material GetModifiedMaterial(Material baseMaterial);
}

/// <summary>
/// Something drawn on a canvas: it fills a mesh in its node's space, with a texture, a material and a colour, and may
/// be hit by the pointer. Subclasses override <see cref="OnPopulateMesh"/> to draw their own geometry.
/// </summary>
public abstract class Graphic : Component, IRectChangeListener
{
    Color _color = Color.White;
    Material? _material;
    bool _raycastTarget = true;
    Color _tint = Color.White;
    float _fadeAlpha = 1f;

    VertexHelper _vh = new();
    UIVertex[] _meshVertices = [];
    int[] _meshIndices = [];
    int _meshVertexCount;
    int _meshIndexCount;
    bool _verticesDirty = true;
    Material? _renderMaterial;
    bool _materialDirty = true;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value)
                return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The material to draw with; null draws with the shared interface material.</summary>
    public Material? Material
    {
        get => _material;
        set
        {
            if (ReferenceEquals(_material, value))
                return;
            _material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The material before modifiers: <see cref="Material"/> or the shared interface material.</summary>
    public Material BaseMaterial => _material ?? UIMaterials.Default;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    public virtual Texture MainTexture => Texture.White;

    public RectTransform RectTransform => Node.Rect();

    /// <summary>A colour multiplied over <see cref="Color"/> by the control that owns the graphic (a pressed tint).</summary>
    public Color TintColor
    {
        get => _tint;
        set
        {
            if (_tint == value)
                return;
            _tint = value;
            Version++;
        }
    }

    /// <summary>An opacity multiplied over the colour, for a control's show and hide (a toggle's check mark).</summary>
    public float FadeAlpha
    {
        get => _fadeAlpha;
        set
        {
            if (_fadeAlpha == value)
                return;
            _fadeAlpha = value;
            Version++;
        }
    }

    /// <summary>
    /// Bumped by every change of what this graphic draws; only the canvas that draws it reads it, so a changed label
    /// rebuilds its own canvas and leaves the others' lists as they are.
    /// </summary>
    internal int Version { get; private set; }

    public void SetVerticesDirty()
    {
        _verticesDirty = true;
        Version++;
    }

    public void SetMaterialDirty()
    {
        _materialDirty = true;
        Version++;
    }

    /// <summary>Tells layout groups above that this graphic's preferred size may have changed.</summary>
    public void SetLayoutDirty()
    {
        var rt = NodeOrNull?.GetComponent<RectTransform>();
        if (rt is not null)
            LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetMaterialDirty();
        SetLayoutDirty();
    }

    public virtual void OnRectChanged() => SetVerticesDirty();

    protected override void OnEnable() => SetAllDirty();

    // A graphic that goes leaves its canvas's walk, which changes that canvas's signature alone.
    protected override void OnDisable()
    {
        Version++;
        SetLayoutDirty();
    }

    /// <summary>Fills the mesh; the default is one quad over the rectangle in <see cref="Color"/>.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        vh.AddRect(RectTransform.Rect, new RectF(0, 0, 1, 1), Color.ToColor32());
    }

    /// <summary>
    /// Whether a screen point inside the rectangle counts as a hit; override for holes or alpha tests.
    /// <paramref name="local"/> is the point in the node's space.
    /// </summary>
    public virtual bool IsRaycastLocationValid(Vector2 local) => true;

    /// <summary>The material drawn with: the base material passed through the node's material modifiers.</summary>
    public Material MaterialForRendering
    {
        get
        {
            if (!_materialDirty && _renderMaterial is not null)
                return _renderMaterial;
            var m = BaseMaterial;
            var node = NodeOrNull;
            if (node is not null)
            {
                var comps = node.Components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is IMaterialModifier mod && comps[i].IsActiveAndEnabled)
                        m = mod.GetModifiedMaterial(m);
            }
            _renderMaterial = m;
            _materialDirty = false;
            return m;
        }
    }

    /// <summary>True when the cached mesh no longer matches something outside the graphic (a rebuilt glyph texture).</summary>
    internal virtual bool MeshOutdated => false;

    internal ReadOnlySpan<UIVertex> MeshVertices => _meshVertices.AsSpan(0, _meshVertexCount);

    /// <summary>Raised whenever the cached mesh is filled anew.</summary>
    internal int MeshVersion { get; private set; }

    /// <summary>The mesh as the canvas last placed it on the screen, kept while the mesh and its placing stay.</summary>
    internal readonly PlacedMesh Placed = new();

    internal ReadOnlySpan<int> MeshIndices => _meshIndices.AsSpan(0, _meshIndexCount);

    /// <summary>Refills the cached mesh when something marked it dirty.</summary>
    internal void EnsureMesh()
    {
        if (!_verticesDirty && !MeshOutdated)
            return;
        _verticesDirty = false;
        var vh = _vh;
        vh.Clear();
        OnPopulateMesh(vh);
        // A modifier lives on the graphic's own node, so it is live whenever the graphic is drawn: asking whether it
        // is switched on, not whether it is live, gives the mesh a graphic prepared while hidden will draw.
        var comps = Node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IMeshModifier mod && comps[i].Enabled && !comps[i].IsDestroyed)
                mod.ModifyMesh(vh);
        _meshVertexCount = vh.CurrentVertCount;
        _meshIndexCount = vh.CurrentIndexCount;
        MeshVersion++;
        if (_meshVertices.Length < _meshVertexCount)
            _meshVertices = new UIVertex[Math.Max(_meshVertexCount, _meshVertices.Length * 2)];
        if (_meshIndices.Length < _meshIndexCount)
            _meshIndices = new int[Math.Max(_meshIndexCount, _meshIndices.Length * 2)];
        for (int i = 0; i < _meshVertexCount; i++)
            _meshVertices[i] = vh.GetVertex(i);
        for (int i = 0; i < _meshIndexCount; i++)
            _meshIndices[i] = vh.GetIndex(i);
    }

    /// <summary>
    /// Builds the mesh now, with room for its placing on the screen, and finds its picture's place in the interface's
    /// atlas, as a canvas does when it first draws the graphic: for a control that shows later (a hidden button), so
    /// that the frame it shows in lays out no text, draws no glyph and makes no buffer. A picture set later is placed
    /// when this is called again.
    /// </summary>
    public void Prepare()
    {
        EnsureMesh();
        Placed.Reserve(_meshVertexCount);
        if (ReferenceEquals(MaterialForRendering, UIMaterials.Default))
            SpriteAtlas.TryGet(MainTexture, out _, out _);
    }

    /// <summary>The mesh as it will be drawn, in the node's space (for tests and custom hit tests).</summary>
    public IReadOnlyList<UIVertex> GetMesh()
    {
        EnsureMesh();
        return _meshVertices.AsSpan(0, _meshVertexCount).ToArray();
    }

    protected internal override void OnCloned(CloneMap map)
    {
        _vh = new VertexHelper();
        _meshVertices = [];
        _meshIndices = [];
        _meshVertexCount = _meshIndexCount = 0;
        _verticesDirty = true;
        _materialDirty = true;
        _renderMaterial = null;
        Placed.Forget();
    }
}

/// <summary>
/// A graphic's vertices in screen pixels, tinted, with their bounds: what a canvas makes of the graphic's mesh for
/// one matrix, scale, tint and fade. A canvas rebuilt because something else moved copies them as they are.
/// </summary>
internal sealed class PlacedMesh
{
    public UIVertex[] Vertices = [];
    public int Count;
    public RectF Bounds;
    int _meshVersion = -1;
    Matrix4x4 _matrix;
    float _scale;
    Color _tint;
    float _fade;

    public bool Holds(int meshVersion, in Matrix4x4 matrix, float scale, Color tint, float fade) =>
        _meshVersion == meshVersion && _scale == scale && _fade == fade && _tint == tint && _matrix == matrix;

    public void Keep(int meshVersion, in Matrix4x4 matrix, float scale, Color tint, float fade, int count)
    {
        if (Vertices.Length < count)
            Vertices = new UIVertex[Math.Max(count, Vertices.Length * 2)];
        Count = count;
        (_meshVersion, _matrix, _scale, _tint, _fade) = (meshVersion, matrix, scale, tint, fade);
    }

    public void Reserve(int count)
    {
        if (Vertices.Length < count)
            Vertices = new UIVertex[count];
    }

    public void Forget()
    {
        _meshVersion = -1;
        Count = 0;
    }
}

/// <summary>Draws a darker copy of its graphic's mesh behind it, offset by <see cref="EffectDistance"/>.</summary>
public class Shadow : Component, IMeshModifier
{
    Color _effectColor = new(0, 0, 0, 0.5f);
    Vector2 _distance = new(1, -1);

    public Color EffectColor
    {
        get => _effectColor;
        set
        {
            _effectColor = value;
            Refresh();
        }
    }

    public Vector2 EffectDistance
    {
        get => _distance;
        set
        {
            _distance = value;
            Refresh();
        }
    }

    protected void Refresh() => NodeOrNull?.GetComponent<Graphic>()?.SetVerticesDirty();

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Refresh();

    public virtual void ModifyMesh(VertexHelper vh) => vh.AddCopiesBehind([_distance], _effectColor.ToColor32());
}

/// <summary>Draws four offset copies of its graphic's mesh behind it: an outline.</summary>
public sealed class Outline : Shadow
{
    public Outline() => EffectColor = Color.Black;

    public override void ModifyMesh(VertexHelper vh)
    {
        var d = EffectDistance;
        vh.AddCopiesBehind([new(d.X, d.Y), new(d.X, -d.Y), new(-d.X, d.Y), new(-d.X, -d.Y)], EffectColor.ToColor32());
    }
}
