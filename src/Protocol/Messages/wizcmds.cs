using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>wizcmds</c> message module: one class per message, each member with its wire tag.</summary>
public static class wizcmds
{
    [ProtoContract]
    public sealed class cmd_result : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public bool ok { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public string msg { get; set; } = "";
    }

    [ProtoContract]
    public sealed class run_cmd : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string cmd { get; set; } = "";
    }
}
