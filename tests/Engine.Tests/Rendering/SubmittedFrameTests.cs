using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Tests.Core;

namespace Dustwell.Engine.Tests.Rendering;

/// <summary>A captured frame holds every draw the renderer made, with its triangles where the screen shows them.</summary>
[Collection("World")]
public sealed class SubmittedFrameTests(GlContext gl) : IClassFixture<GlContext>
{
    sealed class Layer : IOverlaySource
    {
        public int SortingOrder => 0;

        public void Fill(DrawList list, int width, int height) =>
            list.AddRect(
                Texture.White,
                new RectF(0, 0, width, height),
                new RectF(0, 0, 1, 1),
                new Color32(255, 255, 255, 128)
            );
    }

    [Fact]
    public void The_demo_town_and_an_interface_layer_are_captured_draw_for_draw()
    {
        var w = new TestWorld();
        DemoScene.Build(w.World);
        var scene = RenderScene.Of(w.World);
        scene.AddOverlay(new Layer());
        var (frame, stats) = gl.Run(() =>
        {
            gl.Renderer.Render(scene);
            var captured = new SubmittedFrame();
            gl.Renderer.Capture = captured;
            gl.Renderer.Render(scene);
            gl.Renderer.Capture = null;
            return (captured, gl.Renderer.Stats);
        });

        Assert.Equal(stats.DrawCalls, frame.Draws);
        Assert.Equal(stats.Triangles, frame.Triangles);
        Assert.Contains(frame.Steps, s => s.Kind == SubmittedKind.Clear && s.ClearColor && s.ClearDepth);
        // The layer is the last draw: two triangles from corner to corner of the screen, drawn without depth.
        var layer = frame.Steps[^1];
        Assert.Equal(SubmittedKind.Draw, layer.Kind);
        Assert.Equal(6, layer.Count);
        Assert.False(layer.DepthTest);
        var corners = frame.Corners.GetRange(layer.First, layer.Count);
        Assert.All(corners, c => Assert.Equal(1f, c.W, 1e-5f));
        Assert.Equal(-1f, corners.Min(c => c.X), 1e-5f);
        Assert.Equal(1f, corners.Max(c => c.X), 1e-5f);
        Assert.Equal(-1f, corners.Min(c => c.Y), 1e-5f);
        Assert.Equal(1f, corners.Max(c => c.Y), 1e-5f);
        // The town's own draws lie in front of the camera, most of them inside the view.
        var town = frame.Steps.Where(s => s.Kind == SubmittedKind.Draw && s.DepthTest).ToList();
        Assert.NotEmpty(town);
        int inside = town.Sum(s =>
            frame
                .Corners.GetRange(s.First, s.Count)
                .Count(c => c.W > 0 && MathF.Abs(c.X) <= c.W && MathF.Abs(c.Y) <= c.W)
        );
        Assert.True(inside > town.Sum(s => s.Count) / 2, $"{inside} corners inside the view");
    }
}
