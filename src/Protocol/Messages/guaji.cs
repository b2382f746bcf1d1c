using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>guaji</c> message module: one class per message, each member with its wire tag.</summary>
public static class guaji
{
    [ProtoContract]
    public sealed class req_collect : Extensible { }

    [ProtoContract]
    public sealed class req_preview : Extensible { }

    [ProtoContract]
    public sealed class req_speedup : Extensible { }

    [ProtoContract]
    public sealed class req_speedup_info : Extensible { }

    [ProtoContract]
    public sealed class res_guaji_info : Extensible { }

    [ProtoContract]
    public sealed class res_preview : Extensible
    {
        [ProtoContract]
        public sealed class item_pair : Extensible { }

        [ProtoContract]
        public sealed class res_pair : Extensible { }
    }

    [ProtoContract]
    public sealed class res_speedup_info : Extensible { }
}
