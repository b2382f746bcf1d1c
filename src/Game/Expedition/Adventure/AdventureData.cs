using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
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

    /// <summary>The player asked to enter the adventure map, which its torch reply then opens.</summary>
    public bool reqEnterScene { get; set; }

    /// <summary>The depth reached. Pending(expedition): the depth ladder; until then 0, with no enemy below.</summary>
    public int nowDepth => 0;

    /// <summary>The next depth's enemy team: hero configs, stars and grades.</summary>
    public int[] GetEnemyCid() => [];

    public int[] GetEnemyStar() => [];

    public int[] GetEnemyGrade() => [];

    public bool IsRedShow()
    {
        var data = AppContext.instance.dataMgr;
        if (!data.GetData<BigMapData>().GetUnlockedIds().Contains(kNode))
            return false;
        return data.GetData<RedData>().IsTimeRedShow(kRed) || unclaimedClearRewards > 0;
    }
}
