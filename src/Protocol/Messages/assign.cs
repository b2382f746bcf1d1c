using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>assign</c> message module: one class per message, each member with its wire tag.</summary>
public static class assign
{
    [ProtoContract]
    public sealed class as_log_info : Extensible { }

    [ProtoContract]
    public sealed class event_info : Extensible { }

    [ProtoContract]
    public sealed class hero_relation : Extensible { }

    [ProtoContract]
    public sealed class manual_event : Extensible { }

    [ProtoContract]
    public sealed class req_agree_event : Extensible { }

    [ProtoContract]
    public sealed class req_assign : Extensible { }

    [ProtoContract]
    public sealed class req_callin : Extensible { }

    [ProtoContract]
    public sealed class req_complete_event : Extensible { }

    [ProtoContract]
    public sealed class req_log : Extensible { }

    [ProtoContract]
    public sealed class req_manual_event : Extensible { }

    [ProtoContract]
    public sealed class req_replace : Extensible { }

    [ProtoContract]
    public sealed class res_agree_event : Extensible { }

    [ProtoContract]
    public sealed class res_assign : Extensible { }

    [ProtoContract]
    public sealed class res_callin : Extensible { }

    [ProtoContract]
    public sealed class res_log : Extensible { }

    [ProtoContract]
    public sealed class res_manual_event : Extensible { }

    [ProtoContract]
    public sealed class res_replace : Extensible { }
}
