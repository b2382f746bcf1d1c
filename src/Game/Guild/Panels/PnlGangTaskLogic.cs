/*
 * Runs the bounty board as three tabs, two of which share one row list. Turning a tab on sends its
 * request and redraws the last stored answer; UpdatePostPnl and UpdateCatchPnl store a newer one
 * and draw it only while their tab is shown. Both end in DrawRows, which swaps the row data, after
 * which UpdateTaskItem fills the cells and picks the layout by _tabIndex. Cells showing a
 * countdown register in _dicCountDownGo, which the CountDownTask loop walks. OnInit has to run
 * before OnShow, because it fills the tab arrays OnShow indexes.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guild;

/// <summary>
/// The bounty board: the player's own tasks to publish, the tasks open to capture with the player's heroes, and the
/// bounty level. Both lists are kept as they come; the shared list draws only the tab shown. Each cell counts its
/// task down once a second, and a task that has run out asks for the list again, at most once a second.
/// </summary>
public sealed class PnlGangTaskLogic : UIBase<PnlGangTaskView>
{
    public const string kTemplate = "Assets/Res/UI/Gang/PnlGangTask";
    public const string kPathHead = ManorUi.kPathHead;
    /// <summary>
    /// The tab constants are positions in _arrTogTab, _arrPnl and _arrSelected, so a new order has
    /// to be made in all three arrays in OnInit as well.
    /// </summary>
    public const int kPost = 0;
    public const int kCatch = 1;
    public const int kLevel = 2;

    ToggleGroup? _toggleGroupTab;
    Toggle[] _arrTogTab = [];
    Node[] _arrPnl = [];
    Node[] _arrSelected = [];
    /// <summary>
    /// The tab last turned on. Turning a tab off leaves it unchanged, so the loops can still ask
    /// for the right list again.
    /// </summary>
    int _tabIndex;
    CoTask? _coCountDownDay;
    CoTask? _coCountDownTask;
    /// <summary>
    /// Maps a list cell to the task whose remaining time it shows. The key is the cell, because a
    /// cell can be filled again for another row; UpdateTaskItem removes the old entry before it
    /// draws.
    /// </summary>
    readonly Dictionary<Node, gang.task_info> _dicCountDownGo = [];
    /// <summary>
    /// Captures left today, worked out in UpdateCatchPnl. It is 0 until the first capture list
    /// arrives, so OnClickCatch refuses until then.
    /// </summary>
    int _remainCatchCnt;
    /// <summary>
    /// Ids of the heroes the last capture list reports as out; ChooseHeroes receives them as busy.
    /// </summary>
    List<int> _listCatchingHid = [];
    List<gang.task_info> _listTaskInfo = [];
    DynamicList? _listTaskRender;
    uint _redPostId;
    uint _redCatchId;
    /// <summary>
    /// Null until the first answer, in which case DrawShownList shows no rows and the tab's empty
    /// hint.
    /// </summary>
    gang.res_publish_list? _postList;
    gang.res_cap_list? _catchList;
    /// <summary>
    /// Starts at negative infinity so that the first expired task passes the one-second test
    /// whatever the game time is. It is a field because asking again replaces the loop that reads
    /// it, and a local would be lost.
    /// </summary>
    double _lastExpiredAsk = double.NegativeInfinity;
    /// <summary>
    /// Keeps the very delegates added to the toggles, in the order of _arrTogTab, so that Release
    /// can remove them.
    /// </summary>
    readonly List<Action<bool>> _tabListeners = [];

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        var v = view;
        v.textTitle.Value = ManorUi.L("gangTaskTitle");
        v.textPostReward.Value = v.textPostRewardSel.Value = ManorUi.L("postReward");
        v.textCatchPrisoner.Value = v.textCatchPrisonerSel.Value = ManorUi.L("catchPrisoner");
        v.textRewardLevel.Value = v.textRewardLevelSel.Value = ManorUi.L("gangTaskLevel");
        v.textMaxStarLeft.Value = v.textMaxStarRight.Value = ManorUi.L("maxPostStar");
        v.textNoTask.Value = ManorUi.L("noTaskToday");
        v.textNoCatch.Value = ManorUi.L("noCatchNow");
        v.textHigherProbability.Value = ManorUi.L("higherProStar");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, OnClickClose);
        AddShownListener(EventDefines.RedGangInfoChange, UpdateRedDot);
    }

    public override void OnInit()
    {
        var v = view;
        _toggleGroupTab = v.negoTabList;
        _arrTogTab = [v.togPostReward, v.togCatchPrisoner, v.togRewardLevel];
        _arrPnl = [v.negoPostReward, v.negoCatchPrisoner, v.negoRewardLevel];
        _arrSelected = [v.imageSelectdPost, v.imageSelectdCatch, v.imageSelectdLevel];
        _listTaskRender = v.negoTaskContent;
        for (int i = 0; i < _arrTogTab.Length; i++)
        {
            // A for loop has one variable for all its rounds. Without this copy the three
            // listeners would share it and see 3 after the loop, past the end of the arrays.
            int index = i;
            _arrTogTab[i].SetIsOnWithoutNotify(false);
            // With false this only hides the tab's panel and marker; no request goes out during
            // set-up.
            OnTabChange(index, false);
            Action<bool> listener = on => OnTabChange(index, on);
            _tabListeners.Add(listener);
            _arrTogTab[i].OnValueChanged.AddListener(listener);
        }
        var reds = AppContext.instance.redPointMgr;
        // The returned ids are the handles UpdateRedDot switches and Release destroys.
        _redPostId = reds.CreateRedPoint(v.togPostReward.NodeOrNull);
        _redCatchId = reds.CreateRedPoint(v.togCatchPrisoner.NodeOrNull);
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (!show)
        {
            StopCountDowns();
            UIManager.instance.TweenInMainPnl();
            return;
        }
        UIManager.instance.TweenOutMainPnl();
        if (!hasView)
            return;
        // The cell drawer is registered before a tab is turned on, because turning one on reaches
        // RefreshData through DrawRows.
        _listTaskRender?.InitRendererList(UpdateTaskItem, true);
        // All toggles are put off silently, so that turning the post tab on below is a real change
        // that runs its listener and sends the first request.
        _toggleGroupTab?.SetAllTogglesOff(false);
        foreach (var tog in _arrTogTab)
            tog.SetIsOnWithoutNotify(false);
        for (int i = 0; i < _arrTogTab.Length; i++)
            ShowTab(i, false);
        _arrTogTab[kPost].IsOn = true;
        // Stopping the earlier loop first keeps a repeated show from leaving two loops writing the
        // same texts.
        _coCountDownDay?.Stop();
        _coCountDownDay = StartTask(CountDownDay());
        UpdateRedDot();
    }

    /// <summary>
    /// Called on hiding, so a hidden board neither writes times nor asks for lists. DrawRows and
    /// OnShow start the loops again.
    /// </summary>
    void StopCountDowns()
    {
        _coCountDownDay?.Stop();
        _coCountDownDay = null;
        _coCountDownTask?.Stop();
        _coCountDownTask = null;
    }

    public override void Release()
    {
        _coCountDownDay?.Stop();
        var reds = AppContext.instance.redPointMgr;
        reds.DestroyRedPoint(_redPostId);
        reds.DestroyRedPoint(_redCatchId);
        _redPostId = _redCatchId = 0;
        // Bounded by both lengths, so releasing before OnInit has filled the lists does nothing
        // here.
        for (int i = 0; i < _arrTogTab.Length && i < _tabListeners.Count; i++)
            _arrTogTab[i].OnValueChanged.RemoveListener(_tabListeners[i]);
        _tabListeners.Clear();
        base.Release();
    }

    void OnClickClose() => CloseTo<PnlGangManorLogic>(UIPanelID.GangManor);

    /// <summary>
    /// Runs on each show and on RedGangInfoChange. Both answers come from GangData, not from the
    /// lists held here.
    /// </summary>
    public void UpdateRedDot()
    {
        var gang = AppContext.instance.dataMgr.GetData<GangData>();
        var reds = AppContext.instance.redPointMgr;
        reds.SetRedPointShow(_redPostId, gang.IsShowTaskPostRed());
        reds.SetRedPointShow(_redCatchId, gang.IsShowTaskCatchRed());
    }

    void ShowTab(int index, bool show)
    {
        _arrSelected[index].SetActive(show);
        _arrPnl[index].SetActive(show);
    }

    /// <summary>A tab turned on asks for its list; every change forgets the cells counting down.</summary>
    void OnTabChange(int index, bool show)
    {
        ShowTab(index, show);
        // Turning a tab off ends here. The index, the countdown cells and the request belong to
        // the tab turned on, so the order in which the two toggles report does not matter.
        if (!show)
            return;
        _tabIndex = index;
        // The level tab draws no rows and so never reaches the clear in DrawRows. Without this
        // one, cells of the hidden list would keep counting and could trigger requests.
        _dicCountDownGo.Clear();
        var net = ClientServices.current;
        switch (index)
        {
            case kPost:
                // The request goes out on each call, even when a list is stored; DrawShownList
                // fills the rows in the meantime.
                net.AskRPC(new gang.req_publish_list());
                view.negoTaskList.SetActive(true);
                DrawShownList();
                break;
            case kCatch:
                net.AskRPC(new gang.req_cap_list());
                view.negoTaskList.SetActive(true);
                DrawShownList();
                break;
            // The level tab hides the shared list; its texts are written by UpdateLevelPnl.
            default:
                net.AskRPC(new gang.req_task_exp());
                view.negoTaskList.SetActive(false);
                break;
        }
    }

    /// <summary>The shown tab's list as last received, so that another tab's rows never stay under it.</summary>
    void DrawShownList()
    {
        if (_tabIndex == kPost)
        {
            if (_postList is not null)
                DrawPost(_postList);
            else
                DrawRows([], view.negoNoTask);
        }
        else if (_tabIndex == kCatch)
        {
            if (_catchList is not null)
                DrawCatch(_catchList);
            else
                DrawRows([], view.negoNoCatch);
        }
    }

    /// <summary>
    /// Reads one number from the level table, with the bounty level as the row key.
    /// </summary>
    static int Level(int level, string column) => ManorUi.Int(ManorUi.Cell(GangData.kTaskLevel, level, column));

    /// <summary>Finished first, then unpublished, being captured and published; the end time orders a status.</summary>
    public static List<gang.task_info> Ordered(IEnumerable<gang.task_info> tasks) =>
        [.. tasks.OrderBy(t => t.end_time).OrderBy(t => (int)t.status)];

    public void UpdatePostPnl(gang.res_publish_list msg)
    {
        // Stored before the test, so an answer that comes while another tab is shown, or before
        // the view exists, is drawn when the post tab is turned on.
        _postList = msg;
        if (hasView && _tabIndex == kPost)
            DrawPost(msg);
    }

    public void UpdateCatchPnl(gang.res_cap_list msg)
    {
        _catchList = msg;
        // With a daily limit of 5 and 2 captures used, 3 are left. The result is not clamped;
        // OnClickCatch treats zero and below alike.
        _remainCatchCnt = Level(msg.level, "dayCapCnt") - msg.capture_cnt;
        // Copied into a list of its own, so later changes to the message's list do not reach the
        // busy check.
        _listCatchingHid = [.. msg.hids];
        if (hasView && _tabIndex == kCatch)
            DrawCatch(msg);
    }

    void DrawPost(gang.res_publish_list msg)
    {
        view.textTaskNum.Value =
            ManorUi.L("taskNum") + ManorUi.Num(msg.task_list.Count) + "/" + ManorUi.Num(Level(msg.level, "dayPubCnt"));
        // Ordered sorts by end time and then by status. OrderBy is stable, so the first order
        // survives within a status: (status 1, end 50), (0, 90), (1, 20) becomes (0, 90), (1, 20),
        // (1, 50). Swapping the two sorts would group by end time instead.
        DrawRows(Ordered(msg.task_list), view.negoNoTask);
    }

    void DrawCatch(gang.res_cap_list msg)
    {
        view.textCatchNum.Value =
            ManorUi.L("canCompleteTime")
            + ManorUi.Num(_remainCatchCnt)
            + "/"
            + ManorUi.Num(Level(msg.level, "dayCapCnt"));
        DrawRows(Ordered(msg.task_list), view.negoNoCatch);
    }

    /// <summary>
    /// Common end of both tabs. The tasks have to be stored before RefreshData, because
    /// UpdateTaskItem looks them up by row index.
    /// </summary>
    void DrawRows(List<gang.task_info> tasks, Node empty)
    {
        _listTaskInfo = tasks;
        empty.SetActive(tasks.Count == 0);
        // Cleared before the refresh, not after it, so that cells drawn by the refresh keep the
        // entries they register.
        _dicCountDownGo.Clear();
        var rows = DynamicItemData.Rows(tasks.Count);
        _listTaskRender?.RefreshData(rows, false);
        // The old loop is replaced, so one loop at most walks the cells however often the list is
        // redrawn.
        _coCountDownTask?.Stop();
        _coCountDownTask = StartTask(CountDownTask());
    }

    static int TaskStar(gang.task_info t) => ManorUi.Int(ManorUi.Cell(ManorUi.kTask, t.task_conf_id, "star"));

    static int CaptureTime(int star) => ManorUi.Int(ManorUi.Cell(ManorUi.kTaskStar, star, "captureTime"));

    /// <summary>
    /// One entry for each hero the task needs, holding that hero's minimum star; the same array
    /// feeds the marks in the cell and ChooseHeroes.
    /// </summary>
    static int[] NeedStars(int star) => ManorUi.Ints(ManorUi.Cell(ManorUi.kTaskStar, star, "needHeroStars"));

    static string Countdown(gang.task_info t) => ManorUi.Hms(ManorUi.Until(t.end_time));

    void UpdateTaskItem(DynamicItem item)
    {
        // Skips a cell without row data, or whose row lies outside the current list, for instance
        // row 4 after the list shrank to 3 tasks.
        if (item.GetData() is not { } row || row.index < 0 || row.index >= _listTaskInfo.Count)
            return;
        var t = _listTaskInfo[row.index];
        var cell = item.Node;
        Action<string, Action<Sprite?>> load = (p, done) => item.LoadAssetAsync<Sprite>(p, done);
        var config = ManorUi.Row(ManorUi.kTask, t.task_conf_id);
        ManorUi.LoadImage(load, cell.Find("imageHead"), kPathHead + ManorUi.Str(config?.GetValueOrDefault("icon")));
        ManorUi.Show(cell.Find("imageSuccess"), t.status == gang._status_type.CAP_SUCC);
        ManorUi.Show(cell.Find("imageFail"), t.status == gang._status_type.CAP_FAILD);
        int star = TaskStar(t);
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;
        heroes.UpdateStarByNum(load, cell.Find("starList"), star);
        // The required stars are shown for INIT and PUB_ING, and the heroes sent for TRACK_ING, so
        // a cell never shows both lists. The finished statuses show neither.
        bool needStars = t.status is gang._status_type.INIT or gang._status_type.PUB_ING;
        ManorUi.Show(cell.Find("needStarList"), needStars);
        if (needStars)
            DrawNeedStars(cell.Find("needStarList"), NeedStars(star));
        bool tracking = t.status == gang._status_type.TRACK_ING;
        ManorUi.Show(cell.Find("needHeroList"), tracking);
        // Child 0 is the pattern for further heads, so an empty list node cannot be filled and is
        // passed over.
        if (tracking && cell.Find("needHeroList") is { } list && list.ChildCount > 0)
        {
            for (int i = 0; i < t.hero_list.Count; i++)
            {
                // Existing children are used first, then child 0 is cloned. Three heroes in a node
                // with one child reuse that child and add two clones.
                var head = i < list.ChildCount ? list.GetChild(i) : Node.Instantiate(list.GetChild(0), list);
                head.SetActive(true);
                heroes.UpdateHeroHeadUI(load, head, t.hero_list[i].cid, t.hero_list[i].grade, t.hero_list[i].star);
            }
            // A cell used before for a task with more heroes still has the extra heads. With 2
            // heroes and 3 children, child 2 is hidden.
            for (int i = t.hero_list.Count; i < list.ChildCount; i++)
                list.GetChild(i).SetActive(false);
        }
        // Removed before drawing, since the cell may have counted down another task. DrawTime adds
        // it back only if the new task shows a countdown.
        _dicCountDownGo.Remove(cell);
        if (_tabIndex == kPost)
            DrawPostCell(cell, t, star);
        else
            DrawCatchCell(cell, t, star);
    }

    static void DrawNeedStars(Node? list, int[] stars)
    {
        // As with the hero heads, child 0 is the pattern, so there has to be at least one child.
        if (list is null || list.ChildCount == 0)
            return;
        for (int i = 0; i < stars.Length; i++)
        {
            var mark = i < list.ChildCount ? list.GetChild(i) : Node.Instantiate(list.GetChild(0), list);
            mark.SetActive(true);
            // Declared inside the loop, so each mark's click handler keeps its own star number;
            // the handler would otherwise read an index past the end.
            int need = stars[i];
            ManorUi.SetText(mark.Find("txtStarNum"), ManorUi.Num(need));
            ManorUi.OnClick(mark, () => UIUtil.NewPromptMsg(ManorUi.F("needStarHero", need)));
        }
        for (int i = stars.Length; i < list.ChildCount; i++)
            list.GetChild(i).SetActive(false);
    }

    void DrawPostCell(Node cell, gang.task_info t, int star)
    {
        var s = t.status;
        var config = ManorUi.Row(ManorUi.kTask, t.task_conf_id);
        ManorUi.SetText(cell.Find("txtName"), ManorUi.L(ManorUi.Str(config?.GetValueOrDefault("name"))));
        // The flag also decides the countdown below: a published task counts down as well as one
        // being captured.
        bool desc = s is gang._status_type.PUB_ING or gang._status_type.TRACK_ING;
        ManorUi.Show(cell.Find("textDesc"), desc);
        if (desc)
            ManorUi.SetTyped(
                cell.Find("textDesc"),
                s == gang._status_type.PUB_ING ? ManorUi.L("postingReward") : ManorUi.F("playerCatching", t.name)
            );
        bool result = s is gang._status_type.CAP_FAILD or gang._status_type.CAP_SUCC;
        ManorUi.Show(cell.Find("textResult"), result);
        if (result)
            ManorUi.SetTyped(
                cell.Find("textResult"),
                s == gang._status_type.CAP_FAILD ? ManorUi.L("catchFail") : ManorUi.F("catchSuccess", t.name)
            );
        // Only an unpublished task shows the capture duration, and a finished one shows no time at
        // all.
        DrawTime(cell, t, s is gang._status_type.INIT, desc, star);
        bool publish = s == gang._status_type.INIT;
        ManorUi.Show(cell.Find("buttonExecute"), publish);
        ManorUi.SetText(cell.Find("buttonExecute/textExecute"), ManorUi.L("post"));
        int id = t.task_id;
        ManorUi.OnClick(
            cell.Find("buttonExecute"),
            () => ClientServices.current.AskRPC(new gang.req_publish { task_id = id })
        );
        // Success and failure both offer the reward, and INIT alone offers publishing, so the two
        // buttons are never visible together.
        ManorUi.Show(cell.Find("buttonReward"), result);
        ManorUi.SetText(cell.Find("buttonReward/textReward"), ManorUi.L("getReward"));
        ManorUi.OnClick(
            cell.Find("buttonReward"),
            () => ClientServices.current.AskRPC(new gang.req_pub_reward { task_id = id })
        );
    }

    void DrawCatchCell(Node cell, gang.task_info t, int star)
    {
        var s = t.status;
        // On this tab the title names the player in the task, where the post tab shows the task's
        // configured name.
        ManorUi.SetTyped(cell.Find("txtName"), ManorUi.F("playerPostReward", t.name));
        ManorUi.Show(cell.Find("textDesc"), s == gang._status_type.TRACK_ING);
        ManorUi.SetText(cell.Find("textDesc"), ManorUi.L("catching"));
        ManorUi.Show(cell.Find("textResult"), s == gang._status_type.CAP_SUCC);
        ManorUi.SetTyped(cell.Find("textResult"), ManorUi.F("helpCatchSuccess", t.name));
        // The split differs from the post tab: a published task shows how long a capture would
        // take, and only a running capture counts down.
        DrawTime(cell, t, s == gang._status_type.PUB_ING, s == gang._status_type.TRACK_ING, star);
        int id = t.task_id;
        ManorUi.Show(cell.Find("buttonExecute"), s == gang._status_type.PUB_ING);
        ManorUi.SetText(cell.Find("buttonExecute/textExecute"), ManorUi.L("catch"));
        // The star is captured when the cell is drawn, so the click needs no second lookup to find
        // the required heroes.
        ManorUi.OnClick(cell.Find("buttonExecute"), () => OnClickCatch(id, t.task_conf_id, star));
        // A failed capture still offers the reward button, although the result text appears for
        // success only.
        bool reward = s is gang._status_type.CAP_SUCC or gang._status_type.CAP_FAILD;
        ManorUi.Show(cell.Find("buttonReward"), reward);
        ManorUi.SetText(cell.Find("buttonReward/textReward"), ManorUi.L("getReward"));
        ManorUi.OnClick(
            cell.Find("buttonReward"),
            () => ClientServices.current.AskRPC(new gang.req_cap_reward { task_id = id })
        );
    }

    /// <summary>The capture time of the task's star, or a countdown to its end that this cell keeps up to date.</summary>
    void DrawTime(Node cell, gang.task_info t, bool captureTime, bool countdown, int star)
    {
        var time = cell.Find("textTime");
        ManorUi.Show(time, captureTime || countdown);
        // The duration wins if both flags are set, and such a cell is not registered for counting.
        if (captureTime)
            ManorUi.SetText(time, ManorUi.Hms(CaptureTime(star)));
        else if (countdown)
        {
            // The text is written at once, so the cell does not show an earlier task's time until
            // the loop next comes round.
            ManorUi.SetText(time, Countdown(t));
            _dicCountDownGo[cell] = t;
        }
    }

    /// <summary>
    /// Each requirement, in order, takes the lowest-star free hero that meets it; heroes out on a capture are busy.
    /// None of the player's heroes goes twice. Null when a requirement stays unmet.
    /// </summary>
    public static List<int>? ChooseHeroes(
        IEnumerable<hero.baseInfo> heroes,
        IReadOnlyList<int> needs,
        ICollection<int> busy
    )
    {
        // Sorted by star ascending, so the first match is the weakest that will do. Heroes with 2,
        // 3 and 5 stars against needs 3 and 2 give the 3-star hero, then the 2-star one, and the
        // 5-star hero stays free. Equal stars keep their incoming order.
        var ordered = heroes.OrderBy(h => h.star).ToList();
        var chosen = new List<int>();
        foreach (var need in needs)
        {
            var hero = ordered.FirstOrDefault(h => !busy.Contains(h.id) && !chosen.Contains(h.id) && h.star >= need);
            // An unmet need adds nothing and the loop goes on; the shortfall shows in the count
            // below.
            if (hero is not null)
                chosen.Add(hero.id);
        }
        // Two heroes for three needs give null. With no needs the result is an empty list, which
        // is not a refusal.
        return chosen.Count == needs.Count ? chosen : null;
    }

    public void OnClickCatch(int taskId, int taskConfId, int star)
    {
        // Refuses before looking at heroes, so the message about used-up captures comes first when
        // both checks would fail.
        if (_remainCatchCnt < 1)
        {
            UIUtil.NewPromptMsg(ManorUi.L("noCatchTime"));
            return;
        }
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>().dicBaseInfo.Values;
        var chosen = ChooseHeroes(heroes, NeedStars(star), _listCatchingHid);
        if (chosen is null)
        {
            UIUtil.NewPromptMsg(ManorUi.L("heroNoSatisfyTask"));
            return;
        }
        var request = new gang.req_capture { task_id = taskId };
        // The hero ids go out in the order of the star requirements they were chosen for.
        request.hids.AddRange(chosen);
        ClientServices.current.AskRPC(request);
    }

    public void UpdateLevelPnl(int level, int exp)
    {
        if (!hasView)
            return;
        var v = view;
        v.textLevelTitle.Value = ManorUi.F("bountyLv", level);
        // A cost of 0 is taken as the top level and selects the full-grade texts here and the
        // single-column comparison below.
        int need = Level(level, "exp");
        if (need != 0)
        {
            v.textUpgradeConditions.Value = ManorUi.F("gangTaskUpgradeConditions", need);
            // Clamped so that experience beyond the cost cannot push the slider past its end; the
            // text beside it shows the unclamped numbers.
            v.sliderLevel.Value = Math.Clamp(ManorUi.Fraction(exp, need), 0f, 1f);
            v.textSliderValue.Value = ManorUi.Num(exp) + "/" + ManorUi.Num(need);
        }
        else
        {
            v.textUpgradeConditions.Value = ManorUi.L("fullGrade");
            v.sliderLevel.Value = 1f;
            v.textSliderValue.Value = "0/0";
        }
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;
        v.textLvLeft.Value = "Lv." + ManorUi.Num(level);
        heroes.UpdateStarByNum(LoadAssetAsync, v.negoStarListLeft, Level(level, "maxStar"));
        v.textPostNumLeft.Value = ManorUi.L("postRewardNumEveryday") + ManorUi.Num(Level(level, "dayPubCnt"));
        v.textCatchNumLeft.Value = ManorUi.L("catchRewardNumEveryday") + ManorUi.Num(Level(level, "dayCapCnt"));
        v.negoArrow.SetActive(need != 0);
        v.negoLvRight.SetActive(need != 0);
        // Returns before the next level's row is read; below the top, level 3 is compared with
        // level 4.
        if (need == 0)
            return;
        int next = level + 1;
        v.textLvRight.Value = "Lv." + ManorUi.Num(next);
        heroes.UpdateStarByNum(LoadAssetAsync, v.negoStarListRight, Level(next, "maxStar"));
        v.textPostNumRight.Value =
            ManorUi.L("postRewardNumEveryday") + "<color=#d92310>" + ManorUi.Num(Level(next, "dayPubCnt")) + "</color>";
        v.textCatchNumRight.Value =
            ManorUi.L("catchRewardNumEveryday")
            + "<color=#d92310>"
            + ManorUi.Num(Level(next, "dayCapCnt"))
            + "</color>";
    }

    /// <summary>The time to the next midnight (UTC); passing it asks for the shown tab again.</summary>
    IEnumerator<object?> CountDownDay()
    {
        // Date drops the time of day, so 15:30 leads to 00:00 of the next day, with 8:30 left.
        var end = TimeMgr.instance.GetServerDateTime().Date.AddDays(1);
        string refresh = ManorUi.L("refreshTime") + " {0}";
        string recover = ManorUi.L("recoverTime") + " {0}";
        var second = new Wait.Again();
        while (true)
        {
            var now = TimeMgr.instance.GetServerDateTime();
            var span = end - now;
            if (span < TimeSpan.Zero)
            {
                // Counted from the current date, not from the old end, so the target is right even
                // if several days passed between two rounds. At half a second past midnight the
                // span goes from -0.5 s to 23:59:59.5.
                end = now.Date.AddDays(1);
                span = end - now;
                // The end is moved first, so the next round does not ask again. The call restarts
                // CountDownTask but leaves this loop running.
                OnTabChange(_tabIndex, true);
            }
            ManorUi.WriteHms(view.textAddTaskTime, span, refresh);
            ManorUi.WriteHms(view.textAddCatchTime, span, recover);
            yield return second.Seconds(1);
        }
    }

    /// <summary>Each second every counting cell is written; a task run out asks for the list again, at most once a second.</summary>
    IEnumerator<object?> CountDownTask()
    {
        var second = new Wait.Again();
        while (true)
        {
            bool expired = false;
            foreach (var (cell, task) in _dicCountDownGo)
            {
                // A destroyed cell can still be a key until the next clear, so it is skipped and
                // cannot trigger a request.
                if (!cell.IsAlive())
                    continue;
                var left = ManorUi.Until(task.end_time);
                ManorUi.WriteHms(cell.Find("textTime")?.GetComponent<Text>(), left);
                // Only noted here, because OnTabChange clears the dictionary being walked and
                // redraws may add to it. One request also covers all cells that ran out.
                if (left < TimeSpan.Zero)
                    expired = true;
            }
            // If a request went out at 10.0 and a fresh loop finds the task still expired at 10.4,
            // it waits; its round at 11.4 may ask.
            if (expired && Time.GameTime - _lastExpiredAsk >= 1)
            {
                // Stamped before the call, because OnTabChange can lead to DrawRows, which stops
                // this loop and starts another that reads the same field.
                _lastExpiredAsk = Time.GameTime;
                OnTabChange(_tabIndex, true);
            }
            yield return second.Seconds(1);
        }
    }
}
