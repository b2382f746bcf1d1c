/*
 * Reads the messages a login sends and checks the defence teams among them. Enter returns the
 * client together with that sequence, so no test has to ask for a team. One test compares the
 * teams of a first login with the roster of the same login; the other removes a hero between two
 * logins and looks at the second sequence.
 */
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Arena;

/// <summary>The defence teams each login carries, filled for the veteran from its own roster.</summary>
public sealed class ArenaTests : IDisposable
{
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    async Task<(WireClient Client, List<object> Sequence)> Enter() =>
        await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);

    [Fact]
    public async Task Every_login_carries_the_defence_teams_which_the_veteran_starts_with_filled()
    {
        var (client, sequence) = await Enter();
        using var _c = client;
        var roster = sequence.OfType<hero.res_list>().SelectMany(m => m.list).Select(h => h.id).ToHashSet();
        var baseTeam = Assert.Single(sequence.OfType<arena.res_base_defence_team>()).hids;
        var cross = Assert.Single(sequence.OfType<arena.res_cross_defence_team>());
        var team = Assert.Single(sequence.OfType<arena.res_team_defence_team>()).hids;
        // The cross arena has three teams, of which only the first is filled, and the team arena
        // takes a single hero.
        Assert.Equal(
            (3, 3, 0, 0, 1),
            (baseTeam.Count, cross.hids1.Count, cross.hids2.Count, cross.hids3.Count, team.Count)
        );
        Assert.All(baseTeam.Concat(cross.hids1).Concat(team), hid => Assert.Contains(hid, roster));
        Assert.IsType<login.login_finish>(sequence[^1]);
    }

    [Fact]
    public async Task A_hero_that_leaves_the_roster_leaves_the_teams_it_stood_in()
    {
        var (client, sequence) = await Enter();
        var hid = sequence.OfType<arena.res_base_defence_team>().Single().hids[0];
        // The client leaves before the row is deleted, so the teams checked below come from a new
        // login.
        client.Dispose();
        _server.Host.World.Run(tx => tx.Db.Execute("DELETE FROM role_heroes WHERE id = $id", ("$id", hid)));

        var (again, after) = await Enter();
        using var _a = again;
        Assert.DoesNotContain(hid, after.OfType<arena.res_base_defence_team>().Single().hids);
        // The free place is not filled with another hero: three less the deleted one leaves two.
        Assert.Equal(2, after.OfType<arena.res_base_defence_team>().Single().hids.Count);
    }
}
