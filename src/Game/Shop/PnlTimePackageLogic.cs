using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Shop;

/// <summary>The limited-time offers.</summary>
// Pending(shop): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlTimePackageLogic : PendingPanel
{
    /// <summary>The level fund's rows, when its page is selected.</summary>
    public void UpdateFund(shop.res_lv_fund_list msg) { }

    /// <summary>A month card's state, when its page is selected.</summary>
    public void UpdateMonCard(shop.res_month_card msg) { }
}
