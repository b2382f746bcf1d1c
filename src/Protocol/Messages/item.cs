/*
 * Defines the item payloads that protobuf-net serializes, as data classes plus the bag_type enum.
 * Stacked items travel as brief_info with an itemid, while virtual ones use virtual_brief_info,
 * which has no itemid and is keyed by itype. The requests name an item by itemid, except
 * req_bag_info, which names a bag.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>item</c> message module: one class per message, each member with its wire tag.</summary>
public static class item
{
    [ProtoContract]
    public sealed class bag_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public bag_type bagid { get; set; }
    }

    /// <summary>
    /// Here itype is tag 2 and amount tag 3, against tags 1 and 2 in virtual_brief_info, so the two
    /// records are not interchangeable on the wire.
    /// </summary>
    [ProtoContract]
    public sealed class brief_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int itemid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public string itype { get; set; } = "";

        [ProtoMember(3, IsRequired = true)]
        public int amount { get; set; }
    }

    [ProtoContract]
    public sealed class merge_result : Extensible
    {
        [ProtoContract]
        public sealed class result : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public int id { get; set; }

            [ProtoMember(2, IsRequired = true)]
            public int cnt { get; set; }
        }

        [ProtoMember(1)]
        public List<result> merge_list { get; set; } = [];

        /// <summary>
        /// Stated once for the whole merge, so it applies to the entries of merge_list together; an
        /// entry itself holds just id and cnt.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public string item_type { get; set; } = "";
    }

    [ProtoContract]
    public sealed class mutil_brief_info : Extensible
    {
        [ProtoMember(1)]
        public List<brief_info> infos { get; set; } = [];
    }

    /// <summary>
    /// Names the items by id without amounts, so it cannot express a partial reduction of a stack.
    /// </summary>
    [ProtoContract]
    public sealed class remove : Extensible
    {
        [ProtoMember(1)]
        public List<int> itemids { get; set; } = [];
    }

    [ProtoContract]
    public sealed class req_bag_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public bag_type bagid { get; set; }
    }

    [ProtoContract]
    public sealed class req_detail : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int itemid { get; set; }
    }

    /// <summary>
    /// Layout is identical to req_sell and req_use, itemid then cnt. Building the wrong class still
    /// decodes cleanly but asks for a different operation.
    /// </summary>
    [ProtoContract]
    public sealed class req_merge : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int itemid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int cnt { get; set; }
    }

    [ProtoContract]
    public sealed class req_select : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int itemid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public string itype { get; set; } = "";
    }

    [ProtoContract]
    public sealed class req_sell : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int itemid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int cnt { get; set; }
    }

    [ProtoContract]
    public sealed class req_use : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int itemid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int cnt { get; set; }
    }

    [ProtoContract]
    public sealed class res_virtual_items : Extensible
    {
        [ProtoMember(1)]
        public List<virtual_brief_info> infos { get; set; } = [];
    }

    [ProtoContract]
    public sealed class virtual_brief_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string itype { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int amount { get; set; }
    }

    /// <summary>
    /// Numbering starts at 1, so a bagid that was not set holds 0, which matches no member. Set it
    /// before sending, since the field is required. The numbers are the wire values, so reordering
    /// the members must not change them.
    /// </summary>
    public enum bag_type
    {
        EQUIP = 1,
        AMULET = 2,
        FRAGMENT = 3,
        EXPEND = 4,
    }
}
