using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>activity_legend_equip</c> message module: one class per message, each member with its wire tag.</summary>
public static class activity_legend_equip
{
    [ProtoContract]
    public sealed class req_build_suit : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string suit_id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int first_idx { get; set; }
    }

    [ProtoContract]
    public sealed class res_activity_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int closetime { get; set; }

        [ProtoMember(3)]
        public List<suit_info> suit_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_build_suit : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string suit_id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int count { get; set; }
    }

    [ProtoContract]
    public sealed class suit_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string suit_id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int count { get; set; }
    }
}
