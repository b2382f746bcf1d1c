/*
 * Merges the text tables into one ordered set and writes one language file at a time from it.
 * Merge reads the files in the order given, checks each table's languages, then each entry's key
 * and plural choices, and adds what it finds wrong to the shared error list. It returns a set even
 * after errors, so a caller has to look at that list before using the result.
 */
using Dustwell.Content;
using Dustwell.Content.Texts;
using Dustwell.Pipeline.Build;

namespace Dustwell.Pipeline.Texts;

/// <summary>
/// All texts of the game merged from the features' text tables: keys are unique across features, every table names
/// the same languages, and plural choices match the plural marks of their text.
/// </summary>
sealed class TextSet
{
    const int kMaxMarks = 8;

    /// <summary>
    /// Keeps the order in which entries are added, which is the order LanguageFileOf writes them
    /// in.
    /// </summary>
    readonly OrderedDictionary<string, TextEntry> _entries = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Languages { get; private set; } = [];

    public bool Contains(string key) => _entries.ContainsKey(key);

    public int Count => _entries.Count;

    public static TextSet Merge(IEnumerable<SourceFile> files, List<ContentError> errors)
    {
        var set = new TextSet();
        string? languageSource = null;
        foreach (var file in files)
        {
            var source = TextSourceReader.Read(file.Display, file.ReadText(), errors);
            if (source == null)
                continue;
            // The first table that can be read sets the languages, even if files before it failed.
            // The comparison includes order: "en, de" differs from "de, en".
            if (languageSource == null)
            {
                set.Languages = source.Languages;
                languageSource = file.Display;
            }
            else if (!source.Languages.SequenceEqual(set.Languages))
            {
                errors.Add(
                    new ContentError(
                        file.Display,
                        1,
                        $"languages {string.Join(", ", source.Languages)} differ from {string.Join(", ", set.Languages)} of {languageSource}"
                    )
                );
                // The whole table is left out, so each merged entry has a value for each of the
                // set's languages, which LanguageFileOf looks up without a check.
                continue;
            }
            foreach (var entry in source.Entries)
            {
                if (set._entries.TryGetValue(entry.Key, out var first))
                {
                    errors.Add(
                        new ContentError(
                            file.Display,
                            entry.Line,
                            $"key \"{entry.Key}\" is already used at {first.File}:{first.Line}"
                        )
                    );
                    // The first use of a key wins; adding it again below would throw.
                    continue;
                }
                // A plural fault is reported, but the entry still joins the set, so later uses of
                // its key are found as duplicates.
                foreach (var language in source.Languages)
                    CheckPlural(entry, language, errors);
                set._entries.Add(entry.Key, entry);
            }
        }
        return set;
    }

    /// <summary>The language file of one language: every text in feature order, then written order.</summary>
    public byte[] LanguageFileOf(string language) =>
        LanguageFile.Write(
            _entries.Values.Select(e => new LanguageEntry(
                e.Key,
                e.Values[language],
                e.Plurals.GetValueOrDefault(language)
            ))
        );

    static void CheckPlural(TextEntry entry, string language, List<ContentError> errors)
    {
        var value = entry.Values[language];
        var marks = CountMarks(value);
        var plural = entry.Plurals.GetValueOrDefault(language);
        string? fault = null;
        // Only the first fault found is reported for each language of an entry.
        if (marks > kMaxMarks)
            fault = $"{marks} plural marks; a text holds at most {kMaxMarks}";
        else if (plural == null && marks > 0)
            fault = "plural marks but no plural choices";
        else if (plural != null)
        {
            var groups = plural.Split(';');
            // Fewer choices than marks pass: "a,b;c,d" holds two groups, which fits two or three
            // marks but not one.
            if (groups.Length > marks)
                fault = $"{groups.Length} plural choices for {marks} plural marks";
            else if (Array.Find(groups, g => g.Split(',').Length != 2) is { } bad)
                fault = $"plural choice \"{bad}\" is not two pieces separated by \",\"";
        }
        if (fault != null)
            errors.Add(new ContentError(entry.File, entry.Line, $"{entry.Key} ({language}): {fault}"));
    }

    /// <summary>Plural marks are the stretches from "[pl:" to the next "]".</summary>
    static int CountMarks(string text)
    {
        var count = 0;
        var at = 0;
        while (true)
        {
            var start = text.IndexOf("[pl:", at, StringComparison.Ordinal);
            if (start < 0)
                return count;
            // An unclosed mark ends the count, so "[pl:a] [pl:b" gives 1.
            var end = text.IndexOf(']', start);
            if (end < 0)
                return count;
            count++;
            // The search goes on after the "]", so a "[pl:" inside a mark isn't counted again:
            // "[pl:[pl:x]" gives 1. When "]" ends the text, this equals its length, which IndexOf
            // accepts.
            at = end + 1;
        }
    }
}
