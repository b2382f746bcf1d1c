using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>shop</c> message module: one class per message, each member with its wire tag.</summary>
public static class shop
{
    [ProtoContract]
    public sealed class buy_result : Extensible { }

    [ProtoContract]
    public sealed class goods_list : Extensible
    {
        [ProtoContract]
        public sealed class good_stat : Extensible { }
    }

    [ProtoContract]
    public sealed class req_buy : Extensible { }

    [ProtoContract]
    public sealed class req_diamond_buy : Extensible { }

    [ProtoContract]
    public sealed class req_diamond_buy_cnt : Extensible { }

    [ProtoContract]
    public sealed class req_get_fund : Extensible { }

    [ProtoContract]
    public sealed class req_goods : Extensible { }

    [ProtoContract]
    public sealed class req_lv_fund_list : Extensible { }

    [ProtoContract]
    public sealed class req_month_card : Extensible { }

    [ProtoContract]
    public sealed class req_refresh : Extensible { }

    [ProtoContract]
    public sealed class req_vip_box_list : Extensible { }

    [ProtoContract]
    public sealed class req_vip_buy : Extensible { }

    [ProtoContract]
    public sealed class req_vip_recv_box : Extensible { }

    [ProtoContract]
    public sealed class res_bubble : Extensible { }

    [ProtoContract]
    public sealed class res_diamond_buy : Extensible { }

    [ProtoContract]
    public sealed class res_diamond_buy_cnt : Extensible { }

    [ProtoContract]
    public sealed class res_lv_fund_list : Extensible { }

    [ProtoContract]
    public sealed class res_month_card : Extensible { }

    [ProtoContract]
    public sealed class res_vip_box_list : Extensible { }

    [ProtoContract]
    public sealed class res_vip_box_lv_list : Extensible { }

    [ProtoContract]
    public sealed class res_vip_buy : Extensible { }

    [ProtoContract]
    public sealed class shop_info : Extensible { }
}
