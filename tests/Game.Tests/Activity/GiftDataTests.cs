/*
 * Feeds ActivityData with offer, gift, exchange and month task messages and checks the lists,
 * dictionaries and red dots it derives from them. The constructor builds an AppWorld, loads the
 * tables that give names, icons, modules and task types, and records eight events with their
 * arguments in _fired. Small builders make the messages, and Data fetches the instance from
 * AppContext on each use. The event log is not cleared inside a test, so each Count is a running
 * total since the constructor and depends on the calls before it.
 */
using Dustwell.Game.Activity;
using Dustwell.Game.App;
using Dustwell.Game.Tests.App;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Activity;

/// <summary>
/// The goods the event panel sells and the month program, as the data keeps them: offers and the gift tab, the weekly
/// and monthly goods, purchase bookkeeping, exchange lists by module, and the month tasks' statuses and red dots.
/// </summary>
[Collection("App")]
public sealed class GiftDataTests : IDisposable
{
    readonly AppWorld _app = new();
    readonly List<(EventDefines Evt, LogicEventArgs? Args)> _fired = [];

    public GiftDataTests()
    {
        _ = _app.Timers;
        // The module column of InfoActivity decides where an exchange list goes, and taskType in
        // ActivityMonthTaskPool decides a task's month type. Task ids 10, 20 and 30 share type 2,
        // 1 and 2 share type 1, and 40, 50 and 60 have types 4, 5 and 3.
        _app.LoadTables(
            AppWorld.Table(
                "InfoActivity",
                "id\tpriority\tnewType\tmodule",
                "str\tint\tint\tstr",
                "x1\t1\t0\tguaji_exchange",
                "d1\t2\t0\tguaji_diamond",
                "s1\t3\t0\tscore",
                "p1\t4\t0\tguaji_gift"
            ),
            AppWorld.Table(
                "WeekMonth",
                "id\tgift_type\tvipexp\treward\tlimitedcnt\tsequence",
                "str\tstr\tint\tstr\tint\tint",
                "w2\tweek\t1\tr\t3\t1",
                "w1\tweek\t1\tr\t3\t1",
                "m1\tmonth\t1\tr\t3\t1"
            ),
            AppWorld.Table(
                "WeekMonthInfo",
                "id\tnameKey\ticon",
                "str\tstr\tstr",
                "week\tgw\tw.png",
                "month\tgm\tm.png"
            ),
            AppWorld.Table("LimitedOffer", "id\tnameKey\ticon", "str\tstr\tstr", "o1\tno1\to.png"),
            AppWorld.Table(
                "ActivityMonthTaskPool",
                "id\ttaskType",
                "int\tint",
                "10\t2",
                "20\t2",
                "30\t2",
                "1\t1",
                "2\t1",
                "40\t4",
                "50\t5",
                "60\t3"
            ),
            AppWorld.Table(
                "ActivityMonthInfo",
                "id\ticon\tnameKey",
                "int\tstr\tstr",
                "1\ti1\tn1",
                "2\ti2\tn2",
                "3\ti3\tn3",
                "4\ti4\tn4",
                "5\ti5\tn5"
            )
        );
        // The arguments are kept with the event because one test reads the goods id from them.
        foreach (
            var e in (EventDefines[])
                [
                    EventDefines.RedActivityItemChange,
                    EventDefines.AddLimitedOffer,
                    EventDefines.ActivityFirstRecv,
                    EventDefines.Drops,
                    EventDefines.DropsItem,
                    EventDefines.SupplyBoxs,
                    EventDefines.DropGiftItem,
                    EventDefines.ActivityMonthReward,
                ]
        )
            GFunc.AddEvtListener(e, args => _fired.Add((e, args)));
    }

    public void Dispose() => _app.Dispose();

    static ActivityData Data => AppContext.instance.dataMgr.GetData<ActivityData>();

    int Count(EventDefines evt) => _fired.Count(f => f.Evt == evt);

    static limited_offer.res_new_offer.offer_info Offer(string id, int left, int end) =>
        new()
        {
            id = id,
            left_cnt = left,
            end_time = end,
        };

    /// <summary>
    /// Goods arrive nested under week or month, each with 3 copies left, while ActivityData also
    /// finds them directly by goods id in _weekMonGift.
    /// </summary>
    static gift_weekmonth.res_list Gifts(params (string Id, int End, string[] Goods)[] gifts)
    {
        var list = new gift_weekmonth.res_list();
        foreach (var (id, end, goods) in gifts)
        {
            var gift = new gift_weekmonth.gift_info { id = id, end_time = end };
            foreach (var g in goods)
                gift.item_list.Add(new gift_weekmonth.item_info { id = g, left_cnt = 3 });
            list.gift_list.Add(gift);
        }
        return list;
    }

    // ---- offers and the gift tab ----------------------------------------------------------------------------------

    [Fact]
    public void Offers_order_by_end_count_down_purchases_and_leave_with_their_tab_entry()
    {
        // With no offers the least end time is 0. Later it is the smallest end held, 900 of 1000
        // and 900.
        Assert.Equal(0, Data.GetLeastTiem());
        Data.SetLimitedOffer(Offer("o1", 2, 1000));
        Data.SetLimitedOffer(Offer("o2", 1, 900));
        Assert.Equal(["o2", "o1"], Data.GetAllLimitedOffer().Select(o => o.id));
        Assert.Equal(900, Data.GetLeastTiem());
        Assert.Equal("no1", Data._limitedGift["o1"].nameKey);
        Assert.Equal("Assets/Res/UI/EventTabIcon/o.png", Data._limitedGift["o1"].icon);
        // o2 has no LimitedOffer row, so its icon is the folder path alone; the offer and its tab
        // entry are kept all the same.
        Assert.Equal("Assets/Res/UI/EventTabIcon/", Data._limitedGift["o2"].icon);

        // o1 goes from 2 copies to 1 and stays. The zero count below also shows that neither this
        // nor the two SetLimitedOffer calls fired AddLimitedOffer.
        Data.DecreaseBuyTime("o1");
        Assert.Equal(1, Data._limitedOffer["o1"].left_cnt);
        Assert.Equal(0, Count(EventDefines.AddLimitedOffer));
        // The last copy is sold, so the offer leaves both _limitedOffer and _limitedGift, and
        // AddLimitedOffer fires for the removal. The two dictionaries must lose the entry
        // together, or the tab would list an offer that is gone.
        Data.DecreaseBuyTime("o2");
        Assert.False(Data._limitedOffer.ContainsKey("o2"));
        Assert.False(Data._limitedGift.ContainsKey("o2"));
        Assert.Equal(1, Count(EventDefines.AddLimitedOffer));

        // Deleting an id that is not held removes nothing but still fires the event, raising the
        // total to 2. A purchase of an unknown id leaves o1 in place.
        Data.DeleteSingleLimitedOffer("week");
        Assert.Equal(2, Count(EventDefines.AddLimitedOffer));
        Data.DecreaseBuyTime("unknown");
        Assert.Single(Data._limitedOffer);
    }

    [Fact]
    public void Expired_offers_go_at_their_end_second_and_the_rest_stay()
    {
        // The clock has to be set first, because expiry compares with it. At 1000 an offer ending
        // at 1000 is already over, and one ending at 1001 stays.
        TimeMgr.instance.InitTime(1000);
        Data.SetLimitedOffer(Offer("a", 1, 1000));
        Data.SetLimitedOffer(Offer("b", 1, 1001));
        Data.DeleteExpiredLimitedOffer();
        Assert.Equal(["b"], Data._limitedOffer.Keys);
        Assert.Equal(["b"], Data._limitedGift.Keys);
    }

    [Fact]
    public void The_gift_tab_lists_monthly_then_weekly_then_offers_and_drops_what_a_list_leaves_out()
    {
        // The messages come in the reverse of the expected order, offer first and month last, and
        // the end times (3000, 2000, 5000) are not sorted either, so the order has to come from
        // the gift kind.
        Data.SetLimitedOffer(Offer("o1", 1, 5000));
        Data.SetWeekMonGift(Gifts(("week", 2000, ["w1", "w2"]), ("month", 3000, ["m1"])));
        Assert.Equal(
            [(GiftType.MonthGift, "month"), (GiftType.WeekGift, "week"), (GiftType.LimitedGift, "o1")],
            Data.GetGiftList().Select(g => (g.type, g.giftId))
        );
        Assert.Equal("gw", Data._limitedGift["week"].nameKey);
        Assert.Equal(["w1", "w2"], Data.GetWeekMonGift(GiftType.WeekGift).Select(g => g.id));
        Assert.Equal(["m1"], Data.GetWeekMonGift(GiftType.MonthGift).Select(g => g.id));

        // The month's sale ended: the next list leaves it out, and its goods can no longer be bought.
        Data.SetWeekMonGift(Gifts(("week", 2000, ["w1"])));
        // A new list replaces the weekly and monthly entries as a whole, down to single goods: w2
        // is gone too. The offer o1 came by another message and is not touched.
        Assert.Equal(["week", "o1"], Data.GetGiftList().Select(g => g.giftId));
        Assert.Empty(Data.GetWeekMonGift(GiftType.MonthGift));
        Assert.Equal(["w1"], Data.GetWeekMonGift(GiftType.WeekGift).Select(g => g.id));
    }

    [Fact]
    public void Purchases_lower_the_copies_as_each_kind_says()
    {
        // w1 starts at 3 copies and ends at 2; an id that is not held is ignored.
        Data.SetWeekMonGift(Gifts(("week", 2000, ["w1"])));
        Data.BuySuccessWeekMonGift("w1");
        Data.BuySuccessWeekMonGift("nothing");
        Assert.Equal(2, Data._weekMonGift["w1"].left_cnt);

        // Two records share the id a. For these goods a purchase lowers both, 2 to 1 and 5 to 4.
        var goods = new activity_gift.res_gift_info { id = "g" };
        goods.item_list.Add(new activity_gift.item_info { id = "a", left_cnt = 2 });
        goods.item_list.Add(new activity_gift.item_info { id = "a", left_cnt = 5 });
        Data.ResActGift(goods);
        Data.BuySuccessActGift("a");
        Assert.Equal([1, 4], Data._itemInfos.Select(i => i.left_cnt));

        // Gift packs follow another rule: they are sorted by id on arrival, and of two packs named
        // a only the first is lowered, giving 1 and 2.
        var packs = new activity_gift_pack.res_gift_info { id = "p1" };
        foreach (var id in (string[])["b", "a", "c", "a"])
            packs.item_list.Add(new activity_gift_pack.item_info { id = id, left_cnt = 2 });
        Data.ResGiftInfo(packs);
        Assert.Equal(["a", "a", "b", "c"], Data._dropGifts.Select(p => p.id));
        Data.GiftBuySuccess("a");
        Data.GiftBuySuccess("zzz");
        Assert.Equal([1, 2], Data._dropGifts.Where(p => p.id == "a").Select(p => p.left_cnt));
        // The purchase of zzz matched nothing, so the only DropGiftItem is the one for a.
        var told = Assert.Single(_fired, f => f.Evt == EventDefines.DropGiftItem);
        Assert.Equal("a", ((DropsArgs)told.Args!)._id);
    }

    // ---- exchanges -------------------------------------------------------------------------------------------------

    static activity_exchange.res_list_info Exchange(string activity, params string[] goods)
    {
        var msg = new activity_exchange.res_list_info { id = activity };
        foreach (var g in goods)
            msg.shop_list.Add(new activity_exchange.shop_info { id = g });
        return msg;
    }

    [Fact]
    public void Exchange_lists_go_by_the_activity_module_and_the_first_entry_draws_its_page()
    {
        // x1 is the only listed activity and so the first entry. That is why its exchange list,
        // and none of the later ones, fires ActivityFirstRecv.
        Data.ResTimeLimitedActivity(
            new activity.res_time_limited_activity
            {
                activities =
                {
                    new activity.list_info { id = "x1", closetime = 9 },
                },
            }
        );
        Data.ResListInfo(Exchange("x1", "b", "a", "c"));
        Assert.Equal(["a", "b", "c"], Data._drops.Select(d => d.id));
        Assert.Equal(1, Count(EventDefines.ActivityFirstRecv));

        // d1 is not in the activity list, yet its goods are stored: the module comes from the
        // InfoActivity row, and guaji_diamond leads to _supplyBoxs instead of _drops.
        Data.ResListInfo(Exchange("d1", "z", "y"));
        Assert.Equal(["y", "z"], Data._supplyBoxs.Select(d => d.id));
        Data.ResListInfo(Exchange("s1", "q"));
        Data.ResListInfo(Exchange("unknown", "q"));
        // Four lists have been received and Drops has fired three times. The lists for s1, with
        // module score, and for an id without a row must leave the stored drops as they were.
        Assert.Equal(3, Count(EventDefines.Drops));
        Assert.Equal(["a", "b", "c"], Data._drops.Select(d => d.id));
        Assert.Equal(1, Count(EventDefines.ActivityFirstRecv));

        // Puts the id a into both lists, so one exchange reply has to update both. The new entry
        // is added at the end, which is why it is read back with ^1.
        Data._supplyBoxs.Add(new activity_exchange.shop_info { id = "a" });
        Data.ResExchange(new activity_exchange.res_exchange { id = "a", buy_cnt = 4 });
        Data.ResExchange(new activity_exchange.res_exchange { id = "none", buy_cnt = 4 });
        Assert.Equal(4, Data._drops[0].buy_cnt);
        Assert.Equal(4, Data._supplyBoxs[^1].buy_cnt);
        // One event for each list that held a; the reply for none matched nothing and fired
        // neither.
        Assert.Equal(1, Count(EventDefines.DropsItem));
        Assert.Equal(1, Count(EventDefines.SupplyBoxs));
    }

    // ---- the month program -----------------------------------------------------------------------------------------

    static activity_month.task_info Task(
        int id,
        int progress,
        int total,
        bool normal = false,
        bool privilege = false
    ) =>
        new()
        {
            miss_id = id,
            progress = progress,
            total = total,
            complete_reward = normal,
            privilege_reward = privilege,
        };

    /// <summary>
    /// Each call passes the whole task list, so a second call within a test replaces what the first
    /// one stored.
    /// </summary>
    static void Month(bool privilege, params activity_month.task_info[] tasks)
    {
        var info = new activity_month.res_info { end_time = 7000, is_privilege = privilege };
        info.task_list.AddRange(tasks);
        Data.ReceiveActivityMonthList(info);
    }

    [Fact]
    public void Month_types_come_in_type_order_with_their_tasks_by_id_and_unknown_tasks_are_left_out()
    {
        // The tasks are sent out of order on purpose. 50, 10 and 1 bring in types 5, 2 and 1,
        // which must come back as 1, 2, 5, and 999 is not in the pool, so it is dropped although
        // its progress is complete.
        Month(false, Task(50, 0, 1), Task(30, 0, 1), Task(10, 0, 1), Task(20, 0, 1), Task(1, 0, 1), Task(999, 1, 1));
        var types = Data.GetActivityMonthTypes();
        Assert.Equal(
            [ActivityMonthType.Vip, ActivityMonthType.Arena, ActivityMonthType.Explore],
            types.Select(t => t.amType)
        );
        // The icon joins the folder path with i2 from row 2 of ActivityMonthInfo, and the end time
        // is the one of the message, shared by its types.
        Assert.Equal(
            ("Assets/Res/UI/EventTabIcon/i2", "n2", 7000),
            (types[1].icon, types[1].nameKey, types[1].endTime)
        );
        Assert.Equal(
            [10, 20, 30],
            Data.GetActivityMonthMissons(ActivityMonthType.Arena)!.Select(m => m.taskInfo.miss_id)
        );
        // A type with no tasks in the message gives null, not an empty list. Task 60 is in the
        // pool but was not sent, so it is unknown as well.
        Assert.Null(Data.GetActivityMonthMissons(ActivityMonthType.Bar));
        Assert.Null(Data.GetActivityMonthMisson(60));

        // An empty list clears the types and the red dot, while the privilege flag is still taken
        // from the message.
        Month(true);
        Assert.Empty(Data.GetActivityMonthTypes());
        Assert.True(Data.IsActivityMonthPrivilege());
        Assert.False(Data.HaveMonthMissonsRed());
    }

    /// <summary>
    /// Short progress gives UnCompleted, and full progress with the normal reward open gives
    /// Completed. After that the type matters: with both claimed and no privilege, task 10 is
    /// Delivered but task 1 stays Continue. Continue is red only while the privilege is held and
    /// its reward is open, and Completed is red for task 10 but not for task 40.
    /// </summary>
    public static TheoryData<int, int, int, bool, bool, bool, AmMissionStatus, bool> Statuses =>
        new()
        {
            // task, progress, total, normal claimed, privilege claimed, privilege held => status, red
            { 10, 3, 5, false, false, false, AmMissionStatus.UnCompleted, false },
            { 10, 5, 5, false, false, false, AmMissionStatus.Completed, true },
            { 10, 5, 5, true, true, false, AmMissionStatus.Delivered, false },
            { 1, 1, 1, true, false, false, AmMissionStatus.Continue, false },
            { 1, 1, 1, true, false, true, AmMissionStatus.Continue, true },
            { 1, 1, 1, true, true, false, AmMissionStatus.Continue, false },
            { 1, 1, 1, true, true, true, AmMissionStatus.Delivered, false },
            { 40, 1, 1, false, false, true, AmMissionStatus.Completed, false },
        };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void A_tasks_status_and_dot_follow_progress_claims_and_the_privilege(
        int id,
        int progress,
        int total,
        bool normal,
        bool privilege,
        bool held,
        AmMissionStatus status,
        bool red
    )
    {
        Month(held, Task(id, progress, total, normal, privilege));
        Assert.Equal(status, Data.GetActivityMonthMisson(id)!.status);
        // Only one task is held, so the dot over the whole month and the dot of its type must
        // agree.
        Assert.Equal(red, Data.HaveMonthMissonsRed());
        Assert.Equal(red, Data.HaveSingleMonthMissonsRed(ActivityData.MonthTaskType(id)));
    }

    [Fact]
    public void A_task_update_changes_the_held_record_in_place_and_the_privilege_turns_a_continue_red()
    {
        Month(false, Task(1, 0, 1), Task(10, 0, 5));
        // Holds on to the record itself, so the check after the update can tell a change in place
        // from a replacement.
        var record = Data._activityMonthDic[ActivityMonthType.Vip][0];
        Data.UpdateTaskInfo(
            new activity_month.res_update_task
            {
                miss_id = 1,
                progress = 1,
                total = 1,
                complete_reward = true,
            }
        );
        Assert.Same(record, Data._activityMonthDic[ActivityMonthType.Vip][0]);
        Assert.True(record.complete_reward);
        // Task 1 is now done with its normal reward claimed. Without the privilege there is
        // nothing to collect, so there is no dot; gaining it opens the second reward and turns the
        // dot on with no further task update.
        Assert.False(Data.HaveSingleMonthMissonsRed(ActivityMonthType.Vip));
        Data.UpdatePrivilege(true);
        Assert.True(Data.HaveSingleMonthMissonsRed(ActivityMonthType.Vip));

        int before = Count(EventDefines.RedActivityItemChange);
        // Neither task was in the month list. Task 20 shares its type with the held task 10, while
        // nothing of task 50's type is held. Together they fire exactly one more event, and
        // neither is added as a new record.
        Data.UpdateTaskInfo(new activity_month.res_update_task { miss_id = 20, progress = 9 });
        Data.UpdateTaskInfo(new activity_month.res_update_task { miss_id = 50, progress = 9 });
        Assert.Equal(before + 1, Count(EventDefines.RedActivityItemChange));
        Assert.Single(Data._activityMonthDic[ActivityMonthType.Arena]);
    }
}
