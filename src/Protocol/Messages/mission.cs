/*
 * Data contracts for mission messages, serialized by protobuf-net; the static class is only a
 * container, and no logic runs here. Code elsewhere fills in an instance and serializes it, and
 * the reading side matches members by tag number, so member names can change freely while tags and
 * types cannot. The req_ and res_ prefixes suggest a request and its reply, but nothing in the
 * types ties one to the other. Extensible, the base class, keeps tags that a class does not
 * declare, so unknown fields survive a read followed by a write.
 */
using System.ComponentModel;
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>mission</c> message module: one class per message, each member with its wire tag.</summary>
public static class mission
{
    /// <summary>
    /// Shared element of res_list, res_miss_status and res_new_miss, so changing a tag or type here
    /// alters the encoding of all three.
    /// </summary>
    [ProtoContract]
    public sealed class missInfo : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int miss_id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int miss_type { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int status { get; set; }

        /// <summary>
        /// Required members are written even at zero: progress 0 goes out as the bytes 20 00, the
        /// key being (4 &lt;&lt; 3) | 0 = 0x20.
        /// </summary>
        [ProtoMember(4, IsRequired = true)]
        public int progress { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int total { get; set; }

        /// <summary>
        /// The declared default matches the initializer: an empty guide is left off the wire, and a
        /// reader that finds no tag 6 keeps the empty string. Change the two together.
        /// </summary>
        [ProtoMember(6)]
        [DefaultValue("")]
        public string guide { get; set; } = "";

        /// <summary>
        /// Optional, so false is omitted and a missing field reads back as false.
        /// </summary>
        [ProtoMember(7)]
        public bool is_new { get; set; }
    }

    [ProtoContract]
    public sealed class red_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int miss_type { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public bool is_red { get; set; }
    }

    [ProtoContract]
    public sealed class req_deliver_miss : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int miss_id { get; set; }
    }

    [ProtoContract]
    public sealed class req_list : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int miss_type { get; set; }
    }

    [ProtoContract]
    public sealed class req_reward_chapter : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int chapter { get; set; }
    }

    [ProtoContract]
    public sealed class req_reward_day : Extensible { }

    [ProtoContract]
    public sealed class req_set_guide : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int miss_id { get; set; }

        /// <summary>
        /// Unlike missInfo.guide, this is required and declares no default, so an empty string is
        /// sent explicitly as 12 00.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public string guide { get; set; } = "";
    }

    [ProtoContract]
    public sealed class req_set_old : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int miss_type { get; set; }
    }

    [ProtoContract]
    public sealed class res_del_miss : Extensible
    {
        /// <summary>
        /// An empty list writes no bytes, so a reader cannot tell it from an absent one; the
        /// initializer keeps the property non-null in that case.
        /// </summary>
        [ProtoMember(1)]
        public List<int> miss_id_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_deliver_miss : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int miss_id { get; set; }
    }

    [ProtoContract]
    public sealed class res_list : Extensible
    {
        [ProtoMember(1)]
        public List<missInfo> list { get; set; } = [];

        [ProtoMember(2, IsRequired = true)]
        public int miss_type { get; set; }

        /// <summary>
        /// Tags 3 to 6 are optional: a zero or false is dropped on writing, so chapter 0 and no
        /// chapter look the same to the reader.
        /// </summary>
        [ProtoMember(3)]
        public int chapter { get; set; }

        [ProtoMember(4)]
        public int progress { get; set; }

        [ProtoMember(5)]
        public int total { get; set; }

        [ProtoMember(6)]
        public bool rw_status { get; set; }
    }

    [ProtoContract]
    public sealed class res_miss_status : Extensible
    {
        [ProtoMember(1)]
        public List<missInfo> list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_new_miss : Extensible
    {
        [ProtoMember(1)]
        public List<missInfo> list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_red_info : Extensible
    {
        [ProtoMember(1)]
        public List<red_info> info_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_reward_chapter : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int chapter { get; set; }
    }

    [ProtoContract]
    public sealed class res_reward_day : Extensible { }
}
