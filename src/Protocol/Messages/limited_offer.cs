/*
 * Defines the limited_offer payloads for protobuf-net as plain data, with offers identified by a
 * string id in each message.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>limited_offer</c> message module: one class per message, each member with its wire tag.</summary>
public static class limited_offer
{
    [ProtoContract]
    public sealed class req_client_condition_finish : Extensible
    {
        /// <summary>
        /// A list despite the singular name, so one message can report several ids.
        /// </summary>
        [ProtoMember(1)]
        public List<string> id { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_del_offer : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";
    }

    [ProtoContract]
    public sealed class res_new_offer : Extensible
    {
        /// <summary>
        /// Differs from offer_limited_info below: tag 2 is left_cnt here and limited_cnt there, and
        /// end_time exists only here. Both are a string then an int, so swapping the types would
        /// decode without error and misplace the count.
        /// </summary>
        [ProtoContract]
        public sealed class offer_info : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public string id { get; set; } = "";

            [ProtoMember(2, IsRequired = true)]
            public int left_cnt { get; set; }

            [ProtoMember(3, IsRequired = true)]
            public int end_time { get; set; }
        }

        [ProtoMember(1)]
        public List<offer_info> offers { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_offer_list : Extensible
    {
        [ProtoContract]
        public sealed class offer_limited_info : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public string id { get; set; } = "";

            [ProtoMember(2, IsRequired = true)]
            public int limited_cnt { get; set; }
        }

        [ProtoMember(1)]
        public List<offer_limited_info> offers { get; set; } = [];
    }
}
