using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>gift_weekmonth</c> message module: one class per message, each member with its wire tag.</summary>
public static class gift_weekmonth
{
    [ProtoContract]
    public sealed class gift_info : Extensible { }

    [ProtoContract]
    public sealed class item_info : Extensible { }

    [ProtoContract]
    public sealed class req_list : Extensible { }

    [ProtoContract]
    public sealed class res_list : Extensible { }
}
