using Dustwell.Protocol.Net;

namespace Dustwell.LocalServer.Net;

/// <summary>Reads a connection as the login server's text lines or as length-prefixed frames, one read at a time into one reused buffer.</summary>
sealed class WireReader
{
    readonly Stream _stream;
    readonly byte[] _buffer = new byte[8192];
    readonly PacketFactory _frames = new();
    readonly PacketFactoryVerify _lines = new();

    readonly TimeSpan _idle;

    /// <summary>A line or frame must arrive whole within <paramref name="idle"/> of being waited for.</summary>
    public WireReader(Stream stream, TimeSpan idle)
    {
        _stream = stream;
        _idle = idle;
    }

    /// <summary>Reads more bytes, giving up when the message waited for is not whole by its deadline.</summary>
    async Task<int> Read(CancellationTokenSource deadline, CancellationToken cancel)
    {
        try
        {
            return await _stream.ReadAsync(_buffer, deadline.Token);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new TimeoutException($"the peer sent nothing whole for {_idle}");
        }
    }

    CancellationTokenSource Deadline(CancellationToken cancel)
    {
        var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(_idle);
        return deadline;
    }

    /// <summary>The next line without its line feed, or null when the peer closed; a peer that sends an endless line is cut off.</summary>
    public async Task<byte[]?> ReadLine(CancellationToken cancel)
    {
        using var deadline = Deadline(cancel);
        while (true)
        {
            switch (_lines.TryPop(out var line))
            {
                case LinePop.Line:
                    return line;
                case LinePop.Overlong:
                    throw new InvalidDataException("the peer sent a line longer than any login line");
            }
            var count = await Read(deadline, cancel);
            if (count == 0)
                return null;
            _lines.Insert(_buffer.AsSpan(0, count));
        }
    }

    /// <summary>
    /// The next frame's payload, or null when the peer closed. With <paramref name="mayRest"/> the peer may wait as
    /// long as it likes before the frame begins, as a connection without a keep-alive of its own does between
    /// messages; a frame begun must still be whole within the idle time.
    /// </summary>
    public async Task<byte[]?> ReadFrame(CancellationToken cancel, bool mayRest = false)
    {
        var deadline = mayRest && _frames.Count == 0 ? null : Deadline(cancel);
        try
        {
            while (true)
            {
                var payload = _frames.Pop();
                if (payload is not null)
                    return payload;
                int count;
                if (deadline is null)
                {
                    count = await _stream.ReadAsync(_buffer, cancel);
                    deadline = Deadline(cancel);
                }
                else
                    count = await Read(deadline, cancel);
                if (count == 0)
                    return null;
                _frames.Insert(_buffer.AsSpan(0, count));
            }
        }
        finally
        {
            deadline?.Dispose();
        }
    }
}
