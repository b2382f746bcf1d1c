/*
 * Defines the protobuf-net contracts for battles, their replay and attack teams. A replay is split
 * in two: res_play_fight holds the fighters, outcome and damage totals, and res_play_fight_rounds
 * holds round_list entries, each with its own actions. res_last_skip_damage reuses the fighter and
 * damage_result records without any rounds. These classes only carry data, so joining the pieces
 * is left to the receiver.
 */
using System.ComponentModel;
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>fight</c> message module: one class per message, each member with its wire tag.</summary>
public static class fight
{
    /// <summary>
    /// Only action_type is required. Other members are left off the wire at 0, false or an empty
    /// string, which keeps each action small but makes an absent value look the same as a zero one.
    /// </summary>
    [ProtoContract]
    public sealed class action : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int action_type { get; set; }

        [ProtoMember(2)]
        public int attack { get; set; }

        [ProtoMember(3)]
        public int target { get; set; }

        [ProtoMember(4)]
        public int side { get; set; }

        [ProtoMember(5)]
        public int move { get; set; }

        /// <summary>
        /// The declared default matches the initializer, so an empty skill_id is omitted and read
        /// back as an empty string, not null.
        /// </summary>
        [ProtoMember(6)]
        [DefaultValue("")]
        public string skill_id { get; set; } = "";

        [ProtoMember(7)]
        public int skill_op { get; set; }

        [ProtoMember(8)]
        public int add_skill_hp { get; set; }

        [ProtoMember(9)]
        public int baoji { get; set; }

        [ProtoMember(10)]
        public long hp { get; set; }

        [ProtoMember(11)]
        public int miss { get; set; }

        [ProtoMember(12)]
        public int to_load_bullets { get; set; }

        [ProtoMember(13)]
        public int load_bullets_rounds { get; set; }

        [ProtoMember(14)]
        [DefaultValue("")]
        public string add_s { get; set; } = "";

        [ProtoMember(15)]
        [DefaultValue("")]
        public string del_s { get; set; } = "";

        /// <summary>
        /// From tag 16 on, the field key takes two bytes: 16 * 8 = 128 no longer fits in seven
        /// bits, while tag 15 gives 15 * 8 + 2 = 122. Renumbering to save space would break peers.
        /// </summary>
        [ProtoMember(16)]
        public int add_hp { get; set; }

        [ProtoMember(17)]
        public int mp { get; set; }

        [ProtoMember(18)]
        public bool is_show_mp { get; set; }
    }

    [ProtoContract]
    public sealed class damage_result : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int damage { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int be_damage { get; set; }
    }

    [ProtoContract]
    public sealed class fighter : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int hid { get; set; }

        /// <summary>
        /// A long, like hp in action, whereas escort.hero_info uses int. Narrowing it to int would
        /// fail or lose data for values above 2,147,483,647.
        /// </summary>
        [ProtoMember(3, IsRequired = true)]
        public long hp { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public long max_hp { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int mp { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public int max_mp { get; set; }

        /// <summary>
        /// Tag 7 is skipped between max_mp and this member. Keep the gap, because moving the later
        /// members down would change their wire numbers.
        /// </summary>
        [ProtoMember(8, IsRequired = true)]
        public int inner_pos { get; set; }

        [ProtoMember(9, IsRequired = true)]
        public int star { get; set; }

        [ProtoMember(10, IsRequired = true)]
        public int grade { get; set; }

        [ProtoMember(11, IsRequired = true)]
        public int side { get; set; }
    }

    [ProtoContract]
    public sealed class req_fight : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string mod_name { get; set; } = "";

        /// <summary>
        /// Optional, so an id of 0 is not sent and cannot be told from a missing one. mod_name is
        /// required.
        /// </summary>
        [ProtoMember(2)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class req_get_atk_team : Extensible { }

    [ProtoContract]
    public sealed class req_last_skip_damage : Extensible { }

    [ProtoContract]
    public sealed class req_set_atk_team : Extensible
    {
        [ProtoMember(1)]
        public List<int> hids { get; set; } = [];
    }

    [ProtoContract]
    public sealed class req_update_speed : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int speed { get; set; }
    }

    [ProtoContract]
    public sealed class res_get_atk_team : Extensible
    {
        [ProtoMember(1)]
        public List<int> hids { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_last_skip_damage : Extensible
    {
        [ProtoMember(1)]
        public List<fighter> fighters { get; set; } = [];

        /// <summary>
        /// Tag 2 here but tag 5 in res_play_fight, so only the fighters list lines up between the
        /// two replies.
        /// </summary>
        [ProtoMember(2)]
        public List<damage_result> damage_results { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_play_fight : Extensible
    {
        [ProtoMember(1)]
        public List<fighter> fighters { get; set; } = [];

        /// <summary>
        /// Tags 2 and 3 are unused in this class; the numbering resumes at 4 and must stay so.
        /// </summary>
        [ProtoMember(4, IsRequired = true)]
        public bool win { get; set; }

        [ProtoMember(5)]
        public List<damage_result> damage_results { get; set; } = [];

        [ProtoMember(6, IsRequired = true)]
        public string mod_name { get; set; } = "";

        /// <summary>
        /// Sent as a plain number because no rounds are stored here; they are in
        /// res_play_fight_rounds. Nothing in these classes compares the count with what arrives.
        /// </summary>
        [ProtoMember(7, IsRequired = true)]
        public int round_proto_cnt { get; set; }
    }

    [ProtoContract]
    public sealed class res_play_fight_rounds : Extensible
    {
        [ProtoMember(1)]
        public List<round_list> rounds { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_set_atk_team : Extensible { }

    /// <summary>
    /// Carries its round number explicitly, so a reader need not infer it from list position.
    /// Actions keep the order in which they were added, and a round without actions writes only tag
    /// 1.
    /// </summary>
    [ProtoContract]
    public sealed class round_list : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int round { get; set; }

        [ProtoMember(2)]
        public List<action> action_list { get; set; } = [];
    }
}
