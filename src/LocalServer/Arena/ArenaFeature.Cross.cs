/*
 * Answers the cross-server arena's requests: setting defence teams, reading the ladder, offering
 * rivals, fighting and looking back at past fights. RegisterCross binds the request types to their
 * handlers, which keep their results in the stores: seasons, scores and records through
 * ArenaState, defence teams through ArenaDefence, recordings through RecordingStore. Ladder reads
 * go through CrossLadder, and CrossInfo turns a ladder entry into a rank message. CrossFight pays,
 * simulates, settles and records; CrossHistory later unpacks the games it serialized. Teams are
 * numbered 0 to 2 in storage, while the messages count them from hids1 to hids3.
 */
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Recordings;
using Dustwell.LocalServer.Teams;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Arena;

/// <summary>The cross-server arena: three teams against players of every host, best of three games.</summary>
sealed partial class ArenaFeature
{
    /// <summary>The kept attack teams, by name in the picked teams.</summary>
    static string CrossAttackName(int team) =>
        "pvp_cross_attack" + team.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The fight id of a game that was not fought, the match being decided in two.</summary>
    public const string kNoGame = "0";

    void RegisterCross(FeatureRegistry registry)
    {
        registry.Handle<arena.req_cross_defence_team_set>(CrossDefenceSet);
        registry.Handle<arena.req_cross_rank>((ctx, m) => ctx.Reply(CrossRank(ctx, m.start_rank, m.end_rank)));
        registry.Handle<arena.req_cross_my_rank>(
            (ctx, _) => ctx.Reply(new arena.res_cross_my_rank { my_rank_info = CrossEntry(ctx, ctx.Uid) })
        );
        registry.Handle<arena.req_cross_refresh_fighter>(CrossRefresh);
        registry.Handle<arena.req_cross_atk_team>((ctx, _) => ctx.Reply(CrossAttackTeams(ctx)));
        registry.Handle<arena.req_cross_fight>(CrossFight);
        registry.Handle<arena.req_cross_history>(CrossHistory);
        registry.Handle<arena.req_cross_other_defence_team>(CrossOtherDefence);
    }

    /// <summary>Three teams, each one to five of the player's heroes, no hero in two of them.</summary>
    static void CheckTeams(RequestContext ctx, List<int>[] teams)
    {
        foreach (var team in teams)
            CheckTeam(ctx, team);
        // CheckTeam has already refused a hero named twice within one team, so a repeat in the
        // joined list means two teams share a hero. Teams [1, 2], [2, 3] and [4] give five ids but
        // four distinct ones, and are refused.
        var all = teams.SelectMany(t => t).ToList();
        if (all.Distinct().Count() != all.Count)
            throw new Refusal("arenaHeroTwice", "A hero stands in one team only.");
    }

    void CrossDefenceSet(RequestContext ctx, arena.req_cross_defence_team_set m)
    {
        ArenaState.RequireOpen(ctx, kCross);
        List<int>[] teams = [m.hids1, m.hids2, m.hids3];
        CheckTeams(ctx, teams);
        // Nothing is stored until all three teams have passed, so a refusal leaves no half-changed
        // defence behind. The index t is the team number that CrossDefence and ArenaBots.Find read
        // back.
        for (int t = 0; t < 3; t++)
            ArenaDefence.Store(ctx, ctx.Uid, kCross, t, teams[t]);
        ctx.Reply(new arena.res_cross_defence_team_set());
        // The teams are read back from storage rather than echoed from the request, in the same
        // message SendTeams sends at login.
        ctx.Reply(CrossDefence(ctx));
    }

    /// <summary>
    /// Reads the teams under the names CrossFight stores them by, so the client is offered the
    /// line-up of its latest paid challenge.
    /// </summary>
    static arena.res_cross_atk_team CrossAttackTeams(RequestContext ctx) =>
        new()
        {
            hids1 = TeamsFeature.Picked(ctx.Db, ctx.Uid, CrossAttackName(0)),
            hids2 = TeamsFeature.Picked(ctx.Db, ctx.Uid, CrossAttackName(1)),
            hids3 = TeamsFeature.Picked(ctx.Db, ctx.Uid, CrossAttackName(2)),
        };

    static List<(int Uid, int Score)> CrossLadder(RequestContext ctx)
    {
        // Seasons are advanced before the ladder is read, so a season that is due to end does so
        // first. The score returned by the next call is dropped; that call must stay ahead of
        // Ladder so that anything it does to the player's entry shows in the list.
        ArenaState.Advance(ctx);
        ArenaState.Score(ctx, kCross, ctx.Uid);
        return ArenaState.Ladder(ctx, kCross);
    }

    /// <summary>
    /// One sum over the three defence teams together. A player without defence heroes comes to 0,
    /// as does everyone when the Hero table is absent.
    /// </summary>
    static int CrossPower(WorldTransaction tx, ArenaPlayer p) => DefencePower(tx, p, kCross);

    /// <summary>
    /// The parameters match the entry delegate of Places and Place, which call this with the
    /// ladder's score and a rank counted from 1, or with 0 for both when the player is not on the
    /// ladder.
    /// </summary>
    static arena.cross_rank_info CrossInfo(WorldTransaction tx, ArenaPlayer p, int score, int rank) =>
        new()
        {
            uid = p.Uid,
            hostid = p.HostId,
            name = p.Name,
            avatar = p.Avatar,
            level = p.Level,
            score = score,
            combat_power = CrossPower(tx, p),
            rank = rank,
        };

    static arena.cross_rank_info CrossEntry(RequestContext ctx, int uid) =>
        Place(ctx, CrossLadder(ctx), uid, CrossInfo);

    static arena.res_cross_rank CrossRank(RequestContext ctx, int start, int end)
    {
        var reply = new arena.res_cross_rank();
        // Places clamps the range to the ladder: on a ladder of 61, asking for 50 to 100 yields
        // the 12 entries from 50 to 61. A start beyond the end yields an empty list.
        reply.rank_list.AddRange(Places(ctx, CrossLadder(ctx), start, end, CrossInfo));
        return reply;
    }

    void CrossRefresh(RequestContext ctx, arena.req_cross_refresh_fighter _)
    {
        ArenaState.RequireOpen(ctx, kCross);
        var ladder = CrossLadder(ctx);
        var reply = new arena.res_cross_refresh_fighter { free_cnt = ArenaState.FreeLeft(ctx, ctx.Uid, kCross) };
        // Rivals of the player's weight rather than of the player's place: a newcomer's three teams are far lighter
        // than those of the players around a fresh score.
        var rivals = ladder
            .Where(e => e.Uid != ctx.Uid)
            .Select(e => Player(ctx, e.Uid))
            .Where(p => ArenaBots.Defence(p, kCross).All(t => t.Count > 0));
        foreach (
            var p in ArenaState
                .NearInPower(rivals, p => CrossPower(ctx, p), CrossPower(ctx, Player(ctx, ctx.Uid)))
                .Take(kCandidates)
        )
        {
            int uid = p.Uid;
            reply.fighter_list.Add(
                new arena.cross_fighter_info
                {
                    uid = uid,
                    hostid = p.HostId,
                    name = p.Name,
                    avatar = p.Avatar,
                    level = p.Level,
                    score = ladder.First(e => e.Uid == uid).Score,
                    combat_power = CrossPower(ctx, p),
                }
            );
        }
        ctx.Reply(reply);
    }

    /// <summary>
    /// Builds the same hero card as ArenaBots.Shown, but from the fighters that took part, so a
    /// record keeps star and grade as they stood at the fight.
    /// </summary>
    static List<arena.other_defence> Shown(IEnumerable<Fight.FighterSpec> team) =>
        [
            .. team.Select(f => new arena.other_defence
            {
                cid = f.CfgId,
                star = f.Star,
                grade = f.Grade,
            }),
        ];

    /// <summary>
    /// The best of three: team n against the opponent's team n until one side has two wins. Played, the result and
    /// the games' fight ids go out and the client asks for each game's recording; skipped, only the result.
    /// </summary>
    void CrossFight(RequestContext ctx, arena.req_cross_fight m)
    {
        ArenaState.RequireOpen(ctx, kCross);
        ArenaState.Advance(ctx);
        List<int>[] teams = [m.hids1, m.hids2, m.hids3];
        CheckTeams(ctx, teams);
        if (m.uid == ctx.Uid)
            throw new Refusal("noPlayerInformation", "There is no such player.");
        // The opponent is named with the host it plays on: a host that is not served, or one the player is not on,
        // names nobody.
        var defender = Player(ctx, m.uid);
        if (defender.HostId != m.hostid)
            throw new Refusal("noPlayerInformation", "There is no such player.");
        // All three defence teams are built before payment, so an unguarded opponent costs the
        // challenger nothing, and the games below reuse these lists.
        var theirs = Enumerable.Range(0, 3).Select(t => DefenceSpecs(ctx, defender, kCross, t)).ToList();
        if (theirs.Any(t => t.Count == 0))
            throw new Refusal("friendArenaUnguarded", "That player has no defence team.");
        ArenaState.PayChallenge(ctx, ctx.Uid, kCross);
        // Kept before the games are played, so the teams are remembered whether the match is won
        // or lost.
        for (int t = 0; t < 3; t++)
            TeamsFeature.StorePicked(ctx.Db, ctx.Uid, CrossAttackName(t), teams[t]);
        var record = new arena.cross_history_info();
        string[] fids = [kNoGame, kNoGame, kNoGame];
        int wins = 0,
            losses = 0;
        byte[] last = [];
        // Each game adds one win or one loss, so three games at most bring one side to two. After
        // win, win the third game is not fought: its fight id stays kNoGame and the record holds
        // two entries. Win, loss, win fights all three.
        for (int g = 0; g < 3 && wins < 2 && losses < 2; g++)
        {
            var mine = teams[g].Select(id => Battles.Own(ctx, ctx.Uid, id)).ToList();
            var battle = Battles.Simulate(ctx, kCross, mine, theirs[g]);
            // Every game fought gets its own fight id with its frames saved under it, which is how
            // FightRecord finds them when the client asks.
            fids[g] = ArenaState.NewFid(ctx, kCross);
            RecordingStore.Save(ctx, fids[g], battle.Frames);
            last = battle.Frames;
            if (battle.LeftWins)
                wins++;
            else
                losses++;
            record.heros_list.Add(new arena.heros { hero_list1 = Shown(mine), hero_list2 = Shown(theirs[g]) });
            record.wins.Add(battle.LeftWins);
        }
        bool win = wins >= 2;
        // Settle takes the winner first and the loser second and returns the score at stake. The
        // sign is then the challenger's: a stake of 12 gives diff 12 on a win and -12 on a loss.
        int stake = ArenaState.Settle(ctx, kCross, win ? ctx.Uid : m.uid, win ? m.uid : ctx.Uid);
        int diff = win ? stake : -stake;
        using var games = new MemoryStream();
        ProtoBuf.Serializer.Serialize(games, record);
        // Both players get a record of the same match. Owner, opponent and the sign of the
        // difference are swapped, while the attacker, the attack's outcome, the fight ids and the
        // serialized games stay the same in both.
        ArenaState.Record(ctx, kCross, ctx.Uid, m.uid, ctx.Uid, win, diff, fids, games.ToArray());
        ArenaState.Record(ctx, kCross, m.uid, ctx.Uid, ctx.Uid, win, -diff, fids, games.ToArray());
        ctx.Reply(
            new arena.res_cross_fight
            {
                score = ArenaState.Score(ctx, kCross, ctx.Uid),
                diff_score = diff,
                win = win,
            }
        );
        // A skipped match sends the frames of the last game fought, the one that decided it, with
        // false where FightRecord passes true for a replay.
        if (m.skip)
            Battles.SendRecorded(ctx, ctx.Uid, last, false);
        else
            ctx.Reply(
                new arena.res_cross_fight_step
                {
                    fid1 = fids[0],
                    fid2 = fids[1],
                    fid3 = fids[2],
                }
            );
    }

    void CrossHistory(RequestContext ctx, arena.req_cross_history _)
    {
        ArenaState.Advance(ctx);
        var reply = new arena.res_cross_history();
        foreach (var h in ArenaState.History(ctx, ctx.Uid, kCross))
        {
            var p = Player(ctx, h.Other);
            // The blob holds only the heroes and outcomes of the games, as CrossFight wrote them;
            // a record without one shows empty lists. What differs between the two players comes
            // from the record row instead, and the opponent's name, avatar and level are looked up
            // afresh.
            var games = h.Games is { } blob
                ? ProtoBuf.Serializer.Deserialize<arena.cross_history_info>(new MemoryStream(blob))
                : new arena.cross_history_info();
            var info = new arena.cross_history_info
            {
                uid = p.Uid,
                name = p.Name,
                avatar = p.Avatar,
                level = p.Level,
                diff_score = h.Diff,
                fid1 = h.Fids.ElementAtOrDefault(0) ?? kNoGame,
                fid2 = h.Fids.ElementAtOrDefault(1) ?? kNoGame,
                fid3 = h.Fids.ElementAtOrDefault(2) ?? kNoGame,
                uid_atk = h.Attacker,
                atk_win = h.AtkWin,
                time = h.Time,
            };
            info.heros_list.AddRange(games.heros_list);
            info.wins.AddRange(games.wins);
            reply.history_list.Add(info);
        }
        ctx.Reply(reply);
    }

    void CrossOtherDefence(RequestContext ctx, arena.req_cross_other_defence_team m)
    {
        // An unknown uid is refused here. Defence then picks the cross teams: a simulated player's
        // whole list, or entries 1 to 3 of a role's, whose entry 0 is the base team.
        var p = Player(ctx, m.uid);
        var teams = ArenaBots.Defence(p, kCross);
        var reply = new arena.res_cross_other_defence_team
        {
            uid = p.Uid,
            hostid = p.HostId,
            name = p.Name,
            avatar = p.Avatar,
            level = p.Level,
            combat_power = CrossPower(ctx, p),
        };
        reply.hero_list1.AddRange(ArenaBots.Shown(teams[0]));
        reply.hero_list2.AddRange(ArenaBots.Shown(teams.ElementAtOrDefault(1) ?? []));
        ctx.Reply(reply);
    }
}
