/*
 * Connects the task board's network answers, by message type, to TaskData. Creating a TaskProto
 * registers the static handlers; each then passes on its message or the fields of it, including
 * the ok flag, so a refusal is dealt with in TaskData and not here.
 */
using Dustwell.Game.Net;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.TaskBoard;

/// <summary>The task board's answers: each is handed to the board's mirror, which changes and tells the panels.</summary>
public sealed class TaskProto : ProtoBase
{
    public TaskProto()
    {
        // A new kind of answer needs both a handler below and a line here, or it never reaches the
        // mirror through this class.
        RegisterRpcFunc<task.all_task_info>(AllTaskInfo);
        RegisterRpcFunc<task.lock_result>(LockResult);
        RegisterRpcFunc<task.unlock_result>(UnlockResult);
        RegisterRpcFunc<task.start_result>(StartResult);
        RegisterRpcFunc<task.speedup_result>(SpeedupResult);
        RegisterRpcFunc<task.stop_result>(StopResult);
        RegisterRpcFunc<task.finish_result>(FinishResult);
        RegisterRpcFunc<task.add_task_result>(AddTaskResult);
        RegisterRpcFunc<task.refresh_task_result>(RefreshTaskResult);
    }

    /// <summary>
    /// Looked up for each message, so registering the handlers does not itself need TaskData.
    /// </summary>
    static TaskData Data => AppContext.instance.dataMgr.GetData<TaskData>();

    public static void AllTaskInfo(task.all_task_info msg) => Data.AllTaskInfo(msg);

    public static void LockResult(task.lock_result msg) => Data.LockResult(msg);

    public static void UnlockResult(task.unlock_result msg) => Data.UnlockResult(msg);

    public static void StartResult(task.start_result msg) => Data.StartResult(msg.task, msg.ok);

    public static void SpeedupResult(task.speedup_result msg) => Data.SpeedupResult(msg.id, msg.ok);

    public static void StopResult(task.stop_result msg) => Data.StopResult(msg.id, msg.ok);

    public static void FinishResult(task.finish_result msg) => Data.FinishResult(msg.id, msg.ok);

    /// <summary>
    /// Both item numbers replace the board's values; they are not added to them.
    /// </summary>
    public static void AddTaskResult(task.add_task_result msg) =>
        Data.AddTaskResult(msg.lowlv_item, msg.highlv_item, msg.add_task, msg.ok);

    public static void RefreshTaskResult(task.refresh_task_result msg) =>
        Data.RefreshTaskResult(msg.tasks, msg.max_task, msg.ok);
}
