/*
 * Checks how configuration tables turn text cells into typed values and how rows are found.
 * AppWorld.Table builds a raw table from tab-separated lines: names, then kinds, then rows.
 * LoadTables puts it into a manager, and LoadConfig finds it again by file name. Conversion waits
 * until the data is first read, so malformed cells and rows raise at that point and not when the
 * table is made. Item then looks up a row by its typed key, or one cell by row and column name.
 */
using Dustwell.Content.Tables;
using Dustwell.Engine.Core;
using Dustwell.Game.App;

namespace Dustwell.Game.Tests.App;

[Collection("App")]
public sealed class ConfigTableTests : IDisposable
{
    readonly AppWorld _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// The rows carry the awkward cases: an empty list entry, a number cell holding " x", a row of
    /// empty cells, an id that is no number, and a dict written without braces or quotes.
    /// </summary>
    static ExcelConfigData Heroes() =>
        AppWorld.Table(
            "Hero",
            "id\tname\tquality\tstart_items\ttags\tbonus\tnote\tweird",
            "int\tstr\tint\tint_list\tstr_list\tdict\ttext\tfloat",
            "1001\tColt\t3\t1,,3\ta,b\t{'ROUND':'10','BUILDLV':'1;5'}\t free text \t1.5",
            "1002\tMae\t x\t\t\t\t\t",
            "oops\tNobody\t 4 \t7\tsolo\tB:2,A:1\t\t"
        );

    [Fact]
    public void CellsComeBackTypedByTheirColumnKind()
    {
        var table = _app.LoadTables(Heroes()).LoadConfig("hero.asset")!;
        Assert.Equal("Colt", table.Item(1001, "name"));
        Assert.Equal(3, table.Item(1001, "quality"));
        // The empty entry in "1,,3" counts as 0 and keeps its place, so the list still has three
        // items.
        Assert.Equal(new[] { 1, 0, 3 }, table.Item(1001, "start_items"));
        Assert.Equal(new[] { "a", "b" }, table.Item(1001, "tags"));
        Assert.Equal(" free text ", table.Item(1001, "note"));
        Assert.Null(table.Item(1001, "weird")); // a kind the tables do not know gives none
        Assert.False(table.Item(1001)!.ContainsKey("id")); // the key is not among the named cells

        var dict = (OrderedDictionary<string, string>)table.Item(1001, "bonus")!;
        Assert.Equal([new("ROUND", "10"), new("BUILDLV", "1;5")], dict.ToList());

        // " x" is no number and reads as 0 without an error.
        Assert.Equal(0, table.Item(1002, "quality"));
        // Empty list and dict cells give empty collections and not null, so a caller can walk them
        // unchecked.
        Assert.Equal(Array.Empty<int>(), table.Item(1002, "start_items"));
        Assert.Equal(Array.Empty<string>(), table.Item(1002, "tags"));
        Assert.Empty((OrderedDictionary<string, string>)table.Item(1002, "bonus")!);
    }

    [Fact]
    public void KeysAreTypedAndRowsKeepTheirOrder()
    {
        // Folder and letter case do not matter: this path finds the same table as "hero.asset".
        var table = _app.LoadTables(Heroes()).LoadConfig("Assets/Config/Hero/HERO.asset")!;
        Assert.Equal("Nobody", table.Item(0, "name")); // a key that is not a number is stored under 0
        Assert.Equal(4, table.Item(0, "quality")); // blanks around a number are accepted
        // The id column is of kind int, so the text "1001" is a different key and finds nothing.
        Assert.Null(table.Item("1001"));
        Assert.Equal(new object[] { 1001, 1002, 0 }, table.data.Keys.ToArray());
        var dict = (OrderedDictionary<string, string>)table.Item(0, "bonus")!;
        // The cell reads B:2,A:1, and its entries keep that order; they are not sorted.
        Assert.Equal(["B", "A"], dict.Keys.ToArray());
        Assert.Null(table.Item(9999));
        Assert.Null(table.Item(1001, "nope"));

        // Tables and rows are looked up every frame: once warm, a look-up by path and integer key makes no garbage.
        var config = _app.LoadTables(Heroes());
        object? Look() => config.LoadConfig("Assets/Config/Hero/HERO.asset")?.Item(1001, "quality");
        // This first look loads and converts the table, so that the measured one below finds
        // everything ready.
        var quality = Look();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The number comes back as the same boxed object, so reading it does not box it again.
        Assert.Same(quality, Look());
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var named = _app.LoadTables(AppWorld.Table("Knob", "id\tvalue", "str\tint", "5\t50", "limit\t9"));
        Assert.Equal(50, named.LoadConfig("knob.asset")!.Item("5", "value"));
        // Here the id column is of kind str, so the integer 5 does not match the key "5".
        Assert.Null(named.LoadConfig("knob.asset")!.Item(5));
    }

    [Fact]
    public void ATableIsConvertedOnceOnFirstUseAndALaterRowReplacesInPlace()
    {
        var raw = AppWorld.Table("Shop", "id\tprice", "int\tint", "1\t10", "2\t20", "1\t15");
        var table = _app.LoadTables(raw).LoadConfig("shop.asset")!;
        Assert.Equal(3, table.listRows.Count);
        // Reading data converts the three raw rows and empties listRows; the second read returns
        // the same dictionary.
        var first = table.data;
        Assert.Empty(table.listRows);
        Assert.Same(first, table.data);
        // Key 1 occurs twice. The later row's price of 15 replaces 10, but the key keeps its first
        // place ahead of 2.
        Assert.Equal(new object[] { 1, 2 }, first.Keys.ToArray());
        Assert.Equal(15, table.Item(1, "price"));
    }

    [Fact]
    public void ATableOfThePackageFormatReadsTheSame()
    {
        // The same kinds of cell, packed to the binary form and read back, must convert as the
        // text tables do.
        var packed = new TableData(
            "BtnConditions",
            ["id", "DisplayCondition", "order"],
            [CellKind.Str, CellKind.Dict, CellKind.IntList],
            [
                ["btnSignIn7", "{'ROUND':'1010','VIPLV':'2'}", "3,1"],
                ["btnMonthEvent", "", ""],
            ]
        ).ToPacked();
        var table = _app.LoadTables(ExcelConfigData.FromPacked("BtnConditions", packed))
            .LoadConfig("btnconditions.asset")!;
        var display = (OrderedDictionary<string, string>)table.Item("btnSignIn7", "DisplayCondition")!;
        Assert.Equal(["ROUND", "VIPLV"], display.Keys.ToArray());
        Assert.Equal(new[] { 3, 1 }, table.Item("btnSignIn7", "order"));
        Assert.Empty((int[])table.Item("btnMonthEvent", "order")!);
    }

    [Theory]
    [InlineData("{'A':'1','A':'2'}")]
    [InlineData("{'A'}")]
    public void MalformedDictCellsRaise(string cell)
    {
        // A repeated key and an entry without a value are both errors. Making the table raises
        // nothing; the first look-up does, because it converts.
        var table = AppWorld.Table("Bad", "id\tc", "int\tdict", "1\t" + cell);
        Assert.Throws<FormatException>(() => table.Item(1));
    }

    [Fact]
    public void TwoTablesOfOneNameOrARowTooWideAreMalformed()
    {
        var errors = new List<string>();
        // Held in a variable so that the very same delegate can be taken off the log again in the
        // finally block, even if loading throws.
        Action<LogEntry> onLog = e =>
        {
            if (e.Level == LogLevel.Error)
                errors.Add(e.Text);
        };
        Log.Written += onLog;
        try
        {
            // "Twin" and "twin" differ only in case and so share the name twin.asset. This is
            // logged as an error and not thrown.
            _app.LoadTables(AppWorld.Table("Twin", "id", "int"), AppWorld.Table("twin", "id", "int"));
        }
        finally
        {
            Log.Written -= onLog;
        }
        Assert.Contains(errors, e => e.Contains("two configuration tables are named twin.asset"));
        // Two cells against one column: the constructor accepts the row, and reading data raises.
        var wide = new ExcelConfigData("Wide", ["id"], ["int"], [new ExcelRowData(["1", "2"])]);
        Assert.Throws<FormatException>(() => wide.data);
        Assert.Null(new ConfigDataManager().LoadConfig("missing.asset"));
    }
}
