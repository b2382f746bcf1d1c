using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.SignIn;

/// <summary>Where a new-month task stands.</summary>
public enum MonthRewardState
{
    CompleteNoDraw = 1,
    NoComplete = 2,
    Drawed = 4,
}

/// <summary>One task of a day of the new-month program, with what its tables say about it.</summary>
public sealed class MonthMissionItemData : DynamicItemData
{
    public int _missId;
    public string _completeReward = "";
    public int _titleId;
    public string _content = "";
    public IReadOnlyDictionary<string, string>? _jumpParam;
    public newmonth.task_info _taskInfo = new();
    public MonthRewardState _rewardState = MonthRewardState.NoComplete;
}

/// <summary>A box of the new-month bar was claimed.</summary>
public sealed class NewMonthArgs(int id) : LogicEventArgs
{
    public int id { get; } = id;
}

/// <summary>A new-month task's reward was claimed; none when the reply named no task the client holds.</summary>
public sealed class NewMonthRewardArgs(MonthMissionItemData? data) : LogicEventArgs
{
    public MonthMissionItemData? _data { get; } = data;
}

/// <summary>
/// The new-month program: a cycle of days, each opening a group of tasks whose rewards fill an experience bar with
/// boxes at set thresholds, until the program's end time. The server keeps every count; the client groups and orders
/// the tasks by day, works out the day of the cycle, and decides the program's red dot.
/// </summary>
public sealed class NewMonthData : DataBase
{
    public const string kOtherTable = "Assets/Config/NewMonth/NewMonthOther.asset";
    public const string kTaskPoolTable = "Assets/Config/NewMonth/NewMonthTaskPool.asset";
    public const string kMissionTable = "Assets/Config/Mission/NewMonthMission.asset";
    public const string kBoxTable = "Assets/Config/NewMonth/NewMonthRewardBox.asset";

    public int _curExp { get; private set; }

    /// <summary>The program's end in server seconds; 0 until the first state reply.</summary>
    public int _endTime { get; private set; }

    /// <summary>The day of the cycle, from 1 while the program runs.</summary>
    public int _curDay { get; set; }

    /// <summary>Whether box k (from 1) was claimed, at index k - 1; none before the first state reply.</summary>
    public List<bool>? _boxRewardList { get; private set; }

    public List<newmonth.task_info>? _taskList { get; private set; }

    /// <summary>The tasks by day, days in the order of their first task; each day claimable first, then by id.</summary>
    public OrderedDictionary<int, List<MonthMissionItemData>> _sortedTasks { get; } = [];

    /// <summary>The mission log reported a finished task of a reached day since the last state reply.</summary>
    public bool isNewMonthTask { get; set; }

    static ConfigDataManager Config => AppContext.instance.configMgr;

    public static int Cycle => Config.LoadConfig(kOtherTable)?.Item(1, "cycle") as int? ?? 0;

    public void ReqInfo() => ClientServices.current.AskRPC(new newmonth.req_info());

    public void ReqBoxReward(int id) => ClientServices.current.AskRPC(new newmonth.req_box_reward { box_id = id });

    public void ReqTaskReward(int id) => ClientServices.current.AskRPC(new newmonth.req_task_reward { miss_id = id });

    /// <summary>
    /// A state reply. The day counts from the end: day 1 in the first 24 hours, the cycle's length in the last; the
    /// first second of the program counts as day 1 too, so that a new account's tabs are not all locked. A reply
    /// after the end closes the panel and keeps the old lists.
    /// </summary>
    public void ResInfo(newmonth.res_info msg)
    {
        int now = TimeMgr.instance.GetServerTime();
        _curExp = msg.cur_exp;
        _endTime = msg.end_time;
        _boxRewardList = msg.box_reward_list;
        _taskList = msg.task_list;
        _curDay = Math.Max(1, Cycle - (_endTime - now) / TimeMgr.kDaySecond);
        if (_endTime < now)
        {
            if (UIManager.instance.GetPanel<PnlMainLogic>(UIPanelID.Main) is { } main)
                main.UpdateBtnSignIn7Day();
            UIManager.instance.ClosePanel(UIPanelID.NewplayerAct);
            return;
        }
        _sortedTasks.Clear();
        var pool = Config.LoadConfig(kTaskPoolTable);
        var texts = Config.LoadConfig(kMissionTable);
        foreach (var task in _taskList)
        {
            var item = new MonthMissionItemData
            {
                _missId = task.miss_id,
                _completeReward = pool?.Item(task.miss_id, "completeReward") as string ?? "",
                _titleId = pool?.Item(task.miss_id, "titleId") as int? ?? 0,
                _content = texts?.Item(task.miss_id, "content") as string ?? "",
                _jumpParam = texts?.Item(task.miss_id, "jumpParam") as IReadOnlyDictionary<string, string>,
                _taskInfo = task,
            };
            if (!_sortedTasks.TryGetValue(item._titleId, out var day))
                _sortedTasks.Add(item._titleId, day = []);
            day.Add(item);
        }
        SortTask();
        GFunc.FireEvent(EventDefines.MonthRefresh);
        GFunc.FireEvent(EventDefines.RedNewMonthChange);
    }

    /// <summary>Claimable first, then unfinished, then claimed; ties by task id.</summary>
    public void SortTask()
    {
        foreach (var day in _sortedTasks.Values)
        {
            foreach (var item in day)
                item._rewardState = StateOf(item._taskInfo);
            var sorted = day.OrderBy(i => (int)i._rewardState).ThenBy(i => i._missId).ToList();
            day.Clear();
            day.AddRange(sorted);
        }
    }

    static MonthRewardState StateOf(newmonth.task_info task) =>
        task.progress < task.total ? MonthRewardState.NoComplete
        : task.complete_reward ? MonthRewardState.Drawed
        : MonthRewardState.CompleteNoDraw;

    /// <summary>A box was claimed; a box the client does not hold changes nothing but still tells the page.</summary>
    public void ResBoxReward(newmonth.res_box_reward msg)
    {
        if (_boxRewardList is { } boxes && msg.box_id >= 1 && msg.box_id <= boxes.Count)
            boxes[msg.box_id - 1] = true;
        GFunc.FireEvent(EventDefines.MonthBoxDraw, new NewMonthArgs(msg.box_id));
        GFunc.FireEvent(EventDefines.RedNewMonthChange);
    }

    /// <summary>A task was claimed: it turns claimed where it stands; the next state reply moves it.</summary>
    public void ResTaskReward(newmonth.res_task_reward msg)
    {
        MonthMissionItemData? last = null;
        foreach (var day in _sortedTasks.Values)
        foreach (var item in day)
            if (item._missId == msg.miss_id)
            {
                item._taskInfo.complete_reward = true;
                item._rewardState = MonthRewardState.Drawed;
                last = item;
            }
        _curExp = msg.cur_exp;
        GFunc.FireEvent(EventDefines.MonthRewardDraw, new NewMonthRewardArgs(last));
        GFunc.FireEvent(EventDefines.RedNewMonthChange);
    }

    /// <summary>The days that hold a claimable task, in their order.</summary>
    public List<int> GetDaysRed() =>
        [
            .. _sortedTasks
                .Where(d => d.Value.Exists(i => i._rewardState == MonthRewardState.CompleteNoDraw))
                .Select(d => d.Key),
        ];

    /// <summary>
    /// A finished task reported by the mission log, a reached box not claimed (one entry a row of the box table,
    /// the closing row's entry never examined), or any claimable task.
    /// </summary>
    public bool IsRed()
    {
        if (isNewMonthTask)
            return true;
        if (_boxRewardList is { } boxes && Config.LoadConfig(kBoxTable) is { } table)
        {
            for (int k = 1; k < boxes.Count; k++)
                if (!boxes[k - 1] && _curExp >= (table.Item(k, "exp") as int? ?? int.MaxValue))
                    return true;
        }
        foreach (var day in _sortedTasks.Values)
            if (day.Exists(i => i._rewardState == MonthRewardState.CompleteNoDraw))
                return true;
        return false;
    }
}
