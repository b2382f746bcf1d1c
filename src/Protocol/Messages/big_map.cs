/*
 * Declares protobuf-net messages in which position_id links light and detailed data. Entries in
 * res_related_brief_info pair a position_id with an avatar, and req_related_detail_info sends one
 * position_id to ask for the fuller records that come back in res_related_detail_info. The classes
 * only store values, so any meaning or range of an id is decided by the code that uses them.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>big_map</c> message module: one class per message, each member with its wire tag.</summary>
public static class big_map
{
    [ProtoContract]
    public sealed class brief_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int position_id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public string avatar { get; set; } = "";
    }

    /// <summary>
    /// Has no position_id, and neither does the reply that lists these records, so the caller has
    /// to remember which position it asked about.
    /// </summary>
    [ProtoContract]
    public sealed class detail_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int lv { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public string name { get; set; } = "";

        [ProtoMember(3, IsRequired = true)]
        public string avatar { get; set; } = "";

        [ProtoMember(4, IsRequired = true)]
        public bool is_friend { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public bool is_gang_member { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public int uid { get; set; }
    }

    /// <summary>
    /// Unlike brief_info and detail_info, this record is not wrapped by a list message in big_map.
    /// </summary>
    [ProtoContract]
    public sealed class map_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int position_id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int pass_id { get; set; }
    }

    [ProtoContract]
    public sealed class req_change_scene : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int scene { get; set; }
    }

    [ProtoContract]
    public sealed class req_map_info : Extensible { }

    [ProtoContract]
    public sealed class req_related_detail_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int position_id { get; set; }
    }

    [ProtoContract]
    public sealed class req_save_position : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class res_related_brief_info : Extensible
    {
        [ProtoMember(1)]
        public List<brief_info> brief_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_related_detail_info : Extensible
    {
        [ProtoMember(1)]
        public List<detail_info> detail_list { get; set; } = [];
    }
}
