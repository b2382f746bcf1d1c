/*
 * Drives the event hub panel over the shipped tables and checks what the player sees and what is
 * sent. The constructor builds the client, records outgoing messages and sets the server clock to
 * 1_000_000, which the end times in the tests are counted from. A test opens the hub, hands it
 * server answers through the protocol handlers or the activity data, then taps nodes or fires
 * events as the server or the store would. Results are read from three places: the stored counts,
 * the nodes on screen and the recorded messages. The client's services and clock are process-wide,
 * so Dispose puts the clock back and releases what was built.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Activity;
using Dustwell.Game.App;
using Dustwell.Game.Reward;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.Item;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Activity;

/// <summary>
/// The event hub's gift tab from the shipped template and tables: a purchase counts the goods it ordered once, a
/// reward from elsewhere uses up nothing, the waiting notice ends on every outcome, an offer's count-down stops
/// when its page goes, and the hub's tick allocates nothing.
/// </summary>
[Collection("UI")]
public sealed class GiftPagesTests : IDisposable
{
    /// <summary>
    /// The interface is not started here because the constructor must first register the content,
    /// tables and text it is built from.
    /// </summary>
    readonly UIWorld _w = new(initUI: false);
    readonly BuiltContent _content = new();
    readonly PackagedBuiltinTemplates _builtins = new();
    readonly List<object> _sent = [];
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the time from before the
    /// test sets its own clock.
    /// </summary>
    readonly int _serverTime = TimeMgr.instance.GetServerTime();

    /// <summary>
    /// The order matters: the services and the launch settings come first, then tables and
    /// language, and only then the interface that reads them. The connecting notice is hidden at
    /// the end of the set-up, so that a later true from Waiting comes from the purchase under test.
    /// </summary>
    public GiftPagesTests()
    {
        ClientServices.current.objects = _content;
        ClientServices.current.widgets = new BuiltWidgets(_content);
        ClientServices.current.builtinTemplates = _builtins;
        AppContext.launch = new AppLaunch { builtinFolder = _content.BuiltinFolder, dataFolder = _w.Folder };
        _w.LoadTables(ShippedItemTables.Lines("item", "reward", "hero", "shop", "activity", "mission", "gift"));
        _w.Text.LoadBaseLang("en");
        _w.UI.Init();
        _w.UI.ShowNetConnectingUI(false);
        AppContext.instance.AddManager<SceneMgr>();
        // Nothing leaves the process: each message is kept in order, so a test can ask for the
        // last or the only one of a type.
        ClientServices.current.send = (message, _) => _sent.Add(message);
        TimeMgr.instance.InitTime(1_000_000);
    }

    /// <summary>
    /// Panels are released before the templates and content they were made from are disposed, and
    /// the world goes last.
    /// </summary>
    public void Dispose()
    {
        TimeMgr.instance.InitTime(_serverTime);
        _w.UI.ReleaseAllPanels();
        _builtins.Dispose();
        _content.Dispose();
        _w.Dispose();
    }

    static ActivityData Data => AppContext.instance.dataMgr.GetData<ActivityData>();

    /// <summary>
    /// Plays the server's answer with one monthly gift and one limited offer. The offer ends at
    /// 1_007_200, which is 7,200 seconds after the test clock's start, so its row first reads
    /// 02:00:00. The counts 5 and 2 are the ones the purchase tests count down from.
    /// </summary>
    static void Gifts()
    {
        var list = new gift_weekmonth.res_list();
        var month = new gift_weekmonth.gift_info { id = "month", end_time = 1_500_000 };
        month.item_list.Add(new gift_weekmonth.item_info { id = "month_1", left_cnt = 5 });
        list.gift_list.Add(month);
        GiftWeekmonthProto.ResList(list);
        Data.SetLimitedOffer(
            new limited_offer.res_new_offer.offer_info
            {
                id = "offer_gold1",
                left_cnt = 2,
                end_time = 1_007_200,
            }
        );
    }

    /// <summary>
    /// Returns the hub with the gift tab drawn from the answer in Gifts. The data has to be in
    /// before the tab is clicked, as the click draws from what is stored. In the left list the
    /// monthly gift is then row 0 and the offer row 1.
    /// </summary>
    PnlEventLogic OpenGiftTab()
    {
        var hub = _w.UI.ShowPanel<PnlEventLogic>(UIPanelID.Activity)!;
        _w.RunUntil(() => hub.isShow);
        _w.Frames(2);
        // The hub asks for the lists as it opens; the server's answer comes now.
        Gifts();
        hub.ClickGiftUpdata();
        _w.Frames(3);
        return hub;
    }

    /// <summary>
    /// Throws with the path when a node is missing, so a renamed template node fails by name and
    /// not as a null further on.
    /// </summary>
    Node At(UIBase panel, string path) => panel.mod!.Find(path) ?? throw new InvalidOperationException(path);

    /// <summary>
    /// False both when the notice panel does not exist and when it exists but is hidden.
    /// </summary>
    bool Waiting =>
        _w.UI.GetPanel<global::Dustwell.Game.Login.PnlNetConnectingLogic>(UIPanelID.NetConnecting) is { isShow: true };

    /// <summary>
    /// Chooses the offer as a player would, by its row in the left list, and needs the gift tab
    /// open. The final check makes sure the offer's page is the one shown before a test taps its
    /// buy button.
    /// </summary>
    void ShowOffer(PnlEventLogic hub)
    {
        var list = At(hub, "left/scrollRect/negoLeftParent").GetComponent<Game.UI.Widgets.DynamicList>()!;
        // Rows are filled over frames, so wait until the second one has data before looking for
        // it.
        _w.RunUntil(() => list.GetItemCount() > 0 && list.GetItemData(1) is not null);
        // The row is matched by the index in its data and not by the cell's position, since a cell
        // can show any row.
        for (int i = 0; i < list.GetItemCount(); i++)
            if (list.GetItemData(i) is { index: 1 })
                list.GetItem(i)!.itemBtn!.OnClick.Invoke();
        _w.Frames(2);
        Assert.True(At(hub, "negoRight/negoLimitedGift").ActiveSelf);
    }

    [Fact]
    public void An_offer_is_used_up_once_by_the_reward_of_its_own_payment_and_the_wait_ends()
    {
        var hub = OpenGiftTab();
        ShowOffer(hub);
        Assert.Equal("$1.99", At(hub, "negoRight/negoLimitedGift/btnBuy/textBuy").GetComponent<Text>()!.Value);

        // A reward from elsewhere, before this panel ordered anything, uses up nothing.
        GFunc.FireEvent(EventDefines.GetReward);
        Assert.Equal(2, Data._limitedOffer["offer_gold1"].left_cnt);

        // The order is sent and the notice appears, but the count stays at 2 until both the
        // payment and a reward have come.
        _w.Tap(At(hub, "negoRight/negoLimitedGift/btnBuy"));
        _w.Frames(2);
        Assert.Equal("offer_gold1", _sent.OfType<shop.req_vip_buy>().Last().goods_id);
        Assert.True(Waiting);
        // A reward before the payment went through is not this purchase's.
        GFunc.FireEvent(EventDefines.GetReward);
        Assert.Equal(2, Data._limitedOffer["offer_gold1"].left_cnt);
        // The payment lets the next reward count: the first takes the offer from 2 to 1, and the
        // second finds no purchase open and leaves it at 1.
        GFunc.FireEvent(EventDefines.PaymentSuccess);
        GFunc.FireEvent(EventDefines.GetReward);
        GFunc.FireEvent(EventDefines.GetReward);
        _w.Frames(2);
        Assert.Equal(1, Data._limitedOffer["offer_gold1"].left_cnt);
        Assert.False(Waiting);
        // The tab is drawn again from its first gift.
        Assert.True(At(hub, "negoRight/negoMonGift").ActiveSelf);
    }

    [Fact]
    public void The_offers_own_grant_ends_the_wait_before_the_stores_notice_comes_and_that_notice_counts_nothing_more()
    {
        var hub = OpenGiftTab();
        ShowOffer(hub);
        _w.Tap(At(hub, "negoRight/negoLimitedGift/btnBuy"));
        _w.Frames(2);
        Assert.True(Waiting);
        // Another feature's grant is not this purchase's; the offer's own is, whichever of it and the notice is first.
        GFunc.FireEvent(EventDefines.GetReward, new StringArgs("mission"));
        Assert.Equal(2, Data._limitedOffer["offer_gold1"].left_cnt);
        // A grant named as the limited offer's settles the purchase by itself, with no payment
        // event before it: the count goes from 2 to 1 and the notice closes.
        GFunc.FireEvent(EventDefines.GetReward, new StringArgs(RewardEnum.kLimitedOffer));
        _w.Frames(2);
        Assert.Equal(1, Data._limitedOffer["offer_gold1"].left_cnt);
        Assert.False(Waiting);
        // The late payment must not open the purchase again. If it did, the grant after it would
        // take the count from 1 to 0.
        GFunc.FireEvent(EventDefines.PaymentSuccess);
        GFunc.FireEvent(EventDefines.GetReward, new StringArgs(RewardEnum.kLimitedOffer));
        Assert.Equal(1, Data._limitedOffer["offer_gold1"].left_cnt);
    }

    [Fact]
    public void A_refusal_ends_the_wait_and_a_monthly_goods_is_counted_once_by_its_payment()
    {
        var hub = OpenGiftTab();
        ShowOffer(hub);
        _w.Tap(At(hub, "negoRight/negoLimitedGift/btnBuy"));
        _w.Frames(2);
        Assert.True(Waiting);
        // The server refuses the order with a tip.
        GFunc.FireEvent(EventDefines.ServerTips);
        _w.Frames(2);
        Assert.False(Waiting);

        // Draws the tab afresh, which brings back the monthly gift's page and its goods list.
        hub.ClickGiftUpdata();
        _w.Frames(3);
        var list = At(hub, "negoRight/negoGiftCom/scollList/negoGiftList").GetComponent<Game.UI.Widgets.DynamicList>()!;
        // Looks the row up on each call, because a redraw may put it in another cell. Null means
        // no cell shows it yet, which the wait below treats as not ready.
        Node? Row()
        {
            for (int i = 0; i < list.GetItemCount(); i++)
                if (list.GetItemData(i) is { index: 0 })
                    return list.GetItem(i)!.Node;
            return null;
        }
        _w.RunUntil(() => Row() is { ActiveSelf: true });
        Assert.Equal("5/5", Row()!.Find("txtLimitNum")!.GetComponent<Text>()!.Value);
        _w.Tap(Row()!.Find("buttBuy")!);
        _w.Frames(2);
        Assert.Equal("month_1", _sent.OfType<shop.req_vip_buy>().Last().goods_id);
        // Monthly goods are counted by the payment itself, with no reward needed. The second
        // payment event has no order behind it, so the count goes from 5 to 4 and not to 3.
        GFunc.FireEvent(EventDefines.PaymentSuccess);
        GFunc.FireEvent(EventDefines.PaymentSuccess);
        _w.Frames(2);
        Assert.Equal(4, Data._weekMonGift["month_1"].left_cnt);
        Assert.Equal("4/5", Row()!.Find("txtLimitNum")!.GetComponent<Text>()!.Value);
        // The refused offer order must leave nothing behind that the monthly payment could settle,
        // so its count is still 2.
        Assert.Equal(2, Data._limitedOffer["offer_gold1"].left_cnt);
    }

    /// <summary>
    /// The hub's one-second tick redraws every row in view and the page's countdown: within a second it allocates
    /// nothing, and a second later it writes only the times that moved.
    /// </summary>
    [Fact]
    public void The_tick_allocates_nothing_while_the_seconds_stand_and_writes_the_times_that_moved()
    {
        var hub = OpenGiftTab();
        var list = At(hub, "left/scrollRect/negoLeftParent").GetComponent<Game.UI.Widgets.DynamicList>()!;
        _w.RunUntil(() => list.GetItemData(1) is not null);
        // Finds the offer row's time text anew, and throws when no cell shows the row so that the
        // test cannot pass on a missing one.
        Text OfferTime()
        {
            for (int i = 0; i < list.GetItemCount(); i++)
                if (list.GetItemData(i) is { index: 1 })
                    return list.GetItem(i)!.Node.Find("textTime")!.GetComponent<Text>()!;
            throw new InvalidOperationException("no offer row");
        }
        Assert.Equal("02:00:00", OfferTime().Value);
        Assert.Equal(0, TickBytes(hub));

        // Moves the measurement to the event tab: the first activity closes 3,600 seconds after
        // the clock's start, so both its row and its page have a countdown to tick.
        var activities = new activity.res_time_limited_activity();
        activities.activities.Add(new activity.list_info { id = "act_miracle", closetime = 1_003_600 });
        activities.activities.Add(new activity.list_info { id = "act_direct", closetime = 1_007_200 });
        Data.ResTimeLimitedActivity(activities);
        Data.ResActivityInfo(new activity_miss.activity_info { id = "act_miracle", closetime = 1_003_600 });
        _w.Tap(At(hub, "up/negoEvent"));
        _w.Frames(3);
        Assert.Equal("act_miracle", hub.activityId);
        Assert.Equal(0, TickBytes(hub));

        // One second on, 3,600 seconds left become 3,599, or 00:59:59. The new text may allocate,
        // so this update runs outside the measurement.
        TimeMgr.instance.InitTime(1_000_001);
        hub.Update();
        Assert.Equal("00:59:59", hub.pages.First(p => p.Serves("miracle")).countdown!.Value);
        Assert.Equal(0, TickBytes(hub));
    }

    /// <summary>
    /// The first activity's data draws its page once, and it is told seen once; a later activity's data draws
    /// nothing while another is chosen.
    /// </summary>
    [Fact]
    public void The_first_activitys_data_draws_its_page_once()
    {
        var hub = _w.UI.ShowPanel<PnlEventLogic>(UIPanelID.Activity)!;
        _w.RunUntil(() => hub.isShow);
        _w.Frames(2);
        var activities = new activity.res_time_limited_activity();
        activities.activities.Add(new activity.list_info { id = "act_miracle", closetime = 1_003_600 });
        activities.activities.Add(new activity.list_info { id = "act_direct", closetime = 1_007_200 });
        Data.ResTimeLimitedActivity(activities);
        _w.Frames(2);
        // Drops what was sent while opening, so that the check below sees only the messages caused
        // by the two answers that follow.
        _sent.Clear();
        Data.ResActivityInfo(new activity_miss.activity_info { id = "act_miracle", closetime = 1_003_600 });
        Data.ResActivityInfo(new activity_miss.activity_info { id = "act_direct", closetime = 1_007_200 });
        _w.Frames(2);
        Assert.Equal("act_miracle", hub.activityId);
        // Comparing the whole sequence proves two things at once: the first activity is reported
        // exactly once, and the second not at all.
        Assert.Equal(["activity_act_miracle"], _sent.OfType<red.req_into_wanfa>().Select(m => m.mod));
        Assert.True(At(hub, "negoRight/negoGodTrace").ActiveSelf);
    }

    /// <summary>A bag change or the same list again leaves the left list where the player scrolled it; another tab starts at the top.</summary>
    [Fact]
    public void The_left_list_stays_where_it_was_scrolled_when_its_rows_are_drawn_again()
    {
        var hub = _w.UI.ShowPanel<PnlEventLogic>(UIPanelID.Activity)!;
        _w.RunUntil(() => hub.isShow);
        _w.Frames(2);
        // Ten rows make the list taller than its view; with fewer there might be nothing to
        // scroll.
        string[] ids =
        [
            "act_miracle",
            "act_direct",
            "act_advanced",
            "act_fishing",
            "act_legend_equip",
            "act_hunshi",
            "act_gift",
            "act_exchange",
            "act_drop_gift",
            "act_supply_box",
        ];
        ActivityList(ids);
        _w.Frames(3);
        var scroll = At(hub, "left/scrollRect").GetComponent<Engine.UI.ScrollRect>()!;
        // Zero is the bottom of the scroll range. The check that the content moved by more than
        // 100 keeps the later comparison from passing on a list that never left the top.
        scroll.VerticalNormalizedPosition = 0;
        _w.Frames(2);
        var scrolled = scroll.ContentPosition;
        Assert.True(scrolled.Y > 100, $"the list did not scroll: {scrolled}");

        // Both causes of a redraw are set off together, and the position must match exactly
        // afterwards.
        GFunc.FireEvent(EventDefines.ItemChange);
        ActivityList(ids);
        _w.Frames(2);
        Assert.Equal(scrolled, scroll.ContentPosition);

        // Changing to the gift tab fills the same list with other rows, so the old position no
        // longer applies and it returns to the top.
        Gifts();
        hub.ClickGiftUpdata();
        _w.Frames(2);
        Assert.Equal(0, scroll.ContentPosition.Y, 1);
    }

    static void ActivityList(string[] ids)
    {
        var list = new activity.res_time_limited_activity();
        foreach (var id in ids)
            list.activities.Add(new activity.list_info { id = id, closetime = 1_003_600 });
        Data.ResTimeLimitedActivity(list);
    }

    /// <summary>
    /// Returns the bytes allocated by five updates in a row. One update runs before counting
    /// starts, to take first-use allocations and any time text that is due. The counter covers this
    /// thread only, so the updates are called directly and no frame runs in between.
    /// </summary>
    static long TickBytes(PnlEventLogic hub)
    {
        hub.Update();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
            hub.Update();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void The_offer_count_down_stops_when_another_tab_shows_and_never_pulls_the_player_back()
    {
        var hub = OpenGiftTab();
        ShowOffer(hub);
        _w.Tap(At(hub, "up/negoEvent"));
        _w.Frames(2);
        Assert.Equal(ActivityTab.Event, hub.nowPage);
        // Past the offer's end: the Event tab stays.
        TimeMgr.instance.InitTime(1_007_300);
        _w.Run(3);
        Assert.Equal(ActivityTab.Event, hub.nowPage);
    }
}
