/*
 * Defines protobuf-net payloads in which the four requests carry no data, so a request says what
 * is wanted by its type alone. Information flows back in the replies: the info reply is a flat set
 * of scalars, while the miss reply combines two scalars with a list of records nested in its own
 * class.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>battlepass</c> message module: one class per message, each member with its wire tag.</summary>
public static class battlepass
{
    [ProtoContract]
    public sealed class req_battlepass_info : Extensible { }

    [ProtoContract]
    public sealed class req_battlepass_miss : Extensible { }

    [ProtoContract]
    public sealed class req_open_preview : Extensible { }

    [ProtoContract]
    public sealed class req_receive_all : Extensible { }

    [ProtoContract]
    public sealed class res_battlepass_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int season { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public bool vip { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int exp { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int received_max { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public bool first { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public bool opened_preview { get; set; }
    }

    [ProtoContract]
    public sealed class res_battlepass_miss : Extensible
    {
        /// <summary>
        /// Holds two separate total and progress pairs, in tags 2 and 3 and in tags 4 and 5. All
        /// are int, so mixing the pairs up gives wrong numbers rather than an error.
        /// </summary>
        [ProtoContract]
        public sealed class miss_info : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public int miss_id { get; set; }

            [ProtoMember(2, IsRequired = true)]
            public int total { get; set; }

            [ProtoMember(3, IsRequired = true)]
            public int progress { get; set; }

            [ProtoMember(4, IsRequired = true)]
            public int miss_total { get; set; }

            [ProtoMember(5, IsRequired = true)]
            public int miss_progress { get; set; }
        }

        [ProtoMember(1, IsRequired = true)]
        public int week_exp { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int next_refresh { get; set; }

        [ProtoMember(3)]
        public List<miss_info> all_miss { get; set; } = [];
    }

    /// <summary>
    /// Has no result members, so its arrival is the only thing it tells the receiver.
    /// </summary>
    [ProtoContract]
    public sealed class res_receive_all : Extensible { }
}
