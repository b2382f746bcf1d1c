/*
 * Judges widget effects by comparing pixels: a greyed and a card-styled picture against untouched
 * ones, and a blurred panel against the scene texture it came from. A test creates a WidgetWorld,
 * then a WidgetRender on top of it, builds its nodes, runs frames and only then reads pixels back.
 * Limits are kept loose, since the tests look for a visible effect and not for exact colours. The
 * blur test also works through global shader textures, which it clears at the end.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;
using Dustwell.Game.UI.Widgets;
using Color = Dustwell.Engine.Graphics.Color;

namespace Dustwell.Game.Tests.UI.Widgets;

/// <summary>The widgets' shaders compiled and drawn by the real renderer, checked by the pixels they leave.</summary>
[Collection("Widgets")]
public sealed class ShaderPictureTests
{
    /// <summary>
    /// Four stripes of 16 texels, drawn 256 pixels wide, become 64 pixels each. In every colour the
    /// strongest and weakest channel are at least 160 apart, well over the 100 that the test asks
    /// of the plain picture.
    /// </summary>
    static readonly Texture s_stripes = WidgetRender.FromTopDown(
        64,
        64,
        (x, _) =>
            (x / 16) switch
            {
                0 => new Color32(220, 40, 40),
                1 => new Color32(40, 200, 60),
                2 => new Color32(40, 80, 220),
                _ => new Color32(240, 200, 40),
            },
        "stripes"
    );

    /// <summary>
    /// One grey level per texel, and 256 texels on 256 pixels, so the untouched ramp rises by one
    /// level per pixel.
    /// </summary>
    static readonly Texture s_ramp = WidgetRender.FromTopDown(
        256,
        8,
        (x, _) => new Color32((byte)x, (byte)x, (byte)x),
        "ramp"
    );

    /// <summary>
    /// cx and cy give the centre, so a picture at 200 starts at x = 72 and one at 600 starts at x =
    /// 472.
    /// </summary>
    static Image Picture(WidgetWorld w, string name, float cx, float cy, Texture texture)
    {
        var image = w.Box(name, cx, cy, 256, 128).AddComponent<Image>();
        image.Sprite = new Sprite(texture);
        return image;
    }

    [Fact]
    public void Grey_turns_colours_into_greys_and_the_card_look_gathers_them_into_bands()
    {
        using var w = new WidgetWorld();
        using var render = new WidgetRender(w);
        var plain = Picture(w, "plain", 200, 500, s_stripes);
        var grey = Picture(w, "grey", 600, 500, s_stripes);
        grey.Node.AddComponent<UIGray>();
        var ramp = Picture(w, "ramp", 200, 200, s_ramp);
        var card = Picture(w, "card", 600, 200, s_ramp);
        card.Node.AddComponent<UIStylizeCard>();
        w.Frame();
        var px = render.Renderer.ReadPixels();

        for (int stripe = 0; stripe < 4; stripe++)
        {
            // Left edge 72 plus half a stripe plus whole stripes gives 104, 168, 232 and 296: the
            // stripe centres, away from blended edges. The grey picture lies 400 pixels further
            // right.
            int x = 72 + 32 + 64 * stripe;
            var p = render.Pixel(px, x, 500);
            var g = render.Pixel(px, x + 400, 500);
            // The plain picture has to be colourful first, or low colour in the grey one would
            // prove nothing.
            Assert.True(
                Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) > 100,
                $"stripe {stripe}"
            );
            Assert.True(Math.Max(g.R, Math.Max(g.G, g.B)) - Math.Min(g.R, Math.Min(g.G, g.B)) < 16, $"grey {g}");
        }

        // Banded: long runs of one colour (the shadows' hatching repeats every four pixels), where the ramp changes
        // at every pixel.
        int Flat(int left) =>
            Enumerable.Range(left + 4, 244).Count(x => render.Pixel(px, x, 200).R == render.Pixel(px, x + 4, 200).R);
        // Flat counts, out of 244 positions, those whose red equals the red four pixels on. The
        // ramp changes by about four levels over that distance, so few match, while bands match
        // over long runs.
        Assert.True(Flat(72) < 40, $"ramp {Flat(72)}");
        Assert.True(Flat(472) > 150, $"card {Flat(472)}");
    }

    [Fact]
    public void The_frosted_panel_shows_the_scene_behind_it_blurred()
    {
        using var w = new WidgetWorld();
        using var render = new WidgetRender(w);
        // The scene behind the panel: a camera drawing a fine checker of boxes into a picture of its own.
        var behind = new RenderTexture(1280, 720, true, "behind");
        var cameraNode = new Node(w.World, "SceneCamera") { Position = new Vector3(0, 0, -10) };
        var camera = cameraNode.AddComponent<Camera>();
        camera.TargetTexture = behind;
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.1f);
        camera.FieldOfView = 40;
        var lit = ShaderLibrary.CreateMaterial(ShaderLibrary.Unlit, "checker");
        // Boxes go only where i + j is even, leaving the dark background in between. The & 1 test
        // also works for negative sums.
        for (int i = -12; i <= 12; i++)
        for (int j = -7; j <= 7; j++)
            if (((i + j) & 1) == 0)
            {
                var box = new Node(w.World, "box") { Position = new Vector3(i * 0.3f, j * 0.3f, 0) };
                var r = box.AddComponent<MeshRenderer>();
                r.Mesh = Primitives.Box(new Vector3(0.3f, 0.3f, 0.1f), new Color32(250, 250, 250));
                r.SharedMaterial = lit;
            }
        // The scene reaches the blur through this global texture, so it is set before the frames
        // that draw the panel.
        Shader.SetGlobalTexture(UIBlur.kSourceTexture, behind);
        try
        {
            var frost = w.Box("frost", 640, 360, 1280, 720);
            frost.AddComponent<RawImage>();
            var blur = frost.AddComponent<UIBlur>();
            blur.mUICamera = camera;
            w.Frame();
            w.Frame();
            var sharp = render.Renderer.ReadPixels(behind);
            var soft = render.Renderer.ReadPixels(blur.result);
            // The steepest step between two neighbours: a hard checker edge, or a soft slope.
            int Steepest(byte[] pixels) =>
                Enumerable
                    .Range(400, 480)
                    .Max(x => Math.Abs(pixels[(360 * 1280 + x) * 4] - pixels[(360 * 1280 + x + 1) * 4]));
            // Both pictures are read along row 360, where (360 * 1280 + x) * 4 is the red byte of
            // pixel x. The scene must show hard edges itself, or a soft result would say nothing
            // about the blur.
            Assert.True(Steepest(sharp) > 150, $"sharp {Steepest(sharp)}");
            Assert.True(Steepest(soft) < 60, $"soft {Steepest(soft)}");
            // Still the same picture on the whole: the mean brightness stays.
            double Mean(byte[] pixels) => Enumerable.Range(300, 680).Average(x => pixels[(360 * 1280 + x) * 4]);
            // Guards against a blur that passes the softness check merely by coming out black or
            // white.
            Assert.InRange(Mean(soft), Mean(sharp) - 20, Mean(sharp) + 20);
            Assert.Same(blur.result, Shader.Globals.GetTexture(UIBlur.kResultTexture));

            // On the screen the raw image shows it, veiled in a little parchment light.
            var screen = render.Renderer.ReadPixels();
            for (int x = 600; x < 700; x += 7)
            {
                // The screen should mix 82 percent of the blurred value with 18 percent of a light
                // at 0.98: a blurred 100 gives 82 + 45 = 127, with 12 levels of tolerance. The
                // panel fills the screen, so x is the same in both pictures.
                float veiled = soft[(360 * 1280 + x) * 4] * 0.82f + 0.98f * 255 * 0.18f;
                Assert.InRange(render.Pixel(screen, x, 360).R, veiled - 12, veiled + 12);
            }
        }
        finally
        {
            // Global textures outlast this test's world. Clearing them in the finally block keeps
            // a failed assert from leaving them set for later tests.
            Shader.SetGlobalTexture(UIBlur.kSourceTexture, null);
            Shader.SetGlobalTexture(UIBlur.kResultTexture, null);
        }
    }
}
