using Dustwell.Game.Shop;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>
/// The soul-stone activity's replies: the heroes it shows go to the activity data; the sale is kept by the shop data,
/// where the shop and the resolve panel read it.
/// </summary>
public sealed class ActivityHunshiProto : Net.ProtoBase
{
    public ActivityHunshiProto()
    {
        RegisterRpcFunc<activity_hunshi.res_hunshi_shop>(ResHunshiShop);
        RegisterRpcFunc<activity_hunshi.res_buy>(ResBuy);
        RegisterRpcFunc<activity_hunshi.res_hunshi_activity>(ResHunshiActivity);
    }

    static ShopData Data => AppContext.instance.dataMgr.GetData<ShopData>();

    /// <summary>Keeps the sale; the resolve panel on screen counts down to its closing.</summary>
    public static void ResHunshiShop(activity_hunshi.res_hunshi_shop msg)
    {
        Data.hunshiShop = msg;
        if (UIManager.instance.GetPanel<Hero.Resolve.PnlHeroResolveLogic>(UIPanelID.HeroResolve) is { isShow: true } p)
            p.UpdateShopTime();
    }

    /// <summary>One soul-stone purchase: the kept sale first, then the shop on screen.</summary>
    public static void ResBuy(activity_hunshi.res_buy msg)
    {
        Data.ResBuyHunshi(msg.item);
        if (UIManager.instance.GetPanel<PnlShopLogic>(UIPanelID.Shop) is { isShow: true } shop)
            shop.ResBuyResult(msg);
    }

    public static void ResHunshiActivity(activity_hunshi.res_hunshi_activity msg) =>
        AppContext.instance.dataMgr.GetData<ActivityData>().ResHeroId(msg);
}
