/*
 * Follows the small per-player red data from the requests that change it to the lists sent at
 * login. These requests have no answer of their own, so a test calls Settle before it closes the
 * connection or logs in again. Enter then gives the login messages, and Flags picks the daily
 * flags out of them. The tests move the server's clock by hand to cross midnight, and one restarts
 * the server to show that the data is stored.
 */
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Red;

/// <summary>The red data kept per player: entry times, daily flags and named values, across logins and restarts.</summary>
public sealed class RedTests : IDisposable
{
    readonly ServerFixture _server = new();

    public void Dispose() => _server.Dispose();

    async Task<(WireClient Client, List<object> Sequence)> Enter() =>
        await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);

    /// <summary>A request with an answer, so that everything sent before it has been handled.</summary>
    static async Task Settle(WireClient client)
    {
        await client.Send(new setting.req_acc_list());
        await client.Read<setting.res_acc_list>();
    }

    /// <summary>
    /// Single also checks that a login sends exactly one flag list; a missing or doubled one
    /// throws.
    /// </summary>
    static string[] Flags(List<object> sequence) => [.. sequence.OfType<red.res_red_list>().Single().mod_list];

    [Fact]
    public async Task Entry_times_flags_and_values_survive_a_restart_and_come_in_login_order()
    {
        var (client, first) = await Enter();
        // The time is taken before the request, and the test expects the very same second, so the
        // clock must not be moved in between.
        long now = _server.Host.World.Clock.UnixSeconds;
        await client.Send(new red.req_into_wanfa { mod = "adventure" });
        await client.Send(new red.req_set_data { mod = "skip_guide", value = "skipGuide" });
        // One name is set and deleted again, and another is deleted without ever being set. After
        // the restart just "skip_guide" may be left.
        await client.Send(new red.req_set_data { mod = "kintDec", value = "1" });
        await client.Send(new red.req_del_data { mod = "kintDec" });
        await client.Send(new red.req_del_data { mod = "never_kept" });
        await Settle(client);
        client.Dispose();

        _server.Restart();
        var (again, sequence) = await Enter();
        using var _a = again;

        // The three lists are compared with each other alone, so other login messages may stand
        // between them.
        var reds = sequence.Where(m => m is red.res_wanfa_list or red.res_red_list or red.res_data).ToList();
        Assert.Equal(
            [typeof(red.res_wanfa_list), typeof(red.res_red_list), typeof(red.res_data)],
            reds.Select(m => m.GetType())
        );
        var times = sequence.OfType<red.res_wanfa_list>().Single().list;
        Assert.Equal([("adventure", (int)now)], times.Select(t => (t.mod, t.into_time)));
        Assert.Equal(["escort", "expedition"], Flags(sequence));
        var values = sequence.OfType<red.res_data>().Single().mod_list;
        Assert.Equal([("skip_guide", "skipGuide")], values.Select(v => (v.mod, v.value)));
        // Entering "adventure" records a time but takes no flag out, so both logins show the same
        // two flags.
        Assert.Equal(["escort", "expedition"], Flags(first));
    }

    [Fact]
    public async Task A_daily_flag_goes_out_when_its_mode_is_entered_and_comes_back_at_midnight_utc()
    {
        var clock = _server.Host.World.Clock;
        // Two seconds before midnight UTC, so that the advance of two seconds below lands exactly
        // on 00:00:00, the first moment of the new day.
        clock.Set(new DateTimeOffset(2025, 3, 1, 23, 59, 58, TimeSpan.Zero));
        var (client, _) = await Enter();
        await client.Send(new red.req_into_wanfa { mod = "escort" });
        await Settle(client);
        client.Dispose();

        var (same, sameDay) = await Enter();
        same.Dispose();
        Assert.Equal(["expedition"], Flags(sameDay));

        clock.Advance(TimeSpan.FromSeconds(2));
        var (next, nextDay) = await Enter();
        Assert.Equal(["escort", "expedition"], Flags(nextDay));

        // Entering on the new day takes the flag out again; a day already rolled sends no second list.
        await next.Send(new red.req_into_wanfa { mod = "expedition" });
        await Settle(next);
        next.Dispose();
        var (last, after) = await Enter();
        using var _l = last;
        Assert.Equal(["escort"], Flags(after));
    }

    [Fact]
    public async Task An_online_player_entering_a_mode_after_midnight_gets_the_new_days_flags()
    {
        var (client, _) = await Enter();
        using var _c = client;
        // The connection stays open over the change of day, so no login can deliver the new flags.
        // The entry has to bring back both flags and then take "escort" out, which leaves
        // "expedition" in the pushed list.
        _server.Host.World.Clock.Advance(TimeSpan.FromDays(1));
        await client.Send(new red.req_into_wanfa { mod = "escort" });
        var flags = await client.Read<red.res_red_list>();
        Assert.Equal(["expedition"], flags.mod_list);
    }

    [Theory]
    [InlineData("")]
    [InlineData("a_name_that_runs_on_far_beyond_the_sixty_four_characters_a_kept_name_may_have")]
    public async Task Names_that_cannot_be_kept_are_refused(string name)
    {
        var (client, _) = await Enter();
        using var _c = client;
        // Entering and deleting must both apply the rule for names, and each message gets its own
        // refusal.
        foreach (var message in (object[])[new red.req_into_wanfa { mod = name }, new red.req_del_data { mod = name }])
        {
            await client.Send(message);
            Assert.Equal("red_bad_value", (await client.Read<msg.sys_tips>()).msgid);
        }
    }

    [Fact]
    public async Task The_level_fund_list_answers_that_no_fund_is_held()
    {
        var (client, _) = await Enter();
        using var _c = client;
        await client.Send(new shop.req_lv_fund_list());
        var fund = await client.Read<shop.res_lv_fund_list>();
        Assert.False(fund.has_buy);
        Assert.Empty(fund.fund_list);
    }
}
