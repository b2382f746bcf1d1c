using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>fight</c> message module: one class per message, each member with its wire tag.</summary>
public static class fight
{
    [ProtoContract]
    public sealed class action : Extensible { }

    [ProtoContract]
    public sealed class damage_result : Extensible { }

    [ProtoContract]
    public sealed class fighter : Extensible { }

    [ProtoContract]
    public sealed class req_fight : Extensible { }

    [ProtoContract]
    public sealed class req_get_atk_team : Extensible { }

    [ProtoContract]
    public sealed class req_last_skip_damage : Extensible { }

    [ProtoContract]
    public sealed class req_set_atk_team : Extensible { }

    [ProtoContract]
    public sealed class req_update_speed : Extensible { }

    [ProtoContract]
    public sealed class res_get_atk_team : Extensible { }

    [ProtoContract]
    public sealed class res_last_skip_damage : Extensible { }

    [ProtoContract]
    public sealed class res_play_fight : Extensible { }

    [ProtoContract]
    public sealed class res_play_fight_rounds : Extensible { }

    [ProtoContract]
    public sealed class res_set_atk_team : Extensible { }

    [ProtoContract]
    public sealed class round_list : Extensible { }
}
