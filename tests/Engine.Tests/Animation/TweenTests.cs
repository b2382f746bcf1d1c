/*
 * Tests the easing functions and the tweens built on them: single tweens, sequences, loops,
 * killing, time scale, and the node and slider shortcuts. Creating a tween only registers it with
 * the current TweenRunner; values change when the runner is updated, through the world's frames
 * or, in the allocation tests, directly. Most cases use a linear ease and steps of 0.1 s, so the
 * expected value is simply the fraction of time passed. Static settings that a test changes are
 * put back for the tests after it.
 */
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Tests.Core;

namespace Dustwell.Engine.Tests.Animation;

/// <summary>
/// TweenRunner.Current, Time.TimeScale and Tweens.DefaultEase are shared by the whole process, so
/// these tests must not run beside others that use them.
/// </summary>
[Collection("World")]
public sealed class TweenTests
{
    /// <summary>
    /// Reads the values from the enum, so an ease added later is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        // Five decimals at the ends themselves; the checks just inside them allow one decimal,
        // since steep eases already move a little there.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Just inside the ends the value is close to the ends too (no jump at the borders).
        Assert.Equal(0f, Easing.Evaluate(ease, 1e-4f), 1);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f - 1e-4f), 1);
    }

    [Theory]
    // ease, from, to, rising: where the ease is monotonic (overshooting eases only in parts)
    [InlineData(Ease.Linear, 0f, 1f)]
    [InlineData(Ease.InSine, 0f, 1f)]
    [InlineData(Ease.OutSine, 0f, 1f)]
    [InlineData(Ease.InOutSine, 0f, 1f)]
    [InlineData(Ease.InQuad, 0f, 1f)]
    [InlineData(Ease.OutQuad, 0f, 1f)]
    [InlineData(Ease.InOutQuad, 0f, 1f)]
    [InlineData(Ease.InCubic, 0f, 1f)]
    [InlineData(Ease.OutCubic, 0f, 1f)]
    [InlineData(Ease.InOutCubic, 0f, 1f)]
    [InlineData(Ease.InQuart, 0f, 1f)]
    [InlineData(Ease.OutQuart, 0f, 1f)]
    [InlineData(Ease.InOutQuart, 0f, 1f)]
    [InlineData(Ease.InQuint, 0f, 1f)]
    [InlineData(Ease.OutQuint, 0f, 1f)]
    [InlineData(Ease.InOutQuint, 0f, 1f)]
    [InlineData(Ease.InExpo, 0f, 1f)]
    [InlineData(Ease.OutExpo, 0f, 1f)]
    [InlineData(Ease.InOutExpo, 0f, 1f)]
    [InlineData(Ease.InBack, 0.45f, 1f)] // dips below 0 first, then rises
    [InlineData(Ease.OutBack, 0f, 0.55f)] // rises past 1, then settles
    [InlineData(Ease.OutBounce, 0f, 0.36f)] // first fall
    [InlineData(Ease.OutElastic, 0f, 0.07f)]
    public void Eases_rise_steadily_where_they_should(Ease ease, float from, float to)
    {
        // Takes 200 even steps through the range and compares each value with the one before. The
        // small allowance of 1e-6 lets rounding pass on flat stretches.
        float last = Easing.Evaluate(ease, from);
        for (int i = 1; i <= 200; i++)
        {
            float v = Easing.Evaluate(ease, from + (to - from) * i / 200f);
            Assert.True(v >= last - 1e-6f, $"{ease} falls at {from + (to - from) * i / 200f}: {last} -> {v}");
            last = v;
        }
    }

    [Theory]
    [InlineData(Ease.InBack, true, false)]
    [InlineData(Ease.OutBack, false, true)]
    [InlineData(Ease.InOutBack, true, true)]
    [InlineData(Ease.OutElastic, false, true)]
    [InlineData(Ease.InElastic, true, false)]
    public void Back_and_elastic_overshoot(Ease ease, bool below, bool above)
    {
        // Starting from 0 and 1 means that an ease which stays within that range leaves both
        // unchanged and counts as no overshoot.
        float min = 0,
            max = 1;
        for (int i = 0; i <= 1000; i++)
        {
            float v = Easing.Evaluate(ease, i / 1000f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        // A margin of 0.01 keeps rounding at the ends from counting as an overshoot. Comparing
        // with the flag also checks the side on which the ease must not overshoot.
        Assert.Equal(below, min < -0.01f);
        Assert.Equal(above, max > 1.01f);
    }

    [Fact]
    public void A_float_tween_reaches_its_value_completes_once_and_leaves_the_runner()
    {
        var w = new TestWorld();
        float v = 10;
        int completed = 0,
            killed = 0;
        var t = Tweens
            .To(() => v, x => v = x, 20, 1f)
            .SetEase(Ease.Linear)
            .OnComplete(() => completed++)
            .OnKill(() => killed++);
        Assert.Equal(10, v); // nothing moves before the runner's pass
        w.Frames(5, 0.1f);
        Assert.Equal(15, v, 4);
        w.Frames(5, 0.1f);
        Assert.Equal(20, v, 4);
        // Ending normally also counts as being killed, so both callbacks run, each once.
        Assert.Equal((1, 1), (completed, killed));
        Assert.True(t.IsComplete && t.IsKilled);
        w.Frames(3, 0.1f);
        Assert.Equal(1, completed);
        // A finished tween must leave the runner's list, or it would be visited on each later
        // update.
        Assert.DoesNotContain(t, TweenRunner.Current.Tweens);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_is_over()
    {
        var w = new TestWorld();
        float v = 0;
        Tweens.To(() => v, x => v = x, 10, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        w.Frames(3, 0.1f);
        Assert.Equal(0, v);
        v = 5; // changed during the delay: the tween starts from here
        // These frames use up the rest of the 0.5 s delay, so the tween is only at its start and
        // the value is still 5.
        w.Frames(2, 0.1f);
        Assert.Equal(5, v, 4);
        // Half of the way from 5 to 10. Had the start been read at creation, the result would be
        // 5.
        w.Frames(5, 0.1f);
        Assert.Equal(7.5f, v, 4);
    }

    [Fact]
    public void Default_ease_applies_to_new_tweens()
    {
        var w = new TestWorld();
        // The default is static, so it is kept here and restored in the finally block even if a
        // check fails.
        var before = Tweens.DefaultEase;
        try
        {
            Tweens.DefaultEase = Ease.InQuad;
            float v = 0;
            Tweens.To(() => v, x => v = x, 1, 1f);
            // Halfway through, the quadratic ease gives 0.5 × 0.5 = 0.25; a linear one would give
            // 0.5.
            w.Frames(5, 0.1f);
            Assert.Equal(0.25f, v, 4);
        }
        finally
        {
            Tweens.DefaultEase = before;
        }
    }

    /// <summary>
    /// Yoyo turns round after each loop, so an even number of loops ends at the start value and an
    /// odd one at the target. Restart ends at the target.
    /// </summary>
    [Theory]
    // loops, type, value after all loops; time samples of a 1 s tween 0 -> 10
    [InlineData(2, LoopType.Restart, 10f)]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 10f)]
    public void Loops_end_where_their_type_says(int loops, LoopType type, float end)
    {
        var w = new TestWorld();
        float v = 0;
        int completed = 0;
        Tweens.To(() => v, x => v = x, 10, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completed++);
        w.Frames(15, 0.1f); // 1.5 s: halfway through the second loop
        // The middle is 5 whether the second loop runs up again or back down, so one value serves
        // all rows.
        Assert.Equal(5f, v, 3);
        // Runs well past the end, which also shows that completion is reported once for all loops
        // together, not once per loop.
        w.Frames(10 * loops, 0.1f);
        Assert.Equal(end, v, 3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Sequence_places_tweens_and_callbacks_on_one_timeline()
    {
        var w = new TestWorld();
        var log = new List<string>();
        float a = 0,
            b = 0,
            c = 0;
        // Tween a runs from 0 to 1 s and b beside it from 0 to 0.5 s. Then come cb1 at 1 s, a
        // pause until 1.5 s, and c until 2.5 s. InsertCallback takes an absolute time and does not
        // lengthen the sequence.
        var seq = Tweens
            .Sequence()
            .Append(Tweens.To(() => a, x => a = x, 1, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("a")))
            .Join(Tweens.To(() => b, x => b = x, 1, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("b")))
            .AppendCallback(() => log.Add("cb1"))
            .AppendInterval(0.5f)
            .Append(Tweens.To(() => c, x => c = x, 1, 1f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => log.Add("early"))
            .OnComplete(() => log.Add("done"));
        Assert.Equal(2.5f, seq.Duration, 5);
        var trace = new List<string>();
        // Steps of 0.25 s are exact in binary, so each event falls on a known frame. Twelve steps
        // make 3 s, which also shows that nothing happens after the end.
        for (int i = 0; i < 12; i++)
        {
            w.Frame(0.25f);
            trace.Add($"{a:0.##}/{b:0.##}/{c:0.##} {string.Join(",", log)}");
            log.Clear();
        }
        // Each entry holds the three values after a frame and the callbacks that ran in it. At 1 s
        // the tween's own completion comes before the callback appended behind it.
        Assert.Equal(
            [
                "0.25/0.5/0 early",
                "0.5/1/0 b",
                "0.75/1/0 ",
                "1/1/0 a,cb1",
                "1/1/0 ",
                "1/1/0 ",
                "1/1/0.25 ",
                "1/1/0.5 ",
                "1/1/0.75 ",
                "1/1/1 done",
                "1/1/1 ",
                "1/1/1 ",
            ],
            trace
        );
    }

    [Fact]
    public void Nested_sequences_restart_loops_and_complete_early()
    {
        var w = new TestWorld();
        var log = new List<string>();
        float a = 0,
            b = 0;
        // The inner sequence takes 1 s: a pause, then b, then its callback. Appended after a, it
        // fills the second half of the outer one.
        var inner = Tweens
            .Sequence()
            .AppendInterval(0.5f)
            .Append(Tweens.To(() => b, x => b = x, 1, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("inner"));
        var outer = Tweens
            .Sequence()
            .Append(Tweens.To(() => a, x => a = x, 1, 1f).SetEase(Ease.Linear))
            .Append(inner)
            .SetLoops(2)
            .OnComplete(() => log.Add("outer"));
        // Duration is the length of one pass; the two loops are not counted in.
        Assert.Equal(2f, outer.Duration);
        w.Frames(15, 0.1f);
        Assert.Equal((1f, 0f), (a, b)); // the inner sequence is still in its pause
        // The time is now 2.1 s, or 0.1 s into the second pass. The first pass logged "inner"
        // once.
        w.Frames(6, 0.1f); // into the second loop: a restarts from its start value
        Assert.Equal(0.1f, a, 3);
        Assert.Equal(["inner"], log);
        // Killing with complete plays the rest of the second pass, so both values reach 1 and the
        // callbacks still due run in order.
        outer.Kill(complete: true);
        Assert.Equal((1f, 1f), (a, b));
        Assert.Equal(["inner", "inner", "outer"], log);
        // A sequence that already belongs to another cannot be added to a second one.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(inner));
    }

    [Fact]
    public void Endless_yoyo_sequence_runs_callbacks_once_per_pass()
    {
        var w = new TestWorld();
        float v = 0;
        int at0 = 0,
            atHalf = 0;
        var seq = Tweens
            .Sequence()
            .InsertCallback(0, () => at0++)
            .Append(Tweens.To(() => v, x => v = x, 1, 1f).SetEase(Ease.Linear))
            .InsertCallback(0.5f, () => atHalf++)
            .SetLoops(-1, LoopType.Yoyo);
        w.Frames(40, 0.1f); // four passes: forward, back, forward, back
        Assert.Equal(0f, v, 3);
        // The middle is crossed once in each of the four passes, in either direction.
        Assert.Equal(4, atHalf);
        Assert.Equal(3, at0); // the start, then at the end of each backward pass (the turn counts once)
        Assert.True(seq.IsPlaying);
        // Killing without complete leaves the value where it is.
        seq.Kill();
        w.Frame(0.1f);
        Assert.Equal(0f, v, 3);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens()
    {
        var w = new TestWorld();
        var a = new Node("a");
        var b = new Node("b");
        a.TweenMoveX(10, 1f).SetEase(Ease.Linear);
        a.TweenScale(2, 1f).SetEase(Ease.Linear);
        b.TweenMoveX(10, 1f).SetEase(Ease.Linear);
        w.Frames(5, 0.1f);
        // The shortcuts make the node the tween's target, so killing by node finds the move and
        // the scale. The result is the number killed, and b's tween is not among them.
        Assert.Equal(2, Tweens.Kill(a));
        Assert.False(Tweens.IsTweening(a));
        w.Frames(5, 0.1f);
        Assert.Equal(5, a.Position.X, 3);
        Assert.Equal(10, b.Position.X, 3);

        bool completed = false;
        a.TweenMoveY(4, 1f).OnComplete(() => completed = true);
        w.Frame(0.1f);
        // With complete, the value jumps to its end and OnComplete runs, although only a tenth of
        // the time has passed.
        Assert.Equal(1, a.KillTweens(complete: true));
        Assert.True(completed);
        Assert.Equal(4, a.Position.Y, 4);
    }

    [Fact]
    public void Kill_by_id()
    {
        var w = new TestWorld();
        float fov = 25;
        // This tween works on a plain variable, so the id is the handle it is found by.
        var t = Tweens.To(() => fov, x => fov = x, 15, 1f).SetEase(Ease.Linear).SetId("CameraFieldOfView");
        w.Frames(5, 0.1f);
        Assert.Equal(1, Tweens.KillById("CameraFieldOfView"));
        w.Frames(5, 0.1f);
        // It stays at the middle between 25 and 15, and a plain kill does not count as completion.
        Assert.Equal(20, fov, 3);
        Assert.False(t.IsComplete);
    }

    [Fact]
    public void At_time_scale_0_only_unscaled_tweens_move()
    {
        var w = new TestWorld();
        float game = 0,
            real = 0;
        Tweens.To(() => game, x => game = x, 1, 1f).SetEase(Ease.Linear);
        Tweens.To(() => real, x => real = x, 1, 1f).SetEase(Ease.Linear).SetUnscaled();
        Time.TimeScale = 0;
        w.Frames(5, 0.1f);
        Assert.Equal(0, game);
        Assert.Equal(0.5f, real, 3);
        // Two frames of 0.1 s now count as 0.4 s for the scaled tween, while the unscaled one goes
        // on from 0.5 to 0.7.
        Time.TimeScale = 2;
        w.Frames(2, 0.1f);
        Assert.Equal(0.4f, game, 3);
        Assert.Equal(0.7f, real, 3);
        // The scale is static, so later tests need it back at 1.
        Time.TimeScale = 1;
    }

    [Fact]
    public void A_tween_on_a_destroyed_node_dies_silently()
    {
        var w = new TestWorld();
        var errors = new List<LogEntry>();
        void OnLog(LogEntry e)
        {
            if (e.Level == LogLevel.Error)
                errors.Add(e);
        }
        // Errors are gathered from the log, since a failure inside an update might be logged there
        // and not thrown. The handler is removed in the finally block because the event is static.
        Log.Written += OnLog;
        try
        {
            var node = new Node("walker");
            int completed = 0,
                killed = 0;
            var t = node.TweenMove(new Vector3(5, 0, 0), 1f).OnComplete(() => completed++).OnKill(() => killed++);
            // The callback belongs to the sequence and not to the node, so it must still run at
            // 0.5 s although the scale tween before it has lost its node at 0.3 s.
            var seq = Tweens.Sequence().Append(node.TweenScale(3, 0.5f)).AppendCallback(() => completed++);
            w.Frames(3, 0.1f);
            Node.Destroy(node);
            w.Frames(20, 0.1f);
            Assert.True(t.IsKilled);
            Assert.Equal(1, completed); // only the sequence's own callback ran
            // A tween whose node is gone ends without calling either of its callbacks.
            Assert.Equal(0, killed);
            Assert.True(seq.IsKilled); // the sequence itself ended normally
            Assert.Empty(errors);
            Assert.Equal(0, Tweens.Kill(node)); // nothing left to kill
        }
        finally
        {
            Log.Written -= OnLog;
        }
    }

    [Fact]
    public void A_slider_fills_along_its_ease_and_stops_with_its_node()
    {
        var w = new TestWorld();
        var node = new Node("bar");
        var slider = node.AddComponent<Dustwell.Engine.UI.Slider>();
        slider.Value = 0.2f;
        var told = new List<float>();
        slider.OnValueChanged.AddListener(told.Add);
        slider.TweenValue(1f, 0.8f).SetEase(Ease.OutSine);
        w.Frames(4, 0.1f);
        // After half the time the sine ease stands at sin(45°), about 0.707, so the slider is at
        // 0.2 + 0.8 × 0.707, about 0.77.
        Assert.Equal(0.2f + 0.8f * MathF.Sin(MathF.PI / 4), slider.Value, 3);
        w.Frames(4, 0.1f);
        Assert.Equal(1f, slider.Value, 4);
        Assert.Equal(1f, told[^1], 4); // listeners hear every step, as from a drag

        // A new fill replaces the one running when the caller kills the slider's tweens; a destroyed bar stops.
        slider.TweenValue(0f, 0.8f);
        w.Frame(0.1f);
        // The target is the slider component, not its node, so that is what has to be passed to
        // Kill.
        Assert.Equal(1, Tweens.Kill(slider));
        slider.TweenValue(0.5f, 0.8f);
        w.Frame(0.1f);
        Node.Destroy(node);
        w.Frames(10, 0.1f);
        // The last fill was still running when the node was destroyed, and the frames after that
        // removed it, so none is left to count.
        Assert.Equal(0, Tweens.Kill(slider));
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween()
    {
        var w = new TestWorld();
        var host = new Node("h").AddComponent<Host>();
        var node = new Node("n");
        var log = new List<string>();
        // The routine waits twice: for a tween that runs to its end, then for one that is already
        // killed.
        IEnumerator<object?> Body()
        {
            log.Add("start");
            yield return node.TweenMoveX(1, 0.5f);
            log.Add($"moved {node.Position.X:0.##}");
            var killed = node.TweenMoveX(2, 5f);
            Tweens.Kill(node);
            yield return killed;
            log.Add("killed");
        }
        host.StartRoutine(Body());
        // Only 0.4 s of the 0.5 s move have passed, so the routine is still at its first wait.
        w.Frames(4, 0.1f);
        Assert.Equal(["start"], log);
        w.Frames(3, 0.1f);
        // The second tween would take 5 s. Seeing "killed" this soon shows that waiting for a
        // killed tween does not hold the routine up.
        Assert.Equal(["start", "moved 1", "killed"], log);
    }

    /// <summary>
    /// Has no behaviour of its own; a routine needs a component to run on.
    /// </summary>
    sealed class Host : Component;

    [Fact]
    public void Look_at_about_y_only_turns_the_heading()
    {
        var w = new TestWorld();
        var node = new Node("n") { LocalEulerAngles = new Vector3(10, 0, 0) };
        // The height of 7 is left out, so the direction is along +x, a heading of 90 degrees, and
        // the pitch of 10 stays. The free turn looks up at 45 degrees, which reads as a pitch of
        // 315.
        node.TweenLookAt(new Vector3(3, 7, 0), 0.5f, yOnly: true);
        var free = new Node("m");
        free.TweenLookAt(new Vector3(0, 5, 5), 0.5f);
        w.Frames(6, 0.1f);
        Assert.True(Mathx.Approximately(new Vector3(10, 90, 0), Round(node.EulerAngles)));
        Assert.True(Mathx.Approximately(new Vector3(315, 0, 0), Round(free.EulerAngles)));
    }

    [Fact]
    public void Euler_turn_takes_the_shorter_way()
    {
        var w = new TestWorld();
        var node = new Node("n") { LocalEulerAngles = new Vector3(0, 350, 0) };
        node.TweenLocalRotate(new Vector3(0, 20, 0), 1f).SetEase(Ease.Linear);
        // From 350 to 20 the short way is 30 degrees through 0, so the middle is 365, read as 5.
        // The long way would pass through 185.
        w.Frames(5, 0.1f);
        Assert.Equal(5f, node.EulerAngles.Y, 2);
        w.Frames(5, 0.1f);
        Assert.Equal(20f, node.EulerAngles.Y, 2);
    }

    /// <summary>
    /// Takes rounding noise out of the angles before they are compared.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    [Fact]
    public void Alpha_tweens_run_on_the_raw_value_and_curves_can_ease()
    {
        var w = new TestWorld();
        var colour = new Graphics.Color(1, 0.5f, 0.25f, 2f);
        // Alpha runs from 2 to 0, so the middle is 1. If it were first limited to 1, the result
        // would be 0.5. The curve from (0, 0) to (1, 1) acts as a linear ease.
        Tweens.ToAlpha(() => colour, c => colour = c, 0f, 1f).SetEase(Curve.Linear(0, 0, 1, 1));
        w.Frames(5, 0.1f);
        Assert.Equal(new Graphics.Color(1, 0.5f, 0.25f, 1f), colour with { A = MathF.Round(colour.A, 4) });
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        _ = new TestWorld();
        var nodes = Enumerable.Range(0, 20).Select(i => new Node($"n{i}")).ToArray();
        foreach (var n in nodes)
        {
            // The long durations keep the node tweens under way: 210 updates of 0.016 s make about
            // 3.4 s, so none of them ends while memory is measured.
            n.TweenMove(new Vector3(100, 0, 0), 100f).SetLoops(-1, LoopType.Yoyo);
            n.TweenLookAt(Vector3.One * 50, 100f, yOnly: true);
        }
        float v = 0;
        Tweens.Sequence().Append(Tweens.To(() => v, x => v = x, 1, 10f)).AppendCallback(static () => { }).SetLoops(-1);
        // Updating the runner directly keeps the rest of a world frame out of the measurement.
        var runner = TweenRunner.Current;
        // The first updates read the start values and may set things up, so they come before the
        // counter is read.
        for (int i = 0; i < 10; i++)
            runner.Update(0.016f, 0.016f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
            runner.Update(0.016f, 0.016f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_kept_tween_run_again_walks_leg_after_leg_without_allocating()
    {
        _ = new TestWorld();
        var node = new Node("walker");
        Vector3[] route = [new(1, 0, 0), new(1, 0, 2), new(-3, 0, 2), new(-3, 0, -1)];
        int leg = 0;
        var reached = new List<Vector3>();
        Tweener<Vector3>? move = null;
        LookAtTweener? turn = null;
        // The two callbacks call each other: a finished move starts the turn to the next point,
        // and a finished turn starts the move there. They are created before the tweens they use,
        // so those variables begin as null and are filled before the first update.
        Action onMoved = () =>
        {
            reached.Add(node.Position);
            if (++leg < route.Length)
                turn!.Again(route[leg], 0.1f);
        };
        Action onTurned = () => move!.Again(route[leg], 0.5f);
        move = node.TweenMove(route[0], 0.5f).SetEase(Ease.Linear).OnComplete(onMoved);
        turn = node.TweenLookAt(route[0], 0.1f, yOnly: true).SetEase(Ease.Linear).OnComplete(onTurned);
        // The turn is made here only to be kept for later. Killing it without complete stops it
        // during the first leg and does not call onTurned.
        turn.Kill();
        // Room made in advance, so that adding to the list does not allocate while memory is
        // measured.
        reached.Capacity = 64;
        var runner = TweenRunner.Current;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Four moves of 0.5 s and three turns of 0.1 s need 2.3 s, about 115 updates. The limit of
        // 400 ends the loop if the chain breaks.
        for (int i = 0; i < 400 && leg < route.Length; i++)
            runner.Update(0.02f, 0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(route.Length, reached.Count);
        for (int i = 0; i < route.Length; i++)
            Assert.True(Vector3.Distance(route[i], reached[i]) < 1e-4f, $"leg {i} ended at {reached[i]}");
        // The last turn faced the last point from the third, and the runner held each tween once.
        Assert.True(TweenAngle(node, route[3] - route[2]) < 0.5f);
        // One more update lets the runner drop the tweens that have ended.
        runner.Update(0.02f, 0.02f);
        Assert.Empty(runner.Tweens);

        // A killed tween run again is taken up again, once.
        move.Kill();
        move.Again(Vector3.Zero, 0.1f);
        // The second call finds the tween already running and must not enter it in the list again.
        move.Again(Vector3.Zero, 0.1f);
        Assert.Single(runner.Tweens);
        // Ten updates give 0.2 s, twice what the move needs.
        for (int i = 0; i < 10; i++)
            runner.Update(0.02f, 0.02f);
        Assert.Equal(Vector3.Zero, node.Position);
    }

    /// <summary>
    /// Gives the angle in degrees between the node's heading and a direction, seen from above. Both
    /// need a horizontal part, since a zero vector cannot be normalized. The clamp keeps rounding
    /// from pushing the dot product past 1, where Acos returns NaN.
    /// </summary>
    static float TweenAngle(Node node, Vector3 direction)
    {
        var f = node.Forward;
        f.Y = 0;
        direction.Y = 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(f), Vector3.Normalize(direction)), -1f, 1f))
            * 180f
            / MathF.PI;
    }
}
