using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Dustwell.LocalServer.Patch;

/// <summary>The patch host: the version file of the platform folder, the package folder of each published patch (byte ranges honoured), and the update announcement.</summary>
static class PatchEndpoints
{
    public const string kRoot = "/patch";
    const string kPlatformRoot = kRoot + "/" + PatchCatalog.kPlatform;

    public static void Map(WebApplication app, PatchCatalog catalog)
    {
        app.MapGet(
            kPlatformRoot + "/versionInfo.json",
            () =>
                Json(new JsonObject { ["appVersion"] = catalog.AppVersion, ["patchVersion"] = catalog.CurrentVersion })
        );
        app.MapGet(
            kPlatformRoot + "/patch_{version}/assetbundles/{**path}",
            (string version, string path) => Package(catalog, version, path)
        );
        app.MapGet(
            kPlatformRoot + "/patch_{version}/notice/announcement-zh-cn.json",
            (string version) =>
            {
                if (!catalog.IsPublished(version))
                    return Results.NotFound();
                var notice = catalog.Announcement;
                return Json(new JsonObject { ["title"] = notice.Title, ["content"] = notice.Content });
            }
        );
    }

    static IResult Package(PatchCatalog catalog, string version, string path)
    {
        if (!catalog.IsPublished(version))
            return Results.NotFound();
        var folder = catalog.FolderOf(version);
        if (folder is null)
        {
            // A patch without a folder holds no packages at all.
            return path == PatchCatalog.kPackageListFile
                ? Json(new JsonObject { ["platform"] = PatchCatalog.kPlatform, ["files"] = new JsonObject() })
                : Results.NotFound();
        }
        var file = Inside(folder, path);
        if (file is null || !File.Exists(file))
            return Results.NotFound();
        var type = path.EndsWith(".json", StringComparison.Ordinal) ? "application/json" : "application/octet-stream";
        if (path == catalog.CorruptPackage)
            return Results.File(Spoiled(File.ReadAllBytes(file)), type, enableRangeProcessing: true);
        return Results.File(file, type, enableRangeProcessing: true);
    }

    /// <summary>The file of a package name inside the folder, or null when the name would lead outside it.</summary>
    internal static string? Inside(string folder, string name)
    {
        if (name.Length == 0 || name.Contains('\\') || name.Contains('\0'))
            return null;
        if (name.Split('/').Any(part => part is "" or "." or ".."))
            return null;
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, name));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The same length with one byte changed, so that only the checksum tells.</summary>
    static byte[] Spoiled(byte[] data)
    {
        if (data.Length == 0)
            return [0xFF];
        data[data.Length / 2] ^= 0xFF;
        return data;
    }

    static IResult Json(JsonNode node) => Results.Text(node.ToJsonString(), "application/json");
}
