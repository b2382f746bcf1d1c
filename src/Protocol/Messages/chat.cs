/*
 * Describes protobuf-net payloads for looking up a user or a hero and for reporting a message,
 * plus a reply that carries a key. A lookup sends a single integer, and its reply combines scalars
 * with a list of small records declared here. The hero reply repeats the hid it was asked for,
 * while the user reply has no uid, so its caller must remember whom it asked about.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>chat</c> message module: one class per message, each member with its wire tag.</summary>
public static class chat
{
    [ProtoContract]
    public sealed class defence : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int cid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int star { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int grade { get; set; }
    }

    [ProtoContract]
    public sealed class equip_base_info : Extensible
    {
        /// <summary>
        /// Holds 0 until set, a value with no name in equip_pos_type, whose members start at 1.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public equip_pos_type pos { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public string itype { get; set; } = "";
    }

    /// <summary>
    /// Tags run from 2 to 12; a received tag 1 would be kept as extension data. The eleven members
    /// are required, so even an instance full of zeros is written out, as eleven two-byte fields or
    /// 22 bytes.
    /// </summary>
    [ProtoContract]
    public sealed class hero_attr : Extensible
    {
        [ProtoMember(2, IsRequired = true)]
        public int hp_amplitude { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int hurt_amplitude { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int defense_amplitude { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int accurate { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public int dodge { get; set; }

        [ProtoMember(7, IsRequired = true)]
        public int crit { get; set; }

        [ProtoMember(8, IsRequired = true)]
        public int crit_degree { get; set; }

        [ProtoMember(9, IsRequired = true)]
        public int mian_shang { get; set; }

        [ProtoMember(10, IsRequired = true)]
        public int cd { get; set; }

        [ProtoMember(11, IsRequired = true)]
        public int mp { get; set; }

        [ProtoMember(12, IsRequired = true)]
        public int speed { get; set; }
    }

    [ProtoContract]
    public sealed class req_hero_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }
    }

    /// <summary>
    /// Describes the reported message by uid, text and send time, the same kinds of value that
    /// chatd.chat_msg carries, since that class has no message id to refer to.
    /// </summary>
    [ProtoContract]
    public sealed class req_report_msg : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public string msg { get; set; } = "";

        [ProtoMember(3, IsRequired = true)]
        public int send_time { get; set; }
    }

    [ProtoContract]
    public sealed class req_user_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    [ProtoContract]
    public sealed class res_chatd_key : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string key { get; set; } = "";
    }

    [ProtoContract]
    public sealed class res_hero_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }

        /// <summary>
        /// Created up front so that it is not null when the field is absent; a reader then sees
        /// zeros and cannot tell that from attributes that really are zero.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public hero_attr hero_detail_attr { get; set; } = new();

        [ProtoMember(3)]
        public List<equip_base_info> equip_infos { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_user_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int combat_power { get; set; }

        [ProtoMember(2)]
        public List<defence> hero_list { get; set; } = [];

        [ProtoMember(3, IsRequired = true)]
        public string gang_name { get; set; } = "";

        [ProtoMember(4, IsRequired = true)]
        public int gang_job { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public string signature { get; set; } = "";
    }

    /// <summary>
    /// The numbers go on the wire through equip_base_info.pos, so a new slot needs an unused number
    /// and the existing ones must stay as they are.
    /// </summary>
    public enum equip_pos_type
    {
        CLOTHES = 1,
        BOOTS = 2,
        GUN = 3,
        MUZZLE = 4,
        BUTT = 5,
        AMULET = 6,
    }
}
