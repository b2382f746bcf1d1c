/*
 * Defines the login payloads for protobuf-net as plain data: an empty finish marker, two delay
 * reports sent as required ints, and the server's timestamp with its internal flag.
 */
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>login</c> message module: one class per message, each member with its wire tag.</summary>
public static class login
{
    [ProtoContract]
    public sealed class login_finish : Extensible { }

    [ProtoContract]
    public sealed class req_log_all_delay : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int enter_1 { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public int enter_2 { get; set; }

        [ProtoMember(3, IsRequired = true)]
        public int enter_3 { get; set; }

        [ProtoMember(4, IsRequired = true)]
        public int enter_4 { get; set; }

        /// <summary>
        /// Takes tag 5, which shifts enter_5 to tag 6, so the digit in an enter_ name matches its
        /// tag only up to enter_4.
        /// </summary>
        [ProtoMember(5, IsRequired = true)]
        public int sdk_enter { get; set; }

        [ProtoMember(6, IsRequired = true)]
        public int enter_5 { get; set; }

        [ProtoMember(7, IsRequired = true)]
        public int after_start { get; set; }
    }

    /// <summary>
    /// Reports one value separately from req_log_all_delay, whose seven members are all written
    /// together, zeros included.
    /// </summary>
    [ProtoContract]
    public sealed class req_log_onemin_delay : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int behaviordelay { get; set; }
    }

    [ProtoContract]
    public sealed class server_info : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public int timestamp { get; set; }

        [ProtoMember(2, IsRequired = true)]
        public bool is_internal { get; set; }
    }
}
