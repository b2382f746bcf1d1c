using Dustwell.Engine.Core;
using Dustwell.Game.UI;

namespace Dustwell.Game.Fishing;

/// <summary>
/// The door over the town's fishing spot. Pending(fishing): its template; until it is built the panel loads nothing
/// and the spot shows no door, as for a player without fishing.
/// </summary>
public sealed class PnlFishingDoorLogic : UIBase
{
    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
        return this;
    }

    public override void InitView() { }

    public void ShowPop(bool isShow) { }
}
