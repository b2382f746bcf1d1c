using Dustwell.Content.Tables;

namespace Dustwell.Game.App;

/// <summary>The cell kinds of a table's kind row.</summary>
public static class ExcelDataConst
{
    public const string kTypeInt = "int";
    public const string kTypeString = "str";
    public const string kTypeText = "text";
    public const string kTypeIntArr = "int_list";
    public const string kTypeStrArr = "str_list";
    public const string kTypeDic = "dict";

    /// <summary>
    /// A cell's value for its kind: int, string, int[], string[] or an ordered string map; none for an unknown kind.
    /// Integers that do not parse become 0; nothing is trimmed.
    /// </summary>
    public static object? Convert(string kind, string text) =>
        CellKinds.TryParse(kind, out var cellKind) ? CellValues.Convert(cellKind, text) : null;

    /// <summary>
    /// A dict cell: braces and single quotes dropped, entries split at "," and each at ":" (text after a second ":"
    /// ignored), in written order. An entry without ":" or a repeated key is malformed data.
    /// </summary>
    public static OrderedDictionary<string, string> Dict(string text) => CellValues.Dict(text);
}

/// <summary>One row of a table as it arrives: its cells as text, in column order.</summary>
public sealed class ExcelRowData(List<string> listValues)
{
    public List<string> listValues { get; } = listValues;
}

/// <summary>
/// One configuration table. It arrives as column names, column kinds and rows of text, and is turned into typed rows
/// on its first look-up: a map from row key (the first column's value; an integer for an int key column, a string
/// otherwise, so the integer 5 does not find the text "5") to the row's cells by column name. Rows and their cells
/// keep the table's order; a later row with the same key replaces the earlier one in its place.
/// </summary>
public sealed class ExcelConfigData : IReleasable
{
    OrderedDictionary<object, OrderedDictionary<string, object?>>? _data;

    /// <summary>A table of the shared packed format, as the configuration package holds it.</summary>
    public static ExcelConfigData FromPacked(string sheetName, ReadOnlySpan<byte> packed)
    {
        var table = TableData.FromPacked(sheetName, packed);
        return new ExcelConfigData(
            sheetName,
            [.. table.Names],
            [.. table.Kinds.Select(CellKinds.Name)],
            [.. table.Rows.Select(row => new ExcelRowData([.. row]))]
        );
    }

    public ExcelConfigData(
        string sheetName,
        List<string> listNames,
        List<string> listTypes,
        List<ExcelRowData> listRows
    )
    {
        this.sheetName = sheetName;
        this.listNames = listNames;
        this.listTypes = listTypes;
        this.listRows = listRows;
    }

    public string sheetName { get; }
    public List<string> listNames { get; }
    public List<string> listTypes { get; }
    public List<ExcelRowData> listRows { get; }

    /// <summary>The rows in table order, converted on first use.</summary>
    public OrderedDictionary<object, OrderedDictionary<string, object?>> data
    {
        get
        {
            if (_data is null)
                Reconstruct();
            return _data!;
        }
    }

    /// <summary>The row's cells by column name, or none.</summary>
    public OrderedDictionary<string, object?>? Item(object key) => data.TryGetValue(key, out var row) ? row : null;

    /// <summary>The row of an integer key, looked up without boxing the key anew at each call.</summary>
    public OrderedDictionary<string, object?>? Item(int key) => Item(BoxedKey(key));

    /// <summary>The cell of an integer key's row, or none.</summary>
    public object? Item(int key, string column) => Item(BoxedKey(key), column);

    // Rows are looked up every frame by the same few integer keys; each key is boxed once, for all tables.
    const int kMaxBoxedKeys = 1 << 16;
    static readonly System.Collections.Concurrent.ConcurrentDictionary<int, object> s_boxedKeys = new();

    static object BoxedKey(int key)
    {
        if (s_boxedKeys.TryGetValue(key, out var boxed))
            return boxed;
        boxed = key;
        if (s_boxedKeys.Count < kMaxBoxedKeys)
            s_boxedKeys.TryAdd(key, boxed);
        return boxed;
    }

    /// <summary>The cell, or none when the row or the column is absent.</summary>
    public object? Item(object key, string column) =>
        Item(key) is { } row && row.TryGetValue(column, out var value) ? value : null;

    /// <summary>Builds the row map and drops the raw lists. A malformed row raises <see cref="FormatException"/>.</summary>
    public void Reconstruct()
    {
        var rows = new OrderedDictionary<object, OrderedDictionary<string, object?>>();
        foreach (var row in listRows)
        {
            var values = row.listValues;
            if (values.Count > listNames.Count)
                throw new FormatException(
                    $"table {sheetName}: a row has {values.Count} cells for {listNames.Count} columns"
                );
            if (values.Count == 0)
                throw new FormatException($"table {sheetName}: a row has no key");
            if (listTypes[0] is not (ExcelDataConst.kTypeInt or ExcelDataConst.kTypeString or ExcelDataConst.kTypeText))
                throw new FormatException($"table {sheetName}: kind \"{listTypes[0]}\" cannot key a row");
            var key = ExcelDataConst.Convert(listTypes[0], values[0])!;
            var cells = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
            for (int i = 1; i < values.Count; i++)
                cells[listNames[i]] = ExcelDataConst.Convert(listTypes[i], values[i]);
            rows[key] = cells;
        }
        _data = rows;
        listNames.Clear();
        listTypes.Clear();
        listRows.Clear();
    }

    public void Release() { }
}
