using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Payment;

/// <summary>
/// The sellers of the paid goods kinds that features of their own own ("goodsType" of the diamond table): the goods
/// seller asks the kind's seller whether a goods can be ordered and what a paid one gives, then counts the purchase
/// and adds the row's VIP experience as for every paid goods.
/// </summary>
public sealed class PaidGoodsKinds
{
    readonly Dictionary<string, IPaidGoods> _sellers = new(StringComparer.Ordinal);

    /// <summary>Names the seller of a kind, made once for the whole registry.</summary>
    public static void Add(FeatureRegistry registry, string kind, IPaidGoods seller)
    {
        var kinds = registry.Service<PaidGoodsKinds>();
        if (kinds is null)
            registry.Provide(kinds = new PaidGoodsKinds());
        if (!kinds._sellers.TryAdd(kind, seller))
            throw new InvalidOperationException($"paid goods kind '{kind}' has a seller already");
    }

    /// <summary>The seller of a goods row's kind, or none.</summary>
    public static IPaidGoods? Of(WorldTransaction tx, ContentRow goods) =>
        tx.World.Features.Service<PaidGoodsKinds>()?._sellers.GetValueOrDefault(goods.Str("goodsType"));
}
