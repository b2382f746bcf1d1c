using System.Numerics;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.Text;

/// <summary>Nine ways to place content within a rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}

public enum VerticalWrapMode
{
    Truncate,
    Overflow,
}

/// <summary>What a text is laid out with.</summary>
public struct TextSettings
{
    public Font Font;
    public int FontSize;
    public FontStyle FontStyle;

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing;
    public bool RichText;
    public TextAnchor Alignment;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;

    /// <summary>Shrinks (or grows) the size within MinSize..MaxSize to the largest that fits the rectangle.</summary>
    public bool BestFit;
    public int MinSize;
    public int MaxSize;
    public Color Color;

    /// <summary>The rectangle in the node's space (pivot at the origin).</summary>
    public RectF Rect;

    /// <summary>Screen pixels per unit: glyphs are rasterised at the size they are shown.</summary>
    public float Scale;
}

/// <summary>One laid-out line: source characters [Start, End), its top, height and baseline in the node's space.</summary>
public readonly record struct LineInfo(
    int Start,
    int End,
    float Top,
    float Height,
    float Baseline,
    float Width,
    float X
);

/// <summary>
/// Lays a text out into lines and glyph quads: word wrap (Chinese breaks between any two characters), alignment,
/// line spacing, truncation and best fit. Indices are in UTF-16 units of the source text. One instance is reused per
/// text component, so that laying out again makes no garbage once it has grown.
/// </summary>
public sealed class TextLayout
{
    readonly List<StyledChar> _chars = [];
    readonly List<float> _advances = [];
    readonly List<Glyph> _glyphs = [];
    readonly List<int> _pixelSizes = [];
    readonly List<(int Start, int End)> _breaks = [];
    readonly List<LineInfo> _lines = [];
    readonly List<UIVertex> _vertices = [];
    float[] _caretX = [];
    int[] _caretLine = [];
    int _sourceLength;

    public IReadOnlyList<LineInfo> Lines => _lines;

    /// <summary>Glyph quads (four vertices each: bottom-left, top-left, top-right, bottom-right) in the node's space.</summary>
    public IReadOnlyList<UIVertex> Vertices => _vertices;

    public int LineCount => _lines.Count;

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines that were laid out.</summary>
    public float Height { get; private set; }

    /// <summary>The size used (the fitted one under best fit).</summary>
    public int FontSizeUsed { get; private set; }

    /// <summary>The glyph texture generation the quads refer to.</summary>
    internal int Generation { get; private set; }

    /// <summary>Lays <paramref name="text"/> out; returns false when it does not fit (it is laid out anyway).</summary>
    public bool Generate(ReadOnlySpan<char> text, in TextSettings s)
    {
        for (int attempt = 0; ; attempt++)
        {
            int generation = FontAtlas.Shared.Generation;
            bool fits = GenerateOnce(text, s);
            // A rebuild of the glyph texture in the middle voids what was fetched before it: once more.
            if (FontAtlas.Shared.Generation == generation || attempt >= 2)
            {
                Generation = FontAtlas.Shared.Generation;
                return fits;
            }
        }
    }

    bool GenerateOnce(ReadOnlySpan<char> text, in TextSettings s)
    {
        Markup.Parse(text, s.RichText, s.Color, s.FontStyle, _chars);
        _sourceLength = text.Length;
        // The characters are kept in a buffer of the layout's own, so that a text given as a span can be laid out.
        if (_source.Length < text.Length)
            _source = new char[Math.Max(text.Length, _source.Length * 2)];
        text.CopyTo(_source);
        int size = Math.Max(1, s.FontSize);
        if (s.BestFit)
        {
            int lo = Math.Max(1, Math.Min(s.MinSize, s.MaxSize)),
                hi = Math.Max(lo, s.MaxSize);
            int best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Measure(s, mid, s.FontSize))
                {
                    best = mid;
                    lo = mid + 1;
                }
                else
                    hi = mid - 1;
            }
            size = best;
        }
        bool fits = Measure(s, size, s.FontSize);
        FontSizeUsed = size;
        Place(s, size);
        return fits;
    }

    float Scale(in TextSettings s) => s.Scale > 0 ? s.Scale : 1f;

    int CharSize(in StyledChar c, int size, int baseSize) =>
        c.Size <= 0 ? size : Math.Max(1, (int)MathF.Round(c.Size * (float)size / Math.Max(1, baseSize)));

    /// <summary>Fetches glyphs at <paramref name="size"/>, breaks lines; true when the result fits the rectangle.</summary>
    bool Measure(in TextSettings s, int size, int baseSize)
    {
        float scale = Scale(s);
        _advances.Clear();
        _glyphs.Clear();
        _pixelSizes.Clear();
        foreach (var c in _chars)
        {
            int px = Math.Max(1, (int)MathF.Round(CharSize(c, size, baseSize) * scale));
            var g = s.Font.GetGlyph(c.Codepoint, px, c.Style);
            _glyphs.Add(g);
            _pixelSizes.Add(px);
            _advances.Add(g.Advance / scale);
        }
        BreakLines(s);
        float width = 0;
        float total = TotalHeight(s, size, baseSize);
        foreach (var (start, end) in _breaks)
            width = MathF.Max(width, LineWidth(start, end));
        bool fitsHeight = total <= s.Rect.Height + 0.01f;
        bool fitsWidth = s.HorizontalOverflow == HorizontalWrapMode.Wrap || width <= s.Rect.Width + 0.01f;
        return fitsHeight && fitsWidth;
    }

    static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000;

    /// <summary>Characters that allow a line break before and after them (ideographs, kana, Hangul).</summary>
    static bool IsCjk(int cp) =>
        cp
            is >= 0x2E80
                and <= 0x9FFF
                or >= 0xAC00
                and <= 0xD7AF
                or >= 0xF900
                and <= 0xFAFF
                or >= 0xFF00
                and <= 0xFFEF
                or >= 0x20000
                and <= 0x3FFFF;

    void BreakLines(in TextSettings s)
    {
        _breaks.Clear();
        bool wrap = s.HorizontalOverflow == HorizontalWrapMode.Wrap;
        float maxWidth = s.Rect.Width;
        int lineStart = 0;
        float width = 0;
        int breakBefore = -1; // the line may end just before this character
        for (int i = 0; i < _chars.Count; i++)
        {
            int cp = _chars[i].Codepoint;
            if (cp == '\n')
            {
                _breaks.Add((lineStart, i));
                lineStart = i + 1;
                width = 0;
                breakBefore = -1;
                continue;
            }
            float adv = _advances[i];
            if (i > lineStart && (IsCjk(cp) || IsSpace(_chars[i - 1].Codepoint) || IsCjk(_chars[i - 1].Codepoint)))
                breakBefore = i;
            if (wrap && i > lineStart && !IsSpace(cp) && width + adv > maxWidth + 0.01f)
            {
                int end = breakBefore > lineStart ? breakBefore : i;
                _breaks.Add((lineStart, end));
                lineStart = end;
                width = 0;
                for (int k = lineStart; k < i; k++)
                    width += _advances[k];
                breakBefore = -1;
            }
            width += adv;
        }
        _breaks.Add((lineStart, _chars.Count));
    }

    float LineWidth(int start, int end)
    {
        // Trailing blanks take no room at the end of a line.
        while (end > start && IsSpace(_chars[end - 1].Codepoint))
            end--;
        float w = 0;
        for (int i = start; i < end; i++)
            w += _advances[i];
        return w;
    }

    (float Ascent, float Height) LineMetrics(in TextSettings s, int start, int end, int size, int baseSize)
    {
        float scale = Scale(s);
        float asc = 0,
            desc = 0;
        bool any = false;
        for (int i = start; i < end; i++)
        {
            int px = _pixelSizes[i];
            var m = s.Font.GetMetrics(px);
            asc = MathF.Max(asc, m.Ascent / scale);
            desc = MathF.Max(desc, (m.Descent + m.Leading) / scale);
            any = true;
        }
        if (!any)
        {
            int px = Math.Max(1, (int)MathF.Round(size * scale));
            var m = s.Font.GetMetrics(px);
            asc = m.Ascent / scale;
            desc = (m.Descent + m.Leading) / scale;
        }
        return (asc, asc + desc);
    }

    float TotalHeight(in TextSettings s, int size, int baseSize)
    {
        float spacing = s.LineSpacing == 0 ? 1 : s.LineSpacing;
        float total = 0;
        for (int l = 0; l < _breaks.Count; l++)
        {
            var (start, end) = _breaks[l];
            var (_, h) = LineMetrics(s, start, end, size, baseSize);
            total += l < _breaks.Count - 1 ? h * spacing : h;
        }
        return total;
    }

    void Place(in TextSettings s, int size)
    {
        float scale = Scale(s);
        float spacing = s.LineSpacing == 0 ? 1 : s.LineSpacing;
        var rect = s.Rect;
        _lines.Clear();
        _vertices.Clear();
        int alignX = (int)s.Alignment % 3,
            alignY = (int)s.Alignment / 3;

        // Which lines show: with truncation, those that fit whole.
        float y = 0;
        int shown = 0;
        float total = 0;
        for (int l = 0; l < _breaks.Count; l++)
        {
            var (start, end) = _breaks[l];
            var (_, h) = LineMetrics(s, start, end, size, s.FontSize);
            if (s.VerticalOverflow == VerticalWrapMode.Truncate && y + h > rect.Height + 0.01f)
                break;
            total = y + h;
            y += h * spacing;
            shown++;
        }
        Height = total;
        float top = rect.YMax - (rect.Height - total) * alignY * 0.5f;
        float width = 0;
        y = top;
        for (int l = 0; l < shown; l++)
        {
            var (start, end) = _breaks[l];
            var (asc, h) = LineMetrics(s, start, end, size, s.FontSize);
            float lw = LineWidth(start, end);
            width = MathF.Max(width, lw);
            float x = rect.X + (rect.Width - lw) * alignX * 0.5f;
            float baseline = MathF.Round((y - asc) * scale) / scale;
            int srcStart = start < _chars.Count ? _chars[start].SourceIndex : _sourceLength;
            int srcEnd = end < _chars.Count ? _chars[end].SourceIndex : _sourceLength;
            _lines.Add(new LineInfo(srcStart, srcEnd, y, h, baseline, lw, x));
            float pen = x;
            for (int i = start; i < end; i++)
            {
                var g = _glyphs[i];
                if (g.Width > 0 && g.Height > 0)
                {
                    float x0 = pen + g.Left / scale;
                    float x1 = x0 + g.Width / scale;
                    float y1 = baseline + g.Top / scale;
                    float y0 = y1 - g.Height / scale;
                    var c = _chars[i].Color.ToColor32();
                    var uv = g.Uv;
                    _vertices.Add(new UIVertex(new(x0, y0), new(uv.X, uv.Y), c));
                    _vertices.Add(new UIVertex(new(x0, y1), new(uv.X, uv.YMax), c));
                    _vertices.Add(new UIVertex(new(x1, y1), new(uv.XMax, uv.YMax), c));
                    _vertices.Add(new UIVertex(new(x1, y0), new(uv.XMax, uv.Y), c));
                }
                pen += _advances[i];
            }
            y -= h * spacing;
        }
        Width = width;
        BuildCarets(shown);
    }

    void BuildCarets(int shownLines)
    {
        int n = _sourceLength + 1;
        if (_caretX.Length < n)
        {
            _caretX = new float[n];
            _caretLine = new int[n];
        }
        for (int i = 0; i < n; i++)
        {
            _caretX[i] = float.NaN;
            _caretLine[i] = Math.Max(0, shownLines - 1);
        }
        for (int l = 0; l < shownLines; l++)
        {
            var (start, end) = _breaks[l];
            float pen = _lines[l].X;
            for (int i = start; i < end; i++)
            {
                int src = _chars[i].SourceIndex;
                _caretX[src] = pen;
                _caretLine[src] = l;
                if (_chars[i].SourceLength == 2)
                {
                    _caretX[src + 1] = pen;
                    _caretLine[src + 1] = l;
                }
                pen += _advances[i];
            }
            // The line break itself (or the end) stands at the end of the line.
            int after = end < _chars.Count ? _chars[end].SourceIndex : _sourceLength;
            if (end < _chars.Count && _chars[end].Codepoint == '\n')
            {
                _caretX[after] = pen;
                _caretLine[after] = l;
            }
            else if (end >= _chars.Count)
            {
                _caretX[_sourceLength] = pen;
                _caretLine[_sourceLength] = l;
            }
        }
        // Tags and cut-off characters take the place of the next known position.
        float next = shownLines > 0 ? _lines[shownLines - 1].X + _lines[shownLines - 1].Width : 0;
        int nextLine = Math.Max(0, shownLines - 1);
        for (int i = n - 1; i >= 0; i--)
        {
            if (float.IsNaN(_caretX[i]))
            {
                _caretX[i] = next;
                _caretLine[i] = nextLine;
            }
            else
            {
                next = _caretX[i];
                nextLine = _caretLine[i];
            }
        }
    }

    /// <summary>The caret's place before source index <paramref name="index"/>: x, and the line it stands on.</summary>
    public (float X, int Line) GetCaret(int index)
    {
        if (_caretX.Length == 0)
            return (0, 0);
        index = Math.Clamp(index, 0, _sourceLength);
        return (_caretX[index], _caretLine[index]);
    }

    /// <summary>The source index whose caret place is nearest to a point of the node's space.</summary>
    public int GetIndexAt(Vector2 local)
    {
        if (_lines.Count == 0)
            return 0;
        int line = _lines.Count - 1;
        for (int l = 0; l < _lines.Count; l++)
            if (local.Y >= _lines[l].Top - _lines[l].Height)
            {
                line = l;
                break;
            }
        int best = _lines[line].Start;
        float bestDist = float.MaxValue;
        int end = _lines[line].End;
        for (int i = _lines[line].Start; i <= end && i <= _sourceLength; i++)
        {
            if (_caretLine[i] != line)
                continue;
            if (i > 0 && i < _sourceLength && char.IsLowSurrogate(SourceCharAt(i)))
                continue;
            float d = MathF.Abs(_caretX[i] - local.X);
            if (d < bestDist)
            {
                bestDist = d;
                best = i;
            }
        }
        return best;
    }

    char[] _source = [];

    char SourceCharAt(int i) => i < _sourceLength ? _source[i] : '\0';
}
