/*
 * Tests how a server is picked from a list, how the two-part server log is read and written, how
 * the in-game list is ordered, and what ServerData keeps after a host is chosen. Lists come from
 * List, where a host id is the position of its word counted from 1. The tests work on plain
 * objects, except the last, which needs an AppWorld and initialised AppSettings because choosing a
 * host also stores it.
 */
using Dustwell.Game.App;
using Dustwell.Game.Login;
using Dustwell.Game.Net;
using Dustwell.Game.Tests.App;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Tests.Login;

[Collection("App")]
public sealed class ServerChoiceTests
{
    /// <summary>A list from one word a server: "New", "Normal", "Unopened" or "Crowded", with "*" for the default mark.</summary>
    static ServerConfig List(string servers)
    {
        var config = new ServerConfig
        {
            group = [new Group { index = 1, name = "A" }, new Group { index = 2, name = "B" }],
        };
        int id = 0;
        // Dropping empty entries makes an empty string give a config with groups but no servers.
        foreach (var word in servers.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            id++;
            // Groups alternate with the id: host 1 gets 1 % 2 + 1 = 2, host 2 gets group 1.
            config.server.Add(
                new Server
                {
                    hostid = id,
                    name = "S" + id,
                    status = word.TrimEnd('*'),
                    def = word.EndsWith('*'),
                    group = id % 2 + 1,
                    channel = 1,
                }
            );
        }
        return config;
    }

    /// <summary>
    /// The first half of the log wins when its host is listed. In "9|3" host 9 is missing, so 3 is
    /// taken; in "9|8" neither is listed, so the first new host, 2, is taken; "x|y" reads as zeros
    /// and, with no new host, ends at the default, 1.
    /// </summary>
    [Theory]
    // log           servers                                    expected host (0 = none)
    [InlineData("", "Normal Normal New", 3)]
    [InlineData("0|0", "Normal Normal New Normal New", 3)]
    [InlineData("", "Normal Normal Normal Normal Normal*", 5)]
    [InlineData("", "Normal* Crowded New", 3)]
    [InlineData("", "Normal Unopened", 0)]
    [InlineData("", "", 0)]
    [InlineData("2|0", "Normal Normal New", 2)]
    [InlineData("2", "Normal Normal New", 2)]
    [InlineData("9|3", "Normal Normal Normal", 3)]
    [InlineData("1|3", "Normal Normal Normal", 1)]
    [InlineData("0|2", "New Normal", 2)]
    [InlineData("9|8", "Normal New", 2)]
    [InlineData("x|y", "Normal* Normal", 1)]
    [InlineData("2|", "Normal New", 2)]
    public void The_login_goes_to_the_logged_host_else_the_first_new_else_the_first_default(
        string log,
        string servers,
        int expected
    )
    {
        var config = List(servers);
        var slog = ServerLog.Parse(log);
        var server = ServerList.GetLoggedServer(config, slog) ?? ServerList.GetNewServer(config);
        Assert.Equal(expected, server?.hostid ?? 0);
    }

    /// <summary>
    /// The halves are read independently: 99999999999 does not fit an int and gives 0, while the 1
    /// after it is kept.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0, "0|0")]
    [InlineData("5", 5, 0, "5|0")]
    [InlineData("12|3", 12, 3, "12|3")]
    [InlineData("12|x", 12, 0, "12|0")]
    [InlineData("banana", 0, 0, "0|0")]
    [InlineData("99999999999|1", 0, 1, "0|1")]
    [InlineData("|4", 0, 4, "0|4")]
    public void A_server_log_reads_whole_numbers_and_anything_else_as_zero(
        string text,
        int formal,
        int test,
        string back
    )
    {
        var slog = ServerLog.Parse(text);
        Assert.Equal((formal, test, back), (slog.formal, slog.test, slog.ToString()));
    }

    [Fact]
    public void Setting_a_host_records_its_channel_half_and_ignores_other_channels()
    {
        var slog = ServerLog.Parse("5");
        // Channel 1 writes the first half and channel 0 the second; channel 2 leaves both as they
        // were.
        slog.SetLog(8, 1);
        Assert.Equal("8|0", slog.ToString());
        slog.SetLog(4, 2);
        Assert.Equal("8|0", slog.ToString());
        slog.SetLog(4, 0);
        Assert.Equal("8|4", slog.ToString());
    }

    [Fact]
    public void The_in_game_order_puts_the_current_server_then_roles_then_new_then_highest_id()
    {
        // hosts 1..10; 9 and 4 and 6 are new; roles on 3 and 9; current 7.
        var config = List("Normal Normal Normal New Normal New Normal Normal New Normal");
        var roles = new Dictionary<int, setting.icon_info>
        {
            [3] = new() { hostid = 3 },
            [9] = new() { hostid = 9 },
        };
        // Host 9 is both new and has a role, and is placed once, among the roles. Within a rank
        // the higher id comes first: 7, then 9 and 3, then 6 and 4, then the rest from 10 down.
        config.ServerOrder(7, roles);
        Assert.Equal([7, 9, 3, 6, 4, 10, 8, 5, 2, 1], config.server.Select(s => s.hostid));
    }

    [Fact]
    public void Choosing_a_host_that_is_not_listed_chooses_no_server_and_still_stores_it_as_the_last_host()
    {
        using var app = new AppWorld();
        AppSettings.instance.Init();
        var data = new ServerData();
        data.SetServerConfig(List("Normal New Normal"));
        data.SetHostId(2);
        Assert.Equal((2, 1), (data.server?.hostid, data.group?.index));
        // Host 42 clears the server and group found for host 2, yet the setting still takes 42.
        data.SetHostId(42);
        Assert.Null(data.server);
        Assert.Null(data.group);
        Assert.Equal(42, AppSettings.instance.GetInt(AppSettings.SettingKey.LastHost));
        Assert.Null(data.GetServer(42));
    }
}
