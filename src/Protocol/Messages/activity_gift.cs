using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>activity_gift</c> message module: one class per message, each member with its wire tag.</summary>
public static class activity_gift
{
    [ProtoContract]
    public sealed class item_info : Extensible { }

    [ProtoContract]
    public sealed class res_gift_info : Extensible { }
}
