using Dustwell.Game.App;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Hud;

/// <summary>
/// The client's copy of what the server keeps for the player's red dots: when each game mode was last entered (due
/// again from the next midnight UTC), the flags the server pushes, and small named values features store there.
/// Local changes take effect at once; the server is told of all but the flags.
/// </summary>
public sealed class RedData : DataBase
{
    public const string kGangReq = "gang_req";
    public const string kExpedition = "expedition";
    public const string kEscort = "escort";

    static readonly DateTime _epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    readonly Dictionary<string, int> _dicRedTime = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> _dicRedShow = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _dicRedData = new(StringComparer.Ordinal);

    public RedData() => TimeMgr.instance.RegisterDayTimeTrigger(TimeMgr.kDaySecond, OnNewDay);

    /// <summary>At midnight UTC the modes and activities look at their time reds again.</summary>
    static void OnNewDay()
    {
        GFunc.FireEvent(EventDefines.RedActivityItemChange);
        GFunc.FireEvent(EventDefines.EnterActivity);
        GFunc.FireEvent(EventDefines.RedAdventure);
        GFunc.FireEvent(EventDefines.RedArena);
    }

    // ---- time reds ------------------------------------------------------------------------------------------------

    public void SetTimeRed(string mod, int time) => _dicRedTime[mod] = time;

    /// <summary>Due until the module has been entered on the current UTC day; due when it never was.</summary>
    public bool IsTimeRedShow(string mod)
    {
        if (!_dicRedTime.TryGetValue(mod, out var time))
            return true;
        var entered = _epoch.AddSeconds(time);
        var now = TimeMgr.instance.GetServerDateTime();
        if (entered.DayOfYear < now.DayOfYear)
            return true;
        return entered.Year < now.Year;
    }

    /// <summary>The player entered the module now: the server is told, and the red is off for the rest of the day.</summary>
    public void ReqRefreshTimeRed(string mod)
    {
        ClientServices.current.AskRPC(new red.req_into_wanfa { mod = mod });
        _dicRedTime[mod] = TimeMgr.instance.GetServerTime();
    }

    // ---- switch reds ----------------------------------------------------------------------------------------------

    /// <summary>Sets the flag and tells its dot, on every call, also when the value stays.</summary>
    public void SetSwitchRed(string name, bool show)
    {
        _dicRedShow[name] = show;
        switch (name)
        {
            case kGangReq:
                GFunc.FireEvent(EventDefines.RedGangInfoChange);
                break;
            case kExpedition:
                GFunc.FireEvent(EventDefines.RedExpedition);
                break;
            case kEscort:
                GFunc.FireEvent(EventDefines.RedEscort);
                break;
        }
    }

    public bool IsSwitchRedShow(string name) => _dicRedShow.GetValueOrDefault(name);

    // ---- named data -----------------------------------------------------------------------------------------------

    /// <summary>The kept value, or "" when there is none.</summary>
    public string GetDataByRedName(string key) => _dicRedData.GetValueOrDefault(key, "");

    /// <summary>The server's value; nothing is sent.</summary>
    public void SetDataByRedName(red.data data) => _dicRedData[data.mod] = data.value;

    /// <summary>Stores the value and asks the server to keep it, on every call.</summary>
    public void AddDataByRedName(string key, string value)
    {
        _dicRedData[key] = value;
        GFunc.AskRPC(new red.req_set_data { mod = key, value = value });
    }

    /// <summary>Forgets the value and tells the server; a key without a value sends nothing.</summary>
    public void DeleteDataByRedName(string key)
    {
        if (!_dicRedData.Remove(key))
            return;
        GFunc.AskRPC(new red.req_del_data { mod = key });
    }
}
