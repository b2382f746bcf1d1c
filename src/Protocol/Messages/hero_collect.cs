using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>hero_collect</c> message module: one class per message, each member with its wire tag.</summary>
public static class hero_collect
{
    [ProtoContract]
    public sealed class miss_info : Extensible { }

    [ProtoContract]
    public sealed class req_get_reward : Extensible { }

    [ProtoContract]
    public sealed class req_info : Extensible { }

    [ProtoContract]
    public sealed class res_get_reward : Extensible { }

    [ProtoContract]
    public sealed class res_info : Extensible { }
}
