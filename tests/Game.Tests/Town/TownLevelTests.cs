using System.Numerics;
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
        SceneMgr.levels = new PackageLevels();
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
        // the unmovable town hall's cells (rows 28-35, columns 26-33) are blocked by the mask, not by a footprint
        Assert.Equal(
            [1u, 1u, 0u, 0u],
            [map.GetStatic(28, 26), map.GetStatic(35, 33), map.GetStatic(27, 26), map.GetStatic(28, 34)]
        );
        Assert.Equal([1u, 1u, 0u], [map.GetStatic(6, 44), map.GetStatic(13, 49), map.GetStatic(14, 44)]);
        // the building bases are hidden until a building shows its own; the fishing spot is there
        var level = _w.World.ActiveScene;
        Assert.All(level.Find("map/s1001_dizuo")!.Children, b => Assert.False(b.ActiveSelf));
        Assert.NotNull(level.Find("map/s1001_diaoyu"));
        Assert.NotNull(level.Find("HelpRoot/FishingArea/s1001_diaoyu_tx"));
        Assert.NotNull(level.Find("HelpRoot/EagleRoot"));
        Assert.False(level.Find("HelpRoot/AreaGrid")!.ActiveSelf);
    }
}
