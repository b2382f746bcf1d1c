using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Recordings;
using Dustwell.LocalServer.Teams;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Arena;

/// <summary>The base arena: one team against the players of the own host, with revenge on those who attacked.</summary>
sealed partial class ArenaFeature
{
    /// <summary>Opponents a refresh offers: the client shows three and keeps the rest for its own refreshes.</summary>
    public const int kCandidates = 7;

    /// <summary>Seconds of server time between two attacks of simulated players on a role's base defence.</summary>
    public const long kAttackInterval = 3 * 3600;

    /// <summary>Attacks made up for at once after a long absence.</summary>
    const int kAttackCatchUp = 3;

    const string kRevenge = ArenaState.kRevenge;

    const string kAttackSchema = """
        CREATE TABLE IF NOT EXISTS arena_attacks (
            uid INTEGER PRIMARY KEY,
            next INTEGER NOT NULL
        );
        """;

    void RegisterBase(FeatureRegistry registry)
    {
        registry.Handle<arena.req_base_end_time>(
            (ctx, _) => ctx.Reply(new arena.res_base_end_time { end_time = (int)ArenaState.SeasonEnd(ctx, kBase) })
        );
        registry.Handle<arena.req_base_rank>((ctx, m) => ctx.Reply(BaseRank(ctx, m.start_rank, m.end_rank)));
        registry.Handle<arena.req_base_my_rank>(
            (ctx, _) => ctx.Reply(new arena.res_base_my_rank { my_rank_info = BaseEntry(ctx, ctx.Uid) })
        );
        registry.Handle<arena.req_base_refresh_fighter>(BaseRefresh);
        registry.Handle<arena.req_base_fight>(BaseFight);
        registry.Handle<arena.req_base_revenge>(BaseRevenge);
        registry.Handle<arena.req_base_history>(BaseHistory);
        registry.Handle<arena.req_base_other_defence_team>(BaseOtherDefence);
    }

    /// <summary>The roles of the player's host and the simulated players, on the base ladder.</summary>
    static bool OnBaseLadder(WorldTransaction tx, int uid, int hostId) =>
        ArenaBots.IsBot(uid) || Accounts.Roles.Find(tx.Db, uid)?.HostId == hostId;

    static List<(int Uid, int Score)> BaseLadder(RequestContext ctx)
    {
        ArenaState.Advance(ctx);
        ArenaState.Score(ctx, kBase, ctx.Uid);
        int host = Accounts.Roles.Get(ctx.Db, ctx.Uid).HostId;
        return [.. ArenaState.Ladder(ctx, kBase).Where(e => OnBaseLadder(ctx, e.Uid, host))];
    }

    static int BasePower(WorldTransaction tx, ArenaPlayer p) => DefencePower(tx, p, kBase);

    static arena.base_rank_info BaseInfo(WorldTransaction tx, ArenaPlayer p, int score, int rank) =>
        new()
        {
            uid = p.Uid,
            name = p.Name,
            avatar = p.Avatar,
            level = p.Level,
            score = score,
            combat_power = BasePower(tx, p),
            rank = rank,
        };

    static arena.base_rank_info BaseEntry(RequestContext ctx, int uid) => Place(ctx, BaseLadder(ctx), uid, BaseInfo);

    static arena.res_base_rank BaseRank(RequestContext ctx, int start, int end)
    {
        var reply = new arena.res_base_rank();
        reply.rank_list.AddRange(Places(ctx, BaseLadder(ctx), start, end, BaseInfo));
        return reply;
    }

    /// <summary>
    /// The players nearest the player's place who have a defence: some just above, some just below, so that the
    /// best of them is a stretch and the last an easy win.
    /// </summary>
    static List<int> Candidates(WorldTransaction tx, List<(int Uid, int Score)> ladder, int uid, string arena)
    {
        int me = Math.Max(0, ladder.FindIndex(e => e.Uid == uid));
        return
        [
            .. ladder
                .Select((e, i) => (e.Uid, Distance: Math.Abs(i - me) + (i < me ? 0 : 1)))
                .Where(e =>
                    e.Uid != uid
                    && ArenaBots.Find(tx, e.Uid) is { } p
                    && ArenaBots.Defence(p, arena).Any(t => t.Count > 0)
                )
                .OrderBy(e => e.Distance)
                .Take(kCandidates)
                .Select(e => e.Uid),
        ];
    }

    void BaseRefresh(RequestContext ctx, arena.req_base_refresh_fighter _)
    {
        ArenaState.RequireOpen(ctx, kBase);
        var ladder = BaseLadder(ctx);
        var reply = new arena.res_base_refresh_fighter { free_cnt = ArenaState.FreeLeft(ctx, ctx.Uid, kBase) };
        foreach (var uid in Candidates(ctx, ladder, ctx.Uid, kBase))
        {
            var p = Player(ctx, uid);
            reply.fighter_list.Add(
                new arena.base_fighter_info
                {
                    uid = uid,
                    name = p.Name,
                    avatar = p.Avatar,
                    level = p.Level,
                    score = ladder.First(e => e.Uid == uid).Score,
                    combat_power = BasePower(ctx, p),
                }
            );
        }
        ctx.Reply(reply);
    }

    /// <summary>Simulates an attack of the left team on the defender's base team and keeps its recording.</summary>
    (bool AtkWin, string Fid, byte[] Frames) BaseBattle(
        WorldTransaction tx,
        List<Fight.FighterSpec> left,
        List<Fight.FighterSpec> right
    )
    {
        var battle = Battles.Simulate(tx, kBase, left, right);
        var fid = ArenaState.NewFid(tx, kBase);
        RecordingStore.Save(tx, fid, battle.Frames);
        return (battle.LeftWins, fid, battle.Frames);
    }

    /// <summary>The fight of the player's team on another's defence: scores, records of both sides, the result.</summary>
    void Attack(RequestContext ctx, List<int> hids, int target, bool skip, bool revenge)
    {
        CheckTeam(ctx, hids);
        if (target == ctx.Uid)
            throw new Refusal("noPlayerInformation", "There is no such player.");
        if (!OnBaseLadder(ctx, target, Accounts.Roles.Get(ctx.Db, ctx.Uid).HostId))
            throw new Refusal("noPlayerInformation", "There is no such player.");
        var defender = Player(ctx, target);
        var right = DefenceSpecs(ctx, defender, kBase, 0);
        if (right.Count == 0)
            throw new Refusal("friendArenaUnguarded", "That player has no defence team.");
        ArenaState.PayChallenge(ctx, ctx.Uid, revenge ? kRevenge : kBase);
        TeamsFeature.StorePicked(ctx.Db, ctx.Uid, TeamsFeature.kBaseAttack, hids);
        var left = hids.Select(id => Battles.Own(ctx, ctx.Uid, id)).ToList();
        var (win, fid, frames) = BaseBattle(ctx, left, right);
        int stake = ArenaState.Settle(ctx, kBase, win ? ctx.Uid : target, win ? target : ctx.Uid);
        int mine = win ? stake : -stake;
        ArenaState.Record(ctx, kBase, ctx.Uid, target, ctx.Uid, win, mine, [fid]);
        ArenaState.Record(ctx, kBase, target, ctx.Uid, ctx.Uid, win, -mine, [fid]);
        if (revenge)
            ctx.Reply(new arena.res_base_revenge());
        Battles.SendRecorded(ctx, ctx.Uid, frames, !skip);
        ctx.Reply(
            new arena.res_base_fight
            {
                score = ArenaState.Score(ctx, kBase, ctx.Uid),
                diff_score = mine,
                win = win,
            }
        );
    }

    void BaseFight(RequestContext ctx, arena.req_base_fight m)
    {
        ArenaState.RequireOpen(ctx, kBase);
        ArenaState.Advance(ctx);
        Attack(ctx, m.hids, m.uid, m.skip, false);
    }

    /// <summary>
    /// Revenge for a fight lost to that player, the newest not yet avenged: once for each such record, whether the
    /// player's town was beaten or the player's own attack was.
    /// </summary>
    void BaseRevenge(RequestContext ctx, arena.req_base_revenge m)
    {
        ArenaState.RequireOpen(ctx, kBase);
        long? id = ctx.Db.Scalar<long?>(
            """
            SELECT id FROM arena_history WHERE owner = $uid AND arena = $arena AND other = $other AND revenged = 0
              AND ((attacker = $other AND atk_win = 1) OR (attacker = $uid AND atk_win = 0))
            ORDER BY id DESC LIMIT 1
            """,
            ("$uid", ctx.Uid),
            ("$arena", kBase),
            ("$other", m.uid)
        );
        if (id is null)
            throw new Refusal("arenaNoRevenge", "There is nothing to avenge on that player.");
        ctx.Db.Execute("UPDATE arena_history SET revenged = 1 WHERE id = $id", ("$id", id));
        Attack(ctx, m.hids, m.uid, m.skip, true);
    }

    void BaseHistory(RequestContext ctx, arena.req_base_history _)
    {
        ArenaState.Advance(ctx);
        SimulateAttacks(ctx, ctx.Uid);
        var reply = new arena.res_base_history { free_cnt = ArenaState.FreeLeft(ctx, ctx.Uid, kRevenge) };
        foreach (var h in ArenaState.History(ctx, ctx.Uid, kBase))
        {
            var p = Player(ctx, h.Other);
            reply.history_list.Add(
                new arena.base_history_info
                {
                    uid = p.Uid,
                    name = p.Name,
                    avatar = p.Avatar,
                    level = p.Level,
                    diff_score = h.Diff,
                    fid = h.Fids[0],
                    uid_atk = h.Attacker,
                    atk_win = h.AtkWin,
                    time = h.Time,
                    revenged = h.Revenged,
                }
            );
        }
        ctx.Reply(reply);
    }

    void BaseOtherDefence(RequestContext ctx, arena.req_base_other_defence_team m)
    {
        var p = Player(ctx, m.uid);
        var reply = new arena.res_base_other_defence_team
        {
            uid = p.Uid,
            name = p.Name,
            avatar = p.Avatar,
            level = p.Level,
            combat_power = BasePower(ctx, p),
        };
        reply.hero_list.AddRange(ArenaBots.Shown(ArenaBots.Defence(p, kBase)[0]));
        ctx.Reply(reply);
    }

    // ---- simulated attacks ----

    /// <summary>
    /// The simulated players' attacks on the role's base defence since it was last looked at: at first sight one
    /// from a rival about as strong as the defence, who got the better of it, and one from a weaker player, then one
    /// each interval of server time (a few at most).
    /// </summary>
    void SimulateAttacks(WorldTransaction tx, int uid)
    {
        if (ArenaDefence.Ids(tx.Db, uid, kBase, 0).Count == 0 || !ArenaState.IsOpen(tx, kBase))
            return;
        var next = tx.Db.Scalar<long?>("SELECT next FROM arena_attacks WHERE uid = $uid", ("$uid", uid));
        long now = tx.Clock.UnixSeconds;
        if (next is null)
        {
            Attack(tx, uid, Match(tx, uid), kFirstWinTries);
            Attack(tx, uid, ArenaBots.Get(Bots(tx, uid)[^1].Uid));
            next = now + kAttackInterval;
        }
        for (int i = 0; i < kAttackCatchUp && next <= now; i++, next += kAttackInterval)
            Attack(tx, uid);
        if (next <= now)
            next = now + kAttackInterval;
        tx.Db.Execute(
            "INSERT OR REPLACE INTO arena_attacks (uid, next) VALUES ($uid, $next)",
            ("$uid", uid),
            ("$next", next)
        );
    }

    /// <summary>Fights the first-sight rival may take to get the better of the defence.</summary>
    const int kFirstWinTries = 5;

    /// <summary>The simulated players on the base ladder, best first.</summary>
    static List<(int Uid, int Score)> Bots(WorldTransaction tx, int uid)
    {
        ArenaState.Score(tx, kBase, uid);
        return [.. ArenaState.Ladder(tx, kBase).Where(e => ArenaBots.IsBot(e.Uid))];
    }

    /// <summary>
    /// The simulated player whose defence weighs nearest the role's, gear counted, and hardly less (the strongest
    /// when every one weighs less): the rival whose attack on a new defence is a close fight, and whose revenge is
    /// one too.
    /// </summary>
    static ArenaPlayer Match(WorldTransaction tx, int uid)
    {
        int mine = ArenaDefence.RosterPower(tx, uid, kBase, 0);
        var weighed = ArenaBots.All.Select(b => (Bot: b, Power: BasePower(tx, b))).ToList();
        var level = weighed.Where(b => b.Power >= mine * kMatchShare).ToList();
        return level.Count > 0 ? level.MinBy(b => b.Power - mine).Bot : weighed.MaxBy(b => b.Power).Bot;
    }

    /// <summary>The least share of the defence's power that the first-sight rival's defence weighs.</summary>
    const double kMatchShare = 0.95;

    /// <summary>A simulated player drawn from the ladder attacks the role's base defence.</summary>
    string? Attack(WorldTransaction tx, int uid)
    {
        var ladder = Bots(tx, uid);
        return Attack(tx, uid, ArenaBots.Get(ladder[tx.Random.Next(0, ladder.Count)].Uid));
    }

    /// <summary>
    /// A simulated player attacks the role's base defence; a rival given more tries fights again until it wins or
    /// runs out of them, and only the fight kept is recorded. Says who and how it went, or none without a defence.
    /// </summary>
    string? Attack(WorldTransaction tx, int uid, ArenaPlayer bot, int tries = 1)
    {
        var defence = ArenaDefence.Ids(tx.Db, uid, kBase, 0);
        if (defence.Count == 0)
            return null;
        ArenaState.Score(tx, kBase, uid);
        var left = ArenaBots.Defence(bot, kBase)[0].Select(h => Battles.Enemy(tx, h.CfgId, h.Grade, h.Star)).ToList();
        var right = defence.Select(id => Battles.Own(tx, uid, id)).ToList();
        var battle = Battles.Simulate(tx, kBase, left, right);
        for (int i = 1; i < tries && !battle.LeftWins; i++)
            battle = Battles.Simulate(tx, kBase, left, right);
        bool win = battle.LeftWins;
        var fid = ArenaState.NewFid(tx, kBase);
        RecordingStore.Save(tx, fid, battle.Frames);
        int stake = ArenaState.Settle(tx, kBase, win ? bot.Uid : uid, win ? uid : bot.Uid);
        ArenaState.Record(tx, kBase, uid, bot.Uid, bot.Uid, win, win ? -stake : stake, [fid]);
        return $"{bot.Name} attacked and {(win ? "won" : "lost")}";
    }
}
