using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>preach</c> message module: one class per message, each member with its wire tag.</summary>
public static class preach
{
    [ProtoContract]
    public sealed class req_info : Extensible { }

    [ProtoContract]
    public sealed class req_preach : Extensible { }

    [ProtoContract]
    public sealed class res_info : Extensible { }

    [ProtoContract]
    public sealed class res_preach : Extensible { }
}
