/*
 * Opens the collect panel and the speed-up panel on shipped tables and plays both sides: server
 * messages go in through GuajiProto, and what the client sends is caught in _sent. The collect
 * panel asks for a fresh preview when it opens, so OpenCollect feeds two previews, one to open it
 * and one to answer that request. The speed-up panel takes its state from the diamonds, the
 * counters and the price table, which OpenSpeedup sets before showing it. Server time is shared
 * between tests, so the constructor pins it to kNow and Dispose puts it back.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Guaji;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.Item;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Guaji;

/// <summary>
/// The collect and speed-up panels as a player meets them: what the preview lists, the time away and its ceiling,
/// what the collect button sends, that the panel's own refresh never reopens it, and the speed-up button's states.
/// </summary>
[Collection("UI")]
public sealed class GuajiPanelTests : IDisposable
{
    const int kNow = 1_700_006_400; // a server day's start plus 6400 s

    readonly UIWorld _w = new(initUI: false);
    readonly BuiltContent _content = new();
    readonly PackagedBuiltinTemplates _builtins = new();
    readonly List<object> _sent = [];
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the time from before
    /// InitTime(kNow) moves the clock.
    /// </summary>
    readonly int _serverTime = TimeMgr.instance.GetServerTime();

    public GuajiPanelTests()
    {
        ClientServices.current.objects = _content;
        ClientServices.current.widgets = new BuiltWidgets(_content);
        ClientServices.current.builtinTemplates = _builtins;
        AppContext.launch = new AppLaunch { builtinFolder = _content.BuiltinFolder, dataFolder = _w.Folder };
        _w.LoadTables(ShippedItemTables.Lines("item", "reward", "guaji", "big_map", "core"));
        _w.Text.LoadBaseLang("en");
        _w.UI.Init();
        _w.UI.ShowNetConnectingUI(false);
        AppContext.instance.AddManager<SceneMgr>();
        ClientServices.current.send = (message, _) => _sent.Add(message);
        TimeMgr.instance.InitTime(kNow);
    }

    public void Dispose()
    {
        // TimeMgr is a shared instance; without this, later tests would run on this class's clock.
        TimeMgr.instance.InitTime(_serverTime);
        _w.UI.ReleaseAllPanels();
        _builtins.Dispose();
        _content.Dispose();
        _w.Dispose();
    }

    static GuajiData Data => AppContext.instance.dataMgr.GetData<GuajiData>();

    /// <summary>
    /// The Item flag chooses between the two lists of the message, so one id can be put in both, as
    /// the merge test does with gold.
    /// </summary>
    static guaji.res_preview Preview(params (string Id, int Count, bool Item)[] goods)
    {
        var preview = new guaji.res_preview();
        foreach (var (id, count, item) in goods)
            if (item)
                preview.items.Add(new guaji.res_preview.item_pair { itype = id, cnt = count });
            else
                preview.res.Add(new guaji.res_preview.res_pair { res = id, cnt = count });
        return preview;
    }

    /// <summary>The answer to a tap opens the panel; the server then answers the panel's own refresh.</summary>
    PnlGuajiRewardLogic OpenCollect(guaji.res_preview preview)
    {
        // The first preview opens the panel, whose opening sends a request. The second is taken as
        // the answer to it; if it were left out, the next preview a test sends would count as that
        // answer and only redraw.
        GuajiProto.ResPreview(preview);
        var panel = _w.UI.GetPanel<PnlGuajiRewardLogic>(UIPanelID.GuajiReward)!;
        _w.RunUntil(() => panel.isShow);
        GuajiProto.ResPreview(preview);
        _w.Frames(2);
        return panel;
    }

    /// <summary>
    /// Looks the panel up on each call, so it must have been opened before.
    /// </summary>
    Node CollectNode(string path) => _w.UI.GetPanel<PnlGuajiRewardLogic>(UIPanelID.GuajiReward)!.mod!.Find(path)!;

    [Fact]
    public void A_preview_sums_each_id_in_order_of_first_appearance_wherever_it_came_from()
    {
        // Gold comes once as a resource and once as an item: 100 + 50 = 150 in one entry, placed
        // where gold first appeared.
        var merged = PnlGuajiRewardLogic.Merge(Preview(("gold", 100, false), ("gold", 50, true), ("EX1033", 2, true)));
        Assert.Equal([("gold", 150), ("EX1033", 2)], merged.Select(r => (r.itemCfgId, r.itemCnt)));
        Assert.Empty(PnlGuajiRewardLogic.Merge(new guaji.res_preview()));
    }

    [Fact]
    public void Collecting_sends_only_with_something_to_collect_and_closes_either_way()
    {
        Data.beginTime = kNow - 600;
        // Set so the test can see when the guide mark goes: an empty collection keeps it, a real
        // one clears it.
        Data.guajiGuide = true;
        var panel = OpenCollect(Preview());
        Assert.True(CollectNode("imageBg/negoImageNull").ActiveSelf);
        _w.Tap(CollectNode("imageBg/btnGet"));
        _w.Frames(2);
        Assert.False(panel.isShow);
        Assert.DoesNotContain(_sent, m => m is guaji.req_collect);
        Assert.True(Data.guajiGuide);

        // Clears the first half's messages, so the single collect request below must come from the
        // second half.
        _sent.Clear();
        panel = OpenCollect(Preview(("food", 30, false)));
        Assert.False(CollectNode("imageBg/negoImageNull").ActiveSelf);
        // A tap near the screen's corner, away from the button, collects and closes as well.
        _w.TapAt(new System.Numerics.Vector2(8, 8));
        _w.Frames(2);
        Assert.False(panel.isShow);
        Assert.Single(_sent, m => m is guaji.req_collect);
        Assert.False(Data.guajiGuide);
    }

    [Theory]
    [InlineData(40_000, 0, "10:00:00")] // past the ceiling: the ceiling, and the count stands
    [InlineData(35_990, 0, "09:59:50")]
    [InlineData(35_990, 10, "10:00:00")]
    [InlineData(35_990, 20, "10:00:00")] // it stops at the ceiling
    [InlineData(125, 5, "00:02:10")]
    public void The_time_away_counts_up_to_ten_hours(int away, int seconds, string shown)
    {
        // The time away is set through the period's start: 125 s plus 5 s of running gives 130 s,
        // shown as 00:02:10, and 35,990 + 10 reaches the ceiling of 36,000 s.
        Data.beginTime = kNow - away;
        OpenCollect(Preview(("gold", 1, false)));
        // The extra half second keeps the reading between two ticks, where a small frame offset
        // can't change the shown second.
        _w.Run(seconds + 0.5);
        Assert.Equal(shown, CollectNode("imageBg/ResourcesReward/textAfkTime").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_panels_own_refresh_only_redraws_and_never_reopens_a_closed_panel()
    {
        GuajiProto.ResPreview(Preview(("gold", 5, false)));
        var panel = _w.UI.GetPanel<PnlGuajiRewardLogic>(UIPanelID.GuajiReward)!;
        _w.RunUntil(() => panel.isShow);
        // This request is still unanswered when the panel closes, so the next preview belongs to
        // it.
        Assert.Equal(1, _sent.Count(m => m is guaji.req_preview));
        _w.UI.ClosePanel(UIPanelID.GuajiReward);
        _w.Frames(2);

        // Answers the panel's own request and uses it up: the panel stays closed.
        GuajiProto.ResPreview(Preview(("gold", 6, false)));
        _w.Frames(3);
        Assert.False(panel.isShow);

        // With no request of the panel's outstanding, this preview counts as the answer to a tap
        // and opens it again.
        GuajiProto.ResPreview(Preview(("gold", 7, false)));
        _w.RunUntil(() => panel.isShow);
        Assert.Equal(7, panel.rewards[0].itemCnt);
    }

    /// <summary>
    /// Diamonds and counters go in before the panel is shown, so it draws with them from the start.
    /// </summary>
    PnlGuajiRewardTipLogic OpenSpeedup(int total, int used, int diamonds)
    {
        AppContext.instance.dataMgr.GetData<UserData>().SetUserData(UserEnum.kDiamond, diamonds);
        GuajiProto.ResSpeedupInfo(new guaji.res_speedup_info { totalspeedup_cnt = total, speedup_cnt = used });
        var panel = _w.UI.ShowPanel<PnlGuajiRewardTipLogic>(UIPanelID.GuajiRewardTip)!;
        _w.RunUntil(() => panel.isShow);
        return panel;
    }

    Node TipNode(string path) => _w.UI.GetPanel<PnlGuajiRewardTipLogic>(UIPanelID.GuajiRewardTip)!.mod!.Find(path)!;

    [Theory]
    [InlineData(5, 0, 0, "free", "Speed-ups left today: 5", true)] // the first is free: sent, closed
    [InlineData(5, 1, 40, "paid 50", "Speed-ups left today: 4", false)] // 40 diamonds for 50: the shortage dialog
    [InlineData(5, 1, 50, "paid 50", "Speed-ups left today: 4", true)]
    [InlineData(5, 5, 0, "used up", "Speed-ups left today: 0", false)] // none left: a prompt
    [InlineData(7, 5, 900, "used up", "Speed-ups left today: 2", false)] // the table has no sixth row
    [InlineData(3, 5, 0, "used up", "Speed-ups left today: -2", false)] // more used than allowed, as it came
    public void The_speedup_button_is_free_paid_or_used_up_and_acts_so(
        int total,
        int used,
        int diamonds,
        string state,
        string left,
        bool sends
    )
    {
        var panel = OpenSpeedup(total, used, diamonds);
        // btnConfirm appears in the paid state alone. Free and used up share btnfree, so haveTimes
        // tells them apart.
        bool paid = TipNode("imageBg/btnConfirm").ActiveSelf;
        string shown =
            paid ? "paid " + TipNode("imageBg/btnConfirm/textDiamondNum").GetComponent<Text>()!.Value
            : panel.haveTimes ? "free"
            : "used up";
        Assert.Equal(state, shown);
        Assert.Equal(paid, !TipNode("imageBg/btnfree").ActiveSelf);
        // The text is total minus used, whatever the button says: 7 - 5 leaves 2 even though the
        // price table has run out.
        Assert.Equal(left, TipNode("imageBg/textRemainingTimes").GetComponent<Text>()!.Value);
        if (!paid)
            Assert.Equal(
                panel.haveTimes ? 30 : 22,
                TipNode("imageBg/btnfree/textLabel").GetComponent<Text>()!.FontSize
            );

        _w.Tap(TipNode(paid ? "imageBg/btnConfirm" : "imageBg/btnfree"));
        _w.Frames(3);
        Assert.Equal(sends, _sent.Any(m => m is guaji.req_speedup));
        Assert.Equal(!sends, panel.isShow);
        // The confirm dialog comes up just when a paid speed-up is short of diamonds; a used-up
        // button sends nothing and opens no dialog.
        Assert.Equal(paid && !sends, _w.UI.GetPanel<PnlConfirmDlgLogic>(UIPanelID.ConfirmDlg) is { isShow: true });
    }

    [Fact]
    public void A_free_speedup_after_a_paid_one_that_was_short_of_diamonds_is_sent()
    {
        // One speed-up used makes the next cost 50, and 10 diamonds don't cover it. The counters
        // that follow make the next one free while the diamonds stay at 10, so the request must go
        // out without regard to them.
        OpenSpeedup(5, 1, 10);
        GuajiProto.ResSpeedupInfo(new guaji.res_speedup_info { totalspeedup_cnt = 5, speedup_cnt = 0 });
        _w.Frames(2);
        Assert.True(TipNode("imageBg/btnfree").ActiveSelf);
        _w.Tap(TipNode("imageBg/btnfree"));
        _w.Frames(3);
        Assert.Single(_sent, m => m is guaji.req_speedup);
    }

    [Fact]
    public void Once_the_day_has_run_out_fresh_counters_are_asked_for_each_second_until_they_come()
    {
        // The day ends three seconds from here: the first 2.5 s stay inside it, and the next 3 s
        // run about 2.5 s past its end.
        TimeMgr.instance.InitTime(1_700_006_400 + 86_400 - 3);
        OpenSpeedup(3, 1, 0);
        _w.Run(2.5);
        Assert.DoesNotContain(_sent, m => m is guaji.req_speedup_info);
        _w.Run(3);
        int asked = _sent.Count(m => m is guaji.req_speedup_info);
        // One request a second over that stretch gives two or three; the range leaves room for
        // where the ticks fall.
        Assert.InRange(asked, 2, 4);
        // The fresh counters stop the asking, so two more seconds add no request.
        GuajiProto.ResSpeedupInfo(new guaji.res_speedup_info { totalspeedup_cnt = 3, speedup_cnt = 0 });
        _w.Run(2);
        Assert.Equal(asked, _sent.Count(m => m is guaji.req_speedup_info));
    }
}
