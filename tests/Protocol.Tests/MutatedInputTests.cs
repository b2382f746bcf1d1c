using Dustwell.Protocol.Handshake;
using Dustwell.Protocol.Net;
using Dustwell.Tests.Shared;

namespace Dustwell.Protocol.Tests;

/// <summary>
/// Spoiled input from the wire: every message class encoded, then bytes flipped, cut, doubled, inserted and lengths
/// rewritten. Decoding answers with a status, never an exception; the deframers hand out only what the length fields
/// frame and never more than a frame can carry; the login lines are refused with a reason.
/// </summary>
public sealed class MutatedInputTests
{
    static readonly DispatchStatus[] kAnswers =
    [
        DispatchStatus.Handled,
        DispatchStatus.UnknownId,
        DispatchStatus.TooShort,
        DispatchStatus.Undecodable,
    ];

    [Fact]
    public void Spoiled_payloads_of_every_message_class_decode_to_a_status_and_never_throw()
    {
        var rng = SpoilRun.Chance(8_2026);
        int decoded = 0;
        foreach (var type in MessageCatalog.MessageTypes)
        {
            if (!RpcIdConfig.TryGetId(type, out _))
                continue;
            var payload = ProtocolProxy.EncodePayload(MessageCatalog.Filled(type, 3));
            for (int i = 0, n = SpoilRun.Times(40); i < n; i++)
            {
                var spoiled = SpoilRun.Spoil(payload, rng);
                var result = ProtocolProxy.Decode(spoiled);
                Assert.Contains(result.Status, kAnswers);
                if (result.Status == DispatchStatus.Handled)
                {
                    Assert.NotNull(result.Message);
                    decoded++;
                }
                else
                    Assert.Null(result.Message);
            }
        }
        // Most flips land in values and still decode; the rest must have been refused, not lost to an exception.
        Assert.True(decoded > 0);
    }

    [Fact]
    public void Random_payloads_with_known_ids_decode_to_a_status()
    {
        var rng = SpoilRun.Chance(17);
        var ids = RpcIdConfig.config.Keys.ToArray();
        for (int i = 0, n = SpoilRun.Times(20_000); i < n; i++)
        {
            var payload = new byte[2 + rng.Next(rng.Next(2) == 0 ? 8 : 300)];
            rng.NextBytes(payload);
            var id = ids[rng.Next(ids.Length)];
            payload[0] = (byte)(id >> 8);
            payload[1] = (byte)id;
            Assert.Contains(ProtocolProxy.Decode(payload).Status, kAnswers);
        }
    }

    /// <summary>A message class's members of a length-delimited kind: texts, bytes and messages of their own.</summary>
    static IEnumerable<(int Tag, Type Type)> Delimited(Type type) =>
        type.GetProperties()
            .Select(p => (Member: p.GetCustomAttributes(typeof(ProtoBuf.ProtoMemberAttribute), false), p.PropertyType))
            .Where(m => m.Member.Length == 1)
            .Select(m =>
                (
                    ((ProtoBuf.ProtoMemberAttribute)m.Member[0]).Tag,
                    m.PropertyType.IsGenericType ? m.PropertyType.GetGenericArguments()[0] : m.PropertyType
                )
            )
            .Where(m => m.Item2 == typeof(string) || m.Item2 == typeof(byte[]) || m.Item2.IsClass);

    static void Varint(List<byte> bytes, ulong value)
    {
        for (; value >= 0x80; value >>= 7)
            bytes.Add((byte)(value | 0x80));
        bytes.Add((byte)value);
    }

    /// <summary>A field of a length-delimited kind that claims this many bytes, of which a few (or these) follow.</summary>
    static byte[] Claiming(int tag, long length, byte[]? inner = null)
    {
        var bytes = new List<byte>();
        Varint(bytes, ((ulong)tag << 3) | 2);
        Varint(bytes, (ulong)length);
        bytes.AddRange(inner ?? [0x41, 0x42, 0x43]);
        return [.. bytes];
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MaxValue - 16L)]
    [InlineData(300_000_000L)]
    [InlineData(PacketFactory.kMaxPayload + 1L)]
    public void A_length_beyond_the_frame_is_refused_without_taking_its_memory(long length)
    {
        foreach (var type in MessageCatalog.MessageTypes)
        {
            if (!RpcIdConfig.TryGetId(type, out var id))
                continue;
            var bodies = new List<byte[]>();
            foreach (var (tag, member) in Delimited(type))
            {
                bodies.Add(Claiming(tag, length));
                // The same claim one record down, inside a member whose own length is true, and inside one whose
                // length ends before the claim's last byte, which the serialiser reads past the record's end.
                if (member != typeof(string) && member != typeof(byte[]))
                    foreach (var (innerTag, _) in Delimited(member))
                    {
                        var inner = Claiming(innerTag, length);
                        bodies.Add(Claiming(tag, inner.Length, inner));
                        var cut = Claiming(innerTag, length, []);
                        bodies.Add(Claiming(tag, cut.Length - 1, cut));
                    }
            }
            foreach (var body in bodies)
            {
                byte[] payload = [(byte)(id >> 8), (byte)id, .. body];
                long before = GC.GetAllocatedBytesForCurrentThread();
                var result = ProtocolProxy.Decode(payload);
                long taken = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.True(
                    result.Status == DispatchStatus.Undecodable && taken < 1 << 20,
                    $"{type.FullName}: {result.Status}, {taken} bytes allocated"
                );
            }
        }
    }

    [Fact]
    public void A_spoiled_stream_cut_anywhere_gives_only_framed_payloads_and_keeps_the_rest()
    {
        var rng = SpoilRun.Chance(5);
        var types = MessageCatalog.MessageTypes.Where(t => RpcIdConfig.TryGetId(t, out _)).ToArray();
        for (int round = 0; round < SpoilRun.Times(200); round++)
        {
            var stream = new List<byte>();
            for (int f = 0; f < 20; f++)
                stream.AddRange(ProtocolProxy.EncodeFrame(MessageCatalog.Filled(types[rng.Next(types.Length)], f)));
            var spoiled = SpoilRun.Spoil([.. stream], rng);
            var factory = new PacketFactory();
            long handedOut = 0;
            for (int at = 0; at < spoiled.Length; )
            {
                int chunk = Math.Min(spoiled.Length - at, 1 + rng.Next(3000));
                factory.Insert(spoiled.AsSpan(at, chunk));
                at += chunk;
                while (factory.Pop() is { } payload)
                {
                    Assert.InRange(payload.Length, 0, PacketFactory.kMaxPayload);
                    handedOut += payload.Length + 2;
                    ProtocolProxy.Decode(payload);
                }
            }
            Assert.Equal(spoiled.Length, handedOut + factory.Count);
            // A recording is the same stream read at once: the same payloads, a cut frame at the end dropped.
            Assert.Equal(handedOut, PacketFactory.GetBuffList(spoiled).Sum(p => p.Length + 2L));
        }
    }

    [Fact]
    public void Spoiled_login_lines_are_refused_with_a_reason()
    {
        var rng = SpoilRun.Chance(3);
        var key = LoginHandshake.Line(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        var verdict = System.Text.Encoding.ASCII.GetBytes("200 " + LoginHandshake.StringToBase64String("12"));
        var lines = new PacketFactoryVerify();
        for (int i = 0, n = SpoilRun.Times(20_000); i < n; i++)
        {
            var spoiledKey = SpoilRun.Spoil(key, rng);
            var read = LoginHandshake.ReadKeyLine(spoiledKey);
            Assert.True(read.Ok ? read.Value!.Length == 8 : read.Error is { Length: > 0 });
            var answer = LoginHandshake.AnswerChallenge(spoiledKey);
            Assert.True(answer.Ok || answer.Error is { Length: > 0 });
            var v = LoginHandshake.ReadVerdict(SpoilRun.Spoil(verdict, rng));
            Assert.True(v.Kind == VerdictKind.Accepted ? v.SubId != -1 : v.Error is { Length: > 0 });

            lines.Insert(SpoilRun.Spoil(key, rng));
            while (lines.TryPop(out var line) == LinePop.Line)
                Assert.InRange(line.Length, 0, PacketFactoryVerify.kMaxLine);
            if (lines.TryPop(out _) == LinePop.Overlong)
                lines.Release();
        }
    }
}
