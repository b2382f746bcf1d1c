using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Fight;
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
/// The base and the cross-server arenas: the defence teams kept per role and sent at every login (one base team,
/// three cross-arena teams, one team-arena lineup), the ladders of simulated players and roles, the opponents
/// offered, the fights with their recordings, the records with revenge, and the seasons that end on the server
/// clock. The veteran starts with heroes of its roster standing in the teams; a hero that has left the roster drops
/// out of every team.
/// </summary>
sealed partial class ArenaFeature : IServerFeature
{
    public const string kBase = "pvp_base";
    public const string kCross = "pvp_cross";
    public const string kTeam = "pvp_team";

    /// <summary>Heroes a seeded defence team holds.</summary>
    public const int kTeamSize = 3;

    /// <summary>Heroes a team may hold.</summary>
    public const int kMaxHeroes = 5;

    /// <summary>How long ago, and for how much score, the veteran's old defence was won.</summary>
    const long kExpiredAge = 3 * 24 * 3600;

    const int kExpiredStake = 11;

    /// <summary>The fight id of that old defence: plain like every other, named by no recording.</summary>
    public const string kExpiredFid = "pvp_base_0_00000000";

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
        registry.Schema(ArenaState.kSchema);
        registry.Schema(kAttackSchema);
        registry.OnRoleCreated(Seed);
        registry.OnLogin(LoginStep.FeatureData, SendTeams);
        RegisterBase(registry);
        RegisterCross(registry);
        registry.Handle<arena.req_fight_record>(FightRecord);
        registry.Commands.Add(
            "arena",
            "arena attack | arena season",
            "lets a simulated player attack the player's base defence now, or ends every arena season at once",
            Command
        );
    }

    IBattles Battles =>
        _registry?.Service<IBattles>() ?? throw new Refusal("fight_no_mode", "There is no such battle here yet.");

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
        ArenaDefence.Store(ctx, ctx.Uid, kBase, 0, [.. heroes.Take(kTeamSize)]);
        ArenaDefence.Store(ctx, ctx.Uid, kCross, 0, [.. heroes.Skip(kTeamSize).Take(kTeamSize)]);
        ArenaDefence.Store(ctx, ctx.Uid, kTeam, 0, [.. heroes.Take(1)]);
        // An old defence the veteran held, whose recording is gone: watching it says so.
        if (ArenaState.Ladder(ctx, kBase).FirstOrDefault(e => ArenaBots.IsBot(e.Uid)) is { } old)
            ArenaState.Record(
                ctx,
                kBase,
                ctx.Uid,
                old.Uid,
                old.Uid,
                false,
                kExpiredStake,
                [kExpiredFid],
                time: ctx.Clock.UnixSeconds - kExpiredAge
            );
        ctx.Db.Execute("DELETE FROM role_arena_seed WHERE uid = $uid", ("$uid", ctx.Uid));
    }

    void SendTeams(RequestContext ctx)
    {
        ArenaState.Advance(ctx);
        FillSeededTeams(ctx, Roster(ctx));
        var db = ctx.Db;
        var baseTeam = new arena.res_base_defence_team();
        baseTeam.hids.AddRange(ArenaDefence.Ids(db, ctx.Uid, kBase, 0));
        ctx.Reply(baseTeam);
        ctx.Reply(CrossDefence(ctx));
        var team = new arena.res_team_defence_team();
        team.hids.AddRange(ArenaDefence.Ids(db, ctx.Uid, kTeam, 0));
        ctx.Reply(team);
    }

    static arena.res_cross_defence_team CrossDefence(RequestContext ctx)
    {
        var cross = new arena.res_cross_defence_team();
        cross.hids1.AddRange(ArenaDefence.Ids(ctx.Db, ctx.Uid, kCross, 0));
        cross.hids2.AddRange(ArenaDefence.Ids(ctx.Db, ctx.Uid, kCross, 1));
        cross.hids3.AddRange(ArenaDefence.Ids(ctx.Db, ctx.Uid, kCross, 2));
        return cross;
    }

    /// <summary>The heroes of a team, each once and the player's own, one to five.</summary>
    static void CheckTeam(RequestContext ctx, IReadOnlyList<int> hids)
    {
        if (hids.Count is < 1 or > kMaxHeroes || hids.Distinct().Count() != hids.Count)
            throw new Refusal("buzhen_list_team_size", "A team is one to five heroes, each once.");
        foreach (var hid in hids)
            if (Hero.HeroStore.Find(ctx.Db, ctx.Uid, hid) is null)
                throw new Refusal("buzhen_list_team_not_owned", "That hero is not yours.");
    }

    /// <summary>The fighters a player's defence team fields: a simulated player's by the formula, a role's own heroes.</summary>
    List<FighterSpec> DefenceSpecs(RequestContext ctx, ArenaPlayer p, string arena, int team)
    {
        if (ArenaBots.IsBot(p.Uid))
        {
            var teams = ArenaBots.Defence(p, arena);
            return
            [
                .. teams[Math.Min(team, teams.Count - 1)].Select(h => Battles.Enemy(ctx, h.CfgId, h.Grade, h.Star)),
            ];
        }
        return [.. ArenaDefence.Ids(ctx.Db, p.Uid, arena, team).Select(id => Battles.Own(ctx, p.Uid, id))];
    }

    /// <summary>Plays a recorded fight again as a live one, the player's side on the left.</summary>
    void FightRecord(RequestContext ctx, arena.req_fight_record m)
    {
        if (Recordings.RecordingStore.Serve(ctx, m.fid) is not { } frames)
            throw new Refusal("videoExpire", "That fight's recording is gone.");
        Battles.SendRecorded(ctx, ctx.Uid, frames, true);
    }

    string Command(Commands.CommandContext c)
    {
        int uid = c.TargetUid();
        switch (c.Arg(0))
        {
            case "attack":
                var note = Attack(c.Tx, uid);
                return note ?? "nobody can attack: the player has no base defence team";
            case "season":
                foreach (var arena in new[] { kBase, kCross, kTeam })
                    c.Tx.Db.Execute(
                        "UPDATE arena_seasons SET ends = $now WHERE arena = $a",
                        ("$now", c.Tx.Clock.UnixSeconds),
                        ("$a", arena)
                    );
                return "seasons ended: " + string.Join(", ", ArenaState.Advance(c.Tx));
            default:
                throw new Commands.CommandError("usage: " + c.Command.Usage);
        }
    }

    /// <summary>The places start to end of a ladder, counted from 1, each made into the arena's rank entry.</summary>
    static List<T> Places<T>(
        RequestContext ctx,
        List<(int Uid, int Score)> ladder,
        int start,
        int end,
        Func<WorldTransaction, ArenaPlayer, int, int, T> entry
    )
    {
        var list = new List<T>();
        for (int r = Math.Max(1, start); r <= Math.Min(end, ladder.Count); r++)
            list.Add(entry(ctx, Player(ctx, ladder[r - 1].Uid), ladder[r - 1].Score, r));
        return list;
    }

    /// <summary>A player's own rank entry of a ladder: score and rank 0 while not on it.</summary>
    static T Place<T>(
        RequestContext ctx,
        List<(int Uid, int Score)> ladder,
        int uid,
        Func<WorldTransaction, ArenaPlayer, int, int, T> entry
    )
    {
        int i = ladder.FindIndex(e => e.Uid == uid);
        return entry(ctx, Player(ctx, uid), i >= 0 ? ladder[i].Score : 0, i + 1);
    }

    /// <summary>The power of all of a player's defence teams of an arena.</summary>
    static int DefencePower(WorldTransaction tx, ArenaPlayer p, string arena) =>
        ArenaBots.Power(tx, ArenaBots.Defence(p, arena).SelectMany(t => t));

    /// <summary>The uid and name of a role or simulated player, for records and cards.</summary>
    static ArenaPlayer Player(WorldTransaction tx, int uid) =>
        ArenaBots.Find(tx, uid) ?? throw new Refusal("noPlayerInformation", "There is no such player.");
}
