using Dustwell.Game.App;
using Dustwell.Game.Mission;
using Dustwell.Game.Net;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.WorldMap;

/// <summary>The world map's messages: the progress, which also settles what the town may build, and the other players on the map.</summary>
public sealed class BigMapProto : ProtoBase
{
    public BigMapProto()
    {
        RegisterRpcFunc<big_map.map_info>(MapInfo);
        RegisterRpcFunc<big_map.res_related_brief_info>(ResRelatedBriefInfo);
        RegisterRpcFunc<big_map.res_related_detail_info>(ResRelatedDetailInfo);
    }

    static BigMapData bigMapData => AppContext.instance.dataMgr.GetData<BigMapData>();

    public static void MapInfo(big_map.map_info info)
    {
        bigMapData.SaveMapInfo(info);
        AppContext.instance.dataMgr.GetData<BuildingData>().LoginCalculateUnlockList();
        GFunc.FireEvent(EventDefines.ReceiveMapInfo);
    }

    public static void ResRelatedBriefInfo(big_map.res_related_brief_info message) => bigMapData.SetBriefInfo(message);

    /// <summary>Keeps the players on the node asked about and shows them.</summary>
    public static void ResRelatedDetailInfo(big_map.res_related_detail_info message)
    {
        bigMapData.SetDetailInfo(message);
        UIManager.instance.ShowPanel<PnlPlayerRoundInfoLogic>(UIPanelID.PlayerRoundInfo);
    }

    public static void ReqMapInfo() => GFunc.AskRPC(new big_map.req_map_info(), SocketType.Normal);

    public static void ReqSavePosition(int id) =>
        GFunc.AskRPC(new big_map.req_save_position { id = id }, SocketType.Normal);
}

/// <summary>The round messages: a pass raises the progress; the pass log goes to an open mission diary; the ranking percentage is kept.</summary>
public sealed class RoundProto : ProtoBase
{
    public RoundProto()
    {
        RegisterRpcFunc<round.save_pass_result>(SaveResult);
        RegisterRpcFunc<round.res_pass_log>(ResPassLog);
        RegisterRpcFunc<round.res_rank_percent>(ResRankPercent);
    }

    static BigMapData bigMapData => AppContext.instance.dataMgr.GetData<BigMapData>();

    public static void SaveResult(round.save_pass_result message)
    {
        var data = bigMapData;
        data.SetRoundWin(message.id, true);
        data.SetLastPassId(message.id);
        AppContext.instance.dataMgr.GetData<BuildingData>().UplevelCalculateUnlockList(message.id);
        GFunc.FireEvent(EventDefines.PassResult);
    }

    /// <summary>Only an open, shown mission panel takes the log; otherwise it is dropped.</summary>
    public static void ResPassLog(round.res_pass_log message)
    {
        if (UIManager.instance.GetPanel<PnlMissionLogic>(UIPanelID.Mission) is { isShow: true } mission)
            mission.UpdateDiaryPnl(message);
    }

    public static void ResRankPercent(round.res_rank_percent message) => bigMapData.Percent = message.percent;
}
