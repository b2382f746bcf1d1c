using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>sign</c> message module: one class per message, each member with its wire tag.</summary>
public static class sign
{
    [ProtoContract]
    public sealed class req_sign : Extensible { }

    [ProtoContract]
    public sealed class res_sign : Extensible { }

    [ProtoContract]
    public sealed class res_sign_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int can_sign_cnt { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int sign_cnt { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int round { get; set; }
    }
}
