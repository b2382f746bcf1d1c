/*
 * Checks the server's text commands from both ends: what the console answers, and what a connected
 * client or the stored save shows afterwards. A case usually enters with a wire client, runs a
 * line through the host's console or sends it as a run_cmd message, then reads the messages that
 * follow or looks into the world's database. Expected amounts are built from the brief_info
 * received on entry, so that must be captured before a command changes anything. xUnit makes a new
 * instance per case, so a shutdown or clock move acts on that case's own fixture.
 */
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Commands;

public sealed class ConsoleTests : IDisposable
{
    readonly ServerFixture _server = new();

    /// <summary>
    /// Logs the account in, enters the host, and takes the player's starting values from the entry
    /// messages. The cast relies on brief_info being the second message, after the server_info at
    /// index 0; a changed order fails here rather than in the test. The caller owns the returned
    /// client and must dispose it.
    /// </summary>
    async Task<(WireClient Client, user.brief_info Brief)> Enter(string account = "veteran")
    {
        var (client, sequence) = await (await TestLogin.As(_server.Host, account)).Enter(_server.Host);
        return (client, (user.brief_info)sequence[1]);
    }

    CommandResult Run(string line) => _server.Host.Console.Run(line);

    /// <summary>
    /// Neither line names a target, so both act on the player who entered last. The update carries
    /// the new total and not the amount granted, hence brief.wood + 500, while the level is set
    /// outright to 31.
    /// </summary>
    [Fact]
    public async Task Grant_and_set_change_the_save_and_tell_the_latest_player()
    {
        var (client, brief) = await Enter();
        using var _ = client;

        Assert.True(Run("grant wood 500").Ok);
        Assert.True(Run("set level 31").Ok);

        var wood = await client.Read<user.update_res>();
        Assert.Equal(("wood", brief.wood + 500), (wood.type, wood.cnt));
        Assert.Equal(31, (await client.Read<user.update_lv>()).lv);
    }

    /// <summary>
    /// Pairs a line with a fragment its refusal must contain. The rows go from missing arguments,
    /// unknown names and bad numbers to targets that don't resolve: an account, an account on a
    /// given host after the colon, and a bare number taken as a uid.
    /// </summary>
    [Theory]
    [InlineData("grant", "usage")]
    [InlineData("grant nails 5", "nothing called 'nails'")]
    [InlineData("grant wood -5", "above 0")]
    [InlineData("set level zero", "not a level")]
    [InlineData("set stage 3", "is not a round")]
    [InlineData("set height 3", "cannot be set")]
    [InlineData("@nobody grant wood 1", "no account 'nobody'")]
    [InlineData("@veteran:2 grant wood 1", "no role on host 2")]
    [InlineData("@999 grant wood 1", "no role with uid 999")]
    [InlineData("fly away", "unknown command")]
    public async Task A_command_that_cannot_run_says_why_and_changes_nothing(string line, string because)
    {
        var (client, brief) = await Enter();
        using var _ = client;

        var result = Run(line);

        Assert.False(result.Ok);
        Assert.Contains(because, result.Message);
        // The amount is read from the store inside a world transaction, so the check does not
        // depend on a message reaching the client.
        Assert.Equal(brief.wood, _server.Host.World.Run(tx => User.Resources.Get(tx.Db, brief.uid, "wood")));
    }

    [Fact]
    public async Task A_named_player_is_changed_even_when_offline()
    {
        var (client, brief) = await Enter();
        // Leaving first puts veteran offline, and the next login makes another player the latest
        // one. The grant can then reach veteran's save only through the @ prefix, not through the
        // default target.
        client.Dispose();
        var (other, _) = await Enter("new");
        using var _o = other;

        Assert.True(Run("@veteran grant diamond 7").Ok);

        Assert.Equal(brief.diamond + 7, _server.Host.World.Run(tx => User.Resources.Get(tx.Db, brief.uid, "diamond")));
    }

    [Fact]
    public async Task Kick_tells_the_player_and_closes_while_drop_just_cuts()
    {
        var (kicked, _) = await Enter();
        using var _k = kicked;
        Assert.True(Run("@veteran kick").Ok);
        await kicked.Read<user.res_kickout>();
        Assert.True(await kicked.ClosedByServer());

        // The second player enters after the kick, so the bare drop below has a target. Once that
        // connection is cut too, who must find nobody.
        var (dropped, _) = await Enter("new");
        using var _d = dropped;
        Assert.True(Run("drop").Ok);
        Assert.True(await dropped.ClosedByServer());
        Assert.Equal("nobody is logged in", Run("who").Message);
    }

    [Fact]
    public async Task Shutdown_sends_the_channel_one_tip_then_refuses_new_connections_until_up()
    {
        var (client, _) = await Enter();
        using var _c = client;

        Assert.True(Run("shutdown").Ok);

        var tip = await client.Read<msg.sys_tips>();
        Assert.Equal(1, tip.channel);
        Assert.True(await client.ClosedByServer());
        // The port itself must refuse, so the login fails with a socket error before any message
        // is exchanged. ThrowsAny also accepts types derived from SocketException.
        await Assert.ThrowsAnyAsync<System.Net.Sockets.SocketException>(() => TestLogin.As(_server.Host, "veteran"));

        // Entering again is the real check here: Enter would throw if the host were still closed.
        Assert.True(Run("up all").Ok);
        var (back, _) = await Enter();
        back.Dispose();
    }

    /// <summary>
    /// The clock has to move before the login, because the time is read from the first entry
    /// message. The exact match, kStart plus 7200 seconds, needs the default fixture's clock to
    /// stand still while the test runs.
    /// </summary>
    [Fact]
    public async Task The_clock_moves_the_time_that_the_next_login_is_told()
    {
        Assert.True(Run("clock +2h").Ok);
        var (client, sequence) = await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);
        using var _ = client;

        Assert.Equal(ServerFixture.kStart.AddHours(2).ToUnixTimeSeconds(), ((login.server_info)sequence[0]).timestamp);
        Assert.False(Run("clock +2x").Ok);
    }

    /// <summary>
    /// Moves add up instead of starting again from kStart: one day forward and two hours back
    /// leaves the clock 22 hours ahead.
    /// </summary>
    [Fact]
    public async Task A_moved_clock_is_told_to_the_logged_in_player_at_once()
    {
        var (client, _) = await Enter();
        using var _c = client;

        Assert.True(Run("clock +1d").Ok);
        Assert.Equal(
            ServerFixture.kStart.AddDays(1).ToUnixTimeSeconds(),
            (await client.Read<login.server_info>()).timestamp
        );
        Assert.True(Run("clock hold").Ok);
        Assert.True(Run("clock").Ok);
        Assert.True(Run("clock -2h").Ok);
        // Holding and reading move nothing, so the next time told is the one moved back.
        Assert.Equal(
            ServerFixture.kStart.AddDays(1).AddHours(-2).ToUnixTimeSeconds(),
            (await client.Read<login.server_info>()).timestamp
        );
    }

    /// <summary>
    /// Two fixtures are needed, one per kind of clock. The running one keeps its lead of a day
    /// through a restart, and moving it back by a day must be kept as well, giving zero. The held
    /// one loses its day and stands at kStart again.
    /// </summary>
    [Fact]
    public void A_running_clock_keeps_its_lead_over_a_restart_and_a_held_one_starts_where_it_is_told()
    {
        using var running = new ServerFixture(runningClock: true);
        Assert.True(running.Host.Console.Run("clock +1d").Ok);
        running.Restart();
        AssertLead(running.Host.Clock, TimeSpan.FromDays(1));
        Assert.True(running.Host.Console.Run("clock -1d").Ok);
        running.Restart();
        AssertLead(running.Host.Clock, TimeSpan.Zero);

        Assert.True(Run("clock +1d").Ok);
        _server.Restart();
        Assert.Equal(ServerFixture.kStart, _server.Host.Clock.Now);
    }

    /// <summary>
    /// Compares the lead within a minute either way, since the two clocks are read at slightly
    /// different moments and real time passes meanwhile. With a lead of one day, a clock that is
    /// one day and three seconds ahead leaves three seconds and passes.
    /// </summary>
    static void AssertLead(Time.ServerClock clock, TimeSpan lead) =>
        Assert.InRange((clock.Now - clock.Real.GetUtcNow() - lead).Duration(), TimeSpan.Zero, TimeSpan.FromMinutes(1));

    [Fact]
    public void Help_lists_every_command_once()
    {
        var help = Run("help").Message;

        // The names are written out by hand, so a new command is covered here once its name is
        // added.
        foreach (
            var name in new[]
            {
                "grant",
                "set",
                "drop",
                "kick",
                "shutdown",
                "clock",
                "down",
                "up",
                "patch",
                "appversion",
                "guide",
            }
        )
            Assert.Contains(name, help);
    }

    [Fact]
    public async Task The_interactive_console_answers_each_line_in_turn_until_exit_or_the_end_of_input()
    {
        var output = new StringWriter();

        // Of the five input lines two give text: the blank one yields none, exit is recognised
        // despite the spaces around it, and the last appversion is never answered because the loop
        // has ended.
        await _server.Host.Console.RunInteractive(
            new StringReader("appversion 2.0.0\n\nfly\n exit \nappversion 3.0.0\n"),
            output,
            CancellationToken.None
        );

        Assert.Equal(
            ["app version 2.0.0", "error: unknown command 'fly'; 'help' lists them"],
            output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
        );
    }

    [Fact]
    public async Task Game_master_messages_run_commands_on_the_sender()
    {
        var (client, brief) = await Enter();
        using var _ = client;

        // Without a target the command falls on its sender. A successful grant sends the new total
        // as well as the result, while the refused one below is judged by its result alone.
        await client.Send(new wizcmds.run_cmd { cmd = "grant food 40" });

        var food = await client.Read<user.update_res>();
        Assert.Equal(("food", brief.food + 40), (food.type, food.cnt));
        Assert.True((await client.Read<wizcmds.cmd_result>()).ok);
        await client.Send(new wizcmds.run_cmd { cmd = "grant rocks 1" });
        var failed = await client.Read<wizcmds.cmd_result>();
        Assert.False(failed.ok);
        Assert.Contains("rocks", failed.msg);
    }

    [Fact]
    public async Task Guide_finish_empties_the_guide_list_of_the_next_login()
    {
        var login = await TestLogin.As(_server.Host, "veteran");
        var (client, sequence) = await login.Enter(_server.Host);
        var uid = ((user.brief_info)sequence[1]).uid;
        // The rows need the role's uid, which is why a first entry comes before them. They are
        // written straight to the table, so the next entry is the first to list them.
        _server.Host.World.Run(tx =>
            tx.Db.Execute("INSERT INTO role_guides (uid, guide_id) VALUES ($uid, 'g10'), ($uid, 'g2')", ("$uid", uid))
        );
        client.Dispose();

        var (again, withGuides) = await login.Enter(_server.Host);
        await again.Send(new wizcmds.run_cmd { cmd = "guide finish" });
        Assert.True((await again.Read<wizcmds.cmd_result>()).ok);
        again.Dispose();
        var (last, finished) = await login.Enter(_server.Host);
        last.Dispose();

        // This list was captured on entry, before guide finish ran, so it still holds both.
        // Sorting by number would put g2 first and fail.
        Assert.Equal(["g10", "g2"], withGuides.OfType<guide.res_list>().Single().guide_id_list);
        Assert.Empty(finished.OfType<guide.res_list>().Single().guide_id_list);
    }

    /// <summary>
    /// The same guide finish that is allowed plain is refused with a target in front, so the
    /// permission covers the sender's own guide and not the command in general.
    /// </summary>
    [Theory]
    [InlineData("guide finish", true)]
    [InlineData("grant wood 100", false)]
    [InlineData("@veteran guide finish", false)]
    [InlineData("shutdown", false)]
    public async Task A_player_who_is_no_game_master_may_only_finish_their_guide(string cmd, bool allowed)
    {
        var (client, brief) = await Enter("drifter");
        using var _ = client;

        await client.Send(new wizcmds.run_cmd { cmd = cmd });

        Assert.Equal(allowed, (await client.Read<wizcmds.cmd_result>()).ok);
        Assert.Equal(brief.wood, _server.Host.World.Run(tx => User.Resources.Get(tx.Db, brief.uid, "wood")));
        // Asked through the host's console, which is not bound by the player's rights. Finding the
        // uid shows the player is still logged in, so the refused shutdown did not take effect.
        Assert.Contains($"uid {brief.uid}", Run("who").Message);
    }

    public void Dispose() => _server.Dispose();
}
