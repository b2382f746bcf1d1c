using System.Numerics;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Text;
using Dustwell.Engine.UI;
using Dustwell.Game.UI.Widgets;
using Font = Dustwell.Engine.Text.Font;

namespace Dustwell.Game.Tests.UI.Widgets;

[Collection("Widgets")]
public sealed class RichTextTests
{
    const int kSize = 20;
    static readonly Font s_mono = Font.FromFamily("DejaVu Sans Mono", "Noto Sans Mono", "Noto Mono");

    /// <summary>The advance of every character of the monospaced test font.</summary>
    static float Adv
    {
        get
        {
            s_mono.GetCharacterInfo('a', out var g, kSize);
            return g.Advance;
        }
    }

    /// <summary>A rich text at the canvas's top-left area, its rectangle hanging from its top-left corner.</summary>
    static RichText Make(
        WidgetWorld w,
        string text,
        float width = 400,
        float height = 300,
        Action<RichText>? setup = null
    )
    {
        var node = w.Box("rich", 100 + width / 2, 600 - height / 2, width, height);
        node.Rect().Pivot = new Vector2(0, 1);
        node.Rect().AnchoredPosition = new Vector2(100, 600);
        var rt = node.AddComponent<RichText>();
        rt.font = s_mono;
        rt.fontSize = kSize;
        setup?.Invoke(rt);
        rt.text = text;
        w.Frame();
        return rt;
    }

    /// <summary>The glyph quads of a line, left to right, as (left x, bottom y).</summary>
    static List<RichText.CharData> Glyphs(RichText.LineData line) =>
        [.. line.charDatas.Where(q => q.cType == RichText.CharType.Normal)];

    static List<RichText.CharData> Wires(RichText rt, RichText.CharType type) =>
        [.. rt.lines.SelectMany(l => l.charDatas).Where(q => q.cType == type)];

    [Fact]
    public void An_empty_text_has_no_lines_and_no_size()
    {
        using var w = new WidgetWorld();
        var rt = Make(w, "");
        Assert.Empty(rt.lines);
        Assert.Equal(0, rt.PreferredWidth);
        Assert.Equal(0, rt.PreferredHeight);
        Assert.Empty(rt.GetMesh());
    }

    [Fact]
    public void Words_that_pass_the_wrap_width_move_whole_and_the_space_before_them_takes_no_room()
    {
        using var w = new WidgetWorld();
        float a = Adv;
        // "aaa bbb": the second word would end at 7 advances, past a width of 5.5.
        var rt = Make(
            w,
            "aaa bbb",
            setup: r =>
            {
                r.isCustomWidthToNewLine = true;
                r.customWidthToNewLine = 5.5f * a;
            }
        );
        Assert.Equal(2, rt.lines.Count);
        Assert.Equal(3, Glyphs(rt.lines[0]).Count);
        Assert.Equal(3, Glyphs(rt.lines[1]).Count);
        // The first glyph of each line starts at the left edge plus its own left bearing.
        s_mono.GetCharacterInfo('b', out var b, kSize);
        Assert.Equal(b.MinX, Glyphs(rt.lines[1])[0].vertices[0].Position.X, 3);
        Assert.Equal(3 * a, rt.lines[0].width, 3);

        // One word wider than the line: the overflow check cuts it, the character that overflows starts the line.
        var cut = Make(
            w,
            "abcdefgh",
            setup: r =>
            {
                r.isCustomWidthToNewLine = true;
                r.customWidthToNewLine = 5.5f * a;
            }
        );
        Assert.Equal([5, 3], cut.lines.Select(l => Glyphs(l).Count));

        // Without wrapping and word breaks only line feeds (and "#r") end lines.
        var open = Make(
            w,
            "aaa bbb ccc ddd#reee\nfff",
            width: 3 * a,
            setup: r =>
            {
                r.horizontalOverflow = HorizontalWrapMode.Overflow;
                r.WordBreak = false;
                r.verticalOverflow = VerticalWrapMode.Overflow;
            }
        );
        Assert.Equal([12, 3, 3], open.lines.Select(l => Glyphs(l).Count));
    }

    [Fact]
    public void Vertical_truncation_drops_the_first_line_that_does_not_fit_and_all_after_it()
    {
        using var w = new WidgetWorld();
        // Lines are as high as their glyphs reach (here there is no least line height).
        var all = Make(w, "one\ntwo\nthree\nfour", height: 1000);
        float two = all.lines[0].height + all.lines[1].height;
        float height = two + all.lines[2].height / 2;
        var rt = Make(w, "one\ntwo\nthree\nfour", height: height);
        Assert.Equal(2, rt.lines.Count);
        // The preferred height still counts the line that was dropped.
        Assert.Equal(two + all.lines[2].height, rt.PreferredHeight, 3);
        var overflow = Make(
            w,
            "one\ntwo\nthree\nfour",
            height: height,
            setup: r => r.verticalOverflow = VerticalWrapMode.Overflow
        );
        Assert.Equal(4, overflow.lines.Count);
    }

    [Fact]
    public void An_open_underline_runs_to_the_end_and_a_colour_change_starts_a_new_segment()
    {
        using var w = new WidgetWorld();
        float a = Adv;
        var rt = Make(
            w,
            "#u()aa#C(FF0000FF)bb cc dd",
            setup: r =>
            {
                r.isCustomWidthToNewLine = true;
                r.customWidthToNewLine = 6.5f * a;
            }
        );
        Assert.Equal(2, rt.lines.Count); // "aabb" / "cc dd"
        var under = Wires(rt, RichText.CharType.UnderWire);
        // "aa" in black, "bb" in red on line one, then "cc dd" in red from the left edge of line two.
        Assert.Equal(3, under.Count);
        Assert.Equal(new Color32(0, 0, 0, 255), under[0].vertices[0].Color);
        Assert.Equal(new Color32(255, 0, 0, 255), under[1].vertices[0].Color);
        Assert.Equal(new Color32(255, 0, 0, 255), under[2].vertices[0].Color);
        Assert.Equal(0, under[0].vertices[0].Position.X, 3);
        Assert.Equal(2 * a, under[1].vertices[0].Position.X, 3);
        Assert.Equal(0, under[2].vertices[0].Position.X, 3);
        // An underline lies at the bottom of its line; the line's glyphs stand above it.
        var line2 = rt.lines[1];
        Assert.Equal(line2.y - line2.height, under[2].vertices[3].Position.Y, 3);

        // A strike line stays one across a colour change and a line end, at the middle of the line.
        var strike = Make(w, "#d()aa#Gbb\ncc#n dd");
        var s = Wires(strike, RichText.CharType.DeleteWire);
        Assert.Equal(3, s.Count);
        Assert.Empty(Wires(strike, RichText.CharType.UnderWire));
        var first = strike.lines[0];
        Assert.Equal(first.y - first.height + first.charMaxHeight / 2, s[0].vertices[3].Position.Y, 3);
        Assert.Equal(2 * a, s[2].vertices[1].Position.X - s[2].vertices[0].Position.X, 3); // "cc" up to the end mark
    }

    [Fact]
    public void A_two_colour_mark_paints_the_top_of_each_glyph_in_one_and_the_bottom_in_the_other()
    {
        using var w = new WidgetWorld();
        var rt = Make(w, "#C(FF0000FF0000FF80)ab#C()c");
        var glyphs = Glyphs(rt.lines[0]);
        Assert.Equal(new Color32(255, 0, 0, 255), glyphs[0].vertices[0].Color);
        Assert.Equal(new Color32(255, 0, 0, 255), glyphs[0].vertices[1].Color);
        Assert.Equal(new Color32(0, 0, 255, 128), glyphs[0].vertices[2].Color);
        Assert.Equal(new Color32(0, 0, 255, 128), glyphs[0].vertices[3].Color);
        Assert.Equal(new Color32(0, 0, 0, 255), glyphs[2].vertices[0].Color);

        // The component's own alpha scales the marks' alpha.
        rt.color = new Color(1, 1, 1, 0.5f);
        Assert.Equal(64, Glyphs(rt.lines[0])[0].vertices[2].Color.A);
    }

    [Fact]
    public void Outlines_put_four_offset_copies_behind_each_glyph()
    {
        using var w = new WidgetWorld();
        var rt = Make(w, "#u()ab", setup: r => r.outLineColor = new Color(0, 1, 0));
        int plain = rt.GetMesh().Count;
        Assert.Equal(3 * 4, plain); // two glyphs and the underline
        rt.isNeedOutLine = true;
        var mesh = rt.GetMesh();
        Assert.Equal((2 * 5 + 1) * 4, mesh.Count);
        Assert.Equal(new Color32(0, 255, 0, 255), mesh[0].Color);
        Assert.Equal(mesh[16].Position + new Vector2(1, 1), mesh[0].Position);
    }

    [Fact]
    public void Texts_are_cut_to_their_length_and_settings_keep_their_bounds()
    {
        using var w = new WidgetWorld();
        var rt = Make(
            w,
            "abcdefgh",
            setup: r =>
            {
                r.maxChars = 5;
                r.showMore = true;
            }
        );
        Assert.Equal("abcde...\n", rt.parsedText);
        rt.showMore = false;
        Assert.Equal("abcde\n", rt.parsedText);
        rt.maxChars = -3;
        Assert.Equal(0, rt.maxChars);
        rt.fontSize = 0;
        Assert.Equal(1, rt.fontSize);
    }

    [Fact]
    public void Tapping_a_link_reports_its_argument_also_where_it_wraps()
    {
        using var w = new WidgetWorld();
        float a = Adv;
        var clicked = new List<string>();
        var rt = Make(
            w,
            "see #c(shop:1)the shop here#c() or #c(mail:7)mail#c()",
            setup: r =>
            {
                r.isCustomWidthToNewLine = true;
                r.customWidthToNewLine = 12.5f * a;
                r.onLinkClick = clicked.Add;
            }
        );
        // "see the shop" / "here or mail": the first link spans two lines with the same argument.
        Assert.Equal(2, rt.lines.Count);
        var shop = rt.lines.SelectMany(l => l.linkDatas).Where(l => l.arg == "shop:1").ToList();
        Assert.Equal(2, shop.Count);
        Assert.Equal(4 * a, shop[0].rect.X, 3);
        Assert.Equal(0, shop[1].rect.X, 3);

        // Taps through the pointer: the node's top-left is at (100, 600) on the screen.
        Vector2 Screen(float column, int line) => new(100 + column * a, 600 - (line + 0.5f) * rt.lines[0].height);
        w.Tap(Screen(6.5f, 0)); // "shop"
        w.Tap(Screen(1.5f, 1)); // "here"
        w.Tap(Screen(10.5f, 1)); // "mail"
        w.Tap(Screen(1.5f, 0)); // "see": no link
        w.Tap(Screen(6.5f, 1)); // "or": no link
        Assert.Equal(["shop:1", "shop:1", "mail:7"], clicked);

        // A press that becomes a drag is no tap.
        w.Drag(Screen(6.5f, 0), Screen(6.5f, 0) + new Vector2(0, 60), steps: 6);
        Assert.Equal(3, clicked.Count);
    }

    [Fact]
    public void Link_checking_lets_only_texts_with_links_catch_the_pointer()
    {
        using var w = new WidgetWorld();
        var plain = Make(w, "no links", setup: r => r.CheckLinkDataExist(true));
        Assert.False(plain.RaycastTarget);
        plain.text = "a #c(x)link#c()";
        Assert.True(plain.RaycastTarget);
    }

    [Fact]
    public void Alignment_and_automatic_height_follow_the_preferred_size()
    {
        using var w = new WidgetWorld();
        float a = Adv;
        var rt = Make(w, "ab\nabcd", width: 200, height: 200, setup: r => r.alignment = TextAnchor.LowerRight);
        // Right-aligned lines end at the right edge; the block sits at the bottom.
        Assert.Equal(200 - 2 * a, rt.lines[0].x, 3);
        Assert.Equal(200 - 4 * a, rt.lines[1].x, 3);
        var last = rt.lines[^1];
        Assert.Equal(-200, last.y - last.height, 3);

        var grow = Make(
            w,
            "one\ntwo\nthree",
            width: 200,
            height: 10,
            setup: r =>
            {
                r.isAutoAdaptiveHeight = true;
                r.verticalOverflow = VerticalWrapMode.Overflow;
            }
        );
        Assert.Equal(grow.PreferredHeight, grow.RectTransform.Size.Y, 3);
        Assert.Equal(3, grow.lines.Count);
    }
}
