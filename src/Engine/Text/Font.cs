using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using SkiaSharp;

namespace Dustwell.Engine.Text;

[Flags]
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}

/// <summary>
/// Metrics of one character at one size, in pixels of that size, y up from the baseline, with the corners of its
/// picture in the shared glyph texture.
/// </summary>
public struct CharacterInfo
{
    public int Codepoint;
    public int Size;
    public FontStyle Style;
    public float Advance;
    public float MinX;
    public float MaxX;
    public float MinY;
    public float MaxY;
    public Vector2 UvBottomLeft;
    public Vector2 UvBottomRight;
    public Vector2 UvTopLeft;
    public Vector2 UvTopRight;
}

/// <summary>
/// A typeface for interface text: a system family (or a font file) with per-character fallback to whatever installed
/// font has the character, so that Chinese, symbols like "∞" and "×" and Latin text mix in one label. Glyphs are
/// rasterised on demand into one texture shared by all fonts (<see cref="Texture"/>); when that fills up it is
/// rebuilt and <see cref="TextureRebuilt"/> tells every user to lay its text out again.
/// </summary>
public sealed class Font : EngineObject
{
    static readonly string[] s_defaultFamilies =
    [
        "Noto Sans",
        "DejaVu Sans",
        "Segoe UI",
        "Helvetica Neue",
        "Arial",
        "Liberation Sans",
    ];
    static Font? s_default;
    static readonly List<WeakReference<Font>> s_all = [];

    readonly SKTypeface _typeface;
    readonly Dictionary<(int, FontStyle), SKTypeface> _fallbacks = [];
    readonly Dictionary<FontStyle, SKTypeface?> _styled = [];
    readonly Dictionary<int, Metrics> _metrics = [];
    internal readonly int Id;
    static int s_nextId;

    Font(SKTypeface typeface, string name)
    {
        _typeface = typeface;
        Name = name;
        Id = Interlocked.Increment(ref s_nextId);
        lock (s_all)
            s_all.Add(new WeakReference<Font>(this));
    }

    /// <summary>
    /// The font of every text that names none: the one the application set (its own font file), else the first
    /// installed family of a common sans-serif list. Chinese comes through fallback either way.
    /// </summary>
    public static Font Default
    {
        get => s_default ??= SystemDefault();
        set => s_default = value;
    }

    static Task<Font>? s_systemAhead;

    /// <summary>
    /// Starts looking the system's default font up on a pool thread, for a run that asks for <see cref="Default"/>
    /// before it has set its own: the lookup reads the list of every installed family, which is slow the first time.
    /// </summary>
    public static void FindSystemDefaultAhead() => s_systemAhead ??= Task.Run(() => FromFamily(s_defaultFamilies));

    static Font SystemDefault()
    {
        if (s_systemAhead is { } ahead)
            try
            {
                return ahead.Result;
            }
            catch (AggregateException) { }
        return FromFamily(s_defaultFamilies);
    }

    /// <summary>The first of <paramref name="families"/> that is installed, else the system default typeface.</summary>
    public static Font FromFamily(params string[] families)
    {
        var fm = SKFontManager.Default;
        var installed = new HashSet<string>(fm.FontFamilies, StringComparer.OrdinalIgnoreCase);
        foreach (var f in families)
            if (installed.Contains(f))
            {
                var tf = SKTypeface.FromFamilyName(f);
                if (tf is not null)
                    return new Font(tf, f);
            }
        return new Font(SKTypeface.Default, SKTypeface.Default.FamilyName);
    }

    public static Font FromData(byte[] data, string name)
    {
        using var sk = SKData.CreateCopy(data);
        return new(SKTypeface.FromData(sk) ?? throw new InvalidDataException($"Font '{name}' cannot be read."), name);
    }

    public string FamilyName => _typeface.FamilyName;

    /// <summary>Whether this font's own face draws a character, without falling back to another font.</summary>
    public bool HasGlyph(int codepoint)
    {
        using var probe = new SKFont(_typeface, 16);
        return probe.GetGlyph(codepoint) != 0;
    }

    /// <summary>The texture every font's glyphs are drawn from.</summary>
    public static Texture Texture => FontAtlas.Shared.Texture;

    /// <summary>Raised for every font when the glyph texture had to be rebuilt; earlier glyph coordinates are void.</summary>
    public static event Action<Font>? TextureRebuilt;

    internal static void RaiseRebuilt()
    {
        List<Font> fonts = [];
        lock (s_all)
        {
            s_all.RemoveAll(w => !w.TryGetTarget(out _));
            foreach (var w in s_all)
                if (w.TryGetTarget(out var f))
                    fonts.Add(f);
        }
        foreach (var f in fonts)
            TextureRebuilt?.Invoke(f);
    }

    // ---- metrics ---------------------------------------------------------------------------------------------------

    internal readonly record struct Metrics(float Ascent, float Descent, float Leading);

    /// <summary>Ascent (above the baseline), descent (below) and leading, in pixels of <paramref name="pixelSize"/>.</summary>
    internal Metrics GetMetrics(int pixelSize)
    {
        if (_metrics.TryGetValue(pixelSize, out var m))
            return m;
        using var font = new SKFont(_typeface, pixelSize);
        var fm = font.Metrics;
        m = new Metrics(-fm.Ascent, fm.Descent, fm.Leading);
        _metrics[pixelSize] = m;
        return m;
    }

    /// <summary>Height of one line of text at a size in pixels.</summary>
    public float LineHeight(int size)
    {
        var m = GetMetrics(size);
        return m.Ascent + m.Descent + m.Leading;
    }

    /// <summary>This font's own face in a style (a real bold or italic face), or null when the family has none.</summary>
    SKTypeface? Styled(FontStyle style)
    {
        if (style == FontStyle.Normal)
            return _typeface;
        if (_styled.TryGetValue(style, out var tf))
            return tf;
        using var wanted = new SKFontStyle(
            style.HasFlag(FontStyle.Bold) ? SKFontStyleWeight.Bold : SKFontStyleWeight.Normal,
            SKFontStyleWidth.Normal,
            style.HasFlag(FontStyle.Italic) ? SKFontStyleSlant.Italic : SKFontStyleSlant.Upright
        );
        tf = SKFontManager.Default.MatchFamily(_typeface.FamilyName, wanted);
        bool boldOk = !style.HasFlag(FontStyle.Bold) || (tf?.FontWeight ?? 0) >= 600;
        bool italicOk =
            !style.HasFlag(FontStyle.Italic) || (tf?.FontSlant ?? SKFontStyleSlant.Upright) != SKFontStyleSlant.Upright;
        if (tf is null || !boldOk || !italicOk)
            tf = null;
        _styled[style] = tf;
        return tf;
    }

    /// <summary>
    /// The typeface that draws a character in a style, and the style still to be synthesised (emboldened or
    /// slanted) because no face has it: this font's own face when it has the glyph, else a fallback.
    /// </summary>
    internal (SKTypeface Face, FontStyle Synthetic) TypefaceFor(int codepoint, FontStyle style)
    {
        var own = Styled(style);
        var face = own ?? _typeface;
        var synthetic = own is null ? style : FontStyle.Normal;
        if (codepoint < 0x80)
            return (face, synthetic);
        if (_fallbacks.TryGetValue((codepoint, style), out var tf))
            return (tf, ReferenceEquals(tf, own) ? FontStyle.Normal : synthetic);
        using (var probe = new SKFont(face, 16))
            if (probe.GetGlyph(codepoint) != 0)
                tf = face;
        tf ??= SKFontManager.Default.MatchCharacter(_typeface.FamilyName, face.FontStyle, null, codepoint) ?? face;
        _fallbacks[(codepoint, style)] = tf;
        return (tf, ReferenceEquals(tf, own) ? FontStyle.Normal : synthetic);
    }

    internal Glyph GetGlyph(int codepoint, int pixelSize, FontStyle style) =>
        FontAtlas.Shared.Get(this, codepoint, pixelSize, style);

    // ---- the query interface -------------------------------------------------------------------------------------------

    /// <summary>Makes sure the characters of <paramref name="chars"/> are in the glyph texture at that size and style.</summary>
    public void RequestCharactersInTexture(string chars, int size, FontStyle style = FontStyle.Normal)
    {
        foreach (var r in chars.EnumerateRunes())
            GetGlyph(r.Value, size, style);
    }

    /// <summary>Metrics and texture corners of a character; false when it has no picture (a space has metrics but no picture).</summary>
    public bool GetCharacterInfo(int codepoint, out CharacterInfo info, int size, FontStyle style = FontStyle.Normal)
    {
        var g = GetGlyph(codepoint, size, style);
        var uv = g.Uv;
        info = new CharacterInfo
        {
            Codepoint = codepoint,
            Size = size,
            Style = style,
            Advance = g.Advance,
            MinX = g.Left,
            MaxX = g.Left + g.Width,
            MinY = g.Top - g.Height,
            MaxY = g.Top,
            UvBottomLeft = new(uv.X, uv.Y),
            UvBottomRight = new(uv.XMax, uv.Y),
            UvTopLeft = new(uv.X, uv.YMax),
            UvTopRight = new(uv.XMax, uv.YMax),
        };
        return g.Width > 0 && g.Height > 0;
    }
}

/// <summary>A rasterised glyph: metrics in pixels (y up from the baseline) and its rectangle in the shared texture.</summary>
internal readonly record struct Glyph(
    float Advance,
    float Left,
    float Top,
    float Width,
    float Height,
    RectF Uv,
    int Generation
);

/// <summary>
/// The texture that holds every rasterised glyph, packed in shelves. When it is full it grows (up to 4096 pixels a
/// side) or, at its largest, starts empty; either way every glyph handed out before is void and the fonts say so.
/// </summary>
internal sealed class FontAtlas
{
    const int kPad = 1;
    const int kStartSize = 1024;
    const int kMaxSize = 4096;

    public static readonly FontAtlas Shared = new();

    readonly record struct Key(int Font, int Codepoint, int Size, FontStyle Style);

    readonly Dictionary<Key, Glyph> _glyphs = [];
    int _size = kStartSize;
    int _shelfY,
        _shelfHeight,
        _cursorX;
    bool _rebuildPending;

    public Texture Texture { get; }

    /// <summary>Raised by every rebuild; glyphs of an older generation are void.</summary>
    public int Generation { get; private set; }

    FontAtlas()
    {
        Texture = new Texture(_size, _size, NewPixels(_size), "glyphs", coverage: true)
        {
            Filter = FilterMode.Bilinear,
        };
    }

    // The glyphs' coverage alone, drawn as white with that alpha.
    static byte[] NewPixels(int size) => new byte[size * size];

    public Glyph Get(Font font, int codepoint, int pixelSize, FontStyle style)
    {
        pixelSize = Math.Clamp(pixelSize, 1, 512);
        var key = new Key(font.Id, codepoint, pixelSize, style);
        if (_glyphs.TryGetValue(key, out var g))
            return g;
        // A numeral met at a size is soon followed by the others (a countdown's next second, a counter, a number
        // rising over a fighter): they are drawn with it, so that a digit shown later draws nothing in its frame.
        // The one asked for comes last, as drawing the others may have started the texture afresh.
        if (codepoint is >= '0' and <= '9')
            for (int digit = '0'; digit <= '9'; digit++)
            {
                var other = key with { Codepoint = digit };
                if (digit != codepoint && !_glyphs.ContainsKey(other))
                    _glyphs[other] = Rasterise(font, digit, pixelSize, style);
            }
        g = Rasterise(font, codepoint, pixelSize, style);
        _glyphs[key] = g;
        return g;
    }

    /// <summary>Tells the fonts' users, once per frame at most, that the texture was rebuilt.</summary>
    public void FlushRebuildNotice()
    {
        if (!_rebuildPending)
            return;
        _rebuildPending = false;
        Font.RaiseRebuilt();
    }

    Glyph Rasterise(Font owner, int codepoint, int pixelSize, FontStyle style)
    {
        var (typeface, synthetic) = owner.TypefaceFor(codepoint, style);
        using var font = new SKFont(typeface, pixelSize)
        {
            Embolden = synthetic.HasFlag(FontStyle.Bold),
            SkewX = synthetic.HasFlag(FontStyle.Italic) ? -0.2f : 0,
            Edging = SKFontEdging.Antialias,
            Subpixel = true,
        };
        string text = char.ConvertFromUtf32(codepoint);
        float advance = font.MeasureText(text, out var bounds);
        if (codepoint is '\n' or '\r' or '\t' || bounds.Width <= 0 || bounds.Height <= 0)
        {
            if (codepoint == '\t')
                advance = font.MeasureText(" ") * 4;
            return new Glyph(codepoint is '\n' or '\r' ? 0 : advance, 0, 0, 0, 0, default, Generation);
        }
        int left = (int)MathF.Floor(bounds.Left) - kPad;
        int top = (int)MathF.Floor(bounds.Top) - kPad;
        int w = (int)MathF.Ceiling(bounds.Right) + kPad - left;
        int h = (int)MathF.Ceiling(bounds.Bottom) + kPad - top;
        if (!Place(w, h, out int ax, out int ay))
        {
            Rebuild();
            if (!Place(w, h, out ax, out ay))
                return new Glyph(advance, 0, 0, 0, 0, default, Generation);
        }
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            canvas.DrawText(text, -left, -top, SKTextAlign.Left, font, paint);
        }
        var src = bmp.GetPixelSpan();
        int stride = bmp.RowBytes;
        var dst = Texture.Pixels!;
        for (int row = 0; row < h; row++)
        {
            int dy = ay + (h - 1 - row); // texture rows run bottom-up
            src.Slice(row * stride, w).CopyTo(dst.AsSpan(dy * _size + ax, w));
        }
        Texture.MarkChanged(ax, ay, w, h);
        var uv = new RectF((float)ax / _size, (float)ay / _size, (float)w / _size, (float)h / _size);
        return new Glyph(advance, left, -top, w, h, uv, Generation);
    }

    bool Place(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w + 1 > _size || h + 1 > _size)
            return false;
        if (_cursorX + w + 1 > _size)
        {
            _shelfY += _shelfHeight + 1;
            _cursorX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + h + 1 > _size)
            return false;
        x = _cursorX;
        y = _shelfY;
        _cursorX += w + 1;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    void Rebuild()
    {
        if (_size < kMaxSize)
            _size *= 2;
        Texture.SetPixels(_size, _size, NewPixels(_size));
        _glyphs.Clear();
        _shelfY = _shelfHeight = _cursorX = 0;
        Generation++;
        _rebuildPending = true;
        Dustwell.Engine.UI.UIChange.Bump();
        Log.Info($"Glyph texture rebuilt at {_size}x{_size}.");
    }
}
