/*
 * Checks how RichTextParser turns marked-up text into a parsed string, a mask with one number per
 * character, arguments looked up by position and a table of asset paths to preload. A mask entry
 * is nonzero only where a mark starts, and that same index finds the mark's argument in parms.
 * Cases feeds the main test, which flattens the tables into strings so that they can be compared
 * as lists. The remaining tests cover tables handed out by repeated parses and two static helpers.
 */
using System.Globalization;
using Dustwell.Game.UI.Widgets;

namespace Dustwell.Game.Tests.UI.Widgets;

public sealed class RichTextParserTests
{
    /// <summary>
    /// P fills these formats in. The emote paths take an id padded to three digits, so "#5" asks
    /// for 005, while the item icon path takes four digits.
    /// </summary>
    const string kStill = "Assets/Common/Emote/Statics/i{0}.png";
    const string kAnim = "Assets/Common/Emote/Templates/i{0}";
    const string kIcon = "trunk/Assets/UI/common/icon/item/{0}.png";

    /// <summary>
    /// A mask number is a kind plus the mark's length, with two digits for the length. At 99
    /// characters a link gives 20100 + 99 = 20199; at 100 it would give 20200, the base number of
    /// the "#u()" marks.
    /// </summary>
    static readonly string s_longArg = new('a', 95); // "#c(" + 95 + ")" = 99 characters
    static readonly string s_tooLongArg = new('a', 96); // 100 characters

    /// <summary>Input, parsed text, marks as "start kind+length arg", preloaded paths as "path kind".</summary>
    public static TheoryData<string, string, string[], string[]> Cases =>
        new()
        {
            { "abc", "abc\n", [], [] },
            { "#RHi#C()", "#C(FF0000FF)Hi#C()\n", ["0 20012 FF0000FF", "14 20404 #C()"], [] },
            { "#cyanX#blackY", "#C(00FFFFFF)X#C(000000FF)Y\n", ["0 20012 00FFFFFF", "13 20012 000000FF"], [] },
            { "a#rb#r()c", "a\nb\nc\n", [], [] },
            { "#u()x#n()", "#u()x#n\n", ["0 20204 #u()", "5 20602 #n"], [] },
            { "#d()x#n", "#d()x#n\n", ["0 20804 #d()", "5 20602 #n"], [] },
            { "#5", "#5\n", ["0 10002 005"], [P(kAnim, "005", 10100)] },
            { "#42", "#42\n", ["0 10003 042"], [P(kAnim, "042", 10100)] },
            { "#123", "#123\n", ["0 10004 123"], [P(kStill, "123", 10000)] },
            { "#0", "#0\n", ["0 10002 000"], [P(kStill, "000", 10000)] },
            { "#1234", "#1234\n", ["0 20705 1234"], [P(kIcon, "1234", 20700)] },
            { "#12345", "#12345\n", ["0 20705 1234"], [P(kIcon, "1234", 20700)] },
            { "#o(emote:123)", "#o(emote:123)\n", ["0 10013 123"], [P(kStill, "123", 10000)] },
            { "#o(emote:007)", "#o(emote:007)\n", ["0 10013 007"], [P(kAnim, "007", 10100)] },
            { "#o(emote:12)", "#o(emote:12)\n", [], [] },
            { "#c(shop:1)Go#c()", "#c(shop:1)Go#c()\n", ["0 20110 shop:1", "12 20304 #c()"], [] },
            { "#C(FF0000FF00FF00FF)x", "#C(FF0000FF00FF00FF)x\n", ["0 20020 FF0000FF00FF00FF"], [] },
            { "#C(FF0000)x", "#C(FF0000)x\n", [], [] },
            { "#c(open", "#c(open\n", [], [] },
            { "#123 #123", "#123 #123\n", ["0 10004 123", "5 10004 123"], [P(kStill, "123", 10000)] },
            { "#o(res:ui/a.png)", "#o(res:ui/a.png)\n", ["0 10216 ui/a.png"], ["ui/a.png 10200"] },
            { "#o(res:ui/a:b.png)", "#o(res:ui/a:b.png)\n", ["0 10218 ui/a"], ["ui/a 10200"] },
            // The image pattern ends at the first ")": two images stay two marks, and the text between stays text.
            {
                "#o(res:a.png) and #o(res:b.png)",
                "#o(res:a.png) and #o(res:b.png)\n",
                ["0 10213 a.png", "18 10213 b.png"],
                ["a.png 10200", "b.png 10200"]
            },
            { "#o(res:a.txt) #o(res:b.png)", "#o(res:a.txt) #o(res:b.png)\n", ["14 10213 b.png"], ["b.png 10200"] },
            // A mark of 100 characters or more cannot be encoded as kind plus length: it stays text.
            { $"#c({s_longArg})", $"#c({s_longArg})\n", [$"0 20199 {s_longArg}"], [] },
            { $"#c({s_tooLongArg})x#c()", $"#c({s_tooLongArg})x#c()\n", ["101 20304 #c()"], [] },
        };

    /// <summary>
    /// Builds an expected preload entry. Its kind carries no length and can differ from the mark's
    /// own base: "#5" is marked 10002 but preloaded as 10100.
    /// </summary>
    static string P(string format, string arg, int kind) =>
        string.Format(CultureInfo.InvariantCulture, format, arg) + " " + kind;

    /// <summary>
    /// Starts and lengths refer to the parsed text, not to the input. In "#RHi#C()" the short "#R"
    /// grows into a colour mark of 12 characters, coded 20012, so after "Hi" the closing mark
    /// starts at 14.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Parses_marks_into_kind_length_and_argument(
        string input,
        string parsed,
        string[] marks,
        string[] preload
    )
    {
        var parser = new RichTextParser();
        string result = parser.Parse(input, out var mask, out var parms, out var assets);
        Assert.Equal(parsed, result);
        // The mask also covers the line feed that the parser adds at the end, so its length is
        // that of the result and not of the input.
        Assert.Equal(result.Length, mask.Length);
        var found = new List<string>();
        // Going through the mask by index yields the marks in text order and looks up an argument
        // for every nonzero entry.
        for (int i = 0; i < mask.Length; i++)
            if (mask[i] != 0)
                found.Add($"{i} {mask[i]} {parms[i]}");
        Assert.Equal(marks, found);
        // Covers the opposite direction: an argument stored at a position without a mark would
        // make the counts differ.
        Assert.Equal(mask.Count(v => v != 0), parms.Count);
        // Paths are compared in the order the table lists them. A repeated emote such as "#123
        // #123" has two marks but one preload entry.
        Assert.Equal(preload, assets.Select(kv => $"{kv.Key} {kv.Value}").ToArray());
    }

    [Fact]
    public void Each_parse_hands_out_new_tables()
    {
        var parser = new RichTextParser();
        // Yields two marks, a colour and an emote, but one asset. The counts are read after the
        // second parse, so a parser that cleared and refilled its tables would fail here.
        parser.Parse("#R#5", out var mask1, out var parms1, out var assets1);
        parser.Parse("x", out var mask2, out var parms2, out var assets2);
        Assert.NotSame(mask1, mask2);
        Assert.Equal(2, parms1.Count);
        Assert.Empty(parms2);
        Assert.Single(assets1);
        Assert.Empty(assets2);
    }

    /// <summary>
    /// The rows sit on both sides of each limit: 1 to 99 is animated, 100 to 999 is still, and
    /// anything outside gives -9999. In Cases, "#0" is nevertheless preloaded as a still picture.
    /// </summary>
    [Theory]
    [InlineData(0, -9999)]
    [InlineData(1, 10100)]
    [InlineData(99, 10100)]
    [InlineData(100, 10000)]
    [InlineData(999, 10000)]
    [InlineData(1000, -9999)]
    public void Emote_numbers_choose_animated_or_still(int n, int kind) =>
        Assert.Equal(kind, RichTextParser.GetEmoteType(n));

    [Fact]
    public void Punctuation_is_brackets_marks_commas_and_stops()
    {
        // The character is passed as the assert message, so a failure names it. Full-width forms
        // count along with the ASCII ones, but question marks, colons and semicolons do not.
        foreach (char c in "[]【】~!！@#,，.。")
            Assert.True(RichTextParser.IsPunctuation(c), c.ToString());
        foreach (char c in "a1 ?;:")
            Assert.False(RichTextParser.IsPunctuation(c), c.ToString());
    }
}
