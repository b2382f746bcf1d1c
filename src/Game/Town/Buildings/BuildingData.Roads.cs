using System.Numerics;
using Dustwell.Game.App;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Town.Buildings;

/// <summary>One road tile: the server's record of a player road, or a fixed road laid from configuration.</summary>
public sealed class RoadInfo
{
    public int r_id;
    public int x;
    public int y;

    /// <summary>A fixed road, which the player never picks.</summary>
    public bool isUnclick;
}

// The road half: the road grid, the fixed roads, the link test to the main road with its caches, tile pictures,
// the next road offered, and the road limits.
public sealed partial class BuildingData
{
    public const string kZoneInfo = "Assets/Config/Building/ZoneInfo.asset";
    public const string kOtherInfo = "Assets/Config/Building/BuildingOtherInfo.asset";
    public const string kRoadInfo = "Assets/Config/Building/BuildingRoadInfo.asset";
    public const string kObstacles = "Assets/Config/Building/InfoBuildingObstacles.asset";

    public const uint kBlockWidth = 64;
    public const uint kBlockHeight = 64;
    const int kZoneRow = 1000;
    const int kLength = BuildingEnum.kRoadLength;

    readonly OrderedDictionary<int, RoadInfo> _roadDic = [];
    readonly Dictionary<int, bool> _buildConnectDic = [];
    readonly Dictionary<int, bool> _roadConnectDic = [];
    int _minCol;
    int _maxCol;
    int _minRaw;
    int _maxRaw;
    readonly Vector2 _roadTopPos = new(60, 32);
    int[,] _roadBlocksArr = new int[kBlockWidth, kBlockHeight];
    readonly List<Vector2> _aroundRoadPosList = new(64);
    readonly List<Vector2> _roadPosList = new(1024);
    readonly List<Vector2> _roadJudgePosList = new(1024);

    public int minCol => _minCol;
    public int maxCol => _maxCol;
    public int minRaw => _minRaw;
    public int maxRaw => _maxRaw;

    static bool InGrid(int x, int y) => x >= 0 && x < kBlockWidth && y >= 0 && y < kBlockHeight;

    /// <summary>The road id whose tile has its corner at the cell; 0 for no road and for cells outside the grid.</summary>
    int RoadAt(int x, int y) => InGrid(x, y) ? _roadBlocksArr[x, y] : 0;

    /// <summary>Lays the empty grid, the zone bounds and the fixed roads: the railway column left of the zone, then the others.</summary>
    public void InitRoad()
    {
        _roadBlocksArr = new int[kBlockWidth, kBlockHeight];
        var zone = Table(kZoneInfo)?.Item(kZoneRow);
        var corner = Ints(zone?.GetValueOrDefault("leftCorner"));
        var (cx, cy) = corner.Length >= 2 ? (corner[0], corner[1]) : (0, 0);
        _minCol = cx;
        _maxCol = cx + Int(zone?.GetValueOrDefault("len")) - kLength;
        _minRaw = cy;
        _maxRaw = cy + Int(zone?.GetValueOrDefault("width")) - kLength;
        var other = Table(kOtherInfo)?.Item(1);
        var nextId = BuildingEnum.kUnclickRoadId + 1;
        var train = Ints(other?.GetValueOrDefault("trainRoad"));
        if (train.Length >= 4)
            for (var y = train[1]; y <= train[3]; y += kLength)
                LayFixedRoad(nextId++, _minCol - kLength, y);
        var others = Ints(other?.GetValueOrDefault("otherRoad"));
        for (var i = 0; i + 1 < others.Length; i += 2)
            LayFixedRoad(nextId++, others[i], others[i + 1]);
    }

    void LayFixedRoad(int id, int x, int y) =>
        AddRoadInfo(
            new RoadInfo
            {
                r_id = id,
                x = x,
                y = y,
                isUnclick = true,
            }
        );

    /// <summary>Stores a road the server reported.</summary>
    public void AddRoadInfo(build.res_road_info.road road) =>
        AddRoadInfo(
            new RoadInfo
            {
                r_id = road.r_id,
                x = road.x,
                y = road.y,
            }
        );

    /// <summary>
    /// Stores the road under its id and writes the id into the grid. A known id stored at a new place leaves its old
    /// cell, so no stale tile stays behind; a place outside the grid is kept in the record but not in the grid.
    /// </summary>
    public void AddRoadInfo(RoadInfo road)
    {
        if (_roadDic.TryGetValue(road.r_id, out var old) && RoadAt(old.x, old.y) == road.r_id)
            SetRoadBlock(old.x, old.y, 0);
        _roadDic[road.r_id] = road;
        SetRoadBlock(road.x, road.y, road.r_id);
    }

    /// <summary>Writes the value into the grid at x = raw, y = column; cells outside the grid are not written.</summary>
    public void SetRoadBlock(int raw, int column, int value)
    {
        if (InGrid(raw, column))
            _roadBlocksArr[raw, column] = value;
    }

    /// <summary>Moves the client's copy of a known road in its record and in the grid; an unknown id is ignored.</summary>
    public void UpdateRoadPos(int roadId, int x, int y)
    {
        if (!_roadDic.TryGetValue(roadId, out var road))
            return;
        if (RoadAt(road.x, road.y) == roadId)
            SetRoadBlock(road.x, road.y, 0);
        road.x = x;
        road.y = y;
        SetRoadBlock(x, y, roadId);
    }

    public int[,] GetRoadMap() => _roadBlocksArr;

    public RoadInfo? GetRoadInfo(int roadId) => _roadDic.GetValueOrDefault(roadId);

    public OrderedDictionary<int, RoadInfo> roadDic => _roadDic;

    /// <summary>The player's roads, fixed ones left out.</summary>
    public int GetCreatRoadNum()
    {
        var count = 0;
        foreach (var road in _roadDic.Values)
            if (!road.isUnclick)
                count++;
        return count;
    }

    /// <summary>The roads the player may lay at a town level (0: the current one).</summary>
    public int GetBuildingRoadNum(int townLv)
    {
        if (townLv == 0)
            townLv = GetMaxLvByType((int)BuildingType.CityHouse);
        var limit = InfoInt((int)BuildingType.Road, "bornUnlock");
        if (Table(kRoadInfo) is { } roads)
            foreach (var (key, row) in roads.data)
                if ((int)key <= townLv)
                    limit += Int(row.GetValueOrDefault("unlockCnt"));
        return limit;
    }

    /// <summary>The footprint extents of a type along x and y for a facing: "width" along x facing down or up, "len" otherwise.</summary>
    public static (int AlongX, int AlongY) Extents(int type, int dir)
    {
        var len = InfoInt(type, "len");
        var width = InfoInt(type, "width");
        return dir is 0 or 2 ? (width, len) : (len, width);
    }

    /// <summary>Whether a building is linked to the main road by roads; cached until a road or the building moves.</summary>
    public bool IsBuildConnected(int bid)
    {
        if (!_buildingsDic.TryGetValue(bid, out var info))
            return false;
        if (_buildConnectDic.TryGetValue(bid, out var cached))
            return cached;
        var (ex, ey) = Extents(info.type, info.dir);
        var connected = SearchFrom(GetRoadPosList(info.x, info.y, ex, ey, null));
        _buildConnectDic[bid] = connected;
        return connected;
    }

    /// <summary>Whether a road tile is linked to the main road; fixed roads always are.</summary>
    public bool IsRoadConnected(int roodId)
    {
        if (!_roadDic.TryGetValue(roodId, out var road))
            return false;
        if (road.isUnclick)
            return true;
        if (_roadConnectDic.TryGetValue(roodId, out var cached))
            return cached;
        _aroundRoadPosList.Clear();
        _aroundRoadPosList.Add(new Vector2(road.x, road.y));
        var connected = SearchFrom(_aroundRoadPosList);
        _roadConnectDic[roodId] = connected;
        return connected;
    }

    bool SearchFrom(List<Vector2> start)
    {
        _roadPosList.Clear();
        _roadPosList.AddRange(start);
        _roadJudgePosList.Clear();
        return IsRoadsConnectMainRoad(_roadPosList, _roadJudgePosList);
    }

    /// <summary>
    /// A breadth-first walk over road tiles from the start tiles, which grows roadPosList as it goes and keeps the
    /// tiles seen in judgePosList: true on reaching a tile left of the zone, the main-road tile, or a road known to be
    /// linked.
    /// </summary>
    public bool IsRoadsConnectMainRoad(List<Vector2> roadPosList, List<Vector2> judgePosList)
    {
        if (roadPosList.Count == 0)
            return false;
        judgePosList.AddRange(roadPosList);
        for (var i = 0; i < roadPosList.Count; i++)
        {
            var pos = roadPosList[i];
            var (x, y) = ((int)pos.X, (int)pos.Y);
            var r = RoadAt(x, y);
            if (_roadConnectDic.TryGetValue(r, out var known))
            {
                if (known)
                    return true;
                continue;
            }
            if (x < _minCol || pos == _roadTopPos)
            {
                // A start tile off the grid has no id to remember the answer under.
                if (r != 0)
                    _roadConnectDic[r] = true;
                return true;
            }
            var around = GetRoadPosList(x, y, kLength, kLength, judgePosList);
            judgePosList.AddRange(around);
            roadPosList.AddRange(around);
        }
        return false;
    }

    /// <summary>
    /// The road tiles touching a rectangle of rawLength cells along x and colLength along y, left and right first,
    /// then below and above, leaving out those in ignorePos. The list is shared: copy it before the next call.
    /// </summary>
    public List<Vector2> GetRoadPosList(int posX, int posY, int rawLength, int colLength, List<Vector2>? ignorePos)
    {
        _aroundRoadPosList.Clear();
        for (var i = 0; i < colLength; i += kLength)
        {
            TestAround(posX - kLength, posY + i, ignorePos);
            TestAround(posX + rawLength, posY + i, ignorePos);
        }
        for (var i = 0; i < rawLength; i += kLength)
        {
            TestAround(posX + i, posY - kLength, ignorePos);
            TestAround(posX + i, posY + colLength, ignorePos);
        }
        return _aroundRoadPosList;
    }

    void TestAround(int x, int y, List<Vector2>? ignorePos)
    {
        if (RoadAt(x, y) == 0)
            return;
        var pos = new Vector2(x, y);
        if (ignorePos is not null && ignorePos.Contains(pos))
            return;
        _aroundRoadPosList.Add(pos);
    }

    /// <summary>Forgets one building's link (it moved) or, with 0, every building and road link (a road changed).</summary>
    public void ClearConnectCache(int bid)
    {
        if (bid != 0)
        {
            _buildConnectDic.Remove(bid);
            return;
        }
        _buildConnectDic.Clear();
        _roadConnectDic.Clear();
    }

    /// <summary>
    /// Which tile picture a road shows (0 lone, 1 dead end, 2 straight, 3 corner, 4 T-junction, 5 crossing) and its
    /// quarter turn, from the roads on its four sides; the railway column always runs on up and down, and a road
    /// just right of the zone always runs on to the right.
    /// </summary>
    public void GetRoadUvInfo(int roadId, out int uvIndex, out BuildingDirection dir)
    {
        uvIndex = 0;
        dir = BuildingDirection.Down;
        if (!_roadDic.TryGetValue(roadId, out var road))
            return;
        var (x, y) = (road.x, road.y);
        var rail = x == _minCol - kLength;
        var u = RoadAt(x, y + kLength) != 0 || rail;
        var l = RoadAt(x - kLength, y) != 0;
        var d = RoadAt(x, y - kLength) != 0 || rail;
        var r = RoadAt(x + kLength, y) != 0 || x == _maxCol + kLength;
        var n = (u ? 1 : 0) + (l ? 1 : 0) + (d ? 1 : 0) + (r ? 1 : 0);
        (uvIndex, var turn) = n switch
        {
            1 => (
                1,
                u ? 0
                : l ? 1
                : d ? 2
                : 3
            ),
            2 when u && d => (2, 0),
            2 when l && r => (2, 1),
            2 => (
                3,
                u && l ? 0
                : d && l ? 1
                : d && r ? 2
                : 3
            ),
            3 => (
                4,
                !u ? 0
                : !l ? 1
                : !d ? 2
                : 3
            ),
            4 => (5, 0),
            _ => (0, 0),
        };
        dir = (BuildingDirection)turn;
    }

    /// <summary>
    /// The cell offered for the next road after the road roadId was built: straight on when a road lies behind it,
    /// else the nearest free neighbour in the zone (sides before corners, first in search order); (0, 0) for none.
    /// </summary>
    public Vector2 GetCanBuildRoadPos(int roadId)
    {
        if (!_roadDic.TryGetValue(roadId, out var road))
            return Vector2.Zero;
        var (rx, ry) = (road.x, road.y);
        var standing = GetShowObstacles();
        var obstacles = Table(kObstacles);
        Vector2? best = null;
        var bestDistance = float.MaxValue;
        for (var dx = -kLength; dx <= kLength; dx += kLength)
        for (var dy = -kLength; dy <= kLength; dy += kLength)
        {
            var (h, g) = (rx + dx, ry + dy);
            if (h < _minCol || h > _maxCol || g < _minRaw || g > _maxRaw)
                continue;
            if (RoadAt(h, g) != 0)
                continue;
            if (CoveredByBuilding(h, g))
                continue;
            if (CoveredByObstacle(h, g, standing, obstacles))
                continue;
            if ((dx == 0 || dy == 0) && RoadAt(rx - dx, ry - dy) != 0)
                return new Vector2(h, g);
            var distance = MathF.Sqrt(dx * dx + dy * dy);
            if (distance < bestDistance)
            {
                best = new Vector2(h, g);
                bestDistance = distance;
            }
        }
        return best ?? Vector2.Zero;
    }

    bool CoveredByBuilding(int h, int g)
    {
        foreach (var info in _buildingsDic.Values)
        {
            var (ex, ey) = Extents(info.type, info.dir);
            if (info.x <= h && h < info.x + ex && info.y <= g && g < info.y + ey)
                return true;
        }
        return false;
    }

    static bool CoveredByObstacle(int h, int g, List<int> standing, ExcelConfigData? obstacles)
    {
        foreach (var id in standing)
        {
            var row = obstacles?.Item(id);
            var pos = Ints(row?.GetValueOrDefault("pos"));
            if (pos.Length < 2)
                continue;
            var (ex, ey) = Extents(Int(row?.GetValueOrDefault("model")), Int(row?.GetValueOrDefault("dir")));
            if (pos[0] <= h && h < pos[0] + ex && pos[1] <= g && g < pos[1] + ey)
                return true;
        }
        return false;
    }
}
