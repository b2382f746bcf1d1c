using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>adventure</c> message module: one class per message, each member with its wire tag.</summary>
public static class adventure
{
    [ProtoContract]
    public sealed class buy_result : Extensible { }

    [ProtoContract]
    public sealed class depth_torch_info : Extensible { }

    [ProtoContract]
    public sealed class rank_info : Extensible { }

    [ProtoContract]
    public sealed class rank_list : Extensible { }

    [ProtoContract]
    public sealed class req_buy_torch : Extensible { }

    [ProtoContract]
    public sealed class req_clear_reward : Extensible { }

    [ProtoContract]
    public sealed class req_depth_torch : Extensible { }

    [ProtoContract]
    public sealed class req_fight : Extensible { }

    [ProtoContract]
    public sealed class req_rank : Extensible { }

    [ProtoContract]
    public sealed class req_video_record : Extensible { }

    [ProtoContract]
    public sealed class res_clear_reward : Extensible { }

    [ProtoContract]
    public sealed class res_fight : Extensible { }

    [ProtoContract]
    public sealed class res_video_record : Extensible
    {
        [ProtoContract]
        public sealed class record_info : Extensible { }
    }
}
