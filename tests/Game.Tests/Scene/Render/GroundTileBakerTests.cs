/*
 * Checks the baking of scattered ground objects into tiles and the handover of a loaded scene's
 * renderers to the quad tree. The first test bakes equal specs and compares the matrices and
 * hashes that come out. The second sets up managers and shaders, calls LevelRendering.Init, then
 * loads two scenes and looks for the nodes this leaves in the world. Static renderer state
 * outlives a test, so the class belongs to the "App" collection, whose tests xUnit does not run in
 * parallel.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.Scene.Render;
using Dustwell.Game.Tests.App;

namespace Dustwell.Game.Tests.Scene.Render;

/// <summary>The ground scatter baked into tiles, and a level's scenery handed to the static renderer.</summary>
[Collection("App")]
public sealed class GroundTileBakerTests
{
    static GroundTileSpec Spec(bool cross) =>
        new(1, "s1", ["a", "b"], [20], (-32, -32, 32, 32), (-8, -8, 8, 8), 16, 40, 7, cross, (0.5f, 1.5f));

    [Fact]
    public void The_same_row_bakes_the_same_tiles_around_the_hole_with_shared_objects_listed_twice()
    {
        var meshes = new[] { Primitives.Box(Vector3.One, Color32.White), Primitives.Box(Vector3.One, Color32.White) };
        var mats = new[]
        {
            ShaderLibrary.CreateMaterial(ShaderLibrary.Lit),
            ShaderLibrary.CreateMaterial(ShaderLibrary.Lit),
        };
        var a = GroundTileBaker.Bake(Spec(true), meshes, mats, Layers.Ground);
        var b = GroundTileBaker.Bake(Spec(true), meshes, mats, Layers.Ground);
        // The area is 64 units a side, and 4 x 4 squares of 16 give 16 tiles. The hole, -8 to 8,
        // takes only a quarter of each of the four middle squares, so no tile disappears.
        Assert.Equal(16, a.tils.Length);
        Assert.Equal(a.tils.SelectMany(t => t.worldMatrixs), b.tils.SelectMany(t => t.worldMatrixs));
        Assert.True(a.cross_mul_grid);
        Assert.Equal([20f], a.lodDistance!);

        // Zip pairs matrix i with hash i, so the two arrays of a tile must stay parallel.
        var all = a.tils.SelectMany(t => t.worldMatrixs.Zip(t.objHashs)).ToList();
        Assert.All(
            all,
            o => Assert.False(MathF.Abs(o.First.Translation.X) < 8 && MathF.Abs(o.First.Translation.Z) < 8)
        );
        var twice = all.GroupBy(o => o.Second).Where(g => g.Count() > 1).ToList();
        // Without this check the next assertion would pass on an empty list.
        Assert.NotEmpty(twice);
        // Copies of one object must share one matrix, so it doesn't matter which tile's copy is
        // drawn.
        Assert.All(twice, g => Assert.Single(g.Select(o => o.First).Distinct()));
        foreach (var tile in a.tils)
        foreach (var m in tile.worldMatrixs)
            Assert.True(
                Vector2.Distance(new(m.Translation.X, m.Translation.Z), new(tile.center.X, tile.center.Z)) <= tile.radio
            );

        // With cross off, a hash may occur once over all tiles together.
        var single = GroundTileBaker.Bake(Spec(false), meshes, mats, Layers.Ground);
        var hashes = single.tils.SelectMany(t => t.objHashs).ToList();
        Assert.Equal(hashes.Count, hashes.Distinct().Count());
    }

    [Fact]
    public void A_loaded_level_hands_its_scenery_to_the_quad_tree_and_leaves_moving_layers_alone()
    {
        using var app = new AppWorld();
        QuadTreeRenderer.updateFlag = 0;
        app.Context.InitRoot();
        app.MainCamera.AddComponent<Camera>();
        app.Context.AddManager<Dustwell.Game.Scene.PostFx.PostProcessingMgr>();
        app.Context.AddManager<Dustwell.Game.Res.ResLoader>();
        app.Context.GetManager<Dustwell.Game.App.ConfigDataManager>();
        StillFrameTests.RegisterSceneShaders();
        LevelRendering.Init(app.World);
        MeshRenderer? ground = null,
            flag = null;
        app.World.LoadScene(
            "s9",
            _ =>
            {
                var root = new Node(app.World, "s9");
                ground = root.AddComponent<MeshRenderer>();
                ground.Mesh = Primitives.Plane(10, 10, Color32.White);
                var moving = new Node("flag", root) { Layer = Layers.DynamicObject };
                flag = moving.AddComponent<MeshRenderer>();
                flag.Mesh = Primitives.Box(Vector3.One, Color32.White);
            }
        );
        var tree = app.World.Find(LevelRendering.kQuadTreeNode)!.GetComponent<SceneQuadTree>()!;
        Assert.Equal([ground!], tree.renderList);
        // The tree draws this renderer now; left enabled, it would be drawn a second time.
        Assert.False(ground!.Enabled);
        Assert.True(flag!.Enabled);
        Assert.Same(tree, QuadTreeRenderer.instance!.sceneQuadTree);
        Assert.Null(app.World.Find(LevelRendering.kTilesNode));
        // Loading another scene must also remove the tree node of the previous one.
        app.World.LoadScene("empty");
        Assert.Null(app.World.Find(LevelRendering.kQuadTreeNode));
    }
}
