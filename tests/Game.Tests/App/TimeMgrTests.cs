/*
 * Checks the server clock of TimeMgr and its second-of-day triggers against a wall clock and a
 * game loop that the tests move by hand. Each test sets the clock with InitTime, registers
 * triggers, then moves time with Seconds or with one large Advance and a single Run. Callbacks
 * write to _calls, so its content and order show what fired. Many tests start at 23:59:50 UTC, ten
 * seconds before midnight, which is second 86390 of the day.
 */
using Dustwell.Game.App;

namespace Dustwell.Game.Tests.App;

[Collection("App")]
public sealed class TimeMgrTests : IDisposable
{
    // 2026-03-14 23:59:50 UTC as seconds since 1970.
    static readonly int kLateEvening = (int)
        new DateTimeOffset(2026, 3, 14, 23, 59, 50, TimeSpan.Zero).ToUnixTimeSeconds();

    readonly AppWorld _app = new();
    readonly List<string> _calls = [];
    readonly TimeMgr _time;

    public TimeMgrTests()
    {
        // The value is thrown away: the property is read for its effect alone, before the clock
        // instance is taken.
        _ = _app.Timers;
        _time = TimeMgr.instance;
    }

    public void Dispose() => _app.Dispose();

    /// <summary>Wall clock and game clock move together, one second at a time.</summary>
    void Seconds(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // The wall clock moves first, so the ticks inside Run already read the new second.
            // Going one second at a time lets the clock visit each second instead of jumping over
            // some.
            _app.Wall.Advance(1);
            _app.Run(1);
        }
    }

    [Fact]
    public void TheClockAdvancesWithTheWallClockWithoutAnyTrigger()
    {
        _time.InitTime(kLateEvening);
        Seconds(5);
        Assert.Equal(kLateEvening + 5, _time.GetServerTime());
        // 23:59:50 is second 86390, so five seconds on it is 86395, with 5 left of 86400. The
        // duration counts from InitTime.
        Assert.Equal(86395, _time.GetCurDayTime());
        Assert.Equal(5, _time.GetDuration());
        Assert.Equal(5, _time.DayLeftTime());
    }

    [Fact]
    public void TheEndOfDayTriggerFiresOnceAtMidnightAndTheDayStartsAgain()
    {
        _time.InitTime(kLateEvening);
        // 86400 names the end of the day. When the callback runs the new day has begun, so it
        // reads second 0 and not 86400.
        _time.RegisterDayTimeTrigger(86400, () => _calls.Add("day end " + _time.GetCurDayTime()));
        // Nine seconds lead to 23:59:59, the last second at which nothing may fire.
        Seconds(9);
        Assert.Empty(_calls);
        Seconds(1);
        Assert.Equal(["day end 0"], _calls);
        Seconds(1);
        Assert.Equal(1, _time.GetCurDayTime());
        Seconds(120);
        Assert.Single(_calls);
    }

    [Fact]
    public void ASkippedMidnightStillFiresOnceAndSoDoesTheNextOne()
    {
        _time.InitTime(kLateEvening);
        _time.RegisterDayTimeTrigger(86400, () => _calls.Add("midnight"));
        _time.RegisterDayTimeTrigger(30, () => _calls.Add("half past"));

        // The application sleeps over midnight: one tick sees the clock jump by a minute.
        _app.Wall.Advance(60);
        _app.Run(1);
        // The jump from 23:59:50 to 00:00:50 passes the end of the old day and second 30 of the
        // new one, so a single tick runs both.
        Assert.Equal(["midnight", "half past"], _calls);

        // From 00:00:50 to one second before the next midnight, then over it.
        _calls.Clear();
        _app.Wall.Advance(86350 - 1);
        _app.Run(1);
        // 50 + 86349 = 86399, which is 23:59:59. Second 30 was already behind at 00:00:50, so that
        // trigger stays silent for the rest of the day.
        Assert.Empty(_calls);
        Seconds(1);
        Assert.Equal(["midnight"], _calls);
    }

    [Fact]
    public void ATriggerForASecondAlreadyPassedTodayFirstFiresTomorrow()
    {
        _time.InitTime(kLateEvening);
        // At second 86390 the second 3600 is already past, so registering must not fire it at once
        // or at the coming midnight.
        _time.RegisterDayTimeTrigger(3600, () => _calls.Add("one o'clock"));
        Seconds(10);
        Assert.Empty(_calls);
        // The clock stands at 00:00:00 here; 3599 seconds more stop one short of the trigger.
        _app.Wall.Advance(3600 - 1);
        _app.Run(1);
        Assert.Empty(_calls);
        Seconds(1);
        Assert.Equal(["one o'clock"], _calls);
    }

    [Fact]
    public void CallbacksOfOneSecondRunInRegistrationOrderAndUnregisterRemovesTheLastOccurrence()
    {
        _time.InitTime(kLateEvening);
        Action a = () => _calls.Add("a");
        _time.RegisterDayTimeTrigger(86400, a);
        _time.RegisterDayTimeTrigger(86400, () => _calls.Add("b"));
        _time.RegisterDayTimeTrigger(86400, a);
        // The list is a, b, a. Taking out the last a leaves a, b; taking out the first would leave
        // b, a and fail the order check below.
        _time.UnRegisterDayTimeTrigger(86400, a);
        Seconds(10);
        Assert.Equal(["a", "b"], _calls);
    }

    [Fact]
    public void AfterARelinkEachTriggerFiresOnce()
    {
        _time.InitTime(kLateEvening - 100);
        _time.RegisterDayTimeTrigger(86400, () => _calls.Add("old session"));
        // From 23:58:10 to 23:58:30: midnight is not reached, so the old trigger is still waiting
        // when it is removed.
        Seconds(20);

        // The session is released and rebuilt: triggers go, the clock is set again, data objects register anew.
        _time.UnRegisterAllTrigger();
        _time.InitTime(kLateEvening);
        _time.RegisterDayTimeTrigger(86400, () => _calls.Add("new session"));
        // Fifteen seconds cross midnight after ten. A trigger left from before would add "old
        // session" here.
        Seconds(15);
        Assert.Equal(["new session"], _calls);
    }

    [Fact]
    public void TurningTheWallClockMovesTheServerClockAndTriggersFollowIt()
    {
        _time.InitTime(kLateEvening);
        _time.RegisterDayTimeTrigger(86400, () => _calls.Add("midnight"));
        Seconds(11);
        Assert.Single(_calls);

        // The clock stands at 00:00:01, eleven seconds after the start. Thirty back gives
        // 23:59:31, which is the start minus 19.
        _app.Wall.Advance(-30);
        _app.Run(1);
        Assert.Equal(kLateEvening - 19, _time.GetServerTime());
        // 23:59:31 plus 28 is 23:59:59, still one second short of the repeated midnight.
        Seconds(28);
        Assert.Single(_calls);
        Seconds(1); // midnight again, by the turned clock
        Assert.Equal(["midnight", "midnight"], _calls);

        _app.Wall.Advance(3600);
        _app.Run(1);
        Assert.Equal(kLateEvening + 10 + 3600, _time.GetServerTime());
        // From 00:00:00 to 01:00:00 no midnight is crossed, so the count stays at two.
        Assert.Equal(2, _calls.Count);
    }

    [Fact]
    public void AServerClockMovedOnByDaysFiresEachTriggerOnceAndEveryMidnightAfterIt()
    {
        _time.InitTime(kLateEvening - 3600);
        _time.RegisterDayTimeTrigger(86400, () => _calls.Add("midnight"));
        _time.RegisterDayTimeTrigger(3600, () => _calls.Add("one o'clock"));
        Seconds(3);

        // The server's clock is moved a day and a half on: what it jumped over runs at once, once for each day.
        _time.SyncTime(kLateEvening + 86400 + 43200);
        // The clock goes from 22:59:53 to 11:59:50 two days later and crosses two midnights and
        // two one o'clocks. They run inside SyncTime, with no tick in between, in the order of the
        // time crossed.
        Assert.Equal(["midnight", "one o'clock", "midnight", "one o'clock"], _calls);
        Assert.Equal(kLateEvening + 86400 + 43200, _time.GetServerTime());

        _calls.Clear();
        Seconds(1);
        Assert.Empty(_calls);
        // The clock runs on from the moved time: the next midnight comes by the wall clock.
        _app.Wall.Advance(43200 + 10 - 2);
        // The clock stood at 11:59:51, second 43191; 43208 more make 86399, one second before
        // midnight.
        _app.Run(1);
        Assert.Empty(_calls);
        Seconds(1);
        Assert.Equal(["midnight"], _calls);
        Seconds(5);
        Assert.Single(_calls);
    }

    [Fact]
    public void A_clock_thrown_back_and_forth_by_decades_replays_no_more_than_the_catch_up_each_time()
    {
        _time.InitTime(kLateEvening);
        _time.RegisterDayTimeTrigger(86400, () => _calls.Add("midnight"));
        for (int i = 0; i < 3; i++)
        {
            // Second 346 lies in 1970, so each way forward crosses some twenty thousand midnights,
            // of which kMaxCatchUpDays are replayed. Three rounds give three times that number,
            // and the jumps back add nothing.
            _time.SyncTime(346);
            _time.SyncTime(kLateEvening + 10);
        }
        Assert.Equal(3 * TimeMgr.kMaxCatchUpDays, _calls.Count);
    }

    [Fact]
    public void AServerClockMovedBackRunsTheTriggersAgainFromThere()
    {
        _time.InitTime(kLateEvening);
        _time.RegisterDayTimeTrigger(86400, () => _calls.Add("midnight"));
        Seconds(15);
        Assert.Single(_calls);

        // Moving back fires nothing by itself. It puts midnight ahead again, so ten seconds later
        // the same trigger runs a second time.
        _time.SyncTime(kLateEvening);
        Assert.Single(_calls);
        Seconds(10);
        Assert.Equal(["midnight", "midnight"], _calls);
    }

    /// <summary>
    /// With minusServer false the number is a plain length of time: 3725 is 1 hour, 2 minutes and 5
    /// seconds. Hours neither wrap at 24 nor stop at two digits.
    /// </summary>
    [Theory]
    [InlineData(3725, false, "01:02:05")]
    [InlineData(360000, false, "100:00:00")]
    [InlineData(36000, false, "10:00:00")]
    [InlineData(59, false, "00:00:59")]
    [InlineData(0, false, "00:00:00")]
    [InlineData(35999, false, "09:59:59")]
    [InlineData(3600000, false, "1000:00:00")]
    public void HoursMinutesSeconds(int seconds, bool minusServer, string expected) =>
        Assert.Equal(expected, _time.TimeToHMS(seconds, minusServer));

    [Fact]
    public void CountdownTextsAgainstTheServerClock()
    {
        _time.InitTime(1000);
        // With minusServer true the server clock, here 1000, is taken off first. Nothing left or
        // less gives an empty text, unlike a plain 0, which gives "00:00:00"; 1065 leaves 65
        // seconds.
        Assert.Equal("", _time.TimeToHMS(900, true));
        Assert.Equal("", _time.TimeToHMS(1000, true));
        Assert.Equal("00:01:05", _time.TimeToHMS(1065, true));
        Assert.Equal("01 : 05", _time.TimeToMS(65));
        Assert.Equal("10 : 00", _time.TimeToMS(600));
        Assert.Equal(new DateTime(1970, 1, 1, 0, 16, 40), _time.GetServerDateTime());
    }
}
