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
        await using var host = new TcpHost("test", (_, _) => Task.CompletedTask, new ServerLog());
        host.Up();
        int port = host.EndPoint.Port;
        host.Down();

        using (var refused = new TcpClient())
        {
            var error = await Assert.ThrowsAsync<SocketException>(() => refused.ConnectAsync(IPAddress.Loopback, port));
            Assert.Equal(SocketError.ConnectionRefused, error.SocketErrorCode);
        }
        // The machine hands out ports meanwhile, as it does to every outgoing connection; none of them is the host's.
        var taken = new List<Socket>();
        try
        {
            for (int i = 0; i < 2000; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                taken.Add(socket);
                socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            }
            Assert.DoesNotContain(taken, s => ((IPEndPoint)s.LocalEndPoint!).Port == port);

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
}
