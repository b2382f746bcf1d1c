/*
 * Checks the life of a CoTask: start, pause, stop, restart and end. A task drives an iterator,
 * taking its first step in the constructor unless a condition holds it back, and a further step
 * with each frame that AppWorld runs. The iterators write to _steps, and the act callback writes
 * to _ends: true for a routine that ran out, false for a stop. CoTaskManager holds the running
 * tasks, and a test compares the lists and the manager after a known number of frames.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.App;

namespace Dustwell.Game.Tests.App;

[Collection("App")]
public sealed class CoTaskTests : IDisposable
{
    readonly AppWorld _app = new();
    readonly List<string> _steps = [];
    readonly List<bool> _ends = [];

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// A step is noted before its yield, so the routine needs one more advance after the last step
    /// to reach its end. Steps(3) notes step0 to step2 in three advances and ends in the fourth.
    /// </summary>
    IEnumerator<object?> Steps(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _steps.Add("step" + i);
            yield return null;
        }
    }

    [Fact]
    public void TheFirstStepRunsInTheConstructorAndTheEndIsReportedOnce()
    {
        var task = new CoTask(Steps(3), act: _ends.Add);
        Assert.Equal(["step0"], _steps);
        Assert.True(CoTaskManager.instance!.HasTask(task));
        // The name has the form "..., ID: n"; splitting at ": " leaves the number as the second
        // part.
        Assert.EndsWith(", ID: " + task.name.Split(": ")[1], task.name);

        _app.Frame();
        _app.Frame();
        Assert.Equal(["step0", "step1", "step2"], _steps);
        Assert.Empty(_ends);
        // The constructor and two frames used up the three steps; this frame finds the loop
        // finished, which is when the end is reported.
        _app.Frame();
        Assert.Equal([true], _ends);
        Assert.False(CoTaskManager.instance.HasTask(task));
        _app.Frame();
        Assert.Equal([true], _ends);
    }

    [Fact]
    public void AConditionHoldsTheFirstStepUntilItIsTrue()
    {
        bool ready = false;
        _ = new CoTask(Steps(1), () => ready);
        _app.Frame();
        _app.Frame();
        Assert.Empty(_steps);
        ready = true;
        _app.Frame();
        Assert.Equal(["step0"], _steps);
    }

    [Fact]
    public void PausingForThreeFramesDelaysTheRoutineByThreeFrames()
    {
        var task = new CoTask(Steps(5));
        // One step from the constructor and one from this frame make two; the paused frames must
        // add none.
        _app.Frame();
        Assert.Equal(2, _steps.Count);
        task.Pause();
        _app.Frame();
        _app.Frame();
        _app.Frame();
        Assert.Equal(2, _steps.Count);
        task.Resume();
        _app.Frame();
        Assert.Equal(["step0", "step1", "step2"], _steps);
    }

    [Fact]
    public void AStopReportsFalseEachTimeAndTheRoutineGoesNoFurther()
    {
        var task = new CoTask(Steps(5), act: _ends.Add);
        task.Stop();
        _app.Frame();
        _app.Frame();
        Assert.Equal(["step0"], _steps);
        Assert.Equal([false], _ends);
        task.Stop(); // callers stop their tasks on close without asking whether they ended
        Assert.Equal([false, false], _ends);
    }

    [Fact]
    public void ATaskStartedAgainRunsItsNewRoutineOnceAndTheStoppedRunsDriverTakesNoStep()
    {
        var task = new CoTask(Steps(5), act: _ends.Add);
        task.Stop();
        var busy = new CoTask(Steps(2));
        // A running task refuses a new routine, so a caller has to stop it or let it end first.
        Assert.Throws<InvalidOperationException>(() => busy.Restart(Steps(1), "busy"));
        busy.Stop();

        // Started again before the stopped run's driver comes round: only the new routine steps, once a frame.
        _steps.Clear();
        // No frame has passed since the stop, so the old driver is still due. If it also advanced
        // the new routine, two steps would appear in one frame.
        task.Restart(Steps(3), "again");
        Assert.Equal(["step0"], _steps);
        Assert.True(task.isRunning);
        Assert.StartsWith("again, ID: ", task.name);
        _app.Frame();
        _app.Frame();
        Assert.Equal(["step0", "step1", "step2"], _steps);
        _app.Frame();
        // The false is from the stop before the restart and the true from the new routine's end;
        // busy was given no callback.
        Assert.Equal([false, true], _ends);
        Assert.False(CoTaskManager.instance!.HasTask(task));
    }

    [Fact]
    public void ATaskStartedAgainAfterItsEndMakesNothingButItsNewRoutine()
    {
        // Unlike Steps, this routine builds no strings and fills no list, so it adds nothing to
        // the bytes counted around Restart.
        static IEnumerator<object?> Frames(int count)
        {
            for (int i = 0; i < count; i++)
                yield return null;
        }
        var task = new CoTask(Frames(1), act: _ends.Add);
        _app.Frame();
        _app.Frame();
        Assert.Equal([true], _ends);
        for (int run = 0; run < 3; run++)
        {
            // The iterator is an allocation itself, so it is made before the count starts.
            var body = Frames(2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            task.Restart(body, "again");
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(task.isRunning);
            for (int i = 0; i < 3; i++)
                _app.Frame();
            Assert.False(task.isRunning);
        }
        Assert.Equal([true, true, true, true], _ends);
    }

    [Fact]
    public void ATaskThatStopsItselfFinishesThatStepAndReportsOnlyTheStop()
    {
        // Declared apart from its assignment because the routine refers to the task that runs it.
        CoTask? task = null;
        IEnumerator<object?> SelfStopping()
        {
            _steps.Add("before");
            yield return null;
            // The first step runs inside the constructor, when the variable is still null, so the
            // stop has to come after a yield.
            task!.Stop();
            _steps.Add("after stop");
            new CoTask(Successor(), act: _ends.Add);
        }
        IEnumerator<object?> Successor()
        {
            _steps.Add("successor");
            yield break;
        }
        task = new CoTask(SelfStopping(), act: _ends.Add);
        _app.Frame();
        _app.Frame();
        Assert.Equal(["before", "after stop", "successor"], _steps);
        // The false belongs to the stop and the true to the successor. The stopped routine runs
        // out as well, but that adds no second report.
        Assert.Equal([false, true], _ends);
        Assert.Equal(0, CoTaskManager.instance!.count);
    }

    [Fact]
    public void AStopOrAPauseReachesTheNestedStepTheRoutineIsIn()
    {
        IEnumerator<object?> Outer()
        {
            _steps.Add("outer");
            // A yielded iterator is entered at once: its step0 appears in the same advance as
            // "outer".
            yield return Steps(4);
            _steps.Add("outer after nested");
        }
        var stopped = new CoTask(Outer(), act: _ends.Add);
        Assert.Equal(["outer", "step0"], _steps);
        stopped.Stop();
        _app.Frame();
        _app.Frame();
        _app.Frame();
        Assert.Equal(["outer", "step0"], _steps);
        Assert.Equal([false], _ends);

        _steps.Clear();
        var paused = new CoTask(Outer());
        paused.Pause();
        _app.Frame();
        _app.Frame();
        Assert.Equal(["outer", "step0"], _steps);
        paused.Resume();
        // The pause fell inside the nested routine, so it goes on there with step1 and does not
        // begin again.
        _app.Frame();
        Assert.Equal(["outer", "step0", "step1"], _steps);
    }

    [Fact]
    public void StopTasksStopsOnlyThatKind()
    {
        var fight = new CoTask(Steps(10), ext: "fight", taskType: CotaskType.Fight, act: _ends.Add);
        var other = new CoTask(Steps(10), ext: "other");
        // The stop is reported before this call returns, since no frame runs ahead of the check.
        CoTaskManager.instance!.StopTasks(CotaskType.Fight);
        Assert.Equal([false], _ends);
        Assert.False(CoTaskManager.instance.HasTask(fight));
        Assert.True(CoTaskManager.instance.HasTask(other));
        CoTaskManager.instance.Clear();
        Assert.Equal(0, CoTaskManager.instance.count);
    }

    [Fact]
    public void WaitsThatTheRoutineYieldsAreHonoured()
    {
        IEnumerator<object?> Waiting()
        {
            yield return Wait.Seconds(1);
            _steps.Add("a second later");
            yield return Steps(1);
            _steps.Add("after nested");
        }
        _ = new CoTask(Waiting(), act: _ends.Add);
        _app.Run(0.75);
        Assert.Empty(_steps);
        // 0.75 and 0.25 make the full second. The wait ends in this run, and the nested step0
        // follows without another frame.
        _app.Run(0.25);
        Assert.Equal(["a second later", "step0"], _steps);
        // The nested routine's end costs no frame of its own: the outer one goes on in the same
        // frame.
        _app.Frame();
        Assert.Equal(["a second later", "step0", "after nested"], _steps);
        _app.Frame();
        Assert.Equal([true], _ends);
    }

    [Fact]
    public void WaitForActionRunsOffTheMainThreadAndKeepsItsError()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int actionThread = 0;
        // Kept outside the routine so that their errors can be read once it has ended.
        WaitForAction? ok = null;
        WaitForAction? failing = null;
        IEnumerator<object?> Work()
        {
            ok = new WaitForAction(() => actionThread = Environment.CurrentManagedThreadId);
            yield return ok;
            failing = new WaitForAction(() => throw new IOException("disk gone"));
            yield return failing;
            _steps.Add("done");
        }
        _ = new CoTask(Work(), act: _ends.Add);
        // The actions run on another thread, so the number of frames they take is not fixed; the
        // test waits for the end report.
        _app.RunUntil(() => _ends.Count > 0);
        Assert.NotEqual(mainThread, actionThread);
        Assert.Null(ok!.error);
        // The exception stays on the wait object; the routine still reaches "done" and ends with
        // true.
        Assert.IsType<IOException>(failing!.error);
        Assert.Equal(["done"], _steps);
        Assert.Equal([true], _ends);
    }
}
