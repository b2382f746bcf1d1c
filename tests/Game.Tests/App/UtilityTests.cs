/*
 * Checks the small helpers for text, paths, times, digests, waiting callbacks, vectors, JSON and
 * compressed text, and the making of an effect from a table row. The tests are mostly direct calls
 * with known results. AppWorld supplies what a few of them need: a wall clock at a fixed start, a
 * folder for files and a loader for tables. The string builder cache keeps its builder between
 * calls on a thread, so the order of steps matters in its test.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Dustwell.Game.App;
using Dustwell.Game.Res;

namespace Dustwell.Game.Tests.App;

[Collection("App")]
public sealed class UtilityTests : IDisposable
{
    readonly AppWorld _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void JoinsReuseOneBuilderPerThreadUpToItsLimit()
    {
        Assert.Equal("", FuncUtil.ConcatString());
        // A null piece adds nothing and does not throw.
        Assert.Equal("ab", FuncUtil.ConcatString("a", null, "b"));
        var first = QRV.StringBuilderCache.Acquire(16);
        QRV.StringBuilderCache.Release(first);
        Assert.Same(first, QRV.StringBuilderCache.Acquire(16));
        Assert.False(QRV.StringBuilderCache.hasCached); // taken out while in use
        // Put back so that the long join below starts with this very builder.
        QRV.StringBuilderCache.Release(first);

        var longText = FuncUtil.ConcatString(new string('x', 600), "y");
        Assert.Equal(601, longText.Length);
        // 601 characters outgrow what the cache keeps, so the builder is dropped on release and
        // the next Acquire has to make a new one.
        Assert.False(QRV.StringBuilderCache.hasCached); // the grown builder was not kept
        Assert.NotSame(first, QRV.StringBuilderCache.Acquire(16));

        string? other = null;
        var thread = new Thread(() => other = FuncUtil.ConcatString("pool", "thread"));
        thread.Start();
        // The join also makes sure that the text is written before it is read here.
        thread.Join();
        Assert.Equal("poolthread", other);
    }

    /// <summary>
    /// The bar marks where the pieces are split. An empty piece in the middle is not skipped: "a/",
    /// "" and "c" give two slashes.
    /// </summary>
    [Theory]
    [InlineData("a/|/b", "a/b")]
    [InlineData("a|b", "a/b")]
    [InlineData("a/|b", "a/b")]
    [InlineData("a|/b", "a/b")]
    [InlineData("a/||c", "a//c")]
    [InlineData(@"C:\data\bundles\|file.ab", "C:/data/bundles/file.ab")]
    [InlineData(@"one\piece", "one/piece")]
    [InlineData("", "")]
    public void PathsJoinWithOneSlash(string joined, string expected)
    {
        // Splitting an empty text would give one empty piece, so the case without pieces needs an
        // array of its own.
        var pieces = joined.Length == 0 ? [] : joined.Split('|');
        Assert.Equal(expected, FuncUtil.CombinePath(pieces));
        // The backslashes are replaced in the array that was passed in, so a caller finds its own
        // pieces changed after the call.
        Assert.DoesNotContain(pieces, p => p.Contains('\\'));
    }

    /// <summary>
    /// The compact form shows at most two units and leaves out zeros: 90061 is 1 day, 1 hour, 1
    /// minute and 1 second but reads "1d1h". The countdown lets the hours grow past 24 instead. For
    /// -65 just the remainder of -5 seconds is shown.
    /// </summary>
    [Theory]
    [InlineData(59, "59s", "00:00:59")]
    [InlineData(60, "1m", "00:01:00")]
    [InlineData(61, "1m1s", "00:01:01")]
    [InlineData(3600, "1h", "01:00:00")]
    [InlineData(3660, "1h1m", "01:01:00")]
    [InlineData(86400, "1d", "24:00:00")]
    [InlineData(90061, "1d1h", "25:01:01")]
    [InlineData(0, "0s", "00:00:00")]
    [InlineData(360000, "4d4h", "100:00:00")]
    [InlineData(-65, "-5s", "")]
    public void DurationTexts(int seconds, string compact, string countdown)
    {
        Assert.Equal(compact, FuncUtil.SecondsToDHMS(seconds));
        // The countdown is compared for zero and above only, so the empty text in the last row is
        // not used.
        if (seconds >= 0)
            Assert.Equal(countdown, FuncUtil.CDSecondsToDHMS(seconds));
    }

    [Fact]
    public void DatesAndTimestampsUseTheWallClock()
    {
        Assert.Equal("2026/03/14 12:00:00", FuncUtil.TimestampToDate(AppWorld.kStart.ToUnixTimeSeconds()));
        // True asks for seconds, false for milliseconds.
        Assert.Equal(AppWorld.kStart.ToUnixTimeSeconds(), FuncUtil.GetTimeStamp(true));
        Assert.Equal(AppWorld.kStart.ToUnixTimeMilliseconds(), FuncUtil.GetTimeStamp(false));
    }

    [Fact]
    public void DigestsAreStandardAndLowerCase()
    {
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", HashFunc.GenStrMD5(""));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", HashFunc.GenStrMD5("abc"));
        Assert.Equal("a9993e364706816aba3e25717850c26c9cd0d89d", HashFunc.GenStrHash("abc"));
        Assert.Equal("da39a3ee5e6b4b0d3255bfef95601890afd80709", HashFunc.GenHash([]));
        // Null gives an empty text instead of an exception.
        Assert.Equal("", HashFunc.ToHexString(null));

        var path = Path.Combine(_app.Folder, "package.ab");
        File.WriteAllText(path, "abc");
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", HashFunc.GenFileMD5(path));
        var stream = new MemoryStream(Encoding.UTF8.GetBytes("abc"));
        Assert.Equal("a9993e364706816aba3e25717850c26c9cd0d89d", HashFunc.GenFileHash(stream));
        // GenFileHash closes the stream it is given, so a caller cannot read from it afterwards.
        Assert.False(stream.CanRead);

        // Accepts subclasses too, since a missing file has an exception type of its own below
        // IOException.
        var error = Assert.ThrowsAny<IOException>(() => HashFunc.GenFileMD5(path + ".missing"));
        Assert.StartsWith("FileMD5() failed, error:", error.Message);
    }

    [Fact]
    public void WaitingCallbacksAreAnsweredLastAddedFirst()
    {
        var calls = new List<string>();
        var waiting = new ResCallBack<int>();
        waiting.AddAction(v => calls.Add("a" + v));
        waiting.AddAction(v => calls.Add("b" + v));
        waiting.AddAction(v =>
        {
            calls.Add("c" + v);
            // Added while the callbacks are being answered: it must wait for the next round, so
            // "d1" never appears.
            waiting.AddAction(w => calls.Add("d" + w));
        });
        waiting.DealAllAction(1);
        Assert.Equal(["c1", "b1", "a1"], calls);
        // Each callback is answered once. The second round finds only the one added during the
        // first.
        waiting.DealAllAction(2);
        Assert.Equal(["c1", "b1", "a1", "d2"], calls);
    }

    [Fact]
    public void AnglesAreClampedButAZeroVectorHasNone()
    {
        // The unclamped cosine of this vector with itself rounds to 1.0000001, whose arc cosine is not a number.
        var tilted = new Vector3(0.7716041f, 0.6575189f, 0.4327826f);
        Assert.True(Vector3.Dot(tilted, tilted) / (tilted.Length() * tilted.Length()) > 1f);
        // Clamping the cosine to 1 gives an angle of exactly 0 where the raw value would give NaN.
        Assert.Equal(0f, MathUtil.Angle(tilted, tilted));
        Assert.Equal(180f, MathUtil.Angle(tilted, -tilted));
        Assert.Equal(90f, MathUtil.Angle(Vector2.UnitX, Vector2.UnitY), 4);
        // A zero vector has length 0, so the division is 0 / 0. Clamping does not turn that NaN
        // into a number, and a caller has to expect it.
        Assert.True(float.IsNaN(MathUtil.Angle(Vector3.Zero, Vector3.UnitX)));
    }

    [Fact]
    public void ListsIntersectWhenTheyShareAnElement()
    {
        // Repeated elements make no difference, and an empty list shares nothing with any other.
        Assert.True(MathUtil.IsListIntersection([1, 1], [1]));
        Assert.False(MathUtil.IsListIntersection([2], [1]));
        Assert.False(MathUtil.IsListIntersection(new List<int>(), [1]));
    }

    [Fact]
    public void JsonAndCompressedText()
    {
        // The array has to sit in an object under "Items"; FromJson returns its content.
        Assert.Equal(new[] { 3, 4 }, JsonHelper.FromJson<int>("""{"Items":[3,4]}"""));
        var json = FuncUtil.Object2Json(new GameConfig { channel = "steam" });
        Assert.Equal("steam", FuncUtil.Json2Object<GameConfig>(json)!.channel);

        var packed = new MemoryStream();
        // The inner stream stays open, but the gzip stream must be disposed before the bytes are
        // taken, because that writes the end of the data.
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            gzip.Write(Encoding.UTF8.GetBytes("frontier town"));
        // The input is Base64 text around gzip data around UTF-8, undone in that order. Text that
        // is not Base64 already fails at the first step.
        Assert.Equal("frontier town", ResUtils.Decompress(Convert.ToBase64String(packed.ToArray())));
        Assert.Throws<FormatException>(() => ResUtils.Decompress("not base64!"));

        int a = 1,
            b = 2;
        FuncUtil.Swap(ref a, ref b);
        Assert.Equal((2, 1), (a, b));
    }

    [Fact]
    public void AnEffectIsMadeFromItsTableRow()
    {
        // The table text has a row of names, a row of types and then the data, with tabs between
        // columns.
        _app.LoadTables(AppWorld.Table("effect", "id\tpath", "int\tstr", "7\tAssets/Res/Effects/Ui/ui_Click"));
        Assert.Equal("Assets/Res/Effects/Ui/ui_Click", CreateUtil.CreateEffectWithID(7)!.templatePath);
        // An id without a row gives null, so callers have to check the result.
        Assert.Null(CreateUtil.CreateEffectWithID(8));
    }
}
