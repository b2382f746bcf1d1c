using Dustwell.Engine.Core;
using Dustwell.Game.UI;

namespace Dustwell.Game.Guaji;

/// <summary>
/// The base of the idle-reward panels that are not built yet: opening one says so in a prompt and loads nothing.
/// Pending(guaji): the panels' templates.
/// </summary>
public abstract class PendingGuajiPanel : UIBase
{
    public const string kPendingText = "guaji_panel_pending";

    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
        UIUtil.NewPromptMsg(Localization.instance.GetValue(kPendingText));
        return this;
    }

    public override void InitView() { }
}

/// <summary>The idle-reward panel.</summary>
public sealed class PnlGuajiRewardLogic : PendingGuajiPanel
{
    public void UpdateShow(Protocol.Messages.guaji.res_preview preview) { }
}

/// <summary>The idle-reward tips.</summary>
public sealed class PnlGuajiRewardTipLogic : PendingGuajiPanel;

/// <summary>The popup over the town's idle-reward box.</summary>
public sealed class PnlGuajiBoxPopupLogic : PendingGuajiPanel;
