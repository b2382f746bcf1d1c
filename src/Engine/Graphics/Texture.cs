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
/// uploaded on first use and again whenever <see cref="Version"/> changes. Render targets have no CPU pixels. A picture
/// that can be made again from its source (<see cref="LetGoAfterUpload"/>) lets go of its pixels once uploaded and
/// makes them again only if they are asked for.
/// </summary>
public class Texture : EngineObject
{
    public Texture(int width, int height, byte[]? pixels = null, string name = "")
        : this(width, height, pixels, name, coverage: false) { }

    /// <summary>
    /// A texture of one byte a pixel when <paramref name="coverage"/> is set: each byte is the alpha of a white pixel,
    /// and drawing reads it as such, for a quarter of the memory of the same picture in RGBA.
    /// </summary>
    public Texture(int width, int height, byte[]? pixels, string name, bool coverage)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height}.");
        Width = width;
        Height = height;
        _pixels = pixels;
        Name = name;
        Coverage = coverage;
        if (pixels is not null && pixels.Length != width * height * BytesPerPixel)
            throw new ArgumentException(
                $"Texture '{name}' expects {width * height * BytesPerPixel} bytes, got {pixels.Length}."
            );
    }

    /// <summary>Whether the pixels are one byte each, the alpha of white (see the constructor).</summary>
    public bool Coverage { get; }

    /// <summary>Bytes a pixel in <see cref="Pixels"/>: 4, or 1 for a coverage texture.</summary>
    public int BytesPerPixel => Coverage ? 1 : 4;

    public int Width { get; private set; }

    public int Height { get; private set; }

    byte[]? _pixels;

    // Makes the pixels again from the picture's source, for a texture that let go of them once uploaded.
    Func<byte[]>? _remake;

    /// <summary>
    /// RGBA8 (one byte of alpha for a coverage texture), bottom row first; null for render targets. Made again from
    /// the source if let go of.
    /// </summary>
    public byte[]? Pixels
    {
        [System.Diagnostics.CodeAnalysis.SuppressMessage(
            "Design",
            "CA1065",
            Justification = "Reading the pixels may make them again from their source, and a source of another size is broken data."
        )]
        get
        {
            if (_pixels is null && _remake is not null)
            {
                var pixels = _remake();
                if (pixels.Length != Width * Height * BytesPerPixel)
                    throw new InvalidDataException($"Texture '{Name}' was made again at another size.");
                _pixels = pixels;
                ForgetParts(); // the source's pixels hold them
            }
            return _pixels;
        }
    }

    /// <summary>The pixels held now, without making them again: what the texture costs in memory.</summary>
    public byte[]? HeldPixels => _pixels;

    /// <summary>
    /// Lets the texture drop its pixels once the renderer has taken them: the GPU keeps the picture, and
    /// <paramref name="remake"/> (which must give the same pixels) serves anyone who asks for them later, such as
    /// another renderer. Any change of pixels ends this, the texture then keeping what it was given.
    /// </summary>
    public void LetGoAfterUpload(Func<byte[]> remake) => _remake = remake;

    /// <summary>Told by the renderer once it has copied the whole picture: a picture that can be made again lets go.</summary>
    public void Uploaded()
    {
        if (_remake is null || _pixels is null)
            return;
        _ = IsOpaque; // known from the pixels before they go
        _pixels = null;
    }

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    public WrapMode Wrap { get; set; } = WrapMode.Clamp;

    /// <summary>
    /// Whether the picture keeps smaller copies of itself, as pictures laid on the world do (the interface's do not):
    /// while <see cref="Rendering.QualitySettings.TextureMipsDropped"/> lowers the texture resolution, such a picture
    /// is drawn from the copy that many halvings down. Filtering reads one copy only, so at full resolution the
    /// picture draws exactly as one without copies.
    /// </summary>
    public bool Mipmapped { get; set; }

    /// <summary>Raised by every change of pixels or size; the renderer re-uploads when it differs from its copy.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the pixels (and the size).</summary>
    public void SetPixels(int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * BytesPerPixel)
            throw new ArgumentException(
                $"Texture '{Name}' expects {width * height * BytesPerPixel} bytes, got {pixels.Length}."
            );
        Width = width;
        Height = height;
        _pixels = pixels;
        _remake = null;
        ForgetParts();
        Version++;
        _changedFrom = -1;
        _blankBefore = false;
    }

    /// <summary>Marks in-place edits of <see cref="Pixels"/> for upload.</summary>
    public void MarkChanged()
    {
        KeepPixels();
        ForgetParts();
        Version++;
        _changedFrom = -1;
        _blankBefore = false;
    }

    // Pixels edited in place are no longer those the source makes: from now on they stay.
    void KeepPixels()
    {
        if (_remake is null)
            return;
        _pixels ??= Pixels;
        _remake = null;
    }

    // Rectangles written by WritePart while the pixels were let go of, each with its own bytes (lent by the shared
    // pool, and given back once the renderer has taken them), until the renderer takes them.
    List<WrittenPart>? _parts;

    /// <summary>
    /// A rectangle of pixels written into a texture: its rows bottom-up and tightly packed at the start of
    /// <see cref="Bytes"/>, which may be longer.
    /// </summary>
    public readonly record struct WrittenPart(int X, int Y, int Width, int Height, byte[] Bytes);

    /// <summary>
    /// The rectangles written since the renderer last took the pixels, while the texture held none: a renderer that
    /// holds the version before them takes these alone, and any other the whole picture from the source.
    /// </summary>
    public IReadOnlyList<WrittenPart>? WrittenParts => _pixels is null && _parts is { Count: > 0 } ? _parts : null;

    void ForgetParts()
    {
        if (_parts is null)
            return;
        foreach (var part in _parts)
            System.Buffers.ArrayPool<byte>.Shared.Return(part.Bytes);
        _parts.Clear();
    }

    /// <summary>
    /// Writes a rectangle of pixels, inside the picture, and marks it for upload. A picture that can be made again
    /// and has let go of its pixels (<see cref="LetGoAfterUpload"/>) keeps the rectangle's bytes alone until the
    /// renderer takes them (none before a renderer first takes a picture marked blank), and stays one that can be
    /// made again: its source must then give the pixels with the
    /// rectangle written, as a picture packed from others does.
    /// </summary>
    public void WritePart(int x, int y, int width, int height, ReadOnlySpan<byte> bytes)
    {
        int pixel = BytesPerPixel,
            rowBytes = width * pixel;
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > Width || y + height > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Part {x},{y} {width}x{height} of texture '{Name}'.");
        if (bytes.Length != rowBytes * height)
            throw new ArgumentException(
                $"Part of texture '{Name}' expects {rowBytes * height} bytes, got {bytes.Length}."
            );
        if (_pixels is null && _remake is not null)
        {
            // A picture that no renderer has taken since it was blank is made whole from its source at its first
            // upload: nothing needs the part's bytes until then.
            if (!_blankBefore)
            {
                var kept = System.Buffers.ArrayPool<byte>.Shared.Rent(bytes.Length);
                bytes.CopyTo(kept);
                (_parts ??= []).Add(new WrittenPart(x, y, width, height, kept));
            }
        }
        else
        {
            var pixels = _pixels ?? throw new InvalidOperationException($"Texture '{Name}' has no pixels to write.");
            for (int row = 0; row < height; row++)
                bytes.Slice(row * rowBytes, rowBytes).CopyTo(pixels.AsSpan(((y + row) * Width + x) * pixel));
        }
        MarkPart(x, y, width, height);
    }

    // Set while the picture was all zero at _changedFrom and has not been uploaded since: a first upload may then
    // start from empty storage and take only the parts marked since.
    bool _blankBefore;

    /// <summary>
    /// Tells that the pixels are all zero, as a fresh page is: its first upload takes only the parts marked changed
    /// from now on, over storage whose other pixels nothing samples.
    /// </summary>
    public void MarkBlank()
    {
        _changedFrom = Version;
        _changedX1 = _changedX0;
        _changedY1 = _changedY0;
        _blankBefore = true;
    }

    // The rectangle that in-place edits have changed since version _changedFrom (-1: the whole picture may have), so
    // that a copy of that version takes only that part again: a page that gains one small picture uploads its cell.
    int _changedFrom = -1;
    int _changedX0,
        _changedY0,
        _changedX1,
        _changedY1;

    /// <summary>Marks in-place edits of <see cref="Pixels"/> inside one rectangle (in pixels, rows bottom-up) for upload.</summary>
    public void MarkChanged(int x, int y, int width, int height)
    {
        KeepPixels();
        ForgetParts();
        MarkPart(x, y, width, height);
    }

    void MarkPart(int x, int y, int width, int height)
    {
        int x0 = Math.Max(x, 0),
            y0 = Math.Max(y, 0),
            x1 = Math.Min(x + width, Width),
            y1 = Math.Min(y + height, Height);
        if (_changedFrom < 0)
        {
            _changedFrom = Version;
            (_changedX0, _changedY0, _changedX1, _changedY1) = (x0, y0, x1, y1);
        }
        else if (_changedX1 <= _changedX0 || _changedY1 <= _changedY0)
            (_changedX0, _changedY0, _changedX1, _changedY1) = (x0, y0, x1, y1);
        else
        {
            _changedX0 = Math.Min(_changedX0, x0);
            _changedY0 = Math.Min(_changedY0, y0);
            _changedX1 = Math.Max(_changedX1, x1);
            _changedY1 = Math.Max(_changedY1, y1);
        }
        Version++;
    }

    /// <summary>
    /// The part of the picture changed since <paramref name="version"/>, when only edits marked by rectangle came since;
    /// false when the whole picture is to be taken again (or nothing was marked).
    /// </summary>
    public bool ChangedSince(int version, out (int X, int Y, int Width, int Height) rect) =>
        ChangedSince(version, out rect, out _);

    /// <summary>
    /// As <see cref="ChangedSince(int, out ValueTuple{int, int, int, int})"/>; for a copy never made
    /// (<paramref name="version"/> below 0) of a picture marked blank, true with <paramref name="blank"/> set, the
    /// rectangle then being all that is not zero (it may be empty).
    /// </summary>
    public bool ChangedSince(int version, out (int X, int Y, int Width, int Height) rect, out bool blank)
    {
        rect = (_changedX0, _changedY0, _changedX1 - _changedX0, _changedY1 - _changedY0);
        if (rect.Width <= 0 || rect.Height <= 0)
            rect = (0, 0, 0, 0);
        blank = version < 0 && _blankBefore && _changedFrom >= 0;
        return blank || (version >= 0 && version == _changedFrom && rect.Width > 0);
    }

    /// <summary>Told by the renderer once it holds the current pixels: later edits are counted from here.</summary>
    public void ChangesTaken()
    {
        ForgetParts();
        _blankBefore = false;
        _changedFrom = Version;
        _changedX1 = _changedX0;
        _changedY1 = _changedY0;
    }

    int _opaqueVersion = -1;
    bool _opaque;

    /// <summary>Whether every pixel has full alpha; false for render targets, whose pixels are unknown here.</summary>
    public bool IsOpaque
    {
        get
        {
            if (_pixels is null && _remake is null)
                return false;
            if (_opaqueVersion != Version && Pixels is { } pixels)
            {
                _opaque = true;
                int step = BytesPerPixel;
                for (int i = step - 1; i < pixels.Length; i += step)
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

    /// <summary>
    /// Whether the depth and stencil were last written by a copy of a camera's picture that had cleared them before it
    /// drew (<see cref="Rendering.RenderContext.CopyCameraTarget"/>), so that they can be laid back under that camera.
    /// </summary>
    public bool HoldsCameraDepth { get; internal set; }

    /// <summary>Whether the target keeps a mipmap chain, made again after it is drawn into and before it is sampled.</summary>
    public bool UseMipMap { get; set; }

    /// <summary>
    /// Whether each pixel holds four half-precision floats instead of four bytes, so that colours above 1 live on
    /// until a pass reads them.
    /// </summary>
    public bool Hdr { get; init; }

    /// <summary>
    /// Samples a pixel when above 1: the target is drawn into with that many and is never sampled itself; the renderer
    /// resolves it into a plain target first, each pixel the average of its samples.
    /// </summary>
    public int Samples { get; init; }

    /// <summary>The pool's frame when the target was last given back to it.</summary>
    internal int FreeSince { get; set; }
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
