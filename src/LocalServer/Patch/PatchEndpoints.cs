/*
 * Serves the patch host's GET routes from a PatchCatalog that is read on each request, so a change
 * to its version, announcement or simulated faults shows in the next answer. A package request
 * passes through Package, which checks the version, resolves the name with Inside and then picks a
 * cut, a spoiled or a plain answer. Version and package requests are recorded in catalog.Traffic,
 * announcements are not. A package answer has two possible reporters, Interrupted and the
 * response's completion callback, and the first of them makes the record.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Dustwell.LocalServer.Patch;

/// <summary>The patch host: the version file of the platform folder, the package folder of each published patch (byte ranges honoured), and the update announcement.</summary>
static class PatchEndpoints
{
    public const string kRoot = "/patch";
    public const string kVersionInfo = "versionInfo.json";
    const string kPlatformRoot = kRoot + "/" + PatchCatalog.kPlatform;

    public static void Map(WebApplication app, PatchCatalog catalog)
    {
        app.MapGet(
            kPlatformRoot + "/versionInfo.json",
            () =>
            {
                var current = catalog.CurrentVersion;
                catalog.Traffic.Add(new PatchRequest(current, kVersionInfo, null, StatusCodes.Status200OK, 0));
                return Json(new JsonObject { ["appVersion"] = catalog.AppVersion, ["patchVersion"] = current });
            }
        );
        app.MapGet(
            kPlatformRoot + "/patch_{version}/assetbundles/{**path}",
            (HttpContext context, string version, string path) =>
            {
                var range = context.Request.Headers.Range.ToString();
                var asked = new PatchRequest(version, path, range.Length == 0 ? null : range, 0, 0);
                // Shared by the completion callback and Interrupted: Exchange returns 0 to the
                // first caller only, so one request leaves one record even when both report.
                var logged = 0;
                void Log(int status, long bytes)
                {
                    if (Interlocked.Exchange(ref logged, 1) == 0)
                        catalog.Traffic.Add(asked with { Status = status, Bytes = bytes });
                }
                // Runs once the response has ended, when the result has set its status and length.
                // Content-Length is the announced size, so Interrupted has to report its smaller
                // count earlier.
                context.Response.OnCompleted(() =>
                {
                    Log(context.Response.StatusCode, context.Response.ContentLength ?? 0);
                    return Task.CompletedTask;
                });
                return Package(catalog, version, path, Log);
            }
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

    static IResult Package(PatchCatalog catalog, string version, string path, Action<int, long> log)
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
        // Matched by package name alone, whichever published version is asked for. The cut is
        // tested before the corruption, so a package named by both is cut with its bytes intact.
        if (catalog.Interruption is { } cut && cut.Package == path)
            return new Interrupted(File.ReadAllBytes(file), cut, catalog, log);
        if (path == catalog.CorruptPackage)
            return Results.File(Spoiled(File.ReadAllBytes(file)), type, enableRangeProcessing: true);
        return Results.File(file, type, enableRangeProcessing: true);
    }

    /// <summary>
    /// A package answered as usual (206 for a range "bytes=N-") but cut at the interruption's byte: the connection
    /// then stays open and silent until the client leaves or the host drops it. It is logged when it ends, with
    /// the bytes that left before the cut.
    /// </summary>
    sealed class Interrupted(byte[] data, PatchInterruption cut, PatchCatalog catalog, Action<int, long> served)
        : IResult
    {
        public async Task ExecuteAsync(HttpContext context)
        {
            long start = 0;
            var range = context.Request.Headers.Range.ToString();
            // With 250 bytes of data, "bytes=100-" starts at 100 and answers "bytes 100-249/250".
            // A closed range such as "bytes=0-99", or a start at or past the end, gets the whole
            // body with the default status.
            if (
                range.StartsWith("bytes=", StringComparison.Ordinal)
                && range.EndsWith('-')
                && long.TryParse(range["bytes=".Length..^1], out var from)
                && from < data.Length
            )
            {
                start = from;
                context.Response.StatusCode = StatusCodes.Status206PartialContent;
                context.Response.Headers.ContentRange = $"bytes {start}-{data.Length - 1}/{data.Length}";
            }
            context.Response.ContentType = "application/octet-stream";
            // Promises all the remaining bytes, although fewer may follow, so the client keeps
            // waiting after the cut.
            context.Response.ContentLength = data.Length - start;
            // AtByte counts from the start of the file, not of the range: with 250 bytes and a cut
            // at 180, a start of 100 sends 80 bytes and a start of 200 sends none.
            var end = Math.Clamp(cut.AtByte, start, data.Length);
            await context.Response.Body.WriteAsync(data.AsMemory((int)start, (int)(end - start)));
            await context.Response.Body.FlushAsync();
            var stopping = context.RequestServices.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;
            // The wait below has no timeout, so it needs each of these ways out; without the
            // stopping token a stalled download could hold up the host's shutdown.
            using var any = CancellationTokenSource.CreateLinkedTokenSource(
                context.RequestAborted,
                stopping,
                catalog.StalledDropped
            );
            catalog.CountStalled(1);
            try
            {
                await Task.Delay(Timeout.Infinite, any.Token);
            }
            catch (OperationCanceledException)
            {
                // The client went away, or the host drops the connection now.
            }
            finally
            {
                catalog.CountStalled(-1);
            }
            // Must come before Abort, so that this count is recorded and not the announced length.
            served(context.Response.StatusCode, end - start);
            context.Abort();
        }
    }

    /// <summary>The file of a package name inside the folder, or null when the name would lead outside it.</summary>
    internal static string? Inside(string folder, string name)
    {
        // The check below splits on '/' only, but Windows also separates folders with a backslash.
        if (name.Length == 0 || name.Contains('\\') || name.Contains('\0'))
            return null;
        if (name.Split('/').Any(part => part is "" or "." or ".."))
            return null;
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, name));
        // The added separator keeps a sibling out: "/p/patch_10/a" does not count as inside
        // "/p/patch_1". This also stops a name that Path.Combine takes as rooted, such as "C:/a"
        // on Windows.
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The same length with one byte changed, so that only the checksum tells.</summary>
    static byte[] Spoiled(byte[] data)
    {
        // There is no byte to change here, so the length differs in this one case.
        if (data.Length == 0)
            return [0xFF];
        // Flips every bit, so the byte surely differs. The array is changed in place, but it is
        // the caller's fresh copy and the file on disk stays as it was.
        data[data.Length / 2] ^= 0xFF;
        return data;
    }

    static IResult Json(JsonNode node) => Results.Text(node.ToJsonString(), "application/json");
}
