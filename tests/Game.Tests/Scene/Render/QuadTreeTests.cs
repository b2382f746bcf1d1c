/*
 * Tests the quad tree that stores static render entries by their bounds and returns those a camera
 * sees. Most tests drive RenderQuadTree directly through Insert, Query and Remove with a capacity
 * of four, while the test of moved bounds goes through the SceneQuadTree component. An entry can
 * sit in several child nodes at once, so queries must drop repeats and removal must reach each
 * copy.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.Scene.Render;
using Dustwell.Game.Tests.App;

namespace Dustwell.Game.Tests.Scene.Render;

/// <summary>The quad tree of static entries: splitting at capacity, border entries, culling by the camera, moves.</summary>
[Collection("App")]
public sealed class QuadTreeTests
{
    static readonly Mesh s_mesh = Primitives.Box(Vector3.One, Color32.White);
    static readonly Material s_material = ShaderLibrary.CreateMaterial(ShaderLibrary.Unlit);

    /// <summary>
    /// The second Bounds argument is a half size, so the default 0.5 gives a box one unit wide,
    /// matching the mesh.
    /// </summary>
    static QuadTreeRenderObject Entry(Vector3 center, float half = 0.5f, int id = 0) =>
        new(new Bounds(center, new Vector3(half)), s_mesh, s_material, Matrix4x4.CreateTranslation(center)) { id = id };

    /// <summary>A camera high above (x, z) looking straight down, seeing about 10 units across.</summary>
    static Camera CameraAbove(World world, float x, float z)
    {
        // From a height of 20 with a 30 degree field of view, the ground seen is 2 x 20 x
        // tan(15°), about 10.7 units across.
        var camera = new Node(world, "cam")
        {
            Position = new Vector3(x, 20, z),
            EulerAngles = new Vector3(90, 0, 0),
        }.AddComponent<Camera>();
        camera.FieldOfView = 30;
        camera.Aspect = 1;
        return camera;
    }

    [Fact]
    public void The_fifth_entry_splits_a_full_node_and_goes_to_every_child_it_touches()
    {
        var tree = new RenderQuadTree(new Bounds(Vector3.Zero, new Vector3(8, 5, 8)), 4);
        // These lie at x -4 to -1, all inside the (-x, -z) quadrant, and fill the root without
        // splitting it.
        for (int i = 0; i < 4; i++)
            tree.Insert(Entry(new Vector3(-4 + i, 0, -4), id: i));
        Assert.Null(tree.rootNode.childs);
        // On the border of all four quadrants.
        var fifth = Entry(Vector3.Zero, id: 5);
        tree.Insert(fifth);
        // The root keeps its first four entries after the split; only later ones go down to the
        // children.
        Assert.Equal(4, tree.rootNode.contentList!.Count);
        Assert.All(tree.rootNode.childs!, c => Assert.Equal([fifth], c.contentList!));
        // One inside quadrant (+x, +z) only.
        var sixth = Entry(new Vector3(4, 0, 4), id: 6);
        tree.Insert(sixth);
        // Child indices add 1 for the +x side and 2 for the +z side, so 3 is the (+x, +z)
        // quadrant.
        Assert.Equal([fifth, sixth], tree.rootNode.childs![3].contentList!);
        Assert.Single(tree.rootNode.childs![0].contentList!);
        // The children halve x and z and keep the full height.
        Assert.Equal(new Bounds(new Vector3(-4, 0, -4), new Vector3(4, 5, 4)), tree.rootNode.childs![0].bounds);
        Assert.Equal(new Bounds(new Vector3(4, 0, -4), new Vector3(4, 5, 4)), tree.rootNode.childs![1].bounds);
        Assert.Equal(new Bounds(new Vector3(-4, 0, 4), new Vector3(4, 5, 4)), tree.rootNode.childs![2].bounds);
    }

    [Fact]
    public void Boxes_that_only_touch_intersect_and_entries_outside_the_root_are_left_out()
    {
        var tree = new RenderQuadTree(new Bounds(Vector3.Zero, new Vector3(8, 5, 8)), 4);
        tree.Insert(Entry(new Vector3(8.5f, 0, 0), id: 1)); // its face lies on the root's face
        // Its near face is at 8.6 - 0.5 = 8.1, beyond the root's 8, so Insert drops it without
        // throwing.
        tree.Insert(Entry(new Vector3(8.6f, 0, 0), id: 2));
        Assert.Equal([1], tree.rootNode.contentList!.Select(e => e.id));
    }

    [Fact]
    public void A_query_returns_what_the_camera_sees_once_each_and_skips_hidden_entries()
    {
        using var app = new AppWorld();
        var tree = new RenderQuadTree(new Bounds(Vector3.Zero, new Vector3(100, 5, 100)), 4);
        var near = new List<QuadTreeRenderObject>();
        for (int i = 0; i < 6; i++)
        {
            var e = Entry(new Vector3(i - 3, 0, 0), id: i);
            near.Add(e);
            tree.Insert(e);
        }
        var far = Entry(new Vector3(60, 0, 60), id: 99);
        tree.Insert(far);
        // Inserted after the root has split, this entry lies in all four children, so a query
        // meets it four times.
        var onBorder = Entry(new Vector3(0, 0, 0), 0.5f, 50);
        tree.Insert(onBorder);
        // Hiding happens after insertion, so the flag has to be read at query time.
        near[2].isHide = true;

        var seen = tree.Query(CameraAbove(app.World, 0, 0));
        Assert.Equal(seen.Count, seen.Distinct().Count());
        Assert.DoesNotContain(far, seen);
        Assert.DoesNotContain(near[2], seen);
        Assert.Contains(onBorder, seen);
        // Five of the six near entries are visible, plus the one on the border.
        Assert.Equal(6, seen.Count);
        // Query refills and returns the same list, so seen now holds the second camera's result. A
        // caller that wants to keep a result must copy it before querying again.
        Assert.Same(seen, tree.Query(CameraAbove(app.World, 60, 60)));
        Assert.Equal([far], seen);
    }

    [Fact]
    public void An_entry_given_new_bounds_is_found_where_it_now_is()
    {
        using var app = new AppWorld();
        var holder = new Node(app.World, "statics").AddComponent<SceneQuadTree>();
        // Building from no renderers still creates the tree, which the test then fills by hand.
        holder.Build([], quadTree: true);
        // Enough entries in one corner to split the root, then the moved one.
        for (int i = 0; i < 8; i++)
        {
            var e = Entry(new Vector3(-100 + i, 0, -100), id: i);
            // The entry goes into both the tree and renderObjList, since Build received nothing to
            // register.
            holder.quadTree!.Insert(e);
            holder.renderObjList.Add(e);
        }
        var shadow = Entry(new Vector3(-100, 0, -95), id: 42);
        holder.quadTree!.Insert(shadow);
        holder.renderObjList.Add(shadow);
        var camera = CameraAbove(app.World, 100, 100);

        holder.UpdateBounds(shadow, new Bounds(new Vector3(100, 0, 100), new Vector3(2, 0.1f, 2)));
        Assert.Contains(shadow, holder.quadTree.Query(camera));
        // The old place, z -95, is within about 5.3 units of this camera's centre, so a copy left
        // behind in the old node would show up here.
        Assert.DoesNotContain(shadow, holder.quadTree.Query(CameraAbove(app.World, -100, -100)));
    }

    [Fact]
    public void Removing_by_id_takes_the_entry_out_of_every_node_that_holds_it()
    {
        var tree = new RenderQuadTree(new Bounds(Vector3.Zero, new Vector3(8, 5, 8)), 4);
        for (int i = 0; i < 4; i++)
            tree.Insert(Entry(new Vector3(-4 + i, 0, -4), id: i));
        // The root is full, so this entry at the centre goes into all four children.
        tree.Insert(Entry(Vector3.Zero, id: 7));
        tree.Remove(7);
        // The children remain after removal, with empty lists.
        Assert.All(tree.rootNode.childs!, c => Assert.Empty(c.contentList!));
        tree.Remove(0);
        // Entry 0 was held by the root itself, and the others keep their order.
        Assert.Equal([1, 2, 3], tree.rootNode.contentList!.Select(e => e.id));
    }
}
