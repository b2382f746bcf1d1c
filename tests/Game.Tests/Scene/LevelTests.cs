using System.Runtime.CompilerServices;
using Dustwell.Engine.Models;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using Dustwell.Game.Res;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.Render;
using Dustwell.Game.Tests.Scene.Support;
using Dustwell.Game.Town;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Scene;

/// <summary>Levels of the packages the content pipeline builds from the repository, switched by the scene manager.</summary>
[Collection("App")]
public sealed class LevelTests : IDisposable
{
    readonly SceneWorld _w = new();

    public void Dispose() => _w.Dispose();

    ResLoader StartLoader()
    {
        var loader = _w.StartPackagedLoader();
        return loader;
    }

    [Fact]
    public void TheTownsLevelIsLoadedFromItsPackageWithItsTopNodesAsRootsAndEmptyComesBetween()
    {
        var loader = StartLoader();
        ClientServices.current.sceneLevels = new PackageLevels();
        Assert.EndsWith("/s1001.model", PackageLevels.LevelPath("s1001"));
        Assert.Null(PackageLevels.LevelPath("s9999"));

        _w.Scenes.EnterScene(SceneType.Main);
        _w.WaitFor(() => _w.Scenes.curScene is { isLoaded: true } || _w.Scenes.loadingScene is null && _w.Errors.Any());
        var town = _w.Scenes.curScene!;
        Assert.IsType<MainScene>(town);
        var level = _w.World.ActiveScene;
        Assert.Equal("s1001", level.Name);
        Assert.NotNull(level.Find("s1001")!.GetComponent<MeshRenderer>());
        Assert.NotNull(level.Find("HelpRoot/LandAreaPos"));
        var click = level.Find("HelpRoot/ClickArea")!;
        Assert.Equal(Layers.Ground, click.Layer);
        Assert.Equal("land", click.Tag);
        var package = loader.asset2Bundle[PackageLevels.LevelPath("s1001")!];
        Assert.True(loader.loadedBundles[package].refCount > 0);

        _w.Scenes.ReleaseCurScene();
        _w.WaitFor(() => !_w.PumpPaused);
        _w.Frames(5);
        Assert.Equal("empty", _w.World.ActiveScene.Name);
        Assert.Empty(_w.World.ActiveScene.Roots);
        Assert.Null(_w.Scenes.curScene);
        Assert.True(town.isReleased);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void ALevelThatNoPackageHoldsIsReportedAndThePumpRuns()
    {
        var loader = StartLoader();
        ClientServices.current.sceneLevels = new PackageLevels();
        // The packages are told to hold no model of the canyon's level.
        if (PackageLevels.LevelPath("s3002") is { } present)
            loader.asset2Bundle.Remove(present);
        _w.Scenes.SetSceneClass(SceneType.Adventure, (type, name) => new MainScene(0, type, name));
        _w.Scenes.EnterScene(SceneType.Adventure);
        _w.WaitFor(() => _w.Scenes.loadingScene is null);
        Assert.Contains(_w.Errors, e => e.Contains("s3002", StringComparison.Ordinal));
        Assert.False(_w.PumpPaused);
        Assert.Null(_w.Scenes.loadingScene);
    }

    [Fact]
    public void A_switch_called_off_while_its_level_is_read_leaves_the_level_to_the_next_switch()
    {
        var loader = StartLoader();
        ClientServices.current.sceneLevels = new PackageLevels();
        var level = PackageLevels.LevelPath("s1001")!;
        _w.Scenes.EnterScene(SceneType.Main);
        _w.WaitFor(() => loader.IsAsyncAssetLock(level));
        _w.Scenes.CallOffSwitch();
        _w.WaitFor(() => !_w.PumpPaused && !loader.IsAsyncAssetLock(level));
        Assert.Null(_w.Scenes.curScene);

        _w.Scenes.EnterScene(SceneType.Main);
        _w.WaitFor(() => _w.Scenes.curScene is { isLoaded: true } || _w.Scenes.loadingScene is null && _w.Errors.Any());
        Assert.True(_w.Scenes.curScene is MainScene { isLoaded: true });
        Assert.Equal("s1001", _w.World.ActiveScene.Name);
        Assert.Empty(_w.Errors);
    }

    /// <summary>
    /// The world map's camp fire holds the town's package through the record of its model. Back in the town, the
    /// switch is handed that package and takes its hold a frame later; a clean in between gives back the dead
    /// record's hold and closes the package. The switch must then hold a package that is open, or the town's models
    /// come from a second one that leaving the town closes under the fires still burning.
    /// </summary>
    [Fact]
    public void A_clean_while_the_switch_takes_its_package_leaves_the_towns_models_loadable()
    {
        const string kFire = "Assets/Res/Models/Town/town_fire.model";
        var loader = StartLoader();
        var levels = new WatchedLevels(new PackageLevels());
        ClientServices.current.sceneLevels = levels;
        var key = kFire.ToLowerInvariant();
        LoadAndDrop(loader, kFire);
        Dustwell.Game.Tests.Res.Collect.All();
        Assert.False(loader.loadedAssets[key].IsAlive);

        _w.Scenes.EnterScene(SceneType.Main);
        var cleaned = false;
        _w.WaitFor(() =>
        {
            if (levels.asked && !cleaned)
            {
                loader.CleanAssets(limit: false);
                cleaned = true;
            }
            return _w.Scenes.curScene is { isLoaded: true } || _w.Scenes.loadingScene is null && _w.Errors.Any();
        });
        Assert.True(cleaned);
        Assert.True(_w.Scenes.curScene is MainScene { isLoaded: true });
        var fire = loader.LoadAsset<ModelAsset>(kFire);
        Assert.NotNull(fire);

        _w.Scenes.ReleaseCurScene();
        _w.WaitFor(() => !_w.PumpPaused);
        Dustwell.Game.Tests.Res.Collect.All();
        loader.DeepClean();
        Assert.False(loader.loadedAssets[key].bundleWrap?.bundle?.IsClosed ?? true);
        GC.KeepAlive(fire);
        Assert.Empty(_w.Errors);
    }

    /// <summary>
    /// The town's ground tiles are read after the level has loaded. A town left before they are read (the connection
    /// cut as the town comes up) must not leave their models locked: the next town would wait for them for ever and
    /// show bare ground.
    /// </summary>
    [Fact]
    public void A_town_left_while_its_ground_tiles_are_read_gets_them_on_the_next_visit()
    {
        const string kTuft = "assets/res/models/scenerender/gt_tuft_lod0.model";
        var loader = StartLoader();
        ClientServices.current.tables = new BundleTableSource();
        var tables = loader.StartRoutine(AppContext.instance.configMgr.LoadAllData());
        _w.WaitFor(() => tables.IsDone);
        ClientServices.current.sceneLevels = new PackageLevels();
        LevelRendering.Init(_w.World);
        _w.Scenes.EnterScene(SceneType.Main);
        _w.WaitFor(() => loader.IsAsyncAssetLock(kTuft) || _w.Scenes.loadingScene is null && _w.Errors.Any());
        _w.Scenes.ReleaseCurScene();
        _w.WaitFor(() => !_w.PumpPaused);
        _w.WaitFor(() => !loader.IsAsyncAssetLock(kTuft), wallSeconds: 5);

        _w.Scenes.EnterScene(SceneType.Main);
        _w.WaitFor(() =>
            _w.World.Find(LevelRendering.kTilesNode)?.GetComponent<GPURendering>() is { drawAssets.Length: 2 }
        );
        Assert.DoesNotContain(_w.Errors, e => e.Contains("ground tiles", StringComparison.Ordinal));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void LoadAndDrop(ResLoader loader, string path) => Assert.NotNull(loader.LoadAsset<ModelAsset>(path));

    /// <summary>The packaged levels, noting when a switch asks for a level's package.</summary>
    sealed class WatchedLevels(ISceneLevels inner) : ISceneLevels
    {
        public bool asked;

        public IEnumerator<object?> LoadSceneBundle(string level, Action<bool> done)
        {
            asked |= level != "empty";
            return inner.LoadSceneBundle(level, done);
        }

        public void PreloadSceneBundle(string level) => inner.PreloadSceneBundle(level);

        public void ReleaseSceneBundle(string level) => inner.ReleaseSceneBundle(level);

        public void DeepClean() => inner.DeepClean();

        public IEnumerator<object?> LoadLevel(string level, Action<bool> done) => inner.LoadLevel(level, done);
    }
}
