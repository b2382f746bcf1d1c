/*
 * Defines the protobuf-net messages for sending and delivering chat. A req_send_msg gives a
 * chat_type, a msg_type and the text but no sender, so the sender must be known from outside the
 * message. Delivered entries are chat_msg records that carry the sender's name, avatar, level and
 * vip, so they can be shown without a user lookup.
 */
using System.ComponentModel;
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>chatd</c> message module: one class per message, each member with its wire tag.</summary>
public static class chatd
{
    [ProtoContract]
    public sealed class chat_msg : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string msg { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int send_time { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int sender_uid { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public string sender_name { get; set; } = "";

        [ProtoMember(5, IsRequired = true)]
        public string sender_avatar { get; set; } = "";

        [ProtoMember(6, IsRequired = true)]
        public int sender_level { get; set; }

        [ProtoMember(7, IsRequired = true)]
        public int sender_vip { get; set; }

        [ProtoMember(8, IsRequired = true)]
        public msg_type mtype { get; set; }
    }

    [ProtoContract]
    public sealed class req_send_msg : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public chat_type ctype { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public msg_type mtype { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public string msg { get; set; } = "";
    }

    [ProtoContract]
    public sealed class res_ban : Extensible
    {
        /// <summary>
        /// An int rather than a bool, so it can carry more than two states.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public int ban { get; set; }
    }

    [ProtoContract]
    public sealed class res_msg : Extensible
    {
        /// <summary>
        /// The chat type belongs to the whole batch and not to a chat_msg, so one res_msg cannot
        /// mix types.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public chat_type ctype { get; set; }

        [ProtoMember(2)]
        public List<chat_msg> msg_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_sys_tips : Extensible
    {
        [ProtoContract]
        public sealed class args : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public int type { get; set; }

            [ProtoMember(2)]
            public int v1 { get; set; }

            /// <summary>
            /// The DefaultValue and the initializer must agree: a value equal to the default is not
            /// written, and the reader then keeps its initializer. If that were "x", a sent ""
            /// would arrive as "x".
            /// </summary>
            [ProtoMember(3)]
            [DefaultValue("")]
            public string v2 { get; set; } = "";
        }

        [ProtoMember(1, IsRequired = true)]
        public string msgid { get; set; } = "";

        /// <summary>
        /// A plain int, not a chat_type, so the compiler does not tie it to that enum.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public int channel { get; set; }

        [ProtoMember(3)]
        [DefaultValue("")]
        public string rawmsg { get; set; } = "";

        [ProtoMember(4)]
        public List<args> opt { get; set; } = [];
    }

    public enum chat_type
    {
        WORLD = 1,
        GANG = 2,
        LANG = 3,
    }

    /// <summary>
    /// Uses 1 to 3 just as chat_type does, so a number cast to the wrong one of the two enums still
    /// gives a valid name.
    /// </summary>
    public enum msg_type
    {
        NORMAL = 1,
        JUMP = 2,
        SHARE = 3,
    }
}
