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
/// The legendary equipment activity: each suit of the suit table can be built as many times as its "count" says in
/// one running of the activity. A build takes the chosen candidate of "from1" (its place counted from 1), one each of
/// "from2" and "from3", the gold and the diamonds, and gives the matching piece of "to1" with "to2" and "to3".
/// </summary>
sealed class LegendEquipFeature : IServerFeature, IActivityModule
{
    public const string kModule = "legend_equip";
    public const string kModName = "activity_legend_equip";

    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_legend_builds (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            activity_id TEXT NOT NULL,
            suit_id TEXT NOT NULL,
            built INTEGER NOT NULL,
            PRIMARY KEY (uid, activity_id, suit_id)
        );
        """;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        ActivityModules.Of(registry).Add(this);
        registry.Handle<activity_legend_equip.req_build_suit>(Build);
    }

    public bool Serves(string module) => module == kModule;

    public object? State(WorldTransaction tx, int uid, RunningActivity activity) =>
        Info(tx, uid, activity.Id, ModuleRun.Key(activity), (int)activity.CloseTime);

    static IEnumerable<ContentRow> Suits(WorldTransaction tx) =>
        tx.Tables.Find("InfoLegendEquip") is { } t ? HeroTables.DataRows(t) : [];

    static int Built(WorldTransaction tx, int uid, string activityId, string suitId) =>
        (int)(
            tx.Db.Scalar<long?>(
                "SELECT built FROM role_legend_builds WHERE uid = $uid AND activity_id = $a AND suit_id = $s",
                ("$uid", uid),
                ("$a", activityId),
                ("$s", suitId)
            ) ?? 0
        );

    static int Left(WorldTransaction tx, int uid, string activityId, ContentRow suit) =>
        Math.Max(0, suit.Int("count") - Built(tx, uid, activityId, suit.Key));

    /// <summary>Every suit of the table with the builds it has left in this running of the activity.</summary>
    public static activity_legend_equip.res_activity_info Info(
        WorldTransaction tx,
        int uid,
        string activityId,
        string key,
        int closeTime
    )
    {
        var info = new activity_legend_equip.res_activity_info { id = activityId, closetime = closeTime };
        foreach (var suit in Suits(tx))
            info.suit_list.Add(
                new activity_legend_equip.suit_info { suit_id = suit.Key, count = Left(tx, uid, key, suit) }
            );
        return info;
    }

    static string[] List(ContentRow row, string column) =>
        row.Has(column) ? row.Str(column).Split(',', StringSplitOptions.RemoveEmptyEntries) : [];

    static void Build(RequestContext ctx, activity_legend_equip.req_build_suit msg)
    {
        var activityId = ModuleRun.OpenKey(ctx, ctx.Uid, kModule);
        var suit =
            ctx.Tables.Find("InfoLegendEquip")?.Row(msg.suit_id)
            ?? throw new Refusal("equip_no_suit", "There is no such suit.");
        var from1 = List(suit, "from1");
        var to1 = List(suit, "to1");
        // The first piece is named by its place among the candidates, counted from 1.
        int pick = msg.first_idx - 1;
        if (pick < 0 || pick >= from1.Length || pick >= to1.Length)
            throw new Refusal("equip_no_piece", "There is no such piece to choose.");
        if (Left(ctx, ctx.Uid, activityId, suit) < 1)
            throw new Refusal("equip_no_builds", "This suit cannot be built again.");
        Resources.Spend(ctx, ctx.Uid, "diamond", suit.Int("diamond"), "equip_no_res");
        Resources.Spend(ctx, ctx.Uid, "gold", suit.Int("gold"), "equip_no_res");
        Bag.Take(ctx, ctx.Uid, from1[pick], 1, "equip_no_equip");
        Bag.Take(ctx, ctx.Uid, suit.Str("from2"), 1, "equip_no_other");
        Bag.Take(ctx, ctx.Uid, suit.Str("from3"), 1, "equip_no_other");
        ctx.Db.Execute(
            """
            INSERT INTO role_legend_builds (uid, activity_id, suit_id, built) VALUES ($uid, $a, $s, 1)
            ON CONFLICT (uid, activity_id, suit_id) DO UPDATE SET built = built + 1
            """,
            ("$uid", ctx.Uid),
            ("$a", activityId),
            ("$s", suit.Key)
        );
        ctx.Reply(
            new activity_legend_equip.res_build_suit
            {
                suit_id = suit.Key,
                count = Left(ctx, ctx.Uid, activityId, suit),
            }
        );
        Rewards.Grant(ctx, ctx.Uid, kModName, [(to1[pick], 1), (suit.Str("to2"), 1), (suit.Str("to3"), 1)]);
    }
}
