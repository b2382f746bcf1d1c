using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>activity_score</c> message module: one class per message, each member with its wire tag.</summary>
public static class activity_score
{
    [ProtoContract]
    public sealed class req_get_all_reward : Extensible { }

    [ProtoContract]
    public sealed class req_get_reward : Extensible { }

    [ProtoContract]
    public sealed class req_score_reason_list : Extensible { }

    [ProtoContract]
    public sealed class res_activity_info : Extensible { }

    [ProtoContract]
    public sealed class res_get_all_reward : Extensible { }

    [ProtoContract]
    public sealed class res_get_reward : Extensible { }

    [ProtoContract]
    public sealed class res_score_reason : Extensible { }

    [ProtoContract]
    public sealed class res_score_reason_list : Extensible { }

    [ProtoContract]
    public sealed class reward_info : Extensible { }

    [ProtoContract]
    public sealed class score_reason : Extensible { }
}
