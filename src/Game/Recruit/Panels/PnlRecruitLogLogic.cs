using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Recruit;

/// <summary>
/// The player's recent random recruits of one type, as the server tells them: each hero got, its name in its
/// quality's colour, and how long ago. Every show goes back to the advanced tab and asks again.
/// </summary>
public sealed class PnlRecruitLogLogic : UIBase<PnlRecruitLogView>
{
    public const string kTemplate = "Assets/Res/UI/Recruit/PnlRecruitLog";

    /// <summary>More days than this read as this many.</summary>
    public const int kMaxDays = 10;

    RecruitData? _recruitData;
    UITabsControl? _tabControl;
    readonly int[] _tabArr = [1, 2, 3];
    readonly List<Node> _tabList = [];
    int _lastSelectTab;
    DynamicList? _listRender;
    List<RecruitItemData> _rows = [];

    public int lastSelectTab => _lastSelectTab;

    public IReadOnlyList<RecruitItemData> rows => _rows;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        var v = view;
        _recruitData = AppContext.instance.dataMgr.GetData<RecruitData>();
        _listRender = v.List;
        _listRender.InitRendererList(OnUpdateListner, true);
        v.textNull.SetActive(false);
        _tabList.AddRange([v.togAdvance, v.togFriend, v.togPresitage]);
        _tabControl = UITabsControl.Get(v.negoTabs);
        for (int i = 0; i < _tabList.Count; i++)
        {
            int index = i;
            _tabControl.AddEntry(_tabList[i], v.negoLogItems, _ => ShowTabView(index));
        }
        _tabControl.Init();
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnClose, Close);
        AddEvtListener(EventDefines.RecruitLogs, _ => UpdateLogList());
    }

    public override void OnShow(bool show)
    {
        if (!show || _tabControl is null)
            return;
        if (_lastSelectTab == 0)
            AskLogList(1);
        else
            _tabControl.SwitchToTab(_tabList[0]);
    }

    void ShowTabView(int index)
    {
        _lastSelectTab = index;
        for (int j = 0; j < _tabList.Count; j++)
        {
            _tabList[j].Find("clickImg")?.SetActive(j == index);
            _tabList[j].Find("normalImg")?.SetActive(j != index);
        }
        AskLogList(_tabArr[index]);
    }

    static void AskLogList(int type) =>
        ClientServices.current.AskRPC(new recruit.req_random_log { recruit_type = (recruit.random_recruit_type)type });

    void UpdateLogList()
    {
        if (!hasView)
            return;
        _rows = _recruitData?.GetRandomLogs() ?? [];
        view.textNull.SetActive(_rows.Count == 0);
        _listRender?.RefreshData([.. _rows], false);
    }

    void OnUpdateListner(DynamicItem item)
    {
        if (item.GetData() is not RecruitItemData row)
            return;
        var cell = item.Node;
        var heroUi = AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;
        if (cell.Find("textLog")?.GetComponent<Text>() is { } log)
            log.Value = UIUtil.FormatText(
                Localization.instance.GetValue("getHeroLog"),
                heroUi.HeroNameSetColorByCfgId(row.configId, row.name)
            );
        if (cell.Find("textTime")?.GetComponent<Text>() is { } time)
            time.Value = GetTimeToString(row.getTime, TimeMgr.instance.GetLocalTime());
    }

    /// <summary>
    /// How long ago, on the device's clock: whole days (at most ten), else whole hours, else whole minutes, with the
    /// plural form past one. A clock behind the recruit's time reads as no time at all.
    /// </summary>
    public static string GetTimeToString(long ts, long now)
    {
        var d = TimeSpan.FromSeconds(Math.Max(0, now - ts));
        int n;
        string key;
        if ((int)d.TotalDays != 0)
        {
            n = Math.Min((int)d.TotalDays, kMaxDays);
            key = "friendDay";
        }
        else if ((int)d.TotalHours != 0)
        {
            n = (int)d.TotalHours;
            key = "friendHour";
        }
        else
        {
            n = (int)d.TotalMinutes;
            key = "friendMinute";
        }
        var text = Localization.instance;
        return n.ToString(CultureInfo.InvariantCulture)
            + " "
            + text.GetValue(key, (byte)(n > 1 ? 1 : 0))
            + " "
            + text.GetValue("friendBefore");
    }
}
