using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>trial</c> message module: one class per message, each member with its wire tag.</summary>
public static class trial
{
    [ProtoContract]
    public sealed class pr_info : Extensible { }

    [ProtoContract]
    public sealed class req_buy_trial : Extensible { }

    [ProtoContract]
    public sealed class req_cnt : Extensible { }

    [ProtoContract]
    public sealed class req_do_trial : Extensible { }

    [ProtoContract]
    public sealed class req_pr_info : Extensible { }

    [ProtoContract]
    public sealed class res_buy_trial : Extensible { }

    [ProtoContract]
    public sealed class res_cnt : Extensible { }

    [ProtoContract]
    public sealed class res_do_trial : Extensible { }
}
