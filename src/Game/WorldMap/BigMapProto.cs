using Dustwell.Game.Net;
using Dustwell.Game.Town.Buildings;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.WorldMap;

/// <summary>The world map's messages; the progress at login also settles what the town may build.</summary>
public sealed class BigMapProto : ProtoBase
{
    public BigMapProto() => RegisterRpcFunc<big_map.map_info>(MapInfo);

    public static void MapInfo(big_map.map_info info)
    {
        var data = AppContext.instance.dataMgr;
        data.GetData<BigMapData>().SetMapInfo(info);
        data.GetData<BuildingData>().LoginCalculateUnlockList();
    }
}
