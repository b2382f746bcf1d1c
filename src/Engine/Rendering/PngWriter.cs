/*
 * Flips the rows into a bitmap, encodes it, and writes a temporary file beside the target that is
 * then moved over it, so a failed write leaves the old picture intact.
 */
using SkiaSharp;

namespace Dustwell.Engine.Rendering;

/// <summary>Writes RGBA pixels (bottom row first, as read back from GL) to a PNG file, replacing it whole.</summary>
public static class PngWriter
{
    public static void Write(string path, int width, int height, ReadOnlySpan<byte> rgbaBottomUp)
    {
        if (rgbaBottomUp.Length < width * height * 4)
            throw new ArgumentException($"{width}x{height} pixels need {width * height * 4} bytes.");
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var dst = bitmap.GetPixelSpan();
        int row = width * 4;
        // PNG starts at the top: with height 3, row 0 comes from source row 2.
        for (int y = 0; y < height; y++)
            rgbaBottomUp.Slice((height - 1 - y) * row, row).CopyTo(dst.Slice(y * row, row));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string temp = full + ".tmp";
        // The block closes the file before the move.
        using (var file = File.Create(temp))
            data.SaveTo(file);
        File.Move(temp, full, overwrite: true);
    }
}
