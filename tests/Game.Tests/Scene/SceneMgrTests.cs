/*
 * Checks how the scene manager moves between scenes: the order of cover, release, empty level,
 * clean-up, package, load and start, and when the message pump is paused and resumed. SceneWorld
 * supplies simulated levels and screen, and steps, written by them and by the TracingScene objects
 * that Make builds, gather in one trace that tests compare line by line. A line ending in
 * "(paused)" was written while the pump was paused, so the trace checks order and pump state
 * together. EnterScene sets loadingScene, frames carry the switch on, and loadingScene becomes
 * null when it is over, whether it succeeded or failed.
 */
using System.Numerics;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.Scene.Support;

namespace Dustwell.Game.Tests.Scene;

/// <summary>
/// ClientServices.current and the world's clock are shared static state; one xUnit collection keeps
/// these tests from running at the same time.
/// </summary>
[Collection("App")]
public sealed class SceneMgrTests : IDisposable
{
    readonly SceneWorld _w = new();
    /// <summary>
    /// Holds the scenes the factory has built, including ones that never became current, so a test
    /// can show that an ignored request built nothing or count how many scenes were released.
    /// </summary>
    readonly List<TracingScene> _made = [];

    /// <summary>
    /// xUnit runs this before each test. A type that a test expects to enter has to be listed here,
    /// otherwise its steps do not reach the trace.
    /// </summary>
    public SceneMgrTests()
    {
        foreach (
            var type in new[]
            {
                SceneType.Main,
                SceneType.FullBuild,
                SceneType.BigMap,
                SceneType.Recruit,
                SceneType.BarScene1,
                SceneType.LandStandFight,
                SceneType.Escort,
                SceneType.ForestHorseFight,
            }
        )
            _w.Scenes.SetSceneClass(type, Make);
    }

    /// <summary>
    /// pauseNet is set for fight scenes, which is why the pump stays paused after a battle has
    /// loaded while it resumes after a town or map.
    /// </summary>
    SceneBase Make(SceneType type, string level)
    {
        var scene = new TracingScene(_w, type, level) { pauseNet = SceneMgr.IsFightScene(type) };
        _made.Add(scene);
        return scene;
    }

    public void Dispose() => _w.Dispose();

    SceneMgr Scenes => _w.Scenes;

    /// <summary>
    /// Returns once no switch is under way. That also holds after a failed load, where curScene is
    /// left null, so a test that needs the scene has to check curScene itself. A switch within one
    /// level is already over when EnterScene returns.
    /// </summary>
    void Enter(SceneType type)
    {
        Scenes.EnterScene(type);
        _w.RunUntil(() => Scenes.loadingScene is null);
    }

    /// <summary>The trace from the first line that starts with <paramref name="from"/>.</summary>
    List<string> TraceFrom(string from) => [.. _w.Trace.SkipWhile(t => !t.StartsWith(from, StringComparison.Ordinal))];

    /// <summary>
    /// With no scene to leave, the switch has no cover, no release and no empty level; it begins
    /// with the package.
    /// </summary>
    [Fact]
    public void FirstEntryPausesThePumpAtOnceAndResumesItOnlyAfterTheSceneHasLoaded()
    {
        Scenes.EnterScene(SceneType.Main);
        Assert.True(_w.PumpPaused);
        Assert.Null(Scenes.curScene);
        _w.RunUntil(() => Scenes.curScene is { isLoaded: true });
        // Written without the suffix, this line shows that the pump is running again. "loaded
        // s1001" lacks it too, so the resume comes after the scene's loaded step but before the
        // level's end is announced.
        _w.Note("after");
        Assert.Equal(
            [
                "package s1001 (paused)",
                "load s1001 (paused)",
                "Main InitMap(True) (paused)",
                "scene layer shown (paused)",
                "Main DoInit (paused)",
                "Main loaded (paused)",
                "loaded s1001",
                "after",
            ],
            _w.Trace
        );
        Assert.IsType<TracingScene>(Scenes.curScene);
        Assert.Empty(_w.Errors);
    }

    /// <summary>
    /// The full order for two different levels. The old scene's Release runs before the empty level
    /// is loaded, its ReleasePostEffect and the release of its package while that load is under
    /// way, and the new package is read after the clean-up. The pump stays paused from the cover to
    /// the new scene's loaded step.
    /// </summary>
    [Fact]
    public void SwitchToAnotherLevelCoversReleasesPassesThroughEmptyCleansAndThenLoads()
    {
        Enter(SceneType.Main);
        var town = Scenes.curScene!;
        _w.Trace.Clear();

        Scenes.EnterScene(SceneType.BigMap);
        bool sawNoScene = false;
        _w.RunUntil(() =>
        {
            // Sampled at each check and latched, because curScene is null just for the middle of
            // the switch and would be missed by a look at the end.
            sawNoScene |= Scenes.curScene is null;
            return Scenes.curScene is { isLoaded: true } s && s != town;
        });
        Assert.True(sawNoScene, "between the two levels there is no current scene");
        Assert.Equal(
            [
                "loading panel BigMapEffect (paused)",
                "Main exit effect (paused)",
                "exit effect done (paused)",
                "scene layer hidden (paused)",
                "Main Release (paused)",
                "load empty (paused)",
                "Main ReleasePostEffect (paused)",
                "release package s1001 (paused)",
                "loaded empty (paused)",
            ],
            _w.Trace.Take(9)
        );
        Assert.Equal("clean (paused)", _w.Trace[9]);
        Assert.Equal(
            [
                "package s3001 (paused)",
                "load s3001 (paused)",
                "BigMap InitMap(True) (paused)",
                "scene layer shown (paused)",
                "BigMap DoInit (paused)",
                "BigMap loaded (paused)",
                "loaded s3001",
            ],
            _w.Trace.Skip(10)
        );
        Assert.True(town.isReleased);
        Assert.False(town.IsTouchEnabled);
        Assert.Equal(SceneType.Main, Scenes.GetLastScene());
        Assert.False(_w.PumpPaused);
    }

    /// <summary>
    /// Times the pause between clean-up and package with frames of 0.01 s. The wait can end up to
    /// one frame late, so the upper bound is kCleanWait plus 0.01 s and a little for rounding;
    /// default frames of a thirtieth of a second would be too coarse for this.
    /// </summary>
    [Fact]
    public void TheCleanUpLetsSixHundredthsOfASecondPassBeforeTheNewPackageIsRead()
    {
        Enter(SceneType.Main);
        Scenes.EnterScene(SceneType.BigMap);
        _w.RunUntil(() => Scenes.loadingScene is null, seconds: 0.01);
        var clean = _w.Levels.Times.Single(t => t.What == "clean").At;
        var package = _w.Levels.Times.Single(t => t.What == "package s3001").At;
        Assert.InRange(package - clean, SceneMgr.kCleanWait - 1e-6, SceneMgr.kCleanWait + 0.011);
    }

    /// <summary>
    /// A request made while loadingScene is set is dropped, not queued: the scene it asks for is
    /// not even built, and the switch under way keeps its target.
    /// </summary>
    [Fact]
    public void RequestsDuringASwitchAreIgnoredEvenWhileTheNewSceneRunsItsLoadedStep()
    {
        Enter(SceneType.Main);
        var town = Scenes.curScene;
        Scenes.EnterScene(SceneType.BigMap);
        // The new scene object exists as soon as EnterScene returns, long before its level is
        // loaded, which lets tests hook into its start through duringInit.
        var map = Scenes.loadingScene!;
        Scenes.EnterScene(SceneType.Recruit);
        Scenes.EnterScene(SceneType.Main);
        Assert.Same(map, Scenes.loadingScene);

        ((TracingScene)map).duringInit = () => Scenes.EnterScene(SceneType.Recruit);
        _w.RunUntil(() => Scenes.loadingScene is null);
        Assert.Same(map, Scenes.curScene);
        Assert.DoesNotContain(_made, s => s.sceneType == SceneType.Recruit);
        Assert.NotSame(town, Scenes.curScene);

        // Once the switch is over a request is taken again.
        Scenes.EnterScene(SceneType.Main);
        Assert.NotNull(Scenes.loadingScene);
    }

    /// <summary>
    /// Main and FullBuild share level s1001, Escort and ForestHorseFight share s4003. Such a switch
    /// finishes inside EnterScene, without a frame, and asking for the type that is already current
    /// still builds a new scene.
    /// </summary>
    [Theory]
    [InlineData(SceneType.Main, SceneType.Main)]
    [InlineData(SceneType.Main, SceneType.FullBuild)]
    [InlineData(SceneType.FullBuild, SceneType.Main)]
    [InlineData(SceneType.Escort, SceneType.ForestHorseFight)]
    public void AnotherSceneOfTheSameLevelIsBuiltAtOnceOnTheLoadedLevel(SceneType from, SceneType to)
    {
        Enter(from);
        var old = Scenes.curScene!;
        _w.Trace.Clear();
        Scenes.EnterScene(to);
        var now = Scenes.curScene!;
        Assert.NotSame(old, now);
        Assert.Equal(to, now.sceneType);
        Assert.True(now.isLoaded);
        Assert.True(old.isReleased);
        Assert.Null(Scenes.loadingScene);
        // No package, load, empty or clean line appears, and InitMap gets False where a freshly
        // loaded level gives True. The new scene's InitMap falls between the old one's Release and
        // its ReleasePostEffect, so the two scenes overlap there.
        Assert.Equal(
            [
                "scene layer hidden (paused)",
                $"{from} Release (paused)",
                $"{to} InitMap(False) (paused)",
                $"{from} ReleasePostEffect (paused)",
                "scene layer shown (paused)",
                $"{to} DoInit (paused)",
                $"{to} loaded (paused)",
            ],
            _w.Trace
        );
        Assert.Equal(SceneMgr.IsFightScene(to), _w.PumpPaused);
        Assert.Equal(from, Scenes.GetLastScene());
    }

    /// <summary>
    /// Such a request has to be refused before anything is touched: no cover, no pause, no
    /// loadingScene. The five frames would bring out a step that starts late.
    /// </summary>
    [Theory]
    [InlineData(SceneType.None)]
    [InlineData(SceneType.Empty)]
    [InlineData(SceneType.Indoor)]
    [InlineData(SceneType.FightSceneStart)]
    [InlineData(SceneType.FightSceneEnd)]
    [InlineData((SceneType)1010)]
    [InlineData((SceneType)12)]
    public void TypesWithoutALevelOrALogicSceneChangeNothing(SceneType type)
    {
        Enter(SceneType.Main);
        var town = Scenes.curScene;
        _w.Trace.Clear();
        Scenes.EnterScene(type);
        _w.Frames(5);
        Assert.Same(town, Scenes.curScene);
        Assert.Null(Scenes.loadingScene);
        Assert.False(_w.PumpPaused);
        Assert.Empty(_w.Trace);
    }

    /// <summary>
    /// Entering a battle from the town captures the last picture into switchRT and shows it behind
    /// the FightLoading panel. The texture outlives the switch and is kept until ReleaseSwitchRT is
    /// called.
    /// </summary>
    [Fact]
    public void ABattleFreezesTheLastFrameBehindTheBattleLoadingAndKeepsThePumpPausedAfterItsLoad()
    {
        Enter(SceneType.Main);
        _w.Trace.Clear();
        Scenes.EnterScene(SceneType.LandStandFight);
        _w.RunUntil(() => Scenes.loadingScene is null);
        Assert.Equal("loading panel FightLoading (paused)", _w.Trace[0]);
        var still = Scenes.switchRT;
        Assert.NotNull(still);
        Assert.Equal((1280, 720), (still.Width, still.Height));
        Assert.True(Scenes.curScene is { isLoaded: true, sceneType: SceneType.LandStandFight });
        Assert.True(_w.PumpPaused, "a battle resumes the pump itself when its playback ends");
        // The capturing camera lived for the captured frame only.
        Assert.Null(_w.World.Find("SwitchCapture"));

        Scenes.ReleaseSwitchRT();
        Assert.Null(Scenes.switchRT);
    }

    /// <summary>
    /// The first battle's texture is released beforehand, so a null switchRT at the end shows that
    /// the second switch captured nothing.
    /// </summary>
    [Fact]
    public void ABattleAfterABattleHasNoCover()
    {
        Enter(SceneType.LandStandFight);
        Scenes.ReleaseSwitchRT();
        _w.Trace.Clear();
        Scenes.EnterScene(SceneType.ForestHorseFight);
        _w.RunUntil(() => Scenes.loadingScene is null);
        Assert.DoesNotContain(_w.Trace, t => t.StartsWith("loading panel", StringComparison.Ordinal));
        Assert.Null(Scenes.switchRT);
    }

    /// <summary>
    /// The cover depends on both ends of the switch: going from Main to BarScene1 shows the panel
    /// as set, coming back shows OutIndoorScene. In these rows the exit effect runs just for the
    /// pair with BigMapEffect; the reverse, from Main to BigMap, has an exit effect of Main as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(SceneType.Main, SceneType.BarScene1, "loading panel as set")]
    [InlineData(SceneType.Main, SceneType.Recruit, "loading panel as set")]
    [InlineData(SceneType.BarScene1, SceneType.Main, "loading panel OutIndoorScene")]
    [InlineData(SceneType.Recruit, SceneType.Main, "loading panel OutIndoorScene")]
    [InlineData(SceneType.BigMap, SceneType.Main, "loading panel BigMapEffect")]
    public void TheCoverFollowsThePairOfScenes(SceneType from, SceneType to, string cover)
    {
        Enter(from);
        _w.Trace.Clear();
        Enter(to);
        Assert.Equal(cover + " (paused)", _w.Trace[0]);
        Assert.Equal(from == SceneType.BigMap, _w.Trace.Contains("BigMap exit effect (paused)"));
    }

    /// <summary>
    /// The camera position is stored on leaving the town and can be read while the town starts
    /// again, then goes back to zero. Code that restores the camera therefore has to read it during
    /// the scene's start; after loading it gets Vector3.Zero.
    /// </summary>
    [Fact]
    public void TheTownCameraPositionIsKeptForTheReturnFromAnInteriorAndDroppedOnceTheTownHasLoaded()
    {
        Enter(SceneType.Main);
        _w.App.MainCamera.LocalPosition = new Vector3(-30, 45, 40);
        Enter(SceneType.BarScene1);
        Assert.Equal(new Vector3(-30, 45, 40), Scenes.GetPreSceneCamPos());

        // Has to be read from inside the start through duringInit, since the value is gone by the
        // time loadingScene is null.
        Vector3? seenByTown = null;
        Scenes.EnterScene(SceneType.Main);
        ((TracingScene)Scenes.loadingScene!).duringInit = () => seenByTown = Scenes.GetPreSceneCamPos();
        _w.RunUntil(() => Scenes.loadingScene is null);
        Assert.Equal(new Vector3(-30, 45, 40), seenByTown);
        Assert.Equal(Vector3.Zero, Scenes.GetPreSceneCamPos());
    }

    /// <summary>
    /// A scene fills its level as it starts and hides what it does not show. A building that comes back from the pool
    /// arrives at once, while the level is still being announced: it must keep its own renderer (taken over as the
    /// level's scenery, it was drawn where it stood when taken, the pool's place: the town hall lost its roof after a
    /// visit to the map), and a level node the start hides (the placement grid) must not be drawn as scenery.
    /// </summary>
    [Fact]
    public void OnlyTheLevelsOwnShownRenderersAreTakenOverAsItsScenery()
    {
        Dustwell.Engine.Rendering.MeshRenderer? ground = null,
            grid = null;
        // Takes the place of the world's usual levels before the switch begins, so the callback
        // builds the ground and grid as part of the level.
        ClientServices.current.sceneLevels = new BareLevels(_ =>
        {
            ground = Box("ground"); // the level: a ground and a grid
            grid = Box("grid");
        });
        Dustwell.Game.Scene.Render.LevelRendering.Init(_w.World); // after the scene manager, as at start-up
        Dustwell.Engine.Rendering.MeshRenderer? pooled = null,
            placed = null;
        Scenes.EnterScene(SceneType.Main);
        ((TracingScene)Scenes.loadingScene!).duringInit = () =>
        {
            // Hidden during the scene's start, before the renderers are taken over; the list below
            // must therefore leave it out although it came with the level.
            grid!.Node.SetActive(false);
            pooled = Box("building");
            // A piece back from the pool at once, put under one of the level's own objects.
            placed = Box("camp");
            // Being a child of the ground must not make this box part of the level: what counts is
            // that it was not there when the level arrived, not where it hangs in the tree.
            placed.Node.SetParent(ground!.Node, worldPositionStays: false);
        };
        _w.RunUntil(() => Scenes.loadingScene is null);

        var tree = _w.World.Find(Dustwell.Game.Scene.Render.LevelRendering.kQuadTreeNode)!;
        // Of the four boxes just the ground qualifies: grid is hidden, and pooled and placed came
        // later. The two later ones must also stay enabled, so that they go on drawing themselves.
        Assert.Equal([ground!], tree.GetComponent<Dustwell.Game.Scene.Render.SceneQuadTree>()!.renderList);
        Assert.True(pooled!.Enabled);
        Assert.True(placed!.Enabled);
    }

    /// <summary>
    /// The four boxes share layer and mesh, so the takeover can tell them apart just by when they
    /// appeared and whether they are shown.
    /// </summary>
    static Dustwell.Engine.Rendering.MeshRenderer Box(string name)
    {
        var node = new Dustwell.Engine.Core.Node(name) { Layer = Dustwell.Engine.Rendering.Layers.Building };
        var renderer = node.AddComponent<Dustwell.Engine.Rendering.MeshRenderer>();
        renderer.Mesh = Dustwell.Engine.Rendering.Primitives.Box(Vector3.One, Dustwell.Engine.Graphics.Color32.White);
        return renderer;
    }

    /// <summary>
    /// ReleaseCurScene releases the scene within the call, while the pump still runs, and pauses it
    /// for the load of the empty level. Unlike in a switch to another level, the pump resumes
    /// before "loaded empty", so the clean-up runs with messages flowing.
    /// </summary>
    [Fact]
    public void LeavingWithoutATargetPausesUntilEmptyHasLoadedAndThenCleans()
    {
        Enter(SceneType.Main);
        var town = Scenes.curScene!;
        _w.Trace.Clear();
        Scenes.ReleaseCurScene();
        Assert.True(town.isReleased);
        Assert.True(_w.PumpPaused);
        _w.Frames(10);
        Assert.Null(Scenes.curScene);
        Assert.False(_w.PumpPaused);
        Assert.Equal(
            [
                "scene layer hidden",
                "Main Release",
                "load empty (paused)",
                "Main ReleasePostEffect (paused)",
                "release package s1001 (paused)",
                "loaded empty",
            ],
            _w.Trace.Take(6)
        );
        Assert.Equal("clean", _w.Trace[6]);
        Assert.Equal(SceneType.Main, Scenes.GetLastScene());

        // The type that was left is remembered across the empty level, so EnterLastScene can go
        // back to the town.
        Scenes.EnterLastScene();
        _w.RunUntil(() => Scenes.loadingScene is null);
        Assert.True(Scenes.curScene is { sceneType: SceneType.Main, isLoaded: true });
    }

    /// <summary>
    /// With no last scene EnterLastScene does nothing. ReleaseCurScene still loads the empty level
    /// and cleans up, so its caller need not check whether a scene exists.
    /// </summary>
    [Fact]
    public void LeavingWithoutACurrentSceneStillPassesThroughEmpty()
    {
        Scenes.EnterLastScene();
        Assert.Null(Scenes.loadingScene);
        Scenes.ReleaseCurScene();
        Assert.True(_w.PumpPaused);
        _w.Frames(10);
        Assert.False(_w.PumpPaused);
        Assert.Contains("loaded empty", _w.Trace);
        Assert.Contains("clean", _w.Trace);
    }

    /// <summary>
    /// Calling ReleaseCurScene in mid-switch drops the target: its level was already being loaded,
    /// yet its loaded step does not run, and the world ends in the empty level with the pump
    /// running.
    /// </summary>
    [Fact]
    public void LeavingDuringASwitchCallsTheSwitchOff()
    {
        Enter(SceneType.Main);
        Scenes.EnterScene(SceneType.BigMap);
        // Let the switch reach the level of the world map, then abandon the session.
        _w.RunUntil(() => _w.Trace.Contains("load s3001 (paused)"));
        Scenes.ReleaseCurScene();
        _w.Frames(20);
        Assert.Null(Scenes.curScene);
        Assert.Null(Scenes.loadingScene);
        Assert.False(_w.PumpPaused);
        Assert.DoesNotContain("BigMap loaded (paused)", _w.Trace);
        Assert.Equal("empty", _w.World.ActiveScene.Name);
    }

    /// <summary>
    /// By the time the load fails the old scene is released, so there is nothing to fall back on:
    /// curScene stays null. The manager still has to clear loadingScene, resume the pump and show
    /// the scene layer again, or the entry that follows would be ignored or stay hidden.
    /// </summary>
    [Fact]
    public void AMissingLevelIsReportedAndLeavesThePumpRunningAndTheManagerReady()
    {
        _w.Levels.Missing.Add("s3001");
        Enter(SceneType.Main);
        Scenes.EnterScene(SceneType.BigMap);
        _w.Frames(20);
        Assert.Contains(_w.Errors, e => e.Contains("s3001", StringComparison.Ordinal));
        Assert.Null(Scenes.loadingScene);
        Assert.Null(Scenes.curScene);
        Assert.False(_w.PumpPaused);
        Assert.True(_w.Screen.SceneLayerShown);

        Enter(SceneType.Main);
        Assert.True(Scenes.curScene is { isLoaded: true });
    }

    /// <summary>
    /// The failure comes one step earlier here, at the package, and has to end the same way: an
    /// error that names the level, no switch standing and the pump running.
    /// </summary>
    [Fact]
    public void APackageThatCannotBeOpenedIsReportedLikeAMissingLevel()
    {
        _w.Levels.MissingPackages.Add("s1001");
        Scenes.EnterScene(SceneType.Main);
        _w.Frames(10);
        Assert.Contains(_w.Errors, e => e.Contains("s1001", StringComparison.Ordinal));
        Assert.Null(Scenes.loadingScene);
        Assert.False(_w.PumpPaused);
    }

    /// <summary>
    /// FullBuild is skipped because its level s1001 is the one already loaded, and Indoor because
    /// it has no level; that leaves s3001.
    /// </summary>
    [Fact]
    public void PreloadingReadsAnotherLevelsPackageOnly()
    {
        Enter(SceneType.Main);
        Scenes.PreloadScene(SceneType.FullBuild);
        Scenes.PreloadScene(SceneType.Indoor);
        Scenes.PreloadScene(SceneType.BigMap);
        Assert.Equal(["s3001"], _w.Levels.Preloaded);
    }

    [Fact]
    public void EveryTypeOfALevelNamesIt()
    {
        Assert.Equal("s1001", Scenes.GetSceneName(SceneType.FullBuild));
        Assert.Equal("s4003", Scenes.GetSceneName(SceneType.Escort));
        Assert.Equal("s4003", Scenes.GetSceneName(SceneType.ForestHorseFight));
        Assert.Equal("s2006", Scenes.GetSceneName(SceneType.ChurchScene1));
        Assert.Null(Scenes.GetSceneName(SceneType.Indoor));
        Assert.Null(Scenes.GetSceneName(SceneType.None));
        // Pins how many enum entries have a level, so giving a level to a new SceneType means
        // raising this number. Enum.GetValues returns an entry for each name, so two names with
        // the same value count twice.
        int named = Enum.GetValues<SceneType>().Count(t => Scenes.GetSceneName(t) is not null);
        Assert.Equal(31, named);
    }

    [Fact]
    public void AFieldOfViewMoveTurnsTouchesOffWhileItRunsLinearly()
    {
        // Added before the town is entered, because the scene is expected to have it as
        // sceneCamera.
        var camera = _w.App.MainCamera.AddComponent<Engine.Rendering.Camera>();
        camera.FieldOfView = 30;
        Enter(SceneType.Main);
        var town = Scenes.curScene!;
        Assert.True(town.IsTouchEnabled);
        Assert.Same(camera, town.sceneCamera);
        // Touches go off as the routine is started, before a frame has passed, and come back on
        // when it ends.
        var move = Scenes.StartRoutine(town.MoveCameraFieldOfView(20, 1));
        Assert.False(town.IsTouchEnabled);
        _w.Frames(5, 0.1);
        // Five frames of 0.1 s are half of the one-second move, so a linear run from 30 to 20
        // stands at 25.
        Assert.Equal(25, camera.FieldOfView, 2);
        _w.RunUntil(() => move.IsDone, seconds: 0.1);
        Assert.Equal(20, camera.FieldOfView, 3);
        Assert.True(town.IsTouchEnabled);
    }

    /// <summary>
    /// The session is lost during a switch, at each of its stages: the release of the session state (which resumes
    /// dispatch and calls off the switch) or the abandoning of it (which releases the scene as well) leaves no switch
    /// standing and the pump running, and the town that the next login enters loads. No scene is released twice, and
    /// the scene the lost session was going to never starts.
    /// </summary>
    [Theory]
    [InlineData(SceneType.LandStandFight, "loading panel FightLoading (paused)", false, true)]
    [InlineData(SceneType.LandStandFight, "Main Release (paused)", false, true)]
    [InlineData(SceneType.LandStandFight, "clean (paused)", false, false)]
    [InlineData(SceneType.LandStandFight, "package s4007 (paused)", false, true)]
    [InlineData(SceneType.LandStandFight, "load s4007 (paused)", false, false)]
    [InlineData(SceneType.LandStandFight, "LandStandFight loaded (paused)", false, true)]
    [InlineData(SceneType.BigMap, "Main exit effect (paused)", false, false)]
    [InlineData(SceneType.BigMap, "Main Release (paused)", false, true)]
    [InlineData(SceneType.BigMap, "clean (paused)", false, true)]
    [InlineData(SceneType.BigMap, "load s3001 (paused)", false, true)]
    [InlineData(SceneType.LandStandFight, "loading panel FightLoading (paused)", true, false)]
    [InlineData(SceneType.LandStandFight, "Main Release (paused)", true, true)]
    [InlineData(SceneType.LandStandFight, "clean (paused)", true, true)]
    [InlineData(SceneType.LandStandFight, "load s4007 (paused)", true, false)]
    [InlineData(SceneType.BigMap, "package s3001 (paused)", true, true)]
    public void A_session_lost_at_any_stage_of_a_switch_leaves_it_finished_or_called_off_and_the_town_enters_again(
        SceneType target,
        string stage,
        bool abandoned,
        bool enteredAtOnce
    )
    {
        Enter(SceneType.Main);
        // Stretches the exit effect, level load and package read over several frames, so that the
        // session can be lost in the middle of a stage and not just between two.
        _w.Screen.ExitFrames = 4;
        _w.Levels.LevelFrames = 3;
        _w.Levels.PackageFrames = 2;
        // Cleared after the town has been entered. That first entry released nothing, so the
        // release lines counted at the end still match the released scenes in _made.
        _w.Trace.Clear();
        Scenes.EnterScene(target);
        _w.RunUntil(() => _w.Trace.Contains(stage));
        bool TargetStarted() => _w.Trace.Any(t => t.StartsWith($"{target} loaded", StringComparison.Ordinal));
        // True just for the row that stops at the target's own loaded line. Comparing it again at
        // the end shows that a target which had not started by now did not start later.
        bool targetStarted = TargetStarted();

        // The session state goes (its release ends by resuming dispatch); abandoning it releases the scene too.
        _w.Pump.Resume();
        // Same order as when a session goes: resume, call off, then release the scene if the
        // session is abandoned.
        Scenes.CallOffSwitch();
        if (abandoned)
            Scenes.ReleaseCurScene();
        // Rows with enteredAtOnce false first let the lost switch wind down, and the ten extra
        // frames would show a late step that pauses the pump again. The other rows skip this, so
        // the town is requested while the remains of the switch may still be running.
        if (!enteredAtOnce)
        {
            _w.RunUntil(() => Scenes.loadingScene is null && !_w.PumpPaused);
            _w.Frames(10);
            Assert.Null(Scenes.loadingScene);
            Assert.False(_w.PumpPaused, "no switch of the lost session holds the pump");
        }

        // The next login enters the town (at once: the lost session's switch would still be under way).
        Scenes.EnterScene(SceneType.Main);
        _w.RunUntil(() =>
            Scenes.curScene is { sceneType: SceneType.Main, isLoaded: true } && Scenes.loadingScene is null
        );
        _w.Frames(10);
        Assert.True(Scenes.curScene is { sceneType: SceneType.Main, isLoaded: true, isReleased: false });
        Assert.False(_w.PumpPaused);
        Assert.True(_w.Screen.SceneLayerShown);
        // Unchanged since the loss: the abandoned target did not reach its loaded step in the
        // meantime.
        Assert.Equal(targetStarted, TargetStarted());
        // Every release writes one line: as many lines as scenes released means none was released twice.
        Assert.Equal(
            _made.Count(m => m.isReleased),
            _w.Trace.Count(t => t.Contains(" Release", StringComparison.Ordinal) && !t.Contains("ReleasePostEffect"))
        );
        Assert.Empty(_w.Errors);
    }
}
