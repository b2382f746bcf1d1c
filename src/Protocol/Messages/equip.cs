/*
 * Defines the protobuf-net contracts for equipment actions: req_ classes carry the inputs and res_
 * classes the results. The small records base_info, consume_equip and item_info travel in lists
 * inside the larger messages, and pos_type names the slot that many of them address. Tags are
 * local to a class, so one member name can have different numbers, such as itype at 2 in base_info
 * and 3 in res_wear. Required members are written even at zero, while an empty list writes
 * nothing.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>equip</c> message module: one class per message, each member with its wire tag.</summary>
public static class equip
{
    /// <summary>
    /// Element type of the infos lists in res_list, res_quick_unload and res_quick_wear, so a
    /// change to its tags alters those three replies at once.
    /// </summary>
    [ProtoContract]
    public sealed class base_info : Extensible
    {
        /// <summary>
        /// Starts at 0, which pos_type does not name because the enum begins at 1. Set it before
        /// sending; a reader that gets no tag 1 also keeps 0.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public pos_type pos { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public string itype { get; set; } = "";
    }

    /// <summary>
    /// Shared by req_bag_upstar and req_upstar. Three pieces of one type can be sent as a single
    /// entry with cnt 3; repeated entries for the same itype are neither merged nor rejected here.
    /// </summary>
    [ProtoContract]
    public sealed class consume_equip : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string itype { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int cnt { get; set; }
    }

    /// <summary>
    /// Puts an integer itemid at tag 2, where base_info has a string itype. The wire types differ
    /// (varint against length-delimited), so the two records cannot stand in for each other.
    /// </summary>
    [ProtoContract]
    public sealed class item_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public pos_type pos { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int itemid { get; set; }
    }

    /// <summary>
    /// Selects its target by itemid alone, with no hid or pos, unlike req_upstar, which addresses a
    /// slot.
    /// </summary>
    [ProtoContract]
    public sealed class req_bag_upstar : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int itemid { get; set; }

        /// <summary>
        /// This list is tag 2 here but tag 3 in req_upstar, so bytes built for one request do not
        /// fit the other.
        /// </summary>
        [ProtoMember(2)]
        public List<consume_equip> consume_equip_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class req_change : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public pos_type pos { get; set; }
    }

    /// <summary>
    /// Has the same tags and types as req_change, so equal values give identical bytes. The
    /// receiver must learn which message it has from outside the payload.
    /// </summary>
    [ProtoContract]
    public sealed class req_change_save : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public pos_type pos { get; set; }
    }

    [ProtoContract]
    public sealed class req_list : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }
    }

    /// <summary>
    /// Uses the same layout as res_merge: itype at 1 and cnt at 2, with no hid in either direction.
    /// </summary>
    [ProtoContract]
    public sealed class req_merge : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string itype { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int cnt { get; set; }
    }

    [ProtoContract]
    public sealed class req_quick_merge : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public pos_type pos { get; set; }
    }

    [ProtoContract]
    public sealed class req_quick_unload : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }
    }

    [ProtoContract]
    public sealed class req_quick_wear : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }

        /// <summary>
        /// Each entry ties an itemid to a slot. List order and duplicates survive the round trip.
        /// </summary>
        [ProtoMember(2)]
        public List<item_info> infos { get; set; } = [];

        /// <summary>
        /// A plain list of slots, independent of infos: no check here compares the two, so the
        /// sender has to keep them consistent.
        /// </summary>
        [ProtoMember(3)]
        public List<pos_type> poslist { get; set; } = [];
    }

    [ProtoContract]
    public sealed class req_unload : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public pos_type pos { get; set; }
    }

    [ProtoContract]
    public sealed class req_unlock : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public pos_type pos { get; set; }
    }

    [ProtoContract]
    public sealed class req_upgrade : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public pos_type pos { get; set; }
    }

    [ProtoContract]
    public sealed class req_upstar : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public pos_type pos { get; set; }

        [ProtoMember(3)]
        public List<consume_equip> consume_equip_list { get; set; } = [];
    }

    /// <summary>
    /// Sends an integer itemid at tag 3, while res_wear answers with a string itype at the same
    /// tag. The two share only hid and pos.
    /// </summary>
    [ProtoContract]
    public sealed class req_wear : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public pos_type pos { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int itemid { get; set; }
    }

    [ProtoContract]
    public sealed class res_bag_upstar : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string itype { get; set; } = "";

        /// <summary>
        /// Tag 2 here and tag 4 in res_upstar, because this reply has no hid or pos ahead of itype.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public int over_cnt { get; set; }
    }

    [ProtoContract]
    public sealed class res_change : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public pos_type pos { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public string itype { get; set; } = "";
    }

    [ProtoContract]
    public sealed class res_change_save : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public pos_type pos { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public string itype { get; set; } = "";
    }

    /// <summary>
    /// With hid 5 and no entries the payload is just the two bytes 08 05. The reader then keeps the
    /// empty list made by the initializer instead of null.
    /// </summary>
    [ProtoContract]
    public sealed class res_list : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }

        [ProtoMember(2)]
        public List<base_info> infos { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_merge : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string itype { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int cnt { get; set; }
    }

    [ProtoContract]
    public sealed class res_quick_merge : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public pos_type pos { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public string itype { get; set; } = "";
    }

    [ProtoContract]
    public sealed class res_quick_unload : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }

        [ProtoMember(2)]
        public List<base_info> infos { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_quick_wear : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }

        [ProtoMember(2)]
        public List<base_info> infos { get; set; } = [];
    }

    /// <summary>
    /// Returns only hid and the slot, with no itype, in contrast to replies such as res_wear and
    /// res_change.
    /// </summary>
    [ProtoContract]
    public sealed class res_unload : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public pos_type pos { get; set; }
    }

    [ProtoContract]
    public sealed class res_unlock : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public pos_type pos { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public string itype { get; set; } = "";
    }

    [ProtoContract]
    public sealed class res_upgrade : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public pos_type pos { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public string itype { get; set; } = "";
    }

    /// <summary>
    /// Extends the hid, pos, itype layout of res_upgrade with over_cnt at tag 4, leaving the first
    /// three tags aligned.
    /// </summary>
    [ProtoContract]
    public sealed class res_upstar : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public pos_type pos { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public string itype { get; set; } = "";

        [ProtoMember(4, IsRequired = true)]
        public int over_cnt { get; set; }
    }

    [ProtoContract]
    public sealed class res_wear : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public pos_type pos { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public string itype { get; set; } = "";
    }

    /// <summary>
    /// These numbers are the wire values, written out so that reordering the names cannot change
    /// them. Starting at 1 leaves the C# default 0 unnamed, which lets an unset slot be told apart
    /// from CLOTHES.
    /// </summary>
    public enum pos_type
    {
        CLOTHES = 1,
        BOOTS = 2,
        GUN = 3,
        MUZZLE = 4,
        BUTT = 5,
        AMULET = 6,
    }
}
