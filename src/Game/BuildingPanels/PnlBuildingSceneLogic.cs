/*
 * Offers the features of the building the player is inside as buttons with red dots, next to a
 * button that returns to town. OnShow looks up the type of the entered building, turns all feature
 * buttons off and then turns on those of that type. A click opens the feature panel and, through
 * PinchOff, changes what a pinch does in the indoor scene. TweenIn and TweenOut share a count of
 * open hides, so that overlapping hides and shows move the buttons only once.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Assign;
using Dustwell.Game.Item;
using Dustwell.Game.Preach;
using Dustwell.Game.Recruit;
using Dustwell.Game.Scene;
using Dustwell.Game.TaskBoard;
using Dustwell.Game.Town;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.Trial;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.BuildingPanels;

/// <summary>
/// The side panel inside a building: the way back to town and the buttons of the features the building houses, with
/// their red dots. Its buttons slide out while it is hidden and back in when it shows again.
/// </summary>
public sealed class PnlBuildingSceneLogic : UIBase<PnlBuildingSceneView>
{
    public const string kTemplate = "Assets/Res/UI/BuildingPanels/PnlBuildingScene";
    const float kSlideTime = 0.2f;

    /// <summary>
    /// Ids of the red dots, 0 while a dot has not been created. SetRed creates one when first
    /// needed, and ReleaseEvent gives them back.
    /// </summary>
    uint _redIdTrial,
        _redIdPreach,
        _redIdDelegateTask,
        _redIdRecruit;
    /// <summary>
    /// Hides not yet undone by a show. The panel slides out when this goes from 0 to 1 and returns
    /// when it is back at 0.
    /// </summary>
    int _tweenCount;
    /// <summary>
    /// True from loading until the first hide. The buttons are then already in place, so the first
    /// show skips the slide.
    /// </summary>
    bool _isLoadedShow = true;

    public int tweenCount => _tweenCount;

    static DataManager DataMgr => AppContext.instance.dataMgr;

    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
        LoadTemplate(kTemplate, onLoaded);
        LoadDramaActors();
        return this;
    }

    /// <summary>Inside an interior whose actors are not there yet, they are loaded for the entered building's drama.</summary>
    static void LoadDramaActors()
    {
        // The pattern also demands an empty character list, so actors already there are not loaded
        // a second time.
        if (AppContext.instance.sceneMgr.curScene is IndoorScene { dramaAIMgr: { characters.Count: 0 } drama })
            drama.LoadAI(DataMgr.GetData<DramaData>().dramaId);
    }

    public override void DoShow(bool show)
    {
        // Before loading has finished nothing is asked for here, as Init makes its own request.
        if (show && isLoaded)
            LoadDramaActors();
        base.DoShow(show);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        SetOnClick(
            v.btnClose,
            () =>
            {
                Close();
                AppContext.instance.sceneMgr.EnterScene(SceneType.Main);
            }
        );
        SetOnClick(
            v.btnTrial,
            () =>
            {
                Close();
                // A last pass id of 0 makes the client ask for the map information before the
                // prisoner list opens.
                if (DataMgr.GetData<BigMapData>().GetLastPassId() == 0)
                    GFunc.AskRPC(new big_map.req_map_info());
                UIManager.instance.ShowPanel<PnlPrisonerLogic>(UIPanelID.Prisoner);
                PinchOff(UIPanelID.None);
            }
        );
        // Unlike the other features, the ceremony opens without closing this panel.
        SetOnClick(
            v.btnCeremony,
            () =>
            {
                UIManager.instance.ShowPanel<PnlCeremonyLogic>(UIPanelID.Ceremony);
                PinchOff(UIPanelID.None);
            }
        );
        SetOnClick(
            v.btnDelegateTask,
            () =>
            {
                UIManager.instance.ShowPanel<PnlTaskLogic>(UIPanelID.Task);
                PinchOff(UIPanelID.Task);
                Close();
            }
        );
        SetOnClick(
            v.btnExchange,
            () =>
            {
                Close();
                UIManager
                    .instance.ShowPanel<PnlRecruitExchageLogic>(UIPanelID.RecruitExchange)
                    ?.SetCamp(1, DataMgr.GetData<DramaData>().bid);
                PinchOff(UIPanelID.RecruitExchange);
            }
        );
        SetOnClick(
            v.btnRecruit,
            () =>
            {
                Close();
                UIManager
                    .instance.ShowPanel<PnlDirectionalRecruitLogic>(UIPanelID.DirectionalRecruit)
                    ?.SetData(EnteredType(), DataMgr.GetData<DramaData>().bid);
                PinchOff(UIPanelID.DirectionalRecruit);
            }
        );
        SetOnClick(
            v.btnPreach,
            () =>
            {
                Close();
                UIManager.instance.ShowPanel<PnlPreachLogic>(UIPanelID.Preach);
                PinchOff(UIPanelID.Preach);
                ClientServices.current.AskRPC(new preach.req_info());
            }
        );
    }

    public override void OnInit() => _isLoadedShow = true;

    /// <summary>
    /// The type of the entered building, or 0 when its record is not found. 0 matches no case in
    /// OnShow, so no feature button appears.
    /// </summary>
    static int EnteredType() =>
        DataMgr.GetData<BuildingData>().GetBuildingInfoById(DataMgr.GetData<DramaData>().bid)?.type ?? 0;

    /// <summary>
    /// While a feature panel is open a pinch no longer leaves the building. A panel this one closed for brings it
    /// back when it closes; the prisoner list and the ceremony have their own ways on.
    /// </summary>
    static void PinchOff(UIPanelID feature)
    {
        if (AppContext.instance.sceneMgr.curScene is not IndoorScene indoor)
            return;
        // None only switches the pinch off. A named feature is passed to HoldFor, which ties the
        // hold to that panel.
        if (feature == UIPanelID.None)
            indoor.openOnPinch = false;
        else
            indoor.HoldFor(feature);
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            TweenOut();
            // TweenOut returns early on a nested hide or without a view, so the flag is cleared
            // here too.
            _isLoadedShow = false;
            return;
        }
        int t = EnteredType();
        var v = view;
        // Runs before the loop and the switch, so that these have the last word on the feature
        // buttons.
        mod?.GetComponent<FeatureSwitch>()?.TraversalBtn();
        // The panel may have been shown for another type before, so all six go off before the type
        // turns its own on.
        foreach (
            var button in (ReadOnlySpan<Node?>)
                [v.btnTrial, v.btnCeremony, v.btnPreach, v.btnDelegateTask, v.btnExchange, v.btnRecruit]
        )
            button?.SetActive(false);
        var red = AppContext.instance.redPointMgr;
        var features = DataMgr.GetData<FeatureSwitchData>();
        switch (t)
        {
            case 103:
                v.btnDelegateTask?.SetActive(true);
                SetRed(ref _redIdDelegateTask, v.btnDelegateTask, TaskRed(features));
                break;
            case 110:
                v.btnTrial?.SetActive(true);
                SetRed(ref _redIdTrial, v.btnTrial, DataMgr.GetData<TrialData>().GetTrialCnt() > 0);
                break;
            case 111:
                v.btnCeremony?.SetActive(true);
                v.btnPreach?.SetActive(true);
                // The dot needs both the unlocked feature and a count above zero; without the
                // unlock the count is not even read.
                SetRed(
                    ref _redIdPreach,
                    v.btnPreach,
                    features.HaveUnlock(PnlBuildingBubbleLogic.kFeaturePreach, false)
                        && DataMgr.GetData<PreachData>().GetPreachCnt() > 0
                );
                break;
            // Both types offer the same two buttons but keep separate opened flags. The dot shows
            // while at least one "EX1023" is owned and the flag of this type is not set.
            case 115 or 116:
                v.btnRecruit?.SetActive(true);
                v.btnExchange?.SetActive(true);
                var recruit = DataMgr.GetData<RecruitData>();
                bool opened = t == 115 ? recruit.isOpenedGamblingHouse : recruit.isOpenedDanceHall;
                SetRed(
                    ref _redIdRecruit,
                    v.btnRecruit,
                    DataMgr.GetData<ItemData>().GetItemTotalNum("EX1023") >= 1 && !opened
                );
                break;
        }
        TweenIn();
    }

    /// <summary>
    /// False while the feature is locked or no task information is held. Otherwise the bubble logic
    /// decides, by the server time, whether a task is waiting.
    /// </summary>
    static bool TaskRed(FeatureSwitchData features)
    {
        if (!features.HaveUnlock(PnlBuildingBubbleLogic.kFeatureTask, false))
            return false;
        var tasks = DataMgr.GetData<TaskData>();
        return tasks._allTaskInfo is { } all
            && PnlBuildingBubbleLogic.IsTaskWaiting(all, tasks.taskInfoTime, TimeMgr.instance.GetServerTime());
    }

    /// <summary>
    /// Takes the id by reference so that a newly created dot is remembered in the field of the
    /// caller; later calls only switch that dot on or off.
    /// </summary>
    static void SetRed(ref uint id, Node? button, bool show)
    {
        var red = AppContext.instance.redPointMgr;
        if (id == 0)
            id = red.CreateRedPoint(button);
        red.SetRedPointShow(id, show);
    }

    /// <summary>One show undoes one hide; the buttons slide in once no hide is left.</summary>
    public void TweenIn()
    {
        // After two hides the count is 2: the first show leaves 1 and does nothing, the second
        // reaches 0 and brings the buttons back.
        _tweenCount--;
        if (_tweenCount > 0)
            return;
        // A show without a hide before it, such as the first one, brings the count to -1. Left
        // there, the next hide would only reach 0 and TweenOut would not play.
        _tweenCount = 0;
        // Comes before the slide, because a finished hide has switched the root off.
        rootObject?.SetActive(true);
        if (_isLoadedShow || !hasView)
            return;
        foreach (var node in (ReadOnlySpan<Node?>)[view.btnClose, view.negoRightBtn])
            if (node is not null)
                TweenAnimation.instance.PlayMove(TweenAnimation.AnimMoveType.leftRightShow, node, kSlideTime);
    }

    public void TweenOut()
    {
        _tweenCount++;
        // Only the first of several hides plays the slide; later ones are merely counted.
        if (_tweenCount != 1 || !hasView)
            return;
        _isLoadedShow = false;
        TweenAnimation.instance.PlayMove(TweenAnimation.AnimMoveType.moveToLeftRightHide, view.btnClose, kSlideTime);
        TweenAnimation.instance.PlayMove(
            TweenAnimation.AnimMoveType.moveToLeftRightHide,
            view.negoRightBtn,
            kSlideTime,
            () =>
            {
                // The callback runs when the slide is over. If a show came in the meantime the
                // count is 0 again, and the root must stay active.
                if (_tweenCount > 0)
                    rootObject?.SetActive(false);
            }
        );
    }

    /// <summary>
    /// The dots come from the red point manager, so their ids are handed back to it before the base
    /// class releases its own events.
    /// </summary>
    public override void ReleaseEvent()
    {
        var red = AppContext.instance.redPointMgr;
        foreach (var id in (ReadOnlySpan<uint>)[_redIdTrial, _redIdPreach, _redIdDelegateTask, _redIdRecruit])
            red.DestroyRedPoint(id);
        base.ReleaseEvent();
    }
}
