using Dustwell.Game.UI;

namespace Dustwell.Game.Shop;

/// <summary>The recharge panel: diamond offers and VIP privileges.</summary>
// Pending(shop): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlRechargeDiamondLogic : PendingPanel
{
    /// <summary>Page 1: the diamond offers; page 2: the VIP privileges.</summary>
    public void SetShowType(int type) { }
}
