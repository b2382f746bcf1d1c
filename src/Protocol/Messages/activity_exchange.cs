using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>activity_exchange</c> message module: one class per message, each member with its wire tag.</summary>
public static class activity_exchange
{
    [ProtoContract]
    public sealed class req_exchange : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int cnt { get; set; }
    }

    [ProtoContract]
    public sealed class res_exchange : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int buy_cnt { get; set; }
    }

    [ProtoContract]
    public sealed class res_list_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int closetime { get; set; }

        [ProtoMember(3)]
        public List<shop_info> shop_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class shop_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int buy_cnt { get; set; }
    }
}
