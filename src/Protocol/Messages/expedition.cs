using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>expedition</c> message module: one class per message, each member with its wire tag.</summary>
public static class expedition
{
    [ProtoContract]
    public sealed class buff_info : Extensible { }

    [ProtoContract]
    public sealed class hero_info : Extensible { }

    [ProtoContract]
    public sealed class node_info : Extensible { }

    [ProtoContract]
    public sealed class power_info : Extensible { }

    [ProtoContract]
    public sealed class req_buff : Extensible { }

    [ProtoContract]
    public sealed class req_confirm_fight : Extensible { }

    [ProtoContract]
    public sealed class req_cure : Extensible { }

    [ProtoContract]
    public sealed class req_expedition : Extensible { }

    [ProtoContract]
    public sealed class req_fight : Extensible { }

    [ProtoContract]
    public sealed class req_get_atk_team : Extensible { }

    [ProtoContract]
    public sealed class req_move : Extensible { }

    [ProtoContract]
    public sealed class req_next_level : Extensible { }

    [ProtoContract]
    public sealed class req_select_buff : Extensible { }

    [ProtoContract]
    public sealed class req_select_node : Extensible { }

    [ProtoContract]
    public sealed class req_set_atk_team : Extensible { }

    [ProtoContract]
    public sealed class req_supply : Extensible { }

    [ProtoContract]
    public sealed class req_view_buff : Extensible { }

    [ProtoContract]
    public sealed class req_view_enemy : Extensible { }

    [ProtoContract]
    public sealed class req_view_hero : Extensible { }

    [ProtoContract]
    public sealed class res_buff : Extensible { }

    [ProtoContract]
    public sealed class res_cure : Extensible { }

    [ProtoContract]
    public sealed class res_expedition : Extensible { }

    [ProtoContract]
    public sealed class res_fight : Extensible { }

    [ProtoContract]
    public sealed class res_get_atk_team : Extensible { }

    [ProtoContract]
    public sealed class res_move : Extensible { }

    [ProtoContract]
    public sealed class res_select_buff : Extensible { }

    [ProtoContract]
    public sealed class res_select_node : Extensible { }

    [ProtoContract]
    public sealed class res_set_atk_team : Extensible { }

    [ProtoContract]
    public sealed class res_view_buff : Extensible { }

    [ProtoContract]
    public sealed class res_view_enemy : Extensible
    {
        [ProtoContract]
        public sealed class enemy_info : Extensible { }
    }

    [ProtoContract]
    public sealed class res_view_hero : Extensible { }
}
