/*
 * Draws the dispatch board and runs its drag and drop. UpdateBuildList and UpdateHeroList refill
 * _listAssignId and _listHeroInfo, and the item callbacks draw cells by row index from them and
 * bind the pointer handlers. A press calls StartDrag, which runs FollowMouseCo; while the pointer
 * is held, FollowPass moves the icon and stores what Target finds in _responseAssignId and
 * _responseType. The release calls OnDragEnd, which stops that task and then reads those fields
 * with _dragHid and _dragAssignId to choose a tap, a request or nothing. _dicBuildGo links a drawn
 * building cell to its group, for hits and for flashing.
 */
using System.Globalization;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Input;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.BuildingPanels;
using Dustwell.Game.Guide;
using Dustwell.Game.Hero;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Assign;

/// <summary>
/// The dispatch board: every work place whose building stands, with its two hero places, and the free heroes below.
/// A hero held on a place for a moment, or pressed in the list, follows the finger; where it is let go decides the
/// request (a move, a swap or a call-in), which goes out once any waiting event of the heroes has been dealt with.
/// The board itself changes only when the server's reply arrives.
/// </summary>
public sealed class PnlAssignInfoLogic : UIBase<PnlAssignInfoView>
{
    public const string kTemplate = "Assets/Res/UI/Assign/PnlAssignInfo";

    /// <summary>How long a place must be held before its hero is dragged; a shorter press is a tap.</summary>
    public const float kStartDragTime = 0.2f;

    /// <summary>
    /// {0} is the place number and {1} the kind: place 2 with "goNoHero" gives
    /// heroList/heroItem2/goNoHero2. Target and GetAssignIdByHeroGo rely on the same names and
    /// depth, so a change here must be made there too.
    /// </summary>
    const string kSlotPath = "heroList/heroItem{0}/{1}{0}";

    readonly List<int> _listAssignId = [];
    readonly List<hero.baseInfo> _listHeroInfo = [];
    readonly List<DynamicItemData> _buildRows = [];
    readonly List<DynamicItemData> _heroRows = [];
    /// <summary>
    /// The group each building cell was last drawn for. UpdateBuildItem overwrites the entry when a
    /// cell is used for another row; entries are not removed, so lookups by group also ask whether
    /// the node is alive.
    /// </summary>
    readonly Dictionary<Node, int> _dicBuildGo = [];
    readonly List<Tween> _listFlash = [];
    readonly List<RaycastResult> _hits = [];
    DynamicList? _listBuildRender;
    DynamicList? _listHeroRender;
    bool _listsStarted;
    int _dragHid;
    /// <summary>
    /// The group the dragged hero comes from; 0 for a hero taken from the free list.
    /// </summary>
    int _dragAssignId;
    Node? _dragSlot;
    CoTask? _followMouseCo;
    /// <summary>
    /// The group and kind of place under the pointer at the last pass. They stay set after the task
    /// is stopped, because OnDragEnd reads them then.
    /// </summary>
    int _responseAssignId;
    DragResponseType _responseType = DragResponseType.None;
    Node? _goFlash;
    /// <summary>
    /// Until a place has been pressed, Now minus this is infinite, so a release of a list hero is
    /// not mistaken for a tap.
    /// </summary>
    float _pointerDownTime = float.NegativeInfinity;

    static AssignData Assign => AppContext.instance.dataMgr.GetData<AssignData>();

    static HeroData Heroes => AppContext.instance.dataMgr.GetData<HeroData>();

    static BuildingData Town => AppContext.instance.dataMgr.GetData<BuildingData>();

    static float Now => (float)Time.RealtimeSinceStartup;

    public IReadOnlyList<hero.baseInfo> listHeroInfo => _listHeroInfo;

    public DragResponseType responseType => _responseType;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.textTitle.Value = L("heroAssign");
        view.negoDragHero.SetActive(false);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
        AddClick(view.btnLog, OnClickBtnLog);
        // Both of these redraw the whole board, and only while it is shown; OnShow rebuilds the
        // lists anyway when the board comes back.
        AddEvtListener(EventDefines.AssignChange, _ => UpdateIfShown());
        AddEvtListener(EventDefines.BuildingUplevelFinish, _ => UpdateIfShown());
        // An event concerns one group, so only its row is redrawn. The order of the rows stays as
        // it is until the next UpdateBuildList, even though groups with an event sort first.
        AddEvtListener(
            EventDefines.AssignEvent,
            e =>
            {
                if (hasView && e is IntArgs group)
                    UpdateBuildItem(group.value);
            }
        );
    }

    public override void OnInit()
    {
        _listBuildRender = view.negoContentBuild;
        _listHeroRender = view.negoContentHero;
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            // A board hidden in the middle of a drag gets no help from the task's own clean-up
            // once it is stopped, so the icon, the flashing and the list highlight are put away
            // here.
            ClearFollowMouseCo();
            CloseGoFlash();
            view.negoListSelected.SetActive(false);
            UIManager.instance.TweenInMainPnl();
            return;
        }
        UIManager.instance.TweenOutMainPnl();
        // A list measures its view to know how many cells to make, so both start once the panel stands on its layer.
        if (!_listsStarted)
        {
            _listsStarted = true;
            _listBuildRender?.InitRendererList(UpdateBuildItem, true);
            _listHeroRender?.InitRendererList(UpdateHeroItem, true);
        }
        UpdateBuildList();
        UpdateHeroList();
    }

    void UpdateIfShown()
    {
        if (isShow)
            UpdatePnl();
    }

    public void UpdatePnl()
    {
        if (!hasView)
            return;
        UpdateBuildList();
        UpdateHeroList();
    }

    void OnClickBtnLog() => UIManager.instance.ShowPanel<PnlAssignLogLogic>(UIPanelID.AssignLog);

    // ---- the two lists ----------------------------------------------------------------------------------------------

    /// <summary>Groups with a waiting event first, then the others, each part by group id.</summary>
    public static List<int> SortGroups(IEnumerable<int> groups, IReadOnlyDictionary<int, assign.event_info> events) =>
        [.. groups.OrderByDescending(events.ContainsKey).ThenBy(g => g)];

    /// <summary>Highest level first, then the stronger; equal heroes keep the roster's order.</summary>
    public static List<hero.baseInfo> SortHeroes(IEnumerable<hero.baseInfo> heroes) =>
        [.. heroes.OrderByDescending(h => h.grade).ThenByDescending(h => h.combat_power)];

    void UpdateBuildList()
    {
        var assign = Assign;
        _listAssignId.Clear();
        // The rows carry only indexes into this list, so both are refilled together. With groups
        // 1, 2 and 3 and an event waiting in 2, the order is 2, 1, 3.
        _listAssignId.AddRange(SortGroups(assign.GetCanAssignId(), assign.dicBuildEvent));
        DynamicItemData.Fill(_buildRows, _listAssignId.Count);
        _listBuildRender?.RefreshData(_buildRows, false);
    }

    void UpdateHeroList()
    {
        _listHeroInfo.Clear();
        // A bid of 0 marks a hero who works nowhere; the others appear on the places of their
        // groups instead.
        _listHeroInfo.AddRange(SortHeroes(Heroes.dicBaseInfo.Values.Where(h => h.bid == 0)));
        DynamicItemData.Fill(_heroRows, _listHeroInfo.Count);
        _listHeroRender?.RefreshData(_heroRows, false);
    }

    /// <summary>Redraws the first row of the group, keeping the order of the rows.</summary>
    public void UpdateBuildItem(int assignId)
    {
        // IndexOf gives -1 for a group that is not on the board, and then nothing is redrawn.
        int at = _listAssignId.IndexOf(assignId);
        if (at >= 0 && at < _buildRows.Count)
            _listBuildRender?.RefreshItem(_buildRows[at]);
    }

    void UpdateBuildItem(DynamicItem item)
    {
        if (item.GetData() is not { } row || row.index < 0 || row.index >= _listAssignId.Count)
            return;
        int group = _listAssignId[row.index];
        var cell = item.Node;
        // Recorded before anything else is drawn, so that hits on this cell resolve to the group
        // it shows now and not to that of an earlier row.
        _dicBuildGo[cell] = group;
        var assign = Assign;
        int bid = assign.GetBidByAssignId(group);
        var info = Town.GetBuildingInfoById(bid);
        // Without building data the type and level fall back to 0; a missing upgrade row then
        // leaves the picture unloaded and the bonus text empty.
        int type = info?.type ?? 0,
            lv = info?.lv ?? 0;
        var upgrade = AppContext
            .instance.configMgr.LoadConfig(BuildingData.kBuildingUpgrade)
            ?.Item(BuildingData.GetUpgradeCfgId(type, lv));
        if (upgrade?.GetValueOrDefault("img") is string[] { Length: > 0 } img)
            BuildingPanelUtil.LoadPicture(
                item.LoadAssetAsync,
                cell.Find("imageBuilding")?.GetComponent<Image>(),
                BuildingPanelUtil.kBuildingPicFolder + img[0],
                false
            );
        SetText(cell.Find("txtTitle"), UIUtil.FormatText("{0} (Lv.{1})", Town.GetBuildingName(type), lv));
        var hids = assign.GetAssignHids(group);
        for (int n = 1; n <= AssignEnum.kMaxHeroCnt; n++)
        {
            var has = Slot(cell, n, "goHasHero");
            var none = Slot(cell, n, "goNoHero");
            // Places count from 1 and are filled in order: with one hero, place 1 is filled and
            // place 2 empty.
            bool filled = hids.Count >= n;
            has?.SetActive(filled);
            none?.SetActive(!filled);
            if (has is not null)
            {
                // Cells are drawn again for other groups, so old handlers are cleared even when
                // the place is now empty; otherwise they would still start a drag of the former
                // hero.
                UIEventHandler.Clear(has);
                if (filled)
                    BindSlot(has, hids[n - 1], group);
            }
            if (none is not null)
            {
                UIEventHandler.Clear(none);
                UIEventHandler.Get(none).onClick = () => OpenPicker(group);
            }
        }
        // The bubble depends on a waiting event alone; its picture depends on the event's "eff",
        // where 1 gives bubbleEventLow and anything else, a missing row included, gives
        // bubbleEventHigh.
        bool hasEvent = assign.dicBuildEvent.TryGetValue(group, out var e);
        var bubble = cell.Find("imageBubble");
        bubble?.SetActive(hasEvent);
        if (hasEvent && bubble?.Find("image")?.GetComponent<Image>() is { } mark)
            BuildingPanelUtil.LoadPicture(
                item.LoadAssetAsync,
                mark,
                EventEff(e!.eventid) == 1 ? BuildingEnum.bubbleEventLow : BuildingEnum.bubbleEventHigh,
                false
            );
        SetText(cell.Find("txtAttribute"), AttributeText(upgrade?.GetValueOrDefault("assignSkill") as string[]));
        var handler = UIEventHandler.Get(cell);
        // Assigned and not added, so it replaces the tap of the group this cell showed before.
        handler.onClick = () => OnClickBuildItem(group);
    }

    /// <summary>
    /// Wires a filled place: the press starts a drag with the group as its origin, and the release
    /// lets OnDragEnd decide whether it was a tap or a drop.
    /// </summary>
    void BindSlot(Node slot, int hid, int group)
    {
        Heroes.heroUIMgr.UpdateHeroHeadUI(LoadAssetAsync<Sprite>, slot.Find("negoHead"), hid);
        var handler = UIEventHandler.Get(slot);
        handler.onPointerDown = _ => StartDrag(hid, group, slot);
        handler.onPointerUp = _ =>
        {
            // OnDragEnd comes first because it stops the follow task, which could otherwise dim
            // the place afterwards; a stopped task does not reach its own line that restores the
            // alpha, so it is restored here.
            OnDragEnd();
            SetGoAlpha(slot, 1f);
        };
        // The drag stays with the place, so the building list does not scroll under it and the release comes here.
        handler.onDrag = _ => { };
    }

    /// <summary>The bonus pairs of the upgrade row: each key's text with its value in green, joined by commas.</summary>
    public static string AttributeText(string[]? pairs)
    {
        if (pairs is null)
            return "";
        var parts = new List<string>();
        // Steps by two and needs both halves, so a key left over at the end is dropped: { "a",
        // "5", "b" } gives only the text of "a" with 5.
        for (int i = 0; i + 1 < pairs.Length; i += 2)
            parts.Add(UIUtil.FormatText("{0} <color=#4c9f0d>{1}</color>", L(pairs[i]), pairs[i + 1]));
        return string.Join(", ", parts);
    }

    /// <summary>
    /// The "eff" column of an event's row, or 0 when the table, the row or an integer value is
    /// missing.
    /// </summary>
    static int EventEff(int eventId) =>
        AppContext.instance.configMgr.LoadConfig(AssignData.kEventLib)?.Item(eventId, "eff") is int eff ? eff : 0;

    static Node? Slot(Node cell, int n, string kind) =>
        cell.Find(string.Format(CultureInfo.InvariantCulture, kSlotPath, n, kind));

    void UpdateHeroItem(DynamicItem item)
    {
        if (item.GetData() is not { } row || row.index < 0 || row.index >= _listHeroInfo.Count)
            return;
        int hid = _listHeroInfo[row.index].id;
        var cell = item.Node;
        Heroes.heroUIMgr.UpdateHeroHeadUI(LoadAssetAsync<Sprite>, cell.Find("negoHead"), hid);
        var select = cell.Find("imageSelect");
        select?.SetActive(false);
        UIEventHandler.Clear(cell);
        var handler = UIEventHandler.Get(cell);
        handler.onPointerDown = _ =>
        {
            // Origin 0 and no slot mark a free hero: the icon appears without the holding time,
            // and nothing has to be dimmed.
            StartDrag(hid, 0, null);
            select?.SetActive(true);
        };
        handler.onPointerUp = _ =>
        {
            OnDragEnd();
            select?.SetActive(false);
        };
        // The cell takes the drag events itself, so they are passed on by hand to keep the list
        // scrolling; while the guide is shown they are held back and the list stays still.
        handler.onBeginDrag = e =>
        {
            if (!GuideShown())
                view.scRectHero.OnBeginDrag(e);
        };
        handler.onDrag = e =>
        {
            // Once the finger has left the list, the hero is being carried to a place and the list
            // must not scroll along; the end of the drag is passed on wherever it happens.
            if (!GuideShown() && InsideHeroList(e.Position))
                view.scRectHero.OnDrag(e);
        };
        handler.onEndDrag = e =>
        {
            if (!GuideShown())
                view.scRectHero.OnEndDrag(e);
        };
    }

    static bool GuideShown() => UIManager.instance.GetPanel<PnlGuideLogic>(UIPanelID.Guide) is { isShow: true };

    bool InsideHeroList(System.Numerics.Vector2 screen) =>
        view.scRectHero.Node.GetComponent<RectTransform>() is { } rect && rect.ContainsScreenPoint(screen);

    // ---- taps -------------------------------------------------------------------------------------------------------

    /// <summary>A tap on a place of a group with a waiting event opens that event; otherwise nothing.</summary>
    public void OnClickBuildItem(int assignId)
    {
        if (!Assign.dicBuildEvent.ContainsKey(assignId))
            return;
        UIManager.instance.ShowPanel<PnlAssignEventLogic>(UIPanelID.AssignEvent)?.SetAssignId(assignId, null);
    }

    /// <summary>An empty place opens the picker of its group, which comes back here when it closes.</summary>
    void OpenPicker(int assignId)
    {
        UIManager
            .instance.ShowPanel<PnlAssignHeroLogic>(UIPanelID.AssignHero)
            ?.SetAssignId(assignId, UIPanelID.AssignInfo);
        Close();
    }

    // ---- dragging ---------------------------------------------------------------------------------------------------

    void StartDrag(int hid, int assignId, Node? slot)
    {
        // At most one follow task runs: a new press stops the one before, which would otherwise go
        // on writing the same drag fields.
        ClearFollowMouseCo();
        _followMouseCo = StartTask(FollowMouseCo(hid, assignId, slot));
    }

    /// <summary>
    /// Stops the task and hides the icon but leaves the drag and target fields alone, because
    /// OnDragEnd calls this first and reads them afterwards. Calling it with no task running does
    /// no harm to the state.
    /// </summary>
    public void ClearFollowMouseCo()
    {
        _followMouseCo?.Stop();
        _followMouseCo = null;
        if (hasView)
            view.negoDragHero.SetActive(false);
    }

    static InputState? Input => World.Current.GetSystem<InputState>();

    /// <summary>
    /// True while a touch is down or pointer 0 is held; without an input system it is false, which
    /// ends the follow loop.
    /// </summary>
    static bool PointerHeld() => Input is { } input && (input.PointerCount > 0 || input.IsPointerHeld(0));

    IEnumerator<object?> FollowMouseCo(int hid, int assignId, Node? slot)
    {
        _dragHid = hid;
        _dragAssignId = assignId;
        _dragSlot = slot;
        // A release before the first pass must not find the target of the drag before.
        _responseAssignId = 0;
        _responseType = DragResponseType.None;
        // Only a place needs the hold, since a short press on it means a tap. A release during the
        // wait stops the task through OnDragEnd, so the place is not dimmed and the icon does not
        // appear.
        if (assignId != 0)
        {
            // Stamped for places only; OnDragEnd measures the length of the press from here.
            _pointerDownTime = Now;
            yield return Wait.RealSeconds(kStartDragTime);
            SetGoAlpha(slot, 0.5f);
        }
        var icon = view.negoDragHero;
        icon.SetActive(true);
        Heroes.heroUIMgr.UpdateHeroHeadUI(LoadAssetAsync<Sprite>, icon, hid);
        while (PointerHeld())
        {
            // PointerHeld has just returned true, which it does only with an input system, so
            // Input is not null here.
            FollowPass(Input!.PointerPosition);
            // Two yields for each pass: the raycast and the search for a target run on every
            // second resume of the task.
            yield return null;
            yield return null;
        }
        // Reached only when the loop sees the pointer let go before a handler stops the task. It
        // undoes what the drag changed on screen; the request is left to OnDragEnd.
        icon.SetActive(false);
        CloseGoFlash();
        ResetHeroListSel();
        SetGoAlpha(slot, 1f);
        view.negoListSelected.SetActive(false);
    }

    void FollowPass(System.Numerics.Vector2 pointer)
    {
        var icon = view.negoDragHero;
        // The icon is placed in its parent's local space, so the screen point is converted first;
        // if that fails, the icon stays where it was and the target is still looked up.
        if (
            icon.Parent?.GetComponent<RectTransform>() is { } parent
            && parent.ScreenToLocal(pointer, out var local)
            && icon.GetComponent<RectTransform>() is { } rect
        )
            rect.AnchoredPosition = local;
        _hits.Clear();
        EventSystem.Current?.RaycastAll(pointer, _hits);
        int previousGroup = _responseAssignId;
        var previousType = _responseType;
        (_responseAssignId, _responseType) = Target(_hits);
        // Flashing stops as soon as the target changes, also when the new target is nothing or the
        // list and ShowGoFlash is not called below.
        if (_responseAssignId != previousGroup || _responseType != previousType)
            CloseGoFlash();
        // A place flashes only where a drop would do something: not in the group the hero comes
        // from, while a free hero, with origin 0, may go to each group.
        if (
            _responseType
                is DragResponseType.Empty1
                    or DragResponseType.Empty2
                    or DragResponseType.Hero1
                    or DragResponseType.Hero2
            && (_dragAssignId == 0 || _responseAssignId != _dragAssignId)
        )
            ShowGoFlash(_responseAssignId, _responseType);
        // The free list lights up only for a hero taken from a place, who would be called in
        // there; a free hero dropped back on it causes no request.
        view.negoListSelected.SetActive(_responseType == DragResponseType.Trash && _dragAssignId != 0);
    }

    /// <summary>The first hit, front first, that means something: the hero list, a place, or a whole cell.</summary>
    (int Group, DragResponseType Type) Target(List<RaycastResult> hits)
    {
        // Nodes with other names, such as a head picture, are passed over until one behind them
        // matches. A place lies inside its cell, so a hit on the place itself is more exact than
        // the cell's answer.
        foreach (var hit in hits)
        {
            var node = hit.Node;
            var name = node.Name;
            if (name == "scRectHero")
                return (0, DragResponseType.Trash);
            if (name.StartsWith("goNoHero", StringComparison.Ordinal))
                return (
                    GetAssignIdByHeroGo(node),
                    name.EndsWith('1') ? DragResponseType.Empty1 : DragResponseType.Empty2
                );
            if (name.StartsWith("goHasHero", StringComparison.Ordinal))
                return (
                    GetAssignIdByHeroGo(node),
                    name.EndsWith('1') ? DragResponseType.Hero1 : DragResponseType.Hero2
                );
            if (name.StartsWith("negoAssignInfoItem", StringComparison.Ordinal))
            {
                int group = GetAssignIdByHeroGo(node);
                // The group alone is not enough for a whole cell, so CellResponse picks the place
                // from the heroes who are there now.
                return (group, CellResponse(Assign.GetAssignHids(group), Heroes.GetBaseInfo));
            }
        }
        return (0, DragResponseType.None);
    }

    /// <summary>
    /// A drop on a whole cell: into its first free place, or over the weaker of its two heroes (the lower level, then
    /// the lower or equal power; at full equality the first).
    /// </summary>
    public static DragResponseType CellResponse(IReadOnlyList<int> hids, Func<int, hero.baseInfo?> info)
    {
        if (hids.Count == 0)
            return DragResponseType.Empty1;
        if (hids.Count == 1)
            return DragResponseType.Empty2;
        // A hero without data counts as level 0 and power 0, and so as the weaker. Levels 10 and 8
        // give Hero2; levels 10 and 10 with powers 500 and 700 give Hero1.
        var first = info(hids[0]);
        var second = info(hids[1]);
        int g1 = first?.grade ?? 0,
            g2 = second?.grade ?? 0;
        bool firstWeaker = g1 < g2 || (g1 == g2 && (first?.combat_power ?? 0) <= (second?.combat_power ?? 0));
        return firstWeaker ? DragResponseType.Hero1 : DragResponseType.Hero2;
    }

    /// <summary>The group of the cell a place lies in (three levels up) or of the cell itself; 0 when none.</summary>
    public int GetAssignIdByHeroGo(Node? node)
    {
        if (node is null)
            return 0;
        // From a place the steps up are heroItem1, heroList and then the cell, as kSlotPath lays
        // them out; a shorter chain of parents gives null and so group 0.
        var cell = node.Name.StartsWith("negoAssignInfoItem", StringComparison.Ordinal)
            ? node
            : node.Parent?.Parent?.Parent;
        return cell is not null && _dicBuildGo.TryGetValue(cell, out int group) ? group : 0;
    }

    /// <summary>The release of a place or a list hero: a tap, nothing, or the request its target means.</summary>
    public void OnDragEnd()
    {
        // The task is stopped before the fields are read, so no later pass can change the target
        // while the request is being chosen.
        ClearFollowMouseCo();
        CloseGoFlash();
        if (hasView)
            view.negoListSelected.SetActive(false);
        // With a hold of 0.2 seconds, a place pressed at 10.0 and let go at 10.15 is a tap and
        // opens its group's event, if one waits; let go at 10.5, it is a drop.
        if (Now - _pointerDownTime < kStartDragTime)
        {
            OnClickBuildItem(_dragAssignId);
            return;
        }
        // Covers a hero dropped within his own group, and a free hero dropped on the list or on
        // nothing, where both numbers are 0. A hero from a place dropped on nothing gets past this
        // but matches no case below.
        if (_responseAssignId == _dragAssignId)
            return;
        var assign = Assign;
        // Copied because the request may go out later, after an event has been dealt with, when
        // the fields may already belong to another drag.
        int hid = _dragHid,
            from = _dragAssignId,
            to = _responseAssignId;
        switch (_responseType)
        {
            case DragResponseType.Trash:
                // The last argument names a second hero whom the request moves; here and for an
                // empty place there is none, hence 0.
                assign.DealHeroEvent(
                    hid,
                    () => ClientServices.current.AskRPC(new assign.req_callin { id = from, heroid = hid }),
                    0
                );
                break;
            case DragResponseType.Empty1 or DragResponseType.Empty2:
                assign.DealHeroEvent(
                    hid,
                    () => ClientServices.current.AskRPC(new assign.req_assign { id = to, heroid = hid }),
                    0
                );
                break;
            case DragResponseType.Hero1 or DragResponseType.Hero2:
                var hids = assign.GetAssignHids(to);
                // The group's heroes are read again at the drop: if the one who was under the
                // pointer has gone since, there is nobody to replace and no request is made.
                int at = _responseType == DragResponseType.Hero1 ? 0 : 1;
                if (at >= hids.Count)
                    return;
                int displaced = hids[at];
                // A free hero sends from_id 0, a hero from another place his group, so one request
                // covers both a replacement and a swap. The displaced hero is passed along as
                // well, since he is moved too.
                assign.DealHeroEvent(
                    hid,
                    () =>
                        ClientServices.current.AskRPC(
                            new assign.req_replace
                            {
                                from_id = from,
                                from_hid = hid,
                                to_id = to,
                                to_hid = displaced,
                            }
                        ),
                    displaced
                );
                break;
        }
        _responseAssignId = 0;
        _responseType = DragResponseType.None;
    }

    // ---- flashing ---------------------------------------------------------------------------------------------------

    public void ShowGoFlash(int assignId, DragResponseType type)
    {
        // When no living cell shows the group, FirstOrDefault gives an empty pair whose Key is
        // null, and nothing flashes.
        var cell = _dicBuildGo.FirstOrDefault(p => p.Value == assignId && p.Key.IsAlive()).Key;
        if (cell is null)
            return;
        var slot = type switch
        {
            DragResponseType.Empty1 => Slot(cell, 1, "goNoHero"),
            DragResponseType.Empty2 => Slot(cell, 2, "goNoHero"),
            DragResponseType.Hero1 => Slot(cell, 1, "goHasHero"),
            DragResponseType.Hero2 => Slot(cell, 2, "goHasHero"),
            _ => null,
        };
        // FollowPass calls this on each pass over a target, so a place that is already flashing is
        // left alone; starting again would hold the animation at its beginning.
        if (slot is null || ReferenceEquals(slot, _goFlash))
            return;
        CloseGoFlash();
        _goFlash = slot;
        foreach (var graphic in slot.GetComponentsInChildren<Graphic>(includeInactive: false))
        {
            var g = graphic;
            var seq = Tweens.Sequence(g);
            // Each graphic fades to half alpha in 0.5 seconds and back in another 0.5, over and
            // over, until CloseGoFlash kills the sequence.
            seq.Append(Tweens.ToAlpha(() => g.Color, c => g.Color = c, 0.5f, 0.5f));
            seq.Append(Tweens.ToAlpha(() => g.Color, c => g.Color = c, 1f, 0.5f));
            seq.SetLoops(-1);
            _listFlash.Add(seq);
        }
    }

    public void CloseGoFlash()
    {
        foreach (var tween in _listFlash)
            tween.Kill();
        _listFlash.Clear();
        // A killed tween leaves the alpha wherever it was, for instance at 0.7, so each graphic is
        // set back to full.
        if (_goFlash.IsAlive())
            foreach (var graphic in _goFlash.GetComponentsInChildren<Graphic>(includeInactive: false))
                graphic.Color = graphic.Color with { A = 1f };
        // Forgotten so that ShowGoFlash accepts the same place again later.
        _goFlash = null;
    }

    /// <summary>The alpha of every image and text under the node, hidden ones included.</summary>
    public static void SetGoAlpha(Node? node, float alpha)
    {
        if (!node.IsAlive())
            return;
        foreach (var graphic in node.GetComponentsInChildren<Graphic>(includeInactive: true))
            graphic.Color = graphic.Color with { A = alpha };
    }

    /// <summary>
    /// Takes the selection mark off each cell, so the follow task need not know which one the drag
    /// began on.
    /// </summary>
    public void ResetHeroListSel()
    {
        if (!hasView)
            return;
        foreach (var cell in view.negoContentHero.Node.Children)
            cell.Find("imageSelect")?.SetActive(false);
    }

    // ---- for the guide ----------------------------------------------------------------------------------------------

    /// <summary>The index-th cell under the hero list's content; none when there are fewer.</summary>
    public Node? GetHeroGo(int index)
    {
        if (!hasView)
            return null;
        var content = view.negoContentHero.Node;
        // Counts the child nodes of the content, not the rows of _listHeroInfo; an index outside
        // the children gives null.
        return index >= 0 && index < content.ChildCount ? content.GetChild(index) : null;
    }

    /// <summary>The place (1 or 2) of the group of a building type: empty while the group has fewer heroes.</summary>
    public Node? GetAssignGo(int bType, int index)
    {
        var assign = Assign;
        int group = assign.GetAssignIdByBid(Town.GetBidByType(bType));
        // Finds a cell only if the group's row has been drawn, so the guide gets null for a
        // building whose cell is not there yet.
        var cell = _dicBuildGo.FirstOrDefault(p => p.Value == group && p.Key.IsAlive()).Key;
        if (group == 0 || cell is null)
            return null;
        // With one hero in the group, index 1 gives goHasHero1 and index 2 gives goNoHero2.
        return Slot(cell, index, assign.GetAssignHids(group).Count < index ? "goNoHero" : "goHasHero");
    }
}
