/*
 * Checks a TCP host over real loopback sockets, together with the frame reader and the reply queue
 * that its connection handlers use. Each host test builds a host around a small handler made for
 * the case, calls Up, connects a plain client and judges by what that client sees, by the host's
 * counts or by its log. The handlers decide how long a connection lasts: they end at once, block
 * on an event, or wait for the stop token. The deadline rules for resting connections are tested
 * without sockets, on a scripted stream that shows which token each read waits on.
 */
using System.Net;
using System.Net.Sockets;
using Dustwell.LocalServer.Diagnostics;
using Dustwell.LocalServer.Net;

namespace Dustwell.LocalServer.Tests.Net;

public sealed class TcpHostTests
{
    [Fact]
    public async Task A_host_taken_down_refuses_connections_and_comes_back_on_its_port_on_a_busy_machine()
    {
        await using var host = new TcpHost("test", (_, _) => Task.CompletedTask, new ServerLog(), NetLimits.Default);
        host.Up();
        // Read while the host is up, since this number is what the second Up has to come back to.
        int port = host.EndPoint.Port;
        host.Down();

        using (var refused = new TcpClient())
        {
            var error = await Assert.ThrowsAsync<SocketException>(() => refused.ConnectAsync(IPAddress.Loopback, port));
            // Refused, and not merely timed out, shows that nothing listens on the port after
            // Down.
            Assert.Equal(SocketError.ConnectionRefused, error.SocketErrorCode);
        }
        // The machine hands out ports meanwhile, as it does to every outgoing connection; none of them is the host's.
        var taken = new List<Socket>();
        try
        {
            // Binding to port 0 lets the system choose. Each socket stays bound until the finally
            // block, so the system has to find a different port each time and gets 2000 chances to
            // give away the host's.
            for (int i = 0; i < 2000; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                taken.Add(socket);
                socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            }
            Assert.DoesNotContain(taken, s => ((IPEndPoint)s.LocalEndPoint!).Port == port);

            // This must come before the sockets are disposed: the host has to get its old port
            // while the others are still held.
            host.Up();
        }
        finally
        {
            foreach (var socket in taken)
                socket.Dispose();
        }
        Assert.Equal(port, host.EndPoint.Port);
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, port);
        Assert.True(host.IsUp);
    }

    [Fact]
    public async Task A_host_taken_down_while_a_new_connection_waits_for_the_one_taking_it_down_goes_down()
    {
        // As a console line taking the chat host down inside a world transaction, while a chat connection that has
        // just come waits for the world to say who joined: the world is let go only once the host is down.
        using var entered = new ManualResetEventSlim();
        // Both events are declared before the host because using declarations are disposed in
        // reverse order: the host goes first, while its handler may still be using them.
        using var worldLetGo = new ManualResetEventSlim();
        await using var host = new TcpHost(
            "test",
            (_, _) =>
            {
                entered.Set();
                // Blocks its thread and ignores the stop token on purpose. The 30 seconds outlast
                // the 10 allowed to Down below, so a Down that waited for this handler would time
                // out and could not pass by luck.
                worldLetGo.Wait(TimeSpan.FromSeconds(30), CancellationToken.None);
                return Task.CompletedTask;
            },
            new ServerLog(),
            NetLimits.Default
        );
        host.Up();
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, host.EndPoint.Port);
        Assert.True(await Task.Run(() => entered.Wait(TimeSpan.FromSeconds(10))), "the connection was not served");
        try
        {
            // Down is a blocking call, so it runs on a pool thread where WaitAsync can give up on
            // it with a TimeoutException.
            await Task.Run(host.Down).WaitAsync(TimeSpan.FromSeconds(10));
        }
        finally
        {
            // Set on failure too, or the handler would hold its thread for the rest of its 30
            // seconds.
            worldLetGo.Set();
        }
        Assert.False(host.IsUp);
    }

    /// <summary>Whether the server closed the connection within a few seconds (a read that ends, or one that fails).</summary>
    static async Task<bool> ClosedByServer(TcpClient client)
    {
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try
        {
            // Zero bytes mean the server ended the stream. A read that brings data gives false, so
            // this suits only connections whose handler sends nothing.
            return await client.GetStream().ReadAsync(new byte[16], wait.Token) == 0;
        }
        catch (IOException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            // The five seconds ran out with the connection still open.
            return false;
        }
    }

    [Fact]
    public async Task Connections_past_the_cap_are_closed_as_they_come_and_the_kept_ones_stay()
    {
        var log = new ServerLog();
        // The handler ends only when stopped, so each accepted connection keeps its place under
        // the cap of 3 for the whole test.
        await using var host = new TcpHost(
            "capped",
            async (_, stop) => await Task.Delay(Timeout.Infinite, stop),
            log,
            NetLimits.Default with
            {
                MaxConnections = 3,
            }
        );
        host.Up();
        var clients = new List<TcpClient>();
        try
        {
            for (int i = 0; i < 3; i++)
            {
                var client = new TcpClient();
                clients.Add(client);
                await client.ConnectAsync(host.EndPoint);
            }
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(5);
            // A client's connect can complete before the host has counted the connection, so the
            // count is polled. If it never reaches 3, the loop ends at the deadline and the
            // assertion below reports the number.
            while (host.OpenCount < 3 && DateTime.UtcNow < deadline)
                await Task.Yield();
            Assert.Equal(3, host.OpenCount);

            for (int i = 0; i < 2; i++)
            {
                var extra = new TcpClient();
                clients.Add(extra);
                await extra.ConnectAsync(host.EndPoint);
                Assert.True(await ClosedByServer(extra));
            }
            Assert.Equal(3, host.OpenCount);
            // Two connections were turned away but only one entry is expected, so a flood of them
            // does not fill the log.
            Assert.Single(log.Entries, e => e.Text.Contains("new ones are closed", StringComparison.Ordinal));
        }
        finally
        {
            foreach (var client in clients)
                client.Dispose();
        }
    }

    /// <summary>
    /// A frame starts with its length in two bytes, high byte first. { 0 } stops halfway through
    /// the length, and { 0, 9, 1, 2 } promises nine bytes but brings two. The empty case appears
    /// only with mayRest false, because a resting connection may stay silent without being closed.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], false)]
    [InlineData(new byte[] { 0 }, false)]
    [InlineData(new byte[] { 0, 9, 1, 2 }, false)]
    // A connection that may rest between frames still has to finish one it began.
    [InlineData(new byte[] { 0 }, true)]
    [InlineData(new byte[] { 0, 9, 1, 2 }, true)]
    public async Task A_connection_that_sends_nothing_or_never_finishes_a_frame_is_closed(byte[] sent, bool mayRest)
    {
        var log = new ServerLog();
        // Short against the five seconds ClosedByServer waits, so a close by the deadline is seen
        // in good time.
        var idle = TimeSpan.FromMilliseconds(300);
        await using var host = new TcpHost(
            "idle",
            async (client, stop) =>
            {
                var reader = new WireReader(client.GetStream(), idle);
                while (await reader.ReadFrame(stop, mayRest) is not null) { }
            },
            log,
            NetLimits.Default with
            {
                IdleTimeout = idle,
            }
        );
        host.Up();
        using var client = new TcpClient();
        await client.ConnectAsync(host.EndPoint);
        await client.GetStream().WriteAsync(sent);

        Assert.True(await ClosedByServer(client));
        // There is no polling here: the entry has to be written before the client can see the
        // close.
        Assert.Contains(log.Entries, e => e.Text.Contains("sent nothing whole", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_connection_that_may_rest_waits_between_frames_without_a_deadline_and_within_one_with_it()
    {
        var stream = new ScriptedStream();
        // Five minutes never pass in this test. Whether a deadline applies is read from the token
        // the stream receives, not from elapsed time.
        var reader = new WireReader(stream, TimeSpan.FromMinutes(5));

        // Nothing has begun: the read waits on the stop alone, however long the peer says nothing.
        var first = reader.ReadFrame(CancellationToken.None, mayRest: true);
        var resting = await stream.Waiting();
        // CancellationToken.None can never be cancelled, so a cancellable token here would mean
        // that a deadline had been added to it.
        Assert.False(resting.CanBeCanceled);
        // The frame's length and one byte of its two come; the other must come by the deadline.
        stream.Give([0, 2, 7]);
        var begun = await stream.Waiting();
        Assert.True(begun.CanBeCanceled);
        // The 8 completes the frame. The 0 after it is the first byte of the next frame's length,
        // which the reader has to keep for the next call.
        stream.Give([8, 0]);
        Assert.Equal([7, 8], await first);

        // A byte of the next frame came with the last: that frame has begun, so its read has a deadline at once.
        var second = reader.ReadFrame(CancellationToken.None, mayRest: true);
        Assert.True((await stream.Waiting()).CanBeCanceled);
        // No bytes means end of stream, and the reader answers null even though a frame had begun.
        stream.Give([]);
        Assert.Null(await second);
    }

    /// <summary>A stream whose reads wait until the test gives them bytes, telling each token a read waits on.</summary>
    sealed class ScriptedStream : Stream
    {
        /// <summary>
        /// Holds the reads in the order they were made, each with its token and the source that
        /// will complete it. It is unbounded so that a read can register itself before the test
        /// asks for it.
        /// </summary>
        readonly System.Threading.Channels.Channel<(
            CancellationToken Token,
            TaskCompletionSource<byte[]> Bytes
        )> _reads = System.Threading.Channels.Channel.CreateUnbounded<(
            CancellationToken,
            TaskCompletionSource<byte[]>
        )>();
        /// <summary>
        /// The read that Give will answer. Waiting sets it, so every Give needs its own Waiting
        /// first; a second Give for the same read would throw.
        /// </summary>
        TaskCompletionSource<byte[]>? _pending;

        public async Task<CancellationToken> Waiting()
        {
            var (token, bytes) = await _reads.Reader.ReadAsync();
            _pending = bytes;
            return token;
        }

        public void Give(byte[] bytes) => _pending!.SetResult(bytes);

        public override async ValueTask<int> ReadAsync(
            Memory<byte> buffer,
            CancellationToken cancellationToken = default
        )
        {
            // Without this option, Give could run the reader's next steps inside the test's own
            // call to SetResult.
            var bytes = new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously);
            await _reads.Writer.WriteAsync((cancellationToken, bytes), cancellationToken);
            var given = await bytes.Task.WaitAsync(cancellationToken);
            // Throws if the reader asked for fewer bytes than the test gives, so a script must fit
            // the reader's buffer.
            given.CopyTo(buffer);
            return given.Length;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Flush() { }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Fact]
    public async Task Replies_to_a_peer_that_never_reads_stop_at_the_cap_and_the_connection_is_dropped()
    {
        var link = new TaskCompletionSource<ClientLink>(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var host = new TcpHost(
            "queue",
            async (client, stop) =>
            {
                // The cap is 256 << 10 = 262,144 bytes. SetResult throws if called twice, so this
                // host can serve just one connection.
                link.SetResult(new ClientLink(client, 256 << 10));
                await Task.Delay(Timeout.Infinite, stop);
            },
            new ServerLog(),
            NetLimits.Default
        );
        host.Up();
        // A small receive buffer makes the unread connection back up sooner.
        using var client = new TcpClient { ReceiveBufferSize = 4096 };
        await client.ConnectAsync(host.EndPoint);
        var sending = await link.Task;

        var frame = new byte[8192];
        // Up to 4000 frames of 8192 bytes, about 32.8 million bytes, far more than the cap. The
        // bound keeps the test from running forever if the queue never overflows.
        for (int i = 0; i < 4000 && !sending.Overflowed; i++)
            sending.SendFrame(frame);

        Assert.True(sending.Overflowed);
        // The queue may pass the cap by the one frame that overflowed it: at most 262,144 + 8,192
        // = 270,336 bytes.
        Assert.True(sending.Queued <= (256 << 10) + frame.Length);
    }
}
