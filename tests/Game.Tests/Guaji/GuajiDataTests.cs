/*
 * Checks the idle data against small tables written out here. A rate is found in steps: the
 * round's guajiConstant picks a GuajiRound row, the resource picks its column, and the VIP row
 * adds a percentage. The other tests cover round 0, the box thresholds and the state and events
 * that the GuajiProto handlers leave in GuajiData. Messages are handed straight to those handlers,
 * so no panel or network takes part.
 */
using Dustwell.Game.App;
using Dustwell.Game.Guaji;
using Dustwell.Game.Net;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Guaji;

/// <summary>Idle rates by round and VIP level, the box thresholds, and what the idle messages leave behind.</summary>
[Collection("UI")]
public sealed class GuajiDataTests : IDisposable
{
    readonly UIWorld _w = new();

    /// <summary>
    /// In each table the first line names the columns and the second gives their types. The gaps
    /// matter: round 1003 points at idle stage 9, which has no row, and VIP rows exist for 0 and 3
    /// alone. The GuajiModel rows are out of order, so an ascending result can't come from the
    /// order they are written in.
    /// </summary>
    public GuajiDataTests() =>
        _w.LoadTables(
            ("Round", ["id\tguajiConstant", "int\tint", "1001\t1", "1002\t2", "1003\t9"]),
            (
                "GuajiRound",
                [
                    "id\tgold\tfood\tgunoil\tpromotion",
                    "int\tint\tint\tint\tint",
                    "1\t333\t1000\t0\t7",
                    "2\t1000\t50\t5\t8",
                ]
            ),
            ("GuajiVip", ["id\tgold_up\tfood_up\tgunoil_up", "int\tint\tint\tint", "0\t0\t0\t0", "3\t10\t0\t20"]),
            ("GuajiModel", ["id\tmodel", "int\tint", "3600\t2", "0\t1", "36000\t4", "14400\t3"])
        );

    public void Dispose() => _w.Dispose();

    static GuajiData Guaji => AppContext.instance.dataMgr.GetData<GuajiData>();

    [Theory]
    [InlineData(1001, 3, true, "gold", 366)] // 0.1 x 333 + 333 = 366.3
    [InlineData(1001, 3, true, "food", 1000)] // a bonus of 0
    [InlineData(1001, 3, false, "gold", 333)] // no bonus asked for
    [InlineData(1001, 3, true, "gunoil", 0)] // a base of 0
    [InlineData(1001, 3, true, "promotion", 7)] // no VIP column for it
    [InlineData(1001, 7, true, "gold", 333)] // no VIP row
    [InlineData(1003, 3, true, "gold", 0)] // an idle stage without a row
    [InlineData(4242, 3, true, "gold", 0)] // a round without a row
    public void The_rate_is_the_rounds_base_plus_the_vip_percentage_rounded_down(
        int round,
        int vip,
        bool withVip,
        string res,
        int rate
    )
    {
        AppContext.instance.dataMgr.GetData<UserData>().SetUserData(UserEnum.kVip, vip);
        Assert.Equal(rate, Guaji.GetGuajiResSpeed(res, round, withVip));
    }

    [Fact]
    public void Node_zero_means_the_last_passed_round_and_nothing_before_the_first_pass()
    {
        // No round has been passed yet, so round 0 has nothing to stand for and the rate is 0,
        // with or without the VIP bonus.
        Assert.Equal((0, 0), (Guaji.GetGuajiGoldSpeed(0, true), Guaji.GetGuajiPromotionSpeed(0, false)));
        // Passing 1002 makes round 0 mean 1002, whose constant 2 leads to the second GuajiRound
        // row: 1000, 50, 5 and 8.
        AppContext.instance.dataMgr.GetData<BigMapData>().SaveMapInfo(new big_map.map_info { pass_id = 1002 });
        Assert.Equal(
            (1000, 50, 5, 8),
            (
                Guaji.GetGuajiGoldSpeed(0, false),
                Guaji.GetGuajiFoodSpeed(0, false),
                Guaji.GetGuajiGunoilSpeed(0, false),
                Guaji.GetGuajiPromotionSpeed(0, false)
            )
        );
    }

    [Fact]
    public void Box_thresholds_come_ascending_in_a_new_list_each_time()
    {
        var first = Guaji.GetUpdateGoTiem();
        Assert.Equal([0, 3600, 14400, 36000], first);
        // Emptying the returned list must not reach the data: the next call still gives four
        // thresholds.
        first.Clear();
        Assert.Equal(4, Guaji.GetUpdateGoTiem().Count);
    }

    [Fact]
    public void Each_idle_period_opens_the_feature_and_fires_and_speedup_counters_are_kept_as_they_come()
    {
        int rewards = 0,
            counters = 0;
        GFunc.AddEvtListener(EventDefines.GuajiReward, _ => rewards++);
        GFunc.AddEvtListener(EventDefines.GuajiSpeedupInfoUpdate, _ => counters++);
        // Set beforehand to show that the messages below leave the train flag alone.
        Guaji.haveTrain = true;
        Assert.False(Guaji.isOpen);

        // A begin time of 0 fires the reward event too, so two messages count as 2, and the later
        // begin time replaces the earlier.
        GuajiProto.ResGuajiInfo(new guaji.res_guaji_info { begin_time = 0 });
        GuajiProto.ResGuajiInfo(new guaji.res_guaji_info { begin_time = 1_700_000_000 });
        // More used than allowed, 5 of 3, is stored without clamping.
        GuajiProto.ResSpeedupInfo(new guaji.res_speedup_info { totalspeedup_cnt = 3, speedup_cnt = 5 });

        Assert.True(Guaji.isOpen);
        Assert.Equal((1_700_000_000, 2, true), (Guaji.beginTime, rewards, Guaji.haveTrain));
        Assert.Equal((3, 5, 1), (Guaji.totalSpeedupCnt, Guaji.speedupCnt, counters));
    }
}
