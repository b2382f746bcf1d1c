using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Hud;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Escort;

/// <summary>
/// The escort's entry: whether the event is open with its countdown, the convoy's marker on the map of milestones,
/// the five chosen heroes and the start of a run.
/// </summary>
public sealed class PnlEscortLogic : UIBase<PnlEscortView>
{
    public const string kTemplate = "Assets/Res/UI/Escort/PnlEscort";
    public const int kSlots = 5;
    public const int kMilestoneStep = 50;

    CoTask? _coTaskCountDown;
    readonly List<Node> _heroList = [];
    List<int> _heroId = [];
    bool _isOpen;
    escort.res_escort_info? _info;

    Action<string, Action<Engine.Graphics.Sprite?>> loadSprite => SpriteLoader;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    /// <summary>The chosen heroes, in the order the picker handed them over.</summary>
    public IReadOnlyList<int> heroIds => _heroId;

    public bool isOpen => _isOpen;

    public override void InitView()
    {
        base.InitView();
        view.textTitle.Value = L("escort");
        view.textTimeDec.Value = L("activityLaveTime");
    }

    public override void OnInit()
    {
        base.OnInit();
        _heroId = [];
        _heroList.Clear();
        for (int i = 1; i <= kSlots; i++)
            if (view.negoHeroList.Find("negoHero" + i.ToString(CultureInfo.InvariantCulture)) is { } slot)
                _heroList.Add(slot);
        if (_info is { } info)
            UpdateView(info);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnStart, OnClickBtnStart);
        SetOnClick(view.btnClose, OnClickBtnClose);
        SetOnClick(view.btnTips, OnClickBtnTips);
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        var ui = UIManager.instance;
        if (!show)
        {
            ui.TweenInMainPnl();
            return;
        }
        ui.TweenOutMainPnl();
        var red = AppContext.instance.dataMgr.GetData<RedData>();
        red.ReqRefreshTimeRed(RedData.kEscort);
        red.SetSwitchRed(RedData.kEscort, false);
        GFunc.FireEvent(EventDefines.RedEscort);
    }

    public override void Release()
    {
        ClearCountDown();
        _heroList.Clear();
        base.Release();
    }

    public void UpdateView(escort.res_escort_info info)
    {
        _info = info;
        if (!hasView)
            return;
        UpdateHero(_heroId);
        _isOpen = info.open;
        view.btnStart.Interactable = _isOpen;
        view.textTimeDec.Value = L(_isOpen ? "activityLaveTime" : "activityOpenTime");
        UpdateMap(info.round, kMilestoneStep);
        ClearCountDown();
        _coTaskCountDown = StartTask(CountDown(info.end_time));
    }

    /// <summary>The milestone a round has still to reach: rounds 0 to 49 point at 50, round 50 at 100.</summary>
    public static int Milestone(int round, int step) => round - (round % step) + step;

    void UpdateMap(int round, int step)
    {
        var name = "imagePoint" + Milestone(round, step).ToString(CultureInfo.InvariantCulture);
        if (view.negoPoint.Find(name) is { } point)
            view.negoPlayer.LocalPosition = point.LocalPosition;
    }

    IEnumerator<object?> CountDown(int endTime)
    {
        while (true)
        {
            int left = endTime - (int)TimeMgr.instance.GetServerTime();
            view.textTime.Write($"{new ClockText(Math.Max(0, left))}");
            yield return Wait.EndOfFrame;
            if (left < 1)
            {
                ClientServices.current.AskRPC(new escort.req_escort_info());
                yield break;
            }
        }
    }

    public void ClearCountDown()
    {
        _coTaskCountDown?.Stop();
        _coTaskCountDown = null;
    }

    public void SetSelcet(OrderedDictionary<int, int> chosen)
    {
        _heroId = [.. chosen.Keys];
        UpdateHero(_heroId);
    }

    void UpdateHero(List<int> ids)
    {
        if (!hasView)
            return;
        foreach (var slot in _heroList)
            SetOnClick(slot, OpenPicker);
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>();
        var ordered = ids.Select(heroes.GetBaseInfo)
            .OfType<hero.baseInfo>()
            .OrderByDescending(h => h.combat_power)
            .ToList();
        for (int i = 0; i < _heroList.Count; i++)
        {
            var head = _heroList[i].Find("imagehero");
            head?.SetActive(i < ordered.Count);
            if (i < ordered.Count)
                heroes.heroUIMgr.UpdateHeroHeadUI(loadSprite, head, ordered[i].id);
        }
    }

    void OpenPicker() =>
        UIManager.instance.ShowPanel<PnlSelectHeroLogic>(UIPanelID.SecletHero)?.SetSelectHeroId(_heroId);

    void OnClickBtnStart()
    {
        if (!_isOpen)
            return;
        if (_heroId.Count == 0)
        {
            UIUtil.NewPromptMsg(L("notHeroPleaseCall"));
            return;
        }
        var request = new escort.req_escort_begin();
        request.hids.AddRange(_heroId);
        AppContext.instance.dataMgr.GetData<EscortData>().beginPending = true;
        ClientServices.current.AskRPC(request);
        ClearCountDown();
        Close();
        UIManager.instance.ShowPanel<PnlEscortSceneLogic>(UIPanelID.EscortScene);
    }

    void OnClickBtnTips() =>
        UIManager
            .instance.ShowPanel<PnlInstructionLogic>(UIPanelID.Instruction)
            ?.SetParam(new IntrustionArgs(L("escort"), L("escortHelp")));

    void OnClickBtnClose()
    {
        ClearCountDown();
        Close();
    }
}
