/*
 * Defines plain protobuf-net data classes inside a static class that only scopes their names and
 * holds no logic. Most requests have a reply class with the same stem, and the assign, callin and
 * replace replies repeat the request's ids beside a bool result, so a receiver can apply them
 * without stored request state. The two list replies wrap records declared here. On the wire a
 * member is known by its tag number, not its name, so both ends must agree on tags and types.
 * Deriving from Extensible keeps fields with unknown tags and writes them back on the next
 * serialization.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>assign</c> message module: one class per message, each member with its wire tag.</summary>
public static class assign
{
    [ProtoContract]
    public sealed class as_log_info : Extensible
    {
        /// <summary>
        /// IsRequired makes protobuf-net write the member even when it is 0; without it a zero
        /// would be left out of the payload.
        /// </summary>
        [ProtoMember(1, IsRequired = true)]
        public int eid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int rid { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int time { get; set; }

        /// <summary>
        /// Each entry is written as its own tag 4 field in list order, so only position tells the
        /// arguments apart. The empty initial list means a payload with no tag 4 decodes to an
        /// empty list, not null.
        /// </summary>
        [ProtoMember(4)]
        public List<string> args { get; set; } = [];
    }

    /// <summary>
    /// Because bid is ignored by the serializer, it is 0 after decoding and is lost if the object
    /// is copied by serializing and deserializing it.
    /// </summary>
    [ProtoContract]
    public sealed class event_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int eventid { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int hid1 { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int hid2 { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public int time { get; set; }

        /// <summary>The building of the event's group, set by the client when it stores the event; not on the wire.</summary>
        [ProtoIgnore]
        public int bid { get; set; }
    }

    [ProtoContract]
    public sealed class hero_relation : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id1 { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int id2 { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public bool is_add { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int relation { get; set; }
    }

    /// <summary>
    /// The element type of res_manual_event.list. Unlike event_info it has no time member.
    /// </summary>
    [ProtoContract]
    public sealed class manual_event : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int eid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int h1 { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int h2 { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int relation { get; set; }
    }

    [ProtoContract]
    public sealed class req_agree_event : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int eid { get; set; }
    }

    [ProtoContract]
    public sealed class req_assign : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int heroid { get; set; }
    }

    [ProtoContract]
    public sealed class req_callin : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int heroid { get; set; }
    }

    [ProtoContract]
    public sealed class req_complete_event : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int optid { get; set; }
    }

    /// <summary>
    /// With no members and no extra fields this encodes to zero bytes, so the payload cannot say
    /// which message it is; the type must be conveyed beside it.
    /// </summary>
    [ProtoContract]
    public sealed class req_log : Extensible { }

    [ProtoContract]
    public sealed class req_manual_event : Extensible { }

    /// <summary>
    /// The from pair uses tags 1 and 2 and the to pair tags 3 and 4, the same numbers as in
    /// res_replace. All four are int, so swapping them still compiles and decodes.
    /// </summary>
    [ProtoContract]
    public sealed class req_replace : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int from_id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int from_hid { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int to_id { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int to_hid { get; set; }
    }

    [ProtoContract]
    public sealed class res_agree_event : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int eid { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public bool succ { get; set; }
    }

    [ProtoContract]
    public sealed class res_assign : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int heroid { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public bool ok { get; set; }
    }

    /// <summary>
    /// Has the same wire layout as res_assign, since names are not sent. For example, 5, 7 and true
    /// encode to the bytes 08 05 10 07 18 01 in both.
    /// </summary>
    [ProtoContract]
    public sealed class res_callin : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int heroid { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public bool succ { get; set; }
    }

    [ProtoContract]
    public sealed class res_log : Extensible
    {
        /// <summary>
        /// An empty list writes nothing, so a reader cannot tell "no entries" from an absent field.
        /// </summary>
        [ProtoMember(1)]
        public List<as_log_info> list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_manual_event : Extensible
    {
        [ProtoMember(1)]
        public List<manual_event> list { get; set; } = [];
    }

    [ProtoContract]
    public sealed class res_replace : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int from_id { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int from_hid { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int to_id { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int to_hid { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public bool ok { get; set; }
    }
}
