using System.IO.Compression;
using System.Text;
using Dustwell.Content.Packages;

namespace Dustwell.Game.Res;

/// <summary>Path rules of the package layer: joining, localized package names, file addresses of built-in files and the test that keeps package names inside their folder.</summary>
public static class ResUtils
{
    /// <summary>
    /// Joins path pieces with exactly one "/" between two pieces: backslashes become "/", a piece that ends with "/"
    /// gives up that character before the next one is added, and a piece that does not begin with "/" gets one.
    /// </summary>
    public static string ConcatPath(params string[] pieces)
    {
        if (pieces.Length == 0)
            return "";
        for (var i = 0; i < pieces.Length; i++)
            pieces[i] = pieces[i].Replace('\\', '/');
        if (pieces.Length == 1)
            return pieces[0];
        var text = new StringBuilder(pieces[0]);
        for (var i = 1; i < pieces.Length; i++)
        {
            if (pieces[i - 1].EndsWith('/'))
                text.Length--;
            if (!pieces[i].StartsWith('/'))
                text.Append('/');
            text.Append(pieces[i]);
        }
        return text.ToString();
    }

    public static bool IsFileExist(string path) => File.Exists(path);

    /// <summary>Standard base64 of a gzip stream, inflated and read as UTF-8.</summary>
    public static string Decompress(string text)
    {
        var bytes = Convert.FromBase64String(text);
        using var gzip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    public static T? DeserializeAssetsMap<T>(string text) => App.FuncUtil.Json2Object<T>(text);

    /// <summary>Whether the package is stored once per language.</summary>
    public static bool IsL10nBundle(string bundleName) => PackageNames.IsLocalized(bundleName);

    public static bool IsLocalizedBundle(string bundleName) => IsL10nBundle(bundleName);

    /// <summary>A name under "assets/l10n" with the language as its extension; any other name unchanged.</summary>
    public static string GetL10nBundleName(string bundleName, string language) =>
        PackageNames.Localized(bundleName, language);

    /// <summary>The header length of the package file that a name is opened from.</summary>
    public static ulong GetEncryptLength(string bundleName, string language) =>
        (ulong)ResEncrypt.GetEncryptLength(GetL10nBundleName(bundleName, language));

    /// <summary>The address through which the web request reads a built-in file: a file address on every desktop.</summary>
    public static string GetStreamAssetWWWPath(string path) => new Uri(Path.GetFullPath(path)).AbsoluteUri;

    /// <summary>
    /// Whether a package name from a list or the asset map may be joined to a folder: relative, "/"-separated,
    /// without empty, "." or ".." pieces, drive marks, backslashes or control characters. Names that fail lead
    /// outside the folder or nowhere, and are refused.
    /// </summary>
    public static bool IsSafeBundleName(string name)
    {
        if (name.Length == 0 || name.Length > 512 || name[0] == '/')
            return false;
        foreach (var c in name)
            if (c < ' ' || c is '\\' or ':' or '\u007f')
                return false;
        foreach (var part in name.Split('/'))
            if (part.Length == 0 || part == "." || part == "..")
                return false;
        return true;
    }
}
