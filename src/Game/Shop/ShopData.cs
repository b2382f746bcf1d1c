using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Shop;

/// <summary>The shops' state that other features read: VIP boxes, the level fund, the soul-stone shop.</summary>
public sealed class ShopData : DataBase
{
    public const string kFundRed = "fund";

    /// <summary>VIP levels whose box can be claimed and has not been.</summary>
    public HashSet<int> unclaimedVipBoxes { get; } = [];

    /// <summary>The last soul-stone shop reply; none before the first.</summary>
    public activity_hunshi.res_hunshi_shop? hunshiShop { get; set; }

    public shop.res_lv_fund_list? lvFund { get; private set; }

    public bool GetHaveUnaccalimedLv() => unclaimedVipBoxes.Count > 0;

    /// <summary>The lowest level with an unclaimed box, 0 when none.</summary>
    public int GetUnaccalimedMinLv() => unclaimedVipBoxes.Count == 0 ? 0 : unclaimedVipBoxes.Min();

    /// <summary>The highest level with an unclaimed box, 0 when none.</summary>
    public int GetUnaccalimedMaxLv() => unclaimedVipBoxes.Count == 0 ? 0 : unclaimedVipBoxes.Max();

    /// <summary>The levels a rise reaches bring their boxes; a level held already is held once.</summary>
    public void VipUpdateLv(int oldLv, int newLv)
    {
        for (int lv = oldLv + 1; lv <= newLv; lv++)
            unclaimedVipBoxes.Add(lv);
    }

    /// <summary>The server's list of levels with an unclaimed box replaces the one held.</summary>
    public void SetVipBoxLevels(IEnumerable<int> levels)
    {
        unclaimedVipBoxes.Clear();
        unclaimedVipBoxes.UnionWith(levels);
    }

    /// <summary>A VIP box was claimed.</summary>
    public void ReceiveVipBox(int vipLv)
    {
        unclaimedVipBoxes.Remove(vipLv);
        GFunc.FireEvent(EventDefines.RedVipBoxReceive);
    }

    public void SetLvFund(shop.res_lv_fund_list msg)
    {
        lvFund = msg;
        AppContext.instance.dataMgr.GetData<UserData>().haveFund = msg.has_buy;
    }

    /// <summary>Server seconds of the last visit to the general store, which the shop records when it opens.</summary>
    public int lastOpenGroceryShopTime => 0; // Pending(shop): never visited
}

/// <summary>The shop replies that other features wait for.</summary>
public sealed class ShopProto : ProtoBase
{
    public ShopProto()
    {
        RegisterRpcFunc<shop.res_lv_fund_list>(ResLvFundList);
        RegisterRpcFunc<shop.res_vip_box_lv_list>(ResVipBoxLvList);
        RegisterRpcFunc<shop.res_vip_box_list>(ResVipBoxList);
        RegisterRpcFunc<shop.res_diamond_buy_cnt>(ResDiamondBuyCnt);
        RegisterRpcFunc<shop.res_month_card>(ResMonthCard);
        RegisterRpcFunc<activity_hunshi.res_hunshi_shop>(ResHunshiShop);
    }

    static ShopData Data => AppContext.instance.dataMgr.GetData<ShopData>();

    /// <summary>Keeps the soul-stone shop; the resolve panel on screen counts down to its closing.</summary>
    public static void ResHunshiShop(activity_hunshi.res_hunshi_shop msg)
    {
        Data.hunshiShop = msg;
        if (
            UIManager.instance.GetPanel<Hero.Resolve.PnlHeroResolveLogic>(UIPanelID.HeroResolve) is
            { isShow: true } panel
        )
            panel.UpdateShopTime();
    }

    /// <summary>Keeps the fund flags; the fund's time red counts as entered on every reply.</summary>
    public static void ResLvFundList(shop.res_lv_fund_list msg)
    {
        Data.SetLvFund(msg);
        AppContext.instance.dataMgr.GetData<RedData>().ReqRefreshTimeRed(ShopData.kFundRed);
        if (UIManager.instance.GetPanel<PnlTimePackageLogic>(UIPanelID.TimePackage) is { isShow: true } panel)
            panel.UpdateFund(msg);
    }

    public static void ResVipBoxLvList(shop.res_vip_box_lv_list msg)
    {
        Data.SetVipBoxLevels(msg.viplv_list);
        GFunc.FireEvent(EventDefines.RedVipBoxReceive);
    }

    /// <summary>The boxes of the level the recharge panel shows; dropped while it is not on screen.</summary>
    public static void ResVipBoxList(shop.res_vip_box_list msg)
    {
        if (UIManager.instance.GetPanel<PnlRechargeDiamondLogic>(UIPanelID.RechargeDiamond) is { isShow: true } panel)
            panel.UpdateVipPrivilegeInfo(msg);
    }

    public static void ResDiamondBuyCnt(shop.res_diamond_buy_cnt msg)
    {
        if (UIManager.instance.GetPanel<PnlRechargeDiamondLogic>(UIPanelID.RechargeDiamond) is { isShow: true } panel)
            panel.UpdateFirstBuy(msg);
    }

    public static void ResMonthCard(shop.res_month_card msg)
    {
        if (UIManager.instance.GetPanel<PnlTimePackageLogic>(UIPanelID.TimePackage) is { isShow: true } panel)
            panel.UpdateMonCard(msg);
    }
}
