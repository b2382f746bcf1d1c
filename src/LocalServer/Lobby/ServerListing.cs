using Dustwell.LocalServer.Hosting;

namespace Dustwell.LocalServer.Lobby;

/// <summary>
/// What the login road of a client sees before it reaches a game host: the server list's entries as served (status,
/// default mark, closing time), and whether the login server refuses every client as unauthorised. Both change while
/// the server runs, so that a player can meet a closed server or an outdated client.
/// </summary>
public sealed class ServerListing(IEnumerable<GameHostInfo> hosts)
{
    readonly Lock _lock = new();
    readonly List<GameHostInfo> _hosts = [.. hosts];
    volatile bool _refuseLogins;

    /// <summary>The entries in list order, as the next request gets them.</summary>
    public IReadOnlyList<GameHostInfo> Hosts
    {
        get
        {
            lock (_lock)
                return [.. _hosts];
        }
    }

    /// <summary>While set, the login server answers every login with "401 Unauthorized".</summary>
    public bool RefuseLogins
    {
        get => _refuseLogins;
        set => _refuseLogins = value;
    }

    /// <summary>Changes the entry of a listed host; false when the host is not listed.</summary>
    public bool Change(int hostId, Func<GameHostInfo, GameHostInfo> change)
    {
        lock (_lock)
        {
            int at = _hosts.FindIndex(h => h.HostId == hostId);
            if (at < 0)
                return false;
            _hosts[at] = change(_hosts[at]);
            return true;
        }
    }
}
