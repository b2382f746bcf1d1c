namespace Dustwell.Content.Tables;

/// <summary>
/// A row key: an integer for an int key column, a string for str and text key columns. The integer 5 and the
/// string "5" are different keys.
/// </summary>
public readonly record struct TableKey
{
    readonly string? _text;

    public int IntValue { get; }
    public bool IsInt => _text == null;

    TableKey(int value, string? text)
    {
        IntValue = value;
        _text = text;
    }

    public static TableKey Of(int value) => new(value, null);

    public static TableKey Of(string value) => new(0, value ?? throw new ArgumentNullException(nameof(value)));

    public static implicit operator TableKey(int value) => Of(value);

    public static implicit operator TableKey(string value) => Of(value);

    public override string ToString() =>
        IsInt ? IntValue.ToString(System.Globalization.CultureInfo.InvariantCulture) : $"\"{_text}\"";
}

/// <summary>One row's typed cells by column name; the key column's own value is the row's key, not a cell.</summary>
public sealed class TableRow(string table, TableKey key, OrderedDictionary<string, object> cells)
{
    public TableKey Key { get; } = key;

    public bool Has(string column) => cells.ContainsKey(column);

    public int Int(string column) => Typed<int>(column);

    public string Str(string column) => Typed<string>(column);

    public int[] IntList(string column) => Typed<int[]>(column);

    public string[] StrList(string column) => Typed<string[]>(column);

    public OrderedDictionary<string, string> Dict(string column) => Typed<OrderedDictionary<string, string>>(column);

    T Typed<T>(string column)
    {
        if (!cells.TryGetValue(column, out var value))
            throw new KeyNotFoundException($"table {table} row {Key} has no column \"{column}\"");
        return value is T typed
            ? typed
            : throw new InvalidCastException($"table {table} column \"{column}\" does not hold {typeof(T).Name}");
    }
}

/// <summary>
/// A table converted for reading: rows by typed key in table order. A later row with an existing key replaces that
/// row's cells and keeps its place.
/// </summary>
public sealed class ConfigTable
{
    readonly OrderedDictionary<TableKey, TableRow> _rows = [];

    public string Name { get; }
    public IReadOnlyList<string> Columns { get; }

    public ConfigTable(TableData data)
    {
        Name = data.SheetName;
        Columns = data.Names;
        foreach (var row in data.Rows)
        {
            if (row.Length > data.Names.Length)
                throw new InvalidDataException($"table {Name}: a row has more cells than the table has columns");
            var keyValue = CellValues.Convert(data.Kinds[0], row[0]);
            var key = keyValue is int i ? TableKey.Of(i) : TableKey.Of((string)keyValue);
            var cells = new OrderedDictionary<string, object>(StringComparer.Ordinal);
            for (var c = 1; c < row.Length; c++)
                cells[data.Names[c]] = CellValues.Convert(data.Kinds[c], row[c]);
            _rows[key] = new TableRow(Name, key, cells);
        }
    }

    /// <summary>The rows in table order.</summary>
    public IEnumerable<TableRow> Rows => _rows.Values;

    public TableRow? Item(TableKey key) => _rows.TryGetValue(key, out var row) ? row : null;

    public static ConfigTable FromPacked(string sheetName, ReadOnlySpan<byte> packed) =>
        new(TableData.FromPacked(sheetName, packed));
}
