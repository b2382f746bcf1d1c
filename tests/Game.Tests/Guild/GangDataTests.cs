/*
 * Covers the guild rules that GangData works out from server messages and tables, plus the text
 * and ordering helpers of the guild panels. The constructor fixes the clock at kNow, loads small
 * tables and sets the player's uid; each test then assigns messages straight to GangData and asks
 * for a right, a text or a red dot. The data manager, clock and client services are reached
 * through shared instances, so the tests sit in the "UI" collection, which xUnit does not run in
 * parallel with itself.
 */
using Dustwell.Game.App;
using Dustwell.Game.Guild;
using Dustwell.Game.Net;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Guild;

/// <summary>Rights by job, how-long-ago texts, the sign-in, boss and task dots, and the technologies' levels.</summary>
[Collection("UI")]
public sealed class GangDataTests : IDisposable
{
    const int kNow = 1_740_996_000; // 2025-03-03 10:00:00 UTC
    /// <summary>
    /// Rights are looked up through the member whose uid equals this one, so a guild built without
    /// it treats the player as a stranger.
    /// </summary>
    const int kMe = 100001;

    readonly UIWorld _w = new();
    readonly List<object> _sent = [];

    public GangDataTests()
    {
        _w.UI.ShowNetConnectingUI(false);
        TimeMgr.instance.InitTime(kNow);
        _w.WriteBaseLang(
            "en",
            """
            <language>
            <text key="daysAgo" plural="day,days">{0} [pl:day] ago</text>
            <text key="hoursAgo" plural="hour,hours">{0} [pl:hour] ago</text>
            <text key="minutesAgo" plural="minute,minutes">{0} [pl:minute] ago</text>
            <text key="gangJobPresident">President</text>
            <text key="opJoin">{0} joined.</text>
            <text key="opTwo">{0} handed on to {1}.</text>
            <text key="opMany">{0}{1}{2}{3}</text>
            </language>
            """
        );
        _w.Text.LoadBaseLang("en");
        // The rows are picked for their edges: boss 3 is the last one, a task level of 1 allows
        // two captures a day, and spd has no level rows while atk has two and def one.
        _w.LoadTables(
            (
                "InfoGangPermission",
                [
                    "id\tjob1\tjob2\tjob3",
                    "str\tint\tint\tint",
                    "kick_member\t1\t1\t0",
                    "quit_gang\t0\t1\t1",
                    "modify_name\t1\t0\t0",
                ]
            ),
            ("InfoGangJob", ["id\tnameKey", "int\tstr", "1\tgangJobPresident"]),
            ("InfoGangBoss", ["id\tfight", "int\tstr", "1\ta", "2\tb", "3\tc"]),
            ("InfoGangTaskLevel", ["id\tdayCapCnt", "int\tint", "1\t2"]),
            ("InfoGangTechnology", ["id\ticon", "str\tstr", "atk\ta.png", "def\td.png", "spd\ts.png"]),
            (
                "InfoGangTechnologyLevel",
                [
                    "id\ttech\tlevel\tconsumeGangGold\tconsumeItems",
                    "str\tstr\tint\tint\tstr_list",
                    "atk01\tatk\t1\t100\t",
                    "atk02\tatk\t2\t300\tI1,2",
                    "def01\tdef\t1\t100\t",
                ]
            ),
            ("InfoGangOperate", ["id\tmsgKey", "str\tstr", "join\topJoin", "two\topTwo", "many\topMany"])
        );
        ClientServices.current.send = (message, _) => _sent.Add(message);
        AppContext.instance.dataMgr.GetData<UserData>().SetUserData(UserEnum.kUid, kMe);
    }

    public void Dispose() => _w.Dispose();

    static GangData Data => AppContext.instance.dataMgr.GetData<GangData>();

    static gang.res_my_gang_info Guild(params (int Uid, int Job)[] members)
    {
        var info = new gang.res_my_gang_info
        {
            gang_id = 7,
            name = "Lanterns",
            lv = 1,
        };
        foreach (var (uid, job) in members)
            info.member_list.Add(new gang.member_info { uid = uid, job = job });
        return info;
    }

    [Theory]
    [InlineData(1, "kick_member", true)]
    [InlineData(3, "kick_member", false)]
    [InlineData(2, "modify_name", false)]
    [InlineData(2, "quit_gang", true)]
    [InlineData(1, "no_such_right", false)]
    public void A_right_is_the_permission_cell_of_the_players_job(int job, string right, bool expected)
    {
        // The second member keeps the player from being the last one, which would bring in the
        // special case for a president who leaves. Job 2 with quit_gang, for example, reads the
        // job2 cell, 1, and is allowed; a right without a row is refused.
        Data.gangInfo = Guild((kMe, job), (2, 3));
        Assert.Equal(expected, Data.GetPermission(right));
    }

    [Fact]
    public void The_president_may_leave_only_as_the_last_member_and_a_stranger_has_no_right_at_all()
    {
        // The job1 cell of quit_gang is 0, so this yes comes from being alone in the guild and not
        // from the table.
        Data.gangInfo = Guild((kMe, 1));
        Assert.True(Data.GetPermission("quit_gang"));
        Data.gangInfo = Guild((kMe, 1), (2, 3));
        Assert.False(Data.GetPermission("quit_gang"));
        Data.gangInfo = Guild((2, 1), (3, 3));
        Assert.False(Data.GetPermission("quit_gang"));
        Assert.False(Data.GetPermission("kick_member"));
        Data.gangInfo = null;
        Assert.False(Data.GetPermission("kick_member"));
    }

    /// <summary>
    /// Units are cut down to whole numbers: 90 s is 1 minute and 7300 s is 2 hours. Exactly 3600 s
    /// still reads as 60 minutes. Both ends are clamped: less than a minute, or a time in the
    /// future, gives 1 minute, and 30 days gives 10 days.
    /// </summary>
    [Theory]
    [InlineData(59, "1 minute ago")]
    [InlineData(90, "1 minute ago")]
    [InlineData(120, "2 minutes ago")]
    [InlineData(3600, "60 minutes ago")]
    [InlineData(7300, "2 hours ago")]
    [InlineData(90_000, "1 day ago")]
    [InlineData(864_000, "10 days ago")]
    [InlineData(30 * 86400, "10 days ago")]
    [InlineData(-500, "1 minute ago")]
    public void How_long_ago_counts_down_from_days_to_minutes(int secondsAgo, string expected) =>
        Assert.Equal(expected, Data.GetPassTime(kNow - secondsAgo));

    [Fact]
    public void Job_names_come_from_the_job_table_and_job_0_has_none()
    {
        Assert.Equal("President", Data.GetGangJobName(1));
        Assert.Equal("", Data.GetGangJobName(0));
        Assert.Equal("", Data.GetGangJobName(9));
    }

    [Fact]
    public void The_sign_in_dot_shows_from_each_utc_midnight_until_the_player_signs()
    {
        // kNow is 10:00 UTC, so the remainder of 36000 s is taken off to reach the start of that
        // day.
        int midnight = kNow - kNow % 86400;
        Data.gangId = 7;
        Data.lastSignTime = midnight - 1;
        TimeMgr.instance.InitTime(midnight);
        Assert.True(Data.IsShowSignInRed());
        // A sign-in at the very second of midnight already counts for the new day.
        Data.lastSignTime = midnight;
        Assert.False(Data.IsShowSignInRed());
        Data.lastSignTime = 0;
        Assert.True(Data.IsShowSignInRed());
        // The player has still not signed; having no guild is enough to hide the dot.
        Data.gangId = 0;
        Assert.False(Data.IsShowSignInRed());
    }

    [Fact]
    public void The_boss_dot_shows_while_a_fight_is_free_or_cooled_down_but_never_for_the_dead_last_boss()
    {
        Assert.False(Data.IsShowBossRed());
        // The cooldown has 60 s to run, but a reset price of 0 makes the fight free, so the dot
        // shows. With a price of 20 it has to wait, until cd_time equals the current time, which
        // counts as cooled down.
        Data.curBossInfo = new gang.res_cur_boss_info
        {
            boss_id = 2,
            hp = 50,
            cd_time = kNow + 60,
            reset_diamond = 0,
        };
        Assert.True(Data.IsShowBossRed());
        Data.curBossInfo.reset_diamond = 20;
        Assert.False(Data.IsShowBossRed());
        Data.curBossInfo.cd_time = kNow;
        Assert.True(Data.IsShowBossRed());
        // Without the rule for the last boss, the zero price and the elapsed cooldown would both
        // light the dot.
        Data.curBossInfo = new gang.res_cur_boss_info
        {
            boss_id = 3,
            hp = 0,
            cd_time = 0,
            reset_diamond = 0,
        };
        Assert.False(Data.IsShowBossRed());
    }

    [Fact]
    public void A_capture_waits_only_while_captures_are_left_but_a_reward_always_waits()
    {
        var open = new gang.task_info { status = gang._status_type.PUB_ING };
        // Level 1 allows two captures and two are used, so the open task alone lights nothing. At
        // a count of 1 it does.
        Data.catchTask = new gang.res_cap_list
        {
            level = 1,
            capture_cnt = 2,
            task_list = { open },
        };
        Assert.False(Data.IsShowTaskCatchRed());
        Data.catchTask.capture_cnt = 1;
        Assert.True(Data.IsShowTaskCatchRed());
        // Captures are used up again, so only the CAP_FAILD entry can light the dot here.
        Data.catchTask.capture_cnt = 2;
        Data.catchTask.task_list.Add(new gang.task_info { status = gang._status_type.CAP_FAILD });
        Assert.True(Data.IsShowTaskCatchRed());
        Data.postTask = new gang.res_publish_list
        {
            task_list = { new gang.task_info { status = gang._status_type.INIT } },
        };
        Assert.True(Data.IsShowTaskPostRed());
    }

    [Fact]
    public void Technologies_follow_the_table_with_their_top_level_and_the_later_of_two_levels()
    {
        // The id missing from the level table is passed over, and of atk01 and atk02 the higher
        // level stays. The result has an entry for each technology row in table order, learnt or
        // not.
        Data.SetTechInfo(new gang.res_tech_list { tech_id_list = { "atk01", "nope05", "atk02" } });
        var techs = Data.dicTechInfo!;
        Assert.Equal(["atk", "def", "spd"], techs.Keys);
        Assert.Equal((2, "atk02", 2), (techs["atk"].lv, techs["atk"].effectId, techs["atk"].maxLv));
        Assert.True(techs["atk"].isFullLv);
        Assert.Equal("def01", techs["def"].GetNextEffectId());
        // With no level rows the top level is 0, which equals the starting level, so the
        // technology counts as full.
        Assert.Equal(0, techs["spd"].maxLv);
        Assert.True(techs["spd"].isFullLv);
        // The level in an id is padded to two digits but not cut to them: level 0 leads to def01,
        // and 99 leads to x100.
        Assert.Equal("x100", new GangTechnology { techId = "x", lv = 99 }.GetNextEffectId());
    }

    [Fact]
    public void A_technology_can_be_trained_when_the_guild_gold_pays_its_next_level_and_the_dot_shows_until_seen()
    {
        Data.SetTechInfo(new gang.res_tech_list());
        Assert.Empty(Data.GetCanTrainTechId());
        AppContext.instance.dataMgr.GetData<UserData>().SetUserData(UserEnum.kGangGold, 100);
        // Each technology is weighed against the gold by itself: atk01 and def01 cost 100 each and
        // both are listed, though 100 pays for only one. spd is full and stays out.
        Assert.Equal(["atk", "def"], Data.GetCanTrainTechId());
        Assert.True(Data.IsShowTechRed());
        Data.CanShowTechRed = false;
        Assert.False(Data.IsShowTechRed());
    }

    [Fact]
    public void A_log_line_is_its_operations_text_with_two_spare_arguments_and_an_unknown_one_reads_empty()
    {
        Assert.Equal("Ada joined.", PnlGangLogLogic.LineText(new gang.gang_log { log_id = "join", args = { "Ada" } }));
        // Placeholders beyond the arguments given read as empty, so a short message from the
        // server neither throws nor shows braces.
        Assert.Equal(
            "Ada handed on to .",
            PnlGangLogLogic.LineText(new gang.gang_log { log_id = "two", args = { "Ada" } })
        );
        Assert.Equal("Ada", PnlGangLogLogic.LineText(new gang.gang_log { log_id = "many", args = { "Ada" } }));
        Assert.Equal("", PnlGangLogLogic.LineText(new gang.gang_log { log_id = "gone", args = { "Ada" } }));
    }

    [Fact]
    public void A_log_line_of_the_last_day_shows_its_time_and_an_older_one_its_day()
    {
        var now = DateTime.UnixEpoch.AddSeconds(kNow);
        // Exactly 86400 s ago still shows the time. One second more falls on 2 March at 09:59:59
        // and shows month and day without leading zeros.
        Assert.Equal("10:00", PnlGangLogLogic.DateText(kNow - 86400, now));
        Assert.Equal("3-2", PnlGangLogLogic.DateText(kNow - 86401, now));
        Assert.Equal("00:05", PnlGangLogLogic.DateText(kNow - 10 * 3600 + 300, now));
    }

    /// <summary>
    /// Hours are not wrapped into days, so 25 hours reads 25:00:00.
    /// </summary>
    [Theory]
    [InlineData(90, "00:01:30")]
    [InlineData(25 * 3600, "25:00:00")]
    [InlineData(-5, "00:00:00")]
    public void A_countdown_shows_whole_hours_and_never_goes_below_zero(int seconds, string expected) =>
        Assert.Equal(expected, GangUi.Clock.Format(seconds));

    [Fact]
    public void Members_order_by_power_then_job_or_online_first_then_last_seen()
    {
        gang.member_info M(int uid, int job, int power, int offline) =>
            new()
            {
                uid = uid,
                job = job,
                combat_power = power,
                offline_time = offline,
            };
        // Arguments are uid, job, power and offline time, where 0 means online. By power, uids 2
        // and 1 tie at 50 and job 1 goes before job 3. By presence, 5 and 1 are online and job
        // decides between them, although 5 has the least power; then 4, seen last at 200, precedes
        // 2 and 3 at 100.
        var list = new List<gang.member_info>
        {
            M(1, 3, 50, 0),
            M(2, 1, 50, 100),
            M(3, 2, 90, 100),
            M(4, 3, 10, 200),
            M(5, 2, 5, 0),
        };
        Assert.Equal([3, 2, 1, 4, 5], PnlGangLogic.PowerOrder(list).Select(m => m.uid));
        Assert.Equal([5, 1, 4, 2, 3], PnlGangLogic.OnlineOrder(list).Select(m => m.uid));
    }
}
