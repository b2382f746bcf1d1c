/*
 * Runs the activity feature on a real server fixture with small hand-made tables, through a wire
 * client that logs in, sends requests and reads the answers. The feature counts other requests as
 * deeds, and the tests bring these about with Into, then claim missions, ask for ranks or move the
 * server's clock. Windows, days and cycles are settled when the client asks for the activity list
 * again, so a test that advances the clock must send that request before it looks at the outcome.
 * The expected numbers follow from the table rows in the fixture.
 */
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Activity;

/// <summary>
/// The activities: each player's windows from the table, the list followed by the marks and one state per running
/// activity, expiry and new cycles, and the mission activities counted from other requests, claimed round by round
/// and ranked among rivals.
/// </summary>
public sealed class ActivityTests : IDisposable
{
    /// <summary>
    /// Names a request as the tables do, by message group and type; Into sends the matching
    /// red.req_into_wanfa. The missions and d1's rankParam share it, so one deed moves them
    /// together.
    /// </summary>
    const string kInto = "red::req_into_wanfa";

    /// <summary>
    /// Offsets and durations are in seconds. m1 opened 60 seconds ago and has 3540 left, d1 repeats
    /// each 600, "later" opens in two hours, "vet" is kept to the veteran template, and "nobody"
    /// has a module that sends no state. Mission 12 waits for a request that is not sent here, so
    /// it stays undone.
    /// </summary>
    readonly ServerFixture _server = new(
        tables: TestTables.ProfileWith(
            TestTables.Table(
                "InfoActivity",
                "id\tpriority\tnewType\tmodule\ttemplate\topenOffset\tduration\trepeat\trankParam",
                "m1\t1\t0\tmiracle\t\t-60\t3600\t0\t",
                "d1\t2\t0\tdirect_recruit\t\t0\t600\t1\t" + kInto,
                "later\t3\t0\tfishing\t\t7200\t600\t0\t",
                "vet\t4\t0\tscore\tveteran\t0\t600\t0\t",
                "nobody\t5\t0\tunknown_module\t\t0\t600\t0\t"
            ),
            TestTables.Table(
                "InfoMission",
                "id\tactivity\tround\tparam\ttotal\treward",
                "11\tm1\t0\t" + kInto + "\t1\tr1",
                "12\tm1\t0\tnever::req_sent\t1\tr1",
                "21\td1\t1\t" + kInto + "\t1\tr1",
                "22\td1\t2\t" + kInto + "\t2\tr1"
            ),
            TestTables.Table("Reward", "id\tpreview", "r1\t{'gold':'100'}", "day\t{'gold':'7'}", "cycle\t{'gold':'9'}"),
            TestTables.Table(
                "RankReward",
                "id\tstartRank\tendRank\tdayReward\treward",
                "1\t1\t1\tday\tcycle",
                "2\t2\t10\tday\tcycle",
                "3\t11\t50\tday\tcycle",
                "4\t51\t500\tday\tcycle"
            )
        )
    );

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Returns the open client with all the messages of its login, which some tests check for
    /// order. The caller disposes the client.
    /// </summary>
    async Task<(WireClient Client, List<object> Sequence)> Enter(string account) =>
        await (await TestLogin.As(_server.Host, account)).Enter(_server.Host);

    /// <summary>Does the deed the test missions count, and returns what came back up to a settled answer.</summary>
    static async Task<List<object>> Into(WireClient client)
    {
        await client.Send(new red.req_into_wanfa { mod = "x" });
        // The deed has no fixed answer of its own to wait for. The account list request does, so
        // whatever the deed pushed has arrived by the time that reply is read.
        await client.Send(new setting.req_acc_list());
        return await client.ReadUntil<setting.res_acc_list>();
    }

    /// <summary>
    /// Keeps the first T and all that follows it. Without a T the list is empty, and indexing it
    /// fails the test.
    /// </summary>
    static List<object> After<T>(List<object> sequence) => [.. sequence.SkipWhile(m => m is not T)];

    [Fact]
    public async Task The_login_sends_the_running_list_then_the_marks_then_each_modules_state_before_the_finish()
    {
        var (client, sequence) = await Enter("new");
        using var _c = client;
        var tail = After<activity.res_time_limited_activity>(sequence);
        var list = Assert.IsType<activity.res_time_limited_activity>(tail[0]);
        // "later" has not opened yet and "vet" belongs to another template. "nobody" is listed
        // even though its module is unknown. The ids are sorted here, so the test does not rest on
        // the order of the list.
        Assert.Equal(["d1", "m1", "nobody"], list.activities.Select(a => a.id).Order());
        long now = _server.Host.World.Clock.UnixSeconds;
        // d1 opens at offset 0 and lasts 600 seconds, and the test has not advanced the clock
        // since the login.
        Assert.Equal(now + 600, list.activities.Single(a => a.id == "d1").closetime);
        Assert.IsType<activity.res_red_point>(tail[1]);
        var states = tail.Skip(2)
            .TakeWhile(m => m is activity_miss.activity_info)
            .Cast<activity_miss.activity_info>()
            .ToList();
        // The states run without a gap after the marks, and "nobody" adds none to them.
        Assert.Equal(["d1", "m1"], states.Select(s => s.id).Order());
        var rounds = states.Single(s => s.id == "d1");
        // d1 has missions in rounds 1 and 2 and shows just the open round's. m1's missions are all
        // in round 0, which is told as -1 of -1.
        Assert.Equal((1, 2), (rounds.round, rounds.total_round));
        Assert.Equal([21], rounds.list.Select(m => m.miss_id));
        var plain = states.Single(s => s.id == "m1");
        Assert.Equal((-1, -1), (plain.round, plain.total_round));
        Assert.IsType<login.login_finish>(sequence[^1]);

        var (vet, vetSequence) = await Enter("veteran");
        using var _v = vet;
        Assert.Contains(
            "vet",
            vetSequence.OfType<activity.res_time_limited_activity>().Single().activities.Select(a => a.id)
        );
    }

    [Fact]
    public async Task Deeds_count_claims_pay_and_open_the_next_round_and_a_refused_claim_says_why()
    {
        var (client, _) = await Enter("new");
        using var _c = client;
        // Mission 21 needs one deed and none has been done, so the claim is refused before
        // anything is paid.
        await client.Send(new activity_miss.req_get_reward { id = "d1", miss_id = 21 });
        Assert.Equal("activity_not_done", (await client.Read<msg.sys_tips>()).msgid);

        var moved = await Into(client);
        Assert.Contains(moved.OfType<activity_miss.activity_info>(), s => s.id == "d1" && s.list[0].status == 1);

        await client.Send(new activity_miss.req_get_reward { id = "d1", miss_id = 21 });
        // The new state closes the claim: the granted mission and the reward come ahead of it, so
        // reading up to it collects all three.
        var reply = await client.ReadUntil<activity_miss.activity_info>();
        var granted = reply.OfType<activity_miss.res_get_reward>().Single();
        Assert.Equal(("d1", 21), (granted.id, granted.miss_id));
        Assert.Equal("activity_direct_recruit", reply.OfType<reward.result>().Single().mod_name);
        var next = (activity_miss.activity_info)reply[^1];
        Assert.Equal(2, next.round);
        Assert.Equal([22], next.list.Select(m => m.miss_id));

        // Round 2 is open now and 21 is no longer among its missions, so a second claim gets the
        // same answer as an unfinished one.
        await client.Send(new activity_miss.req_get_reward { id = "d1", miss_id = 21 });
        Assert.Equal("activity_not_done", (await client.Read<msg.sys_tips>()).msgid);
        await client.Send(new activity_miss.req_get_reward { id = "later", miss_id = 1 });
        Assert.Equal("activity_closed", (await client.Read<msg.sys_tips>()).msgid);
    }

    [Fact]
    public async Task A_done_mission_marks_its_activity_in_the_list()
    {
        var (client, _) = await Enter("new");
        await Into(client);
        await client.Send(new activity.req_time_limited_activity());
        var answer = await client.ReadUntil<activity.res_red_point>();
        client.Dispose();
        // One deed finishes 21 in d1 and 11 in m1. A single done mission is enough for the mark,
        // as 12 in m1 is still open.
        Assert.Equal(["d1", "m1"], answer.OfType<activity.res_red_point>().Single().id.Order());
    }

    [Fact]
    public async Task An_ended_window_leaves_the_list_and_a_repeating_one_opens_a_fresh_cycle()
    {
        var (client, _) = await Enter("new");
        using var _c = client;
        await Into(client);
        // 3601 seconds is past m1's last 3540 and past the single window of "nobody", but short of
        // the 7200 at which "later" opens. d1 has gone through six cycles of 600 and is in its
        // seventh.
        _server.Host.World.Clock.Advance(TimeSpan.FromSeconds(3601));
        await client.Send(new activity.req_time_limited_activity());
        var answer = await client.ReadUntil<activity.res_red_point>();
        var list = answer.OfType<activity.res_time_limited_activity>().Single();
        Assert.Equal(["d1"], list.activities.Select(a => a.id).Order());
        // The old cycle's finished mission must not mark the new one. The state read below shows
        // the same: round 1 again, with progress 0.
        Assert.Empty(answer.OfType<activity.res_red_point>().Single().id);
        long now = _server.Host.World.Clock.UnixSeconds;
        Assert.True(list.activities.Single(a => a.id == "d1").closetime > now);
        var fresh = await client.Read<activity_miss.activity_info>();
        Assert.Equal(("d1", 1, 0), (fresh.id, fresh.round, fresh.list[0].progress));
    }

    [Fact]
    public async Task The_rank_places_the_player_among_rivals_by_the_ranked_deed()
    {
        var (client, _) = await Enter("new");
        using var _c = client;
        await client.Send(
            new activity_miss.req_rank
            {
                id = "d1",
                start_rank = 1,
                end_rank = 50,
            }
        );
        var rank = await client.Read<activity_miss.res_rank>();
        Assert.Equal(50, rank.all_rank.Count);
        Assert.Equal(Enumerable.Range(1, 50), rank.all_rank.Select(r => r.rank));
        Assert.True(rank.all_rank.Zip(rank.all_rank.Skip(1)).All(p => p.First.cnt >= p.Second.cnt));
        // Without a deed the player has no place, told as -1, while the rivals already fill the 50
        // rows asked for.
        Assert.Equal((-1, 0), (rank.myrank.rank, rank.myrank.cnt));

        await Into(client);
        await client.Send(
            new activity_miss.req_rank
            {
                id = "d1",
                start_rank = 1,
                end_rank = 50,
            }
        );
        rank = await client.Read<activity_miss.res_rank>();
        // One deed puts the player behind 150 rivals. Place 151 lies outside the range asked for,
        // yet myrank still tells it, and the name is missing from the rows.
        Assert.Equal((151, 1), (rank.myrank.rank, rank.myrank.cnt));
        Assert.DoesNotContain(rank.all_rank, r => r.name == rank.myrank.name);

        await client.Send(
            new activity_miss.req_rank
            {
                id = "m1",
                start_rank = 1,
                end_rank = 50,
            }
        );
        // m1 is running but has no rankParam, so its rank is refused with the same key as a closed
        // activity.
        Assert.Equal("activity_closed", (await client.Read<msg.sys_tips>()).msgid);
    }

    [Fact]
    public async Task Ended_days_and_cycles_pay_the_rank_once_by_the_place_the_count_reached()
    {
        var (client, _) = await Enter("new");
        using var _c = client;
        await Into(client);
        await client.Send(new activity.req_time_limited_activity());
        var same = await client.ReadUntil<activity.res_time_limited_activity>();
        // The day and the cycle are still running, so asking again pays nothing.
        Assert.Empty(same.OfType<reward.result>());

        _server.Host.World.Clock.Advance(TimeSpan.FromDays(1));
        await client.Send(new activity.req_time_limited_activity());
        // Rewards are sent ahead of the list, so reading up to the list picks them up.
        var paid = await client.ReadUntil<activity.res_time_limited_activity>();
        var results = paid.OfType<reward.result>().ToList();
        Assert.Equal(["activity_direct_recruit", "activity_direct_recruit"], results.Select(r => r.mod_name));
        // The day's 7 gold comes before the cycle's 9. Many cycles of 600 seconds fit in the day,
        // but only the one with a deed pays; the player had no count in the later ones.
        Assert.Equal([7, 9], results.Select(r => r.res.Single(x => x.res == "gold").cnt));

        await client.Send(new activity.req_time_limited_activity());
        var again = await client.ReadUntil<activity.res_time_limited_activity>();
        Assert.Empty(again.OfType<reward.result>());
    }

    /// <summary>
    /// The rows end at 1, 50 and 100. Place 7 falls in row 2 and 100 in row 3; 151 is past the end
    /// and still takes row 3. Place 0, below the first row, gives null and so no reward.
    /// </summary>
    [Theory]
    [InlineData(1, "1")]
    [InlineData(7, "2")]
    [InlineData(100, "3")]
    [InlineData(151, "3")]
    [InlineData(0, null)]
    public void A_place_past_the_rank_table_is_paid_as_its_last_row(int place, string? row)
    {
        var table = TestTables.Table("RankReward", "id\tstartRank\tendRank", "1\t1\t1", "2\t2\t50", "3\t51\t100");
        Assert.Equal(row, Dustwell.LocalServer.Activity.MissionActivityFeature.RewardRow(table.Rows, place)?.Key);
    }

    [Fact]
    public async Task The_console_ends_a_window_early()
    {
        var (client, _) = await Enter("new");
        using var _c = client;
        // An unknown activity id must fail the command rather than pass in silence.
        Assert.False(_server.Host.Console.Run("@new activity nosuch end 5").Ok);
        Assert.True(_server.Host.Console.Run("@new activity m1 end 5").Ok);
        // m1 would have run for almost an hour more. The command cuts that to 5 seconds, and the
        // clock goes one second beyond.
        _server.Host.World.Clock.Advance(TimeSpan.FromSeconds(6));
        await client.Send(new activity.req_time_limited_activity());
        var list = await client.Read<activity.res_time_limited_activity>();
        Assert.DoesNotContain(list.activities, a => a.id == "m1");
    }
}
