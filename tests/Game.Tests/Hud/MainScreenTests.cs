/*
 * Exercises the main screen: sliding away under full-screen windows, folding its button list,
 * laying out and rolling the stage panel, releasing its resources, and showing the player's level
 * and the mission tip. Tests that need the panel open it through HudWorld, then fire events, push
 * data or call click handlers, step time and read the panel's counters and view nodes. The arrow
 * tests call static geometry functions and need no world. Client services are static, so the
 * classes with a world share the UI collection, which keeps xUnit from running them in parallel.
 */
using System.Numerics;
using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Hud;

[Collection("UI")]
public sealed class MainScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts from a fresh
    /// world and disposes it afterwards.
    /// </summary>
    readonly HudWorld _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void NestedFullScreenPanelsKeepTheScreenAwayUntilTheLastCloses()
    {
        var main = _h.OpenMain();
        Assert.True(main.isLoadedShow); // the first show slides nothing
        GFunc.FireEvent(EventDefines.MainTweenOut);
        GFunc.FireEvent(EventDefines.MainTweenOut);
        // The count is the number of covers still open. Two slide-outs make it 2, so the first
        // slide-in only lowers it to 1 and the screen must stay away.
        Assert.Equal(2, main.tweenCount);
        Assert.False(main.isLoadedShow);
        Assert.False(_h.W.UI.GetPanel<PnlCurrencyLogic>(UIPanelID.Currency)!.isShow); // the bar goes with it
        GFunc.FireEvent(EventDefines.MainTweenIn);
        Assert.Equal(1, main.tweenCount);
        GFunc.FireEvent(EventDefines.MainTweenIn);
        GFunc.FireEvent(EventDefines.MainTweenIn); // an answer too many never goes below none
        Assert.Equal(0, main.tweenCount);
        // Outside the town and the world map nothing slides back; the next slide-in there brings the groups.
        Assert.False(main.isLoadedShow);
    }

    [Fact]
    public void AWindowShownBeforeTheMapCameKeepsTheScreenAndTheBarAwayUntilItCloses()
    {
        var ui = _h.W.UI;
        // The scene is assigned directly, without a scene load. It matters here because sliding
        // back in depends on which scene is current.
        var scenes = AppContext.instance.GetManager<SceneMgr>()!;
        // A battle hands back: the window it returns to opens while the battle is still the scene.
        scenes.curScene = new Tests.Scene.Support.PlainScene(SceneType.LandStandFight, "fight");
        // No main panel exists at this point, so the window's own slide-out has nothing to move.
        // The panel has to find the open window when it is shown later, which is what the count of
        // 1 below proves.
        var window = ui.ShowPanel<CoverWindow>(UIPanelID.GangTask)!;
        _h.W.RunUntil(() => window.isShow);
        scenes.curScene = new BigMapScene(0, SceneType.BigMap, "map");
        var main = ui.ShowPanel<PnlMainLogic>(UIPanelID.Main)!;
        _h.W.RunUntil(() => main.isShow);
        _h.W.Frames(2);
        Assert.Equal(1, main.tweenCount);
        Assert.False(main.isLoadedShow);
        // The bar may not have been created at all in this order of events, and a missing bar
        // counts as hidden.
        Assert.False(ui.GetPanel<PnlCurrencyLogic>(UIPanelID.Currency)?.isShow ?? false);
        // A second window over the first, then both close: the bar comes back with the last.
        var other = ui.ShowPanel<CoverWindow>(UIPanelID.GangBoss)!;
        _h.W.RunUntil(() => other.isShow);
        Assert.Equal(2, main.tweenCount);
        // The count goes from 2 to 0 as both windows close. The current scene is now the world
        // map, so reaching 0 does bring the bar back.
        ui.ClosePanel(UIPanelID.GangBoss);
        ui.ClosePanel(UIPanelID.GangTask);
        _h.W.Frames(2);
        Assert.Equal(0, main.tweenCount);
        Assert.True(ui.GetPanel<PnlCurrencyLogic>(UIPanelID.Currency)!.isShow);
        // Shown again with no window open, the screen comes at once: the flight into a building that slid it away
        // ended in another scene, and a window hidden meanwhile no longer counts.
        GFunc.FireEvent(EventDefines.MainTweenOut);
        // The slide-out just fired is never matched by a slide-in. The cover window then opens and
        // closes while the main panel is hidden. Showing the panel must start again from the
        // windows really open, here none, or the leftover count of 1 would keep it away.
        ui.ClosePanel(UIPanelID.Main);
        ui.ShowPanel<CoverWindow>(UIPanelID.GangTask);
        ui.ClosePanel(UIPanelID.GangTask);
        ui.ShowPanel<PnlMainLogic>(UIPanelID.Main);
        _h.W.RunUntil(() => main.isShow && ui.GetPanel<PnlCurrencyLogic>(UIPanelID.Currency) is { isShow: true });
        Assert.Equal(0, main.tweenCount);
    }

    /// <summary>A window that slides the main screen away while it shows, as the feature windows do.</summary>
    sealed class CoverWindow : UIBase<PnlMaskView>
    {
        /// <summary>
        /// Borrows the mask panel's template, because the test needs a window that loads and shows
        /// but not what it looks like.
        /// </summary>
        public override UIBase Init(Action<Engine.Core.Node>? onLoaded) =>
            InitTemplate(PnlMaskLogic.kTemplate, onLoaded);

        public override void OnShow(bool show)
        {
            base.OnShow(show);
            // Showing and hiding must stay paired: each show adds one to the main screen's count
            // and each hide takes one off.
            if (show)
                UIManager.instance.TweenOutMainPnl();
            else
                UIManager.instance.TweenInMainPnl();
        }
    }

    [Fact]
    public void TwoTapsWithinAHalfFoldTheListAndUnfoldItRightAfterWithOneRoutine()
    {
        var main = _h.OpenMain();
        var view = main.mainView!;
        Assert.True(main.isBtnListShow);
        main.OnClickBtnList();
        // Stops at 0.1 s, inside the first half of the fold, so the second tap arrives while the
        // routine is still running.
        _h.W.Run(0.1);
        Assert.True(main.isInAnimCo);
        main.OnClickBtnList(); // asked back while the first half still plays
        // The second tap does not flip the state at once. The list still reads as folded until the
        // first half has played out.
        Assert.False(main.isBtnListShow);
        _h.W.Run(0.3); // the first half ends at 0.33 s
        Assert.True(main.isBtnListShow);
        Assert.True(main.isInAnimCo); // the same routine plays the second half
        // Brings the total to 0.8 s, enough for both halves, so the routine must have ended with
        // the list open and its open button hidden.
        _h.W.Run(0.4);
        Assert.False(main.isInAnimCo);
        Assert.True(main.isBtnListShow);
        Assert.True(view.btnHero!.NodeOrNull!.ActiveSelf);
        Assert.False(view.btnListOpen!.NodeOrNull!.ActiveSelf);
    }

    [Fact]
    public void AFoldedListShowsItsOpenButtonAndAnEventCollapsesIt()
    {
        var main = _h.OpenMain();
        var view = main.mainView!;
        // Selecting a building folds the list without a tap. The 0.8 s that follow cover the whole
        // animation, so the checks read its final state.
        GFunc.FireEvent(EventDefines.BuildingSelect);
        _h.W.Run(0.8);
        Assert.False(main.isBtnListShow);
        Assert.True(view.btnListOpen!.NodeOrNull!.ActiveSelf);
        foreach (var button in new[] { view.btnGang, view.btnItem, view.btnHero, view.btnList })
            Assert.False(button!.NodeOrNull!.ActiveSelf);
        // The background shrinks along with the list; its folded width is compared to one decimal
        // place.
        Assert.Equal(100, view.rtBtnListBg!.SizeDelta.X, 1);
    }

    [Fact]
    public void ReleaseLetsGoOfEverySubscriptionDotTimerAndRoutine()
    {
        var main = _h.OpenMain();
        // These totals change whenever the screen gains or loses a subscription or a red dot.
        // Update them together with that change, and keep the zero checks after Release, which
        // prove that everything registered is let go.
        Assert.Equal(23, main.listenerCount);
        Assert.Equal(19, main.redPointCount);
        Assert.True(main.isRolling);
        _h.W.UI.ClosePanel(UIPanelID.Main);
        Assert.False(main.isRolling); // a hide stops the roll
        // Closing only hid the panel. Showing it again brings back the same object, which is why
        // the main variable can still be checked.
        _h.W.UI.ShowPanel<PnlMainLogic>(UIPanelID.Main);
        Assert.True(main.isRolling);
        main.Release(); // released while shown: the roll timer goes too
        Assert.False(main.isRolling);
        Assert.Equal(0, main.listenerCount);
        Assert.Equal(0, main.redPointCount);
        // No event reaches the released screen.
        GFunc.FireEvent(EventDefines.CurrencyChanged, new CurrencyChangedEventArgs("gold"));
        GFunc.FireEvent(EventDefines.MainTweenOut);
        Assert.Equal(0, main.tweenCount);
        // Five seconds is longer than the 4 s before a roll starts, so a timer that survived the
        // release would have time to fire on the released screen.
        _h.W.Run(5);
    }

    [Fact]
    public void TheStagePanelStacksItsLinesInsideItsFrameAndRollsOneOutputGroupWholeIntoTheClip()
    {
        var main = _h.OpenMain();
        main.ShowBigMapBtns(true);
        // Lets two frames pass after the buttons are switched on, so that the rectangles are
        // measured after layout has caught up.
        _h.W.Frames(2);
        var v = main.mainView!;
        static Engine.Graphics.RectF Screen(Engine.Core.Node n) =>
            n.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;
        // Half a unit of slack on each side absorbs rounding in the layout, so only a real
        // overhang fails.
        static bool Inside(Engine.Graphics.RectF r, Engine.Graphics.RectF o) =>
            r.X >= o.X - 0.5f && r.XMax <= o.XMax + 0.5f && r.Y >= o.Y - 0.5f && r.YMax <= o.YMax + 0.5f;
        var frame = Screen(v.negoSmallMap!);
        var clip = v.negoBefore!.Parent!;
        // The three stacked lines: the small-map button, the row that holds the schedule text, and
        // the clip that the output groups roll through. Each must lie in the frame and overlap
        // neither of the others.
        Engine.Core.Node[] lines = [v.btnSmallMap!.Node, v.textSchedule!.Node.Parent!, clip];
        var rects = lines.Select(Screen).ToArray();
        for (int i = 0; i < rects.Length; i++)
        {
            Assert.True(Inside(rects[i], frame), $"{lines[i].Name} leaves the frame");
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(rects[i].Overlaps(rects[j]), $"{lines[i].Name} overlaps {lines[j].Name}");
        }
        // The frame ends just below its last line, whatever the lines' heights.
        Assert.InRange(frame.YMax - rects.Max(r => r.YMax), 1, 24);
        // Checks the children and not the group nodes: every child of the shown group must lie
        // wholly inside the clip, and no child of the hidden one may even touch it. This catches a
        // group that stops part of the way through its roll.
        void InView(Engine.Core.Node shown, Engine.Core.Node hidden)
        {
            var c = Screen(clip);
            for (int k = 0; k < shown.ChildCount; k++)
                Assert.True(Inside(Screen(shown.GetChild(k)), c), $"{shown.Name}/{shown.GetChild(k).Name} is clipped");
            for (int k = 0; k < hidden.ChildCount; k++)
                Assert.False(Screen(hidden.GetChild(k)).Overlaps(c), $"{hidden.Name} shows in the clip");
        }
        InView(v.negoBefore!, v.negoAfter!);
        _h.W.Run(5.2); // the first roll starts at 4 s and takes 1 s
        InView(v.negoAfter!, v.negoBefore!);
        // About 9.2 s have now passed and the second roll is over, so the groups have changed
        // places again.
        _h.W.Run(4);
        InView(v.negoBefore!, v.negoAfter!);
    }

    [Fact]
    public void ThePlayerGroupShowsTheVipLevelAndAbbreviatedPower()
    {
        var main = _h.OpenMain();
        // Writing the value is enough to update the text, with no event fired by the test. The
        // power reads 0 because the test sets none.
        AppContext.instance.dataMgr.GetData<UserData>().SetUserData(UserEnum.kVip, 7);
        Assert.Equal("7", main.mainView!.textVipLv!.Value);
        Assert.Equal("0", main.mainView.textPower!.Value);
    }

    [Fact]
    public void APlayerLevelPushRedrawsTheLevelTextFromTheTownHall()
    {
        var buildings = AppContext.instance.dataMgr.GetData<Dustwell.Game.Town.Buildings.BuildingData>();
        buildings.AddBuildingInfo(
            new Dustwell.Protocol.Messages.build.brief_info
            {
                id = 1,
                type = (int)Dustwell.Game.Town.Buildings.BuildingType.CityHouse,
                lv = 3,
            }
        );
        ClientServices.current.sessionScreens.RefreshPlayerLevel(3); // before the main panel exists: nothing to redraw
        var main = _h.OpenMain();
        Assert.Equal("3", main.mainView!.textLv!.Value);
        // Changes the stored level without telling anyone, so the text stays at 3 until a push
        // makes the panel read the town hall again.
        buildings.GetTownInfo()!.lv = 4; // no event tells the panel
        Assert.Equal("3", main.mainView.textLv.Value);
        ClientServices.current.sessionScreens.RefreshPlayerLevel(9);
        Assert.Equal("4", main.mainView.textLv.Value); // the level shown is the town hall's, not the pushed one
    }
}

/// <summary>
/// Covers the arrow that points at an off-screen target: the path it moves along, the angle towards
/// the target, the path point for that angle, and when a target counts as out of view.
/// </summary>
public sealed class ArrowTests
{
    [Fact]
    public void ThePathRunsClockwiseFromTheTopCentreOneUnitAStep()
    {
        // A frame 8 wide and 6 high around the origin. It starts at the top centre and ends at the
        // top-left corner, so the builder has to add the last stretch back to the start itself.
        Vector3[] anchors = [new(0, 3, 0), new(4, 3, 0), new(4, -3, 0), new(-4, -3, 0), new(-4, 3, 0)];
        var path = new List<Vector3>();
        PnlMainLogic.BuildArrowPath(anchors, path);
        Assert.Equal(new Vector3(0, 3, 0), path[0]);
        // The sum follows the sides: half the top, right, bottom, left, then the other half of the
        // top, 28 points in all. The last is (-1, 3, 0), one step short of the first, so the start
        // is not repeated.
        Assert.Equal(4 + 6 + 8 + 6 + 4, path.Count);
        for (int i = 1; i < path.Count; i++)
            Assert.Equal(1, Vector3.Distance(path[i - 1], path[i]), 3);
        Assert.Equal(new Vector3(4, 3, 0), path[4]); // the top-right corner comes next, to the right
        Assert.Equal(1, Vector3.Distance(path[^1], path[0]), 3); // the frame closes
    }

    /// <summary>
    /// Positions are in view units with the centre at (0.5, 0.5). For example, (2, 0.5) lies 1.5 to
    /// the right and 0 up, which gives 90 degrees.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 0f)] // straight above
    [InlineData(2f, 0.5f, 90f)] // to the right
    [InlineData(0.5f, -1f, 180f)] // below
    [InlineData(-1f, 0.5f, 270f)] // to the left
    public void TheAngleRunsClockwiseFromStraightUp(float x, float y, float angle) =>
        Assert.Equal(angle, PnlMainLogic.ArrowAngle(x, y), 2);

    /// <summary>
    /// With 100 points each one covers 3.6 degrees, so 270 / 3.6 gives index 75. A full turn gives
    /// 100, one past the end, and must wrap to 0.
    /// </summary>
    [Fact]
    public void AnAngleFarRoundPicksAPointOfTheSecondHalfAndAFullTurnWrapsToTheFirst()
    {
        Assert.Equal(0, PnlMainLogic.ArrowIndex(0, 360f / 100, 100));
        Assert.Equal(75, PnlMainLogic.ArrowIndex(270, 360f / 100, 100));
        Assert.Equal(0, PnlMainLogic.ArrowIndex(360, 360f / 100, 100));
    }

    /// <summary>
    /// The view spans 0 to 1 on both axes. The cases place the right edge's limit between 1.05 and
    /// 1.11, and the bottom's between -0.3 and -0.41.
    /// </summary>
    [Theory]
    [InlineData(1.05f, 0.5f, false)] // just past the right edge: still within the margin
    [InlineData(1.11f, 0.5f, true)]
    [InlineData(-0.11f, 0.5f, true)]
    [InlineData(0.5f, -0.3f, false)] // the bottom margin is wider
    [InlineData(0.5f, -0.41f, true)]
    [InlineData(0.5f, 1.11f, true)]
    public void ATargetIsOutOfViewOnlyPastTheMargins(float x, float y, bool outside) =>
        Assert.Equal(outside, PnlMainLogic.IsOutOfView(x, y));
}

[Collection("UI")]
public sealed class MissionTipTests : IDisposable
{
    readonly HudWorld _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Feeds a main-mission list through the same method that takes the server's reply. The taken
    /// flag says whether the chapter's reward was already collected, and leaving out the missions
    /// sends an empty list.
    /// </summary>
    static void Chapter(int progress, int total, bool taken, params Protocol.Messages.mission.missInfo[] list)
    {
        var msg = new Protocol.Messages.mission.res_list
        {
            miss_type = (int)Game.Mission.MissionType.Main,
            chapter = 1,
            progress = progress,
            total = total,
            rw_status = taken,
        };
        msg.list.AddRange(list);
        AppContext.instance.dataMgr.GetData<Dustwell.Game.Mission.MissionData>().ResList(msg);
    }

    /// <summary>
    /// Uses id 1001, the only row in the world's mission table, whose name key reads "Build" in
    /// English. The tests pass status 2 for a mission in progress and 1 for one whose reward can be
    /// claimed.
    /// </summary>
    static Protocol.Messages.mission.missInfo Mission(int progress, int total, int status) =>
        new()
        {
            miss_id = 1001,
            miss_type = (int)Game.Mission.MissionType.Main,
            status = status,
            progress = progress,
            total = total,
        };

    [Fact]
    public void TheTipNamesTheMissionAndTurnsGreenWithTheRewardEffectWhenItIsDone()
    {
        var main = _h.OpenMain();
        var view = main.mainView!;
        // Progress 3 of 5 is shown in the pale colour and creates no effect. The same mission at 5
        // of 5 with status 1 turns green and creates the reward effect.
        Chapter(2, 6, false, Mission(3, 5, 2));
        Assert.True(view.imgTaskBg!.NodeOrNull!.ActiveSelf);
        Assert.Equal("Build  <color=#FBECD2>(3/5)</color>", view.textTask!.Value);
        Assert.Null(main.rewardEffect);
        Chapter(2, 6, false, Mission(5, 5, 1));
        Assert.Equal("Build  <color=#84ff39>(5/5)</color>", view.textTask.Value);
        Assert.NotNull(main.rewardEffect);
        Assert.False(view.negoEffect!.ActiveSelf);
    }

    [Fact]
    public void AFinishedChapterOffersItsRewardAndHidesTheTipOnceTaken()
    {
        var main = _h.OpenMain();
        var view = main.mainView!;
        // All 6 of 6 steps are done and no mission is left, so the tip offers the chapter reward.
        // The same numbers with the taken flag set leave nothing to offer.
        Chapter(6, 6, false);
        Assert.Equal(_h.W.Text.GetValue("collect"), view.textTask!.Value);
        Assert.True(view.negoReward!.ActiveSelf);
        Chapter(6, 6, true);
        Assert.False(view.imgTaskBg!.NodeOrNull!.ActiveSelf);
    }

    [Fact]
    public void AnOpenChapterWithoutMissionsShowsNoTipAndItsTapDoesNothing()
    {
        var main = _h.OpenMain();
        var view = main.mainView!;
        // Shows a mission first, so that the empty list after it has to clear a tip that was
        // really there.
        Chapter(2, 6, false, Mission(1, 5, 2));
        Chapter(2, 6, false);
        Assert.False(view.imgTaskBg!.NodeOrNull!.ActiveSelf);
        main.OnClickBtnTaskBg(); // nothing to go to: no jump, no request
        Assert.Empty(_h.W.Errors);
    }
}
