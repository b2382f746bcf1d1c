using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.TaskBoard;

/// <summary>The id of a task that was collected and left the board.</summary>
public sealed class TaskArgs(int taskId) : LogicEventArgs
{
    public readonly int _taskId = taskId;
}

/// <summary>One task that changed or arrived; a highlighted one makes its row glow once.</summary>
public sealed class TaskInfoArgs(task.task_info taskInfo, bool refreshEffect) : LogicEventArgs
{
    public readonly task.task_info _taskInfo = taskInfo;
    public readonly bool _refreshEffect = refreshEffect;
}

/// <summary>The ids of the tasks that a paid refresh brought, so that their rows can glow.</summary>
public sealed class RefreshTaskArgs : LogicEventArgs
{
    public readonly HashSet<int> _refreshIds = [];
}

/// <summary>
/// The client's mirror of the bar's task board: the board as the server last sent it, kept in display order, the
/// second at which the last whole board arrived, and the heroes that work on a running task. The server decides every
/// request; this mirror only follows its answers and tells the panels of each change.
/// </summary>
public sealed class TaskData : DataBase
{
    public const string kTaskInfoTable = "Assets/Config/Task/TaskInfo.asset";
    public const string kTaskStarTable = "Assets/Config/Task/TaskStar.asset";
    public const string kTaskConfigTable = "Assets/Config/Task/TaskConfig.asset";
    public const string kTaskSpeedupTable = "Assets/Config/Task/TaskSpeedup.asset";

    /// <summary>A task not started yet.</summary>
    public const int kUnstarted = -1;

    /// <summary>An ended task waiting to be collected.</summary>
    public const int kEnded = 0;

    /// <summary>The board as last received, in display order; none until the first whole board.</summary>
    public task.all_task_info? _allTaskInfo { get; private set; }

    /// <summary>The server second at which the last whole board arrived; 0 before that.</summary>
    public int taskInfoTime { get; set; }

    /// <summary>Instance ids of the heroes that work on a running task.</summary>
    public readonly HashSet<int> _hashTasks = [];

    /// <summary>The board's tasks; an empty list before the first board.</summary>
    public IReadOnlyList<task.task_info> tasks => _allTaskInfo?.tasks ?? s_noTasks;

    static readonly List<task.task_info> s_noTasks = [];

    static int Now => TimeMgr.instance.GetServerTime();

    static void Send(object message) => ClientServices.current.AskRPC(message);

    // ---- requests ------------------------------------------------------------------------------------------------

    public void ReqTask() => Send(new task.req_task());

    public void ReqLockTask(int taskId) => Send(new task.req_lock_task { id = taskId });

    public void ReqUnlockTask(int taskId) => Send(new task.req_unlock_task { id = taskId });

    public void ReqStartTask(int taskId, List<int> heros)
    {
        var message = new task.req_start_task { id = taskId };
        message.hids.AddRange(heros);
        Send(message);
    }

    public void ReqSpeedupTask(int taskId) => Send(new task.req_speedup_task { id = taskId });

    public void ReqStopTask(int taskId) => Send(new task.req_stop_task { id = taskId });

    public void ReqFinishTask(int taskId) => Send(new task.req_finish_task { id = taskId });

    public void ReqAddTask(task.req_add_task.item_type type) => Send(new task.req_add_task { item_tp = type });

    public void req_refresh_task() => Send(new task.req_refresh_task());

    // ---- answers -------------------------------------------------------------------------------------------------

    /// <summary>A whole board: kept, stamped, its working heroes collected, sorted, and told.</summary>
    public void AllTaskInfo(task.all_task_info info)
    {
        _allTaskInfo = info;
        taskInfoTime = Now;
        _hashTasks.Clear();
        foreach (var t in info.tasks)
            if (t.left_time > taskInfoTime)
                foreach (var hero in t.heros)
                    _hashTasks.Add(hero.hid);
        Sort();
        GFunc.FireEvent(EventDefines.TaskRefresh);
    }

    public void LockResult(task.lock_result result) => SetLock(result.id, result.ok, 1);

    public void UnlockResult(task.unlock_result result) => SetLock(result.id, result.ok, 0);

    void SetLock(int taskId, bool ok, int isLock)
    {
        if (!Granted(ok))
            return;
        if (Find(taskId) is not { } found)
            return;
        found.is_lock = isLock;
        GFunc.FireEvent(EventDefines.TaskRefreshSingle, new TaskInfoArgs(found, false));
    }

    /// <summary>The started task takes the place of the unstarted one, its heroes go to work.</summary>
    public void StartResult(task.task_info taskInfo, bool isOk)
    {
        if (!Granted(isOk))
            return;
        if (_allTaskInfo is { } all)
        {
            int index = all.tasks.FindIndex(t => t.id == taskInfo.id);
            if (index >= 0)
            {
                all.tasks[index] = taskInfo;
                foreach (var hero in taskInfo.heros)
                    _hashTasks.Add(hero.hid);
                GFunc.FireEvent(EventDefines.TaskRefreshSingle, new TaskInfoArgs(taskInfo, false));
            }
        }
        Sort();
    }

    /// <summary>A speed-up granted, or the end second reached on the board: the task ends, its heroes are free.</summary>
    public void SpeedupResult(int taskId, bool isOk)
    {
        if (!Granted(isOk))
            return;
        if (Find(taskId) is { } found)
        {
            found.left_time = kEnded;
            FreeHeroes(found);
            GFunc.FireEvent(EventDefines.TaskRefreshSingle, new TaskInfoArgs(found, false));
        }
        Sort();
    }

    /// <summary>A stopped task is unstarted again; it keeps its list of heroes, who are free.</summary>
    public void StopResult(int taskId, bool isOk)
    {
        if (!Granted(isOk))
            return;
        if (Find(taskId) is { } found)
        {
            found.left_time = kUnstarted;
            FreeHeroes(found);
            GFunc.FireEvent(EventDefines.TaskRefreshSingle, new TaskInfoArgs(found, false));
        }
        Sort();
    }

    /// <summary>
    /// A collected task leaves the board and the day's count falls by one. Its heroes are free: a task that the sort
    /// ended has not freed them yet.
    /// </summary>
    public void FinishResult(int taskId, bool isOk)
    {
        if (!Granted(isOk))
            return;
        if (_allTaskInfo is { } all)
        {
            if (Find(taskId) is { } found)
            {
                found.left_time = kEnded;
                FreeHeroes(found);
                all.tasks.Remove(found);
            }
            all.max_task--;
        }
        Sort();
        GFunc.FireEvent(EventDefines.TaskDelete, new TaskArgs(taskId));
    }

    /// <summary>A task bought with a token waits at the end of the board until the next sort.</summary>
    public void AddTaskResult(int lowlvItem, int highLvItem, task.task_info info, bool isOk)
    {
        if (!Granted(isOk))
            return;
        if (_allTaskInfo is not { } all)
            return;
        all.tasks.Add(info);
        all.lowlv_item = lowlvItem;
        all.highlv_item = highLvItem;
        GFunc.FireEvent(EventDefines.TaskAdd, new TaskInfoArgs(info, true));
    }

    /// <summary>A paid refresh: the new list and day count; the ids new to the board are handed on for their glow.</summary>
    public void RefreshTaskResult(List<task.task_info> infos, int maxTask, bool isOk)
    {
        if (!Granted(isOk))
            return;
        if (_allTaskInfo is not { } all)
            return;
        var args = new RefreshTaskArgs();
        foreach (var t in infos)
            if (Find(t.id) is null)
                args._refreshIds.Add(t.id);
        all.tasks = infos;
        all.max_task = maxTask;
        Sort();
        GFunc.FireEvent(EventDefines.TaskRefresh, args);
    }

    /// <summary>A refused answer changes nothing: the player is told, and the whole board is asked for again.</summary>
    bool Granted(bool ok)
    {
        if (ok)
            return true;
        UIUtil.NewPromptMsg(Localization.instance.GetValue("taskRefreshFalse"));
        ReqTask();
        return false;
    }

    task.task_info? Find(int taskId)
    {
        if (_allTaskInfo is not { } all)
            return null;
        foreach (var t in all.tasks)
            if (t.id == taskId)
                return t;
        return null;
    }

    void FreeHeroes(task.task_info info)
    {
        foreach (var hero in info.heros)
            _hashTasks.Remove(hero.hid);
    }

    // ---- order ---------------------------------------------------------------------------------------------------

    /// <summary>
    /// Ends every running task whose end second has come (its heroes go free), then puts the board in task order.
    /// </summary>
    public void Sort()
    {
        if (_allTaskInfo is not { } all)
            return;
        int now = Now;
        foreach (var t in all.tasks)
            if (t.left_time >= 1 && t.left_time <= now)
            {
                t.left_time = kEnded;
                FreeHeroes(t);
            }
        all.tasks.Sort(Compare);
    }

    /// <summary>
    /// The task order: tasks of a "born" kind first; then unstarted before started, ended before running; the later
    /// end first among running tasks; the higher star first among unstarted or ended ones.
    /// </summary>
    public static int Compare(task.task_info a, task.task_info b)
    {
        bool bornA = IsBorn(a.info),
            bornB = IsBorn(b.info);
        if (bornA != bornB)
            return bornA ? -1 : 1;
        bool newA = a.left_time == kUnstarted,
            newB = b.left_time == kUnstarted;
        if (newA != newB)
            return newA ? -1 : 1;
        if (!newA)
        {
            bool endA = a.left_time == kEnded,
                endB = b.left_time == kEnded;
            if (endA != endB)
                return endA ? -1 : 1;
            if (!endA)
                return b.left_time.CompareTo(a.left_time);
        }
        return b.star.CompareTo(a.star);
    }

    static bool IsBorn(int info) =>
        AppContext.instance.configMgr.LoadConfig(kTaskInfoTable)?.Item(info, "born") is int born && born == 1;

    // ---- reads the panels share ----------------------------------------------------------------------------------

    /// <summary>An int of the task star table's row; 0 when the row or the column is missing.</summary>
    public static int StarInt(int star, string column) =>
        AppContext.instance.configMgr.LoadConfig(kTaskStarTable)?.Item(star, column) as int? ?? 0;

    /// <summary>A text key of the task table's row, localized; empty when missing.</summary>
    public static string InfoText(int info, string column) =>
        Localization.instance.GetValue(
            AppContext.instance.configMgr.LoadConfig(kTaskInfoTable)?.Item(info, column) as string ?? ""
        );

    /// <summary>An int of TaskConfig row 1; 0 when missing.</summary>
    public static int ConfigInt(string column) =>
        AppContext.instance.configMgr.LoadConfig(kTaskConfigTable)?.Item(1, column) as int? ?? 0;

    /// <summary>A text of TaskConfig row 1; empty when missing.</summary>
    public static string ConfigStr(string column) =>
        AppContext.instance.configMgr.LoadConfig(kTaskConfigTable)?.Item(1, column) as string ?? "";
}
