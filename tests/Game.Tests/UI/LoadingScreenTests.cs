using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;

namespace Dustwell.Game.Tests.UI;

[Collection("UI")]
public sealed class LoadingScreenTests : IDisposable
{
    readonly UIWorld _w = new();

    public void Dispose() => _w.Dispose();

    PnlLoadingUILogic Open(LoadingStyle style)
    {
        var panel = _w.UI.ShowPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI)!;
        panel.SetData(style); // before the template exists
        _w.Frame();
        Assert.True(panel.isShow);
        Assert.Equal(style, panel.style);
        return panel;
    }

    /// <summary>Runs the exit routine to its end, as the scene switcher waits on it; returns the frames it took.</summary>
    int RunExit(PnlLoadingUILogic panel)
    {
        var routine = Routine.Start(panel.PlayExitSceneEffect());
        int frames = 0;
        while (!routine.IsDone && frames < 1000)
        {
            _w.Frame();
            frames++;
        }
        Assert.True(routine.IsDone);
        return frames;
    }

    [Fact]
    public void ThePlainBarRunsToAHundredInAboutAHundredFramesAndClosesThePanelWhateverTheLoading()
    {
        _w.Loader.Register(PnlLoadingUILogic.kBarEffect, () => new Node("ui_login"));
        var panel = Open(LoadingStyle.NormalLoading);
        var bar = panel.mod!.Find("infoRoot/proLoading")!.GetComponent<ProgressBar>()!;
        var glow = panel.mod!.Find("infoRoot/proLoading/Fill Area/Fill/negoEffect")!.Rect();
        Assert.True(panel.mod!.Find("imgLoad")!.ActiveSelf);
        Assert.True(panel.mod!.Find("infoRoot/textLoading")!.ActiveSelf);
        Assert.Equal(100, bar.maxValue);
        var seen = new List<float>();
        int frames = 0;
        while (panel.isShow && frames < 200)
        {
            _w.Frame();
            frames++;
            if (panel.isShow)
                seen.Add(bar.value);
        }
        Assert.False(panel.isShow);
        Assert.InRange(frames, 99, 103);
        Assert.Equal(Enumerable.Range(1, 100).Select(i => (float)i), seen.Distinct());
        Assert.Equal(101 * PnlLoadingUILogic.kGlowStep - 16, glow.AnchoredPosition.X, 2);
        Assert.Equal(LoadingStyle.None, panel.style); // reset when hidden
    }

    [Fact]
    public void AMissingCloudEffectDoesNotHoldUpTheSwitchAndThePanelClosesOnEntering()
    {
        var panel = Open(LoadingStyle.BigMapEffect);
        Assert.False(panel.IsReady()); // the effect's answer is on its way
        _w.Frame();
        Assert.True(panel.loadingEffect!.isFailed);
        Assert.False(panel.mod!.Find("infoRoot/proLoading")!.ActiveSelf);
        Assert.True(panel.IsReady());
        Assert.True(RunExit(panel) <= 2);
        GFunc.FireEvent(EventDefines.EnterSceneFinished);
        Assert.False(panel.isShow);
        Assert.Single(_w.TakeErrors(), e => e.Contains("ui_yun", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEffectThatNeverArrivesHoldsTheSwitchOnlyForABoundedTime()
    {
        _w.Loader.Stalled.Add(PnlLoadingUILogic.kFightEffect);
        var panel = Open(LoadingStyle.FightLoading);
        Assert.False(panel.IsReady());
        int frames = RunExit(panel);
        Assert.InRange(
            frames * UIWorld.kFrame,
            PnlLoadingUILogic.kMaxWaitForEffect - 0.05,
            PnlLoadingUILogic.kMaxWaitForEffect + 0.1
        );
        GFunc.FireEvent(EventDefines.EnterSceneFinished);
        Assert.False(panel.isShow);
    }

    [Fact]
    public void CloudsThatArriveAreWaitedForAndThePanelClosesASecondAfterEntering()
    {
        _w.Loader.Register(PnlLoadingUILogic.kCloudEffect, () => new Node("ui_yun"));
        var panel = Open(LoadingStyle.BigMapEffect);
        var clouds = panel.loadingEffect!;
        Assert.False(clouds.rootObject.ActiveSelf); // hidden until the exit effect
        int frames = RunExit(panel);
        Assert.True(clouds.isLoaded);
        Assert.True(clouds.rootObject.ActiveSelf);
        Assert.InRange(frames * UIWorld.kFrame, 0.5, 0.6); // the gathering clouds play half a second
        GFunc.FireEvent(EventDefines.EnterSceneFinished);
        _w.Run(0.9);
        Assert.True(panel.isShow);
        _w.Run(0.2);
        Assert.False(panel.isShow);
        Assert.True(clouds.isReleased);
    }

    [Fact]
    public void DoorsThatCannotBeLoadedLetTheIndoorSwitchGoOn()
    {
        var panel = Open(LoadingStyle.OutIndoorScene);
        _w.Frame();
        Assert.True(panel.IsReady());
        int frames = RunExit(panel);
        Assert.InRange(frames * UIWorld.kFrame, 1.5, 1.6);
        GFunc.FireEvent(EventDefines.EnterSceneFinished);
        _w.Run(1.1);
        Assert.False(panel.isShow);
        Assert.Equal(2, _w.TakeErrors().Count); // both doors are reported missing
    }

    [Fact]
    public void EnteringASceneAfterThePanelWasResetDoesNothing()
    {
        var panel = Open(LoadingStyle.FightLoading);
        _w.UI.ClosePanel(UIPanelID.LoadingUI);
        Assert.Equal(LoadingStyle.None, panel.style);
        GFunc.FireEvent(EventDefines.EnterSceneFinished);
        Assert.False(panel.isShow);
        Assert.Same(panel, _w.UI.ShowPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI));
        panel.SetData(LoadingStyle.NormalLoading);
        Assert.True(panel.mod!.Find("imgLoad")!.ActiveSelf);
    }

    /// <summary>
    /// A loaded machine can spawn the cover later than the scene it covers is entered: the switch goes on without it
    /// once its bounded wait is over, and the entry it announced must still lift the cover once it arrives, or the
    /// cover stands empty over the new scene for good.
    /// </summary>
    [Theory]
    [InlineData(LoadingStyle.BigMapEffect)]
    [InlineData(LoadingStyle.FightLoading)]
    [InlineData(LoadingStyle.OutIndoorScene)]
    public void AnEntryHeardBeforeThePanelHadLoadedLiftsItOnceItHas(LoadingStyle style)
    {
        _w.Loader.Register(PnlLoadingUILogic.kCloudEffect, () => new Node("ui_yun"));
        _w.Loader.DelayOf[PnlLoadingUILogic.kTemplate] = 10;
        var panel = _w.UI.ShowPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI)!;
        panel.SetData(style);
        GFunc.FireEvent(EventDefines.EnterSceneFinished);
        Assert.False(panel.isValid);
        _w.Run(3);
        Assert.True(panel.isValid);
        Assert.False(panel.isShow);
        _w.TakeErrors(); // the doors this test does not register
    }

    /// <summary>An entry heard before the load belongs to the switch it ended: a cover asked for after it stays up.</summary>
    [Fact]
    public void AnEntryHeardBeforeTheLoadDoesNotLiftTheCoverOfALaterSwitch()
    {
        _w.Loader.Register(PnlLoadingUILogic.kCloudEffect, () => new Node("ui_yun"));
        _w.Loader.DelayOf[PnlLoadingUILogic.kTemplate] = 10;
        var panel = _w.UI.ShowPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI)!;
        GFunc.FireEvent(EventDefines.EnterSceneFinished);
        panel.SetData(LoadingStyle.BigMapEffect);
        _w.Run(3);
        Assert.True(panel.isShow);
        Assert.Equal(LoadingStyle.BigMapEffect, panel.style);
    }
}
