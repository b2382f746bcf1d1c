/*
 * Wires accounts, roles and resources into the server: Register hands the registry their tables,
 * the message handlers, the grant kind, the progress setter and the limit command, and other code
 * then calls these back. A new role passes through Seed, which writes its resource rows; a login
 * passes through SendBrief, which reads them back and replies with the values. Later changes go
 * through Resources, which stores and pushes in one call, while SetLevel has to do both itself.
 * The class keeps no state, so everything lives in the database of the current transaction.
 */
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.User;

/// <summary>The player's brief values: accounts and roles, resources and limits, level; sent at every login, granted and set from the console.</summary>
sealed class UserFeature : IServerFeature
{
    public void Register(FeatureRegistry registry)
    {
        // Schema scripts run in registration order, so roles comes before role_resources, whose
        // uid refers to it.
        registry.Schema(Accounts.Accounts.kSchema);
        registry.Schema(Roles.kSchema);
        registry.Schema(Resources.kSchema);
        registry.OnRoleCreated(Seed);
        registry.OnLogin(LoginStep.Brief, SendBrief);

        // Reports and keep-alives that need no answer; a ping is never answered with a pong, or the two would bounce forever.
        registry.Handle<user.req_ping>((_, _) => { });
        registry.Handle<user.req_heartbeat>((ctx, _) => ctx.Log.Info("user", $"uid {ctx.Uid} heartbeat"));
        registry.Handle<user.follow_official>((_, _) => { });
        registry.Handle<user.finish_bind_account>((_, _) => { });
        registry.Handle<login.req_log_all_delay>(
            (ctx, m) =>
                ctx.Log.Info(
                    "user",
                    $"uid {ctx.Uid} start-up ms: config {m.enter_1}, server info {m.enter_2}, update {m.enter_3}, init {m.enter_4}, sdk {m.sdk_enter}, server list {m.enter_5}, connect {m.after_start}"
                )
        );
        registry.Handle<login.req_log_onemin_delay>(
            (ctx, m) => ctx.Log.Info("user", $"uid {ctx.Uid} login-server ping {m.behaviordelay} ms")
        );

        // Resources.Add clamps the sum to 0 through int.MaxValue and does not consult the storage
        // limit: a role holding 2,147,483,000 that is granted 1,000 ends at 2,147,483,647.
        registry.Grant(
            new GrantKind(
                "resource",
                (_, id) => Resources.IsResource(id),
                (tx, uid, id, n) => Resources.Add(tx, uid, id, n)
            )
        );
        registry.Progress(new ProgressSetter("level", "set level <level>", SetLevel));
        registry.Commands.Add(
            "limit",
            "limit <resource> <limit>",
            "sets a resource's storage limit (0: none)",
            ctx =>
            {
                var type = ctx.Arg(0);
                // SetLimit would insert a row under whatever name it is given, so unknown names
                // have to be turned away first.
                if (!Resources.IsResource(type))
                    throw new CommandError($"'{type}' is not a resource");
                var uid = ctx.TargetUid();
                // A negative limit is stored as 0, which means no limit: -5 lifts the cap.
                Resources.SetLimit(ctx.Tx, uid, type, Math.Max(0, ctx.IntArg(1)));
                return $"uid {uid}: {type} limit {ctx.IntArg(1)}";
            }
        );
    }

    static void Seed(WorldTransaction tx, RoleSeed seed)
    {
        var template = StartingTemplate.Of(seed.Template);
        foreach (var name in Resources.kNames)
        {
            // A name the template leaves out gets count 0 and cap 0 (no limit). The rows are
            // inserted directly, without the pushes of Resources.Set, and a second seeding of the
            // same uid would break the primary key.
            tx.Db.Execute(
                "INSERT INTO role_resources (uid, type, count, cap) VALUES ($uid, $type, $count, $cap)",
                ("$uid", seed.Uid),
                ("$type", name),
                ("$count", template.Resources.GetValueOrDefault(name)),
                ("$cap", template.Limits.GetValueOrDefault(name))
            );
        }
    }

    static void SendBrief(RequestContext ctx)
    {
        var role = Roles.Get(ctx.Db, ctx.Uid);
        var resources = Resources.All(ctx.Db, ctx.Uid);
        // Resources.All yields each name in kNames even without a stored row, as 0, so a missing
        // row reads as zero here.
        int Count(string type) => resources.FirstOrDefault(r => r.Type == type).Count;
        ctx.Reply(
            new user.brief_info
            {
                uid = role.Uid,
                lv = role.Level,
                gold = Count("gold"),
                wood = Count("wood"),
                food = Count("food"),
                hornor = Count("hornor"),
                diamond = Count("diamond"),
                security = Count("security"),
                happiness = Count("happiness"),
                exp = Count("exp"),
                ganggold = Count("ganggold"),
                name = role.Name,
                avatar = role.Avatar,
                signature = role.Signature,
                viplv = role.VipLevel,
                vipexp = Count("vipexp"),
                is_change_name = role.ChangedName,
            }
        );
        // Repeats the counts one by one, and so also carries stored types outside kNames, which
        // brief_info has no field for.
        foreach (var (type, count, _) in resources)
            ctx.Reply(new user.update_res { type = type, cnt = count });
        foreach (var (type, _, limit) in resources)
            if (limit > 0)
                ctx.Reply(new user.update_res_limit { type = type, cnt = limit });
    }

    static void SetLevel(WorldTransaction tx, int uid, string value)
    {
        // NumberStyles.None accepts digits only: "12" passes, while "+12", " 12" and numbers
        // beyond the int range do not parse. "0" parses but falls to the lower bound.
        if (
            !int.TryParse(
                value,
                System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture,
                out var level
            )
            || level < 1
        )
            throw new CommandError($"'{value}' is not a level");
        Roles.Set(tx.Db, uid, RoleColumn.Level, level);
        tx.Push(uid, new user.update_lv { lv = level });
    }
}
