/*
 * Turns taps in the town into opened panels or a scene change, and runs two timed displays: a
 * button list that folds and unfolds, and a tip that blinks on and off. BindTaps connects the
 * view's buttons to their handlers. ShowBtnList and HideBtnList only record the wanted state; one
 * BtnListAnimCo routine then plays halves until the real state matches it. The tip starts in
 * ControlStrongerTipsShow, whose delay timer hands over to a one-second tick that alternates the
 * show and hide clips. Much of the code tests hasView first, since timers, tweens and loads call
 * back later.
 */
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Assign;
using Dustwell.Game.BuildingPanels;
using Dustwell.Game.Guild;
using Dustwell.Game.Hero.List;
using Dustwell.Game.Item;
using Dustwell.Game.Mission;
using Dustwell.Game.Scene;
using Dustwell.Game.Social;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hud;

// The town's feature buttons, the collapsible button list and the next-unlock tip.
public sealed partial class PnlMainLogic
{
    /// <summary>
    /// Length of the main movement in each half; the background uses it whole, while the buttons
    /// divide it by their number.
    /// </summary>
    public const float kBtnListAnimTime = 0.3f;
    /// <summary>
    /// Serves twice: as the length of the small overshoot, and as the gap between the start of one
    /// button's animation and the next.
    /// </summary>
    public const float kShakeTime = 0.03f;

    /// <summary>The collapsed width of the list background.</summary>
    public const float kCollapsedWidth = 100f;

    public const float kStrongerFirstDelay = 5f;
    public const int kStrongerShownSeconds = 5;
    public const int kStrongerHiddenSeconds = 10;
    public const string kStrongerShowClip = "ui_bianqiang_01";
    public const string kStrongerHideClip = "ui_bianqiang_02";
    public const string kUnlockTable = "Assets/Config/Strengthen/Unlock.asset";
    public const string kBuildingPicFolder = "Assets/Res/UI/BuildingPic/";

    /// <summary>
    /// The state last asked for. It can differ from isBtnListShow while a half plays, and that
    /// difference is what makes the routine turn round.
    /// </summary>
    bool _btnListStatus;
    bool _isInAnimCo;
    /// <summary>
    /// The expanded size. Its width is where opening ends and the base of the overshoot; its height
    /// is written back with each width change.
    /// </summary>
    Vector2 _btnListBgSize;
    CoTask? _coBtnListAnim;
    /// <summary>
    /// Holds the first delay only; its own callback removes it, while _showStaongerTipsStausTimer
    /// goes on ticking for the cycle.
    /// </summary>
    uint _showStrongerTipsTimer;
    uint _showStaongerTipsStausTimer;
    /// <summary>
    /// True from the show clip until the hide clip; StrongerSecond uses it to choose between the 5
    /// and 10 second limits.
    /// </summary>
    bool _showStaongerTipsStaus;

    /// <summary>The button list is expanded.</summary>
    public bool isBtnListShow { get; private set; }

    /// <summary>The list routine is running.</summary>
    public bool isInAnimCo => _isInAnimCo;

    void BindTaps()
    {
        var v = view;
        SetOnClick(v.btnChat, OnClickBtnChat);
        SetOnClick(v.btnHead, OnClickBtnHead);
        SetOnClick(v.btnCheckIn, OnClickBtnCheckIn);
        SetOnClick(v.btnAssignInfo, OnClickBtnAssignInfo);
        SetOnClick(v.btnBuild, OnClickBtnBuild);
        SetOnClick(v.btnMap, OnClickBtnMap);
        SetOnClick(v.btnFriend, OnClickBtnFriend);
        SetOnClick(v.btnGang, OnClickBtnGang);
        SetOnClick(v.btnItem, OnClickBtnItem);
        SetOnClick(v.btnHero, OnClickBtnHero);
        // Both list buttons share one handler, because it decides the direction from isBtnListShow
        // and not from the button tapped.
        SetOnClick(v.btnList, OnClickBtnList);
        SetOnClick(v.btnListOpen, OnClickBtnList);
        SetOnClick(v.btnMail, OnClickBtnMail);
        SetOnClick(v.btnTask, OnClickBtnTask);
        SetOnClick(v.imgTaskBg, OnClickBtnTaskBg);
        SetOnClick(v.btnBack, OnClickBtnBack);
        SetOnClick(v.btnNowGrade, OnClickBtnNewStage);
        SetOnClick(v.btnSmallMap, OnClickBtnWorldMap);
        SetOnClick(v.btnTranscript, OnClickBtnTranscript);
        SetOnClick(v.btnActivity, OnClickActivity);
        SetOnClick(v.btnVip, OnClickVip);
        SetOnClick(v.btnLimitedOffer, OnClockLimitedOffer);
        SetOnClick(v.btnBattlePass, OnClickBattlePass);
        SetOnClick(v.btnSignIn7, OnClickBtnSignIn7);
        SetOnClick(v.btnStronger, OnClickBtnStronger);
        BindArrowTaps();
    }

    /// <summary>
    /// Announces through an event that building operations should end, so the handlers here need no
    /// reference to whatever carries them out.
    /// </summary>
    static void CancelBuildingOperation() => GFunc.FireEvent(EventDefines.BuildingCancelAllOperation);

    public void OnClickBtnChat()
    {
        UIManager.instance.ShowPanel<PnlChatLogic>(UIPanelID.Chat);
        CancelBuildingOperation();
    }

    public void OnClickBtnAssignInfo()
    {
        CancelBuildingOperation();
        UIManager.instance.ShowPanel<PnlAssignInfoLogic>(UIPanelID.AssignInfo);
    }

    public void OnClickBtnBuild() => UIManager.instance.ShowPanel<PnlBuildingShopLogic>(UIPanelID.BuildingShop);

    public void OnClickBtnMap()
    {
        CancelBuildingOperation();
        AppContext.instance.sceneMgr.EnterScene(SceneType.BigMap);
    }

    public void OnClickBtnFriend()
    {
        // Asks the list to fold before the panel opens; the folding itself runs on in the routine
        // and does not hold the panel back.
        HideBtnList();
        CancelBuildingOperation();
        UIManager.instance.ShowPanel<PnlFriendLogic>(UIPanelID.Friend);
    }

    public void OnClickBtnGang()
    {
        CancelBuildingOperation();
        if (AppContext.instance.dataMgr.GetData<GangData>().hasGang)
            UIManager.instance.ShowPanel<PnlGangLogic>(UIPanelID.Gang);
        else
            UIManager.instance.ShowPanel<PnlGangJoinLogic>(UIPanelID.GangJoin);
    }

    public void OnClickBtnItem()
    {
        CancelBuildingOperation();
        UIManager.instance.ShowPanel<PnlItemLogic>(UIPanelID.Item);
    }

    public void OnClickBtnHero()
    {
        CancelBuildingOperation();
        UIManager.instance.ShowPanel<PnlHeroLogic>(UIPanelID.Hero);
    }

    public void OnClickBtnMail()
    {
        CancelBuildingOperation();
        UIManager.instance.ShowPanel<PnlMailLogic>(UIPanelID.Mail);
    }

    public void OnClickBtnTask()
    {
        CancelBuildingOperation();
        UIManager.instance.ShowPanel<PnlMissionLogic>(UIPanelID.Mission);
    }

    public void OnClickBtnStronger()
    {
        CancelBuildingOperation();
        // Page 1 when GetLastOpening returns null, page 3 while it still returns an entry.
        var page = AppContext.instance.dataMgr.GetData<BigMapData>().GetLastOpening() is null ? 1 : 3;
        UIManager.instance.ShowPanel<PnlStrongerLogic>(UIPanelID.Stronger)?.SetPage(page);
    }

    // ---- the button list --------------------------------------------------------------------------------------------

    public void OnClickBtnList()
    {
        // Tests the direction of the half now playing, not the last request. Two taps during one
        // opening half therefore both ask for a collapse; the second does not cancel the first.
        if (isBtnListShow)
            HideBtnList();
        else
            ShowBtnList();
        CancelBuildingOperation();
    }

    /// <summary>Asks for the list expanded; a half that is playing finishes first and the routine then turns.</summary>
    public void ShowBtnList() => AskBtnList(true);

    /// <summary>Asks for the list collapsed.</summary>
    public void HideBtnList() => AskBtnList(false);

    void AskBtnList(bool show)
    {
        // Recorded before the early return, because a running routine reads this field when its
        // half ends; that is how a request made in mid-animation still takes effect.
        _btnListStatus = show;
        if (isBtnListShow == show || _isInAnimCo || !hasView)
            return;
        ClearCoBtnListAnim();
        _coBtnListAnim = StartTask(BtnListAnimCo());
    }

    /// <summary>Plays halves of the list animation until the list stands as last asked; each half takes 0.33 s.</summary>
    public IEnumerator<object?> BtnListAnimCo()
    {
        // isBtnListShow flips at the start of a half, so during play it names the state being
        // moved to. If a show request arrives while the list collapses, the loop finds false
        // against true after the wait and plays an opening half. A hide and a show within the same
        // opening half leave the two equal, and it ends.
        var bg = view.rtBtnListBg;
        var list = view.negoBtnList;
        // Two per cent wider than the full size, so an expanded width of 400 swings out to 408
        // before it settles or shrinks.
        float shakeWidth = _btnListBgSize.X * 1.02f;
        int btnCnt = list?.ChildCount ?? 0;
        // Shares the main time among the buttons: six buttons get 0.05 s each. The test avoids
        // dividing by zero for an empty or absent list.
        float btnTime = btnCnt > 0 ? kBtnListAnimTime / btnCnt : kBtnListAnimTime;
        // Fills the half up to 0.33 s after the staggered loop. With five buttons the loop waits 5
        // × 0.03 = 0.15 s and this adds 0.18 s; at eleven buttons it reaches zero.
        float waitTime = kBtnListAnimTime - kShakeTime * (btnCnt - 1);
        _isInAnimCo = true;
        while (isBtnListShow != _btnListStatus)
        {
            isBtnListShow = !isBtnListShow;
            // Must follow the flip, since the list's own dot depends on isBtnListShow.
            ShowBtnListRed();
            if (!isBtnListShow)
            {
                if (bg is not null)
                    Tweens
                        .Sequence(bg)
                        .Append(WidthTween(shakeWidth, kShakeTime))
                        .Append(WidthTween(kCollapsedWidth, kBtnListAnimTime))
                        .AppendCallback(() => view.btnListOpen.NodeOrNull?.SetActive(true));
                // Folds from the last button to the first, the reverse of opening. Each child is
                // switched off only in its callback, once it has shrunk to nothing, so the
                // shrinking stays visible.
                for (int i = btnCnt - 1; i >= 0; i--)
                {
                    var child = list!.GetChild(i);
                    Tweens
                        .Sequence(child)
                        .Append(child.TweenScale(1.05f, kShakeTime))
                        .Append(child.TweenScale(0f, btnTime))
                        .AppendCallback(() => child.SetActive(false));
                    yield return Wait.Seconds(kShakeTime);
                }
            }
            else
            {
                view.btnListOpen.NodeOrNull?.SetActive(false);
                if (bg is not null)
                    Tweens
                        .Sequence(bg)
                        .Append(WidthTween(shakeWidth, kBtnListAnimTime))
                        .Append(WidthTween(_btnListBgSize.X, kShakeTime));
                for (int i = 0; i < btnCnt; i++)
                {
                    var child = list!.GetChild(i);
                    // Switched on before its tween starts, because the collapse left it inactive
                    // at scale zero.
                    child.SetActive(true);
                    Tweens
                        .Sequence(child)
                        .Append(child.TweenScale(1.05f, btnTime))
                        .Append(child.TweenScale(1f, kShakeTime));
                    yield return Wait.Seconds(kShakeTime);
                }
            }
            yield return Wait.Seconds(waitTime);
        }
        _isInAnimCo = false;
    }

    /// <summary>
    /// Writes through SetBtnListBgWidth, so a step arriving after the view has gone changes nothing
    /// and the height is kept.
    /// </summary>
    Tweener<float> WidthTween(float to, float duration) =>
        Tweens.To(() => view.rtBtnListBg.SizeDelta.X, SetBtnListBgWidth, to, duration);

    /// <summary>The list background's width; its height stays the template's.</summary>
    public void SetBtnListBgWidth(float width)
    {
        if (hasView)
            view.rtBtnListBg.SizeDelta = new Vector2(width, _btnListBgSize.Y);
    }

    /// <summary>Stops the list routine and forgets it.</summary>
    public void ClearCoBtnListAnim()
    {
        if (_coBtnListAnim is { isRunning: true } task)
            task.Stop();
        _coBtnListAnim = null;
        // A stopped routine does not reach its own last line, so the flag is cleared here; left
        // set, it would make AskBtnList turn down each later request.
        _isInAnimCo = false;
    }

    /// <summary>The dot on the collapsed list: lit while a dot inside the list is.</summary>
    public void ShowBtnListRed()
    {
        if (!isShow)
            return;
        var red = AppContext.instance.redPointMgr;
        bool inner =
            red.GetRedPointStatus(_equipInfoId) || red.GetRedPointStatus(_gangRedId) || red.GetRedPointStatus(_btnItem);
        // Lit only while collapsed, since the open list shows the inner dots themselves. The
        // stored statuses are read once, so a later change needs another call.
        red.SetRedPointShow(_btnListId, !isBtnListShow && inner);
    }

    void UpdateFriendRed()
    {
        var friends = AppContext.instance.dataMgr.GetData<FriendData>();
        // Applications count only while there is room: with 50 friends of 50 allowed, a waiting
        // application lights nothing, but hasPoint still does.
        bool show = (friends.hasApply && friends._friendId.Count < friends.GetMaxFriendNum()) || friends.hasPoint;
        AppContext.instance.redPointMgr.SetRedPointShow(_btnFriend, show);
    }

    // ---- hero assignment ------------------------------------------------------------------------------------------

    /// <summary>The assignment button, shown when some building can take dispatched heroes.</summary>
    public void SetAssignBtnShow() =>
        view.btnAssignInfo.NodeOrNull?.SetActive(
            AppContext.instance.dataMgr.GetData<AssignData>().GetCanAssignBuilding().Count > 0
        );

    // A building that changed may open assignments; nothing here hides the button again.
    void CheckAssignBtn(int bid)
    {
        // One building that qualifies is enough to show the button; hiding it takes the full count
        // in SetAssignBtnShow.
        if (hasView && AppContext.instance.dataMgr.GetData<AssignData>().IsBidCanAssign(bid))
            view.btnAssignInfo.NodeOrNull?.SetActive(true);
    }

    // ---- the next-unlock tip ----------------------------------------------------------------------------------------

    /// <summary>The text of the first feature still locked; tip hidden when every feature is open.</summary>
    public void SetBtnStronger()
    {
        if (!hasView)
            return;
        var opening = AppContext.instance.dataMgr.GetData<BigMapData>().GetLastOpening();
        if (opening is not null)
        {
            var text = view.textUnlock;
            // A missing table or a cell that is not a string gives null, and the lookup then runs
            // with an empty key.
            var key = AppContext.instance.configMgr.LoadConfig(kUnlockTable)?.Item(opening.id, "contenKey") as string;
            text.Value = Localization.instance.GetValue(key ?? "");
            // Comes after the new text is set, because the preparation meshes whatever the label
            // holds at that moment.
            PrepareStrongerTip();
        }
        view.imgtextUnlock.NodeOrNull?.SetActive(opening is not null);
        view.textUnlock.NodeOrNull?.SetActive(opening is not null);
    }

    /// <summary>Starts the tip's cycle: first shown 5 s from now, then 5 s on and 10 s off.</summary>
    public void ControlStrongerTipsShow()
    {
        if (AppContext.instance.dataMgr.GetData<BigMapData>().GetLastOpening() is null)
            return;
        // Drops a delay still pending, so calling this twice restarts the wait instead of leaving
        // two timers.
        RemoveTimer(ref _showStrongerTipsTimer);
        PrepareStrongerTip();
        _strongerSecond ??= StrongerSecond;
        // Counted from this call, the tip shows at 5 s, hides at 10 s, shows again at 20 s and
        // hides at 25 s. The timer would repeat, so the callback removes it after the first run.
        _showStrongerTipsTimer = AddTimer(
            kStrongerFirstDelay,
            () =>
            {
                ShowStrongerTip();
                ControlStrongerTipsShowStatus();
                RemoveTimer(ref _showStrongerTipsTimer);
            }
        );
    }

    /// <summary>
    /// Binds the tip's show and hide clips and meshes its graphics with the text they hold now, so that the cycle
    /// makes nothing when it plays them and a showing lays out no text. Run again whenever the text changes.
    /// </summary>
    void PrepareStrongerTip()
    {
        if (!hasView || view.imgtextUnlock.NodeOrNull is not { } tip)
            return;
        tip.GetComponent<ClipPlayer>()?.BindAll();
        // Inactive children are included because the tip may be prepared while it is still hidden.
        foreach (var graphic in tip.GetComponentsInChildren<Graphic>(includeInactive: true))
            graphic.Prepare();
    }

    /// <summary>The tip's on and off cycle, counted in whole seconds.</summary>
    public void ControlStrongerTipsShowStatus()
    {
        RemoveTimer(ref _showStaongerTipsStausTimer);
        // Starts a full showing; the caller has just put the tip on, so the first hide comes five
        // ticks later.
        _strongerSeconds = 0;
        _showStaongerTipsStausTimer = AddTimer(1f, _strongerSecond ??= StrongerSecond);
    }

    // The cycle's count and its once-a-second step, kept so that starting the cycle again (as the tip first shows,
    // 5 s after the town comes back) makes nothing.
    int _strongerSeconds;
    Action? _strongerSecond;

    void StrongerSecond()
    {
        _strongerSeconds++;
        // The count restarts at each change, so both limits are measured from the last switch.
        // Without the reset after hiding, the count would go on from 5 and the pause would last 5
        // s, not 10.
        if (_showStaongerTipsStaus && _strongerSeconds == kStrongerShownSeconds)
        {
            PlayStrongerClip(kStrongerHideClip);
            _showStaongerTipsStaus = false;
            _strongerSeconds = 0;
        }
        if (!_showStaongerTipsStaus && _strongerSeconds == kStrongerHiddenSeconds)
        {
            ShowStrongerTip();
            _strongerSeconds = 0;
        }
    }

    void ShowStrongerTip()
    {
        // Activated before the clip plays, as the node may have been off until the first showing.
        view.imgtextUnlock.NodeOrNull?.SetActive(true);
        PlayStrongerClip(kStrongerShowClip);
        _showStaongerTipsStaus = true;
    }

    void PlayStrongerClip(string clip)
    {
        // Without a view, node or player the clip is skipped, yet the caller's count and status
        // still advance.
        if (hasView && view.imgtextUnlock.NodeOrNull?.GetComponent<ClipPlayer>() is { } player)
            player.Play(clip);
    }

    // ---- the new building's picture ---------------------------------------------------------------------------------

    /// <summary>Puts the picture of a newly unlocked building where its icon will land.</summary>
    public void UpdateBuildingIcon(int bId)
    {
        var cell = AppContext
            .instance.configMgr.LoadConfig(Town.Buildings.BuildingData.kBuildingUpgrade)
            ?.Item(bId, "img");
        // Only the first picture name is used; a missing row, another type or an empty array
        // leaves the present picture in place.
        if (cell is not string[] { Length: > 0 } pics)
            return;
        LoadAssetAsync<Sprite>(
            BuildingPanels.BuildingPanelUtil.ArtPath(kBuildingPicFolder + pics[0]),
            sprite =>
            {
                // Tested again here because the load finishes later, when the view may already be
                // gone.
                if (hasView)
                    view.imgNull.Sprite = sprite;
            }
        );
    }
}
