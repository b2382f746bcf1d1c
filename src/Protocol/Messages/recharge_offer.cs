/*
 * Contracts for listing offers, announcing an added one and finishing one, all keyed by a string
 * id that lets a receiver match a message to an entry in the list.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>recharge_offer</c> message module: one class per message, each member with its wire tag.</summary>
public static class recharge_offer
{
    [ProtoContract]
    public sealed class req_offer_finish : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";
    }

    [ProtoContract]
    public sealed class res_add_offer : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";
    }

    [ProtoContract]
    public sealed class res_offer_finish : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";

        /// <summary>
        /// Required, so false is written as 10 00 instead of being left out.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public bool ok { get; set; }
    }

    [ProtoContract]
    public sealed class res_recharge_offer_list : Extensible
    {
        /// <summary>
        /// Nested because it is used just by the list below; nesting affects the C# name, not the
        /// bytes.
        /// </summary>
        [ProtoContract]
        public sealed class recharge_offer_info : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public string id { get; set; } = "";

            /// <summary>
            /// A bare int, not an enum, so the type accepts any state value without checking it.
            /// </summary>
            [ProtoMember(2, IsRequired = true)]
            public int offer_st { get; set; }
        }

        [ProtoMember(1)]
        public List<recharge_offer_info> offers { get; set; } = [];
    }
}
