/*
 * Drives a SocketClient on its own, with a RecordingOwner in place of the network manager to log
 * the callbacks in order. Good logins go to a real local server; failing ones go to a RawPeer,
 * which sends a fixed reply or none, or to a name that cannot be resolved. A test sets the game
 * server info, starts the login and waits for a callback such as "connected Normal" or "connect
 * failed Normal". Only then does it look at the socket's state.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Dustwell.Game.Net;
using Dustwell.Game.Tests.Net.Support;
using Dustwell.Protocol.Messages;
using Dustwell.Protocol.Net;
using SocketType = Dustwell.Game.Net.SocketType;

namespace Dustwell.Game.Tests.Net;

[Collection("Net")]
public sealed class SocketClientTests : IDisposable
{
    readonly StandIn _server = new();
    readonly RecordingOwner _owner = new();

    /// <summary>
    /// The game address and account are set before connecting, since ConnectHost is given only the
    /// login address. A null time-out leaves the socket's own value in place.
    /// </summary>
    SocketClient GameSocket(TimeSpan? timeout = null)
    {
        var socket = new SocketClient(_owner, SocketType.Normal, 2, () => "test-device");
        if (timeout is { } t)
            socket.Timeout = t;
        var game = _server.Host.Addresses.Game[1];
        socket.SetGameServerInfo(game.Address.ToString(), game.Port, "1", _server.Account());
        return socket;
    }

    /// <summary>
    /// Passing another end point puts a RawPeer in the place of the login server and leaves the
    /// rest of the setup as it is.
    /// </summary>
    void Login(SocketClient socket, IPEndPoint? login = null)
    {
        login ??= _server.Host.Addresses.Login;
        socket.ConnectHost(login.Address.ToString(), login.Port);
    }

    [Fact]
    public void A_login_runs_the_exchange_and_the_session_check_and_queues_the_login_sequence_in_order()
    {
        var socket = GameSocket();
        Login(socket);
        _owner.Until(() => _owner.Calls.Contains("connected Normal"), "the session check");

        Assert.Equal(SocketClient.SessionState.SessionTraffic, socket.sessionState);
        Assert.True(socket.IsPassedVerifyIng);
        Assert.Equal(2, socket.HandshakeIndex);
        var names = new List<string>();
        _owner.Until(
            () =>
            {
                // PopRecvData returns null once the queue is empty. Names therefore gather over
                // several polls until the finish message is the last one seen.
                while (socket.PopRecvData() is { } payload)
                    names.Add(RpcIdConfig.MessageName(ProtocolProxy.Decode(payload).Message!.GetType()));
                return names.LastOrDefault() == "login::login_finish";
            },
            "the login finish"
        );
        // Only the first two and the last are fixed; what the server sends between them may
        // change.
        Assert.Equal(["login::server_info", "user::brief_info"], names[..2]);
        Assert.Equal("", socket.PopRelogin());
    }

    [Fact]
    public void Refused_or_garbled_logins_fail_at_once_and_close_both_sockets_with_their_sessions()
    {
        // Each reply fails at a different step. Five bytes are valid base64, so only the length of
        // the key can give them away; the 9000 letters have no line end, so the reader must stop
        // by length instead of waiting for one.
        var cases = new (string Name, byte[] Reply)[]
        {
            ("forbidden", Encoding.ASCII.GetBytes("403 Forbidden\n")),
            ("not base64", Encoding.ASCII.GetBytes("!!!\n")),
            ("short key", Encoding.ASCII.GetBytes(Convert.ToBase64String(new byte[5]) + "\n")),
            ("endless line", Enumerable.Repeat((byte)'A', 9000).ToArray()),
        };
        foreach (var (name, reply) in cases)
        {
            using var peer = RawPeer.Start(reply);
            // A new owner per case starts with an empty log, which the comparison of the full call
            // list below needs.
            var owner = new RecordingOwner();
            var socket = new SocketClient(owner, SocketType.Normal, 2);
            socket.SetGameServerInfo("127.0.0.1", 1, "1", _server.Account());
            socket.ConnectHost("127.0.0.1", peer.Port);

            owner.Until(() => owner.Calls.Contains("connect failed Normal"), name);
            Assert.Equal(["disconnected Normal", "close True", "connect failed Normal"], owner.Calls);
            Assert.True(socket.offline, name);
        }
    }

    [Fact]
    public void A_silent_login_server_fails_the_attempt_after_the_time_out()
    {
        // With an empty reply the peer accepts and sends nothing, so only the time-out of 300 ms
        // can end the attempt.
        using var peer = RawPeer.Start([]);
        var socket = GameSocket(TimeSpan.FromMilliseconds(300));
        Login(socket, new IPEndPoint(IPAddress.Loopback, peer.Port));

        _owner.Until(() => _owner.Calls.Contains("connect failed Normal"), "the time-out");
        Assert.Contains("close True", _owner.Calls);
    }

    [Fact]
    public void A_connect_that_cannot_start_is_a_failed_connect()
    {
        var socket = GameSocket();
        // The "invalid" top-level name is reserved and does not resolve, so the attempt fails
        // before a connection exists and there is no "close True" to report.
        socket.ConnectHost("host.invalid", 1);
        _owner.Until(() => _owner.Calls.Contains("connect failed Normal"), "the failed resolve");
        Assert.DoesNotContain("close True", _owner.Calls);
    }

    [Fact]
    public void A_payload_longer_than_a_frame_can_carry_is_refused_before_it_reaches_the_wire()
    {
        var socket = GameSocket();
        Login(socket);
        _owner.Until(() => _owner.Calls.Contains("connected Normal"), "the session check");

        // One byte over the limit throws in the call itself. The heartbeat after it shows that the
        // refusal left the connection usable.
        Assert.Throws<ArgumentException>(() => socket.SendData(new byte[PacketFactory.kMaxPayload + 1]));
        socket.SendData(ProtocolProxy.EncodePayload(new user.req_heartbeat()));
        Assert.False(socket.offline);
    }

    public void Dispose() => _server.Dispose();
}

/// <summary>A loopback listener that answers every connection with fixed bytes and then stays silent.</summary>
sealed class RawPeer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Port can report only after Start.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Accepted clients are kept so that they stay open and silent until Dispose. The list is
    /// locked because the accept loop and Dispose may run on different threads.
    /// </summary>
    readonly List<TcpClient> _clients = [];

    RawPeer(byte[] reply)
    {
        _listener.Start();
        // Not awaited: the loop runs beside the test until the listener is stopped.
        _ = Accept(reply);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public static RawPeer Start(byte[] reply) => new(reply);

    async Task Accept(byte[] reply)
    {
        try
        {
            // Has no exit of its own: stopping the listener makes the pending accept throw, and
            // the catch below ends the task quietly.
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync();
                lock (_clients)
                    _clients.Add(client);
                if (reply.Length > 0)
                    await client.GetStream().WriteAsync(reply);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException) { }
    }

    public void Dispose()
    {
        // Stopping comes first, so no further connections are taken while the kept ones are being
        // closed.
        _listener.Stop();
        lock (_clients)
            foreach (var client in _clients)
                client.Dispose();
    }
}
