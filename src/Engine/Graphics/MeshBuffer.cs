using System.Numerics;

namespace Dustwell.Engine.Graphics;

/// <summary>
/// Triangles rebuilt every frame on the CPU (particle billboards, trails, lines): world positions, texture
/// coordinates, colours and indices in growable arrays that are reused, so refilling allocates nothing once they are
/// large enough. The renderer draws the first <see cref="IndexCount"/> indices with the source's material.
/// </summary>
public sealed class MeshBuffer
{
    Vector3[] _positions = new Vector3[64];
    Vector2[] _uvs = new Vector2[64];
    Color32[] _colors = new Color32[64];
    int[] _indices = new int[96];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>Raised by every change, so that an uploaded copy knows when to refresh.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, VertexCount);

    public ReadOnlySpan<Vector2> Uvs => _uvs.AsSpan(0, VertexCount);

    public ReadOnlySpan<Color32> Colors => _colors.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    public void Clear()
    {
        VertexCount = IndexCount = 0;
        Version++;
    }

    /// <summary>
    /// Grows the arrays to hold at least this many vertices and indices, so that a fill of that size made later grows
    /// nothing then; what they hold is kept.
    /// </summary>
    public void Reserve(int vertices, int indices)
    {
        if (vertices > _positions.Length)
        {
            int size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)vertices);
            Array.Resize(ref _positions, size);
            Array.Resize(ref _uvs, size);
            Array.Resize(ref _colors, size);
        }
        if (indices > _indices.Length)
            Array.Resize(ref _indices, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)indices));
    }

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector2 uv, Color32 color)
    {
        if (VertexCount == _positions.Length)
        {
            int size = _positions.Length * 2;
            Array.Resize(ref _positions, size);
            Array.Resize(ref _uvs, size);
            Array.Resize(ref _colors, size);
        }
        _positions[VertexCount] = position;
        _uvs[VertexCount] = uv;
        _colors[VertexCount] = color;
        Version++;
        return VertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (IndexCount + 3 > _indices.Length)
            Array.Resize(ref _indices, _indices.Length * 2);
        _indices[IndexCount++] = a;
        _indices[IndexCount++] = b;
        _indices[IndexCount++] = c;
        Version++;
    }

    /// <summary>Adds a quad of corners bottom-left, top-left, top-right, bottom-right with a texture rectangle.</summary>
    public void AddQuad(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, RectF uv, Color32 color)
    {
        int i = AddVertex(bl, new Vector2(uv.X, uv.Y), color);
        AddVertex(tl, new Vector2(uv.X, uv.YMax), color);
        AddVertex(tr, new Vector2(uv.XMax, uv.YMax), color);
        AddVertex(br, new Vector2(uv.XMax, uv.Y), color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }
}

/// <summary>Where a camera stands and how it is turned, for geometry that faces it.</summary>
public readonly record struct GeometryView(Vector3 Position, Vector3 Right, Vector3 Up, Vector3 Forward);

/// <summary>
/// A component whose world-space triangles are rebuilt for each camera that draws it (particles, trails, lines). The
/// renderer asks live components on visible layers to fill a buffer and draws it with their material and texture.
/// </summary>
public interface IWorldGeometry
{
    Material? Material { get; }

    /// <summary>The texture to draw with when the material has none (or there is no material).</summary>
    Texture? Texture { get; }

    /// <summary>Appends this frame's triangles, in world space, as seen from the view.</summary>
    void BuildGeometry(MeshBuffer buffer, in GeometryView view);
}
