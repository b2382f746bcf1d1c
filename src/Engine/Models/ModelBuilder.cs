using System.Runtime.CompilerServices;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Physics;
using Dustwell.Engine.Rendering;

namespace Dustwell.Engine.Models;

/// <summary>
/// Turns a compiled model into nodes: one node per model node, a <see cref="MeshRenderer"/> where there is geometry,
/// colliders, and a <see cref="Model"/> on the root that finds links and bones. Instances of one asset share its
/// meshes, and every model shares the materials it names, so the renderer sees few distinct meshes and materials.
/// </summary>
public static class ModelBuilder
{
    static readonly ConditionalWeakTable<ModelAsset, Mesh[]> s_meshes = new();
    static readonly Dictionary<string, Material> s_materials = new(StringComparer.Ordinal);
    static readonly Lock s_lock = new();

    /// <summary>Builds the model's nodes under <paramref name="parent"/>, or as a root of <paramref name="world"/>.</summary>
    public static Node Instantiate(ModelAsset asset, Node? parent = null, World? world = null)
    {
        var meshes = MeshesOf(asset);
        var materials = new Material[asset.Materials.Count];
        for (int i = 0; i < materials.Length; i++)
            materials[i] = SharedMaterial(asset.Materials[i]);
        int layer = asset.Layer.Length > 0 ? Layers.NameToLayer(asset.Layer) : -1;

        var nodes = new Node[asset.Nodes.Count];
        for (int i = 0; i < nodes.Length; i++)
        {
            var source = asset.Nodes[i];
            var node =
                i == 0
                    ? parent is null
                        ? new Node(world ?? World.Current, source.Name)
                        : new Node(source.Name, parent)
                    : new Node(source.Name, nodes[source.Parent]);
            if (layer >= 0)
                node.Layer = layer;
            node.LocalPosition = source.Position;
            node.LocalEulerAngles = source.Euler;
            node.LocalScale = source.Scale;
            if (source.Is(ModelNodeFlags.Inactive))
                node.SetActive(false);
            nodes[i] = node;
        }
        nodes[0].AddComponent<Model>().Asset = asset;
        for (int i = 0; i < nodes.Length; i++)
        {
            var source = asset.Nodes[i];
            if (source.Mesh >= 0)
            {
                var renderer = nodes[i].AddComponent<MeshRenderer>();
                renderer.Mesh = meshes[source.Mesh];
                var subs = asset.Meshes[source.Mesh].SubMeshes;
                var shared = new Material?[subs.Count];
                for (int s = 0; s < shared.Length; s++)
                    shared[s] = materials[subs[s].Material];
                renderer.SharedMaterials = shared;
            }
            switch (source.Collider.Kind)
            {
                case ModelColliderKind.Box or ModelColliderKind.Shape:
                    var box = nodes[i].AddComponent<BoxCollider>();
                    box.Center = source.Collider.Center;
                    box.Size = source.Collider.Size;
                    box.FitsShape = source.Collider.Kind == ModelColliderKind.Shape;
                    break;
                case ModelColliderKind.Sphere:
                    var sphere = nodes[i].AddComponent<SphereCollider>();
                    sphere.Center = source.Collider.Center;
                    sphere.Radius = source.Collider.Size.X;
                    break;
            }
        }
        return nodes[0];
    }

    /// <summary>The engine meshes of an asset, made once and shared by all its instances.</summary>
    public static Mesh[] MeshesOf(ModelAsset asset)
    {
        lock (s_lock)
        {
            if (s_meshes.TryGetValue(asset, out var made))
                return made;
            made = new Mesh[asset.Meshes.Count];
            for (int i = 0; i < made.Length; i++)
            {
                var source = asset.Meshes[i];
                var mesh = new Mesh(source.Name.Length > 0 ? source.Name : asset.Name);
                mesh.SetPositions(source.Positions);
                mesh.SetNormals(source.Normals);
                mesh.SetColors(source.Colors);
                mesh.SetSubMeshCount(source.SubMeshes.Count);
                for (int s = 0; s < source.SubMeshes.Count; s++)
                    mesh.SetIndices(source.SubMeshes[s].Indices, s);
                made[i] = mesh;
            }
            s_meshes.Add(asset, made);
            return made;
        }
    }

    /// <summary>The one material of that shader, keywords and queue that every model shares.</summary>
    public static Material SharedMaterial(ModelMaterial spec)
    {
        lock (s_lock)
        {
            if (s_materials.TryGetValue(spec.Key, out var material))
                return material;
            material = ShaderLibrary.CreateMaterial(spec.Shader, spec.Shader);
            material.RenderQueue = spec.RenderQueue;
            foreach (var k in spec.Keywords)
                material.EnableKeyword(k);
            s_materials[spec.Key] = material;
            return material;
        }
    }
}
