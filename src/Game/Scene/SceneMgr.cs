using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Models;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Escort;
using Dustwell.Game.Expedition;
using Dustwell.Game.Net;
using Dustwell.Game.Recruit;
using Dustwell.Game.Res;
using Dustwell.Game.Town;
using Dustwell.Game.Trial;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Scene;

/// <summary>
/// Switches the client from one scene to another. A switch makes a new logic scene, covers the screen with the
/// loading panel, releases the old scene, passes through the almost empty level "empty" so that the two levels are
/// never held together, cleans what nothing references, loads the new level's package and level, and hands over to
/// the new scene. The message pump is paused from the start of a switch until the new scene has loaded (a battle
/// scene keeps it paused longer); requests made during a switch are ignored. Entering a scene that shares the current
/// scene's level rebuilds the logic scene on the level that stays loaded, at once and without the loading panel.
/// </summary>
public sealed class SceneMgr : Component
{
    /// <summary>Game seconds the clean-up between two levels waits before it collects memory.</summary>
    public const float kCleanWait = 0.06f;

    static ISceneLevels levels => App.ClientServices.current.sceneLevels;

    static ISceneSwitchScreen screen => App.ClientServices.current.sceneScreen;

    SceneBase? _loadingScene;
    LevelLoad? _loadOperation;
    RenderTexture? _switchRT;
    SceneBase? _curScene;
    readonly Dictionary<SceneType, string> _sceneNames = [];
    readonly Dictionary<SceneType, Func<SceneType, string, SceneBase>> _sceneClasses = [];
    Vector3 _camPosition;
    SceneType _lastSceneType = SceneType.None;
    Routine? _switch;
    World? _world;

    /// <summary>The weather draw carried from a released scene to the next; 0 is none.</summary>
    public int lastSceneWeatherIndex;

    /// <summary>The current scene; none before the first scene, between scenes and after leaving one without a target.</summary>
    public SceneBase? curScene
    {
        get => _curScene;
        internal set => _curScene = value;
    }

    public SceneBase? GetCurScene() => _curScene;

    /// <summary>The scene being switched to, until it has loaded.</summary>
    public SceneBase? loadingScene => _loadingScene;

    /// <summary>The last frame of the old scene, kept for the battle loading screen until it releases it.</summary>
    public RenderTexture? switchRT => _switchRT;

    /// <summary>The one scene manager, set when the component is created; none before start-up made it.</summary>
    public static SceneMgr? self { get; private set; }

    protected override void OnCreate()
    {
        self = this;
        Init();
    }

    protected override void OnDestroy()
    {
        if (self == this)
            self = null;
        if (_world is not null)
            _world.SceneLoaded -= OnSceneLoaded;
    }

    /// <summary>Listens for finished level loads and registers the level and the logic scene of each scene type.</summary>
    public void Init()
    {
        if (_world is not null)
            _world.SceneLoaded -= OnSceneLoaded;
        _world = Node.World;
        _world.SceneLoaded += OnSceneLoaded;
        KXAnimatorEvent.Register();
        // Levels and figures are models; the packages hand them out as the engine's model assets.
        AssetDecoders.Register(
            PackageLevels.kModelExtension,
            typeof(ModelAsset),
            (_, bytes) => ModelAsset.FromBytes(bytes)
        );
        FigureModel.models = path => AppContext.instance.resLoader.LoadAsset<ModelAsset>(path);
        FigureModel.texts = path => AppContext.instance.resLoader.LoadAsset<TextAsset>(path)?.Text;
        _sceneNames.Clear();
        foreach (var (type, level) in s_levels)
            _sceneNames[type] = level;
        _sceneClasses.Clear();
        _sceneClasses[SceneType.Main] = (type, level) => new MainScene(0, type, level);
        _sceneClasses[SceneType.FullBuild] = (type, level) => new FullBuildScene(0, type, level);
        _sceneClasses[SceneType.BigMap] = (type, level) => new BigMapScene(0, type, level);
        _sceneClasses[SceneType.Recruit] = (type, level) => new RecruitScene(0, type, level);
        _sceneClasses[SceneType.Escort] = (type, level) => new EscortScene(0, type, level);
        _sceneClasses[SceneType.Adventure] = (type, level) => new AdventureScene(0, type, level);
        _sceneClasses[SceneType.Expedition] = (type, level) => new Expedition.ExpeditionScene(0, type, level);
        foreach (var (type, _) in s_levels)
        {
            if (IsFightScene(type))
                _sceneClasses[type] = (t, level) => new FightScene(0, t, level);
            else if (type >= SceneType.BarScene1)
                _sceneClasses[type] =
                    type == SceneType.PoliceScene
                        ? (t, level) => new TrialScene(0, t, level)
                        : (t, level) => new IndoorScene(0, t, level);
        }
    }

    static readonly (SceneType, string)[] s_levels =
    [
        (SceneType.Main, "s1001"),
        (SceneType.Empty, "empty"),
        (SceneType.FullBuild, "s1001"),
        (SceneType.BigMap, "s3001"),
        (SceneType.Recruit, "s3004"),
        (SceneType.Escort, "s4003"),
        (SceneType.Adventure, "s3002"),
        (SceneType.Expedition, "s3003"),
        (SceneType.IndoorStandFight, "s4001"),
        (SceneType.SmallTownStandFight, "s4004"),
        (SceneType.LandStandFight, "s4007"),
        (SceneType.ForestStandFight, "s4008"),
        (SceneType.SnowStandFight, "s4009"),
        (SceneType.DesertStandFight, "s4010"),
        (SceneType.RiverStandFight, "s4012"),
        (SceneType.LandHorseFight, "s4002"),
        (SceneType.ForestHorseFight, "s4003"),
        (SceneType.SnowHorseFight, "s4005"),
        (SceneType.SmallTownHorseFight, "s4006"),
        (SceneType.RiverHorseFight, "s4011"),
        (SceneType.BarScene1, "s2011"),
        (SceneType.BarScene2, "s2012"),
        (SceneType.BarScene3, "s2013"),
        (SceneType.PoliceScene, "s2004"),
        (SceneType.CasinoScene1, "s2021"),
        (SceneType.CasinoScene2, "s2022"),
        (SceneType.CasinoScene3, "s2023"),
        (SceneType.DanceScene1, "s2031"),
        (SceneType.DanceScene2, "s2032"),
        (SceneType.DanceScene3, "s2033"),
        (SceneType.ChurchScene1, "s2006"),
    ];

    /// <summary>The level of a scene type, or none for a type without one.</summary>
    public string? GetSceneName(SceneType type) => _sceneNames.GetValueOrDefault(type);

    /// <summary>Makes the logic scene of a type from now on; each feature registers the scene class it owns.</summary>
    internal void SetSceneClass(SceneType type, Func<SceneType, string, SceneBase> create) =>
        _sceneClasses[type] = create;

    public static bool IsFightScene(SceneType type) =>
        type > SceneType.FightSceneStart && type < SceneType.FightSceneEnd;

    /// <summary>The interiors (the trial scene among them) and the recruit scene, which the town walks into.</summary>
    static bool IsIndoorOrRecruit(SceneType type) => type >= SceneType.BarScene1 || type == SceneType.Recruit;

    // ---- entering -------------------------------------------------------------------------------------------------

    /// <summary>
    /// Switches to a scene. Ignored while a switch is under way (until the new scene has run its loaded step) and for a
    /// type without a level or a logic scene; otherwise the pump pauses at once. A scene left without a target takes
    /// the new one through its "empty" level; the level of a released scene is never built on again.
    /// </summary>
    public void EnterScene(SceneType sType)
    {
        if (_loadingScene is { isLoaded: false })
            return;
        if (CreateLogicScene(sType) is not { } scene)
            return;
        StopLeaving();
        _loadingScene = scene;
        PausePump();
        if (_curScene is { isReleased: false } && _curScene.name == scene.name)
            LoadScene(scene);
        else
            StartSwitch(LoadSceneWithEffect(scene));
    }

    /// <summary>
    /// Calls off a switch under way, because the session it was made for has gone: its data and panels are released,
    /// and the scene it would start would show nothing of the next session, or hold the pump for a battle that never
    /// plays. An old scene not yet released stays current; one already released is left as without a target, through
    /// "empty". Either way the pump runs again (once "empty" has loaded) and the next request is taken.
    /// </summary>
    public void CallOffSwitch()
    {
        if (_loadingScene is not { isLoaded: false } target)
            return;
        Log.Info($"scene: the switch to {target.sceneType} is called off");
        CancelSwitch();
        if (_curScene is { isReleased: false })
        {
            screen.ShowSceneUILayer(true);
            ResumePump();
            return;
        }
        PausePump();
        StartSwitch(LeaveWithoutTarget());
    }

    /// <summary>Enters again the scene released last, unless there was none.</summary>
    public void EnterLastScene()
    {
        if (_lastSceneType is not (SceneType.None or SceneType.Empty))
            EnterScene(_lastSceneType);
    }

    /// <summary>
    /// Leaves the current scene without a target (the session is abandoned, or another server is joined): the scene
    /// is released and the pump paused until "empty" has loaded. A switch under way is called off, so that it does not
    /// go on to load its target; a scene that switch had released already is not released twice.
    /// </summary>
    public void ReleaseCurScene()
    {
        CancelSwitch();
        screen.ShowSceneUILayer(false);
        if (_curScene is { isReleased: false })
        {
            _lastSceneType = _curScene.sceneType;
            _curScene.Release();
        }
        PausePump();
        StartSwitch(LeaveWithoutTarget());
    }

    /// <summary>
    /// Runs the steps of a switch. Should they stop before their level has loaded (a step failed with an error),
    /// the switch is reported and called off instead of keeping the pump paused.
    /// </summary>
    void StartSwitch(IEnumerator<object?> steps)
    {
        var routine = StartRoutine(steps);
        if (routine.IsDone)
            return;
        _switch = routine;
        routine.Finished += r =>
        {
            if (_switch != r)
                return;
            _switch = null;
            if (_loadingScene is not null || _loadOperation is not null)
                FailSwitch("it stopped before its level had loaded");
        };
    }

    void CancelSwitch()
    {
        var running = _switch;
        _switch = null;
        running?.Stop();
        _loadOperation?.Cancel();
        _loadOperation = null;
        _loadingScene = null;
    }

    /// <summary>A leave without target still under way gives way to a new switch, which takes over its "empty" step.</summary>
    void StopLeaving()
    {
        if (_switch is not null && _loadingScene is null)
            CancelSwitch();
    }

    IEnumerator<object?> LeaveWithoutTarget()
    {
        if (StartLevelLoad(SceneType.Empty) is not { } load)
            yield break;
        yield return load;
        yield return StepClean(loadTargetScene: false);
    }

    /// <summary>Starts reading a scene's package in the background, so that a later switch to it waits for that read.</summary>
    public void PreloadScene(SceneType type)
    {
        if (GetSceneName(type) is not { } level || level == _curScene?.name)
            return;
        levels.PreloadSceneBundle(level);
    }

    /// <summary>The logic scene of a type, or none for a type without a level or a class.</summary>
    public SceneBase? CreateLogicScene(SceneType sType)
    {
        if (GetSceneName(sType) is not { } level || !_sceneClasses.TryGetValue(sType, out var create))
            return null;
        var scene = create(sType, level);
        if (sType is SceneType.BigMap or SceneType.Recruit || sType >= SceneType.BarScene1)
            _camPosition = AppContext.instance.mainCameraNode?.LocalPosition ?? Vector3.Zero;
        return scene;
    }

    /// <summary>Where the main camera stood when the world map, the recruit scene or an interior was entered.</summary>
    public Vector3 GetPreSceneCamPos() => _camPosition;

    public SceneType GetLastScene() => _lastSceneType;

    // ---- the same level -------------------------------------------------------------------------------------------

    /// <summary>The new logic scene takes over the level that stays loaded: no loading panel, no package released.</summary>
    void LoadScene(SceneBase scene)
    {
        screen.ShowSceneUILayer(false);
        var old = _curScene!;
        _lastSceneType = old.sceneType;
        old.Release();
        scene.InitMap(false);
        old.ReleasePostEffect();
        _curScene = scene;
        OnLoadSceneFinish();
        _loadingScene = null;
        _loadOperation = null;
    }

    // ---- another level --------------------------------------------------------------------------------------------

    IEnumerator<object?> LoadSceneWithEffect(SceneBase scene)
    {
        // A scene already released (left without a target, or by a switch called off) has nothing left to cover.
        if (_curScene is { isReleased: false })
            yield return ExitEffect(scene);
        if (_curScene is not null)
        {
            screen.ShowSceneUILayer(false);
            if (!_curScene.isReleased)
            {
                _lastSceneType = _curScene.sceneType;
                _curScene.Release();
            }
            if (StartLevelLoad(SceneType.Empty) is not { } load)
                yield break;
            yield return load;
            yield return StepClean(loadTargetScene: true);
        }
        else
            yield return LoadTargetScene(scene);
    }

    /// <summary>Covers the screen in the way the pair of scenes asks for, and waits until the cover is in place.</summary>
    IEnumerator<object?> ExitEffect(SceneBase scene)
    {
        var cur = _curScene;
        var to = scene.sceneType;
        if (cur is not null && IsFightScene(cur.sceneType) && IsFightScene(to))
        {
            // A boss round keeps the last frame behind the battle loading; another battle follows without any cover.
            if (scene is not FightScene { enterBossScene: true })
                yield break;
            yield return CreateSwitchRT();
            screen.ShowLoading(LoadingStyle.FightLoading);
            yield return screen.WaitExitEffect();
        }
        else if (IsFightScene(to))
        {
            yield return CreateSwitchRT();
            screen.ShowLoading(LoadingStyle.FightLoading);
            yield return screen.WaitExitEffect();
        }
        else if (IsIndoorOrRecruit(to))
        {
            // The caller has shown the panel in the style it wants (the door style for a building).
            screen.ShowLoading(null);
            yield return screen.WaitExitEffect();
        }
        else if (cur is not null)
        {
            if (IsIndoorOrRecruit(cur.sceneType))
                screen.ShowLoading(LoadingStyle.OutIndoorScene);
            else
            {
                screen.ShowLoading(LoadingStyle.BigMapEffect);
                cur.PlayExitSceneEffect();
            }
            yield return screen.WaitExitEffect();
        }
    }

    /// <summary>Releases unreferenced assets, lets 0.06 s pass, collects memory, then loads the target when asked.</summary>
    IEnumerator<object?> StepClean(bool loadTargetScene)
    {
        Platform.AudioManager.instance.ReleaseHeldBanks();
        levels.DeepClean();
        yield return Wait.Seconds(kCleanWait);
        // The scene left behind has just let go of its objects and the cover hides the pause: the collection compacts
        // both heaps and hands their emptied regions back to the system, so that the next scene starts from what is
        // live rather than from the last scene's high-water mark.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (loadTargetScene && _loadingScene is { } target)
            yield return LoadTargetScene(target);
    }

    IEnumerator<object?> LoadTargetScene(SceneBase scene)
    {
        bool opened = false;
        yield return levels.LoadSceneBundle(scene.name, ok => opened = ok);
        if (!opened)
        {
            FailSwitch($"the package of level \"{scene.name}\" cannot be opened");
            yield break;
        }
        if (StartLevelLoad(scene.sceneType) is not { } load)
            yield break;
        yield return load;
    }

    /// <summary>Starts loading the level of a type, which replaces the loaded one; none when it failed at once.</summary>
    LevelLoad? StartLevelLoad(SceneType type)
    {
        var level = GetSceneName(type)!;
        var load = new LevelLoad();
        _loadOperation = load;
        load.routine = StartRoutine(RunLevelLoad(load, level));
        return load.failed ? null : load;
    }

    IEnumerator<object?> RunLevelLoad(LevelLoad load, string level)
    {
        bool ok = false;
        yield return levels.LoadLevel(level, loaded => ok = loaded);
        load.done = true;
        if (ok)
            yield break;
        load.failed = true;
        if (_loadOperation == load)
            FailSwitch($"level \"{level}\" cannot be loaded");
    }

    /// <summary>A level load of the manager: the engine's load operation as the switch waits for it.</summary>
    sealed class LevelLoad : IWait
    {
        public bool done;
        public bool failed;
        public Routine? routine;

        public bool KeepWaiting => !done;

        /// <summary>Stops the load before it replaces the level, if it has not yet.</summary>
        public void Cancel() => routine?.Stop();
    }

    /// <summary>
    /// A switch that cannot reach its level is reported and called off; the pump resumes, so that messages are not
    /// held for ever, and the client stays without a scene.
    /// </summary>
    void FailSwitch(string why)
    {
        Log.Error($"scene switch to {_loadingScene?.sceneType.ToString() ?? "no scene"} failed: {why}");
        var running = _switch;
        _switch = null;
        _loadingScene = null;
        _loadOperation?.Cancel();
        _loadOperation = null;
        screen.ShowSceneUILayer(true);
        ResumePump();
        running?.Stop();
    }

    /// <summary>The engine has loaded a level: "empty" ends the old scene, any other level starts the new one.</summary>
    void OnSceneLoaded(Engine.Core.Scene scene)
    {
        if (_loadOperation is null)
            return;
        Render.LevelRendering.NoteLevel(scene);
        if (scene.Name == GetSceneName(SceneType.Empty))
            OnEmptySceneLoaded();
        else
            OnTargetSceneLoaded();
    }

    void OnEmptySceneLoaded()
    {
        if (_curScene is { } old)
        {
            old.ReleasePostEffect();
            levels.ReleaseSceneBundle(old.name);
            _curScene = null;
        }
        _loadOperation = null;
        if (_loadingScene is null)
            ResumePump();
    }

    void OnTargetSceneLoaded()
    {
        if (_loadingScene is not { } scene)
            return;
        scene.InitMap(true);
        _curScene = scene;
        OnLoadSceneFinish();
        _loadingScene = null;
        _loadOperation = null;
        _switch = null;
    }

    /// <summary>The end of both paths: the scene starts, and the pump resumes unless the scene keeps it paused.</summary>
    void OnLoadSceneFinish()
    {
        screen.ShowSceneUILayer(true);
        if (_curScene is { } scene)
        {
            scene.OnLoaded();
            if (scene.sceneType <= (SceneType)999 && scene.sceneType != SceneType.Recruit)
                _camPosition = Vector3.Zero;
            if (scene.isPauseNetScene)
                return;
        }
        ResumePump();
    }

    // ---- the pump -------------------------------------------------------------------------------------------------

    static void PausePump() => NetManager.self?.netCenter.Pause();

    static void ResumePump() => NetManager.self?.netCenter.Resume();

    // ---- the frozen frame -----------------------------------------------------------------------------------------

    /// <summary>
    /// Keeps the picture of this frame in a screen-sized texture: a camera like the main one draws into it for one
    /// frame, and goes at the end of the frame.
    /// </summary>
    IEnumerator<object?> CreateSwitchRT()
    {
        var render = RenderScene.Of(Node.World);
        // The stack's frame capture takes this frame with its effects applied, a finished picture that needs no
        // depth; with the stack off (low quality) a camera like the main one draws the frame into the texture instead.
        var pp = AppContext.instance.TryGetManager<PostFx.PostProcessingMgr>();
        var frameCapture = pp is { postProcessing: true } ? pp.GetEffect<Engine.Rendering.Post.FrameCapture>() : null;
        if (_switchRT is { HasDepth: false } && frameCapture is null)
            ReleaseSwitchRT();
        _switchRT ??= RenderTexturePool.Get(
            render.ScreenWidth,
            render.ScreenHeight,
            depth: frameCapture is null,
            "SwitchRT"
        );
        if (pp is not null && frameCapture is not null)
        {
            pp.ActivateEffect<Engine.Rendering.Post.FrameCapture>(true);
            frameCapture.target = _switchRT;
            yield return Wait.EndOfFrame;
            pp.ActivateEffect<Engine.Rendering.Post.FrameCapture>(false);
            frameCapture.target = null;
            yield break;
        }
        Node? captureNode = null;
        if (AppContext.instance.mainCamera is { } main)
        {
            captureNode = new Node(Node.World, "SwitchCapture");
            var capture = captureNode.AddComponent<Camera>();
            capture.CopyFrom(main);
            capture.TargetTexture = _switchRT;
            capture.Depth = main.Depth - 1;
        }
        yield return Wait.EndOfFrame;
        Engine.Core.Node.Destroy(captureNode);
    }

    public void ReleaseSwitchRT()
    {
        RenderTexturePool.Release(_switchRT);
        _switchRT = null;
    }
}

/// <summary>What a switch shows while it runs: the loading panel, and the interface layer of the scene panels.</summary>
public interface ISceneSwitchScreen
{
    /// <summary>Shows the loading panel in a style, or with the style it has when none is given.</summary>
    void ShowLoading(LoadingStyle? style);

    /// <summary>Runs until the loading panel's exit effect has covered the screen.</summary>
    IEnumerator<object?> WaitExitEffect();

    void ShowSceneUILayer(bool show);
}

/// <summary>Where scene packages and levels come from, by level name.</summary>
public interface ISceneLevels
{
    /// <summary>Opens a level's package with the packages it needs, after a preload of it ends; false when it cannot.</summary>
    IEnumerator<object?> LoadSceneBundle(string level, Action<bool> done);

    void PreloadSceneBundle(string level);

    void ReleaseSceneBundle(string level);

    /// <summary>Releases every asset that nothing references any more.</summary>
    void DeepClean();

    /// <summary>
    /// Loads a level in place of the loaded one, in a later frame; the engine's notification of the loaded level comes
    /// before <paramref name="done"/>. False when there is no such level.
    /// </summary>
    IEnumerator<object?> LoadLevel(string level, Action<bool> done);
}

/// <summary>
/// The levels of the asset packages. A level is the model named after it ("s1001" is the model s1001 of whichever
/// feature made it; model names are unique); its root and the nodes directly under it become the roots of the
/// loaded scene, so that help nodes are found by name ("HelpRoot"). The level "empty" between two scenes has no
/// asset and holds nothing.
/// </summary>
public sealed class PackageLevels : ISceneLevels
{
    public const string kModelExtension = ".model";
    const string kModelFolder = "assets/res/models/";
    const string kEmpty = "empty";

    static ResLoader Loader => AppContext.instance.resLoader;

    /// <summary>The asset path of a level's model, or none when the packages hold no model of that name.</summary>
    public static string? LevelPath(string level)
    {
        var suffix = "/" + level.ToLowerInvariant() + kModelExtension;
        foreach (var path in Loader.asset2Bundle.Keys)
            if (
                path.StartsWith(kModelFolder, StringComparison.Ordinal)
                && path.EndsWith(suffix, StringComparison.Ordinal)
            )
                return path;
        return null;
    }

    public IEnumerator<object?> LoadSceneBundle(string level, Action<bool> done)
    {
        if (level == kEmpty)
        {
            done(true);
            yield break;
        }
        if (LevelPath(level) is not { } path)
        {
            done(false);
            yield break;
        }
        yield return Loader.LoadSceneBundleAsync(path);
        done(true);
    }

    public void PreloadSceneBundle(string level)
    {
        if (LevelPath(level) is { } path)
            Loader.PreloadSceneBundle(path);
    }

    public void ReleaseSceneBundle(string level)
    {
        if (LevelPath(level) is { } path && Loader.loadedBundles.ContainsKey(Loader.asset2Bundle[path]))
            Loader.ReleaseSceneBundle(path);
    }

    public void DeepClean() => Loader.DeepClean();

    public IEnumerator<object?> LoadLevel(string level, Action<bool> done)
    {
        ModelAsset? asset = null;
        if (level == kEmpty)
            yield return null;
        else if (LevelPath(level) is { } path)
            // The read runs on the loader, not inside the switch: a switch called off meanwhile stops waiting, and
            // the read still ends and gives back its hold on the asset. Stopped half-way, it would keep the level's
            // asset locked, and every later switch into that level would wait behind the lock for ever.
            yield return Loader.StartRoutine(Loader.LoadAssetWrap<ModelAsset>(path, a => asset = a));
        if (level != kEmpty && asset is null)
        {
            done(false);
            yield break;
        }
        World.Current.LoadScene(level, _ => Build(asset));
        done(true);
    }

    static void Build(ModelAsset? asset)
    {
        if (asset is null)
            return;
        // The model's root keeps the geometry merged into it (the ground); the nodes under it become roots too.
        var holder = ModelBuilder.Instantiate(asset, world: World.Current);
        foreach (var top in holder.Children.ToArray())
            top.SetParent(null, worldPositionStays: true);
    }
}

/// <summary>The loading panel of the interface behind <see cref="ISceneSwitchScreen"/>.</summary>
public sealed class LoadingPanelScreen : ISceneSwitchScreen
{
    PnlLoadingUILogic? _panel;

    public void ShowLoading(LoadingStyle? style)
    {
        _panel = UIManager.instance.ShowPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI);
        if (style is { } s)
            _panel?.SetData(s);
    }

    public IEnumerator<object?> WaitExitEffect()
    {
        if (_panel is { } panel)
            yield return panel.PlayExitSceneEffect();
    }

    public void ShowSceneUILayer(bool show) => UIManager.instance.ShowSceneUILayer(show);
}
