namespace Dustwell.LocalServer.Login;

/// <summary>The sessions that the login server has granted, shared with the game hosts: each sub id with its account, its secret and the last handshake index seen.</summary>
public sealed class LoginSessions
{
    readonly object _lock = new();
    readonly Dictionary<int, LoginSession> _bySubId = [];
    int _nextSubId = 1;

    internal LoginSession Grant(string userId, int accountId, byte[] secret)
    {
        lock (_lock)
        {
            var session = new LoginSession(_nextSubId++, userId, accountId, secret);
            _bySubId.Add(session.SubId, session);
            return session;
        }
    }

    internal LoginSession? Find(int subId)
    {
        lock (_lock)
            return _bySubId.GetValueOrDefault(subId);
    }
}

/// <summary>One granted login: the game host accepts a session check only with a handshake index above every one it accepted before.</summary>
sealed class LoginSession(int subId, string userId, int accountId, byte[] secret)
{
    readonly object _lock = new();
    int _lastIndex;

    public int SubId { get; } = subId;
    public string UserId { get; } = userId;
    public int AccountId { get; } = accountId;
    public byte[] Secret { get; } = secret;

    /// <summary>Takes the index when it is higher than the last one taken.</summary>
    public bool TakeIndex(int index)
    {
        lock (_lock)
        {
            if (index <= _lastIndex)
                return false;
            _lastIndex = index;
            return true;
        }
    }
}
