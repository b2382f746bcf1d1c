/*
 * Follows a config table from tab-separated source text to the rows a game reads.
 * TableSourceReader parses a name row, a kind row and data rows, and collects faults with their
 * line; a sound source goes through ToData and ToPacked to bytes, which ConfigTable.FromPacked
 * opens. The helpers split the tests by stage: Read expects a sound source, Errors a refused one,
 * and Packed runs the whole chain.
 */
using Dustwell.Content;
using Dustwell.Content.Tables;

namespace Dustwell.Pipeline.Tests.Content;

public class TableTests
{
    static TableSource Read(string text)
    {
        var errors = new List<ContentError>();
        var table = TableSourceReader.Read("Hero.tsv", "Hero", text, errors);
        Assert.Empty(errors);
        return table!;
    }

    /// <summary>
    /// A source with faults yields null and a filled list, never a partly read table.
    /// </summary>
    static List<ContentError> Errors(string text)
    {
        var errors = new List<ContentError>();
        Assert.Null(TableSourceReader.Read("Hero.tsv", "Hero", text, errors));
        return errors;
    }

    static ConfigTable Packed(string text) => ConfigTable.FromPacked("Hero", Read(text).ToData().ToPacked());

    [Fact]
    public void An_int_key_is_not_the_text_of_the_same_number()
    {
        var byInt = Packed("id\tname\nint\tstr\n5\tfive\n");
        // Item returns null for a missing key, so the ?. turns a failed lookup into a failed
        // comparison instead of a null reference exception.
        Assert.Equal("five", byInt.Item(5)?.Str("name"));
        Assert.Null(byInt.Item("5"));

        var byText = Packed("id\tname\nstr\tstr\n5\tfive\n");
        Assert.Equal("five", byText.Item("5")?.Str("name"));
        Assert.Null(byText.Item(5));
    }

    [Fact]
    public void Cells_convert_by_kind_and_dicts_keep_written_order()
    {
        // Blanks around an int are trimmed but kept in a text cell. Blank cells read as 0 or as
        // empty collections, which the second row checks.
        var table = Packed(
            "id\tlevel\titems\ttags\tbonus\tnote\n"
                + "int\tint\tint_list\tstr_list\tdict\ttext\n"
                + "1\t 7 \t3,-4,5\ta,b\t{'B':'2','A':'1;5'}\t keep  blanks \n"
                + "2\t\t\t\t\t\n"
        );
        var row = table.Item(1)!;
        Assert.False(row.Has("id")); // the key is the row's key, not one of its cells
        Assert.Equal(7, row.Int("level"));
        Assert.Equal([3, -4, 5], row.IntList("items"));
        Assert.Equal(["a", "b"], row.StrList("tags"));
        Assert.Equal([new("B", "2"), new KeyValuePair<string, string>("A", "1;5")], row.Dict("bonus").ToList());
        Assert.Equal(" keep  blanks ", row.Str("note"));

        var empty = table.Item(2)!;
        Assert.Equal(0, empty.Int("level"));
        Assert.Empty(empty.IntList("items"));
        Assert.Empty(empty.StrList("tags"));
        Assert.Empty(empty.Dict("bonus"));
        Assert.Equal([TableKey.Of(1), TableKey.Of(2)], table.Rows.Select(r => r.Key));
    }

    [Fact]
    public void Game_side_conversion_is_lenient_where_the_check_is_strict()
    {
        // The game reads whatever the package holds: unparsable numbers become 0, a repeated key replaces the
        // earlier row in its place. The pipeline never packs such tables; this is the reader's contract.
        var data = new TableData(
            "Hero",
            ["id", "level", "items"],
            [CellKind.Int, CellKind.Int, CellKind.IntList],
            [
                ["x", "abc", "1,,3"],
                ["2", "9", ""],
                ["x", "5", ""],
            ]
        );
        var table = new ConfigTable(data);
        // Both x keys become 0. The third row takes the place of the first, so the order is 0, 2
        // and the level is 5.
        Assert.Equal([TableKey.Of(0), TableKey.Of(2)], table.Rows.Select(r => r.Key));
        Assert.Equal(5, table.Item(0)!.Int("level"));
        // A second table is needed because the row holding 1,,3 was replaced in the first one. The
        // empty part between the commas becomes 0.
        Assert.Equal([1, 0, 3], new ConfigTable(
                data with
                {
                    Rows =
                    [
                        ["1", "0", "1,,3"],
                    ],
                }
            ).Item(1)!.IntList("items"));
        // Dict is not lenient about a repeated key or a missing colon. Extra colons pass, though:
        // a:b:c gives key a the value b and drops c, where the source check reports an error.
        Assert.Throws<FormatException>(() => CellValues.Dict("{'a':'1','a':'2'}"));
        Assert.Throws<FormatException>(() => CellValues.Dict("a"));
        Assert.Equal("b", CellValues.Dict("a:b:c")["a"]);
    }

    [Fact]
    public void Packed_form_is_names_kinds_rows_without_references()
    {
        var packed = Read("id\tname\titem\nint\tstr->$text\tint->Item\n1\thero_colt\t\n").ToData().ToPacked();
        // The arrow and its target are gone from the kind row, while the blank last cell keeps its
        // tab.
        Assert.Equal("id\tname\titem\nint\tstr\tint\n1\thero_colt\t\n", System.Text.Encoding.UTF8.GetString(packed));
    }

    [Fact]
    public void Short_rows_are_padded_and_blank_lines_keep_line_numbers()
    {
        var table = Read(
            "id\tname\tlevel\r\nint\tstr\tint\r\n\r\n1\tColt\r\n\r\n2\tx\tbad\r\n".Replace("\tbad", "\t3")
        );
        // Lines are counted from 1 with blank ones included: names 1, kinds 2, blank 3, then rows
        // on 4 and 6.
        Assert.Equal([4, 6], table.Rows.Select(r => r.Line));
        Assert.Equal(["1", "Colt", ""], table.Rows[0].Cells);
        var errors = Errors("id\tname\tlevel\nint\tstr\tint\n\n1\tColt\n\n2\tx\tbad\n");
        Assert.Equal(6, Assert.Single(errors).Line);
    }

    [Theory]
    [InlineData("id\tlevel\nint\tnumber\n1\t2\n", 2, "unknown kind \"number\"")]
    [InlineData("id\tlevel\nint\tint->\n1\t2\n", 2, "bad reference")]
    [InlineData("id\tbonus\nint\tdict->Item\n1\t\n", 2, "dict cells cannot reference")]
    [InlineData("id\tpic\nint\tint->$asset\n1\t2\n", 2, "only str, text and str_list")]
    [InlineData("id\tlevel\nint\tint\tint\n", 2, "3 kinds for 2 columns")]
    [InlineData("id\tid\nint\tint\n", 1, "column \"id\" appears twice")]
    [InlineData("id\t\nint\tint\n", 1, "column 2 has no name")]
    [InlineData("id\tlevel\nint_list\tint\n", 2, "key column")]
    [InlineData("id\tlevel\nint\tint\n1\tseven\n", 3, "\"seven\" is not an int")]
    [InlineData("id\tlevel\nint\tint\nx\t1\n", 3, "\"x\" is not an int")]
    [InlineData("id\titems\nint\tint_list\n1\t1,,3\n", 3, "\"\" in \"1,,3\" is not an int")]
    [InlineData("id\tbonus\nint\tdict\n1\t{'a'}\n", 3, "entry \"a\" has no \":\"")]
    [InlineData("id\tbonus\nint\tdict\n1\t{'a':'1','a':'2'}\n", 3, "key \"a\" appears twice")]
    [InlineData("id\tbonus\nint\tdict\n1\t{'t':'12:30'}\n", 3, "more than one \":\"")]
    [InlineData("id\tlevel\nint\tint\n1\t2\t3\n", 3, "3 cells for 2 columns")]
    [InlineData("id\tlevel\nint\tint\n\t2\n", 3, "no key")]
    [InlineData("id\tlevel\nint\tint\n1\t2\n01\t3\n", 4, "key 01 is already used on line 3")]
    [InlineData("id\tlevel\n", 1, "a name row and a kind row")]
    public void Faults_are_reported_with_file_and_line(string text, int line, string message)
    {
        // One fault must give exactly one error, so a bad cell or kind may not set off follow-up
        // messages.
        var error = Assert.Single(Errors(text));
        Assert.Equal("Hero.tsv", error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message);
        Assert.StartsWith($"Hero.tsv:{line}: ", error.ToString());
    }

    [Fact]
    public void References_are_read_from_the_kind_row()
    {
        // A table without data rows is valid. The target Item is not loaded here, so the reader
        // parses references without checking that they exist.
        var table = Read(
            "id\titem\tcode\tname\ticons\nint\tint_list->Item\tstr->Item.code\tstr->$text\tstr_list->$asset\n"
        );
        Assert.Equal(new TableReference(ReferenceKind.Row, "Item", null), table.Columns[1].Reference);
        Assert.Equal(new TableReference(ReferenceKind.Column, "Item", "code"), table.Columns[2].Reference);
        Assert.Equal(ReferenceKind.TextKey, table.Columns[3].Reference?.Kind);
        Assert.Equal(ReferenceKind.Asset, table.Columns[4].Reference?.Kind);
        Assert.Null(table.Columns[0].Reference);
    }
}
