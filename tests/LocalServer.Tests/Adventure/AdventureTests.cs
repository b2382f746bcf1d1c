/*
 * Plays the adventure through a wire client against a server with the shipped tables. Console
 * commands set the depth or the torches where climbing there would take many fights, and the state
 * is then asked for again to see what a request changed. The depth in that state is the last one
 * cleared, so the next fight must be for one more. Fights also leave recordings, which are listed
 * over the wire and fetched over HTTP by their fid.
 */
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Adventure;

/// <summary>The adventure's depth ladder on the server: torches, fights, clear rewards, the rank and the recordings.</summary>
public sealed class AdventureTests : IDisposable
{
    readonly ServerFixture _server = new(tables: new ShippedTables());
    /// <summary>
    /// The recordings are served over HTTP and not through the game connection, so they need a
    /// client of their own.
    /// </summary>
    readonly HttpClient _http = new();

    public void Dispose()
    {
        _http.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Drops the login's messages, as these tests ask for the state themselves.
    /// </summary>
    async Task<WireClient> Enter(string account = "veteran") =>
        (await (await TestLogin.As(_server.Host, account)).Enter(_server.Host)).Client;

    /// <summary>
    /// For requests where one reply matters. Tests that check what came before a reply use
    /// ReadUntil instead, which keeps the messages up to and including it.
    /// </summary>
    static async Task<T> Ask<T>(WireClient client, object request)
        where T : class
    {
        await client.Send(request);
        return await client.Next<T>();
    }

    /// <summary>
    /// A failed assertion shows the command itself, so a setup step that was refused is easy to
    /// find.
    /// </summary>
    void Run(string command) => Assert.True(_server.Host.Console.Run(command).Ok, command);

    [Fact]
    public async Task A_won_fight_clears_the_depth_costs_a_torch_and_pays_the_depth_before_its_reply()
    {
        using var client = await Enter();
        var info = await Ask<adventure.depth_torch_info>(client, new adventure.req_depth_torch());
        // A fresh player has cleared nothing, holds 5 torches and has claimed no clear reward.
        Assert.Equal((0, 5, 0), (info.depth, info.torch, info.id_max));
        Assert.True(info.combat_power > 0);
        await client.Send(new adventure.req_fight { depth = 1, skip = true });
        var answer = await client.ReadUntil<adventure.res_fight>();
        var fight = (adventure.res_fight)answer[^1];
        // One torch goes, from 5 to 4, and diff_torch tells the change as -1.
        Assert.Equal((1, 4, -1, true), (fight.depth, fight.torch, fight.diff_torch, fight.win));
        // Skipped: no script, only the depth's reward, and that before the reply.
        Assert.DoesNotContain(answer, m => m is fight.res_play_fight);
        var grant = answer.OfType<reward.result>().Single();
        Assert.Equal("adventurefight", grant.mod_name);
        // The 600 gold is the shipped reward of depth 1, so it changes with the table.
        Assert.Contains(grant.res, r => r.res == "gold" && r.cnt == 600);
        // Asks once more to show that the clear is stored as well as told in the reply.
        Assert.Equal(1, (await Ask<adventure.depth_torch_info>(client, new adventure.req_depth_torch())).depth);
    }

    [Fact]
    public async Task A_watched_fight_sends_the_battle_first_and_its_recording_is_served_over_http()
    {
        using var client = await Enter();
        // Without the skip the battle itself is sent, and it must come before the result.
        await client.Send(new adventure.req_fight { depth = 1, skip = false });
        var answer = await client.ReadUntil<adventure.res_fight>();
        var head = answer.OfType<fight.res_play_fight>().Single();
        Assert.Equal("adventurefight", head.mod_name);
        Assert.True(answer.IndexOf(head) < answer.FindIndex(m => m is adventure.res_fight));
        // The player's own clear is kept; another player of the host sees it among the depth's recordings.
        using var other = await Enter("new");
        var records = await Ask<adventure.res_video_record>(other, new adventure.req_video_record { depth = 1 });
        var own = records.records.Single(r => r.name == "Veteran");
        // The record carries just the fid; the address is the host's recording base with the fid
        // added to it.
        using var reply = await _http.GetAsync(_server.Host.Addresses.RecordingUrl + own.fid);
        var frames = await reply.Content.ReadAsByteArrayAsync();
        Assert.True(reply.IsSuccessStatusCode);
        Assert.True(frames.Length > 8);
    }

    /// <summary>
    /// Each row breaks one rule. The first asks for the right depth without a torch, the second for
    /// the next depth at the ladder's end, and the third for depth 3 when it is already cleared and
    /// 4 would be next.
    /// </summary>
    [Theory]
    [InlineData("set torch 0", 1, "noEnoughTorch")]
    [InlineData("set depth 30", 31, "Adventure_EndTips_Text")] // the last row of the ladder is never fought
    [InlineData("set depth 3", 3, "adventure_wrong_depth")]
    public async Task A_fight_that_cannot_be_held_is_refused_and_costs_nothing(string setup, int depth, string key)
    {
        using var client = await Enter();
        Run(setup);
        await client.Send(new adventure.req_fight { depth = depth, skip = true });
        Assert.Equal(key, (await client.Next<msg.sys_tips>()).msgid);
        var info = await Ask<adventure.depth_torch_info>(client, new adventure.req_depth_torch());
        // The rows that keep their torches still have the 5 they began with, so a refusal does not
        // charge one.
        Assert.Equal(setup == "set torch 0" ? 0 : 5, info.torch);
    }

    [Fact]
    public async Task Torches_are_bought_with_diamonds_up_to_the_cap_and_no_further()
    {
        using var client = await Enter();
        Run("set torch 2");
        // 2 torches and 3 bought make 5, which is the cap. One more is refused whole, and an
        // amount of 0 gets the same key.
        Assert.Equal(5, (await Ask<adventure.buy_result>(client, new adventure.req_buy_torch { amount = 3 })).torch);
        await client.Send(new adventure.req_buy_torch { amount = 1 });
        Assert.Equal("torchLimit", (await client.Next<msg.sys_tips>()).msgid);
        await client.Send(new adventure.req_buy_torch { amount = 0 });
        Assert.Equal("torchLimit", (await client.Next<msg.sys_tips>()).msgid);
    }

    [Fact]
    public async Task Clear_rewards_are_claimed_once_in_any_order_and_the_state_folds_them()
    {
        using var client = await Enter();
        // Depth 15 is deep enough for clear rewards 1 and 2 but not for 4.
        Run("set depth 15");
        await client.Send(new adventure.req_clear_reward { id = 2 });
        var answer = await client.ReadUntil<reward.result>();
        Assert.Equal(2, answer.OfType<adventure.res_clear_reward>().Single().id);
        Assert.Equal("adventure", ((reward.result)answer[^1]).mod_name);
        var info = await Ask<adventure.depth_torch_info>(client, new adventure.req_depth_torch());
        // id_max is the end of the unbroken run of claims from 1. Reward 2 was taken before 1, so
        // the run is still 0 and 2 is kept in id_list.
        Assert.Equal(0, info.id_max);
        Assert.Equal([2], info.id_list);
        await client.Send(new adventure.req_clear_reward { id = 2 });
        Assert.Equal("adventure_reward_claimed", (await client.Next<msg.sys_tips>()).msgid);
        await client.Send(new adventure.req_clear_reward { id = 4 });
        Assert.Equal("adventure_reward_locked", (await client.Next<msg.sys_tips>()).msgid);
        await client.Send(new adventure.req_clear_reward { id = 1 });
        await client.ReadUntil<reward.result>();
        info = await Ask<adventure.depth_torch_info>(client, new adventure.req_depth_torch());
        // Claiming 1 closes the gap: 1 and 2 now form a run, id_max jumps to 2 and the list is
        // empty.
        Assert.Equal((2, 0), (info.id_max, info.id_list.Count));
    }

    [Fact]
    public async Task The_rank_puts_the_deepest_first_with_the_residents_and_tells_the_players_own_place()
    {
        using var client = await Enter();
        // Set deep enough to stand ahead of the residents, so the first place is certain.
        Run("set depth 29");
        var rank = await Ask<adventure.rank_list>(client, new adventure.req_rank { start_rank = 1, end_rank = 50 });
        Assert.Equal(1, rank.self_rank);
        Assert.Equal(("Veteran", 29), (rank.all_rank[0].name, rank.all_rank[0].depth));
        Assert.True(rank.all_rank.Count > 2);
        Assert.Equal(Enumerable.Range(1, rank.all_rank.Count), rank.all_rank.Select(r => r.rank));
        // Equal depths may stand side by side, so the order is checked as not rising rather than
        // as strictly falling.
        Assert.True(rank.all_rank.Zip(rank.all_rank.Skip(1)).All(p => p.First.depth >= p.Second.depth));
    }

    [Fact]
    public async Task The_residents_clears_of_a_depth_are_fought_once_and_kept_with_the_same_recording()
    {
        using var client = await Enter();
        // The player has not fought depth 2 in this test, so the records come from the residents.
        var first = await Ask<adventure.res_video_record>(client, new adventure.req_video_record { depth = 2 });
        Assert.NotEmpty(first.records);
        Assert.All(first.records, r => Assert.False(string.IsNullOrEmpty(r.fid)));
        var again = await Ask<adventure.res_video_record>(client, new adventure.req_video_record { depth = 2 });
        // The same fids in the same order show that the second request reads the kept fights.
        // Fighting them anew would leave recordings a client has already listed out of step.
        Assert.Equal(first.records.Select(r => r.fid), again.records.Select(r => r.fid));
        using var reply = await _http.GetAsync(_server.Host.Addresses.RecordingUrl + first.records[0].fid);
        Assert.True(reply.IsSuccessStatusCode);
    }
}
