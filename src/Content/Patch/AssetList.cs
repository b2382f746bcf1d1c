using System.Text.Json;

namespace Dustwell.Content.Patch;

/// <summary>
/// The asset list, "asset_list.json": which package holds each asset. Keys are lower-case asset paths, values
/// package names as the manifest knows them. JSON: {"platform":"win64","files":{"assets/...":"assets/..."}}.
/// </summary>
public sealed class AssetList
{
    public const string kFileName = "asset_list.json";

    public string Platform { get; set; } = "";

    /// <summary>Lower-case asset path to package name, in written order.</summary>
    public OrderedDictionary<string, string> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>Adds an asset; the path is stored lower-cased.</summary>
    public void Add(string assetPath, string package) =>
        Files.Add(assetPath.Replace('\\', '/').ToLowerInvariant(), package);

    public byte[] ToJson() =>
        PatchJson.Write(json =>
        {
            json.WriteStartObject();
            json.WriteString("platform", Platform);
            json.WriteStartObject("files");
            foreach (var (path, package) in Files)
                json.WriteString(path, package);
            json.WriteEndObject();
            json.WriteEndObject();
        });

    public static AssetList FromJson(ReadOnlySpan<byte> utf8) =>
        PatchJson.Read(
            utf8,
            root =>
            {
                var list = new AssetList { Platform = PatchJson.String(root, "platform") };
                if (root.TryGetProperty("files", out var files))
                    foreach (var file in files.EnumerateObject())
                        list.Files[file.Name] = file.Value.GetString() ?? "";
                return list;
            }
        );
}
