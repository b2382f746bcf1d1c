using System.Numerics;
using Dustwell.Game.Town;
using Xunit;

namespace Dustwell.Game.Tests.TownScene;

// A zone given twice is logged as an error, which the interface tests' log watch would take for their own.
[Collection("App")]
public class MapDataTests
{
    static MapData Grid(uint width, uint height, params (int Row, int Column)[] blocked)
    {
        var map = new MapData(width, height);
        foreach (var (r, c) in blocked)
            map.SetStaticBlock((uint)r, (uint)c, 1);
        return map;
    }

    static MapData BlockColumns(uint width, uint height, int from, int to)
    {
        var map = new MapData(width, height);
        for (uint r = 0; r < height; r++)
        for (int c = from; c <= to; c++)
            map.SetStaticBlock(r, (uint)c, 1);
        return map;
    }

    [Theory]
    // free 6 x 6, the requested orientation nearest the reference
    [InlineData(6, 6, 2, 2, 4, 2, 2, 1, 0)]
    [InlineData(6, 6, 2, 2, 2, 2, 2, 2, 0)]
    // a wide grid (8 columns, 4 rows): 2 columns by 4 rows fills the rows, the columns follow the reference
    [InlineData(8, 4, 1, 5, 2, 4, 0, 5, 0)]
    [InlineData(8, 4, 1, 5, 4, 2, 1, 4, 0)]
    // reference outside the grid: the middle, (width / 2, height / 2)
    [InlineData(8, 4, 9, 1, 2, 2, 4, 2, 0)]
    [InlineData(8, 4, 1, -1, 2, 2, 4, 2, 0)]
    public void FindFirstValidPos_on_free_grids(
        int w,
        int h,
        int r0,
        int c0,
        int sx,
        int sy,
        int row,
        int column,
        int mark
    )
    {
        var map = new MapData((uint)w, (uint)h);
        Assert.Equal(new Vector3(row, column, mark), map.FindFirstValidPos(new(r0, c0), new(sx, sy), false));
    }

    [Fact]
    public void FindFirstValidPos_takes_the_turned_footprint_only_when_the_requested_one_fits_nowhere()
    {
        var map = BlockColumns(6, 6, 2, 5);
        Assert.Equal(new Vector3(1, 0, 3), map.FindFirstValidPos(new(2, 2), new(4, 2), false));

        // One place for the requested orientation far away beats turned places next to the reference.
        var far = new MapData(10, 10);
        for (uint r = 0; r < 10; r++)
        for (uint c = 0; c < 10; c++)
            if (!(c < 2) && !(r == 9 && c >= 6))
                far.SetStaticBlock(r, c, 1);
        Assert.Equal(new Vector3(9, 6, 0), far.FindFirstValidPos(new(0, 0), new(4, 1), false));
    }

    [Fact]
    public void FindFirstValidPos_counts_footprints_and_keeps_the_first_of_equal_distances()
    {
        var map = new MapData(4, 4);
        map.AddRegionBlock(new(0, 0), new(4, 2));
        Assert.Equal(new Vector3(2, 2, 0), map.FindFirstValidPos(new(2, 2), new(2, 2), false));
        // rows 0 and 1 are equally far from the reference for 2 columns by 1 row: the first row met stays
        Assert.Equal(new Vector3(0, 0, 0), new MapData(5, 2).FindFirstValidPos(new(0, 0), new(2, 1), false));
        // nothing of 4 columns by 3 rows fits in either orientation: the middle
        Assert.Equal(new Vector3(2, 2, 0), map.FindFirstValidPos(new(2, 2), new(4, 3), false));
    }

    [Fact]
    public void FindFirstValidPos_beside_edge_drops_places_away_from_edges()
    {
        var map = new MapData(8, 8);
        var found = map.FindFirstValidPos(new(4, 4), new(2, 2), true);
        Assert.True(map.IsBesideEdge(new(found.X, found.Y), new(2, 2)));
        Assert.NotEqual(new Vector3(3, 3, 0), found);
    }

    [Fact]
    public void Regions_pair_rows_with_the_second_size_coordinate()
    {
        // 6 columns by 3 rows: a footprint of 4 columns by 2 rows at row 1, column 2 covers rows 1-2, columns 2-5
        var map = new MapData(6, 3);
        map.AddRegionBlock(new(1, 2), new(4, 2));
        for (int r = 0; r < 3; r++)
        for (int c = 0; c < 6; c++)
            Assert.Equal(r >= 1 && c >= 2 ? 1u : 0u, map.GetCount(r, c));
        Assert.True(map.IsRegionValid(new(1, 2), new(4, 2), false, false));
        Assert.False(map.IsRegionValid(new(1, 2), new(4, 2), false, true));
        // the same footprint turned does not fit: 2 columns by 4 rows past the last row
        Assert.False(map.IsRegionValid(new(0, 0), new(2, 4), false, false));
        // ending exactly on the last column is inside, one more is not
        Assert.True(map.IsRegionValid(new(0, 2), new(4, 1), false, false));
        Assert.False(map.IsRegionValid(new(0, 3), new(4, 1), false, false));
    }

    [Fact]
    public void Counts_never_fall_below_zero_and_outside_regions_change_nothing()
    {
        var map = new MapData(4, 4);
        map.AddRegionBlock(new(0, 0), new(2, 2));
        map.AddRegionBlock(new(0, 0), new(2, 2), 5);
        map.RemoveRegionBlock(new(0, 0), new(2, 2));
        Assert.Equal(1u, map.GetCount(1, 1));
        map.RemoveRegionBlock(new(2, 2), new(2, 2));
        Assert.Equal(0u, map.GetCount(2, 2));
        map.AddRegionBlock(new(3, 3), new(2, 2));
        map.AddRegionBlock(new(-1, 0), new(2, 2));
        Assert.Equal(0u, map.GetCount(3, 3));
        Assert.Equal(0u, map.GetCount(0, 0) - 1);
    }

    [Fact]
    public void Static_blocks_forbid_and_outside_cells_are_ignored()
    {
        var map = Grid(5, 3, (1, 4));
        map.SetStaticBlock(3, 0, 1);
        map.SetStaticBlock(0, 5, 1);
        Assert.False(map.IsRegionValid(new(0, 3), new(2, 2), false, false));
        Assert.True(map.IsRegionValid(new(0, 0), new(4, 3), false, true));
    }

    [Theory]
    [InlineData(0, 2, 2, 2, true)] // first row: the diagonal neighbour before it lies outside
    [InlineData(2, 0, 2, 2, true)] // first column
    [InlineData(2, 2, 2, 2, false)] // inside, nothing blocked on the two diagonals
    [InlineData(4, 2, 2, 2, true)] // last cell's diagonal (6, 4) is past the last row of 6 rows
    [InlineData(2, 3, 3, 1, true)] // 3 columns by 1 row ending on the last column: diagonal (3, 6) is outside
    public void IsBesideEdge_looks_only_at_two_diagonals(int r, int c, int sx, int sy, bool beside)
    {
        var map = new MapData(6, 6);
        Assert.Equal(beside, map.IsBesideEdge(new(r, c), new(sx, sy)));
    }

    [Fact]
    public void IsBesideEdge_sees_blocked_diagonals_but_not_blocked_sides()
    {
        Assert.True(Grid(8, 8, (1, 1)).IsBesideEdge(new(2, 2), new(2, 2)));
        Assert.True(Grid(8, 8, (4, 4)).IsBesideEdge(new(2, 2), new(2, 2)));
        Assert.False(Grid(8, 8, (2, 1), (1, 2)).IsBesideEdge(new(2, 2), new(2, 2)));
        Assert.False(Grid(8, 8, (2, 2)).IsRegionValid(new(2, 2), new(2, 2), false, false));
    }

    [Fact]
    public void Zones_are_inclusive_found_in_order_and_keyed_once()
    {
        var map = new MapData(64, 64);
        map.AddArea(1000, new(4, 4), new(56, 56));
        map.AddArea(1001, new(0, 0), new(6, 2)); // 6 columns, 2 rows: rows 0-1, columns 0-5
        Assert.Equal(1000, map.GetAreaId(new(59, 59)));
        Assert.Equal(-1, map.GetAreaId(new(60, 4)));
        Assert.Equal(1001, map.GetAreaId(new(1, 5)));
        Assert.Equal(-1, map.GetAreaId(new(2, 1)));
        Assert.Equal(1000, map.GetAreaId(new(5, 5)));
        Assert.False(map.AddArea(1000, new(0, 0), new(1, 1)));
        Assert.Equal(1000, map.GetAreaId(new(59, 59)));
        var area = new MapData.GridArea(new(0, 0), new(6, 2));
        Assert.True(area.Overlap(new(1, 5), new(1, 1)));
        Assert.False(area.Overlap(new(2, 0), new(1, 1)));
        Assert.True(area.Overlap(new(-3, -3), new(4, 4)));
    }

    [Fact]
    public void GetNearestEdgeDir_reports_the_side_of_the_nearest_block()
    {
        Assert.Equal(0, Grid(10, 10, (1, 4)).GetNearestEdgeDir(new Vector2(4, 4), new(2, 2)));
        Assert.Equal(3, Grid(10, 10, (4, 8)).GetNearestEdgeDir(new Vector2(4, 4), new(2, 2)));
        Assert.Equal(1, Grid(10, 10, (5, 1)).GetNearestEdgeDir(new Vector2(4, 4), new(2, 2)));
        Assert.Equal(2, Grid(10, 10, (8, 5)).GetNearestEdgeDir(new Vector2(4, 4), new(2, 2)));
        Assert.Equal(-1, new MapData(10, 10).GetNearestEdgeDir(new Vector2(4, 4), new(2, 2)));
        Assert.Equal(-1, Grid(10, 10, (4, 4)).GetNearestEdgeDir(new Vector2(4, 4), new(2, 2)));
        Assert.Equal(3, Grid(10, 10, (4, 9)).GetNearestEdgeDir(new Vector3(4, 4, 1), new(4, 2)));
        Assert.Equal(0, Grid(10, 10, (2, 4)).GetNearestEdgeDir(new Vector3(4, 4, 0), new(4, 2)));
    }
}
