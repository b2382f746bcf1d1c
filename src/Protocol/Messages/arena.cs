/*
 * Defines the protobuf-net payloads of the arena in three parallel families, base_, cross_ and
 * team_, as plain data with no checks. Where a req_ and a res_ class share a suffix they form a
 * pair, and the lists in the replies are filled with row types such as base_rank_info,
 * cross_fighter_info and team_info. Hero details travel as other_defence rows, while team setups
 * carry int lists. Several classes share a layout or differ by one shifted tag, so bytes alone
 * don't reveal their class; the code that moves them must choose the type.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>arena</c> message module: one class per message, each member with its wire tag.</summary>
public static class arena
{
    /// <summary>
    /// Tags 1 to 6 match the first six of base_rank_info, which only adds rank at 7. Keep the two
    /// in step if code is to fill the same display from either.
    /// </summary>
    [ProtoContract]
    public sealed class base_fighter_info : Extensible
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
        public int score { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public int combat_power { get; set; }
    }

    /// <summary>
    /// The row is seen from the other player's side only in part: uid names one player and uid_atk
    /// says who attacked, so atk_win has to be read together with uid_atk to tell which side won.
    /// Tag 10 is the one scalar in this module that isn't required, so a false value is left out of
    /// the payload and reads the same as a missing one.
    /// </summary>
    [ProtoContract]
    public sealed class base_history_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public string name { get; set; } = "";

        [ProtoMember(3, IsRequired = true)]
        public string avatar { get; set; } = "";

        [ProtoMember(4, IsRequired = true)]
        public int level { get; set; }

        /// <summary>
        /// A plain int, so it can hold a loss as a negative number; protobuf writes a negative
        /// int32 as a ten-byte varint.
        /// </summary>
        [ProtoMember(5, IsRequired = true)]
        public int diff_score { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public string fid { get; set; } = "";

        [ProtoMember(7, IsRequired = true)]
        public int uid_atk { get; set; }

        [ProtoMember(8, IsRequired = true)]
        public bool atk_win { get; set; }

        [ProtoMember(9, IsRequired = true)]
        public int time { get; set; }

        /// <summary>The revenge of this lost fight has been taken; a server that never says so leaves it false.</summary>
        [ProtoMember(10)]
        public bool revenged { get; set; }
    }

    /// <summary>
    /// Serves both as a row of res_base_rank and as the single entry in res_base_my_rank, so a
    /// layout change here alters both replies.
    /// </summary>
    [ProtoContract]
    public sealed class base_rank_info : Extensible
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
        public int score { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public int combat_power { get; set; }

        [ProtoMember(7, IsRequired = true)]
        public int rank { get; set; }
    }

    /// <summary>
    /// Carries hostid at tag 2, which moves name, avatar and the rest one tag up from
    /// base_fighter_info. Decoding one as the other fails at tag 2, where one side has a varint and
    /// the other a length-delimited string.
    /// </summary>
    [ProtoContract]
    public sealed class cross_fighter_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }

        /// <summary>
        /// Goes together with uid: req_cross_fight and req_cross_other_defence_team both ask for
        /// the pair, so keep this value with the row instead of storing uid alone.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public int hostid { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public string name { get; set; } = "";

        [ProtoMember(4, IsRequired = true)]
        public string avatar { get; set; } = "";

        [ProtoMember(5, IsRequired = true)]
        public int level { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public int score { get; set; }

        [ProtoMember(7, IsRequired = true)]
        public int combat_power { get; set; }
    }

    /// <summary>
    /// Differs from base_history_info from tag 7 on, because three fids take the place of one and
    /// push uid_atk from 7 to 9. Unlike the cross fighter and rank rows it has no hostid, so code
    /// can't build a req_cross_fight from this row alone.
    /// </summary>
    [ProtoContract]
    public sealed class cross_history_info : Extensible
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
        public int diff_score { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public string fid1 { get; set; } = "";

        [ProtoMember(7, IsRequired = true)]
        public string fid2 { get; set; } = "";

        [ProtoMember(8, IsRequired = true)]
        public string fid3 { get; set; } = "";

        [ProtoMember(9, IsRequired = true)]
        public int uid_atk { get; set; }

        [ProtoMember(10, IsRequired = true)]
        public bool atk_win { get; set; }

        [ProtoMember(11, IsRequired = true)]
        public int time { get; set; }

        /// <summary>
        /// Its length is independent of wins and of the three fids; nothing in the class keeps them
        /// equal, so check each count before using one index for both lists.
        /// </summary>
        [ProtoMember(12)]
        public List<heros> heros_list { get; set; } = [];

        /// <summary>
        /// List elements are written even when false, unlike a non-required bool member, so true,
        /// false, true arrives as three entries and the positions keep their meaning.
        /// </summary>
        [ProtoMember(13)]
        public List<bool> wins { get; set; } = [];
    }

    /// <summary>
    /// Extends the cross_fighter_info layout with rank at tag 8; the first seven tags agree. In
    /// base_rank_info rank is at 7, a tag that holds combat_power here, and both are ints, so a
    /// wrong constant would not show up as a type error.
    /// </summary>
    [ProtoContract]
    public sealed class cross_rank_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int hostid { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public string name { get; set; } = "";

        [ProtoMember(4, IsRequired = true)]
        public string avatar { get; set; } = "";

        [ProtoMember(5, IsRequired = true)]
        public int level { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public int score { get; set; }

        [ProtoMember(7, IsRequired = true)]
        public int combat_power { get; set; }

        [ProtoMember(8, IsRequired = true)]
        public int rank { get; set; }
    }

    /// <summary>
    /// Groups two separate hero lists into one entry, since protobuf can't nest a repeated field
    /// directly inside another. Both cross_history_info and team_history_info use it for their
    /// heros_list.
    /// </summary>
    [ProtoContract]
    public sealed class heros : Extensible
    {
        [ProtoMember(1)]
        public List<other_defence> hero_list1 { get; set; } = [];

        [ProtoMember(2)]
        public List<other_defence> hero_list2 { get; set; } = [];
    }

    /// <summary>
    /// The short form of a team member. Its order is uid, avatar, level, name, not the uid, name,
    /// avatar, level of the base fighter rows, so don't copy tags from one to the other.
    /// </summary>
    [ProtoContract]
    public sealed class member : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public string avatar { get; set; } = "";

        [ProtoMember(3, IsRequired = true)]
        public int level { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public string name { get; set; } = "";
    }

    /// <summary>
    /// Joins a uid to that member's heroes, which lets res_team_order_get return several members in
    /// one list without relying on a second list in the same order.
    /// </summary>
    [ProtoContract]
    public sealed class member_hero_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }

        [ProtoMember(2)]
        public List<other_defence> hero_list { get; set; } = [];
    }

    /// <summary>
    /// Adds combat_power at tag 5 to the four tags of member. A member payload read as this type
    /// would decode with combat_power left at 0, so the zero alone doesn't prove a real value.
    /// </summary>
    [ProtoContract]
    public sealed class member_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public string avatar { get; set; } = "";

        [ProtoMember(3, IsRequired = true)]
        public int level { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public string name { get; set; } = "";

        [ProtoMember(5, IsRequired = true)]
        public int combat_power { get; set; }
    }

    /// <summary>
    /// The hero row shared by the defence replies, the histories and the member details. It holds
    /// cid, star and grade but no per-hero id like the ints in the hids lists, so a row can't be
    /// turned back into a team setup.
    /// </summary>
    [ProtoContract]
    public sealed class other_defence : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int cid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int star { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int grade { get; set; }
    }

    [ProtoContract]
    public sealed class req_base_atk_team : Extensible { }

    [ProtoContract]
    public sealed class req_base_defence_team : Extensible { }

    /// <summary>
    /// Sends the whole setup in one list, and the order of the ints is kept on the wire. An empty
    /// list produces an empty payload, the same bytes as a message with no members.
    /// </summary>
    [ProtoContract]
    public sealed class req_base_defence_team_set : Extensible
    {
        [ProtoMember(1)]
        public List<int> hids { get; set; } = [];
    }

    [ProtoContract]
    public sealed class req_base_end_time : Extensible { }

    /// <summary>
    /// Shares its tags and types with req_base_revenge: hids at 1, uid at 2, skip at 3. The same
    /// values produce identical payloads, so only the message type tells an ordinary fight from a
    /// revenge.
    /// </summary>
    [ProtoContract]
    public sealed class req_base_fight : Extensible
    {
        [ProtoMember(1)]
        public List<int> hids { get; set; } = [];

        [ProtoMember(2, IsRequired = true)]
        public int uid { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public bool skip { get; set; }
    }

    [ProtoContract]
    public sealed class req_base_history : Extensible { }

    [ProtoContract]
    public sealed class req_base_my_rank : Extensible { }

    [ProtoContract]
    public sealed class req_base_other_defence_team : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    /// <summary>
    /// The bounds go out just as the caller sets them, for example 1 and 20, with no ordering or
    /// clamping here. The cross and team rank requests use the same two tags.
    /// </summary>
    [ProtoContract]
    public sealed class req_base_rank : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int start_rank { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int end_rank { get; set; }
    }

    [ProtoContract]
    public sealed class req_base_refresh_fighter : Extensible { }

    /// <summary>
    /// Names the opponent by uid and not by fid, so when history holds several fights against the
    /// same uid, this request doesn't say which one is meant.
    /// </summary>
    [ProtoContract]
    public sealed class req_base_revenge : Extensible
    {
        [ProtoMember(1)]
        public List<int> hids { get; set; } = [];

        [ProtoMember(2, IsRequired = true)]
        public int uid { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public bool skip { get; set; }
    }

    [ProtoContract]
    public sealed class req_cross_atk_team : Extensible { }

    [ProtoContract]
    public sealed class req_cross_defence_team : Extensible { }

    /// <summary>
    /// Splits the setup into three lists under separate tags, so an empty hids2 stays empty and
    /// hids3 doesn't slide into its place. req_cross_fight and the matching replies use tags 1 to 3
    /// in the same way.
    /// </summary>
    [ProtoContract]
    public sealed class req_cross_defence_team_set : Extensible
    {
        [ProtoMember(1)]
        public List<int> hids1 { get; set; } = [];

        [ProtoMember(2)]
        public List<int> hids2 { get; set; } = [];

        [ProtoMember(3)]
        public List<int> hids3 { get; set; } = [];
    }

    /// <summary>
    /// The three lists take tags 1 to 3, which moves uid to 4 and skip to 6; in req_base_fight they
    /// are at 2 and 3. Set both uid and hostid, since a hostid left unset is still sent, as 0.
    /// </summary>
    [ProtoContract]
    public sealed class req_cross_fight : Extensible
    {
        [ProtoMember(1)]
        public List<int> hids1 { get; set; } = [];

        [ProtoMember(2)]
        public List<int> hids2 { get; set; } = [];

        [ProtoMember(3)]
        public List<int> hids3 { get; set; } = [];

        [ProtoMember(4, IsRequired = true)]
        public int uid { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int hostid { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public bool skip { get; set; }
    }

    [ProtoContract]
    public sealed class req_cross_history : Extensible { }

    [ProtoContract]
    public sealed class req_cross_my_rank : Extensible { }

    /// <summary>
    /// Needs the uid and hostid pair from a cross_fighter_info or cross_rank_info row; the base
    /// version of this request takes uid alone.
    /// </summary>
    [ProtoContract]
    public sealed class req_cross_other_defence_team : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int hostid { get; set; }
    }

    [ProtoContract]
    public sealed class req_cross_rank : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int start_rank { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int end_rank { get; set; }
    }

    [ProtoContract]
    public sealed class req_cross_refresh_fighter : Extensible { }

    /// <summary>
    /// Has room for one fid. A history row with fid1, fid2 and fid3 therefore takes one message per
    /// fid to ask for its records.
    /// </summary>
    [ProtoContract]
    public sealed class req_fight_record : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string fid { get; set; } = "";
    }

    /// <summary>
    /// A single uid at tag 1, the same layout as the refuse, kick, transfer and member detail
    /// requests. A uid of 7 becomes 08 07 in each of them, so sending the payload under the wrong
    /// message type would ask for a different action with no decoding error.
    /// </summary>
    [ProtoContract]
    public sealed class req_team_agree : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    /// <summary>
    /// need_power comes back for each team in team_info at tag 5; here it sits at tag 2, so map it
    /// by member and not by tag.
    /// </summary>
    [ProtoContract]
    public sealed class req_team_create : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string name { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int need_power { get; set; }
    }

    [ProtoContract]
    public sealed class req_team_defence_team : Extensible { }

    [ProtoContract]
    public sealed class req_team_defence_team_set : Extensible
    {
        [ProtoMember(1)]
        public List<int> hids { get; set; } = [];
    }

    [ProtoContract]
    public sealed class req_team_disband : Extensible { }

    [ProtoContract]
    public sealed class req_team_exit : Extensible { }

    /// <summary>
    /// Names a team instead of a player and carries no hero list, unlike the base and cross fights,
    /// so the setup has to be in place before this is sent. skip is at tag 2 and hostid at 3, the
    /// reverse of the order in req_team_other_defence_team, where hostid is at 2.
    /// </summary>
    [ProtoContract]
    public sealed class req_team_fight : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int team_id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public bool skip { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int hostid { get; set; }
    }

    [ProtoContract]
    public sealed class req_team_history : Extensible { }

    [ProtoContract]
    public sealed class req_team_kick : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    [ProtoContract]
    public sealed class req_team_member_detail : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    /// <summary>
    /// The base and cross requests for one's own rank are empty, but this one carries a flag. It is
    /// written even when false, so the payload is 08 00 and not zero bytes.
    /// </summary>
    [ProtoContract]
    public sealed class req_team_my_rank : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public bool refresh_cache { get; set; }
    }

    [ProtoContract]
    public sealed class req_team_order_get : Extensible { }

    /// <summary>
    /// The position in the list is the information: repeated values keep their order, so 12, 5, 9
    /// is received as 12, 5, 9. Sorting or deduplicating the list before sending would change the
    /// request.
    /// </summary>
    [ProtoContract]
    public sealed class req_team_order_set : Extensible
    {
        [ProtoMember(1)]
        public List<int> uids { get; set; } = [];
    }

    [ProtoContract]
    public sealed class req_team_other_defence_team : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int team_id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int hostid { get; set; }
    }

    [ProtoContract]
    public sealed class req_team_rank : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int start_rank { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int end_rank { get; set; }
    }

    [ProtoContract]
    public sealed class req_team_refresh_fighter : Extensible { }

    /// <summary>
    /// Sends a name, while the reply is a list of team_info, so a caller must be ready for zero,
    /// one or several teams.
    /// </summary>
    [ProtoContract]
    public sealed class req_team_refresh_team : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string name { get; set; } = "";
    }

    [ProtoContract]
    public sealed class req_team_refuse : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    /// <summary>
    /// Takes a team_id where its neighbours take a uid. Both are ints at tag 1, so neither the
    /// compiler nor the decoder notices when one is passed for the other.
    /// </summary>
    [ProtoContract]
    public sealed class req_team_req_join : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int team_id { get; set; }
    }

    [ProtoContract]
    public sealed class req_team_req_list : Extensible { }

    [ProtoContract]
    public sealed class req_team_submit : Extensible { }

    [ProtoContract]
    public sealed class req_team_transfer : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    [ProtoContract]
    public sealed class res_base_atk_team : Extensible
    {
        [ProtoMember(1)]
        public List<int> hids { get; set; } = [];
    }

    /// <summary>
    /// Returns int ids of the caller's own team, whereas res_base_other_defence_team returns
    /// other_defence rows; the two lists have different element types and can't share code that
    /// reads hids.
    /// </summary>
    [ProtoContract]
    public sealed class res_base_defence_team : Extensible
    {
        [ProtoMember(1)]
        public List<int> hids { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_base_defence_team_set : Extensible { }

    [ProtoContract]
    public sealed class res_base_end_time : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int end_time { get; set; }
    }

    /// <summary>
    /// Agrees tag for tag with res_cross_fight. score and diff_score are independent members, so
    /// the sender fills both and a reader shouldn't assume that one has been applied to the other.
    /// </summary>
    [ProtoContract]
    public sealed class res_base_fight : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int score { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int diff_score { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public bool win { get; set; }
    }

    /// <summary>
    /// Of the three history replies, this is the one that also carries free_cnt. It is at tag 2,
    /// the same place as in the refresh_fighter replies.
    /// </summary>
    [ProtoContract]
    public sealed class res_base_history : Extensible
    {
        [ProtoMember(1)]
        public List<base_history_info> history_list { get; set; } = [];

        [ProtoMember(2, IsRequired = true)]
        public int free_cnt { get; set; }
    }

    [ProtoContract]
    public sealed class res_base_my_rank : Extensible
    {
        /// <summary>
        /// Starts as a new object, so it is non-null even when nothing was decoded into it. A null
        /// test can't show that a rank is missing; in that case the ints inside, rank included, are
        /// simply 0.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public base_rank_info my_rank_info { get; set; } = new();
    }

    /// <summary>
    /// Repeats the player's uid, name and avatar beside the hero rows, so the answer can be shown
    /// without the list row that led to the request.
    /// </summary>
    [ProtoContract]
    public sealed class res_base_other_defence_team : Extensible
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

        [ProtoMember(6)]
        public List<other_defence> hero_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_base_rank : Extensible
    {
        [ProtoMember(1)]
        public List<base_rank_info> rank_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_base_refresh_fighter : Extensible
    {
        [ProtoMember(1)]
        public List<base_fighter_info> fighter_list { get; set; } = [];

        [ProtoMember(2, IsRequired = true)]
        public int free_cnt { get; set; }
    }

    /// <summary>
    /// Carries no score, diff_score or win, unlike res_base_fight, so a caller can't read the
    /// outcome of a revenge from this reply.
    /// </summary>
    [ProtoContract]
    public sealed class res_base_revenge : Extensible { }

    [ProtoContract]
    public sealed class res_cross_atk_team : Extensible
    {
        [ProtoMember(1)]
        public List<int> hids1 { get; set; } = [];

        [ProtoMember(2)]
        public List<int> hids2 { get; set; } = [];

        [ProtoMember(3)]
        public List<int> hids3 { get; set; } = [];
    }

    /// <summary>
    /// Mirrors req_cross_defence_team_set list by list, so a decoded reply can be edited and sent
    /// back by copying hids1 to hids1 and so on.
    /// </summary>
    [ProtoContract]
    public sealed class res_cross_defence_team : Extensible
    {
        [ProtoMember(1)]
        public List<int> hids1 { get; set; } = [];

        [ProtoMember(2)]
        public List<int> hids2 { get; set; } = [];

        [ProtoMember(3)]
        public List<int> hids3 { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_cross_defence_team_set : Extensible { }

    [ProtoContract]
    public sealed class res_cross_fight : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int score { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int diff_score { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public bool win { get; set; }
    }

    /// <summary>
    /// Carries the three fids in a message separate from res_cross_fight, which has none. A handler
    /// that needs both the result and the fids has to combine two messages, and nothing here fixes
    /// which arrives first.
    /// </summary>
    [ProtoContract]
    public sealed class res_cross_fight_step : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string fid1 { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public string fid2 { get; set; } = "";

        [ProtoMember(3, IsRequired = true)]
        public string fid3 { get; set; } = "";
    }

    [ProtoContract]
    public sealed class res_cross_history : Extensible
    {
        [ProtoMember(1)]
        public List<cross_history_info> history_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_cross_my_rank : Extensible
    {
        /// <summary>
        /// Preset to an empty row for the same reason as in the base reply, but of the cross type,
        /// so hostid is also 0 when the field is absent.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public cross_rank_info my_rank_info { get; set; } = new();
    }

    /// <summary>
    /// hostid at tag 2 shifts the other members by one against res_base_other_defence_team, and the
    /// heroes come as two lists at 7 and 8 instead of one list at 6.
    /// </summary>
    [ProtoContract]
    public sealed class res_cross_other_defence_team : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int hostid { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public string name { get; set; } = "";

        [ProtoMember(4, IsRequired = true)]
        public string avatar { get; set; } = "";

        [ProtoMember(5, IsRequired = true)]
        public int level { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public int combat_power { get; set; }

        [ProtoMember(7)]
        public List<other_defence> hero_list1 { get; set; } = [];

        [ProtoMember(8)]
        public List<other_defence> hero_list2 { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_cross_rank : Extensible
    {
        [ProtoMember(1)]
        public List<cross_rank_info> rank_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_cross_refresh_fighter : Extensible
    {
        [ProtoMember(1)]
        public List<cross_fighter_info> fighter_list { get; set; } = [];

        [ProtoMember(2, IsRequired = true)]
        public int free_cnt { get; set; }
    }

    /// <summary>
    /// Returns the uid, so the reply can be matched to the join request it settles. res_team_refuse
    /// and res_team_kick are empty, and there the caller must remember the uid it sent.
    /// </summary>
    [ProtoContract]
    public sealed class res_team_agree : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }
    }

    [ProtoContract]
    public sealed class res_team_create : Extensible { }

    [ProtoContract]
    public sealed class res_team_defence_team : Extensible
    {
        [ProtoMember(1)]
        public List<int> hids { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_team_defence_team_set : Extensible { }

    [ProtoContract]
    public sealed class res_team_disband : Extensible { }

    [ProtoContract]
    public sealed class res_team_exit : Extensible { }

    /// <summary>
    /// Reports both sides: a score change and a win count for each team. win therefore sits at tag
    /// 6, while tag 3, which is win in the base and cross fight replies, is an int here.
    /// </summary>
    [ProtoContract]
    public sealed class res_team_fight : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int score { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int my_diff_score { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int other_diff_score { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int my_win_cnt { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int other_win_cnt { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public bool win { get; set; }
    }

    /// <summary>
    /// Same three tags as res_cross_fight_step but a type of its own, so a handler registered for
    /// one type does not receive the other.
    /// </summary>
    [ProtoContract]
    public sealed class res_team_fight_step : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string fid1 { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public string fid2 { get; set; } = "";

        [ProtoMember(3, IsRequired = true)]
        public string fid3 { get; set; } = "";
    }

    [ProtoContract]
    public sealed class res_team_history : Extensible
    {
        [ProtoMember(1)]
        public List<team_history_info> history_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_team_kick : Extensible { }

    [ProtoContract]
    public sealed class res_team_member_detail : Extensible
    {
        [ProtoMember(1)]
        public List<other_defence> hero_list { get; set; } = [];
    }

    /// <summary>
    /// Describes one's own team using member_info rows with combat_power, where team_rank_info uses
    /// the shorter member. Tags 1 to 6 line up in both, but tag 7 is leader here and hostid there,
    /// both ints that decode without complaint.
    /// </summary>
    [ProtoContract]
    public sealed class res_team_my_rank : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int team_id { get; set; }

        [ProtoMember(2)]
        public List<member_info> member_list { get; set; } = [];

        [ProtoMember(3, IsRequired = true)]
        public string name { get; set; } = "";

        [ProtoMember(4, IsRequired = true)]
        public int score { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int combat_power { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public int rank { get; set; }

        /// <summary>
        /// An int and not a nested member, so showing the leader's name or avatar means finding the
        /// matching entry in member_list, which may come back empty.
        /// </summary>
        [ProtoMember(7, IsRequired = true)]
        public int leader { get; set; }

        [ProtoMember(8, IsRequired = true)]
        public bool is_submit { get; set; }
    }

    /// <summary>
    /// Each entry holds a uid with its heroes, and the entries keep the sender's order. Taking the
    /// uid of each entry in turn gives a list that req_team_order_set can send.
    /// </summary>
    [ProtoContract]
    public sealed class res_team_order_get : Extensible
    {
        [ProtoMember(1)]
        public List<member_hero_info> member_hero_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_team_order_set : Extensible { }

    [ProtoContract]
    public sealed class res_team_other_defence_team : Extensible
    {
        /// <summary>
        /// Bare names without uids, and no link to the two hero lists beside it; check the lengths
        /// before matching them by position.
        /// </summary>
        [ProtoMember(1)]
        public List<string> name_list { get; set; } = [];

        [ProtoMember(2)]
        public List<other_defence> hero_list1 { get; set; } = [];

        [ProtoMember(3)]
        public List<other_defence> hero_list2 { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_team_rank : Extensible
    {
        [ProtoMember(1)]
        public List<team_rank_info> rank_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_team_refresh_fighter : Extensible
    {
        [ProtoMember(1)]
        public List<team_fighter_info> fighter_list { get; set; } = [];

        [ProtoMember(2, IsRequired = true)]
        public int free_cnt { get; set; }
    }

    [ProtoContract]
    public sealed class res_team_refresh_team : Extensible
    {
        [ProtoMember(1)]
        public List<team_info> team_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_team_refuse : Extensible { }

    [ProtoContract]
    public sealed class res_team_req_join : Extensible { }

    [ProtoContract]
    public sealed class res_team_req_list : Extensible
    {
        /// <summary>
        /// The only member, yet it uses tag 2, and tag 1 isn't assigned in this class. Changing it
        /// to 1 would make a decoder treat the incoming rows as unknown data and leave the list
        /// empty, because Extensible keeps unknown fields without raising an error.
        /// </summary>
        [ProtoMember(2)]
        public List<member_info> req_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_team_submit : Extensible { }

    [ProtoContract]
    public sealed class res_team_transfer : Extensible { }

    /// <summary>
    /// Tag 6 is hostid here but rank in team_rank_info, and the first five tags are identical.
    /// Reading one type as the other gives a plausible number in the wrong member, with no
    /// exception.
    /// </summary>
    [ProtoContract]
    public sealed class team_fighter_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int team_id { get; set; }

        /// <summary>
        /// Uses the short member type, so the strength of single members isn't available;
        /// combat_power at tag 5 belongs to the team entry.
        /// </summary>
        [ProtoMember(2)]
        public List<member> member_list { get; set; } = [];

        [ProtoMember(3, IsRequired = true)]
        public string name { get; set; } = "";

        [ProtoMember(4, IsRequired = true)]
        public int score { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int combat_power { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public int hostid { get; set; }
    }

    /// <summary>
    /// The two teams' members sit far apart, member_list1 at tag 2 and member_list2 at 14, so
    /// follow the attributes and not the numbering in the names. Tag 15 is the last one whose key
    /// fits in a single byte: 14 gives (14 &lt;&lt; 3) | 2 = 114, while 16 would need two.
    /// </summary>
    [ProtoContract]
    public sealed class team_history_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int team_id { get; set; }

        [ProtoMember(2)]
        public List<member> member_list1 { get; set; } = [];

        [ProtoMember(3, IsRequired = true)]
        public string name { get; set; } = "";

        [ProtoMember(4, IsRequired = true)]
        public int combat_power { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int time { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public int diff_score { get; set; }

        [ProtoMember(7, IsRequired = true)]
        public string fid1 { get; set; } = "";

        [ProtoMember(8, IsRequired = true)]
        public string fid2 { get; set; } = "";

        [ProtoMember(9, IsRequired = true)]
        public string fid3 { get; set; } = "";

        /// <summary>
        /// Compare with team_id to learn whether the team in this row attacked, then read atk_win;
        /// atk_win alone describes the attacker and not one's own side.
        /// </summary>
        [ProtoMember(10, IsRequired = true)]
        public int team_id_atk { get; set; }

        [ProtoMember(11, IsRequired = true)]
        public bool atk_win { get; set; }

        [ProtoMember(12)]
        public List<heros> heros_list { get; set; } = [];

        [ProtoMember(13)]
        public List<bool> wins { get; set; } = [];

        [ProtoMember(14)]
        public List<member> member_list2 { get; set; } = [];
    }

    /// <summary>
    /// The row for choosing a team to join. It has no score, so combat_power is at tag 4 and not at
    /// 5 as in the fighter and rank rows.
    /// </summary>
    [ProtoContract]
    public sealed class team_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int team_id { get; set; }

        [ProtoMember(2)]
        public List<member> member_list { get; set; } = [];

        [ProtoMember(3, IsRequired = true)]
        public string name { get; set; } = "";

        [ProtoMember(4, IsRequired = true)]
        public int combat_power { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int need_power { get; set; }

        /// <summary>
        /// Arrives with each row and does not change when a req_team_req_join is built; code that
        /// keeps the list has to update its copy or fetch the teams again.
        /// </summary>
        [ProtoMember(6, IsRequired = true)]
        public bool is_req { get; set; }
    }

    /// <summary>
    /// Holds both rank and hostid, with hostid last at tag 7. Keep team_id and hostid together when
    /// taking a row from here, since req_team_fight and req_team_other_defence_team ask for both.
    /// </summary>
    [ProtoContract]
    public sealed class team_rank_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int team_id { get; set; }

        [ProtoMember(2)]
        public List<member> member_list { get; set; } = [];

        [ProtoMember(3, IsRequired = true)]
        public string name { get; set; } = "";

        [ProtoMember(4, IsRequired = true)]
        public int score { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int combat_power { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public int rank { get; set; }

        [ProtoMember(7, IsRequired = true)]
        public int hostid { get; set; }
    }
}
