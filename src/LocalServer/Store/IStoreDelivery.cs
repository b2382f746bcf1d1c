using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Store;

/// <summary>A paid order checked against its account and role, ready to be delivered.</summary>
public sealed record StorePayment(Account Account, Role Role, StoreOrderRequest Order);

/// <summary>
/// Delivers what a paid order bought; the shop offers it with <c>registry.Provide&lt;IStoreDelivery&gt;</c>. It runs
/// in the order's transaction and refuses with a <see cref="Refusal"/>, which rolls the order back.
/// </summary>
public interface IStoreDelivery
{
    void Deliver(WorldTransaction tx, StorePayment payment);
}
