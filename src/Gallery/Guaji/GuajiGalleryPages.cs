using Dustwell.Engine.Core;
using Dustwell.Gallery.Scene;
using Dustwell.Game.App;
using Dustwell.Game.Guaji;
using Dustwell.Game.Scene;
using Dustwell.Game.Town;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Guaji;

/// <summary>
/// What the idle-reward pages share: the gallery's player with the campaign under way, so that idle rewards run,
/// and three hours away, so that the box holds something. The pages come after the world map's, which leave the
/// player as new again.
/// </summary>
static class GuajiGallery
{
    public const int kPass = 1012;
    public const int kOrder = 310;

    public static GuajiData Data => AppContext.instance.dataMgr.GetData<GuajiData>();

    // A page put the player back at the start: the world map's answer to that is still on its way.
    static bool s_resetting;

    public static IEnumerator<object?> Progress()
    {
        var map = AppContext.instance.dataMgr.GetData<BigMapData>();
        // The answer of the last reset comes first: taken for the progress still standing, it would empty the page
        // as soon as it arrived.
        if (s_resetting)
        {
            yield return Wait.Until(() => map.GetLastPassId() == 0);
            s_resetting = false;
        }
        if (map.GetLastPassId() != kPass)
        {
            if (!GalleryPage.ServerCommand($"set stage {kPass}"))
                Log.Error("gallery: the server did not take the idle rewards' progress");
            yield return Wait.Until(() => map.GetLastPassId() == kPass);
        }
        yield return Wait.Until(() => Data.isOpen);
        if (TimeMgr.instance.GetServerTime() - Data.beginTime < 3 * 3600)
        {
            int before = TimeMgr.instance.GetServerTime();
            GalleryPage.ServerCommand("clock +3h");
            yield return Wait.Until(() => TimeMgr.instance.GetServerTime() >= before + 3 * 3600);
        }
    }

    public static void Reset()
    {
        Data.haveTrain = false;
        s_resetting = GalleryPage.ServerCommand("set stage 0");
        BigMapProto.ReqMapInfo();
    }
}

/// <summary>The depot east of the town with the idle train standing, its hands at work and the bubble over the box.</summary>
public sealed class GuajiTownGalleryPage : SceneGalleryPage
{
    public override string Name => "scene-town-guaji-train";

    public override int Order => GuajiGallery.kOrder;

    protected override SceneType Scene => SceneType.Main;

    public override IEnumerator<object?> Show()
    {
        yield return GuajiGallery.Progress();
        GuajiGallery.Data.haveTrain = true;
        var show = base.Show();
        while (show.MoveNext())
            yield return show.Current;
        // The idle bubble hangs over the box in the scene's own layer: it is shown, the buildings' stay away.
        UIManager.instance.GetUIRoot()?.Find("SceneNode")?.SetActive(true);
        AppContext.instance.buildingUIMgr.HideAllBubble(true);
        yield return Wait.Seconds(0.5f);
    }

    protected override IEnumerator<object?> Ready(SceneBase scene)
    {
        if (scene is not MainScene town || town.guajiMgr is not { } guaji)
            yield break;
        yield return Wait.Until(() => guaji.statusLogic?.GetResGo() is not null && guaji.guajiBox is not null);
        if (guaji.guajiParent is { } anchor)
            yield return town.MoveCameraToGridPos(anchor.Position, 0.5f, null);
        yield return Wait.Until(() => guaji.haveAiNum > 0);
        yield return Wait.Seconds(4);
    }

    public override void Hide()
    {
        base.Hide();
        GuajiGallery.Reset();
    }
}

/// <summary>The buttons under the picked idle box, the speed-up one with its dot for a free speed-up.</summary>
public sealed class GuajiBoxPopupGalleryPage : GalleryPage
{
    public override string Name => "PnlGuajiBoxPopup";

    public override int Order => GuajiGallery.kOrder;

    public override IEnumerator<object?> Show()
    {
        yield return GuajiGallery.Progress();
        GuajiGallery.Data.speedupCnt = 0;
        var popup = UIManager.instance.ShowPanel<PnlGuajiBoxPopupLogic>(UIPanelID.GuajiBoxPopup);
        yield return Wait.Until(() => popup is { isShow: true });
        yield return Wait.Seconds(0.3f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.GuajiBoxPopup);
        GuajiGallery.Reset();
    }
}

/// <summary>The collect panel as the box's answer opens it: three hours away, the rates and the piled-up rewards.</summary>
public sealed class GuajiRewardGalleryPage : GalleryPage
{
    public override string Name => "PnlGuajiReward";

    public override int Order => GuajiGallery.kOrder;

    public override IEnumerator<object?> Show()
    {
        yield return GuajiGallery.Progress();
        ClientServices.current.AskRPC(new Dustwell.Protocol.Messages.guaji.req_preview());
        PnlGuajiRewardLogic? panel = null;
        yield return Wait.Until(() =>
            (panel = UIManager.instance.GetPanel<PnlGuajiRewardLogic>(UIPanelID.GuajiReward))
                is { isShow: true, rewards.Count: > 0 }
        );
        yield return Wait.Until(() => GuajiGallery.Data.panelPreviewsPending == 0);
        yield return Wait.Seconds(1);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.GuajiReward);
        GuajiGallery.Reset();
    }
}

/// <summary>The speed-up panel in one of its states: the day's free one, a paid one, or all used up.</summary>
public abstract class GuajiRewardTipGalleryPage(string name, int used) : GalleryPage
{
    public override string Name => name;

    public override int Order => GuajiGallery.kOrder;

    public override IEnumerator<object?> Show()
    {
        var data = GuajiGallery.Data;
        data.totalSpeedupCnt = 5;
        data.speedupCnt = used;
        var panel = UIManager.instance.ShowPanel<PnlGuajiRewardTipLogic>(UIPanelID.GuajiRewardTip);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.GuajiRewardTip);
        GuajiGallery.Data.speedupCnt = 0;
    }
}

public sealed class GuajiRewardTipFreeGalleryPage() : GuajiRewardTipGalleryPage("PnlGuajiRewardTip", 0);

public sealed class GuajiRewardTipPaidGalleryPage() : GuajiRewardTipGalleryPage("PnlGuajiRewardTip-paid", 2);

public sealed class GuajiRewardTipUsedGalleryPage() : GuajiRewardTipGalleryPage("PnlGuajiRewardTip-used", 5);

/// <summary>One page of where the idle rewards come from, for the gallery's player with the campaign under way.</summary>
public abstract class GuajiInfoGalleryPage(string name, GuajiType page) : GalleryPage
{
    public override string Name => name;

    public override int Order => GuajiGallery.kOrder;

    public override IEnumerator<object?> Show()
    {
        yield return GuajiGallery.Progress();
        var panel = UIManager.instance.ShowPanel<PnlGuajiInfoLogic>(UIPanelID.GuajiInfo);
        panel?.SetPage(page);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(1);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.GuajiInfo);
        GuajiGallery.Reset();
    }
}

public sealed class GuajiInfoGoldGalleryPage() : GuajiInfoGalleryPage("PnlGuajiInfo", GuajiType.Gold);

public sealed class GuajiInfoResGalleryPage() : GuajiInfoGalleryPage("PnlGuajiInfo-res", GuajiType.Res);

public sealed class GuajiInfoItemGalleryPage() : GuajiInfoGalleryPage("PnlGuajiInfo-item", GuajiType.Item);
