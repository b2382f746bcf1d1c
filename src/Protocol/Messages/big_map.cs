using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>big_map</c> message module: one class per message, each member with its wire tag.</summary>
public static class big_map
{
    [ProtoContract]
    public sealed class brief_info : Extensible { }

    [ProtoContract]
    public sealed class detail_info : Extensible { }

    [ProtoContract]
    public sealed class map_info : Extensible { }

    [ProtoContract]
    public sealed class req_change_scene : Extensible { }

    [ProtoContract]
    public sealed class req_map_info : Extensible { }

    [ProtoContract]
    public sealed class req_related_detail_info : Extensible { }

    [ProtoContract]
    public sealed class req_save_position : Extensible { }

    [ProtoContract]
    public sealed class res_related_brief_info : Extensible { }

    [ProtoContract]
    public sealed class res_related_detail_info : Extensible { }
}
