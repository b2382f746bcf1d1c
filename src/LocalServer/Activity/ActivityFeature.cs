using System.Globalization;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Activity;

/// <summary>
/// The time-limited activities. Each row of the activity table opens for a player when the role is made, at
/// "openOffset" seconds from then, for "duration" seconds, for the starting templates its "template" cell names
/// (empty: every one); a row with "repeat" 1 opens again at once for a new cycle when a window ends. The list holds
/// the windows open now, and is followed by the claim marks and by one message per running activity from the
/// module that serves it; each module registers with <see cref="ActivityModules"/>.
/// </summary>
sealed class ActivityFeature : IServerFeature
{
    public const string kTable = "InfoActivity";

    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_activities (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            id TEXT NOT NULL,
            open_time INTEGER NOT NULL,
            close_time INTEGER NOT NULL,
            cycle INTEGER NOT NULL DEFAULT 1,
            PRIMARY KEY (uid, id)
        );
        """;

    public void Register(FeatureRegistry registry)
    {
        var modules = ActivityModules.Of(registry);
        registry.Schema(kSchema);
        registry.OnRoleCreated((tx, seed) => Open(tx, seed.Uid, seed.Template));
        registry.OnLogin(LoginStep.Activities, ctx => SendList(ctx, modules));
        registry.Handle<activity.req_time_limited_activity>((ctx, _) => SendList(ctx, modules));
        registry.Commands.Add(
            "activity",
            "activity [<id> end <seconds>]",
            "lists the player's activity windows, or makes one end that many seconds from now",
            ctx => Command(ctx)
        );
    }

    static IEnumerable<ContentRow> Rows(WorldTransaction tx) => tx.Tables.Find(kTable)?.Rows ?? [];

    static bool ForTemplate(ContentRow row, string template) =>
        !row.Has("template") || row.Str("template").Length == 0 || row.Str("template") == template;

    /// <summary>Opens the windows of the rows for the template, from now.</summary>
    static void Open(WorldTransaction tx, int uid, string template)
    {
        long now = tx.Clock.UnixSeconds;
        foreach (var row in Rows(tx))
            if (ForTemplate(row, template))
            {
                long open = now + row.Int("openOffset");
                tx.Db.Execute(
                    """
                    INSERT INTO role_activities (uid, id, open_time, close_time) VALUES ($uid, $id, $open, $close)
                    ON CONFLICT (uid, id) DO NOTHING
                    """,
                    ("$uid", uid),
                    ("$id", row.Key),
                    ("$open", open),
                    ("$close", open + Math.Max(1, row.Int("duration")))
                );
            }
    }

    /// <summary>
    /// The player's windows, a repeating one moved on to the cycle that holds now. A role made before the activities
    /// existed gets the veteran's windows when it is first asked about.
    /// </summary>
    internal static List<RunningActivity> Windows(WorldTransaction tx, int uid)
    {
        var stored = Stored(tx, uid);
        if (stored.Count == 0 && Rows(tx).Any())
        {
            Open(tx, uid, StartingTemplate.kVeteran);
            stored = Stored(tx, uid);
        }
        long now = tx.Clock.UnixSeconds;
        var windows = new List<RunningActivity>();
        foreach (var w in stored)
        {
            if (tx.Tables.Find(kTable)?.Row(w.Id) is not { } row)
                continue;
            var window = w with { Module = row.Str("module") };
            if (row.Has("repeat") && row.Int("repeat") == 1 && window.CloseTime <= now)
            {
                long length = Math.Max(1, window.CloseTime - window.OpenTime);
                long passed = (now - window.CloseTime) / length + 1;
                window = window with
                {
                    OpenTime = window.OpenTime + passed * length,
                    CloseTime = window.CloseTime + passed * length,
                    Cycle = window.Cycle + (int)passed,
                };
                Save(tx, uid, window);
            }
            windows.Add(window);
        }
        return windows;
    }

    static List<RunningActivity> Stored(WorldTransaction tx, int uid) =>
        tx.Db.Query(
            "SELECT id, open_time, close_time, cycle FROM role_activities WHERE uid = $uid ORDER BY id",
            r => new RunningActivity(r.GetString(0), "", r.GetInt64(1), r.GetInt64(2), r.GetInt32(3)),
            ("$uid", uid)
        );

    static void Save(WorldTransaction tx, int uid, RunningActivity w) =>
        tx.Db.Execute(
            "UPDATE role_activities SET open_time = $open, close_time = $close, cycle = $cycle WHERE uid = $uid AND id = $id",
            ("$open", w.OpenTime),
            ("$close", w.CloseTime),
            ("$cycle", w.Cycle),
            ("$uid", uid),
            ("$id", w.Id)
        );

    /// <summary>The activities running now, in the table's order.</summary>
    internal static List<RunningActivity> Running(WorldTransaction tx, int uid)
    {
        long now = tx.Clock.UnixSeconds;
        return [.. Windows(tx, uid).Where(w => w.IsOpenAt(now))];
    }

    /// <summary>The list, the claim marks, then each running activity's state from its module, in the list's order.</summary>
    static void SendList(RequestContext ctx, ActivityModules modules)
    {
        var windows = Windows(ctx, ctx.Uid);
        foreach (var module in modules.All)
            module.Settle(ctx, ctx.Uid, windows);
        long now = ctx.Clock.UnixSeconds;
        var running = windows.Where(w => w.IsOpenAt(now)).ToList();
        var list = new activity.res_time_limited_activity();
        foreach (var a in running)
            list.activities.Add(new activity.list_info { id = a.Id, closetime = (int)a.CloseTime });
        ctx.Reply(list);
        var marks = new activity.res_red_point();
        foreach (var a in running)
            if (modules.Of(a.Module) is { } module && module.HasClaim(ctx, ctx.Uid, a))
                marks.id.Add(a.Id);
        ctx.Reply(marks);
        foreach (var a in running)
            if (modules.Of(a.Module)?.State(ctx, ctx.Uid, a) is { } state)
                ctx.Reply(state);
    }

    string Command(CommandContext ctx)
    {
        int uid = ctx.TargetUid();
        if (ctx.OptionalArg(0) is { } id)
        {
            if (ctx.OptionalArg(1) != "end")
                throw new CommandError("usage: activity <id> end <seconds>");
            int seconds = ctx.IntArg(2);
            var w =
                Windows(ctx.Tx, uid).Find(a => a.Id == id)
                ?? throw new CommandError($"'{id}' is no activity of this player");
            Save(ctx.Tx, uid, w with { CloseTime = ctx.Tx.Clock.UnixSeconds + seconds });
            return $"{id} ends in {seconds.ToString(CultureInfo.InvariantCulture)} s";
        }
        long now = ctx.Tx.Clock.UnixSeconds;
        return string.Join(
            "\n",
            Windows(ctx.Tx, uid)
                .Select(w =>
                    string.Create(
                        CultureInfo.InvariantCulture,
                        $"{w.Id} {w.Module} cycle {w.Cycle} {(w.IsOpenAt(now) ? "open" : "closed")}, ends in {w.CloseTime - now} s"
                    )
                )
        );
    }
}

/// <summary>The modules that serve the activities; a module's feature adds itself while it registers.</summary>
public sealed class ActivityModules
{
    readonly List<IActivityModule> _modules = [];

    /// <summary>The one set of the registry, made by whichever feature asks first.</summary>
    public static ActivityModules Of(FeatureRegistry registry)
    {
        if (registry.Service<ActivityModules>() is { } modules)
            return modules;
        modules = new ActivityModules();
        registry.Provide(modules);
        return modules;
    }

    public void Add(IActivityModule module) => _modules.Add(module);

    public IReadOnlyList<IActivityModule> All => _modules;

    public IActivityModule? Of(string module) => _modules.Find(m => m.Serves(module));

    /// <summary>The player's running activities, in the table's order.</summary>
    public static List<RunningActivity> Running(WorldTransaction tx, int uid) => ActivityFeature.Running(tx, uid);

    /// <summary>A running activity of the player by id; none when it is not running.</summary>
    public static RunningActivity? Find(WorldTransaction tx, int uid, string id) =>
        ActivityFeature.Running(tx, uid).Find(a => a.Id == id);
}
