using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>arena</c> message module: one class per message, each member with its wire tag.</summary>
public static class arena
{
    [ProtoContract]
    public sealed class base_fighter_info : Extensible { }

    [ProtoContract]
    public sealed class base_history_info : Extensible { }

    [ProtoContract]
    public sealed class base_rank_info : Extensible { }

    [ProtoContract]
    public sealed class cross_fighter_info : Extensible { }

    [ProtoContract]
    public sealed class cross_history_info : Extensible { }

    [ProtoContract]
    public sealed class cross_rank_info : Extensible { }

    [ProtoContract]
    public sealed class heros : Extensible { }

    [ProtoContract]
    public sealed class member : Extensible { }

    [ProtoContract]
    public sealed class member_hero_info : Extensible { }

    [ProtoContract]
    public sealed class member_info : Extensible { }

    [ProtoContract]
    public sealed class other_defence : Extensible { }

    [ProtoContract]
    public sealed class req_base_atk_team : Extensible { }

    [ProtoContract]
    public sealed class req_base_defence_team : Extensible { }

    [ProtoContract]
    public sealed class req_base_defence_team_set : Extensible { }

    [ProtoContract]
    public sealed class req_base_end_time : Extensible { }

    [ProtoContract]
    public sealed class req_base_fight : Extensible { }

    [ProtoContract]
    public sealed class req_base_history : Extensible { }

    [ProtoContract]
    public sealed class req_base_my_rank : Extensible { }

    [ProtoContract]
    public sealed class req_base_other_defence_team : Extensible { }

    [ProtoContract]
    public sealed class req_base_rank : Extensible { }

    [ProtoContract]
    public sealed class req_base_refresh_fighter : Extensible { }

    [ProtoContract]
    public sealed class req_base_revenge : Extensible { }

    [ProtoContract]
    public sealed class req_cross_atk_team : Extensible { }

    [ProtoContract]
    public sealed class req_cross_defence_team : Extensible { }

    [ProtoContract]
    public sealed class req_cross_defence_team_set : Extensible { }

    [ProtoContract]
    public sealed class req_cross_fight : Extensible { }

    [ProtoContract]
    public sealed class req_cross_history : Extensible { }

    [ProtoContract]
    public sealed class req_cross_my_rank : Extensible { }

    [ProtoContract]
    public sealed class req_cross_other_defence_team : Extensible { }

    [ProtoContract]
    public sealed class req_cross_rank : Extensible { }

    [ProtoContract]
    public sealed class req_cross_refresh_fighter : Extensible { }

    [ProtoContract]
    public sealed class req_fight_record : Extensible { }

    [ProtoContract]
    public sealed class req_team_agree : Extensible { }

    [ProtoContract]
    public sealed class req_team_create : Extensible { }

    [ProtoContract]
    public sealed class req_team_defence_team : Extensible { }

    [ProtoContract]
    public sealed class req_team_defence_team_set : Extensible { }

    [ProtoContract]
    public sealed class req_team_disband : Extensible { }

    [ProtoContract]
    public sealed class req_team_exit : Extensible { }

    [ProtoContract]
    public sealed class req_team_fight : Extensible { }

    [ProtoContract]
    public sealed class req_team_history : Extensible { }

    [ProtoContract]
    public sealed class req_team_kick : Extensible { }

    [ProtoContract]
    public sealed class req_team_member_detail : Extensible { }

    [ProtoContract]
    public sealed class req_team_my_rank : Extensible { }

    [ProtoContract]
    public sealed class req_team_order_get : Extensible { }

    [ProtoContract]
    public sealed class req_team_order_set : Extensible { }

    [ProtoContract]
    public sealed class req_team_other_defence_team : Extensible { }

    [ProtoContract]
    public sealed class req_team_rank : Extensible { }

    [ProtoContract]
    public sealed class req_team_refresh_fighter : Extensible { }

    [ProtoContract]
    public sealed class req_team_refresh_team : Extensible { }

    [ProtoContract]
    public sealed class req_team_refuse : Extensible { }

    [ProtoContract]
    public sealed class req_team_req_join : Extensible { }

    [ProtoContract]
    public sealed class req_team_req_list : Extensible { }

    [ProtoContract]
    public sealed class req_team_submit : Extensible { }

    [ProtoContract]
    public sealed class req_team_transfer : Extensible { }

    [ProtoContract]
    public sealed class res_base_atk_team : Extensible { }

    [ProtoContract]
    public sealed class res_base_defence_team : Extensible { }

    [ProtoContract]
    public sealed class res_base_defence_team_set : Extensible { }

    [ProtoContract]
    public sealed class res_base_end_time : Extensible { }

    [ProtoContract]
    public sealed class res_base_fight : Extensible { }

    [ProtoContract]
    public sealed class res_base_history : Extensible { }

    [ProtoContract]
    public sealed class res_base_my_rank : Extensible { }

    [ProtoContract]
    public sealed class res_base_other_defence_team : Extensible { }

    [ProtoContract]
    public sealed class res_base_rank : Extensible { }

    [ProtoContract]
    public sealed class res_base_refresh_fighter : Extensible { }

    [ProtoContract]
    public sealed class res_base_revenge : Extensible { }

    [ProtoContract]
    public sealed class res_cross_atk_team : Extensible { }

    [ProtoContract]
    public sealed class res_cross_defence_team : Extensible { }

    [ProtoContract]
    public sealed class res_cross_defence_team_set : Extensible { }

    [ProtoContract]
    public sealed class res_cross_fight : Extensible { }

    [ProtoContract]
    public sealed class res_cross_fight_step : Extensible { }

    [ProtoContract]
    public sealed class res_cross_history : Extensible { }

    [ProtoContract]
    public sealed class res_cross_my_rank : Extensible { }

    [ProtoContract]
    public sealed class res_cross_other_defence_team : Extensible { }

    [ProtoContract]
    public sealed class res_cross_rank : Extensible { }

    [ProtoContract]
    public sealed class res_cross_refresh_fighter : Extensible { }

    [ProtoContract]
    public sealed class res_team_agree : Extensible { }

    [ProtoContract]
    public sealed class res_team_create : Extensible { }

    [ProtoContract]
    public sealed class res_team_defence_team : Extensible { }

    [ProtoContract]
    public sealed class res_team_defence_team_set : Extensible { }

    [ProtoContract]
    public sealed class res_team_disband : Extensible { }

    [ProtoContract]
    public sealed class res_team_exit : Extensible { }

    [ProtoContract]
    public sealed class res_team_fight : Extensible { }

    [ProtoContract]
    public sealed class res_team_fight_step : Extensible { }

    [ProtoContract]
    public sealed class res_team_history : Extensible { }

    [ProtoContract]
    public sealed class res_team_kick : Extensible { }

    [ProtoContract]
    public sealed class res_team_member_detail : Extensible { }

    [ProtoContract]
    public sealed class res_team_my_rank : Extensible { }

    [ProtoContract]
    public sealed class res_team_order_get : Extensible { }

    [ProtoContract]
    public sealed class res_team_order_set : Extensible { }

    [ProtoContract]
    public sealed class res_team_other_defence_team : Extensible { }

    [ProtoContract]
    public sealed class res_team_rank : Extensible { }

    [ProtoContract]
    public sealed class res_team_refresh_fighter : Extensible { }

    [ProtoContract]
    public sealed class res_team_refresh_team : Extensible { }

    [ProtoContract]
    public sealed class res_team_refuse : Extensible { }

    [ProtoContract]
    public sealed class res_team_req_join : Extensible { }

    [ProtoContract]
    public sealed class res_team_req_list : Extensible { }

    [ProtoContract]
    public sealed class res_team_submit : Extensible { }

    [ProtoContract]
    public sealed class res_team_transfer : Extensible { }

    [ProtoContract]
    public sealed class team_fighter_info : Extensible { }

    [ProtoContract]
    public sealed class team_history_info : Extensible { }

    [ProtoContract]
    public sealed class team_info : Extensible { }

    [ProtoContract]
    public sealed class team_rank_info : Extensible { }
}
