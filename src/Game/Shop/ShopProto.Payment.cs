using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Shop;

public sealed partial class ShopProto
{
    /// <summary>The server's order of a real-money purchase goes to the store as a payment order.</summary>
    public static void ResVipBuy(shop.res_vip_buy msg) => PaymentOrder.Pay(msg);
}
