using System.Globalization;
using System.Numerics;
using Dustwell.Engine.AI;
using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Scene;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Town.AI;

/// <summary>The event kinds of the role event table's "type" column.</summary>
public static class RoleAIEnum
{
    public const int kTypeSpecial = 0;
    public const int kTypeSingle = 1;
    public const int kTypeDouble = 2;
}

/// <summary>One live role event: its table row and the actors that still walk for it.</summary>
public sealed class RoleAIInfo(int id, int cfgId)
{
    public int id { get; set; } = id;

    public int cfgId { get; set; } = cfgId;

    public Dictionary<int, Actor> actors { get; } = [];
}

/// <summary>Event arguments naming a role, its resource and its event.</summary>
public sealed class RoleAIArgs(uint id, uint resid, uint eventId) : LogicEventArgs
{
    public uint rid { get; set; } = id;

    public uint resid { get; set; } = resid;

    public uint eventId { get; set; } = eventId;
}

/// <summary>
/// The town's live role events and how many double events (two villagers talking) the server still grants; the
/// cooldown of the next one lives on the server as a named value.
/// </summary>
public sealed class RoleAIData : DataBase
{
    public const string kDoubleTimeRed = "aiDoubleTime";

    readonly Dictionary<int, RoleAIInfo> _aiInfoDic = [];

    public int doubleCnt { get; set; }

    public void AddAIInfo(int id, RoleAIInfo info) => _aiInfoDic[id] = info;

    public RoleAIInfo? GetRoleAIInfo(int id) => _aiInfoDic.GetValueOrDefault(id);

    public void RemoveRoleAIInfo(int id) => _aiInfoDic.Remove(id);

    public void ClearAIInfo() => _aiInfoDic.Clear();

    public Dictionary<int, RoleAIInfo> GetAIInfoDic() => _aiInfoDic;

    /// <summary>Called with the count the server sends when the town is loaded.</summary>
    public void SetDoubleCnt(int remainCnt) => doubleCnt = remainCnt;

    /// <summary>Server time before which no double event appears; 0 when unset or not a number.</summary>
    public int GetNextDoubleTime() =>
        int.TryParse(
            Red().GetDataByRedName(kDoubleTimeRed),
            NumberStyles.Integer,
            CultureInfo.InvariantCulture,
            out var t
        )
            ? t
            : 0;

    /// <summary>A double event's reward arrived: one fewer allowed, and the next only after the cooldown.</summary>
    public void ResetDoubleEvent()
    {
        doubleCnt--;
        int cd = AIOtherInt("doubleCd");
        int next = TimeMgr.instance.GetServerTime() + cd;
        Red().AddDataByRedName(kDoubleTimeRed, next.ToString(CultureInfo.InvariantCulture));
    }

    static RedData Red() => AppContext.instance.dataMgr.GetData<RedData>();

    internal static int AIOtherInt(string column) =>
        AppContext.instance.configMgr.LoadConfig(RoleAIMgr.kOtherTable)?.Item(1, column) is int v ? v : 0;
}
