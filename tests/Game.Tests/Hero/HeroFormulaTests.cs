/*
 * Checks the hero attribute formula in parts and then whole: LevelSum adds growth by level, Scaled
 * applies the stage and star factors, and HeroConfig.Attributes combines both from table rows.
 * That last test must load its tables first, since the rows are looked up by id.
 */
using Dustwell.Content.Heroes;
using Dustwell.Game.Hero;
using Dustwell.Game.Tests.App;

namespace Dustwell.Game.Tests.Hero;

/// <summary>Attribute prediction: growth cells summed by level, scaled in single precision as shown since the first release.</summary>
[Collection("App")]
public sealed class HeroFormulaTests : IDisposable
{
    readonly AppWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Segment 10 stands before segment 1, so the sum cannot rely on the cell's order: level 12
    /// gives 9 × 100 + 3 × 150 = 1350.
    /// </summary>
    static readonly KeyValuePair<string, string>[] kCell = [new("10", "150"), new("1", "100")];

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 100)]
    [InlineData(9, 900)]
    [InlineData(10, 1050)]
    [InlineData(12, 1350)]
    public void A_growth_cell_adds_each_segments_gain_once_a_level(int level, int sum) =>
        Assert.Equal(sum, HeroFormula.LevelSum(level, kCell));

    [Theory]
    [InlineData(1000, 1000, 1050)]
    [InlineData(1500, 1200, 1889)]
    public void Scaling_goes_step_by_step_in_single_precision_and_rounds_down(int stage, int star, int hp) =>
        Assert.Equal(hp, HeroFormula.Scaled(1050, stage, star));

    [Fact]
    public void The_prediction_reads_the_hero_stage_and_star_rows_and_leaves_defense_unscaled()
    {
        _w.LoadTables(
            AppWorld.Table(
                "Hero",
                "id\thpUp\thurtUp\tdefenseUp",
                "int\tdict\tdict\tdict",
                "1101\t{'1':'100','10':'150'}\t{'1':'12'}\t{'1':'5'}"
            ),
            AppWorld.Table("HeroUpstage", "id\thp\thurt", "int\tint\tint", "2\t1500\t1000"),
            AppWorld.Table("HeroUpstar", "id\thp\thurt", "int\tint\tint", "6\t1200\t2000")
        );

        var stats = HeroConfig.Attributes(1101, 10, 2, 6);

        // Hurt is 10 × 12 × 2.0 = 240 and defense 10 × 5 = 50; the power divides in integers, 26 +
        // 40 + 50 = 116.
        Assert.Equal(new HeroStats(1889, 240, 50, 1889 / 72 + 240 / 6 + 50), stats);
        Assert.Equal(default, HeroConfig.Attributes(9999, 10, 2, 6));
    }
}
