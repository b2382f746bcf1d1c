using System.Globalization;
using Dustwell.Game.Hero.Preview;
using Dustwell.Game.Tests.UI;
using static Dustwell.Game.Tests.Hero.Support.HeroFixture;

namespace Dustwell.Game.Tests.Hero;

/// <summary>
/// The preview's own rules: attributes predicted from the growth cells in single precision, and a hero shared by
/// another player read only when every member is there and lies in the ranges of the tables.
/// </summary>
[Collection("UI")]
public sealed class HeroPreviewTests : IDisposable
{
    readonly UIWorld _w = new();

    public HeroPreviewTests() => _w.LoadTables(Tables);

    public void Dispose() => _w.Dispose();

    static Dictionary<string, string> Cell(params (int Start, int Gain)[] segments) =>
        segments.ToDictionary(
            s => s.Start.ToString(CultureInfo.InvariantCulture),
            s => s.Gain.ToString(CultureInfo.InvariantCulture)
        );

    [Theory]
    [InlineData(1, 100)]
    [InlineData(9, 900)]
    [InlineData(10, 1050)]
    [InlineData(0, 0)]
    public void TheLevelSumAddsEachSegmentsGainUpToTheLevel(int level, int sum) =>
        Assert.Equal(sum, HeroAttrPrediction.GetBaseValueByLv(level, Cell((10, 150), (1, 100))));

    [Theory]
    [InlineData(1000, 1000, 1050)]
    // Single precision gives 1889.9999 before flooring: 1889, not 1890.
    [InlineData(1500, 1200, 1889)]
    public void ScalingByStageAndStarRunsInSinglePrecision(int stage, int star, int hp) =>
        Assert.Equal(hp, Content.Heroes.HeroFormula.Scaled(1050, stage, star));

    [Fact]
    public void PredictionUsesTheGivenLevelAndLeavesDefenseUnscaled()
    {
        // Hero 1101 grows hp 100 from level 1 and 150 from level 10, hurt 10, defense 5; stage 3 scales by 1.5.
        // 1.05 is not exact in single precision, so 1575 comes out as 1574, as the server has it.
        var attr = HeroAttrPrediction.GetAttrNoEquip(1101, 10, 3, 1);
        Assert.Equal((1574, 150, 50), (attr.hp, attr.hurt, attr.defense));
        Assert.Equal(1574 / 72 + 150 / 6 + 50, attr.combat_power);
        Assert.Equal(100, HeroAttrPrediction.GetAttrNoEquip(1101, 1, 0, 1).hp);
    }

    const string kAttrs =
        "\"htbaseInfo\":{\"accurate\":1,\"cd\":2,\"crit\":3,\"crit_degree\":4,\"defense_amplitude\":5,\"dodge\":6,"
        + "\"hp_amplitude\":7,\"hurt_amplitude\":8,\"mian_shang\":9,\"mp\":10,\"hp\":1200,\"hurt\":300,\"defense\":80,"
        + "\"power\":150}";

    static string Share(string cfgid = "1101", string star = "5", string stage = "2", string level = "30") =>
        "{"
        + kAttrs
        + $",\"cfgid\":{cfgid},\"level\":{level},\"star\":{star},\"stage\":{stage},\"stageLimit\":3,\"lvLimit\":40,"
        + "\"equipInfos\":[{\"type\":3,\"id\":\"EQ301\"},{\"type\":1,\"id\":\"EQ101\"}]}";

    [Fact]
    public void AValidShareIsReadWithItsAttributesAndEquipment()
    {
        var share = HeroShareReader.Read(Share())!;
        Assert.Equal((1101, 5, 2, 30, 40), (share.cfgid, share.star, share.stage, share.level, share.lvLimit));
        Assert.Equal(150, share.htbaseInfo["power"]);
        Assert.Equal(9, share.htbaseInfo["mian_shang"]);
        Assert.Equal([(3, "EQ301"), (1, "EQ101")], share.equipInfos.Select(e => ((int)e.type, e.id)));
    }

    public static TheoryData<string> BadShares =>
        [
            "",
            "not json",
            "[1,2]",
            Share(cfgid: "4242"), // no such hero
            Share(star: "99"), // beyond the star rows
            Share(star: "-1"),
            Share(stage: "7"), // beyond the stage limit of its star
            Share(level: "0"),
            Share(level: "41"), // above the level cap of stage 2
            Share(level: "1e3"),
            Share().Replace("\"power\":150", "\"power\":\"lots\"", StringComparison.Ordinal),
            Share().Replace(",\"mp\":10", "", StringComparison.Ordinal), // a key missing
            Share().Replace("\"type\":3", "\"type\":9", StringComparison.Ordinal), // no such slot
            Share().Replace("\"type\":3", "\"type\":1", StringComparison.Ordinal), // one slot twice
            Share().Replace("\"EQ301\"", "301", StringComparison.Ordinal),
            Share().Replace("\"equipInfos\":[", "\"equipInfos\":{", StringComparison.Ordinal).Replace("]}", "}}"),
        ];

    [Theory]
    [MemberData(nameof(BadShares))]
    public void AShareThatIsMalformedOrOutOfTheTablesRangesGivesNoHero(string json) =>
        Assert.Null(HeroShareReader.Read(json));
}
