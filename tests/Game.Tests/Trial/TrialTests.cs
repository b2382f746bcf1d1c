/*
 * Checks a day's trial count, the cost of buying more counts, the bands of the resistance bar and
 * the routing of rewards. The constructor starts a UIWorld, sets the clock to kNow and loads two
 * small tables, so expected numbers come from those rows. Count tests feed server messages through
 * TrialProto and read the result from the shared TrialData; the others drive PnlTrialLogic
 * directly.
 */
using Dustwell.Game.App;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.Trial;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Trial;

/// <summary>The day's trial counts by the server's date, the bands of the resistance bar, and where a trial's grants go.</summary>
[Collection("UI")]
public sealed class TrialTests : IDisposable
{
    /// <summary>
    /// In seconds, 36,000 past a UTC midnight, so adding a multiple of 86400 changes the date and
    /// keeps the time of day.
    /// </summary>
    const int kNow = 1_740_996_000;

    readonly UIWorld _w = new();

    public TrialTests()
    {
        _w.UI.ShowNetConnectingUI(false);
        TimeMgr.instance.InitTime(kNow);
        _w.LoadTables(
            ("OtherConf", ["id\tbaseTrialCount\ticon\tshowBtnTime", "int\tint\tstr\tint", "1\t5\tcount.png\t150"]),
            (
                "BuyTrial",
                [
                    "id\tvip_limit\tconsumeCount",
                    "int\tint\tint",
                    "1\t0\t10",
                    "2\t0\t10",
                    "3\t0\t20",
                    "4\t0\t20",
                    "5\t0\t20",
                    "6\t0\t40",
                    "7\t1\t40",
                ]
            )
        );
    }

    public void Dispose() => _w.Dispose();

    static TrialData Data => AppContext.instance.dataMgr.GetData<TrialData>();

    /// <summary>
    /// Reported 0 stands on its own day, but a day later it is raised to the table's baseTrialCount
    /// of 5. A report of 8 stays 8 on the next day, as it is already above 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 8, 8)]
    [InlineData(1, 0, 5)]
    [InlineData(1, 8, 8)]
    [InlineData(2, 3, 5)]
    public void The_count_is_the_report_on_its_own_day_and_at_least_the_days_number_after(
        int daysLater,
        int reported,
        int expected
    )
    {
        // The report has to arrive before the clock moves, since it counts for the day on which it
        // came.
        TrialProto.ResCnt(new trial.res_cnt { trial_cnt = reported });
        TimeMgr.instance.InitTime(kNow + daysLater * 86400);
        Assert.Equal(expected, Data.GetTrialCnt());
    }

    [Fact]
    public void Each_interrogation_answer_lowers_the_count_down_to_zero_even_without_a_panel()
    {
        TrialProto.ResBuyTrial(new trial.res_buy_trial { trial_cnt = 1, buy_cnt = 5 });
        TrialProto.ResDoTrial(new trial.res_do_trial { succ_type = 1, effect_value = 10 });
        TrialProto.ResDoTrial(new trial.res_do_trial { succ_type = 2, effect_value = 3 });
        // One count and two answers give 0, not -1, and succ_type makes no difference.
        Assert.Equal(0, Data.GetTrialCnt());
        // A TrialData that has had no report falls back to the base count.
        Assert.Equal(5, new TrialData().GetTrialCnt());
    }

    [Theory]
    [InlineData(100, 0)]
    [InlineData(66, 0)]
    [InlineData(65, 1)]
    [InlineData(33, 1)]
    [InlineData(32, 2)]
    [InlineData(0, 2)]
    public void The_bar_is_high_above_65_middle_down_to_33_and_low_below(int value, int band) =>
        Assert.Equal(band, PnlTrialLogic.Band(value));

    [Fact]
    public void Five_counts_cost_the_five_prices_after_the_ones_bought_today()
    {
        var panel = new PnlTrialLogic();
        panel.SetPrisoner("P001", 0, 0, 10);
        // With none bought, rows 1 to 5 are summed: 10 + 10 + 20 + 20 + 20 = 80.
        Assert.Equal(80, panel.GetCostMoney());
        panel.UpdateTimes(0, 2);
        // With two bought, the sum moves to rows 3 to 7: 20 + 20 + 20 + 40 + 40 = 140.
        Assert.Equal(140, panel.GetCostMoney());
    }

    [Fact]
    public void A_final_reward_is_kept_apart_from_the_gains_of_single_interrogations()
    {
        var panel = new PnlTrialLogic();
        var final = new reward.result { mod_name = "trial_final" };
        final.items.Add(new reward.result.item_pair { itype = "EX1033", cnt = 3 });
        panel.rewardResult = final;
        var gain = new reward.result { mod_name = "trial" };
        gain.items.Add(new reward.result.item_pair { itype = "EX1011", cnt = 1 });
        // Set through the same property after the final reward, this must not replace it.
        panel.rewardResult = gain;
        Assert.Same(final, panel.finalResult);
        Assert.Same(gain, panel.rewardResult);
    }
}
