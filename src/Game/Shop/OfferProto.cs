using Dustwell.Game.Activity;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Shop;

/// <summary>
/// The time-limited offers the server opens and withdraws: they go to the activity data, their counts to the
/// time-package data, and a new one opens the time-package panel on its page.
/// </summary>
public sealed class LimitedOfferProto : ProtoBase
{
    public LimitedOfferProto()
    {
        RegisterRpcFunc<limited_offer.res_new_offer>(ResNewOffer);
        RegisterRpcFunc<limited_offer.res_del_offer>(ResDelOffer);
        RegisterRpcFunc<limited_offer.res_offer_list>(ResOfferList);
    }

    static DataManager Data => AppContext.instance.dataMgr;

    /// <summary>Keeps every offer, counts each opening, and shows the first; a message without offers changes nothing.</summary>
    public static void ResNewOffer(limited_offer.res_new_offer msg)
    {
        if (msg.offers.Count == 0)
            return;
        var packages = Data.GetData<TimePackageData>();
        var activity = Data.GetData<ActivityData>();
        packages.isShowRed = true;
        foreach (var offer in msg.offers)
        {
            activity.SetLimitedOffer(offer);
            packages.DecreasePackageTimes(offer.id);
        }
        UIManager.instance.ShowPanel<PnlTimePackageLogic>(UIPanelID.TimePackage)?.UpdateSpecifyPage(msg.offers[0]);
        GFunc.FireEvent(EventDefines.AddLimitedOffer);
    }

    public static void ResDelOffer(limited_offer.res_del_offer msg)
    {
        Data.GetData<ActivityData>().DeleteSingleLimitedOffer(msg.id);
        GFunc.FireEvent(EventDefines.DeleteLimitedOffer);
    }

    public static void ResOfferList(limited_offer.res_offer_list msg) =>
        Data.GetData<TimePackageData>().SetOfferLimitedInfo(msg);
}

/// <summary>The recharge packs: their states, new ones, and the answer to taking one's reward.</summary>
public sealed class RechargeOfferProto : ProtoBase
{
    public RechargeOfferProto()
    {
        RegisterRpcFunc<recharge_offer.res_recharge_offer_list>(ResRechargeOfferList);
        RegisterRpcFunc<recharge_offer.res_offer_finish>(ResOfferFinish);
        RegisterRpcFunc<recharge_offer.res_add_offer>(ResAddOffer);
    }

    static TimePackageData Packages => AppContext.instance.dataMgr.GetData<TimePackageData>();

    public static void ResRechargeOfferList(recharge_offer.res_recharge_offer_list msg)
    {
        Packages.SetRechargePageInfo(msg);
        GFunc.FireEvent(EventDefines.RedFixedPack);
    }

    /// <summary>A taken pack goes; the panel on screen hears of the answer either way.</summary>
    public static void ResOfferFinish(recharge_offer.res_offer_finish msg)
    {
        if (msg.ok)
        {
            Packages.DeletePage(msg.id);
            GFunc.FireEvent(EventDefines.RedFixedPack);
        }
        if (UIManager.instance.GetPanel<PnlTimePackageLogic>(UIPanelID.TimePackage) is { isShow: true } panel)
            panel.SetHaveReply(true);
    }

    public static void ResAddOffer(recharge_offer.res_add_offer msg) => Packages.AddNewRechargePage(msg.id);
}
