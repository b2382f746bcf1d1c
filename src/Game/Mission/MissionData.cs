using Dustwell.Game.App;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Mission;

/// <summary>The state of a mission.</summary>
public enum MissionStatus
{
    Finished = 1,
    UnFinished = 2,
    Delivered = 3,
}

/// <summary>The player's missions.</summary>
public sealed class MissionData : DataBase
{
    /// <summary>The chapter of the player's first main mission; 1 with none.</summary>
    public int GetNowMissionChapter() => 1; // Pending(mission): the main missions

    public mission.missInfo? GetMainMission(int id) => null; // Pending(mission): the main missions
}
