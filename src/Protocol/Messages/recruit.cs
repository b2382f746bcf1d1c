/*
 * Contracts for two kinds of recruiting, direct by camp and random by recruit type, together with
 * their logs and a hero exchange that has a separate confirm step. Direct results hold
 * fragment_info entries with an id and an amount, while random results hold bare hero ids. The two
 * enums at the end are shared by the operation and log requests and travel as their numeric
 * values. The classes only hold data: limits, costs and the order of exchange and confirm are not
 * enforced by them.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>recruit</c> message module: one class per message, each member with its wire tag.</summary>
public static class recruit
{
    /// <summary>
    /// Used both in a direct recruit result and in each direct log entry, so a layout change
    /// affects stored logs and live results alike wherever these bytes are kept.
    /// </summary>
    [ProtoContract]
    public sealed class fragment_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int amount { get; set; }
    }

    [ProtoContract]
    public sealed class req_confirm_exchange : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }

        /// <summary>
        /// Written in both cases, so a refusal is an explicit 10 00 and not a missing field.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public bool ok { get; set; }
    }

    [ProtoContract]
    public sealed class req_direct_log : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int camp { get; set; }
    }

    [ProtoContract]
    public sealed class req_direct_recruit_op : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int camp { get; set; }

        /// <summary>
        /// Defaults to 0, which names no member of the enum, so the sender must set it; being
        /// required, an unset value would be sent as 0.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public recruit_count_type recruit_count { get; set; }
    }

    [ProtoContract]
    public sealed class req_exchange_hero : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }
    }

    [ProtoContract]
    public sealed class req_random_log : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public random_recruit_type recruit_type { get; set; }
    }

    [ProtoContract]
    public sealed class req_random_recruit_info : Extensible { }

    [ProtoContract]
    public sealed class req_random_recruit_op : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public random_recruit_type recruit_type { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public recruit_count_type recruit_count { get; set; }
    }

    [ProtoContract]
    public sealed class res_bubble : Extensible
    {
        /// <summary>
        /// res_random_recruit_info has the same two members under tags 2 and 3, whereas here they
        /// are 1 and 2, so the two messages' bytes are not interchangeable.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public int advanced_ltime { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int friend { get; set; }
    }

    [ProtoContract]
    public sealed class res_confirm_exchange : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }
    }

    [ProtoContract]
    public sealed class res_direct_log : Extensible
    {
        /// <summary>
        /// Groups the fragments of one entry with its ts; a flat list in the outer message could
        /// not show which fragments belong together.
        /// </summary>
        [ProtoContract]
        public sealed class direct_log : Extensible
        {
            [ProtoMember(1)]
            public List<fragment_info> fragments { get; set; } = [];

            [ProtoMember(2, IsRequired = true)]
            public int ts { get; set; }
        }

        [ProtoMember(1)]
        public List<direct_log> logs { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_direct_recruit_op : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int camp { get; set; }

        /// <summary>
        /// May be empty, in which case just camp is written and the reader gets the empty list from
        /// the initializer.
        /// </summary>
        [ProtoMember(2)]
        public List<fragment_info> fragments { get; set; } = [];
    }

    /// <summary>
    /// Holds the hero's details next to hid, while res_confirm_exchange returns hid alone, so a
    /// client that needs the details later must keep them from here.
    /// </summary>
    [ProtoContract]
    public sealed class res_exchange_hero : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int config_id { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int camp { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int level { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int star { get; set; }
    }

    [ProtoContract]
    public sealed class res_random_log : Extensible
    {
        /// <summary>
        /// Same shape as direct_log, but its elements are ints under tag 1, not messages, so the
        /// two log types cannot be read as each other.
        /// </summary>
        [ProtoContract]
        public sealed class random_log : Extensible
        {
            [ProtoMember(1)]
            public List<int> hids { get; set; } = [];

            [ProtoMember(2, IsRequired = true)]
            public int ts { get; set; }
        }

        [ProtoMember(1)]
        public List<random_log> logs { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_random_recruit_info : Extensible
    {
        /// <summary>
        /// Also sent alone in res_update_prestige under the same tag 1, which lets the value be
        /// refreshed without the rest of this message.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public int prestige { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int advanced_ltime { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int friend { get; set; }
    }

    [ProtoContract]
    public sealed class res_random_recruit_op : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public random_recruit_type recruit_type { get; set; }

        /// <summary>
        /// The number of ids is not stated separately; take it from the list and not from the enum
        /// value of the requested count.
        /// </summary>
        [ProtoMember(2)]
        public List<int> hids { get; set; } = [];

        /// <summary>
        /// Required like time and is_first, so zero and false reach the reader explicitly:
        /// remaining 0 is written as 18 00.
        /// </summary>
        [ProtoMember(3, IsRequired = true)]
        public int remaining { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int time { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public bool is_first { get; set; }
    }

    [ProtoContract]
    public sealed class res_update_prestige : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int prestige { get; set; }
    }

    /// <summary>
    /// Member values are the wire format, so renumbering breaks peers and stored data. They are
    /// codes: DECA travels as 2.
    /// </summary>
    public enum recruit_count_type
    {
        SINGLE = 1,
        DECA = 2,
    }

    /// <summary>
    /// Starts at 1, so a default-initialized property holds 0 and matches none of the three; a
    /// switch over this type needs a branch for that.
    /// </summary>
    public enum random_recruit_type
    {
        ADVANCED = 1,
        FRIEND = 2,
        PRESTIGE = 3,
    }
}
