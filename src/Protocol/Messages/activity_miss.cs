using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>activity_miss</c> message module: one class per message, each member with its wire tag.</summary>
public static class activity_miss
{
    [ProtoContract]
    public sealed class activity_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int closetime { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int round { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int total_round { get; set; }

        [ProtoMember(5)]
        public List<miss_info> list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class miss_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int miss_id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int status { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int progress { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int total { get; set; }
    }

    [ProtoContract]
    public sealed class rank_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int rank { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int cnt { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public string name { get; set; } = "";
    }

    [ProtoContract]
    public sealed class req_get_reward : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int miss_id { get; set; }
    }

    [ProtoContract]
    public sealed class req_rank : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int start_rank { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int end_rank { get; set; }
    }

    [ProtoContract]
    public sealed class res_get_reward : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int miss_id { get; set; }
    }

    [ProtoContract]
    public sealed class res_rank : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int closetime { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public rank_info myrank { get; set; } = new();

        [ProtoMember(4)]
        public List<rank_info> all_rank { get; set; } = [];
    }
}
