using Dustwell.Game.App;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Shop;

public sealed partial class ShopProto
{
    /// <summary>The order of a paid purchase goes to the store.</summary>
    // Pending(shop): the store's payment order; until then an order ends as a failed payment, so that no panel waits.
    public static void ResVipBuy(shop.res_vip_buy msg) => GFunc.FireEvent(EventDefines.PaymentFailed);
}
