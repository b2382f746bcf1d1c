/*
 * Declares the protobuf-net messages for creating, moving, entering, upgrading and collecting from
 * buildings, along with roads, obstacles and drama events. Requests mostly name an object by an
 * integer id, and several results repeat that id or the coordinates beside a bool, so they can be
 * applied on their own. Records such as brief_info and road travel inside list wrappers. Nesting
 * in build scopes the names, which lets brief_info coexist with the different class of that name
 * in big_map, so callers must qualify it.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>build</c> message module: one class per message, each member with its wire tag.</summary>
public static class build
{
    [ProtoContract]
    public sealed class brief_info : Extensible
    {
        /// <summary>
        /// Values start at 1, so a brief_info whose stat was not set holds 0, which matches no name
        /// here. The numbers are what is sent: members can be renamed without changing the payload,
        /// but not renumbered.
        /// </summary>
        public enum buildStatus
        {
            IDEL = 1,
            BUILDING = 2,
            UPPING = 3,
            WORKING = 4,
        }

        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int type { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int x { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int y { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int dir { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public int lv { get; set; }

        /// <summary>
        /// Sent as the enum's number: UPPING, for example, becomes the bytes 38 03, the key for tag
        /// 7 followed by 3.
        /// </summary>
        [ProtoMember(7, IsRequired = true)]
        public buildStatus stat { get; set; }

        /// <summary>
        /// Optional, like the two members after it: a 0 is left out of the payload and read back as
        /// 0, so a receiver cannot tell a real zero from a value that was not set.
        /// </summary>
        [ProtoMember(8)]
        public int stat_time { get; set; }

        [ProtoMember(9)]
        public int client_data { get; set; }

        [ProtoMember(10)]
        public int collect_time { get; set; }
    }

    /// <summary>
    /// Does not repeat the type or coordinates from req_create, so matching a result to its request
    /// depends on state kept by the caller.
    /// </summary>
    [ProtoContract]
    public sealed class create_result : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public bool ok { get; set; }

        /// <summary>
        /// Optional, so 0 is omitted; a result without this field decodes with 0 here.
        /// </summary>
        [ProtoMember(2)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class enter_result : Extensible
    {
        /// <summary>
        /// Starts at 1 like buildStatus, leaving 0 as the unnamed value of an enter_result whose
        /// stat was not set.
        /// </summary>
        public enum enter_stat
        {
            OK = 1,
            REFRESH = 2,
            FORBID = 3,
        }

        [ProtoMember(1, IsRequired = true)]
        public enter_stat stat { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int bid { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int drama_id { get; set; }

        /// <summary>
        /// Without IsPacked each number gets its own tag: 4 and 9 are written as 20 04 20 09. An
        /// empty list writes nothing.
        /// </summary>
        [ProtoMember(4)]
        public List<int> heros { get; set; } = [];
    }

    [ProtoContract]
    public sealed class init_finish : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public bool is_born { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int drama_cnt { get; set; }
    }

    /// <summary>
    /// The coordinates and dir are required, so they are sent whether ok is true or false, and the
    /// receiver can place the building from the result in both cases.
    /// </summary>
    [ProtoContract]
    public sealed class move_result : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public bool ok { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int x { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int y { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int dir { get; set; }
    }

    [ProtoContract]
    public sealed class remove_obstacle_result : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public bool succ { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int gold { get; set; }
    }

    [ProtoContract]
    public sealed class req_collect : Extensible
    {
        /// <summary>
        /// Several ids fit in one request; a single one is sent as a list of one.
        /// </summary>
        [ProtoMember(1)]
        public List<int> ids { get; set; } = [];
    }

    [ProtoContract]
    public sealed class req_create : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int type { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int x { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int y { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int dir { get; set; }

        /// <summary>
        /// Tag numbers are local to a class: client_data is tag 5 here but tag 9 in brief_info, so
        /// the two payloads cannot be decoded as one another.
        /// </summary>
        [ProtoMember(5)]
        public int client_data { get; set; }
    }

    /// <summary>
    /// Carries no r_id, because that comes back in res_create_road together with the coordinates.
    /// </summary>
    [ProtoContract]
    public sealed class req_create_road : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int x { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int y { get; set; }
    }

    [ProtoContract]
    public sealed class req_do_drama_opt : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int bid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int optid { get; set; }
    }

    [ProtoContract]
    public sealed class req_enter : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class req_move : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int x { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int y { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int dir { get; set; }

        /// <summary>
        /// Typed int rather than buildStatus, so the compiler does not limit it to the enum's
        /// values and comparing the two needs a cast.
        /// </summary>
        [ProtoMember(5, IsRequired = true)]
        public int build_status { get; set; }
    }

    [ProtoContract]
    public sealed class req_move_road : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int r_id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int x { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int y { get; set; }
    }

    /// <summary>
    /// Has the same bid, drama_id and heros members as enter_result, but in tags 1 to 3 instead of
    /// 2 to 4, so values must be copied member by member, not by reusing the bytes.
    /// </summary>
    [ProtoContract]
    public sealed class req_new_drama : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int bid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int drama_id { get; set; }

        [ProtoMember(3)]
        public List<int> heros { get; set; } = [];
    }

    [ProtoContract]
    public sealed class req_outdoor_drama_reward : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int eventid { get; set; }
    }

    [ProtoContract]
    public sealed class req_remove_obstacle : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class req_update_build_status : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        /// <summary>
        /// A plain int, as in req_move, so a number outside buildStatus also encodes and decodes.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public int build_status { get; set; }
    }

    [ProtoContract]
    public sealed class req_uplevel : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int type { get; set; }
    }

    [ProtoContract]
    public sealed class res_brief_infos : Extensible
    {
        [ProtoMember(1)]
        public List<brief_info> infos { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_collect : Extensible
    {
        /// <summary>
        /// Keeps the items grouped under their bid. Collecting two kinds of item from one building
        /// gives one colls entry whose items list has two elements.
        /// </summary>
        [ProtoContract]
        public sealed class build_collect : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public int bid { get; set; }

            [ProtoMember(2)]
            public List<item> items { get; set; } = [];
        }

        [ProtoContract]
        public sealed class item : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public string type { get; set; } = "";

            [ProtoMember(2, IsRequired = true)]
            public int cnt { get; set; }
        }

        [ProtoMember(1)]
        public List<build_collect> colls { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_create_road : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public bool ok { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int r_id { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int x { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int y { get; set; }
    }

    /// <summary>
    /// Shares its tags and types with res_create_road, so the bytes alone do not show which of the
    /// two was sent.
    /// </summary>
    [ProtoContract]
    public sealed class res_move_road : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public bool ok { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int r_id { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int x { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int y { get; set; }
    }

    /// <summary>
    /// A type and its count sit in two separate lists and can be paired only by index: with types
    /// gold and wood and counts 5 and 3, gold goes with 5. The format does not force equal lengths,
    /// so both lists must be filled together and in the same order.
    /// </summary>
    [ProtoContract]
    public sealed class res_outdoor_drama_reward : Extensible
    {
        [ProtoMember(1)]
        public List<string> res_type { get; set; } = [];

        [ProtoMember(2)]
        public List<int> res_cnt { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_road_info : Extensible
    {
        /// <summary>
        /// Holds the same three values as res_create_road without the bool, which moves r_id from
        /// tag 2 to tag 1.
        /// </summary>
        [ProtoContract]
        public sealed class road : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public int r_id { get; set; }

            [ProtoMember(2, IsRequired = true)]
            public int x { get; set; }

            [ProtoMember(3, IsRequired = true)]
            public int y { get; set; }
        }

        [ProtoMember(1)]
        public List<road> roads { get; set; } = [];
    }

    [ProtoContract]
    public sealed class unlock_zones : Extensible
    {
        [ProtoMember(1)]
        public List<int> points { get; set; } = [];
    }

    [ProtoContract]
    public sealed class update_interactive : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int cnt { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int time { get; set; }
    }

    /// <summary>
    /// Names the building bid where req_uplevel uses id; both are tag 1, so the difference exists
    /// only in code.
    /// </summary>
    [ProtoContract]
    public sealed class uplevel_finish : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int bid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int lv { get; set; }
    }
}
