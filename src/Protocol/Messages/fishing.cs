/*
 * Defines the protobuf-net payloads of the fishing exchange as nested data classes without
 * behaviour. Apart from req_trade, the req_ classes have no members and convey everything by their
 * type; two replies carry lists of trade_fish_info. The wire holds tag numbers and values but no
 * class or property names, so both ends must agree on the tags and on which class to read.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>fishing</c> message module: one class per message, each member with its wire tag.</summary>
public static class fishing
{
    [ProtoContract]
    public sealed class req_deca_fishing : Extensible { }

    [ProtoContract]
    public sealed class req_fishing_info : Extensible { }

    [ProtoContract]
    public sealed class req_pool : Extensible { }

    [ProtoContract]
    public sealed class req_refresh_pool : Extensible { }

    [ProtoContract]
    public sealed class req_single_fishing : Extensible { }

    [ProtoContract]
    public sealed class req_trade : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class res_deca_fishing : Extensible
    {
        /// <summary>
        /// Each string becomes its own tag 1 entry in list order, so "a" and "b" give 0A 01 61 0A
        /// 01 62.
        /// </summary>
        [ProtoMember(1)]
        public List<string> id { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_fishing_info : Extensible
    {
        [ProtoMember(1)]
        public List<trade_fish_info> trades { get; set; } = [];

        [ProtoMember(2, IsRequired = true)]
        public int left_time { get; set; }
    }

    [ProtoContract]
    public sealed class res_pool : Extensible
    {
        /// <summary>
        /// Taking tag 1 here pushes trades to 2, so this payload cannot be read as
        /// res_fishing_info.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public int cost { get; set; }

        [ProtoMember(2)]
        public List<trade_fish_info> trades { get; set; } = [];

        [ProtoMember(3, IsRequired = true)]
        public int left_time { get; set; }
    }

    [ProtoContract]
    public sealed class res_single_fishing : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string id { get; set; } = "";
    }

    [ProtoContract]
    public sealed class res_trade : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    /// <summary>
    /// Id 3, trade_cnt 0 and icnt 2 encode as 08 03 10 00 18 02; the zero is still written because
    /// the member is required.
    /// </summary>
    [ProtoContract]
    public sealed class trade_fish_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int trade_cnt { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int icnt { get; set; }
    }
}
