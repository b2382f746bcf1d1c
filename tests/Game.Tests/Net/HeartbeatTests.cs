/*
 * Checks the timing of the client's keep-alive by counting lines in the local server's log. A test
 * logs in, steps the harness clock by Run and compares how many heartbeats and ping reports the
 * server has seen. Since the messages cross a real socket, a count is trusted only after
 * UntilPings has waited for a report or Mark has made a round trip.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Dustwell.Game.Net;
using Dustwell.Game.Tests.Net.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Tests.Net;

/// <summary>The keep-alive on a stepped clock against a real local server.</summary>
[Collection("Net")]
public sealed class HeartbeatTests : IDisposable
{
    /// <summary>
    /// Takes -1 or an unsigned number, so the reports Mark sends do not count as pings: in -1001
    /// the text after -1 is 001 and not the unit.
    /// </summary>
    static readonly Regex kPing = new(@"login-server ping (-1|\d+) ms$");

    readonly NetHarness _net = new();
    int _marks;

    int Heartbeats => Lines(t => t.EndsWith(" heartbeat", StringComparison.Ordinal));

    int Pings => Lines(kPing.IsMatch);

    int Lines(Func<string, bool> match) => _net.Server.Host.Log.Entries.Count(e => match(e.Text));

    void UntilPings(int count, string what) => _net.Until(() => Pings >= count, what);

    /// <summary>
    /// A round trip: a report that the server logs, sent now. Requests are handled in order, so once it is logged
    /// everything the client sent before it has arrived.
    /// </summary>
    void Mark()
    {
        // Gives -1001, then -1002 and so on, so each mark has a text of its own and waiting for
        // exactly one line is right.
        var value = -1000 - ++_marks;
        _net.Net.CallRpcServer(new login.req_log_onemin_delay { behaviordelay = value }, SocketType.Normal);
        var text = $"ping {value.ToString(CultureInfo.InvariantCulture)} ms";
        _net.Until(() => Lines(t => t.EndsWith(text, StringComparison.Ordinal)) == 1, "the round trip");
    }

    [Fact]
    public void A_heartbeat_goes_every_60_seconds_each_followed_by_a_login_server_ping_report()
    {
        var loggedIn = 0.0;
        _net.Login();
        loggedIn = _net.Clock.Now;
        UntilPings(1, "the ping at login");

        // Waiting for the ping has already moved the clock, so that time is taken off: after 0.5 s
        // of waiting this runs 59, ending 59.5 s from login.
        _net.Run(59.5 - (_net.Clock.Now - loggedIn));
        // Without the round trip a heartbeat sent too early might still be on its way, and a count
        // of 0 would prove nothing.
        Mark();
        Assert.Equal((0, 1), (Heartbeats, Pings));

        // Carries the clock from 59.5 to about 60.5 s, across the first heartbeat.
        _net.Run(1);
        UntilPings(2, "the ping after the first heartbeat");
        Assert.Equal(1, Heartbeats);

        _net.Run(60);
        UntilPings(3, "the ping after the second heartbeat");
        Assert.Equal(2, Heartbeats);
    }

    [Fact]
    public void A_second_start_of_the_keep_alive_replaces_the_heartbeat_instead_of_doubling_it()
    {
        _net.Login();
        UntilPings(1, "the ping at login");
        // Starts the keep-alive a second time on the same connection, which also sends a ping of
        // its own.
        NetHarness.Data<LoginData>().OnLoginFinished();
        UntilPings(2, "the ping of the second start");

        _net.Run(61);
        UntilPings(3, "the ping after the heartbeat");
        Mark();
        // Three pings are one for each start and one for the heartbeat; two running timers would
        // have given two heartbeats.
        Assert.Equal((1, 3), (Heartbeats, Pings));
    }

    [Fact]
    public void A_heartbeat_with_its_ping_and_a_report_never_sent_before_allocates_nothing_on_the_game_thread_after_the_first()
    {
        _net.Login();
        UntilPings(1, "the ping at login");
        // The first heartbeat and its ping are left out of the measure, as first use may allocate.
        _net.Run(61);
        UntilPings(2, "the ping after the first heartbeat");
        // The next report is of a round trip never seen before: its frame is made on the pinger's thread.
        KeepAliveFrames.ForgetDelays();

        long allocated = 0;
        void Measured(double seconds)
        {
            // The counter covers the current thread alone, so work on the pinger's thread or the
            // server's does not enter the sum.
            long before = GC.GetAllocatedBytesForCurrentThread();
            _net.Frame(seconds);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // 240 steps of 0.25 s make 60 s, enough to reach the second heartbeat.
        for (int i = 0; i < 240; i++)
            Measured(0.25);
        // The frames spent waiting for the report are measured too, so handling that ping is
        // covered as well.
        Waiting.Until(() => Pings >= 3, () => Measured(NetHarness.kFrame), _net.Net.Activity, "the second report");

        Assert.Equal((2, 0L), (Heartbeats, allocated));
    }

    [Fact]
    public void A_lost_connection_stops_the_heartbeat_and_the_ping()
    {
        _net.Login();
        UntilPings(1, "the ping at login");
        _net.Server.Run("drop");
        _net.Until(() => _net.Screens.Dialog is not null, "the relink dialog");

        // Longer than two heartbeat periods, so a timer still running would have shown itself
        // twice.
        _net.Run(125);
        Assert.DoesNotContain(_net.LogLines, l => l.Text.Contains("nothing to write on", StringComparison.Ordinal));
        // The 1 is the ping from login, which stays in the server's log after the loss.
        Assert.Equal((0, 1), (Heartbeats, Pings));
    }

    public void Dispose() => _net.Dispose();
}
