using System.Diagnostics;
using Dustwell.Desktop.Runtime;
using Dustwell.Desktop.Store;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.Render;
using GameContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Desktop.Bench;

/// <summary>
/// The whole bench, the town at rest first: the veteran player's town at 1280x720 on the software renderer at middle
/// quality, off screen. It times the client's start to the town in processes of its own, then logs in, waits for the
/// town, lets it settle and times a run of frames: game logic with draw submission, the finished frame, bytes
/// allocated and draw calls. The hero list, the world map, a battle and rounds of the three follow; the figures go to
/// standard output, ending with a table of them all. The local server runs in a process of its own, so that the
/// bench's process, and its memory, is the client's. Given a channel list, it only times one start against it; given
/// parts, it runs only those, without the starts (the rounds are a part of their own).
/// </summary>
public static class TownBench
{
    const double kStep = 1.0 / 30;
    const int kSettleFrames = 90;
    const int kMeasuredFrames = 300;
    const double kLoginSeconds = 60;

    const string kEnterGame = "UIRoot/NormalNode/ui_PnlEnterGame(Clone)";

    public static int Run(Options options, string[] only)
    {
        if (options.ChannelUrl is not null)
            return StartBench.Child(options);
        var errors = new List<string>();
        Log.Written += e =>
        {
            if (e.Level >= LogLevel.Error)
                lock (errors)
                    errors.Add(e.Text);
        };
        // The content is packed in a process of its own: what the pipeline leaves in memory is not the game's.
        if (PackApart() != 0)
            return 1;
        var data = Directory.CreateTempSubdirectory("dustwell-bench-").FullName;
        try
        {
            return Run(options with { DataFolder = data, Account = "veteran", Headless = true }, only, errors);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    static int Run(Options options, string[] only, List<string> errors)
    {
        bool All() => only.Length == 0;
        bool Part(string name) => All() || only.Contains(name);
        var storeKey = StoreSetup.StoreKey();
        using var server = BenchServer.Start(options, storeKey, options.BenchOneProcess);
        if (server is null)
            return 1;
        MemoryFigures.WatchServer(server);
        if (options.StartsOnly > 0)
            return StartBench.Run(server.ChannelListUrl, storeKey, options.StartsOnly) is null ? 1 : 0;
        string load = LoadAverage();
        var start = All() ? StartBench.Run(server.ChannelListUrl, storeKey) : null;
        MemoryFigures.Note(server.Apart ? "the starts" : "the starts (the local server alone)");
        // The bench measures middle quality from the login on, as a player who plays at it: a level set only once in
        // the town would leave the login's level behind in what the town loaded (its targets, compiled variants).
        var prefs = new Prefs(Path.Combine(options.DataFolder, AppSettings.kPrefsFile));
        prefs.SetString(AppSettings.GenKey(AppSettings.SettingKey.QualityLevel), "2");
        prefs.Save();
        var clock = new ManualClock();
        using var runner = new GameRunner(headless: true, clock: clock, drawEveryFrame: true, pace: false);
        GameStart.Boot(runner, options, server.ChannelListUrl, Launcher.ContentOutput);
        StoreSetup.Install(runner, options, storeKey, server.WebBase);
        PlatformSetup.Install(runner, options);
        MemoryFigures.Watch(runner.Renderer);

        void Step()
        {
            clock.Advance(kStep);
            runner.Frame();
            MemoryFigures.Sample();
        }

        // The store signs the veteran in; the enter-game screen connects and goes away when the login has finished.
        var login = Stopwatch.StartNew();
        bool shown = false;
        while (true)
        {
            var screen = runner.World.Find(kEnterGame);
            bool visible = screen is not null && screen.ActiveInHierarchy;
            shown |= visible;
            if (shown && !visible)
                break;
            if (login.Elapsed.TotalSeconds > kLoginSeconds)
            {
                Console.Error.WriteLine($"bench: the login did not finish within {kLoginSeconds} s");
                return 1;
            }
            Step();
        }
        login.Restart();
        // Until the login flow enters the town itself, the bench enters it.
        if (
            GameContext.instance.sceneMgr.curScene is not { sceneType: SceneType.Main }
            && GameContext.instance.sceneMgr.loadingScene is null
        )
            GameContext.instance.sceneMgr.EnterScene(SceneType.Main);
        while (!InTown())
        {
            if (login.Elapsed.TotalSeconds > kLoginSeconds)
            {
                var mgr = GameContext.instance.sceneMgr;
                Console.Error.WriteLine(
                    $"bench: no town after {kLoginSeconds} s of logging in (state {GameContext.instance.state}, scene {mgr.curScene?.name ?? "none"}, loading {mgr.loadingScene?.name ?? "none"})"
                );
                foreach (var e in errors)
                    Console.Error.WriteLine("  " + e);
                return 1;
            }
            Step();
        }
        AppSettings.instance.SetQuality(2);
        if (options.BenchWeather.Length > 0 && !TownWeather.Apply(options.BenchWeather, Step))
            return 1;
        for (int i = 0; i < kSettleFrames; i++)
            Step();

        MemoryFigures.Note("the login");
        int cachedFrames = 0;
        FrameFigures? figures = null;
        if (Part("town"))
        {
            figures = FrameFigures.Measure(
                runner,
                () =>
                {
                    Step();
                    if (QuadTreeRenderer.stayFrame > QuadTreeRenderer.maxFrame)
                        cachedFrames++;
                },
                kMeasuredFrames,
                limitFrame: Step
            );
            var shot = Path.Combine(Launcher.RepositoryRoot(), "build", "bench", "town.png");
            runner.Screenshot(shot);

            var scene = GameContext.instance.sceneMgr.curScene;
            Console.WriteLine(
                $"town bench: scene {scene?.name}, {runner.Host.Size.Width}x{runner.Host.Size.Height}, quality {AppSettings.qualityLevel}, {TownWeather.Describe()}, {kMeasuredFrames} frames at rest"
            );
            figures.Print(() =>
                FrameFigures.Line(
                    "  frames drawn from the still picture",
                    Math.Min(cachedFrames, figures.Frames),
                    "",
                    null
                )
            );
            if (GameContext.instance.mainCamera is { } camera)
                Console.WriteLine(
                    string.Create(
                        System.Globalization.CultureInfo.InvariantCulture,
                        $"camera at {camera.Node.Position}, turned {camera.Node.EulerAngles}, field of view {camera.FieldOfView}"
                    )
                );
            Console.WriteLine($"picture: {shot}");
            MemoryFigures.Note("the town");
        }
        var guide = Part("guide") ? GuideBench.Run(runner, Step) : null;
        if (Part("guide"))
            MemoryFigures.Note("the guide step");
        var hub = Part("hub") ? HubBench.Run(runner, Step) : null;
        if (Part("hub"))
            MemoryFigures.Note("the event hub");
        var list = Part("list") ? HeroListBench.Run(runner, Step) : (null, null);
        if (Part("list"))
            MemoryFigures.Note("the hero list");
        var pass = Part("pass") ? PassTrackBench.Run(runner, Step) : null;
        if (Part("pass"))
            MemoryFigures.Note("the pass track");
        var guaji = Part("guaji") ? GuajiBench.Run(runner, Step) : null;
        if (Part("guaji"))
            MemoryFigures.Note("the idle train");
        var map = Part("map") ? WorldMapBench.Run(runner, Step) : null;
        if (Part("map"))
            MemoryFigures.Note("the world map");
        var recruit = Part("recruit") ? RecruitBench.Run(runner, server, Step) : (null, null);
        if (Part("recruit"))
            MemoryFigures.Note("the recruit hall");
        var expedition = Part("expedition") ? ExpeditionBench.Run(runner, Step) : null;
        if (Part("expedition"))
            MemoryFigures.Note("the expedition board");
        var escort = Part("escort") ? EscortBench.Run(runner, Step) : null;
        if (Part("escort"))
            MemoryFigures.Note("the escort's road");
        var chat = Part("chat") ? SocialBench.RunChat(runner, server, Step) : null;
        if (Part("chat"))
            MemoryFigures.Note("the chat");
        var mail = Part("mail") ? SocialBench.RunMail(runner, Step) : null;
        if (Part("mail"))
            MemoryFigures.Note("the mailbox");
        var guild = Part("guild") ? GuildBench.Run(runner, Step) : (null, null);
        if (Part("guild"))
            MemoryFigures.Note("the guild hall");
        var arena = Part("arena") ? ArenaBench.Run(runner, Step) : (null, null, null);
        if (Part("arena"))
            MemoryFigures.Note("the arena hall and lists");
        var battle = Part("battle") ? BattleBench.Run(runner, server, Step) : null;
        if (battle is not null && FightManager.CurrentManager() is { } fight)
            BattleBench.Finish(fight, Step);
        if (Part("battle"))
            MemoryFigures.Note("the battle");
        var rounds = Part("rounds") ? RoundsBench.Run(server, Step, options.BenchRounds) : null;
        MemoryFigures.Print(server);
        BenchTable.Print(
            load,
            LoadAverage(),
            [
                ("town at rest", figures),
                ("town with the idle train at work", guaji),
                ("town with a strong guide step", guide),
                ("event hub on a mission page", hub),
                ("world map at rest", map),
                ("recruit hall at rest", recruit.Still),
                ("recruit hall turning ten cards", recruit.Turning),
                ("expedition board of 24 pillars", expedition),
                ("escort road scrolling", escort),
                ("battle, 10 fighters x2", battle),
                ("hero list of 300 at rest", list.still),
                ("hero list of 300 scrolled", list.scrolled),
                ("pass track of 50 tiers scrolled", pass),
                ("chat of 101 lines scrolled", chat),
                ("mailbox of 200 scrolled", mail),
                ("guild hall of 50 members scrolled", guild.Hall),
                ("guild requests of 50 scrolled", guild.Apply),
                ("arena hall with three countdowns", arena.Hall),
                ("arena ladder of 50 scrolled", arena.Ladder),
                ("arena records of 20 scrolled", arena.Records),
            ],
            start,
            rounds,
            server
        );
        if (errors.Count > 0)
            Console.WriteLine($"errors logged: {errors.Count} (first: {errors[0]})");
        if (server.Errors is { Count: > 0 } serverErrors)
            Console.WriteLine($"errors the local server logged: {serverErrors.Count} (first: {serverErrors[0]})");
        runner.World.Application.Quit();
        return 0;
    }

    static int PackApart()
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(self) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(typeof(TownBench).Assembly.Location);
        info.ArgumentList.Add("pack");
        using var child = Process.Start(info)!;
        child.WaitForExit();
        return child.ExitCode;
    }

    // The system's load over the last minute, which wall times follow.
    internal static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";

    // The town as a player first sees it: loaded, with the loading screen (under which it is not drawn) lifted.
    static bool InTown() => BenchScenes.Interactive(SceneType.Main);
}
