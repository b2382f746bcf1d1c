/*
 * Exercises two buffers that collect incoming bytes and release complete pieces. PacketFactory
 * cuts at a two-byte big-endian length, PacketFactoryVerify at a line feed. Both follow the same
 * cycle: Insert appends whatever arrived, then Pop or TryPop is called until nothing complete is
 * left, and the remainder waits for the next Insert. The static builders and GetBuffList handle
 * whole frames and recordings without that state.
 */
using Dustwell.Protocol.Net;

namespace Dustwell.Protocol.Tests;

/// <summary>The frame and line deframers hand out whole payloads whatever the chunking, and refuse what cannot be framed.</summary>
public sealed class FramingTests
{
    private static byte[] Frames(params byte[][] payloads) =>
        [.. payloads.SelectMany(p => PacketFactory.BuildFrame(p))];

    /// <summary>
    /// Pop returns null only when no whole frame is buffered. An empty payload is a non-null empty
    /// array, so it is collected and does not end the loop.
    /// </summary>
    private static List<byte[]> Drain(PacketFactory factory)
    {
        var list = new List<byte[]>();
        while (factory.Pop() is { } payload)
            list.Add(payload);
        return list;
    }

    /// <summary>
    /// A chunk of 1 splits even the length field, while 8192 can deliver many frames in one Insert.
    /// Payload 5 may reach 19999 bytes and so can span several of the largest chunks.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8192)]
    public void PayloadsComeOutWholeAndInOrderWhateverTheChunks(int chunk)
    {
        var rng = new Random(chunk);
        // ToArray fixes the payloads once; enumerating the query again would draw new random
        // lengths and the final comparison would fail.
        var payloads = Enumerable
            .Range(0, 40)
            .Select(i =>
                Enumerable.Range(0, rng.Next(0, i == 5 ? 20000 : 700)).Select(b => (byte)(b * 31 + i)).ToArray()
            )
            .ToArray();
        var stream = Frames(payloads);
        var factory = new PacketFactory();
        var received = new List<byte[]>();
        for (var at = 0; at < stream.Length; at += chunk)
        {
            factory.Insert(stream.AsSpan(at, Math.Min(chunk, stream.Length - at)));
            received.AddRange(Drain(factory));
        }
        Assert.Equal(payloads, received);
        Assert.Equal(0, factory.Count);
    }

    [Fact]
    public void AFrameIsHeldUntilItsLastByte()
    {
        var frame = PacketFactory.BuildFrame([1, 2, 3]);
        var factory = new PacketFactory();
        // The frame is 00 03 01 02 03, so four bytes hold the length and all but the last payload
        // byte.
        factory.Insert(frame.AsSpan(0, 4));
        Assert.Null(factory.Pop());
        factory.Insert(frame.AsSpan(4));
        Assert.Equal([1, 2, 3], factory.Pop());
        // A zero length is a complete frame with an empty payload, not a sign that more bytes are
        // needed.
        factory.Insert([0, 0]);
        Assert.Equal([], factory.Pop()!);
    }

    [Theory]
    [InlineData(100, 2048)]
    [InlineData(3000, 4024)]
    public void CapacityDoublesOrGrowsByTheIncomingCount(int count, int capacity)
    {
        var factory = new PacketFactory();
        // These 1000 bytes fit the starting 1024. Adding 100 needs 1100, which doubling to 2048
        // covers. Adding 3000 needs 4000, more than 2048, so the buffer grows by the incoming
        // count: 1024 + 3000 = 4024.
        factory.Insert(new byte[1000]);
        factory.Insert(new byte[count]);
        Assert.Equal(capacity, factory.Capacity);
        factory.Release();
        Assert.Equal(1024, factory.Capacity);
        Assert.Equal(0, factory.Count);
    }

    [Fact]
    public void PayloadsOverTheLengthFieldAreRefused()
    {
        // The length field has two bytes, so 65535 (FF FF) is the largest payload. One byte more
        // makes TryBuildFrame return false, where BuildFrame throws.
        Assert.True(PacketFactory.TryBuildFrame(new byte[65535], out var frame));
        Assert.Equal(new byte[] { 0xFF, 0xFF }, frame[..2]);
        Assert.False(PacketFactory.TryBuildFrame(new byte[65536], out _));
        Assert.Throws<ArgumentException>(() => PacketFactory.BuildFrame(new byte[70000]));
    }

    [Fact]
    public void RecordingsSplitIntoPayloadsAndTheTailIsDropped()
    {
        Assert.Empty(PacketFactory.GetBuffList([]));
        Assert.Empty(PacketFactory.GetBuffList([0]));
        // Two whole frames, the second empty, then a tail that claims five bytes and brings one.
        var data = Frames([9, 9], []).Concat(new byte[] { 0, 5, 1 }).ToArray();
        var copy = data.ToArray();
        Assert.Equal(
            [
                [9, 9],
                [],
            ],
            PacketFactory.GetBuffList(data)
        );
        // Splitting must leave the caller's recording unchanged.
        Assert.Equal(copy, data);
    }

    [Fact]
    public void LinesAreCutAtTheLineFeedAndKeepACarriageReturn()
    {
        var factory = new PacketFactoryVerify();
        factory.Insert("first line\r\nsec"u8);
        Assert.Equal("first line\r"u8.ToArray(), factory.Pop()!);
        Assert.Equal(LinePop.NeedMore, factory.TryPop(out _));
        // The first line feed completes the "sec" held from the previous Insert; the second ends
        // an empty line, which comes out as an empty array and not as null.
        factory.Insert("ond\n\n"u8);
        Assert.Equal("second"u8.ToArray(), factory.Pop()!);
        Assert.Equal([], factory.Pop()!);
        Assert.Null(factory.Pop());
    }

    [Fact]
    public void AnUnboundedLineIsRefused()
    {
        var factory = new PacketFactoryVerify();
        // Exactly kMaxLine bytes without a line feed are still allowed to wait; the next byte tips
        // it over.
        factory.Insert(new byte[PacketFactoryVerify.kMaxLine]);
        Assert.Equal(LinePop.NeedMore, factory.TryPop(out _));
        factory.Insert("x"u8);
        Assert.Equal(LinePop.Overlong, factory.TryPop(out _));
        // A late line feed does not rescue the line, because what precedes it is still too long.
        factory.Insert("\n"u8);
        Assert.Equal(LinePop.Overlong, factory.TryPop(out _));
    }
}
