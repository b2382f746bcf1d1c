/*
 * Draws the rows of the quest log's lists and passes drags on from the reward strip inside a row.
 * Both row classes look up their nodes once in Init, and Refresh then binds them to whatever data
 * the list hands over, so one row object shows many entries in turn. MissionItem's click handlers
 * read the bound mission at the moment of the click and go through JumpMgr or MissionData.
 * MissionDragTrigger holds no row data; it repeats the drag events to two scroll areas.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.Jump;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Mission;

/// <summary>
/// A recycled row of the mission lists: the mission's name and progress, the rewards it pays, and the go button
/// while it is under way or the hand-in button once it is done, with its claimable and handed-in marks.
/// </summary>
public sealed class MissionItem : DynamicItem
{
    public const string kRewardTable = "Assets/Config/Reward/Reward.asset";
    /// <summary>
    /// Passed to the timer that closes the mission panel after a successful jump.
    /// </summary>
    public const float kCloseDelay = 0.01f;

    Text? _content;
    Node? _selectedObj;
    Node? _completeObj;
    Node? _collectObj;
    Node? _grayObj;
    Node? _newObject;
    RectTransform? _percentBar;
    Text? _textPercent;
    Node? _negoReward;
    Button? _btnMainReward;
    Button? _btnReceive;
    Node? _negoRightGray;

    // The hand-in label, outlined while the mission can be handed in.
    Outline? _textCollect;
    /// <summary>
    /// The fill's full width as the template lays it out, read in Init before a Refresh overwrites
    /// it. Refresh scales this value; scaling the current width instead would shrink the bar
    /// further on each redraw.
    /// </summary>
    float _barSize;

    /// <summary>
    /// Null when the row holds no data or data of another kind; Refresh and the click handlers then
    /// do nothing more.
    /// </summary>
    mission.missInfo? Mission => (_data as MissionItemData)?._content;

    public override void Init()
    {
        _selectedObj = Node.Find("Img_selected");
        _completeObj = Node.Find("Img_DailyComplete");
        _collectObj = Node.Find("Img_DailyCollect");
        _content = Node.Find<Text>("TextC_DailyDesc");
        _grayObj = Node.Find("nego_Gray");
        _newObject = Node.Find("negoNew");
        _percentBar = Node.Find<RectTransform>("progressSlider/percentBar");
        _textPercent = Node.Find<Text>("progressSlider/TextPercent");
        _negoReward = Node.Find("scRewards/negoRewards");
        _btnMainReward = Node.Find<Button>("Btn_MainReward");
        _btnReceive = Node.Find<Button>("Btn_Receive");
        _negoRightGray = Node.Find("Btn_Receive/negoRightGray");
        _textCollect = Node.Find<Outline>("Btn_Receive/text_collect");
        _barSize = _percentBar?.SizeDelta.X ?? 0;
        _btnMainReward?.OnClick.AddListener(OnClickBtnMainReward);
        _btnReceive?.OnClick.AddListener(OnClickBtnReceive);
    }

    /// <summary>
    /// A row coming back into use starts its reward strip at the beginning instead of at the offset
    /// the last drag left.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (_negoReward?.GetComponent<RectTransform>() is { } strip)
            strip.AnchoredPosition = Vector2.Zero;
    }

    public override void Refresh(DynamicItemData? data)
    {
        // Mission reads the base class's _data and not the parameter, so the base call has to come
        // first.
        base.Refresh(data);
        if (Mission is not { } m)
            return;
        var name = MissionData.Cell(m.miss_type, m.miss_id, "nameKey") as string ?? "";
        _content?.Value = Localization.instance.GetValue(name);
        _newObject?.SetActive(m.is_new);
        if (_percentBar is not null)
        {
            // The cast to float comes before the division, as 3/4 in integers would give 0 instead
            // of 0.75. Progress of 7 out of 5 is held at 1, and a total of 0 gives an empty bar
            // instead of a division by zero.
            float share = m.total > 0 ? Math.Clamp((float)m.progress / m.total, 0f, 1f) : 0f;
            _percentBar.SizeDelta = _percentBar.SizeDelta with { X = _barSize * share };
        }
        // Unlike the bar, the text is not clamped, so 7 out of 5 reads "7/5".
        _textPercent?.Value = string.Create(CultureInfo.InvariantCulture, $"{m.progress}/{m.total}");
        UpdateRewards(MissionData.Cell(m.miss_type, m.miss_id, "reward") as string ?? "");
        UpdateButtons(m);
        UpdateMarkers(m.status);
        // The mark comes from the list's selected index, so a reused row does not keep the mark of
        // the entry it showed before. A negative index marks no row.
        _selectedObj?.SetActive(_list is not null && _list.selectedIndex == data!.index && _list.selectedIndex >= 0);
    }

    /// <summary>
    /// Uses the strip's children as a pool: hides them all, then shows and fills one for each
    /// reward entry.
    /// </summary>
    void UpdateRewards(string rewardId)
    {
        if (_negoReward is null)
            return;
        // A missing table, row or column, or a value of another type, ends as an empty list, which
        // leaves all icons hidden.
        var preview =
            AppContext.instance.configMgr.LoadConfig(kRewardTable)?.Item(rewardId, "preview")
            as IEnumerable<KeyValuePair<string, string>>;
        var entries = preview?.ToList() ?? [];
        var icons = _negoReward.Children.ToList();
        foreach (var icon in icons)
            icon.SetActive(false);
        // Grows the pool by cloning its first icon: with 2 icons and 4 entries it makes 2 clones.
        // They stay under the strip, so a later Refresh finds them among the children and reuses
        // them. With no icon to clone the loop must not start, as icons[0] would throw.
        while (icons.Count < entries.Count && icons.Count > 0)
        {
            var copy = Node.Instantiate(icons[0], _negoReward);
            copy.LocalScale = Vector3.One;
            icons.Add(copy);
        }
        var ui = AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;
        for (int i = 0; i < entries.Count && i < icons.Count; i++)
        {
            icons[i].SetActive(true);
            // Text that is not a number leaves count at 0, and the item is still drawn.
            int.TryParse(entries[i].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count);
            ui.UpdateItemUI(LoadAssetAsync<Sprite>, icons[i], entries[i].Key, count, true, false, UIPanelID.None);
        }
    }

    /// <summary>
    /// Progress is tested before status: a mission at 2 of 5 gets the go button whatever its status
    /// says. Status matters once progress has reached the total.
    /// </summary>
    void UpdateButtons(mission.missInfo m)
    {
        if (m.progress < m.total)
        {
            SetGo(true);
            SetReceive(false, false);
            return;
        }
        switch ((MissionStatus)m.status)
        {
            case MissionStatus.Finished:
                SetGo(false);
                SetReceive(true, true);
                break;
            case MissionStatus.Delivered:
                SetGo(false);
                SetReceive(false, false);
                break;
        }
    }

    void SetGo(bool shown) => _btnMainReward?.Node.SetActive(shown);

    /// <summary>
    /// The grey cover is the reverse of usable and the outline follows it, so the button's look and
    /// its Interactable flag change together.
    /// </summary>
    void SetReceive(bool shown, bool usable)
    {
        _btnReceive?.Node.SetActive(shown);
        if (_btnReceive is not null)
            _btnReceive.Interactable = usable;
        _negoRightGray?.SetActive(!usable);
        if (_textCollect is not null)
            _textCollect.Enabled = usable;
    }

    /// <summary>
    /// Goes by status alone, without looking at progress as UpdateButtons does.
    /// </summary>
    void UpdateMarkers(int status)
    {
        _grayObj?.SetActive(status == (int)MissionStatus.Delivered);
        _completeObj?.SetActive(status == (int)MissionStatus.Delivered);
        _collectObj?.SetActive(status == (int)MissionStatus.Finished);
    }

    public override void OnSelected(bool isInterract)
    {
        base.OnSelected(isInterract);
        if (_list is null)
            return;
        // Visits the list's cells so that the row chosen earlier loses its mark as this one gains
        // it.
        for (int i = 0; i < _list.GetItemCount(); i++)
            if (_list.GetItem(i) is MissionItem cell)
                cell._selectedObj?.SetActive(cell == this);
    }

    public override void OnUnSelected() => _selectedObj?.SetActive(false);

    /// <summary>Starts the jump to where a mission is done; true when it went.</summary>
    public static bool Jump(mission.missInfo m) =>
        MissionData.Cell(m.miss_type, m.miss_id, "jumpParam") is IEnumerable<KeyValuePair<string, string>> steps
        && JumpMgr.instance.Jump(steps, null);

    /// <summary>A mission under way: go where it is done, and the panel closes a moment later.</summary>
    public void OnClickBtnMainReward()
    {
        // Repeats the test of UpdateButtons on the data as it is now, so a mission that has
        // reached its total starts no jump.
        if (Mission is not { } m || m.progress >= m.total)
            return;
        if (Jump(m))
            AppContext.instance.timerMgr.SetTimeOut(
                kCloseDelay,
                () => UIManager.instance.ClosePanel(UIPanelID.Mission)
            );
    }

    /// <summary>
    /// Init attaches this listener once while the row is bound again and again, so the mission id
    /// is taken at click time.
    /// </summary>
    public void OnClickBtnReceive()
    {
        if (Mission is { } m)
            AppContext.instance.dataMgr.GetData<MissionData>().ReqDeliver(m.miss_id);
    }
}

/// <summary>A recycled row of the stage diary: a passed chapter's name, marked while chosen.</summary>
public sealed class MapDiaryItem : DynamicItem
{
    public const string kDiaryInfo = "Assets/Config/BigMap/BigMapDiaryInfo.asset";

    Node? _selectedObj;
    Text? _name;

    public override void Init()
    {
        _selectedObj = Node.Find("Img_selected");
        _name = Node.Find<Text>("TextC_DailyDesc");
    }

    public override void Refresh(DynamicItemData? data)
    {
        base.Refresh(data);
        if (data is not MapDiaryItemData row)
            return;
        // The diary table is keyed by the chapter number as culture-independent text, so chapter
        // 12 is looked up as "12".
        var info = AppContext
            .instance.configMgr.LoadConfig(kDiaryInfo)
            ?.Item(row.chapter.ToString(CultureInfo.InvariantCulture));
        _name?.Value = Localization.instance.GetValue(info?.GetValueOrDefault("nameKey") as string ?? "");
        _selectedObj?.SetActive(_list is not null && _list.selectedIndex >= 0 && _list.selectedIndex == row.index);
    }

    /// <summary>
    /// PnlMissionLogic.RefereshDiaryDesc calls this on the list's diary cells, with true for the
    /// chosen one, so this class needs no OnSelected loop of its own.
    /// </summary>
    public void SetSelected(bool selected) => _selectedObj?.SetActive(selected);

    public override void OnUnSelected() => _selectedObj?.SetActive(false);
}

/// <summary>
/// Sits on a scroll area inside a list row (the reward strip) and hands every drag to both its own scroll area and
/// the list's, three levels above it, so that one drag scrolls the strip and the list together.
/// </summary>
public sealed class MissionDragTrigger : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    ScrollRect? _own;
    ScrollRect? _outer;
    /// <summary>
    /// Records that the search was made, not that it succeeded: a scroll area that was missing
    /// stays null and is not searched for on each drag event.
    /// </summary>
    bool _found;

    void FindScrolls()
    {
        if (_found)
            return;
        _found = true;
        _own = GetComponent<ScrollRect>();
        // The depth is fixed, so moving this node within the row's hierarchy changes which scroll
        // area is found.
        _outer = Node.Parent?.Parent?.Parent?.GetComponent<ScrollRect>();
    }

    public void OnBeginDrag(PointerEventData e)
    {
        // The search waits for the first drag event, and each handler makes the call, so none
        // depends on another having run.
        FindScrolls();
        _own?.OnBeginDrag(e);
        _outer?.OnBeginDrag(e);
    }

    public void OnDrag(PointerEventData e)
    {
        FindScrolls();
        _own?.OnDrag(e);
        _outer?.OnDrag(e);
    }

    public void OnEndDrag(PointerEventData e)
    {
        FindScrolls();
        _own?.OnEndDrag(e);
        _outer?.OnEndDrag(e);
    }

    /// <summary>
    /// Hands an event to the first object under the pointer other than the one its ray now hits, logging the event's
    /// name and that object's name.
    /// </summary>
    public void PassEvent<T>(PointerEventData data, Action<T, PointerEventData> function, string functionName)
        where T : class, IEventHandler
    {
        // Hits are tried in the order the raycast returns them. One whose Execute answers false is
        // passed over, and the first to answer true ends the search; without an event system there
        // are no hits.
        var hits = EventSystem.Current?.RaycastAll(data.Position) ?? [];
        var current = data.PointerCurrentRaycast.Node;
        Log.Info(functionName + "    " + (current?.Name ?? ""));
        foreach (var hit in hits)
            if (hit.Node != current && ExecuteEvents.Execute(hit.Node, data, function))
                return;
    }
}
