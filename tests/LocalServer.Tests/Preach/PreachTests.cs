/*
 * Tests preaching through a logged-in client on a server with the shipped tables. Each pick goes
 * out as a request, and the messages up to its answer are collected, so a test can check the
 * reward, the counts and their order together. The day of the week matters: the fixture starts on
 * a weekend with free openings, and one test moves the clock to a weekday to see diamonds charged.
 */
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Preach;

/// <summary>Preaching on the server: the day's counts, a preach's three picks in order, what they cost, and refusals.</summary>
public sealed class PreachTests : IDisposable
{
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    async Task<(WireClient Client, List<object> Sequence)> Enter(string account = "veteran") =>
        await (await TestLogin.As(_server.Host, account)).Enter(_server.Host);

    /// <summary>
    /// The answer is the last element; whatever the pick granted or changed comes before it in the
    /// list.
    /// </summary>
    static async Task<List<object>> Pick(WireClient client, int preachId, int index)
    {
        await client.Send(new preach.req_preach { preach_id = preachId, index = index });
        return await client.ReadUntil<preach.res_preach>();
    }

    [Fact]
    public async Task The_days_counts_come_at_login_and_a_weekend_gives_free_openings()
    {
        var (client, sequence) = await Enter();
        using var _ = client;
        var info = sequence.OfType<preach.res_info>().Single();
        // The fixture's first day is a Saturday; the veteran has no VIP level.
        Assert.Equal((3, 2, 2), (info.remain_cnt, info.free_cnt, info.free_total_cnt));
        // FindIndex gives -1 if login_finish is missing, so this also fails when the login never
        // finished.
        Assert.True(sequence.IndexOf(info) < sequence.FindIndex(m => m is login.login_finish));
    }

    [Fact]
    public async Task A_preach_opens_three_boxes_in_order_each_reward_before_the_counts_before_the_answer()
    {
        var (client, _) = await Enter();
        using var __ = client;
        var drawn = new List<int>();
        for (int index = 1; index <= 3; index++)
        {
            var answer = await Pick(client, 2, index);
            var grant = answer.OfType<reward.result>().Single();
            var info = answer.OfType<preach.res_info>().Single();
            var reply = (preach.res_preach)answer[^1];
            Assert.True(reply.ok);
            Assert.Equal("preach", grant.mod_name);
            Assert.True(answer.IndexOf(grant) < answer.IndexOf(info));
            // The first pick spends the preach; the other two use the weekend's free openings.
            Assert.Equal((2, 3 - index), (info.remain_cnt, info.free_cnt));
            // A diamond update would mean that a pick was charged instead of using a free opening.
            Assert.DoesNotContain(answer, m => m is user.update_res { type: "diamond" });
            drawn.Add(reply.reward_index);
        }
        // The boxes may give their rewards in any order, but across one preach each of the three
        // comes up once.
        Assert.Equal([1, 2, 3], drawn.Order());
        // The third box is already open, so asking for it again is refused.
        Assert.False(((preach.res_preach)(await Pick(client, 2, 3))[^1]).ok);
    }

    [Theory]
    [InlineData(3, 1)] // round 1020 is not passed yet
    [InlineData(9, 1)] // no such sermon
    [InlineData(2, 2)] // a second box of a preach not begun
    [InlineData(2, 4)] // there is no fourth box
    public async Task A_pick_that_cannot_be_made_is_answered_not_ok_and_costs_nothing(int preachId, int index)
    {
        var (client, _) = await Enter();
        using var __ = client;
        var answer = await Pick(client, preachId, index);
        Assert.False(((preach.res_preach)answer[^1]).ok);
        Assert.DoesNotContain(answer, m => m is reward.result or preach.res_info);
        // A refused pick pushes no counts, so they are asked for; 3 is the full day's number, so
        // nothing was spent.
        await client.Send(new preach.req_info());
        Assert.Equal(3, (await client.Next<preach.res_info>()).remain_cnt);
    }

    [Fact]
    public async Task On_a_weekday_the_later_boxes_cost_diamonds_and_the_days_preaches_run_out()
    {
        // Two days after the Saturday is a Monday, which has no free openings.
        _server.Host.Console.Run("clock +2d");
        var (client, _) = await Enter();
        using var __ = client;
        await Pick(client, 1, 1);
        var paid = await Pick(client, 1, 2);
        Assert.True(((preach.res_preach)paid[^1]).ok);
        // The cnt is the balance left after paying for the second box, not the price.
        Assert.Contains(paid, m => m is user.update_res { type: "diamond", cnt: 4950 });
        // Picking box 1 again begins a new preach even though the third box of the last one was
        // never opened. With the first pick above, these two use up the day's three, so the fourth
        // is refused.
        await Pick(client, 1, 1);
        await Pick(client, 1, 1);
        var none = await Pick(client, 1, 1);
        Assert.False(((preach.res_preach)none[^1]).ok);
    }
}
