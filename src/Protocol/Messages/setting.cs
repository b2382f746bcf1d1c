/*
 * Contracts for account and profile settings: avatar, name, signature, language, push switches and
 * code exchange. List replies wrap a repeated field of small records or ids. Several requests and
 * replies have no members, so their body is empty and the message type is the whole content.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>setting</c> message module: one class per message, each member with its wire tag.</summary>
public static class setting
{
    /// <summary>
    /// Element of res_acc_list; hostid is what tells entries apart, as avatar and level can repeat.
    /// </summary>
    [ProtoContract]
    public sealed class icon_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int hostid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public string avatar { get; set; } = "";

        [ProtoMember(3, IsRequired = true)]
        public int level { get; set; }
    }

    /// <summary>
    /// Encodes exactly like req_set_push, a string under tag 1 and a bool under tag 2, but the
    /// types are separate, so a change to one does not carry over to the other.
    /// </summary>
    [ProtoContract]
    public sealed class push_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string push_type { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public bool status { get; set; }
    }

    /// <summary>
    /// With nothing to write, the payload is zero bytes long, so the message's identity has to
    /// travel outside it.
    /// </summary>
    [ProtoContract]
    public sealed class req_acc_list : Extensible { }

    [ProtoContract]
    public sealed class req_avatar_hero_list : Extensible { }

    [ProtoContract]
    public sealed class req_exchange : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string exchange_code { get; set; } = "";
    }

    [ProtoContract]
    public sealed class req_push_list : Extensible { }

    [ProtoContract]
    public sealed class req_set_avatar : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string avatar { get; set; } = "";
    }

    [ProtoContract]
    public sealed class req_set_language : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string language { get; set; } = "";
    }

    /// <summary>
    /// Takes an int channel, while req_set_language takes a string; the two settings are
    /// independent messages and neither one updates the other here.
    /// </summary>
    [ProtoContract]
    public sealed class req_set_language_channel : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int channel { get; set; }
    }

    [ProtoContract]
    public sealed class req_set_name : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string name { get; set; } = "";
    }

    [ProtoContract]
    public sealed class req_set_push : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string push_type { get; set; } = "";

        /// <summary>
        /// Required, so switching off is sent as an explicit 10 00 and switching on as 10 01.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public bool status { get; set; }
    }

    [ProtoContract]
    public sealed class req_set_signature : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string signature { get; set; } = "";
    }

    [ProtoContract]
    public sealed class res_acc_list : Extensible
    {
        [ProtoMember(1)]
        public List<icon_info> icon_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_avatar_hero_list : Extensible
    {
        /// <summary>
        /// Carries bare ids, unlike res_acc_list with its full records, so a reader must resolve
        /// them from its own data.
        /// </summary>
        [ProtoMember(1)]
        public List<int> cid_list { get; set; } = [];
    }

    /// <summary>
    /// No result field: the message can only signal by arriving, and a failure or the items gained
    /// cannot be expressed in a declared member.
    /// </summary>
    [ProtoContract]
    public sealed class res_exchange : Extensible { }

    [ProtoContract]
    public sealed class res_language_channel : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int channel { get; set; }
    }

    [ProtoContract]
    public sealed class res_push_list : Extensible
    {
        [ProtoMember(1)]
        public List<push_info> push_list { get; set; } = [];
    }

    /// <summary>
    /// This and the next two replies do not echo the new value, so a client that wants to show it
    /// must keep what it sent.
    /// </summary>
    [ProtoContract]
    public sealed class res_set_avatar : Extensible { }

    [ProtoContract]
    public sealed class res_set_name : Extensible { }

    [ProtoContract]
    public sealed class res_set_signature : Extensible { }
}
