/*
 * Checks how a cache drops its entries as game time passes and what it does with the values. Each
 * test makes a cache with an expiration of 30 and a step of 10, moves the clock through AppWorld,
 * and reads the releases from _released, where a Panel writes its name. Time alone shows nothing
 * there: a test has to call the cache after the run to see what expired.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.App;

namespace Dustwell.Game.Tests.App;

[Collection("App")]
public sealed class CacheTests : IDisposable
{
    readonly AppWorld _app = new();

    public void Dispose() => _app.Dispose();

    sealed class Panel(string name, List<string> released) : IReleasable
    {
        public void Release() => released.Add(name);
    }

    readonly List<string> _released = [];

    Panel P(string name) => new(name, _released);

    [Fact]
    public void AnEntryExpiresOnlyAfterMoreThanTheExpiration()
    {
        var cache = new Cache<Panel>(30, 10);
        cache.AddData("a", P("a"));
        _app.Run(30);
        Assert.NotNull(cache.GetData("a")); // exactly 30 s: kept, and stamped again
        _app.Run(30);
        Assert.Null(cache.GetData("b"));
        Assert.Empty(_released);
        // The look-up at 30 s stamped "a" anew, so at 60 s its age was exactly 30 and it stayed. A
        // quarter second more makes 30.25. Asking for "b" cleans without stamping "a".
        _app.Run(0.25);
        Assert.Null(cache.GetData("b"));
        Assert.Equal(["a"], _released);
    }

    [Fact]
    public void OneCleanReleasesAtMostAStepInStampOrder()
    {
        var cache = new Cache<Panel>(30, 10);
        for (int i = 0; i < 25; i++)
            cache.AddData("k" + i, P("k" + i));
        _app.Run(31);
        cache.GetData("none");
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "k" + i), _released);
        // Take cleans as GetData does, even for a missing key: 10 released, then 20, then the last
        // 5.
        cache.Take("none");
        Assert.Equal(20, _released.Count);
        cache.GetData("none");
        Assert.Equal(25, _released.Count);
        Assert.Equal(0, cache.count);
    }

    [Fact]
    public void AddingTwiceKeepsTheFirstValueAndRefreshesItsStamp()
    {
        var cache = new Cache<Panel>(30, 10);
        var first = P("first");
        cache.AddData("a", first);
        _app.Run(20);
        cache.AddData("a", P("second"));
        // 40 s after the first add but 20 s after the second, so "a" is still within its 30.
        _app.Run(20);
        Assert.Same(first, cache.Take("a"));
        Assert.Empty(_released);
        Assert.Null(cache.Take("a"));
    }

    [Fact]
    public void NothingExpiresWhileGameTimeStands()
    {
        var cache = new Cache<Panel>(30, 10);
        cache.AddData("a", P("a"));
        Time.TimeScale = 0;
        _app.Run(60);
        Assert.NotNull(cache.GetData("a"));
        Time.TimeScale = 1;
        cache.Clear();
        Assert.Equal(["a"], _released);
    }
}
