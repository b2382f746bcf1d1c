/*
 * Contracts for buying goods, refreshing a shop's stock, diamond purchases, level funds, month
 * cards and VIP boxes. Shop stock is read with req_goods and described by goods_list, which nests
 * a good_stat per item; req_buy then names a shop and a good, and buy_result repeats both ids with
 * the outcome. Other purchases have their own request and reply types. Prices, limits and
 * ownership are not checked by these classes.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>shop</c> message module: one class per message, each member with its wire tag.</summary>
public static class shop
{
    [ProtoContract]
    public sealed class buy_result : Extensible
    {
        /// <summary>
        /// Tags 1 and 2 match req_buy, so the reply identifies the purchase by itself and a client
        /// need not rely on the order of replies.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public string shop_id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public string good_id { get; set; } = "";

        [ProtoMember(3, IsRequired = true)]
        public bool is_succ { get; set; }
    }

    [ProtoContract]
    public sealed class goods_list : Extensible
    {
        /// <summary>
        /// Only meaningful within its list: good_id is paired with the outer shop_id, which is not
        /// repeated per entry.
        /// </summary>
        [ProtoContract]
        public sealed class good_stat : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public string good_id { get; set; } = "";

            /// <summary>
            /// Required, so an item that can no longer be bought is listed with an explicit 0 and
            /// not with a missing field.
            /// </summary>
            [ProtoMember(2, IsRequired = true)]
            public int can_buy_cnt { get; set; }
        }

        [ProtoMember(1, IsRequired = true)]
        public string shop_id { get; set; } = "";

        [ProtoMember(2)]
        public List<good_stat> goods { get; set; } = [];

        /// <summary>
        /// Required along with cost, so both are present even when goods is empty: time 0 and cost
        /// 0 are written as 18 00 20 00.
        /// </summary>
        [ProtoMember(3, IsRequired = true)]
        public int time { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int cost { get; set; }
    }

    [ProtoContract]
    public sealed class req_buy : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string shop_id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public string good_id { get; set; } = "";
    }

    [ProtoContract]
    public sealed class req_diamond_buy : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string item_id { get; set; } = "";

        /// <summary>
        /// Nothing here limits the sign or size; a negative int is valid on the wire and takes ten
        /// varint bytes, so the range must be checked by the code that handles it.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public int cnt { get; set; }
    }

    [ProtoContract]
    public sealed class req_diamond_buy_cnt : Extensible { }

    [ProtoContract]
    public sealed class req_get_fund : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int fun_id { get; set; }
    }

    [ProtoContract]
    public sealed class req_goods : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string shop_id { get; set; } = "";
    }

    [ProtoContract]
    public sealed class req_lv_fund_list : Extensible { }

    [ProtoContract]
    public sealed class req_month_card : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string month_card_id { get; set; } = "";
    }

    [ProtoContract]
    public sealed class req_refresh : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string shop_id { get; set; } = "";

        /// <summary>
        /// Distinguishes two refresh modes in one message; false is written as 10 00, so the choice
        /// is explicit in the bytes.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public bool is_force { get; set; }
    }

    [ProtoContract]
    public sealed class req_vip_box_list : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int vip { get; set; }
    }

    [ProtoContract]
    public sealed class req_vip_buy : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string goods_id { get; set; } = "";
    }

    [ProtoContract]
    public sealed class req_vip_recv_box : Extensible
    {
        /// <summary>
        /// The single member uses tag 2, with tag 1 undeclared. A box_id of "a" is written as 12 01
        /// 61; moving it to tag 1 would change the first byte to 0A and peers would no longer find
        /// it.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public string box_id { get; set; } = "";
    }

    /// <summary>
    /// Shares its name with recruit.res_bubble but not its layout; qualify the name with the outer
    /// class when both are in scope.
    /// </summary>
    [ProtoContract]
    public sealed class res_bubble : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int zh_last_open { get; set; }
    }

    [ProtoContract]
    public sealed class res_diamond_buy : Extensible
    {
        /// <summary>
        /// The flag comes first here and last in buy_result, so the two replies cannot share
        /// parsing code based on tags.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public bool ok { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public string item_id { get; set; } = "";
    }

    [ProtoContract]
    public sealed class res_diamond_buy_cnt : Extensible
    {
        [ProtoMember(1)]
        public List<shop_info> shop_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_lv_fund_list : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public bool has_buy { get; set; }

        /// <summary>
        /// Independent of has_buy: the list may be empty with either value, and being empty it is
        /// absent from the bytes.
        /// </summary>
        [ProtoMember(2)]
        public List<int> fund_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_month_card : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public bool is_first_buy { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int remain_day { get; set; }
    }

    [ProtoContract]
    public sealed class res_vip_box_list : Extensible
    {
        /// <summary>
        /// Strings here, ints in res_vip_box_lv_list below, both under tag 1; the wire types
        /// differ, so neither can be read as the other.
        /// </summary>
        [ProtoMember(1)]
        public List<string> box_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_vip_box_lv_list : Extensible
    {
        [ProtoMember(1)]
        public List<int> viplv_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_vip_buy : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string goods_id { get; set; } = "";

        /// <summary>
        /// Plain strings as far as this class goes; order_id and salt are carried unchanged, and
        /// nothing is computed or verified from them here.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public string order_id { get; set; } = "";

        [ProtoMember(3, IsRequired = true)]
        public string salt { get; set; } = "";
    }

    /// <summary>
    /// Despite its name it holds a goods id and a purchase count, not a shop; res_diamond_buy_cnt
    /// returns a list of these.
    /// </summary>
    [ProtoContract]
    public sealed class shop_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string goods_id { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int buy_cnt { get; set; }
    }
}
