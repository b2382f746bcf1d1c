/*
 * Checks the hero feature of a running server on the shipped tables, using the roster that the
 * veteran login arrives with. A test enters, picks heroes from the roster in the login sequence,
 * sends a request and compares the replies with values worked out from the same tables. It then
 * looks into the server's storage to see that the change was kept, or that a refusal left things
 * alone. Items come from MemoryBag, which is registered as a server feature and which the tests
 * fill directly. Many tests rely on particular heroes of the veteran, such as their level, star or
 * lock.
 */
using Dustwell.Content.Heroes;
using Dustwell.LocalServer.Hero;
using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Hero;

/// <summary>A bag of items held in memory, as the item feature will keep it.</summary>
sealed class MemoryBag : IServerFeature, IHeroItems
{
    /// <summary>
    /// Public so that a test can stock an item by assignment. Ids are compared by exact characters.
    /// </summary>
    public readonly Dictionary<string, int> Items = new(StringComparer.Ordinal);

    public void Register(FeatureRegistry registry) => registry.Provide<IHeroItems>(this);

    /// <summary>
    /// An id that is not in the dictionary counts as 0. The uid plays no part: one bag serves the
    /// whole server, which is enough while one player is logged in.
    /// </summary>
    public int Count(Db db, int uid, string itemId) => Items.GetValueOrDefault(itemId);

    /// <summary>
    /// Subtracts without looking at what is there, so the caller has to check Count first. With 3
    /// items, taking 1 leaves 2; taking 4 would leave -1.
    /// </summary>
    public void Take(WorldTransaction tx, int uid, string itemId, int count) =>
        Items[itemId] = Count(tx.Db, uid, itemId) - count;

    /// <summary>
    /// An item the bag has not held starts from 0, so the first gift creates its entry.
    /// </summary>
    public void Give(WorldTransaction tx, int uid, string itemId, int count) =>
        Items[itemId] = Count(tx.Db, uid, itemId) + count;
}

public sealed class HeroTests : IDisposable
{
    /// <summary>
    /// The same instance goes to the server as a feature, so what a test puts in here is what the
    /// server finds when it asks for items.
    /// </summary>
    readonly MemoryBag _bag = new();
    readonly ServerFixture _server;
    /// <summary>
    /// The tests' own reading of the shipped tables. Expected costs and attributes are worked out
    /// from it, so they follow the tables when a number there changes.
    /// </summary>
    readonly HeroTables _tables = new(new ShippedTables());

    /// <summary>
    /// The fixture is built in the constructor because a field initializer may not refer to another
    /// instance field, and it needs the bag.
    /// </summary>
    public HeroTests() => _server = new ServerFixture(tables: new ShippedTables(), features: [_bag]);

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Returns the connection, which the caller disposes, together with the messages of the login,
    /// where the tests find the roster, the uid and the buildings.
    /// </summary>
    async Task<(WireClient Client, List<object> Sequence)> Enter() =>
        await (await TestLogin.As(_server.Host, "veteran")).Enter(_server.Host);

    static hero.res_list Roster(List<object> sequence) => sequence.OfType<hero.res_list>().Single();

    /// <summary>
    /// Finds a hero by its kind. The veteran has several of some kinds, so a test that needs one of
    /// them at a known level passes the grade; without it the first in roster order is taken. It
    /// throws when none fits.
    /// </summary>
    static hero.baseInfo First(hero.res_list roster, int cfgId, int? grade = null) =>
        roster.list.First(h => h.conf_id == cfgId && (grade is null || h.grade == grade));

    int Uid(List<object> sequence) => sequence.OfType<user.brief_info>().Single().uid;

    int Gold(int uid) => _server.Host.World.Run(tx => Resources.Get(tx.Db, uid, "gold"));

    int Food(int uid) => _server.Host.World.Run(tx => Resources.Get(tx.Db, uid, "food"));

    /// <summary>
    /// Reads the hero from storage and not from a message. Null means that the player no longer has
    /// it.
    /// </summary>
    StoredHero? Stored(int uid, int id) => _server.Host.World.Run(tx => HeroStore.Find(tx.Db, uid, id));

    /// <summary>Reads up to the message of type T, with the pushes of resources that came on the way left out.</summary>
    static async Task<List<object>> Replies<T>(WireClient client) =>
        [.. (await client.ReadUntil<T>()).Where(m => m is not user.update_res and not hero.res_top_list)];

    [Fact]
    public async Task The_veteran_arrives_with_every_hero_kind_duplicates_to_fuse_and_powers_from_the_formula()
    {
        var (client, sequence) = await Enter();
        using var _ = client;
        var roster = Roster(sequence);

        Assert.Single(sequence.OfType<hero.res_list>());
        Assert.Equal(24, roster.list.Select(h => h.conf_id).Distinct().Count());
        // Grouping by kind and star together finds true duplicates: two heroes of one kind at
        // different stars do not count. Both four and five stars need such a pair.
        Assert.Contains(roster.list.GroupBy(h => (h.conf_id, h.star)), g => g.Key.star == 4 && g.Count() > 1);
        Assert.Contains(roster.list.GroupBy(h => (h.conf_id, h.star)), g => g.Key.star == 5 && g.Count() > 1);
        Assert.Contains(roster.list, h => h.star == 6);
        Assert.Equal(40, roster.bag_count);
        var lucy = First(roster, 1108);
        var stats = _tables.Attributes(1108, lucy.grade, lucy.stage, lucy.star);
        // The power is worked out again from the table's attributes at the hero's level, stage and
        // star. The check after it makes sure that the two sides do not agree merely by both being
        // 0.
        Assert.Equal(HeroFormula.Power(stats.Hp, stats.Hurt, stats.Defense), lucy.combat_power);
        Assert.True(lucy.combat_power > 0);
        // Silas's natures raise his hit points by a share, and his power with them.
        var silas = First(roster, 1301);
        var plain = _tables.Attributes(1301, silas.grade, silas.stage, silas.star);
        // Three percent more, in whole numbers. Multiplying before dividing keeps the share: 1050
        // gives 108150 and then 1081, while 103 / 100 on its own would be 1 and add nothing.
        var raised = plain.Hp * 103 / 100;
        Assert.Equal(HeroFormula.Power(raised, plain.Hurt, plain.Defense), silas.combat_power);
        // The roster has to reach the client before login_finish closes the sequence.
        Assert.True(sequence.IndexOf(roster) < sequence.FindIndex(m => m is login.login_finish));
        Assert.Contains(sequence.OfType<build.res_brief_infos>().Single().infos, b => b.type == 117);
        var collected = sequence.OfType<hero.res_all_hero_collect_stat>().Single();
        Assert.Equal(24, collected.col_infos.Count);
        // The handbook offers a reward for 1102 but not for 1101. The reward test below depends on
        // 1102 still being open.
        Assert.Contains(collected.col_infos, c => c.cid == 1101 && !c.can_col);
        Assert.Contains(collected.col_infos, c => c.cid == 1102 && c.can_col);
    }

    [Fact]
    public async Task A_multi_level_upgrade_pays_every_level_and_answers_with_fresh_attributes()
    {
        var (client, sequence) = await Enter();
        using var _ = client;
        var uid = Uid(sequence);
        var gus = First(Roster(sequence), 1303);
        var (gold, food) = (Gold(uid), Food(uid));
        // Adds up the price of each level passed, not just that of the last. Gus stands at 35, so
        // the rows for 36, 37 and 38 are read; the row of the present level is not paid again.
        var costs = Enumerable
            .Range(gus.grade + 1, 3)
            .SelectMany(lv => HeroTables.Costs(_tables.Upgrade.Row(HeroTables.Key(lv)), "consume"))
            .ToList();

        // The grade in the request is the level to reach, not the number of levels to climb.
        await client.Send(new hero.req_upgrade { id = gus.id, grade = gus.grade + 3 });

        var replies = await Replies<hero.res_base_attrs>(client);
        // The upgrade answer comes first and the attributes follow. Replies has already dropped
        // the resource pushes and the top list, so the two positions are fixed.
        var answer = Assert.IsType<hero.res_upgrade>(replies[0]);
        Assert.True(answer.ok);
        var attrs = Assert.IsType<hero.res_base_attrs>(replies[1]).attr_list.Single();
        var expected = _tables.Attributes(1303, gus.grade + 3, gus.stage, gus.star);
        Assert.Equal((expected.Hp, expected.Power), (attrs.hp, attrs.combat_power));
        // Costs are summed by resource because each of the three levels brings its own entry.
        Assert.Equal(gold - costs.Where(c => c.Id == "gold").Sum(c => c.Count), Gold(uid));
        Assert.Equal(food - costs.Where(c => c.Id == "food").Sum(c => c.Count), Food(uid));
        Assert.Equal(gus.grade + 3, Stored(uid, gus.id)!.Grade);
    }

    /// <summary>
    /// Gus is at level 35 and his stage ends at 40. Level 41 is past that cap, 35 is no step up,
    /// and 36 would be allowed, so only the missing gold can refuse it.
    /// </summary>
    public static TheoryData<string, int, string> UpgradeRefusals =>
        new()
        {
            { "past the cap", 41, "heroUpgradeMax" },
            { "no level", 35, "heroUpgradeNoLevel" },
            { "no gold", 36, "heroUpgradeNotEnough" },
        };

    [Theory]
    [MemberData(nameof(UpgradeRefusals))]
    public async Task A_refused_upgrade_answers_the_server_level_gold_and_food_and_changes_nothing(
        string why,
        int grade,
        string key
    )
    {
        var (client, sequence) = await Enter();
        using var _ = client;
        var uid = Uid(sequence);
        var gus = First(Roster(sequence), 1303);
        if (why == "no gold")
        {
            // Setting the gold pushes a resource update. It has to be read here, or it would stand
            // in front of the upgrade answer that is read below.
            _server.Host.World.Run(tx => Resources.Set(tx, uid, "gold", 5));
            await client.Read<user.update_res>();
        }
        // Read after the gold has been lowered, so the answer is compared with what the player has
        // at the moment of the request.
        var (gold, food) = (Gold(uid), Food(uid));

        await client.Send(new hero.req_upgrade { id = gus.id, grade = grade });

        var answer = await client.Read<hero.res_upgrade>();
        // A refusal still carries the true level, gold and food, which lets a client that has
        // already counted the upgrade go back to them.
        Assert.Equal((false, gus.grade, gold, food), (answer.ok, answer.grade, answer.gold, answer.food));
        // Food must be more than 0, since a field left unset would be 0 too and the comparison
        // above would prove nothing.
        Assert.True(food > 0);
        Assert.Equal(key, (await client.Read<msg.sys_tips>()).msgid);
        Assert.Equal((gold, food, gus.grade), (Gold(uid), Food(uid), Stored(uid, gus.id)!.Grade));
    }

    [Fact]
    public async Task A_break_through_at_its_level_sends_fresh_attributes_before_the_new_stage()
    {
        var (client, sequence) = await Enter();
        using var _ = client;
        var uid = Uid(sequence);
        // The veteran has more than one Mae, so the grade picks the one at level 20, where her
        // first stage opens.
        var mae = First(Roster(sequence), 1102, grade: 20);
        var gold = Gold(uid);

        await client.Send(new hero.req_upstage { id = mae.id });

        var replies = await Replies<hero.res_upstage>(client);
        Assert.Equal([typeof(hero.res_base_attrs), typeof(hero.res_upstage)], replies.Select(r => r.GetType()));
        Assert.Equal(1, ((hero.res_upstage)replies[1]).stage);
        // The attributes must already be those of stage 1, although the message that reports the
        // stage comes after them.
        var expected = _tables.Attributes(1102, 20, 1, mae.star);
        Assert.Equal(expected.Power, ((hero.res_base_attrs)replies[0]).attr_list.Single().combat_power);
        Assert.Equal(gold - 1500, Gold(uid));
    }

    public static TheoryData<int, int, string> StageRefusals =>
        new()
        {
            // Old Gus stands at level 35 of stage 2: the next stage opens at exactly 40.
            { 1303, 35, "heroStageNeedLevel" },
            // The six-star hero has every stage its star allows.
            { 1301, 100, "heroStageMax" },
        };

    [Theory]
    [MemberData(nameof(StageRefusals))]
    public async Task A_break_through_off_its_level_or_past_the_star_is_refused(int cfgId, int grade, string key)
    {
        var (client, sequence) = await Enter();
        using var _ = client;
        // The local may share its name with the message class: after "new" the compiler looks for
        // types only, so "new hero.req_upstage" still means the class, while "hero.id" is the
        // roster entry.
        var hero = First(Roster(sequence), cfgId, grade);

        await client.Send(new hero.req_upstage { id = hero.id });

        Assert.Equal(key, (await client.Read<msg.sys_tips>()).msgid);
        Assert.Equal(hero.stage, Stored(Uid(sequence), hero.id)!.Stage);
    }

    [Fact]
    public async Task A_fusion_removes_its_materials_before_it_reports_the_new_star()
    {
        var (client, sequence) = await Enter();
        using var _ = client;
        var roster = Roster(sequence);
        // Eli is the hero that rises, Tom the one consumed. They are of different kinds, so this
        // fusion does not ask for a duplicate of Eli.
        var eli = First(roster, 1103, grade: 25);
        var tom = First(roster, 1104);

        await client.Send(new hero.req_upstar { id = eli.id, consume_id_list = [tom.id] });

        var replies = await Replies<hero.res_upstar>(client);
        // The order is part of the check: the material leaves the roster, then the attributes
        // change, then the star is reported. Eli goes from four stars to five.
        Assert.Equal(
            [typeof(hero.res_del_list), typeof(hero.res_base_attrs), typeof(hero.res_upstar)],
            replies.Select(r => r.GetType())
        );
        Assert.Equal([tom.id], ((hero.res_del_list)replies[0]).id_list);
        Assert.Equal(5, ((hero.res_upstar)replies[2]).star);
        Assert.Null(Stored(Uid(sequence), tom.id));
    }

    public static TheoryData<string, string> FusionRefusals =>
        new()
        {
            { "another camp", "heroStarMaterial" },
            { "too few", "heroStarMaterial" },
            { "itself", "heroStarMaterial" },
            { "locked", "heroLockedRefused" },
        };

    [Theory]
    [MemberData(nameof(FusionRefusals))]
    public async Task A_fusion_with_the_wrong_materials_is_refused_and_keeps_every_hero(string why, string key)
    {
        var (client, sequence) = await Enter();
        using var _ = client;
        var uid = Uid(sequence);
        var roster = Roster(sequence);
        var eli = First(roster, 1103, grade: 25);
        var tom = First(roster, 1104);
        if (why == "locked")
        {
            // The lock is set through the same request a client would send, and its answer is read
            // away so that the tip is the next message.
            await client.Send(new hero.req_change_lock { id = tom.id, lock_status = true });
            await client.Read<hero.res_change_lock>();
        }
        // The last arm is the locked case and uses Tom, whom the fusion test above accepts as
        // material. The lock is thus the sole reason to refuse him.
        List<int> materials = why switch
        {
            "another camp" => [First(roster, 1403).id],
            "too few" => [],
            "itself" => [eli.id],
            _ => [tom.id],
        };

        await client.Send(new hero.req_upstar { id = eli.id, consume_id_list = materials });

        Assert.Equal(key, (await client.Read<msg.sys_tips>()).msgid);
        // Both sides are checked after the refusal: Eli keeps his four stars and Tom is still in
        // the roster.
        Assert.Equal(4, Stored(uid, eli.id)!.Star);
        Assert.NotNull(Stored(uid, tom.id));
    }

    [Fact]
    public async Task A_star_past_six_takes_its_star_items_and_without_them_is_refused()
    {
        var (client, sequence) = await Enter();
        using var _ = client;
        var roster = Roster(sequence);
        var silas = First(roster, 1301);
        var belle = First(roster, 1302, grade: 1);

        // The bag is empty at first, so the material hero alone is not enough. The same Belle is
        // offered again below, which works only because the refusal did not consume her.
        await client.Send(new hero.req_upstar { id = silas.id, consume_id_list = [belle.id] });
        Assert.Equal("heroStarNotEnough", (await client.Read<msg.sys_tips>()).msgid);

        // Three are put in and two remain, so the seventh star takes exactly one. A larger stock
        // than needed shows that the rest is left alone.
        _bag.Items["EX1033"] = 3;
        await client.Send(new hero.req_upstar { id = silas.id, consume_id_list = [belle.id] });
        var replies = await Replies<hero.res_upstar>(client);
        Assert.Equal(7, ((hero.res_upstar)replies[^1]).star);
        Assert.Equal(2, _bag.Items["EX1033"]);
    }

    [Fact]
    public async Task A_dismissal_gives_exactly_what_its_preview_showed_and_removes_the_heroes_first()
    {
        var (client, sequence) = await Enter();
        using var _ = client;
        var uid = Uid(sequence);
        var roster = Roster(sequence);
        List<int> ids = [First(roster, 1308, grade: 1).id, First(roster, 1107).id, First(roster, 1403).id];
        // Checks the starting point for the last assertion. If this hero stood in no team, finding
        // no row afterwards would say nothing.
        Assert.Equal(1, Defending(uid, ids[2]));

        await client.Send(new hero.req_preview_break { ids = ids });
        var preview = await client.Read<hero.res_preview_break>();
        // Read after the preview and before the dismissal, so the difference is what the dismissal
        // itself paid out.
        var (gold, food) = (Gold(uid), Food(uid));
        await client.Send(new hero.req_break { ids = ids });

        var replies = await Replies<hero.res_break>(client);
        Assert.Equal([typeof(hero.res_del_list), typeof(hero.res_break)], replies.Select(r => r.GetType()));
        Assert.Equal(ids, ((hero.res_del_list)replies[0]).id_list);
        // The expected gain comes from the preview message, not from the tables: the two requests
        // have to agree. The sum further down makes sure that the preview was not empty.
        Assert.Equal(gold + preview.items.Where(i => i.id == "gold").Sum(i => i.cnt), Gold(uid));
        Assert.Equal(food + preview.items.Where(i => i.id == "food").Sum(i => i.cnt), Food(uid));
        Assert.True(preview.items.Sum(i => i.cnt) > 0);
        Assert.All(ids, id => Assert.Null(Stored(uid, id)));
        // Dynamite Dan stood in an arena defence team; he leaves it with the roster.
        Assert.Equal(0, Defending(uid, ids[2]));
    }

    /// <summary>
    /// Counts the hero's rows in the arena table directly, because no reply in these tests tells
    /// who defends.
    /// </summary>
    long Defending(int uid, int hid) =>
        _server.Host.World.Run(tx =>
            tx.Db.Scalar<long>(
                "SELECT COUNT(*) FROM role_arena_defence WHERE uid = $uid AND hid = $hid",
                ("$uid", uid),
                ("$hid", hid)
            )
        );

    [Fact]
    public async Task A_locked_hero_is_neither_previewed_nor_dismissed()
    {
        var (client, sequence) = await Enter();
        using var _ = client;
        // Single relies on the veteran having exactly one locked hero.
        var locked = Roster(sequence).list.Single(h => h.lock_status);

        // Preview and dismissal are refused separately, each with its own tip. A check in just one
        // of them would leave the other request open.
        await client.Send(new hero.req_preview_break { ids = [locked.id] });
        Assert.Equal("heroLockedRefused", (await client.Read<msg.sys_tips>()).msgid);
        await client.Send(new hero.req_break { ids = [locked.id] });
        Assert.Equal("heroLockedRefused", (await client.Read<msg.sys_tips>()).msgid);
        Assert.NotNull(Stored(Uid(sequence), locked.id));
    }

    [Fact]
    public async Task A_reset_costs_its_diamonds_and_returns_the_level_and_stage_returns()
    {
        var (client, sequence) = await Enter();
        using var _ = client;
        var uid = Uid(sequence);
        var gus = First(Roster(sequence), 1303);
        // One row for the present level and one for the present stage hold the full return, so
        // nothing is summed over the levels below. For Gus these are the rows 35 and 2.
        var returns = HeroTables
            .Costs(_tables.Upgrade.Row(HeroTables.Key(gus.grade)), "reset_return")
            .Concat(HeroTables.Costs(_tables.Upstage.Row(HeroTables.Key(gus.stage)), "reset_return"))
            .ToList();
        var (gold, diamonds) = (Gold(uid), _server.Host.World.Run(tx => Resources.Get(tx.Db, uid, "diamond")));

        await client.Send(new hero.req_reset { id = gus.id });

        var replies = await Replies<hero.res_base_attrs>(client);
        Assert.Equal([typeof(hero.res_reset), typeof(hero.res_base_attrs)], replies.Select(r => r.GetType()));
        Assert.Equal(gold + returns.Where(r => r.Id == "gold").Sum(r => r.Count), Gold(uid));
        Assert.Equal(diamonds - 100, _server.Host.World.Run(tx => Resources.Get(tx.Db, uid, "diamond")));
        // Level and stage go back to 1 and 0, but the four stars stay.
        Assert.Equal((1, 0, 4), (Stored(uid, gus.id)!.Grade, Stored(uid, gus.id)!.Stage, Stored(uid, gus.id)!.Star));
    }

    [Fact]
    public async Task Natures_are_learned_into_free_slots_then_raised_and_a_change_waits_for_its_confirmation()
    {
        var (client, sequence) = await Enter();
        using var _ = client;
        var uid = Uid(sequence);
        var roster = Roster(sequence);
        var mae = First(roster, 1102, grade: 80);
        var silas = First(roster, 1301);

        // The bag is still empty, which gives the refusal. The 20 items put in next cover all four
        // lessons.
        await client.Send(new hero.req_learn_nature { id = mae.id });
        Assert.Equal("heroNatureNotEnough", (await client.Read<msg.sys_tips>()).msgid);

        _bag.Items["EX2001"] = 20;
        var learned = new List<hero.res_new_nature>();
        for (var i = 0; i < 4; i++)
        {
            await client.Send(new hero.req_learn_nature { id = mae.id });
            learned.Add((await Replies<hero.res_new_nature>(client)).OfType<hero.res_new_nature>().Single());
        }
        // Three lessons fill the slots 1, 2 and 3 at level 1 with three different skills. The
        // fourth finds no free slot and raises the first to level 2.
        Assert.Equal([1, 2, 3, 1], learned.Select(n => n.idx));
        Assert.Equal([1, 1, 1, 2], learned.Select(n => n.lv));
        Assert.Equal(3, learned.Take(3).Select(n => n.skillid).Distinct().Count());

        await client.Send(new hero.req_change_nature { id = silas.id });
        var offer = (await Replies<hero.res_change_nature>(client)).OfType<hero.res_change_nature>().Single();
        // Read after the offer has been made, so it shows that the offer alone changes nothing:
        // the new skill is not among the stored natures yet.
        var before = _server.Host.World.Run(tx => HeroStore.Natures(tx.Db, uid, silas.id));
        Assert.DoesNotContain(before, n => n.SkillId == offer.skillid);
        await client.Send(new hero.req_confirm_nature { id = silas.id });
        await client.Send(new hero.req_hero_nature { ids = [silas.id] });
        var natures = (await Replies<hero.res_hero_nature>(client)).OfType<hero.res_hero_nature>().Single();
        var changed = natures.natures.Single().list.Single(n => n.idx == offer.idx);
        // The confirmed change replaces the skill in the offered slot and keeps the level that the
        // slot had.
        Assert.Equal((offer.skillid, before.Single(n => n.Idx == offer.idx).Lv), (changed.skillid, changed.lv));
    }

    [Fact]
    public async Task The_handbook_reward_is_given_once()
    {
        var (client, sequence) = await Enter();
        using var _ = client;
        var uid = Uid(sequence);
        var diamonds = _server.Host.World.Run(tx => Resources.Get(tx.Db, uid, "diamond"));

        await client.Send(new hero.req_get_diamond { cid = 1102 });
        // The first answer is looked for with ReadUntil because other messages may precede it. The
        // second attempt pays nothing, so its answer is read directly.
        Assert.True((await client.ReadUntil<hero.res_get_diamond>()).OfType<hero.res_get_diamond>().Single().ok);
        await client.Send(new hero.req_get_diamond { cid = 1102 });
        Assert.False((await client.Read<hero.res_get_diamond>()).ok);

        // Two requests, one payment: the balance is 50 higher and not 100.
        Assert.Equal(diamonds + 50, _server.Host.World.Run(tx => Resources.Get(tx.Db, uid, "diamond")));
    }

    [Fact]
    public async Task A_bag_expansion_costs_diamonds_and_grows_the_bag()
    {
        var (client, sequence) = await Enter();
        using var _ = client;

        await client.Send(new hero.req_buy_bag());

        var bought = (await client.ReadUntil<hero.res_buy_bag>()).OfType<hero.res_buy_bag>().Single();
        // The bag grows by 5 from the 40 places that the roster message reported at login.
        Assert.Equal(45, bought.bag_count);
        Assert.Equal((45, 1), _server.Host.World.Run(tx => HeroStore.Bag(tx.Db, Uid(sequence))));
    }

    [Fact]
    public async Task The_grant_command_gives_a_hero_at_a_star_and_refuses_unknown_kinds_and_stars()
    {
        var (client, sequence) = await Enter();
        using var _ = client;

        var result = _server.Host.Console.Run("hero grant 1404 7");
        Assert.True(result.Ok, result.Message);
        var gained = await client.Read<hero.res_new_one>();
        // The command's arguments are the kind and the star. The new hero starts at level 1 and
        // carries a red point.
        Assert.Equal(
            (1404, 7, 1, true),
            (gained.base_info.conf_id, gained.base_info.star, gained.base_info.grade, gained.base_info.red_point)
        );

        // The first command names a kind that does not exist. The second names a known kind with a
        // star it cannot have, so the star is what fails.
        Assert.False(_server.Host.Console.Run("hero grant 9999").Ok);
        Assert.False(_server.Host.Console.Run("hero grant 1108 3").Ok);
    }

    [Fact]
    public async Task A_drama_inside_a_building_casts_heroes_of_the_roster_by_instance_id()
    {
        var (client, sequence) = await Enter();
        using var _ = client;
        var bar = sequence.OfType<build.res_brief_infos>().Single().infos.First(b => b.type == 103);

        await client.Send(new build.req_enter { id = bar.id });

        var answer = (await client.ReadUntil<build.enter_result>()).OfType<build.enter_result>().Single();
        Assert.Equal(build.enter_result.enter_stat.OK, answer.stat);
        Assert.NotEmpty(answer.heros);
        // The ids must be found among the roster's own ids. A list of kind numbers would fail
        // here.
        Assert.All(answer.heros, hid => Assert.Contains(Roster(sequence).list, h => h.id == hid));
    }

    [Fact]
    public async Task History_and_relations_describe_the_roster()
    {
        var (client, sequence) = await Enter();
        using var _ = client;
        var roster = Roster(sequence);
        var silas = First(roster, 1301);

        await client.Send(new hero.req_history { id = silas.id });
        var history = await client.Read<hero.res_history>();
        Assert.Equal(["born", "upstar"], history.list.Select(h => h.template));
        // The entries come oldest first, so the second one is the rise in stars, with the star
        // reached as text.
        Assert.Equal(["6"], history.list[1].args);

        await client.Send(new hero.req_hero_relation { id = silas.id });
        var relations = await client.Read<hero.res_hero_relation>();
        Assert.NotEmpty(relations.relation_list);
        // Looking up the id with Single also proves that a relation points to a hero the player
        // has. None may be of Silas's own kind.
        Assert.All(relations.relation_list, r => Assert.NotEqual(1301, roster.list.Single(h => h.id == r.id).conf_id));
        // Equal counts before and after Distinct mean that no kind appears twice, even though the
        // roster holds duplicates.
        Assert.Equal(
            relations.relation_list.Count,
            relations.relation_list.Select(r => roster.list.Single(h => h.id == r.id).conf_id).Distinct().Count()
        );
    }
}
