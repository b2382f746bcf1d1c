/*
 * Tests the preach feature at two levels: PreachData read straight after a server reply, and
 * PnlPreachLogic driven by clicks inside a UIWorld. The constructor sets the clock, small tables,
 * the panel's template and the client services; the tests then play the server by calling
 * PreachProto.ResInfo and ResPreach by hand, and read what the client sends from _sent.
 * OpenAtBoxes brings the panel to the moment its boxes can be clicked, and the pick tests start
 * from there. The code under test is reached through static instances such as AppContext.instance,
 * so the class joins the "UI" collection, whose classes xUnit does not run in parallel.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.Preach;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using static Dustwell.Game.Tests.UI.TestTemplates;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Preach;

/// <summary>The day's preaches by the server's date, and a preach's picks: one at a time, each for the sermon it began on.</summary>
[Collection("UI")]
public sealed class PreachTests : IDisposable
{
    // 2025-03-03, a Monday, 10:00 of the server day.
    const int kNow = 1_740_996_000;

    readonly UIWorld _w = new();
    readonly List<object> _sent = [];

    /// <summary>
    /// xUnit builds a new instance for each test, so this set-up runs before every case. By these
    /// tables VIP 0 has 3 preaches a day and VIP 1 has 4, the sermons open at rounds 1002, 1010 and
    /// 1020, and a paid box costs 50 diamonds. The expected numbers below rest on these rows, so
    /// change them together.
    /// </summary>
    public PreachTests()
    {
        _w.UI.ShowNetConnectingUI(false);
        _w.UI.ClosePanel(UIPanelID.StartBG);
        TimeMgr.instance.InitTime(kNow);
        _w.LoadTables(
            ("OpenCnt", ["id\tcnt", "int\tint", "0\t3", "1\t4"]),
            (
                "Preach",
                [
                    "id\tunlockRound\tunlockLv\tmapId\topenChapter\tnameKey\treward__1\treward__2\treward__3\thighReward",
                    "int\tint\tint\tint\tint\tstr\tstr\tstr\tstr\tint",
                    "1\t1002\t1\t1\t10101\tp1\tr1\tr2\tr3\t3",
                    "2\t1010\t2\t1\t10105\tp2\tr1\tr2\tr3\t3",
                    "3\t1020\t3\t2\t10201\tp3\tr1\tr2\tr3\t3",
                ]
            ),
            (
                "PreachOther",
                [
                    "id\tstartEffectTime\tshuffleEffectTime\tshakeIntervals\topenBoxEffectTime\topenDiamond",
                    "int\tint\tint\tint\tint\tint",
                    "1\t100\t100\t50\t100\t50",
                ]
            ),
            ("Reward", ["id\tpreview", "str\tdict", "r1\t{'gold':'100'}", "r2\t{'food':'200'}", "r3\t{'EX1033':'1'}"])
        );
        _w.Loader.Register(PnlPreachLogic.kTemplate, Template);
        // Outgoing messages are kept instead of sent, so no answer comes unless a test hands one
        // in. That is what lets a pick stay unanswered.
        ClientServices.current.send = (m, _) => _sent.Add(m);
        ClientServices.current.widgets = new NoCells();
        AppContext.instance.AddManager<Game.Scene.SceneMgr>();
    }

    /// <summary>The list's cells never come: these tests look at the preach, not at the rows.</summary>
    sealed class NoCells : IWidgetLoader
    {
        public void SpawnObjectAsync(string path, Func<Node, bool> callback, bool usePool) { }

        public void LoadAssetAsync<T>(string path, Action<T?> callback)
            where T : class => callback(null);

        public Engine.Graphics.Shader? FindShader(string name) => null;
    }

    public void Dispose() => _w.Dispose();

    static PreachData Data => AppContext.instance.dataMgr.GetData<PreachData>();

    /// <summary>
    /// Builds by hand the reward part of the panel, three boxes with their children. The scroll bar
    /// that the last test finds under negoPreaching is not among them, so it has to come with the
    /// nodes that WithListedNodes adds.
    /// </summary>
    static Node Template()
    {
        var root = Stretch(Ui("PnlPreach"));
        var reward = Ui("negoPreachReward", root);
        // Starts hidden, so finding it active later proves that the panel itself switched it on.
        reward.SetActive(false);
        var bg = Ui("imagePreachRewardBg", reward);
        foreach (var name in (string[])["btnBox1", "btnBox2", "btnBox3"])
        {
            var box = Ui(name, bg);
            var item = Ui("item", box);
            Ui("ui_item", item);
            Ui("free", box);
            Txt(Ui("txt", Ui("price", box)));
            Ui("imageBox", Ui("box", box));
            Ui("ui_gaojibox", box);
        }
        return root.WithListedNodes("PnlPreach");
    }

    /// <summary>
    /// The count after a day change is the larger of what was left and the day's number, not their
    /// sum: 5 left against 3 stays 5, and 1 left three days ago gives 3, not 1 + 3 * 3. The free
    /// counts stay as reported, whatever the day.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)] // reported today: exactly what was reported, none included
    [InlineData(0, 2, 2)]
    [InlineData(1, 0, 3)] // a later day refills to the day's number at VIP 0
    [InlineData(1, 5, 5)] // more left than that is kept
    [InlineData(3, 1, 3)]
    public void The_count_is_the_report_on_its_own_day_and_at_least_the_days_number_after(
        int daysLater,
        int reported,
        int expected
    )
    {
        // The report has to arrive while the clock still stands at kNow, because daysLater is
        // counted from the day of the report.
        PreachProto.ResInfo(
            new preach.res_info
            {
                remain_cnt = reported,
                free_cnt = 1,
                free_total_cnt = 2,
            }
        );
        TimeMgr.instance.InitTime(kNow + daysLater * 86400);
        Assert.Equal(expected, Data.GetPreachCnt());
        Assert.Equal((1, 2), (Data.freeTimes, Data.allFreeTimes));
    }

    /// <summary>
    /// No ResInfo comes here, so the number is read from the OpenCnt table: VIP 1 picks the row
    /// with id 1, whose cnt is 4.
    /// </summary>
    [Fact]
    public void Before_any_report_a_new_session_reads_the_days_number_of_its_vip_level()
    {
        AppContext.instance.dataMgr.GetData<UserData>().SetUserData(UserEnum.kVip, 1);
        Assert.Equal(4, Data.GetPreachCnt());
    }

    /// <summary>
    /// Nothing has opened the panel, so the answer finds no one to take it. The list afterwards
    /// holds just the two rewards added by hand, in the order they were added, until ClearReward
    /// empties it.
    /// </summary>
    [Fact]
    public void A_pick_answer_with_no_panel_is_dropped_and_rewards_pile_up_until_the_next_preach()
    {
        PreachProto.ResPreach(new preach.res_preach { reward_index = 1, ok = true });
        Data.AddReward("gold", 100);
        Data.AddReward("EX1033", 1);
        Assert.Equal(["gold", "EX1033"], Data.GetRewardInfo().Select(r => r.cfgId));
        Data.ClearReward();
        Assert.Empty(Data.GetRewardInfo());
    }

    /// <summary>A player at round 1012 with a church at level 3: sermons 1 and 2 are open, 2 is current.</summary>
    PnlPreachLogic OpenAtBoxes()
    {
        // Round 1012 lies past the unlockRound of sermons 1 and 2 (1002 and 1010) but short of
        // sermon 3's 1020. The building's level 3 would satisfy sermon 3's unlockLv, so the round
        // alone keeps it shut and nowId becomes 2.
        AppContext.instance.dataMgr.GetData<BigMapData>().SetLastPassId(1012);
        AppContext
            .instance.dataMgr.GetData<BuildingData>()
            .AddBuildingInfo(
                new build.brief_info
                {
                    id = 7,
                    type = 111,
                    lv = 3,
                }
            );
        AppContext.instance.dataMgr.GetData<UserData>().SetUserData(UserEnum.kDiamond, 500);
        // As the church's button does: the panel opens, then the day's counts are asked for and come.
        var panel = _w.UI.ShowPanel<PnlPreachLogic>(UIPanelID.Preach)!;
        PreachProto.ResInfo(new preach.res_info { remain_cnt = 2 });
        _w.RunUntil(() => panel.isShow);
        Assert.Equal(2, panel.nowId);
        panel.OnClickBtnPreach();
        // The bar fills for a second and the boxes settle for another.
        _w.Run(2.2);
        // The run of 2.2 seconds leaves 0.2 to spare after the two one-second phases. Both checks
        // must hold before a test clicks a box: the reward part is showing and the effect has
        // ended.
        Assert.True(panel.mod!.Find("negoPreachReward")!.ActiveSelf);
        Assert.False(panel.playPreachEffect);
        return panel;
    }

    /// <summary>
    /// Follows three requests: the first is refused, the second accepted, the third left open. A
    /// refusal takes the box out of selectedList again, so the player can pick afresh.
    /// </summary>
    [Fact]
    public void While_a_pick_is_unanswered_no_other_box_opens_and_a_refusal_gives_the_box_back()
    {
        var panel = OpenAtBoxes();
        panel.OnClickBox(1);
        // Ignored, since box 1 still waits for its answer: selectedList keeps just 1 and no second
        // request goes out.
        panel.OnClickBox(2);
        Assert.Equal([1], panel.selectedList);
        Assert.Single(_sent.OfType<preach.req_preach>());

        PreachProto.ResPreach(new preach.res_preach { ok = false });
        Assert.Empty(panel.selectedList);
        // A second refusal with nothing outstanding changes nothing.
        PreachProto.ResPreach(new preach.res_preach { ok = false });
        Assert.Equal(1, panel.selectedTimes);

        panel.OnClickBox(2);
        // The reward is put into PreachData before the answer is handled, an order the other pick
        // tests keep as well.
        Data.AddReward("food", 200);
        PreachProto.ResPreach(new preach.res_preach { reward_index = 2, ok = true });
        panel.OnClickBox(3);
        // Skip(1) leaves out the refused request. The two that remain came from clicks on boxes 2
        // and 3 but carry index 1 and 2, so the index sent is not the number given to OnClickBox.
        Assert.Equal([1, 2], _sent.OfType<preach.req_preach>().Select(r => r.index).Skip(1));
        Assert.Equal([2, 3], panel.selectedList);
    }

    /// <summary>
    /// The preach begins on sermon 2, then the selection moves to sermon 1. The later pick must
    /// still send preach_id 2, so the panel cannot take the id from the row selected at the time of
    /// the click.
    /// </summary>
    [Fact]
    public void Every_pick_of_a_preach_names_the_sermon_it_began_on_even_after_another_row_is_chosen()
    {
        var panel = OpenAtBoxes();
        panel.OnClickBox(1);
        Data.AddReward("gold", 100);
        PreachProto.ResPreach(new preach.res_preach { reward_index = 1, ok = true });
        // The first row chosen in the list meanwhile.
        typeof(PnlPreachLogic)
            .GetMethod(
                "OnSelectRow",
                System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance
            )!
            .Invoke(panel, [0, 10101, 1]);
        Assert.Equal(0, panel.nowSelectItem);
        panel.OnClickBox(3);
        Assert.All(_sent.OfType<preach.req_preach>(), r => Assert.Equal(2, r.preach_id));
    }

    [Fact]
    public void A_paid_pick_without_the_diamonds_offers_the_shop_and_sends_nothing()
    {
        var panel = OpenAtBoxes();
        panel.OnClickBox(1);
        Data.AddReward("gold", 100);
        PreachProto.ResPreach(new preach.res_preach { reward_index = 1, ok = true });
        // One diamond short of the openDiamond price of 50. The first pick was made with 500 in
        // hand, so its request is the single one expected below.
        AppContext.instance.dataMgr.GetData<UserData>().SetUserData(UserEnum.kDiamond, 49);
        panel.OnClickBox(2);
        Assert.Single(_sent.OfType<preach.req_preach>());
        Assert.Equal([1], panel.selectedList);
        Assert.NotNull(_w.UI.GetPanel<PnlConfirmDlgLogic>(UIPanelID.ConfirmDlg));
    }

    /// <summary>
    /// Repeats the opening steps of OpenAtBoxes because that helper runs on until the boxes have
    /// settled, and this test must stop while the bar is still filling.
    /// </summary>
    [Fact]
    public void The_bar_takes_its_time_in_game_seconds_whatever_the_frame_rate()
    {
        AppContext.instance.dataMgr.GetData<BigMapData>().SetLastPassId(1012);
        AppContext
            .instance.dataMgr.GetData<BuildingData>()
            .AddBuildingInfo(
                new build.brief_info
                {
                    id = 7,
                    type = 111,
                    lv = 3,
                }
            );
        var panel = _w.UI.ShowPanel<PnlPreachLogic>(UIPanelID.Preach)!;
        PreachProto.ResInfo(new preach.res_info { remain_cnt = 1 });
        _w.RunUntil(() => panel.isShow);
        panel.OnClickBtnPreach();
        var reward = panel.mod!.Find("negoPreachReward")!;
        _w.Run(0.9);
        Assert.False(reward.ActiveSelf);
        // After 0.9 of the bar's one second its size should be near 0.9, with 0.05 allowed either
        // way. Another 0.2 seconds passes the end, and the reward part appears.
        Assert.InRange(panel.mod.Find("negoPreaching/scbarPreach")!.GetComponent<Scrollbar>()!.Size, 0.85f, 0.95f);
        _w.Run(0.2);
        Assert.True(reward.ActiveSelf);
    }
}
