using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>activity_sign</c> message module: one class per message, each member with its wire tag.</summary>
public static class activity_sign
{
    [ProtoContract]
    public sealed class req_reward : Extensible { }

    [ProtoContract]
    public sealed class res_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int login_days { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int reward_days { get; set; }
    }
}
