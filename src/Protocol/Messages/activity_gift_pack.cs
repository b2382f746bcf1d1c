using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>activity_gift_pack</c> message module: one class per message, each member with its wire tag.</summary>
public static class activity_gift_pack
{
    [ProtoContract]
    public sealed class item_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int left_cnt { get; set; }
    }

    [ProtoContract]
    public sealed class res_gift_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int closetime { get; set; }

        [ProtoMember(3)]
        public List<item_info> item_list { get; set; } = [];
    }
}
