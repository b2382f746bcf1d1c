/*
 * Runs the pool of template instances through a real ResLoader, with one small template package
 * written to disk and a clock that moves only when a test steps it. Instances come from the
 * loader's spawn calls and go back through DespawnObject, while the pool is read directly for
 * queue lengths, tracked instances and kept copies. Culling and delayed destruction happen inside
 * frames, so a test must advance the clock and run a frame before it checks them. Waiting for a
 * load leaves the clock standing, so loading never brings a cull nearer.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Dustwell.Engine.Core;
using Dustwell.Game.Res;

namespace Dustwell.Game.Tests.Res;

/// <summary>
/// Classes in one xUnit collection do not run side by side, which matters here because each
/// ResWorld listens to the static Log.Written event. xUnit builds a new instance for each test, so
/// every test starts with an empty pool and its own clock.
/// </summary>
[Collection("World")]
public sealed class TemplatePoolTests : IDisposable
{
    const string kPackage = "assets/res/effects/core.assetbundle";
    /// <summary>
    /// Spawn path without the .tpl ending; the loader's own records use the lower-case path with
    /// the ending.
    /// </summary>
    const string kSpark = "Assets/Res/Effects/Core/Spark";

    readonly ResWorld _w = new();
    readonly ResLoader _loader;

    public TemplatePoolTests()
    {
        // The package has to be in the built-in folder before StartLoader runs the loader's set-up
        // to its end.
        new PackageFolder()
            .Add(kPackage, ("Assets/Res/Effects/Core/Spark.tpl", Templates.Json("Spark", "glow", "trail")))
            .WriteTo(_w.Folders.BuiltinBundlePath);
        _loader = _w.StartLoader();
    }

    public void Dispose() => _w.Dispose();

    TemplatePool Pool => _loader.templatePool;

    [Fact]
    public void A_pooled_instance_comes_back_reset_and_active()
    {
        var first = _loader.SpawnObject(kSpark, usePool: true);
        Assert.Equal("Spark(Clone)", first.Name);
        Assert.NotNull(first.Find("trail"));
        first.LocalPosition = new Vector3(4, 5, 6);
        first.LocalScale = new Vector3(2, 2, 2);
        first.LocalEulerAngles = new Vector3(0, 90, 0);

        _loader.DespawnObject(first, 3);
        Assert.False(first.ActiveSelf);
        Assert.Same(Pool.poolTrans, first.Parent);
        // Five seconds pass the delay of 3 given above: a tracked instance is parked at once and
        // the delay does not destroy it.
        _w.Frame(5);
        Assert.True(first.IsAlive());

        var again = _loader.SpawnObject(kSpark, usePool: true);
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(Vector3.Zero, again.LocalPosition);
        Assert.Equal(Vector3.One, again.LocalScale);
        Assert.Equal(Quaternion.Identity, again.LocalRotation);
    }

    [Fact]
    public void An_unpooled_instance_given_back_is_destroyed_after_the_delay()
    {
        var instance = _loader.SpawnObject(kSpark, usePool: false);
        _loader.DespawnObject(instance, 2);
        Assert.False(instance.ActiveSelf);
        // Seven steps of 0.25 make 1.75 s, just short of the delay of 2; the two frames after them
        // reach 2.0 and 2.25 s.
        for (var i = 0; i < 7; i++)
            _w.Frame(0.25);
        Assert.True(instance.IsAlive());
        _w.Frame(0.25);
        _w.Frame(0.25);
        Assert.False(instance.IsAlive());

        // An instance despawned twice is no longer tracked the second time: it goes after the delay too.
        var pooled = _loader.SpawnObject(kSpark, usePool: true);
        _loader.DespawnObject(pooled, 0);
        Assert.True(pooled.IsAlive());
        _loader.DespawnObject(pooled, 0);
        _w.Frame();
        Assert.False(pooled.IsAlive());
    }

    [Fact]
    public void Asynchronous_spawns_call_back_at_once_from_the_pool_and_later_when_fresh()
    {
        var calls = new List<Node>();
        _loader.SpawnObjectAsync(
            kSpark,
            n =>
            {
                calls.Add(n!);
                return true;
            },
            usePool: true
        );
        // The template is not loaded yet, so the callback can only come from a later frame.
        Assert.Empty(calls);
        _w.RunUntil(() => calls.Count == 1);

        _loader.DespawnObject(calls[0], 0);
        _loader.SpawnObjectAsync(
            kSpark,
            n =>
            {
                calls.Add(n!);
                return true;
            },
            usePool: true
        );
        Assert.Equal(2, calls.Count);
        Assert.Same(calls[0], calls[1]);

        // With the template recorded and held, a fresh clone comes before the call returns as well.
        var template = _loader.LoadAsset<Template>(kSpark);
        _loader.SpawnObjectAsync(
            kSpark,
            n =>
            {
                calls.Add(n!);
                return true;
            },
            usePool: false
        );
        Assert.Equal(3, calls.Count);
        Assert.NotSame(calls[1], calls[2]);
        // Keeps the template reachable up to here; otherwise the collector could take it after its
        // last use, and the unpooled spawn might have to load again and answer late.
        GC.KeepAlive(template);
    }

    [Fact]
    public void A_callback_that_no_longer_wants_the_instance_gives_it_back_at_once()
    {
        Node? pooled = null;
        Node? plain = null;
        _loader.SpawnObjectAsync(
            kSpark,
            n =>
            {
                pooled = n;
                return false;
            },
            usePool: true
        );
        _loader.SpawnObjectAsync(
            kSpark,
            n =>
            {
                plain = n;
                return false;
            },
            usePool: false
        );
        // Both answers are awaited together, then one more frame lets the destruction of the
        // refused unpooled instance complete.
        _w.RunUntil(() => pooled is not null && plain is not null);
        _w.Frame();

        Assert.True(pooled.IsAlive());
        Assert.Same(Pool.poolTrans, pooled!.Parent);
        Assert.Equal(1, Pool.GetContainer(kSpark)!.count);
        Assert.False(plain.IsAlive());
    }

    [Fact]
    public void Every_thirty_seconds_a_queue_loses_half_and_an_idle_empty_queue_goes_after_120()
    {
        var kept = _loader.SpawnObject(kSpark, usePool: true);
        // ToList makes all seven spawns happen before the first return. A lazy sequence would
        // spawn and park in turn, handing out the same instance again and again.
        var parked = Enumerable.Range(0, 7).Select(_ => _loader.SpawnObject(kSpark, usePool: true)).ToList();
        foreach (var instance in parked)
            _loader.DespawnObject(instance, 0);
        var queue = Pool.GetContainer(kSpark)!;
        Assert.Equal(7, queue.count);

        // One second short of the first cull, so nothing may go yet; the loop's first step of 1 s
        // then completes the 30.
        _w.Frame(29);
        Assert.Equal(7, queue.count);
        var counts = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            _w.Frame(i == 0 ? 1 : 30);
            counts.Add(queue.count);
        }
        // Each cull removes half rounded down, but at least one: 7 loses 3, 4 loses 2, 2 loses 1,
        // and the last one goes too.
        Assert.Equal([4, 2, 1, 0], counts);
        Assert.Equal(7, parked.Count(p => !p.IsAlive()));
        // At 120 s the queue has just become empty but is still there; only the next cull drops
        // it.
        Assert.Same(queue, Pool.GetContainer(kSpark));

        _w.Frame(30); // 150 s since the queue was last used
        Assert.Null(Pool.GetContainer(kSpark));
        // The instance outlived its queue, so giving it back destroys it instead of parking it.
        _loader.DespawnObject(kept, 0);
        _w.Frame();
        Assert.False(kept.IsAlive());
    }

    [Fact]
    public void Kept_copies_outlast_the_thinning_which_takes_half_of_the_rest_until_they_are_let_go()
    {
        var parked = Enumerable.Range(0, 7).Select(_ => _loader.SpawnObject(kSpark, usePool: true)).ToList();
        foreach (var instance in parked)
            _loader.DespawnObject(instance, 0);
        Pool.Keep(kSpark, 2);
        var queue = Pool.GetContainer(kSpark)!;
        var counts = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            _w.Frame(30);
            counts.Add(queue.count);
        }
        // Five beyond the two: two of them go, then one of three, one of two, the last; the two stay.
        Assert.Equal([5, 4, 3, 2, 2], counts);

        // Handed out and back, a kept path's queue does not expire while empty.
        var taken = new[] { _loader.SpawnObject(kSpark, usePool: true), _loader.SpawnObject(kSpark, usePool: true) };
        // Six culls make 180 s, well past the 120 after which an idle empty queue would otherwise
        // go.
        for (var i = 0; i < 6; i++)
            _w.Frame(30);
        Assert.Same(queue, Pool.GetContainer(kSpark));
        foreach (var instance in taken)
            _loader.DespawnObject(instance, 0);
        Assert.Equal(2, queue.count);
        Assert.All(taken, instance => Assert.True(instance.IsAlive()));

        Pool.Keep(kSpark, 0);
        // With nothing kept, both copies are spare again: the first cull takes one and the second
        // takes the other.
        _w.Frame(30);
        _w.Frame(30);
        Assert.Equal(0, queue.count);
        Assert.All(taken, instance => Assert.False(instance.IsAlive()));
    }

    [Fact]
    public void An_instance_destroyed_with_its_parent_is_no_longer_tracked_after_the_next_cull()
    {
        var holder = new Node("holder");
        var lost = _loader.SpawnObject(kSpark, usePool: true);
        lost.SetParent(holder, worldPositionStays: false);
        var kept = _loader.SpawnObject(kSpark, usePool: true);
        Assert.Equal(2, Pool.trackedCount);
        Node.Destroy(holder);
        _w.Frame();
        Assert.False(lost.IsAlive());

        // Destroying the holder does not tell the pool; the cull finds the dead instance and stops
        // tracking it.
        _w.Frame(30);
        Assert.Equal(1, Pool.trackedCount);
        _loader.DespawnObject(kept, 0);
        Assert.Equal((0, 1), (Pool.trackedCount, Pool.GetContainer(kSpark)!.count));
    }

    [Fact]
    public void A_cull_that_drops_an_expired_queue_and_forgets_a_destroyed_instance_makes_nothing()
    {
        // A queue left empty from the start expires at the fifth cull (150 s); just before it, a handed-out instance
        // goes with its holder.
        var parked = _loader.SpawnObject(kSpark, usePool: true);
        _loader.DespawnObject(parked, 0);
        var taken = _loader.SpawnObject(kSpark, usePool: true);
        var holder = new Node("holder");
        taken.SetParent(holder, worldPositionStays: false);
        for (var i = 0; i < 4; i++)
            _w.Frame(30);
        Node.Destroy(holder);
        // Completes the destruction with a step of only 1/30 s, so no cull falls here and the dead
        // instance is still counted below.
        _w.Frame();
        Assert.NotNull(Pool.GetContainer(kSpark));
        Assert.Equal(1, Pool.trackedCount);

        // The counter covers this thread alone, so whatever the whole frame allocates on it
        // counts, not just the cull. The four culls before have already run the code once.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _w.Frame(30);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(Pool.GetContainer(kSpark));
        Assert.Equal(0, Pool.trackedCount);
        Assert.Equal(0, made);
    }

    [Fact]
    public void A_full_queue_holds_129_and_destroys_the_next()
    {
        var instances = Enumerable.Range(0, 130).Select(_ => _loader.SpawnObject(kSpark, usePool: true)).ToList();
        // Returned in order, so the 130th meets a queue of 129 and is the one destroyed; it is no
        // longer tracked either.
        foreach (var instance in instances)
            _loader.DespawnObject(instance, 0);
        _w.Frame();
        Assert.Equal(129, Pool.GetContainer(kSpark)!.count);
        Assert.False(instances[^1].IsAlive());
        Assert.Equal(0, Pool.trackedCount);
    }

    [Fact]
    public void Paths_that_differ_in_case_have_queues_of_their_own()
    {
        var upper = _loader.SpawnObject(kSpark, usePool: true);
        // The loader finds the template under either spelling, while the pool tells the two paths
        // apart.
        var lower = _loader.SpawnObject(kSpark.ToLowerInvariant(), usePool: true);
        _loader.DespawnObject(upper, 0);
        _loader.DespawnObject(lower, 0);
        Assert.Same(upper, _loader.SpawnObject(kSpark, usePool: true));
        Assert.Same(lower, _loader.SpawnObject(kSpark.ToLowerInvariant(), usePool: true));
    }

    [Fact]
    public void A_preloaded_template_waits_parked()
    {
        _loader.PreloadObject(kSpark);
        // The pattern is also false while no queue exists, so the wait covers the time before the
        // preload has made one.
        _w.RunUntil(() => Pool.GetContainer(kSpark) is { count: 1 });
        var instance = _loader.SpawnObject(kSpark, usePool: true);
        Assert.True(instance.ActiveSelf);
        Assert.Equal(0, Pool.GetContainer(kSpark)!.count);
    }

    /// <summary>
    /// Kept out of line so that no temporary reference to the template lingers in the test's own
    /// stack frame, where it could survive the forced collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    (Node First, Node Second) SpawnTwo() =>
        (_loader.SpawnObject(kSpark, usePool: false), _loader.SpawnObject(kSpark, usePool: false));

    [Fact]
    public void The_latest_clone_keeps_the_template_package_open_with_one_reference()
    {
        var (first, second) = SpawnTwo();
        // Two clones share one entry for their template path, and the later clone replaces the
        // earlier.
        Assert.Single(_loader.duplicateAssets);
        Assert.Same(second, _loader.duplicateAssets["assets/res/effects/core/spark.tpl"].Get());
        var package = _loader.loadedBundles[kPackage];
        Assert.Equal(2u, package.refCount); // the template's record and the latest clone's

        Collect.All();
        _loader.DeepClean(); // the template itself is no longer held: its record goes, the clone's stays
        Assert.Equal(1u, package.refCount);
        Assert.False(package.bundle!.IsClosed);

        // Destroyed without waiting for a frame, so the next DeepClean drops the clone's record,
        // and with it the last reference. The first clone lives on although the package closes.
        Node.DestroyImmediate(second);
        _loader.DeepClean();
        Assert.Equal(0u, package.refCount);
        Assert.True(package.bundle.IsClosed);
        Assert.True(first.IsAlive());
    }
}
