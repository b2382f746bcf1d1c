using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.SignIn;

/// <summary>One page of the new-player panel's list: 0 the seven-day sign-in, 1 the new month, 2 the hero rush.</summary>
public sealed class NewPlayerActItem(int id) : DynamicItemData
{
    public int _id = id;
}

/// <summary>
/// The new-player panel: the season programs that run, listed on the left while their conditions hold, and the one
/// chosen drawn on the right. A tap on a page's tab draws it; events redraw the tabs' dots and leave the page alone.
/// This part holds the frame, the list and the seven-day page; the other two pages are in their own files.
/// </summary>
public sealed partial class PnlNewplayerActLogic : UIBase<PnlNewplayerActView>
{
    public const string kTemplate = "Assets/Res/UI/Newplayer/PnlNewplayerAct";
    public const int kSignIn7Day = 0;
    public const int kMonthEvent = 1;
    public const int kHeroCollect = 2;

    public enum DayStatus
    {
        HadCollect = 0,
        NoCollect = 1,
        Undone = 2,
    }

    Node? _figureObject;
    int _figureRequest;
    List<Node> _pnlItem = [];
    DynamicList? _negoLeftDynamic;
    readonly List<DynamicItemData> _listData = [];
    int _select;
    bool _updataPnlView = true;
    Node[] _arrDayGo = [];
    CoTask? _countDownCo;
    bool _listsStarted;

    static DataManager Data => AppContext.instance.dataMgr;

    Action<string, Action<Sprite?>> LoadSprite => SpriteLoader;

    /// <summary>The ids of the pages listed, in order.</summary>
    internal IEnumerable<int> listedPages => _listData.OfType<NewPlayerActItem>().Select(e => e._id);

    // The subscriptions of the three pages, released with the panel.

    internal int select => _select;

    internal Node? figureObject => _figureObject;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, OnClickBtnClose);
        AddClick(view.btnCollect, OnClickBtnCollect);
        AddClick(view.btnExplain, OnClickBtnExplain);
        AddClick(view.btnHeroCollectTips, OnClickBtnHeroCollectTips);
        var dates = view.negoDate;
        for (int t = 0; t < dates.ChildCount; t++)
        {
            int day = t + 1;
            SetOnClick(dates.GetChild(t), () => OnClickDay(day));
        }
        AddEvtListener(
            EventDefines.SignIn7DayChange,
            _ =>
            {
                if (!isShow)
                    return;
                UpdateSignInPnl();
                UpdataActItemInfo(false);
            }
        );
        AddEvtListener(EventDefines.HeroCollect, _ => RefreshHeroCollect());
        AddEvtListener(EventDefines.HeroCollectReward, _ => RefreshHeroCollect());
        AddShownListener(EventDefines.MonthRefresh, Refresh);
        AddShownListener(EventDefines.MonthBoxDraw, () => RefreshTop(true));
        AddEvtListener(
            EventDefines.MonthRewardDraw,
            args =>
            {
                if (!isShow)
                    return;
                RefreshRightItem((args as NewMonthRewardArgs)?._data);
                RefreshTop(false);
            }
        );
        AddShownListener(
            EventDefines.RedNewMonthChange,
            () =>
            {
                ShowTopPageRed();
                UpdataActItemInfo(false);
            }
        );
    }

    public override void OnInit()
    {
        var v = view;
        _arrDayGo = [v.negoDay1, v.negoDay2, v.negoDay3, v.negoDay4, v.negoDay5, v.negoDay6, v.negoDay7];
        _dynamicList = v.negoDynamicList;
        _negoLeftDynamic = v.negoLeftParent;
        _pnlItem = [v.negoSignIn7Day, v.negoMonthlyEvent, v.negoHeroCollect];
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (!show)
        {
            _select = 0;
            ClearCountDownCo();
            ClearTimer();
            ClearUpdateTimer();
            UIManager.instance.TweenInMainPnl();
            return;
        }
        // The lists measure their views to know how many cells to make, so they start once the panel stands on its
        // layer; rows given before their cells arrive are drawn when they do.
        if (!_listsStarted)
        {
            _listsStarted = true;
            _dynamicList?.InitRendererList(null, true);
            _negoLeftDynamic?.InitRendererList(UpdataLeftItem, true);
        }
        // The main screen slides away first: a panel with nothing to list closes at once and brings it back.
        UIManager.instance.TweenOutMainPnl();
        UpdataActItemInfo(true);
    }

    public override void Release()
    {
        ClearCountDownCo();
        ClearTimer();
        ClearUpdateTimer();
        _figureRequest++;
        if (_figureObject.IsAlive())
            AppContext.instance.resLoader.DespawnObject(_figureObject);
        _figureObject = null;
        base.Release();
    }

    public void OnClickBtnClose() => Close();

    // ---- the page list ---------------------------------------------------------------------------------------------

    /// <summary>Lists the programs that run; with <paramref name="updataPnlView"/> the selected page is drawn again.</summary>
    public void UpdataActItemInfo(bool updataPnlView)
    {
        _updataPnlView = updataPnlView;
        _listData.Clear();
        var switches = Data.GetData<FeatureSwitchData>();
        int now = TimeMgr.instance.GetServerTime();
        if (Data.GetData<SignIn7DayData>().IsShowEntrance() && switches.BtnShowCondition("btnSignIn7", false))
            Add(kSignIn7Day);
        if (switches.BtnShowCondition("btnMonthEvent", false) && Data.GetData<NewMonthData>()._endTime >= now)
            Add(kMonthEvent);
        if (now < Data.GetData<HeroCollectData>()._closeTime && switches.BtnShowCondition("btnHeroCollect", false))
            Add(kHeroCollect);
        // A shorter list keeps the selection on a page that is still there.
        if (_select >= _listData.Count)
            _select = Math.Max(0, _listData.Count - 1);
        _negoLeftDynamic?.RefreshData(_listData, false);
        if (_listData.Count == 0)
            Close();

        void Add(int id) => _listData.Add(new NewPlayerActItem(id) { index = _listData.Count });
    }

    /// <summary>A tab: its label, dot and highlight; the selected one draws its page when asked to.</summary>
    void UpdataLeftItem(DynamicItem cell)
    {
        int i = cell.GetData()?.index ?? -1;
        if (i < 0 || i >= _listData.Count || _listData[i] is not NewPlayerActItem entry)
            return;
        var node = cell.Node;
        node.Name = "page" + entry._id.ToString(CultureInfo.InvariantCulture);
        var (label, red) = entry._id switch
        {
            kSignIn7Day => ("signIn7Day", Data.GetData<SignIn7DayData>().IsShowRed()),
            kMonthEvent => ("cowboy_explain_title", Data.GetData<NewMonthData>().IsRed()),
            _ => ("heroRush", Data.GetData<HeroCollectData>().HasRedPoint()),
        };
        node.Find("imageRedPoint")?.SetActive(red);
        node.Find<Text>("textLabel")?.Value = L(label);
        node.Find<Text>("imgSelected/txtLabelSel")?.Value = L(label);
        node.Find("imgSelected")?.SetActive(i == _select);
        if (i == _select && _updataPnlView)
        {
            HideAllPnl();
            switch (entry._id)
            {
                case kSignIn7Day:
                    UpdateSignInPnl();
                    view.negoSignIn7Day.SetActive(true);
                    break;
                case kMonthEvent:
                    UpdateMonthlyEvent();
                    view.negoMonthlyEvent.SetActive(true);
                    break;
                default:
                    UpdataHeroCollect();
                    view.negoHeroCollect.SetActive(true);
                    break;
            }
        }
        if (node.GetComponent<Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => OnClickPage(i));
        }
    }

    void OnClickPage(int i)
    {
        _updataPnlView = true;
        if (i == _select)
            return;
        int old = _select;
        _select = i;
        if (old < _listData.Count)
            _negoLeftDynamic?.RefreshItem(new DynamicItemData { index = old });
        _negoLeftDynamic?.RefreshItem(new DynamicItemData { index = i });
    }

    void HideAllPnl()
    {
        foreach (var page in _pnlItem)
            page.SetActive(false);
    }

    /// <summary>The page shown now, by its id; -1 when none is.</summary>
    int SelectedPage => _select < _listData.Count && _listData[_select] is NewPlayerActItem e ? e._id : -1;

    // ---- the figure ------------------------------------------------------------------------------------------------

    /// <summary>Shows the figure of the path hung from its holder by its height, or hides the holder for none.</summary>
    void UpdataFigure(string path)
    {
        if (path.Length == 0)
        {
            view.negoFigure.SetActive(false);
            return;
        }
        view.negoFigure.SetActive(true);
        int request = ++_figureRequest;
        SpawnObjectAsync(
            path,
            instance =>
            {
                // A figure asked for before a later one, or one that arrives after the panel went, goes back.
                if (request != _figureRequest || !hasView)
                {
                    AppContext.instance.resLoader.DespawnObject(instance);
                    return;
                }
                if (_figureObject.IsAlive())
                    AppContext.instance.resLoader.DespawnObject(_figureObject);
                _figureObject = instance;
                instance.SetParent(view.negoFigure, worldPositionStays: false);
                var rect = instance.Rect();
                rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -instance.SkeletonHeight());
            }
        );
    }

    // ---- the seven-day page ----------------------------------------------------------------------------------------

    /// <summary>The seven days with their rewards and marks, the claim or the time to the next day, and the hero.</summary>
    public void UpdateSignInPnl()
    {
        var data = Data.GetData<SignIn7DayData>();
        int h = data.hadGetCnt,
            c = data.canGetCnt;
        var config = AppContext.instance.configMgr;
        var days = config.LoadConfig(SignIn7DayData.kDayTable);
        var rewards = config.LoadConfig(PnlSignInLogic.kRewardTable);
        var items = Data.GetData<ItemData>().itemUIMgr;
        for (int d = 1; d <= SignIn7DayData.kDayCnt && d <= _arrDayGo.Length; d++)
        {
            var cell = _arrDayGo[d - 1];
            int k = d - 1;
            cell.Find<Text>("txtDayTitle")?.Value = UIUtil.FormatText(L("indexOfDays"), d);
            var reward = days?.Item(d, "reward") as string ?? "";
            if (rewards?.Item(reward, "preview") is OrderedDictionary<string, string> { Count: > 0 } preview)
            {
                var (id, count) = preview.GetAt(0);
                var slot = cell.Find("goItem");
                items.UpdateItemUI(LoadSprite, slot, id, ParseCount(count), true, false, UIPanelID.None);
                if (d == SignIn7DayData.kDayCnt)
                    slot?.Find<Text>("txtNum")?.Value = "×" + count;
                cell.Find<Text>("txtName")?.Value = items.GetItemNameWithColor(id);
            }
            cell.Find("goEffect")?.SetActive(h <= k && k < c);
            cell.Find("imageHadGet")?.SetActive(k < h);
        }
        view.btnCollect.Node.SetActive(h < c);
        view.textTips.Value = UIUtil.FormatText(L("numerOfLoginDays"), c);
        view.negoNoCollect.SetActive(h >= c && c < SignIn7DayData.kDayCnt);
        ClearCountDownCo();
        if (c <= SignIn7DayData.kDayCnt - 1)
            _countDownCo = StartTask(CountDownCo());
        // The hero stands by the seven-day page alone: a change while another page shows leaves it hidden.
        if (SelectedPage != kSignIn7Day)
            return;
        var other = config.LoadConfig(SignIn7DayData.kOtherTable);
        var figure = other?.Item(1, "figure") as string ?? "";
        var pos = other?.Item(1, "figurePos") as int[] ?? [];
        var scale = other?.Item(1, "FigureRot") as int[] ?? [];
        var holder = view.negoFigure;
        if (pos.Length >= 2)
            holder.Rect().AnchoredPosition = new Vector2(pos[0], pos[1]);
        if (scale.Length >= 3)
            holder.LocalScale = new Vector3(scale[0], scale[1], scale[2]);
        UpdataFigure(
            figure.Length == 0 ? "" : string.Format(CultureInfo.InvariantCulture, AppConst.KFigurePath, figure)
        );
    }

    static int ParseCount(string count) =>
        int.TryParse(count, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>The time to the next server day, once a second; the day change itself redraws the page.</summary>
    IEnumerator<object?> CountDownCo()
    {
        var end = TimeMgr.instance.GetServerDateTime().Date.AddDays(1);
        while (true)
        {
            var span = end - TimeMgr.instance.GetServerDateTime();
            bool left = span.TotalSeconds > 0;
            if (left)
                view.textNoCollect.Value = string.Format(
                    CultureInfo.InvariantCulture,
                    "{0}:{1:00}:{2:00}",
                    (int)span.TotalHours,
                    span.Minutes,
                    span.Seconds
                );
            yield return Wait.Seconds(1);
            if (!left)
                yield break;
        }
    }

    public void OnClickBtnCollect()
    {
        ClientServices.current.AskRPC(new activity_sign.req_reward());
        Data.GetData<SignIn7DayData>().isCollected = true;
    }

    public void ClearCountDownCo()
    {
        _countDownCo?.Stop();
        _countDownCo = null;
    }
}
