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

    /// <summary>The guild level at which a manor function opens (a row of the function table); 0 for none.</summary>
    public static int OpenLevel(WorldTransaction tx, string function) =>
        Int(Row(tx, "InfoGangFunctionalOpen", function), "level");

    /// <summary>Whether the guild has reached the level its manor function opens at.</summary>
    public static bool IsOpen(WorldTransaction tx, StoredGuild g, string function) =>
        g.Level >= OpenLevel(tx, function);

    /// <summary>The player's guild when it has opened the manor function, else a refusal naming the level it needs.</summary>
    public static StoredGuild RequireOpen(WorldTransaction tx, int uid, string function)
    {
        var g = GuildStore.Require(tx, uid);
        if (!IsOpen(tx, g, function))
            throw new Refusal("gangLvToUnlock", "The guild opens that at level {0}.", OpenLevel(tx, function));
        return g;
    }

    /// <summary>A push of a manor function's state, sent only to a member of a guild that has opened it.</summary>
    public static Action<WorldTransaction, int> PushWhenOpen(string function, Action<WorldTransaction, int> push) =>
        (tx, uid) =>
        {
            if (GuildStore.Find(tx.Db, GuildStore.GuildOf(tx.Db, uid)) is { } g && IsOpen(tx, g, function))
                push(tx, uid);
        };
}
