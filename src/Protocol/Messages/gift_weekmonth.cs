/*
 * Describes gift lists for protobuf-net in three levels: the empty req_list asks, and res_list
 * answers with gift_info records that each contain item_info records.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>gift_weekmonth</c> message module: one class per message, each member with its wire tag.</summary>
public static class gift_weekmonth
{
    [ProtoContract]
    public sealed class gift_info : Extensible
    {
        [ProtoMember(1)]
        public List<item_info> item_list { get; set; } = [];

        /// <summary>
        /// Belongs to the whole gift; item_info has no end time of its own.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public int end_time { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public string id { get; set; } = "";
    }

    [ProtoContract]
    public sealed class item_info : Extensible
    {
        /// <summary>
        /// Tag 1 here, but tag 3 in gift_info, so the two ids are separate values.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int left_cnt { get; set; }
    }

    [ProtoContract]
    public sealed class req_list : Extensible { }

    [ProtoContract]
    public sealed class res_list : Extensible
    {
        [ProtoMember(1)]
        public List<gift_info> gift_list { get; set; } = [];
    }
}
