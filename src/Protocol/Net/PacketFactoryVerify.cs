namespace Dustwell.Protocol.Net;

/// <summary>What the line deframer has for its caller.</summary>
public enum LinePop
{
    /// <summary>A whole line was handed out.</summary>
    Line,

    /// <summary>No newline is held yet.</summary>
    NeedMore,

    /// <summary>More bytes than a login line may have arrived without a newline: the peer is not speaking the protocol.</summary>
    Overlong,
}

/// <summary>
/// Cuts the login server's byte stream into text lines, each ended by a line feed (byte 10), which is dropped; a
/// carriage return before it stays part of the line. A line longer than <see cref="kMaxLine"/> is refused.
/// </summary>
public sealed class PacketFactoryVerify : PacketFactory
{
    /// <summary>Longest line accepted, newline excluded; the handshake's lines are a few dozen bytes.</summary>
    public const int kMaxLine = 4096;

    /// <summary>The next line, or none while no whole line is held (also when the held bytes are overlong).</summary>
    public override byte[]? Pop() => TryPop(out var line) == LinePop.Line ? line : null;

    public LinePop TryPop(out byte[] line)
    {
        var held = Held;
        var end = held.IndexOf((byte)10);
        if (end < 0 || end > kMaxLine)
        {
            line = [];
            return end > kMaxLine || held.Length > kMaxLine ? LinePop.Overlong : LinePop.NeedMore;
        }
        line = held[..end].ToArray();
        Consume(end + 1);
        return LinePop.Line;
    }
}
