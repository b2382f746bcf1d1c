/*
 * Checks the path from a compiled model asset to live nodes and to bytes and back. Figure() makes
 * one small asset by hand, which the tests here and the figure model tests share. ModelBuilder
 * turns it into a node tree whose Model component looks up links and bones by name. The tests then
 * compare instances and clones, play a clip on a bone, and write and read the asset, including
 * damaged input.
 */
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Models;
using Dustwell.Engine.Physics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Tests.Core;

namespace Dustwell.Engine.Tests.Models;

/// <summary>Compiled models turned into nodes: tree, renderers, colliders, links, bones, clones and clips.</summary>
[Collection("World")]
public sealed class ModelBuilderTests
{
    /// <summary>
    /// A small figure: a root with a body mesh (two materials), a rig of hips > chest > hand_r (a link), an inactive
    /// lamp with its own mesh, and a box collider on the root.
    /// </summary>
    internal static ModelAsset Figure()
    {
        // A unit square in the z = 0 plane whose normals face -z. Each submesh repeats the same
        // two triangles with its own number as material index, so two submeshes make four
        // triangles over four shared vertices.
        ModelMesh Quad(string name, int submeshes)
        {
            var positions = new Vector3[] { new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0) };
            return new ModelMesh
            {
                Name = name,
                Positions = positions,
                Normals = [.. positions.Select(_ => -Vector3.UnitZ)],
                Colors = [.. positions.Select(_ => new Color32(200, 100, 50))],
                SubMeshes = [.. Enumerable.Range(0, submeshes).Select(s => new ModelSubMesh(s, [0, 1, 2, 0, 2, 3]))],
            };
        }
        // Nodes refer to each other and to meshes by list index: hand_r has Parent 2, the chest,
        // and lamp has Mesh 1, the second quad. Inserting a node or mesh shifts these numbers, and
        // each parent here stands before its children.
        return new ModelAsset
        {
            Name = "figure",
            Layer = "DynamicObject",
            Materials = [new(ShaderLibrary.Lit, []), new(ShaderLibrary.Unlit, [])],
            Meshes = [Quad("figure", 2), Quad("figure/lamp", 1)],
            Nodes =
            [
                new()
                {
                    Name = "figure",
                    Mesh = 0,
                    Collider = new(ModelColliderKind.Box, new Vector3(0, 1, 0), new Vector3(1, 2, 1)),
                },
                new()
                {
                    Name = "hips",
                    Parent = 0,
                    Flags = ModelNodeFlags.Bone,
                    Position = new Vector3(0, 1, 0),
                },
                new()
                {
                    Name = "chest",
                    Parent = 1,
                    Flags = ModelNodeFlags.Bone,
                    Position = new Vector3(0, 0.5f, 0),
                },
                new()
                {
                    Name = "hand_r",
                    Parent = 2,
                    Flags = ModelNodeFlags.Bone | ModelNodeFlags.Link,
                    Position = new Vector3(0.5f, 0, 0),
                    Euler = new Vector3(0, 90, 0),
                },
                new()
                {
                    Name = "lamp",
                    Parent = 0,
                    Flags = ModelNodeFlags.Inactive,
                    Mesh = 1,
                    Scale = new Vector3(2),
                },
            ],
        };
    }

    [Fact]
    public void Building_makes_the_node_tree_with_transforms_layers_active_flags_renderers_and_colliders()
    {
        var w = new TestWorld();
        var asset = Figure();
        var root = ModelBuilder.Instantiate(asset, world: w.World);

        Assert.Equal("figure", root.Name);
        var hand = root.Find("hips/chest/hand_r");
        Assert.NotNull(hand);
        // The parents are not rotated, so the offsets just add up: 1 for the hips and 0.5 for the
        // chest in y, then 0.5 for the hand in x.
        Assert.True(Mathx.Approximately(new Vector3(0.5f, 1.5f, 0), hand.Position), hand.Position.ToString());
        Assert.True(Mathx.Approximately(new Vector3(0, 90, 0), hand.LocalEulerAngles));
        // The layer is named once on the asset and must reach each node, the inactive lamp
        // included.
        Assert.All(root.DescendantsAndSelf(), n => Assert.Equal(Layers.DynamicObject, n.Layer));

        var lamp = root.Find("lamp")!;
        Assert.False(lamp.ActiveSelf);
        Assert.Equal(new Vector3(2), lamp.LocalScale);

        var body = root.GetComponent<MeshRenderer>()!;
        Assert.Equal(2, body.Mesh!.SubMeshCount);
        // Two submeshes of two triangles each.
        Assert.Equal(4, body.Mesh.TriangleCount);
        Assert.Equal([ShaderLibrary.Lit, ShaderLibrary.Unlit], body.SharedMaterials.Select(m => m!.Shader.Name));
        // A node that names no mesh gets no renderer.
        Assert.Null(root.Find("hips")!.GetComponent<MeshRenderer>());

        var box = root.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(0, 1, 0), box.Center);
        Assert.Equal(new Vector3(1, 2, 1), box.Size);
        // The ray starts in front of the box at its centre height and meets the face at z = -0.5.
        // No frame has run yet, so the collider must be known to physics as soon as the model is
        // built.
        var hit = PhysicsScene.Of(w.World).Raycast(new Ray(new Vector3(0, 1, -5), Vector3.UnitZ), out var info);
        Assert.True(hit);
        Assert.Same(root, info.Collider.Node);
    }

    [Fact]
    public void Instances_share_meshes_and_materials_and_each_finds_its_own_links_and_bones()
    {
        var w = new TestWorld();
        var asset = Figure();
        var first = ModelBuilder.Instantiate(asset, world: w.World);
        var second = ModelBuilder.Instantiate(asset, parent: new Node(w.World, "holder"));
        Assert.Equal("holder/figure", second.Path);
        // Same reference, not just equal content: building the asset a second time must reuse the
        // mesh made for the first.
        Assert.Same(first.GetComponent<MeshRenderer>()!.Mesh, second.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Same(
            first.GetComponent<MeshRenderer>()!.SharedMaterials[0],
            second.GetComponent<MeshRenderer>()!.SharedMaterials[0]
        );

        // A clone must resolve names to its own nodes. If it kept the source's references, Link
        // would return the first figure's hand and the Same check would fail.
        var clone = Node.Instantiate(first);
        foreach (var (model, root) in new[] { (first, first), (second, second), (clone, clone) })
        {
            var m = model.GetComponent<Model>()!;
            Assert.Same(root.Find("hips/chest/hand_r"), m.Link("hand_r"));
            Assert.Same(root.Find("hips/chest"), m.Bone("chest"));
            Assert.Null(m.Link("chest")); // a bone that is no link
            // The lamp is a node of the model but carries no Bone flag, so asking for it gives
            // null.
            Assert.Null(m.Bone("lamp"));
        }
        Assert.Equal(["hand_r"], first.GetComponent<Model>()!.LinkNames);
        // The names come in the order of the asset's node list.
        Assert.Equal(["hips", "chest", "hand_r"], first.GetComponent<Model>()!.BoneNames);
        Assert.Equal("hips/chest", first.GetComponent<Model>()!.BonePath("chest"));
    }

    [Fact]
    public void A_clip_addressing_bones_by_path_moves_the_bone_and_what_hangs_on_its_links()
    {
        var w = new TestWorld();
        var root = ModelBuilder.Instantiate(Figure(), world: w.World);
        var gun = new Node(w.World, "gun");
        var model = root.GetComponent<Model>()!;
        // Without keeping its world position the gun keeps its local one, zero, and so sits
        // exactly on the hand.
        gun.SetParent(model.Link("hand_r"), worldPositionStays: false);

        // BonePath gives "hips/chest", relative to the model's root, so the player has to sit on
        // that root for the channel to find its bone.
        var clip = new Clip("raise").AddChannel(model.BonePath("chest")!, "euler.z", Curve.Linear(0, 0, 1, 90));
        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(clip, "raise");
        player.Play("raise");
        // Enough frames to bring the one-second clip to its last key, where the chest stands at
        // the full 90 degrees.
        w.Frames(61);

        // The chest turned 90 degrees about z: the hand, 0.5 out along x, now points along the chest's rotated x.
        var expected = new Vector3(0, 1.5f, 0) + Vector3.Transform(new Vector3(0.5f, 0, 0), Mathx.FromEuler(0, 0, 90));
        // The gun hangs on the hand without an offset of its own, so its position shows that the
        // turn passed from chest to hand to gun.
        Assert.True(Vector3.Distance(expected, gun.Position) < 1e-3f, gun.Position.ToString());
    }

    [Fact]
    public void Assets_round_trip_through_bytes_and_damaged_bytes_are_refused()
    {
        var asset = Figure();
        var bytes = asset.ToBytes();
        var back = ModelAsset.FromBytes(bytes);
        Assert.Equal(asset.Name, back.Name);
        Assert.Equal(asset.Layer, back.Layer);
        // Materials are matched by Key rather than by the records themselves.
        Assert.Equal(asset.Materials, back.Materials, (a, b) => a.Key == b.Key);
        Assert.Equal(asset.Nodes.Count, back.Nodes.Count);
        for (int i = 0; i < asset.Nodes.Count; i++)
        {
            var (a, b) = (asset.Nodes[i], back.Nodes[i]);
            Assert.Equal(
                (a.Name, a.Parent, a.Flags, a.Position, a.Euler, a.Scale, a.Mesh),
                (b.Name, b.Parent, b.Flags, b.Position, b.Euler, b.Scale, b.Mesh)
            );
            Assert.Equal(a.Collider, b.Collider);
        }
        for (int i = 0; i < asset.Meshes.Count; i++)
        {
            var (a, b) = (asset.Meshes[i], back.Meshes[i]);
            Assert.Equal(a.Positions, b.Positions);
            Assert.Equal(a.Colors, b.Colors);
            // Normals are allowed a small difference after reading, while positions and colors
            // must come back exactly.
            Assert.All(b.Normals.Zip(a.Normals), p => Assert.True(Vector3.Distance(p.First, p.Second) < 0.01f));
            Assert.Equal(
                a.SubMeshes.Select(s => (s.Material, string.Join(',', s.Indices))),
                b.SubMeshes.Select(s => (s.Material, string.Join(',', s.Indices)))
            );
        }
        // Writing the asset that was read gives the same bytes, so whatever rounding the normals
        // take does not build up over repeated trips.
        Assert.Equal(bytes, back.ToBytes());

        Assert.Throws<InvalidDataException>(() => ModelAsset.FromBytes(bytes[..(bytes.Length / 2)]));
        // Replaces the first four bytes and leaves the rest whole, so only the file's opening mark
        // can cause the refusal.
        Assert.Throws<InvalidDataException>(() => ModelAsset.FromBytes([.. "JUNK"u8, .. bytes[4..]]));
        // An index past the mesh's vertices: the last mesh's last index is its final two bytes before the nodes.
        var broken = (byte[])bytes.Clone();
        int lastIndex = LastIndexOffset(asset, bytes);
        // The index was 3, the last of a quad's. With 0xFF in either of its two bytes it is at
        // least 255, far beyond the mesh's four vertices.
        broken[lastIndex] = 0xFF;
        Assert.Throws<InvalidDataException>(() => ModelAsset.FromBytes(broken));
    }

    /// <summary>Where the last 16-bit index of the last mesh lies: just before the node list starts.</summary>
    static int LastIndexOffset(ModelAsset asset, byte[] bytes)
    {
        // Writes the asset again with an empty node list, so its length shows where the meshes end
        // without this test having to parse the format.
        var withoutNodes = new ModelAsset
        {
            Name = asset.Name,
            Layer = asset.Layer,
            Materials = asset.Materials,
            Meshes = asset.Meshes,
            Nodes = [],
        }.ToBytes();
        // Same bytes up to the node count, which is one byte (0) at the end of this shorter form.
        Assert.Equal(bytes[..(withoutNodes.Length - 1)], withoutNodes[..^1]);
        // The last byte is the node count and the two before it are the index, so the index starts
        // three bytes from the end.
        return withoutNodes.Length - 3;
    }
}
