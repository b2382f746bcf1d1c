namespace Dustwell.Game.App;

/// <summary>
/// Synchronous process-wide events by name. A firing walks a copy of the event's subscriptions taken when it began,
/// so a listener added during the firing is not called by it and a listener removed during it is skipped. Errors of
/// handlers pass to the code that fired. Main thread only.
/// </summary>
public sealed class EventDispatcher : Singleton<EventDispatcher>, IEventSource
{
    readonly Dictionary<uint, EventListener> _listeners = [];
    readonly Dictionary<string, List<uint>> _events = new(StringComparer.Ordinal);
    readonly Stack<uint[]> _spare = new();
    uint _id;

    public uint AddListener(string name, EventHandleFunc func)
    {
        uint id = GenerateID();
        _listeners[id] = new EventListener(id, func);
        if (!_events.TryGetValue(name, out var ids))
            _events[name] = ids = [];
        ids.Add(id);
        return id;
    }

    public void RemoveListener(string name, uint id)
    {
        _listeners.Remove(id);
        if (_events.TryGetValue(name, out var ids))
        {
            // Ids are never handed out twice, so the first found is the only one.
            int at = ids.IndexOf(id);
            if (at >= 0)
                ids.RemoveAt(at);
            if (ids.Count == 0)
                _events.Remove(name);
        }
    }

    public void FireEvent(string name, LogicEventArgs? args)
    {
        if (!_events.TryGetValue(name, out var ids))
            return;
        int count = ids.Count;
        var snapshot = Rent(count);
        ids.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
                if (_listeners.TryGetValue(snapshot[i], out var listener))
                    listener.Call(args);
        }
        finally
        {
            _spare.Push(snapshot);
        }
    }

    public void ClearListeners(string name)
    {
        if (!_events.TryGetValue(name, out var ids))
            return;
        foreach (var id in ids)
            _listeners.Remove(id);
        _events.Remove(name);
    }

    public void Clear()
    {
        _listeners.Clear();
        _events.Clear();
    }

    public uint GenerateID() => ++_id;

    // Snapshots are reused, so that firing an event every frame makes no garbage; nested firings take their own.
    uint[] Rent(int count)
    {
        while (_spare.TryPop(out var array))
            if (array.Length >= count)
                return array;
        return new uint[Math.Max(count, 8)];
    }
}
