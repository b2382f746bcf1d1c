/*
 * Checks how the Text component lays out, colours, fits, aligns and draws its characters, and how
 * labels behave when the shared glyph texture is rebuilt. Most tests put a label on a UIWorld
 * canvas, change its properties and then read Layout, a measured size or the canvas draw list,
 * where each drawn glyph is a quad of four vertices. Several measure allocated bytes, so they
 * first warm up glyphs and buffers and do nothing else between the two readings. The glyph texture
 * outlives a single test, so some tests use font sizes of their own or compare with a value read
 * at the start.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Text;
using Dustwell.Engine.UI;

namespace Dustwell.Engine.Tests.UI;

using Text = Dustwell.Engine.UI.Text;

/// <summary>
/// Shares a collection with the other UI tests so that they do not run at the same time: the screen
/// size and the glyph texture are static.
/// </summary>
[Collection("World")]
public sealed class TextTests
{
    /// <summary>
    /// Makes a label centred on the 1280x720 canvas. The width and height are what wrapping,
    /// fitting and truncation work against, so tests choose them to force a given outcome.
    /// </summary>
    static Text Label(UIWorld w, string value, float width, float height, int size = 20)
    {
        var t = w.Box("label", 640, 360, width, height).AddComponent<Text>();
        t.FontSize = size;
        t.Value = value;
        return t;
    }

    [Fact]
    public void A_countdown_written_from_its_numbers_each_second_allocates_nothing()
    {
        var w = new UIWorld();
        var t = Label(w, "", 400, 60);
        const string before = "Ends in <color=#4c9f0d>";
        void Show(int left)
        {
            // For 3501 seconds left this writes 0:58:21, since 3501 / 3600 is 0, 3501 / 60 is 58
            // and 21 remain.
            t.Write($"{before}{left / 3600}:{left % 3600 / 60:00}:{left % 60:00}</color>");
            // Reading Layout brings the cost of laying out the new characters into the measured
            // stretch.
            _ = t.Layout;
        }
        // Every digit's glyph is drawn once, and the label's buffers grow to their size.
        for (int left = 3725; left > 3600; left--)
            Show(left);
        w.Frame();
        Assert.Equal("Ends in <color=#4c9f0d>1:00:01</color>", t.Value);
        Assert.Equal("Ends in 1:00:01", Markup.StripTags(t.Value));

        // The counter covers the current thread only, so all the measured work has to run on this
        // one.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        // The warm-up ran from 1:02:05 to 1:00:01 and showed all ten digits, so these hundred
        // seconds need no new glyph. They also cross the hour, from 1:00:00 to 0:59:59.
        for (int left = 3600; left > 3500; left--)
        {
            Show(left);
            Show(left); // the same second again changes nothing
            w.Frame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        Assert.Equal("Ends in 0:58:21", Markup.StripTags(t.Value));
        // Without its tags the text has 15 characters. Two are spaces, which get no quad, so 13
        // quads plus 2 must make up the length.
        Assert.Equal(t.Value.Length - "<color=#4c9f0d></color>".Length, t.Layout.Vertices.Count / 4 + 2);

        // A string written afterwards replaces the characters, and the same characters again leave the text as is.
        t.Value = "done";
        Assert.Equal("done", t.Value);
        t.SetChars("done");
        Assert.True(t.Chars.SequenceEqual("done"));
    }

    [Fact]
    public void A_countdown_that_meets_digits_it_never_showed_draws_no_glyph_then()
    {
        var w = new UIWorld();
        // A size no other test draws: the first second shows only the digits 0 and 1.
        var t = Label(w, "", 400, 60, size: 43);
        void Show(int left)
        {
            t.Write($"{left / 3600:00}:{left % 3600 / 60:00}:{left % 60:00}");
            _ = t.Layout;
        }
        // Shows 10:00:00. Drawing it once also makes the label's and the canvas's buffers, so that
        // they do not count in the measured stretch.
        Show(36000);
        w.Frame();
        _ = w.Canvas.GetDrawList();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Shows 09:59:59, where 5 and 9 appear for the first time at this size. The test holds
        // only if meeting them costs nothing at that moment.
        Show(35999);
        w.Frame();
        _ = w.Canvas.GetDrawList();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("09:59:59", t.Value);
        // Eight characters, colons included, with four corners each.
        Assert.Equal(8 * 4, t.Layout.Vertices.Count);
    }

    /// <summary>
    /// Compares two hidden labels that go through the same steps, one with Prepare and one without.
    /// Their texts share no letter, so preparing the first cannot supply glyphs to the second.
    /// </summary>
    [Fact]
    public void A_hidden_label_prepared_ahead_shows_without_allocating_while_one_not_prepared_does()
    {
        var w = new UIWorld();
        Label(w, "Ready", 400, 60);
        // A size no other test draws, so that every glyph of the two labels is new to the shared atlas.
        var prepared = Label(w, "Skip it", 300, 60, size: 37);
        var plain = Label(w, "Go on now", 300, 60, size: 37);
        var wide = Label(w, "A longer label than either, shown once", 900, 60);
        prepared.Node.SetActive(false);
        plain.Node.SetActive(false);
        // The canvas's own buffers grow to hold more than the labels will need.
        w.Frame();
        _ = w.Canvas.GetDrawList();
        // With the wide label hidden again, the draw list is rebuilt once before measuring. Its 32
        // glyphs have already made room for more than "Ready" and either small label need
        // together.
        wide.Node.SetActive(false);
        _ = w.Canvas.GetDrawList();

        prepared.Prepare();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // No frame runs in between: showing the node and asking for the draw list must be enough.
        prepared.Node.SetActive(true);
        var list = w.Canvas.GetDrawList();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // "Skip it" counts as "Skipit" because the space draws nothing: 5 + 6 glyphs make at least
        // 44 vertices.
        Assert.True(list.VertexCount >= ("Ready".Length + "Skipit".Length) * 4);

        prepared.Node.SetActive(false);
        _ = w.Canvas.GetDrawList();
        // The control case. Without Prepare the same steps must allocate, which shows that the
        // zero above comes from preparing and not from buffers that were warm anyway.
        before = GC.GetAllocatedBytesForCurrentThread();
        plain.Node.SetActive(true);
        _ = w.Canvas.GetDrawList();
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before > 0, "its glyphs and meshes are made as it shows");
    }

    [Fact]
    public void An_outlined_label_prepared_while_hidden_shows_with_its_outline_without_allocating()
    {
        var w = new UIWorld();
        // Its 45 glyphs outnumber the 25 quads of the outlined label, so the canvas buffers are
        // large enough before measuring starts.
        var big = Label(w, "A label wider than the outlined one with all its copies", 1200, 60);
        var label = Label(w, "Again", 300, 60, size: 31);
        label.Node.AddComponent<Outline>();
        label.Node.SetActive(false);
        w.Frame();
        _ = w.Canvas.GetDrawList();
        big.Node.SetActive(false);
        _ = w.Canvas.GetDrawList();

        // The outline is not live while its node is hidden; the prepared mesh still carries its copies.
        label.Prepare();
        long before = GC.GetAllocatedBytesForCurrentThread();
        label.Node.SetActive(true);
        var list = w.Canvas.GetDrawList();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Five letters of four vertices, each drawn five times (four outline copies and the letter
        // itself), make 100. The wide label is hidden and adds none.
        Assert.Equal("Again".Length * 4 * 5, list.VertexCount);
    }

    [Fact]
    public void Words_wrap_whole_and_a_word_longer_than_the_line_is_cut()
    {
        var w = new UIWorld();
        var t = Label(w, "alpha beta gamma delta", 130, 400);
        var lines = t.Layout.Lines;
        Assert.True(lines.Count >= 2);
        // A line's range may take in the space it broke at, so the end is trimmed before
        // comparing.
        string Line(int i) => t.Value[lines[i].Start..lines[i].End].TrimEnd();
        foreach (var l in lines)
            Assert.True(l.Width <= 130.01f, $"line width {l.Width}");
        // Joining the lines with single spaces gives the text back only if no word was lost or
        // split.
        Assert.Equal("alpha beta gamma delta", string.Join(" ", lines.Select((_, i) => Line(i))));
        // "beta" and "gamma" must not share a line, so one of the breaks falls between them.
        Assert.DoesNotContain(lines, l => t.Value[l.Start..l.End].Trim().Contains("ta ga"));

        t.Value = "abcdefghijklmnopqrstuvwxyz";
        // A single word of 26 letters offers no place to break, so at 60 units it has to be cut
        // inside. Letting it overflow afterwards puts it back on one line.
        t.RectTransform.SizeDelta = new(60, 400);
        Assert.True(t.LineCount > 2);
        Assert.All(t.Layout.Lines, l => Assert.True(l.Width <= 60.01f));

        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(1, t.LineCount);
    }

    [Fact]
    public void Chinese_breaks_between_characters_and_draws_with_a_fallback_font()
    {
        var w = new UIWorld();
        // Sixteen characters without a space, far wider than 100 units at size 20, can reach three
        // lines only by breaking between characters.
        var t = Label(w, "英雄们在边境小镇等待新的冒险开始", 100, 400);
        Assert.True(t.LineCount >= 3);
        Assert.True(Font.Default.GetCharacterInfo('英', out var info, 20));
        Assert.True(info.Advance > 10 && info.MaxX > info.MinX && info.MaxY > info.MinY);
        // Every character has a quad with an inked picture.
        Assert.Equal(t.Value.Length * 4, t.Layout.Vertices.Count);
    }

    /// <summary>
    /// Covers six hex digits, eight with the last pair as alpha (80 is 128), tags in capitals and
    /// colour names in either case. The "x" added after the markup shows that the colour ends with
    /// its tag.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000>red</color>", 255, 0, 0, 255)]
    [InlineData("<color=#00ff0080>half</color>", 0, 255, 0, 128)]
    [InlineData("<COLOR=#0000FF>up</COLOR>", 0, 0, 255, 255)]
    [InlineData("<color=red>named</color>", 255, 0, 0, 255)]
    [InlineData("<color=Yellow>named</color>", 255, 255, 0, 255)]
    public void Colour_tags_colour_their_glyphs(string markup, int r, int g, int b, int a)
    {
        var w = new UIWorld();
        var t = Label(w, markup + "x", 400, 100);
        t.Color = Color.White;
        var verts = t.Layout.Vertices;
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), verts[0].Color);
        Assert.Equal(Color32.White, verts[^1].Color); // the text after the tag is in the text's own colour
    }

    /// <summary>
    /// A colour of four hex digits, an unknown tag name and loose angle brackets are not markup, so
    /// StripTags must return the input unchanged.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF00>bad</color>")]
    [InlineData("<colour=red>bad</colour>")]
    [InlineData("a < b > c")]
    public void Malformed_or_unknown_tags_show_as_text(string markup) => Assert.Equal(markup, Markup.StripTags(markup));

    [Fact]
    public void Bold_and_size_tags_change_the_glyphs()
    {
        var w = new UIWorld();
        var plain = Label(w, "WWW", 400, 100);
        float plainWidth = plain.PreferredWidth;
        plain.Value = "<b>WWW</b>";
        Assert.True(plain.PreferredWidth > plainWidth);
        plain.Value = "<size=40>WWW</size>";
        // Size 40 is twice the label's 20. The bound of 1.8 leaves room for widths that do not
        // scale exactly.
        Assert.True(plain.PreferredWidth > plainWidth * 1.8f);
        Assert.Equal("WWW", Markup.StripTags(plain.Value));
    }

    [Fact]
    public void Best_fit_shrinks_to_the_largest_size_that_fits_but_not_below_the_minimum()
    {
        var w = new UIWorld();
        var t = Label(w, "A rather long title for a small box", 200, 30, size: 30);
        t.BestFit = true;
        t.MinSize = 8;
        t.MaxSize = 30;
        int used = t.FontSizeUsed;
        // The upper bound of 29 is one below MaxSize, so the label must really have shrunk.
        Assert.InRange(used, 8, 29);
        Assert.True(t.Layout.Height <= 30.01f);
        // One size up would not fit.
        var probe = Label(w, t.Value, 200, 30, size: used + 1);
        Assert.True(probe.PreferredHeight > 30.01f);

        t.Value = "Hi";
        // "Hi" is short enough that only the height of 30 limits it. The expected size is the
        // largest from 8 to 30 whose line height still fits.
        int expected = Enumerable.Range(8, 23).Last(size => Font.Default.LineHeight(size) <= 30);
        Assert.Equal(expected, t.FontSizeUsed);
        t.MinSize = 16;
        t.Value = new string('W', 200);
        // Two hundred wide letters cannot fit at any allowed size, so the size stops at the new
        // minimum even though the text overflows.
        Assert.Equal(16, t.FontSizeUsed);
    }

    [Fact]
    public void A_hidden_text_measures_its_preferred_size_and_lines()
    {
        var w = new UIWorld();
        var t = Label(w, "one two three four five six", 100, 20);
        t.Node.SetActive(false);
        Assert.True(t.PreferredWidth > 100);
        // The box is only 20 high, so the preferred height comes from the text wrapped at the
        // box's width and is not held to the rectangle.
        Assert.True(t.PreferredHeight > 40);
        int lines = t.GetLineCount(100);
        Assert.True(lines >= 3);
        Assert.Equal(1, t.GetLineCount(10000));
        // The preferred height must be that many whole lines; rounding absorbs float error in the
        // division.
        Assert.Equal(lines, (int)MathF.Round(t.PreferredHeight / Font.Default.LineHeight(20)));
    }

    [Fact]
    public void Vertical_truncation_drops_lines_that_do_not_fit_whole()
    {
        var w = new UIWorld();
        var t = Label(w, "line one\nline two\nline three", 300, 50);
        float lh = Font.Default.LineHeight(20);
        // The cast drops the fraction, so a line that fits only in part does not count. With a
        // line height of 23, for example, 50 / 23 would leave 2 lines.
        Assert.Equal((int)(50 / lh), t.LineCount);
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, t.LineCount);
    }

    /// <summary>
    /// fx and fy give the block's place in the free space, with fy 1 at the top because y grows
    /// upwards.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void Alignment_places_the_block_in_its_rectangle(TextAnchor anchor, float fx, float fy)
    {
        var w = new UIWorld();
        var t = Label(w, "Hi", 300, 200);
        t.Alignment = anchor;
        var line = t.Layout.Lines[0];
        var r = t.RectTransform.Rect;
        Assert.Equal(r.X + (r.Width - line.Width) * fx, line.X, 2);
        // The free height is shared out from the top edge: with fy 1 the line starts at YMax, with
        // 0.5 half the free height lies above it, and with 0 all of it does.
        float top = r.YMax - (r.Height - line.Height) * (1 - fy);
        Assert.Equal(top, line.Top, 2);
    }

    [Fact]
    public void Outline_and_shadow_add_copies_behind_the_glyphs()
    {
        var w = new UIWorld();
        var t = Label(w, "Ok", 300, 100);
        int plain = t.GetMesh().Count;
        var outline = t.Node.AddComponent<Outline>();
        var mesh = t.GetMesh();
        // An outline adds four copies, so the mesh is five times as long. The copies come first so
        // that the letters are drawn over them.
        Assert.Equal(plain * 5, mesh.Count);
        Assert.Equal(0, mesh[0].Color.R); // the first copies are the black outline
        outline.Enabled = false;
        Assert.Equal(plain, t.GetMesh().Count);
        t.Node.AddComponent<Shadow>();
        // The outline is still attached but disabled and adds nothing, so the doubling is the
        // shadow's single copy.
        Assert.Equal(plain * 2, t.GetMesh().Count);
    }

    [Fact]
    public void Text_is_rasterised_at_the_screen_size_it_is_shown()
    {
        // The screen is 1.5 times the 1280x720 reference in both directions, so a quad 20 canvas
        // units high should cover 30 texture pixels.
        var w = new UIWorld(1920, 1080);
        var t = Label(w, "A", 200, 100);
        var v = t.Layout.Vertices;
        float quadHeight = v[1].Position.Y - v[0].Position.Y; // canvas units
        float uvHeight = (v[1].Uv.Y - v[0].Uv.Y) * Font.Texture.Height; // texture pixels
        Assert.Equal(quadHeight * 1.5f, uvHeight, 2);
    }

    [Fact]
    public void Glyph_metrics_of_the_query_interface_match_the_texture()
    {
        Font.Default.RequestCharactersInTexture("▇_∞×", 28);
        Assert.True(Font.Default.GetCharacterInfo('▇', out var block, 28));
        Assert.True(block.MaxY - block.MinY > 10);
        Assert.True(Font.Default.GetCharacterInfo('∞', out _, 28));
        Assert.True(Font.Default.GetCharacterInfo('×', out _, 28));
        // A space has no picture, so the query answers false, yet it still fills in the advance
        // that layout needs.
        Assert.False(Font.Default.GetCharacterInfo(' ', out var space, 28));
        Assert.True(space.Advance > 0);
        float uvW = (block.UvTopRight.X - block.UvTopLeft.X) * Font.Texture.Width;
        Assert.Equal(block.MaxX - block.MinX, uvW, 2);
    }
}

/// <summary>
/// These tests force the shared glyph texture to be rebuilt, and it stays larger for the tests
/// after them. They compare with the width or generation read at the start, never with a fixed
/// number.
/// </summary>
[Collection("World")]
public sealed class GlyphTextureTests
{
    [Fact]
    public void A_full_glyph_texture_is_rebuilt_larger_fonts_say_so_and_labels_lay_out_again()
    {
        var w = new UIWorld();
        var label = w.Box("label", 640, 360, 600, 100).AddComponent<Dustwell.Engine.UI.Text>();
        label.Value = "Dustwell";
        w.Canvas.GetDrawList();
        int size = Font.Texture.Width;
        var rebuilt = new List<Font>();
        // The event is static, so the handler must come off again in the finally block, or later
        // rebuilds would go on filling this list.
        Action<Font> onRebuilt = rebuilt.Add;
        Font.TextureRebuilt += onRebuilt;
        try
        {
            // Big glyphs fill the texture quickly.
            for (int cp = 0x4E00; Font.Texture.Width == size; cp++)
                Font.Default.RequestCharactersInTexture(char.ConvertFromUtf32(cp), 400);
            w.Frame();
            Assert.Contains(Font.Default, rebuilt);
            Assert.Equal(size * 2, Font.Texture.Width);
            // The label's quads point into the new texture: every corner samples inked pixels' rows.
            var list = w.Canvas.GetDrawList();
            var uv = list.Vertices[1].Uv;
            Assert.InRange(uv.Y, 0, 1);
            // Size 20 has to match the label's own size, which this test leaves at its default.
            // Vertex 1 is the top left corner of the "D".
            Assert.True(Font.Default.GetCharacterInfo('D', out var d, 20));
            Assert.Equal(d.UvTopLeft.Y, label.Layout.Vertices[1].Uv.Y, 4);
        }
        finally
        {
            Font.TextureRebuilt -= onRebuilt;
        }
    }

    [Fact]
    public void A_label_whose_layout_is_read_after_a_rebuild_before_it_draws_still_draws_from_the_new_texture()
    {
        var w = new UIWorld();
        var label = w.Box("label", 640, 360, 600, 100).AddComponent<Dustwell.Engine.UI.Text>();
        label.Value = "World";
        label.Node.AddComponent<Outline>();
        w.Canvas.GetDrawList();
        // The loop below asks for a new large character each time round until this number changes,
        // which marks a rebuild.
        int generation = FontAtlas.Shared.Generation;
        for (int cp = 0x4E00; FontAtlas.Shared.Generation == generation; cp++)
            Font.Default.RequestCharactersInTexture(char.ConvertFromUtf32(cp), 400);
        w.Frame();

        // Something measures the label (its fitted size, where its letters stand) before its canvas draws it.
        var fresh = label.Layout.Vertices.Select(v => v.Uv).ToArray();
        // The order matters: the layout is read first and the canvas draws second. If that read
        // marked the label as up to date, the canvas could go on drawing a mesh with corners from
        // the old texture.
        var drawn = w.Canvas.GetDrawList().Vertices.ToArray().Select(v => v.Uv).ToArray();

        // The outline's four copies and the letters all take their corners from the layout of the new texture.
        Assert.Equal(fresh.Length * 5, drawn.Length);
        Assert.Equal([.. Enumerable.Repeat(fresh, 5).SelectMany(uv => uv)], drawn);
    }
}
