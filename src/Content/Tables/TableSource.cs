namespace Dustwell.Content.Tables;

/// <summary>What a column's cells point at, declared after "->" in the kind row.</summary>
public enum ReferenceKind
{
    /// <summary>"->Hero": a row key of table Hero.</summary>
    Row,

    /// <summary>"->Hero.code": a value that some row of table Hero holds in column code.</summary>
    Column,

    /// <summary>"->$text": a text key.</summary>
    TextKey,

    /// <summary>"->$asset": an asset path.</summary>
    Asset,
}

/// <summary>A column's declared reference; list cells reference with each of their elements.</summary>
public sealed record TableReference(ReferenceKind Kind, string Table, string? Column)
{
    public const string kTextTarget = "$text";
    public const string kAssetTarget = "$asset";

    public override string ToString() =>
        Kind switch
        {
            ReferenceKind.TextKey => kTextTarget,
            ReferenceKind.Asset => kAssetTarget,
            ReferenceKind.Column => $"{Table}.{Column}",
            _ => Table,
        };
}

/// <summary>One column of a table source: its name, its cell kind and what its cells reference, if anything.</summary>
public sealed record TableColumn(int Index, string Name, CellKind Kind, TableReference? Reference);

/// <summary>One row of a table source with the line it was written on; cells are padded to the column count.</summary>
public sealed record TableRowSource(int Line, string[] Cells);

/// <summary>
/// A table as its author wrote it (a .tsv file), already checked cell by cell: every cell parses as its column's
/// kind, keys are present and unique. References to other tables, texts and assets are checked later by the
/// pipeline, which knows all of them.
/// </summary>
public sealed class TableSource
{
    public required string File { get; init; }
    public required string Name { get; init; }
    public required IReadOnlyList<TableColumn> Columns { get; init; }
    public required IReadOnlyList<TableRowSource> Rows { get; init; }

    /// <summary>Line of the kind row, where column declarations are reported.</summary>
    public required int KindLine { get; init; }

    public TableColumn Key => Columns[0];

    public TableColumn? Column(string name)
    {
        foreach (var column in Columns)
            if (column.Name == name)
                return column;
        return null;
    }

    /// <summary>The packed form: names, plain kinds and rows of text, references dropped.</summary>
    public TableData ToData() =>
        new(Name, [.. Columns.Select(c => c.Name)], [.. Columns.Select(c => c.Kind)], [.. Rows.Select(r => r.Cells)]);
}

/// <summary>
/// Reads a table source: line 1 names the columns, line 2 gives each column's kind, every further line is a row whose
/// first cell is its key. A kind may carry a reference ("int->Hero", "str_list->$text"). Faults are reported with
/// file and line; reading goes on past a bad cell so that one pass shows all of them.
/// </summary>
public static class TableSourceReader
{
    public static TableSource? Read(string file, string name, string text, List<ContentError> errors)
    {
        var before = errors.Count;
        var lines = TsvLines.Split(text);
        if (lines.Count < 2)
        {
            errors.Add(
                new ContentError(
                    file,
                    lines.Count == 0 ? 0 : lines[0].Number,
                    "a table needs a name row and a kind row"
                )
            );
            return null;
        }
        var names = lines[0];
        var kinds = lines[1];
        if (kinds.Cells.Length != names.Cells.Length)
        {
            errors.Add(
                new ContentError(file, kinds.Number, $"{kinds.Cells.Length} kinds for {names.Cells.Length} columns")
            );
            return null;
        }

        var columns = new List<TableColumn>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < names.Cells.Length; i++)
        {
            var columnName = names.Cells[i];
            if (columnName.Length == 0)
                errors.Add(new ContentError(file, names.Number, $"column {i + 1} has no name"));
            else if (!seen.Add(columnName))
                errors.Add(new ContentError(file, names.Number, $"column \"{columnName}\" appears twice"));
            var column = ParseKind(file, kinds.Number, i, columnName, kinds.Cells[i], errors);
            if (column != null)
                columns.Add(column);
        }
        if (errors.Count > before)
            return null;
        if (!CellKinds.CanKey(columns[0].Kind))
        {
            errors.Add(
                new ContentError(file, kinds.Number, $"the key column \"{columns[0].Name}\" must be int, str or text")
            );
            return null;
        }

        var rows = new List<TableRowSource>();
        var keys = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var r = 2; r < lines.Count; r++)
        {
            var line = lines[r];
            if (line.Cells.Length > columns.Count)
            {
                errors.Add(
                    new ContentError(file, line.Number, $"{line.Cells.Length} cells for {columns.Count} columns")
                );
                continue;
            }
            var cells = new string[columns.Count];
            for (var c = 0; c < cells.Length; c++)
                cells[c] = c < line.Cells.Length ? line.Cells[c] : "";
            for (var c = 0; c < cells.Length; c++)
                CheckCell(file, line.Number, columns[c], cells[c], errors);

            var key = cells[0];
            if (key.Length == 0)
                errors.Add(new ContentError(file, line.Number, "the row has no key"));
            else
            {
                var normal =
                    columns[0].Kind == CellKind.Int && CellValues.TryParseInt(key, out var intKey)
                        ? intKey.ToString(System.Globalization.CultureInfo.InvariantCulture)
                        : key;
                if (!keys.TryAdd(normal, line.Number))
                    errors.Add(
                        new ContentError(file, line.Number, $"key {key} is already used on line {keys[normal]}")
                    );
            }
            rows.Add(new TableRowSource(line.Number, cells));
        }
        if (errors.Count > before)
            return null;
        return new TableSource
        {
            File = file,
            Name = name,
            Columns = columns,
            Rows = rows,
            KindLine = kinds.Number,
        };
    }

    static TableColumn? ParseKind(string file, int line, int index, string name, string text, List<ContentError> errors)
    {
        var arrow = text.IndexOf("->", StringComparison.Ordinal);
        var kindText = arrow < 0 ? text : text[..arrow];
        if (!CellKinds.TryParse(kindText, out var kind))
        {
            errors.Add(
                new ContentError(
                    file,
                    line,
                    $"column \"{name}\" has unknown kind \"{kindText}\" (int, str, text, int_list, str_list or dict)"
                )
            );
            return null;
        }
        if (arrow < 0)
            return new TableColumn(index, name, kind, null);

        var target = text[(arrow + 2)..];
        TableReference reference;
        if (target == TableReference.kTextTarget || target == TableReference.kAssetTarget)
        {
            if (kind is not (CellKind.Str or CellKind.Text or CellKind.StrList))
            {
                errors.Add(
                    new ContentError(file, line, $"column \"{name}\": only str, text and str_list cells name {target}")
                );
                return null;
            }
            reference = new TableReference(
                target == TableReference.kTextTarget ? ReferenceKind.TextKey : ReferenceKind.Asset,
                target,
                null
            );
        }
        else
        {
            if (kind == CellKind.Dict)
            {
                errors.Add(new ContentError(file, line, $"column \"{name}\": dict cells cannot reference"));
                return null;
            }
            var dot = target.IndexOf('.');
            var table = dot < 0 ? target : target[..dot];
            var column = dot < 0 ? null : target[(dot + 1)..];
            if (table.Length == 0 || column is { Length: 0 })
            {
                errors.Add(new ContentError(file, line, $"column \"{name}\": bad reference \"{target}\""));
                return null;
            }
            reference = new TableReference(column == null ? ReferenceKind.Row : ReferenceKind.Column, table, column);
        }
        return new TableColumn(index, name, kind, reference);
    }

    static void CheckCell(string file, int line, TableColumn column, string cell, List<ContentError> errors)
    {
        switch (column.Kind)
        {
            case CellKind.Int:
                if (cell.Length > 0 && !CellValues.TryParseInt(cell, out _))
                    errors.Add(new ContentError(file, line, $"{column.Name}: \"{cell}\" is not an int"));
                break;
            case CellKind.IntList:
                if (cell.Length == 0)
                    break;
                foreach (var piece in cell.Split(','))
                    if (!CellValues.TryParseInt(piece, out _))
                    {
                        errors.Add(
                            new ContentError(file, line, $"{column.Name}: \"{piece}\" in \"{cell}\" is not an int")
                        );
                        break;
                    }
                break;
            case CellKind.Dict:
                if (cell.Length == 0)
                    break;
                var keys = new HashSet<string>(StringComparer.Ordinal);
                foreach (var piece in CellValues.DictPieces(cell))
                {
                    var parts = piece.Split(':');
                    var fault =
                        parts.Length < 2 ? $"entry \"{piece}\" has no \":\""
                        : parts.Length > 2 ? $"entry \"{piece}\" has more than one \":\""
                        : !keys.Add(parts[0]) ? $"key \"{parts[0]}\" appears twice"
                        : null;
                    if (fault != null)
                    {
                        errors.Add(new ContentError(file, line, $"{column.Name}: dict {fault}"));
                        break;
                    }
                }
                break;
        }
    }
}
