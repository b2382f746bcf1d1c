/*
 * Defines the guaji payloads that protobuf-net serializes, as plain data with no logic. Fields
 * travel by tag number and not by name, so renumbering or retyping one breaks any peer still using
 * the old layout. Inheriting Extensible makes a class keep fields it does not know and write them
 * back out when it is serialized again.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>guaji</c> message module: one class per message, each member with its wire tag.</summary>
public static class guaji
{
    /// <summary>
    /// Has no members, so it normally serializes to zero bytes, just like the three request classes
    /// below; the receiver has to learn the message type from outside the payload.
    /// </summary>
    [ProtoContract]
    public sealed class req_collect : Extensible { }

    [ProtoContract]
    public sealed class req_preview : Extensible { }

    [ProtoContract]
    public sealed class req_speedup : Extensible { }

    [ProtoContract]
    public sealed class req_speedup_info : Extensible { }

    [ProtoContract]
    public sealed class res_guaji_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int begin_time { get; set; }
    }

    [ProtoContract]
    public sealed class res_preview : Extensible
    {
        [ProtoContract]
        public sealed class item_pair : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public string itype { get; set; } = "";

            [ProtoMember(2, IsRequired = true)]
            public int cnt { get; set; }
        }

        [ProtoContract]
        public sealed class res_pair : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public string res { get; set; } = "";

            [ProtoMember(2, IsRequired = true)]
            public int cnt { get; set; }
        }

        [ProtoMember(1)]
        public List<item_pair> items { get; set; } = [];

        /// <summary>
        /// Each entry has the same wire shape as an items entry, a string then an int, so the outer
        /// tag (1 or 2) is what tells the two kinds apart.
        /// </summary>
        [ProtoMember(2)]
        public List<res_pair> res { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_speedup_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int totalspeedup_cnt { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int speedup_cnt { get; set; }
    }
}
