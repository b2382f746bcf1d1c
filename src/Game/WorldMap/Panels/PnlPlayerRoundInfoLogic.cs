using Dustwell.Engine.Core;
using Dustwell.Game.UI;

namespace Dustwell.Game.WorldMap;

/// <summary>
/// The players standing on a stage. Pending(worldmap): the panel itself; until it is built it says so with a
/// prompt and loads nothing.
/// </summary>
public sealed class PnlPlayerRoundInfoLogic : UIBase
{
    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
        UIUtil.NewPromptMsg(Localization.instance.GetValue("scene_feature_unavailable"));
        return this;
    }

    public override void InitView() { }
}
