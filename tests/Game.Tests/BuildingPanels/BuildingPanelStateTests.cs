/*
 * Drives the building panels through time in a UIWorld: each test sets up records and art, acts on
 * a bubble or panel, runs frames or seconds, and then checks what is shown. The constructor fills
 * the tables for all tests, and several rows are deliberately uneven, because the tests on short
 * lists depend on them. Build stores a building record and Bubble loads a bubble for it, so Build
 * comes first. Two tests also count the bytes allocated when bubbles appear, and there loading and
 * warm-up must be finished before the counting starts.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.BuildingPanels;
using Dustwell.Game.Scene.Cameras;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.BuildingPanels;

/// <summary>
/// The building panels over time: records that have not come, replies that come late, a panel shown again before
/// its last showing ended, lists shorter or longer than the places that show them.
/// </summary>
[Collection("UI")]
public sealed class BuildingPanelStateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts with a fresh
    /// world and the constructor's tables, and Dispose ends that world afterwards.
    /// </summary>
    readonly UIWorld _w = new();

    public BuildingPanelStateTests()
    {
        _w.UI.ShowNetConnectingUI(false);
        _w.WriteBaseLang(
            "en",
            """<language><text key="buildingChange">New look at level {0}</text><text key="colorAndStar">{1}*{0}</text><text key="DropEquipStar">Equipment</text><text key="trinketsStar">Trinkets</text></language>"""
        );
        _w.Text.LoadBaseLang("en");
        AppContext.instance.AddManager<Game.Scene.SceneMgr>();
        // Requests go nowhere: no server stands behind these tests.
        AppContext.instance.AddManager<Game.Net.NetManager>();
        // The uneven rows matter. Type 102 has one look at level 2 but two at levels 1 and 3; type
        // 103 goes from two buffs to one; type 118 goes from four figures to one. Types 103 and
        // 118 have no outputRes. Evening out these rows would leave the tests on missing entries
        // with nothing to check.
        _w.LoadTables(
            (
                "FeaturesSwitch",
                [
                    "id\tUnlockCondition\tConditionRelationship",
                    "str\tdict\tint",
                    PnlBuildingBubbleLogic.kFeatureTask + "\t{'ROUND':'0'}\t0",
                ]
            ),
            (
                "BuildingInfo",
                [
                    "id\tnameKey\tbubbleTime\tbubbleIcon",
                    "int\tstr\tint\tstr",
                    "102\tn102\t60\tBuildingPanels/icon_gold",
                    "103\tn103\t60\t",
                    "105\tn105\t60\t",
                ]
            ),
            ("Equip", ["id\ticon\tstar", "str\tstr\tint", "EQ1\teq1\t3", "EQ2\teq2\t0"]),
            (
                "BuildingUpgrade",
                [
                    "id\ttype\tlv\tmapRound\tuGold\toutputRes\timg\tassignSkill\toutputItem",
                    "int\tint\tint\tint\tint\tstr\tstr_list\tstr_list\tint_list",
                    "10201\t102\t1\t0\t0\tgold\tfarm_a,farm_b\t\t",
                    "10202\t102\t2\t0\t0\tgold\tfarm_a\t\t",
                    "10203\t102\t3\t0\t0\tgold\tfarm_c,farm_d\t\t",
                    "10204\t102\t4\t0\t0\tgold\tfarm_e,farm_f\t\t",
                    "10301\t103\t1\t0\t0\t\t\tatk,5,hp,7\t",
                    "10302\t103\t2\t0\t0\t\t\tatk,9\t",
                    "10501\t105\t1\t0\t0\tfood\t\t\t",
                    "11801\t118\t1\t0\t0\t\t\t\t3,2,0,4",
                    "11802\t118\t2\t0\t0\t\t\t\t4",
                ]
            )
        );
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looked up on each use rather than kept in a field, so it follows the app context of the
    /// running test.
    /// </summary>
    static BuildingData Town => AppContext.instance.dataMgr.GetData<BuildingData>();

    /// <summary>
    /// A look of 0 means none was chosen; other values count from one, so 2 is the second name in
    /// the img column.
    /// </summary>
    static void Build(int bid, int type, int lv = 1, int collectTime = 0, int look = 0) =>
        Town.AddBuildingInfo(
            new build.brief_info
            {
                id = bid,
                type = type,
                lv = lv,
                collect_time = collectTime,
                client_data = look,
            }
        );

    /// <summary>
    /// The building is set before Init, since the bubble loads for that building. The two frames
    /// let the template arrive, so callers may use mod at once.
    /// </summary>
    PnlBuildingBubbleLogic Bubble(int bid)
    {
        var bubble = new PnlBuildingBubbleLogic();
        bubble.SetBid(bid);
        bubble.Init(null);
        _w.Frames(2);
        return bubble;
    }

    static void Txt(Node parent, string name) => UINode.Create(name, parent).AddComponent<Text>();

    static task.task_info Task(int leftTime) => new() { left_time = leftTime };

    /// <summary>
    /// left_time is compared with the clock: -1 is not started, 500 lies before 1,000 and is done,
    /// 5,000 is still running. An empty list has nothing waiting. In the last case the task runs
    /// until 90,000 and now is 87,400, but the list was received a day earlier, which alone makes
    /// it count.
    /// </summary>
    [Theory]
    [InlineData(new[] { -1 }, 1_000, 1_000, true)]
    [InlineData(new[] { 500 }, 1_000, 1_000, true)]
    [InlineData(new[] { 5_000 }, 1_000, 1_000, false)]
    [InlineData(new int[0], 1_000, 1_000, false)]
    [InlineData(new[] { 90_000 }, 1_000, 86_400 + 1_000, true)]
    public void A_task_waits_when_one_is_not_started_or_done_or_the_list_is_of_another_day(
        int[] leftTimes,
        int received,
        int now,
        bool waiting
    )
    {
        var all = new task.all_task_info();
        all.tasks.AddRange(leftTimes.Select(Task));
        Assert.Equal(waiting, PnlBuildingBubbleLogic.IsTaskWaiting(all, received, now));
    }

    [Fact]
    public void With_the_board_open_but_no_task_list_yet_the_bar_shows_no_task_marker()
    {
        // Proves the feature is open first, so that the false below comes from the missing task
        // list and not from a locked board.
        Assert.True(
            AppContext.instance.dataMgr.GetData<FeatureSwitchData>().HaveUnlock(PnlBuildingBubbleLogic.kFeatureTask)
        );
        Assert.False(BuildingSelectPopupLogic.UpdateBarBtnRed());
    }

    [Fact]
    public void A_later_collection_keeps_the_times_of_one_still_unanswered_and_a_reply_for_an_unasked_building_counts_none()
    {
        // The clock is fixed before the buildings are made, because their collect times are set
        // back from it: 3,600, 120 and 30 seconds have built up. The ranges below allow five
        // seconds for the clock to move on.
        TimeMgr.instance.InitTime(10_000);
        Build(1, 102, collectTime: 10_000 - 3_600);
        Build(2, 105, collectTime: 10_000 - 120);
        Build(3, 102, collectTime: 10_000 - 30);
        Bubble(1).OnClickCollect();
        Bubble(2).OnClickCollect();
        // collectBidDic keeps, for each building asked about, the seconds that had built up at the
        // click. The second click must add its entry and leave the first alone.
        Assert.InRange(Town.collectBidDic[1], 3_600, 3_605);
        Assert.InRange(Town.collectBidDic[2], 120, 125);
        // The reply answers building 1, which was asked, and 3, which was not. Building 2 is left
        // out, so its request is still open.
        var reply = new build.res_collect();
        reply.colls.Add(new build.res_collect.build_collect { bid = 1 });
        reply.colls.Add(new build.res_collect.build_collect { bid = 3 });
        BuildingProto.ResCollect(reply);
        Assert.False(Town.collectBidDic.ContainsKey(3));
        // The unasked building gets no entry in the dictionary, yet its collection time still
        // moves to now, since the reply says it was collected.
        Assert.InRange(Town.GetBuildingInfoById(3)!.collect_time, 10_000, 10_005);
        Assert.InRange(Town.collectBidDic[2], 120, 125);
    }

    [Fact]
    public void A_second_reward_within_its_three_seconds_replaces_the_first_and_a_type_without_an_effect_spawns_none()
    {
        const string kGold = "Assets/Res/Effects/BuildingPanels/ui_resource/gold_resource_01";
        _w.Loader.Register(kGold, () => UINode.Create("gold"));
        Build(1, 102);
        Build(2, 103);
        var farm = Bubble(1);
        var items = new List<build.res_collect.item>();
        farm.SetReward(items, 60);
        _w.Frames(3);
        // One second of the first reward's three has passed when the second one replaces it.
        _w.Run(1);
        farm.SetReward(items, 60);
        _w.Frames(3);
        // Each reward loads its own effect, and by now exactly one has been despawned: the first
        // was taken away early, not left to play beside the second.
        Assert.Equal(2, _w.Loader.LoadsOf(kGold));
        Assert.Single(_w.Loader.Despawned, n => n.Name.StartsWith("gold", StringComparison.Ordinal));
        Assert.True(farm.isRewardShown);
        // The second reward keeps its own three seconds, however long the first had left.
        _w.Run(2.5);
        // About 3.5 seconds after the first reward and 2.5 after the second. If the first one's
        // timer still ran, the reward would be hidden by now.
        Assert.True(farm.isRewardShown);
        // This brings the second reward just past its three seconds, so it ends and its effect is
        // despawned as well.
        _w.Run(0.6);
        Assert.False(farm.isRewardShown);
        Assert.Equal(2, _w.Loader.Despawned.Count(n => n.Name.StartsWith("gold", StringComparison.Ordinal)));

        // Type 103 has no outputRes, so no effect is chosen. The sum over all effect keys stays at
        // the farm's two loads, which also catches a load under some other effect name.
        var hall = Bubble(2);
        hall.SetReward(items, 60);
        _w.Frames(3);
        Assert.Equal("", hall.rewardEffectPath);
        Assert.Equal(
            2,
            _w.Loader.Loads.Where(l => l.Key.Contains("Effects", StringComparison.Ordinal)).Sum(l => l.Value)
        );
    }

    [Fact]
    public void A_reward_cell_draws_its_items_stars_and_a_reused_cell_drops_an_older_rewards()
    {
        _w.Loader.Register(
            "Assets/Res/Effects/BuildingPanels/ui_resource/gold_resource_01",
            () => UINode.Create("gold")
        );
        Build(1, 102);
        var smithy = Bubble(1);
        var list = smithy.mod!.Find("negoRewardList")!;
        // The test builds the reward cell by hand, with the node names the bubble looks for and a
        // single star. The three stars expected later must therefore come from the bubble copying
        // that one.
        var stars = UINode.Create("starList", UINode.Create("imageIcon", UINode.Create("cell1", list)));
        UINode.Create("star", stars).AddComponent<Image>();
        Txt(list.Find("cell1")!, "txtCnt");

        smithy.SetReward([new build.res_collect.item { type = "EQ1", cnt = 1 }], 60);
        _w.Frames(3);
        Assert.True(stars.ActiveSelf);
        Assert.Equal(3, stars.ChildCount);
        // Lets the first reward run out, so the next one fills the same cell anew.
        _w.Run(3.5);

        smithy.SetReward([new build.res_collect.item { type = "EQ2", cnt = 1 }], 60);
        _w.Frames(3);
        // EQ2 has star 0, so the whole star list must be hidden; otherwise the three stars of EQ1
        // would still show in the reused cell.
        Assert.False(stars.ActiveSelf);
    }

    [Fact]
    public void A_collection_falling_due_the_first_time_and_again_and_again_shows_its_icon_and_dot_and_makes_nothing()
    {
        var icon = BuildingPanelUtil.ArtPath("Assets/Res/UI/BuildingPanels/icon_gold");
        // The picture is there before the bubble is made, so the bubble can prepare it while
        // loading. The 16 bytes are 2 by 2 pixels of four bytes each.
        _w.Loader.Assets[icon] = new Sprite(new Texture(2, 2, new byte[16], icon), new RectF(0, 0, 2, 2));
        Build(1, 102, collectTime: 1);
        var farm = Bubble(1);
        var view = farm.mod!;
        // Assert.Single also fails if a second showing adds another dot instead of reusing the
        // first.
        Node Dot() => Assert.Single(view.Find("negoIcon/negoRedIcon")!.Children);
        Node Icon() => view.Find("negoIcon")!;
        // The first showing too, frames after the bubble loaded: its picture, its bob, its dot and its place in the list
        // of kinds were made as it loaded.
        _w.Frames(2);
        // The counter covers only this thread and only grows, so the difference around the call is
        // what AddBubble itself allocated. Nothing else may stand between the two readings.
        long first = GC.GetAllocatedBytesForCurrentThread();
        farm.AddBubble(BuildingBubble.Collect, false);
        first = GC.GetAllocatedBytesForCurrentThread() - first;
        Assert.Equal(0, first);
        _w.Frames(2);
        Assert.Equal(BuildingBubble.Collect, farm.curBubble);
        Assert.True(Icon().ActiveSelf);
        Assert.Same(_w.Loader.Assets[icon], view.Find("negoIcon/imgIcon")!.GetComponent<Image>()!.Sprite);
        Assert.True(Dot().ActiveSelf);
        farm.RemoveBubble(BuildingBubble.Collect);
        Assert.False(Icon().ActiveSelf);
        Assert.False(Dot().ActiveSelf);
        // Each showing and hiding in a frame of its own, as over a town at rest; what the frames make is not counted.
        long Showings(int count)
        {
            long made = 0;
            for (int i = 0; i < count; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                farm.AddBubble(BuildingBubble.Collect, false);
                made += GC.GetAllocatedBytesForCurrentThread() - before;
                _w.Frame();
                before = GC.GetAllocatedBytesForCurrentThread();
                farm.RemoveBubble(BuildingBubble.Collect);
                made += GC.GetAllocatedBytesForCurrentThread() - before;
                _w.Frame();
            }
            return made;
        }
        // Three unmeasured rounds come first and their count is dropped; the next twenty must
        // allocate nothing at all, so even a rare allocation fails the test.
        Showings(3);
        Assert.Equal(0, Showings(20));
        farm.AddBubble(BuildingBubble.Collect, false);
        Assert.True(Icon().ActiveSelf);
        Assert.True(Dot().ActiveSelf);
        // Hiding may stop the bob at any size. A new showing has to begin at full scale one, and
        // the frames below then show that the bob really runs again.
        Assert.Equal(System.Numerics.Vector3.One, Icon().LocalScale);
        _w.Frames(6);
        Assert.Equal(BuildingBubble.Collect, farm.curBubble);
        Assert.True(Icon().LocalScale.X > 1.001f, "the icon bobs again");
    }

    [Fact]
    public void Bubbles_falling_due_together_draw_their_icons_and_dots_at_0_B_though_dots_and_pictures_came_after_them()
    {
        // A picture never drawn before, and red dots with a picture of their own, all arriving frames after the bubbles.
        var icon = BuildingPanelUtil.ArtPath("Assets/Res/UI/BuildingPanels/icon_gold");
        var texture = new Texture(4, 4, new byte[64], icon + " due together");
        _w.Loader.Assets[icon] = new Sprite(texture, new RectF(0, 0, 4, 4));
        // The read of this picture is held until AnswerReads is called, so the bubbles finish
        // loading without it.
        _w.Loader.HeldReads.Add(icon);
        _w.Loader.Register(
            Game.Hud.RedPoint.kTemplate,
            () =>
            {
                var dot = TestTemplates.Box(TestTemplates.Ui("negoRedPoint"), 24, 24);
                dot.AddComponent<Image>();
                return dot;
            }
        );
        _w.Loader.DelayOf[Game.Hud.RedPoint.kTemplate] = 4;
        var town = TestTemplates.Stretch(TestTemplates.Ui("SceneNode"));
        var canvas = town.AddComponent<Canvas>();
        var farms = new List<PnlBuildingBubbleLogic>();
        for (int bid = 1; bid <= 3; bid++)
        {
            Build(bid, 102, collectTime: 1);
            var farm = new PnlBuildingBubbleLogic();
            farm.SetBid(bid);
            // As a building hangs its bubble: under the town's canvas, which then keeps room for the hidden icon.
            farm.Init(root =>
            {
                root.SetParent(town, worldPositionStays: false);
                // Called only after the root has its parent, because the room is kept in the
                // canvas found above it.
                farm.KeepRoom();
            });
            farms.Add(farm);
        }
        // What a canvas's drawing makes once in a process is made first, as the town's interface has long been drawn.
        var drawn = TestTemplates.Box(TestTemplates.Ui("drawn"), 300, 300);
        drawn.AddComponent<Image>();
        _ = drawn.AddComponent<Canvas>().GetDrawList();
        _w.Frames(2);
        // The order up to the measurement matters: the bubbles load and are drawn, four more
        // frames bring the delayed dots, then the picture is answered and drawn over once more.
        // Whatever these arrivals allocate is spent before the first reading.
        _ = canvas.GetDrawList();
        _w.Frames(4);
        _w.Loader.AnswerReads(icon);
        _w.Frame();
        _ = canvas.GetDrawList();

        // The measured stretch holds all three showings and the redraw of the canvas, so room that
        // is too small for three icons and dots would show up as bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var farm in farms)
            farm.AddBubble(BuildingBubble.Collect, false);
        var list = canvas.GetDrawList();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        foreach (var farm in farms)
        {
            Assert.Equal(BuildingBubble.Collect, farm.curBubble);
            var image = farm.mod!.Find("negoIcon/imgIcon")!.GetComponent<Image>()!;
            Assert.Same(texture, image.MainTexture);
            var dot = Assert.Single(farm.mod!.Find("negoIcon/negoRedIcon")!.Children);
            Assert.True(dot.ActiveInHierarchy);
            // An active dot could still draw nothing; a mesh that is not empty proves its picture
            // arrived.
            Assert.NotEmpty(dot.GetComponentInChildren<Image>()!.GetMesh());
        }
        // The pictures are drawn from the interface's atlas, as a first drawing would have placed them.
        Assert.True(SpriteAtlas.TryGet(texture, out var page, out _));
        // The commands name the atlas page and not the picture's own texture, so the page is what
        // has to be looked for.
        Assert.Contains(page, list.Commands.Select(c => c.Texture));
    }

    [Fact]
    public void A_type_without_an_effect_of_its_own_keeps_the_bubbles_previous_choice()
    {
        Build(1, 102);
        var bubble = Bubble(1);
        bubble.SetReward([], 60);
        var gold = bubble.rewardEffectPath;
        Assert.EndsWith("gold_resource_01", gold, StringComparison.Ordinal);
        // The stored record is changed in place, so the same bubble now finds a type without
        // outputRes. It keeps the gold path, whereas a new bubble of that type has none to keep.
        Town.GetBuildingInfoById(1)!.type = 103;
        bubble.SetReward([], 60);
        Assert.Equal(gold, bubble.rewardEffectPath);
    }

    [Fact]
    public void A_fourth_unlock_flies_from_the_last_card_and_a_panel_shown_again_starts_over_with_its_new_list()
    {
        var announced = new List<int>();
        // Collects the announced ids in order. They are ids of BuildingUpgrade rows, such as
        // 10201, although the argument's field is called bid.
        GFunc.AddEvtListener(EventDefines.UnlockNewBuilding, a => announced.Add(((BuildingIdArgs)a!).bid));
        var panel = _w.UI.ShowPanel<PnlNewBuildingLogic>(UIPanelID.UnlockNewBuilding)!;
        // Four entries meet three cards, so the fourth has no card of its own.
        panel.SetData([10201, 10301, 10501, 11801]);
        _w.Frames(2);
        bool Card(int i) => panel.mod!.Find("negoBuild/imgBg" + i)!.ActiveSelf;
        Assert.True(Card(1) && Card(2) && Card(3));
        _w.Run(0.25);
        // Shown again before the last entry: the new list alone is announced, from the start.
        panel.SetData([10202]);
        Assert.True(Card(1));
        Assert.False(Card(2) || Card(3));
        _w.Run(0.5);
        // Ids of the first list may have been announced before the second SetData, so only the
        // last id and its single appearance are checked.
        Assert.Equal(10202, announced[^1]);
        Assert.Single(announced, 10202);
        // The panel closes itself after its last entry; the test never calls ClosePanel.
        Assert.False(panel.isShow);

        announced.Clear();
        panel = _w.UI.ShowPanel<PnlNewBuildingLogic>(UIPanelID.UnlockNewBuilding)!;
        panel.SetData([10201, 10301, 10501, 11801]);
        // In 0.6 seconds all four are announced in list order. The fourth must not be dropped for
        // want of a card, nor may anything of the earlier showing be left over.
        _w.Run(0.6);
        Assert.Equal([10201, 10301, 10501, 11801], announced);
    }

    [Fact]
    public void Next_levels_with_shorter_lists_read_as_absent()
    {
        // The look "b" (the second) has no picture at level 2: the change shows at level 3.
        Build(1, 102, lv: 1, look: 2);
        // Level 2 lists only farm_a, so the second look has no entry there, and the search goes on
        // to level 3, where farm_d is second.
        Assert.Equal("New look at level 3", PnlBuildingUpgradeLogic.LookChangeText(Town.GetBuildingInfoById(1)!));
        Build(2, 103);
        // The next level names one buff where this one names two: the second reads as gone, not as the next pair.
        var skill = PnlBuildingUpgradeLogic.InfoLines(Town.GetBuildingInfoById(2)!).Single();
        // Level 1 reads atk 5 and hp 7, level 2 only atk 9. The first pair becomes 5 to 9, and the
        // second keeps 7 with an empty next value.
        Assert.Equal(("5", "9", "7", ""), (skill.value1, skill.next1, skill.value2, skill.next2));
        // The smithy's next level lists one drop figure of four: the missing ones read as none.
        Build(3, 118);
        var lines = PnlBuildingUpgradeLogic.InfoLines(Town.GetBuildingInfoById(3)!);
        Assert.Equal(2, lines.Count);
        Assert.Equal(["Equipment", "Trinkets"], lines.Select(l => l.title));
        // The text pattern puts its second argument before the asterisk, so these starts show the
        // first figure of each level: 3 now and 4 next.
        Assert.StartsWith("3*", lines[0].value1, StringComparison.Ordinal);
        Assert.StartsWith("4*", lines[0].next1, StringComparison.Ordinal);
    }

    [Fact]
    public void A_drop_while_the_town_scrolls_ends_the_scroll_when_the_drag_hides()
    {
        var phases = new List<int>();
        GFunc.AddEvtListener(EventDefines.MoveSceneCamera, a => phases.Add(((MoveSceneCameraArgs)a!).phase));
        var drag = _w.UI.ShowPanel<PnlBuildingHeroDragLogic>(UIPanelID.BuildingHeroDrag)!;
        _w.Frames(2);
        drag.MoveSceneCamera(new Vector2(1, 0), 0.1f);
        drag.MoveSceneCamera(new Vector2(1, 0), 0.1f);
        drag.MoveSceneCamera(new Vector2(1, 0), 0.1f);
        // The first move sends phase 1, and later moves send 2 for as long as the scroll goes on.
        Assert.Equal([1, 2, 2], phases);
        // Hiding during a scroll sends phase 3 so that the camera is let go. The second hide finds
        // the scroll already ended and must not send it again.
        drag.OnShow(false);
        drag.OnShow(false);
        Assert.Equal([1, 2, 2, 3], phases);
        Assert.Equal(3, drag.lastPhase);
    }

    [Fact]
    public void A_picture_that_arrives_after_its_row_asked_for_another_lands_nowhere()
    {
        // Keeps each callback by its path instead of answering, so the test can choose the order
        // in which pictures arrive.
        var waiting = new Dictionary<string, Action<Sprite?>>();
        void Load(string path, Action<Sprite?> done) => waiting[path] = done;
        var image = UINode.Create("imgBuilding").AddComponent<Image>();
        var first = new Sprite(new Texture(1, 1), new RectF(0, 0, 1, 1));
        var second = new Sprite(new Texture(1, 1), new RectF(0, 0, 1, 1));
        BuildingPanelUtil.LoadPicture(Load, image, BuildingPanelUtil.kBuildingPicFolder + "farm_a", hide: false);
        BuildingPanelUtil.LoadPicture(Load, image, BuildingPanelUtil.kBuildingPicFolder + "bank_a", hide: false);
        // The later request is answered first and the older one after it. The late farm picture
        // must not replace the bank, whatever order the loader answers in.
        waiting.Single(p => p.Key.Contains("bank_a", StringComparison.Ordinal)).Value(second);
        waiting.Single(p => p.Key.Contains("farm_a", StringComparison.Ordinal)).Value(first);
        Assert.Same(second, image.Sprite);
        // A row with no picture drops what its cell was still waiting for.
        BuildingPanelUtil.LoadPicture(Load, image, BuildingPanelUtil.kBuildingPicFolder + "hall_a", hide: false);
        // An empty path loads nothing but still cancels the wait for hall_a. With hide false the
        // cell keeps the picture it had, so the bank's remains.
        BuildingPanelUtil.LoadPicture(Load, image, "", hide: false);
        waiting.Single(p => p.Key.Contains("hall_a", StringComparison.Ordinal)).Value(first);
        Assert.Same(second, image.Sprite);
    }
}
