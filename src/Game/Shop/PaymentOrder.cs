using System.Globalization;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.Platform;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Shop;

/// <summary>
/// A real-money purchase: the server's order for a goods of the diamond table becomes the payment order that the
/// store is asked to take. The outcome comes back as <see cref="EventDefines.PaymentSuccess"/> or
/// <see cref="EventDefines.PaymentFailed"/>; the goods come afterwards through the server's own messages.
/// </summary>
public static class PaymentOrder
{
    public const string kGoodsTable = "Assets/Config/Shop/InfoVipDiamond.asset";

    /// <summary>
    /// The payment order of a reply, or none when the goods has no row or the host none in the server list. The
    /// order's extra text carries the server's salt to the store and nowhere else: it is never logged.
    /// </summary>
    public static SDKPayEntity? Build(shop.res_vip_buy reply)
    {
        var row = AppContext.instance.configMgr.LoadConfig(kGoodsTable)?.Item(reply.goods_id);
        var servers = AppContext.instance.dataMgr.GetData<ServerData>();
        if (row is null || servers.GetServer(servers.hostId) is not { } server)
            return null;
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        var order = new SDKPayEntity();
        order.setSkuId(row.GetValueOrDefault("skuId") as string ?? "");
        order.setSkuName(row.GetValueOrDefault("goodsName") as string ?? "");
        order.setAmount((row.GetValueOrDefault("price") as int? ?? 0) / 1000.0);
        order.setCurrency(row.GetValueOrDefault("unit") as string ?? "");
        order.setServerId(servers.hostId.ToString(CultureInfo.InvariantCulture));
        order.setServerName(server.name);
        order.setRoleId(user.uid.ToString(CultureInfo.InvariantCulture));
        order.setRoleName(user.userName);
        order.setRoleLevel(user.lv);
        order.setCpOrderId(reply.order_id);
        order.setExt(reply.goods_id + ":" + reply.salt);
        return order;
    }

    /// <summary>
    /// Hands the order to the store. Without a store, a goods row or a server entry no outcome would ever come, and a
    /// panel waiting on it would stay as it was: the purchase fails at once instead.
    /// </summary>
    public static void Pay(shop.res_vip_buy reply)
    {
        var order = Build(reply);
        var sdk = order is null ? null : SDKManager.GetInstance();
        if (order is null || sdk is null)
        {
            Dustwell.Engine.Core.Log.Warning($"shop: the order {reply.order_id} of '{reply.goods_id}' cannot be paid");
            GFunc.FireEvent(EventDefines.PaymentFailed);
            return;
        }
        sdk.SDKPay(order.ToJson());
    }
}
