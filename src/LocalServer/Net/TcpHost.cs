using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Dustwell.LocalServer.Diagnostics;

namespace Dustwell.LocalServer.Net;

/// <summary>A loopback TCP listener that hands each connection to its server; taken down, it closes its port and every open connection, and comes back up on the same port.</summary>
sealed class TcpHost : IAsyncDisposable
{
    readonly string _name;
    readonly Func<TcpClient, CancellationToken, Task> _serve;
    readonly ServerLog _log;
    readonly ConcurrentDictionary<TcpClient, byte> _open = new();
    readonly object _lock = new();
    TcpListener? _listener;
    CancellationTokenSource? _stop;
    Task _accepting = Task.CompletedTask;

    public TcpHost(string name, Func<TcpClient, CancellationToken, Task> serve, ServerLog log)
    {
        _name = name;
        _serve = serve;
        _log = log;
    }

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
            listener.Start();
            EndPoint = (IPEndPoint)listener.LocalEndpoint;
            _listener = listener;
            _stop = new CancellationTokenSource();
            _accepting = Accept(listener, _stop.Token);
        }
    }

    /// <summary>Stops listening and closes every open connection.</summary>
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
            accepting = _accepting;
        }
        foreach (var client in _open.Keys)
            client.Close();
        accepting.Wait();
    }

    public ValueTask DisposeAsync()
    {
        Down();
        return ValueTask.CompletedTask;
    }

    async Task Accept(TcpListener listener, CancellationToken stop)
    {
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
                _log.Error(_name, "accept failed: " + error.Message);
                continue;
            }
            client.NoDelay = true;
            _open[client] = 0;
            _ = Serve(client, stop);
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
