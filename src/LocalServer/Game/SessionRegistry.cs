namespace Dustwell.LocalServer.Game;

/// <summary>The live game sessions, at most one a role: a newer session takes the place of the older one.</summary>
public sealed class SessionRegistry
{
    readonly object _lock = new();
    readonly Dictionary<int, GameSession> _byUid = [];
    long _sequence;

    public GameSession? Find(int uid)
    {
        lock (_lock)
            return _byUid.GetValueOrDefault(uid);
    }

    /// <summary>The session that logged in last, or null.</summary>
    public GameSession? Latest()
    {
        lock (_lock)
            return _byUid.Values.MaxBy(s => s.Sequence);
    }

    public IReadOnlyList<GameSession> All
    {
        get
        {
            lock (_lock)
                return [.. _byUid.Values.OrderBy(s => s.Sequence)];
        }
    }

    /// <summary>Makes the session its role's session and gives back the one it replaces.</summary>
    internal GameSession? Bind(GameSession session)
    {
        lock (_lock)
        {
            session.Sequence = ++_sequence;
            _byUid.Remove(session.Uid, out var older);
            _byUid.Add(session.Uid, session);
            return older;
        }
    }

    /// <summary>Forgets the session unless another has taken its place.</summary>
    internal void Remove(GameSession session)
    {
        lock (_lock)
        {
            if (_byUid.TryGetValue(session.Uid, out var current) && current == session)
                _byUid.Remove(session.Uid);
        }
    }
}
