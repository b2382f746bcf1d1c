using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Guide;

public sealed class GuideTests : IDisposable
{
    // The chain of the opening: "1" leads to "2", which leads to "3"; the knob row names the first battle's reward.
    readonly ServerFixture _server = new(
        tables: new TestTables(
            TestTables.Table("UserAvatar", "id\theroCfgId", "A01\t1001"),
            TestTables.Table("UserOther", "id\tChangeNameConsume", "1\t300"),
            TestTables.Table(
                "GuideGroup",
                "id\tstepList\tstartClearGuide\tloginGuide\tendAddGuide\tendClearGuide\tcanSkip",
                "1\t\t\t4\t2\t4\t0",
                "2\t201,0\t\t\t3\t\t0",
                "3\t301\t2\t\t5\t\t0",
                "4\t401\t\t\t\t\t0",
                "5\t501\t\t\t\t\t1"
            ),
            TestTables.Table("InfoGuideOther", "id\trewardId", "1\tguide_first_fight"),
            TestTables.Table("Reward", "id\tpreview", "guide_first_fight\t{'gold':'3000','food':'500'}")
        )
    );

    public void Dispose() => _server.Dispose();

    static List<string> Guides(IEnumerable<object> sequence) =>
        sequence.OfType<guide.res_list>().Single().guide_id_list;

    [Fact]
    public async Task A_new_role_starts_the_opening_and_each_finish_brings_its_followers_at_the_next_login()
    {
        var login = await TestLogin.As(_server.Host, "new");
        var (client, first) = await login.Enter(_server.Host);
        Assert.Equal(["1"], Guides(first));
        Assert.Equal(0, first.OfType<guide.res_max_guide_id>().Single().max_guide_id);

        // The opening ends on the world map: the map's guide follows it and the highest finished id rises.
        await client.Send(new guide.req_finish_guide { guide_id = "1" });
        Assert.Equal(1, (await client.Read<guide.res_max_guide_id>()).max_guide_id);
        client.Dispose();
        var (again, second) = await login.Enter(_server.Host);
        Assert.Equal(["2"], Guides(second));

        // Opening the town ends "2": the first battle's guide follows and its reward comes once, as the battle's.
        await again.Send(new guide.req_finish_guide { guide_id = "2" });
        var reward = (await again.ReadUntil<reward.result>()).OfType<reward.result>().Single();
        Assert.Equal("roundfight", reward.mod_name);
        Assert.Contains(reward.res, r => r.res == "gold" && r.cnt == 3000);
        Assert.Equal(2, (await again.Read<guide.res_max_guide_id>()).max_guide_id);
        // A second report of the same end grants nothing more: the next reply is the list asked for.
        await again.Send(new guide.req_finish_guide { guide_id = "2" });
        await again.Send(new guide.req_list());
        Assert.Equal(["3"], Assert.IsType<guide.res_list>(await again.ReadMessage()).guide_id_list);
        again.Dispose();
        var (last, third) = await login.Enter(_server.Host);
        last.Dispose();
        Assert.Equal(["3"], Guides(third));
    }

    [Fact]
    public async Task With_the_tutorial_off_a_new_role_starts_settled()
    {
        Assert.True(_server.Host.Console.Run("tutorial off").Ok);
        var login = await TestLogin.As(_server.Host, "new");
        var (client, sequence) = await login.Enter(_server.Host);
        client.Dispose();
        Assert.Empty(Guides(sequence));
        Assert.False(_server.Host.Console.Run("tutorial maybe").Ok);
    }

    [Fact]
    public async Task A_guide_id_out_of_bounds_or_of_no_guide_is_refused_and_raises_nothing()
    {
        var login = await TestLogin.As(_server.Host, "new");
        var (client, _) = await login.Enter(_server.Host);
        using var _c = client;
        foreach (var id in (string[])[new string('9', 40), "9999", ""])
        {
            await client.Send(new guide.req_finish_guide { guide_id = id });
            Assert.Equal("guide_bad_id", (await client.Read<msg.sys_tips>()).msgid);
            await client.Send(new guide.req_log { guide_id = id, guide_step = 1 });
            Assert.Equal("guide_bad_id", (await client.Read<msg.sys_tips>()).msgid);
        }
        // Nothing was finished: the next guide to end raises the highest id from 0 to its own.
        await client.Send(new guide.req_finish_guide { guide_id = "1" });
        Assert.Equal(1, (await client.Read<guide.res_max_guide_id>()).max_guide_id);
    }

    [Fact]
    public async Task The_first_battles_reward_is_not_paid_before_its_guide_stands()
    {
        var login = await TestLogin.As(_server.Host, "new");
        var (client, _) = await login.Enter(_server.Host);
        using var _c = client;
        // Still in the opening: an end of the map's guide reported now pays nothing, now or later.
        await client.Send(new guide.req_finish_guide { guide_id = "2" });
        Assert.Equal(2, (await client.Read<guide.res_max_guide_id>()).max_guide_id);
        await client.Send(new guide.req_finish_guide { guide_id = "1" });
        await client.Send(new guide.req_finish_guide { guide_id = "2" });
        await client.Send(new guide.req_list());
        var answers = await client.ReadUntil<guide.res_list>();
        Assert.Empty(answers.OfType<reward.result>());
    }
}
