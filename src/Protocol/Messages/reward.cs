using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>reward</c> message module: one class per message, each member with its wire tag.</summary>
public static class reward
{
    [ProtoContract]
    public sealed class result : Extensible
    {
        [ProtoContract]
        public sealed class item_pair : Extensible { }

        [ProtoContract]
        public sealed class hero_pair : Extensible { }

        [ProtoContract]
        public sealed class res_pair : Extensible { }
    }
}
