using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>activity_legend_equip</c> message module: one class per message, each member with its wire tag.</summary>
public static class activity_legend_equip
{
    [ProtoContract]
    public sealed class req_build_suit : Extensible { }

    [ProtoContract]
    public sealed class res_activity_info : Extensible { }

    [ProtoContract]
    public sealed class res_build_suit : Extensible { }

    [ProtoContract]
    public sealed class suit_info : Extensible { }
}
