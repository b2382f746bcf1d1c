using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>friend</c> message module: one class per message, each member with its wire tag.</summary>
public static class friend
{
    [ProtoContract]
    public sealed class apply_info : Extensible { }

    [ProtoContract]
    public sealed class black_info : Extensible { }

    [ProtoContract]
    public sealed class brif_info : Extensible { }

    [ProtoContract]
    public sealed class def_info : Extensible { }

    [ProtoContract]
    public sealed class friend_info : Extensible { }

    [ProtoContract]
    public sealed class req_add : Extensible { }

    [ProtoContract]
    public sealed class req_apply_agree : Extensible { }

    [ProtoContract]
    public sealed class req_apply_agree_all : Extensible { }

    [ProtoContract]
    public sealed class req_apply_ignore : Extensible { }

    [ProtoContract]
    public sealed class req_apply_ignore_all : Extensible { }

    [ProtoContract]
    public sealed class req_apply_list : Extensible { }

    [ProtoContract]
    public sealed class req_atk_team : Extensible { }

    [ProtoContract]
    public sealed class req_black_add : Extensible { }

    [ProtoContract]
    public sealed class req_black_del : Extensible { }

    [ProtoContract]
    public sealed class req_black_list : Extensible { }

    [ProtoContract]
    public sealed class req_friend_del : Extensible { }

    [ProtoContract]
    public sealed class req_friend_list_detail : Extensible { }

    [ProtoContract]
    public sealed class req_pk : Extensible { }

    [ProtoContract]
    public sealed class req_recv_point : Extensible { }

    [ProtoContract]
    public sealed class req_search : Extensible { }

    [ProtoContract]
    public sealed class req_send_point : Extensible { }

    [ProtoContract]
    public sealed class req_send_recv_point : Extensible { }

    [ProtoContract]
    public sealed class res_apply_add : Extensible { }

    [ProtoContract]
    public sealed class res_apply_agree : Extensible { }

    [ProtoContract]
    public sealed class res_apply_agree_all : Extensible { }

    [ProtoContract]
    public sealed class res_apply_list : Extensible { }

    [ProtoContract]
    public sealed class res_atk_team : Extensible { }

    [ProtoContract]
    public sealed class res_black_list : Extensible { }

    [ProtoContract]
    public sealed class res_friend_add : Extensible { }

    [ProtoContract]
    public sealed class res_friend_del : Extensible { }

    [ProtoContract]
    public sealed class res_friend_list : Extensible { }

    [ProtoContract]
    public sealed class res_friend_list_detail : Extensible { }

    [ProtoContract]
    public sealed class res_point_red : Extensible { }

    [ProtoContract]
    public sealed class res_search : Extensible { }

    [ProtoContract]
    public sealed class res_send_recv_point : Extensible { }
}
