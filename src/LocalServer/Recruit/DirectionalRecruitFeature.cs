using System.Globalization;
using Dustwell.LocalServer.Activity;
using Dustwell.LocalServer.Building;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Item;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Recruit;

/// <summary>
/// Directional recruiting: a draw of one camp's pool ("InfoDirectiveRecruit", by "weight"), poured in the town's
/// dance hall (camps 1 to 4) or gambling house (camp 5), costs 1 gold bar for one fragment and 10 for ten, the fragments go to the bag before the reply names them, and the draw counts towards the
/// running score activity's directional reason. Each camp keeps a log of its draws, oldest first, of at most
/// <see cref="kLogSize"/> entries.
/// </summary>
sealed class DirectionalRecruitFeature : IServerFeature
{
    public const string kPoolTable = "InfoDirectiveRecruit";
    public const string kConfigTable = "InfoDirectConfig";
    public const string kScoreReason = "score8";
    public const int kLogSize = 30;

    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_direct_logs (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            camp INTEGER NOT NULL,
            ts INTEGER NOT NULL,
            fragments TEXT NOT NULL
        );
        """;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        registry.Handle<recruit.req_direct_recruit_op>(Draw);
        registry.Handle<recruit.req_direct_log>((ctx, m) => ctx.Reply(Log(ctx, ctx.Uid, m.camp)));
    }

    /// <summary>The pool rows of a camp: fragment, weight and the pieces one draw of it gives.</summary>
    internal static List<(string Fragment, int Weight, int Amount)> Pool(IContentTables tables, int camp) =>
        [
            .. (tables.Find(kPoolTable)?.Rows ?? [])
                .Where(r => r.Int("camp") == camp)
                .Select(r =>
                    (r.Str("fragment_id"), r.Int("weight"), Math.Max(1, r.Has("amount") ? r.Int("amount") : 1))
                ),
        ];

    public const int kGamblingHouse = 115;
    public const int kDanceHall = 116;

    /// <summary>The house that pours a camp's drink: the dance hall camps 1 to 4, the gambling house camp 5.</summary>
    static int HouseOf(int camp) => camp == 5 ? kGamblingHouse : kDanceHall;

    /// <summary>True when the town has a finished building of one of the types: the recruit houses open only there.</summary>
    internal static bool HasHouse(WorldTransaction tx, int uid, params ReadOnlySpan<int> types)
    {
        foreach (var b in TownStore.Buildings(tx.Db, uid))
            if (types.Contains(b.Type) && b.Status != (int)build.brief_info.buildStatus.BUILDING)
                return true;
        return false;
    }

    internal static string GoldBar(IContentTables tables) =>
        tables.Find(kConfigTable)?.Row("1")?.Str("goldBar") is { Length: > 0 } id ? id : "EX1023";

    /// <summary>One weighted pick; rows of weight 0 never come up.</summary>
    internal static (string Fragment, int Amount) Pick(
        IReadOnlyList<(string Fragment, int Weight, int Amount)> pool,
        Func<int, int> next
    )
    {
        int total = pool.Sum(p => Math.Max(0, p.Weight));
        int roll = next(total);
        foreach (var (fragment, weight, amount) in pool)
        {
            if (weight <= 0)
                continue;
            if (roll < weight)
                return (fragment, amount);
            roll -= weight;
        }
        throw new InvalidOperationException("a pool without weight was drawn from");
    }

    static void Draw(RequestContext ctx, recruit.req_direct_recruit_op req)
    {
        int times = req.recruit_count switch
        {
            recruit.recruit_count_type.SINGLE => 1,
            recruit.recruit_count_type.DECA => 10,
            _ => throw new Refusal("recruit_bad_count", "That many cannot be drawn at once."),
        };
        var pool = Pool(ctx.Tables, req.camp);
        if (pool.Sum(p => Math.Max(0, p.Weight)) <= 0)
            throw new Refusal("recruit_bad_camp", "Nothing is poured for that drink.");
        if (!HasHouse(ctx, ctx.Uid, HouseOf(req.camp)))
            throw new Refusal("recruit_no_house", "That drink is poured only in its own house.");
        Bag.Take(ctx, ctx.Uid, GoldBar(ctx.Tables), times, "directionalNoGoldBar");
        var reply = new recruit.res_direct_recruit_op { camp = req.camp };
        for (int i = 0; i < times; i++)
        {
            var (fragment, amount) = Pick(pool, total => ctx.Random.Next(0, total));
            reply.fragments.Add(new recruit.fragment_info { id = fragment, amount = amount });
        }
        foreach (var f in reply.fragments)
            Bag.Give(ctx, ctx.Uid, f.id, f.amount);
        AddLog(ctx, ctx.Uid, req.camp, reply.fragments);
        ctx.World.Features.Service<IScoreReasons>()?.Add(ctx, ctx.Uid, kScoreReason, times);
        ctx.Reply(reply);
    }

    static void AddLog(WorldTransaction tx, int uid, int camp, IEnumerable<recruit.fragment_info> fragments)
    {
        tx.Db.Execute(
            "INSERT INTO role_direct_logs (uid, camp, ts, fragments) VALUES ($uid, $camp, $ts, $f)",
            ("$uid", uid),
            ("$camp", camp),
            ("$ts", tx.Clock.UnixSeconds),
            (
                "$f",
                string.Join(',', fragments.Select(f => f.id + ":" + f.amount.ToString(CultureInfo.InvariantCulture)))
            )
        );
        tx.Db.Execute(
            """
            DELETE FROM role_direct_logs WHERE uid = $uid AND camp = $camp AND seq NOT IN
                (SELECT seq FROM role_direct_logs WHERE uid = $uid AND camp = $camp ORDER BY seq DESC LIMIT $n)
            """,
            ("$uid", uid),
            ("$camp", camp),
            ("$n", kLogSize)
        );
    }

    /// <summary>The camp's draws, oldest first.</summary>
    internal static recruit.res_direct_log Log(WorldTransaction tx, int uid, int camp)
    {
        var reply = new recruit.res_direct_log();
        foreach (
            var (ts, cell) in tx.Db.Query(
                "SELECT ts, fragments FROM role_direct_logs WHERE uid = $uid AND camp = $camp ORDER BY seq",
                r => (r.GetInt64(0), r.GetString(1)),
                ("$uid", uid),
                ("$camp", camp)
            )
        )
        {
            var log = new recruit.res_direct_log.direct_log { ts = (int)ts };
            foreach (var entry in cell.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                int colon = entry.LastIndexOf(':');
                log.fragments.Add(
                    new recruit.fragment_info
                    {
                        id = entry[..colon],
                        amount = int.Parse(entry[(colon + 1)..], CultureInfo.InvariantCulture),
                    }
                );
            }
            reply.logs.Add(log);
        }
        return reply;
    }
}
