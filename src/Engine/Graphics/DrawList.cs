using System.Numerics;
using System.Runtime.InteropServices;
using Dustwell.Engine.Rendering;

namespace Dustwell.Engine.Graphics;

/// <summary>One vertex of interface geometry: position in screen pixels (origin bottom-left), texture coordinates, colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct UIVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color32 Color;

    public UIVertex(Vector2 position, Vector2 uv, Color32 color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}

/// <summary>How a draw uses the stencil buffer: masks write their shape, masked content tests against it.</summary>
public enum StencilMode : byte
{
    None,
    Write,
    Test,
    Erase,
}

/// <summary>A run of indices drawn with one texture, material, clip rectangle and stencil state.</summary>
public struct DrawCommand
{
    public Texture Texture;
    public Material? Material;
    public RectF? Clip;
    public StencilMode Stencil;
    public byte StencilRef;

    /// <summary>Writes no colour, only stencil (a mask whose own picture is hidden, the erase pass of a mask).</summary>
    public bool NoColor;
    public int IndexStart;
    public int IndexCount;
}

/// <summary>
/// Interface geometry of one canvas for one frame, in painter's order. Consecutive quads that share texture, material,
/// clip and stencil merge into one command, which is what keeps a panel to a handful of draw calls.
/// </summary>
public sealed class DrawList
{
    UIVertex[] _vertices = new UIVertex[1024];
    int[] _indices = new int[1536];
    readonly List<DrawCommand> _commands = [];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>Opacity multiplied into every vertex added (a canvas group's alpha).</summary>
    public float Alpha { get; set; } = 1f;

    public RectF? Clip { get; set; }

    public StencilMode Stencil { get; set; }

    public byte StencilRef { get; set; }

    /// <summary>Commands added from now on write stencil only, not colour.</summary>
    public bool NoColor { get; set; }

    public void Clear()
    {
        VertexCount = IndexCount = 0;
        _commands.Clear();
        Alpha = 1f;
        Clip = null;
        Stencil = StencilMode.None;
        StencilRef = 0;
        NoColor = false;
    }

    /// <summary>Adds triangles: vertices plus indices relative to the first added vertex.</summary>
    public void Add(Texture texture, Material? material, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (vertices.Length == 0 || indices.Length == 0)
            return;
        EnsureCapacity(vertices.Length, indices.Length);
        int baseVertex = VertexCount;
        var dst = _vertices.AsSpan(VertexCount, vertices.Length);
        vertices.CopyTo(dst);
        if (Alpha < 1f)
            for (int i = 0; i < dst.Length; i++)
            {
                var c = dst[i].Color;
                dst[i].Color = c with { A = (byte)(c.A * Math.Clamp(Alpha, 0, 1)) };
            }
        if (LeavesPictureAsItWas(material, dst))
            return;
        VertexCount += vertices.Length;
        for (int i = 0; i < indices.Length; i++)
            _indices[IndexCount + i] = indices[i] + baseVertex;
        int start = IndexCount;
        IndexCount += indices.Length;
        if (_commands.Count > 0)
        {
            var last = _commands[^1];
            if (
                ReferenceEquals(last.Texture, texture)
                && ReferenceEquals(last.Material, material)
                && last.Clip == Clip
                && last.Stencil == Stencil
                && last.StencilRef == StencilRef
                && last.NoColor == NoColor
                && last.IndexStart + last.IndexCount == start
            )
            {
                last.IndexCount += indices.Length;
                _commands[^1] = last;
                return;
            }
        }
        _commands.Add(
            new DrawCommand
            {
                Texture = texture,
                Material = material,
                Clip = Clip,
                Stencil = Stencil,
                StencilRef = StencilRef,
                NoColor = NoColor,
                IndexStart = start,
                IndexCount = indices.Length,
            }
        );
    }

    // Geometry whose every vertex is clear, drawn with the default interface material, comes out clear at every pixel
    // (the texel times a colour of alpha 0), and that material blends by alpha and drops such fragments: it would
    // change nothing that is drawn and still cost the rasteriser its texture reads over the whole of its area (the
    // clear click catchers laid over whole panels). A mask's shape is its picture's whatever its colour, so geometry
    // that writes or erases the stencil is always kept.
    bool LeavesPictureAsItWas(Material? material, ReadOnlySpan<UIVertex> vertices)
    {
        if (Stencil is StencilMode.Write or StencilMode.Erase)
            return false;
        if (material is not null && material.Shader.Name != ShaderLibrary.UIDefault)
            return false;
        foreach (var v in vertices)
            if (v.Color.A != 0)
                return false;
        return true;
    }

    static readonly int[] s_quad = [0, 1, 2, 0, 2, 3];

    /// <summary>Adds a quad given corners bottom-left, top-left, top-right, bottom-right.</summary>
    public void AddQuad(Texture texture, Material? material, ReadOnlySpan<UIVertex> corners) =>
        Add(texture, material, corners, s_quad);

    /// <summary>Adds an axis-aligned quad covering <paramref name="rect"/> with texture coordinates <paramref name="uv"/>.</summary>
    public void AddRect(Texture texture, RectF rect, RectF uv, Color32 color, Material? material = null)
    {
        Span<UIVertex> v =
        [
            new(new(rect.X, rect.Y), new(uv.X, uv.Y), color),
            new(new(rect.X, rect.YMax), new(uv.X, uv.YMax), color),
            new(new(rect.XMax, rect.YMax), new(uv.XMax, uv.YMax), color),
            new(new(rect.XMax, rect.Y), new(uv.XMax, uv.Y), color),
        ];
        AddQuad(texture, material, v);
    }

    /// <summary>Appends every command of another list, as it stands (its vertices are already final).</summary>
    public void AppendFrom(DrawList other)
    {
        if (other.IndexCount == 0)
            return;
        EnsureCapacity(other.VertexCount, other.IndexCount);
        int baseVertex = VertexCount;
        int baseIndex = IndexCount;
        other.Vertices.CopyTo(_vertices.AsSpan(VertexCount));
        VertexCount += other.VertexCount;
        var src = other.Indices;
        for (int i = 0; i < src.Length; i++)
            _indices[IndexCount + i] = src[i] + baseVertex;
        IndexCount += src.Length;
        foreach (var c in other._commands)
        {
            var copy = c;
            copy.IndexStart += baseIndex;
            _commands.Add(copy);
        }
    }

    /// <summary>Makes room ahead for this much geometry, so that a list that will grow this far does not grow as it draws.</summary>
    public void Reserve(int vertices, int indices, int commands)
    {
        if (_vertices.Length < vertices)
            Array.Resize(ref _vertices, vertices);
        if (_indices.Length < indices)
            Array.Resize(ref _indices, indices);
        _commands.EnsureCapacity(commands);
    }

    void EnsureCapacity(int moreVertices, int moreIndices)
    {
        if (VertexCount + moreVertices > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, VertexCount + moreVertices));
        if (IndexCount + moreIndices > _indices.Length)
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, IndexCount + moreIndices));
    }
}
