/*
 * Drives the escort event over a wire client against a local server and checks the messages that
 * come back. A test logs in through Enter, starts a run with Begin, and uses console lines to set
 * the round, the finds, the wounds or the clock that a duel alone would not reliably give. The
 * info request doubles as the probe of server state: while a run lasts it answers with that run,
 * otherwise with the event. Message order matters as much as content, so several tests read up to
 * a closing message and examine all that arrived before it.
 */
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Escort;

/// <summary>The escort on the server: runs, carried health, the order of a round's messages, the cart and the end.</summary>
public sealed class EscortTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own fixture,
    /// and a moved clock or a begun run does not reach the next case.
    /// </summary>
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The roster is taken from the login sequence itself, and Single makes the login fail here
    /// unless exactly one hero list arrives. The caller owns the returned client and has to dispose
    /// of it.
    /// </summary>
    async Task<(WireClient Client, List<hero.baseInfo> Roster)> Enter()
    {
        var (client, sequence) = await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);
        return (client, sequence.OfType<hero.res_list>().Single().list);
    }

    /// <summary>
    /// Only for teams the server accepts: a refused team is answered with a tip instead of a run,
    /// so the refusal tests send the request themselves. The order of the ids matters, as the first
    /// hero rides in front.
    /// </summary>
    static async Task<escort.res_escort_begin> Begin(WireClient client, IEnumerable<int> heroes)
    {
        var request = new escort.req_escort_begin();
        request.hids.AddRange(heroes);
        await client.Send(request);
        return await client.Next<escort.res_escort_begin>();
    }

    /// <summary>Asking for the event answers with the event, not with a run.</summary>
    static async Task NoRunIsOnItsWay(WireClient client)
    {
        await client.Send(new escort.req_escort_info());
        // The next message is read whatever its type, so a run still going, or a stray second
        // settlement, fails the type check instead of being passed over.
        Assert.IsType<escort.res_escort_info>(await client.ReadMessage());
    }

    /// <summary>
    /// The command line doubles as the failure message, so a rejected setup command shows up by
    /// name rather than as a puzzling failure further on.
    /// </summary>
    void Console(string line) => Assert.True(_server.Host.Console.Run(line).Ok, line);

    [Fact]
    public async Task The_event_ends_ahead_and_a_run_that_lasts_answers_the_info_request_with_itself()
    {
        var (client, roster) = await Enter();
        using var _ = client;
        await client.Send(new escort.req_escort_info());
        var info = await client.Next<escort.res_escort_info>();
        Assert.True(info.open);
        var begun = await Begin(client, roster.Take(3).Select(h => h.id));
        Assert.Equal((1, 1, 3), (begun.cur_round, begun.idx, begun.heros.Count));
        Assert.Equal([1, 2, 3], begun.heros.Select(h => h.idx));
        Assert.True(begun.enemy > 0);
        Assert.All(begun.heros, h => Assert.Equal(h.max_hp, h.hp));
        Assert.Equal(info.end_time, begun.end_time);
        await client.Send(new escort.req_escort_info());
        // The request that brought the event before now brings the run. Matching round and enemy
        // show that it is the same run resumed, not a new one.
        var resumed = await client.Next<escort.res_escort_begin>();
        Assert.Equal((begun.cur_round, begun.enemy), (resumed.cur_round, resumed.enemy));
    }

    [Fact]
    public async Task A_won_duel_comes_first_then_its_grant_the_arrivals_and_the_next_rider_and_health_carries_on()
    {
        var (client, roster) = await Enter();
        using var _ = client;
        // The heroes of highest grade ride because the rest of the test needs the duel won.
        var begun = await Begin(client, roster.OrderByDescending(h => h.grade).Take(2).Select(h => h.id));
        // Has to come before the fight, since it settles what the coming round brings: one buff,
        // one medicine and one good.
        Console("escort next buff medicine goods");
        await client.Send(new escort.req_escort_fight { skip = true });
        var round = await client.ReadUntil<escort.res_new_enemy>();
        // Only the six kinds under test are kept, so other messages in between do not disturb the
        // comparison of the order.
        var order = round
            .Where(m =>
                m
                    is escort.res_escort_fight
                        or reward.result
                        or escort.res_new_buff
                        or escort.res_new_medicine
                        or escort.res_new_goods
                        or escort.res_new_enemy
            )
            .Select(m => m.GetType().Name)
            .ToList();
        Assert.Equal(
            ["res_escort_fight", "result", "res_new_buff", "res_new_medicine", "res_new_goods", "res_new_enemy"],
            order
        );
        var fight = round.OfType<escort.res_escort_fight>().Single();
        Assert.True(fight.win);
        Assert.InRange(fight.hero.hp, 1, begun.heros[0].max_hp);
        await client.Send(new escort.req_escort_info());
        var after = await client.Next<escort.res_escort_begin>();
        // Winning round 1 moves the run to round 2, and the cart holds one of each find.
        Assert.Equal(2, after.cur_round);
        Assert.Equal(1, after.goods_amount);
        Assert.Equal([("1", 1)], after.medicines.Select(m => (m.id, m.amount)));
        Assert.Equal([("1", 1)], after.buffs.Select(b => (b.id, b.amount)));
        // The buff's health came on top of what the duel left.
        var healed = round.OfType<escort.res_new_buff>().Single().heros.Single(h => h.idx == fight.hero.idx).hp;
        // Equality is allowed, so a buff that adds no health to this hero still passes.
        Assert.True(healed >= fight.hero.hp);
        Assert.Equal(healed, after.heros.Single(h => h.idx == fight.hero.idx).hp);
    }

    [Fact]
    public async Task A_fallen_front_hero_gives_way_to_the_next_and_the_last_fall_settles_the_run()
    {
        var (client, roster) = await Enter();
        using var _ = client;
        await Begin(client, roster.OrderBy(h => h.grade).Take(2).Select(h => h.id));
        // A late round, the heroes of lowest grade and the wound together make sure that both
        // duels are lost.
        Console("escort round 60");
        Console("escort wound 1 0");
        await client.Send(new escort.req_escort_fight { skip = true });
        var first = await client.ReadUntil<escort.res_new_hero>();
        Assert.False(first.OfType<escort.res_escort_fight>().Single().win);
        // Index 2 is the second of the two heroes; indexes count from 1.
        Assert.Equal(2, ((escort.res_new_hero)first[^1]).idx);
        await client.Send(new escort.req_escort_fight { skip = true });
        var last = await client.ReadUntil<escort.res_quick_battle>();
        // Index 0 says that nobody is left to ride. It is found among the messages up to the
        // settlement, so it comes ahead of it.
        Assert.Equal(0, last.OfType<escort.res_new_hero>().Single().idx);
        await NoRunIsOnItsWay(client);
    }

    [Fact]
    public async Task A_medicine_heals_the_hero_in_front_and_goods_are_paid_for_and_leave_the_cart()
    {
        var (client, roster) = await Enter();
        using var _ = client;
        await Begin(client, roster.OrderByDescending(h => h.grade).Take(1).Select(h => h.id));
        Console("escort next medicine goods");
        await client.Send(new escort.req_escort_fight { skip = true });
        // Reading up to the next rider lets the finds arrive before the cart is used.
        await client.ReadUntil<escort.res_new_enemy>();
        Console("escort wound 10 0");
        await client.Send(new escort.req_use_medicine { id = "1" });
        var used = await client.Next<escort.res_use_medicine>();
        // The wound left 10 health, so anything above that came from the medicine.
        Assert.True(used.hero.hp > 10);
        Assert.Equal(0, used.medicine.amount);
        await client.Send(new escort.req_use_medicine { id = "1" });
        Assert.Equal("escort_no_medicine", (await client.Next<msg.sys_tips>()).msgid);
        await client.Send(new escort.req_shop_info());
        Assert.Equal([1], (await client.Next<escort.res_shop_info>()).goods);
        await client.Send(new escort.req_shop_buy { goods = 1 });
        Assert.Equal(1, (await client.Next<escort.res_shop_buy>()).goods);
        await client.Send(new escort.req_shop_buy { goods = 1 });
        Assert.Equal("escort_no_goods", (await client.Next<msg.sys_tips>()).msgid);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("six")]
    [InlineData("twice")]
    [InlineData("not mine")]
    public async Task A_run_takes_one_to_five_of_the_players_own_heroes_each_once(string team)
    {
        var (client, roster) = await Enter();
        using var _ = client;
        var request = new escort.req_escort_begin();
        // The cases are an empty team, one hero too many, a repeated hero, and an id 1000 past the
        // highest in the roster. The case "six" needs a roster of at least six, or the team would
        // be a permitted size.
        request.hids.AddRange(
            team switch
            {
                "none" => [],
                "six" => roster.Take(6).Select(h => h.id),
                "twice" => [roster[0].id, roster[0].id],
                _ => [roster[0].id, roster.Max(h => h.id) + 1000],
            }
        );
        await client.Send(request);
        Assert.Equal("escort_bad_team", (await client.Next<msg.sys_tips>()).msgid);
        await NoRunIsOnItsWay(client);
    }

    [Fact]
    public async Task Another_players_hero_rides_in_nobodys_run_and_two_players_runs_keep_apart_on_one_rank()
    {
        var (veteran, roster) = await Enter();
        using var _ = veteran;
        var (other, sequence) = await (await TestLogin.As(_server.Host, "rider")).Enter(_server.Host);
        using var __ = other;
        var own = sequence.OfType<hero.res_list>().Single().list;
        // Hero ids count within a player's roster: one the veteran holds and the newcomer does not.
        var request = new escort.req_escort_begin();
        request.hids.AddRange([roster.Select(h => h.id).Except(own.Select(h => h.id)).First()]);
        await other.Send(request);
        Assert.Equal("escort_bad_team", (await other.Next<msg.sys_tips>()).msgid);
        await NoRunIsOnItsWay(other);

        // Each rides with the own heroes; one's rounds move neither the other's run nor the other's place.
        var strongest = roster.OrderByDescending(h => h.grade).Take(3).Select(h => h.id).ToList();
        await Begin(veteran, strongest);
        var begun = await Begin(other, own.Take(1).Select(h => h.id));
        Assert.Equal(own[0].conf_id, begun.heros.Single().cfg_id);
        await veteran.Send(new escort.req_escort_fight { skip = true });
        var fought = await veteran.Next<escort.res_escort_fight>();
        await other.Send(new escort.req_escort_info());
        var still = await other.Next<escort.res_escort_begin>();
        Assert.Equal((1, begun.enemy, begun.heros[0].hp), (still.cur_round, still.enemy, still.heros[0].hp));
        await other.Send(new escort.req_escort_rank { start_rank = 1, end_rank = 20 });
        var ranks = (await other.Next<escort.res_escort_rank>()).ranks;
        // The expected list follows the veteran's duel: a win gives rank 1 with one round won, a
        // loss an empty list. The other player has won nothing and is absent either way.
        Assert.Equal(fought.win ? [(1, 1)] : [], ranks.Select(r => (r.rank, r.round)));
    }

    [Fact]
    public async Task A_run_left_when_its_day_ended_is_paid_before_the_next_begins()
    {
        var (client, roster) = await Enter();
        using var _ = client;
        var team = roster.OrderByDescending(h => h.grade).Take(2).Select(h => h.id).ToList();
        await Begin(client, team);
        Console("escort round 4");
        Console("clock +1d");
        var request = new escort.req_escort_begin();
        request.hids.AddRange(team);
        await client.Send(request);
        // The settlement of the old run has to be among the messages read before the new run's
        // begin; its absence fails the Single below.
        var before = await client.ReadUntil<escort.res_escort_begin>();
        var settled = before.OfType<escort.res_quick_battle>().Single();
        Assert.Equal([("gold", 600)], settled.res.Select(p => (p.res, p.cnt)));
        Assert.Equal(1, ((escort.res_escort_begin)before[^1]).cur_round);
    }

    [Fact]
    public async Task A_run_the_day_ended_while_the_player_was_away_is_paid_at_the_next_login_and_only_once()
    {
        var login = await TestLogin.As(_server.Host, "veteran");
        var (client, sequence) = await login.Enter(_server.Host);
        var team = sequence.OfType<hero.res_list>().Single().list.Take(2).Select(h => h.id);
        await Begin(client, team);
        Console("escort round 4");
        // The client goes before the clock moves, so the day ends with the player away and the
        // payment has to wait for the login.
        client.Dispose();
        Console("clock +1d");
        var (again, entered) = await login.Enter(_server.Host);
        using var _ = again;
        // The payment is looked for in the login sequence itself; Single rules out both a missing
        // and a doubled one.
        var settled = entered.OfType<escort.res_quick_battle>().Single();
        Assert.Equal([("gold", 600)], settled.res.Select(p => (p.res, p.cnt)));
        await NoRunIsOnItsWay(again);
    }
}
