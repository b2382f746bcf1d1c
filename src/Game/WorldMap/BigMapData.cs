using Dustwell.Game.App;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.WorldMap;

/// <summary>The player's progress on the world map.</summary>
public sealed class BigMapData : DataBase
{
    int _passId;

    /// <summary>The last stage the player has passed; 0 before the first.</summary>
    public int GetLastPassId() => _passId;

    /// <summary>Pending(worldmap): the stage records; for now only the progress of the login message is kept.</summary>
    public void SetMapInfo(big_map.map_info info) => _passId = info.pass_id;
}
