/*
 * Serves the membership requests of the team arena by reading and writing three shared tables:
 * arena_teams, arena_team_members and arena_team_applies. A handler resolves the team first,
 * through TeamOf for a member, Led for a leader or FindTeam for an id the client sent, then checks
 * its rules and throws a Refusal before it replies. A team usually goes from Create or ReqJoin and
 * Agree to Submit, which needs a full team and puts it among the ranked ones. ArenaState keeps
 * scores under the team id, so a ladder entry's Uid is a team here and not a player.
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

/// <summary>The team arena's membership: the ladder, finding and founding a team, and leading one.</summary>
sealed partial class TeamArenaFeature
{
    /// <summary>
    /// Builds the caller's own team card. A player without a team gets the reply with nothing
    /// filled in, not a refusal, so the client can ask at any time.
    /// </summary>
    static arena.res_team_my_rank MyRank(WorldTransaction tx, int uid)
    {
        var reply = new arena.res_team_my_rank();
        if (TeamOf(tx, uid) is not { } team)
            return reply;
        var players = Players(tx, team.Id);
        reply.team_id = team.Id;
        reply.member_list.AddRange(players.Select(p => Info(tx, p)));
        reply.name = team.Name;
        // ArenaState is asked only about submitted teams. An open team shows the start score and,
        // below, rank 0, which no ladder place uses since ranks count from 1.
        reply.score = team.Submitted ? ArenaState.Score(tx, kTeam, team.Id) : ArenaState.kStartScore;
        // Summed from the member cards just built, so the total agrees with the powers shown and
        // no defence is worked out twice.
        reply.combat_power = reply.member_list.Sum(m => m.combat_power);
        reply.rank = team.Submitted ? ArenaState.Rank(tx, kTeam, team.Id) : 0;
        reply.leader = team.Leader;
        reply.is_submit = team.Submitted;
        return reply;
    }

    static void Rank(RequestContext ctx, arena.req_team_rank m)
    {
        var reply = new arena.res_team_rank();
        var ladder = ArenaState.Ladder(ctx, kTeam);
        // Ranks are 1-based and inclusive, and a reply spans at most 100 of them. Asking for 0 to
        // 500 on a ladder of 130 gives start 1 and end min(130, min(500, 100)) = 100. A start past
        // the end of the ladder leaves the loop without a pass and the list empty.
        int start = Math.Max(1, m.start_rank);
        int end = Math.Min(ladder.Count, Math.Min(m.end_rank, start + 99));
        for (int rank = start; rank <= end; rank++)
        {
            // A ladder entry whose team cannot be found is left out, but the later rows keep their
            // true rank, so the numbers may have a gap.
            if (FindTeam(ctx, ladder[rank - 1].Uid) is not { } team)
                continue;
            var players = Players(ctx, team.Id);
            var row = new arena.team_rank_info
            {
                team_id = team.Id,
                name = team.Name,
                score = ladder[rank - 1].Score,
                combat_power = players.Sum(p => Power(ctx, p)),
                rank = rank,
                hostid = team.HostId,
            };
            row.member_list.AddRange(players.Select(Member));
            reply.rank_list.Add(row);
        }
        ctx.Reply(reply);
    }

    // ---- finding and founding a team ----

    static void RefreshTeam(RequestContext ctx, arena.req_team_refresh_team m)
    {
        Seed(ctx);
        var reply = new arena.res_team_refresh_team();
        // 0 stands for no team. It matches no row below, as NewTeam gives out ids from kFirstTeam
        // upwards.
        int own = TeamOf(ctx, ctx.Uid)?.Id ?? 0;
        var open = ctx.Db.Query(
            "SELECT team_id FROM arena_teams WHERE submitted = 0 ORDER BY team_id",
            r => r.GetInt32(0)
        );
        foreach (var id in open)
        {
            var team = FindTeam(ctx, id)!;
            var players = Players(ctx, id);
            if (id == own || players.Count >= kTeamSize)
                continue;
            // An empty search text lets every open team through; otherwise any part of the name
            // matches, whatever its case.
            if (m.name.Length > 0 && !team.Name.Contains(m.name, StringComparison.OrdinalIgnoreCase))
                continue;
            var row = new arena.team_info
            {
                team_id = id,
                name = team.Name,
                combat_power = players.Sum(p => Power(ctx, p)),
                need_power = team.NeedPower,
                is_req = Applied(ctx, id, ctx.Uid),
            };
            row.member_list.AddRange(players.Select(Member));
            reply.team_list.Add(row);
        }
        ctx.Reply(reply);
    }

    /// <summary>
    /// The table's primary key is the pair of team and player, so the count is 0 or 1.
    /// </summary>
    static bool Applied(WorldTransaction tx, int teamId, int uid) =>
        tx.Db.Scalar<long>(
            "SELECT COUNT(*) FROM arena_team_applies WHERE team_id = $id AND uid = $uid",
            ("$id", teamId),
            ("$uid", uid)
        ) > 0;

    /// <summary>
    /// Leaves an application for the leader to settle with Agree or Refuse; nobody becomes a member
    /// here. A player may wait at several teams at once, and Join clears all those applications
    /// when one of them takes the player.
    /// </summary>
    static void ReqJoin(RequestContext ctx, arena.req_team_req_join m)
    {
        if (TeamOf(ctx, ctx.Uid) is not null)
            throw new Refusal("arena_team_in_team", "You are in a team already.");
        var team = FindTeam(ctx, m.team_id) ?? throw new Refusal("arena_team_gone", "That team is no more.");
        // FindTeam reports a bot team as submitted, so applying to one ends here too.
        if (team.Submitted || Members(ctx, team.Id).Count >= kTeamSize)
            throw new Refusal("memberFull", "The team is already full.");
        if (Power(ctx, Player(ctx, ctx.Uid)!) < team.NeedPower)
            throw new Refusal("noEnoughPower", "Your defence team is not strong enough for this team.");
        // Applying again keeps the first row and its time, so the player does not lose their place
        // in ReqList, which sorts by that time.
        ctx.Db.Execute(
            "INSERT OR IGNORE INTO arena_team_applies (team_id, uid, at) VALUES ($id, $uid, $t)",
            ("$id", team.Id),
            ("$uid", ctx.Uid),
            ("$t", ctx.Clock.UnixSeconds)
        );
        ctx.Reply(new arena.res_team_req_join());
    }

    static void Create(RequestContext ctx, arena.req_team_create m)
    {
        // Both bounds are allowed: names of 3 to 15 characters pass.
        if (m.name.Length < kNameMin)
            throw new Refusal("teamNameTooShort", "The team name is too short.");
        if (m.name.Length > kNameMax)
            throw new Refusal("teamNameTooLong", "The team name is too long.");
        if (m.need_power < 0)
            throw new Refusal("arena_team_bad_power", "The power asked cannot be below 0.");
        if (TeamOf(ctx, ctx.Uid) is not null)
            throw new Refusal("arena_team_in_team", "You are in a team already.");
        if (NameTaken(ctx, m.name))
            throw new Refusal("teamNameTaken", "A team of that name exists.");
        // NewTeam also makes the caller the first member, at slot 0, through Join, which drops the
        // applications the caller had at other teams.
        int id = NewTeam(ctx, m.name, ctx.Uid, m.need_power, Roles.Get(ctx.Db, ctx.Uid).HostId);
        ctx.Reply(new arena.res_team_create());
        // The first two applicants are at the door at once.
        var team = FindTeam(ctx, id)!;
        ComeApplicants(ctx, team, ctx.Clock.UnixSeconds);
        // Puts the column back to the value a new row starts with, so the second call below finds
        // the same due time as the first did.
        ctx.Db.Execute("UPDATE arena_teams SET next_applicant = 0 WHERE team_id = $id", ("$id", id));
        ComeApplicants(ctx, team, ctx.Clock.UnixSeconds);
    }

    /// <summary>Whether a bot's team or a team founded here already goes by the name, spaces and case aside.</summary>
    static bool NameTaken(WorldTransaction tx, string name)
    {
        // Names are compared in memory so that the bots' teams and the stored ones follow one
        // rule: " dust devils " clashes with "Dust Devils".
        var wanted = name.Trim();
        bool Same(string other) => string.Equals(other.Trim(), wanted, StringComparison.OrdinalIgnoreCase);
        return ArenaBots.Teams.Any(t => Same(t.Name))
            || tx.Db.Query("SELECT name FROM arena_teams", r => r.GetString(0)).Any(Same);
    }

    // ---- leading a team ----

    static arena.res_team_req_list ReqList(WorldTransaction tx, Team team)
    {
        var reply = new arena.res_team_req_list();
        var uids = tx.Db.Query(
            "SELECT uid FROM arena_team_applies WHERE team_id = $id ORDER BY at, uid",
            r => r.GetInt32(0),
            ("$id", team.Id)
        );
        // Applicants come oldest first, with ties settled by uid. OfType drops the nulls of uids
        // that Player cannot resolve.
        reply.req_list.AddRange(uids.Select(uid => Player(tx, uid)).OfType<ArenaPlayer>().Select(p => Info(tx, p)));
        return reply;
    }

    static void Agree(RequestContext ctx, arena.req_team_agree m)
    {
        var team = Led(ctx);
        if (!Applied(ctx, team.Id, m.uid))
            throw new Refusal("arena_team_no_apply", "That player has not applied.");
        if (team.Submitted || Members(ctx, team.Id).Count >= kTeamSize)
            throw new Refusal("memberFull", "The team is already full.");
        // uid is the primary key of arena_team_members, so Join's insert would fail for a player
        // who already has a team. The applicant may have been taken elsewhere since applying,
        // which is why this is checked at the moment of agreeing.
        if (TeamOf(ctx, m.uid) is not null)
        {
            ctx.Db.Execute("DELETE FROM arena_team_applies WHERE uid = $uid", ("$uid", m.uid));
            throw new Refusal("arena_team_taken", "That player has joined another team.");
        }
        Join(ctx, team.Id, m.uid);
        ctx.Reply(new arena.res_team_agree { uid = m.uid });
    }

    static void Refuse(RequestContext ctx, arena.req_team_refuse m)
    {
        var team = Led(ctx);
        // Only the application to this team goes; those to other teams stay. A uid that never
        // applied deletes nothing and still gets the normal reply.
        ctx.Db.Execute(
            "DELETE FROM arena_team_applies WHERE team_id = $id AND uid = $uid",
            ("$id", team.Id),
            ("$uid", m.uid)
        );
        ctx.Reply(new arena.res_team_refuse());
    }

    static void MemberDetail(RequestContext ctx, arena.req_team_member_detail m)
    {
        var team = TeamOf(ctx, ctx.Uid) ?? throw new Refusal("arena_team_none", "You are not in a team.");
        // Limits the view to the caller's own team, the caller included. A member whom Player
        // cannot resolve gives an empty hero list.
        if (!Members(ctx, team.Id).Contains(m.uid))
            throw new Refusal("arena_team_not_member", "That player is not in your team.");
        var reply = new arena.res_team_member_detail();
        if (Player(ctx, m.uid) is { } p)
            reply.hero_list.AddRange(ArenaBots.Shown(Defence(p)));
        ctx.Reply(reply);
    }

    static void Disband(RequestContext ctx, arena.req_team_disband _)
    {
        // Led runs first and throws for anyone but the leader, so nothing is deleted on a refusal.
        // DropTeam clears members, applications, the team and its ladder score together.
        DropTeam(ctx, Led(ctx).Id);
        ctx.Reply(new arena.res_team_disband());
    }

    static void Exit(RequestContext ctx, arena.req_team_exit _)
    {
        var team = TeamOf(ctx, ctx.Uid) ?? throw new Refusal("arena_team_none", "You are not in a team.");
        // Letting the leader go would leave the team's leader column naming someone outside it,
        // and Led would then refuse everybody who remained.
        if (team.Leader == ctx.Uid)
            throw new Refusal("arena_team_leader_stays", "A leader hands the team over or disbands it.");
        // Unlike Kick, this is open to a submitted team: Leave reopens it and takes it off the
        // ladder.
        Leave(ctx, team.Id, ctx.Uid);
        ctx.Reply(new arena.res_team_exit());
    }

    /// <summary>
    /// Checks that uid is a teammate other than the caller and hands it back, so callers can use it
    /// in place. Transfer and Kick both run as the leader, who therefore cannot be the target of
    /// either.
    /// </summary>
    static int OtherMember(RequestContext ctx, Team team, int uid)
    {
        if (uid == ctx.Uid || !Members(ctx, team.Id).Contains(uid))
            throw new Refusal("arena_team_not_member", "That player is not in your team.");
        return uid;
    }

    static void Transfer(RequestContext ctx, arena.req_team_transfer m)
    {
        var team = Led(ctx);
        // Only the leader column changes; the old leader stays a member with the same slot.
        // OtherMember is evaluated while the arguments are built, so a bad uid throws before the
        // update runs.
        ctx.Db.Execute(
            "UPDATE arena_teams SET leader = $uid WHERE team_id = $id",
            ("$uid", OtherMember(ctx, team, m.uid)),
            ("$id", team.Id)
        );
        ctx.Reply(new arena.res_team_transfer());
    }

    static void Kick(RequestContext ctx, arena.req_team_kick m)
    {
        var team = Led(ctx);
        if (team.Submitted)
            throw new Refusal("arena_team_submitted", "A submitted team keeps its members.");
        // Leave closes the gap in the order: when slot 1 of 0, 1, 2 is dismissed, the last member
        // moves to slot 1 and the next to join gets slot 2.
        Leave(ctx, team.Id, OtherMember(ctx, team, m.uid));
        ctx.Reply(new arena.res_team_kick());
    }

    static void Submit(RequestContext ctx, arena.req_team_submit _)
    {
        var team = Led(ctx);
        if (team.Submitted)
            throw new Refusal("arena_team_submitted", "The team is submitted already.");
        if (Members(ctx, team.Id).Count < kTeamSize)
            throw new Refusal("noEnoughMemToCommit", "A team needs three members before it can be submitted.");
        // The first attack falls due kAttackEvery seconds, one hour, from now.
        ctx.Db.Execute(
            "UPDATE arena_teams SET submitted = 1, next_attack = $n WHERE team_id = $id",
            ("$n", ctx.Clock.UnixSeconds + kAttackEvery),
            ("$id", team.Id)
        );
        // A submitted team takes nobody, so waiting applications could not be accepted. Left in
        // place, they would come back to life once Leave reopens the team.
        ctx.Db.Execute("DELETE FROM arena_team_applies WHERE team_id = $id", ("$id", team.Id));
        ArenaState.Score(ctx, kTeam, team.Id);
        ctx.Reply(new arena.res_team_submit());
    }

    static void OrderGet(RequestContext ctx, arena.req_team_order_get _)
    {
        var team = TeamOf(ctx, ctx.Uid) ?? throw new Refusal("arena_team_none", "You are not in a team.");
        var reply = new arena.res_team_order_get();
        // Players follows the slots, so the order of the reply's list is the fighting order
        // itself.
        foreach (var p in Players(ctx, team.Id))
        {
            var info = new arena.member_hero_info { uid = p.Uid };
            info.hero_list.AddRange(ArenaBots.Shown(Defence(p)));
            reply.member_hero_list.Add(info);
        }
        ctx.Reply(reply);
    }

    static void OrderSet(RequestContext ctx, arena.req_team_order_set m)
    {
        var team = Led(ctx);
        var members = Members(ctx, team.Id);
        // The three tests together admit only a reordering of the present members. With members 7,
        // 8 and 9, the list 7, 8 fails on count, 7, 7, 8 on the repeat and 7, 8, 5 on the
        // stranger.
        if (m.uids.Count != members.Count || m.uids.Distinct().Count() != m.uids.Count || !m.uids.All(members.Contains))
            throw new Refusal("arena_team_bad_order", "The order names each member of the team once.");
        // The place in the list becomes the slot, from 0 without gaps, as Join and Leave keep it.
        // The uid alone finds the row, because a player has one membership at most.
        for (int i = 0; i < m.uids.Count; i++)
            ctx.Db.Execute("UPDATE arena_team_members SET slot = $s WHERE uid = $uid", ("$s", i), ("$uid", m.uids[i]));
        ctx.Reply(new arena.res_team_order_set());
    }
}
