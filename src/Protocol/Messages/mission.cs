using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>mission</c> message module: one class per message, each member with its wire tag.</summary>
public static class mission
{
    [ProtoContract]
    public sealed class missInfo : Extensible
    {
        [ProtoContract]
        public sealed class status : Extensible { }
    }

    [ProtoContract]
    public sealed class red_info : Extensible { }

    [ProtoContract]
    public sealed class req_deliver_miss : Extensible { }

    [ProtoContract]
    public sealed class req_list : Extensible { }

    [ProtoContract]
    public sealed class req_reward_chapter : Extensible { }

    [ProtoContract]
    public sealed class req_reward_day : Extensible { }

    [ProtoContract]
    public sealed class req_set_guide : Extensible { }

    [ProtoContract]
    public sealed class req_set_old : Extensible { }

    [ProtoContract]
    public sealed class res_del_miss : Extensible { }

    [ProtoContract]
    public sealed class res_deliver_miss : Extensible { }

    [ProtoContract]
    public sealed class res_list : Extensible { }

    [ProtoContract]
    public sealed class res_miss_status : Extensible { }

    [ProtoContract]
    public sealed class res_new_miss : Extensible { }

    [ProtoContract]
    public sealed class res_red_info : Extensible { }

    [ProtoContract]
    public sealed class res_reward_chapter : Extensible { }

    [ProtoContract]
    public sealed class res_reward_day : Extensible { }
}
