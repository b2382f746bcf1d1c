/*
 * Defines the protobuf-net contracts for escort runs: starting one, fighting, changing hero, using
 * medicine, shopping and ranking. Classes starting with req_ carry inputs and those starting with
 * res_ carry results. res_escort_begin gathers the hero, medicine and buff lists in one message,
 * while the res_new_ messages each announce a single thing. The _info records are the building
 * blocks shared between them. The classes hold data only, so the order of messages is up to the
 * code that sends them.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>escort</c> message module: one class per message, each member with its wire tag.</summary>
public static class escort
{
    /// <summary>
    /// Cut-down hero record with its own numbering: hp is tag 2 here but 6 in hero_info. Reading
    /// one as the other would put hp into cfg_id.
    /// </summary>
    [ProtoContract]
    public sealed class brief_hero_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int idx { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int hp { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int mp { get; set; }
    }

    /// <summary>
    /// Has the same wire shape as medicine_info, a string id and an amount. Only the list or member
    /// that holds an entry tells the two apart.
    /// </summary>
    [ProtoContract]
    public sealed class buff_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int amount { get; set; }
    }

    /// <summary>
    /// Tags 2 and 5 to 8 match the same members in hero_info; 1, 3 and 4, which hold idx, star and
    /// grade there, are unused here. Closing the gaps would break existing peers and that
    /// alignment.
    /// </summary>
    [ProtoContract]
    public sealed class enemy_info : Extensible
    {
        [ProtoMember(2, IsRequired = true)]
        public int cfg_id { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int max_hp { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public int hp { get; set; }

        [ProtoMember(7, IsRequired = true)]
        public int max_mp { get; set; }

        [ProtoMember(8, IsRequired = true)]
        public int mp { get; set; }
    }

    /// <summary>
    /// Current and maximum values travel separately, and no setter keeps hp within max_hp or mp
    /// within max_mp.
    /// </summary>
    [ProtoContract]
    public sealed class hero_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int idx { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int cfg_id { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int star { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int grade { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int max_hp { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public int hp { get; set; }

        [ProtoMember(7, IsRequired = true)]
        public int max_mp { get; set; }

        [ProtoMember(8, IsRequired = true)]
        public int mp { get; set; }
    }

    [ProtoContract]
    public sealed class medicine_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int amount { get; set; }
    }

    /// <summary>
    /// The rank is sent explicitly, so a reader of res_escort_rank need not work it out from the
    /// position in the list, which may start partway down the ranking.
    /// </summary>
    [ProtoContract]
    public sealed class rank_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int rank { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int round { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public string avatar { get; set; } = "";

        [ProtoMember(4, IsRequired = true)]
        public string name { get; set; } = "";
    }

    [ProtoContract]
    public sealed class req_change_hero : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int idx { get; set; }
    }

    /// <summary>
    /// Has no members, so a fresh instance serializes to zero bytes. The message type has to be
    /// conveyed outside the payload.
    /// </summary>
    [ProtoContract]
    public sealed class req_enemy_info : Extensible { }

    [ProtoContract]
    public sealed class req_escort_begin : Extensible
    {
        /// <summary>
        /// Order and duplicates are preserved on the wire. An empty list is sent as nothing and
        /// read back as empty.
        /// </summary>
        [ProtoMember(1)]
        public List<int> hids { get; set; } = [];
    }

    [ProtoContract]
    public sealed class req_escort_fight : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public bool skip { get; set; }
    }

    [ProtoContract]
    public sealed class req_escort_info : Extensible { }

    /// <summary>
    /// Both bounds are required, so a 0 is written and not dropped. The class does not check that
    /// start_rank comes before end_rank.
    /// </summary>
    [ProtoContract]
    public sealed class req_escort_rank : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int start_rank { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int end_rank { get; set; }
    }

    [ProtoContract]
    public sealed class req_shop_buy : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int goods { get; set; }
    }

    [ProtoContract]
    public sealed class req_shop_info : Extensible { }

    [ProtoContract]
    public sealed class req_use_medicine : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";
    }

    [ProtoContract]
    public sealed class res_change_hero : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int idx { get; set; }
    }

    [ProtoContract]
    public sealed class res_enemy_info : Extensible
    {
        [ProtoMember(1)]
        public List<enemy_info> enemy { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_escort_begin : Extensible
    {
        /// <summary>
        /// Tag 1 here but tag 2 in res_escort_info, where open comes first. The two messages are
        /// not interchangeable despite the shared name.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public int end_time { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int cur_round { get; set; }

        /// <summary>
        /// Full hero records are used here because later messages such as res_escort_fight send
        /// only idx, hp and mp.
        /// </summary>
        [ProtoMember(3)]
        public List<hero_info> heros { get; set; } = [];

        [ProtoMember(4)]
        public List<medicine_info> medicines { get; set; } = [];

        [ProtoMember(5)]
        public List<buff_info> buffs { get; set; } = [];

        [ProtoMember(6, IsRequired = true)]
        public int goods_amount { get; set; }

        [ProtoMember(7, IsRequired = true)]
        public int idx { get; set; }

        /// <summary>
        /// The one scalar in this message that is not required. By default protobuf-net omits a 0,
        /// so a reader cannot tell an unset enemy from an enemy of 0.
        /// </summary>
        [ProtoMember(8)]
        public int enemy { get; set; }
    }

    [ProtoContract]
    public sealed class res_escort_fight : Extensible
    {
        /// <summary>
        /// Created up front so a new reply has a non-null hero. Left untouched, it still writes its
        /// three required zeros, the six bytes 08 00 10 00 18 00, inside the nested message.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public brief_hero_info hero { get; set; } = new();

        [ProtoMember(2, IsRequired = true)]
        public bool win { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public string fpath { get; set; } = "";
    }

    [ProtoContract]
    public sealed class res_escort_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public bool open { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int end_time { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int round { get; set; }
    }

    [ProtoContract]
    public sealed class res_escort_rank : Extensible
    {
        [ProtoMember(1)]
        public List<rank_info> ranks { get; set; } = [];
    }

    /// <summary>
    /// Names the buff by string without an amount, unlike buff_info, and adds brief records for the
    /// heroes. With no heroes, only tag 1 is written.
    /// </summary>
    [ProtoContract]
    public sealed class res_new_buff : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string buff { get; set; } = "";

        [ProtoMember(2)]
        public List<brief_hero_info> heros { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_new_enemy : Extensible
    {
        /// <summary>
        /// A single integer, whereas res_enemy_info uses the same name and tag for a list of
        /// enemy_info records.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public int enemy { get; set; }
    }

    [ProtoContract]
    public sealed class res_new_goods : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int goods { get; set; }
    }

    [ProtoContract]
    public sealed class res_new_hero : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int idx { get; set; }
    }

    /// <summary>
    /// Carries just the medicine string. An amount is available only where medicine_info is used,
    /// as in res_escort_begin.
    /// </summary>
    [ProtoContract]
    public sealed class res_new_medicine : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string medicine { get; set; } = "";
    }

    /// <summary>
    /// Four independent lists and no required member, so a result with nothing in it is a valid
    /// payload of zero bytes.
    /// </summary>
    [ProtoContract]
    public sealed class res_quick_battle : Extensible
    {
        [ProtoContract]
        public sealed class item_pair : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public string itype { get; set; } = "";

            [ProtoMember(2, IsRequired = true)]
            public int cnt { get; set; }
        }

        /// <summary>
        /// Matches item_pair on the wire, a string at 1 and a count at 2. Keeping them in separate
        /// lists is what distinguishes items from res entries.
        /// </summary>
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
        /// The outer res is a list of pairs, while the res inside each pair is that entry's string.
        /// </summary>
        [ProtoMember(2)]
        public List<res_pair> res { get; set; } = [];

        [ProtoMember(3)]
        public List<medicine_info> medicines { get; set; } = [];

        [ProtoMember(4)]
        public List<buff_info> buffs { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_shop_buy : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int goods { get; set; }
    }

    /// <summary>
    /// Lists several goods numbers at tag 1, while req_shop_buy and res_shop_buy carry exactly one
    /// at that tag.
    /// </summary>
    [ProtoContract]
    public sealed class res_shop_info : Extensible
    {
        [ProtoMember(1)]
        public List<int> goods { get; set; } = [];
    }

    /// <summary>
    /// Returns the id next to a brief hero and a full medicine record. The outer id and medicine.id
    /// are separate fields, and the class does not force them to agree.
    /// </summary>
    [ProtoContract]
    public sealed class res_use_medicine : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public brief_hero_info hero { get; set; } = new();

        [ProtoMember(3, IsRequired = true)]
        public medicine_info medicine { get; set; } = new();
    }
}
