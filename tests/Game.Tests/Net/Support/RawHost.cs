using System.Net;
using System.Net.Sockets;
using System.Text;
using Dustwell.Protocol.Net;

namespace Dustwell.Game.Tests.Net.Support;

/// <summary>
/// A bare game or chat host on loopback for the cases a real one never produces: it takes the opening frame (session
/// check or chat key), answers with a verdict, and then writes whatever bytes the test gives it, frames or garbage.
/// </summary>
sealed class RawHost : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly object _lock = new();
    readonly List<TcpClient> _clients = [];
    readonly List<byte[]> _received = [];
    readonly SemaphoreSlim _opened = new(0);
    readonly Func<int, byte[]?> _opening;

    /// <param name="opening">Bytes written after the opening frame of the n-th connection (0-based); none writes nothing.</param>
    public RawHost(Func<int, byte[]?>? opening = null)
    {
        _opening = opening ?? (_ => Text("200"));
        _listener.Start();
        _ = Accept();
    }

    public IPEndPoint EndPoint => (IPEndPoint)_listener.LocalEndpoint;

    public int Connections
    {
        get
        {
            lock (_lock)
                return _clients.Count;
        }
    }

    /// <summary>Opening frames and later payloads received, in order, across connections.</summary>
    public IReadOnlyList<byte[]> Received
    {
        get
        {
            lock (_lock)
                return [.. _received];
        }
    }

    /// <summary>A frame whose payload is the text.</summary>
    public static byte[] Text(string text) => PacketFactory.BuildFrame(Encoding.UTF8.GetBytes(text));

    /// <summary>Waits until the n-th connection (1-based) has been answered.</summary>
    public void WaitOpened(int count)
    {
        while (true)
        {
            lock (_lock)
                if (_clients.Count >= count && _openedCount >= count)
                    return;
            if (!_opened.Wait(Waiting.kIoTimeout))
                Assert.Fail($"connection {count} never reached the test host");
        }
    }

    int _openedCount;

    /// <summary>Writes the bytes to the latest connection.</summary>
    public void Send(byte[] bytes)
    {
        TcpClient client;
        lock (_lock)
            client = _clients[^1];
        client.GetStream().Write(bytes);
    }

    /// <summary>Closes the latest connection, as a lost network would.</summary>
    public void Drop()
    {
        lock (_lock)
            _clients[^1].Close();
    }

    async Task Accept()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync();
                int index;
                lock (_lock)
                {
                    index = _clients.Count;
                    _clients.Add(client);
                }
                _ = Serve(client, index);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    async Task Serve(TcpClient client, int index)
    {
        var frames = new PacketFactory();
        var buffer = new byte[8192];
        var stream = client.GetStream();
        var opened = false;
        try
        {
            while (true)
            {
                var count = await stream.ReadAsync(buffer);
                if (count == 0)
                    return;
                frames.Insert(buffer, count);
                while (frames.Pop() is { } payload)
                {
                    lock (_lock)
                        _received.Add(payload);
                    if (opened)
                        continue;
                    opened = true;
                    if (_opening(index) is { } reply)
                        await stream.WriteAsync(reply);
                    lock (_lock)
                        _openedCount++;
                    _opened.Release();
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException) { }
    }

    public void Dispose()
    {
        _listener.Stop();
        lock (_lock)
            foreach (var client in _clients)
                client.Dispose();
    }
}
