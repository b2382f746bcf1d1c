using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>battlepass</c> message module: one class per message, each member with its wire tag.</summary>
public static class battlepass
{
    [ProtoContract]
    public sealed class req_battlepass_info : Extensible { }

    [ProtoContract]
    public sealed class req_battlepass_miss : Extensible { }

    [ProtoContract]
    public sealed class req_open_preview : Extensible { }

    [ProtoContract]
    public sealed class req_receive_all : Extensible { }

    [ProtoContract]
    public sealed class res_battlepass_info : Extensible { }

    [ProtoContract]
    public sealed class res_battlepass_miss : Extensible { }

    [ProtoContract]
    public sealed class res_receive_all : Extensible { }
}
