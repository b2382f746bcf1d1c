using System.Globalization;
using Dustwell.LocalServer.Accounts;

namespace Dustwell.LocalServer.Store;

/// <summary>
/// A paid order as the store hands it to the game's server for delivery: who paid, for which role on which host, the
/// server's own order id and extra text, and the store's signature over all of it.
/// </summary>
public sealed record StoreOrderRequest(
    string UserId,
    string ServerId,
    string RoleId,
    string CpOrderId,
    string Ext,
    string SkuId,
    double Amount,
    string Currency,
    string Sign
)
{
    /// <summary>
    /// The signature under the store key: the same keyed hash as a login's, over the user id and a text that begins
    /// with "order", which no login timestamp can be.
    /// </summary>
    public static string SignWith(string storeKey, StoreOrderRequest order) =>
        StoreSignIn.Sign(storeKey, order.UserId, SignedText(order));

    internal static string SignedText(StoreOrderRequest order) =>
        string.Join(
            '\n',
            "order",
            order.ServerId,
            order.RoleId,
            order.CpOrderId,
            order.Ext,
            order.SkuId,
            order.Amount.ToString("R", CultureInfo.InvariantCulture),
            order.Currency
        );

    public override string ToString() => $"order {CpOrderId} of {UserId} for role {RoleId} on host {ServerId}";
}
