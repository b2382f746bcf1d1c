/*
 * Tests how GPUDrawUnit turns visibility reports into instanced draws. Unit builds one with a
 * camera, Report feeds it a culling event for a tile, and Draws runs FillContent and reads back
 * what reached the render scene. A report has to come before a draw, since a tile that was never
 * reported is not drawn. The tests share the static GPURendering.autoLod, which is set to -1
 * before and after each of them.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.Scene.Render;
using Dustwell.Game.Tests.App;

namespace Dustwell.Game.Tests.Scene.Render;

/// <summary>Instanced ground tiles: groups of at most 1023 per draw, bands, shared objects, the level override, reports.</summary>
[Collection("App")]
public sealed class InstancedTileTests : IDisposable
{
    readonly AppWorld _app = new();
    readonly Camera _camera;

    public InstancedTileTests()
    {
        _camera = _app.MainCamera.AddComponent<Camera>();
        // At -1 there is no override and tiles draw at their reported band.
        GPURendering.autoLod = -1;
    }

    public void Dispose()
    {
        GPURendering.autoLod = -1;
        _app.Dispose();
    }

    /// <summary>
    /// Each level gets its own Mesh object because Draws recognises a level by finding its mesh in
    /// lodMeshs.
    /// </summary>
    static Mesh[] Meshes(int n) =>
        [.. Enumerable.Range(0, n).Select(i => Primitives.Box(Vector3.One, Color32.White, name: "lod" + i))];

    static Material[] Materials(int n) =>
        [.. Enumerable.Range(0, n).Select(_ => ShaderLibrary.CreateMaterial(ShaderLibrary.Lit))];

    /// <summary>
    /// Hashes run from firstHash upwards, and tiles whose ranges overlap share objects: Tile(2,
    /// 100) and Tile(3, 101) both hold 101.
    /// </summary>
    static GPURenderTile Tile(int objects, int firstHash = 0, float x = 0) =>
        new()
        {
            center = new Vector3(x, 0, 0),
            radio = 8,
            worldMatrixs =
            [
                .. Enumerable.Range(0, objects).Select(i => Matrix4x4.CreateTranslation(x + i * 0.01f, 0, 0)),
            ],
            objHashs = [.. Enumerable.Range(firstHash, objects)],
        };

    /// <summary>
    /// A negative materials count means one material per level. The two distances, 20 and 40,
    /// separate three bands, 0 to 2.
    /// </summary>
    GPUDrawUnit Unit(GPURenderTile[] tiles, int levels = 3, bool cross = false, int materials = -1)
    {
        var unit = new GPUDrawUnit(
            Meshes(levels),
            Materials(materials < 0 ? levels : materials),
            tiles,
            false,
            [20, 40],
            cross,
            0
        );
        unit.SetUpCamera(_camera);
        return unit;
    }

    /// <summary>
    /// The previous visibility is passed as the opposite of the new one, so each report reads as a
    /// change.
    /// </summary>
    static void Report(GPUDrawUnit unit, int tile, bool visible, int band) =>
        unit.OnCullChange(new CullingGroupEvent(tile, visible, !visible, band, 0));

    /// <summary>The instance counts of the draws one frame submits, in order, with their levels.</summary>
    List<(int Level, int Count)> Draws(GPUDrawUnit unit)
    {
        var scene = RenderScene.Of(_app.World);
        // Submissions pile up in the scene, so they are cleared to leave only those of this call.
        scene.ClearSubmissions();
        int before = 0;
        unit.FillContent();
        var draws = new List<(int, int)>();
        for (int i = before; i < scene.Submissions.Count; i++)
            draws.Add((Array.IndexOf(unit.lodMeshs, scene.Submissions[i].Mesh), scene.Submissions[i].Count));
        return draws;
    }

    /// <summary>
    /// The first draw takes 1022 and later ones up to 1023, so 2046 splits into 1022 + 1023 + 1.
    /// </summary>
    [Theory]
    [InlineData(1022, new[] { 1022 })]
    [InlineData(1023, new[] { 1022, 1 })]
    [InlineData(2046, new[] { 1022, 1023, 1 })]
    public void Visible_objects_of_a_level_go_out_in_draws_of_at_most_1023_the_first_holding_1022(
        int objects,
        int[] expected
    )
    {
        var unit = Unit([Tile(objects)]);
        Report(unit, 0, true, 0);
        Assert.Equal(expected, Draws(unit).Select(d => d.Count));
        // This second call to Draws has no new report before it, so the lists already built must
        // be submitted again.
        Assert.All(Draws(unit), d => Assert.Equal(0, d.Level));
    }

    [Fact]
    public void Tiles_draw_at_their_band_and_a_band_past_the_last_level_draws_nothing()
    {
        var unit = Unit([Tile(3), Tile(4, 10), Tile(5, 20), Tile(6, 30)], levels: 3, materials: 2);
        // Three meshes but two materials leave two usable levels, the smaller of the two counts.
        Assert.Equal(2, unit.lodCount);
        Report(unit, 0, true, 0);
        Report(unit, 1, true, 1);
        Report(unit, 2, true, 2); // band 2 is past the 2 levels that have both mesh and material
        Report(unit, 3, false, 0);
        Assert.Equal([(0, 3), (1, 4)], Draws(unit));
    }

    [Fact]
    public void An_object_listed_in_two_visible_tiles_is_drawn_once_at_the_earlier_tiles_band()
    {
        var shared = Tile(2, 100);
        var other = Tile(3, 101); // object 101 is in both
        var unit = Unit([shared, other], cross: true);
        Report(unit, 0, true, 1);
        Report(unit, 1, true, 0);
        // Tile 0 claims 100 and 101 at band 1, leaving 102 and 103 for tile 1 at band 0. The order
        // of the tiles decides, not the nearer band, and draws come out by level.
        Assert.Equal([(0, 2), (1, 2)], Draws(unit));
    }

    [Fact]
    public void The_level_override_forces_every_draw_onto_one_level_capped_at_the_units_last()
    {
        var unit = Unit([Tile(3), Tile(4, 10)]);
        Report(unit, 0, true, 0);
        Report(unit, 1, true, 1);
        GPURendering.autoLod = 1;
        // No report is needed for the override to take effect. The tiles stay in separate draws of
        // 3 and 4 because their lists are still grouped by reported band; only the level drawn
        // changes.
        Assert.Equal([(1, 3), (1, 4)], Draws(unit));
        GPURendering.autoLod = int.MaxValue;
        Assert.Equal([(2, 3), (2, 4)], Draws(unit));
        var single = Unit([Tile(2)], levels: 1);
        Report(single, 0, true, 0);
        GPURendering.autoLod = 1;
        // The only level is 0, so an override of 1 is capped to 0.
        Assert.Equal([(0, 2)], Draws(single));
    }

    [Fact]
    public void Lists_are_rebuilt_only_after_a_report_and_a_warm_frame_allocates_nothing()
    {
        var unit = Unit([Tile(1500), Tile(10, 5000)]);
        Assert.Empty(Draws(unit));
        Report(unit, 0, true, 0);
        Draws(unit);
        Assert.Equal(1, unit.rebuilds);
        for (int i = 0; i < 5; i++)
            unit.FillContent();
        Assert.Equal(1, unit.rebuilds);
        Report(unit, 1, true, 2);
        Report(unit, 0, false, 0);
        // Two reports since the last frame cost one rebuild: tile 0 has gone and tile 1's ten
        // objects are at level 2.
        Assert.Equal([(2, 10)], Draws(unit));
        Assert.Equal(2, unit.rebuilds);
        // Brings the 1500 objects back before measuring, so that the lists have already grown to
        // the size they need.
        Report(unit, 0, true, 0);
        unit.FillContent();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var scene = RenderScene.Of(_app.World);
        for (int i = 0; i < 5; i++)
        {
            scene.ClearSubmissions();
            unit.FillContent();
        }
        // This report falls inside the measured stretch, so a rebuild with warm lists must not
        // allocate either.
        Report(unit, 1, true, 1);
        scene.ClearSubmissions();
        unit.FillContent();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_unit_without_meshes_reports_and_draws_nothing_and_release_returns_its_lists()
    {
        var errors = new List<string>();
        void OnLog(LogEntry e)
        {
            if (e.Level >= LogLevel.Warning)
                errors.Add(e.Text);
        }
        // Log.Written is static, so the handler is removed in the finally block even when an
        // assertion fails; otherwise it would go on receiving messages from later tests.
        Log.Written += OnLog;
        try
        {
            var empty = new GPUDrawUnit([], Materials(1), [Tile(3)], false, null, false, 0);
            empty.SetUpCamera(_camera);
            Assert.Equal(-1, empty.maxLod);
            Assert.Empty(Draws(empty));
            var blind = new GPUDrawUnit(Meshes(1), Materials(1), [Tile(3)], false, null, false, 0);
            blind.SetUpCamera(null);
            // Each unit logs one message, in this order: the first has no meshes, the second no
            // camera.
            Assert.Equal(["render data is err", "set up camera fail"], errors);
        }
        finally
        {
            Log.Written -= OnLog;
        }
        // 2000 objects exceed the first group's 1022, so the other 978 go to an overflow list and
        // Release has both kinds to return.
        var unit = Unit([Tile(2000)]);
        Report(unit, 0, true, 0);
        unit.FillContent();
        // The lists are gathered before Release so they can still be examined once the unit has
        // given them up.
        var lists = unit.lodDrawList.Concat(unit.overList.Values.SelectMany(g => g.Values)).ToList();
        unit.Release();
        Assert.All(lists, l => Assert.Empty(l));
        var again = GPUDrawPool.GetDrawList(1024);
        Assert.Contains(again, lists);
    }
}
