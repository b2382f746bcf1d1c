/*
 * Loads tab-separated palette files into one table from colour name to colour. Every file goes
 * through the same checks, and a bad row is reported and skipped, so one pass shows the faults of
 * all files. Readers of model sources test names against the table first, and the compiler then
 * fetches the colours by name.
 */
using Dustwell.Content;
using Dustwell.Engine.Graphics;
using Dustwell.Pipeline.Build;

namespace Dustwell.Pipeline.Models;

/// <summary>
/// The named colours models are painted with, from every feature's models/palette.tsv ("name, hex, use"). Names are
/// unique across features, so that a piece paints the same in every model that uses it.
/// </summary>
sealed class ModelPalette
{
    public const string kFileName = "palette.tsv";

    /// <summary>
    /// Where is the file and line of the definition, kept for the message when the name turns up
    /// again.
    /// </summary>
    readonly Dictionary<string, (Color32 Color, string Where)> _colors = new(StringComparer.Ordinal);

    public bool Contains(string name) => _colors.ContainsKey(name);

    /// <summary>
    /// Throws on an unknown name, so names need a Contains check beforehand.
    /// </summary>
    public Color32 this[string name] => _colors[name].Color;

    public static ModelPalette Read(IEnumerable<SourceFile> files, List<ContentError> errors)
    {
        var palette = new ModelPalette();
        foreach (var file in files)
        {
            var lines = file.ReadText().Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                var line = lines[i].TrimEnd('\r');
                int number = i + 1;
                if (line.Length == 0)
                    continue;
                var cells = line.Split('\t');
                if (i == 0)
                {
                    // A wrong heading is reported, but the rows after it are still read. The third
                    // column is not checked, here or below.
                    if (cells.Length < 2 || cells[0] != "name" || cells[1] != "hex")
                        errors.Add(new ContentError(file.Display, number, "the first line is: name, hex, use"));
                    continue;
                }
                var name = cells[0];
                if (
                    name.Length == 0
                    || name.Any(c => !(char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '_'))
                )
                {
                    errors.Add(new ContentError(file.Display, number, $"colour name \"{name}\": a-z, 0-9 and _"));
                    continue;
                }
                // The length is tested before the first character is read, and 7 admits just # and
                // six digits, so shorter and longer hex forms are refused before parsing.
                if (
                    cells.Length < 2
                    || cells[1].Length != 7
                    || cells[1][0] != '#'
                    || !Color.TryParseHex(cells[1], out var color)
                )
                {
                    errors.Add(new ContentError(file.Display, number, $"colour {name} needs a hex value #rrggbb"));
                    continue;
                }
                // The first definition stays in force; a later one is reported with the place of
                // the first, even if both give the same colour.
                if (palette._colors.TryGetValue(name, out var other))
                {
                    errors.Add(
                        new ContentError(file.Display, number, $"colour {name} is also defined at {other.Where}")
                    );
                    continue;
                }
                palette._colors[name] = (color.ToColor32(), $"{file.Display}:{number}");
            }
        }
        return palette;
    }
}
