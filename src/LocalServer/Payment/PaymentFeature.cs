using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.Store;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Payment;

/// <summary>
/// Real-money purchases: a goods of the diamond table is ordered, the store takes the payment and calls back with the
/// paid order, and the goods are then granted once against that order. No money moves on this server: the desktop
/// store only asks the player to pay or cancel.
/// </summary>
sealed class PaymentFeature : IServerFeature, IStoreDelivery
{
    public const string kGoodsTable = "InfoVipDiamond";
    public const string kVipTable = "VipLevel";

    /// <summary>The module name of a grant bought with money, unless the goods' seller names its own.</summary>
    public const string kModule = "vipshop";

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(
            """
            CREATE TABLE IF NOT EXISTS payment_orders (
                order_id TEXT PRIMARY KEY,
                uid INTEGER NOT NULL REFERENCES roles (uid),
                goods_id TEXT NOT NULL,
                salt TEXT NOT NULL,
                made INTEGER NOT NULL,
                paid INTEGER
            );
            """
        );
        registry.Handle<shop.req_vip_buy>(Order);
        registry.Provide<IStoreDelivery>(this);
        registry.Commands.Add(
            "order",
            "order <goods>",
            "orders a goods of the diamond table as the recharge pages would, so that the store asks for payment",
            Command
        );
    }

    /// <summary>A new order for a goods that can be bought now; its salt is known only to the order and the store.</summary>
    static shop.res_vip_buy Order(WorldTransaction tx, int uid, string goodsId)
    {
        if (tx.Tables.Find(kGoodsTable)?.Row(goodsId) is not { } row)
            throw new Refusal("shop_no_goods", "There is no such goods.");
        tx.World.Features.Service<IPaidGoods>()?.CheckOrder(tx, uid, row);
        var orderId = "D" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        var salt = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        tx.Db.Execute(
            """
            INSERT INTO payment_orders (order_id, uid, goods_id, salt, made)
            VALUES ($order, $uid, $goods, $salt, $now)
            """,
            ("$order", orderId),
            ("$uid", uid),
            ("$goods", goodsId),
            ("$salt", salt),
            ("$now", tx.Clock.UnixSeconds)
        );
        tx.Log.Info("payment", $"uid {uid} ordered '{goodsId}' as {orderId}");
        return new shop.res_vip_buy
        {
            goods_id = goodsId,
            order_id = orderId,
            salt = salt,
        };
    }

    static void Order(RequestContext ctx, shop.req_vip_buy req) => ctx.Reply(Order(ctx, ctx.Uid, req.goods_id));

    static string Command(Commands.CommandContext ctx)
    {
        var uid = ctx.TargetUid();
        if (ctx.Arg(0) is not { Length: > 0 } goods)
            throw new Commands.CommandError("usage: " + ctx.Command.Usage);
        try
        {
            var order = ctx.Tx.Atomically(() => Order(ctx.Tx, uid, goods));
            ctx.Tx.Push(uid, order);
            return $"uid {uid}: order {order.order_id} of '{goods}'";
        }
        catch (Refusal refusal)
        {
            throw new Commands.CommandError(refusal.RawText);
        }
    }

    /// <summary>
    /// The store's callback of a paid order: it must name an order of this role, still unpaid, for the goods, sku,
    /// price and currency that the order was made for, with the order's own salt. Then the goods are granted once.
    /// </summary>
    public void Deliver(WorldTransaction tx, StorePayment payment)
    {
        var paid = payment.Order;
        var colon = paid.Ext.IndexOf(':', StringComparison.Ordinal);
        var (goodsId, salt) = colon < 0 ? (paid.Ext, "") : (paid.Ext[..colon], paid.Ext[(colon + 1)..]);
        var order = tx
            .Db.Query(
                "SELECT uid, goods_id, salt, paid FROM payment_orders WHERE order_id = $order",
                r => (Uid: r.GetInt32(0), Goods: r.GetString(1), Salt: r.GetString(2), Paid: !r.IsDBNull(3)),
                ("$order", paid.CpOrderId)
            )
            .FirstOrDefault();
        if (order.Goods is null || order.Uid != payment.Role.Uid)
            throw new Refusal("payment_no_order", "The store paid for an order this role never made.");
        if (order.Paid)
            throw new Refusal("payment_paid", "The order has been paid already.");
        if (
            !string.Equals(order.Goods, goodsId, StringComparison.Ordinal)
            || !CryptographicOperations.FixedTimeEquals(
                Encoding.UTF8.GetBytes(order.Salt),
                Encoding.UTF8.GetBytes(salt)
            )
        )
            throw new Refusal("payment_bad_order", "The paid order does not match the order made.");
        var row =
            tx.Tables.Find(kGoodsTable)?.Row(order.Goods)
            ?? throw new Refusal("shop_no_goods", "There is no such goods.");
        if (
            !string.Equals(row.Str("skuId"), paid.SkuId, StringComparison.Ordinal)
            || Math.Abs(row.Int("price") / 1000.0 - paid.Amount) > 0.0005
            || !string.Equals(row.Str("unit"), paid.Currency, StringComparison.Ordinal)
        )
            throw new Refusal("payment_bad_price", "The store took another price than the goods'.");
        var first =
            tx.Db.Scalar<long>(
                "SELECT COUNT(*) FROM payment_orders WHERE uid = $uid AND goods_id = $goods AND paid IS NOT NULL",
                ("$uid", order.Uid),
                ("$goods", order.Goods)
            ) == 0;
        tx.Db.Execute(
            "UPDATE payment_orders SET paid = $now WHERE order_id = $order",
            ("$now", tx.Clock.UnixSeconds),
            ("$order", paid.CpOrderId)
        );
        Grant(tx, order.Uid, row, first);
        tx.Log.Info("payment", $"uid {order.Uid} paid {paid.CpOrderId} for '{order.Goods}'");
    }

    /// <summary>
    /// What a paid goods gives, in one grant: the goods' own seller when it has one, else the diamonds (with the
    /// first-purchase bonus), the contents of its reward row and its VIP experience, under the VIP shop's name.
    /// </summary>
    static void Grant(WorldTransaction tx, int uid, ContentRow row, bool first)
    {
        var seller = tx.World.Features.Service<IPaidGoods>();
        var grant = seller?.Goods(tx, uid, row, first) ?? DefaultGoods(tx, row, first);
        var vip = Resources.Get(tx.Db, uid, "vipexp");
        Rewards.Grant(tx, uid, grant.Module, grant.Goods);
        RaiseVipLevel(tx, uid, Resources.Get(tx.Db, uid, "vipexp") > vip);
    }

    /// <summary>The goods of a diamond-table row as this server gives them when no seller claims the row.</summary>
    public static PaidGrant DefaultGoods(WorldTransaction tx, ContentRow row, bool first)
    {
        var goods = new List<(string, int)>();
        var diamonds = (long)row.Int("unitCnt") + (first ? row.Int("unitFirst") : 0);
        if (diamonds > 0)
            goods.Add(("diamond", (int)Math.Min(diamonds, int.MaxValue)));
        if (row.Has("reward") && row.Str("reward") is { Length: > 0 } reward)
            goods.AddRange(Rewards.Preview(tx.Tables, reward));
        if (row.Int("vipexp") > 0)
            goods.Add(("vipexp", row.Int("vipexp")));
        return new PaidGrant(kModule, goods);
    }

    /// <summary>The VIP level that the role's VIP experience reaches, told to the player when it has risen.</summary>
    public static void RaiseVipLevel(WorldTransaction tx, int uid, bool expChanged)
    {
        if (!expChanged || Roles.Find(tx.Db, uid) is not { } role)
            return;
        var level = VipLevelOf(tx.Tables, Resources.Get(tx.Db, uid, "vipexp"));
        if (level <= role.VipLevel)
            return;
        Roles.Set(tx.Db, uid, RoleColumn.VipLevel, level);
        tx.Push(uid, new user.update_viplv { viplv = level, old_viplv = role.VipLevel });
    }

    /// <summary>The highest level whose "vipexp" the experience reaches; levels are the rows 1, 2 ... in order.</summary>
    public static int VipLevelOf(IContentTables tables, int exp)
    {
        int level = 0;
        if (tables.Find(kVipTable) is not { } table)
            return 0;
        for (int lv = 1; table.Row(lv.ToString(CultureInfo.InvariantCulture)) is { } row; lv++)
        {
            if (exp < row.Int("vipexp"))
                break;
            level = lv;
        }
        return level;
    }
}

/// <summary>One grant of a paid order: its module name and what it gives.</summary>
public sealed record PaidGrant(string Module, IReadOnlyList<(string Id, int Count)> Goods);

/// <summary>
/// The seller of the goods that are bought with money (offers, packs, the fund, cards, VIP boxes): it says whether a
/// goods can be ordered now, and what a paid one gives; a row it does not claim gives its diamonds, reward row and
/// VIP experience. Offered with <c>registry.Provide&lt;IPaidGoods&gt;</c>.
/// </summary>
public interface IPaidGoods
{
    /// <summary>Refuses (with a <see cref="Refusal"/>) a goods that cannot be bought now.</summary>
    void CheckOrder(WorldTransaction tx, int uid, ContentRow goods);

    /// <summary>The grant of a paid goods, or none to give the row's default goods; it runs in the delivery's transaction.</summary>
    PaidGrant? Goods(WorldTransaction tx, int uid, ContentRow goods, bool firstPurchase);
}
