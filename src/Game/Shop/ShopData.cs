using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Net;
using Dustwell.Game.Platform;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Shop;

/// <summary>
/// What the client keeps of the shops between messages: the soul-stone sale as last received, when the grocery was
/// last opened (the shop building's bubble asks), and the VIP levels whose level box waits to be claimed. Every other
/// shop reply goes straight to the panel that shows it.
/// </summary>
public sealed class ShopData : DataBase
{
    public const string kFundRed = "fund";

    readonly List<int> _vipUnaccalimedBox = [];

    /// <summary>The soul-stone sale as last received; none before the first.</summary>
    public activity_hunshi.res_hunshi_shop? hunshiShop { get; set; }

    /// <summary>Server seconds at which the grocery was last opened; 0 until known.</summary>
    public int lastOpenGroceryShopTime { get; set; }

    /// <summary>VIP levels whose level box is unclaimed, in the order they were added, each once.</summary>
    public List<int> vipUnaccalimedBox => _vipUnaccalimedBox;

    /// <summary>One soul-stone purchase: the first entry of that item has one purchase less; an unknown item changes nothing.</summary>
    public void ResBuyHunshi(string itemId)
    {
        if (hunshiShop?.items.Find(i => string.Equals(i.item, itemId, StringComparison.Ordinal)) is { } entry)
            entry.can_buy_cnt--;
    }

    /// <summary>
    /// Every level reached above the old one gets its box, in rising order. A level already waiting is not added a
    /// second time: one claim removes one entry, so a duplicate would keep the red dot lit after the claim.
    /// </summary>
    public void VipUpdateLv(int oldLv, int newLv)
    {
        // Only levels the VIP table holds: the numbers come from the server and are not bounded.
        long top = Math.Min(newLv, TopVipLevel() ?? newLv);
        for (long lv = Math.Max(oldLv + 1L, 1); lv <= top; lv++)
            if (!_vipUnaccalimedBox.Contains((int)lv))
                _vipUnaccalimedBox.Add((int)lv);
    }

    static int? TopVipLevel() =>
        AppContext.instance.configMgr.LoadConfig(Town.Buildings.BuildingData.kVip) is { data.Count: > 0 } table
            ? table.data.Keys.OfType<int>().DefaultIfEmpty(0).Max()
            : null;

    /// <summary>The box of a level was claimed; the red dots are told in any case.</summary>
    public void ReceiveVipBox(int lv)
    {
        _vipUnaccalimedBox.Remove(lv);
        GFunc.FireEvent(EventDefines.RedVipBoxReceive);
    }

    /// <summary>The whole list as the server sends it at login.</summary>
    public void SetVipBoxLvList(IEnumerable<int> levels)
    {
        _vipUnaccalimedBox.Clear();
        foreach (var lv in levels)
            if (!_vipUnaccalimedBox.Contains(lv))
                _vipUnaccalimedBox.Add(lv);
    }

    public int GetUnaccalimedMinLv() => _vipUnaccalimedBox.Count == 0 ? 0 : _vipUnaccalimedBox.Min();

    public int GetUnaccalimedMaxLv() => _vipUnaccalimedBox.Count == 0 ? 0 : _vipUnaccalimedBox.Max();

    public bool GetHaveUnaccalimedLv() => _vipUnaccalimedBox.Count > 0;
}

/// <summary>
/// The replies of the shop module: goods lists and purchases go to the shop panel, the diamond purchase to whoever
/// waits for it, the fund, VIP box and month-card replies to the panels that show them; the VIP boxes and the
/// grocery's last opening are kept.
/// </summary>
public sealed partial class ShopProto : ProtoBase
{
    public const string kBuySound = "ui_shop_buy";

    public ShopProto()
    {
        RegisterRpcFunc<shop.goods_list>(GoodsList);
        RegisterRpcFunc<shop.buy_result>(BuyResult);
        RegisterRpcFunc<shop.res_diamond_buy>(ResDiamondBuy);
        RegisterRpcFunc<shop.res_vip_buy>(ResVipBuy);
        RegisterRpcFunc<shop.res_lv_fund_list>(ResLvFundList);
        RegisterRpcFunc<shop.res_vip_box_list>(ResVipBoxList);
        RegisterRpcFunc<shop.res_diamond_buy_cnt>(ResDiamondBuyCnt);
        RegisterRpcFunc<shop.res_month_card>(ResMonthCard);
        RegisterRpcFunc<shop.res_bubble>(ResBubble);
        RegisterRpcFunc<shop.res_vip_box_lv_list>(ResVipBoxLvList);
    }

    static ShopData Data => AppContext.instance.dataMgr.GetData<ShopData>();

    static T? Shown<T>(UIPanelID id)
        where T : UIBase => UIManager.instance.GetPanel<T>(id) is { isShow: true } panel ? panel : null;

    /// <summary>The panel decides whether the list is its shop's; opening the grocery is remembered either way.</summary>
    public static void GoodsList(shop.goods_list msg)
    {
        UIManager.instance.GetPanel<PnlShopLogic>(UIPanelID.Shop)?.UpdatePnl(msg);
        if (string.Equals(msg.shop_id, ShopEnum.kGroceryShopId, StringComparison.Ordinal))
            Data.lastOpenGroceryShopTime = TimeMgr.instance.GetServerTime();
    }

    /// <summary>A refused purchase changes nothing and plays nothing.</summary>
    public static void BuyResult(shop.buy_result msg)
    {
        if (!msg.is_succ)
            return;
        Shown<PnlShopLogic>(UIPanelID.Shop)?.ResBuyResult(msg);
        AudioManager.instance.Play2DAudio(kBuySound);
    }

    public static void ResDiamondBuy(shop.res_diamond_buy msg)
    {
        if (msg.ok)
            GFunc.FireEvent(EventDefines.BuySuccess, new ResBuyArgs(msg.item_id));
    }

    /// <summary>The fund flags; the fund's time red counts as entered on every reply.</summary>
    public static void ResLvFundList(shop.res_lv_fund_list msg)
    {
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        user.haveFund = msg.has_buy;
        user.isBuyFund = msg.has_buy && msg.fund_list.Count > 0;
        AppContext.instance.dataMgr.GetData<RedData>().ReqRefreshTimeRed(ShopData.kFundRed);
        Shown<PnlTimePackageLogic>(UIPanelID.TimePackage)?.UpdateFund(msg);
    }

    public static void ResVipBoxList(shop.res_vip_box_list msg) =>
        Shown<PnlRechargeDiamondLogic>(UIPanelID.RechargeDiamond)?.UpdateVipPrivilegeInfo(msg);

    public static void ResDiamondBuyCnt(shop.res_diamond_buy_cnt msg) =>
        Shown<PnlRechargeDiamondLogic>(UIPanelID.RechargeDiamond)?.UpdateFirstBuy(msg);

    public static void ResMonthCard(shop.res_month_card msg) =>
        Shown<PnlTimePackageLogic>(UIPanelID.TimePackage)?.UpdateMonCard(msg);

    public static void ResBubble(shop.res_bubble msg) => Data.lastOpenGroceryShopTime = msg.zh_last_open;

    public static void ResVipBoxLvList(shop.res_vip_box_lv_list msg) => Data.SetVipBoxLvList(msg.viplv_list);
}
