using Dustwell.Engine.Core;

namespace Dustwell.Game.App;

public enum CotaskType
{
    None = 0,
    Fight = 1,
}

/// <summary>
/// A routine that can be named, paused, resumed and stopped from outside and that reports its end. It starts in its
/// constructor: without a condition its first step has run when the constructor returns. The end callback gets true
/// when the routine ran to its end and false when it was stopped (again on every later stop).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage(
    "Reliability",
    "CA1001",
    Justification = "Its driver is an enumerator only in name: it holds nothing to let go of."
)]
public sealed class CoTask
{
    static ulong _autoID = 1;

    IEnumerator<object?>? _routine;
    readonly Func<bool>? _conditionFunc;
    readonly Action<bool>? _act;
    string _ext;
    ulong _id;
    int _generation;
    string? _name;
    bool _running;
    bool _paused;

    public CoTask(
        IEnumerator<object?>? routine,
        Func<bool>? conditionFunc = null,
        string ext = "",
        CotaskType taskType = CotaskType.None,
        Action<bool>? act = null
    )
    {
        _ext = ext;
        _id = _autoID++;
        _routine = routine;
        _conditionFunc = conditionFunc;
        type = taskType;
        _act = act;
        Start();
    }

    /// <summary>The name given and the task's number; made when first asked for, battles start many tasks.</summary>
    public string name =>
        _name ??= string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}, ID: {1}", _ext, _id);

    public CotaskType type { get; }

    public bool isRunning => _running;

    public bool isPaused => _paused;

    /// <summary>
    /// Runs a new routine as this task, once the last has ended or been stopped: a player of many delays keeps its
    /// tasks and starts each again. The driver of the last run, should it still be waiting, ends without a step.
    /// </summary>
    public void Restart(IEnumerator<object?> routine, string ext)
    {
        if (_running)
            throw new InvalidOperationException($"task {name} is still running");
        _generation++;
        _routine = routine;
        _ext = ext;
        _id = _autoID++;
        _name = null;
        _paused = false;
        Start();
    }

    public void Start()
    {
        _running = true;
        CoTaskManager.instance?.AddTask(this);
    }

    public void Stop()
    {
        _running = false;
        _paused = true;
        Finish(false);
    }

    public void Pause() => _paused = true;

    public void Resume() => _paused = false;

    public void Release() => CoTaskManager.instance?.RemoveTask(this);

    void Finish(bool finished)
    {
        Release();
        _act?.Invoke(finished);
    }

    /// <summary>
    /// Starts the driver of this run on the manager: on the routine and driver of the last run when both have ended,
    /// as a player of many delays restarts its tasks at every shot, else on new ones.
    /// </summary>
    internal void StartDriver(CoTaskManager manager)
    {
        if (_driver is { } driver && _driven is { } routine && routine.IsDone)
        {
            driver.Begin(_generation);
            if (routine.StartAgain(driver))
                return;
        }
        _driver = new Driver(this);
        _driver.Begin(_generation);
        _driven = manager.StartRoutine(_driver);
    }

    Driver? _driver;
    Routine? _driven;

    /// <summary>
    /// The driver that the manager runs: condition, then the routine step by step while running. Nested steps are
    /// run here rather than by the engine, so that a stop or a pause reaches the step the routine is in. A driver of a
    /// run that has been restarted ends at its next step without one.
    /// </summary>
    sealed class Driver(CoTask task) : IEnumerator<object?>
    {
        // The routine itself is the bottom step; nested steps above it are stacked only when one is yielded.
        [System.Diagnostics.CodeAnalysis.SuppressMessage(
            "Usage",
            "CA2213",
            Justification = "The steps are the task's routines, run to their end or dropped, as the engine drops them."
        )]
        IEnumerator<object?>? _top;
        Stack<IEnumerator<object?>>? _above;
        int _generation;
        bool _begun;

        public object? Current { get; private set; }

        public void Begin(int generation)
        {
            _generation = generation;
            _top = task._routine;
            _above?.Clear();
            _begun = false;
            Current = null;
        }

        public bool MoveNext()
        {
            if (!_begun)
            {
                _begun = true;
                if (task._conditionFunc is { } condition && !condition())
                {
                    Current = Wait.Until(condition);
                    return true;
                }
            }
            while (task._running && _generation == task._generation)
            {
                if (task._paused)
                {
                    Current = null;
                    return true;
                }
                if (_top is not { } top)
                {
                    // A routine that stopped its own task in its last step has already reported the stop.
                    if (task._running)
                    {
                        task._running = false;
                        task.Finish(true);
                    }
                    return End();
                }
                bool moved = top.MoveNext();
                if (!moved)
                {
                    _top = _above is { Count: > 0 } above ? above.Pop() : null;
                    continue;
                }
                switch (top.Current)
                {
                    case IEnumerator<object?> nested:
                        (_above ??= new()).Push(top);
                        _top = nested;
                        break;
                    case System.Collections.IEnumerator legacy and not IWait:
                        (_above ??= new()).Push(top);
                        _top = Routine.Wrap(legacy);
                        break;
                    default:
                        Current = top.Current;
                        return true;
                }
            }
            return End();
        }

        // What the finished run held is let go, as an ended iterator's locals would be.
        bool End()
        {
            _top = null;
            _above?.Clear();
            Current = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() { }
    }

    internal void ClearPause() => _paused = false;
}
