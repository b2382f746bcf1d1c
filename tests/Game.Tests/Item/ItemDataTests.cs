/*
 * Exercises the client's item data: telling types from ids, totals, room in the bags, red dots,
 * change events, merges and reward grants. Messages are built by hand and given either straight to
 * ItemData or to ItemProto, and the outcome is read back from the bag, from returned entries or
 * from events. xUnit builds a new instance for each test, so each starts with its own AppWorld and
 * disposes of it afterwards. ItemDataTests loads the shipped tables in its constructor, while the
 * expiry test loads a small table of its own after setting the server clock.
 */
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Reward;
using Dustwell.Game.Tests.App;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Item;

[Collection("App")]
public sealed class ItemDataTests : IDisposable
{
    readonly AppWorld _w = new();

    public ItemDataTests() => _w.LoadTables(ShippedItemTables.Of("item", "equip", "reward"));

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looked up on each use, so it follows the AppContext of the running test instead of holding
    /// on to an earlier bag.
    /// </summary>
    static ItemData Bag => AppContext.instance.dataMgr.GetData<ItemData>();

    static item.brief_info Stack(int id, string type, int amount) =>
        new()
        {
            itemid = id,
            itype = type,
            amount = amount,
        };

    /// <summary>
    /// Ids that match no known prefix fall through to Res, which is how plain names such as gold
    /// are recognised. Lower-case ex1036, a lone E and an empty id land there too, so Res does not
    /// prove that a resource of that name exists.
    /// </summary>
    [Theory]
    [InlineData("EQ1101", ItemType.Equip)]
    [InlineData("AM1001", ItemType.Amulet)]
    [InlineData("FR1101", ItemType.Debris)]
    [InlineData("EX1036", ItemType.Consume)]
    [InlineData("PJ1001", ItemType.Accessory)]
    [InlineData("V1005", ItemType.Virtual)]
    [InlineData("gold", ItemType.Res)]
    [InlineData("vipexp", ItemType.Res)]
    [InlineData("ex1036", ItemType.Res)]
    [InlineData("E", ItemType.Res)]
    [InlineData("", ItemType.Res)]
    public void The_first_letters_tell_the_type_case_sensitively(string id, ItemType type) =>
        Assert.Equal(type, ItemData.GetItemType(id));

    [Fact]
    public void Totals_count_only_stacks_of_exactly_the_id_and_read_virtual_counts_and_resources()
    {
        Bag.ResItemInfo(Stack(1, "EX1036", 999));
        Bag.ResItemInfo(Stack(2, "EX1036", 5));
        Bag.ResItemInfo(Stack(3, "EX10361", 7));
        // 999 + 5 = 1004. Stack 3 begins with the same letters but has a longer id, so its 7 must
        // stay out.
        Assert.Equal(1004, Bag.GetItemTotalNum("EX1036"));
        Assert.Equal(0, Bag.GetItemTotalNum("EX1033"));
        Assert.Equal(0, Bag.GetItemTotalNum("V1005"));
        Assert.Equal(0, Bag.GetItemTotalNum("gold"));
        AppContext.instance.dataMgr.GetData<UserData>().SetUserData("gold", 321);
        Assert.Equal(321, Bag.GetItemTotalNum("gold"));
        Assert.Equal(0, Bag.GetItemTotalNum("PJ1001"));
        // Two stacks match and the one with id 1 is returned; an item with no stack gives 0
        // instead of failing.
        Assert.Equal(1, Bag.GetItemIdByCfgId("EX1036"));
        Assert.Equal(0, Bag.GetItemIdByCfgId("EX1033"));

        // A stack sent again replaces the old one whole; removing an unknown id changes nothing.
        Bag.ResItemInfo(Stack(2, "EX1036", 1));
        // Stack 1 goes and 42 matches nothing, which leaves stack 2 with its replaced amount of 1,
        // not 5 + 1.
        Bag.ResDelItemList([1, 42]);
        Assert.Equal(1, Bag.GetItemTotalNum("EX1036"));
        Assert.Single(Bag.dicConsume.Values, s => s.itype == "EX1036");
    }

    [Fact]
    public void A_stack_of_a_type_without_a_bag_is_not_kept()
    {
        // Resources and accessories have no bag dictionary to go into, so both pushes must pass
        // without an exception and leave nothing behind.
        Bag.ResItemInfo(Stack(9, "gold", 5));
        Bag.ResItemInfo(Stack(10, "PJ1001", 1));
        Assert.Empty(Bag.dicEquip);
        Assert.Empty(Bag.dicConsume);
        Assert.Equal(0, Bag.GetItemTotalNum("PJ1001"));
    }

    [Fact]
    public void Room_counts_free_stacks_and_what_the_ids_own_stacks_still_hold()
    {
        // Expendable EX1033 stacks hold 9999; 198 stacks of something else and one of EX1033 at 9990.
        for (int i = 0; i < 198; i++)
            Bag.ResItemInfo(Stack(100 + i, "EX1023", 1));
        Bag.ResItemInfo(Stack(1, "EX1033", 9990));
        // 198 + 1 = 199 stacks leave one of 200 free, worth 9999, and the EX1033 stack can take 9
        // more: 10008 in all. Asking for exactly that fits, and one more does not.
        long free = (200 - 199) * 9999L + 9;
        Assert.True(Bag.IsCapacityEnough("EX1033", (int)free));
        Assert.False(Bag.IsCapacityEnough("EX1033", (int)free + 1));
        // A full bag still takes what fits in the id's own stacks.
        Bag.ResItemInfo(Stack(2, "EX2001", 1));
        // EX2001 has taken the last free stack, so just the 9 left in the 9990 stack remain.
        // EX1036 has no stack of its own to top up and is refused even one.
        Assert.True(Bag.IsCapacityEnough("EX1033", 9));
        Assert.False(Bag.IsCapacityEnough("EX1033", 10));
        Assert.False(Bag.IsCapacityEnough("EX1036", 1));
        // Other bags are not counted.
        Assert.True(Bag.IsCapacityEnough("EQ1101", 200));
    }

    [Fact]
    public void Virtual_room_is_its_maximum_and_a_resource_room_its_limit()
    {
        var virtuals = new item.res_virtual_items();
        virtuals.infos.Add(new item.virtual_brief_info { itype = "V1006", amount = 9994 });
        Bag.ResVirtualItems(virtuals);
        // 9994 + 5 = 9999 just fits and 6 would pass it. V1005 accepts 100000, so the maximum
        // differs by id.
        Assert.True(Bag.IsCapacityEnough("V1006", 5));
        Assert.False(Bag.IsCapacityEnough("V1006", 6));
        Assert.True(Bag.IsCapacityEnough("V1005", 100000));

        var user = AppContext.instance.dataMgr.GetData<UserData>();
        user.SetUserData("wood", 400);
        // With no limit set for wood even one more is refused; the limit of 1000 then leaves 1000
        // - 400 = 600.
        Assert.False(Bag.IsCapacityEnough("wood", 1));
        user.SetUserDataLimit(new user.update_res_limit { type = "wood", cnt = 1000 });
        Assert.True(Bag.IsCapacityEnough("wood", 600));
        Assert.False(Bag.IsCapacityEnough("wood", 601));
    }

    [Fact]
    public void Virtual_counts_are_set_not_added_and_each_pass_entry_raises_its_own_event()
    {
        int battlePass = 0,
            virtualChanged = 0;
        GFunc.AddEvtListener(EventDefines.RedBattlepassInfoChange, _ => battlePass++);
        GFunc.AddEvtListener(EventDefines.VirtualItemChange, _ => virtualChanged++);
        var push = new item.res_virtual_items();
        push.infos.Add(new item.virtual_brief_info { itype = "V1005", amount = 10 });
        push.infos.Add(new item.virtual_brief_info { itype = "V1006", amount = 3 });
        push.infos.Add(new item.virtual_brief_info { itype = "V1005", amount = 12 });
        Bag.ResVirtualItems(push);
        // The two V1005 entries each raise the pass event, while the whole push raises
        // VirtualItemChange once. The later entry wins, so the count is 12 and not 22.
        Assert.Equal((2, 1), (battlePass, virtualChanged));
        Assert.Equal(12, Bag.GetItemTotalNum("V1005"));
        Bag.ResVirtualItems(new item.res_virtual_items());
        // An empty push still raises the general event, but no pass event.
        Assert.Equal((2, 2), (battlePass, virtualChanged));
    }

    [Fact]
    public void Red_dots_for_redeemable_fragments_and_openable_consumables()
    {
        Assert.False(Bag.IsShowRed());
        Bag.ResItemInfo(Stack(1, "FR1101", 49));
        Bag.ResItemInfo(Stack(2, "EX1033", 5));
        Assert.False(Bag.IsShowRed());
        // The same stack id is sent again with one piece more: 49 gives no dot and 50 does.
        Bag.ResItemInfo(Stack(1, "FR1101", 50));
        Assert.True(Bag.IsShowDebrisRed());
        // The fragments are removed first so that the last IsShowRed can be true only through the
        // consumable.
        Bag.ResDelItemList([1]);
        Bag.ResItemInfo(Stack(3, "EX3001", 1));
        Assert.True(Bag.IsShowConsumeRed());
        Assert.True(Bag.IsShowRed());
    }

    [Fact]
    public void A_stack_push_fires_one_change_after_all_its_stacks_are_stored()
    {
        var seen = new List<int>();
        // Records how many stacks the bag holds when each event arrives. An event raised halfway
        // through the first push would add a 1 or a 2 to the list.
        GFunc.AddEvtListener(EventDefines.ItemChange, _ => seen.Add(Bag.dicConsume.Count));
        var push = new item.mutil_brief_info();
        push.infos.AddRange([Stack(1, "EX1033", 1), Stack(2, "EX1036", 1), Stack(3, "EX2001", 1)]);
        ItemProto.MutilBriefInfo(push);
        ItemProto.MutilBriefInfo(new item.mutil_brief_info());
        var removal = new item.remove();
        removal.itemids.Add(77);
        ItemProto.Remove(removal);
        ItemProto.BagInfo(new item.bag_info { bagid = item.bag_type.EXPEND });
        Assert.Equal([3, 3, 3], seen);
    }

    [Fact]
    public void A_merge_adds_up_heroes_of_one_kind_and_star_and_stacks_of_one_item()
    {
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>();
        foreach (var (id, conf, star) in new[] { (11, 1101, 3), (12, 1101, 3), (13, 1101, 4) })
            heroes.dicBaseInfo[id] = new hero.baseInfo
            {
                id = id,
                conf_id = conf,
                star = star,
            };
        var forHeroes = new item.merge_result { item_type = "FR1101" };
        // Heroes 11 and 12 share kind and star and become one entry of 2, while 13 differs in star
        // and stays apart. No hero has id 99, and it is left out without an error.
        foreach (var id in new[] { 11, 12, 13, 99 })
            forHeroes.merge_list.Add(new item.merge_result.result { id = id, cnt = 1 });
        Assert.Equal(
            [(1101, 3, 2), (1101, 4, 1)],
            ItemProto.MergedRewards(forHeroes).Select(r => (r.heroCfgId, r.heroStar, r.itemCnt))
        );

        Bag.ResItemInfo(Stack(5, "EQ1302", 1));
        Bag.ResItemInfo(Stack(6, "EQ1302", 1));
        var forGear = new item.merge_result { item_type = "FR8001" };
        forGear.merge_list.Add(new item.merge_result.result { id = 5, cnt = 1 });
        // The ids are stack ids, resolved to EQ1302 through the bag, so the stacks must be stored
        // before the merge is read. The counts add up to 1 + 2 = 3.
        forGear.merge_list.Add(new item.merge_result.result { id = 6, cnt = 2 });
        var gear = Assert.Single(ItemProto.MergedRewards(forGear));
        Assert.Equal(("EQ1302", 3), (gear.itemCfgId, gear.itemCnt));
        Assert.Empty(ItemProto.MergedRewards(new item.merge_result { item_type = "FR8001" }));
    }

    [Fact]
    public void A_grant_becomes_entries_summed_by_id_then_one_per_hero_and_star_counting_its_copies()
    {
        var grant = new reward.result { mod_name = "task" };
        grant.res.Add(new reward.result.res_pair { res = "gold", cnt = 100 });
        grant.items.Add(new reward.result.item_pair { itype = "EX1036", cnt = 2 });
        grant.res.Add(new reward.result.res_pair { res = "gold", cnt = 100 });
        // Gold also arrives as an item here and joins the resource entry: 100 + 100 + 5 = 205.
        // Summing goes by id, whichever list the entry came from.
        grant.items.Add(new reward.result.item_pair { itype = "gold", cnt = 5 });
        grant.heros.Add(new reward.result.hero_pair { hid = 1101, star = 5 });
        grant.heros.Add(new reward.result.hero_pair { hid = 1101, star = 5 });
        grant.heros.Add(new reward.result.hero_pair { hid = 1101, star = 6 });
        Assert.Equal(
            [("gold", 205, 0, 0), ("EX1036", 2, 0, 0), ("", 2, 1101, 5), ("", 1, 1101, 6)],
            RewardItem.FromResult(grant).Select(r => (r.itemCfgId, r.itemCnt, r.heroCfgId, r.heroStar))
        );
    }
}

[Collection("App")]
public sealed class ItemExpiryTests : IDisposable
{
    readonly AppWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Expiry_is_read_as_utc_against_the_server_clock()
    {
        var seconds = (int)AppWorld.kStart.ToUnixTimeSeconds();
        _ = _w.Timers;
        TimeMgr.instance.InitTime(seconds);
        // The table text is a row of column names, a row of types, then tab-separated data. The
        // expiry carries no time zone, so the one hour left holds only if it is read as UTC.
        // EX9002 has an empty expiry, which gives false and a zero span.
        _w.LoadTables(
            AppWorld.Table("Expendable", "id\texpire", "str\tstr", "EX9001\t2026-03-14 13:00:00", "EX9002\t")
        );
        Assert.True(ItemData.GetConsumeExpire("EX9001", out var left));
        Assert.Equal(TimeSpan.FromHours(1), left);
        Assert.False(ItemData.GetConsumeExpire("EX9002", out var none));
        Assert.Equal(TimeSpan.Zero, none);
    }
}
