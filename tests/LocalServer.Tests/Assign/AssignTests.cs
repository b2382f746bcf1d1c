/*
 * Plays hero dispatch and idle income against a running test server through a logged-in client.
 * Enter logs an account in and hands back the client with the messages that login pushed; Roster
 * picks the heroes out of them. From there a test sends a request, reads the answer off the same
 * stream and lets the next step build on it, so neither the requests nor the reads can change
 * places. Where a test closes its client and enters again, the second login's messages show what
 * the server stored. Idle income also depends on the server clock, which the console moves.
 */
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Assign;

/// <summary>Dispatch on the server: groups of two, events that hold their heroes, relations, the log, and idle income.</summary>
public sealed class AssignTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test, so a test gets its own fixture, while
    /// two logins inside one test meet the same server and its stored state.
    /// </summary>
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Two awaits: the first makes a login for the account, the second enters the server with it.
    /// The caller gets the open client and has to dispose it.
    /// </summary>
    async Task<(WireClient Client, List<object> Sequence)> Enter(string account = "veteran") =>
        await (await TestLogin.As(_server.Host, account)).Enter(_server.Host);

    /// <summary>
    /// Single also checks that login sent the roster exactly once.
    /// </summary>
    static List<hero.baseInfo> Roster(List<object> sequence) => sequence.OfType<hero.res_list>().Single().list;

    [Fact]
    public async Task A_group_that_fills_up_raises_a_letter_that_holds_both_heroes_until_it_is_read()
    {
        var (first, sequence) = await Enter();
        var roster = Roster(sequence);
        // The veteran's group 1 is full from the start and no letter is pending at login, so the
        // letter read further down comes from group 2 filling up.
        Assert.Equal(2, roster.Count(h => h.bid == 1));
        Assert.Empty(sequence.OfType<assign.event_info>());
        // The first two heroes fill group 2; the third is kept back to knock at the full group
        // later.
        var free = roster.Where(h => h.bid == 0).Select(h => h.id).Take(3).ToList();
        await first.Send(new assign.req_assign { id = 2, heroid = free[0] });
        Assert.True((await first.Read<assign.res_assign>()).ok);
        await first.Send(new assign.req_assign { id = 2, heroid = free[1] });
        // ReadUntil returns everything up to and including the awaited message, so the letter is
        // the last element. Its two heroes stand in the order in which they were assigned.
        var letter = (assign.event_info)(await first.ReadUntil<assign.event_info>())[^1];
        Assert.Equal((2, free[0], free[1]), (letter.id, letter.hid1, letter.hid2));
        // The connection is closed before the same account enters again, so the letter seen next
        // has to come from what the server kept.
        first.Dispose();

        // The letter comes again at the next login, after the buildings (the client finds its building by then) and
        // the roster.
        (var client, sequence) = await Enter();
        using var _ = client;
        var again = sequence.OfType<assign.event_info>().Single();
        Assert.Equal((letter.id, letter.eventid), (again.id, again.eventid));
        int at = sequence.IndexOf(again);
        Assert.True(sequence.FindIndex(m => m is build.res_brief_infos) < at);
        Assert.True(sequence.FindIndex(m => m is hero.res_list) < at);

        // Moving a hero with a letter is refused; a third hero does not fit.
        await client.Send(new assign.req_callin { id = 2, heroid = free[0] });
        Assert.Equal("assign_hero_has_event", (await client.Read<msg.sys_tips>()).msgid);
        await client.Send(new assign.req_assign { id = 2, heroid = free[2] });
        Assert.Equal("assign_group_full", (await client.Read<msg.sys_tips>()).msgid);

        // Reading it pays the workers' wages as a dispatch grant, frees them and makes the two heroes a relation,
        // logged with their kinds and names.
        await client.Send(new assign.req_complete_event { id = 2, optid = 1 });
        // The wages are pushed before the relation, so reading up to the relation collects both.
        var read = await client.ReadUntil<assign.hero_relation>();
        var wages = read.OfType<reward.result>().Single();
        // Single is applied twice: one reward message holding one resource. An additional payment
        // would fail here even if the gold were right.
        Assert.Equal(("assign", "gold", 300), (wages.mod_name, wages.res.Single().res, wages.res.Single().cnt));
        var relation = (assign.hero_relation)read[^1];
        Assert.True(relation.is_add);
        await client.Send(new assign.req_log());
        var log = (await client.Read<assign.res_log>()).list;
        // The order counts: the entry with eid 0 stands before the letter's, which is why the next
        // check looks at log[1].
        Assert.Equal([0, letter.eventid], log.Select(e => e.eid));
        Assert.Equal(4, log[1].args.Count);
        await client.Send(new assign.req_manual_event());
        var ceremony = (await client.Read<assign.res_manual_event>()).list.Single();
        Assert.Equal((relation.id1, relation.id2, relation.relation), (ceremony.h1, ceremony.h2, ceremony.relation));
        // Holding it costs the relation's item, and the offers left come again (none).
        await client.Send(new assign.req_agree_event { eid = ceremony.eid });
        var held = await client.ReadUntil<assign.res_manual_event>();
        Assert.True(held.OfType<assign.res_agree_event>().Single().succ);
        // Either message is accepted as proof that the item was taken. Concat<object> is needed
        // because the two message types share no closer type here.
        Assert.NotEmpty(held.OfType<item.mutil_brief_info>().Concat<object>(held.OfType<item.remove>()));
        Assert.Empty(((assign.res_manual_event)held[^1]).list);
        // The same eid a second time: the offer was used up by the first agreement, so the answer
        // is a plain failure.
        await client.Send(new assign.req_agree_event { eid = ceremony.eid });
        Assert.False((await client.Read<assign.res_agree_event>()).succ);

        // This is the very call that was refused with assign_hero_has_event while the letter was
        // pending.
        await client.Send(new assign.req_callin { id = 2, heroid = free[0] });
        Assert.True((await client.Read<assign.res_callin>()).succ);
    }

    [Fact]
    public async Task A_dismissed_hero_takes_its_pending_letter_and_its_unheld_ceremonies_with_it()
    {
        var (client, sequence) = await Enter();
        using var _ = client;
        var roster = Roster(sequence);
        var saloon = roster.Where(h => h.bid == 1).Select(h => h.id).ToList();
        // Two of these three are dismissed below, so heroes with lock_status set are left out of
        // the pick.
        var free = roster.Where(h => h.bid == 0 && !h.lock_status).Select(h => h.id).Take(3).ToList();
        // The dance hall's pair reads its letter and is offered a ceremony.
        await client.Send(new assign.req_assign { id = 2, heroid = free[0] });
        await client.Send(new assign.req_assign { id = 2, heroid = free[1] });
        await client.ReadUntil<assign.event_info>();
        await client.Send(new assign.req_complete_event { id = 2, optid = 1 });
        await client.ReadUntil<assign.hero_relation>();
        // The saloon's new pair has a letter pending.
        await client.Send(new assign.req_callin { id = 1, heroid = saloon[1] });
        await client.Send(new assign.req_assign { id = 1, heroid = free[2] });
        var letter = (assign.event_info)(await client.ReadUntil<assign.event_info>())[^1];
        Assert.Equal((1, saloon[0], free[2]), (letter.id, letter.hid1, letter.hid2));

        // One request covers both cases: free[0] belongs to the pair with the offered ceremony,
        // free[2] to the pair with the pending letter. Their partners stay, so losing one of the
        // two is enough to end either.
        await client.Send(new hero.req_break { ids = [free[0], free[2]] });
        var dismissed = await client.ReadUntil<hero.res_del_list>();
        var withdrawn = dismissed.OfType<assign.event_info>().Single();
        // A withdrawn letter is told as an event_info for the same group with eventid 0.
        Assert.Equal((1, 0), (withdrawn.id, withdrawn.eventid));
        await client.Send(new assign.req_manual_event());
        Assert.Empty((await client.Next<assign.res_manual_event>()).list);
        // The saloon's remaining hero is no longer held by the letter.
        await client.Send(new assign.req_callin { id = 1, heroid = saloon[0] });
        Assert.True((await client.Read<assign.res_callin>()).succ);
    }

    [Fact]
    public async Task A_swap_and_a_move_are_stored_and_a_group_that_fills_up_raises_its_event()
    {
        var (client, sequence) = await Enter();
        var roster = Roster(sequence);
        var working = roster.Where(h => h.bid == 1).Select(h => h.id).ToList();
        var free = roster.Where(h => h.bid == 0).Select(h => h.id).Take(2).ToList();
        await client.Send(new assign.req_complete_event { id = 1, optid = 0 });

        // from_id 0 matches the bid of a free hero. The swap puts free[0] beside working[0] in
        // group 1 and sends working[1] back to bid 0, as the second login confirms.
        await client.Send(
            new assign.req_replace
            {
                from_id = 0,
                from_hid = free[0],
                to_id = 1,
                to_hid = working[1],
            }
        );
        Assert.True((await client.Read<assign.res_replace>()).ok);
        // The fresh pair in group 1 raises a new letter at once.
        Assert.Equal(1, (await client.Read<assign.event_info>()).id);
        await client.Send(new assign.req_assign { id = 2, heroid = free[1] });
        Assert.True((await client.Read<assign.res_assign>()).ok);
        // working[1] is free again after the swap, so the refusal concerns the unknown group 77
        // and not the hero.
        await client.Send(new assign.req_assign { id = 77, heroid = working[1] });
        Assert.Equal("assign_no_group", (await client.Read<msg.sys_tips>()).msgid);
        client.Dispose();

        var (again, after) = await Enter();
        using var _ = again;
        var bids = Roster(after).ToDictionary(h => h.id, h => h.bid);
        Assert.Equal((1, 1, 0, 2), (bids[working[0]], bids[free[0]], bids[working[1]], bids[free[1]]));
    }

    [Fact]
    public async Task Idle_income_starts_with_the_first_pass_accrues_for_ten_hours_at_most_and_collecting_starts_anew()
    {
        var (fresh, newcomer) = await Enter("new");
        fresh.Dispose();
        Assert.Empty(newcomer.OfType<guaji.res_guaji_info>());

        var (client, sequence) = await Enter();
        using var _ = client;
        // The period from login is kept, because collecting must later give a begin_time after
        // this one.
        var period = sequence.OfType<guaji.res_guaji_info>().Single();
        Assert.Equal(5, sequence.OfType<guaji.res_speedup_info>().Single().totalspeedup_cnt);
        _server.Host.Console.Run("clock +10h");
        await client.Send(new guaji.req_preview());
        var tenHours = await client.Read<guaji.res_preview>();
        _server.Host.Console.Run("clock +20h");
        await client.Send(new guaji.req_preview());
        var preview = await client.Read<guaji.res_preview>();
        // Round 1012 pays at least 2,400 gold an hour; ten hours at most count.
        Assert.True(preview.res.Single(r => r.res == "gold").cnt >= 24000);
        // Resources and items are flattened to pairs of name and count. The later preview must
        // give the same pairs in the same order, so the goods may not differ from one preview to
        // the next.
        Assert.Equal(
            tenHours.res.Select(r => (r.res, r.cnt)).Concat(tenHours.items.Select(i => (i.itype, i.cnt))),
            preview.res.Select(r => (r.res, r.cnt)).Concat(preview.items.Select(i => (i.itype, i.cnt)))
        );
        Assert.Contains(preview.items, i => i.itype == "EX1033" && i.cnt > 0);

        await client.Send(new guaji.req_collect());
        var collected = await client.ReadUntil<guaji.res_guaji_info>();
        Assert.Equal("guaji", collected.OfType<reward.result>().Single().mod_name);
        Assert.True(((guaji.res_guaji_info)collected[^1]).begin_time > period.begin_time);
        // The clock was not moved after collecting, so the new period has nothing to give yet.
        await client.Send(new guaji.req_collect());
        Assert.Equal("guaji_nothing", (await client.Next<msg.sys_tips>()).msgid);

        await client.Send(new guaji.req_speedup());
        var sped = await client.ReadUntil<guaji.res_speedup_info>();
        Assert.Equal("guaji", sped.OfType<reward.result>().Single().mod_name);
        Assert.Equal(1, ((guaji.res_speedup_info)sped[^1]).speedup_cnt);
    }
}
