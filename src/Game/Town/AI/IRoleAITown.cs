using System.Numerics;
using Dustwell.Game.Scene;

namespace Dustwell.Game.Town.AI;

/// <summary>
/// What the role AI reads of the town and does to it: the road grid and its links, the buildings, the clock, and
/// spawning and deleting its characters. The town scene supplies the real one; tests a small town of their own.
/// </summary>
public interface IRoleAITown
{
    /// <summary>The current scene is the town (or a scene derived from it).</summary>
    bool isTownScene { get; }

    /// <summary>The town level: the highest level of the town hall.</summary>
    int townLevel { get; }

    int serverTime { get; }

    /// <summary>The road id anchored at a cell of the 64 x 64 road grid; 0 for none or outside the grid.</summary>
    int RoadAt(int x, int y);

    /// <summary>Adds every road id to <paramref name="into"/>, in the order of the road records.</summary>
    void AddRoadIds(List<int> into);

    /// <summary>The anchor cell of a road; null for an unknown road.</summary>
    (int X, int Y)? RoadPos(int roadId);

    bool IsRoadConnected(int roadId);

    /// <summary>Adds every building record to <paramref name="into"/>: id and type, in record order.</summary>
    void AddBuildings(List<(int Bid, int Type)> into);

    bool IsBuildConnected(int bid);

    /// <summary>
    /// Folds what routes depend on into a hash: each road's id, anchor and link, each building's id, type and place.
    /// </summary>
    void AddRouteState(ref HashCode hash);

    /// <summary>Buildings joined to the roads, those of <paramref name="excludedType"/> left out.</summary>
    int ConnectedBuildingCount(int excludedType);

    /// <summary>The building's shop tab through its kind (tab 3 buildings are never walking targets).</summary>
    int BuildingTab(int type);

    /// <summary>Grid position of a building's record; null for an unknown building.</summary>
    (int X, int Y)? BuildingPos(int bid);

    /// <summary>The second component of the building's footprint, its facing, and where its door link points are.</summary>
    float BuildingGridSizeY(int bid);

    int BuildingDir(int bid);

    Vector3? BuildingLinkPos(int bid, string linkName);

    Vector3 BuildingWorldPos(int bid);

    /// <summary>The world centre of a 2 x 2 road block at a cell.</summary>
    Vector3 RoadWorldPos(int x, int y);

    AICharacter SpawnChar(uint resId, Vector3 pos);

    void DeleteObject(string fullID);
}
