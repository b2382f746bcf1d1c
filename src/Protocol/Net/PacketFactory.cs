namespace Dustwell.Protocol.Net;

/// <summary>
/// Cuts the byte stream of a game or chat socket into payloads: each frame is a 2-byte big-endian length and that
/// many payload bytes. Bytes arrive in chunks of any size; a frame is handed out once its last byte is held.
/// </summary>
public class PacketFactory
{
    public const int kInitialSize = 1024;

    /// <summary>Bytes asked for by each read of a socket.</summary>
    public const int kMaxRead = 8192;

    private byte[] _totalBuff = [];
    private int _totalBuffStart;
    private int _totalBuffEndIndex;

    public PacketFactory() => Init();

    /// <summary>Capacity of the buffer; it doubles, or grows by the incoming count when that is larger.</summary>
    public int Capacity => _totalBuff.Length;

    /// <summary>Bytes held and not yet handed out.</summary>
    public int Count => _totalBuffEndIndex - _totalBuffStart;

    protected ReadOnlySpan<byte> Held => _totalBuff.AsSpan(_totalBuffStart, Count);

    public void Init()
    {
        _totalBuff = new byte[kInitialSize];
        _totalBuffStart = 0;
        _totalBuffEndIndex = 0;
    }

    /// <summary>Forgets every held byte and returns to the initial capacity.</summary>
    public void Release() => Init();

    public void Insert(ReadOnlySpan<byte> bytes)
    {
        if (_totalBuffStart > 0)
        {
            Held.CopyTo(_totalBuff);
            _totalBuffEndIndex -= _totalBuffStart;
            _totalBuffStart = 0;
        }
        if (_totalBuff.Length - _totalBuffEndIndex < bytes.Length)
        {
            var grown = new byte[_totalBuff.Length + Math.Max(_totalBuff.Length, bytes.Length)];
            _totalBuff.AsSpan(0, _totalBuffEndIndex).CopyTo(grown);
            _totalBuff = grown;
        }
        bytes.CopyTo(_totalBuff.AsSpan(_totalBuffEndIndex));
        _totalBuffEndIndex += bytes.Length;
    }

    public void Insert(byte[] bytes, int count) => Insert(bytes.AsSpan(0, count));

    /// <summary>The next whole payload, or none while its frame is incomplete.</summary>
    public virtual byte[]? Pop()
    {
        var held = Held;
        if (held.Length < 2)
            return null;
        var length = (held[0] << 8) | held[1];
        if (held.Length < length + 2)
            return null;
        var payload = held.Slice(2, length).ToArray();
        Consume(length + 2);
        return payload;
    }

    protected void Consume(int count)
    {
        _totalBuffStart += count;
        if (_totalBuffStart == _totalBuffEndIndex)
            _totalBuffStart = _totalBuffEndIndex = 0;
    }

    /// <summary>
    /// Splits a recording (frames one after another) into its payloads. A trailing incomplete frame is dropped;
    /// the data is left unchanged.
    /// </summary>
    public static List<byte[]> GetBuffList(ReadOnlySpan<byte> data)
    {
        var list = new List<byte[]>();
        var at = 0;
        while (data.Length - at >= 2)
        {
            var length = (data[at] << 8) | data[at + 1];
            if (data.Length - at < length + 2)
                break;
            list.Add(data.Slice(at + 2, length).ToArray());
            at += length + 2;
        }
        return list;
    }

    /// <summary>The largest payload a frame can carry: its length field has 16 bits.</summary>
    public const int kMaxPayload = 65535;

    /// <summary>Puts the 2-byte length in front of a payload; false, and no frame, for a payload too long to frame.</summary>
    public static bool TryBuildFrame(ReadOnlySpan<byte> payload, out byte[] frame)
    {
        if (payload.Length > kMaxPayload)
        {
            frame = [];
            return false;
        }
        frame = new byte[payload.Length + 2];
        frame[0] = (byte)(payload.Length >> 8);
        frame[1] = (byte)payload.Length;
        payload.CopyTo(frame.AsSpan(2));
        return true;
    }

    /// <summary>Puts the 2-byte length in front of a payload; a payload over 65,535 bytes is refused with an error.</summary>
    public static byte[] BuildFrame(ReadOnlySpan<byte> payload) =>
        TryBuildFrame(payload, out var frame)
            ? frame
            : throw new ArgumentException(
                $"a payload of {payload.Length} bytes is longer than a frame can carry ({kMaxPayload})",
                nameof(payload)
            );
}
