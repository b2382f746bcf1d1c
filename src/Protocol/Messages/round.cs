using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>round</c> message module: one class per message, each member with its wire tag.</summary>
public static class round
{
    [ProtoContract]
    public sealed class pass_info : Extensible { }

    [ProtoContract]
    public sealed class req_pass_log : Extensible { }

    [ProtoContract]
    public sealed class req_save_pass : Extensible { }

    [ProtoContract]
    public sealed class res_pass_log : Extensible { }

    [ProtoContract]
    public sealed class res_rank_percent : Extensible { }

    [ProtoContract]
    public sealed class save_pass_result : Extensible { }
}
