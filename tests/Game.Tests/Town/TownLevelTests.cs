using System.Numerics;
using Dustwell.Game.App;
using Dustwell.Game.Res;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.Scene.Support;
using Dustwell.Game.Town;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.TownScene;

/// <summary>The town's level as the content build packs it, entered through the scene manager.</summary>
[Collection("App")]
public sealed class TownLevelTests : IDisposable
{
    readonly SceneWorld _w = new();

    public void Dispose() => _w.Dispose();

    void StartLoader()
    {
        var loader = _w.StartPackagedLoader();
        Dustwell.Game.UI.UISprites.Register();
    }

    [Fact]
    public void The_town_grid_is_64_by_64_on_the_world_origin_buildable_only_inside_the_zone()
    {
        StartLoader();
        ClientServices.current.sceneLevels = new PackageLevels();
        _w.Scenes.EnterScene(SceneType.Main);
        _w.WaitFor(() => _w.Scenes.curScene is { isLoaded: true } || _w.Scenes.loadingScene is null && _w.Errors.Any());
        var town = Assert.IsType<MainScene>(_w.Scenes.curScene);
        Assert.Equal(new Vector2(64, 64), town.mapSize);
        Assert.Equal(new Vector3(32, 0, 32), town.mapGridStartPos);
        // The zone the server builds in (rows and columns 4-59): the railway and the main road lie outside it.
        Assert.Equal((4u, 4u, 59u, 59u), town.buildingBounds);
        var map = town.mapData!;
        Assert.Equal(1u, map.GetStatic(3, 30));
        Assert.Equal(1u, map.GetStatic(30, 60));
        Assert.Equal(1u, map.GetStatic(60, 32));
        Assert.Equal(0u, map.GetStatic(4, 59));
        Assert.Equal(0u, map.GetStatic(59, 4));
        // The buildings that never move (the town hall and the train station) register no footprint, so the mask
        // blocks exactly the cells of their fixed places, and the zone's cells around them stay buildable.
        var info = Dustwell.Game.Tests.Town.Buildings.TownTables.Shipped().Single(t => t.sheetName == "BuildingInfo");
        var fixedPlaces = info
            .data.Values.Where(r => BuildingConfigInt(r, "move") == 0 && Place(r).Length >= 2)
            .ToList();
        Assert.Equal(2, fixedPlaces.Count);
        foreach (var row in fixedPlaces)
        {
            var (r0, c0) = (Place(row)[0], Place(row)[1]);
            var (rows, cols) = (BuildingConfigInt(row, "width"), BuildingConfigInt(row, "len"));
            for (int r = r0 - 1; r <= r0 + rows; r++)
            for (int c = c0 - 1; c <= c0 + cols; c++)
            {
                bool inside = r >= r0 && r < r0 + rows && c >= c0 && c < c0 + cols;
                if (inside || r is >= 4 and <= 59 && c is >= 4 and <= 59)
                    Assert.True(map.GetStatic(r, c) == (inside ? 1u : 0u), $"cell ({r}, {c})");
            }
        }
        // the building bases are hidden until a building shows its own; the fishing spot is there
        var level = _w.World.ActiveScene;
        Assert.All(level.Find("map/s1001_dizuo")!.Children, b => Assert.False(b.ActiveSelf));
        Assert.NotNull(level.Find("map/s1001_diaoyu"));
        Assert.NotNull(level.Find("HelpRoot/FishingArea/s1001_diaoyu_tx"));
        Assert.NotNull(level.Find("HelpRoot/EagleRoot"));
        Assert.False(level.Find("HelpRoot/AreaGrid")!.ActiveSelf);
    }

    static int BuildingConfigInt(OrderedDictionary<string, object?> row, string column) =>
        Dustwell.Game.Town.Buildings.BuildingConfig.Int(row, column);

    static int[] Place(OrderedDictionary<string, object?> row) =>
        Dustwell.Game.Town.Buildings.BuildingConfig.IntList(row, "born_built");
}
