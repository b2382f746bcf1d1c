/*
 * Plays the pond and its market through a connected client and checks replies, item counts and
 * refusals. Ask and Refused send a request and collect what arrives up to the awaited answer, so a
 * test can also check what came before it; Count then finds an item's latest amount in those
 * messages. Items, stage and time are set through the server console, and messages caused by a
 * grant are read away before the next request is judged. Each test has its own server.
 */
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Fishing;

/// <summary>The pond and the fish market on the server: bait charged at the catch, the timed set of offers, trades and refreshes.</summary>
public sealed class FishingTests : IDisposable
{
    const string kBait = "EX1180";

    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    async Task<(WireClient Client, List<object> Sequence)> Enter(string account = "veteran") =>
        await (await TestLogin.As(_server.Host, account)).Enter(_server.Host);

    /// <summary>
    /// The list holds what arrived up to and including the reply, which is its last element. A
    /// message that the server sends after the reply is not in it and must be read separately.
    /// </summary>
    static async Task<(T Reply, List<object> Before)> Ask<T>(WireClient client, object request)
        where T : class
    {
        await client.Send(request);
        var all = await client.ReadUntil<T>();
        return ((T)all[^1], all);
    }

    /// <summary>
    /// Skips other messages until a tip arrives, so it suits only requests that are refused; the
    /// caller checks which refusal it was.
    /// </summary>
    static async Task<msg.sys_tips> Refused(WireClient client, object request)
    {
        await client.Send(request);
        return (msg.sys_tips)(await client.ReadUntil<msg.sys_tips>())[^1];
    }

    /// <summary>The last count of an item that the messages told, one stack or several; -1 when none told it.</summary>
    static int Count(List<object> messages, string item) =>
        messages
            .SelectMany(m =>
                m switch
                {
                    item.mutil_brief_info many => many.infos,
                    item.brief_info one => [one],
                    _ => [],
                }
            )
            .Where(i => i.itype == item)
            .Select(i => i.amount)
            .DefaultIfEmpty(-1)
            .Last();

    [Fact]
    public async Task A_catch_charges_its_bait_gives_fish_before_the_reply_and_is_refused_without_bait_or_before_the_round()
    {
        var (client, _) = await Enter();
        using var _c = client;
        Assert.Equal("fishing_no_bait", (await Refused(client, new fishing.req_single_fishing())).msgid);
        Assert.True(_server.Host.Console.Run($"item grant {kBait} 10").Ok);
        // Reads away the notice of the grant, so that the counts found later come from the catch
        // itself.
        await client.ReadUntil<item.mutil_brief_info>();

        var (single, before) = await Ask<fishing.res_single_fishing>(client, new fishing.req_single_fishing());
        Assert.StartsWith("EX118", single.id);
        // One cast takes one bait: 10 less 1 leaves 9, and the new count is told before the reply.
        Assert.Equal(9, Count(before, kBait));
        // The fish must be in the bag before the reply names it, so a client that shows the catch
        // already knows the item.
        Assert.Contains(before, m => m is item.mutil_brief_info b && b.infos.Exists(i => i.itype == single.id));

        var (deca, more) = await Ask<fishing.res_deca_fishing>(client, new fishing.req_deca_fishing());
        Assert.Equal(8, deca.id.Count);
        // The deca cast yields 8 fish for 8 baits, so 9 becomes 1. That one is too few for another
        // deca cast, which is refused as a whole and not cut down to one fish.
        Assert.Equal(1, Count(more, kBait));
        Assert.Equal("fishing_no_bait", (await Refused(client, new fishing.req_deca_fishing())).msgid);

        // A new player has not passed the round that opens the pond.
        var (fresh, _) = await Enter("new");
        using var _f = fresh;
        Assert.Equal("fishing_locked", (await Refused(fresh, new fishing.req_single_fishing())).msgid);
    }

    [Fact]
    public async Task A_newcomer_who_has_passed_the_round_may_fish_and_the_score_follows_the_catch()
    {
        var (client, _) = await Enter("new");
        using var _c = client;
        Assert.True(_server.Host.Console.Run("set stage 1002").Ok);
        // Just enough for one deca cast.
        Assert.True(_server.Host.Console.Run($"item grant {kBait} 8").Ok);
        await client.ReadUntil<item.mutil_brief_info>();
        var (deca, sequence) = await Ask<fishing.res_deca_fishing>(client, new fishing.req_deca_fishing());
        Assert.Equal(8, deca.id.Count);
        // The score message comes after the reply, so it needs a read of its own; the last check
        // makes sure that it did not arrive earlier.
        var score = (activity_score.res_score_reason)(await client.ReadUntil<activity_score.res_score_reason>())[^1];
        Assert.Equal("score9", score.reason_id);
        Assert.DoesNotContain(sequence, m => m is activity_score.res_score_reason);
    }

    [Fact]
    public async Task The_market_keeps_its_offers_for_a_period_and_counts_down_to_the_next()
    {
        var (client, _) = await Enter();
        using var _c = client;
        var (pool, _) = await Ask<fishing.res_pool>(client, new fishing.req_pool());
        Assert.Equal(6, pool.trades.Count);
        Assert.Equal(6, pool.trades.Select(t => t.id).Distinct().Count());
        Assert.Equal(0, pool.cost);
        // 14400 seconds are four hours, the length of a market period.
        Assert.InRange(pool.left_time, 1, 14400);
        var (info, _) = await Ask<fishing.res_fishing_info>(client, new fishing.req_fishing_info());
        Assert.Equal(pool.trades.Select(t => t.id), info.trades.Select(t => t.id));
        // An exact match: both requests must report the same set and the same moment of change.
        Assert.Equal(pool.left_time, info.left_time);

        // Within the period the set stays; the next period brings one of its own.
        _server.Host.Console.Run("clock +10m");
        var (same, _) = await Ask<fishing.res_pool>(client, new fishing.req_pool());
        Assert.Equal(pool.trades.Select(t => t.id), same.trades.Select(t => t.id));
        Assert.Equal(pool.left_time - 600, same.left_time);
        // A jump of one whole period lands in the next one from wherever the clock stood in this
        // one.
        _server.Host.Console.Run("clock +4h");
        var (next, _) = await Ask<fishing.res_pool>(client, new fishing.req_pool());
        Assert.InRange(next.left_time, 1, 14400);
        Assert.NotEqual(pool.trades.Select(t => t.id), next.trades.Select(t => t.id));
    }

    [Fact]
    public async Task Refreshes_are_free_first_then_cost_diamonds_up_to_the_days_limit()
    {
        var (client, _) = await Enter();
        using var _c = client;
        var (free, _) = await Ask<fishing.res_pool>(client, new fishing.req_refresh_pool());
        // The cost in a reply is the price of the next refresh, not of the one just made: the free
        // one already answers 20.
        Assert.Equal(20, free.cost);
        var (paid, spent) = await Ask<fishing.res_pool>(client, new fishing.req_refresh_pool());
        // The balance after payment: 5000 less 20.
        Assert.Contains(spent, m => m is user.update_res { type: "diamond", cnt: 4980 });
        Assert.Equal(20, paid.cost);
        // With the free refresh and the paid one above, these four make six in a day; the seventh
        // is refused.
        for (int i = 0; i < 4; i++)
            await Ask<fishing.res_pool>(client, new fishing.req_refresh_pool());
        Assert.Equal("fishing_refresh_limit", (await Refused(client, new fishing.req_refresh_pool())).msgid);

        // A new server day gives the free refresh back.
        _server.Host.Console.Run("clock +1d");
        Assert.Equal(0, (await Ask<fishing.res_pool>(client, new fishing.req_pool())).Reply.cost);
    }

    [Fact]
    public async Task A_trade_takes_the_fish_gives_the_reward_and_stops_at_the_offers_limit()
    {
        var (client, _) = await Enter();
        using var _c = client;
        var (pool, _) = await Ask<fishing.res_pool>(client, new fishing.req_pool());
        // The test reads the shipped tables itself to learn which fish an offer wants and how
        // many, since the test takes only the id and the trades left from the message.
        var tables = new ShippedTables();
        // Picks an offer with a limit; trade_cnt is the number of trades still open and falls with
        // each one.
        var limited = pool.trades.First(t => t.trade_cnt > 0);
        var row = tables.Find("Pool")!.Row(limited.id.ToString(System.Globalization.CultureInfo.InvariantCulture))!;
        string fish = row.Str("fid");
        int need = row.Int("fcnt");

        Assert.Equal("fishing_no_fish", (await Refused(client, new fishing.req_trade { id = limited.id })).msgid);
        Assert.Equal("fishing_no_offer", (await Refused(client, new fishing.req_trade { id = 999 })).msgid);
        // Grants fish for one trade more than the limit, so that the refusal at the end can only
        // come from the limit and not from a lack of fish.
        Assert.True(_server.Host.Console.Run($"item grant {fish} {need * (limited.trade_cnt + 1)}").Ok);
        await client.ReadUntil<item.mutil_brief_info>();
        for (int i = 0; i < limited.trade_cnt; i++)
        {
            var (traded, before) = await Ask<fishing.res_trade>(client, new fishing.req_trade { id = limited.id });
            Assert.Equal(limited.id, traded.id);
            // With a need of 2 and a limit of 3, 8 fish are granted, and the counts after the
            // trades are 6, 4 and 2.
            Assert.Equal(need * (limited.trade_cnt - i), Count(before, fish));
        }
        Assert.Equal("fishing_sold_out", (await Refused(client, new fishing.req_trade { id = limited.id })).msgid);
        var (after, _) = await Ask<fishing.res_pool>(client, new fishing.req_pool());
        // A sold-out offer stays in the list with 0 trades left instead of disappearing.
        Assert.Equal(0, after.trades.Single(t => t.id == limited.id).trade_cnt);
    }
}
