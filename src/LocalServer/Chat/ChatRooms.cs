using Dustwell.LocalServer.Net;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Net;

namespace Dustwell.LocalServer.Chat;

/// <summary>The chat connections of every chat host, by host and role, so that a line reaches everyone on its host.</summary>
public sealed class ChatRooms
{
    readonly object _lock = new();
    readonly Dictionary<(int HostId, int Uid), ClientLink> _links = [];

    /// <summary>Runs when a role's chat connection has been let in: what the chat server tells it first.</summary>
    internal Action<WorldTransaction, int, int>? onJoin;

    internal void Join(int hostId, int uid, ClientLink link)
    {
        lock (_lock)
            _links[(hostId, uid)] = link;
    }

    internal void Leave(int hostId, int uid, ClientLink link)
    {
        lock (_lock)
            if (_links.TryGetValue((hostId, uid), out var current) && current == link)
                _links.Remove((hostId, uid));
    }

    /// <summary>Cuts a role's chat connection outright, as a lost network would.</summary>
    internal void Drop(int hostId, int uid)
    {
        ClientLink? link;
        lock (_lock)
            _links.Remove((hostId, uid), out link);
        link?.Abort();
    }

    public bool IsOnline(int hostId, int uid)
    {
        lock (_lock)
            return _links.ContainsKey((hostId, uid));
    }

    /// <summary>Sends to one role's chat connection once the transaction has committed; nothing when it has none.</summary>
    public void Send(WorldTransaction tx, int hostId, int uid, object message)
    {
        var frame = ProtocolProxy.EncodeFrame(message);
        tx.AfterCommit(() =>
        {
            ClientLink? link;
            lock (_lock)
                link = _links.GetValueOrDefault((hostId, uid));
            link?.SendFrame(frame);
        });
    }

    /// <summary>Sends to every chat connection of a host once the transaction has committed.</summary>
    public void Broadcast(WorldTransaction tx, int hostId, object message)
    {
        var frame = ProtocolProxy.EncodeFrame(message);
        tx.AfterCommit(() =>
        {
            List<ClientLink> links;
            lock (_lock)
                links = [.. _links.Where(l => l.Key.HostId == hostId).Select(l => l.Value)];
            foreach (var link in links)
                link.SendFrame(frame);
        });
    }
}
