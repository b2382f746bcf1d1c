using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Shop;

/// <summary>
/// The common purchase dialog: a goods for diamonds, an item at a fixed unit price or a repeated purchase whose price
/// rises with the purchases already made (by a formula or a price table). It keeps the count and the total within the
/// purchase limit and on "buy" sends the request of the feature that sells the goods.
/// </summary>
public sealed class PnlComBuyLogic : UIBase<PnlComBuyView>
{
    public const string kTemplate = "Assets/Res/UI/Common/PnlComBuy";
    static readonly Color kShortColor = new(1f, 0f, 0f, 1f);
    static readonly Color kPriceColor = Color.FromBytes(0x87, 0x46, 0x1E);

    GoodsInfo? _goodsInfo;
    int _buyCount = 1;
    int _costMoney;
    readonly int _questionTimeAdd = 5;
    readonly int _questionTimeDec = -5;
    readonly int _singleMaxBuy = 99;
    int _iconRequest;

    static ConfigDataManager Config => AppContext.instance.configMgr;

    public GoodsInfo? goodsInfo => _goodsInfo;

    public int buyCount => _buyCount;

    public int costMoney => _costMoney;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        AddClick(v.btnAdd, () => UpdateBuyNum(IsQuestion ? _questionTimeAdd : 1));
        AddClick(v.btnRed, () => UpdateBuyNum(IsQuestion ? _questionTimeDec : -1));
        AddClick(v.btnBuy, OnClickBtnBuy);
        AddClick(v.btnClose, OnClickBtnClose);
        AddEvtListener(
            EventDefines.CurrencyChanged,
            a =>
            {
                if (isShow && a is CurrencyChangedEventArgs { type: "diamond" })
                    UpdatePriceColour();
            }
        );
    }

    public override void OnInit()
    {
        if (_goodsInfo is not null)
            UpdateView();
    }

    bool IsQuestion => _goodsInfo?.goodsType == GoodsType.question;

    /// <summary>Diamonds a unit of an item or virtual item: its "diamond" cell, a hundredfold, cut down.</summary>
    public static int DiamondPrice(string id) => DiamondCell(id) / 100;

    static int DiamondCell(string id) => ItemData.GetItemConfig(id)?.Item(id, "diamond") is int price ? price : 0;

    static string IconOf(string id) => ItemData.GetItemConfig(id)?.Item(id, "icon") as string ?? "";

    /// <summary>An item sold at its unit price, up to 99 at once.</summary>
    public void SetItem(string id, GoodModule goodModule) =>
        SetGoods(
            new GoodsInfo
            {
                goodsId = id,
                goodModule = goodModule,
                goodsType = GoodsType.item,
                leftTimes = _singleMaxBuy,
                singlePrice = DiamondPrice(id),
                iconPath = IconOf(id),
            }
        );

    /// <summary>A virtual item sold at its unit price, up to 99 at once.</summary>
    public void SetVirtualItem(string id, GoodModule goodModule) =>
        SetGoods(
            new GoodsInfo
            {
                goodsId = id,
                goodModule = goodModule,
                goodsType = GoodsType.virtualItem,
                leftTimes = _singleMaxBuy,
                singlePrice = DiamondPrice(id),
                iconPath = IconOf(id),
            }
        );

    /// <summary>A goods the caller made, as it is.</summary>
    public void SetClass(GoodsInfo goodsInfo) => SetGoods(goodsInfo);

    void SetGoods(GoodsInfo goods)
    {
        _goodsInfo = goods;
        UpdateView();
    }

    /// <summary>Goods none, count 1, total 0.</summary>
    public void EmptyBuyIndo()
    {
        _goodsInfo = null;
        _buyCount = 1;
        _costMoney = 0;
    }

    /// <summary>The price cell of a purchase number in the goods' price table; a missing row costs 0.</summary>
    int TablePrice(int purchase)
    {
        if (_goodsInfo is null)
            return 0;
        var table = Config.LoadConfig("Assets/Config/" + _goodsInfo.tableName + ".asset");
        return table?.Item(purchase, _goodsInfo.priceField) is int price ? price : 0;
    }

    /// <summary>Opens on the goods: count 1 (5, or what is left, for a question goods) and the first total.</summary>
    public void UpdateView()
    {
        if (!hasView || _goodsInfo is not { } g)
            return;
        _buyCount = 1;
        switch (g.goodsType)
        {
            case GoodsType.item or GoodsType.virtualItem:
                _costMoney = g.singlePrice;
                break;
            case GoodsType.formula:
                _costMoney = g.basisNum + g.multiplier * (g.haveBuyTimes + 1);
                break;
            case GoodsType.table:
                _costMoney = TablePrice(g.haveBuyTimes + 1);
                break;
            case GoodsType.question:
                _buyCount = Math.Min(g.leftTimes, _questionTimeAdd);
                _costMoney = TablePrice(g.haveBuyTimes + _buyCount) * _buyCount;
                break;
        }
        int request = ++_iconRequest;
        var icon = view.imgItemIcon;
        if (g.iconPath.Length > 0)
            LoadAssetAsync<Sprite>(
                g.iconPath,
                sprite =>
                {
                    if (request == _iconRequest && sprite is not null && icon.IsAlive())
                        icon.Sprite = sprite;
                }
            );
        Redraw();
    }

    /// <summary>
    /// Moves the count within 1 (5 for a question goods) and the goods' limit, and the total with it. What a step
    /// down takes away is exactly what the step up to that count added, so the total stays the sum of the units.
    /// </summary>
    public void UpdateBuyNum(int num)
    {
        if (_goodsInfo is not { } g)
            return;
        int b = _buyCount + num;
        if (b > g.leftTimes)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("purchaseLimit"));
            num = g.leftTimes - _buyCount;
            b = g.leftTimes;
        }
        if (b < 1 && g.goodsType != GoodsType.question)
        {
            num = 1 - _buyCount;
            b = 1;
        }
        if (b < _questionTimeAdd && g.goodsType == GoodsType.question)
        {
            num = _questionTimeAdd - _buyCount;
            b = _questionTimeAdd;
        }
        bool inRange = b >= 1 && b <= g.leftTimes;
        switch (g.goodsType)
        {
            case GoodsType.item or GoodsType.virtualItem:
                if (inRange)
                    _buyCount = b;
                _costMoney = g.singlePrice * _buyCount;
                break;
            case GoodsType.formula:
                if (inRange && num != 0)
                {
                    // Up: the price of each unit added; down: the price of each unit taken away.
                    int k = g.haveBuyTimes + (num > 0 ? b : b + 1);
                    _buyCount = b;
                    _costMoney += num * (g.basisNum + g.multiplier * k);
                }
                break;
            case GoodsType.table or GoodsType.question:
                if (inRange && num != 0)
                {
                    // A step up adds its units at the price of the new total's row; a step down takes away what the
                    // step up to the old total added, the price of the old total's row.
                    int k = g.haveBuyTimes + (num > 0 ? b : _buyCount);
                    _buyCount = b;
                    _costMoney += num * TablePrice(k);
                }
                break;
        }
        Redraw();
    }

    void Redraw()
    {
        var v = view;
        v.textBuyNum.Value = _buyCount.ToString(CultureInfo.InvariantCulture);
        v.textNeedDiamond.Value = _costMoney.ToString(CultureInfo.InvariantCulture);
        UpdatePriceColour();
        v.btnRed.Interactable = _buyCount != 1;
        v.btnAdd.Interactable = _buyCount != _singleMaxBuy;
    }

    void UpdatePriceColour() =>
        view.textNeedDiamond.Color =
            AppContext.instance.dataMgr.GetData<UserData>().diamond < _costMoney ? kShortColor : kPriceColor;

    void OnClickBtnBuy()
    {
        if (_goodsInfo is not { } g)
            return;
        if (AppContext.instance.dataMgr.GetData<UserData>().diamond < _costMoney)
        {
            UIUtil.DiamondNotEnough();
            return;
        }
        if (g.goodsType is GoodsType.item or GoodsType.virtualItem)
        {
            if (g.goodModule == GoodModule.adventure)
            {
                ClientServices.current.AskRPC(new adventure.req_buy_torch { amount = _buyCount });
                Close();
                return;
            }
            if (!AppContext.instance.dataMgr.GetData<ItemData>().IsCapacityEnough(g.goodsId, _buyCount))
            {
                UIUtil.NewPromptMsg(Localization.instance.GetValue("tooMore"));
                return;
            }
            ClientServices.current.AskRPC(new shop.req_diamond_buy { item_id = g.goodsId, cnt = _buyCount });
        }
        else if (g.goodModule == GoodModule.question)
            ClientServices.current.AskRPC(new trial.req_buy_trial { cnt = _buyCount });
        EmptyBuyIndo();
        Close();
    }

    void OnClickBtnClose()
    {
        EmptyBuyIndo();
        Close();
    }
}
