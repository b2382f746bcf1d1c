using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Guide;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Item;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Mission;

/// <summary>A mission row of the three mission lists.</summary>
public sealed class MissionItemData : DynamicItemData
{
    public mission.missInfo _content = new();
}

/// <summary>A chapter row of the stage diary; its id is the chapter as text.</summary>
public sealed class MapDiaryItemData : DynamicItemData
{
    public int chapter;
}

/// <summary>
/// The quest log: four tabs for the story missions with the chapter bar and box, the daily missions with the daily
/// bar and box, the event missions, and the diary of the chapters passed on the world map. Everything is read from
/// <see cref="MissionData"/> and redrawn on its events; a hand-in or new missions may start a story talk, which
/// closes the panel.
/// </summary>
public sealed class PnlMissionLogic : UIBase<PnlMissionView>
{
    public const string kTemplate = "Assets/Res/UI/Mission/PnlMission";
    public const string kChapterReward = "Assets/Config/Mission/chapter_reward.asset";
    public const string kMissionOther = "Assets/Config/Mission/mission_other.asset";
    public const string kUiEffect = "Assets/Config/Common/uiEffect.asset";
    public const string kDiaryInfo = "Assets/Config/BigMap/BigMapDiaryInfo.asset";
    public const int kBoxGlowEffect = 106;
    public const float kBarTime = 1f;

    readonly List<DynamicItemData> _dailyDatas = [];
    readonly List<DynamicItemData> _mainDatas = [];
    readonly List<DynamicItemData> _eventDatas = [];
    readonly List<DynamicItemData> _diaryDatas = [];
    readonly List<round.pass_info> _diaryPassInfo = [];
    MissionType _curMissionType = MissionType.Main;
    int _curIndex = -1;

    // One flag a box: an empty daily page must not open the daily box on the chapter's word.
    bool _canOpenMainBox;
    bool _canOpenDailyBox;
    int _getTalkId;
    int _deliverTalkId;

    // A tab's label in the colour its template gives it, dark on the wooden tab; the chosen one in rust.
    Color _normalColor = new(0.683f, 0.668f, 0.695f, 1f);
    readonly Color _selectColor = new(0.527f, 0.273f, 0.117f, 1f);
    Effect? _rewardEffect;
    Tween? _sizeTweener;
    Tween? _deliverTweener;
    uint _mainMissId;
    uint _dailyMissId;
    string? _jumpDiaryId;

    // The four recycling lists of the template.
    DynamicList _mainList => view.nego_mainList;
    DynamicList _dailyList => view.nego_dailyList;
    DynamicList _eventList => view.nego_eventList;
    DynamicList _diaryList => view.nego_diaryList;

    static MissionData Data => AppContext.instance.dataMgr.GetData<MissionData>();

    static ConfigDataManager Tables => AppContext.instance.configMgr;

    public MissionType curMissionType => _curMissionType;

    public int curIndex => _curIndex;

    public bool canOpenMainBox => _canOpenMainBox;

    public bool canOpenDailyBox => _canOpenDailyBox;

    /// <summary>The box glow while one stands; none before it is first needed or once it has freed itself.</summary>
    public Effect? rewardEffect => _rewardEffect is { isReleased: false } effect ? effect : null;

    public IReadOnlyList<DynamicItemData> mainDatas => _mainDatas;

    public IReadOnlyList<DynamicItemData> diaryDatas => _diaryDatas;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        AddClick(v.BtnClose, Close);
        AddClick(v.Btn_MainBox, OnClickBtnMainBox);
        AddClick(v.Btn_DailyBox, OnClickBtnDailyBox);
        AddClick(v.detailMainReward, OnClickBtnMainReward);
        AddClick(v.detailReceive, OnClickBtnReceive);
        v.TogC_Main.OnValueChanged.AddListener(OnMainTogChanged);
        v.TogC_Daily.OnValueChanged.AddListener(OnDailyTogChanged);
        v.TogC_Event.OnValueChanged.AddListener(OnEventTogChanged);
        v.TogC_Diary.OnValueChanged.AddListener(OnDiaryTogChanged);
        AddEvtListener(
            EventDefines.UpdateMissions,
            a => WhenShown(() => Refresh((MissionEventArgs<MissionType>)a!, true))
        );
        AddEvtListener(
            EventDefines.UpdateDeliverMission,
            a => WhenShown(() => RefereshDeliver((MissionEventArgs<int>)a!))
        );
        AddEvtListener(EventDefines.DrawChapterReward, _ => WhenShown(OnRecvMainReward));
        AddEvtListener(EventDefines.DrawDailyReward, _ => WhenShown(OnRecvDailyReward));
        AddEvtListener(
            EventDefines.NotifyChangedMission,
            _ => WhenShown(() => Refresh(new MissionEventArgs<MissionType>(_curMissionType), true))
        );
        AddEvtListener(
            EventDefines.NotifyDeletedMission,
            _ => WhenShown(() => Refresh(new MissionEventArgs<MissionType>(_curMissionType), false))
        );
        AddEvtListener(
            EventDefines.NotifyNewMission,
            _ =>
                WhenShown(() =>
                {
                    Refresh(new MissionEventArgs<MissionType>(_curMissionType), false);
                    NoticeNewMissions();
                })
        );
        AddEvtListener(EventDefines.MissionCountRefresh, _ => WhenShown(RefreshCountPoint));
    }

    void WhenShown(Action action)
    {
        if (hasView && mod!.ActiveInHierarchy)
            action();
    }

    public override void ReleaseEvent()
    {
        if (hasView)
        {
            var v = view;
            v.TogC_Main.OnValueChanged.RemoveListener(OnMainTogChanged);
            v.TogC_Daily.OnValueChanged.RemoveListener(OnDailyTogChanged);
            v.TogC_Event.OnValueChanged.RemoveListener(OnEventTogChanged);
            v.TogC_Diary.OnValueChanged.RemoveListener(OnDiaryTogChanged);
        }
        base.ReleaseEvent();
    }

    public override void OnInit()
    {
        _normalColor = view.textDailyabel.Color;
        Data.ReqList(MissionType.Daily);
        var red = AppContext.instance.redPointMgr;
        _mainMissId = red.CreateRedPoint(view.mainRedPosition, Hud.RedModule.MainMiss);
        _dailyMissId = red.CreateRedPoint(view.dailyRedPosition, Hud.RedModule.DailyMiss);
    }

    /// <summary>
    /// A list measures its view to know how many cells to make, so each starts when its page first stands shown;
    /// rows given before its cells arrive are bound when they come.
    /// </summary>
    void StartList(DynamicList list, Action<int> onSelected)
    {
        if (!_startedLists.Add(list))
            return;
        list.InitRendererList(null, true);
        list._OnItemSelected = onSelected;
    }

    readonly HashSet<DynamicList> _startedLists = [];

    public override void OnShow(bool show)
    {
        if (!show)
        {
            UIManager.instance.TweenInMainPnl();
            Data.ReqSetOld(_curMissionType);
            return;
        }
        _curMissionType = MissionType.Main;
        _curIndex = -1;
        var v = view;
        // Tabs set from here run their handlers as a player's change does; the one already on runs none.
        v.TogC_Daily.IsOn = false;
        v.TogC_Event.IsOn = false;
        v.TogC_Diary.IsOn = false;
        v.TogC_Main.IsOn = true;
        v.textMainLabel.Color = _selectColor;
        v.textDailyabel.Color = _normalColor;
        v.textEventLabel.Color = _normalColor;
        v.textDiaryLabel.Color = _normalColor;
        ShowPage(v.Nego_Main);
        Data.ReqList(MissionType.Main);
        var red = AppContext.instance.redPointMgr;
        red.SetRedPointShow(_mainMissId, Data.unreceivedMain);
        red.SetRedPointShow(_dailyMissId, Data.unreceivedDaily);
        v.TogC_Diary.Node.SetActive(AppContext.instance.dataMgr.GetData<BigMapData>().GetPassedChapters().Count > 0);
        RefreshCountPoint();
        UIManager.instance.TweenOutMainPnl();
    }

    public override void Release()
    {
        _sizeTweener?.Kill();
        _deliverTweener?.Kill();
        var red = AppContext.instance.redPointMgr;
        red.DestroyRedPoint(_mainMissId);
        red.DestroyRedPoint(_dailyMissId);
        _mainMissId = _dailyMissId = 0;
        if (_rewardEffect is { isReleased: false } effect)
            effect.Release();
        _rewardEffect = null;
        base.Release();
    }

    // ---- tabs ------------------------------------------------------------------------------------------------------

    void ShowPage(Node page)
    {
        var v = view;
        foreach (var p in (Node[])[v.Nego_Main, v.Nego_Daily, v.Nego_Event, v.Nego_Diary])
            p.SetActive(p == page);
        v.negoDiaryDetail.SetActive(page == v.Nego_Diary);
        if (page == v.Nego_Main)
            StartList(_mainList, _ => { });
        else if (page == v.Nego_Daily)
            StartList(_dailyList, _ => { });
        else if (page == v.Nego_Event)
            StartList(_eventList, _ => { });
        else
            StartList(_diaryList, RefereshDiaryDesc);
    }

    void OnMissionTog(MissionType type, Node page, Text label, bool on)
    {
        if (!on)
        {
            label.Color = _normalColor;
            Data.ReqSetOld(type);
            return;
        }
        _curMissionType = type;
        ShowPage(page);
        Data.ReqList(type);
        _curIndex = -1;
        label.Color = _selectColor;
    }

    public void OnMainTogChanged(bool on) => OnMissionTog(MissionType.Main, view.Nego_Main, view.textMainLabel, on);

    public void OnDailyTogChanged(bool on) => OnMissionTog(MissionType.Daily, view.Nego_Daily, view.textDailyabel, on);

    public void OnEventTogChanged(bool on) => OnMissionTog(MissionType.Event, view.Nego_Event, view.textEventLabel, on);

    public void OnDiaryTogChanged(bool on)
    {
        if (!on)
        {
            view.textDiaryLabel.Color = _normalColor;
            return;
        }
        ShowPage(view.Nego_Diary);
        view.textDiaryLabel.Color = _selectColor;
        ClientServices.current.AskRPC(new round.req_pass_log());
    }

    /// <summary>Switches to the diary tab.</summary>
    public void SelectDiaryToggle()
    {
        if (hasView)
            view.TogC_Diary.IsOn = true;
    }

    /// <summary>The chapter the diary selects when its list next arrives.</summary>
    public void SetJumpDairyId(string id) => _jumpDiaryId = id;

    // ---- pages -----------------------------------------------------------------------------------------------------

    /// <summary>Redraws the page of the list that changed, when it is the page shown.</summary>
    public void Refresh(MissionEventArgs<MissionType> args, bool isRefreshSelected)
    {
        if (args.param != _curMissionType || !hasView)
            return;
        _curIndex = 0;
        var v = view;
        var data = Data;
        switch (_curMissionType)
        {
            case MissionType.Event:
                Rows(_eventDatas, data.eventMissions);
                _eventList.RefreshData(_eventDatas, isRefreshSelected);
                break;
            case MissionType.Main:
                Rows(_mainDatas, GetMainData());
                _mainList.RefreshData(_mainDatas, isRefreshSelected);
                var chapter = data.mainMission;
                _canOpenMainBox = BoxRule(chapter, v.Btn_MainBox.Node, v.Btn_MainBoxDeliverd);
                ChapterBar(chapter, args.isFirst);
                v.TextC_MainPercent.Value = Percent(chapter);
                v.TextC_MainTitle.Value = UIUtil.FormatText(
                    L("mission_chapter"),
                    (chapter?.chapter ?? data.GetNowMissionChapter()).ToString(CultureInfo.InvariantCulture)
                );
                break;
            case MissionType.Daily:
                // An empty daily list keeps what the page showed.
                if (data.dailyMissions.Count == 0)
                    return;
                Rows(_dailyDatas, data.dailyMissions);
                _dailyList.RefreshData(_dailyDatas, isRefreshSelected);
                var day = data.dailyMission;
                _canOpenDailyBox = BoxRule(day, v.Btn_DailyBox.Node, v.Btn_DailyBoxDeliverd);
                GrowBar(v.ImgC_DailyBar, v.ImgDailyBarBg, day, tweener: null);
                v.TextC_DailyPercent.Value = Percent(day);
                break;
        }
        RefreshCountPoint();
    }

    static void Rows(List<DynamicItemData> rows, IEnumerable<mission.missInfo> missions)
    {
        rows.Clear();
        foreach (var m in missions)
            rows.Add(new MissionItemData { _content = m, id = m.miss_id.ToString(CultureInfo.InvariantCulture) });
    }

    static string Percent(mission.res_list? record) =>
        string.Create(CultureInfo.InvariantCulture, $"{record?.progress ?? 0}/{record?.total ?? 0}");

    /// <summary>
    /// The main missions shown: those whose every prerequisite is handed in or not in the list, in the list's order.
    /// </summary>
    public static List<mission.missInfo> GetMainData()
    {
        var shown = new List<mission.missInfo>();
        foreach (var m in Data.mainMissions)
            if (Data.IsMainOpen(m.miss_id))
                shown.Add(m);
        return shown;
    }

    /// <summary>
    /// Closed, taken or glowing: a box is taken once its reward is, glows while it can be opened. Without its list
    /// record the box stands closed and cannot open. Answers whether it can be opened.
    /// </summary>
    bool BoxRule(mission.res_list? record, Node closed, Node taken)
    {
        if (_rewardEffect is { isReleased: false } glow)
            glow.rootObject.SetActive(false);
        if (record is null || record.total <= 0 || record.progress < record.total)
        {
            closed.SetActive(true);
            taken.SetActive(false);
            return false;
        }
        if (record.rw_status)
        {
            closed.SetActive(false);
            taken.SetActive(true);
            return false;
        }
        closed.SetActive(true);
        taken.SetActive(false);
        ShowGlow(closed);
        return true;
    }

    /// <summary>The glow plays once and frees itself; a freed one is made again rather than shown dead.</summary>
    void ShowGlow(Node box)
    {
        if (_rewardEffect is not { isReleased: false } effect)
        {
            var path = Tables.LoadConfig(kUiEffect)?.Item(kBoxGlowEffect, "path") as string ?? "";
            _rewardEffect = UIUtil.CreateUIEffect(box, path, 1);
            return;
        }
        effect.rootObject.SetActive(true);
        effect.SetParent(box, worldPositionStays: true);
    }

    void HideGlow()
    {
        if (_rewardEffect is { isReleased: false } effect)
            effect.rootObject.SetActive(false);
    }

    /// <summary>The fill's share of the bar: progress over total, nothing without a record or a total.</summary>
    static float Target(RectTransform bg, mission.res_list? record) =>
        record is { total: > 0 } r ? Math.Clamp((float)r.progress / r.total, 0f, 1f) * (bg.Size.X - 8) : 0f;

    void ChapterBar(mission.res_list? record, bool isFirst)
    {
        var v = view;
        _sizeTweener?.Kill();
        if (!isFirst && record is { progress: not 0 })
        {
            _sizeTweener = TweenWidth(v.Img_MainBar, Target(v.ImgMainBarBg, record)).SetEase(Ease.OutSine);
            return;
        }
        _sizeTweener = GrowBar(v.Img_MainBar, v.ImgMainBarBg, record, null);
    }

    /// <summary>Grows towards a wider target over a second; a narrower one is set at once.</summary>
    static Tween? GrowBar(RectTransform fill, RectTransform bg, mission.res_list? record, Tween? tweener)
    {
        float target = Target(bg, record);
        if (target > fill.SizeDelta.X)
            return TweenWidth(fill, target);
        fill.SizeDelta = fill.SizeDelta with { X = target };
        return tweener;
    }

    static Tweener<float> TweenWidth(RectTransform fill, float width) =>
        Tweens.To(() => fill.SizeDelta.X, x => fill.SizeDelta = fill.SizeDelta with { X = x }, width, kBarTime, fill);

    public void OnRecvMainReward()
    {
        HideGlow();
        _canOpenMainBox = false;
    }

    public void OnRecvDailyReward()
    {
        HideGlow();
        view.Btn_DailyBoxDeliverd.SetActive(true);
        view.Btn_DailyBox.Node.SetActive(false);
        _canOpenDailyBox = false;
    }

    // ---- boxes -----------------------------------------------------------------------------------------------------

    public void OnClickBtnMainBox()
    {
        if (_canOpenMainBox && Data.mainMission is { } chapter)
        {
            Data.ReqDrawMain(chapter.chapter);
            return;
        }
        var reward = Tables.LoadConfig(kChapterReward)?.Item(Data.GetNowMissionChapter(), "reward") as string;
        ShowBoxPreview(reward ?? "", view.Btn_MainBox.Node);
    }

    public void OnClickBtnDailyBox()
    {
        if (_canOpenDailyBox)
        {
            Data.ReqDrawDay();
            return;
        }
        var reward = Tables.LoadConfig(kMissionOther)?.Item(1, "day_reward") as string;
        ShowBoxPreview(reward ?? "", view.Btn_DailyBox.Node)?.SetMissionNewHandScoreShow();
    }

    static PnlBoxPreviewLogic? ShowBoxPreview(string rewardId, Node anchor)
    {
        var preview = UIManager.instance.ShowPanel<PnlBoxPreviewLogic>(UIPanelID.BoxPreview);
        preview?.SetRewardId(rewardId, anchor, Vector3.Zero, ElongationDirection.Left);
        return preview;
    }

    // ---- the detail buttons ------------------------------------------------------------------------------------------

    mission.missInfo? CurRow()
    {
        if (_curIndex < 0)
            return null;
        var rows = _curMissionType switch
        {
            MissionType.Daily => _dailyDatas,
            MissionType.Event => _eventDatas,
            _ => _mainDatas,
        };
        return _curIndex < rows.Count ? (rows[_curIndex] as MissionItemData)?._content : null;
    }

    public void OnClickBtnMainReward()
    {
        if (CurRow() is { } m && m.progress < m.total && MissionItem.Jump(m))
            UIManager.instance.ClosePanel(UIPanelID.Mission);
    }

    public void OnClickBtnReceive()
    {
        if (CurRow() is { } m)
            Data.ReqDeliver(m.miss_id);
    }

    // ---- hand-ins and talks ------------------------------------------------------------------------------------------

    /// <summary>After a hand-in: the mission's own talk (main and event), and the page's bar moves on.</summary>
    public void RefereshDeliver(MissionEventArgs<int> args)
    {
        var v = view;
        var data = Data;
        // The mission's own kind names its table, whichever tab shows.
        var type =
            data.mainMissions.Any(m => m.miss_id == args.param) ? MissionType.Main
            : data.eventMissions.Any(m => m.miss_id == args.param) ? MissionType.Event
            : data.dailyMissions.Any(m => m.miss_id == args.param) ? MissionType.Daily
            : _curMissionType;
        switch (_curMissionType)
        {
            case MissionType.Main:
                var chapter = data.mainMission;
                _deliverTweener?.Kill();
                float target = Target(v.ImgMainBarBg, chapter);
                if (chapter is { progress: not 0 })
                    _deliverTweener = TweenWidth(v.Img_MainBar, target).SetEase(Ease.OutSine);
                else
                    v.Img_MainBar.SizeDelta = v.Img_MainBar.SizeDelta with { X = target };
                v.TextC_MainPercent.Value = Percent(chapter);
                break;
            case MissionType.Daily:
                TweenWidth(v.ImgC_DailyBar, Target(v.ImgDailyBarBg, data.dailyMission)).SetEase(Ease.OutSine);
                v.TextC_DailyPercent.Value = Percent(data.dailyMission);
                break;
        }
        if (type is MissionType.Main or MissionType.Event)
            _deliverTalkId = MissionData.Cell((int)type, args.param, "deliver_talk") as int? ?? 0;
        if (_deliverTalkId != 0)
            PlayTalk(_deliverTalkId);
    }

    /// <summary>The first talk of the main or event missions last added, once for that push.</summary>
    public void NoticeNewMissions()
    {
        _getTalkId = 0;
        if (Data.TakeAddedMissions() is not { } added)
            return;
        foreach (var m in added)
        {
            if (_getTalkId != 0)
                break;
            if (m.miss_type is (int)MissionType.Main or (int)MissionType.Event)
                _getTalkId = MissionData.Cell(m.miss_type, m.miss_id, "get_talk") as int? ?? 0;
        }
        if (_getTalkId != 0)
            PlayTalk(_getTalkId);
    }

    void PlayTalk(int talkId)
    {
        _getTalkId = 0;
        _deliverTalkId = 0;
        _ = new CoTask(TalkAfterReward(talkId, Data), null, "", CotaskType.None);
        Close();
    }

    /// <summary>
    /// The talk, once a grant shown with it (the chapter's reward, pushed before the next chapter's missions) has
    /// been seen and closed: the player sees the reward, then the talk. With no grant on screen it opens at once.
    /// </summary>
    static IEnumerator<object?> TalkAfterReward(int talkId, MissionData data)
    {
        while (UIManager.instance.IsOpening(UIPanelID.RewardResult))
            yield return null;
        // A session given up meanwhile drops its data: its talk is not played into the next one.
        if (!ReferenceEquals(AppContext.instance.dataMgr.GetData<MissionData>(), data))
            yield break;
        UIManager.instance.ShowPanel<PnlTalkLogic>(UIPanelID.Talk)?.SetTalksId(talkId, null);
    }

    // ---- badges ----------------------------------------------------------------------------------------------------

    /// <summary>The count of running missions on the daily and main tabs, where no red dot shows.</summary>
    public void RefreshCountPoint()
    {
        if (!hasView)
            return;
        var v = view;
        var red = AppContext.instance.redPointMgr;
        int daily = Data.dailyMissions.Count(m => m.status == (int)MissionStatus.UnFinished);
        int main = GetMainData().Count(m => m.status == (int)MissionStatus.UnFinished);
        Badge(v.dailyCountBg, v.dailyCountText, daily, red.GetRedPointStatus(_dailyMissId));
        Badge(v.mainCountBg, v.mainCountText, main, red.GetRedPointStatus(_mainMissId));
    }

    static void Badge(Node bg, Text text, int n, bool redShown)
    {
        text.Value = n.ToString(CultureInfo.InvariantCulture);
        bg.SetActive(n > 0 && !redShown);
    }

    // ---- the diary ---------------------------------------------------------------------------------------------------

    /// <summary>The passed chapters, highest first; a chapter asked for beforehand is selected.</summary>
    public void UpdateDiaryPnl(round.res_pass_log args)
    {
        if (!hasView)
            return;
        _curIndex = 0;
        _diaryPassInfo.Clear();
        _diaryPassInfo.AddRange(args.pass_list.OrderBy(p => ChapterNumber(p.chapter_id)));
        _diaryDatas.Clear();
        for (int i = _diaryPassInfo.Count - 1; i >= 0; i--)
        {
            var pass = _diaryPassInfo[i];
            _diaryDatas.Add(new MapDiaryItemData { chapter = ChapterNumber(pass.chapter_id), id = pass.chapter_id });
        }
        var list = _diaryList;
        list.RefreshData(_diaryDatas, true);
        if (_jumpDiaryId is { } jump && list.IsActiveAndEnabled)
        {
            list.JumpChoose(jump);
            _jumpDiaryId = null;
        }
    }

    static int ChapterNumber(string id) =>
        int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>The page of the chosen chapter: its picture, its text and the day it was passed.</summary>
    public void RefereshDiaryDesc(int index)
    {
        if (!hasView || index < 0 || index >= _diaryDatas.Count)
            return;
        var row = (MapDiaryItemData)_diaryDatas[index];
        var pass = _diaryPassInfo.Find(p => p.chapter_id == row.id);
        var info = Tables.LoadConfig(kDiaryInfo)?.Item(row.chapter.ToString(CultureInfo.InvariantCulture));
        var v = view;
        SpriteRequest.Load(LoadAssetAsync<Sprite>, v.imgHeroHead, info?.GetValueOrDefault("icon") as string, false);
        v.textDiaryConent.Value = L(info?.GetValueOrDefault("passDescKey") as string ?? "");
        var date = DateTime.UnixEpoch.AddSeconds(pass?.pass_time ?? 0);
        v.textDiaryDate.Value = string.Format(CultureInfo.InvariantCulture, "{0:00}-{1:00}", date.Month, date.Day);
        for (int i = 0; i < _diaryList.GetItemCount(); i++)
            if (_diaryList.GetItem(i) is MapDiaryItem cell)
                cell.SetSelected(cell.GetData() == row);
    }
}
