/*
 * Writes small tab-separated tables into a temporary content folder, as feature/tables/name.tsv,
 * and checks what TsvContentTables reads from them or rejects. A test calls Write for its files
 * first and then constructs TsvContentTables over the folder. xUnit creates a new instance of the
 * class for each test, so each starts from an empty folder, which Dispose deletes.
 */
using Dustwell.LocalServer.Tables;

namespace Dustwell.LocalServer.Tests.Tables;

public sealed class TsvContentTablesTests : IDisposable
{
    readonly string _content = Directory.CreateTempSubdirectory("dustwell-content-").FullName;

    void Write(string feature, string table, string text)
    {
        var folder = Path.Combine(_content, feature, "tables");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, table + ".tsv"), text);
    }

    [Fact]
    public void Tables_of_every_feature_are_found_by_file_name_and_read_by_row_and_column()
    {
        // Row 1 ends one cell short of the header, a blank line follows and row 2 leaves its
        // number empty. The asserts expect "" for the missing note, no row for the blank line and
        // 0 for the empty number.
        Write("user", "UserOther", "id\tChangeNameConsume\tnote\n1\t300\n\n2\t\tsecond\n");
        Write("hero", "Hero", "id\ticon_path\n1001\tart/hero1.svg\n");

        var tables = new TsvContentTables(_content);
        var other = tables.Find("userother")!;

        Assert.Equal(["1", "2"], other.Rows.Select(r => r.Key));
        Assert.Equal(300, other.Row("1")!.Int("ChangeNameConsume"));
        Assert.Equal(
            (0, "", "second"),
            (other.Row("2")!.Int("ChangeNameConsume"), other.Row("1")!.Str("note"), other.Row("2")!.Str("note"))
        );
        Assert.Equal("art/hero1.svg", tables.Find("Hero")!.Row("1001")!.Str("icon_path"));
        Assert.Null(tables.Find("Missing"));
    }

    [Fact]
    public void Faults_of_the_content_name_the_table_and_what_is_wrong()
    {
        Write("user", "UserOther", "id\tChangeNameConsume\n1\tlots\n1\t5\n");
        Write("user", "UserPush", "id\ttitleKey\n1\tpush1\n");
        Write("hero", "userpush", "id\ttitleKey\n");

        // The two table names differ only in case and lie in different features, yet they clash,
        // and the constructor throws.
        var twice = Assert.Throws<InvalidDataException>(() => new TsvContentTables(_content));
        Assert.Contains("userpush", twice.Message, StringComparison.OrdinalIgnoreCase);

        File.Delete(Path.Combine(_content, "hero", "tables", "userpush.tsv"));
        var tables = new TsvContentTables(_content);
        // Unlike the clash of names, a repeated id surfaces only when the table is looked up.
        Assert.Contains("appears twice", Assert.Throws<InvalidDataException>(() => tables.Find("UserOther")).Message);
        var push = tables.Find("UserPush")!.Row("1")!;
        Assert.Contains("no column 'status'", Assert.Throws<InvalidDataException>(() => push.Str("status")).Message);
        Assert.Contains("not an integer", Assert.Throws<InvalidDataException>(() => push.Int("titleKey")).Message);
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);
}
