using System.Diagnostics;
using System.Numerics;
using Dustwell.Desktop.Journeys;
using Dustwell.Desktop.Runtime;
using Dustwell.Desktop.Store;
using Dustwell.Engine.Core;
using Dustwell.Engine.Platform;
using Dustwell.Engine.UI;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using GameContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Desktop.Monkey;

/// <summary>What a monkey run is asked to do.</summary>
public sealed record MonkeyOptions
{
    public int Seed { get; init; } = 1;
    public int Taps { get; init; } = 1000;

    /// <summary>Connections to cut at random moments (the game's, the chat's or both), spread over the scenes.</summary>
    public int Cuts { get; init; }

    /// <summary>Processes to kill at random moments (each run continues in a new process on the same data).</summary>
    public int Kills { get; init; }

    /// <summary>Draws every frame off screen, so that the renderer's queue and uploads are played as well.</summary>
    public bool Draw { get; init; }

    /// <summary>Set in a process that a killing run started: it plays until killed, telling its state as it goes.</summary>
    public bool Victim { get; init; }

    /// <summary>
    /// Set in the process that ends a killing run: it shows first that the server kept what the killed ones had
    /// stored, then plays its actions and cuts as a single run does.
    /// </summary>
    public bool Restarted { get; init; }

    /// <summary>The longest a killing run lets a process play before it kills it, in seconds.</summary>
    public double KillWithin { get; init; } = 42;

    /// <summary>Seeds to play, each in its own process, from <see cref="Seed"/> on; more than one makes a fleet.</summary>
    public int Seeds { get; init; } = 1;

    /// <summary>Processes of a fleet that play at once.</summary>
    public int Jobs { get; init; } = 2;

    /// <summary>A new account meets the opening and the guide, as a first-time player does.</summary>
    public bool Tutorial { get; init; }

    /// <summary>
    /// A journey whose steps up to its first picture lead the monkey into a feature before it plays at random: the
    /// way in to a feature that a random hand finds only now and then.
    /// </summary>
    public string? Lead { get; init; }

    /// <summary>The picture of the lead's journey that the lead-in stops at: 1 for the first.</summary>
    public int LeadPictures { get; init; } = 1;

    /// <summary>Steps of the lead's journey played past that picture, into what it leads on to.</summary>
    public int LeadSteps { get; init; }

    /// <summary>
    /// A place (see <see cref="MonkeyFleet.kAims"/>) to which the cuts and kills are kept: each falls at a random frame
    /// while the game is there, and every process is led there, again whenever the hand has wandered off.
    /// </summary>
    public string? Aim { get; init; }
}

/// <summary>
/// Plays the client at random, off screen on the stepped clock against the local server, and stops at the first
/// fault: an exception or logged error, a stuck mask or overlay, a pump that stays paused, a frame that hangs. Cuts
/// of the connection are followed by the player's way back (the session dialog, the login), after which the client
/// must show what the server holds.
/// </summary>
public static class MonkeyRunner
{
    const double kFrame = 1.0 / 30;

    /// <summary>A frame (or one action's frames) taking longer than this on the wall is a hang.</summary>
    const double kHangSeconds = 30;

    /// <summary>The way back to play after a cut may take this long, in real time.</summary>
    const double kRecoverSeconds = 90;
    const double kAgreeSeconds = 15;

    /// <summary>
    /// The last actions a fault report lists: enough to reach back past a long way back after a cut, whose own taps
    /// fill the list, to the cut and what came before it.
    /// </summary>
    const int kRecentActions = 200;

    /// <summary>Actions played past the asked number while a cut is still due.</summary>
    const int kCutOverrun = 1000;

    const string kSessionButton =
        "UIRoot/TipsNode/ui_PnlReloginDlg(Clone)/PnlReloginDlg(Clone)/imageBg/negoBtnList/btnMiddle";
    const string kAnnouncementOk = "UIRoot/NormalNode/ui_PnlAnnouncement(Clone)/PnlAnnouncement(Clone)/ImageBg/btnOK";
    const string kTownMapButton = "UIRoot/NormalNode/ui_PnlMain(Clone)/PnlMain(Clone)/negoBottomLeft/btnMap";
    const string kWorldMapBack = "UIRoot/NormalNode/ui_PnlMain(Clone)/PnlMain(Clone)/negoBigMap/btnBack";
    const string kMainScreen = "ui_PnlMain(Clone)";
    const string kLoginButton = "UIRoot/NormalNode/ui_PnlEnterGame(Clone)/PnlEnterGame(Clone)/bgImg/btnLogin";

    /// <summary>The direct login's server panel, which a lead through the account login leaves over the login button.</summary>
    const string kServerPanel = "UIRoot/NormalNode/ui_PnlServer(Clone)/PnlServer(Clone)/infoRoot/";

    /// <summary>
    /// The buttons of the way back, in the order a player meets them: the session dialog, the announcement, the
    /// direct login's server picker (closed) and its enter button, and the login.
    /// </summary>
    static readonly string[] kWayBack =
    [
        kSessionButton,
        kAnnouncementOk,
        kServerPanel + "negoSelectServer/btnClose",
        kServerPanel + "negoEnterGame/btnEnter",
        kLoginButton,
    ];

    /// <summary>An aimed cut or kill lets up to this many frames in its place go by first, for a random moment there.</summary>
    const int kAimFrames = 90;

    /// <summary>Actions away from the aimed place after which the hand is led there again from the town.</summary>
    const int kAimAway = 30;

    /// <summary>The place of the showcase town, a new account's opening, as <c>Moment</c> names it.</summary>
    const string kShowcase = "fullbuild";

    /// <summary>Frames of one look at the showcase town while a cut or kill is still to come there.</summary>
    const int kLookFrames = 10;

    public static int Run(Options options, MonkeyOptions monkey)
    {
        if (monkey.Aim is { } aim && !MonkeyFleet.kAims.ContainsKey(aim))
        {
            Console.Error.WriteLine(
                $"monkey: no place \"{aim}\" to aim at; the places are {string.Join(", ", MonkeyFleet.kAims.Keys)}"
            );
            return 2;
        }
        monkey = MonkeyFleet.WithAimsLead(monkey);
        // A fleet hands its kills on to each of its seeds, which kill their own processes.
        if (monkey.Seeds > 1)
            return MonkeyFleet.Run(options, monkey);
        if (monkey.Kills > 0 && !monkey.Victim && !monkey.Restarted)
            return MonkeyKiller.Run(options, monkey);
        bool packed = Environment.GetEnvironmentVariable("DUSTWELL_PACKED") == "1";
        if (!packed && Launcher.Pack(checkOnly: false) != 0)
            return 1;
        options = options with { Headless = true };
        var lead = monkey.Lead is { } file ? JourneyScript.Parse(file, File.ReadAllText(file)) : null;
        if (lead?.Account is { } account)
            options = options with { Account = account };
        // A lead that goes through the developer's console needs the console.
        if (lead is { Developer: true })
            options = options with { Developer = true };
        var storeKey = StoreSetup.StoreKey();
        using var server = Launcher.StartServer(options, null, storeKey);
        // The monkey plays a settled player, as journeys do, unless asked to play a first-timer's opening and guide.
        server.Console.Run(monkey.Tutorial ? "tutorial on" : "tutorial off");
        foreach (var line in lead?.ServerSetup ?? [])
            server.Console.Run(line);
        var clock = new ManualClock();
        using var runner = new GameRunner(headless: true, clock: clock, drawEveryFrame: monkey.Draw, pace: false);
        GameStart.Boot(runner, options, server.Addresses.ChannelListUrl, Launcher.ContentOutput, clock);
        var store = StoreSetup.Install(runner, options, storeKey, server.Addresses.WebBase);
        PlatformSetup.Install(runner, options);
        var play = new Play(runner, clock, server, monkey, options, store, lead);
        int result = play.Run();
        runner.World.Application.Quit();
        return result;
    }

    enum CutResult
    {
        Done,
        Later,
        Failed,
    }

    sealed class Play(
        GameRunner runner,
        ManualClock clock,
        LocalServer.Hosting.LocalServerHost server,
        MonkeyOptions monkey,
        Options options,
        DesktopStore store,
        JourneyScript? lead
    )
    {
        readonly StoreDialogs? storeDialogs = store.Dialogs as StoreDialogs;
        readonly Random _chance = new(monkey.Seed);

        /// <summary>The aimed moments' own chance, so that the hand's fingers stay those of its seed.</summary>
        readonly Random _aimChance = new(monkey.Seed + 7919);
        List<int> _cuts = [];
        int _nextCut;
        bool _cutting;
        int _aimFrames = -1;
        int _awayFromAim;
        double _killAt = double.MaxValue;
        MonkeyHand? _hand;
        readonly MonkeyWatch _watch = new(
            runner.World,
            clock,
            () => [.. server.Log.Errors.Select(e => $"{e.Source}: {e.Text}")]
        );
        readonly Queue<string> _recent = new();
        readonly Stopwatch _wall = Stopwatch.StartNew();
        long _frameStarted = Stopwatch.GetTimestamp();
        volatile bool _done;
        string? _fault;
        int _action;
        string? _lastState;
        string? _lastChoice;
        string? _lastPlace;
        long _frames;
        int _cutsDone;
        readonly Dictionary<string, int> _cutKinds = [];
        readonly Dictionary<string, int> _cutPlaces = new(StringComparer.Ordinal);
        readonly HashSet<string> _panels = new(StringComparer.Ordinal);
        readonly HashSet<string> _places = new(StringComparer.Ordinal);
        int _panelsTold;
        int _placesTold;

        public int Run()
        {
            var dog = new Thread(Watchdog) { IsBackground = true, Name = "monkey watchdog" };
            dog.Start();
            try
            {
                var hand = _hand = new MonkeyHand(runner, _chance);
                if (!Recover("the first login"))
                    return Fail();
                if (lead is not null)
                    FollowLead(lead);
                if (monkey.Victim || monkey.Restarted)
                {
                    // A process that follows a killed one first shows that the server kept what it had stored.
                    if (!Compare("after the restart"))
                        return Fail();
                    Console.WriteLine(MonkeyKiller.Told(MonkeyKiller.kChoiceLine, MonkeyKiller.Choice(store.Accounts)));
                    Console.WriteLine($"restored {StateCheck.Client(withHeroes: false)}");
                }
                // An aimed process that is to be killed chooses its moment: a while from now, in the aimed place.
                if (monkey.Victim && monkey.Aim is not null)
                    _killAt =
                        _wall.Elapsed.TotalSeconds + 2 + _aimChance.NextDouble() * Math.Max(0, monkey.KillWithin - 2);
                var cuts = _cuts = CutPlan();
                int cutWindow = 0;
                // Cuts still due when the actions are played (a place waited for, a login screen) come in the few
                // actions after, at the next live moment; an aimed cut may wait for many more, the hand led back.
                int overrun = monkey.Aim is null ? kCutOverrun : kCutOverrun * 10;
                for (
                    _action = 1;
                    _action <= monkey.Taps || (_nextCut < cuts.Count && _action <= monkey.Taps + overrun);
                    _action++
                )
                {
                    Act(hand);
                    ReachPanels();
                    if (_fault is not null)
                        return Fail();
                    if (monkey.Aim is not null)
                        LeadBack();
                    else if (_nextCut < cuts.Count && _action >= cuts[_nextCut])
                    {
                        // A cut waits for a place (a scene, a battle, a scene switch) that has had the fewest cuts
                        // of those the hand has been to, up to the stretch between two cuts: a random hand comes
                        // into a battle or a switch only now and then.
                        string now = Moment();
                        int fewest = _places
                            .Where(p => p != "login")
                            .Select(p => _cutPlaces.GetValueOrDefault(p))
                            .DefaultIfEmpty()
                            .Min();
                        if (
                            _cutPlaces.GetValueOrDefault(now) <= fewest
                            || ++cutWindow > Math.Max(50, monkey.Taps / (monkey.Cuts + 1) / 3)
                            || _action > monkey.Taps
                        )
                        {
                            switch (Cut(now, (CutKind)(_nextCut % 3)))
                            {
                                case CutResult.Failed:
                                    return Fail();
                                case CutResult.Done:
                                    cutWindow = 0;
                                    _nextCut++;
                                    break;
                            }
                        }
                    }
                    if (monkey.Victim)
                        TellState();
                    if (_action % 1000 == 0 && options.ShotsFolder is { } shots)
                        runner.Screenshot(Path.Combine(shots, $"monkey-{monkey.Seed}-{_action}.png"));
                    if (_action % 1000 == 0)
                        Console.WriteLine(
                            FormattableString.Invariant(
                                $"monkey seed {monkey.Seed}: {_action} actions, {_wall.Elapsed.TotalSeconds:0} s, game time {clock.Now:0} s, scene {SceneName()}"
                            )
                        );
                }
                if (monkey.Victim)
                    // A victim plays on until it is killed.
                    while (true)
                    {
                        if (monkey.Aim is not null)
                            LeadBack();
                        Act(hand);
                        if (_fault is not null)
                            return Fail();
                        TellState();
                    }
                Console.WriteLine(
                    FormattableString.Invariant(
                        $"monkey seed {monkey.Seed}: {_action - 1} actions passed ({options.Account} account, {_cutsDone} of {monkey.Cuts} cuts{CutSummary()}), {_wall.Elapsed.TotalSeconds:0} s"
                    )
                );
                if (_cutsDone > 0)
                    Console.WriteLine(
                        $"monkey seed {monkey.Seed}: {MonkeyFleet.kCutPlacesLine}{string.Join(", ", _cutPlaces.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => $"{k.Value} {k.Key}"))}"
                    );
                TellReach();
                return 0;
            }
            catch (Exception e)
            {
                _fault = $"exception: {e}";
                return Fail();
            }
            finally
            {
                _done = true;
            }
        }

        /// <summary>
        /// Plays the journey's steps up to its first picture (or the one asked for), which bring the player into a
        /// feature; the hand plays on
        /// from wherever they end, also where a step did not come true (which is told, not a fault of the game's).
        /// </summary>
        void FollowLead(JourneyScript script)
        {
            // The journey's own waits for the login screen and the first loading to show are behind the monkey
            // already; those for them to go are kept, for a loading screen still up.
            static bool StartScreen(JourneyStep s) =>
                s.Kind == StepKind.WaitUntil
                && (
                    s.Arg(0).Contains("PnlEnterGame", StringComparison.Ordinal)
                    || s.Arg(0).Contains("PnlLoadingUI", StringComparison.Ordinal)
                );
            int opening = script.Steps.TakeWhile(StartScreen).Count();
            // Up to the picture asked for, the pictures before it (and the comparisons with them) left out.
            // and the steps asked for past it.
            var all = script
                .Steps.Take(opening)
                .Where(s => s.Arg(1) != "visible")
                .Concat(script.Steps.Skip(opening))
                .ToList();
            int pictures = 0;
            int end = all.FindIndex(s => s.Kind == StepKind.Shot && ++pictures >= monkey.LeadPictures);
            var steps = (end < 0 ? all : all[..end].Concat(all[end..].Where(Played).Take(monkey.LeadSteps)))
                .Where(Played)
                .ToList();
            static bool Played(JourneyStep s) => s.Kind is not (StepKind.Shot or StepKind.Match);
            var player = new JourneyPlayer(
                runner,
                clock,
                line =>
                {
                    var result = server.Console.Run(line);
                    return (result.Ok, result.Message);
                },
                options.ShotsFolder ?? Path.Combine(options.DataFolder, "lead")
            )
            {
                StoreAccount = store.LinkEmail,
                ServerBusy = () => server.World.Busy > 0,
            };
            // Where the run itself changes the way in (an escort's run goes on past a kill, the free recruit is
            // taken), the lead ends as soon as the game is in its place.
            if (monkey.Aim is { } aim && MonkeyFleet.kLeadEndsInPlace.Contains(aim))
                player.Arrived = () => Moment() == aim;
            // A lead that links an e-mail account types the code the store showed.
            storeDialogs?.CodeShown += (_, code) => player.SetVariable("storecode", code);
            // The panels the lead passes count as reached, also those its steps open and close again at once; and
            // the lead's frames are frames too, each watched from its start, however long its waits last together.
            void Note(InputQueue _)
            {
                Interlocked.Exchange(ref _frameStarted, Stopwatch.GetTimestamp());
                ReachPanels();
            }
            runner.Polled += Note;
            string? stopped;
            try
            {
                stopped = player.Play(script with { Steps = steps });
            }
            finally
            {
                runner.Polled -= Note;
            }
            string name = Path.GetFileNameWithoutExtension(script.File);
            string how =
                stopped is not null ? $", stopped at {stopped}"
                : player.ArrivedAt is { } line ? $", in its place at line {line}"
                : "";
            Remember($"led in by {name}, {steps.Count} steps{how}");
            Console.WriteLine(
                stopped is null
                    ? $"{MonkeyFleet.kLeadLine}{name}: led in, {SceneName()}"
                    : $"{MonkeyFleet.kLeadLine}{name}: stopped at {stopped}"
            );
            ReachPanels();
            if (script.Developer)
                PutToolsAway();
        }

        /// <summary>
        /// The developer's tools were the lead's, to reach its feature: the command panel it typed into closes and the
        /// tools go, so that the hand plays on as a player does, whose Esc opens no console and whose typing runs no
        /// command.
        /// </summary>
        void PutToolsAway()
        {
            Game.UI.UIManager.instance.ClosePanel(Game.UI.UIPanelID.Cmd);
            if (runner.World.Find("Tools") is { } tools)
                Node.Destroy(tools);
            Frames(1);
            Remember("the lead's developer tools put away");
        }

        /// <summary>The panels and places reached, one line each, which a fleet adds up over its seeds.</summary>
        void TellReach()
        {
            Console.WriteLine($"{MonkeyFleet.kPanelsLine}{string.Join(' ', _panels.Order(StringComparer.Ordinal))}");
            Console.WriteLine($"{MonkeyFleet.kPlacesLine}{string.Join(',', _places.Order(StringComparer.Ordinal))}");
        }

        /// <summary>Notes the place the game is in, after every frame.</summary>
        void Reach()
        {
            if (GameContext.instance?.TryGetManager<SceneMgr>() is not null)
                _places.Add(Moment());
        }

        /// <summary>
        /// Notes the panels shown, by their templates: each active "PnlX(Clone)" anywhere in the world, whether the
        /// panel manager opened it, a scene made it for itself or another panel holds it.
        /// </summary>
        void ReachPanels()
        {
            foreach (var root in runner.World.AllRoots())
                NotePanels(root);
        }

        void NotePanels(Node node)
        {
            if (!node.ActiveInHierarchy)
                return;
            NotePanel(node);
            foreach (var child in node.Children)
                NotePanels(child);
        }

        void NotePanel(Node node)
        {
            const string kClone = "(Clone)";
            var name = node.Name;
            if (name.StartsWith("Pnl", StringComparison.Ordinal) && name.EndsWith(kClone, StringComparison.Ordinal))
                _panels.Add(name[..^kClone.Length]);
        }

        string CutSummary() =>
            _cutKinds.Count == 0
                ? ""
                : ": " + string.Join(", ", _cutKinds.OrderBy(k => k.Key).Select(k => $"{k.Value} {k.Key}"));

        List<int> CutPlan()
        {
            var at = new List<int>();
            for (int i = 0; i < monkey.Cuts; i++)
                // Within the first nine tenths, so that a cut that waits for its place still comes before the end.
                at.Add(1 + _chance.Next(Math.Max(1, monkey.Taps * 9 / 10)));
            at.Sort();
            return at;
        }

        void Frames(int count)
        {
            for (int i = 0; i < count && _fault is null; i++)
            {
                _frameStarted = Stopwatch.GetTimestamp();
                clock.Advance(kFrame);
                if (!runner.Frame())
                {
                    _fault = "the game quit";
                    return;
                }
                _fault ??= _watch.Check();
                Reach();
                if (++_frames % 10 == 0)
                    ReachPanels();
                if (monkey.Aim is not null)
                    Aimed(monkey.Aim);
            }
        }

        /// <summary>
        /// An aimed run's cut or kill, once due, falls at a random frame while the game is in the aimed place: the
        /// cut there and then, the kill by the killing run, which this process asks for and then waits.
        /// </summary>
        void Aimed(string aim)
        {
            if (_cutting || _fault is not null || Moment() != aim)
                return;
            _awayFromAim = 0;
            bool cutDue = _nextCut < _cuts.Count && _action >= _cuts[_nextCut];
            bool killDue = _wall.Elapsed.TotalSeconds >= _killAt;
            if (!cutDue && !killDue)
                return;
            if (_aimFrames < 0)
                _aimFrames = _aimChance.Next(kAimFrames);
            if (_aimFrames-- > 0)
                return;
            _aimFrames = -1;
            if (killDue)
            {
                TellState();
                Console.WriteLine($"{MonkeyKiller.kKillMe}{aim}");
                // The frame stops here until the kill; the watchdog has nothing to watch.
                _done = true;
                while (true)
                {
#pragma warning disable RS0030 // waits in real time for the killing run's kill
                    Thread.Sleep(1000);
#pragma warning restore RS0030
                }
            }
            _cutting = true;
            try
            {
                if (Cut(aim, (CutKind)(_nextCut % 3)) == CutResult.Done)
                {
                    _nextCut++;
                    // The way back after a cut of the game's connection begins in the town with no panel left over
                    // it, where the lead leads back at once.
                    _awayFromAim = kAimAway;
                }
            }
            finally
            {
                _cutting = false;
            }
        }

        /// <summary>
        /// With a cut or a kill still due, a hand that has been away from the aimed place for a while is led there
        /// again, from the town, where the lead's journey begins (from the world map, by way of its way home). The
        /// scene switch has a lead of its own: the hand goes to the world map and back.
        /// </summary>
        void LeadBack()
        {
            bool due = _nextCut < _cuts.Count || _killAt < double.MaxValue;
            if (!due || !Playing())
                return;
            if (monkey.Aim == "scene switch")
            {
                SwitchScenes();
                return;
            }
            if (lead is null || ++_awayFromAim <= kAimAway)
                return;
            // The places the world map leads to close back onto it, where a random hand seldom finds the way home:
            // the player goes home first.
            if (Moment() == "world map" && ClearFor(kWorldMapBack))
            {
                Remember($"lead: home from the world map, tap {kWorldMapBack}");
                TapNode(runner.World.Find(kWorldMapBack)!);
                return;
            }
            if (Moment() != "town")
                return;
            // A panel the hand left over the town, or the store's dialog, would stop the lead at its first step,
            // after its wait: the lead comes once the town's own buttons and the town itself take taps again.
            var (w, h) = runner.Host.Size;
            if (!ClearFor(kTownMapButton) || !ClearAt(w / 2f, h / 2f))
                return;
            _awayFromAim = 0;
            FollowLead(lead);
        }

        /// <summary>
        /// One action of the hand; in the showcase town, while a cut or kill is still to come, a look at it instead. The
        /// showcase stands only until the opening's talk is tapped through, and only a login while the talk is still
        /// to come (after a cut or a kill) comes back to it: a hand that taps on would leave it for good.
        /// </summary>
        void Act(MonkeyHand hand)
        {
            if (
                monkey.Aim == kShowcase
                && (_nextCut < _cuts.Count || _killAt < double.MaxValue)
                && Moment() == kShowcase
                && Playing()
            )
            {
                Frames(kLookFrames);
                Remember($"look at the showcase town for {kLookFrames} frames");
                return;
            }
            hand.Act(Frames);
            Remember(hand.Last);
        }

        /// <summary>
        /// The scene switch's lead: from the town the world map's button, from the world map its way back, each
        /// switch played on the monkey's own frames, where the aimed moment falls.
        /// </summary>
        void SwitchScenes()
        {
            string? path = Moment() switch
            {
                "town" => kTownMapButton,
                "world map" => kWorldMapBack,
                _ => null,
            };
            if (path is null || !ClearFor(path))
                return;
            Remember($"lead: tap {path}");
            TapNode(runner.World.Find(path)!);
        }

        /// <summary>
        /// Whether the button takes taps; else one step of a player's clearing of the way to it: the store's dialog
        /// answered (no, for a payment), or the close button tapped of the panel that lies over it.
        /// </summary>
        bool ClearFor(string path)
        {
            if (storeDialogs is { IsShowing: true })
            {
                Remember("lead: answer the store's dialog");
                storeDialogs.Answer(false);
                Frames(2);
                return false;
            }
            if (runner.World.Find(path) is not { ActiveInHierarchy: true } button)
                return false;
            if (Reaches(button))
                return true;
            var at = button.Rect().ScreenRect.Center;
            CloseOver(at.X, at.Y);
            return false;
        }

        /// <summary>Whether a tap at a point reaches the scene or the main screen; else the panel over it is closed.</summary>
        bool ClearAt(float x, float y)
        {
            var hits = runner.Events.RaycastAll(new Vector2(x, y));
            if (hits.Count == 0 || PanelOf(hits[0].Node) is not { } panel || panel.Name == kMainScreen)
                return true;
            CloseOver(x, y);
            return false;
        }

        /// <summary>Taps the close button of the panel that takes a tap at a point, where it has one the tap reaches.</summary>
        void CloseOver(float x, float y)
        {
            var hits = runner.Events.RaycastAll(new Vector2(x, y));
            if (hits.Count == 0 || PanelOf(hits[0].Node) is not { } panel || panel.Name == kMainScreen)
                return;
            foreach (var b in panel.GetComponentsInChildren<Button>())
                if (IsCloseButton(b.Node.Name) && b.IsInteractable() && Reaches(b.Node))
                {
                    Remember($"lead: close {panel.Name} by {b.Node.Path}");
                    TapNode(b.Node);
                    return;
                }
        }

        /// <summary>The panel's root under its layer ("ui_PnlX(Clone)") that a node belongs to; none outside the panels.</summary>
        static Node? PanelOf(Node node)
        {
            for (var n = node; n is not null; n = n.Parent)
                if (
                    n.Name.StartsWith("ui_", StringComparison.Ordinal)
                    && n.Name.EndsWith("(Clone)", StringComparison.Ordinal)
                )
                    return n;
            return null;
        }

        internal static bool IsCloseButton(string name) =>
            name.StartsWith("btnClose", StringComparison.Ordinal) || name is "btnBack" or "btnExit";

        /// <summary>A frame that does not end: reported from the side, since the main thread is stuck.</summary>
        void Watchdog()
        {
            while (!_done)
            {
#pragma warning disable RS0030 // a watchdog beside a stuck main thread looks once a second in real time
                Thread.Sleep(1000);
#pragma warning restore RS0030
                double seconds = Stopwatch.GetElapsedTime(Interlocked.Read(ref _frameStarted)).TotalSeconds;
                if (seconds > kHangSeconds && !_done)
                {
                    Console.Error.WriteLine(
                        FormattableString.Invariant(
                            $"monkey seed {monkey.Seed}: FAULT at action {_action}: a frame has run for {seconds:0} s"
                        )
                    );
                    PrintRecent();
                    Environment.Exit(3);
                }
            }
        }

        void Remember(string action)
        {
            _recent.Enqueue($"{_action}: {action}");
            while (_recent.Count > kRecentActions)
                _recent.Dequeue();
        }

        int Fail()
        {
            Console.Error.WriteLine($"monkey seed {monkey.Seed}: FAULT at action {_action}: {_fault}");
            TellReach();
            PrintRecent();
            // The picture and the tree of what was shown go beside the other pictures, else into the data folder,
            // which a fleet keeps for a seed that failed.
            var shot = Path.Combine(options.ShotsFolder ?? options.DataFolder, $"monkey-{monkey.Seed}-fault.png");
            runner.Screenshot(shot);
            File.WriteAllText(Path.ChangeExtension(shot, ".txt"), VisibleTree.Of(runner.World.AllRoots()));
            Console.Error.WriteLine($"picture of the fault: {shot}");
            return 1;
        }

        void PrintRecent()
        {
            Console.Error.WriteLine($"scene {SceneName()}; the last actions:");
            foreach (var a in _recent)
                Console.Error.WriteLine("  " + a);
        }

        /// <summary>The current scene's name; none before the start has made the scene manager (a start that failed).</summary>
        static string SceneName() => GameContext.instance?.TryGetManager<SceneMgr>()?.curScene?.name ?? "none";

        /// <summary>
        /// Where the game is: a scene switch, a battle, an interior, or the scene's own kind (the town, the world map,
        /// the recruit hall, the escort road, the adventure, the expedition); the login before any scene.
        /// </summary>
        static string Moment()
        {
            var mgr = GameContext.instance?.TryGetManager<SceneMgr>();
            if (mgr?.loadingScene is not null)
                return "scene switch";
            return mgr?.curScene?.sceneType switch
            {
                null or SceneType.None => "login",
                > SceneType.FightSceneStart and < SceneType.FightSceneEnd => "battle",
                SceneType.Indoor or >= SceneType.BarScene1 => "interior",
                SceneType.Main => "town",
                SceneType.BigMap => "world map",
                { } type => type.ToString().ToLowerInvariant(),
            };
        }

        enum CutKind
        {
            Game,
            Chat,
            Both,
        }

        /// <summary>
        /// Cuts the game connection, the chat connection or both now; then finds the way back and compares the client
        /// with the server. A chat connection comes back by itself; a game connection by the player's way back.
        /// </summary>
        CutResult Cut(string moment, CutKind kind)
        {
            int uid = GameContext.instance?.dataMgr?.GetData<UserData>().uid ?? 0;
            // Nobody logged in (the monkey is on the login screens), or the chat connection is not up yet: the cut
            // comes at the next live moment.
            if (uid == 0 || moment == "login")
                return CutResult.Later;
            bool chatUp = ChatOnline(uid);
            if (kind != CutKind.Game && !chatUp)
                return CutResult.Later;
            if (kind != CutKind.Game && !server.Console.Run($"@{uid} chat drop").Ok)
                return CutResult.Later;
            if (kind != CutKind.Chat && !server.Console.Run($"@{uid} drop").Ok)
                return CutResult.Later;
            _cutsDone++;
            string name = kind switch
            {
                CutKind.Game => "game",
                CutKind.Chat => "chat",
                _ => "game and chat",
            };
            _cutKinds[name] = _cutKinds.GetValueOrDefault(name) + 1;
            _cutPlaces[moment] = _cutPlaces.GetValueOrDefault(moment) + 1;
            Remember($"cut the {name} connection ({moment})");
            string what = $"cut {_cutsDone} ({name}, {moment})";
            if (!Recover(what) || !Compare($"after {what}"))
                return CutResult.Failed;
            return ChatBack(uid, what) ? CutResult.Done : CutResult.Failed;
        }

        bool ChatOnline(int uid) =>
            server.World.Features.Service<LocalServer.Chat.ChatRooms>() is { } rooms
            && server.World.Sessions.Find(uid) is { } session
            && rooms.IsOnline(session.HostId, uid);

        /// <summary>After a cut the chat connection comes back by itself, within its longest wait between tries.</summary>
        bool ChatBack(int uid, string what)
        {
            double until = clock.Now + NetCenter.kMaxChatRetrySeconds * 3;
            var watch = Stopwatch.StartNew();
            while (!ChatOnline(uid))
            {
                if (clock.Now > until && watch.Elapsed.TotalSeconds > kRecoverSeconds / 3)
                {
                    _fault = $"{what}: the chat connection did not come back";
                    return false;
                }
                if (!Playing() && !Recover(what))
                    return false;
                Frames(5);
                if (_fault is not null)
                    return false;
                Thread.Yield();
            }
            return true;
        }

        /// <summary>
        /// Plays the player's way back to a running game: the session dialog's button, the announcement, the login
        /// button, until a scene is loaded with the pump running and the session verified.
        /// </summary>
        bool Recover(string what)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed.TotalSeconds < kRecoverSeconds)
            {
                if (Playing())
                {
                    // Settled: what was in flight has come back.
                    Frames(60);
                    if (Playing())
                        return _fault is null;
                }
                // The session dialog is tapped as soon as it shows: it counts as reached before it goes.
                ReachPanels();
                // The store's own window lies over the game's: the player answers it first (no, for a payment).
                if (storeDialogs is { IsShowing: true })
                {
                    Remember("way back: answer the store's dialog");
                    storeDialogs.Answer(false);
                }
                // A way-back button is tapped where it shows, as a player taps it: what lies over it takes the tap,
                // such as the blocker of a list left open, which closes the list so that the next tap reaches it.
                foreach (var path in kWayBack)
                    if (runner.World.Find(path) is { ActiveInHierarchy: true } node)
                    {
                        Remember(Reaches(node) ? $"way back: tap {path}" : $"way back: tap {path}{Cover(node)}");
                        TapNode(node);
                        break;
                    }
                // A first-timer's opening film plays before any scene: the hand skips it, as an impatient player.
                if (
                    runner.World.Find("UIRoot")?.FindDeep("PnlVideo(Clone)")?.Find("btnJump")
                        is { ActiveInHierarchy: true } skip
                    && Reaches(skip)
                )
                {
                    Remember("way back: skip the opening film");
                    TapNode(skip);
                }
                // A battle holds the pump until it ends, and one that waits on its formation ends only by the
                // player's hand: the player plays on.
                if (_hand is { } hand && HeldByBattle())
                {
                    hand.Act(Frames);
                    Remember($"way back, in the battle: {hand.Last}");
                }
                else
                    Frames(5);
                if (_fault is not null)
                    return false;
#pragma warning disable RS0030 // the monkey plays in real time: the replies of the real hosts are given a moment
                Thread.Sleep(2);
#pragma warning restore RS0030
            }
            var ctx = GameContext.instance;
            var net = NetManager.self?.netCenter;
            _fault =
                $"{what}: no way back to play within {kRecoverSeconds} s (state {ctx?.state}, scene {SceneName()}, "
                + $"loading {ctx?.TryGetManager<SceneMgr>()?.loadingScene?.name ?? "none"}, pump {net?.status}, session {net?.socketClient.sessionState}"
                + $"{WayBackButtons()})";
            return false;
        }

        /// <summary>Each way-back button shown, and what a tap on it would reach when not the button itself.</summary>
        string WayBackButtons()
        {
            var text = "";
            foreach (var path in kWayBack)
            {
                if (runner.World.Find(path) is not { ActiveInHierarchy: true } node)
                    continue;
                text += $"; {path[(path.LastIndexOf('/') + 1)..]} shown";
                if (!Reaches(node))
                    text += Cover(node);
            }
            return text;
        }

        /// <summary>What lies over a node's centre and takes a tap there.</summary>
        string Cover(Node node)
        {
            var hits = runner.Events.RaycastAll(node.Rect().ScreenRect.Center);
            return $", under {(hits.Count > 0 ? hits[0].Node.Path : "nothing")}";
        }

        /// <summary>A battle scene holds the message pump, with no session dialog up.</summary>
        bool HeldByBattle() =>
            NetManager.self?.netCenter is { status: NetCenter.NetStatus.Paused }
            && Moment() == "battle"
            && runner.World.Find("UIRoot/TipsNode/ui_PnlReloginDlg(Clone)") is not { ActiveInHierarchy: true };

        bool Playing()
        {
            var ctx = GameContext.instance;
            return ctx is { state: GameContext.ContextState.Running }
                && ctx.sceneMgr.curScene is { isLoaded: true }
                && ctx.sceneMgr.loadingScene is null
                && NetManager.self?.netCenter is { status: NetCenter.NetStatus.Running } net
                && net.socketClient.sessionState == SocketClient.SessionState.SessionTraffic
                && runner.World.Find("UIRoot/TipsNode/ui_PnlReloginDlg(Clone)") is not { ActiveInHierarchy: true }
                && runner.World.Find("UIRoot/NormalNode/ui_PnlEnterGame(Clone)") is not { ActiveInHierarchy: true };
        }

        bool Reaches(Node node)
        {
            var hits = runner.Events.RaycastAll(node.Rect().ScreenRect.Center);
            for (var n = hits.Count > 0 ? hits[0].Node : null; n is not null; n = n.Parent)
                if (n == node)
                    return true;
            return false;
        }

        void TapNode(Node node)
        {
            var at = node.Rect().ScreenRect.Center;
            runner.Input.Add(InputEvent.PointerEvent(PointerPhase.Down, at));
            Frames(1);
            runner.Input.Add(InputEvent.PointerEvent(PointerPhase.Up, at));
            Frames(2);
        }

        /// <summary>The client's view against the server's database: they must agree once play goes on.</summary>
        /// <remarks>
        /// The login's data may still be on its way when play has resumed (a loaded machine answers late), so a
        /// difference counts only once it has stood for <see cref="kAgreeSeconds"/> of real time with frames running.
        /// </remarks>
        bool Compare(string what)
        {
            var watch = Stopwatch.StartNew();
            while (true)
            {
                // A loss the client noticed only now (a cut read late, the login it cut short) takes the way back
                // again: until then the client shows the broken session, not the server.
                if (!Playing())
                {
                    if (!Recover(what))
                        return false;
                    watch.Restart();
                }
                bool heroes = StateCheck.ClientHasHeroes();
                var client = StateCheck.Client(heroes);
                if (client is null)
                    return true;
                int uid = GameContext.instance.dataMgr.GetData<UserData>().uid;
                var stored = StateCheck.Server(server.DatabasePath, uid, heroes);
                if (client == stored)
                    return true;
                if (watch.Elapsed.TotalSeconds > kAgreeSeconds)
                {
                    _fault = $"{what}: the client shows\n    {client}\n  the server holds\n    {stored}";
                    return false;
                }
                Frames(5);
                if (_fault is not null)
                    return false;
                Thread.Yield();
            }
        }

        /// <summary>
        /// For the killing run: the state this process has seen confirmed, and the panels and places reached, on
        /// standard output as they change, since the process is killed without a last word.
        /// </summary>
        void TellState()
        {
            if (_panels.Count != _panelsTold || _places.Count != _placesTold)
            {
                (_panelsTold, _placesTold) = (_panels.Count, _places.Count);
                TellReach();
            }
            var place = Moment();
            if (place != _lastPlace)
            {
                _lastPlace = place;
                Console.WriteLine($"place {place}");
            }
            var state = Shown();
            if (state is null || state == _lastState)
                return;
            _lastState = state;
            // The account and server a restart would go back to, as the store holds them beside what was shown.
            var choice = MonkeyKiller.Choice(store.Accounts);
            if (choice != _lastChoice)
                Console.WriteLine(MonkeyKiller.Told(MonkeyKiller.kChoiceLine, _lastChoice = choice));
            Console.WriteLine(MonkeyKiller.Told(MonkeyKiller.kStateLine, state));
        }

        /// <summary>
        /// The player's state once the player has been shown it: the login has finished and the store has recorded
        /// the account and the server it went to. A login's first replies already name the player, while the screen
        /// still shows the connecting overlay and a restart would still go back to the server left.
        /// </summary>
        string? Shown() =>
            GameContext.instance?.dataMgr is { } data
            && data.GetData<LoginData>().isLoginFinished
            && store.Idle().IsCompleted
                ? StateCheck.Client(withHeroes: false)
                : null;
    }
}
