/*
 * Routes the server's fishing messages into FishingData. The constructor binds each message type
 * to one static handler, and most answers are passed straight to the store, which saves them and
 * fires the event that panels listen to. A trade differs: the store only lowers the count, and the
 * handler fires the event itself.
 */
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Fishing;

/// <summary>The fishing answers: each is stored in the fishing data, which tells the panels.</summary>
public sealed class FishingProto : ProtoBase
{
    public FishingProto()
    {
        RegisterRpcFunc<fishing.req_pool>(ReqPool);
        RegisterRpcFunc<fishing.res_pool>(ResPool);
        RegisterRpcFunc<fishing.req_refresh_pool>(ReqRefreshPool);
        RegisterRpcFunc<fishing.req_single_fishing>(ReqSingleFishing);
        RegisterRpcFunc<fishing.res_single_fishing>(ResSingleFishing);
        RegisterRpcFunc<fishing.req_deca_fishing>(ReqDecaFishing);
        RegisterRpcFunc<fishing.res_deca_fishing>(ResDecaFishing);
        RegisterRpcFunc<fishing.req_fishing_info>(ReqBaitAmount);
        RegisterRpcFunc<fishing.res_fishing_info>(ResBaitAmount);
        RegisterRpcFunc<fishing.res_trade>(ResTrade);
    }

    static FishingData Data => AppContext.instance.dataMgr.GetData<FishingData>();

    public static void ReqPool(fishing.req_pool msg) { }

    public static void ResPool(fishing.res_pool msg) => Data.SavePool(msg);

    public static void ReqRefreshPool(fishing.req_refresh_pool msg) { }

    public static void ReqSingleFishing(fishing.req_single_fishing msg) { }

    /// <summary>
    /// Replaces the last catch by a list of one id. ResDecaFishing stores several, yet both fire
    /// the same event, so listeners need not tell them apart.
    /// </summary>
    public static void ResSingleFishing(fishing.res_single_fishing msg) => Data.SaveSingleFishingResult(msg);

    public static void ReqDecaFishing(fishing.req_deca_fishing msg) { }

    public static void ResDecaFishing(fishing.res_deca_fishing msg) => Data.SaveMultiFinshingResult(msg);

    public static void ReqBaitAmount(fishing.req_fishing_info msg) { }

    public static void ResBaitAmount(fishing.res_fishing_info msg) => Data.SaveFishingInfo(msg);

    /// <summary>A trade of an offer the pool holds lowers its count and is told; any other id changes nothing.</summary>
    public static void ResTrade(fishing.res_trade msg)
    {
        // The count is lowered before the event, because listeners read it back: an offer with 3
        // left already stands at 2 when its row is redrawn.
        if (Data.SetTrade(msg.id))
            GFunc.FireEvent(EventDefines.FishingExchangeSucc, new FishingArgs(msg.id));
    }
}
