/*
 * Checks how idle rewards pile up, are collected and are sped up, by moving the server's clock
 * with console lines and reading the answers on a client connection. Ask is the usual round trip
 * for a request with one closing answer, and Amount totals one id in a preview. Times can be
 * compared exactly because the clock stands at the fixture's start until a test moves it. Most
 * tests enter as "veteran", who already has idle rewards; the last enters as "new" to see them
 * begin.
 */
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Guaji;

/// <summary>Idle rewards on the server: the period told at login, accrual up to ten hours, collecting, and speed-ups.</summary>
public sealed class GuajiTests : IDisposable
{
    /// <summary>
    /// The fixture's starting time in the unit the messages use, Unix seconds. Every expected
    /// begin_time is this value plus the hours a test has added.
    /// </summary>
    static readonly long kNow = ServerFixture.kStart.ToUnixTimeSeconds();

    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    async Task<(WireClient Client, List<object> Sequence)> Enter(string account = "veteran") =>
        await (await TestLogin.As(_server.Host, account)).Enter(_server.Host);

    /// <summary>
    /// Sends the request and returns the first T that follows; whatever arrived before it is read
    /// and dropped. Use ReadUntil directly where those other messages matter.
    /// </summary>
    async Task<T> Ask<T>(WireClient client, object request)
        where T : class
    {
        await client.Send(request);
        return (T)(await client.ReadUntil<T>())[^1];
    }

    /// <summary>
    /// A preview keeps resources and items in separate lists, so both are summed. An id found in
    /// neither gives 0.
    /// </summary>
    static int Amount(guaji.res_preview preview, string id) =>
        preview.res.Where(r => r.res == id).Sum(r => r.cnt) + preview.items.Where(i => i.itype == id).Sum(i => i.cnt);

    [Fact]
    public async Task The_period_and_counters_come_before_the_login_ends_and_the_preview_grows_to_ten_hours_only()
    {
        var (client, sequence) = await Enter();
        using var _ = client;
        var info = sequence.OfType<guaji.res_guaji_info>().Single();
        Assert.Equal(kNow, info.begin_time);
        Assert.True(sequence.IndexOf(info) < sequence.FindIndex(m => m is login.login_finish));
        Assert.True(sequence.FindIndex(m => m is big_map.map_info) < sequence.IndexOf(info));
        var counters = sequence.OfType<guaji.res_speedup_info>().Single();
        Assert.Equal((5, 0), (counters.totalspeedup_cnt, counters.speedup_cnt));

        _server.Host.Console.Run("clock +1h");
        var first = await Ask<guaji.res_preview>(client, new guaji.req_preview());
        int hour = Amount(first, "gold");
        Assert.True(hour > 0);
        // The sources page promises food and wood an hour: both pile up.
        Assert.All(new[] { "food", "wood" }, id => Assert.True(Amount(first, id) > 0, id));
        // One hour plus nine makes exactly ten, the full box. The gold must be ten times the first
        // hour's, so looking at the preview neither collects nor loses anything to rounding.
        _server.Host.Console.Run("clock +9h");
        int ten = Amount(await Ask<guaji.res_preview>(client, new guaji.req_preview()), "gold");
        Assert.Equal(hour * 10, ten);
        // Fifteen hours have now passed, but the preview stays at the amount of ten.
        _server.Host.Console.Run("clock +5h");
        Assert.Equal(ten, Amount(await Ask<guaji.res_preview>(client, new guaji.req_preview()), "gold"));
    }

    [Fact]
    public async Task Collecting_pays_what_piled_up_and_starts_a_new_period_and_an_empty_box_is_refused()
    {
        var (client, _) = await Enter();
        using var __ = client;
        _server.Host.Console.Run("clock +2h");
        await client.Send(new guaji.req_collect());
        var answers = await client.ReadUntil<guaji.res_guaji_info>();
        var grant = answers.OfType<reward.result>().Single();
        Assert.Equal("guaji", grant.mod_name);
        Assert.Contains(grant.res, r => r.res == "gold" && r.cnt > 0);
        // The new period starts at the moment of collecting: two hours are 7200 seconds after the
        // start.
        Assert.Equal(kNow + 7200, ((guaji.res_guaji_info)answers[^1]).begin_time);
        Assert.Empty((await Ask<guaji.res_preview>(client, new guaji.req_preview())).res);

        // The clock has not moved since the last collection, so nothing has piled up.
        await client.Send(new guaji.req_collect());
        Assert.Equal("guaji_nothing", (await client.Read<msg.sys_tips>()).msgid);
    }

    [Fact]
    public async Task Speedups_pay_two_hours_free_then_for_diamonds_and_stop_after_the_days_last_until_midnight()
    {
        var (client, _) = await Enter();
        using var __ = client;
        // The counter must rise by one with each paid speed-up, from 1 to 5; the sixth request
        // below is the first past the day's total.
        for (int used = 1; used <= 5; used++)
        {
            await client.Send(new guaji.req_speedup());
            var answers = await client.ReadUntil<guaji.res_speedup_info>();
            Assert.Equal("guaji", answers.OfType<reward.result>().Single().mod_name);
            Assert.Equal(used, ((guaji.res_speedup_info)answers[^1]).speedup_cnt);
        }
        await client.Send(new guaji.req_speedup());
        Assert.Equal("guaji_no_speedup", (await client.Read<msg.sys_tips>()).msgid);

        // A whole day always crosses a midnight, whatever the hour of the start, so the counter is
        // back at 0.
        _server.Host.Console.Run("clock +1d");
        var fresh = await Ask<guaji.res_speedup_info>(client, new guaji.req_speedup_info());
        Assert.Equal((5, 0), (fresh.totalspeedup_cnt, fresh.speedup_cnt));
    }

    [Fact]
    public async Task A_new_player_gets_idle_rewards_with_the_first_won_round_and_not_before()
    {
        var (client, sequence) = await Enter("new");
        using var _ = client;
        Assert.Empty(sequence.OfType<guaji.res_guaji_info>());
        // Setting the stage stands in for winning the first round. The period begins at that
        // moment, which is still kNow because the clock has not moved.
        _server.Host.Console.Run("set stage 1001");
        var info = (await client.ReadUntil<guaji.res_guaji_info>()).OfType<guaji.res_guaji_info>().Single();
        Assert.Equal(kNow, info.begin_time);
        Assert.Equal(0, (await client.Read<guaji.res_speedup_info>()).speedup_cnt);
    }
}
