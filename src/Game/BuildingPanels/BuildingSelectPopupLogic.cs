/*
 * Shows the action buttons for the town object picked by id and turns taps into panels, scene
 * changes, events and server requests. SetBid stores the id and redraws if the view is there;
 * otherwise OnInit makes the first drawing once it exists. UpdatePnl hides the buttons, sorts the
 * id into road, obstacle, unrecorded object or recorded building, and for the last picks buttons
 * by building type. It also caches the road link, which RoadChecked consults later, so a drawing
 * has to precede those taps. Hiding the popup resets the id to 0.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Assign;
using Dustwell.Game.Equip;
using Dustwell.Game.Hero.Resolve;
using Dustwell.Game.Hud;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Preach;
using Dustwell.Game.Recruit;
using Dustwell.Game.Scene;
using Dustwell.Game.Shop;
using Dustwell.Game.TaskBoard;
using Dustwell.Game.Town;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.Trial;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using static Dustwell.Game.BuildingPanels.BuildingPanelUtil;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.BuildingPanels;

/// <summary>
/// The row of buttons over the picked object of the town: information, upgrade, turn and the features the building
/// houses for a building; removal for an obstacle; nothing for a road. Function buttons of a building that its roads
/// do not join to the main road carry a lock and only say so.
/// </summary>
public sealed class BuildingSelectPopupLogic : UIBase<BuildingSelectPopupView>
{
    public const string kTemplate = "Assets/Res/UI/BuildingPanels/BuildingSelectPopup";
    public const string kGroceryShop = "ZH01";
    public const string kRecruitItem = "EX1023";
    public const string kTextNoRoad = "buildFuncCanNoUse";
    /// <summary>
    /// Colour values placed into the obstacle dialog's text by DeleteText, the first when the
    /// player's diamonds cover the cost and the next when they do not.
    /// </summary>
    public const string kColorEnough = "#9E6644FF";
    public const string kColorShort = "red";

    /// <summary>
    /// 0 means nothing is picked. The value's range also tells what it is: from kRoadId up a road,
    /// from kObstacleId up an obstacle, below that a building.
    /// </summary>
    int _bid;
    /// <summary>
    /// Written only in UpdatePnl's branch for a recorded building; the earlier returns leave the
    /// previous value, which does no work there because they show no button that reads it.
    /// </summary>
    bool _isConnectMainRoad;
    /// <summary>
    /// Handles of the red dots: OnInit creates them, UpdatePnl switches them and ReleaseEvent
    /// destroys them. A new dot needs a place in each of the three.
    /// </summary>
    uint _redIdUpgrade,
        _redIdTrial,
        _redIdPreach,
        _redIdDelegateTask,
        _redIdRecruit;

    public int bid => _bid;

    static BuildingData Data => AppContext.instance.dataMgr.GetData<BuildingData>();

    static RedPointMgr Red => AppContext.instance.redPointMgr;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    /// <summary>
    /// Information, enter, delete and turn act without a road check; the other buttons pass through
    /// RoadChecked, directly or in their own handler.
    /// </summary>
    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        SetOnClick(v.btnCheck, OnClickBtnCheck);
        SetOnClick(v.btnUpgrade, OnClickBtnUpgrade);
        SetOnClick(v.btnEnter, OnClickBtnEnter);
        SetOnClick(v.btnDelete, OnClickBtnDelete);
        SetOnClick(v.btnChange, OnClickBtnChange);
        SetOnClick(
            v.btnOffice,
            () => RoadChecked(() => UIManager.instance.ShowPanel<PnlHeroResolveLogic>(UIPanelID.HeroResolve))
        );
        SetOnClick(
            v.btnShop,
            () => RoadChecked(() => UIManager.instance.ShowPanel<PnlShopLogic>(UIPanelID.Shop)?.SetShopId(kGroceryShop))
        );
        SetOnClick(
            v.btnEquip,
            () => RoadChecked(() => UIManager.instance.ShowPanel<PnlEquipForgeLogic>(UIPanelID.EquipForge))
        );
        SetOnClick(v.btnTrial, OnClickBtnTrial);
        SetOnClick(
            v.btnCeremony,
            () => RoadChecked(() => UIManager.instance.ShowPanel<PnlCeremonyLogic>(UIPanelID.Ceremony))
        );
        SetOnClick(v.btnPreach, OnClickPreach);
        SetOnClick(
            v.btnDelegateTask,
            () => RoadChecked(() => UIManager.instance.ShowPanel<PnlTaskLogic>(UIPanelID.Task))
        );
        // The id is read inside the action, which RoadChecked runs before Finish, so it is still
        // the picked building.
        SetOnClick(
            v.btnExchange,
            () =>
                RoadChecked(() =>
                    UIManager.instance.ShowPanel<PnlRecruitExchageLogic>(UIPanelID.RecruitExchange)?.SetCamp(1, _bid)
                )
        );
        SetOnClick(v.btnRecruit, OnClickRecruit);
        // Status and level changes both alter which buttons apply, for instance when construction
        // ends, so either one causes a full redraw.
        AddEvtListener(EventDefines.BuildingStatusChange, OnBuildingChanged);
        AddEvtListener(EventDefines.BuildingUplevelFinish, OnBuildingChanged);
    }

    public override void OnInit()
    {
        var v = view;
        // The dots are created before the drawing below, because UpdatePnl switches them through
        // these handles.
        _redIdUpgrade = Red.CreateRedPoint(v.btnUpgrade?.NodeOrNull);
        _redIdTrial = Red.CreateRedPoint(v.btnTrial?.NodeOrNull);
        _redIdPreach = Red.CreateRedPoint(v.btnPreach?.NodeOrNull);
        _redIdDelegateTask = Red.CreateRedPoint(v.btnDelegateTask?.NodeOrNull);
        _redIdRecruit = Red.CreateRedPoint(v.btnRecruit?.NodeOrNull);
        mod?.GetComponent<FeatureSwitch>()?.TraversalBtn();
        // An id set before the view existed was stored but not drawn by SetBid; it is drawn here.
        if (_bid != 0)
            UpdatePnl();
    }

    void OnBuildingChanged(LogicEventArgs? a)
    {
        // Events that carry another building's id, or arguments of another kind, are ignored, as
        // is any event while the popup is hidden.
        if (isShow && a is BuildingArgs args && args.bid == (uint)_bid)
            UpdatePnl();
    }

    public void SetBid(int id)
    {
        _bid = id;
        // Announces the selection even when the view is not there yet; only the drawing waits for
        // it.
        GFunc.FireEvent(EventDefines.BuildingSelect);
        if (hasView)
            UpdatePnl();
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            _bid = 0;
            return;
        }
        UIManager.instance.ClosePanel(UIPanelID.GuajiBoxPopup);
        // An object found but no longer selected closes the popup again. When no Building object
        // is found for the id, the pattern fails and the popup stays open.
        if (_bid != 0 && ObjectMgr.instance.TryGetObject<Building>((uint)_bid) is { isSelected: false })
            Close();
    }

    public override void ReleaseEvent()
    {
        foreach (
            var id in (ReadOnlySpan<uint>)[_redIdUpgrade, _redIdTrial, _redIdPreach, _redIdDelegateTask, _redIdRecruit]
        )
            Red.DestroyRedPoint(id);
        base.ReleaseEvent();
    }

    // ---- drawing -----------------------------------------------------------------------------------------------

    IEnumerable<Button?> AllButtons()
    {
        var v = view;
        return
        [
            v.btnCheck,
            v.btnUpgrade,
            v.btnEnter,
            v.btnDelete,
            v.btnChange,
            v.btnOffice,
            v.btnShop,
            v.btnEquip,
            v.btnTrial,
            v.btnCeremony,
            v.btnPreach,
            v.btnDelegateTask,
            v.btnExchange,
            v.btnRecruit,
        ];
    }

    /// <summary>
    /// Redraws from scratch on each call, so it can be repeated after any change. The id tests run
    /// from the highest range down, and each early return leaves only the buttons shown up to that
    /// point.
    /// </summary>
    public void UpdatePnl()
    {
        if (!hasView)
            return;
        var v = view;
        // The branches below mostly just switch buttons on, so a button missing from AllButtons
        // would stay visible from the previous pick.
        foreach (var button in AllButtons())
            button?.NodeOrNull?.SetActive(false);
        // This test has to precede the obstacle test: road ids lie above the obstacle ids and
        // would pass that one too, giving a road the delete button.
        if (_bid >= BuildingEnum.kRoadId)
            return;
        if (_bid >= BuildingEnum.kObstacleId)
        {
            Show(v.btnDelete, true);
            SetName(T(AppContext.instance.configMgr.LoadConfig(kObstacles)?.Item(_bid, "nameKey") as string ?? ""));
            return;
        }
        // Without a data record the type comes from the placed object, or is 0 if there is none,
        // and the level text is fixed at 1. Only the enter button is offered, and its handler
        // needs no road state.
        if (Data.GetBuildingInfoById(_bid) is not { } b)
        {
            Show(v.btnEnter, true);
            int showcaseType = ObjectMgr.instance.TryGetObject<Building>((uint)_bid)?.typeId ?? 0;
            SetName(T(Str(InfoRow(showcaseType), "nameKey")) + " (Lv.1)");
            return;
        }
        int t = b.type,
            lv = b.lv;
        // Refreshed before the buttons are chosen, since the upgrade button, the locks and later
        // taps depend on it.
        _isConnectMainRoad = Data.IsBuildConnected(_bid);
        // The level is named only for types that can grow: a type with maximum level 1 shows its
        // bare name, while one with maximum 5 at level 3 gets " (Lv.3)" after it.
        SetName(
            Data.GetCfgMaxLvByType(t) >= 2
                ? T(Str(InfoRow(t), "nameKey")) + F(" (Lv.{0})", lv)
                : T(Str(InfoRow(t), "nameKey"))
        );
        if (AppContext.instance.sceneMgr.curScene is MainScene)
            Show(
                v.btnChange,
                ObjectMgr.instance.TryGetObject<Building>((uint)_bid) is { movable: true, isRedirect: true }
            );
        Show(v.btnCheck, Str(InfoRow(t), "descKey").Length > 0);
        // The row of the level to be reached: a building at level 4 looks up row 5. Without such a
        // row there is no upgrade button.
        var next = UpgradeRow(t, lv + 1);
        // Unlike the function buttons, which stay visible with a lock, the upgrade button is
        // hidden while the road link is missing.
        bool canUpgrade = next is not null && _isConnectMainRoad;
        Show(v.btnUpgrade, canUpgrade);
        // Lack of gold or map progress does not hide the button, it only keeps the dot off. The
        // conditions match those of the bubble's upgrade arrow in UpdateUpgradeBubble.
        if (canUpgrade)
            Red.SetRedPointShow(
                _redIdUpgrade,
                AppContext.instance.dataMgr.GetData<BigMapData>().GetLastPassId() >= Int(next, "mapRound")
                    && AppContext.instance.dataMgr.GetData<UserData>().gold >= Int(next, "uGold")
            );
        // A building under construction keeps what was decided above, such as its name,
        // information and turn buttons, but gets no entrance and no functions.
        if (b.stat == build.brief_info.buildStatus.BUILDING)
            return;
        bool red = false;
        if (ObjectMgr.instance.TryGetObject<Building>((uint)_bid) is { } building)
        {
            // Called before bubbleLogic is read on the next line. The red state is whether the
            // bubble's list holds a shaking prompt, which its own routine refreshes once a second.
            building.CreateBubbleLogic();
            red = building.bubbleLogic.IsShowRed();
        }
        bool off = !_isConnectMainRoad;
        var features = AppContext.instance.dataMgr.GetData<FeatureSwitchData>();
        // A building whose level has an interior is entered from here; the sheriff's office through its trials.
        Show(
            v.btnEnter,
            t != (int)BuildingType.PoliceStation
                && AppContext.instance.sceneMgr.curScene is MainScene town
                && town.HasInteriorScene(_bid)
        );
        // Types not listed here get no function button. Each case sets its own lock and red marks
        // anew, because the hiding loop above covers only the buttons.
        switch (t)
        {
            case 103:
                Show(v.btnDelegateTask, true);
                // The road lock appears only when the task feature is open and the link is
                // missing; with the feature closed this mark stays off.
                v.negoUnlockTask?.SetActive(features.HaveUnlock(PnlBuildingBubbleLogic.kFeatureTask, false) && off);
                Red.SetRedPointShow(_redIdDelegateTask, UpdateBarBtnRed());
                break;
            case 108:
                // Shown whatever the interior test above decided. There is no lock mark, in
                // keeping with OnClickBtnEnter, which does not ask for a road.
                Show(v.btnEnter, true);
                v.negoRedEnter?.SetActive(red);
                break;
            case 110:
                Show(v.btnTrial, true);
                v.negoUnlockTrial?.SetActive(off);
                Red.SetRedPointShow(_redIdTrial, AppContext.instance.dataMgr.GetData<TrialData>().GetTrialCnt() > 0);
                break;
            case 111:
                Show(v.btnCeremony, true);
                Show(v.btnPreach, true);
                // One feature governs both buttons' locks and the dot; the dot also needs a preach
                // count above 0.
                bool preachOpen = features.HaveUnlock(PnlBuildingBubbleLogic.kFeaturePreach, false);
                v.negoUnlockCeremony?.SetActive(preachOpen && off);
                v.negoUnlockPreach?.SetActive(preachOpen && off);
                Red.SetRedPointShow(
                    _redIdPreach,
                    preachOpen && AppContext.instance.dataMgr.GetData<PreachData>().GetPreachCnt() > 0
                );
                break;
            case 112:
                Show(v.btnEquip, true);
                v.negoUnlockEquip?.SetActive(off);
                v.negoRedEquip?.SetActive(red);
                break;
            case 113:
                Show(v.btnShop, true);
                v.negoUnlockShop?.SetActive(off);
                v.negoRedShop?.SetActive(red);
                break;
            case 115 or 116:
                Show(v.btnRecruit, true);
                Show(v.btnExchange, true);
                v.negoUnlockRecruit?.SetActive(off);
                v.negoUnlockExchange?.SetActive(off);
                var recruit = AppContext.instance.dataMgr.GetData<RecruitData>();
                // Both types share the buttons and the item, but each has its own opened flag. One
                // EX1023 in the bag lights the dot until the flag of this type is set.
                bool opened = t == 115 ? recruit.isOpenedGamblingHouse : recruit.isOpenedDanceHall;
                Red.SetRedPointShow(
                    _redIdRecruit,
                    AppContext.instance.dataMgr.GetData<ItemData>().GetItemTotalNum(kRecruitItem) >= 1 && !opened
                );
                break;
            case 117:
                Show(v.btnOffice, true);
                v.negoUnlockOffice?.SetActive(off);
                v.negoRedOffice?.SetActive(red);
                break;
        }
    }

    static void Show(Button? button, bool show) => button?.NodeOrNull?.SetActive(show);

    void SetName(string name)
    {
        view.textName.Value = name;
    }

    /// <summary>The task board's marker: locked, none; otherwise a waiting task or a task list of another day.</summary>
    internal static bool UpdateBarBtnRed()
    {
        if (
            !AppContext
                .instance.dataMgr.GetData<FeatureSwitchData>()
                .HaveUnlock(PnlBuildingBubbleLogic.kFeatureTask, false)
        )
            return false;
        var tasks = AppContext.instance.dataMgr.GetData<TaskData>();
        // A task list not yet received gives no dot. Otherwise a task counts as waiting when its
        // left_time is -1 or already past; failing that, a list received on another UTC day lights
        // the dot.
        return tasks._allTaskInfo is { } all
            && PnlBuildingBubbleLogic.IsTaskWaiting(all, tasks.taskInfoTime, TimeMgr.instance.GetServerTime());
    }

    // ---- buttons -----------------------------------------------------------------------------------------------

    /// <summary>Ends the town's operation and closes the popup after a button has acted.</summary>
    void Finish()
    {
        GFunc.FireEvent(EventDefines.BuildingCancelAllOperation);
        Close();
    }

    /// <summary>A function of a building that its roads do not join to the main road only says so.</summary>
    void RoadChecked(Action action)
    {
        // The popup stays open after the prompt, since Finish is skipped along with the action.
        if (!_isConnectMainRoad)
        {
            UIUtil.NewPromptMsg(T(kTextNoRoad));
            return;
        }
        // The action goes first because closing hides the popup, and hiding sets the id to 0 while
        // some actions still read it.
        action();
        Finish();
    }

    void OnClickBtnCheck()
    {
        int id = _bid;
        UIManager.instance.ShowPanel<PnlBuildingInfoLogic>(UIPanelID.BuildingInfo)?.SetBid(id);
        Finish();
    }

    void OnClickBtnUpgrade()
    {
        int id = _bid;
        RoadChecked(() => UIManager.instance.ShowPanel<PnlBuildingUpgradeLogic>(UIPanelID.BuildingUpgrade)?.SetBid(id));
    }

    public void OnClickBtnEnter()
    {
        AppContext.instance.buildingUIMgr.EnterIndoorScene(_bid);
        Finish();
    }

    /// <summary>
    /// Neither closes the popup nor ends the operation, so the building can be turned again with
    /// another tap.
    /// </summary>
    void OnClickBtnChange() => GFunc.FireEvent(EventDefines.BuildingChangeDirection);

    void OnClickBtnTrial()
    {
        int id = _bid;
        RoadChecked(() =>
        {
            // With a last pass id of 0 the map information is requested before the indoor scene is
            // entered; any other value skips the request.
            if (AppContext.instance.dataMgr.GetData<BigMapData>().GetLastPassId() == 0)
                GFunc.AskRPC(new big_map.req_map_info());
            AppContext.instance.buildingUIMgr.EnterIndoorScene(id);
        });
    }

    void OnClickPreach() =>
        RoadChecked(() =>
        {
            UIManager.instance.ShowPanel<PnlPreachLogic>(UIPanelID.Preach);
            ClientServices.current.AskRPC(new preach.req_info());
        });

    void OnClickRecruit()
    {
        // Id and type are captured before the road check; the type is 0 when the building has no
        // record.
        int id = _bid,
            type = Data.GetBuildingInfoById(_bid)?.type ?? 0;
        RoadChecked(() =>
            UIManager.instance.ShowPanel<PnlDirectionalRecruitLogic>(UIPanelID.DirectionalRecruit)?.SetData(type, id)
        );
    }

    /// <summary>The cost of clearing an obstacle: its diamonds, red when short, and the value it is worth at this town level.</summary>
    public static string DeleteText(int diamonds, int townLevel, bool enough) =>
        F(T("deleteNeedRes"), enough ? kColorEnough : kColorShort, diamonds, diamonds * (220 * townLevel - 20));

    void OnClickBtnDelete()
    {
        // Copied because the dialog is answered later, when the popup may be hidden and its id
        // already reset to 0.
        int id = _bid;
        // Feeds the worth shown in the text: 5 diamonds at town hall level 3 give 5 * (220 * 3 -
        // 20) = 3200.
        int level = Data.GetBuildInfoByType(BuildingType.CityHouse)?.lv ?? 0;
        int diamonds = AppContext.instance.configMgr.LoadConfig(kObstacles)?.Item(id, "useDiamond") is int d ? d : 0;
        // Worked out once when the dialog is built, so the colour of the cost and the response to
        // the yes button agree.
        bool enough = AppContext.instance.dataMgr.GetData<UserData>().diamond >= diamonds;
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                contentStr = DeleteText(diamonds, level, enough),
                leftBtnStr = T("no"),
                rightBtnStr = T("yes"),
                onRightBtn = () =>
                {
                    // When short, only the prompt appears: no request is sent and the popup is not
                    // finished.
                    if (!enough)
                    {
                        UIUtil.NewPromptMsg(T("noEnoughDiamond"));
                        return;
                    }
                    GFunc.AskRPC(new build.req_remove_obstacle { id = id });
                    Finish();
                },
            }
        );
    }
}
