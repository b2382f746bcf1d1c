/*
 * Carries one tip as a message id, a channel number, optional raw text and a list of arguments; no
 * text is looked up or formatted here.
 */
using System.ComponentModel;
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>msg</c> message module: one class per message, each member with its wire tag.</summary>
public static class msg
{
    [ProtoContract]
    public sealed class sys_tips : Extensible
    {
        [ProtoContract]
        public sealed class args : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public int type { get; set; }

            /// <summary>
            /// Nothing ties type to v1 or v2; a slot left at 0 or empty is simply omitted.
            /// </summary>
            [ProtoMember(2)]
            public int v1 { get; set; }

            [ProtoMember(3)]
            [DefaultValue("")]
            public string v2 { get; set; } = "";
        }

        [ProtoMember(1, IsRequired = true)]
        public string msgid { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int channel { get; set; }

        [ProtoMember(3)]
        [DefaultValue("")]
        public string rawmsg { get; set; } = "";

        /// <summary>
        /// Repeated fields keep their order on the wire, so arguments can be matched by position.
        /// </summary>
        [ProtoMember(4)]
        public List<args> opt { get; set; } = [];
    }
}
