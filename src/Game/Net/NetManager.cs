using Dustwell.Engine.Core;

namespace Dustwell.Game.Net;

/// <summary>The game and chat sockets and the message pump, as a component of "GameApp".</summary>
public sealed class NetManager : Component
{
    /// <summary>Sends a message on a socket.</summary>
    public void CallRpcServer(object message, SocketType type) { } // Pending(net): framing, sockets and the id table

    /// <summary>Closes both sockets.</summary>
    public void Close(bool clear) { } // Pending(net): the net center
}
