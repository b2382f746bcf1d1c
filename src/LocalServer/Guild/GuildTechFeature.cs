using Dustwell.Content.Tables;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Hero;
using Dustwell.LocalServer.Item;
using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Guild;

/// <summary>
/// The guild's technologies: one level each for the whole guild, trained one level at a time by any member, who
/// pays the level's guild gold and items. The list goes out first of the guild's state at every login. A trained
/// level raises the attributes of every member's heroes of the technology's kinds, in every battle they fight.
/// </summary>
sealed class GuildTechFeature : IServerFeature, IHeroBoosts
{
    /// <summary>The manor function the workshop is.</summary>
    public const string kFunction = "gang_technology";

    const string kSchema = """
        CREATE TABLE IF NOT EXISTS guild_tech (
            gid INTEGER NOT NULL,
            tech TEXT NOT NULL,
            level INTEGER NOT NULL,
            PRIMARY KEY (gid, tech)
        );
        """;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        registry.Provide<IHeroBoosts>(this);
        if (registry.Service<GuildHooks>() is { } hooks)
        {
            hooks.StatePushes.Add(
                (tx, uid) =>
                {
                    ManorRules.PushWhenOpen(kFunction, (t, u) => t.Push(u, List(t, u)))(tx, uid);
                    PushRaised(tx, uid, Trained(tx.Db, GuildStore.GuildOf(tx.Db, uid)).Keys);
                }
            );
            hooks.Left.Add((tx, uid, gid) => PushRaised(tx, uid, Trained(tx.Db, gid).Keys));
        }
        registry.Handle<gang.req_tech_list>((ctx, _) => ctx.Reply(List(ctx, ctx.Uid)));
        registry.Handle<gang.req_tech_train>(Train);
    }

    /// <summary>The guild's trained technologies and their levels.</summary>
    static Dictionary<string, int> Trained(Db db, int gid) =>
        db.Query(
                "SELECT tech, level FROM guild_tech WHERE gid = $g AND level > 0",
                r => (r.GetString(0), r.GetInt32(1)),
                ("$g", gid)
            )
            .ToDictionary(t => t.Item1, t => t.Item2, StringComparer.Ordinal);

    /// <summary>
    /// What the guild's trained levels give a hero of this config: "hp", "hurt" and "defense" add flat, their
    /// "_amplitude" lines add percentages of the attribute, and "combat_power" adds to power.
    /// </summary>
    public void AddTo(WorldTransaction tx, int uid, int heroCfgId, GearBonus into)
    {
        int gid = GuildStore.GuildOf(tx.Db, uid);
        if (gid == 0)
            return;
        foreach (var (tech, level) in Trained(tx.Db, gid))
        {
            if (!ManorRules.Ints(ManorRules.Row(tx, "InfoGangTechnology", tech), "ids").Contains(heroCfgId))
                continue;
            var row = ManorRules.Row(tx, "InfoGangTechnologyLevel", LevelId(tech, level));
            var lines = new GearBonus();
            lines.AddLines(
                string.Join(',', CellValues.Dict(ManorRules.Str(row, "attrDesc")).Select(e => e.Key + ":" + e.Value))
            );
            foreach (var (name, amount) in lines.Flat)
                Add(name.EndsWith(kAmplitude, StringComparison.Ordinal) ? into.Percent : into.Flat, name, amount);
            foreach (var (name, amount) in lines.Percent)
                Add(into.Percent, name, amount);
        }
    }

    static void Add(Dictionary<string, int> bucket, string name, int amount)
    {
        var key = name.EndsWith(kAmplitude, StringComparison.Ordinal) ? name[..^kAmplitude.Length] : name;
        bucket[key] = bucket.GetValueOrDefault(key) + amount;
    }

    const string kAmplitude = "_amplitude";

    /// <summary>The fresh attributes of the role's heroes that these technologies concern.</summary>
    static void PushRaised(WorldTransaction tx, int uid, IEnumerable<string> techs)
    {
        var kinds = new HashSet<int>();
        foreach (var tech in techs)
            kinds.UnionWith(ManorRules.Ints(ManorRules.Row(tx, "InfoGangTechnology", tech), "ids"));
        if (kinds.Count > 0)
            HeroFeature.PushAttrs(tx, uid, h => kinds.Contains(h.ConfId));
    }

    static int Level(Db db, int gid, string tech) =>
        db.Scalar<int>("SELECT level FROM guild_tech WHERE gid = $g AND tech = $t", ("$g", gid), ("$t", tech));

    /// <summary>The level row of every trained technology, in the order of the technology table.</summary>
    public static gang.res_tech_list List(WorldTransaction tx, int uid)
    {
        var g = GuildStore.Require(tx, uid);
        var reply = new gang.res_tech_list();
        foreach (var row in tx.Tables.Find("InfoGangTechnology")?.Rows ?? [])
        {
            int level = Level(tx.Db, g.Gid, row.Key);
            if (level > 0)
                reply.tech_id_list.Add(LevelId(row.Key, level));
        }
        return reply;
    }

    public static string LevelId(string tech, int level) =>
        tech + level.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A list cell of item ids and counts, one after the other.</summary>
    static List<(string Id, int Count)> ItemPairs(string cell)
    {
        var parts = cell.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var list = new List<(string, int)>();
        for (int i = 0; i + 1 < parts.Length; i += 2)
            if (int.TryParse(parts[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var n))
                list.Add((parts[i], n));
        return list;
    }

    static void Train(RequestContext ctx, gang.req_tech_train m)
    {
        var g = ManorRules.RequireOpen(ctx, ctx.Uid, kFunction);
        var row =
            ManorRules.Row(ctx, "InfoGangTechnologyLevel", m.tech_id ?? "")
            ?? throw new Refusal("gangTechNoLevel", "There is no such technology level.");
        string tech = ManorRules.Str(row, "tech");
        int level = ManorRules.Int(row, "level");
        if (Level(ctx.Db, g.Gid, tech) != level - 1)
            throw new Refusal("gangTechNotNext", "Train the levels before that one first.");
        var items = ItemPairs(ManorRules.Str(row, "consumeItems"));
        foreach (var (id, count) in items)
            if (Bag.Count(ctx.Db, ctx.Uid, id) < count)
                throw new Refusal("item_not_enough", "Not enough items.");
        Resources.Spend(ctx, ctx.Uid, "ganggold", ManorRules.Int(row, "consumeGangGold"), "gangGoldNotEnough");
        foreach (var (id, count) in items)
            Bag.Take(ctx, ctx.Uid, id, count);
        ctx.Db.Execute(
            "INSERT OR REPLACE INTO guild_tech (gid, tech, level) VALUES ($g, $t, $l)",
            ("$g", g.Gid),
            ("$t", tech),
            ("$l", level)
        );
        ctx.Reply(new gang.res_tech_train { tech_id = m.tech_id ?? "" });
        foreach (var member in GuildStore.RoleMemberIds(ctx.Db, g.Gid))
            PushRaised(ctx, member, [tech]);
    }
}
