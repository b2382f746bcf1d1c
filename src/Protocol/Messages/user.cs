/*
 * Gives the user messages their wire layout, from whole records such as brief_info to single-value
 * updates and messages with no members. The classes hold no logic: ProtocolProxy puts a two-byte
 * id before the encoded body and, on receipt, picks the class by that id. RpcIdConfig's version
 * covers ids and class names only, so a changed tag or member type leaves the version as it was
 * and must be matched at the other end by hand.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>user</c> message module: one class per message, each member with its wire tag.</summary>
public static class user
{
    [ProtoContract]
    public sealed class add_or_update_announce : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public announce_info announce { get; set; } = new();
    }

    /// <summary>
    /// Held by both add_or_update_announce and res_announce, so a change to a tag or type here
    /// alters the body of both.
    /// </summary>
    [ProtoContract]
    public sealed class announce_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int stime { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int etime { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int inter { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public string msg { get; set; } = "";
    }

    [ProtoContract]
    public sealed class brief_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int lv { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int gold { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int wood { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int food { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public int hornor { get; set; }

        [ProtoMember(7, IsRequired = true)]
        public int diamond { get; set; }

        [ProtoMember(8, IsRequired = true)]
        public int security { get; set; }

        [ProtoMember(9, IsRequired = true)]
        public int happiness { get; set; }

        [ProtoMember(10, IsRequired = true)]
        public int exp { get; set; }

        [ProtoMember(11, IsRequired = true)]
        public int ganggold { get; set; }

        [ProtoMember(12, IsRequired = true)]
        public string name { get; set; } = "";

        [ProtoMember(13, IsRequired = true)]
        public string avatar { get; set; } = "";

        [ProtoMember(14, IsRequired = true)]
        public string signature { get; set; } = "";

        /// <summary>
        /// Tag 15 is skipped, and these numbers must not be closed up, since the tag is what
        /// identifies the value. If a field 15 arrives, Extensible keeps it as unknown data. From
        /// tag 16 on the key takes two bytes: 16 * 8 + 0 = 128, sent as 80 01 (hex).
        /// </summary>
        [ProtoMember(16, IsRequired = true)]
        public int viplv { get; set; }

        [ProtoMember(17, IsRequired = true)]
        public int vipexp { get; set; }

        [ProtoMember(18, IsRequired = true)]
        public bool is_change_name { get; set; }
    }

    [ProtoContract]
    public sealed class delete_announce : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";
    }

    [ProtoContract]
    public sealed class finish_bind_account : Extensible { }

    [ProtoContract]
    public sealed class follow_official : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string platform { get; set; } = "";
    }

    /// <summary>
    /// With no members, a new object encodes to an empty body, so only the id tells it apart from
    /// req_ping or res_pong.
    /// </summary>
    [ProtoContract]
    public sealed class req_heartbeat : Extensible { }

    [ProtoContract]
    public sealed class req_ping : Extensible { }

    [ProtoContract]
    public sealed class res_announce : Extensible
    {
        /// <summary>
        /// Each entry is written as its own field with tag 1, and an empty list writes nothing. The
        /// initial empty list therefore stands after decoding an empty body, and a handler gets no
        /// null.
        /// </summary>
        [ProtoMember(1)]
        public List<announce_info> announces { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_kickout : Extensible { }

    [ProtoContract]
    public sealed class res_pong : Extensible { }

    [ProtoContract]
    public sealed class update_lv : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int lv { get; set; }
    }

    [ProtoContract]
    public sealed class update_res : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string type { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int cnt { get; set; }
    }

    /// <summary>
    /// Has the same tags and types as update_res, so equal values give identical bodies; decoding
    /// with the wrong class would raise no error.
    /// </summary>
    [ProtoContract]
    public sealed class update_res_limit : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string type { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int cnt { get; set; }
    }

    [ProtoContract]
    public sealed class update_viplv : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int viplv { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int old_viplv { get; set; }
    }
}
