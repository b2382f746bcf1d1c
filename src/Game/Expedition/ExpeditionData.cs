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
    public int curArrow { get; private set; }

    /// <summary>The stored attack team: the list itself, which the team picker edits in place.</summary>
    public List<int> attackTeam { get; } = []; // Pending(expedition): filled from the expedition's state

    /// <summary>The expedition shows its buff view when it is next shown.</summary>
    public bool showBuffView { get; set; }

    public void SetCurArrow(int id) => curArrow = id;

    /// <summary>Replaces the stored team's contents with a copy of the ids.</summary>
    public void SetAttackTeam(IEnumerable<int> hids)
    {
        var copy = hids.ToList();
        attackTeam.Clear();
        attackTeam.AddRange(copy);
    }

    /// <summary>A hero's remaining health as a fraction; full for a hero the expedition holds no record of.</summary>
    public float GetHeroBlood(int hid) => 1f; // Pending(expedition): the heroes' expedition records

    public bool IsRedShow()
    {
        var data = AppContext.instance.dataMgr;
        return data.GetData<BigMapData>().GetUnlockedIds().Contains(kNode)
            && data.GetData<RedData>().IsSwitchRedShow(RedData.kExpedition);
    }
}
