/*
 * Plays the expedition through a wire client on a local server, from the first look at floor one
 * to the run's end and the next day's new run. Enter logs in and stores the roster, the first
 * expedition request starts the run, and SetTeam then picks the team from that roster; fights are
 * refused until a team is set. Ask and Refused pair one request with one expected answer, while
 * longer answers are read up to their closing message. Console commands wound the team, clear
 * floors, grant supplies or move the clock, and the messages they push are read off before the
 * test goes on.
 */
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Expedition;

/// <summary>
/// The expedition on the server: a run's floor and powers, choosing a branch, fights with carried health, cures,
/// supplies, boxes and buffs, the next floor and the abyss, and the run's end.
/// </summary>
public sealed class ExpeditionTests : IDisposable
{
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Filled by Enter and read by SetTeam, so a team set before entering would be empty.
    /// </summary>
    List<hero.baseInfo> _roster = [];

    /// <summary>
    /// The heroes are gathered from however many list messages the login sequence holds. The caller
    /// disposes of the client.
    /// </summary>
    async Task<WireClient> Enter()
    {
        var (client, sequence) = await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);
        _roster = [.. sequence.OfType<hero.res_list>().SelectMany(m => m.list)];
        return client;
    }

    /// <summary>
    /// Suits requests whose answer is a single message of interest; answers whose order or
    /// neighbours matter are read with ReadUntil instead.
    /// </summary>
    static async Task<T> Ask<T>(WireClient client, object request)
        where T : class
    {
        await client.Send(request);
        return await client.Next<T>();
    }

    /// <summary>
    /// Returns the id of the tip that the server sends in place of the normal answer, so a test can
    /// tell one ground for refusal from another.
    /// </summary>
    static async Task<string> Refused(WireClient client, object request)
    {
        await client.Send(request);
        return (await client.Next<msg.sys_tips>()).msgid;
    }

    /// <summary>The veteran's five strongest heroes as the expedition's team.</summary>
    async Task<List<int>> SetTeam(WireClient client)
    {
        // Strongest first, so that the fights the tests rely on are won and team[0] is the
        // strongest hero. The ids are returned for later checks of health and supplies.
        var team = _roster.OrderByDescending(h => h.combat_power).Take(5).Select(h => h.id).ToList();
        await Ask<expedition.res_set_atk_team>(client, new expedition.req_set_atk_team { hids = team });
        return team;
    }

    [Fact]
    public async Task A_first_look_starts_a_run_on_floor_one_with_every_enemy_power_and_the_team_on_the_start()
    {
        using var client = await Enter();
        var state = await Ask<expedition.res_expedition>(client, new expedition.req_expedition());
        Assert.True(state.open);
        Assert.Equal(24, state.nodes.Count);
        Assert.Equal(1, state.cur_arrow);
        // The start is node 1 and counts as passed already, which is why the run's arrow stands
        // there.
        Assert.True(state.nodes[0] is { id: 1, tp: 0, pass: true });
        Assert.True(state.time > _server.Host.World.Clock.UnixSeconds);
        // Every unpassed enemy node carries a power; cure camps and the start do not.
        var fights = state.nodes.Where(n => n.tp is 1 or 2 or 4).Select(n => n.id).Order().ToList();
        Assert.Equal(fights, state.powers.Select(p => p.id).Order().ToList());
        Assert.All(state.powers, p => Assert.True(p.combat_power >= 1));
        // The next floor, the second, may already be an abyss floor.
        Assert.True(state.hard_choice);
    }

    [Fact]
    public async Task Only_the_next_step_can_be_fought_a_win_passes_the_node_breaks_its_siblings_and_wounds_the_team()
    {
        using var client = await Enter();
        await Ask<expedition.res_expedition>(client, new expedition.req_expedition());
        // The refusal comes for want of a team, although node 3 is a permitted first step, as the
        // fight below shows.
        Assert.Equal("expeditionNoTeam", await Refused(client, new expedition.req_fight { id = 3, skip = true }));
        var team = await SetTeam(client);
        // Node 5 lies two steps ahead; node 11 is a cure camp, not a fight.
        Assert.Equal("expeditionNodeLocked", await Refused(client, new expedition.req_fight { id = 5, skip = true }));
        Assert.Equal("expeditionNoEnemy", await Refused(client, new expedition.req_fight { id = 11, skip = true }));
        await client.Send(new expedition.req_fight { id = 3, skip = true });
        // The team's health closes the answer to a fight, so reading up to it takes in the outcome
        // and anything sent before.
        var answer = await client.ReadUntil<expedition.res_view_hero>();
        var fight = answer.OfType<expedition.res_fight>().Single();
        Assert.True(fight.win);
        // A skipped fight leaves out the playback script.
        Assert.DoesNotContain(answer, m => m is fight.res_play_fight);
        var health = (expedition.res_view_hero)answer[^1];
        // Both sides are sorted, as only the set of heroes matters here, not the order they are
        // listed in.
        Assert.Equal(team.Order(), health.heros.Select(h => h.hid).Order());
        Assert.All(health.heros, h => Assert.InRange(h.hp_percent, 0, 100));
        var state = await Ask<expedition.res_expedition>(client, new expedition.req_expedition());
        // The arrow moves to the won node 3, and its siblings 2 and 4 leave the map, so the branch
        // cannot be changed afterwards.
        Assert.Equal(3, state.cur_arrow);
        Assert.DoesNotContain(state.nodes, n => n.id is 2 or 4);
        Assert.True(state.nodes.Single(n => n.id == 3).pass);
        Assert.DoesNotContain(state.powers, p => p.id == 3);
    }

    [Fact]
    public async Task A_played_fight_sends_its_script_before_the_outcome_which_is_settled_once()
    {
        using var client = await Enter();
        await Ask<expedition.res_expedition>(client, new expedition.req_expedition());
        await SetTeam(client);
        await client.Send(new expedition.req_fight { id = 2, skip = false });
        var answer = await client.ReadUntil<expedition.res_fight>();
        Assert.Contains(answer, m => m is fight.res_play_fight);
        // The outcome is the last message read, so the script found in the same answer came before
        // it.
        Assert.True(((expedition.res_fight)answer[^1]).win);
        // The confirmation after playback changes nothing; the node stays won, once.
        await client.Send(new expedition.req_confirm_fight { id = 2 });
        var state = await Ask<expedition.res_expedition>(client, new expedition.req_expedition());
        Assert.True(state.nodes.Single(n => n.id == 2).pass);
    }

    [Fact]
    public async Task A_box_offers_three_buffs_until_one_is_taken_which_the_run_then_holds()
    {
        using var client = await Enter();
        await Ask<expedition.res_expedition>(client, new expedition.req_expedition());
        await SetTeam(client);
        // Node 4 is an elite camp, whose win always leaves a box.
        await client.Send(new expedition.req_fight { id = 4, skip = true });
        Assert.True((await client.Next<expedition.res_fight>()).is_buff);
        // Node 6 is the next step from here, but stays locked while the box on node 4 is unopened.
        Assert.Equal("expeditionNodeLocked", await Refused(client, new expedition.req_fight { id = 6, skip = true }));
        var offer = await Ask<expedition.res_view_buff>(client, new expedition.req_view_buff { id = 4 });
        Assert.Equal(3, offer.buff_id.Distinct().Count());
        // Asking again returns the same three buffs in the same order, so a second look cannot
        // draw a better offer.
        Assert.Equal(
            offer.buff_id,
            (await Ask<expedition.res_view_buff>(client, new expedition.req_view_buff { id = 4 })).buff_id
        );
        // A buff outside the offer is refused without using up the box: the choice that follows
        // still succeeds.
        Assert.Equal(
            "expeditionNoBuff",
            await Refused(client, new expedition.req_select_buff { id = 4, buff_id = 999 })
        );
        var chosen = await Ask<expedition.res_select_buff>(
            client,
            new expedition.req_select_buff { id = 4, buff_id = offer.buff_id[1] }
        );
        Assert.Equal(offer.buff_id[1], chosen.buff_id);
        var held = await Ask<expedition.res_buff>(client, new expedition.req_buff());
        Assert.Equal((offer.buff_id[1], 1), (held.buffs.Single().buff, held.buffs.Single().cnt));
        // Taking the buff empties the box, so the same node has nothing more to offer.
        Assert.Equal("expeditionNoBox", await Refused(client, new expedition.req_view_buff { id = 4 }));
    }

    [Fact]
    public async Task A_won_normal_camp_leaves_a_box_too_and_the_next_step_waits_until_it_is_opened()
    {
        using var client = await Enter();
        await Ask<expedition.res_expedition>(client, new expedition.req_expedition());
        await SetTeam(client);
        await client.Send(new expedition.req_fight { id = 2, skip = true });
        var fight = (await client.ReadUntil<expedition.res_fight>()).OfType<expedition.res_fight>().Single();
        Assert.True(fight.win && fight.is_buff);
        Assert.Equal("expeditionNodeLocked", await Refused(client, new expedition.req_fight { id = 5, skip = true }));
        var offer = await Ask<expedition.res_view_buff>(client, new expedition.req_view_buff { id = 2 });
        await Ask<expedition.res_select_buff>(
            client,
            new expedition.req_select_buff { id = 2, buff_id = offer.buff_id[0] }
        );
        // The same node 5 that was refused above can be fought now, so it was the unopened box
        // that held it back.
        await Win(client, 5);
    }

    [Fact]
    public async Task Supplies_heal_the_chosen_heroes_a_fallen_one_costing_more_and_refuse_an_unhurt_one()
    {
        using var client = await Enter();
        await Ask<expedition.res_expedition>(client, new expedition.req_expedition());
        var team = await SetTeam(client);
        // Brings the whole team down to no health. The health message it pushes is read off next,
        // or the later check could take it for the answer to a supply request.
        Assert.True(_server.Host.Console.Run("expedition wound 0").Ok);
        await client.Next<expedition.res_view_hero>();
        Assert.Equal("supplyNotEnough", await Refused(client, new expedition.req_supply { hids = [team[0]] }));
        // Four rations pay for one fallen hero at three and leave one, which is too few for
        // team[1], also fallen, at the end of the test.
        Assert.True(_server.Host.Console.Run("grant V1008 4").Ok);
        // Fallen heroes cost three rations each (the settings' "reviveNumber").
        await client.Send(new expedition.req_supply { hids = [team[0]] });
        var health = await client.Next<expedition.res_view_hero>();
        Assert.Equal(100, health.heros.Single(h => h.hid == team[0]).hp_percent);
        Assert.Equal("heroNotNeedCure", await Refused(client, new expedition.req_supply { hids = [team[0]] }));
        Assert.Equal("supplyNotEnough", await Refused(client, new expedition.req_supply { hids = [team[1]] }));
    }

    /// <summary>Fights a node, which the team wins, and takes the first buff of any box it leaves.</summary>
    static async Task Win(WireClient client, int id)
    {
        // The caller has to name a node that is open and that the team can beat. Opening the box
        // belongs to the win here, because the next step stays locked until then.
        await client.Send(new expedition.req_fight { id = id, skip = true });
        var fight = (await client.ReadUntil<expedition.res_fight>()).OfType<expedition.res_fight>().Single();
        Assert.True(fight.win);
        // The health message is read off whether or not there is a box, so that it does not linger
        // for the caller's next read.
        await client.Next<expedition.res_view_hero>();
        if (!fight.is_buff)
            return;
        var offer = await Ask<expedition.res_view_buff>(client, new expedition.req_view_buff { id = id });
        await Ask<expedition.res_select_buff>(
            client,
            new expedition.req_select_buff { id = id, buff_id = offer.buff_id[0] }
        );
    }

    [Fact]
    public async Task A_cure_camp_is_refused_while_the_current_node_is_unwon_and_heals_every_hero_once_reached()
    {
        using var client = await Enter();
        await Ask<expedition.res_expedition>(client, new expedition.req_expedition());
        await SetTeam(client);
        Assert.Equal("expeditionNodeLocked", await Refused(client, new expedition.req_cure { id = 11 }));
        // Straight on to the camp (node 11): steps 1 to 3 won on the way, each box opened.
        foreach (var id in new[] { 3, 6, 8 })
        {
            // Sets the team back to full health before each fight, so that wounds carried from one
            // camp do not lose the next.
            Assert.True(_server.Host.Console.Run("expedition wound 100").Ok);
            await client.Next<expedition.res_view_hero>();
            await Win(client, id);
        }
        // At 10 percent the cure shows in full: 10 and 30 make 40, well short of the cap at 100.
        Assert.True(_server.Host.Console.Run("expedition wound 10").Ok);
        await client.Next<expedition.res_view_hero>();
        await client.Send(new expedition.req_cure { id = 11 });
        var answer = await client.ReadUntil<expedition.res_view_hero>();
        Assert.Equal(11, answer.OfType<expedition.res_cure>().Single().id);
        // The camp restores 30 of every hundred ("buildCureNum" 305 in thousandths).
        Assert.All(((expedition.res_view_hero)answer[^1]).heros, h => Assert.Equal(40, h.hp_percent));
        var state = await Ask<expedition.res_expedition>(client, new expedition.req_expedition());
        // Reaching the camp drops its sibling, node 10, just as winning a fight does.
        Assert.DoesNotContain(state.nodes, n => n.id == 10);
    }

    [Fact]
    public async Task A_cleared_floor_opens_the_next_and_from_the_second_on_the_abyss_the_run_then_ends_for_the_day()
    {
        using var client = await Enter();
        await Ask<expedition.res_expedition>(client, new expedition.req_expedition());
        // The next floor is refused while the current one still has unwon nodes.
        Assert.Equal("expeditionFloorOpen", await Refused(client, new expedition.req_next_level { hard = false }));
        Assert.True(_server.Host.Console.Run("expedition clear").Ok);
        // The player on line is shown the cleared floor at once, each enemy camp's power gone to nothing first, so
        // that no camp is left on a won node.
        var told = await client.ReadUntil<expedition.res_expedition>();
        var cleared = (expedition.res_expedition)told[^1];
        // The zeroed powers are collected from what arrives ahead of the floor's state, which is
        // the last message read.
        var zeroed = told.OfType<expedition.power_info>().ToList();
        Assert.NotEmpty(zeroed);
        Assert.All(zeroed, p => Assert.Equal(0, p.combat_power));
        Assert.Equal(24, cleared.cur_arrow);
        Assert.All(cleared.nodes, n => Assert.True(n.pass && !n.is_buff));
        Assert.Empty(cleared.powers);
        var second = await Ask<expedition.res_expedition>(client, new expedition.req_next_level { hard = false });
        // Floors number their nodes on from each other, 24 to a floor: the first ends at node 24,
        // so the second starts at 25 and runs to 48.
        Assert.Equal((25, false, true), (second.cur_arrow, second.hard, second.hard_choice));
        Assert.All(second.nodes, n => Assert.InRange(n.id, 25, 48));
        Assert.True(_server.Host.Console.Run("expedition clear").Ok);
        await client.Next<expedition.res_expedition>();
        var abyss = await Ask<expedition.res_expedition>(client, new expedition.req_next_level { hard = true });
        Assert.True(abyss.hard);
        // The third floor covers nodes 49 to 72, so 72 is its last node.
        Assert.Equal(5, abyss.nodes.Single(n => n.id == 72).tp);
        // The run's end closes the expedition until the next server day, which starts a new run on floor one.
        Assert.True(_server.Host.Console.Run("expedition end").Ok);
        Assert.False((await Ask<expedition.res_expedition>(client, new expedition.req_expedition())).open);
        // Node 50 lies on the floor the run had reached, and the refusal names the closed
        // expedition rather than the node.
        Assert.Equal("expeditionNotOpen", await Refused(client, new expedition.req_view_enemy { id = 50 }));
        _server.Host.Console.Run("clock +1d");
        var fresh = await Ask<expedition.res_expedition>(client, new expedition.req_expedition());
        // The arrow is back on node 1, so the new day brings a new run and does not reopen the
        // abyss floor.
        Assert.Equal((true, 1), (fresh.open, fresh.cur_arrow));
    }
}
