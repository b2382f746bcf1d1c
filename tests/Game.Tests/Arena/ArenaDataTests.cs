/*
 * Checks the weekly arena windows, the expiry of defence teams and the static rules behind the
 * arena panels, with a fixed server clock and small tables written by the test itself. xUnit
 * builds a new instance for every test case, so the constructor gives each one its own UIWorld,
 * tables, texts and a clock set to Monday, and Dispose tears the world down. The rules read
 * singletons such as TimeMgr.instance and AppContext.instance, which is why the class joins the
 * "UI" collection: tests of one collection do not run in parallel. A test moves the clock with At
 * before it asks ArenaData or a panel rule for an answer.
 */
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Arena;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Arena;

/// <summary>The arenas' weekly windows, the expiry of the defences with them, and the pure rules of the arena panels.</summary>
[Collection("UI")]
public sealed class ArenaDataTests : IDisposable
{
    // 2025-03-03 00:00 UTC, a Monday.
    const int kMonday = 1_740_960_000;
    /// <summary>
    /// Seconds, like the clock. It has to be a constant because the InlineData arguments are
    /// computed from it.
    /// </summary>
    const int kDay = 86400;

    readonly UIWorld _w = new();

    public ArenaDataTests()
    {
        _w.UI.ShowNetConnectingUI(false);
        // Base always open; cross Wednesday to Friday; team Saturday to Tuesday, over the week's end.
        _w.LoadTables(
            (
                "InfoArenaType",
                ["id\tbeginTime\tresetTime\ttownLv", "int\tint\tint\tint", "1\t0\t0\t1", "2\t3\t2\t3", "3\t6\t3\t4"]
            )
        );
        TimeMgr.instance.InitTime(kMonday);
        // The expected strings further down are built from these texts, so changing a text here
        // changes what the record and countdown tests must expect. The file has to be written
        // before LoadBaseLang reads it.
        _w.WriteBaseLang(
            "en",
            """
            <language><text key="hourAgo">{0} h ago</text><text key="minAgo">{0} min ago</text>
            <text key="justNow">Just now</text><text key="remainTime">Expires in</text>
            <text key="day" plural="day,days">[pl:day]</text></language>
            """
        );
        _w.Text.LoadBaseLang("en");
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looked up through the singleton on each use, so a test reads the data of the context that is
    /// current at that moment.
    /// </summary>
    static ArenaData Data => AppContext.instance.dataMgr.GetData<ArenaData>();

    /// <summary>
    /// Sets the clock by initialising it again, so one test can step through several instants.
    /// </summary>
    static void At(int t) => TimeMgr.instance.InitTime(t);

    [Theory]
    [InlineData(0, false, true)] // Monday 00:00: team carried over from Saturday
    [InlineData(kDay - 1, false, true)]
    [InlineData(kDay, false, false)] // Tuesday 00:00: the team's season is over
    [InlineData(2 * kDay, true, false)] // Wednesday 00:00: the cross opens at its very instant
    [InlineData(4 * kDay - 1, true, false)]
    [InlineData(4 * kDay, false, false)] // Friday 00:00: closed at its very instant
    [InlineData(5 * kDay, false, true)] // Saturday
    [InlineData(6 * kDay + 3600, false, true)] // Sunday belongs to the week begun on Monday
    public void The_windows_open_and_close_at_their_instants(int offset, bool cross, bool team)
    {
        // A row's beginTime is a weekday counted from Monday as 1, and its resetTime is a length
        // in days. Row 2 (3, 2) therefore runs from offset 2 * kDay up to, but not including, 4 *
        // kDay. Row 3 (6, 3) runs from 5 * kDay to 8 * kDay, which is the next Tuesday at 00:00,
        // so offsets below kDay still belong to the window opened the Saturday before.
        At(kMonday + offset);
        Assert.Equal((true, cross, team), (Data.IsOpen("pvp_base"), Data.IsOpen("pvp_cross"), Data.IsOpen("pvp_team")));
    }

    [Fact]
    public void Next_opening_and_closing_follow_the_week()
    {
        // Monday noon lies outside the cross window but inside the team window, so the test covers
        // the next closing both of a window yet to open and of one already running.
        At(kMonday + kDay / 2);
        var monday = DateTime.UnixEpoch.AddSeconds(kMonday);
        Assert.Equal(monday.AddDays(2), Data.GetNextOpenTime("pvp_cross"));
        Assert.Equal(monday.AddDays(4), Data.GetNextCloseTime("pvp_cross"));
        Assert.Equal(monday.AddDays(1), Data.GetNextCloseTime("pvp_team"));
        Assert.Equal(monday.AddDays(5), Data.GetNextOpenTime("pvp_team"));
        // Sunday at 23:00 must lead back six days. .NET numbers Sunday as day 0, so a plain
        // subtraction of the weekday number would start the week on the wrong day.
        Assert.Equal(monday, ArenaData.GetMonday(monday.AddDays(6).AddHours(23)));
    }

    [Fact]
    public void A_cross_defence_stays_whole_to_its_seasons_end_and_reads_empty_a_second_later_in_place()
    {
        At(kMonday + 3 * kDay);
        List<int>[] teams =
        [
            [1, 2],
            [3],
            [4],
        ];
        Data.SetCrossDefenceTeam(teams);
        // At the closing instant IsOpen is already false, yet the team must still be complete: the
        // defence expires strictly after this second, while the window closes on it.
        At(kMonday + 4 * kDay);
        Assert.Equal([1, 2], Data.GetCrossDefenceTeam()[0]);
        At(kMonday + 4 * kDay + 1);
        // The same array comes back and its three lists are emptied rather than replaced, so code
        // that still holds one of them sees the expiry too.
        Assert.Same(teams, Data.GetCrossDefenceTeam());
        Assert.All(teams, t => Assert.Empty(t));
        Data.SetBaseDefenceTeam([7, 7, 8]);
        // Hero 7 is in the team twice and one entry survives, so a removal takes out a single
        // occurrence.
        Data.RemoveHero(7);
        Assert.Equal([7, 8], Data.GetBaseDefenceTeam());
    }

    [Fact]
    public void Setting_the_application_count_tells_the_dot_every_time()
    {
        int fired = 0;
        var id = GFunc.AddEvtListener(EventDefines.RedArenaTeamApplyChange, _ => fired++);
        // The count is 0 both times, so the setter must raise the event without comparing the new
        // value with the old one.
        Data.applyNumber = 0;
        Data.applyNumber = 0;
        // The listener is removed before the assertion, so a wrong count cannot leave it
        // registered.
        GFunc.RemoveListener(EventDefines.RedArenaTeamApplyChange, id);
        Assert.Equal(2, fired);
    }

    /// <summary>
    /// Builds a rival from the values the ordering depends on, plus a uid to recognise it by; the
    /// remaining fields are fixed fillers.
    /// </summary>
    static PnlArenaRivalLogic.Rival R(int score, int power, int uid = 0) => new(uid, "", "", 1, score, power, 0);

    [Theory]
    [InlineData(3, new[] { 0, 1, 2 }, new int[0])]
    [InlineData(4, new[] { 0, 1, 3 }, new int[0])]
    [InlineData(5, new[] { 0, 1, 4 }, new int[0])]
    [InlineData(6, new[] { 0, 1, 5 }, new[] { 2, 3, 4 })]
    [InlineData(7, new[] { 0, 1, 6 }, new[] { 2, 3, 4, 5 })]
    public void The_opponents_shown_are_the_first_two_and_the_last_and_a_pool_of_two_or_fewer_is_dropped(
        int received,
        int[] shown,
        int[] pool
    )
    {
        // Scores fall as the uid rises, so the list is already in order and a uid equals its
        // place. Picking takes three, which leaves received - 3 for the pool: five received leave
        // uids 2 and 3, too few to keep, while six leave 2, 3 and 4, which stay.
        var list = Enumerable.Range(0, received).Select(i => R(1000 - i, 0, i)).ToList();
        var (s, p) = PnlArenaRivalLogic.Pick(list);
        Assert.Equal(shown, s.Select(r => r.uid));
        Assert.Equal(pool, p.Select(r => r.uid));
    }

    [Fact]
    public void Opponents_are_ordered_by_score_then_power_and_equal_ones_keep_the_servers_order()
    {
        // Uids 3 and 4 tie on score and power, so uid 3 in second place shows that the sort is
        // stable.
        var (shown, _) = PnlArenaRivalLogic.Pick([R(100, 5, 1), R(120, 1, 2), R(100, 9, 3), R(100, 9, 4)]);
        // Ordered 2, 3, 4, 1: the first two and the last are shown.
        Assert.Equal([2, 3, 1], shown.Select(r => r.uid));
    }

    [Theory]
    [InlineData(3541, "60 min ago")] // 59 min 1 s: minutes round up
    [InlineData(3600, "1 h ago")]
    [InlineData(30, "1 min ago")]
    [InlineData(2 * kDay, "48 h ago")]
    [InlineData(0, "Just now")]
    [InlineData(-5, "Just now")]
    public void A_records_time_ago_has_no_days_and_rounds_minutes_up(int ago, string text)
    {
        // With the clock fixed, the fight's time is simply kMonday - ago. 30 s is rounded up to 1
        // minute and 3541 s to 60 minutes; hours take over at 3600 s, and two days stay 48 hours.
        // A fight stamped later than the clock, as with -5, reads as just now.
        At(kMonday);
        Assert.Equal(text, PnlArenaRecordLogic.GetFightTime(kMonday - ago));
    }

    [Theory]
    [InlineData(5, 5, true, true)] // the opponent attacked and won: a loss
    [InlineData(5, 5, false, false)]
    [InlineData(5, 9, true, false)] // the player attacked and won
    [InlineData(5, 9, false, true)]
    public void Who_won_a_record_follows_who_attacked(int other, int attacker, bool atkWin, bool lost)
    {
        // When the attacker is the opponent, atkWin means the player lost; otherwise it means the
        // player won. In the rows 5 is the opponent and 9 the player.
        Assert.Equal(!lost, PnlArenaRecordLogic.IsWon(other, attacker, atkWin));
    }

    /// <summary>
    /// Two conditions must hold together: the player lost, judged by who attacked, and the record
    /// is not marked revenged. In the rows uid 5 is the rival and uid 1 the player.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true, false, true)] // the rival beat the town
    [InlineData(5, 1, false, false, true)] // the player's attack failed
    [InlineData(5, 5, true, true, false)] // avenged already
    [InlineData(5, 1, false, true, false)]
    [InlineData(5, 5, false, false, false)] // the town held
    [InlineData(5, 1, true, false, false)] // the player's attack won
    public void Only_a_lost_base_record_not_yet_avenged_offers_revenge(
        int other,
        int attacker,
        bool atkWin,
        bool revenged,
        bool offers
    ) =>
        Assert.Equal(
            offers,
            PnlArenaRecordLogic.OffersRevenge(
                new arena.base_history_info
                {
                    uid = other,
                    uid_atk = attacker,
                    atk_win = atkWin,
                    revenged = revenged,
                }
            )
        );

    [Fact]
    public void A_score_change_shows_a_loss_in_colour_and_anything_else_with_a_plus()
    {
        Assert.Equal("<color=#787f4f>-12</color>", PnlArenaRecordLogic.ScoreText(-12));
        // Zero takes the same branch as a gain, so it gets a plus and no colour.
        Assert.Equal("+0", PnlArenaRecordLogic.ScoreText(0));
    }

    [Theory]
    [InlineData(7, 2)]
    [InlineData(2, 1)]
    [InlineData(0, -1)]
    [InlineData(999, -1)]
    public void The_own_reward_row_is_the_last_row_holding_the_rank_in_table_order(int rank, int row)
    {
        // The rows are not sorted by rank, so the expected number is a position in the table: rank
        // 7 lies in 4-10 at index 2, although 3-3 comes after it. A rank outside the ranges gives
        // -1.
        List<(int, int, string)> rows = [(1, 1, "a"), (2, 2, "b"), (4, 10, "c"), (3, 3, "d")];
        Assert.Equal(row, PnlArenaRewardLogic.OwnRow(rows, rank));
        Assert.Equal("4-10", PnlArenaRewardLogic.RangeText(4, 10));
        // A range whose ends are equal is written as one number.
        Assert.Equal("2", PnlArenaRewardLogic.RangeText(2, 2));
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(1, ArenaEnum.kPathTop1)]
    [InlineData(3, ArenaEnum.kPathTop3)]
    [InlineData(4, null)]
    [InlineData(-2, null)]
    public void Only_the_first_three_places_have_a_medal(int rank, string? path) =>
        Assert.Equal(path, ArenaEnum.TopPath(rank));

    [Fact]
    public void A_medal_shows_only_once_its_picture_is_there_and_a_late_one_never_lands_on_a_place_without_one()
    {
        var medal = UINode.Create("imageRank", _w.GameApp).AddComponent<Image>();
        // The loader records each request and its callback and never answers by itself, so the
        // test decides when a picture arrives and in what order.
        List<(string Path, Action<Sprite?> Done)> asked = [];
        void Load(string path, Action<Sprite?> done) => asked.Add((path, done));
        // Four bytes per pixel make 16 bytes for 2 x 2. The texture carries its path as a name,
        // which lets the test tell which medal was drawn.
        static Sprite Picture(string path) => new(new Texture(2, 2, new byte[16], path), new RectF(0, 0, 2, 2));

        // An image without its picture draws as a white box: hidden until the medal comes.
        Assert.True(ArenaEnum.ShowMedal(Load, medal, 1));
        Assert.False(medal.Node.ActiveSelf);
        asked[0].Done(Picture(asked[0].Path));
        Assert.True(medal.Node.ActiveSelf);
        Assert.Equal(ArenaEnum.kPathTop1, medal.Sprite!.Texture.Name);

        // The cell is rebound to the second place and then to the fourth before the second's medal arrives.
        Assert.True(ArenaEnum.ShowMedal(Load, medal, 2));
        Assert.False(ArenaEnum.ShowMedal(Load, medal, 4));
        // The second place's picture arrives after the cell has moved on to the fourth. Its
        // callback must notice this and leave the node hidden.
        asked[1].Done(Picture(asked[1].Path));
        Assert.False(medal.Node.ActiveSelf);
        // The fourth place has no medal path, so it asked for nothing and the count stays at the
        // two earlier requests.
        Assert.Equal(2, asked.Count);
    }

    /// <summary>
    /// Up to and including 4 days (345600 s) the text is a clock with unpadded hours; one second
    /// more switches to whole days and drops the remainder. A time already past is held at 0:00:00.
    /// </summary>
    [Theory]
    [InlineData(4 * kDay + 1, "Expires in 4 days")]
    [InlineData(4 * kDay, "Expires in 96:00:00")]
    [InlineData(-30, "Expires in 0:00:00")]
    public void The_season_countdown_shows_days_beyond_four_days(int left, string text)
    {
        var label = new Text();
        PnlBaseCrossLogic.WriteSeasonLeft(label, TimeSpan.FromSeconds(left));
        Assert.Equal(text, label.Value);
    }
}

/// <summary>Which fight ids the recording host is asked for.</summary>
public sealed class FightIdTests
{
    /// <summary>
    /// A slash may divide an id into parts and a dot may stand inside a part, as in r00000001.rec.
    /// Empty parts and parts made of dots alone are refused, and so are the query and percent
    /// forms, the latter without being decoded first.
    /// </summary>
    [Theory]
    [InlineData("pvp_base_1767100000_00000012", true)]
    [InlineData("arena/20250301/r00000001.rec", true)]
    [InlineData("../../etc/passwd", false)]
    [InlineData("http://elsewhere/fight.rec", false)]
    [InlineData("a//b", false)]
    [InlineData("a/./b", false)]
    [InlineData("a?b=1", false)]
    [InlineData("a%2e%2e", false)]
    [InlineData("", false)]
    public void Only_plain_names_reach_the_recording_host(string fid, bool safe) =>
        Assert.Equal(safe, Dustwell.Game.Battle.FightPlaybackMgr.IsSafeFid(fid));
}
