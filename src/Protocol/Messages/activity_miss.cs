using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>activity_miss</c> message module: one class per message, each member with its wire tag.</summary>
public static class activity_miss
{
    [ProtoContract]
    public sealed class activity_info : Extensible { }

    [ProtoContract]
    public sealed class miss_info : Extensible { }

    [ProtoContract]
    public sealed class rank_info : Extensible { }

    [ProtoContract]
    public sealed class req_get_reward : Extensible { }

    [ProtoContract]
    public sealed class req_rank : Extensible { }

    [ProtoContract]
    public sealed class res_get_reward : Extensible { }

    [ProtoContract]
    public sealed class res_rank : Extensible { }
}
