using Dustwell.Game.Battle;
using Dustwell.Game.Scene;

namespace Dustwell.Game.Tests.Battle;

/// <summary>Where each fighter of a side stands, and the endless ground of a mounted battle.</summary>
public sealed class StandPositionTests
{
    /// <summary>Places fighters of one side one after another, each seeing those placed before it.</summary>
    static List<int> Place(bool left, params int[] columns)
    {
        var taken = new List<(int, int)>();
        var ids = new List<int>();
        foreach (var col in columns)
        {
            int id = FightScene.PosIdFor(left, col, taken);
            ids.Add(id);
            taken.Add((col, id % 10));
        }
        return ids;
    }

    [Theory]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1 }, new[] { 113, 112, 114, 111, 115, 110 })]
    [InlineData(new[] { 1, 2, 3, 1 }, new[] { 113, 122, 134, 112 })]
    [InlineData(new[] { 3, 3, 2, 1, 1 }, new[] { 133, 132, 124, 113, 112 })]
    public void TheMiddleRowsFillEvenlyAcrossColumnsBeforeTheOuterRows(int[] columns, int[] expected)
    {
        Assert.Equal(expected, Place(true, columns));
    }

    [Fact]
    public void TheRightSideCountsOnlyItsOwnFighters()
    {
        Assert.Equal([223, 212], Place(false, 2, 1));
    }

    [Theory]
    [InlineData(SceneType.LandHorseFight, true)]
    [InlineData(SceneType.RiverHorseFight, true)]
    [InlineData(SceneType.LandStandFight, false)]
    [InlineData(SceneType.IndoorStandFight, false)]
    public void ASceneIsMountedExactlyWhenItsTypeSaysHorse(SceneType type, bool mounted)
    {
        Assert.Equal(mounted, FightScene.IsHorseType(type));
    }

    [Fact]
    public void TheTwoGroundStripsLeapfrogSoTheMiddleOfTheViewIsAlwaysCovered()
    {
        float x0 = 0,
            x1 = FightScene.kLandPeriod;
        for (int i = 0; i < 20000; i++)
        {
            (x0, x1) = FightScene.Leapfrog(x0, x1, -5f / 30);
            Assert.Equal(FightScene.kLandPeriod, Math.Abs(x1 - x0), 2);
            // A strip spans half a period either side of its place; between them they cover the middle.
            float lo = Math.Min(x0, x1),
                hi = Math.Max(x0, x1);
            Assert.True(lo - FightScene.kLandPeriod / 2 <= -49 + 0.2f || hi + FightScene.kLandPeriod / 2 >= 49);
            Assert.InRange(lo, -FightScene.kLandPeriod - 1, FightScene.kLandPeriod);
        }
    }
}
