/*
 * Keeps the six equipment positions of the shown hero in step with what that hero wears.
 * InitPnlEquip binds the slot nodes and their clicks; UpdatePnlEquip creates the worn array once
 * the hero's list arrives, and without that array the slot redraws and the wear and take-off
 * buttons do nothing. Redraws run through UpdateLocateEquip, which stores the id, draws the slot
 * and refreshes the red dots. Positions count from 1, the arrays from 0.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Equip;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Hud;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero.Detail;

/// <summary>
/// The equipment page: six positions of the shown hero, wear-best and take-off-all, opening a piece, choosing one
/// for an empty position and unlocking the two gun parts, with red dots where something better can be worn.
/// </summary>
public sealed partial class PnlHeroDetailLogic
{
    const string kLocateUnlockTable = "Assets/Config/Equip/LocateUnlock.asset";

    /// <summary>
    /// Slot nodes by position - 1; an entry stays null when the view has no such node, so users
    /// check it.
    /// </summary>
    readonly Node?[] _arrEquipGo = new Node?[6];

    // The pieces worn by the shown hero, by position - 1; none until that hero's list has arrived.
    string[]? _arrEquipCfgId;
    bool _equipNeedRefresh;
    uint _equipTabRedId;

    /// <summary>The pieces the page holds for the shown hero, by position - 1; none before its list came.</summary>
    public IReadOnlyList<string>? wornEquip => _arrEquipCfgId;

    /// <summary>
    /// Parts are unlocked by a request instead of being chosen from a list, so an empty id here
    /// means "not unlocked yet".
    /// </summary>
    static bool IsPart(int position) => position is (int)equip.pos_type.MUZZLE or (int)equip.pos_type.BUTT;

    /// <summary>
    /// The hero grade from which a position is open; a grade equal to it is enough.
    /// </summary>
    static int UnlockGrade(int position) => HeroConfig.Int(kLocateUnlockTable, position, "grade");

    void InitPnlEquip()
    {
        var v = view;
        Node?[] slots = [v.negoEquip1, v.negoEquip2, v.negoEquip3, v.negoEquip4, v.negoEquip5, v.negoEquip6];
        for (int i = 0; i < slots.Length; i++)
        {
            _arrEquipGo[i] = slots[i];
            SetText(slots[i]?.Find("imageLock/txtLockLevel"), "LV" + Dec(UnlockGrade(i + 1)));
            // A copy for each pass: the click handlers run after the loop, when the shared i has
            // already reached 6.
            int position = i + 1;
            if (slots[i]?.Find("imageLock") is { } lockMark)
                SetOnClick(lockMark, () => UIUtil.NewPromptMsg(Format("levelToUnlockEquip", UnlockGrade(position))));
            if (slots[i]?.Find("imageType") is { } empty)
                SetOnClick(empty, () => OnClickEmptyPosition(position));
            if (slots[i]?.Find("goEquip") is { } worn)
                SetOnClick(worn, () => OnClickWorn(position));
        }
    }

    /// <summary>The worn list of a hero has arrived: the page starts over from it.</summary>
    public void UpdatePnlEquip(int heroId, List<equip.base_info> list)
    {
        // A list that arrives after the player has moved to another hero is dropped.
        if (!hasView || heroId != _hid)
            return;
        _heroData.GetHeroAttr(
            heroId,
            attr =>
            {
                // Checked again because the shown hero may have changed by the time the attributes
                // are delivered.
                if (heroId == _hid)
                    _heroAttr = attr;
            }
        );
        // Must precede UpdateEquipList, since UpdateLocateEquip returns while the array is null.
        // Fresh empty ids also keep another hero's pieces from counting as the old ones.
        _arrEquipCfgId = ["", "", "", "", "", ""];
        UpdateEquipList(heroId, list, false);
    }

    /// <summary>All six positions from a worn list; <paramref name="wear"/> plays the effect on changed ones.</summary>
    public void UpdateEquipList(int heroId, List<equip.base_info> list, bool wear)
    {
        for (int position = 1; position <= 6; position++)
        {
            // A position missing from the list keeps the empty id and is thereby cleared; if two
            // pieces name one position, the first counts.
            var id = "";
            foreach (var piece in list)
                if ((int)piece.pos == position)
                {
                    id = piece.itype;
                    break;
                }
            UpdateLocateEquip(heroId, position, id, wear);
        }
    }

    /// <summary>Redraws one position of the shown hero; nothing before its worn list arrived.</summary>
    public void UpdateLocateEquip(int heroId, int position, string id, bool wear)
    {
        if (!hasView || heroId != _hid || _arrEquipCfgId is null || position is < 1 or > 6 || _baseInfo is null)
            return;
        int unlock = UnlockGrade(position);
        int grade = _baseInfo.grade;
        var slot = _arrEquipGo[position - 1];
        // Read before the new id overwrites it, as the effect below plays only on a change.
        var old = _arrEquipCfgId[position - 1];
        // Stored even when the slot has no node, so the wear and take-off buttons still work from
        // the right ids.
        _arrEquipCfgId[position - 1] = id;
        bool empty = id.Length == 0;
        if (slot is null)
            return;
        // With an unlock grade of 20, a hero of grade 19 shows the lock, and one of grade 20 with
        // nothing worn shows the empty mark instead.
        slot.Find("imageLock")?.SetActive(grade < unlock);
        slot.Find("imageType")?.SetActive(grade >= unlock && empty);
        var goEquip = slot.Find("goEquip");
        goEquip?.SetActive(!empty);
        if (!empty)
        {
            _itemData.itemUIMgr.UpdateItemUI(LoadAssetAsync, goEquip, id, 0, false, false, UIPanelID.None);
            goEquip
                ?.Find("imageArrows")
                ?.SetActive(position == (int)equip.pos_type.AMULET && _equipData.IsAmuletCanUpStar(id));
        }
        if (goEquip?.Find("goEffect") is { } effect && wear && id != old)
        {
            // An effect node that is still active from an earlier change has to be restarted by
            // hand; activating it again would not replay it.
            if (effect.ActiveSelf)
                Replay(effect);
            else
                effect.SetActive(true);
        }
        // The dots come last because the slot and button dots read the id stored above.
        UpdateEquipRed(position);
        UpdateQuickWearBtnRed();
        UpdateEquipTabRed();
    }

    static void Replay(Node effect)
    {
        foreach (var particles in effect.GetComponentsInChildren<Engine.Animation.ParticleSystem>())
        {
            // Clearing removes particles still alive from the previous run, so the effect starts
            // from nothing.
            particles.Stop(clear: true);
            particles.Play();
        }
        foreach (var clips in effect.GetComponentsInChildren<Engine.Animation.ClipPlayer>())
        {
            clips.Stop();
            clips.Play();
        }
    }

    /// <summary>A part unlocked or changed: it is worn at once, with the effect.</summary>
    public void UnLockPart(int heroId, int position, string id) => UpdateLocateEquip(heroId, position, id, true);

    void OnClickEmptyPosition(int position)
    {
        // An empty part asks the server to unlock it; other positions open the selection panel,
        // but only if the hero has a piece to choose from.
        if (IsPart(position))
        {
            Send(new equip.req_unlock { hid = _hid, pos = (equip.pos_type)position });
            return;
        }
        if (_equipData.GetEquipList(_hid, (equip.pos_type)position).Count == 0)
        {
            UIUtil.NewPromptMsg(L("noLocateEquip"));
            return;
        }
        UIManager
            .instance.ShowPanel<PnlEquipSelectLogic>(UIPanelID.EquipSelect)
            ?.SetLocate(_hid, (equip.pos_type)position);
    }

    void OnClickWorn(int position)
    {
        if (_arrEquipCfgId is null)
            return;
        UIManager
            .instance.ShowPanel<PnlEquipDetailLogic>(UIPanelID.EquipDetail)
            ?.SetEquip(_hid, (equip.pos_type)position, _arrEquipCfgId[position - 1], _arrEquipCfgId);
    }

    void UpdateEquipRed(int position)
    {
        // The position is used as an index here, so callers must pass 1 to 6.
        if (_arrEquipCfgId is null || _baseInfo is null || _arrEquipGo[position - 1] is not { } slot)
            return;
        int unlock = UnlockGrade(position);
        bool open = _baseInfo.grade >= unlock;
        var id = _arrEquipCfgId[position - 1];
        bool empty = id.Length == 0;
        if (IsPart(position))
        {
            // A part shows the arrow when worn and upgradable, the red dot when open but still
            // empty, so never both.
            slot.Find("imageArrows")?.SetActive(!empty && _equipData.IsPeijianCanUpGrade(id));
            slot.Find("imageRed")?.SetActive(open && empty);
        }
        else
            slot.Find("imageRed")?.SetActive(open && _equipData.GetBestEquip(_hid, (equip.pos_type)position, id) != -1);
    }

    void UpdateEquipListRed()
    {
        for (int position = 1; position <= 6; position++)
            UpdateEquipRed(position);
    }

    void UpdateQuickWearBtnRed()
    {
        if (_arrEquipCfgId is null || _baseInfo is null)
            return;
        bool red = false;
        // Stops at the first open position that has something to gain, since one is enough to
        // light the button.
        for (int position = 1; position <= 6 && !red; position++)
        {
            if (_baseInfo.grade < UnlockGrade(position))
                continue;
            var id = _arrEquipCfgId[position - 1];
            red = IsPart(position) ? id.Length == 0 : _equipData.GetBestEquip(_hid, (equip.pos_type)position, id) != -1;
        }
        Show(view.negoEquipRed, red);
    }

    void UpdateEquipTabRed()
    {
        if (_baseInfo is null)
            return;
        bool shown = _equipData.IsShowHeroEquipRed(_hid);
        AppContext.instance.redPointMgr.SetRedPointShow(_equipTabRedId, shown);
        // The red dot takes precedence: the upgrade arrow appears on the tab only while the dot is
        // off.
        view.negoGroupItem2.Find("imageArrows")?.SetActive(!shown && _heroData.PeijianCanUpGrade(_hid));
    }

    void OnClickBtnEquip()
    {
        if (_arrEquipCfgId is null || _baseInfo is null)
            return;
        // Gathers everything into one request: empty parts go by position into poslist, better
        // pieces with their item id into infos. Two better pieces and one empty part give two
        // infos and one poslist entry. GetBestEquip returns -1 when it has nothing to offer, and
        // that position is left out.
        var request = new equip.req_quick_wear { hid = _hid };
        for (int position = 1; position <= 6; position++)
        {
            if (UnlockGrade(position) > _baseInfo.grade)
                continue;
            var worn = _arrEquipCfgId[position - 1];
            if (IsPart(position))
            {
                if (worn.Length == 0)
                    request.poslist.Add((equip.pos_type)position);
            }
            else if (_equipData.GetBestEquip(_hid, (equip.pos_type)position, worn) is var best && best != -1)
                request.infos.Add(new equip.item_info { pos = (equip.pos_type)position, itemid = best });
        }
        if (request.infos.Count > 0 || request.poslist.Count > 0)
            Send(request);
        else
            UIUtil.NewPromptMsg(L("NoBetterEquipment"));
    }

    void OnClickBtnUnequip()
    {
        if (_arrEquipCfgId is null)
            return;
        // The request names only the hero, so the first worn piece found is enough to send it
        // once. Parts are skipped: a hero wearing nothing else sends no request.
        for (int position = 1; position <= 6; position++)
            if (!IsPart(position) && _arrEquipCfgId[position - 1].Length > 0)
            {
                Send(new equip.req_quick_unload { hid = _hid });
                return;
            }
    }
}
