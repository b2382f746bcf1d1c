namespace Dustwell.LocalServer.Building;

/// <summary>
/// One town laid out on the 64 x 64 cell grid: which cells buildings, standing obstacles and roads cover, whether a
/// footprint may stand somewhere, and whether a building is linked by roads to the main road. The server decides
/// links itself: the client's report is never trusted and is not repeated after road changes.
/// </summary>
public sealed class TownMap
{
    public const int kSize = 64;
    const int kRoad = 2;

    readonly TownTables _tables;
    readonly (int X, int Y, int Len, int Width) _zone;
    readonly (int X, int Y) _mainRoad = (60, 32);

    /// <summary>Road tiles by their corner cell: the road id, fixed roads with ids of their own from 20,000,001.</summary>
    readonly Dictionary<(int X, int Y), int> _roads = [];
    readonly List<(long Owner, int X, int Y, int Ex, int Ey)> _blocks = [];

    public TownMap(
        TownTables tables,
        IEnumerable<TownBuilding> buildings,
        IEnumerable<TownRoad> roads,
        ISet<int> cleared
    )
    {
        _tables = tables;
        _zone = tables.Zone;
        var fixedId = 20_000_001;
        foreach (var tile in tables.FixedRoads)
            _roads[tile] = fixedId++;
        foreach (var road in roads)
            _roads[(road.X, road.Y)] = road.Id;
        foreach (var b in buildings)
        {
            var (ex, ey) = tables.Extents(b.Type, b.Dir);
            _blocks.Add((b.Id, b.X, b.Y, ex, ey));
        }
        foreach (var o in tables.Obstacles)
            if (!cleared.Contains(o.Id))
            {
                var (ex, ey) = tables.Extents(o.Model, o.Dir);
                _blocks.Add((o.Id, o.X, o.Y, ex, ey));
            }
    }

    static bool Overlap(int ax, int ay, int aw, int ah, int bx, int by, int bw, int bh) =>
        ax < bx + bw && bx < ax + aw && ay < by + bh && by < ay + ah;

    bool InZone(int x, int y, int ex, int ey) =>
        x >= _zone.X && y >= _zone.Y && x + ex <= _zone.X + _zone.Len && y + ey <= _zone.Y + _zone.Width;

    /// <summary>Whether a footprint lies in the zone and covers no other building, obstacle or road; `ignore` is the thing being moved.</summary>
    public bool IsFree(int x, int y, int ex, int ey, long ignore = 0)
    {
        if (ex <= 0 || ey <= 0 || !InZone(x, y, ex, ey))
            return false;
        foreach (var b in _blocks)
            if (b.Owner != ignore && Overlap(x, y, ex, ey, b.X, b.Y, b.Ex, b.Ey))
                return false;
        foreach (var ((rx, ry), id) in _roads)
            if (id != ignore && Overlap(x, y, ex, ey, rx, ry, kRoad, kRoad))
                return false;
        return true;
    }

    /// <summary>Whether a road tile may lie there: on the even lattice, in the zone and free.</summary>
    public bool IsFreeRoadTile(int x, int y, long ignore = 0) =>
        x % kRoad == 0 && y % kRoad == 0 && IsFree(x, y, kRoad, kRoad, ignore);

    int RoadAt(int x, int y) => _roads.GetValueOrDefault((x, y));

    /// <summary>Road tiles touching a rectangle, on its four sides.</summary>
    IEnumerable<(int X, int Y)> Around(int x, int y, int ex, int ey)
    {
        for (var i = 0; i < ey; i += kRoad)
        {
            yield return (x - kRoad, y + i);
            yield return (x + ex, y + i);
        }
        for (var i = 0; i < ex; i += kRoad)
        {
            yield return (x + i, y - kRoad);
            yield return (x + i, y + ey);
        }
    }

    /// <summary>Whether a footprint is linked through road tiles to the railway road left of the zone or to the main-road tile.</summary>
    public bool IsLinked(int x, int y, int ex, int ey)
    {
        var seen = new HashSet<(int, int)>();
        var queue = new Queue<(int X, int Y)>();
        foreach (var tile in Around(x, y, ex, ey))
            if (RoadAt(tile.X, tile.Y) != 0 && seen.Add(tile))
                queue.Enqueue(tile);
        while (queue.Count > 0)
        {
            var tile = queue.Dequeue();
            if (tile.X < _zone.X || tile == _mainRoad)
                return true;
            foreach (var next in Around(tile.X, tile.Y, kRoad, kRoad))
                if (RoadAt(next.X, next.Y) != 0 && seen.Add(next))
                    queue.Enqueue(next);
        }
        return false;
    }

    public bool IsLinked(TownBuilding b)
    {
        var (ex, ey) = _tables.Extents(b.Type, b.Dir);
        return IsLinked(b.X, b.Y, ex, ey);
    }
}
