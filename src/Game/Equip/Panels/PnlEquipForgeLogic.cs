/*
 * Runs the forge from table rows to request. OnInit builds one sorted product list per slot;
 * OnClickGroup picks a list and fills the cells, OnClickItem picks the product, and UpdateResource
 * works out the shortage flags and the largest count, which the count buttons and the forge button
 * then rely on. Cells, _listEquipCfg and the click index share one order, so they must be
 * refreshed together. Nothing is spent locally: the forge sends a request, and the reply and the
 * bag events call UpdateResource again.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Shop;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Equip;

/// <summary>
/// The forge: lower gear and gold made into higher gear, one tab for each of clothes, boots and gun. It lists every
/// forgeable product of the tab, shows the chosen one's source piece and gold against what is held, lets the player
/// pick how many to forge at once and sends the forge. Every show starts on the first tab and product.
/// </summary>
public sealed class PnlEquipForgeLogic : UIBase<PnlEquipForgeView>
{
    public const string kTemplate = "Assets/Res/UI/Equip/PnlEquipForge";

    ItemData _itemData = null!;
    /// <summary>
    /// Tab nodes, addressed by the same index as s_arrEquipLocate.
    /// </summary>
    Node[] _arrGroupGo = [];
    Dictionary<equip.pos_type, List<string>> _dicEquipList = [];
    /// <summary>
    /// Product cells, kept between tabs and refilled; cell i shows _listEquipCfg[i].
    /// </summary>
    List<Node> _listEquipGo = [];
    /// <summary>
    /// The chosen tab and product, with -1 for none, so the code that clears the old highlight
    /// checks the range first.
    /// </summary>
    int _lastGroup = -1;
    int _lastItem = -1;
    List<string> _listEquipCfg = [];
    string _equipCfgId = "";
    int _nowForgeNum;
    int _maxForgeNum;
    /// <summary>
    /// Both flags compare what is held with the cost of one forge, not of the chosen count.
    /// </summary>
    bool _notEnoughGold;
    bool _notEnoughtEquip;

    /// <summary>
    /// The order here is the order of the tabs; changing it means moving the tab nodes too.
    /// </summary>
    static readonly equip.pos_type[] s_arrEquipLocate =
    [
        equip.pos_type.CLOTHES,
        equip.pos_type.BOOTS,
        equip.pos_type.GUN,
    ];

    public string equipCfgId => _equipCfgId;
    public int nowForgeNum => _nowForgeNum;
    public int maxForgeNum => _maxForgeNum;

    readonly record struct ForgeInfo(string cfgId, int quality, int star);

    static ExcelConfigData? equips => AppContext.instance.configMgr.LoadConfig(ItemData.kEquipTable);

    /// <summary>
    /// A missing table, a missing row or a value that is not an int reads as 0.
    /// </summary>
    static int EquipInt(string id, string column) => equips?.Item(id, column) as int? ?? 0;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        EquipPanel.Set(view.textTitle, "compound");
        EquipPanel.Set(view.textForge, "compound");
        EquipPanel.Set(view.textMax, "max");
        var template = view.negoObjectItem;
        // The template is hidden and unmarked, and UpdateItemList switches on each cell it fills.
        template.SetActive(false);
        template.Find("imageSelected")?.SetActive(false);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
        AddClick(view.btnForge, OnClickBtnForge);
        AddClick(view.btnRed, OnClickBtnRed);
        AddClick(view.btnAdd, OnClickBtnAdd);
        AddClick(view.btnMax, OnClickBtnMax);
        AddEvtListener(
            EventDefines.CurrencyChanged,
            args =>
            {
                if (isShow || (args as CurrencyChangedEventArgs)?.type == "gold")
                    UpdateResource();
            }
        );
        AddEvtListener(
            EventDefines.ItemChange,
            _ =>
            {
                if (!isShow)
                    return;
                // The cells are redrawn too, because their red marks depend on how many source
                // pieces are held.
                UpdateItemList();
                UpdateResource();
            }
        );
    }

    public override void OnInit()
    {
        _itemData = AppContext.instance.dataMgr.GetData<ItemData>();
        _listEquipGo = [];
        _dicEquipList = [];
        // The lists come from config and not from the bag, so they are built once here and need no
        // refresh when items change.
        InitEquipDataList();
        InitGroupList();
    }

    public override void OnShow(bool show)
    {
        if (!show || !hasView)
            return;
        // Forced, because the last tab and product are remembered from the previous show: without
        // it, reopening on the first tab would return early and keep the old choice.
        OnClickGroup(0, true);
        OnClickItem(0, true);
    }

    public override void Release()
    {
        // The check skips cells that were already destroyed by other means.
        foreach (var cell in _listEquipGo)
            if (cell.IsAlive())
                Node.Destroy(cell);
        _listEquipGo.Clear();
        base.Release();
    }

    /// <summary>Every row with a source piece, by slot; cheapest first: quality, then star, then id, all ascending.</summary>
    void InitEquipDataList()
    {
        // Only the three forge slots get a list, so rows of other slots fail the lookup below and
        // are left out.
        var lists = s_arrEquipLocate.ToDictionary(l => l, _ => new List<ForgeInfo>());
        if (equips is { } table)
            foreach (var (key, row) in table.data)
            {
                if (row.GetValueOrDefault("compose_equip") as string is not { Length: > 0 })
                    continue;
                var locate = (equip.pos_type)(row.GetValueOrDefault("locate") as int? ?? 0);
                if (lists.TryGetValue(locate, out var list))
                    list.Add(
                        new ForgeInfo(
                            key.ToString() ?? "",
                            row.GetValueOrDefault("quality") as int? ?? 0,
                            row.GetValueOrDefault("star") as int? ?? 0
                        )
                    );
            }
        // Quality 2 with star 5 comes before quality 3 with star 0. Ids that tie on both are
        // compared as text, so "10" comes before "9". A slot with no products still gets an empty
        // list.
        foreach (var (locate, list) in lists)
            _dicEquipList[locate] =
            [
                .. list.OrderBy(e => e.quality)
                    .ThenBy(e => e.star)
                    .ThenBy(e => e.cfgId, StringComparer.Ordinal)
                    .Select(e => e.cfgId),
            ];
    }

    void InitGroupList()
    {
        var v = view;
        _arrGroupGo = [.. new[] { v.negoGroupItem1, v.negoGroupItem2, v.negoGroupItem3 }.OfType<Node>()];
        for (int i = 0; i < _arrGroupGo.Length; i++)
        {
            _arrGroupGo[i].Find("imageSelected")?.SetActive(false);
            // Each handler needs its own copy: the loop variable is shared, and after the loop it
            // would equal the number of tabs in every handler.
            int index = i;
            SetOnClick(_arrGroupGo[i], () => OnClickGroup(index, false));
        }
    }

    /// <summary>Scrolls the list back to its start; a new tab also selects its first product.</summary>
    public void OnClickGroup(int index, bool force)
    {
        // Done before the early return, so tapping the current tab again still scrolls to the top.
        if (view.negoObjectItem.Parent?.GetComponent<RectTransform>() is { } content)
            content.AnchoredPosition = new System.Numerics.Vector2(content.AnchoredPosition.X, 0);
        if (index == _lastGroup && !force)
            return;
        if (_lastGroup >= 0 && _lastGroup < _arrGroupGo.Length)
            _arrGroupGo[_lastGroup].Find("imageSelected")?.SetActive(false);
        if (index >= 0 && index < _arrGroupGo.Length)
            _arrGroupGo[index].Find("imageSelected")?.SetActive(true);
        _lastGroup = index;
        // Index must be 0 to 2 here, as it picks the slot directly.
        _listEquipCfg = _dicEquipList.GetValueOrDefault(s_arrEquipLocate[index]) ?? [];
        // The cells are filled before the first one is selected, since OnClickItem highlights a
        // cell by index. That click is forced because index 0 may already be the last item, though
        // it now stands for another tab's product.
        UpdateItemList();
        OnClickItem(0, true);
    }

    void UpdateItemList()
    {
        var template = view.negoObjectItem;
        UIUtil.CreateShowItem(template, _listEquipGo, _listEquipCfg.Count);
        for (int i = 0; i < _listEquipCfg.Count; i++)
        {
            var id = _listEquipCfg[i];
            var cell = _listEquipGo[i];
            cell.SetActive(true);
            _itemData.itemUIMgr.UpdateItemUI(LoadAssetAsync, cell, id, 0, true, false, UIPanelID.None);
            var source = equips?.Item(id, "compose_equip") as string ?? "";
            // Looks at source pieces only, not gold: with 3 needed, holding 3 shows the mark and
            // holding 2 does not.
            cell.Find("imageRed")?.SetActive(_itemData.GetItemTotalNum(source) >= EquipInt(id, "merge_need_cnt"));
            if (cell.GetComponent<Button>() is { } button)
            {
                // Cells are reused, so the old listener goes first; otherwise a tap would also run
                // the handlers of earlier refills.
                button.OnClick.RemoveAllListeners();
                int index = i;
                button.OnClick.AddListener(() => OnClickItem(index, false));
            }
        }
    }

    public void OnClickItem(int index, bool force)
    {
        if (index == _lastItem && !force)
            return;
        if (_lastItem >= 0 && _lastItem < _listEquipGo.Count)
            _listEquipGo[_lastItem].Find("imageSelected")?.SetActive(false);
        // Max treats "no tab yet" (-1) as the first tab.
        var products = _dicEquipList.GetValueOrDefault(s_arrEquipLocate[Math.Max(_lastGroup, 0)]) ?? [];
        bool has = index >= 0 && index < products.Count;
        view.negoInfo.SetActive(has);
        // With nothing to select, the info block is hidden and the id cleared, which makes
        // UpdateResource and the forge button return at once.
        if (!has)
        {
            _lastItem = -1;
            _equipCfgId = "";
            return;
        }
        _listEquipGo[index].Find("imageSelected")?.SetActive(true);
        _lastItem = index;
        _equipCfgId = products[index];
        var v = view;
        var ui = _itemData.itemUIMgr;
        v.textEquipName?.Value = ui.GetItemNameWithColor(_equipCfgId);
        ui.UpdateBg(LoadAssetAsync, v.imgEquipBg, _equipCfgId);
        ui.UpdateIcon(LoadAssetAsync, v.imgEquipIcon, _equipCfgId);
        ui.UpdateStar(LoadAssetAsync, v.negoStarList, _equipCfgId);
        UpdateResource();
    }

    /// <summary>The selected product's source piece and gold against what is held; the count starts over at 1.</summary>
    public void UpdateResource()
    {
        // Replies and events can call this before the view is loaded or while no product is
        // chosen.
        if (!hasView || _equipCfgId.Length == 0)
            return;
        var v = view;
        var ui = _itemData.itemUIMgr;
        var source = equips?.Item(_equipCfgId, "compose_equip") as string ?? "";
        int need = EquipInt(_equipCfgId, "merge_need_cnt");
        int goldNeed = EquipInt(_equipCfgId, "merge_need_gold");
        ui.UpdateBg(LoadAssetAsync, v.imgConEquipBg, source);
        ui.UpdateIcon(LoadAssetAsync, v.imgConEquipIcon, source);
        ui.UpdateStar(LoadAssetAsync, v.negoConStarList, source);
        int held = _itemData.GetItemTotalNum(source);
        v.textEquip?.Value = EquipPanel.Cost(held, need);
        _notEnoughtEquip = held < need;
        int gold = AppContext.instance.dataMgr.GetData<UserData>().gold;
        v.textGold?.Value = EquipPanel.Cost(gold, goldNeed);
        _notEnoughGold = gold < goldNeed;
        // The smaller of the two limits wins: 10 pieces at 3 each allow 3 and 500 gold at 200 each
        // allows 2, so the maximum is 2. A need of 0 gives 0 instead of dividing by zero.
        long byPieces = need == 0 ? 0 : held / need;
        long byGold = goldNeed == 0 ? 0 : (long)gold / goldNeed;
        _maxForgeNum = (int)Math.Min(byPieces, byGold);
        // Starts at 1 even when the maximum is 0; the shortage flags, not this number, stop a
        // forge that cannot be paid for.
        _nowForgeNum = 1;
        ShowForgeNum();
    }

    void ShowForgeNum() => view.textSelectNum.Value = _nowForgeNum.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Stops at 1, so the count never drops to 0 here.
    /// </summary>
    void OnClickBtnRed()
    {
        if (_nowForgeNum > 1)
            _nowForgeNum--;
        ShowForgeNum();
    }

    void OnClickBtnAdd()
    {
        if (_nowForgeNum < _maxForgeNum)
            _nowForgeNum++;
        ShowForgeNum();
    }

    /// <summary>
    /// The test also keeps the count from falling: with a maximum of 0 it stays at 1.
    /// </summary>
    void OnClickBtnMax()
    {
        if (_nowForgeNum < _maxForgeNum)
            _nowForgeNum = _maxForgeNum;
        ShowForgeNum();
    }

    void OnClickBtnForge()
    {
        if (_equipCfgId.Length == 0)
            return;
        if (!_notEnoughGold && !_notEnoughtEquip && _nowForgeNum >= 1)
        {
            // The held counts are not lowered here; EquipProto.ResMerge shows the result when the
            // reply comes.
            EquipPanel.Send(new equip.req_merge { itype = _equipCfgId, cnt = _nowForgeNum });
            return;
        }
        // The two shortages are handled separately, so when both gold and pieces are short the
        // player gets the gold offer, the jump tip and the prompt from one tap.
        if (_notEnoughGold)
        {
            TimePackageMgr.NotEnoughGold();
            UIManager.instance.ShowPanel<PnlJumpTipsLogic>(UIPanelID.JumpTips)?.SetData("gold", UIPanelID.EquipForge);
        }
        if (_notEnoughtEquip)
            UIUtil.NewPromptMsg(Localization.instance.GetValue("e007"));
    }
}
