using System.Text;
using Dustwell.Content.Packages;
using Dustwell.Pipeline.Templates;

namespace Dustwell.Pipeline.Build;

/// <summary>Where each kind of source lands: its asset path inside the game and the package that holds it.</summary>
static class Naming
{
    public const string kLanguagePackage = "assets/l10n/lang" + PackageNames.kExtension;

    /// <summary>"building_ui" becomes "BuildingUi": the folder under Assets/ that documents a feature's assets.</summary>
    public static string FeatureFolder(string feature)
    {
        var text = new StringBuilder(feature.Length);
        var upper = true;
        foreach (var c in feature)
        {
            if (c == '_')
            {
                upper = true;
                continue;
            }
            text.Append(upper ? char.ToUpperInvariant(c) : c);
            upper = false;
        }
        return text.ToString();
    }

    public static string TableAsset(string feature, string table) =>
        $"Assets/Config/{FeatureFolder(feature)}/{table}.asset";

    public static string TemplateAssetPath(string feature, string template) =>
        $"Assets/Res/UI/{FeatureFolder(feature)}/{template}{TemplateTree.kExtension}";

    /// <summary>A template among plain files: "Assets/Res/Effects/Ui/ui_jiemian/ui_yun.tpl".</summary>
    public static string PlainTemplateAssetPath(string folder, string feature, string subFolder, string template) =>
        $"{Plain(folder, feature).AssetRoot}/{(subFolder.Length == 0 ? "" : subFolder + "/")}{template}{TemplateTree.kExtension}";

    public static string TemplatePackage(string feature) => $"assets/res/ui/{feature}{PackageNames.kExtension}";

    public static string ArtAsset(string feature, string name) => $"Assets/Res/Art/{FeatureFolder(feature)}/{name}.png";

    /// <summary>A picture of a feature's interface sheet: "Assets/Res/UI/Common/Atlas/bg_task_list01.png".</summary>
    public static string AtlasAsset(string feature, string name) =>
        $"Assets/Res/UI/{FeatureFolder(feature)}/Atlas/{name}.png";

    public static string ArtPackage(string feature) => $"assets/res/art/{feature}{PackageNames.kExtension}";

    public static string LanguageAsset(string language) => $"Assets/Res/Lang/{language}.xml";

    /// <summary>Asset folder and package of the folders whose files are packed as they are.</summary>
    public static (string AssetRoot, string Package) Plain(string folder, string feature) =>
        folder switch
        {
            "models" => (
                $"Assets/Res/Models/{FeatureFolder(feature)}",
                $"assets/res/models/{feature}{PackageNames.kExtension}"
            ),
            "effects" => (
                $"Assets/Res/Effects/{FeatureFolder(feature)}",
                $"assets/res/effects/{feature}{PackageNames.kExtension}"
            ),
            "sounds" => (
                $"Assets/Res/Sounds/{FeatureFolder(feature)}",
                $"assets/res/sounds/{feature}{PackageNames.kExtension}"
            ),
            "shaders" => ($"Assets/Res/Shaders/{FeatureFolder(feature)}", PackageNames.kShader),
            "fonts" => (
                $"Assets/Res/Fonts/{FeatureFolder(feature)}",
                $"assets/res/fonts/{feature}{PackageNames.kExtension}"
            ),
            // Figures are shared by name across features: "Assets/Res/Figures/men/guanmen".
            "figures" => ("Assets/Res/Figures", $"assets/res/figures/{feature}{PackageNames.kExtension}"),
            "characters" => (
                $"Assets/Res/Characters/{FeatureFolder(feature)}",
                $"assets/res/characters/{feature}{PackageNames.kExtension}"
            ),
            "scenes" => (
                $"Assets/Res/Scenes/{FeatureFolder(feature)}",
                $"assets/res/scenes/{feature}{PackageNames.kExtension}"
            ),
            "trees" => ("Assets/Config/AI", $"assets/config/ai/{feature}{PackageNames.kExtension}"),
            // Word lists and other language files read as text: "Assets/Res/Lang/chat_forbidden.txt".
            "lang" => ("Assets/Res/Lang", $"assets/res/lang/{feature}{PackageNames.kExtension}"),
            // The skill effect index and its per-effect records: "Assets/Config/SkillEffect/cfg.json".
            "skilleffect" => (
                "Assets/Config/SkillEffect",
                $"assets/config/skilleffect/{feature}{PackageNames.kExtension}"
            ),
            _ => throw new ArgumentOutOfRangeException(nameof(folder)),
        };

    /// <summary>Sound banks live together in one package, under the bank folder the audio settings name.</summary>
    public const string kAudioPackage = "assets/res/audio" + PackageNames.kExtension;

    public static string AudioAsset(string bankFile) => $"Assets/Res/Audio/{bankFile}";

    public static readonly string[] kPlainFolders =
    [
        "models",
        "effects",
        "sounds",
        "shaders",
        "fonts",
        "scenes",
        "characters",
        "figures",
        "builtin",
        "trees",
        "skilleffect",
        "lang",
    ];
}
