using Dustwell.LocalServer.Net;
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Chat;

/// <summary>A chat request being handled: the world transaction, and the chat connection that replies go to once it is committed.</summary>
public sealed class ChatRequestContext : WorldTransaction
{
    readonly ClientLink _link;

    internal ChatRequestContext(WorldTransaction tx, ClientLink link, int uid, int hostId)
        : base(tx)
    {
        _link = link;
        Uid = uid;
        HostId = hostId;
    }

    public int Uid { get; }
    public int HostId { get; }

    public void Reply(object message)
    {
        var frame = Dustwell.Protocol.Net.ProtocolProxy.EncodeFrame(message);
        AfterCommit(() => _link.SendFrame(frame));
    }
}
