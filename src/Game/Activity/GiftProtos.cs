using Dustwell.Game.Net;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>The weekly and monthly gifts on sale.</summary>
public sealed class GiftWeekmonthProto : ProtoBase
{
    public GiftWeekmonthProto() => RegisterRpcFunc<gift_weekmonth.res_list>(ResList);

    public static void ResList(gift_weekmonth.res_list msg) =>
        AppContext.instance.dataMgr.GetData<ActivityData>().SetWeekMonGift(msg);
}

/// <summary>The goods of an activity gift.</summary>
public sealed class ActivityGiftProto : ProtoBase
{
    public ActivityGiftProto() => RegisterRpcFunc<activity_gift.res_gift_info>(ResGiftInfo);

    public static void ResGiftInfo(activity_gift.res_gift_info msg) =>
        AppContext.instance.dataMgr.GetData<ActivityData>().ResActGift(msg);
}

/// <summary>The packs of a drop gift activity.</summary>
public sealed class ActivityGiftPackProto : ProtoBase
{
    public ActivityGiftPackProto() => RegisterRpcFunc<activity_gift_pack.res_gift_info>(ResGiftInfo);

    public static void ResGiftInfo(activity_gift_pack.res_gift_info msg) =>
        AppContext.instance.dataMgr.GetData<ActivityData>().ResGiftInfo(msg);
}

/// <summary>The goods of a token exchange or of the supply boxes, and the count of one after an exchange.</summary>
public sealed class ActivityExchangeProto : ProtoBase
{
    public ActivityExchangeProto()
    {
        RegisterRpcFunc<activity_exchange.res_list_info>(ResListInfo);
        RegisterRpcFunc<activity_exchange.res_exchange>(ResExchange);
    }

    static ActivityData Data => AppContext.instance.dataMgr.GetData<ActivityData>();

    public static void ResListInfo(activity_exchange.res_list_info msg) => Data.ResListInfo(msg);

    public static void ResExchange(activity_exchange.res_exchange msg) => Data.ResExchange(msg);
}
