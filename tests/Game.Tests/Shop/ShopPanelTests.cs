/*
 * Runs the shop panel and the purchase dialogs inside a UIWorld, with small tables in place of the
 * full ones. The constructor prepares panels, tables and a recording send function before it
 * starts the UI; a test then opens a panel, hands it server replies by calling its update methods,
 * and lets frames run. Results are read from the panel's fields, from its node tree and from the
 * messages gathered in _sent. Player, building and shop data sit behind the static AppContext, so
 * the tests share a collection that keeps them from running side by side. Because each test case
 * gets a new instance, the starting state is 1000 diamonds and a town hall of level 2.
 */
using Dustwell.Game.App;
using Dustwell.Game.Guild;
using Dustwell.Game.Net;
using Dustwell.Game.Shop;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Shop;

/// <summary>
/// The shop panel and the two purchase dialogs as they ship, over small tables: pages and hidden cells, which list
/// is the shop's, purchases, the unlock rule, the grocery's hint, the countdowns, and the dialogs' counts and totals.
/// </summary>
[Collection("UI")]
public sealed class ShopPanelTests : IDisposable
{
    /// <summary>
    /// UI start-up is held back here because the constructor calls Init itself, after the tables
    /// are loaded.
    /// </summary>
    readonly UIWorld _w = new(initUI: false);
    readonly BuiltPanels _panels;
    readonly List<object> _sent = [];

    /// <summary>
    /// In each table the first line names the columns, the second gives their types and the rest
    /// are rows, with tabs between cells. Goods G1 to G9 get falling priorities from 9 to 1, so
    /// sorting by priority reverses their numbers. The L goods and F1 carry a building requirement
    /// of the form building, level: L7 needs building 101 at level 7.
    /// </summary>
    static readonly (string Name, string[] Lines)[] kTables =
    [
        (
            "InfoShopStore",
            [
                "id\tUnlockCondition\tneedBuild\tneedRound\tUnlockTips\ttoken\tcostType\tshowRefreshBtn\tshowRefreshCountDown\tfigure",
                "str\tdict\tint\tint\tstr\tstr\tstr\tint\tint\tstr",
                "ZH01\t\t0\t0\ttips\t\tdiamond\t1\t1\t",
                "GANG\t\t0\t0\ttips\tganggold\tganggold\t0\t1\t",
                "HUNSHI\t{'BUILDLV':'101;3'}\t101\t0\ttips\tV2001\tV2001\t0\t0\t",
                "ARENA\t{'ROUND':'1005','BUILDLV':'101;99'}\t0\t1005\ttips\thornor\thornor\t1\t1\t",
                "EXPEDITION\t{'BUILDLV':'101;7'}\t101\t0\ttips\tV2002\tV2002\t0\t1\t",
            ]
        ),
        (
            "InfoShopGoods",
            [
                "id\tgoods_type\tunit_cnt\tcost_type\tcost_cnt\treq_build\tpriority\tdiscount",
                "str\tstr\tint\tstr\tint\tint_list\tint\tint",
                .. Enumerable.Range(1, 9).Select(i => $"G{i}\tEX1036\t{i}\tdiamond\t10\t\t{10 - i}\t0"),
                "L4\tEX1036\t1\tdiamond\t10\t101,4\t50\t0",
                "L7\tEX1036\t1\tdiamond\t10\t101,7\t51\t0",
                "L25\tEX1036\t1\tdiamond\t10\t101,25\t52\t0",
                "F1\tEX1036\t1\tdiamond\t10\t101,2\t0\t0",
            ]
        ),
        (
            "Expendable",
            ["id\ticon\titem_name_key\tdiamond", "str\tstr\tstr\tint", "EX1036\t\tkit\t250", "EX9\t\tcheap\t99"]
        ),
        (
            "VirtualItem",
            ["id\ticon\titem_name_key\tdiamond\tmax_amount", "str\tstr\tstr\tint\tint", "V2001\t\tstone\t1000\t9999"]
        ),
        ("BuyTrial", ["id\tconsumeCount", "int\tint", .. Enumerable.Range(1, 20).Select(i => $"{i}\t{i * 10}")]),
    ];

    public ShopPanelTests()
    {
        _panels = new BuiltPanels(_w);
        _w.LoadTables(kTables);
        AppContext.instance.AddManager<Dustwell.Game.Scene.SceneMgr>();
        // Outgoing messages are kept in order and go nowhere, so no reply arrives unless a test
        // supplies it.
        ClientServices.current.send = (m, _) => _sent.Add(m);
        _w.UI.Init();
        _w.UI.ShowNetConnectingUI(false);
        _w.Frames(2);
        // Covers the largest total a common purchase dialog test reaches, 750.
        User.SetUserData(UserEnum.kDiamond, 1000);
        TownHall(2);
    }

    /// <summary>
    /// The panels are released before the world they were built on.
    /// </summary>
    public void Dispose()
    {
        _panels.Dispose();
        _w.Dispose();
    }

    static UserData User => AppContext.instance.dataMgr.GetData<UserData>();

    /// <summary>
    /// Tests call this again to change the level, so a second record with id 101 has to take the
    /// place of the first. The 101 is also the building number that the unlock conditions and goods
    /// requirements in the tables refer to.
    /// </summary>
    static void TownHall(int level) =>
        AppContext
            .instance.dataMgr.GetData<BuildingData>()
            .AddBuildingInfo(
                new build.brief_info
                {
                    id = 101,
                    type = 101,
                    lv = level,
                    stat = build.brief_info.buildStatus.IDEL,
                }
            );

    /// <summary>
    /// The shop id is set before any frame runs, so the panel already knows its shop when it comes
    /// up. The goods do not come with it: a test has to pass a list to UpdatePnl afterwards.
    /// </summary>
    PnlShopLogic Open(string shopId)
    {
        var panel = _w.UI.ShowPanel<PnlShopLogic>(UIPanelID.Shop)!;
        panel.SetShopId(shopId);
        _w.RunUntil(() => panel.isShow);
        _w.Frames(3);
        return panel;
    }

    /// <summary>
    /// Each goods entry can be bought once, so a single successful purchase brings its count to 0.
    /// </summary>
    static shop.goods_list List(string shopId, int time, params string[] goods) =>
        new()
        {
            shop_id = shopId,
            time = time,
            cost = 20,
            goods = [.. goods.Select(g => new shop.goods_list.good_stat { good_id = g, can_buy_cnt = 1 })],
        };

    static string[] Goods(int n) => [.. Enumerable.Range(1, n).Select(i => "G" + i)];

    /// <summary>
    /// Counts only the cells switched on. Cells that exist but are hidden, such as those of a page
    /// not yet visited, are left out.
    /// </summary>
    int ActiveCells(PnlShopLogic panel) =>
        panel.mod!.Find("imageShelf/negoGoodList/scRectGood/negoContent")!.Children.Count(c => c.ActiveSelf);

    /// <summary>
    /// Pages are the goods divided by eight, rounded up: 0 gives 0, 8 gives 1, 9 gives 2. With nine
    /// goods the first page still shows eight cells, and only then is there a next button.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, false)]
    [InlineData(8, 1, 8, false)]
    [InlineData(9, 2, 8, true)]
    public void Goods_fill_pages_of_eight_and_the_rows_past_the_goods_stay_hidden(
        int goods,
        int pages,
        int shown,
        bool next
    )
    {
        var panel = Open("ZH01");
        panel.UpdatePnl(List("ZH01", 60, Goods(goods)));
        _w.Frames(3);
        Assert.Equal(pages, panel.maxPage);
        Assert.Equal(shown, ActiveCells(panel));
        Assert.Equal(next, panel.mod!.Find("imageShelf/btnNextPage")!.ActiveSelf);
        Assert.False(panel.mod!.Find("imageShelf/btnPreviousPage")!.ActiveSelf);
        if (goods == 9)
        {
            // The second page shows the ninth goods; its other seven rows are there only as hidden cells.
            panel.OnClickNextPage();
            _w.Run(0.5);
            // One page is 850 wide and moves the content to the left. The half second before this
            // lets the slide finish, and the last argument compares to one decimal place.
            Assert.Equal(-850, panel.contentX, 1);
            var content = panel.mod!.Find("imageShelf/negoGoodList/scRectGood/negoContent")!;
            // Cell names count from 0, so goods8 is the ninth goods.
            Assert.True(content.Find("goods8")!.ActiveSelf);
            Assert.False(content.Find("goods9")!.ActiveSelf);
            Assert.True(panel.mod!.Find("imageShelf/btnPreviousPage")!.ActiveSelf);
        }
    }

    [Fact]
    public void The_goods_sort_by_priority_after_the_building_filter_and_a_purchase_takes_from_its_own_goods()
    {
        var panel = Open("ZH01");
        // At hall level 2, L4 is filtered out and F1, which needs exactly 2, stays. The rest sort
        // by rising priority: F1 has 0, G9 has 1, G1 has 9.
        panel.UpdatePnl(List("ZH01", 60, "L4", "G1", "F1", "G9"));
        Assert.Equal(["F1", "G9", "G1"], panel.listGoodInfo!.Select(g => g.id));
        panel.ResBuyResult(
            new shop.buy_result
            {
                shop_id = "ZH01",
                good_id = "G9",
                is_succ = true,
            }
        );
        // This reply names goods that are on the list but belongs to another shop, so G1 must keep
        // its count. The one after it has the right shop and an unknown goods id, and must change
        // nothing either.
        panel.ResBuyResult(
            new shop.buy_result
            {
                shop_id = "ARENA",
                good_id = "G1",
                is_succ = true,
            }
        );
        panel.ResBuyResult(
            new shop.buy_result
            {
                shop_id = "ZH01",
                good_id = "nothing",
                is_succ = true,
            }
        );
        Assert.Equal([1, 0, 1], panel.listGoodInfo!.Select(g => g.canBuyCnt));
    }

    [Fact]
    public void A_list_of_another_shop_is_dropped_and_a_rebuild_returns_to_page_one_where_page_one_stands()
    {
        var panel = Open("ZH01");
        // The panel stands on ZH01, so a late list for ARENA must not be drawn; the goods stay
        // null as if nothing had come.
        panel.UpdatePnl(List("ARENA", 60, Goods(3)));
        Assert.Null(panel.listGoodInfo);
        panel.UpdatePnl(List("ZH01", 60, Goods(9)));
        _w.Frames(2);
        panel.OnClickNextPage();
        _w.Run(0.5);
        Assert.Equal((2, -850f), (panel.nowPage, panel.contentX));
        // The same list arrives again while page two shows. Page number and scroll offset have to
        // go back together, or page 1 would be announced with the content still at -850.
        panel.UpdatePnl(List("ZH01", 60, Goods(9)));
        _w.Frames(2);
        Assert.Equal((1, 0f), (panel.nowPage, panel.contentX));
    }

    /// <summary>
    /// The list holds goods for levels 4, 7 and 25. Hall 2 still waits for 4 and 7 and names the
    /// lower; hall 5 has passed 4 and names 7.
    /// </summary>
    [Theory]
    [InlineData(2, "More goods at Town Hall level 4")]
    [InlineData(5, "More goods at Town Hall level 7")]
    [InlineData(8, null)] // only the level 25 goods waits, which the hint never names
    public void The_grocery_hint_names_the_lowest_hall_level_below_20_still_awaited(int hall, string? hint)
    {
        TownHall(hall);
        var panel = Open("ZH01");
        panel.UpdatePnl(List("ZH01", 60, "G1", "L4", "L7", "L25"));
        var tips = panel.mod!.Find("imageShelf/negoCountDown/textUnlockTips")!;
        Assert.Equal(hint is not null, tips.ActiveSelf);
        if (hint is not null)
            Assert.Equal(hint, tips.GetComponent<Dustwell.Engine.UI.Text>()!.Value);
    }

    /// <summary>
    /// HUNSHI needs hall level 3 and ARENA stage 1005, and in both cases reaching the exact number
    /// is enough. GANG has an empty condition in the table, so what keeps it shut is the guild id
    /// of 0.
    /// </summary>
    public static TheoryData<string, int, int, int, bool> Unlocks =>
        new()
        {
            // shop, guild, last passed stage, town hall level, open
            { "GANG", 0, 0, 1, false },
            { "GANG", 7, 0, 1, true },
            { "HUNSHI", 0, 0, 2, false },
            { "HUNSHI", 0, 0, 3, true },
            { "ARENA", 0, 1004, 1, false },
            { "ARENA", 0, 1005, 1, true }, // the second entry (a hall of 99) is not looked at
            { "ZH01", 0, 0, 1, true },
        };

    [Theory]
    [MemberData(nameof(Unlocks))]
    public void A_shop_opens_by_the_first_entry_of_its_conditions_and_the_guild_shop_needs_a_guild(
        string shopId,
        int gang,
        int stage,
        int hall,
        bool open
    )
    {
        AppContext.instance.dataMgr.GetData<GangData>().gangId = gang;
        AppContext.instance.dataMgr.GetData<BigMapData>().SetLastPassId(stage);
        TownHall(hall);
        Assert.Equal(open, PnlShopLogic.HaveShopUnlock(shopId));
    }

    [Fact]
    public void A_locked_tab_keeps_the_shop_and_closing_after_a_switch_returns_where_the_panel_was_opened()
    {
        var panel = Open("ZH01");
        // EXPEDITION needs hall level 7 and the hall is at 2, so the switch is refused and the
        // panel keeps its shop.
        panel.UpdateShop("EXPEDITION");
        Assert.Equal("ZH01", panel.shopId);
        TownHall(7);
        panel.UpdateShop("EXPEDITION");
        // Switching changes shopId only; enterId still holds the shop the panel was opened with.
        Assert.Equal(("EXPEDITION", "ZH01"), (panel.shopId, panel.enterId));
        // The successful switch also asks the server for the new shop's goods.
        Assert.Equal("EXPEDITION", _sent.OfType<shop.req_goods>().Last().shop_id);
    }

    [Fact]
    public void A_shop_without_a_countdown_stops_the_one_running_and_a_time_of_zero_refreshes_a_frame_later()
    {
        // Level 3 opens HUNSHI; at the starting level of 2 the switch below would be refused.
        TownHall(3);
        var panel = Open("ZH01");
        panel.UpdatePnl(List("ZH01", 3600, "G1"));
        Assert.True(panel.isCountDownRunning);
        panel.UpdateShop("HUNSHI");
        // HUNSHI has showRefreshCountDown 0 in the table, so its 3600 seconds start nothing, and
        // the countdown left over from ZH01 has to be stopped.
        panel.UpdatePnl(List("HUNSHI", 3600, "G1"));
        Assert.False(panel.isCountDownRunning);

        panel.UpdateShop("ZH01");
        // Drops the earlier requests so that just those caused by the zero time are counted.
        _sent.Clear();
        panel.UpdatePnl(List("ZH01", 0, "G1"));
        // The refresh must not go out from inside UpdatePnl. It follows within the next frames,
        // once and without force.
        Assert.Empty(_sent.OfType<shop.req_refresh>());
        _w.Frames(3);
        var refresh = Assert.Single(_sent.OfType<shop.req_refresh>());
        Assert.Equal(("ZH01", false), (refresh.shop_id, refresh.is_force));
    }

    [Fact]
    public void The_soul_stone_sale_leads_while_it_runs_and_a_sale_purchase_takes_from_the_first_of_its_item()
    {
        TownHall(3);
        // The sale closes at 5000, so at 1000 it is running.
        TimeMgr.instance.InitTime(1000);
        AppContext.instance.dataMgr.GetData<ShopData>().hunshiShop = new activity_hunshi.res_hunshi_shop
        {
            closetime = 5000,
            items =
            [
                new()
                {
                    item = "FR1",
                    cnt = 5,
                    price = 100,
                    can_buy_cnt = 2,
                },
            ],
        };
        var panel = Open("HUNSHI");
        panel.UpdatePnl(List("HUNSHI", 3600, "G2", "G1"));
        // The sale entry goes in front of the sorted goods and has an empty id. Behind it G2,
        // priority 8, comes before G1, priority 9.
        Assert.Equal(["", "G2", "G1"], panel.listGoodInfo!.Select(g => g.id));
        Assert.True(panel.listGoodInfo![0].isHunshi);
        Assert.Equal("V2001", panel.listGoodInfo![0].costCfgId);
        // A sale purchase has its own reply type, which names an item and no goods id; the entry
        // is found by that item and goes from 2 to 1.
        panel.ResBuyResult(new activity_hunshi.res_buy { item = "FR1" });
        Assert.Equal(1, panel.listGoodInfo![0].canBuyCnt);

        // The closing time itself already counts as closed, so the next list comes without the
        // sale entry.
        TimeMgr.instance.InitTime(5000);
        panel.UpdatePnl(List("HUNSHI", 3600, "G1"));
        Assert.Equal(["G1"], panel.listGoodInfo!.Select(g => g.id));
    }

    // ---- the purchase dialogs ---------------------------------------------------------------------------------------

    PnlComBuyLogic ComBuy(Action<PnlComBuyLogic> set)
    {
        // The caller fills in the goods right after the panel is requested and before frames run,
        // so the dialog is first shown with its content.
        var panel = _w.UI.ShowPanel<PnlComBuyLogic>(UIPanelID.ComBuy)!;
        set(panel);
        _w.RunUntil(() => panel.isShow);
        return panel;
    }

    /// <summary>
    /// The division by 100 drops the remainder: 250 gives 2 and 99 gives 0. It is done per unit,
    /// before multiplying, so two of EX1036 cost 4 and not 5.
    /// </summary>
    [Theory]
    [InlineData("EX1036", 2)]
    [InlineData("EX9", 0)]
    public void An_item_costs_its_hundredth_diamond_price_cut_down(string item, int price)
    {
        var panel = ComBuy(p => p.SetItem(item, GoodModule.card));
        Assert.Equal((1, price), (panel.buyCount, panel.costMoney));
        panel.UpdateBuyNum(1);
        Assert.Equal((2, price * 2), (panel.buyCount, panel.costMoney));
    }

    /// <summary>
    /// Unit n costs 10 + 5 * n, counting purchases already made. With two bought, the dialog opens
    /// on the third at 25; one more adds the fourth at 30, giving 55. Taking it back must subtract
    /// 30, not 25.
    /// </summary>
    [Fact]
    public void A_formula_goods_adds_and_takes_back_the_price_of_each_unit()
    {
        var panel = ComBuy(p =>
            p.SetClass(
                new GoodsInfo
                {
                    goodsType = GoodsType.formula,
                    basisNum = 10,
                    multiplier = 5,
                    haveBuyTimes = 2,
                    leftTimes = 10,
                }
            )
        );
        Assert.Equal(25, panel.costMoney);
        panel.UpdateBuyNum(1);
        Assert.Equal(55, panel.costMoney);
        panel.UpdateBuyNum(-1);
        Assert.Equal(25, panel.costMoney);
    }

    /// <summary>
    /// The count starts at 5 and moves in fives, and each block of five is priced by the table row
    /// of the count it reaches. Row 5 holds 50 and row 10 holds 100, so ten cost 250 + 500 = 750.
    /// Going down has to subtract the block at row 10's price; using row 5's would leave 500
    /// instead of 250.
    /// </summary>
    [Fact]
    public void A_question_goods_moves_by_five_and_going_down_takes_back_exactly_what_going_up_added()
    {
        var panel = ComBuy(p =>
            p.SetClass(
                new GoodsInfo
                {
                    goodsType = GoodsType.question,
                    goodModule = GoodModule.question,
                    leftTimes = 20,
                    tableName = "Trial/BuyTrial",
                    priceField = "consumeCount",
                }
            )
        );
        Assert.Equal((5, 5 * 50), (panel.buyCount, panel.costMoney));
        panel.UpdateBuyNum(5);
        Assert.Equal((10, 5 * 50 + 5 * 100), (panel.buyCount, panel.costMoney));
        panel.UpdateBuyNum(-5);
        Assert.Equal((5, 5 * 50), (panel.buyCount, panel.costMoney));
    }

    [Fact]
    public void A_virtual_item_stops_at_its_limit_and_the_buy_sends_the_diamond_purchase()
    {
        var panel = ComBuy(p =>
            p.SetClass(
                new GoodsInfo
                {
                    goodsId = "V2001",
                    goodsType = GoodsType.virtualItem,
                    singlePrice = 10,
                    leftTimes = 4,
                }
            )
        );
        // The dialog starts at 1, so four raises would give 5. The last is ignored because
        // leftTimes is 4, and the total stays at 4 * 10.
        for (int i = 0; i < 4; i++)
            panel.UpdateBuyNum(1);
        Assert.Equal((4, 40), (panel.buyCount, panel.costMoney));
        panel.mod!.Find("imageBg/btnBuy")!.GetComponent<Dustwell.Engine.UI.Button>()!.OnClick.Invoke();
        var buy = Assert.Single(_sent.OfType<shop.req_diamond_buy>());
        Assert.Equal(("V2001", 4), (buy.item_id, buy.cnt));
        // Buying also clears the dialog's goods, so they do not linger after the order is sent.
        Assert.Null(panel.goodsInfo);
    }

    /// <summary>
    /// 25 pays for two at 10. A limit of 1 lowers that, a limit of 5 cannot raise it, and 0 means
    /// no limit. A price of 0 gives a count of 0, so it must not reach the division.
    /// </summary>
    [Theory]
    [InlineData(25, 10, 0, 2)]
    [InlineData(25, 10, 1, 1)]
    [InlineData(25, 10, 5, 2)]
    [InlineData(25, 0, 0, 0)]
    public void The_count_dialog_tops_out_at_what_can_be_afforded_or_the_callers_limit(
        int own,
        int price,
        int limit,
        int most
    )
    {
        var bought = new List<int>();
        var panel = _w.UI.ShowPanel<PnlCntBuyLogic>(UIPanelID.CntBuy)!;
        // The dialog sends no purchase message here; it hands the confirmed count to the callback,
        // which adds it to the list.
        panel.SetParams(price, own, "EX1036", 1, limit, bought.Add, "");
        _w.RunUntil(() => panel.isShow);
        var max = panel.mod!.Find("imageBg/imgBgIn/imgNumberBg/btnMax")!.GetComponent<Dustwell.Engine.UI.Button>()!;
        var confirm = panel.mod!.Find("imageBg/btnConfirm")!.GetComponent<Dustwell.Engine.UI.Button>()!;
        max.OnClick.Invoke();
        Assert.Equal(most, panel.curCount);
        confirm.OnClick.Invoke();
        // A count of 0 buys nothing.
        Assert.Equal(most > 0 ? [most] : [], bought);
    }
}
