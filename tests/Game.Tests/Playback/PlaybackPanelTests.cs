/*
 * Runs the record details panel, the replay result panel and the adventure result panel over
 * shipped content, with no real network play. The constructor installs the shared client services
 * and managers, then registers handlers that note replay messages in a list. Each interface test
 * puts a history into the shared arena data, or fighters into the shared fight data, before it
 * shows a panel, because the panel draws from that state. It then runs frames until the panel is
 * up and reads nodes by path. The last test needs no panel: it checks a static rule for which
 * panels to return to.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Arena;
using Dustwell.Game.Battle;
using Dustwell.Game.Expedition;
using Dustwell.Game.Net;
using Dustwell.Game.Playback;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.Buzhen;
using Dustwell.Game.Tests.Net.Support;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.LocalServer.Recordings;
using Dustwell.Protocol.Messages;
using Dustwell.Protocol.Net;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Playback;

/// <summary>The record details and the replay's result as they ship, over stored records and a recording host.</summary>
[Collection("UI")]
public sealed class PlaybackPanelTests : IDisposable
{
    /// <summary>
    /// The interface is not started here because the constructor must first set the services,
    /// language, tables and managers; it then calls Init itself.
    /// </summary>
    readonly UIWorld _w = new(initUI: false);
    readonly BuiltContent _content = new();
    readonly StandIn _server = new();
    /// <summary>
    /// Holds "start " plus the mod name for a replay's opening message and "rounds" for its rounds
    /// message, so a fully delivered recording from Record leaves exactly two entries.
    /// </summary>
    readonly List<string> _dispatched = [];

    /// <summary>
    /// Only has to differ from kRival: a history whose uid is kRival and whose attacker is kMe
    /// stands for an attack made by the player.
    /// </summary>
    const int kMe = 1;
    const int kRival = 5501;

    public PlaybackPanelTests()
    {
        ClientServices.current.objects = _content;
        AppContext.launch = new AppLaunch { builtinFolder = _content.BuiltinFolder, dataFolder = _w.Folder };
        // The tests compare English wording such as "Game 2", so the language is loaded before any
        // panel is shown.
        _w.Text.LoadBaseLang("en");
        ShippedTables.Load(_w, "hero", "fighter", "skill_fx", "settings", "hud_red");
        AppContext.instance.AddManager<SceneMgr>();
        AppContext.instance.AddManager<NetManager>();
        // NetManager.self is set only once the manager has been added, so this registration has to
        // follow AddManager. The handler stands where the battle would start and just notes the
        // call.
        NetManager.self!.RegRpcClientFunc(
            typeof(fight.res_play_fight),
            m => _dispatched.Add("start " + ((fight.res_play_fight)m).mod_name)
        );
        NetManager.self.RegRpcClientFunc(typeof(fight.res_play_fight_rounds), _ => _dispatched.Add("rounds"));
        _server.UseForRecordings();
        _w.UI.Init();
        _w.UI.ShowNetConnectingUI(false);
        _w.Frames(2);
        // The histories describe only the rival, so the player's side takes its name from here.
        // Cross and base records each have their own source, which is why the same "Me" is stored
        // twice.
        Arena.crossMyInfo = new arena.res_cross_my_rank
        {
            my_rank_info = new arena.cross_rank_info
            {
                name = "Me",
                level = 30,
                avatar = "A01",
            },
        };
        Arena.baseMyInfo = new arena.res_base_my_rank
        {
            my_rank_info = new arena.base_rank_info
            {
                name = "Me",
                level = 30,
                avatar = "A01",
            },
        };
    }

    public void Dispose()
    {
        _content.Dispose();
        _w.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Looked up again at each use, so the tests and the panels work on the instance the data
    /// manager holds.
    /// </summary>
    static ArenaData Arena => AppContext.instance.dataMgr.GetData<ArenaData>();
    static FightData Fight => AppContext.instance.dataMgr.GetData<FightData>();

    /// <summary>
    /// Builds one game's line-ups from head counts. Game(5, 3) gives cids 1101 to 1105 on the left
    /// and 1301 to 1303 on the right; the details test then counts the active hero cells against
    /// these numbers.
    /// </summary>
    static arena.heros Game(int left, int right) =>
        new()
        {
            hero_list1 =
            [
                .. Enumerable.Range(0, left).Select(i => new arena.other_defence { cid = 1101 + i, grade = 10 }),
            ],
            hero_list2 =
            [
                .. Enumerable.Range(0, right).Select(i => new arena.other_defence { cid = 1301 + i, grade = 20 }),
            ],
        };

    static arena.member Member(string name) =>
        new()
        {
            name = name,
            level = 7,
            avatar = "A02",
        };

    /// <summary>
    /// Stores a playable recording and returns its fid. Two encoded frames are joined in playing
    /// order, the start and then one rounds message, and round_proto_cnt is 1 to match that single
    /// rounds frame. Changing the number of frames also changes the count of dispatched messages
    /// the replay test waits for.
    /// </summary>
    string Record()
    {
        var frames = new List<byte>();
        frames.AddRange(
            ProtocolProxy.EncodeFrame(new fight.res_play_fight { mod_name = "pvp_team", round_proto_cnt = 1 })
        );
        frames.AddRange(
            ProtocolProxy.EncodeFrame(
                new fight.res_play_fight_rounds { rounds = { new fight.round_list { round = 0 } } }
            )
        );
        return _server.Host.World.Run(tx => RecordingStore.Record(tx, "pvp_team", [.. frames]));
    }

    /// <summary>
    /// The history must already be in the arena data when this is called. The module name goes to
    /// the panel right after ShowPanel returns it and before this method runs a frame, so the panel
    /// knows which history to read by the time it is up.
    /// </summary>
    PnlPlaybackInfoLogic OpenInfo(string module)
    {
        var panel = _w.UI.ShowPanel<PnlPlaybackInfoLogic>(UIPanelID.PlaybackInfo)!;
        panel.SetModuleName(module);
        _w.RunUntil(() => panel.isShow);
        _w.Frames(2);
        return panel;
    }

    /// <summary>
    /// Throws with the path in the message, so a renamed node fails by name instead of as a null
    /// reference further on.
    /// </summary>
    static Node At(UIBase panel, string path) =>
        panel.mod!.Find(path) ?? throw new InvalidOperationException($"no node {path}");

    static string TextAt(UIBase panel, string path) => At(panel, path).GetComponent<Text>()!.Value;

    /// <summary>
    /// The game number counts from 1. An empty child leaves a trailing slash, as in "negoGame3/",
    /// which the tests use to reach the game's own node.
    /// </summary>
    static string GamePath(int game, string child) => $"ScrollView/Viewport/negoContent/negoGame{game}/{child}";

    /// <summary>
    /// Waits by the clock rather than by a number of frames, because fetching a recording takes
    /// real time; the short sleep gives that work room between frames. After 20 seconds the test
    /// fails instead of hanging. The three extra frames let the effects of the finished step reach
    /// the panels before anything is asserted.
    /// </summary>
    void Settle(Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed.TotalSeconds < 20, "the replay did not settle in time");
            _w.Frame();
            Thread.Sleep(2);
        }
        _w.Frames(3);
    }

    [Fact]
    public void A_cross_record_the_rival_attacked_puts_the_rival_left_and_hides_a_third_game_never_played()
    {
        // The attacker's uid equals the rival's, which puts Bart on the left and the player on the
        // right. Game 3 has the fid "0", no line-up and no outcome. The list of wins is one
        // shorter than the games played, to cover a record whose second outcome is unknown.
        Arena.SetCrossHistoryInfo(
            new arena.cross_history_info
            {
                uid = kRival,
                uid_atk = kRival,
                name = "Bart",
                level = 34,
                fid1 = "a",
                fid2 = "b",
                fid3 = "0",
                heros_list = [Game(5, 3), Game(2, 5)],
                wins = [true],
            }
        );
        var panel = OpenInfo(PnlPlaybackInfoLogic.kCross);
        for (int g = 1; g <= 2; g++)
        {
            Assert.Equal("Bart", TextAt(panel, GamePath(g, "teamLeft/txtName")));
            Assert.Equal("Me", TextAt(panel, GamePath(g, "teamRight/txtName")));
            Assert.Equal("34", TextAt(panel, GamePath(g, "teamLeft/txtLv")));
        }
        // The node exists in the panel whatever the record holds, so an unplayed game is checked
        // by its being inactive, not by its absence.
        Assert.False(At(panel, GamePath(3, "")).ActiveSelf);
        Assert.Equal("Game 2", TextAt(panel, GamePath(2, "textGameTime2")));
        // Five and three heroes in game 1, two and five in game 2.
        int Shown(int g, string side) =>
            Enumerable.Range(0, 5).Count(i => At(panel, GamePath(g, side + "/heroList")).GetChild(i).ActiveSelf);
        Assert.Equal(
            (5, 3, 2, 5),
            (Shown(1, "teamLeft"), Shown(1, "teamRight"), Shown(2, "teamLeft"), Shown(2, "teamRight"))
        );
        // One outcome known: game 1 won by the left side, game 2 keeps the marks it had.
        Assert.True(At(panel, GamePath(1, "leftWin")).ActiveSelf);
        Assert.False(At(panel, GamePath(1, "leftLose")).ActiveSelf);
        Assert.False(At(panel, GamePath(2, "leftWin")).ActiveSelf);
        Assert.False(At(panel, GamePath(2, "leftLose")).ActiveSelf);
    }

    [Fact]
    public void A_replay_sets_the_replay_flag_only_once_it_starts_and_a_gone_one_leaves_the_next_battle_live()
    {
        var fid = Record();
        // Game 1 points to an expired recording and game 2 to the one just stored, so one panel
        // covers both the failing and the working replay. Members pair with games by position:
        // Bea, second in the first list, plays game 2, while the second list has no second entry.
        Arena.SetTeamHistoryInfo(
            new arena.team_history_info
            {
                fid1 = RecordingStore.kExpiredFid,
                fid2 = fid,
                fid3 = "0",
                member_list1 = [Member("Ann"), Member("Bea")],
                member_list2 = [Member("Cid")],
                heros_list = [Game(1, 1), Game(1, 1)],
                wins = [false, true],
            }
        );
        var panel = OpenInfo(PnlPlaybackInfoLogic.kTeam);
        Assert.Equal("Bea", TextAt(panel, GamePath(2, "teamLeft/txtName")));
        // The second team named nobody for game 2: its side stays blank.
        Assert.Equal("", TextAt(panel, GamePath(2, "teamRight/txtName")));
        Assert.False(At(panel, GamePath(2, "teamRight/imageHead/imageHeadIcon")).ActiveSelf);

        _w.Tap(At(panel, GamePath(1, "btnPlay1")));
        // The failed fetch has no message to wait for, so the end of the wait is the moment no
        // download is left.
        Settle(() => FightPlaybackMgr.instance.downloading.Count == 0);
        // If the flag were raised on the tap rather than at the start, it would stay set after
        // this failure and the next live battle would pass for a replay.
        Assert.False(Arena.isPlayback);
        Assert.Empty(_dispatched);
        Assert.True(panel.isShow);

        _w.Tap(At(panel, GamePath(2, "btnPlay2")));
        // Two entries mean that both the start and the rounds message have been handled.
        Settle(() => _dispatched.Count == 2);
        Assert.True(Arena.isPlayback);
        // The game number comes from the button tapped, counted from 1, and the result panel later
        // uses it to pick the title and members.
        Assert.Equal(2, Arena.gameTime);
        Assert.False(panel.isShow);
        // An empty value shows that no replay is still waiting to start once this one is playing.
        Assert.Equal("", FightPlaybackMgr.instance.waitPlayFid);
    }

    /// <summary>
    /// The mod name decides which arena history the result panel reads, so it is set before the
    /// panel is shown. ShowOutcome leaves it alone; a caller that goes there directly sets it when
    /// it matters.
    /// </summary>
    PnlPlaybackResultLogic ShowResult(string mod, bool leftWin)
    {
        Fight._modName = mod;
        return ShowOutcome<PnlPlaybackResultLogic>(UIPanelID.PlaybackResult, leftWin);
    }

    /// <summary>A recording of two heroes against one just played, and the result panel that shows its end.</summary>
    T ShowOutcome<T>(UIPanelID id, bool leftWin)
        where T : UIBase, new()
    {
        Fight._isLeftWin = leftWin;
        // The sides come as 1, 2, 1, so a panel has to sort fighters by side and not by their
        // place in the list. The left row then shows two heroes and the right row one.
        Fight._fighters =
        [
            new fight.fighter
            {
                id = 1,
                hid = 1101,
                side = 1,
                grade = 5,
            },
            new fight.fighter
            {
                id = 2,
                hid = 1301,
                side = 2,
                grade = 5,
            },
            new fight.fighter
            {
                id = 3,
                hid = 1102,
                side = 1,
                grade = 5,
            },
        ];
        var panel = _w.UI.ShowPanel<T>(id)!;
        _w.RunUntil(() => panel.isShow);
        _w.Frames(2);
        return panel;
    }

    [Fact]
    public void A_base_replay_shows_no_game_number_and_each_showing_makes_its_own_outcome_effect()
    {
        // The attacker is the player, so "Me" is expected on the left and "Bart" on the right.
        Arena.baseHistory = new arena.base_history_info
        {
            uid = kRival,
            uid_atk = kMe,
            name = "Bart",
            level = 34,
        };
        var panel = ShowResult(FightData.kPvpBase, leftWin: true);
        Assert.False(At(panel, "textGameTime").ActiveSelf);
        Assert.Equal(("Me", "Bart"), (TextAt(panel, "negoTeam1/textName1"), TextAt(panel, "negoTeam2/textName2")));
        Assert.Equal((true, false), (At(panel, "negoWinBg").ActiveSelf, At(panel, "negoLoseBg").ActiveSelf));
        var heroes = At(panel, "negoTeam1/negoHeroList1");
        Assert.Equal(2, Enumerable.Range(0, 5).Count(i => heroes.GetChild(i).ActiveSelf));
        // Kept so that the effect can still be checked after closing, and compared with the one
        // the second showing makes.
        var first = panel.effect!;
        _w.UI.ClosePanel(UIPanelID.PlaybackResult);
        _w.Frames(2);
        Assert.True(first.isReleased);

        // The returned panel is dropped and the earlier reference is read on, so the checks below
        // rely on the closed panel being shown again as the same instance.
        ShowResult(FightData.kPvpBase, leftWin: false);
        Assert.Equal((false, true), (At(panel, "negoLeftWin").ActiveSelf, At(panel, "negoLeftLose").ActiveSelf));
        Assert.NotSame(first, panel.effect);
        Assert.False(panel.effect!.isReleased);
    }

    /// <summary>Who attacked (the rival or the player), who won on the left, and what the banner then tells.</summary>
    [Theory]
    [InlineData(FightData.kPvpBase, true, false, true)] // a defence held: the attacker on the left lost
    [InlineData(FightData.kPvpBase, true, true, false)]
    [InlineData(FightData.kPvpBase, false, true, true)] // the player's own attack won
    [InlineData(FightData.kPvpCross, true, false, true)]
    [InlineData(FightData.kPvpTeam, true, false, true)]
    [InlineData(FightData.kPvpTeam, false, false, false)]
    public void The_banner_tells_the_players_outcome_and_the_marks_each_sides(
        string module,
        bool rivalAttacked,
        bool leftWin,
        bool victory
    )
    {
        // The attacker stands on the left, so the player wins exactly when leftWin differs from
        // rivalAttacked. With the rival attacking and the left losing, victory is true; with the
        // player attacking and the left losing, it is false.
        int attacker = rivalAttacked ? kRival : kMe;
        // All three histories get the same attacker, so the module under test alone decides which
        // is read. The team record names its sides by team_id and team_id_atk instead of uid and
        // uid_atk.
        Arena.baseHistory = new arena.base_history_info { uid = kRival, uid_atk = attacker };
        Arena.SetCrossHistoryInfo(new arena.cross_history_info { uid = kRival, uid_atk = attacker });
        Arena.SetTeamHistoryInfo(new arena.team_history_info { team_id = kRival, team_id_atk = attacker });
        Arena.gameTime = 1;
        var panel = ShowResult(module, leftWin);
        Assert.Equal((victory, !victory), (At(panel, "negoWinBg").ActiveSelf, At(panel, "negoLoseBg").ActiveSelf));
        // The marks follow the left side whoever the player is, so in a held defence the banner
        // shows a win while the left side is marked as lost.
        Assert.Equal((leftWin, !leftWin), (At(panel, "negoLeftWin").ActiveSelf, At(panel, "negoLeftLose").ActiveSelf));
    }

    [Fact]
    public void A_watched_adventure_clears_result_makes_its_own_outcome_effect_at_each_showing()
    {
        var adventure = AppContext.instance.dataMgr.GetData<AdventureData>();
        adventure.playerName = "Marisol";
        adventure.playerLevel = 24;
        PnlAdventureResultLogic Show() => ShowOutcome<PnlAdventureResultLogic>(UIPanelID.AdventureResult, true);

        var panel = Show();
        Assert.Equal((true, false), (At(panel, "negoWinBg").ActiveSelf, At(panel, "negoLoseBg").ActiveSelf));
        // An effect played once lets itself go when it is over.
        var first = panel.effect!;
        // Waiting for the effect to end before closing leaves the kept panel holding a spent
        // effect. A second showing that reused it would play nothing, which the last two checks
        // catch.
        _w.RunUntil(() => first.isReleased);
        _w.UI.ClosePanel(UIPanelID.AdventureResult);
        _w.Frames(2);

        // The next win watched while the closed panel is still kept plays an effect of its own.
        Show();
        Assert.NotSame(first, panel.effect);
        Assert.False(panel.effect!.isReleased);
    }

    /// <summary>
    /// On both results each hero's portrait, level and stars lie apart, and the row of heroes stays inside its card,
    /// clear of the player's head, name and level above it.
    /// </summary>
    [Theory]
    [InlineData(UIPanelID.PlaybackResult)]
    [InlineData(UIPanelID.AdventureResult)]
    public void A_results_heroes_show_portrait_level_and_stars_apart_inside_their_card(UIPanelID id)
    {
        Fight._modName = FightData.kPvpBase;
        Arena.baseHistory = new arena.base_history_info { uid = kRival, uid_atk = kMe };
        UIBase panel =
            id == UIPanelID.PlaybackResult
                ? ShowOutcome<PnlPlaybackResultLogic>(id, true)
                : ShowOutcome<PnlAdventureResultLogic>(id, true);
        // Screen rectangles put nodes with different parents into one space, so they can be
        // compared directly.
        static RectF Box(Node node) => node.Rect().ScreenRect;
        int cells = 0;
        foreach (var side in new[] { 1, 2 })
        {
            var card = At(panel, $"negoTeam{side}");
            var row = At(panel, $"negoTeam{side}/negoHeroList{side}");
            // Takes the card's direct children except the hero row itself, which would naturally
            // overlap its own cells. Inactive ones are passed over later, since they are not seen.
            var above = Enumerable.Range(0, card.ChildCount).Select(card.GetChild).Where(c => c != row).ToList();
            foreach (var cell in Enumerable.Range(0, row.ChildCount).Select(row.GetChild).Where(c => c.ActiveSelf))
            {
                cells++;
                var box = Box(cell);
                // The intersection equals the cell's box only when the whole cell lies within the
                // card; any part sticking out makes it smaller.
                Assert.True(Box(card).Intersect(box) == box, $"{cell.Name} of side {side} leaves its card");
                foreach (var other in above.Where(o => o.ActiveSelf))
                    Assert.False(box.Overlaps(Box(other)), $"{cell.Name} of side {side} covers {other.Name}");
                var parts = new[] { "imageBg", "txtLevel", "starList01" }.Select(p => Box(cell.Find(p)!)).ToList();
                // Starting j after i compares each pair once: portrait with level, portrait with
                // stars, level with stars.
                for (int i = 0; i < parts.Count; i++)
                for (int j = i + 1; j < parts.Count; j++)
                    Assert.False(parts[i].Overlaps(parts[j]), $"{cell.Name} of side {side}: {parts[i]} on {parts[j]}");
            }
        }
        // Two heroes on the left and one on the right. Without this count the test would pass with
        // no active cell, as the loops would check nothing.
        Assert.Equal(3, cells);
    }

    [Fact]
    public void A_team_replay_names_the_game_and_that_games_members_and_a_missing_member_leaves_a_blank_side()
    {
        // Only the first list is filled, so game 2 finds Bea as its second entry and nobody on the
        // other side. The blank side must show an empty name and no head icon.
        Arena.SetTeamHistoryInfo(new arena.team_history_info { member_list1 = [Member("Ann"), Member("Bea")] });
        Arena.gameTime = 2;
        var panel = ShowResult(FightData.kPvpTeam, leftWin: true);
        Assert.Equal("Game 2", TextAt(panel, "textGameTime"));
        Assert.Equal(("Bea", ""), (TextAt(panel, "negoTeam1/textName1"), TextAt(panel, "negoTeam2/textName2")));
        Assert.False(At(panel, "negoTeam2/imgHead2/imageHeadIcon").ActiveSelf);
    }

    /// <summary>
    /// The comparison covers order as well as content: the arena panel comes first and its records
    /// second. Base and cross share one arena panel while team has its own, and with the arena
    /// closed the module no longer matters.
    /// </summary>
    [Theory]
    [InlineData(FightData.kPvpBase, true, new[] { UIPanelID.BaseCross, UIPanelID.ArenaRecord })]
    [InlineData(FightData.kPvpCross, true, new[] { UIPanelID.BaseCross, UIPanelID.ArenaRecord })]
    [InlineData(FightData.kPvpTeam, true, new[] { UIPanelID.ArenaTeam, UIPanelID.ArenaRecord })]
    [InlineData(FightData.kPvpTeam, false, new[] { UIPanelID.Arena })]
    [InlineData(FightData.kPvpBase, false, new[] { UIPanelID.Arena })]
    public void Confirm_goes_back_to_the_arenas_records_or_only_to_the_hall_when_the_arena_is_closed(
        string module,
        bool open,
        UIPanelID[] panels
    ) => Assert.Equal(panels, PnlPlaybackResultLogic.ReturnPanels(module, open));
}
