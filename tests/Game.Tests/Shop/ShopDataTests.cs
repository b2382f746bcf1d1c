/*
 * Exercises the shop's stored state in two ways: by calling ShopData directly, and by passing
 * server messages to the ShopProto handlers and reading the same ShopData back. xUnit builds a new
 * instance of the class for each test case, so each starts with its own AppWorld and an event
 * count of zero. Data looks the object up through the static AppContext, which is why the tests
 * share a collection and do not run in parallel with others in it.
 */
using Dustwell.Game.App;
using Dustwell.Game.Shop;
using Dustwell.Game.Tests.App;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Shop;

/// <summary>What the shop keeps between messages: the VIP boxes waiting, the soul-stone sale, the grocery's last visit.</summary>
[Collection("App")]
public sealed class ShopDataTests : IDisposable
{
    readonly AppWorld _app = new();
    int _boxEvents;

    public ShopDataTests()
    {
        _ = _app.Timers;
        // Counts the events from before the first action, so a test can assert the total fired and
        // not just that one came.
        GFunc.AddEvtListener(EventDefines.RedVipBoxReceive, _ => _boxEvents++);
    }

    public void Dispose() => _app.Dispose();

    static ShopData Data => AppContext.instance.dataMgr.GetData<ShopData>();

    /// <summary>
    /// The old level is excluded and the new one included: 2 to 5 gives 3, 4, 5. A negative old
    /// level is raised to 0 first, so -600000 to 2 gives only 1 and 2. The leading text just labels
    /// the case.
    /// </summary>
    public static TheoryData<string, int[], int, int, int[]> VipRaises =>
        new()
        {
            { "the same level adds nothing", [], 3, 3, [] },
            { "a lower level adds nothing", [], 4, 2, [] },
            { "each level reached is added in rising order", [], 2, 5, [3, 4, 5] },
            { "a level already waiting is not added twice", [4], 2, 5, [4, 3, 5] },
            { "a level below zero counts from the first", [], -600_000, 2, [1, 2] },
        };

    [Theory]
    [MemberData(nameof(VipRaises))]
    public void A_vip_raise_adds_a_box_for_every_level_reached(
        string _,
        int[] before,
        int oldLv,
        int newLv,
        int[] after
    )
    {
        // Boxes already waiting keep their place and new ones go behind them, hence [4, 3, 5] and
        // not a sorted list.
        Data.vipUnaccalimedBox.AddRange(before);
        Data.VipUpdateLv(oldLv, newLv);
        Assert.Equal(after, Data.vipUnaccalimedBox);
    }

    [Fact]
    public void A_claim_after_a_repeated_raise_leaves_no_box_and_the_red_dot_goes_out()
    {
        Data.VipUpdateLv(0, 2);
        // Level 2 is reached a second time while its box still waits; a duplicate entry would
        // survive the single claim below.
        Data.VipUpdateLv(1, 2);
        Data.ReceiveVipBox(1);
        Data.ReceiveVipBox(2);
        Assert.False(Data.GetHaveUnaccalimedLv());
        // One event for each of the two claims; the raises add none to this count.
        Assert.Equal(2, _boxEvents);
    }

    [Fact]
    public void Claims_and_bounds_follow_the_list_and_an_empty_list_reads_zero()
    {
        Assert.Equal((0, 0), (Data.GetUnaccalimedMinLv(), Data.GetUnaccalimedMaxLv()));
        // Claiming a level that is not in the list still fires the event.
        Data.ReceiveVipBox(7);
        Assert.Equal(1, _boxEvents);
        // The levels come unsorted, so the bounds must be found by value and not by position.
        ShopProto.ResVipBoxLvList(new shop.res_vip_box_lv_list { viplv_list = [5, 2, 9] });
        Assert.Equal((2, 9), (Data.GetUnaccalimedMinLv(), Data.GetUnaccalimedMaxLv()));
        Data.ReceiveVipBox(2);
        Assert.Equal([5, 9], Data.vipUnaccalimedBox);
        // The message replaces the list instead of adding to it, so one without levels empties it.
        ShopProto.ResVipBoxLvList(new shop.res_vip_box_lv_list());
        Assert.Empty(Data.vipUnaccalimedBox);
    }

    [Fact]
    public void A_soul_stone_purchase_takes_one_from_the_first_entry_of_its_item_and_an_unknown_item_nothing()
    {
        // No sale has been stored yet, so this call must pass without throwing.
        Data.ResBuyHunshi("FR1");
        Data.hunshiShop = new activity_hunshi.res_hunshi_shop
        {
            items = [new() { item = "FR1", can_buy_cnt = 2 }, new() { item = "FR1", can_buy_cnt = 2 }],
        };
        // Both entries match FR1, but only the first goes from 2 to 1. FR9 matches neither.
        Data.ResBuyHunshi("FR1");
        Data.ResBuyHunshi("FR9");
        Assert.Equal([1, 2], Data.hunshiShop.items.Select(i => i.can_buy_cnt));
    }

    [Theory]
    [InlineData("ZH01", 1_700_000_000)]
    [InlineData("ARENA", 0)]
    public void Only_a_grocery_goods_list_stamps_the_grocery_visit_with_the_server_clock(string shopId, int stamped)
    {
        // The clock is fixed so the stamp can be told apart from the message's own time of 60.
        TimeMgr.instance.InitTime(1_700_000_000);
        ShopProto.GoodsList(new shop.goods_list { shop_id = shopId, time = 60 });
        Assert.Equal(stamped, Data.lastOpenGroceryShopTime);
        // The server's value overwrites whatever is stored, stamped or zero.
        ShopProto.ResBubble(new shop.res_bubble { zh_last_open = 42 });
        Assert.Equal(42, Data.lastOpenGroceryShopTime);
    }

    [Fact]
    public void A_diamond_purchase_tells_its_item_only_when_it_went_through()
    {
        var items = new List<string>();
        GFunc.AddEvtListener(EventDefines.BuySuccess, a => items.Add(((ResBuyArgs)a!).itemId));
        // The refused reply goes first; if it fired the event, EX1 would show up in the list.
        ShopProto.ResDiamondBuy(new shop.res_diamond_buy { ok = false, item_id = "EX1" });
        ShopProto.ResDiamondBuy(new shop.res_diamond_buy { ok = true, item_id = "EX2" });
        Assert.Equal(["EX2"], items);
    }
}
