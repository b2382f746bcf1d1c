using Dustwell.Game.UI;

namespace Dustwell.Game.Assign;

/// <summary>The task board's record. Pending(task): no task information has arrived.</summary>
public sealed class TaskData : App.DataBase
{
    public Protocol.Messages.task.all_task_info? allTaskInfo => null;

    /// <summary>Server seconds at which the task list was last received.</summary>
    public int taskInfoTime => 0;
}

/// <summary>The task board. Pending(task).</summary>
public sealed class PnlTaskLogic : PendingPanel;
