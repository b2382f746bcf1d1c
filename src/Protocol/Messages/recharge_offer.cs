using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>recharge_offer</c> message module: one class per message, each member with its wire tag.</summary>
public static class recharge_offer
{
    [ProtoContract]
    public sealed class req_offer_finish : Extensible { }

    [ProtoContract]
    public sealed class res_add_offer : Extensible { }

    [ProtoContract]
    public sealed class res_offer_finish : Extensible { }

    [ProtoContract]
    public sealed class res_recharge_offer_list : Extensible
    {
        [ProtoContract]
        public sealed class recharge_offer_info : Extensible { }
    }
}
