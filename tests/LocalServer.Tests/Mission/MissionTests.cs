using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Mission;

/// <summary>The main missions: done by the town's buildings, handed in one by one, the chapter claimed once.</summary>
public sealed class MissionTests : IDisposable
{
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    async Task<(WireClient Client, List<object> Sequence)> Enter(string account) =>
        await (await TestLogin.As(_server.Host, account)).Enter(_server.Host);

    static mission.res_list MainList(List<object> sequence) =>
        sequence.OfType<mission.res_list>().Single(l => l.miss_type == 2);

    [Fact]
    public async Task A_new_town_starts_the_first_chapter_with_nothing_to_hand_in()
    {
        var (client, sequence) = await Enter("new");
        using var _c = client;
        var main = MainList(sequence);
        Assert.Equal((1, 0, 3, false), (main.chapter, main.progress, main.total, main.rw_status));
        Assert.Equal([10101, 10102, 10103], main.list.Select(m => m.miss_id));
        Assert.All(main.list, m => Assert.Equal(2, m.status));
        Assert.Equal((1, 2), (main.list[0].progress, main.list[0].total));
        Assert.False(sequence.OfType<mission.res_red_info>().Single().info_list.Single().is_red);

        await client.Send(new mission.req_deliver_miss { miss_id = 10101 });
        Assert.Equal("mission_not_done", (await client.Read<msg.sys_tips>()).msgid);
        await client.Send(new mission.req_reward_chapter { chapter = 1 });
        Assert.Equal("chapter_not_done", (await client.Read<msg.sys_tips>()).msgid);
    }

    [Fact]
    public async Task Raising_the_building_a_mission_asks_for_pushes_that_mission_alone_and_lights_the_reward()
    {
        var (client, sequence) = await Enter("new");
        using var _c = client;
        var hall = sequence.OfType<build.res_brief_infos>().Single().infos.Single(b => b.type == 101);
        Assert.True(_server.Host.Console.Run("@new grant food 90000").Ok);
        Assert.True(_server.Host.Console.Run("@new grant gold 90000").Ok);

        await client.Send(new build.req_uplevel { id = hall.id });
        await client.ReadUntil<build.uplevel_finish>();
        var moved = await client.Read<mission.res_miss_status>();
        var done = Assert.Single(moved.list);
        Assert.Equal((10101, 2, 1, 2, 2), (done.miss_id, done.miss_type, done.status, done.progress, done.total));
        Assert.True((await client.Read<mission.res_red_info>()).info_list.Single().is_red);

        // A third level moves no mission of the chapter: nothing is pushed before the next answer.
        await client.Send(new build.req_uplevel { id = hall.id });
        await client.ReadUntil<build.uplevel_finish>();
        await client.Send(new mission.req_list { miss_type = 2 });
        var next = await client.ReadUntil<mission.res_list>();
        Assert.DoesNotContain(next, m => m is mission.res_miss_status);
        Assert.Equal(1, MainList(next).list.Single(m => m.miss_id == 10101).status);
    }

    [Fact]
    public async Task Done_missions_are_handed_in_then_the_chapter_is_claimed_once_and_the_next_opens()
    {
        var (client, sequence) = await Enter("veteran");
        Assert.All(MainList(sequence).list, m => Assert.Equal(1, m.status));
        Assert.True(sequence.OfType<mission.res_red_info>().Single().info_list.Single().is_red);

        foreach (var id in (int[])[10101, 10102, 10103])
        {
            await client.Send(new mission.req_deliver_miss { miss_id = id });
            Assert.Equal(id, (await client.Read<mission.res_deliver_miss>()).miss_id);
            await client.Read<mission.res_list>();
            await client.Read<mission.res_red_info>();
        }
        await client.Send(new mission.req_deliver_miss { miss_id = 10101 });
        Assert.Equal("mission_not_open", (await client.Read<msg.sys_tips>()).msgid);

        await client.Send(new mission.req_reward_chapter { chapter = 1 });
        Assert.Equal(1, (await client.Read<mission.res_reward_chapter>()).chapter);
        var next = await client.Read<mission.res_list>();
        Assert.Equal((2, 0, 2), (next.chapter, next.progress, next.total));
        // The veteran's town already holds what the next chapter asks for.
        Assert.All(next.list, m => Assert.Equal(1, m.status));
        Assert.True((await client.Read<mission.res_red_info>()).info_list.Single().is_red);
        await client.Send(new mission.req_reward_chapter { chapter = 1 });
        Assert.Equal("chapter_not_open", (await client.Read<msg.sys_tips>()).msgid);
        client.Dispose();

        _server.Restart();
        var (again, after) = await Enter("veteran");
        using var _a = again;
        Assert.Equal(2, MainList(after).chapter);
    }
}
