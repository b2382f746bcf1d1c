using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>sign</c> message module: one class per message, each member with its wire tag.</summary>
public static class sign
{
    [ProtoContract]
    public sealed class req_sign : Extensible { }

    [ProtoContract]
    public sealed class res_sign : Extensible { }

    [ProtoContract]
    public sealed class res_sign_info : Extensible { }
}
