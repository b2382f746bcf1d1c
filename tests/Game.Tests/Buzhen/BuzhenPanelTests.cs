/*
 * Checks three displays against small hand-made tables and messages: the entries of a round
 * reward, the camp-bonus tips, and the damage statistics of a battle. The tips and the statistics
 * are drawn on node trees built here, which must be registered with the loader before ShowPanel
 * asks for them. A test then hands data to the panel or to FightData, lets a few frames run, and
 * reads the nodes. Tables and data sit in the shared context that each test's UIWorld sets up.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using static Dustwell.Game.Tests.UI.TestTemplates;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Buzhen;

/// <summary>The round reward, the camp-bonus tips and the battle statistics, drawn from their data.</summary>
[Collection("UI")]
public sealed class BuzhenPanelTests : IDisposable
{
    readonly UIWorld _w = new();

    public BuzhenPanelTests()
    {
        // The connecting display and the start background are put away first, so that they do not
        // lie over the panels under test.
        _w.UI.ShowNetConnectingUI(false);
        _w.UI.ClosePanel(UIPanelID.StartBG);
        // In HeroCamp, camps 1, 3, 4 and 5 have type 1, camp 6 has type 2 and camp 7 type 3; the
        // bonus cases below treat 6 as light and 7 as dark. The two reward rows cover zero
        // amounts, an empty item and an item with one cell.
        _w.LoadTables(
            ("HeroCamp", ["id\tcamp_type", "int\tint", "1\t1", "3\t1", "4\t1", "5\t1", "6\t2", "7\t3"]),
            ("MapInfo", ["id\trounds\tdescKey", "int\tint_list\tstr", "10102\t1003,1004\td"]),
            ("Round", ["id\tnameKey\treward", "int\tstr\tint", "1003\tr3\t1", "1004\tr4\t2"]),
            (
                "Reward",
                [
                    "id\tgold\tfood\twood\tdiamond\titem1\titem2\titem3\titem4",
                    "int\tint\tint\tint\tint\tstr_list\tstr_list\tstr_list\tstr_list",
                    "1\t500\t0\t0\t0\t\tEX1033,3\tEX9",
                    "2\t0\t10\t20\t30\tEX1,1\tEX2,2\tEX3,3\tEX4,4",
                ]
            )
        );
        _w.Loader.Register(PnlBuzhenBuffTipsLogic.kTemplate, BuffTemplate);
        // The statistics ask for a skipped battle's figures; with no server the request goes nowhere.
        AppContext.instance.AddManager<Game.Net.NetManager>();
    }

    public void Dispose()
    {
        _w.Dispose();
    }

    [Fact]
    public void A_reward_row_lists_given_resources_then_items_of_two_cells_and_the_next_round_is_the_first_unpassed()
    {
        // Row 1 gives gold only, as its other resources are 0. Its empty first item and "EX9",
        // which has no count, are both left out, so just EX1033 with 3 remains.
        Assert.Equal([("gold", 500L), ("EX1033", 3L)], PnlBuzhenRewardLogic.RewardEntries(1));
        Assert.Equal(
            ["food", "wood", "diamond", "EX1", "EX2", "EX3", "EX4"],
            PnlBuzhenRewardLogic.RewardEntries(2).Select(e => e.Id)
        );
        var map = AppContext.instance.dataMgr.GetData<BigMapData>();
        map.SaveMapInfo(new big_map.map_info { pass_id = 1003 });
        Assert.Equal(1004, map.GetCurRoundId(10102));
        map.SaveMapInfo(new big_map.map_info { pass_id = 1004 });
        // Map 10102 has the rounds 1003 and 1004. Once the last one is passed there is no current
        // round, and the answer is -1.
        Assert.Equal(-1, map.GetCurRoundId(10102));
    }

    /// <summary>
    /// The smallest tree the tips panel can work on. It needs five bonus rows with two texts each,
    /// a light part, and a dark part with four step texts; the counts match the loops in the test.
    /// </summary>
    static Node BuffTemplate()
    {
        var root = Stretch(Ui("PnlBuzhenBuffTips"));
        Img(Stretch(Ui("negoBg", root)));
        var buff = Ui("negoNewBuff", root);
        var normal = Ui("negoNormal", buff);
        for (int i = 0; i < 5; i++)
        {
            var row = Ui("row" + i, normal);
            Ui("buffNotActive", row);
            Txt(Ui("attribute1", row));
            Txt(Ui("attribute2", row));
        }
        Ui("buffNotActive", Ui("negoLight", buff));
        var dark = Ui("negoDark", buff);
        Ui("buffNotActive", dark);
        var steps = Ui("negoAttribute", dark);
        for (int i = 0; i < 4; i++)
            Txt(Ui("dark" + i, steps));
        return root;
    }

    /// <summary>
    /// activeRow is the one lit row counted from 0, or -1 for none, and dark is the number of lit
    /// dark steps. Light hero 6 brings four of camp 1 up to five and so lights row 2, while in { 1,
    /// 1, 1, 7, 7 } the two dark heroes join no camp and row 0 stays.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 1, 1, 1 }, 2, false, 0)] // five of one camp
    [InlineData(new[] { 1, 1, 1, 3, 3 }, 3, false, 0)] // three plus two: row 3 replaces row 0
    [InlineData(new[] { 1, 1, 1, 1, 6 }, 2, true, 0)] // a light hero counts with the largest camp
    [InlineData(new[] { 1, 3, 4, 6, 7 }, -1, true, 1)] // five different camps with light and dark: no row
    [InlineData(new[] { 1, 3, 4, 5 }, 4, false, 0)] // four different camps
    [InlineData(new[] { 1, 1, 1, 7, 7 }, 0, false, 2)] // three of a camp and two dark heroes
    [InlineData(new int[0], -1, false, 0)] // nothing at all
    public void The_camp_bonus_rows_follow_the_team(int[] camps, int activeRow, bool light, int dark)
    {
        var tips = _w.UI.ShowPanel<PnlBuzhenBuffTipsLogic>(UIPanelID.BuzhenBuffTips)!;
        tips.SetData([.. camps]);
        _w.Frames(2);
        // All five rows are compared, so a second lit row fails too. With -1 no index matches, and
        // each row has to be off.
        for (int i = 0; i < 5; i++)
            Assert.Equal(i == activeRow, tips.IsRowActive(i));
        var buff = tips.mod!.Find("negoNewBuff")!;
        Assert.Equal(!light, buff.Find("negoLight/buffNotActive")!.ActiveSelf);
        Assert.Equal(dark == 0, buff.Find("negoDark/buffNotActive")!.ActiveSelf);
        var steps = buff.Find("negoDark/negoAttribute")!;
        // A lit step is told by its darker text, with red below 0.7. For dark = 2 the first two
        // steps must be below that and the last two must not.
        for (int i = 0; i < steps.ChildCount; i++)
            Assert.Equal(i < dark, steps.GetChild(i).GetComponent<Text>()!.Color.R < 0.7f);
    }

    /// <summary>
    /// Attack and defence rows differ in the name of their number text, so the caller passes it in;
    /// the slider has the same name in both.
    /// </summary>
    static Node RowTemplate(string name, string number)
    {
        var root = Box(Ui(name), 400, 80);
        Ui("negoHero", root);
        Txt(Ui(number, root));
        Ui("sliderNumber", root).AddComponent<Slider>();
        return root;
    }

    static Node StatsTemplate()
    {
        var root = Stretch(Ui("pnlBattleStatistics"));
        var bg = Ui("imageBg", root);
        Btn(bg, "btnClose", "x", 0, 0);
        var tabs = Ui("negoTabs", bg);
        Ui("imgDamageSelect", Btn(tabs, "btnDamage", "d", 100, 300).Node);
        Ui("negoSustainSelect", Btn(tabs, "btnSustain", "s", 300, 300).Node);
        Ui("negoAttackList", bg);
        Ui("negoDefenseList", bg);
        return root;
    }

    /// <summary>
    /// Builds the message with one fighter and one result per row, joined by id. Side 1 ends up in
    /// the attack list and side 2 in the defence list.
    /// </summary>
    static fight.res_last_skip_damage Battle(params (int Id, int Side, int Damage, int Taken)[] rows)
    {
        var m = new fight.res_last_skip_damage();
        foreach (var (id, side, damage, taken) in rows)
        {
            m.fighters.Add(
                new fight.fighter
                {
                    id = id,
                    hid = 1100 + id,
                    grade = 10,
                    star = 3,
                    side = side,
                }
            );
            m.damage_results.Add(
                new fight.damage_result
                {
                    id = id,
                    damage = damage,
                    be_damage = taken,
                }
            );
        }
        // A result of no fighter of the battle is shown on neither side.
        m.damage_results.Add(
            new fight.damage_result
            {
                id = 99,
                damage = 1,
                be_damage = 1,
            }
        );
        return m;
    }

    static string Row(Node row, string number) =>
        row.Find(number)!.GetComponent<Text>()!.Value
        + "@"
        + row.Find("sliderNumber")!
            .GetComponent<Slider>()!
            .Value.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Rows_show_their_own_entry_against_the_battles_largest_and_a_rebuild_leaves_no_row_of_the_old_one()
    {
        _w.Loader.Register(pnlBattleStatisticsLogic.kTemplate, StatsTemplate);
        _w.Loader.Register(negoAttackItemLogic.kTemplate, () => RowTemplate("negoAttackItem", "textNumberAtk"));
        _w.Loader.Register(negoDefenseItemLogic.kTemplate, () => RowTemplate("negoDefenseItem", "textNumberDef"));
        var stats = _w.UI.ShowPanel<pnlBattleStatisticsLogic>(UIPanelID.FightResult)!;
        _w.Frames(2);
        // Not in a battle: the figures of the last skipped battle are asked for, and drawn when they come.
        AppContext
            .instance.dataMgr.GetData<FightData>()
            .ResLastSkipDamage(Battle((1, 1, 400, 100), (2, 1, 100, 300), (3, 2, 200, 0)));
        // A tab change while the rows are still loading: the first rebuild's rows are let go when they arrive.
        _w.Tap(stats.mod!.Find("imageBg/negoTabs/btnSustain")!);
        _w.Frames(3);

        var left = stats.mod!.Find("imageBg/negoAttackList")!;
        var right = stats.mod!.Find("imageBg/negoDefenseList")!;
        // Two rows and one row, not twice as many: the tab change started a second rebuild before
        // the rows of the first had arrived, and those must not be added as well.
        Assert.Equal((2, 1), (left.ChildCount, right.ChildCount));
        Assert.Equal(ResultType.sustain, stats.curResultType);
        // The bars are measured against the largest damage taken on either side, here 300, so 100
        // fills a third. The defender took 0 and has an empty bar.
        Assert.Equal(["100@0.33", "300@1"], Enumerable.Range(0, 2).Select(i => Row(left.GetChild(i), "textNumberAtk")));
        Assert.Equal("0@0", Row(right.GetChild(0), "textNumberDef"));
        Assert.True(stats.mod!.Find("imageBg/negoTabs/btnSustain/negoSustainSelect")!.ActiveSelf);
        Assert.False(stats.mod!.Find("imageBg/negoTabs/btnDamage/imgDamageSelect")!.ActiveSelf);

        _w.Tap(stats.mod!.Find("imageBg/negoTabs/btnDamage")!);
        _w.Frames(3);
        // On the damage tab the largest figure is 400, so 100 fills a quarter. The rows are
        // rebuilt, and the counts must stay at two and one.
        Assert.Equal(["400@1", "100@0.25"], Enumerable.Range(0, 2).Select(i => Row(left.GetChild(i), "textNumberAtk")));
        Assert.Equal((2, 1), (left.ChildCount, right.ChildCount));
    }

    [Fact]
    public void A_battle_where_nobody_was_hit_draws_empty_bars()
    {
        _w.Loader.Register(pnlBattleStatisticsLogic.kTemplate, StatsTemplate);
        _w.Loader.Register(negoAttackItemLogic.kTemplate, () => RowTemplate("negoAttackItem", "textNumberAtk"));
        _w.Loader.Register(negoDefenseItemLogic.kTemplate, () => RowTemplate("negoDefenseItem", "textNumberDef"));
        var stats = _w.UI.ShowPanel<pnlBattleStatisticsLogic>(UIPanelID.FightResult)!;
        _w.Frames(2);
        var m = Battle((1, 1, 0, 0), (2, 2, 0, 0));
        // Battle appends the result of id 99 after the given rows, so with two rows it has index
        // 2. Its figures of 1 have to go, or the battle's results would not all be zero.
        m.damage_results.RemoveAt(2);
        AppContext.instance.dataMgr.GetData<FightData>().ResLastSkipDamage(m);
        _w.Frames(3);
        // With a largest value of 0 the share would be 0 divided by 0. The bar must show 0; a NaN
        // would appear in the string as "0@NaN".
        Assert.Equal("0@0", Row(stats.mod!.Find("imageBg/negoAttackList")!.GetChild(0), "textNumberAtk"));
    }
}
