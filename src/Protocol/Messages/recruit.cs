using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>recruit</c> message module: one class per message, each member with its wire tag.</summary>
public static class recruit
{
    [ProtoContract]
    public sealed class fragment_info : Extensible { }

    [ProtoContract]
    public sealed class req_confirm_exchange : Extensible { }

    [ProtoContract]
    public sealed class req_direct_log : Extensible { }

    [ProtoContract]
    public sealed class req_direct_recruit_op : Extensible { }

    [ProtoContract]
    public sealed class req_exchange_hero : Extensible { }

    [ProtoContract]
    public sealed class req_random_log : Extensible { }

    [ProtoContract]
    public sealed class req_random_recruit_info : Extensible { }

    [ProtoContract]
    public sealed class req_random_recruit_op : Extensible { }

    [ProtoContract]
    public sealed class res_bubble : Extensible { }

    [ProtoContract]
    public sealed class res_confirm_exchange : Extensible { }

    [ProtoContract]
    public sealed class res_direct_log : Extensible
    {
        [ProtoContract]
        public sealed class direct_log : Extensible { }
    }

    [ProtoContract]
    public sealed class res_direct_recruit_op : Extensible { }

    [ProtoContract]
    public sealed class res_exchange_hero : Extensible { }

    [ProtoContract]
    public sealed class res_random_log : Extensible
    {
        [ProtoContract]
        public sealed class random_log : Extensible { }
    }

    [ProtoContract]
    public sealed class res_random_recruit_info : Extensible { }

    [ProtoContract]
    public sealed class res_random_recruit_op : Extensible { }

    [ProtoContract]
    public sealed class res_update_prestige : Extensible { }
}
