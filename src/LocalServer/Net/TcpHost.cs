using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Dustwell.LocalServer.Diagnostics;

namespace Dustwell.LocalServer.Net;

/// <summary>
/// A loopback TCP listener that hands each connection to its server; taken down, it stops listening and closes every
/// open connection, and comes back up on the same port. While down it keeps the port bound without listening: a
/// connection is refused as by a closed port, and no other socket of the machine can take the port meanwhile (a busy
/// machine hands a freed port to the next outgoing connection, and the host could then never come back).
/// </summary>
sealed class TcpHost : IAsyncDisposable
{
    readonly string _name;
    readonly Func<TcpClient, CancellationToken, Task> _serve;
    readonly ServerLog _log;
    readonly NetLimits _limits;
    readonly ConcurrentDictionary<TcpClient, byte> _open = new();
    bool _full;
    readonly object _lock = new();

    [System.Diagnostics.CodeAnalysis.SuppressMessage(
        "Usage",
        "CA2213",
        Justification = "Down stops it, which closes its socket."
    )]
    TcpListener? _listener;
    Socket? _reserve;

    [System.Diagnostics.CodeAnalysis.SuppressMessage(
        "Usage",
        "CA2213",
        Justification = "Down cancels it while connections still read its token; it has no timer to let go of."
    )]
    CancellationTokenSource? _stop;
    Task _accepting = Task.CompletedTask;

    public TcpHost(string name, Func<TcpClient, CancellationToken, Task> serve, ServerLog log, NetLimits limits)
    {
        _name = name;
        _serve = serve;
        _log = log;
        _limits = limits;
    }

    /// <summary>The connections open now.</summary>
    public int OpenCount => _open.Count;

    /// <summary>The longest pause after failed accepts in a row; each failure doubles the pause up to it.</summary>
    public static readonly TimeSpan kMaxAcceptPause = TimeSpan.FromSeconds(1);

    public IPEndPoint EndPoint { get; private set; } = new(IPAddress.Loopback, 0);

    public bool IsUp
    {
        get
        {
            lock (_lock)
                return _listener is not null;
        }
    }

    /// <summary>Starts listening: on a free port the first time, on the same port afterwards.</summary>
    public void Up()
    {
        lock (_lock)
        {
            if (_listener is not null)
                return;
            var listener = new TcpListener(IPAddress.Loopback, EndPoint.Port);
            listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            // The reservation still holds the port here; neither listens, so both may be bound for this moment.
            listener.Start();
            _reserve?.Dispose();
            _reserve = null;
            EndPoint = (IPEndPoint)listener.LocalEndpoint;
            _listener = listener;
            _stop = new CancellationTokenSource();
            _accepting = Accept(listener, _stop.Token);
        }
    }

    /// <summary>Stops listening and closes every open connection; the port stays reserved for the way back up.</summary>
    public void Down()
    {
        Task accepting;
        lock (_lock)
        {
            if (_listener is null)
                return;
            _stop!.Cancel();
            _listener.Stop();
            _listener = null;
            _reserve = Reserve(EndPoint.Port);
            accepting = _accepting;
        }
        foreach (var client in _open.Keys)
            client.Close();
        accepting.Wait();
    }

    /// <summary>Goes down for good and gives the port back.</summary>
    public void Close()
    {
        Down();
        lock (_lock)
        {
            _reserve?.Dispose();
            _reserve = null;
        }
    }

    public ValueTask DisposeAsync()
    {
        Close();
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Binds the port without listening. Should another socket have taken it in the instant since the listener
    /// closed, there is nothing to hold, and the next <see cref="Up"/> reports the port as taken.
    /// </summary>
    static Socket? Reserve(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
            return socket;
        }
        catch (SocketException)
        {
            socket.Dispose();
            return null;
        }
    }

    async Task Accept(TcpListener listener, CancellationToken stop)
    {
        var pause = TimeSpan.Zero;
        int failures = 0;
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop);
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException error)
            {
                // Out of file handles, say: retrying at once would spin and log without end.
                if (failures++ == 0)
                    _log.Error(_name, "accept failed: " + error.Message + "; retrying with pauses");
                pause = pause == TimeSpan.Zero ? TimeSpan.FromMilliseconds(10) : pause * 2;
                if (pause > kMaxAcceptPause)
                    pause = kMaxAcceptPause;
                try
                {
                    await Task.Delay(pause, stop);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                continue;
            }
            if (failures > 0)
                _log.Info(_name, $"accepting again after {failures} failed accepts");
            failures = 0;
            pause = TimeSpan.Zero;
            if (_open.Count >= _limits.MaxConnections)
            {
                if (!_full)
                    _log.Warning(_name, $"{_limits.MaxConnections} connections are open; new ones are closed at once");
                _full = true;
                client.Close();
                continue;
            }
            _full = false;
            client.NoDelay = true;
            _open[client] = 0;
            // Served on the pool, never inline: a handler that waits for the world (held by a console line taking this
            // host down) would otherwise hold the accepting loop that taking it down waits for.
            _ = Task.Run(() => Serve(client, stop), CancellationToken.None);
        }
    }

    async Task Serve(TcpClient client, CancellationToken stop)
    {
        try
        {
            await _serve(client, stop);
        }
        catch (Exception error)
            when (error is IOException or ObjectDisposedException or SocketException or OperationCanceledException)
        {
            _log.Info(_name, "connection lost: " + error.Message);
        }
        catch (InvalidDataException error)
        {
            _log.Warning(_name, "peer not speaking the protocol: " + error.Message);
        }
        catch (TimeoutException error)
        {
            _log.Info(_name, "connection closed: " + error.Message);
        }
        catch (Exception error)
        {
            _log.Error(_name, "connection failed: " + error);
        }
        finally
        {
            _open.TryRemove(client, out _);
            client.Close();
        }
    }
}
