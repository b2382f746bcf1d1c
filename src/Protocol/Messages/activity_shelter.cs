using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>activity_shelter</c> message module: one class per message, each member with its wire tag.</summary>
public static class activity_shelter
{
    [ProtoContract]
    public sealed class req_exchange : Extensible { }

    [ProtoContract]
    public sealed class res_exchange : Extensible { }

    [ProtoContract]
    public sealed class res_shelter_activity : Extensible { }

    [ProtoContract]
    public sealed class shelter_info : Extensible { }
}
