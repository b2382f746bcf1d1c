using Dustwell.Engine.Core;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Expedition;

/// <summary>The expedition map's panel.</summary>
// Pending(expedition): the panel itself; until then the prompt says so.
public sealed class PnlExpeditionLogic : UIBase
{
    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
        UIUtil.NewPromptMsg(Localization.instance.GetValue("scene_feature_unavailable"));
        return this;
    }

    public override void InitView() { }
}

/// <summary>The adventure panel. Pending(expedition).</summary>
public sealed class PnlAdventureLogic : PendingPanel;

/// <summary>The result of an adventure replay.</summary>
// Pending(expedition): the panel itself.
public sealed class PnlAdventureResultLogic : Battle.PendingResultPanel;

/// <summary>The buff choice panel the battle result opens after a skipped expedition fight.</summary>
// Pending(expedition): the buff choice panel itself; until then opening it says so.
public static class ExpeditionBuffPanelStandIn
{
    public static void Show(expedition.res_view_buff buff) => PendingPanel.PromptUnavailable();
}
