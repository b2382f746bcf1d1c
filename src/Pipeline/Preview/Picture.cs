using SkiaSharp;

namespace Dustwell.Pipeline.Preview;

/// <summary>Pictures read back from the renderer: filtered down from a larger drawing, written as PNG.</summary>
static class Picture
{
    /// <summary>
    /// Averages each <paramref name="factor"/> x <paramref name="factor"/> block of a bottom-up RGBA read-back into
    /// one pixel, giving smooth edges without multisampling, and returns the result top row first.
    /// </summary>
    public static byte[] Downsample(byte[] bottomUp, int width, int height, int factor)
    {
        int w = width / factor,
            h = height / factor;
        var result = new byte[w * h * 4];
        int area = factor * factor;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int r = 0,
                g = 0,
                b = 0,
                a = 0;
            for (int dy = 0; dy < factor; dy++)
            for (int dx = 0; dx < factor; dx++)
            {
                int i = ((y * factor + dy) * width + x * factor + dx) * 4;
                r += bottomUp[i];
                g += bottomUp[i + 1];
                b += bottomUp[i + 2];
                a += bottomUp[i + 3];
            }
            int o = ((h - 1 - y) * w + x) * 4;
            result[o] = (byte)(r / area);
            result[o + 1] = (byte)(g / area);
            result[o + 2] = (byte)(b / area);
            result[o + 3] = (byte)(a / area);
        }
        return result;
    }

    /// <summary>Writes top-row-first RGBA as a PNG, replacing the file whole.</summary>
    public static void WritePng(string path, int width, int height, byte[] rgba)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        rgba.AsSpan(0, width * height * 4).CopyTo(bitmap.GetPixelSpan());
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temporary = full + ".tmp";
        using (var file = File.Create(temporary))
            data.SaveTo(file);
        File.Move(temporary, full, overwrite: true);
    }
}
