using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.Shop;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>One goods of the token exchange or of the supply boxes: the server's entry with its table row.</summary>
public sealed class DropItemData : DynamicItemData
{
    public activity_exchange.shop_info _shopInfo;
    public int _consume;
    public string _cost = "";
    public string _rewards = "";
    public string _reward = "";
    public int _rewardCount;
    public int _discount;
    public int _limit;

    public DropItemData(activity_exchange.shop_info info)
    {
        _shopInfo = info;
        var table = AppContext.instance.configMgr.LoadConfig(ActivityData.kExchangeTable);
        object? Cell(string column) => table?.Item(info.id, column);
        _cost = Cell("cost") as string ?? "";
        _rewards = Cell("reward") as string ?? "";
        _discount = Cell("discount") as int? ?? 0;
        _limit = Cell("limit") as int? ?? 0;
        _consume = Price(Cell("consume") as int? ?? 0, _discount);
        foreach (var (id, count) in EventArt.Preview(_rewards))
        {
            _reward = id;
            int.TryParse(count, NumberStyles.Integer, CultureInfo.InvariantCulture, out _rewardCount);
            break;
        }
        this.id = info.id;
    }

    /// <summary>The price paid: the discount is the percent of the price, worked in single precision and cut to a whole.</summary>
    public static int Price(int consume, int discount) =>
        discount == 0 ? consume : (int)((float)(consume * discount) / 100.0f);
}

/// <summary>One drop pack: the server's entry with its table row.</summary>
public sealed class DropGiftItemData : DynamicItemData
{
    public activity_gift_pack.item_info _info;
    public string _reward;
    public int _limit;
    public int _vipExp;

    public DropGiftItemData(activity_gift_pack.item_info info)
    {
        _info = info;
        var table = AppContext.instance.configMgr.LoadConfig(ActivityData.kInfoNewGiftTable);
        _reward = table?.Item(info.id, "reward") as string ?? "";
        _limit = table?.Item(info.id, "limitedcnt") as int? ?? 0;
        _vipExp = table?.Item(info.id, "vipexp") as int? ?? 0;
        id = info.id;
    }
}

/// <summary>What the three goods cells share: their limit text's colour, and the reward strip copied from its first cell.</summary>
public abstract class EventGoodsCell : DynamicItem
{
    protected static readonly Color _normalColor = new(0.53f, 0.27f, 0.12f, 1f);
    protected static readonly Color kRed = new(0.78f, 0.16f, 0.12f, 1f);

    protected Action<string, Action<Sprite?>> LoadSprite => SpriteLoader;

    protected static int Owned(string item) => AppContext.instance.dataMgr.GetData<ItemData>().GetItemTotalNum(item);

    /// <summary>One child a reward entry, copied from the first; those beyond the entries are hidden.</summary>
    protected void DrawRewards(Node? list, string rewardId)
    {
        if (list is null || list.ChildCount == 0)
            return;
        var preview = EventArt.Preview(rewardId);
        while (list.ChildCount < preview.Count)
        {
            var copy = Node.Instantiate(list.GetChild(0), list);
            copy.LocalScale = System.Numerics.Vector3.One;
        }
        int k = 0;
        foreach (var (id, count) in preview)
            EventArt.DrawItem(LoadSprite, list.GetChild(k++), id, count);
        for (; k < list.ChildCount; k++)
            list.GetChild(k).SetActive(false);
    }

    protected static void SetText(Text? text, string value, Color color)
    {
        if (text is null)
            return;
        text.Value = value;
        text.Color = color;
    }

    protected static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A goods of the token exchange: its price, discount and limit, bought through the count dialog.</summary>
public sealed class DropItem : EventGoodsCell
{
    negoBuyItemView? _view;

    public override void Init()
    {
        _view = Node.GetOrAddComponent<negoBuyItemView>();
        _view.btnBuy.OnClick.RemoveAllListeners();
        _view.btnBuy.OnClick.AddListener(OnClick);
    }

    public override void Refresh(DynamicItemData? data)
    {
        base.Refresh(data);
        if (_data is not DropItemData row || _view is null)
            return;
        _view.imgDiscountBg.SetActive(row._discount != 0);
        if (row._discount != 0)
            _view.textDiscount.Value = N(row._discount);
        _view.textNumber.Value = N(row._consume);
        EventArt.DrawItem(LoadSprite, _view.negoItem, row._reward, N(row._rewardCount));
        _view.textLimitBuy.Color = _normalColor;
        _view.textLimitBuy.Node.SetActive(row._limit != 0);
        if (row._limit != 0)
            SetText(
                _view.textLimitBuy,
                N(row._limit - row._shopInfo.buy_cnt) + "/" + N(row._limit),
                row._shopInfo.buy_cnt >= row._limit ? kRed : _normalColor
            );
    }

    /// <summary>Checks the limit and the tokens, then lets the player choose how many in the count dialog.</summary>
    public void OnClick()
    {
        if (_data is not DropItemData row)
            return;
        if (row._limit != 0 && row._shopInfo.buy_cnt >= row._limit)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("RemainItemText"));
            return;
        }
        var token =
            AppContext.instance.configMgr.LoadConfig(ActivityData.kDropGiftArgsTable)?.Item(1, "cost") as string;
        int owned = Owned(token ?? row._cost);
        if (owned < row._consume)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("NoTokens"));
            return;
        }
        var goods = row._shopInfo.id;
        UIManager
            .instance.ShowPanel<PnlCntBuyLogic>(UIPanelID.CntBuy)
            ?.SetParams(
                row._consume,
                owned,
                row._reward,
                row._rewardCount,
                row._limit != 0 ? row._limit - row._shopInfo.buy_cnt : 0,
                count => ActivityData.ReqExchange(goods, count),
                ItemUIMgr.GetIconPath(row._cost)
            );
    }
}

/// <summary>A pack on sale in a cell: its goods, what is left of it and a buy button with the price on it.</summary>
public abstract class PackCell : EventGoodsCell
{
    protected Node? _negoItemList;
    protected Node? _negoSoldOut;
    protected Button? _btnBuy;
    protected Text? _textLimitNum;
    protected Text? _textBuy;

    public override void Init()
    {
        _negoItemList = Node.Find("itemList");
        _negoSoldOut = Node.Find("txtSoldOut");
        _btnBuy = Node.Find("buttBuy")?.GetComponent<Button>();
        _textLimitNum = Node.Find("txtLimitNum")?.GetComponent<Text>();
        _textBuy = Node.Find("buttBuy/txtBuy")?.GetComponent<Text>();
        _btnBuy?.OnClick.AddListener(OnClickBuy);
    }

    protected abstract void OnClickBuy();
}

/// <summary>A supply box: its goods, the boxes left and its diamond price, one box a tap.</summary>
public sealed class SupplyBoxItem : PackCell
{
    public override void Refresh(DynamicItemData? data)
    {
        base.Refresh(data);
        if (_data is not DropItemData row)
            return;
        int left = row._limit - row._shopInfo.buy_cnt;
        bool buyable = row._limit != 0 && left >= 1;
        _negoSoldOut?.SetActive(!buyable);
        _btnBuy?.Node.SetActive(buyable);
        if (_textLimitNum is not null)
        {
            _textLimitNum.Node.SetActive(row._limit != 0);
            SetText(_textLimitNum, N(Math.Max(0, left)) + "/" + N(row._limit), left <= 0 ? kRed : _normalColor);
        }
        if (_textBuy is not null)
            _textBuy.Value =
                Owned("diamond") < row._consume ? "<color=#FF0000>" + N(row._consume) + "</color>" : N(row._consume);
        DrawRewards(_negoItemList, row._rewards);
    }

    protected override void OnClickBuy()
    {
        if (_data is not DropItemData row)
            return;
        if (Owned("diamond") < row._consume)
        {
            UIUtil.DiamondNotEnough();
            return;
        }
        ActivityData.ReqExchange(row._shopInfo.id, 1);
    }
}

/// <summary>A drop pack: its goods, VIP experience, packs left and price, bought through the store.</summary>
public sealed class DropGiftItem : PackCell
{
    Text? _textVipExpNum;

    public override void Init()
    {
        base.Init();
        _textVipExpNum = Node.Find("txtVipExpNum")?.GetComponent<Text>();
    }

    public override void Refresh(DynamicItemData? data)
    {
        base.Refresh(data);
        if (_data is not DropGiftItemData row)
            return;
        bool left = row._info.left_cnt > 0;
        _negoSoldOut?.SetActive(!left);
        _btnBuy?.Node.SetActive(left);
        SetText(_textLimitNum, N(row._info.left_cnt) + "/" + N(row._limit), left ? _normalColor : kRed);
        if (_textVipExpNum is not null)
            _textVipExpNum.Value = N(row._vipExp);
        if (_textBuy is not null)
            _textBuy.Value = EventArt.PriceText(row._info.id);
        DrawRewards(_negoItemList, row._reward);
    }

    protected override void OnClickBuy()
    {
        if (_data is not DropGiftItemData row)
            return;
        UIManager.instance.GetPanel<PnlEventLogic>(UIPanelID.Activity)?.SetDropRewardId(row._info.id);
        ClientServices.current.AskRPC(new shop.req_vip_buy { goods_id = row._info.id });
    }
}

/// <summary>The goods cell as a panel of its own; nothing opens it, and its buy button does nothing.</summary>
public sealed class negoBuyItemLogic : UIBase<negoBuyItemView>
{
    public const string kTemplate = "Assets/Res/UI/Event/negoBuyItem";

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnBuy, () => { });
    }
}
