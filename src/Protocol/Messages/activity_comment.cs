using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>activity_comment</c> message module: one class per message, each member with its wire tag.</summary>
public static class activity_comment
{
    [ProtoContract]
    public sealed class req_comment : Extensible { }

    [ProtoContract]
    public sealed class req_log : Extensible { }

    [ProtoContract]
    public sealed class req_reward : Extensible { }

    [ProtoContract]
    public sealed class res_info : Extensible { }
}
