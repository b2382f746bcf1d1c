using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>limited_offer</c> message module: one class per message, each member with its wire tag.</summary>
public static class limited_offer
{
    [ProtoContract]
    public sealed class req_client_condition_finish : Extensible { }

    [ProtoContract]
    public sealed class res_del_offer : Extensible { }

    [ProtoContract]
    public sealed class res_new_offer : Extensible
    {
        [ProtoContract]
        public sealed class offer_info : Extensible { }
    }

    [ProtoContract]
    public sealed class res_offer_list : Extensible
    {
        [ProtoContract]
        public sealed class offer_limited_info : Extensible { }
    }
}
