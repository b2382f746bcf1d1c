using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;
using Dustwell.Game.Hud;
using Dustwell.Game.Net;
using Dustwell.Game.Res;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.DayNight;
using Dustwell.Game.Scene.PostFx;
using Dustwell.Game.Scene.Render;
using Dustwell.Game.Scene.Shadow;
using Dustwell.Game.Social;
using Dustwell.Game.Town;

namespace Dustwell.Game.App;

/// <summary>
/// The process-wide context: the start-up steps and their state, the registry through which every feature reaches
/// the managers, the addresses taken from the channel list, and the timing table of the start-up.
/// </summary>
public sealed partial class AppContext : Singleton<AppContext>
{
    public enum ContextState
    {
        Init = 0,
        Error = 1,
        Running = 2,
    }

    ContextState _state = ContextState.Init;
    readonly Dictionary<Type, object> _managers = [];
    readonly Dictionary<Type, object> _cached = [];
    readonly DayNightSystem _dayNightSystem = new();
    Node? _gameApp;
    Node? _mainCameraNode;
    Camera? _mainCamera;
    QuadTreeRenderer? _quadTreeRendering;

    /// <summary>Settings of this run; the executable sets them before the first scene starts.</summary>
    public static AppLaunch launch { get; set; } = new();

    // A touch the interface took in the last frame of one application must not hold back the first of the next.
    public AppContext() => SingletonResets.Register(() => Dustwell.Game.UI.UIEventHandler.alreadyHandleEvent = false);

    public ContextState state => _state;

    public bool isError => _state == ContextState.Error;

    /// <summary>Address of the server list, from the channel list.</summary>
    public string gameServerListURL { get; private set; } = "";

    /// <summary>Address of the patch server, from the channel list.</summary>
    public string patchServerURL { get; private set; } = "";

    public GameConfig gameConfig { get; private set; } = new();

    /// <summary>The channel list pinned a patch version for this build.</summary>
    public bool isSpecifiedVer { get; private set; }

    /// <summary>Scratch list of the interface hit test of touches.</summary>
    public readonly List<RaycastResult> raycastResults = [];

    /// <summary>The start-up timing table: seconds of real time by step name.</summary>
    public readonly OrderedDictionary<string, float> perfLog = new(StringComparer.Ordinal);

    // ---- the managers: one line a manager ------------------------------------------------------------------------

    public ResLoader resLoader => Component<ResLoader>();
    public UserInputProxy inputProxy => Component<UserInputProxy>();
    public PostProcessingMgr ppMgr => Component<PostProcessingMgr>();
    public NetManager netMgr => Component<NetManager>();
    public TimerManager timerMgr => Component<TimerManager>();
    public SceneMgr sceneMgr => Component<SceneMgr>();
    public KXShadowRendering shadowRendering => Component<KXShadowRendering>();
    public ConfigDataManager configMgr => Plain<ConfigDataManager>();
    public DataManager dataMgr => Plain<DataManager>();
    public ProtoManager protoMgr => Plain<ProtoManager>();
    public Town.Buildings.BuildingUIMgr buildingUIMgr => Plain<Town.Buildings.BuildingUIMgr>();
    public RedPointMgr redPointMgr => Plain<RedPointMgr>();
    public ForbiddentMgr forbiddent => Plain<ForbiddentMgr>();
    public ChatMgr chatMgr => Plain<ChatMgr>();
    public BroadcastMgr broadcastMgr => Plain<BroadcastMgr>();

    // ---- objects found by name -----------------------------------------------------------------------------------

    /// <summary>The root object "GameApp", which carries the component managers.</summary>
    public Node gameApp =>
        _gameApp.IsAlive()
            ? _gameApp
            : _gameApp =
                World.Current.Find(Tag.kGameApp)
                ?? throw new InvalidOperationException("The first scene has no object named \"GameApp\".");

    /// <summary>The object "MainCamera".</summary>
    public Node? mainCameraNode =>
        _mainCameraNode.IsAlive() ? _mainCameraNode : _mainCameraNode = World.Current.Find(Tag.kMainCamera);

    /// <summary>The camera of the object "MainCamera".</summary>
    public Camera? mainCamera =>
        _mainCamera.IsAlive() ? _mainCamera : _mainCamera = mainCameraNode?.GetComponent<Camera>();

    /// <summary>The static-scene renderer, added to the main camera's object on first use while there is one.</summary>
    public QuadTreeRenderer? quadTreeRendering
    {
        get
        {
            if (!_quadTreeRendering.IsAlive() && mainCamera is { } camera)
                _quadTreeRendering = camera.Node.AddComponent<QuadTreeRenderer>();
            return _quadTreeRendering;
        }
    }

    public DayNightSystem GetDayNightSystem() => _dayNightSystem;

    // ---- the registry --------------------------------------------------------------------------------------------

    /// <summary>The registered component manager T, added to "GameApp" and registered when there is none.</summary>
    public T? AddManager<T>()
        where T : Component, new()
    {
        if (_managers.TryGetValue(typeof(T), out var registered))
            return registered as T;
        var manager = gameApp.AddComponent<T>();
        _managers[typeof(T)] = manager;
        return manager;
    }

    public bool HasManager<T>() => _managers.ContainsKey(typeof(T));

    /// <summary>The registered plain manager T, made with its default constructor and registered when there is none.</summary>
    public T? GetManager<T>()
        where T : class, new()
    {
        if (_managers.TryGetValue(typeof(T), out var registered))
            return registered as T;
        var manager = new T();
        _managers[typeof(T)] = manager;
        return manager;
    }

    /// <summary>The registered manager T when there is a live one, without registering any.</summary>
    public T? TryGetManager<T>()
        where T : class =>
        _managers.GetValueOrDefault(typeof(T)) is T m && m is not EngineObject { IsDestroyed: true } ? m : null;

    /// <summary>Takes a manager out of the registry; a component manager is destroyed.</summary>
    public void RemoveManager(Type type)
    {
        if (!_managers.Remove(type, out var manager))
            return;
        _cached.Remove(type);
        if (manager is Component component)
            Node.Destroy(component);
    }

    /// <summary>Whether a manager property has been used, which decides what the frame and quit steps touch.</summary>
    bool HasCached<T>()
        where T : class =>
        _cached.TryGetValue(typeof(T), out var value) && value is not EngineObject { IsDestroyed: true };

    T Component<T>()
        where T : Component
    {
        if (_cached.TryGetValue(typeof(T), out var cached) && cached is T live && live.IsAlive())
            return live;
        if (!_managers.TryGetValue(typeof(T), out var registered) || registered is not T manager)
            throw new InvalidOperationException($"{typeof(T).Name} is not registered yet.");
        _cached[typeof(T)] = manager;
        return manager;
    }

    T Plain<T>()
        where T : class, new()
    {
        if (_cached.TryGetValue(typeof(T), out var cached) && cached is T value)
            return value;
        var manager =
            GetManager<T>()
            ?? throw new InvalidOperationException($"The registry holds another object under {typeof(T).Name}.");
        _cached[typeof(T)] = manager;
        return manager;
    }

    // ---- timing, state ------------------------------------------------------------------------------------------

    public void LogTimeCost(string name, float seconds) => perfLog[name] = seconds;

    /// <summary>False after a start-up error; else whether the patch run ended in success.</summary>
    public bool IsUpdated() => _state != ContextState.Error && ResUpdater.instance.isSucceeded;

    // ---- frames, pause and quit ---------------------------------------------------------------------------------

    public void OnUpdate()
    {
        if (LoadedScene() is { } scene)
            scene.OnUpdate();
    }

    public void OnFixedUpdate()
    {
        if (LoadedScene() is { } scene)
            scene.OnFixedUpdate();
    }

    public void OnLateUpdate()
    {
        Dustwell.Game.UI.UIEventHandler.alreadyHandleEvent = false;
        if (LoadedScene() is { } scene)
            scene.OnLateUpdate();
    }

    SceneBase? LoadedScene() => HasCached<SceneMgr>() && sceneMgr.curScene is { isLoaded: true } scene ? scene : null;

    public void OnAppPause(bool paused)
    {
        if (paused && !IsUpdated())
            ResUpdater.instance.OnPause();
    }

    public void OnAppQuit()
    {
        if (HasCached<NetManager>())
            netMgr.Close(true);
        if (!IsUpdated())
            ResUpdater.instance.OnPause();
    }
}
