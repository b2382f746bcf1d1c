using Dustwell.Game.App;

namespace Dustwell.Game.WorldMap;

/// <summary>The player's progress on the world map.</summary>
public sealed class BigMapData : DataBase
{
    /// <summary>The last stage the player has passed.</summary>
    public int GetLastPassId() => 0; // Pending(worldmap): the stage records
}
