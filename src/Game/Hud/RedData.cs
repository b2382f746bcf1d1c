using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Hud;

/// <summary>
/// Named values that the server keeps for the player (cooldowns, seen marks): the client holds a copy, sent at login,
/// and writes each change through to the server. Pending(hud): the red-dot lists that share this module.
/// </summary>
public sealed class RedData : DataBase
{
    readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>Stores the value locally and asks the server to keep it.</summary>
    public void AddDataByRedName(string redName, string data)
    {
        _values[redName] = data;
        GFunc.AskRPC(new red.req_set_data { mod = redName, value = data });
    }

    /// <summary>The kept value, or "" when there is none.</summary>
    public string GetDataByRedName(string name) => _values.GetValueOrDefault(name, "");

    /// <summary>The server's copy replaces the local one.</summary>
    public void SetData(IEnumerable<red.data> list)
    {
        foreach (var item in list)
            _values[item.mod] = item.value;
    }
}

/// <summary>Reads the server's named values into <see cref="RedData"/>.</summary>
public sealed class RedProto : ProtoBase
{
    public RedProto() =>
        RegisterRpcFunc<red.res_data>(msg => App.AppContext.instance.dataMgr.GetData<RedData>().SetData(msg.mod_list));
}
