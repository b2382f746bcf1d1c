using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Tests.Core;

namespace Dustwell.Engine.Tests.Rendering;

/// <summary>
/// Cameras under an interface that hides the whole screen are not seen: they are only drawn ahead now and then, a few
/// first draws at a time, and the picture stays the cover's until it goes.
/// </summary>
[Collection("World")]
public sealed class CoveredScreenTests(GlContext gl) : IClassFixture<GlContext>
{
    sealed class Cover(bool covers) : IOverlaySource
    {
        public bool Covers = covers;

        public int SortingOrder => 0;

        public void Fill(DrawList list, int width, int height)
        {
            if (Covers)
                list.AddRect(
                    Texture.White,
                    new RectF(0, 0, width, height),
                    new RectF(0, 0, 1, 1),
                    new Color32(0, 0, 255)
                );
        }

        public bool CoversScreen(int width, int height) => Covers;
    }

    static readonly Color32 s_blue = new(0, 0, 255);
    static readonly Color32 s_green = new(0, 255, 0);

    [Fact]
    public void Screen_cameras_under_a_cover_are_only_drawn_ahead_while_cameras_into_pictures_still_draw()
    {
        var w = new TestWorld();
        var screen = new Node(w.World, "screen").AddComponent<Camera>();
        screen.BackgroundColor = new Color(0, 1, 0);
        var target = gl.Run(() => new RenderTexture(32, 32, true, "picture"));
        var into = new Node(w.World, "into").AddComponent<Camera>();
        into.TargetTexture = target;
        into.Depth = -1;
        var screenDraws = new List<bool>();
        int pictureDraws = 0;
        screen.PreCull += c => screenDraws.Add(c.DrawingAhead);
        into.PreCull += c =>
        {
            Assert.False(c.DrawingAhead);
            pictureDraws++;
        };
        var cover = new Cover(false);
        var scene = RenderScene.Of(w.World);
        scene.AddOverlay(cover);

        var px = gl.Frame(scene);
        Assert.True(px.Near(10, 10, s_green), px.Describe(10, 10));
        Assert.Equal([false], screenDraws);

        // Drawn ahead in the first covered frame, then not again for a while: nothing was left for later. Not one
        // covered picture shows the camera, not even the pixel the drawing ahead is held to.
        cover.Covers = true;
        for (int i = 0; i < 7; i++)
        {
            px = gl.Frame(scene);
            Assert.True(px.Near(10, 10, s_blue), px.Describe(10, 10));
            Assert.True(px.Near(0, 0, s_blue), px.Describe(0, 0));
        }
        Assert.Equal([false, true], screenDraws);
        Assert.Equal(8, pictureDraws);

        cover.Covers = false;
        px = gl.Frame(scene);
        Assert.True(px.Near(10, 10, s_green), "the scene is back the frame the cover goes");
        Assert.True(px.Near(0, 0, s_green), px.Describe(0, 0));
        Assert.Equal([false, true, false], screenDraws);
    }

    [Fact]
    public void Nothing_is_drawn_ahead_while_held_nor_in_the_frame_the_hold_goes()
    {
        var w = new TestWorld();
        var screen = new Node(w.World, "screen").AddComponent<Camera>();
        var ahead = new List<int>();
        int frame = 0;
        screen.PreCull += c =>
        {
            if (c.DrawingAhead)
                ahead.Add(frame);
        };
        var scene = RenderScene.Of(w.World);
        scene.AddOverlay(new Cover(true));
        scene.DrawAheadHolds = 2;
        for (; frame < 3; frame++)
            gl.Frame(scene);
        scene.DrawAheadHolds--;
        gl.Frame(scene);
        frame++;
        Assert.Empty(ahead);
        scene.DrawAheadHolds--;
        for (; frame < 7; frame++)
            gl.Frame(scene);
        Assert.Equal([5], ahead);
    }

    [Fact]
    public void Drawing_ahead_spreads_first_draws_over_the_covered_frames_and_leaves_none_to_the_frame_it_lifts_in()
    {
        // Covered first, on new materials that no draw has used yet, the scene's variants are drawn for the first
        // time under the cover, a few a frame.
        var covered = new TestWorld();
        DemoScene.TownCamera(covered.World);
        DemoScene.PlaceSurfaces(covered.World, DemoScene.Surfaces());
        var scene = RenderScene.Of(covered.World);
        var cover = new Cover(true);
        scene.AddOverlay(cover);
        var (aheadDraws, programs, lifted, again) = gl.Run(() =>
        {
            var renderer = gl.Renderer;
            var drawn = new List<int>();
            for (int i = 0; i < 40; i++)
            {
                renderer.Render(scene);
                // The cover is one draw of its own.
                if (renderer.Stats.DrawCalls > 1)
                    drawn.Add(renderer.Stats.DrawCalls - 1);
            }
            int made = renderer.ProgramCount;
            cover.Covers = false;
            renderer.Render(scene);
            int liftedMade = renderer.ProgramCount - made;
            var liftedPicture = renderer.ReadPixels();
            renderer.Render(scene);
            return (drawn, liftedMade, liftedPicture, renderer.ReadPixels());
        });
        Assert.True(aheadDraws.Count >= 2, $"first draws spread over frames: {string.Join(", ", aheadDraws)}");
        Assert.All(aheadDraws, n => Assert.InRange(n, 1, Renderer.kFirstDrawsAhead));
        Assert.Equal(0, programs);
        Assert.Equal(again, lifted);

        // The same scene drawn in a world that was never covered gives the same picture.
        var plain = new TestWorld();
        DemoScene.TownCamera(plain.World);
        DemoScene.PlaceSurfaces(plain.World, DemoScene.Surfaces());
        Assert.Equal(lifted, gl.Frame(RenderScene.Of(plain.World)).Rgba);
    }
}
