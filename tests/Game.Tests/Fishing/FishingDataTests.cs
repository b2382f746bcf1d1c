using Dustwell.Game.App;
using Dustwell.Game.Fishing;
using Dustwell.Game.Item;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Fishing;

/// <summary>The pond's mirror and its rules: the pool and its rows, trades, the tradable count, the dot, the pull and the shares.</summary>
[Collection("UI")]
public sealed class FishingDataTests : IDisposable
{
    readonly UIWorld _w = new();
    readonly List<string> _events = [];

    public FishingDataTests()
    {
        _w.LoadTables(
            ("FishConfig", ["id\troundId\titemId", "int\tint\tstr", "1\t1002\tEX1180"]),
            (
                "Pool",
                [
                    "id\tfid\tfcnt\titype\ttradeCnt",
                    "int\tstr\tint\tstr\tint",
                    "101\tEX1181\t3\tgold\t5",
                    "102\tEX1182\t2\tfood\t0",
                    "103\tEX1183\t1\tEX1036\t1",
                ]
            ),
            (
                "FishResult",
                [
                    "id\trange\trate\tresult",
                    "int\tint\tint\tstr",
                    "1\t20\t1\tmiss.png",
                    "2\t60\t100\tperfect.png",
                    "3\t90\t50\tgood.png",
                ]
            ),
            ("Fish", ["id\tweight", "str\tint", "EX1181\t1", "EX1183\t2", "EX1182\t1"])
        );
        foreach (
            var evt in (EventDefines[])
                [
                    EventDefines.FishingPool,
                    EventDefines.FishingResult,
                    EventDefines.FishingInfo,
                    EventDefines.FishingExchangeSucc,
                ]
        )
            GFunc.AddEvtListener(
                evt,
                a =>
                    _events.Add(
                        evt
                            + (
                                a is FishingArgs f
                                    ? ":" + f.id.ToString(System.Globalization.CultureInfo.InvariantCulture)
                                    : ""
                            )
                    )
            );
    }

    public void Dispose() => _w.Dispose();

    static FishingData Data => AppContext.instance.dataMgr.GetData<FishingData>();

    static fishing.trade_fish_info Offer(int id, int left, int icnt = 1) =>
        new()
        {
            id = id,
            trade_cnt = left,
            icnt = icnt,
        };

    static fishing.res_pool Pool(int cost, int leftTime, params fishing.trade_fish_info[] offers)
    {
        var pool = new fishing.res_pool { cost = cost, left_time = leftTime };
        pool.trades.AddRange(offers);
        return pool;
    }

    static void Own(string id, int amount, int itemId) =>
        AppContext
            .instance.dataMgr.GetData<ItemData>()
            .ResItemInfo(
                new item.brief_info
                {
                    itemid = itemId,
                    itype = id,
                    amount = amount,
                }
            );

    static List<FishItemData> Rows() => [.. Data.GetPoolItems().Cast<FishItemData>()];

    [Fact]
    public void A_pool_replaces_the_last_one_whole_keeps_an_ids_first_place_and_builds_rows_from_the_table()
    {
        FishingProto.ResPool(Pool(20, 3600, Offer(103, 1), Offer(101, 5, 2000), Offer(102, -1), Offer(103, 0)));
        Assert.Equal(["FishingPool"], _events);
        Assert.Equal(20, Data.GetCost());
        Assert.Equal(3600, Data.GetLeftTime());
        var rows = Rows();
        Assert.Equal([103, 101, 102], rows.Select(r => r.id));
        // The id sent twice keeps its first place and its last values: sold out.
        Assert.Equal((0, 0), (rows[0].leftcnt, rows[0].soldOut));
        Assert.Equal(
            ("EX1181", "gold", 2000, 5, 1),
            (rows[1].fid, rows[1].itype, rows[1].icnt, rows[1].leftcnt, rows[1].soldOut)
        );
        Assert.Equal((-1, 1), (rows[2].leftcnt, rows[2].soldOut));

        FishingProto.ResPool(Pool(0, 0));
        Assert.Empty(Data.GetPoolItems());
        Assert.Equal(["FishingPool", "FishingPool"], _events);
    }

    [Theory]
    [InlineData(5, 4)]
    [InlineData(1, 0)]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    public void A_trade_lowers_a_limited_offer_only_and_the_row_follows(int before, int after)
    {
        FishingProto.ResPool(Pool(0, 60, Offer(101, before)));
        var row = Rows()[0];
        FishingProto.ResTrade(new fishing.res_trade { id = 101 });
        Assert.Same(row, Data.GetPoolItem(101));
        Assert.Equal(after, row.leftcnt);
        Assert.Equal(after != 0 ? 1 : 0, row.soldOut);
        Assert.Equal("FishingExchangeSucc:101", _events[^1]);
    }

    [Fact]
    public void A_trade_of_an_offer_the_pool_does_not_hold_changes_nothing_and_is_not_told()
    {
        FishingProto.ResPool(Pool(0, 60, Offer(101, 3)));
        _events.Clear();
        FishingProto.ResTrade(new fishing.res_trade { id = 999 });
        Assert.Empty(_events);
        Assert.Equal(3, Rows()[0].leftcnt);
    }

    [Fact]
    public void The_fishing_info_counts_the_offers_the_bag_can_pay_for_until_the_market_is_opened()
    {
        Own("EX1181", 3, 1);
        Own("EX1182", 1, 2);
        var info = new fishing.res_fishing_info { left_time = 90 };
        info.trades.AddRange([Offer(101, 0), Offer(102, 5), Offer(103, 1)]);
        // Before any answer the time left is 0: the dot is on.
        Assert.True(Data.IsRedPoint());
        FishingProto.ResBaitAmount(info);
        // Three perch pay for 101 exactly, sold out or not; one catfish does not pay for 102; no trout for 103.
        Assert.Equal(1, Data.GetTotalTradeCnt());
        Assert.Equal(90, Data.GetLeftTime());
        Assert.True(Data.IsRedPoint());
        Assert.Equal(["FishingInfo"], _events);

        Data.SetFishingOpend();
        Own("EX1183", 4, 3);
        FishingProto.ResBaitAmount(info);
        Assert.Equal(1, Data.GetTotalTradeCnt());
        Assert.False(Data.IsRedPoint());
        info.left_time = 0;
        FishingProto.ResBaitAmount(info);
        Assert.True(Data.IsRedPoint());
    }

    [Fact]
    public void Catch_replies_keep_their_fish_in_order_and_an_empty_one_is_still_told()
    {
        FishingProto.ResSingleFishing(new fishing.res_single_fishing { id = "EX1183" });
        Assert.Equal(["EX1183"], Data.GetFishingResult());
        var deca = new fishing.res_deca_fishing();
        deca.id.AddRange(["EX1181", "EX1182", "EX1181"]);
        FishingProto.ResDecaFishing(deca);
        Assert.Equal(["EX1181", "EX1182", "EX1181"], Data.GetFishingResult());
        FishingProto.ResDecaFishing(new fishing.res_deca_fishing());
        Assert.Empty(Data.GetFishingResult());
        Assert.Equal(3, _events.Count(e => e == "FishingResult"));
    }

    [Theory]
    [InlineData(0f, 1, "miss.png")]
    [InlineData(20f, 1, "miss.png")]
    [InlineData(20.5f, 100, "perfect.png")]
    [InlineData(60f, 100, "perfect.png")]
    [InlineData(90f, 50, "good.png")]
    [InlineData(100f, 1, "miss.png")]
    public void The_marker_picks_the_first_row_whose_range_reaches_it_and_row_one_past_them_all(
        float value,
        int rate,
        string picture
    ) => Assert.Equal((rate, picture), PnlFishingLogic.ResultRow(value));

    /// <summary>A chance that gives the integers from 1 to 99 in turn, as many times as asked.</summary>
    sealed class EveryDraw : Random
    {
        int _next;

        public override int Next(int minValue, int maxValue) => minValue + _next++ % (maxValue - minValue);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    [InlineData(50, 49)]
    [InlineData(100, 99)]
    [InlineData(150, 99)]
    public void A_pull_wins_when_a_draw_of_1_to_99_falls_below_the_rate(int rate, int wins)
    {
        var chance = new EveryDraw();
        Assert.Equal(wins, Enumerable.Range(0, 99).Count(_ => PnlFishingLogic.GetFishResult(rate, chance)));
    }

    [Fact]
    public void The_preview_lists_the_fish_in_descending_id_order_with_their_shares()
    {
        var fish = PnlFishingPreviewLogic.Fish();
        Assert.Equal(["EX1183", "EX1182", "EX1181"], fish.Select(f => f.id));
        long sum = fish.Sum(f => (long)f.weight);
        Assert.Equal(
            ["50.00 %", "25.00 %", "25.00 %"],
            fish.Select(f => PnlFishingPreviewLogic.Percent(f.weight, sum))
        );
        Assert.Equal("0.00 %", PnlFishingPreviewLogic.Percent(0, 0));
    }

    [Fact]
    public void The_market_lists_tradable_offers_first_then_by_fish_owned_then_by_the_higher_id()
    {
        var owned = new Dictionary<string, long>
        {
            ["EX1181"] = 10,
            ["EX1182"] = 10,
            ["EX1183"] = 30,
        };
        DynamicItemData Row(int id, string fid, int soldOut) =>
            new FishItemData
            {
                id = id,
                fid = fid,
                soldOut = soldOut,
            };
        var sorted = PnlFishingExchangeLogic.Sorted(
            [Row(1, "EX1183", 0), Row(2, "EX1181", 1), Row(3, "EX1182", 1), Row(4, "EX1183", 1)],
            id => owned[id]
        );
        Assert.Equal([4, 3, 2, 1], sorted.Cast<FishItemData>().Select(r => r.id));
    }
}
