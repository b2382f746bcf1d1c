/*
 * Collects the route cells of the shipped .tsv tables and parses each one as its own test case.
 * Routes runs when xUnit gathers the cases, picks columns by name and kind, and yields the table,
 * the row's first cell and the raw route text. The test turns that text into a dictionary and
 * requires JumpRoute.Parse to return steps and no error.
 */
using Dustwell.Game.App;
using Dustwell.Game.Jump;
using Dustwell.Game.Tests.Town.Buildings;

namespace Dustwell.Game.Tests.Jump;

/// <summary>Every route that the shipped tables hold can be read, so no go-there button is refused for its data.</summary>
public sealed class ShippedRouteTests
{
    /// <summary>
    /// Names are compared exactly, so "jump" and "Jump" are separate entries. A route column under
    /// a new name is not checked until it is added here.
    /// </summary>
    static readonly string[] kRouteColumns = ["jumpParam", "jump", "jump1", "jump2", "hunshiJump", "Jump"];

    public static TheoryData<string, string, string> Routes()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var file in Directory.EnumerateFiles(TownTables.ContentFolder, "*.tsv", SearchOption.AllDirectories))
        {
            if (
                !file.Contains(
                    $"{Path.DirectorySeparatorChar}tables{Path.DirectorySeparatorChar}",
                    StringComparison.Ordinal
                )
            )
                continue;
            var lines = File.ReadAllLines(file).Where(l => l.Length > 0).ToArray();
            // The first two lines hold names and kinds, so a table with fewer than three has no
            // data.
            if (lines.Length < 3)
                continue;
            var names = lines[0].Split('\t');
            var kinds = lines[1].Split('\t');
            for (int c = 0; c < names.Length; c++)
            {
                // The name alone is not enough: a column of the same name that is not a dictionary
                // holds no route.
                if (
                    !kRouteColumns.Contains(names[c])
                    || !kinds[c].StartsWith(ExcelDataConst.kTypeDic, StringComparison.Ordinal)
                )
                    continue;
                foreach (var line in lines.Skip(2))
                {
                    var cells = line.Split('\t');
                    // A row may be shorter than the header, and an empty cell means no route;
                    // neither becomes a case.
                    if (c < cells.Length && cells[c].Length > 0)
                        data.Add(Path.GetFileNameWithoutExtension(file), cells[0], cells[c]);
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void A_shipped_route_reads_whole(string table, string row, string cell)
    {
        var steps = JumpRoute.Parse(ExcelDataConst.Dict(cell), out var error);
        Assert.True(error is null, $"{table} row {row}: {error}");
        Assert.NotEmpty(steps);
    }
}
