/*
 * Checks TimerManager on the game clock of AppWorld: ids, one-shot and repeating timers, removal,
 * pausing, the fixed-step mode and memory use. Tests arm timers, move the clock with Frame for a
 * single frame or Run for a stretch of quarter-second frames, and read what fired from _calls or a
 * counter. A removed timer is first marked as stopped and leaves at the next frame, after which
 * its object can serve again under a new id. The memory tests pass static callbacks with a state
 * object, because a capturing lambda would itself allocate.
 */
using Dustwell.Game.App;

namespace Dustwell.Game.Tests.App;

[Collection("App")]
public sealed class TimerTests : IDisposable
{
    readonly AppWorld _app = new();
    readonly List<string> _calls = [];

    public void Dispose() => _app.Dispose();

    [Fact]
    public void IdsStartAtOneAndAreNeverReused()
    {
        var timers = _app.Timers;
        var first = timers.SetTimeOut(0, () => { });
        var second = timers.AddTimer(1, () => { });
        timers.RemoveTimer(second);
        // By now the first timer has fired and the second has been taken out, so an id of 3 shows
        // that neither 1 nor 2 is given out again.
        _app.Run(2);
        Assert.Equal(1u, first);
        Assert.Equal(2u, second);
        Assert.Equal(3u, timers.SetTimeOut(1, () => { }));
        // Counting starts at one, so 0 finds nothing.
        Assert.Null(timers.FindTimer(0));
    }

    [Fact]
    public void AOneShotFiresOnceAtItsTimeAndLeaves()
    {
        var timers = _app.Timers;
        var now = timers.SetTimeOut(0, () => _calls.Add("now"));
        var later = timers.SetTimeOut(1, () => _calls.Add("later"));
        // A delay of zero still waits for a frame; the callback does not run inside SetTimeOut.
        _app.Frame();
        Assert.Equal(["now"], _calls);
        Assert.Null(timers.FindTimer(now));
        _app.Run(0.5);
        Assert.Equal(["now"], _calls);
        _app.Run(0.5);
        Assert.Equal(["now", "later"], _calls);
        Assert.Null(timers.FindTimer(later));
        _app.Run(3);
        Assert.Equal(2, _calls.Count);
    }

    [Fact]
    public void ARepeatingTimerFiresOnceATickAndCatchesUpAfterALongStall()
    {
        var timers = _app.Timers;
        int count = 0;
        timers.AddTimer(0.25f, () => count++);
        _app.Run(1);
        // Four frames of a quarter second, each with one due time.
        Assert.Equal(4, count);

        // A stall: the game clock jumps a whole second between two ticks; the timer fires once per tick until due
        // times are ahead again.
        Dustwell.Engine.Core.Time.MaximumDeltaTime = 5;
        try
        {
            _app.Frame(1);
            // The clock jumps from 1.0 to 2.0, over the due times 1.25, 1.5, 1.75 and 2.0. One
            // tick runs just one of them, so the count goes from 4 to 5.
            Assert.Equal(5, count);
            _app.Frame(0.001);
            _app.Frame(0.001);
            _app.Frame(0.001);
            // Three short ticks run the three due times still owed.
            Assert.Equal(8, count);
            _app.Frame(0.001);
            // The next due time is 2.25, ahead of the clock again, so this tick fires nothing.
            Assert.Equal(8, count);
        }
        finally
        {
            // The limit is static and outlives the test, so it is put back even when an assert
            // fails. At a third of a second it would have cut the one-second frame above.
            Dustwell.Engine.Core.Time.MaximumDeltaTime = 1f / 3f;
        }
    }

    [Fact]
    public void ATimerRemovingItselfFiresOnceAndAnEarlyRemovalLeavesAtTheNextFrameWithoutWhatItsCallbackHeld()
    {
        var timers = _app.Timers;
        // Declared before the timer is armed because the callback captures the variable; it holds
        // the real id by the time the callback runs.
        uint self = 0;
        self = timers.AddTimer(
            0.25f,
            () =>
            {
                _calls.Add("self");
                timers.RemoveTimer(self);
            }
        );
        // Armed in a method of its own, so that no local here keeps the captured object alive.
        var (removed, held) = ArmHolding(timers, 60);
        timers.RemoveTimer(removed);
        // Removal only marks the timer; it can still be found until a frame has run.
        Assert.Equal(TimerStatus.Stop, timers.FindTimer(removed)!.status);
        _app.Run(1);
        Assert.Equal(["self"], _calls);
        Assert.Null(timers.FindTimer(self));
        Assert.Null(timers.FindTimer(removed));
        // The weak reference proves something only after a full collection, and only once the
        // frames above have taken the timer out.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(held.TryGetTarget(out _), "a removed timer keeps what its callback captured");
        // Runs past the 60 seconds at which the removed timer would have been due.
        _app.Run(60);
        Assert.Equal(["self"], _calls);
    }

    // A timer whose callback captures an object that nothing else holds.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    (uint Id, WeakReference<object> Held) ArmHolding(TimerManager timers, float seconds)
    {
        var scene = new object();
        // The callback reads scene so that its closure holds the object. The caller gets just the
        // id and a weak reference, which leaves the closure as the one strong holder.
        var id = timers.SetTimeOut(seconds, () => _calls.Add(scene.ToString()!));
        return (id, new WeakReference<object>(scene));
    }

    [Fact]
    public void PausingDelaysAndResumingRearmsButARemovedTimerStaysRemoved()
    {
        var timers = _app.Timers;
        var paused = timers.AddTimer(1, () => _calls.Add("paused"));
        var removed = timers.AddTimer(1, () => _calls.Add("removed"));
        timers.PauseTimer((int)paused);
        timers.RemoveTimer(removed);
        // Pausing must not replace the stopped state of a removed timer, or the resume below would
        // arm it again.
        timers.PauseTimer((int)removed);
        _app.Run(2);
        Assert.Empty(_calls);

        timers.ResumeTimer((int)paused); // re-armed: due one second from now
        timers.ResumeTimer((int)removed);
        _app.Run(0.75);
        // Both timers were due at second 1, long past. Counting starts anew at the resume, so
        // after 0.75 seconds nothing is due.
        Assert.Empty(_calls);
        _app.Run(0.25);
        Assert.Equal(["paused"], _calls);
        Assert.Null(timers.FindTimer(removed));
    }

    [Fact]
    public void ResumingATimerThatWasNotPausedDoesNotRearmIt()
    {
        var timers = _app.Timers;
        var id = timers.AddTimer(1, () => _calls.Add("tick"));
        _app.Run(0.75);
        // A timer that still runs keeps its due time at second 1. Arming it anew would move that
        // to 1.75, and the check below would find no call.
        timers.ResumeTimer((int)id);
        _app.Run(0.25);
        Assert.Equal(["tick"], _calls);
    }

    [Fact]
    public void InFixedModeTheTickRunsInTheFixedStep()
    {
        var timers = _app.Timers;
        int count = 0;
        timers.AddTimer(0.1f, () => count++);
        timers.SetUpdateMode(true);
        _app.Run(1);
        // At most one call a tick would give four in a second of quarter-second frames; nine or
        // ten show that the tick runs in the smaller fixed steps. The range leaves room for
        // rounding of 0.1.
        Assert.InRange(count, 9, 10);
        timers.SetUpdateMode(false);
        count = 0;
        _app.Run(1);
        Assert.Equal(4, count); // once a frame of a quarter second
    }

    /// <summary>
    /// Takes the list as state instead of capturing it, so one static delegate serves each call
    /// without a new closure.
    /// </summary>
    static readonly Action<object?> s_addState = static state => ((List<string>)state!).Add("state");

    [Fact]
    public void AReusedTimerIsNotFoundByTheOldIdAndAOneShotWithStateArmsWithoutAllocating()
    {
        var timers = _app.Timers;
        var gone = timers.SetTimeOut(0, () => _calls.Add("gone"));
        var stopped = timers.SetTimeOut(0, () => _calls.Add("stopped"));
        // One timer leaves by firing and the other by removal, so both ways of freeing a timer are
        // covered.
        timers.RemoveTimer(stopped);
        _app.Frame();
        var reused = timers.SetTimeOut(1, s_addState, _calls);
        // The old ids must miss even though an object they once named may be in use again under a
        // new id.
        Assert.Null(timers.FindTimer(gone));
        Assert.Null(timers.FindTimer(stopped));
        Assert.Equal(reused, timers.FindTimer(reused)!.id);

        // Warm: both freed timers are in use again; after they fire, arming two more takes them back.
        timers.SetTimeOut(1, s_addState, _calls);
        _app.Run(1);
        Assert.Equal(["gone", "state", "state"], _calls);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = timers.SetTimeOut(1, s_addState, _calls);
        timers.SetTimeOut(1, s_addState, _calls);
        // Only the two calls that arm are measured; the frames run outside the measured stretch.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // One of the two armed timers is removed, so the run below adds a single "state".
        timers.RemoveTimer(again);
        _app.Run(1);
        Assert.Equal(["gone", "state", "state", "state"], _calls);
    }

    /// <summary>
    /// The counter sits in a reference object, so counting up neither boxes an int nor captures a
    /// variable.
    /// </summary>
    static readonly Action<object?> s_count = static state =>
        ((System.Runtime.CompilerServices.StrongBox<int>)state!).Value++;

    [Fact]
    public void MoreTimersArmedAtOnceThanEverBeforeAllocateNothing()
    {
        var timers = _app.Timers;
        var ended = new System.Runtime.CompilerServices.StrongBox<int>();
        // Armed before measuring, so that costs of the first use stay out of the number. It also
        // counts at the end: 1 + 200 = 201.
        timers.SetTimeOut(0.5f, s_count, ended);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
            timers.SetTimeOut(0.5f, s_count, ended);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        _app.Run(1);
        Assert.Equal((201, 0L), (ended.Value, allocated));
    }

    [Fact]
    public void AFrameInWhichManyTimersEndForTheFirstTimeAllocatesNothing()
    {
        var timers = _app.Timers;
        var ended = new System.Runtime.CompilerServices.StrongBox<int>();
        for (int i = 0; i < 100; i++)
            timers.SetTimeOut(0.5f, s_count, ended);
        // Measuring starts after arming, so here the frames are measured: 100 timers firing and
        // leaving must not make any list grow.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _app.Run(1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((100, 0L), (ended.Value, allocated));
    }
}
