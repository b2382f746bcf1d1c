/*
 * Covers the paid offers from the server message down to the tapped button. Messages enter through
 * the LimitedOfferProto and RechargeOfferProto handlers, which update TimePackageData and
 * ActivityData, and the time-package panel builds its pages from those. The constructor sets up
 * the built content, the tables and the recording send function, and fixes the server clock at
 * 1000000, against which offer end times are measured. Since replies do not come by themselves, a
 * test plays the server by calling a handler or one of the panel's update methods. The data and
 * the clock are reached through statics, so the tests share the UI collection and Dispose sets the
 * clock back.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Activity;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.Shop;
using Dustwell.Game.Tests.Item;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Shop;

/// <summary>
/// The paid offers on the client: the counts and packs the server sends, the shortfall hook, and the time-package
/// panel drawn from the shipped template and tables, tapped as a player taps it.
/// </summary>
[Collection("UI")]
public sealed class TimePackageTests : IDisposable
{
    readonly UIWorld _w = new(initUI: false);
    readonly BuiltContent _content = new();
    readonly PackagedBuiltinTemplates _builtins = new();
    /// <summary>
    /// Messages in the order sent. Many tests use Single on it, so a request sent twice fails them
    /// as surely as one not sent.
    /// </summary>
    readonly List<object> _sent = [];
    readonly List<EventDefines> _events = [];
    /// <summary>
    /// Read by a field initializer, which runs before the constructor body replaces the clock, so
    /// Dispose has the earlier time to return to.
    /// </summary>
    readonly int _serverTime = TimeMgr.instance.GetServerTime();

    public TimePackageTests()
    {
        ClientServices.current.objects = _content;
        ClientServices.current.widgets = new BuiltWidgets(_content);
        ClientServices.current.builtinTemplates = _builtins;
        AppContext.launch = new AppLaunch { builtinFolder = _content.BuiltinFolder, dataFolder = _w.Folder };
        _w.LoadTables(ShippedItemTables.Lines("item", "reward", "hero", "building", "shop", "gift"));
        // The tests compare shown texts such as "Receive", so the language is fixed.
        _w.Text.LoadBaseLang("en");
        _w.UI.Init();
        _w.UI.ShowNetConnectingUI(false);
        AppContext.instance.AddManager<SceneMgr>();
        ClientServices.current.send = (message, _) => _sent.Add(message);
        // Each pass of the loop has its own evt, so each listener records the event it was
        // registered for.
        foreach (var evt in (EventDefines[])[EventDefines.RedFixedPack, EventDefines.AddLimitedOffer])
            GFunc.AddEvtListener(evt, _ => _events.Add(evt));
        TimeMgr.instance.InitTime(1_000_000);
    }

    public void Dispose()
    {
        // The clock outlives this instance, so it is restored for the tests that follow. The
        // panels are then released before the templates and content they were built from.
        TimeMgr.instance.InitTime(_serverTime);
        _w.UI.ReleaseAllPanels();
        _builtins.Dispose();
        _content.Dispose();
        _w.Dispose();
    }

    static TimePackageData Packages => AppContext.instance.dataMgr.GetData<TimePackageData>();

    static ActivityData Activity => AppContext.instance.dataMgr.GetData<ActivityData>();

    /// <summary>
    /// The default end lies 7200 seconds, two hours, after the fixed clock. Tests pass other ends
    /// to order offers or to have one that is already over.
    /// </summary>
    static limited_offer.res_new_offer.offer_info Offer(string id, int left = 1, int end = 1_007_200) =>
        new()
        {
            id = id,
            left_cnt = left,
            end_time = end,
        };

    /// <summary>
    /// Goes through the message handler, so the tests also cover how a new list is merged into the
    /// stored one.
    /// </summary>
    static void Counts(params (string Id, int Count)[] counts)
    {
        var list = new limited_offer.res_offer_list();
        foreach (var (id, count) in counts)
            list.offers.Add(new limited_offer.res_offer_list.offer_limited_info { id = id, limited_cnt = count });
        LimitedOfferProto.ResOfferList(list);
    }

    /// <summary>
    /// In these tests state 2 is a pack ready to be taken and 3 a finished one; a pack in state 1
    /// is listed as well.
    /// </summary>
    static void Packs(params (string Id, int State)[] packs)
    {
        var list = new recharge_offer.res_recharge_offer_list();
        foreach (var (id, st) in packs)
            list.offers.Add(new recharge_offer.res_recharge_offer_list.recharge_offer_info { id = id, offer_st = st });
        RechargeOfferProto.ResRechargeOfferList(list);
    }

    /// <summary>
    /// Being shown is not enough: the content node is switched on separately, and paths under it
    /// are of use to a test only after that.
    /// </summary>
    PnlTimePackageLogic Open()
    {
        var panel = _w.UI.ShowPanel<PnlTimePackageLogic>(UIPanelID.TimePackage)!;
        _w.RunUntil(() => panel.isShow && panel.mod!.Find("negoConten")!.ActiveSelf);
        _w.Frames(2);
        return panel;
    }

    /// <summary>
    /// Throws with the path in the message, so a renamed node is named in the failure instead of
    /// showing up as a null reference.
    /// </summary>
    static Node At(UIBase panel, string path) => panel.mod!.Find(path) ?? throw new InvalidOperationException(path);

    static string TextAt(UIBase panel, string path) => At(panel, path).GetComponent<Text>()!.Value;

    /// <summary>
    /// Taps the node through the UI instead of calling the panel's handler, so a button that cannot
    /// be reached fails the test.
    /// </summary>
    void Tap(UIBase panel, string path)
    {
        _w.Tap(At(panel, path));
        _w.Frames(2);
    }

    // ---- data ---------------------------------------------------------------------------------------------------------

    [Fact]
    public void Counts_keep_what_a_list_leaves_out_and_never_go_below_zero()
    {
        Counts(("a", 2), ("b", 0));
        // The second list leaves "a" out, and "a" keeps its 2. The three decreases then go 1, 0,
        // 0, while an unknown id must not gain an entry.
        Counts(("b", 1));
        Packages.DecreasePackageTimes("a");
        Packages.DecreasePackageTimes("a");
        Packages.DecreasePackageTimes("a");
        Packages.DecreasePackageTimes("unknown");
        Assert.Equal(0, Packages.offerLimitedInfo["a"]);
        Assert.Equal(1, Packages.offerLimitedInfo["b"]);
        Assert.False(Packages.offerLimitedInfo.ContainsKey("unknown"));
        Assert.False(Packages.OfferLimitedHaveTimes("a"));
    }

    [Fact]
    public void Packs_drop_the_finished_ones_and_announce_a_new_one_once()
    {
        Packs(("p1", 3), ("p2", 3));
        Assert.Empty(Packages.GetRechargePageInfo());
        // One event for the whole message, even though it held two packs and neither gets a page.
        Assert.Equal([EventDefines.RedFixedPack], _events);
        // p1 and p2 come back unfinished and get pages; p3 is finished and gets none.
        Packs(("p1", 2), ("p2", 1), ("p3", 3));
        Assert.Equal(["p1", "p2"], Packages.GetRechargePageInfo().Keys);
        Assert.Equal(3, Packages.SelectPageStatus("p3"));
        // An id that was not listed reads as 3, the same as a finished pack.
        Assert.Equal(3, Packages.SelectPageStatus("never"));
        _events.Clear();
        RechargeOfferProto.ResAddOffer(new recharge_offer.res_add_offer { id = "p4" });
        // p4 is known by now, so the repeat fires nothing. Deleting an absent page is quiet too,
        // which leaves exactly one event.
        RechargeOfferProto.ResAddOffer(new recharge_offer.res_add_offer { id = "p4" });
        Packages.DeleteNewRechargePage("absent");
        Assert.Equal([EventDefines.RedFixedPack], _events);
        // A refused finish keeps the pack at 2; only an accepted one moves it to 3.
        RechargeOfferProto.ResOfferFinish(new recharge_offer.res_offer_finish { id = "p1", ok = false });
        Assert.Equal(2, Packages.SelectPageStatus("p1"));
        RechargeOfferProto.ResOfferFinish(new recharge_offer.res_offer_finish { id = "p1", ok = true });
        Assert.Equal(3, Packages.SelectPageStatus("p1"));
    }

    public static TheoryData<string, string, string[]> Shortfalls =>
        new()
        {
            {
                "gold asks for every gold offer with openings left, in table order",
                "gold",
                ["offer_gold1", "offer_gold2"]
            },
            { "an item other than gun oil asks for nothing", "EX1033", [] },
            { "diamonds ask for nothing", "diamond", [] },
            { "gun oil asks for its own offer", "EX1036", ["offer_oil1"] },
        };

    [Theory]
    [MemberData(nameof(Shortfalls))]
    public void A_shortfall_asks_once_for_the_offers_of_its_resource(string _, string resource, string[] asked)
    {
        // All four offers have openings, wood included, so whatever is missing from a request was
        // left out because of its resource.
        Counts(("offer_gold1", 1), ("offer_gold2", 2), ("offer_oil1", 1), ("offer_wood1", 1));
        TimePackageMgr.NotEnoughResId(resource);
        var requests = _sent.OfType<limited_offer.req_client_condition_finish>().ToList();
        if (asked.Length == 0)
            Assert.Empty(requests);
        else
            Assert.Equal(asked, requests.Single().id);
    }

    /// <summary>
    /// Each offer drops out for its own reason: gold1 has no openings, gold2 is already open, and
    /// the wood offers are missing from the counts.
    /// </summary>
    [Fact]
    public void Offers_without_openings_or_open_already_or_never_listed_are_not_asked_for()
    {
        Counts(("offer_gold1", 0), ("offer_gold2", 1));
        Activity.SetLimitedOffer(Offer("offer_gold2"));
        TimePackageMgr.NotEnoughGold();
        TimePackageMgr.NotEnoughWood();
        Assert.Empty(_sent.OfType<limited_offer.req_client_condition_finish>());
    }

    [Fact]
    public void An_empty_new_offer_message_opens_nothing_and_changes_nothing()
    {
        // The message is valid but carries no offers, so the handler must not open the panel, set
        // the red mark or fire an event.
        LimitedOfferProto.ResNewOffer(new limited_offer.res_new_offer());
        Assert.Null(_w.UI.GetPanel<PnlTimePackageLogic>(UIPanelID.TimePackage));
        Assert.False(Packages.isShowRed);
        Assert.Empty(_events);
    }

    // ---- the panel ----------------------------------------------------------------------------------------------------

    [Fact]
    public void With_nothing_open_the_panel_has_the_two_cards_and_the_fund_last()
    {
        var panel = Open();
        Assert.Equal(
            [PackageType.Month01, PackageType.Month02, PackageType.Fund],
            panel.packageInfos.Select(p => p.type)
        );
        // The panel lands on the first card and asks for that card alone; the second card is not
        // asked for while its page is not shown.
        Assert.Equal("Month01", _sent.OfType<shop.req_month_card>().Single().month_card_id);
    }

    [Fact]
    public void A_new_offer_lands_on_its_page_behind_the_packs_with_its_dot_and_arrows_wrap()
    {
        Packs(("pack_fixed1", 1), ("pack_first", 2), ("pack_fixed2", 1));
        // Wood is stored first but ends later than the gold offer, which takes the page before it.
        Activity.SetLimitedOffer(Offer("offer_wood1", end: 1_009_000));
        var message = new limited_offer.res_new_offer();
        message.offers.Add(Offer("offer_gold1", end: 1_003_000));
        LimitedOfferProto.ResNewOffer(message);
        var panel = _w.UI.GetPanel<PnlTimePackageLogic>(UIPanelID.TimePackage)!;
        _w.RunUntil(() => panel.isShow && panel.mod!.Find("negoConten")!.ActiveSelf);
        _w.Frames(2);
        Assert.Equal(
            "first,fixed1,fixed2,offer_gold1,offer_wood1,Month01,Month02,fund",
            string.Join(
                ",",
                panel.packageInfos.Select(p =>
                    p.packId?.Replace("pack_", "", StringComparison.Ordinal) ?? p.timePackageInfo?.id ?? p.fundCardId
                )
            )
        );
        // Three packs fill pages 0 to 2, so the new offer is page 3, and the panel opens there
        // instead of on page 0.
        Assert.Equal(3, panel.nowPage);
        Assert.True(At(panel, "negoConten/Offer1").ActiveSelf);
        Assert.True(At(panel, "negoConten/negoPointList/negoPoint3/imagePointSelect").ActiveSelf);
        Assert.False(At(panel, "negoConten/negoPointList/negoPoint0/imagePointSelect").ActiveSelf);
        Assert.True(Packages.isShowRed);
        // The first pack waits to be taken: the left arrow points to it.
        Assert.True(At(panel, "negoConten/btnLeft/redPoint").ActiveSelf);

        // Eight pages are numbered 0 to 7. From 7 the right arrow goes to 0, and from 0 the left
        // arrow goes back to 7.
        Tap(panel, "negoConten/negoPointList/negoPoint7");
        Assert.Equal(7, panel.nowPage);
        Tap(panel, "negoConten/btnRight");
        Assert.Equal(0, panel.nowPage);
        Tap(panel, "negoConten/btnLeft");
        Assert.Equal(7, panel.nowPage);
    }

    [Fact]
    public void While_a_card_reply_is_awaited_the_arrows_wait_and_the_dots_still_page()
    {
        var panel = Open();
        // The first tap reaches page 1 and leaves a reply outstanding, so the second tap is
        // ignored. The point buttons do not check for the reply and still change the page.
        Tap(panel, "negoConten/btnRight");
        Assert.False(panel.haveReply);
        Tap(panel, "negoConten/btnRight");
        Assert.Equal(1, panel.nowPage);
        Tap(panel, "negoConten/negoPointList/negoPoint2");
        Assert.Equal(2, panel.nowPage);
        // The late card reply is not drawn over the fund page now shown.
        panel.UpdateMonCard(new shop.res_month_card { is_first_buy = true });
        Assert.False(At(panel, "negoConten/SuperMonthCard").ActiveSelf);
        // This reply belongs to the page now showing, so it is drawn and ends the wait.
        panel.UpdateFund(new shop.res_lv_fund_list());
        Assert.True(At(panel, "negoConten/AdventureFund").ActiveSelf);
        Assert.True(panel.haveReply);
    }

    [Fact]
    public void A_payment_counts_the_offer_this_panel_ordered_once_whatever_page_shows()
    {
        // Both offers start with 2 left, so it can be seen which one a payment takes from. Gold
        // ends earlier and is the first page.
        Activity.SetLimitedOffer(Offer("offer_gold1", left: 2));
        Activity.SetLimitedOffer(Offer("offer_wood1", left: 2, end: 1_009_000));
        var panel = Open();
        Tap(panel, "negoConten/btnBuy");
        Assert.Equal("offer_gold1", _sent.OfType<shop.req_vip_buy>().Single().goods_id);
        Tap(panel, "negoConten/btnRight");
        Assert.Equal("offer_wood1", panel.shownPage!.timePackageInfo!.id);
        // The payment arrives while the wood page shows. The panel goes by the offer it ordered,
        // so gold drops to 1 and wood stays at 2. The second event finds no open order and takes
        // nothing more.
        GFunc.FireEvent(EventDefines.PaymentSuccess);
        GFunc.FireEvent(EventDefines.PaymentSuccess);
        Assert.Equal(1, Activity._limitedOffer["offer_gold1"].left_cnt);
        Assert.Equal(2, Activity._limitedOffer["offer_wood1"].left_cnt);
    }

    [Fact]
    public void An_ended_offer_cannot_be_bought_leaves_the_open_offers_and_its_clock_stops_at_zero()
    {
        // Ended 1000 seconds before the fixed clock. Opening the panel removes the offer from the
        // open ones, yet its page is still there with buying switched off.
        Activity.SetLimitedOffer(Offer("offer_gold1", end: 999_000));
        var panel = Open();
        Assert.False(panel.canBuy);
        Assert.False(Activity._limitedOffer.ContainsKey("offer_gold1"));
        Tap(panel, "negoConten/btnBuy");
        Assert.Empty(_sent.OfType<shop.req_vip_buy>());
        // Further frames let the clock run on, and it must hold at zero instead of turning
        // negative.
        _w.Frames(3);
        Assert.Equal("00:00:00", TextAt(panel, "negoConten/Offer1/top/times/txtTime"));
    }

    /// <summary>
    /// Days are folded into hours: 2 * 24 + 3 = 51. Negative spans are cut to zero.
    /// </summary>
    [Theory]
    [InlineData(2 * 86400 + 3 * 3600 + 4 * 60 + 5, "51:04:05")]
    [InlineData(59, "00:00:59")]
    [InlineData(-5, "00:00:00")]
    public void The_countdown_counts_days_into_its_hours(int seconds, string text) =>
        Assert.Equal(text, PnlTimePackageLogic.CountDownText(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void A_refused_claim_keeps_the_pack_to_take_and_a_granted_one_greys_it()
    {
        Packs(("pack_fixed1", 2));
        var panel = Open();
        Assert.Equal("Receive", TextAt(panel, "negoConten/btnReceive/textReceive"));
        Tap(panel, "negoConten/btnReceive");
        Assert.Equal("pack_fixed1", _sent.OfType<recharge_offer.req_offer_finish>().Single().id);
        // The claim waits for its answer, and a refusal ends the wait as well; otherwise the panel
        // would stay blocked after a failed claim.
        Assert.False(panel.haveReply);
        RechargeOfferProto.ResOfferFinish(new recharge_offer.res_offer_finish { id = "pack_fixed1", ok = false });
        Assert.True(panel.haveReply);
        Assert.False(At(panel, "negoConten/btnReceive").GetComponent<Dustwell.Game.UI.Widgets.UIGray>()!.isGray);
        Assert.True(At(panel, "negoConten/btnReceive/redPoint").ActiveSelf);
        RechargeOfferProto.ResOfferFinish(new recharge_offer.res_offer_finish { id = "pack_fixed1", ok = true });
        Assert.True(At(panel, "negoConten/btnReceive").GetComponent<Dustwell.Game.UI.Widgets.UIGray>()!.isGray);
        Assert.False(At(panel, "negoConten/btnReceive/redPoint").ActiveSelf);
        // The button is grey by now, so the tap sends nothing and the single earlier request
        // remains the only one.
        Tap(panel, "negoConten/btnReceive");
        Assert.Single(_sent.OfType<recharge_offer.req_offer_finish>());
    }

    [Fact]
    public void The_fund_and_card_buy_buttons_buy_through_the_store()
    {
        var panel = Open();
        // Nothing else is open, so the first card is page 0 and its reply can be handed over
        // directly.
        panel.UpdateMonCard(new shop.res_month_card { remain_day = 12 });
        Assert.Equal("12 days left", TextAt(panel, "negoConten/SuperMonthCard/textRemainingDays"));
        Assert.Equal("3300", TextAt(panel, "negoConten/SuperMonthCard/imgCardIcon/textTotalNum"));
        Tap(panel, "negoConten/SuperMonthCard/btnBuyMonCard");
        // The fund has to be the page shown before its reply comes, since a reply for another page
        // is not drawn.
        Tap(panel, "negoConten/negoPointList/negoPoint2");
        panel.UpdateFund(new shop.res_lv_fund_list { has_buy = false });
        Tap(panel, "negoConten/AdventureFund/btnBuyFund");
        Assert.Equal(["Month01", "fund"], _sent.OfType<shop.req_vip_buy>().Select(b => b.goods_id));
    }

    /// <summary>
    /// With the fund bought, rows with receive set lead, here 20 and 10, then the others, 15 and 5.
    /// Inside each half, levels above the given 12 come before those reached. Not bought, the rows
    /// simply rise by level; the first rule would have put 20 in front.
    /// </summary>
    [Fact]
    public void A_bought_fund_lists_the_rows_to_take_first_the_unreached_before_the_reached()
    {
        FundInfo Row(int lv, bool receive) => new() { lv = lv, receive = receive };
        var sorted = PnlTimePackageLogic.SortFund(
            [Row(5, false), Row(10, true), Row(15, false), Row(20, true)],
            true,
            12
        );
        Assert.Equal([20, 10, 15, 5], sorted.Select(r => r.lv));
        var unbought = PnlTimePackageLogic.SortFund([Row(20, true), Row(5, true), Row(10, true)], false, 12);
        Assert.Equal([5, 10, 20], unbought.Select(r => r.lv));
    }

    [Fact]
    public void Taking_the_last_fund_row_clears_the_players_fund_flag_and_an_earlier_one_leaves_it()
    {
        var town = AppContext.instance.dataMgr.GetData<Dustwell.Game.Town.Buildings.BuildingData>();
        town.AddBuildingInfo(
            new build.brief_info
            {
                id = 1,
                type = 101,
                lv = 4,
            }
        );
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        var panel = Open();
        Tap(panel, "negoConten/negoPointList/negoPoint2");
        var reply = new shop.res_lv_fund_list { has_buy = true };
        // Rows 2 and 3 are the ones still to be taken, and they decide when the fund is used up.
        reply.fund_list.AddRange([2, 3]);
        user.isBuyFund = true;
        panel.UpdateFund(reply);
        _w.Frames(3);
        Assert.True(user.isBuyFund);
        var list = "negoConten/AdventureFund/Image/negoRankList/scRectRank/negoList/";
        Assert.True(At(panel, list + "fund5/txtSchedule").ActiveSelf);
        // The test feeds no reply after the tap, so the row is marked received by the tap itself.
        // Row 3 is still open and the flag stays.
        Tap(panel, list + "fund2/buttReceive");
        Assert.True(user.isBuyFund);
        Assert.True(At(panel, list + "fund2/imageReceived").ActiveSelf);
        Tap(panel, list + "fund3/buttReceive");
        // That was the last open row, so the player's flag is cleared.
        Assert.False(user.isBuyFund);
        // One request per row taken, in the order of the taps.
        Assert.Equal([2, 3], _sent.OfType<shop.req_get_fund>().Select(f => f.fun_id));
    }
}
