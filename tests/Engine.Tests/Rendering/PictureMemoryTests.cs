using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Tests.Core;

namespace Dustwell.Engine.Tests.Rendering;

/// <summary>
/// A picture that can be made again from its source lets go of its pixels once uploaded: it still draws the same, in
/// this renderer and in another one, and an edit in place keeps the edited pixels.
/// </summary>
[Collection("World")]
public sealed class PictureMemoryTests(GlContext gl) : IClassFixture<GlContext>
{
    sealed class Panel(Texture texture) : IOverlaySource
    {
        public int SortingOrder => 0;

        public void Fill(DrawList list, int width, int height) =>
            list.AddRect(texture, new RectF(4, 4, width - 8, height - 8), new RectF(0, 0, 1, 1), Color32.White);
    }

    // Too large for the interface atlas, with a translucent corner so that opacity is worth remembering.
    static byte[] Stripes(byte alpha)
    {
        var pixels = new byte[300 * 40 * 4];
        for (int i = 0; i < 300 * 40; i++)
        {
            pixels[i * 4] = (byte)(i % 300 / 30 * 25);
            pixels[i * 4 + 1] = (byte)(i / 300 * 6);
            pixels[i * 4 + 2] = 120;
            pixels[i * 4 + 3] = i == 0 ? alpha : (byte)255;
        }
        return pixels;
    }

    static byte[] Draw(GlContext context, Texture texture) =>
        context.Run(() =>
        {
            var w = new TestWorld();
            var scene = RenderScene.Of(w.World);
            scene.AddOverlay(new Panel(texture));
            context.Renderer.Render(scene);
            return context.Renderer.ReadPixels();
        });

    [Theory]
    [InlineData((byte)255)]
    [InlineData((byte)40)]
    public void A_picture_let_go_of_after_upload_draws_as_one_kept_in_this_renderer_and_another(byte alpha)
    {
        var expected = Draw(gl, new Texture(300, 40, Stripes(alpha), "kept"));
        int remade = 0;
        var texture = new Texture(300, 40, Stripes(alpha), "let go");
        texture.LetGoAfterUpload(() =>
        {
            remade++;
            return Stripes(alpha);
        });

        Assert.Equal(expected, Draw(gl, texture));
        Assert.Null(texture.HeldPixels);
        Assert.Equal(alpha == 255, texture.IsOpaque);
        Assert.Equal(0, remade);

        using var other = new GlContext();
        Assert.Equal(expected, Draw(other, texture));
        Assert.Equal(1, remade);
        Assert.Null(texture.HeldPixels);
    }

    [Fact]
    public void An_edit_in_place_after_letting_go_keeps_the_edited_pixels()
    {
        var texture = new Texture(300, 40, Stripes(255), "edited");
        texture.LetGoAfterUpload(() => Stripes(255));
        Draw(gl, texture);

        // The bottom ten rows turned black, in the pixels made again for the edit.
        static void Blacken(byte[] pixels)
        {
            for (int i = 0; i < 300 * 4 * 10; i += 4)
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 0;
        }
        var edited = Stripes(255);
        Blacken(edited);
        Blacken(texture.Pixels!);
        texture.MarkChanged(0, 0, 300, 10);

        Assert.Equal(Draw(gl, new Texture(300, 40, edited, "expected")), Draw(gl, texture));
        Assert.Equal(edited, texture.HeldPixels);
    }
}
