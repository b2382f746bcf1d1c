using Dustwell.Protocol.Net;

namespace Dustwell.Game.Net;

/// <summary>
/// The base of every message handler class: in its constructor a handler class registers one handler per message
/// class it handles, for the life of the process.
/// </summary>
public abstract class ProtoBase
{
    /// <summary>Registers the handler of a message class with the one network manager; a second handler is an error.</summary>
    protected static void RegisterRpcFunc(Type messageType, RpcClientFunc handler) =>
        (
            NetManager.self ?? throw new InvalidOperationException("the network manager does not exist yet")
        ).RegRpcClientFunc(messageType, handler);

    /// <summary>Typed form: the handler receives the message as its own class.</summary>
    protected static void RegisterRpcFunc<T>(Action<T> handler)
        where T : class => RegisterRpcFunc(typeof(T), message => handler((T)message));
}
