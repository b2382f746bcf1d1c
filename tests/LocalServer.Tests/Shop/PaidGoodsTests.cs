/*
 * Buys paid goods through the console's deliver command, which stands in for a paid order, and
 * follows what each purchase sets off. Deliver collects the pushes up to the VIP box list, and
 * Res, Ask and Refused pick out a resource total, an answer or the key of a refusal. Most tests go
 * through the same stages: the request before buying, the purchase, the claim, and a second
 * attempt that must fail. Offers and cards also depend on the server's clock, which the tests
 * advance. Ids and amounts come from the shipped tables, so a change there can require new numbers
 * here.
 */
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Shop;

/// <summary>
/// The paid goods against the shipped tables: what a delivered order gives, the VIP levels and boxes it opens, the
/// time-limited offers, the recharge packs, the level fund and the month cards.
/// </summary>
public sealed class PaidGoodsTests : IDisposable
{
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    async Task<(WireClient Client, List<object> Sequence)> Enter(string account = "new") =>
        await (await TestLogin.As(_server.Host, account)).Enter(_server.Host);

    /// <summary>Delivers goods as a paid order does and reads the pushes up to the VIP box list, which ends them.</summary>
    async Task<List<object>> Deliver(WireClient client, string goods)
    {
        // The goods name is passed as the assertion's message, so a failed delivery tells which
        // goods it was.
        Assert.True(_server.Host.Console.Run("deliver " + goods).Ok, goods);
        return await client.ReadUntil<shop.res_vip_box_lv_list>();
    }

    /// <summary>
    /// Takes the last push of the type, because one sequence may update a resource several times
    /// and cnt is the total after each step. It throws if the type was never pushed.
    /// </summary>
    static int Res(IEnumerable<object> pushes, string type) =>
        pushes.OfType<user.update_res>().Last(u => u.type == type).cnt;

    static async Task<T> Ask<T>(WireClient client, object request)
        where T : class
    {
        await client.Send(request);
        return await client.Read<T>();
    }

    static async Task<string> Refused(WireClient client, object request)
    {
        await client.Send(request);
        return (await client.Read<msg.sys_tips>()).msgid;
    }

    [Fact]
    public async Task The_login_sends_the_boxes_fund_offers_and_packs_after_the_shops_bubble_in_that_order()
    {
        var (client, sequence) = await Enter();
        using var _c = client;
        // Gives the position of the first message of the type, or -1 if it never came.
        int At<T>() => sequence.FindIndex(m => m is T);
        int[] order =
        [
            At<shop.res_bubble>(),
            At<shop.res_vip_box_lv_list>(),
            At<shop.res_lv_fund_list>(),
            At<limited_offer.res_offer_list>(),
            At<recharge_offer.res_recharge_offer_list>(),
            At<login.login_finish>(),
        ];
        // Missing messages must be ruled out first: a -1 at the front would still pass as sorted.
        // The next check compares the positions with their sorted copy, so they must already rise.
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.Order(), order);
        Assert.DoesNotContain(sequence, m => m is limited_offer.res_new_offer);
        var packs = (recharge_offer.res_recharge_offer_list)sequence[At<recharge_offer.res_recharge_offer_list>()];
        // Each pack is written as id and state. The tests show the states in turn: 1 before a
        // payment, 2 when it can be taken, 3 once taken.
        Assert.Equal(["pack_first:1", "pack_fixed1:1"], packs.offers.Select(o => $"{o.id}:{o.offer_st}"));
    }

    [Fact]
    public async Task A_diamond_pack_pays_its_bonus_once_counts_the_purchase_and_raises_the_vip_level()
    {
        var (client, sequence) = await Enter();
        using var _c = client;
        int before = Res(sequence, "diamond");
        var first = await Deliver(client, "diamond_300");
        // The first purchase gives 300 and a bonus of 300. The second gives just 300, which makes
        // 900 in all.
        Assert.Equal(before + 600, Res(first, "diamond"));
        var rise = first.OfType<user.update_viplv>().Single();
        Assert.Equal((0, 1), (rise.old_viplv, rise.viplv));
        // Level 1 is listed because its free box is waiting to be taken.
        Assert.Equal([1], first.OfType<shop.res_vip_box_lv_list>().Last().viplv_list);
        Assert.Equal(
            "diamond_300:1",
            string.Join(
                ",",
                first.OfType<shop.res_diamond_buy_cnt>().Single().shop_list.Select(s => $"{s.goods_id}:{s.buy_cnt}")
            )
        );

        var second = await Deliver(client, "diamond_300");
        Assert.Equal(before + 900, Res(second, "diamond"));
        // The level rises by one with each of the two purchases, from 0 to 1 and from 1 to 2, so
        // the payments add up.
        var next = second.OfType<user.update_viplv>().Single();
        Assert.Equal((1, 2), (next.old_viplv, next.viplv));
        var counts = await Ask<shop.res_diamond_buy_cnt>(client, new shop.req_diamond_buy_cnt());
        Assert.Equal(2, counts.shop_list.Single().buy_cnt);
    }

    [Fact]
    public async Task A_reached_level_has_a_free_box_taken_once_and_a_value_box_bought_once()
    {
        var (client, _) = await Enter();
        using var _c = client;
        // At level 0 asking for the boxes of level 1 is allowed and gives an empty list, while
        // claiming one is refused.
        Assert.Empty((await Ask<shop.res_vip_box_list>(client, new shop.req_vip_box_list { vip = 1 })).box_list);
        Assert.Equal("vipNotUnlocked", await Refused(client, new shop.req_vip_recv_box { box_id = "vip1_box1" }));

        await Deliver(client, "diamond_300");
        var boxes = await Ask<shop.res_vip_box_list>(client, new shop.req_vip_box_list { vip = 1 });
        Assert.Equal(["vip1_box1", "vip1_box2"], boxes.box_list);

        await client.Send(new shop.req_vip_recv_box { box_id = "vip1_box1" });
        var taken = await client.ReadUntil<shop.res_vip_box_lv_list>();
        Assert.Equal("vipshop", taken.OfType<reward.result>().Single().mod_name);
        // The value box is still for sale, yet level 1 is gone from this list: it names levels by
        // their free boxes.
        Assert.Empty(((shop.res_vip_box_lv_list)taken[^1]).viplv_list);
        Assert.Equal("vipshop009", await Refused(client, new shop.req_vip_recv_box { box_id = "vip1_box1" }));
        // The second box exists but must be paid for, so the free claim treats it as no such box.
        // The delivery below is the way to get it.
        Assert.Equal("vip_box_no_such", await Refused(client, new shop.req_vip_recv_box { box_id = "vip1_box2" }));

        await Deliver(client, "vip1_box2");
        Assert.Empty((await Ask<shop.res_vip_box_list>(client, new shop.req_vip_box_list { vip = 1 })).box_list);
        // A value box is sold once, and the one of level 2 cannot be delivered to this player
        // either.
        Assert.False(_server.Host.Console.Run("deliver vip1_box2").Ok);
        Assert.False(_server.Host.Console.Run("deliver vip2_box2").Ok);
    }

    [Fact]
    public async Task A_shortfall_opens_its_offers_once_each_and_a_sold_out_offer_stays_until_its_end()
    {
        var (client, _) = await Enter();
        using var _c = client;
        var request = new limited_offer.req_client_condition_finish();
        // The unknown id must not spoil the request: the two known offers open, and it is simply
        // missing from the answer.
        request.id.AddRange(["offer_gold1", "offer_gold2", "no_such_offer"]);
        var opened = await Ask<limited_offer.res_new_offer>(client, request);
        Assert.Equal(["offer_gold1", "offer_gold2"], opened.offers.Select(o => o.id));
        var gold1 = opened.offers[0];
        Assert.Equal(1, gold1.left_cnt);
        // The offer lasts 7200 seconds, two hours, counted from the fixture's start time, since
        // the clock has not been moved yet.
        Assert.Equal(ServerFixture.kStart.ToUnixTimeSeconds() + 7200, gold1.end_time);

        // Open offers are not opened again: nothing answers, and the next message is the answer to what follows.
        await client.Send(request);
        await Ask<shop.res_diamond_buy_cnt>(client, new shop.req_diamond_buy_cnt());

        var bought = await Deliver(client, "offer_gold1");
        Assert.Equal("limited_offer", bought.OfType<reward.result>().Single().mod_name);
        // Its single piece is sold, so another delivery fails, but the offer is not withdrawn
        // before its time is up.
        Assert.DoesNotContain(bought, m => m is limited_offer.res_del_offer);
        Assert.False(_server.Host.Console.Run("deliver offer_gold1").Ok);

        // After its end the offer may open again while its allowance lasts (three openings of gold1).
        _server.Host.World.Clock.Advance(TimeSpan.FromHours(3));
        var again = new limited_offer.req_client_condition_finish();
        again.id.Add("offer_gold1");
        // The loop starts at 2 because the first opening happened above. Each wait of three hours
        // outlasts the two hours of the offer. After the third opening has ended, even the console
        // can no longer open it.
        for (int opening = 2; opening <= 3; opening++)
        {
            Assert.Single((await Ask<limited_offer.res_new_offer>(client, again)).offers);
            _server.Host.World.Clock.Advance(TimeSpan.FromHours(3));
        }
        Assert.False(_server.Host.Console.Run("offer offer_gold1").Ok);
    }

    [Fact]
    public async Task An_open_offer_comes_again_at_login_before_the_counts_that_correct_the_clients()
    {
        var (first, _) = await Enter();
        // The first connection is closed before the second login, so the offer must come from what
        // the server kept and not from an earlier push.
        using (first)
            Assert.True(_server.Host.Console.Run("offer offer_wood1").Ok);
        var (client, sequence) = await Enter();
        using var _c = client;
        var open = sequence.OfType<limited_offer.res_new_offer>().Single();
        Assert.Equal("offer_wood1", open.offers.Single().id);
        var counts = sequence.OfType<limited_offer.res_offer_list>().Single();
        // The counts have to come last: the client adjusts its own when it sees the open offer,
        // and the list then sets them right.
        Assert.True(sequence.IndexOf(open) < sequence.IndexOf(counts));
        Assert.Equal(2, counts.offers.Single(o => o.id == "offer_wood1").limited_cnt);
    }

    [Fact]
    public async Task A_pack_is_earned_by_payment_taken_once_and_the_pack_after_it_is_announced()
    {
        var (client, _) = await Enter();
        using var _c = client;
        // An unpaid pack is answered with ok set to false and not with a tip, so the client always
        // gets the reply that it waits for.
        Assert.False(
            (
                await Ask<recharge_offer.res_offer_finish>(
                    client,
                    new recharge_offer.req_offer_finish { id = "pack_first" }
                )
            ).ok
        );
        var paid = await Deliver(client, "diamond_1280");
        var list = paid.OfType<recharge_offer.res_recharge_offer_list>().Last();
        // One payment is enough to move both packs to state 2; neither uses it up for the other.
        Assert.Equal(["pack_first:2", "pack_fixed1:2"], list.offers.Select(o => $"{o.id}:{o.offer_st}"));

        await client.Send(new recharge_offer.req_offer_finish { id = "pack_fixed1" });
        var finished = await client.ReadUntil<recharge_offer.res_recharge_offer_list>();
        Assert.True(finished.OfType<recharge_offer.res_offer_finish>().Single().ok);
        Assert.Equal("recharge_offer", finished.OfType<reward.result>().Single().mod_name);
        Assert.Equal("pack_fixed2", finished.OfType<recharge_offer.res_add_offer>().Single().id);
        // Taking "pack_fixed1" leaves "pack_first" untouched and adds its follower in state 1: the
        // earlier payment does not count for the new pack.
        Assert.Equal(
            ["pack_first:2", "pack_fixed1:3", "pack_fixed2:1"],
            ((recharge_offer.res_recharge_offer_list)finished[^1]).offers.Select(o => $"{o.id}:{o.offer_st}")
        );
        Assert.False(
            (
                await Ask<recharge_offer.res_offer_finish>(
                    client,
                    new recharge_offer.req_offer_finish { id = "pack_fixed1" }
                )
            ).ok
        );
    }

    [Fact]
    public async Task The_fund_pays_each_reached_row_once_after_it_is_bought()
    {
        var (client, _) = await Enter();
        using var _c = client;
        // Without the fund the request is refused for that reason, before the level of the row is
        // looked at.
        Assert.Equal("rechargeNotBuyFund", await Refused(client, new shop.req_get_fund { fun_id = 2 }));
        var bought = await Deliver(client, "fund");
        var list = bought.OfType<shop.res_lv_fund_list>().Single();
        Assert.True(list.has_buy);
        // The list holds the rows not yet paid out, whether reached or not. It has no row 7, which
        // is used below as the unknown id.
        Assert.Equal([2, 3, 4, 5, 6, 8, 10], list.fund_list);
        Assert.False(_server.Host.Console.Run("deliver fund").Ok);

        Assert.Equal("rechargeFundNotReached", await Refused(client, new shop.req_get_fund { fun_id = 2 }));
        // Row 2 was refused a moment ago for the town's level; raising the town to 3 is all that
        // changes before it pays.
        Assert.True(_server.Host.Console.Run("town level 3").Ok);
        await client.Send(new shop.req_get_fund { fun_id = 2 });
        var grant = (reward.result)(await client.ReadUntil<reward.result>())[^1];
        Assert.Equal(("fund", 200), (grant.mod_name, grant.res.Single().cnt));
        Assert.Equal("rechargeFundTaken", await Refused(client, new shop.req_get_fund { fun_id = 2 }));
        Assert.Equal("rechargeFundNoRow", await Refused(client, new shop.req_get_fund { fun_id = 7 }));
        var after = await Ask<shop.res_lv_fund_list>(client, new shop.req_lv_fund_list());
        // Row 2 alone has left the list. Row 3 and those after it can still be claimed.
        Assert.Equal([3, 4, 5, 6, 8, 10], after.fund_list);
    }

    [Fact]
    public async Task A_card_runs_thirty_days_pays_its_day_once_and_a_second_purchase_adds_thirty()
    {
        var (client, _) = await Enter();
        using var _c = client;
        Assert.True(
            (await Ask<shop.res_month_card>(client, new shop.req_month_card { month_card_id = "Month01" })).is_first_buy
        );
        var bought = await Deliver(client, "Month01");
        var grant = bought.OfType<reward.result>().Single();
        // This is 100 diamonds more than the second purchase gives on the same day. The day's
        // share is paid once, and the login on the next day brings the same 100.
        Assert.Equal(["diamond:400", "vipexp:50"], grant.res.Select(r => $"{r.res}:{r.cnt}"));
        var card = await Ask<shop.res_month_card>(client, new shop.req_month_card { month_card_id = "Month01" });
        Assert.Equal((false, 30), (card.is_first_buy, card.remain_day));

        var again = await Deliver(client, "Month01");
        Assert.Equal(300, again.OfType<reward.result>().Single().res.Single(r => r.res == "diamond").cnt);
        // The second purchase extends the running card: 30 days left plus 30 make 60.
        Assert.Equal(
            60,
            (await Ask<shop.res_month_card>(client, new shop.req_month_card { month_card_id = "Month01" })).remain_day
        );

        // The day's payment is given at login, so a new one is needed after the clock has moved.
        _server.Host.World.Clock.Advance(TimeSpan.FromDays(1));
        var (next, sequence) = await Enter();
        using var _n = next;
        // Single shows that the card pays one grant a day, although it was bought twice.
        var day = sequence.OfType<reward.result>().Single();
        Assert.Equal(100, day.res.Single().cnt);
        // "Month03" was never bought, so asking for its daily payment is refused even while
        // another card is running.
        Assert.Equal("rechargeNoCard", await Refused(next, new shop.req_month_card { month_card_id = "Month03" }));
    }
}
