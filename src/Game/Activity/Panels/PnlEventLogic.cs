using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>The tabs of the event hub.</summary>
public enum ActivityTab
{
    Event = 0,
    ActivityMonth = 1,
    Gift = 2,
}

/// <summary>
/// The event hub: every running activity, the gift offers and the month activity under three tabs, the entries of
/// the tab down the left with their countdowns and red dots, and the chosen entry's page on the right, which the
/// page of the activity's module draws (<see cref="EventPages"/>). Opening asks for the list anew; the list, then
/// each activity's data, redraw it as they arrive. Entries leave as their time runs out, while the hub is open too.
/// The chosen entry is kept by its id, so that an entry leaving before it moves neither the highlight nor the page.
/// </summary>
public sealed partial class PnlEventLogic : UIBase<PnlEventView>
{
    public const string kTemplate = "Assets/Res/UI/Event/PnlEvent";

    readonly List<EventPage> _pages = EventPages.Create();
    readonly List<DynamicItemData> _leftRows = [];

    /// <summary>The tab whose entries <see cref="_leftRows"/> are; -1 before any.</summary>
    int _leftRowsTab = -1;
    DynamicList? _leftList;
    bool _listsStarted;
    bool _askedThisOpening;

    uint _updateTimer;
    string _curActivityId = "";
    int _curIndex;
    int _nowPage = (int)ActivityTab.Event;
    int _lastItemIndex;

    /// <summary>The chosen entry of the Event tab by id, so that an entry leaving in front of it does not move it.</summary>
    string _lastItemId = "";

    /// <summary>An activity chosen from outside before the list that holds it arrived.</summary>
    string _pendingActId = "";

    List<LimitedGift> _limitedGifts = [];
    int _nowGiftPage;
    List<DynamicItemData> _amItems = [];
    readonly Dictionary<Image, string> _imagePaths = [];

    /// <summary>The seconds each countdown text shows, with the text written for them.</summary>
    readonly HashSet<DynamicItem> _boundCells = [];

    static ActivityData Data => AppContext.instance.dataMgr.GetData<ActivityData>();

    static RedData Red => AppContext.instance.dataMgr.GetData<RedData>();

    /// <summary>The activity whose page is shown; empty when none.</summary>
    public string activityId => _curActivityId;

    public ActivityTab nowPage => (ActivityTab)_nowPage;

    public int lastItemIndex => _lastItemIndex;

    public IReadOnlyList<EventPage> pages => _pages;

    internal EventMissionListPage missionList => Page<EventMissionListPage>();

    public T Page<T>()
        where T : EventPage => (T)_pages.First(p => p is T);

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, onLoaded, UILayer.Normal, UIShowMode.Normal);

    public override void InitView()
    {
        base.InitView();
        foreach (var page in _pages)
            page.Bind(
                this,
                view.negoRight.Find(page.nodeName)
                    ?? throw new InvalidOperationException($"PnlEvent has no page negoRight/{page.nodeName}")
            );
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        AddClick(v.btnClose, Close);
        AddClick(v.negoEvent, () => OnClickTab(ActivityTab.Event));
        AddClick(v.negoGift, () => OnClickTab(ActivityTab.Gift));
        AddClick(v.negoActivityMonth, () => OnClickTab(ActivityTab.ActivityMonth));
        AddShownListener(EventDefines.EnterActivity, OnEnterActivity);
        AddShownListener(
            EventDefines.ItemChange,
            () =>
            {
                RefreshLeft();
                RefreshTopRedPoint();
            }
        );
        AddEvtListener(EventDefines.ActivityFirstRecv, _ => OnActivityData(0));
        AddEvtListener(
            EventDefines.ActivityDataRecv,
            args =>
            {
                if (args is StringArgs { str: var id })
                    OnActivityData(Data.IndexOf(id));
            }
        );
        AddEvtListener(
            EventDefines.ActivityReward,
            _ =>
            {
                if (hasView)
                    missionList.RefreshMission(Data._missId);
            }
        );
        AddEvtListener(EventDefines.RedActivityItemChange, _ => RefreshTopRedPoint());
        AddEvtListener(EventDefines.ActRefugeExchange, _ => OnActRefugeExchange());
        BindPageEvents();
    }

    public override void ReleaseEvent()
    {
        ReleasePageEvents();
        base.ReleaseEvent();
    }

    /// <summary>Events the gift and month pages answer; their files add them.</summary>
    partial void BindPageEvents();

    /// <summary>Lets go of the listeners that <see cref="BindPageEvents"/> took.</summary>
    partial void ReleasePageEvents();

    public override void OnInit()
    {
        _leftList = view.negoLeftParent;
        _limitedGifts = [];
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            RemoveTimer(ref _updateTimer);
            foreach (var page in _pages)
                page.OnHide();
            HideGiftPages();
            HidePages();
            _lastItemIndex = 0;
            _lastItemId = "";
            _curActivityId = "";
            _curIndex = 0;
            UIManager.instance.TweenInMainPnl();
            GFunc.FireEvent(EventDefines.RedActivityItemChange);
            return;
        }
        // The lists measure their views to know how many cells to make, so they start once the panel stands on its layer.
        if (!_listsStarted)
        {
            _listsStarted = true;
            _leftList?.InitRendererList(UpdateLeftItem, true);
            missionList.list.InitRendererList(null, true);
        }
        _askedThisOpening = true;
        Data.ReqTimeLimitedActivity();
        _updateTimer = AddTimer(1f, Update);
        SelectTab(ActivityTab.Event);
        RefreshLeft();
        RefreshRight(_lastItemIndex);
        UIManager.instance.TweenOutMainPnl();
    }

    public override void Release()
    {
        RemoveTimer(ref _updateTimer);
        foreach (var page in _pages)
            page.Release();
        ReleaseGiftPages();
        base.Release();
    }

    /// <summary>Asks for the activity list again when a page finds its data missing, once per opening at most.</summary>
    public void AskListOnce()
    {
        if (_askedThisOpening)
            return;
        _askedThisOpening = true;
        Data.ReqTimeLimitedActivity();
    }

    // ---- tabs ------------------------------------------------------------------------------------------------------

    void SelectTab(ActivityTab tab)
    {
        _nowPage = (int)tab;
        SetTopPageUnselect();
        view.Selected(tab).SetActive(true);
    }

    void SetTopPageUnselect()
    {
        foreach (var tab in (ActivityTab[])[ActivityTab.Event, ActivityTab.ActivityMonth, ActivityTab.Gift])
            view.Selected(tab).SetActive(false);
    }

    void OnClickTab(ActivityTab tab)
    {
        if ((int)tab == _nowPage)
            return;
        switch (tab)
        {
            case ActivityTab.Event:
                SelectTab(ActivityTab.Event);
                _lastItemIndex = 0;
                _lastItemId = Data._baseList.Count > 0 ? Data._baseList[0].id : "";
                RefreshLeft();
                RefreshRight(0);
                break;
            case ActivityTab.Gift:
                ClickGiftUpdata();
                break;
            case ActivityTab.ActivityMonth:
                ClickActivityMonth();
                break;
        }
    }

    /// <summary>The gift tab on its first gift.</summary>
    public void ClickGiftUpdata()
    {
        SelectTab(ActivityTab.Gift);
        _limitedGifts = Data.GetGiftList();
        _lastItemIndex = 0;
        _nowGiftPage = 0;
        RefreshLeft();
        HidePages();
        if (_limitedGifts.Count > 0)
            RefreshGiftRight(0);
    }

    /// <summary>The month tab on its first task type.</summary>
    public void ClickActivityMonth()
    {
        SelectTab(ActivityTab.ActivityMonth);
        _amItems = [.. Data.GetActivityMonthTypes()];
        _lastItemIndex = 0;
        RefreshLeft();
        HidePages();
        if (_amItems.Count > 0)
            ShowActivityMonthRight();
    }

    /// <summary>The page of a gift of the gift tab; the gift pages' file draws it.</summary>
    partial void RefreshGiftRight(int index);

    /// <summary>The month activity's page of the chosen type; the month page's file draws it.</summary>
    partial void ShowActivityMonthRight();

    // ---- the left list ---------------------------------------------------------------------------------------------

    /// <summary>
    /// One row per entry of the tab, drawn as it comes into view. As many rows of the same tab are only drawn again,
    /// so that a bag change or a new list leaves the list where the player scrolled it; other rows start at the top.
    /// </summary>
    public void RefreshLeft()
    {
        if (!hasView || !isShow || _leftList is null)
            return;
        int count = (ActivityTab)_nowPage switch
        {
            ActivityTab.Event => Data._baseList.Count,
            ActivityTab.ActivityMonth => _amItems.Count,
            _ => _limitedGifts.Count,
        };
        if (_leftRowsTab == _nowPage && _leftRows.Count == count && count > 0)
        {
            for (int i = 0; i < count; i++)
            {
                _leftRows[i].id = RowLabel(i);
                _leftList.RefreshItem(_leftRows[i]);
            }
            return;
        }
        _leftRowsTab = _nowPage;
        _leftRows.Clear();
        for (int i = 0; i < count; i++)
            _leftRows.Add(new DynamicItemData { index = i, id = RowLabel(i) });
        _leftList.RefreshData(_leftRows, false);
    }

    string RowLabel(int index) =>
        (ActivityTab)_nowPage switch
        {
            ActivityTab.Event => ActivityData.ModuleOf(Data._baseList[index].id),
            ActivityTab.ActivityMonth => (_amItems[index] as ActivityMonthItem)?.amType.ToString() ?? "",
            _ => _limitedGifts[index].type.ToString(),
        };

    void UpdateLeftItem(DynamicItem item)
    {
        if (item.GetData() is not { } row)
            return;
        var cell = item.Node.GetOrAddComponent<EventLeftItemView>();
        int index = row.index;
        switch ((ActivityTab)_nowPage)
        {
            case ActivityTab.Event:
                UpdateActLeftPage(item, cell, index);
                break;
            case ActivityTab.ActivityMonth:
                OnUpdateAMTypeList(item, cell, index);
                break;
            default:
                UpdateGiftLeftPage(item, cell, index);
                break;
        }
    }

    /// <summary>
    /// Writes the time left until a server time on a countdown text. The tick writes every countdown each second, into
    /// the label's own buffer: no string is made, and the same seconds again change nothing.
    /// </summary>
    internal static void WriteTimeLeft(Text text, int endTime) =>
        text.Write($"{new ClockText(Math.Max(0, endTime - TimeMgr.instance.GetServerTime()))}");

    void DrawRow(EventLeftItemView cell, int index, string name, int endTime, string icon, bool red)
    {
        cell.textLabel.Value = name;
        cell.txtLabelSel.Value = name;
        WriteTimeLeft(cell.textTime, endTime);
        // A recycled row keeps no icon of the entry it showed before.
        cell.imgLabel.Node.SetActive(icon.Length > 0);
        if (icon.Length > 0)
            ChangeImage(cell.imgLabel.Node, EventArt.ArtPath(icon));
        cell.imgSelected.SetActive(index == _lastItemIndex);
        cell.imageRedPoint.SetActive(red);
    }

    void UpdateActLeftPage(DynamicItem item, EventLeftItemView cell, int index)
    {
        var data = Data;
        if (index >= data._baseList.Count)
            return;
        var entry = data._baseList[index];
        if (index == _lastItemIndex)
            data.SetRedPoint(entry.id);
        bool red = data._sortRedIds.Contains(entry.id) || Red.IsTimeRedShow(ActivityData.RedKey(entry.id));
        DrawRow(
            cell,
            index,
            Localization.instance.GetValue(ActivityData.Text(entry.id, "name")),
            entry.closetime,
            ActivityData.Text(entry.id, "icon"),
            red
        );
        BindRowClick(item);
    }

    void OnClickActRow(int index)
    {
        if (index == _lastItemIndex || index >= Data._baseList.Count)
            return;
        int before = _lastItemIndex;
        _lastItemIndex = index;
        _lastItemId = Data._baseList[index].id;
        RefreshRight(index);
        RedrawRow(before);
        RedrawRow(index);
    }

    void OnUpdateAMTypeList(DynamicItem item, EventLeftItemView cell, int index)
    {
        if (index >= _amItems.Count || _amItems[index] is not ActivityMonthItem month)
            return;
        DrawRow(
            cell,
            index,
            Localization.instance.GetValue(month.nameKey),
            month.endTime,
            month.icon,
            Data.HaveSingleMonthMissonsRed(month.amType)
        );
        BindRowClick(item);
    }

    void OnClickMonthRow(EventLeftItemView cell, int index)
    {
        cell.imgSelected.SetActive(true);
        if (index == _lastItemIndex)
            return;
        int before = _lastItemIndex;
        _lastItemIndex = index;
        RedrawRow(before);
        ShowActivityMonthRight();
    }

    void UpdateGiftLeftPage(DynamicItem item, EventLeftItemView cell, int index)
    {
        if (index >= _limitedGifts.Count)
            return;
        var gift = _limitedGifts[index];
        DrawRow(
            cell,
            index,
            Localization.instance.GetValue(gift.nameKey),
            gift.leftTime,
            gift.icon,
            Red.IsTimeRedShow(gift.giftId)
        );
        BindRowClick(item);
    }

    void OnClickGiftRow(EventLeftItemView cell, int index)
    {
        if (index == _lastItemIndex)
            return;
        int before = _lastItemIndex;
        _lastItemIndex = index;
        _nowGiftPage = index;
        RefreshGiftRight(index);
        cell.imageRedPoint.SetActive(false);
        RedrawRow(before);
        RedrawRow(index);
    }

    /// <summary>
    /// A cell's tap acts on the row the cell shows at the moment of the tap, on the tab shown then; the action is
    /// bound once a cell, so that the rows' tick each second binds nothing anew.
    /// </summary>
    void BindRowClick(DynamicItem item)
    {
        if (item.itemBtn is { } button && _boundCells.Add(item))
            ListenRowClick(button, item);
    }

    // Apart from the check above, so that the closure is made only for a cell bound now.
    void ListenRowClick(Button button, DynamicItem item) => button.OnClick.AddListener(() => OnClickLeftRow(item));

    void OnClickLeftRow(DynamicItem item)
    {
        if (item.GetData() is not { } row)
            return;
        var cell = item.Node.GetOrAddComponent<EventLeftItemView>();
        switch ((ActivityTab)_nowPage)
        {
            case ActivityTab.Event:
                OnClickActRow(row.index);
                break;
            case ActivityTab.ActivityMonth:
                OnClickMonthRow(cell, row.index);
                break;
            default:
                OnClickGiftRow(cell, row.index);
                break;
        }
    }

    void RedrawRow(int index)
    {
        if (index >= 0 && index < _leftRows.Count)
            _leftList?.RefreshItem(_leftRows[index]);
    }

    // ---- the activity page -----------------------------------------------------------------------------------------

    void HidePages()
    {
        foreach (var child in view.negoRight.Children)
            child.SetActive(false);
    }

    // Asked every second by the tick: a loop, not a closure.
    EventPage? PageOf(string module)
    {
        foreach (var page in _pages)
            if (page.Serves(module))
                return page;
        return null;
    }

    /// <summary>Shows the page of the activity at that position of the list; a position outside it shows none.</summary>
    public void RefreshRight(int index)
    {
        if (!hasView)
            return;
        HidePages();
        var data = Data;
        if (data._baseList.Count == 0 || index < 0 || index >= data._baseList.Count)
            return;
        _curActivityId = data._baseList[index].id;
        _curIndex = index;
        Red.ReqRefreshTimeRed(ActivityData.RedKey(_curActivityId));
        RefreshTopRedPoint();
        var module = ActivityData.ModuleOf(_curActivityId);
        if (PageOf(module) is not { } page)
            return;
        if (!page.Prepare(_curActivityId))
            return;
        switch (module)
        {
            case ActivityType.DirectCard:
                RefreshCardTop();
                break;
            case ActivityType.SuperCard:
                RefreshSuperCard();
                break;
            case ActivityType.GodTrace:
                RefreshGodTrace();
                break;
            case ActivityType.Fishing:
                RefreshActFishTop();
                break;
            case ActivityType.Equip:
                RefreshEquip();
                break;
            case ActivityType.SoulStone:
                RefreshSoulStone(_curActivityId);
                break;
            case ActivityType.Shelter:
                RefreshShelter();
                break;
            default:
                page.Refresh(_curActivityId);
                break;
        }
        if (page.countdown is { } countdown)
            WriteTimeLeft(countdown, data._baseList[index].closetime);
        RefreshRank();
    }

    // The activity pages of the modules, each drawn by its page for the activity shown.

    public void RefreshCardTop() => Page<EventCardPage>().Refresh(_curActivityId);

    public void RefreshSuperCard() => Page<EventSuperCardPage>().Refresh(_curActivityId);

    public void RefreshGodTrace() => Page<EventGodTracePage>().Refresh(_curActivityId);

    public void RefreshActFishTop() => Page<EventFishPage>().Refresh(_curActivityId);

    public void RefreshEquip() => Page<EventEquipPage>().Refresh(_curActivityId);

    public void RefreshSoulStone(string activityid) => Page<EventHunshiPage>().Refresh(activityid);

    public void RefreshShelter() => Page<EventRefugePage>().Refresh(_curActivityId);

    /// <summary>
    /// The shelter's entries changed: the chosen entry is drawn again when it is a shelter activity and the Event tab
    /// shows, the first time too, when the entries come after the list.
    /// </summary>
    void OnActRefugeExchange()
    {
        if (!isShow || _nowPage != (int)ActivityTab.Event)
            return;
        var list = Data._baseList;
        int chosen = _lastItemIndex;
        if (chosen < 0 || chosen >= list.Count || ActivityData.ModuleOf(list[chosen].id) != ActivityType.Shelter)
            return;
        if (list[chosen].id != _curActivityId)
        {
            RefreshRight(chosen);
            return;
        }
        RefreshShelter();
        _curIndex = chosen;
    }

    /// <summary>The rank buttons show only while no new-player activity runs.</summary>
    public void RefreshRank()
    {
        foreach (var page in _pages)
            page.RefreshRank();
    }

    /// <summary>
    /// A listed activity's data arrived: its page is drawn when it is the chosen entry of the Event tab and the hub
    /// shows; nothing otherwise, so that another tab or another chosen entry is left as it is.
    /// </summary>
    void OnActivityData(int index)
    {
        if (!isShow || _nowPage != (int)ActivityTab.Event || index < 0 || index != _lastItemIndex)
            return;
        RefreshRight(index);
    }

    /// <summary>The new list: the entry chosen from outside, or the one chosen before, is found again by its id.</summary>
    void OnEnterActivity()
    {
        var data = Data;
        string wanted = _pendingActId.Length > 0 ? _pendingActId : _lastItemId;
        int found = wanted.Length > 0 ? data.IndexOf(wanted) : -1;
        _lastItemIndex = found >= 0 ? found : 0;
        _lastItemId = data._baseList.Count > 0 ? data._baseList[_lastItemIndex].id : "";
        if (found >= 0)
            _pendingActId = "";
        if (_nowPage == (int)ActivityTab.Event)
            RefreshLeft();
        RefreshTopRedPoint();
    }

    /// <summary>
    /// Chooses an activity from outside: at once when the hub shows its list, else once the list that holds it
    /// arrives, and its page is drawn when its data does.
    /// </summary>
    public void SetRefreshActId(string ActId)
    {
        var data = Data;
        int index = data.IndexOf(ActId);
        if (index < 0)
        {
            _pendingActId = ActId;
            return;
        }
        _pendingActId = "";
        _lastItemIndex = index;
        _lastItemId = ActId;
        if (!hasView || !isShow)
            return;
        if (_nowPage != (int)ActivityTab.Event)
            SelectTab(ActivityTab.Event);
        RefreshLeft();
        RefreshRight(index);
    }

    // ---- the tick and the expiry -----------------------------------------------------------------------------------

    /// <summary>Once a second: entries whose time has come leave, the rows' times and the page's countdown step.</summary>
    public void Update()
    {
        if (!hasView)
            return;
        RefreshTimeRunOut();
        var data = Data;
        switch ((ActivityTab)_nowPage)
        {
            case ActivityTab.Event:
                if (data._baseList.Count == 0 || _curActivityId.Length == 0 || _curIndex >= data._baseList.Count)
                    return;
                foreach (var row in _leftRows)
                    _leftList?.RefreshItem(row);
                if (PageOf(ActivityData.ModuleOf(_curActivityId))?.countdown is { } countdown)
                    WriteTimeLeft(countdown, data._baseList[_curIndex].closetime);
                break;
            case ActivityTab.ActivityMonth:
                foreach (var row in _leftRows)
                    _leftList?.RefreshItem(row);
                TickActivityMonth();
                break;
            default:
                foreach (var row in _leftRows)
                    _leftList?.RefreshItem(row);
                break;
        }
    }

    /// <summary>The month page's countdown; the month page's file steps it.</summary>
    partial void TickActivityMonth();

    /// <summary>
    /// Drops the entries of the tab whose time has come: an activity one second before its close time, a gift once
    /// its end has passed. When the shown entry is gone the first entry is chosen; otherwise the chosen entry keeps
    /// its place by id.
    /// </summary>
    public void RefreshTimeRunOut()
    {
        int now = TimeMgr.instance.GetServerTime();
        bool removed = false;
        bool shownGone = false;
        var data = Data;
        switch ((ActivityTab)_nowPage)
        {
            case ActivityTab.Gift:
                if (data.AnyGiftEndedBefore(now))
                    (removed, shownGone) = RemoveEndedGifts(data, now);
                break;
            case ActivityTab.Event:
            {
                for (int i = data._baseList.Count - 1; i >= 0; i--)
                {
                    if (data._baseList[i].closetime > now + 1)
                        continue;
                    shownGone |= data._baseList[i].id == _curActivityId;
                    data._baseList.RemoveAt(i);
                    removed = true;
                }
                if (removed && !shownGone)
                {
                    _curIndex = Math.Max(0, data.IndexOf(_curActivityId));
                    int chosen = data.IndexOf(_lastItemId);
                    _lastItemIndex = chosen >= 0 ? chosen : _curIndex;
                }
                break;
            }
        }
        if (shownGone)
        {
            if (_nowPage == (int)ActivityTab.Event)
            {
                _lastItemIndex = 0;
                _lastItemId = data._baseList.Count > 0 ? data._baseList[0].id : "";
                RefreshRight(0);
                if (data._baseList.Count == 0)
                    _curActivityId = "";
            }
            else
                ClickGiftUpdata();
        }
        if (removed)
            RefreshLeft();
    }

    /// <summary>Drops the gifts whose end has passed; the shown one, when it stays, keeps its place by id.</summary>
    (bool removed, bool shownGone) RemoveEndedGifts(ActivityData data, int now)
    {
        bool removed = false;
        bool shownGone = false;
        string shown = _nowGiftPage < _limitedGifts.Count ? _limitedGifts[_nowGiftPage].giftId : "";
        var gifts = data.GetGiftList();
        for (int i = gifts.Count - 1; i >= 0; i--)
        {
            if (gifts[i].leftTime >= now)
                continue;
            data.DeleteSingleLimitedOffer(gifts[i].giftId);
            data._limitedGift.Remove(gifts[i].giftId);
            removed = true;
            shownGone |= gifts[i].giftId == shown;
        }
        if (removed)
        {
            _limitedGifts = data.GetGiftList();
            int keep = _limitedGifts.FindIndex(g => g.giftId == shown);
            if (keep >= 0)
                _nowGiftPage = _lastItemIndex = keep;
        }
        return (removed, shownGone);
    }

    // ---- red dots, rank and tips -----------------------------------------------------------------------------------

    /// <summary>The three tabs' dots: an activity not seen today or with something to claim, a gift not seen today, a month task to claim.</summary>
    public void RefreshTopRedPoint()
    {
        if (!hasView)
            return;
        var data = Data;
        bool eventRed = data.IsDayFirstEnterLeftRedPoint() || AnyClaimable(data);
        view.Red(ActivityTab.Event).SetActive(eventRed);
        view.Red(ActivityTab.Gift).SetActive(data.IsDayFirstEnterRightRedPoint());
        view.Red(ActivityTab.ActivityMonth).SetActive(data.HaveMonthMissonsRed());
    }

    // The tick asks this every second, so it walks the list without a closure.
    static bool AnyClaimable(ActivityData data)
    {
        foreach (var entry in data._baseList)
            if (data._sortRedIds.Contains(entry.id))
                return true;
        return false;
    }

    /// <summary>A page's button, bound for the life of the hub.</summary>
    public void BindClick(Button button, Action action) => AddClick(button, action);

    /// <summary>Spawns a figure for a page through the hub; the page places it, or gives it back.</summary>
    public void SpawnFigure(string path, Action<Node> onLoaded) => SpawnObjectAsync(path, onLoaded);

    /// <summary>A page's rank button opens the rank of the shown activity.</summary>
    public void BindRank(Button button) => AddClick(button, OpenRank);

    /// <summary>A page's rules button opens the shown activity's name and description.</summary>
    public void BindTips(Button button) => AddClick(button, OpenTipsLog);

    public void OpenRank() =>
        UIManager.instance.ShowPanel<PnlEventRankLogic>(UIPanelID.ActivityRank)?.SetId(_curActivityId);

    public void OpenTipsLog() =>
        UIManager
            .instance.ShowPanel<PnlInstructionLogic>(UIPanelID.Instruction)
            ?.SetParam(
                new IntrustionArgs(
                    Localization.instance.GetValue(ActivityData.Text(_curActivityId, "name")),
                    Localization.instance.GetValue(ActivityData.Text(_curActivityId, "desc"))
                )
            );

    /// <summary>
    /// Loads a sprite onto a node's image through the panel. The path last asked for an image wins, and asking
    /// again for the path it shows or is loading loads nothing, so that the rows' tick each second loads no picture.
    /// </summary>
    public void ChangeImage(Node trans, string path)
    {
        if (path.Length == 0 || trans.GetComponent<Image>() is not { } image)
            return;
        if (_imagePaths.TryGetValue(image, out var asked) && asked == path)
            return;
        _imagePaths[image] = path;
        LoadRowSprite(image, path);
    }

    // Apart from the checks above, so that the closure is made only for a picture loaded now.
    void LoadRowSprite(Image image, string path) =>
        LoadAssetAsync<Sprite>(
            path,
            sprite =>
            {
                if (image.IsAlive() && sprite is not null && _imagePaths.GetValueOrDefault(image) == path)
                    image.Sprite = sprite;
            }
        );
}
