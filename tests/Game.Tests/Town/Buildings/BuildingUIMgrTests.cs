/*
 * Checks BuildingUIMgr through the events it listens to: a test fires an unpick, a drag or a scene
 * entry, then compares the records, the town grid and the messages sent. The constructor puts a
 * recording function in place of the network send, so no answer ever arrives and each change seen
 * is the client's own. Place keeps record and scene object in step at the start, and a test then
 * moves one of them. Init and ReleaseEvent frame each test, so the manager hears events only while
 * its world exists.
 */
using System.Numerics;
using Dustwell.Game.App;
using Dustwell.Game.BuildingPanels;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.Town.Buildings.Support;
using Dustwell.Game.Town;
using Dustwell.Game.Town.Buildings;
using Dustwell.Protocol.Messages;
using static Dustwell.Game.Tests.Town.Buildings.Support.TownWorld;

namespace Dustwell.Game.Tests.Town.Buildings;

/// <summary>
/// The building interface manager: what an unpick stores and sends, how a refused drop puts a building back and
/// brings the bubbles back, the town filled from the records, statuses from the records.
/// </summary>
[Collection("App")]
public sealed class BuildingUIMgrTests : IDisposable
{
    readonly TownWorld _t = new();
    readonly BuildingUIMgr _mgr = new();
    readonly List<object> _sent = [];

    public BuildingUIMgrTests()
    {
        // Keeps each message in order and ignores the second argument. It is set before Init, so
        // nothing the manager sends can slip past.
        ClientServices.current.send = (message, _) => _sent.Add(message);
        _mgr.Init();
    }

    public void Dispose()
    {
        // The listeners go first, so that no event fired while the world is taken down reaches the
        // manager.
        _mgr.ReleaseEvent();
        _t.Dispose();
    }

    /// <summary>
    /// Writes the record first and then puts the building on the grid at the same place and facing.
    /// The three frames let its template load.
    /// </summary>
    Building Place(uint id, int type, int x, int y, int dir = 0)
    {
        AddRecord((int)id, type, 1, x, y, dir);
        var b = _t.Town.AddBuilding(id, type, new Vector2(x, y), (BuildingDirection)dir);
        b.SetGrade(1, true, true);
        _t.W.Frames(3);
        return b;
    }

    /// <summary>
    /// Stands for the end of a drag. The manager is reached through its listener, so a missing
    /// registration in Init would fail these tests too.
    /// </summary>
    static void UnPick(int bid, Vector2 pos, BuildingDirection dir, bool turned = false) =>
        GFunc.FireEvent(EventDefines.BuildingUnPick, new BuildingPosArgs((uint)bid, pos, dir, turned));

    [Fact]
    public void UnpickingOnTheStoredPlaceSendsNothingAndATurnInPlaceSendsTheNewFacing()
    {
        var hall = Place(5, kHall, 10, 12);
        // Same cell and same facing as the record, so there is nothing to ask the server for.
        UnPick(5, new Vector2(10, 12), BuildingDirection.Down);
        Assert.Empty(_sent);

        // The town lifts a building off the grid while it is turned.
        _t.Town.RemoveMapDataForBuilding(hall);
        hall.SetDirection(BuildingDirection.Left, true);
        UnPick(5, new Vector2(10, 12), BuildingDirection.Left, turned: true);
        var move = Assert.IsType<build.req_move>(Assert.Single(_sent));
        // No road touches it, so it goes as unlinked.
        Assert.Equal((5, 10, 12, 1, 0), (move.id, move.x, move.y, move.dir, move.build_status));
        Assert.Equal(1, Data.GetBuildingInfoById(5)!.dir);
        // The building was taken off the grid above, so finding it here shows that the unpick has
        // put it back.
        Assert.Equal(new Vector2(10, 12), _t.Town.GridPosOf(hall));
    }

    [Fact]
    public void AMoveToAFreePlaceIsStoredAtOnceAndSent()
    {
        var hall = Place(5, kHall, 10, 12);
        _t.Town.RemoveMapDataForBuilding(hall);
        UnPick(5, new Vector2(14, 12), BuildingDirection.Down);
        var move = Assert.IsType<build.req_move>(Assert.Single(_sent));
        Assert.Equal((14, 12), (move.x, move.y));
        // No server answers in this test, so the stored 14 was written by the client ahead of any
        // reply.
        Assert.Equal(14, Data.GetBuildingInfoById(5)!.x);
    }

    [Fact]
    public void ARefusedDropGoesBackToItsRecordAndTheBubblesComeBack()
    {
        var hall = Place(5, kHall, 10, 12, dir: 2);
        var farm = Place(6, kFarm, 20, 20);
        GFunc.FireEvent(EventDefines.BuildingDragBegin, new BuildingArgs(5, 0, 0));
        // The farm is not the one dragged, yet its bubble hides too: a drag hides the bubbles of
        // the other buildings as well.
        Assert.Equal(BuildingBubble.Hide, farm.GetCurBubble());

        // Lifted off the grid and dropped onto the farm: the place is taken.
        _t.Town.RemoveMapDataForBuilding(hall);
        // The object itself is moved onto the farm, so that its return to (10, 12) can be seen in
        // the scene and not just in the record.
        hall.SetPosition(farm.GetPosition(false));
        UnPick(5, new Vector2(20, 20), BuildingDirection.Up);
        // The client refuses the drop on its own, so the server is not asked and the record keeps
        // x = 10.
        Assert.Empty(_sent);
        Assert.Equal(new Vector2(10, 12), _t.Town.GridPosOf(hall));
        Assert.Equal(BuildingDirection.Up, hall.dir);
        Assert.Equal(10, Data.GetBuildingInfoById(5)!.x);
        Assert.Equal(BuildingBubble.None, farm.GetCurBubble());
        Assert.Equal(BuildingBubble.None, hall.GetCurBubble());
    }

    [Fact]
    public void ARoadMoveIsSentAsARoadAndARoadBackOnItsPlaceSendsNothing()
    {
        Data.AddRoadInfo(
            new build.res_road_info.road
            {
                r_id = 10_000_003,
                x = 4,
                y = 6,
            }
        );
        _t.Town.AddBuilding(10_000_003, (int)BuildingType.Road, new Vector2(4, 6), BuildingDirection.Down);
        int connects = 0;
        // An event without arguments adds 1 and one with arguments adds 100. A total of 1
        // therefore proves both a single event and empty arguments.
        uint listener = GFunc.AddEvtListener(EventDefines.BuildConnectChange, a => connects += a is null ? 1 : 100);
        UnPick(10_000_003, new Vector2(4, 6), BuildingDirection.Down);
        Assert.Empty(_sent);
        UnPick(10_000_003, new Vector2(6, 6), BuildingDirection.Down);
        // Taken off before the checks below, so a failure there leaves no listener behind for
        // later tests.
        GFunc.RemoveListener(EventDefines.BuildConnectChange, listener);
        var move = Assert.IsType<build.req_move_road>(Assert.Single(_sent));
        Assert.Equal((10_000_003, 6, 6), (move.r_id, move.x, move.y));
        Assert.Equal(6, Data.GetRoadInfo(10_000_003)!.x);
        Assert.Equal(1, connects);
    }

    [Fact]
    public void TheTownIsFilledFromTheRecordsWithLevelsAndStatuses()
    {
        AddRecord(5, kHall, 2, 10, 12);
        AddRecord(6, kFarm, 1, 20, 20);
        // Set on the record before the scene is entered, so the building can only get its status
        // from there.
        Data.GetBuildingInfoById(6)!.stat = build.brief_info.buildStatus.BUILDING;
        // Nothing has been placed by hand. The buildings found below were created by the manager
        // from the two records.
        GFunc.FireEvent(EventDefines.EnterMainScene);
        _t.W.Frames(3);
        var hall = ObjectMgr.instance.TryGetObject<Building>(5u)!;
        var farm = ObjectMgr.instance.TryGetObject<Building>(6u)!;
        Assert.Equal((2, BuildingStatus.Normal), (hall.grade, hall.status));
        Assert.Equal(BuildingStatus.Building, farm.status);
        Assert.Equal(10102, hall.modelId);
    }

    [Fact]
    public void AStatusChangeOfAnObstacleRemovesIt()
    {
        var rock = _t.Place(1_000_001, kRock);
        _t.Town.AddObject(rock);
        // There is no building record for this id, so no stored status can be copied. An obstacle
        // goes to Removing instead.
        GFunc.FireEvent(EventDefines.BuildingStatusChange, new BuildingArgs(1_000_001, 0, 0));
        Assert.Equal(BuildingStatus.Removing, rock.status);
    }

    [Fact]
    public void ACollectionOfNothingFliesNothing()
    {
        Place(5, kHall, 10, 12);
        bool called = false;
        // With an amount of 0 the callback has not run when the method returns, so a caller must
        // not count on it to go on.
        _mgr.ShowCollectAnim(5, "gold", 0, () => called = true);
        Assert.False(called);
    }
}
