using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Shop;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.TaskBoard;

/// <summary>
/// The bar's task board: one recycled row per task with the buttons its state allows; above it the diamonds, the two
/// task tokens with their add buttons, the paid refresh and its price, the day's count, the rows shown, the time to the
/// next server day, a filter by star and by state, and the help. It changes nothing itself: every button sends its
/// request, and the rows follow the board's events.
/// </summary>
public sealed class PnlTaskLogic : UIBase<PnlTaskView>
{
    public const string kTemplate = "Assets/Res/UI/Task/PnlTask";
    public const int kFirstStarTab = 3;
    public const int kStatusNew = -1;
    public const int kStatusWorking = 5;
    public const int kStatusFinished = 0;

    static readonly Color s_red = new(0.86f, 0.16f, 0.12f, 1f);
    static readonly Color s_white = new(1f, 0.97f, 0.91f, 1f);

    uint _refreshTimer;
    DynamicList? _dynamicList;
    bool _listStarted;
    List<DynamicItemData> _rows = [];
    bool _rowsBound;

    static TaskData Data => AppContext.instance.dataMgr.GetData<TaskData>();

    static int Now => TimeMgr.instance.GetServerTime();

    /// <summary>The rows the list shows, in shown order.</summary>
    public IReadOnlyList<DynamicItemData> rows => _rows;

    public override UIBase Init(Action<Node>? onLoaded)
    {
        var panel = InitTemplate(kTemplate, onLoaded);
        Data.ReqTask();
        return panel;
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        AddClick(v.btnClose, Close);
        AddClick(v.btnAddDiamond, OnClickBtnAddDiamond);
        SetOnClick(v.negoDiamond, OnClickBtnAddDiamond);
        AddClick(v.btnTips, OnClickBtnTips);
        AddClick(v.btnTokenLow, OnClickBtnTokenLow);
        AddClick(v.btnTokenHigh, OnClickBtnTokenHigh);
        AddClick(v.btnDiamond, OnClickBtnDiamond);
        AddClick(v.btnFilter, OnClickBtnFilter);
        SetOnClick(v.negoFilter, OnClickBtnFilter);
        for (int i = 0; i < v.negoFilterStars.ChildCount; i++)
        {
            int index = i;
            SetOnClick(v.negoFilterStars.GetChild(i), () => OnClickStar(index));
        }
        SetOnClick(v.btnNew, OnClickStatusNew);
        SetOnClick(v.btnWorking, OnClickStatusWorking);
        SetOnClick(v.btnFinished, OnClickStatusFinished);
        AddShownListener(EventDefines.CurrencyChanged, RefreshTop);
        AddEvtListener(EventDefines.TaskRefresh, a => Refresh(a as RefreshTaskArgs));
        AddEvtListener(
            EventDefines.TaskRefreshSingle,
            a =>
            {
                if (a is TaskInfoArgs args)
                    RefreshTask(args._taskInfo);
                RefreshDiamond();
            }
        );
        AddEvtListener(
            EventDefines.TaskAdd,
            a =>
            {
                if (a is TaskInfoArgs args)
                    AddTask(args._taskInfo);
                RefreshTop();
                RefreshDiamond();
            }
        );
        AddEvtListener(
            EventDefines.TaskDelete,
            a =>
            {
                if (a is TaskArgs args)
                    DeletaTask(args._taskId);
                RefreshDiamond();
                RefreshTop();
            }
        );
    }

    public override void OnInit()
    {
        var v = view;
        v.textTimeTitle.Value = L("nextRefreshTime");
        v.textTaskNumTitle.Value = L("taskNum");
        int unit = TaskData.ConfigInt("refresh_unit_price");
        ShowPrice(unit);
        _dynamicList = v.NegoContent;
        v.negoFilter.SetActive(false);
        _refreshTimer = AddTimer(1f, OnSecondTick);
        // A board that came before the template is drawn now.
        if (Data._allTaskInfo is not null)
            Refresh(null);
    }

    public override void OnShow(bool show)
    {
        RemoveTimer(ref _refreshTimer);
        if (!show)
            return;
        // The list measures its view to know how many cells to make, so it starts once the panel stands on its layer.
        if (!_listStarted)
        {
            _listStarted = true;
            _dynamicList?.InitRendererList(null, true);
        }
        Data.ReqTask();
        _refreshTimer = AddTimer(1f, OnSecondTick);
    }

    // ---- the whole board ------------------------------------------------------------------------------------------

    /// <summary>Tokens, day count, the filter reset, the price, every row and the counts.</summary>
    public void Refresh(RefreshTaskArgs? args)
    {
        if (!hasView)
            return;
        var v = view;
        var all = Data._allTaskInfo;
        v.textTokenLowNum.Value = Num(all?.lowlv_item ?? 0);
        v.textTokenHighNum.Value = Num(all?.highlv_item ?? 0);
        v.textDayNum.Value = Num(all?.max_task ?? 0);
        ClearStatusMarks();
        ClearStarMarks(-1);
        RefreshDiamond();
        RefreshAllTasks(args);
        RefreshTop();
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    void RefreshAllTasks(RefreshTaskArgs? args)
    {
        var rows = new List<DynamicItemData>();
        foreach (var t in Data.tasks)
            rows.Add(new TaskItemData(t, args is not null && args._refreshIds.Contains(t.id)));
        Bind(rows);
        StartTask(ResetRefershItemEffect());
    }

    /// <summary>Two frames after a refresh no row glows any more when it is drawn again.</summary>
    IEnumerator<object?> ResetRefershItemEffect()
    {
        yield return null;
        yield return null;
        foreach (var row in _rows)
            if (row is TaskItemData data)
                data._refreshEffect = false;
    }

    void Bind(List<DynamicItemData> rows)
    {
        // A row is redrawn by its place, so every row knows its place before any cell shows it.
        for (int i = 0; i < rows.Count; i++)
            rows[i].index = i;
        _rows = rows;
        _rowsBound = true;
        _dynamicList?.RefreshData(rows, false);
        RefreshLeftTop();
    }

    void RefreshLeftTop() => view.textTaskNum.Value = Num(_rows.Count);

    /// <summary>The refresh price: every unstarted, unlocked task at the unit price; red while diamonds are short.</summary>
    public void RefreshDiamond()
    {
        if (!hasView)
            return;
        ShowPrice(RefreshPrice(Data.tasks, TaskData.ConfigInt("refresh_unit_price")));
    }

    public static int RefreshPrice(IEnumerable<task.task_info> tasks, int unit) =>
        tasks.Count(t => t.left_time == TaskData.kUnstarted && t.is_lock == 0) * unit;

    void ShowPrice(int price)
    {
        var text = view.textNeedDiamondNum;
        text.Value = Num(price);
        text.Color = AppContext.instance.dataMgr.GetData<UserData>().diamond < price ? s_red : s_white;
    }

    /// <summary>Diamonds, rows shown, the token counts and the day's count.</summary>
    public void RefreshTop()
    {
        if (!hasView)
            return;
        var v = view;
        v.textDiamondNum.Value = UIUtil.ConvertNum(AppContext.instance.dataMgr.GetData<UserData>().diamond);
        if (_rowsBound)
            RefreshLeftTop();
        var all = Data._allTaskInfo;
        v.textTokenLowNum.Value = Num(all?.lowlv_item ?? 0);
        v.textTokenHighNum.Value = Num(all?.highlv_item ?? 0);
        // A collect lowers the day's count; it shows at once rather than at the next whole board.
        v.textDayNum.Value = Num(all?.max_task ?? 0);
    }

    // ---- single tasks ---------------------------------------------------------------------------------------------

    void RefreshTask(task.task_info info)
    {
        foreach (var row in _rows)
            if (row is TaskItemData data && data._taskInfo.id == info.id)
            {
                data._taskInfo = info;
                _dynamicList?.RefreshItem(row);
                return;
            }
    }

    void AddTask(task.task_info info)
    {
        if (!hasView)
            return;
        var rows = new List<DynamicItemData>(_rows.Count + 1) { new TaskItemData(info, true) };
        rows.AddRange(_rows);
        Bind(rows);
    }

    void DeletaTask(int taskId)
    {
        if (!hasView)
            return;
        int index = _rows.FindIndex(r => r is TaskItemData data && data._taskInfo.id == taskId);
        if (index < 0)
            return;
        var rows = new List<DynamicItemData>(_rows);
        rows.RemoveAt(index);
        Bind(rows);
        if (rows.Count > 0)
            _dynamicList?.LocateItemAtIndex(Math.Min(index, rows.Count - 1), 0);
    }

    // ---- the second's tick ----------------------------------------------------------------------------------------

    /// <summary>
    /// The day's time left; every task whose end second has come ends here, whether or not a cell shows it or this
    /// tick saw that very second; then the running rows move on.
    /// </summary>
    void OnSecondTick()
    {
        if (!hasView || Data._allTaskInfo is null)
            return;
        TimeMgr.instance.WriteHMS(view.textTime, TimeMgr.instance.DayLeftTime());
        EndDueTasks(Data, _rows, Now);
        if (_dynamicList is { } list)
            for (int i = 0; i < list.GetItemCount(); i++)
                (list.GetItem(i) as TaskItem)?.RefreshTime();
    }

    /// <summary>Ends every running task with 0 &lt; end &lt;= now; the rows of those tasks glow when redrawn.</summary>
    public static void EndDueTasks(TaskData data, IReadOnlyList<DynamicItemData> rows, int now)
    {
        List<int>? due = null;
        foreach (var t in data.tasks)
            if (t.left_time >= 1 && t.left_time <= now)
                (due ??= []).Add(t.id);
        if (due is null)
            return;
        foreach (var id in due)
        {
            foreach (var row in rows)
                if (row is TaskItemData r && r._taskInfo.id == id)
                    r._refreshEffect = true;
            data.SpeedupResult(id, true);
        }
    }

    // ---- buttons ---------------------------------------------------------------------------------------------------

    void OnClickBtnAddDiamond() =>
        UIManager.instance.ShowPanel<PnlRechargeDiamondLogic>(UIPanelID.RechargeDiamond)?.SetShowType(1);

    void OnClickBtnTips() =>
        UIManager
            .instance.ShowPanel<PnlInstructionLogic>(UIPanelID.Instruction)
            ?.SetParam(new IntrustionArgs(L("taskIntrustionTitle"), L("taskIntrustionContent")));

    void OnClickBtnTokenLow() => AddToken("task_lowlv_item", task.req_add_task.item_type.LOWLV);

    void OnClickBtnTokenHigh() => AddToken("task_highlv_item", task.req_add_task.item_type.HIGHLV);

    static void AddToken(string column, task.req_add_task.item_type type)
    {
        var item = TaskData.ConfigStr(column);
        if (AppContext.instance.dataMgr.GetData<ItemData>().GetItemTotalNum(item) < 1)
        {
            UIUtil.NewPromptMsg(L("bartasktips001"));
            return;
        }
        Data.ReqAddTask(type);
    }

    /// <summary>
    /// The paid refresh at the shown price: short of diamonds, the shortage dialog; nothing to refresh, a prompt; a
    /// task of more than four stars among those it would replace, a confirmation first. Before the first board it
    /// does nothing.
    /// </summary>
    void OnClickBtnDiamond()
    {
        if (Data._allTaskInfo is null)
            return;
        int price = int.TryParse(
            view.textNeedDiamondNum.Value,
            NumberStyles.Integer,
            CultureInfo.InvariantCulture,
            out var p
        )
            ? p
            : 0;
        if (AppContext.instance.dataMgr.GetData<UserData>().diamond < price)
        {
            UIUtil.DiamondNotEnough();
            return;
        }
        if (price == 0)
        {
            UIUtil.NewPromptMsg(L("bartasktips002"));
            return;
        }
        if (Data.tasks.Any(t => t.star > 4 && t.left_time == TaskData.kUnstarted && t.is_lock == 0))
        {
            UIUtil.NewConfirmDlg(
                new ConfirmDlg
                {
                    contentStr = L("taskRefreshJudge"),
                    leftBtnStr = L("cancel"),
                    rightBtnStr = L("confirm"),
                    onRightBtn = static () => Data.req_refresh_task(),
                }
            );
            return;
        }
        Data.req_refresh_task();
    }

    void OnClickBtnFilter()
    {
        var filter = view.negoFilter;
        filter.SetActive(!filter.ActiveSelf);
    }

    // ---- filters ---------------------------------------------------------------------------------------------------

    static Node? Mark(Node? tab) => tab is { ChildCount: > 1 } ? tab.GetChild(1) : null;

    Node? StarMark(int i) =>
        i >= 0 && i < view.negoFilterStars.ChildCount ? Mark(view.negoFilterStars.GetChild(i)) : null;

    void ClearStarMarks(int except)
    {
        for (int i = 0; i < view.negoFilterStars.ChildCount; i++)
            if (i != except)
                StarMark(i)?.SetActive(false);
    }

    void ClearStatusMarks(Node? except = null)
    {
        foreach (var tab in (ReadOnlySpan<Node>)[view.btnNew, view.btnWorking, view.btnFinished])
            if (tab != except)
                Mark(tab)?.SetActive(false);
    }

    /// <summary>Star tab i keeps the tasks of i + 3 stars; the selected tab again shows every task.</summary>
    public void OnClickStar(int i)
    {
        ClearStarMarks(i);
        var mark = StarMark(i);
        if (mark is { ActiveSelf: true })
        {
            mark.SetActive(false);
            RefreshAllTasks(null);
        }
        else
        {
            mark?.SetActive(true);
            FilterStar(i + kFirstStarTab);
        }
        ClearStatusMarks();
    }

    void FilterStar(int star) => Bind([.. Data.tasks.Where(t => t.star == star).Select(Row)]);

    static DynamicItemData Row(task.task_info t) => new TaskItemData(t, false);

    public void OnClickStatusNew() => OnClickStatus(view.btnNew, kStatusNew);

    public void OnClickStatusWorking() => OnClickStatus(view.btnWorking, kStatusWorking);

    public void OnClickStatusFinished() => OnClickStatus(view.btnFinished, kStatusFinished);

    void OnClickStatus(Node tab, int value)
    {
        ClearStarMarks(-1);
        ClearStatusMarks(tab);
        var mark = Mark(tab);
        if (mark is { ActiveSelf: true })
        {
            mark.SetActive(false);
            RefreshAllTasks(null);
        }
        else
        {
            mark?.SetActive(true);
            FilterStatus(value);
        }
    }

    void FilterStatus(int value) => Bind([.. FilterByStatus(Data.tasks, value, Now).Select(Row)]);

    /// <summary>
    /// Working: the end second is still ahead; finished: ended or at its end second; new: not started.
    /// </summary>
    public static IEnumerable<task.task_info> FilterByStatus(IEnumerable<task.task_info> tasks, int value, int now) =>
        value switch
        {
            kStatusWorking => tasks.Where(t => now < t.left_time),
            kStatusFinished => tasks.Where(t => t.left_time != TaskData.kUnstarted && t.left_time <= now),
            _ => tasks.Where(t => t.left_time == TaskData.kUnstarted),
        };
}
