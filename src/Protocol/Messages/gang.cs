/*
 * Models gang traffic as protobuf-net contracts: membership and applications, settings, boss
 * fights, tasks, sign-ins, tech and mail. Small records such as member_info, gang_info and
 * task_info serve as list elements in the res_ classes, so changing one record alters each reply
 * that embeds it. The classes hold no logic, and their setters store whatever value they are
 * given. Required members are written even at zero or false, while the optional scalars are
 * dropped at their default. Both enums travel as numbers and neither defines zero, so a sender has
 * to assign them explicitly.
 */
using System.ComponentModel;
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>gang</c> message module: one class per message, each member with its wire tag.</summary>
public static class gang
{
    [ProtoContract]
    public sealed class damage_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string avatar { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public string name { get; set; } = "";

        /// <summary>
        /// 64-bit, like damage and max_damage in res_boss_fight, so it can pass 2,147,483,647. Do
        /// not narrow it to int: an unchecked cast turns 3,000,000,000 into -1,294,967,296.
        /// </summary>
        [ProtoMember(3, IsRequired = true)]
        public long damage { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int uid { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int level { get; set; }
    }

    /// <summary>
    /// Element type of res_member_info.defence_heros. It has the same members and tags as
    /// hero_icon, yet the two are distinct C# types and can be changed independently.
    /// </summary>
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

    /// <summary>
    /// Shared by res_refresh_gang and res_search_gang, so a new member here reaches both lists. Its
    /// tags differ from res_my_gang_info, where name is 2 and badge is 3; here badge is 2 and name
    /// is 3.
    /// </summary>
    [ProtoContract]
    public sealed class gang_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int gang_id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int badge { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public string name { get; set; } = "";

        [ProtoMember(4, IsRequired = true)]
        public int lv { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int cnt { get; set; }

        /// <summary>
        /// Held in 32 bits here, in res_gang_short_info and in res_my_gang_info. Code that adds up
        /// member combat_power values must keep the sum within 2,147,483,647 before assigning it.
        /// </summary>
        [ProtoMember(6, IsRequired = true)]
        public int total_combat_power { get; set; }
    }

    [ProtoContract]
    public sealed class gang_log : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int log_time { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public string log_id { get; set; } = "";

        /// <summary>
        /// Strings keep their list order on the wire, so a reader may rely on position. Add no null
        /// elements, because protobuf-net cannot represent a null inside a plain list.
        /// </summary>
        [ProtoMember(3)]
        public List<string> args { get; set; } = [];
    }

    /// <summary>
    /// Element type of task_info.hero_list.
    /// </summary>
    [ProtoContract]
    public sealed class hero_icon : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int cid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int star { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int grade { get; set; }
    }

    /// <summary>
    /// Agrees with member_info on tags 1 to 4 and then diverges: tag 5 is combat_power here but job
    /// there. Reading a join_info as a member_info would not fail, it would report a combat power
    /// of 9000 as job 9000.
    /// </summary>
    [ProtoContract]
    public sealed class join_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int lv { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public string avatar { get; set; } = "";

        [ProtoMember(4, IsRequired = true)]
        public string name { get; set; } = "";

        [ProtoMember(5, IsRequired = true)]
        public int combat_power { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public int offline_time { get; set; }
    }

    [ProtoContract]
    public sealed class member_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int lv { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public string avatar { get; set; } = "";

        [ProtoMember(4, IsRequired = true)]
        public string name { get; set; } = "";

        /// <summary>
        /// Sits at tag 5 and so moves combat_power and offline_time one tag later than in
        /// join_info. Convert between the records by property name.
        /// </summary>
        [ProtoMember(5, IsRequired = true)]
        public int job { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public int combat_power { get; set; }

        [ProtoMember(7, IsRequired = true)]
        public int offline_time { get; set; }
    }

    [ProtoContract]
    public sealed class req_agree : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    /// <summary>
    /// Names no players, unlike req_agree with its uid, so the receiver has to work out from its
    /// own state whom the request covers.
    /// </summary>
    [ProtoContract]
    public sealed class req_agree_all : Extensible { }

    [ProtoContract]
    public sealed class req_boss_fight : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int boss_id { get; set; }

        /// <summary>
        /// Required, so a false choice is still written, as 10 00, and does not depend on the
        /// reader's default.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public bool skip { get; set; }
    }

    [ProtoContract]
    public sealed class req_boss_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int boss_id { get; set; }
    }

    [ProtoContract]
    public sealed class req_can_send_mail : Extensible { }

    [ProtoContract]
    public sealed class req_cancel_disband : Extensible { }

    [ProtoContract]
    public sealed class req_cap_list : Extensible { }

    [ProtoContract]
    public sealed class req_cap_reward : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int task_id { get; set; }
    }

    [ProtoContract]
    public sealed class req_capture : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int task_id { get; set; }

        /// <summary>
        /// Elements are sent in list order, and an empty list sends nothing, leaving task_id as the
        /// only content. The same-named list in res_cap_list uses tag 4.
        /// </summary>
        [ProtoMember(2)]
        public List<int> hids { get; set; } = [];
    }

    /// <summary>
    /// Carries purpose, min_join_lv and approval_type at tags 3, 4 and 5, while req_modify_purpose
    /// has the same three at 1, 2 and 3. The payloads are therefore not interchangeable, even for
    /// the shared settings.
    /// </summary>
    [ProtoContract]
    public sealed class req_create : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string name { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int badge { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public string purpose { get; set; } = "";

        [ProtoMember(4, IsRequired = true)]
        public int min_join_lv { get; set; }

        /// <summary>
        /// Starts as 0 in a new object, which is neither AUTO nor MANUAL. Set it before sending,
        /// since being required does not supply a valid choice.
        /// </summary>
        [ProtoMember(5, IsRequired = true)]
        public _approval_type approval_type { get; set; }
    }

    [ProtoContract]
    public sealed class req_cur_boss_info : Extensible { }

    [ProtoContract]
    public sealed class req_disband : Extensible { }

    [ProtoContract]
    public sealed class req_gang_id : Extensible { }

    [ProtoContract]
    public sealed class req_gang_log : Extensible { }

    /// <summary>
    /// Asks about a gang by id, unlike req_my_gang_info, which has no members and leaves the
    /// receiver to determine the gang from the sender.
    /// </summary>
    [ProtoContract]
    public sealed class req_gang_short_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int gang_id { get; set; }
    }

    [ProtoContract]
    public sealed class req_join : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int gang_id { get; set; }
    }

    [ProtoContract]
    public sealed class req_join_list : Extensible { }

    [ProtoContract]
    public sealed class req_kick : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    [ProtoContract]
    public sealed class req_member_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    /// <summary>
    /// The id is explicit, so this request can name a gang other than the sender's own.
    /// </summary>
    [ProtoContract]
    public sealed class req_member_list : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int gang_id { get; set; }
    }

    [ProtoContract]
    public sealed class req_modify_badge : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int badge { get; set; }
    }

    [ProtoContract]
    public sealed class req_modify_gang_notice : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string notice { get; set; } = "";
    }

    [ProtoContract]
    public sealed class req_modify_name : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string name { get; set; } = "";
    }

    /// <summary>
    /// A full replacement of three settings and not a partial update: each is required, so a
    /// min_join_lv left unset goes out as 0 and does not mean "unchanged". Fill in the current
    /// values for settings that should stay as they are.
    /// </summary>
    [ProtoContract]
    public sealed class req_modify_purpose : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string purpose { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int min_join_lv { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public _approval_type approval_type { get; set; }
    }

    [ProtoContract]
    public sealed class req_my_gang_info : Extensible { }

    [ProtoContract]
    public sealed class req_pub_reward : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int task_id { get; set; }
    }

    [ProtoContract]
    public sealed class req_publish : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int task_id { get; set; }
    }

    [ProtoContract]
    public sealed class req_publish_list : Extensible { }

    [ProtoContract]
    public sealed class req_quit : Extensible { }

    [ProtoContract]
    public sealed class req_refresh_gang : Extensible { }

    [ProtoContract]
    public sealed class req_refuse : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    [ProtoContract]
    public sealed class req_refuse_all : Extensible { }

    [ProtoContract]
    public sealed class req_reset_cnt : Extensible { }

    [ProtoContract]
    public sealed class req_search_gang : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string name { get; set; } = "";
    }

    [ProtoContract]
    public sealed class req_send_mail : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string content { get; set; } = "";
    }

    [ProtoContract]
    public sealed class req_set_manager : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    [ProtoContract]
    public sealed class req_setting_info : Extensible { }

    [ProtoContract]
    public sealed class req_sign : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string msg { get; set; } = "";
    }

    [ProtoContract]
    public sealed class req_sign_info : Extensible { }

    [ProtoContract]
    public sealed class req_sign_reward : Extensible
    {
        /// <summary>
        /// Index 0 is written as 08 00 rather than dropped, because the member is required.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public int reward_idx { get; set; }
    }

    [ProtoContract]
    public sealed class req_task_exp : Extensible { }

    [ProtoContract]
    public sealed class req_tech_list : Extensible { }

    [ProtoContract]
    public sealed class req_tech_train : Extensible
    {
        /// <summary>
        /// Tech ids are strings, as in res_tech_list and res_tech_train, whereas gang, task and
        /// boss ids are ints. Changing the type changes the wire type, so all three classes would
        /// have to change together.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public string tech_id { get; set; } = "";
    }

    [ProtoContract]
    public sealed class req_transfer : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    [ProtoContract]
    public sealed class req_unset_manager : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    /// <summary>
    /// Returns a count beside the uid, which res_refuse does not.
    /// </summary>
    [ProtoContract]
    public sealed class res_agree : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int cnt { get; set; }
    }

    [ProtoContract]
    public sealed class res_agree_all : Extensible { }

    /// <summary>
    /// The two flags are independent members, so the contract allows every combination of is_dead
    /// and win. Readers should test the one they need and not derive it from the other.
    /// </summary>
    [ProtoContract]
    public sealed class res_boss_fight : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int boss_id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public bool is_dead { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public bool win { get; set; }

        /// <summary>
        /// Comes before damage, at tag 4. Both are longs with the same wire type, so swapping their
        /// tags would exchange the two numbers without an error.
        /// </summary>
        [ProtoMember(4, IsRequired = true)]
        public long max_damage { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public long damage { get; set; }
    }

    [ProtoContract]
    public sealed class res_boss_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int boss_id { get; set; }

        /// <summary>
        /// Entries arrive in the order the sender put them in; damage_info has no rank member, so
        /// any ranking must come from this order or from sorting by damage.
        /// </summary>
        [ProtoMember(2)]
        public List<damage_info> damage_list { get; set; } = [];

        [ProtoMember(3, IsRequired = true)]
        public long hp { get; set; }

        /// <summary>
        /// Tag 5, not 4. Closing the gap would make peers that use this layout miss the value.
        /// Anything received under tag 4 is not mapped to a property and stays in the extension
        /// data.
        /// </summary>
        [ProtoMember(5, IsRequired = true)]
        public long max_hp { get; set; }
    }

    [ProtoContract]
    public sealed class res_can_send_mail : Extensible { }

    [ProtoContract]
    public sealed class res_cancel_disband : Extensible { }

    /// <summary>
    /// Combines task_info records with a level, a count and a list of integers. The task_list and
    /// level members have the same tags as in res_publish_list, while capture_cnt and hids exist
    /// only here.
    /// </summary>
    [ProtoContract]
    public sealed class res_cap_list : Extensible
    {
        [ProtoMember(1)]
        public List<task_info> task_list { get; set; } = [];

        [ProtoMember(2, IsRequired = true)]
        public int level { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int capture_cnt { get; set; }

        /// <summary>
        /// Independent of the hero_list inside each task_info, which holds hero_icon records rather
        /// than integers.
        /// </summary>
        [ProtoMember(4)]
        public List<int> hids { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_cap_reward : Extensible { }

    [ProtoContract]
    public sealed class res_capture : Extensible { }

    [ProtoContract]
    public sealed class res_create : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int gang_id { get; set; }
    }

    /// <summary>
    /// Has hp at tag 4 and no maximum, whereas res_boss_info has hp at tag 3 and max_hp at 5. A
    /// reader that needs the ratio of the two has to use res_boss_info.
    /// </summary>
    [ProtoContract]
    public sealed class res_cur_boss_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int boss_id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int cd_time { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int reset_diamond { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public long hp { get; set; }
    }

    [ProtoContract]
    public sealed class res_disband : Extensible { }

    [ProtoContract]
    public sealed class res_gang_destroyed : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int gang_id { get; set; }
    }

    /// <summary>
    /// Its last_sign_time is also present in res_sign_info, so a client caching the value has two
    /// messages that can update it.
    /// </summary>
    [ProtoContract]
    public sealed class res_gang_id : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int gang_id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int last_sign_time { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public string name { get; set; } = "";
    }

    [ProtoContract]
    public sealed class res_gang_log : Extensible
    {
        [ProtoMember(1)]
        public List<gang_log> log_list { get; set; } = [];
    }

    /// <summary>
    /// Complements gang_info: it repeats gang_id and total_combat_power but adds the join settings,
    /// and it leaves out name, badge and lv. Match it to a list entry by gang_id.
    /// </summary>
    [ProtoContract]
    public sealed class res_gang_short_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int gang_id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int total_combat_power { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int min_join_lv { get; set; }

        /// <summary>
        /// Uses the same enum as req_create and req_modify_purpose, so a new approval value affects
        /// all three messages.
        /// </summary>
        [ProtoMember(4, IsRequired = true)]
        public _approval_type approval_type { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public string purpose { get; set; } = "";
    }

    [ProtoContract]
    public sealed class res_join : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int gang_id { get; set; }
    }

    [ProtoContract]
    public sealed class res_join_list : Extensible
    {
        [ProtoMember(1)]
        public List<join_info> join_list { get; set; } = [];

        /// <summary>
        /// Sent separately from join_list and not computed from it, so nothing here guarantees that
        /// it equals the number of entries.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public int cnt { get; set; }
    }

    [ProtoContract]
    public sealed class res_kick : Extensible { }

    /// <summary>
    /// Echoes the uid so that the reply can be matched to its req_member_info. The rest is a list
    /// of defence records; name, job and level come from member_info.
    /// </summary>
    [ProtoContract]
    public sealed class res_member_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }

        [ProtoMember(2)]
        public List<defence> defence_heros { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_member_list : Extensible
    {
        [ProtoMember(1)]
        public List<member_info> member_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_modify_badge : Extensible { }

    [ProtoContract]
    public sealed class res_modify_gang_notice : Extensible { }

    [ProtoContract]
    public sealed class res_modify_name : Extensible { }

    [ProtoContract]
    public sealed class res_modify_purpose : Extensible { }

    /// <summary>
    /// Here lv is tag 5 and exp is tag 6, while res_task_exp sends exp at 1 and level at 2. Copy by
    /// meaning, as both pairs are ints and a mix-up would go unnoticed.
    /// </summary>
    [ProtoContract]
    public sealed class res_my_gang_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int gang_id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public string name { get; set; } = "";

        [ProtoMember(3, IsRequired = true)]
        public int badge { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int total_combat_power { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int lv { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public int exp { get; set; }

        [ProtoMember(7, IsRequired = true)]
        public string notice { get; set; } = "";

        /// <summary>
        /// Embeds the same records as res_member_list, so one reply delivers the gang and its
        /// members. Each member is written as a tag, a length and its own bytes, so the reply grows
        /// with the member count.
        /// </summary>
        [ProtoMember(8)]
        public List<member_info> member_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_pub_reward : Extensible { }

    [ProtoContract]
    public sealed class res_publish : Extensible { }

    /// <summary>
    /// Wraps the same task_info records as res_cap_list, so code that displays a task can serve
    /// both replies.
    /// </summary>
    [ProtoContract]
    public sealed class res_publish_list : Extensible
    {
        [ProtoMember(1)]
        public List<task_info> task_list { get; set; } = [];

        [ProtoMember(2, IsRequired = true)]
        public int level { get; set; }
    }

    [ProtoContract]
    public sealed class res_quit : Extensible { }

    /// <summary>
    /// Has the same shape as res_search_gang. Only the message type tells a reader which request
    /// produced the list.
    /// </summary>
    [ProtoContract]
    public sealed class res_refresh_gang : Extensible
    {
        [ProtoMember(1)]
        public List<gang_info> gang_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_refuse : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    [ProtoContract]
    public sealed class res_refuse_all : Extensible { }

    [ProtoContract]
    public sealed class res_reset_cnt : Extensible { }

    [ProtoContract]
    public sealed class res_search_gang : Extensible
    {
        [ProtoMember(1)]
        public List<gang_info> gang_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_send_mail : Extensible { }

    [ProtoContract]
    public sealed class res_set_manager : Extensible { }

    [ProtoContract]
    public sealed class res_setting_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int disband_time { get; set; }
    }

    [ProtoContract]
    public sealed class res_sign : Extensible { }

    /// <summary>
    /// Tags 3 and 4 are both lists of int, so exchanging them would decode cleanly and give the
    /// wrong meaning. The sign_list entries carry a name and no uid, so they cannot be joined to
    /// member_info by id.
    /// </summary>
    [ProtoContract]
    public sealed class res_sign_info : Extensible
    {
        [ProtoMember(1)]
        public List<sign_info> sign_list { get; set; } = [];

        [ProtoMember(2, IsRequired = true)]
        public int last_sign_time { get; set; }

        [ProtoMember(3)]
        public List<int> reward_list { get; set; } = [];

        /// <summary>
        /// Kept apart from reward_list, and the class does not stop a value from appearing in both.
        /// Code that merges them must decide how to treat such a duplicate.
        /// </summary>
        [ProtoMember(4)]
        public List<int> can_reward_list { get; set; } = [];

        [ProtoMember(5, IsRequired = true)]
        public int reward_score { get; set; }
    }

    [ProtoContract]
    public sealed class res_sign_reward : Extensible { }

    [ProtoContract]
    public sealed class res_task_exp : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int exp { get; set; }

        /// <summary>
        /// Same name and type as the level in res_cap_list and res_publish_list, and also at tag 2.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public int level { get; set; }
    }

    [ProtoContract]
    public sealed class res_tech_list : Extensible
    {
        /// <summary>
        /// Holds ids only, with no level or progress beside them. Duplicates are kept, because this
        /// is a list and not a set.
        /// </summary>
        [ProtoMember(1)]
        public List<string> tech_id_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_tech_train : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string tech_id { get; set; } = "";
    }

    [ProtoContract]
    public sealed class res_transfer : Extensible { }

    [ProtoContract]
    public sealed class res_unset_manager : Extensible { }

    [ProtoContract]
    public sealed class sign_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string msg { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int sign_time { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public string name { get; set; } = "";
    }

    /// <summary>
    /// Mixes three required members with three that may be absent. A task with task_id 1,
    /// task_conf_id 2 and status INIT encodes as 08 01 10 02 18 03; an empty hero_list, a zero
    /// end_time and a default name add no bytes.
    /// </summary>
    [ProtoContract]
    public sealed class task_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int task_id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int task_conf_id { get; set; }

        /// <summary>
        /// Must be assigned before sending, because the C# default of 0 is not a member of
        /// _status_type.
        /// </summary>
        [ProtoMember(3, IsRequired = true)]
        public _status_type status { get; set; }

        [ProtoMember(4)]
        public List<hero_icon> hero_list { get; set; } = [];

        /// <summary>
        /// Optional, so 0 is not written and an absent value reads back as 0. A reader cannot tell
        /// "zero" from "not sent" and has to treat them alike.
        /// </summary>
        [ProtoMember(5)]
        public int end_time { get; set; }

        /// <summary>
        /// The DefaultValue must equal the initialiser. The serialiser skips a name that matches
        /// the attribute, and the reader then recovers it from the initialiser; if only one were
        /// changed, the two ends would see different names.
        /// </summary>
        [ProtoMember(6)]
        [DefaultValue("")]
        public string name { get; set; } = "";
    }

    /// <summary>
    /// The numbers are the wire format. Renaming a member is harmless to peers, but renumbering one
    /// changes what existing messages mean.
    /// </summary>
    public enum _approval_type
    {
        AUTO = 1,
        MANUAL = 2,
    }

    /// <summary>
    /// Numeric order does not start at INIT, which is 3, after both CAP_ results. Compare for
    /// equality or switch on the members; a test such as status &lt; INIT selects CAP_SUCC and
    /// CAP_FAILD, and also an unset 0.
    /// </summary>
    public enum _status_type
    {
        CAP_SUCC = 1,
        CAP_FAILD = 2,
        INIT = 3,
        TRACK_ING = 4,
        /// <summary>
        /// Give any new status an unused number, so that 1 to 5 keep their meaning for peers
        /// already using them.
        /// </summary>
        PUB_ING = 5,
    }
}
