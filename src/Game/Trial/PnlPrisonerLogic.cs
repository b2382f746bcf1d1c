using Dustwell.Engine.Core;
using Dustwell.Game.UI;

namespace Dustwell.Game.Trial;

/// <summary>
/// The police station's prisoner panel. Pending(trial): prisoners, interrogation and the trial are not built; the
/// panel says so with a prompt and loads nothing.
/// </summary>
public sealed class PnlPrisonerLogic : UIBase
{
    public const string kUnavailable = "scene_feature_unavailable";

    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
        UIUtil.NewPromptMsg(Localization.instance.GetValue(kUnavailable));
        return this;
    }

    public override void InitView() { }
}
