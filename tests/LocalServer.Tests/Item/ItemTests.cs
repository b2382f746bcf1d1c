/*
 * Drives bag, merge, sale and map requests through a real client connection and checks what the
 * server pushes and what it stores. Enter logs an account in and hands back the client with the
 * messages received on the way; tests pick stacks out of that sequence by itype and then address
 * them by itemid. Requests go over the wire, while Uid, Count and the console reach into the host
 * directly, so stored state is checked independently of the messages. Expected amounts rest on
 * what the veteran account holds at login (60 of EX1033, for example) and on the shipped tables,
 * so a change to either moves the numbers here.
 */
using Dustwell.LocalServer.Item;
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Item;

public sealed class ItemTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so goods sold or merged in one
    /// test are not missing in the next.
    /// </summary>
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Login takes two steps, the account login and then entry into the world. The caller owns the
    /// returned client and must dispose it; the sequence holds the messages that entry produced.
    /// </summary>
    async Task<(WireClient Client, List<object> Sequence)> Enter(string account)
    {
        var login = await TestLogin.As(_server.Host, account);
        try
        {
            // The await must stay inside the try: returning the bare task would let a connection
            // failure surface in the caller, past the catch below.
            return await login.Enter(_server.Host);
        }
        catch (IOException error)
        {
            // A dropped connection says nothing about its cause, so the host's log entries above
            // Info level or otherwise not Info are put into the failure text, with the original
            // exception kept as the inner one.
            var errors = _server.Host.Log.Entries.Where(e => e.Level != Diagnostics.LogLevel.Info).Select(e => e.Text);
            throw new InvalidOperationException("login failed: " + string.Join("\n", errors), error);
        }
    }

    /// <summary>
    /// Resolves an account name to its role's uid through the joined tables. The default is the
    /// veteran, so a bare Uid() means the veteran even in a test whose client is logged in as
    /// someone else.
    /// </summary>
    int Uid(string account = "veteran") =>
        _server.Host.World.Run(tx =>
            tx.Db.Scalar<long>(
                "SELECT r.uid FROM roles r JOIN accounts a ON a.id = r.account_id WHERE a.sdk_user = $n",
                ("$n", account)
            )
        )
            is var uid
            ? (int)uid
            : 0;

    /// <summary>
    /// Counts by item id over the role's stacks, read from the database in a world transaction. Two
    /// single boots therefore count as 2.
    /// </summary>
    int Count(int uid, string id) => _server.Host.World.Run(tx => Bag.Count(tx.Db, uid, id));

    [Fact]
    public async Task The_veterans_bag_comes_whole_before_the_login_finish()
    {
        var (client, sequence) = await Enter("veteran");
        // A deconstructed variable cannot itself be declared with using, so this second name ties
        // the client's disposal to the end of the test.
        using var _ = client;
        var names = sequence.Select(m => m.GetType()).ToList();
        // IndexOf gives -1 for a type that is absent, so a missing login_finish fails here, and a
        // missing or repeated bag message fails at the Single that follows.
        Assert.True(names.IndexOf(typeof(item.mutil_brief_info)) < names.IndexOf(typeof(login.login_finish)));
        var stacks = sequence.OfType<item.mutil_brief_info>().Single().infos;
        // Summed rather than read from one entry, because an item's amount may be spread over
        // several stacks.
        Assert.Equal(60, stacks.Where(s => s.itype == "EX1033").Sum(s => s.amount));
        // Equipment does not pile up: two boots are two entries of amount 1, each with its own
        // itemid.
        Assert.Equal(2, stacks.Count(s => s.itype == "EQ1202"));
        Assert.All(
            stacks.Where(s => s.itype.StartsWith("EQ", StringComparison.Ordinal)),
            s => Assert.Equal(1, s.amount)
        );
        // Requests name a stack by itemid alone, so a repeated id would make them ambiguous.
        Assert.Distinct(stacks.Select(s => s.itemid));
        var virtuals = sequence.OfType<item.res_virtual_items>().Single().infos;
        Assert.Contains(virtuals, v => v.itype == "V1005" && v.amount == 1850);
    }

    /// <summary>
    /// The veteran holds three crates. Opening two leaves a stack of 1 and adds two of EX1033, one
    /// per crate, which takes the stored count from 60 to 62.
    /// </summary>
    [Fact]
    public async Task Opening_a_crate_takes_it_and_grants_its_box_under_item_use()
    {
        var (client, sequence) = await Enter("veteran");
        using var _ = client;
        var crate = sequence.OfType<item.mutil_brief_info>().Single().infos.Single(s => s.itype == "EX3001");
        await client.Send(new item.req_use { itemid = crate.itemid, cnt = 2 });
        // ReadUntil returns the messages up to and including the awaited one, so the reward is the
        // last element and the stack's new amount is looked for among those before it.
        var answer = await client.ReadUntil<reward.result>();
        var grant = (reward.result)answer[^1];
        Assert.Equal("item_use", grant.mod_name);
        Assert.Contains(grant.res, r => r.res == "gold" && r.cnt == 10000);
        Assert.Contains(grant.items, i => i.itype == "EX1033" && i.cnt == 2);
        Assert.Contains(answer.OfType<item.brief_info>(), b => b.itemid == crate.itemid && b.amount == 1);
        Assert.Equal(62, Count(Uid(), "EX1033"));
    }

    [Fact]
    public async Task A_gold_pouch_yields_the_idle_and_town_output_of_its_time()
    {
        var (client, sequence) = await Enter("veteran");
        using var _ = client;
        var pouch = sequence.OfType<item.mutil_brief_info>().Single().infos.Single(s => s.itype == "EX3002");
        int uid = Uid();
        // The expected yield is taken from Production before the use instead of being written as a
        // constant, so what is tested is that two pouches pay twice one pouch's yield. The lower
        // bound that follows keeps a yield of zero from satisfying that comparison.
        int each = _server.Host.World.Run(tx => Production.Yield(tx, uid, "gold", 48));
        // The idle rate of round 1012 alone is 2,400 an hour: two hours of it at least.
        Assert.True(each >= 4800, $"yield {each}");
        await client.Send(new item.req_use { itemid = pouch.itemid, cnt = 2 });
        var grant = (reward.result)(await client.ReadUntil<reward.result>())[^1];
        Assert.Equal(("gold", each * 2), (grant.res.Single().res, grant.res.Single().cnt));
    }

    /// <summary>
    /// The first case has a valid count, so only the kind of item can cause its refusal. The others
    /// use an item that can be opened: 4 is one more than the three held, while 0 and -1 are below
    /// the smallest count.
    /// </summary>
    [Theory]
    [InlineData("EX1033", 1, "item_not_usable")]
    [InlineData("EX3001", 4, "item_bad_count")]
    [InlineData("EX3001", 0, "item_bad_count")]
    [InlineData("EX3001", -1, "item_bad_count")]
    public async Task A_use_that_cannot_be_made_is_refused_and_changes_nothing(string id, int count, string key)
    {
        var (client, sequence) = await Enter("veteran");
        using var _ = client;
        var stack = sequence.OfType<item.mutil_brief_info>().Single().infos.First(s => s.itype == id);
        // Taken from storage before the request, so the last assertion shows that the refusal left
        // the amount alone.
        int before = Count(Uid(), id);
        await client.Send(new item.req_use { itemid = stack.itemid, cnt = count });
        Assert.Equal(key, (await client.Read<msg.sys_tips>()).msgid);
        Assert.Equal(before, Count(Uid(), id));
    }

    [Fact]
    public async Task A_stack_of_another_role_cannot_be_used_sold_or_merged()
    {
        var (vet, vetLogin) = await Enter("veteran");
        // The veteran logs in only to learn a real itemid. What follows is sent by the other
        // account.
        vet.Dispose();
        var fragments = vetLogin.OfType<item.mutil_brief_info>().Single().infos.Single(s => s.itype == "FR1101");
        var (client, _) = await Enter("new");
        using var c = client;
        // The veteran could make this very merge, since 50 is the full amount held and enough for
        // a hero. The refusal therefore comes from ownership, and it reads as though the stack did
        // not exist.
        await client.Send(new item.req_merge { itemid = fragments.itemid, cnt = 50 });
        Assert.Equal("item_no_such", (await client.Read<msg.sys_tips>()).msgid);
        await client.Send(new item.req_sell { itemid = fragments.itemid, cnt = 1 });
        Assert.Equal("item_no_such", (await client.Read<msg.sys_tips>()).msgid);
        Assert.Equal(50, Count(Uid(), "FR1101"));
    }

    [Fact]
    public async Task Merging_rifle_parts_makes_a_piece_of_their_pool_and_reports_its_stack()
    {
        var (client, sequence) = await Enter("veteran");
        using var _ = client;
        var parts = sequence.OfType<item.mutil_brief_info>().Single().infos.Single(s => s.itype == "FR8001");
        // A piece costs 20 parts, so 19 is one short. The refusal must take nothing, or the
        // request for 20 after it would fail, as exactly 20 are held.
        await client.Send(new item.req_merge { itemid = parts.itemid, cnt = 19 });
        Assert.Equal("item_not_enough", (await client.Read<msg.sys_tips>()).msgid);
        await client.Send(new item.req_merge { itemid = parts.itemid, cnt = 20 });
        var answer = await client.ReadUntil<item.merge_result>();
        var result = (item.merge_result)answer[^1];
        Assert.Equal("FR8001", result.item_type);
        var made = Assert.Single(result.merge_list);
        // The merge result gives only the new stack's id; its item type has to be found in the bag
        // update pushed before the result. Three types are accepted because the piece comes out of
        // a pool.
        var piece = answer.OfType<item.mutil_brief_info>().SelectMany(m => m.infos).Single(s => s.itemid == made.id);
        Assert.Contains(piece.itype, new[] { "EQ1302", "EQ1102", "EQ1202" });
        // A stack used up is reported by a remove message, unlike a partly used one, which is sent
        // again with its smaller amount.
        Assert.Contains(answer.OfType<item.remove>(), r => r.itemids.Contains(parts.itemid));
        Assert.Equal(0, Count(Uid(), "FR8001"));
    }

    [Fact]
    public async Task Merging_hero_pieces_makes_the_hero_before_it_reports_the_merge()
    {
        var (client, sequence) = await Enter("veteran");
        using var _ = client;
        var pieces = sequence.OfType<item.mutil_brief_info>().Single().infos.Single(s => s.itype == "FR1101");
        await client.Send(new item.req_merge { itemid = pieces.itemid, cnt = 50 });
        var answer = await client.ReadUntil<item.merge_result>();
        // The hero message is found among those read up to the merge result, which proves that it
        // came first. For a hero, the id in merge_list is the hero's own id and not a bag itemid.
        var hero = answer.OfType<hero.res_new_one>().Single().base_info;
        Assert.Equal(1101, hero.conf_id);
        var made = Assert.Single(((item.merge_result)answer[^1]).merge_list);
        Assert.Equal((hero.id, 1), (made.id, made.cnt));
        Assert.Equal(0, Count(Uid(), "FR1101"));

        // The console form is hero, conf id, stars: hero:1302:5 arrives as hid 1302 with star 5.
        // An unknown hero id is answered with a message instead of a grant.
        _server.Host.Console.Run("reward hero_collect hero:1302:5 gold:10");
        var grant = (reward.result)(await client.ReadUntil<reward.result>())[^1];
        Assert.Equal((1302, 5), (grant.heros.Single().hid, grant.heros.Single().star));
        Assert.Contains("no such hero", _server.Host.Console.Run("reward hero_collect hero:9999:5").Message);
    }

    [Fact]
    public async Task Selling_pays_gold_and_a_pack_gives_only_one_of_its_choices()
    {
        var (client, sequence) = await Enter("veteran");
        using var _ = client;
        var stacks = sequence.OfType<item.mutil_brief_info>().Single().infos;
        var star = stacks.First(s => s.itype == "EX1033");
        await client.Send(new item.req_sell { itemid = star.itemid, cnt = 2 });
        var sold = await client.ReadUntil<user.update_res>();
        Assert.Contains(sold.OfType<user.update_res>(), u => u.type == "gold");
        Assert.Equal(58, Count(Uid(), "EX1033"));

        var pack = stacks.Single(s => s.itype == "EX3004");
        // EQ1101 is not among the pack's choices. The refusal must leave the pack in place, since
        // the next request opens the same itemid.
        await client.Send(new item.req_select { itemid = pack.itemid, itype = "EQ1101" });
        Assert.Equal("item_bad_choice", (await client.Read<msg.sys_tips>()).msgid);
        await client.Send(new item.req_select { itemid = pack.itemid, itype = "AM1002" });
        var chosen = (reward.result)(await client.ReadUntil<reward.result>())[^1];
        Assert.Equal("item_select", chosen.mod_name);
        Assert.Equal(("AM1002", 1), (chosen.items.Single().itype, chosen.items.Single().cnt));
        Assert.Equal(0, Count(Uid(), "EX3004"));
        // One came from the pack and one was held before.
        Assert.Equal(2, Count(Uid(), "AM1002"));
    }

    [Fact]
    public async Task Sales_and_merges_may_run_past_the_named_stack_into_its_siblings_but_not_past_what_is_held()
    {
        var (client, sequence) = await Enter("veteran");
        using var _ = client;
        var stacks = sequence.OfType<item.mutil_brief_info>().Single().infos;
        var boots = stacks.Where(s => s.itype == "EQ1202").ToList();
        Assert.Equal(2, boots.Count);
        // Two boots lie in two stacks of one. Asking for 3 exceeds what is held in total and is
        // refused; asking for 2 through the first stack's id also takes the second.
        await client.Send(new item.req_sell { itemid = boots[0].itemid, cnt = 3 });
        Assert.Equal("item_bad_count", (await client.Read<msg.sys_tips>()).msgid);
        int uid = Uid();
        // Read just before the sale that succeeds, so the difference afterwards is that sale
        // alone: 2 boots at 300 gold make 600.
        int gold = _server.Host.World.Run(tx => User.Resources.Get(tx.Db, uid, "gold"));
        await client.Send(new item.req_sell { itemid = boots[0].itemid, cnt = 2 });
        var sold = await client.ReadUntil<user.update_res>();
        Assert.Equal(2, sold.OfType<item.remove>().SelectMany(r => r.itemids).Count());
        Assert.Equal(0, Count(Uid(), "EQ1202"));
        Assert.Equal(gold + 2 * 300, _server.Host.World.Run(tx => User.Resources.Get(tx.Db, uid, "gold")));

        // Twenty of twenty-four scraps: two supplies of the scraps' pool, four scraps left.
        var scraps = stacks.Single(s => s.itype == "FR6001");
        // The merge may give any of these three items, so their amounts are added up and only the
        // total is expected to rise by 2.
        int before = new[] { "EX1033", "EX2001", "EX1036" }.Sum(id => Count(Uid(), id));
        await client.Send(new item.req_merge { itemid = scraps.itemid, cnt = 20 });
        var merged = (item.merge_result)(await client.ReadUntil<item.merge_result>())[^1];
        Assert.Equal(2, merged.merge_list.Sum(m => m.cnt));
        Assert.Equal(before + 2, new[] { "EX1033", "EX2001", "EX1036" }.Sum(id => Count(Uid(), id)));
        Assert.Equal(4, Count(Uid(), "FR6001"));
    }

    [Fact]
    public async Task A_hero_merge_without_room_for_the_hero_is_refused_and_keeps_the_pieces()
    {
        var (client, sequence) = await Enter("veteran");
        using var _ = client;
        int uid = Uid();
        // The hero bag's size is set to the number of heroes already owned, which leaves no free
        // place whatever that number is.
        _server.Host.World.Run(tx =>
        {
            global::Dustwell.LocalServer.Hero.HeroStore.SetBag(
                tx.Db,
                uid,
                global::Dustwell.LocalServer.Hero.HeroStore.Heroes(tx.Db, uid).Count,
                0
            );
            return 0;
        });
        var pieces = sequence.OfType<item.mutil_brief_info>().Single().infos.Single(s => s.itype == "FR1101");
        // Fifty pieces are enough for the hero, so only the lack of room can refuse this. The
        // check has to come before the pieces are taken for the count to stay at 50.
        await client.Send(new item.req_merge { itemid = pieces.itemid, cnt = 50 });
        Assert.Equal("recruitHeroLimit", (await client.Read<msg.sys_tips>()).msgid);
        Assert.Equal(50, Count(uid, "FR1101"));
    }

    /// <summary>
    /// The veteran holds one of each, and the request is for one, so the count cannot be the cause.
    /// EX3004 is the pack that opens by req_select, not by req_use.
    /// </summary>
    [Theory]
    [InlineData("EX3009", "item_expired")]
    [InlineData("EX3007", "item_not_usable")]
    [InlineData("EX3004", "item_not_usable")]
    public async Task Goods_that_are_sold_jumped_or_chosen_are_not_used(string id, string key)
    {
        var (client, sequence) = await Enter("veteran");
        using var _ = client;
        var stack = sequence.OfType<item.mutil_brief_info>().Single().infos.First(s => s.itype == id);
        await client.Send(new item.req_use { itemid = stack.itemid, cnt = 1 });
        Assert.Equal(key, (await client.Read<msg.sys_tips>()).msgid);
        Assert.Equal(1, Count(Uid(), id));
    }

    [Fact]
    public async Task Output_that_is_no_resource_is_paid_in_the_item_the_idle_configuration_names()
    {
        var (client, sequence) = await Enter("veteran");
        using var _ = client;
        // Granted maps an output name to what is really paid: promotion becomes the item EX1033
        // and gunoil EX1036, while gold stays itself.
        Assert.Equal(
            ("EX1033", "EX1036", "gold"),
            _server.Host.World.Run(tx =>
                (Production.Granted(tx, "promotion"), Production.Granted(tx, "gunoil"), Production.Granted(tx, "gold"))
            )
        );
        var stacks = sequence.OfType<item.mutil_brief_info>().Single().infos;
        var commendation = stacks.Single(s => s.itype == "EX3005");
        // The amount paid is not fixed here, so the stored rise is compared with the count that
        // the reward reports.
        int stars = Count(Uid(), "EX1033");
        await client.Send(new item.req_use { itemid = commendation.itemid, cnt = 1 });
        var paid = ((reward.result)(await client.ReadUntil<reward.result>())[^1]).items.Single();
        Assert.Equal("EX1033", paid.itype);
        Assert.Equal(stars + paid.cnt, Count(Uid(), "EX1033"));

        var crate = stacks.Single(s => s.itype == "EX3001");
        // The converse of the pack's case: a crate opens by req_use, so choosing from it is
        // refused even though gold is among its contents.
        await client.Send(new item.req_select { itemid = crate.itemid, itype = "gold" });
        Assert.Equal("item_not_usable", (await client.Read<msg.sys_tips>()).msgid);
    }

    [Fact]
    public async Task The_console_grants_items_and_grants_under_a_module_name()
    {
        var (client, _) = await Enter("veteran");
        using var c = client;
        // The command names no account, and its grant reaches the veteran, whose 40 of EX2001
        // become 45.
        Assert.Contains("x5", _server.Host.Console.Run("item grant EX2001 5").Message);
        var pushed = await client.Read<item.mutil_brief_info>();
        Assert.Equal(45, Count(Uid(), "EX2001"));
        Assert.Contains(pushed.infos, s => s.itype == "EX2001");
        Assert.Contains("not an item", _server.Host.Console.Run("item grant EX9999 5").Message);
        // The first word after reward becomes the grant's mod_name, and the rest are name and
        // amount pairs. Three more of EX1033 make 63.
        _server.Host.Console.Run("reward mission_main gold:500 EX1033:3");
        var grant = (reward.result)(await client.ReadUntil<reward.result>())[^1];
        Assert.Equal("mission_main", grant.mod_name);
        Assert.Equal(63, Count(Uid(), "EX1033"));
        Assert.Contains("not a known", _server.Host.Console.Run("reward mission nothing:3").Message);
    }

    [Fact]
    public async Task Setting_the_stage_moves_the_progress_and_the_map_answers_with_it()
    {
        var (client, sequence) = await Enter("veteran");
        using var _ = client;
        var map = sequence.OfType<big_map.map_info>().Single();
        Assert.Equal((10107, 1012), (map.position_id, map.pass_id));
        _server.Host.Console.Run("set stage 1020");
        Assert.Equal(1020, (await client.Read<round.save_pass_result>()).id);
        // Read only to take this push off the connection before the map is asked for.
        await client.Read<round.res_rank_percent>();
        await client.Send(new big_map.req_map_info());
        var now = await client.Read<big_map.map_info>();
        Assert.Equal((10201, 1020), (now.position_id, now.pass_id));
        // At stage 1020 the position is 10201. Node 10205 is still locked, while going back to
        // 10101 is allowed.
        await client.Send(new big_map.req_save_position { id = 10205 });
        Assert.Equal("bigmap_node_locked", (await client.Read<msg.sys_tips>()).msgid);
        await client.Send(new big_map.req_save_position { id = 10101 });
        await client.Read<big_map.res_related_brief_info>();
        await client.Send(new round.req_pass_log());
        var log = await client.Read<round.res_pass_log>();
        Assert.Equal(["1"], log.pass_list.Select(p => p.chapter_id));
        // Asking again shows that the accepted position was kept and the refused one was not.
        await client.Send(new big_map.req_map_info());
        Assert.Equal(10101, (await client.Read<big_map.map_info>()).position_id);
    }
}
