/*
 * Runs a timed task program per role in which collected tasks give points and points open boxes.
 * The start time, points and opened boxes form one State, read by Load and written whole by Save;
 * task counters and claims live in ProgramTasks under this program's key. Info reports both at
 * login and on request. TaskReward and BoxReward first pass through Running, which refuses them
 * once the program has ended, then store the claim before granting goods. AfterRequest counts
 * other features' requests and pushes the tasks that have just become finished.
 */
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.SignIn;

/// <summary>
/// The new-month program: it runs "cycle" days from the role's start; each task of "NewMonthTaskPool" opens on its
/// day, counts the deeds of every feature, and once collected pays its reward and its program points ("exp"); the
/// points open the boxes of "NewMonthRewardBox" at their thresholds. A task that gets done is also told to the
/// mission log as a mission of type 4, which raises the program's dot.
/// </summary>
sealed class NewMonthFeature : IServerFeature
{
    public const string kProgram = "new_month";
    const string kTasks = "NewMonthTaskPool";
    const string kBoxes = "NewMonthRewardBox";
    const long kDaySeconds = 86400;
    public const int kMissionType = 4;

    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_new_month (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            start INTEGER NOT NULL,
            exp INTEGER NOT NULL,
            boxes TEXT NOT NULL
        );
        """;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        registry.Schema(ProgramTasks.kSchema);
        registry.OnRoleCreated(Seed);
        registry.OnLogin(LoginStep.FeatureData, ctx => ctx.Reply(Info(ctx, ctx.Uid)));
        registry.Handle<newmonth.req_info>((ctx, _) => ctx.Reply(Info(ctx, ctx.Uid)));
        registry.Handle<newmonth.req_task_reward>(TaskReward);
        registry.Handle<newmonth.req_box_reward>(BoxReward);
    }

    /// <summary>
    /// Boxes is a mutable list that a with-copy shares with its source; entry 0 belongs to box id
    /// 1.
    /// </summary>
    sealed record State(long Start, int Exp, List<bool> Boxes);

    /// <summary>
    /// Length in days from the first row of NewMonthOther, or 7 when that table is missing or
    /// empty.
    /// </summary>
    static int Cycle(WorldTransaction tx) =>
        tx.Tables.Find("NewMonthOther") is { Rows.Count: > 0 } t ? t.Rows[0].Int("cycle") : 7;

    static int BoxRows(WorldTransaction tx) => tx.Tables.Find(kBoxes)?.Rows.Count ?? 0;

    /// <summary>
    /// A newcomer's program starts now; a veteran's started two days ago, has its first task done and points one
    /// task short of the first box.
    /// </summary>
    static void Seed(WorldTransaction tx, RoleSeed seed)
    {
        bool veteran = seed.Template == StartingTemplate.kVeteran;
        long now = tx.Clock.UnixSeconds;
        // Two days and an hour back are 176400 seconds; divided by 86400 that gives 2, so Day
        // returns 3 for a new veteran.
        var state = new State(
            veteran ? now - 2 * kDaySeconds - 3600 : now,
            veteran ? 30 : 0,
            [.. Enumerable.Repeat(false, BoxRows(tx))]
        );
        Save(tx, seed.Uid, state);
        // A counter equal to the total leaves the task finished but unclaimed, ready to collect.
        // Tasks whose condition is heroes or building take their progress from the player's state
        // and ignore this counter.
        if (veteran && tx.Tables.Find(kTasks) is { Rows.Count: > 0 } tasks && tasks.Rows[0] is { } first)
            ProgramTasks.SetCounter(tx, seed.Uid, kProgram, first.Int("id"), ProgramTasks.Total(first));
    }

    /// <summary>
    /// Replaces the whole row, so callers must pass every field, not just the changed one. Boxes
    /// are stored as flags in table order: the first open and two shut gives 1,0,0.
    /// </summary>
    static void Save(WorldTransaction tx, int uid, State s) =>
        tx.Db.Execute(
            "INSERT OR REPLACE INTO role_new_month (uid, start, exp, boxes) VALUES ($uid, $start, $exp, $boxes)",
            ("$uid", uid),
            ("$start", s.Start),
            ("$exp", s.Exp),
            ("$boxes", string.Join(",", s.Boxes.Select(b => b ? "1" : "0")))
        );

    /// <summary>
    /// Reads the stored state, or starts the program now for a role without a row and saves that at
    /// once, so later calls see the same start.
    /// </summary>
    static State Load(WorldTransaction tx, int uid)
    {
        var state = tx
            .Db.Query(
                "SELECT start, exp, boxes FROM role_new_month WHERE uid = $uid",
                r => new State(
                    r.GetInt64(0),
                    r.GetInt32(1),
                    [.. r.GetString(2).Split(',', StringSplitOptions.RemoveEmptyEntries).Select(b => b == "1")]
                ),
                ("$uid", uid)
            )
            .FirstOrDefault();
        if (state is null)
        {
            state = new State(tx.Clock.UnixSeconds, 0, []);
            Save(tx, uid, state);
        }
        // One entry a row of the box table, the closing row's too.
        int rows = BoxRows(tx);
        // Pads with shut boxes when the stored list is shorter than the table, as it is for a row
        // just created above; BoxReward relies on this when it indexes by box id. The padding is
        // stored only with the next Save.
        while (state.Boxes.Count < rows)
            state.Boxes.Add(false);
        return state;
    }

    static long End(WorldTransaction tx, State s) => s.Start + Cycle(tx) * kDaySeconds;

    /// <summary>The day of the cycle now, from 1.</summary>
    static int Day(WorldTransaction tx, State s) =>
        (int)Math.Max(1, (tx.Clock.UnixSeconds - s.Start) / kDaySeconds + 1);

    static newmonth.res_info Info(WorldTransaction tx, int uid)
    {
        var s = Load(tx, uid);
        var info = new newmonth.res_info { cur_exp = s.Exp, end_time = (int)End(tx, s) };
        info.box_reward_list.AddRange(s.Boxes);
        var tasks = ProgramTasks.Tasks(tx, uid, kProgram, kTasks);
        ProgramTasks.Told(tx, uid, kProgram, tasks);
        foreach (var task in tasks)
            info.task_list.Add(
                new newmonth.task_info
                {
                    miss_id = task.Id,
                    progress = task.Progress,
                    total = task.Total,
                    complete_reward = task.Claimed,
                }
            );
        return info;
    }

    /// <summary>
    /// Gate for both claims: returns the loaded state, or refuses once the clock is past the end;
    /// the end second itself still passes.
    /// </summary>
    static State Running(WorldTransaction tx, int uid)
    {
        var s = Load(tx, uid);
        if (tx.Clock.UnixSeconds > End(tx, s))
            throw new Refusal("newmonth_over", "The new-month roundup is over.");
        return s;
    }

    static void TaskReward(RequestContext ctx, newmonth.req_task_reward msg)
    {
        var s = Running(ctx, ctx.Uid);
        var task =
            ProgramTasks.Tasks(ctx, ctx.Uid, kProgram, kTasks).Find(t => t.Id == msg.miss_id)
            ?? throw new Refusal("newmonth_no_task", "There is no such task.");
        // titleId holds the task's day: 30 hours after the start Day gives 2, so a task of day 3
        // is refused even if finished.
        if (task.Row.Int("titleId") > Day(ctx, s))
            throw new Refusal("notOpend", "This day has not opened yet.");
        if (task.Status != ProgramTasks.kFinished)
            throw new Refusal("newmonth_task_not_done", "That task cannot be collected.");
        // Claim moves the status to claimed, so a repeated request fails the check above and adds
        // no points twice.
        ProgramTasks.Claim(ctx, ctx.Uid, kProgram, task.Id);
        var exp = s.Exp + task.Row.Int("exp");
        Save(ctx, ctx.Uid, s with { Exp = exp });
        Rewards.Grant(ctx, ctx.Uid, "new_month", Rewards.Preview(ctx.Tables, task.Row.Str("completeReward")));
        ctx.Reply(new newmonth.res_task_reward { miss_id = task.Id, cur_exp = exp });
    }

    static void BoxReward(RequestContext ctx, newmonth.req_box_reward msg)
    {
        var s = Running(ctx, ctx.Uid);
        var rows = ctx.Tables.Get(kBoxes).Rows;
        // The last row closes the bar and holds no box.
        if (msg.box_id < 1 || msg.box_id >= rows.Count)
            throw new Refusal("newmonth_no_box", "There is no such box.");
        var row = rows[msg.box_id - 1];
        if (s.Boxes[msg.box_id - 1])
            throw new Refusal("newmonth_box_taken", "That box is already open.");
        // Points are compared and not spent, so 30 points open each box whose threshold is 30 or
        // less.
        if (s.Exp < row.Int("exp"))
            throw new Refusal("newmonth_box_locked", "More roundup points open that box.");
        s.Boxes[msg.box_id - 1] = true;
        Save(ctx, ctx.Uid, s);
        Rewards.Grant(ctx, ctx.Uid, "new_month_box", Rewards.Preview(ctx.Tables, row.Str("reward")));
        ctx.Reply(new newmonth.res_box_reward { box_id = msg.box_id });
    }

    /// <summary>Deeds count while the program runs; a task just done is told to the mission log.</summary>
    public static void AfterRequest(RequestContext ctx, object request)
    {
        if (request.GetType().DeclaringType == typeof(newmonth))
            return;
        var s = Load(ctx, ctx.Uid);
        if (ctx.Clock.UnixSeconds > End(ctx, s))
            return;
        // Counts tasks of days not yet open as well; the day matters only in TaskReward.
        var moved = ProgramTasks.Count(
            ctx,
            ctx.Uid,
            kProgram,
            kTasks,
            Dustwell.Protocol.Net.RpcIdConfig.MessageName(request.GetType())
        );
        // Count has already stored each new status, and a move back to running is dropped here
        // without a push.
        var done = moved.Where(t => t.Status == ProgramTasks.kFinished).ToList();
        if (done.Count == 0)
            return;
        var status = new mission.res_miss_status();
        foreach (var task in done)
            status.list.Add(
                new mission.missInfo
                {
                    miss_id = task.Id,
                    miss_type = kMissionType,
                    status = ProgramTasks.kFinished,
                    progress = task.Progress,
                    total = task.Total,
                }
            );
        ctx.Reply(status);
    }
}
