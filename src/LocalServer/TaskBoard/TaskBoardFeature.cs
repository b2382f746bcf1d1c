using System.Globalization;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Item;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.Time;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.TaskBoard;

/// <summary>
/// The saloon's job board. Each server day the board is topped up to its size with jobs of a star drawn by the star
/// table's weights, and the day's count of jobs to collect starts again; locked and started jobs stay. A job is
/// started with exactly the heroes its star takes, free heroes that between them meet every one of its needs, and
/// ends at a fixed second; it may be stopped (its heroes come back), finished at once for diamonds by the time left,
/// or, once ended, collected for its reward, which the player sees as a "task" grant. A paid refresh replaces the
/// open unlocked jobs at a price per job; a token adds one job. A refused request is answered with ok false.
/// </summary>
sealed class TaskBoardFeature : IServerFeature
{
    public const string kModName = "task";
    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_task_board (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            day INTEGER NOT NULL,
            max_task INTEGER NOT NULL,
            next_id INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS role_tasks (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            id INTEGER NOT NULL,
            info INTEGER NOT NULL,
            star INTEGER NOT NULL,
            reward_id TEXT NOT NULL,
            left_time INTEGER NOT NULL,
            is_lock INTEGER NOT NULL,
            heros TEXT NOT NULL,
            camp TEXT NOT NULL,
            job TEXT NOT NULL,
            PRIMARY KEY (uid, id)
        );
        """;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        registry.OnRoleCreated(Seed);
        // The board follows the mission lists and their red data.
        registry.OnLogin(LoginStep.Missions, ctx => SendBoard(ctx));
        registry.Handle<task.req_task>((ctx, _) => SendBoard(ctx));
        registry.Handle<task.req_lock_task>(
            (ctx, m) => Answer(ctx, () => SetLock(ctx, m.id, 1), ok => new task.lock_result { id = m.id, ok = ok })
        );
        registry.Handle<task.req_unlock_task>(
            (ctx, m) => Answer(ctx, () => SetLock(ctx, m.id, 0), ok => new task.unlock_result { id = m.id, ok = ok })
        );
        registry.Handle<task.req_start_task>(Start);
        registry.Handle<task.req_speedup_task>(
            (ctx, m) => Answer(ctx, () => Speedup(ctx, m.id), ok => new task.speedup_result { id = m.id, ok = ok })
        );
        registry.Handle<task.req_stop_task>(
            (ctx, m) => Answer(ctx, () => Stop(ctx, m.id), ok => new task.stop_result { id = m.id, ok = ok })
        );
        registry.Handle<task.req_finish_task>(
            (ctx, m) => Answer(ctx, () => Finish(ctx, m.id), ok => new task.finish_result { id = m.id, ok = ok })
        );
        registry.Handle<task.req_add_task>(AddTask);
        registry.Handle<task.req_refresh_task>(Refresh);
    }

    // ---- answers ----------------------------------------------------------------------------------------------------

    /// <summary>
    /// Runs a request's rule and replies; a refusal undoes what the rule did, is logged, and is answered with ok false,
    /// which makes the client show its notice and ask for the board again.
    /// </summary>
    static void Answer(RequestContext ctx, Action rule, Func<bool, object> reply)
    {
        try
        {
            ctx.Atomically(() =>
            {
                rule();
                return 0;
            });
            ctx.Reply(reply(true));
        }
        catch (Refusal refusal)
        {
            ctx.Log.Info("task", $"uid {ctx.Uid}: {refusal.Message}");
            ctx.Reply(reply(false));
        }
    }

    static void SendBoard(RequestContext ctx)
    {
        if (!TaskTables.Present(ctx.Tables))
            return;
        ctx.Reply(Board(ctx, ctx.Uid));
    }

    /// <summary>The whole board, as the day has it.</summary>
    public static task.all_task_info Board(WorldTransaction tx, int uid)
    {
        var state = EnsureDay(tx, uid);
        var tables = new TaskTables(tx.Tables);
        var board = new task.all_task_info
        {
            max_task = state.MaxTask,
            lowlv_item = Bag.Count(tx.Db, uid, tables.LowToken),
            highlv_item = Bag.Count(tx.Db, uid, tables.HighToken),
        };
        board.tasks.AddRange(TaskStore.All(tx.Db, uid).Select(t => t.ToInfo()));
        return board;
    }

    // ---- the day ------------------------------------------------------------------------------------------------------

    /// <summary>
    /// A board of an earlier day gets the new day's count, loses its open unlocked jobs and is filled up again; a role
    /// without a board gets its first one.
    /// </summary>
    static BoardState EnsureDay(WorldTransaction tx, int uid)
    {
        var tables = new TaskTables(tx.Tables);
        long day = tx.Clock.Day;
        var state = TaskStore.State(tx.Db, uid);
        if (state is not null && state.Day == day)
            return state;
        if (state is null)
            state = new BoardState(day, tables.DailyTask, 1);
        else
        {
            foreach (var t in TaskStore.All(tx.Db, uid))
                if (t.LeftTime == -1 && t.IsLock == 0)
                    TaskStore.Delete(tx.Db, uid, t.Id);
            state = state with { Day = day, MaxTask = tables.DailyTask };
        }
        TaskStore.SetState(tx.Db, uid, state);
        FillBoard(tx, uid, tables, first: TaskStore.All(tx.Db, uid).Count == 0 && state.NextId == 1);
        return TaskStore.State(tx.Db, uid)!;
    }

    /// <summary>Adds drawn jobs until the board holds its size; a first board opens with a job of a "born" kind.</summary>
    static void FillBoard(WorldTransaction tx, int uid, TaskTables tables, bool first)
    {
        int count = TaskStore.All(tx.Db, uid).Count;
        if (first && count < tables.BoardSize && tables.BornJob() is { } born)
        {
            NewTask(tx, uid, tables, born.Star, born.Info);
            count++;
        }
        for (; count < tables.BoardSize; count++)
            NewTask(tx, uid, tables, tables.DrawStar(tx.Random, "weight"), null);
    }

    /// <summary>A job of the star: a kind that comes in that star, one of the star's rewards, and its needs drawn.</summary>
    static StoredTask NewTask(WorldTransaction tx, int uid, TaskTables tables, int star, int? info)
    {
        var state = TaskStore.State(tx.Db, uid)!;
        int id = state.NextId;
        TaskStore.SetState(tx.Db, uid, state with { NextId = id + 1 });
        var row = tables.Star(star);
        var kinds = tables.KindsOf(star);
        int kind = info ?? kinds[tx.Random.Next(0, kinds.Count)];
        var rewards = TaskTables.List(row.Str("rewards"));
        var reward = rewards.Count > 0 ? rewards[tx.Random.Next(0, rewards.Count)] : "";
        var task = new StoredTask(
            id,
            kind,
            star,
            reward,
            -1,
            0,
            [],
            Draw(tx.Random, tables.Camps, row.Int("camp_amount")),
            Draw(tx.Random, tables.Jobs, row.Int("job_amount"))
        );
        TaskStore.Insert(tx.Db, uid, task);
        return task;
    }

    /// <summary>Distinct ids drawn from the list, as many as asked for and no more than it holds.</summary>
    static List<int> Draw(SeededRandom random, IReadOnlyList<int> from, int count)
    {
        var pool = from.ToList();
        var drawn = new List<int>();
        while (drawn.Count < count && pool.Count > 0)
        {
            int i = random.Next(0, pool.Count);
            drawn.Add(pool[i]);
            pool.RemoveAt(i);
        }
        return drawn;
    }

    // ---- requests -----------------------------------------------------------------------------------------------------

    static StoredTask Find(WorldTransaction tx, int uid, int id)
    {
        EnsureDay(tx, uid);
        return TaskStore.Find(tx.Db, uid, id) ?? throw new Refusal("task_no_such", "There is no such job.");
    }

    static void SetLock(RequestContext ctx, int id, int isLock)
    {
        var t = Find(ctx, ctx.Uid, id);
        if (t.LeftTime != -1)
            throw new Refusal("task_started", "Only an open job can be locked.");
        TaskStore.Update(ctx.Db, ctx.Uid, t with { IsLock = isLock });
    }

    static void Start(RequestContext ctx, task.req_start_task req)
    {
        StoredTask? started = null;
        Answer(
            ctx,
            () => started = StartRule(ctx, ctx.Uid, req.id, req.hids),
            ok => new task.start_result { ok = ok, task = started?.ToInfo() ?? new task.task_info { id = req.id } }
        );
    }

    /// <summary>
    /// An open job takes exactly its star's head count of distinct, owned heroes that work on no running job and
    /// between them meet every need; the day's count must leave room for one more job to collect.
    /// </summary>
    public static StoredTask StartRule(WorldTransaction tx, int uid, int id, IReadOnlyList<int> hids)
    {
        var t = Find(tx, uid, id);
        if (t.LeftTime != -1)
            throw new Refusal("task_started", "The job has started already.");
        var tables = new TaskTables(tx.Tables);
        var star = tables.Star(t.Star);
        long now = tx.Clock.UnixSeconds;
        var all = TaskStore.All(tx.Db, uid);
        int open = all.Count(o => o.LeftTime != -1);
        if (open >= TaskStore.State(tx.Db, uid)!.MaxTask)
            throw new Refusal("task_no_count", "No more jobs can be taken today.");
        if (hids.Count != star.Int("people_amount") || hids.Distinct().Count() != hids.Count)
            throw new Refusal("task_wrong_heroes", "The job takes a different number of heroes.");
        var busy = all.Where(o => o.LeftTime > now).SelectMany(o => o.Heroes.Select(h => h.Hid)).ToHashSet();
        var heroes = new List<(int Hid, int Cid, int Star)>();
        foreach (var hid in hids)
        {
            if (busy.Contains(hid))
                throw new Refusal("task_hero_busy", "A hero is on another job.");
            var hero =
                tx.Db.Query(
                        "SELECT conf_id, star FROM role_heroes WHERE uid = $uid AND id = $id",
                        r => (r.GetInt32(0), r.GetInt32(1)),
                        ("$uid", uid),
                        ("$id", hid)
                    )
                    .Cast<(int, int)?>()
                    .FirstOrDefault()
                ?? throw new Refusal("task_no_hero", "There is no such hero.");
            heroes.Add((hid, hero.Item1, hero.Item2));
        }
        var needs = new List<Func<(int Hid, int Cid, int Star), bool>>();
        for (int i = 0; i < star.Int("star_amount"); i++)
            needs.Add(h => h.Star >= star.Int("hero_star"));
        foreach (var job in t.Job)
            needs.Add(h => tables.JobOf(h.Cid) == job);
        foreach (var camp in t.Camp)
            needs.Add(h => tables.CampOf(h.Cid) == camp);
        if (!MeetsAll(needs, heroes, 0, new bool[heroes.Count]))
            throw new Refusal("task_needs_unmet", "The heroes do not meet the job's needs.");
        var started = t with
        {
            LeftTime = now + star.Int("duration"),
            Heroes = [.. heroes.Select(h => (h.Hid, h.Cid))],
        };
        TaskStore.Update(tx.Db, uid, started);
        return started;
    }

    /// <summary>Whether each need can be given a hero of its own that meets it (a handful of each at most).</summary>
    static bool MeetsAll<T>(List<Func<T, bool>> needs, List<T> heroes, int need, bool[] taken)
    {
        if (need == needs.Count)
            return true;
        for (int i = 0; i < heroes.Count; i++)
        {
            if (taken[i] || !needs[need](heroes[i]))
                continue;
            taken[i] = true;
            if (MeetsAll(needs, heroes, need + 1, taken))
                return true;
            taken[i] = false;
        }
        return false;
    }

    /// <summary>A running job ends now for the diamonds of its time left.</summary>
    static void Speedup(RequestContext ctx, int id)
    {
        var t = Find(ctx, ctx.Uid, id);
        long now = ctx.Clock.UnixSeconds;
        if (t.LeftTime <= now)
            throw new Refusal("task_not_running", "The job is not running.");
        int price = new TaskTables(ctx.Tables).SpeedupPrice((int)(t.LeftTime - now));
        Resources.Spend(ctx, ctx.Uid, "diamond", price, "task_no_diamond");
        TaskStore.Update(ctx.Db, ctx.Uid, t with { LeftTime = 0 });
    }

    /// <summary>A running job stops: it is open again and its heroes come back.</summary>
    static void Stop(RequestContext ctx, int id)
    {
        var t = Find(ctx, ctx.Uid, id);
        if (t.LeftTime <= ctx.Clock.UnixSeconds)
            throw new Refusal("task_not_running", "The job is not running.");
        TaskStore.Update(ctx.Db, ctx.Uid, t with { LeftTime = -1, Heroes = [] });
    }

    /// <summary>An ended job leaves the board for its reward; the day's count falls by one.</summary>
    static void Finish(RequestContext ctx, int id)
    {
        var t = Find(ctx, ctx.Uid, id);
        if (t.LeftTime == -1 || t.LeftTime > ctx.Clock.UnixSeconds)
            throw new Refusal("task_not_ended", "The job has not ended yet.");
        TaskStore.Delete(ctx.Db, ctx.Uid, id);
        var state = TaskStore.State(ctx.Db, ctx.Uid)!;
        TaskStore.SetState(ctx.Db, ctx.Uid, state with { MaxTask = Math.Max(0, state.MaxTask - 1) });
        Rewards.Grant(ctx, ctx.Uid, kModName, Rewards.Columns(ctx.Tables, t.RewardId));
    }

    static void AddTask(RequestContext ctx, task.req_add_task req)
    {
        StoredTask? added = null;
        var tables = new TaskTables(ctx.Tables);
        Answer(
            ctx,
            () =>
            {
                EnsureDay(ctx, ctx.Uid);
                bool high = req.item_tp == task.req_add_task.item_type.HIGHLV;
                Bag.Take(ctx, ctx.Uid, high ? tables.HighToken : tables.LowToken, 1, "task_no_token");
                added = NewTask(
                    ctx,
                    ctx.Uid,
                    tables,
                    tables.DrawStar(ctx.Random, high ? "highlv_weight" : "lowlv_weight"),
                    null
                );
            },
            ok => new task.add_task_result
            {
                ok = ok,
                add_task = added?.ToInfo() ?? new task.task_info(),
                lowlv_item = Bag.Count(ctx.Db, ctx.Uid, tables.LowToken),
                highlv_item = Bag.Count(ctx.Db, ctx.Uid, tables.HighToken),
            }
        );
    }

    /// <summary>Every open, unlocked job is replaced by a drawn one, at the unit price each.</summary>
    static void Refresh(RequestContext ctx, task.req_refresh_task _)
    {
        Answer(
            ctx,
            () =>
            {
                EnsureDay(ctx, ctx.Uid);
                var tables = new TaskTables(ctx.Tables);
                var replaced = TaskStore.All(ctx.Db, ctx.Uid).Where(t => t.LeftTime == -1 && t.IsLock == 0).ToList();
                if (replaced.Count == 0)
                    throw new Refusal("task_nothing_to_refresh", "There is no open job to replace.");
                Resources.Spend(ctx, ctx.Uid, "diamond", replaced.Count * tables.UnitPrice, "task_no_diamond");
                foreach (var t in replaced)
                    TaskStore.Delete(ctx.Db, ctx.Uid, t.Id);
                foreach (var _ in replaced)
                    NewTask(ctx, ctx.Uid, tables, tables.DrawStar(ctx.Random, "weight"), null);
            },
            ok =>
            {
                var reply = new task.refresh_task_result { ok = ok };
                if (ok)
                {
                    reply.tasks.AddRange(TaskStore.All(ctx.Db, ctx.Uid).Select(t => t.ToInfo()));
                    reply.max_task = TaskStore.State(ctx.Db, ctx.Uid)!.MaxTask;
                }
                return reply;
            }
        );
    }

    // ---- seeds --------------------------------------------------------------------------------------------------------

    /// <summary>
    /// The veteran's saloon has a board of the day already worked on: jobs running for another hour and half an hour,
    /// one ending in a few minutes, and open jobs of three to seven stars, one of them of the "born" kind. A new player's board is drawn at
    /// the first login.
    /// </summary>
    static void Seed(WorldTransaction tx, RoleSeed role)
    {
        if (role.Template != StartingTemplate.kVeteran || !TaskTables.Present(tx.Tables))
            return;
        var tables = new TaskTables(tx.Tables);
        long now = tx.Clock.UnixSeconds;
        var heroes = tx.Db.Query(
            "SELECT id, conf_id, star FROM role_heroes WHERE uid = $uid AND bid = 0 ORDER BY star DESC, id",
            r => (Hid: r.GetInt32(0), Cid: r.GetInt32(1), Star: r.GetInt32(2)),
            ("$uid", role.Uid)
        );
        if (heroes.Count < 7)
            return;
        TaskStore.SetState(tx.Db, role.Uid, new BoardState(tx.Clock.Day, tables.DailyTask, 8));
        // The running ones hold the strongest free heroes; the open ones leave the rest to be chosen.
        (int Hid, int Cid) H(int i) => (heroes[i].Hid, heroes[i].Cid);
        var seeded = new[]
        {
            new StoredTask(1, 6, 6, "task_6_1", now + 3600, 0, [H(0), H(1), H(2), H(3)], [], []),
            new StoredTask(2, 1, 3, "task_3_1", now + 150, 0, [H(4)], [], []),
            new StoredTask(7, 3, 4, "task_4_2", now + 1800, 0, [H(5), H(6)], [], []),
            new StoredTask(3, 4, 4, "task_4_1", -1, 0, [], [], [3]),
            new StoredTask(4, 9, 7, "task_7_1", -1, 0, [], [4], [2]),
            new StoredTask(5, 2, 3, "task_3_2", -1, 0, [], [], []),
            new StoredTask(6, 10, 3, "task_3_1", -1, 0, [], [], []),
        };
        foreach (var t in seeded)
            TaskStore.Insert(tx.Db, role.Uid, t);
    }
}
