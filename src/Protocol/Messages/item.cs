using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>item</c> message module: one class per message, each member with its wire tag.</summary>
public static class item
{
    [ProtoContract]
    public sealed class bag_info : Extensible { }

    [ProtoContract]
    public sealed class brief_info : Extensible { }

    [ProtoContract]
    public sealed class merge_result : Extensible
    {
        [ProtoContract]
        public sealed class result : Extensible { }
    }

    [ProtoContract]
    public sealed class mutil_brief_info : Extensible { }

    [ProtoContract]
    public sealed class remove : Extensible { }

    [ProtoContract]
    public sealed class req_bag_info : Extensible { }

    [ProtoContract]
    public sealed class req_detail : Extensible { }

    [ProtoContract]
    public sealed class req_merge : Extensible { }

    [ProtoContract]
    public sealed class req_select : Extensible { }

    [ProtoContract]
    public sealed class req_sell : Extensible { }

    [ProtoContract]
    public sealed class req_use : Extensible { }

    [ProtoContract]
    public sealed class res_virtual_items : Extensible { }

    [ProtoContract]
    public sealed class virtual_brief_info : Extensible { }
}
