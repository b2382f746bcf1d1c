using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Hero;
using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Teams;

/// <summary>
/// The teams a player picks outside a battle scene: the base arena's and the team arena's defence, the base arena's
/// last attack team and the expedition's attack team. A team is one to five of the player's own heroes, each once;
/// the expedition also refuses heroes below its lowest level. The defence teams go into the arenas' own rows, so
/// that the next login sends what was stored.
/// </summary>
sealed class TeamsFeature : IServerFeature
{
    public const int kMaxHeroes = 5;
    public const string kBase = "pvp_base";
    public const string kTeam = "pvp_team";
    public const string kExpeditionConfig = "InfoExpeditionConfig";

    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_team_picks (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            team TEXT NOT NULL,
            slot INTEGER NOT NULL,
            hid INTEGER NOT NULL,
            PRIMARY KEY (uid, team, slot)
        );
        """;

    /// <summary>The kept base arena attack team and the expedition team, by name in <c>role_team_picks</c>.</summary>
    public const string kBaseAttack = "pvp_base_attack";
    public const string kExpedition = "expedition";

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        registry.Handle<arena.req_base_atk_team>(BaseAttackTeam);
        registry.Handle<arena.req_base_defence_team_set>(SetBaseDefence);
        registry.Handle<arena.req_team_defence_team_set>(SetTeamDefence);
        registry.Handle<expedition.req_set_atk_team>(SetExpeditionTeam);
    }

    /// <summary>The heroes of a team, in order, when each is the player's own and the team is one to five strong.</summary>
    static List<StoredHero> Checked(RequestContext ctx, List<int> hids)
    {
        if (hids.Count is < 1 or > kMaxHeroes || hids.Distinct().Count() != hids.Count)
            throw new Refusal("buzhen_list_team_size", "A team is one to five heroes, each once.");
        var heroes = new List<StoredHero>();
        foreach (var hid in hids)
            heroes.Add(
                HeroStore.Find(ctx.Db, ctx.Uid, hid)
                    ?? throw new Refusal("buzhen_list_team_not_owned", "That hero is not yours.")
            );
        return heroes;
    }

    static void BaseAttackTeam(RequestContext ctx, arena.req_base_atk_team m)
    {
        var reply = new arena.res_base_atk_team();
        reply.hids.AddRange(Picked(ctx.Db, ctx.Uid, kBaseAttack));
        ctx.Reply(reply);
    }

    static void SetBaseDefence(RequestContext ctx, arena.req_base_defence_team_set m)
    {
        Checked(ctx, m.hids);
        StoreDefence(ctx, kBase, m.hids);
        ctx.Reply(new arena.res_base_defence_team_set());
        var stored = new arena.res_base_defence_team();
        stored.hids.AddRange(m.hids);
        ctx.Reply(stored);
    }

    static void SetTeamDefence(RequestContext ctx, arena.req_team_defence_team_set m)
    {
        Checked(ctx, m.hids);
        StoreDefence(ctx, kTeam, m.hids);
        ctx.Reply(new arena.res_team_defence_team_set());
        var stored = new arena.res_team_defence_team();
        stored.hids.AddRange(m.hids);
        ctx.Reply(stored);
    }

    static void SetExpeditionTeam(RequestContext ctx, expedition.req_set_atk_team m)
    {
        var heroes = Checked(ctx, m.hids);
        int minLv = ctx.Tables.Find(kExpeditionConfig)?.Row("1")?.Int("minHeroLv") ?? 0;
        if (heroes.Any(h => h.Grade < minLv))
            throw new Refusal(
                "buzhen_list_team_low_level",
                "A hero of that team is below the expedition's lowest level."
            );
        StorePicked(ctx.Db, ctx.Uid, kExpedition, m.hids);
        ctx.Reply(new expedition.res_set_atk_team());
    }

    /// <summary>A kept team without the heroes that have left the roster since.</summary>
    public static List<int> Picked(Db db, int uid, string team)
    {
        var owned = HeroStore.Heroes(db, uid).Select(h => h.Id).ToHashSet();
        return db.Query(
                "SELECT hid FROM role_team_picks WHERE uid = $uid AND team = $team ORDER BY slot",
                r => r.GetInt32(0),
                ("$uid", uid),
                ("$team", team)
            )
            .Where(owned.Contains)
            .ToList();
    }

    /// <summary>Keeps a team by name, replacing what was kept under it.</summary>
    public static void StorePicked(Db db, int uid, string team, IReadOnlyList<int> hids)
    {
        db.Execute("DELETE FROM role_team_picks WHERE uid = $uid AND team = $team", ("$uid", uid), ("$team", team));
        for (int slot = 0; slot < hids.Count; slot++)
            db.Execute(
                "INSERT INTO role_team_picks (uid, team, slot, hid) VALUES ($uid, $team, $slot, $hid)",
                ("$uid", uid),
                ("$team", team),
                ("$slot", slot),
                ("$hid", hids[slot])
            );
    }

    /// <summary>Replaces the arena's first defence team, the one its login message carries.</summary>
    static void StoreDefence(RequestContext ctx, string arena, IReadOnlyList<int> hids)
    {
        ctx.Db.Execute(
            "DELETE FROM role_arena_defence WHERE uid = $uid AND arena = $arena AND team = 0",
            ("$uid", ctx.Uid),
            ("$arena", arena)
        );
        for (int slot = 0; slot < hids.Count; slot++)
            ctx.Db.Execute(
                "INSERT INTO role_arena_defence (uid, arena, team, slot, hid) VALUES ($uid, $arena, 0, $slot, $hid)",
                ("$uid", ctx.Uid),
                ("$arena", arena),
                ("$slot", slot),
                ("$hid", hids[slot])
            );
    }
}
