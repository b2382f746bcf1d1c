/*
 * Lets a player trade heroes and goods for a table entry's reward, once per entry in each window
 * of the running activity. Register creates the table of made exchanges, joins the activity
 * modules and routes the exchange request. State builds the panel's list through Info, while
 * Exchange carries out a trade; both find past trades with Done under the key from ModuleRun, so
 * they agree on what is used up. Exchange makes its own checks of entry, heroes and goods before
 * it takes anything, and that order must be kept.
 */
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Hero;
using Dustwell.LocalServer.Item;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Activity;

/// <summary>
/// The shelter activity: each entry of the shelter table is an exchange made once in a running of the activity. It
/// takes heroes of a camp (0 any) at exactly a star, never locked ones, and amounts of resources and items, and gives
/// the entry's reward; the heroes leave the roster.
/// </summary>
sealed class ShelterFeature : IServerFeature, IActivityModule
{
    /// <summary>
    /// Both Serves and the lookup in Exchange compare against this value, so the panel and the
    /// trade concern the same module.
    /// </summary>
    public const string kModule = "hero_shelter";
    public const string kModName = "activity_shelter";

    /// <summary>
    /// The activity_id column holds the key from ModuleRun, not the bare id: id "7" in cycle 2 is
    /// stored as "7#2", so a new cycle finds no rows and opens every entry again.
    /// </summary>
    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_shelter_done (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            activity_id TEXT NOT NULL,
            shelter_id TEXT NOT NULL,
            PRIMARY KEY (uid, activity_id, shelter_id)
        );
        """;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        ActivityModules.Of(registry).Add(this);
        registry.Handle<activity_shelter.req_exchange>(Exchange);
    }

    public bool Serves(string module) => module == kModule;

    public object? State(WorldTransaction tx, int uid, RunningActivity activity) =>
        Info(tx, uid, activity.Id, ModuleRun.Key(activity));

    /// <summary>One requirement of an entry: heroes (camp, star, count) or goods (id, count).</summary>
    public readonly record struct Need(bool IsHero, int Camp, int Star, string Id, int Count);

    /// <summary>The requirements of an entry in column order, from "need_1" on while the columns last.</summary>
    public static List<Need> Needs(ContentRow row)
    {
        var needs = new List<Need>();
        // Numbering must have no gaps, as the first missing column ends the loop. An empty cell
        // matches neither case below and is passed over without ending it.
        for (int n = 1; row.Has("need_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture)); n++)
        {
            var cell = row.Str("need_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split(',');
            // "hero,2,5,3" becomes three heroes of camp 2 at star 5, and "item,X,10" ten of X;
            // "res" and "item" are treated alike from here on.
            switch (cell[0])
            {
                case "hero" when cell.Length >= 4:
                    needs.Add(new Need(true, Int(cell[1]), Int(cell[2]), "", Int(cell[3])));
                    break;
                case "res" or "item" when cell.Length >= 3:
                    needs.Add(new Need(false, 0, 0, cell[1], Int(cell[2])));
                    break;
            }
        }
        return needs;
    }

    static int Int(string text) => Content.Tables.CellValues.Int(text);

    static HashSet<string> Done(WorldTransaction tx, int uid, string activityId) =>
        [
            .. tx.Db.Query(
                "SELECT shelter_id FROM role_shelter_done WHERE uid = $uid AND activity_id = $a",
                r => r.GetString(0),
                ("$uid", uid),
                ("$a", activityId)
            ),
        ];

    /// <summary>Every entry of the table with whether it has been exchanged in this running of the activity.</summary>
    public static activity_shelter.res_shelter_activity Info(
        WorldTransaction tx,
        int uid,
        string activityId,
        string key
    )
    {
        // Exchanges are looked up by the window's key, while the message carries the plain
        // activity id.
        var done = Done(tx, uid, key);
        var info = new activity_shelter.res_shelter_activity { id = activityId };
        if (tx.Tables.Find("InfoHeroShelter") is { } table)
            foreach (var row in HeroTables.DataRows(table))
                info.infos.Add(
                    new activity_shelter.shelter_info { id = row.Key, is_exchange = done.Contains(row.Key) }
                );
        return info;
    }

    static void Exchange(RequestContext ctx, activity_shelter.req_exchange msg)
    {
        // Refuses when no activity of the module is running for the player.
        var activityId = ModuleRun.OpenKey(ctx, ctx.Uid, kModule);
        var row =
            ctx.Tables.Find("InfoHeroShelter")?.Row(msg.id)
            ?? throw new Refusal("shelter_no_entry", "There is no such shelter entry.");
        if (Done(ctx, ctx.Uid, activityId).Contains(msg.id))
            throw new Refusal("heroExchangeEnd", "This exchange has been made already.");
        var needs = Needs(row);
        // Needed even for an entry that asks only for goods, since the hand-over below is called
        // in either case.
        var handover =
            ctx.World.Features.Service<IHeroHandover>()
            ?? throw new Refusal("shelter_no_heroes", "Heroes cannot be exchanged here.");
        // Without this, one hero could fill two places in the requirements.
        if (msg.hids.Distinct().Count() != msg.hids.Count)
            throw new Refusal("noEnough", "A hero is named twice.");
        // The matching below goes by position, so it relies on the heroes coming back in the order
        // of the request.
        var heroes = handover.Describe(ctx, ctx.Uid, msg.hids);
        if (heroes.Count != msg.hids.Count)
            throw new Refusal("noEnough", "A hero named is not yours.");
        // The heroes come in requirement order, each requirement's count of them.
        int at = 0;
        // The position runs on across requirements: with needs of 2 and 1 heroes, places 0 and 1
        // answer the first and place 2 the second.
        foreach (var need in needs.Where(n => n.IsHero))
            for (int i = 0; i < need.Count; i++, at++)
            {
                if (at >= heroes.Count)
                    throw new Refusal("noEnough", "Not enough heroes are handed over.");
                var hero = heroes[at];
                if (hero.Locked)
                    throw new Refusal("shelter_hero_locked", "A locked hero cannot be handed over.");
                if (hero.Star != need.Star || (need.Camp != 0 && hero.Camp != need.Camp))
                    throw new Refusal("noEnough", "A hero does not fit the shelter's needs.");
            }
        // The whole requested list is handed over later, so a fourth hero for a need of three
        // would be lost for nothing.
        if (at != heroes.Count)
            throw new Refusal("noEnough", "More heroes are handed over than the shelter takes.");
        // Goods are counted in a pass of their own, so a shortage found here refuses before the
        // first amount is taken.
        foreach (var need in needs.Where(n => !n.IsHero))
            if (Holdings.Count(ctx, ctx.Uid, need.Id) < need.Count)
                throw new Refusal("noEnough", "Not enough supplies.", need.Id);
        foreach (var need in needs.Where(n => !n.IsHero))
            Holdings.Take(ctx, ctx.Uid, need.Id, need.Count, "noEnough");
        handover.HandOver(ctx, msg.hids);
        // This row is what Done reads to refuse a repeat; the primary key also rejects a second
        // one for the same window.
        ctx.Db.Execute(
            "INSERT INTO role_shelter_done (uid, activity_id, shelter_id) VALUES ($uid, $a, $s)",
            ("$uid", ctx.Uid),
            ("$a", activityId),
            ("$s", msg.id)
        );
        ctx.Reply(new activity_shelter.res_exchange { id = msg.id });
        Rewards.Grant(ctx, ctx.Uid, kModName, Rewards.Preview(ctx.Tables, row.Str("reward")));
    }
}
