/*
 * Holds content tables in memory, written as tab-separated text, and looks them up by name for the
 * server under test. ProfileWith adds a test's own tables to the common ones.
 */
using Dustwell.LocalServer.Tables;

namespace Dustwell.LocalServer.Tests.Support;

/// <summary>Small content tables for the rules under test.</summary>
sealed class TestTables(params ContentTable[] tables) : IContentTables
{
    /// <summary>
    /// Names are matched without regard to case. Two tables with the same name make ToDictionary
    /// throw, so ProfileWith can add a table but not replace one of the profile's.
    /// </summary>
    readonly Dictionary<string, ContentTable> _tables = tables.ToDictionary(
        t => t.Name,
        StringComparer.OrdinalIgnoreCase
    );

    public ContentTable? Find(string name) => _tables.GetValueOrDefault(name);

    /// <summary>
    /// For example, the row "1\t300" under "id\tChangeNameConsume" puts 300 in the
    /// ChangeNameConsume column.
    /// </summary>
    public static ContentTable Table(string name, string header, params string[] rows) =>
        new(name, header.Split('\t'), rows.Select(r => r.Split('\t')));

    public static TestTables Profile() => new([.. ProfileTables]);

    /// <summary>The profile's tables and the given ones.</summary>
    public static TestTables ProfileWith(params ContentTable[] more) => new([.. ProfileTables, .. more]);

    static ContentTable[] ProfileTables =>
        [
            Table("UserAvatar", "id\theroCfgId", "A01\t1001", "A02\t1002", "A03\t1003"),
            Table("UserOther", "id\tChangeNameConsume", "1\t300"),
            Table("UserPush", "id\ttitleKey", "1\tpush1", "2\tpush2", "3\tpush3"),
            Table("UserLanguage", "id\tshowKey\tlanguage", "1\tlang1\tzh-cn", "2\tlang2\ten"),
            Table("UserFrequency", "id\tfrequencyKey", "1\tfreq1", "2\tfreq2"),
        ];
}
