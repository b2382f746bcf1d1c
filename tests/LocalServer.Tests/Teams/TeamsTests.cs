/*
 * Stores teams through the arena and expedition requests and checks the replies, the stored rows
 * and what the next login sends. Enter logs the veteran in and hands back the client, his heroes
 * and the whole login sequence. Replies are taken with Read, which passes over progress pushes
 * only and fails on any other unexpected message, so the tests also fix the order of the replies.
 * Where no reply shows the stored team, the tests query the database through World.Run.
 */
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Teams;

/// <summary>The teams the picker stores: defence teams kept for the next login, the expedition's, and refusals.</summary>
public sealed class TeamsTests : IDisposable
{
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The roster joins the heroes of all res_list messages of the login, in the order they came.
    /// </summary>
    async Task<(WireClient Client, List<hero.baseInfo> Roster, List<object> Sequence)> Enter()
    {
        var (client, sequence) = await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);
        return (client, sequence.OfType<hero.res_list>().SelectMany(m => m.list).ToList(), sequence);
    }

    [Fact]
    public async Task A_stored_defence_team_is_answered_and_sent_again_at_the_next_login()
    {
        var (client, roster, _) = await Enter();
        // Reversed, so that the team differs from the roster's order and the equality checks prove
        // that the picked order is kept.
        var team = roster.Take(5).Select(h => h.id).Reverse().ToList();
        // Takes heroes outside the first team, so that a mix-up of the two stored teams would
        // show.
        var lineup = roster.Skip(5).Take(2).Select(h => h.id).ToList();

        await client.Send(new arena.req_base_defence_team_set { hids = team });
        // A stored team is answered twice: first the result of the request, then the team as the
        // server now holds it.
        await client.Read<arena.res_base_defence_team_set>();
        Assert.Equal(team, (await client.Read<arena.res_base_defence_team>()).hids);
        await client.Send(new arena.req_team_defence_team_set { hids = lineup });
        await client.Read<arena.res_team_defence_team_set>();
        Assert.Equal(lineup, (await client.Read<arena.res_team_defence_team>()).hids);
        client.Dispose();

        // A second login on the same server, after the first connection was closed; the teams must
        // come back in its login sequence.
        var (again, _, sequence) = await Enter();
        using var _a = again;
        Assert.Equal(team, sequence.OfType<arena.res_base_defence_team>().Single().hids);
        Assert.Equal(lineup, sequence.OfType<arena.res_team_defence_team>().Single().hids);
        // The cross teams are not the picker's: they stay as they were.
        Assert.Equal(3, sequence.OfType<arena.res_cross_defence_team>().Single().hids1.Count);
    }

    /// <summary>
    /// An empty team, six heroes and a repeated hero share the size notice; only the hero who is
    /// not owned has a notice of his own. Six is the smallest excess, since the test above stores a
    /// team of five.
    /// </summary>
    public static TheoryData<string, int[]> BadTeams =>
        new()
        {
            { "buzhen_list_team_size", [] },
            { "buzhen_list_team_size", [0, 1, 2, 3, 4, 5] },
            { "buzhen_list_team_size", [0, 0] },
            { "buzhen_list_team_not_owned", [0, -1] },
        };

    /// <summary>Indexes into the roster; -1 is a hero nobody owns.</summary>
    [Theory]
    [MemberData(nameof(BadTeams))]
    public async Task A_team_that_is_empty_too_big_repeated_or_not_owned_is_refused_and_changes_nothing(
        string key,
        int[] picks
    )
    {
        var (client, roster, sequence) = await Enter();
        using var _c = client;
        // Taken from the login, before any request, to be compared with the stored rows at the
        // end.
        var before = sequence.OfType<arena.res_base_defence_team>().Single().hids;
        var hids = picks.Select(i => i < 0 ? 999_999 : roster[i].id).ToList();

        await client.Send(new arena.req_base_defence_team_set { hids = hids });
        Assert.Equal(key, (await client.Read<msg.sys_tips>()).msgid);
        await client.Send(new arena.req_team_defence_team_set { hids = hids });
        Assert.Equal(key, (await client.Read<msg.sys_tips>()).msgid);
        await client.Send(new expedition.req_set_atk_team { hids = hids });
        Assert.Equal(key, (await client.Read<msg.sys_tips>()).msgid);
        // The stored base team is untouched; the base attack team was never set.
        await client.Send(new arena.req_base_atk_team());
        Assert.Empty((await client.Read<arena.res_base_atk_team>()).hids);
        var stored = _server.Host.World.Run(tx =>
            tx.Db.Query(
                "SELECT hid FROM role_arena_defence WHERE arena = 'pvp_base' AND team = 0 ORDER BY slot",
                r => r.GetInt32(0)
            )
        );
        Assert.Equal(before, stored);
    }

    [Fact]
    public async Task The_expedition_refuses_a_hero_below_its_lowest_level_and_keeps_a_team_of_strong_ones()
    {
        var (client, roster, _) = await Enter();
        using var _c = client;
        // The weak hero is paired with a strong one, so the refusal shows that a single hero below
        // level 10 spoils the whole team.
        var weak = roster.First(h => h.grade < 10).id;
        var strong = roster.Where(h => h.grade >= 10).Take(3).Select(h => h.id).ToList();

        await client.Send(new expedition.req_set_atk_team { hids = [strong[0], weak] });
        Assert.Equal("buzhen_list_team_low_level", (await client.Read<msg.sys_tips>()).msgid);
        await client.Send(new expedition.req_set_atk_team { hids = strong });
        await client.Read<expedition.res_set_atk_team>();
        // Ordered by slot, so the comparison covers the order of the heroes as well as their ids.
        var kept = _server.Host.World.Run(tx =>
            tx.Db.Query("SELECT hid FROM role_team_picks WHERE team = 'expedition' ORDER BY slot", r => r.GetInt32(0))
        );
        Assert.Equal(strong, kept);
    }
}
