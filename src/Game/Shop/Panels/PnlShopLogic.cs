using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Guild;
using Dustwell.Game.Hud;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Shop;

/// <summary>
/// One panel for the five shops: the goods of the shop shown, eight to a page, with prices, discounts, purchase limits
/// and building locks; one purchase at a time after a confirmation; the paid refresh and the countdown to the shop's
/// own; the token the shop trades in and its shopkeeper. In the soul-stone shop the goods of the running sale come
/// first. Closing returns to the feature the panel was opened from.
/// </summary>
public sealed class PnlShopLogic : UIBase<PnlShopView>
{
    public const string kTemplate = "Assets/Res/UI/Shop/PnlShop";
    public const string kStoreTable = "Assets/Config/Shop/InfoShopStore.asset";
    public const string kGoodsTable = "Assets/Config/Shop/InfoShopGoods.asset";
    public const string kMapTable = "Assets/Config/BigMap/MapInfo.asset";
    public const int kPageGoodNum = 8;
    public const float kMoveOffset = 850;
    public const float kMoveTimeOut = 0.2f;

    /// <summary>A "req_build" level from which the grocery's hint no longer mentions it.</summary>
    const int kHintLevelLimit = 20;

    /// <summary>One goods as the panel shows it.</summary>
    public sealed class GoodInfo
    {
        public string id = "";
        public int canBuyCnt;
        public string getCfgId = "";
        public int getCnt;
        public string costCfgId = "";
        public int costCnt;
        public int[] needBuild = [];
        public int priority;
        public int discount;
        public bool isHunshi;
    }

    /// <summary>The tabs in row order with the shop each opens.</summary>
    static readonly (string Path, string ShopId)[] kTabs =
    [
        ("btnZh01Shop", ShopEnum.kGroceryShopId),
        ("btnGangShop", ShopEnum.kGangShopId),
        ("btnHunshiShop", ShopEnum.kHunshiShopId),
        ("btnAreneShop", ShopEnum.kArenaShopId),
        ("btnExpeditionShop", ShopEnum.kExpedition),
    ];

    string _shopId = "";
    string _enterId = "";
    List<GoodInfo>? _listGoodInfo;
    int _showItemCnt;
    int _maxPage;
    int _nowPage = 1;
    bool _showRefreshBtn;
    int _refreshCost;
    bool _canReferesh;
    bool _showCountDown;
    CoTask? _coCountDown;
    CoTask? _coCountDownHunshi;
    string _tokenId = "";
    string _figureId = "";
    Node? _modelFigure;
    int _figureRequest;
    DynamicList? _listRender;
    bool _listStarted;
    readonly List<DynamicItemData> _rows = [];

    static DataManager Data => AppContext.instance.dataMgr;

    static ConfigDataManager Config => AppContext.instance.configMgr;

    Action<string, Action<Sprite?>> LoadSprite => SpriteLoader;

    public string shopId => _shopId;

    public string enterId => _enterId;

    public IReadOnlyList<GoodInfo>? listGoodInfo => _listGoodInfo;

    public int nowPage => _nowPage;

    public int maxPage => _maxPage;

    public bool isCountDownRunning => _coCountDown is { isRunning: true };

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, onLoaded, UILayer.Normal, UIShowMode.Fullscreen);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        foreach (var (path, shopId) in kTabs)
            AddClick(v.Tab(path), () => UpdateShop(shopId));
        AddClick(v.btnNextPage, OnClickNextPage);
        AddClick(v.btnPreviousPage, OnClickPreviousPage);
        AddClick(v.btnRefresh, OnClickBtnRefresh);
        AddClick(v.btnClose, OnClickBtnClose);
        AddEvtListener(EventDefines.CurrencyChanged, _ => OnCurrencyOrItemChange());
        AddEvtListener(EventDefines.ItemChange, _ => OnCurrencyOrItemChange());
        AddEvtListener(EventDefines.VirtualItemChange, _ => OnCurrencyOrItemChange());
        AddEvtListener(EventDefines.BuildingCreateDone, _ => OnBuildingChange());
        AddEvtListener(EventDefines.BuildingUplevelFinish, _ => OnBuildingChange());
    }

    public override void OnInit()
    {
        _listRender = view.negoContent;
        if (_shopId.Length > 0)
            ReqData();
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            _listGoodInfo = null;
            _figureId = "";
            StopCountDowns();
            UIManager.instance.TweenInMainPnl();
            return;
        }
        UIManager.instance.TweenOutMainPnl();
        // The list measures its view to know how many cells to make, so it starts once the panel stands on its layer.
        if (!_listStarted && _listRender is not null)
        {
            _listStarted = true;
            _listRender.InitRendererList(UpdateGoodItem, false);
        }
        UpdateLockMarks();
        if (_shopId == ShopEnum.kGroceryShopId)
            UIManager.instance.ShowPanel<PnlCurrencyLogic>(UIPanelID.Currency);
        view.textUnlockTips.Node.SetActive(false);
    }

    public override void Release()
    {
        StopCountDowns();
        DespawnFigure();
        base.Release();
    }

    /// <summary>Opens on a shop; no unlock test is made. May be called before the template has loaded.</summary>
    public void SetShopId(string shopId)
    {
        _shopId = shopId;
        _enterId = shopId;
        _listGoodInfo = null;
        if (hasView)
            ReqData();
    }

    /// <summary>Marks the shop's tab, opens or closes the currency bar, and asks for the goods.</summary>
    public void ReqData()
    {
        foreach (var (path, _) in kTabs)
            view.Tab(path).Node.Find("imageShopClick")?.SetActive(false);
        UIManager.instance.ClosePanel(UIPanelID.Currency);
        if (_shopId == ShopEnum.kHunshiShopId)
            ClientServices.current.AskRPC(new activity_hunshi.req_hunshi_shop());
        if (_shopId == ShopEnum.kGroceryShopId)
            UIManager.instance.ShowPanel<PnlCurrencyLogic>(UIPanelID.Currency);
        foreach (var (path, id) in kTabs)
            if (id == _shopId)
                view.Tab(path).Node.Find("imageShopClick")?.SetActive(true);
        ClientServices.current.AskRPC(new shop.req_goods { shop_id = _shopId });
    }

    // ---- unlocking and tabs -----------------------------------------------------------------------------------------

    static object? Store(string shopId, string column) => Config.LoadConfig(kStoreTable)?.Item(shopId, column);

    static string StoreText(string shopId, string column) => Store(shopId, column) as string ?? "";

    static int StoreInt(string shopId, string column) => Store(shopId, column) is int i ? i : 0;

    /// <summary>
    /// The guild shop needs a guild; then only the first entry of the shop's unlock conditions counts: a stage to
    /// have passed, or a building type at a level.
    /// </summary>
    public static bool HaveShopUnlock(string shopId)
    {
        bool r = shopId != ShopEnum.kGangShopId || Data.GetData<GangData>().gangId != 0;
        if (Store(shopId, "UnlockCondition") is not OrderedDictionary<string, string> { Count: > 0 } conditions)
            return r;
        var (key, value) = (conditions.GetAt(0).Key, conditions.GetAt(0).Value);
        switch (key)
        {
            case "ROUND":
                return r && Data.GetData<BigMapData>().GetLastPassId() >= ParseInt(value);
            case "BUILDLV":
                var parts = value.Split(';');
                int type = ParseInt(parts[0]);
                int level = parts.Length > 1 ? ParseInt(parts[1]) : 0;
                return r && Data.GetData<BuildingData>().GetMaxLvByType(type) >= level;
            default:
                return r;
        }
    }

    static int ParseInt(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>A tab: an unlocked shop is asked for; a locked one says why and the shop on screen stays.</summary>
    public void UpdateShop(string shopId)
    {
        if (shopId == _shopId)
            return;
        if (HaveShopUnlock(shopId))
        {
            _shopId = shopId;
            _listGoodInfo = null;
            ReqData();
            return;
        }
        if (shopId == ShopEnum.kGangShopId)
        {
            UIUtil.NewPromptMsg(L("chatGangWarn"));
            return;
        }
        UIUtil.NewPromptMsg(UIUtil.FormatText(L(StoreText(shopId, "UnlockTips")), LockName(shopId)));
    }

    /// <summary>What a locked shop waits for: the building named in the row, else the map node of its stage.</summary>
    static string LockName(string shopId)
    {
        int building = StoreInt(shopId, "needBuild");
        if (building != 0)
            return Data.GetData<BuildingData>().GetBuildingName(building);
        int node = Data.GetData<BigMapData>().GetNodeIdByRound(StoreInt(shopId, "needRound"));
        return Config.LoadConfig(kMapTable)?.Item(node, "nameKey") is string key ? L(key) : "";
    }

    // ---- rebuilding from a goods list -------------------------------------------------------------------------------

    /// <summary>Rebuilds the panel from a goods list of the shop on screen; any other list is dropped.</summary>
    public void UpdatePnl(shop.goods_list msg)
    {
        if (!isShow || !string.Equals(msg.shop_id, _shopId, StringComparison.Ordinal))
            return;
        var v = view;
        if (_listGoodInfo is not null)
            UIUtil.NewPromptMsg(L("shopRefresh"));

        _tokenId = StoreText(_shopId, "token");
        v.negoToken.SetActive(_tokenId.Length > 0);
        if (_tokenId.Length > 0)
        {
            Data.GetData<ItemData>().itemUIMgr.UpdateIcon(LoadSprite, v.imgToken, _tokenId);
            UpdateTokenNum();
            UIManager.instance.ClosePanel(UIPanelID.Currency);
        }

        _listGoodInfo = GetGoodInfoList(msg);
        _maxPage = (_listGoodInfo.Count + kPageGoodNum - 1) / kPageGoodNum;
        _showItemCnt = _maxPage * kPageGoodNum;
        _nowPage = 1;
        UpdateGoodList(false);
        UpdatePageBtn();

        _showRefreshBtn = StoreInt(_shopId, "showRefreshBtn") == 1;
        v.btnRefresh.Node.SetActive(_showRefreshBtn);
        if (_showRefreshBtn)
        {
            _refreshCost = msg.cost;
            UpdateRefreshBtn();
        }

        _showCountDown = StoreInt(_shopId, "showRefreshCountDown") == 1;
        v.negoCountDown.SetActive(_showCountDown);
        // A shop without a countdown stops the old one, which would otherwise refresh this shop.
        StopCountDown(ref _coCountDown);
        if (_showCountDown)
            _coCountDown = StartTask(CountDown(msg.time));

        UpdateUnlockTips(msg);
        UpdateFigure(StoreText(_shopId, "figure"));

        StopCountDown(ref _coCountDownHunshi);
        if (
            _shopId == ShopEnum.kHunshiShopId
            && Data.GetData<ShopData>().hunshiShop is { } sale
            && sale.closetime >= TimeMgr.instance.GetServerTime() + 1
        )
            _coCountDownHunshi = StartTask(CountDownHunshi(sale.closetime));
    }

    /// <summary>
    /// The goods that the town's buildings allow, by priority; in the soul-stone shop the running sale's goods come
    /// first, in the sale's order.
    /// </summary>
    public List<GoodInfo> GetGoodInfoList(shop.goods_list msg)
    {
        var table = Config.LoadConfig(kGoodsTable);
        var buildings = Data.GetData<BuildingData>();
        var goods = new List<GoodInfo>();
        foreach (var stat in msg.goods)
        {
            var row = table?.Item(stat.good_id);
            var info = new GoodInfo
            {
                id = stat.good_id,
                canBuyCnt = stat.can_buy_cnt,
                getCfgId = row?.GetValueOrDefault("goods_type") as string ?? "",
                getCnt = row?.GetValueOrDefault("unit_cnt") is int cnt ? cnt : 0,
                costCfgId = row?.GetValueOrDefault("cost_type") as string ?? "",
                costCnt = row?.GetValueOrDefault("cost_cnt") is int cost ? cost : 0,
                needBuild = row?.GetValueOrDefault("req_build") as int[] ?? [],
                priority = row?.GetValueOrDefault("priority") is int p ? p : 0,
                discount = row?.GetValueOrDefault("discount") is int d ? d : 0,
            };
            if (info.needBuild.Length < 2 || BuildingLevelById(buildings, info.needBuild[0]) >= info.needBuild[1])
                goods.Add(info);
        }
        goods.Sort((a, b) => a.priority.CompareTo(b.priority));
        if (
            _shopId == ShopEnum.kHunshiShopId
            && Data.GetData<ShopData>().hunshiShop is { } sale
            && sale.closetime > TimeMgr.instance.GetServerTime()
        )
            goods.InsertRange(
                0,
                sale.items.Select(i => new GoodInfo
                {
                    getCfgId = i.item,
                    getCnt = i.cnt,
                    costCfgId = _tokenId,
                    costCnt = i.price,
                    canBuyCnt = i.can_buy_cnt,
                    isHunshi = true,
                })
            );
        return goods;
    }

    /// <summary>The level of the town building of that id; a building the town lacks stands at level 0.</summary>
    static int BuildingLevelById(BuildingData buildings, int id) => buildings.GetBuildingInfoById(id)?.lv ?? 0;

    /// <summary>The grocery's hint: the lowest building level below 20 that some goods still waits for.</summary>
    void UpdateUnlockTips(shop.goods_list msg)
    {
        var tips = view.textUnlockTips;
        if (_shopId != ShopEnum.kGroceryShopId)
        {
            tips.Node.SetActive(false);
            return;
        }
        var table = Config.LoadConfig(kGoodsTable);
        var buildings = Data.GetData<BuildingData>();
        int lowest = int.MaxValue;
        foreach (var stat in msg.goods)
            if (table?.Item(stat.good_id, "req_build") is int[] { Length: >= 2 } need)
                if (need[1] < kHintLevelLimit && BuildingLevelById(buildings, need[0]) < need[1])
                    lowest = Math.Min(lowest, need[1]);
        tips.Node.SetActive(lowest != int.MaxValue);
        if (lowest != int.MaxValue)
            tips.Value = UIUtil.FormatText(L("shopUnlockTips"), lowest);
    }

    void UpdateTokenNum()
    {
        if (_tokenId.Length > 0)
            view.textTokenNum.Value = UIUtil.ConvertNum(Data.GetData<ItemData>().GetItemTotalNum(_tokenId));
    }

    // ---- the figure -------------------------------------------------------------------------------------------------

    void UpdateFigure(string figureId)
    {
        if (figureId == _figureId)
            return;
        _figureId = figureId;
        int request = ++_figureRequest;
        if (figureId.Length == 0)
            return;
        SpawnObjectAsync(
            string.Format(CultureInfo.InvariantCulture, AppConst.KFigurePath, figureId),
            instance =>
            {
                // A figure of an older request, or one that arrives after the panel went, goes back at once.
                if (request != _figureRequest || !hasView || !isShow)
                {
                    AppContext.instance.resLoader.DespawnObject(instance);
                    return;
                }
                if (_modelFigure.IsAlive())
                    AppContext.instance.resLoader.DespawnObject(_modelFigure);
                _modelFigure = instance;
                instance.SetParent(view.negoFigure, worldPositionStays: false);
                instance.LocalScale = new Vector3(0.7f, 0.7f, 1);
                instance.LocalPosition = Vector3.Zero;
            }
        );
    }

    void DespawnFigure()
    {
        _figureRequest++;
        if (_modelFigure.IsAlive())
            AppContext.instance.resLoader.DespawnObject(_modelFigure);
        _modelFigure = null;
        _figureId = "";
    }

    // ---- pages and cells --------------------------------------------------------------------------------------------

    /// <summary>Refills the whole list, or with <paramref name="onlyPage"/> redraws the cells of the page shown.</summary>
    public void UpdateGoodList(bool onlyPage)
    {
        if (_listRender is null)
            return;
        if (!onlyPage)
        {
            _rows.Clear();
            for (int i = 0; i < _showItemCnt; i++)
                _rows.Add(new DynamicItemData());
            // A rebuild starts at page 1, with the content back where page 1 stands.
            var content = _listRender.Node;
            content.KillTweens();
            SetContentX(0);
            _listRender.RefreshData(_rows);
            return;
        }
        int first = (_nowPage - 1) * kPageGoodNum;
        for (int i = first; i < Math.Min(_nowPage * kPageGoodNum, _rows.Count); i++)
            _listRender.RefreshItem(_rows[i]);
    }

    void RedrawRow(int index)
    {
        if (index >= 0 && index < _rows.Count)
            _listRender?.RefreshItem(_rows[index]);
    }

    void UpdatePageBtn()
    {
        view.btnNextPage.Node.SetActive(_nowPage < _maxPage);
        view.btnPreviousPage.Node.SetActive(_nowPage > 1);
    }

    public void OnClickNextPage()
    {
        if (_nowPage >= _maxPage)
            return;
        _nowPage++;
        PlayPageAnimation();
        UpdatePageBtn();
    }

    void OnClickPreviousPage()
    {
        if (_nowPage <= 1)
            return;
        _nowPage--;
        PlayPageAnimation();
        UpdatePageBtn();
    }

    void PlayPageAnimation()
    {
        if (_listRender is null)
            return;
        var content = _listRender.Node;
        content.KillTweens();
        content.TweenLocalMoveAxis(0, ContentBaseX() + kMoveOffset - kMoveOffset * _nowPage, kMoveTimeOut);
    }

    /// <summary>The content's local x where its anchored x is 0: page 1.</summary>
    float ContentBaseX()
    {
        var content = _listRender!.Node;
        return content.LocalPosition.X - content.Rect().AnchoredPosition.X;
    }

    void SetContentX(float anchoredX)
    {
        var rect = _listRender!.Node.Rect();
        rect.AnchoredPosition = rect.AnchoredPosition with { X = anchoredX };
    }

    /// <summary>The content's x from page 1's place: 0 on page 1, -850 on page 2.</summary>
    public float contentX => _listRender is null ? 0 : _listRender.Node.Rect().AnchoredPosition.X;

    /// <summary>Draws list row i: hidden past the goods; else the goods with its lock, sold-out stamp or price.</summary>
    void UpdateGoodItem(DynamicItem item)
    {
        view.scRectGood.Horizontal = false;
        var cell = item.Node;
        int i = item.GetData()?.index ?? -1;
        // A recycled cell is named after the row it shows.
        cell.Name = "goods" + i.ToString(CultureInfo.InvariantCulture);
        if (_listGoodInfo is null || i < 0 || i >= _listGoodInfo.Count)
        {
            cell.SetActive(false);
            return;
        }
        cell.SetActive(true);
        var good = _listGoodInfo[i];
        var items = Data.GetData<ItemData>();
        var name = cell.Find("txtName")!.GetComponent<Text>()!;
        name.Value = items.itemUIMgr.GetItemName(good.getCfgId);
        var frame = cell.Find("imageBg")!;
        items.itemUIMgr.UpdateItemUI(LoadSprite, frame, good.getCfgId, good.getCnt, true, false, UIPanelID.None);
        SetGrey(cell, false);
        var discount = cell.Find("imageDiscount")!;
        discount.SetActive(good.discount != 0);
        discount.Find("txtDiscount")!.GetComponent<Text>()!.Value =
            good.discount.ToString(CultureInfo.InvariantCulture) + "%";
        cell.Find("imageSellOut/textSellOut")!.GetComponent<Text>()!.Value = L("sellOut");
        var time = cell.Find("txtTime")!;
        time.SetActive(good.isHunshi);
        if (good.isHunshi && Data.GetData<ShopData>().hunshiShop is { } sale)
            time.GetComponent<Text>()!.Value = HunshiLeft(sale.closetime);

        var buy = cell.Find("buttonBuy")!;
        var soldOut = cell.Find("imageSellOut")!;
        var lockNode = cell.Find("imageLock")!;
        var button = buy.GetComponent<Button>()!;
        button.OnClick.RemoveAllListeners();
        if (good.needBuild.Length >= 2 && !HasBuildingOfTypeAtLevel(good.needBuild[0], good.needBuild[1]))
        {
            lockNode.SetActive(true);
            var key = good.needBuild[1] == 1 ? "needBuildUnlock" : "needBuildLvUnlock";
            var buildingName = Config.LoadConfig(BuildingData.kBuildingInfo)?.Item(good.needBuild[0], "nameKey")
                is string nameKey
                ? L(nameKey)
                : "";
            lockNode.Find("txtLock")!.GetComponent<Text>()!.Value = UIUtil.FormatText(
                L(key),
                buildingName,
                good.needBuild[1]
            );
            SetGrey(cell, true);
            buy.SetActive(false);
            soldOut.SetActive(false);
            return;
        }
        lockNode.SetActive(false);
        if (good.canBuyCnt < 1)
        {
            soldOut.SetActive(true);
            buy.SetActive(false);
            SetGrey(cell, true);
            return;
        }
        soldOut.SetActive(false);
        buy.SetActive(true);
        items.itemUIMgr.UpdateIcon(LoadSprite, buy.Find("imageRes"), good.costCfgId);
        var cost = UIUtil.ConvertNum(good.costCnt);
        buy.Find("txtCost")!.GetComponent<Text>()!.Value =
            items.GetItemTotalNum(good.costCfgId) < good.costCnt ? "<color=#FF0000>" + cost + "</color>" : cost;
        int index = i;
        button.OnClick.AddListener(() => OnClickBuy(index));
    }

    static bool HasBuildingOfTypeAtLevel(int type, int level)
    {
        var buildings = Data.GetData<BuildingData>();
        foreach (var id in buildings.GetBuildingInfoByType(type))
            if (buildings.GetBuildingInfoById(id)?.lv >= level)
                return true;
        return false;
    }

    /// <summary>A greyed cell: the dim name colour, a grey icon, no discount; else the plain name and a white icon.</summary>
    static void SetGrey(Node cell, bool grey)
    {
        cell.Find("txtName")!.GetComponent<Text>()!.Color = grey
            ? ShopEnum.sellOutTextColor
            : ShopEnum.defaultTextColor;
        if (cell.Find("imageBg/imageIcon")?.GetComponent<Image>() is { } icon)
            icon.Color = grey ? new Color(0.5f, 0.5f, 0.5f, 1f) : Color.White;
        if (grey)
            cell.Find("imageDiscount")!.SetActive(false);
    }

    // ---- buying -----------------------------------------------------------------------------------------------------

    void OnClickBuy(int index)
    {
        if (_listGoodInfo is null || index >= _listGoodInfo.Count)
            return;
        var good = _listGoodInfo[index];
        var items = Data.GetData<ItemData>();
        if (items.GetItemTotalNum(good.costCfgId) >= good.costCnt)
        {
            if (!items.IsCapacityEnough(good.getCfgId, good.getCnt))
            {
                UIUtil.NewConfirmDlg(new ConfirmDlg { contentStr = L("bagFull"), middleBtnStr = L("confirm") });
                return;
            }
            var name = items.itemUIMgr.GetItemName(good.getCfgId);
            UIUtil.NewConfirmDlg(
                new ConfirmDlg
                {
                    contentStr = UIUtil.FormatText(L("buyTips"), name, good.getCnt),
                    leftBtnStr = L("cancel"),
                    rightBtnStr = L("confirm"),
                    onRightBtn = () => SendBuy(good),
                }
            );
            return;
        }
        if (good.costCfgId == "diamond")
        {
            UIUtil.DiamondNotEnough();
            return;
        }
        if (good.costCfgId == "gold")
            TimePackageMgr.NotEnoughGold();
        UIManager.instance.ShowPanel<PnlJumpTipsLogic>(UIPanelID.JumpTips)?.SetData(good.costCfgId, UIPanelID.Shop);
    }

    void SendBuy(GoodInfo good)
    {
        if (good.isHunshi)
            ClientServices.current.AskRPC(new activity_hunshi.req_buy { item = good.getCfgId });
        else
            ClientServices.current.AskRPC(new shop.req_buy { shop_id = _shopId, good_id = good.id });
    }

    /// <summary>A purchase of the shop on screen: the goods has one purchase less and its gain is announced.</summary>
    public void ResBuyResult(shop.buy_result msg)
    {
        if (_listGoodInfo is null || !string.Equals(msg.shop_id, _shopId, StringComparison.Ordinal))
            return;
        int index = _listGoodInfo.FindIndex(g => g.id.Length > 0 && g.id == msg.good_id);
        Bought(index);
    }

    /// <summary>A purchase of the soul-stone sale: the first goods of that item has one purchase less.</summary>
    public void ResBuyResult(activity_hunshi.res_buy msg)
    {
        if (_listGoodInfo is null)
            return;
        Bought(_listGoodInfo.FindIndex(g => g.getCfgId == msg.item));
    }

    void Bought(int index)
    {
        if (index < 0)
            return;
        var good = _listGoodInfo![index];
        good.canBuyCnt--;
        RedrawRow(index);
        UIUtil.NewItemGainTips(good.getCfgId, good.getCnt);
    }

    // ---- refresh ----------------------------------------------------------------------------------------------------

    void UpdateRefreshBtn()
    {
        var costType = StoreText(_shopId, "costType");
        Data.GetData<ItemData>().itemUIMgr.UpdateIcon(LoadSprite, view.imgRefreshCost, costType);
        _canReferesh = Data.GetData<ItemData>().GetItemTotalNum(costType) >= _refreshCost;
        var text = _refreshCost.ToString(CultureInfo.InvariantCulture);
        view.textDiamond.Value = _canReferesh ? text : "<color=#FF0000>" + text + "</color>";
    }

    void OnClickBtnRefresh()
    {
        var costType = StoreText(_shopId, "costType");
        var currency = L(costType);
        if (_canReferesh)
        {
            var shopId = _shopId;
            UIUtil.NewConfirmDlg(
                new ConfirmDlg
                {
                    contentStr = UIUtil.FormatText(
                        L("refreshShop"),
                        _refreshCost.ToString(CultureInfo.InvariantCulture) + currency
                    ),
                    leftBtnStr = L("cancel"),
                    rightBtnStr = L("confirm"),
                    onRightBtn = () =>
                        ClientServices.current.AskRPC(new shop.req_refresh { shop_id = shopId, is_force = true }),
                }
            );
            return;
        }
        if (costType == "diamond")
            UIUtil.DiamondNotEnough();
        else
            UIUtil.NewPromptMsg(UIUtil.FormatText(L("fishNotEnough"), currency));
    }

    /// <summary>
    /// Counts down on the device clock to the shop's own refresh; on the frame after the time ran out it asks for the
    /// refreshed goods, whose list starts the next countdown.
    /// </summary>
    IEnumerator<object?> CountDown(int remainTime)
    {
        double end = Time.RealtimeSinceStartup + remainTime;
        var text = view.textTime;
        while (true)
        {
            double left = end - Time.RealtimeSinceStartup;
            int seconds = Math.Max(0, (int)Math.Ceiling(left));
            text.Write($"{L("refreshTime")}{new ClockText(seconds)}");
            if (left <= 0)
                break;
            yield return null;
        }
        yield return null;
        _coCountDown = null;
        ClientServices.current.AskRPC(new shop.req_refresh { shop_id = _shopId, is_force = false });
    }

    static string FormatHms(long seconds) =>
        string.Format(
            CultureInfo.InvariantCulture,
            "{0:00}:{1:00}:{2:00}",
            seconds / 3600,
            seconds % 3600 / 60,
            seconds % 60
        );

    static string HunshiLeft(int closeTime)
    {
        var left = DateTime.UnixEpoch.AddSeconds(closeTime) - TimeMgr.instance.GetServerDateTime();
        long seconds = Math.Max(0, (long)left.TotalSeconds);
        return FormatHms(seconds);
    }

    /// <summary>Once a second the time left of the sale on every sale goods; when it is over, the sale and the goods again.</summary>
    IEnumerator<object?> CountDownHunshi(int closeTime)
    {
        while (true)
        {
            var left = DateTime.UnixEpoch.AddSeconds(closeTime) - TimeMgr.instance.GetServerDateTime();
            var text = HunshiLeft(closeTime);
            if (_listRender is not null)
                foreach (var child in _listRender.Node.Children)
                    if (child.ActiveInHierarchy && child.Find("txtTime") is { ActiveSelf: true } time)
                        time.GetComponent<Text>()!.Value = text;
            if (left.TotalSeconds <= 0)
                break;
            yield return Wait.Seconds(1);
        }
        _coCountDownHunshi = null;
        ClientServices.current.AskRPC(new activity_hunshi.req_hunshi_shop());
        ClientServices.current.AskRPC(new shop.req_goods { shop_id = _shopId });
    }

    static void StopCountDown(ref CoTask? task)
    {
        task?.Stop();
        task = null;
    }

    void StopCountDowns()
    {
        StopCountDown(ref _coCountDown);
        StopCountDown(ref _coCountDownHunshi);
    }

    // ---- events, tokens and closing ---------------------------------------------------------------------------------

    void OnCurrencyOrItemChange()
    {
        if (!isShow || _listGoodInfo is null)
            return;
        if (_showRefreshBtn)
            UpdateRefreshBtn();
        UpdateTokenNum();
        UpdateGoodList(true);
    }

    /// <summary>A building raised may open a shop and the goods that waited for it.</summary>
    void OnBuildingChange()
    {
        if (!isShow)
            return;
        UpdateLockMarks();
        if (_listGoodInfo is not null)
            UpdateGoodList(true);
    }

    void UpdateLockMarks()
    {
        foreach (var (path, shopId) in kTabs)
            view.Tab(path).Node.Find("imageShopLock")?.SetActive(!HaveShopUnlock(shopId));
    }

    /// <summary>Closes the shop and returns to the feature it was opened from.</summary>
    void OnClickBtnClose()
    {
        var ui = UIManager.instance;
        ui.ClosePanel(UIPanelID.Currency);
        switch (_enterId)
        {
            case ShopEnum.kGangShopId:
                ui.ShowPanel<Guild.PnlGangManorLogic>(UIPanelID.GangManor);
                ui.ShowPanel<PnlCurrencyLogic>(UIPanelID.Currency);
                break;
            case ShopEnum.kHunshiShopId:
                ui.ShowPanel<Hero.Resolve.PnlHeroResolveLogic>(UIPanelID.HeroResolve);
                ui.ShowPanel<PnlCurrencyLogic>(UIPanelID.Currency);
                break;
            case ShopEnum.kArenaShopId:
                ui.ShowPanel<Arena.PnlArenaLogic>(UIPanelID.Arena);
                ui.ShowPanel<PnlCurrencyLogic>(UIPanelID.Currency);
                break;
            case ShopEnum.kExpedition:
                ui.ShowPanel<Expedition.PnlExpeditionLogic>(UIPanelID.Expedition);
                break;
        }
        Close();
    }
}
