using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>activity</c> message module: one class per message, each member with its wire tag.</summary>
public static class activity
{
    [ProtoContract]
    public sealed class list_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int closetime { get; set; }
    }

    [ProtoContract]
    public sealed class req_time_limited_activity : Extensible { }

    [ProtoContract]
    public sealed class res_red_point : Extensible
    {
        [ProtoMember(1)]
        public List<string> id { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_time_limited_activity : Extensible
    {
        [ProtoMember(1)]
        public List<list_info> activities { get; set; } = [];
    }
}
