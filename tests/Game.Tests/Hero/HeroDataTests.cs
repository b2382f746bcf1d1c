/*
 * Checks HeroData, the client's store of owned heroes, against small tables loaded afresh for each
 * test. Add feeds heroes in through ResHeroList, the same entry a server reply uses, and the tests
 * then query the store or send it further replies. User balances, arena teams and localized texts
 * are reached through their own shared objects, since several rules depend on them. Expected
 * values can be traced to the table rows in the constructor, so changing a cell there can move the
 * result of more than one test.
 */
using Dustwell.Game.Arena;
using Dustwell.Game.Hero;
using Dustwell.Game.Net;
using Dustwell.Game.Tests.App;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Hero;

/// <summary>The roster's own rules on small tables: power, caps, star-up materials, skills, growth marks and the handbook.</summary>
[Collection("App")]
public sealed class HeroDataTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this world and the tables loaded
    /// into it are not carried from one test to the next.
    /// </summary>
    readonly AppWorld _w = new();

    /// <summary>
    /// Some cells are odd on purpose for the tests below: hero 1401 has isShow 0, the material cell
    /// of 1102 has two numbers where 1101 has three, and the star 6 cell ends in a semicolon.
    /// </summary>
    public HeroDataTests() =>
        _w.LoadTables(
            AppWorld.Table(
                "Hero",
                "id\tquality\tcamp\tstandType\tisShow",
                "int\tint\tint\tint\tint",
                "1101\t4\t1\t1\t1",
                "1102\t3\t1\t3\t1",
                "1301\t4\t3\t2\t1",
                "1401\t2\t4\t1\t0"
            ),
            AppWorld.Table("equipcol", "id\tcol", "int\tint", "1\t1", "2\t2", "3\t3"),
            AppWorld.Table(
                "HeroUpstage",
                "id\tbreak_grade\tneed_grade\tupstage_consume\tsk_pos",
                "int\tint\tint\tdict\tint",
                "0\t20\t0\t\t0",
                "1\t30\t20\t{'gold':'100'}\t0",
                "2\t40\t30\t{'gold':'200'}\t3",
                "3\t50\t40\t{'gold':'300'}\t4"
            ),
            AppWorld.Table(
                "HeroUpstar",
                "id\tstage_limit\tbreak_grade\tconsume_hero\tsk_up_lv",
                "int\tint\tint\tstr\tdict",
                "1\t2\t40\t\t",
                "4\t2\t40\t\t{'1':'2'}",
                "5\t3\t60\t-1,4,1\t{'2':'2','1':'3'}",
                "6\t3\t70\t-1,5,1;\t",
                "7\t3\t80\t0,6,2\t{'4':'2'}"
            ),
            AppWorld.Table("UpstarMaterial", "id\tconsume_hero_6", "int\tstr", "1101\t1301,4,1", "1102\t1301,4"),
            AppWorld.Table(
                "HeroUpgrade",
                "id\tconsume",
                "int\tdict",
                "20\t{'gold':'50','food':'40'}",
                "21\t{'gold':'60','food':'45'}"
            )
        );

    public void Dispose() => _w.Dispose();

    static HeroData Heroes => AppContext.instance.dataMgr.GetData<HeroData>();

    /// <summary>
    /// Stores one hero, replacing the record if the id is already owned. Unset arguments give a
    /// four-star, level 1 hero at stage 0.
    /// </summary>
    static hero.baseInfo Add(
        int id,
        int cfg,
        int star = 4,
        int grade = 1,
        int stage = 0,
        int power = 0,
        bool locked = false
    )
    {
        var info = new hero.baseInfo
        {
            id = id,
            conf_id = cfg,
            star = star,
            grade = grade,
            stage = stage,
            combat_power = power,
            lock_status = locked,
        };
        // The reply also sets the bag counts, so the current ones are passed back in; otherwise
        // adding a hero would reset what a test had set before.
        Heroes.ResHeroList(
            new hero.res_list
            {
                list = [info],
                bag_count = Heroes.bagCount,
                bag_buy_cnt = Heroes.buyBagCount,
            }
        );
        return info;
    }

    /// <summary>
    /// The rows fit hp / 72 + hurt / 6 + defense with each division truncated by itself. For 143,
    /// 11, 10 that is 1 + 1 + 10 = 12, where adding the fractions first would give 13; for -73 and
    /// -7 it is -1 - 1 = -2, where rounding down would give -4.
    /// </summary>
    [Theory]
    [InlineData(71, 5, 3, 3)]
    [InlineData(72, 6, 0, 2)]
    [InlineData(143, 11, 10, 12)]
    [InlineData(-73, -7, 0, -2)]
    public void Power_truncates_each_quotient_toward_zero(int hp, int hurt, int defense, int power) =>
        Assert.Equal(power, Heroes.GetPower(hp, hurt, defense));

    /// <summary>
    /// In the first row the 10 is the sixth strongest and is left out: 50 + 40 + 40 + 30 + 20 =
    /// 180, with equal powers counted separately. Fewer than five heroes are summed as they are,
    /// and an empty roster gives 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 50, 40, 40, 30, 20, 10 }, 180)]
    [InlineData(new[] { 7, 5 }, 12)]
    [InlineData(new int[0], 0)]
    public void The_players_power_is_the_sum_of_the_five_strongest(int[] powers, int sum)
    {
        for (var i = 0; i < powers.Length; i++)
            Add(i + 1, 1101, power: powers[i]);
        Assert.Equal(sum, Heroes.GetHeroPower());
    }

    [Fact]
    public void Stored_heroes_take_quality_and_fight_column_from_the_tables_and_keep_their_place_when_stored_again()
    {
        Add(5, 1102);
        Add(3, 1301);
        // Hero 5 comes back with another config. Its key stays ahead of 3, while quality and
        // position now follow row 1101: quality 4, and stand type 1 for the front.
        Add(5, 1101);

        Assert.Equal([5, 3], Heroes.dicBaseInfo.Keys);
        var info = Heroes.GetBaseInfo(5)!;
        Assert.Equal((1101, 4, (int)HeroPos.Front), (info.conf_id, info.quality, info.heroPos));
        Assert.Equal((int)HeroPos.Middle, Heroes.GetBaseInfo(3)!.heroPos);
    }

    [Fact]
    public void The_level_cap_comes_from_the_star_only_at_the_last_stage()
    {
        // Stage 3 reads break_grade from the star 6 row, 70, and not the 50 of its own stage row.
        // Stages 2 and 0 use their stage rows, 40 and 20, whatever the star allows, and a stage
        // without a row gives 0.
        Assert.Equal(70, Heroes.GetLvLimit(3, 6));
        Assert.Equal(40, Heroes.GetLvLimit(2, 6));
        Assert.Equal(20, Heroes.GetLvLimit(0, 7));
        Assert.Equal(0, Heroes.GetLvLimit(99));
    }

    [Fact]
    public void Star_up_needs_list_the_copy_then_the_hero_materials_then_the_camp_materials()
    {
        // The three entries are a five-star copy of 1101 itself, then "1301,4,1" from
        // UpstarMaterial, then "-1,5,1;" from HeroUpstar. There -1 turns into the hero's own camp,
        // 1, and the trailing semicolon adds no entry.
        var six = Heroes.GetUpStarNeedHero(1101, 6);
        Assert.Equal(
            [(1101, 1, false, 5, 1), (1301, 0, false, 4, 1), (0, 1, true, 5, 1)],
            six.Select(n => (n.cfgId, n.camp, n.isCamp, n.star, n.num))
        );
        // UpstarMaterial has no column for star 7 here and no copy is asked for, so the camp cell
        // "0,6,2" stands alone, and its camp 0 is kept as it is.
        var seven = Heroes.GetUpStarNeedHero(1101, 7);
        Assert.Equal([(0, 0, true, 6, 2)], seven.Select(n => (n.cfgId, n.camp, n.isCamp, n.star, n.num)));
        Assert.All(six.Concat(seven), n => Assert.Empty(n.listSelected));
    }

    [Fact]
    public void A_malformed_material_cell_is_skipped_with_one_logged_error_and_the_others_still_count()
    {
        var errors = new List<string>();
        void OnLog(Engine.Core.LogEntry e)
        {
            if (e.Level == Engine.Core.LogLevel.Error)
                errors.Add(e.Text);
        }
        Engine.Core.Log.Written += OnLog;
        try
        {
            var six = Heroes.GetUpStarNeedHero(1102, 6);
            // The same cell is read a second time to show that it is not logged again; the Single
            // below would fail on two errors.
            Heroes.GetUpStarNeedHero(1102, 6);
            Assert.Equal([(1102, false, 5, 1), (0, true, 5, 1)], six.Select(n => (n.cfgId, n.isCamp, n.star, n.num)));
            Assert.Contains("consume_hero_6", Assert.Single(errors), StringComparison.Ordinal);
        }
        finally
        {
            // The event is static and outlives the test, so the handler is removed even when an
            // assertion throws.
            Engine.Core.Log.Written -= OnLog;
        }
    }

    [Fact]
    public void An_attribute_format_with_a_stray_brace_is_shown_unfilled_instead_of_throwing()
    {
        // The lone brace makes this an invalid composite format, which string.Format rejects with
        // an exception. The expected text is therefore the format itself, with its placeholders
        // left in.
        var texts = """<language><text key="attributeFormat">{0}: {1} {</text></language>""";
        Localization.instance.Merge(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(texts)), "test");
        Assert.Equal(["{0}: {1} {"], Heroes.GetAttrDesc(["hp:100"], null));
    }

    [Fact]
    public void Matched_heroes_exclude_those_picked_elsewhere_the_raised_hero_and_with_the_filter_locked_or_defending()
    {
        // Heroes 1, 2, 3, 5 and 6 fit a camp 1, five-star need. Hero 4 belongs to camp 3 and hero
        // 7 has four stars, so those two drop out of each query.
        Add(1, 1101, star: 5);
        Add(2, 1102, star: 5);
        Add(3, 1102, star: 5);
        Add(4, 1301, star: 5);
        Add(5, 1102, star: 5, locked: true);
        Add(6, 1102, star: 5);
        Add(7, 1102, star: 4);
        AppContext.instance.dataMgr.GetData<ArenaData>().SetBaseDefenceTeam([6]);
        var needs = new List<HeroNeedInfo>
        {
            new()
            {
                isCamp = true,
                camp = 1,
                star = 5,
                num = 1,
                listSelected = [2],
            },
            new()
            {
                isCamp = true,
                camp = 1,
                star = 5,
                num = 2,
            },
        };

        // Asks for the second need. Hero 2 is already picked for the first one, and with no raised
        // hero and the filter off, the locked 5 and the defending 6 remain.
        Assert.Equal([1, 3, 5, 6], Heroes.GetMatchedHero(1, needs, 0, false).Select(h => h.id));
        // Hero 1 is now the one being raised, and the filter removes 5 for its lock and 6 for its
        // place in the arena defence, which leaves 3.
        Assert.Equal([3], Heroes.GetMatchedHero(1, needs, 1, true).Select(h => h.id));
        // A need by config id instead of camp: it takes 1102 alone, so hero 1 would fail on its
        // config as well.
        needs[1] = new HeroNeedInfo
        {
            cfgId = 1102,
            star = 5,
            num = 1,
        };
        Assert.Equal([3, 5, 6], Heroes.GetMatchedHero(1, needs, 1, false).Select(h => h.id));
    }

    [Fact]
    public void Skill_levels_start_at_one_and_each_star_up_to_the_hero_may_raise_them()
    {
        Assert.Equal(
            new Dictionary<int, int>
            {
                [1] = 1,
                [2] = 1,
                [3] = 1,
                [4] = 1,
            },
            Heroes.GetSkillLv(0)
        );
        // The rows up to star 6 are applied in order, and a value replaces the earlier one: skill
        // 1 goes to 2 at star 4 and to 3 at star 5. The raise of skill 4 sits in row 7 and is not
        // reached.
        Assert.Equal(
            new Dictionary<int, int>
            {
                [1] = 3,
                [2] = 2,
                [3] = 1,
                [4] = 1,
            },
            Heroes.GetSkillLv(6)
        );
        // A star beyond the table (a spoiled frame sends any number) gives the top row's levels, and at once.
        Assert.Equal(Heroes.GetSkillLv(100), Heroes.GetSkillLv(int.MaxValue));
        // The stage whose sk_pos names the skill: 2 for skill 3 and 3 for skill 4. Skill 1 is
        // named by no stage and gives 0.
        Assert.Equal(
            (2, 3, 0),
            (Heroes.GetSkillUnLockStage(3), Heroes.GetSkillUnLockStage(4), Heroes.GetSkillUnLockStage(1))
        );
    }

    [Fact]
    public void Attribute_lines_cover_the_longer_list_and_name_what_only_the_next_state_has_with_nothing_gained()
    {
        var texts =
            """<language><text key="attributeFormat">{0}: {1}</text><text key="hp">Hit points</text><text key="crit">Critical chance</text></language>""";
        Localization.instance.Merge(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(texts)), "test");

        // A line shows the present value, so hp reads 100 although the next state has 120. Crit
        // exists just in the next state and is shown as +0%, keeping the percent sign of its
        // value.
        Assert.Equal(
            ["Hit points: 100", "Critical chance: +0%"],
            Heroes.GetAttrDesc(["hp:100"], ["hp:120", "crit:5%"])
        );
        Assert.Equal(["Hit points: 100"], Heroes.GetAttrDesc(["hp:100"], null));
    }

    /// <summary>
    /// The stage 1 row has need_grade 20 and costs 100 gold. The gold is there in each case, so the
    /// grade alone decides, and 21 fails as 19 does.
    /// </summary>
    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    [InlineData(21, false)]
    public void A_break_through_is_open_only_at_exactly_the_level_that_opens_the_stage(int grade, bool open)
    {
        AppContext.instance.dataMgr.GetData<UserData>().SetUserData("gold", 100);
        Add(1, 1101, grade: grade);
        Assert.Equal(open, Heroes.HeroCanStageUpByHid(1));
    }

    [Fact]
    public void A_level_up_is_open_below_the_cap_when_the_next_level_is_paid_for()
    {
        // Hero 1 at 19 pays the row of level 20, 50 gold and 40 food, so 39 food is one short and
        // 40 is just enough. Hero 2 stands at 20, the cap of stage 0, and level 21 would cost 60
        // gold.
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        Add(1, 1101, grade: 19);
        Add(2, 1101, grade: 20);
        user.SetUserData("gold", 50);
        user.SetUserData("food", 39);
        Assert.False(Heroes.HeroCanLevelUpByHid(1));
        user.SetUserData("food", 40);
        Assert.True(Heroes.HeroCanLevelUpByHid(1));
        Assert.False(Heroes.HeroCanLevelUpByHid(2));
        Assert.True(Heroes.JudgeStageLevelUp(1));
        Assert.False(Heroes.JudgeStageLevelUp(99));
    }

    [Fact]
    public void The_bag_space_goes_negative_when_the_roster_is_over_capacity()
    {
        // Capacity is bag_count by itself: 1 place less 2 heroes is -1. The bought count of 2 is
        // stored and returned but not added to the space.
        Heroes.ResHeroList(new hero.res_list { bag_count = 1, bag_buy_cnt = 2 });
        Add(1, 1101);
        Add(2, 1102);
        Assert.Equal((-1, 1, 2), (Heroes.GetBagSpace(), Heroes.bagCount, Heroes.buyBagCount));
    }

    [Fact]
    public void Removed_heroes_leave_the_arena_teams_and_the_cache_and_unknown_ids_are_skipped()
    {
        Add(1, 1101);
        Add(2, 1102);
        var arena = AppContext.instance.dataMgr.GetData<ArenaData>();
        arena.SetBaseDefenceTeam([1, 2]);
        // Gives hero 1 a cached attribute record, so the null checked after the removal shows that
        // the cache was cleared too.
        Heroes.ResBaseAttrs(new hero.res_base_attrs { attr_list = [new hero.base_attr { id = 1, combat_power = 9 }] });

        // The unknown id 7 comes first to show that it does not keep hero 1 after it from being
        // removed.
        Heroes.DelHero([7, 1]);

        Assert.Equal([2], Heroes.dicBaseInfo.Keys);
        Assert.Null(Heroes.GetHeroAttr(1));
        Assert.Equal([2], arena.GetBaseDefenceTeam());
    }

    [Fact]
    public void The_attributes_before_a_change_are_a_copy_that_later_replies_leave_alone()
    {
        Add(1, 1101, star: 5, stage: 1);
        // No attributes have arrived for this hero yet, so the snapshot has nothing to copy and
        // lastBaseAttr is null.
        Heroes.SnapshotBaseAttr(1);
        Assert.Null(Heroes.lastBaseAttr);

        Heroes.ResBaseAttrs(
            new hero.res_base_attrs
            {
                attr_list =
                [
                    new hero.base_attr
                    {
                        id = 1,
                        hp = 10,
                        combat_power = 5,
                    },
                ],
            }
        );
        Heroes.SnapshotBaseAttr(1);
        var cached = Heroes.GetHeroAttr(1)!;
        // Changes the cached record after the snapshot. Had the snapshot kept a reference to it,
        // the 10 expected below would read 99.
        cached.hp = 99;
        Heroes.ResBaseAttrs(
            new hero.res_base_attrs
            {
                attr_list =
                [
                    new hero.base_attr
                    {
                        id = 1,
                        hp = 20,
                        combat_power = 8,
                    },
                ],
            }
        );

        // The snapshot also records the level cap of that moment, 30 from the stage 1 row. The
        // later reply with 20 and 8 reaches the cache and the hero record, but not the snapshot.
        Assert.Equal(
            (10, 5, 30),
            (Heroes.lastBaseAttr!.hp, Heroes.lastBaseAttr.combat_power, Heroes.lastBaseAttr.lvLimit)
        );
        Assert.Equal((20, 8), (Heroes.GetHeroAttr(1)!.hp, Heroes.GetBaseInfo(1)!.combat_power));
        // A sender that stores the cached record itself still gets a copy.
        Heroes.lastBaseAttr = Heroes.GetHeroAttr(1);
        Heroes.GetHeroAttr(1)!.hp = 77;
        Assert.Equal(20, Heroes.lastBaseAttr!.hp);
    }

    [Fact]
    public void The_handbook_lists_shown_heroes_by_camp_and_stand_and_marks_claimable_rewards()
    {
        // Config 1101 is collected with its reward no longer claimable, so it counts as owned;
        // 1401 can still be claimed and is listed apart from the owned ones.
        Heroes.ReceiveCollectedHeroCids([
            new hero.col_info { cid = 1101, can_col = false },
            new hero.col_info { cid = 1401, can_col = true },
        ]);

        // Stand 0 takes any stand type, and stand 3 narrows camp 1 to 1102.
        Assert.Equal([1101, 1102], Heroes.GetHeroesGuideIdsByCamp(1, 0));
        Assert.Equal([1102], Heroes.GetHeroesGuideIdsByCamp(1, 3));
        Assert.Equal([1101], Heroes.GetOwnedCfgHero());
        Assert.Equal([1401], Heroes.GetCanCollectedHeroes());
        // Hero 1401 is not shown in the handbook, so its reward lights nothing.
        Assert.False(Heroes.HaveCollectHeroCidsRed());
        // Config 1102 was not in the list received above, so the update has to add it. It is shown
        // in the handbook, so its reward does light the mark.
        Heroes.UpdateCollectedHeroCid(1102, true);
        Assert.True(Heroes.HaveCollectHeroCidsRed());
        Assert.True(Heroes.IsCollectHeroCidRed(1102));
        Assert.False(Heroes.IsCollectHeroCidRed(1301));
    }

    [Fact]
    public void A_share_record_travels_as_json_under_its_member_names_and_other_text_reads_as_none()
    {
        var share = new HeroShareInfo
        {
            htbaseInfo = { ["hp"] = 1200, ["power"] = 88 },
            cfgid = 1101,
            level = 60,
            star = 6,
            stage = 4,
            stageLimit = 8,
            lvLimit = 60,
            equipInfos = [new(chat.equip_pos_type.MUZZLE, "EQ2041")],
        };

        var json = share.ToJson();
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        Assert.Equal(
            ["htbaseInfo", "cfgid", "level", "star", "stage", "stageLimit", "lvLimit", "equipInfos"],
            doc.RootElement.EnumerateObject().Select(p => p.Name)
        );
        // The equipment position is written as its number, 4 for MUZZLE, and not as the enum's
        // name.
        Assert.Equal(4, doc.RootElement.GetProperty("equipInfos")[0].GetProperty("type").GetInt32());
        // A number in quotes is accepted inside htbaseInfo, and members missing from the text do
        // not stop the reading. Text that is not JSON, or a cfgid that is no number, gives null
        // instead of an exception.
        var back = HeroShareInfo.FromJson("""{"htbaseInfo":{"power":"88","hp":1200},"cfgid":1101,"star":6}""")!;
        Assert.Equal((88, 1200, 1101, 6), (back.htbaseInfo["power"], back.htbaseInfo["hp"], back.cfgid, back.star));
        Assert.Null(HeroShareInfo.FromJson("hello"));
        Assert.Null(HeroShareInfo.FromJson("""{"cfgid":"x"}"""));
    }
}
