/*
 * Draws each shopkeeper in the keepers table with the same code that draws heroes. Run hands
 * HeroSources the keepers table where the hero table would go, along with the heroes' colour
 * table, then passes each entry to HeroArt.Figure, which gives its pictures back through the local
 * Art function.
 */
using Dustwell.Content;
using static Dustwell.Pipeline.Generate.T;

namespace Dustwell.Pipeline.Generate;

/// <summary>
/// Draws the shopkeepers of content/shop/gen/keepers.tsv, each written as a hero is (hat, colours, coat, what each
/// hand holds) in the heroes' colours, as jointed figures that breathe and sway like the heroes' figures.
/// </summary>
sealed class ShopkeeperArt : IGenerator
{
    public const string kFeature = "shop";
    public const string kKeepers = "keepers.tsv";

    static string KeepersPath(string contentRoot) =>
        Path.Combine(contentRoot, kFeature, GeneratedContent.kSourceFolder, kKeepers);

    static string ColoursPath(string contentRoot) =>
        Path.Combine(contentRoot, HeroArt.kFeature, GeneratedContent.kSourceFolder, HeroSources.kColours);

    public IEnumerable<string> Inputs(string contentRoot) => [KeepersPath(contentRoot), ColoursPath(contentRoot)];

    public bool Applies(string contentRoot) =>
        File.Exists(KeepersPath(contentRoot)) && File.Exists(ColoursPath(contentRoot));

    public void Run(string contentRoot, GeneratedFiles output, List<ContentError> errors)
    {
        // Each file is paired with the content path to show for it. A null result ends the run
        // before anything is written.
        var sources = HeroSources.Read(
            (KeepersPath(contentRoot), $"content/{kFeature}/{GeneratedContent.kSourceFolder}/{kKeepers}"),
            (
                ColoursPath(contentRoot),
                $"content/{HeroArt.kFeature}/{GeneratedContent.kSourceFolder}/{HeroSources.kColours}"
            ),
            errors
        );
        if (sources is null)
            return;
        var parts = new HeroParts(sources);
        // Writes a picture and its YAML under one name. The border line is added just when a
        // border is given, so {8, 8, 8, 8} yields "border: [8, 8, 8, 8]".
        void Art(string name, string svg, (int W, int H) size, string note, int[]? border = null)
        {
            output.Write($"{kFeature}/art/{name}.svg", svg);
            var side = S($"# {note}\nsize: [{size.W}, {size.H}]\n");
            if (border != null)
                side += $"border: [{string.Join(", ", border)}]\n";
            output.Write($"{kFeature}/art/{name}.yaml", side);
        }
        foreach (var keeper in sources.Heroes)
            HeroArt.Figure(keeper, $"keeper_{keeper.Id}", parts, Art, output, kFeature, "Shop");
    }
}
