/*
 * Hands each res_data message to the session's RedData; constructing the object registers the
 * handler.
 */
using Dustwell.Game.Net;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hud;

/// <summary>The server-kept named values arriving at login.</summary>
public sealed class RedProto : ProtoBase
{
    public RedProto() => RegisterRpcFunc<red.res_data>(ResData);

    /// <summary>
    /// Looks RedData up per message, so no instance is held between calls.
    /// </summary>
    public static void ResData(red.res_data data) => AppContext.instance.dataMgr.GetData<RedData>().SetData(data);
}
