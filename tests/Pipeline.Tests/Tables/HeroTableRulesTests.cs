namespace Dustwell.Pipeline.Tests.Tables;

public class HeroTableRulesTests
{
    /// <summary>Small hero tables that keep every rule; each case breaks one.</summary>
    static ContentFixture Fixture()
    {
        var fixture = new ContentFixture();
        fixture.Write(
            "hero/tables/Hero.tsv",
            "id\tquality\tmin_star\tmax_star\theroLocation\nint\tint\tint\tint\tint_list\n"
                + "1101\t4\t5\t14\t2,1\n1108\t1\t2\t2\t3,4\n"
        );
        fixture.Write(
            "hero/tables/HeroUpstage.tsv",
            "id\tbreak_grade\tneed_grade\nint\tint\tint\n0\t20\t0\n1\t30\t20\n2\t40\t30\n"
        );
        fixture.Write("hero/tables/HeroUpgrade.tsv", "id\tconsume\nint\tdict\n1\t\n2\t{'gold':'10','food':'8'}\n");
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
}
