using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>newmonth</c> message module: one class per message, each member with its wire tag.</summary>
public static class newmonth
{
    [ProtoContract]
    public sealed class req_box_reward : Extensible { }

    [ProtoContract]
    public sealed class req_info : Extensible { }

    [ProtoContract]
    public sealed class req_task_reward : Extensible { }

    [ProtoContract]
    public sealed class res_box_reward : Extensible { }

    [ProtoContract]
    public sealed class res_info : Extensible { }

    [ProtoContract]
    public sealed class res_task_reward : Extensible { }

    [ProtoContract]
    public sealed class task_info : Extensible { }
}
