using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.Tests.Rendering;

/// <summary>A render target that keeps mipmaps is sampled far smaller than it is drawn as its average, not as a few texels.</summary>
[Collection("World")]
public sealed class RenderTargetMipmapTests(GlContext gl) : IClassFixture<GlContext>
{
    /// <summary>A white picture with a black 2x2 middle: sampled at its middle without mipmaps it reads black.</summary>
    static Texture WhiteWithBlackMiddle()
    {
        const int kSize = 64;
        var pixels = new byte[kSize * kSize * 4];
        Array.Fill(pixels, (byte)255);
        foreach (var (x, y) in new[] { (31, 31), (32, 31), (31, 32), (32, 32) })
            pixels.AsSpan((y * kSize + x) * 4, 3).Clear();
        return new Texture(kSize, kSize, pixels, "white with a black middle");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_target_with_mipmaps_reads_as_its_average_when_shrunk_to_one_pixel(bool mips)
    {
        var red = gl.Run(() =>
        {
            var picture = WhiteWithBlackMiddle();
            var drawn = new RenderTexture(64, 64, false, "drawn") { UseMipMap = mips };
            var one = new RenderTexture(1, 1, false, "one");
            // Drawn twice: the second drawing must make the chain again, not sample the first one's.
            gl.Renderer.Blit(Texture.White, drawn);
            gl.Renderer.Blit(drawn, one);
            gl.Renderer.Blit(picture, drawn);
            gl.Renderer.Blit(drawn, one);
            return gl.Renderer.ReadPixels(one)[0];
        });
        if (mips)
            Assert.InRange(red, 240, 255);
        else
            Assert.InRange(red, 0, 15);
    }
}
