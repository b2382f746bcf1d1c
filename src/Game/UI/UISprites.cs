using System.Buffers.Binary;
using System.IO.Compression;
using Dustwell.Content.Art;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Res;

namespace Dustwell.Game.UI;

/// <summary>
/// The pictures of interface templates: the PNG files the content build writes (8-bit RGBA or RGB, not interlaced),
/// decoded into textures with their nine-slice borders, wherever they are read from (the loader's packages or the
/// built-in set).
/// </summary>
public static class UISprites
{
    public const string kExtension = ".png";

    /// <summary>Teaches the resource loader to hand out pictures as sprites.</summary>
    public static void Register() => AssetDecoders.Register(kExtension, typeof(Sprite), Decode);

    // Large pictures decoded so far, by path, with the bytes they came from: the start screen's art is read both from
    // the built-in set and from the downloaded packages, and the same bytes make one sprite, held once.
    static readonly Dictionary<string, (WeakReference<Sprite> Sprite, byte[] Png)> s_large = new(
        StringComparer.Ordinal
    );

    /// <summary>
    /// A sprite of a picture's bytes; runs on any thread. A picture too large for the interface atlas, which only the
    /// GPU needs once uploaded, lets go of its pixels then (they are decoded again if anyone asks), and the same path
    /// and bytes give the sprite already made while it lives.
    /// </summary>
    public static Sprite Decode(string path, byte[] png)
    {
        lock (s_large)
            if (
                s_large.TryGetValue(path, out var known)
                && known.Sprite.TryGetTarget(out var same)
                && known.Png.AsSpan().SequenceEqual(png)
            )
                return same;
        var (w, h, rgba) = PngReader.Read(png);
        var border = SpriteBorder.TryRead(png, out var b) ? new BorderF(b.Left, b.Bottom, b.Right, b.Top) : default;
        var texture = new Texture(w, h, rgba, path);
        var sprite = new Sprite(texture, null, border, path);
        if (w > SpriteAtlas.kMaxPictureSize || h > SpriteAtlas.kMaxPictureSize)
        {
            texture.LetGoAfterUpload(() => PngReader.Read(png).Rgba);
            lock (s_large)
            {
                foreach (var (name, entry) in s_large)
                    if (!entry.Sprite.TryGetTarget(out _))
                        s_large.Remove(name);
                s_large[path] = (new WeakReference<Sprite>(sprite), png);
            }
        }
        return sprite;
    }
}

/// <summary>Reads a PNG file into RGBA rows from the bottom up, as textures hold them.</summary>
public static class PngReader
{
    /// <summary>The widest and tallest picture read: more than any texture the renderer takes.</summary>
    const int kMaxSide = 8192;

    public static (int Width, int Height, byte[] Rgba) Read(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual((ReadOnlySpan<byte>)[137, 80, 78, 71, 13, 10, 26, 10]))
            throw new InvalidDataException("not a PNG");
        int width = 0,
            height = 0,
            channels = 0;
        using var data = new MemoryStream();
        int at = 8;
        while (at + 8 <= png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            if (length < 0 || length > png.Length - at - 8)
                throw new InvalidDataException("a chunk runs past the end of the file");
            var type = System.Text.Encoding.ASCII.GetString(png.Slice(at + 4, 4));
            var chunk = png.Slice(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    if (chunk.Length < 13)
                        throw new InvalidDataException("the header chunk is cut short");
                    width = BinaryPrimitives.ReadInt32BigEndian(chunk);
                    height = BinaryPrimitives.ReadInt32BigEndian(chunk[4..]);
                    if (width is <= 0 or > kMaxSide || height is <= 0 or > kMaxSide)
                        throw new InvalidDataException($"a picture of {width}x{height}");
                    if (chunk[8] != 8 || chunk[12] != 0)
                        throw new InvalidDataException("only 8-bit pictures without interlacing");
                    channels = chunk[9] switch
                    {
                        6 => 4,
                        2 => 3,
                        _ => throw new InvalidDataException($"colour type {chunk[9]}"),
                    };
                    break;
                case "IDAT":
                    data.Write(chunk);
                    break;
            }
            at += 12 + length;
        }
        if (channels == 0)
            throw new InvalidDataException("no header chunk");
        data.Position = 0;
        using var inflate = new ZLibStream(data, CompressionMode.Decompress);
        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        try
        {
            inflate.ReadExactly(raw);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("the picture data is cut short");
        }
        catch (IOException e)
        {
            // The inflater's own failures (a preset dictionary, a stream it cannot go on with) on bytes in memory.
            throw new InvalidDataException($"the picture data does not inflate: {e.Message}");
        }
        var rows = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var prior = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : new byte[stride];
            var output = rows.AsSpan(y * stride, stride);
            for (int x = 0; x < stride; x++)
            {
                int a = x >= channels ? output[x - channels] : 0;
                int b = prior[x];
                int c = x >= channels ? prior[x - channels] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                output[x] = (byte)(line[x] + predicted);
            }
        }
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int from = y * stride + x * channels;
            int to = ((height - 1 - y) * width + x) * 4;
            rgba[to] = rows[from];
            rgba[to + 1] = rows[from + 1];
            rgba[to + 2] = rows[from + 2];
            rgba[to + 3] = channels == 4 ? rows[from + 3] : (byte)255;
        }
        return (width, height, rgba);
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a),
            pb = Math.Abs(p - b),
            pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a
            : pb <= pc ? b
            : c;
    }
}
