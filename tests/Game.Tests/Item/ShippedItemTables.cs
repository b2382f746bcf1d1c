/*
 * Loads the .tsv tables of the named content features from disk for use in tests. Of builds them
 * through AppWorld.Table, while Lines returns the same text as pairs of name and lines. Both sort
 * the paths ordinally, since directory enumeration promises no order, and pass the non-empty lines
 * through Plain.
 */
using Dustwell.Game.App;
using Dustwell.Game.Tests.App;
using Dustwell.Game.Tests.Town.Buildings;

namespace Dustwell.Game.Tests.Item;

/// <summary>The shipped tables of a few content features, references dropped from the kinds as the package drops them.</summary>
static class ShippedItemTables
{
    public static ExcelConfigData[] Of(params string[] features) =>
        [
            .. features
                .SelectMany(f => Directory.EnumerateFiles(Path.Combine(TownTables.ContentFolder, f, "tables"), "*.tsv"))
                .Order(StringComparer.Ordinal)
                .Select(f =>
                    AppWorld.Table(
                        Path.GetFileNameWithoutExtension(f),
                        [.. File.ReadAllLines(f).Where(l => l.Length > 0).Select(Plain)]
                    )
                ),
        ];

    public static (string Name, string[] Lines)[] Lines(params string[] features) =>
        [
            .. features
                .SelectMany(f => Directory.EnumerateFiles(Path.Combine(TownTables.ContentFolder, f, "tables"), "*.tsv"))
                .Order(StringComparer.Ordinal)
                .Select(f =>
                    (
                        Path.GetFileNameWithoutExtension(f),
                        File.ReadAllLines(f).Where(l => l.Length > 0).Select(Plain).ToArray()
                    )
                ),
        ];

    /// <summary>
    /// The index is counted after empty lines are dropped, so 1 is the row of column kinds, where a
    /// cell such as "int-&gt;Item" becomes "int". Other rows pass unchanged, even if their text
    /// holds an arrow.
    /// </summary>
    static string Plain(string line, int index) =>
        index == 1 ? string.Join('\t', line.Split('\t').Select(k => k.Split("->")[0])) : line;
}
