/*
 * Draws the hero picker for one group and turns its taps into requests. SetAssignId chooses the
 * group, and each redraw goes through UpdatePnl, which writes the title, the two member cards and
 * the hero list. The list is drawn in two steps: UpdateHeroList refills _listHeroInfo and _rows
 * together, then UpdateHeroItem draws a cell by looking its row index up in _listHeroInfo. A tap
 * on a card leads to req_callin and a tap on a list row to req_assign, and AssignChange redraws
 * the panel while it is shown.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Assign;

/// <summary>
/// One work place managed by taps: its two workers on top (a tap calls one back), every hero who works elsewhere or
/// idles below, marked with where it works (a tap brings it here while a place is free). A hero with a waiting
/// event is offered the event first. The panel changes nothing itself; the server's reply redraws it.
/// </summary>
public sealed class PnlAssignHeroLogic : UIBase<PnlAssignHeroView>
{
    public const string kTemplate = "Assets/Res/UI/Assign/PnlAssignHero";
    public const string kSortEffect = "sortEffect";
    public const string kSortLeisure = "sortLeisure";
    public const int kSortEffectIndex = 0;
    public const int kSortLeisureIndex = 1;
    const string kChosenFormat = "<color=#CA7653>{0}</color>";

    /// <summary>
    /// -1 means no group has been chosen yet; UpdatePnl draws nothing while it holds, so the panel
    /// may be shown before SetAssignId is called.
    /// </summary>
    int _assignId = -1;
    List<int> _listAssignHid = [];
    readonly Node?[] _arrAssignGo = new Node?[2];
    readonly List<hero.baseInfo> _listHeroInfo = [];
    readonly List<DynamicItemData> _rows = [];
    /// <summary>
    /// Only AssignInfo has an effect when the panel is closed; with another value the panel just
    /// closes.
    /// </summary>
    UIPanelID _lastUid = UIPanelID.Auto;
    DynamicList? _listRender;
    bool _listStarted;
    int _sortIndex;
    /// <summary>
    /// The delegate added to the sort drop-down, kept so that ReleaseEvent can take the same one
    /// off again.
    /// </summary>
    Action<int>? _sortListener;

    static AssignData Assign => AppContext.instance.dataMgr.GetData<AssignData>();

    static HeroData Heroes => AppContext.instance.dataMgr.GetData<HeroData>();

    static BuildingData Town => AppContext.instance.dataMgr.GetData<BuildingData>();

    public int assignId => _assignId;

    public UIPanelID lastUid => _lastUid;

    public IReadOnlyList<hero.baseInfo> listHeroInfo => _listHeroInfo;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    /// <summary>The group to manage and the panel to return to (kept when Auto is given).</summary>
    public void SetAssignId(int assignId, UIPanelID lastUid)
    {
        _assignId = assignId;
        // Auto leaves the earlier choice standing: a picker opened from AssignInfo and then given
        // another group with Auto still goes back to AssignInfo.
        if (lastUid != UIPanelID.Auto)
            _lastUid = lastUid;
        if (hasView)
            UpdatePnl();
    }

    public override void InitView()
    {
        base.InitView();
        foreach (var holder in (ReadOnlySpan<Node>)[view.negoAssignItem1, view.negoAssignItem2])
        {
            SetText(holder.Find("goHero/buttonTrain/txtTrain"), L("trainHero"));
            SetText(holder.Find("goHero/buttonBreak/txtBreak"), L("promote"));
            SetText(holder.Find("goHero/buttonUpStar/txtUpStar"), L("goToUpStar"));
        }
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, OnClickBtnClose);
        AddEvtListener(
            EventDefines.AssignChange,
            _ =>
            {
                // A hidden panel can skip the change, because OnShow redraws everything from the
                // current data.
                if (isShow)
                    UpdatePnl();
            }
        );
        void OnSort(int i) => OnSortChosen(i);
        view.dropSort.OnValueChanged.AddListener(OnSort);
        _sortListener = OnSort;
    }

    public override void ReleaseEvent()
    {
        // The drop-down is reached through the view, so without one there is nothing to detach
        // from; the field is emptied either way, and a second call finds no listener to remove.
        if (_sortListener is not null && hasView)
            view.dropSort.OnValueChanged.RemoveListener(_sortListener);
        _sortListener = null;
        base.ReleaseEvent();
    }

    public override void OnInit()
    {
        // The index is the hero's position in the group's list: the first worker is drawn on the
        // first card, the second on the other.
        _arrAssignGo[0] = view.negoAssignItem1;
        _arrAssignGo[1] = view.negoAssignItem2;
        _listRender = view.negoContentHero;
        InitSortList();
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            UIManager.instance.TweenInMainPnl();
            return;
        }
        UIManager.instance.TweenOutMainPnl();
        // The list is started on the first show only, and before the UpdatePnl below, which hands
        // it the rows that UpdateHeroItem draws.
        if (!_listStarted)
        {
            _listStarted = true;
            _listRender?.InitRendererList(UpdateHeroItem, true);
        }
        if (_assignId != -1)
            UpdatePnl();
    }

    void OnClickBtnClose()
    {
        if (_lastUid == UIPanelID.AssignInfo)
            UIManager.instance.ShowPanel<PnlAssignInfoLogic>(UIPanelID.AssignInfo);
        Close();
    }

    public void UpdatePnl()
    {
        if (!hasView || _assignId == -1)
            return;
        UpdateBuildName();
        UpdateAssignList();
        UpdateHeroList();
    }

    void UpdateBuildName()
    {
        // The group id is first turned into a building id and then into the building's data; a
        // building that is not found leaves the title empty.
        var info = Town.GetBuildingInfoById(Assign.GetBidByAssignId(_assignId));
        view.textTitle.Value = info is null ? "" : Town.GetBuildingName(info.type);
    }

    void UpdateAssignList()
    {
        _listAssignHid = Assign.GetAssignHids(_assignId);
        for (int i = 0; i < _arrAssignGo.Length; i++)
        {
            if (_arrAssignGo[i] is not { } holder)
                continue;
            // With one worker, card 0 shows the hero and card 1 shows imageHeroNull; with none,
            // both show the empty picture.
            bool has = i < _listAssignHid.Count;
            holder.Find("imageHeroNull")?.SetActive(!has);
            var card = holder.Find("goHero");
            card?.SetActive(has);
            if (card is null)
                continue;
            // Cleared before the test for a hero, so that a card whose worker has left does not
            // keep the tap of the last one.
            UIEventHandler.Clear(card);
            if (!has)
                continue;
            int hid = _listAssignHid[i];
            Heroes.heroUIMgr.UpdateHeroCardById(LoadAssetAsync<Sprite>, card, hid);
            // Copied for the tap, so that the request names the group this card was drawn for even
            // if _assignId has changed since.
            int group = _assignId;
            UIEventHandler.Get(card).onClick = () => OnClickMember(group, hid);
        }
    }

    static void OnClickMember(int group, int hid)
    {
        // A worker with a waiting event is not called back from here: the tap ends with a message
        // and no request goes out.
        if (Assign.IsHeroHasEvent(hid))
        {
            UIUtil.NewPromptMsg(L("assignHeroTips"));
            return;
        }
        ClientServices.current.AskRPC(new assign.req_callin { id = group, heroid = hid });
    }

    /// <summary>Every hero not in the group: highest level first, then the stronger, then the roster's order.</summary>
    public static List<hero.baseInfo> ListFor(IEnumerable<hero.baseInfo> roster, int assignId) =>
        PnlAssignInfoLogic.SortHeroes(roster.Where(h => h.bid != assignId));

    void UpdateHeroList()
    {
        // _listHeroInfo and _rows are refilled together because a row carries only its index; a
        // change to one alone would draw the wrong hero or none.
        _listHeroInfo.Clear();
        _listHeroInfo.AddRange(ListFor(Heroes.dicBaseInfo.Values, _assignId));
        DynamicItemData.Fill(_rows, _listHeroInfo.Count);
        _listRender?.RefreshData(_rows, false);
    }

    /// <summary>The name of the building type of a group's building; none for a free hero.</summary>
    static string GroupBuildingName(int group)
    {
        var info = Town.GetBuildingInfoById(Assign.GetBidByAssignId(group));
        return info is null ? "" : Town.GetBuildingName(info.type);
    }

    void UpdateHeroItem(DynamicItem item)
    {
        if (item.GetData() is not { } row || row.index < 0 || row.index >= _listHeroInfo.Count)
            return;
        var hero = _listHeroInfo[row.index];
        var cell = item.Node;
        Heroes.heroUIMgr.UpdateHeroHeadUI(LoadAssetAsync<Sprite>, cell.Find("negoHead"), hero.id);
        // The hero's bid is a group id here, the same number that ListFor compares with assignId,
        // and 0 stands for an idle hero.
        bool working = hero.bid != 0;
        cell.Find("imageWork")?.SetActive(working);
        // The name is also handed to the tap, where it fills the text of the dialog about a
        // waiting event.
        string building = working ? GroupBuildingName(hero.bid) : L("leisure");
        var label = cell.Find("txtBuilding");
        label?.SetActive(true);
        SetText(label, building);
        UIEventHandler.Clear(cell);
        int hid = hero.id;
        UIEventHandler.Get(cell).onClick = () => OnClickHero(hid, building);
    }

    void OnClickHero(int hid, string building)
    {
        // Fixed at the moment of the tap: the dialog may be answered much later, and Send must
        // still name this group.
        int target = _assignId;
        // Tested before anything about an event, so a full group never leads the player to settle
        // an event for a move that cannot follow.
        if (Assign.GetAssignHids(target).Count >= AssignEnum.kMaxHeroCnt)
        {
            UIUtil.NewPromptMsg(L("heroFull"));
            return;
        }
        // One request shared by three paths: at once without an event, after the event page is
        // closed, or after the event is skipped.
        void Send() => ClientServices.current.AskRPC(new assign.req_assign { id = target, heroid = hid });
        if (!Assign.IsHeroHasEvent(hid))
        {
            Send();
            return;
        }
        // This is the group the hero works in now, which owns the waiting event, and not the
        // target; 0 when the roster has no such hero.
        int group = Heroes.GetBaseInfo(hid)?.bid ?? 0;
        // Both answers end in the move. Confirm opens the event page with Send as its follow-up,
        // which runs when that page is closed with its own close button; cancel reports the event
        // with optid 0, where the page reports 1, drops it locally and sends the move straight
        // away.
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                contentStr = UIUtil.FormatText(Heroes.heroUIMgr.GetNameByHid("handleAssignEvent", hid, 0), building),
                rightBtnStr = L("confirm"),
                leftBtnStr = L("cancel"),
                onRightBtn = () =>
                    UIManager.instance.ShowPanel<PnlAssignEventLogic>(UIPanelID.AssignEvent)?.SetAssignId(group, Send),
                onLeftBtn = () =>
                {
                    ClientServices.current.AskRPC(new assign.req_complete_event { id = group, optid = 0 });
                    Assign.RemoveEvent(group);
                    Send();
                },
            }
        );
    }

    // ---- the sort choice -------------------------------------------------------------------------------------------

    void InitSortList() => FillSortOptions(kSortEffectIndex);

    void FillSortOptions(int chosen)
    {
        _sortIndex = chosen;
        var drop = view.dropSort;
        // The uncoloured texts are kept apart: the options colour the chosen one with
        // kChosenFormat, while the caption shows it plain.
        string[] plain = [L(kSortEffect), L(kSortLeisure)];
        drop.ClearOptions();
        drop.AddOptions(
            plain.Select((text, i) => i == chosen ? UIUtil.FormatText(kChosenFormat, text) : text).ToArray()
        );
        // Set without notifying, since OnSortChosen is the listener and calls this method itself.
        drop.SetValueWithoutNotify(chosen);
        if (drop.CaptionText is { } caption)
            caption.Value = plain[chosen];
    }

    /// <summary>Both orders are the same: the level first, then the power.</summary>
    void OnSortChosen(int index)
    {
        if (index < 0 || index > kSortLeisureIndex)
            return;
        // The options are built anew for each choice, as the colour is part of the option's text
        // and has to move to the new one.
        FillSortOptions(index);
        UpdateHeroList();
    }

    public int sortIndex => _sortIndex;
}
