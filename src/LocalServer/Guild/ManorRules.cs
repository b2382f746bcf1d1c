using System.Globalization;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Guild;

/// <summary>What the manor's rules share: the UTC day, a steady draw for the townsfolk, and table cells.</summary>
static class ManorRules
{
    public const int kDay = 86400;

    public static int Now(WorldTransaction tx) => (int)tx.Clock.UnixSeconds;

    /// <summary>The UTC day of a server time, counted from 1970.</summary>
    public static int Day(long time) => (int)Math.Floor(time / (double)kDay);

    public static int DayStart(int day) => day * kDay;

    /// <summary>
    /// A steady number from 0 below <paramref name="range"/> for a townsperson and a moment, so that what the
    /// townsfolk do follows from the clock alone and reads the same however often it is looked at.
    /// </summary>
    public static int Draw(int uid, long moment, int salt, int range)
    {
        unchecked
        {
            ulong h =
                (ulong)uid * 0x9E3779B97F4A7C15UL
                ^ (ulong)moment * 0xC2B2AE3D27D4EB4FUL
                ^ (ulong)salt * 0x165667B19E3779F9UL;
            h ^= h >> 29;
            h *= 0xBF58476D1CE4E5B9UL;
            h ^= h >> 32;
            return (int)(h % (ulong)Math.Max(1, range));
        }
    }

    public static ContentRow? Row(WorldTransaction tx, string table, int key) =>
        tx.Tables.Find(table)?.Row(key.ToString(CultureInfo.InvariantCulture));

    public static ContentRow? Row(WorldTransaction tx, string table, string key) => tx.Tables.Find(table)?.Row(key);

    public static int Int(ContentRow? row, string column) => row is not null && row.Has(column) ? row.Int(column) : 0;

    public static string Str(ContentRow? row, string column) =>
        row is not null && row.Has(column) ? row.Str(column) : "";

    public static long Long(ContentRow? row, string column) =>
        long.TryParse(Str(row, column), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static List<int> Ints(ContentRow? row, string column) =>
        [
            .. Str(row, column)
                .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(s => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0),
        ];

    public static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);
}
