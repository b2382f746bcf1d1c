/*
 * Drives ActivityData with hand-made server replies and checks its lists, claim marks, outgoing
 * requests and events. The constructor loads a small InfoActivity table, replaces the network
 * sender with one that fills _sent, and records chosen events in _fired in the order they arrive.
 * Tests then call the Res methods as the server's answers and the Req methods as the player's
 * actions. Many clear _fired after their set-up, so that only the events of the step under test
 * are compared. xunit makes a new instance for each test, so each starts with its own AppWorld and
 * empty records.
 */
using Dustwell.Game.Activity;
using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Tests.App;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Activity;

/// <summary>
/// The activity list: priority order, the new-player kind, claim marks kept, pruned and recomputed by module, the
/// daily marks, and the mission activities' states, claims and ranks with the events the panels redraw on.
/// </summary>
[Collection("App")]
public sealed class ActivityDataTests : IDisposable
{
    readonly AppWorld _app = new();
    readonly List<string> _fired = [];
    readonly List<object> _sent = [];

    public ActivityDataTests()
    {
        _ = _app.Timers;
        // Rows are out of priority order on purpose; sorted, they run a1, a3, n2, a5, n1, g1, x1.
        // The module column decides how a claim mark is worked out, and newType 1 or 2 makes an
        // entry a new-player one.
        _app.LoadTables(
            AppWorld.Table(
                "InfoActivity",
                "id\tpriority\tnewType\tmodule",
                "str\tint\tint\tstr",
                "a5\t5\t0\tmiracle",
                "a1\t1\t0\tdirect_recruit",
                "a3\t3\t0\tfishing",
                "n2\t4\t2\tscore",
                "n1\t6\t1\tscore",
                "g1\t7\t0\tactivity_gift",
                "x1\t8\t0\tguaji_exchange"
            )
        );
        ClientServices.current.send = (m, _) => _sent.Add(m);
        // Only these five events reach _fired. ActivityDataRecv is not among them, so the test
        // that needs it adds its own listener.
        foreach (
            var e in (EventDefines[])
                [
                    EventDefines.RedActivityItemChange,
                    EventDefines.EnterActivity,
                    EventDefines.ActivityFirstRecv,
                    EventDefines.ActivityReward,
                    EventDefines.ActivityRank,
                ]
        )
            GFunc.AddEvtListener(e, _ => _fired.Add(e.ToString()));
    }

    public void Dispose() => _app.Dispose();

    static ActivityData Data => AppContext.instance.dataMgr.GetData<ActivityData>();

    /// <summary>
    /// Keeps the ids in the order given, which plays the part of the server's order.
    /// </summary>
    static activity.res_time_limited_activity List(params string[] ids)
    {
        var msg = new activity.res_time_limited_activity();
        foreach (var id in ids)
            msg.activities.Add(new activity.list_info { id = id, closetime = 1000 });
        return msg;
    }

    /// <summary>
    /// In these tests status 1 is a mission whose reward can be claimed, 2 one not done yet and 3
    /// one already claimed.
    /// </summary>
    static activity_miss.activity_info Missions(string id, params (int Id, int Status)[] missions)
    {
        var info = new activity_miss.activity_info
        {
            id = id,
            round = 1,
            total_round = 3,
        };
        foreach (var (missId, status) in missions)
            info.list.Add(
                new activity_miss.miss_info
                {
                    miss_id = missId,
                    status = status,
                    total = 1,
                }
            );
        return info;
    }

    static IEnumerable<string> Ids => Data._baseList.Select(e => e.id);

    [Fact]
    public void The_list_follows_priority_whatever_the_server_order_and_drops_unknown_ids()
    {
        // "zz" has no row in the table, so it is dropped, while the others are put in priority
        // order.
        Data.ResTimeLimitedActivity(List("a5", "zz", "a1", "a3"));
        Assert.Equal(["a1", "a3", "a5"], Ids);
        Assert.Equal(["RedActivityItemChange", "EnterActivity"], _fired);
    }

    /// <summary>
    /// Display order decides, not the order received: n2 has priority 4 and n1 has 6, so n2 sets
    /// the kind in both of the first two cases. Entries with newType 0 are passed over.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a1", "n2", "n1" }, ActivityNewHandType.Previous)]
    [InlineData(new[] { "n1", "n2" }, ActivityNewHandType.Previous)]
    [InlineData(new[] { "a1", "n1" }, ActivityNewHandType.NewHand)]
    [InlineData(new[] { "a1", "a5" }, ActivityNewHandType.Normal)]
    public void The_first_new_player_entry_in_display_order_sets_the_kind(string[] ids, ActivityNewHandType kind)
    {
        Data.ResTimeLimitedActivity(List(ids));
        Assert.Equal(kind, Data.activityNewHandType);
    }

    [Fact]
    public void An_empty_list_clears_the_marks_says_only_that_and_keeps_the_kind()
    {
        Data.ResTimeLimitedActivity(List("n1"));
        Data.ResRedPoint(new activity.res_red_point { id = { "n1" } });
        _fired.Clear();
        // An empty answer raises the mark event but not EnterActivity, and it leaves the
        // new-player kind as the last list set it.
        Data.ResTimeLimitedActivity(List());
        Assert.Empty(Data._sortRedIds);
        Assert.Equal(ActivityNewHandType.NewHand, Data.activityNewHandType);
        Assert.Equal(["RedActivityItemChange"], _fired);
    }

    [Fact]
    public void Marks_of_unlisted_activities_stay_until_a_list_prunes_them()
    {
        // No list has come yet, so nothing can be pruned, and the repeated "a1" is kept once. The
        // list that follows drops a5, which it does not contain, and gives a3 no mark.
        Data.ResRedPoint(new activity.res_red_point { id = { "a1", "a5", "a1" } });
        Assert.Equal(2, Data._sortRedIds.Count);
        Data.ResTimeLimitedActivity(List("a1", "a3"));
        Assert.Equal(["a1"], Data._sortRedIds);
    }

    [Fact]
    public void The_request_empties_what_the_answer_brings_and_keeps_states_and_marks()
    {
        Data.ResTimeLimitedActivity(List("a1", "n1"));
        Data.ResActivityInfo(Missions("a1", (1, 1)));
        Data._sortRedIds.Add("a1");
        Data._allRanks.Add(new activity_miss.rank_info());
        // Sending the request already empties the list and the ranks and sets the kind back to
        // Normal, before any answer. Mission states and marks stay, and the weekly and monthly
        // gift list is asked for in the same call.
        Data.ReqTimeLimitedActivity();
        Assert.Empty(Data._baseList);
        Assert.Empty(Data._allRanks);
        Assert.Equal(ActivityNewHandType.Normal, Data.activityNewHandType);
        Assert.True(Data._activities.ContainsKey("a1"));
        Assert.Contains("a1", Data._sortRedIds);
        Assert.Equal(
            [typeof(activity.req_time_limited_activity), typeof(gift_weekmonth.req_list)],
            _sent.Select(m => m.GetType())
        );
    }

    /// <summary>
    /// A recruit activity keeps its mark only while a mission has status 1, the gift module loses
    /// it whatever the missions say, and the exchange module keeps it.
    /// </summary>
    [Theory]
    [InlineData("a1", true, true)]
    [InlineData("a1", false, false)]
    [InlineData("g1", true, false)]
    [InlineData("x1", true, true)]
    public void A_claim_mark_follows_the_module(string id, bool done, bool marked)
    {
        Data.ResTimeLimitedActivity(List("a1", "g1", "x1"));
        // The mark is set by hand first, so each case shows whether SetRedPoint removes it or
        // leaves it.
        Data._sortRedIds.Add(id);
        Data.ResActivityInfo(Missions("a1", (1, 3), (2, done ? 1 : 2)));
        _fired.Clear();
        Data.SetRedPoint(id);
        Assert.Equal(marked, Data._sortRedIds.Contains(id));
        // The event is raised once even when the mark did not change.
        Assert.Equal(["RedActivityItemChange"], _fired);
    }

    [Fact]
    public void A_mission_activity_whose_state_has_not_come_keeps_its_mark()
    {
        Data.ResRedPoint(new activity.res_red_point { id = { "a3" } });
        Data.SetRedPoint("a3");
        // An id without a table row must pass without an exception and leave the other marks
        // alone.
        Data.SetRedPoint("unknown");
        Assert.Contains("a3", Data._sortRedIds);
    }

    [Fact]
    public void Daily_marks_hold_until_the_page_is_seen_today_and_return_the_next_day()
    {
        // Ten seconds into day 100, at 86400 seconds a day. The later call moves the clock exactly
        // one day on, which brings the mark back.
        TimeMgr.instance.InitTime(86400 * 100 + 10);
        Data.ResTimeLimitedActivity(List("a1"));
        Assert.True(Data.IsDayFirstEnterLeftRedPoint());
        var red = AppContext.instance.dataMgr.GetData<RedData>();
        // The time a page was seen is stored under "activity_" plus the activity's id. With a1 the
        // only one listed, this single entry clears the daily mark.
        red.SetTimeRed("activity_a1", TimeMgr.instance.GetServerTime());
        Assert.False(Data.IsDayFirstEnterRedPoint());
        TimeMgr.instance.InitTime(86400 * 101 + 10);
        Assert.True(Data.IsDayFirstEnterLeftRedPoint());
    }

    [Fact]
    public void The_gift_list_goes_by_kind_keeping_the_order_within_a_kind()
    {
        Data._limitedGift["o1"] = new LimitedGift { giftId = "o1", type = GiftType.LimitedGift };
        Data._limitedGift["week"] = new LimitedGift { giftId = "week", type = GiftType.WeekGift };
        Data._limitedGift["o2"] = new LimitedGift { giftId = "o2", type = GiftType.LimitedGift };
        Data._limitedGift["month"] = new LimitedGift { giftId = "month", type = GiftType.MonthGift };
        // Month comes before week and week before limited gifts. o1 and o2 are of one kind and
        // keep the order they were added in, so the sort must not swap equal entries.
        Assert.Equal(["month", "week", "o1", "o2"], Data.GetGiftList().Select(g => g.giftId));
    }

    [Fact]
    public void A_module_is_open_while_an_activity_of_it_is_listed()
    {
        // The module is found through the listed activity's table row, so with no list it counts
        // as closed.
        Assert.False(Data.IsActivityOpen("direct_recruit"));
        Data.ResTimeLimitedActivity(List("a1"));
        Assert.True(Data.IsActivityOpen("direct_recruit"));
        Assert.False(Data.IsActivityOpen("advanced_recruit"));
    }

    [Fact]
    public void A_state_is_kept_by_mission_id_replaced_whole_and_only_the_first_entry_tells_the_panel()
    {
        // State that arrives before any list is stored but raises none of the recorded events.
        Data.ResActivityInfo(Missions("a1", (7, 2), (2, 2)));
        Assert.Empty(_fired);
        Data.ResTimeLimitedActivity(List("a1", "a3"));
        _fired.Clear();
        Data.ResActivityInfo(Missions("a3", (7, 2), (2, 2), (5, 2)));
        // The missions came as 7, 2, 5 and are kept sorted by id. Code that reads list[0] gets the
        // lowest id, not the first one sent.
        Assert.Equal([2, 5, 7], Data._activities["a3"].list.Select(m => m.miss_id));
        Assert.Empty(_fired);
        Data.ResActivityInfo(Missions("a1", (9, 2)));
        // The new reply held only mission 9, so 2 and 7 are gone: a reply replaces the state and
        // is not merged into it.
        Assert.Equal([9], Data._activities["a1"].list.Select(m => m.miss_id));
        Assert.Equal(["ActivityFirstRecv"], _fired);
    }

    [Fact]
    public void A_listed_activitys_data_tells_the_hub_which_activity_it_is_about_the_first_by_its_own_event_alone()
    {
        var about = new List<string>();
        GFunc.AddEvtListener(EventDefines.ActivityDataRecv, a => about.Add(((StringArgs)a!).str));
        // Sent before the list, so it must not appear in "about"; only the same reply after the
        // list does.
        Data.ResActivityInfo(Missions("a3", (1, 2)));
        Data.ResTimeLimitedActivity(List("a1", "a3"));
        _fired.Clear();
        Data.ResActivityInfo(Missions("a3", (1, 2)));
        Data.ResActivityInfo(Missions("gone", (1, 2)));
        Data.ResActivityInfo(Missions("a1", (1, 2)));
        // Three replies came after the list. a3 is listed but not first and is named by the event,
        // "gone" is not listed and raises nothing, and a1 is first and raises only
        // ActivityFirstRecv.
        Assert.Equal(["a3"], about);
        Assert.Equal(["ActivityFirstRecv"], _fired);
    }

    [Fact]
    public void A_claim_changes_nothing_until_granted_then_claims_that_mission_and_recomputes_the_mark()
    {
        Data.ResTimeLimitedActivity(List("a1"));
        Data.ResActivityInfo(Missions("a1", (5, 1), (6, 1)));
        Data.ReqGetReward("a1", 5);
        // The request only notes which claim is under way and sends it. The status stays 1 until
        // the server grants the reward.
        Assert.Equal(("a1", 5), (Data._id, Data._missId));
        Assert.Equal(1, Data._activities["a1"].list[0].status);
        var sent = Assert.IsType<activity_miss.req_get_reward>(_sent[^1]);
        Assert.Equal(("a1", 5), (sent.id, sent.miss_id));
        _fired.Clear();
        Data.ResGetReward(new activity_miss.res_get_reward { id = "a1", miss_id = 5 });
        Assert.Equal(3, Data._activities["a1"].list[0].status);
        // The reward event comes before the mark event, and listeners may depend on that order.
        Assert.Equal(["ActivityReward", "RedActivityItemChange"], _fired);
        // Mission 6 can still be claimed, so the activity stays marked; granting that one too
        // removes the mark.
        Assert.Contains("a1", Data._sortRedIds);
        Data.ResGetReward(new activity_miss.res_get_reward { id = "a1", miss_id = 6 });
        Assert.DoesNotContain("a1", Data._sortRedIds);
        // A grant for an activity without stored state must be ignored without an exception.
        Data.ResGetReward(new activity_miss.res_get_reward { id = "gone", miss_id = 6 });
    }

    [Fact]
    public void A_rank_reply_is_kept_whole()
    {
        var reply = new activity_miss.res_rank
        {
            id = "a1",
            closetime = 99,
            myrank = new activity_miss.rank_info
            {
                rank = 7,
                cnt = 3,
                name = "me",
            },
        };
        reply.all_rank.Add(
            new activity_miss.rank_info
            {
                rank = 1,
                cnt = 9,
                name = "x",
            }
        );
        Data.ResRank(reply);
        Assert.Equal(("a1", 99, 7), (Data._activityId, Data._rankCloseTime, Data._myRank!.rank));
        // The reply's own list is kept, not a copy, so changing the message afterwards would
        // change the stored ranks as well.
        Assert.Same(reply.all_rank, Data._allRanks);
        Assert.Equal(["ActivityRank"], _fired);
    }
}
