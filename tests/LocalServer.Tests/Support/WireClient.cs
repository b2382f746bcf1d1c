using System.Net;
using System.Net.Sockets;
using System.Text;
using Dustwell.Protocol.Messages;
using Dustwell.Protocol.Net;

namespace Dustwell.LocalServer.Tests.Support;

/// <summary>A bare client connection for tests: reads lines or frames with a time-out, so that a missing answer fails instead of hanging.</summary>
sealed class WireClient : IDisposable
{
    static readonly TimeSpan kTimeout = TimeSpan.FromSeconds(10);

    readonly TcpClient _client;
    readonly NetworkStream _stream;
    readonly PacketFactory _frames = new();
    readonly PacketFactoryVerify _lines = new();
    readonly byte[] _buffer = new byte[8192];

    WireClient(TcpClient client)
    {
        _client = client;
        _stream = client.GetStream();
    }

    public static async Task<WireClient> Connect(IPEndPoint endPoint)
    {
        var client = new TcpClient { NoDelay = true };
        await client.ConnectAsync(endPoint);
        return new WireClient(client);
    }

    /// <summary>The next line, or null when the server closed the connection.</summary>
    public async Task<byte[]?> ReadLine()
    {
        while (true)
        {
            if (_lines.TryPop(out var line) == LinePop.Line)
                return line;
            if (!await Fill(_lines))
                return null;
        }
    }

    public async Task<string?> ReadLineText() => await ReadLine() is { } line ? Encoding.UTF8.GetString(line) : null;

    /// <summary>The next frame's payload, or null when the server closed the connection.</summary>
    public async Task<byte[]?> ReadFrame()
    {
        while (true)
        {
            if (_frames.Pop() is { } payload)
                return payload;
            if (!await Fill(_frames))
                return null;
        }
    }

    public async Task<string> ReadText() =>
        Encoding.UTF8.GetString(await ReadFrame() ?? throw new IOException("closed before a text frame"));

    /// <summary>The next message, decoded.</summary>
    public async Task<object> ReadMessage()
    {
        var payload = await ReadFrame() ?? throw new IOException("closed before a message");
        var decoded = ProtocolProxy.Decode(payload);
        return decoded.Message
            ?? throw new InvalidDataException($"undecodable frame: {decoded.Status} {decoded.Error}");
    }

    /// <summary>
    /// Pushes that follow whatever request moved a counter (the quest log's, the month programs', the hero rush's, the
    /// pass's weekly missions, the score and its virtual item) or the clock (its new reading): a reader that waits for
    /// another message passes over them.
    /// </summary>
    static readonly HashSet<Type> s_progressPushes =
    [
        typeof(mission.res_miss_status),
        typeof(mission.res_red_info),
        typeof(activity_month.res_update_task),
        typeof(hero_collect.res_info),
        typeof(battlepass.res_battlepass_miss),
        typeof(item.res_virtual_items),
        typeof(activity_score.res_score_reason),
        typeof(login.server_info),
    ];

    /// <summary>The next message, which must be a T; progress pushes are passed over unless a T is one of them.</summary>
    public async Task<T> Read<T>()
        where T : class
    {
        while (true)
        {
            var message = await ReadMessage();
            if (message is T wanted)
                return wanted;
            if (s_progressPushes.Contains(message.GetType()))
                continue;
            throw new InvalidDataException(
                $"expected {typeof(T).Name}, got {RpcIdConfig.MessageName(message.GetType())}"
            );
        }
    }

    /// <summary>Reads messages up to and including the first one of the type.</summary>
    public async Task<List<object>> ReadUntil<T>()
    {
        var messages = new List<object>();
        while (true)
        {
            var message = await ReadMessage();
            messages.Add(message);
            if (message is T)
                return messages;
        }
    }

    /// <summary>The next message of the type, passing over the pushes that other features' rules send meanwhile.</summary>
    public async Task<T> Next<T>() => (T)(await ReadUntil<T>())[^1];

    /// <summary>True once the server has closed the connection (everything still queued is read and dropped).</summary>
    public async Task<bool> ClosedByServer()
    {
        try
        {
            while (await Fill(_frames)) { }
            return true;
        }
        catch (IOException)
        {
            return true;
        }
    }

    public Task Send(object message) => Write(ProtocolProxy.EncodeFrame(message));

    public Task SendText(string text) => Write(PacketFactory.BuildFrame(Encoding.UTF8.GetBytes(text)));

    public async Task Write(byte[] bytes) => await _stream.WriteAsync(bytes);

    public void Dispose() => _client.Dispose();

    async Task<bool> Fill(PacketFactory into)
    {
        using var timeout = new CancellationTokenSource(kTimeout);
        var count = await _stream.ReadAsync(_buffer, timeout.Token);
        if (count == 0)
            return false;
        into.Insert(_buffer.AsSpan(0, count));
        return true;
    }
}
