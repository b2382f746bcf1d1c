using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>guide</c> message module: one class per message, each member with its wire tag.</summary>
public static class guide
{
    [ProtoContract]
    public sealed class req_finish_guide : Extensible { }

    [ProtoContract]
    public sealed class req_list : Extensible { }

    [ProtoContract]
    public sealed class req_log : Extensible { }

    [ProtoContract]
    public sealed class res_list : Extensible { }

    [ProtoContract]
    public sealed class res_max_guide_id : Extensible { }

    [ProtoContract]
    public sealed class res_new_guide : Extensible { }
}
