namespace Dustwell.Pipeline.Tests.Tables;

public class ItemTableRulesTests
{
    /// <summary>A fragment and two goods that keep every rule; each case breaks one.</summary>
    static ContentFixture Fixture()
    {
        var fixture = new ContentFixture();
        fixture.Write("item/tables/Fragment.tsv", "id\tredeem_cnt\nstr\tint\nFR1\t50\nFR2\t20\n");
        // EX1 gives its reward through rewardId and has no selection; EX2 is the other kind, with
        // a selection and both rewardId and outputType empty. EQ1 has no row in these tables and
        // the sound case still passes.
        fixture.Write(
            "item/tables/Expendable.tsv",
            "id\trewardId\toutputType\tselection\nstr\tstr\tstr\tdict\n"
                + "EX1\tbox\t\t\nEX2\t\t\t{'EQ1':'1','EX1':'5'}\n"
        );
        return fixture;
    }

    [Fact]
    public void Sound_item_tables_pass()
    {
        using var fixture = Fixture();
        Assert.Empty(fixture.Check());
    }

    /// <summary>
    /// The last case adds nine rewards to the two already there, which makes 11, one more than the
    /// panel shows. The added ids have no rows either, so the count is the only error expected.
    /// </summary>
    [Theory]
    [InlineData("Fragment.tsv", "FR2\t20", "FR2\t0", 4, "redeem_cnt: a merge must take one piece or more")]
    [InlineData(
        "Expendable.tsv",
        "EX2\t\t\t",
        "EX2\tbox\t\t",
        4,
        "selection: a choose-one pack has no rewardId or outputType, or it is used as well"
    )]
    [InlineData("Expendable.tsv", "'EX1':'5'", "'EX1':'0'", 4, "selection: EX1 must come one or more at a time")]
    [InlineData(
        "Expendable.tsv",
        "'EX1':'5'}",
        "'EX1':'5','A1':'1','A2':'1','A3':'1','A4':'1','A5':'1','A6':'1','A7':'1','A8':'1','A9':'1'}",
        4,
        "selection: 11 rewards, the pack's panel shows 10"
    )]
    public void An_item_table_that_the_bag_cannot_act_on_fails_at_its_row(
        string table,
        string from,
        string to,
        int line,
        string message
    )
    {
        using var fixture = Fixture();
        fixture.Edit("item/tables/" + table, from, to);

        var error = Assert.Single(fixture.Check());
        Assert.Equal($"content/item/tables/{table}:{line}: {message}", error.ToString());
    }
}
