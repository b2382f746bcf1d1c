using System.Globalization;
using Dustwell.Content.Tables;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Payment;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Shop;

/// <summary>
/// VIP levels and their boxes, and the paid goods: a level follows the VIP experience that purchases bring, each
/// reached level has a free box and a box bought once, and a delivered payment gives what its goods row sells
/// (diamonds with a first-purchase bonus, a month card, the level fund, a VIP box or a time-limited offer).
/// </summary>
sealed class VipFeature : IServerFeature
{
    public const string kGoodsTable = "InfoVipDiamond";
    public const string kLevelTable = "VipLevel";
    public const string kBoxTable = "InfoVipBox";
    public const string kVipModule = "vipshop";

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(
            """
            CREATE TABLE IF NOT EXISTS vip_boxes (
                uid INTEGER NOT NULL REFERENCES roles (uid),
                box_id TEXT NOT NULL,
                PRIMARY KEY (uid, box_id)
            );
            CREATE TABLE IF NOT EXISTS recharge_buys (
                uid INTEGER NOT NULL REFERENCES roles (uid),
                goods_id TEXT NOT NULL,
                buy_cnt INTEGER NOT NULL,
                PRIMARY KEY (uid, goods_id)
            );
            """
        );
        registry.OnLogin(LoginStep.PaidGoods, ctx => ctx.Reply(BoxLevels(ctx, ctx.Uid)));
        registry.Handle<shop.req_vip_box_list>((ctx, m) => ctx.Reply(BoxList(ctx, ctx.Uid, m.vip)));
        registry.Handle<shop.req_vip_recv_box>(ReceiveBox);
        registry.Handle<shop.req_diamond_buy_cnt>((ctx, _) => ctx.Reply(BuyCounts(ctx.Db, ctx.Uid)));
        registry.Provide<IPaidGoods>(new PaidGoods());
        registry.Commands.Add(
            "deliver",
            "deliver <goods>",
            "delivers paid goods (a diamond pack, a card, the fund, a VIP box or an offer) as a paid order would",
            ctx =>
            {
                var uid = ctx.TargetUid();
                try
                {
                    ctx.Tx.Atomically(() =>
                    {
                        Deliver(ctx.Tx, uid, ctx.Arg(0));
                        return 0;
                    });
                }
                catch (Refusal refusal)
                {
                    throw new Commands.CommandError(refusal.RawText);
                }
                return $"uid {uid}: {ctx.Arg(0)} delivered";
            }
        );
        registry.Commands.Add(
            "vipexp",
            "vipexp <amount>",
            "adds VIP experience, raising the VIP level as a purchase would",
            ctx =>
            {
                var uid = ctx.TargetUid();
                AddVipExp(ctx.Tx, uid, Math.Max(0, ctx.IntArg(0)));
                return $"uid {uid}: VIP {Roles.Get(ctx.Tx.Db, uid).VipLevel}";
            }
        );
    }

    // ---- levels -----------------------------------------------------------------------------------------------------

    /// <summary>The highest level whose experience the amount reaches; 0 below the first.</summary>
    public static int LevelOf(IContentTables tables, int exp)
    {
        int level = 0;
        foreach (var row in tables.OrEmpty(kLevelTable).Rows)
            if (exp >= row.Int("vipexp"))
                level = Math.Max(level, Key(row));
        return level;
    }

    /// <summary>Adds experience; a level reached is stored and told, with the boxes it opens.</summary>
    public static void AddVipExp(WorldTransaction tx, int uid, int amount)
    {
        if (amount <= 0)
            return;
        var exp = Resources.Add(tx, uid, UserExp, amount);
        var old = Roles.Get(tx.Db, uid).VipLevel;
        var level = LevelOf(tx.Tables, exp);
        if (level <= old)
            return;
        Roles.Set(tx.Db, uid, RoleColumn.VipLevel, level);
        tx.Push(uid, new user.update_viplv { viplv = level, old_viplv = old });
        tx.Push(uid, BoxLevels(tx, uid));
    }

    const string UserExp = "vipexp";

    // ---- boxes ------------------------------------------------------------------------------------------------------

    static bool Taken(Db db, int uid, string box) =>
        box.Length > 0
        && db.Scalar<long>(
            "SELECT COUNT(*) FROM vip_boxes WHERE uid = $uid AND box_id = $box",
            ("$uid", uid),
            ("$box", box)
        ) > 0;

    /// <summary>The reached levels whose free box has not been taken, in rising order.</summary>
    public static shop.res_vip_box_lv_list BoxLevels(WorldTransaction tx, int uid)
    {
        var vip = Roles.Get(tx.Db, uid).VipLevel;
        var list = new shop.res_vip_box_lv_list();
        foreach (var row in tx.Tables.OrEmpty(kLevelTable).Rows)
            if (Key(row) <= vip && !Taken(tx.Db, uid, row.Str("box1")))
                list.viplv_list.Add(Key(row));
        list.viplv_list.Sort();
        return list;
    }

    /// <summary>The boxes of a level that can be taken or bought now: none before the level is reached.</summary>
    public static shop.res_vip_box_list BoxList(WorldTransaction tx, int uid, int level)
    {
        var list = new shop.res_vip_box_list();
        var row = tx.Tables.OrEmpty(kLevelTable).Row(Key(level));
        if (row is null || Roles.Get(tx.Db, uid).VipLevel < level)
            return list;
        foreach (var box in (string[])[row.Str("box1"), row.Str("box2")])
            if (box.Length > 0 && !Taken(tx.Db, uid, box))
                list.box_list.Add(box);
        return list;
    }

    /// <summary>The level whose box this is, and whether it is the free one; none for an unknown box.</summary>
    static (int Level, bool Free)? BoxLevel(IContentTables tables, string box)
    {
        foreach (var row in tables.OrEmpty(kLevelTable).Rows)
        {
            if (row.Str("box1") == box)
                return (Key(row), true);
            if (row.Str("box2") == box)
                return (Key(row), false);
        }
        return null;
    }

    /// <summary>The free box of a reached level, once; no answer of its own, the grant and the level list tell.</summary>
    static void ReceiveBox(RequestContext ctx, shop.req_vip_recv_box m)
    {
        if (BoxLevel(ctx.Tables, m.box_id) is not ({ } level, true))
            throw new Refusal("vip_box_no_such", "There is no such box.");
        if (Roles.Get(ctx.Db, ctx.Uid).VipLevel < level)
            throw new Refusal("vipNotUnlocked", "This VIP level is not reached yet.", level);
        if (Taken(ctx.Db, ctx.Uid, m.box_id))
            throw new Refusal("vipshop009", "Received.");
        GiveBox(ctx, ctx.Uid, m.box_id);
        ctx.Reply(BoxLevels(ctx, ctx.Uid));
    }

    static void GiveBox(WorldTransaction tx, int uid, string box)
    {
        tx.Db.Execute("INSERT INTO vip_boxes (uid, box_id) VALUES ($uid, $box)", ("$uid", uid), ("$box", box));
        var reward = tx.Tables.OrEmpty(kBoxTable).Row(box)?.Str("reward") ?? "";
        Rewards.Grant(tx, uid, kVipModule, RewardGoods(tx.Tables, reward));
    }

    // ---- paid goods -------------------------------------------------------------------------------------------------

    public static shop.res_diamond_buy_cnt BuyCounts(Db db, int uid)
    {
        var reply = new shop.res_diamond_buy_cnt();
        reply.shop_list.AddRange(
            db.Query(
                "SELECT goods_id, buy_cnt FROM recharge_buys WHERE uid = $uid ORDER BY goods_id",
                r => new shop.shop_info { goods_id = r.GetString(0), buy_cnt = r.GetInt32(1) },
                ("$uid", uid)
            )
        );
        return reply;
    }

    static int BuyCount(Db db, int uid, string goods) =>
        db.Scalar<int>(
            "SELECT buy_cnt FROM recharge_buys WHERE uid = $uid AND goods_id = $goods",
            ("$uid", uid),
            ("$goods", goods)
        );

    /// <summary>Everything paid so far, in thousandths of the currency, from the goods bought.</summary>
    public static long PaidTotal(WorldTransaction tx, int uid)
    {
        var goods = tx.Tables.OrEmpty(kGoodsTable);
        long total = 0;
        foreach (var buy in BuyCounts(tx.Db, uid).shop_list)
            total += (long)(goods.Row(buy.goods_id)?.Int("price") ?? 0) * buy.buy_cnt;
        return total;
    }

    /// <summary>Refuses goods that cannot be bought now: a box of a level not reached or bought, a fund held, an offer shut.</summary>
    public static void CheckOrder(WorldTransaction tx, int uid, ContentRow row)
    {
        switch (row.Str("goodsType"))
        {
            case "monthcard":
                LevelFundFeature.CheckCard(tx, row.Key);
                break;
            case "fund":
                LevelFundFeature.CheckFund(tx, uid);
                break;
            case "vipbox":
                if (BoxLevel(tx.Tables, row.Key) is not ({ } level, false))
                    throw new Refusal("store_no_goods", "There are no such goods.");
                if (Roles.Get(tx.Db, uid).VipLevel < level)
                    throw new Refusal("vipNotUnlocked", "This VIP level is not reached yet.", level);
                if (Taken(tx.Db, uid, row.Key))
                    throw new Refusal("vipshop002", "Purchased.");
                break;
            case "offer":
                OfferFeature.CheckOffer(tx, uid, row.Key);
                break;
            case "battlepass":
                BattlePass.BattlePassFeature.CheckPremium(tx, uid);
                break;
            case "bpexp":
                BattlePass.BattlePassFeature.CheckExpPack(tx, uid);
                break;
            default:
                PaidGoodsKinds.Of(tx, row)?.CheckOrder(tx, uid, row);
                break;
        }
    }

    /// <summary>
    /// What a paid goods gives, in one grant with its VIP points: diamonds with the first-purchase bonus, a card's
    /// diamonds and today's reward, a box's or an offer's reward; the fund gives its points and opens its rows. The
    /// purchase is counted and the packs it earned are told; goods of another kind give what the payment road gives.
    /// </summary>
    public static PaidGrant? Goods(WorldTransaction tx, int uid, ContentRow row, bool firstPurchase)
    {
        CheckOrder(tx, uid, row);
        var goods = new List<(string Id, int Count)>();
        var module = kVipModule;
        switch (row.Str("goodsType"))
        {
            case "diamond":
                goods.Add(("diamond", row.Int("unitCnt") + (firstPurchase ? row.Int("unitFirst") : 0)));
                break;
            case "monthcard":
                goods.Add(("diamond", row.Int("unitCnt")));
                goods.AddRange(LevelFundFeature.BuyCard(tx, uid, row.Key));
                break;
            case "fund":
                LevelFundFeature.BuyFund(tx, uid);
                module = LevelFundFeature.kFundModule;
                break;
            case "vipbox":
                tx.Db.Execute(
                    "INSERT INTO vip_boxes (uid, box_id) VALUES ($uid, $box)",
                    ("$uid", uid),
                    ("$box", row.Key)
                );
                goods.AddRange(RewardGoods(tx.Tables, tx.Tables.OrEmpty(kBoxTable).Row(row.Key)?.Str("reward") ?? ""));
                break;
            case "offer":
                goods.AddRange(OfferFeature.BuyOffer(tx, uid, row.Key));
                module = OfferFeature.kOfferModule;
                break;
            case "battlepass":
                goods.AddRange(BattlePass.BattlePassFeature.BuyPremium(tx, uid));
                module = BattlePass.BattlePassFeature.kModule;
                break;
            case "bpexp":
                goods.AddRange(BattlePass.BattlePassFeature.BuyExpPack(tx, uid, row.Key));
                module = BattlePass.BattlePassFeature.kModule;
                break;
            default:
                if (PaidGoodsKinds.Of(tx, row)?.Goods(tx, uid, row, firstPurchase) is { } sold)
                {
                    goods.AddRange(sold.Goods);
                    module = sold.Module;
                    break;
                }
                CountPurchase(tx, uid, row.Key);
                return null;
        }
        if (row.Int("vipexp") > 0)
            goods.Add((UserExp, row.Int("vipexp")));
        CountPurchase(tx, uid, row.Key);
        // One entry a kind: a card's diamonds given at once and today's are one count.
        var merged = goods
            .Where(g => g.Count > 0)
            .GroupBy(g => g.Id, StringComparer.Ordinal)
            .Select(g => (g.Key, g.Sum(e => e.Count)))
            .ToList();
        return new PaidGrant(module, merged);
    }

    /// <summary>A purchase counts for the first-purchase bonus and for the packs earned by what was paid.</summary>
    static void CountPurchase(WorldTransaction tx, int uid, string goodsId)
    {
        tx.Db.Execute(
            """
            INSERT INTO recharge_buys (uid, goods_id, buy_cnt) VALUES ($uid, $goods, 1)
            ON CONFLICT (uid, goods_id) DO UPDATE SET buy_cnt = buy_cnt + 1
            """,
            ("$uid", uid),
            ("$goods", goodsId)
        );
        tx.Push(uid, BuyCounts(tx.Db, uid));
        OfferFeature.PaymentMade(tx, uid);
    }

    /// <summary>Delivers goods as a paid order would, from the console: the same grant, level rise and box list.</summary>
    public static void Deliver(WorldTransaction tx, int uid, string goodsId)
    {
        var row =
            tx.Tables.OrEmpty(kGoodsTable).Row(goodsId)
            ?? throw new Refusal("store_no_goods", "There are no such goods.");
        bool first = BuyCount(tx.Db, uid, goodsId) == 0;
        var grant = Goods(tx, uid, row, first) ?? PaymentFeature.DefaultGoods(tx, row, first);
        var exp = Resources.Get(tx.Db, uid, UserExp);
        Rewards.Grant(tx, uid, grant.Module, grant.Goods);
        PaymentFeature.RaiseVipLevel(tx, uid, Resources.Get(tx.Db, uid, UserExp) > exp);
        tx.Push(uid, BoxLevels(tx, uid));
    }

    /// <summary>The seller of the paid goods on the payment road.</summary>
    sealed class PaidGoods : IPaidGoods
    {
        public void CheckOrder(WorldTransaction tx, int uid, ContentRow goods) => VipFeature.CheckOrder(tx, uid, goods);

        public PaidGrant? Goods(WorldTransaction tx, int uid, ContentRow goods, bool firstPurchase) =>
            VipFeature.Goods(tx, uid, goods, firstPurchase);
    }

    // ---- shared -----------------------------------------------------------------------------------------------------

    /// <summary>What a reward row shows is what it gives: the entries of its "preview".</summary>
    public static List<(string Id, int Count)> RewardGoods(IContentTables tables, string rewardId)
    {
        if (rewardId.Length == 0 || tables.Find("Reward")?.Row(rewardId) is not { } row || !row.Has("preview"))
            return [];
        return [.. CellValues.Dict(row.Str("preview")).Select(e => (e.Key, CellValues.Int(e.Value)))];
    }

    static int Key(ContentRow row) => int.Parse(row.Key, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static string Key(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The paid goods' tables as the rules read them: a server without that content sells nothing of it.</summary>
static class PaidTables
{
    public static ContentTable OrEmpty(this IContentTables tables, string name) =>
        tables.Find(name) ?? new ContentTable(name, ["id"], []);
}
