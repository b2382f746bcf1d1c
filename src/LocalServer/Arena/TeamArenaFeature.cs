using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Chat;
using Dustwell.LocalServer.Fight;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Hero;
using Dustwell.LocalServer.Recordings;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Arena;

/// <summary>
/// The team arena: teams of three founded, joined and left; leaders who take or refuse applicants, hand the lead on
/// or dismiss a member; a submitted team on the arena's ladder with its fighting order; best-of-three matches fought
/// member against member, each game recorded; and the team's records. The arena's bots hold the ladder's other
/// teams; drifters found teams still looking for members, whose leaders take a player who applied after a while, and
/// ask to join the team the player leads, the leader hearing of each at once.
/// </summary>
sealed class TeamArenaFeature : IServerFeature
{
    public const string kTeam = ArenaFeature.kTeam;
    public const int kTeamSize = 3;
    public const int kNameMin = 3;
    public const int kNameMax = 15;
    public const string kNoGame = "0";

    /// <summary>The first id of the teams founded here; the bots' teams lie below.</summary>
    public const int kFirstTeam = 710001;

    /// <summary>Seconds of server time before a drifter leader takes a player who applied.</summary>
    public const int kAcceptDelay = 30;

    /// <summary>Seconds of server time between two drifters asking to join the player's team.</summary>
    public const int kApplicantEvery = 40;

    /// <summary>Applicants waiting at most for the player's team; the first two come at its founding.</summary>
    public const int kMaxApplicants = 3;

    /// <summary>Seconds of server time a drifter leader waits with a full team before submitting it.</summary>
    public const int kSubmitDelay = 300;

    /// <summary>Seconds of server time between two attacks of a bot team on a submitted team of the player.</summary>
    public const int kAttackEvery = 3600;

    const int kOpenTeams = 8;
    const int kOffered = 8;

    const string kSchema = """
        CREATE TABLE IF NOT EXISTS arena_teams (
            team_id INTEGER PRIMARY KEY,
            name TEXT NOT NULL,
            leader INTEGER NOT NULL,
            need_power INTEGER NOT NULL,
            submitted INTEGER NOT NULL,
            host_id INTEGER NOT NULL,
            next_applicant INTEGER NOT NULL DEFAULT 0,
            next_attack INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE IF NOT EXISTS arena_team_members (
            uid INTEGER PRIMARY KEY,
            team_id INTEGER NOT NULL,
            slot INTEGER NOT NULL,
            joined INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE IF NOT EXISTS arena_team_applies (
            team_id INTEGER NOT NULL,
            uid INTEGER NOT NULL,
            at INTEGER NOT NULL,
            PRIMARY KEY (team_id, uid)
        );
        """;

    static readonly string[] kOpenNames =
    [
        "Dust Devils",
        "Iron Spurs",
        "Red Mesa",
        "Coyote Run",
        "Silver Bit",
        "Long Rifles",
        "Prairie Fire",
        "Lone Pines",
    ];

    FeatureRegistry? _registry;

    IBattles Battles =>
        _registry?.Service<IBattles>() ?? throw new Refusal("fight_no_mode", "There is no such battle here yet.");

    public void Register(FeatureRegistry registry)
    {
        _registry = registry;
        registry.Schema(kSchema);
        registry.OnLogin(LoginStep.FeatureData, LoginPush);
        registry.AfterRequest((ctx, _) => Tick(ctx));
        registry.Handle<arena.req_team_my_rank>((ctx, _) => ctx.Reply(MyRank(ctx, ctx.Uid)));
        registry.Handle<arena.req_team_rank>(Rank);
        registry.Handle<arena.req_team_refresh_team>(RefreshTeam);
        registry.Handle<arena.req_team_req_join>(ReqJoin);
        registry.Handle<arena.req_team_create>(Create);
        registry.Handle<arena.req_team_req_list>((ctx, _) => ctx.Reply(ReqList(ctx, Led(ctx))));
        registry.Handle<arena.req_team_agree>(Agree);
        registry.Handle<arena.req_team_refuse>(Refuse);
        registry.Handle<arena.req_team_member_detail>(MemberDetail);
        registry.Handle<arena.req_team_disband>(Disband);
        registry.Handle<arena.req_team_exit>(Exit);
        registry.Handle<arena.req_team_transfer>(Transfer);
        registry.Handle<arena.req_team_kick>(Kick);
        registry.Handle<arena.req_team_submit>(Submit);
        registry.Handle<arena.req_team_order_get>(OrderGet);
        registry.Handle<arena.req_team_order_set>(OrderSet);
        registry.Handle<arena.req_team_refresh_fighter>(RefreshFighter);
        registry.Handle<arena.req_team_fight>(Fight);
        registry.Handle<arena.req_team_history>(History);
        registry.Handle<arena.req_team_other_defence_team>(OtherDefence);
    }

    // ---- teams: the bots' and those founded here ----

    sealed record Team(int Id, string Name, int Leader, int NeedPower, bool Submitted, int HostId);

    static Team? FindTeam(WorldTransaction tx, int teamId)
    {
        if (ArenaBots.IsBotTeam(teamId))
        {
            var bot = ArenaBots.GetTeam(teamId);
            return new Team(teamId, bot.Name, bot.Members[0], 0, true, bot.HostId);
        }
        return tx
            .Db.Query(
                "SELECT team_id, name, leader, need_power, submitted, host_id FROM arena_teams WHERE team_id = $id",
                r => new Team(
                    r.GetInt32(0),
                    r.GetString(1),
                    r.GetInt32(2),
                    r.GetInt32(3),
                    r.GetInt32(4) != 0,
                    r.GetInt32(5)
                ),
                ("$id", teamId)
            )
            .FirstOrDefault();
    }

    static Team? TeamOf(WorldTransaction tx, int uid) =>
        tx.Db.Scalar<long?>("SELECT team_id FROM arena_team_members WHERE uid = $uid", ("$uid", uid)) is { } id
            ? FindTeam(tx, (int)id)
            : null;

    /// <summary>The members' uids in fighting order.</summary>
    public static List<int> Members(WorldTransaction tx, int teamId) =>
        ArenaBots.IsBotTeam(teamId)
            ? [.. ArenaBots.GetTeam(teamId).Members]
            : tx.Db.Query(
                "SELECT uid FROM arena_team_members WHERE team_id = $id ORDER BY slot, uid",
                r => r.GetInt32(0),
                ("$id", teamId)
            );

    static ArenaPlayer? Player(WorldTransaction tx, int uid) =>
        TeamRegulars.IsRegular(uid) ? TeamRegulars.Get(tx, uid) : ArenaBots.Find(tx, uid);

    static List<ArenaPlayer> Players(WorldTransaction tx, int teamId) =>
        [.. Members(tx, teamId).Select(uid => Player(tx, uid)).OfType<ArenaPlayer>()];

    static IReadOnlyList<DefenceHero> Defence(ArenaPlayer p) => ArenaBots.Defence(p, kTeam)[0];

    /// <summary>A member's defence power: a role's heroes as its roster counts them, anyone else's by the formula.</summary>
    static int Power(WorldTransaction tx, ArenaPlayer p)
    {
        if (ArenaBots.IsBot(p.Uid) || TeamRegulars.IsRegular(p.Uid) || tx.Tables.Find("Hero") is null)
            return ArenaBots.Power(tx, Defence(p));
        var tables = new HeroTables(tx.Tables);
        return ArenaDefence
            .Ids(tx.Db, p.Uid, kTeam, 0)
            .Select(id => HeroStore.Find(tx.Db, p.Uid, id))
            .OfType<StoredHero>()
            .Sum(h => HeroFeature.Stats(tx, tables, p.Uid, h).Power);
    }

    static arena.member Member(ArenaPlayer p) =>
        new()
        {
            uid = p.Uid,
            avatar = p.Avatar,
            level = p.Level,
            name = p.Name,
        };

    static arena.member_info Info(WorldTransaction tx, ArenaPlayer p) =>
        new()
        {
            uid = p.Uid,
            avatar = p.Avatar,
            level = p.Level,
            name = p.Name,
            combat_power = Power(tx, p),
        };

    static List<arena.other_defence> Shown(IEnumerable<DefenceHero> heroes) =>
        [
            .. heroes.Select(h => new arena.other_defence
            {
                cid = h.CfgId,
                star = h.Star,
                grade = h.Grade,
            }),
        ];

    /// <summary>The player's team, which the player must lead.</summary>
    static Team Led(RequestContext ctx)
    {
        var team = TeamOf(ctx, ctx.Uid) ?? throw new Refusal("arena_team_none", "You are not in a team.");
        if (team.Leader != ctx.Uid)
            throw new Refusal("arena_team_not_leader", "Only the team leader can do that.");
        return team;
    }

    static void Join(WorldTransaction tx, int teamId, int uid)
    {
        var slot = tx.Db.Scalar<long?>("SELECT MAX(slot) FROM arena_team_members WHERE team_id = $id", ("$id", teamId));
        tx.Db.Execute(
            "INSERT INTO arena_team_members (uid, team_id, slot, joined) VALUES ($uid, $id, $slot, $now)",
            ("$uid", uid),
            ("$id", teamId),
            ("$slot", (slot ?? -1) + 1),
            ("$now", tx.Clock.UnixSeconds)
        );
        tx.Db.Execute("DELETE FROM arena_team_applies WHERE uid = $uid", ("$uid", uid));
    }

    /// <summary>A member leaves; a submitted team left short looks for members again, off the ladder.</summary>
    static void Leave(WorldTransaction tx, int teamId, int uid)
    {
        tx.Db.Execute("DELETE FROM arena_team_members WHERE uid = $uid", ("$uid", uid));
        var rest = Members(tx, teamId);
        for (int i = 0; i < rest.Count; i++)
            tx.Db.Execute("UPDATE arena_team_members SET slot = $s WHERE uid = $uid", ("$s", i), ("$uid", rest[i]));
        tx.Db.Execute("UPDATE arena_teams SET submitted = 0 WHERE team_id = $id", ("$id", teamId));
        OffLadder(tx, teamId);
    }

    static void OffLadder(WorldTransaction tx, int teamId) =>
        tx.Db.Execute("DELETE FROM arena_scores WHERE arena = $a AND uid = $id", ("$a", kTeam), ("$id", teamId));

    static void DropTeam(WorldTransaction tx, int teamId)
    {
        tx.Db.Execute("DELETE FROM arena_team_members WHERE team_id = $id", ("$id", teamId));
        tx.Db.Execute("DELETE FROM arena_team_applies WHERE team_id = $id", ("$id", teamId));
        tx.Db.Execute("DELETE FROM arena_teams WHERE team_id = $id", ("$id", teamId));
        OffLadder(tx, teamId);
    }

    static int NewTeam(WorldTransaction tx, string name, int leader, int needPower, int hostId)
    {
        long id = Math.Max(kFirstTeam, (tx.Db.Scalar<long?>("SELECT MAX(team_id) FROM arena_teams") ?? 0) + 1);
        tx.Db.Execute(
            """
            INSERT INTO arena_teams (team_id, name, leader, need_power, submitted, host_id)
            VALUES ($id, $name, $leader, $need, 0, $host)
            """,
            ("$id", id),
            ("$name", name),
            ("$leader", leader),
            ("$need", needPower),
            ("$host", hostId)
        );
        Join(tx, (int)id, leader);
        return (int)id;
    }

    // ---- the drifters' doings ----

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
        long due = ctx.Db.Scalar<long>("SELECT next_attack FROM arena_teams WHERE team_id = $id", ("$id", team.Id));
        ctx.Db.Execute(
            "UPDATE arena_teams SET next_attack = $n WHERE team_id = $id",
            ("$n", now + kAttackEvery),
            ("$id", team.Id)
        );
        if (due == 0 || now < due)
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

    // ---- the team and the ladder ----

    static arena.res_team_my_rank MyRank(WorldTransaction tx, int uid)
    {
        var reply = new arena.res_team_my_rank();
        if (TeamOf(tx, uid) is not { } team)
            return reply;
        var players = Players(tx, team.Id);
        reply.team_id = team.Id;
        reply.member_list.AddRange(players.Select(p => Info(tx, p)));
        reply.name = team.Name;
        reply.score = team.Submitted ? ArenaState.Score(tx, kTeam, team.Id) : ArenaState.kStartScore;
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
        int start = Math.Max(1, m.start_rank);
        int end = Math.Min(ladder.Count, Math.Min(m.end_rank, start + 99));
        for (int rank = start; rank <= end; rank++)
        {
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

    static bool Applied(WorldTransaction tx, int teamId, int uid) =>
        tx.Db.Scalar<long>(
            "SELECT COUNT(*) FROM arena_team_applies WHERE team_id = $id AND uid = $uid",
            ("$id", teamId),
            ("$uid", uid)
        ) > 0;

    static void ReqJoin(RequestContext ctx, arena.req_team_req_join m)
    {
        if (TeamOf(ctx, ctx.Uid) is not null)
            throw new Refusal("arena_team_in_team", "You are in a team already.");
        var team = FindTeam(ctx, m.team_id) ?? throw new Refusal("arena_team_gone", "That team is no more.");
        if (team.Submitted || Members(ctx, team.Id).Count >= kTeamSize)
            throw new Refusal("memberFull", "The team is already full.");
        if (Power(ctx, Player(ctx, ctx.Uid)!) < team.NeedPower)
            throw new Refusal("noEnoughPower", "Your defence team is not strong enough for this team.");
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
        if (m.name.Length < kNameMin)
            throw new Refusal("teamNameTooShort", "The team name is too short.");
        if (m.name.Length > kNameMax)
            throw new Refusal("teamNameTooLong", "The team name is too long.");
        if (m.need_power < 0)
            throw new Refusal("arena_team_bad_power", "The power asked cannot be below 0.");
        if (TeamOf(ctx, ctx.Uid) is not null)
            throw new Refusal("arena_team_in_team", "You are in a team already.");
        int id = NewTeam(ctx, m.name, ctx.Uid, m.need_power, Roles.Get(ctx.Db, ctx.Uid).HostId);
        ctx.Reply(new arena.res_team_create());
        // The first two applicants are at the door at once.
        var team = FindTeam(ctx, id)!;
        ComeApplicants(ctx, team, ctx.Clock.UnixSeconds);
        ctx.Db.Execute("UPDATE arena_teams SET next_applicant = 0 WHERE team_id = $id", ("$id", id));
        ComeApplicants(ctx, team, ctx.Clock.UnixSeconds);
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
        if (!Members(ctx, team.Id).Contains(m.uid))
            throw new Refusal("arena_team_not_member", "That player is not in your team.");
        var reply = new arena.res_team_member_detail();
        if (Player(ctx, m.uid) is { } p)
            reply.hero_list.AddRange(Shown(Defence(p)));
        ctx.Reply(reply);
    }

    static void Disband(RequestContext ctx, arena.req_team_disband _)
    {
        DropTeam(ctx, Led(ctx).Id);
        ctx.Reply(new arena.res_team_disband());
    }

    static void Exit(RequestContext ctx, arena.req_team_exit _)
    {
        var team = TeamOf(ctx, ctx.Uid) ?? throw new Refusal("arena_team_none", "You are not in a team.");
        if (team.Leader == ctx.Uid)
            throw new Refusal("arena_team_leader_stays", "A leader hands the team over or disbands it.");
        Leave(ctx, team.Id, ctx.Uid);
        ctx.Reply(new arena.res_team_exit());
    }

    static int OtherMember(RequestContext ctx, Team team, int uid)
    {
        if (uid == ctx.Uid || !Members(ctx, team.Id).Contains(uid))
            throw new Refusal("arena_team_not_member", "That player is not in your team.");
        return uid;
    }

    static void Transfer(RequestContext ctx, arena.req_team_transfer m)
    {
        var team = Led(ctx);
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
        ctx.Db.Execute(
            "UPDATE arena_teams SET submitted = 1, next_attack = $n WHERE team_id = $id",
            ("$n", ctx.Clock.UnixSeconds + kAttackEvery),
            ("$id", team.Id)
        );
        ctx.Db.Execute("DELETE FROM arena_team_applies WHERE team_id = $id", ("$id", team.Id));
        ArenaState.Score(ctx, kTeam, team.Id);
        ctx.Reply(new arena.res_team_submit());
    }

    static void OrderGet(RequestContext ctx, arena.req_team_order_get _)
    {
        var team = TeamOf(ctx, ctx.Uid) ?? throw new Refusal("arena_team_none", "You are not in a team.");
        var reply = new arena.res_team_order_get();
        foreach (var p in Players(ctx, team.Id))
        {
            var info = new arena.member_hero_info { uid = p.Uid };
            info.hero_list.AddRange(Shown(Defence(p)));
            reply.member_hero_list.Add(info);
        }
        ctx.Reply(reply);
    }

    static void OrderSet(RequestContext ctx, arena.req_team_order_set m)
    {
        var team = Led(ctx);
        var members = Members(ctx, team.Id);
        if (m.uids.Count != members.Count || m.uids.Distinct().Count() != m.uids.Count || !m.uids.All(members.Contains))
            throw new Refusal("arena_team_bad_order", "The order names each member of the team once.");
        for (int i = 0; i < m.uids.Count; i++)
            ctx.Db.Execute("UPDATE arena_team_members SET slot = $s WHERE uid = $uid", ("$s", i), ("$uid", m.uids[i]));
        ctx.Reply(new arena.res_team_order_set());
    }

    // ---- matches ----

    static int FightCost(WorldTransaction tx) =>
        tx.Tables.Find(ArenaState.kOtherTable)?.Row("1") is { } row && row.Has("pvpTeamConsumeCnt")
            ? Math.Max(1, row.Int("pvpTeamConsumeCnt"))
            : 1;

    static Team Fielded(RequestContext ctx)
    {
        ArenaState.RequireOpen(ctx, kTeam);
        var team = TeamOf(ctx, ctx.Uid) ?? throw new Refusal("arena_team_none", "You are not in a team.");
        if (!team.Submitted)
            throw new Refusal("arena_team_not_submitted", "Submit the team before looking for opponents.");
        return team;
    }

    static bool Fieldable(IReadOnlyList<ArenaPlayer> players) =>
        players.Count == kTeamSize && players.All(p => Defence(p).Count > 0);

    void RefreshFighter(RequestContext ctx, arena.req_team_refresh_fighter _)
    {
        var team = Fielded(ctx);
        int score = ArenaState.Score(ctx, kTeam, team.Id);
        // The teams nearest the player's score on the ladder, eight of the nearest sixteen.
        var near = ArenaState
            .Ladder(ctx, kTeam)
            .Where(e => e.Uid != team.Id)
            .OrderBy(e => Math.Abs(e.Score - score))
            .ThenBy(e => e.Uid)
            .Take(kOffered * 2)
            .ToList();
        var reply = new arena.res_team_refresh_fighter { free_cnt = ArenaState.FreeLeft(ctx, ctx.Uid, kTeam) };
        while (reply.fighter_list.Count < kOffered && near.Count > 0)
        {
            int i = ctx.Random.Next(0, near.Count);
            var (id, teamScore) = near[i];
            near.RemoveAt(i);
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
        if (ArenaState.FreeLeft(ctx, ctx.Uid, kTeam) < FightCost(ctx))
            throw new Refusal("ticketNoEnough", "No fights are left.");
        var enemy = FindTeam(ctx, m.team_id);
        if (enemy is not { Submitted: true } || enemy.Id == team.Id || enemy.HostId != m.hostid)
            throw new Refusal("noPlayerInformation", "That team is no more.");
        var match =
            Match(ctx, team, enemy)
            ?? throw new Refusal("arena_team_no_defence", "Every member of both teams needs a defence team.");
        for (int i = 0; i < FightCost(ctx); i++)
            ArenaState.PayChallenge(ctx, ctx.Uid, kTeam);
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
        for (int g = 0; g < kTeamSize && wins < 2 && losses < 2; g++)
        {
            var left = Specs(ctx, battles, ours[g]);
            var right = Specs(ctx, battles, theirs[g]);
            var battle = battles.Simulate(ctx, kTeam, left, right);
            fids[g] = ArenaState.NewFid(ctx, kTeam);
            RecordingStore.Save(ctx, fids[g], battle.Frames);
            last = battle.Frames;
            if (battle.LeftWins)
                wins++;
            else
                losses++;
            record.heros_list.Add(
                new arena.heros { hero_list1 = Shown(Defence(ours[g])), hero_list2 = Shown(Defence(theirs[g])) }
            );
            record.wins.Add(battle.LeftWins);
        }
        bool win = wins > losses;
        int stake = ArenaState.Settle(ctx, kTeam, win ? attacker.Id : defender.Id, win ? defender.Id : attacker.Id);
        int diff = win ? stake : -stake;
        record.member_list1.AddRange(ours.Select(Member));
        record.member_list2.AddRange(theirs.Select(Member));
        using var games = new MemoryStream();
        ProtoBuf.Serializer.Serialize(games, record);
        ArenaState.Record(ctx, kTeam, attacker.Id, defender.Id, attacker.Id, win, diff, fids, games.ToArray());
        ArenaState.Record(ctx, kTeam, defender.Id, attacker.Id, attacker.Id, win, -diff, fids, games.ToArray());
        return new MatchResult(wins, losses, diff, fids, last);
    }

    static List<FighterSpec> Specs(RequestContext ctx, IBattles battles, ArenaPlayer p)
    {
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
            var games = h.Games is { } blob
                ? ProtoBuf.Serializer.Deserialize<arena.team_history_info>(new MemoryStream(blob))
                : new arena.team_history_info();
            var other = FindTeam(ctx, h.Other);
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

    static void OtherDefence(RequestContext ctx, arena.req_team_other_defence_team m)
    {
        var team = FindTeam(ctx, m.team_id) ?? throw new Refusal("noTeamInformation", "That team is no more.");
        var players = Players(ctx, team.Id);
        var reply = new arena.res_team_other_defence_team();
        reply.name_list.AddRange(players.Select(p => p.Name));
        if (players.Count > 0)
            reply.hero_list1.AddRange(Shown(Defence(players[0])));
        if (players.Count > 1)
            reply.hero_list2.AddRange(Shown(Defence(players[1])));
        ctx.Reply(reply);
    }
}
