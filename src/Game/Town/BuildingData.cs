using System.Numerics;
using Dustwell.Game.App;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Town;

/// <summary>The player's buildings as the server sent them.</summary>
// Pending(buildrec): the unlock limits, shop entries, roads and connectivity; this holds the records the town's
// objects read.
public sealed class BuildingData : DataBase
{
    readonly Dictionary<int, build.brief_info> _buildingsDic = [];
    readonly Dictionary<int, build.res_road_info.road> _roadDic = [];
    BuildingCreateArgs? _tempBuildInfo;

    public Dictionary<int, build.brief_info> GetAllBuildings() => _buildingsDic;

    public Dictionary<int, build.res_road_info.road> roadDic => _roadDic;

    public void AddBuildingInfo(build.brief_info info) => _buildingsDic[info.id] = info;

    public void AddRoadInfo(build.res_road_info.road road) => _roadDic[road.r_id] = road;

    /// <summary>The highest level among the player's buildings of a type; 0 with none.</summary>
    public int GetMaxLvByType(int type)
    {
        int max = 0;
        foreach (var info in _buildingsDic.Values)
            if (info.type == type && info.lv > max)
                max = info.lv;
        return max;
    }

    public build.brief_info? GetBuildingInfoById(int id) => _buildingsDic.GetValueOrDefault(id);

    public build.res_road_info.road? GetRoadInfo(int rid) => _roadDic.GetValueOrDefault(rid);

    public void UpdateBuildingInfoPos(int bid, int x, int y, int dir)
    {
        if (_buildingsDic.TryGetValue(bid, out var info))
            (info.x, info.y, info.dir) = (x, y, dir);
    }

    public void UpdateRoadPos(int rid, int x, int y)
    {
        if (_roadDic.TryGetValue(rid, out var road))
            (road.x, road.y) = (x, y);
    }

    public List<int> GetAllBuildingIds() =>
        [.. _buildingsDic.Values.Where(b => b.stat != build.brief_info.buildStatus.BUILDING).Select(b => b.id)];

    public bool HasIndoorBuilding(int bid) =>
        _buildingsDic.TryGetValue(bid, out var info)
        && info.stat != build.brief_info.buildStatus.BUILDING
        && BuildingConfig.UpgradeInt(info.type, info.lv, "indoorModel") != 0;

    /// <summary>The model variant: the serial number among the type's buildings, wrapped into 1..entries.</summary>
    public int GetBuildingIndex(int id, int typeId, int maxRes)
    {
        int c = _buildingsDic.TryGetValue(id, out var info)
            ? info.client_data
            : _buildingsDic.Values.Count(b => b.type == typeId) + 1;
        int r = maxRes == 0 ? c : c % maxRes;
        return r == 0 ? maxRes : r;
    }

    public BuildingCreateArgs? GetTempBuildInfo() => _tempBuildInfo;

    public void SaveTempCreate(BuildingCreateArgs info) => _tempBuildInfo = info;

    public void DelTempCreate() => _tempBuildInfo = null;

    public List<int> GetShowObstacles() => []; // Pending(buildrec): the obstacle table less the cleared ones

    public bool IsBuildConnected(int bid) => true; // Pending(buildrec): the road links to the main road

    public bool IsRoadConnected(int rid) => true; // Pending(buildrec): the road links to the main road

    public (int Tile, int Dir) GetRoadUvInfo(int rid) => (0, 0); // Pending(buildrec): the tile from the neighbours

    public void ClearConnectCache(int bid) { } // Pending(buildrec): the cached link results

    public void PlayPutDownAudio(uint bid) { } // Pending(buildrec): the type's put-down sound
}

/// <summary>Facing of buildings and road tiles.</summary>
public enum BuildingDirection
{
    Down = 0,
    Left = 1,
    Up = 2,
    Right = 3,
}

/// <summary>The display status of a building object.</summary>
public enum BuildingStatus
{
    None = 0,
    Temp = 1,
    Building = 2,
    Uping = 3,
    Normal = 4,
    Removing = 5,
}

/// <summary>The kinds of things that stand on the town grid.</summary>
public enum BuildingType
{
    CityHouse = 101,
    FarmerHouse = 102,
    Bar = 103,
    Bank = 104,
    StoreHouse = 105,
    Hotel = 106,
    TrainStation = 107,
    HorseStation = 108,
    PoliceStation = 110,
    Church = 111,
    EquipShop = 112,
    ItemShop = 113,
    GamblingHouse = 115,
    DanceHall = 116,
    Office = 117,
    Smithy = 118,
    StreetLight = 401,
    Cactus = 402,
    FatTree = 403,
    HighTree = 404,
    Gallows = 406,
    Windmill = 407,
    WaterTower = 408,
    Troupe = 409,
    BellTower = 410,
    Statue = 412,
    Pigpen = 416,
    Road = 501,
}

/// <summary>Ids and times shared by the town's parts.</summary>
public static class BuildingEnum
{
    public const int kCreatingBid = 1;
    public const int kFullSceneBid = 900000;
    public const int kObstacleId = 1000000;
    public const int kRoadId = 10000000;
    public const int kUnclickRoadId = 20000000;
    public const float kBuildingEffectTime = 1.9f;
    public const float kUpingEffectTime = 1.0f;
    public const float kRemovingEffectTime = 2.0f;
}

/// <summary>A building event of one building id.</summary>
public sealed class BuildingArgs(int bid) : LogicEventArgs
{
    public int bid { get; set; } = bid;
}

/// <summary>A building's new grid place and facing.</summary>
public sealed class BuildingPosArgs : LogicEventArgs
{
    public int bid { get; set; }
    public Vector2 gridPos { get; set; }
    public BuildingDirection dir { get; set; }
    public bool isChangeDirection { get; set; }
}

/// <summary>Whether a pick opened something.</summary>
public sealed class BuildingPickResultArgs(bool result) : LogicEventArgs
{
    public bool result { get; set; } = result;
}

/// <summary>A building id handed on by an event.</summary>
public sealed class BuildingIdArgs(int bid) : LogicEventArgs
{
    public int bid { get; set; } = bid;
}

/// <summary>The building chosen in the shop and being placed.</summary>
public sealed class BuildingCreateArgs : LogicEventArgs
{
    public int bid { get; set; } = BuildingEnum.kCreatingBid;
    public int type { get; set; }
}
