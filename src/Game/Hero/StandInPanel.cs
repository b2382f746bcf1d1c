using Dustwell.Engine.Core;
using Dustwell.Game.UI;

namespace Dustwell.Game.Hero;

/// <summary>
/// A panel of another feature that the hero panels open before it is built: opening it says so and shows nothing.
/// </summary>
public abstract class StandInPanel : UIBase
{
    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
        UIUtil.NewPromptMsg(Localization.instance.GetValue("hero_panel_pending"));
        return this;
    }

    public override void InitView() { }
}
