using System.Numerics;
using Dustwell.Game.Scene;
using Dustwell.Game.Town.AI;

namespace Dustwell.Game.Tests.Town.AI;

/// <summary>
/// A small town for the role AI: roads on the 64 x 64 road grid and buildings on the building grid, each linked to
/// the main road or not, with door link points placed by hand. Road world positions are their anchors read as x
/// and z, so routes are easy to read back. Spawned villagers are recorded, not loaded.
/// </summary>
sealed class FakeTown : IRoleAITown
{
    public readonly Dictionary<int, (int X, int Y)> Roads = [];
    public readonly HashSet<int> UnlinkedRoads = [];
    public readonly Dictionary<int, (int Type, int X, int Y, int Size, int Dir)> Houses = [];
    public readonly HashSet<int> UnlinkedHouses = [];
    public readonly Dictionary<(int, string), Vector3> Links = [];
    public readonly List<AICharacter> Spawned = [];
    public readonly List<string> Deleted = [];
    public int RoadEnumerations;

    public bool isTownScene { get; set; } = true;

    public int townLevel { get; set; } = 5;

    public int serverTime { get; set; } = 1000;

    public int RoadAtCalls;

    public int RoadAt(int x, int y)
    {
        RoadAtCalls++;
        foreach (var (rid, p) in Roads)
            if (p.X == x && p.Y == y)
                return rid;
        return 0;
    }

    public void AddRoadIds(List<int> into)
    {
        RoadEnumerations++;
        into.AddRange(Roads.Keys);
    }

    public (int X, int Y)? RoadPos(int roadId) => Roads.TryGetValue(roadId, out var p) ? p : null;

    public bool IsRoadConnected(int roadId) => Roads.ContainsKey(roadId) && !UnlinkedRoads.Contains(roadId);

    public void AddBuildings(List<(int Bid, int Type)> into)
    {
        foreach (var (bid, house) in Houses)
            into.Add((bid, house.Type));
    }

    public bool IsBuildConnected(int bid) => Houses.ContainsKey(bid) && !UnlinkedHouses.Contains(bid);

    public void AddRouteState(ref HashCode hash)
    {
        foreach (var (rid, p) in Roads)
        {
            hash.Add(rid);
            hash.Add(p);
            hash.Add(IsRoadConnected(rid));
        }
        foreach (var (bid, house) in Houses)
            hash.Add(HashCode.Combine(bid, house.Type, house.X, house.Y));
    }

    public int ConnectedBuildingCount(int excludedType)
    {
        int count = 0;
        foreach (var (bid, house) in Houses)
            if (house.Type != excludedType && IsBuildConnected(bid))
                count++;
        return count;
    }

    public int BuildingTab(int type) => type == 303 ? 3 : 1;

    public (int X, int Y)? BuildingPos(int bid) => Houses.TryGetValue(bid, out var h) ? (h.X, h.Y) : null;

    public float BuildingGridSizeY(int bid) => Houses.TryGetValue(bid, out var h) ? h.Size : 0;

    public int BuildingDir(int bid) => Houses.TryGetValue(bid, out var h) ? h.Dir : 0;

    public Vector3? BuildingLinkPos(int bid, string linkName) =>
        Links.TryGetValue((bid, linkName), out var p) ? p : null;

    public Vector3 BuildingWorldPos(int bid) => new(-bid, 0, -bid);

    public Vector3 RoadWorldPos(int x, int y) => new(x, 0, y);

    public AICharacter SpawnChar(uint resId, Vector3 pos)
    {
        var c = new AICharacter(resId);
        c.SetPosition(pos);
        Spawned.Add(c);
        return c;
    }

    public void DeleteObject(string fullID) => Deleted.Add(fullID);

    /// <summary>A straight road along x from (x0, y) in steps of 2, ids counting from <paramref name="firstId"/>.</summary>
    public FakeTown RoadAlongX(int firstId, int x0, int y, int count)
    {
        for (int i = 0; i < count; i++)
            Roads[firstId + i] = (x0 + 2 * i, y);
        return this;
    }
}
