using Dustwell.LocalServer.Net;

namespace Dustwell.LocalServer.Game;

/// <summary>One verified connection of a player to a game host.</summary>
public sealed class GameSession
{
    internal GameSession(ClientLink link, int hostId, int subId, int uid, int accountId)
    {
        Link = link;
        HostId = hostId;
        SubId = subId;
        Uid = uid;
        AccountId = accountId;
    }

    public ClientLink Link { get; }
    public int HostId { get; }

    /// <summary>The login this connection belongs to; a relink keeps it, a new login has another.</summary>
    public int SubId { get; }

    public int Uid { get; }
    public int AccountId { get; }

    /// <summary>Order of arrival among all sessions of the run.</summary>
    public long Sequence { get; internal set; }

    public void Send(object message) => Link.Send(message);

    internal void SendFrame(byte[] frame) => Link.SendFrame(frame);
}
