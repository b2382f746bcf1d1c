using System.Diagnostics;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Res;

namespace Dustwell.Game.Tests.Res;

/// <summary>An application host that records what the loader and the updater report.</summary>
sealed class RecordingHost : IResHost
{
    public string Language { get; set; } = "zh-cn";
    public string Platform { get; set; } = "win64";
    public string PatchServerUrl { get; set; } = "";
    public bool IsSpecifiedVersion { get; set; }
    public string AppVersion { get; set; } = "1.2.3";
    public long FreeBytes { get; set; } = long.MaxValue;

    public List<(EventDefines Id, LogicEventArgs Args)> Events { get; } = [];
    public List<string> Tracked { get; } = [];
    public Dictionary<string, double> Timings { get; } = [];
    public List<bool> Overlay { get; } = [];

    /// <summary>Events (by state name) and timings (by "time:" and the name) in the order they came.</summary>
    public List<string> Calls { get; } = [];

    public IEnumerable<string> States =>
        Events.Where(e => e.Id == EventDefines.UpdaterState).Select(e => ((UpdaterStateArgs)e.Args).state);

    public IEnumerable<string> StartErrors =>
        Events.Where(e => e.Id == EventDefines.StartError).Select(e => ((StringArgs)e.Args).str);

    public IEnumerable<UpdaterDownloadArgs> Downloads =>
        Events.Where(e => e.Id == EventDefines.UpdaterDownload).Select(e => (UpdaterDownloadArgs)e.Args);

    public void FireEvent(EventDefines id, LogicEventArgs args)
    {
        Events.Add((id, args));
        Calls.Add(args is UpdaterStateArgs state ? state.state : id.ToString());
    }

    public void Track(string name) => Tracked.Add(name);

    public void ShowNetConnecting(bool show) => Overlay.Add(show);

    public long DiskFreeBytes(string folder) => FreeBytes;

    public void LogTimeCost(string name, double seconds)
    {
        Timings[name] = seconds;
        Calls.Add("time:" + name);
    }
}

/// <summary>
/// A fresh engine world on a stepped clock, with a client's three folders (persistent data, temporary cache,
/// built-in files) in a temporary place. Frames are run until a condition holds; waits on real I/O are bounded
/// by wall time, never slept.
/// </summary>
sealed class ResWorld : IDisposable
{
    readonly List<LogEntry> _log = [];
    readonly Lock _logLock = new();

    public ResWorld(string? root = null)
    {
        Root = root ?? Path.Combine(Path.GetTempPath(), "dustwell-res-" + Guid.NewGuid().ToString("N"));
        Folders = new ResFolders(
            Path.Combine(Root, "persistent"),
            Path.Combine(Root, "cache"),
            Path.Combine(Root, "builtin")
        );
        Directory.CreateDirectory(Folders.BuiltinBundlePath);
        Clock = new ManualClock();
        World = new World(Clock);
        Log.Written += OnLog;
    }

    public string Root { get; }
    public ResFolders Folders { get; }
    public ManualClock Clock { get; }
    public World World { get; }
    public RecordingHost Host { get; } = new();

    public IReadOnlyList<LogEntry> Errors => Entries(LogLevel.Error);

    public IReadOnlyList<LogEntry> Warnings => Entries(LogLevel.Warning);

    IReadOnlyList<LogEntry> Entries(LogLevel level)
    {
        lock (_logLock)
            return [.. _log.Where(e => e.Level == level)];
    }

    void OnLog(LogEntry entry)
    {
        lock (_logLock)
            _log.Add(entry);
    }

    /// <summary>A loader on a persistent "GameApp" node, configured but not yet set up.</summary>
    public ResLoader AddLoader()
    {
        var app = new Node("GameApp");
        app.MarkPersistent();
        var loader = app.AddComponent<ResLoader>();
        loader.Configure(Folders, Host);
        return loader;
    }

    /// <summary>A loader that has finished its set-up.</summary>
    public ResLoader StartLoader()
    {
        var loader = AddLoader();
        var init = loader.StartRoutine(loader.Init());
        RunUntil(() => init.IsDone);
        Assert.True(loader.isInitialized, string.Join("\n", Errors.Select(e => e.Text)));
        return loader;
    }

    /// <summary>One frame, the clock moved on by <paramref name="seconds"/> first.</summary>
    public void Frame(double seconds = 1.0 / 30)
    {
        Clock.Advance(seconds);
        World.Frame();
    }

    /// <summary>
    /// Runs frames until the condition holds, the clock moved on by <paramref name="step"/> each frame (by default
    /// it stands, so that waiting for files and sockets costs no game time); fails after
    /// <paramref name="wallSeconds"/> of real time.
    /// </summary>
    public void RunUntil(Func<bool> condition, double step = 0, double wallSeconds = 20) =>
        RunUntil(condition, () => step, wallSeconds);

    /// <summary>The same, with the clock moved on by what <paramref name="step"/> says before each frame.</summary>
    public void RunUntil(Func<bool> condition, Func<double> step, double wallSeconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > wallSeconds)
                throw new TimeoutException("condition not reached in time");
            Frame(step());
            Thread.Yield();
        }
    }

    /// <summary>Waits without running frames, for conditions that only background work changes.</summary>
    public static void WaitFor(Func<bool> condition, double wallSeconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > wallSeconds)
                throw new TimeoutException("condition not reached in time");
            Thread.Yield();
        }
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        Directory.Delete(Root, recursive: true);
    }
}

/// <summary>Makes the garbage collector drop everything that nothing holds, so that records of released assets read as dead.</summary>
static class Collect
{
    public static void All()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
