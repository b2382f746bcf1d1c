/*
 * Gives the trial messages their wire layout; the classes only hold data, and ProtocolProxy turns
 * them into Protocol Buffers bodies and back. Values are matched by tag number, not by member
 * name, so both ends must agree on the tags. One record, pr_info, travels inside another message,
 * res_do_trial.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>trial</c> message module: one class per message, each member with its wire tag.</summary>
public static class trial
{
    [ProtoContract]
    public sealed class pr_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string pr_id { get; set; } = "";

        /// <summary>
        /// IsRequired has a 0 written too: tag 2 with value 0 goes out as the bytes 10 00 (hex)
        /// instead of being left out.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public int pr_value { get; set; }
    }

    [ProtoContract]
    public sealed class req_buy_trial : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int cnt { get; set; }
    }

    [ProtoContract]
    public sealed class req_cnt : Extensible { }

    [ProtoContract]
    public sealed class req_do_trial : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string pr_id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int op { get; set; }
    }

    [ProtoContract]
    public sealed class req_pr_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string pr_id { get; set; } = "";
    }

    [ProtoContract]
    public sealed class res_buy_trial : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int trial_cnt { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int buy_cnt { get; set; }
    }

    [ProtoContract]
    public sealed class res_cnt : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int trial_cnt { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int buy_cnt { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int last_pass { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int last_lv { get; set; }
    }

    [ProtoContract]
    public sealed class res_do_trial : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int succ_type { get; set; }

        /// <summary>
        /// A negative int takes ten varint bytes, the most that WireCheck accepts.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public int effect_value { get; set; }

        /// <summary>
        /// WireCheck walks this record one level deeper, so a truncated value in it makes the whole
        /// message undecodable.
        /// </summary>
        [ProtoMember(3, IsRequired = true)]
        public pr_info info { get; set; } = new();
    }
}
