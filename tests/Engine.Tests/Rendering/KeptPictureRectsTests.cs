/*
 * Checks Renderer.Join, which rewrites the list of changed rectangles it is given. The member data
 * supplies named sets of rectangles and the theory runs once for each set. It joins a copy, then
 * holds the outcome against the untouched input: at most four rectangles, no two overlapping, no
 * sampled pixel lost. Two sets, picked out by name, get a further check of their own.
 */
using Dustwell.Engine.Rendering;

namespace Dustwell.Engine.Tests.Rendering;

/// <summary>The changed rectangles a kept picture is drawn again in, joined into a few that never overlap.</summary>
public sealed class KeptPictureRectsTests
{
    /// <summary>
    /// The name labels failures and also selects the checks at the end of the theory, so a renamed
    /// "side by side" or "far apart" no longer reaches its own check.
    /// </summary>
    public static TheoryData<string, (int X, int Y, int W, int H)[]> Cases =>
        new()
        {
            { "one", [(32, 32, 64, 32)] },
            { "side by side", [(0, 0, 32, 32), (32, 0, 32, 32)] },
            { "far apart", [(0, 0, 32, 32), (1024, 640, 64, 64)] },
            {
                "a staircase whose joined pairs overlap the others",
                [(0, 0, 64, 32), (32, 32, 64, 32), (64, 64, 64, 32), (96, 96, 64, 32), (128, 128, 64, 32)]
            },
            {
                "the map's ten",
                [
                    (448, 0, 352, 64),
                    (448, 64, 608, 128),
                    (704, 192, 352, 128),
                    (448, 320, 608, 64),
                    (448, 384, 352, 128),
                    (832, 384, 96, 32),
                    (832, 416, 128, 32),
                    (224, 448, 64, 128),
                    (832, 448, 160, 64),
                    (448, 512, 320, 96),
                ]
            },
            {
                "scattered tiles",
                [
                    (0, 0, 32, 32),
                    (320, 0, 32, 32),
                    (640, 0, 32, 32),
                    (0, 320, 32, 32),
                    (320, 320, 32, 32),
                    (640, 640, 32, 32),
                ]
            },
        };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Joined_rectangles_cover_every_changed_pixel_without_overlapping_and_are_few(
        string name,
        (int X, int Y, int W, int H)[] changed
    )
    {
        // Join edits its list in place, so it gets a copy and the input stays as it was for the
        // checks below.
        var rects = new List<(int X, int Y, int W, int H)>(changed);
        Renderer.Join(rects);
        Assert.True(rects.Count <= 4, $"{name}: {rects.Count} rectangles");
        for (int i = 0; i < rects.Count; i++)
        for (int j = i + 1; j < rects.Count; j++)
        {
            var (a, b) = (rects[i], rects[j]);
            // Edges are half open: (0, 0, 32, 32) and (32, 0, 32, 32) only touch, since 32 < 32
            // fails, and count as apart.
            bool overlap = a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
            Assert.False(overlap, $"{name}: {a} overlaps {b}");
        }
        foreach (var c in changed)
            for (int y = c.Y; y < c.Y + c.H; y += 8)
            for (int x = c.X; x < c.X + c.W; x += 8)
                Assert.True(
                    rects.Exists(r => x >= r.X && x < r.X + r.W && y >= r.Y && y < r.Y + r.H),
                    $"{name}: ({x}, {y}) left out"
                );
        long before = 0,
            after = 0;
        foreach (var c in changed)
            before += (long)c.W * c.H;
        foreach (var r in rects)
            after += (long)r.W * r.H;
        // Side by side they are joined for nothing; far apart they stay as they are.
        if (name == "side by side")
            Assert.Equal([(0, 0, 64, 32)], rects);
        // With no overlap and nothing left out, equal areas mean nothing unchanged was taken in:
        // 1,024 + 4,096 = 5,120 here, where one box around both would be 1,088 x 704.
        if (name == "far apart")
            Assert.Equal(before, after);
    }
}
