using System.Globalization;

namespace Dustwell.Game.App;

/// <summary>
/// The server's clock: set once at login, then advanced with the wall clock every second, with the second of the
/// server day (days run from midnight UTC) and daily triggers. A trigger registered for a second of the day fires once
/// each day, when the clock passes that second; seconds that the clock skipped over (a long frame, a paused
/// application, a server clock moved on) still fire, in time order, once for every day they were passed.
/// </summary>
public sealed class TimeMgr : Singleton<TimeMgr>
{
    public const int kDaySecond = 86400;

    /// <summary>
    /// The most days of triggers that one step of the clock catches up on: a laptop that slept over a weekend sees
    /// each of its midnights, and a clock thrown years ahead does not replay every night of them at once.
    /// </summary>
    public const int kMaxCatchUpDays = 7;

    static readonly DateTime _epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    int _serverTime;
    int _startServerTime;
    DateTimeOffset _startTime;
    uint _timerId;
    bool _running;

    // Triggers have been run for every server second up to this one.
    long _checkedUpTo;

    readonly Dictionary<int, List<Action>> _timeActions = [];

    /// <summary>The registered seconds of the day, ascending, each once.</summary>
    readonly List<int> timerKeys = new(128);

    readonly List<(long At, int Key)> _due = [];

    static TimeProvider wallClock => AppContext.launch.wallClock;

    /// <summary>Starts or re-bases the clock on the server time of a login.</summary>
    public void InitTime(int serverTime)
    {
        _serverTime = _startServerTime = serverTime;
        _startTime = wallClock.GetUtcNow();
        _checkedUpTo = serverTime;
        _running = true;
        var timers = AppContext.instance.timerMgr;
        timers.RemoveTimer(_timerId);
        _timerId = timers.AddTimer(1f, TimeUpdate);
    }

    /// <summary>
    /// Moves a running clock to a server time that the server moved while the session lasts: the triggers of the
    /// seconds it jumps over run at once, as after a skipped tick; a clock moved back runs them again from there on.
    /// </summary>
    public void SyncTime(int serverTime)
    {
        if (!_running)
        {
            InitTime(serverTime);
            return;
        }
        _serverTime = _startServerTime = serverTime;
        _startTime = wallClock.GetUtcNow();
        TimeUpdate();
    }

    public int GetServerTime() => _serverTime;

    /// <summary>The server time as a date, without a time-zone shift.</summary>
    public DateTime GetServerDateTime() => _epoch.AddSeconds(_serverTime);

    /// <summary>The server time in the device's time zone.</summary>
    public DateTime GetDateTime() =>
        TimeZoneInfo.ConvertTimeFromUtc(_epoch, wallClock.LocalTimeZone).AddSeconds(_serverTime);

    public DateTime GetLocalDateTime() => wallClock.GetUtcNow().UtcDateTime;

    public int GetLocalTime() => (int)wallClock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>The second of the server day, from 0 at midnight UTC.</summary>
    public int GetCurDayTime() => DaySecondOf(_serverTime);

    /// <summary>Seconds left until the next server midnight.</summary>
    public int GetDuration() => kDaySecond - GetCurDayTime();

    public int DayLeftTime() => kDaySecond - (int)(((long)_serverTime % kDaySecond + kDaySecond) % kDaySecond);

    /// <summary>"hh:mm:ss"; with <paramref name="minusServer"/> the seconds left until that server time, "" when past.</summary>
    public string TimeToHMS(int seconds, bool minusServer = false)
    {
        if (minusServer)
        {
            seconds -= _serverTime;
            if (seconds < 1)
                return "";
        }
        var hours = seconds / 3600;
        var minutes = seconds % 3600 / 60;
        var rest = seconds % 60;
        if (seconds < 0)
            return FuncUtil.ConcatString(
                "0",
                hours.ToString(CultureInfo.InvariantCulture),
                ":",
                TwoDigits(minutes),
                ":",
                TwoDigits(rest)
            );
        // Count-downs redraw this every second, so the text is written straight into its one string.
        int hourDigits = DigitCount(hours);
        return string.Create(
            Math.Max(2, hourDigits) + 6,
            (hours, minutes, rest, hourDigits),
            static (span, t) =>
            {
                int at = 0;
                if (t.hourDigits < 2)
                    span[at++] = '0';
                t.hours.TryFormat(span[at..], out int written, default, CultureInfo.InvariantCulture);
                at += written;
                span[at++] = ':';
                span[at++] = (char)('0' + t.minutes / 10);
                span[at++] = (char)('0' + t.minutes % 10);
                span[at++] = ':';
                span[at++] = (char)('0' + t.rest / 10);
                span[at] = (char)('0' + t.rest % 10);
            }
        );
    }

    /// <summary>
    /// Shows <paramref name="prefix"/> and what <see cref="TimeToHMS"/> answers, written into the label's own buffer
    /// for a countdown redrawn every second.
    /// </summary>
    public void WriteHMS(Dustwell.Engine.UI.Text label, int seconds, bool minusServer = false, string prefix = "")
    {
        if (minusServer)
        {
            seconds -= _serverTime;
            if (seconds < 1)
            {
                label.Write($"{prefix}");
                return;
            }
        }
        if (seconds < 0)
        {
            label.Value = prefix + TimeToHMS(seconds);
            return;
        }
        label.Write($"{prefix}{new ClockText(seconds)}");
    }

    static int DigitCount(int value)
    {
        int digits = 1;
        while (value >= 10)
        {
            value /= 10;
            digits++;
        }
        return digits;
    }

    /// <summary>"mm : ss".</summary>
    public string TimeToMS(int seconds)
    {
        var minutes = seconds / 60;
        var rest = seconds % 60;
        return string.Format(
            CultureInfo.InvariantCulture,
            "{0} : {1}",
            (seconds < 600 ? "0" : "") + minutes.ToString(CultureInfo.InvariantCulture),
            TwoDigits(rest)
        );
    }

    static string TwoDigits(int value) => (value < 10 ? "0" : "") + value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Adds a callback for a second of the day (0 and 86400 both mean midnight).</summary>
    public void RegisterDayTimeTrigger(int time, Action action)
    {
        if (_timeActions.TryGetValue(time, out var actions))
        {
            actions.Add(action);
            return;
        }
        _timeActions[time] = [action];
        AddTimeKey(time);
    }

    /// <summary>Removes the last registration of the callback for that second.</summary>
    public void UnRegisterDayTimeTrigger(int time, Action action)
    {
        if (!_timeActions.TryGetValue(time, out var actions))
            return;
        int index = actions.LastIndexOf(action);
        if (index >= 0)
            actions.RemoveAt(index);
    }

    /// <summary>Drops every callback; the registered seconds stay, so registering them again adds no second key.</summary>
    public void UnRegisterAllTrigger() => _timeActions.Clear();

    void AddTimeKey(int key)
    {
        ClockUpdate();
        int index = timerKeys.BinarySearch(key);
        if (index < 0)
            timerKeys.Insert(~index, key);
    }

    void ClockUpdate()
    {
        if (!_running)
            return;
        var elapsed = (long)Math.Floor((wallClock.GetUtcNow() - _startTime).TotalSeconds);
        _serverTime = (int)Math.Clamp(_startServerTime + elapsed, int.MinValue, int.MaxValue);
    }

    /// <summary>The one-second step: advances the clock and runs the triggers whose second it passed.</summary>
    public void TimeUpdate()
    {
        ClockUpdate();
        long now = _serverTime;
        if (now <= _checkedUpTo)
        {
            // A wall clock turned back moves the server clock back; triggers run again only from there on.
            _checkedUpTo = now;
            return;
        }
        CollectDue(_checkedUpTo, now);
        _checkedUpTo = now;
        foreach (var (_, key) in _due)
            if (_timeActions.TryGetValue(key, out var actions))
                foreach (var action in actions.ToArray())
                    action();
    }

    // Every moment in (from, to] at which a key's second of the day comes, in time order; a longer jump than the
    // catch-up counts from that many days before its end.
    void CollectDue(long from, long to)
    {
        _due.Clear();
        from = Math.Max(from, to - (long)kMaxCatchUpDays * kDaySecond);
        foreach (var key in timerKeys)
        {
            long offset = ((key - from) % kDaySecond + kDaySecond) % kDaySecond;
            for (long at = from + (offset == 0 ? kDaySecond : offset); at <= to; at += kDaySecond)
                _due.Add((at, key));
        }
        _due.Sort((a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Key.CompareTo(b.Key));
    }

    static int DaySecondOf(long time) => (int)((time % kDaySecond + kDaySecond) % kDaySecond);
}
