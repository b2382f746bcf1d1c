/*
 * Feeds hand-made entries to FrameBatche and checks how they are grouped, ordered and filled with
 * per-instance values. Collect plays one round: Refresh starts a new collection, AddRender places
 * the entries and GetSortBatches returns the result. Tests about recycled arrays or garbage keep
 * one batcher for several rounds, while the grouping tests take a new one each time. Since arrays
 * are recycled, the batches of one round must be read before the next round on the same batcher.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.Components;
using Dustwell.Game.Scene.Render;
using Dustwell.Game.Tests.App;

namespace Dustwell.Game.Tests.Scene.Render;

/// <summary>Grouping static entries into instanced batches: keys, the 99-instance limit, order, values and garbage.</summary>
[Collection("App")]
public sealed class BatchTests
{
    /// <summary>
    /// The render queue comes back as the order of the batch, which the sorting test reads.
    /// </summary>
    static Material Material(int queue = 2000)
    {
        var m = ShaderLibrary.CreateMaterial(ShaderLibrary.Unlit);
        m.RenderQueue = queue;
        return m;
    }

    /// <summary>
    /// The x value goes into the matrix as well as the bounds, so a test can recognise an entry in
    /// a batch by its translation.
    /// </summary>
    static QuadTreeRenderObject Entry(Mesh mesh, Material mat, float x = 0) =>
        new(new Bounds(new Vector3(x, 0, 0), Vector3.One), mesh, mat, Matrix4x4.CreateTranslation(x, 0, 0));

    static List<SingleBatche> Collect(FrameBatche batcher, List<QuadTreeRenderObject> entries, int slots = 100)
    {
        batcher.Refresh();
        foreach (var e in entries)
            batcher.AddRender(e, slots);
        return batcher.GetSortBatches();
    }

    [Fact]
    public void Pairs_whose_identity_numbers_add_up_alike_still_get_batches_of_their_own()
    {
        // Identity numbers count up, so (mesh1, mat2) and (mesh2, mat1) have equal sums.
        var mesh1 = Primitives.Box(Vector3.One, Color32.White, name: "one");
        var mat1 = Material();
        var mesh2 = Primitives.Box(new Vector3(2), Color32.White, name: "two");
        var mat2 = Material();
        // Rests on the order of creation above. If the four get 10, 11, 12 and 13, both sums are
        // 23, as 10 + 13 and 12 + 11. Without equal sums the test would not exercise the
        // collision.
        Assert.Equal(mesh1.InstanceId + mat2.InstanceId, mesh2.InstanceId + mat1.InstanceId);

        var batches = Collect(new FrameBatche(25, true, 100), [Entry(mesh1, mat2), Entry(mesh2, mat1)]);
        Assert.Equal(2, batches.Count);
        Assert.Contains(batches, b => b.mesh == mesh1 && b.mat == mat2);
        Assert.Contains(batches, b => b.mesh == mesh2 && b.mat == mat1);

        // The lightmap flag separates batches too: the same mesh and material with it set make a
        // third one.
        var lightmapped = Entry(mesh1, mat2);
        lightmapped.useLightmap = true;
        Assert.Equal(
            3,
            Collect(new FrameBatche(25, true, 100), [Entry(mesh1, mat2), lightmapped, Entry(mesh2, mat1)]).Count
        );
    }

    [Fact]
    public void A_batch_of_100_slots_holds_99_and_the_100th_entry_opens_another()
    {
        var mesh = Primitives.Box(Vector3.One, Color32.White);
        var mat = Material();
        var entries = Enumerable.Range(0, 100).Select(i => Entry(mesh, mat, i)).ToList();
        var batches = Collect(new FrameBatche(25, true, 100), entries);
        // Entries 0 to 98 fill the first batch, so the one at x 99 opens the second in slot 0.
        // Exactly 99 entries must not leave an empty batch behind.
        Assert.Equal([99, 1], batches.Select(b => b.GetCurCount()));
        Assert.Equal(Matrix4x4.CreateTranslation(99, 0, 0), batches[1].mats[0]);
        Assert.Equal([99], Collect(new FrameBatche(25, true, 100), [.. entries.Take(99)]).Select(b => b.GetCurCount()));
    }

    [Fact]
    public void Entries_without_mesh_or_material_are_left_out_and_batches_come_in_ascending_order()
    {
        var mesh = Primitives.Box(Vector3.One, Color32.White);
        Material glass = Material(3000),
            cutout = Material(2450),
            solid = Material(2000);
        var batches = Collect(
            new FrameBatche(25, true, 100),
            [
                Entry(mesh, glass),
                Entry(mesh, cutout),
                new QuadTreeRenderObject(default, null, solid, Matrix4x4.Identity),
                new QuadTreeRenderObject(default, mesh, null, Matrix4x4.Identity),
                Entry(mesh, solid),
            ]
        );
        Assert.Equal([2000, 2450, 3000], batches.Select(b => b.order));
        // With false as the second argument the batches stay in the order in which their entries
        // came.
        var unsorted = Collect(new FrameBatche(25, false, 100), [Entry(mesh, glass), Entry(mesh, solid)]);
        Assert.Equal([3000, 2000], unsorted.Select(b => b.order));
    }

    [Fact]
    public void Per_instance_values_sit_at_their_instance_and_an_entry_without_them_reads_zero_after_reuse()
    {
        using var app = new AppWorld();
        var mesh = Primitives.Box(Vector3.One, Color32.White);
        var mat = Material();
        var tintId = Shader.PropertyToID("_Tint");
        // One number serves as position and as all four components of the tint, so a value read
        // back tells which entry it came from.
        QuadTreeRenderObject Tinted(float v)
        {
            var e = Entry(mesh, mat, v);
            var prop = new Node(app.World, "p").AddComponent<SetMatProperties>();
            prop.keys = ["_Tint"];
            prop.values = [new Vector4(v)];
            e.prop = prop;
            return e;
        }
        var batcher = new FrameBatche(25, true, 100);
        var first = Collect(batcher, [Tinted(5), Tinted(6)]);
        Assert.Equal(new Vector4(6), first[0].propDic![tintId][1]);
        var block = first[0].GetBlock()!;
        // The block holds the batch's own array and not a copy, so it must not be relied on after
        // the next collection.
        Assert.Same(first[0].propDic![tintId], block.GetVectorArray("_Tint"));

        // The recycled array comes back for the next collection: the plain entry's slot must not keep the old 5.
        var lit = Entry(mesh, mat, 1);
        lit.useLightmap = true;
        lit.lightmapUVOffset = new Vector4(0.5f, 0.5f, 0.25f, 0);
        // The lightmapped entry gets a batch of its own, which leaves the plain entry in slot 0
        // and the tinted one in slot 1 of the other.
        var second = Collect(batcher, [Entry(mesh, mat), Tinted(7), lit]);
        var tints = second.Single(b => b.propDic!.ContainsKey(tintId)).propDic![tintId];
        Assert.Equal(Vector4.Zero, tints[0]);
        Assert.Equal(new Vector4(7), tints[1]);
        Assert.Equal(
            new Vector4(0.5f, 0.5f, 0.25f, 0),
            second.Single(b => b.propDic!.ContainsKey(GPUDrawHelper._LightmapST)).propDic![GPUDrawHelper._LightmapST][0]
        );
        // When no entry brings values there is no block at all, not an empty one.
        Assert.Null(Collect(batcher, [Entry(mesh, mat)])[0].GetBlock());

        // A renderer taken over brings its own values, as they stand when the batch is made.
        var renderer = new Node(app.World, "r").AddComponent<MeshRenderer>();
        var own = Entry(mesh, mat, 2);
        own.renderer = renderer;
        // A renderer that has no property block yet adds nothing.
        Assert.Null(Collect(batcher, [own])[0].GetBlock());
        var values = new MaterialProperties();
        values.SetVector("_Tint", new Vector4(3));
        renderer.SetPropertyBlock(values);
        // The same entry is collected again after the block was set: its 3 lands in slot 1, and
        // the plain entry before it reads zero.
        var third = Collect(batcher, [Entry(mesh, mat), own]);
        Assert.Equal(new Vector4(3), third[0].propDic![tintId][1]);
        Assert.Equal(Vector4.Zero, third[0].propDic![tintId][0]);
    }

    [Fact]
    public void A_warm_collection_allocates_nothing()
    {
        using var app = new AppWorld();
        var meshes = Enumerable.Range(0, 4).Select(i => Primitives.Box(Vector3.One * (i + 1), Color32.White)).ToArray();
        var mats = Enumerable.Range(0, 3).Select(i => Material(2000 + i * 100)).ToArray();
        var prop = new Node(app.World, "p").AddComponent<SetMatProperties>();
        var entries = new List<QuadTreeRenderObject>();
        // Four meshes and three materials make 12 pairs with 50 entries each, below the limit of
        // 99, so 12 batches result. Every fifth entry carries the component, which puts 10 of them
        // into each batch.
        for (int i = 0; i < 600; i++)
        {
            var e = Entry(meshes[i % 4], mats[i % 3], i);
            if (i % 5 == 0)
                e.prop = prop;
            entries.Add(e);
        }
        var batcher = new FrameBatche(25, true, 100);
        // The warm-up makes the same calls as the measured loop, GetBlock included, so that
        // whatever is kept for reuse has been created and has grown to size.
        for (int i = 0; i < 3; i++)
            foreach (var b in Collect(batcher, entries))
                b.GetBlock();
        // Counts the allocations of this thread only, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
            foreach (var b in Collect(batcher, entries))
                b.GetBlock();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
