/*
 * Checks the panel manager: loading, layering, closing, caching and releasing panels, and choosing
 * the top one. The world's loader decides when a template arrives: by default on a later frame, at
 * once with a Delay of 0, late through DelayOf, or never when it is listed in Stalled. Tests step
 * time with Frame or Run, since a panel is shown only once its template is there and a closed one
 * expires only after 30 seconds. Ordinary panels are found again by their id, while pop-ups are
 * closed in the order of a stack that also moves a shared mask. The nested panels add event
 * listeners and parts whose release can be observed.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;

namespace Dustwell.Game.Tests.UI;

[Collection("UI")]
public sealed class PanelManagerTests : IDisposable
{
    readonly UIWorld _w = new();

    public void Dispose() => _w.Dispose();

    UIManager UI => _w.UI;

    /// <summary>
    /// Shows a panel and steps one frame so that its template arrives. It suits only templates with
    /// the default delay: a slow or stalled one would fail the isLoaded check, so tests of those
    /// call ShowPanel themselves.
    /// </summary>
    T Open<T>(UIPanelID id)
        where T : UIBase, new()
    {
        var panel = UI.ShowPanel<T>(id);
        Assert.NotNull(panel);
        _w.Frame();
        Assert.True(panel.isLoaded);
        return panel;
    }

    [Fact]
    public void StartOpensTheStartBackgroundAndTheConnectingOverlayAtOnce()
    {
        // No frame is run before these checks, so both panels must already be shown when the world
        // has been set up.
        Assert.True(UI.GetPanel<UIBase>(UIPanelID.StartBG)?.isShow);
        Assert.True(UI.GetPanel<UIBase>(UIPanelID.NetConnecting)?.isShow);
        Assert.NotNull(_w.World.Find("UIRoot/NormalNode/ui_PnlStartBG(Clone)/PnlStartBG(Clone)"));
        Assert.NotNull(_w.World.Find("UIRoot/TipsNode/ui_PnlNetConnecting(Clone)"));
        UI.ShowNetConnectingUI(false);
        Assert.False(UI.GetPanel<UIBase>(UIPanelID.NetConnecting)!.isShow);
        Assert.True(UI.GetPanel<UIBase>(UIPanelID.StartBG)!.isShow);
    }

    [Fact]
    public void APanelLoadsOnALaterFrameOnItsLayerAndOnlyTheFirstOpenerHearsTheLoad()
    {
        int firstLoaded = 0,
            secondLoaded = 0;
        var panel = UI.ShowPanel<PlainPanel>(UIPanelID.Option, _ => firstLoaded++)!;
        // The id is already held by a panel that is still loading, so the same object comes back
        // and this second callback is dropped.
        var again = UI.ShowPanel<PlainPanel>(UIPanelID.Option, _ => secondLoaded++);
        Assert.Same(panel, again);
        Assert.False(panel.isShow);
        // An ordinary panel's uiID is the name of its enum value; GetTopUid, GetGoByUid and
        // shownIds use the same string.
        Assert.Equal(UIPanelID.Option.ToString(), panel.uiID);
        _w.Frame();
        Assert.True(panel.isShow);
        Assert.Equal((1, 0), (firstLoaded, secondLoaded));
        Assert.Equal(["bind", "init", "show"], panel.calls);
        Assert.NotNull(_w.World.Find("UIRoot/NormalNode/ui_PnlPlain(Clone)/PnlPlain(Clone)"));
        // Asking for a held id with another panel type gives null and must leave the existing
        // panel shown.
        Assert.Null(UI.ShowPanel<OtherPlainPanel>(UIPanelID.Option));
        Assert.True(panel.isShow);
    }

    [Fact]
    public void AClosedPanelComesBackWithin30SecondsAndIsReleasedByALookUpAfterThem()
    {
        var panel = Open<PlainPanel>(UIPanelID.Option);
        UI.ClosePanel(UIPanelID.Option);
        Assert.False(panel.isShow);
        Assert.False(panel.rootObject.ActiveSelf);
        // 29 seconds is just inside the 30 second limit, so the same object returns with its
        // template loaded once and its init run once.
        _w.Run(29);
        Assert.Same(panel, UI.ShowPanel<PlainPanel>(UIPanelID.Option));
        Assert.True(panel.isShow);
        Assert.Equal(1, _w.Loader.LoadsOf(TestTemplates.kPlainPanel));
        Assert.Equal(1, panel.inits);

        UI.ClosePanel(UIPanelID.Option);
        _w.Run(31);
        Assert.False(panel.isReleased); // no look-up has run since
        // Expiry is checked only when the manager looks something up. FAQ was never opened, so the
        // result is null, but the look-up still sweeps out the expired panel.
        Assert.Null(UI.GetPanel<UIBase>(UIPanelID.FAQ));
        Assert.True(panel.isReleased);
        Assert.False(panel.rootObject.IsAlive());
        // The id is free again after the release, so a new object is made and the template is
        // loaded a second time.
        var fresh = Open<PlainPanel>(UIPanelID.Option);
        Assert.NotSame(panel, fresh);
        Assert.Equal(2, _w.Loader.LoadsOf(TestTemplates.kPlainPanel));
    }

    [Fact]
    public void GetPanelOfAClosedPanelKeepsItClosedAndGivesItAnother30Seconds()
    {
        var panel = Open<PlainPanel>(UIPanelID.Option);
        UI.ClosePanel(UIPanelID.Option);
        _w.Run(20);
        // Looking up the closed panel itself restarts its 30 seconds without showing it.
        Assert.Same(panel, UI.GetPanel<PlainPanel>(UIPanelID.Option));
        Assert.False(panel.isShow);
        _w.Run(20);
        // 40 seconds have passed since the close but only 20 since the look-up, so the sweep
        // spares the panel. Looking up FAQ does not renew Option's time, so 11 seconds more make
        // 31 and the next sweep releases it.
        UI.GetPanel<UIBase>(UIPanelID.FAQ);
        Assert.False(panel.isReleased);
        _w.Run(11);
        UI.GetPanel<UIBase>(UIPanelID.FAQ);
        Assert.True(panel.isReleased);
    }

    [Fact]
    public void OneLookUpReleasesAtMostTenPanelsAndNewInstancePanelsNeverComeBack()
    {
        var autos = new List<PlainPanel>();
        // Auto makes a new panel on each call under a generated GUID, so the twelve share no id
        // and none can be found again through Auto.
        for (int i = 0; i < 12; i++)
            autos.Add(UI.ShowPanel<PlainPanel>(UIPanelID.Auto)!);
        Assert.Equal(12, autos.Select(p => p.uiID).Distinct().Count());
        Assert.All(
            autos,
            p => Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", p.uiID)
        );
        Assert.Null(UI.GetPanel<PlainPanel>(UIPanelID.Auto));
        _w.Frame();
        // The panels close themselves, since ClosePanel takes an enum id and Auto does not say
        // which of the twelve is meant.
        foreach (var p in autos)
            p.Close();
        Assert.Equal(12, UI.closedCount);
        _w.Run(31);
        // ShowPanel sweeps as well, but a single sweep stops at ten releases. The two that remain
        // go with the next look-up.
        UI.ShowPanel<PlainPanel>(UIPanelID.Option);
        Assert.Equal(10, autos.Count(p => p.isReleased));
        UI.GetPanel<UIBase>(UIPanelID.FAQ);
        Assert.All(autos, p => Assert.True(p.isReleased));
        Assert.Equal(0, UI.closedCount);
    }

    [Fact]
    public void APanelClosedWhileItsTemplateLoadsStaysClosedWhenTheLoadArrives()
    {
        var panel = UI.ShowPanel<PlainPanel>(UIPanelID.Option)!;
        // The close comes before the template. The load still completes and builds the panel, but
        // it must not show it or list it as shown.
        UI.ClosePanel(UIPanelID.Option);
        _w.Frame();
        Assert.True(panel.isLoaded);
        Assert.False(panel.isShow);
        Assert.False(panel.rootObject.ActiveSelf);
        Assert.DoesNotContain(panel.uiID, UI.shownIds);
        Assert.DoesNotContain("show", panel.calls);
        Assert.Same(panel, UI.GetPanel<PlainPanel>(UIPanelID.Option));

        // The template is already in place, so the panel shows within this call and no second load
        // is made.
        Assert.Same(panel, UI.ShowPanel<PlainPanel>(UIPanelID.Option));
        Assert.True(panel.isShow);
        Assert.Equal(1, _w.Loader.LoadsOf(TestTemplates.kPlainPanel));
    }

    [Fact]
    public void APanelReadingTemplatesAlongIsBuiltOnlyOnceEveryReadIsAnsweredAndNeverOnceReleased()
    {
        _w.Loader.Delay = 0;
        // Holding the three reads lets the test answer them one by one. With a Delay of 0 the
        // template itself is then built as soon as the last read is answered.
        _w.Loader.HeldReads.UnionWith([TestTemplates.kPlainPanel, ReadAlongPanel.kCell, ReadAlongPanel.kRow]);
        var panel = UI.ShowPanel<ReadAlongPanel>(UIPanelID.Option)!;
        Assert.Equal([TestTemplates.kPlainPanel, ReadAlongPanel.kCell, ReadAlongPanel.kRow], _w.Loader.Reads);
        Assert.True(panel.isLoading);
        // Two of the three are answered, in another order than they were asked for. The load count
        // stays 0, so the panel waits for the full set and not for its own template alone.
        foreach (var path in new[] { ReadAlongPanel.kRow, TestTemplates.kPlainPanel })
        {
            _w.Loader.AnswerReads(path);
            _w.Frame();
            Assert.Equal(0, _w.Loader.LoadsOf(TestTemplates.kPlainPanel));
        }
        // The last answer builds the panel at once, before any frame.
        _w.Loader.AnswerReads(ReadAlongPanel.kCell);
        Assert.True(panel.isShow);
        Assert.Equal(["bind", "init", "show"], panel.calls);

        // Released while its reads are out: the answers build nothing.
        UI.ReleaseAllPanels();
        var later = UI.ShowPanel<ReadAlongPanel>(UIPanelID.Option)!;
        UI.ReleaseAllPanels();
        foreach (var path in new[] { TestTemplates.kPlainPanel, ReadAlongPanel.kCell, ReadAlongPanel.kRow })
            _w.Loader.AnswerReads(path);
        _w.Frame();
        Assert.False(later.isLoaded);
        // The one load counted is that of the first panel; the answers given after the release
        // added none.
        Assert.Equal(1, _w.Loader.LoadsOf(TestTemplates.kPlainPanel));
    }

    [Fact]
    public void APanelClosedAndOpenedAgainWhileLoadingShowsOnceLoaded()
    {
        var panel = UI.ShowPanel<PlainPanel>(UIPanelID.Option)!;
        UI.ClosePanel(UIPanelID.Option);
        // Showing the panel again while it loads undoes the close. The calls below prove that it
        // is initialised and shown once, not once for each request.
        Assert.Same(panel, UI.ShowPanel<PlainPanel>(UIPanelID.Option));
        _w.Frame();
        Assert.True(panel.isShow);
        Assert.Equal(["bind", "init", "show"], panel.calls);
    }

    [Fact]
    public void TheWorldIsDrawnOnlyWhileNoFullscreenPanelIsShownCountingEachPanelOnce()
    {
        var scene = UI.view!.sceneNode!.Node;
        var world = _w.MainCamera.GetComponent<Camera>()!;
        var hero = Open<FullPanel>(UIPanelID.Hero);
        var shop = Open<FullPanel>(UIPanelID.Shop);
        Assert.Equal(2, UI.fullscreenPnlCount);
        Assert.False(scene.ActiveSelf);
        Assert.False(world.Enabled);
        // While the world's camera is off, the UI camera clears to a solid colour. It goes back to
        // clearing depth only when the world is drawn again, so that the world stays visible
        // behind the panels.
        Assert.Equal(CameraClearFlags.SolidColor, UI.GetUICamera()!.ClearFlags);
        hero.Show(); // shown again: not counted twice
        UI.ShowPanel(hero);
        Assert.Equal(2, UI.fullscreenPnlCount);

        UI.ClosePanel(UIPanelID.Hero);
        // One full-screen panel is left, so the world must stay hidden until the count reaches 0.
        Assert.Equal(1, UI.fullscreenPnlCount);
        Assert.False(scene.ActiveSelf);
        UI.ClosePanel(UIPanelID.Shop);
        Assert.Equal(0, UI.fullscreenPnlCount);
        Assert.True(scene.ActiveSelf);
        Assert.True(world.Enabled);
        Assert.Equal(CameraClearFlags.Depth, UI.GetUICamera()!.ClearFlags);

        // A full-screen panel closed before it was ever shown takes nothing from the count.
        Open<FullPanel>(UIPanelID.Hero);
        // No frame is run, so this panel is still loading and was never counted. Closing it twice
        // must leave the count at 1, for the Hero panel, or the world would be drawn under a
        // full-screen panel.
        UI.ShowPanel<FullPanel>(UIPanelID.WorldMap);
        UI.ClosePanel(UIPanelID.WorldMap);
        UI.ClosePanel(UIPanelID.WorldMap);
        Assert.Equal(1, UI.fullscreenPnlCount);
        Assert.False(scene.ActiveSelf);
    }

    [Fact]
    public void TheMainScreenStaysUnderAndTheLoadingScreenOverTheirLayerWhetherPanelsAreNewOrShownAgain()
    {
        var main = Open<PlainPanel>(UIPanelID.Main);
        var option = Open<OtherPlainPanel>(UIPanelID.Option);
        UI.ClosePanel(UIPanelID.Main);
        UI.ClosePanel(UIPanelID.Option);

        // A second login: the loading screen is up when the cached main screen and another panel come back.
        var loading = Open<PlainPanel>(UIPanelID.LoadingUI);
        Assert.Same(main, UI.ShowPanel<PlainPanel>(UIPanelID.Main));
        Assert.Same(option, UI.ShowPanel<OtherPlainPanel>(UIPanelID.Option));
        var fresh = Open<PlainPanel>(UIPanelID.FAQ);
        // Sibling order is drawing order within a layer: index 0 keeps the main screen beneath the
        // rest, even though it was shown again after the loading screen.
        Assert.Equal(0, main.rootObject.SiblingIndex);
        Assert.True(loading.rootObject.SiblingIndex > option.rootObject.SiblingIndex);
        Assert.True(loading.rootObject.SiblingIndex > fresh.rootObject.SiblingIndex);

        // Once the loading screen is gone a panel shown again comes to the front as before, the main screen under all.
        UI.ClosePanel(UIPanelID.LoadingUI);
        UI.ClosePanel(UIPanelID.Option);
        UI.ShowPanel<OtherPlainPanel>(UIPanelID.Option);
        // The closed loading screen is still cached in the layer but no longer holds the front, so
        // a panel shown again may pass it.
        Assert.True(option.rootObject.SiblingIndex > loading.rootObject.SiblingIndex);
        UI.ClosePanel(UIPanelID.Main);
        UI.ShowPanel<PlainPanel>(UIPanelID.Main);
        Assert.Equal(0, main.rootObject.SiblingIndex);
    }

    [Fact]
    public void APanelShownLaterLiesAboveOneShownEarlierWhicheverLoadsFirst()
    {
        // The reward shown first loads three frames late; the pop-up shown after it takes the tap all the same.
        _w.Loader.DelayOf[TestTemplates.kSlowPanel] = 3;
        var main = UI.ShowPanel<PlainPanel>(UIPanelID.Main)!;
        var reward = UI.ShowPanel<SlowPanel>(UIPanelID.RewardResult)!;
        var vip = UI.ShowPanel<OtherPlainPanel>(UIPanelID.VipLvUpdate)!;
        _w.Frame();
        Assert.True(vip.isShow);
        Assert.False(reward.isShow);
        _w.RunUntil(() => reward.isShow);
        Assert.Equal(0, main.rootObject.SiblingIndex);
        // The reward arrives last but is slotted directly under the pop-up shown after it: the
        // order of the ShowPanel calls decides, not the order of the loads.
        Assert.Equal(reward.rootObject.SiblingIndex + 1, vip.rootObject.SiblingIndex);
        _w.PointOn(vip.mod!);

        // Shown again, the reward is the latest and comes above; a panel shown after it, loaded at once, above both.
        reward.Show();
        Assert.True(reward.rootObject.SiblingIndex > vip.rootObject.SiblingIndex);
        // From here templates answer inside ShowPanel, so the next panel is placed in its layer
        // before the call returns.
        _w.Loader.Delay = 0;
        var faq = UI.ShowPanel<PlainPanel>(UIPanelID.FAQ)!;
        Assert.True(faq.rootObject.SiblingIndex > reward.rootObject.SiblingIndex);
        Assert.Equal(0, main.rootObject.SiblingIndex);

        // A panel that the manager does not hold, loaded by its owner and hung in its layer, comes to the front there.
        var loose = new OtherPlainPanel();
        loose.Init(null);
        Assert.True(loose.isLoaded);
        UI.SetLayer(loose);
        Assert.Same(UI.GetNormalUIRoot(), loose.rootObject.Parent);
        Assert.Equal(loose.rootObject.Parent!.ChildCount - 1, loose.rootObject.SiblingIndex);
        // The manager does not hold this panel, so no sweep or release of all panels would reach
        // it, and the test must release it.
        loose.Release();
    }

    [Fact]
    public void APopUpThatLoadsLateGoesUnderTheOneShownAfterItAndTheMaskUnderThat()
    {
        var mask = UI.view!.maskPanel!;
        _w.Loader.DelayOf[TestTemplates.kSlowPanel] = 3;
        var first = UI.ShowPanel<SlowPopPanel>(UIPanelID.Instruction)!;
        var second = UI.ShowPanel<PopPanel>(UIPanelID.JobTips)!;
        _w.RunUntil(() => first.isShow && second.isShow);
        // The expected order from back to front is first, mask, second. The mask sits directly
        // under the pop-up shown last, even though the other one loaded after it.
        Assert.Equal(first.rootObject.SiblingIndex + 1, mask.SiblingIndex);
        Assert.Equal(mask.SiblingIndex + 1, second.rootObject.SiblingIndex);
        _w.PointOn(second.mod!);

        UI.ClosePanel(UIPanelID.JobTips);
        Assert.False(second.isShow);
        // With the upper pop-up gone, the mask moves down to lie directly under the one that
        // remains.
        Assert.Equal(mask.SiblingIndex + 1, first.rootObject.SiblingIndex);
    }

    [Fact]
    public void PopUpsCloseLastFirstAndTheMaskStaysUnderTheOneStillShown()
    {
        var mask = UI.view!.maskPanel!;
        var first = Open<PopPanel>(UIPanelID.Instruction);
        Assert.True(mask.ActiveSelf);
        // The UI camera's depth is raised for as long as the mask is up and returns to 0 when the
        // last pop-up closes.
        Assert.Equal(UIManager.kMaskCameraRaise, UI.uiCameraDepth);
        var second = Open<PopPanel>(UIPanelID.JobTips);
        Assert.Equal(mask.SiblingIndex + 1, second.rootObject.SiblingIndex);

        // Closing any pop-up's id takes the top of the stack. Instruction is named here, but
        // JobTips was shown last and is the one that closes; the second call with the same id then
        // closes Instruction.
        UI.ClosePanel(UIPanelID.Instruction);
        Assert.True(first.isShow);
        Assert.False(second.isShow);
        Assert.True(mask.ActiveSelf);
        Assert.Equal(mask.SiblingIndex + 1, first.rootObject.SiblingIndex);

        UI.ClosePanel(UIPanelID.Instruction);
        Assert.False(first.isShow);
        Assert.False(mask.ActiveSelf);
        Assert.Equal(0, UI.uiCameraDepth);
    }

    [Fact]
    public void APopUpCloseIsNotLostOnAnEntryOfAPanelNoLongerShown()
    {
        var pop = Open<PopPanel>(UIPanelID.Instruction);
        pop.Show(); // a second entry for the same panel
        // A single close must hide the panel although it was shown twice. After it is shown again,
        // one close must again be enough, and not be spent on an entry left over from before.
        UI.ClosePanel(UIPanelID.Instruction);
        Assert.False(pop.isShow);
        UI.ShowPanel<PopPanel>(UIPanelID.Instruction);
        Assert.True(pop.isShow);
        UI.ClosePanel(UIPanelID.Instruction);
        Assert.False(pop.isShow);
    }

    [Fact]
    public void HideOthersHidesEveryShownPanelUntilItCloses()
    {
        var plain = Open<PlainPanel>(UIPanelID.Option);
        var hiding = Open<HidingPanel>(UIPanelID.Guide);
        // The other panel's node is switched off, but its id stays in shownIds. It still counts as
        // shown, and closing the hiding panel brings it back.
        Assert.False(plain.rootObject.ActiveSelf);
        Assert.True(hiding.isShow);
        Assert.Contains(plain.uiID, UI.shownIds);
        UI.ClosePanel(UIPanelID.Guide);
        Assert.True(plain.isShow);
        Assert.True(plain.rootObject.ActiveSelf);
    }

    /// <summary>Keeps the id of one of two listeners of the same event and can let that one go early.</summary>
    sealed class ListeningPanel() : CountingPanel(UILayer.Normal, UIShowMode.Normal)
    {
        /// <summary>
        /// Zero means that no listener is held.
        /// </summary>
        uint _keptListener;
        public int keptHeard;
        public int otherHeard;

        public uint keptListener => _keptListener;

        public override void BindUIEvent()
        {
            base.BindUIEvent();
            // Both listeners wait for the same event on the same panel, so only the returned id
            // can tell them apart when one is removed.
            _keptListener = AddEvtListener(EventDefines.ActivityRank, _ => keptHeard++);
            AddEvtListener(EventDefines.ActivityRank, _ => otherHeard++);
        }

        /// <summary>
        /// Passes the id by reference so that the removal can set it to zero, which makes a second
        /// call harmless.
        /// </summary>
        public void LetKeptGo() => RemoveEvtListener(EventDefines.ActivityRank, ref _keptListener);
    }

    [Fact]
    public void AListenerLetGoByItsIdIsSilentAndClearedWhileThePanelsOtherListenersHearUntilTheRelease()
    {
        var panel = Open<ListeningPanel>(UIPanelID.Option);
        Assert.NotEqual(0u, panel.keptListener);
        GFunc.FireEvent(EventDefines.ActivityRank);
        Assert.Equal((1, 1), (panel.keptHeard, panel.otherHeard));

        panel.LetKeptGo();
        Assert.Equal(0u, panel.keptListener);
        // The id is already zero, so this call must not take away the panel's other listener: the
        // next event still raises otherHeard to 2.
        panel.LetKeptGo();
        GFunc.FireEvent(EventDefines.ActivityRank);
        Assert.Equal((1, 2), (panel.keptHeard, panel.otherHeard));

        // Releasing the panel removes the listeners it still has, so the event fired next changes
        // neither count.
        panel.Release();
        GFunc.FireEvent(EventDefines.ActivityRank);
        Assert.Equal((1, 2), (panel.keptHeard, panel.otherHeard));
    }

    /// <summary>Holds what a panel lets go as it is released: listeners, a tapped element, a button and a rich text.</summary>
    sealed class WiredPanel() : CountingPanel(UILayer.Normal, UIShowMode.Normal)
    {
        public int heard;
        public int tapped;

        public override void BindUIEvent()
        {
            base.BindUIEvent();
            // Two listeners on one event make the release remove more than one entry from the same
            // list.
            AddEvtListener(EventDefines.ActivityRank, _ => heard++);
            AddEvtListener(EventDefines.ActivityRank, _ => heard++);
            var tap = new Node("tap", rootObject);
            tap.AddComponent<RectTransform>();
            SetOnClick(tap, () => tapped++);
            var button = new Node("button", rootObject);
            button.AddComponent<RectTransform>();
            AddClick(button.AddComponent<Button>(), () => tapped++);
            var text = new Node("text", rootObject);
            text.AddComponent<RectTransform>();
            text.AddComponent<RichText>().text = "released later";
        }
    }

    /// <summary>
    /// A closed panel let go by the look-up half a minute later (the login's screens, well into play in the town)
    /// removes its listeners, clears its elements and lets its rich text go without making garbage, in the look-up
    /// and in the frame that destroys it; the other listeners of its events still hear.
    /// </summary>
    [Fact]
    public void APanelLetGoHalfAMinuteAfterItClosedMakesNoGarbage()
    {
        // Listens to the same event as the released panels and stays open through both releases,
        // to show that their clean-up leaves its listeners alone.
        var other = Open<ListeningPanel>(UIPanelID.Guide);
        // Opens, closes and expires one panel, then returns the bytes allocated on this thread
        // while it is let go.
        long ReleaseOne(UIPanelID id)
        {
            var panel = Open<WiredPanel>(id);
            UI.ClosePanel(id);
            _w.Run(31);
            // Read after the 31 seconds have run, so that only the look-up that releases the panel
            // and the frame that destroys its nodes are measured. The asserts come after the
            // second reading for the same reason.
            long before = GC.GetAllocatedBytesForCurrentThread();
            UI.GetPanel<UIBase>(UIPanelID.FAQ);
            _w.Frame();
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(panel.isReleased);
            Assert.False(panel.rootObject.IsAlive());
            return made;
        }
        // The first release meets what letting go of a panel and of its parts makes once in a process.
        ReleaseOne(UIPanelID.Option);
        // A different id builds a new panel, so this is a full second release, and it must
        // allocate nothing.
        Assert.Equal(0, ReleaseOne(UIPanelID.Mail));
        GFunc.FireEvent(EventDefines.ActivityRank);
        Assert.Equal((1, 1), (other.keptHeard, other.otherHeard));
    }

    [Fact]
    public void ReleasingAllPanelsEmptiesTheTablesTheStackAndTheMask()
    {
        var plain = Open<PlainPanel>(UIPanelID.Option);
        var closed = Open<OtherPlainPanel>(UIPanelID.FAQ);
        UI.ClosePanel(UIPanelID.FAQ);
        var pop = Open<PopPanel>(UIPanelID.Instruction);
        // Adds a second stack entry for the same pop-up, so the release has to cope with a panel
        // that is listed twice.
        pop.Show();
        UI.ReleaseAllPanels();
        Assert.True(plain.isReleased);
        Assert.True(closed.isReleased);
        Assert.True(pop.isReleased);
        Assert.Empty(UI.shownIds);
        Assert.Null(UI.GetPanel<UIBase>(UIPanelID.Option));
        // The start background was opened by the set-up and not by this test, and it is released
        // with the rest.
        Assert.Null(UI.GetPanel<UIBase>(UIPanelID.StartBG));
        Assert.Equal(0, UI.uiCameraDepth);
        Assert.False(UI.view!.maskPanel!.ActiveSelf);

        // A panel loading at the release refuses its template when it arrives.
        var late = UI.ShowPanel<PlainPanel>(UIPanelID.Mail)!;
        UI.ReleaseAllPanels();
        // The template arrives one frame after the release. It is handed back to the loader, so
        // the count of despawned objects rises by exactly one and the panel stays unloaded.
        int given = _w.Loader.Despawned.Count;
        _w.Frame();
        Assert.False(late.isLoaded);
        Assert.Equal(given + 1, _w.Loader.Despawned.Count);

        // A new pop-up closes with a single call, which shows that the release left no old entry
        // on the stack.
        var again = Open<PopPanel>(UIPanelID.Instruction);
        UI.ClosePanel(UIPanelID.Instruction);
        Assert.False(again.isShow);
    }

    [Fact]
    public void ReleasingAllPanelsLeavesNoPopUpShownWhereSeveralStoodOverOneAnother()
    {
        var first = Open<PopPanel>(UIPanelID.Instruction);
        var second = Open<PopPanel>(UIPanelID.JobTips);
        // With two pop-ups stacked, taking one away must not leave the other shown, nor the mask
        // up for it.
        UI.ReleaseAllPanels();
        Assert.True(first.isReleased);
        Assert.True(second.isReleased);
        Assert.Empty(UI.shownIds);
        Assert.False(UI.view!.maskPanel!.ActiveSelf);
    }

    [Fact]
    public void TheTopPanelIsTheHighestSortingOrderWithLaterPanelsWinningTies()
    {
        Open<PlainPanel>(UIPanelID.Option);
        Open<OtherPlainPanel>(UIPanelID.FAQ);
        // This panel is shown last, yet the top is FAQ once the overlay is hidden: the panel under
        // a generated id is not the one reported.
        UI.ShowPanel<PlainPanel>(UIPanelID.Auto);
        _w.Frame();
        Assert.Equal("NetConnecting", UI.GetTopUid()); // the tips layer is above the normal one
        UI.ShowNetConnectingUI(false);
        Assert.Equal("FAQ", UI.GetTopUid());
        // Ids for which the filter returns true are passed over, so the next one down, Option,
        // becomes the top. Setting null removes the filter.
        UI.SetFilterPnl(uid => uid == "FAQ");
        Assert.Equal("Option", UI.GetTopUid());
        UI.SetFilterPnl(null);
        // A panel with a canvas of its own is reported above those that share the layer's canvas.
        Open<OwnCanvasPanel>(UIPanelID.Guide);
        UI.ShowPanel<PlainPanel>(UIPanelID.Mail); // still loading: never the top
        Assert.Equal("Guide", UI.GetTopUid());
        // A panel that is still loading has no object to give, so the answer is null even though
        // its id is held.
        Assert.Null(UI.GetGoByUid("Mail"));
        Assert.NotNull(UI.GetGoByUid("Guide"));
    }

    [Fact]
    public void APanelOpenedAfterAnotherClosedIsTheTopOfItsCanvasThoughItTakesTheClosedOnesPlaceInTheTable()
    {
        Open<PlainPanel>(UIPanelID.Option);
        Open<OtherPlainPanel>(UIPanelID.FAQ);
        UI.ShowNetConnectingUI(false);
        UI.ClosePanel(UIPanelID.Option);
        Open<PlainPanel>(UIPanelID.Mail);
        // Mail fills the slot that Option left, so the table lists it before FAQ. Choosing the
        // last table entry on a tie would wrongly give FAQ; the top has to follow the order in
        // which the panels lie on the canvas.
        Assert.Equal(["Mail", "FAQ"], UI.shownIds.Where(id => id is "Mail" or "FAQ"));
        Assert.Equal("Mail", UI.GetTopUid());
    }

    [Fact]
    public void ParametersSetBeforeTheLoadAreAppliedByTheLoadAndAfterItAtOnce()
    {
        var panel = UI.ShowPanel<PlainPanel>(UIPanelID.Option)!;
        // There is nothing to write the caption to yet, so the panel keeps it and applies it when
        // the template arrives. After the load the same call takes effect at once.
        panel.SetCaption("early");
        _w.Frame();
        Assert.Equal("early", panel.shownCaption);
        panel.SetCaption("late");
        Assert.Equal("late", panel.shownCaption);
    }

    [Fact]
    public void ALoadThatAnswersAtOnceWorksTheSameWay()
    {
        // The load now completes inside ShowPanel, before the caller has the panel in hand. The
        // bind, init and show calls must still run once each and in the same order as with a late
        // load.
        _w.Loader.Delay = 0;
        var panel = UI.ShowPanel<PlainPanel>(UIPanelID.Option)!;
        Assert.True(panel.isShow);
        panel.SetCaption("now");
        Assert.Equal("now", panel.shownCaption);
        Assert.Equal(["bind", "init", "show"], panel.calls);
    }

    [Fact]
    public void ATemplateThatNeverArrivesLeavesThePanelUnshownAndClosable()
    {
        _w.Loader.Stalled.Add(TestTemplates.kPlainPanel);
        var panel = UI.ShowPanel<PlainPanel>(UIPanelID.Option)!;
        _w.Frames(10);
        Assert.False(panel.isShow);
        // Showing a panel that has no template must not make it the top one.
        panel.Show();
        Assert.NotEqual("Option", UI.GetTopUid());
        UI.ClosePanel(UIPanelID.Option);
        // Closed without ever loading, the panel is still kept under its id, and a look-up returns
        // the same object.
        Assert.Same(panel, UI.GetPanel<PlainPanel>(UIPanelID.Option));
        // Neither None nor Auto names a panel that is held, so both calls must simply do nothing.
        UI.ClosePanel(UIPanelID.None);
        UI.ClosePanel(UIPanelID.Auto);
    }
}
