/*
 * Defines the hero payloads that protobuf-net serializes, as data classes without behaviour. Small
 * records such as baseInfo, base_attr, nature, relation, one_history and col_info are embedded in
 * the res_ messages, so changing a tag in one of them changes every message that carries it.
 * Requests mostly name their target by an int id, or by a list of ids when several can be handled
 * at once. Properties marked ProtoIgnore are not decoded: they stay 0 after deserialization until
 * client code fills them in a second step.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>hero</c> message module: one class per message, each member with its wire tag.</summary>
public static class hero
{
    /// <summary>
    /// Shared record for a hero: res_base_info and res_new_one carry one, and res_list carries
    /// many. Code that receives any of the three has to fill quality and heroPos itself before
    /// reading them.
    /// </summary>
    [ProtoContract]
    public sealed class baseInfo : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int conf_id { get; set; }

        /// <summary>
        /// An int despite its name, so it cannot be shown as text directly.
        /// </summary>
        [ProtoMember(3, IsRequired = true)]
        public int name { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int grade { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int stage { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public int star { get; set; }

        /// <summary>
        /// Not required, unlike the other wire members of this class: protobuf-net by default omits
        /// false, and a reader that finds no tag 7 keeps the initial false.
        /// </summary>
        [ProtoMember(7)]
        public bool red_point { get; set; }

        [ProtoMember(8, IsRequired = true)]
        public int combat_power { get; set; }

        /// <summary>
        /// Required, so an unlocked hero still sends the field, as key byte 0x48 (9 * 8 + 0)
        /// followed by 0x00.
        /// </summary>
        [ProtoMember(9, IsRequired = true)]
        public bool lock_status { get; set; }

        [ProtoMember(10, IsRequired = true)]
        public int bid { get; set; }

        /// <summary>The quality of the hero's configuration row; filled by the client, not on the wire.</summary>
        [ProtoIgnore]
        public int quality { get; set; }

        /// <summary>The fight column of the hero's stand type; filled by the client, not on the wire.</summary>
        [ProtoIgnore]
        public int heroPos { get; set; }
    }

    /// <summary>
    /// Tag order differs from the next-stage and next-star messages: hp is tag 2 here but tag 3
    /// there, and tag 2 there is combat_power. Copy between them by property, not by reusing bytes.
    /// </summary>
    [ProtoContract]
    public sealed class base_attr : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int hp { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int defense { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int hurt { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int combat_power { get; set; }

        /// <summary>The level cap that goes with these attributes; filled by the client, not on the wire.</summary>
        [ProtoIgnore]
        public int lvLimit { get; set; }
    }

    /// <summary>
    /// Element of res_all_hero_collect_stat and the single payload of res_one_hero_collect_stat, so
    /// one handler can process an entry from either message.
    /// </summary>
    [ProtoContract]
    public sealed class col_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int cid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public bool can_col { get; set; }
    }

    /// <summary>
    /// Groups the natures of one hero under hid; res_hero_nature then holds one of these per hero,
    /// which gives three levels of nesting.
    /// </summary>
    [ProtoContract]
    public sealed class hero_nature : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }

        /// <summary>
        /// Repeated fields keep their order on the wire, but an entry also carries its own idx, so
        /// a position in this list need not equal idx.
        /// </summary>
        [ProtoMember(2)]
        public List<nature> list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class nature : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int idx { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int lv { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public string skillid { get; set; } = "";
    }

    /// <summary>
    /// Pairs a template string with its arguments instead of carrying finished text, so whoever
    /// displays the entry has to combine the two.
    /// </summary>
    [ProtoContract]
    public sealed class one_history : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string template { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int time { get; set; }

        /// <summary>
        /// Protobuf preserves the order of repeated values, so arguments arrive in the order they
        /// were added.
        /// </summary>
        [ProtoMember(3)]
        public List<string> args { get; set; } = [];
    }

    [ProtoContract]
    public sealed class relation : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int relation_id { get; set; }
    }

    /// <summary>
    /// Asks about several heroes in one message. An empty list writes no field at all, so the
    /// receiver sees an empty payload.
    /// </summary>
    [ProtoContract]
    public sealed class req_base_attrs : Extensible
    {
        [ProtoMember(1)]
        public List<int> ids { get; set; } = [];
    }

    /// <summary>
    /// Has the same layout as req_preview_break, a list of ids at tag 1. Sending the wrong one of
    /// the two still decodes without error, so the message type alone separates a preview from the
    /// real operation.
    /// </summary>
    [ProtoContract]
    public sealed class req_break : Extensible
    {
        [ProtoMember(1)]
        public List<int> ids { get; set; } = [];
    }

    [ProtoContract]
    public sealed class req_buy_bag : Extensible { }

    /// <summary>
    /// Carries the wanted lock state rather than a toggle, so sending the same request twice asks
    /// for the same result. The false value is written too, because the member is required.
    /// </summary>
    [ProtoContract]
    public sealed class req_change_lock : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public bool lock_status { get; set; }
    }

    /// <summary>
    /// Shares its one-int layout with req_confirm_nature and req_learn_nature; the class chosen,
    /// not the content, decides which operation is requested.
    /// </summary>
    [ProtoContract]
    public sealed class req_change_nature : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class req_confirm_nature : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class req_del_red : Extensible
    {
        [ProtoMember(1)]
        public List<int> id_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class req_detail_attr : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class req_get_diamond : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int cid { get; set; }
    }

    [ProtoContract]
    public sealed class req_goback : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class req_hero_nature : Extensible
    {
        [ProtoMember(1)]
        public List<int> ids { get; set; } = [];
    }

    [ProtoContract]
    public sealed class req_hero_relation : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class req_history : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class req_learn_nature : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    /// <summary>
    /// Shares its simple name with guide.req_list, so code using both modules must qualify it with
    /// the module class.
    /// </summary>
    [ProtoContract]
    public sealed class req_list : Extensible { }

    [ProtoContract]
    public sealed class req_next_stage_attr : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class req_next_star_attr : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class req_preview_break : Extensible
    {
        [ProtoMember(1)]
        public List<int> ids { get; set; } = [];
    }

    [ProtoContract]
    public sealed class req_reset : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class req_update_top_list : Extensible
    {
        [ProtoMember(1)]
        public List<int> ids { get; set; } = [];
    }

    /// <summary>
    /// Sends a grade along with the id, whereas req_upstage sends the id alone.
    /// </summary>
    [ProtoContract]
    public sealed class req_upgrade : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int grade { get; set; }
    }

    [ProtoContract]
    public sealed class req_upstage : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class req_upstar : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        /// <summary>
        /// Holds hero ids separately from the target in id. When it is empty, tag 2 is absent and
        /// the receiver keeps the empty list from the initializer.
        /// </summary>
        [ProtoMember(2)]
        public List<int> consume_id_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_all_hero_collect_stat : Extensible
    {
        [ProtoMember(1)]
        public List<col_info> col_infos { get; set; } = [];
    }

    /// <summary>
    /// Same layout as res_buy_bag, bag_count at tag 1, so both deliver the count as a plain value
    /// to store, not as a difference to add.
    /// </summary>
    [ProtoContract]
    public sealed class res_bag_cnt : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int bag_count { get; set; }
    }

    [ProtoContract]
    public sealed class res_base_attrs : Extensible
    {
        [ProtoMember(1)]
        public List<base_attr> attr_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_base_info : Extensible
    {
        /// <summary>
        /// Starts as an empty instance, so it can be read without a null check on a fresh message;
        /// protobuf-net merges the decoded fields into that instance.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public baseInfo base_info { get; set; } = new();
    }

    /// <summary>
    /// Carries no ids, so code that needs to know which heroes were involved has to keep the ids
    /// from its own req_break.
    /// </summary>
    [ProtoContract]
    public sealed class res_break : Extensible { }

    [ProtoContract]
    public sealed class res_buy_bag : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int bag_count { get; set; }
    }

    [ProtoContract]
    public sealed class res_change_lock : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public bool lock_status { get; set; }
    }

    /// <summary>
    /// Gives the hero id, the idx and the skillid but no lv, so it cannot fill a whole nature
    /// record; the lv has to come from elsewhere.
    /// </summary>
    [ProtoContract]
    public sealed class res_change_nature : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int idx { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public string skillid { get; set; } = "";
    }

    [ProtoContract]
    public sealed class res_del_list : Extensible
    {
        [ProtoMember(1)]
        public List<int> id_list { get; set; } = [];
    }

    /// <summary>
    /// All twelve members are required ints with tags below 16, so each takes at least a key byte
    /// and a value byte: a message of zeros is 24 bytes, not empty.
    /// </summary>
    [ProtoContract]
    public sealed class res_detail_attr : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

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
    public sealed class res_get_diamond : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int cid { get; set; }

        /// <summary>
        /// Required, so a false result is sent explicitly and can be told from a payload that lacks
        /// the field.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public bool ok { get; set; }
    }

    [ProtoContract]
    public sealed class res_goback : Extensible { }

    [ProtoContract]
    public sealed class res_hero_nature : Extensible
    {
        [ProtoMember(1)]
        public List<hero_nature> natures { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_hero_relation : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2)]
        public List<relation> relation_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_history : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2)]
        public List<one_history> list { get; set; } = [];
    }

    /// <summary>
    /// The two counts are required, so a reply without heroes still has content: with both counts
    /// at 0 it is four bytes, while list writes nothing.
    /// </summary>
    [ProtoContract]
    public sealed class res_list : Extensible
    {
        [ProtoMember(1)]
        public List<baseInfo> list { get; set; } = [];

        [ProtoMember(2, IsRequired = true)]
        public int bag_count { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int bag_buy_cnt { get; set; }
    }

    /// <summary>
    /// Holds a nature plus the hero id, but in another tag order: skillid is tag 2 here and tag 3
    /// in nature, where tag 2 is the int lv. The bytes of one therefore cannot be decoded as the
    /// other.
    /// </summary>
    [ProtoContract]
    public sealed class res_new_nature : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public string skillid { get; set; } = "";

        [ProtoMember(3, IsRequired = true)]
        public int idx { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int lv { get; set; }
    }

    /// <summary>
    /// Same layout as res_base_info, one baseInfo at tag 1; the message type is what marks the hero
    /// as a new one.
    /// </summary>
    [ProtoContract]
    public sealed class res_new_one : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public baseInfo base_info { get; set; } = new();
    }

    /// <summary>
    /// Matches res_next_star_attr member for member, yet the two are unrelated types, so shared
    /// display code needs an overload or a copy. Neither carries defense, which base_attr does.
    /// </summary>
    [ProtoContract]
    public sealed class res_next_stage_attr : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int combat_power { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int hp { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int hurt { get; set; }

        /// <summary>The level cap that goes with these attributes; filled by the client, not on the wire.</summary>
        [ProtoIgnore]
        public int lvLimit { get; set; }
    }

    [ProtoContract]
    public sealed class res_next_star_attr : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int combat_power { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int hp { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int hurt { get; set; }

        /// <summary>The level cap that goes with these attributes; filled by the client, not on the wire.</summary>
        [ProtoIgnore]
        public int lvLimit { get; set; }
    }

    /// <summary>
    /// Wraps one col_info, where res_all_hero_collect_stat wraps a list; a receiver can use the cid
    /// inside to find the entry to replace.
    /// </summary>
    [ProtoContract]
    public sealed class res_one_hero_collect_stat : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public col_info col_a_info { get; set; } = new();
    }

    [ProtoContract]
    public sealed class res_preview_break : Extensible
    {
        /// <summary>
        /// Identifies the item by a string id, while the item_pair types in the guaji and mail
        /// modules call that member itype. They are separate types, so the entries have to be
        /// converted to be mixed.
        /// </summary>
        [ProtoContract]
        public sealed class item_pair : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public string id { get; set; } = "";

            [ProtoMember(2, IsRequired = true)]
            public int cnt { get; set; }
        }

        [ProtoMember(1)]
        public List<item_pair> items { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_reset : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class res_top_list : Extensible { }

    /// <summary>
    /// Returns id, grade and an ok flag as required fields, so a refused upgrade still states all
    /// three; check ok before applying grade.
    /// </summary>
    [ProtoContract]
    public sealed class res_upgrade : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int grade { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public bool ok { get; set; }

        /// <summary>
        /// Optional, as is gold: by default protobuf-net leaves out a 0, so the receiver cannot
        /// tell "zero" from "not sent".
        /// </summary>
        [ProtoMember(4)]
        public int food { get; set; }

        [ProtoMember(5)]
        public int gold { get; set; }
    }

    [ProtoContract]
    public sealed class res_upstage : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int stage { get; set; }
    }

    [ProtoContract]
    public sealed class res_upstar : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int star { get; set; }
    }

    /// <summary>
    /// Lists hero ids by the place they are used. Three lists hold bare ids, but arena_cross holds
    /// team_info entries, so a search across all four has to read hid there.
    /// </summary>
    [ProtoContract]
    public sealed class res_use_hids : Extensible
    {
        [ProtoContract]
        public sealed class team_info : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public int hid { get; set; }

            [ProtoMember(2, IsRequired = true)]
            public int idx { get; set; }
        }

        [ProtoMember(1)]
        public List<int> arena_base { get; set; } = [];

        [ProtoMember(2)]
        public List<team_info> arena_cross { get; set; } = [];

        [ProtoMember(3)]
        public List<int> arena_team { get; set; } = [];

        /// <summary>
        /// Uses tag 5, leaving tag 4 undeclared. A field 4 that does arrive is kept as extension
        /// data and not decoded into a property, so giving a new member that tag would change how
        /// such data is read.
        /// </summary>
        [ProtoMember(5)]
        public List<int> escort { get; set; } = [];
    }
}
