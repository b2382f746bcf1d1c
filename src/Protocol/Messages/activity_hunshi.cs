using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>activity_hunshi</c> message module: one class per message, each member with its wire tag.</summary>
public static class activity_hunshi
{
    [ProtoContract]
    public sealed class req_buy : Extensible { }

    [ProtoContract]
    public sealed class req_hunshi_shop : Extensible { }

    [ProtoContract]
    public sealed class res_buy : Extensible { }

    [ProtoContract]
    public sealed class res_hunshi_activity : Extensible { }

    [ProtoContract]
    public sealed class res_hunshi_shop : Extensible
    {
        [ProtoContract]
        public sealed class item_info : Extensible { }
    }
}
