using System.Net.Sockets;
using System.Text;
using System.Threading.Channels;
using Dustwell.Protocol.Net;

namespace Dustwell.LocalServer.Net;

/// <summary>The sending side of one client connection: frames leave in the order they were queued, from one writer, so that no caller waits on the socket.</summary>
public sealed class ClientLink
{
    readonly TcpClient _client;
    readonly Stream _stream;
    readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(
        new UnboundedChannelOptions { SingleReader = true }
    );
    readonly Task _writing;
    readonly long _maxQueued;
    long _queued;

    /// <summary>A link whose queue holds at most <paramref name="maxQueued"/> bytes; a peer that lets more pile up is dropped.</summary>
    internal ClientLink(TcpClient client, long maxQueued)
    {
        _client = client;
        _stream = client.GetStream();
        _maxQueued = maxQueued;
        _writing = Write();
    }

    /// <summary>Bytes queued and not yet written.</summary>
    internal long Queued => Interlocked.Read(ref _queued);

    /// <summary>True once the link dropped its peer for letting its replies pile up.</summary>
    public bool Overflowed { get; private set; }

    internal Stream Stream => _stream;

    /// <summary>Completes when everything queued before a close has been written, or the connection is gone.</summary>
    public Task Flushed => _writing;

    /// <summary>Queues the message as one frame.</summary>
    public void Send(object message) => SendFrame(ProtocolProxy.EncodeFrame(message));

    /// <summary>Queues a frame whose payload is text (the session-check verdicts).</summary>
    public void SendText(string text) => SendFrame(PacketFactory.BuildFrame(Encoding.UTF8.GetBytes(text)));

    /// <summary>Queues bytes exactly as they are.</summary>
    public void SendFrame(byte[] bytes)
    {
        if (Interlocked.Add(ref _queued, bytes.Length) > _maxQueued)
        {
            // A peer that does not read would grow the queue without end.
            Overflowed = true;
            Abort();
            return;
        }
        if (!_outgoing.Writer.TryWrite(bytes))
            Interlocked.Add(ref _queued, -bytes.Length);
    }

    /// <summary>Closes the connection once what is queued has been written.</summary>
    public void CloseAfterFlush() => _outgoing.Writer.TryComplete();

    /// <summary>Sends a last text frame (a refused session check) and closes once it has been written.</summary>
    public Task SendTextAndClose(string text)
    {
        SendText(text);
        CloseAfterFlush();
        return Flushed;
    }

    /// <summary>Drops the connection at once; queued frames are lost.</summary>
    public void Abort()
    {
        _outgoing.Writer.TryComplete();
        _client.Close();
    }

    async Task Write()
    {
        try
        {
            await foreach (var bytes in _outgoing.Reader.ReadAllAsync())
            {
                await _stream.WriteAsync(bytes);
                Interlocked.Add(ref _queued, -bytes.Length);
            }
        }
        catch (Exception error) when (error is IOException or ObjectDisposedException or SocketException)
        {
            // The peer is gone; the reading side notices and ends the session.
        }
        finally
        {
            _client.Close();
        }
    }
}
