/*
 * Checks the reward for heard conversations with small tables written for the purpose, and the
 * named values kept for the villagers. Enter returns the login's brief, whose gold and uid are the
 * baseline for what a reward changes. Remaining asks the server's own IDramaCount service how many
 * conversations are left today, so the count is checked apart from the messages. The cooldown and
 * the daily limit are told apart by moving the clock between requests.
 */
using Dustwell.LocalServer.RoleAi;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.RoleAi;

/// <summary>The talking villagers' reward, its daily count and cooldown, and the kept named values.</summary>
public sealed class RoleAiTests : IDisposable
{
    /// <summary>
    /// Event 5 has type 2 and is a conversation, while event 1 is not. The last table sets a
    /// cooldown of 300 seconds, two rewards a day, and two comma lists paired by position: gold 60
    /// and food 40.
    /// </summary>
    readonly ServerFixture _server = new(
        tables: new TestTables(
            TestTables.Table("UserOther", "id\tChangeNameConsume", "1\t300"),
            TestTables.Table("AIEvent", "id\ttype", "1\t1", "5\t2"),
            TestTables.Table(
                "AIOtherInfo",
                "id\tdoubleCd\tdoubleDaily\ttalkRewardType\ttalkRewardCount",
                "1\t300\t2\tgold,food\t60,40"
            )
        )
    );

    public void Dispose() => _server.Dispose();

    async Task<(WireClient Client, user.brief_info Brief)> Enter()
    {
        var (client, sequence) = await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);
        return (client, sequence.OfType<user.brief_info>().First());
    }

    int Remaining(int uid) =>
        _server.Host.World.Run(tx => _server.Host.World.Features.Service<IDramaCount>()!.Remaining(tx, uid));

    [Fact]
    public async Task A_heard_conversation_pays_its_reward_and_counts_against_the_day()
    {
        var (client, brief) = await Enter();
        using var _ = client;
        Assert.Equal(2, Remaining(brief.uid));

        await client.Send(new build.req_outdoor_drama_reward { eventid = 5 });

        var answers = await client.ReadUntil<build.res_outdoor_drama_reward>();
        var reward = answers.OfType<build.res_outdoor_drama_reward>().Single();
        // The pushed cnt is the new total and not the gain, so it is compared with the login's
        // gold plus 60.
        Assert.Contains(answers.OfType<user.update_res>(), u => u.type == "gold" && u.cnt == brief.gold + 60);
        Assert.Equal(["gold", "food"], reward.res_type);
        Assert.Equal([60, 40], reward.res_cnt);
        Assert.Equal(1, Remaining(brief.uid));
        // The stored gold is read as well, since a push alone would not prove that the reward was
        // saved.
        Assert.Equal(brief.gold + 60, _server.Host.World.Run(tx => User.Resources.Get(tx.Db, brief.uid, "gold")));
    }

    [Theory]
    [InlineData(1, "roleai_no_talk")] // a walker's row, not a conversation
    [InlineData(77, "roleai_no_talk")]
    public async Task A_reward_for_something_that_is_not_a_conversation_is_refused(int eventId, string key)
    {
        var (client, brief) = await Enter();
        using var _ = client;
        await client.Send(new build.req_outdoor_drama_reward { eventid = eventId });
        Assert.Equal(key, (await client.Read<msg.sys_tips>()).msgid);
        // A refused request must not use up one of the day's two conversations.
        Assert.Equal(2, Remaining(brief.uid));
    }

    [Fact]
    public async Task Conversations_wait_for_their_cooldown_and_end_for_the_day()
    {
        var (client, brief) = await Enter();
        using var _ = client;
        await client.Send(new build.req_outdoor_drama_reward { eventid = 5 });
        await client.ReadUntil<build.res_outdoor_drama_reward>();
        // One conversation is still left, so the cooldown is the reason for this refusal.
        await client.Send(new build.req_outdoor_drama_reward { eventid = 5 });
        Assert.Equal("roleai_talk_cooldown", (await client.Read<msg.sys_tips>()).msgid);

        // One second more than the cooldown of 300.
        _server.Host.World.Clock.Advance(TimeSpan.FromSeconds(301));
        await client.Send(new build.req_outdoor_drama_reward { eventid = 5 });
        await client.ReadUntil<build.res_outdoor_drama_reward>();
        // The cooldown is over again, so the third request can fail just because both of the day's
        // rewards are used.
        _server.Host.World.Clock.Advance(TimeSpan.FromSeconds(301));
        await client.Send(new build.req_outdoor_drama_reward { eventid = 5 });
        Assert.Equal("roleai_talk_spent", (await client.Read<msg.sys_tips>()).msgid);
        Assert.Equal(0, Remaining(brief.uid));

        // Nobody logs in or sends anything in between: the count for the new day follows from the
        // clock alone.
        _server.Host.World.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(2, Remaining(brief.uid));
    }

    [Fact]
    public async Task Kept_values_come_back_at_the_next_login()
    {
        var (client, _) = await Enter();
        await client.Send(new red.req_set_data { mod = "aiDoubleTime", value = "1740000000" });
        // The second value under the same name must replace the first and not stand beside it.
        await client.Send(new red.req_set_data { mod = "aiDoubleTime", value = "1740000300" });
        // One character over the limit of 64. Its refusal also shows that the two values sent
        // before it were handled, so the connection can be closed.
        await client.Send(new red.req_set_data { mod = new string('x', 65), value = "1" });
        Assert.Equal("red_bad_value", (await client.Read<msg.sys_tips>()).msgid);
        client.Dispose();

        var (again, sequence) = await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);
        using var _a = again;
        var values = sequence.OfType<red.res_data>().Single().mod_list;
        // The veteran's "skip_guide" was kept from the start: a settled player has skipped the tutorial.
        Assert.Equal(
            [("aiDoubleTime", "1740000300"), ("skip_guide", "skipGuide")],
            values.Select(v => (v.mod, v.value))
        );
    }
}
