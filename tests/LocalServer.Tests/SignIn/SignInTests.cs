/*
 * Checks four season programs through a logged-in client: the daily sign-in, the seven-day
 * collect, the new-month tasks and boxes, and the hero rush. Each test reads a program's starting
 * state from the messages Enter gathers during login, and most then send claims and compare
 * replies, rewards and refusal ids. To let days pass, a test moves the server's clock with a
 * console command, and the open connection or a new login then shows the result. Each test has its
 * own server, since xUnit creates a new instance for each.
 */
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.SignIn;

/// <summary>The season programs against the shipped tables: what a login tells, claims, refusals and day changes.</summary>
public sealed class SignInTests : IDisposable
{
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    async Task<(WireClient Client, List<object> Sequence)> Enter(string account = "veteran")
    {
        // A broken connection says nothing of its cause, so an IOException during login becomes a
        // failure that lists the errors in the server's log.
        try
        {
            return await (await TestLogin.As(_server.Host, account)).Enter(_server.Host);
        }
        catch (IOException)
        {
            // Assert.Fail throws, so the throw after it is never reached; the compiler still needs
            // it, as the method must return a value or throw on every path.
            Assert.Fail(string.Join("\n", _server.Host.World.Log.Errors.Select(e => e.ToString())));
            throw;
        }
    }

    [Fact]
    public async Task A_login_tells_every_program_before_the_login_finish()
    {
        var (client, sequence) = await Enter("new");
        using var _ = client;
        var names = sequence.Select(m => m.GetType().FullName!).ToList();
        // A program whose message is missing has index -1 and fails the lower bound of 0 below,
        // and one told after the finish fails the upper bound.
        int finish = names.FindIndex(n => n.EndsWith("login_finish", StringComparison.Ordinal));
        foreach (
            var type in new[]
            {
                typeof(sign.res_sign_info),
                typeof(activity_sign.res_info),
                typeof(newmonth.res_info),
                typeof(hero_collect.res_info),
            }
        )
            Assert.InRange(names.IndexOf(type.FullName!), 0, finish);
        var sign = sequence.OfType<sign.res_sign_info>().Single();
        // A new role has one sign-in to take, none taken, in round 1.
        Assert.Equal((1, 0, 1), (sign.can_sign_cnt, sign.sign_cnt, sign.round));
        var month = sequence.OfType<newmonth.res_info>().Single();
        Assert.Equal(4, month.box_reward_list.Count);
        Assert.Equal(3, sequence.OfType<hero_collect.res_info>().Single().list.Count);
    }

    static async Task<string> Refused(WireClient client, object request)
    {
        await client.Send(request);
        return (await client.Read<msg.sys_tips>()).msgid;
    }

    [Fact]
    public async Task A_sign_in_takes_a_day_with_its_reward_and_the_next_comes_at_midnight_without_a_push()
    {
        var (client, _) = await Enter();
        using var _c = client;
        await client.Send(new sign.req_sign());
        var seen = await client.ReadUntil<sign.res_sign>();
        // Day 27 of round 1 pays its gold; the reply carries no counts and nothing else tells them.
        Assert.Contains(seen.OfType<reward.result>(), r => r.mod_name == "sign" && r.res.Any(p => p.res == "gold"));
        Assert.DoesNotContain(seen, m => m is sign.res_sign_info);
        // One sign-in a day: the second is refused until the date changes.
        Assert.Equal("signin_none_left", await Refused(client, new sign.req_sign()));

        // The same connection goes on past midnight: the request itself finds the new day, with no
        // res_sign_info before its reply.
        Assert.True(_server.Host.Console.Run("clock +1d").Ok);
        await client.Send(new sign.req_sign());
        seen = await client.ReadUntil<sign.res_sign>();
        Assert.DoesNotContain(seen, m => m is sign.res_sign_info);
        client.Dispose();

        // The round's last day opened round 2, which the next login tells.
        var (again, sequence) = await Enter();
        using var _a = again;
        var info = sequence.OfType<sign.res_sign_info>().Single();
        // Day 27 and then day 28 were signed, and 28 ends the round. So sign_cnt is back to 0 in
        // round 2, and can_sign_cnt is 0 because this day's sign-in is spent.
        Assert.Equal((0, 0, 2), (info.can_sign_cnt, info.sign_cnt, info.round));
    }

    [Fact]
    public async Task The_seven_day_collect_pays_every_counted_day_and_tells_the_new_counts_at_once()
    {
        var (client, sequence) = await Enter();
        using var _c = client;
        var first = sequence.OfType<activity_sign.res_info>().Single();
        // Four days are counted and two are paid, so a single request has days 3 and 4 to pay.
        Assert.Equal((4, 2), (first.login_days, first.reward_days));
        await client.Send(new activity_sign.req_reward());
        var seen = await client.ReadUntil<activity_sign.res_info>();
        var grant = seen.OfType<reward.result>().Single(r => r.mod_name == "activity_sign");
        // Days 3 and 4: diamonds, then the gunsmith's kit and gold.
        Assert.Equal(["diamond", "gold"], grant.res.Select(p => p.res).Order());
        Assert.Equal(
            (4, 4),
            (((activity_sign.res_info)seen[^1]).login_days, ((activity_sign.res_info)seen[^1]).reward_days)
        );
        Assert.Equal("signin7_none_left", await Refused(client, new activity_sign.req_reward()));

        Assert.True(_server.Host.Console.Run("clock +9d").Ok);
        await client.Send(new activity_sign.req_reward());
        // Nine more days would make 4 + 9 = 13, but the count stops at 7.
        Assert.Equal(7, ((activity_sign.res_info)(await client.ReadUntil<activity_sign.res_info>())[^1]).login_days);
    }

    [Fact]
    public async Task New_month_tasks_count_deeds_pay_points_and_the_points_open_boxes()
    {
        var (client, sequence) = await Enter();
        using var _c = client;
        var info = sequence.OfType<newmonth.res_info>().Single();
        Assert.Equal(30, info.cur_exp);
        Assert.Equal([false, false, false, false], info.box_reward_list);
        Assert.Equal("newmonth_box_locked", await Refused(client, new newmonth.req_box_reward { box_id = 1 }));
        // Four boxes are listed and id 4 is none of them, which fits ids counted from 0.
        Assert.Equal("newmonth_no_box", await Refused(client, new newmonth.req_box_reward { box_id = 4 }));
        // Day 5's task is not open on day 3.
        Assert.Equal("notOpend", await Refused(client, new newmonth.req_task_reward { miss_id = 4009 }));

        await client.Send(new newmonth.req_task_reward { miss_id = 4001 });
        var seen = await client.ReadUntil<newmonth.res_task_reward>();
        Assert.Contains(seen.OfType<reward.result>(), r => r.mod_name == "new_month");
        // Task 4001 pays 20 points, from 30 to 50, which is enough for box 1; it was locked at 30.
        Assert.Equal(50, ((newmonth.res_task_reward)seen[^1]).cur_exp);
        // A claimed task gets the same refusal as an unfinished one, while a claimed box has a
        // refusal id of its own.
        Assert.Equal("newmonth_task_not_done", await Refused(client, new newmonth.req_task_reward { miss_id = 4001 }));

        await client.Send(new newmonth.req_box_reward { box_id = 1 });
        seen = await client.ReadUntil<newmonth.res_box_reward>();
        Assert.Contains(seen.OfType<reward.result>(), r => r.mod_name == "new_month_box");
        Assert.Equal("newmonth_box_taken", await Refused(client, new newmonth.req_box_reward { box_id = 1 }));

        // A deed that finishes a task tells the quest log a mission of type 4.
        await client.Send(new sign.req_sign());
        await client.ReadUntil<sign.res_sign>();
        var done = (await client.Read<mission.res_miss_status>()).list.Single(m => m.miss_type == 4);
        Assert.Equal((4003, 1), (done.miss_id, done.status));
    }

    [Fact]
    public async Task A_hero_rush_mission_is_claimed_once_and_the_rush_ends_with_its_time()
    {
        var (client, sequence) = await Enter();
        using var _c = client;
        var rush = sequence.OfType<hero_collect.res_info>().Single();
        Assert.Equal([5001, 5002, 5003], rush.list.Select(m => m.miss_id));
        // Status 1 is finished and claimable, as the claim of 5001 below shows; after it the
        // status is 3.
        Assert.Equal(1, rush.list[0].status);
        Assert.Equal(
            "hero_collect_not_done",
            await Refused(client, new hero_collect.req_get_reward { miss_id = 5002 })
        );
        await client.Send(new hero_collect.req_get_reward { miss_id = 5001 });
        var seen = await client.ReadUntil<hero_collect.res_get_reward>();
        Assert.Contains(seen.OfType<reward.result>(), r => r.mod_name == "hero_collect");
        Assert.Equal(
            "hero_collect_not_done",
            await Refused(client, new hero_collect.req_get_reward { miss_id = 5001 })
        );

        await client.Send(new hero_collect.req_info());
        var now = await client.Read<hero_collect.res_info>();
        Assert.Equal(3, now.list[0].status);
        // The closing time lies four days after the fixture's start time, in Unix seconds.
        Assert.Equal(ServerFixture.kStart.AddDays(4).ToUnixTimeSeconds(), now.closetime);
    }
}
