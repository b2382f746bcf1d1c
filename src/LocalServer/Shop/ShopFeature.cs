using System.Globalization;
using Dustwell.Content.Tables;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.BigMap;
using Dustwell.LocalServer.Building;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Guild;
using Dustwell.LocalServer.Item;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Shop;

/// <summary>
/// The five shops: each role's stock of every shop (the goods of <c>InfoShopGoods</c>, each with its purchases left),
/// restocked at the shop's refresh times or at once for the refresh price; purchases one at a time, paid in the goods'
/// currency and given without a grant record, since the shop itself announces them; the grocery's last opening; the
/// soul-stone sale, in UTC weeks closing at Monday 00:00; and diamond purchases of single items.
/// </summary>
sealed class ShopFeature : IServerFeature
{
    public const string kHunshiShop = "HUNSHI";
    public const string kGroceryShop = "ZH01";
    public const string kGangShop = "GANG";
    const long kDaySeconds = 86400;
    const long kWeekSeconds = 7 * kDaySeconds;

    // 1970-01-01 was a Thursday: Monday 00:00 falls 4 days into every week counted from the epoch.
    const long kMondayOffset = 4 * kDaySeconds;

    /// <summary>The soul-stone sale: item, units a purchase, token price, purchases a week.</summary>
    public static readonly IReadOnlyList<(string Item, int Cnt, int Price, int Limit)> kHunshiSale =
    [
        ("FR1101", 5, 100, 3),
        ("FR1302", 5, 100, 3),
        ("FR9001", 10, 150, 2),
    ];

    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_shop_stock (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            shop_id TEXT NOT NULL,
            good_id TEXT NOT NULL,
            can_buy_cnt INTEGER NOT NULL,
            PRIMARY KEY (uid, shop_id, good_id)
        );
        CREATE TABLE IF NOT EXISTS role_shop_period (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            shop_id TEXT NOT NULL,
            period INTEGER NOT NULL,
            PRIMARY KEY (uid, shop_id)
        );
        CREATE TABLE IF NOT EXISTS role_shop_visit (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            zh_last_open INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS role_hunshi_buys (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            closetime INTEGER NOT NULL,
            item TEXT NOT NULL,
            bought INTEGER NOT NULL,
            PRIMARY KEY (uid, closetime, item)
        );
        """;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        registry.OnRoleCreated(Seed);
        registry.OnLogin(LoginStep.PaidGoods, SendBubble);
        registry.Handle<shop.req_goods>((ctx, m) => ctx.Reply(Goods(ctx, ctx.Uid, m.shop_id)));
        registry.Handle<shop.req_buy>(Buy);
        registry.Handle<shop.req_refresh>(Refresh);
        registry.Handle<shop.req_diamond_buy>(DiamondBuy);
        registry.Handle<activity_hunshi.req_hunshi_shop>((ctx, _) => ctx.Reply(HunshiShop(ctx, ctx.Uid)));
        registry.Handle<activity_hunshi.req_buy>(BuyHunshi);
    }

    static Refusal NoSuchShop() => new("shop_no_such", "There is no such shop.");

    static Refusal SoldOut() => new("shop_sold_out", "This is sold out.");

    /// <summary>
    /// Whether the role may trade in a shop, by the rule its tabs show: the guild shop only inside a guild, and every
    /// shop once the first entry of its unlock condition holds (a stage passed, or a building type at a level).
    /// </summary>
    public static bool Unlocked(WorldTransaction tx, int uid, string shopId, ContentRow store)
    {
        if (string.Equals(shopId, kGangShop, StringComparison.Ordinal) && GuildStore.GuildOf(tx.Db, uid) == 0)
            return false;
        var condition = store.Has("UnlockCondition") ? CellValues.Dict(store.Str("UnlockCondition")) : [];
        if (condition.Count == 0)
            return true;
        var (key, value) = condition.GetAt(0);
        switch (key)
        {
            case "ROUND":
                return BigMapFeature.PassId(tx, uid) >= CellValues.Int(value);
            case "BUILDLV":
                var parts = value.Split(';');
                int type = CellValues.Int(parts[0]);
                int level = parts.Length > 1 ? CellValues.Int(parts[1]) : 0;
                return TownStore
                        .Buildings(tx.Db, uid)
                        .Where(b => b.Type == type)
                        .Select(b => b.Level)
                        .DefaultIfEmpty(0)
                        .Max() >= level;
            default:
                return true;
        }
    }

    /// <summary>A shop still locked for the role sells nothing and refreshes nothing, though its goods may be looked at.</summary>
    static void CheckUnlocked(WorldTransaction tx, int uid, string shopId, ContentRow store)
    {
        if (Unlocked(tx, uid, shopId, store))
            return;
        if (string.Equals(shopId, kGangShop, StringComparison.Ordinal))
            throw new Refusal("chatGangWarn", "Join a guild first.");
        throw new Refusal("shop_locked", "This shop is not open to you yet.");
    }

    /// <summary>A veteran keeps some of each shop token, so that every shop can be tried at once.</summary>
    static void Seed(WorldTransaction tx, RoleSeed seed)
    {
        if (seed.Template != StartingTemplate.kVeteran || tx.Tables.Find("InfoShopStore") is not { } stores)
            return;
        foreach (var token in stores.Rows.Select(r => r.Str("token")).Distinct(StringComparer.Ordinal))
            if (token.Length > 0 && !Resources.IsResource(token) && Bag.Knows(tx.Tables, token))
                Bag.Give(tx, seed.Uid, token, 500);
    }

    static void SendBubble(RequestContext ctx)
    {
        var last = ctx.Db.Scalar<long>("SELECT zh_last_open FROM role_shop_visit WHERE uid = $uid", ("$uid", ctx.Uid));
        ctx.Reply(new shop.res_bubble { zh_last_open = (int)last });
    }

    // ---- stock and refresh ----------------------------------------------------------------------------------------

    static ContentRow Store(WorldTransaction tx, string shopId) =>
        tx.Tables.Find("InfoShopStore")?.Row(shopId) ?? throw NoSuchShop();

    /// <summary>Seconds between the shop's own refreshes, counted from 00:00 UTC.</summary>
    static long PeriodSeconds(ContentRow store) => Math.Max(1, store.Int("refreshHours")) * 3600L;

    /// <summary>The goods of a shop, in table order.</summary>
    static IEnumerable<ContentRow> Pool(WorldTransaction tx, string shopId) =>
        tx.Tables.Get("InfoShopGoods").Rows.Where(r => string.Equals(r.Str("shop"), shopId, StringComparison.Ordinal));

    /// <summary>Every goods back at its purchase limit.</summary>
    static void Restock(WorldTransaction tx, int uid, string shopId, long period)
    {
        tx.Db.Execute(
            "DELETE FROM role_shop_stock WHERE uid = $uid AND shop_id = $shop",
            ("$uid", uid),
            ("$shop", shopId)
        );
        foreach (var good in Pool(tx, shopId))
            tx.Db.Execute(
                "INSERT INTO role_shop_stock (uid, shop_id, good_id, can_buy_cnt) VALUES ($uid, $shop, $good, $cnt)",
                ("$uid", uid),
                ("$shop", shopId),
                ("$good", good.Key),
                ("$cnt", good.Int("buy_limit"))
            );
        tx.Db.Execute(
            """
            INSERT INTO role_shop_period (uid, shop_id, period) VALUES ($uid, $shop, $period)
            ON CONFLICT (uid, shop_id) DO UPDATE SET period = excluded.period
            """,
            ("$uid", uid),
            ("$shop", shopId),
            ("$period", period)
        );
    }

    /// <summary>Restocks a shop whose refresh time has come since its stock was laid out.</summary>
    static void RestockWhenDue(WorldTransaction tx, int uid, string shopId, ContentRow store)
    {
        var period = tx.Clock.UnixSeconds / PeriodSeconds(store);
        var stocked = tx.Db.Scalar<long?>(
            "SELECT period FROM role_shop_period WHERE uid = $uid AND shop_id = $shop",
            ("$uid", uid),
            ("$shop", shopId)
        );
        if (stocked != period)
            Restock(tx, uid, shopId, period);
    }

    /// <summary>
    /// The shop's stock as it stands, with the seconds to its next refresh: at least 1, since the client asks again as
    /// soon as they run out.
    /// </summary>
    public static shop.goods_list Goods(WorldTransaction tx, int uid, string shopId)
    {
        var store = Store(tx, shopId);
        RestockWhenDue(tx, uid, shopId, store);
        var now = tx.Clock.UnixSeconds;
        var seconds = PeriodSeconds(store);
        var list = new shop.goods_list
        {
            shop_id = shopId,
            time = (int)(seconds - now % seconds),
            cost = store.Int("refreshCost"),
        };
        var stock = tx
            .Db.Query(
                "SELECT good_id, can_buy_cnt FROM role_shop_stock WHERE uid = $uid AND shop_id = $shop",
                r => (Good: r.GetString(0), Cnt: r.GetInt32(1)),
                ("$uid", uid),
                ("$shop", shopId)
            )
            .ToDictionary(s => s.Good, s => s.Cnt, StringComparer.Ordinal);
        foreach (var good in Pool(tx, shopId))
            if (stock.TryGetValue(good.Key, out var cnt))
                list.goods.Add(new shop.goods_list.good_stat { good_id = good.Key, can_buy_cnt = cnt });
        if (string.Equals(shopId, kGroceryShop, StringComparison.Ordinal))
            tx.Db.Execute(
                """
                INSERT INTO role_shop_visit (uid, zh_last_open) VALUES ($uid, $now)
                ON CONFLICT (uid) DO UPDATE SET zh_last_open = excluded.zh_last_open
                """,
                ("$uid", uid),
                ("$now", now)
            );
        return list;
    }

    /// <summary>The paid refresh restocks at once for its price; the client's own one only when the time has come.</summary>
    static void Refresh(RequestContext ctx, shop.req_refresh msg)
    {
        var store = Store(ctx, msg.shop_id);
        if (msg.is_force)
        {
            if (store.Int("showRefreshBtn") != 1)
                throw new Refusal("shop_no_refresh", "This shop cannot be refreshed.");
            CheckUnlocked(ctx, ctx.Uid, msg.shop_id, store);
            Pay(ctx, ctx.Uid, store.Str("costType"), store.Int("refreshCost"));
            Restock(ctx, ctx.Uid, msg.shop_id, ctx.Clock.UnixSeconds / PeriodSeconds(store));
        }
        ctx.Reply(Goods(ctx, ctx.Uid, msg.shop_id));
    }

    // ---- purchases ------------------------------------------------------------------------------------------------

    static void Pay(WorldTransaction tx, int uid, string id, int amount)
    {
        if (amount > 0)
            Holdings.Take(tx, uid, id, amount, "shop_not_enough");
    }

    /// <summary>The level of the town building of that id; a building the town lacks stands at level 0.</summary>
    static int BuildingLevel(WorldTransaction tx, int uid, int buildingId) =>
        TownStore.Building(tx.Db, uid, buildingId)?.Level ?? 0;

    /// <summary>[building id, level]: what a goods waits for; empty when it waits for nothing.</summary>
    static int[] NeedBuild(ContentRow good) =>
        [
            .. good.Str("req_build")
                .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(t => int.Parse(t, NumberStyles.Integer, CultureInfo.InvariantCulture)),
        ];

    /// <summary>One goods of the stock: its price paid, its units given, one purchase fewer left.</summary>
    static void Buy(RequestContext ctx, shop.req_buy msg)
    {
        var store = Store(ctx, msg.shop_id);
        CheckUnlocked(ctx, ctx.Uid, msg.shop_id, store);
        RestockWhenDue(ctx, ctx.Uid, msg.shop_id, store);
        var good = Pool(ctx, msg.shop_id)
            .FirstOrDefault(g => string.Equals(g.Key, msg.good_id, StringComparison.Ordinal));
        var left = ctx.Db.Scalar<long?>(
            "SELECT can_buy_cnt FROM role_shop_stock WHERE uid = $uid AND shop_id = $shop AND good_id = $good",
            ("$uid", ctx.Uid),
            ("$shop", msg.shop_id),
            ("$good", msg.good_id)
        );
        if (good is null || left is null)
            throw new Refusal("shop_no_goods", "This shop does not sell that.");
        if (left < 1)
            throw SoldOut();
        if (NeedBuild(good) is [var building, var level, ..] && BuildingLevel(ctx, ctx.Uid, building) < level)
            throw new Refusal("shop_goods_locked", "That building is not high enough yet.");
        Pay(ctx, ctx.Uid, good.Str("cost_type"), good.Int("cost_cnt"));
        Holdings.Give(ctx, ctx.Uid, good.Str("goods_type"), good.Int("unit_cnt"));
        ctx.Db.Execute(
            "UPDATE role_shop_stock SET can_buy_cnt = can_buy_cnt - 1 WHERE uid = $uid AND shop_id = $shop AND good_id = $good",
            ("$uid", ctx.Uid),
            ("$shop", msg.shop_id),
            ("$good", msg.good_id)
        );
        ctx.Reply(
            new shop.buy_result
            {
                shop_id = msg.shop_id,
                good_id = msg.good_id,
                is_succ = true,
            }
        );
    }

    /// <summary>Diamonds a unit of an item that is sold for diamonds (its "diamond" cell is a hundredfold); 0 when not.</summary>
    public static int DiamondPrice(IContentTables tables, string itemId)
    {
        foreach (var name in (string[])["Expendable", "VirtualItem"])
            if (tables.Find(name)?.Row(itemId) is { } row && row.Has("diamond"))
                return row.Int("diamond") / 100;
        return 0;
    }

    /// <summary>A count of one item for its diamond price; an item with no price is not for sale.</summary>
    static void DiamondBuy(RequestContext ctx, shop.req_diamond_buy msg)
    {
        var price = DiamondPrice(ctx.Tables, msg.item_id);
        if (price <= 0)
            throw new Refusal("shop_not_for_sale", "That is not for sale.");
        if (msg.cnt < 1 || msg.cnt > 99)
            throw new Refusal("shop_bad_count", "That many cannot be bought at once.");
        Pay(ctx, ctx.Uid, "diamond", checked(price * msg.cnt));
        Holdings.Give(ctx, ctx.Uid, msg.item_id, msg.cnt);
        ctx.Reply(new shop.res_diamond_buy { ok = true, item_id = msg.item_id });
    }

    // ---- the soul-stone sale --------------------------------------------------------------------------------------

    /// <summary>The sale as it stands at a moment, with the purchases the role has left this week.</summary>
    public static activity_hunshi.res_hunshi_shop HunshiShop(WorldTransaction tx, int uid)
    {
        var close = NextClose(tx.Clock.UnixSeconds);
        var sale = new activity_hunshi.res_hunshi_shop { id = kHunshiShop, closetime = (int)close };
        foreach (var (item, cnt, price, limit) in kHunshiSale)
            sale.items.Add(
                new activity_hunshi.res_hunshi_shop.item_info
                {
                    item = item,
                    cnt = cnt,
                    price = price,
                    can_buy_cnt = limit - HunshiBought(tx, uid, close, item),
                }
            );
        return sale;
    }

    static int HunshiBought(WorldTransaction tx, int uid, long close, string item) =>
        tx.Db.Scalar<int>(
            "SELECT bought FROM role_hunshi_buys WHERE uid = $uid AND closetime = $close AND item = $item",
            ("$uid", uid),
            ("$close", close),
            ("$item", item)
        );

    /// <summary>One purchase of the week's sale, paid in the soul-stone shop's token.</summary>
    static void BuyHunshi(RequestContext ctx, activity_hunshi.req_buy msg)
    {
        var close = NextClose(ctx.Clock.UnixSeconds);
        var entry = kHunshiSale.FirstOrDefault(s => string.Equals(s.Item, msg.item, StringComparison.Ordinal));
        if (entry.Item is null)
            throw new Refusal("shop_no_goods", "This shop does not sell that.");
        var store = Store(ctx, kHunshiShop);
        CheckUnlocked(ctx, ctx.Uid, kHunshiShop, store);
        var bought = HunshiBought(ctx, ctx.Uid, close, entry.Item);
        if (bought >= entry.Limit)
            throw SoldOut();
        Pay(ctx, ctx.Uid, store.Str("token"), entry.Price);
        Holdings.Give(ctx, ctx.Uid, entry.Item, entry.Cnt);
        ctx.Db.Execute(
            """
            INSERT INTO role_hunshi_buys (uid, closetime, item, bought) VALUES ($uid, $close, $item, 1)
            ON CONFLICT (uid, closetime, item) DO UPDATE SET bought = bought + 1
            """,
            ("$uid", ctx.Uid),
            ("$close", close),
            ("$item", entry.Item)
        );
        ctx.Reply(new activity_hunshi.res_buy { item = entry.Item });
    }

    /// <summary>The first Monday 00:00 UTC strictly after a moment.</summary>
    public static long NextClose(long now)
    {
        long sinceMonday = ((now - kMondayOffset) % kWeekSeconds + kWeekSeconds) % kWeekSeconds;
        return now - sinceMonday + kWeekSeconds;
    }
}
