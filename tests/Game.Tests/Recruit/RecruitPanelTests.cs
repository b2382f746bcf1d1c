/*
 * Drives the recruit panels as a player would, with taps on named nodes, and checks the messages
 * that go out. The constructor captures outgoing messages in _sent and gives the player a hero
 * list and diamonds; Tickets and Open then set the stock and the countdown for a test. Server
 * answers are played by hand, as replies, item updates or a BuySuccess event. The last test leaves
 * taps aside and checks that a finish panel prepared in advance can be shown without noticeable
 * allocation.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Recruit;
using Dustwell.Game.Shop;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Recruit;

/// <summary>
/// The random recruit panel over its shipped template and tables: what the free countdown's end means for the
/// click, and a dialog purchase that draws once, for the kind it was bought for.
/// </summary>
[Collection("UI")]
public sealed class RecruitPanelTests : IDisposable
{
    readonly ShippedPanelWorld _world = new(["recruit", "recruit_directional", "item", "hero", "activity", "hud_red"]);
    readonly List<object> _sent = [];

    UIWorld W => _world.W;

    public RecruitPanelTests()
    {
        ClientServices.current.send = (m, _) => _sent.Add(m);
        var heroes = new hero.res_list { bag_count = 40 };
        AppContext.instance.dataMgr.GetData<HeroData>().ResHeroList(heroes);
        AppContext.instance.dataMgr.GetData<UserData>().SetUserData(UserEnum.kDiamond, 1000);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// n is the whole stock, not an addition: after buying 7 on top of 3 a test passes 10. The
    /// itemid stays the same, so a second call speaks of the same item.
    /// </summary>
    static void Tickets(int n) =>
        AppContext
            .instance.dataMgr.GetData<ItemData>()
            .ResItemInfo(
                new item.brief_info
                {
                    itemid = 7,
                    itype = "EX1022",
                    amount = n,
                }
            );

    /// <summary>
    /// Waits until the panel is shown before handing in the info reply, then gives it two frames to
    /// redraw. cd is the number of seconds until the free draw.
    /// </summary>
    PnlRecruitLogic Open(int cd)
    {
        var panel = W.UI.ShowPanel<PnlRecruitLogic>(UIPanelID.Recruit)!;
        W.RunUntil(() => panel.isShow);
        RecruitProto.ResRandomRecruitInfo(new recruit.res_random_recruit_info { advanced_ltime = cd, friend = 5 });
        W.Frames(2);
        return panel;
    }

    static Node N(PnlRecruitLogic panel, string path) => panel.mod!.Find(path)!;

    List<recruit.req_random_recruit_op> Draws() => [.. _sent.OfType<recruit.req_random_recruit_op>()];

    /// <summary>
    /// With no tickets in stock, a draw that goes out without a diamond purchase can only be the
    /// free one. The countdown starts at 2 seconds and the run lasts 3.5, so it ends while the
    /// panel is open and no new reply arrives.
    /// </summary>
    [Fact]
    public void When_the_countdown_runs_out_the_free_label_shows_and_the_click_is_the_free_draw()
    {
        Tickets(0);
        var panel = Open(2);
        Assert.False(N(panel, "negoRecuit/negoStyle2/btnFree2/textFree2").ActiveSelf);
        Assert.Equal("Free in 00:00:02", N(panel, "negoRecuit/negoStyle2/textFreeTips2").GetComponent<Text>()!.Value);
        W.Run(3.5);
        Assert.True(N(panel, "negoRecuit/negoStyle2/btnFree2/textFree2").ActiveSelf);
        // Forgets what was sent while the panel opened, so the checks below see just the result of
        // the tap.
        _sent.Clear();
        W.Tap(N(panel, "negoRecuit/negoStyle2/btnFree2"));
        Assert.Equal(
            [(recruit.random_recruit_type.ADVANCED, recruit.recruit_count_type.SINGLE)],
            Draws().Select(d => (d.recruit_type, d.recruit_count))
        );
        Assert.Empty(_sent.OfType<shop.req_diamond_buy>());
        // The panel closes by itself after the draw is sent; no draw reply is handed in here.
        W.RunUntil(() => !panel.isShow);
    }

    /// <summary>
    /// The countdown of an hour rules out the free draw. Ten draws need ten tickets and 3 are held,
    /// so the dialog offers the missing 7.
    /// </summary>
    [Fact]
    public void Tickets_bought_from_the_dialog_draw_once_and_a_later_purchase_draws_nothing()
    {
        Tickets(3);
        var panel = Open(3600);
        _sent.Clear();
        W.Tap(N(panel, "negoRecuit/negoStyle2/btnMulti2"));
        W.RunUntil(() => W.UI.GetPanel<UIBase>(UIPanelID.ConfirmDlg) is { isShow: true });
        var dialog = W.UI.GetPanel<UIBase>(UIPanelID.ConfirmDlg)!;
        W.Frames(2);
        W.Tap(dialog.mod!.Find("imageBg/btnRight")!);
        Assert.Equal([("EX1022", 7)], _sent.OfType<shop.req_diamond_buy>().Select(b => (b.item_id, b.cnt)));
        // Confirming the dialog sends just the purchase. The draw has to wait for the success
        // event, as the tickets are not there yet.
        Assert.Empty(Draws());
        // The new stock arrives before the event, so the panel finds ten tickets when it goes on
        // to draw.
        Tickets(10);
        GFunc.FireEvent(EventDefines.BuySuccess, new ResBuyArgs("EX1022"));
        Assert.Equal([recruit.recruit_count_type.DECA], Draws().Select(d => d.recruit_count));
        W.RunUntil(() => !panel.isShow);

        // The same panel object is opened again and gets the same event, this time with no button
        // tapped. It must not draw, and lastClickBtnType of 0 shows that the earlier tap is
        // forgotten.
        _sent.Clear();
        W.UI.ShowPanel<PnlRecruitLogic>(UIPanelID.Recruit);
        W.RunUntil(() => panel.isShow);
        GFunc.FireEvent(EventDefines.BuySuccess, new ResBuyArgs("EX1022"));
        Assert.Empty(Draws());
        Assert.Equal(0, panel.lastClickBtnType);
    }

    /// <summary>
    /// Prepare loads the panel without showing it: it is loaded, yet neither shown, active nor
    /// counted as opening. ShowPanel must then return that same object, already shown when the call
    /// returns.
    /// </summary>
    [Fact]
    public void A_finish_panel_built_ahead_stays_hidden_and_shows_filled_at_once_without_being_built_again()
    {
        var recruits = AppContext.instance.dataMgr.GetData<RecruitData>();
        recruits.SaveRecruitResult(
            new recruit.res_random_recruit_op
            {
                recruit_type = recruit.random_recruit_type.FRIEND,
                remaining = 300,
                hids = { 1, 2 },
            }
        );
        W.UI.Prepare<PnlRecruitFinishLogic>(UIPanelID.RecruitFinish);
        W.RunUntil(() => W.UI.GetPanel<PnlRecruitFinishLogic>(UIPanelID.RecruitFinish) is { isLoaded: true });
        W.Frames(3);
        var prepared = W.UI.GetPanel<PnlRecruitFinishLogic>(UIPanelID.RecruitFinish)!;
        Assert.False(prepared.isShow);
        Assert.False(prepared.rootObject.ActiveInHierarchy);
        Assert.False(W.UI.IsOpening(UIPanelID.RecruitFinish));
        // Asked for again while kept, it is only kept longer.
        W.UI.Prepare<PnlRecruitFinishLogic>(UIPanelID.RecruitFinish);
        Assert.Same(prepared, W.UI.GetPanel<PnlRecruitFinishLogic>(UIPanelID.RecruitFinish));
        var canvas = W.UI.view!.LayerCanvas(UILayer.Normal)!;
        // Draws the canvas once before measuring, so that work it still had to do for other
        // content is not counted against the panel.
        _ = canvas.GetDrawList();

        // Shown, it is there in that same call; the canvas that now draws it lays out no text and grows no mesh for
        // it (built in this frame, the panel made hundreds of kilobytes, and its outlined labels alone tens).
        long before = GC.GetAllocatedBytesForCurrentThread();
        var shown = W.UI.ShowPanel<PnlRecruitFinishLogic>(UIPanelID.RecruitFinish);
        Assert.Same(prepared, shown);
        Assert.True(shown!.isShow);
        _ = canvas.GetDrawList();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The 300 is the remaining count of the saved friend result, which shows that the panel is
        // filled with data and not merely visible.
        Assert.Equal("300", prepared.mod!.Find("negoUseItem/negoItem1/textAmount1")!.GetComponent<Text>()!.Value);
        Assert.True(allocated < 8192, $"{allocated} B as the prepared panel showed");
    }
}
