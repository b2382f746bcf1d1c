/*
 * Turns marked-up interface text into a flat list of characters, each carrying its colour, size,
 * style and place in the source. Parse walks the text once and hands whatever stands between angle
 * brackets to ApplyTag, which updates the nesting state that the following characters are stamped
 * with. StripTags runs the same parse and keeps only the source slices, so its result matches what
 * a layout shows. Nothing is kept between calls except the read-only use of the colour name table.
 */
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.Text;

/// <summary>One visible character of a marked-up text with the style the tags around it give it.</summary>
internal struct StyledChar
{
    /// <summary>Index of its first UTF-16 unit in the source text.</summary>
    public int SourceIndex;

    /// <summary>UTF-16 units it takes in the source (2 for a character outside the basic plane).</summary>
    public int SourceLength;
    /// <summary>
    /// A surrogate without its partner is stored as U+FFFD, while SourceIndex still points at the
    /// unit in the source.
    /// </summary>
    public int Codepoint;
    public Color Color;

    /// <summary>Size from a size tag, or 0 for the text's own size.</summary>
    public int Size;
    public FontStyle Style;
}

/// <summary>
/// The markup of interface texts: &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt; or a colour name (hex digits and
/// names in either case), &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt;, each closed by its end tag. A tag that is not one of
/// these, or not well formed, shows as text.
/// </summary>
public static class Markup
{
    /// <summary>
    /// Values are packed as RRGGBBAA with red in the highest byte, so a new entry needs its alpha
    /// written out.
    /// </summary>
    static readonly Dictionary<string, uint> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = 0x00ffffff,
        ["black"] = 0x000000ff,
        ["blue"] = 0x0000ffff,
        ["brown"] = 0xa52a2aff,
        ["cyan"] = 0x00ffffff,
        ["darkblue"] = 0x0000a0ff,
        ["fuchsia"] = 0xff00ffff,
        ["green"] = 0x008000ff,
        ["grey"] = 0x808080ff,
        ["gray"] = 0x808080ff,
        ["lightblue"] = 0xadd8e6ff,
        ["lime"] = 0x00ff00ff,
        ["magenta"] = 0xff00ffff,
        ["maroon"] = 0x800000ff,
        ["navy"] = 0x000080ff,
        ["olive"] = 0x808000ff,
        ["orange"] = 0xffa500ff,
        ["purple"] = 0x800080ff,
        ["red"] = 0xff0000ff,
        ["silver"] = 0xc0c0c0ff,
        ["teal"] = 0x008080ff,
        ["white"] = 0xffffffff,
        ["yellow"] = 0xffff00ff,
    };

    /// <summary>"#RRGGBB", "#RRGGBBAA" (either case, optionally quoted) or a colour name.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        value = value.Trim();
        // Only a matching pair of quotes is removed, and blanks inside them stay: "red" in quotes
        // is found, but " red" in quotes is not.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
            value = value[1..^1];
        if (value.Length > 0 && value[0] == '#')
        {
            // The out value must be set before the length test, which can skip TryParseHex. The
            // lengths 7 and 9 count the leading '#'.
            color = Color.White;
            return (value.Length is 7 or 9) && Color.TryParseHex(value, out color);
        }
        // Looks the name up by span, so no string is allocated per tag.
        var lookup = s_names.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(value, out uint v))
        {
            // Orange, 0xffa500ff, unpacks to 255, 165, 0, 255.
            color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        color = Color.White;
        return false;
    }

    /// <summary>The text without its tags, as it shows.</summary>
    public static string StripTags(string text)
    {
        var list = new List<StyledChar>();
        Parse(text, true, Color.White, FontStyle.Normal, list);
        var sb = new System.Text.StringBuilder(list.Count);
        // Copies from the source rather than from Codepoint, so an unpaired surrogate comes
        // through unchanged.
        foreach (var c in list)
            sb.Append(text, c.SourceIndex, c.SourceLength);
        return sb.ToString();
    }

    internal static void Parse(
        ReadOnlySpan<char> text,
        bool richText,
        Color baseColor,
        FontStyle baseStyle,
        List<StyledChar> output
    )
    {
        output.Clear();
        // Fixed stacks on the call stack avoid garbage. They hold 16 open tags of a kind; an
        // opening tag beyond that is refused and shows as text.
        Span<Color> colors = stackalloc Color[16];
        Span<int> sizes = stackalloc int[16];
        int colorDepth = 0,
            sizeDepth = 0,
            bold = 0,
            italic = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (richText && text[i] == '<')
            {
                // The search starts after '<', so its result is shifted back: in "<b>x" rel is 1,
                // close is 2, the tag is "b" and reading goes on at 3.
                int rel = text[(i + 1)..].IndexOf('>');
                int close = rel < 0 ? -1 : i + 1 + rel;
                if (close > i)
                {
                    var tag = text.Slice(i + 1, close - i - 1);
                    // A refused tag falls through and only its '<' is output, so a valid tag can
                    // still start inside it: "<<b>" shows one '<' and then turns bold on.
                    if (ApplyTag(tag, colors, sizes, ref colorDepth, ref sizeDepth, ref bold, ref italic, baseColor))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            int cp;
            int len = 1;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                len = 2;
            }
            else
                cp = char.IsSurrogate(text[i]) ? 0xFFFD : text[i];
            // Tags only add flags; they can't take away bold or italic that the base style already
            // has.
            var style = baseStyle;
            if (bold > 0)
                style |= FontStyle.Bold;
            if (italic > 0)
                style |= FontStyle.Italic;
            output.Add(
                new StyledChar
                {
                    SourceIndex = i,
                    SourceLength = len,
                    Codepoint = cp,
                    Color = colorDepth > 0 ? colors[colorDepth - 1] : baseColor,
                    Size = sizeDepth > 0 ? sizes[sizeDepth - 1] : 0,
                    Style = style,
                }
            );
            i += len;
        }
    }

    /// <summary>
    /// Returns false without touching any state, which lets Parse show the tag as text. Each kind
    /// of tag has its own depth, so tags of different kinds may overlap instead of nesting
    /// strictly.
    /// </summary>
    static bool ApplyTag(
        ReadOnlySpan<char> tag,
        Span<Color> colors,
        Span<int> sizes,
        ref int colorDepth,
        ref int sizeDepth,
        ref int bold,
        ref int italic,
        Color baseColor
    )
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            // Counted rather than switched, so after two opening tags one end tag leaves the text
            // bold.
            bold++;
            return true;
        }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (bold == 0)
                return false;
            bold--;
            return true;
        }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            italic++;
            return true;
        }
        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            if (italic == 0)
                return false;
            italic--;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colorDepth == 0)
                return false;
            colorDepth--;
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizeDepth == 0)
                return false;
            sizeDepth--;
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (colorDepth >= colors.Length || !TryParseColor(tag[6..], out var c))
                return false;
            // The tag gives the hue; the text's own opacity (a fade) still applies.
            colors[colorDepth++] = c with
            {
                A = c.A * baseColor.A,
            };
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            // "24" and "24px" both give 24. NumberStyles.None refuses signs and inner blanks, so
            // "+24" and "24 px" show as text.
            var v = tag[5..].Trim();
            if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase))
                v = v[..^2];
            if (
                sizeDepth >= sizes.Length
                || !int.TryParse(
                    v,
                    System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture,
                    out int n
                )
                || n <= 0
            )
                return false;
            // Sizes above 512 are capped, not refused: 600 becomes 512.
            sizes[sizeDepth++] = Math.Min(n, 512);
            return true;
        }
        return false;
    }
}
