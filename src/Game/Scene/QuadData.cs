/*
 * Collects quads in plain lists and copies them into a mesh in one go. AddQuad only extends the
 * lists and marks them dirty; UpdateMesh does the upload, and only once the material has arrived.
 * The callback in SetMaterial makes the first upload, so quads may be added while the load is
 * running. Quads added later show only after the caller runs UpdateMesh again. To rebuild, call
 * Reset, add the new quads, then call UpdateMesh.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;

namespace Dustwell.Game.Scene;

/// <summary>One textured quad of a run-time mesh: four corners and their texture coordinates, drawn as the triangles (0, 1, 2) and (2, 3, 0).</summary>
public class QuadData
{
    public Vector3[] pos { get; set; } = new Vector3[4];

    public Vector2[] uv { get; set; } = new Vector2[4];
}

/// <summary>
/// A world mesh built at run time from quads, with a material that loads asynchronously; the mesh follows its quad
/// lists once the material has arrived.
/// </summary>
// Pending(shadows): the shadow layer's quad mesh takes this over with its own tests.
public class CustomMesh
{
    protected Node? _go;
    protected MeshRenderer? _renderer;
    protected Mesh? _mesh;
    protected bool _isLoaded;
    protected bool _isMeshDirty;
    protected bool _released;
    readonly List<Vector3> _vertices = [];
    readonly List<Vector2> _uvs = [];
    readonly List<int> _triangles = [];

    /// <summary>
    /// Init is virtual and runs from this constructor, so an override executes before the body of
    /// the derived class's constructor.
    /// </summary>
    public CustomMesh(string name) => Init(name);

    public Node? node => _go.IsAlive() ? _go : null;

    public MeshRenderer? renderer => _renderer;

    public Mesh? mesh => _mesh;

    public int quadCount => _vertices.Count / 4;

    public virtual void Init(string name)
    {
        _go = new Node(name);
        _mesh = new Mesh(name + "Mesh");
        _renderer = _go.AddComponent<MeshRenderer>();
        _renderer.Mesh = _mesh;
    }

    public void SetMaterial(string path) =>
        ObjectBase.loader.LoadAssetAsync<Material>(
            path,
            material =>
            {
                // The node may have been destroyed while the load was running. In that case, or
                // when no material came, _isLoaded stays false and UpdateMesh keeps doing nothing.
                if (!_go.IsAlive() || material is null)
                    return;
                OnMtlLoaded(material);
                _isLoaded = true;
                UpdateMesh();
            }
        );

    public virtual void OnMtlLoaded(Material mtl)
    {
        if (_renderer is not null)
            _renderer.SharedMaterial = mtl;
    }

    public void AddQuad(QuadData quad)
    {
        // Index of the quad's first corner. For the second quad b is 4, which gives the triangles
        // (4, 5, 6) and (6, 7, 4). Both arrays of the quad need at least four entries, or the loop
        // throws.
        int b = _vertices.Count;
        for (int i = 0; i < 4; i++)
        {
            _vertices.Add(quad.pos[i]);
            _uvs.Add(quad.uv[i]);
        }
        _triangles.AddRange([b, b + 1, b + 2, b + 2, b + 3, b]);
        _isMeshDirty = true;
    }

    public void UpdateMesh()
    {
        if (!_isLoaded || !_isMeshDirty || _released || _mesh is null)
            return;
        _mesh.Clear();
        _mesh.SetPositions([.. _vertices]);
        _mesh.SetUvs([.. _uvs]);
        var normals = new Vector3[_vertices.Count];
        // Each vertex gets a straight-up normal, whichever way its quad faces.
        Array.Fill(normals, Vector3.UnitY);
        _mesh.SetNormals(normals);
        _mesh.SetIndices([.. _triangles]);
        _isMeshDirty = false;
    }

    /// <summary>
    /// Empties the lists but not the mesh: the old geometry stays until a quad is added and
    /// UpdateMesh runs. With the dirty flag down, UpdateMesh straight after Reset returns early.
    /// </summary>
    public void Reset()
    {
        _isMeshDirty = false;
        _vertices.Clear();
        _uvs.Clear();
        _triangles.Clear();
    }

    public IReadOnlyList<Vector3> vertices => _vertices;

    public IReadOnlyList<Vector2> uvs => _uvs;

    public virtual void Activate(bool active) => _go?.SetActive(active);

    public void Deactivate()
    {
        if (!_go.IsAlive())
            return;
        _go.SetParent(null, worldPositionStays: false);
        _go.SetActive(false);
    }

    public virtual void Release()
    {
        // Blocks any further upload, including one from a material that arrives after the release.
        _released = true;
        if (_go.IsAlive())
            Node.Destroy(_go);
    }
}
