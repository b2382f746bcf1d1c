/*
 * Checks the protobuf bytes that ProtocolProxy writes and reads against hex strings kept in a
 * tab-separated fixture. The two theories take messages from Samples and look their bytes up by
 * sample name: one encodes the message, the other decodes the stored bytes and encodes the result
 * again. The facts use bytes written in place, or the message classes themselves, for absent
 * members, unknown fields, undeclared enum numbers and declared defaults. A new sample needs an
 * entry in Samples and a fixture line under the same name.
 */
using System.ComponentModel;
using Dustwell.Protocol.Messages;
using Dustwell.Protocol.Net;
using ProtoBuf;

namespace Dustwell.Protocol.Tests;

/// <summary>Our encoding of each field kind equals protoc's encoding of the same values (fixtures/wire.proto).</summary>
public sealed class WireFormatTests
{
    /// <summary>Kinds that the message set barely uses, declared the way the message classes are.</summary>
    [ProtoContract]
    public sealed class kinds : Extensible
    {
        /// <summary>
        /// Numbering starts at 1, so default(colour), which is 0, is not a declared value; hue
        /// relies on its initialiser to start at RED.
        /// </summary>
        public enum colour
        {
            RED = 1,
            BLUE = 2,
        }

        [ProtoMember(1)]
        public long big { get; set; }

        [ProtoMember(2)]
        public uint small { get; set; }

        [ProtoMember(3)]
        public ulong huge { get; set; }

        /// <summary>
        /// Required, so it is written even while it holds RED: a new kinds encodes as 2001, the tag
        /// 4 &lt;&lt; 3 = 0x20 and then 1.
        /// </summary>
        [ProtoMember(4, IsRequired = true)]
        public colour hue { get; set; } = colour.RED;

        /// <summary>
        /// A negative int32 is sign-extended to 64 bits on the wire, so -1 takes ten bytes after
        /// its tag: nine ff and then 01.
        /// </summary>
        [ProtoMember(5)]
        public int neg { get; set; }

        /// <summary>
        /// List elements are written even when empty: ["", "x"] gives 3200 and then 320178, so the
        /// count survives.
        /// </summary>
        [ProtoMember(6)]
        public List<string> names { get; set; } = [];

        [ProtoMember(7)]
        public List<bool> flags { get; set; } = [];
    }

    /// <summary>
    /// Each line is a sample name, a tab and hex; a line without a tab stands for a message that
    /// encodes to no bytes. A missing file or a repeated name throws here, and the theories that
    /// look bytes up then fail.
    /// </summary>
    private static readonly Dictionary<string, string> kExpected = File.ReadAllLines(
            Path.Combine(AppContext.BaseDirectory, "fixtures", "wire_expected.tsv")
        )
        .Select(l => l.Split('\t'))
        .ToDictionary(p => p[0], p => p.Length > 1 ? p[1] : "");

    /// <summary>
    /// The values sit at the edges of the encoding: -1 and int.MinValue, numbers beyond 32 bits,
    /// non-ASCII text, a zero inside a list, and messages with nothing set.
    /// </summary>
    public static TheoryData<string, object> Samples =>
        new()
        {
            {
                "test_full",
                new cs.test
                {
                    name = "Ann",
                    age = -1,
                    email = "a@b.c",
                    online = true,
                    account = 1234.5,
                }
            },
            { "test_defaults", new cs.test() },
            {
                "person_phones",
                new cs.person
                {
                    name = "Bo",
                    id = 7,
                    phone =
                    [
                        new() { number = "555", type = cs.person.PhoneType.MOBILE },
                        new() { number = "777" },
                        new() { number = "888", type = cs.person.PhoneType.WORK },
                    ],
                }
            },
            {
                "person_empty",
                new cs.person { id = int.MinValue }
            },
            {
                "tips_args",
                new msg.sys_tips
                {
                    msgid = "key",
                    channel = 1,
                    rawmsg = "raw {0}",
                    opt = [new() { type = 1, v1 = 500 }, new() { type = 2, v2 = "ünï" }, new() { type = 1, v1 = -3 }],
                }
            },
            {
                "collect_ids",
                new build.req_collect { ids = [1, -1, 300, 0] }
            },
            { "collect_none", new build.req_collect() },
            {
                "server_info",
                new login.server_info { timestamp = 1700000000, is_internal = true }
            },
            {
                "kinds_all",
                new kinds
                {
                    big = -5000000000,
                    small = uint.MaxValue,
                    huge = ulong.MaxValue,
                    hue = kinds.colour.BLUE,
                    neg = -1,
                    names = ["", "x"],
                    flags = [true, false],
                }
            },
            { "kinds_min", new kinds() },
            {
                "fighter",
                new fight.fighter
                {
                    id = 3,
                    hid = 1001,
                    hp = 9000000000,
                    max_hp = -1,
                    max_mp = 100,
                    inner_pos = 2,
                    star = 5,
                    grade = 60,
                    side = 1,
                }
            },
            {
                "send_msg",
                new chatd.req_send_msg
                {
                    ctype = chatd.chat_type.LANG,
                    mtype = chatd.msg_type.SHARE,
                    msg = "{\"hero\":1}",
                }
            },
        };

    [Theory]
    [MemberData(nameof(Samples))]
    public void EncodingEqualsProtoc(string sample, object message)
    {
        // The comparison is case-sensitive, so the fixture's hex must be lower case.
        Assert.Equal(kExpected[sample], Convert.ToHexStringLower(ProtocolProxy.EncodeBody(message)));
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void ProtocBytesDecodeAndEncodeBack(string sample, object message)
    {
        var bytes = Convert.FromHexString(kExpected[sample]);
        // The sample message lends only its type here; the values come from the fixture's bytes.
        var decoded = ProtocolProxy.DecodeBody(message.GetType(), bytes);
        Assert.Equal(kExpected[sample], Convert.ToHexStringLower(ProtocolProxy.EncodeBody(decoded)));
    }

    [Fact]
    public void AbsentMembersKeepTheirDefaults()
    {
        // 0a is field 1 with a length, 03 the length and 353535 the text "555". No type field
        // follows, so HOME has to come from the class.
        var phone = ProtocolProxy.DecodeBody<cs.person.PhoneNumber>(Convert.FromHexString("0a03353535"));
        Assert.Equal(cs.person.PhoneType.HOME, phone.type);
        // Zero bytes are a valid message: decoding gives an instance whose list is empty, not
        // null.
        var person = ProtocolProxy.DecodeBody<cs.person>([]);
        Assert.Equal("", person.email);
        Assert.Empty(person.phone);
    }

    [Fact]
    public void UnknownFieldsSurviveARoundTrip()
    {
        // server_info with an extra varint field 9 = 150 and an extra string field 10 = "hi".
        var bytes = Convert.FromHexString("0880e2cfaa061001" + "489601" + "52026869");
        var decoded = ProtocolProxy.DecodeBody<login.server_info>(bytes);
        Assert.Equal(1700000000, decoded.timestamp);
        // Equal hex also fixes the order: fields 9 and 10 must come back unchanged after the known
        // fields 1 and 2.
        Assert.Equal(Convert.ToHexStringLower(bytes), Convert.ToHexStringLower(ProtocolProxy.EncodeBody(decoded)));
    }

    [Fact]
    public void EnumValuesOutsideTheDeclarationPassThrough()
    {
        // 20 is the tag of field 4 as a varint and 09 its value, which is neither RED nor BLUE.
        var decoded = ProtocolProxy.DecodeBody<kinds>(Convert.FromHexString("2009"));
        Assert.Equal(9, (int)decoded.hue);
        Assert.Equal("2009", Convert.ToHexStringLower(ProtocolProxy.EncodeBody(decoded)));
    }

    [Fact]
    public void DefaultValueAttributeMatchesTheInitialValue()
    {
        // An optional member is skipped while it holds its declared default, so the two must agree everywhere.
        foreach (var type in MessageCatalog.MessageTypes)
        {
            var instance = Activator.CreateInstance(type)!;
            foreach (var prop in type.GetProperties())
            {
                var declared = prop.GetCustomAttributes(typeof(DefaultValueAttribute), false);
                // Were 1 declared but 0 the initial value, a member set to 1 would be left out and
                // read back as 0. Members without the attribute are not compared.
                if (declared.Length == 1)
                    Assert.Equal(((DefaultValueAttribute)declared[0]).Value, prop.GetValue(instance));
            }
        }
    }
}
