/*
 * Defines two protobuf-net contracts, person and test, that only hold data. Fields are matched by
 * tag number, so renaming a property keeps the wire format while renumbering one breaks it. The
 * Extensible base keeps unknown fields and writes them back.
 */
using System.ComponentModel;
using ProtoBuf;

namespace Dustwell.Protocol.Messages;

/// <summary>The <c>cs</c> message module: one class per message, each member with its wire tag.</summary>
public static class cs
{
    [ProtoContract]
    public sealed class person : Extensible
    {
        [ProtoContract]
        public sealed class PhoneNumber : Extensible
        {
            [ProtoMember(1, IsRequired = true)]
            public string number { get; set; } = "";

            /// <summary>
            /// HOME is both the initial value and the declared default, so it is left off the wire
            /// and a reader still ends up with HOME. MOBILE is written even though it is 0. Change
            /// the two HOME entries together.
            /// </summary>
            [ProtoMember(2)]
            [DefaultValue(PhoneType.HOME)]
            public PhoneType type { get; set; } = PhoneType.HOME;
        }

        public enum PhoneType
        {
            MOBILE = 0,
            HOME = 1,
            WORK = 2,
        }

        [ProtoMember(1, IsRequired = true)]
        public string name { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int id { get; set; }

        [ProtoMember(3)]
        [DefaultValue("")]
        public string email { get; set; } = "";

        [ProtoMember(4)]
        public List<PhoneNumber> phone { get; set; } = [];
    }

    [ProtoContract]
    public sealed class test : Extensible
    {
        [ProtoMember(1, IsRequired = true)]
        public string name { get; set; } = "";

        [ProtoMember(2, IsRequired = true)]
        public int age { get; set; }

        [ProtoMember(3)]
        [DefaultValue("")]
        public string email { get; set; } = "";

        [ProtoMember(4, IsRequired = true)]
        public bool online { get; set; }

        [ProtoMember(5, IsRequired = true)]
        public double account { get; set; }
    }
}
