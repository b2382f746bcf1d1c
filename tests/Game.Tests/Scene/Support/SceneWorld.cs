using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.Res;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Scene.Support;

/// <summary>
/// A client for scene tests: a fresh world on a stepped clock with "GameApp", "MainCamera" and the managers the
/// scenes use (timers, the network manager for its pump, the scene manager), templates served by a
/// <see cref="TemplateLoader"/>, levels by <see cref="TestLevels"/>, and the loading screen recorded. Everything
/// that happens lands in <see cref="Trace"/> in order.
/// </summary>
sealed class SceneWorld : IDisposable
{
    public const double kFrame = 1.0 / 30;

    readonly List<LogEntry> _log = [];

    public readonly AppWorld App;
    public readonly List<string> Trace = [];
    public readonly TemplateLoader Loader;
    public readonly TestLevels Levels;
    public readonly RecordingScreen Screen;

    public SceneWorld(params ExcelConfigData[] tables)
    {
        App = new AppWorld();
        Log.Written += OnLog;
        App.LoadTables(tables);
        Loader = new TemplateLoader(App.World);
        Levels = new TestLevels(this);
        Screen = new RecordingScreen(this);
        ClientServices.current.objects = Loader;
        ClientServices.current.sceneLevels = Levels;
        ClientServices.current.sceneScreen = Screen;
        var context = AppContext.instance;
        context.InitRoot();
        context.AddManager<TimerManager>();
        context.AddManager<NetManager>();
        Scenes = context.AddManager<SceneMgr>()!;
    }

    public World World => App.World;

    public ManualClock Clock => App.Clock;

    public SceneMgr Scenes { get; }

    public NetCenter Pump => NetManager.self!.netCenter;

    public bool PumpPaused => Pump.status == NetCenter.NetStatus.Paused;

    public IEnumerable<string> Errors
    {
        get
        {
            lock (_log)
                return [.. _log.Where(e => e.Level == LogLevel.Error).Select(e => e.Text)];
        }
    }

    void OnLog(LogEntry entry)
    {
        lock (_log)
            _log.Add(entry);
    }

    /// <summary>
    /// Starts the resource loader on the repository's content as the build packs it: the built-in set, built once
    /// for all tests, is copied into this client's folder.
    /// </summary>
    public ResLoader StartPackagedLoader()
    {
        CopyPackagedContent();
        var loader = AppContext.instance.AddManager<ResLoader>()!;
        var init = loader.StartRoutine(loader.Init());
        WaitFor(() => init.IsDone);
        Assert.True(loader.isInitialized, string.Join("\n", Errors));
        return loader;
    }

    /// <summary>Copies the repository's built-in set, built once for all tests, into this client's folder.</summary>
    public void CopyPackagedContent()
    {
        var builtin = Tests.UI.BuiltContent.Build();
        foreach (var file in Directory.EnumerateFiles(builtin, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(App.Folder, Path.GetRelativePath(builtin, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>Adds a line to the trace with the pump's state, so that the order of a switch can be read back.</summary>
    public void Note(string what) => Trace.Add(what + (PumpPaused ? " (paused)" : ""));

    public void Frame(double seconds = kFrame)
    {
        Clock.Advance(seconds);
        World.Frame();
    }

    public void Frames(int count, double seconds = kFrame)
    {
        for (int i = 0; i < count; i++)
            Frame(seconds);
    }

    /// <summary>Runs frames of <paramref name="seconds"/> until the condition holds; fails after <paramref name="limit"/> frames.</summary>
    public void RunUntil(Func<bool> condition, int limit = 600, double seconds = kFrame)
    {
        for (int i = 0; i < limit && !condition(); i++)
            Frame(seconds);
        Assert.True(condition(), "the condition did not come true");
    }

    /// <summary>Runs frames that take no game time until work off the main thread (file reads) has made the condition true.</summary>
    public void WaitFor(Func<bool> condition, double wallSeconds = 30)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < wallSeconds, "the condition did not come true in time");
            Frame(0);
            Thread.Yield();
        }
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        App.Dispose();
    }
}

/// <summary>
/// Templates built by code, spawned like the resource loader spawns them: a fresh instance arrives a number of frames
/// later, a parked pooled instance arrives before the spawn call returns. Unknown paths answer none; stalled paths
/// never answer.
/// </summary>
sealed class TemplateLoader : IObjectLoader
{
    readonly World _world;
    readonly Dictionary<string, Func<Node>> _builders = new(StringComparer.Ordinal);
    readonly Dictionary<string, Queue<Node>> _parked = new(StringComparer.Ordinal);
    readonly Dictionary<Node, string> _pooled = [];
    readonly List<(int Frame, string Path, bool Pool, Func<Node?, bool> Callback)> _pending = [];
    readonly Node _poolRoot;

    public TemplateLoader(World world)
    {
        _world = world;
        _poolRoot = new Node(world, "TestPool");
        _poolRoot.MarkPersistent();
        _poolRoot.SetActive(false);
        var pump = new Node(world, "TestLoaderPump");
        pump.MarkPersistent();
        pump.AddComponent<Pump>().Loader = this;
    }

    /// <summary>Frames a fresh spawn takes; 0 answers before the spawn call returns.</summary>
    public int Delay { get; set; } = 1;

    public HashSet<string> Stalled { get; } = new(StringComparer.Ordinal);

    /// <summary>Frames a fresh spawn of one path takes, instead of <see cref="Delay"/>.</summary>
    public Dictionary<string, int> Delays { get; } = new(StringComparer.Ordinal);

    /// <summary>Fresh instances built, by path.</summary>
    public Dictionary<string, int> Built { get; } = new(StringComparer.Ordinal);

    /// <summary>Instances given back, in order.</summary>
    public List<Node> Despawned { get; } = [];

    public int BuiltOf(string path) => Built.GetValueOrDefault(path);

    public int ParkedOf(string path) => _parked.TryGetValue(path, out var q) ? q.Count : 0;

    public void Register(string path, Func<Node> build) => _builders[path] = build;

    public void SpawnObjectAsync(string path, Func<Node?, bool> onLoaded, bool usePool)
    {
        if (Stalled.Contains(path))
            return;
        if (usePool && _parked.TryGetValue(path, out var queue) && queue.TryDequeue(out var parked))
        {
            parked.SetParent(null, worldPositionStays: false);
            parked.SetActive(true);
            Answer(parked, onLoaded);
            return;
        }
        int delay = Delays.GetValueOrDefault(path, Delay);
        if (delay == 0)
            Answer(Build(path, usePool), onLoaded);
        else
            _pending.Add((Time.FrameCount + delay, path, usePool, onLoaded));
    }

    Node? Build(string path, bool pool)
    {
        if (!_builders.TryGetValue(path, out var build))
            return null;
        Built[path] = BuiltOf(path) + 1;
        var node = build();
        node.Name += "(Clone)";
        if (pool)
            _pooled[node] = path;
        return node;
    }

    void Answer(Node? node, Func<Node?, bool> onLoaded)
    {
        if (!onLoaded(node) && node.IsAlive())
            DespawnObject(node);
    }

    public void DespawnObject(Node instance)
    {
        Despawned.Add(instance);
        if (!instance.IsAlive())
            return;
        instance.SetActive(false);
        if (_pooled.TryGetValue(instance, out var path))
        {
            instance.SetParent(_poolRoot, worldPositionStays: false);
            if (!_parked.TryGetValue(path, out var queue))
                _parked[path] = queue = new Queue<Node>();
            queue.Enqueue(instance);
        }
        else
            Node.Destroy(instance);
    }

    public bool IsParked(Node instance) => _parked.Values.Any(q => q.Contains(instance));

    /// <summary>Assets handed out by path, at once; any other path answers none.</summary>
    public Dictionary<string, object> Assets { get; } = new(StringComparer.OrdinalIgnoreCase);

    public void LoadAssetAsync<T>(string path, Action<T?> onLoaded)
        where T : class => onLoaded(Assets.GetValueOrDefault(path) as T);

    public void LoadBytesAsync(string path, Action<byte[]?> onLoaded) => onLoaded(null);

    void Step()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var (frame, path, pool, callback) = _pending[i];
            if (frame > Time.FrameCount)
                continue;
            _pending.RemoveAt(i--);
            Answer(Build(path, pool), callback);
        }
    }

    sealed class Pump : Component
    {
        public TemplateLoader? Loader;

        protected override void OnUpdate() => Loader?.Step();
    }
}

/// <summary>
/// Levels that take a number of frames to load and build nothing; every step lands in the world's trace. Levels
/// named in <see cref="Missing"/> do not exist, packages named in <see cref="MissingPackages"/> cannot be opened.
/// </summary>
sealed class TestLevels(SceneWorld world) : ISceneLevels
{
    public int LevelFrames { get; set; } = 2;

    public int PackageFrames { get; set; } = 1;

    public HashSet<string> Missing { get; } = new(StringComparer.Ordinal);

    public HashSet<string> MissingPackages { get; } = new(StringComparer.Ordinal);

    public List<string> Preloaded { get; } = [];

    /// <summary>Game time of each clean-up and package request.</summary>
    public List<(string What, double At)> Times { get; } = [];

    public IEnumerator<object?> LoadSceneBundle(string level, Action<bool> done)
    {
        world.Note("package " + level);
        Times.Add(("package " + level, Time.GameTime));
        for (int i = 0; i < PackageFrames; i++)
            yield return null;
        done(!MissingPackages.Contains(level));
    }

    public void PreloadSceneBundle(string level) => Preloaded.Add(level);

    public void ReleaseSceneBundle(string level) => world.Note("release package " + level);

    public void DeepClean()
    {
        world.Note("clean");
        Times.Add(("clean", Time.GameTime));
    }

    public IEnumerator<object?> LoadLevel(string level, Action<bool> done)
    {
        world.Note("load " + level);
        for (int i = 0; i < LevelFrames; i++)
            yield return null;
        if (Missing.Contains(level))
        {
            done(false);
            yield break;
        }
        World.Current.LoadScene(level);
        world.Note("loaded " + level);
        done(true);
    }
}

/// <summary>The loading screen as the switch drives it; its exit effect takes a number of frames.</summary>
sealed class RecordingScreen(SceneWorld world) : ISceneSwitchScreen
{
    public int ExitFrames { get; set; } = 1;

    public bool? SceneLayerShown { get; private set; }

    public void ShowLoading(Dustwell.Game.UI.LoadingStyle? style) =>
        world.Note("loading panel " + (style?.ToString() ?? "as set"));

    public IEnumerator<object?> WaitExitEffect()
    {
        for (int i = 0; i < ExitFrames; i++)
            yield return null;
        world.Note("exit effect done");
    }

    public void ShowSceneUILayer(bool show)
    {
        SceneLayerShown = show;
        world.Note(show ? "scene layer shown" : "scene layer hidden");
    }
}

/// <summary>A logic scene that writes its life cycle into the trace.</summary>
class TracingScene(SceneWorld world, SceneType type, string name) : SceneBase(0, type, name)
{
    public readonly SceneWorld world = world;

    public bool pauseNet
    {
        set => _isPauseNetScene = value;
    }

    /// <summary>Runs inside <see cref="DoInit"/>, before the scene counts as loaded.</summary>
    public Action? duringInit;

    public override void InitMap(bool mapChanged)
    {
        base.InitMap(mapChanged);
        world.Note($"{sceneType} InitMap({mapChanged})");
    }

    public override void DoInit()
    {
        base.DoInit();
        world.Note($"{sceneType} DoInit");
        duringInit?.Invoke();
    }

    public override void OnLoaded()
    {
        base.OnLoaded();
        world.Note($"{sceneType} loaded");
    }

    public override void Release()
    {
        world.Note($"{sceneType} Release");
        base.Release();
    }

    public override void ReleasePostEffect()
    {
        base.ReleasePostEffect();
        world.Note($"{sceneType} ReleasePostEffect");
    }

    public override void PlayExitSceneEffect() => world.Note($"{sceneType} exit effect");
}
