/*
 * Drives directional draws and hero exchanges over a real client connection to a server that holds
 * the shipped tables. A test logs in through Enter, sometimes alters the world behind the client's
 * back with SQL, sends a request, and judges both the answer and the pushes that came ahead of it.
 * ReadUntil gives those pushes with the awaited message last, which is why the tests read
 * seen[^1]. Ask serves the steps where the answer alone matters. Each test owns its server, so
 * deleted rows and spent items do not leak into another.
 */
using Dustwell.LocalServer.Recruit;
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Recruit;

/// <summary>Directional draws, their log, and the hero exchange on the server.</summary>
public sealed class DirectionalRecruitTests : IDisposable
{
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    async Task<(WireClient Client, List<object> Sequence)> Enter(string account = "veteran") =>
        await (await TestLogin.As(_server.Host, account)).Enter(_server.Host);

    [Fact]
    public async Task A_ten_draw_takes_ten_gold_bars_fills_the_bag_first_and_is_logged_oldest_first()
    {
        var (client, _) = await Enter();
        using var _c = client;
        // The expected fragments are computed by the feature itself from the same tables, less the
        // rows of weight zero. A change of the shipped weights therefore needs no change here,
        // while a draw from another camp's pool would fail.
        var pool = DirectionalRecruitFeature
            .Pool(new ShippedTables(), 5)
            .Where(p => p.Weight > 0)
            .Select(p => p.Fragment)
            .ToHashSet();

        await client.Send(
            new recruit.req_direct_recruit_op { camp = 5, recruit_count = recruit.recruit_count_type.DECA }
        );
        var seen = await client.ReadUntil<recruit.res_direct_recruit_op>();
        var reply = (recruit.res_direct_recruit_op)seen[^1];
        Assert.Equal(5, reply.camp);
        Assert.Equal(10, reply.fragments.Count);
        Assert.All(reply.fragments, f => Assert.Contains(f.id, pool));
        // The bag hears of the bars spent and the pieces won before the reply names them.
        var bag = seen.OfType<item.mutil_brief_info>().SelectMany(m => m.infos).ToList();
        Assert.Contains(bag, i => i.itype == reply.fragments[0].id);
        // The amount is what is left and not what was taken: 110 after ten bars means that the
        // veteran starts with 120.
        Assert.Contains(seen, m => m is item.brief_info { itype: "EX1023", amount: 110 });

        await client.Send(
            new recruit.req_direct_recruit_op { camp = 5, recruit_count = recruit.recruit_count_type.SINGLE }
        );
        var single = await client.Next<recruit.res_direct_recruit_op>();
        await client.Send(new recruit.req_direct_log { camp = 5 });
        var log = await client.Next<recruit.res_direct_log>();
        // One entry is written per draw request and not per fragment, so the ten-draw and the
        // single draw give two entries of 10 and 1 fragments, the older first.
        Assert.Equal([10, 1], log.logs.Select(l => l.fragments.Count));
        Assert.Equal(single.fragments[0].id, log.logs[1].fragments[0].id);
        // The log is kept by camp: the two draws from camp 5 must not show up under camp 1.
        await client.Send(new recruit.req_direct_log { camp = 1 });
        Assert.Empty((await client.Next<recruit.res_direct_log>()).logs);
    }

    /// <summary>
    /// The last value says what is taken away before the draw: the bars, a building, or its
    /// finished state. Camps 0 and 9 lie just outside what is accepted. Camp 1 is tried without the
    /// hall and camp 5 without the house, since each depends on its own building. The "new" account
    /// is refused with nothing taken away.
    /// </summary>
    [Theory]
    [InlineData("veteran", 1, "directionalNoGoldBar", "bars")]
    [InlineData("veteran", 9, "recruit_bad_camp", "")]
    [InlineData("veteran", 0, "recruit_bad_camp", "")]
    [InlineData("new", 1, "recruit_no_house", "")]
    [InlineData("veteran", 1, "recruit_no_house", "hall")]
    [InlineData("veteran", 5, "recruit_no_house", "house")]
    [InlineData("veteran", 1, "recruit_no_house", "hall unfinished")]
    public async Task A_draw_without_bars_of_no_pool_or_away_from_its_house_is_refused_and_spends_nothing(
        string account,
        int camp,
        string key,
        string taken
    )
    {
        var (client, _) = await Enter(account);
        using var _c = client;
        _server.Host.World.Run(tx =>
        {
            // Neither statement filters by player. That is enough here, because the database
            // belongs to this one test.
            if (taken == "bars")
                tx.Db.Execute("DELETE FROM role_items WHERE itype = 'EX1023'");
            else if (taken.Length > 0)
                tx.Db.Execute(
                    taken.EndsWith("unfinished", StringComparison.Ordinal)
                        ? "UPDATE town_buildings SET stat = 2 WHERE type = $t"
                        : "DELETE FROM town_buildings WHERE type = $t",
                    ("$t", taken.StartsWith("hall", StringComparison.Ordinal) ? 116 : 115)
                );
        });
        await client.Send(
            new recruit.req_direct_recruit_op { camp = camp, recruit_count = recruit.recruit_count_type.SINGLE }
        );
        var seen = await client.ReadUntil<msg.sys_tips>();
        Assert.Equal(key, ((msg.sys_tips)seen[^1]).msgid);
        // A push of an item change or a draw result ahead of the tip would mean that bars were
        // spent before the checks were done.
        Assert.DoesNotContain(
            seen,
            m => m is item.brief_info or item.mutil_brief_info or recruit.res_direct_recruit_op
        );
    }

    [Fact]
    public void A_weighted_pick_never_lands_on_a_row_of_weight_zero()
    {
        // The weights add up to 4, so the rolls 0 to 3 cover the whole range. The delegate hands
        // back the chosen roll in place of a random number. Roll 0 is the telling one: a
        // comparison that is off by one would land it on A.
        List<(string, int, int)> pool = [("A", 0, 1), ("B", 3, 1), ("C", 0, 1), ("D", 1, 1)];
        // Rolls 0..2 fall on B and 3 on D; the rows of weight 0 take no share.
        Assert.Equal(
            ["B", "B", "B", "D"],
            Enumerable.Range(0, 4).Select(r => DirectionalRecruitFeature.Pick(pool, _ => r).Fragment)
        );
    }

    static async Task<T> Ask<T>(WireClient client, object request)
        where T : class
    {
        await client.Send(request);
        return await client.Next<T>();
    }

    [Fact]
    public async Task An_exchange_charges_at_the_offer_keeps_one_offer_and_trades_the_hero_on_confirmation()
    {
        var (client, sequence) = await Enter();
        using var _c = client;
        var roster = sequence.OfType<hero.res_list>().Single().list;
        // The kind is pinned to 1102 so that the test can tell that the offered hero is of another
        // kind. Star 5 and an open lock are what the exchange accepts.
        var five = roster.First(h => h is { conf_id: 1102, star: 5, lock_status: false });

        await client.Send(new recruit.req_exchange_hero { hid = five.id });
        var seen = await client.ReadUntil<recruit.res_exchange_hero>();
        var first = (recruit.res_exchange_hero)seen[^1];
        // The cost is pushed ahead of the offer itself, so it is paid for asking and not for
        // confirming.
        Assert.Contains(seen, m => m is item.brief_info { itype: "EX1024", amount: 180 });
        Assert.Equal(5, first.star);
        Assert.NotEqual(1102, first.config_id);
        Assert.InRange(first.camp, 1, 4);

        // A second offer replaces the first, whose confirmation is then refused.
        var second = await Ask<recruit.res_exchange_hero>(client, new recruit.req_exchange_hero { hid = five.id });
        var stale = await Ask<msg.sys_tips>(client, new recruit.req_confirm_exchange { hid = first.hid, ok = true });
        Assert.Equal("exchangeNoOffer", stale.msgid);

        await client.Send(new recruit.req_confirm_exchange { hid = second.hid, ok = true });
        var traded = await client.ReadUntil<recruit.res_confirm_exchange>();
        int gone = traded.FindIndex(m => m is hero.res_del_list d && d.id_list.Contains(five.id));
        int born = traded.FindIndex(m => m is hero.res_new_one n && n.base_info.conf_id == second.config_id);
        // One range check proves presence and order together. FindIndex gives -1 for a missing
        // message: a missing removal falls below 0, and a missing new hero makes the upper end -2,
        // so either fails.
        Assert.InRange(gone, 0, born - 1);
        // The closing reply must carry the id of the hero that was just added, which lets the
        // client find it in its roster.
        Assert.Equal(((hero.res_new_one)traded[born]).base_info.id, ((recruit.res_confirm_exchange)traded[^1]).hid);
        Assert.Equal(5, ((hero.res_new_one)traded[born]).base_info.star);
    }

    [Fact]
    public async Task No_hero_is_offered_in_a_town_without_a_dance_hall_or_gambling_house()
    {
        var (client, sequence) = await Enter();
        using var _c = client;
        var five = sequence.OfType<hero.res_list>().Single().list.First(h => h is { star: 5, lock_status: false });
        // Both types go at once, because the exchange is not tied to one camp as a draw is; with
        // neither building left, it must be refused before anything is charged.
        _server.Host.World.Run(tx => tx.Db.Execute("DELETE FROM town_buildings WHERE type IN (115, 116)"));
        await client.Send(new recruit.req_exchange_hero { hid = five.id });
        var seen = await client.ReadUntil<msg.sys_tips>();
        Assert.Equal("recruit_no_house", ((msg.sys_tips)seen[^1]).msgid);
        Assert.DoesNotContain(seen, m => m is item.brief_info or recruit.res_exchange_hero);
    }

    [Fact]
    public async Task A_hero_locked_after_its_offer_is_not_given_up_and_the_offer_stays()
    {
        var (client, sequence) = await Enter();
        using var _c = client;
        var five = sequence.OfType<hero.res_list>().Single().list.First(h => h is { conf_id: 1102, star: 5 });
        var offer = await Ask<recruit.res_exchange_hero>(client, new recruit.req_exchange_hero { hid = five.id });
        // The lock is set after the offer was made, so the check at offer time cannot catch it and
        // the confirmation has to look at the hero again.
        await Ask<hero.res_change_lock>(client, new hero.req_change_lock { id = five.id, lock_status = true });
        var refused = await Ask<msg.sys_tips>(client, new recruit.req_confirm_exchange { hid = offer.hid, ok = true });
        Assert.Equal("heroIsLock", refused.msgid);

        // Confirming the same offer.hid after unlocking proves that the refusal neither used up
        // the offer nor replaced it.
        await Ask<hero.res_change_lock>(client, new hero.req_change_lock { id = five.id, lock_status = false });
        await client.Send(new recruit.req_confirm_exchange { hid = offer.hid, ok = true });
        var traded = await client.ReadUntil<recruit.res_confirm_exchange>();
        Assert.Contains(traded, m => m is hero.res_del_list d && d.id_list.Contains(five.id));
    }

    [Fact]
    public async Task Heroes_below_four_stars_and_locked_heroes_cannot_be_offered()
    {
        var (client, sequence) = await Enter();
        using var _c = client;
        var roster = sequence.OfType<hero.res_list>().Single().list;
        // A four-star hero is taken so that the lock is the one reason left to refuse it; a
        // three-star hero would be turned down for its stars.
        var locked = roster.First(h => h.star == 4 && !h.lock_status).id;
        await Ask<hero.res_change_lock>(client, new hero.req_change_lock { id = locked, lock_status = true });
        foreach (
            var (hid, key) in new[]
            {
                (roster.First(h => h.star == 3).id, "exchangeHeroNotAllowed"),
                (roster.First(h => h.star > 5).id, "exchangeHeroNotAllowed"),
                (locked, "heroIsLock"),
                (99999, "heroNotFound"),
            }
        )
        {
            await client.Send(new recruit.req_exchange_hero { hid = hid });
            var seen = await client.ReadUntil<msg.sys_tips>();
            Assert.Equal(key, ((msg.sys_tips)seen[^1]).msgid);
            Assert.DoesNotContain(seen, m => m is item.brief_info);
        }
    }
}
