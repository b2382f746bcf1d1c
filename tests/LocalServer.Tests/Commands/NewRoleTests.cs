/*
 * Checks the newrole command by its effect on later logins: the roles it makes count in the host's
 * ranking, and their accounts enter with the name, avatar and stage given to them. Commands go
 * through the host's console, and results are read from the entry messages or the command's reply.
 * Since the ranking arrives during entry, other roles must be in place before the player being
 * measured logs in.
 */
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Commands;

public sealed class NewRoleTests : IDisposable
{
    /// <summary>
    /// Runs on ShippedTables instead of the fixture's default tables, so the stage numbers and
    /// avatar codes used below must be valid with them.
    /// </summary>
    readonly ServerFixture _server = new(tables: new ShippedTables());

    CommandResult Run(string line) => _server.Host.Console.Run(line);

    [Fact]
    public async Task A_newcomer_alone_on_the_host_is_ahead_of_nobody()
    {
        var (client, sequence) = await (await TestLogin.As(_server.Host, "new")).Enter(_server.Host);
        client.Dispose();
        Assert.Equal(0, sequence.OfType<round.res_rank_percent>().Single().percent);
    }

    [Fact]
    public async Task New_roles_share_the_host_and_count_in_its_ranking_and_their_account_logs_into_them()
    {
        // The words after the avatar form the name, spaces included. Avatar and name may be left
        // off, as for ida below.
        Assert.True(Run("newrole wade 1 A03 Wade Calloway").Ok);
        Assert.True(Run("@wade set stage 1003").Ok);
        Assert.True(Run("newrole ida 1").Ok);
        Assert.True(Run("@ida set stage 1020").Ok);

        var (client, sequence) = await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);
        client.Dispose();
        var (wade, wadeSequence) = await (await TestLogin.As(_server.Host, "wade")).Enter(_server.Host);
        wade.Dispose();

        Assert.Equal(1012, sequence.OfType<big_map.map_info>().Single().pass_id);
        // Veteran at 1012 is ahead of wade at 1003 and behind ida at 1020: one of two others, so
        // 50. Counting veteran among them would give a third.
        Assert.Equal(50, sequence.OfType<round.res_rank_percent>().Single().percent);
        var brief = wadeSequence.OfType<user.brief_info>().Single();
        Assert.Equal(("Wade Calloway", "A03"), (brief.name, brief.avatar));
        Assert.Equal(1003, wadeSequence.OfType<big_map.map_info>().Single().pass_id);
    }

    [Theory]
    [InlineData("newrole wade", "usage")]
    [InlineData("newrole wade 9", "not in the server list")]
    [InlineData("newrole wade 1 Z99", "not an avatar")]
    [InlineData("newrole wade 1 A02 Dup Name", "is taken")]
    [InlineData("newrole veteran 1", "has a role on host 1 already")]
    public async Task A_new_role_is_refused_on_an_unlisted_host_a_taken_name_or_a_second_role(
        string line,
        string because
    )
    {
        // Puts in place what the last two rows collide with: veteran's role on host 1 and the name
        // that molly takes. The name row uses another account and avatar, leaving the name as its
        // one clash.
        var (client, _) = await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);
        client.Dispose();
        Assert.True(Run("newrole molly 1 A01 Dup Name").Ok);

        var result = Run(line);

        Assert.False(result.Ok);
        Assert.Contains(because, result.Message);
    }

    public void Dispose() => _server.Dispose();
}
