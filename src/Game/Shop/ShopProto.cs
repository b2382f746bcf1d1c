using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Net;
using Dustwell.Game.Platform;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Shop;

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
