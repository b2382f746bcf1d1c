/*
 * Offers a submitted team its opponents, plays the matches and reads the records back. A fight
 * request passes the season, membership, leader and free-fight checks, then Match simulates and
 * saves the games, settles the ladder and writes both sides' records; only after that are the
 * fights charged and the reply sent. Scores, counters and records live in ArenaState under the
 * team id, where the other arenas use a role's uid. The scheduled bot attacks call Match too, so
 * charging and the season check stay with the callers.
 */
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Chat;
using Dustwell.LocalServer.Fight;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Hero;
using Dustwell.LocalServer.Recordings;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Arena;

/// <summary>The team arena's matches: the opponents offered, best-of-three fights member against member, and the records.</summary>
sealed partial class TeamArenaFeature
{
    /// <summary>
    /// How many free fights one match uses up. A missing table, row or column gives 1, and a cell
    /// of 0 or less is raised to 1, so no match is free of charge.
    /// </summary>
    static int FightCost(WorldTransaction tx) =>
        tx.Tables.Find(ArenaState.kOtherTable)?.Row("1") is { } row && row.Has("pvpTeamConsumeCnt")
            ? Math.Max(1, row.Int("pvpTeamConsumeCnt"))
            : 1;

    /// <summary>
    /// Returns the caller's team or throws, so callers need no null check. It does not look at the
    /// members' defences; Match does that through Fieldable.
    /// </summary>
    static Team Fielded(RequestContext ctx)
    {
        ArenaState.RequireOpen(ctx, kTeam);
        var team = TeamOf(ctx, ctx.Uid) ?? throw new Refusal("arena_team_none", "You are not in a team.");
        if (!team.Submitted)
            throw new Refusal("arena_team_not_submitted", "Submit the team before looking for opponents.");
        return team;
    }

    /// <summary>
    /// Match indexes both teams by game number, so the count must be exact and no member may come
    /// without heroes.
    /// </summary>
    static bool Fieldable(IReadOnlyList<ArenaPlayer> players) =>
        players.Count == kTeamSize && players.All(p => Defence(p).Count > 0);

    void RefreshFighter(RequestContext ctx, arena.req_team_refresh_fighter _)
    {
        var team = Fielded(ctx);
        // Called for its side effect: a team not on the ladder yet joins it at the starting score.
        ArenaState.Score(ctx, kTeam, team.Id);
        // The eight teams nearest the team's own weight, none much stronger while there are others; a team that
        // cannot field its members gives its place to the next.
        int mine = Players(ctx, team.Id).Sum(p => Power(ctx, p));
        // With a power of 1000, rivals of 950, 500 and 1150 come in that order: 1150 is nearer
        // than 500 but above the 1.1 limit, so it goes last.
        var near = ArenaState.NearInPower(
            ArenaState.Ladder(ctx, kTeam).Where(e => e.Uid != team.Id),
            e => Players(ctx, e.Uid).Sum(p => Power(ctx, p)),
            mine
        );
        var reply = new arena.res_team_refresh_fighter
        {
            free_cnt = ArenaState.FreeLeft(ctx, team.Id, ArenaState.kTeamFights),
        };
        foreach (var (id, teamScore) in near)
        {
            if (reply.fighter_list.Count == kOffered)
                break;
            // A ladder row can outlive its team; such a row is passed over without using up a
            // place.
            if (FindTeam(ctx, id) is not { } other)
                continue;
            var players = Players(ctx, id);
            if (!Fieldable(players))
                continue;
            var row = new arena.team_fighter_info
            {
                team_id = id,
                name = other.Name,
                score = teamScore,
                combat_power = players.Sum(p => Power(ctx, p)),
                hostid = other.HostId,
            };
            row.member_list.AddRange(players.Select(Member));
            reply.fighter_list.Add(row);
        }
        ctx.Reply(reply);
    }

    void Fight(RequestContext ctx, arena.req_team_fight m)
    {
        var team = Fielded(ctx);
        if (team.Leader != ctx.Uid)
            throw new Refusal("leaderFindEnemy", "Only the team leader can look for opponents.");
        if (ArenaState.FreeLeft(ctx, team.Id, ArenaState.kTeamFights) < FightCost(ctx))
            throw new Refusal("ticketNoEnough", "No fights are left.");
        var enemy = FindTeam(ctx, m.team_id);
        // The host id must match as well as the team id, and a team can fight neither itself nor
        // one that is not submitted.
        if (enemy is not { Submitted: true } || enemy.Id == team.Id || enemy.HostId != m.hostid)
            throw new Refusal("noPlayerInformation", "That team is no more.");
        // Match returns null before it writes anything, and the charge comes later, so this
        // refusal costs no fight.
        var match =
            Match(ctx, team, enemy)
            ?? throw new Refusal("arena_team_no_defence", "Every member of both teams needs a defence team.");
        // PayChallenge counts one fight per call and turns to tickets once none are free; the
        // check above guarantees that each pass still finds a free one.
        for (int i = 0; i < FightCost(ctx); i++)
            ArenaState.PayChallenge(ctx, team.Id, ArenaState.kTeamFights);
        ctx.Reply(
            new arena.res_team_fight
            {
                score = ArenaState.Score(ctx, kTeam, team.Id),
                my_diff_score = match.Diff,
                other_diff_score = -match.Diff,
                my_win_cnt = match.Wins,
                other_win_cnt = match.Losses,
                win = match.Wins > match.Losses,
            }
        );
        // Skipping sends the frames of the last game played only; otherwise the client gets the
        // ids of all the games, with kNoGame for one not played.
        if (m.skip)
            Battles.SendRecorded(ctx, ctx.Uid, match.LastFrames, false);
        else
            ctx.Reply(
                new arena.res_team_fight_step
                {
                    fid1 = match.Fids[0],
                    fid2 = match.Fids[1],
                    fid3 = match.Fids[2],
                }
            );
    }

    /// <summary>
    /// Wins, Losses and Diff are seen from the attacker's side, so Diff is negative when the
    /// attacker lost.
    /// </summary>
    sealed record MatchResult(int Wins, int Losses, int Diff, string[] Fids, byte[] LastFrames);

    /// <summary>
    /// Member n against member n until a team has two games; every game is recorded, the attacker on the left. The
    /// winning team takes the stake from the other; both teams keep the record. None when a side cannot field three.
    /// </summary>
    MatchResult? Match(RequestContext ctx, Team attacker, Team defender)
    {
        var ours = Players(ctx, attacker.Id);
        var theirs = Players(ctx, defender.Id);
        if (!Fieldable(ours) || !Fieldable(theirs))
            return null;
        var battles = Battles;
        string[] fids = [kNoGame, kNoGame, kNoGame];
        var record = new arena.team_history_info();
        int wins = 0,
            losses = 0;
        byte[] last = [];
        // Two wins in a row end the match after two games, leaving the third id at kNoGame; 1-1
        // goes on to the third, so there is no draw.
        for (int g = 0; g < kTeamSize && wins < 2 && losses < 2; g++)
        {
            var left = Specs(ctx, battles, ours[g]);
            var right = Specs(ctx, battles, theirs[g]);
            var battle = battles.Simulate(ctx, kTeam, left, right);
            // NewFid numbers from the highest row of the recordings, so taking several ids before
            // saving would give equal ones within a second.
            fids[g] = ArenaState.NewFid(ctx, kTeam);
            RecordingStore.Save(ctx, fids[g], battle.Frames);
            last = battle.Frames;
            if (battle.LeftWins)
                wins++;
            else
                losses++;
            record.heros_list.Add(
                new arena.heros
                {
                    hero_list1 = ArenaBots.Shown(Defence(ours[g])),
                    hero_list2 = ArenaBots.Shown(Defence(theirs[g])),
                }
            );
            record.wins.Add(battle.LeftWins);
        }
        bool win = wins > losses;
        // A winner at 1000 beating a loser at 1100 takes 16 + 100 / 25 = 20 points, but a loser
        // holding only 10 gives 10.
        int stake = ArenaState.Settle(ctx, kTeam, win ? attacker.Id : defender.Id, win ? defender.Id : attacker.Id);
        int diff = win ? stake : -stake;
        record.member_list1.AddRange(ours.Select(Member));
        record.member_list2.AddRange(theirs.Select(Member));
        using var games = new MemoryStream();
        ProtoBuf.Serializer.Serialize(games, record);
        ArenaState.Record(ctx, kTeam, attacker.Id, defender.Id, attacker.Id, win, diff, fids, games.ToArray());
        // Attacker and win stay as in the first record and only the difference changes sign, so a
        // true win here means the defender lost.
        ArenaState.Record(ctx, kTeam, defender.Id, attacker.Id, attacker.Id, win, -diff, fids, games.ToArray());
        return new MatchResult(wins, losses, diff, fids, last);
    }

    static List<FighterSpec> Specs(RequestContext ctx, IBattles battles, ArenaPlayer p)
    {
        // Simulated members fight from config id, grade and star alone; a player's heroes are
        // loaded by instance id from stored team 0.
        if (ArenaBots.IsBot(p.Uid) || TeamRegulars.IsRegular(p.Uid))
            return [.. Defence(p).Select(h => battles.Enemy(ctx, h.CfgId, h.Grade, h.Star))];
        return [.. ArenaDefence.Ids(ctx.Db, p.Uid, kTeam, 0).Select(id => battles.Own(ctx, p.Uid, id))];
    }

    void History(RequestContext ctx, arena.req_team_history _)
    {
        var reply = new arena.res_team_history();
        if (TeamOf(ctx, ctx.Uid) is not { } team)
        {
            ctx.Reply(reply);
            return;
        }
        foreach (var h in ArenaState.History(ctx, team.Id, kTeam))
        {
            // A record without a stored blob still gets its row, with empty line-ups.
            var games = h.Games is { } blob
                ? ProtoBuf.Serializer.Deserialize<arena.team_history_info>(new MemoryStream(blob))
                : new arena.team_history_info();
            var other = FindTeam(ctx, h.Other);
            // Name and power are the opponent's present ones, blank and 0 once the team is gone,
            // while the line-ups copied below are those of the fight.
            var info = new arena.team_history_info
            {
                team_id = h.Other,
                name = other?.Name ?? "",
                combat_power = other is null ? 0 : Players(ctx, other.Id).Sum(p => Power(ctx, p)),
                time = h.Time,
                diff_score = h.Diff,
                fid1 = h.Fids.ElementAtOrDefault(0) ?? kNoGame,
                fid2 = h.Fids.ElementAtOrDefault(1) ?? kNoGame,
                fid3 = h.Fids.ElementAtOrDefault(2) ?? kNoGame,
                team_id_atk = h.Attacker,
                atk_win = h.AtkWin,
            };
            info.member_list1.AddRange(games.member_list1);
            info.member_list2.AddRange(games.member_list2);
            info.heros_list.AddRange(games.heros_list);
            info.wins.AddRange(games.wins);
            reply.history_list.Add(info);
        }
        ctx.Reply(reply);
    }

    /// <summary>
    /// Names all members but shows the heroes of the first two only, and works outside the season
    /// or without a team of one's own.
    /// </summary>
    static void OtherDefence(RequestContext ctx, arena.req_team_other_defence_team m)
    {
        var team = FindTeam(ctx, m.team_id) ?? throw new Refusal("noTeamInformation", "That team is no more.");
        var players = Players(ctx, team.Id);
        var reply = new arena.res_team_other_defence_team();
        reply.name_list.AddRange(players.Select(p => p.Name));
        if (players.Count > 0)
            reply.hero_list1.AddRange(ArenaBots.Shown(Defence(players[0])));
        if (players.Count > 1)
            reply.hero_list2.AddRange(ArenaBots.Shown(Defence(players[1])));
        ctx.Reply(reply);
    }
}
