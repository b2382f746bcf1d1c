/*
 * Checks EquipData's rules against small tables written so that each row settles one case. The
 * constructor loads the tables into an AppWorld, and the tests then fill the shared data managers
 * through Hold, AddHero and SetHeroEquip before they ask for a result. Those managers are reached
 * through the static AppContext, so the class sits in the App collection, whose tests do not run
 * side by side.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Equip;
using Dustwell.Game.Hero;
using Dustwell.Game.Item;
using Dustwell.Game.Tests.App;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Equip;

/// <summary>The equipment rules on small tables: which pieces a slot offers and in what order, what beats the worn piece, the hero's dot, the ladders, and the worn lists.</summary>
[Collection("App")]
public sealed class EquipRulesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the bag, heroes and worn lists
    /// start afresh each time.
    /// </summary>
    readonly AppWorld _w = new();

    const int kHero = 7;

    /// <summary>
    /// The hero's equipType is 2: pieces of type 0 or 2 fit him and type 5 does not. EQ1000 leads
    /// on to EQ999, so the order of the ids as text and as numbers can be told apart. The gun slot
    /// opens at grade 50, the two part slots at 30 and the amulet slot at 20.
    /// </summary>
    public EquipRulesTests() =>
        _w.LoadTables(
            AppWorld.Table("Hero", "id\tcamp\tequipType", "int\tint\tint", "1401\t4\t2"),
            AppWorld.Table("LocateUnlock", "id\tgrade", "int\tint", "1\t1", "2\t1", "3\t50", "4\t30", "5\t30", "6\t20"),
            AppWorld.Table(
                "Equip",
                "id\tlocate\tequipType\tquality\tstar\tnext_equip\tsuitID",
                "str\tint\tint\tint\tint\tstr\tstr",
                "EQ1000\t1\t0\t3\t1\tEQ999\tS",
                "EQ999\t1\t0\t3\t1\t\tS",
                "EQ2000\t1\t0\t4\t0\t\t",
                "EQ2001\t1\t0\t3\t2\t\t",
                "EQ3000\t1\t5\t6\t6\t\t",
                "EQ4000\t2\t2\t2\t0\t\tS",
                "EQ5000\t3\t0\t5\t0\t\t"
            ),
            AppWorld.Table(
                "Amulet",
                "id\tlocate\tquality\tstar\tnext_amulet\tupstar_need_exp\texp",
                "str\tint\tint\tint\tstr\tint\tint",
                "AM1\t6\t3\t1\tAM2\t100\t40",
                "AM2\t6\t3\t2\t\t0\t60",
                "AM9\t6\t5\t1\t\t0\t1000",
                "AMX\t6\t2\t1\tAM2\t2000000000\t100000"
            ),
            AppWorld.Table(
                "Peijian",
                "id\tupgrade_consume",
                "str\tdict",
                "PJ1009\t{'EX1036':'5','gold':'200'}",
                "PJ1010\t",
                "PJ2001\t"
            ),
            AppWorld.Table("InfoItemConfig", "id\tquality\tamulet", "int\tint\tstr", "1\t4\tAM1"),
            AppWorld.Table("Expendable", "id\tmax_amount", "str\tint", "EX1036\t999"),
            AppWorld.Table(
                "Suit",
                "id\tname_key\tsuitAttr2Desc\tsuitAttr3Desc\tsuitAttr5Desc",
                "str\tstr\tstr_list\tstr_list\tstr_list",
                "S\tsuit_s\tA\tB\tC"
            )
        );

    public void Dispose() => _w.Dispose();

    static EquipData Equip => AppContext.instance.dataMgr.GetData<EquipData>();

    static ItemData Bag => AppContext.instance.dataMgr.GetData<ItemData>();

    /// <summary>
    /// Each id is an entry of its own in the bag, so calls with different ids and the same cfgId
    /// give separate stacks.
    /// </summary>
    static void Hold(int id, string cfgId, int amount = 1) =>
        Bag.ResItemInfo(
            new item.brief_info
            {
                itemid = id,
                itype = cfgId,
                amount = amount,
            }
        );

    /// <summary>
    /// The default grade of 60 is above the highest unlock grade in the table, 50; a test about
    /// locked slots passes a lower one.
    /// </summary>
    static void AddHero(int grade = 60) =>
        AppContext
            .instance.dataMgr.GetData<HeroData>()
            .AddHero(
                new hero.baseInfo
                {
                    id = kHero,
                    conf_id = 1401,
                    grade = grade,
                }
            );

    [Fact]
    public void A_slot_offers_its_own_pieces_for_the_heros_class_ranked_by_quality_star_then_id_text()
    {
        AddHero();
        Hold(1, "EQ999");
        Hold(2, "EQ1000");
        Hold(3, "EQ2001");
        Hold(4, "EQ2000");
        Hold(5, "EQ3000");
        Hold(6, "EQ4000");
        Hold(7, "EQ1000");
        // CLOTHES takes the rows with locate 1. EQ2000 leads with quality 4, then EQ2001 with star
        // 2, then the pieces of star 1.
        var list = Equip.GetEquipList(kHero, equip.pos_type.CLOTHES);
        // Class 5 is not the hero's class; equal quality and star sort EQ999 above EQ1000, whose two stacks keep bag order.
        Assert.Equal([4, 3, 1, 2, 7], list.Select(e => e.id));
        // EQ4000 has locate 2 and the hero's own type 2, so it is offered for BOOTS only.
        Assert.Equal([6], Equip.GetEquipList(kHero, equip.pos_type.BOOTS).Select(e => e.id));
    }

    /// <summary>
    /// The answer is the bag id of the better piece, or -1 for no change. EQ2000 with quality 4
    /// beats an empty slot and both worn pieces of quality 3, but not another EQ2000.
    /// </summary>
    [Theory]
    [InlineData("", 4)]
    [InlineData("EQ2001", 4)]
    [InlineData("EQ2000", -1)]
    [InlineData("EQ1000", 4)]
    public void The_best_candidate_replaces_the_worn_piece_only_when_it_is_better(string worn, int best)
    {
        AddHero();
        Hold(4, "EQ2000");
        Hold(1, "EQ999");
        Assert.Equal(best, Equip.GetBestEquip(kHero, equip.pos_type.CLOTHES, worn));
    }

    [Fact]
    public void Equal_quality_and_star_go_by_the_id_text_and_the_same_id_is_never_a_change()
    {
        AddHero();
        Hold(1, "EQ999");
        // Quality and star are equal, so the id text decides: "EQ999" sorts above "EQ1000" because
        // 9 comes after 1, although 999 is the smaller number.
        Assert.Equal(1, Equip.GetBestEquip(kHero, equip.pos_type.CLOTHES, "EQ1000"));
        Assert.Equal(-1, Equip.GetBestEquip(kHero, equip.pos_type.CLOTHES, "EQ999"));
        // An empty slot is still no reason for a change when the bag holds nothing that fits it.
        Assert.Equal(-1, Equip.GetBestEquip(kHero, equip.pos_type.MUZZLE, ""));
        Assert.Equal(-1, Equip.GetBestEquip(kHero, equip.pos_type.BOOTS, ""));
    }

    [Fact]
    public void The_hero_dot_needs_the_attack_team_a_fetched_list_and_an_open_slot_to_fill()
    {
        // At grade 25 the gun slot and both part slots are still closed.
        AddHero(grade: 25);
        Hold(1, "EQ5000");
        Equip.SetHeroEquip(kHero, [new equip.base_info { pos = equip.pos_type.CLOTHES, itype = "EQ2000" }]);
        // The hero is not in the attack team yet, which alone keeps the dot off.
        Assert.False(Equip.IsShowHeroEquipRed(kHero));
        AppContext.instance.dataMgr.GetData<FightData>().GetBuzhenHeroIds().Add(kHero);
        // The gun slot opens at 50 and the part slots at 30: a better gun in the bag is no reason yet.
        Assert.False(Equip.IsShowHeroEquipRed(kHero));
        // With the worn list gone the dot stays off even though grade 30 has just opened the part
        // slots: an unknown list is not read as empty slots.
        Equip.dicHeroEquip.Remove(kHero);
        AppContext.instance.dataMgr.GetData<HeroData>().dicBaseInfo[kHero].grade = 30;
        Assert.False(Equip.IsShowHeroEquipRed(kHero));
        // An empty list does count as fetched. The open part slots are then seen to be empty, and
        // that lights the dot.
        Equip.SetHeroEquip(kHero, []);
        Assert.True(Equip.IsShowHeroEquipRed(kHero));
        Equip.SetHeroEquip(
            kHero,
            [
                new equip.base_info { pos = equip.pos_type.MUZZLE, itype = "PJ1009" },
                new equip.base_info { pos = equip.pos_type.BUTT, itype = "PJ2001" },
            ]
        );
        // Both part slots are filled. PJ1009 could go up but its costs are not held, and PJ2001
        // has no next row, so nothing is left to do.
        Assert.False(Equip.IsShowHeroEquipRed(kHero));
        // EQ999 fits the empty CLOTHES slot, which is open from grade 1.
        Hold(2, "EQ999");
        Assert.True(Equip.IsShowHeroEquipRed(kHero));
    }

    [Fact]
    public void A_single_slot_reply_changes_a_fetched_list_only_and_always_tells_the_dots()
    {
        int fired = 0;
        GFunc.AddEvtListener(EventDefines.RedFigthHeroEquip, _ => fired++);
        // No list has been fetched for the hero, so none is made from this single slot, but the
        // event still fires.
        Equip.UpdateHeroEquip(kHero, equip.pos_type.GUN, "EQ5000");
        Assert.False(Equip.dicHeroEquip.ContainsKey(kHero));
        Assert.Equal(1, fired);

        Equip.SetHeroEquip(kHero, [new equip.base_info { pos = equip.pos_type.GUN, itype = "EQ5000" }]);
        // GUN is emptied and filled again with AMULET added in between, yet it still comes first
        // in the list below.
        Equip.UpdateHeroEquip(kHero, equip.pos_type.GUN, "");
        Equip.UpdateHeroEquip(kHero, equip.pos_type.AMULET, "AM1");
        Equip.UpdateHeroEquip(kHero, equip.pos_type.GUN, "EQ999");
        var list = Equip.dicHeroEquip[kHero];
        Assert.Equal(
            [(equip.pos_type.GUN, "EQ999"), (equip.pos_type.AMULET, "AM1")],
            list.Select(e => (e.pos, e.itype))
        );
        // One from the reply without a list, one from SetHeroEquip and three from the single-slot
        // replies after it.
        Assert.Equal(5, fired);
    }

    [Fact]
    public void Part_ladders_end_where_the_next_number_has_no_row_and_an_upgrade_needs_every_cost_held()
    {
        // The next id is the number plus one, 1009 to 1010. PJ1010 is the top because PJ1011 has
        // no row, and an empty id counts as the top too.
        Assert.Equal("PJ1010", EquipData.NextPeijianId("PJ1009"));
        Assert.False(EquipData.IsPeijianGradeMax("PJ1009"));
        Assert.True(EquipData.IsPeijianGradeMax("PJ1010"));
        Assert.True(EquipData.IsPeijianGradeMax(""));
        Assert.False(Equip.IsPeijianCanUpGrade("PJ1010"));

        Hold(1, "EX1036", 5);
        // The five EX1036 are there but the 200 gold is not, and one missing cost is enough to
        // refuse.
        Assert.False(Equip.IsPeijianCanUpGrade("PJ1009"));
        AppContext.instance.dataMgr.GetData<Dustwell.Game.Net.UserData>().SetUserData("gold", 200);
        // Holding exactly the amounts asked for is enough.
        Assert.True(Equip.IsPeijianCanUpGrade("PJ1009"));
        // A compound ladder ends at an empty next_equip, not at a missing number as the parts do.
        Assert.True(EquipData.IsCompoundMax("EQ999"));
        Assert.False(EquipData.IsCompoundMax("EQ1000"));
    }

    [Fact]
    public void An_amulet_stars_up_on_experience_equal_to_the_need_from_amulets_up_to_the_quality_cap()
    {
        Hold(1, "AM9");
        // AM9 alone would give 1000, but its quality 5 is above AM1's 3, so it is not counted.
        Assert.False(Equip.IsAmuletCanUpStar("AM1"));
        Hold(2, "AM2");
        // AM2 adds 60 of the 100 needed; the AM1 held next adds 40 and meets the need exactly.
        Assert.False(Equip.IsAmuletCanUpStar("AM1"));
        Hold(3, "AM1");
        Assert.True(Equip.IsAmuletCanUpStar("AM1"));
        // AM2 names no next amulet, so no amount of experience raises it.
        Assert.False(Equip.IsAmuletCanUpStar("AM2"));
    }

    [Fact]
    public void Amulet_experience_is_summed_past_the_range_of_a_32_bit_product()
    {
        // 30000 pieces at 100000 each give 3,000,000,000, above the 2,000,000,000 needed. A 32-bit
        // product would wrap to a negative number and refuse the star-up.
        Hold(1, "AMX", 30000);
        Assert.True(Equip.IsAmuletCanUpStar("AMX"));
    }

    [Fact]
    public void Suit_lines_count_the_worn_pieces_of_the_suit_and_colour_the_tiers_reached()
    {
        string[] worn = ["EQ1000", "EQ4000", "", "", "", "AM1"];
        // EQ999 only names the suit and need not be worn. EQ1000 and EQ4000 belong to it, while
        // the empty slots and the amulet add nothing.
        Assert.Equal(2, EquipData.GetSuitNum("EQ999", worn));
        // A null worn list counts as nothing worn, and a piece without a suit gives 0 whatever is
        // worn.
        Assert.Equal(0, EquipData.GetSuitNum("EQ999", null));
        Assert.Equal(0, EquipData.GetSuitNum("EQ2000", worn));

        var list = new Node(_w.World, "list");
        // The list starts with a single line, and the update has to bring it to one line for each
        // of the three tiers.
        new Node("line", list).AddComponent<Text>();
        Equip.UpdateSuitAttr(list, null, "EQ999", worn);
        var lines = list.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<Text>()!.Value).ToList();
        Assert.Equal(3, lines.Count);
        // Two worn pieces reach the tier of two, which is coloured; the tiers of three and five
        // keep plain text.
        Assert.Equal("<color=#AC9F0D>(2/2)</color>", lines[0]);
        Assert.Equal(["(2/3)", "(2/5)"], lines[1..]);

        Equip.UpdateSuitAttr(list, null, "EQ2000", worn);
        // A piece without a suit hides the whole list, so the lines of the suit shown before do
        // not linger.
        Assert.False(list.ActiveSelf);
    }
}
