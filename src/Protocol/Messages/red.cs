/*
 * Contracts for string values stored under a string mod key, plus two lists that concern the same
 * kind of key. data pairs a key with its value and is returned in res_data; wanfa pairs a key with
 * a time and is returned in res_wanfa_list. Requests set a value, delete by key or report entering
 * by key.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>red</c> message module: one class per message, each member with its wire tag.</summary>
public static class red
{
    [ProtoContract]
    public sealed class data : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string mod { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public string value { get; set; } = "";
    }

    [ProtoContract]
    public sealed class req_del_data : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string mod { get; set; } = "";
    }

    [ProtoContract]
    public sealed class req_into_wanfa : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string mod { get; set; } = "";
    }

    [ProtoContract]
    public sealed class req_set_data : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string mod { get; set; } = "";

        /// <summary>
        /// The value is an opaque string to this class; an empty one is still sent, as 12 00, so
        /// setting empty differs from req_del_data, which has no value field.
        /// </summary>
        [ProtoMember(2, IsRequired = true)]
        public string value { get; set; } = "";
    }

    [ProtoContract]
    public sealed class res_data : Extensible
    {
        [ProtoMember(1)]
        public List<data> mod_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_red_list : Extensible
    {
        /// <summary>
        /// Same member name and tag as res_data.mod_list, but the elements are plain strings. Both
        /// use wire type 2, so the wire type alone does not reveal a mix-up; the reader must know
        /// the message type.
        /// </summary>
        [ProtoMember(1)]
        public List<string> mod_list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_wanfa_list : Extensible
    {
        [ProtoMember(1)]
        public List<wanfa> list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class wanfa : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string mod { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int into_time { get; set; }
    }
}
