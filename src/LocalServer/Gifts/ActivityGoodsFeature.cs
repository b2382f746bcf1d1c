using System.Globalization;
using Dustwell.LocalServer.Activity;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Item;
using Dustwell.LocalServer.Payment;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.Shop;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Gifts;

/// <summary>
/// The activities that sell: an activity gift's goods and the drop packs, paid with money; the token exchange, paid
/// with the token item; the supply boxes, paid with diamonds; and the soul-stone activity, which names the heroes its
/// page shows. Every goods row names its activity ("activity"), sells only while that activity runs, and counts its
/// purchases within the activity's window, up to its limit.
/// </summary>
sealed class ActivityGoodsFeature : IServerFeature, IActivityModule
{
    public const string kGiftTable = "InfoGift";
    public const string kPackTable = "InfoNewGift";
    public const string kExchangeTable = "InfoExchange";
    public const string kHunshiTable = "InfoHunshi";
    public const string kActivityTable = "InfoActivity";
    public const string kGiftModule = "activity_gift";
    public const string kPackModule = "activity_gift_pack";
    public const string kExchangeModule = "activity_exchange";

    public void Register(FeatureRegistry registry)
    {
        ActivityModules.Of(registry).Add(this);
        registry.Handle<activity_exchange.req_exchange>(Exchange);
        PaidGoodsKinds.Add(registry, "actgift", new Seller(kGiftTable, kGiftModule));
        PaidGoodsKinds.Add(registry, "giftpack", new Seller(kPackTable, kPackModule));
    }

    public bool Serves(string module) =>
        module is "hunshi" or "activity_gift" or "guaji_gift" or "guaji_exchange" or "guaji_diamond";

    static IEnumerable<ContentRow> GoodsOf(WorldTransaction tx, string table, string activity) =>
        tx.Tables.OrEmpty(table).Rows.Where(r => r.Str("activity") == activity);

    public object? State(WorldTransaction tx, int uid, RunningActivity activity)
    {
        int close = (int)activity.CloseTime;
        switch (activity.Module)
        {
            case "hunshi":
                var hunshi = new activity_hunshi.res_hunshi_activity { id = activity.Id };
                hunshi.cid.AddRange(Heroes(tx, activity.Id));
                return hunshi;
            case "activity_gift":
                var gift = new activity_gift.res_gift_info { id = activity.Id, closetime = close };
                foreach (var row in GoodsOf(tx, kGiftTable, activity.Id))
                    gift.item_list.Add(
                        new activity_gift.item_info { id = row.Key, left_cnt = Left(tx, uid, row, activity) }
                    );
                return gift;
            case "guaji_gift":
                var packs = new activity_gift_pack.res_gift_info { id = activity.Id, closetime = close };
                foreach (var row in GoodsOf(tx, kPackTable, activity.Id))
                    packs.item_list.Add(
                        new activity_gift_pack.item_info { id = row.Key, left_cnt = Left(tx, uid, row, activity) }
                    );
                return packs;
            default:
                var list = new activity_exchange.res_list_info { id = activity.Id, closetime = close };
                foreach (var row in GoodsOf(tx, kExchangeTable, activity.Id))
                    list.shop_list.Add(
                        new activity_exchange.shop_info
                        {
                            id = row.Key,
                            buy_cnt = GiftPeriods.Bought(tx, uid, row.Key, activity.OpenTime),
                        }
                    );
                return list;
        }
    }

    /// <summary>The soul-stone activity's heroes, from its row's arguments; the page always has two to show.</summary>
    static List<int> Heroes(WorldTransaction tx, string activityId)
    {
        var args = tx.Tables.Find(kActivityTable)?.Row(activityId)?.Str("args") ?? "";
        var cell = tx.Tables.Find(kHunshiTable)?.Row(args)?.Str("heroes") ?? "";
        var heroes = cell.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(h => int.Parse(h, NumberStyles.Integer, CultureInfo.InvariantCulture))
            .ToList();
        return heroes.Count > 0 ? heroes : [1101, 1302];
    }

    static int Left(WorldTransaction tx, int uid, ContentRow row, RunningActivity activity) =>
        Math.Max(0, row.Int("limitedcnt") - GiftPeriods.Bought(tx, uid, row.Key, activity.OpenTime));

    static RunningActivity Running(WorldTransaction tx, int uid, ContentRow row) =>
        ActivityModules.Find(tx, uid, row.Str("activity"))
        ?? throw new Refusal("giftNotRunning", "This activity has ended.");

    /// <summary>The price of one exchange: the discount is the part of the price paid, in percent.</summary>
    public static int Price(ContentRow row)
    {
        int consume = row.Int("consume");
        int discount = row.Int("discount");
        return discount == 0 ? consume : (int)((float)(consume * discount) / 100.0f);
    }

    /// <summary>
    /// Buys goods of the exchange or the supply boxes while the activity runs: within the limit (a supply box
    /// without one is sold out, a token goods without one has none), paid in full before the reward is given.
    /// </summary>
    static void Exchange(RequestContext ctx, activity_exchange.req_exchange req)
    {
        var row =
            ctx.Tables.OrEmpty(kExchangeTable).Row(req.id)
            ?? throw new Refusal("giftNoGoods", "There are no such goods.");
        var activity = Running(ctx, ctx.Uid, row);
        bool box = activity.Module == "guaji_diamond";
        if (req.cnt < 1 || (box && req.cnt != 1))
            throw new Refusal("giftNoGoods", "There are no such goods.");
        int bought = GiftPeriods.Bought(ctx, ctx.Uid, row.Key, activity.OpenTime);
        int limit = row.Int("limit");
        // Compared as what is left, so that no count, however large, wraps past the limit.
        if ((box && limit == 0) || (limit > 0 && req.cnt > limit - bought))
            throw new Refusal("RemainItemText", "Sold out for now.");
        long cost = (long)Price(row) * req.cnt;
        if (cost > int.MaxValue)
            throw new Refusal("NoTokens", "You cannot afford any more.");
        var rewards = VipFeature.RewardGoods(ctx.Tables, row.Str("reward"));
        if (rewards.Exists(g => (long)g.Count * req.cnt > int.MaxValue))
            throw new Refusal("shop_bad_count", "That many cannot be bought at once.");
        var currency = row.Str("cost");
        if (Resources.IsResource(currency))
            Resources.Spend(ctx, ctx.Uid, currency, (int)cost, currency == "diamond" ? "diamondNotEnough" : "NoTokens");
        else
            Bag.Take(ctx, ctx.Uid, currency, (int)cost, "NoTokens");
        GiftPeriods.CountBuy(ctx, ctx.Uid, row.Key, activity.OpenTime, req.cnt);
        Rewards.Grant(ctx, ctx.Uid, kExchangeModule, rewards.Select(g => (g.Id, g.Count * req.cnt)));
        ctx.Reply(new activity_exchange.res_exchange { id = row.Key, buy_cnt = bought + req.cnt });
    }

    /// <summary>Sells the goods of a paid table while their activity runs and purchases are left in its window.</summary>
    sealed class Seller(string table, string module) : IPaidGoods
    {
        ContentRow Row(WorldTransaction tx, string goodsId) =>
            tx.Tables.OrEmpty(table).Row(goodsId) ?? throw new Refusal("giftNoGoods", "There are no such goods.");

        public void CheckOrder(WorldTransaction tx, int uid, ContentRow goods)
        {
            var row = Row(tx, goods.Key);
            if (Left(tx, uid, row, Running(tx, uid, row)) < 1)
                throw new Refusal("giftSoldOut", "This is sold out.");
        }

        public PaidGrant? Goods(WorldTransaction tx, int uid, ContentRow goods, bool firstPurchase)
        {
            var row = Row(tx, goods.Key);
            GiftPeriods.CountBuy(tx, uid, row.Key, Running(tx, uid, row).OpenTime);
            return new PaidGrant(module, VipFeature.RewardGoods(tx.Tables, row.Str("reward")));
        }
    }
}
