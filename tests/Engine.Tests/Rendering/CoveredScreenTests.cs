using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Tests.Core;

namespace Dustwell.Engine.Tests.Rendering;

/// <summary>Cameras under an interface that hides the whole screen are not drawn; the picture stays the same.</summary>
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

    [Fact]
    public void Screen_cameras_skip_under_a_cover_while_cameras_into_pictures_still_draw()
    {
        var w = new TestWorld();
        var screen = new Node(w.World, "screen").AddComponent<Camera>();
        screen.BackgroundColor = new Color(0, 1, 0);
        var target = gl.Run(() => new RenderTexture(32, 32, true, "picture"));
        var into = new Node(w.World, "into").AddComponent<Camera>();
        into.TargetTexture = target;
        into.Depth = -1;
        int screenDraws = 0,
            pictureDraws = 0;
        screen.PreCull += _ => screenDraws++;
        into.PreCull += _ => pictureDraws++;
        var cover = new Cover(false);
        var scene = RenderScene.Of(w.World);
        scene.AddOverlay(cover);

        var px = gl.Frame(scene);
        Assert.True(px.Near(10, 10, new Color32(0, 255, 0)), px.Describe(10, 10));
        Assert.Equal((1, 1), (screenDraws, pictureDraws));

        cover.Covers = true;
        px = gl.Frame(scene);
        Assert.True(px.Near(10, 10, new Color32(0, 0, 255)), px.Describe(10, 10));
        Assert.Equal((1, 2), (screenDraws, pictureDraws));

        cover.Covers = false;
        px = gl.Frame(scene);
        Assert.True(px.Near(10, 10, new Color32(0, 255, 0)), "the scene is back the frame the cover goes");
        Assert.Equal((2, 3), (screenDraws, pictureDraws));
    }
}
