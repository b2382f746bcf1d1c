using Dustwell.Game.App;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Mission;

/// <summary>The player's missions.</summary>
public sealed class MissionData : DataBase
{
    /// <summary>The chapter of the player's first main mission; 1 with none.</summary>
    public int GetNowMissionChapter() => 1; // Pending(mission): the main missions

    public mission.missInfo? GetMainMission(int id) => null; // Pending(mission): the main missions
}
