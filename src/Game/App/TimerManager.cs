using Dustwell.Engine.Core;

namespace Dustwell.Game.App;

public enum TimerStatus
{
    Pending = 0,
    Active = 1,
    Paused = 2,
    Stop = 3,
}

/// <summary>One repeating or one-shot callback of the timer manager, due at a game time.</summary>
public sealed class Timer : IComparable<Timer>
{
    internal double _expireTime;
    internal readonly float _rate;
    internal readonly bool _loop;
    readonly Action _act;

    internal Timer(uint id, float rate, bool loop, Action act)
    {
        this.id = id;
        _rate = rate;
        _loop = loop;
        _act = act;
        Reset();
    }

    public uint id { get; }

    public TimerStatus status { get; internal set; } = TimerStatus.Active;

    /// <summary>Game time at which the timer is next due.</summary>
    public double expireTime => _expireTime;

    public float rate => _rate;

    public bool loop => _loop;

    public int CompareTo(Timer? other) => other is null ? 1 : _expireTime.CompareTo(other._expireTime);

    internal void Reset() => _expireTime = Time.GameTime + _rate;

    internal void Call()
    {
        if (status != TimerStatus.Active)
            return;
        _act();
        if (_loop)
            _expireTime += _rate;
        else
            status = TimerStatus.Stop;
    }
}

/// <summary>
/// Runs the client's repeating and one-shot callbacks in seconds of game time, identified by ids that callers keep to
/// remove them. A removed timer is never called again, also when it is paused or resumed afterwards.
/// </summary>
public sealed class TimerManager : Component
{
    public const uint kInvalidTimerID = 0;

    uint _autoID = kInvalidTimerID;
    bool _dirty;
    bool _isFixedUpdate;
    readonly List<Timer> _allTimers = [];
    readonly List<int> _deadTimers = [];

    /// <summary>A repeating timer, first due <paramref name="rate"/> seconds from now.</summary>
    public uint AddTimer(float rate, Action act) => Add(rate, loop: true, act);

    /// <summary>A one-shot timer, due <paramref name="rate"/> seconds from now.</summary>
    public uint SetTimeOut(float rate, Action act) => Add(rate, loop: false, act);

    uint Add(float rate, bool loop, Action act)
    {
        var timer = new Timer(++_autoID, rate, loop, act);
        _allTimers.Add(timer);
        _dirty = true;
        return timer.id;
    }

    /// <summary>Stops a timer; it leaves the list once a tick reaches its expiry time.</summary>
    public void RemoveTimer(uint id)
    {
        if (FindTimer(id) is { } timer)
            timer.status = TimerStatus.Stop;
    }

    /// <summary>Removes a timer if the id holds one, and clears the id.</summary>
    public void RemoveTimer(ref uint id)
    {
        if (id != kInvalidTimerID)
            RemoveTimer(id);
        id = kInvalidTimerID;
    }

    public void PauseTimer(int id, bool pause)
    {
        if (FindTimer(id) is not { } timer || timer.status == TimerStatus.Stop)
            return;
        bool wasPaused = timer.status == TimerStatus.Paused;
        timer.status = pause ? TimerStatus.Paused : TimerStatus.Active;
        if (wasPaused && !pause)
        {
            timer.Reset();
            _dirty = true;
        }
    }

    public void PauseTimer(int id) => PauseTimer(id, true);

    public void ResumeTimer(int id) => PauseTimer(id, false);

    public void ResetTimer(int id)
    {
        if (FindTimer(id) is not { } timer)
            return;
        timer.Reset();
        _dirty = true;
    }

    public Timer? FindTimer(uint id)
    {
        if (id == kInvalidTimerID)
            return null;
        foreach (var timer in _allTimers)
            if (timer.id == id)
                return timer;
        return null;
    }

    public Timer? FindTimer(int id) => id > 0 ? FindTimer((uint)id) : null;

    /// <summary>Moves the tick to the fixed step (while a battle plays) or back to the frame.</summary>
    public void SetUpdateMode(bool isFixedUpdate) => _isFixedUpdate = isFixedUpdate;

    protected override void OnUpdate()
    {
        if (_dirty)
        {
            SortByExpiry();
            _dirty = false;
        }
        if (!_isFixedUpdate)
            Tick();
    }

    protected override void OnFixedUpdate()
    {
        if (_isFixedUpdate)
            Tick();
    }

    void Tick()
    {
        _deadTimers.Clear();
        double now = Time.GameTime;
        for (int i = 0; i < _allTimers.Count; i++)
        {
            var timer = _allTimers[i];
            if (timer._expireTime > now)
                break;
            if (timer.status == TimerStatus.Active)
            {
                timer.Call();
                _dirty = true;
            }
            if (timer.status == TimerStatus.Stop)
                _deadTimers.Add(i);
        }
        for (int i = _deadTimers.Count - 1; i >= 0; i--)
            _allTimers.RemoveAt(_deadTimers[i]);
    }

    // An insertion sort: stable, in place, and quick on the nearly sorted list it meets every frame.
    void SortByExpiry()
    {
        for (int i = 1; i < _allTimers.Count; i++)
        {
            var timer = _allTimers[i];
            int j = i - 1;
            while (j >= 0 && _allTimers[j]._expireTime > timer._expireTime)
            {
                _allTimers[j + 1] = _allTimers[j];
                j--;
            }
            _allTimers[j + 1] = timer;
        }
    }
}
