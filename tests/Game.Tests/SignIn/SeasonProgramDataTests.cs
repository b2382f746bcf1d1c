/*
 * Checks how the client's season data objects change when a server message arrives, a claim
 * succeeds or midnight passes. The constructor loads small tables that set the length of a round,
 * the month cycle, the task days and the box thresholds, and attaches listeners that write event
 * names into _fired. A test then feeds hand-built messages to the object it gets from Data, moves
 * the clock where time matters, and compares the state with worked numbers. xUnit builds a new
 * instance for each test case, so the world and _fired start fresh.
 */
using Dustwell.Game.App;
using Dustwell.Game.SignIn;
using Dustwell.Game.Tests.App;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.SignIn;

/// <summary>
/// The client's copies of the season programs: the daily rounds and their wrap, the days the clock grants, the
/// seven-day counts, the new-month day, order, claims and dot, and the hero rush's claims.
/// </summary>
[Collection("App")]
public sealed class SeasonProgramDataTests : IDisposable
{
    // 2026-01-05 23:59:50 UTC.
    const int kLateEvening = 1_767_657_590;

    readonly AppWorld _app = new();
    /// <summary>
    /// Names in firing order, from the four events the constructor listens to. A repeated event is
    /// listed twice, so comparing with a one-name list also proves that it fired once.
    /// </summary>
    readonly List<string> _fired = [];

    public SeasonProgramDataTests()
    {
        _ = _app.Timers;
        // titleId puts tasks 10, 20 and 30 on day 1 and task 40 on day 2. The boxes need 40, 100
        // and 160 points, so in the month test 10 points reach none and 40 reach just the first.
        _app.LoadTables(
            // Three days a round; round 2 exists, round 3 does not.
            AppWorld.Table("SignReward", "id\treward1\treward2", "int\tstr\tstr", "1\ta\tx", "2\tb\ty", "3\tc\tz"),
            AppWorld.Table("NewMonthOther", "id\tcycle", "int\tint", "1\t7"),
            AppWorld.Table(
                "NewMonthTaskPool",
                "id\tcompleteReward\ttitleId",
                "int\tstr\tint",
                "10\tr\t1",
                "20\tr\t1",
                "30\tr\t1",
                "40\tr\t2"
            ),
            AppWorld.Table(
                "NewMonthRewardBox",
                "id\texp\treward",
                "int\tint\tstr",
                "1\t40\tb1",
                "2\t100\tb2",
                "3\t160\t"
            )
        );
        foreach (
            var evt in new[]
            {
                EventDefines.SignIn7DayChange,
                EventDefines.MonthRefresh,
                EventDefines.MonthRewardDraw,
                EventDefines.HeroCollectReward,
            }
        )
            GFunc.AddEvtListener(evt, _ => _fired.Add(evt.ToString()));
    }

    public void Dispose() => _app.Dispose();

    static T Data<T>()
        where T : DataBase, new() => AppContext.instance.dataMgr.GetData<T>();

    /// <summary>
    /// Steps the wall clock and the app together, one second at a time, so that timers see the
    /// seconds pass instead of one jump. Ten steps from kLateEvening land exactly on midnight.
    /// </summary>
    void Seconds(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _app.Wall.Advance(1);
            _app.Run(1);
        }
    }

    /// <summary>
    /// Call it after SetSignInfo: until then signInfo is null and the ! merely silences the
    /// compiler.
    /// </summary>
    static sign.res_sign_info Counts(SignInData data) => data.signInfo!;

    /// <summary>
    /// The last three numbers are the expected sign_cnt, can_sign_cnt and round. In the second row
    /// the claim makes 2 + 1 = 3, the full round, so sign_cnt returns to 0 and the round moves on,
    /// while can_sign_cnt still drops from 1 to 0.
    /// </summary>
    [Theory]
    // claimed, claimable, round -> after one claim
    [InlineData(0, 1, 1, 1, 0, 1)]
    [InlineData(2, 1, 1, 0, 0, 2)] // the last day of round 1 opens round 2
    [InlineData(2, 1, 2, 0, 0, 1)] // there is no round 3: back to round 1
    [InlineData(1, 2, 2, 2, 1, 2)]
    public void A_claim_takes_the_next_day_and_the_last_day_of_a_round_wraps_by_the_reward_columns(
        int signCnt,
        int canSign,
        int round,
        int signAfter,
        int canAfter,
        int roundAfter
    )
    {
        var data = Data<SignInData>();
        data.SetSignInfo(
            new sign.res_sign_info
            {
                sign_cnt = signCnt,
                can_sign_cnt = canSign,
                round = round,
            }
        );
        data.SignSuccess();
        var info = Counts(data);
        Assert.Equal((signAfter, canAfter, roundAfter), (info.sign_cnt, info.can_sign_cnt, info.round));
    }

    [Fact]
    public void Midnight_grants_a_day_while_the_round_has_days_left_and_nothing_before_the_first_record()
    {
        TimeMgr.instance.InitTime(kLateEvening);
        var data = Data<SignInData>();
        // Neither a claim nor the midnight reached by the ten seconds may create a record;
        // signInfo stays null until the server sends one.
        data.SignSuccess();
        Seconds(10);
        Assert.Null(data.signInfo);

        data.SetSignInfo(
            new sign.res_sign_info
            {
                sign_cnt = 1,
                can_sign_cnt = 0,
                round = 1,
            }
        );
        // The clock jumps here in one sync, so the day changes in between are granted together.
        // The grant stops where sign_cnt plus can_sign_cnt equals the three days of the round: 1 +
        // 2.
        TimeMgr.instance.SyncTime(kLateEvening + 3 * 86400);
        // Three midnights, but only two days are left in the round.
        Assert.Equal((1, 2), (Counts(data).sign_cnt, Counts(data).can_sign_cnt));
    }

    [Fact]
    public void Seven_days_keep_a_count_of_seven_and_a_day_change_adds_one_until_seven()
    {
        TimeMgr.instance.InitTime(kLateEvening);
        var data = Data<SignIn7DayData>();
        Assert.False(data.IsShowEntrance() || data.IsShowRed());

        // The second argument becomes canGetCnt, and a 9 leaves it at 7. The 3 sent further down
        // is still taken, so the count can fall again; it just cannot pass seven.
        data.ResSignInData(2, 5);
        data.ResSignInData(2, 7);
        Assert.Equal(7, data.canGetCnt);
        data.ResSignInData(2, 9);
        Assert.Equal((7, true, true), (data.canGetCnt, data.IsShowEntrance(), data.IsShowRed()));

        data.ResSignInData(3, 3);
        // The replies above may have fired events too, so the list is emptied to isolate the one
        // that midnight causes as the count goes from 3 to 4.
        _fired.Clear();
        Seconds(10);
        Assert.Equal(4, data.canGetCnt);
        Assert.Equal(["SignIn7DayChange"], _fired);

        // Seven taken of seven hides the entrance, and isCollected alone is enough to bring it
        // back.
        data.ResSignInData(7, 7);
        Assert.False(data.IsShowEntrance());
        data.isCollected = true;
        Assert.True(data.IsShowEntrance());
    }

    static newmonth.task_info Task(int id, int progress, int total, bool claimed = false) =>
        new()
        {
            miss_id = id,
            progress = progress,
            total = total,
            complete_reward = claimed,
        };

    /// <summary>
    /// With a cycle of 7 the expected day equals 7 minus the whole days left, but at least 1. For
    /// example 6 * 86400 - 1 seconds hold 5 whole days, giving day 2, while exactly 7 days would
    /// give 0 and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(7 * 86400, 1)] // the first second of the program is day 1, not 0
    [InlineData(7 * 86400 - 1, 1)]
    [InlineData(6 * 86400 - 1, 2)]
    [InlineData(30, 7)]
    public void The_day_of_the_cycle_counts_from_the_end_and_starts_at_one(int left, int day)
    {
        TimeMgr.instance.InitTime(kLateEvening);
        var data = Data<NewMonthData>();
        data.ResInfo(new newmonth.res_info { end_time = kLateEvening + left });
        Assert.Equal(day, data._curDay);
    }

    [Fact]
    public void Tasks_group_by_day_claimable_first_and_a_claim_keeps_its_place_until_the_next_state()
    {
        TimeMgr.instance.InitTime(kLateEvening);
        var data = Data<NewMonthData>();
        data.ResInfo(
            new newmonth.res_info
            {
                end_time = kLateEvening + 86400,
                cur_exp = 10,
                box_reward_list = { false, false, false, false },
                task_list = { Task(10, 1, 5), Task(20, 5, 5, true), Task(30, 5, 5), Task(40, 0, 1) },
            }
        );
        Assert.Equal([1, 2], data._sortedTasks.Keys);
        // Task 30 is complete and unclaimed, so it leads; 10 is still at 1 of 5, and 20 is already
        // claimed, so it goes last.
        Assert.Equal([30, 10, 20], data._sortedTasks[1].Select(t => t._missId));
        Assert.Equal([1], data.GetDaysRed());
        Assert.True(data.IsRed());

        _fired.Clear();
        // The claim changes the task's state in place without sorting again, so 30 stays first
        // although it is now claimed. The reply also carries the new total of 40 points.
        data.ResTaskReward(new newmonth.res_task_reward { miss_id = 30, cur_exp = 40 });
        Assert.Equal([30, 10, 20], data._sortedTasks[1].Select(t => t._missId));
        Assert.Equal(MonthRewardState.Drawed, data._sortedTasks[1][0]._rewardState);
        Assert.Equal(["MonthRewardDraw"], _fired);
        Assert.Empty(data.GetDaysRed());
        // 40 points reach the first box, not yet claimed.
        Assert.True(data.IsRed());
        // With box 1 claimed, the next threshold is 100 against 40 points, and day 1 has no
        // claimable task left, so the dot goes out.
        data.ResBoxReward(new newmonth.res_box_reward { box_id = 1 });
        Assert.False(data.IsRed());
        // A box the client does not hold changes nothing.
        data.ResBoxReward(new newmonth.res_box_reward { box_id = 9 });
        Assert.Equal(4, data._boxRewardList!.Count);
    }

    [Fact]
    public void A_state_after_the_end_keeps_the_old_tasks_and_tells_no_one()
    {
        TimeMgr.instance.InitTime(kLateEvening);
        var data = Data<NewMonthData>();
        data.ResInfo(new newmonth.res_info { end_time = kLateEvening + 100, task_list = { Task(10, 0, 1) } });
        _fired.Clear();
        // This state ended one second before the current clock, so it is dropped whole: task 10
        // stays, 20 never enters and no event fires.
        data.ResInfo(new newmonth.res_info { end_time = kLateEvening - 1, task_list = { Task(20, 0, 1) } });
        Assert.Equal([10], data._sortedTasks[1].Select(t => t._missId));
        Assert.Empty(_fired);
    }

    [Fact]
    public void A_hero_rush_claim_marks_the_first_mission_of_its_id_and_fills_its_progress()
    {
        var data = Data<HeroCollectData>();
        // With no list received yet, a claim must pass quietly, without an exception or an event.
        data.ResGetReward(new hero_collect.res_get_reward { miss_id = 1 });
        Assert.Empty(_fired);
        data.ResInfo(
            new hero_collect.res_info
            {
                list =
                {
                    new hero_collect.miss_info
                    {
                        // Both missions share id 1, so a claim that updated all matches would show
                        // on the second one. Progress starts above the total to show that a claim
                        // sets it to total, 7 becoming 5, instead of raising it.
                        miss_id = 1,
                        status = 1,
                        progress = 7,
                        total = 5,
                    },
                    new hero_collect.miss_info
                    {
                        miss_id = 1,
                        status = 1,
                        progress = 2,
                        total = 5,
                    },
                },
            }
        );
        data.ResGetReward(new hero_collect.res_get_reward { miss_id = 9 });
        Assert.Empty(_fired);
        data.ResGetReward(new hero_collect.res_get_reward { miss_id = 1 });
        Assert.Equal((3, 5), (data._infos![0].status, data._infos[0].progress));
        Assert.Equal(1, data._infos[1].status);
        // The second mission still has status 1, which keeps the dot lit after the first is
        // claimed.
        Assert.True(data.HasRedPoint());
        Assert.Equal(["HeroCollectReward"], _fired);
    }
}
