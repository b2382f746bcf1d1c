using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Arena;

/// <summary>The hero instance ids a role owns, in roster order; the hero feature provides it.</summary>
public interface IHeroRoster
{
    IReadOnlyList<int> HeroInstanceIds(Db db, int uid);
}

/// <summary>
/// The arenas' defence teams, kept per role and sent at every login: one base team, three cross-arena teams and one
/// team-arena lineup. The veteran starts with heroes of its roster standing in them; a hero that has left the roster
/// drops out of every team.
/// </summary>
sealed class ArenaFeature : IServerFeature
{
    public const string kBase = "pvp_base";
    public const string kCross = "pvp_cross";
    public const string kTeam = "pvp_team";

    /// <summary>Heroes a defence team holds.</summary>
    public const int kTeamSize = 3;

    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_arena_defence (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            arena TEXT NOT NULL,
            team INTEGER NOT NULL,
            slot INTEGER NOT NULL,
            hid INTEGER NOT NULL,
            PRIMARY KEY (uid, arena, team, slot)
        );
        CREATE TABLE IF NOT EXISTS role_arena_seed (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid)
        );
        """;

    FeatureRegistry? _registry;

    public void Register(FeatureRegistry registry)
    {
        _registry = registry;
        registry.Schema(kSchema);
        registry.OnRoleCreated(Seed);
        registry.OnLogin(LoginStep.FeatureData, SendTeams);
    }

    /// <summary>The veteran's teams are filled at its first login, once its roster exists.</summary>
    static void Seed(WorldTransaction tx, RoleSeed seed)
    {
        if (seed.Template == StartingTemplate.kVeteran)
            tx.Db.Execute("INSERT OR IGNORE INTO role_arena_seed (uid) VALUES ($uid)", ("$uid", seed.Uid));
    }

    IReadOnlyList<int> Roster(RequestContext ctx) =>
        _registry?.Service<IHeroRoster>()?.HeroInstanceIds(ctx.Db, ctx.Uid) ?? [];

    void FillSeededTeams(RequestContext ctx, IReadOnlyList<int> heroes)
    {
        if (ctx.Db.Scalar<long>("SELECT COUNT(*) FROM role_arena_seed WHERE uid = $uid", ("$uid", ctx.Uid)) == 0)
            return;
        if (heroes.Count == 0)
            return;
        // The base team takes the first heroes, the first cross team the next ones, the team arena the first again.
        Store(ctx, ctx.Uid, kBase, 0, heroes.Take(kTeamSize));
        Store(ctx, ctx.Uid, kCross, 0, heroes.Skip(kTeamSize).Take(kTeamSize));
        Store(ctx, ctx.Uid, kTeam, 0, heroes.Take(1));
        ctx.Db.Execute("DELETE FROM role_arena_seed WHERE uid = $uid", ("$uid", ctx.Uid));
    }

    static void Store(WorldTransaction tx, int uid, string arena, int team, IEnumerable<int> hids)
    {
        int slot = 0;
        foreach (var hid in hids)
            tx.Db.Execute(
                """
                INSERT INTO role_arena_defence (uid, arena, team, slot, hid) VALUES ($uid, $arena, $team, $slot, $hid)
                ON CONFLICT (uid, arena, team, slot) DO UPDATE SET hid = $hid
                """,
                ("$uid", uid),
                ("$arena", arena),
                ("$team", team),
                ("$slot", slot++),
                ("$hid", hid)
            );
    }

    /// <summary>A stored team, without the heroes that have left the roster since.</summary>
    static List<int> Team(Db db, int uid, string arena, int team, HashSet<int> roster) =>
        db.Query(
                "SELECT hid FROM role_arena_defence WHERE uid = $uid AND arena = $arena AND team = $team ORDER BY slot",
                r => r.GetInt32(0),
                ("$uid", uid),
                ("$arena", arena),
                ("$team", team)
            )
            .Where(roster.Contains)
            .ToList();

    void SendTeams(RequestContext ctx)
    {
        var heroes = Roster(ctx);
        FillSeededTeams(ctx, heroes);
        var roster = heroes.ToHashSet();
        var db = ctx.Db;
        var baseTeam = new arena.res_base_defence_team();
        baseTeam.hids.AddRange(Team(db, ctx.Uid, kBase, 0, roster));
        ctx.Reply(baseTeam);
        var cross = new arena.res_cross_defence_team();
        cross.hids1.AddRange(Team(db, ctx.Uid, kCross, 0, roster));
        cross.hids2.AddRange(Team(db, ctx.Uid, kCross, 1, roster));
        cross.hids3.AddRange(Team(db, ctx.Uid, kCross, 2, roster));
        ctx.Reply(cross);
        var team = new arena.res_team_defence_team();
        team.hids.AddRange(Team(db, ctx.Uid, kTeam, 0, roster));
        ctx.Reply(team);
    }
}
