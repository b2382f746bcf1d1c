using System.Globalization;
using Dustwell.Desktop.Journeys;
using Dustwell.Desktop.Runtime;
using Dustwell.Desktop.Store;
using Dustwell.Engine.Core;
using Dustwell.LocalServer.Hosting;

namespace Dustwell.Desktop;

/// <summary>
/// What each command of the executable does: pack the content, start the local server (unless another channel list
/// is given), then run the game in a window, off screen, or under a journey.
/// </summary>
public static class Launcher
{
    /// <summary>The content sources and the packed output, found from the repository the executable was built in.</summary>
    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Dustwell.sln")))
                return dir.FullName;
        return Directory.GetCurrentDirectory();
    }

    internal static string ContentOutput => Path.Combine(RepositoryRoot(), "build", "content");

    public static int Pack(bool checkOnly) =>
        Pipeline.Program.Run(
            checkOnly
                ? ["check", "--content", Path.Combine(RepositoryRoot(), "content")]
                : ["build", "--content", Path.Combine(RepositoryRoot(), "content"), "--out", ContentOutput],
            Game.UI.UITemplateFactory.registry
        );

    public static int Preview(string asset, string? output) =>
        Pipeline.Program.Run(
            [
                "preview",
                asset,
                "--content",
                Path.Combine(RepositoryRoot(), "content"),
                .. (output is null ? Array.Empty<string>() : ["--out", output]),
            ],
            Game.UI.UITemplateFactory.registry
        );

    internal static LocalServerHost StartServer(
        Options options,
        TextWriter? echo,
        string? storeKey = null,
        IReadOnlyList<GameHostInfo>? hosts = null
    )
    {
        var patch = Path.Combine(ContentOutput, "patch", "win64");
        return LocalServerHost.Start(
            new LocalServerOptions
            {
                DataFolder = Path.Combine(options.DataFolder, "server"),
                AppVersion = GameVersion.App,
                PatchFolder = patch,
                ContentFolder = Path.Combine(RepositoryRoot(), "content"),
                LogEcho = echo,
                StoreKey = storeKey,
                Language = options.Language,
                Hosts = hosts ?? GameHostInfo.Defaults,
            }
        );
    }

    /// <summary>The local servers alone, with their console on standard input, until "exit" or end of input.</summary>
    public static int Serve(Options options)
    {
        bool packed = Environment.GetEnvironmentVariable("DUSTWELL_PACKED") == "1";
        if (!packed && Pack(checkOnly: false) != 0)
            return 1;
        // The log goes to standard error, so that standard output holds the console's answers alone, a line each.
        using var server = StartServer(options, Console.Error, StoreSetup.StoreKey());
        Console.WriteLine($"channel list: {server.Addresses.ChannelListUrl}");
        Console.WriteLine("type 'help' for the console's commands, 'exit' to stop");
        server.Console.RunInteractive(Console.In, Console.Out, CancellationToken.None).GetAwaiter().GetResult();
        return 0;
    }

    /// <summary>The languages the game speaks; the gallery photographs each.</summary>
    static readonly string[] kLanguages = ["en", "zh-cn"];

    /// <summary>
    /// Starts the client off screen and photographs every gallery page into a folder. Without a language given, each
    /// language is photographed side by side by a client of its own, into the folder's sub-folder of that name.
    /// </summary>
    public static int Gallery(Options options, string folder, string[] only)
    {
        if (options.Language is null)
            return GalleryPerLanguage(options, folder, only);
        Log.Written += e => Console.Error.WriteLine($"[{e.Level}] {e.Text}");
        bool packed = Environment.GetEnvironmentVariable("DUSTWELL_PACKED") == "1";
        if (!packed && Pack(checkOnly: false) != 0)
            return 1;
        // Every run photographs a new player on a server of its own: the account, settings and town that an earlier
        // run stored (or a run beside this one is writing) would start the client somewhere else than in the town.
        var data = Directory.CreateTempSubdirectory("dustwell-gallery-");
        try
        {
            return PhotographGallery(options with { DataFolder = data.FullName }, folder, only);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>The gallery's server list: the two servers of every run, and three more in the other states a list
    /// can show.</summary>
    static readonly GameHostInfo[] kGalleryHosts =
    [
        .. GameHostInfo.Defaults,
        new(3, "Dustwell 3", "Crowded", 1, 1, false),
        new(4, "Dustwell 4", "Normal", 1, 1, false),
        new(5, "Dustwell 5", "Unopened", 1, 1, false),
    ];

    /// <summary>
    /// The players who share the gallery player's server (on each server a new client may pick), each at its own round
    /// of the first chapter, so that the ranking among them and the riders on the map are the server's own.
    /// </summary>
    static readonly (string Account, string Avatar, string Name, int Round)[] kGalleryNeighbours =
    [
        ("wade", "A01", "Wade Calloway", 1003),
        ("hattie", "A03", "Hattie Marsh", 1005),
        ("amos", "A04", "Amos Pike", 1007),
        ("june", "A05", "June Tolliver", 1009),
        ("cal", "A02", "Cal Brennan", 1010),
        ("ida", "A06", "Ida Rourke", 1015),
        ("boone", "A04", "Boone Hatch", 1019),
        ("lottie", "A03", "Lottie Kerr", 1017),
    ];

    /// <summary>The update notice the gallery's patch host serves: what a settler finds on the frontier.</summary>
    static readonly LocalServer.Patch.PatchAnnouncement kGalleryNotice = new(
        "Frontier Notice",
        "Howdy, settler!{n}{n}The first chapter is open, all the way to Black Hat Fort.{n}{n}What waits for you:{n}"
            + "- Build along your main street and collect what it makes.{n}- Raise heroes: levels, break-throughs, "
            + "stars and natures.{n}- Forge, level and star up their gear.{n}- Pick a posse of five and watch each "
            + "fight, or skip it.{n}{n}See you on the trail!"
    );

    static readonly LocalServer.Patch.PatchAnnouncement kGalleryNoticeZh = new(
        "边疆告示",
        "你好，拓荒者！{n}{n}边疆的第一章已经开放，一路通到黑帽堡。{n}{n}等着你的有：{n}"
            + "- 沿着主街建造，收取它的产出。{n}- 培养英雄：升级、突破上限、升星、改变性格。{n}"
            + "- 锻造装备，为它升级、升星。{n}- 挑选五人的队伍，观看每一场战斗，或者跳过。{n}{n}小路上见！"
    );

    static int PhotographGallery(Options options, string folder, string[] only)
    {
        var storeKey = StoreSetup.StoreKey();
        using var server = StartServer(options, null, storeKey, kGalleryHosts);
        server.Patch.Announcement = string.Equals(options.Language, "zh-cn", StringComparison.OrdinalIgnoreCase)
            ? kGalleryNoticeZh
            : kGalleryNotice;
        server.Console.Run("tutorial off");
        foreach (var host in GameHostInfo.Defaults)
        foreach (var (account, avatar, name, round) in kGalleryNeighbours)
        foreach (
            var line in (string[])
                [$"newrole {account} {host.HostId} {avatar} {name}", $"@{account}:{host.HostId} set stage {round}"]
        )
            if (server.Console.Run(line) is { Ok: false } refused)
            {
                Console.Error.WriteLine($"gallery: server \"{line}\": {refused.Message}");
                return 1;
            }
        var clock = new ManualClock();
        using var runner = new GameRunner(headless: true, clock: clock, drawEveryFrame: false, pace: false);
        GameStart.Boot(runner, options, server.Addresses.ChannelListUrl, ContentOutput, clock);
        StoreSetup.Install(runner, options, storeKey, server.Addresses.WebBase);
        PlatformSetup.Install(runner, options);
        int result = Desktop.Gallery.GalleryRunner.Run(
            runner,
            clock,
            Path.GetFullPath(folder),
            only,
            line =>
            {
                var result = server.Console.Run(line);
                if (!result.Ok)
                    Console.Error.WriteLine($"gallery: server \"{line}\": {result.Message}");
                return result.Ok;
            }
        );
        runner.World.Application.Quit();
        return result;
    }

    static int GalleryPerLanguage(Options options, string folder, string[] only)
    {
        if (Pack(checkOnly: false) != 0)
            return 1;
        var self = typeof(Launcher).Assembly.Location;
        var runs = new List<System.Diagnostics.Process>();
        foreach (var lang in kLanguages)
        {
            var start = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
            {
                RedirectStandardOutput = false,
                UseShellExecute = false,
            };
            if (!Path.GetFileNameWithoutExtension(start.FileName).Equals("Dustwell", StringComparison.Ordinal))
                start.ArgumentList.Add(self);
            string[] args =
            [
                "--lang",
                lang,
                "--account",
                options.Account,
                "gallery",
                Path.Combine(Path.GetFullPath(folder), lang),
                .. only,
            ];
            foreach (var arg in args)
                start.ArgumentList.Add(arg);
            start.Environment["DUSTWELL_PACKED"] = "1";
            runs.Add(System.Diagnostics.Process.Start(start)!);
        }
        int result = 0;
        foreach (var run in runs)
        {
            run.WaitForExit();
            result |= run.ExitCode;
        }
        return result;
    }

    /// <summary>Plays the game, or a journey when one is given.</summary>
    public static int Play(Options options)
    {
        Log.Written += e => Console.Error.WriteLine($"[{e.Level}] {e.Text}");
        // The test runner packs once before it starts journeys side by side; they must not rewrite the packages.
        bool packed = Environment.GetEnvironmentVariable("DUSTWELL_PACKED") == "1";
        if (options.ChannelUrl is null && !packed && Pack(checkOnly: false) != 0)
            return 1;
        var storeKey = StoreSetup.StoreKey();
        bool scripted = options.Script is not null;
        var manual = scripted ? new ManualClock() : null;
        using var server = options.ChannelUrl is null ? StartServer(options, null, storeKey) : null;
        string channelUrl = options.ChannelUrl ?? server!.Addresses.ChannelListUrl;
        var script = scripted ? JourneyScript.Parse(options.Script!, File.ReadAllText(options.Script!)) : null;
        if (script?.Account is { } account)
            options = options with { Account = account };
        if (script is { Developer: true })
            options = options with { Developer = true };
        // A journey plays a settled player unless it asks for the tutorial with a server line "tutorial on".
        if (scripted && server is not null)
            server.Console.Run("tutorial off");
        if (script?.ServerSetup.Count > 0)
        {
            if (server is null)
            {
                Console.Error.WriteLine($"{script.File}: no local server for its server lines");
                return 1;
            }
            foreach (var line in script.ServerSetup)
                if (server.Console.Run(line) is { Ok: false } refused)
                {
                    Console.Error.WriteLine($"{script.File}: server \"{line}\": {refused.Message}");
                    return 1;
                }
        }
        GameStart.ReadStartScreenAhead(ContentOutput);
        using var runner = new GameRunner(
            headless: options.Headless,
            clock: manual ?? (IClock)new SystemClock(),
            drawEveryFrame: !options.Headless,
            pace: !scripted
        );
        // A journey in a window makes frames as fast as it can; twenty pictures a real second keep the window alive.
        if (scripted && !options.Headless)
            runner.DrawInterval = 1 / 20.0;
        GameStart.Boot(runner, options, channelUrl, ContentOutput, manual);
        var store = StoreSetup.Install(runner, options, storeKey, server?.Addresses.WebBase);
        PlatformSetup.Install(runner, options);
        if (manual is null)
        {
            while (runner.Frame()) { }
            runner.World.Application.Quit();
            return 0;
        }
        script ??= JourneyScript.Parse(options.Script!, File.ReadAllText(options.Script!));
        var shots =
            options.ShotsFolder
            ?? Path.Combine(RepositoryRoot(), "build", "journeys", Path.GetFileNameWithoutExtension(options.Script!));
        if (options.XInput && options.Headless)
        {
            Console.Error.WriteLine("--x-input sends events to a real window: leave out --headless.");
            return 2;
        }
        var player = new JourneyPlayer(
            runner,
            manual,
            line =>
            {
                if (server is null)
                    return (false, "no local server: the journey runs against another channel list");
                var result = server.Console.Run(line);
                return (result.Ok, result.Message);
            },
            shots,
            options.XInput ? (r, clock) => new XInput(r, seconds => clock.Advance(seconds)) : null
        );
        if (store.Dialogs is StoreDialogs dialogs)
            dialogs.CodeShown += (_, code) => player.SetVariable("storecode", code);
        player.StoreAccount = store.LinkEmail;
        if (server is not null)
            player.ServerBusy = () => server.World.Busy > 0;
        var failure = player.Play(script);
        runner.World.Application.Quit();
        if (failure is null)
        {
            // The game time a journey took is the time a player who never hesitates would spend on its steps.
            var (waited, paced) = player.WaitedTime;
            Console.WriteLine(
                string.Create(
                    CultureInfo.InvariantCulture,
                    $"{script.File}: {script.Steps.Count} steps passed in {manual.Now:0} s of game time ({waited:0} s of it waiting on conditions, {paced:0.0} s of that in step with real time)"
                )
            );
            return 0;
        }
        Console.Error.WriteLine(failure);
        return 1;
    }
}

/// <summary>The version this build of the client reports; the local server's version file must match it.</summary>
public static class GameVersion
{
    public const string App = "1.0.0";
}
