/*
 * Downloads server lists from the local server and from a scripted loopback HTTP server, and
 * checks what reaches the callback. Download starts the list's coroutine in a CoTask, runs the
 * world until the callback has been called, and returns its argument, where a null list means
 * failure. Console commands change what the local server serves, so they must come before the
 * download that is to show them.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Login;
using Dustwell.Game.Net;
using Dustwell.Game.Tests.App;
using Dustwell.Game.Tests.Login.Support;
using Dustwell.LocalServer.Hosting;

namespace Dustwell.Game.Tests.Login;

[Collection("App")]
public sealed class ServerListDownloadTests : IDisposable
{
    readonly LoginWorld _world = new();

    public void Dispose() => _world.Dispose();

    (bool Done, ServerConfig? List) Download(string? url = null, bool noCache = false)
    {
        // A separate flag is needed because null is a valid outcome; waiting for a non-null list
        // would not end on a failed download.
        var done = false;
        ServerConfig? list = null;
        void Take(ServerConfig? c)
        {
            done = true;
            list = c;
        }
        _ = new CoTask(
            url is null ? ServerList.Download(Take, noCache) : ServerList.Download(url, Take, noCache),
            null,
            "server list"
        );
        _world.RunUntil(() => done, "the server list");
        return (done, list);
    }

    [Fact]
    public void The_list_of_the_local_server_reads_with_its_groups_hosts_and_addresses()
    {
        var (_, list) = Download();
        Assert.NotNull(list);
        var group = Assert.Single(list.group);
        Assert.Equal((1, "Frontier"), (group.index, group.name));
        Assert.StartsWith("http://127.0.0.1:", group.fight_data, StringComparison.Ordinal);
        Assert.Equal([(1, "Normal", true), (2, "New", false)], list.server.Select(s => (s.hostid, s.status, s.def)));
        var login = _world.Server.Addresses.Login;
        Assert.All(list.server, s => Assert.Equal((login.Address.ToString(), login.Port), (s.auth_ip, s.auth_port)));
        // Entry 1 of the list is host 2, whose port is looked up under 2.
        Assert.Equal(_world.Server.Addresses.Game[2].Port, list.server[1].game_port);
        Assert.Equal(2, ServerList.GetNewServer(list)?.hostid);
    }

    [Fact]
    public void A_console_change_of_a_listed_host_reaches_the_next_download()
    {
        _world.Run("serverlist 2 status Unopened");
        _world.Run("serverlist 1 default off");
        _world.Run("serverlist 2 closes 1760000000");
        var (_, list) = Download();
        Assert.Equal(
            [(1, "Normal", false, 0), (2, "Unopened", false, 1760000000)],
            list!.server.Select(s => (s.hostid, s.status, s.def, s.shutdown_time))
        );
        // Host 2 is no longer new and host 1 has lost its default mark, so neither the new nor the
        // default rule finds a server.
        Assert.Null(ServerList.GetNewServer(list));
        // Host 7 is not in the list, so the command is refused.
        Assert.False(_world.Server.Console.Run("serverlist 7 status New").Ok);
    }

    [Fact]
    public void A_host_that_is_down_or_a_body_that_is_no_server_list_gives_no_list()
    {
        _world.Run("down serverlist");
        Assert.Null(Download().List);
        _world.Run("up serverlist");
        Assert.NotNull(Download().List);

        // Replies are used up in order, one a download. The first five are HTML, a JSON array, a
        // server field of the wrong kind, a 404 with a valid JSON body, and a dropped connection.
        // The sixth leaves out names and addresses and still reads, which also shows that earlier
        // failures do not stick.
        using var garbage = new LoopbackHttp(
            LoopbackHttp.Reply.Ok("<html>maintenance</html>"),
            LoopbackHttp.Reply.Ok("[1,2,3]"),
            LoopbackHttp.Reply.Ok("""{"server":"many"}"""),
            new LoopbackHttp.Reply(404, "{}"),
            LoopbackHttp.Reply.Drop,
            LoopbackHttp.Reply.Ok("""{"group":[],"server":[{"hostid":3,"status":"New"}]}""")
        );
        var url = garbage.Url("/server-list.json");
        for (int i = 0; i < 5; i++)
            Assert.Null(Download(url).List);
        Assert.Equal(3, Download(url).List!.server.Single().hostid);
    }

    [Fact]
    public void The_direct_server_panel_asks_past_caches()
    {
        using var http = new LoopbackHttp(LoopbackHttp.Reply.Ok("""{"group":[],"server":[]}"""));
        Download(http.Url("/a"), noCache: true);
        Download(http.Url("/b"));
        // Requests are kept in order of arrival, so index 0 is the noCache download and index 1
        // the plain one.
        var requests = http.Requests.ToArray();
        Assert.Contains("Cache-Control: no-cache", requests[0], StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("Cache-Control", requests[1], StringComparison.OrdinalIgnoreCase);
    }
}
