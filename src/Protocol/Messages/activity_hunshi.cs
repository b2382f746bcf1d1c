using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>activity_hunshi</c> message module: one class per message, each member with its wire tag.</summary>
public static class activity_hunshi
{
    [ProtoContract]
    public sealed class req_buy : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string item { get; set; } = "";
    }

    [ProtoContract]
    public sealed class req_hunshi_shop : Extensible { }

    [ProtoContract]
    public sealed class res_buy : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string item { get; set; } = "";
    }

    [ProtoContract]
    public sealed class res_hunshi_activity : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";

        [ProtoMember(2)]
        public List<int> cid { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_hunshi_shop : Extensible
    {
        [ProtoContract]
        public sealed class item_info : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public string item { get; set; } = "";

            [ProtoMember(2, IsRequired = true)]
            public int cnt { get; set; }

            [ProtoMember(3, IsRequired = true)]
            public int price { get; set; }

            [ProtoMember(4, IsRequired = true)]
            public int can_buy_cnt { get; set; }
        }

        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int closetime { get; set; }

        [ProtoMember(3)]
        public List<item_info> items { get; set; } = [];
    }
}
