using Dustwell.Content;
using Dustwell.Content.Tables;

namespace Dustwell.Pipeline.Tables;

/// <summary>How the table rules read a source table: by name, cell by column, and an error at a row's line.</summary>
static class TableRuleCells
{
    public static TableSource? Find(TableSet tables, string name) =>
        tables.Tables.FirstOrDefault(t => t.Source.Name == name)?.Source;

    public static string? Cell(TableSource table, TableRowSource row, string column) =>
        table.Column(column) is { } c ? (c.Index < row.Cells.Length ? row.Cells[c.Index] : "") : null;

    public static int Int(TableSource table, TableRowSource row, string column) =>
        CellValues.Int(Cell(table, row, column) ?? "");

    public static OrderedDictionary<string, string> Dict(TableSource table, TableRowSource row, string column) =>
        Cell(table, row, column) is { Length: > 0 } text ? CellValues.Dict(text) : [];

    public static ContentError At(TableSource table, TableRowSource row, string message) =>
        new(table.File, row.Line, message);
}
