/*
 * Shows one month-activity type at a time and turns a tap on a task row into a jump, a claim
 * request or the privilege panel. UpdateView stores the chosen type in _activityType, and the
 * count-down, the tips button and the purchase handler read it from there, so UpdateView has to
 * run before they have anything to act on. It hands the type's missions to the list, which calls
 * OnUpdateListener to draw each row. Claims are only sent from here; rows change when the reward
 * event arrives and OnReward asks the list to redraw the matching one. InitView registers the two
 * event listeners and Release must remove them.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>
/// The month program's page, which the event panel makes, hangs under its month tab's node and drives: the chosen
/// type's banner with its count-down and rules, the privilege's price on the privilege tasks, and the type's tasks,
/// whose button goes to the task, claims its reward or leads to the privilege. It is not a panel of the manager.
/// </summary>
public sealed class ActivityMonthLogic : UIBase<ActivityMonthView>
{
    public const string kTemplate = "Assets/Res/UI/Event/ActivityMonth";

    /// <summary>
    /// Types count from 1, so -1 means that no type has been shown yet.
    /// </summary>
    int _activityType = -1;
    DynamicList? _listRender;
    /// <summary>
    /// Listener handles from AddEvtListener, kept because RemoveListener needs them in Release.
    /// </summary>
    uint _rewardListener;
    uint _buyPrivilegeListener;

    static ActivityData Data => AppContext.instance.dataMgr.GetData<ActivityData>();

    static ConfigDataManager Config => AppContext.instance.configMgr;

    Action<string, Action<Engine.Graphics.Sprite?>> LoadSprite => SpriteLoader;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        _listRender = view.negoActivityMothList;
        _listRender.InitRendererList(OnUpdateListener, true);
        _rewardListener = GFunc.AddEvtListener(EventDefines.ActivityMonthReward, OnReward);
        _buyPrivilegeListener = GFunc.AddEvtListener(
            EventDefines.ActivityMonthBuyVipSucc,
            _ =>
            {
                // A purchase changes the buy button, the effect and the locks and ticks in the
                // rows, so the whole page is redrawn, but only while the privilege type is the one
                // on show.
                if (_activityType == (int)ActivityMonthType.Vip)
                    UpdateView((int)ActivityMonthType.Vip);
            }
        );
    }

    public override void Release()
    {
        // Without these removals the event system would still hold handlers that point at a
        // released page.
        GFunc.RemoveListener(EventDefines.ActivityMonthReward, ref _rewardListener);
        GFunc.RemoveListener(EventDefines.ActivityMonthBuyVipSucc, ref _buyPrivilegeListener);
        base.Release();
    }

    /// <summary>
    /// Types start at 1 and children at 0, so type 2 is child 1. Callers check the range first.
    /// </summary>
    Node Group(int type) => view.imgBanner.Node.GetChild(type - 1);

    /// <summary>Shows a month type: its banner group and picture, count-down, rules and tasks, and for the privilege
    /// tasks the privilege's price and state.</summary>
    public void UpdateView(int aType)
    {
        // A type with no banner group is ignored before anything changes, so the page keeps
        // showing the previous one.
        if (!hasView || aType < 1 || aType > view.imgBanner.Node.ChildCount)
            return;
        // Set before UpdateTime is called below, which uses it to find the label to write.
        _activityType = aType;
        var banner = view.imgBanner.Node;
        for (int i = 0; i < banner.ChildCount; i++)
            banner.GetChild(i).SetActive(i == aType - 1);
        EventArt.ChangeImage(
            LoadSprite,
            view.imgBanner,
            EventArt.kBannerFolder
                + (Config.LoadConfig(ActivityData.kMonthInfoTable)?.Item(aType, "actImgBg") as string)
        );
        UpdateTime(Data._activityMonthEndTime);
        if (Group(aType).Find("buttonTips")?.GetComponent<Button>() is { } tips)
        {
            // UpdateView runs many times on the same button; without clearing, one tap would open
            // the instructions once per earlier refresh.
            tips.OnClick.RemoveAllListeners();
            tips.OnClick.AddListener(OnClickBtnTips);
        }
        if (Data.GetActivityMonthMissons((ActivityMonthType)aType) is { } rows)
            _listRender?.RefreshData([.. rows]);
        // What follows exists for the privilege type alone.
        if (aType != (int)ActivityMonthType.Vip)
            return;
        bool held = Data.IsActivityMonthPrivilege();
        var group = Group(aType);
        if (group.Find("btnBuy/txtBuy")?.GetComponent<Text>() is { } price)
            price.Value = EventArt.PriceText(PrivilegeGoods);
        // The button and the effect are opposites: before purchase only the button shows,
        // afterwards only the effect.
        view.btnBuy.Node.SetActive(!held);
        view.negoVipEffect.SetActive(held);
        view.btnBuy.OnClick.RemoveAllListeners();
        view.btnBuy.OnClick.AddListener(OpenPrivilege);
        // The picture opens the details panel whether or not the privilege is held, unlike the
        // button, which is hidden once it is.
        SetOnClick(view.imgVip, OpenPrivilege);
    }

    public static string PrivilegeGoods =>
        Config.LoadConfig(ActivityData.kMonthOtherTable)?.Item(1, "privilegeGoods") as string ?? "";

    /// <summary>
    /// Opens the details panel only; no purchase is requested here.
    /// </summary>
    static void OpenPrivilege() =>
        UIManager.instance.ShowPanel<PnlActivityMonthVipDetailLogic>(UIPanelID.ActivityMonthVipDetail);

    /// <summary>The shown type's count-down to the month's end; it stays at zero once the end has passed.</summary>
    public void UpdateTime(int endtime)
    {
        // A tick can come before a type is chosen; with -1, Group would ask for child -2.
        if (!hasView || _activityType < 1)
            return;
        if (Group(_activityType).Find("txtTime")?.GetComponent<Text>() is not { } text)
            return;
        // The hub's tick asks every second: the label takes the characters into its own buffer, without a string.
        int seconds = Math.Max(0, endtime - TimeMgr.instance.GetServerTime());
        // With an end of 1000 and a server time of 940 this shows 60 seconds; at 1005 the
        // difference of -5 is raised to 0.
        text.Write($"{L("am_time_left")} {new ClockText(seconds)}");
    }

    void OnClickBtnTips()
    {
        // The type is read at the tap, not when the listener was added, so one handler serves all
        // types.
        var info = Config.LoadConfig(ActivityData.kMonthInfoTable);
        UIManager
            .instance.ShowPanel<PnlInstructionLogic>(UIPanelID.Instruction)
            ?.SetParam(
                new IntrustionArgs(
                    L(info?.Item(_activityType, "nameKey") as string ?? ""),
                    L(info?.Item(_activityType, "descKey") as string ?? "")
                )
            );
    }

    void OnReward(LogicEventArgs? args)
    {
        if (args is not ActivityMonthRewardArgs reward || _listRender?.GetDataProvider() is not { } rows)
            return;
        // The event carries just a task id, so the list's own row object is looked up by it and
        // passed back for redrawing. An id that is not on show changes nothing.
        foreach (var row in rows)
            if (row is ActivityMonthMission m && m.taskInfo.miss_id == reward._id)
            {
                _listRender.RefreshItem(row);
                return;
            }
    }

    /// <summary>Draws one task row from the task as it stands now.</summary>
    void OnUpdateListener(DynamicItem item)
    {
        if (item.GetData() is not ActivityMonthMission row)
            return;
        // The row supplies only the id. The mission is fetched again so that a redraw after a
        // claim shows the new status and not the one held when the list was filled.
        if (Data.GetActivityMonthMisson(row.taskInfo.miss_id) is not { } mission)
            return;
        var node = item.Node;
        var task = mission.taskInfo;
        var table = Config.LoadConfig(ActivityData.kMonthTaskTable);
        string Cell(string column) => table?.Item(task.miss_id, column) as string ?? "";
        if (node.Find("textTask")?.GetComponent<Text>() is { } text)
            text.Value = L(Cell("content"));
        bool vip = mission.amType == ActivityMonthType.Vip;
        var normal = EventArt.Preview(Cell("reward"));
        // Other types get an empty set here, so DrawRewards adds no privilege cells for them.
        var privilege = vip ? EventArt.Preview(Cell("privilegeReward")) : [];
        DrawRewards(node.Find("negoItemLeft"), mission, normal, privilege);

        var complete = node.Find("imgBgComplete");
        // Hidden first because a row node can be drawn again for another task; only the star
        // branch below turns it back on.
        complete?.SetActive(false);
        var normalGroup = node.Find("negoNormal");
        var star = node.Find("negoStar");
        // Star tasks have no button: they show progress text and a completion mark, then return
        // before the button code.
        if (mission.amType == ActivityMonthType.UpStar)
        {
            normalGroup?.SetActive(false);
            star?.SetActive(true);
            if (star?.Find("textProgress")?.GetComponent<Text>() is { } progress)
                progress.Value = ProgressText(task);
            // Relies on the order of the enum: Completed and the values above it count as done.
            complete?.SetActive(mission.status >= AmMissionStatus.Completed);
            return;
        }
        star?.SetActive(false);
        if (normalGroup is null)
            return;
        normalGroup.SetActive(true);
        // The cast comes before the division, as whole numbers would give 0 for 3 of 4 instead of
        // 0.75. Progress of 7 of 5 is held at a full bar, and a total of 0 also gives a full bar
        // instead of dividing by zero.
        if (normalGroup.Find("sliderFill")?.GetComponent<Slider>() is { } slider)
            slider.Value = task.total > 0 ? Math.Clamp((float)task.progress / task.total, 0, 1) : 1;
        // The text is not clamped, so 7 of 5 reads "7/5" beside the full bar.
        if (normalGroup.Find("sliderFill/textProgressNum")?.GetComponent<Text>() is { } num)
            num.Value = ProgressText(task);
        var button = normalGroup.Find("btnCollect");
        var red = normalGroup.Find("btnCollect/negoRedPoint");
        red?.SetActive(false);
        var caption = normalGroup.Find("btnCollect/textCollect")?.GetComponent<Text>();
        var done = normalGroup.Find("negoComplete");
        switch (mission.status)
        {
            case AmMissionStatus.UnCompleted:
                button?.SetActive(true);
                caption?.Value = L("go");
                done?.SetActive(false);
                break;
            case AmMissionStatus.Completed:
            // Continue means the normal rewards are claimed and the privilege ones are still open,
            // so the button and red dot stay, even when the privilege is not held.
            case AmMissionStatus.Continue:
                button?.SetActive(true);
                caption?.Value = L(mission.status == AmMissionStatus.Completed ? "collect" : "continue");
                done?.SetActive(false);
                red?.SetActive(true);
                break;
            default:
                button?.SetActive(false);
                done?.SetActive(true);
                break;
        }
        if (button?.GetComponent<Button>() is { } btn)
        {
            // Replaces the handler from the previous draw, which would otherwise act on the
            // mission it captured then.
            btn.OnClick.RemoveAllListeners();
            btn.OnClick.AddListener(() => OnRowAction(mission));
        }
    }

    static string ProgressText(activity_month.task_info task) =>
        FuncUtil.ConcatString(
            task.progress.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "/",
            task.total.ToString(System.Globalization.CultureInfo.InvariantCulture)
        );

    /// <summary>
    /// One cell a reward, the privilege's after the normal ones: claimed normal rewards carry a tick, privilege ones a
    /// lock until the privilege is held and a tick once it paid. Cells are copied from the first and the surplus
    /// removed; the first is hidden, not removed, when there is nothing to show, as later rows copy it.
    /// </summary>
    void DrawRewards(
        Node? list,
        ActivityMonthMission mission,
        OrderedDictionary<string, string> normal,
        OrderedDictionary<string, string> privilege
    )
    {
        // The first child is the pattern for copies, so an empty list cannot be filled.
        if (list is null || list.ChildCount == 0)
            return;
        int count = normal.Count + privilege.Count;
        // Three normal and one privilege reward need 4 cells, so a list of 2 gains two copies.
        while (list.ChildCount < count)
            Node.Instantiate(list.GetChild(0), list);
        // Trims from the end and stops at one cell, even for a count of 0. The loop ends only
        // because ChildCount drops with each Destroy.
        while (list.ChildCount > Math.Max(1, count))
            Node.Destroy(list.GetChild(list.ChildCount - 1));
        list.GetChild(0).SetActive(count > 0);
        bool held = Data.IsActivityMonthPrivilege();
        // Runs on through both loops, so privilege cells start right after the normal ones.
        int k = 0;
        foreach (var (id, amount) in normal)
        {
            var cell = list.GetChild(k++);
            DrawCell(cell, id, amount);
            // The "or" belongs to the pattern, so the privilege type is required for both
            // statuses.
            bool claimed =
                mission.amType == ActivityMonthType.Vip
                && mission.status is AmMissionStatus.Continue or AmMissionStatus.Delivered;
            cell.Find("imageSelect")?.SetActive(claimed);
            // Cleared explicitly, since this cell may have been a locked privilege cell in an
            // earlier draw.
            cell.Find("imageLock")?.SetActive(false);
        }
        foreach (var (id, amount) in privilege)
        {
            var cell = list.GetChild(k++);
            DrawCell(cell, id, amount);
            // With the privilege held and the status at Continue, the cell has neither tick nor
            // lock: it can be claimed.
            cell.Find("imageSelect")?.SetActive(held && mission.status == AmMissionStatus.Delivered);
            cell.Find("imageLock")?.SetActive(!held);
        }
    }

    void DrawCell(Node cell, string id, string amount) => EventArt.DrawItem(LoadSprite, cell, id, amount);

    /// <summary>What a row's button does, by the status it was drawn with.</summary>
    void OnRowAction(ActivityMonthMission mission)
    {
        switch (mission.status)
        {
            case AmMissionStatus.UnCompleted:
                var steps = Config
                    .LoadConfig(ActivityData.kMonthTaskTable)
                    ?.Item(mission.taskInfo.miss_id, "jumpParam");
                // The event panel closes, two fixed steps later, only if the jump reports success;
                // otherwise it stays open.
                if (steps is IEnumerable<KeyValuePair<string, string>> jump && ClientServices.current.jump(jump))
                    SetTimeOut(Time.FixedDeltaTime * 2, () => UIManager.instance.ClosePanel(UIPanelID.Activity));
                break;
            case AmMissionStatus.Completed:
                Claim(mission);
                break;
            case AmMissionStatus.Continue:
                // The second claim sends the same request as the first; without the privilege the
                // tap leads to the details panel instead.
                if (Data.IsActivityMonthPrivilege())
                    Claim(mission);
                else
                    OpenPrivilege();
                break;
        }
    }

    /// <summary>
    /// Sends the task id and leaves the row alone; OnReward redraws it when a reward event with
    /// that id comes in.
    /// </summary>
    static void Claim(ActivityMonthMission mission) =>
        ClientServices.current.AskRPC(new activity_month.req_task_reward { miss_id = mission.taskInfo.miss_id });
}
