using System.Numerics;
using System.Runtime.CompilerServices;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Text;

namespace Dustwell.Engine.UI;

/// <summary>
/// A label: text with colour, bold and size tags, wrapped and aligned in its rectangle, optionally shrunk to fit.
/// It answers its preferred size and line count even while hidden, so that layouts and panels can measure a text
/// before showing it. Lengths and indices are UTF-16 units.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    string _value = "";
    Font? _font;
    int _fontSize = 20;
    FontStyle _fontStyle;
    float _lineSpacing = 1;
    bool _richText = true;
    TextAnchor _alignment;
    HorizontalWrapMode _horizontalOverflow;
    VerticalWrapMode _verticalOverflow;
    bool _bestFit;
    int _minSize = 16;
    int _maxSize = 40;
    Vector2 _contentOffset;

    TextLayout _layout = new();
    TextLayout _measure = new();
    bool _layoutDirty = true;
    bool _fits = true;
    TextSettings _lastSettings;
    float _preferredWidth = -1;
    float _preferredHeight = -1;
    float _preferredHeightWidth = float.NaN;

    // Layouts made, and the one the mesh was filled from: a layout made anew for whoever asked first (a measure, a
    // check of where the letters stand) leaves the mesh holding the old one's glyph corners until it is filled again.
    int _layoutsMade;
    int _meshLayout = -1;

    public Text() => Color = new Color(0.196f, 0.196f, 0.196f);

    // Characters written from a span (a countdown's each second) live in a buffer of the label's own; the string of
    // them is made only when someone asks for the value.
    char[] _chars = [];
    int _charCount;
    bool _fromChars;

    /// <summary>The text shown, markup included.</summary>
    public string Value
    {
        get
        {
            if (_fromChars)
            {
                _value = new string(_chars, 0, _charCount);
                _fromChars = false;
            }
            return _value;
        }
        set
        {
            value ??= "";
            if (!_fromChars && _value == value)
                return;
            _fromChars = false;
            _value = value;
            Changed();
        }
    }

    /// <summary>The characters shown, without making a string of them.</summary>
    public ReadOnlySpan<char> Chars => _fromChars ? _chars.AsSpan(0, _charCount) : _value.AsSpan();

    /// <summary>
    /// Shows these characters, copied into a buffer the label keeps: no string is made, and characters equal to the
    /// ones shown change nothing (the text is laid out again only when they differ).
    /// </summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars))
            return;
        if (_chars.Length < chars.Length)
            _chars = new char[Math.Max(chars.Length, Math.Max(16, _chars.Length * 2))];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _fromChars = true;
        Changed();
    }

    /// <summary>
    /// Shows an interpolated text, written with the invariant culture into a buffer the label keeps, so that a text
    /// that changes every second (a countdown) makes no string: <c>label.Write($"{prefix}{h}:{m:00}:{s:00}")</c>.
    /// </summary>
    public void Write([InterpolatedStringHandlerArgument("")] ref TextCharsHandler text) => SetChars(text.Written);

    /// <summary>The font; null uses <see cref="Font.Default"/>.</summary>
    public Font? Font
    {
        get => _font;
        set
        {
            if (ReferenceEquals(_font, value))
                return;
            _font = value;
            Changed();
        }
    }

    public int FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Max(1, value));
    }

    public FontStyle FontStyle
    {
        get => _fontStyle;
        set => Set(ref _fontStyle, value);
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    /// <summary>Whether tags are read as markup (else they show as typed).</summary>
    public bool RichText
    {
        get => _richText;
        set => Set(ref _richText, value);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set => Set(ref _horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set => Set(ref _verticalOverflow, value);
    }

    /// <summary>Picks the largest size between <see cref="MinSize"/> and <see cref="MaxSize"/> at which the text fits.</summary>
    public bool BestFit
    {
        get => _bestFit;
        set => Set(ref _bestFit, value);
    }

    public int MinSize
    {
        get => _minSize;
        set => Set(ref _minSize, Math.Max(1, value));
    }

    public int MaxSize
    {
        get => _maxSize;
        set => Set(ref _maxSize, Math.Max(1, value));
    }

    /// <summary>Moves the drawn text inside its rectangle (a text field keeps its caret in view this way).</summary>
    public Vector2 ContentOffset
    {
        get => _contentOffset;
        set
        {
            if (_contentOffset == value)
                return;
            _contentOffset = value;
            SetVerticesDirty();
        }
    }

    public Font ResolvedFont => _font ?? Font.Default;

    public override Texture MainTexture => Font.Texture;

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Changed();
    }

    void Changed()
    {
        _layoutDirty = true;
        _preferredWidth = _preferredHeight = -1;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    public override void OnRectChanged()
    {
        _layoutDirty = true;
        base.OnRectChanged();
    }

    TextSettings Settings(RectF rect) =>
        new()
        {
            Font = ResolvedFont,
            FontSize = _fontSize,
            FontStyle = _fontStyle,
            LineSpacing = _lineSpacing,
            RichText = _richText,
            Alignment = _alignment,
            HorizontalOverflow = _horizontalOverflow,
            VerticalOverflow = _verticalOverflow,
            BestFit = _bestFit,
            MinSize = _minSize,
            MaxSize = _maxSize,
            Color = Color,
            Rect = rect,
            Scale = NodeOrNull is { } n ? Canvas.ScaleFactorOf(n) : 1f,
        };

    /// <summary>The text laid out in its current rectangle (lines, caret places, glyph quads).</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return _layout;
        }
    }

    void EnsureLayout()
    {
        var rect = NodeOrNull?.GetComponent<RectTransform>()?.Rect ?? default;
        var s = Settings(rect);
        if (
            !_layoutDirty
            && _lastSettings.Rect == s.Rect
            && _lastSettings.Scale == s.Scale
            && _lastSettings.Color == s.Color
            && _layout.Generation == FontAtlas.Shared.Generation
        )
            return;
        _fits = _layout.Generate(Chars, s);
        _layoutsMade++;
        _lastSettings = s;
        _layoutDirty = false;
    }

    internal override bool MeshOutdated =>
        _meshLayout != _layoutsMade || (_layout.Generation != FontAtlas.Shared.Generation && Chars.Length > 0);

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        EnsureLayout();
        _meshLayout = _layoutsMade;
        var verts = _layout.Vertices;
        for (int i = 0; i + 3 < verts.Count; i += 4)
        {
            var a = verts[i];
            var b = verts[i + 1];
            var c = verts[i + 2];
            var d = verts[i + 3];
            a.Position += _contentOffset;
            b.Position += _contentOffset;
            c.Position += _contentOffset;
            d.Position += _contentOffset;
            vh.AddQuad(a, b, c, d);
        }
    }

    /// <summary>Whether the text fits its rectangle at the size drawn (under best fit, the fitted size).</summary>
    public bool Fits
    {
        get
        {
            EnsureLayout();
            return _fits;
        }
    }

    /// <summary>Lines of the current layout (lines cut off by truncation do not count).</summary>
    public int LineCount => Layout.LineCount;

    /// <summary>The size drawn at: <see cref="FontSize"/>, or the fitted size under best fit.</summary>
    public int FontSizeUsed => Layout.FontSizeUsed;

    /// <summary>Width of the text on one line (no wrapping, no fitting).</summary>
    public float PreferredWidth
    {
        get
        {
            if (_preferredWidth < 0)
            {
                var s = Settings(new RectF(0, 0, 0, 0));
                s.HorizontalOverflow = HorizontalWrapMode.Overflow;
                s.VerticalOverflow = VerticalWrapMode.Overflow;
                s.BestFit = false;
                _measure.Generate(Chars, s);
                _preferredWidth = _measure.Width;
            }
            return _preferredWidth;
        }
    }

    /// <summary>Height of the text wrapped at the current width (no fitting).</summary>
    public float PreferredHeight
    {
        get
        {
            float width = NodeOrNull?.GetComponent<RectTransform>()?.Rect.Width ?? 0;
            if (_preferredHeight < 0 || _preferredHeightWidth != width)
            {
                var s = Settings(new RectF(0, 0, width, 0));
                s.VerticalOverflow = VerticalWrapMode.Overflow;
                s.BestFit = false;
                _measure.Generate(Chars, s);
                _preferredHeight = _measure.Height;
                _preferredHeightWidth = width;
            }
            return _preferredHeight;
        }
    }

    /// <summary>Lines the text needs at a given width (no fitting, no truncation).</summary>
    public int GetLineCount(float width)
    {
        var s = Settings(new RectF(0, 0, width, 0));
        s.VerticalOverflow = VerticalWrapMode.Overflow;
        s.BestFit = false;
        _measure.Generate(Chars, s);
        int n = _measure.LineCount;
        _preferredWidth = _preferredHeight = -1;
        return n;
    }

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    public float MinWidth => 0;

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        _layout = new TextLayout();
        _measure = new TextLayout();
        // The copy writes into a buffer of its own.
        _chars = _chars.AsSpan(0, _charCount).ToArray();
        _layoutDirty = true;
        _preferredWidth = _preferredHeight = -1;
    }
}
