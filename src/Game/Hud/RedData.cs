using Dustwell.Game.App;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Hud;

/// <summary>Named values that the server keeps for the player (red-dot marks and small client notes), by name.</summary>
public sealed class RedData : DataBase
{
    readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>Takes the values the server sends at login.</summary>
    public void SetData(red.res_data data)
    {
        foreach (var entry in data.mod_list)
            _values[entry.mod] = entry.value;
    }

    /// <summary>Stores the value here and asks the server to keep it.</summary>
    public void AddDataByRedName(string redName, string data)
    {
        _values[redName] = data;
        GFunc.AskRPC(new red.req_set_data { mod = redName, value = data });
    }

    /// <summary>The named value, "" when the server keeps none.</summary>
    public string GetDataByRedName(string name) => _values.GetValueOrDefault(name) ?? "";
}
