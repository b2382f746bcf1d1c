/*
 * Checks the battle pass through a logged-in client and the server console: the state at login,
 * claims, paid goods, weekly missions and the change of season. OverlaidTables lays a small
 * mission table over the shipped ones, so that a mere heartbeat counts as a deed, while the tiers
 * and their rewards stay the shipped ones. Ask and Refused send a request and read the answer, Exp
 * and Granted boil pushed messages down to comparable figures, and Sum works out what a range of
 * tiers should pay. The steps of a test share one server and one clock, so their order matters.
 */
using Dustwell.LocalServer.BattlePass;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.BattlePass;

/// <summary>The shipped tables with some of them replaced.</summary>
sealed class OverlaidTables(IContentTables inner, params ContentTable[] over) : IContentTables
{
    /// <summary>
    /// The first replacement with the name wins, ignoring case, and hides the inner table as a
    /// whole: rows are not merged. Other names go to the inner tables, whose null is passed on.
    /// </summary>
    public ContentTable? Find(string name) =>
        over.FirstOrDefault(t => string.Equals(t.Name, name, StringComparison.OrdinalIgnoreCase)) ?? inner.Find(name);
}

/// <summary>
/// The battle pass against the shipped tables, on the server clock of 1 March 2025 (the third season's month): the
/// veteran's state, claim all, the premium pass and the exp packs as paid goods, the weekly missions and their cap,
/// and a new season at the month's end.
/// </summary>
public sealed class BattlePassTests : IDisposable
{
    // Missions that a heartbeat fulfils, so that deeds are counted without a town behind them.
    static readonly ContentTable kHeartbeatMissions = TestTables.Table(
        "InfoBattlepass",
        "id\tname\tcontent\ticon\texp\tjumpParam\tcond\tparam\ttotal\ttimes",
        "1\tbp_miss_name_1\tbp_miss_desc_1\t\t300\t\trequest\tuser::req_heartbeat\t2\t5",
        "2\tbp_miss_name_2\tbp_miss_desc_2\t\t900\t\trequest\tuser::req_heartbeat\t1\t3",
        "3\tbp_miss_name_3\tbp_miss_desc_3\t\t50\t\trequest\tbuild::req_collect\t1\t1"
    );

    readonly ServerFixture _server = new(tables: new OverlaidTables(new ShippedTables(), kHeartbeatMissions));

    public void Dispose() => _server.Dispose();

    async Task<(WireClient Client, List<object> Sequence)> Enter(string account) =>
        await (await TestLogin.As(_server.Host, account)).Enter(_server.Host);

    /// <summary>
    /// For requests that the server grants; a refusal comes as a sys_tips message and is read with
    /// Refused.
    /// </summary>
    static async Task<T> Ask<T>(WireClient client, object request)
        where T : class
    {
        await client.Send(request);
        return await client.Read<T>();
    }

    /// <summary>
    /// Reading stops at the first tip, so Single finds just that one, and whatever was pushed
    /// before it is dropped.
    /// </summary>
    static async Task<string> Refused(WireClient client, object request)
    {
        await client.Send(request);
        return (await client.ReadUntil<msg.sys_tips>()).OfType<msg.sys_tips>().Single().msgid;
    }

    /// <summary>
    /// The amount of V1005 is a running total and not a gain, so the last one among the pushes is
    /// the current figure. Last throws if the pushes hold none.
    /// </summary>
    static int Exp(IEnumerable<object> pushes) =>
        pushes.OfType<item.res_virtual_items>().SelectMany(v => v.infos).Last(i => i.itype == "V1005").amount;

    /// <summary>
    /// Resources and items become one list sorted by name and then count, so the order in which
    /// goods were granted does not matter. Sum sorts the same way, which lets the two be compared
    /// directly.
    /// </summary>
    static List<(string, int)> Granted(reward.result result) =>
        [.. result.res.Select(r => (r.res, r.cnt)).Concat(result.items.Select(i => (i.itype, i.cnt))).Order()];

    /// <summary>What the rewards of the tiers give together, by the shipped reward rows.</summary>
    static List<(string, int)> Sum(IEnumerable<int> tiers, string column)
    {
        // The reward rows are read from the tables directly, but Preview is the server's own
        // reading of a reward. The comparison thus tests which tiers and which track are paid, not
        // how a reward text is parsed.
        var tables = new ShippedTables();
        var goods = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var tier in tiers)
        {
            var reward = tables
                .Find("InfoBattlePassReward")!
                .Row(tier.ToString(System.Globalization.CultureInfo.InvariantCulture))!
                .Str(column);
            // A good that appears in several tiers is added up; GetValueOrDefault starts it at 0.
            foreach (var (id, count) in Reward.Rewards.Preview(tables, reward))
                goods[id] = goods.GetValueOrDefault(id) + count;
        }
        return [.. goods.Select(g => (g.Key, g.Value)).Where(g => g.Value > 0).Order()];
    }

    [Fact]
    public async Task The_veteran_stands_mid_season_and_claim_all_takes_every_reached_tier_once()
    {
        var (client, sequence) = await Enter("veteran");
        using var _c = client;
        var info = sequence.OfType<battlepass.res_battlepass_info>().Single();
        Assert.Equal(
            (3, false, 1850, 312, false, false),
            (info.season, info.vip, info.exp, info.received_max, info.first, info.opened_preview)
        );
        Assert.Equal(1850, Exp(sequence));

        await client.Send(new battlepass.req_receive_all());
        var claim = await client.ReadUntil<battlepass.res_receive_all>();
        var result = claim.OfType<reward.result>().Single();
        Assert.Equal("battlepass", result.mod_name);
        // Tiers 313 to 318 (1300 to 1800 exp); without the premium pass only their free rewards.
        Assert.Equal(Sum(Enumerable.Range(313, 6), "regular_reward"), Granted(result));
        // 1850 exp reaches tier 318 at 1800 but not the one after it, as the tiers lie 100 apart,
        // so received_max moves from 312 to 318.
        Assert.Equal(
            318,
            (await Ask<battlepass.res_battlepass_info>(client, new battlepass.req_battlepass_info())).received_max
        );
        // With 318 claimed and no exp gained since, a second claim finds no tier and is refused.
        Assert.Equal("newmonth02", await Refused(client, new battlepass.req_receive_all()));

        // Opening the premium preview is remembered.
        await client.Send(new battlepass.req_open_preview());
        Assert.True(
            (await Ask<battlepass.res_battlepass_info>(client, new battlepass.req_battlepass_info())).opened_preview
        );
    }

    [Fact]
    public async Task The_premium_pass_pays_the_premium_rewards_of_the_tiers_claimed_before_and_sells_once()
    {
        var (client, _) = await Enter("veteran");
        using var _c = client;
        // The console delivers the goods to the named account without an order. The pushes that
        // follow are read up to res_vip_box_lv_list, which comes after the reward and the new pass
        // info.
        Assert.True(_server.Host.Console.Run("@veteran deliver battlepass_premium").Ok);
        var pushes = await client.ReadUntil<shop.res_vip_box_lv_list>();
        var info = pushes.OfType<battlepass.res_battlepass_info>().Single();
        Assert.True(info.vip);
        var result = pushes.OfType<reward.result>().Single();
        Assert.Equal("battlepass", result.mod_name);
        // Twelve tiers from 301 give 301 to 312, those whose free rewards the veteran already has.
        // The premium track is paid for them on delivery, without a claim.
        var premium = Sum(Enumerable.Range(301, 12), "vip_reward");
        // The same result may carry vipexp for the purchase, which is no part of the tiers'
        // rewards, so it is taken out before comparing.
        Assert.Equal(premium, Granted(result).Where(g => g.Item1 != "vipexp"));

        // A second is refused, ordered or delivered; the claims from now on pay both tracks.
        Assert.Equal(
            "battlepass_premium_owned",
            await Refused(client, new shop.req_vip_buy { goods_id = "battlepass_premium" })
        );
        Assert.False(_server.Host.Console.Run("@veteran deliver battlepass_premium").Ok);
        await client.Send(new battlepass.req_receive_all());
        var claim = (await client.ReadUntil<battlepass.res_receive_all>()).OfType<reward.result>().Single();
        var both = Sum(Enumerable.Range(313, 6), "regular_reward").Concat(Sum(Enumerable.Range(313, 6), "vip_reward"));
        // The same good can stand in both tracks. Joining the two sums would list it twice, so
        // they are grouped and added again before being compared with the single grant.
        Assert.Equal(
            both.GroupBy(g => g.Item1).Select(g => (g.Key, g.Sum(e => e.Item2))).Order().ToList(),
            Granted(claim)
        );
    }

    [Fact]
    public async Task An_exp_pack_adds_its_marks_and_the_info_follows_the_bag()
    {
        var (client, _) = await Enter("veteran");
        using var _c = client;
        var order = await Ask<shop.res_vip_buy>(client, new shop.req_vip_buy { goods_id = "battlepass_exp_1000" });
        Assert.Equal("battlepass_exp_1000", order.goods_id);
        Assert.True(_server.Host.Console.Run("@veteran deliver battlepass_exp_1000").Ok);
        var pushes = await client.ReadUntil<shop.res_vip_box_lv_list>();
        // 1850 at the start and 1000 from the pack. The order before the delivery must pay
        // nothing, or the total would be 3850.
        Assert.Equal(2850, Exp(pushes));
        Assert.Contains(("V1005", 1000), Granted(pushes.OfType<reward.result>().Single()));
        Assert.Equal(
            2850,
            (await Ask<battlepass.res_battlepass_info>(client, new battlepass.req_battlepass_info())).exp
        );
    }

    [Fact]
    public async Task Weekly_missions_count_deeds_pay_up_to_the_cap_and_start_again_on_monday()
    {
        var (client, _) = await Enter("new");
        using var _c = client;
        var week = await Ask<battlepass.res_battlepass_miss>(client, new battlepass.req_battlepass_miss());
        // 1 March 2025 is a Saturday: the next week starts on Monday the 3rd.
        Assert.Equal(new DateTimeOffset(2025, 3, 3, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), week.next_refresh);
        // Row gives the mission, its possible completions, those done, the deeds for one
        // completion and the deeds counted so far: mission 1 pays up to 5 times, for 2 heartbeats
        // each.
        Assert.Equal([(1, 5, 0, 2, 0), (2, 3, 0, 1, 0), (3, 1, 0, 1, 0)], week.all_miss.Select(Row));

        // Each heartbeat is one deed for the first two: the first pays every second one, the second every one,
        // until the week's cap of 2000 leaves nothing: 900, then 300 and the 800 left of 900, then nothing at all.
        int[] paid = [900, 2000];
        foreach (var total in paid)
        {
            await client.Send(new user.req_heartbeat());
            // Reading stops at the first res_virtual_items, so the second heartbeat's two payments
            // have to arrive as one total of 2000 and not as two pushes.
            Assert.Equal(total, Exp(await client.ReadUntil<item.res_virtual_items>()));
        }
        await client.Send(new user.req_heartbeat());
        await client.Send(new user.req_heartbeat());
        var after = await Ask<battlepass.res_battlepass_miss>(client, new battlepass.req_battlepass_miss());
        // After four heartbeats mission 1 has been completed twice. Mission 2 was completed by
        // each of the first three and then stood at its limit of 3. Completions are still counted
        // once the cap is reached, although they pay nothing.
        Assert.Equal([(1, 5, 2, 2, 0), (2, 3, 3, 1, 0), (3, 1, 0, 1, 0)], after.all_miss.Select(Row));
        Assert.Equal(2000, after.week_exp);

        // Two days after Saturday the 1st is Monday the 3rd, so the clock passes next_refresh.
        Assert.True(_server.Host.Console.Run("clock +2d").Ok);
        var monday = await Ask<battlepass.res_battlepass_miss>(client, new battlepass.req_battlepass_miss());
        Assert.Equal(0, monday.week_exp);
        Assert.All(monday.all_miss, m => Assert.Equal((0, 0), (m.progress, m.miss_progress)));
        Assert.Equal(new DateTimeOffset(2025, 3, 10, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), monday.next_refresh);
    }

    /// <summary>
    /// The names differ from the mission table's: total here is the table's times, and miss_total
    /// is the table's total.
    /// </summary>
    static (int, int, int, int, int) Row(battlepass.res_battlepass_miss.miss_info m) =>
        (m.miss_id, m.total, m.progress, m.miss_total, m.miss_progress);

    [Fact]
    public async Task A_new_month_brings_the_next_season_from_zero_and_asks_for_its_first_show_once()
    {
        var (client, _) = await Enter("veteran");
        using var _c = client;
        Assert.True(_server.Host.Console.Run("@veteran deliver battlepass_premium").Ok);
        // The delivery pushes a pass info of its own. Reading past it here keeps the wait below
        // from stopping at that old info.
        await client.ReadUntil<shop.res_vip_box_lv_list>();
        Assert.True(_server.Host.Console.Run("clock 2025-04-01T00:00:05Z").Ok);

        // The next request meets the new season: the marks go, and its state is told unasked; then the heartbeat
        // counts for the new season's missions.
        await client.Send(new user.req_heartbeat());
        var pushes = await client.ReadUntil<battlepass.res_battlepass_info>();
        Assert.Equal(0, Exp(pushes));
        Assert.Equal(900, Exp(await client.ReadUntil<item.res_virtual_items>()));
        var info = pushes.OfType<battlepass.res_battlepass_info>().Single();
        // Season 3 is followed by season 1, and a received_max of -1 stands for no tier claimed.
        Assert.Equal(
            (1, false, 0, -1, true, false),
            (info.season, info.vip, info.exp, info.received_max, info.first, info.opened_preview)
        );
        // The flag first was true in the pushed info and is false on the next question, so telling
        // it once uses it up. The 900 exp come from the heartbeat.
        var again = await Ask<battlepass.res_battlepass_info>(client, new battlepass.req_battlepass_info());
        Assert.Equal((false, 900), (again.first, again.exp));
        // The premium pass of the old season does not carry over.
        var order = await Ask<shop.res_vip_buy>(client, new shop.req_vip_buy { goods_id = "battlepass_premium" });
        Assert.Equal("battlepass_premium", order.goods_id);
    }

    /// <summary>
    /// The season is the month's place in its quarter: January 1, February 2, March 3, April 1
    /// again, December 3. The cases include the last second of February and the first of March, and
    /// some set the clock back before the fixture's start.
    /// </summary>
    [Theory]
    [InlineData("2025-01-15T12:00:00Z", 1)]
    [InlineData("2025-02-28T23:59:59Z", 2)]
    [InlineData("2025-03-01T00:00:00Z", 3)]
    [InlineData("2025-04-30T00:00:00Z", 1)]
    [InlineData("2026-12-31T00:00:00Z", 3)]
    public void Seasons_take_turns_by_calendar_month(string instant, int season)
    {
        Assert.True(_server.Host.Console.Run("clock " + instant).Ok);
        Assert.Equal(season, _server.Host.World.Run(tx => BattlePassFeature.CurrentSeason(tx)));
    }
}
