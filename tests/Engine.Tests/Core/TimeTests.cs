/*
 * Runs a world for set frame counts and checks how game time relates to real time. A counting
 * component records its frame and fixed hooks, and the tests set the global Time.TimeScale before
 * driving frames. One theory compares the fixed steps made in one real second with the rate. The
 * other test stops game time and checks what still runs: frames, real waits and button clicks.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Tests.UI;
using Dustwell.Engine.UI;

namespace Dustwell.Engine.Tests.Core;

[Collection("World")]
public sealed class TimeTests
{
    sealed class Counter : Component
    {
        public int Fixed;
        public int Frames;
        public readonly List<double> FixedTimes = [];
        public readonly List<float> FixedDeltas = [];

        protected override void OnFixedUpdate()
        {
            Fixed++;
            FixedTimes.Add(Time.GameTime);
            // Inside the fixed hook DeltaTime reads as the fixed step, not the frame's length,
            // which the theory checks for each step.
            FixedDeltas.Add(Time.DeltaTime);
        }

        protected override void OnUpdate() => Frames++;
    }

    [Theory]
    // rate, frames per second, expected fixed steps in one real second
    [InlineData(1f, 60, 50)]
    [InlineData(1f, 25, 50)]
    [InlineData(1f, 33, 50)]
    [InlineData(2f, 60, 100)]
    [InlineData(1.5f, 60, 75)]
    [InlineData(0.5f, 33, 25)]
    [InlineData(0f, 60, 0)]
    public void Fixed_steps_of_two_hundredths_follow_the_global_rate(float rate, int fps, int steps)
    {
        var w = new TestWorld();
        var c = new Node("c").AddComponent<Counter>();
        Time.TimeScale = rate;
        w.Frames(fps, 1f / fps);
        // A frame rate that does not divide the second may leave the last step a hair short.
        Assert.InRange(c.Fixed, steps - 1, steps);
        Assert.Equal(fps, c.Frames);
        Assert.Equal(0.02f, Time.FixedDeltaTime);
        Assert.All(c.FixedDeltas, d => Assert.Equal(0.02f, d));
        // Each step is stamped with its own time, even when a frame holds several: at 25 frames a
        // second a frame covers 0.04, so its two steps must still read 0.02 apart.
        for (int i = 0; i < c.FixedTimes.Count; i++)
            Assert.Equal(0.02 * (i + 1), c.FixedTimes[i], 4);
        Assert.True(c.FixedTimes.Count == 0 || c.FixedTimes[^1] <= Time.GameTime + 1e-6);
    }

    [Fact]
    public void At_rate_zero_frames_real_waits_and_the_interface_keep_running()
    {
        var w = new UIWorld();
        var counter = new Node("c").AddComponent<Counter>();
        var button = w.ImageBox("btnSkip", 640, 360, 200, 80).Node.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        bool real = false,
            game = false;
        IEnumerator<object?> After(IWait wait, Action done)
        {
            yield return wait;
            done();
        }
        counter.StartRoutine(After(Wait.RealSeconds(0.5f), () => real = true));
        counter.StartRoutine(After(Wait.Seconds(0.5f), () => game = true));
        Time.TimeScale = 0;
        w.Frames(40);
        w.Tap(640, 360);
        // The 40 plain frames plus the two that Tap runs.
        Assert.Equal(42, counter.Frames);
        Assert.Equal(0, counter.Fixed);
        Assert.True(real);
        Assert.False(game);
        Assert.Equal(1, clicks);
        Assert.Equal(0, Time.DeltaTime);
        Assert.True(Time.UnscaledDeltaTime > 0);
    }
}
