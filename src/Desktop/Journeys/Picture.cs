using SkiaSharp;

namespace Dustwell.Desktop.Journeys;

/// <summary>An RGBA picture, top row first.</summary>
public sealed record Picture(int Width, int Height, byte[] Rgba)
{
    /// <summary>
    /// A part of the screen (as read back, bottom row first), each block of <paramref name="factor"/> squared pixels
    /// averaged into one: a small picture that still shows a scene's look, and keeps single stray pixels out of it.
    /// The region is in screen pixels, origin bottom-left.
    /// </summary>
    public static Picture Reduce(
        int width,
        int height,
        ReadOnlySpan<byte> rgbaBottomUp,
        (int X, int Y, int W, int H) region,
        int factor
    )
    {
        int w = region.W / factor,
            h = region.H / factor;
        if (
            w <= 0
            || h <= 0
            || region.X < 0
            || region.Y < 0
            || region.X + region.W > width
            || region.Y + region.H > height
        )
            throw new ArgumentException($"The region {region} does not lie inside the {width}x{height} screen.");
        var rgba = new byte[w * h * 4];
        int area = factor * factor;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int r = 0,
                g = 0,
                b = 0;
            for (int dy = 0; dy < factor; dy++)
            {
                // Row y of the result counts from the top of the region; the screen's rows count from the bottom.
                int sy = region.Y + region.H - 1 - (y * factor + dy);
                int at = (sy * width + region.X + x * factor) * 4;
                for (int dx = 0; dx < factor; dx++, at += 4)
                {
                    r += rgbaBottomUp[at];
                    g += rgbaBottomUp[at + 1];
                    b += rgbaBottomUp[at + 2];
                }
            }
            int o = (y * w + x) * 4;
            rgba[o] = (byte)((r + area / 2) / area);
            rgba[o + 1] = (byte)((g + area / 2) / area);
            rgba[o + 2] = (byte)((b + area / 2) / area);
            rgba[o + 3] = 255;
        }
        return new Picture(w, h, rgba);
    }

    /// <summary>
    /// The share of pixels (0 to 1) where some colour channel differs from the other picture's by more than
    /// <paramref name="threshold"/> of 255; every pixel differs when the sizes differ.
    /// </summary>
    public double Differing(Picture other, int threshold)
    {
        if (other.Width != Width || other.Height != Height)
            return 1;
        int differing = 0;
        for (int i = 0; i < Rgba.Length; i += 4)
            if (
                Math.Abs(Rgba[i] - other.Rgba[i]) > threshold
                || Math.Abs(Rgba[i + 1] - other.Rgba[i + 1]) > threshold
                || Math.Abs(Rgba[i + 2] - other.Rgba[i + 2]) > threshold
            )
                differing++;
        return differing / (double)(Width * Height);
    }

    /// <summary>This picture, greyed, with the pixels that differ from the other painted red.</summary>
    public Picture Marked(Picture other, int threshold)
    {
        var rgba = new byte[Rgba.Length];
        bool same = other.Width == Width && other.Height == Height;
        for (int i = 0; i < Rgba.Length; i += 4)
        {
            bool differs =
                !same
                || Math.Abs(Rgba[i] - other.Rgba[i]) > threshold
                || Math.Abs(Rgba[i + 1] - other.Rgba[i + 1]) > threshold
                || Math.Abs(Rgba[i + 2] - other.Rgba[i + 2]) > threshold;
            byte grey = (byte)((Rgba[i] + Rgba[i + 1] + Rgba[i + 2]) / 6);
            rgba[i] = differs ? (byte)255 : grey;
            rgba[i + 1] = differs ? (byte)0 : grey;
            rgba[i + 2] = differs ? (byte)0 : grey;
            rgba[i + 3] = 255;
        }
        return new Picture(Width, Height, rgba);
    }

    public static Picture Load(string path)
    {
        using var decoded =
            SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not a picture that can be read.");
        using var bitmap = decoded.Copy(SKColorType.Rgba8888);
        return new Picture(bitmap.Width, bitmap.Height, bitmap.GetPixelSpan().ToArray());
    }

    public void Save(string path)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Rgba.CopyTo(bitmap.GetPixelSpan());
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
