/*
 * Checks how the pump hands queued payloads to handlers: how many a frame, in which order, while
 * paused, and when the bytes are bad. The login is real, but the server list is edited so that the
 * game and chat sockets connect to two RawHosts, which send whatever bytes a test gives them.
 * Handlers registered in the constructor append to _handled, so that list is the order of dispatch
 * across both sockets. Tests usually connect, send, wait for the bytes to arrive and then step
 * frames by hand.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.Net;
using Dustwell.Game.Tests.Net.Support;
using Dustwell.Protocol.Messages;
using Dustwell.Protocol.Net;

namespace Dustwell.Game.Tests.Net;

/// <summary>The pump against test hosts that send bursts and garbage after a real login.</summary>
[Collection("Net")]
public sealed class PumpTests : IDisposable
{
    readonly RawHost _game = new();
    readonly RawHost _chat = new();
    /// <summary>
    /// Built in the constructor body, because the edited list needs the end points of the two
    /// hosts, whose initializers have run by then.
    /// </summary>
    readonly NetHarness _net;
    readonly List<string> _handled = [];

    public PumpTests()
    {
        _net = new NetHarness(editList: list =>
        {
            // Single throws unless exactly one server has host id 1, so a changed test list fails
            // here and not later as a time-out.
            var server = list.server.Single(s => s.hostid == 1);
            (server.game_ip, server.game_port) = NetHarness.Where(_game.EndPoint);
            (server.chat_ip, server.chat_port) = NetHarness.Where(_chat.EndPoint);
        });
        // Requests, which the client only sends: no handler class of the client registers them.
        NetManager.self!.RegRpcClientFunc(
            typeof(build.req_move_road),
            m => _handled.Add("g" + ((build.req_move_road)m).r_id)
        );
        // The "c" prefix tells chat messages from the "g" of the game socket in the shared list.
        NetManager.self.RegRpcClientFunc(
            typeof(expedition.req_move),
            m => _handled.Add("c" + ((expedition.req_move)m).id)
        );
    }

    static byte[] Game(int n) => ProtocolProxy.EncodeFrame(new build.req_move_road { r_id = n });

    static byte[] Chat(int n) => ProtocolProxy.EncodeFrame(new expedition.req_move { id = n });

    /// <summary>
    /// Joins the frames numbered 0 to count - 1 into one array, so a single send carries many
    /// messages and the receiver has to split them again.
    /// </summary>
    static byte[] Burst(Func<int, byte[]> frame, int count) => [.. Enumerable.Range(0, count).SelectMany(frame)];

    /// <summary>
    /// The chat connect comes after the game session has passed its check, and the key is set by
    /// hand just before it. The game host has received one payload when this returns, which the
    /// counts in later tests include.
    /// </summary>
    void Connect()
    {
        _net.Net.ConnectHost();
        _net.Until(() => _net.Trace.Contains("ConnectSucceed true"), "the session check");
        NetHarness.Data<ServerData>().chatedKey = "key";
        _net.Net.ConnectChatHost(false);
        _net.Until(() => _net.Trace.Contains("ChatConnectSucceed"), "the chat key");
    }

    void QueueBursts(int game, int chat)
    {
        _game.Send(Burst(Game, game));
        _chat.Send(Burst(Chat, chat));
        // The exact counts hold only while no frame has taken anything from the queues, so a test
        // starts its first frame with the whole burst waiting.
        _net.UntilQueued(
            () => _net.Net.socketClient.queuedCount == game && _net.Net.chatClient.queuedCount == chat,
            "the bursts to arrive"
        );
    }

    [Fact]
    public void At_most_100_messages_go_out_a_frame_and_the_game_socket_comes_first()
    {
        Connect();
        QueueBursts(150, 10);

        _net.Frame();
        Assert.Equal([.. Enumerable.Range(0, 100).Select(n => "g" + n)], _handled);

        // The second frame has 50 game and 10 chat messages left, which fit under 100 together, so
        // both sockets are emptied in it.
        _net.Frame();
        Assert.Equal(
            [.. Enumerable.Range(0, 150).Select(n => "g" + n), .. Enumerable.Range(0, 10).Select(n => "c" + n)],
            _handled
        );
    }

    [Fact]
    public void A_handler_that_pauses_holds_the_rest_in_order_while_queued_actions_still_run()
    {
        NetManager.self!.netCenter.protocolProxy.RegRpcClientFunc(
            typeof(gang.req_gang_id),
            _ =>
            {
                _handled.Add("pause");
                _net.Net.Pause();
            }
        );
        _net.Net.ConnectHost();
        _net.Until(() => _net.Trace.Contains("ConnectSucceed true"), "the session check");
        // 30 messages, the pausing one and 120 more make the 151 awaited below.
        _game.Send([.. Burst(Game, 30), .. ProtocolProxy.EncodeFrame(new gang.req_gang_id()), .. Burst(Game, 120)]);
        _net.UntilQueued(() => _net.Net.socketClient.queuedCount == 151, "the burst to arrive");

        // The frame could take 100 messages but stops after the 31st: the pause is looked at
        // between messages, not only between frames.
        _net.Frame();
        Assert.Equal(31, _handled.Count);
        Assert.Equal("pause", _handled[^1]);

        // Paused: the chat socket still connects, since its completion is a queued action.
        NetHarness.Data<ServerData>().chatedKey = "key";
        _net.Net.ConnectChatHost(false);
        _net.Until(() => _net.Trace.Contains("ChatConnectSucceed"), "the chat key while paused");
        _net.Frame();
        Assert.Equal(31, _handled.Count);

        // 120 messages are still queued. The next frame takes 100 of them, making 131, and the one
        // after it the last 20.
        _net.Net.Resume();
        _net.Frame();
        Assert.Equal(131, _handled.Count);
        _net.Frame();
        Assert.Equal(
            [
                .. Enumerable.Range(0, 30).Select(n => "g" + n),
                "pause",
                .. Enumerable.Range(0, 120).Select(n => "g" + n),
            ],
            _handled
        );
    }

    [Fact]
    public void Short_undecodable_unknown_and_oversize_payloads_are_dropped_and_the_pump_goes_on()
    {
        _net.Net.ConnectHost();
        _net.Until(() => _net.Trace.Contains("ConnectSucceed true"), "the session check");
        var tipId = RpcIdConfig.GetId(typeof(msg.sys_tips));
        // Searches for an id without a class instead of fixing one, so a new message class cannot
        // turn this into a known id.
        var unknownId = Enumerable.Range(1, short.MaxValue).First(id => RpcIdConfig.GetType((short)id) is null);
        // Exactly as long as a frame can carry, so it passes the framing and has to fail on its
        // content.
        byte[] largest = new byte[PacketFactory.kMaxPayload];
        (largest[0], largest[1]) = ((byte)(tipId >> 8), (byte)tipId);
        largest.AsSpan(2).Fill(0xFF);
        // In order: one byte, too short for the two-byte id; a known id with a broken body; an id
        // without a class; the largest payload with a broken body; and one good message.
        _game.Send([
            .. PacketFactory.BuildFrame([0x12]),
            .. PacketFactory.BuildFrame([(byte)(tipId >> 8), (byte)tipId, 0xFF, 0xFF, 0xFF]),
            .. PacketFactory.BuildFrame([(byte)(unknownId >> 8), (byte)unknownId, 1, 2, 3]),
            .. PacketFactory.BuildFrame(largest),
            .. Game(1),
        ]);

        // Payloads are handled in the order sent, so once the last one is through, the bad ones
        // before it have been dealt with and the log can be counted.
        _net.Until(() => _handled.Count == 1, "the good message behind the garbage");
        Assert.Equal(["g1"], _handled);
        var dropped = _net.LogLines.Where(l =>
            l.Text.StartsWith("dropped a received payload", StringComparison.Ordinal)
        );
        // Four payloads are bad but three lines begin with this text, so one of them leaves no
        // such line.
        Assert.Equal(3, dropped.Count());
        Assert.DoesNotContain(_net.LogLines, l => l.Level == LogLevel.Error);
        Assert.False(_net.Net.socketClient.offline);
        Assert.Empty(_net.Screens.Prompts);
    }

    [Fact]
    public void A_pong_is_answered_by_exactly_one_ping()
    {
        Connect();
        _game.Send(ProtocolProxy.EncodeFrame(new user.res_pong()));
        var pingId = RpcIdConfig.GetId(typeof(user.req_ping));
        // A ping has no fields, so its payload is just the id, high byte first: 0x01 0x02 would
        // read as 258.
        bool IsPing(byte[] p) => p.Length == 2 && ((p[0] << 8) | p[1]) == pingId;
        _net.Until(() => _game.Received.Any(IsPing), "the ping");

        // A round trip behind it: anything the ping set off would have arrived first.
        _game.Send(Game(1));
        _net.Until(() => _handled.Contains("g1"), "the round trip");
        _net.Net.CallRpcServer(new wizcmds.run_cmd { cmd = "mark" }, SocketType.Normal);
        // The three are the payload from connecting, the ping and the mark. The mark is sent last,
        // so a second ping sent earlier would be counted before it.
        _net.Until(() => _game.Received.Count == 3, "the mark");
        Assert.Single(_game.Received, IsPing);
    }

    [Fact]
    public void A_class_without_an_id_or_a_message_too_long_for_a_frame_is_refused_and_nothing_is_written()
    {
        Connect();
        Assert.Throws<ArgumentException>(() => _net.Net.CallRpcServer(new object(), SocketType.Normal));
        Assert.Throws<ArgumentException>(() => _net.Net.CallRpcServer(new msg.sys_tips.args(), SocketType.Normal));
        Assert.Throws<ArgumentException>(() =>
            _net.Net.CallRpcServer(new user.follow_official { platform = new string('x', 70_000) }, SocketType.Normal)
        );

        _net.Net.CallRpcServer(new wizcmds.run_cmd { cmd = "mark" }, SocketType.Normal);
        // One payload from connecting and the mark: had a refused call written anything, it would
        // stand at index 1 in place of the mark.
        _net.Until(() => _game.Received.Count == 2, "the mark");
        Assert.Equal(typeof(wizcmds.run_cmd), ProtocolProxy.Decode(_game.Received[1]).Message!.GetType());
        Assert.False(_net.Net.socketClient.offline);
    }

    [Fact]
    public void Every_message_class_takes_one_handler()
    {
        // The client has already registered its own handler for this class, so a second one
        // throws, naming the message as "user::brief_info".
        var error = Assert.Throws<InvalidOperationException>(() =>
            NetManager.self!.RegRpcClientFunc(typeof(user.brief_info), _ => { })
        );
        Assert.Contains("user::brief_info", error.Message);
    }

    [Fact]
    public void A_recorded_battle_is_dispatched_at_once_in_order_even_while_paused()
    {
        // 150 is more than a frame may dispatch, and the three bytes behind the last frame yield
        // no handled message.
        var recording = Burst(Game, 150).Concat(new byte[] { 0, 9, 1 }).ToArray();
        _net.Net.Pause();
        // No frame is run here, so playback goes through neither the limit of 100 nor the pause.
        NetManager.self!.EnterPlayback(NetManager.self.GetBuffList(recording));
        Assert.Equal([.. Enumerable.Range(0, 150).Select(n => "g" + n)], _handled);
    }

    public void Dispose()
    {
        // The client goes first, so that it does not take the closing of the hosts for a lost
        // connection.
        _net.Dispose();
        _game.Dispose();
        _chat.Dispose();
    }
}
