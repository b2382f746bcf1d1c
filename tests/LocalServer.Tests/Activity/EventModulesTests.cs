/*
 * Plays the legendary equipment, score, shelter and review modules through a logged-in client on a
 * server that loads the shipped tables. A test sets up what it needs with console commands or
 * earlier requests, sends a request, and then checks the reply together with the messages pushed
 * before it. Ids, counts and limits in the assertions come from those tables, so a change of the
 * game's data can call for new numbers here. Claims, builds and exchanges that succeed end with a
 * reward.result, which the tests use as the mark to read up to.
 */
using Dustwell.LocalServer.Activity;
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Activity;

/// <summary>
/// The legendary equipment, score and shelter modules and the review prompt on the shipped tables: their states in
/// the login's activity sequence, builds with their costs and counts, score reasons within their limits and tier
/// claims, shelter exchanges that take heroes and goods and refuse locked heroes, and the review's status steps.
/// </summary>
public sealed class EventModulesTests : IDisposable
{
    /// <summary>
    /// Each test gets its own server, so spent builds, claimed tiers and exchanged heroes do not
    /// leak from one test to the next.
    /// </summary>
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    async Task<(WireClient Client, List<object> Sequence)> Enter(string account) =>
        await (await TestLogin.As(_server.Host, account)).Enter(_server.Host);

    /// <summary>
    /// A refused command fails the test at once with the server's own message, so a broken setup is
    /// not mistaken for a fault in the module under test.
    /// </summary>
    string Run(string command)
    {
        var result = _server.Host.Console.Run(command);
        Assert.True(result.Ok, result.Message);
        return result.Message;
    }

    [Fact]
    public async Task The_login_sends_each_modules_state_after_the_list_then_the_reasons_and_the_review()
    {
        var (client, sequence) = await Enter("veteran");
        using var _c = client;
        var tail = sequence.SkipWhile(m => m is not activity.res_time_limited_activity).ToList();
        var suits = tail.OfType<activity_legend_equip.res_activity_info>().Single();
        // The ids are strings and come in text order, which puts "12" before "3". The counts below
        // are in the same order, so suit "3" starts with 5 builds.
        Assert.Equal(["12", "3", "7"], suits.suit_list.Select(s => s.suit_id));
        Assert.Equal([2, 5, 3], suits.suit_list.Select(s => s.count));
        Assert.Equal(6, tail.OfType<activity_shelter.res_shelter_activity>().Single().infos.Count);
        var tiers = tail.OfType<activity_score.res_activity_info>().Single();
        Assert.Equal(Enumerable.Range(1, 10), tiers.reward_list.Select(t => t.score_id));
        int reasons = tail.FindIndex(m => m is activity_score.res_score_reason_list);
        int review = tail.FindIndex(m => m is activity_comment.res_info);
        // FindIndex gives -1 for a missing message, which would slip through the first comparison;
        // the Single call above has already shown that the score state is there.
        Assert.True(tail.FindIndex(m => m is activity_score.res_activity_info) < reasons && reasons < review);
        Assert.Equal(
            ["score2", "score7", "score8", "score9"],
            ((activity_score.res_score_reason_list)tail[reasons]).score_reason_list.Select(r => r.reason_id)
        );
        // Status 0 means the review has not been started. The visit to the store moves it to 1 and
        // the payout to 2, as the review test below walks through.
        Assert.Equal(0, ((activity_comment.res_info)tail[review]).stat);
        Assert.IsType<login.login_finish>(sequence[^1]);
    }

    /// <summary>
    /// The arguments are the score per deed, the limit, the score already given and the number of
    /// deeds. 20 deeds of 30 would make 600 and are cut to 300; with 290 given only 10 remain, and
    /// with 300 given nothing does. A limit of 0 means no limit, so 3 deeds of 50 give 150 even
    /// after 5000.
    /// </summary>
    [Theory]
    [InlineData(30, 300, 0, 20, 300)]
    [InlineData(30, 300, 290, 1, 10)]
    [InlineData(30, 300, 300, 1, 0)]
    [InlineData(50, 0, 5000, 3, 150)]
    public void A_reason_gives_its_score_per_deed_up_to_its_limit(int add, int limit, int given, int times, int gain) =>
        Assert.Equal(gain, ScoreFeature.Gain(add, limit, given, times));

    [Fact]
    public async Task Score_deeds_stop_at_their_limit_and_reached_tiers_are_claimed_once()
    {
        var (client, _) = await Enter("veteran");
        using var _c = client;
        // A deed that reaches tiers tells the activity's claim mark with the reason's new score.
        Run("@veteran score score8 20");
        var reached = await client.ReadUntil<activity.res_red_point>();
        var pushed = reached.OfType<activity_score.res_score_reason>().Single();
        Assert.Equal(("score8", 300), (pushed.reason_id, pushed.score));
        Assert.Equal(["act_score"], ((activity.res_red_point)reached[^1]).id);
        // A deed past its limit gives nothing, and one that reaches no new tier tells no mark.
        Run("@veteran score score8 5");
        Run("@veteran score score9 1");
        await client.Send(new activity_score.req_score_reason_list { id = "act_score" });
        var listed = await client.ReadUntil<activity_score.res_score_reason_list>();
        // Neither deed answers a request, so the reason list asked for afterwards marks the end of
        // their pushes. A claim mark sent for either of them would lie in this stretch.
        Assert.DoesNotContain(listed, m => m is activity.res_red_point);
        var list = (activity_score.res_score_reason_list)listed[^1];
        // The five further deeds left score8 at 300, while the single deed of score9 added 10.
        Assert.Equal(300, list.score_reason_list.Single(r => r.reason_id == "score8").score);
        Assert.Equal(10, list.score_reason_list.Single(r => r.reason_id == "score9").score);

        // The score reached so far opens tiers 1 to 6, so tier 8 is refused for its score. Tier 1
        // is paid, and its second claim is refused with a different key.
        await client.Send(new activity_score.req_get_reward { score_id = 8 });
        Assert.Equal("score_too_low", (await client.Next<msg.sys_tips>()).msgid);
        await client.Send(new activity_score.req_get_reward { score_id = 1 });
        var claim = await client.ReadUntil<reward.result>();
        Assert.Equal(1, claim.OfType<activity_score.res_get_reward>().Single().score_id);
        Assert.Equal("activity_score", ((reward.result)claim[^1]).mod_name);
        await client.Send(new activity_score.req_get_reward { score_id = 1 });
        Assert.Equal("score_tier_claimed", (await client.Next<msg.sys_tips>()).msgid);

        await client.Send(new activity_score.req_get_all_reward { id = "act_score" });
        var all = await client.ReadUntil<reward.result>();
        // The claim of all tiers passes over tier 1, already taken, and stops at 6, the last one
        // reached. With nothing left, the next call is refused instead of paying an empty reward.
        Assert.Equal([2, 3, 4, 5, 6], all.OfType<activity_score.res_get_all_reward>().Single().score_id_list);
        await client.Send(new activity_score.req_get_all_reward { id = "act_score" });
        Assert.Equal("activity44_tips", (await client.Next<msg.sys_tips>()).msgid);
    }

    [Fact]
    public async Task A_build_takes_the_chosen_piece_and_its_costs_and_counts_down()
    {
        var (client, _) = await Enter("veteran");
        using var _c = client;
        await client.Send(new activity_legend_equip.req_build_suit { suit_id = "3", first_idx = 0 });
        // Until the grants below, the veteran cannot supply the piece asked for, and both indexes
        // are refused with the same key.
        Assert.Equal("equip_no_piece", (await client.Next<msg.sys_tips>()).msgid);
        await client.Send(new activity_legend_equip.req_build_suit { suit_id = "3", first_idx = 3 });
        Assert.Equal("equip_no_piece", (await client.Next<msg.sys_tips>()).msgid);
        // The build uses up a piece and goods, so they are put in the bag before the request that
        // is to succeed.
        Run("@veteran item grant EQ1201 1");
        Run("@veteran item grant EX1033 1");
        Run("@veteran item grant EX1036 1");
        await client.Send(new activity_legend_equip.req_build_suit { suit_id = "3", first_idx = 2 });
        var built = await client.ReadUntil<reward.result>();
        var reply = built.OfType<activity_legend_equip.res_build_suit>().Single();
        // The login showed 5 builds for suit "3", and 4 are left now. The two refused requests
        // took none.
        Assert.Equal(("3", 4), (reply.suit_id, reply.count));
        var grant = (reward.result)built[^1];
        Assert.Equal("activity_legend_equip", grant.mod_name);
        Assert.Equal(["EQ1203", "EQ1302", "AM1002"], grant.items.Select(i => i.itype));
    }

    [Fact]
    public async Task A_shelter_exchange_takes_fitting_heroes_and_goods_once_and_refuses_locked_heroes()
    {
        var (client, sequence) = await Enter("veteran");
        using var _c = client;
        var roster = sequence.OfType<hero.res_list>().Single().list;
        // Both heroes are picked unlocked from the login's roster, so a refusal below comes from
        // the star or from the lock the test sets itself. First throws if the veteran has no such
        // hero.
        var twoStar = roster.First(h => h.star == 2 && !h.lock_status);
        var fourStar = roster.First(h => h.star == 4 && !h.lock_status);

        await client.Send(new activity_shelter.req_exchange { id = "s1", hids = [fourStar.id] });
        // Exchange s1 does not accept the four-star hero, and the refusal leaves the exchange open
        // for the later tries.
        Assert.Equal("noEnough", (await client.Next<msg.sys_tips>()).msgid);

        await client.Send(new hero.req_change_lock { id = twoStar.id, lock_status = true });
        // Waiting for the reply makes sure that the lock is in force before the exchange is tried.
        await client.Next<hero.res_change_lock>();
        await client.Send(new activity_shelter.req_exchange { id = "s1", hids = [twoStar.id] });
        Assert.Equal("shelter_hero_locked", (await client.Next<msg.sys_tips>()).msgid);
        await client.Send(new hero.req_change_lock { id = twoStar.id, lock_status = false });
        await client.Next<hero.res_change_lock>();

        await client.Send(new activity_shelter.req_exchange { id = "s1", hids = [twoStar.id] });
        var done = await client.ReadUntil<reward.result>();
        // The hero given away is reported as removed, so that the client's roster follows. This
        // and the exchange's reply come before the reward.
        Assert.Equal([twoStar.id], done.OfType<hero.res_del_list>().Single().id_list);
        Assert.Equal("s1", done.OfType<activity_shelter.res_exchange>().Single().id);
        Assert.Equal("activity_shelter", ((reward.result)done[^1]).mod_name);

        await client.Send(new activity_shelter.req_exchange { id = "s1", hids = [fourStar.id] });
        // The same hero got "noEnough" before. The used-up exchange now answers first, so that
        // check comes ahead of the check of the heroes.
        Assert.Equal("heroExchangeEnd", (await client.Next<msg.sys_tips>()).msgid);
        await client.Send(new activity.req_time_limited_activity());
        // Asking for the activity list sends the modules' states again, which shows that the
        // exchange is stored and not just told in the reply.
        var state = await client.Next<activity_shelter.res_shelter_activity>();
        Assert.True(state.infos.Single(i => i.id == "s1").is_exchange);
    }

    [Fact]
    public async Task The_review_pays_only_after_the_store_visit_and_only_once()
    {
        var (client, _) = await Enter("new");
        using var _c = client;
        // At status 0 there is nothing to collect, so the reward cannot be had by skipping the
        // visit.
        await client.Send(new activity_comment.req_reward());
        Assert.Equal("comment_no_reward", (await client.Next<msg.sys_tips>()).msgid);
        await client.Send(new activity_comment.req_log { round = 1002, value = 1 });
        await client.Send(new activity_comment.req_comment());
        // The comment request stands for the visit to the store. It raises the status to 1 and
        // does not pay by itself.
        Assert.Equal(1, (await client.Next<activity_comment.res_info>()).stat);
        await client.Send(new activity_comment.req_reward());
        var paid = await client.ReadUntil<reward.result>();
        Assert.Equal(2, paid.OfType<activity_comment.res_info>().Single().stat);
        Assert.Equal("activity_comment", ((reward.result)paid[^1]).mod_name);
        // Status 2 is final for the reward: the refusal is the same as before the visit.
        await client.Send(new activity_comment.req_reward());
        Assert.Equal("comment_no_reward", (await client.Next<msg.sys_tips>()).msgid);
    }
}
