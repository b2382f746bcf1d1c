namespace Dustwell.LocalServer.Login;

/// <summary>
/// The sessions that the login server has granted, shared with the game hosts: each sub id with its account, its
/// secret and the last handshake index seen. A session is forgotten when it ends (a newer login of its role pushed it
/// out) or when it has gone unused, with no connection, for the store login's lifetime.
/// </summary>
public sealed class LoginSessions(TimeProvider clock, TimeSpan lifetime)
{
    readonly object _lock = new();
    readonly Dictionary<int, LoginSession> _bySubId = [];
    readonly TimeProvider _clock = clock;
    readonly TimeSpan _lifetime = lifetime;
    int _nextSubId = 1;

    internal int Count
    {
        get
        {
            lock (_lock)
                return _bySubId.Count;
        }
    }

    internal LoginSession Grant(string userId, int accountId, byte[] secret)
    {
        lock (_lock)
        {
            var now = _clock.GetUtcNow();
            foreach (var old in _bySubId.Values.Where(s => s.Unused(now - _lifetime)).ToList())
                _bySubId.Remove(old.SubId);
            var session = new LoginSession(_nextSubId++, userId, accountId, secret, now);
            _bySubId.Add(session.SubId, session);
            return session;
        }
    }

    internal LoginSession? Find(int subId)
    {
        lock (_lock)
            return _bySubId.GetValueOrDefault(subId);
    }

    /// <summary>Ends a session: its sub id is refused from now on.</summary>
    internal void Forget(int subId)
    {
        lock (_lock)
            _bySubId.Remove(subId);
    }

    internal DateTimeOffset Now => _clock.GetUtcNow();
}

/// <summary>
/// One granted login: the game host accepts a session check only with a handshake index above the last one it
/// accepted, and not so far above it that no client counting its attempts could have reached it.
/// </summary>
sealed class LoginSession(int subId, string userId, int accountId, byte[] secret, DateTimeOffset granted)
{
    /// <summary>How far one accepted index may lead the one before it.</summary>
    public const int kMaxIndexStep = 1000;

    readonly object _lock = new();
    int _lastIndex;
    int _connections;
    DateTimeOffset _lastUsed = granted;

    public int SubId { get; } = subId;
    public string UserId { get; } = userId;
    public int AccountId { get; } = accountId;
    public byte[] Secret { get; } = secret;

    /// <summary>Takes the index when it follows the last one taken: higher, by at most <see cref="kMaxIndexStep"/>.</summary>
    public bool TakeIndex(int index, DateTimeOffset now)
    {
        lock (_lock)
        {
            if (index <= _lastIndex || (long)index - _lastIndex > kMaxIndexStep)
                return false;
            _lastIndex = index;
            _lastUsed = now;
            return true;
        }
    }

    /// <summary>A connection of this session opened or closed.</summary>
    public void Connected(bool open, DateTimeOffset now)
    {
        lock (_lock)
        {
            _connections += open ? 1 : -1;
            _lastUsed = now;
        }
    }

    public bool Unused(DateTimeOffset since)
    {
        lock (_lock)
            return _connections == 0 && _lastUsed < since;
    }
}
