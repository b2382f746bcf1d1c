/*
 * Defines the guide payloads for protobuf-net as plain data, with guides identified by a string
 * guide_id in the requests, the list and the new-guide message.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>guide</c> message module: one class per message, each member with its wire tag.</summary>
public static class guide
{
    [ProtoContract]
    public sealed class req_finish_guide : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string guide_id { get; set; } = "";
    }

    [ProtoContract]
    public sealed class req_list : Extensible { }

    [ProtoContract]
    public sealed class req_log : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string guide_id { get; set; } = "";

        /// <summary>
        /// Required, so step 0 is still written, as key byte 0x10 followed by 0x00, rather than
        /// dropped as a default.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public int guide_step { get; set; }
    }

    [ProtoContract]
    public sealed class res_list : Extensible
    {
        [ProtoMember(1)]
        public List<string> guide_id_list { get; set; } = [];
    }

    /// <summary>
    /// Carries the id as an int while the other messages use strings, so comparing it with a
    /// guide_id needs a conversion first.
    /// </summary>
    [ProtoContract]
    public sealed class res_max_guide_id : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int max_guide_id { get; set; }
    }

    [ProtoContract]
    public sealed class res_new_guide : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string guide_id { get; set; } = "";
    }
}
