/*
 * Takes a paid order over HTTP and hands its goods to the role it names, once per order id. A
 * request is first read and checked for missing fields, then its signature is verified, and only
 * then does a world transaction look up account and role, call the registered delivery service and
 * record the order. Each outcome becomes a status, key and text, which the endpoint turns into one
 * JSON shape. The `store_orders` table is what remembers earlier deliveries.
 */
using System.Globalization;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.World;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Dustwell.LocalServer.Store;

/// <summary>
/// The store's door to the game's server: a paid order, signed with the store key, is checked against its account
/// and role and delivered once by whichever feature sells goods.
/// </summary>
public static class StoreEndpoints
{
    public const string kDeliverPath = "/store/deliver";

    internal static void Map(WebApplication app, GameWorld world, StoreSignIn store) =>
        app.MapPost(
            kDeliverPath,
            async (HttpRequest request) =>
            {
                // Read returns either an order with a null error or a null order with an error, so
                // the second arm can rely on the error being there.
                var (status, key, text) = await Read(request) switch
                {
                    ({ } order, null) => Deliver(world, store, order),
                    (_, var error) => Malformed(world, error!),
                };
                return Results.Json(
                    new
                    {
                        ok = status == StatusCodes.Status200OK,
                        key,
                        message = text,
                    },
                    statusCode: status
                );
            }
        );

    /// <summary>The order of a request body; an unreadable body or a missing field gives what is wrong instead.</summary>
    static async Task<(StoreOrderRequest? Order, string? Error)> Read(HttpRequest request)
    {
        StoreOrderRequest? order;
        try
        {
            // A non-JSON content type raises InvalidOperationException and broken JSON raises
            // JsonException; both become a 400 answer.
            order = await request.ReadFromJsonAsync<StoreOrderRequest>();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException)
        {
            return (null, "the body is not an order: " + e.Message);
        }
        // A body holding the JSON literal null parses without an exception and ends up here.
        if (order is null)
            return (null, "the body is not an order");
        // JSON can leave these strings null despite their declared types. The two arrays must keep
        // the same order, since an index pairs a value with its name: an empty role id at index 2
        // reports "roleId". Amount is not checked, so a missing one reads as 0.
        string?[] fields = [order.UserId, order.ServerId, order.RoleId, order.CpOrderId, order.SkuId, order.Sign];
        string[] names = ["userId", "serverId", "roleId", "cpOrderId", "skuId", "sign"];
        for (int i = 0; i < fields.Length; i++)
            if (string.IsNullOrEmpty(fields[i]))
                return (null, $"the order has no {names[i]}");
        // Optional texts default to empty, so that the signed text reads the same as the store wrote it.
        return (order with { Ext = order.Ext ?? "", Currency = order.Currency ?? "" }, null);
    }

    static (int Status, string Key, string Text) Malformed(GameWorld world, string error)
    {
        world.Log.Warning("store", "refused a delivery: " + error);
        return (StatusCodes.Status400BadRequest, "store_bad_order", error);
    }

    /// <summary>
    /// Verifies the signature before any database work. A Refusal thrown inside the transaction
    /// becomes a 409 with its own key; other exceptions pass through to the caller.
    /// </summary>
    internal static (int Status, string Key, string Text) Deliver(
        GameWorld world,
        StoreSignIn store,
        StoreOrderRequest order
    )
    {
        if (order.Sign.Length == 0 || !store.Verify(order.UserId, StoreOrderRequest.SignedText(order), order.Sign))
        {
            world.Log.Warning("store", $"refused {order}: the signature does not match");
            return (StatusCodes.Status403Forbidden, "store_bad_sign", "the order is not signed by the store");
        }
        try
        {
            world.Run(tx => Deliver(tx, order));
            // Logged only once Run has returned, so a refused order never appears as delivered.
            world.Log.Info("store", $"delivered {order}");
            return (StatusCodes.Status200OK, "", "");
        }
        catch (Refusal refusal)
        {
            world.Log.Warning("store", $"refused {order}: {refusal.Message}");
            return (StatusCodes.Status409Conflict, refusal.Key, refusal.RawText);
        }
    }

    static void Deliver(WorldTransaction tx, StoreOrderRequest order)
    {
        if (order.CpOrderId.Length == 0)
            throw new Refusal("store_no_order", "the order has no order id");
        var account =
            Accounts.Accounts.Find(tx.Db, order.UserId) ?? throw new Refusal("store_no_account", "no such account");
        // NumberStyles.None accepts digits only, so "+7" or " 7" is refused. The tests run left to
        // right: the role is looked up only after both ids parse, and every mismatch gives the
        // same refusal.
        if (
            !int.TryParse(order.ServerId, NumberStyles.None, CultureInfo.InvariantCulture, out var hostId)
            || !int.TryParse(order.RoleId, NumberStyles.None, CultureInfo.InvariantCulture, out var uid)
            || Roles.Find(tx.Db, uid) is not { } role
            || role.AccountId != account.Id
            || role.HostId != hostId
        )
            throw new Refusal("store_no_role", "the order names no role of this account on that host");
        var known = tx.Db.Scalar<long>(
            "SELECT COUNT(*) FROM store_orders WHERE cp_order_id = $order",
            ("$order", order.CpOrderId)
        );
        if (known > 0)
            throw new Refusal("store_order_done", "the order has been delivered already");
        // Without a seller the order is refused before a row is written, so the same order id can
        // be sent again later.
        var delivery =
            tx.World.Features.Service<IStoreDelivery>()
            ?? throw new Refusal("store_no_goods", "nothing on this server sells goods yet");
        delivery.Deliver(tx, new StorePayment(account, role, order));
        // Shares the transaction with the delivery, so goods and record stand or fall together.
        // The primary key on `cp_order_id` also rejects a second row.
        tx.Db.Execute(
            """
            INSERT INTO store_orders (cp_order_id, account_id, uid, sku_id, ext, amount, currency, delivered)
            VALUES ($order, $account, $uid, $sku, $ext, $amount, $currency, $now)
            """,
            ("$order", order.CpOrderId),
            ("$account", account.Id),
            ("$uid", uid),
            ("$sku", order.SkuId),
            ("$ext", order.Ext),
            ("$amount", order.Amount),
            ("$currency", order.Currency),
            ("$now", tx.Clock.UnixSeconds)
        );
    }
}
