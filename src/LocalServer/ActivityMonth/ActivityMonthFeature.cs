using System.Globalization;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Gifts;
using Dustwell.LocalServer.Payment;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.Shop;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.ActivityMonth;

/// <summary>
/// The month program: tasks in five types that run to the end of the UTC calendar month, counted from the requests
/// the player's other features accept (or from logging in), each paying its reward once when claimed. Star-up tasks
/// have no claim: they pay as they finish. The privilege, bought once a month with money, adds a second reward to
/// the VIP tasks. A new month starts every task and the privilege again.
/// </summary>
sealed class ActivityMonthFeature : IServerFeature
{
    public const string kTaskTable = "ActivityMonthTaskPool";
    public const string kOtherTable = "ActivityMonthOther";
    public const string kModule = "activity_month";
    public const string kGoodsType = "monthprivilege";
    public const string kLoginDeed = "login";
    const int kVip = 1;
    const int kUpStar = 4;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(
            """
            CREATE TABLE IF NOT EXISTS month_tasks (
                uid INTEGER NOT NULL REFERENCES roles (uid),
                period INTEGER NOT NULL,
                miss_id INTEGER NOT NULL,
                progress INTEGER NOT NULL,
                complete_reward INTEGER NOT NULL,
                privilege_reward INTEGER NOT NULL,
                PRIMARY KEY (uid, period, miss_id)
            );
            CREATE TABLE IF NOT EXISTS month_privilege (
                uid INTEGER NOT NULL REFERENCES roles (uid),
                period INTEGER NOT NULL,
                PRIMARY KEY (uid, period)
            );
            CREATE TABLE IF NOT EXISTS month_told (
                uid INTEGER PRIMARY KEY REFERENCES roles (uid),
                period INTEGER NOT NULL
            );
            """
        );
        registry.OnLogin(LoginStep.Activities, Login);
        registry.Handle<activity_month.req_task_reward>(Claim);
        registry.AfterRequest(AfterRequest);
        PaidGoodsKinds.Add(registry, kGoodsType, new PrivilegeSeller());
        registry.Commands.Add(
            "month",
            "month <task> [progress]",
            "sets a month task's progress (its whole total when none is given), as the deeds it counts would",
            Command
        );
    }

    sealed record Task(ContentRow Row, int Progress, bool Complete, bool Privilege)
    {
        public int Id => int.Parse(Row.Key, NumberStyles.Integer, CultureInfo.InvariantCulture);
        public int Type => Row.Int("taskType");
        public int Total => Math.Max(1, Row.Int("total"));
    }

    static long Period(WorldTransaction tx) => GiftPeriods.Month(tx.Clock.UnixSeconds).Start;

    static Task Load(WorldTransaction tx, int uid, ContentRow row)
    {
        var stored = tx
            .Db.Query(
                """
                SELECT progress, complete_reward, privilege_reward FROM month_tasks
                WHERE uid = $uid AND period = $p AND miss_id = $id
                """,
                r => (r.GetInt32(0), r.GetInt32(1) != 0, r.GetInt32(2) != 0),
                ("$uid", uid),
                ("$p", Period(tx)),
                ("$id", row.Key)
            )
            .FirstOrDefault();
        return new Task(row, stored.Item1, stored.Item2, stored.Item3);
    }

    static void Store(WorldTransaction tx, int uid, Task task) =>
        tx.Db.Execute(
            """
            INSERT INTO month_tasks (uid, period, miss_id, progress, complete_reward, privilege_reward)
            VALUES ($uid, $p, $id, $progress, $c, $v)
            ON CONFLICT (uid, period, miss_id) DO UPDATE SET progress = excluded.progress,
                complete_reward = excluded.complete_reward, privilege_reward = excluded.privilege_reward
            """,
            ("$uid", uid),
            ("$p", Period(tx)),
            ("$id", task.Id),
            ("$progress", task.Progress),
            ("$c", task.Complete ? 1 : 0),
            ("$v", task.Privilege ? 1 : 0)
        );

    static IEnumerable<ContentRow> Rows(WorldTransaction tx) => tx.Tables.OrEmpty(kTaskTable).Rows;

    public static bool HasPrivilege(WorldTransaction tx, int uid) =>
        tx.Db.Scalar<long>(
            "SELECT COUNT(*) FROM month_privilege WHERE uid = $uid AND period = $p",
            ("$uid", uid),
            ("$p", Period(tx))
        ) > 0;

    public static activity_month.res_info Info(WorldTransaction tx, int uid)
    {
        var info = new activity_month.res_info
        {
            end_time = (int)GiftPeriods.Month(tx.Clock.UnixSeconds).End,
            is_privilege = HasPrivilege(tx, uid),
        };
        foreach (var row in Rows(tx))
        {
            var task = Load(tx, uid, row);
            info.task_list.Add(
                new activity_month.task_info
                {
                    miss_id = task.Id,
                    progress = Math.Min(task.Progress, task.Total),
                    total = task.Total,
                    complete_reward = task.Complete,
                    privilege_reward = task.Privilege,
                }
            );
        }
        return info;
    }

    static activity_month.res_update_task Update(Task task) =>
        new()
        {
            miss_id = task.Id,
            progress = Math.Min(task.Progress, task.Total),
            total = task.Total,
            complete_reward = task.Complete,
            privilege_reward = task.Privilege,
        };

    /// <summary>A login counts for the tasks of logging in, then the whole state is told.</summary>
    static void Login(RequestContext ctx)
    {
        Count(ctx, ctx.Uid, kLoginDeed, push: false);
        Tell(ctx, ctx.Uid);
    }

    /// <summary>The whole state, and the month it was told for.</summary>
    static void Tell(RequestContext ctx, int uid)
    {
        ctx.Db.Execute(
            """
            INSERT INTO month_told (uid, period) VALUES ($uid, $p)
            ON CONFLICT (uid) DO UPDATE SET period = excluded.period
            """,
            ("$uid", uid),
            ("$p", Period(ctx))
        );
        ctx.Reply(Info(ctx, uid));
    }

    /// <summary>
    /// A request counts for the tasks that count it. The first request of a new month tells the new month's state,
    /// with its logging in counted, as the player is still playing.
    /// </summary>
    static void AfterRequest(RequestContext ctx, object request)
    {
        var told = ctx.Db.Scalar<long?>("SELECT period FROM month_told WHERE uid = $uid", ("$uid", ctx.Uid));
        if (told is { } period && period != Period(ctx))
        {
            Count(ctx, ctx.Uid, kLoginDeed, push: false);
            Tell(ctx, ctx.Uid);
        }
        if (request.GetType().DeclaringType == typeof(activity_month))
            return;
        Count(ctx, ctx.Uid, Dustwell.Protocol.Net.RpcIdConfig.MessageName(request.GetType()), push: true);
    }

    /// <summary>One deed for every unfinished task that counts it; a finished star-up task pays at once.</summary>
    static void Count(WorldTransaction tx, int uid, string deed, bool push)
    {
        foreach (var row in Rows(tx).Where(r => r.Str("request") == deed))
        {
            var task = Load(tx, uid, row);
            if (task.Progress >= task.Total)
                continue;
            SetProgress(tx, uid, task with { Progress = task.Progress + 1 }, push);
        }
    }

    static void SetProgress(WorldTransaction tx, int uid, Task task, bool push)
    {
        if (task.Type == kUpStar && task.Progress >= task.Total && !task.Complete)
        {
            Rewards.Grant(tx, uid, kModule, VipFeature.RewardGoods(tx.Tables, task.Row.Str("reward")));
            task = task with { Complete = true };
        }
        Store(tx, uid, task);
        if (push)
            tx.Push(uid, Update(task));
    }

    /// <summary>
    /// A finished task pays its reward once; a VIP task then pays its privilege reward once while the privilege is
    /// held. The task's new flags are told before the claim's answer, which the client redraws the row on.
    /// </summary>
    static void Claim(RequestContext ctx, activity_month.req_task_reward req)
    {
        var row =
            Rows(ctx).FirstOrDefault(r => r.Key == req.miss_id.ToString(CultureInfo.InvariantCulture))
            ?? throw new Refusal("activityMonthNoTask", "There is no such task.");
        var task = Load(ctx, ctx.Uid, row);
        if (task.Type == kUpStar)
            throw new Refusal("activityMonthNoClaim", "This task pays by itself when it is done.");
        if (task.Progress < task.Total)
            throw new Refusal("activityMonthNotDone", "The task is not done yet.");
        string reward;
        if (!task.Complete)
        {
            reward = row.Str("reward");
            task = task with { Complete = true };
        }
        else if (task.Type == kVip && !task.Privilege && HasPrivilege(ctx, ctx.Uid))
        {
            reward = row.Str("privilegeReward");
            task = task with { Privilege = true };
        }
        else
            throw new Refusal("activityMonthClaimed", "The reward has been claimed already.");
        Store(ctx, ctx.Uid, task);
        ctx.Reply(Update(task));
        Rewards.Grant(ctx, ctx.Uid, kModule, VipFeature.RewardGoods(ctx.Tables, reward));
        ctx.Reply(new activity_month.res_task_reward { miss_id = task.Id });
    }

    static string Command(Commands.CommandContext ctx)
    {
        var uid = ctx.TargetUid();
        var row =
            Rows(ctx.Tx).FirstOrDefault(r => r.Key == ctx.Arg(0))
            ?? throw new Commands.CommandError($"'{ctx.Arg(0)}' is no month task");
        var task = Load(ctx.Tx, uid, row);
        var progress = ctx.OptionalArg(1) is { Length: > 0 } n
            ? int.Parse(n, NumberStyles.Integer, CultureInfo.InvariantCulture)
            : task.Total;
        ctx.Tx.Atomically(() =>
        {
            SetProgress(ctx.Tx, uid, task with { Progress = Math.Clamp(progress, 0, task.Total) }, push: true);
            return 0;
        });
        return $"uid {uid}: month task {row.Key} at {Math.Clamp(progress, 0, task.Total)}/{task.Total}";
    }

    /// <summary>The privilege is sold once a month; a paid one is told, and gives the purchase's own reward.</summary>
    sealed class PrivilegeSeller : IPaidGoods
    {
        public void CheckOrder(WorldTransaction tx, int uid, ContentRow goods)
        {
            if (HasPrivilege(tx, uid))
                throw new Refusal("activityMonthPrivilegeOwned", "The privilege is held already.");
        }

        public PaidGrant? Goods(WorldTransaction tx, int uid, ContentRow goods, bool firstPurchase)
        {
            tx.Db.Execute(
                "INSERT INTO month_privilege (uid, period) VALUES ($uid, $p)",
                ("$uid", uid),
                ("$p", Period(tx))
            );
            tx.Push(uid, new activity_month.res_buy_privilege { is_privilege = true });
            var reward = tx.Tables.OrEmpty(kOtherTable).Row("1")?.Str("privilegeReward") ?? "";
            return new PaidGrant(kModule, VipFeature.RewardGoods(tx.Tables, reward));
        }
    }
}
