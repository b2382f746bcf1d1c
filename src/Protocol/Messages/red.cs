using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>red</c> message module: one class per message, each member with its wire tag.</summary>
public static class red
{
    [ProtoContract]
    public sealed class data : Extensible { }

    [ProtoContract]
    public sealed class req_del_data : Extensible { }

    [ProtoContract]
    public sealed class req_into_wanfa : Extensible { }

    [ProtoContract]
    public sealed class req_set_data : Extensible { }

    [ProtoContract]
    public sealed class res_data : Extensible { }

    [ProtoContract]
    public sealed class res_red_list : Extensible { }

    [ProtoContract]
    public sealed class res_wanfa_list : Extensible { }

    [ProtoContract]
    public sealed class wanfa : Extensible { }
}
