/*
 * Checks recruit rules that can be read without opening a panel: the pool of a camp, the grouped
 * odds, the log rows, the exchange picker and the "time ago" text. The constructor loads small
 * tables in which each row stands for one case, and the tests call RecruitData or static methods
 * of the panel classes on them. Log replies go in through RecruitProto.ResDirectLog and are read
 * back from RecruitData. Several tests share the same rows, so a changed weight, star or camp can
 * alter more than one expected list.
 */
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Recruit;
using Dustwell.Game.Tests.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Recruit;

/// <summary>
/// The rules of the directional recruit, its odds, the random recruit's odds, the exchange's picker and the log's
/// times, read from small tables.
/// </summary>
[Collection("UI")]
public sealed class DirectionalRecruitTests : IDisposable
{
    readonly UIWorld _w = new();

    /// <summary>
    /// InfoDirectiveRecruit gives the pools, and its fragment_id leads to Fragment for star,
    /// quality and sub_type. A fragment of sub_type 1 leads on through HeroCombine to a hero and
    /// that hero's camp. FRB stands twice in camp 1, FRE and FRZ have no weight, and FRZ has no
    /// HeroCombine row, so that merging, zero weights and the fallback camp are all met.
    /// </summary>
    public DirectionalRecruitTests() =>
        _w.LoadTables(
            (
                "InfoDirectiveRecruit",
                [
                    "id\tcamp\tfragment_id\tweight",
                    "int\tint\tstr\tint",
                    "1\t1\tFRA\t10",
                    "2\t1\tFRB\t30",
                    "3\t1\tFRC\t20",
                    "4\t1\tFRD\t40",
                    "5\t2\tFRZ\t0",
                    "6\t1\tFRE\t0",
                    "7\t1\tFRB\t5",
                ]
            ),
            (
                "Fragment",
                [
                    "id\tquality\tstar\tsub_type\tcamp\titem_name_key",
                    "str\tint\tint\tint\tint\tstr",
                    // A hero's fragment (its camp is its hero's), two camp fragments (one of no camp), one of another kind.
                    "FRA\t4\t5\t1\t0\tname_a",
                    "FRB\t3\t4\t1\t0\tname_b",
                    "FRC\t3\t0\t2\t3\tname_c",
                    "FRD\t3\t0\t2\t0\tname_d",
                    "FRE\t2\t4\t5\t0\tname_e",
                    "FRZ\t1\t1\t1\t0\tname_z",
                ]
            ),
            (
                "HeroCombine",
                ["id\tfragment_id\thero_cfg_id", "int\tstr\tint", "1\tFRA\t1401", "2\tFRB\t1101", "3\tFRA\t1101"]
            ),
            (
                "Hero",
                [
                    "id\tnameKey\tquality\tcamp",
                    "int\tstr\tint\tint",
                    "1101\thero_a\t4\t1",
                    "1102\thero_b\t4\t3",
                    "1103\thero_c\t3\t3",
                    "1104\thero_d\t2\t1",
                    "1401\thero_e\t4\t4",
                ]
            ),
            (
                "InfoRandomRecruit",
                [
                    "id\tcid\tstar\tadvanced\tadvanced_active\tfriend",
                    "int\tint\tint\tint\tint\tint",
                    "1\t1104\t3\t65\t0\t50",
                    "2\t1101\t5\t3\t6\t0",
                    "3\t1102\t5\t2\t4\t0",
                    "4\t1103\t4\t30\t30\t50",
                ]
            ),
            ("HeroCamp", ["id\tlistOrder", "int\tint", "1\t2", "3\t1", "4\t3"])
        );

    public void Dispose() => _w.Dispose();

    static RecruitData Data => AppContext.instance.dataMgr.GetData<RecruitData>();

    /// <summary>
    /// The stars in table order are 5, 4, 0, 0, 4, 4. Sorted from high to low they give FRA, then
    /// FRB, FRE and FRB, then FRC and FRD; the sort must be stable, or fragments of equal star
    /// would change places. The repeated FRB stays two rows here, unlike in the odds.
    /// </summary>
    [Fact]
    public void A_camps_pool_lists_its_rows_in_table_order_and_the_preview_sorts_them_by_star_keeping_that_order()
    {
        var rows = Data.GetHeros(1);
        Assert.Equal(["FRA", "FRB", "FRC", "FRD", "FRE", "FRB"], rows.Select(r => r.id));
        Assert.All(rows, r => Assert.Equal(1, r.camp));
        Assert.Equal(
            ["FRA", "FRB", "FRE", "FRB", "FRC", "FRD"],
            PnlDirectionalPreviewLogic.SortedByStar(rows).Select(r => r.id)
        );
        // A camp without rows gives an empty list, not null.
        Assert.Empty(Data.GetHeros(3));
    }

    /// <summary>
    /// A group is one combination of camp, star and quality, and its weight is the sum over its
    /// rows. The expected list runs from camp 4 down to camp 0, and within camp 1 from quality 3 to
    /// quality 2. The group of FRE stays in the list although its weight is 0.
    /// </summary>
    [Fact]
    public void Directional_odds_group_by_the_fragments_camp_star_and_quality_and_a_group_of_no_weight_reads_nought()
    {
        var groups = PnlDirectionalProbabilityLogic.GetProbabilityByCamp(1);
        // A hero fragment no combine row names keeps the pool's camp. FRA counts for the first hero its combine row names (camp 4); FRB for its hero's camp 1 twice (30 + 5);
        // FRC for its own camp 3; FRD, a fragment of no camp, on its own; FRE, of another kind, for the pool's camp.
        Assert.Equal(
            [(4, 5, 4, 10), (3, 0, 3, 20), (1, 4, 3, 35), (1, 4, 2, 0), (0, 0, 3, 40)],
            groups.Select(g => (g.camp, g.star, g.quality, g.weight))
        );
        // 10 / 95 is 0.10526, shown with two decimals. The 95 is just an example total; the
        // weights above add up to 105.
        Assert.Equal("10.53%", PnlRecruitProbabilityLogic.Percent(10, 95));
        var none = PnlDirectionalProbabilityLogic.GetProbabilityByCamp(2);
        Assert.Equal([(2, 1, 1, 0)], none.Select(g => (g.camp, g.star, g.quality, g.weight)));
        // A total of zero must give a plain nought and not the result of dividing by zero.
        Assert.Equal("0.00%", PnlRecruitProbabilityLogic.Percent(0, 0));
    }

    /// <summary>
    /// Star comes from the recruit row and quality from the Hero row its cid names. Under
    /// "advanced" heroes 1101 and 1102 are both 5/4 and add up to 3 + 2 = 5; under
    /// "advanced_active" they give 6 + 4 = 10, and hero 1104 drops out with weight 0. The third
    /// case shows that the activity flag does not matter when advance is false.
    /// </summary>
    [Theory]
    [InlineData(true, false, "advanced", new[] { "5/4:5", "4/3:30", "3/2:65" })]
    [InlineData(true, true, "advanced_active", new[] { "5/4:10", "4/3:30" })]
    [InlineData(false, true, "friend", new[] { "4/3:50", "3/2:50" })]
    public void Random_odds_take_the_tabs_column_skip_rows_of_no_weight_and_sort_by_star_then_quality(
        bool advance,
        bool activity,
        string column,
        string[] expected
    )
    {
        Assert.Equal(column, PnlRecruitProbabilityLogic.WeightColumn(advance, activity));
        Assert.Equal(
            expected,
            PnlRecruitProbabilityLogic.GetProbabilityList(column).Select(g => $"{g.star}/{g.quality}:{g.weight}")
        );
    }

    /// <summary>
    /// The logs are read from last to first, but the fragments inside one log keep their order,
    /// which is why FRB still stands before FRC.
    /// </summary>
    [Fact]
    public void The_directional_log_lists_the_last_reply_newest_log_first_and_a_second_reply_replaces_it()
    {
        static recruit.res_direct_log.direct_log Log(params string[] ids)
        {
            var log = new recruit.res_direct_log.direct_log();
            foreach (var id in ids)
                log.fragments.Add(new recruit.fragment_info { id = id, amount = 5 });
            return log;
        }
        var reply = new recruit.res_direct_log();
        reply.logs.AddRange([Log("FRA"), Log("FRB", "FRC"), Log("FRD")]);
        RecruitProto.ResDirectLog(reply);
        Assert.Equal(["FRD", "FRB", "FRC", "FRA"], Data.GetDirectionalLogs().Select(r => r.id));
        // Read a second time on purpose: reversing the stored list in place would turn the order
        // back on this call.
        Assert.Equal(["FRD", "FRB", "FRC", "FRA"], Data.GetDirectionalLogs().Select(r => r.id));
        RecruitProto.ResDirectLog(new recruit.res_direct_log { logs = { Log("FRE") } });
        Assert.Equal(["FRE"], Data.GetDirectionalLogs().Select(r => r.id));
        // An empty reply also replaces the old one, so the list is cleared and not kept.
        RecruitProto.ResDirectLog(new recruit.res_direct_log());
        Assert.Empty(Data.GetDirectionalLogs());
    }

    /// <summary>
    /// The item carries just an id and a name, so the quality is looked up by id in the Fragment
    /// table: FRZ has 1 and FRB has 3. Without a colour the line comes out with no colour tag at
    /// all.
    /// </summary>
    [Fact]
    public void A_log_line_colours_the_name_by_quality_less_one()
    {
        _w.WriteBaseLang("en", """<language><text key="getHeroLog">Got {0}</text></language>""");
        _w.Text.LoadBaseLang("en");
        // Quality 1 less one is 0, which has no colour; quality 3 is coloured as the second quality.
        Assert.Equal("Got x", PnlDirectionalLogLogic.LogLine(new RecruitItemData { id = "FRZ", name = "x" }));
        Assert.Equal(
            "Got <color=#2594D9FF>y</color>",
            PnlDirectionalLogLogic.LogLine(new RecruitItemData { id = "FRB", name = "y" })
        );
    }

    /// <summary>
    /// Dropped are roster id 4 (three stars), id 6 (six stars) and id 7 (camp 5). By HeroCamp camp
    /// 3 has list order 1 and camp 1 has 2, so the five-star heroes come as 3, 8, 2 and the
    /// four-star ones as 5, 1. Ids 3 and 8 are the same hero with the same star, so their roster
    /// order decides.
    /// </summary>
    [Fact]
    public void The_exchange_picker_keeps_four_and_five_star_heroes_of_the_four_camps_by_star_camp_order_and_quality()
    {
        static HeroItemData H(int id, int cfg, int star, int camp) =>
            new()
            {
                id = id,
                confId = cfg,
                star = star,
                camp = camp,
            };
        var picked = PnlRecruitHeroSelectLogic.Exchangeable([
            H(1, 1104, 4, 1),
            H(2, 1101, 5, 1),
            H(3, 1102, 5, 3),
            H(4, 1103, 3, 3),
            H(5, 1103, 4, 3),
            H(6, 1101, 6, 1),
            H(7, 1101, 5, 5),
            H(8, 1102, 5, 3),
        ]);
        // Five stars first; camp 3 comes before camp 1 by its list order; within a camp, quality then roster order.
        Assert.Equal([3, 8, 2, 5, 1], picked.Select(h => h.id));
    }

    /// <summary>
    /// The largest unit that fits is used and the rest is cut off, not rounded: 1 day 23 hours
    /// reads "1 day ago" and 2 hours 59 minutes reads "2 hours ago". 40 days are capped at 10, and
    /// a time in the future counts as 0 minutes. With these plural forms 0 takes the singular,
    /// hence "0 minute".
    /// </summary>
    [Theory]
    [InlineData(3 * 86400 + 5 * 3600, "3 days ago")]
    [InlineData(40 * 86400, "10 days ago")]
    [InlineData(86400 + 23 * 3600, "1 day ago")]
    [InlineData(2 * 3600 + 59 * 60, "2 hours ago")]
    [InlineData(59, "0 minute ago")]
    [InlineData(-3600, "0 minute ago")]
    public void A_recruits_time_ago_reads_whole_days_at_most_ten_else_hours_else_minutes(long ago, string text)
    {
        _w.WriteBaseLang(
            "en",
            """
            <language>
              <text key="friendDay" plural="day,days">[pl:day]</text>
              <text key="friendHour" plural="hour,hours">[pl:hour]</text>
              <text key="friendMinute" plural="minute,minutes">[pl:minute]</text>
              <text key="friendBefore">ago</text>
            </language>
            """
        );
        _w.Text.LoadBaseLang("en");
        // The first argument is the moment of the recruit and the second the present, both in
        // seconds.
        Assert.Equal(text, PnlRecruitLogLogic.GetTimeToString(1_000_000, 1_000_000 + ago));
    }
}
