using System.Globalization;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Chat;
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.Fight;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Recordings;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Adventure;

/// <summary>
/// The adventure's depth ladder. Each depth is one enemy team of the Adventure tables; a fight on the next depth costs
/// a torch whether it is won or lost, and a win makes that depth the deepest cleared, pays the depth's reward as an
/// "adventurefight" grant before the fight's reply, and keeps the battle as a recording of that depth. Torches are
/// bought with diamonds up to the cap, and each new server day fills them up to it. Clear rewards are claimed one by
/// one once their depth is reached, in any order. The rank holds the players of the host and the town's residents,
/// deepest first; a resident has cleared every depth its defence team beats, and its first look at a depth's
/// recordings fights that battle once and keeps it.
/// </summary>
sealed class AdventureFeature : IServerFeature
{
    public const string kFightModule = "adventurefight";
    public const string kClearModule = "adventure";
    public const int kTorchCost = 1;
    const long kDaySeconds = 86400;

    /// <summary>Tries a resident makes at a depth's battle before it counts that depth as beyond it.</summary>
    const int kResidentTries = 4;

    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_adventure (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            depth INTEGER NOT NULL,
            torch INTEGER NOT NULL,
            day INTEGER NOT NULL,
            reached INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE IF NOT EXISTS role_adventure_claims (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            id INTEGER NOT NULL,
            PRIMARY KEY (uid, id)
        );
        CREATE TABLE IF NOT EXISTS adventure_clears (
            depth INTEGER NOT NULL,
            uid INTEGER NOT NULL,
            fid TEXT NOT NULL,
            ftime INTEGER NOT NULL,
            cb INTEGER NOT NULL,
            PRIMARY KEY (depth, uid)
        );
        CREATE TABLE IF NOT EXISTS adventure_resident_tries (
            depth INTEGER NOT NULL,
            uid INTEGER NOT NULL,
            PRIMARY KEY (depth, uid)
        );
        """;

    IBattles? _battles;

    IBattles Battles => _battles ?? throw new Refusal("fight_no_mode", "There is no such battle here yet.");

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        _battles = registry.Service<IBattles>();
        // The state at login lights the map's dot; a server without the adventure's tables has none to tell.
        registry.OnLogin(
            LoginStep.FeatureData,
            ctx =>
            {
                if (ctx.Tables.Find("AdventureConfig") is not null)
                    ctx.Reply(Info(ctx, ctx.Uid));
            }
        );
        registry.Handle<adventure.req_depth_torch>((ctx, _) => ctx.Reply(Info(ctx, ctx.Uid)));
        registry.Handle<adventure.req_buy_torch>(BuyTorch);
        registry.Handle<adventure.req_fight>(Fight);
        registry.Handle<adventure.req_clear_reward>(ClaimClear);
        registry.Handle<adventure.req_rank>(Rank);
        registry.Handle<adventure.req_video_record>(Records);
        registry.Progress(new ProgressSetter("depth", "set depth <deepest cleared>", SetDepth));
        registry.Progress(new ProgressSetter("torch", "set torch <count>", SetTorch));
    }

    // ---- tables ----

    static ContentTable Table(WorldTransaction tx, string name) =>
        tx.Tables.Find(name) ?? throw new Refusal("adventure_closed", "The adventure is not open here.");

    static string Key(int n) => n.ToString(CultureInfo.InvariantCulture);

    static int Config(WorldTransaction tx, string column) => Table(tx, "AdventureConfig").Row("1")?.Int(column) ?? 0;

    /// <summary>The rows of the ladder; the last is never fought.</summary>
    static int Rows(WorldTransaction tx) => Table(tx, "Adventure").Rows.Count;

    /// <summary>The enemy team of a depth, from its fight group, in team order; none for a depth without one.</summary>
    public static List<(int CfgId, int Grade, int Star)> Team(IContentTables tables, int depth)
    {
        var team = new List<(int, int, int)>();
        if (tables.Find("Adventure")?.Row(Key(depth)) is not { } row)
            return team;
        if (tables.Find("AdventureFightGroup")?.Row(row.Str("ai")) is not { } group)
            return team;
        var fights = tables.Find("AdventureFight");
        foreach (var key in group.Str("defence_heros").Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (fights?.Row(key) is { } hero)
                team.Add((hero.Int("hero_cid"), hero.Int("grade"), hero.Int("star")));
        return team;
    }

    List<FighterSpec> Enemies(WorldTransaction tx, int depth) =>
        [.. Team(tx.Tables, depth).Select(h => Battles.Enemy(tx, h.CfgId, h.Grade, h.Star))];

    // ---- state ----

    sealed record State(int Depth, int Torch, long Day, int Reached);

    /// <summary>The player's ladder; a new day fills the torches up to the cap.</summary>
    static State Load(WorldTransaction tx, int uid)
    {
        var state = tx
            .Db.Query(
                "SELECT depth, torch, day, reached FROM role_adventure WHERE uid = $uid",
                r => new State(r.GetInt32(0), r.GetInt32(1), r.GetInt64(2), r.GetInt32(3)),
                ("$uid", uid)
            )
            .FirstOrDefault();
        int cap = Config(tx, "limit_torch");
        if (state is null || state.Day != tx.Clock.Day)
        {
            state = new State(state?.Depth ?? 0, Math.Max(cap, state?.Torch ?? 0), tx.Clock.Day, state?.Reached ?? 0);
            Save(tx, uid, state);
        }
        return state;
    }

    static void Save(WorldTransaction tx, int uid, State s) =>
        tx.Db.Execute(
            """
            INSERT INTO role_adventure (uid, depth, torch, day, reached) VALUES ($uid, $depth, $torch, $day, $reached)
            ON CONFLICT (uid) DO UPDATE SET depth = $depth, torch = $torch, day = $day, reached = $reached
            """,
            ("$uid", uid),
            ("$depth", s.Depth),
            ("$torch", s.Torch),
            ("$day", s.Day),
            ("$reached", s.Reached)
        );

    static List<int> Claimed(WorldTransaction tx, int uid) =>
        tx.Db.Query(
            "SELECT id FROM role_adventure_claims WHERE uid = $uid ORDER BY id",
            r => r.GetInt32(0),
            ("$uid", uid)
        );

    static int Power(WorldTransaction tx, int uid) => SocialPlayers.Find(tx, uid)?.Power ?? 0;

    /// <summary>The state message: the claims as the highest id up to which all are claimed, and those above it.</summary>
    static adventure.depth_torch_info Info(WorldTransaction tx, int uid)
    {
        var s = Load(tx, uid);
        var claimed = Claimed(tx, uid);
        int max = 0;
        while (claimed.Contains(max + 1))
            max++;
        var info = new adventure.depth_torch_info
        {
            depth = s.Depth,
            torch = s.Torch,
            id_max = max,
            combat_power = Power(tx, uid),
        };
        info.id_list.AddRange(claimed.Where(id => id > max));
        return info;
    }

    static void SetDepth(WorldTransaction tx, int uid, string value)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var depth) || depth >= Rows(tx))
            throw new CommandError($"'{value}' is no depth below the ladder's end ({Rows(tx) - 1})");
        var s = Load(tx, uid);
        Save(tx, uid, s with { Depth = depth, Reached = (int)Math.Min(int.MaxValue, tx.Clock.UnixSeconds) });
    }

    static void SetTorch(WorldTransaction tx, int uid, string value)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var torch))
            throw new CommandError($"'{value}' is not a count of torches");
        Save(tx, uid, Load(tx, uid) with { Torch = torch });
    }

    // ---- requests ----

    static void BuyTorch(RequestContext ctx, adventure.req_buy_torch m)
    {
        var s = Load(ctx, ctx.Uid);
        if (m.amount < 1 || (long)s.Torch + m.amount > Config(ctx, "limit_torch"))
            throw new Refusal("torchLimit", "That is more torches than you can carry.");
        long cost = (long)m.amount * Config(ctx, "diamond");
        if (cost > int.MaxValue)
            throw new Refusal("not_enough_diamond", "Not enough diamonds.");
        Resources.Spend(ctx, ctx.Uid, "diamond", (int)cost, "not_enough_diamond");
        s = s with { Torch = s.Torch + m.amount };
        Save(ctx, ctx.Uid, s);
        ctx.Reply(new adventure.buy_result { torch = s.Torch });
    }

    /// <summary>
    /// A fight on the next depth, watched or skipped: the player may skip at any depth. The torch goes either way; a
    /// win clears the depth, keeps the battle as its recording and pays its reward before the reply.
    /// </summary>
    void Fight(RequestContext ctx, adventure.req_fight m)
    {
        var s = Load(ctx, ctx.Uid);
        if (m.depth != s.Depth + 1)
            throw new Refusal("adventure_wrong_depth", "That is not the next depth.");
        if (m.depth >= Rows(ctx))
            throw new Refusal("Adventure_EndTips_Text", "The ladder is cleared.");
        if (s.Torch < kTorchCost)
            throw new Refusal("noEnoughTorch", "No torches are left.");
        var enemies = Enemies(ctx, m.depth);
        if (enemies.Count == 0)
            throw new Refusal("fight_no_enemy", "Nobody waits to be fought there.");
        var (win, frames) = Battles.Fight(ctx, ctx.Uid, kFightModule, enemies, !m.skip);
        s = s with { Torch = s.Torch - kTorchCost };
        int power = Power(ctx, ctx.Uid);
        if (win)
        {
            s = s with { Depth = m.depth, Reached = (int)Math.Min(int.MaxValue, ctx.Clock.UnixSeconds) };
            KeepClear(ctx, m.depth, ctx.Uid, frames, power);
        }
        Save(ctx, ctx.Uid, s);
        if (win && Table(ctx, "Adventure").Row(Key(m.depth)) is { } row)
        {
            var gains = Rewards.Preview(ctx.Tables, row.Str("reward"));
            if (gains.Count > 0)
                Rewards.Grant(ctx, ctx.Uid, kFightModule, gains);
        }
        ctx.Reply(
            new adventure.res_fight
            {
                depth = s.Depth,
                torch = s.Torch,
                diff_torch = -kTorchCost,
                win = win,
                combat_power = power,
            }
        );
    }

    /// <summary>Keeps a player's first clear of a depth as that depth's recording of the player.</summary>
    static void KeepClear(WorldTransaction tx, int depth, int uid, byte[] frames, int power)
    {
        var fid = RecordingStore.Record(tx, kFightModule, frames);
        tx.Db.Execute(
            """
            INSERT INTO adventure_clears (depth, uid, fid, ftime, cb) VALUES ($depth, $uid, $fid, $time, $cb)
            ON CONFLICT (depth, uid) DO UPDATE SET fid = $fid, ftime = $time, cb = $cb
            """,
            ("$depth", depth),
            ("$uid", uid),
            ("$fid", fid),
            ("$time", tx.Clock.UnixSeconds),
            ("$cb", power)
        );
    }

    static void ClaimClear(RequestContext ctx, adventure.req_clear_reward m)
    {
        var row =
            Table(ctx, "ClearReward").Row(Key(m.id))
            ?? throw new Refusal("adventure_no_reward", "There is no such clear reward.");
        if (Load(ctx, ctx.Uid).Depth < row.Int("depth"))
            throw new Refusal("adventure_reward_locked", "Go deeper to claim this reward.");
        if (Claimed(ctx, ctx.Uid).Contains(m.id))
            throw new Refusal("adventure_reward_claimed", "This reward is claimed already.");
        ctx.Db.Execute(
            "INSERT INTO role_adventure_claims (uid, id) VALUES ($uid, $id)",
            ("$uid", ctx.Uid),
            ("$id", m.id)
        );
        ctx.Reply(new adventure.res_clear_reward { id = m.id });
        Rewards.Grant(ctx, ctx.Uid, kClearModule, Rewards.Preview(ctx.Tables, row.Str("reward")));
    }

    // ---- the rank ----

    /// <summary>The deepest depth a resident's defence team beats, trying each depth in turn.</summary>
    int ResidentDepth(WorldTransaction tx, SocialPlayer resident)
    {
        int depth = 0;
        for (int d = 1; d < Rows(tx); d++)
        {
            if (ResidentClear(tx, resident, d) is null)
                break;
            depth = d;
        }
        return depth;
    }

    /// <summary>
    /// A resident's clear of a depth: fought once, the first time someone asks, and kept with its recording; none
    /// when its team loses every try.
    /// </summary>
    (string Fid, long Time, int Power)? ResidentClear(WorldTransaction tx, SocialPlayer resident, int depth)
    {
        var kept = tx
            .Db.Query(
                "SELECT fid, ftime, cb FROM adventure_clears WHERE depth = $depth AND uid = $uid",
                r => (r.GetString(0), r.GetInt64(1), r.GetInt32(2)),
                ("$depth", depth),
                ("$uid", resident.Uid)
            )
            .FirstOrDefault();
        if (kept.Item1 is not null)
            return kept;
        bool tried =
            tx.Db.Scalar<long?>(
                "SELECT 1 FROM adventure_resident_tries WHERE depth = $depth AND uid = $uid",
                ("$depth", depth),
                ("$uid", resident.Uid)
            )
            is not null;
        if (tried || resident.Defence.Count == 0)
            return null;
        tx.Db.Execute(
            "INSERT INTO adventure_resident_tries (depth, uid) VALUES ($depth, $uid)",
            ("$depth", depth),
            ("$uid", resident.Uid)
        );
        var team = resident.Defence.Select(h => Battles.Enemy(tx, h.CfgId, h.Grade, h.Star)).ToList();
        var enemies = Enemies(tx, depth);
        for (int i = 0; i < kResidentTries; i++)
        {
            var (win, frames) = Battles.Simulate(tx, kFightModule, team, enemies, resident.Uid * 31 + depth * 7 + i);
            if (!win)
                continue;
            var fid = RecordingStore.Record(tx, kFightModule, frames);
            // The residents cleared their depths over the past days, the deeper ones later.
            long time = tx.Clock.UnixSeconds - kDaySeconds * 3 + depth * 3600 + (resident.Uid % 60) * 60;
            tx.Db.Execute(
                "INSERT INTO adventure_clears (depth, uid, fid, ftime, cb) VALUES ($depth, $uid, $fid, $time, $cb)",
                ("$depth", depth),
                ("$uid", resident.Uid),
                ("$fid", fid),
                ("$time", time),
                ("$cb", resident.Power)
            );
            return (fid, time, resident.Power);
        }
        return null;
    }

    sealed record Ranked(int Uid, int Depth, long Reached);

    /// <summary>Everyone of the host who cleared a depth, deepest first, then who got there first.</summary>
    List<Ranked> Ranking(RequestContext ctx)
    {
        var list = new List<Ranked>();
        foreach (var uid in SocialPlayers.BotIds)
            if (SocialPlayers.Find(ctx, uid) is { } resident && ResidentDepth(ctx, resident) is > 0 and var depth)
                list.Add(new Ranked(uid, depth, 0));
        var host = SocialPlayers.RolesOfHost(ctx, ctx.HostId, 0).ToHashSet();
        list.AddRange(
            ctx.Db.Query(
                    "SELECT uid, depth, reached FROM role_adventure WHERE depth > 0",
                    r => new Ranked(r.GetInt32(0), r.GetInt32(1), r.GetInt64(2))
                )
                .Where(r => host.Contains(r.Uid))
        );
        return [.. list.OrderByDescending(r => r.Depth).ThenBy(r => r.Reached).ThenBy(r => r.Uid)];
    }

    void Rank(RequestContext ctx, adventure.req_rank m)
    {
        if (m.start_rank < 1 || m.end_rank < m.start_rank)
            throw new Refusal("adventure_bad_rank", "That is no range of ranks.");
        var ranking = Ranking(ctx);
        var reply = new adventure.rank_list();
        for (int i = m.start_rank - 1; i < ranking.Count && i < m.end_rank; i++)
        {
            if (SocialPlayers.Find(ctx, ranking[i].Uid) is not { } who)
                continue;
            reply.all_rank.Add(
                new adventure.rank_info
                {
                    rank = i + 1,
                    depth = ranking[i].Depth,
                    avatar = who.Avatar,
                    name = who.Name,
                    lv = who.Level,
                }
            );
        }
        int own = ranking.FindIndex(r => r.Uid == ctx.Uid);
        reply.self_rank = own < 0 ? 0 : own + 1;
        ctx.Reply(reply);
    }

    // ---- recordings ----

    /// <summary>The kept clears of a depth, the residents' fought on first asking; the player's own are left out.</summary>
    void Records(RequestContext ctx, adventure.req_video_record m)
    {
        if (m.depth < 1 || m.depth >= Rows(ctx))
            throw new Refusal("adventure_wrong_depth", "That is not a depth of the ladder.");
        foreach (var uid in SocialPlayers.BotIds)
            if (SocialPlayers.Find(ctx, uid) is { } resident)
                ResidentClear(ctx, resident, m.depth);
        var host = SocialPlayers.RolesOfHost(ctx, ctx.HostId, ctx.Uid).ToHashSet();
        var reply = new adventure.res_video_record { depth = m.depth };
        foreach (
            var (uid, fid, time, cb) in ctx.Db.Query(
                "SELECT uid, fid, ftime, cb FROM adventure_clears WHERE depth = $depth ORDER BY uid",
                r => (r.GetInt32(0), r.GetString(1), r.GetInt64(2), r.GetInt32(3)),
                ("$depth", m.depth)
            )
        )
        {
            if (!SocialPlayers.IsBot(uid) && !host.Contains(uid))
                continue;
            if (SocialPlayers.Find(ctx, uid) is not { } who)
                continue;
            reply.records.Add(
                new adventure.res_video_record.record_info
                {
                    uid = uid,
                    name = who.Name,
                    lv = who.Level,
                    avatar = who.Avatar,
                    cb = cb,
                    fid = fid,
                    ftime = (int)Math.Clamp(time, 0, int.MaxValue),
                }
            );
        }
        ctx.Reply(reply);
    }
}
