/*
 * Plays a client against a server host and checks the messages that come back, with console lines
 * run on the host to buy goods, grant tokens, finish tasks and move the clock. A test opens its
 * session through Enter, then alternates requests with reads. Refused is for requests that should
 * be turned down and gives back the id of the tip that says why. Messages are read in the order
 * they arrive, so what one step pushes has to be read before the next step's answer is judged.
 * xUnit makes a new instance per test, so every test gets its own ServerFixture.
 */
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Gifts;

/// <summary>
/// The event panel's goods and the month program against the shipped tables: the login's lists, weekly and monthly
/// limits, the month tasks' claims in order with the privilege's second reward, star tasks paid unasked, and the
/// token exchange and the supply boxes with their prices and limits.
/// </summary>
public sealed class GiftsTests : IDisposable
{
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The login's messages come back with the client because the login test checks their order.
    /// The caller owns the client and disposes it.
    /// </summary>
    async Task<(WireClient Client, List<object> Sequence)> Enter(string account = "new") =>
        await (await TestLogin.As(_server.Host, account)).Enter(_server.Host);

    /// <summary>
    /// Gives only whether the line was accepted. The tests read false as the shop's refusal, as
    /// when a limit is used up.
    /// </summary>
    bool Run(string line) => _server.Host.Console.Run(line).Ok;

    static async Task<string> Refused(WireClient client, object request)
    {
        await client.Send(request);
        return (await client.Next<msg.sys_tips>()).msgid;
    }

    [Fact]
    public async Task The_login_sends_the_gifts_and_the_month_after_the_activities_with_the_login_task_done()
    {
        var (client, sequence) = await Enter();
        using var _c = client;
        // Index of the first message of that type, or -1 when none came.
        int At<T>() => sequence.FindIndex(m => m is T);
        int[] order =
        [
            At<activity.res_time_limited_activity>(),
            At<gift_weekmonth.res_list>(),
            At<activity_month.res_info>(),
            At<login.login_finish>(),
        ];
        // Missing messages are ruled out before the order is compared, because a -1 in front would
        // still count as sorted: [-1, 4, 6, 9] passes the next check.
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.Order(), order);
        var gifts = (gift_weekmonth.res_list)sequence[At<gift_weekmonth.res_list>()];
        Assert.Equal(["month", "week"], gifts.gift_list.Select(g => g.id));
        Assert.All(gifts.gift_list, g => Assert.True(g.end_time > 0));
        var month = (activity_month.res_info)sequence[At<activity_month.res_info>()];
        Assert.False(month.is_privilege);
        var login = month.task_list.Single(t => t.miss_id == 101);
        // Logging in already brings the task to 1 of 1, but its reward stays unclaimed until it is
        // asked for.
        Assert.Equal((1, 1, false), (login.progress, login.total, login.complete_reward));
        Assert.Contains(sequence.OfType<activity_hunshi.res_hunshi_activity>(), h => h.cid.Count == 2);
    }

    [Fact]
    public async Task A_weekly_goods_sells_up_to_its_limit_and_the_list_counts_it()
    {
        var (client, _) = await Enter();
        using var _c = client;
        Assert.True(Run("deliver week_3"));
        var grant = await client.Next<reward.result>();
        Assert.Equal("gift_weekmonth", grant.mod_name);
        // The second delivery is refused because the first used up the limit of week_3, which the
        // list then shows as 0 left. The untouched week_1 still shows its 3.
        Assert.False(Run("deliver week_3"));
        await client.Send(new gift_weekmonth.req_list());
        var list = await client.Next<gift_weekmonth.res_list>();
        var week = list.gift_list.Single(g => g.id == "week");
        Assert.Equal(0, week.item_list.Single(i => i.id == "week_3").left_cnt);
        Assert.Equal(3, week.item_list.Single(i => i.id == "week_1").left_cnt);
    }

    [Fact]
    public async Task A_vip_task_pays_its_reward_then_with_the_privilege_its_second_and_the_update_comes_first()
    {
        var (client, _) = await Enter();
        using var _c = client;
        // Task 101 can be claimed at once, since the login itself completes it.
        await client.Send(new activity_month.req_task_reward { miss_id = 101 });
        var claim = await client.ReadUntil<activity_month.res_task_reward>();
        int update = claim.FindIndex(m => m is activity_month.res_update_task);
        // The last index, Count - 1, is the claim's answer, so the update must lie before it. Of
        // three messages it may be 0 or 1; a missing update gives -1 and fails too.
        Assert.InRange(update, 0, claim.Count - 2);
        Assert.True(((activity_month.res_update_task)claim[update]).complete_reward);
        Assert.Equal("activity_month", claim.OfType<reward.result>().Single().mod_name);
        Assert.Equal(
            "activityMonthClaimed",
            await Refused(client, new activity_month.req_task_reward { miss_id = 101 })
        );
        Assert.Equal(
            "activityMonthNotDone",
            await Refused(client, new activity_month.req_task_reward { miss_id = 102 })
        );

        // Buying the privilege reopens a task whose first reward is already taken: the same
        // miss_id pays once more, then is refused for good. The privilege itself sells only once.
        Assert.True(Run("deliver month_privilege"));
        var bought = await client.ReadUntil<activity_month.res_buy_privilege>();
        Assert.True(((activity_month.res_buy_privilege)bought[^1]).is_privilege);
        Assert.False(Run("deliver month_privilege"));

        await client.Send(new activity_month.req_task_reward { miss_id = 101 });
        var second = await client.ReadUntil<activity_month.res_task_reward>();
        var flags = second.OfType<activity_month.res_update_task>().Single();
        Assert.True(flags.complete_reward && flags.privilege_reward);
        Assert.Equal(
            "activityMonthClaimed",
            await Refused(client, new activity_month.req_task_reward { miss_id = 101 })
        );
    }

    [Fact]
    public async Task A_star_task_pays_as_it_finishes_and_has_no_claim()
    {
        var (client, _) = await Enter();
        using var _c = client;
        Assert.True(Run("month 401"));
        // Reading stops at the task's update, so finding the reward in this list also proves that
        // it was sent first. No claim request was made.
        var pushes = await client.ReadUntil<activity_month.res_update_task>();
        Assert.Equal("activity_month", pushes.OfType<reward.result>().Single().mod_name);
        Assert.True(((activity_month.res_update_task)pushes[^1]).complete_reward);
        Assert.Equal(
            "activityMonthNoClaim",
            await Refused(client, new activity_month.req_task_reward { miss_id = 401 })
        );
    }

    [Fact]
    public async Task The_exchange_takes_discounted_tokens_within_its_limit_and_a_box_without_one_is_sold_out()
    {
        var (client, _) = await Enter();
        using var _c = client;
        // A new player holds no tokens, so even a single piece is refused before the grant below.
        Assert.Equal("NoTokens", await Refused(client, new activity_exchange.req_exchange { id = "ex_2", cnt = 1 }));
        Assert.True(Run("grant V2003 200"));
        await client.Send(new activity_exchange.req_exchange { id = "ex_2", cnt = 4 });
        var bought = await client.ReadUntil<activity_exchange.res_exchange>();
        Assert.Equal(4, ((activity_exchange.res_exchange)bought[^1]).buy_cnt);
        var grant = bought.OfType<reward.result>().Single();
        Assert.Equal(("activity_exchange", 4), (grant.mod_name, grant.items.Single().cnt));
        // 55 at 80 percent is 44 a piece: 176 of 200 spent; two more would pass the limit of 5, and so would a
        // count so large that adding it to those bought would wrap round.
        Assert.Equal(
            "RemainItemText",
            await Refused(client, new activity_exchange.req_exchange { id = "ex_2", cnt = 2 })
        );
        // Only 24 tokens are left by now, too few even for one piece at 44. The answer still names
        // the limit, so the limit is checked before the tokens.
        Assert.Equal(
            "RemainItemText",
            await Refused(client, new activity_exchange.req_exchange { id = "ex_2", cnt = int.MaxValue })
        );
        // Nothing of sbox_3 was bought, yet it answers as a used-up limit does.
        Assert.Equal(
            "RemainItemText",
            await Refused(client, new activity_exchange.req_exchange { id = "sbox_3", cnt = 1 })
        );
        // Two of sbox_1 at once get the same answer as an id that does not exist.
        Assert.Equal(
            "giftNoGoods",
            await Refused(client, new activity_exchange.req_exchange { id = "sbox_1", cnt = 2 })
        );
        Assert.Equal(
            "giftNoGoods",
            await Refused(client, new activity_exchange.req_exchange { id = "nothing", cnt = 1 })
        );
    }

    [Fact]
    public async Task A_new_month_starts_the_tasks_again_at_the_first_request_after_it()
    {
        var (client, _) = await Enter();
        using var _c = client;
        await client.Send(new activity_month.req_task_reward { miss_id = 101 });
        await client.ReadUntil<activity_month.res_task_reward>();
        // No month is longer than 31 days, so 32 days reach a new month from any starting date.
        Assert.True(Run("clock +32d"));
        // A request for the goods list is enough to bring the month's fresh state; the month
        // itself need not be asked for.
        await client.Send(new gift_weekmonth.req_list());
        var month = await client.Next<activity_month.res_info>();
        var login = month.task_list.Single(t => t.miss_id == 101);
        // The login task stands at 1 again while its claimed mark is gone, so it can be claimed
        // anew.
        Assert.Equal((1, false), (login.progress, login.complete_reward));
        Assert.False(month.is_privilege);
    }
}
