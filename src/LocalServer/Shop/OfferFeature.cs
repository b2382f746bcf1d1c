using Dustwell.LocalServer.Building;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Shop;

/// <summary>
/// The paid offers. A time-limited offer opens when the player runs short of its resource, as often as its row
/// allows, sells a few times and ends at its end time; a sold-out offer stays listed until then, so that the client,
/// which counts its own purchases, is not told that it expired. A recharge pack is earned by what the player has paid
/// in all and then taken once; a pack that follows another is announced when the one before is taken.
/// </summary>
sealed class OfferFeature : IServerFeature
{
    public const string kOfferTable = "LimitedOffer";
    public const string kPackTable = "RechargePackage";
    public const string kOfferModule = "limited_offer";
    public const string kPackModule = "recharge_offer";

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(
            """
            CREATE TABLE IF NOT EXISTS limited_offers (
                uid INTEGER NOT NULL REFERENCES roles (uid),
                id TEXT NOT NULL,
                opened INTEGER NOT NULL,
                left_cnt INTEGER NOT NULL,
                end_time INTEGER NOT NULL,
                PRIMARY KEY (uid, id)
            );
            CREATE TABLE IF NOT EXISTS recharge_packs (
                uid INTEGER NOT NULL REFERENCES roles (uid),
                id TEXT NOT NULL,
                PRIMARY KEY (uid, id)
            );
            """
        );
        registry.OnLogin(LoginStep.PaidGoods, SendOffers);
        registry.OnLogin(LoginStep.PaidGoods, ctx => ctx.Reply(PackList(ctx, ctx.Uid)));
        registry.Handle<limited_offer.req_client_condition_finish>(OpenOffers);
        registry.Handle<recharge_offer.req_offer_finish>(FinishPack);
        registry.Commands.Add(
            "offer",
            "offer <id>",
            "opens a time-limited offer for the player, as a shortfall of its resource would",
            ctx =>
            {
                var uid = ctx.TargetUid();
                var opened = Open(ctx.Tx, uid, [ctx.Arg(0)]);
                if (opened.offers.Count == 0)
                    throw new Commands.CommandError($"'{ctx.Arg(0)}' cannot be opened now");
                ctx.Tx.Push(uid, opened);
                return $"uid {uid}: offer {ctx.Arg(0)} open";
            }
        );
    }

    // ---- time-limited offers ----------------------------------------------------------------------------------------

    sealed record OfferState(int Opened, int LeftCnt, long EndTime);

    static OfferState? State(Db db, int uid, string id) =>
        db.Query(
                "SELECT opened, left_cnt, end_time FROM limited_offers WHERE uid = $uid AND id = $id",
                r => new OfferState(r.GetInt32(0), r.GetInt32(1), r.GetInt64(2)),
                ("$uid", uid),
                ("$id", id)
            )
            .FirstOrDefault();

    /// <summary>The times an offer may still be opened: its row's allowance less the openings so far.</summary>
    static int TimesLeft(WorldTransaction tx, int uid, Tables.ContentRow row) =>
        Math.Max(0, row.Int("limited_cnt") - (State(tx.Db, uid, row.Key)?.Opened ?? 0));

    static bool IsOpen(WorldTransaction tx, int uid, string id) =>
        State(tx.Db, uid, id) is { } s && s.EndTime > tx.Clock.UnixSeconds;

    /// <summary>At login the open offers are told again, then what each offer still allows.</summary>
    static void SendOffers(RequestContext ctx)
    {
        var open = new limited_offer.res_new_offer();
        var counts = new limited_offer.res_offer_list();
        foreach (var row in ctx.Tables.OrEmpty(kOfferTable).Rows)
        {
            if (IsOpen(ctx, ctx.Uid, row.Key) && State(ctx.Db, ctx.Uid, row.Key) is { } s && s.LeftCnt > 0)
                open.offers.Add(Info(row.Key, s));
            counts.offers.Add(
                new limited_offer.res_offer_list.offer_limited_info
                {
                    id = row.Key,
                    limited_cnt = TimesLeft(ctx, ctx.Uid, row),
                }
            );
        }
        if (open.offers.Count > 0)
            ctx.Reply(open);
        ctx.Reply(counts);
    }

    static limited_offer.res_new_offer.offer_info Info(string id, OfferState s) =>
        new()
        {
            id = id,
            left_cnt = s.LeftCnt,
            end_time = (int)s.EndTime,
        };

    /// <summary>Opens the offers asked for that may be opened now; the rest are passed over.</summary>
    static void OpenOffers(RequestContext ctx, limited_offer.req_client_condition_finish m)
    {
        var opened = Open(ctx, ctx.Uid, m.id);
        if (opened.offers.Count > 0)
            ctx.Reply(opened);
    }

    static limited_offer.res_new_offer Open(WorldTransaction tx, int uid, IEnumerable<string> ids)
    {
        var reply = new limited_offer.res_new_offer();
        var table = tx.Tables.OrEmpty(kOfferTable);
        foreach (var id in ids.Distinct(StringComparer.Ordinal))
        {
            if (table.Row(id) is not { } row || TimesLeft(tx, uid, row) == 0 || IsOpen(tx, uid, id))
                continue;
            var state = new OfferState(
                (State(tx.Db, uid, id)?.Opened ?? 0) + 1,
                Math.Max(1, row.Int("buy_cnt")),
                tx.Clock.UnixSeconds + Math.Max(60, row.Int("duration"))
            );
            tx.Db.Execute(
                """
                INSERT INTO limited_offers (uid, id, opened, left_cnt, end_time) VALUES ($uid, $id, $opened, $left, $end)
                ON CONFLICT (uid, id) DO UPDATE SET opened = excluded.opened, left_cnt = excluded.left_cnt,
                    end_time = excluded.end_time
                """,
                ("$uid", uid),
                ("$id", id),
                ("$opened", state.Opened),
                ("$left", state.LeftCnt),
                ("$end", state.EndTime)
            );
            reply.offers.Add(Info(id, state));
        }
        return reply;
    }

    /// <summary>Only an open offer with purchases left can be bought.</summary>
    public static void CheckOffer(WorldTransaction tx, int uid, string id)
    {
        if (tx.Tables.OrEmpty(kOfferTable).Row(id) is null)
            throw new Refusal("store_no_goods", "There are no such goods.");
        if (State(tx.Db, uid, id) is not { } s || s.EndTime <= tx.Clock.UnixSeconds)
            throw new Refusal("activityExpired", "The offer has ended.");
        if (s.LeftCnt < 1)
            throw new Refusal("timepack_sold_out", "Sold out.");
    }

    /// <summary>A purchase of an open offer: one purchase fewer, and its reward.</summary>
    public static List<(string Id, int Count)> BuyOffer(WorldTransaction tx, int uid, string id)
    {
        CheckOffer(tx, uid, id);
        tx.Db.Execute(
            "UPDATE limited_offers SET left_cnt = left_cnt - 1 WHERE uid = $uid AND id = $id",
            ("$uid", uid),
            ("$id", id)
        );
        return VipFeature.RewardGoods(tx.Tables, tx.Tables.OrEmpty(kOfferTable).Row(id)!.Str("reward"));
    }

    // ---- recharge packs ---------------------------------------------------------------------------------------------

    static bool Claimed(Db db, int uid, string id) =>
        db.Scalar<long>("SELECT COUNT(*) FROM recharge_packs WHERE uid = $uid AND id = $id", ("$uid", uid), ("$id", id))
        > 0;

    /// <summary>A pack shows once the pack it follows, if any, has been taken.</summary>
    static bool Listed(WorldTransaction tx, int uid, Tables.ContentRow row) =>
        row.Str("after") is var after && (after.Length == 0 || Claimed(tx.Db, uid, after));

    /// <summary>Taken, earned by what was paid in all, or still to earn.</summary>
    static int PackState(WorldTransaction tx, int uid, Tables.ContentRow row, long paid) =>
        Claimed(tx.Db, uid, row.Key) ? 3
        : paid >= Math.Max(1, row.Int("need")) ? 2
        : 1;

    public static recharge_offer.res_recharge_offer_list PackList(WorldTransaction tx, int uid)
    {
        var paid = VipFeature.PaidTotal(tx, uid);
        var list = new recharge_offer.res_recharge_offer_list();
        foreach (var row in tx.Tables.OrEmpty(kPackTable).Rows)
            if (Listed(tx, uid, row))
                list.offers.Add(
                    new recharge_offer.res_recharge_offer_list.recharge_offer_info
                    {
                        id = row.Key,
                        offer_st = PackState(tx, uid, row, paid),
                    }
                );
        return list;
    }

    /// <summary>After a payment (counted already) the packs are listed anew, with what it earned.</summary>
    public static void PaymentMade(WorldTransaction tx, int uid) => tx.Push(uid, PackList(tx, uid));

    static void FinishPack(RequestContext ctx, recharge_offer.req_offer_finish m)
    {
        var table = ctx.Tables.OrEmpty(kPackTable);
        var paid = VipFeature.PaidTotal(ctx, ctx.Uid);
        if (table.Row(m.id) is not { } row || !Listed(ctx, ctx.Uid, row) || PackState(ctx, ctx.Uid, row, paid) != 2)
        {
            ctx.Reply(new recharge_offer.res_offer_finish { id = m.id, ok = false });
            return;
        }
        ctx.Db.Execute("INSERT INTO recharge_packs (uid, id) VALUES ($uid, $id)", ("$uid", ctx.Uid), ("$id", m.id));
        Rewards.Grant(ctx, ctx.Uid, kPackModule, VipFeature.RewardGoods(ctx.Tables, row.Str("reward")));
        ctx.Reply(new recharge_offer.res_offer_finish { id = m.id, ok = true });
        foreach (var next in table.Rows)
            if (next.Str("after") == m.id)
                ctx.Reply(new recharge_offer.res_add_offer { id = next.Key });
        ctx.Reply(PackList(ctx, ctx.Uid));
    }
}
