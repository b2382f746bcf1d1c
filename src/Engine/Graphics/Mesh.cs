using System.Numerics;
using Dustwell.Engine.Core;

namespace Dustwell.Engine.Graphics;

/// <summary>
/// Triangle geometry: positions with optional normals, texture coordinates and colours, and one index list per
/// submesh (each drawn with its own material). Any change raises <see cref="Version"/>, which the renderer uploads
/// again before the next draw, so a mesh may be rebuilt every frame.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] _positions = [];
    Vector3[]? _normals;
    Vector2[]? _uvs;
    Color32[]? _colors;
    readonly List<int[]> _submeshes = [];

    public Mesh(string name = "") => Name = name;

    public int Version { get; private set; }

    /// <summary>A hint that the mesh changes often; the renderer keeps its buffers in streaming memory.</summary>
    public bool IsDynamic { get; set; }

    public Bounds Bounds { get; set; }

    public int VertexCount => _positions.Length;

    public int SubMeshCount => _submeshes.Count;

    public ReadOnlySpan<Vector3> Positions => _positions;

    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<Vector2> Uvs => _uvs;

    public ReadOnlySpan<Color32> Colors => _colors;

    public bool HasUvs => _uvs is not null;

    public bool HasColors => _colors is not null;

    public ReadOnlySpan<int> GetIndices(int submesh) => _submeshes[submesh];

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var s in _submeshes)
                n += s.Length / 3;
            return n;
        }
    }

    /// <summary>Replaces the positions (and recomputes the bounds). Attributes of another length are dropped.</summary>
    public void SetPositions(Vector3[] positions)
    {
        _positions = positions;
        if (_normals is not null && _normals.Length != positions.Length)
            _normals = null;
        if (_uvs is not null && _uvs.Length != positions.Length)
            _uvs = null;
        if (_colors is not null && _colors.Length != positions.Length)
            _colors = null;
        RecalculateBounds();
        Version++;
    }

    public void SetNormals(Vector3[]? normals) => _normals = Checked(normals);

    public void SetUvs(Vector2[]? uvs) => _uvs = Checked(uvs);

    public void SetColors(Color32[]? colors) => _colors = Checked(colors);

    T[]? Checked<T>(T[]? values)
    {
        if (values is not null && values.Length != _positions.Length)
            throw new ArgumentException(
                $"Mesh '{Name}' has {_positions.Length} vertices, the attribute has {values.Length}."
            );
        Version++;
        return values;
    }

    /// <summary>Sets the triangle list of a submesh; submeshes up to it are created empty as needed.</summary>
    public void SetIndices(int[] indices, int submesh = 0)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices are not whole triangles.");
        foreach (int i in indices)
            if ((uint)i >= (uint)_positions.Length)
                throw new ArgumentException($"Mesh '{Name}': index {i} outside {_positions.Length} vertices.");
        while (_submeshes.Count <= submesh)
            _submeshes.Add([]);
        _submeshes[submesh] = indices;
        Version++;
    }

    public void SetSubMeshCount(int count)
    {
        while (_submeshes.Count > count)
            _submeshes.RemoveAt(_submeshes.Count - 1);
        while (_submeshes.Count < count)
            _submeshes.Add([]);
        Version++;
    }

    /// <summary>Marks in-place edits of the arrays passed in for upload.</summary>
    public void MarkChanged() => Version++;

    public void Clear()
    {
        _positions = [];
        _normals = null;
        _uvs = null;
        _colors = null;
        _submeshes.Clear();
        Bounds = default;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_positions.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = _positions[0],
            max = _positions[0];
        foreach (var p in _positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }
}
