using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Dustwell.Game.Tests.App;

/// <summary>
/// A tiny HTTP host on loopback that answers each request with the next scripted reply: a status and a body, or a
/// dropped connection. It records every request's path and headers.
/// </summary>
public sealed class LoopbackHttp : IDisposable
{
    /// <summary>One scripted reply; a null status breaks the connection in the middle of the answer.</summary>
    public sealed record Reply(int? Status, string Body = "")
    {
        public static Reply Drop => new((int?)null, "{\"release\":");

        public static Reply Ok(string body) => new(200, body);
    }

    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly ConcurrentQueue<Reply> _replies = new();
    readonly CancellationTokenSource _stop = new();
    readonly Task _loop;
    Reply _last = Reply.Drop;

    public LoopbackHttp(params Reply[] replies)
    {
        foreach (var reply in replies)
            _replies.Enqueue(reply);
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string path = "/web-json/qrv-channel.json") => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Request line and headers of every request received, in order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            using (client)
                await Serve(client);
        }
    }

    async Task Serve(TcpClient client)
    {
        var stream = client.GetStream();
        var head = new StringBuilder();
        var buffer = new byte[4096];
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int read = await stream.ReadAsync(buffer, _stop.Token);
            if (read == 0)
                return;
            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        Requests.Enqueue(head.ToString());
        var reply = _replies.TryDequeue(out var next) ? _last = next : _last;
        var body = Encoding.UTF8.GetBytes(reply.Body);
        // A broken answer promises more body than it sends, then the connection goes.
        var length = reply.Status is null ? body.Length + 100 : body.Length;
        var header =
            $"HTTP/1.1 {reply.Status ?? 200} Scripted\r\nContent-Type: application/json\r\nContent-Length: {length}\r\n"
            + "Connection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
        await stream.WriteAsync(body, _stop.Token);
        if (reply.Status is null)
            client.Client.LingerState = new LingerOption(true, 0);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
