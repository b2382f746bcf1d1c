using System.Globalization;
using System.Text.RegularExpressions;

namespace Dustwell.Game.UI.Widgets;

/// <summary>
/// Reads the "#" markup of texts that the rich-text component shows (mail bodies, start-screen errors): it keeps the
/// marks in the text and says, per character, where a mark starts, which kind it is and how long it is, so that the
/// layout can skip each mark and act on it.
/// </summary>
public sealed partial class RichTextParser
{
    public const int RICHTEXT_MULL_BASE = 100;
    public const int RICHTEXT_EMOTE_BASE = 10000;
    public const int RICHTEXT_ANIM_EMOTE_BASE = 10100;
    public const int RICHTEXT_RES_PATH_BASE = 10200;
    public const int RICHTEXT_TERM_BASE = 10300;
    public const int RICHTEXT_COLOR_BASE = 20000;
    public const int RICHTEXT_LINK_BASE = 20100;
    public const int RICHTEXT_UNDER_LINE_BASE = 20200;
    public const int RICHTEXT_LINK_END = 20300;
    public const int RICHTEXT_COLOR_END = 20400;
    public const int RICHTEXT_ENTER = 20500;
    public const int RICHTEXT_UNDER_END = 20600;
    public const int RICHTEXT_CICON_BASE = 20700;
    public const int RICHTEXT_DELETE_LINE_BASE = 20800;
    public const int RICHTEXT_UNKNOWN = -9999;
    public const int FIXED_LEN_COLOR_BLOCK = 12;
    public const int FIXED_LEN_COLOR_MORPH_BLOCK = 20;
    public const int ANIM_EMOTE_IDX_BEGIN = 1;
    public const int ANIM_EMOTE_IDX_END = 99;
    public const int EMOTE_IDX_BEGIN = 100;
    public const int EMOTE_IDX_END = 999;

    static readonly (string From, string To)[] s_colorNames =
    [
        ("#R", "#C(FF0000FF)"),
        ("#G", "#C(81d371FF)"),
        ("#B", "#C(5acad1FF)"),
        ("#Y", "#C(FFFF00FF)"),
        ("#W", "#C(fbf7dcFF)"),
        ("#P", "#C(a796afFF)"),
        ("#black", "#C(000000FF)"),
        ("#cyan", "#C(00FFFFFF)"),
    ];

    // The image path stops at the first closing parenthesis, so that two images in one text stay two marks.
    static readonly (Regex Pattern, int Kind)[] s_patterns =
    [
        (EmotePattern(), RICHTEXT_EMOTE_BASE),
        (ImagePattern(), RICHTEXT_RES_PATH_BASE),
        (ColorPattern(), RICHTEXT_COLOR_BASE),
        (LinkPattern(), RICHTEXT_LINK_BASE),
        (UnderlinePattern(), RICHTEXT_UNDER_LINE_BASE),
        (StrikePattern(), RICHTEXT_DELETE_LINE_BASE),
        (LinkEndPattern(), RICHTEXT_LINK_END),
        (ColorEndPattern(), RICHTEXT_COLOR_END),
        (WireEndPattern(), RICHTEXT_UNDER_END),
        (NumberPattern(), RICHTEXT_CICON_BASE),
    ];

    int[] _mask = [];
    Dictionary<int, string> _parms = [];
    OrderedDictionary<string, int> _preLoadAsset = [];

    [GeneratedRegex(@"#o\((emote:[0-9]{3})\)", RegexOptions.CultureInvariant)]
    private static partial Regex EmotePattern();

    [GeneratedRegex(@"#o\((res:[^\)]+\.png)\)", RegexOptions.CultureInvariant)]
    private static partial Regex ImagePattern();

    [GeneratedRegex(@"#C\(([0-9a-fA-F]{8}|[0-9a-fA-F]{16})\)", RegexOptions.CultureInvariant)]
    private static partial Regex ColorPattern();

    [GeneratedRegex(@"#c\(([^\)]+)\)", RegexOptions.CultureInvariant)]
    private static partial Regex LinkPattern();

    [GeneratedRegex(@"#u\(\)", RegexOptions.CultureInvariant)]
    private static partial Regex UnderlinePattern();

    [GeneratedRegex(@"#d\(\)", RegexOptions.CultureInvariant)]
    private static partial Regex StrikePattern();

    [GeneratedRegex(@"#c\(\)", RegexOptions.CultureInvariant)]
    private static partial Regex LinkEndPattern();

    [GeneratedRegex(@"#C\(\)", RegexOptions.CultureInvariant)]
    private static partial Regex ColorEndPattern();

    [GeneratedRegex(@"#n", RegexOptions.CultureInvariant)]
    private static partial Regex WireEndPattern();

    [GeneratedRegex(@"#([0-9]{1,4})", RegexOptions.CultureInvariant)]
    private static partial Regex NumberPattern();

    [GeneratedRegex(@"[\[【】\]~!！@#,，\.。]", RegexOptions.CultureInvariant)]
    private static partial Regex PunctuationPattern();

    /// <summary>
    /// Turns a marked-up text into the text to lay out (marks in place, line breaks as line feeds, one line feed at the
    /// end), a cell per character (kind plus length at the first character of each mark, 0 elsewhere), each mark's
    /// argument by its start, and the asset paths that the marks name, in order of first mention.
    /// </summary>
    public string Parse(
        string text,
        out int[] mask,
        out Dictionary<int, string> parms,
        out OrderedDictionary<string, int> preload
    )
    {
        string parsed = text.Replace("#r()", "\n", StringComparison.Ordinal)
            .Replace("#r", "\n", StringComparison.Ordinal)
            .Replace("#n()", "#n", StringComparison.Ordinal);
        parsed += "\n";
        foreach (var (from, to) in s_colorNames)
            parsed = parsed.Replace(from, to, StringComparison.Ordinal);

        _mask = new int[parsed.Length];
        _parms = [];
        _preLoadAsset = [];
        foreach (var (pattern, kind) in s_patterns)
            for (var m = pattern.Match(parsed); m.Success; m = m.NextMatch())
                AddMark(m, kind);

        mask = _mask;
        parms = _parms;
        preload = _preLoadAsset;
        return parsed;
    }

    void AddMark(Match m, int kind)
    {
        // A mark is stored as kind plus length in one cell, so one of 100 characters or more would read as another
        // kind: such a mark (a long link argument or image path) stays plain text.
        if (m.Length >= RICHTEXT_MULL_BASE)
            return;
        string arg = m.Groups.Count > 1 ? m.Groups[^1].Value : m.Value;
        switch (kind)
        {
            case RICHTEXT_EMOTE_BASE:
                arg = arg[(arg.IndexOf(':') + 1)..];
                if (int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out int emote))
                    RegisterEmote(arg, emote);
                break;
            case RICHTEXT_RES_PATH_BASE:
                arg = arg[(arg.IndexOf(':') + 1)..];
                int further = arg.IndexOf(':');
                if (further >= 0)
                    arg = arg[..further];
                Register(arg, RICHTEXT_RES_PATH_BASE);
                break;
            case RICHTEXT_CICON_BASE:
                int n = int.Parse(arg, NumberStyles.None, CultureInfo.InvariantCulture);
                if (n < 1000)
                {
                    if (n < 10)
                        arg = "00" + n.ToString(CultureInfo.InvariantCulture);
                    else if (n < 100)
                        arg = "0" + n.ToString(CultureInfo.InvariantCulture);
                    RegisterEmote(arg, n);
                    kind = RICHTEXT_EMOTE_BASE;
                }
                else
                    Register(string.Format(CultureInfo.InvariantCulture, RichText.cIconPngPathFormat, arg), kind);
                break;
        }
        _mask[m.Index] = kind + m.Length;
        _parms[m.Index] = arg;
    }

    void RegisterEmote(string arg, int n)
    {
        if (n >= ANIM_EMOTE_IDX_BEGIN && n <= ANIM_EMOTE_IDX_END)
            Register(
                string.Format(CultureInfo.InvariantCulture, RichText.animEmoteTemplatePathFormat, arg),
                RICHTEXT_ANIM_EMOTE_BASE
            );
        else
            Register(
                string.Format(CultureInfo.InvariantCulture, RichText.emotePngPathFormat, arg),
                RICHTEXT_EMOTE_BASE
            );
    }

    void Register(string path, int kind) => _preLoadAsset.TryAdd(path, kind);

    /// <summary>The asset kind of an emote number: animated for 1 to 99, still for 100 to 999, unknown otherwise.</summary>
    public static int GetEmoteType(int n) =>
        n >= ANIM_EMOTE_IDX_BEGIN && n <= ANIM_EMOTE_IDX_END ? RICHTEXT_ANIM_EMOTE_BASE
        : n >= EMOTE_IDX_BEGIN && n <= EMOTE_IDX_END ? RICHTEXT_EMOTE_BASE
        : RICHTEXT_UNKNOWN;

    /// <summary>Whether a character is a bracket, tilde, exclamation mark, at sign, hash, comma or full stop.</summary>
    public static bool IsPunctuation(char ch) => PunctuationPattern().IsMatch(ch.ToString());

    public string GetLog() => "";
}
