using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.WorldMap;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Expedition;

/// <summary>The adventure mode's dot: open on the map, and entered not yet today or a clear reward waiting.</summary>
public sealed class AdventureData : DataBase
{
    public const int kNode = 30001;
    public const string kRed = "adventure";

    /// <summary>Clear rewards reached and not yet claimed.</summary>
    public int unclaimedClearRewards { get; set; }

    /// <summary>The battle being played is a replay chosen from the adventure's list.</summary>
    public bool isPlayback { get; set; } // Pending(expedition): set by the replay list

    public bool IsRedShow()
    {
        var data = AppContext.instance.dataMgr;
        if (!data.GetData<BigMapData>().GetUnlockedIds().Contains(kNode))
            return false;
        return data.GetData<RedData>().IsTimeRedShow(kRed) || unclaimedClearRewards > 0;
    }
}

/// <summary>The expedition mode's dot: open on the map and flagged by the server.</summary>
public sealed class ExpeditionData : DataBase
{
    public const int kNode = 30004;
    public const string redModuleFirstEnter = "FirstEnterExpedition";

    /// <summary>The expedition node whose battle is being fought.</summary>
    public int curArrow { get; set; } // Pending(expedition): set when a node's battle is chosen

    public bool IsRedShow()
    {
        var data = AppContext.instance.dataMgr;
        return data.GetData<BigMapData>().GetUnlockedIds().Contains(kNode)
            && data.GetData<RedData>().IsSwitchRedShow(RedData.kExpedition);
    }
}
