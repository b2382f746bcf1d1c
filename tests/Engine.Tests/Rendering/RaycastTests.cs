/*
 * Checks ray casts against colliders whose hits can be worked out by hand. Most tests construct a
 * TestWorld, place boxes and spheres through the helpers, and cast rays that start at z = -10 and
 * run along z. They compare the node, distance, point or normal of the hit while layers, activity,
 * transforms or the FitsShape flag change. The world must be constructed before any node, because
 * the helpers pass none to the nodes they make. One further test covers the mapping between layer
 * names, numbers and masks.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Physics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Tests.Core;

namespace Dustwell.Engine.Tests.Rendering;

using Physics = Dustwell.Engine.Physics.Physics;

/// <summary>Ray casts find the nearest collider on the asked layers, with shapes following their node's transform.</summary>
[Collection("World")]
public sealed class RaycastTests
{
    /// <summary>
    /// Size is the full extent, not half of it: a size of 2 at z = 10 spans z from 9 to 11.
    /// </summary>
    static BoxCollider Box(string name, Vector3 at, Vector3 size, int layer = 0)
    {
        var node = new Node(name) { Position = at, Layer = layer };
        var box = node.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    static SphereCollider Sphere(string name, Vector3 at, float radius, int layer = 0)
    {
        var node = new Node(name) { Position = at, Layer = layer };
        var s = node.AddComponent<SphereCollider>();
        s.Radius = radius;
        return s;
    }

    static readonly Ray AlongZ = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    [Fact]
    public void Nearest_collider_wins_and_layer_masks_and_distance_limit_apply()
    {
        _ = new TestWorld();
        var far = Box("far", new Vector3(0, 0, 10), Vector3.One * 2, Layers.Ground);
        var near = Sphere("near", new Vector3(0, 0, 0), 1, Layers.Building);
        // Nearer in z than the others, but it spans x from 4.5 to 5.5, so a ray at x = 0 passes it
        // by.
        Box("aside", new Vector3(5, 0, -5), Vector3.One);

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Same(near.Node, hit.Node);
        // The ray starts at z = -10 and meets the sphere of radius 1 at z = -1, hence 9.
        Assert.Equal(9, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, -1), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        Assert.True(Physics.Raycast(AlongZ, out hit, float.PositiveInfinity, Layers.GetMask("ground")));
        Assert.Same(far.Node, hit.Node);
        Assert.Equal(new Vector3(0, 0, 9), hit.Point);

        // The first surface is 9 away, so a limit of 8.5 ends the ray short of it.
        Assert.False(Physics.Raycast(AlongZ, out _, 8.5f));
        Assert.False(Physics.Raycast(AlongZ, out _, float.PositiveInfinity, Layers.GetMask("UI")));

        var all = Physics.RaycastAll(AlongZ);
        Assert.Equal(["near", "far"], all.Select(h => h.Node.Name));

        // Colliders are taken away one at a time. An inactive node uncovers the far box, and
        // destroying that leaves only the box off to the side.
        near.Node.SetActive(false);
        Assert.True(Physics.Raycast(AlongZ, out hit));
        Assert.Same(far.Node, hit.Node);
        Node.Destroy(far);
        Assert.False(Physics.Raycast(AlongZ, out _));
    }

    [Fact]
    public void Box_follows_rotation_and_scale_of_its_node()
    {
        _ = new TestWorld();
        var box = Box("turned", new Vector3(0, 0, 0), new Vector3(1, 1, 1));
        box.Node.LocalScale = new Vector3(1, 1, 4); // 4 deep along its own z
        box.Node.EulerAngles = new Vector3(0, 90, 0); // its z now lies along world x
        var fromLeft = new Ray(new Vector3(-10, 0, 0), Vector3.UnitX);
        Assert.True(Physics.Raycast(fromLeft, out var hit));
        // The depth of 4 now lies along x, reaching 2 to each side, so the ray from x = -10 meets
        // the face at -2 after 8.
        Assert.Equal(-2, hit.Point.X, 3);
        Assert.Equal(8, hit.Distance, 3);
        // Compared within a tolerance, since turning the box leaves small rounding errors in the
        // normal.
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-4f, hit.Normal.ToString());
        Assert.True(Physics.Raycast(AlongZ, out hit));
        // Across the turned box the extent along world z is 1, so its face is at -0.5. The next
        // ray, at y = 0.6, clears the top at 0.5.
        Assert.Equal(-0.5f, hit.Point.Z, 3);
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0.6f, -10), Vector3.UnitZ), out _));
    }

    [Fact]
    public void Ray_through_the_middle_of_the_town_view_hits_the_ground_where_the_camera_looks()
    {
        var w = new TestWorld();
        var camera = DemoScene.TownCamera(w.World);
        var ground = new Node("Ground") { Layer = Layers.Ground };
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(200, 0.01f, 200);
        // This large box encloses the point looked at and would get in the way, but its UI layer
        // is outside the ground mask.
        Box("ClickArea", new Vector3(-2.3f, 0, 13.8f), Vector3.One * 100, Layers.UI);
        var ray = camera.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(
            Physics.Raycast(ray, out var hit, camera.FarClipPlane - camera.NearClipPlane, Layers.GetMask("ground"))
        );
        Assert.InRange(hit.Point.X, -2.6f, -2.0f);
        Assert.InRange(hit.Point.Z, 13.5f, 14.1f);
    }

    [Fact]
    public void Layers_translate_between_names_and_numbers()
    {
        Assert.Equal(5, Layers.NameToLayer("UI"));
        Assert.Equal("ground", Layers.LayerToName(Layers.Ground));
        // Names match by case: "ground" is a layer, while "Ground" is unknown and gives -1. An
        // unknown name adds no bit to a mask.
        Assert.Equal(-1, Layers.NameToLayer("Ground"));
        Assert.Equal((1 << Layers.Building) | (1 << Layers.DynamicObject), Layers.GetMask("Building", "DynamicObject"));
        Assert.Equal(0, Layers.GetMask("nope"));
    }

    /// <summary>A wall of one quad across x from -w to w and y from 0 to h, facing along z, at the node's origin.</summary>
    static Node Wall(string name, Node parent, float x, float w, float h)
    {
        var node = new Node(name) { LocalPosition = new Vector3(x, 0, 0) };
        // Keeps the local position as set, so x is an offset from the parent. The wall is 2 * w
        // wide.
        node.SetParent(parent, worldPositionStays: false);
        var mesh = new Mesh(name);
        mesh.SetPositions([new(-w, 0, 0), new(-w, h, 0), new(w, h, 0), new(w, 0, 0)]);
        mesh.SetIndices([0, 1, 2, 0, 2, 3]);
        node.AddComponent<MeshRenderer>().Mesh = mesh;
        return node;
    }

    [Fact]
    public void A_box_that_fits_its_shape_is_hit_only_where_its_triangles_are_drawn()
    {
        _ = new TestWorld();
        // In front: a low front with a steeple at its right end, inside one box around both; behind, a plain box.
        var chapel = Box("chapel", new Vector3(0, 0, 0), new Vector3(4, 6, 1));
        // Raised by half its height, the box spans y from 0 to 6, with its foot level with the
        // walls.
        chapel.Center = new Vector3(0, 3, 0);
        chapel.FitsShape = true;
        // The front covers x from -2 to 2 up to y = 2, and the steeple x from 1 to 2 up to y = 6.
        // Both stand at z = 0, so a hit on them is 10 away, whereas the box's own face would be
        // 9.5 away.
        Wall("front", chapel.Node, 0, 2, 2);
        Wall("steeple", chapel.Node, 1.5f, 0.5f, 6);
        var hall = Box("hall", new Vector3(0, 4, 5), new Vector3(6, 8, 2));

        (float X, float Y, string Hit, float Distance)[] cases =
        [
            (0, 1, "chapel", 10), // the chapel's front
            (1.5f, 5, "chapel", 10), // its steeple
            (-1, 4, "hall", 14), // the air above the front, beside the steeple: the hall behind
            (-1.5f, 4.5f, "hall", 14),
        ];
        foreach (var (x, y, name, distance) in cases)
        {
            Assert.True(Physics.Raycast(new Ray(new Vector3(x, y, -10), Vector3.UnitZ), out var hit), name);
            // Position and name are part of the compared tuple so that a failure tells which case
            // it was.
            Assert.Equal((x, y, name, distance), (x, y, hit.Node.Name, MathF.Round(hit.Distance, 3)));
        }
        // The plain box is hit wherever the ray enters it; so is the chapel's box until it fits its shape.
        chapel.FitsShape = false;
        // The same ray as the third case, which passed over the front to the hall while the flag
        // was set.
        Assert.True(Physics.Raycast(new Ray(new Vector3(-1, 4, -10), Vector3.UnitZ), out var box));
        Assert.Same(chapel.Node, box.Node);
        Assert.NotSame(hall.Node, box.Node);
    }
}
