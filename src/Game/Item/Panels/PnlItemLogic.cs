/*
 * Drives the bag panel from two indexes, the shown tab and the chosen row, which the list drawer,
 * the detail and the buttons all read. OnShow picks the first tab through OnClickGroupBtn;
 * UpdateItemList then rebuilds the rows, has the list draw them through OnUpdateItem and ends in
 * OnClickItem, which fills the detail for that tab's kind. Button handlers act on the selected row
 * and send requests or open other panels. A bag change re-enters at OnClickGroupBtn with
 * isDataChange set, which keeps the tab and, where it can, the row. Both indexes must therefore be
 * set before anything is drawn.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Equip;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Hero.Preview;
using Dustwell.Game.Hud;
using Dustwell.Game.Jump;
using Dustwell.Game.Net;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Item;

/// <summary>
/// The bag: the four bags of the player's stacks on four tabs, each sorted, and the detail of the chosen stack with
/// what can be done with it: sell gear and amulets or take them on to the forge and the star-up, merge fragments or
/// see what they may give, use consumables, and learn where to get more. It changes nothing itself: it sends the
/// request and redraws when the bag changes.
/// </summary>
public sealed class PnlItemLogic : UIBase<PnlItemView>
{
    public const string kTemplate = "Assets/Res/UI/Item/PnlItem";
    public const int kMaxNum = 1000;
    /// <summary>
    /// Building type that must have a bid in town before the forge opens; see OnClickBtnCompound.
    /// </summary>
    public const int kEquipShopType = 112;
    /// <summary>
    /// The slot takes 1 while the stack is short of one merge and 2 once it has enough, as in
    /// progressbar_debris01.png.
    /// </summary>
    public const string kDebrisBarFill = "Assets/Res/Art/Item/progressbar_debris0{0}.png";

    /// <summary>
    /// The position here is the tab index. _arrGroupGo, _arrDescGo, the switch in UpdateDescTips
    /// and the 0 and 1 tests in UpdateEquipDesc rely on the same order, so a reorder has to touch
    /// them together.
    /// </summary>
    readonly item.bag_type[] _arrGroupType =
    [
        item.bag_type.EQUIP,
        item.bag_type.AMULET,
        item.bag_type.FRAGMENT,
        item.bag_type.EXPEND,
    ];
    readonly Node?[] _arrGroupGo = new Node?[4];
    /// <summary>
    /// Slots 0 and 1 hold the same node, because gear and amulets share one detail view.
    /// </summary>
    readonly Node?[] _arrDescGo = new Node?[4];
    readonly List<ItemInfo> _listItemInfo = [];
    readonly List<DynamicItemData> _rows = [];
    /// <summary>
    /// -1 until a tab is shown. OnShow sets it back so that picking tab 0 is not taken for a
    /// repeated click.
    /// </summary>
    int _lastGroupIndex = -1;
    /// <summary>
    /// Position in _listItemInfo, not a stack id; -1 when nothing is chosen.
    /// </summary>
    int _lastItemIndex = -1;
    /// <summary>
    /// Set by OnClickGroupBtn for the UpdateItemList call that follows: true keeps the chosen
    /// position and the scroll, false starts at the first row.
    /// </summary>
    bool _isDataChange;
    /// <summary>
    /// Counts merges, not fragments. It is 0 when the player cannot afford one, and OnClickBtnCall
    /// then does nothing.
    /// </summary>
    int _compoundNum;
    int _maxCompoundNum;
    /// <summary>
    /// True while the chosen consumable has run out, which turns the use button into a sell button.
    /// </summary>
    bool _isConExpire;
    int _conUseCnt = 1;
    int _maxConCnt = 1;
    /// <summary>
    /// What one piece of the chosen consumable yields, 0 when it names no output. OnClickBtnUse
    /// refuses an item that names an output but yields 0.
    /// </summary>
    int _outputCnt;
    /// <summary>
    /// Config id behind the "where to get" button. The drawer writes it when it draws the selected
    /// cell, so it follows the list and not OnClickItem directly.
    /// </summary>
    string _nowItemId = "";
    DynamicList? _listObjectRender;
    DynamicList? _listDebrisRender;
    bool _listsStarted;
    /// <summary>
    /// Handles from CreateRedPoint; OnInit creates them and Release must destroy them.
    /// </summary>
    uint _redIdDebris;
    uint _redIdConsume;
    uint _redIdBtnUse;

    static ItemData itemData => AppContext.instance.dataMgr.GetData<ItemData>();

    static ConfigDataManager config => AppContext.instance.configMgr;

    Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    /// <summary>The shown tab's rows in shown order.</summary>
    public IReadOnlyList<ItemInfo> listItemInfo => _listItemInfo;

    public int lastGroupIndex => _lastGroupIndex;

    public int lastItemIndex => _lastItemIndex;

    public int compoundNum => _compoundNum;

    public int maxCompoundNum => _maxCompoundNum;

    public int conUseCnt => _conUseCnt;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    /// <summary>
    /// The label of the use button is missing here on purpose: UpdateConDesc picks "use" or "sell"
    /// for each row.
    /// </summary>
    public override void InitView()
    {
        base.InitView();
        var v = view;
        SetText(v.textTitle, "bag");
        SetText(v.textEquipAttrTitle, "attribute");
        SetText(v.textCompound, "compound");
        SetText(v.textUpStar, "goToUpStar");
        SetText(v.textSell, "sell");
        SetText(v.textMaxDebris, "max");
        SetText(v.textMaxCon, "max");
        SetText(v.textPreview, "preview");
        SetText(v.textCall, "call");
        SetText(v.textNoEvent, "nullBackpack");
    }

    static void SetText(Text? text, string key)
    {
        if (text is not null)
            text.Value = L(key);
    }

    /// <summary>
    /// The tabs are bound in OnInit instead, where their nodes are put into the array.
    /// </summary>
    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        AddClick(v.btnCompound, OnClickBtnCompound);
        AddClick(v.btnUpStar, OnClickBtnUpStar);
        AddClick(v.btnSell, OnClickBtnSell);
        AddClick(v.btnRedDebris, OnClickBtnRedDebris);
        AddClick(v.btnAddDebris, OnClickBtnAddDebris);
        AddClick(v.btnMaxDebris, OnClickBtnMaxDebris);
        AddClick(v.btnPreview, OnClickBtnPreview);
        AddClick(v.btnCall, OnClickBtnCall);
        AddClick(v.btnRedCon, OnClickBtnRedCon);
        AddClick(v.btnAddCon, OnClickBtnAddCon);
        AddClick(v.btnMaxCon, OnClickBtnMaxCon);
        AddClick(v.btnUse, OnClickBtnUse);
        AddClick(v.btnClose, Close);
        AddClick(v.btnGet, OnClickBtnGet);
        AddEvtListener(EventDefines.ItemChange, _ => OnItemChange());
    }

    public override void OnInit()
    {
        var v = view;
        _listObjectRender = v.negoObjectContent;
        _listDebrisRender = v.negoDebrisContent;
        _arrGroupGo[0] = v.negoTabEquip;
        _arrGroupGo[1] = v.negoTabAmulet;
        _arrGroupGo[2] = v.negoTabDebris;
        _arrGroupGo[3] = v.negoTabCon;
        _arrDescGo[0] = v.negoEquipDesc;
        _arrDescGo[1] = v.negoEquipDesc;
        _arrDescGo[2] = v.negoDebrisDesc;
        _arrDescGo[3] = v.negoConDesc;
        for (int i = 0; i < _arrGroupGo.Length; i++)
        {
            // A for loop has one variable shared by its lambdas. Without this copy each tab would
            // pass 4, which OnClickGroupBtn rejects as out of range, and no tab would respond.
            int index = i;
            if (_arrGroupGo[i] is { } tab)
                SetOnClick(tab, () => OnClickGroupBtn(index, false));
        }
        var red = AppContext.instance.redPointMgr;
        _redIdDebris = red.CreateRedPoint(v.negoRedDebris);
        _redIdConsume = red.CreateRedPoint(v.negoRedCon);
        _redIdBtnUse = red.CreateRedPoint(v.btnUse?.Node);
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            UIManager.instance.TweenInMainPnl();
            _nowItemId = "";
            return;
        }
        UIManager.instance.TweenOutMainPnl();
        // A list measures its view to know how many cells to make, so both start once the panel stands on its
        // layer; rows given before their cells arrive are bound when they come.
        if (!_listsStarted)
        {
            _listsStarted = true;
            // Both lists use the same drawer, which tells the kind of row from _lastGroupIndex and
            // not from the list that calls it.
            _listObjectRender?.InitRendererList(OnUpdateItem, true);
            _listDebrisRender?.InitRendererList(OnUpdateItem, true);
        }
        // Forgets the tab of the last showing; otherwise reopening on tab 0 would return early and
        // leave old rows on screen.
        _lastGroupIndex = -1;
        OnClickGroupBtn(0, false);
        UpdateRedDot();
    }

    public override void Release()
    {
        var red = AppContext.instance.redPointMgr;
        red.DestroyRedPoint(_redIdDebris);
        red.DestroyRedPoint(_redIdConsume);
        red.DestroyRedPoint(_redIdBtnUse);
        _redIdDebris = _redIdConsume = _redIdBtnUse = 0;
        base.Release();
    }

    /// <summary>
    /// Changes that come while the panel is hidden can be dropped, because OnShow rebuilds the rows
    /// from the bag. While shown, passing true gets past the same-tab check.
    /// </summary>
    void OnItemChange()
    {
        if (!isShow)
            return;
        OnClickGroupBtn(_lastGroupIndex, true);
        UpdateRedDot();
    }

    // ---- tabs and rows ------------------------------------------------------------------------------------------

    /// <summary>Shows a tab; the shown one again does nothing unless the bag changed.</summary>
    public void OnClickGroupBtn(int index, bool isDataChange)
    {
        // Also catches the -1 that OnItemChange would pass if no tab had been shown yet.
        if (index < 0 || index >= _arrGroupType.Length)
            return;
        if (index == _lastGroupIndex && !isDataChange)
            return;
        // Both fields must be set before UpdateItemList: the drawer, ShownList and UpdateDescTips
        // read the tab index during that call.
        _lastGroupIndex = index;
        _isDataChange = isDataChange;
        for (int i = 0; i < _arrGroupGo.Length; i++)
            _arrGroupGo[i]?.Find("imageOnclick")?.SetActive(i == index);
        UpdateItemList(_arrGroupType[index]);
    }

    /// <summary>One row per stack of the bag, with its table's sort keys; a column the row lacks reads 0.</summary>
    public static List<ItemInfo> GetListInfoByType(item.bag_type bagType)
    {
        var list = new List<ItemInfo>();
        // A bag that is not there gives an empty list, which UpdateItemList shows as the empty
        // state.
        if (itemData.GetBagDic(bagType) is not { } bag)
            return list;
        // The bag type is cast to ItemType by its number, so the two enums must keep equal values
        // for the bags shown here.
        var table = ItemData.GetItemConfig((ItemType)(int)bagType);
        foreach (var stack in bag.Values)
        {
            // With no table or no row the item is still listed; its sort keys read 0, as does a
            // cell that holds no int.
            var row = table?.Item(stack.itype);
            // id names the stack and is what the requests carry; cfgId names the table row. Two
            // stacks of one item give two rows with the same cfgId.
            list.Add(
                new ItemInfo
                {
                    id = stack.itemid,
                    cfgId = stack.itype,
                    amount = stack.amount,
                    quality = row?.GetValueOrDefault("quality") as int? ?? 0,
                    subType = row?.GetValueOrDefault("sub_type") as int? ?? 0,
                    star = row?.GetValueOrDefault("star") as int? ?? 0,
                }
            );
        }
        // Since ids compare as text, descending order puts "9" before "10" when the earlier keys
        // are equal.
        return Sorted(list, bagType);
    }

    /// <summary>
    /// Every key descending: gear and amulets by quality, star, id and count; fragments by kind, star, id and count;
    /// consumables by quality, id and count. Ids compare as text; equal rows keep the bag's order.
    /// </summary>
    public static List<ItemInfo> Sorted(IEnumerable<ItemInfo> rows, item.bag_type bagType) =>
        bagType switch
        {
            item.bag_type.FRAGMENT =>
            [
                .. rows.OrderByDescending(r => r.subType)
                    .ThenByDescending(r => r.star)
                    .ThenByDescending(r => r.cfgId, StringComparer.Ordinal)
                    .ThenByDescending(r => r.amount),
            ],
            item.bag_type.EXPEND =>
            [
                .. rows.OrderByDescending(r => r.quality)
                    .ThenByDescending(r => r.cfgId, StringComparer.Ordinal)
                    .ThenByDescending(r => r.amount),
            ],
            _ =>
            [
                .. rows.OrderByDescending(r => r.quality)
                    .ThenByDescending(r => r.star)
                    .ThenByDescending(r => r.cfgId, StringComparer.Ordinal)
                    .ThenByDescending(r => r.amount),
            ],
        };

    /// <summary>
    /// Rebuilds the rows of one tab and selects one. After a bag change the selection stays at its
    /// position if that still exists: with row 3 chosen and 4 rows left, row 3 stays; with 3 rows
    /// left, it falls back to row 0. A plain tab switch starts at row 0.
    /// </summary>
    void UpdateItemList(item.bag_type bagType)
    {
        var v = view;
        // Refilled in place, so a holder of listItemInfo sees the new rows in the same list
        // object.
        _listItemInfo.Clear();
        _listItemInfo.AddRange(GetListInfoByType(bagType));
        bool empty = _listItemInfo.Count == 0;
        v.negoImageNull?.SetActive(empty);
        if (empty)
        {
            // The rows of the tab shown before are gone: so are their list, detail and buttons.
            v.negoObjectList?.SetActive(false);
            v.negoDebrisList?.SetActive(false);
            foreach (var desc in _arrDescGo)
                desc?.SetActive(false);
            v.btnGet?.Node.SetActive(false);
            // Clearing both keeps the button handlers inert: Selected becomes null and
            // OnClickBtnGet finds no id.
            _lastItemIndex = -1;
            _nowItemId = "";
            return;
        }
        bool debris = bagType == item.bag_type.FRAGMENT;
        v.negoObjectList?.SetActive(!debris);
        v.negoDebrisList?.SetActive(debris);
        var list = debris ? _listDebrisRender : _listObjectRender;
        var scroll = debris ? v.scRectDebris : v.scRectObject;
        // Read before the rows are given, so that it can be put back after RefreshData.
        var position = scroll?.ContentPosition ?? Vector2.Zero;
        var rows = new List<DynamicItemData>(DynamicItemData.Resize(_rows, _listItemInfo.Count));
        // The drawer runs while the rows are given, so the selection it marks must already be the coming one.
        int select = _isDataChange && _lastItemIndex < _listItemInfo.Count ? Math.Max(_lastItemIndex, 0) : 0;
        // OnClickItem ignores the index that is already chosen, so without this reset a kept
        // selection would never refill its detail. Cells drawn by RefreshData are unmarked;
        // OnClickItem then marks the right one.
        _lastItemIndex = -1;
        // The rows carry only positions, so _listItemInfo must already hold the new content when
        // the drawer looks them up.
        list?.RefreshData(rows, false);
        // Hides the details of the other tabs; UpdateDescTips turns on the one that is needed.
        foreach (var desc in _arrDescGo)
            desc?.SetActive(false);
        // The scroll is put back only when a row below the first was kept.
        if (select > 0 && _isDataChange && scroll is not null)
            scroll.ContentPosition = position;
        OnClickItem(select);
    }

    /// <summary>Selects a row and shows its detail.</summary>
    public void OnClickItem(int index)
    {
        // Clicking the chosen row again keeps a count the player has already picked, since the
        // detail is not filled anew.
        if (index == _lastItemIndex || index < 0 || index >= _listItemInfo.Count)
            return;
        int last = _lastItemIndex;
        // Set before the two redraws, because the drawer compares against it: the old cell then
        // loses its mark and the new one gains it.
        _lastItemIndex = index;
        var list = ShownList();
        if (last >= 0 && last < _rows.Count)
            list?.RefreshItem(_rows[last]);
        if (index < _rows.Count)
            list?.RefreshItem(_rows[index]);
        UpdateDescTips(_listItemInfo[index]);
    }

    /// <summary>
    /// With no tab shown yet this falls back to the object list, which also serves gear, amulets
    /// and consumables.
    /// </summary>
    DynamicList? ShownList() =>
        _lastGroupIndex >= 0 && _arrGroupType[_lastGroupIndex] == item.bag_type.FRAGMENT
            ? _listDebrisRender
            : _listObjectRender;

    /// <summary>
    /// Draws one cell from the row at its index. For the selected cell it also sets the source id
    /// and button, so drawing has an effect outside the cell.
    /// </summary>
    void OnUpdateItem(DynamicItem cell)
    {
        var data = cell.GetData();
        // A cell may carry no data or an index past the current rows; it is left as it is.
        if (data is null || data.index < 0 || data.index >= _listItemInfo.Count)
            return;
        int index = data.index;
        var info = _listItemInfo[index];
        var node = cell.Node;
        itemData.itemUIMgr.UpdateItemUI(loadSprite, node, info.cfgId, info.amount, true, false, UIPanelID.None);
        if (node.GetComponent<Button>() is { } button)
        {
            // A cell is drawn again on each refresh. Without this the handlers would pile up, and
            // one click would also select the rows the cell showed before.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => OnClickItem(index));
        }
        bool selected = index == _lastItemIndex;
        node.Find("imageSelected")?.SetActive(selected);
        // A draw before any tab is chosen is treated as the gear tab instead of indexing with -1.
        var bagType = _arrGroupType[Math.Max(_lastGroupIndex, 0)];
        if (node.Find("numSlider") is { } bar)
        {
            bar.SetActive(bagType == item.bag_type.FRAGMENT);
            if (bagType == item.bag_type.FRAGMENT)
                UpdateDebrisSlider(bar, info.id, info.cfgId);
        }
        // Marks consumables that name a reward, the same test that lights the red point on the use
        // button.
        node.Find("imageRed")?.SetActive(bagType == item.bag_type.EXPEND && RewardId(info.cfgId).Length > 0);
        if (selected)
        {
            // Reached on each redraw of the selected cell, so the id and the button stay in step
            // with the selection after a bag change too.
            _nowItemId = info.cfgId;
            view.btnGet.Node.SetActive(IntList(info.cfgId, "item_jumpId").Length > 0);
        }
    }

    /// <summary>
    /// Compares this one stack with the cost of one merge, while the detail counts the item's
    /// total. With 30 held and 50 needed the bar stands at 0.6, the text reads 30 and 50, and the
    /// first fill is used; with 75 held the bar stops at 1 and the second fill is used.
    /// </summary>
    void UpdateDebrisSlider(Node bar, int id, string cfgId)
    {
        int held = itemData.dicDebris.TryGetValue(id, out var stack) ? stack.amount : 0;
        int need = RedeemCnt(cfgId);
        // The cast keeps the fraction: 30 / 50 in whole numbers would be 0. A need of 0 shows an
        // empty bar and avoids the division.
        if (bar.GetComponent<Slider>() is { } slider)
            slider.Value = need > 0 ? Math.Min(1f, (float)held / need) : 0f;
        if (bar.Find("txtNum")?.GetComponent<Text>() is { } text)
            text.Value = string.Format(
                CultureInfo.InvariantCulture,
                "{0}/{1}",
                UIUtil.ConvertNum(held),
                UIUtil.ConvertNum(need)
            );
        var fill = bar.Find("Fill Area/Fill")?.GetComponent<Image>();
        var path = string.Format(CultureInfo.InvariantCulture, kDebrisBarFill, held < need ? 1 : 2);
        SpriteRequest.Load(loadSprite, fill, path, hideUntilLoaded: false);
    }

    // ---- the detail ---------------------------------------------------------------------------------------------

    ItemInfo? Selected =>
        _lastItemIndex >= 0 && _lastItemIndex < _listItemInfo.Count ? _listItemInfo[_lastItemIndex] : null;

    /// <summary>
    /// Needs a valid tab index. OnClickItem ensures it, since rows exist only after OnClickGroupBtn
    /// has accepted a tab.
    /// </summary>
    void UpdateDescTips(ItemInfo row)
    {
        _arrDescGo[_lastGroupIndex]?.SetActive(true);
        switch (_lastGroupIndex)
        {
            case 0 or 1:
                UpdateEquipDesc(row);
                break;
            case 2:
                UpdateDebrisDesc(row);
                break;
            default:
                UpdateConDesc(row);
                break;
        }
    }

    void UpdateEquipDesc(ItemInfo row)
    {
        var v = view;
        var ui = itemData.itemUIMgr;
        ui.UpdateItemUI(loadSprite, v.negoEquip, row.cfgId, 0, true, false, UIPanelID.None);
        v.textEquipName?.Value = ui.GetItemName(row.cfgId);
        v.textEquipPart?.Value = ui.GetPartName(row.cfgId);
        v.textEquipJob?.Value = ui.GetJobName(row.cfgId);
        v.textEquipDesc?.Value = ui.GetItemDesc(row.cfgId);
        var equip = AppContext.instance.dataMgr.GetData<EquipData>();
        equip.UpdateBaseAttr(v.negoEquipAttrList, row.cfgId);
        // Must follow UpdateBaseAttr: the title is shown only if that call left the attribute list
        // active.
        v.textEquipAttrTitle?.Node.SetActive(v.negoEquipAttrList?.ActiveSelf == true);
        equip.UpdateSuitAttr(v.negoEquipSuitList, v.textEquipSuitTitle, row.cfgId, null);
        equip.UpdateCampAttr(v.negoCampAttrList, v.textCampTitle, row.cfgId, 0);
        // The forge is for the gear tab and the star-up for the amulet tab, so at most one of the
        // two buttons shows. An amulet at its highest star has neither.
        v.btnCompound?.Node.SetActive(_lastGroupIndex == 0);
        v.btnUpStar?.Node.SetActive(_lastGroupIndex == 1 && !EquipData.IsAmuletStarMax(row.cfgId));
        v.btnSell?.Node.SetActive(true);
        // Comes last, after the texts and the visibility that decide the height are set.
        UIUtil.RebuildLayout(v.equipContent);
    }

    void OnClickBtnCompound()
    {
        if (Selected is null)
            return;
        // A bid of 0 counts as having no such building; the player then gets a message naming it.
        // The forge opens without being told which row is chosen.
        var town = AppContext.instance.dataMgr.GetData<BuildingData>();
        if (town.GetBidByType(kEquipShopType) != 0)
            UIManager.instance.ShowPanel<PnlEquipForgeLogic>(UIPanelID.EquipForge);
        else
            UIUtil.NewPromptMsg(UIUtil.FormatText(L(JumpMgr.kBuildingFailText), town.GetBuildingName(kEquipShopType)));
    }

    void OnClickBtnUpStar()
    {
        if (Selected is not { } row)
            return;
        // Passes the config id and not the stack id, so the star-up starts from the kind of
        // amulet.
        UIManager.instance.ShowPanel<PnlEquipUpStarLogic>(UIPanelID.EquipUpStar)?.SetEquip(row.cfgId);
    }

    /// <summary>
    /// Also reached from OnClickBtnUse when the chosen consumable has expired.
    /// </summary>
    void OnClickBtnSell()
    {
        if (Selected is not { } row)
            return;
        UIManager.instance.ShowPanel<PnlItemSellLogic>(UIPanelID.ItemSell)?.SetItem(row);
    }

    // ---- fragments ----------------------------------------------------------------------------------------------

    void UpdateDebrisDesc(ItemInfo row)
    {
        var v = view;
        var ui = itemData.itemUIMgr;
        ui.UpdateItemUI(loadSprite, v.negoDebris, row.cfgId, 0, true, false, UIPanelID.None);
        v.textDebrisName?.Value = ui.GetItemName(row.cfgId);
        v.textDebrisJob?.Value = ui.GetJobName(row.cfgId);
        v.textDebrisDesc?.Value = ui.GetItemDesc(row.cfgId);
        // Counted over the item as a whole, so the limit may exceed what the chosen stack alone
        // would allow.
        int total = itemData.GetItemTotalNum(row.cfgId);
        int need = RedeemCnt(row.cfgId);
        // With 120 fragments at 50 each this gives 2. A need of 0 gives 0 and avoids the division.
        _maxCompoundNum = need > 0 ? Math.Min(total / need, kMaxNum) : 0;
        v.textDebrisCnt?.Value = L("own") + UIUtil.ConvertNum(total);
        // Starts at one merge if it can be paid for. With 30 of 50 it is 0, and the plus, minus
        // and max buttons leave it there.
        _compoundNum = need > 0 && total >= need ? 1 : 0;
        ShowCompoundNum();
    }

    void ShowCompoundNum() => view.textCallNum.Value = _compoundNum.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The count stops at 1; a count of 0, meaning nothing can be merged, is left alone.
    /// </summary>
    void OnClickBtnRedDebris()
    {
        if (_compoundNum > 1)
            _compoundNum--;
        ShowCompoundNum();
    }

    void OnClickBtnAddDebris()
    {
        if (_compoundNum < _maxCompoundNum)
            _compoundNum++;
        ShowCompoundNum();
    }

    /// <summary>
    /// Heroes are also limited by the free places for them; the other known kinds take the full
    /// limit here and are checked for room only in OnClickBtnCall. An unknown kind keeps its count.
    /// </summary>
    void OnClickBtnMaxDebris()
    {
        if (Selected is { } row && _compoundNum < _maxCompoundNum)
        {
            switch ((DebrisType)SubType(row.cfgId))
            {
                case DebrisType.AppointedHero or DebrisType.RandomHero:
                    int space = AppContext.instance.dataMgr.GetData<HeroData>().GetBagSpace();
                    int n = Math.Min(space, _maxCompoundNum);
                    // With a limit of 12 and 5 free places this gives 5, even if the player had
                    // already counted up to 8. With no place left it gives 1, so the merge button
                    // still responds and can say that the hero limit is reached.
                    _compoundNum = n <= 0 ? 1 : n;
                    break;
                case DebrisType.Consume or DebrisType.Equip or DebrisType.Amulet:
                    _compoundNum = _maxCompoundNum;
                    break;
            }
        }
        ShowCompoundNum();
    }

    /// <summary>
    /// Merges the chosen number, no more than the target bag has room for; the request counts fragments. A bag with
    /// no room, or more stacks than it should hold, refuses.
    /// </summary>
    void OnClickBtnCall()
    {
        if (_compoundNum <= 0 || Selected is not { } row)
            return;
        var kind = (DebrisType)SubType(row.cfgId);
        int free;
        // Each merge is taken to need one free place. Items are measured by the stacks in the
        // target bag against its capacity, heroes by the hero data's own count.
        switch (kind)
        {
            case DebrisType.Consume:
                free = ItemData.kBagCapacity - itemData.dicConsume.Count;
                break;
            case DebrisType.Equip:
                free = ItemData.kBagCapacity - itemData.dicEquip.Count;
                break;
            case DebrisType.Amulet:
                free = ItemData.kBagCapacity - itemData.dicAmulet.Count;
                break;
            case DebrisType.AppointedHero or DebrisType.RandomHero:
                free = AppContext.instance.dataMgr.GetData<HeroData>().GetBagSpace();
                break;
            default:
                // A kind that is not listed has no known target bag, so it is refused with the
                // same message as a full one.
                UIUtil.NewPromptMsg(L("bagSpaceNotEnough"));
                return;
        }
        if (free <= 0)
        {
            if (kind is DebrisType.AppointedHero or DebrisType.RandomHero)
                AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr.AddHeroCount(L("recruitHeroLimit"));
            else
                UIUtil.NewPromptMsg(L("bagSpaceNotEnough"));
            return;
        }
        // With 4 merges chosen, 2 places free and 50 fragments each, 2 merges remain and the
        // request carries 100.
        if (_compoundNum > free)
            _compoundNum = free;
        ClientServices.current.AskRPC(
            new item.req_merge { itemid = row.id, cnt = _compoundNum * RedeemCnt(row.cfgId) }
        );
    }

    void OnClickBtnPreview()
    {
        // Random results open the pool panel with the rows they may come from; a fragment for one
        // given hero opens that hero's preview at its highest star.
        if (Selected is not { } row)
            return;
        switch ((DebrisType)SubType(row.cfgId))
        {
            case DebrisType.Consume or DebrisType.Equip or DebrisType.Amulet:
                UIManager
                    .instance.ShowPanel<PnlDebrisPoolLogic>(UIPanelID.DebrisPool)
                    ?.SetItemPool(GetItemPool(row.cfgId));
                break;
            case DebrisType.RandomHero:
                UIManager
                    .instance.ShowPanel<PnlDebrisPoolLogic>(UIPanelID.DebrisPool)
                    ?.SetHeroPool(GetHeroPool(row.cfgId));
                break;
            case DebrisType.AppointedHero:
                int hero = GetHeroCfgId(row.cfgId);
                // Reads 0 when the table, the hero or the column is missing.
                int star = config.LoadConfig(UIUtil.kHeroTable)?.Item(hero, "max_star") as int? ?? 0;
                UIManager
                    .instance.ShowPanel<PnlHeroPreviewLogic>(UIPanelID.HeroPreview)
                    ?.SetHeroCfgId(UIPanelID.Item, hero, star, null, "");
                break;
        }
    }

    /// <summary>The ItemCombine rows an item fragment may make, in table order.</summary>
    public static List<int> GetItemPool(string cfgId) => RowsWhere(ItemUIMgr.kItemCombineTable, "fragmentId", cfgId);

    /// <summary>The HeroCombine rows a hero fragment may make, in table order.</summary>
    public static List<int> GetHeroPool(string cfgId) => RowsWhere(ItemUIMgr.kHeroCombineTable, "fragment_id", cfgId);

    /// <summary>The hero of the first HeroCombine row of the fragment, 0 when none.</summary>
    public static int GetHeroCfgId(string cfgId)
    {
        var table = config.LoadConfig(ItemUIMgr.kHeroCombineTable);
        // Returns on the first pass, so later rows of the same fragment are ignored; the 0 below
        // is reached only when there is no row.
        foreach (var id in GetHeroPool(cfgId))
            return table?.Item(id, "hero_cfg_id") as int? ?? 0;
        return 0;
    }

    /// <summary>
    /// Gives the keys of the rows whose column equals the value exactly, including case. A missing
    /// table gives an empty list; rows with a key that is not an int, or a cell that is not text,
    /// are skipped.
    /// </summary>
    static List<int> RowsWhere(string table, string column, string value)
    {
        var list = new List<int>();
        if (config.LoadConfig(table) is not { } data)
            return list;
        foreach (var (key, row) in data.data)
            if (
                key is int id
                && string.Equals(row.GetValueOrDefault(column) as string, value, StringComparison.Ordinal)
            )
                list.Add(id);
        return list;
    }

    // ---- consumables --------------------------------------------------------------------------------------------

    void UpdateConDesc(ItemInfo row)
    {
        var v = view;
        var ui = itemData.itemUIMgr;
        ui.UpdateItemUI(loadSprite, v.negoConItem, row.cfgId, 0, true, false, UIPanelID.None);
        v.textConsName?.Value = ui.GetItemName(row.cfgId);
        v.textConsNum?.Value = L("count") + UIUtil.ConvertNum(row.amount);
        var desc = ui.GetItemDesc(row.cfgId);
        // Reset for each row, together with the label below; otherwise an item chosen after an
        // expired one would still offer to sell.
        _isConExpire = false;
        v.textUse?.Value = L("use");
        // A false result means no expiry to show, so the description and the label stay as they
        // are.
        if (ItemData.GetConsumeExpire(row.cfgId, out var left))
        {
            // Days are rounded up: 1.2 days left reads 2. Exactly zero still counts as usable;
            // only a negative rest is expired.
            if (left >= TimeSpan.Zero)
                desc += string.Format(
                    CultureInfo.InvariantCulture,
                    "<color=#FF0000>\n{0}{1}</color>",
                    (int)Math.Ceiling(left.TotalDays),
                    L("expireTime")
                );
            else
            {
                _isConExpire = true;
                desc += string.Format(CultureInfo.InvariantCulture, "<color=#FF0000>\n{0}</color>", L("expired"));
                v.textUse?.Value = L("sell");
            }
        }
        v.textConDesc?.Value = desc;
        var rewardId = RewardId(row.cfgId);
        var output = Str(row.cfgId, "outputType");
        // Lists the cases OnClickBtnUse can act on: sell when expired, follow a jump, send a use
        // request for a reward or an output, or open the choice pack. A new kind of use has to be
        // added in both places.
        bool canUse =
            _isConExpire
            || Dict(row.cfgId, "jumpParam").Count > 0
            || rewardId.Length > 0
            || Dict(row.cfgId, "selection").Count > 0
            || output.Length > 0;
        v.btnUse?.Node.SetActive(canUse);
        AppContext.instance.redPointMgr.SetRedPointShow(_redIdBtnUse, rewardId.Length > 0);
        // Cleared first, so a row without output does not inherit the yield of the row before it.
        _outputCnt = 0;
        v.negoConOutput?.SetActive(output.Length > 0);
        if (output.Length > 0)
        {
            var icon = ui.GetResPathAndNum(
                output,
                Int(row.cfgId, "outputTime"),
                Int(row.cfgId, "vipBuff") == 1,
                out _outputCnt
            );
            if (icon is not null)
                ui.UpdateIcon(loadSprite, v.imgConOutputIcon, icon, false);
            // Shows the yield of one piece. ShowUseCount replaces it when the picker is on, so
            // this value stays only for an expired item.
            v.textConOutputCnt?.Value = UIUtil.ConvertNum(_outputCnt);
        }
        // Only a use that sends a count needs a picker. Jumps and choice packs do without one
        // unless they also name a reward or an output.
        bool picker = !_isConExpire && (rewardId.Length > 0 || output.Length > 0);
        v.negoConSelCnt?.SetActive(picker);
        if (!picker)
            return;
        v.textConTotalCnt?.Value = L("own") + UIUtil.ConvertNum(row.amount);
        _conUseCnt = 1;
        // Limited by this stack and not by the item's total, because the use request names a
        // single stack.
        _maxConCnt = Math.Min(row.amount, kMaxNum);
        ShowUseCount();
    }

    void ShowUseCount()
    {
        view.textConUseCnt.Value = _conUseCnt.ToString(CultureInfo.InvariantCulture);
        // The cast comes before the product: a yield of 3,000,000 times 1000 is past the range of
        // an int.
        view.textConOutputCnt.Value = UIUtil.ConvertNum((long)_outputCnt * _conUseCnt);
    }

    void OnClickBtnRedCon()
    {
        if (_conUseCnt > 1)
            _conUseCnt--;
        ShowUseCount();
    }

    /// <summary>
    /// Stops at the stack's amount or kMaxNum, whichever is lower, as set by UpdateConDesc.
    /// </summary>
    void OnClickBtnAddCon()
    {
        if (_conUseCnt < _maxConCnt)
            _conUseCnt++;
        ShowUseCount();
    }

    void OnClickBtnMaxCon()
    {
        if (_conUseCnt < _maxConCnt)
            _conUseCnt = _maxConCnt;
        ShowUseCount();
    }

    /// <summary>
    /// Takes the cases in order, and they are not exclusive: after opening the choice pack it goes
    /// on, so an item with several columns filled does each of them. Only an expired item or an
    /// output of 0 ends it early.
    /// </summary>
    void OnClickBtnUse()
    {
        if (Selected is not { } row)
            return;
        if (_isConExpire)
        {
            OnClickBtnSell();
            return;
        }
        if (Dict(row.cfgId, "selection").Count > 0)
            UIManager.instance.ShowPanel<PnlOptionalPackLogic>(UIPanelID.OptionalPack)?.SetRewardId(row.id, row.cfgId);
        var output = Str(row.cfgId, "outputType");
        // An item that would yield nothing is not spent: no request is sent and no jump is made.
        if (output.Length > 0 && _outputCnt <= 0)
        {
            UIUtil.NewPromptMsg(L("useItemTips"));
            return;
        }
        if (RewardId(row.cfgId).Length > 0 || output.Length > 0)
            ClientServices.current.AskRPC(new item.req_use { itemid = row.id, cnt = _conUseCnt });
        var jump = Dict(row.cfgId, "jumpParam");
        // The bag closes only if the jump succeeded, so a refused jump leaves the player where he
        // was.
        if (jump.Count > 0 && JumpMgr.instance.Jump(jump))
            Close();
    }

    void OnClickBtnGet()
    {
        // Empty while the panel is hidden or the tab has no rows, so there is nothing to look up.
        if (_nowItemId.Length == 0)
            return;
        UIManager.instance.ShowPanel<PnlJumpTipsLogic>(UIPanelID.JumpTips)?.SetData(_nowItemId, UIPanelID.Item);
    }

    /// <summary>
    /// Lights the tabs from checks over the player's items, whichever tab is shown. The point on
    /// the use button belongs to the chosen row and is set in UpdateConDesc.
    /// </summary>
    void UpdateRedDot()
    {
        var red = AppContext.instance.redPointMgr;
        red.SetRedPointShow(_redIdDebris, itemData.IsShowDebrisRed());
        red.SetRedPointShow(_redIdConsume, itemData.IsShowConsumeRed());
    }

    // ---- table reads --------------------------------------------------------------------------------------------

    static object? Cell(string cfgId, string column) => ItemData.GetItemRow(cfgId)?.GetValueOrDefault(column);

    /// <summary>
    /// Like the readers below, it never fails on missing data: a missing row, a missing column and
    /// a cell of another type give the same default, so callers cannot tell them apart.
    /// </summary>
    static int Int(string cfgId, string column) => Cell(cfgId, column) as int? ?? 0;

    static string Str(string cfgId, string column) => Cell(cfgId, column) as string ?? "";

    static int[] IntList(string cfgId, string column) => Cell(cfgId, column) as int[] ?? [];

    static IReadOnlyDictionary<string, string> Dict(string cfgId, string column) =>
        Cell(cfgId, column) as OrderedDictionary<string, string> ?? s_noEntries;

    /// <summary>
    /// One shared empty table for rows without entries. Dict hands it out as read-only; adding to
    /// it would give entries to each row that lacks them.
    /// </summary>
    static readonly OrderedDictionary<string, string> s_noEntries = new(StringComparer.Ordinal);

    /// <summary>
    /// Fragments that one merge uses up. Callers must handle 0 before dividing by it.
    /// </summary>
    static int RedeemCnt(string cfgId) => Int(cfgId, "redeem_cnt");

    /// <summary>
    /// Cast to DebrisType by the fragment handlers, so it has that meaning only for rows of the
    /// fragment tab.
    /// </summary>
    static int SubType(string cfgId) => Int(cfgId, "sub_type");

    static string RewardId(string cfgId) => Str(cfgId, "rewardId");
}
