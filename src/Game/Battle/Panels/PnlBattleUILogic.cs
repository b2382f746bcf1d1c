using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Expedition;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Battle;

/// <summary>
/// The layer over every battle: a 90-second clock that stands still while the battle clock does, the speed button,
/// the camp bonuses of both teams, the camp description, a skip for internal accounts and an exit for expeditions.
/// </summary>
public sealed class PnlBattleUILogic : UIBase<PnlBattleUIView>
{
    public const string kTemplate = "Assets/Res/UI/Battle/PnlBattleUI";
    public const float kFightSeconds = 90;

    uint _timerId;
    float _leaveTime = kFightSeconds;
    List<int> _leftCampIds = [];
    List<int> _rightCampIds = [];
    float _localSpeed = 1;
    float _skillSpeed = 1;
    int _lastNormalCount,
        _lastDarkCount,
        _lastMultifyCount;
    bool _skipAsked;

    static FightData Data => AppContext.instance.dataMgr.GetData<FightData>();

    static bool InFightScene => AppContext.instance.sceneMgr.GetCurScene() is FightScene;

    /// <summary>The battle panel while it is open, its template loaded or not.</summary>
    public static PnlBattleUILogic? Open() =>
        UIManager.instance.shownIds.Contains(UIManager.GenerateID(UIPanelID.Fight))
            ? UIManager.instance.GetPanel<PnlBattleUILogic>(UIPanelID.Fight)
            : null;

    public float leaveTime => _leaveTime;

    public float skillSpeed => _skillSpeed;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.btnPause.SetActive(AppContext.instance.dataMgr.GetData<LoginData>().isInternal);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnSpeed, OnClickBtnSpeed);
        SetOnClick(view.btnPause, OnClickBtnPause);
        SetOnClick(view.btnDesc, OnClickBtnDesc);
        SetOnClick(view.btnExit, OnClickBtnExit);
        SetOnClick(view.negoBuffIconItemLeft, () => ShowBuffTips(_leftCampIds));
        SetOnClick(view.negoBuffIconItemRight, () => ShowBuffTips(_rightCampIds));
        AddEvtListener(EventDefines.FightFinish, _ => _leaveTime = 0);
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            _leftCampIds = [];
            _rightCampIds = [];
            RemoveTimer(ref _timerId);
            // Panels put away with the skip still asked (a lost session releases them all) take the freeze with
            // them; else the clock would stand still under whatever comes next.
            if (_skipAsked)
            {
                _skipAsked = false;
                Time.TimeScale = _localSpeed;
            }
            return;
        }
        _skillSpeed = 1;
        _lastNormalCount = _lastDarkCount = _lastMultifyCount = 0;
        _leaveTime = kFightSeconds;
        view.textClock.Value = ((int)kFightSeconds).ToString(CultureInfo.InvariantCulture);
        if (InFightScene)
            ShowSpeedOf(FightManager.StoredSpeed);
        RefreshBuff();
        ShowExitBtn();
    }

    // ---- what the controller and the teams tell it ----------------------------------------------------------------

    public void RecordLocalSpeed() => _localSpeed = FightManager.StoredSpeed;

    public void SetInitData(List<int> leftPath, List<int> rightPath)
    {
        _leftCampIds = leftPath;
        _rightCampIds = rightPath;
        if (hasView)
        {
            RefreshBuff();
            ShowExitBtn();
        }
    }

    public void RefreshBuff()
    {
        if (!hasView)
            return;
        int normal = 0,
            dark = 0,
            multify = 0;
        var left = view.negoBuffIconItemLeft;
        UIUtil.UpdateBuffIcon(
            left,
            _leftCampIds,
            _lastNormalCount,
            _lastDarkCount,
            _lastMultifyCount,
            ref normal,
            ref dark,
            ref multify
        );
        (_lastNormalCount, _lastDarkCount, _lastMultifyCount) = (normal, dark, multify);
        var right = view.negoBuffIconItemRight;
        int n = 0,
            d = 0,
            m = 0;
        UIUtil.UpdateBuffIcon(right, _rightCampIds, 0, 0, 0, ref n, ref d, ref m);
    }

    public void ShowExitBtn()
    {
        if (hasView)
            view.btnExit.SetActive(Data.modName == FightData.kExpeditionFight);
    }

    /// <summary>Playback starts: the speed shown, and the clock counting from here.</summary>
    public void InitTime()
    {
        if (InFightScene && hasView)
            SetSpeedText(FightManager.StoredSpeed == Data.upSpeed ? "x2" : "x1");
        RemoveTimer(ref _timerId);
        _timerId = AddTimer(1, OnClockTick);
    }

    public void RefreshSpeed(float speed)
    {
        if (!hasView)
            return;
        if (speed == Data.normalSpeed)
            SetSpeedText("x1");
        else if (speed == Data.upSpeed)
            SetSpeedText("x2");
    }

    public void SetSkillSpeed(float skillSpeed) => _skillSpeed = skillSpeed;

    void ShowSpeedOf(float speed)
    {
        if (speed == Data.normalSpeed)
            SetSpeedText("x1");
        else if (speed == Data.upSpeed)
            SetSpeedText("x2");
    }

    void SetSpeedText(string text)
    {
        view.textSpeedNum.Value = text;
    }

    void OnClockTick()
    {
        float left = _leaveTime - _skillSpeed;
        _leaveTime = left;
        if (left < 0 || !isValid || !hasView)
            return;
        view.textClock.Value = ((int)left).ToString(CultureInfo.InvariantCulture);
    }

    // ---- the buttons ----------------------------------------------------------------------------------------------

    /// <summary>Switches between the two battle speeds; the choice is kept for the next battle.</summary>
    public void OnClickBtnSpeed() =>
        FightManager.SetRate(Time.TimeScale != Data.normalSpeed ? Data.normalSpeed : Data.upSpeed);

    /// <summary>Freezes the battle and asks whether to skip it; a dialog dismissed without an answer counts as cancel.</summary>
    public void OnClickBtnPause()
    {
        if (!InFightScene || _skipAsked)
            return;
        _localSpeed = FightManager.StoredSpeed;
        Time.TimeScale = 0;
        _skipAsked = true;
        var text = Localization.instance;
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                titleStr = text.GetValue("fightJump"),
                contentStr = text.GetValue("fightJumpDesc"),
                leftBtnStr = text.GetValue("cancel"),
                rightBtnStr = text.GetValue("confirm"),
                onLeftBtn = CancelSkip,
                onRightBtn = ConfirmSkip,
            }
        );
        StartTask(WatchSkipDialog());
    }

    IEnumerator<object?> WatchSkipDialog()
    {
        // The dialog takes a frame or more to appear; then it is watched until it goes, by whatever way.
        while (_skipAsked && UIManager.instance.GetPanel<UIBase>(UIPanelID.ConfirmDlg) is not { isShow: true })
            yield return null;
        while (_skipAsked && UIManager.instance.GetPanel<UIBase>(UIPanelID.ConfirmDlg) is { isShow: true })
            yield return null;
        if (_skipAsked)
            CancelSkip();
    }

    void CancelSkip()
    {
        if (!_skipAsked)
            return;
        _skipAsked = false;
        UIManager.instance.ClosePanel(UIPanelID.ConfirmDlg);
        FightManager.SetRate(_localSpeed);
    }

    void ConfirmSkip()
    {
        if (!_skipAsked)
            return;
        _skipAsked = false;
        FightManager.SetRate(_localSpeed);
        UIManager.instance.ClosePanel(UIPanelID.ConfirmDlg);
        FightManager.CurrentManager()?.FinishFight();
    }

    public void OnClickBtnDesc() => UIManager.instance.ShowPanel<PnlFightCampDescLogic>(UIPanelID.FightCampDesc);

    void ShowBuffTips(List<int> campIds) =>
        UIManager.instance.ShowPanel<PnlBuzhenBuffTipsLogic>(UIPanelID.BuzhenBuffTips)?.SetData(campIds);

    /// <summary>Leaves an expedition battle for the expedition; the next scene's load lets the held messages in.</summary>
    public void OnClickBtnExit()
    {
        Data.FinishFight();
        Close();
        UIManager.instance.ClosePanel(UIPanelID.BuzhenBuffTips);
        AppContext.instance.sceneMgr.EnterLastScene();
        UIManager.instance.ShowPanel<PnlExpeditionLogic>(UIPanelID.Expedition);
    }
}
