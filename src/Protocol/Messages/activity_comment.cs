using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>activity_comment</c> message module: one class per message, each member with its wire tag.</summary>
public static class activity_comment
{
    [ProtoContract]
    public sealed class req_comment : Extensible { }

    [ProtoContract]
    public sealed class req_log : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int round { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int value { get; set; }
    }

    [ProtoContract]
    public sealed class req_reward : Extensible { }

    [ProtoContract]
    public sealed class res_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int stat { get; set; }
    }
}
