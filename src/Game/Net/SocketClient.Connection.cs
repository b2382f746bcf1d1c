using System.Net.Sockets;
using Dustwell.Engine.Core;
using Dustwell.Protocol.Net;

namespace Dustwell.Game.Net;

public sealed partial class SocketClient
{
    /// <summary>
    /// One attempt to reach a host and, once up, the connection itself: its socket, its own deframers (so that bytes
    /// of a frame cut by a drop never reach the next connection), its receive buffer, its write queue and its
    /// deadline. Completions of a connection that the socket has forgotten change nothing.
    /// </summary>
    private sealed class Connection : IDisposable
    {
        private readonly SocketClient _owner;
        private readonly object _sync = new();

        [System.Diagnostics.CodeAnalysis.SuppressMessage(
            "Usage",
            "CA2213",
            Justification = "Dispose cancels it while the reading task may still read its token; it has no timer to let go of."
        )]
        private readonly CancellationTokenSource _cancel = new();
        private readonly Queue<byte[]> _writes = new();
        private Socket? _socket;
        private NetworkStream? _stream;
        private Timer? _deadline;
        private bool _writing;
        private bool _disposed;

        public Connection(SocketClient owner) => _owner = owner;

        public readonly byte[] Buffer = new byte[kMaxRead];
        public readonly PacketFactory Frames = new();
        public readonly PacketFactoryVerify Lines = new();

        public CancellationToken Cancel => _cancel.Token;

        /// <summary>Connected, and the opening sends (session check or chat key) are queued ahead of anything else.</summary>
        public bool Connected { get; private set; }

        /// <summary>Takes the socket of the attempt; false when the attempt was abandoned meanwhile.</summary>
        public bool Adopt(Socket socket)
        {
            lock (_sync)
            {
                if (_disposed)
                {
                    socket.Dispose();
                    return false;
                }
                _socket = socket;
                return true;
            }
        }

        /// <summary>The attempt ends as failed unless it is verified (or closed) within the time.</summary>
        public void ArmDeadline(TimeSpan timeout) =>
            _deadline = new Timer(
                _ => _owner.OnDeadline(this),
                null,
                timeout,
                System.Threading.Timeout.InfiniteTimeSpan
            );

        /// <summary>The session check or chat key was accepted: no deadline any more.</summary>
        public void Verified()
        {
            lock (_sync)
            {
                _deadline?.Dispose();
                _deadline = null;
            }
        }

        public void Open()
        {
            lock (_sync)
            {
                _stream = new NetworkStream(_socket!, ownsSocket: true);
                Connected = true;
            }
        }

        /// <summary>Queues bytes for writing; writes leave one at a time, in the order they were queued.</summary>
        public void Write(byte[] bytes)
        {
            lock (_sync)
            {
                if (_disposed)
                    return;
                // An answer is on its way from here on: a driver stepping the clock keeps pace until it comes.
                OutsideWork.OnSent();
                _writes.Enqueue(bytes);
                if (_writing)
                    return;
                _writing = true;
            }
            _ = WriteLoop();
        }

        private async Task WriteLoop()
        {
            while (true)
            {
                byte[] next;
                NetworkStream stream;
                lock (_sync)
                {
                    if (_disposed || !_writes.TryDequeue(out next!))
                    {
                        _writing = false;
                        return;
                    }
                    stream = _stream!;
                }
                try
                {
                    await stream.WriteAsync(next, Cancel).ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    lock (_sync)
                        _writing = false;
                    _owner.HandleException(this, e);
                    return;
                }
            }
        }

        public async Task ReadLoop()
        {
            var stream = _stream!;
            while (true)
            {
                int count;
                try
                {
                    count = await stream.ReadAsync(Buffer.AsMemory(0, kMaxRead), Cancel).ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    _owner.HandleException(this, e);
                    return;
                }
                if (count < 1)
                {
                    _owner.OnDisconnected(this, "closed by the peer");
                    return;
                }
                try
                {
                    _owner.OnRead(this, count);
                }
                catch (Exception e)
                {
                    _owner.HandleException(this, e);
                    return;
                }
                lock (_sync)
                {
                    if (_disposed)
                        return; // closed by what it received: the login verdict or a refused check
                }
                Array.Clear(Buffer);
            }
        }

        public void Dispose()
        {
            lock (_sync)
            {
                if (_disposed)
                    return;
                _disposed = true;
                _deadline?.Dispose();
                _deadline = null;
                Connected = false;
                _writes.Clear();
            }
            _cancel.Cancel();
            _stream?.Dispose();
            _socket?.Dispose();
        }
    }

    private void OnDeadline(Connection connection)
    {
        bool connected;
        lock (_lock)
        {
            if (connection != _client)
                return;
            connected = connection.Connected;
        }
        var what = connected ? "no answer" : "no connection";
        var seconds = Timeout.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        if (connected)
            OnDisconnected(connection, $"{what} within {seconds} s");
        else
            OnConnectFailed(connection, $"{what} within {seconds} s");
    }
}
