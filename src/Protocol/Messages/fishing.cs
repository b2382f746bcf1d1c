using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>fishing</c> message module: one class per message, each member with its wire tag.</summary>
public static class fishing
{
    [ProtoContract]
    public sealed class req_deca_fishing : Extensible { }

    [ProtoContract]
    public sealed class req_fishing_info : Extensible { }

    [ProtoContract]
    public sealed class req_pool : Extensible { }

    [ProtoContract]
    public sealed class req_refresh_pool : Extensible { }

    [ProtoContract]
    public sealed class req_single_fishing : Extensible { }

    [ProtoContract]
    public sealed class req_trade : Extensible { }

    [ProtoContract]
    public sealed class res_deca_fishing : Extensible { }

    [ProtoContract]
    public sealed class res_fishing_info : Extensible { }

    [ProtoContract]
    public sealed class res_pool : Extensible { }

    [ProtoContract]
    public sealed class res_single_fishing : Extensible { }

    [ProtoContract]
    public sealed class res_trade : Extensible { }

    [ProtoContract]
    public sealed class trade_fish_info : Extensible { }
}
