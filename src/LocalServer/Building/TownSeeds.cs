namespace Dustwell.LocalServer.Building;

/// <summary>
/// The towns that roles start with. A newcomer has the train station by the railway, the town hall beside it and a
/// farmhouse across the first stretch of the main street, which joins them to the railway road, all where the town's
/// camera first looks; the street runs on past the town hall, so that the first buildings the builder offers (the
/// horse station, the saloon, the chapel and the sheriff's office) stand on it and work from the start. The veteran
/// has a grown town along that main street from the railway to the main road, with a side street of farms, shops on
/// both sides and a few obstacles left to clear.
/// </summary>
public static class TownSeeds
{
    public sealed record Seed(
        IReadOnlyList<(int Type, int X, int Y, int Dir, int Level)> Buildings,
        IReadOnlyList<(int X, int Y)> Roads,
        IReadOnlyList<int> Cleared,
        int PassId
    );

    static IEnumerable<(int, int)> Street(int x0, int x1, int y)
    {
        for (var x = x0; x <= x1; x += 2)
            yield return (x, y);
    }

    static IEnumerable<(int, int)> Avenue(int x, int y0, int y1)
    {
        for (var y = y0; y <= y1; y += 2)
            yield return (x, y);
    }

    public static readonly Seed New = new(
        [(101, 16, 34, 0, 1), (107, 4, 34, 0, 1), (102, 16, 28, 0, 1)],
        [.. Street(4, 34, 32)],
        [],
        0
    );

    public static readonly Seed Veteran = new(
        [
            (101, 16, 34, 0, 6),
            (107, 4, 34, 0, 4),
            // Below the main street.
            (103, 6, 26, 0, 5),
            (104, 14, 26, 0, 4),
            (106, 22, 26, 0, 4),
            (115, 32, 26, 0, 3),
            (110, 54, 26, 0, 3),
            // Above it: the chapel and the dance hall by the lane between the station and the town hall.
            (111, 12, 44, 0, 3),
            (116, 4, 40, 0, 3),
            (105, 24, 34, 0, 5),
            (108, 32, 34, 0, 3),
            (112, 40, 34, 0, 2),
            (113, 48, 34, 0, 2),
            (118, 56, 34, 0, 2),
            // Farms along the side street.
            (102, 34, 42, 0, 5),
            (102, 34, 48, 0, 4),
            (102, 40, 42, 0, 3),
            (407, 40, 48, 0, 2),
            (117, 40, 52, 0, 2),
            (416, 34, 56, 1, 2),
            // Decorations.
            (401, 12, 30, 0, 1),
            (401, 20, 30, 0, 1),
            (401, 30, 30, 0, 1),
            (401, 38, 30, 0, 1),
            (412, 40, 28, 0, 1),
            (402, 50, 40, 0, 1),
            (402, 52, 44, 0, 1),
            (403, 14, 40, 0, 1),
            (404, 20, 42, 0, 1),
            (404, 26, 42, 0, 1),
            (406, 16, 50, 0, 1),
            (408, 10, 50, 0, 1),
            (410, 24, 48, 0, 1),
            (409, 46, 44, 0, 1),
        ],
        [.. Street(4, 58, 32), .. Avenue(38, 34, 58), .. Avenue(12, 34, 42)],
        [1000001, 1000002, 1000003, 1000007],
        1012
    );

    /// <summary>The double events a new role's villagers may still play.</summary>
    public const int kDramaCount = 5;
}
