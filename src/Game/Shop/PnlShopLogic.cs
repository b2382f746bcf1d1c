using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Shop;

/// <summary>The shop panel. Pending(shop): the shops come with their own feature.</summary>
public sealed class PnlShopLogic : Hero.StandInPanel
{
    public void SetShopId(string shopId) { }

    public void UpdatePnl(shop.goods_list msg) { }

    public void ResBuyResult(shop.buy_result msg) { }

    public void ResBuyResult(activity_hunshi.res_buy msg) { }
}
