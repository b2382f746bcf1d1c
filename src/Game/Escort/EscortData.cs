using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.WorldMap;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Escort;

/// <summary>The escort mode's dot: open on the map and flagged by the server.</summary>
public sealed class EscortData : DataBase
{
    public const int kNode = 30003;

    /// <summary>The player chose to skip the escort's battles. Pending(escort): no escort battle is skipped.</summary>
    public bool isSkip => false;

    public bool IsRedShow()
    {
        var data = AppContext.instance.dataMgr;
        return data.GetData<BigMapData>().GetUnlockedIds().Contains(kNode)
            && data.GetData<RedData>().IsSwitchRedShow(RedData.kEscort);
    }
}
