using System.Globalization;

namespace Dustwell.Content.Tables;

/// <summary>
/// Turns cell text into typed values exactly as the game reads its tables: integers that do not parse become 0,
/// lists split at ",", dict cells lose their braces and quotes and keep their entries in written order.
/// </summary>
public static class CellValues
{
    const NumberStyles kIntStyle =
        NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;

    /// <summary>The cell's value for its kind: int, string, int[], string[] or an ordered string map.</summary>
    public static object Convert(CellKind kind, string text) =>
        kind switch
        {
            CellKind.Int => Int(text),
            CellKind.Str or CellKind.Text => text,
            CellKind.IntList => IntList(text),
            CellKind.StrList => StrList(text),
            CellKind.Dict => Dict(text),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };

    public static int Int(string text) => TryParseInt(text, out var value) ? value : 0;

    /// <summary>A strict integer parse: optional blanks around an optional sign and decimal digits.</summary>
    public static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, kIntStyle, CultureInfo.InvariantCulture, out value);

    public static int[] IntList(string text)
    {
        if (text.Length == 0)
            return [];
        var pieces = text.Split(',');
        var values = new int[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
            values[i] = Int(pieces[i]);
        return values;
    }

    public static string[] StrList(string text) => text.Length == 0 ? [] : text.Split(',');

    /// <summary>
    /// Parses a dict cell; a piece without ":" or a repeated key is malformed data and raises
    /// <see cref="FormatException"/>. Text after a second ":" in a piece is ignored.
    /// </summary>
    public static OrderedDictionary<string, string> Dict(string text)
    {
        var map = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        if (text.Length == 0)
            return map;
        foreach (var piece in DictPieces(text))
        {
            var parts = piece.Split(':');
            if (parts.Length < 2)
                throw new FormatException($"dict entry \"{piece}\" has no \":\"");
            if (!map.TryAdd(parts[0], parts[1]))
                throw new FormatException($"dict key \"{parts[0]}\" appears twice");
        }
        return map;
    }

    /// <summary>The pieces of a dict cell: braces and single quotes removed, split at ",".</summary>
    public static string[] DictPieces(string text) =>
        text.Replace("{", "", StringComparison.Ordinal)
            .Replace("}", "", StringComparison.Ordinal)
            .Replace("'", "", StringComparison.Ordinal)
            .Split(',');
}
