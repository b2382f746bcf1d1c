using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.UI;

[CollectionDefinition("UI", DisableParallelization = true)]
public sealed class UICollection;

/// <summary>
/// A fresh client for one interface test: singletons forgotten, a world on a stepped clock with an event system fed
/// by real pointer events, "GameApp" with the timer manager, "MainCamera" with a camera, the interface root, and
/// templates spawned by <see cref="TestLoader"/> from builders the test registers.
/// </summary>
public sealed class UIWorld : IDisposable
{
    public const float kFrame = 1f / 60f;

    public readonly ManualClock Clock = new();
    public readonly World World;
    public readonly InputQueue Input = new();
    public readonly EventSystem Events;
    public readonly Node GameApp;
    public readonly Node MainCamera;
    public readonly TestLoader Loader;
    public readonly string Folder;

    /// <summary>Errors logged during the test; any left when it ends fail it, unless the test takes them.</summary>
    public readonly List<string> Errors = [];

    public UIWorld(bool initUI = true)
    {
        SingletonResets.ResetAll();
        Log.Written += OnLog;
        UIScreen.SetSize(1280, 720);
        Folder = Directory.CreateTempSubdirectory("dustwell-ui-").FullName;
        AppContext.launch = new AppLaunch { dataFolder = Folder, builtinFolder = Folder };
        World = new World(Clock);
        Events = new EventSystem(World, Input);
        World.AddSystem(Events);
        GameApp = new Node(World, Tag.kGameApp);
        MainCamera = new Node(World, Tag.kMainCamera) { Tag = Tag.kMainCamera };
        MainCamera.AddComponent<Camera>();
        AppContext.instance.AddManager<TimerManager>();
        Loader = new TestLoader(this);
        ClientServices.current.objects = Loader;
        ClientServices.current.builtinTemplates = Loader;
        TestTemplates.RegisterAll(Loader);
        if (initUI)
            UI.Init();
    }

    public UIManager UI => UIManager.instance;

    public Localization Text => Localization.instance;

    // ---- time -----------------------------------------------------------------------------------------------------

    public void Frame(float seconds = kFrame)
    {
        Clock.Advance(seconds);
        World.Frame();
        Input.Clear();
    }

    public void Frames(int count, float seconds = kFrame)
    {
        for (int i = 0; i < count; i++)
            Frame(seconds);
    }

    /// <summary>Runs frames of 1/60 s for that many seconds of game time.</summary>
    public void Run(double seconds)
    {
        int frames = (int)Math.Round(seconds / kFrame);
        Frames(frames);
    }

    /// <summary>Runs frames until the condition holds, failing after a bound of frames.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
            Frame();
        Assert.True(condition(), "the condition did not come true");
    }

    // ---- the pointer ----------------------------------------------------------------------------------------------

    public void Down(Vector2 p) => Input.Add(InputEvent.PointerEvent(PointerPhase.Down, p));

    public void Move(Vector2 p) => Input.Add(InputEvent.PointerEvent(PointerPhase.Move, p));

    public void Up(Vector2 p) => Input.Add(InputEvent.PointerEvent(PointerPhase.Up, p));

    /// <summary>The screen point at the middle of a node's rectangle, checked to hit that node (or something below it).</summary>
    public Vector2 PointOn(Node node)
    {
        var r = node.Rect().ScreenRect;
        var p = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var hits = Events.RaycastAll(p);
        Assert.True(hits.Count > 0, $"nothing under {node.Path}");
        Assert.True(IsSelfOrBelow(hits[0].Node, node), $"{node.Path} is covered by {hits[0].Node.Path}");
        return p;
    }

    static bool IsSelfOrBelow(Node hit, Node target)
    {
        for (var n = hit; n is not null; n = n.Parent)
            if (n == target)
                return true;
        return false;
    }

    /// <summary>Presses and releases on a node, a frame apart, through the event system's hit test.</summary>
    public void Tap(Node node)
    {
        var p = PointOn(node);
        Down(p);
        Frame();
        Up(p);
        Frame();
    }

    public void Tap(Component component) => Tap(component.Node);

    /// <summary>Presses and releases at a screen point, a frame apart.</summary>
    public void TapAt(Vector2 p)
    {
        Down(p);
        Frame();
        Up(p);
        Frame();
    }

    /// <summary>Presses at a screen point and holds for a number of frames before releasing.</summary>
    public void Hold(Vector2 p, int frames)
    {
        Down(p);
        Frame();
        Frames(frames);
        Up(p);
        Frame();
    }

    // ---- language files -------------------------------------------------------------------------------------------

    /// <summary>Writes a built-in base language file for a code.</summary>
    public void WriteBaseLang(string lang, string xml)
    {
        Directory.CreateDirectory(Path.Combine(Folder, "Lang"));
        File.WriteAllText(Path.Combine(Folder, "Lang", lang + ".xml"), xml);
    }

    void OnLog(LogEntry entry)
    {
        if (entry.Level == LogLevel.Error)
            Errors.Add(entry.Text);
    }

    /// <summary>Takes the errors logged so far, so that the test can look at them.</summary>
    public List<string> TakeErrors()
    {
        var taken = Errors.ToList();
        Errors.Clear();
        return taken;
    }

    // ---- tables ---------------------------------------------------------------------------------------------------

    /// <summary>Loads configuration tables, each from tab-separated lines: names, kinds, then rows.</summary>
    public void LoadTables(params (string Name, string[] Lines)[] tables)
    {
        var data = tables
            .Select(t => new ExcelConfigData(
                t.Name,
                [.. t.Lines[0].Split('\t')],
                [.. t.Lines[1].Split('\t')],
                [.. t.Lines.Skip(2).Select(l => new ExcelRowData([.. l.Split('\t')]))]
            ))
            .ToArray();
        ClientServices.current.tables = new Tables(data);
        var routine = Routine.Start(AppContext.instance.configMgr.LoadAllData());
        Assert.True(routine.IsDone);
    }

    sealed class Tables(ExcelConfigData[] tables) : IConfigTableSource
    {
        public IEnumerator<object?> LoadAll(Action<string, ExcelConfigData> add)
        {
            foreach (var table in tables)
                add(table.sheetName, table);
            yield break;
        }
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        SingletonResets.ResetAll();
        AppContext.launch = new AppLaunch();
        Directory.Delete(Folder, recursive: true);
        Assert.Empty(Errors);
    }
}

/// <summary>
/// Spawns templates from builders: built-in ones at once, packaged ones after a number of frames (1 by default, 0 for
/// at once), or never; missing ones are answered with none. It counts loads, so tests see a panel reused.
/// </summary>
public sealed class TestLoader : IObjectLoader, IBuiltinTemplates
{
    readonly UIWorld _world;
    readonly Dictionary<string, Func<Node>> _builders = new(StringComparer.Ordinal);
    readonly List<(int Frame, string Path, Func<Node?, bool> Callback)> _pending = [];
    readonly Dictionary<string, byte[]> _bytes = new(StringComparer.Ordinal);

    public TestLoader(UIWorld world)
    {
        _world = world;
        world.GameApp.AddComponent<Pump>().Loader = this;
    }

    /// <summary>Frames a packaged spawn takes; 0 answers before the spawn call returns.</summary>
    public int Delay { get; set; } = 1;

    /// <summary>Frames the spawns of a path take, in place of <see cref="Delay"/>: a template slower than others.</summary>
    public Dictionary<string, int> DelayOf { get; } = new(StringComparer.Ordinal);

    /// <summary>Paths whose spawns are never answered (a template that never arrives).</summary>
    public HashSet<string> Stalled { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, int> Loads { get; } = new(StringComparer.Ordinal);

    public List<Node> Despawned { get; } = [];

    public int LoadsOf(string path) => Loads.GetValueOrDefault(path);

    public void Register(string path, Func<Node> build) => _builders[path] = build;

    public void SetBytes(string path, byte[] bytes) => _bytes[path] = bytes;

    Node? Build(string path)
    {
        if (!_builders.TryGetValue(path, out var build))
            return null;
        Loads[path] = LoadsOf(path) + 1;
        var node = build();
        node.Name += "(Clone)";
        return node;
    }

    public Node? Spawn(string name) => Build(name);

    public void SpawnObjectAsync(string path, Func<Node?, bool> onLoaded, bool usePool)
    {
        if (Stalled.Contains(path))
            return;
        int delay = DelayOf.GetValueOrDefault(path, Delay);
        if (delay == 0)
            Answer(path, onLoaded);
        else
            _pending.Add((Time.FrameCount + delay, path, onLoaded));
    }

    void Answer(string path, Func<Node?, bool> onLoaded)
    {
        var node = Build(path);
        if (!onLoaded(node) && node.IsAlive())
            DespawnObject(node);
    }

    public void DespawnObject(Node instance)
    {
        Despawned.Add(instance);
        Node.Destroy(instance);
    }

    /// <summary>Every asset read asked for, in order.</summary>
    public List<string> Reads { get; } = [];

    /// <summary>Paths whose reads wait for <see cref="AnswerReads"/> (with none, as the loader answers a missing asset).</summary>
    public HashSet<string> HeldReads { get; } = new(StringComparer.Ordinal);

    readonly List<(string Path, Action Answer)> _heldReads = [];

    /// <summary>Assets that reads answer with, by path; any other read answers none.</summary>
    public Dictionary<string, object> Assets { get; } = new(StringComparer.Ordinal);

    public void LoadAssetAsync<T>(string path, Action<T?> onLoaded)
        where T : class
    {
        Reads.Add(path);
        var asset = Assets.GetValueOrDefault(path) as T;
        if (HeldReads.Contains(path))
            _heldReads.Add((path, () => onLoaded(asset)));
        else
            onLoaded(asset);
    }

    /// <summary>Answers the reads of the path that were held.</summary>
    public void AnswerReads(string path)
    {
        var due = _heldReads.FindAll(r => r.Path == path);
        _heldReads.RemoveAll(r => r.Path == path);
        foreach (var (_, answer) in due)
            answer();
    }

    public void LoadBytesAsync(string path, Action<byte[]?> onLoaded) => onLoaded(_bytes.GetValueOrDefault(path));

    void Step()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var (frame, path, callback) = _pending[i];
            if (frame > Time.FrameCount)
                continue;
            _pending.RemoveAt(i--);
            Answer(path, callback);
        }
    }

    sealed class Pump : Component
    {
        public TestLoader? Loader;

        protected override void OnUpdate() => Loader?.Step();
    }
}
