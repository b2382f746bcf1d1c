using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>town</c> message module: one class per message, each member with its wire tag.</summary>
public static class town
{
    [ProtoContract]
    public sealed class change_result : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int security_change { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int happiness_change { get; set; }
    }

    [ProtoContract]
    public sealed class req_change_stat : Extensible { }
}
