using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>task</c> message module: one class per message, each member with its wire tag.</summary>
public static class task
{
    [ProtoContract]
    public sealed class add_task_result : Extensible { }

    [ProtoContract]
    public sealed class all_task_info : Extensible { }

    [ProtoContract]
    public sealed class finish_result : Extensible { }

    [ProtoContract]
    public sealed class hero_info : Extensible { }

    [ProtoContract]
    public sealed class lock_result : Extensible { }

    [ProtoContract]
    public sealed class refresh_task_result : Extensible { }

    [ProtoContract]
    public sealed class req_add_task : Extensible { }

    [ProtoContract]
    public sealed class req_finish_task : Extensible { }

    [ProtoContract]
    public sealed class req_lock_task : Extensible { }

    [ProtoContract]
    public sealed class req_refresh_task : Extensible { }

    [ProtoContract]
    public sealed class req_speedup_task : Extensible { }

    [ProtoContract]
    public sealed class req_start_task : Extensible { }

    [ProtoContract]
    public sealed class req_stop_task : Extensible { }

    [ProtoContract]
    public sealed class req_task : Extensible { }

    [ProtoContract]
    public sealed class req_unlock_task : Extensible { }

    [ProtoContract]
    public sealed class speedup_result : Extensible { }

    [ProtoContract]
    public sealed class start_result : Extensible { }

    [ProtoContract]
    public sealed class stop_result : Extensible { }

    [ProtoContract]
    public sealed class task_info : Extensible { }

    [ProtoContract]
    public sealed class unlock_result : Extensible { }
}
