using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Hero.Preview;
using Dustwell.Game.Hero.Resolve;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.SignIn;

/// <summary>
/// The battle pass: the season and its month over the showcase hero, and two tabs. The reward tab runs the tier
/// track (a free and a premium reward per tier, the bar of exp between tiers, the next milestone pinned beside the
/// track), claim all, the premium lock, and the ways to more exp; the mission tab lists the week's missions with the
/// weekly cap and the time to the weekly refresh. Everything drawn comes from the data object as the server told it.
/// </summary>
public sealed class PnlBattlePassLogic : UIBase<PnlBattlePassView>
{
    public const string kTemplate = "Assets/Res/UI/BattlePass/PnlBattlePass";

    /// <summary>The showcase hero stands a little smaller than life, so that its hat stays inside the frame.</summary>
    const float kFigureScale = 0.78f;

    public enum ShowType
    {
        Reward = 1,
        Mission = 2,
    }

    uint _updateTimer;
    ShowType _showType = ShowType.Reward;
    DynamicList? _rewardList;
    DynamicList? _missionList;
    HeroShowcase? _showcase;

    // The pinned milestone: the tier it shows, and whether the track was drawn anew since.
    int _pinnedId = -1;
    readonly BPRewardItemData _pinnedRow = new();
    readonly DynamicRect _pinnedSlot = new(0, 0, 0, 0, 1);

    static BattlePassData Data => AppContext.instance.dataMgr.GetData<BattlePassData>();

    public ShowType showType => _showType;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        _showcase = new HeroShowcase(this);
        _rewardList = view.negoRewardList;
        _rewardList.InitRendererList(null, true);
        _missionList = view.negoMissionList;
        _missionList.InitRendererList(null, true);
        Refresh();
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        SetOnClick(v.btnClose, Close);
        SetOnClick(v.btnBuyExp, OnClickBtnBuyExp);
        SetOnClick(v.btnFindExp, OnClickBtnFindExp);
        SetOnClick(v.btnReward, OnClickBtnReward);
        SetOnClick(v.btnMission, OnClickBtnMission);
        SetOnClick(v.btnRewardPreview, OnClickBtnRewardPreview);
        SetOnClick(v.negoLockBg, OnClickBtnRewardPreview);
        SetOnClick(v.btnReceive, OnClickBtnReceive);
        SetOnClick(v.btnExplain, OnClickBtnDesc);
        SetOnClick(v.btnHeroPreview, OnClickHeroPreview);
        // The list tells once its cells have followed the content, so the pinned tier reads the rows now in view.
        _rewardList?.OnScrollChanged.AddListener(OnTrackMoved);
        AddShownListener(EventDefines.BPRefreshReward, Refresh);
        AddShownListener(EventDefines.BPReceive, Refresh);
        AddShownListener(EventDefines.BPMission, Refresh);
        AddShownListener(
            EventDefines.VirtualItemChange,
            () =>
            {
                Data.UpdateExp(
                    AppContext.instance.dataMgr.GetData<ItemData>().GetItemTotalNum(ItemData.kBattlePassExp)
                );
                Refresh();
            }
        );
    }

    public override void ReleaseEvent()
    {
        _rewardList?.OnScrollChanged.RemoveListener(OnTrackMoved);
        base.ReleaseEvent();
    }

    void OnTrackMoved(System.Numerics.Vector2 _) => RefreshItemPreview();

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (show)
        {
            OnClickBtnReward();
            Data.ReqBattlepassInfo();
            UIManager.instance.TweenOutMainPnl();
            return;
        }
        RemoveTimer(ref _updateTimer);
        UIManager.instance.TweenInMainPnl();
        GFunc.FireEvent(EventDefines.RedBattlepassInfoChange);
    }

    public override void Release()
    {
        RemoveTimer(ref _updateTimer);
        _showcase?.ClearFigure();
        _showcase = null;
        base.Release();
    }

    // ---- drawing ------------------------------------------------------------------------------------------------------

    /// <summary>Draws the panel from the data; nothing before a state has come or while no season runs.</summary>
    public void Refresh()
    {
        if (!hasView || !Data.hasSeason)
            return;
        DrawHeader();
        RefreshReward();
        RefreshMission();
        UpdatePreviewRedPoint();
    }

    /// <summary>The season's title, its showcase hero and the current calendar month in the player's own time zone.</summary>
    void DrawHeader()
    {
        var v = view;
        int season = Data._season;
        v.textBpNumber.Value = string.Format(CultureInfo.InvariantCulture, L("battlepass_season"), season);
        int heroId = BattlePassData.SeasonCell(season, "heroId") as int? ?? 0;
        _showcase?.Show(heroId, null, v.negoFigure, kFigureScale);
        v.textBpTime.Value = MonthText(TimeMgr.instance.GetDateTime(), L("mailTimeFormat"));
    }

    /// <summary>The first and last day of the date's month in the pattern, joined by a dash.</summary>
    public static string MonthText(DateTime date, string pattern)
    {
        var first = new DateTime(date.Year, date.Month, 1, 0, 0, 0, date.Kind);
        var last = first.AddDays(DateTime.DaysInMonth(date.Year, date.Month) - 1);
        return first.ToString(pattern, CultureInfo.InvariantCulture)
            + "-"
            + last.ToString(pattern, CultureInfo.InvariantCulture);
    }

    void RefreshReward()
    {
        if (_showType != ShowType.Reward || !hasView || _rewardList is null)
            return;
        var v = view;
        var data = Data;
        v.textExpCount.Value = data._exp.ToString(CultureInfo.InvariantCulture);
        v.negoLockBg.SetActive(!data._vip);
        v.negoRedPoint.SetActive(data.HasRedPoint());
        var rows = new List<DynamicItemData>(data._rewards.Count);
        DynamicItemData? target = null;
        foreach (var id in data._rewards)
        {
            var row = new BPRewardItemData { _rewardId = id };
            rows.Add(row);
            if (target is null && (data._receivedMax == -1 || data._receivedMax == id))
                target = row;
        }
        _pinnedId = -1;
        _rewardList.RefreshData(rows, false);
        if (target is not null)
            _rewardList.LocateItemAtTarget(target, 0);
        RefreshItemPreview();
        RemoveTimer(ref _updateTimer);
    }

    /// <summary>Pins the next milestone beyond the part of the track in view, or hides the pin when none is left.</summary>
    public void RefreshItemPreview()
    {
        if (!hasView || Data._previewRewards.Count == 0)
            return;
        var pin = view.negoPreview;
        int id = GetCurShowRewardId();
        if (id == -1)
        {
            pin.Node.SetActive(false);
            _pinnedId = -1;
            return;
        }
        pin.Node.SetActive(true);
        if (id == _pinnedId && pin.DRect is not null)
            return;
        _pinnedId = id;
        pin.DRect = _pinnedSlot;
        _pinnedRow._rewardId = id;
        pin.Refresh(_pinnedRow);
    }

    /// <summary>The first milestone above every tier the track's cells hold now; -1 when none is.</summary>
    public int GetCurShowRewardId()
    {
        int shown = 0;
        if (_rewardList is not null)
            for (int i = 0; i < _rewardList.GetItemCount(); i++)
                if (_rewardList.GetItemData(i) is BPRewardItemData row)
                    shown = Math.Max(shown, row._rewardId);
        foreach (var id in Data._previewRewards)
            if (id > shown)
                return id;
        return -1;
    }

    void RefreshMission()
    {
        if (_showType != ShowType.Mission || !hasView || _missionList is null)
            return;
        var v = view;
        var data = Data;
        v.textExpLimit.Value =
            data._weekExp.ToString(CultureInfo.InvariantCulture)
            + "/"
            + BattlePassData.IntSetting("week_exp").ToString(CultureInfo.InvariantCulture);
        TimeMgr.instance.WriteHMS(v.textRefreshTime, data._endTime, true);
        var rows = new List<DynamicItemData>(data._missInfos.Count);
        foreach (var info in data._missInfos)
            rows.Add(new BPMissionItemData { _missInfo = info });
        _missionList.RefreshData(rows, false);
        RemoveTimer(ref _updateTimer);
        _updateTimer = AddTimer(1f, Update);
    }

    /// <summary>The weekly countdown, once a second while the mission tab shows; nothing asks again when it runs out.</summary>
    void Update()
    {
        if (_showType == ShowType.Mission && hasView)
            TimeMgr.instance.WriteHMS(view.textRefreshTime, Data._endTime, true);
    }

    void UpdatePreviewRedPoint()
    {
        if (hasView)
            view.negoPreviewPoint.SetActive(!Data._openPreview);
    }

    // ---- buttons ------------------------------------------------------------------------------------------------------

    public void OnClickBtnReward()
    {
        if (!hasView || view.negoReward.ActiveSelf)
            return;
        var v = view;
        _showType = ShowType.Reward;
        v.negoReward.SetActive(true);
        v.negoMission.SetActive(false);
        v.negoRewardChoose.SetActive(true);
        v.negoMissionChoose.SetActive(false);
        Data.ReqBattlepassInfo();
    }

    public void OnClickBtnMission()
    {
        if (!hasView || view.negoMission.ActiveSelf)
            return;
        var v = view;
        _showType = ShowType.Mission;
        v.negoReward.SetActive(false);
        v.negoMission.SetActive(true);
        v.negoRewardChoose.SetActive(false);
        v.negoMissionChoose.SetActive(true);
        Data.ReqBattlepassMiss();
    }

    void OnClickBtnFindExp() => OnClickBtnMission();

    void OnClickBtnReceive()
    {
        var data = Data;
        if (data.HasRedPoint())
            data.ReqReceiveAll();
        else
            UIUtil.NewPromptMsg(L("newmonth02"));
    }

    void OnClickBtnRewardPreview()
    {
        UIManager.instance.ShowPanel<PnlRewardPreviewLogic>(UIPanelID.BPPreview);
        var data = Data;
        data.ReqOpenPreview();
        data._openPreview = true;
        UpdatePreviewRedPoint();
    }

    void OnClickBtnBuyExp() => UIManager.instance.ShowPanel<PnlBuyExpLogic>(UIPanelID.BuyExp);

    /// <summary>The help, its title as the title and its body as the body.</summary>
    void OnClickBtnDesc() =>
        UIManager
            .instance.ShowPanel<PnlInstructionLogic>(UIPanelID.Instruction)
            ?.SetParam(new IntrustionArgs(L("battlepass_explain_title"), L("battlepass_explain_content")));

    void OnClickHeroPreview()
    {
        int season = Data._season;
        int heroId = BattlePassData.SeasonCell(season, "heroId") as int? ?? 0;
        int star = BattlePassData.SeasonCell(season, "heroStar") as int? ?? 0;
        UIManager
            .instance.ShowPanel<PnlHeroPreviewLogic>(UIPanelID.HeroPreview)
            ?.SetHeroCfgId(UIPanelID.BattlePass, heroId, star, null, "");
    }
}
