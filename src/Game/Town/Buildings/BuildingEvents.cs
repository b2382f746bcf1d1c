using System.Numerics;
using Dustwell.Game.App;

namespace Dustwell.Game.Town.Buildings;

/// <summary>A building by id; type and grade are 0 unless the event says otherwise.</summary>
public class BuildingArgs(uint bid, int typeID, int grade) : LogicEventArgs
{
    public uint bid = bid;
    public int typeID = typeID;
    public int grade = grade;
}

/// <summary>A building about to be placed (id 1): its type, level, corner cell and facing; also the temporary placement record.</summary>
public sealed class BuildingCreateArgs(uint bid, int typeID, int grade, Vector2 gridPos, int dir) : LogicEventArgs
{
    public uint bid = bid;
    public int typeID = typeID;
    public int grade = grade;
    public Vector2 gridPos = gridPos;
    public int dir = dir;
}

/// <summary>Where a dragged building was put, and whether only its facing changed.</summary>
public sealed class BuildingPosArgs(uint bid, Vector2 gridPos, BuildingDirection dir, bool isChangeDirection)
    : LogicEventArgs
{
    public uint bid = bid;
    public Vector2 gridPos = gridPos;
    public BuildingDirection dir = dir;
    public bool isChangeDirection = isChangeDirection;
}

/// <summary>A building id; the new-building event carries a building type in it.</summary>
public sealed class BuildingIdArgs(int bid) : LogicEventArgs
{
    public int bid = bid;
}

/// <summary>Whether a pick opened a building's popup.</summary>
public sealed class BuildingPickResultArgs(bool result) : LogicEventArgs
{
    public bool result = result;
}

/// <summary>The bubbles a building can show over it.</summary>
public enum BuildingBubble
{
    None = 0,
    Text = 1,
    TextShake = 2,
    Assign = 3,
    AssignShake = 4,
    Collect = 5,
    Upgrade = 6,
    AssignEvent = 7,
    AssignQuick = 8,
    DisConnect = 9,
    Hide = 10,
    Reward = 11,
}
