/*
 * Runs the real client, headless, against a server started beside it, and feeds it damaged network
 * payloads to see what breaks. Run sets up the sandbox, server and game in a fixed order, then
 * hands over to Session, which logs in, collects numbers and texts from the player's state and
 * works through the message modules one after another. The main thread drives the game with a
 * manual clock, while a watchdog thread reads the shared _started and _doing to catch hangs, and
 * WriteWatch gathers stray file writes. Errors reach the report through the log: they queue in
 * _errors and TakeErrors sorts them into faults or plain logged lines. The exit code is 0 without
 * faults, 1 with faults or a failed start, and 3 after a hang.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Dustwell.Desktop.Runtime;
using Dustwell.Desktop.Store;
using Dustwell.Engine.Core;
using Dustwell.Engine.Platform;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Net;
using GameContext = Dustwell.Game.App.AppContext;
using RichTextWidget = Dustwell.Game.UI.Widgets.RichText;

namespace Dustwell.Desktop.Fuzz;

/// <summary>What a fuzz run is asked to do.</summary>
public sealed record FuzzOptions
{
    /// <summary>
    /// Seeds the one random source that picks message types and that the spoiler also draws on. The
    /// modules share it in turn, so a module run alone gets other frames than it gets in a full run
    /// with the same seed.
    /// </summary>
    public int Seed { get; init; } = 1;

    /// <summary>Spoiled frames for each message module.</summary>
    public int Frames { get; init; } = 100_000;

    /// <summary>Only these modules; every module with a handler when empty.</summary>
    public IReadOnlyList<string> Modules { get; init; } = [];
}

/// <summary>
/// Feeds spoiled frames of every message module to a logged-in client, through its own receive path (the decoder
/// and the handlers), with that module's panels open and frames running between, so that what the handlers store is
/// also shown. It counts what a player must never meet: a handler or a panel that throws, a payload or frame that
/// hangs, a file written outside the data folder, a player's text read as markup; and prints a line per module.
/// </summary>
public static partial class FuzzRunner
{
    /// <summary>
    /// Seconds of game time per frame. The clock is moved by hand, so 120 frames are 4 s of game
    /// time however long they take on the wall.
    /// </summary>
    const double kFrame = 1.0 / 30;

    /// <summary>Payloads handed over between two frames: a busy pump's share of a frame.</summary>
    const int kBatch = 40;

    /// <summary>One payload's handling or one frame taking this long on the wall is a hang.</summary>
    const double kHangSeconds = 20;

    /// <summary>
    /// Login looks these two nodes up by their full path. If a node is renamed or moved, its lookup
    /// finds nothing and nothing is pressed, so the login may run to its time limit.
    /// </summary>
    const string kLoginButton = "UIRoot/NormalNode/ui_PnlEnterGame(Clone)/PnlEnterGame(Clone)/bgImg/btnLogin";
    const string kAnnouncementOk = "UIRoot/NormalNode/ui_PnlAnnouncement(Clone)/PnlAnnouncement(Clone)/ImageBg/btnOK";

    /// <summary>The panels open while a module's frames arrive: the ones that show what its handlers keep.</summary>
    static readonly Dictionary<string, string[]> kPanels = new(StringComparer.Ordinal)
    {
        ["assign"] = ["AssignHero", "AssignInfo", "AssignLog"],
        ["task"] = ["Task"],
        ["mission"] = ["Mission"],
        ["guide"] = ["Mission"],
        ["shop"] = ["Shop"],
        ["recharge_offer"] = ["RechargeDiamond", "TimePackage"],
        ["limited_offer"] = ["TimePackage", "OptionalPack"],
        ["gift_weekmonth"] = ["TimePackage"],
        ["reward"] = ["RewardPre"],
        ["activity"] = ["Activity", "ActivityRank"],
        ["activity_comment"] = ["Activity"],
        ["activity_exchange"] = ["Activity"],
        ["activity_gift"] = ["Activity"],
        ["activity_gift_pack"] = ["Activity"],
        ["activity_hunshi"] = ["Activity"],
        ["activity_legend_equip"] = ["Activity"],
        ["activity_miss"] = ["Activity", "ActivityRank"],
        ["activity_month"] = ["Activity"],
        ["activity_score"] = ["Activity", "ActivityRank"],
        ["activity_shelter"] = ["Activity"],
        ["activity_sign"] = ["Activity"],
        ["sign"] = ["SignIn"],
        ["newmonth"] = ["NewplayerAct"],
        ["battlepass"] = ["BattlePass"],
        ["hero_collect"] = ["NewplayerAct"],
        ["recruit"] = ["Recruit", "RecruitLogs"],
        ["guaji"] = ["GuajiReward"],
        ["fishing"] = ["Fishing"],
        ["preach"] = ["Preach"],
        ["trial"] = ["Trial"],
        ["expedition"] = ["Expedition"],
        ["adventure"] = ["Adventure", "AdventureRank", "Adventurevideo"],
        ["escort"] = ["Escort"],
        ["chat"] = ["Chat"],
        ["chatd"] = ["Chat"],
        ["mail"] = ["Mail"],
        ["friend"] = ["Friend", "PlayerInfo"],
        ["gang"] =
        [
            "Gang",
            "GangJoin",
            "GangApply",
            "GangMem",
            "GangSignIn",
            "GangLog",
            "GangBoss",
            "GangBossHurtRank",
            "GangTask",
        ],
        ["arena"] =
        [
            "Arena",
            "ArenaRival",
            "ArenaRecord",
            "BaseCross",
            "DefendTeam",
            "ArenaTeam",
            "EntryHall",
            "TeamApply",
            "TeamRival",
        ],
        ["hero"] = ["Hero"],
        ["item"] = ["Item"],
        ["equip"] = ["Item"],
        ["user"] = ["Currency"],
        ["red"] = ["Main"],
        ["setting"] = ["Option"],
        ["big_map"] = ["Main", "PlayerRoundInfo"],
        ["round"] = ["Main", "PlayerRoundInfo"],
    };

    /// <summary>
    /// Returns 1 when packing the content fails, otherwise the session's own result. The using
    /// variables are disposed in reverse order at the end: the game first, then the server, then
    /// the write watch.
    /// </summary>
    public static int Run(Options options, FuzzOptions fuzz)
    {
        // With this variable set to 1 the content is taken as packed already and the packing step
        // is skipped.
        bool packed = Environment.GetEnvironmentVariable("DUSTWELL_PACKED") == "1";
        if (!packed && Launcher.Pack(checkOnly: false) != 0)
            return 1;
        // The data folder sits alone in a folder of its own, which is watched: anything written beside it escaped.
        var sandbox = Path.Combine(Path.GetTempPath(), "dustwell-fuzz-" + Guid.NewGuid().ToString("N"));
        var dataFolder = Path.Combine(sandbox, "data");
        // This must come before WriteWatch is made, since a file watcher refuses a folder that
        // does not exist.
        Directory.CreateDirectory(dataFolder);
        // Whatever the caller asked for, the run is headless and keeps its data in the sandbox.
        options = options with { Headless = true, DataFolder = dataFolder, Account = "veteran" };
        // Started ahead of the server and the game, so that writes made while they start are seen
        // too.
        using var escapes = new WriteWatch(sandbox, dataFolder, Launcher.RepositoryRoot());
        var storeKey = StoreSetup.StoreKey();
        using var server = Launcher.StartServer(options, null, storeKey);
        server.Console.Run("tutorial off");
        // The runner, the boot and the session share this one clock; game time moves when
        // Session.Frames advances it.
        var clock = new ManualClock();
        using var runner = new GameRunner(headless: true, clock: clock, drawEveryFrame: false, pace: false);
        GameStart.Boot(runner, options, server.Addresses.ChannelListUrl, Launcher.ContentOutput, clock);
        StoreSetup.Install(runner, options, storeKey, server.Addresses.WebBase);
        PlatformSetup.Install(runner, options);
        int result;
        try
        {
            result = new Session(runner, clock, fuzz, escapes).Run();
        }
        finally
        {
            // Quits the game even when the session throws, for example because a frame reported
            // that the game had ended.
            runner.World.Application.Quit();
        }
        // Clearing up is a courtesy: if a file is still held, the folder stays in the temp folder
        // and the result stands.
        try
        {
            Directory.Delete(sandbox, recursive: true);
        }
        catch (IOException) { }
        return result;
    }

    /// <summary>
    /// One kind of fault: how often it came up, and the sample from its first occurrence.
    /// </summary>
    sealed class Fault(string sample)
    {
        public int Count;
        public string Sample { get; } = sample;
    }

    /// <summary>
    /// Lets logged errors that differ just in their numbers count as one kind: "item 1024 of 7"
    /// becomes "item N of N".
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex("[0-9]+")]
    private static partial System.Text.RegularExpressions.Regex Digits();

    sealed class Session(GameRunner runner, ManualClock clock, FuzzOptions fuzz, WriteWatch escapes)
    {
        readonly Random _chance = new(fuzz.Seed);
        /// <summary>
        /// Guards _errors, which the log handler fills on whichever thread logs and TakeErrors
        /// empties on the main thread.
        /// </summary>
        readonly Lock _lock = new();
        readonly List<string> _errors = [];
        /// <summary>
        /// Sorted by key, like _logged, so that reports of two runs can be compared line by line.
        /// </summary>
        readonly SortedDictionary<string, Fault> _faults = new(StringComparer.Ordinal);
        readonly SortedDictionary<string, int> _logged = new(StringComparer.Ordinal);
        /// <summary>
        /// When the current payload or frame began. The main thread writes it and the watchdog
        /// reads it, both through Interlocked.
        /// </summary>
        long _started = Stopwatch.GetTimestamp();
        /// <summary>
        /// What the main thread is busy with, including the whole payload in hex. It is the default
        /// sample of a fault and the text the watchdog prints, so it must be set before the work it
        /// describes.
        /// </summary>
        string _doing = "the login";
        volatile bool _done;

        public int Run()
        {
            // Handlers and panels report trouble through the log, so this subscription is how
            // their errors are noticed. It must be in place before the login.
            Log.Written += e =>
            {
                if (e.Level >= LogLevel.Error)
                    lock (_lock)
                        _errors.Add(e.Text);
            };
            // A background thread does not keep the process alive once the main thread has
            // returned.
            var dog = new Thread(Watchdog) { IsBackground = true, Name = "fuzz watchdog" };
            dog.Start();
            try
            {
                if (!Login())
                {
                    Console.Error.WriteLine("fuzz: the client never reached the town");
                    return 1;
                }
                // Booked under the login, so that these errors are not counted against the first
                // module.
                TakeErrors("the login");
                // Has to follow the login, when the data managers hold a player's state to draw
                // from.
                var (numbers, texts) = Harvest();
                var spoiler = new FrameSpoiler(_chance, numbers, texts);
                var modules = Modules();
                Console.WriteLine(
                    FormattableString.Invariant(
                        $"fuzz seed {fuzz.Seed}: {modules.Count} modules, {fuzz.Frames} frames each, {numbers.Count} numbers and {texts.Count} texts from the player's state"
                    )
                );
                long total = 0;
                foreach (var (module, types) in modules)
                    total += RunModule(module, types, spoiler);
                var escaped = escapes.Escaped();
                // Each path is a kind of its own, counted once, because the watch keeps a set of
                // paths.
                foreach (var path in escaped)
                    Note("a file written outside the data folder: " + path);
                Console.WriteLine(
                    FormattableString.Invariant(
                        $"fuzz seed {fuzz.Seed}: {total} frames, {_faults.Count} kinds of fault"
                    )
                );
                // Errors the client logged without a stack trace are listed for information and
                // leave the exit code alone.
                foreach (var (key, count) in _logged)
                    Console.WriteLine(FormattableString.Invariant($"logged x{count}: {key}"));
                foreach (var (key, fault) in _faults)
                    Console.WriteLine(
                        FormattableString.Invariant(
                            $"FAULT x{fault.Count}: {key}\n    {Shortened(fault.Sample).ReplaceLineEndings("\n    ")}"
                        )
                    );
                return _faults.Count == 0 ? 0 : 1;
            }
            finally
            {
                // Stops the watchdog on every way out, so that slow shutting down is not taken for
                // a hang.
                _done = true;
            }
        }

        /// <summary>A fault's sample with its payload's hex cut to a readable length; a hang prints it whole.</summary>
        static string Shortened(string sample) =>
            string.Join('\n', sample.Split('\n').Select(l => l.Length > 400 ? l[..400] + "..." : l));

        /// <summary>
        /// Groups the message types that have a handler by their outermost class and keeps the
        /// modules asked for. Modules and types are both sorted by name, because the random source
        /// picks a type by its index: another order would give other frames for the same seed.
        /// </summary>
        List<(string Module, Type[] Types)> Modules()
        {
            var proxy = NetManager.self!.netCenter.protocolProxy;
            return
            [
                .. RpcIdConfig
                    .config.Values.Where(proxy.HasHandler)
                    .GroupBy(t => ModuleOf(t), StringComparer.Ordinal)
                    .Where(g => fuzz.Modules.Count == 0 || fuzz.Modules.Contains(g.Key, StringComparer.Ordinal))
                    .OrderBy(g => g.Key, StringComparer.Ordinal)
                    .Select(g => (g.Key, g.OrderBy(t => t.FullName, StringComparer.Ordinal).ToArray())),
            ];
        }

        /// <summary>
        /// Climbs from a nested message class to the outermost one: for A.B.C, with C inside B
        /// inside A, the module is "A".
        /// </summary>
        static string ModuleOf(Type type)
        {
            while (type.DeclaringType is { } outer)
                type = outer;
            return type.Name;
        }

        /// <summary>
        /// Opens the module's panels, feeds the payloads with a frame after each batch, then closes
        /// the panels, taking the errors after each stage so that they carry the right label.
        /// </summary>
        long RunModule(string module, Type[] types, FrameSpoiler spoiler)
        {
            var wall = Stopwatch.StartNew();
            // Adds up occurrences, not kinds, so a fault already known from an earlier module
            // still shows in this module's count.
            int before = _faults.Values.Sum(f => f.Count);
            var opened = OpenPanels(module);
            // Gives the panels some frames to build before the first payload arrives.
            Frames(10);
            TakeErrors($"{module}: opening its panels");
            var net = NetManager.self!.netCenter;
            int handled = 0;
            int refused = 0;
            for (int i = 0; i < fuzz.Frames; i++)
            {
                var type = types[_chance.Next(types.Length)];
                // Starts from a filled, properly encoded message and then spoils its bytes, so
                // that part of the payloads can still decode and get as far as the handlers.
                var payload = spoiler.Spoil(ProtocolProxy.EncodePayload(spoiler.Filled(type)));
                _doing = $"{module}: frame {i} ({RpcIdConfig.MessageName(type)}): {Convert.ToHexString(payload)}";
                try
                {
                    // This decode serves the count and catches a throwing decoder by itself. A
                    // refused payload is still handed to the client below, which has to cope with
                    // it too.
                    if (ProtocolProxy.Decode(payload).Status == DispatchStatus.Handled)
                        handled++;
                    else
                        refused++;
                }
                catch (Exception e)
                {
                    // Decoding answers bad input with a status: anything thrown would reach the client's pump.
                    Note($"{module}: decoding threw {e.GetType().Name}: {e.Message}", _doing);
                    continue;
                }
                // Restarts the hang timer, so that the limit holds for a single payload and not
                // for the whole module.
                Interlocked.Exchange(ref _started, Stopwatch.GetTimestamp());
                net.OnReceiveData(payload);
                TakeErrors(module + " handler");
                // True at i = 39, 79, 119 and so on. With 100,000 payloads that gives 2,500
                // frames.
                if (i % kBatch == kBatch - 1)
                {
                    Frames(1);
                    TakeErrors(module + " panels");
                    // True at i = 999, 1999 and so on, once in 25 batches. As 1000 is a multiple
                    // of the batch, a frame has just run and the texts shown are current.
                    if (i % (kBatch * 25) == kBatch * 25 - 1)
                        CheckTexts(module);
                }
            }
            // Shows what the last payloads left behind, also when their number does not fill a
            // batch.
            Frames(5);
            TakeErrors(module + " panels");
            CheckTexts(module);
            foreach (var id in opened)
                UIManager.instance.ClosePanel(id);
            Frames(5);
            TakeErrors($"{module}: closing its panels");
            int faults = _faults.Values.Sum(f => f.Count) - before;
            Console.WriteLine(
                FormattableString.Invariant(
                    $"  {module, -22} {fuzz.Frames, 8} frames ({handled} decoded, {refused} refused) {types.Length, 3} classes, panels {(opened.Count == 0 ? "-" : string.Join(" ", opened))}: {faults} faults, {wall.Elapsed.TotalSeconds:0} s"
                )
            );
            return fuzz.Frames;
        }

        /// <summary>
        /// Returns the ids that were really opened, for RunModule to close again. A module without
        /// an entry in kPanels gets an empty list and runs without panels.
        /// </summary>
        List<UIPanelID> OpenPanels(string module)
        {
            var opened = new List<UIPanelID>();
            if (!kPanels.TryGetValue(module, out var names))
                return opened;
            // The panel's class is known only at run time, so the generic ShowPanel is found by
            // reflection. Single throws unless exactly one generic method has that name, and the
            // argument list below must match its two parameters.
            var show = typeof(UIManager)
                .GetMethods()
                .Single(m => m.Name == nameof(UIManager.ShowPanel) && m.IsGenericMethod);
            foreach (var name in names)
            {
                // Throws for a name the enum lacks, so a misspelt entry in kPanels ends the run
                // instead of being passed over.
                var id = Enum.Parse<UIPanelID>(name);
                if (LogicType(name) is not { } logic)
                    continue;
                show.MakeGenericMethod(logic).Invoke(UIManager.instance, [id, null]);
                opened.Add(id);
            }
            return opened;
        }

        /// <summary>The logic class of a panel id: named for it, but for the few whose panel took another name.</summary>
        static Type? LogicType(string name) =>
            typeof(UIBase)
                .Assembly.GetTypes()
                .FirstOrDefault(t =>
                    t.Name == $"Pnl{(name == "Activity" ? "Event" : name)}Logic"
                    && t.IsSubclassOf(typeof(UIBase))
                    && t.GetConstructor(Type.EmptyTypes) is not null
                );

        /// <summary>A Text that reads markup and holds one of the marked player texts whole: it shows the markup as styling.</summary>
        void CheckTexts(string module)
        {
            foreach (var root in runner.World.AllRoots())
            {
                // The first three marked texts are looked for in Text and the rest in the rich
                // text widget, so the order of kMarkedTexts matters. A Text with RichText off
                // shows the tags as plain letters and is passed over.
                foreach (var text in root.GetComponentsInChildren<Text>())
                    if (
                        text.RichText
                        && FrameSpoiler.kMarkedTexts.Take(3).Any(m => text.Value.Contains(m, StringComparison.Ordinal))
                    )
                        Note($"{module}: a player's text read as markup in {PathOf(text.Node)}", text.Value);
                foreach (var rich in root.GetComponentsInChildren<RichTextWidget>())
                    if (FrameSpoiler.kMarkedTexts.Skip(3).Any(m => rich.text.Contains(m, StringComparison.Ordinal)))
                        Note($"{module}: a player's text read as markup in {PathOf(rich.Node)}", rich.text);
            }
        }

        static string PathOf(Node node)
        {
            var parts = new List<string>();
            for (var n = node; n is not null; n = n.Parent)
                parts.Add(n.Name);
            parts.Reverse();
            return string.Join("/", parts);
        }

        /// <summary>
        /// Empties the queue and books each error under the given label. Errors left in the queue
        /// would be booked under the next stage.
        /// </summary>
        void TakeErrors(string where)
        {
            string[] errors;
            // Copies under the lock and sorts outside it, so that a thread that logs does not wait
            // for the sorting.
            lock (_lock)
            {
                errors = [.. _errors];
                _errors.Clear();
            }
            foreach (var e in errors)
            {
                // A clear error logged for bad data is what the client should do; an exception that reached the pump
                // or the frame is a fault of the code.
                bool thrown =
                    e.Contains("Exception", StringComparison.Ordinal) && e.Contains("   at ", StringComparison.Ordinal);
                // An error counts as thrown when it has both an exception's name and a stack trace
                // line. The sample starts with the latest payload: after a handler that is the one
                // just fed, but after a frame the cause may be any payload of the batch.
                if (thrown)
                    Note($"{where}: {Key(e)}", _doing + "\n" + e);
                else
                    _logged[FuzzRunner.Digits().Replace(Key(e), "N")] =
                        _logged.GetValueOrDefault(FuzzRunner.Digits().Replace(Key(e), "N")) + 1;
            }
        }

        /// <summary>An error's kind: its first line and the first frame of the game's own code.</summary>
        static string Key(string error)
        {
            var lines = error.Split('\n');
            var first = lines[0].Trim();
            // With "Handler failed: System.InvalidOperationException: ..." the cut is at 14, and
            // up to 94 characters are kept: the exception's type and the start of its message.
            // Without such a mark the limit is 160.
            int cut = first.IndexOf(": System.", StringComparison.Ordinal);
            var where =
                lines.Skip(1).FirstOrDefault(l => l.Contains("Dustwell.", StringComparison.Ordinal))?.Trim() ?? "";
            // Drops the source file and line that follow " in ", so that throws from two lines of
            // one method, with the same first line, are one kind.
            int at = where.IndexOf(" in ", StringComparison.Ordinal);
            if (at > 0)
                where = where[..at];
            return (cut > 0 ? first[..Math.Min(first.Length, cut + 80)] : first[..Math.Min(first.Length, 160)])
                + (where.Length > 0 ? " " + where : "");
        }

        /// <summary>
        /// Keeps the sample of the first occurrence; later ones just raise the count. Without a
        /// sample the current _doing is used.
        /// </summary>
        void Note(string key, string? sample = null)
        {
            if (!_faults.TryGetValue(key, out var fault))
                _faults[key] = fault = new Fault(sample ?? _doing);
            fault.Count++;
        }

        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                // Restarts the hang timer for each frame, so that a long row of frames is not
                // taken for a hang.
                Interlocked.Exchange(ref _started, Stopwatch.GetTimestamp());
                clock.Advance(kFrame);
                // A game that has quit cannot be tested further. The exception is not caught in
                // the session and ends the run.
                if (!runner.Frame())
                    throw new InvalidOperationException("the game quit");
            }
        }

        /// <summary>
        /// Runs frames and presses buttons until the town is up, for at most 120 s of real time.
        /// The town counts as reached when the scene is loaded with no other on its way, the
        /// connection carries session traffic and the login panel is gone.
        /// </summary>
        bool Login()
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed.TotalSeconds < 120)
            {
                var ctx = GameContext.instance;
                if (
                    ctx is { state: GameContext.ContextState.Running }
                    && ctx.sceneMgr.curScene is { isLoaded: true }
                    && ctx.sceneMgr.loadingScene is null
                    && NetManager.self?.netCenter is { status: NetCenter.NetStatus.Running } net
                    && net.socketClient.sessionState == SocketClient.SessionState.SessionTraffic
                    && runner.World.Find("UIRoot/NormalNode/ui_PnlEnterGame(Clone)") is not { ActiveInHierarchy: true }
                )
                {
                    // Four seconds of game time for the town to settle before its state is
                    // harvested.
                    Frames(120);
                    return true;
                }
                // The announcement comes first, and one button is pressed per round at most: the
                // break leaves the login button for a later one.
                foreach (var path in new[] { kAnnouncementOk, kLoginButton })
                    if (runner.World.Find(path) is { ActiveInHierarchy: true } node)
                    {
                        var at = node.Rect().ScreenRect.Center;
                        runner.Input.Add(InputEvent.PointerEvent(PointerPhase.Down, at));
                        // A frame between press and release lets the game see the two as separate
                        // steps of a click. The release is handled by the frames that follow the
                        // loop.
                        Frames(1);
                        runner.Input.Add(InputEvent.PointerEvent(PointerPhase.Up, at));
                        break;
                    }
                Frames(5);
#pragma warning disable RS0030 // the real hosts answer in real time
                Thread.Sleep(2);
#pragma warning restore RS0030
            }
            return false;
        }

        /// <summary>Numbers and texts the player's state holds: ids that lead the handlers past their first look-up.</summary>
        static (List<long> Numbers, List<string> Texts) Harvest()
        {
            var numbers = new HashSet<long>();
            var texts = new HashSet<string>(StringComparer.Ordinal);
            // Compares by identity, so that objects that point at each other are walked once and
            // equal but separate objects are both visited.
            var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
            // Reads a private field by its name: renaming _dataDic in DataManager must be followed
            // here, as the compiler will not notice.
            var dic = (IDictionary)
                typeof(DataManager)
                    .GetField("_dataDic", BindingFlags.NonPublic | BindingFlags.Instance)!
                    .GetValue(GameContext.instance.dataMgr)!;
            foreach (var data in dic.Values)
                Walk(data, 0);
            // Sorted because a set promises no order, and the spoiler should get the same lists
            // for the same state.
            return ([.. numbers.Order()], [.. texts.Order(StringComparer.Ordinal)]);

            void Walk(object? value, int depth)
            {
                // Either full set ends the whole walk, not just its own kind. Depth counts from 0
                // at a data manager, so values up to five steps away are taken in.
                if (value is null || depth > 5 || numbers.Count > 4000 || texts.Count > 2000)
                    return;
                switch (value)
                {
                    case int i when i != 0:
                        numbers.Add(i);
                        return;
                    case long l when l != 0 && Math.Abs(l) < 10_000_000_000:
                        numbers.Add(l);
                        return;
                    case string s when s.Length is > 0 and < 40:
                        texts.Add(s);
                        return;
                    // Takes what the cases above let through: zeros, empty and long texts, other
                    // numbers and structs. None of them is walked into.
                    case string or ValueType or Delegate or Type:
                        return;
                    // Keeps the walk out of the scene tree.
                    case Node or Component:
                        return;
                }
                if (!seen.Add(value))
                    return;
                // Must come before the plain sequence below: the entries of a map enumerated as
                // items are structs, which the walk drops, so its keys and values would be lost.
                if (value is IDictionary map)
                {
                    foreach (DictionaryEntry entry in map)
                    {
                        Walk(entry.Key, depth + 1);
                        Walk(entry.Value, depth + 1);
                    }
                    return;
                }
                if (value is IEnumerable items)
                {
                    int n = 0;
                    foreach (var item in items)
                        if (n++ < 200)
                            Walk(item, depth + 1);
                    return;
                }
                // Reads the fields of the game's own classes and stays out of the insides of
                // library objects.
                if (value.GetType().Namespace?.StartsWith("Dustwell.", StringComparison.Ordinal) != true)
                    return;
                // Goes up class by class because GetFields on a derived class does not return the
                // private fields of its bases.
                for (var t = value.GetType(); t is not null && t != typeof(object); t = t.BaseType)
                    foreach (
                        var f in t.GetFields(
                            BindingFlags.Instance
                                | BindingFlags.Public
                                | BindingFlags.NonPublic
                                | BindingFlags.DeclaredOnly
                        )
                    )
                        Walk(f.GetValue(value), depth + 1);
            }
        }

        /// <summary>
        /// Looks once a second, so a hang is reported about 20 to 21 s after the step began.
        /// </summary>
        void Watchdog()
        {
            while (!_done)
            {
#pragma warning disable RS0030 // a watchdog beside a stuck main thread looks once a second in real time
                Thread.Sleep(1000);
                double seconds = Stopwatch.GetElapsedTime(Interlocked.Read(ref _started)).TotalSeconds;
                if (seconds > kHangSeconds && !_done)
                {
                    Console.Error.WriteLine(
                        FormattableString.Invariant($"fuzz seed {fuzz.Seed}: HANG for {seconds:0} s at {_doing}")
                    );
                    // A moment for a stack dump of the stuck thread, when someone is watching for it.
                    if (Environment.GetEnvironmentVariable("DUSTWELL_FUZZ_HOLD") is { Length: > 0 })
                        Thread.Sleep(TimeSpan.FromSeconds(60));
                    // The main thread is stuck and cannot return, so the process is ended from
                    // here. Run's own clearing up does not take place, and the sandbox folder
                    // stays.
                    Environment.Exit(3);
                }
#pragma warning restore RS0030
            }
        }
    }

    /// <summary>Watches the folders a stray write would land in: beside the data folder, and the repository's sources.</summary>
    sealed class WriteWatch : IDisposable
    {
        readonly List<FileSystemWatcher> _watchers = [];
        /// <summary>
        /// The watchers raise their events on other threads, while the session reads the set on its
        /// own.
        /// </summary>
        readonly Lock _lock = new();
        /// <summary>
        /// A file that is created and then changed several times, or seen by two watchers, is
        /// listed once.
        /// </summary>
        readonly SortedSet<string> _escaped = new(StringComparer.Ordinal);
        readonly string _data;
        readonly string _build;

        public WriteWatch(string sandbox, string data, string repository)
        {
            // The closing separator keeps a neighbour out: without it "data2" would begin with
            // "data" and pass as inside the data folder.
            _data = Path.GetFullPath(data) + Path.DirectorySeparatorChar;
            _build = Path.GetFullPath(Path.Combine(repository, "build")) + Path.DirectorySeparatorChar;
            foreach (
                var (folder, deep) in new[]
                {
                    (sandbox, true),
                    (repository, true),
                    (Environment.CurrentDirectory, false),
                }
            )
            {
                var watcher = new FileSystemWatcher(folder)
                {
                    IncludeSubdirectories = deep,
                    EnableRaisingEvents = true,
                };
                // Creating, changing and renaming count as writes; deleting is not watched. For a
                // renamed file the path is the new one.
                watcher.Created += Seen;
                watcher.Changed += Seen;
                watcher.Renamed += Seen;
                _watchers.Add(watcher);
            }
        }

        void Seen(object sender, FileSystemEventArgs e)
        {
            var full = Path.GetFullPath(e.FullPath);
            // The data folder and the repository's build folder are the places where writing is
            // allowed.
            if (full.StartsWith(_data, StringComparison.Ordinal) || full.StartsWith(_build, StringComparison.Ordinal))
                return;
            if (
                full.Contains("/.git/", StringComparison.Ordinal)
                || full.Contains("/obj/", StringComparison.Ordinal)
                || full.Contains("/bin/", StringComparison.Ordinal)
            )
                return;
            lock (_lock)
                _escaped.Add(full);
        }

        /// <summary>
        /// Returns a copy, since events may still come in while the caller goes through the paths.
        /// </summary>
        public string[] Escaped()
        {
            lock (_lock)
                return [.. _escaped];
        }

        public void Dispose()
        {
            foreach (var w in _watchers)
                w.Dispose();
        }
    }
}
