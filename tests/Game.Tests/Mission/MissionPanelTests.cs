/*
 * Drives the quest log panel through its data class and checks what the panel then shows and
 * sends. A test feeds MissionData through List or a notice call, opens the panel with Open, and
 * reads nodes through N, Text and Cells, or messages through _sent. No server answers: the
 * constructor swaps in a send delegate that records, so the test itself hands replies to
 * MissionData. AppContext and ClientServices are reached through statics, and xUnit runs the tests
 * of one collection one after another, which keeps two of them from changing that state at once.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Guide;
using Dustwell.Game.Item;
using Dustwell.Game.Mission;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Mission;

/// <summary>
/// The quest log over its shipped template and tables: what each page shows, which box a tap opens, which talk a
/// hand-in or an add push plays (once), and the stage diary.
/// </summary>
[Collection("UI")]
public sealed class MissionPanelTests : IDisposable
{
    readonly ShippedPanelWorld _world = new([
        "mission",
        "reward",
        "item",
        "guide",
        "hero",
        "big_map",
        "skill_fx",
        "hud_red",
    ]);
    /// <summary>
    /// Outgoing messages in send order. Tests clear it just before the step under test, so that
    /// earlier traffic does not count.
    /// </summary>
    readonly List<object> _sent = [];

    UIWorld W => _world.W;

    /// <summary>
    /// Field initialisers run before this body, so the world already exists when its send delegate
    /// is replaced.
    /// </summary>
    public MissionPanelTests() => ClientServices.current.send = (m, _) => _sent.Add(m);

    public void Dispose() => _world.Dispose();

    static MissionData Data => AppContext.instance.dataMgr.GetData<MissionData>();

    /// <summary>
    /// The tests pass status 1 for a mission ready to hand in, 2 for one under way and 3 for one
    /// handed in.
    /// </summary>
    static mission.missInfo M(int id, MissionType type, int status, int progress, int total) =>
        new()
        {
            miss_id = id,
            miss_type = (int)type,
            status = status,
            progress = progress,
            total = total,
        };

    /// <summary>
    /// Plays a server's list reply straight into MissionData. The progress, total and taken
    /// arguments belong to the chapter and its box, not to a single mission, and the chapter is 1
    /// for every type.
    /// </summary>
    static void List(MissionType type, int progress, int total, bool taken, params mission.missInfo[] missions)
    {
        var list = new mission.res_list
        {
            miss_type = (int)type,
            chapter = 1,
            progress = progress,
            total = total,
            rw_status = taken,
        };
        list.list.AddRange(missions);
        Data.ResList(list);
    }

    /// <summary>
    /// Waits until the panel reports itself shown, then steps three more frames before a test reads
    /// its nodes.
    /// </summary>
    PnlMissionLogic Open()
    {
        var panel = W.UI.ShowPanel<PnlMissionLogic>(UIPanelID.Mission)!;
        W.RunUntil(() => panel.isShow);
        W.Frames(3);
        return panel;
    }

    /// <summary>
    /// A wrong path yields null here in spite of the mark, and the test then fails where the caller
    /// uses the node.
    /// </summary>
    static Node N(PnlMissionLogic panel, string path) => panel.mod!.Find(path)!;

    static string Text(PnlMissionLogic panel, string path) => N(panel, path).GetComponent<Text>()!.Value;

    /// <summary>
    /// Hidden children are left out, and the highest Y comes first, so that index 0 is the top row
    /// whatever the order of the child nodes.
    /// </summary>
    static List<Node> Cells(PnlMissionLogic panel, string list) =>
        [.. N(panel, list).Children.Where(c => c.ActiveSelf).OrderByDescending(c => c.LocalPosition.Y)];

    [Fact]
    public void Held_main_missions_show_at_once_without_a_request_and_a_prerequisite_hides_a_mission_until_handed_in()
    {
        List(
            MissionType.Main,
            0,
            3,
            false,
            M(10101, MissionType.Main, 1, 2, 2),
            M(10102, MissionType.Main, 2, 1, 2),
            M(10103, MissionType.Main, 2, 0, 2)
        );
        // Feeding the list may have sent something; from here on only what opening the panel sends
        // is recorded.
        _sent.Clear();
        var panel = Open();
        Assert.DoesNotContain(_sent, m => m is mission.req_list { miss_type: 2 });
        // Three missions were fed but two show: 10103 waits for its prerequisite, although the
        // list already holds it.
        Assert.Equal([10101, 10102], panel.mainDatas.Select(d => ((MissionItemData)d)._content.miss_id));
        Assert.Equal("Chapter 1", Text(panel, "Nego_Main/TextC_MainTitle"));
        // This count is the chapter's, 0 of 3 as passed to List; the 1/2 checked on the second
        // cell is that mission's own.
        Assert.Equal("0/3", Text(panel, "Nego_Main/PnlBar/TextC_MainPercent"));
        // A done mission offers its hand-in; one under way its go button and its count.
        var cells = Cells(panel, "Nego_Main/scRect_main/nego_mainList");
        Assert.True(cells[0].Find("Btn_Receive")!.ActiveSelf);
        Assert.False(cells[0].Find("Btn_MainReward")!.ActiveSelf);
        Assert.False(cells[1].Find("Btn_Receive")!.ActiveSelf);
        Assert.Equal("1/2", cells[1].Find("progressSlider/TextPercent")!.GetComponent<Text>()!.Value);

        // Both shown missions turn to status 3 in one notice, which meets the prerequisite of
        // 10103 without a new list.
        Data.NoticeChangedMission([M(10101, MissionType.Main, 3, 2, 2), M(10102, MissionType.Main, 3, 2, 2)]);
        Assert.Contains(panel.mainDatas, d => ((MissionItemData)d)._content.miss_id == 10103);
        // The detail buttons do nothing until a page has set a row.
        panel.OnMainTogChanged(true);
        _sent.Clear();
        panel.OnClickBtnReceive();
        Assert.Empty(_sent);
    }

    [Fact]
    public void Tab_labels_read_dark_on_the_wooden_tabs_and_the_chosen_one_in_rust()
    {
        var panel = Open();
        // Reads the colour the label has now, so the same call before and after a toggle change
        // shows the difference.
        Color Label(string tab, string label) => N(panel, $"PnlTabs/{tab}/{label}").GetComponent<Text>()!.Color;
        Assert.True(Color.TryParseHex("#3A2416", out var dark)); // the tab label of the theme
        Assert.Equal(dark, Label("TogC_Daily", "textDailyabel"));
        Assert.Equal(dark, Label("TogC_Event", "textEventLabel"));
        // The log opens on the main tab, so this label carries the chosen colour until the handler
        // is told the tab went off.
        Assert.NotEqual(dark, Label("TogC_Main", "textMainLabel"));
        panel.OnMainTogChanged(false);
        Assert.Equal(dark, Label("TogC_Main", "textMainLabel"));
    }

    [Fact]
    public void Each_box_has_its_own_flag_an_empty_daily_page_never_opens_on_the_chapters_word()
    {
        // Progress 3 of 3 with the reward not taken is what makes the chapter box ready to open.
        List(MissionType.Main, 3, 3, false, M(10101, MissionType.Main, 3, 2, 2));
        var panel = Open();
        Assert.True(panel.canOpenMainBox);
        Assert.NotNull(panel.rewardEffect);

        _sent.Clear();
        // Setting the toggle goes through the panel's own listener, as a tap would, and so also
        // sends the tab messages checked at the end.
        N(panel, "PnlTabs/TogC_Daily").GetComponent<Toggle>()!.IsOn = true;
        Assert.Equal(MissionType.Daily, panel.curMissionType);
        Assert.False(panel.canOpenDailyBox);
        // With no daily list fed, a tap on the box must open the preview and claim nothing, even
        // though the chapter box is ready.
        panel.OnClickBtnDailyBox();
        Assert.DoesNotContain(_sent, m => m is mission.req_reward_day);
        Assert.NotNull(W.UI.GetPanel<PnlBoxPreviewLogic>(UIPanelID.BoxPreview));

        // The daily tab is still current here, yet the main box goes by its own flag and claims
        // chapter 1, the chapter List filled in.
        panel.OnClickBtnMainBox();
        Assert.Equal(1, Assert.Single(_sent.OfType<mission.req_reward_chapter>()).chapter);
        // The tab left is set old, the one chosen asked for.
        Assert.Contains(_sent, m => m is mission.req_set_old { miss_type: 2 });
        Assert.Contains(_sent, m => m is mission.req_list { miss_type: 1 });
    }

    [Fact]
    public void A_glow_that_freed_itself_is_made_again_at_the_next_refresh()
    {
        List(MissionType.Main, 3, 3, false, M(10101, MissionType.Main, 3, 2, 2));
        var panel = Open();
        // Kept so that the later glow can be told apart from this one.
        var first = panel.rewardEffect!;
        W.Run(40);
        Assert.True(first.isReleased);
        // The panel stops handing out a glow once it is released, so a refresh can see that a new
        // one is needed.
        Assert.Null(panel.rewardEffect);
        // The same list again changes no value; its arrival alone is the refresh that makes the
        // new glow.
        List(MissionType.Main, 3, 3, false, M(10101, MissionType.Main, 3, 2, 2));
        Assert.NotNull(panel.rewardEffect);
        Assert.NotSame(first, panel.rewardEffect);
        // A taken chapter shows the open box and no glow.
        List(MissionType.Main, 3, 3, true, M(10101, MissionType.Main, 3, 2, 2));
        Assert.True(N(panel, "Nego_Main/PnlBar/Btn_MainBoxDeliverd").ActiveSelf);
        Assert.False(panel.canOpenMainBox);
    }

    [Fact]
    public void A_hand_in_plays_the_missions_own_talk_whichever_tab_shows_and_closes_the_log()
    {
        // Two main missions are ready, so the talk has to be picked by the id handed in and not by
        // whichever is ready.
        List(MissionType.Main, 0, 3, false, M(10101, MissionType.Main, 1, 2, 2), M(10102, MissionType.Main, 1, 2, 2));
        List(MissionType.Event, 0, 0, false, M(3002, MissionType.Event, 1, 10, 10));
        var panel = Open();
        N(panel, "PnlTabs/TogC_Event").GetComponent<Toggle>()!.IsOn = true;
        // The reply is for a main mission while the event tab shows, so the talk can't come from
        // the visible list.
        Data.ResDeliver(10101);
        W.Frames(3);
        Assert.False(panel.isShow);
        var talk = W.UI.GetPanel<PnlTalkLogic>(UIPanelID.Talk)!;
        W.RunUntil(() => talk.isShow);
        Assert.Equal(
            "The hall stands taller already. Folks will see we mean to stay.",
            talk.mod!.Find("negoLeftDesc/textLeft")!.GetComponent<Text>()!.Value
        );
    }

    [Fact]
    public void An_add_push_plays_its_get_talk_once_and_a_later_main_list_plays_none()
    {
        List(MissionType.Main, 0, 3, false, M(10101, MissionType.Main, 2, 1, 2));
        var panel = Open();
        // The push names a mission the log does not hold yet; that is what closes the log and
        // starts the talk.
        Data.NoticeAddMission([M(10201, MissionType.Main, 2, 0, 3)]);
        W.Frames(3);
        Assert.False(panel.isShow);
        var talk = W.UI.GetPanel<PnlTalkLogic>(UIPanelID.Talk)!;
        W.RunUntil(() => talk.isShow);
        // The talk must be closed before the log opens again, or the last check could not tell an
        // old talk from a replayed one.
        W.UI.ClosePanel(UIPanelID.Talk);
        W.Frames(3);

        panel = Open();
        // The same mission now arrives in a list instead of a push, so the log has to stay open
        // and the talk closed.
        List(MissionType.Main, 0, 3, false, M(10201, MissionType.Main, 2, 0, 3));
        W.Frames(3);
        Assert.True(panel.isShow);
        Assert.False(talk.isShow);
    }

    [Fact]
    public void A_chapter_reward_on_screen_is_seen_before_the_next_chapters_talk()
    {
        List(MissionType.Main, 3, 3, false, M(10103, MissionType.Main, 3, 2, 2));
        var panel = Open();
        // The reward panel must be fully shown before the push arrives, since the talk is to wait
        // for it.
        var reward = W.UI.ShowPanel<Dustwell.Game.Reward.PnlRewardResultLogic>(UIPanelID.RewardResult)!;
        W.RunUntil(() => reward.isShow);
        Data.NoticeAddMission([M(10201, MissionType.Main, 2, 0, 3)]);
        W.Frames(10);
        Assert.False(panel.isShow);
        // Null means the talk panel has not even been created after ten frames; the log, however,
        // has already closed.
        Assert.Null(W.UI.GetPanel<PnlTalkLogic>(UIPanelID.Talk));
        // Closing the reward is what lets the waiting talk through.
        W.UI.ClosePanel(UIPanelID.RewardResult);
        W.Frames(3);
        var talk = W.UI.GetPanel<PnlTalkLogic>(UIPanelID.Talk)!;
        W.RunUntil(() => talk.isShow);
    }

    [Fact]
    public void The_diary_lists_the_highest_chapter_first_and_shows_the_chosen_ones_page_and_day()
    {
        var panel = Open();
        panel.SelectDiaryToggle();
        // The chapters arrive as 2, 1, 3 with text ids, so the order checked below must come from
        // the panel.
        panel.UpdateDiaryPnl(
            new round.res_pass_log
            {
                pass_list =
                {
                    new round.pass_info { chapter_id = "2", pass_time = 1_767_830_400 },
                    new round.pass_info { chapter_id = "1", pass_time = 0 },
                    new round.pass_info { chapter_id = "3", pass_time = 1_767_830_400 },
                },
            }
        );
        Assert.Equal(["3", "2", "1"], panel.diaryDatas.Select(d => d.id));
        // The argument is a position in the sorted list, not a chapter: 2 picks chapter 1, whose
        // pass time of 0 is the Unix epoch and so reads 01-01.
        panel.RefereshDiaryDesc(2);
        Assert.Equal("01-01", Text(panel, "negoDiaryDetail/PnlContent/textDiaryDate"));
        Assert.StartsWith("The posse cleared the road", Text(panel, "negoDiaryDetail/PnlContent/textDiaryConent"));
        // Position 0 is chapter 3. Its time is exactly 20461 days of 86400 seconds, midnight UTC,
        // so a time zone behind UTC would show the day before.
        panel.RefereshDiaryDesc(0);
        Assert.Equal("01-08", Text(panel, "negoDiaryDetail/PnlContent/textDiaryDate"));
    }
}
