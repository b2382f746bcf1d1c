using Dustwell.Desktop.Journeys;
using Dustwell.Engine.Core;

namespace Dustwell.Desktop.Tests;

/// <summary>
/// A condition wait steps a whole frame of game time a frame while nothing is on its way, and keeps pace with real
/// time while a load runs, the server works or a message waits for its answer.
/// </summary>
public sealed class WaitClockTests
{
    const double kFrame = WaitClock.kFrame;

    sealed class Fixture
    {
        public double real;
        public WaitClock.Outside outside;
        public bool serverBusy;
        public readonly ManualClock clock = new();
        public readonly WaitClock wait;

        public Fixture()
        {
            wait = new WaitClock(clock, () => real, () => outside) { ServerBusy = () => serverBusy };
            wait.Begin();
        }

        /// <summary>One frame that took this much real time.</summary>
        public double Frame(double realSeconds)
        {
            real += realSeconds;
            return wait.Step();
        }
    }

    [Fact]
    public void With_nothing_on_its_way_each_frame_is_a_whole_frame_of_game_time_however_quickly_it_was_made()
    {
        var f = new Fixture();
        for (int i = 0; i < 450; i++)
            Assert.Equal(kFrame, f.Frame(0.002), 6);
        // Fifteen seconds of battle in under a second.
        Assert.Equal(15, f.clock.Now, 3);
        Assert.True(f.real < 1);
        Assert.Equal(0, f.wait.Paced);
    }

    public static TheoryData<string, int, bool, bool> OnItsWay =>
        new()
        {
            { "a pool thread reads", 1, false, false },
            { "the server handles a request", 0, true, false },
            { "a message waits for its answer", 0, false, true },
        };

    [Theory]
    [MemberData(nameof(OnItsWay))]
    public void While_something_is_on_its_way_game_time_keeps_pace_with_real_time(
        string what,
        int running,
        bool server,
        bool unanswered
    )
    {
        var f = new Fixture { outside = new(running, 1, unanswered), serverBusy = server };
        Assert.True(Math.Abs(f.Frame(0.005) - 0.005) < 1e-9, what);
        // A slow frame is still at most a frame of game time.
        Assert.Equal(kFrame, f.Frame(0.1), 6);
        f.outside = new(0, 1, false);
        f.serverBusy = false;
        // What arrived starts the next link of its chain: a few frames more keep pace, then whole frames again.
        for (int i = 0; i < WaitClock.kSettleFrames; i++)
            Assert.True(Math.Abs(f.Frame(0.002) - 0.002) < 1e-9, what);
        Assert.Equal(kFrame, f.Frame(0.002), 6);
    }

    [Fact]
    public void A_message_that_gets_no_answer_holds_the_pace_once_and_briefly()
    {
        var f = new Fixture { outside = new(0, 5, true) };
        Assert.True(f.Frame(0.01) < kFrame);
        f.Frame(WaitClock.kAnswerSeconds);
        for (int i = 0; i < WaitClock.kSettleFrames; i++)
            f.Frame(0.01);
        Assert.Equal(kFrame, f.Frame(0.01), 6);
        // The next wait is not held by the same message again; a new one holds it anew.
        f.wait.Begin();
        Assert.Equal(kFrame, f.Frame(0.01), 6);
        f.outside = new(0, 6, true);
        Assert.True(f.Frame(0.01) < kFrame);
    }

    [Fact]
    public void A_wait_counts_its_own_real_and_game_time()
    {
        var f = new Fixture();
        f.Frame(0.5);
        f.real += 3;
        f.wait.Begin();
        Assert.Equal(0, f.wait.Real);
        Assert.Equal(0, f.wait.Played);
        f.Frame(0.01);
        Assert.Equal(0.01, f.wait.Real, 6);
        Assert.Equal(kFrame, f.wait.Played, 6);
        Assert.Equal(2 * kFrame, f.wait.Total, 6);
    }
}
