/*
 * Turns one parsed model at a time into a flat node list with meshes, materials and colliders. A
 * compile starts from a root at index 0, adds the rig's bones, then walks the source nodes and the
 * pieces they name, either adding a node or baking its shapes into the nearest kept one. Only then
 * are the meshes joined and the colliders measured from them. The node and material lists belong
 * to the running compile, so one instance handles one model at a time. Faults go to the shared
 * error list, and a model that adds any comes back as null.
 */
using System.Numerics;
using Dustwell.Content;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Models;
using Dustwell.Engine.Rendering;

namespace Dustwell.Pipeline.Models;

/// <summary>
/// Composes model sources into compiled models. Pieces are other model files laid in by name with their own transform
/// and colour replacements; a figure takes its rig's bones and binds its parts to them. A node stays a node of its
/// own when something needs to find or move it (a link, a bone, a kept or inactive node, a collider, or an ancestor of
/// one); everything else is merged into the nearest such node's mesh, one submesh per material.
/// </summary>
sealed class ModelCompiler(
    IReadOnlyDictionary<string, ModelFile> files,
    ModelPalette palette,
    List<ContentError> errors
)
{
    /// <summary>Colour replacements in force: a scope's own, then its outer scope's.</summary>
    sealed class ColorScope(ColorScope? outer, Dictionary<string, (string To, int Line)> map, ModelFile file)
    {
        public readonly HashSet<string> Used = new(StringComparer.Ordinal);

        /// <summary>
        /// Applies at most one replacement per scope and hands the result outwards. With red to
        /// blue here and blue to green outside, red ends up green; with red to blue and blue to
        /// green in the same map, red stops at blue.
        /// </summary>
        public string Resolve(string name)
        {
            if (map.TryGetValue(name, out var entry))
            {
                Used.Add(name);
                name = entry.To;
            }
            return outer is null ? name : outer.Resolve(name);
        }

        /// <summary>
        /// Makes sense only after everything below the scope has been emitted, since Used fills up
        /// as shapes ask for their colours.
        /// </summary>
        public void CheckUsed(List<ContentError> errors)
        {
            foreach (var (name, (_, line)) in map)
                if (!Used.Contains(name))
                    errors.Add(new ContentError(file.File.Display, line, $"nothing below here is painted {name}"));
        }
    }

    sealed class Built
    {
        public required string Name;
        public int Parent;
        public ModelNodeFlags Flags;
        /// <summary>
        /// The same transform as Position, Euler and Scale, as a matrix. The asset stores those
        /// three; the matrix serves to measure bounds colliders.
        /// </summary>
        public Matrix4x4 Local;
        public Vector3 Position,
            Euler,
            Scale = Vector3.One;
        public SourceCollider? Collider;
        public string File = "";
        /// <summary>
        /// Keyed by index into the material list and sorted, so submeshes come out in material
        /// order.
        /// </summary>
        public readonly SortedDictionary<int, Geometry> Geometry = [];
    }

    sealed class Geometry
    {
        public readonly List<Vector3> Positions = [];
        public readonly List<Vector3> Normals = [];
        public readonly List<Color32> Colors = [];
        public readonly List<int> Indices = [];
    }

    /// <summary>
    /// Keyed by node object and kept between compiles, so a piece used by several models is
    /// examined once. It relies on source nodes not changing once compiling has begun.
    /// </summary>
    readonly Dictionary<SourceNode, bool> _needsNode = [];
    /// <summary>
    /// Names of the models being laid in, outermost first. A piece already on it would include
    /// itself without end, so it is reported instead of entered.
    /// </summary>
    readonly List<string> _pieceStack = [];
    List<Built> _nodes = null!;
    List<ModelMaterial> _materials = null!;

    public ModelAsset? Compile(ModelFile file)
    {
        _nodes = [];
        _materials = [];
        _pieceStack.Clear();
        _pieceStack.Add(file.Name);
        // The list may already hold faults of other models; the count taken here lets this compile
        // fail on its own faults alone.
        int before = errors.Count;
        _nodes.Add(
            new Built
            {
                Name = file.Name,
                Parent = -1,
                Local = Matrix4x4.Identity,
                Collider = file.Collider,
                File = file.File.Display,
            }
        );
        var scope = new ColorScope(null, [], file);
        string shader = file.Shader?.Name ?? ShaderLibrary.Lit;
        var bones = new Dictionary<string, int>(StringComparer.Ordinal);
        if (file.Rig is { } rigName)
        {
            if (!files.TryGetValue(rigName.Name, out var rig))
                Error(file, rigName.Line, $"unknown rig {rigName.Name}");
            else if (!rig.IsRig)
                Error(file, rigName.Line, $"{rigName.Name} is no rig: a rig holds bones");
            else
            {
                // Bones go in before any part, because the parts look up their parent's index by
                // bone name. Top bones hang from the root, index 0.
                foreach (var bone in rig.Nodes)
                    AddBone(rig, bone, 0, bones);
                foreach (var node in Descendants(file.Nodes))
                    if (bones.ContainsKey(node.Name))
                        Error(file, node.Line, $"{node.Name} is also a bone of the rig {rig.Name}");
            }
        }
        if (file.IsRig)
            foreach (var node in file.Nodes)
                AddBone(file, node, 0, bones);
        else
            EmitTop(file, file.Nodes, bones, scope, shader);
        // Binding is done for top nodes alone, so a bone: further down would have no effect; it is
        // reported here instead.
        foreach (var (node, bone) in NestedBones(file.Nodes))
            Error(
                file,
                bone.Line,
                $"bone: only the top nodes of a figure bind to bones ({node.Name} is inside another)"
            );
        if (errors.Count > before)
            return null;
        return Finish(file);
    }

    /// <summary>
    /// The top nodes of a model: on a figure each goes under the bone it names, and a piece made for the same rig
    /// spreads its own top nodes over the bones in the same way.
    /// </summary>
    void EmitTop(ModelFile file, List<SourceNode> nodes, Dictionary<string, int> bones, ColorScope scope, string shader)
    {
        foreach (var node in nodes)
        {
            if (
                node.Piece is { } pieceName
                && node.Bone is null
                && files.TryGetValue(pieceName.Name, out var piece)
                && piece.Rig is { } pieceRig
            )
            {
                if (file.Rig?.Name != pieceRig.Name)
                    Error(
                        file,
                        pieceName.Line,
                        $"{piece.Name} is made for the rig {pieceRig.Name}; use it on a figure of that rig"
                    );
                else if (
                    node.Shape != null
                    || node.Children.Count > 0
                    || node.Keep
                    || node.Link
                    || !node.Active
                    || node.Collider != null
                    || node.Local != Matrix4x4.Identity
                )
                    Error(
                        file,
                        node.Line,
                        $"{node.Name} lays the parts of {piece.Name} on the bones; it takes colors only"
                    );
                else if (_pieceStack.Contains(piece.Name))
                    Error(
                        file,
                        pieceName.Line,
                        $"pieces include each other: {string.Join(" > ", _pieceStack)} > {piece.Name}"
                    );
                else
                {
                    // The node naming the piece adds no node of its own; its colours live on as a
                    // scope around the piece's parts. Without colours the outer scope is passed on
                    // unchanged, and the reference test below then skips the check for unused
                    // names.
                    var inner = node.Colors.Count > 0 ? new ColorScope(scope, node.Colors, file) : scope;
                    _pieceStack.Add(piece.Name);
                    // The same bone table goes along, so the piece's parts land on the figure's
                    // bones. The shader falls back to the figure's, but colour does not: the
                    // piece's parts start from the colour of their own file.
                    EmitTop(piece, piece.Nodes, bones, inner, piece.Shader?.Name ?? shader);
                    _pieceStack.RemoveAt(_pieceStack.Count - 1);
                    if (!ReferenceEquals(inner, scope))
                        inner.CheckUsed(errors);
                }
                continue;
            }
            int parent = 0;
            if (node.Bone is { } bone)
            {
                if (file.Rig is null)
                    Error(file, bone.Line, "bone: only a figure, a model with a rig, binds parts to bones");
                else if (!bones.TryGetValue(bone.Name, out parent))
                {
                    // A rig that is unknown or holds no bones was already reported when the
                    // compile began, so the missing bone is reported only when the rig itself is
                    // good.
                    if (files.TryGetValue(file.Rig.Value.Name, out var rig) && rig.IsRig)
                        Error(file, bone.Line, $"the rig {rig.Name} has no bone {bone.Name}");
                    parent = 0;
                }
            }
            Emit(file, node, parent, Matrix4x4.Identity, scope, shader, file.Color?.Name);
        }
    }

    static IEnumerable<(SourceNode, Named)> NestedBones(List<SourceNode> top)
    {
        foreach (var n in Descendants(top.SelectMany(n => n.Children)))
            if (n.Bone is { } b)
                yield return (n, b);
    }

    /// <summary>The nodes written in one file, depth first (pieces are not looked into).</summary>
    static IEnumerable<SourceNode> Descendants(IEnumerable<SourceNode> nodes)
    {
        foreach (var n in nodes)
        {
            yield return n;
            foreach (var d in Descendants(n.Children))
                yield return d;
        }
    }

    void Error(ModelFile file, int line, string message) =>
        errors.Add(new ContentError(file.File.Display, line, message));

    void AddBone(ModelFile rig, SourceNode bone, int parent, Dictionary<string, int> bones)
    {
        int index = Add(bone, parent, ModelNodeFlags.Bone, rig.File.Display);
        // The index is recorded before the children are added, and they take it as their parent,
        // so a parent stands before its children in the node list.
        bones[bone.Name] = index;
        foreach (var child in bone.Children)
            AddBone(rig, child, index, bones);
    }

    int Add(SourceNode node, int parent, ModelNodeFlags flags, string file)
    {
        if (!node.Active)
            flags |= ModelNodeFlags.Inactive;
        if (node.Link)
            flags |= ModelNodeFlags.Link;
        _nodes.Add(
            new Built
            {
                Name = node.Name,
                Parent = parent,
                Flags = flags,
                Local = node.Local,
                Position = node.At,
                Euler = node.Turn,
                Scale = node.Scale,
                Collider = node.Collider,
                File = file,
            }
        );
        return _nodes.Count - 1;
    }

    /// <summary>Whether a node must stay a node of its own, for itself or for something below it.</summary>
    bool NeedsNode(SourceNode node)
    {
        if (_needsNode.TryGetValue(node, out var known))
            return known;
        // The provisional answer ends the recursion when a piece leads back to this node; without
        // it two pieces naming each other would recurse until the stack overflows.
        _needsNode[node] = false; // pieces that include each other are reported elsewhere
        bool needs =
            node.Keep
            || node.Link
            || !node.Active
            || node.Collider is not null
            || node.IsBone
            || node.Children.Any(NeedsNode)
            || (
                node.Piece is { } piece
                && files.TryGetValue(piece.Name, out var pieceFile)
                && pieceFile.Nodes.Any(NeedsNode)
            );
        _needsNode[node] = needs;
        return needs;
    }

    /// <summary>
    /// Walks one node and all below it. toKept carries points from the space of this node's parent
    /// into that of keptParent, the node that takes merged geometry. Shader and colour pass down
    /// until a node names its own.
    /// </summary>
    void Emit(
        ModelFile file,
        SourceNode node,
        int keptParent,
        Matrix4x4 toKept,
        ColorScope outer,
        string shader,
        string? color
    )
    {
        int target;
        Matrix4x4 toTarget;
        if (NeedsNode(node))
        {
            // toKept can be dropped here: whatever lies above a kept node is kept too, so it is
            // the identity. The node's own transform is stored on the node, and its vertices start
            // untransformed.
            target = Add(node, keptParent, ModelNodeFlags.None, file.File.Display);
            toTarget = Matrix4x4.Identity;
        }
        else
        {
            target = keptParent;
            // System.Numerics multiplies row vectors, so the left matrix acts first: the node's
            // own transform, then its parents'. For a node at (1, 0, 0) in a merged parent at (0,
            // 2, 0), without turn or scale, the origin lands on (1, 2, 0).
            toTarget = node.Local * toKept;
        }
        var scope = node.Colors.Count > 0 ? new ColorScope(outer, node.Colors, file) : outer;
        shader = node.Shader?.Name ?? shader;
        color = node.Color?.Name ?? color;

        if (node.Shape is { } shape)
        {
            if (color is null)
                Error(file, node.Line, $"{node.Name} has a shape and no color (here or on a node above it)");
            else
                AddShape(target, toTarget, shape, palette[scope.Resolve(color)], shader);
        }
        if (node.Piece is { } pieceName)
        {
            if (!files.TryGetValue(pieceName.Name, out var piece))
                Error(file, pieceName.Line, $"unknown piece {pieceName.Name}: no model of that name");
            else if (piece.IsRig)
                Error(file, pieceName.Line, $"{piece.Name} is a rig; a figure names it with rig:");
            else if (piece.Rig is { } rig)
                Error(
                    file,
                    pieceName.Line,
                    $"{piece.Name} is made for the rig {rig.Name}; it goes at the top of a figure, without bone:"
                );
            else if (_pieceStack.Contains(piece.Name))
                Error(
                    file,
                    pieceName.Line,
                    $"pieces include each other: {string.Join(" > ", _pieceStack)} > {piece.Name}"
                );
            else
            {
                _pieceStack.Add(piece.Name);
                // A piece's own shader and colour win over those passed down by the node that
                // names it. Besides these, just its nodes are taken; the layer and collider of the
                // piece's file count when it is compiled as a model itself.
                var pieceShader = piece.Shader?.Name ?? shader;
                var pieceColor = piece.Color?.Name ?? color;
                foreach (var child in piece.Nodes)
                    Emit(piece, child, target, toTarget, scope, pieceShader, pieceColor);
                _pieceStack.RemoveAt(_pieceStack.Count - 1);
            }
        }
        foreach (var child in node.Children)
            Emit(file, child, target, toTarget, scope, shader, color);
        if (!ReferenceEquals(scope, outer))
            scope.CheckUsed(errors);
    }

    void AddShape(int target, Matrix4x4 transform, Shape shape, Color32 color, string shader)
    {
        int material = MaterialIndex(shader);
        var built = _nodes[target];
        if (!built.Geometry.TryGetValue(material, out var geometry))
            built.Geometry[material] = geometry = new Geometry();
        // A negative determinant, as from a scale of [-1, 1, 1], turns the winding round, so the
        // points are reversed to keep the face on its outer side. This covers baked transforms; a
        // kept node's own scale is not in this matrix.
        bool mirrored = transform.GetDeterminant() < 0;
        foreach (var face in Shapes.Faces(shape))
        {
            var points = new Vector3[face.Length];
            for (int i = 0; i < face.Length; i++)
                points[i] = Vector3.Transform(face[i], transform);
            if (mirrored)
                Array.Reverse(points);
            // Taken from the transformed points, so uneven scaling needs no separate correction of
            // normals. A zero normal marks a face without a usable area, which is left out.
            var normal = Shapes.Normal(points);
            if (normal == Vector3.Zero)
                continue;
            // Corners are not shared between faces, so each face keeps one flat normal and colour.
            int first = geometry.Positions.Count;
            foreach (var p in points)
            {
                geometry.Positions.Add(p);
                geometry.Normals.Add(normal);
                geometry.Colors.Add(color);
            }
            // Cuts the face into a fan around its first corner, which suits convex faces. Four
            // corners starting at vertex 8 give 8, 9, 10 and 8, 10, 11.
            for (int i = 1; i + 1 < points.Length; i++)
            {
                geometry.Indices.Add(first);
                geometry.Indices.Add(first + i);
                geometry.Indices.Add(first + i + 1);
            }
        }
    }

    /// <summary>
    /// Finds or adds the material for a shader. The queue follows from the shader, so a model has
    /// one material per shader, and its index stays valid because the list only grows during a
    /// compile.
    /// </summary>
    int MaterialIndex(string shader)
    {
        int queue = shader == ShaderLibrary.Transparent ? 3000 : 2000;
        int index = _materials.FindIndex(m => m.Shader == shader && m.RenderQueue == queue);
        if (index >= 0)
            return index;
        _materials.Add(new ModelMaterial(shader, [], queue));
        return _materials.Count - 1;
    }

    ModelAsset? Finish(ModelFile file)
    {
        var meshes = new List<ModelMesh>();
        // Index of each node's mesh, or -1 for a node without geometry.
        var meshOf = new int[_nodes.Count];
        for (int i = 0; i < _nodes.Count; i++)
        {
            meshOf[i] = -1;
            var built = _nodes[i];
            if (built.Geometry.Count == 0)
                continue;
            var positions = new List<Vector3>();
            var normals = new List<Vector3>();
            var colors = new List<Color32>();
            var subs = new List<ModelSubMesh>();
            foreach (var (material, g) in built.Geometry)
            {
                // Indices count from 0 within their own geometry, so they shift by the vertices
                // already in the mesh: after a first material with 24 vertices, index 0 of the
                // second becomes 24.
                int offset = positions.Count;
                positions.AddRange(g.Positions);
                normals.AddRange(g.Normals);
                colors.AddRange(g.Colors);
                subs.Add(new ModelSubMesh(material, [.. g.Indices.Select(x => x + offset)]));
            }
            meshOf[i] = meshes.Count;
            meshes.Add(
                new ModelMesh
                {
                    Name = i == 0 ? file.Name : $"{file.Name}/{built.Name}",
                    Positions = [.. positions],
                    Normals = [.. normals],
                    Colors = [.. colors],
                    SubMeshes = subs,
                }
            );
        }
        // Measuring bounds can still fail, so errors are counted again. It reads the finished
        // meshes, which is why they are built first.
        int before = errors.Count;
        var nodes = new List<ModelNode>(_nodes.Count);
        for (int i = 0; i < _nodes.Count; i++)
        {
            var built = _nodes[i];
            nodes.Add(
                new ModelNode
                {
                    Name = built.Name,
                    Parent = built.Parent,
                    Flags = built.Flags,
                    Position = built.Position,
                    Euler = built.Euler,
                    Scale = built.Scale,
                    Mesh = meshOf[i],
                    Collider = Collider(i, meshes, meshOf),
                }
            );
        }
        if (errors.Count > before)
            return null;
        return new ModelAsset
        {
            Name = file.Name,
            Layer = file.Layer,
            Materials = _materials,
            Meshes = meshes,
            Nodes = nodes,
        };
    }

    ModelCollider Collider(int index, List<ModelMesh> meshes, int[] meshOf)
    {
        var built = _nodes[index];
        if (built.Collider is not { } c)
            return default;
        switch (c.Kind)
        {
            case ColliderKind.Box:
                // The source gives the point the box stands on, the asset its centre: at the
                // origin with size (1, 2, 1) the centre is (0, 1, 0). A sphere is raised by its
                // radius in the same way.
                return new ModelCollider(ModelColliderKind.Box, c.At + new Vector3(0, c.Size.Y / 2, 0), c.Size);
            case ColliderKind.Sphere:
                return new ModelCollider(ModelColliderKind.Sphere, c.At + new Vector3(0, c.Size.X, 0), c.Size);
        }
        // The box around every vertex below this node, in this node's space.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // Nodes below this one were added after it, so the search can start at its own index.
        for (int i = index; i < _nodes.Count; i++)
        {
            var toHere = Matrix4x4.Identity;
            int at = i;
            // Climbs towards the root, multiplying the nearer transform first. The climb stops
            // before this node's own transform is applied, which leaves the points in its space.
            // Nodes that reach the root without meeting this one are skipped.
            while (at != index && at > 0)
            {
                toHere *= _nodes[at].Local;
                at = _nodes[at].Parent;
            }
            if (at != index || meshOf[i] < 0)
                continue;
            foreach (var p in meshes[meshOf[i]].Positions)
            {
                var q = Vector3.Transform(p, toHere);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
        }
        // Still true only if no vertex was seen, as min starts at the largest float and max at the
        // smallest.
        if (min.X > max.X)
        {
            errors.Add(new ContentError(built.File, c.Line, "collider: bounds, but nothing here or below has a shape"));
            return default;
        }
        return new ModelCollider(ModelColliderKind.Shape, (min + max) / 2, max - min);
    }
}
