/*
 * Asks SpriteAtlas for a place for small generated textures and compares the page's pixels with
 * the source. TryGet hands back the page and a vector whose X and Y are the picture's size and Z
 * and W its offset, both as fractions of the page; on refusal the page is the texture itself. The
 * atlas is reached through static calls, so cells can outlast a single test.
 */
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;

namespace Dustwell.Engine.Tests.UI;

/// <summary>The interface atlas: pictures land whole in their cells with their edges repeated, follow changes, and only small clamped bilinear pictures go in.</summary>
public sealed class SpriteAtlasTests
{
    static Texture Picture(int w, int h, byte seed)
    {
        var pixels = new byte[w * h * 4];
        // The bytes wrap at 256 and the pattern repeats after 64 pixels, so every pixel of a 5x3
        // or 9x7 picture differs and a misplaced copy shows.
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = (byte)(seed + i * 7);
        return new Texture(w, h, pixels, "picture");
    }

    static byte[] At(Texture page, int x, int y)
    {
        int i = (y * page.Width + x) * 4;
        return page.Pixels![i..(i + 4)];
    }

    /// <summary>
    /// Gives the expected border: in a 5x3 picture, (6, 4) reads the corner pixel (4, 2).
    /// </summary>
    static byte[] At(Texture t, int x, int y, bool clamp) =>
        At(t, Math.Clamp(x, 0, t.Width - 1), Math.Clamp(y, 0, t.Height - 1));

    [Fact]
    public void A_picture_lies_whole_in_its_cell_with_its_edges_repeated_and_follows_a_change_in_place()
    {
        var t = Picture(5, 3, 11);
        Assert.True(SpriteAtlas.TryGet(t, out var page, out var so));
        int x0 = (int)MathF.Round(so.Z * page.Width),
            y0 = (int)MathF.Round(so.W * page.Height);
        Assert.Equal(5f / page.Width, so.X, 6);
        Assert.Equal(3f / page.Height, so.Y, 6);
        // The ranges reach two pixels past the picture on every side.
        for (int y = -2; y < 5; y++)
        for (int x = -2; x < 7; x++)
            Assert.Equal(At(t, x, y, clamp: true), At(page, x0 + x, y0 + y));

        t.Pixels![0] = 200;
        t.MarkChanged();
        // Taken after MarkChanged but before TryGet, so the version change checked below comes
        // from TryGet copying the pixels.
        int before = page.Version;
        Assert.True(SpriteAtlas.TryGet(t, out _, out var again));
        Assert.Equal(so, again);
        Assert.Equal(200, At(page, x0, y0)[0]);
        Assert.NotEqual(before, page.Version);

        t.SetPixels(6, 3, new byte[6 * 3 * 4]); // a new size leaves the atlas
        Assert.False(SpriteAtlas.TryGet(t, out var self, out _));
        Assert.Same(t, self);
    }

    /// <summary>
    /// Each row breaks one condition and keeps the others acceptable.
    /// </summary>
    [Theory]
    [InlineData(300, 10, FilterMode.Bilinear, WrapMode.Clamp)]
    [InlineData(10, 10, FilterMode.Point, WrapMode.Clamp)]
    [InlineData(10, 10, FilterMode.Bilinear, WrapMode.Repeat)]
    public void Large_point_filtered_or_repeating_pictures_stay_as_they_are(
        int w,
        int h,
        FilterMode filter,
        WrapMode wrap
    )
    {
        var t = Picture(w, h, 3);
        t.Filter = filter;
        t.Wrap = wrap;
        Assert.False(SpriteAtlas.TryGet(t, out var page, out _));
        Assert.Same(t, page);
        Assert.False(SpriteAtlas.TryGet(new RenderTexture(8, 8), out _, out _));
    }

    /// <summary>
    /// Kept out of line so that no reference to the texture lingers in the caller's frame, where it
    /// could survive the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static System.Numerics.Vector4 PackedAndDropped(string name)
    {
        var t = Picture(9, 7, 5);
        t.Name = name;
        Assert.True(SpriteAtlas.TryGet(t, out _, out var so));
        return so;
    }

    [Fact]
    public void A_picture_read_again_after_its_first_copy_is_gone_takes_back_its_cell_but_a_live_copy_keeps_its_own()
    {
        // A fresh name keeps cells left by other pictures from matching.
        string name = $"reread-{Guid.NewGuid():N}";
        var first = PackedAndDropped(name);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second pass frees what finalizers released after the first.
        GC.Collect();

        var again = Picture(9, 7, 40);
        again.Name = name;
        Assert.True(SpriteAtlas.TryGet(again, out var page, out var so));
        Assert.Equal(first, so);
        int x0 = (int)MathF.Round(so.Z * page.Width),
            y0 = (int)MathF.Round(so.W * page.Height);
        Assert.Equal(At(again, 0, 0), At(page, x0, y0)); // the cell holds the new copy's pixels

        // Same name and size as a picture still in use, so sharing the cell would overwrite that
        // one's pixels.
        var twin = Picture(9, 7, 90);
        twin.Name = name;
        Assert.True(SpriteAtlas.TryGet(twin, out _, out var other));
        Assert.NotEqual(so, other);
        Assert.True(SpriteAtlas.TryGet(again, out _, out var still));
        Assert.Equal(so, still);
        // Keeps the first holder reachable up to here, so its cell cannot pass for abandoned while
        // the twin is placed.
        GC.KeepAlive(again);
    }
}
