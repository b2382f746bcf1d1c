/*
 * Plays the random recruit through a logged-in client on the shipped tables, for the advanced,
 * friendship and prestige draws. Op builds the draw request, and the answers are read up to the
 * result, so that heroes and points pushed earlier can be checked with it. Time and goods are
 * changed with console commands, and the world is read directly where the stored state must agree
 * with the messages. The last test leaves the client out and checks the pools and the weighted
 * roll themselves. A fresh server per test keeps draws, log and clock apart.
 */
using Dustwell.LocalServer.Recruit;
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.LocalServer.Time;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Recruit;

/// <summary>The random recruit on the shipped tables: what each draw costs, what it sends and in which order, and the log.</summary>
public sealed class RandomRecruitTests : IDisposable
{
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    async Task<(WireClient Client, List<object> Login)> Enter(string account)
    {
        var (client, sequence) = await (await TestLogin.As(_server.Host, account)).Enter(_server.Host);
        return (client, sequence);
    }

    static recruit.req_random_recruit_op Op(recruit.random_recruit_type type, recruit.recruit_count_type count) =>
        new() { recruit_type = type, recruit_count = count };

    [Fact]
    public async Task A_new_players_first_draw_is_free_its_heroes_and_prestige_come_first_and_every_hero_is_shown()
    {
        var (client, login) = await Enter("new");
        using var _ = client;
        // Zero seconds to wait means that the free advanced draw is ready; after it is used, the
        // same countdown reads 86400, one day.
        Assert.Equal(0, login.OfType<recruit.res_bubble>().Single().advanced_ltime);
        var roster = login.OfType<hero.res_list>().Single().list.Count;

        await client.Send(Op(recruit.random_recruit_type.ADVANCED, recruit.recruit_count_type.SINGLE));
        var answers = await client.ReadUntil<recruit.res_random_recruit_op>();

        var reply = (recruit.res_random_recruit_op)answers[^1];
        var newHero = answers.OfType<hero.res_new_one>().Single();
        // The result comes last, so the client already knows the hero when the reply names its id.
        Assert.True(answers.IndexOf(newHero) < answers.Count - 1);
        Assert.Contains(answers, m => m is recruit.res_update_prestige { prestige: 2 });
        // These are ids of the heroes owned. The log, by contrast, names hero kinds by conf_id.
        Assert.Equal([newHero.base_info.id], reply.hids);
        Assert.True(reply.is_first);
        Assert.Equal(86400, reply.time);
        // The reply's remaining field counts the means of payment that are left. A new player
        // holds no warrants, so it is 0 even though the draw went through.
        Assert.Equal(0, reply.remaining);
        // Counting the stored heroes makes sure that the hero was saved and not just announced.
        Assert.Equal(
            roster + 1,
            _server.Host.World.Run(tx => LocalServer.Hero.HeroStore.Heroes(tx.Db, Uid(login)).Count)
        );

        await client.Send(new recruit.req_random_recruit_info());
        var info = await client.Next<recruit.res_random_recruit_info>();
        // The prestige of 2 matches the push above, so the draw earned it and the player began
        // with none. The 20 friendship points are untouched, since this draw does not use them.
        Assert.Equal((2, 86400, 20), (info.prestige, info.advanced_ltime, info.friend));
    }

    static int Uid(List<object> login) => login.OfType<user.brief_info>().Single().uid;

    [Fact]
    public async Task Paid_draws_spend_warrants_and_are_refused_without_them_and_the_free_draw_comes_back_after_a_day()
    {
        var (client, login) = await Enter("new");
        using var _ = client;
        await client.Send(Op(recruit.random_recruit_type.ADVANCED, recruit.recruit_count_type.SINGLE));
        await client.ReadUntil<recruit.res_random_recruit_op>();

        // The free draw is used up and no warrant is held, so the same request that worked a
        // moment ago must now fail.
        await client.Send(Op(recruit.random_recruit_type.ADVANCED, recruit.recruit_count_type.SINGLE));
        Assert.Equal("recruit_no_ticket", (await client.Next<msg.sys_tips>()).msgid);

        // Twelve warrants pay for a ten-draw and leave 2, which is the remaining count checked
        // below.
        Assert.True(_server.Host.Console.Run("item grant EX1022 12").Ok);
        await client.Send(Op(recruit.random_recruit_type.ADVANCED, recruit.recruit_count_type.DECA));
        var answers = await client.ReadUntil<recruit.res_random_recruit_op>();
        var ten = (recruit.res_random_recruit_op)answers[^1];
        Assert.Equal(10, ten.hids.Count);
        // The order counts as well as the content: reply.hids must list the heroes in the order in
        // which they were pushed.
        Assert.Equal(ten.hids, answers.OfType<hero.res_new_one>().Select(h => h.base_info.id));
        Assert.False(ten.is_first);
        Assert.Equal(2, ten.remaining);
        Assert.Equal(86400, ten.time);

        // A full day brings the countdown to zero. The next single draw is free again, so the 2
        // warrants stay, and the countdown restarts at 86400. The bag is counted in the world too,
        // in case the reply alone were wrong.
        _server.Host.Console.Run("clock +1d");
        await client.Send(Op(recruit.random_recruit_type.ADVANCED, recruit.recruit_count_type.SINGLE));
        var free = await client.Next<recruit.res_random_recruit_op>();
        Assert.Equal(2, free.remaining);
        Assert.Equal(86400, free.time);
        Assert.Equal(2, _server.Host.World.Run(tx => LocalServer.Item.Bag.Count(tx.Db, Uid(login), "EX1022")));
    }

    [Fact]
    public async Task Friendship_and_prestige_draws_pay_in_points_and_are_refused_when_short()
    {
        var (client, _) = await Enter("new");
        using var __ = client;
        // A new player has 20 friendship points and a single draw leaves 10, so it costs 10. A
        // ten-draw is out of reach, and the refusal must not touch the 20.
        await client.Send(Op(recruit.random_recruit_type.FRIEND, recruit.recruit_count_type.DECA));
        Assert.Equal("b014", (await client.Next<msg.sys_tips>()).msgid);
        await client.Send(Op(recruit.random_recruit_type.FRIEND, recruit.recruit_count_type.SINGLE));
        var one = await client.Next<recruit.res_random_recruit_op>();
        Assert.Equal((1, 10, false), (one.hids.Count, one.remaining, one.is_first));

        // Prestige is still 0 here: the grant of 100 below gives a total of exactly 100, so the
        // friendship draw earned none. The prestige draw then spends all of it, which leaves 0.
        await client.Send(Op(recruit.random_recruit_type.PRESTIGE, recruit.recruit_count_type.SINGLE));
        Assert.Equal("c002", (await client.Next<msg.sys_tips>()).msgid);
        Assert.True(_server.Host.Console.Run("grant prestige 100").Ok);
        Assert.Equal(100, (await client.Next<recruit.res_update_prestige>()).prestige);
        await client.Send(Op(recruit.random_recruit_type.PRESTIGE, recruit.recruit_count_type.SINGLE));
        var answers = await client.ReadUntil<recruit.res_random_recruit_op>();
        Assert.Equal(0, ((recruit.res_random_recruit_op)answers[^1]).remaining);
        Assert.Equal(5, answers.OfType<hero.res_new_one>().Single().base_info.star);
    }

    [Fact]
    public async Task A_draw_that_the_hero_slots_cannot_hold_is_refused_and_changes_nothing()
    {
        var (client, login) = await Enter("new");
        using var _ = client;
        int uid = Uid(login);
        _server.Host.World.Run(tx =>
        {
            // The capacity is set to the number of heroes already held, so there is no free slot
            // for even one more.
            LocalServer.Hero.HeroStore.SetBag(tx.Db, uid, LocalServer.Hero.HeroStore.Heroes(tx.Db, uid).Count, 0);
            return 0;
        });
        await client.Send(Op(recruit.random_recruit_type.ADVANCED, recruit.recruit_count_type.SINGLE));
        Assert.Equal("recruitHeroLimit", (await client.Next<msg.sys_tips>()).msgid);
        // A countdown still at 0 shows that the refused request did not use up the free draw.
        await client.Send(new recruit.req_random_recruit_info());
        Assert.Equal(0, (await client.Next<recruit.res_random_recruit_info>()).advanced_ltime);
    }

    [Fact]
    public async Task The_log_names_hero_kinds_of_one_type_oldest_first_within_ten_days()
    {
        var (client, _) = await Enter("veteran");
        using var __ = client;
        await client.Send(Op(recruit.random_recruit_type.ADVANCED, recruit.recruit_count_type.SINGLE));
        var first = await client.ReadUntil<recruit.res_random_recruit_op>();
        // The friendship draw is placed between two advanced ones, so that a log which mixed the
        // types would show three entries. Moving the clock also gives the entries distinct times
        // to be ordered by.
        _server.Host.Console.Run("clock +1h");
        await client.Send(Op(recruit.random_recruit_type.FRIEND, recruit.recruit_count_type.SINGLE));
        await client.ReadUntil<recruit.res_random_recruit_op>();
        _server.Host.Console.Run("clock +1d");
        await client.Send(Op(recruit.random_recruit_type.ADVANCED, recruit.recruit_count_type.SINGLE));
        var second = await client.ReadUntil<recruit.res_random_recruit_op>();

        await client.Send(new recruit.req_random_log { recruit_type = recruit.random_recruit_type.ADVANCED });
        var logs = (await client.Next<recruit.res_random_log>()).logs;
        Assert.Equal(2, logs.Count);
        Assert.True(logs[0].ts < logs[1].ts);
        // Each draw brought one hero, so each entry holds one kind, and comparing with the pushes
        // ties entry 0 to the older draw.
        Assert.Equal([first.OfType<hero.res_new_one>().Single().base_info.conf_id], logs[0].hids);
        Assert.Equal([second.OfType<hero.res_new_one>().Single().base_info.conf_id], logs[1].hids);

        // The friendship draw is now eleven days old, one day and then ten, and so lies outside
        // the ten days that the log shows.
        _server.Host.Console.Run("clock +10d");
        await client.Send(new recruit.req_random_log { recruit_type = recruit.random_recruit_type.FRIEND });
        Assert.Empty((await client.Next<recruit.res_random_log>()).logs);
    }

    [Fact]
    public void The_shipped_pools_give_only_weighted_rows_and_the_prestige_draw_only_five_star_heroes()
    {
        using var world = new ServerFixture(tables: new ShippedTables());
        var pools = world.Host.World.Run(tx =>
            new[] { "advanced", "advanced_active", "friend", "prestige" }.ToDictionary(
                c => c,
                c => RecruitFeature.Pool(tx, c)
            )
        );
        // The prestige pool is checked row by row and not by drawing, so a rare row with the wrong
        // stars cannot slip through by luck.
        Assert.All(pools["prestige"], e => Assert.Equal(5, e.Star));
        Assert.DoesNotContain(pools["advanced"], e => e.Star < 3);
        // The fixed seed makes the run repeatable. Comparing sets works both ways: no roll may
        // give a hero outside the pool, and every row must turn up within 2000 rolls. A row added
        // with a very small weight could miss that and need more rolls.
        var random = new SeededRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
            seen.Add(RecruitFeature.Roll(random, pools["advanced"]).CfgId);
        Assert.Equal(pools["advanced"].Select(e => e.CfgId).ToHashSet(), seen);
    }
}
