namespace Dustwell.Game.App;

/// <summary>Runs every <see cref="CoTask"/> on its own persistent object and finds them by kind.</summary>
public sealed class CoTaskManager : MonoSingleton<CoTaskManager>
{
    readonly HashSet<CoTask> _tasks = new(ReferenceEqualityComparer.Instance);

    public int count => _tasks.Count;

    public bool HasTask(CoTask task) => _tasks.Contains(task);

    /// <summary>Registers the task and starts its driver; a task already registered is only un-paused.</summary>
    public void AddTask(CoTask task)
    {
        if (_tasks.Add(task))
            task.StartDriver(this);
        else
            task.ClearPause();
    }

    public void RemoveTask(CoTask task) => _tasks.Remove(task);

    /// <summary>Stops every task of a kind.</summary>
    public void StopTasks(CotaskType type)
    {
        var matching = new List<CoTask>();
        foreach (var task in _tasks)
            if (task.type == type)
                matching.Add(task);
        foreach (var task in matching)
            task.Stop();
    }

    public void Clear()
    {
        foreach (var task in _tasks.ToArray())
            task.Stop();
        _tasks.Clear();
    }
}
