/*
 * Defines the mail payloads that protobuf-net serializes, as data classes without logic. Mail is
 * split in two: mail_head holds the summary, listed by res_mail_head or pushed singly by
 * res_new_mail, and res_mail_body holds the content and attachments for one id. A reader joins the
 * two by that id. Collect, delete and reply requests refer to the same id.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>mail</c> message module: one class per message, each member with its wire tag.</summary>
public static class mail
{
    /// <summary>
    /// All members are required, so unused strings such as template or excel are still sent as
    /// empty strings; look at is_template and is_excel to see whether they apply.
    /// </summary>
    [ProtoContract]
    public sealed class mail_head : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int tp { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int sub_tp { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public string title { get; set; } = "";

        [ProtoMember(5, IsRequired = true)]
        public int sendtime { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public bool read { get; set; }

        [ProtoMember(7, IsRequired = true)]
        public int attach { get; set; }

        /// <summary>
        /// A bool here, whereas res_mail_body has a string member of the same name, so the two
        /// cannot be copied across.
        /// </summary>
        [ProtoMember(8, IsRequired = true)]
        public bool original { get; set; }

        [ProtoMember(9, IsRequired = true)]
        public bool reply { get; set; }

        [ProtoMember(10, IsRequired = true)]
        public bool is_template { get; set; }

        [ProtoMember(11, IsRequired = true)]
        public string template { get; set; } = "";

        [ProtoMember(12, IsRequired = true)]
        public bool is_excel { get; set; }

        [ProtoMember(13, IsRequired = true)]
        public string excel { get; set; } = "";
    }

    [ProtoContract]
    public sealed class req_choice : Extensible
    {
        /// <summary>
        /// The @ lets a C# keyword serve as an identifier; the property's actual name is "is",
        /// which is what reflection reports.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public bool @is { get; set; }
    }

    [ProtoContract]
    public sealed class req_collect_all_mail : Extensible { }

    [ProtoContract]
    public sealed class req_collect_mail : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class req_delete_mail : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    /// <summary>
    /// Selects by tp instead of id, so the sender does not know which mails it covers;
    /// res_delete_read_mail returns the ids.
    /// </summary>
    [ProtoContract]
    public sealed class req_delete_read_mail : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int tp { get; set; }
    }

    [ProtoContract]
    public sealed class req_mail_body : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class req_mail_head : Extensible { }

    /// <summary>
    /// Names both the player uid and the mail id, and uid comes first at tag 1. In
    /// req_send_chat_mail there is no id and content moves up to tag 2.
    /// </summary>
    [ProtoContract]
    public sealed class req_reply_chat_mail : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public string content { get; set; } = "";
    }

    [ProtoContract]
    public sealed class req_send_chat_mail : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int uid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public string content { get; set; } = "";
    }

    [ProtoContract]
    public sealed class res_collect_mail : Extensible
    {
        /// <summary>
        /// A separate type from the item_pair nested in res_mail_body, although the members match,
        /// so attachments shown from the body cannot be assigned here without copying them.
        /// </summary>
        [ProtoContract]
        public sealed class item_pair : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public string itype { get; set; } = "";

            [ProtoMember(2, IsRequired = true)]
            public int cnt { get; set; }
        }

        [ProtoContract]
        public sealed class res_pair : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public string res { get; set; } = "";

            [ProtoMember(2, IsRequired = true)]
            public int cnt { get; set; }
        }

        /// <summary>
        /// The two required ints come before the lists, so a reply with nothing collected still
        /// carries id and stop.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int stop { get; set; }

        [ProtoMember(3)]
        public List<item_pair> items { get; set; } = [];

        [ProtoMember(4)]
        public List<res_pair> res { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_delete_mail : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }
    }

    [ProtoContract]
    public sealed class res_delete_read_mail : Extensible
    {
        /// <summary>
        /// A list despite its singular name, unlike the single id in res_delete_mail; one reply can
        /// therefore cover many mails.
        /// </summary>
        [ProtoMember(1)]
        public List<int> id { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_full_space : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int full_type { get; set; }
    }

    [ProtoContract]
    public sealed class res_mail_body : Extensible
    {
        [ProtoContract]
        public sealed class item_pair : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public string itype { get; set; } = "";

            [ProtoMember(2, IsRequired = true)]
            public int cnt { get; set; }
        }

        [ProtoContract]
        public sealed class res_pair : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public string res { get; set; } = "";

            [ProtoMember(2, IsRequired = true)]
            public int cnt { get; set; }
        }

        /// <summary>
        /// Key and value travel as an ordinary repeated message and not as a protobuf map, so
        /// duplicate keys survive decoding. Code that builds a dictionary from them must decide
        /// which entry wins.
        /// </summary>
        [ProtoContract]
        public sealed class arg_pair : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public string key { get; set; } = "";

            [ProtoMember(2, IsRequired = true)]
            public string value { get; set; } = "";
        }

        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int send { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public string sign { get; set; } = "";

        [ProtoMember(4, IsRequired = true)]
        public string content { get; set; } = "";

        [ProtoMember(5, IsRequired = true)]
        public string original { get; set; } = "";

        [ProtoMember(6, IsRequired = true)]
        public int lefttime { get; set; }

        /// <summary>
        /// Adding to the three lists is what makes them appear on the wire; a mail without
        /// attachments or arguments sends none of tags 7 to 9, and the reader sees empty lists.
        /// </summary>
        [ProtoMember(7)]
        public List<item_pair> items { get; set; } = [];

        [ProtoMember(8)]
        public List<res_pair> res { get; set; } = [];

        [ProtoMember(9)]
        public List<arg_pair> args { get; set; } = [];

        /// <summary>
        /// Tag 13 follows tag 9, so fields 10 to 12 are not mapped to properties and would be kept
        /// as extension data. It is optional, and by default a 0 is omitted.
        /// </summary>
        [ProtoMember(13)]
        public int job { get; set; }
    }

    [ProtoContract]
    public sealed class res_mail_head : Extensible
    {
        [ProtoMember(1)]
        public List<mail_head> heads { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_new_mail : Extensible
    {
        /// <summary>
        /// Repeats information that the embedded head also has in its own tp, which lets a receiver
        /// choose a category before looking into the head.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public int tp { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public mail_head head { get; set; } = new();
    }
}
