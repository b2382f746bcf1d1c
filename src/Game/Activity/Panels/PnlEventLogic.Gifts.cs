using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Reward;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>
/// The event hub's selling pages: on the gift tab the monthly and weekly gifts and each limited offer, on the event
/// tab an activity gift's goods, the drop packs and the supply boxes (the token exchange is <see cref="PnlDrops"/>),
/// and the month tab's page. A purchase remembers the goods it ordered and counts that goods once when its payment
/// (or, for a limited offer, its reward) comes, whatever page is shown by then.
/// </summary>
public sealed partial class PnlEventLogic
{
    /// <summary>What one gift row shows and what its buy button does.</summary>
    public sealed class GiftInfo
    {
        public string id = "";
        public int leftCnt;
        public int vipExp;
        public Action? action;
        public string reward = "";
        public int maxTime;
    }

    /// <summary>Which kind of paid goods an order of this panel was, so that its success lowers the right count.</summary>
    enum OrderKind
    {
        WeekMonth,
        ActGift,
        DropGift,
    }

    readonly PnlDrops _dropGift = new();
    readonly Dictionary<string, Node> _negoDic = new(StringComparer.Ordinal);
    readonly List<DynamicItemData> _giftRows = [];
    readonly List<DynamicItemData> _dropRows = [];
    readonly List<DynamicItemData> _boxRows = [];
    DynamicList? _weekMonList;
    DynamicList? _dropGiftList;
    DynamicList? _supplyBoxList;
    EventGiftComView? _giftCom;
    EventLimitedGiftView? _limitedView;

    List<gift_weekmonth.item_info> _giftInfoList = [];
    List<activity_gift.item_info> _itemInfos = [];
    int _weekMonIndex;
    int _actGiftIndex;
    string _dropRewardId = "";
    bool _canBuy = true;
    uint _limitedOfferId;
    Node? _LimitedFigure;
    int _figureRequest;
    ActivityMonthLogic? _amlogic;

    /// <summary>The paid goods last ordered here, counted once when its payment succeeds.</summary>
    (string Id, OrderKind Kind)? _ordered;

    /// <summary>The limited offer last ordered here, and whether its payment has gone through; its reward completes it.</summary>
    string? _orderedOffer;
    bool _offerPaid;

    static ConfigDataManager Config => AppContext.instance.configMgr;

    Action<string, Action<Sprite?>> LoadSprite => SpriteLoader;

    public bool canBuy => _canBuy;

    // The ids of the gift and month pages' listeners, let go with the hub's own in ReleaseEvent.
    uint _playSuccessListener;
    uint _playFailedListener;
    uint _getBuyLimitedGiftReward;
    uint _DropGiftItemListener;
    uint _supplyBoxListener;
    uint _activityMonthResList;

    partial void ReleasePageEvents()
    {
        RemoveEvtListener(EventDefines.PaymentSuccess, ref _playSuccessListener);
        RemoveEvtListener(EventDefines.PaymentFailed, ref _playFailedListener);
        RemoveEvtListener(EventDefines.GetReward, ref _getBuyLimitedGiftReward);
        RemoveEvtListener(EventDefines.DropGiftItem, ref _DropGiftItemListener);
        RemoveEvtListener(EventDefines.SupplyBoxs, ref _supplyBoxListener);
        RemoveEvtListener(EventDefines.ActivityMonthResList, ref _activityMonthResList);
    }

    partial void BindPageEvents()
    {
        var right = view.negoRight;
        _giftCom = Page(right, "negoGiftCom").GetOrAddComponent<EventGiftComView>();
        _limitedView = Page(right, "negoLimitedGift").GetOrAddComponent<EventLimitedGiftView>();
        _weekMonList = _giftCom.negoGiftList;
        _dropGiftList = Page(right, "negoAfkGift").GetOrAddComponent<EventAfkGiftView>().negoDropGiftList;
        _supplyBoxList = Page(right, "negoSupplyBox").GetOrAddComponent<EventSupplyBoxView>().negoSupplyBoxList;
        // The lists measure their views when these first have a size.
        _weekMonList.InitRendererList(UpdateGiftItem, true);
        _dropGiftList.InitRendererList(null, true);
        _supplyBoxList.InitRendererList(null, true);
        _dropGift.Init(view);
        _dropGift.BindUIEvent(this);
        InitNegoDic();
        AddClick(_limitedView.btnBuy, OnClickBtnBuy);
        _playSuccessListener = AddEvtListener(EventDefines.PaymentSuccess, _ => PaySuccess());
        _playFailedListener = AddEvtListener(EventDefines.PaymentFailed, _ => OnPaymentFailed());
        AddEvtListener(EventDefines.ServerTips, _ => EndOfferWait());
        _getBuyLimitedGiftReward = AddEvtListener(EventDefines.GetReward, OnGetReward);
        _DropGiftItemListener = AddEvtListener(
            EventDefines.DropGiftItem,
            args =>
            {
                if (isShow && args is DropsArgs drops)
                    UpdateDropGiftItem(drops._id);
            }
        );
        _supplyBoxListener = AddEvtListener(
            EventDefines.SupplyBoxs,
            args =>
            {
                if (isShow && args is DropsArgs drops)
                    RefreshSupplyBoxItem(drops._id);
            }
        );
        AddEvtListener(EventDefines.AddLimitedOffer, _ => OnLimitedOfferAdded());
        _activityMonthResList = AddEvtListener(
            EventDefines.ActivityMonthResList,
            _ =>
            {
                if (isShow && _nowPage == (int)ActivityTab.ActivityMonth)
                    ClickActivityMonth();
            }
        );
        AddEvtListener(EventDefines.VirtualItemChange, _ => _dropGift.RefreshTop());
        AddEvtListener(EventDefines.ItemChange, _ => _dropGift.RefreshTop());
    }

    static Node Page(Node right, string name) =>
        right.Find(name) ?? throw new InvalidOperationException("PnlEvent has no page negoRight/" + name);

    /// <summary>Each limited offer has a content node of its own under "negoType", named by its row.</summary>
    void InitNegoDic()
    {
        if (Config.LoadConfig(ActivityData.kLimitedOfferTable) is not { } table || _limitedView is null)
            return;
        foreach (var (key, row) in table.data)
            if (row.GetValueOrDefault("negoName") is string name && _limitedView.negoType.Find(name) is { } node)
                _negoDic[Convert.ToString(key, CultureInfo.InvariantCulture) ?? ""] = node;
    }

    /// <summary>The pages of the goods-selling activities, which the hub's page list holds.</summary>
    internal static IEnumerable<EventPage> GiftPages() =>
        [new EventActGiftPage(), new EventDropsPage(), new EventDropGiftPage(), new EventSupplyBoxPage()];

    // ---- the gift tab ------------------------------------------------------------------------------------------------

    /// <summary>The page of the gift at a position of the gift tab: weekly and monthly gifts, or a limited offer.</summary>
    partial void RefreshGiftRight(int index)
    {
        if (!hasView)
            return;
        _nowGiftPage = index;
        HidePages();
        StopOfferCountdown();
        if (_limitedGifts.Count == 0 || index < 0 || index >= _limitedGifts.Count)
            return;
        var gift = _limitedGifts[index];
        Red.ReqRefreshTimeRed(gift.giftId);
        RefreshTopRedPoint();
        switch (gift.type)
        {
            case GiftType.MonthGift:
            case GiftType.WeekGift:
                UpdateWeekMonGift(gift.type);
                break;
            case GiftType.LimitedGift:
                UpdateLimitedGiftView(gift);
                break;
        }
    }

    /// <summary>The banner of the weekly or the monthly gifts, and one row a goods in display order.</summary>
    public void UpdateWeekMonGift(GiftType type)
    {
        bool week = type == GiftType.WeekGift;
        var right = view.negoRight;
        var weekNode = Page(right, "negoWeekGift");
        var monthNode = Page(right, "negoMonGift");
        weekNode.SetActive(week);
        monthNode.SetActive(!week);
        var banner = Config.LoadConfig(ActivityData.kWeekMonthInfoTable)?.Item(week ? "week" : "month", "actImgBg");
        Image image = week
            ? weekNode.GetOrAddComponent<EventWeekGiftView>().imgTopWeekGift
            : monthNode.GetOrAddComponent<EventMonGiftView>().imgTopMonGift;
        EventArt.ChangeImage(LoadSprite, image, EventArt.kBannerFolder + (banner as string));
        var table = Config.LoadConfig(ActivityData.kWeekMonthTable);
        _giftInfoList = [.. Data.GetWeekMonGift(type).OrderBy(g => table?.Item(g.id, "sequence") as int? ?? 0)];
        ShowGiftRows(_giftInfoList.Count);
    }

    void ShowGiftRows(int count)
    {
        Page(view.negoRight, "negoGiftCom").SetActive(true);
        DynamicItemData.Fill(_giftRows, count);
        _weekMonList?.RefreshData(_giftRows);
    }

    /// <summary>The activity gift's banner, name, rules and goods in display order.</summary>
    public void RefreshActGift()
    {
        if (!hasView)
            return;
        var page = Page(view.negoRight, "negoActGift");
        page.SetActive(true);
        var v = page.GetOrAddComponent<EventActGiftView>();
        var image = ActivityData.Text(_curActivityId, "image");
        if (image.Length > 0)
            ChangeImage(v.imgTopActGift.Node, image);
        v.textActGiftTitle.Value = L(ActivityData.Text(_curActivityId, "name"));
        v.textActGiftDec.Value = L(ActivityData.Text(_curActivityId, "desc"));
        var table = Config.LoadConfig(ActivityData.kInfoGiftTable);
        _itemInfos = [.. Data._itemInfos.OrderBy(g => table?.Item(g.id, "sequence") as int? ?? 0)];
        ShowGiftRows(_itemInfos.Count);
    }

    /// <summary>Draws the gift row at a position from the shown tab's goods.</summary>
    void UpdateGiftItem(DynamicItem dyItem)
    {
        if (dyItem.GetData() is not { } row)
            return;
        int p = row.index;
        var info = new GiftInfo();
        ExcelConfigData? table;
        if (_nowPage == (int)ActivityTab.Gift)
        {
            if (p >= _giftInfoList.Count)
                return;
            var goods = _giftInfoList[p];
            table = Config.LoadConfig(ActivityData.kWeekMonthTable);
            info.id = goods.id;
            info.leftCnt = goods.left_cnt;
            info.action = () => Order(goods.id, OrderKind.WeekMonth, () => _weekMonIndex = p);
        }
        else
        {
            if (p >= _itemInfos.Count)
                return;
            var goods = _itemInfos[p];
            table = Config.LoadConfig(ActivityData.kInfoGiftTable);
            info.id = goods.id;
            info.leftCnt = goods.left_cnt;
            info.action = () => Order(goods.id, OrderKind.ActGift, () => _actGiftIndex = p);
        }
        info.vipExp = table?.Item(info.id, "vipexp") as int? ?? 0;
        info.reward = table?.Item(info.id, "reward") as string ?? "";
        info.maxTime = table?.Item(info.id, "limitedcnt") as int? ?? 0;
        UpdateSingleGift(p, dyItem.Node, info);
    }

    /// <summary>The row's counts, rewards and price; the buy button only while purchases are left.</summary>
    public void UpdateSingleGift(int index, Node go, GiftInfo giftInfo)
    {
        string N(int n) => n.ToString(CultureInfo.InvariantCulture);
        if (go.Find("txtLimitNum")?.GetComponent<Text>() is { } limit)
            limit.Value = N(giftInfo.leftCnt) + "/" + N(giftInfo.maxTime);
        if (go.Find("txtVipExpNum")?.GetComponent<Text>() is { } exp)
            exp.Value = N(giftInfo.vipExp);
        WeekMonGiftPriList(EventArt.Preview(giftInfo.reward), go.Find("itemList"));
        var buy = go.Find("buttBuy");
        buy?.SetActive(giftInfo.leftCnt > 0);
        go.Find("txtSoldOut")?.SetActive(giftInfo.leftCnt <= 0);
        if (buy?.Find("txtBuy")?.GetComponent<Text>() is { } price)
            price.Value = EventArt.PriceText(giftInfo.id);
        if (buy?.GetComponent<Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            if (giftInfo.leftCnt >= 1 && giftInfo.action is { } action)
                button.OnClick.AddListener(action);
        }
    }

    /// <summary>One slot an entry, copied from "item" when missing; slots beyond the entries are hidden.</summary>
    public void WeekMonGiftPriList(OrderedDictionary<string, string> dic, Node? parentTran)
    {
        if (parentTran is null || parentTran.ChildCount == 0)
            return;
        var template = parentTran.Find("item") ?? parentTran.GetChild(0);
        while (parentTran.ChildCount < dic.Count)
            Node.Instantiate(template, parentTran);
        int k = 0;
        foreach (var (id, count) in dic)
            EventArt.DrawItem(LoadSprite, parentTran.GetChild(k++), id, count);
        for (; k < parentTran.ChildCount; k++)
            parentTran.GetChild(k).SetActive(false);
    }

    /// <summary>Starts the store payment of a goods of this panel and remembers it, to be counted once it is paid.</summary>
    void Order(string goodsId, OrderKind kind, Action remember)
    {
        remember();
        _ordered = (goodsId, kind);
        ClientServices.current.AskRPC(new shop.req_vip_buy { goods_id = goodsId });
    }

    // ---- limited offers ------------------------------------------------------------------------------------------------

    void SetAllNegoUnselect()
    {
        foreach (var node in _negoDic.Values)
            node.SetActive(false);
    }

    /// <summary>A limited offer's page: its content node, background, figure, rewards, price and count-down.</summary>
    public void UpdateLimitedGiftView(LimitedGift info)
    {
        if (_limitedView is not { } v)
            return;
        var table = Config.LoadConfig(ActivityData.kLimitedOfferTable);
        object? Cell(string column) => table?.Item(info.giftId, column);
        v.Node.SetActive(true);
        SetAllNegoUnselect();
        _negoDic.TryGetValue(info.giftId, out var content);
        content?.SetActive(true);
        EventArt.ChangeImage(LoadSprite, v.imgLimitedGiftBg, EventArt.kBgFolder + (Cell("actImgBg") as string));
        UpdateFigure(info.giftId);
        if (content?.Find("content/PrizeList") is { } prizes)
            UpdatePrizeList(prizes, EventArt.Preview(Cell("reward") as string ?? ""));
        v.textBuy.Value = EventArt.PriceText(info.giftId);
        if (content?.Find("discount/txtDiscount")?.GetComponent<Text>() is { } discount)
            discount.Value = (Cell("roi") as int? ?? 0).ToString(CultureInfo.InvariantCulture) + "X";
        if (Cell("btnBuyPos") is int[] { Length: >= 3 } pos)
            v.btnBuy.Node.LocalPosition = new Vector3(pos[0], pos[1], pos[2]);
        int left = Data._limitedOffer.TryGetValue(info.giftId, out var offer) ? offer.left_cnt : 0;
        int time = Math.Max(0, info.leftTime - TimeMgr.instance.GetServerTime());
        _canBuy = time > 0 && left > 0;
        CanBuy(info, _canBuy);
        var timeText = content?.Find("times/txtTime")?.GetComponent<Text>();
        if (timeText is not null)
            timeText.Write($"{new ClockText(time)}");
        if (time < 1)
            return;
        int endTime = info.leftTime;
        _limitedOfferId = AddTimer(
            1f,
            () =>
            {
                // The count-down belongs to the offer page: another page or tab stops it.
                if (_nowPage != (int)ActivityTab.Gift || !v.Node.ActiveSelf)
                {
                    StopOfferCountdown();
                    return;
                }
                // Read from the offer's end each second, so that a server clock moved either way moves it too.
                int left = Math.Max(0, endTime - TimeMgr.instance.GetServerTime());
                if (left >= 1)
                {
                    if (timeText.IsAlive())
                        timeText!.Write($"{new ClockText(left)}");
                    return;
                }
                // Its end has come: it leaves the data before the tab is drawn again from its first gift.
                StopOfferCountdown();
                EndOfferWait();
                Data.DeleteSingleLimitedOffer(info.giftId);
                Data._limitedGift.Remove(info.giftId);
                ClickGiftUpdata();
            }
        );
    }

    /// <summary>
    /// An offer opened while the gift tab shows joins its list at once; the gift shown stays chosen by its id. An
    /// offer that leaves is dropped by the tab's own expiry and by its purchase.
    /// </summary>
    void OnLimitedOfferAdded()
    {
        if (!isShow || _nowPage != (int)ActivityTab.Gift)
            return;
        var gifts = Data.GetGiftList();
        bool added = false;
        foreach (var gift in gifts)
            added |= !_limitedGifts.Exists(g => g.giftId == gift.giftId);
        if (!added)
            return;
        string shown = _nowGiftPage < _limitedGifts.Count ? _limitedGifts[_nowGiftPage].giftId : "";
        // A gift shown that has already left the data (a sold-out offer drawn grey) keeps its row until the tab is drawn again.
        if (shown.Length > 0 && !gifts.Exists(g => g.giftId == shown))
            gifts.Insert(Math.Min(_nowGiftPage, gifts.Count), _limitedGifts[_nowGiftPage]);
        _limitedGifts = gifts;
        int keep = shown.Length > 0 ? _limitedGifts.FindIndex(g => g.giftId == shown) : -1;
        _nowGiftPage = _lastItemIndex = Math.Max(0, keep);
        RefreshLeft();
        if (shown.Length == 0 && _limitedGifts.Count > 0)
            RefreshGiftRight(0);
    }

    /// <summary>The offer count-down belongs to the offer page shown: it stops when that page goes.</summary>
    void StopOfferCountdown() => RemoveTimer(ref _limitedOfferId);

    /// <summary>An offer that cannot be bought any more leaves the data at once and is drawn grey.</summary>
    public void CanBuy(LimitedGift info, bool canBuy)
    {
        if (_limitedView is not { } v)
            return;
        if (!canBuy)
            Data.DeleteSingleLimitedOffer(info.giftId);
        v.textBuy.Color = canBuy ? Color.White : new Color(0.75f, 0.75f, 0.75f, 1f);
        v.btnBuy.PressedScale = canBuy ? 0.94f : 1f;
        v.imgGary.Node.SetActive(!canBuy);
        v.imgYellow.Node.SetActive(canBuy);
    }

    /// <summary>The offer's figure; a figure that arrives after another was asked for goes back to the loader.</summary>
    public void UpdateFigure(string id)
    {
        if (_limitedView is not { } v)
            return;
        var table = Config.LoadConfig(ActivityData.kLimitedOfferTable);
        var name = table?.Item(id, "figure") as string ?? "0";
        int request = ++_figureRequest;
        v.negoLimitedFigure.SetActive(name is not ("0" or ""));
        if (name is "0" or "")
            return;
        var scale = table?.Item(id, "figureScale") as int[];
        var position = table?.Item(id, "figurePosition") as int[];
        SpawnObjectAsync(
            string.Format(CultureInfo.InvariantCulture, AppConst.KFigurePath, name),
            instance =>
            {
                if (request != _figureRequest || !hasView)
                {
                    loader.DespawnObject(instance);
                    return;
                }
                ReturnFigure();
                _LimitedFigure = instance;
                instance.SetParent(v.negoLimitedFigure, worldPositionStays: false);
                instance.LocalScale = scale is { Length: >= 3 }
                    ? new Vector3(scale[0], scale[1], scale[2]) / 100f
                    : Vector3.One;
                instance.LocalPosition = position is { Length: >= 3 }
                    ? new Vector3(position[0], position[1], position[2])
                    : Vector3.Zero;
            }
        );
    }

    void ReturnFigure()
    {
        if (_LimitedFigure.IsAlive())
            loader.DespawnObject(_LimitedFigure);
        _LimitedFigure = null;
    }

    /// <summary>One slot an entry, copied from the first when missing; slots beyond the entries are hidden.</summary>
    public void UpdatePrizeList(Node trans, OrderedDictionary<string, string> dic)
    {
        if (trans.ChildCount == 0)
            return;
        var first = trans.GetChild(0);
        while (trans.ChildCount < dic.Count)
            Node.Instantiate(first, trans);
        int k = 0;
        foreach (var (id, count) in dic)
            EventArt.DrawItem(LoadSprite, trans.GetChild(k++), id, count);
        for (; k < trans.ChildCount; k++)
            trans.GetChild(k).SetActive(false);
    }

    /// <summary>Orders the offer shown and waits for its outcome under the waiting overlay.</summary>
    public void OnClickBtnBuy()
    {
        if (!_canBuy || _nowGiftPage >= _limitedGifts.Count)
            return;
        var id = _limitedGifts[_nowGiftPage].giftId;
        _orderedOffer = id;
        _offerPaid = false;
        ClientServices.current.AskRPC(new shop.req_vip_buy { goods_id = id });
        UIManager.instance.ShowNetConnectingUI(true);
    }

    /// <summary>
    /// A reward came: when it is the limited offer's own grant, or follows the payment of the offer ordered here, that
    /// offer has one purchase fewer, the gift tab is drawn again from its first gift if it shows, and the wait ends.
    /// The store's payment notice and the server's grant travel apart, so either may come first.
    /// </summary>
    void OnGetReward(LogicEventArgs? args)
    {
        if (_orderedOffer is not { } offer)
            return;
        if (!_offerPaid && args is not StringArgs { str: RewardEnum.kLimitedOffer })
            return;
        _orderedOffer = null;
        _offerPaid = false;
        Data.DecreaseBuyTime(offer);
        if (isShow && _nowPage == (int)ActivityTab.Gift)
            ClickGiftUpdata();
        UIManager.instance.ShowNetConnectingUI(false);
    }

    /// <summary>
    /// A payment succeeded: the goods ordered here has one purchase fewer, and its page is drawn again if it shows.
    /// A limited offer waits for its reward.
    /// </summary>
    void PaySuccess()
    {
        if (_orderedOffer is not null)
            _offerPaid = true;
        if (_ordered is not { } ordered)
            return;
        _ordered = null;
        switch (ordered.Kind)
        {
            case OrderKind.WeekMonth:
                Data.BuySuccessWeekMonGift(ordered.Id);
                if (isShow && _nowPage == (int)ActivityTab.Gift && ShownGiftIs(GiftType.WeekGift, GiftType.MonthGift))
                    RefreshGiftRight(_nowGiftPage);
                break;
            case OrderKind.ActGift:
                Data.BuySuccessActGift(ordered.Id);
                if (isShow && _nowPage == (int)ActivityTab.Event && ShownModule(ActivityType.ActGift))
                {
                    HidePages();
                    RefreshActGift();
                }
                break;
            case OrderKind.DropGift:
                Data.GiftBuySuccess(ordered.Id);
                break;
        }
    }

    bool ShownGiftIs(params GiftType[] types) =>
        _nowGiftPage < _limitedGifts.Count && types.Contains(_limitedGifts[_nowGiftPage].type);

    bool ShownModule(string module) => ActivityData.ModuleOf(_curActivityId) == module;

    /// <summary>A refused or failed order ends: nothing is counted and the wait ends.</summary>
    // A payment this page started was cancelled or refused: the player is told, once, by the page that asked.
    void OnPaymentFailed()
    {
        bool mine = _ordered is not null || _orderedOffer is not null;
        EndOrder();
        if (mine)
            UIUtil.NewPromptMsg(L("rechargeCancelPayment"));
    }

    void EndOrder()
    {
        _ordered = null;
        EndOfferWait();
    }

    void EndOfferWait()
    {
        if (_orderedOffer is null)
            return;
        _orderedOffer = null;
        _offerPaid = false;
        UIManager.instance.ShowNetConnectingUI(false);
    }

    /// <summary>The hub hides: the offer count-down stops and no wait stays over the screen.</summary>
    void HideGiftPages()
    {
        StopOfferCountdown();
        _figureRequest++;
        ReturnFigure();
        EndOfferWait();
    }

    // ---- drop packs and supply boxes -------------------------------------------------------------------------------------

    /// <summary>The drop pack the player is paying for; set by its cell before the payment starts.</summary>
    public void SetDropRewardId(string id)
    {
        _dropRewardId = id;
        _ordered = (id, OrderKind.DropGift);
    }

    public void UpdateDropGift()
    {
        Page(view.negoRight, "negoAfkGift").SetActive(true);
        Page(view.negoRight, "negoGiftCom").SetActive(false);
        _dropRows.Clear();
        foreach (var pack in Data._dropGifts)
            _dropRows.Add(new DropGiftItemData(pack));
        _dropGiftList?.RefreshData(_dropRows);
    }

    public void UpdateSupplyBox()
    {
        Page(view.negoRight, "negoSupplyBox").SetActive(true);
        Page(view.negoRight, "negoGiftCom").SetActive(false);
        _boxRows.Clear();
        foreach (var box in Data._supplyBoxs)
            _boxRows.Add(new DropItemData(box));
        _supplyBoxList?.RefreshData(_boxRows);
    }

    public void UpdateDropGiftItem(string id)
    {
        foreach (var row in _dropRows)
            if (row is DropGiftItemData pack && pack._info.id == id)
                _dropGiftList?.RefreshItem(row);
    }

    public void RefreshSupplyBoxItem(string id)
    {
        foreach (var row in _boxRows)
            if (row is DropItemData box && box._shopInfo.id == id)
                _supplyBoxList?.RefreshItem(row);
    }

    internal PnlDrops drops => _dropGift;

    // ---- the month tab -------------------------------------------------------------------------------------------------

    /// <summary>The month page of the chosen type, made and laid under the month node the first time.</summary>
    partial void ShowActivityMonthRight()
    {
        HidePages();
        var node = Page(view.negoRight, "negoMonthActivity");
        node.SetActive(true);
        if (_lastItemIndex >= _amItems.Count || _amItems[_lastItemIndex] is not ActivityMonthItem item)
            return;
        int type = (int)item.amType;
        if (_amlogic is not null)
        {
            _amlogic.UpdateView(type);
            return;
        }
        var page = new ActivityMonthLogic();
        _amlogic = page;
        page.Init(_ =>
        {
            if (!hasView)
                return;
            page.rootObject.SetParent(node, worldPositionStays: false);
            // The type may have changed while the page loaded.
            int shown =
                _lastItemIndex < _amItems.Count && _amItems[_lastItemIndex] is ActivityMonthItem now
                    ? (int)now.amType
                    : type;
            page.UpdateView(shown);
        });
    }

    partial void TickActivityMonth() => _amlogic?.UpdateTime(Data._activityMonthEndTime);

    /// <summary>The month page goes with the hub.</summary>
    void ReleaseGiftPages()
    {
        HideGiftPages();
        _amlogic?.Release();
        _amlogic = null;
        _dropGift.ReleaseEvent();
    }
}
