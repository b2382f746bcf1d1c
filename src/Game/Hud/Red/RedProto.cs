using Dustwell.Game.Net;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hud;

/// <summary>Merges the server's red lists into <see cref="RedData"/> whenever they arrive.</summary>
public sealed class RedProto : ProtoBase
{
    public RedProto()
    {
        RegisterRpcFunc<red.res_wanfa_list>(ResWanfaList);
        RegisterRpcFunc<red.res_red_list>(ResRedList);
        RegisterRpcFunc<red.res_data>(ResData);
    }

    static RedData Data => AppContext.instance.dataMgr.GetData<RedData>();

    public static void ResWanfaList(red.res_wanfa_list msg)
    {
        var data = Data;
        foreach (var entry in msg.list)
            data.SetTimeRed(entry.mod, entry.into_time);
    }

    /// <summary>Flags named are set; flags not named stay as they are.</summary>
    public static void ResRedList(red.res_red_list msg)
    {
        var data = Data;
        foreach (var name in msg.mod_list)
            data.SetSwitchRed(name, true);
    }

    public static void ResData(red.res_data msg)
    {
        var data = Data;
        foreach (var entry in msg.mod_list)
            data.SetDataByRedName(entry);
    }
}
