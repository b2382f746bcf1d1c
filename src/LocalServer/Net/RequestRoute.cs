using Dustwell.LocalServer.Diagnostics;
using Dustwell.Protocol.Net;

namespace Dustwell.LocalServer.Net;

/// <summary>The request a frame carries and the handler registered for it, as the game and chat hosts both find them.</summary>
static class RequestRoute
{
    /// <summary>
    /// Decodes the frame and finds its handler; none, with the reason logged, when the frame is unreadable or no
    /// feature handles the message.
    /// </summary>
    public static (object Message, string Name, THandler Handler)? Find<THandler>(
        byte[] payload,
        Func<Type, THandler?> handlerOf,
        ServerLog log,
        string source,
        int uid
    )
        where THandler : class
    {
        var decoded = ProtocolProxy.Decode(payload);
        if (decoded.Status != DispatchStatus.Handled)
        {
            log.Error(source, $"uid {uid}: unreadable request ({decoded.Status}, id {decoded.Id}) {decoded.Error}");
            return null;
        }
        var message = decoded.Message!;
        var name = RpcIdConfig.MessageName(message.GetType());
        if (handlerOf(message.GetType()) is not { } handler)
        {
            log.Error(source, $"uid {uid}: no handler for {name}");
            return null;
        }
        return (message, name, handler);
    }
}
