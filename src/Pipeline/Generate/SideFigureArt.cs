using Dustwell.Content;
using static Dustwell.Pipeline.Generate.T;

namespace Dustwell.Pipeline.Generate;

/// <summary>
/// Draws the figures that stand beside a feature's pages, listed in a table of the feature's gen folder and each
/// written as a hero is (hat, colours, coat, what each hand holds) in the heroes' colours, as jointed figures that
/// breathe and sway like the heroes' figures, into the feature's own figures and pictures.
/// </summary>
abstract class SideFigureArt(string feature, string table, string prefix, string artFolder) : IGenerator
{
    string TablePath(string contentRoot) => Path.Combine(contentRoot, feature, GeneratedContent.kSourceFolder, table);

    static string ColoursPath(string contentRoot) =>
        Path.Combine(contentRoot, HeroArt.kFeature, GeneratedContent.kSourceFolder, HeroSources.kColours);

    public IEnumerable<string> Inputs(string contentRoot) => [TablePath(contentRoot), ColoursPath(contentRoot)];

    public bool Applies(string contentRoot) =>
        File.Exists(TablePath(contentRoot)) && File.Exists(ColoursPath(contentRoot));

    public void Run(string contentRoot, GeneratedFiles output, List<ContentError> errors)
    {
        var sources = HeroSources.Read(
            (TablePath(contentRoot), $"content/{feature}/{GeneratedContent.kSourceFolder}/{table}"),
            (
                ColoursPath(contentRoot),
                $"content/{HeroArt.kFeature}/{GeneratedContent.kSourceFolder}/{HeroSources.kColours}"
            ),
            errors
        );
        if (sources is null)
            return;
        var parts = new HeroParts(sources);
        void Art(string name, string svg, (int W, int H) size, string note, int[]? border = null)
        {
            output.Write($"{feature}/art/{name}.svg", svg);
            var side = S($"# {note}\nsize: [{size.W}, {size.H}]\n");
            if (border != null)
                side += $"border: [{string.Join(", ", border)}]\n";
            output.Write($"{feature}/art/{name}.yaml", side);
        }
        foreach (var figure in sources.Heroes)
            HeroArt.Figure(figure, $"{prefix}_{figure.Id}", parts, Art, output, feature, artFolder);
    }
}

/// <summary>The shopkeepers of content/shop/gen/keepers.tsv, one beside each shop.</summary>
sealed class ShopkeeperArt() : SideFigureArt(kFeature, kKeepers, "keeper", "Shop")
{
    public const string kFeature = "shop";
    public const string kKeepers = "keepers.tsv";
}

/// <summary>The figures of content/gift/gen/presenters.tsv that present the offers, packs, fund and month cards.</summary>
sealed class PresenterArt() : SideFigureArt(kFeature, kPresenters, "presenter", "Gift")
{
    public const string kFeature = "gift";
    public const string kPresenters = "presenters.tsv";
}

/// <summary>The travelling merchants of content/escort/gen/merchants.tsv, beside the escort's shop and its offers.</summary>
sealed class EscortMerchantArt() : SideFigureArt(kFeature, kMerchants, "escort_merchant", "Escort")
{
    public const string kFeature = "escort";
    public const string kMerchants = "merchants.tsv";
}
