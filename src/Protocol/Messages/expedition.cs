/*
 * Defines the protobuf-net contracts for an expedition: viewing the map, moving between nodes,
 * fighting, choosing buffs, curing and setting a team. res_expedition is the broad state message,
 * combining node and power lists with progress flags, and the other replies each cover one action.
 * Heroes and enemies are described by hp_percent here, not by current and maximum values. No class
 * validates its contents or enforces a sequence of messages.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>expedition</c> message module: one class per message, each member with its wire tag.</summary>
public static class expedition
{
    /// <summary>
    /// Identifies a buff by integer, while escort.buff_info uses a string id at the same tag.
    /// Qualify the name with its outer class where both are in scope, since they are unrelated
    /// types.
    /// </summary>
    [ProtoContract]
    public sealed class buff_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int buff { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int cnt { get; set; }
    }

    [ProtoContract]
    public sealed class hero_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hid { get; set; }

        /// <summary>
        /// A whole number, so fractions of a percent cannot be sent, and no range is enforced on
        /// it.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public int hp_percent { get; set; }
    }

    /// <summary>
    /// Both flags are required, so false is written explicitly and each node always states its pass
    /// and is_buff values.
    /// </summary>
    [ProtoContract]
    public sealed class node_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int tp { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public bool pass { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public bool is_buff { get; set; }
    }

    [ProtoContract]
    public sealed class power_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int combat_power { get; set; }
    }

    /// <summary>
    /// Carries no data: a fresh instance is zero bytes, as with the other memberless requests here.
    /// </summary>
    [ProtoContract]
    public sealed class req_buff : Extensible { }

    [ProtoContract]
    public sealed class req_confirm_fight : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class req_cure : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class req_expedition : Extensible { }

    /// <summary>
    /// Adds skip to the id that req_confirm_fight sends. Since skip is required, a false choice
    /// still reaches the wire.
    /// </summary>
    [ProtoContract]
    public sealed class req_fight : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public bool skip { get; set; }
    }

    [ProtoContract]
    public sealed class req_get_atk_team : Extensible { }

    [ProtoContract]
    public sealed class req_move : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class req_next_level : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public bool hard { get; set; }
    }

    /// <summary>
    /// id and buff_id are both integers, so swapping them by mistake would serialize without an
    /// error. res_select_buff uses the same two tags.
    /// </summary>
    [ProtoContract]
    public sealed class req_select_buff : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int buff_id { get; set; }
    }

    [ProtoContract]
    public sealed class req_select_node : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class req_set_atk_team : Extensible
    {
        [ProtoMember(1)]
        public List<int> hids { get; set; } = [];
    }

    /// <summary>
    /// Identical on the wire to req_set_atk_team, a list of hids at tag 1, so the payload alone
    /// does not reveal which action is meant.
    /// </summary>
    [ProtoContract]
    public sealed class req_supply : Extensible
    {
        [ProtoMember(1)]
        public List<int> hids { get; set; } = [];
    }

    [ProtoContract]
    public sealed class req_view_buff : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class req_view_enemy : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class req_view_hero : Extensible { }

    [ProtoContract]
    public sealed class res_buff : Extensible
    {
        [ProtoMember(1)]
        public List<buff_info> buffs { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_cure : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    /// <summary>
    /// nodes and powers are separate lists whose entries each have an id. The class does not
    /// require the lists to have the same length or order.
    /// </summary>
    [ProtoContract]
    public sealed class res_expedition : Extensible
    {
        [ProtoMember(1)]
        public List<node_info> nodes { get; set; } = [];

        [ProtoMember(2, IsRequired = true)]
        public int cur_arrow { get; set; }

        [ProtoMember(3)]
        public List<power_info> powers { get; set; } = [];

        [ProtoMember(4, IsRequired = true)]
        public bool hard { get; set; }

        /// <summary>
        /// The only flag here that is not required: true is sent as the bytes 28 01, while false is
        /// omitted and read back as false.
        /// </summary>
        [ProtoMember(5)]
        public bool hard_choice { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public bool open { get; set; }

        [ProtoMember(7, IsRequired = true)]
        public int time { get; set; }
    }

    [ProtoContract]
    public sealed class res_fight : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public bool win { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public bool is_buff { get; set; }
    }

    [ProtoContract]
    public sealed class res_get_atk_team : Extensible
    {
        [ProtoMember(1)]
        public List<int> hids { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_move : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class res_select_buff : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int buff_id { get; set; }
    }

    [ProtoContract]
    public sealed class res_select_node : Extensible
    {
        /// <summary>
        /// Uses tag 2 with tag 1 left empty, although req_select_node has id at tag 1. A request
        /// payload read as this class would leave id at 0 and keep field 1 as unknown data.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public int id { get; set; }
    }

    /// <summary>
    /// An empty reply: its arrival is the only information, as the accepted hids are not echoed
    /// back.
    /// </summary>
    [ProtoContract]
    public sealed class res_set_atk_team : Extensible { }

    [ProtoContract]
    public sealed class res_view_buff : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        /// <summary>
        /// A list despite the singular name, so one id can come with several buff ids;
        /// req_select_buff then sends a single one.
        /// </summary>
        [ProtoMember(2)]
        public List<int> buff_id { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_view_enemy : Extensible
    {
        /// <summary>
        /// Nested in the reply, so it is referred to as res_view_enemy.enemy_info. It is separate
        /// from escort.enemy_info, whose tags and hp fields differ.
        /// </summary>
        [ProtoContract]
        public sealed class enemy_info : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public int cid { get; set; }

            [ProtoMember(2, IsRequired = true)]
            public int grade { get; set; }

            [ProtoMember(3, IsRequired = true)]
            public int star { get; set; }

            [ProtoMember(4, IsRequired = true)]
            public int hp_percent { get; set; }
        }

        /// <summary>
        /// One figure for the whole message, not one per enemy. It is written even when enemys is
        /// empty.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public int combat_power { get; set; }

        [ProtoMember(2)]
        public List<enemy_info> enemys { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_view_hero : Extensible
    {
        [ProtoMember(1)]
        public List<hero_info> heros { get; set; } = [];
    }
}
