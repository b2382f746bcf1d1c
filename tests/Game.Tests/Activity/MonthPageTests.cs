/*
 * Tests the monthly activity page and its privilege detail panel with the shipped template and
 * tables. Month feeds a task list through the protocol handler, Page then loads a page of the
 * wanted type under a host node, and Row finds the cell that shows a given task. Tests read texts
 * and node states from those cells, tap them, and compare the messages recorded in place of
 * sending. The data must be set before the page is made, since the page draws from it as soon as
 * it has loaded. The server clock is held at 1_000_000 and restored afterwards.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Activity;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.Item;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Activity;

/// <summary>
/// The month page made outside the panel manager and hung under another node, drawn from the shipped template and
/// tables and tapped as a player taps it, and the privilege panel's lines.
/// </summary>
[Collection("UI")]
public sealed class MonthPageTests : IDisposable
{
    readonly UIWorld _w = new(initUI: false);
    readonly BuiltContent _content = new();
    readonly PackagedBuiltinTemplates _builtins = new();
    readonly List<object> _sent = [];
    /// <summary>
    /// Taken before the constructor body changes the clock, so Dispose can restore it.
    /// </summary>
    readonly int _serverTime = TimeMgr.instance.GetServerTime();
    /// <summary>
    /// These pages are made without the panel manager, so this class owns them and must release
    /// them itself.
    /// </summary>
    readonly List<UIBase> _pages = [];

    /// <summary>
    /// Services, launch settings, tables and language must be in place before the interface starts,
    /// which is why the world is created without it.
    /// </summary>
    public MonthPageTests()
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
        ClientServices.current.send = (message, _) => _sent.Add(message);
        TimeMgr.instance.InitTime(1_000_000);
    }

    /// <summary>
    /// The pages go first, while the interface root they hang under and the content they were built
    /// from still exist.
    /// </summary>
    public void Dispose()
    {
        foreach (var page in _pages)
            page.Release();
        TimeMgr.instance.InitTime(_serverTime);
        _w.UI.ReleaseAllPanels();
        _builtins.Dispose();
        _content.Dispose();
        _w.Dispose();
    }

    static ActivityData Data => AppContext.instance.dataMgr.GetData<ActivityData>();

    /// <summary>
    /// The two counters and two flags decide what a row offers. In the tests below, 2 of 5 shows
    /// Go, 3 of 3 unclaimed shows Claim, and 3 of 3 with only the normal reward claimed shows
    /// Continue on the privilege page.
    /// </summary>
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
    /// Replaces the whole task list, so a second call with fewer tasks removes the others. The end
    /// lies 3,725 seconds after the test clock's start, which is 1 hour, 2 minutes and 5 seconds,
    /// and the banner reads 01:02:05.
    /// </summary>
    static void Month(bool privilege, params activity_month.task_info[] tasks)
    {
        var info = new activity_month.res_info { end_time = 1_003_725, is_privilege = privilege };
        info.task_list.AddRange(tasks);
        ActivityMonthProto.ResInfo(info);
    }

    /// <summary>The page hung under a host node of the interface, as the event panel hangs it under its month node.</summary>
    ActivityMonthLogic Page(int type)
    {
        // The host gets a fixed size around its centre, so the page has a definite area to lay out
        // its list in.
        var host = UINode.Create("negoMonthActivity");
        var rect = host.GetComponent<RectTransform>()!;
        rect.SetAnchors(new(0.5f, 0.5f), new(0.5f, 0.5f));
        rect.SizeDelta = new(880, 560);
        host.SetParent(_w.UI.GetNormalUIRoot(), worldPositionStays: false);
        var page = new ActivityMonthLogic();
        // Noted before loading starts, so that Dispose releases the page even when the load never
        // finishes.
        _pages.Add(page);
        // The root object can only be moved and drawn once loading is done, so both happen in the
        // callback: first it is hung under the host, then drawn for the type.
        page.Init(_ =>
        {
            page.rootObject.SetParent(host, worldPositionStays: false);
            page.UpdateView(type);
        });
        _w.RunUntil(() => page.isLoaded);
        _w.Frames(2);
        return page;
    }

    /// <summary>The cell that shows the n-th task of the list, in the list's order (by task id).</summary>
    Node Row(UIBase page, int n)
    {
        // The n-th row comes from the list's data and not from its cells, so the order the server
        // sent does not matter: tasks sent as 103, 101, 102 are rows 0, 1 and 2 for 101, 102 and
        // 103. The wait is for a cell to take up that row.
        var list = page.mod!.Find("scrollList/negoActivityMothList")!.GetComponent<Game.UI.Widgets.DynamicList>()!;
        var row = list.GetDataProvider()![n];
        _w.RunUntil(() => Cell(list, row) is not null);
        return Cell(list, row)!;
    }

    /// <summary>
    /// Compares by reference, so only the cell holding this very data object matches. Null means
    /// that no cell shows the row at present.
    /// </summary>
    static Node? Cell(Game.UI.Widgets.DynamicList list, Game.UI.Widgets.DynamicItemData row)
    {
        for (int i = 0; i < list.GetItemCount(); i++)
            if (ReferenceEquals(list.GetItemData(i), row))
                return list.GetItem(i)!.Node;
        return null;
    }

    static string TextOf(Node node, string path) => node.Find(path)!.GetComponent<Text>()!.Value;

    /// <summary>
    /// The frames after the tap let the click and the redraw it causes finish before a test reads
    /// the result.
    /// </summary>
    void Tap(Node node)
    {
        _w.Tap(node);
        _w.Frames(2);
    }

    [Fact]
    public void The_privilege_tasks_show_go_claim_and_continue_with_their_reward_marks_and_a_continue_leads_to_the_privilege()
    {
        // The tasks are sent out of order on purpose, one for each button state, and the rows
        // below are in id order.
        Month(false, Task(103, 2, 5), Task(101, 1, 1), Task(102, 3, 3, normal: true));
        var page = Page(1);
        Assert.True(page.mod!.Find("imgBanner/negoVip")!.ActiveSelf);
        Assert.False(page.mod.Find("imgBanner/negoArena")!.ActiveSelf);
        Assert.Equal("Ends in 01:02:05", TextOf(page.mod, "imgBanner/negoVip/txtTime"));
        Assert.Equal("$4.99", TextOf(page.mod, "imgBanner/negoVip/btnBuy/txtBuy"));
        Assert.True(page.mod.Find("imgBanner/negoVip/btnBuy")!.ActiveSelf);

        var claim = Row(page, 0);
        Assert.Equal("Log in this month", TextOf(claim, "textTask"));
        Assert.Equal("Claim", TextOf(claim, "negoNormal/btnCollect/textCollect"));
        Assert.True(claim.Find("negoNormal/btnCollect/negoRedPoint")!.ActiveSelf);
        var go = Row(page, 2);
        Assert.Equal("Go", TextOf(go, "negoNormal/btnCollect/textCollect"));
        Assert.Equal("2/5", TextOf(go, "negoNormal/sliderFill/textProgressNum"));
        // The slider holds the share done: 2 of 5 is 0.4.
        Assert.Equal(0.4f, go.Find("negoNormal/sliderFill")!.GetComponent<Slider>()!.Value, 3);

        var cont = Row(page, 1);
        Assert.Equal("Continue", TextOf(cont, "negoNormal/btnCollect/textCollect"));
        var cells = cont.Find("negoItemLeft")!.Children;
        // One normal reward (ticked: it was claimed), then the privilege's (locked: it is not held).
        Assert.Equal(2, cells.Count);
        Assert.True(cells[0].Find("imageSelect")!.ActiveSelf);
        Assert.True(cells[1].Find("imageLock")!.ActiveSelf);
        // Without the privilege, Continue opens the detail panel and sends no claim; the empty
        // message list proves the second half.
        Tap(cont.Find("negoNormal/btnCollect")!);
        Assert.True(_w.UI.GetPanel<PnlActivityMonthVipDetailLogic>(UIPanelID.ActivityMonthVipDetail) is not null);
        Assert.Empty(_sent.OfType<activity_month.req_task_reward>());
        _w.UI.ClosePanel(UIPanelID.ActivityMonthVipDetail);
        _w.Frames(2);

        Tap(claim.Find("negoNormal/btnCollect")!);
        Assert.Equal(101, _sent.OfType<activity_month.req_task_reward>().Single().miss_id);

        // The privilege arrives: the buy button goes, the privilege cells unlock and a continue claims.
        ActivityMonthProto.ResBuyPrivilege(new activity_month.res_buy_privilege { is_privilege = true });
        _w.Frames(2);
        Assert.False(page.mod.Find("imgBanner/negoVip/btnBuy")!.ActiveSelf);
        Assert.True(page.mod.Find("imgBanner/negoVip/negoVipEffect")!.ActiveSelf);
        // The row is looked up again because the redraw may have given it another cell.
        cont = Row(page, 1);
        Assert.False(cont.Find("negoItemLeft")!.Children[1].Find("imageLock")!.ActiveSelf);
        Tap(cont.Find("negoNormal/btnCollect")!);
        // The same tap that opened the panel before now claims task 102, and the earlier claim of
        // 101 was not sent twice.
        Assert.Equal([101, 102], _sent.OfType<activity_month.req_task_reward>().Select(r => r.miss_id));
    }

    [Fact]
    public void A_claim_redraws_its_row_from_the_update_that_came_before_it()
    {
        Month(false, Task(201, 3, 3), Task(202, 4, 10));
        var page = Page(2);
        Assert.Equal("Claim", TextOf(Row(page, 0), "negoNormal/btnCollect/textCollect"));
        // The update carries the claimed flag, while the reward answer after it carries only the
        // task's id. The row can therefore show as complete only if the redraw reads the task
        // stored by the update.
        ActivityMonthProto.ResUpdateTask(
            new activity_month.res_update_task
            {
                miss_id = 201,
                progress = 3,
                total = 3,
                complete_reward = true,
            }
        );
        ActivityMonthProto.ResTaskReward(new activity_month.res_task_reward { miss_id = 201 });
        _w.Frames(2);
        var done = Row(page, 0);
        Assert.False(done.Find("negoNormal/btnCollect")!.ActiveSelf);
        Assert.True(done.Find("negoNormal/negoComplete")!.ActiveSelf);
    }

    [Fact]
    public void Star_tasks_show_their_progress_alone_and_a_finished_one_glows_and_the_clock_stops_at_zero()
    {
        Month(false, Task(401, 1, 1), Task(402, 1, 3));
        var page = Page(4);
        var finished = Row(page, 0);
        Assert.False(finished.Find("negoNormal")!.ActiveSelf);
        Assert.Equal("1/1", TextOf(finished, "negoStar/textProgress"));
        Assert.True(finished.Find("imgBgComplete")!.ActiveSelf);
        Assert.False(Row(page, 1).Find("imgBgComplete")!.ActiveSelf);
        // Taken as an end time, 10 is long past on a clock at 1_000_000, so the time left is below
        // zero and the text must stop at 00:00:00.
        page.UpdateTime(10);
        Assert.Equal("Ends in 00:00:00", TextOf(page.mod!, "imgBanner/negoUpStar/txtTime"));
    }

    [Fact]
    public void The_privilege_panel_has_a_line_a_privilege_task_and_drops_lines_and_cells_it_no_longer_needs()
    {
        Month(false, Task(101, 0, 1), Task(102, 0, 3), Task(103, 0, 5));
        var panel = _w.UI.ShowPanel<PnlActivityMonthVipDetailLogic>(UIPanelID.ActivityMonthVipDetail)!;
        _w.RunUntil(() => panel.isShow);
        _w.Frames(2);
        var content = panel.mod!.Find("imageBg/negoMonthVip/scRectMonthVip/Viewport/negoContent")!;
        // Only active cells are counted, since a line may keep hidden ones. The numbers are the
        // privilege rewards of tasks 101, 102 and 103, one line each.
        Assert.Equal([2, 1, 3], content.Children.Select(l => l.Find("items")!.Children.Count(c => c.ActiveSelf)));
        Assert.Equal("+300", panel.mod.Find("imageBg/negoRight/textVipAdd")!.GetComponent<Text>()!.Value);
        // The button stays usable after a tap, so two taps send two orders.
        _w.Tap(panel.mod.Find("imageBg/negoRight/btnBuy")!);
        _w.Tap(panel.mod.Find("imageBg/negoRight/btnBuy")!);
        Assert.Equal(["month_privilege", "month_privilege"], _sent.OfType<shop.req_vip_buy>().Select(b => b.goods_id));

        // The first line showed two cells for task 101 and now has to show task 102 with one, so a
        // surplus cell has to go as well as two whole lines. Here all children are counted, hidden
        // ones included, so leftovers would fail the test.
        Month(true, Task(102, 0, 3));
        panel.UpdateView();
        _w.Frames(1);
        var line = Assert.Single(content.Children);
        Assert.Single(line.Find("items")!.Children);
        Assert.Equal("Privilege bonus for levelling heroes", line.Find("txtDesc")!.GetComponent<Text>()!.Value);
        Assert.False(panel.mod.Find("imageBg/negoRight/btnBuy")!.ActiveSelf);
        Assert.True(panel.mod.Find("imageBg/negoRight/negoVipEffect")!.ActiveSelf);
    }
}
