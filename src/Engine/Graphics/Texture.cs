using Dustwell.Engine.Core;

namespace Dustwell.Engine.Graphics;

public enum FilterMode
{
    Point,
    Bilinear,
}

public enum WrapMode
{
    Clamp,
    Repeat,
}

/// <summary>
/// An image that the renderer can sample. CPU pixels (RGBA8, rows bottom-up: texture origin is bottom-left) are
/// uploaded on first use and again whenever <see cref="Version"/> changes. Render targets have no CPU pixels.
/// </summary>
public class Texture : EngineObject
{
    public Texture(int width, int height, byte[]? pixels = null, string name = "")
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height}.");
        Width = width;
        Height = height;
        Pixels = pixels;
        Name = name;
        if (pixels is not null && pixels.Length != width * height * 4)
            throw new ArgumentException($"Texture '{name}' expects {width * height * 4} bytes, got {pixels.Length}.");
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>RGBA8, bottom row first; null for render targets.</summary>
    public byte[]? Pixels { get; private set; }

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    public WrapMode Wrap { get; set; } = WrapMode.Clamp;

    /// <summary>Raised by every change of pixels or size; the renderer re-uploads when it differs from its copy.</summary>
    public int Version { get; private set; }

    /// <summary>Whatever the renderer keeps for this texture (its GPU handle).</summary>
    public object? DeviceData { get; set; }

    /// <summary>Replaces the pixels (and the size).</summary>
    public void SetPixels(int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"Texture '{Name}' expects {width * height * 4} bytes, got {pixels.Length}.");
        Width = width;
        Height = height;
        Pixels = pixels;
        Version++;
    }

    /// <summary>Marks in-place edits of <see cref="Pixels"/> for upload.</summary>
    public void MarkChanged() => Version++;

    int _opaqueVersion = -1;
    bool _opaque;

    /// <summary>Whether every pixel has full alpha; false for render targets, whose pixels are unknown here.</summary>
    public bool IsOpaque
    {
        get
        {
            if (Pixels is not { } pixels)
                return false;
            if (_opaqueVersion != Version)
            {
                _opaque = true;
                for (int i = 3; i < pixels.Length; i += 4)
                    if (pixels[i] != 255)
                    {
                        _opaque = false;
                        break;
                    }
                _opaqueVersion = Version;
            }
            return _opaque;
        }
    }

    /// <summary>A 1x1 white texture for untextured drawing.</summary>
    public static Texture White { get; } = new(1, 1, [255, 255, 255, 255], "white");
}

/// <summary>A render target texture that cameras and effects draw into.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, bool depth = true, string name = "")
        : base(width, height, null, name) => HasDepth = depth;

    public bool HasDepth { get; }
}

/// <summary>A region of a texture, with nine-slice borders (left, bottom, right, top in pixels) and a pivot.</summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture texture, RectF? region = null, BorderF border = default, string name = "")
    {
        Texture = texture;
        Region = region ?? new RectF(0, 0, texture.Width, texture.Height);
        Border = border;
        Name = name.Length > 0 ? name : texture.Name;
    }

    public Texture Texture { get; }

    /// <summary>Pixel rectangle inside the texture, origin bottom-left.</summary>
    public RectF Region { get; }

    public BorderF Border { get; }

    public float Width => Region.Width;

    public float Height => Region.Height;

    public bool HasBorder => Border.Left > 0 || Border.Right > 0 || Border.Top > 0 || Border.Bottom > 0;
}

/// <summary>An axis-aligned rectangle; y grows upward.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public System.Numerics.Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;

    public bool Overlaps(RectF o) => o.X < XMax && o.XMax > X && o.Y < YMax && o.YMax > Y;

    public RectF Intersect(RectF o)
    {
        float x0 = MathF.Max(X, o.X),
            y0 = MathF.Max(Y, o.Y),
            x1 = MathF.Min(XMax, o.XMax),
            y1 = MathF.Min(YMax, o.YMax);
        return x1 <= x0 || y1 <= y0 ? new RectF(x0, y0, 0, 0) : new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    public static RectF FromMinMax(float x0, float y0, float x1, float y1) => new(x0, y0, x1 - x0, y1 - y0);
}

public readonly record struct BorderF(float Left, float Bottom, float Right, float Top);
