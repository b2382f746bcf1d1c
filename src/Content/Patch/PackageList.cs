using System.Security.Cryptography;
using System.Text.Json;

namespace Dustwell.Content.Patch;

/// <summary>One package file's MD5 (32 lower-case hex digits) and size in bytes.</summary>
public sealed record PackageFileInfo(string Md5, int Size)
{
    public static PackageFileInfo Of(ReadOnlySpan<byte> file) => new(Md5Hex(file), file.Length);

    public static string Md5Hex(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(MD5.HashData(data));
}

/// <summary>
/// The package list, "assetbundle_list.json": every package file a client must hold, with its MD5 and size. Keys
/// are package file names (a language package once per language). Compact JSON, keys in this order:
/// {"platform":"win64","files":{"NAME":{"strMD5":"...","size":123}}}.
/// </summary>
public sealed class PackageList
{
    public const string kFileName = "assetbundle_list.json";

    public string Platform { get; set; } = "";

    public OrderedDictionary<string, PackageFileInfo> Files { get; } = new(StringComparer.Ordinal);

    public byte[] ToJson() =>
        PatchJson.Write(json =>
        {
            json.WriteStartObject();
            json.WriteString("platform", Platform);
            json.WriteStartObject("files");
            foreach (var (name, info) in Files)
            {
                json.WriteStartObject(name);
                json.WriteString("strMD5", info.Md5);
                json.WriteNumber("size", info.Size);
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        });

    public static PackageList FromJson(ReadOnlySpan<byte> utf8) =>
        PatchJson.Read(
            utf8,
            root =>
            {
                var list = new PackageList { Platform = PatchJson.String(root, "platform") };
                if (root.TryGetProperty("files", out var files))
                    foreach (var file in files.EnumerateObject())
                        list.Files[file.Name] = new PackageFileInfo(
                            PatchJson.String(file.Value, "strMD5"),
                            file.Value.TryGetProperty("size", out var size) ? size.GetInt32() : 0
                        );
                return list;
            }
        );
}
