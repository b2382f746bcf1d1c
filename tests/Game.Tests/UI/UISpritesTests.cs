using Dustwell.Engine.Rendering;
using Dustwell.Game.UI;

namespace Dustwell.Game.Tests.UI;

/// <summary>
/// Large pictures decode once for the same bytes wherever they are read from, and can be made again once let go of;
/// small ones stay as they are, for the interface atlas.
/// </summary>
public sealed class UISpritesTests
{
    static byte[] Png(int width, int height, byte shade)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            rgba[i * 4] = shade;
            rgba[i * 4 + 1] = (byte)(i % width);
            rgba[i * 4 + 2] = (byte)(i / width);
            rgba[i * 4 + 3] = 255;
        }
        var file = Path.Combine(Path.GetTempPath(), $"dustwell-sprite-{Guid.NewGuid():N}.png");
        try
        {
            PngWriter.Write(file, width, height, rgba);
            return File.ReadAllBytes(file);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void The_same_large_picture_read_twice_is_one_sprite_and_other_bytes_make_another()
    {
        string path = $"Assets/Res/Art/Test/{Guid.NewGuid():N}.png";
        var png = Png(320, 20, 90);
        var first = UISprites.Decode(path, png);
        var again = UISprites.Decode(path, [.. png]);
        var changed = UISprites.Decode(path, Png(320, 20, 91));

        Assert.Same(first, again);
        Assert.NotSame(first, changed);
        Assert.Equal(91, changed.Texture.Pixels![0]);

        // Let go of after an upload, the pixels are decoded again when asked for.
        var pixels = first.Texture.Pixels!.ToArray();
        first.Texture.Uploaded();
        Assert.Null(first.Texture.HeldPixels);
        Assert.Equal(pixels, first.Texture.Pixels);
    }

    [Fact]
    public void A_picture_small_enough_for_the_atlas_keeps_its_pixels_and_decodes_anew()
    {
        string path = $"Assets/Res/Art/Test/{Guid.NewGuid():N}.png";
        var png = Png(64, 64, 30);
        var first = UISprites.Decode(path, png);
        first.Texture.Uploaded();

        Assert.NotNull(first.Texture.HeldPixels);
        Assert.NotSame(first, UISprites.Decode(path, png));
    }
}
