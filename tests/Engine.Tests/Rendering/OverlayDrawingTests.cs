/*
 * Draws small overlay scenes through the shared GL fixture and checks the pixels read back, along
 * with draw, upload and fill counts. A test wraps a callback in a Source, SceneWith registers it
 * in a RenderScene, and the renderer calls Fill to collect the quads in a DrawList. Clip, stencil,
 * reference and alpha are state on that list: a value set there holds for the quads added after
 * it, so the order of statements in a callback matters. The texture tests draw one scene
 * repeatedly and change the texture between frames to see what is uploaded.
 */
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;

namespace Dustwell.Engine.Tests.Rendering;

/// <summary>Interface draw lists on the screen: batching, clip rectangles, stencil masks, texture uploads and order.</summary>
public sealed class OverlayDrawingTests(GlContext gl) : IClassFixture<GlContext>
{
    /// <summary>
    /// The checks count on a screen of 160 x 120: several rectangles and sample points below are
    /// written as plain numbers that fit only that size.
    /// </summary>
    const int W = GlContext.kWidth;
    const int H = GlContext.kHeight;
    static readonly Color32 Red = new(255, 0, 0);
    static readonly Color32 Green = new(0, 255, 0);
    static readonly Color32 Blue = new(0, 0, 255);
    static readonly Color32 Black = new(0, 0, 0);

    /// <summary>
    /// Hands the list straight to the test's callback. The order can be set after registration,
    /// which the sorting test uses to move a source between two frames.
    /// </summary>
    sealed class Source(int order, Action<DrawList> fill) : IOverlaySource
    {
        public int SortingOrder { get; set; } = order;

        public void Fill(DrawList list, int width, int height) => fill(list);
    }

    /// <summary>
    /// Adds the sources in argument order, and that order decides which of two sources with equal
    /// sorting orders is drawn first.
    /// </summary>
    static RenderScene SceneWith(params IOverlaySource[] sources)
    {
        var scene = new RenderScene();
        foreach (var s in sources)
            scene.AddOverlay(s);
        return scene;
    }

    static readonly RectF FullUv = new(0, 0, 1, 1);

    /// <summary>
    /// The quad starts at (20, 10) and is 40 x 30, so it fills columns 20 to 59 and rows 10 to 39.
    /// The samples sit on its first and last pixels and just beyond its edges, so a rectangle off
    /// by one pixel fails.
    /// </summary>
    [Fact]
    public void Empty_frame_is_cleared_to_black_and_a_quad_covers_exactly_its_rectangle()
    {
        var empty = gl.Frame(new RenderScene());
        Assert.True(empty.Near(W / 2, H / 2, Black), empty.Describe(W / 2, H / 2));

        var px = gl.Frame(
            SceneWith(new Source(0, l => l.AddRect(Texture.White, new RectF(20, 10, 40, 30), FullUv, Red)))
        );
        Assert.True(px.Near(20, 10, Red), px.Describe(20, 10));
        Assert.True(px.Near(59, 39, Red), px.Describe(59, 39));
        Assert.True(px.Near(19, 20, Black), px.Describe(19, 20));
        Assert.True(px.Near(60, 20, Black), px.Describe(60, 20));
        Assert.True(px.Near(30, 40, Black), "screen y grows upward: the quad ends at row 39");
    }

    [Fact]
    public void Clip_rectangle_limits_drawing_and_later_unclipped_quads_are_whole()
    {
        var px = gl.Frame(
            SceneWith(
                new Source(
                    0,
                    l =>
                    {
                        // Leaves columns 40 to 59 and rows 30 to 49 of the full-screen quad; the
                        // samples at 60, 39 and 50 lie one pixel outside.
                        l.Clip = new RectF(40, 30, 20, 20);
                        l.AddRect(Texture.White, new RectF(0, 0, W, H), FullUv, Red);
                        // The clip stays on the list until it is cleared, and the green quad lies
                        // wholly outside it, so it would not show at all without this line.
                        l.Clip = null;
                        l.AddRect(Texture.White, new RectF(0, 0, 10, 10), FullUv, Green);
                    }
                )
            )
        );
        Assert.True(px.Near(45, 35, Red), px.Describe(45, 35));
        Assert.True(px.Near(59, 49, Red), px.Describe(59, 49));
        Assert.True(px.Near(60, 49, Black), px.Describe(60, 49));
        Assert.True(px.Near(39, 35, Black), px.Describe(39, 35));
        Assert.True(px.Near(45, 50, Black), px.Describe(45, 50));
        Assert.True(px.Near(5, 5, Green), "the clip must not leak into the next command");
    }

    [Fact]
    public void Stencil_mask_shows_content_only_inside_the_mask_picture_until_erased()
    {
        // The mask picture is opaque on its left half and transparent on its right half.
        var maskPixels = new byte[2 * 1 * 4];
        // Sets the four bytes of the left pixel, colour and alpha alike; the right pixel keeps the
        // zeros of a new array. Point filtering then keeps the edge between them sharp on screen.
        maskPixels[0] = maskPixels[1] = maskPixels[2] = maskPixels[3] = 255;
        var mask = new Texture(2, 1, maskPixels, "mask") { Filter = FilterMode.Point };
        var mat = new RectF(20, 20, 80, 60); // mask on screen: opaque x 20..59, transparent x 60..99
        var px = gl.Frame(
            SceneWith(
                new Source(
                    0,
                    l =>
                    {
                        l.Stencil = StencilMode.Write;
                        l.StencilRef = 1;
                        l.AddRect(mask, mat, FullUv, Blue);
                        l.Stencil = StencilMode.Test;
                        l.AddRect(Texture.White, new RectF(0, 0, W, H), FullUv, Red);
                        // The mask is passed in blue again, yet the pixel at (30, 50) must still
                        // be red at the end: erasing touches the stencil and leaves the colours
                        // already drawn.
                        l.Stencil = StencilMode.Erase;
                        l.AddRect(mask, mat, FullUv, Blue);
                        l.Stencil = StencilMode.Test;
                        l.AddRect(Texture.White, new RectF(0, 0, W, 10), FullUv, Green);
                        l.Stencil = StencilMode.None;
                    }
                )
            )
        );
        Assert.True(px.Near(30, 50, Red), "content shows inside the opaque half: " + px.Describe(30, 50));
        Assert.True(px.Near(80, 50, Black), "nothing inside the transparent half: " + px.Describe(80, 50));
        Assert.True(px.Near(10, 50, Black), "nothing outside the mask: " + px.Describe(10, 50));
        Assert.True(px.Near(30, 5, Black), "after the erase, masked content shows nowhere: " + px.Describe(30, 5));
    }

    /// <summary>
    /// Draws the same interface twice, once with shaders that blend every fragment and once with
    /// ones that may drop those without alpha, and requires equal bytes. The dropping alpha blend
    /// is the default material, reached by passing null; the dropping additive blend has a shader
    /// of its own, built with BLENDED_BY_ALPHA.
    /// </summary>
    [Fact]
    public void Interface_fragments_with_no_alpha_dropped_give_the_picture_of_blending_them_all()
    {
        // The interface's two blends as they blended every fragment, clear ones too: the pictures to give.
        static string Stage(string name, string blend, bool dropping) =>
            $"#pragma name {name}\n#pragma blend {blend}\n#pragma zwrite off\n#pragma ztest always\n#pragma cull off\n"
            + (dropping ? "#define BLENDED_BY_ALPHA\n" : "")
            + "#include \"UIFragment.glsl\"\n";
        // Registered by name before the materials are made, since CreateMaterial below looks the
        // shaders up by these names.
        foreach (
            var (name, blend, dropping) in new[]
            {
                ("Test/UIAlphaAll", "alpha", false),
                ("Test/UIAdditiveAll", "additive", false),
                ("Test/UIAdditiveDropping", "additive", true),
            }
        )
            Shader.Register(new Shader(name, Stage(name, blend, dropping), Stage(name, blend, dropping)));
        // A frame whose texels are clear at the rim, faint inside it and solid in the middle.
        const int n = 8;
        var pixels = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // The distance to the nearest edge, 0 at the border: texel (1, 5) gives min(1, 5, 6,
            // 2) = 1. That makes a clear border, a ring of alpha 2 inside it and a solid middle of
            // 4 x 4 texels. The faint ring matters because it still adds a little colour, so
            // dropping it would show in the comparison.
            int i = (y * n + x) * 4,
                rim = Math.Min(Math.Min(x, y), Math.Min(n - 1 - x, n - 1 - y));
            (pixels[i], pixels[i + 1], pixels[i + 2]) = ((byte)(30 * x), 180, (byte)(30 * y));
            pixels[i + 3] = (byte)(
                rim == 0 ? 0
                : rim == 1 ? 2
                : 210
            );
        }
        var frame = new Texture(n, n, pixels, "frame") { Filter = FilterMode.Point };
        var clear = new Color32(255, 255, 255, 0);
        Pixels Draw(Material? alpha, Material additive) =>
            gl.Frame(
                SceneWith(
                    new Source(
                        0,
                        l =>
                        {
                            l.AddRect(Texture.White, new RectF(0, 0, W, H), FullUv, new Color32(90, 60, 140, 200));
                            l.AddRect(frame, new RectF(10, 10, 64, 64), FullUv, Color32.White, alpha);
                            l.AddRect(frame, new RectF(50, 30, 64, 64), FullUv, new Color32(255, 200, 100, 128), alpha);
                            // A click catcher over everything, drawn with no alpha at all, and a panel faded out
                            // by its group.
                            l.AddRect(Texture.White, new RectF(0, 0, W, H), FullUv, clear, alpha);
                            // Scales the alpha of the quads that follow, so it must go back to 1
                            // before the additive quad, or that one would not test anything.
                            l.Alpha = 0;
                            l.AddRect(frame, new RectF(30, 5, 64, 64), FullUv, Color32.White, alpha);
                            l.Alpha = 1;
                            l.AddRect(frame, new RectF(90, 20, 64, 64), FullUv, Color32.White, additive);
                            // A mask whose picture is hidden by its colour still clips what follows to its shape.
                            l.Stencil = StencilMode.Write;
                            l.StencilRef = 1;
                            l.AddRect(frame, new RectF(20, 60, 64, 64), FullUv, clear, alpha);
                            l.Stencil = StencilMode.Test;
                            l.AddRect(Texture.White, new RectF(0, 0, W, H), FullUv, Green, alpha);
                            l.Stencil = StencilMode.None;
                        }
                    )
                )
            );
        var all = Draw(
            ShaderLibrary.CreateMaterial("Test/UIAlphaAll"),
            ShaderLibrary.CreateMaterial("Test/UIAdditiveAll")
        );
        var dropped = Draw(null, ShaderLibrary.CreateMaterial("Test/UIAdditiveDropping"));
        // The mask starts at (20, 60) and shows each texel as 8 x 8 pixels. (52, 92) is texel (4,
        // 4), in the solid middle, and (21, 61) is texel (0, 0), on the clear border.
        Assert.True(all.Near(52, 92, Green), "the hidden mask clips the green: " + all.Describe(52, 92));
        Assert.False(all.Near(21, 61, Green), "the mask's clear rim clips nothing in: " + all.Describe(21, 61));
        // The two checks above show that the mask works in the reference picture; this one carries
        // it over to the other, byte for byte and with no tolerance.
        Assert.Equal(all.Rgba, dropped.Rgba);
    }

    /// <summary>
    /// Looks at the list alone, without drawing it. A quad is left out when all its corners are
    /// clear and its shader is the default one, whether that comes from no material or from a
    /// material made with that shader. Testing against a mask makes no difference to this, but
    /// writing or erasing one does, because there the quad's shape counts even when its colour is
    /// hidden.
    /// </summary>
    [Fact]
    public void Clear_geometry_of_the_default_material_is_left_out_of_the_list_unless_it_shapes_a_mask()
    {
        var clear = new Color32(255, 255, 255, 0);
        var custom = gl.Run(() => ShaderLibrary.CreateMaterial(ShaderLibrary.UIDefault));
        // Another shader may give colour where the corner colours have no alpha, so the list
        // cannot judge its quads by their corners.
        var other = gl.Run(() => new Material(new Shader("Test/UIGreyOther", kGreyShader, kGreyShader), "grey"));
        var list = new DrawList();
        list.AddRect(Texture.White, new RectF(0, 0, W, H), FullUv, clear);
        list.AddRect(Texture.White, new RectF(0, 0, W, H), FullUv, clear, custom);
        list.Stencil = StencilMode.Test;
        list.AddRect(Texture.White, new RectF(0, 0, W, H), FullUv, clear);
        Assert.Equal(0, list.IndexCount);
        // Partly clear, drawn by another shader, or shaping a mask, it stays.
        list.Stencil = StencilMode.None;
        // One solid corner is enough to keep the quad, since the colour is blended between corners
        // and part of the surface shows.
        list.AddQuad(
            Texture.White,
            null,
            [
                new(new(0, 0), new(0, 0), clear),
                new(new(0, H), new(0, 1), clear),
                new(new(W, H), new(1, 1), Red),
                new(new(W, 0), new(1, 0), clear),
            ]
        );
        list.AddRect(Texture.White, new RectF(0, 0, W, H), FullUv, clear, other);
        list.Stencil = StencilMode.Write;
        list.AddRect(Texture.White, new RectF(0, 0, W, H), FullUv, clear);
        list.Stencil = StencilMode.Erase;
        list.AddRect(Texture.White, new RectF(0, 0, W, H), FullUv, clear);
        // The four quads kept are the partly clear one, the one with another shader, the mask
        // written and the mask erased, at six indices each. Neighbours differ in material or
        // stencil mode, so none of them share a command.
        Assert.Equal(4 * 6, list.IndexCount);
        Assert.Equal(4, list.Commands.Count);
    }

    /// <summary>
    /// A source that claims to cover the screen whenever the test says so, and counts how often it
    /// is filled. The claim is not checked against what is drawn, so a test that sets Covers must
    /// itself add an opaque quad over the whole screen.
    /// </summary>
    sealed class CoveringSource(int order, Action<DrawList> fill) : IOverlaySource
    {
        public int SortingOrder { get; set; } = order;

        public bool Covers { get; set; }

        public int Fills { get; private set; }

        public void Fill(DrawList list, int width, int height)
        {
            Fills++;
            fill(list);
        }

        public bool CoversScreen(int width, int height) => Covers;
    }

    /// <summary>
    /// Renders the same three sources with the claim off and then on. The picture may not change,
    /// because the cover's first quad is opaque and hides everything beneath it, while the source
    /// above is still drawn.
    /// </summary>
    [Fact]
    public void Interfaces_beneath_an_opaque_screen_filling_one_are_filled_but_not_drawn_and_the_picture_is_the_same()
    {
        var beneath = new CoveringSource(
            0,
            l =>
            {
                l.AddRect(Texture.White, new RectF(0, 0, W, H), FullUv, Red);
                l.AddRect(Texture.White, new RectF(10, 10, 40, 40), FullUv, new Color32(0, 255, 0, 128));
            }
        );
        var cover = new CoveringSource(
            5,
            l =>
            {
                l.AddRect(Texture.White, new RectF(0, 0, W, H), FullUv, new Color32(40, 90, 160));
                l.AddRect(Texture.White, new RectF(30, 20, 60, 50), FullUv, new Color32(255, 200, 0, 100));
            }
        );
        var above = new CoveringSource(9, l => l.AddRect(Texture.White, new RectF(0, 0, 20, 20), FullUv, Blue));
        var scene = SceneWith(beneath, cover, above);
        (Pixels, int) Draw() =>
            gl.Run(() =>
            {
                // Pixels and draw count are taken in the same run as the render, so both belong to
                // this frame.
                gl.Renderer.Render(scene);
                return (new Pixels(W, H, gl.Renderer.ReadPixels()), gl.Renderer.Stats.DrawCalls);
            });
        var (all, allDraws) = Draw();
        cover.Covers = true;
        var (covered, coveredDraws) = Draw();
        Assert.Equal(all.Rgba, covered.Rgba);
        // One call fewer, not two: both quads beneath use the same texture and material and go out
        // as a single draw.
        Assert.Equal(allDraws - 1, coveredDraws);
        // Once for each of the two renders, so a covered source is still filled and whatever its
        // Fill does besides drawing goes on.
        Assert.Equal(2, beneath.Fills);
        Assert.True(covered.Near(5, 5, Blue), covered.Describe(5, 5));
    }

    /// <summary>
    /// The outer mask covers columns 0 to 99 and the inner one 50 to 159, so content tested at
    /// reference 2 may show only in 50 to 99. The sample at 130 holds the important rule: writing
    /// reference 2 has no effect where the outer mask has not been written. Both masks are drawn in
    /// black so that they do not stand out from the cleared screen.
    /// </summary>
    [Fact]
    public void Nested_masks_show_content_only_where_both_masks_cover()
    {
        var px = gl.Frame(
            SceneWith(
                new Source(
                    0,
                    l =>
                    {
                        l.Stencil = StencilMode.Write;
                        l.StencilRef = 1;
                        l.AddRect(Texture.White, new RectF(0, 0, 100, H), FullUv, Black);
                        l.StencilRef = 2;
                        l.AddRect(Texture.White, new RectF(50, 0, 110, H), FullUv, Black);
                        l.Stencil = StencilMode.Test;
                        l.AddRect(Texture.White, new RectF(0, 0, W, H), FullUv, Green);
                    }
                )
            )
        );
        Assert.True(px.Near(75, 60, Green), px.Describe(75, 60));
        Assert.True(px.Near(25, 60, Black), "outer mask only: " + px.Describe(25, 60));
        Assert.True(px.Near(130, 60, Black), "inner mask outside the outer one: " + px.Describe(130, 60));
    }

    [Fact]
    public void Texture_uploads_once_and_again_only_when_its_version_changes()
    {
        var pixels = new byte[] { 255, 0, 0, 255 };
        var texture = new Texture(1, 1, pixels, "swatch");
        var scene = SceneWith(new Source(0, l => l.AddRect(texture, new RectF(0, 0, W, H), FullUv, Color32.White)));

        var first = gl.Frame(scene);
        // Taken after the first frame, so uploads made for that frame are already in the count and
        // only later ones change it.
        int uploads = gl.Run(() => gl.Renderer.TextureUploads);
        var again = gl.Frame(scene);
        Assert.Equal(uploads, gl.Run(() => gl.Renderer.TextureUploads));
        Assert.True(first.Near(5, 5, Red) && again.Near(5, 5, Red));

        // The texture reads from this same array, so the edit reaches it directly; what is missing
        // until MarkChanged is the signal to upload.
        pixels[0] = 0;
        pixels[2] = 255;
        var stale = gl.Frame(scene);
        Assert.True(stale.Near(5, 5, Red), "an edit without a version change is not uploaded");
        texture.MarkChanged();
        var fresh = gl.Frame(scene);
        Assert.True(fresh.Near(5, 5, Blue), fresh.Describe(5, 5));
        Assert.Equal(uploads + 1, gl.Run(() => gl.Renderer.TextureUploads));

        // Also changes the size from 1 x 1 to 2 x 1, and needs no MarkChanged after it.
        texture.SetPixels(2, 1, [0, 255, 0, 255, 0, 255, 0, 255]);
        Assert.True(gl.Frame(scene).Near(5, 5, Green));
    }

    /// <summary>
    /// Draws a texture of one byte per pixel and an RGBA one with white colour and the same alpha,
    /// and requires equal bytes on screen, first whole and then after a partial change.
    /// </summary>
    [Fact]
    public void A_coverage_texture_draws_every_pixel_as_white_with_that_alpha_in_rgba_and_takes_its_marked_parts()
    {
        // A small picture of graded alpha stretched over a coloured ground, filtered and blended, and tinted.
        const int kSide = 6;
        var alpha = new byte[kSide * kSide];
        var rgba = new byte[kSide * kSide * 4];
        // Writes both arrays together so the two pictures cannot drift apart. The textures keep
        // reading from these arrays, which is why later calls only need a mark.
        void Set(int i, byte a)
        {
            alpha[i] = a;
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = (255, 255, 255, a);
        }
        // Spreads the alphas unevenly, so neighbours differ and filtering has something to mix:
        // pixels 0, 1, 6 and 7 get 0, 37, 222 and 3.
        for (int i = 0; i < kSide * kSide; i++)
            Set(i, (byte)(i * 37 % 256));
        var coverage = new Texture(kSide, kSide, alpha, "coverage", coverage: true);
        var white = new Texture(kSide, kSide, rgba, "white with alpha");
        Pixels Draw(Texture t) =>
            gl.Frame(
                SceneWith(
                    new Source(
                        0,
                        l =>
                        {
                            l.AddRect(Texture.White, new RectF(0, 0, W, H), FullUv, new Color32(40, 90, 160));
                            // 6 texels are stretched over 141 x 107 pixels, which is no whole
                            // multiple, so most samples fall between texels.
                            l.AddRect(t, new RectF(7, 5, W - 19, H - 13), FullUv, new Color32(250, 200, 120, 230));
                        }
                    )
                )
            );
        Assert.Equal(Draw(white).Rgba, Draw(coverage).Rgba);
        Assert.Equal(kSide * kSide, coverage.Pixels!.Length);
        Assert.False(coverage.IsOpaque);

        // A part marked goes up alone, as for a picture in RGBA.
        for (int y = 2; y < 4; y++)
        for (int x = 1; x < 5; x++)
            Set(y * kSide + x, 255);
        // Column, row, width and height: the same columns 1 to 4 and rows 2 to 3 that the loops
        // have just set.
        coverage.MarkChanged(1, 2, 4, 2);
        white.MarkChanged(1, 2, 4, 2);
        Assert.Equal(Draw(white).Rgba, Draw(coverage).Rgba);
        // The data has four bytes per pixel, 144 in all, where a coverage texture of this size
        // holds 36.
        Assert.Throws<ArgumentException>(() => coverage.SetPixels(kSide, kSide, rgba));
    }

    /// <summary>
    /// Follows which pixels of a strip reach the screen by editing its array and marking only some
    /// of the edits. An edited pixel outside the marks keeps its old colour until a mark takes it
    /// in.
    /// </summary>
    [Fact]
    public void An_edit_marked_by_rectangle_uploads_that_part_alone_and_marks_add_up_until_drawn()
    {
        // Four pixels side by side over the screen, each a quarter of its width; all red at first.
        var pixels = new byte[4 * 4];
        for (int i = 0; i < 4; i++)
            (pixels[i * 4], pixels[i * 4 + 3]) = (255, 255);
        var texture = new Texture(4, 1, pixels, "strip") { Filter = FilterMode.Point };
        var scene = SceneWith(new Source(0, l => l.AddRect(texture, new RectF(0, 0, W, H), FullUv, Color32.White)));
        Assert.True(gl.Frame(scene).Near(W / 8, 5, Red));

        void Paint(int i, Color32 c) => (pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2]) = (c.R, c.G, c.B);
        // The middle column of a pixel's quarter of the screen: 20, 60, 100 and 140 on a width of
        // 160.
        int Column(int i) => i * W / 4 + W / 8;

        // Pixel 1 is marked, pixel 3 edited without a mark: only the marked part goes up.
        Paint(1, Green);
        Paint(3, Blue);
        texture.MarkChanged(1, 0, 1, 1);
        var part = gl.Frame(scene);
        Assert.True(part.Near(Column(1), 5, Green), part.Describe(Column(1), 5));
        Assert.True(
            part.Near(Column(3), 5, Red),
            "an unmarked pixel keeps the uploaded copy: " + part.Describe(Column(3), 5)
        );
        Assert.True(part.Near(Column(0), 5, Red) && part.Near(Column(2), 5, Red));

        // Two marks before a draw both arrive; a whole mark afterwards takes everything.
        Paint(0, Blue);
        Paint(2, Green);
        // The marks are apart on purpose, with pixel 1 between them, and neither reaches pixel 3,
        // whose unmarked edit must stay hidden.
        texture.MarkChanged(0, 0, 1, 1);
        texture.MarkChanged(2, 0, 1, 1);
        var both = gl.Frame(scene);
        Assert.True(both.Near(Column(0), 5, Blue) && both.Near(Column(2), 5, Green), both.Describe(Column(0), 5));
        Assert.True(both.Near(Column(3), 5, Red), both.Describe(Column(3), 5));
        texture.MarkChanged();
        Assert.True(gl.Frame(scene).Near(Column(3), 5, Blue));

        // A picture marked blank first goes up as empty storage and its marked parts, which show.
        var page = new Texture(4, 1, new byte[4 * 4], "page") { Filter = FilterMode.Point };
        // Must come before the partial mark, which then names the only part with anything in it.
        // Bytes 8, 9 and 11 are red, green and alpha of pixel 2, hence the yellow expected below.
        page.MarkBlank();
        (page.Pixels![8], page.Pixels[9], page.Pixels[11]) = (255, 255, 255);
        page.MarkChanged(2, 0, 1, 1);
        var fresh = gl.Frame(
            SceneWith(new Source(0, l => l.AddRect(page, new RectF(0, 0, W, H), FullUv, Color32.White)))
        );
        Assert.True(fresh.Near(Column(2), 5, new Color32(255, 255, 0)), fresh.Describe(Column(2), 5));
    }

    /// <summary>
    /// Follows a texture that gives up its pixels after each upload and can ask a callback for them
    /// again. The counter in Made shows when that happens: parts written while the pixels are gone
    /// wait in WrittenParts and go up without it, while reading Pixels calls it.
    /// </summary>
    [Fact]
    public void A_picture_that_let_go_of_its_pixels_takes_parts_written_later_alone_without_making_them_again()
    {
        // Four pixels side by side over the screen, red at first, from a source that gives what was written since.
        var source = new byte[4 * 4];
        for (int i = 0; i < 4; i++)
            (source[i * 4], source[i * 4 + 3]) = (255, 255);
        int made = 0;
        byte[] Made()
        {
            made++;
            // A copy, so that the texture never shares the source's array. Otherwise the check
            // that a part is written into held pixels would pass through the source alone.
            return (byte[])source.Clone();
        }
        // Updates the source as well as the texture. Pixels made again come from the source alone,
        // so a part missing there would be lost.
        void Write(Texture t, int x, int width, Color32 c)
        {
            var part = new byte[width * 4];
            for (int i = 0; i < width; i++)
            {
                (part[i * 4], part[i * 4 + 1], part[i * 4 + 2], part[i * 4 + 3]) = (c.R, c.G, c.B, 255);
                part.AsSpan(i * 4, 4).CopyTo(source.AsSpan((x + i) * 4));
            }
            t.WritePart(x, 0, width, 1, part);
        }
        Pixels Draw(Texture t) =>
            gl.Frame(SceneWith(new Source(0, l => l.AddRect(t, new RectF(0, 0, W, H), FullUv, Color32.White))));
        int Column(int i) => i * W / 4 + W / 8;

        // This call counts as the first making, which is why the counter is still expected to be 1
        // after the parts are drawn.
        var strip = new Texture(4, 1, Made(), "strip") { Filter = FilterMode.Point };
        strip.LetGoAfterUpload(Made);
        Assert.True(Draw(strip).Near(Column(2), 5, Red));
        Assert.Null(strip.HeldPixels);

        // Two parts before a draw: both go up, and the pixels are not made again for them.
        Write(strip, 2, 1, Green);
        Write(strip, 0, 1, Blue);
        Assert.Null(strip.HeldPixels);
        Assert.Equal(2, strip.WrittenParts!.Count);
        int uploads = gl.Run(() => gl.Renderer.TextureUploads);
        var parts = Draw(strip);
        Assert.True(parts.Near(Column(2), 5, Green), parts.Describe(Column(2), 5));
        Assert.True(parts.Near(Column(0), 5, Blue), parts.Describe(Column(0), 5));
        Assert.True(parts.Near(Column(1), 5, Red) && parts.Near(Column(3), 5, Red), parts.Describe(Column(1), 5));
        // Both waiting parts go up in one draw and add one to the count, not two.
        Assert.Equal(uploads + 1, gl.Run(() => gl.Renderer.TextureUploads));
        Assert.Equal(1, made);
        Assert.Null(strip.HeldPixels);
        Assert.Null(strip.WrittenParts);

        // Asked for, the pixels come from the source with the parts in them; held, a part is written into them.
        Assert.Equal(source, strip.Pixels);
        Write(strip, 3, 1, Green);
        Assert.Equal(source, strip.HeldPixels);
        Assert.True(Draw(strip).Near(Column(3), 5, Green));
        Assert.Null(strip.HeldPixels);

        // A picture marked blank that no renderer has taken keeps no parts: its first upload is made from the source.
        Array.Clear(source);
        var page = new Texture(4, 1, null, "page") { Filter = FilterMode.Point };
        page.LetGoAfterUpload(Made);
        page.MarkBlank();
        // Nothing has been uploaded that a part could be added to, so no part is kept; the write
        // lands in the source, and the first upload takes it from there.
        Write(page, 1, 2, Blue);
        Assert.Null(page.WrittenParts);
        made = 0;
        var fresh = Draw(page);
        Assert.True(fresh.Near(Column(1), 5, Blue) && fresh.Near(Column(2), 5, Blue), fresh.Describe(Column(1), 5));
        Assert.True(fresh.Near(Column(0), 5, Black), fresh.Describe(Column(0), 5));
        Assert.Equal(1, made);
        Assert.Null(page.HeldPixels);
        // Column 3 plus a width of 2 goes past the 4 pixels of the page. The 8 bytes do match 2
        // pixels, so only the position is wrong.
        Assert.Throws<ArgumentOutOfRangeException>(() => page.WritePart(3, 0, 2, 1, new byte[8]));
    }

    [Fact]
    public void A_draw_list_larger_than_one_upload_piece_draws_whole()
    {
        // 40 x 30 quads of 4 x 4 pixels cover the screen: 4,800 vertices go up in several pieces.
        var px = gl.Frame(
            SceneWith(
                new Source(
                    0,
                    l =>
                    {
                        for (int y = 0; y < H; y += 4)
                        for (int x = 0; x < W; x += 4)
                            l.AddRect(Texture.White, new RectF(x, y, 4, 4), FullUv, (x + y) % 8 == 0 ? Red : Green);
                    }
                )
            )
        );
        Assert.True(px.Near(1, 1, Red), px.Describe(1, 1));
        Assert.True(px.Near(5, 1, Green), px.Describe(5, 1));
        Assert.True(px.Near(W - 3, H - 3, Red), px.Describe(W - 3, H - 3));
        Assert.True(px.Near(W - 7, H - 3, Green), px.Describe(W - 7, H - 3));
    }

    /// <summary>
    /// The three quads overlap from the left edge and each reaches less far than the one beneath
    /// it: blue over the whole width, red to column 79, green to column 39. Red and green share
    /// order 10, so green wins only by being registered later.
    /// </summary>
    [Fact]
    public void Sources_draw_in_ascending_sorting_order_and_equal_orders_in_registration_order()
    {
        var top = new Source(10, l => l.AddRect(Texture.White, new RectF(0, 0, 80, H), FullUv, Red));
        var bottom = new Source(5, l => l.AddRect(Texture.White, new RectF(0, 0, W, H), FullUv, Blue));
        var sameAsTop = new Source(10, l => l.AddRect(Texture.White, new RectF(0, 0, 40, H), FullUv, Green));
        var scene = SceneWith(top, bottom, sameAsTop);
        var px = gl.Frame(scene);
        Assert.True(px.Near(120, 60, Blue), px.Describe(120, 60));
        Assert.True(px.Near(60, 60, Red), px.Describe(60, 60));
        Assert.True(px.Near(20, 60, Green), px.Describe(20, 60));

        // Changed on a source already in the scene, so the order has to be read again for each
        // frame and not only at registration.
        top.SortingOrder = 1; // now beneath the blue one
        px = gl.Frame(scene);
        Assert.True(px.Near(60, 60, Blue), px.Describe(60, 60));
    }

    /// <summary>
    /// All 51 quads share a texture, material and state, so they make one draw call, and blending
    /// still works within it.
    /// </summary>
    [Fact]
    public void Consecutive_quads_of_one_texture_batch_into_one_draw_and_blend_over_what_is_below()
    {
        var stats = gl.Run(() =>
        {
            var scene = SceneWith(
                new Source(
                    0,
                    l =>
                    {
                        // Steps of 3 with quads 2 wide leave gaps, and the last one starts at
                        // column 147, so all fit on the screen.
                        for (int i = 0; i < 50; i++)
                            l.AddRect(Texture.White, new RectF(i * 3, 0, 2, 2), FullUv, Red);
                        l.AddRect(Texture.White, new RectF(0, 50, W, 20), FullUv, new Color32(0, 0, 255, 128));
                    }
                )
            );
            gl.Renderer.Render(scene);
            return (gl.Renderer.Stats, new Pixels(W, H, gl.Renderer.ReadPixels()));
        });
        Assert.Equal(1, stats.Stats.DrawCalls);
        // Blue at alpha 128 over black gives 255 x 128 / 255 = 128; the tolerance of 2 leaves room
        // for rounding.
        Assert.True(stats.Item2.Near(10, 60, new Color32(0, 0, 128), 2), stats.Item2.Describe(10, 60));
    }

    // An interface shader of the test's own: the brightness of the colour, scaled by a value of the material.
    const string kGreyShader = """
        #pragma name Test/UIGrey
        #pragma blend alpha
        #pragma zwrite off
        #pragma ztest always
        #pragma cull off
        #include "UIVertex.glsl"
        uniform sampler2D _MainTex;
        uniform float _GreyBrightness = 0.5;
        #ifdef FRAGMENT
        out vec4 o_Color;
        void main()
        {
            vec4 c = texture(_MainTex, v_Uv) * v_Color;
            o_Color = vec4(vec3(dot(c.rgb, vec3(0.299, 0.587, 0.114)) * _GreyBrightness), c.a);
        }
        #endif
        """;

    /// <summary>
    /// Two quads of one texture and colour lie side by side, the left with a material and the right
    /// without, so the right one also shows that the material does not carry over.
    /// </summary>
    [Fact]
    public void A_command_with_a_material_draws_with_its_shader_and_values()
    {
        Material grey = gl.Run(() => new Material(new Shader("Test/UIGrey", kGreyShader, kGreyShader), "grey"));
        // Overrides the default of 0.5 in the shader. Pure red then gives 0.299 x 255, about 76,
        // where the default would give about 38, so the check below also proves that the
        // material's value arrives.
        grey.SetFloat("_GreyBrightness", 1f);
        var px = gl.Frame(
            SceneWith(
                new Source(
                    0,
                    l =>
                    {
                        l.AddRect(Texture.White, new RectF(0, 0, 80, H), FullUv, Red, grey);
                        l.AddRect(Texture.White, new RectF(80, 0, 80, H), FullUv, Red);
                    }
                )
            )
        );
        var c = px[40, 60];
        Assert.True(c.R == c.G && c.G == c.B && Math.Abs(c.R - 76) <= 2, px.Describe(40, 60));
        Assert.True(px.Near(120, 60, Red));
    }
}
