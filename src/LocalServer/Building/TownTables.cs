using System.Globalization;
using Dustwell.LocalServer.Tables;

namespace Dustwell.LocalServer.Building;

/// <summary>The building tables as the town rules read them: types, levels, obstacles, the zone, fixed roads and road limits.</summary>
public sealed class TownTables(IContentTables tables)
{
    public const int kRoadType = 501;
    public const int kTownHall = 101;
    const int kZoneRow = 1000;

    ContentTable Info => tables.Get("BuildingInfo");
    ContentTable Upgrades => tables.Get("BuildingUpgrade");

    static bool IsDataRow(ContentRow row) =>
        int.TryParse(row.Key, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    static int KeyOf(ContentRow row) => int.Parse(row.Key, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>An integer-list cell: integers split at ","; an empty cell is the empty list.</summary>
    public static int[] Ints(ContentRow? row, string column)
    {
        var text = row?.Str(column) ?? "";
        return text.Length == 0
            ? []
            : [.. text.Split(',').Select(p => int.Parse(p.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture))];
    }

    static string K(int key) => key.ToString(CultureInfo.InvariantCulture);

    public ContentRow? InfoRow(int type) => Info.Row(K(type));

    public ContentRow? UpgradeRow(int type, int lv) => Upgrades.Row(K(type % 1000 * 100 + lv % 100));

    /// <summary>The shop tab of a type's kind; 0 for types that are never built (obstacle figures, unknown types).</summary>
    public int Tab(int type) =>
        InfoRow(type) is { } row ? tables.Get("BuildingType").Row(K(row.Int("kind")))?.Int("tab") ?? 0 : 0;

    public bool Movable(int type) => InfoRow(type)?.Int("move") == 1;

    public bool NeedsRoad(int type) => InfoRow(type)?.Int("connect") == 1;

    /// <summary>Where an immovable type stands, if it has a fixed place.</summary>
    public (int X, int Y)? FixedPlace(int type) =>
        Ints(InfoRow(type), "born_built") is { Length: >= 2 } p ? (p[0], p[1]) : null;

    /// <summary>Footprint extents along x and y: "width" along x facing down or up, "len" along x facing left or right.</summary>
    public (int X, int Y) Extents(int type, int dir)
    {
        var row = InfoRow(type);
        var (len, width) = (row?.Int("len") ?? 0, row?.Int("width") ?? 0);
        // A type that cannot be turned always faces down, whatever facing a record or an obstacle row gives it.
        if (row?.Int("redirect") != 1)
            dir = 0;
        return dir is 0 or 2 ? (width, len) : (len, width);
    }

    public int MaxLevel(int type) =>
        Math.Max(
            1,
            Upgrades
                .Rows.Where(IsDataRow)
                .Where(r => r.Int("type") == type)
                .Select(r => r.Int("lv"))
                .DefaultIfEmpty(1)
                .Max()
        );

    /// <summary>How many buildings of a type a player who has passed round passId may own.</summary>
    public int Allowed(int type, int passId)
    {
        var count = InfoRow(type)?.Int("bornUnlock") ?? 0;
        foreach (var round in tables.Get("Round").Rows.Where(IsDataRow))
        {
            if (KeyOf(round) > passId)
                continue;
            var builds = Ints(round, "unlockBuilds");
            for (var i = 0; i + 1 < builds.Length; i += 2)
                if (builds[i] == type)
                    count += builds[i + 1];
        }
        return count;
    }

    /// <summary>Roads a town of that level may hold: those open from the start plus each level's additions up to it.</summary>
    public int RoadLimit(int townLevel) =>
        (InfoRow(kRoadType)?.Int("bornUnlock") ?? 0)
        + tables
            .Get("BuildingRoadInfo")
            .Rows.Where(IsDataRow)
            .Where(r => KeyOf(r) <= townLevel)
            .Sum(r => r.Int("unlockCnt"));

    /// <summary>The buildable zone: lowest corner cell and extents along x and y.</summary>
    public (int X, int Y, int Len, int Width) Zone
    {
        get
        {
            var row = tables.Get("ZoneInfo").Row(K(kZoneRow));
            var corner = Ints(row, "leftCorner");
            return (corner[0], corner[1], row!.Int("len"), row.Int("width"));
        }
    }

    /// <summary>The fixed road tiles: the railway column just left of the zone, then the others.</summary>
    public IReadOnlyList<(int X, int Y)> FixedRoads
    {
        get
        {
            var row = tables.Get("BuildingOtherInfo").Row("1");
            var tiles = new List<(int, int)>();
            var train = Ints(row, "trainRoad");
            if (train.Length >= 4)
                for (var y = train[1]; y <= train[3]; y += 2)
                    tiles.Add((Zone.X - 2, y));
            var other = Ints(row, "otherRoad");
            for (var i = 0; i + 1 < other.Length; i += 2)
                tiles.Add((other[i], other[i + 1]));
            return tiles;
        }
    }

    public sealed record Obstacle(int Id, int X, int Y, int Dir, int Model, int Diamonds, int Gold, int NeedLevel);

    public IReadOnlyList<Obstacle> Obstacles =>
        [
            .. tables
                .Get("InfoBuildingObstacles")
                .Rows.Where(IsDataRow)
                .Select(r =>
                {
                    var pos = Ints(r, "pos");
                    return new Obstacle(
                        KeyOf(r),
                        pos[0],
                        pos[1],
                        r.Int("dir"),
                        r.Int("model"),
                        r.Int("useDiamond"),
                        r.Int("gold"),
                        r.Int("needLv")
                    );
                }),
        ];

    /// <summary>
    /// The dramas that can play in an interior scene, and how many heroes each casts: those staged for that scene (its
    /// places fit that room's furniture), or every drama when none is; none without drama rows.
    /// </summary>
    public IReadOnlyList<(int Id, int Cast)> DramasFor(int scene)
    {
        if (tables.Find("DramaInfo") is not { } dramas)
            return [];
        var hasCast = dramas.Columns.Contains("selectActors");
        var hasScenes = dramas.Columns.Contains("scenes");
        var rows = dramas.Rows.Where(IsDataRow).ToList();
        var staged = hasScenes ? rows.Where(r => Ints(r, "scenes").Contains(scene)).ToList() : [];
        return
        [
            .. (staged.Count > 0 ? staged : rows).Select(r => (KeyOf(r), hasCast ? Ints(r, "selectActors").Length : 0)),
        ];
    }
}
