/*
 * Switches the main screen's button groups between town and world map, refreshes its values on
 * game events, and slides the groups away under covering panels. BindUIEvent keeps an id for each
 * subscription, OnInit resets the state and creates the red dots, and OnShow refreshes buttons and
 * dots and settles whether the groups stand in or out. TweenOut and TweenIn share _tweenCount, so
 * the groups leave on the first request and return once none is open. ReleaseEvent drops ids,
 * timers and effects; Release then has the dots to destroy. An id of 0 means that nothing is held.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.Town;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using Anim = Dustwell.Game.UI.Widgets.TweenAnimation;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hud;

/// <summary>
/// The main screen: the layer of buttons, player values and notices over the town and the world map. It has a town
/// mode and a world-map mode, and slides its groups away while full-screen panels cover it, counting their requests
/// so that it comes back only when the last of them has closed.
/// </summary>
public sealed partial class PnlMainLogic : UIBase<PnlMainView>
{
    public const string kTemplate = "Assets/Res/UI/Main/PnlMain";
    /// <summary>
    /// Seconds for one slide, the same outwards and inwards.
    /// </summary>
    public const float kSlideTime = 0.2f;

    // Listener ids of the subscriptions, in the order they are made.
    uint _buildingSelectListener;
    uint _currencyChangedListener;
    uint _enterBigmapSceneListener;
    uint _enterMainSceneListner;
    uint _btnHreoRedPointListner;
    uint _townUpLvFinishListener;
    uint _buildingStatusChangeListener;
    uint _changeFriendRedPoint;
    uint _updateVipLvListener;
    uint _addLimitedOfferListener;
    uint _passResultListenter;
    uint _signIn7DayListenter;
    uint _avatarChangeListenter;
    uint _changeIconListener;
    uint _NotifyNewMissionId;
    uint _NotifyChangedMissionId;
    uint _NotifyDeletedMissionId;
    uint _UpdateMissionsId;
    uint _UpdateDeliverMissionId;
    uint _fundReceiveChange;
    uint _rewardFixedPack;
    uint _tweenInListener;
    uint _tweenOutListener;

    // Red-dot ids, in the order they are made.
    uint _taskId;
    uint _buildId;
    uint _btnBackId;
    uint _assignId;
    uint _equipInfoId;
    uint _btnListId;
    uint _btnFriend;
    uint _gangRedId;
    uint _btnSigeId;
    uint _btnMialId;
    uint _btnItem;
    uint _btnActivityId;
    uint _btnBattlePass;
    uint _redIdSignIn7Day;
    uint _redIdHead;
    uint _btnLimitedOffer;
    uint _btnVip;
    uint _redIdTranscript;
    uint _btnMapId;

    /// <summary>
    /// Raised by TweenOut, lowered by TweenIn and never left below 0 by either. OnShow overwrites
    /// it with the number of covers open at that moment, so requests missed while the screen was
    /// hidden do not matter.
    /// </summary>
    int _tweenCount;
    /// <summary>
    /// Tells TweenInAnim whether a slide is needed. TweenOutAnim and hiding the screen set it to
    /// false, OnInit sets it to true.
    /// </summary>
    bool _isLoadedShow = true;

    /// <summary>The corner groups are visible; the tutorial guide waits for it before it points into the button list.</summary>
    public bool isBtnsVisible { get; private set; }

    /// <summary>Open slide-out requests.</summary>
    public int tweenCount => _tweenCount;

    /// <summary>The groups stand in their shown places.</summary>
    public bool isLoadedShow => _isLoadedShow;

    /// <summary>The view, for the flights that land on it; none before the template has loaded.</summary>
    public PnlMainView? mainView => hasView ? view : null;

    /// <summary>The number of event subscriptions the screen holds now; none after its release.</summary>
    public int listenerCount => ListenerIds().Count(id => id != 0);

    /// <summary>The number of red dots the screen holds now.</summary>
    public int redPointCount => RedPointIds().Count(id => id != 0);

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        InitBigmapBtns();
    }

    /// <summary>Starts in the mode of the scene the screen opens over.</summary>
    public void InitBigmapBtns() => ShowBigMapBtns(IsBigMapScene());

    /// <summary>
    /// Each subscription keeps its id in a field of its own. A new one must also be added to
    /// ListenerIds and ForgetListenerIds, or listenerCount will miss it, or go on counting it after
    /// the release.
    /// </summary>
    public override void BindUIEvent()
    {
        base.BindUIEvent();
        BindTaps();
        _buildingSelectListener = AddEvtListener(EventDefines.BuildingSelect, _ => HideBtnList());
        _currencyChangedListener = AddEvtListener(EventDefines.CurrencyChanged, _ => UpdateView());
        _enterBigmapSceneListener = AddEvtListener(
            EventDefines.EnterBigmapScene,
            _ =>
            {
                // SetBtnsVisible turns on corner groups of both modes and may start the stronger
                // tip, so ShowBigMapBtns has to follow: it hides the town's corners again and
                // stops the tip's timers. In the reverse order the town buttons would lie over the
                // world map.
                SetBtnsVisible(true);
                ShowBigMapBtns(true);
                UpdateView();
            }
        );
        _enterMainSceneListner = AddEvtListener(
            EventDefines.EnterMainScene,
            _ =>
            {
                // The same order as on entering the world map: SetBtnsVisible also activates
                // negoBigMap, which ShowBigMapBtns(false) then hides for the town.
                SetBtnsVisible(true);
                ShowBigMapBtns(false);
            }
        );
        _btnHreoRedPointListner = AddEvtListener(EventDefines.RedHeroRedPointShow, _ => ShowBtnListRed());
        _tweenInListener = AddEvtListener(EventDefines.MainTweenIn, _ => TweenIn());
        _tweenOutListener = AddEvtListener(EventDefines.MainTweenOut, _ => TweenOut());
        _townUpLvFinishListener = AddEvtListener(EventDefines.TownUplevelFinish, _ => SetPlayerLv());
        _buildingStatusChangeListener = AddEvtListener(
            EventDefines.BuildingStatusChange,
            args =>
            {
                // This refresh runs for every status change; the assign button is checked only
                // when the event carries BuildingArgs, since the building id comes from there.
                SetBtnStronger();
                if (args is Town.Buildings.BuildingArgs building)
                    CheckAssignBtn((int)building.bid);
            }
        );
        _changeFriendRedPoint = AddEvtListener(
            EventDefines.RedFriendButton,
            _ =>
            {
                UpdateFriendRed();
                ShowBtnListRed();
            }
        );
        _updateVipLvListener = AddEvtListener(
            EventDefines.UpdateVipLv,
            _ =>
            {
                UpdateVipText();
                UpdateGuajiResInfo();
            }
        );
        _addLimitedOfferListener = AddEvtListener(
            EventDefines.AddLimitedOffer,
            _ =>
            {
                UpdateLimitedOffer();
                UpdataBtnPackageRed();
            }
        );
        _passResultListenter = AddEvtListener(
            EventDefines.PassResult,
            _ =>
            {
                // A hidden screen skips the work. OnShow calls UpdateActBtnByRound and
                // SetBtnStronger itself when the screen comes back.
                if (!isShow)
                    return;
                UpdateSmallMapView();
                UpdateActBtnByRound();
                SetBtnStronger();
                UpdateGuajiResInfo();
            }
        );
        _signIn7DayListenter = AddEvtListener(EventDefines.SignIn7DayChange, _ => UpdateBtnSignIn7Day());
        _avatarChangeListenter = AddEvtListener(EventDefines.AvatarChange, _ => UpdateView());
        _changeIconListener = AddEvtListener(
            EventDefines.UnlockNewBuilding,
            args =>
            {
                // An event with no arguments, or with arguments of another type, names no building
                // and is ignored.
                if (args is Town.Buildings.BuildingIdArgs building)
                    UpdateBuildingIcon(building.bid);
            }
        );
        _NotifyNewMissionId = AddShownListener(EventDefines.NotifyNewMission, () => UpdateBtnTaskTips(false));
        // Of the mission events only this one passes true, so the refresh effect plays when a
        // changed mission turns out complete, and not when the tip is merely redrawn.
        _NotifyChangedMissionId = AddShownListener(EventDefines.NotifyChangedMission, () => UpdateBtnTaskTips(true));
        _NotifyDeletedMissionId = AddShownListener(EventDefines.NotifyDeletedMission, () => UpdateBtnTaskTips(false));
        _UpdateMissionsId = AddShownListener(EventDefines.UpdateMissions, () => UpdateBtnTaskTips(false));
        _UpdateDeliverMissionId = AddShownListener(EventDefines.UpdateDeliverMission, AddTaskTipsEffect);
        _fundReceiveChange = AddShownListener(EventDefines.RedFundPointChange, UpdataBtnPackageRed);
        _rewardFixedPack = AddShownListener(EventDefines.RedFixedPack, UpdataBtnPackageRed);
    }

    public override void OnInit()
    {
        base.OnInit();
        // The flags start as if every group stood in place. With _isLoadedShow true, a first
        // TweenInAnim shows the screen without sliding the groups in.
        isBtnsVisible = true;
        isBtnListShow = true;
        _btnListBgSize = view.rtBtnListBg.SizeDelta;
        _isLoadedShow = true;
        UpdateView();
        UpdateGuajiResInfo();
        CreateRedPoints();
        // The list button's dot has no module behind it, so it is set by id and starts hidden
        // until ShowBtnListRed runs. This must come after CreateRedPoints, because _btnListId has
        // no dot before that.
        AppContext.instance.redPointMgr.SetRedPointShow(_btnListId, false);
        SetAssignBtnShow();
        InitBigMapArrow();
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (!show)
        {
            // Marks the groups as away, so that the next TweenInAnim slides them in. The timers
            // below serve only a visible screen and are removed with it.
            _isLoadedShow = false;
            RemoveTimer(ref _resRollTimerId);
            RemoveTimer(ref _showStrongerTipsTimer);
            RemoveTimer(ref _showStaongerTipsStausTimer);
            return;
        }
        UIManager.instance.ShowPanel<PnlCurrencyLogic>(UIPanelID.Currency);
        SetPlayerLv();
        SetBtnStronger();
        UpdateActBtnByRound();
        UpdateBtnTaskTips(false);
        var red = AppContext.instance.redPointMgr;
        red.UpdateBuildingShopRed();
        red.DispatchHero();
        red.ReceiveTask();
        red.UpdateHeroRed();
        red.UpdateMainPnlGangRed();
        red.SigeTimesChange();
        red.SignIn7DayChange();
        red.MailRedChange();
        red.UpdateItemRed();
        red.ActicityEventChange();
        red.BattlepassInfoChange();
        red.FirstChangeName();
        red.VipBoxChange();
        UpdateFriendRed();
        red.UpdateTranscriptRed();
        ShowBtnListRed();
        UpdataBtnPackageRed();
        // The groups and the bar stay away while windows that cover the screen are open, however they came: one
        // reopened as a battle hands back to the town was shown before the town, and so before this screen.
        _tweenCount = UIManager.instance.shownCovers;
        // With covers open the count is kept and the groups leave: with 2 covers, two TweenIn
        // calls bring them back. With none, TweenIn takes the count from 0 to -1, resets it to 0
        // and goes on to the slide-in if the scene is the town or the world map.
        if (_tweenCount > 0)
            TweenOutAnim();
        else
            TweenIn();
        ResRollEffect();
        view.imgtextUnlock.NodeOrNull?.SetActive(false);
        view.btnListOpen.NodeOrNull?.SetActive(false);
    }

    /// <summary>
    /// Timers and effects are let go while the base still stands, and base.ReleaseEvent comes last.
    /// ForgetListenerIds only zeroes the fields; it unsubscribes nothing by itself.
    /// </summary>
    public override void ReleaseEvent()
    {
        // Taps, subscriptions and timers were taken through the base's helpers, which let go of them below.
        ForgetListenerIds();
        RemoveTimer(ref _limitedOfferId);
        RemoveTimer(ref _showStrongerTipsTimer);
        RemoveTimer(ref _showStaongerTipsStausTimer);
        RemoveTimer(ref _resRollTimerId);
        ReleaseRefreshEffect();
        ClearEmphasizeTimer();
        ReleaseRewardEffect();
        base.ReleaseEvent();
    }

    public override void Release()
    {
        // A second call returns here, so dots, running list animations and the base are released
        // once.
        if (isReleased)
            return;
        DestroyRedPoint();
        ClearCoBtnListAnim();
        ClearBigMapArrowCo();
        base.Release();
    }

    // ---- modes ------------------------------------------------------------------------------------------------------

    /// <summary>Shows the groups of the world map (true) or of the town (false).</summary>
    public void ShowBigMapBtns(bool show)
    {
        // Without a view nothing is switched and the requested mode is not remembered;
        // InitBigmapBtns works the mode out again from the current scene.
        if (!hasView)
            return;
        view.negoRTSwitch.SetActive(!show);
        view.negoBottomLeft.SetActive(!show);
        view.negoBottomRight.SetActive(!show);
        view.negoBigMap.SetActive(show);
        view.negoSmallMap.SetActive(show);
        view.negoBigMapRight.SetActive(show);
        if (show)
        {
            // The stronger tip belongs to the town mode: its timers stop on the way to the world
            // map, and ControlStrongerTipsShow takes it up again on the way back.
            UpdateSmallMapView();
            RemoveTimer(ref _showStrongerTipsTimer);
            RemoveTimer(ref _showStaongerTipsStausTimer);
        }
        else
            ControlStrongerTipsShow();
    }

    /// <summary>Shows or hides the corner groups together, with the next-unlock tip.</summary>
    public void SetBtnsVisible(bool show)
    {
        // Recorded even without a view, so isBtnsVisible reports the last request and not what is
        // drawn.
        isBtnsVisible = show;
        if (!hasView)
            return;
        // These three groups are switched together whatever the mode is, although negoBigMap
        // belongs to the world map and the other two to the town. A caller that shows them has to
        // call ShowBigMapBtns afterwards to sort out the mode.
        view.negoBigMap.SetActive(show);
        view.negoBottomLeft.SetActive(show);
        view.negoBottomRight.SetActive(show);
        if (show)
            ControlStrongerTipsShow();
        else
        {
            RemoveTimer(ref _showStrongerTipsTimer);
            RemoveTimer(ref _showStaongerTipsStausTimer);
        }
    }

    static bool IsBigMapScene() => SceneMgr.self?.curScene is BigMapScene;

    /// <summary>
    /// False when there is no scene manager or no current scene, as well as in any other scene,
    /// such as a battle.
    /// </summary>
    static bool IsMainScreenScene() => SceneMgr.self?.curScene is MainScene or BigMapScene;

    // ---- slide-out and slide-in -------------------------------------------------------------------------------------

    /// <summary>One more panel covers the screen; the first slides the groups away.</summary>
    public void TweenOut()
    {
        // The test sees the count before it is raised: three panels opening in turn take it 0, 1,
        // 2, 3, and only the first starts the slide.
        if (_tweenCount++ == 0)
            TweenOutAnim();
    }

    /// <summary>One covering panel fewer; the last brings the groups back, in the town or on the world map.</summary>
    public void TweenIn()
    {
        // With three covers the first two closings give 2 and 1 and return here; the third gives 0
        // and goes on.
        _tweenCount--;
        if (_tweenCount > 0)
            return;
        // A closing without a matching opening would leave -1, and the next TweenOut would then
        // not see 0 and would not slide the groups away.
        _tweenCount = 0;
        // In another scene the count is settled but the groups stay where they are.
        if (IsMainScreenScene())
            TweenInAnim();
    }

    /// <summary>
    /// Slides the groups out at once, whatever the count says; TweenOut and OnShow decide when that
    /// is due. TweenInAnim is its counterpart and reopens the currency panel that is closed here.
    /// </summary>
    public void TweenOutAnim()
    {
        _isLoadedShow = false;
        var anim = Anim.instance;
        // A group missing from the template is null and skipped. Only negoBottomLeft, the last in
        // the order, gets a completion callback, and that one is empty.
        foreach (var group in SlideOutOrder())
            if (group is not null)
                anim.PlayMove(
                    Anim.AnimMoveType.moveToLeftRightHide,
                    group,
                    kSlideTime,
                    group == view.negoBottomLeft ? static () => { } : null
                );
        UIManager.instance.ClosePanel(UIPanelID.Currency);
        HideBtnList();
    }

    /// <summary>
    /// Brings the screen back without looking at the count, so callers other than TweenIn must know
    /// that no cover is open.
    /// </summary>
    public void TweenInAnim()
    {
        Show(true);
        // Groups already in place are not animated again; the currency bar, the button list and
        // the power text are refreshed in either case.
        if (!_isLoadedShow)
        {
            var anim = Anim.instance;
            foreach (var group in SlideInOrder())
                if (group is not null)
                    anim.PlayMove(Anim.AnimMoveType.leftRightShow, group, kSlideTime);
        }
        UIManager.instance.ShowPanel<PnlCurrencyLogic>(UIPanelID.Currency);
        ShowBtnList();
        UpdatePower();
    }

    /// <summary>
    /// Lists the nine groups that leave the screen. SlideInOrder must hold the same nine, or a
    /// group missing there would slide away and not be slid back.
    /// </summary>
    IEnumerable<Node?> SlideOutOrder()
    {
        var v = view;
        return
        [
            v.btnChat?.NodeOrNull,
            v.negoRTSwitch,
            v.negoSmallMap,
            v.negoBigMap,
            v.negoBottomRight,
            v.negoLayoutTopLeft,
            v.negoBaseBtn,
            v.negoBigMapRight,
            v.negoBottomLeft,
        ];
    }

    /// <summary>
    /// The same groups as in SlideOutOrder, but negoBottomLeft comes seventh here instead of last.
    /// </summary>
    IEnumerable<Node?> SlideInOrder()
    {
        var v = view;
        return
        [
            v.btnChat?.NodeOrNull,
            v.negoRTSwitch,
            v.negoSmallMap,
            v.negoBigMap,
            v.negoBottomRight,
            v.negoLayoutTopLeft,
            v.negoBottomLeft,
            v.negoBaseBtn,
            v.negoBigMapRight,
        ];
    }

    // ---- red dots ---------------------------------------------------------------------------------------------------

    void CreateRedPoints()
    {
        var red = AppContext.instance.redPointMgr;
        var v = view;
        // Each id goes to its own field, which must also stand in RedPointIds and
        // ForgetRedPointIds to be destroyed and cleared. Some modules drive two dots: CanBuilding
        // those on btnBuild and btnBack, Transcript those on btnTranscript and btnMap.
        _taskId = Dot(N(v.btnTask), RedModule.CanReceive);
        _buildId = Dot(N(v.btnBuild), RedModule.CanBuilding);
        _btnBackId = Dot(N(v.btnBack), RedModule.CanBuilding);
        _assignId = Dot(N(v.btnAssignInfo), RedModule.Assign);
        _equipInfoId = Dot(N(v.btnHero), RedModule.Hero);
        _btnListId = Dot(N(v.btnListOpen), null);
        _btnFriend = Dot(N(v.btnFriend), null);
        _gangRedId = Dot(N(v.btnGang), RedModule.Gang);
        _btnSigeId = Dot(RedPosition(v.btnCheckIn), RedModule.Sign);
        _btnMialId = Dot(N(v.btnMail), RedModule.Mail);
        _btnItem = Dot(N(v.btnItem), RedModule.Item);
        _btnActivityId = Dot(RedPosition(v.btnActivity), RedModule.Acticity);
        _btnBattlePass = Dot(RedPosition(v.btnBattlePass), RedModule.BattlePass);
        _redIdSignIn7Day = Dot(RedPosition(v.btnSignIn7), RedModule.Sign7Days);
        _redIdHead = Dot(N(v.btnHead), RedModule.ChangeName);
        _btnLimitedOffer = Dot(RedPosition(v.btnLimitedOffer), null);
        _btnVip = Dot(N(v.btnVip), RedModule.VipBox);
        _redIdTranscript = Dot(N(v.btnTranscript), RedModule.Transcript);
        _btnMapId = Dot(N(v.btnMap), RedModule.Transcript);

        // Without an anchor no dot is made and the id stays 0, which the counting and the
        // destroying pass over. The list, friend and limited-offer dots come without a module, so
        // they are created on the anchor alone.
        uint Dot(Node? anchor, RedModule? module) =>
            anchor is null ? 0
            : module is { } m ? red.CreateRedPoint(anchor, m)
            : red.CreateRedPoint(anchor);
    }

    /// <summary>
    /// Gives null both for an element the view lacks and for one without a node, which Dot turns
    /// into id 0.
    /// </summary>
    static Node? N(Component? element) => element?.NodeOrNull;

    /// <summary>
    /// Places the dot on a marked child of the button instead of on the button itself. A button
    /// without that child gives null, and so gets no dot.
    /// </summary>
    static Node? RedPosition(Button? button) => button?.NodeOrNull?.Find(kRedPositionChild);

    /// <summary>Destroys the screen's nineteen red dots.</summary>
    public void DestroyRedPoint()
    {
        var red = AppContext.instance.redPointMgr;
        // Works on a copy of the ids; the fields are cleared only after the loop, so a repeated
        // call finds zeros and destroys nothing twice.
        foreach (var id in RedPointIds())
            if (id != 0)
                red.DestroyRedPoint(id);
        ForgetRedPointIds();
    }

    /// <summary>Removes a timer of a non-zero id and clears it; 0 does nothing.</summary>
    public void RemoveTimer(uint timerId)
    {
        // The ref overload clears only this method's parameter. A caller that passes a field by
        // value keeps the old number in it, so fields are better passed with ref, as the other
        // methods here do.
        if (timerId != 0)
            RemoveTimer(ref timerId);
    }

    /// <summary>
    /// Builds a new array from the fields on each call. Writing to the array would not reach the
    /// fields, which is why ForgetListenerIds sets them one by one.
    /// </summary>
    uint[] ListenerIds() =>
        [
            _buildingSelectListener,
            _currencyChangedListener,
            _enterBigmapSceneListener,
            _enterMainSceneListner,
            _btnHreoRedPointListner,
            _townUpLvFinishListener,
            _buildingStatusChangeListener,
            _changeFriendRedPoint,
            _updateVipLvListener,
            _addLimitedOfferListener,
            _passResultListenter,
            _signIn7DayListenter,
            _avatarChangeListenter,
            _changeIconListener,
            _NotifyNewMissionId,
            _NotifyChangedMissionId,
            _NotifyDeletedMissionId,
            _UpdateMissionsId,
            _UpdateDeliverMissionId,
            _fundReceiveChange,
            _rewardFixedPack,
            _tweenInListener,
            _tweenOutListener,
        ];

    /// <summary>
    /// Brings listenerCount to 0. It must run only where the base is about to drop the
    /// subscriptions, since the ids are lost afterwards.
    /// </summary>
    void ForgetListenerIds()
    {
        _buildingSelectListener = 0;
        _currencyChangedListener = 0;
        _enterBigmapSceneListener = 0;
        _enterMainSceneListner = 0;
        _btnHreoRedPointListner = 0;
        _townUpLvFinishListener = 0;
        _buildingStatusChangeListener = 0;
        _changeFriendRedPoint = 0;
        _updateVipLvListener = 0;
        _addLimitedOfferListener = 0;
        _passResultListenter = 0;
        _signIn7DayListenter = 0;
        _avatarChangeListenter = 0;
        _changeIconListener = 0;
        _NotifyNewMissionId = 0;
        _NotifyChangedMissionId = 0;
        _NotifyDeletedMissionId = 0;
        _UpdateMissionsId = 0;
        _UpdateDeliverMissionId = 0;
        _fundReceiveChange = 0;
        _rewardFixedPack = 0;
        _tweenInListener = 0;
        _tweenOutListener = 0;
    }

    /// <summary>
    /// The ids as they are now, 0 for a dot that was not made; redPointCount counts the others and
    /// DestroyRedPoint destroys them.
    /// </summary>
    uint[] RedPointIds() =>
        [
            _taskId,
            _buildId,
            _btnBackId,
            _assignId,
            _equipInfoId,
            _btnListId,
            _btnFriend,
            _gangRedId,
            _btnSigeId,
            _btnMialId,
            _btnItem,
            _btnActivityId,
            _btnBattlePass,
            _redIdSignIn7Day,
            _redIdHead,
            _btnLimitedOffer,
            _btnVip,
            _redIdTranscript,
            _btnMapId,
        ];

    /// <summary>
    /// Only forgets the ids. Called before the dots are destroyed, it would leave DestroyRedPoint
    /// nothing to find.
    /// </summary>
    void ForgetRedPointIds()
    {
        _taskId = 0;
        _buildId = 0;
        _btnBackId = 0;
        _assignId = 0;
        _equipInfoId = 0;
        _btnListId = 0;
        _btnFriend = 0;
        _gangRedId = 0;
        _btnSigeId = 0;
        _btnMialId = 0;
        _btnItem = 0;
        _btnActivityId = 0;
        _btnBattlePass = 0;
        _redIdSignIn7Day = 0;
        _redIdHead = 0;
        _btnLimitedOffer = 0;
        _btnVip = 0;
        _redIdTranscript = 0;
        _btnMapId = 0;
    }
}
