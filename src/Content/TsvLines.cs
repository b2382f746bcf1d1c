namespace Dustwell.Content;

/// <summary>One line of a tab-separated source with its 1-based line number and its cells, taken verbatim.</summary>
public sealed record TsvLine(int Number, string[] Cells);

/// <summary>
/// Splits tab-separated text into numbered lines of cells. Cells are taken exactly as written: no quoting, no
/// trimming; a tab always separates cells. A carriage return before a line end is dropped, and lines that are
/// entirely empty are skipped (their numbers are still counted).
/// </summary>
public static class TsvLines
{
    public static List<TsvLine> Split(string text)
    {
        var lines = new List<TsvLine>();
        var number = 0;
        var start = 0;
        if (text.Length > 0 && text[0] == '\uFEFF')
            start = 1;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
                end = text.Length;
            number++;
            var length = end - start;
            if (length > 0 && text[end - 1] == '\r')
                length--;
            if (length > 0)
                lines.Add(new TsvLine(number, text.Substring(start, length).Split('\t')));
            start = end + 1;
        }
        return lines;
    }
}
