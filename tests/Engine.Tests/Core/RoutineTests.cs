/*
 * Checks when routines, written as iterators, are stepped, ended and reused. Starting one runs its
 * body to the first yield before the call returns; after that, each frame driven through TestWorld
 * resumes the bodies whose wait is over. Most bodies write to a log or raise a counter, so the
 * asserts show both the order of the steps and the frame each fell in. Routines started through a
 * Host belong to that component, while Routine.Start needs none.
 */
using Dustwell.Engine.Core;

namespace Dustwell.Engine.Tests.Core;

/// <summary>
/// Classes in one xUnit collection do not run side by side. That matters here because
/// Time.TimeScale, Time.FrameCount and Log.Written are static and shared with other tests.
/// </summary>
[Collection("World")]
public sealed class RoutineTests
{
    /// <summary>
    /// Adds nothing to Component; it gives StartRoutine an owner whose node can be disabled.
    /// </summary>
    sealed class Host : Component;

    static IEnumerator<object?> Steps(List<string> log)
    {
        log.Add("first");
        yield return null;
        log.Add("second");
        yield return Wait.Seconds(1f);
        log.Add("after 1s");
        // A bare iterator is nested in this routine: it runs to its first yield at once, and when
        // it ends this body goes on in the same step, with no frame lost between "inner done" and
        // "after inner".
        yield return Inner(log);
        log.Add("after inner");
        yield return Wait.EndOfFrame;
        log.Add("end of frame");
    }

    static IEnumerator<object?> Inner(List<string> log)
    {
        log.Add("inner");
        yield return null;
        log.Add("inner done");
    }

    /// <summary>
    /// Takes count frames to end after its start. With 3, the start reaches the first yield, frames
    /// 1 and 2 reach the others, and frame 3 leaves the loop.
    /// </summary>
    static IEnumerator<object?> Frames(int count)
    {
        for (int i = 0; i < count; i++)
            yield return null;
    }

    [Fact]
    public void A_routine_that_nests_nothing_makes_nothing_but_itself_and_its_steps_nothing_at_all()
    {
        // Games start many short routines a second (a battle's effects and their delays).
        var w = new TestWorld();
        // A first run gets one-time allocations, such as lists growing, out of the way before
        // anything is measured.
        Routine.Start(Frames(3));
        w.Frames(5);
        // The iterator is itself an object, so it is made before the first reading to keep its
        // bytes out of the count.
        var body = Frames(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var r = Routine.Start(body);
        long started = GC.GetAllocatedBytesForCurrentThread() - before;
        // The lower bound shows that the reading does see the routine being made; the upper one
        // leaves no room for much beside it.
        Assert.InRange(started, 1, 96);

        before = GC.GetAllocatedBytesForCurrentThread();
        w.Frames(5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void A_routine_starts_again_only_once_it_has_ended_and_left_every_pass_and_then_makes_nothing()
    {
        var w = new TestWorld();
        var log = new List<string>();
        var r = Routine.Start(Frames(2));
        // A refused StartAgain must not touch the body it was given: Inner would log "inner" on
        // its first step, and the log stays empty.
        Assert.False(r.StartAgain(Inner(log)));
        Assert.Empty(log);

        // Stopped while it waits, it stays in its pass's list until that pass: not before then.
        r.Stop();
        Assert.False(r.StartAgain(Inner(log)));
        w.Frames(1);
        // The frame before this dropped the stopped routine from its pass, so the same object can
        // take a new body, which runs to its first yield inside the call.
        Assert.True(r.StartAgain(Inner(log)));
        Assert.Equal(["inner"], log);
        Assert.False(r.IsDone);
        w.Frames(1);
        Assert.Equal(["inner", "inner done"], log);
        Assert.True(r.IsDone);

        // Ended by its own step, it is free at once; a run of a routine kept so costs nothing but its body.
        var body = Frames(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(r.StartAgain(body));
        w.Frames(5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Runs_to_first_yield_inside_start_and_then_by_waits()
    {
        var w = new TestWorld();
        var host = new Node("h").AddComponent<Host>();
        var log = new List<string>();
        var r = host.StartRoutine(Steps(log));
        Assert.Equal(["first"], log);
        w.Frame(0.1f);
        Assert.Equal(["first", "second"], log);
        // The one-second wait began in the frame above. Five frames of 0.1 bring it to half a
        // second, so nothing happens; the next five complete it.
        w.Frames(5, 0.1f);
        Assert.Equal(["first", "second"], log);
        w.Frames(5, 0.1f);
        Assert.Equal(["first", "second", "after 1s", "inner"], log);
        // One frame ends Inner, resumes Steps and reaches the end-of-frame wait, which is also met
        // within this frame. Hence three entries at once.
        w.Frame(0.1f);
        Assert.Equal(["first", "second", "after 1s", "inner", "inner done", "after inner", "end of frame"], log);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Scaled_waits_stop_at_time_scale_zero_and_real_waits_go_on()
    {
        var w = new TestWorld();
        var host = new Node("h").AddComponent<Host>();
        bool game = false,
            real = false;
        host.StartRoutine(Flag(Wait.Seconds(0.5f), () => game = true));
        host.StartRoutine(Flag(Wait.RealSeconds(0.5f), () => real = true));
        Time.TimeScale = 0;
        // Ten frames of 0.1 are one real second but no scaled time, so just the real wait of 0.5
        // runs out. The scaled one still needs its whole half second once the scale is 1 again.
        w.Frames(10, 0.1f);
        Assert.False(game);
        Assert.True(real);
        Time.TimeScale = 1;
        w.Frames(6, 0.1f);
        Assert.True(game);
    }

    [Fact]
    public void A_kept_wait_yielded_each_time_round_a_loop_waits_each_time_and_makes_nothing_new()
    {
        var w = new TestWorld();
        var host = new Node("h").AddComponent<Host>();
        var second = new Wait.Again();
        var waits = new List<IWait>();
        int ticks = 0;
        host.StartRoutine(EverySecond());
        // 25 frames make 2.5 seconds: ticks come at the start, after one second and after two,
        // which is 3. The reused wait must count its second afresh each round for that to hold.
        w.Frames(25, 0.1f);
        Assert.Equal(3, ticks);
        Assert.All(waits, wait => Assert.Same(second, wait));

        IEnumerator<object?> EverySecond()
        {
            while (true)
            {
                ticks++;
                var wait = second.Seconds(1f);
                waits.Add(wait);
                yield return wait;
            }
        }
    }

    static IEnumerator<object?> Flag(IWait wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void Disabling_the_owner_stops_its_routines()
    {
        var w = new TestWorld();
        var node = new Node("h");
        var host = node.AddComponent<Host>();
        int ticks = 0;
        var r = host.StartRoutine(Forever(() => ticks++));
        w.Frames(3);
        // A routine that outlived this would tick in the three frames that follow and bring the
        // count to 7.
        node.SetActive(false);
        w.Frames(3);
        Assert.True(r.IsDone);
        Assert.Equal(4, ticks); // one at start, three frames
    }

    /// <summary>
    /// Has no end of its own. It ticks once inside the start and once in each later frame, so n
    /// frames give n + 1 ticks.
    /// </summary>
    static IEnumerator<object?> Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    [Fact]
    public void A_routine_may_stop_itself_within_its_step()
    {
        var w = new TestWorld();
        var host = new Node("h").AddComponent<Host>();
        Routine? self = null;
        var log = new List<string>();
        IEnumerator<object?> Body()
        {
            // This yield has to come first: the body runs inside StartRoutine until it yields, and
            // self is not assigned until that call returns.
            yield return null;
            // Stop cannot break off an iterator in the middle of its step. The code up to the next
            // yield still runs, and the body is not resumed after it.
            self!.Stop();
            log.Add("finished the step");
            yield return null;
            log.Add("never");
        }
        self = host.StartRoutine(Body());
        w.Frames(3);
        Assert.Equal(["finished the step"], log);
    }

    [Fact]
    public void A_yielded_routine_starts_at_once_and_its_caller_waits_for_its_end()
    {
        var w = new TestWorld();
        var host = new Node("h").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator<object?> Child()
        {
            log.Add("child 1");
            yield return null;
            log.Add("child 2");
            yield return null;
            log.Add("child 3");
        }
        IEnumerator<object?> Parent()
        {
            log.Add("parent 1");
            // The child is started while this expression is evaluated, so "child 1" is logged
            // before the parent begins to wait. Unlike a bare iterator, a yielded routine keeps
            // its own place in the pass.
            yield return host.StartRoutine(Child());
            log.Add("parent 2");
        }
        host.StartRoutine(Parent());
        Assert.Equal(["parent 1", "child 1"], log);
        w.Frame();
        Assert.Equal(["parent 1", "child 1", "child 2"], log);
        w.Frame();
        // The child ends in this frame's pass; the parent goes on in the next one.
        Assert.Equal(["parent 1", "child 1", "child 2", "child 3"], log);
        w.Frame();
        Assert.Equal(["parent 1", "child 1", "child 2", "child 3", "parent 2"], log);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_drawing_and_fixed_waits_inside_the_next_fixed_step()
    {
        var w = new TestWorld();
        var host = new Node("h").AddComponent<Host>();
        var log = new List<string>();
        w.World.Draw += () => log.Add($"draw {Time.FrameCount}");
        IEnumerator<object?> Body()
        {
            yield return Wait.EndOfFrame;
            log.Add($"end {Time.FrameCount}");
            yield return Wait.FixedStep;
            // Inside a fixed step DeltaTime gives the step's 0.02, not the frame's 0.01, and the
            // entry comes before "draw 2" because fixed steps run ahead of drawing.
            log.Add($"fixed {Time.FrameCount} {Time.InFixedStep} {Time.DeltaTime}");
            // The condition is asked again as frames pass. It first holds in frame 5, before that
            // frame is drawn.
            yield return Wait.Until(() => Time.FrameCount >= 5);
            log.Add($"until {Time.FrameCount}");
            yield return Wait.While(() => Time.FrameCount < 7);
            log.Add($"while {Time.FrameCount}");
        }
        host.StartRoutine(Body());
        w.Frame(0.01f); // no fixed step in frame 1
        w.Frame(0.01f); // the first one in frame 2
        w.Frames(6, 0.01f);
        Assert.Equal(
            [
                "draw 1",
                "end 1",
                "fixed 2 True 0.02",
                "draw 2",
                "draw 3",
                "draw 4",
                "until 5",
                "draw 5",
                "draw 6",
                "while 7",
            ],
            log.Take(10)
        );
    }

    [Fact]
    public void A_task_that_stops_itself_and_starts_its_successor_finishes_its_step_and_the_successor_runs_at_once()
    {
        var w = new TestWorld();
        var host = new Node("h").AddComponent<Host>();
        var log = new List<string>();
        Routine? first = null;
        IEnumerator<object?> Second()
        {
            log.Add("second starts");
            yield return null;
            log.Add("second goes on");
        }
        IEnumerator<object?> First()
        {
            yield return null;
            first!.Stop();
            // The successor runs to its first yield inside this call, which puts "second starts"
            // ahead of the line logged next.
            host.StartRoutine(Second());
            log.Add("first finishes its step");
            yield return null;
            log.Add("first never resumes");
        }
        first = host.StartRoutine(First());
        w.Frame();
        // "second goes on" is missing here: a routine started during a pass is not stepped again
        // in that same frame.
        Assert.Equal(["second starts", "first finishes its step"], log);
        Assert.True(first.IsDone);
        w.Frames(3);
        Assert.Equal(["second starts", "first finishes its step", "second goes on"], log);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ends_without_stopping_the_others()
    {
        var w = new TestWorld();
        var host = new Node("h").AddComponent<Host>();
        var errors = new List<string>();
        void Listen(LogEntry e)
        {
            if (e.Level == LogLevel.Error)
                errors.Add(e.Text);
        }
        Log.Written += Listen;
        try
        {
            int ticks = 0;
            IEnumerator<object?> Faulty()
            {
                // Yielding first makes the throw happen in a frame's pass rather than inside
                // StartRoutine.
                yield return null;
                throw new InvalidOperationException("broken step");
            }
            var bad = host.StartRoutine(Faulty());
            host.StartRoutine(Forever(() => ticks++));
            w.Frames(3);
            Assert.True(bad.IsDone);
            Assert.Equal(4, ticks);
            Assert.Contains(errors, e => e.Contains("broken step", StringComparison.Ordinal));
        }
        finally
        {
            // Log.Written is static, so a listener left on it would go on collecting errors from
            // later tests.
            Log.Written -= Listen;
        }
    }
}
