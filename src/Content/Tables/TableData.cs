using System.Text;

namespace Dustwell.Content.Tables;

/// <summary>
/// A table as the game receives it: column names, plain cell kinds and rows of cell text. Its packed form is
/// UTF-8 tab-separated text with "\n" line ends: the names, then the kinds, then one line per row, every row holding
/// exactly one cell per column. The sheet name is not stored; it is the asset's file name.
/// </summary>
public sealed record TableData(string SheetName, string[] Names, CellKind[] Kinds, string[][] Rows)
{
    public byte[] ToPacked()
    {
        var text = new StringBuilder();
        text.AppendJoin('\t', Names).Append('\n');
        text.AppendJoin('\t', Kinds.Select(CellKinds.Name)).Append('\n');
        foreach (var row in Rows)
        {
            if (row.Length != Names.Length)
                throw new InvalidDataException($"table {SheetName}: a row has {row.Length} cells for {Names.Length}");
            foreach (var cell in row)
                if (cell.Contains('\t') || cell.Contains('\n'))
                    throw new InvalidDataException($"table {SheetName}: a cell holds a tab or a line end");
            text.AppendJoin('\t', row).Append('\n');
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>Reads the packed form; raises <see cref="InvalidDataException"/> on a malformed table.</summary>
    public static TableData FromPacked(string sheetName, ReadOnlySpan<byte> packed)
    {
        var text = Encoding.UTF8.GetString(packed);
        var lines = text.Split('\n');
        var count = lines.Length;
        if (count > 0 && lines[count - 1].Length == 0)
            count--;
        if (count < 2)
            throw new InvalidDataException($"table {sheetName}: no name and kind rows");
        var names = lines[0].Split('\t');
        var kindTexts = lines[1].Split('\t');
        if (kindTexts.Length != names.Length)
            throw new InvalidDataException($"table {sheetName}: {kindTexts.Length} kinds for {names.Length} columns");
        var kinds = new CellKind[names.Length];
        for (var i = 0; i < kinds.Length; i++)
            if (!CellKinds.TryParse(kindTexts[i], out kinds[i]))
                throw new InvalidDataException($"table {sheetName}: unknown kind \"{kindTexts[i]}\"");
        var rows = new string[count - 2][];
        for (var r = 0; r < rows.Length; r++)
        {
            rows[r] = lines[r + 2].Split('\t');
            if (rows[r].Length != names.Length)
                throw new InvalidDataException($"table {sheetName}: row {r + 1} has {rows[r].Length} cells");
        }
        return new TableData(sheetName, names, kinds, rows);
    }
}
