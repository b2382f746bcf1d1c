/*
 * Holds the protobuf-net contracts for friend lists, applications, black lists, points, search and
 * teams. Requests are mostly empty or carry a uid, while the list replies wrap repeated records
 * such as friend_info, apply_info, black_info and brif_info, each with its own tag layout. Several
 * classes have identical shapes and nothing in the payload names its type, so the caller must
 * choose the right class before reading. Values that arrive under an undeclared tag are kept by
 * the Extensible base and written out again on reserialising.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>friend</c> message module: one class per message, each member with its wire tag.</summary>
public static class friend
{
    /// <summary>
    /// Tags 1 to 5 match brif_info exactly and time is added at 6. Keep the shared tags aligned if
    /// code is to read one record as the other; the extra time value would then land in the
    /// extension data.
    /// </summary>
    [ProtoContract]
    public sealed class apply_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public string name { get; set; } = "";

        [ProtoMember(3, IsRequired = true)]
        public string avatar { get; set; } = "";

        [ProtoMember(4, IsRequired = true)]
        public int level { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int combat_power { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public int time { get; set; }
    }

    /// <summary>
    /// Name is tag 1 and uid is tag 4, whereas apply_info and brif_info put uid first. Copy between
    /// these records by property, since matching them by tag would mix numbers with strings.
    /// </summary>
    [ProtoContract]
    public sealed class black_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string name { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public string avatar { get; set; } = "";

        [ProtoMember(3, IsRequired = true)]
        public int level { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int uid { get; set; }
    }

    /// <summary>
    /// Element type of res_search.search_list.
    /// </summary>
    [ProtoContract]
    public sealed class brif_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public string name { get; set; } = "";

        [ProtoMember(3, IsRequired = true)]
        public string avatar { get; set; } = "";

        [ProtoMember(4, IsRequired = true)]
        public int level { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int combat_power { get; set; }
    }

    /// <summary>
    /// Element type of res_atk_team.def_list. Its three tags line up with gang.defence and
    /// gang.hero_icon, but C# treats them as unrelated types, so moving data between modules needs
    /// a member-by-member copy.
    /// </summary>
    [ProtoContract]
    public sealed class def_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int cid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int star { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int grade { get; set; }
    }

    /// <summary>
    /// Element type of res_friend_list_detail; the plain res_friend_list sends bare integers
    /// instead of these records.
    /// </summary>
    [ProtoContract]
    public sealed class friend_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string name { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public string avatar { get; set; } = "";

        [ProtoMember(3, IsRequired = true)]
        public int level { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int combat_power { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int offline_time { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public bool can_send_point { get; set; }

        /// <summary>
        /// An int, although can_send_point beside it is a bool, so it can carry values other than 0
        /// and 1. Narrowing it to bool would lose that distinction for a reader.
        /// </summary>
        [ProtoMember(7, IsRequired = true)]
        public int can_recv_point { get; set; }

        [ProtoMember(8, IsRequired = true)]
        public int uid { get; set; }
    }

    [ProtoContract]
    public sealed class req_add : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    [ProtoContract]
    public sealed class req_apply_agree : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    /// <summary>
    /// Has no members, so it serialises to zero bytes unless extension data is attached. The
    /// receiver must learn the message type from outside the payload.
    /// </summary>
    [ProtoContract]
    public sealed class req_apply_agree_all : Extensible { }

    [ProtoContract]
    public sealed class req_apply_ignore : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    [ProtoContract]
    public sealed class req_apply_ignore_all : Extensible { }

    [ProtoContract]
    public sealed class req_apply_list : Extensible { }

    [ProtoContract]
    public sealed class req_atk_team : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    [ProtoContract]
    public sealed class req_black_add : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    [ProtoContract]
    public sealed class req_black_del : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    [ProtoContract]
    public sealed class req_black_list : Extensible { }

    [ProtoContract]
    public sealed class req_friend_del : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    [ProtoContract]
    public sealed class req_friend_list_detail : Extensible { }

    [ProtoContract]
    public sealed class req_pk : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }

        /// <summary>
        /// Not marked required because a list has no single value to force out: an empty one writes
        /// nothing, and the reader is left with the empty list from the initialiser.
        /// </summary>
        [ProtoMember(2)]
        public List<int> hids { get; set; } = [];
    }

    [ProtoContract]
    public sealed class req_recv_point : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    [ProtoContract]
    public sealed class req_search : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string name { get; set; } = "";
    }

    [ProtoContract]
    public sealed class req_send_point : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    [ProtoContract]
    public sealed class req_send_recv_point : Extensible { }

    /// <summary>
    /// Same single uid at tag 1 as res_friend_add and res_apply_agree. Reading with the wrong one
    /// of these raises no error, so the type chosen by the dispatcher is what keeps them apart.
    /// </summary>
    [ProtoContract]
    public sealed class res_apply_add : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    [ProtoContract]
    public sealed class res_apply_agree : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    [ProtoContract]
    public sealed class res_apply_agree_all : Extensible { }

    [ProtoContract]
    public sealed class res_apply_list : Extensible
    {
        [ProtoMember(1)]
        public List<apply_info> apply_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_atk_team : Extensible
    {
        /// <summary>
        /// Integers only, while def_list holds full records at tag 2. Nothing here ties the two
        /// lists' lengths or order together, so do not index one by the other without checking.
        /// </summary>
        [ProtoMember(1)]
        public List<int> hids { get; set; } = [];

        [ProtoMember(2)]
        public List<def_info> def_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_black_list : Extensible
    {
        [ProtoMember(1)]
        public List<black_info> black_info_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_friend_add : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    [ProtoContract]
    public sealed class res_friend_del : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    /// <summary>
    /// Two separate integer lists plus two flags, with no names or levels; those come in
    /// friend_info and black_info through res_friend_list_detail and res_black_list.
    /// </summary>
    [ProtoContract]
    public sealed class res_friend_list : Extensible
    {
        [ProtoMember(1)]
        public List<int> friend_list { get; set; } = [];

        [ProtoMember(2)]
        public List<int> black_list { get; set; } = [];

        /// <summary>
        /// Required, so false is sent explicitly as 0 rather than being omitted as a default.
        /// </summary>
        [ProtoMember(3, IsRequired = true)]
        public bool has_apply_red { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public bool has_point_red { get; set; }
    }

    [ProtoContract]
    public sealed class res_friend_list_detail : Extensible
    {
        [ProtoMember(1)]
        public List<friend_info> friend_info_list { get; set; } = [];

        [ProtoMember(2, IsRequired = true)]
        public int point_cnt { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int recv_cnt { get; set; }
    }

    /// <summary>
    /// Carries has_point_red alone at tag 1, whereas res_friend_list has the same-named flag at tag
    /// 4. Update both classes if the flag's type changes.
    /// </summary>
    [ProtoContract]
    public sealed class res_point_red : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public bool has_point_red { get; set; }
    }

    [ProtoContract]
    public sealed class res_search : Extensible
    {
        /// <summary>
        /// With no entries the whole message is empty on the wire, and it reads back as an empty
        /// list.
        /// </summary>
        [ProtoMember(1)]
        public List<brif_info> search_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_send_recv_point : Extensible { }
}
