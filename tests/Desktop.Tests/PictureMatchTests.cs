/*
 * Checks the picture comparison that a journey's match step names, from the script line down to
 * the pixels. Parsing yields a region and a tolerance; Picture.Reduce then turns a screen stored
 * bottom row first into a smaller picture stored top row first. Differing gives the share of
 * pixels that differ between two such pictures, and Marked paints them. Pixels are four bytes
 * each, red, green, blue and alpha.
 */
using Dustwell.Desktop.Journeys;

namespace Dustwell.Desktop.Tests;

public sealed class PictureMatchTests
{
    /// <summary>
    /// Left out, the region is the whole 1280 by 720 screen and the tolerance 1%. Percentages
    /// become fractions, so 0.2% is 0.002.
    /// </summary>
    [Theory]
    [InlineData("match town", 0, 0, 1280, 720, 0.01)]
    [InlineData("match town 5%", 0, 0, 1280, 720, 0.05)]
    [InlineData("match card 376,248,528,224", 376, 248, 528, 224, 0.01)]
    [InlineData("match card 376,248,528,224 0.2%", 376, 248, 528, 224, 0.002)]
    public void A_picture_check_names_its_region_and_tolerance(
        string line,
        int x,
        int y,
        int w,
        int h,
        double tolerance
    )
    {
        var step = JourneyScript.Parse("m.journey", line).Steps[0];
        Assert.Equal(StepKind.Match, step.Kind);
        Assert.Equal(((x, y, w, h), tolerance), step.MatchArgs("m.journey"));
    }

    /// <summary>
    /// The region must come before the tolerance, have four numbers and a size above zero, and lie
    /// within the screen; the tolerance may be given once and not exceed 100%. Parsing itself
    /// fails, before any step could run.
    /// </summary>
    [Theory]
    [InlineData("match")]
    [InlineData("match a 5% 1,2,3,4")]
    [InlineData("match a 1,2,3")]
    [InlineData("match a 1,2,3,4 5% 6%")]
    [InlineData("match a 0,0,1281,720")]
    [InlineData("match a 0,0,0,720")]
    [InlineData("match a 101%")]
    [InlineData("match a -1,0,10,10")]
    public void A_malformed_picture_check_fails_on_its_line(string line) =>
        Assert.Equal(1, Assert.Throws<JourneyException>(() => JourneyScript.Parse("m.journey", line)).Line);

    /// <summary>A screen as read back, bottom row first, each pixel given by a function of its place from the top.</summary>
    static byte[] Screen(int w, int h, Func<int, int, (byte R, byte G, byte B)> at)
    {
        var rgba = new byte[w * h * 4];
        for (int top = 0; top < h; top++)
        for (int x = 0; x < w; x++)
        {
            var (r, g, b) = at(x, top);
            // Flips the rows: on a 4x4 screen the top-left pixel lands in the last stored row, at
            // byte (3 * 4 + 0) * 4 = 48.
            int o = ((h - 1 - top) * w + x) * 4;
            (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = (r, g, b, 255);
        }
        return rgba;
    }

    [Fact]
    public void Reducing_averages_each_block_and_turns_the_rows_top_first()
    {
        // 4x4: the top half red, the bottom half blue, and one white pixel in the top-left block.
        var screen = Screen(
            4,
            4,
            (x, top) =>
                (x, top) == (0, 0) ? ((byte)255, (byte)255, (byte)255)
                : top < 2 ? ((byte)200, (byte)0, (byte)0)
                : ((byte)0, (byte)0, (byte)100)
        );
        var whole = Picture.Reduce(4, 4, screen, (0, 0, 4, 4), 2);
        Assert.Equal((2, 2), (whole.Width, whole.Height));
        // The first block holds one white and three red pixels: red is (255 + 3 * 200) / 4 =
        // 213.75, stored as 214, and green 255 / 4 = 63.75, stored as 64, so averages are rounded,
        // not cut off.
        Assert.Equal(new byte[] { 214, 64, 64, 255, 200, 0, 0, 255, 0, 0, 100, 255, 0, 0, 100, 255 }, whole.Rgba);
        // A region counts from the bottom-left, as screen points do: the bottom-right block is blue.
        var corner = Picture.Reduce(4, 4, screen, (2, 0, 2, 2), 2);
        Assert.Equal(new byte[] { 0, 0, 100, 255 }, corner.Rgba);
        // From x 2 a width of 4 reaches 6 on a screen 4 wide; such a region throws and is not
        // clipped.
        Assert.Throws<ArgumentException>(() => Picture.Reduce(4, 4, screen, (2, 2, 4, 2), 2));
    }

    [Theory]
    // A channel that moves by the threshold or less is noise; one that moves further makes the pixel differ.
    [InlineData(16, 0.0)]
    [InlineData(17, 0.25)]
    [InlineData(200, 0.25)]
    public void A_pixel_differs_when_a_channel_moves_past_the_threshold(int by, double share)
    {
        var a = new Picture(2, 2, Enumerable.Repeat((byte)100, 16).ToArray());
        var moved = (byte[])a.Rgba.Clone();
        // Byte 5 is the green of the second pixel, so one pixel in four changes, a share of 0.25.
        // A move of 200 is capped at 255, still 155 away.
        moved[5] = (byte)Math.Min(255, 100 + by);
        Assert.Equal(share, new Picture(2, 2, moved).Differing(a, 16));
        // The share must not depend on which picture is compared with which.
        Assert.Equal(share, a.Differing(new Picture(2, 2, moved), 16));
    }

    [Fact]
    public void Pictures_of_other_sizes_differ_everywhere_and_the_marked_copy_paints_what_differs()
    {
        var a = new Picture(2, 1, [10, 10, 10, 255, 10, 10, 10, 255]);
        var b = new Picture(2, 1, [10, 10, 10, 255, 90, 10, 10, 255]);
        // The bytes are the same and only the shape differs, yet the share is 1 and nothing is
        // thrown.
        Assert.Equal(1, a.Differing(new Picture(1, 2, a.Rgba), 16));
        // The matching pixel is darkened to half, 10 to 5, with its alpha kept; the other, whose
        // red moved by 80, becomes pure red.
        Assert.Equal(new byte[] { 5, 5, 5, 255, 255, 0, 0, 255 }, b.Marked(a, 16).Rgba);
    }

    [Fact]
    public void A_saved_picture_loads_the_same()
    {
        var path = Path.Combine(Path.GetTempPath(), $"picture-{Guid.NewGuid():N}.png");
        try
        {
            // The colour values all differ, so swapped channels or pixels would show after
            // loading.
            var picture = new Picture(3, 1, [1, 2, 3, 255, 40, 50, 60, 255, 250, 251, 252, 255]);
            picture.Save(path);
            var loaded = Picture.Load(path);
            Assert.Equal((3, 1), (loaded.Width, loaded.Height));
            Assert.Equal(picture.Rgba, loaded.Rgba);
        }
        finally
        {
            // Runs even when an assertion fails, and File.Delete accepts a file that was never
            // written.
            File.Delete(path);
        }
    }
}
