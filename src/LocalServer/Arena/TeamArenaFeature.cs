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
sealed partial class TeamArenaFeature : IServerFeature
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
        if (ArenaBots.IsBot(p.Uid) || TeamRegulars.IsRegular(p.Uid))
            return ArenaBots.Power(tx, Defence(p));
        return ArenaDefence.RosterPower(tx, p.Uid, kTeam, 0);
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
}
