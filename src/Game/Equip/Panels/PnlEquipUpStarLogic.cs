/*
 * Drives the amulet star-up panel around one shared choice, _dicSelEquip, the counts of each
 * amulet to consume. Once SetEquip and OnInit have both run, UpdatePnl empties that choice and
 * draws everything. Row taps and the count popup then change it, and UpdateSlider must follow each
 * change, because it recomputes _isFullEx, which decides whether another row may be added and
 * whether the request may go out. The popup keeps its number in _selectNum and writes it to the
 * choice only on confirm.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Equip;

/// <summary>
/// Raises an amulet one star, worn by a hero or lying in the bag: the player picks held amulets as material until
/// their experience covers the next star, and the server swaps the amulet for its next-star id. At its top star the
/// panel closes itself.
/// </summary>
public sealed class PnlEquipUpStarLogic : UIBase<PnlEquipUpStarView>
{
    public const string kTemplate = "Assets/Res/UI/Equip/PnlEquipUpStar";

    /// <summary>The bar's resolution: it shows whole steps of its maximum.</summary>
    const float kBarSteps = 1000;

    /// <summary>
    /// 0 stands for an amulet lying in the bag, which changes both the material list and the
    /// request sent; any other value is the hero wearing it.
    /// </summary>
    int _heroId;
    equip.pos_type _locate = equip.pos_type.CLOTHES;
    string _equipCfgId = "";
    readonly List<ItemInfo> _listItemInfo = [];
    /// <summary>
    /// Keyed by config id, as the list has one row per id. An entry exists only while its row is
    /// chosen, with a count of at least 1, so presence alone marks a row as selected.
    /// </summary>
    readonly Dictionary<string, int> _dicSelEquip = new(StringComparer.Ordinal);
    /// <summary>
    /// Set only in UpdateSlider, so it goes stale if the choice changes without that call.
    /// </summary>
    bool _isFullEx;
    bool _isFullStar;
    /// <summary>
    /// Position in _listItemInfo of the last row tapped, on which the popup's buttons act; -1
    /// before the first tap.
    /// </summary>
    int _itemIndex = -1;
    int _selectNum;
    /// <summary>
    /// The count the open row already had in _dicSelEquip when the popup opened, or 0. GetMaxNum
    /// needs it because ChosenExp includes that count.
    /// </summary>
    int _lastSelectNum;
    DynamicList? _listEquipRender;

    public string equipCfgId => _equipCfgId;
    public int heroId => _heroId;
    public IReadOnlyList<ItemInfo> listItemInfo => _listItemInfo;
    public IReadOnlyDictionary<string, int> selection => _dicSelEquip;
    public bool isFullEx => _isFullEx;
    public int selectNum => _selectNum;

    static ItemData itemData => AppContext.instance.dataMgr.GetData<ItemData>();

    static ExcelConfigData? amulets => AppContext.instance.configMgr.LoadConfig(ItemData.kAmuletTable);

    /// <summary>
    /// Gives 0 when the table is not there or the cell does not hold an int.
    /// </summary>
    static int AmuletInt(string id, string column) => amulets?.Item(id, column) as int? ?? 0;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        var v = view;
        EquipPanel.Set(v.textTitle, "upStar");
        EquipPanel.Set(v.textUpStar, "upStar");
        EquipPanel.Set(v.textAttrTitle, "attribute");
        EquipPanel.Set(v.textExMax, "max");
        EquipPanel.Set(v.textMax, "max");
        EquipPanel.Set(v.textNoEquip, "noAmulet");
        EquipPanel.Set(v.textCancel, "cancel");
        EquipPanel.Set(v.textConfirm, "confirm");
        EquipPanel.Show(v.negoSelectNum, false);
        EquipPanel.Show(v.negoAttrItem, false);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        AddClick(v.btnClose, Close);
        AddClick(v.btnUpStar, OnClickBtnUpStar);
        AddClick(v.btnRed, OnClickBtnRed);
        AddClick(v.btnAdd, OnClickBtnAdd);
        AddClick(v.btnMax, OnClickBtnMax);
        AddClick(v.btnCancel, OnClickBtnCancel);
        AddClick(v.btnConfirm, OnClickBtnConfirm);
        SetOnClick(v.imageBlack, () => EquipPanel.Show(view.negoSelectNum, false));
    }

    public override void OnInit()
    {
        _listEquipRender = view.negoEquipContent;
        _listEquipRender?.InitRendererList(OnUpdateEquip, true);
        // An empty id means no amulet has been set yet; SetEquip then draws by itself, as the list
        // is ready from here on.
        if (_equipCfgId.Length > 0)
            UpdatePnl();
    }

    /// <summary>A worn amulet: the hero, its slot and the amulet; drawn at once when the view exists.</summary>
    public void SetEquip(int heroId, equip.pos_type locate, string equipCfgId)
    {
        _heroId = heroId;
        _locate = locate;
        _equipCfgId = equipCfgId;
        if (hasView && _listEquipRender is not null)
            UpdatePnl();
    }

    /// <summary>An amulet in the bag.</summary>
    public void SetEquip(string equipCfgId) => SetEquip(0, equip.pos_type.AMULET, equipCfgId);

    /// <summary>
    /// The order matters: the choice is emptied before the bar adds it up, and UpdateEquip sets
    /// _isFullStar, at which the rest is skipped because the panel has been closed.
    /// </summary>
    void UpdatePnl()
    {
        _dicSelEquip.Clear();
        UpdateEquip();
        if (_isFullStar)
            return;
        UpdateSlider();
        UpdateAttr();
        UpdateEquipList();
    }

    void UpdateEquip()
    {
        var v = view;
        var ui = itemData.itemUIMgr;
        v.textEquipName?.Value = ui.GetItemNameWithColor(_equipCfgId);
        ui.UpdateBg(LoadAssetAsync, v.imgEquipBg, _equipCfgId);
        ui.UpdateIcon(LoadAssetAsync, v.imgEquipIcon, _equipCfgId);
        _isFullStar = EquipData.IsAmuletStarMax(_equipCfgId);
        int star = AmuletInt(_equipCfgId, "star");
        if (_isFullStar)
            ui.UpdateStar(LoadAssetAsync, v.negoStarListFull, star);
        else
        {
            ui.UpdateStar(LoadAssetAsync, v.negoStarList1, star);
            // Shows the star to be gained beside the present one: an amulet at star 3 draws 3 here
            // and 4 there.
            ui.UpdateStar(LoadAssetAsync, v.negoStarList2, star + 1);
        }
        EquipPanel.Show(v.negoStarUp, !_isFullStar);
        EquipPanel.Show(v.btnUpStar?.Node, !_isFullStar);
        EquipPanel.Show(v.negoStarListFull, _isFullStar);
        if (_isFullStar)
            Close();
    }

    long ChosenExp()
    {
        long total = 0;
        // Widened to long before multiplying, so a large count cannot overflow int. Three pieces
        // worth 50 and one worth 200 give 350.
        foreach (var (id, count) in _dicSelEquip)
            total += (long)count * AmuletInt(id, "exp");
        return total;
    }

    /// <summary>
    /// Compares the chosen experience with the need and refreshes _isFullEx. With a need of 300, a
    /// choice worth 150 fills half the bar and reads 150/300, while 350 counts as full and shows
    /// the max label instead of the numbers.
    /// </summary>
    void UpdateSlider()
    {
        var v = view;
        long total = ChosenExp();
        int need = AmuletInt(_equipCfgId, "upstar_need_exp");
        _isFullEx = total >= need;
        bool full = _isFullEx || _isFullStar;
        if (v.sliderEx is { } bar)
        {
            bar.maxValue = kBarSteps;
            bar.normalizedValue = full || need <= 0 ? 1f : (float)total / need;
        }
        EquipPanel.Show(v.textExMax?.Node, full);
        EquipPanel.Show(v.textEx?.Node, !full);
        if (!full)
            v.textEx?.Value = UIUtil.FormatText("{0}/{1}", total, need);
    }

    /// <summary>
    /// The next amulet's lines decide how many rows are shown; the current amulet only supplies the
    /// old value beside each. A line is split at the colon into a text key and its effect.
    /// </summary>
    void UpdateAttr()
    {
        var v = view;
        EquipPanel.Show(v.textAttrTitle?.Node, !_isFullStar);
        EquipPanel.Show(v.negoAttrList, !_isFullStar);
        if (_isFullStar || v.negoAttrItem is not { } template)
            return;
        var next =
            amulets?.Item(amulets.Item(_equipCfgId, "next_amulet") as string ?? "", "attrDesc") as IReadOnlyList<string>
            ?? [];
        var current = amulets?.Item(_equipCfgId, "attrDesc") as IReadOnlyList<string> ?? [];
        var rows = new List<Node>();
        foreach (var child in v.negoAttrList!.Children)
            rows.Add(child);
        // Rows from an earlier draw are reused, new ones are made only when too few exist, and the
        // loop below hides the surplus.
        while (rows.Count < next.Count)
            rows.Add(Node.Instantiate(template, v.negoAttrList));
        var text = Localization.instance;
        for (int i = 0; i < rows.Count; i++)
        {
            bool shown = i < next.Count;
            rows[i].SetActive(shown);
            if (!shown)
                continue;
            var pieces = next[i].Split(':');
            rows[i].Find("txtAttrName")?.GetComponent<Text>()?.Value = text.GetValue(pieces[0]);
            rows[i].Find("txtAttrEffect")?.GetComponent<Text>()?.Value = pieces.Length > 1 ? pieces[1] : "";
            // Old and new lines are paired by position, not by key. If the current amulet has two
            // lines and the next has three, the third row shows +0 as its old value.
            var last = i < current.Count ? current[i].Split(':') : [];
            rows[i].Find("txtAttrEffectLast")?.GetComponent<Text>()?.Value = last.Length > 1 ? last[1] : "+0";
        }
    }

    void UpdateEquipList()
    {
        _listItemInfo.Clear();
        var byId = new Dictionary<string, ItemInfo>(StringComparer.Ordinal);
        foreach (var stack in itemData.dicAmulet.Values)
        {
            // Stacks of the same amulet become one row: 5 and 3 give a single row of 8, which
            // keeps the id of the first stack met.
            if (byId.TryGetValue(stack.itype, out var info))
            {
                info.amount += stack.amount;
                continue;
            }
            // A separate object is filled here, so adding up stacks and holding one piece back
            // below leave the bag's own amounts untouched.
            info = new ItemInfo
            {
                id = stack.itemid,
                cfgId = stack.itype,
                amount = stack.amount,
                quality = AmuletInt(stack.itype, "quality"),
                subType = AmuletInt(stack.itype, "sub_type"),
                star = AmuletInt(stack.itype, "star"),
            };
            byId[stack.itype] = info;
            _listItemInfo.Add(info);
        }
        // An amulet in the bag is among its own possible materials, so one piece is held back for
        // the upgrade itself. With 3 held, 2 are offered; with 1 held, the row disappears. A worn
        // amulet needs no such deduction.
        if (_heroId == 0 && byId.TryGetValue(_equipCfgId, out var self))
        {
            self.amount -= 1;
            if (self.amount <= 0)
                _listItemInfo.Remove(self);
        }
        // Lowest quality and star come first, and the id settles ties so that the order is the
        // same on each draw. Row indexes are handed out only afterwards, since they must match the
        // sorted list.
        var sorted = _listItemInfo
            .OrderBy(i => i.quality)
            .ThenBy(i => i.star)
            .ThenBy(i => i.cfgId, StringComparer.Ordinal)
            .ToList();
        _listItemInfo.Clear();
        _listItemInfo.AddRange(sorted);
        var rows = new List<DynamicItemData>(_listItemInfo.Count);
        for (int i = 0; i < _listItemInfo.Count; i++)
            rows.Add(new DynamicItemData { index = i });
        _listEquipRender?.RefreshData(rows);
        EquipPanel.Show(view.negoNoEquip, _listItemInfo.Count == 0);
    }

    void OnUpdateEquip(DynamicItem item)
    {
        if (item.GetData() is not { } data || data.index < 0 || data.index >= _listItemInfo.Count)
            return;
        var info = _listItemInfo[data.index];
        var cell = item.Node;
        var ui = itemData.itemUIMgr;
        ui.UpdateItemUI(item.LoadAssetAsync, cell, info.cfgId, info.amount, true, false, UIPanelID.None);
        bool chosen = _dicSelEquip.TryGetValue(info.cfgId, out var count);
        // Both the mark and the number are set on each draw, so a row that is no longer chosen
        // loses its mark and goes from 2/5 back to 5.
        cell.Find("imageSelected")?.SetActive(chosen);
        cell.Find(ItemUIMgr.kNum)
            ?.GetComponent<Text>()
            ?.Value = chosen
                ? UIUtil.ConvertNum(count) + "/" + UIUtil.ConvertNum(info.amount)
                : UIUtil.ConvertNum(info.amount);
        if (cell.GetComponent<Button>() is not { } button)
            return;
        // Rows are redrawn after each change of choice; a leftover listener would make one tap on
        // a single piece toggle it twice and so do nothing.
        button.OnClick.RemoveAllListeners();
        int row = data.index;
        button.OnClick.AddListener(() => OnClickItem(row));
    }

    /// <summary>
    /// Redraws one row, relying on the widget's data having the same order as _listItemInfo. An id
    /// not in the list is ignored.
    /// </summary>
    void UpdateEquipItem(string id)
    {
        int index = _listItemInfo.FindIndex(i => i.cfgId == id);
        if (index >= 0)
            _listEquipRender?.RefreshItem(_listEquipRender.GetDataProvider()?.ElementAtOrDefault(index));
    }

    /// <summary>A material row tapped: a single piece toggles, a stack opens the count popup.</summary>
    public void OnClickItem(int row)
    {
        if (_isFullStar)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("equipFullStar"));
            return;
        }
        if (row < 0 || row >= _listItemInfo.Count)
            return;
        _itemIndex = row;
        var info = _listItemInfo[row];
        bool chosen = _dicSelEquip.TryGetValue(info.cfgId, out var count);
        // A full bar blocks only rows not yet chosen; a chosen one can still be lowered or taken
        // out.
        if (!chosen && _isFullEx)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("exFull"));
            return;
        }
        if (info.amount == 1)
        {
            if (chosen)
                _dicSelEquip.Remove(info.cfgId);
            else
                _dicSelEquip[info.cfgId] = 1;
            UpdateEquipItem(info.cfgId);
            UpdateSlider();
            return;
        }
        var v = view;
        v.textItemName?.Value = itemData.itemUIMgr.GetItemNameWithColor(info.cfgId);
        itemData.itemUIMgr.UpdateItemUI(
            LoadAssetAsync,
            v.negoConEquip,
            info.cfgId,
            info.amount,
            true,
            false,
            UIPanelID.None
        );
        // A row not chosen before starts at 1 in the popup but 0 in _lastSelectNum, since nothing
        // of it is in the total yet.
        _selectNum = chosen ? count : 1;
        _lastSelectNum = chosen ? count : 0;
        ShowSelectNum();
        EquipPanel.Show(v.negoSelectNum, true);
    }

    void ShowSelectNum() => view.textSelectNum.Value = _selectNum.ToString(CultureInfo.InvariantCulture);

    /// <summary>The most of the open row that the need still leaves room for, its own earlier choice included.</summary>
    public int GetMaxNum()
    {
        if (_itemIndex < 0 || _itemIndex >= _listItemInfo.Count)
            return 0;
        var info = _listItemInfo[_itemIndex];
        long total = ChosenExp();
        int need = AmuletInt(_equipCfgId, "upstar_need_exp");
        int e = AmuletInt(info.cfgId, "exp");
        // A material without experience can never fill the need, and dividing by 0 below would
        // give no usable count.
        if (e <= 0)
            return 0;
        // Division in double lets the last piece overshoot the need. With a need of 100, 40 from
        // other rows and one piece of 30 already chosen, the total is 70, room is 1 and the limit
        // is 1 + 1 = 2, if the stack holds that many. A total above the need can make room
        // negative, which lowers the limit.
        double room = Math.Ceiling((need - total) / (double)e);
        return (int)Math.Min(info.amount, _lastSelectNum + room);
    }

    void OnClickBtnRed()
    {
        // The count stops at 1; taking the row out altogether is left to OnClickBtnCancel.
        if (_selectNum > 1)
            _selectNum--;
        ShowSelectNum();
    }

    void OnClickBtnAdd()
    {
        // The limit is worked out on each tap from the confirmed choice, so _selectNum itself is
        // not yet part of the total.
        if (_selectNum >= GetMaxNum())
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("exFull"));
            return;
        }
        _selectNum++;
        ShowSelectNum();
    }

    void OnClickBtnMax()
    {
        int max = GetMaxNum();
        // Only raises the number: a count already at or above the limit is kept and answered with
        // a prompt.
        if (_selectNum >= max)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("exFull"));
            return;
        }
        _selectNum = max;
        ShowSelectNum();
    }

    void OnClickBtnConfirm()
    {
        if (_itemIndex >= 0 && _itemIndex < _listItemInfo.Count)
        {
            var id = _listItemInfo[_itemIndex].cfgId;
            // Replaces the row's earlier count rather than adding to it, as the popup opened with
            // that count.
            _dicSelEquip[id] = _selectNum;
            UpdateEquipItem(id);
            UpdateSlider();
        }
        EquipPanel.Show(view.negoSelectNum, false);
    }

    void OnClickBtnCancel()
    {
        if (_itemIndex >= 0 && _itemIndex < _listItemInfo.Count)
        {
            var id = _listItemInfo[_itemIndex].cfgId;
            // Takes the row out of the choice even if it had been confirmed earlier. Tapping the
            // dark backdrop, by contrast, only hides the popup and keeps the earlier count.
            _dicSelEquip.Remove(id);
            UpdateEquipItem(id);
            UpdateSlider();
        }
        EquipPanel.Show(view.negoSelectNum, false);
    }

    void OnClickBtnUpStar()
    {
        var text = Localization.instance;
        if (_isFullStar)
        {
            UIUtil.NewPromptMsg(text.GetValue("equipFullStar"));
            return;
        }
        if (!_isFullEx)
        {
            UIUtil.NewPromptMsg(text.GetValue("exNoEnouth"));
            return;
        }
        var consume = new List<equip.consume_equip>();
        // Copies the choice into the message entries before ClearSelection empties the dictionary.
        foreach (var (id, count) in _dicSelEquip)
            consume.Add(new equip.consume_equip { itype = id, cnt = count });
        // A worn amulet is named to the server by hero and slot, one in the bag by its item id.
        if (_heroId != 0)
        {
            var request = new equip.req_upstar { hid = _heroId, pos = _locate };
            request.consume_equip_list.AddRange(consume);
            EquipPanel.Send(request);
        }
        else
        {
            var next = amulets?.Item(_equipCfgId, "next_amulet") as string ?? "";
            // Only the bag case needs room for the next-star amulet. When there is none, nothing
            // is sent, yet the choice is still emptied.
            if (!itemData.IsCapacityEnough(next, 1))
            {
                UIUtil.NewPromptMsg(text.GetValue("bagSpaceNotEnough"));
                ClearSelection();
                return;
            }
            var request = new equip.req_bag_upstar { itemid = itemData.GetItemIdByCfgId(_equipCfgId) };
            request.consume_equip_list.AddRange(consume);
            EquipPanel.Send(request);
        }
        // Runs without waiting for a reply. With a need above 0 it turns _isFullEx off again, so a
        // second tap cannot repeat the request.
        ClearSelection();
    }

    /// <summary>Empties the choice and redraws its marks and the bar, so that the next tap starts from nothing.</summary>
    void ClearSelection()
    {
        _dicSelEquip.Clear();
        UpdateSlider();
        // Several rows may have been marked, so the whole list is redrawn with the same row data
        // instead of a single item.
        _listEquipRender?.RefreshData(_listEquipRender.GetDataProvider()?.ToList());
    }
}
