using System.Security.Cryptography;

namespace Dustwell.LocalServer.Chat;

/// <summary>The chat keys that game hosts hand out, one a role, replaced at each login; a chat host lets in only a key it knows.</summary>
public sealed class ChatKeys
{
    readonly object _lock = new();
    readonly Dictionary<string, ChatKey> _byKey = new(StringComparer.Ordinal);
    readonly Dictionary<int, string> _byUid = [];

    /// <summary>A fresh key for the role on the host; its earlier key stops working.</summary>
    internal string Issue(int uid, int hostId)
    {
        var key = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        lock (_lock)
        {
            if (_byUid.Remove(uid, out var old))
                _byKey.Remove(old);
            _byUid.Add(uid, key);
            _byKey.Add(key, new ChatKey(uid, hostId));
        }
        return key;
    }

    internal ChatKey? Find(string key)
    {
        lock (_lock)
            return _byKey.GetValueOrDefault(key);
    }
}

readonly record struct ChatKey(int Uid, int HostId);
