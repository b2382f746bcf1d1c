using Dustwell.Engine.Core;

namespace Dustwell.Engine.Tests.Core;

[Collection("World")]
public sealed class RoutineTests
{
    sealed class Host : Component;

    static IEnumerator<object?> Steps(List<string> log)
    {
        log.Add("first");
        yield return null;
        log.Add("second");
        yield return Wait.Seconds(1f);
        log.Add("after 1s");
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
        w.Frames(5, 0.1f);
        Assert.Equal(["first", "second"], log);
        w.Frames(5, 0.1f);
        Assert.Equal(["first", "second", "after 1s", "inner"], log);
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
        w.Frames(10, 0.1f);
        Assert.False(game);
        Assert.True(real);
        Time.TimeScale = 1;
        w.Frames(6, 0.1f);
        Assert.True(game);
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
        node.SetActive(false);
        w.Frames(3);
        Assert.True(r.IsDone);
        Assert.Equal(4, ticks); // one at start, three frames
    }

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
            yield return null;
            self!.Stop();
            log.Add("finished the step");
            yield return null;
            log.Add("never");
        }
        self = host.StartRoutine(Body());
        w.Frames(3);
        Assert.Equal(["finished the step"], log);
    }
}
