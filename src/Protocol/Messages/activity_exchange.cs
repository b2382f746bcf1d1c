using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>activity_exchange</c> message module: one class per message, each member with its wire tag.</summary>
public static class activity_exchange
{
    [ProtoContract]
    public sealed class req_exchange : Extensible { }

    [ProtoContract]
    public sealed class res_exchange : Extensible { }

    [ProtoContract]
    public sealed class res_list_info : Extensible { }

    [ProtoContract]
    public sealed class shop_info : Extensible { }
}
