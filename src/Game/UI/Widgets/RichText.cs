using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Text;
using Dustwell.Engine.UI;
using Color = Dustwell.Engine.Graphics.Color;
using Font = Dustwell.Engine.Text.Font;

namespace Dustwell.Game.UI.Widgets;

/// <summary>
/// Text with the "#" markup of mails and start-screen messages, laid out by itself on the font's glyph metrics: a
/// fixed extra advance per character, wrapping at a width (keeping words whole if asked), nine alignments, colours
/// and top-to-bottom gradients, a one-unit outline, underlines and strike lines, and link regions that report their
/// argument when tapped. It tells layout groups its preferred size and can grow its own height to the text.
/// Emote, image and icon marks show as the characters they are written with.
/// </summary>
public sealed partial class RichText : Graphic, ILayoutElement, IPointerClickHandler
{
    public delegate void VoidDelegateXArgs(string arg);

    public enum CharType
    {
        Normal = 0,
        UnderWire = 1,
        DeleteWire = 2,
    }

    public enum WireType
    {
        UnderWire = 0,
        DeleteWire = 1,
    }

    const string kWireGlyphs = "▇_";

    string m_Text = "";
    int m_MaxChars = 1000;
    bool m_ShowMore;
    Font? m_Font;
    int m_FontSize = 28;
    float m_LineHeght;
    float m_LineSpacing;
    float m_OffCharX;
    bool m_IsCustomWidthToNewLine;
    float m_CustomWidthToNewLine = 100;
    HorizontalWrapMode m_HorizontalOverflow = HorizontalWrapMode.Wrap;
    VerticalWrapMode m_VerticalOverflow = VerticalWrapMode.Truncate;
    TextAnchor m_Alignment = TextAnchor.UpperLeft;
    bool m_WordBreak = true;
    bool m_IsNeedOutLine;
    Color32 m_OutLineColor = new(0, 0, 0, 255);
    bool m_IsAutoAdaptiveHeight;

    RichTextParser? m_TxtParser;
    string m_ParsedText = "";
    int[] m_StrMask = [];
    Dictionary<int, string> m_ParamDict = [];
    OrderedDictionary<string, int> m_PreLoadAssetDic = [];
    readonly List<LineData> m_Lines = [];
    float m_PreferredWidth;
    float m_PreferredHeight;
    readonly Dictionary<string, AssetData> m_AssetDataDict = new(StringComparer.Ordinal);

    bool m_IsFontTextureDirty;
    bool m_checkLinkData;
    bool m_tempRaycastTarget = true;
    bool _started;
    bool _sizing;
    Color32 _laidOutColor;

    /// <summary>Told the argument of a tapped link.</summary>
    public VoidDelegateXArgs? onLinkClick;

    public RichText() => Color = Color.Black;

    // ---- settings --------------------------------------------------------------------------------------------------

    /// <summary>The marked-up text.</summary>
    public string text
    {
        get => m_Text;
        set
        {
            m_Text = value ?? "";
            ParseAndLayout();
        }
    }

    /// <summary>The component's own colour: of plain text, and of marks that go back to it.</summary>
    public Color color
    {
        get => Color;
        set
        {
            Color = value;
            ParseAndLayout();
        }
    }

    /// <summary>Longer texts are cut to this many characters.</summary>
    public int maxChars
    {
        get => m_MaxChars;
        set
        {
            m_MaxChars = Math.Max(value, 0);
            ParseAndLayout();
        }
    }

    /// <summary>A cut text ends with "...".</summary>
    public bool showMore
    {
        get => m_ShowMore;
        set
        {
            m_ShowMore = value;
            ParseAndLayout();
        }
    }

    /// <summary>The font; none takes the toolkit's default font when the component starts.</summary>
    public Font? font
    {
        get => m_Font;
        set
        {
            m_Font = value;
            Layout();
        }
    }

    public int fontSize
    {
        get => m_FontSize;
        set
        {
            m_FontSize = Math.Max(value, 1);
            Layout();
        }
    }

    /// <summary>The least height of a line.</summary>
    public float lineHeght
    {
        get => m_LineHeght;
        set
        {
            m_LineHeght = value;
            Layout();
        }
    }

    /// <summary>Space between two lines.</summary>
    public float lineSpacing
    {
        get => m_LineSpacing;
        set
        {
            m_LineSpacing = value;
            Layout();
        }
    }

    /// <summary>Extra advance after every character.</summary>
    public float offCharX
    {
        get => m_OffCharX;
        set
        {
            m_OffCharX = value;
            Layout();
        }
    }

    public bool isAutoAdaptiveHeight
    {
        get => m_IsAutoAdaptiveHeight;
        set
        {
            m_IsAutoAdaptiveHeight = value;
            Layout();
        }
    }

    /// <summary>Wrap at <see cref="customWidthToNewLine"/> instead of the rectangle's width.</summary>
    public bool isCustomWidthToNewLine
    {
        get => m_IsCustomWidthToNewLine;
        set
        {
            m_IsCustomWidthToNewLine = value;
            Layout();
        }
    }

    public float customWidthToNewLine
    {
        get => m_CustomWidthToNewLine;
        set
        {
            m_CustomWidthToNewLine = value;
            Layout();
        }
    }

    public bool isNeedOutLine
    {
        get => m_IsNeedOutLine;
        set
        {
            m_IsNeedOutLine = value;
            Layout();
        }
    }

    public Color outLineColor
    {
        get => m_OutLineColor.ToColor();
        set
        {
            m_OutLineColor = value.ToColor32();
            if (m_IsNeedOutLine)
                Layout();
        }
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => m_HorizontalOverflow;
        set
        {
            m_HorizontalOverflow = value;
            Layout();
        }
    }

    public VerticalWrapMode verticalOverflow
    {
        get => m_VerticalOverflow;
        set
        {
            m_VerticalOverflow = value;
            Layout();
        }
    }

    public TextAnchor alignment
    {
        get => m_Alignment;
        set
        {
            m_Alignment = value;
            Layout();
        }
    }

    /// <summary>Keep words whole: a word that would pass the wrap width moves to the next line.</summary>
    public bool WordBreak
    {
        get => m_WordBreak;
        set
        {
            m_WordBreak = value;
            Layout();
        }
    }

    public RichTextParser txtParser => m_TxtParser ??= new RichTextParser();

    /// <summary>The laid-out lines, top first.</summary>
    public IReadOnlyList<LineData> lines => m_Lines;

    public string parsedText => m_ParsedText;

    /// <summary>The glyph texture of the font, else the component's own material's texture, else plain white.</summary>
    public override Texture MainTexture => m_Font is not null ? Font.Texture : Material?.MainTexture ?? Texture.White;

    /// <summary>Turns link checking on or off; from the next layout the text catches the pointer only with links.</summary>
    public void CheckLinkDataExist(bool check) => m_checkLinkData = check;

    // ---- life ------------------------------------------------------------------------------------------------------

    protected override void OnCreate() => m_tempRaycastTarget = RaycastTarget;

    protected override void OnStart()
    {
        m_Font ??= Font.Default;
        if (!s_listening)
        {
            Font.TextureRebuilt += s_onTextureRebuilt;
            s_listening = true;
        }
        s_started.Add(this);
        _started = true;
        ParseAndLayout();
    }

    protected override void OnUpdate()
    {
        if (!m_IsFontTextureDirty)
            return;
        m_IsFontTextureDirty = false;
        Layout();
    }

    protected override void OnDestroy()
    {
        // A text never started is not listed, and leaves the type's statics alone: the login's hidden error text, let
        // go half a minute into play, made them (200 B) where no other text had started.
        if (_started)
            Forget(this);
        m_Lines.Clear();
        m_AssetDataDict.Clear();
        onLinkClick = null;
    }

    // Found by reference: the list's own search would make the type's comparer the first time a text goes. Kept out
    // of the destroying, so that only a text that started reaches the statics.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void Forget(RichText text)
    {
        for (int at = s_started.Count - 1; at >= 0; at--)
            if (ReferenceEquals(s_started[at], text))
            {
                s_started[at] = s_started[^1];
                s_started.RemoveAt(s_started.Count - 1);
                return;
            }
    }

    // The started texts hear a rebuilt glyph texture through one handler of them all: taking a text's own handler out of
    // the font's event as the text goes made a handler, and a new list of the others, in whatever frame a panel or a
    // chat line was let go.
    static readonly List<RichText> s_started = [];
    static bool s_listening;
    static readonly Action<Font> s_onTextureRebuilt = static rebuilt =>
    {
        foreach (var text in s_started)
            text.OnFontTextureRebuilt(rebuilt);
    };

    void OnFontTextureRebuilt(Font rebuilt)
    {
        if (ReferenceEquals(rebuilt, m_Font))
            m_IsFontTextureDirty = true;
    }

    public override void OnRectChanged()
    {
        if (!_sizing)
            Layout();
        base.OnRectChanged();
    }

    void ParseAndLayout()
    {
        ParseText();
        Layout();
    }

    /// <summary>Cuts the text to its length, reads its marks and forgets the assets of the last text.</summary>
    public void ParseText()
    {
        if (string.IsNullOrEmpty(m_Text))
        {
            m_ParsedText = "";
            return;
        }
        string t = m_Text;
        if (t.Length > m_MaxChars)
        {
            t = t[..m_MaxChars];
            if (m_ShowMore)
                t = string.Format(CultureInfo.InvariantCulture, "{0}...", t);
        }
        m_ParsedText = txtParser.Parse(t, out m_StrMask, out m_ParamDict, out m_PreLoadAssetDic);
        PreLoadAsset();
    }

    /// <summary>The assets named by emote, image and icon marks: none are fetched, so those marks show as text.</summary>
    void PreLoadAsset() => m_AssetDataDict.Clear();

    void Layout()
    {
        if (NodeOrNull is null || !_started)
            return;
        UpdateLines();
    }

    // ---- layout ----------------------------------------------------------------------------------------------------

    /// <summary>Lays the parsed text out in lines: glyph quads, wires and link regions in the component's space.</summary>
    public void UpdateLines()
    {
        m_Lines.Clear();
        m_PreferredWidth = m_PreferredHeight = 0;
        _laidOutColor = Color.ToColor32();
        var font = m_Font;
        if (font is null)
        {
            SetVerticesDirty();
            return;
        }
        var rect = RectTransform.Rect;
        float w = rect.Width,
            h = rect.Height;
        var pivot = RectTransform.Pivot;
        float wrap = m_IsCustomWidthToNewLine ? m_CustomWidthToNewLine : w;
        int size = m_FontSize;
        float o = m_OffCharX,
            ls = m_LineSpacing;
        var own = _laidOutColor;
        float a0 = own.A / 255f;
        string t = m_ParsedText;
        int n = t.Length;

        font.RequestCharactersInTexture(kWireGlyphs, size);
        var wire = new WireGlyph(font, size);
        Color32 top = own,
            bottom = own;
        LineData? line = n >= 1 ? new LineData(this, m_LineHeght) : null;
        float x = 0,
            r = 0,
            total = 0;
        WireData? openWire = null;
        LinkData? openLink = null;

        void CutWire(Color32 colour)
        {
            if (openWire is null)
                return;
            openWire.endX = x - o;
            bool added = line!.AddWireData(openWire, wire);
            openWire = new WireData(openWire.wireType, added ? x - o : x, colour);
        }

        int i = 0;
        while (i < n)
        {
            int v = i < m_StrMask.Length ? m_StrMask[i] : 0;
            int kind = RichTextParser.RICHTEXT_MULL_BASE * (v / RichTextParser.RICHTEXT_MULL_BASE);
            int len = v - kind;
            bool skipped = true;
            switch (kind)
            {
                case RichTextParser.RICHTEXT_COLOR_BASE when m_ParamDict.TryGetValue(i, out var digits):
                    if (len == RichTextParser.FIXED_LEN_COLOR_MORPH_BLOCK && digits.Length >= 16)
                    {
                        top = HexColour(digits, 0, a0);
                        bottom = HexColour(digits, 8, a0);
                    }
                    else if (len == RichTextParser.FIXED_LEN_COLOR_BLOCK && digits.Length >= 8)
                        top = bottom = HexColour(digits, 0, a0);
                    CutWire(top);
                    break;
                case RichTextParser.RICHTEXT_LINK_BASE when m_ParamDict.TryGetValue(i, out var arg):
                    openLink = new LinkData(arg, x);
                    break;
                case RichTextParser.RICHTEXT_UNDER_LINE_BASE:
                    openWire = new WireData(WireType.UnderWire, x, top);
                    break;
                case RichTextParser.RICHTEXT_DELETE_LINE_BASE:
                    openWire = new WireData(WireType.DeleteWire, x, top);
                    break;
                case RichTextParser.RICHTEXT_LINK_END when openLink is not null:
                    line!.AddLinkData(openLink, x - o);
                    top = bottom = own;
                    openLink = null;
                    break;
                case RichTextParser.RICHTEXT_COLOR_END:
                    top = bottom = own;
                    CutWire(own);
                    break;
                case RichTextParser.RICHTEXT_UNDER_END:
                    top = bottom = own;
                    if (openWire is not null)
                    {
                        openWire.endX = x - o;
                        line!.AddWireData(openWire, wire);
                        openWire = null;
                    }
                    break;
                default:
                    skipped = false;
                    break;
            }
            if (skipped && len > 0)
            {
                i += len;
                continue;
            }

            char c = t[i];
            font.GetCharacterInfo(c, out var glyph, size);
            float adv = glyph.Advance;
            r += adv + o;
            bool blank = c is ' ' or '\t';
            bool breakWord = false;
            if (m_WordBreak && blank)
                breakWord = WordPassesWidth(font, size, t, i, r, o, wrap);
            bool breakOver = m_HorizontalOverflow == HorizontalWrapMode.Wrap && r - o >= wrap;
            bool breakNl = c == '\n';
            bool takesRoom = true;
            if (breakWord || breakOver || breakNl)
            {
                var ended = line!;
                ended.width = MathF.Max(r - adv - o - o, 0);
                if (openWire is not null)
                {
                    openWire.endX = x - o;
                    ended.AddWireData(openWire, wire);
                    openWire = new WireData(openWire.wireType, 0, openWire.uColor);
                }
                if (openLink is not null)
                {
                    ended.AddLinkData(openLink, x - o);
                    openLink = new LinkData(openLink.arg, 0);
                }
                total += ended.height;
                if (m_VerticalOverflow == VerticalWrapMode.Truncate && total > h)
                {
                    line = null;
                    break;
                }
                m_PreferredWidth = MathF.Max(m_PreferredWidth, ended.width);
                m_Lines.Add(ended);
                if (i < n - 1)
                    line = new LineData(this, m_LineHeght);
                total += ls;
                x = 0;
                if (!breakWord && !breakNl)
                    r = adv + o;
                else
                {
                    r = 0;
                    takesRoom = false;
                }
            }
            if (!blank)
                line!.AddCharData(c, glyph, x + glyph.MinX, x + glyph.MaxX, top, bottom);
            if (takesRoom)
                x += adv + o;
            i++;
        }

        m_PreferredHeight = MathF.Max(total - ls, 0);
        float yTop = h * (1 - pivot.Y);
        float y = (int)m_Alignment switch
        {
            >= 6 => MathF.Min(yTop, yTop - (h - m_PreferredHeight)),
            >= 3 => MathF.Min(yTop, yTop - (h - m_PreferredHeight) / 2),
            _ => yTop,
        };
        foreach (var l in m_Lines)
        {
            l.x = ((int)m_Alignment % 3) switch
            {
                1 => (w - l.width) / 2 - w * pivot.X,
                2 => w - l.width - w * pivot.X,
                _ => -w * pivot.X,
            };
            l.y = y;
            l.OnFinish();
            y -= l.height + ls;
        }

        if (m_checkLinkData)
            RaycastTarget = m_tempRaycastTarget && m_Lines.Any(l => l.linkDatas.Count > 0);
        SetVerticesDirty();
        SetLayoutDirty();
        if (m_IsAutoAdaptiveHeight && MathF.Abs(h - m_PreferredHeight) > 0.001f)
        {
            _sizing = true;
            RectTransform.SetSizeWithCurrentAnchors(Axis.Vertical, m_PreferredHeight);
            _sizing = false;
            UpdateLines();
        }
    }

    /// <summary>
    /// From a blank at <paramref name="i"/> (whose advance <paramref name="r"/> already counts), whether the word
    /// after it ends past the wrap width. The word runs to the next blank or line feed; marks that take no room are
    /// skipped.
    /// </summary>
    bool WordPassesWidth(Font font, int size, string t, int i, float r, float o, float wrap)
    {
        float w = r;
        for (int j = i + 1; j < t.Length; j++)
        {
            int v = j < m_StrMask.Length ? m_StrMask[j] : 0;
            int kind = RichTextParser.RICHTEXT_MULL_BASE * (v / RichTextParser.RICHTEXT_MULL_BASE);
            if (kind >= RichTextParser.RICHTEXT_COLOR_BASE && kind != RichTextParser.RICHTEXT_CICON_BASE)
            {
                j += v - kind - 1;
                continue;
            }
            char ch = t[j];
            if (ch is ' ' or '\t' or '\n')
                break;
            font.GetCharacterInfo(ch, out var g, size);
            w += g.Advance + o;
            if (w - o > wrap)
                return true;
        }
        return false;
    }

    static Color32 HexColour(string digits, int start, float a0)
    {
        byte Byte(int k) =>
            byte.Parse(digits.AsSpan(start + 2 * k, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        float alpha = Math.Clamp(a0 * Byte(3) / 255f, 0, 1);
        return new Color32(Byte(0), Byte(1), Byte(2), (byte)MathF.Round(alpha * 255));
    }

    // ---- mesh ------------------------------------------------------------------------------------------------------

    static readonly Vector2[] s_outline = [new(1, 1), new(1, -1), new(-1, -1), new(-1, 1)];

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (_started && Color.ToColor32() != _laidOutColor)
            UpdateLines();
        vh.Clear();
        int q = 0;
        foreach (var line in m_Lines)
        foreach (var quad in line.charDatas)
        {
            if (quad.cType == CharType.Normal && m_IsNeedOutLine)
                foreach (var d in s_outline)
                    AddQuad(vh, quad, d, m_OutLineColor, ref q);
            AddQuad(vh, quad, Vector2.Zero, null, ref q);
        }
    }

    static void AddQuad(VertexHelper vh, CharData quad, Vector2 shift, Color32? colour, ref int q)
    {
        for (int k = 0; k < 4; k++)
        {
            var v = quad.vertices[k];
            v.Position += shift;
            if (colour is { } c)
                v.Color = c;
            vh.AddVert(v);
        }
        vh.AddTriangle(4 * q, 4 * q + 1, 4 * q + 2);
        vh.AddTriangle(4 * q, 4 * q + 2, 4 * q + 3);
        q++;
    }

    // ---- links -----------------------------------------------------------------------------------------------------

    public void OnPointerClick(PointerEventData eventData)
    {
        // A press that turned into a drag (a scrolled mail body) is no tap on a link.
        if (onLinkClick is null || eventData.Dragging)
            return;
        if (!RectTransform.ScreenToLocal(eventData.Position, out var local))
            return;
        foreach (var line in m_Lines)
        foreach (var link in line.linkDatas)
            if (link.Contains(local))
            {
                onLinkClick(link.arg);
                return;
            }
    }

    // ---- layout element --------------------------------------------------------------------------------------------

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    public float MinWidth => 0;

    public float PreferredWidth => m_PreferredWidth;

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    public float PreferredHeight => m_PreferredHeight;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    // ---- the pieces of a layout ------------------------------------------------------------------------------------

    /// <summary>The glyph metrics a wire is drawn with: the underscore's thickness and a solid patch of the block glyph.</summary>
    internal readonly struct WireGlyph
    {
        public readonly float thickness;
        public readonly Vector2 tl,
            tr,
            br,
            bl;

        public WireGlyph(Font font, int size)
        {
            font.GetCharacterInfo('_', out var under, size);
            thickness = under.MaxY - under.MinY;
            font.GetCharacterInfo(kWireGlyphs[0], out var block, size);
            float du = (block.UvTopRight.X - block.UvTopLeft.X) / 4;
            float dv = (block.UvTopLeft.Y - block.UvBottomLeft.Y) / 4;
            tl = new Vector2(block.UvTopLeft.X + du, block.UvTopLeft.Y - dv);
            tr = new Vector2(block.UvTopRight.X - du, block.UvTopRight.Y - dv);
            br = new Vector2(block.UvBottomRight.X - du, block.UvBottomRight.Y + dv);
            bl = new Vector2(block.UvBottomLeft.X + du, block.UvBottomLeft.Y + dv);
        }
    }

    /// <summary>One quad of a line: a glyph, an underline or a strike line; corners top-left, top-right, bottom-right, bottom-left.</summary>
    public sealed class CharData
    {
        public CharType cType;
        public readonly UIVertex[] vertices = new UIVertex[4];
    }

    /// <summary>An underline or a strike line being drawn.</summary>
    public sealed class WireData(WireType wireType, float beginX, Color32 uColor)
    {
        public WireType wireType = wireType;
        public float beginX = beginX;
        public float endX;
        public Color32 uColor = uColor;
    }

    /// <summary>A link's region on one line and the argument it reports.</summary>
    public sealed class LinkData(string arg, float left)
    {
        public RectF rect = new(left, 0, 0, 0);
        public string arg = arg;

        public bool Contains(Vector2 p) => p.X >= rect.X && p.X <= rect.XMax && p.Y >= rect.Y && p.Y <= rect.YMax;
    }

    /// <summary>An asset shown in place of a mark (none are loaded: the marks show as text).</summary>
    public sealed class AssetData
    {
        public string assetPath = "";
        public int aType;
        public object? obj;
        public float x,
            y,
            width,
            height;
    }

    /// <summary>One laid-out line: its quads, wires and links, first relative to the line, then placed.</summary>
    public sealed class LineData(RichText owner, float minHeight)
    {
        public float x,
            y,
            z;
        public float width;
        public float height = minHeight;
        public float charMaxHeight,
            charMinY,
            charMaxY;
        public readonly RichText owner = owner;
        public readonly List<CharData> charDatas = [];
        public readonly List<AssetData> assetDatas = [];
        public readonly List<LinkData> linkDatas = [];

        internal void AddCharData(char c, in CharacterInfo glyph, float x0, float x1, Color32 top, Color32 bottom)
        {
            charMinY = MathF.Min(charMinY, glyph.MinY);
            charMaxY = MathF.Max(charMaxY, glyph.MaxY);
            charMaxHeight = MathF.Max(charMaxHeight, charMaxY - charMinY);
            height = MathF.Max(height, charMaxHeight);
            if (c == '\n')
                return;
            var quad = new CharData { cType = CharType.Normal };
            quad.vertices[0] = new UIVertex(new Vector2(x0, glyph.MaxY), glyph.UvTopLeft, top);
            quad.vertices[1] = new UIVertex(new Vector2(x1, glyph.MaxY), glyph.UvTopRight, top);
            quad.vertices[2] = new UIVertex(new Vector2(x1, glyph.MinY), glyph.UvBottomRight, bottom);
            quad.vertices[3] = new UIVertex(new Vector2(x0, glyph.MinY), glyph.UvBottomLeft, bottom);
            charDatas.Add(quad);
        }

        internal bool AddWireData(WireData? wire, in WireGlyph g)
        {
            if (wire is null || wire.beginX > wire.endX)
                return false;
            var quad = new CharData
            {
                cType = wire.wireType == WireType.UnderWire ? CharType.UnderWire : CharType.DeleteWire,
            };
            float t = g.thickness;
            quad.vertices[0] = new UIVertex(new Vector2(wire.beginX, t), g.tl, wire.uColor);
            quad.vertices[1] = new UIVertex(new Vector2(wire.endX, t), g.tr, wire.uColor);
            quad.vertices[2] = new UIVertex(new Vector2(wire.endX, 0), g.br, wire.uColor);
            quad.vertices[3] = new UIVertex(new Vector2(wire.beginX, 0), g.bl, wire.uColor);
            charDatas.Add(quad);
            return true;
        }

        internal void AddLinkData(LinkData? link, float right)
        {
            if (link is null)
                return;
            link.rect = RectF.FromMinMax(link.rect.X, 0, right, 0);
            linkDatas.Add(link);
        }

        /// <summary>Moves the line's pieces to its place: glyphs onto the baseline, wires to the bottom or the middle.</summary>
        internal void OnFinish()
        {
            float b = y - height;
            foreach (var quad in charDatas)
            {
                float up = quad.cType switch
                {
                    CharType.UnderWire => b,
                    CharType.DeleteWire => b + charMaxHeight / 2,
                    _ => b + MathF.Abs(charMinY),
                };
                for (int k = 0; k < 4; k++)
                    quad.vertices[k].Position += new Vector2(x, up);
            }
            foreach (var link in linkDatas)
                link.rect = RectF.FromMinMax(link.rect.X + x, b, link.rect.XMax + x, b + charMaxHeight);
        }
    }
}
