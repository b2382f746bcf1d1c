using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>escort</c> message module: one class per message, each member with its wire tag.</summary>
public static class escort
{
    [ProtoContract]
    public sealed class brief_hero_info : Extensible { }

    [ProtoContract]
    public sealed class buff_info : Extensible { }

    [ProtoContract]
    public sealed class enemy_info : Extensible { }

    [ProtoContract]
    public sealed class hero_info : Extensible { }

    [ProtoContract]
    public sealed class medicine_info : Extensible { }

    [ProtoContract]
    public sealed class rank_info : Extensible { }

    [ProtoContract]
    public sealed class req_change_hero : Extensible { }

    [ProtoContract]
    public sealed class req_enemy_info : Extensible { }

    [ProtoContract]
    public sealed class req_escort_begin : Extensible { }

    [ProtoContract]
    public sealed class req_escort_fight : Extensible { }

    [ProtoContract]
    public sealed class req_escort_info : Extensible { }

    [ProtoContract]
    public sealed class req_escort_rank : Extensible { }

    [ProtoContract]
    public sealed class req_shop_buy : Extensible { }

    [ProtoContract]
    public sealed class req_shop_info : Extensible { }

    [ProtoContract]
    public sealed class req_use_medicine : Extensible { }

    [ProtoContract]
    public sealed class res_change_hero : Extensible { }

    [ProtoContract]
    public sealed class res_enemy_info : Extensible { }

    [ProtoContract]
    public sealed class res_escort_begin : Extensible { }

    [ProtoContract]
    public sealed class res_escort_fight : Extensible { }

    [ProtoContract]
    public sealed class res_escort_info : Extensible { }

    [ProtoContract]
    public sealed class res_escort_rank : Extensible { }

    [ProtoContract]
    public sealed class res_new_buff : Extensible { }

    [ProtoContract]
    public sealed class res_new_enemy : Extensible { }

    [ProtoContract]
    public sealed class res_new_goods : Extensible { }

    [ProtoContract]
    public sealed class res_new_hero : Extensible { }

    [ProtoContract]
    public sealed class res_new_medicine : Extensible { }

    [ProtoContract]
    public sealed class res_quick_battle : Extensible
    {
        [ProtoContract]
        public sealed class item_pair : Extensible { }

        [ProtoContract]
        public sealed class res_pair : Extensible { }
    }

    [ProtoContract]
    public sealed class res_shop_buy : Extensible { }

    [ProtoContract]
    public sealed class res_shop_info : Extensible { }

    [ProtoContract]
    public sealed class res_use_medicine : Extensible { }
}
