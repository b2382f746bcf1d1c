/*
 * Checks a guild's roll call, technologies, boss and bounty board by sending a member's requests
 * and reading the answers, and by reaching into the server's world in a transaction where a state
 * would be slow to play out. Member joins the guild as it stands, while Joined first sets its
 * level and keeps what the join pushed, for tests about functions that open by level. Refused
 * gives the id of the tip that turns a request down. Messages are read in the order they were
 * sent, so the sequence of reads in a test is part of what it checks.
 */
using Dustwell.Content.Heroes;
using Dustwell.LocalServer.Fight;
using Dustwell.LocalServer.Guild;
using Dustwell.LocalServer.Hero;
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.LocalServer.User;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Guild;

/// <summary>
/// The manor's rules with the shipped tables, for a member of the host's second guild, which lets anyone in and has
/// townsfolk: the roll call and its boxes, technology levels in order, the boss's kept hit points and cooldown, and
/// the bounty board's own and the townsfolk's tasks.
/// </summary>
public sealed class GuildManorServerTests : IDisposable
{
    /// <summary>
    /// The id of the guild the tests join. A request to join it is answered with membership at
    /// once, without anyone's approval.
    /// </summary>
    const int kAuto = 1002;

    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Logs a new player in and joins the guild. Both the join's answer and the pushed guild id are
    /// read here, so a later wait for a guild id does not meet this one. The caller disposes the
    /// client.
    /// </summary>
    async Task<WireClient> Member()
    {
        var login = await TestLogin.As(_server.Host, "new");
        var (game, _) = await login.Enter(_server.Host);
        await game.Send(new gang.req_join { gang_id = kAuto });
        await game.Next<gang.res_join>();
        Assert.Equal(kAuto, (await game.Next<gang.res_gang_id>()).gang_id);
        return game;
    }

    static async Task<string> Refused(WireClient client, object request)
    {
        await client.Send(request);
        return (await client.Next<msg.sys_tips>()).msgid;
    }

    [Fact]
    public async Task The_roll_call_counts_the_townsfolks_morning_sign_ins_and_a_claimed_box_reads_claimed_and_claimable()
    {
        using var game = await Member();
        await game.Send(new gang.req_sign_info());
        var before = await game.Next<gang.res_sign_info>();
        Assert.NotEmpty(before.sign_list);
        // The score comes only from signatures, a fixed amount for each. The new member has not
        // signed yet, which the zero time below confirms.
        Assert.Equal(GuildSignInFeature.kScorePerSign * before.sign_list.Count, before.reward_score);
        Assert.Equal(0, before.last_sign_time);

        await game.Send(new gang.req_sign { msg = "Rode in at dawn." });
        await game.Next<gang.res_sign>();
        // The clock has not moved, so this is still the same day and the second signature is
        // refused, whatever its text.
        Assert.Equal("gangSignedToday", await Refused(game, new gang.req_sign { msg = "" }));

        // Boxes are numbered from 1 in requests, while the lists in the answers start at 0: box 1
        // is reward_list[0] below.
        await game.Send(new gang.req_sign_reward { reward_idx = 1 });
        await game.Next<gang.res_sign_reward>();
        Assert.Equal("haveBeenRewarded", await Refused(game, new gang.req_sign_reward { reward_idx = 1 }));
        Assert.Equal("gangNoSuchBox", await Refused(game, new gang.req_sign_reward { reward_idx = 4 }));
        await game.Send(new gang.req_sign_info());
        var after = await game.Next<gang.res_sign_info>();
        // The member's own signature adds one share. Taking a box does not lower the score.
        Assert.Equal(before.reward_score + GuildSignInFeature.kScorePerSign, after.reward_score);
        Assert.Equal(1, after.reward_list[0]);
        // The two lists are independent: a claimed box keeps its claimable mark, so a reader must
        // look at both to know whether there is something to take.
        Assert.Equal(1, after.can_reward_list[0]);
        Assert.Contains(after.sign_list, s => s.msg == "Rode in at dawn.");
    }

    [Fact]
    public async Task A_technology_trains_only_its_next_level_and_only_when_the_guild_gold_is_there()
    {
        using var game = await Member();
        // Three different refusals. 102 comes after the untrained 101, and is refused for its
        // order although the gold is missing too; 101 is next but cannot be paid for; 199 is no
        // level at all.
        Assert.Equal("gangTechNotNext", await Refused(game, new gang.req_tech_train { tech_id = "102" }));
        Assert.Equal("gangGoldNotEnough", await Refused(game, new gang.req_tech_train { tech_id = "101" }));
        Assert.Equal("gangTechNoLevel", await Refused(game, new gang.req_tech_train { tech_id = "199" }));
    }

    [Fact]
    public async Task Trained_technologies_raise_their_heroes_in_battle_and_in_power_until_the_member_leaves()
    {
        using var game = await Member();
        // 1101 is a kind both the gunsmiths (hurt +15, power +50) and the medicine (hp +2%, power +50) improve;
        // 1105 is improved by neither of them.
        var (uid, raised, other) = _server.Host.World.Run(tx =>
        {
            // Only real players are counted here, not the townsfolk, so the guild has exactly one
            // such member: the one who just joined.
            int uid = GuildStore.RoleMemberIds(tx.Db, kAuto).Single();
            // Enough guild gold for both trainings below. The heroes are given in the same
            // transaction, and their ids are kept to find them in the pushed lists.
            Resources.Add(tx, uid, "ganggold", 250);
            return (uid, HeroFeature.Give(tx, uid, 1101, 1, 10, 0), HeroFeature.Give(tx, uid, 1105, 1, 10, 0));
        });
        // Reads a hero as the battle service would field it, so the bonuses are checked where they
        // count and not only in the numbers pushed to the client.
        FighterSpec Fighter(int hid) =>
            _server.Host.World.Run(tx => tx.World.Features.Service<IBattles>()!.Own(tx, uid, hid));
        // Taken before any training, as the base every later value is compared with.
        var (plain, untouched) = (Fighter(raised), Fighter(other));

        await game.Send(new gang.req_tech_train { tech_id = "101" });
        await game.Next<gang.res_tech_train>();
        Assert.Equal(
            plain.Hurt + 15,
            (await game.Next<hero.res_base_attrs>()).attr_list.Single(a => a.id == raised).hurt
        );
        await game.Send(new gang.req_tech_train { tech_id = "801" });
        await game.Next<gang.res_tech_train>();
        // Single also proves that the push names only the hero whose values changed; 1105 is not
        // sent.
        var pushed = (await game.Next<hero.res_base_attrs>()).attr_list.Single();
        Assert.Equal(raised, pushed.id);

        var fighter = Fighter(raised);
        // The bonus of two percent is worked out in whole numbers and rounds down: 1030 hit points
        // give 1030 * 102 / 100 = 1050, not 1050.6. The 15 hurt come from the first technology,
        // and defense is left alone.
        Assert.Equal(
            (plain.Hp * 102 / 100, plain.Hurt + 15, plain.Defense),
            (fighter.Hp, fighter.Hurt, fighter.Defense)
        );
        Assert.Equal((fighter.Hp, fighter.Hurt, fighter.Defense), (pushed.hp, pushed.hurt, pushed.defense));
        // The two technologies add 50 power each on top of what the formula gives for the raised
        // values, hence 100.
        Assert.Equal(HeroFormula.Power(fighter.Hp, fighter.Hurt, fighter.Defense) + 100, pushed.combat_power);
        Assert.Equal(untouched, Fighter(other));

        // Leaving takes the bonuses away at once: the hero is pushed again with its base values,
        // and its power is the bare formula without the 100.
        await game.Send(new gang.req_quit());
        await game.Next<gang.res_quit>();
        var back = (await game.Next<hero.res_base_attrs>()).attr_list.Single();
        Assert.Equal((plain.Hp, plain.Hurt), (back.hp, back.hurt));
        Assert.Equal(HeroFormula.Power(plain.Hp, plain.Hurt, plain.Defense), back.combat_power);
        Assert.Equal(plain, Fighter(raised));
    }

    [Fact]
    public async Task A_guild_founded_after_one_was_disbanded_gets_a_fresh_id_and_none_of_its_technologies()
    {
        var login = await TestLogin.As(_server.Host, "new");
        var (game, _) = await login.Enter(_server.Host);
        using var _g = game;
        // The role made by this login is found as the one with the highest uid.
        _server.Host.World.Run(tx =>
            Resources.Add(tx, tx.Db.Scalar<int>("SELECT MAX(uid) FROM roles"), "diamond", 10_000)
        );
        // Founds a guild and returns its id. It is called twice with the same name, so a disbanded
        // guild's name must be free again.
        async Task<int> Found(string name)
        {
            await game.Send(
                new gang.req_create
                {
                    name = name,
                    badge = 1,
                    purpose = "Evening bosses.",
                    min_join_lv = 1,
                    approval_type = gang._approval_type.AUTO,
                }
            );
            return (await game.Next<gang.res_create>()).gang_id;
        }

        int first = await Found("Lamplighters");
        // Written straight into the table, so there is a technology that could be inherited if the
        // id or its rows were carried over.
        _server.Host.World.Run(tx =>
            tx.Db.Execute("INSERT INTO guild_tech (gid, tech, level) VALUES ($g, '1', 3)", ("$g", first))
        );
        _server.Host.Console.Run("guild disband");
        // Guild id pushes may still be waiting from the founding, so they are read until the one
        // with 0, which says that the player is in no guild. Only then can a second one be
        // founded.
        while ((await game.Next<gang.res_gang_id>()).gang_id != 0) { }

        int second = await Found("Lamplighters");
        Assert.NotEqual(first, second);
        await game.Send(new gang.req_tech_list());
        Assert.Empty((await game.Next<gang.res_tech_list>()).tech_id_list);
    }

    [Fact]
    public async Task A_skipped_boss_fight_takes_hit_points_that_stay_and_puts_the_fighter_on_a_cooldown_that_the_first_reset_ends_free()
    {
        using var game = await Member();
        await game.Send(new gang.req_cur_boss_info());
        var boss = await game.Next<gang.res_cur_boss_info>();
        Assert.Equal(1, boss.boss_id);

        await game.Send(new gang.req_boss_fight { boss_id = 1, skip = true });
        var fight = await game.Next<gang.res_boss_fight>();
        Assert.False(fight.is_dead);
        Assert.True(fight.damage > 0);
        // The first fight reports a max_damage of 0 although it did damage, so the figure does not
        // include the fight it comes with.
        Assert.Equal(0, fight.max_damage);

        await game.Send(new gang.req_cur_boss_info());
        var cooling = await game.Next<gang.res_cur_boss_info>();
        // The damage is taken from the boss's stored hit points, so the next look at the boss
        // shows exactly that much less.
        Assert.Equal(boss.hp - fight.damage, cooling.hp);
        Assert.True(cooling.cd_time > (int)_server.Host.World.Clock.UnixSeconds);
        // A price of 0 means that the first reset is free. After it, the price shown is for the
        // next one, one kResetStep.
        Assert.Equal(0, cooling.reset_diamond);
        Assert.Equal("gangBossCooling", await Refused(game, new gang.req_boss_fight { boss_id = 1, skip = true }));
        // The second boss stays locked while the first still stands.
        Assert.Equal("bossLock", await Refused(game, new gang.req_boss_info { boss_id = 2 }));

        await game.Send(new gang.req_reset_cnt());
        await game.Next<gang.res_reset_cnt>();
        await game.Send(new gang.req_cur_boss_info());
        var reset = await game.Next<gang.res_cur_boss_info>();
        Assert.Equal(0, reset.cd_time);
        Assert.Equal(GuildBossFeature.kResetStep, reset.reset_diamond);
    }

    [Fact]
    public async Task The_blow_that_kills_a_boss_mails_each_fighter_the_reward_of_their_rank_and_pays_only_the_challenge_at_once()
    {
        using var game = await Member();
        // The boss is asked for before its row is changed below, because an UPDATE that matches no
        // row changes nothing and raises no error.
        await game.Send(new gang.req_cur_boss_info());
        await game.Next<gang.res_cur_boss_info>();
        var (uid, gold) = _server.Host.World.Run(tx =>
        {
            // With one hit point left, any damage kills. The guild gold is read in the same step,
            // to measure afterwards what the fight alone paid.
            tx.Db.Execute("UPDATE guild_boss SET hp = 1 WHERE gid = $g", ("$g", kAuto));
            int uid = GuildStore.RoleMemberIds(tx.Db, kAuto).Single();
            return (uid, Resources.Get(tx.Db, uid, "ganggold"));
        });

        await game.Send(new gang.req_boss_fight { boss_id = 1, skip = true });
        // The mail is sent ahead of the fight's answer, so it is read first.
        var mail = (await game.Next<mail.res_new_mail>()).head;
        // The answer to the killing blow itself still has is_dead false; the mail is what shows
        // here that the boss fell.
        Assert.False((await game.Next<gang.res_boss_fight>()).is_dead);
        Assert.Equal((true, GuildBossFeature.kRankMail, 1), (mail.is_template, mail.template, mail.attach));
        _server.Host.World.Run(tx =>
        {
            // The challenge's own 30 guild gold is paid at once; the rank's share waits in the mail.
            Assert.Equal(gold + 30, Resources.Get(tx.Db, uid, "ganggold"));
            // The mail is a template, so its stored arguments carry the boss's name key and not a
            // finished text.
            var args = tx.Db.Scalar<string>("SELECT args FROM mails WHERE id = $id", ("$id", mail.id));
            Assert.Contains("gang_boss_rattler", args);
        });
    }

    /// <summary>Raises the host's second guild to a level.</summary>
    void RaiseTo(int level) =>
        _server.Host.World.Run(tx =>
            tx.Db.Execute("UPDATE guilds SET lv = $lv WHERE gid = $g", ("$lv", level), ("$g", kAuto))
        );

    /// <summary>
    /// A new player joins the host's second guild, set to a level once the town's guilds exist; what the join
    /// brought, up to the answer of a later request.
    /// </summary>
    async Task<(WireClient Game, List<object> Pushed)> Joined(int level)
    {
        var login = await TestLogin.As(_server.Host, "new");
        var (game, _) = await login.Enter(_server.Host);
        RaiseTo(level);
        await game.Send(new gang.req_join { gang_id = kAuto });
        // This request only marks the end. Its answer closes the list, so a state missing from the
        // list was truly not sent with the join, and no test has to wait for a message that never
        // comes.
        await game.Send(new gang.req_task_exp());
        return (game, await game.ReadUntil<gang.res_task_exp>());
    }

    /// <summary>
    /// At level 2 the boss and the technologies are open and the board is shut; at level 1 all
    /// three are shut. Each row names every function once, as open or as shut.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { "gang_boss", "gang_technology" }, new[] { "gang_task" })]
    [InlineData(1, new string[0], new[] { "gang_boss", "gang_technology", "gang_task" })]
    public async Task A_manor_function_below_the_guilds_level_sends_no_state_and_is_refused(
        int level,
        string[] open,
        string[] shut
    )
    {
        var (game, pushed) = await Joined(level);
        using (game)
        {
            Assert.Equal(kAuto, pushed.OfType<gang.res_gang_id>().Single().gang_id);
            // Only an open function's state comes with the join, so a shut one lights no dot.
            var kinds = new Dictionary<string, bool>
            {
                ["gang_boss"] = pushed.Any(m => m is gang.res_cur_boss_info),
                ["gang_technology"] = pushed.Any(m => m is gang.res_tech_list),
                ["gang_task"] = pushed.Any(m => m is gang.res_publish_list or gang.res_cap_list),
            };
            foreach (var f in open)
                Assert.True(kinds[f], f);
            foreach (var f in shut)
                Assert.False(kinds[f], f);
            // Each request stands at the same index as its function's name in the array below, so
            // the two must be kept in the same order.
            object[] asks =
            [
                new gang.req_cur_boss_info(),
                new gang.req_tech_train { tech_id = "101" },
                new gang.req_cap_list(),
            ];
            string[] functions = ["gang_boss", "gang_technology", "gang_task"];
            for (int i = 0; i < asks.Length; i++)
            {
                // Open functions are skipped, as their requests would not be refused for the
                // guild's level.
                if (!shut.Contains(functions[i]))
                    continue;
                Assert.Equal("gangLvToUnlock", await Refused(game, asks[i]));
            }
        }
    }

    [Fact]
    public async Task The_board_offers_the_days_own_tasks_and_lists_the_townsfolks_bounties_for_a_hunt()
    {
        // Level 3 is needed here, because the board is still shut at level 2.
        using var game = (await Joined(3)).Game;
        await game.Send(new gang.req_publish_list());
        var own = await game.Next<gang.res_publish_list>();
        Assert.NotEmpty(own.task_list);
        Assert.All(own.task_list, t => Assert.Equal(gang._status_type.INIT, t.status));

        // Publishing moves the task from INIT to PUB_ING. It stays in the member's own list, so it
        // is looked up by id and not by position.
        await game.Send(new gang.req_publish { task_id = own.task_list[0].task_id });
        await game.Next<gang.res_publish>();
        await game.Send(new gang.req_publish_list());
        var posted = await game.Next<gang.res_publish_list>();
        Assert.Equal(
            gang._status_type.PUB_ING,
            posted.task_list.Single(t => t.task_id == own.task_list[0].task_id).status
        );

        await game.Send(new gang.req_cap_list());
        var open = await game.Next<gang.res_cap_list>();
        Assert.NotEmpty(open.task_list);
        // A member's own posted task is not offered back to them for hunting.
        Assert.All(open.task_list, t => Assert.NotEqual(own.task_list[0].task_id, t.task_id));
        // The request names no heroes, so it cannot meet what the bounty asks.
        Assert.Equal(
            "heroNoSatisfyTask",
            await Refused(game, new gang.req_capture { task_id = open.task_list[0].task_id })
        );
    }

    /// <summary>
    /// A hero may stand for fewer stars than it has, but for one demand only. 6 and 3 cover 5 and
    /// 3; 3 and 4 fail because neither reaches 5; a single 5 covers the first demand and leaves the
    /// 3 open.
    /// </summary>
    [Theory]
    [InlineData(new[] { 6, 3 }, new[] { 5, 3 }, true)]
    [InlineData(new[] { 3, 4 }, new[] { 5, 3 }, false)]
    [InlineData(new[] { 5 }, new[] { 5, 3 }, false)]
    public void Heroes_stand_for_the_stars_a_bounty_asks_one_for_one(int[] heroes, int[] needs, bool meets) =>
        Assert.Equal(meets, GuildTaskFeature.Meets(heroes, needs));
}
