using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Game;

/// <summary>A request of one player being handled: the world transaction, and the session that replies go to once it is committed.</summary>
public sealed class RequestContext : WorldTransaction
{
    internal RequestContext(WorldTransaction tx, GameSession session)
        : base(tx) => Session = session;

    public GameSession Session { get; }
    public int Uid => Session.Uid;
    public int HostId => Session.HostId;
    public int AccountId => Session.AccountId;

    /// <summary>Sends the message to this session once the request is committed.</summary>
    public void Reply(object message)
    {
        var frame = Dustwell.Protocol.Net.ProtocolProxy.EncodeFrame(message);
        AfterCommit(() => Session.SendFrame(frame));
    }
}
