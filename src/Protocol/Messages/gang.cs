using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>gang</c> message module: one class per message, each member with its wire tag.</summary>
public static class gang
{
    [ProtoContract]
    public sealed class damage_info : Extensible { }

    [ProtoContract]
    public sealed class defence : Extensible { }

    [ProtoContract]
    public sealed class gang_info : Extensible { }

    [ProtoContract]
    public sealed class gang_log : Extensible { }

    [ProtoContract]
    public sealed class hero_icon : Extensible { }

    [ProtoContract]
    public sealed class join_info : Extensible { }

    [ProtoContract]
    public sealed class member_info : Extensible { }

    [ProtoContract]
    public sealed class req_agree : Extensible { }

    [ProtoContract]
    public sealed class req_agree_all : Extensible { }

    [ProtoContract]
    public sealed class req_boss_fight : Extensible { }

    [ProtoContract]
    public sealed class req_boss_info : Extensible { }

    [ProtoContract]
    public sealed class req_can_send_mail : Extensible { }

    [ProtoContract]
    public sealed class req_cancel_disband : Extensible { }

    [ProtoContract]
    public sealed class req_cap_list : Extensible { }

    [ProtoContract]
    public sealed class req_cap_reward : Extensible { }

    [ProtoContract]
    public sealed class req_capture : Extensible { }

    [ProtoContract]
    public sealed class req_create : Extensible { }

    [ProtoContract]
    public sealed class req_cur_boss_info : Extensible { }

    [ProtoContract]
    public sealed class req_disband : Extensible { }

    [ProtoContract]
    public sealed class req_gang_id : Extensible { }

    [ProtoContract]
    public sealed class req_gang_log : Extensible { }

    [ProtoContract]
    public sealed class req_gang_short_info : Extensible { }

    [ProtoContract]
    public sealed class req_join : Extensible { }

    [ProtoContract]
    public sealed class req_join_list : Extensible { }

    [ProtoContract]
    public sealed class req_kick : Extensible { }

    [ProtoContract]
    public sealed class req_member_info : Extensible { }

    [ProtoContract]
    public sealed class req_member_list : Extensible { }

    [ProtoContract]
    public sealed class req_modify_badge : Extensible { }

    [ProtoContract]
    public sealed class req_modify_gang_notice : Extensible { }

    [ProtoContract]
    public sealed class req_modify_name : Extensible { }

    [ProtoContract]
    public sealed class req_modify_purpose : Extensible { }

    [ProtoContract]
    public sealed class req_my_gang_info : Extensible { }

    [ProtoContract]
    public sealed class req_pub_reward : Extensible { }

    [ProtoContract]
    public sealed class req_publish : Extensible { }

    [ProtoContract]
    public sealed class req_publish_list : Extensible { }

    [ProtoContract]
    public sealed class req_quit : Extensible { }

    [ProtoContract]
    public sealed class req_refresh_gang : Extensible { }

    [ProtoContract]
    public sealed class req_refuse : Extensible { }

    [ProtoContract]
    public sealed class req_refuse_all : Extensible { }

    [ProtoContract]
    public sealed class req_reset_cnt : Extensible { }

    [ProtoContract]
    public sealed class req_search_gang : Extensible { }

    [ProtoContract]
    public sealed class req_send_mail : Extensible { }

    [ProtoContract]
    public sealed class req_set_manager : Extensible { }

    [ProtoContract]
    public sealed class req_setting_info : Extensible { }

    [ProtoContract]
    public sealed class req_sign : Extensible { }

    [ProtoContract]
    public sealed class req_sign_info : Extensible { }

    [ProtoContract]
    public sealed class req_sign_reward : Extensible { }

    [ProtoContract]
    public sealed class req_task_exp : Extensible { }

    [ProtoContract]
    public sealed class req_tech_list : Extensible { }

    [ProtoContract]
    public sealed class req_tech_train : Extensible { }

    [ProtoContract]
    public sealed class req_transfer : Extensible { }

    [ProtoContract]
    public sealed class req_unset_manager : Extensible { }

    [ProtoContract]
    public sealed class res_agree : Extensible { }

    [ProtoContract]
    public sealed class res_agree_all : Extensible { }

    [ProtoContract]
    public sealed class res_boss_fight : Extensible { }

    [ProtoContract]
    public sealed class res_boss_info : Extensible { }

    [ProtoContract]
    public sealed class res_can_send_mail : Extensible { }

    [ProtoContract]
    public sealed class res_cancel_disband : Extensible { }

    [ProtoContract]
    public sealed class res_cap_list : Extensible { }

    [ProtoContract]
    public sealed class res_cap_reward : Extensible { }

    [ProtoContract]
    public sealed class res_capture : Extensible { }

    [ProtoContract]
    public sealed class res_create : Extensible { }

    [ProtoContract]
    public sealed class res_cur_boss_info : Extensible { }

    [ProtoContract]
    public sealed class res_disband : Extensible { }

    [ProtoContract]
    public sealed class res_gang_destroyed : Extensible { }

    [ProtoContract]
    public sealed class res_gang_id : Extensible { }

    [ProtoContract]
    public sealed class res_gang_log : Extensible { }

    [ProtoContract]
    public sealed class res_gang_short_info : Extensible { }

    [ProtoContract]
    public sealed class res_join : Extensible { }

    [ProtoContract]
    public sealed class res_join_list : Extensible { }

    [ProtoContract]
    public sealed class res_kick : Extensible { }

    [ProtoContract]
    public sealed class res_member_info : Extensible { }

    [ProtoContract]
    public sealed class res_member_list : Extensible { }

    [ProtoContract]
    public sealed class res_modify_badge : Extensible { }

    [ProtoContract]
    public sealed class res_modify_gang_notice : Extensible { }

    [ProtoContract]
    public sealed class res_modify_name : Extensible { }

    [ProtoContract]
    public sealed class res_modify_purpose : Extensible { }

    [ProtoContract]
    public sealed class res_my_gang_info : Extensible { }

    [ProtoContract]
    public sealed class res_pub_reward : Extensible { }

    [ProtoContract]
    public sealed class res_publish : Extensible { }

    [ProtoContract]
    public sealed class res_publish_list : Extensible { }

    [ProtoContract]
    public sealed class res_quit : Extensible { }

    [ProtoContract]
    public sealed class res_refresh_gang : Extensible { }

    [ProtoContract]
    public sealed class res_refuse : Extensible { }

    [ProtoContract]
    public sealed class res_refuse_all : Extensible { }

    [ProtoContract]
    public sealed class res_reset_cnt : Extensible { }

    [ProtoContract]
    public sealed class res_search_gang : Extensible { }

    [ProtoContract]
    public sealed class res_send_mail : Extensible { }

    [ProtoContract]
    public sealed class res_set_manager : Extensible { }

    [ProtoContract]
    public sealed class res_setting_info : Extensible { }

    [ProtoContract]
    public sealed class res_sign : Extensible { }

    [ProtoContract]
    public sealed class res_sign_info : Extensible { }

    [ProtoContract]
    public sealed class res_sign_reward : Extensible { }

    [ProtoContract]
    public sealed class res_task_exp : Extensible { }

    [ProtoContract]
    public sealed class res_tech_list : Extensible { }

    [ProtoContract]
    public sealed class res_tech_train : Extensible { }

    [ProtoContract]
    public sealed class res_transfer : Extensible { }

    [ProtoContract]
    public sealed class res_unset_manager : Extensible { }

    [ProtoContract]
    public sealed class sign_info : Extensible { }

    [ProtoContract]
    public sealed class task_info : Extensible { }
}
