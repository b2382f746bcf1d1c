/*
 * Checks the rules for hero growth tables and for the camps of the hero exchange, using two
 * separate sets of tables. The growth cases start from Fixture, change one cell and expect exactly
 * one error with its line. The exchange cases start from ExchangeFixture, change a hero and look
 * for the error at the camp table instead, since the rule counts heroes per camp.
 */
namespace Dustwell.Pipeline.Tests.Tables;

public class HeroTableRulesTests
{
    /// <summary>Small hero tables that keep every rule; each case breaks one.</summary>
    static ContentFixture Fixture()
    {
        var fixture = new ContentFixture();
        // Hero 1101 starts at 5 stars and may rise to 14, while 1108 starts below 4 and so must
        // have max_star equal to its min_star, 2.
        fixture.Write(
            "hero/tables/Hero.tsv",
            "id\tquality\tmin_star\tmax_star\theroLocation\nint\tint\tint\tint\tint_list\n"
                + "1101\t4\t5\t14\t2,1\n1108\t1\t2\t2\t3,4\n"
        );
        // The stages form a chain: need_grade repeats the break_grade of the row before, 20 and
        // then 30, and the first row needs 0.
        fixture.Write(
            "hero/tables/HeroUpstage.tsv",
            "id\tbreak_grade\tneed_grade\nint\tint\tint\n0\t20\t0\n1\t30\t20\n2\t40\t30\n"
        );
        fixture.Write("hero/tables/HeroUpgrade.tsv", "id\tconsume\nint\tdict\n1\t\n2\t{'gold':'10','food':'8'}\n");
        // Pieces of consume_hero are split at semicolons and hold three integers each; the
        // semicolon that ends 0,5,1; adds no faulty piece. In sk_up_lv the key is a skill slot and
        // the value its level.
        fixture.Write(
            "hero/tables/HeroUpstar.tsv",
            "id\tconsume_hero\tsk_up_lv\nint\tstr\tdict\n5\t-1,4,1\t{'1':'2'}\n14\t0,5,1;\t{'4':'3'}\n"
        );
        fixture.Write("hero/tables/UpstarMaterial.tsv", "id\tconsume_hero_6\nint\tstr\n1101\t1106,4,1\n");
        return fixture;
    }

    [Fact]
    public void Sound_hero_tables_pass()
    {
        using var fixture = Fixture();
        Assert.Empty(fixture.Check());
    }

    [Theory]
    [InlineData("Hero.tsv", "1101\t4\t", "1101\t5\t", 3, "quality 5 is outside 1-4")]
    [InlineData("Hero.tsv", "5\t14\t", "5\t15\t", 3, "stars 5-15 are outside 1-14")]
    [InlineData("Hero.tsv", "2\t2\t3,4", "2\t3\t3,4", 4, "nothing raises a hero below 4 stars: max_star must be 2")]
    [InlineData("Hero.tsv", "\t2,1", "\t2", 3, "heroLocation: a hero has exactly two roles")]
    [InlineData(
        "HeroUpstage.tsv",
        "2\t40\t30",
        "2\t40\t35",
        5,
        "need_grade 35 must be the break_grade 30 of the stage before"
    )]
    [InlineData(
        "HeroUpgrade.tsv",
        "'food':'8'",
        "'EX1033':'8'",
        4,
        "consume: a level costs gold and food only, not EX1033"
    )]
    [InlineData(
        "HeroUpstar.tsv",
        "{'4':'3'}",
        "{'4':'4'}",
        4,
        "sk_up_lv: skill slot 4 at level 4 is outside levels 1-3"
    )]
    [InlineData("HeroUpstar.tsv", "14\t", "15\t", 4, "star 15 is outside 1-14")]
    [InlineData("HeroUpstar.tsv", "-1,4,1", "-1,4", 3, "consume_hero: material piece \"-1,4\" is not three integers")]
    [InlineData(
        "UpstarMaterial.tsv",
        "1106,4,1",
        "1106;4;1",
        3,
        "consume_hero_6: material piece \"1106\" is not three integers"
    )]
    public void A_hero_table_that_breaks_a_growth_rule_fails_at_its_row(
        string table,
        string from,
        string to,
        int line,
        string message
    )
    {
        using var fixture = Fixture();
        fixture.Edit("hero/tables/" + table, from, to);

        var error = Assert.Single(fixture.Check());
        Assert.Equal($"content/hero/tables/{table}:{line}: {message}", error.ToString());
    }

    /// <summary>Two camps for the exchange, each with two shown heroes at 4 stars and two at 5, and a camp 5 of none.</summary>
    static ContentFixture ExchangeFixture()
    {
        var fixture = new ContentFixture();
        // Camp 1 has two heroes with min_star 4 and two with 5. Camp 2 has exactly two with
        // min_star 4, so losing either one breaks the rule.
        fixture.Write(
            "hero/tables/Hero.tsv",
            "id\tquality\tcamp\tisShow\tmin_star\tmax_star\nint\tint\tint\tint\tint\tint\n"
                + "1101\t4\t1\t1\t5\t14\n1102\t4\t1\t1\t5\t14\n1103\t3\t1\t1\t4\t10\n1104\t3\t1\t1\t4\t10\n"
                + "1201\t3\t2\t1\t4\t10\n1202\t3\t2\t1\t4\t10\n1203\t2\t2\t1\t3\t3\n"
        );
        // Camp 5 has no hero in the table and must still pass, so the count of two is not asked of
        // it.
        fixture.Write("hero/tables/HeroCamp.tsv", "id\tlistOrder\nint\tint\n1\t1\n2\t2\n5\t3\n");
        return fixture;
    }

    [Fact]
    public void Camps_with_two_offers_at_each_exchanged_star_pass_and_a_camp_past_four_needs_none()
    {
        using var fixture = ExchangeFixture();
        Assert.Empty(fixture.Check());
    }

    /// <summary>
    /// The three cases take a hero out of the count by different columns: isShow 0 hides 1202,
    /// min_star 5 moves 1104 to another star, and camp 1 takes 1202 from camp 2. Either way one
    /// hero is left at 4 stars where two are needed.
    /// </summary>
    [Theory]
    [InlineData("1202\t3\t2\t1\t4", "1202\t3\t2\t0\t4", "camp 2 has 1 shown heroes at 4 stars; the exchange needs 2")]
    [InlineData(
        "1104\t3\t1\t1\t4\t10",
        "1104\t3\t1\t1\t5\t10",
        "camp 1 has 1 shown heroes at 4 stars; the exchange needs 2"
    )]
    [InlineData("1202\t3\t2", "1202\t3\t1", "camp 2 has 1 shown heroes at 4 stars; the exchange needs 2")]
    public void A_camp_left_with_one_hero_to_offer_at_a_star_fails_at_its_camp_row(
        string from,
        string to,
        string message
    )
    {
        using var fixture = ExchangeFixture();
        fixture.Edit("hero/tables/Hero.tsv", from, to);

        var errors = fixture.Check().Select(e => e.ToString()).ToList();
        // The edit is in Hero.tsv but the error belongs to HeroCamp.tsv. Only the file and the end
        // of the message are compared, so the line number is free and other errors may stand
        // beside it.
        Assert.Contains(
            errors,
            e =>
                e.StartsWith("content/hero/tables/HeroCamp.tsv:", StringComparison.Ordinal)
                && e.EndsWith(message, StringComparison.Ordinal)
        );
    }
}
