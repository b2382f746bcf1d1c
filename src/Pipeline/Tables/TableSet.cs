/*
 * Loads the configuration tables and then checks what their columns point at. Read comes first and
 * fills the set, because a reference may name a table that is read later than its own;
 * CheckReferences then walks the columns that declare a reference and hands them to CheckColumn.
 * That method settles first whether the declaration itself makes sense, and only then looks up the
 * cells. Problems go into the caller's error list, and the sets of valid values are shared between
 * columns for the length of one CheckReferences call.
 */
using System.Globalization;
using Dustwell.Content;
using Dustwell.Content.Tables;
using Dustwell.Pipeline.Build;
using Dustwell.Pipeline.Texts;

namespace Dustwell.Pipeline.Tables;

/// <summary>A table source with the feature it belongs to.</summary>
sealed record FeatureTable(string Feature, SourceFile File, TableSource Source)
{
    public string AssetPath => Naming.TableAsset(Feature, Source.Name);
}

/// <summary>
/// All configuration tables, unique by name across features, with every declared reference checked: row keys of
/// other tables, values of their columns, text keys and asset paths. An empty cell references nothing.
/// </summary>
sealed class TableSet
{
    /// <summary>
    /// Sorted by ordinal name, so tables are visited, and their errors listed, in an order that
    /// does not depend on the order of the files.
    /// </summary>
    readonly SortedDictionary<string, FeatureTable> _tables = new(StringComparer.Ordinal);

    public IEnumerable<FeatureTable> Tables => _tables.Values;

    public static TableSet Read(IEnumerable<(string Feature, SourceFile File)> files, List<ContentError> errors)
    {
        var set = new TableSet();
        // Names that differ only in case clash here, so Hero and hero cannot both be loaded,
        // although lookups in the set itself are case-sensitive.
        var lowerNames = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (feature, file) in files)
        {
            var name = file.Stem;
            if (lowerNames.TryGetValue(name, out var other))
            {
                errors.Add(new ContentError(file.Display, 0, $"table name {name} is already used by {other}"));
                continue;
            }
            // The name is taken before the file is parsed, so a second file of that name is
            // refused even when the first fails to parse.
            lowerNames[name] = file.Display;
            var source = TableSourceReader.Read(file.Display, name, file.ReadText(), errors);
            // A table that could not be read is left out; columns that refer to it are then
            // reported as naming an unknown table.
            if (source != null)
                set._tables[name] = new FeatureTable(feature, file, source);
        }
        return set;
    }

    public void CheckReferences(TextSet texts, AssetCatalogue assets, List<ContentError> errors)
    {
        // Keyed by table name and column index, so columns that point at the same target build its
        // set of values once.
        var valueSets = new Dictionary<(string, int), HashSet<string>>();
        foreach (var table in _tables.Values)
        foreach (var column in table.Source.Columns)
            if (column.Reference is { } reference)
                CheckColumn(table.Source, column, reference, texts, assets, valueSets, errors);
    }

    void CheckColumn(
        TableSource table,
        TableColumn column,
        TableReference reference,
        TextSet texts,
        AssetCatalogue assets,
        Dictionary<(string, int), HashSet<string>> valueSets,
        List<ContentError> errors
    )
    {
        // Stays null for text keys and assets, which are looked up elsewhere. The default case
        // either fills it or returns, which is why the lookup below may use it without a null
        // test.
        HashSet<string>? targets = null;
        string what;
        switch (reference.Kind)
        {
            case ReferenceKind.TextKey:
                what = "text key";
                break;
            case ReferenceKind.Asset:
                what = "asset";
                break;
            default:
                // Faults in the declaration are reported once, at the line of the column kinds,
                // and end the check; going on would repeat the same fault for the rows.
                if (!_tables.TryGetValue(reference.Table, out var target))
                {
                    errors.Add(
                        new ContentError(table.File, table.KindLine, $"{column.Name}: unknown table {reference.Table}")
                    );
                    return;
                }
                // A reference without a column means the key of the target table.
                var targetColumn =
                    reference.Column == null ? target.Source.Key : target.Source.Column(reference.Column);
                if (targetColumn == null)
                {
                    errors.Add(
                        new ContentError(
                            table.File,
                            table.KindLine,
                            $"{column.Name}: table {reference.Table} has no column {reference.Column}"
                        )
                    );
                    return;
                }
                var intColumn = column.Kind is CellKind.Int or CellKind.IntList;
                var intTarget = targetColumn.Kind == CellKind.Int;
                // Integers may name only integers, and text only text: an integer list may point
                // at an integer column, but a string column may not. The target's kind must also
                // be one that can serve as a key.
                if (!CellKinds.CanKey(targetColumn.Kind) || intColumn != intTarget)
                {
                    errors.Add(
                        new ContentError(
                            table.File,
                            table.KindLine,
                            $"{column.Name}: {CellKinds.Name(column.Kind)} cells cannot name {CellKinds.Name(targetColumn.Kind)} values of {reference}"
                        )
                    );
                    return;
                }
                // The index is used rather than the column name, so a reference to the key by
                // default and one that names the key column share a set.
                var setKey = (reference.Table, targetColumn.Index);
                if (!valueSets.TryGetValue(setKey, out targets))
                {
                    targets = new HashSet<string>(StringComparer.Ordinal);
                    // Empty target cells are not values that can be named. The others are stored
                    // in normal form, and the lookup below must normalize the same way or "07"
                    // would miss 7.
                    foreach (var row in target.Source.Rows)
                        if (row.Cells[targetColumn.Index].Length > 0)
                            targets.Add(Normal(targetColumn.Kind, row.Cells[targetColumn.Index]));
                    valueSets[setKey] = targets;
                }
                what = reference.Column == null ? $"row of {reference.Table} with key" : $"{reference} value";
                break;
        }

        foreach (var row in table.Rows)
        {
            var cell = row.Cells[column.Index];
            if (cell.Length == 0)
                continue;
            // A list is checked item by item, so "3,8,9" can give up to three errors on one row.
            // Other kinds are looked up whole, commas included.
            var values = column.Kind is CellKind.IntList or CellKind.StrList ? cell.Split(',') : [cell];
            foreach (var value in values)
            {
                var found = reference.Kind switch
                {
                    ReferenceKind.TextKey => texts.Contains(value),
                    ReferenceKind.Asset => assets.TryFind(value, out _),
                    _ => targets!.Contains(Normal(column.Kind, value)),
                };
                if (!found)
                    errors.Add(new ContentError(table.File, row.Line, $"{column.Name}: no {what} {value}"));
            }
        }
    }

    /// <summary>Integers compare by value ("07" is 7); other cells by their text.</summary>
    static string Normal(CellKind kind, string text) =>
        kind is CellKind.Int or CellKind.IntList && CellValues.TryParseInt(text, out var value)
            ? value.ToString(CultureInfo.InvariantCulture)
            : text;
}
