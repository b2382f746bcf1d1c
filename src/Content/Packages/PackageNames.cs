namespace Dustwell.Content.Packages;

/// <summary>The fixed package names and the rule that gives language packages their file names.</summary>
public static class PackageNames
{
    /// <summary>The package that holds the manifest of all packages.</summary>
    public const string kManifest = "assetbundles";

    /// <summary>The package of every configuration table.</summary>
    public const string kConfig = "assets/config.assetbundle";

    /// <summary>The package of the shaders, opened once at start.</summary>
    public const string kShader = "assets/shader.assetbundle";

    /// <summary>Package names with this start are stored once per language.</summary>
    public const string kLocalizedPrefix = "assets/l10n";

    public const string kExtension = ".assetbundle";

    public static bool IsLocalized(string packageName) =>
        packageName.StartsWith(kLocalizedPrefix, StringComparison.Ordinal);

    /// <summary>
    /// The file name of a package for a language: a name starting with "assets/l10n" takes the language, lower-cased,
    /// as its extension in place of the one it had; any other name is unchanged.
    /// </summary>
    public static string Localized(string packageName, string language)
    {
        if (!IsLocalized(packageName))
            return packageName;
        var slash = packageName.LastIndexOf('/');
        var dot = packageName.LastIndexOf('.');
        var stem = dot > slash ? packageName[..dot] : packageName;
        return stem + "." + language.ToLowerInvariant();
    }
}
