using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;

namespace Dustwell.Game.UI.Widgets;

/// <summary>
/// An animated figure drawn in the interface: the current pose of the jointed figure on the node is baked into a
/// mesh of the component's own every <see cref="UIDrawBase.fixedTime"/> frames, so a throttled figure moves in steps
/// and -1 freezes it on its last pose.
/// </summary>
public sealed class UIDrawSkinMesh : UIDrawBase
{
    SkeletonFigure? meshRender;
    Mesh? _mesh;
    readonly DrawList _bake = new();
    bool _baked;
    Vector3[] _positions = [];
    Vector2[] _uvs = [];
    Color32[] _colours = [];
    int[] _indices = [];

    /// <summary>How many times a pose was baked.</summary>
    public int bakeCount { get; private set; }

    public override Texture MainTexture => Material?.MainTexture ?? meshRender?.Data?.Texture ?? Texture.White;

    protected override void OnEnable()
    {
        _mesh = new Mesh("UIDrawSkinMesh") { IsDynamic = true };
        _baked = false;
        if (meshRender is null)
        {
            meshRender = GetComponent<SkeletonFigure>();
            if (meshRender is not null)
                Material = meshRender.Material;
        }
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        _mesh = null;
        base.OnDisable();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (!_baked)
            BakeMesh();
        UIDrawMesh.FillFromMesh(vh, _mesh, Color.ToColor32());
    }

    /// <summary>Bakes the figure's current pose into the component's mesh, in the node's plane.</summary>
    void BakeMesh()
    {
        _baked = true;
        var mesh = _mesh;
        if (mesh is null)
            return;
        mesh.Clear();
        _bake.Clear();
        if (meshRender is null || meshRender.Fill(_bake, Matrix3x2.Identity) == 0)
            return;
        var vertices = _bake.Vertices;
        // The arrays are kept from bake to bake while the figure keeps its number of pieces.
        if (_positions.Length != vertices.Length)
        {
            _positions = new Vector3[vertices.Length];
            _uvs = new Vector2[vertices.Length];
            _colours = new Color32[vertices.Length];
        }
        for (int i = 0; i < vertices.Length; i++)
        {
            _positions[i] = new Vector3(vertices[i].Position, 0);
            _uvs[i] = vertices[i].Uv;
            _colours[i] = vertices[i].Color;
        }
        if (_indices.Length != _bake.IndexCount)
            _indices = new int[_bake.IndexCount];
        _bake.Indices.CopyTo(_indices);
        mesh.SetPositions(_positions);
        mesh.SetUvs(_uvs);
        mesh.SetColors(_colours);
        mesh.SetIndices(_indices);
        bakeCount++;
    }

    protected override void OnUpdateAniamtion()
    {
        _baked = false;
        SetVerticesDirty();
        if (HashAnimationEditor())
            SetMaterialDirty();
    }

    protected override void OnUpdateMatBlock() => CopyRenderProperty(null);
}
