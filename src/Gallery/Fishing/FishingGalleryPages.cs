using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Fishing;
using Dustwell.Game.Reward;
using Dustwell.Game.Town;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Fishing;

/// <summary>The pond with bait and fish in the bag, as the server tells them; the market's pool comes from the server too.</summary>
public abstract class FishingGalleryPage : GalleryPage
{
    protected PnlFishingLogic? pond;

    protected IEnumerator<object?> OpenPond()
    {
        ServerCommand("item grant EX1180 12");
        ServerCommand("item grant EX1181 7");
        ServerCommand("item grant EX1183 2");
        pond = UIManager.instance.ShowPanel<PnlFishingLogic>(UIPanelID.Fishing);
        yield return Wait.Until(() => pond is { isShow: true });
        // The bait, the countdown and the dot are drawn when the server's fishing info has come.
        yield return Wait.RealSeconds(0.6f);
        yield return Wait.Seconds(0.5f);
    }

    /// <summary>A button of the pond pressed as a tap would.</summary>
    protected void Press(string path)
    {
        if (pond?.mod?.Find(path)?.GetComponent<Button>() is { } button)
            button.OnClick.Invoke();
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.Fishing);
}

public sealed class FishingPondGalleryPage : FishingGalleryPage
{
    public override string Name => "PnlFishing";

    public override IEnumerator<object?> Show() => OpenPond();
}

/// <summary>
/// A cast of one under way: the rod sways over the float and the marker runs through the turquoise. The line is not
/// pulled: a pull would land its catch after the page is put back, over the pages that follow.
/// </summary>
public sealed class FishingPullGalleryPage : FishingGalleryPage
{
    public override string Name => "PnlFishing_pull";

    public override IEnumerator<object?> Show()
    {
        yield return OpenPond();
        Press("negoUI/btnOne");
        yield return Wait.Until(() => pond?.mod?.Find("negoPullUI") is { ActiveSelf: true });
        yield return Wait.Seconds(PnlFishingLogic.kCycleMoveTime / 2);
    }
}

public sealed class FishingLoseGalleryPage : GalleryPage
{
    public override string Name => "PnlFishingLose";

    public override IEnumerator<object?> Show()
    {
        var lose = UIManager.instance.ShowPanel<PnlFishingLoseLogic>(UIPanelID.FishingLose);
        lose?.SetCloseCallBack(static () => { });
        yield return Wait.Until(() => lose is { isShow: true });
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.FishingLose);
}

/// <summary>A cast of eight: every kind of fish once, and the commoner ones twice, on one page.</summary>
public sealed class FishingResultGalleryPage : GalleryPage
{
    public override string Name => "PnlFishingResult";

    public override IEnumerator<object?> Show()
    {
        var catchOfEight = new List<RewardItem>();
        foreach (var id in (string[])["EX1186", "EX1185", "EX1184", "EX1183", "EX1182", "EX1181", "EX1181", "EX1182"])
            catchOfEight.Add(new RewardItem { itemCfgId = id, itemCnt = 1 });
        var result = UIManager.instance.ShowPanel<PnlFishingResultLogic>(UIPanelID.FishingResult);
        result?.SetReward(catchOfEight, RewardEnum.kActivityFishing);
        yield return Wait.Until(() => result is { isShow: true });
        // The cells pop in one after the other, each in real time.
        yield return Wait.Seconds(3.5f);
        yield return Wait.RealSeconds(0.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.FishingResult);
}

public sealed class FishingPreviewGalleryPage : GalleryPage
{
    public override string Name => "PnlFishingPreview";

    public override IEnumerator<object?> Show()
    {
        var preview = UIManager.instance.ShowPanel<PnlFishingPreviewLogic>(UIPanelID.FishingPreview);
        yield return Wait.Until(() => preview is { isShow: true });
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.FishingPreview);
}

/// <summary>The market with perch in the bag: the offers that take perch can be traded, the others are grey.</summary>
public sealed class FishingExchangeGalleryPage : GalleryPage
{
    public override string Name => "PnlFishingExchange";

    public override IEnumerator<object?> Show()
    {
        ServerCommand("item grant EX1181 7");
        ServerCommand("item grant EX1183 2");
        var market = UIManager.instance.ShowPanel<PnlFishingExchangeLogic>(UIPanelID.FishingExchage);
        yield return Wait.Until(() => market is { isShow: true });
        yield return Wait.Until(() => market?.mod?.Find("imageBg/negoFishList/scRectFish") is { ActiveSelf: true });
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.FishingExchage);
}

/// <summary>
/// The badge over the jetty, open and with its dot, the town's camera drawn in over the jetty.
/// </summary>
public sealed class FishingDoorGalleryPage : GalleryPage
{
    public override string Name => "PnlFishingDoor";

    static MainScene? Town => AppContext.instance.sceneMgr.curScene as MainScene;

    public override IEnumerator<object?> Show()
    {
        AppContext.instance.dataMgr.GetData<FishingData>().SaveUnlockStatus(true);
        // The badge is seen from the town with its main screen, which the pond slid away.
        UIManager.instance.TweenInMainPnl();
        yield return Wait.Until(() => Town?.GetFishingDoor() is { isShow: true });
        var door = Town!.GetFishingDoor()!;
        door.ShowPop(true);
        door.ShowRedPoint();
        // The town's camera drawn in as a pinch draws it (lower, flatter and narrower) looks at the jetty, as far as
        // its reach over the river allows.
        if (World.Current.ActiveScene.Find(MainScene.kFishingSpot) is { } jetty && Town.sceneCamera is { } camera)
        {
            var pinch = new Game.Scene.Cameras.CameraFactor();
            float tilt = (MainScene.kCameraPos.Y - kHeight) * pinch.zoomRatateFactor / pinch.zoomFactor;
            var euler = MainScene.kCameraEuler with { X = MainScene.kCameraEuler.X - tilt };
            camera.Node.LocalEulerAngles = euler;
            Town.camCtrl?.CameraMoveToPoint(MainScene.CameraOver(jetty.Position, kHeight, euler));
        }
        yield return Wait.Seconds(2.5f);
        Town.camCtrl?.UpdateFieldOfView();
        yield return Wait.Seconds(0.2f);
    }

    /// <summary>The camera's height over the jetty, between the town's lowest and its usual one.</summary>
    const float kHeight = 38;

    public override void Hide()
    {
        Town?.camCtrl?.CameraMoveToPoint(MainScene.kCameraPos);
        if (Town?.sceneCamera is { } camera)
        {
            camera.Node.LocalEulerAngles = MainScene.kCameraEuler;
            camera.FieldOfView = MainScene.kCameraFov;
        }
        AppContext.instance.dataMgr.GetData<FishingData>().SaveUnlockStatus(false);
        Town?.GetFishingDoor()?.ShowPop(true);
    }
}
