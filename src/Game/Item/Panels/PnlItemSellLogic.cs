/*
 * Lets the player pick how many of one item to sell, shows the price and sends a single request.
 * SetItem and OnInit may come in either order: whichever finds both the item and the view ready
 * calls UpdatePnl, which works out the limit and resets the count to one. The plus, minus and max
 * buttons move the count within that limit and redraw through UpdateSellNum.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Item;

/// <summary>
/// Sells some of one stack: a count from one to what the player holds of the item (at most 1000), and the gold it
/// brings. The request names the stack handed in; the bag changes when the server's updates arrive.
/// </summary>
public sealed class PnlItemSellLogic : UIBase<PnlItemSellView>
{
    public const string kTemplate = "Assets/Res/UI/Item/PnlItemSell";
    public const int kMaxSellCnt = 1000;

    /// <summary>
    /// Null until SetItem; until then UpdatePnl and the sell button do nothing.
    /// </summary>
    ItemInfo? _itemInfo;
    int _maxSellNum;
    int _sellNum = 1;

    public int sellNum => _sellNum;

    public int maxSellNum => _maxSellNum;

    Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnRed, OnClickBtnRed);
        AddClick(view.btnAdd, OnClickBtnAdd);
        AddClick(view.btnMax, OnClickBtnMax);
        SetOnClick(view.btnClose, Close);
        SetOnClick(view.btnSell, OnClickBtnSell);
    }

    public override void OnInit()
    {
        if (_itemInfo is not null)
            UpdatePnl();
    }

    public override void OnShow(bool show)
    {
        if (show)
            rootObject.SetAsLastSibling();
    }

    /// <summary>The stack to sell; may be called before the template has loaded.</summary>
    public void SetItem(ItemInfo info)
    {
        _itemInfo = info;
        if (hasView)
            UpdatePnl();
    }

    void UpdatePnl()
    {
        if (_itemInfo is not { } info)
            return;
        var data = AppContext.instance.dataMgr.GetData<ItemData>();
        var row = ItemData.GetItemRow(info.cfgId);
        view.textItemName.Value = Localization.instance.GetValue(row?.GetValueOrDefault("item_name_key") as string);
        // An item whose max_amount is 1 is sold singly, however many are held; others count the
        // item's total. With 2500 held the icon shows 2500 while the count stops at 1000.
        int n = row?.GetValueOrDefault("max_amount") as int? == 1 ? 1 : data.GetItemTotalNum(info.cfgId);
        _maxSellNum = Math.Min(n, kMaxSellCnt);
        data.itemUIMgr.UpdateItemUI(loadSprite, view.negoItem, info.cfgId, n, true, false, UIPanelID.None);
        _sellNum = 1;
        UpdateSellNum();
    }

    static int Price(string cfgId) => ItemData.GetItemRow(cfgId)?.GetValueOrDefault("price") as int? ?? 0;

    void UpdateSellNum()
    {
        view.textSellNum.Value = UIUtil.ConvertNum(_sellNum);
        // Widened before the product, since 1000 pieces at 3,000,000 each exceed an int. A missing
        // price reads 0.
        view.textSellMoney.Value = UIUtil.ConvertNum((long)_sellNum * Price(_itemInfo?.cfgId ?? ""));
    }

    void OnClickBtnRed()
    {
        if (_sellNum > 1)
            _sellNum--;
        UpdateSellNum();
    }

    void OnClickBtnAdd()
    {
        if (_sellNum < _maxSellNum)
            _sellNum++;
        UpdateSellNum();
    }

    void OnClickBtnMax()
    {
        if (_sellNum < _maxSellNum)
            _sellNum = _maxSellNum;
        UpdateSellNum();
    }

    /// <summary>
    /// Closes at once without waiting for a reply, so the panel itself reports no result.
    /// </summary>
    void OnClickBtnSell()
    {
        if (_itemInfo is not { } info)
            return;
        ClientServices.current.AskRPC(new item.req_sell { itemid = info.id, cnt = _sellNum });
        Close();
    }
}
