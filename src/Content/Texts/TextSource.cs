/*
 * Turns the text table of one feature into a TextSource, or into a list of errors with line
 * numbers. Read takes the numbered lines from TsvLines.Split and first checks the whole header,
 * because the column list built from it decides how each cell of the later lines is understood. A
 * header fault stops the reading, while a fault in a row is noted and the reading goes on, so one
 * run reports the faults of many rows. Errors go into the caller's list, and a table with any
 * fault yields null, not a partial result.
 */
using System.Text;

namespace Dustwell.Content.Texts;

/// <summary>One text of a feature: its key and, for each language, its value and optional plural choices.</summary>
public sealed record TextEntry(
    string File,
    int Line,
    string Key,
    IReadOnlyDictionary<string, string> Values,
    IReadOnlyDictionary<string, string> Plurals
);

/// <summary>The texts of one feature's text.tsv, with the languages its header names in written order.</summary>
public sealed record TextSource(string File, IReadOnlyList<string> Languages, IReadOnlyList<TextEntry> Entries);

/// <summary>
/// Reads a feature's text table: a header "key", then one column per language code ("en", "zh-cn"), optionally a
/// "CODE.plural" column per language holding plural choices; then one line per text. In values, "\n" stands for a
/// line break, "\t" for a tab and "\\" for a backslash. Every text needs a value in every language.
/// </summary>
public static class TextSourceReader
{
    public const string kKeyColumn = "key";
    public const string kPluralSuffix = ".plural";

    /// <summary>
    /// Null means that this call added at least one error; errors already in the list do not count
    /// against this table.
    /// </summary>
    public static TextSource? Read(string file, string text, List<ContentError> errors)
    {
        var before = errors.Count;
        var lines = TsvLines.Split(text);
        if (lines.Count == 0)
        {
            errors.Add(new ContentError(file, 0, "the text table is empty; it needs a header \"key\", then languages"));
            return null;
        }
        var header = lines[0];
        if (header.Cells[0] != kKeyColumn)
        {
            errors.Add(new ContentError(file, header.Number, $"the first column must be \"{kKeyColumn}\""));
            return null;
        }
        var languages = new List<string>();
        // Entry c describes cell c + 1 of every line, because cell 0 holds the key.
        var columns = new List<(string Language, bool Plural)>();
        for (var i = 1; i < header.Cells.Length; i++)
        {
            var name = header.Cells[i];
            var plural = name.EndsWith(kPluralSuffix, StringComparison.Ordinal);
            // "zh-cn.plural" gives "zh-cn" with plural set; a bare ".plural" gives an empty code,
            // which IsLanguageCode refuses.
            var language = plural ? name[..^kPluralSuffix.Length] : name;
            if (!IsLanguageCode(language))
                errors.Add(new ContentError(file, header.Number, $"\"{name}\" is not a language code"));
            else if (plural && !languages.Contains(language))
                errors.Add(new ContentError(file, header.Number, $"\"{name}\" comes before or without \"{language}\""));
            else if (!plural && languages.Contains(language))
                errors.Add(new ContentError(file, header.Number, $"language \"{language}\" appears twice"));
            else if (plural && columns.Contains((language, true)))
                errors.Add(new ContentError(file, header.Number, $"\"{name}\" appears twice"));
            else if (!plural)
                languages.Add(language);
            // Faulty columns are added too, which keeps the positions in step with the cells; the
            // rows are not read after a header fault.
            columns.Add((language, plural));
        }
        // Said only when the header has no other fault, so that a single bad column name is not
        // reported twice.
        if (languages.Count == 0 && errors.Count == before)
            errors.Add(new ContentError(file, header.Number, "no language columns"));
        if (errors.Count > before)
            return null;

        var entries = new List<TextEntry>();
        var keys = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var r = 1; r < lines.Count; r++)
        {
            var line = lines[r];
            if (line.Cells.Length > columns.Count + 1)
            {
                errors.Add(
                    new ContentError(file, line.Number, $"{line.Cells.Length} cells for {columns.Count + 1} columns")
                );
                continue;
            }
            var key = line.Cells[0];
            if (key.Length == 0 || key.Trim().Length != key.Length)
            {
                errors.Add(new ContentError(file, line.Number, $"bad key \"{key}\": empty or with blanks around it"));
                continue;
            }
            // TryAdd keeps the first line number, so the message names the line where the key was
            // first used.
            if (!keys.TryAdd(key, line.Number))
            {
                errors.Add(new ContentError(file, line.Number, $"key \"{key}\" is already used on line {keys[key]}"));
                continue;
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            var plurals = new Dictionary<string, string>(StringComparer.Ordinal);
            for (var c = 0; c < columns.Count; c++)
            {
                // A line may end early: missing cells count as empty, which is an error for a
                // value but only leaves out a plural.
                var raw = c + 1 < line.Cells.Length ? line.Cells[c + 1] : "";
                var value = Unescape(raw, out var fault);
                if (fault != null)
                {
                    errors.Add(new ContentError(file, line.Number, $"{key}: {fault}"));
                    // Skips this cell only, so the other languages of the line are still checked.
                    continue;
                }
                var (language, plural) = columns[c];
                if (plural)
                {
                    if (value.Length > 0)
                        plurals[language] = value;
                }
                else if (value.Length == 0)
                    errors.Add(new ContentError(file, line.Number, $"{key}: no {language} text"));
                else
                    values[language] = value;
            }
            // The entry may lack values here, but then an error was added and the final check
            // drops the whole table.
            entries.Add(new TextEntry(file, line.Number, key, values, plurals));
        }
        return errors.Count > before ? null : new TextSource(file, languages, entries);
    }

    static bool IsLanguageCode(string code) =>
        code.Length > 0 && code.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9' or '-') && code[0] != '-';

    static string Unescape(string raw, out string? fault)
    {
        fault = null;
        if (!raw.Contains('\\'))
            return raw;
        var text = new StringBuilder(raw.Length);
        for (var i = 0; i < raw.Length; i++)
        {
            if (raw[i] != '\\')
            {
                text.Append(raw[i]);
                continue;
            }
            // A backslash at the very end has no next character; '\0' sends it to the default case
            // as a fault.
            var next = i + 1 < raw.Length ? raw[i + 1] : '\0';
            switch (next)
            {
                case 'n':
                    text.Append('\n');
                    break;
                case 't':
                    text.Append('\t');
                    break;
                case '\\':
                    text.Append('\\');
                    break;
                default:
                    fault = $"unknown escape \"\\{(next == '\0' ? "" : next.ToString())}\" (\\n, \\t or \\\\)";
                    return raw;
            }
            // Steps over the escaped character, so that two backslashes followed by "n" give one
            // backslash and an "n", not a line break.
            i++;
        }
        return text.ToString();
    }
}
