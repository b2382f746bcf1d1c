/*
 * Plays the prisoner trials over a client connection: asks for counts, interrogates, buys more
 * counts and checks the refusals. Enter logs an account in and keeps only the client. Ask sends a
 * request and skips to the next message of the wanted type, while tests that care about the
 * messages in between use ReadUntil. Console commands set up states that would take long to play
 * to, such as a nearly broken prisoner, no counts left or a new day.
 */
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Trial;

/// <summary>The prisoner trials on the server: the day's counts, purchases, interrogations, breaks and refusals.</summary>
public sealed class TrialTests : IDisposable
{
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    async Task<WireClient> Enter(string account = "veteran") =>
        (await (await TestLogin.As(_server.Host, account)).Enter(_server.Host)).Client;

    /// <summary>
    /// Messages that arrive before the T are dropped, so a check on them needs Send and ReadUntil
    /// instead.
    /// </summary>
    static async Task<T> Ask<T>(WireClient client, object request)
        where T : class
    {
        await client.Send(request);
        return await client.Next<T>();
    }

    [Fact]
    public async Task The_count_reply_tells_the_progress_last_told_and_then_moves_it_up_to_now()
    {
        using var client = await Enter();
        // The first reply still has zeros for the last pass and level; answering it stores the
        // current progress, which only the second reply shows.
        var first = await Ask<trial.res_cnt>(client, new trial.req_cnt());
        Assert.Equal((5, 0, 0, 0), (first.trial_cnt, first.buy_cnt, first.last_pass, first.last_lv));
        // The veteran stands at round 1012 with a police station at level 3.
        var second = await Ask<trial.res_cnt>(client, new trial.req_cnt());
        Assert.Equal((1012, 3), (second.last_pass, second.last_lv));
    }

    [Fact]
    public async Task An_interrogation_spends_a_count_and_lowers_the_resistance_a_success_pays_a_small_grant()
    {
        using var client = await Enter();
        Assert.Equal(100, (await Ask<trial.pr_info>(client, new trial.req_pr_info { pr_id = "P001" })).pr_value);
        // Carries the value from one round to the next, so each reply is checked against the one
        // before it and not only against the start.
        int resistance = 100;
        for (int i = 0; i < 3; i++)
        {
            await client.Send(new trial.req_do_trial { pr_id = "P001", op = 1 });
            var answer = await client.ReadUntil<trial.res_do_trial>();
            var reply = (trial.res_do_trial)answer[^1];
            Assert.InRange(reply.effect_value, 1, 40);
            Assert.Equal(resistance - reply.effect_value, reply.info.pr_value);
            resistance = reply.info.pr_value;
            // No new count is pushed along with the answer; the client has to ask for it, as the
            // test does after the loop.
            Assert.DoesNotContain(answer, m => m is trial.res_cnt);
        }
        // Five counts a day less three interrogations leave two.
        Assert.Equal(2, (await Ask<trial.res_cnt>(client, new trial.req_cnt())).trial_cnt);
        Assert.Equal(resistance, (await Ask<trial.pr_info>(client, new trial.req_pr_info { pr_id = "P001" })).pr_value);
    }

    [Fact]
    public async Task A_prisoner_worn_down_breaks_pays_his_final_reward_and_starts_again_at_full_resistance()
    {
        using var client = await Enter();
        // Leaves P001 with a resistance of 2, so that one interrogation is enough to break him.
        Assert.True(_server.Host.Console.Run("set prisoner P001:2").Ok);
        await client.Send(new trial.req_do_trial { pr_id = "P001", op = 3 });
        var reply = await client.Next<trial.res_do_trial>();
        // The effect is cut to the 2 points that were left, and the info already shows the
        // resistance back at 100.
        Assert.Equal((2, 100), (reply.effect_value, reply.info.pr_value));
        var final = await client.Next<reward.result>();
        // The small grant for a success may come before the final one, so one grant named "trial"
        // is passed over.
        if (final.mod_name == "trial")
            final = await client.Next<reward.result>();
        Assert.Equal("trial_final", final.mod_name);
        Assert.Contains(final.res, r => r.res == "gold" && r.cnt == 8000);
    }

    [Theory]
    [InlineData("P003", 1, "trial_locked")] // his round and station level are not reached
    [InlineData("P999", 1, "trial_no_prisoner")]
    [InlineData("P001", 4, "trial_no_method")]
    public async Task An_interrogation_that_cannot_be_held_is_refused_with_a_notice(string prisoner, int op, string key)
    {
        using var client = await Enter();
        await client.Send(new trial.req_do_trial { pr_id = prisoner, op = op });
        Assert.Equal(key, (await client.Next<msg.sys_tips>()).msgid);
        // A refused interrogation costs nothing: all five counts are still there.
        Assert.Equal(5, (await Ask<trial.res_cnt>(client, new trial.req_cnt())).trial_cnt);
    }

    [Fact]
    public async Task Counts_are_bought_at_the_prices_after_todays_purchases_up_to_the_vip_levels_limit()
    {
        using var client = await Enter();
        await client.Send(new trial.req_buy_trial { cnt = 5 });
        var bought = await client.ReadUntil<trial.res_buy_trial>();
        // Five bought counts on top of the day's five make ten, with five purchases recorded.
        Assert.Equal((10, 5), (((trial.res_buy_trial)bought[^1]).trial_cnt, ((trial.res_buy_trial)bought[^1]).buy_cnt));
        Assert.Contains(bought, m => m is user.update_res { type: "diamond", cnt: 4900 });
        // A count so large that the day's ordinals would pass the integer range is refused, not given away.
        await client.Send(new trial.req_buy_trial { cnt = int.MaxValue - 2 });
        Assert.Equal("purchaseLimit", (await client.Next<msg.sys_tips>()).msgid);
        // The var pattern only gives the awaited reply a name within the expression; it matches
        // whatever comes, so the default branch is not taken.
        Assert.Equal(
            (10, 5),
            ((await Ask<trial.res_cnt>(client, new trial.req_cnt())) is var c ? (c.trial_cnt, c.buy_cnt) : default)
        );
        // The eleventh purchase of the day needs VIP level 1.
        await client.Send(new trial.req_buy_trial { cnt = 6 });
        Assert.Equal("purchaseLimit", (await client.Next<msg.sys_tips>()).msgid);
        // Takes away the remaining counts, so that the next interrogation is refused for want of
        // one.
        Assert.True(_server.Host.Console.Run("set trials 0").Ok);
        await client.Send(new trial.req_do_trial { pr_id = "P001", op = 1 });
        Assert.Equal("interrogateTimeNotEnough", (await client.Next<msg.sys_tips>()).msgid);
        // A new day gives the day's counts again and no purchases made.
        _server.Host.Console.Run("clock +1d");
        // Both the ten counts and the five purchases of the day before are gone.
        var day = await Ask<trial.res_cnt>(client, new trial.req_cnt());
        Assert.Equal((5, 0), (day.trial_cnt, day.buy_cnt));
    }
}
