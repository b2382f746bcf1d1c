using System.Globalization;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.Time;

namespace Dustwell.LocalServer.TaskBoard;

/// <summary>The job board's reads of the task tables and of the hero tables its needs name.</summary>
sealed class TaskTables(IContentTables tables)
{
    public static bool Present(IContentTables tables) =>
        tables.Find("TaskConfig") is not null && tables.Find("TaskStar") is not null;

    ContentRow Config => tables.Get("TaskConfig").Row("1") ?? throw new InvalidDataException("TaskConfig has no row 1");

    public int UnitPrice => Config.Int("refresh_unit_price");
    public string LowToken => Config.Str("task_lowlv_item");
    public string HighToken => Config.Str("task_highlv_item");
    public int BoardSize => Config.Int("board_size");
    public int DailyTask => Config.Int("daily_task");

    /// <summary>The rows of a table that have an id; the row of column kinds has none.</summary>
    public static IEnumerable<ContentRow> Rows(ContentTable? table) =>
        table?.Rows.Where(r => int.TryParse(r.Key, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) ?? [];

    static int Key(ContentRow row) => int.Parse(row.Key, CultureInfo.InvariantCulture);

    public ContentRow Star(int star) =>
        tables.Get("TaskStar").Row(star.ToString(CultureInfo.InvariantCulture))
        ?? throw new InvalidDataException($"TaskStar has no row {star}");

    public IReadOnlyList<int> Jobs => [.. Rows(tables.Find("HeroOccupation")).Select(Key)];

    public IReadOnlyList<int> Camps => [.. Rows(tables.Find("HeroCamp")).Select(Key)];

    public int JobOf(int cfgId) =>
        tables.Find("Hero")?.Row(cfgId.ToString(CultureInfo.InvariantCulture))?.Int("job") ?? 0;

    public int CampOf(int cfgId) =>
        tables.Find("Hero")?.Row(cfgId.ToString(CultureInfo.InvariantCulture))?.Int("camp") ?? 0;

    /// <summary>The kinds of job that come in a star, in table order.</summary>
    public List<int> KindsOf(int star)
    {
        var kinds = Rows(tables.Find("TaskInfo"))
            .Where(r =>
                r.Int("born") != 1 && List(r.Str("stars")).Contains(star.ToString(CultureInfo.InvariantCulture))
            )
            .Select(Key)
            .ToList();
        return kinds.Count > 0 ? kinds : [.. Rows(tables.Find("TaskInfo")).Select(Key)];
    }

    /// <summary>The first kind marked "born", with the lowest star it comes in; none when no kind is.</summary>
    public (int Info, int Star)? BornJob()
    {
        foreach (var row in Rows(tables.Find("TaskInfo")))
            if (row.Int("born") == 1 && List(row.Str("stars")) is [var first, ..])
                return (Key(row), int.Parse(first, CultureInfo.InvariantCulture));
        return null;
    }

    /// <summary>A star drawn by the column's weights; a table whose weights are all 0 gives its first star.</summary>
    public int DrawStar(SeededRandom random, string column)
    {
        var rows = Rows(tables.Find("TaskStar")).ToList();
        int total = rows.Sum(r => Math.Max(0, r.Int(column)));
        if (total <= 0)
            return Key(rows[0]);
        int pick = random.Next(0, total);
        foreach (var row in rows)
        {
            pick -= Math.Max(0, row.Int(column));
            if (pick < 0)
                return Key(row);
        }
        return Key(rows[^1]);
    }

    /// <summary>The diamonds of a speed-up: the first row whose span holds the seconds left; none gives 0.</summary>
    public int SpeedupPrice(int seconds)
    {
        foreach (var row in Rows(tables.Find("TaskSpeedup")))
            if (row.Int("time_begin") < seconds && seconds <= row.Int("time_end"))
                return row.Int("diamond");
        return 0;
    }

    public static List<string> List(string cell) =>
        [.. cell.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];
}
