/*
 * Tests the recharge and VIP panel without a server. The constructor sets up services, tables and
 * UI, and replaces the send function with one that stores each request in _sent. A test sets the
 * player's VIP data, opens the panel on a page and plays the server by calling the ShopProto.Res
 * handlers or firing payment events. It then checks the nodes and the stored requests. xUnit makes
 * a new instance for each test case, so _sent starts empty and Dispose runs after each one.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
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

/// <summary>The recharge and VIP panel from the shipped template and tables: its shop page, header and VIP page.</summary>
[Collection("UI")]
public sealed class RechargePanelTests : IDisposable
{
    /// <summary>
    /// Ends in a slash so that an item's name can be added directly. The test that needs the
    /// container itself trims it.
    /// </summary>
    const string kGoods = "picWindowBg/negoShopList/scRectList/Viewport/Content/";
    const string kBox1 = "picWindowBg/negoVipInfo/vipBox/vipBoxBg/box1/imageBg/";
    /// <summary>
    /// The second box lives under a node named box, not box2, although the nodes inside it end in
    /// 2.
    /// </summary>
    const string kBox2 = "picWindowBg/negoVipInfo/vipBox/vipBoxBg/box/imageBg/";

    /// <summary>
    /// The UI is not started here, because the constructor first has to put the content, widgets
    /// and templates in place.
    /// </summary>
    readonly UIWorld _w = new(initUI: false);
    readonly BuiltContent _content = new();
    readonly PackagedBuiltinTemplates _builtins = new();
    /// <summary>
    /// Holds requests in the order they were sent. Tests pick them out by message type.
    /// </summary>
    readonly List<object> _sent = [];

    /// <summary>
    /// Order matters: services, launch folders, tables and base language are set before Init, which
    /// starts the UI on top of them. The send function is replaced last, so _sent holds only what
    /// is sent after the setup.
    /// </summary>
    public RechargePanelTests()
    {
        ClientServices.current.objects = _content;
        ClientServices.current.widgets = new BuiltWidgets(_content);
        ClientServices.current.builtinTemplates = _builtins;
        AppContext.launch = new AppLaunch { builtinFolder = _content.BuiltinFolder, dataFolder = _w.Folder };
        _w.LoadTables(ShippedItemTables.Lines("item", "reward", "shop"));
        _w.Text.LoadBaseLang("en");
        _w.UI.Init();
        _w.UI.ShowNetConnectingUI(false);
        AppContext.instance.AddManager<SceneMgr>();
        ClientServices.current.send = (message, _) => _sent.Add(message);
    }

    public void Dispose()
    {
        // Panels go first, while the content and templates they were built from still exist. The
        // world itself is disposed last.
        _w.UI.ReleaseAllPanels();
        _builtins.Dispose();
        _content.Dispose();
        _w.Dispose();
    }

    static UserData User => AppContext.instance.dataMgr.GetData<UserData>();

    static ShopData Shop => AppContext.instance.dataMgr.GetData<ShopData>();

    /// <summary>
    /// Changes the data only and tells no panel. Call it before Open, or fire UpdateVipLv
    /// afterwards as the top-level test does.
    /// </summary>
    static void Vip(int level, int exp)
    {
        User.SetUserData(UserEnum.kVip, level);
        User.SetUserData(UserEnum.kVipExp, exp);
    }

    /// <summary>
    /// The page type is set right after ShowPanel, before the wait for the panel to be shown. Two
    /// more frames let the page settle before nodes are read.
    /// </summary>
    PnlRechargeDiamondLogic Open(int type)
    {
        var panel = _w.UI.ShowPanel<PnlRechargeDiamondLogic>(UIPanelID.RechargeDiamond)!;
        panel.SetShowType(type);
        _w.RunUntil(() => panel.isShow);
        _w.Frames(2);
        return panel;
    }

    /// <summary>
    /// Throws with the path when a node is missing, so a failing test names the node and does not
    /// end in a bare null reference.
    /// </summary>
    static Node At(UIBase panel, string path) => panel.mod!.Find(path) ?? throw new InvalidOperationException(path);

    static string TextAt(UIBase panel, string path) => At(panel, path).GetComponent<Text>()!.Value;

    void Tap(UIBase panel, string path)
    {
        _w.Tap(At(panel, path));
        _w.Frames(2);
    }

    /// <summary>
    /// The levels whose boxes the panel has asked for, in order. Repeated requests would show up as
    /// repeated numbers.
    /// </summary>
    List<int> AskedLevels() => [.. _sent.OfType<shop.req_vip_box_list>().Select(r => r.vip)];

    /// <summary>
    /// Builds the server's answer for one level from the box ids still to be had. With no ids,
    /// neither box is left.
    /// </summary>
    static shop.res_vip_box_list Boxes(params string[] ids)
    {
        var reply = new shop.res_vip_box_list();
        reply.box_list.AddRange(ids);
        return reply;
    }

    [Fact]
    public void The_shop_lists_the_cards_before_the_packs_and_a_bought_pack_loses_its_bonus()
    {
        var panel = Open(PnlRechargeDiamondLogic.kShopPage);
        var content = At(panel, kGoods.TrimEnd('/'));
        // Hidden children are skipped, so the order checked is the one the player sees.
        var shown = Enumerable
            .Range(0, content.ChildCount)
            .Select(content.GetChild)
            .Where(c => c.ActiveSelf)
            .Select(c => c.Name)
            .ToList();
        Assert.Equal("goods_Month01", shown[0]);
        Assert.Equal("goods_Month02", shown[1]);
        Assert.All(shown.Skip(2), name => Assert.StartsWith("goods_diamond_", name, StringComparison.Ordinal));
        Assert.Equal("$4.99", TextAt(panel, kGoods + "goods_Month01/imgPriceBar/txtGoodsPrice"));
        Assert.Equal("$0.99", TextAt(panel, kGoods + "goods_diamond_60/imgPriceBar/txtGoodsPrice"));
        Assert.Equal("3300", TextAt(panel, kGoods + "goods_Month01/imageCardFlag/txtDimondAmount"));
        Assert.False(At(panel, kGoods + "goods_Month01/txtGoodsExtra").ActiveSelf);
        // Opening the shop page asks for the purchase counts exactly once.
        Assert.Single(_sent.OfType<shop.req_diamond_buy_cnt>());

        var counts = new shop.res_diamond_buy_cnt();
        // A count of 1 takes the bonus label off the 60 pack, while a count of 0 leaves it on the
        // 300 pack.
        counts.shop_list.Add(new shop.shop_info { goods_id = "diamond_60", buy_cnt = 1 });
        counts.shop_list.Add(new shop.shop_info { goods_id = "diamond_300", buy_cnt = 0 });
        ShopProto.ResDiamondBuyCnt(counts);
        Assert.False(At(panel, kGoods + "goods_diamond_60/txtGoodsExtra").ActiveSelf);
        Assert.True(At(panel, kGoods + "goods_diamond_300/txtGoodsExtra").ActiveSelf);

        Tap(panel, kGoods + "goods_diamond_300");
        Assert.Equal("diamond_300", _sent.OfType<shop.req_vip_buy>().Single().goods_id);
    }

    [Fact]
    public void A_player_without_vip_or_boxes_starts_on_level_one_and_paging_stops_at_both_ends()
    {
        Vip(0, 0);
        var panel = Open(PnlRechargeDiamondLogic.kVipPage);
        // VIP level 0 has no page of its own, so the panel opens on level 1 and asks for that
        // level's boxes.
        Assert.Equal([1], AskedLevels());
        ShopProto.ResVipBoxList(Boxes());
        Tap(panel, "picWindowBg/negoVipInfo/btnPrevious");
        // Still the single request: a tap on the previous button at the first page does nothing.
        Assert.Equal([1], AskedLevels());
        // Nine taps lead from level 1 to level 10, and the other three press against the end. Each
        // gets an empty reply, so the panel is never left waiting for one.
        for (int i = 0; i < 12; i++)
        {
            Tap(panel, "picWindowBg/negoVipInfo/btnNext");
            ShopProto.ResVipBoxList(Boxes());
        }
        Assert.Equal(Enumerable.Range(1, 10), AskedLevels());
        // A level not reached: both boxes locked, both buttons gone.
        Assert.Equal("Reach VIP 10", TextAt(panel, kBox1 + "textReceiveBox1"));
        Assert.False(At(panel, kBox1 + "btnReceiveBox1").ActiveSelf);
        Assert.False(At(panel, kBox2 + "btnReceiveBox2").ActiveSelf);
    }

    /// <summary>
    /// Boxes wait at levels 3 and 7. From page 5 there is one on each side. Page 7 has only 3
    /// behind it, and page 3 has only 7 ahead. The page being shown does not count for either
    /// button.
    /// </summary>
    [Theory]
    [InlineData(5, true, true)]
    [InlineData(7, false, true)]
    [InlineData(3, true, false)]
    public void The_page_buttons_point_to_levels_with_a_box_waiting(int page, bool next, bool previous)
    {
        Vip(8, 10000);
        ShopProto.ResVipBoxLvList(new shop.res_vip_box_lv_list { viplv_list = [3, 7] });
        var panel = Open(PnlRechargeDiamondLogic.kVipPage);
        // The panel opens on the first level with a box waiting, not on the player's own level 8.
        Assert.Equal(3, panel.nowVipPage);
        panel.SetVipPrivilege(page);
        ShopProto.ResVipBoxList(Boxes());
        Assert.Equal(next, At(panel, "picWindowBg/negoVipInfo/btnNext/redPoint").ActiveSelf);
        Assert.Equal(previous, At(panel, "picWindowBg/negoVipInfo/btnPrevious/redPoint").ActiveSelf);
    }

    [Fact]
    public void The_free_box_is_taken_at_the_tap_and_a_failed_payment_gives_the_value_box_back()
    {
        Vip(1, 10);
        ShopProto.ResVipBoxLvList(new shop.res_vip_box_lv_list { viplv_list = [1] });
        var panel = Open(PnlRechargeDiamondLogic.kVipPage);
        // Before the level's reply the box buttons do nothing.
        Tap(panel, kBox1 + "btnReceiveBox1");
        Assert.Empty(_sent.OfType<shop.req_vip_recv_box>());
        // The reply names what is still to be had: vip1_box1 is the free box and vip1_box2 the one
        // sold for money. Only now do the buttons react.
        ShopProto.ResVipBoxList(Boxes("vip1_box1", "vip1_box2"));
        Assert.Equal("Receive", TextAt(panel, kBox1 + "textReceiveBox1"));
        Assert.True(At(panel, kBox1 + "btnReceiveBox1/redPoint").ActiveSelf);
        Assert.Equal("$0.99", TextAt(panel, kBox2 + "textReceiveBox2"));

        Tap(panel, kBox1 + "btnReceiveBox1");
        Assert.Equal("vip1_box1", _sent.OfType<shop.req_vip_recv_box>().Single().box_id);
        // No reply has been given, so the text and the red dot change on the tap itself.
        Assert.Equal("Received", TextAt(panel, kBox1 + "textReceiveBox1"));
        Assert.False(At(panel, kBox1 + "btnReceiveBox1/redPoint").ActiveSelf);
        // Level 1 was the only level waiting, so taking its free box clears the overall mark as
        // well, even though the value box is unsold.
        Assert.False(Shop.GetHaveUnaccalimedLv());
        Tap(panel, kBox1 + "btnReceiveBox1");
        // The second tap on a box already taken must not send another request.
        Assert.Single(_sent.OfType<shop.req_vip_recv_box>());

        Tap(panel, kBox2 + "btnReceiveBox2");
        Assert.Equal("vip1_box2", _sent.OfType<shop.req_vip_buy>().Single().goods_id);
        // The box counts as sold as soon as the purchase is requested, which blocks a second tap
        // while the payment is open. A failed payment has to undo this.
        Assert.Equal("Purchased", TextAt(panel, kBox2 + "btnReceiveBox2/textBtnReceiveBox2"));
        Tap(panel, kBox2 + "btnReceiveBox2");
        Assert.Single(_sent.OfType<shop.req_vip_buy>());
        GFunc.FireEvent(EventDefines.PaymentFailed);
        Assert.Equal("$0.99", TextAt(panel, kBox2 + "btnReceiveBox2/textBtnReceiveBox2"));
        Assert.True(panel.canReceiveBox2);
    }

    [Fact]
    public void A_value_box_paid_for_stays_bought_when_a_later_payment_of_another_panel_fails()
    {
        Vip(1, 10);
        var panel = Open(PnlRechargeDiamondLogic.kVipPage);
        ShopProto.ResVipBoxList(Boxes("vip1_box2"));
        Tap(panel, kBox2 + "btnReceiveBox2");
        // Success settles the purchase, so the failure that follows belongs to some other payment
        // and must not put this box back on sale.
        GFunc.FireEvent(EventDefines.PaymentSuccess);
        GFunc.FireEvent(EventDefines.PaymentFailed);
        Assert.Equal("Purchased", TextAt(panel, kBox2 + "btnReceiveBox2/textBtnReceiveBox2"));
        Assert.False(panel.canReceiveBox2);
    }

    [Fact]
    public void At_the_top_level_the_bar_is_full_and_no_next_level_is_named()
    {
        Vip(10, 60000);
        var panel = Open(PnlRechargeDiamondLogic.kShopPage);
        Assert.Equal(1f, At(panel, "picWindowBg/layoutVipInfo/sliderVip").GetComponent<Slider>()!.Value);
        // With no next level the demand is shown as 0. Experience divided by demand has no usable
        // value then, so the bar is expected to be simply full.
        Assert.Equal("60000/0", TextAt(panel, "picWindowBg/layoutVipInfo/sliderVip/textVipExp"));
        Assert.Equal(
            "You have reached the highest VIP level",
            TextAt(panel, "picWindowBg/layoutVipInfo/negoVipText/textExpDemand01")
        );
        Assert.False(At(panel, "picWindowBg/layoutVipInfo/negoVipText/textExpDemand02").ActiveSelf);

        Vip(2, 150);
        // The panel is already open, so the event is needed to make it read the new data. The
        // figures fit a demand of 300: 300 - 150 = 150 still to go, and 150 / 300 = 0.5 on the
        // bar.
        GFunc.FireEvent(EventDefines.UpdateVipLv);
        Assert.Equal("150", TextAt(panel, "picWindowBg/layoutVipInfo/negoVipText/textExpDemand02"));
        Assert.Equal(0.5f, At(panel, "picWindowBg/layoutVipInfo/sliderVip").GetComponent<Slider>()!.Value);
    }

    /// <summary>
    /// Prices are whole thousandths: 4990 / 1000 = 4.99. Trailing zeros and a bare decimal point
    /// are dropped, so 5000 gives 5, while the zero before the point stays in 0.99.
    /// </summary>
    [Theory]
    [InlineData(4990, "4.99")]
    [InlineData(5000, "5")]
    [InlineData(990, "0.99")]
    public void Prices_show_their_shortest_decimal(int thousandths, string text) =>
        Assert.Equal(text, PnlRechargeDiamondLogic.PriceValue(thousandths));
}
