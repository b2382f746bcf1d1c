/*
 * Draws a set of art items in parallel and returns their PNG bytes keyed by asset path. RenderAll
 * hashes the source bytes of each item, takes the picture from the cache folder when that hash is
 * there, and otherwise calls Render and stores what it made. Faults don't stop the loop: a failed
 * item is left out of the result and its error joins the caller's list, so check that list before
 * looking up pictures.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Xml;
using Dustwell.Content;
using SkiaSharp;
using Svg.Skia;

namespace Dustwell.Pipeline.Art;

/// <summary>
/// Turns SVG sources into PNG pictures at their declared size, 9-slice borders embedded. Pictures are kept in a
/// cache under the output folder by a hash of their inputs, so an unchanged picture is never drawn again.
/// </summary>
static class ArtRenderer
{
    /// <summary>Part of every input hash: raise it when the drawing itself changes.</summary>
    const string kRasterVersion = "raster-1";

    public static Dictionary<string, byte[]> RenderAll(
        IReadOnlyList<ArtItem> items,
        string cacheFolder,
        List<ContentError> errors,
        out int drawn
    )
    {
        Directory.CreateDirectory(cacheFolder);
        var results = new ConcurrentDictionary<string, byte[]>(StringComparer.Ordinal);
        var faults = new ConcurrentBag<ContentError>();
        // Cache file names this run needs, hits and misses alike; the sweep after the loop deletes
        // the rest.
        var used = new ConcurrentDictionary<string, bool>(StringComparer.Ordinal);
        // A lambda can't capture an out parameter, so the workers count here and drawn is set at
        // the end.
        var count = 0;
        Parallel.ForEach(
            items,
            item =>
            {
                var svg = item.Svg.ReadBytes();
                var sidecar = item.Sidecar?.ReadBytes() ?? [];
                var hash = InputHash(svg, sidecar);
                var cached = Path.Combine(cacheFolder, hash + ".png");
                used[hash + ".png"] = true;
                if (File.Exists(cached))
                {
                    results[item.AssetPath] = File.ReadAllBytes(cached);
                    return;
                }
                var png = Render(item, svg, out var fault);
                if (png == null)
                {
                    faults.Add(fault!);
                    return;
                }
                Interlocked.Increment(ref count);
                // Two items with the same bytes share a hash and may be drawn at once, so each
                // thread writes its own temporary file. The move then keeps a half-written picture
                // from appearing under the cached name.
                var temporary = cached + "." + Environment.CurrentManagedThreadId + ".tmp";
                File.WriteAllBytes(temporary, png);
                File.Move(temporary, cached, overwrite: true);
                results[item.AssetPath] = png;
            }
        );
        // This also clears temporary files left by an interrupted run, so the folder must hold
        // nothing but this cache.
        foreach (var stale in Directory.EnumerateFiles(cacheFolder))
            if (!used.ContainsKey(Path.GetFileName(stale)))
                File.Delete(stale);
        // Workers finish in varying order; sorting by file keeps the report steady.
        errors.AddRange(faults.OrderBy(e => e.File, StringComparer.Ordinal));
        drawn = count;
        return new Dictionary<string, byte[]>(results, StringComparer.Ordinal);
    }

    static string InputHash(byte[] svg, byte[] sidecar)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(System.Text.Encoding.UTF8.GetBytes(kRasterVersion + "\n"));
        // The length marks where the SVG ends: without it, "ab" + "c" and "a" + "bc" would hash
        // alike.
        hash.AppendData(BitConverter.GetBytes(svg.Length));
        hash.AppendData(svg);
        hash.AppendData(sidecar);
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>The PNG of one picture, or null with the fault.</summary>
    public static byte[]? Render(ArtItem item, byte[] svgBytes, out ContentError? fault)
    {
        fault = null;
        using var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            using var stream = new MemoryStream(svgBytes);
            picture = svg.Load(stream);
        }
        catch (XmlException e)
        {
            fault = new ContentError(item.Svg.Display, e.LineNumber, $"not a valid SVG: {e.Message}");
            return null;
        }
        var bounds = picture?.CullRect ?? SKRect.Empty;
        if (picture == null || bounds.Width <= 0 || bounds.Height <= 0)
        {
            fault = new ContentError(item.Svg.Display, 0, "the SVG draws nothing or has no size");
            return null;
        }
        // Without a declared size, fractions round up: 47.2 wide becomes 48 pixels.
        var (width, height) = item.Size ?? ((int)Math.Ceiling(bounds.Width), (int)Math.Ceiling(bounds.Height));
        if (item.Border is { } border && !ArtItem.BorderFits(border, (width, height)))
        {
            fault = new ContentError(item.Svg.Display, 0, $"border {border} does not fit the size {width}x{height}");
            return null;
        }
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        // The later Translate acts on the picture first, moving its corner to the origin before
        // scaling. Bounds 48x24 at size 96x48 scale by 2 both ways; differing ratios stretch the
        // picture.
        canvas.Scale(width / bounds.Width, height / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        var png = data.ToArray();
        return item.Border is { } slices ? slices.EmbedInto(png) : png;
    }
}
