using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;

namespace Dustwell.Game.Scene.Shadow;

/// <summary>
/// A world mesh built at run time from textured quads, with a material that arrives later: the quad lists are the
/// one source of the mesh, which is rebuilt from them only when they changed and the material is there.
/// </summary>
public class CustomMesh
{
    protected Node? _go;
    protected Mesh? _filter;
    protected MeshRenderer? _renderer;
    protected bool _isLoaded;
    protected bool _isMeshDirty;
    protected bool _released;
    protected readonly List<Vector3> _vertices;
    protected readonly List<Vector2> _uvs;
    protected readonly List<int> _triangles;

    [System.Diagnostics.CodeAnalysis.SuppressMessage(
        "Usage",
        "CA2214",
        Justification = "Init is the constructor's last step, and an override only sets up its own fields before the base's."
    )]
    public CustomMesh(string name)
    {
        _vertices = [];
        _uvs = [];
        _triangles = [];
        Init(name);
    }

    public Node? gameObject => _go;

    public MeshRenderer? renderer => _renderer;

    public Mesh? mesh => _filter;

    public bool isLoaded => _isLoaded;

    public bool isReleased => _released;

    public int vertexCount => _vertices.Count;

    public IReadOnlyList<Vector3> vertices => _vertices;

    public IReadOnlyList<Vector2> uvs => _uvs;

    public IReadOnlyList<int> triangles => _triangles;

    /// <summary>The node named after the mesh, a shared empty mesh named name + "Mesh", a renderer that takes no engine shadows.</summary>
    public virtual void Init(string name)
    {
        _go = new Node(name);
        _filter = new Mesh(name + "Mesh") { IsDynamic = true };
        _renderer = _go.AddComponent<MeshRenderer>();
        _renderer.Mesh = _filter;
    }

    /// <summary>Starts loading the material; once it arrives the lists are built into the mesh, unless the node is gone.</summary>
    public void SetMaterial(string path) =>
        ObjectBase.loader.LoadAssetAsync<Material>(
            path,
            material =>
            {
                if (!_go.IsAlive() || material is null)
                    return;
                OnMtlLoaded(material);
                _isLoaded = true;
                UpdateMesh();
            }
        );

    public virtual void OnMtlLoaded(Material mtl)
    {
        if (_renderer.IsAlive())
            _renderer.SharedMaterial = mtl;
    }

    /// <summary>Appends a quad's corners, corner 0 first, and its two triangles (0, 1, 2) and (2, 3, 0).</summary>
    public void AddQuad(QuadData quad)
    {
        int b = _vertices.Count;
        for (int i = 0; i < 4; i++)
        {
            _vertices.Add(quad.pos[i]);
            _uvs.Add(quad.uv[i]);
        }
        _triangles.Add(b);
        _triangles.Add(b + 1);
        _triangles.Add(b + 2);
        _triangles.Add(b + 2);
        _triangles.Add(b + 3);
        _triangles.Add(b);
        _isMeshDirty = true;
    }

    /// <summary>Copies the lists into the mesh, only once the material is there, when they changed, and never after the release.</summary>
    public void UpdateMesh()
    {
        if (!_isLoaded || !_isMeshDirty || _released || _filter is null)
            return;
        _filter.Clear();
        _filter.SetPositions([.. _vertices]);
        _filter.SetUvs([.. _uvs]);
        _filter.SetIndices([.. _triangles]);
        _filter.RecalculateBounds();
        _isMeshDirty = false;
    }

    /// <summary>Empties the lists and clears the dirty mark; the mesh built last stays as it is.</summary>
    public void Reset()
    {
        _isMeshDirty = false;
        _vertices.Clear();
        _uvs.Clear();
        _triangles.Clear();
    }

    public virtual void Activate(bool active) => _go?.SetActive(active);

    public void Deactivate()
    {
        if (!_go.IsAlive())
            return;
        _go.SetParent(null);
        _go.SetActive(false);
    }

    public virtual void Release()
    {
        _released = true;
        if (_go.IsAlive())
            Node.Destroy(_go);
    }
}
