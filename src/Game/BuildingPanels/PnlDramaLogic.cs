using Dustwell.Engine.Core;
using Dustwell.Game.UI;

namespace Dustwell.Game.BuildingPanels;

/// <summary>
/// The panel over a building's interior. Pending(buildingpanels): its buttons and the interaction with the actors are
/// not built; it loads nothing, and the interior is left with a pinch.
/// </summary>
public sealed class PnlDramaLogic : UIBase
{
    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
        return this;
    }

    public override void InitView() { }
}
