/*
 * Builds one recruit card per hero as an SVG and a YAML file giving its size and its path in the
 * game. The figures come from the hero feature's gen folder, while the card colour comes from the
 * quality column of the hero table, joined by hero id. Run reads both, has HeroParts draw each
 * whole figure, and Card sets that drawing in the frame. If the hero sources can't be read, no
 * card is written.
 */
using System.Globalization;
using Dustwell.Content;

namespace Dustwell.Pipeline.Generate;

/// <summary>
/// The face of every hero's recruit card, drawn from the heroes' source: the hero standing full length on a card of
/// its quality's colour, with a brass frame, into content/recruit/art as "Assets/Res/UI/HeroRecruit/card_&lt;cfgid&gt;.png"
/// (the hero table's "resId").
/// </summary>
sealed class RecruitCards : IGenerator
{
    public const string kFeature = "recruit";
    const string kHeroTable = "hero/tables/Hero.tsv";

    /// <summary>Card colours by hero quality: inner, outer.</summary>
    static readonly Dictionary<int, (string Inner, string Outer)> kQualityColours = new()
    {
        [1] = ("#9fc98a", "#4f7a3c"),
        [2] = ("#8fc3e0", "#2f6f96"),
        [3] = ("#c7a2e0", "#6a3f8c"),
        [4] = ("#f3d27a", "#b07a1e"),
    };

    /// <summary>
    /// The sources belong to the hero feature; just the output goes under recruit.
    /// </summary>
    static string Folder(string contentRoot) =>
        Path.Combine(contentRoot, HeroArt.kFeature, GeneratedContent.kSourceFolder);

    public IEnumerable<string> Inputs(string contentRoot) =>
        [
            Path.Combine(Folder(contentRoot), HeroSources.kHeroes),
            Path.Combine(Folder(contentRoot), HeroSources.kColours),
            Path.Combine(contentRoot, kHeroTable),
        ];

    /// <summary>
    /// The hero table is checked here because Qualities opens it without a test of its own and
    /// would throw if it were absent.
    /// </summary>
    public bool Applies(string contentRoot) =>
        File.Exists(Path.Combine(Folder(contentRoot), HeroSources.kHeroes))
        && File.Exists(Path.Combine(contentRoot, kHeroTable));

    public void Run(string contentRoot, GeneratedFiles output, List<ContentError> errors)
    {
        var display = $"content/{HeroArt.kFeature}/{GeneratedContent.kSourceFolder}";
        if (HeroSources.Read(Folder(contentRoot), display, errors) is not { } sources)
            return;
        var quality = Qualities(Path.Combine(contentRoot, kHeroTable));
        var parts = new HeroParts(sources);
        foreach (var h in sources.Heroes)
        {
            // A hero absent from the table gets quality 0, which has no colours, so it falls back
            // to those of quality 2, as does any quality outside 1 to 4.
            var (inner, outer) = kQualityColours.GetValueOrDefault(quality.GetValueOrDefault(h.Id), kQualityColours[2]);
            // The SVG and the YAML share a base name, and the size in the YAML repeats the width
            // and height set in Card, so change them together.
            output.Write($"{kFeature}/art/card_{h.Id}.svg", Card(parts.Whole(h), inner, outer));
            output.Write(
                $"{kFeature}/art/card_{h.Id}.yaml",
                $"# {h.Name}: the face of the recruit card\nsize: [256, 384]\npath: Assets/Res/UI/HeroRecruit/card_{h.Id}.png\n"
            );
        }
    }

    /// <summary>Hero id to quality, from the hero table's first and "quality" columns.</summary>
    static Dictionary<int, int> Qualities(string path)
    {
        var lines = File.ReadAllLines(path);
        var result = new Dictionary<int, int>();
        if (lines.Length == 0)
            return result;
        // Gives -1 when the header has no such column; the test for column > 0 below then rejects
        // each row, and the result stays empty.
        int column = Array.IndexOf(lines[0].Split('\t'), "quality");
        // Data starts on the third line: the first holds the column names and the second is passed
        // over. Rows that are too short or whose cells aren't whole numbers are skipped, and a
        // repeated id keeps its last quality.
        foreach (var line in lines.Skip(2))
        {
            var cells = line.Split('\t');
            if (
                column > 0
                && cells.Length > column
                && int.TryParse(cells[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
                && int.TryParse(cells[column], NumberStyles.Integer, CultureInfo.InvariantCulture, out int q)
            )
                result[id] = q;
        }
        return result;
    }

    /// <summary>The card: a rounded frame, a radial wash of the quality colour, and the figure standing in it.</summary>
    static string Card(string figure, string inner, string outer) =>
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"256\" height=\"384\" viewBox=\"0 0 256 384\">"
        + $"<defs><radialGradient id=\"w\" cx=\"0.5\" cy=\"0.4\" r=\"0.7\"><stop offset=\"0\" stop-color=\"{inner}\"/><stop offset=\"1\" stop-color=\"{outer}\"/></radialGradient></defs>"
        + "<rect x=\"4\" y=\"4\" width=\"248\" height=\"376\" rx=\"18\" fill=\"#3a2416\"/>"
        + "<rect x=\"14\" y=\"14\" width=\"228\" height=\"356\" rx=\"12\" fill=\"url(#w)\"/>"
        + "<ellipse cx=\"128\" cy=\"336\" rx=\"70\" ry=\"12\" fill=\"#000\" opacity=\"0.25\"/>"
        + $"<svg x=\"22\" y=\"26\" width=\"212\" height=\"318\" viewBox=\"-10 -60 420 630\">{figure}</svg>"
        + "<rect x=\"22\" y=\"22\" width=\"212\" height=\"340\" rx=\"8\" fill=\"none\" stroke=\"#e9c46a\" stroke-width=\"5\"/>"
        + "</svg>\n";
}
