namespace Dustwell.Game.App;

/// <summary>Runs every <see cref="CoTask"/> on its own persistent object and finds them by name or kind.</summary>
public sealed class CoTaskManager : MonoSingleton<CoTaskManager>
{
    readonly Dictionary<string, CoTask> _tasks = new(StringComparer.Ordinal);

    public int count => _tasks.Count;

    public bool HasTask(string name) => _tasks.ContainsKey(name);

    /// <summary>Registers the task and starts its driver; a task already registered is only un-paused.</summary>
    public void AddTask(CoTask task)
    {
        if (_tasks.TryAdd(task.name, task))
            StartRoutine(task.Drive());
        else
            task.ClearPause();
    }

    public void RemoveTask(string name) => _tasks.Remove(name);

    /// <summary>Stops every task of a kind.</summary>
    public void StopTasks(CotaskType type)
    {
        var matching = new List<CoTask>();
        foreach (var task in _tasks.Values)
            if (task.type == type)
                matching.Add(task);
        foreach (var task in matching)
            task.Stop();
    }

    public void Clear()
    {
        foreach (var task in _tasks.Values.ToArray())
            task.Stop();
        _tasks.Clear();
    }
}
