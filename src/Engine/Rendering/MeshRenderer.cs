using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.Rendering;

/// <summary>
/// Draws a mesh at its node's transform, one material per submesh (the last material serves any further submeshes).
/// Materials are shared with other renderers until <see cref="Material"/> or <see cref="Materials"/> is read, which
/// gives this renderer its own copies; per-renderer values go in the property block instead, without copying.
/// </summary>
public sealed class MeshRenderer : Component
{
    Material?[] _materials = [];
    MaterialProperties? _block;
    RenderScene? _scene;
    int _boundsTransformVersion = -1;
    int _boundsMeshVersion = -1;
    Mesh? _boundsMesh;
    Bounds _worldBounds;
    bool _ownsMaterials;
    internal int SceneIndex = -1;
    internal int DrawnFrame = -1;

    public Mesh? Mesh { get; set; }

    /// <summary>
    /// Makes now what this renderer's first drawing would make (its mesh's buffers and its materials' variants): for
    /// a copy parked ahead of its use, so that the frame it first shows in makes none of it. Nothing without a
    /// renderer drawing the scene.
    /// </summary>
    public void PrepareDrawing()
    {
        if (NodeOrNull is { } node)
            RenderScene.Of(node.World).Renderer?.Prepare(this);
    }

    /// <summary>The light map baked for this renderer, or -1 for none.</summary>
    public int LightmapIndex { get; set; } = -1;

    /// <summary>Scale (x, y) and offset (z, w) of this renderer's region of its light map.</summary>
    public System.Numerics.Vector4 LightmapScaleOffset { get; set; } = new(1, 1, 0, 0);

    /// <summary>The first shared material.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0)
                _materials = [value];
            else
                _materials[0] = value;
            _ownsMaterials = false;
        }
    }

    /// <summary>The materials by submesh, shared with whoever else holds them.</summary>
    public Material?[] SharedMaterials
    {
        get => _materials;
        set
        {
            _materials = value ?? [];
            _ownsMaterials = false;
        }
    }

    /// <summary>
    /// This renderer's own copy of its first material, made on first read and named "&lt;name&gt; (Instance)";
    /// changing it changes this renderer only.
    /// </summary>
    public Material? Material
    {
        get
        {
            MakeOwnMaterials();
            return SharedMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Own copies of all materials (see <see cref="Material"/>).</summary>
    public Material?[] Materials
    {
        get
        {
            MakeOwnMaterials();
            return _materials;
        }
        set => SharedMaterials = value;
    }

    void MakeOwnMaterials()
    {
        if (_ownsMaterials)
            return;
        var copies = new Material?[_materials.Length];
        for (int i = 0; i < copies.Length; i++)
            if (_materials[i] is { } m)
                copies[i] = new Material(m) { Name = m.Name + " (Instance)" };
        _materials = copies;
        _ownsMaterials = true;
    }

    /// <summary>Values laid over the materials for this renderer only (copied in); null clears them.</summary>
    public void SetPropertyBlock(MaterialProperties? block)
    {
        if (block is null)
        {
            _block = null;
            return;
        }
        _block ??= new MaterialProperties();
        _block.CopyFrom(block);
    }

    /// <summary>Copies this renderer's block into <paramref name="into"/> (empty when it has none).</summary>
    public void GetPropertyBlock(MaterialProperties into)
    {
        if (_block is null)
            into.Clear();
        else
            into.CopyFrom(_block);
    }

    public bool HasPropertyBlock => _block is not null;

    internal MaterialProperties? Block => _block;

    /// <summary>This renderer's own values, for those that draw it in its place; none when it has no block.</summary>
    public MaterialProperties? PropertyBlockView => _block;

    /// <summary>World-space box around the mesh.</summary>
    public Bounds Bounds
    {
        get
        {
            var node = Node;
            var mesh = Mesh;
            if (mesh is null)
                return new Bounds(node.Position, default);
            if (
                node.TransformVersion != _boundsTransformVersion
                || mesh.Version != _boundsMeshVersion
                || !ReferenceEquals(mesh, _boundsMesh)
            )
            {
                _worldBounds = mesh.Bounds.Transform(node.LocalToWorld);
                _boundsTransformVersion = node.TransformVersion;
                _boundsMeshVersion = mesh.Version;
                _boundsMesh = mesh;
            }
            return _worldBounds;
        }
    }

    /// <summary>Whether any camera drew this renderer in the latest frame.</summary>
    public bool IsVisible => _scene is not null && DrawnFrame == _scene.FrameIndex;

    /// <summary>
    /// Raised once per camera and frame before a camera that sees this renderer draws anything; the handler may draw
    /// other cameras (a mirror), which do not raise it again.
    /// </summary>
    public event Action<Camera>? WillRender;

    internal bool HasWillRender => WillRender is not null;

    internal void RaiseWillRender(Camera camera) => WillRender?.Invoke(camera);

    protected override void OnEnable()
    {
        _scene = RenderScene.Of(Node.World);
        _scene.Add(this);
    }

    protected override void OnDisable()
    {
        _scene?.Remove(this);
        _scene = null;
    }

    internal override Component CloneShallow()
    {
        var copy = (MeshRenderer)base.CloneShallow();
        copy._scene = null;
        copy.SceneIndex = -1;
        copy.DrawnFrame = -1;
        copy.WillRender = null;
        copy._materials = (Material?[])_materials.Clone();
        copy._ownsMaterials = false;
        copy._boundsTransformVersion = -1;
        if (_block is not null)
        {
            copy._block = new MaterialProperties();
            copy._block.CopyFrom(_block);
        }
        return copy;
    }
}
