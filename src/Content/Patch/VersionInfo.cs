using System.Text;
using System.Text.Json;

namespace Dustwell.Content.Patch;

/// <summary>
/// The patch host's "versionInfo.json": the application version it expects and its current patch version.
/// JSON: {"appVersion":"1.0.0","patchVersion":"1.0.3"}.
/// </summary>
public sealed record VersionInfo(string AppVersion, string PatchVersion)
{
    public const string kFileName = "versionInfo.json";

    /// <summary>The name of the local and built-in file that holds a patch version as its whole text.</summary>
    public const string kVersionFile = "version";

    /// <summary>The patch folder of a version on the patch host.</summary>
    public static string PatchFolder(string patchVersion) => "patch_" + patchVersion;

    public byte[] ToJson() =>
        PatchJson.Write(json =>
        {
            json.WriteStartObject();
            json.WriteString("appVersion", AppVersion);
            json.WriteString("patchVersion", PatchVersion);
            json.WriteEndObject();
        });

    public static VersionInfo FromJson(ReadOnlySpan<byte> utf8) =>
        PatchJson.Read(
            utf8,
            root => new VersionInfo(PatchJson.String(root, "appVersion"), PatchJson.String(root, "patchVersion"))
        );

    /// <summary>The bytes of a "version" file: the version text alone, no line end.</summary>
    public static byte[] VersionFileBytes(string version) => Encoding.UTF8.GetBytes(version);

    /// <summary>Whether a version is three decimal numbers separated by ".".</summary>
    public static bool IsThreePart(string version)
    {
        var parts = version.Split('.');
        return parts.Length == 3 && parts.All(p => p.Length > 0 && p.All(char.IsAsciiDigit));
    }
}
