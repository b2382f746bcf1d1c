using System.Numerics;
using Dustwell.Game.Town.AI;

namespace Dustwell.Game.Tests.Town.AI;

/// <summary>The main-road line paths and the stand-alone grid path finder.</summary>
[Collection("App")]
public sealed class PathTests
{
    static KXLinePath Lines()
    {
        var lines = new KXLinePath();
        lines.Init([-20000, 0, 20000], [-20000, 0, 20000], [4, 4, 4], [2, 2, 2]);
        return lines;
    }

    [Fact]
    public void APointOnACentreLineInMiddleModeStaysWhereItIs() =>
        Assert.Equal(new Vector3(0.05f, 1, 7), Lines().FindNearRoadPoint(new Vector3(0.05f, 1, 7), true));

    [Fact]
    public void APointBeyondTheOutermostRoadIsPulledOntoItAndItsZIsLeft()
    {
        var lines = Lines();
        Assert.Equal(new Vector3(20, 0, 33), lines.FindNearRoadPoint(new Vector3(31, 0, 33), true));
        Assert.Equal(new Vector3(22, 0, 33), lines.FindNearRoadPoint(new Vector3(31, 0, 33), false));
    }

    [Theory]
    [InlineData(0, 5, 0, 15, 2f, float.NaN)] // towards +z: the +x edge
    [InlineData(0, 15, 0, 5, -2f, float.NaN)] // towards -z: the -x edge
    [InlineData(5, 0, 15, 0, float.NaN, -1f)] // towards +x: the -z edge
    [InlineData(15, 0, 5, 0, float.NaN, 1f)] // towards -x: the +z edge
    public void ALegKeepsToItsRightHandEdge(float x0, float z0, float x1, float z1, float x, float z)
    {
        var (a, b) = Lines().WalkSide(new Vector3(x0, 0, z0), new Vector3(x1, 0, z1));
        if (!float.IsNaN(x))
            Assert.Equal((x, x), (a.X, b.X));
        if (!float.IsNaN(z))
            Assert.Equal((z, z), (a.Z, b.Z));
    }

    [Fact]
    public void BetweenTwoPointsOffTheXRoadsTheRouteCrossesAtTheNearerXRoad()
    {
        var route = Lines().FindPath(new Vector3(6, 0, -30), new Vector3(9, 0, 30), isWalkMiddle: true);
        Assert.Equal(new Vector3(6, 0, -30), route[0]);
        Assert.Equal(new Vector3(6, 0, -20), route[1]);
        Assert.Equal(new Vector3(0, 0, -20), route[2]);
        Assert.Equal(new Vector3(0, 0, 20), route[3]);
        Assert.Equal(new Vector3(9, 0, 20), route[4]);
        Assert.Equal(new Vector3(9, 0, 30), route[^1]);
    }

    static KXGridPath Grid(params (int X, int Y)[] blocked)
    {
        var types = new uint[40, 40];
        foreach (var (x, y) in blocked)
            types[x, y] = 1;
        var grid = new KXGridPath();
        grid.Init(types);
        return grid;
    }

    [Fact]
    public void AGridPathRunsFromTheCellAfterTheStartToTheEnd()
    {
        var path = Grid().FindPath(new Vector3(0, 0, 0), new Vector3(3, 0, 0))!;
        Assert.Equal([new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0)], path);
    }

    [Fact]
    public void DiagonalStepsCutBlockedCorners()
    {
        // (21, 20) and (20, 21) are walls; the step from (20, 20) to (21, 21) tests only its target.
        var path = Grid((21, 20), (20, 21)).FindPath(new Vector3(0, 0, 0), new Vector3(1, 0, 1))!;
        Assert.Equal([new Vector3(1, 0, 1)], path);
    }

    [Theory]
    [InlineData(0, 0, 0, 0)] // the same cell: the end is no longer free once the start is marked
    [InlineData(0, 0, 5, 5)] // the end on a wall
    [InlineData(-30, 0, 2, 2)] // the start off the grid
    [InlineData(0, 0, 25, 2)] // the end off the grid
    public void NoPathForACellThatIsNotFreeOrNotOnTheGrid(float sx, float sz, float ex, float ez) =>
        Assert.Null(Grid((25, 25)).FindPath(new Vector3(sx, 0, sz), new Vector3(ex, 0, ez)));

    [Theory]
    [InlineData(-21.5f, 0f)] // -21 + 20: truncated towards zero first, so -20.5 would still be cell 0
    [InlineData(20f, 0f)]
    [InlineData(0f, 19.99f + 1)]
    public void APointOutsideTheGridHasNoCell(float x, float z) => Assert.Null(Grid().World2Grid(new Vector3(x, 0, z)));

    [Fact]
    public void AWalledOffEndGivesNoPathAndTheNextSearchStillWorks()
    {
        var walls = new List<(int, int)>();
        for (int dx = -1; dx <= 1; dx++)
        for (int dy = -1; dy <= 1; dy++)
            if (dx != 0 || dy != 0)
                walls.Add((30 + dx, 30 + dy));
        var grid = Grid([.. walls]);
        Assert.Null(grid.FindPath(new Vector3(0, 0, 0), new Vector3(10, 0, 10)));
        Assert.NotNull(grid.FindPath(new Vector3(0, 0, 0), new Vector3(2, 0, 2)));
    }
}
