/*
 * Checks how MainScene keeps its building grid and its picking state. The constructor lays out an
 * 8 by 4 area with two blocked cells, lets the scene read it, and then records pick, unpick and
 * double-pick events in order. The tests drive the scene through its own calls (add, move, turn,
 * pick, create and delete) and compare the footprint counts in mapData, the operation status and
 * the recorded events. Grid positions are (row, column), while sizes are (columns, rows).
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.App;
using Dustwell.Game.Tests.Scene.Support;
using Dustwell.Game.Town;
using Dustwell.Game.Town.Buildings;

namespace Dustwell.Game.Tests.TownScene;

/// <summary>
/// The town scene on a small, non-square building area (8 columns by 4 rows, off the world origin) so that row,
/// column and size swaps show; buildings of 4 columns by 2 rows and 2 by 2.
/// </summary>
[Collection("App")]
public sealed class MainSceneTests : IDisposable
{
    const int kWide = 601; // 4 columns ("len") by 2 rows ("width")
    const int kSmall = 602; // 2 by 2
    const int kFixed = 603; // 2 by 2, "move" 0

    readonly SceneWorld _w = new(
        AppWorld.Table(
            "BuildingInfo",
            "id\tlen\twidth\tmove\tbuildFx",
            "int\tint\tint\tint\tint",
            $"{kWide}\t4\t2\t1\t1",
            $"{kSmall}\t2\t2\t1\t1",
            $"{kFixed}\t2\t2\t0\t1"
        )
    );
    readonly MainScene _scene;
    /// <summary>
    /// Filled by the listeners in the order the events are raised; tests clear it between steps to
    /// look at one step alone.
    /// </summary>
    readonly List<(EventDefines Evt, LogicEventArgs? Args)> _events = [];

    public MainSceneTests()
    {
        _w.World.LoadScene("s1001");
        var help = new Node("HelpRoot");
        var area = new Node("BuildingArea", help) { LocalScale = new Vector3(8, 1, 4) };
        // The centre of the area, from which the grid's corner follows: (10 + 8 / 2, -6 + 4 / 2) =
        // (14, -4).
        area.Position = new Vector3(10, 0, -6);
        var mask = new byte[8 * 4 * 4];
        Array.Fill(mask, (byte)255);
        // Blocked cells as (row, column). The mask runs row by row with four bytes a cell, so (1,
        // 6) starts at byte (1 * 8 + 6) * 4 = 56; a zero in its first byte blocks it.
        foreach (var (r, c) in new[] { (1, 6), (3, 0) })
            mask[(r * 8 + c) * 4] = 0;
        var material = new Material(new Shader("test", "", ""), "area") { MainTexture = new Texture(8, 4, mask) };
        area.AddComponent<MeshRenderer>().SharedMaterial = material;
        new Node("AreaGrid", help);
        _scene = new MainScene(0, SceneType.Main, "s1001");
        // Reads the area's scale, position and mask, so it comes after they are set; mapData is
        // there only from this point.
        _scene.InitHelpInfo();
        foreach (
            var evt in new[] { EventDefines.BuildingPick, EventDefines.BuildingUnPick, EventDefines.BuildingDoublePick }
        )
            GFunc.AddEvtListener(evt, args => _events.Add((evt, args)));
    }

    public void Dispose()
    {
        EventDispatcher.instance.Clear();
        ObjectMgr.instance.Clear();
        _w.Dispose();
    }

    uint Count(int row, int column) => _scene.mapData!.GetCount(row, column);

    /// <summary>
    /// Copies the whole grid, so that comparing it also catches counts in cells where none belong.
    /// </summary>
    uint[,] Counts()
    {
        var grid = new uint[4, 8];
        for (int r = 0; r < 4; r++)
        for (int c = 0; c < 8; c++)
            grid[r, c] = Count(r, c);
        return grid;
    }

    [Fact]
    public void The_grid_comes_from_the_building_area_its_scale_and_its_mask()
    {
        Assert.Equal(new Vector2(8, 4), _scene.mapSize);
        Assert.Equal(new Vector3(14, 0, -4), _scene.mapGridStartPos);
        Assert.Equal(1u, _scene.mapData!.GetStatic(1, 6));
        Assert.Equal(1u, _scene.mapData.GetStatic(3, 0));
        // Shares its row with one blocked cell and its column with the other, yet stays free.
        Assert.Equal(0u, _scene.mapData.GetStatic(3, 6));
        // Lowest row and column, then highest row and column, the last two included.
        Assert.Equal((0u, 0u, 3u, 7u), _scene.buildingBounds);
        Assert.False(_w.World.ActiveScene.Find("HelpRoot/AreaGrid")!.ActiveSelf);
        // a footprint of 4 columns by 2 rows at row 2, column 4 is centred 6 units down x and 3 down z from the corner
        Assert.Equal(new Vector3(8, 0, -7), _scene.GridPos2WorldPos(new Vector2(2, 4), new Vector2(4, 2)));
        Assert.Equal((2, 4), _scene.WorldPos2GridPos(new Vector3(8, 0, -7), new Vector2(4, 2)));
    }

    [Fact]
    public void Building_places_count_one_footprint_through_moves_turns_and_deletion()
    {
        // Covers rows 0 to 1 and columns 2 to 5. Cell (1, 5) is its far corner and (2, 2) lies
        // just below it, so a swap of the sizes would reverse the two checks that follow.
        var building = _scene.AddBuilding(5, kWide, new Vector2(0, 2), BuildingDirection.Down);
        Assert.Equal(new Vector2(4, 2), building.GetGridSize());
        Assert.Equal(1u, Count(1, 5));
        Assert.Equal(0u, Count(2, 2));

        // the same id again, turned: the old footprint leaves before the turn, the turned one (2 x 4) is counted
        _scene.AddBuilding(5, kWide, new Vector2(0, 4), BuildingDirection.Left);
        var expected = new uint[4, 8];
        for (int r = 0; r < 4; r++)
        for (int c = 4; c < 6; c++)
            expected[r, c] = 1;
        Assert.Equal(expected, Counts());

        // The turned footprint now covers rows 0 to 3 and columns 0 to 1: (3, 1) is its far
        // corner, and (0, 4) belongs to the place it left.
        _scene.UpdateBuildingPos(building.fullID, new Vector2(0, 0), false);
        Assert.Equal(1u, Count(3, 1));
        Assert.Equal(0u, Count(0, 4));

        // Deletion goes by the plain id, while the lookup below uses the full one.
        _scene.DeleteBuilding(5);
        Assert.Equal(new uint[4, 8], Counts());
        Assert.Null(_scene.GetObjectByID(building.fullID));
    }

    [Fact]
    public void Unmovable_and_placed_buildings_never_count_but_an_unmovable_one_is_taken_away_when_deleted()
    {
        _scene.AddBuilding(7, kFixed, new Vector2(0, 0), BuildingDirection.Down);
        Assert.Equal(0u, Count(0, 0));
        // Adding the fixed building left no count, so one is put in by hand to show that deletion
        // takes a footprint away.
        _scene.mapData!.AddRegionBlock(new Vector2(0, 0), new Vector2(2, 2));
        _scene.DeleteBuilding(7);
        Assert.Equal(0u, Count(0, 0));

        // A building being placed is temporary and must leave the counts alone until it is
        // confirmed.
        var placed = _scene.CreateNewBuilding(1, kSmall, 1, new Vector2(2, 2), 0);
        Assert.True(placed.IsStatus(BuildingStatus.Temp));
        Assert.Equal(MainScene.UserOperStatus.Create, _scene.operStatus);
        Assert.Equal(new uint[4, 8], Counts());
    }

    [Fact]
    public void Picking_reports_unpicks_before_picks_and_a_quick_second_tap_unpicks_and_double_picks()
    {
        _scene.AddBuilding(5, kWide, new Vector2(0, 2), BuildingDirection.Down);
        _scene.AddBuilding(6, kSmall, new Vector2(2, 0), BuildingDirection.Down);
        _scene.PickBuilding(5);
        _scene.PickBuilding(6);
        Assert.Equal(MainScene.UserOperStatus.Pick, _scene.operStatus);
        Assert.Equal(6u, _scene.pickBID);
        Assert.Equal(
            [EventDefines.BuildingPick, EventDefines.BuildingUnPick, EventDefines.BuildingPick],
            _events.Select(e => e.Evt)
        );
        // The unpick describes the building that was left, 5, and not the newly picked one.
        var unpick = Assert.IsType<BuildingPosArgs>(_events[1].Args);
        Assert.Equal((5u, new Vector2(0, 2), false), (unpick.bid, unpick.gridPos, unpick.isChangeDirection));

        _events.Clear();
        // No frame runs between the two picks of 6, so the second one falls within the double-tap
        // time.
        _scene.PickBuilding(6);
        Assert.Equal([EventDefines.BuildingUnPick, EventDefines.BuildingDoublePick], _events.Select(e => e.Evt));
        Assert.Equal(0u, _scene.pickBID);
        Assert.Equal(MainScene.UserOperStatus.None, _scene.operStatus);

        _events.Clear();
        // With nothing picked, neither an id above kUnclickRoadId nor 0 raises an event.
        _scene.PickBuilding(MainScene.kUnclickRoadId + 1);
        _scene.PickBuilding(0);
        Assert.Empty(_events);
    }

    [Fact]
    public void Turning_a_wide_building_shifts_it_by_the_difference_of_the_directions_and_lifts_it_once()
    {
        var building = _scene.AddBuilding(5, kWide, new Vector2(0, 2), BuildingDirection.Down);
        _scene.AddBuilding(6, kSmall, new Vector2(2, 4), BuildingDirection.Down);
        var before = building.GetPosition();
        _scene.PickBuilding(5);
        _scene.ChangeBuildingDirection();
        Assert.Equal(BuildingDirection.Left, building.dir);
        Assert.Equal(new Vector2(2, 4), building.GetGridSize());
        // The centre moves by half the difference of the sizes, (4 - 2) / 2 in x and (2 - 4) / 2
        // in z, which keeps the footprint's first cell at (0, 2).
        Assert.Equal(before + new Vector3(1, 0, -1), building.GetPosition());
        // Cell (0, 3) lies under both the old and the turned footprint, so a zero means that the
        // building is not counted while it is being turned.
        Assert.Equal(0u, Count(0, 3));
        Assert.Equal(1u, Count(2, 4));
        Assert.True(_w.World.ActiveScene.Find("HelpRoot/AreaGrid")!.ActiveSelf);

        // a second turn does not take the footprint away again, so the neighbour's count stays
        _scene.ChangeBuildingDirection();
        Assert.Equal(1u, Count(2, 4));

        // Id 0 drops the current pick, and the unpick reports the turns made: Down to Left to Up.
        // The turning flag is cleared once it has been reported.
        _scene.PickBuilding(0);
        var unpick = Assert.IsType<BuildingPosArgs>(_events[^1].Args);
        Assert.True(unpick.isChangeDirection);
        Assert.Equal(BuildingDirection.Up, unpick.dir);
        Assert.False(_scene.isChangeDirection);
    }

    [Fact]
    public void Placing_a_building_while_another_is_picked_stays_in_create_after_the_earlier_pick_is_undone()
    {
        _scene.AddBuilding(5, kWide, new Vector2(0, 2), BuildingDirection.Down);
        _scene.PickBuilding(5);
        _scene.CreateNewBuilding(1, kSmall, 1, new Vector2(2, 4), 0);
        Assert.Equal(MainScene.UserOperStatus.Create, _scene.operStatus);
        // the placed building's model has loaded: it is picked, which unpicks the earlier one first
        _scene.PickBuilding(1);
        Assert.Equal(1u, _scene.pickBID);
        // Undoing the earlier pick must not reset the status to None, or the placement would be
        // lost halfway.
        Assert.Equal(MainScene.UserOperStatus.Create, _scene.operStatus);
        // A tap on a node that is no building leaves the placed one picked.
        _scene.OnTap(Vector2.Zero, _w.World.ActiveScene.Find("HelpRoot")!);
        Assert.Equal(1u, _scene.pickBID);

        // Ends the placement by removing the temporary building with id 1.
        _scene.OnCreateBuildingDone(1);
        Assert.Equal(MainScene.UserOperStatus.None, _scene.operStatus);
        Assert.Null(_scene.GetObjectByID(ObjectType.GetFullID<Building>(1)));
    }

    /// <summary>
    /// The highest start is the last cell minus the size plus one. At (-2, 6) with 4 by 2, row -2
    /// rises to 0 and column 6 drops to 7 - 4 + 1 = 4; at (1, 3) with 2 by 4, the four rows fill
    /// the area, so only row 0 is left.
    /// </summary>
    [Theory]
    // a 4 x 2 footprint is kept inside columns 0..7 and rows 0..3; the lower bound first, the upper bound last
    [InlineData(-2, 6, 4, 2, 0, 4)]
    [InlineData(3, -1, 4, 2, 2, 0)]
    [InlineData(1, 3, 2, 4, 0, 3)]
    [InlineData(0, 7, 2, 4, 0, 6)]
    public void Clamping_keeps_a_footprint_inside_the_building_bounds(
        int r,
        int c,
        int w,
        int h,
        int row,
        int column
    ) => Assert.Equal(new Vector2(row, column), _scene.ClampToBuildingArea(new Vector2(r, c), new Vector2(w, h)));
}
