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
    internal float _rate;
    internal bool _loop;
    Action? _act;
    Action<object?>? _stateAct;
    object? _state;

    internal Timer() { }

    // Timers are reused once they leave the manager's list: a new id each time, so that a kept id never finds
    // the next user's timer.
    internal void Set(uint id, float rate, bool loop, Action? act, Action<object?>? stateAct, object? state)
    {
        this.id = id;
        _rate = rate;
        _loop = loop;
        _act = act;
        _stateAct = stateAct;
        _state = state;
        status = TimerStatus.Active;
        Reset();
    }

    // Lets go of the callback and its state, so that a timer waiting for reuse keeps nothing alive.
    internal void Clear()
    {
        _act = null;
        _stateAct = null;
        _state = null;
    }

    public uint id { get; private set; }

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
        if (_stateAct is not null)
            _stateAct(_state);
        else
            _act?.Invoke();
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
    bool _removed;
    bool _isFixedUpdate;

    // Room for the timers of a busy town, so that a frame in which more end than ever before grows nothing.
    const int kRoom = 256;

    readonly List<Timer> _allTimers = new(kRoom);
    readonly List<int> _deadTimers = new(kRoom);
    readonly Stack<Timer> _freeTimers = new(kRoom);

    // The timers are made with the manager: a town that arms more at once than ever before (a villager's idle
    // variation, a rider's start, the eagle's next flight) then takes one of these instead of making it in play.
    public TimerManager()
    {
        for (int i = 0; i < kRoom; i++)
            _freeTimers.Push(new Timer());
    }

    /// <summary>A repeating timer, first due <paramref name="rate"/> seconds from now.</summary>
    public uint AddTimer(float rate, Action act) => Add(rate, loop: true, act);

    /// <summary>A one-shot timer, due <paramref name="rate"/> seconds from now.</summary>
    public uint SetTimeOut(float rate, Action act) => Add(rate, loop: false, act, null, null);

    /// <summary>
    /// A one-shot timer that hands <paramref name="state"/> to its callback: with a callback that captures nothing
    /// (a static lambda or a delegate kept by the caller) arming it allocates nothing.
    /// </summary>
    public uint SetTimeOut(float rate, Action<object?> act, object? state) => Add(rate, loop: false, null, act, state);

    uint Add(float rate, bool loop, Action act) => Add(rate, loop, act, null, null);

    uint Add(float rate, bool loop, Action? act, Action<object?>? stateAct, object? state)
    {
        var timer = _freeTimers.Count > 0 ? _freeTimers.Pop() : new Timer();
        timer.Set(++_autoID, rate, loop, act, stateAct, state);
        _allTimers.Add(timer);
        _dirty = true;
        return timer.id;
    }

    /// <summary>
    /// Stops a timer and lets go of its callback at once; it leaves the list at the next frame, so that timers armed
    /// for long and removed early (a scene's weather period, say, as the scene is left) neither keep what their
    /// callbacks hold nor lengthen every later search and sort until they would have been due.
    /// </summary>
    public void RemoveTimer(uint id)
    {
        if (FindTimer(id) is not { } timer || timer.status == TimerStatus.Stop)
            return;
        timer.status = TimerStatus.Stop;
        timer.Clear();
        _removed = true;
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
        if (_removed)
        {
            _removed = false;
            SweepRemoved();
        }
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
        {
            var dead = _allTimers[_deadTimers[i]];
            _allTimers.RemoveAt(_deadTimers[i]);
            dead.Clear();
            _freeTimers.Push(dead);
        }
    }

    // Drops the removed timers, keeping the others in their order, and gives them back for reuse.
    void SweepRemoved()
    {
        int kept = 0;
        for (int i = 0; i < _allTimers.Count; i++)
        {
            var timer = _allTimers[i];
            if (timer.status == TimerStatus.Stop)
                _freeTimers.Push(timer);
            else
                _allTimers[kept++] = timer;
        }
        _allTimers.RemoveRange(kept, _allTimers.Count - kept);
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
