using System.Globalization;
using Dustwell.LocalServer.Activity;
using Dustwell.LocalServer.BigMap;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Item;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.Time;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Fishing;

/// <summary>
/// The town pond and its fish market. A won pull asks for the catch: the bait is charged then (one or eight), and
/// the fish come by their weights. The market holds a set of offers for a timed period; each offer asks for a number
/// of one fish and may be traded a limited number of times. A new period brings a new set by itself, and a refresh
/// brings one early: free a few times a server day, then for diamonds, up to a daily limit.
/// </summary>
sealed class FishingFeature : IServerFeature
{
    public const string kConfigTable = "FishConfig";
    public const string kPoolTable = "Pool";
    public const string kFishTable = "Fish";

    /// <summary>The score reason of each fish caught during the newcomer event.</summary>
    public const string kScoreReason = "score9";

    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_fishing_pool (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            period INTEGER NOT NULL,
            rolls INTEGER NOT NULL,
            refresh_day INTEGER NOT NULL,
            refresh_cnt INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS role_fishing_offers (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            slot INTEGER NOT NULL,
            pool_id INTEGER NOT NULL,
            trade_cnt INTEGER NOT NULL,
            icnt INTEGER NOT NULL,
            PRIMARY KEY (uid, slot)
        );
        """;

    FeatureRegistry? _registry;

    public void Register(FeatureRegistry registry)
    {
        _registry = registry;
        registry.Schema(kSchema);
        registry.Handle<fishing.req_fishing_info>((ctx, _) => ctx.Reply(Info(ctx, ctx.Uid)));
        registry.Handle<fishing.req_pool>((ctx, _) => ctx.Reply(PoolOf(ctx, ctx.Uid)));
        registry.Handle<fishing.req_refresh_pool>((ctx, _) => Refresh(ctx));
        registry.Handle<fishing.req_trade>(Trade);
        registry.Handle<fishing.req_single_fishing>((ctx, _) => Catch(ctx, 1));
        registry.Handle<fishing.req_deca_fishing>((ctx, _) => Catch(ctx, 8));
    }

    // ---- the knobs ------------------------------------------------------------------------------------------------

    sealed record Config(
        int RoundId,
        string Bait,
        int RefreshTime,
        int PoolSize,
        int FreeRefresh,
        int RefreshCost,
        int RefreshLimit
    );

    static Config ConfigOf(WorldTransaction tx)
    {
        var row = tx.Tables.Find(kConfigTable)?.Row("1");
        return new Config(
            row?.Int("roundId") ?? 0,
            row?.Str("itemId") ?? "",
            Math.Max(60, row?.Int("refreshTime") ?? 14400),
            Math.Max(1, row?.Int("poolSize") ?? 6),
            Math.Max(0, row?.Int("freeRefresh") ?? 0),
            Math.Max(0, row?.Int("refreshCost") ?? 0),
            Math.Max(0, row?.Int("refreshLimit") ?? 0)
        );
    }

    static long Period(WorldTransaction tx, Config config) => tx.Clock.UnixSeconds / config.RefreshTime;

    static int LeftTime(WorldTransaction tx, Config config) =>
        (int)((Period(tx, config) + 1) * config.RefreshTime - tx.Clock.UnixSeconds);

    // ---- the market -----------------------------------------------------------------------------------------------

    sealed record State(long Period, int Rolls, long RefreshDay, int RefreshCnt);

    sealed record Offer(int Slot, int PoolId, int TradeCnt, int Icnt);

    /// <summary>The role's market as it stands now: a period that has passed brings a new set, a new day new refreshes.</summary>
    static State Load(WorldTransaction tx, int uid, Config config)
    {
        var state = tx
            .Db.Query(
                "SELECT period, rolls, refresh_day, refresh_cnt FROM role_fishing_pool WHERE uid = $uid",
                r => new State(r.GetInt64(0), r.GetInt32(1), r.GetInt64(2), r.GetInt32(3)),
                ("$uid", uid)
            )
            .FirstOrDefault();
        long period = Period(tx, config);
        if (state is null || state.Period != period)
        {
            state = new State(
                period,
                (state?.Rolls ?? 0) + 1,
                state?.RefreshDay ?? tx.Clock.Day,
                state?.RefreshCnt ?? 0
            );
            Roll(tx, uid, config, state);
        }
        if (state.RefreshDay != tx.Clock.Day)
            state = state with { RefreshDay = tx.Clock.Day, RefreshCnt = 0 };
        Save(tx, uid, state);
        return state;
    }

    static void Save(WorldTransaction tx, int uid, State s) =>
        tx.Db.Execute(
            """
            INSERT INTO role_fishing_pool (uid, period, rolls, refresh_day, refresh_cnt)
            VALUES ($uid, $period, $rolls, $day, $cnt)
            ON CONFLICT (uid) DO UPDATE SET period = $period, rolls = $rolls, refresh_day = $day, refresh_cnt = $cnt
            """,
            ("$uid", uid),
            ("$period", s.Period),
            ("$rolls", s.Rolls),
            ("$day", s.RefreshDay),
            ("$cnt", s.RefreshCnt)
        );

    /// <summary>
    /// A new set of offers, drawn by the Pool rows' weights without repeats, the same for the same role, period and
    /// roll every time. An offer without a trade limit ("tradeCnt" 0) has no limit (-1).
    /// </summary>
    static void Roll(WorldTransaction tx, int uid, Config config, State state)
    {
        tx.Db.Execute("DELETE FROM role_fishing_offers WHERE uid = $uid", ("$uid", uid));
        var rows = (tx.Tables.Find(kPoolTable)?.Rows ?? []).Where(r => r.Int("weight") > 0).ToList();
        var random = new SeededRandom(unchecked(uid * 7919 + (int)state.Period * 31 + state.Rolls));
        for (int slot = 0; slot < config.PoolSize && rows.Count > 0; slot++)
        {
            int total = rows.Sum(r => r.Int("weight"));
            int pick = random.Next(0, total);
            int index = 0;
            while (pick >= rows[index].Int("weight"))
                pick -= rows[index++].Int("weight");
            var row = rows[index];
            rows.RemoveAt(index);
            int limit = row.Int("tradeCnt");
            tx.Db.Execute(
                """
                INSERT INTO role_fishing_offers (uid, slot, pool_id, trade_cnt, icnt)
                VALUES ($uid, $slot, $pool, $cnt, $icnt)
                """,
                ("$uid", uid),
                ("$slot", slot),
                ("$pool", int.Parse(row.Key, CultureInfo.InvariantCulture)),
                ("$cnt", limit > 0 ? limit : -1),
                ("$icnt", Math.Max(1, row.Int("icnt")))
            );
        }
    }

    static List<Offer> Offers(WorldTransaction tx, int uid) =>
        tx.Db.Query(
            "SELECT slot, pool_id, trade_cnt, icnt FROM role_fishing_offers WHERE uid = $uid ORDER BY slot",
            r => new Offer(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3)),
            ("$uid", uid)
        );

    static List<fishing.trade_fish_info> Trades(WorldTransaction tx, int uid) =>
        [
            .. Offers(tx, uid)
                .Select(o => new fishing.trade_fish_info
                {
                    id = o.PoolId,
                    trade_cnt = o.TradeCnt,
                    icnt = o.Icnt,
                }),
        ];

    /// <summary>Diamonds the next early refresh costs: 0 while the day's free ones last.</summary>
    static int Cost(Config config, State state) => state.RefreshCnt < config.FreeRefresh ? 0 : config.RefreshCost;

    public static fishing.res_pool PoolOf(WorldTransaction tx, int uid)
    {
        var config = ConfigOf(tx);
        var state = Load(tx, uid, config);
        var reply = new fishing.res_pool { cost = Cost(config, state), left_time = LeftTime(tx, config) };
        reply.trades.AddRange(Trades(tx, uid));
        return reply;
    }

    public static fishing.res_fishing_info Info(WorldTransaction tx, int uid)
    {
        var config = ConfigOf(tx);
        Load(tx, uid, config);
        var reply = new fishing.res_fishing_info { left_time = LeftTime(tx, config) };
        reply.trades.AddRange(Trades(tx, uid));
        return reply;
    }

    static void Refresh(RequestContext ctx)
    {
        var config = ConfigOf(ctx);
        var state = Load(ctx, ctx.Uid, config);
        if (state.RefreshCnt >= config.FreeRefresh + config.RefreshLimit)
            throw new Refusal("fishing_refresh_limit", "No more refreshes of the fish market today.");
        int cost = Cost(config, state);
        if (cost > 0)
            Resources.Spend(ctx, ctx.Uid, "diamond", cost, "d002");
        state = state with { Rolls = state.Rolls + 1, RefreshCnt = state.RefreshCnt + 1 };
        Roll(ctx, ctx.Uid, config, state);
        Save(ctx, ctx.Uid, state);
        ctx.Reply(PoolOf(ctx, ctx.Uid));
    }

    /// <summary>One trade of an offer of the set: its fish taken, its reward given, one trade fewer left.</summary>
    static void Trade(RequestContext ctx, fishing.req_trade msg)
    {
        var config = ConfigOf(ctx);
        Load(ctx, ctx.Uid, config);
        var offer = Offers(ctx, ctx.Uid).Find(o => o.PoolId == msg.id);
        var row = ctx.Tables.Find(kPoolTable)?.Row(msg.id.ToString(CultureInfo.InvariantCulture));
        if (offer is null || row is null)
            throw new Refusal("fishing_no_offer", "The fish market has no such offer now.");
        if (offer.TradeCnt == 0)
            throw new Refusal("fishing_sold_out", "That offer is sold out.");
        Bag.Take(ctx, ctx.Uid, row.Str("fid"), Math.Max(1, row.Int("fcnt")), "fishing_no_fish");
        string give = row.Str("itype");
        Holdings.Give(ctx, ctx.Uid, give, offer.Icnt);
        if (offer.TradeCnt > 0)
            ctx.Db.Execute(
                "UPDATE role_fishing_offers SET trade_cnt = trade_cnt - 1 WHERE uid = $uid AND slot = $slot",
                ("$uid", ctx.Uid),
                ("$slot", offer.Slot)
            );
        ctx.Reply(new fishing.res_trade { id = msg.id });
    }

    // ---- the catch ------------------------------------------------------------------------------------------------

    /// <summary>
    /// A won pull: the cast's bait is charged now, the fish are drawn by their weights and put in the bag before the
    /// reply names them, and the newcomer event counts them after it.
    /// </summary>
    void Catch(RequestContext ctx, int bait)
    {
        var config = ConfigOf(ctx);
        if (BigMapFeature.PassId(ctx, ctx.Uid) < config.RoundId)
            throw new Refusal("fishing_locked", "Fishing is not open yet.");
        Bag.Take(ctx, ctx.Uid, config.Bait, bait, "fishing_no_bait");
        var fish = (ctx.Tables.Find(kFishTable)?.Rows ?? []).Where(r => r.Int("weight") > 0).ToList();
        if (fish.Count == 0)
            throw new Refusal("fishing_no_fish_here", "There are no fish in the pond.");
        var caught = new List<string>(bait);
        for (int i = 0; i < bait; i++)
            caught.Add(Draw(ctx.Random, fish));
        foreach (var group in caught.GroupBy(id => id, StringComparer.Ordinal))
            Bag.Give(ctx, ctx.Uid, group.Key, group.Count());
        if (bait == 1)
            ctx.Reply(new fishing.res_single_fishing { id = caught[0] });
        else
        {
            var reply = new fishing.res_deca_fishing();
            reply.id.AddRange(caught);
            ctx.Reply(reply);
        }
        _registry?.Service<IScoreReasons>()?.Add(ctx, ctx.Uid, kScoreReason, bait);
    }

    static string Draw(SeededRandom random, List<ContentRow> fish)
    {
        int pick = random.Next(0, fish.Sum(r => r.Int("weight")));
        foreach (var row in fish)
        {
            if (pick < row.Int("weight"))
                return row.Key;
            pick -= row.Int("weight");
        }
        return fish[^1].Key;
    }
}
