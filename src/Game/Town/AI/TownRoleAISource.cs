using System.Numerics;
using Dustwell.Game.Scene;
using Dustwell.Game.Town.Buildings;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Town.AI;

/// <summary>The running town as the role AI sees it: the building records, the road grid and the town scene.</summary>
public sealed class TownRoleAISource : IRoleAITown
{
    const string kBuildingInfo = "Assets/Config/Building/BuildingInfo.asset";
    const string kBuildingType = "Assets/Config/Building/BuildingType.asset";
    const int kTownHall = 101;

    static BuildingData Data => AppContext.instance.dataMgr.GetData<BuildingData>();

    static MainScene? Town => AppContext.instance.sceneMgr.curScene as MainScene;

    public bool isTownScene => Town is not null;

    public int townLevel => Data.GetMaxLvByType(kTownHall);

    public int serverTime => App.TimeMgr.instance.GetServerTime();

    public int RoadAt(int x, int y)
    {
        var map = Data.GetRoadMap();
        if (x < 0 || y < 0 || x >= map.GetLength(0) || y >= map.GetLength(1))
            return 0;
        return map[x, y];
    }

    public void AddRoadIds(List<int> into)
    {
        foreach (var (rid, _) in Data.roadDic)
            into.Add(rid);
    }

    public (int X, int Y)? RoadPos(int roadId) => Data.roadDic.TryGetValue(roadId, out var r) ? (r.x, r.y) : null;

    public bool IsRoadConnected(int roadId) => Data.IsRoadConnected(roadId);

    public void AddBuildings(List<(int Bid, int Type)> into)
    {
        foreach (var (bid, info) in Data.GetAllBuildings())
            into.Add((bid, info.type));
    }

    public bool IsBuildConnected(int bid) => Data.IsBuildConnected(bid);

    // asked every frame while an event slot is free: walks the records without an iterator or a boxed enumerator
    public void AddRouteState(ref HashCode hash)
    {
        var data = Data;
        foreach (var (rid, road) in data.roadDic)
        {
            hash.Add(rid);
            hash.Add(((int X, int Y)?)(road.x, road.y));
            hash.Add(data.IsRoadConnected(rid));
        }
        foreach (var (bid, info) in data.GetAllBuildings())
        {
            hash.Add(bid);
            hash.Add(info.type);
            hash.Add(((int X, int Y)?)(info.x, info.y));
        }
    }

    // asked every frame: walks the records without an iterator
    public int ConnectedBuildingCount(int excludedType)
    {
        int count = 0;
        foreach (var (bid, info) in Data.GetAllBuildings())
            if (info.type != excludedType && Data.IsBuildConnected(bid))
                count++;
        return count;
    }

    public int BuildingTab(int type)
    {
        var tables = AppContext.instance.configMgr;
        if (tables.LoadConfig(kBuildingInfo)?.Item(type, "kind") is not int kind)
            return 0;
        return tables.LoadConfig(kBuildingType)?.Item(kind, "tab") is int tab ? tab : 0;
    }

    public (int X, int Y)? BuildingPos(int bid) =>
        Data.GetAllBuildings().TryGetValue(bid, out var info) ? (info.x, info.y) : null;

    /// <summary>The rows of the building object's footprint for its current direction; the record's when no object stands.</summary>
    public float BuildingGridSizeY(int bid) =>
        BuildingModel(bid) is Building building ? building.GetGridSize().Y
        : Data.GetAllBuildings().TryGetValue(bid, out var info) ? BuildingData.Extents(info.type, info.dir).AlongX
        : 0;

    /// <summary>The building object's direction, which a move may have changed before the record; else the record's.</summary>
    public int BuildingDir(int bid) =>
        BuildingModel(bid) is Building building ? (int)building.dir
        : Data.GetAllBuildings().TryGetValue(bid, out var info) ? info.dir
        : 0;

    public Vector3? BuildingLinkPos(int bid, string linkName) =>
        BuildingModel(bid)?.mod?.Find(linkName) is { } link ? link.Position : null;

    public Vector3 BuildingWorldPos(int bid) => BuildingModel(bid)?.GetPosition() ?? Vector3.Zero;

    // The road search asks for buildings' objects many times a search: the registry finds them by the number, with
    // their ids written in place.
    static Building? BuildingModel(int bid) =>
        Town is null ? null : ObjectMgr.instance.TryGetObject<Building>((uint)bid);

    public Vector3 RoadWorldPos(int x, int y) =>
        Town?.GridPos2WorldPos(new Vector2(x, y), new Vector2(2, 2)) ?? Vector3.Zero;

    public AICharacter SpawnChar(uint resId, Vector3 pos) =>
        (Town ?? throw new InvalidOperationException("no town scene")).AddChar<AICharacter>(resId, pos, false);

    public void DeleteObject(string fullID) => Town?.DeleteObject(fullID);
}
