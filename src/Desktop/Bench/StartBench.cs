using System.Diagnostics;
using System.Globalization;
using Dustwell.Desktop.Runtime;
using Dustwell.Desktop.Store;
using Dustwell.Engine.Core;
using Dustwell.Engine.Platform;
using Dustwell.Engine.UI;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;

namespace Dustwell.Desktop.Bench;

/// <summary>
/// Times the start of the client to the town: a new process of this executable, given the running local server's
/// channel list, starts as a player would (wall clock, paced frames, off screen) and stops once the town is shown and
/// can be tapped. The first start downloads the packages into its data folder; the second, with them in place, is the
/// warm start that counts.
/// </summary>
public static class StartBench
{
    public const double kWarmTargetSeconds = 3;

    const string kStartedLine = "start bench: town after ";
    const string kStepsLine = "start bench: at ";
    const int kTimeoutMilliseconds = 120_000;
    const double kChildSeconds = 60;
    const int kFramesBetweenTaps = 2;

    const string kNoticeOk = "ImageBg/btnOK";
    const string kEnterServer = "infoRoot/negoEnterGame/btnEnter";
    const string kEnterGame = "bgImg/btnLogin";

    // The notice's OK while it shows, else the enter button of the server panel, else the start screen's; nothing
    // while the notice is on its way. The start screen offers its enter button in the frame it asks for the notice,
    // whose template then takes a few frames to load: a tap pressed on the button then would be released on the
    // notice's cover, which takes it, as it takes a player's, and the start would wait for the next tap.
    static Node? NextButton()
    {
        var ui = UIManager.instance;
        if (
            ui.IsOpening(UIPanelID.Announcement)
            && ui.GetPanel<UIBase>(UIPanelID.Announcement) is { isShow: false, isClosing: false }
        )
            return null;
        foreach (
            var (id, path) in new[]
            {
                (UIPanelID.Announcement, kNoticeOk),
                (UIPanelID.Server, kEnterServer),
                (UIPanelID.EnterGame, kEnterGame),
            }
        )
            if (
                ui.GetPanel<UIBase>(id) is { isShow: true, isLoaded: true } panel
                && panel.mod?.Find(path) is { ActiveInHierarchy: true } button
            )
                return button;
        return null;
    }

    public sealed record Result(double ColdSeconds, double WarmSeconds, double WarmInProcessSeconds, string Memory);

    /// <summary>
    /// Starts the client against the server, first with an empty data folder and then warm as many times as asked,
    /// and prints the times; none when a start fails. The figures are those of the last warm start.
    /// </summary>
    public static Result? Run(string channelListUrl, string storeKey, int warmStarts = 1)
    {
        var data = Directory.CreateTempSubdirectory("dustwell-start-").FullName;
        try
        {
            var cold = StartOnce(channelListUrl, storeKey, data);
            if (cold is null)
                return null;
            var warms = new List<double>();
            (double wall, double own, string memory)? warm = null;
            for (int i = 0; i < warmStarts; i++)
            {
                string load = TownBench.LoadAverage();
                warm = StartOnce(channelListUrl, storeKey, data);
                if (warm is null)
                    return null;
                warms.Add(warm.Value.wall);
                if (warmStarts > 1)
                    Console.WriteLine(
                        string.Create(
                            CultureInfo.InvariantCulture,
                            $"start bench: warm start {i + 1}, load {load} to {TownBench.LoadAverage()}: {warm.Value.wall:0.00} s"
                        )
                    );
            }
            var result = new Result(cold.Value.wall, warm!.Value.wall, warm.Value.own, warm.Value.memory);
            Console.WriteLine("start bench: process start to the town shown and interactive, veteran, off screen");
            FrameFigures.Line("  first start, packages downloaded (s)", result.ColdSeconds, "", null);
            FrameFigures.Line(
                "warm start to the town (s)",
                result.WarmSeconds,
                string.Create(CultureInfo.InvariantCulture, $"< {kWarmTargetSeconds}"),
                result.WarmSeconds < kWarmTargetSeconds
            );
            if (warms.Count > 1)
                FrameFigures.Line("  warm starts' median (s)", warms.Order().ElementAt(warms.Count / 2), "", null);
            FrameFigures.Line("  the same, from the process's own start (s)", result.WarmInProcessSeconds, "", null);
            Console.WriteLine($"  client alone at the town: {result.Memory}");
            return result;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    static (double wall, double own, string memory)? StartOnce(string channelListUrl, string storeKey, string data)
    {
        var info = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Run as "dotnet Dustwell.dll" or as the apphost itself.
        var self = Environment.ProcessPath ?? "dotnet";
        info.FileName = self;
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(typeof(StartBench).Assembly.Location);
        foreach (var arg in new[] { "--channel-url", channelListUrl, "--data", data, "bench" })
            info.ArgumentList.Add(arg);
        info.Environment[StoreSetup.kStoreKeyVariable] = storeKey;

        var clock = Stopwatch.StartNew();
        using var child = Process.Start(info)!;
        double wall = double.NaN;
        string? started = null;
        var errors = new List<string>();
        var steps = new List<string>();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line)
                return;
            lock (errors)
                if (line.StartsWith(kStartedLine, StringComparison.Ordinal))
                {
                    wall = clock.Elapsed.TotalSeconds;
                    started = line;
                }
                else if (line.StartsWith(kStepsLine, StringComparison.Ordinal))
                    steps.Add("  " + line[kStepsLine.Length..]);
        };
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (errors)
                    errors.Add(e.Data);
        };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!child.WaitForExit(kTimeoutMilliseconds))
            child.Kill(entireProcessTree: true);
        // Once the process has ended and its output is read to the end, nothing writes to these any more.
        child.WaitForExit();
        if (started is null || child.ExitCode != 0)
        {
            Console.WriteLine($"start bench: the client did not reach the town (exit code {child.ExitCode})");
            foreach (var e in errors.Take(10))
                Console.WriteLine("  " + e);
            return null;
        }
        // "start bench: town after <s> s; <memory>"
        var rest = started[kStartedLine.Length..];
        int unit = rest.IndexOf(" s", StringComparison.Ordinal);
        double own = double.Parse(rest[..unit], CultureInfo.InvariantCulture);
        var memory = rest[(unit + 2)..].TrimStart(';', ' ');
        foreach (var line in steps)
            Console.WriteLine(line);
        return (wall, own, memory);
    }

    /// <summary>
    /// The started process's side: plays the game as a player would until the town is interactive, prints the time
    /// since the process started and the memory in use, and quits.
    /// </summary>
    public static int Child(Options options)
    {
        var errors = new List<string>();
        Log.Written += e =>
        {
            if (e.Level >= LogLevel.Error)
                lock (errors)
                    errors.Add(e.Text);
        };
        options = options with { Account = "veteran", Headless = true };
        using var self = Process.GetCurrentProcess();
        var steps = new List<string>();
        int frames = 0;
        void Step(string what) =>
            steps.Add(
                string.Create(
                    CultureInfo.InvariantCulture,
                    $"{what} {(DateTime.Now - self.StartTime).TotalSeconds:0.00}{(frames > 0 ? $" (frame {frames})" : "")}"
                )
            );
        Step("main");
        GameStart.ReadStartScreenAhead(Launcher.ContentOutput);
        using var runner = new GameRunner(headless: true, clock: new SystemClock(), drawEveryFrame: true, pace: true);
        Step("window");
        GameStart.Boot(runner, options, options.ChannelUrl!, Launcher.ContentOutput);
        StoreSetup.Install(runner, options, StoreSetup.StoreKey(), null);
        PlatformSetup.Install(runner, options);
        var waited = Stopwatch.StartNew();
        // Off screen the host never waits, where a window waits for the display: frames are held to the display's 60
        // a second here, so that the loading bar's frames take the time they take on a screen and frames made as fast
        // as they can be do not take the processor from the start-up's own work.
        var pacer = new FramePacer(60);
        int tapped = 0;
        Node? shownButton = null;
        Step("frames from");
        var gameApp = runner.World.Find("GameApp")!;
        bool opened = false,
            running = false,
            loggedIn = false,
            loading = false,
            loaded = false,
            covered = false,
            lifted = false;
        var loadFrames = new List<double>();
        while (!BenchScenes.Interactive(SceneType.Main))
        {
            var context = Game.App.AppContext.instance;
            if (!opened && gameApp.GetComponent<Game.Res.ResLoader>() is { isInitialized: true })
            {
                opened = true;
                Step("packages opened");
            }
            if (!running && context.state == Game.App.AppContext.ContextState.Running)
            {
                running = true;
                Step("game set up");
            }
            if (!loggedIn && context.perfLog.ContainsKey(Game.Net.LoginProto.kFirstLoginTime))
            {
                loggedIn = true;
                Step("logged in");
            }
            if (running && !loading && context.sceneMgr.loadingScene is { sceneType: SceneType.Main })
            {
                loading = true;
                Step("town loading");
            }
            if (loading && !loaded && context.sceneMgr.curScene is { sceneType: SceneType.Main, isLoaded: true })
            {
                loaded = true;
                Step("town loaded");
            }
            bool loadingShown =
                UIManager.instance.GetPanel<UIBase>(UIPanelID.LoadingUI) is { isShow: true, isLoaded: true };
            if (!covered && loadingShown)
            {
                covered = true;
                Step("loading screen");
            }
            if (covered && !lifted && !loadingShown)
            {
                lifted = true;
                Step("loading screen gone");
            }
            // A returning player reads the notice and enters the game: the bench taps each once it has shown for a
            // few frames, as a player would.
            var next = NextButton();
            if (next != shownButton)
            {
                shownButton = next;
                tapped = 0;
            }
            if (++tapped > kFramesBetweenTaps && next is { } button)
            {
                var at = button.Rect().ScreenRect.Center;
                runner.Input.Add(InputEvent.PointerEvent(PointerPhase.Down, at));
                runner.Frame();
                runner.Input.Add(InputEvent.PointerEvent(PointerPhase.Up, at));
                tapped = 0;
                Step("tap " + button.Name);
            }
            long frameStart = Stopwatch.GetTimestamp();
            bool alive = runner.Frame();
            frames++;
            pacer.Wait();
            if (loading)
                loadFrames.Add(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
            if (waited.Elapsed.TotalSeconds > kChildSeconds || !alive)
            {
                var ui = UIManager.instance;
                Console.Error.WriteLine(
                    $"start bench: no town after {waited.Elapsed.TotalSeconds:0} s (state {context.state}, scene {(running ? context.sceneMgr.curScene?.name : null) ?? "none"}, loading {(running ? context.sceneMgr.loadingScene?.name : null) ?? "none"}, main screen {ui?.GetPanel<UIBase>(UIPanelID.Main)?.isShow}, loading screen {ui?.GetPanel<UIBase>(UIPanelID.LoadingUI)?.isShow})"
                );
                foreach (var e in errors)
                    Console.Error.WriteLine("  " + e);
                var shot = Path.Combine(Launcher.RepositoryRoot(), "build", "bench", "start-stuck.png");
                runner.Screenshot(shot);
                Console.Error.WriteLine($"  picture: {shot}");
                return 1;
            }
        }
        var process = self;
        double seconds = (DateTime.Now - process.StartTime).TotalSeconds;
        Step("town");
        // The start runs at the level a player of this machine gets by default, the first start having stored it.
        steps.Add(string.Create(CultureInfo.InvariantCulture, $"quality {Game.App.AppSettings.qualityLevel}"));
        process.Refresh();
        steps.Add(
            string.Create(
                CultureInfo.InvariantCulture,
                $"processor {process.TotalProcessorTime.TotalSeconds:0.00} s, compiled {System.Runtime.JitInfo.GetCompiledMethodCount()} methods in {System.Runtime.JitInfo.GetCompilationTime().TotalSeconds:0.00} s"
            )
        );
        var longest = loadFrames.OrderDescending().Take(8).ToList();
        steps.Add(
            string.Create(
                CultureInfo.InvariantCulture,
                $"town loading in {loadFrames.Count} frames, {loadFrames.Sum() / 1000:0.00} s, the longest {string.Join(" ", longest.Select(f => f.ToString("0", CultureInfo.InvariantCulture)))} ms"
            )
        );
        Console.WriteLine(
            string.Create(
                CultureInfo.InvariantCulture,
                $"{kStartedLine}{seconds:0.000} s; working set {process.WorkingSet64 / 1048576.0:0} MB (peak {process.PeakWorkingSet64 / 1048576.0:0}), managed heap {GC.GetTotalMemory(false) / 1048576.0:0} MB"
            )
        );
        Console.WriteLine(kStepsLine + string.Join(", ", steps));
        var logged = Game.App.AppContext.instance.perfLog;
        Console.WriteLine(
            kStepsLine
                + "start-up steps "
                + string.Join(
                    ", ",
                    logged.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {p.Value:0.00}"))
                )
        );
        foreach (var e in errors)
            Console.Error.WriteLine("  " + e);
        runner.World.Application.Quit();
        return 0;
    }
}
