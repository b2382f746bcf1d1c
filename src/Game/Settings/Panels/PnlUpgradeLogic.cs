using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;

namespace Dustwell.Game.Settings;

/// <summary>A notice that the game needs a newer version; a tap on its background closes it.</summary>
public sealed class PnlUpgradeLogic : UIBase<PnlUpgradeView>
{
    public const string kTemplate = "Assets/Res/UI/Settings/PnlUpgrade";

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.textTitle.Value = Localization.instance.GetValue("prompt");
        view.textContent.Value = Localization.instance.GetValue("upgradePrompt");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.negoBg, Close);
    }
}
