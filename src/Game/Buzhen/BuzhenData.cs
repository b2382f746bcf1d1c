using Dustwell.Game.App;
using Dustwell.Game.Arena;
using Dustwell.Game.Hero;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Buzhen;

/// <summary>The formation rules other features ask: which heroes may not be taken away.</summary>
// Pending(buzhen): the formation data itself.
public sealed class BuzhenData : DataBase
{
    /// <summary>The player's choice to skip the next battle; kept for the session only.</summary>
    public bool isSkipFight { get; set; }

    /// <summary>True when the hero is locked, or, with <paramref name="withArena"/>, stands in an arena defence team.</summary>
    public bool IsInLock(int hid, bool withArena)
    {
        var data = AppContext.instance.dataMgr;
        if (data.GetData<HeroData>().GetBaseInfo(hid) is { lock_status: true })
            return true;
        return withArena && data.GetData<ArenaData>().IsInDefendTeam(hid);
    }

    /// <summary>True when the hero works in a building (its dispatch building id is set).</summary>
    public bool IsInWork(int hid) => AppContext.instance.dataMgr.GetData<HeroData>().GetBaseInfo(hid) is { bid: not 0 };
}
