/*
 * Draws one task of the board into a reusable list cell and turns taps on its buttons into
 * requests. Init finds the nodes and binds the buttons, Refresh draws a whole row, and RefreshTime
 * then moves only the bar and the time left. The cell keeps the reward and duration of its last
 * drawing for later taps and ticks, so Refresh has to come before either. A tap changes no task
 * here: it sends a request through TaskData, at once or after a dialog, or opens the assign panel.
 * TaskData changes the task when the answer arrives and fires an event for the redraw.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Shop;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.TaskBoard;

/// <summary>One row of the task board: the task it shows, shared with the board, and whether it glows when drawn next.</summary>
public sealed class TaskItemData(task.task_info taskInfo, bool refreshEffect) : DynamicItemData
{
    /// <summary>
    /// Lock, stop and speed-up answers change this same object in place, but a granted start puts a
    /// new object on the board, so the row must then be given the one the event carries.
    /// </summary>
    public task.task_info _taskInfo = taskInfo;
    public bool _refreshEffect = refreshEffect;
}

/// <summary>
/// A recycled cell of the task board: name, stars, reward, duration or time left, and the buttons the task's state
/// allows. Every drawing sets every part, so that a cell that showed another task shows nothing of it.
/// </summary>
public sealed class TaskItem : DynamicItem
{
    public const string _itemBgPath1 = "Assets/Res/UI/Common/Atlas/bg_task_list01.png";
    public const string _itemBgPath2 = "Assets/Res/UI/Common/Atlas/bg_task_list02.png";
    public const string _itemBgPath3 = "Assets/Res/UI/Common/Atlas/bg_task_list03.png";
    public const string kRewardTable = "Assets/Config/Reward/Reward.asset";

    /// <summary>
    /// Filled by Init. A node the prefab lacks leaves its field null, and the null-conditional uses
    /// below then skip that part.
    /// </summary>
    Text? _textTaskName;
    Node? _negoStarListTask;
    Text? _textNeedTime;
    Slider? _sliderTime;
    Text? _textRemainTime;
    Node? _btnLock;
    Node? _negoLock;
    Node? _negoUnlock;
    Node? _btnStop;
    Node? _btnAssign;
    Node? _btnSpeed;
    Node? _btnGet;
    Node? _negoCountBg;
    Node? _negoItem;
    Node? _negoStarBg;
    Image? _itemBg;
    Node? _negoEffect;

    /// <summary>
    /// Full length in seconds from the star table, set by DrawState for a task that has not ended.
    /// Progress divides by it on each tick.
    /// </summary>
    int _durantion;
    /// <summary>
    /// The reward as last drawn, kept so that OnClickAssign can hand it to the panel without
    /// reading the table again.
    /// </summary>
    string _rewardCfgId = "";
    int _rewardCount;

    static TaskData Data => AppContext.instance.dataMgr.GetData<TaskData>();

    static string L(string key) => Localization.instance.GetValue(key);

    static int Now => TimeMgr.instance.GetServerTime();

    Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    TaskItemData? Row => _data as TaskItemData;

    public override void Init()
    {
        var n = Node;
        _textTaskName = n.Find("textTaskName")?.GetComponent<Text>();
        _negoStarListTask = n.Find("negoStarListTask");
        _textNeedTime = n.Find("textNeedTime")?.GetComponent<Text>();
        _sliderTime = n.Find("sliderTime")?.GetComponent<Slider>();
        _textRemainTime = n.Find("textRemainTime")?.GetComponent<Text>();
        _btnLock = n.Find("btnLock");
        _negoLock = n.Find("btnLock/negoLock");
        _negoUnlock = n.Find("btnLock/negoUnlock");
        _btnStop = n.Find("btnStop");
        _btnAssign = n.Find("btnAssign");
        _btnSpeed = n.Find("btnSpeed");
        _btnGet = n.Find("btnGet");
        _negoCountBg = n.Find("sliderTime/negoCountBg");
        _negoItem = n.Find("negoItem");
        _negoStarBg = n.Find("negoStarBg");
        _itemBg = n.Find("ItemBg")?.GetComponent<Image>();
        _negoEffect = n.Find("negoEffect");
        // Bound once here and not in Refresh: the handlers read Row at the moment of the tap, so a
        // reused cell needs no new listeners, and binding at each drawing would make one tap fire
        // several times.
        Bind(_btnLock, OnClickLock);
        Bind(_btnStop, OnClickStop);
        Bind(_btnAssign, OnClickAssign);
        Bind(_btnSpeed, OnClickSpeed);
        Bind(_btnGet, OnClickGet);
    }

    static void Bind(Node? node, Action action)
    {
        if (node?.GetComponent<Button>() is { } button)
            button.OnClick.AddListener(action);
    }

    public override void Refresh(DynamicItemData? data)
    {
        base.Refresh(data);
        if (data is not TaskItemData row)
            return;
        var t = row._taskInfo;
        DrawReward(t.reward_id);
        _textTaskName?.Value = TaskData.InfoText(t.info, "nameKey");
        // The first t.star children are lit: a star of 3 shows children 0, 1 and 2 and hides the
        // rest.
        if (_negoStarListTask is { } stars)
            for (int i = 0; i < stars.ChildCount; i++)
                stars.GetChild(i).SetActive(i < t.star);
        var (starBg, rowBg, effect) = StarClass(t.star);
        if (_negoStarBg is { } bgs)
            for (int i = 0; i < bgs.ChildCount; i++)
                bgs.GetChild(i).SetActive(i == starBg);
        SpriteRequest.Load(loadSprite, _itemBg, rowBg, false);
        if (_negoEffect is { } effects)
        {
            // All highlights go off first, because a reused cell may still show the glow of
            // another row.
            for (int i = 0; i < effects.ChildCount; i++)
                effects.GetChild(i).SetActive(false);
            if (row._refreshEffect && effect < effects.ChildCount)
                effects.GetChild(effect).SetActive(true);
        }
        // Cleared on the row's data, not on the cell, so that scrolling away and back does not
        // make the row glow again.
        row._refreshEffect = false;
        DrawState(t);
    }

    /// <summary>Star background, row background and highlight of a star: up to 3, 4 and 5, 6 and above.</summary>
    public static (int StarBg, string RowBg, int Effect) StarClass(int star) =>
        star <= 3 ? (0, _itemBgPath1, 0)
        : star <= 5 ? (1, _itemBgPath2, 1)
        : (2, _itemBgPath3, 1);

    /// <summary>The last pair of the reward's preview: its item and count, drawn in the reward cell.</summary>
    void DrawReward(string rewardId)
    {
        (_rewardCfgId, _rewardCount) = RewardOf(rewardId);
        AppContext
            .instance.dataMgr.GetData<ItemData>()
            .itemUIMgr.UpdateItemUI(loadSprite, _negoItem, _rewardCfgId, _rewardCount, true, false, UIPanelID.None);
    }

    /// <summary>
    /// Takes the last entry of the reward's "preview" column. A missing table, row or column or an
    /// empty preview gives an empty id and 0; a count that is not a whole number gives 0 but keeps
    /// the id.
    /// </summary>
    public static (string CfgId, int Count) RewardOf(string rewardId)
    {
        var preview =
            AppContext.instance.configMgr.LoadConfig(kRewardTable)?.Item(rewardId, "preview")
            as OrderedDictionary<string, string>;
        if (preview is not { Count: > 0 })
            return ("", 0);
        var (key, value) = preview.GetAt(preview.Count - 1);
        return (
            key,
            int.TryParse(
                value,
                System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture,
                out var n
            )
                ? n
                : 0
        );
    }

    /// <summary>
    /// Despite its name, left_time is the server second at which a running task ends; -1 marks an
    /// unstarted task and 0 an ended one. The three flags exclude each other and decide which parts
    /// are visible.
    /// </summary>
    void DrawState(task.task_info t)
    {
        int now = Now;
        bool ended = t.left_time == TaskData.kEnded;
        bool unstarted = t.left_time == TaskData.kUnstarted;
        bool running = t.left_time >= 1;
        if (!ended)
        {
            // Must be set before the bar's value below, since Progress reads it.
            _durantion = TaskData.StarInt(t.star, "duration");
            _textNeedTime?.Value = L("taskTime") + TimeMgr.instance.TimeToHMS(_durantion);
        }
        else
            _textRemainTime?.Value = L("finish");
        // A state the board never sends shows no buttons at all, rather than those of the task the cell showed last.
        _sliderTime?.Value =
            unstarted ? 0f
            : ended ? 1f
            : running ? Progress(t.left_time, now)
            : 0f;
        _textNeedTime?.Node.SetActive(unstarted);
        _textRemainTime?.Node.SetActive(running || ended);
        _btnAssign?.SetActive(unstarted);
        _btnLock?.SetActive(unstarted);
        _negoLock?.SetActive(t.is_lock == 1);
        _negoUnlock?.SetActive(t.is_lock != 1);
        _btnSpeed?.SetActive(running);
        _btnStop?.SetActive(running);
        _btnGet?.SetActive(ended);
        _negoCountBg?.SetActive(running || ended);
        // The end second can pass before TaskData marks the task ended, so the time left is held
        // at 0 instead of going negative.
        if (running && _textRemainTime is { } remain)
            TimeMgr.instance.WriteHMS(remain, Math.Max(0, t.left_time - now));
    }

    /// <summary>
    /// The share of the duration already spent: with a duration of 600 and 150 seconds left, 1 -
    /// 150/600 = 0.75. A duration of 0, as from a missing table row, gives a full bar and avoids
    /// the division.
    /// </summary>
    float Progress(int leftTime, int now) =>
        _durantion > 0 ? Math.Clamp(1f - (float)(leftTime - now) / _durantion, 0f, 1f) : 1f;

    /// <summary>The second's tick: a running row's bar and time left move on.</summary>
    public void RefreshTime()
    {
        if (Row is not { } row || !Node.ActiveSelf)
            return;
        var t = row._taskInfo;
        int now = Now;
        // Unstarted (-1) and ended (0) tasks fail this test too. Once the end second is reached
        // nothing more is drawn here; the change of buttons needs a full Refresh.
        if (t.left_time > now)
        {
            _sliderTime?.Value = Progress(t.left_time, now);
            if (_textRemainTime is { } remain)
                TimeMgr.instance.WriteHMS(remain, t.left_time - now);
        }
    }

    // ---- buttons -------------------------------------------------------------------------------------------------

    void OnClickLock()
    {
        if (Row is not { } row)
            return;
        // The icon on show picks the request. It flips only when a granted answer has changed
        // is_lock and the row is redrawn.
        if (_negoLock is { ActiveSelf: true })
            Data.ReqUnlockTask(row._taskInfo.id);
        else
            Data.ReqLockTask(row._taskInfo.id);
    }

    void OnClickStop()
    {
        if (Row is not { } row)
            return;
        // Taken before the dialog opens, since the cell may show another task by the time the
        // player confirms.
        int id = row._taskInfo.id;
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                contentStr = L("taskCancel"),
                leftBtnStr = L("cancel"),
                rightBtnStr = L("confirm"),
                onRightBtn = () => Data.ReqStopTask(id),
            }
        );
    }

    void OnClickAssign()
    {
        if (Row is not { } row)
            return;
        UIManager
            .instance.ShowPanel<PnlTaskAssignLogic>(UIPanelID.TaskAssign)
            ?.SetData(row._taskInfo, _rewardCfgId, _rewardCount);
    }

    void OnClickSpeed()
    {
        if (Row is not { } row)
            return;
        int id = row._taskInfo.id;
        // Priced once, when the dialog opens, so the player confirms the number shown even if the
        // time left has since dropped into a cheaper span.
        int price = GetDiamond(row._taskInfo.left_time - Now);
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                contentStr = UIUtil.FormatText(
                    L("taskSpeed"),
                    price.ToString(System.Globalization.CultureInfo.InvariantCulture)
                ),
                leftBtnStr = L("cancel"),
                rightBtnStr = L("confirm"),
                onRightBtn = () =>
                {
                    // The balance is read at confirmation, so diamonds gained or spent while the
                    // dialog was open count. Too few open the recharge panel and send no request.
                    if (AppContext.instance.dataMgr.GetData<UserData>().diamond < price)
                        UIManager.instance.ShowPanel<PnlRechargeDiamondLogic>(UIPanelID.RechargeDiamond);
                    else
                        Data.ReqSpeedupTask(id);
                },
            }
        );
    }

    void OnClickGet()
    {
        if (Row is { } row)
            Data.ReqFinishTask(row._taskInfo.id);
    }

    /// <summary>The speed-up price of the seconds left: the first row of the table whose span holds them; else 0.</summary>
    public static int GetDiamond(int seconds)
    {
        if (AppContext.instance.configMgr.LoadConfig(TaskData.kTaskSpeedupTable) is not { } table)
            return 0;
        foreach (var (_, r) in table.data)
        {
            int begin = r.GetValueOrDefault("time_begin") as int? ?? 0;
            int end = r.GetValueOrDefault("time_end") as int? ?? 0;
            // The start is exclusive and the end inclusive, so adjoining spans do not overlap:
            // with spans 0 to 60 and 60 to 120, 60 seconds falls in the first and 61 in the
            // second.
            if (begin < seconds && seconds <= end)
                return r.GetValueOrDefault("diamond") as int? ?? 0;
        }
        return 0;
    }
}
