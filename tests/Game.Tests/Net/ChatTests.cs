/*
 * Tests the chat link of the client from both ends. Some tests use the harness's own server,
 * taking the chat host down and up by command; the others call WithRawChat, which points the
 * client at a RawHost whose opening bytes the test chooses. Progress is read from the client's
 * log, its event counts and the bytes the raw host received. Time moves only as the harness steps
 * it, so a wait is made with Until or Run and not by sleeping.
 */
using Dustwell.Game.Net;
using Dustwell.Game.Tests.Net.Support;
using Dustwell.Protocol.Messages;
using Dustwell.Protocol.Net;

namespace Dustwell.Game.Tests.Net;

/// <summary>The chat socket: its key, reconnects after a loss, and messages sent while it is down.</summary>
[Collection("Net")]
public sealed class ChatTests : IDisposable
{
    /// <summary>
    /// Null until a test builds it, since the tests need different hosts; Net may be used only
    /// after that.
    /// </summary>
    NetHarness? _net;
    RawHost? _raw;

    NetHarness Net => _net!;

    /// <summary>
    /// Counts attempts, failed ones included, from the log: the first connection makes 1 and the
    /// first retry 2.
    /// </summary>
    int Connects => Net.LogLines.Count(l => l.Text.StartsWith("chat socket: connecting", StringComparison.Ordinal));

    /// <summary>A session whose chat host is the test host.</summary>
    NetHarness WithRawChat(Func<int, byte[]?> opening)
    {
        // The host must exist before the harness, because the edit of the server list reads its
        // end point.
        _raw = new RawHost(opening);
        _net = new NetHarness(editList: list =>
        {
            var server = list.server.Single(s => s.hostid == 1);
            (server.chat_ip, server.chat_port) = NetHarness.Where(_raw.EndPoint);
        });
        // No login runs in these tests, so the key a login would bring is set by hand.
        NetHarness.Data<ServerData>().chatedKey = "key";
        return _net;
    }

    [Fact]
    public void The_chat_key_opens_the_chat_host_and_a_loss_is_retried_with_growing_pauses()
    {
        _net = new NetHarness();
        Net.Login();
        Net.Until(() => Net.Count("ChatConnectSucceed") == 1, "the chat key");

        Net.Server.Run("down chat");
        Net.Until(() => Connects == 2, "the first retry");
        Net.Until(
            () => Net.LogLines.Any(l => l.Text.EndsWith("trying again in 2 s", StringComparison.Ordinal)),
            "its failure"
        );
        // Taken once the failure is logged, because the 2 second pause runs from the failure and
        // not from the attempt.
        var failedAt = Net.Clock.Now;
        // Stops 0.1 s short of the pause, so a retry that came early would raise the count to 3.
        Net.Run(1.9);
        Assert.Equal(2, Connects);
        Net.Until(() => Connects == 3, "the second retry");
        Assert.InRange(Net.Clock.Now - failedAt, 2, 2.2);
        // Lost connections and retries in the background must not bother the player with a dialog.
        Assert.Null(Net.Screens.Dialog);

        Net.Server.Run("up chat");
        Net.Until(() => Net.Count("ChatConnectSucceed") == 2, "the chat host to take the key again");
    }

    [Fact]
    public void A_frame_cut_by_a_loss_leaves_nothing_in_front_of_the_next_connection()
    {
        // The start of a frame whose rest never comes. Were these bytes kept after the loss, the
        // next frame would be read as their continuation and the ban value 4242 would not arrive.
        var cut = new byte[] { 0, 40, 1, 2, 3 };
        var whole = ProtocolProxy.EncodeFrame(new chatd.res_ban { ban = 4242 });
        // The argument is the number of the connection from 0: the first gets the cut frame, later
        // ones the whole one, both after the accepting answer.
        WithRawChat(n => n == 0 ? [.. RawHost.Text("200"), .. cut] : [.. RawHost.Text("200"), .. whole]);

        Net.Net.ConnectChatHost(false);
        _raw!.WaitOpened(1);
        Net.Until(() => Net.Count("ChatConnectSucceed") == 1, "the chat key");
        _raw.Drop();
        Net.Until(() => NetHarness.Data<Chat.ChatData>().ban != 0, "the frame on the next connection");

        Assert.Equal(4242, NetHarness.Data<Chat.ChatData>().ban);
        Assert.Equal(2, Net.Count("ChatConnectSucceed"));
    }

    [Fact]
    public void A_chat_message_sent_while_the_chat_socket_is_down_starts_the_connection_and_is_dropped()
    {
        WithRawChat(_ => RawHost.Text("200"));
        // Nothing is connected yet, so this message serves only to start the connection.
        Net.Net.CallRpcServer(new chat.req_user_info(), SocketType.Chat);
        Net.Until(() => Net.Count("ChatConnectSucceed") == 1, "the connection the message started");
        Assert.Equal(1, _raw!.Connections);

        Net.Net.CallRpcServer(new chat.req_report_msg(), SocketType.Chat);
        // Two frames are the key and the report; had the first message been queued, it would have
        // come between them.
        Net.Until(() => _raw.Received.Count == 2, "the message sent once connected");
        Assert.Equal("key", System.Text.Encoding.UTF8.GetString(_raw.Received[0]));
        Assert.IsType<chat.req_report_msg>(ProtocolProxy.Decode(_raw.Received[1]).Message);
    }

    [Fact]
    public void A_refused_chat_key_shows_the_chat_notice_only_when_a_sent_message_asked_for_it()
    {
        WithRawChat(_ => RawHost.Text("403 Forbidden"));
        Net.Net.ConnectChatHost(false);
        _raw!.WaitOpened(1);
        Net.Run(0.5);
        // Both conditions are needed: offline alone is also true while an attempt is still
        // running.
        Net.Until(() => Net.Net.chatClient.offline && !Net.Net.chatClient.connecting, "the refusal");
        Net.Run(1);
        Assert.Null(Net.Screens.Dialog);

        // The refusal is the same as before; what differs is that a message asked for the link,
        // and now the notice appears.
        Net.Net.CallRpcServer(new chat.req_user_info(), SocketType.Chat);
        Net.Until(() => Net.Screens.Dialog is not null, "the chat notice");
        Assert.Equal(("relinkTitle", null), (Net.Screens.Dialog!.Title, Net.Screens.Dialog.Right));
        Net.Screens.PressMiddle();
        Assert.Null(Net.Screens.Dialog);
    }

    public void Dispose()
    {
        // The client goes before the host it talks to, and either may be null if a test did not
        // build it or failed early.
        _net?.Dispose();
        _raw?.Dispose();
    }
}
