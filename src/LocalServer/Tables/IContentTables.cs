namespace Dustwell.LocalServer.Tables;

/// <summary>The content tables as the rules see them, so that the server decides from the same rows the client shows.</summary>
public interface IContentTables
{
    /// <summary>The table of that file name (case-insensitive, file names are unique across features), or null.</summary>
    ContentTable? Find(string name);
}

public static class ContentTablesExtensions
{
    /// <summary>The table; a missing one is an error of the content, not a rule.</summary>
    public static ContentTable Get(this IContentTables tables, string name) =>
        tables.Find(name) ?? throw new InvalidDataException($"content table '{name}' is missing");
}

/// <summary>One table: rows keyed by their first column, cells by column name, in file order.</summary>
public sealed class ContentTable
{
    readonly Dictionary<string, ContentRow> _byKey = new(StringComparer.Ordinal);

    public ContentTable(string name, IReadOnlyList<string> columns, IEnumerable<IReadOnlyList<string>> cells)
    {
        Name = name;
        Columns = columns;
        var rows = new List<ContentRow>();
        foreach (var line in cells)
        {
            var row = new ContentRow(this, line);
            if (!_byKey.TryAdd(row.Key, row))
                throw new InvalidDataException($"table '{name}': row key '{row.Key}' appears twice");
            rows.Add(row);
        }
        Rows = rows;
    }

    public string Name { get; }
    public IReadOnlyList<string> Columns { get; }
    public IReadOnlyList<ContentRow> Rows { get; }

    public ContentRow? Row(string key) => _byKey.GetValueOrDefault(key);

    internal int ColumnIndex(string column)
    {
        for (var i = 0; i < Columns.Count; i++)
            if (string.Equals(Columns[i], column, StringComparison.Ordinal))
                return i;
        throw new InvalidDataException($"table '{Name}' has no column '{column}'");
    }
}

/// <summary>One row of a content table.</summary>
public sealed class ContentRow
{
    readonly ContentTable _table;
    readonly IReadOnlyList<string> _cells;

    internal ContentRow(ContentTable table, IReadOnlyList<string> cells)
    {
        _table = table;
        _cells = cells;
    }

    public string Key => _cells.Count > 0 ? _cells[0] : "";

    /// <summary>Whether the table has the column at all.</summary>
    public bool Has(string column) => _table.Columns.Contains(column, StringComparer.Ordinal);

    public string Str(string column)
    {
        var index = _table.ColumnIndex(column);
        return index < _cells.Count ? _cells[index] : "";
    }

    public int Int(string column)
    {
        var text = Str(column);
        if (text.Length == 0)
            return 0;
        if (
            !int.TryParse(
                text,
                System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture,
                out var value
            )
        )
            throw new InvalidDataException(
                $"table '{_table.Name}', row '{Key}', column '{column}': '{text}' is not an integer"
            );
        return value;
    }
}

/// <summary>No content at all: every table is missing.</summary>
public sealed class NoContentTables : IContentTables
{
    public ContentTable? Find(string name) => null;
}
