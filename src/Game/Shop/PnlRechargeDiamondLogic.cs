using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Shop;

/// <summary>The recharge panel: diamond offers and VIP privileges.</summary>
// Pending(shop): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlRechargeDiamondLogic : PendingPanel
{
    /// <summary>Page 1: the diamond offers; page 2: the VIP privileges.</summary>
    public void SetShowType(int type) { }

    /// <summary>The boxes of the VIP level on the privilege page that can still be taken.</summary>
    public void UpdateVipPrivilegeInfo(shop.res_vip_box_list msg) { }

    /// <summary>How often each recharge goods has been bought, for the first-purchase bonus.</summary>
    public void UpdateFirstBuy(shop.res_diamond_buy_cnt msg) { }
}
