using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.App;

// The client keeps process-wide state (the world, the singletons, the log's listeners), so a test that runs any of it
// is in one of the collections that run alone ("App", "UI", "Net", "Widgets"); the tests of plain rules and content,
// and the resource loader's on worlds of their own ("World"), run side by side before them.
[CollectionDefinition("App", DisableParallelization = true)]
public sealed class AppCollection;

/// <summary>A wall clock that moves only when told to.</summary>
public sealed class ManualWallClock(DateTimeOffset start) : TimeProvider
{
    DateTimeOffset _now = start;

    public override DateTimeOffset GetUtcNow() => _now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(double seconds) => _now = _now.AddSeconds(seconds);
}

/// <summary>A window's host of a fixed size that records what the client asks of it; it cannot draw.</summary>
public sealed class FakeHost(int width, int height) : IGraphicsHost
{
    public List<int> FrameRates { get; } = [];

    public Dustwell.Engine.Platform.GlQueue Gl => throw new NotSupportedException("a test host does not draw");

    public uint Framebuffer => 0;

    public int TargetFrameRate
    {
        get => FrameRates.Count > 0 ? FrameRates[^1] : 60;
        set => FrameRates.Add(value);
    }

    public void MakeCurrent() { }

    public void WaitForNextFrame() { }

    public (int Width, int Height) Size { get; set; } = (width, height);
    public bool IsHeadless => true;
    public bool QuitRequested { get; private set; }

    public bool PollEvents(InputQueue input) => !QuitRequested;

    public void Present() { }

    public string GetClipboardText() => "";

    public void SetClipboardText(string text) { }

    public void SetTextInput(bool active, RectF caret) { }

    public void OpenUrl(string url) { }

    public void RequestQuit() => QuitRequested = true;

    public void Dispose() { }
}

/// <summary>
/// A fresh client process for one test: singletons forgotten, a world on a stepped clock with "GameApp" and
/// "MainCamera", a held wall clock, and settings in a folder of its own.
/// </summary>
public sealed class AppWorld : IDisposable
{
    public static readonly DateTimeOffset kStart = new(2026, 3, 14, 12, 0, 0, TimeSpan.Zero);

    public readonly ManualClock Clock = new();
    public readonly ManualWallClock Wall;
    public readonly World World;
    public readonly Node GameApp;
    public readonly Node MainCamera;
    public readonly string Folder;
    public readonly FakeHost Host;
    public readonly Prefs Prefs;

    public AppWorld(
        string channelListUrl = "",
        DateTimeOffset? wallStart = null,
        (int, int)? windowSize = null,
        Action<Prefs>? storedPrefs = null,
        string appVersion = "1.0.0",
        string platform = AppConst.kDesktopPlatform
    )
    {
        SingletonResets.ResetAll();
        Folder = Directory.CreateTempSubdirectory("dustwell-app-").FullName;
        Wall = new ManualWallClock(wallStart ?? kStart);
        var (w, h) = windowSize ?? (1280, 720);
        Host = new FakeHost(w, h);
        Prefs = new Prefs(Path.Combine(Folder, "settings.json"));
        storedPrefs?.Invoke(Prefs);
        AppContext.launch = new AppLaunch
        {
            dataFolder = Folder,
            builtinFolder = Folder,
            channelListUrl = channelListUrl,
            appVersion = appVersion,
            platform = platform,
            host = Host,
            wallClock = Wall,
            prefs = Prefs,
        };
        World = new World(Clock);
        GameApp = new Node(World, Tag.kGameApp);
        MainCamera = new Node(World, Tag.kMainCamera);
    }

    public AppContext Context => AppContext.instance;

    public List<int> FrameRates => Host.FrameRates;

    /// <summary>Registers the timer manager the way start-up does.</summary>
    public TimerManager Timers => Context.AddManager<TimerManager>()!;

    /// <summary>One frame of <paramref name="seconds"/> of game time (at most a quarter second, the frame cap being a third).</summary>
    public void Frame(double seconds = 0.25)
    {
        Clock.Advance(seconds);
        World.Frame();
    }

    /// <summary>Runs frames of game time, a quarter second each.</summary>
    public void Run(double seconds)
    {
        for (double t = 0; t < seconds - 1e-9; t += 0.25)
            Frame(Math.Min(0.25, seconds - t));
    }

    /// <summary>Runs frames until the condition holds; work off the main thread (HTTP) gets real time to finish.</summary>
    public void RunUntil(Func<bool> condition, double realSecondsLimit = 20)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSecondsLimit)
                throw new TimeoutException("The condition did not come true.");
            Frame(1.0 / 60);
            Thread.Yield();
        }
    }

    /// <summary>Makes the configuration manager with these tables loaded, as start-up step 5 does.</summary>
    public ConfigDataManager LoadTables(params ExcelConfigData[] tables)
    {
        ClientServices.current.tables = new Tables(tables);
        var routine = Routine.Start(Context.configMgr.LoadAllData());
        Assert.True(routine.IsDone);
        return Context.configMgr;
    }

    /// <summary>A table from tab-separated lines: names, kinds, then rows.</summary>
    public static ExcelConfigData Table(string name, params string[] lines) =>
        new(
            name,
            [.. lines[0].Split('\t')],
            [.. lines[1].Split('\t')],
            [.. lines.Skip(2).Select(l => new ExcelRowData([.. l.Split('\t')]))]
        );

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
        SingletonResets.ResetAll();
        AppContext.launch = new AppLaunch();
        Directory.Delete(Folder, recursive: true);
    }
}
