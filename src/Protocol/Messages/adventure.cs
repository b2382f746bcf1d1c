/*
 * Provides the protobuf-net contracts for the adventure mode as data only. Depth and torch values
 * run through it: depth_torch_info holds the overall state, buy_result reports torch, and
 * res_fight reports both along with the outcome. Rankings travel as rank_info rows inside
 * rank_list, and fight records as record_info rows inside res_video_record. Some types lack the
 * req_ or res_ prefix, so pair messages by content rather than by prefix.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>adventure</c> message module: one class per message, each member with its wire tag.</summary>
public static class adventure
{
    [ProtoContract]
    public sealed class buy_result : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int torch { get; set; }
    }

    /// <summary>
    /// id_max is written even when id_list is empty, whereas an empty id_list leaves no trace in
    /// the payload; a reader sees a count of 0 and can still use id_max.
    /// </summary>
    [ProtoContract]
    public sealed class depth_torch_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int depth { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int torch { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int id_max { get; set; }

        [ProtoMember(4)]
        public List<int> id_list { get; set; } = [];

        [ProtoMember(5, IsRequired = true)]
        public int combat_power { get; set; }
    }

    [ProtoContract]
    public sealed class rank_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int rank { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int depth { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public string avatar { get; set; } = "";

        [ProtoMember(4, IsRequired = true)]
        public string name { get; set; } = "";

        [ProtoMember(5, IsRequired = true)]
        public int lv { get; set; }
    }

    [ProtoContract]
    public sealed class rank_list : Extensible
    {
        [ProtoMember(1)]
        public List<rank_info> all_rank { get; set; } = [];

        /// <summary>
        /// Sent apart from all_rank and written even when that list is empty, so it doesn't depend
        /// on which rows were returned.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public int self_rank { get; set; }
    }

    /// <summary>
    /// An amount of 5 is sent as the two bytes 08 05, the key for tag 1 and then the varint. No
    /// range is checked here, so zero and negative values encode as well.
    /// </summary>
    [ProtoContract]
    public sealed class req_buy_torch : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int amount { get; set; }
    }

    [ProtoContract]
    public sealed class req_clear_reward : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    /// <summary>
    /// With no members set it serializes to zero bytes, so the receiver can recognise it only by a
    /// message type given outside the payload.
    /// </summary>
    [ProtoContract]
    public sealed class req_depth_torch : Extensible { }

    [ProtoContract]
    public sealed class req_fight : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int depth { get; set; }

        /// <summary>
        /// A false flag is still written, because IsRequired turns off the skipping of default
        /// values: depth 3 with skip false gives 08 03 10 00.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public bool skip { get; set; }
    }

    [ProtoContract]
    public sealed class req_rank : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int start_rank { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int end_rank { get; set; }
    }

    [ProtoContract]
    public sealed class req_video_record : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int depth { get; set; }
    }

    [ProtoContract]
    public sealed class res_clear_reward : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class res_fight : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int depth { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int torch { get; set; }

        /// <summary>
        /// Nothing derives this from torch or the reverse; they are independent members, and a
        /// sender has to fill both.
        /// </summary>
        [ProtoMember(3, IsRequired = true)]
        public int diff_torch { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public bool win { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int combat_power { get; set; }
    }

    [ProtoContract]
    public sealed class res_video_record : Extensible
    {
        /// <summary>
        /// Nested, so code outside this reply refers to it as
        /// adventure.res_video_record.record_info.
        /// </summary>
        [ProtoContract]
        public sealed class record_info : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public int uid { get; set; }

            [ProtoMember(2, IsRequired = true)]
            public string name { get; set; } = "";

            [ProtoMember(3, IsRequired = true)]
            public int lv { get; set; }

            [ProtoMember(4, IsRequired = true)]
            public string avatar { get; set; } = "";

            [ProtoMember(5, IsRequired = true)]
            public int cb { get; set; }

            [ProtoMember(6, IsRequired = true)]
            public string fid { get; set; } = "";

            [ProtoMember(7, IsRequired = true)]
            public int ftime { get; set; }
        }

        [ProtoMember(1, IsRequired = true)]
        public int depth { get; set; }

        [ProtoMember(2)]
        public List<record_info> records { get; set; } = [];
    }
}
