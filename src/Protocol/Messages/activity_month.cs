using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>activity_month</c> message module: one class per message, each member with its wire tag.</summary>
public static class activity_month
{
    [ProtoContract]
    public sealed class req_task_reward : Extensible { }

    [ProtoContract]
    public sealed class res_buy_privilege : Extensible { }

    [ProtoContract]
    public sealed class res_info : Extensible { }

    [ProtoContract]
    public sealed class res_task_reward : Extensible { }

    [ProtoContract]
    public sealed class res_update_task : Extensible { }

    [ProtoContract]
    public sealed class task_info : Extensible { }
}
