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
    /// The driver that the manager runs: condition, then the routine step by step while running. Nested steps are
    /// run here rather than by the engine, so that a stop or a pause reaches the step the routine is in.
    /// </summary>
    internal IEnumerator<object?> Drive()
    {
        if (_conditionFunc is not null && !_conditionFunc())
            yield return Wait.Until(_conditionFunc);
        // The routine itself is the bottom step; nested steps above it are stacked only when one is yielded.
        var top = _routine;
        Stack<IEnumerator<object?>>? above = null;
        int generation = _generation;
        while (_running && generation == _generation)
        {
            if (_paused)
            {
                yield return null;
                continue;
            }
            if (top is null)
            {
                // A routine that stopped its own task in its last step has already reported the stop.
                if (_running)
                {
                    _running = false;
                    Finish(true);
                }
                yield break;
            }
            bool moved = top.MoveNext();
            if (!moved)
            {
                top = above is { Count: > 0 } ? above.Pop() : null;
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator<object?> nested:
                    (above ??= new()).Push(top);
                    top = nested;
                    break;
                case System.Collections.IEnumerator legacy and not IWait:
                    (above ??= new()).Push(top);
                    top = Routine.Wrap(legacy);
                    break;
                default:
                    yield return top.Current;
                    break;
            }
        }
    }

    internal void ClearPause() => _paused = false;
}
