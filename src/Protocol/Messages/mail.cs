using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>mail</c> message module: one class per message, each member with its wire tag.</summary>
public static class mail
{
    [ProtoContract]
    public sealed class mail_head : Extensible { }

    [ProtoContract]
    public sealed class req_choice : Extensible { }

    [ProtoContract]
    public sealed class req_collect_all_mail : Extensible { }

    [ProtoContract]
    public sealed class req_collect_mail : Extensible { }

    [ProtoContract]
    public sealed class req_delete_mail : Extensible { }

    [ProtoContract]
    public sealed class req_delete_read_mail : Extensible { }

    [ProtoContract]
    public sealed class req_mail_body : Extensible { }

    [ProtoContract]
    public sealed class req_mail_head : Extensible { }

    [ProtoContract]
    public sealed class req_reply_chat_mail : Extensible { }

    [ProtoContract]
    public sealed class req_send_chat_mail : Extensible { }

    [ProtoContract]
    public sealed class res_collect_mail : Extensible
    {
        [ProtoContract]
        public sealed class item_pair : Extensible { }

        [ProtoContract]
        public sealed class res_pair : Extensible { }
    }

    [ProtoContract]
    public sealed class res_delete_mail : Extensible { }

    [ProtoContract]
    public sealed class res_delete_read_mail : Extensible { }

    [ProtoContract]
    public sealed class res_full_space : Extensible { }

    [ProtoContract]
    public sealed class res_mail_body : Extensible
    {
        [ProtoContract]
        public sealed class item_pair : Extensible { }

        [ProtoContract]
        public sealed class res_pair : Extensible { }

        [ProtoContract]
        public sealed class arg_pair : Extensible { }
    }

    [ProtoContract]
    public sealed class res_mail_head : Extensible { }

    [ProtoContract]
    public sealed class res_new_mail : Extensible { }
}
