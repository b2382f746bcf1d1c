/*
 * Checks the round fights at two levels. The first class calls FormationFeature directly on the
 * shipped tables, so it judges the content without a server. The second starts a server on the
 * same kind of tables and plays over the wire: a console command sets the last passed round, the
 * client saves an attack team, asks for a fight and reads the messages that follow in their order.
 * Whether progress moved is then asked of the server through the map info.
 */
using System.Globalization;
using Dustwell.LocalServer.Formation;
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Formation;

/// <summary>The content every stage fight stands on: each round has an enemy team the fight can field.</summary>
public sealed class StageContentTests
{
    /// <summary>
    /// One instance serves the whole class, because xUnit builds the class anew for each test and
    /// these tests just read the tables.
    /// </summary>
    static readonly ShippedTables s_tables = new();

    [Fact]
    public void Every_round_has_one_to_five_defenders_and_a_boss_round_names_its_boss()
    {
        // Rows whose key is not an integer are left out, since the loop parses the key as the
        // round number.
        var rounds = s_tables.Find("Round")!.Rows.Where(r => int.TryParse(r.Key, out _)).ToList();
        // Without this floor an empty or mostly unreadable table would let the loop below pass
        // without checking anything.
        Assert.True(rounds.Count >= 60);
        foreach (var round in rounds)
        {
            var team = FormationFeature.EnemyTeam(s_tables, int.Parse(round.Key, CultureInfo.InvariantCulture));
            Assert.InRange(team.Count, 1, 5);
            // The round's ai value is the key of its fight group. There defenceHeros is a
            // comma-separated list, and a boss has to be one of its entries.
            var group = s_tables.Find("RoundFightGroup")!.Row(round.Str("ai"))!;
            if (round.Int("boss") == 1)
                Assert.Contains(group.Str("boss"), group.Str("defenceHeros").Split(','));
            else
                Assert.Equal("", group.Str("boss"));
        }
    }

    [Fact]
    public void Later_rounds_and_harder_difficulties_field_stronger_teams()
    {
        // Strength is the sum of grades over the team, so an extra defender raises it just as a
        // higher grade does.
        int Levels(int round) => FormationFeature.EnemyTeam(s_tables, round).Sum(e => e.Grade);
        Assert.True(Levels(1001) < Levels(1030));
        Assert.True(Levels(1030) < Levels(1060));
        Assert.True(Levels(1030) < Levels(2030));
        Assert.True(Levels(3030) < Levels(4030));
    }

    [Fact]
    public void A_round_reward_gives_its_resources_and_items()
    {
        var goods = FormationFeature.RoundReward(s_tables, 1002);
        // The lists are compared in order, so resources must come before items and a mere
        // reordering fails too.
        Assert.Equal([("gold", 900), ("food", 580), ("wood", 350), ("EX1033", 1), ("EX1036", 1), ("EQ1101", 1)], goods);
    }
}

/// <summary>The stage fight as a player meets it: only the round the progress opened, fought by the saved team.</summary>
public sealed class FormationFeatureTests : IDisposable
{
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The roster comes from the login sequence, which is complete before the command goes out.
    /// Waiting for cmd_result makes sure the new progress is in place before the test sends its
    /// first request.
    /// </summary>
    async Task<(WireClient Client, List<hero.baseInfo> Roster)> EnterAt(int passed)
    {
        var (client, sequence) = await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);
        await client.Send(new wizcmds.run_cmd { cmd = $"set stage {passed}" });
        await client.ReadUntil<wizcmds.cmd_result>();
        return (client, sequence.OfType<hero.res_list>().Single().list);
    }

    [Fact]
    public async Task A_won_round_sends_the_script_then_the_pass_and_the_reward_and_opens_the_next_round()
    {
        var (client, roster) = await EnterAt(1002);
        using var _ = client;
        var strongest = roster.OrderByDescending(h => h.grade).Take(5).Select(h => h.id).ToList();
        await client.Send(new fight.req_set_atk_team { hids = strongest });
        await client.Read<fight.res_set_atk_team>();

        await client.Send(new fight.req_fight { mod_name = "roundfight", id = 1003 });
        // Collects everything up to and including the reward, which is why the reward is later
        // taken from the last position.
        var messages = await client.ReadUntil<reward.result>();
        var head = messages.OfType<fight.res_play_fight>().Single();
        Assert.True(head.win);
        Assert.Equal("roundfight", head.mod_name);
        var enemies = FormationFeature.EnemyTeam(new ShippedTables(), 1003);
        // Fighters with side 1 are the player's own; the rest must match the table's enemy team in
        // the same order.
        Assert.Equal(enemies.Select(e => e.CfgId), head.fighters.Where(f => f.side != 1).Select(f => f.hid));
        int lastRounds = messages.FindLastIndex(m => m is fight.res_play_fight_rounds);
        int pass = messages.FindIndex(m => m is round.save_pass_result);
        // The head announces how many script messages follow, so the number received has to agree
        // with it.
        Assert.Equal(head.round_proto_cnt, messages.Count(m => m is fight.res_play_fight_rounds));
        Assert.True(lastRounds < pass, "the pass follows the whole script");
        Assert.Equal(1003, ((round.save_pass_result)messages[pass]).id);
        var result = (reward.result)messages[^1];
        Assert.Equal("roundfight", result.mod_name);
        Assert.Contains(result.res, r => r.res == "gold" && r.cnt == 1750);
        Assert.Contains(result.items, i => i.itype == "EX1033" && i.cnt == 1);

        await client.Send(new big_map.req_map_info());
        Assert.Equal(1003, (await client.Next<big_map.map_info>()).pass_id);
        // The round just won is behind the player; the next one is open.
        await client.Send(new fight.req_fight { mod_name = "roundfight", id = 1003 });
        Assert.Equal("round_not_open", (await client.Read<msg.sys_tips>()).msgid);
        await client.Send(new fight.req_fight { mod_name = "roundfight", id = 1004 });
        Assert.True((await client.ReadUntil<reward.result>()).OfType<fight.res_play_fight>().Single().win);
    }

    [Theory]
    [InlineData(1005)] // two rounds ahead
    [InlineData(1001)] // passed long ago
    [InlineData(99_999)] // no such round
    public async Task Only_the_round_the_progress_opened_can_be_fought(int round)
    {
        var (client, roster) = await EnterAt(1002);
        using var _ = client;
        // A team is saved first, so the refusal cannot come from having nobody to fight with. With
        // 1002 passed, 1003 is the open round.
        await client.Send(new fight.req_set_atk_team { hids = [roster[0].id] });
        await client.Read<fight.res_set_atk_team>();
        await client.Send(new fight.req_fight { mod_name = "roundfight", id = round });
        Assert.Equal("round_not_open", (await client.Read<msg.sys_tips>()).msgid);
    }

    [Fact]
    public async Task A_lost_round_keeps_the_progress_and_pays_nothing()
    {
        var (client, roster) = await EnterAt(1058);
        using var _ = client;
        // A single hero of the lowest grade, with ties settled by the lowest star, stands against
        // a team near the end of the round list.
        var weakest = roster.OrderBy(h => h.grade).ThenBy(h => h.star).First();
        await client.Send(new fight.req_set_atk_team { hids = [weakest.id] });
        await client.Read<fight.res_set_atk_team>();
        await client.Send(new fight.req_fight { mod_name = "roundfight", id = 1059 });
        await client.Read<fight.res_play_fight>();
        // The map request marks an end point: a pass or reward sent after the fight would arrive
        // before its answer and so land in the collected messages.
        await client.Send(new big_map.req_map_info());
        var after = await client.ReadUntil<big_map.map_info>();
        Assert.False(after.OfType<fight.res_play_fight>().Any());
        Assert.DoesNotContain(after, m => m is round.save_pass_result or reward.result);
        Assert.Equal(1058, ((big_map.map_info)after[^1]).pass_id);
    }
}
