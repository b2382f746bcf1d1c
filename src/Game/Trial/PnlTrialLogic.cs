using Dustwell.Engine.Core;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Trial;

/// <summary>
/// The prisoner trial. Pending(trial): the trial itself; until it is built the panel says so with a prompt, loads
/// nothing, and only keeps the grant its trial earned.
/// </summary>
public sealed class PnlTrialLogic : UIBase
{
    /// <summary>The grant of the trial just held, shown when the trial ends.</summary>
    public reward.result? rewardResult { get; set; }

    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
        UIUtil.NewPromptMsg(Localization.instance.GetValue(PnlPrisonerLogic.kUnavailable));
        return this;
    }

    public override void InitView() { }
}
