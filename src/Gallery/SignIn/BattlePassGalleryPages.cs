using Dustwell.Engine.Core;
using Dustwell.Game.SignIn;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.SignIn;

/// <summary>
/// The battle pass of a player twelve tiers into the season with marks for six more, on its rewards or its weekly
/// tasks, with or without the premium pass.
/// </summary>
public abstract class BattlePassGalleryPage(string name, bool missions, bool premium) : GalleryPage
{
    public override string Name => name;

    static BattlePassData Pass => AppContext.instance.dataMgr.GetData<BattlePassData>();

    public override IEnumerator<object?> Show()
    {
        // The pages share one player: the first claims the first twelve tiers and earns towards six more.
        Pass.ReqBattlepassInfo();
        yield return Wait.Until(() => Pass._season > 0);
        if (Pass._receivedMax < 0)
        {
            ServerCommand("grant V1005 1200");
            Pass.ReqBattlepassInfo();
            yield return Wait.Until(() => Pass._exp >= 1200);
            Pass.ReqReceiveAll();
            yield return Wait.Until(() => Pass._receivedMax > 0);
            ServerCommand("grant V1005 650");
        }
        if (premium && !Pass._vip)
        {
            ServerCommand("deliver battlepass_premium");
            yield return Wait.Until(() => Pass._vip);
        }
        // What the claim and the purchase paid is not the picture.
        yield return Wait.Seconds(1f);
        CloseRewards();
        var panel = UIManager.instance.ShowPanel<PnlBattlePassLogic>(UIPanelID.BattlePass);
        yield return Wait.Until(() => panel is { isShow: true });
        if (missions)
            panel!.OnClickBtnMission();
        yield return Wait.Until(() => !missions || Pass._missInfos.Count > 0);
        // The showcase hero, the icons and the claim glows arrive.
        yield return Wait.Seconds(2f);
    }

    static void CloseRewards()
    {
        UIManager.instance.ClosePanel(UIPanelID.VipLvUpdate);
        UIManager.instance.ClosePanel(UIPanelID.RewardResult);
    }

    public override void Hide()
    {
        CloseRewards();
        UIManager.instance.ClosePanel(UIPanelID.BattlePass);
    }
}

public sealed class BattlePassRewardsGalleryPage() : BattlePassGalleryPage("PnlBattlePass", false, false);

public sealed class BattlePassMissionsGalleryPage() : BattlePassGalleryPage("PnlBattlePass_missions", true, false);

public sealed class BattlePassPremiumGalleryPage() : BattlePassGalleryPage("PnlBattlePass_premium", false, true);

/// <summary>What the premium track gives over the season, offered for purchase.</summary>
public sealed class RewardPreviewGalleryPage : GalleryPage
{
    public override string Name => "PnlRewardPreview";

    // Before the premium pass is bought on the pass's own pages, so that the offer shows.
    public override int Order => -1;

    public override IEnumerator<object?> Show()
    {
        yield return Wait.Until(() => AppContext.instance.dataMgr.GetData<BattlePassData>()._season > 0);
        var panel = UIManager.instance.ShowPanel<PnlRewardPreviewLogic>(UIPanelID.BPPreview);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(1f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.BPPreview);
}

/// <summary>The three exp packs with their prices.</summary>
public sealed class BuyExpGalleryPage : GalleryPage
{
    public override string Name => "PnlBuyExp";

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlBuyExpLogic>(UIPanelID.BuyExp);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(1f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.BuyExp);
}
