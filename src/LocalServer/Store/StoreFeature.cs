using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Store;

/// <summary>The orders that the store has had delivered: each order id is delivered once.</summary>
sealed class StoreFeature : IServerFeature
{
    public void Register(FeatureRegistry registry) =>
        registry.Schema(
            """
            CREATE TABLE IF NOT EXISTS store_orders (
                cp_order_id TEXT PRIMARY KEY,
                account_id INTEGER NOT NULL REFERENCES accounts (id),
                uid INTEGER NOT NULL,
                sku_id TEXT NOT NULL,
                ext TEXT NOT NULL,
                amount REAL NOT NULL,
                currency TEXT NOT NULL,
                delivered INTEGER NOT NULL
            );
            """
        );
}
