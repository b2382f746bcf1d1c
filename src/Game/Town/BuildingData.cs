using Dustwell.Game.App;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Town;

/// <summary>The player's buildings as the server sent them.</summary>
public sealed class BuildingData : DataBase
{
    /// <summary>The highest level among the player's buildings of a type; 0 with none.</summary>
    public int GetMaxLvByType(int type) => 0; // Pending(town): the building records

    public build.brief_info? GetBuildingInfoById(int id) => null; // Pending(town): the building records

    /// <summary>The town hall's record; none before the town is known.</summary>
    public build.brief_info? GetTownInfo() => null; // Pending(buildrec): the building records
}
