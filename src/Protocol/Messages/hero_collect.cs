/*
 * Defines the hero_collect payloads for protobuf-net as plain data: res_info lists miss_info
 * records, and the reward request and reply both refer to a record by its miss_id.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>hero_collect</c> message module: one class per message, each member with its wire tag.</summary>
public static class hero_collect
{
    [ProtoContract]
    public sealed class miss_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int miss_id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int status { get; set; }

        /// <summary>
        /// Sent next to total and not as a ratio, so a display that divides the two must handle a
        /// total of 0.
        /// </summary>
        [ProtoMember(3, IsRequired = true)]
        public int progress { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int total { get; set; }
    }

    [ProtoContract]
    public sealed class req_get_reward : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int miss_id { get; set; }
    }

    [ProtoContract]
    public sealed class req_info : Extensible { }

    /// <summary>
    /// Same layout as the request, returning just the miss_id, so the reward contents have to be
    /// learned from another message.
    /// </summary>
    [ProtoContract]
    public sealed class res_get_reward : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int miss_id { get; set; }
    }

    [ProtoContract]
    public sealed class res_info : Extensible
    {
        [ProtoMember(1)]
        public List<miss_info> list { get; set; } = [];

        [ProtoMember(2, IsRequired = true)]
        public int closetime { get; set; }
    }
}
