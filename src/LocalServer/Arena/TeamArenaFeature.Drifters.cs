using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Chat;
using Dustwell.LocalServer.Fight;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Hero;
using Dustwell.LocalServer.Recordings;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Arena;

/// <summary>The team arena's simulated side: the drifters' open teams, their applicants and leaders' answers, and the bots' attacks.</summary>
sealed partial class TeamArenaFeature
{
    /// <summary>The drifters' teams still looking for members, founded once.</summary>
    static void Seed(WorldTransaction tx)
    {
        if (tx.Db.Scalar<long>("SELECT COUNT(*) FROM arena_teams WHERE leader >= $f", ("$f", TeamRegulars.kFirst)) > 0)
            return;
        int next = TeamRegulars.kFirst;
        for (int t = 0; t < kOpenTeams; t++)
        {
            int id = NewTeam(tx, kOpenNames[t], next++, t % 3 * 4000, 1 + t % 4);
            if (t % 2 == 1)
                Join(tx, id, next++);
        }
    }

    /// <summary>
    /// What the arena did meanwhile: a drifter leader takes a player who applied long enough ago, a full team of
    /// drifters with the player in it is submitted, drifters ask to join the team the player leads, and now and then
    /// a bot team attacks the player's submitted team.
    /// </summary>
    void Tick(RequestContext ctx)
    {
        if (ctx.Uid == 0 || Roles.Find(ctx.Db, ctx.Uid) is null)
            return;
        Seed(ctx);
        long now = ctx.Clock.UnixSeconds;
        var mine = TeamOf(ctx, ctx.Uid);
        if (mine is null)
        {
            var due = ctx.Db.Query(
                "SELECT team_id FROM arena_team_applies WHERE uid = $uid AND at <= $t ORDER BY at, team_id",
                r => r.GetInt32(0),
                ("$uid", ctx.Uid),
                ("$t", now - kAcceptDelay)
            );
            foreach (var teamId in due)
            {
                if (FindTeam(ctx, teamId) is not { Submitted: false } team || !TeamRegulars.IsRegular(team.Leader))
                    continue;
                if (Members(ctx, teamId).Count >= kTeamSize)
                    continue;
                Join(ctx, teamId, ctx.Uid);
                ctx.Push(ctx.Uid, MyRank(ctx, ctx.Uid));
                break;
            }
            return;
        }
        if (!mine.Submitted && mine.Leader == ctx.Uid)
            ComeApplicants(ctx, mine, now);
        else if (!mine.Submitted && TeamRegulars.IsRegular(mine.Leader))
            DrifterLeads(ctx, mine);
        else if (mine.Submitted && ArenaState.IsOpen(ctx, kTeam))
            BotAttack(ctx, mine, now);
    }

    /// <summary>
    /// A drifter leading the player's team fills it from the drifters and submits it once it has been full a while.
    /// </summary>
    static void DrifterLeads(RequestContext ctx, Team team)
    {
        var members = Members(ctx, team.Id);
        if (members.Count < kTeamSize)
        {
            if (FreeDrifters(ctx, team.Id).FirstOrDefault() is int drifter and not 0)
                Join(ctx, team.Id, drifter);
            return;
        }
        long full = ctx.Db.Scalar<long>(
            "SELECT MAX(joined) FROM arena_team_members WHERE team_id = $id",
            ("$id", team.Id)
        );
        if (ctx.Clock.UnixSeconds < full + kSubmitDelay)
            return;
        ctx.Db.Execute("UPDATE arena_teams SET submitted = 1 WHERE team_id = $id", ("$id", team.Id));
        ArenaState.Score(ctx, kTeam, team.Id);
        ctx.Push(ctx.Uid, MyRank(ctx, ctx.Uid));
    }

    static List<int> FreeDrifters(WorldTransaction tx, int teamId) =>
        [
            .. TeamRegulars.All.Where(uid =>
                tx.Db.Scalar<long>("SELECT COUNT(*) FROM arena_team_members WHERE uid = $u", ("$u", uid)) == 0
                && tx.Db.Scalar<long>(
                    "SELECT COUNT(*) FROM arena_team_applies WHERE uid = $u AND team_id = $id",
                    ("$u", uid),
                    ("$id", teamId)
                ) == 0
            ),
        ];

    /// <summary>Drifters ask to join the player's team one a while, a few waiting at most; the leader hears of each.</summary>
    static void ComeApplicants(WorldTransaction tx, Team team, long now)
    {
        long due = tx.Db.Scalar<long>("SELECT next_applicant FROM arena_teams WHERE team_id = $id", ("$id", team.Id));
        if (now < due)
            return;
        long waiting = tx.Db.Scalar<long>(
            "SELECT COUNT(*) FROM arena_team_applies WHERE team_id = $id",
            ("$id", team.Id)
        );
        if (waiting >= kMaxApplicants || Members(tx, team.Id).Count >= kTeamSize)
            return;
        var free = FreeDrifters(tx, team.Id);
        if (free.Count == 0)
            return;
        int applicant = free[tx.Random.Next(0, free.Count)];
        tx.Db.Execute(
            "INSERT INTO arena_team_applies (team_id, uid, at) VALUES ($id, $uid, $t)",
            ("$id", team.Id),
            ("$uid", applicant),
            ("$t", now)
        );
        tx.Db.Execute(
            "UPDATE arena_teams SET next_applicant = $n WHERE team_id = $id",
            ("$n", now + kApplicantEvery),
            ("$id", team.Id)
        );
        tx.Push(team.Leader, ReqList(tx, team));
    }

    /// <summary>A bot team of a score near the player's attacks the player's team, so that its records hold defences.</summary>
    void BotAttack(RequestContext ctx, Team team, long now)
    {
        // Every request passes here: only a due attack, or a team never scheduled, sets the next one, so that a
        // player who keeps playing is attacked on time too.
        long due = ctx.Db.Scalar<long>("SELECT next_attack FROM arena_teams WHERE team_id = $id", ("$id", team.Id));
        if (due != 0 && now < due)
            return;
        ctx.Db.Execute(
            "UPDATE arena_teams SET next_attack = $n WHERE team_id = $id",
            ("$n", now + kAttackEvery),
            ("$id", team.Id)
        );
        if (due == 0)
            return;
        int score = ArenaState.Score(ctx, kTeam, team.Id);
        var attacker = ArenaBots
            .Teams.OrderBy(t => Math.Abs(ArenaState.Score(ctx, kTeam, t.TeamId) - score))
            .ThenBy(t => t.TeamId)
            .First();
        Match(ctx, FindTeam(ctx, attacker.TeamId)!, team);
    }

    void LoginPush(RequestContext ctx)
    {
        Seed(ctx);
        if (TeamOf(ctx, ctx.Uid) is { } team && team.Leader == ctx.Uid && !team.Submitted)
            ctx.Reply(ReqList(ctx, team));
    }
}
