/*
 * Plays the mission feature through a client connection, with console commands changing stock,
 * stage, clock or mission state between requests. Enter supplies the login messages, and List and
 * Red pick one mission type's list or reward mark out of what was read. Types are 1 for daily, 2
 * for main and 3 for event missions; a mission's status is 2 while open, 1 when done and 3 once
 * handed in. Much of what is checked is order, so how far a test reads before its next request
 * matters.
 */
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Mission;

/// <summary>
/// The quest log: main missions done by the town and handed in one by one with the chapter claimed once, daily
/// missions counted from other features' requests with their box and a new set each day, and event missions.
/// </summary>
public sealed class MissionTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own instance and so its own fixture, which keeps a clock moved
    /// forward a day or a restart inside the test that made it.
    /// </summary>
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    async Task<(WireClient Client, List<object> Sequence)> Enter(string account) =>
        await (await TestLogin.As(_server.Host, account)).Enter(_server.Host);

    /// <summary>
    /// Single makes this a check as well: it throws if the messages hold no list of the type, or
    /// two of them.
    /// </summary>
    static mission.res_list List(List<object> sequence, int type) =>
        sequence.OfType<mission.res_list>().Single(l => l.miss_type == type);

    static bool Red(mission.res_red_info red, int type) => red.info_list.Single(r => r.miss_type == type).is_red;

    [Fact]
    public async Task A_new_town_starts_the_first_chapter_and_the_days_missions_with_nothing_to_hand_in()
    {
        var (client, sequence) = await Enter("new");
        using var _c = client;
        var main = List(sequence, 2);
        // A list's progress counts missions handed in, not missions done, and rw_status tells
        // whether the chapter's reward has been taken.
        Assert.Equal((1, 0, 3, false), (main.chapter, main.progress, main.total, main.rw_status));
        Assert.Equal([10101, 10102, 10103], main.list.Select(m => m.miss_id));
        Assert.All(main.list, m => Assert.Equal((2, true), (m.status, m.is_new)));
        // The first mission already stands at 1 of 2 in a new town, yet remains open until the
        // total is reached.
        Assert.Equal((1, 2), (main.list[0].progress, main.list[0].total));
        var daily = List(sequence, 1);
        Assert.Equal((0, 5, false), (daily.progress, daily.total, daily.rw_status));
        // The order is the server's own and not that of the ids, so it is compared as it stands.
        Assert.Equal([1004, 1001, 1002, 1003, 1005], daily.list.Select(m => m.miss_id));
        var red = sequence.OfType<mission.res_red_info>().Single();
        Assert.Equal([false, false, false], red.info_list.Select(r => r.is_red));

        // Four refusals with four reasons: a mission that is open but unfinished, an id the player
        // does not have, a chapter with missions outstanding and a daily box with none of its five
        // handed in.
        await client.Send(new mission.req_deliver_miss { miss_id = 10101 });
        Assert.Equal("mission_not_done", (await client.Read<msg.sys_tips>()).msgid);
        await client.Send(new mission.req_deliver_miss { miss_id = 424242 });
        Assert.Equal("mission_not_open", (await client.Read<msg.sys_tips>()).msgid);
        await client.Send(new mission.req_reward_chapter { chapter = 1 });
        Assert.Equal("chapter_not_done", (await client.Read<msg.sys_tips>()).msgid);
        await client.Send(new mission.req_reward_day());
        Assert.Equal("daily_box_not_done", (await client.Read<msg.sys_tips>()).msgid);

        // The login checks above cover main and daily missions; the event list is asked for by its
        // type.
        await client.Send(new mission.req_list { miss_type = 3 });
        var events = await client.Read<mission.res_list>();
        Assert.Equal([3001, 3002, 3003], events.list.Select(m => m.miss_id));
    }

    [Fact]
    public async Task Raising_the_building_a_mission_asks_for_pushes_that_mission_and_lights_the_reward()
    {
        var (client, sequence) = await Enter("new");
        using var _c = client;
        var hall = sequence.OfType<build.res_brief_infos>().Single().infos.Single(b => b.type == 101);
        Assert.True(_server.Host.Console.Run("@new grant food 90000").Ok);
        Assert.True(_server.Host.Console.Run("@new grant gold 90000").Ok);

        await client.Send(new build.req_uplevel { id = hall.id });
        var after = await client.ReadUntil<mission.res_red_info>();
        // Changes may come in more than one status message, so their lists are joined before
        // searching.
        var moved = after.OfType<mission.res_miss_status>().SelectMany(s => s.list).ToList();
        var done = Assert.Single(moved, m => m.miss_id == 10101);
        // The hall's upgrade takes the mission from 1 of 2 to 2 of 2, which turns its status from
        // open (2) to done (1).
        Assert.Equal((2, 1, 2, 2), (done.miss_type, done.status, done.progress, done.total));
        // The same request counts towards the daily upgrade mission.
        Assert.Contains(moved, m => (m.miss_id, m.status) == (1005, 1));
        var red = after.OfType<mission.res_red_info>().Last();
        Assert.True(Red(red, 2));
        Assert.True(Red(red, 1));

        // A request that moves nothing pushes nothing before its own answer.
        await client.Send(new mission.req_list { miss_type = 2 });
        // Reading up to the list collects anything pushed ahead of it, so a stray status message
        // would be seen.
        var next = await client.ReadUntil<mission.res_list>();
        Assert.DoesNotContain(next, m => m is mission.res_miss_status);
        Assert.Equal(1, List(next, 2).list.Single(m => m.miss_id == 10101).status);
    }

    [Fact]
    public async Task Daily_missions_count_requests_pay_on_hand_in_open_the_box_once_and_start_again_the_next_day()
    {
        var (client, sequence) = await Enter("new");
        using var _c = client;
        Assert.True(_server.Host.Console.Run("@new grant food 90000").Ok);
        Assert.True(_server.Host.Console.Run("@new grant gold 90000").Ok);
        // Marks four of the five daily missions as done. 1005 is left out so that a real upgrade
        // can complete it later.
        Assert.True(_server.Host.Console.Run("@new set missions 1001,1002,1003,1004").Ok);
        await client.Send(new mission.req_list { miss_type = 1 });
        var list = List(await client.ReadUntil<mission.res_list>(), 1);
        Assert.Equal(4, list.list.Count(m => m.status == 1));

        foreach (var id in (int[])[1001, 1002, 1003, 1004])
        {
            await client.Send(new mission.req_deliver_miss { miss_id = id });
            // The reward mark closes the answer to a hand-in, so reading up to it gathers the
            // reward, the confirmation and the new list together.
            var answer = await client.ReadUntil<mission.res_red_info>();
            // The reward comes first, then the hand-in, then the list in which it stands handed in.
            var names = answer.Select(m => m.GetType().Name).ToList();
            Assert.True(names.IndexOf("result") < names.IndexOf("res_deliver_miss"));
            Assert.True(names.IndexOf("res_deliver_miss") < names.IndexOf("res_list"));
            Assert.Equal("mission", answer.OfType<reward.result>().Single().mod_name);
            Assert.Equal(3, List(answer, 1).list.Single(m => m.miss_id == id).status);
        }
        // Four of five are handed in, so the box must still be refused.
        await client.Send(new mission.req_reward_day());
        Assert.Equal("daily_box_not_done", (await client.Read<msg.sys_tips>()).msgid);

        // An upgrade fills the last one: progress is pushed as it comes.
        var hall = sequence.OfType<build.res_brief_infos>().Single().infos.Single(b => b.type == 101);
        await client.Send(new build.req_uplevel { id = hall.id });
        var pushed = await client.ReadUntil<mission.res_red_info>();
        Assert.Contains(
            pushed.OfType<mission.res_miss_status>().SelectMany(s => s.list),
            m => (m.miss_id, m.status) == (1005, 1)
        );
        await client.Send(new mission.req_deliver_miss { miss_id = 1005 });
        var last = await client.ReadUntil<mission.res_red_info>();
        Assert.Equal((5, 5), (List(last, 1).progress, List(last, 1).total));
        // No mission is left to hand in, but the mark stays lit because the box itself is waiting.
        // It goes out once the box is taken.
        Assert.True(Red(last.OfType<mission.res_red_info>().Single(), 1));

        await client.Send(new mission.req_reward_day());
        var box = await client.ReadUntil<mission.res_red_info>();
        Assert.Equal("mission_day", box.OfType<reward.result>().Single().mod_name);
        Assert.Single(box.OfType<mission.res_reward_day>());
        Assert.True(List(box, 1).rw_status);
        Assert.False(Red(box.OfType<mission.res_red_info>().Single(), 1));
        await client.Send(new mission.req_reward_day());
        // The box's score may still be telling the score activity's mark before the refusal.
        Assert.Equal("daily_box_taken", (await client.Next<msg.sys_tips>()).msgid);

        Assert.True(_server.Host.Console.Run("clock +1d").Ok);
        // Moving the clock is followed by a request, and the new day's list is read from what the
        // server sends in response.
        await client.Send(new user.req_heartbeat());
        var fresh = await client.ReadUntil<mission.res_list>();
        var day = List(fresh, 1);
        Assert.Equal((0, false), (day.progress, day.rw_status));
        // Only the handed-in status is ruled out, which is enough to show that yesterday's
        // hand-ins were not carried over.
        Assert.All(day.list, m => Assert.NotEqual(3, m.status));
    }

    [Fact]
    public async Task A_daily_mission_done_yesterday_is_not_handed_in_after_midnight()
    {
        var (client, _) = await Enter("new");
        using var _c = client;
        Assert.True(_server.Host.Console.Run("@new set missions 1001").Ok);
        Assert.True(_server.Host.Console.Run("clock +1d").Ok);
        // The first request of the new day is the hand-in itself: the day's fresh mission is not done.
        await client.Send(new mission.req_deliver_miss { miss_id = 1001 });
        // Reading up to the refusal also keeps whatever the new day pushed before it, so the
        // absence of a reward can be checked over the whole answer.
        var refused = await client.ReadUntil<msg.sys_tips>();
        Assert.Equal("mission_not_done", refused.OfType<msg.sys_tips>().Single().msgid);
        Assert.Empty(refused.OfType<reward.result>());
        await client.Send(new mission.req_list { miss_type = 1 });
        var day = List(await client.ReadUntil<mission.res_list>(), 1);
        // The mission is in the new day's set as well, but open and back at 0. That is why the
        // refusal says not done rather than not open.
        Assert.Equal((2, 0), day.list.Where(m => m.miss_id == 1001).Select(m => (m.status, m.progress)).Single());
    }

    [Fact]
    public async Task Done_missions_are_handed_in_then_the_chapter_is_claimed_once_and_the_next_opens()
    {
        var (client, sequence) = await Enter("veteran");
        // The veteran's town already meets the first chapter's missions, so they are done at login
        // and need only be handed in.
        Assert.All(List(sequence, 2).list, m => Assert.Equal(1, m.status));
        Assert.True(Red(sequence.OfType<mission.res_red_info>().Single(), 2));

        foreach (var id in (int[])[10101, 10102, 10103])
        {
            await client.Send(new mission.req_deliver_miss { miss_id = id });
            var answer = await client.ReadUntil<mission.res_list>();
            Assert.Equal(id, answer.OfType<mission.res_deliver_miss>().Single().miss_id);
            Assert.Equal(3, List(answer, 2).list.Single(m => m.miss_id == id).status);
        }
        // A mission handed in no longer counts as open, so a second hand-in is refused and cannot
        // pay twice.
        await client.Send(new mission.req_deliver_miss { miss_id = 10101 });
        Assert.Equal("mission_not_open", (await client.Read<msg.sys_tips>()).msgid);

        await client.Send(new mission.req_reward_chapter { chapter = 1 });
        var claimed = await client.ReadUntil<mission.res_red_info>();
        Assert.Equal("mission_main", claimed.OfType<reward.result>().Single().mod_name);
        Assert.Equal(1, claimed.OfType<mission.res_reward_chapter>().Single().chapter);
        // The next chapter's missions are announced, then listed.
        Assert.Equal(
            [10201, 10204, 10205, 10202, 10203],
            claimed.OfType<mission.res_new_miss>().Single().list.Select(m => m.miss_id)
        );
        var next = List(claimed, 2);
        Assert.Equal((2, 0, 5), (next.chapter, next.progress, next.total));
        // Missions of a newly opened chapter are measured against the town as it is: 10201 is done
        // at once, while the chapter's progress is 0 because nothing has been handed in.
        Assert.Equal(1, next.list.Single(m => m.miss_id == 10201).status);
        // The claim moved the player on to chapter 2, so chapter 1 is no longer the open one and
        // cannot be claimed again.
        await client.Send(new mission.req_reward_chapter { chapter = 1 });
        Assert.Equal("chapter_not_open", (await client.Read<msg.sys_tips>()).msgid);

        // No answer is read for this request; its effect shows in the list read further down,
        // where is_new is false throughout.
        await client.Send(new mission.req_set_old { miss_type = 2 });
        // Only a guide of the mission's own chain is kept, and only for a mission of the player's.
        await client.Send(new mission.req_set_guide { miss_id = 10201, guide = "12" });
        Assert.Equal("mission_bad_guide", (await client.Read<msg.sys_tips>()).msgid);
        await client.Send(new mission.req_set_guide { miss_id = 424242, guide = "10" });
        Assert.Equal("mission_not_open", (await client.Read<msg.sys_tips>()).msgid);
        await client.Send(new mission.req_set_guide { miss_id = 10201, guide = "10" });
        await client.Send(new mission.req_list { miss_type = 2 });
        var seen = await client.Read<mission.res_list>();
        Assert.All(seen.list, m => Assert.False(m.is_new));
        Assert.Equal("10", seen.list.Single(m => m.miss_id == 10201).guide);
        // Closed by hand instead of through using, because the connection has to end before the
        // server restarts.
        client.Dispose();

        _server.Restart();
        var (again, after) = await Enter("veteran");
        using var _a = again;
        // Chapter and guide come back after the restart, so both were stored and not merely held
        // in memory.
        Assert.Equal(2, List(after, 2).chapter);
        Assert.Equal("10", List(after, 2).list.Single(m => m.miss_id == 10201).guide);
    }

    [Fact]
    public async Task An_event_mission_done_by_a_stage_passed_outside_a_request_is_pushed_at_the_next_one_and_pays_as_an_event()
    {
        var (client, _) = await Enter("new");
        using var _c = client;
        await client.Send(new mission.req_list { miss_type = 3 });
        var events = List(await client.ReadUntil<mission.res_list>(), 3);
        Assert.Equal(
            (2, 0, 1),
            events.list.Where(m => m.miss_id == 3003).Select(m => (m.status, m.progress, m.total)).Single()
        );

        // The stage is set from the console, so no request of the client's is there to carry the
        // news. The heartbeat that follows provides one.
        Assert.True(_server.Host.Console.Run("@new set stage 1010").Ok);
        await client.Send(new user.req_heartbeat());
        var pushed = await client.ReadUntil<mission.res_red_info>();
        var done = pushed.OfType<mission.res_miss_status>().SelectMany(s => s.list).Single(m => m.miss_id == 3003);
        Assert.Equal((3, 1, 1), (done.miss_type, done.status, done.progress));

        await client.Send(new mission.req_deliver_miss { miss_id = 3003 });
        var answer = await client.ReadUntil<mission.res_red_info>();
        // Event missions pay under their own module name, where daily ones pay under mission.
        Assert.Equal("mission_event", answer.OfType<reward.result>().Single().mod_name);
        Assert.Equal(3, List(answer, 3).list.Single(m => m.miss_id == 3003).status);
    }
}
