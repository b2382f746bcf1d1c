using Dustwell.Game.App;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Activity;

/// <summary>The month program's task groups; the number is also the task table's "taskType".</summary>
public enum ActivityMonthType
{
    None = 0,
    Vip = 1,
    Arena = 2,
    Bar = 3,
    UpStar = 4,
    Explore = 5,
}

/// <summary>What a month task row offers: its claims follow from progress, the flags and the privilege.</summary>
public enum AmMissionStatus
{
    UnCompleted = 1,
    Completed = 2,
    Continue = 3,
    Delivered = 4,
}

/// <summary>One month type in the event panel's left list.</summary>
public sealed class ActivityMonthItem : DynamicItemData
{
    public int endTime;
    public string nameKey = "";
    public string icon = "";
    public ActivityMonthType amType;
}

/// <summary>One month task row: its status is taken when the row is made, its record is the one held.</summary>
public sealed class ActivityMonthMission : DynamicItemData
{
    public ActivityMonthType amType;
    public AmMissionStatus status;
    public activity_month.task_info taskInfo;

    public ActivityMonthMission(activity_month.task_info tInfo) => taskInfo = tInfo;
}

/// <summary>The task whose claim the server granted.</summary>
public sealed class ActivityMonthRewardArgs : LogicEventArgs
{
    public readonly int _id;

    public ActivityMonthRewardArgs(int id) => _id = id;
}

/// <summary>
/// The month program: its tasks by type with their progress and claims, the common end time and the privilege that
/// adds a second reward to the VIP tasks. The server pushes all of it; the client derives what each row offers.
/// </summary>
public sealed partial class ActivityData
{
    public const string kMonthTaskTable = "Assets/Config/Mission/ActivityMonthTaskPool.asset";
    public const string kMonthInfoTable = "Assets/Config/Activity/ActivityMonthInfo.asset";
    public const string kMonthOtherTable = "Assets/Config/Activity/ActivityMonthOther.asset";

    /// <summary>The type of a task, or none when the task table does not know it.</summary>
    public static ActivityMonthType MonthTaskType(int missId) =>
        Config.LoadConfig(kMonthTaskTable)?.Item(missId, "taskType") is int type
        && Enum.IsDefined((ActivityMonthType)type)
        && type != 0
            ? (ActivityMonthType)type
            : ActivityMonthType.None;

    /// <summary>The whole month state; tasks the task table does not know are left out, since no type can show them.</summary>
    public void ReceiveActivityMonthList(activity_month.res_info args)
    {
        _activityMonthDic.Clear();
        _activityMonthEndTime = args.end_time;
        _isActivityMonthPrivilege = args.is_privilege;
        foreach (var task in args.task_list)
        {
            var type = MonthTaskType(task.miss_id);
            if (type == ActivityMonthType.None)
                continue;
            if (!_activityMonthDic.TryGetValue(type, out var list))
                _activityMonthDic[type] = list = [];
            list.Add(task);
        }
    }

    /// <summary>One task's new progress and flags; a task not held is not added.</summary>
    public void UpdateTaskInfo(activity_month.res_update_task args)
    {
        var type = MonthTaskType(args.miss_id);
        if (!_activityMonthDic.TryGetValue(type, out var list) || list.Count == 0)
            return;
        if (list.Find(t => t.miss_id == args.miss_id) is { } task)
        {
            task.progress = args.progress;
            task.total = args.total;
            task.complete_reward = args.complete_reward;
            task.privilege_reward = args.privilege_reward;
        }
        GFunc.FireEvent(EventDefines.RedActivityItemChange);
    }

    public static void ResActivityMonthGetReward(activity_month.res_task_reward args) =>
        GFunc.FireEvent(EventDefines.ActivityMonthReward, new ActivityMonthRewardArgs(args.miss_id));

    /// <summary>One entry a type that has tasks, in type order.</summary>
    public List<ActivityMonthItem> GetActivityMonthTypes()
    {
        var info = Config.LoadConfig(kMonthInfoTable);
        return
        [
            .. _activityMonthDic
                .Keys.Select(type => new ActivityMonthItem
                {
                    endTime = _activityMonthEndTime,
                    amType = type,
                    icon = kEventTabIcon + (info?.Item((int)type, "icon") as string ?? ""),
                    nameKey = info?.Item((int)type, "nameKey") as string ?? "",
                })
                .OrderBy(i => i.amType),
        ];
    }

    /// <summary>What a task of the type offers now.</summary>
    public AmMissionStatus StatusOf(ActivityMonthType type, activity_month.task_info task)
    {
        if (task.progress < task.total)
            return AmMissionStatus.UnCompleted;
        if (!task.complete_reward)
            return AmMissionStatus.Completed;
        if (type != ActivityMonthType.Vip)
            return AmMissionStatus.Delivered;
        return _isActivityMonthPrivilege && task.privilege_reward
            ? AmMissionStatus.Delivered
            : AmMissionStatus.Continue;
    }

    /// <summary>The rows of a type by task id, or none when the type has no tasks.</summary>
    public List<ActivityMonthMission>? GetActivityMonthMissons(ActivityMonthType taskType)
    {
        if (!_activityMonthDic.TryGetValue(taskType, out var list))
            return null;
        return
        [
            .. list.Select(task => new ActivityMonthMission(task)
                {
                    index = task.miss_id,
                    amType = taskType,
                    status = StatusOf(taskType, task),
                })
                .OrderBy(m => m.taskInfo.miss_id),
        ];
    }

    public ActivityMonthMission? GetActivityMonthMisson(int missionId) =>
        GetActivityMonthMissons(MonthTaskType(missionId))?.Find(m => m.taskInfo.miss_id == missionId);

    /// <summary>A reward waits: the normal one of a finished task (star-up tasks are granted unasked), or a VIP task's
    /// privilege one while the privilege is held.</summary>
    bool Claimable(ActivityMonthType type, activity_month.task_info task) =>
        task.progress >= task.total
        && (
            (!task.complete_reward && type != ActivityMonthType.UpStar)
            || (
                task.complete_reward
                && type == ActivityMonthType.Vip
                && _isActivityMonthPrivilege
                && !task.privilege_reward
            )
        );

    public bool HaveMonthMissonsRed()
    {
        foreach (var (type, list) in _activityMonthDic)
        foreach (var task in list)
            if (Claimable(type, task))
                return true;
        return false;
    }

    public bool HaveSingleMonthMissonsRed(ActivityMonthType taskType)
    {
        if (!_activityMonthDic.TryGetValue(taskType, out var list))
            return false;
        foreach (var task in list)
            if (Claimable(taskType, task))
                return true;
        return false;
    }

    public bool IsActivityMonthPrivilege() => _isActivityMonthPrivilege;

    public int GetActivityMonthEndTime() => _activityMonthEndTime;

    public void UpdatePrivilege(bool isPrivilege) => _isActivityMonthPrivilege = isPrivilege;
}
