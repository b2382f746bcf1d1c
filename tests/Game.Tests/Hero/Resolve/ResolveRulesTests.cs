/*
 * Checks the rules behind the hero resolve panels by calling the static helpers of
 * PnlHeroResolveLogic and PnlStageUpLogic, or a panel logic object made on its own. The
 * constructor loads a few table rows, and the tests then put heroes, defence teams or worn
 * equipment into the data objects reached through the static AppContext. Expected values follow
 * from those rows, so changing one can alter several tests.
 */
using Dustwell.Game.Arena;
using Dustwell.Game.Equip;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.Resolve;
using Dustwell.Game.Tests.App;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;
using Atlas = Dustwell.Game.Hero.Resolve.PnlHeroResolveLogic.HeroAtlas;

namespace Dustwell.Game.Tests.Hero.Resolve;

/// <summary>The rules of the resolve panels on small tables: the fusion catalogue and its choices, the arena guard, reset returns and the texts of counts and prices.</summary>
[Collection("App")]
public sealed class ResolveRulesTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so every test gets its own world, and the
    /// "App" collection keeps its members from running in parallel over the static AppContext.
    /// </summary>
    readonly AppWorld _w = new();

    /// <summary>
    /// Each table is a line of column names, a line of types, then data. A fusion star must lie
    /// above min_star and not beyond max_star: 2001 (1 to 5) reaches 5, 2003 (5 to 6) only 6, and
    /// 2004 (6 to 6) none. The camps' listOrder differs from their id order, so sorting by id would
    /// be noticed.
    /// </summary>
    public ResolveRulesTests() =>
        _w.LoadTables(
            AppWorld.Table(
                "Hero",
                "id\tquality\tcamp\tstandType\tmin_star\tmax_star",
                "int\tint\tint\tint\tint\tint",
                "2001\t1\t1\t1\t1\t5",
                "2002\t3\t3\t1\t3\t6",
                "2003\t4\t1\t1\t5\t6",
                "2004\t4\t4\t1\t6\t6",
                "2005\t2\t3\t1\t4\t6"
            ),
            AppWorld.Table("HeroCamp", "id\tlistOrder", "int\tint", "1\t3", "3\t1", "4\t2"),
            AppWorld.Table("equipcol", "id\tcol", "int\tint", "1\t1"),
            AppWorld.Table("HeroUpstar", "id\tconsume_hero", "int\tstr", "5\t", "6\t"),
            AppWorld.Table("UpstarMaterial", "id\tconsume_hero_5\tconsume_hero_6", "int\tstr\tstr", "2002\t2002,4,1\t"),
            AppWorld.Table("HeroUpgrade", "id\treset_return", "int\tdict", "30\t{'A':'10'}"),
            AppWorld.Table("HeroUpstage", "id\treset_return", "int\tdict", "2\t{'A':'5','B':'1'}"),
            AppWorld.Table("Peijian", "id\treset_return", "str\tdict", "MZ1\t{'D':'2'}")
        );

    public void Dispose() => _w.Dispose();

    static HeroData Heroes => AppContext.instance.dataMgr.GetData<HeroData>();

    static hero.baseInfo Add(int id, int cfg, int star, int grade, bool locked = false)
    {
        var info = new hero.baseInfo
        {
            id = id,
            conf_id = cfg,
            star = star,
            grade = grade,
            lock_status = locked,
        };
        Heroes.AddHero(info);
        return info;
    }

    [Fact]
    public void The_catalogue_has_an_entry_per_reachable_fusion_star_and_orders_six_stars_then_camps_then_quality()
    {
        var all = PnlHeroResolveLogic.GetAllAtlas();
        Assert.Equal(
            [
                new Atlas(2001, 5, 1),
                new Atlas(2002, 5, 3),
                new Atlas(2002, 6, 3),
                new Atlas(2003, 6, 1),
                new Atlas(2005, 5, 3),
                new Atlas(2005, 6, 3),
            ],
            all
        );
        // Six stars first; camp 3 (list order 1) before camp 1; within a camp the better quality first.
        Assert.Equal(
            [(2002, 6), (2005, 6), (2003, 6), (2002, 5), (2005, 5), (2001, 5)],
            PnlHeroResolveLogic.CampAtlas(all, 0).Select(a => (a.cfgId, a.star))
        );
        Assert.Equal([(2003, 6), (2001, 5)], PnlHeroResolveLogic.CampAtlas(all, 1).Select(a => (a.cfgId, a.star)));
        // The one camp 4 hero is 2004, which starts at star 6 and so has no entry.
        Assert.Empty(PnlHeroResolveLogic.CampAtlas(all, 4));
    }

    [Fact]
    public void Auto_fill_raises_the_highest_copy_consumes_the_lowest_and_never_takes_a_locked_material()
    {
        Add(1, 2002, 4, 10);
        Add(2, 2002, 4, 30);
        Add(3, 2002, 4, 5, locked: true);
        Add(4, 2002, 4, 7);
        // Two requirements come back: index 0 is the copy to be raised, index 1 the material from
        // the row "2002,4,1".
        var needs = Heroes.GetUpStarNeedHero(2002, 5);
        Assert.Equal(2, needs.Count);
        for (var i = 0; i < needs.Count; i++)
            PnlHeroResolveLogic.AutoChoose(Heroes, i, needs);
        // The raised slot takes hero 2 at grade 30. The material slot passes over hero 3, the
        // lowest at grade 5 but locked, and takes hero 4 at grade 7.
        Assert.Equal([2], needs[0].listSelected);
        Assert.Equal([4], needs[1].listSelected);

        // A locked copy may still be the hero raised.
        var lockedNeeds = Heroes.GetUpStarNeedHero(2002, 5);
        Heroes.GetBaseInfo(2)!.lock_status = true;
        PnlHeroResolveLogic.AutoChoose(Heroes, 0, lockedNeeds);
        Assert.Equal([2], lockedNeeds[0].listSelected);
    }

    [Fact]
    public void The_red_dot_needs_every_requirement_met_without_sharing_a_hero_and_leaves_no_choice_behind()
    {
        var panel = new PnlHeroResolveLogic();
        var entry = new Atlas(2002, 5, 3);
        Add(1, 2002, 4, 10);
        Assert.False(panel.IsHeroCanRemix(entry));
        // A single copy cannot be both raised and consumed, so the answer turns true only with the
        // second.
        Add(2, 2002, 4, 3);
        Assert.True(panel.IsHeroCanRemix(entry));
        Heroes.GetBaseInfo(1)!.lock_status = true;
        Heroes.GetBaseInfo(2)!.lock_status = true;
        // One locked copy could still be raised, but neither may be consumed.
        Assert.False(panel.IsHeroCanRemix(entry));
    }

    [Fact]
    public void The_arena_guard_refuses_the_hero_that_would_empty_a_defence_team()
    {
        var arena = AppContext.instance.dataMgr.GetData<ArenaData>();
        arena.SetBaseDefenceTeam([11, 12]);
        arena.SetCrossDefenceTeam([
            [13],
            [],
            [],
        ]);
        arena.SetTeamDefenceTeam([]);
        var panel = new PnlHeroResolveLogic();
        // Hero 11 may go because 12 still defends; 12 would then empty the base team, and 13
        // stands alone in its cross team. Teams that are already empty block nothing, and 14 is in
        // no team.
        Assert.True(panel.AddOperatingHero(11));
        Assert.False(panel.AddOperatingHero(12));
        Assert.False(panel.AddOperatingHero(13));
        Assert.True(panel.AddOperatingHero(14));
        Assert.Equal([11, 14], panel.operatingHeroId);
        // Releasing 11 leaves the base team a defender again, which frees 12.
        panel.RemoveOperatingHero(11);
        Assert.True(panel.AddOperatingHero(12));
    }

    [Fact]
    public void Reset_returns_sum_level_and_stage_goods_list_worn_pieces_once_and_open_up_muzzles_and_butts()
    {
        var info = new hero.baseInfo
        {
            id = 7,
            grade = 30,
            stage = 2,
        };
        var equips = AppContext.instance.dataMgr.GetData<EquipData>();
        equips.dicHeroEquip[7] =
        [
            new equip.base_info { pos = equip.pos_type.CLOTHES, itype = "C" },
            new equip.base_info { pos = equip.pos_type.MUZZLE, itype = "MZ1" },
            new equip.base_info { pos = equip.pos_type.GUN, itype = "A" },
        ];
        // Grade 30 gives A 10, and stage 2 gives A 5 and B 1. The clothes return as themselves,
        // the muzzle as the D 2 of its Peijian row, and the worn gun A makes A 1 instead of 15.
        var returns = PnlHeroResolveLogic.GetResetRewards(info);
        // A worn piece counts once even where level goods share its id.
        Assert.Equal([("A", 1), ("B", 1), ("C", 1), ("D", 2)], returns.Select(r => (r.cfgId, r.amount)));

        equips.dicHeroEquip.Clear();
        Assert.Equal([("A", 15), ("B", 1)], PnlHeroResolveLogic.GetResetRewards(info).Select(r => (r.cfgId, r.amount)));
        Assert.Empty(PnlHeroResolveLogic.GetResetRewards(new hero.baseInfo { id = 8, grade = 1 }));
    }

    /// <summary>
    /// Hours run past 24 without becoming days and have no leading zero; minutes and seconds are
    /// padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(30 * 3600 + 5, "30:00:05")]
    [InlineData(59, "0:00:59")]
    [InlineData(3600 + 61, "1:01:01")]
    public void The_shop_count_down_shows_whole_hours_then_minutes_and_seconds(int seconds, string expected) =>
        Assert.Equal(expected, PnlHeroResolveLogic.FormatTimeLeft(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void Short_amounts_are_red_in_prices_and_costs()
    {
        Assert.Equal("<color=#FF0000>90</color>/100", PnlHeroResolveLogic.PriceText(90, 100));
        Assert.Equal("100/100", PnlHeroResolveLogic.PriceText(100, 100));
        // Thousands are cut, not rounded: 1,234,567 shows as 1234K, where rounding would give
        // 1235K. An amount of 3000 is still written in full.
        Assert.Equal("<color=#F32929>1234K</color>/2000K", PnlStageUpLogic.CostText(1_234_567, 2_000_000));
        Assert.Equal("3000/2000", PnlStageUpLogic.CostText(3000, 2000));
    }

    [Fact]
    public void Dismiss_and_reset_lists_put_low_stars_then_low_levels_first()
    {
        var sorted = PnlHeroResolveLogic.SortByStarLevel([
            new hero.baseInfo
            {
                id = 1,
                star = 3,
                grade = 10,
            },
            new hero.baseInfo
            {
                id = 2,
                star = 3,
                grade = 5,
            },
            new hero.baseInfo
            {
                id = 3,
                star = 2,
                grade = 40,
            },
            new hero.baseInfo
            {
                id = 4,
                star = 3,
                grade = 5,
            },
        ]);
        // Hero 3 leads on star 2 despite its grade 40. Heroes 2 and 4 tie on star and grade and
        // stay in the order given.
        Assert.Equal([3, 2, 4, 1], sorted.Select(h => h.id));
    }
}
