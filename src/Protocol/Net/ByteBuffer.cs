namespace Dustwell.Protocol.Net;

/// <summary>A payload being built for sending or read after receipt: a memory stream with a writer or a reader.</summary>
public sealed class ByteBuffer : IDisposable
{
    private MemoryStream? _stream;
    private BinaryWriter? _writer;
    private BinaryReader? _reader;

    /// <summary>An empty buffer for writing.</summary>
    public ByteBuffer()
    {
        _stream = new MemoryStream();
        _writer = new BinaryWriter(_stream);
    }

    /// <summary>A buffer reading the given bytes; with no bytes, an empty buffer for writing.</summary>
    public ByteBuffer(byte[]? data)
    {
        if (data == null)
        {
            _stream = new MemoryStream();
            _writer = new BinaryWriter(_stream);
        }
        else
        {
            _stream = new MemoryStream(data, 0, data.Length, writable: false, publiclyVisible: true);
            _reader = new BinaryReader(_stream);
        }
    }

    public MemoryStream stream => _stream ?? throw new ObjectDisposedException(nameof(ByteBuffer));
    public BinaryWriter? writer => _writer;
    public BinaryReader? reader => _reader;

    /// <summary>Bytes left to read behind the reading position.</summary>
    public int Remaining => (int)(stream.Length - stream.Position);

    public void WriteByte(byte value) =>
        (_writer ?? throw new InvalidOperationException("not a writing buffer")).Write(value);

    /// <summary>A copy of the whole content, after flushing the writer.</summary>
    public byte[] ToBytes()
    {
        _writer?.Flush();
        return stream.ToArray();
    }

    public void Close()
    {
        _writer?.Dispose();
        _reader?.Dispose();
        _stream?.Dispose();
        _writer = null;
        _reader = null;
        _stream = null;
    }

    public void Dispose() => Close();
}
