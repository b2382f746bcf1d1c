using System.Numerics;
using Dustwell.Game.Scene.Shadow;
using Dustwell.Game.Town.Buildings;

namespace Dustwell.Game.Tests.Town.Buildings;

/// <summary>The move arrow and grid: which quads a footprint gives, and the grid's free or blocked look.</summary>
public sealed class MoveGuideTests
{
    static (float MinX, float MaxX, float MinZ, float MaxZ) Extent(QuadData q) =>
        (q.pos.Min(p => p.X), q.pos.Max(p => p.X), q.pos.Min(p => p.Z), q.pos.Max(p => p.Z));

    [Theory]
    // footprint (x, z) -> tiles, and each tile's size along x and z
    [InlineData(4, 2, 2, 2, 2)]
    [InlineData(2, 2, 1, 2, 2)]
    [InlineData(3, 4, 2, 3, 2)]
    [InlineData(4, 1, 0, 0, 0)]
    [InlineData(6, 4, 6, 2, 2)]
    public void GridTilesCoverTheFootprintInTwoByTwoCells(int w, int h, int tiles, float tileX, float tileZ)
    {
        var quads = BuildingMoveGrid.GenQuadData(new Vector2(w, h));
        Assert.Equal(tiles, quads.Count);
        foreach (var q in quads)
        {
            var (minX, maxX, minZ, maxZ) = Extent(q);
            Assert.Equal(tileX, maxX - minX, 3);
            Assert.Equal(tileZ, maxZ - minZ, 3);
            Assert.Equal([new(0, 0), new(0, 1), new(1, 1), new(1, 0)], q.uv);
        }
        if (tiles == 0)
            return;
        // Row by row from the +z side, each row from the +x side; together they cover the footprint exactly.
        Assert.Equal(w * 0.5f, quads[0].pos[0].X, 3);
        Assert.Equal(h * 0.5f, quads[0].pos[0].Z, 3);
        Assert.Equal(-w * 0.5f, quads.Min(q => Extent(q).MinX), 3);
        Assert.Equal(-h * 0.5f, quads.Min(q => Extent(q).MinZ), 3);
    }

    [Fact]
    public void AFourByTwoGridLiesSideBySideAlongX()
    {
        var quads = BuildingMoveGrid.GenQuadData(new Vector2(4, 2));
        Assert.Equal((0, 2, -1, 1), Extent(quads[0]));
        Assert.Equal((-2, 0, -1, 1), Extent(quads[1]));
    }

    [Fact]
    public void ArrowsSitOneUnitSquareBeyondEachSideWithTheirAtlasCell()
    {
        var quads = BuildingMoveArrow.GenQuadData(new Vector2(4, 4));
        // Up beyond -z, Down beyond +z, Left beyond +x, Right beyond -x.
        Vector3[] centres = [new(0, 0, -2.5f), new(0, 0, 2.5f), new(2.5f, 0, 0), new(-2.5f, 0, 0)];
        Vector2[] cells = [new(0, 0.5f), new(0.5f, 0.5f), new(0, 0), new(0.5f, 0)];
        for (int i = 0; i < 4; i++)
        {
            var q = quads[i];
            var centre = (q.pos[0] + q.pos[2]) / 2;
            Assert.Equal(centres[i], centre);
            var (minX, maxX, minZ, maxZ) = Extent(q);
            Assert.Equal((1f, 1f), (maxX - minX, maxZ - minZ));
            Assert.Equal(cells[i], q.uv[0]);
            Assert.Equal(cells[i] + new Vector2(0.5f, 0.5f), q.uv[2]);
        }
    }

    [Fact]
    public void ATurnedFootprintGivesArrowsAroundTheTurnedExtents()
    {
        var quads = BuildingMoveArrow.GenQuadData(new Vector2(2, 4));
        Assert.Equal(new Vector3(0, 0, -2.5f), (quads[0].pos[0] + quads[0].pos[2]) / 2);
        Assert.Equal(new Vector3(1.5f, 0, 0), (quads[2].pos[0] + quads[2].pos[2]) / 2);
    }
}
