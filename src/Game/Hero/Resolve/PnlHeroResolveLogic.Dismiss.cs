/*
 * Keeps a fixed set of slots of hero ids, filled from a filtered roster, and sends the filled ones
 * to the server for a preview or a dismissal. Roster taps, slot taps and quick fill all write the
 * slot array first and then redraw the slot and the hero's roster row, because both are drawn from
 * that array. The preview and dismissal buttons read the same array, skip empty slots and prompt
 * instead of sending when nothing is chosen.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Buzhen;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero.Resolve;

/// <summary>The dismiss tab: the roster on the left, six chosen heroes on the right, preview, quick fill and dismissal.</summary>
public sealed partial class PnlHeroResolveLogic
{
    DynamicList? _listRenderMyHero;
    List<hero.baseInfo> _listMyHero = [];
    /// <summary>
    /// Slot nodes, matched by index to the ids in _arrResolveHid; while this is empty,
    /// UpdateResolveItem draws nothing though ids can still be set.
    /// </summary>
    Node?[] _arrResolveGo = [];
    int[] _arrResolveHid = new int[kSlotCount];
    readonly List<DynamicItemData> _myHeroRows = [];

    static BuzhenData Buzhen => AppContext.instance.dataMgr.GetData<BuzhenData>();

    public IReadOnlyList<hero.baseInfo> listMyHero => _listMyHero;

    /// <summary>The hero in each of the six slots; 0 for an empty slot.</summary>
    public IReadOnlyList<int> arrResolveHid => _arrResolveHid;

    public void ResolveSuccess() => OnClickFuncTab(1, true);

    /// <summary>
    /// Rebuilds the roster for a camp without touching the slots, so a chosen hero the filter hides
    /// stays chosen. The list is replaced before the refresh because the row callback reads it by
    /// index.
    /// </summary>
    public void UpdateResolvePnl(int camp)
    {
        _listMyHero = SortByStarLevel(Heroes.FilterHero(camp, 0, 0));
        _listRenderMyHero?.RefreshData(DynamicItemData.Resize(_myHeroRows, _listMyHero.Count));
    }

    void OnUpdateMyHeroItem(DynamicItem item)
    {
        var row = RowOf(item);
        if (row < 0 || row >= _listMyHero.Count)
            return;
        var info = _listMyHero[row];
        var hid = info.id;
        Heroes.heroUIMgr.UpdateHeroHeadUI(loadSprite, item.Node, info.id);
        var chosen = _arrResolveHid.Contains(hid);
        var arena = Arena.IsInDefendTeam(hid);
        var locked = Buzhen.IsInLock(hid, false);
        // The arena mark takes precedence: a hero that is both defending and at work shows only
        // imageArena.
        var working = Buzhen.IsInWork(hid) && !arena;
        SetActive(item.Node.Find("imageSelect"), chosen);
        SetActive(item.Node.Find("imageArena"), arena);
        SetActive(item.Node.Find("imageBusy"), locked);
        SetActive(item.Node.Find("imageRed"), false);
        SetActive(item.Node.Find("imageWork"), working);
        // The tap handler captures the states as drawn, so a row must be redrawn after its hero
        // enters or leaves a slot, or the next tap acts on an old choice.
        Rebind(item, () => OnTapMyHero(hid, chosen, arena, locked));
    }

    /// <summary>
    /// A locked hero only gets a prompt. One outside the arena toggles at once, a chosen arena hero
    /// is taken out directly, and an unchosen one goes through ShowArenTips, with PickAction as the
    /// callback.
    /// </summary>
    void OnTapMyHero(int hid, bool chosen, bool arena, bool locked)
    {
        if (locked)
        {
            ShowUseTips(hid);
            return;
        }
        if (!arena)
            PickAction(hid, chosen);
        else if (chosen)
        {
            OnClickMyHero(hid);
            RemoveOperatingHero(hid);
        }
        else
            ShowArenTips(hid, () => PickAction(hid, chosen));
    }

    internal void PickAction(int hid, bool chosen)
    {
        if (!chosen)
            ShowUseTips(hid);
        // An arena hero that finds every slot taken is not given up after all.
        if (!OnClickMyHero(hid) && !chosen)
            RemoveOperatingHero(hid);
    }

    /// <summary>Puts the hero into the first empty slot or takes it out of its slot; false when all six are taken.</summary>
    public bool OnClickMyHero(int hid)
    {
        // Read once before the loop, so the tap is either an add or a removal throughout, and the
        // break limits it to one slot. With slots 7,0,9,0,0,0, tapping 5 fills the second slot,
        // while tapping 9 empties the third; the others don't shift.
        var chosen = _arrResolveHid.Contains(hid);
        var placed = false;
        for (var k = 0; k < _arrResolveHid.Length; k++)
        {
            if (!chosen && _arrResolveHid[k] == 0)
            {
                _arrResolveHid[k] = hid;
                placed = true;
            }
            else if (chosen && _arrResolveHid[k] == hid)
                _arrResolveHid[k] = 0;
            else
                continue;
            UpdateResolveItem(k);
            break;
        }
        if (!chosen && !placed)
        {
            UIUtil.NewPromptMsg(L("resolveCntMaxTips"));
            return false;
        }
        RefreshMyHeroCell(hid);
        return true;
    }

    void RefreshMyHeroCell(int hid)
    {
        // The index is -1 when the current camp filter leaves the hero out of the roster.
        var row = _listMyHero.FindIndex(h => h.id == hid);
        RefreshRow(_listRenderMyHero, _myHeroRows, row);
    }

    public void UpdateResolveItem(int index)
    {
        if (index < 0 || index >= _arrResolveGo.Length || _arrResolveGo[index] is not { } slot)
            return;
        var hid = _arrResolveHid[index];
        // Only the goHero child is hidden for an empty slot, leaving the rest of the slot visible;
        // without that child the whole slot node is toggled.
        var content = slot.Find("goHero") ?? slot;
        content.SetActive(hid != 0);
        if (hid != 0)
            Heroes.heroUIMgr.UpdateHeroHeadUI(loadSprite, content, hid);
    }

    public void OnClickResolveItem(int index)
    {
        if (index < 0 || index >= _arrResolveHid.Length || _arrResolveHid[index] is not (var hid and not 0))
            return;
        // The id was copied out by the pattern above, since the calls below still need it.
        // Clearing comes before the redraws, which read the array.
        _arrResolveHid[index] = 0;
        UpdateResolveItem(index);
        RemoveOperatingHero(hid);
        RefreshMyHeroCell(hid);
    }

    /// <summary>Fills the empty slots from the top of the list with heroes that are neither locked nor defending.</summary>
    public void OnClickBtnQuick()
    {
        var picked = new Queue<int>();
        foreach (var info in _listMyHero)
        {
            // Collects up to a full set without counting the free slots; the loop below stops when
            // slots run out and the surplus is dropped. With two slots taken and six heroes
            // queued, the first four are placed.
            if (picked.Count == kSlotCount)
                break;
            if (!_arrResolveHid.Contains(info.id) && !Buzhen.IsInLock(info.id, true))
                picked.Enqueue(info.id);
        }
        for (var k = 0; k < _arrResolveHid.Length && picked.Count > 0; k++)
        {
            if (_arrResolveHid[k] != 0)
                continue;
            var hid = picked.Dequeue();
            _arrResolveHid[k] = hid;
            UpdateResolveItem(k);
            RefreshMyHeroCell(hid);
        }
    }

    /// <summary>
    /// Builds a new list in slot order, so ids held by an open confirm dialog don't change when the
    /// slots do.
    /// </summary>
    List<int> ChosenIds() => [.. _arrResolveHid.Where(id => id != 0)];

    public void OnClickBtnPreview()
    {
        var ids = ChosenIds();
        if (ids.Count == 0)
        {
            UIUtil.NewPromptMsg(L("selectResolveHero"));
            return;
        }
        ClientServices.current.AskRPC(new hero.req_preview_break { ids = ids });
    }

    public void OnClickBtnResolve()
    {
        var ids = ChosenIds();
        if (ids.Count == 0)
        {
            UIUtil.NewPromptMsg(L("selectResolveHero"));
            return;
        }
        var heroes = Heroes;
        // One hero of four or more stars is enough to ask first: stars 3,3,4 open the dialog,
        // 3,3,3 send at once. A hero without base info compares as false and doesn't trigger it.
        if (ids.Any(id => heroes.GetBaseInfo(id)?.star >= 4))
        {
            UIUtil.NewConfirmDlg(
                new ConfirmDlg
                {
                    titleStr = "",
                    contentStr = L("resolveStar4Tips"),
                    leftBtnStr = L("cancel"),
                    rightBtnStr = L("confirm"),
                    onRightBtn = () => ClientServices.current.AskRPC(new hero.req_break { ids = ids }),
                }
            );
            return;
        }
        ClientServices.current.AskRPC(new hero.req_break { ids = ids });
    }

    /// <summary>What the formation says of a hero about to be used: locked, or standing in an arena team.</summary>
    static void ShowUseTips(int hid)
    {
        // At most one prompt appears, in the order lock, arena, work; a hero in none of these
        // states gets none.
        if (Buzhen.IsInLock(hid, false))
            UIUtil.NewPromptMsg(L("heroIsLock"));
        else if (Arena.IsInDefendTeam(hid))
            UIUtil.NewPromptMsg(L("heroInArena"));
        else if (Buzhen.IsInWork(hid))
            UIUtil.NewPromptMsg(L("heroInBuild"));
    }
}
