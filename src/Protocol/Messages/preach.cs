/*
 * Plain contracts for asking for the remaining and free counts, and for performing one action
 * picked by preach_id and index, answered by a reward index and a success flag.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>preach</c> message module: one class per message, each member with its wire tag.</summary>
public static class preach
{
    [ProtoContract]
    public sealed class req_info : Extensible { }

    [ProtoContract]
    public sealed class req_preach : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int preach_id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int index { get; set; }
    }

    [ProtoContract]
    public sealed class res_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int remain_cnt { get; set; }

        /// <summary>
        /// The class does not check this against free_total_cnt; the code that fills it in must
        /// keep the two consistent.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public int free_cnt { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int free_total_cnt { get; set; }
    }

    [ProtoContract]
    public sealed class res_preach : Extensible
    {
        /// <summary>
        /// Required, so a reply with ok false still carries an index, 0 unless it was set.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public int reward_index { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public bool ok { get; set; }
    }
}
