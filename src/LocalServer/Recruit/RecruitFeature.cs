/*
 * Runs the random recruit from price to log. Draw loads the role's State, lets the branch for the
 * recruit type check and change it, rolls heroes from a weighted pool, gives them, and then saves
 * the state once. Advanced draws raise the prestige bar that the prestige draw later spends, while
 * GrantPoints lets rewards raise either kind of points. Seed writes the first state of a new role,
 * and SendBubble reports the free-draw countdown and the friendship points at login. Prices that
 * vary and pool weights come from content tables; without the config row Draw refuses.
 */
using System.Globalization;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Activity;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Item;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Recruit;

/// <summary>
/// The random recruit: advanced draws paid in tickets (one single draw free whenever its countdown has run out),
/// friendship draws paid in friendship points, and the prestige draw once the prestige bar is full. Heroes are
/// rolled by the weights of the client's own table (the "advanced_active" column while the advanced-recruit
/// activity runs), given through the hero rules before the reply that names them, and logged.
/// </summary>
sealed class RecruitFeature : IServerFeature
{
    public const string kConfig = "InfoRandomConfig";
    public const string kPool = "InfoRandomRecruit";
    public const string kAdvancedActivity = "advanced_recruit";
    public const string kScoreReason = "score7";
    /// <summary>
    /// Ten friendship draws cost ten times one, so there is no discount; a change to one price
    /// needs a look at the other.
    /// </summary>
    public const int kFriendOne = 10;
    public const int kFriendTen = 100;

    /// <summary>How far back the draw log reaches.</summary>
    const long kLogSeconds = 10 * 86400L;

    /// <summary>
    /// The free_at column is the unix second from which a single advanced draw is free. The draws
    /// column counts requests, not heroes, so a ten-draw adds 1. The heroes column holds
    /// configuration ids joined by commas, the form Logs splits again.
    /// </summary>
    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_recruit (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            free_at INTEGER NOT NULL,
            friend INTEGER NOT NULL,
            prestige INTEGER NOT NULL,
            draws INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS role_recruit_logs (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            uid INTEGER NOT NULL REFERENCES roles (uid),
            type INTEGER NOT NULL,
            ts INTEGER NOT NULL,
            heroes TEXT NOT NULL
        );
        """;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        registry.OnRoleCreated(Seed);
        registry.OnLogin(LoginStep.FeatureData, SendBubble);
        registry.Handle<recruit.req_random_recruit_info>((ctx, _) => ctx.Reply(Info(ctx, ctx.Uid)));
        registry.Handle<recruit.req_random_recruit_op>(Draw);
        registry.Handle<recruit.req_random_log>(Logs);
        // The filter admits just these two ids, and GrantPoints relies on it: it treats whatever
        // is not "friendship" as prestige. A third id needs a branch there as well.
        registry.Grant(new GrantKind("recruit", (_, id) => id is "friendship" or "prestige", GrantPoints));
    }

    internal sealed record State(long FreeAt, int Friend, int Prestige, int Draws);

    /// <summary>
    /// Null when the table or its row "1" is missing. Seed and SendBubble then do nothing, and Draw
    /// refuses as closed.
    /// </summary>
    static ContentRow? Config(WorldTransaction tx) => tx.Tables.Find(kConfig)?.Row("1");

    /// <summary>A new player has the free draw at once; the veteran too, with points for every kind of draw.</summary>
    static void Seed(WorldTransaction tx, RoleSeed seed)
    {
        if (Config(tx) is not { } config)
            return;
        bool veteran = seed.Template == StartingTemplate.kVeteran;
        // The free draw is ready at once because Draw tests now >= FreeAt. The veteran starts with
        // a full prestige bar and with one draw counted, so is_first stays false for that role.
        Save(
            tx,
            seed.Uid,
            new State(
                tx.Clock.UnixSeconds,
                veteran ? config.Int("veteranFriend") : config.Int("newFriend"),
                veteran ? config.Int("maxPrestige") : 0,
                veteran ? 1 : 0
            )
        );
    }

    /// <summary>
    /// A role without a row reads as zeros, and nothing is written. FreeAt 0 lies in the past, so
    /// the free draw is open and the first Save creates the row.
    /// </summary>
    internal static State Load(WorldTransaction tx, int uid) =>
        tx.Db.Query(
                "SELECT free_at, friend, prestige, draws FROM role_recruit WHERE uid = $uid",
                r => new State(r.GetInt64(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3)),
                ("$uid", uid)
            )
            .FirstOrDefault()
        ?? new State(0, 0, 0, 0);

    /// <summary>
    /// Writes the whole row, so pass a state built from a recent Load; an older copy would
    /// overwrite points granted in the meantime.
    /// </summary>
    static void Save(WorldTransaction tx, int uid, State s) =>
        tx.Db.Execute(
            """
            INSERT INTO role_recruit (uid, free_at, friend, prestige, draws) VALUES ($uid, $f, $fr, $p, $d)
            ON CONFLICT (uid) DO UPDATE SET free_at = excluded.free_at, friend = excluded.friend,
                prestige = excluded.prestige, draws = excluded.draws
            """,
            ("$uid", uid),
            ("$f", s.FreeAt),
            ("$fr", s.Friend),
            ("$p", s.Prestige),
            ("$d", s.Draws)
        );

    /// <summary>
    /// With FreeAt 1600 and the clock at 1000 this gives 600; at 1900 the difference is -300 and
    /// gives 0. The upper bound keeps the cast to int in range.
    /// </summary>
    static int SecondsLeft(WorldTransaction tx, State s) =>
        (int)Math.Clamp(s.FreeAt - tx.Clock.UnixSeconds, 0, int.MaxValue);

    static void SendBubble(RequestContext ctx)
    {
        if (Config(ctx) is null)
            return;
        var s = Load(ctx, ctx.Uid);
        ctx.Reply(new recruit.res_bubble { advanced_ltime = SecondsLeft(ctx, s), friend = s.Friend });
    }

    static recruit.res_random_recruit_info Info(WorldTransaction tx, int uid)
    {
        var s = Load(tx, uid);
        return new recruit.res_random_recruit_info
        {
            prestige = s.Prestige,
            advanced_ltime = SecondsLeft(tx, s),
            friend = s.Friend,
        };
    }

    static void GrantPoints(WorldTransaction tx, int uid, string id, int count)
    {
        var s = Load(tx, uid);
        // The floor of 0 covers a negative count: 5 points and a count of -8 leave 0. There is no
        // cap at the top, so prestige can pass the full bar.
        Save(
            tx,
            uid,
            id == "friendship"
                ? s with
                {
                    Friend = Math.Max(0, s.Friend + count),
                }
                : s with
                {
                    Prestige = Math.Max(0, s.Prestige + count),
                }
        );
        // Runs after the save and loads again, so the client gets the stored total and not the
        // amount added. Friendship points send no push here.
        if (id == "prestige")
            tx.Push(uid, new recruit.res_update_prestige { prestige = Load(tx, uid).Prestige });
    }

    // ---- a draw -------------------------------------------------------------------------------------------------

    void Draw(RequestContext ctx, recruit.req_random_recruit_op msg)
    {
        var config = Config(ctx) ?? throw new Refusal("recruit_closed", "Recruiting is closed.");
        int count = msg.recruit_count switch
        {
            recruit.recruit_count_type.SINGLE => 1,
            recruit.recruit_count_type.DECA => 10,
            _ => throw new Refusal("recruit_bad_count", "That many cannot be drawn at once."),
        };
        // A working copy: the branches below change it with "with" expressions, and the stored row
        // stays as it was until Save near the end.
        var s = Load(ctx, ctx.Uid);
        long now = ctx.Clock.UnixSeconds;
        int maxPrestige = config.Int("maxPrestige");
        int remaining;
        string column;
        // Each branch must check its price, call CheckRoom, take the cost, and set both the
        // remaining amount for the reply and the weight column for the pool.
        switch (msg.recruit_type)
        {
            case recruit.random_recruit_type.ADVANCED:
                // Room is checked before a ticket is taken or the countdown is restarted.
                CheckRoom(ctx, count);
                string ticket = config.Str("advancedItem");
                // Only a single draw can be free; a ten-draw takes ten tickets and leaves the
                // countdown alone. The next free draw is counted from now, so waiting longer does
                // not save up several. At least one second is added, so a setting of 0 cannot
                // allow two free draws in the same second.
                if (count == 1 && now >= s.FreeAt)
                    s = s with { FreeAt = now + Math.Max(1, config.Int("freeSeconds")) };
                else
                    Bag.Take(ctx, ctx.Uid, ticket, count, "recruit_no_ticket");
                // Counted by hero and also for the free draw: at 10 points a hero, a ten-draw adds
                // 100. The bar is not capped, so a surplus is kept.
                s = s with { Prestige = s.Prestige + config.Int("prestigePerHero") * count };
                // Read after the payment, so the reply shows the tickets left.
                remaining = Bag.Count(ctx.Db, ctx.Uid, ticket);
                // The running activity changes only the weight column; price and prestige stay the
                // same.
                column = ModuleRun.Of(ctx, ctx.Uid, kAdvancedActivity) is null ? "advanced" : "advanced_active";
                break;
            case recruit.random_recruit_type.FRIEND:
                int cost = count == 1 ? kFriendOne : kFriendTen;
                if (s.Friend < cost)
                    throw new Refusal("b014", "Not enough friendship points.");
                CheckRoom(ctx, count);
                s = s with { Friend = s.Friend - cost };
                remaining = s.Friend;
                column = "friend";
                break;
            case recruit.random_recruit_type.PRESTIGE:
                if (count != 1)
                    throw new Refusal("recruit_bad_count", "That many cannot be drawn at once.");
                // The second test matters when the bar's size is 0: 0 points would then count as
                // full, and each draw would be free.
                if (s.Prestige < maxPrestige || maxPrestige <= 0)
                    throw new Refusal("c002", "The prestige bar is not full yet.");
                CheckRoom(ctx, count);
                // Takes one full bar and keeps the rest: 130 points with a bar of 100 leave 30.
                s = s with { Prestige = s.Prestige - maxPrestige };
                remaining = s.Prestige;
                column = "prestige";
                break;
            default:
                throw new Refusal("recruit_bad_type", "There is no such recruit.");
        }
        var pool = Pool(ctx, column);
        // Refuses before a hero is given, and guarantees Roll a pool with at least one entry,
        // which its last line needs.
        if (pool.Count == 0)
            throw new Refusal("recruit_closed", "Recruiting is closed.");
        var gifts =
            ctx.World.Features.Service<IHeroGifts>() ?? throw new Refusal("recruit_closed", "Recruiting is closed.");
        // Must be built before Draws goes up below. Draws counts each type of recruit, so an
        // earlier friendship draw also makes is_first false.
        var reply = new recruit.res_random_recruit_op
        {
            recruit_type = msg.recruit_type,
            is_first = s.Draws == 0 && msg.recruit_type == recruit.random_recruit_type.ADVANCED,
        };
        var drawn = new List<int>();
        // The pool does not change between rolls, so one hero can come up several times in a
        // ten-draw. The reply gets the ids that Give returns, while the log gets the configuration
        // ids.
        for (int i = 0; i < count; i++)
        {
            var (cfgId, star) = Roll(ctx.Random, pool);
            drawn.Add(cfgId);
            reply.hids.Add(gifts.Give(ctx, ctx.Uid, cfgId, star));
        }
        // One for the whole request, whether it drew one hero or ten.
        s = s with { Draws = s.Draws + 1 };
        Save(ctx, ctx.Uid, s);
        AddLog(ctx, ctx.Uid, (int)msg.recruit_type, now, drawn);
        if (msg.recruit_type == recruit.random_recruit_type.ADVANCED)
        {
            // Sent only for advanced draws, the type that raises prestige; the prestige draw
            // reports its new total through the remaining field.
            ctx.Push(ctx.Uid, new recruit.res_update_prestige { prestige = s.Prestige });
            // The score counts heroes, so a ten-draw adds 10. When no feature provides the
            // service, the step is skipped.
            ctx.World.Features.Service<IScoreReasons>()?.Add(ctx, ctx.Uid, kScoreReason, count);
        }
        // Its unit depends on the type: tickets, friendship points or prestige points.
        reply.remaining = remaining;
        reply.time = msg.recruit_type == recruit.random_recruit_type.ADVANCED ? SecondsLeft(ctx, s) : 0;
        ctx.Reply(reply);
    }

    /// <summary>
    /// Compares the free places with the whole count, so a ten-draw is not given in part: with 100
    /// places and 95 heroes a single draw passes, but ten are refused.
    /// </summary>
    static void CheckRoom(RequestContext ctx, int count)
    {
        var (bag, _) = Hero.HeroStore.Bag(ctx.Db, ctx.Uid);
        if (bag - Hero.HeroStore.Heroes(ctx.Db, ctx.Uid).Count < count)
            throw new Refusal("recruitHeroLimit", "There is no room for more heroes.");
    }

    /// <summary>
    /// One row of the pool table under a chosen weight column. Pool keeps weights above 0 only and
    /// lifts a star below 1 to 1.
    /// </summary>
    internal sealed record Entry(int CfgId, int Star, int Weight);

    /// <summary>The rows a weight column can give, in table order; rows of weight 0 give nothing.</summary>
    internal static List<Entry> Pool(WorldTransaction tx, string column) =>
        [
            .. (tx.Tables.Find(kPool)?.Rows ?? [])
                .Where(r => r.Has(column) && r.Int(column) > 0)
                .Select(r => new Entry(r.Int("cid"), Math.Max(1, r.Int("star")), r.Int(column))),
        ];

    /// <summary>One row drawn by weight.</summary>
    internal static (int CfgId, int Star) Roll(Time.SeededRandom random, IReadOnlyList<Entry> pool)
    {
        // Summed as long, so that large weights in a long table cannot overflow an int.
        long total = pool.Sum(e => (long)e.Weight);
        long pick = (long)(random.NextDouble() * total);
        // Walks the rows and takes off each weight passed. With weights 70 and 30, a pick of 69
        // gives the first row; a pick of 70 becomes 0 after the first and gives the second.
        foreach (var e in pool)
        {
            if (pick < e.Weight)
                return (e.CfgId, e.Star);
            pick -= e.Weight;
        }
        // Reached only if the pick was not below the total; the last row then stands in, so a draw
        // always gives a hero. An empty pool would throw here.
        return (pool[^1].CfgId, pool[^1].Star);
    }

    // ---- the log ------------------------------------------------------------------------------------------------

    static void AddLog(WorldTransaction tx, int uid, int type, long ts, List<int> cfgIds) =>
        tx.Db.Execute(
            "INSERT INTO role_recruit_logs (uid, type, ts, heroes) VALUES ($uid, $t, $ts, $h)",
            ("$uid", uid),
            ("$t", type),
            ("$ts", ts),
            ("$h", string.Join(",", cfgIds.Select(c => c.ToString(CultureInfo.InvariantCulture))))
        );

    /// <summary>The draws of one type in the last ten days, oldest first; each names its heroes by kind.</summary>
    static void Logs(RequestContext ctx, recruit.req_random_log msg)
    {
        var reply = new recruit.res_random_log();
        // The ten-day limit is applied when reading; older rows stay in the table. Sorting by id
        // after ts keeps draws of the same second in the order they were stored.
        foreach (
            var (ts, heroes) in ctx.Db.Query(
                """
                SELECT ts, heroes FROM role_recruit_logs WHERE uid = $uid AND type = $t AND ts >= $since
                ORDER BY ts, id
                """,
                r => (r.GetInt64(0), r.GetString(1)),
                ("$uid", ctx.Uid),
                ("$t", (int)msg.recruit_type),
                ("$since", ctx.Clock.UnixSeconds - kLogSeconds)
            )
        )
        {
            var log = new recruit.res_random_log.random_log { ts = (int)ts };
            // The hids here are configuration ids, unlike those in the reply to a draw. An empty
            // cell gives an entry without heroes instead of a parse error.
            foreach (var piece in heroes.Split(',', StringSplitOptions.RemoveEmptyEntries))
                log.hids.Add(int.Parse(piece, CultureInfo.InvariantCulture));
            reply.logs.Add(log);
        }
        ctx.Reply(reply);
    }
}
