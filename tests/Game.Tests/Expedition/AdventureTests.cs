using Dustwell.Game.Expedition;
using Dustwell.Game.Tests.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Expedition;

/// <summary>
/// The adventure's client rules: the claimed clear rewards, the enemies shown ahead, the reward list, the progress
/// bar, the order of the recorded clears and the rank's own row.
/// </summary>
[Collection("UI")]
public sealed class AdventureTests : IDisposable
{
    readonly UIWorld _w = new();

    public AdventureTests()
    {
        _w.UI.ShowNetConnectingUI(false);
        string[] adventure = ["id\tai\tenemyPosInfo\treward\tenemyPower", "int\tint\tint\tstr\tint"];
        string[] groups = ["id\tdefence_heros", "int\tstr_list"];
        string[] fights = ["id\thero_cid\tstar\tgrade", "str\tint\tint\tint"];
        for (int d = 1; d <= 6; d++)
        {
            adventure = [.. adventure, $"{d}\t{Math.Min(d, 5)}\t{(d - 1) % 5 + 1}\tr{d}\t{d * 100}"];
            if (d <= 5)
            {
                groups = [.. groups, $"{d}\tf{d}a,f{d}b"];
                fights = [.. fights, $"f{d}a\t{1100 + d}\t{d}\t{d * 3}", $"f{d}b\t{1300 + d}\t4\t{d * 3 + 1}"];
            }
        }
        string[] clears = ["id\tdepth\treward", "int\tint\tstr"];
        for (int id = 1; id <= 9; id++)
            clears = [.. clears, $"{id}\t{id * 5}\tc{id}"];
        _w.LoadTables(
            ("Adventure", adventure),
            ("AdventureFightGroup", groups),
            ("AdventureFight", fights),
            ("ClearReward", clears),
            (
                "AdventureConfig",
                [
                    "id\topenSkip\tlimit_torch\ticon\tdiamond\tmaxReward\tcreatEnemyDelay\trank_count",
                    "int\tint\tint\tstr\tint\tint\tint\tint",
                    "1\t10\t5\ttorch.png\t20\t5\t50\t5",
                ]
            )
        );
    }

    public void Dispose() => _w.Dispose();

    static AdventureData Data => AppContext.instance.dataMgr.GetData<AdventureData>();

    [Theory]
    [InlineData(3, 5, new int[0])] // the gap closes: 3 joins, and 4 and 5 fold in after it
    [InlineData(7, 2, new[] { 4, 5, 7 })] // out of order: kept apart until the gap closes
    [InlineData(4, 2, new[] { 4, 5 })] // claimed again: nothing changes
    public void A_claim_folds_into_the_highest_id_claimed_in_a_row_or_waits_among_the_gaps(
        int claim,
        int max,
        int[] apart
    )
    {
        Data.maxRewardId = 2;
        Data.intermittentId = [4, 5];
        Data.UpdataRewardData(claim);
        Assert.Equal(max, Data.maxRewardId);
        Assert.Equal(apart, Data.intermittentId);
    }

    [Theory]
    [InlineData(0, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(3, new[] { 4, 5, 6 })] // near the end of the ladder fewer depths lie ahead
    [InlineData(6, new int[0])]
    public void The_scene_shows_the_first_hero_of_each_of_the_next_five_depths_on_its_position(int now, int[] depths)
    {
        Data.nowDepth = now;
        var mgr = new AdventureMgr();
        mgr.Init();
        var shown = mgr.GetEnemyId();
        Assert.Equal(depths, depths.Select(d => mgr.GetDepthByPos((d - 1) % 5 + 1)).ToArray());
        Assert.Equal(depths.Select(d => 1100 + Math.Min(d, 5)).Order(), shown.Values.Order());
        Assert.Equal(0, mgr.GetDepthByPos(9));
        Assert.Equal(now < 6 ? now % 5 + 1 : 0, mgr.GetNowPosId());
    }

    [Fact]
    public void The_next_depths_enemy_team_lists_every_hero_of_its_group_in_order()
    {
        Data.nowDepth = 2;
        Assert.Equal([1103, 1303], Data.GetEnemyCid());
        Assert.Equal([9, 10], Data.GetEnemyGrade());
        Assert.Equal([3, 4], Data.GetEnemyStar());
        Data.nowDepth = 6;
        Assert.Empty(Data.GetEnemyCid());
    }

    [Theory]
    [InlineData(5, new[] { 4, 6, 7, 8, 9 })]
    [InlineData(3, new[] { 4, 6, 7 })]
    public void The_reward_list_holds_the_unclaimed_ids_up_to_its_length(int max, int[] expected)
    {
        Data.maxRewardId = 3;
        Data.intermittentId = [5];
        Assert.Equal(expected, PnlAdventureRewardLogic.Unclaimed(Data, AdventureData.ClearRewardIds(), max));
    }

    [Theory]
    [InlineData(7, 10, 2)]
    [InlineData(7, 20, 0)] // far below the reward the bar stays empty, never negative
    [InlineData(12, 10, 5)]
    public void The_bar_counts_five_depths_towards_each_clear_reward(int now, int need, int progress) =>
        Assert.Equal(progress, PnlAdventureLogic.Progress(now, need));

    [Fact]
    public void The_newest_clear_comes_first_and_the_others_from_the_weakest_team_up()
    {
        static adventure.res_video_record.record_info R(int time, int cb) => new() { ftime = time, cb = cb };
        var order = PnlAdventurevideoLogic.Order([R(100, 900), R(300, 500), R(300, 700)]);
        Assert.Equal([(300, 500), (300, 700), (100, 900)], order.Select(r => (r.ftime, r.cb)));
        Assert.Equal(order, PnlAdventurevideoLogic.Order(order));
        Assert.Single(PnlAdventurevideoLogic.Order([R(5, 5)]));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    [InlineData(7, false)] // beyond the ranks asked for
    public void The_own_row_shows_its_place_only_within_the_ranks_asked_for(int selfRank, bool number)
    {
        var text = PnlAdventureRankLogic.SelfRankText(selfRank, 5);
        Assert.Equal(
            number
                ? selfRank.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : Dustwell.Game.UI.Localization.instance.GetValue("noOnRank"),
            text
        );
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    [InlineData(11, false)]
    public void Every_fifth_depth_shows_the_boss_mark(int depth, bool boss) =>
        Assert.Equal(boss, new AdvTipsLogic(depth).IsBoss(depth));

    [Fact]
    public void A_reward_cell_ends_its_text_with_the_depth_reached_and_the_depth_needed() =>
        Assert.EndsWith("(12/10)", PnlAdventureRewardLogic.NeedText(10, 12), StringComparison.Ordinal);
}
