using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>hero</c> message module: one class per message, each member with its wire tag.</summary>
public static class hero
{
    [ProtoContract]
    public sealed class baseInfo : Extensible
    {
        [ProtoContract]
        public sealed class heroPos : Extensible { }
    }

    [ProtoContract]
    public sealed class base_attr : Extensible { }

    [ProtoContract]
    public sealed class col_info : Extensible { }

    [ProtoContract]
    public sealed class hero_nature : Extensible { }

    [ProtoContract]
    public sealed class nature : Extensible { }

    [ProtoContract]
    public sealed class one_history : Extensible { }

    [ProtoContract]
    public sealed class relation : Extensible { }

    [ProtoContract]
    public sealed class req_base_attrs : Extensible { }

    [ProtoContract]
    public sealed class req_break : Extensible { }

    [ProtoContract]
    public sealed class req_buy_bag : Extensible { }

    [ProtoContract]
    public sealed class req_change_lock : Extensible { }

    [ProtoContract]
    public sealed class req_change_nature : Extensible { }

    [ProtoContract]
    public sealed class req_confirm_nature : Extensible { }

    [ProtoContract]
    public sealed class req_del_red : Extensible { }

    [ProtoContract]
    public sealed class req_detail_attr : Extensible { }

    [ProtoContract]
    public sealed class req_get_diamond : Extensible { }

    [ProtoContract]
    public sealed class req_goback : Extensible { }

    [ProtoContract]
    public sealed class req_hero_nature : Extensible { }

    [ProtoContract]
    public sealed class req_hero_relation : Extensible { }

    [ProtoContract]
    public sealed class req_history : Extensible { }

    [ProtoContract]
    public sealed class req_learn_nature : Extensible { }

    [ProtoContract]
    public sealed class req_list : Extensible { }

    [ProtoContract]
    public sealed class req_next_stage_attr : Extensible { }

    [ProtoContract]
    public sealed class req_next_star_attr : Extensible { }

    [ProtoContract]
    public sealed class req_preview_break : Extensible { }

    [ProtoContract]
    public sealed class req_reset : Extensible { }

    [ProtoContract]
    public sealed class req_update_top_list : Extensible { }

    [ProtoContract]
    public sealed class req_upgrade : Extensible { }

    [ProtoContract]
    public sealed class req_upstage : Extensible { }

    [ProtoContract]
    public sealed class req_upstar : Extensible { }

    [ProtoContract]
    public sealed class res_all_hero_collect_stat : Extensible { }

    [ProtoContract]
    public sealed class res_bag_cnt : Extensible { }

    [ProtoContract]
    public sealed class res_base_attrs : Extensible { }

    [ProtoContract]
    public sealed class res_base_info : Extensible { }

    [ProtoContract]
    public sealed class res_break : Extensible { }

    [ProtoContract]
    public sealed class res_buy_bag : Extensible { }

    [ProtoContract]
    public sealed class res_change_lock : Extensible { }

    [ProtoContract]
    public sealed class res_change_nature : Extensible { }

    [ProtoContract]
    public sealed class res_del_list : Extensible { }

    [ProtoContract]
    public sealed class res_detail_attr : Extensible { }

    [ProtoContract]
    public sealed class res_get_diamond : Extensible { }

    [ProtoContract]
    public sealed class res_goback : Extensible { }

    [ProtoContract]
    public sealed class res_hero_nature : Extensible { }

    [ProtoContract]
    public sealed class res_hero_relation : Extensible { }

    [ProtoContract]
    public sealed class res_history : Extensible { }

    [ProtoContract]
    public sealed class res_list : Extensible { }

    [ProtoContract]
    public sealed class res_new_nature : Extensible { }

    [ProtoContract]
    public sealed class res_new_one : Extensible { }

    [ProtoContract]
    public sealed class res_next_stage_attr : Extensible { }

    [ProtoContract]
    public sealed class res_next_star_attr : Extensible { }

    [ProtoContract]
    public sealed class res_one_hero_collect_stat : Extensible { }

    [ProtoContract]
    public sealed class res_preview_break : Extensible
    {
        [ProtoContract]
        public sealed class item_pair : Extensible { }
    }

    [ProtoContract]
    public sealed class res_reset : Extensible { }

    [ProtoContract]
    public sealed class res_top_list : Extensible { }

    [ProtoContract]
    public sealed class res_upgrade : Extensible { }

    [ProtoContract]
    public sealed class res_upstage : Extensible { }

    [ProtoContract]
    public sealed class res_upstar : Extensible { }

    [ProtoContract]
    public sealed class res_use_hids : Extensible
    {
        [ProtoContract]
        public sealed class team_info : Extensible { }
    }
}
