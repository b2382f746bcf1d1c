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

/// <summary>The time package panel's flags and the recharge pages the player can buy.</summary>
public sealed class TimePackageData : DataBase
{
    readonly List<string> _newRechargePages = [];

    public bool isShowRed { get; set; }

    /// <summary>Recharge page id to its state; finished pages are left out.</summary>
    public Dictionary<string, int> rechargePageInfo { get; } = new(StringComparer.Ordinal);

    public List<string> GetAllNewRechargePage() => _newRechargePages;

    public Dictionary<string, int> GetRechargePageInfo() => rechargePageInfo;

    /// <summary>An offer announced as new joins the new pages once.</summary>
    public void AddNewRechargePage(string id)
    {
        if (_newRechargePages.Contains(id))
            return;
        _newRechargePages.Add(id);
        GFunc.FireEvent(EventDefines.RedFixedPack);
    }

    /// <summary>The page of an offer has been looked at.</summary>
    public void DeleteNewRechargePage(string id)
    {
        if (_newRechargePages.Remove(id))
            GFunc.FireEvent(EventDefines.RedFixedPack);
    }
}

/// <summary>The shop replies that other features wait for.</summary>
public sealed class ShopProto : ProtoBase
{
    public ShopProto()
    {
        RegisterRpcFunc<shop.res_lv_fund_list>(ResLvFundList);
        RegisterRpcFunc<activity_hunshi.res_hunshi_shop>(ResHunshiShop);
        RegisterRpcFunc<shop.res_vip_buy>(ResVipBuy);
    }

    /// <summary>The server's order of a real-money purchase goes to the store as a payment order.</summary>
    public static void ResVipBuy(shop.res_vip_buy msg) => PaymentOrder.Pay(msg);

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
    }
}
