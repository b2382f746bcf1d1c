using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Battle.Skill;

/// <summary>
/// Draws what a particle system, trail or line of an effect template builds each frame (billboards facing the main
/// camera, strips), through a see-through mesh of its own. The arrays are kept and only grow, so a running effect
/// makes no garbage.
/// </summary>
public sealed class SkillFxGeometry : Component
{
    // Filled and copied out within one late update: every effect shares one, grown once to the busiest effect's size
    // rather than once for each copy in the pools.
    static readonly MeshBuffer s_buffer = new();
    IWorldGeometry? _source;
    Node? _holder;
    Mesh? _mesh;
    Vector3[] _positions = [];
    Vector2[] _uvs = [];
    Color32[] _colors = [];
    int[] _indices = [];

    // Made as the effect is built, so that a copy parked ahead of a battle comes out of the pool ready to draw.
    protected override void OnCreate() => Setup();

    // A source added after this component is found on the first frame.
    protected override void OnStart()
    {
        if (_holder is null)
            Setup();
    }

    void Setup()
    {
        foreach (var component in Node.Components)
            if (component is IWorldGeometry geometry)
            {
                _source = geometry;
                break;
            }
        if (_source is null)
            return;
        _holder = new Node("geometry", Node) { Layer = Node.Layer };
        var renderer = _holder.AddComponent<MeshRenderer>();
        _mesh = new Mesh("skill effect") { IsDynamic = true };
        var material = ShaderLibrary.CreateMaterial(ShaderLibrary.Transparent, "Skill Effect");
        material.RenderQueue = 3100;
        material.MainTexture = _source.Texture ?? Texture.White;
        renderer.SharedMaterial = _source.Material ?? material;
        renderer.Mesh = _mesh;
        Grow(64, 96);
        renderer.PrepareDrawing();
    }

    /// <summary>
    /// Grows the arrays to what a particle source draws at its fullest (a quad for each particle it has room for), and
    /// the shared buffer they are filled from, so that a copy made ahead of a battle draws its first busy frame without
    /// growing them then; and has the mesh at that size uploaded now, so that the drawing's room for an upload of
    /// that size is made under the loading screen too.
    /// </summary>
    public void Reserve()
    {
        if (_mesh is null || _source is not Engine.Animation.ParticleSystem particles)
            return;
        int vertices = particles.Capacity * 4,
            indices = particles.Capacity * 6;
        s_buffer.Reserve(vertices, indices);
        if (vertices <= _positions.Length && indices <= _indices.Length)
            return;
        Grow(vertices, indices);
        _mesh.MarkChanged();
        _holder?.GetComponent<MeshRenderer>()?.PrepareDrawing();
    }

    void Grow(int vertices, int indices)
    {
        if (vertices > _positions.Length)
        {
            var size = Math.Max(vertices, _positions.Length * 2);
            _positions = new Vector3[size];
            _uvs = new Vector2[size];
            _colors = new Color32[size];
            _mesh!.SetPositions(_positions);
            _mesh.SetUvs(_uvs);
            _mesh.SetColors(_colors);
            if (_indices.Length > 0)
                _mesh.SetIndices(_indices);
        }
        if (indices > _indices.Length)
        {
            _indices = new int[Math.Max(indices, _indices.Length * 2)];
            _mesh!.SetIndices(_indices);
        }
    }

    protected override void OnLateUpdate()
    {
        if (_source is null || _holder is null || _mesh is null || AppContext.instance.mainCameraNode is not { } camera)
            return;
        _holder.Layer = Node.Layer;
        var buffer = s_buffer;
        buffer.Clear();
        _source.BuildGeometry(buffer, new GeometryView(camera.Position, camera.Right, camera.Up, camera.Forward));
        Grow(buffer.VertexCount, buffer.IndexCount);
        var positions = buffer.Positions;
        var uvs = buffer.Uvs;
        var colors = buffer.Colors;
        for (var i = 0; i < positions.Length; i++)
        {
            _positions[i] = _holder.InverseTransformPoint(positions[i]);
            _uvs[i] = uvs[i];
            _colors[i] = colors[i];
        }
        var indices = buffer.Indices;
        indices.CopyTo(_indices);
        // What is left of the arrays draws nothing.
        Array.Clear(_indices, indices.Length, _indices.Length - indices.Length);
        _mesh.RecalculateBounds();
        _mesh.MarkChanged();
    }
}
