using Dustwell.Engine.Core;
using Dustwell.Protocol.Net;

namespace Dustwell.Game.Net;

/// <summary>
/// The engine component that carries the net center: it runs the pump every frame and is the door through which the
/// rest of the client sends messages (<c>GFunc.AskRPC</c>), opens and closes the sockets, registers message handlers
/// and feeds recorded battles through the normal dispatch.
/// </summary>
public sealed class NetManager : Component
{
    private NetCenter? _netCenter;

    /// <summary>The one network manager, set when the component is created, before any handler class registers.</summary>
    public static NetManager? self { get; private set; }

    public NetCenter netCenter => _netCenter ??= new NetCenter();

    protected override void OnCreate() => self = this;

    protected override void OnDestroy()
    {
        if (self == this)
            self = null;
    }

    protected override void OnUpdate() => netCenter.DoUpdate();

    /// <summary>Starts a full login on the game socket with the chosen server.</summary>
    public void ConnectHost() => netCenter.ConnectHost();

    /// <summary>Connects the chat socket; the chat feature calls it once the game server has sent the chat key.</summary>
    public void ConnectChatHost() => netCenter.ConnectChatHost(false);

    public void Close(bool clear) => netCenter.Close(clear);

    public void RegRpcClientFunc(Type messageType, RpcClientFunc handler) =>
        netCenter.RegRpcClientFunc(messageType, handler);

    public void CallRpcServer(object message, SocketType socketType) => netCenter.CallRpcServer(message, socketType);

    /// <summary>Splits a recorded battle into its payloads.</summary>
    public List<byte[]> GetBuffList(byte[]? data) => NetCenter.GetBuffList(data);

    /// <summary>Dispatches every recorded payload at once, in order, paused or not.</summary>
    public void EnterPlayback(List<byte[]> payloads) => netCenter.EnterPlayback(payloads);
}
