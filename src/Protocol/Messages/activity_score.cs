/*
 * Holds the protobuf-net contracts for the score activity, without behaviour. res_activity_info
 * delivers reward_info rows keyed by score_id. The single claim names one score_id, while the
 * claim for all names a string id and gets back a list of score_ids. Score reasons come either as
 * a list of score_reason rows or one at a time in res_score_reason.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>activity_score</c> message module: one class per message, each member with its wire tag.</summary>
public static class activity_score
{
    [ProtoContract]
    public sealed class req_get_all_reward : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";
    }

    [ProtoContract]
    public sealed class req_get_reward : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int score_id { get; set; }
    }

    [ProtoContract]
    public sealed class req_score_reason_list : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";
    }

    [ProtoContract]
    public sealed class res_activity_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int closetime { get; set; }

        [ProtoMember(3)]
        public List<reward_info> reward_list { get; set; } = [];
    }

    /// <summary>
    /// An empty list writes no bytes at all, so a reply that covers no score_id still decodes, to a
    /// count of 0.
    /// </summary>
    [ProtoContract]
    public sealed class res_get_all_reward : Extensible
    {
        [ProtoMember(1)]
        public List<int> score_id_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_get_reward : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int score_id { get; set; }
    }

    /// <summary>
    /// Repeats the layout of score_reason as a message of its own; keep tags 1 and 2 equal in both
    /// so that one handler can treat them alike.
    /// </summary>
    [ProtoContract]
    public sealed class res_score_reason : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string reason_id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int score { get; set; }
    }

    [ProtoContract]
    public sealed class res_score_reason_list : Extensible
    {
        [ProtoMember(1)]
        public List<score_reason> score_reason_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class reward_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int score_id { get; set; }

        /// <summary>
        /// IsRequired writes false too, so a row not yet received still carries the bytes 10 00
        /// instead of leaving the flag out.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public bool is_receive { get; set; }
    }

    [ProtoContract]
    public sealed class score_reason : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string reason_id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int score { get; set; }
    }
}
