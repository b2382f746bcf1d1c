/*
 * Tests the manager that puts villagers on a town's roads: how it reads its event table, draws
 * events by weight, finds routes, and starts, ends and reuses figures. The constructor supplies
 * tables, figures and behaviour trees and clears the shared RoleAIData. A test then lays roads and
 * houses in a FakeTown, usually gets its manager from Manager, and drives it by direct calls,
 * reading live events back from RoleAIData. A tree may arrive later than the event it belongs to,
 * so tests that inspect one first run the world until bTree is set. Fixed or scripted random
 * sources make choices repeatable.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Res;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.App;
using Dustwell.Game.Tests.Scene.Support;
using Dustwell.Game.Town.AI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Town.AI;

/// <summary>Role events, their counts and choices, and villagers' routes over the road grid.</summary>
[Collection("App")]
public sealed class RoleAIMgrTests : IDisposable
{
    /// <summary>
    /// Declares the variables that the tests read back. The tree itself only idles, so the tests
    /// end a walk by calling OnBehaviorEnd.
    /// </summary>
    const string kTree = "var cfgId int\nvar passByPos points\nvar id int\nvar showTalk bool\nvar anim1 text\nIdle";

    readonly SceneWorld _w;
    readonly FakeTown _town = new();

    public RoleAIMgrTests()
    {
        // Types 1, 0 and 2 are the single, special and double kinds; type 7 of row 4 is none of
        // them. The single rows weigh 60 and 40, so a draw between them runs from 0 to 99.
        // Distances and positions are in thousandths: a doubleDistance of 700 is 0.7, and the
        // point 3000,0,-500 is (3, 0, -0.5).
        _w = new SceneWorld(
            AppWorld.Table(
                "AIEvent",
                "id\ttype\tweight\tspeed\tturnSpeed\tidleAnim\taiName\trideType\tdoubleDistance\tdoubelAnim1\tdoubelAnim2\tdoubelAnim3\ttalkId",
                "int\tint\tint\tint\tint\tstr\tstr\tint_list\tint\tstr_list\tstr_list\tstr_list\tint_list",
                "1\t1\t60\t1500\t200\twalk\tsingle\t\t0\t\t\t\t",
                "2\t1\t40\t1100\t250\twalk\tsingle\t\t0\t\t\t\t",
                "3\t0\t10\t4000\t300\twalk\tspecial\t300101,46,1\t0\t\t\t\t",
                "4\t7\t99\t1\t1\twalk\tignored\t\t0\t\t\t\t",
                "5\t2\t10\t1300\t200\twalk\tdouble\t\t700\ttalk,listen\tlaugh,nod\twave,cheer\t1"
            ),
            AppWorld.Table(
                "AIOtherInfo",
                "id\tsingTownLv\tspecialCd\tdoubleTownLv\tdoublePercent\tdoubleCd\tsingleChangeTime",
                "int\tint\tint\tint\tint\tint\tint_list",
                "1\t2\t40\t3\t100\t300\t8,15"
            ),
            AppWorld.Table("RoleInfo", "id\tresId", "int\tint", "1\t200101"),
            AppWorld.Table(
                "SelectPoint",
                "id\tpos",
                "int\tint_list",
                "1\t1000,0,2000",
                "2\t3000,0,2000",
                "3\t3000,0,-500"
            )
        );
        Figures.RegisterAll(_w.Loader);
        // One tree asset for each aiName of the three known kinds. Rows 1 and 2 both name
        // "single", which lets a figure parked by one be taken up by the other.
        foreach (var name in new[] { "single", "double", "special" })
            _w.Loader.Assets[$"Assets/Config/AI/SceneRole/{name}.asset"] = new TextAsset(
                name,
                System.Text.Encoding.UTF8.GetBytes(kTree)
            );
        // RoleAIData is reached through the shared AppContext, so it is emptied before each test;
        // many tests expect the first event under id 1.
        AppContext.instance.dataMgr.GetData<RoleAIData>().ClearAIInfo();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Leaves the manager unstarted and only reads the event table, so that no event exists until a
    /// test asks for one. The default seed of 7 keeps unscripted runs repeatable.
    /// </summary>
    RoleAIMgr Manager(Random? random = null)
    {
        var mgr = new RoleAIMgr(_town, random ?? new Random(7), startNow: false);
        mgr.ReadEventTable();
        return mgr;
    }

    static RoleAIData Data => AppContext.instance.dataMgr.GetData<RoleAIData>();

    /// <summary>A random source whose bounded integer draws come from a list (0 once it has run out).</summary>
    sealed class ScriptedRandom(params int[] draws) : Random
    {
        /// <summary>
        /// Index of the next scripted draw; it moves only while draws remain.
        /// </summary>
        int _next;

        /// <summary>
        /// A scripted value beyond the range is lowered to maxValue - 1, so 70 stays 70 for a bound
        /// of 100 but becomes 4 for a bound of 5. The inner Max keeps the result at 0 when the
        /// bound is 0.
        /// </summary>
        public override int Next(int maxValue) =>
            Math.Min(_next < draws.Length ? draws[_next++] : 0, Math.Max(maxValue - 1, 0));

        /// <summary>
        /// Ranged draws do not use up the script, so the list has to hold only the draws made with
        /// a single bound.
        /// </summary>
        public override int Next(int minValue, int maxValue) => minValue;
    }

    /// <summary>A random source whose integer draws are fixed, so that choices can be asserted.</summary>
    sealed class FixedRandom(int value, double real = 0) : Random
    {
        /// <summary>
        /// Capped like the scripted source, but the bound must be at least 1 for the result to be a
        /// valid index.
        /// </summary>
        public override int Next(int maxValue) => Math.Min(value, maxValue - 1);

        /// <summary>
        /// maxValue must be greater than minValue, because Clamp throws when its lower limit is
        /// above its upper one.
        /// </summary>
        public override int Next(int minValue, int maxValue) => Math.Clamp(value, minValue, maxValue - 1);

        public override double NextDouble() => real;
    }

    /// <summary>
    /// Nine linked buildings give 9 - 4 = 5. Three would give -1 and are raised to 2; twenty would
    /// give 16 and are cut to 10.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(6, 2)]
    [InlineData(9, 5)]
    [InlineData(14, 10)]
    [InlineData(20, 10)]
    public void LiveEventsFollowTheLinkedBuildingsLessFourBetweenTwoAndTen(int linked, int expected)
    {
        for (int i = 0; i < linked; i++)
            _town.Houses[10 + i] = (201, 0, 0, 4, 0);
        // Neither of these two may count: the first is of type 416, which is left out although it
        // is linked, and the second is not linked. Counting either would turn the 5 expected for
        // nine buildings into 6.
        _town.Houses[500] = (416, 0, 0, 4, 0);
        _town.Houses[501] = (201, 0, 0, 4, 0);
        _town.UnlinkedHouses.Add(501);
        Assert.Equal(expected, Manager().GetMaxEventCnt());
    }

    [Fact]
    public void TheEventTableIsSplitByKindInTableOrderAndOtherKindsAreSkipped()
    {
        var mgr = Manager();
        Assert.Equal([1, 2], mgr.singleIdList);
        Assert.Equal([3], mgr.specialIdList);
        Assert.Equal([5], mgr.doubleIdList);
    }

    /// <summary>
    /// A draw of 59 is below row 1's weight of 60 and takes it. A draw of 60 leaves 0 after row 1,
    /// which is below row 2's 40; 99 leaves 39 and still takes row 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(59, 1)]
    [InlineData(60, 2)]
    [InlineData(99, 2)]
    public void AWeightedDrawTakesTheFirstRowWhoseWeightExceedsWhatIsLeft(int draw, int row) =>
        Assert.Equal(row, Manager(new FixedRandom(draw)).RandomEventCfgId(RoleAIEnum.kTypeSingle));

    /// <summary>
    /// The two axes are added. For (30, 10) that is 30 - 10 - 4 = 16 on the high side plus 20 - 10
    /// = 10 on the low side, 26 in all. A road inside the footprint, such as (12, 22), comes out at
    /// 0 and not below.
    /// </summary>
    [Theory]
    // building at row 10, column 20 with a footprint of 4: the low sides score their gap, the high sides their gap
    // less the size, so a road against the high edge scores 0 and the next road out 2.
    [InlineData(8, 20, 2)]
    [InlineData(10, 18, 2)]
    [InlineData(14, 20, 0)]
    [InlineData(16, 20, 2)]
    [InlineData(10, 24, 0)]
    [InlineData(10, 26, 2)]
    [InlineData(12, 22, 0)]
    [InlineData(6, 16, 8)]
    [InlineData(30, 10, 26)]
    public void DistanceToABuildingIsLopsidedTowardsItsHighSides(int x, int y, int h)
    {
        _town.Houses[7] = (201, 10, 20, 4, 0);
        _town.Roads[1] = (x, y);
        Assert.Equal(h, Manager().CalHValue(1, 7));
    }

    [Fact]
    public void ARouteRunsOverRoadCentresToTheFirstRoadBesideTheBuildingAndOnToItsDoor()
    {
        _town.RoadAlongX(1, 0, 20, 5); // x = 0 .. 8 at y = 20
        _town.Roads[9] = (8, 22); // a side road that must not be walked
        _town.Houses[7] = (201, 10, 20, 4, 0);
        // The door lies far from the roads and from the building's fallback position, so the last
        // point can only have come from this link.
        _town.Links[(7, "linkDoor00")] = new Vector3(99, 0, 99);
        var route = Manager().RandomPosList(1, 7)!;
        Assert.Equal(
            [new(0, 0, 20), new(2, 0, 20), new(4, 0, 20), new(6, 0, 20), new(8, 0, 20), new Vector3(99, 0, 99)],
            route
        );
    }

    /// <summary>
    /// The road stays on the low x side while the building turns, so the door number runs
    /// backwards: it is (4 - dir) % 4, which gives 3 for dir 1.
    /// </summary>
    [Theory]
    [InlineData(0, "linkDoor00")]
    [InlineData(1, "linkDoor03")]
    [InlineData(2, "linkDoor02")]
    [InlineData(3, "linkDoor01")]
    public void ATurnedBuildingServesTheSameSideFromTheNextDoor(int dir, string link)
    {
        _town.Roads[1] = (8, 20);
        _town.Houses[7] = (201, 10, 20, 4, dir);
        // Only the expected door has a link. A wrong name would find none and give the building's
        // own position, (-7, 0, -7).
        _town.Links[(7, link)] = new Vector3(5, 0, 5);
        Assert.Equal(new Vector3(5, 0, 5), Manager().GetBuildingDoorPos(7, 1));
    }

    [Fact]
    public void ABuildingWithoutThatDoorIsWalkedToItself()
    {
        _town.Roads[1] = (16, 20);
        _town.Houses[7] = (201, 10, 20, 4, 0);
        // FakeTown puts a building at minus its id on x and z, so building 7 is recognised by (-7,
        // 0, -7).
        Assert.Equal(new Vector3(-7, 0, -7), Manager().GetBuildingDoorPos(7, 1));
    }

    [Fact]
    public void ARoadAgainstTheHighEdgeEndsTheRouteWithoutADoor()
    {
        _town.Roads[1] = (14, 20);
        _town.Roads[2] = (16, 20);
        _town.Houses[7] = (201, 10, 20, 4, 0);
        // The search walks on to the road that scores 2, but the path ends at the closed road of the smallest
        // score, the one against the edge; so no door is walked to from there.
        var mgr = Manager();
        Assert.Equal([1], mgr.GetRoadPath(1, 7));
        Assert.Equal([new Vector3(14, 0, 20)], mgr.RandomPosList(1, 7));
        Assert.Equal([2], mgr.GetRoadPath(2, 7));
        // Road 2 scores 2 and so counts as beside the building. No link is placed, so the second
        // point is the building's own position.
        Assert.Equal(2, mgr.RandomPosList(2, 7)!.Count);
    }

    [Fact]
    public void AnUnreachableBuildingGivesTheRouteToTheClosestRoadReached()
    {
        _town.RoadAlongX(1, 40, 40, 4); // x = 40 .. 46 at y = 40
        _town.Houses[7] = (201, 10, 20, 4, 0);
        var mgr = Manager();
        // The closest road is road 1, at (40, 40): it scores 40 - 10 - 4 = 26 plus 40 - 20 - 4 =
        // 16, so 42, against 48 for road 4. No road scores 2, so the path ends at the lowest score
        // reached.
        Assert.Equal([4, 3, 2, 1], mgr.GetRoadPath(4, 7));
        // The search's nodes are kept for the next search: each search still finds its own path.
        Assert.Equal([2, 1], mgr.GetRoadPath(2, 7));
        Assert.Equal([4, 3, 2, 1], mgr.GetRoadPath(4, 7));
        // Four points for four roads: no door is added when the route does not end beside the
        // building.
        Assert.Equal(4, Manager().RandomPosList(4, 7)!.Count);
    }

    [Fact]
    public void OutsideTheTownThereAreNoRoutesAndNoEvents()
    {
        _town.RoadAlongX(1, 0, 20, 5);
        _town.Houses[7] = (201, 10, 20, 4, 0);
        _town.isTownScene = false;
        var mgr = Manager();
        // Roads and a building are in place, so the scene check alone is what gives null here.
        Assert.Null(mgr.GetRoadPath(1, 7));
        Assert.Null(mgr.RandomPosList(1, 7));
        mgr.CreateSingleEvent();
        mgr.CreateSpecialEvent();
        mgr.CreateDoubleEvent();
        Assert.Empty(Data.GetAIInfoDic());
    }

    [Fact]
    public void SingleEventsFillTheFreeSlotsOnlyFromTheirTownLevel()
    {
        _town.RoadAlongX(1, 0, 20, 5);
        _town.Houses[7] = (201, 10, 20, 4, 0);
        var mgr = Manager();
        // One below the singTownLv of 2 in the table; the level is raised to exactly 2 further
        // down, so the limit itself is allowed.
        _town.townLevel = 1;
        mgr.StepSingle(2);
        Assert.Empty(Data.GetAIInfoDic());
        _town.townLevel = 2;
        // A start too near the house gives a route too short to walk, tried again the next second.
        for (int i = 0; i < 20; i++, _town.serverTime++)
            mgr.StepSingle(2);
        // Twenty steps start no more than the two events asked for, so the argument of StepSingle
        // caps the live events and is not a number to add per call.
        Assert.Equal(2, Data.GetAIInfoDic().Count);
        Assert.Equal([1, 2], Data.GetAIInfoDic().Keys);
        var first = Data.GetRoleAIInfo(1)!.actors[1];
        Assert.Contains(first.startPos, _town.Roads.Values.Select(p => new Vector3(p.X, 0, p.Y)));
        Assert.Equal(new Vector3(0.8f), first.obj!.GetScale());
    }

    [Fact]
    public void AShortRouteIsNotSearchedAgainUntilTheTownOrTheClockChanges()
    {
        _town.RoadAlongX(1, 4, 20, 3); // three roads and the door: too short to walk
        _town.Houses[7] = (201, 10, 20, 4, 0);
        // With each draw at 0, every attempt picks the same start and building, so a repeated
        // search could only find the same short route.
        var mgr = Manager(new FixedRandom(0));
        mgr.CreateSingleEvent();
        // RoadAtCalls grows whenever the search looks up a neighbouring road, which makes it the
        // measure of whether a search ran at all.
        int searched = _town.RoadAtCalls;
        Assert.True(searched > 0);
        for (int i = 0; i < 30; i++)
            mgr.CreateSingleEvent();
        Assert.Equal(searched, _town.RoadAtCalls);
        // The clock stays at 1000 throughout, so the changed road layout alone reopens the search.
        // The walk still starts at road 1 and remains too short, hence no event at the end.
        _town.Roads[4] = (2, 20);
        mgr.CreateSingleEvent();
        Assert.True(_town.RoadAtCalls > searched, "a new road is a new chance");
        Assert.Empty(Data.GetAIInfoDic());
    }

    [Fact]
    public void HandEffectsAreCountedForEveryFigureOfARowThatCanBeOutAtOnceAndEachActorOfAPair()
    {
        var table = AppContext.instance.configMgr.LoadConfig(RoleAIMgr.kEventTable)!;
        // Effects by animation state. States missing here, such as listen, cheer, laugh and nod,
        // hold nothing and must add no entry to the result.
        var states = new Dictionary<string, AnimatorEventArgs>
        {
            ["walk"] = new(HandType.LeftHand, "lamp"),
            ["talk"] = new(HandType.RightHand, "ember"),
            ["wave"] = new(HandType.TwoHand, "glove"),
        };
        IEnumerable<AnimatorEventArgs> ForState(string state) => states.TryGetValue(state, out var args) ? [args] : [];

        // An effect for both hands counts twice, so the single actor who waves needs two gloves.
        var needs = RoleAIMgr.HandEffectNeeds(table, singles: 3, riders: 2, ForState);

        // The lamp: three of each single row, two riders and both of the pair; the pair's talker alone talks and
        // waves (its partner listens and cheers); the row of an unknown kind holds nothing.
        Assert.Equal(
            new Dictionary<string, int>
            {
                ["lamp"] = 3 + 3 + 2 + 2,
                ["ember"] = 1,
                ["glove"] = 2,
            },
            needs
        );
    }

    [Fact]
    public void ADoubleEventPlacesAFacingPairAndEndsWhenBothHaveWalkedOff()
    {
        _town.RoadAlongX(1, 0, 20, 5);
        _town.Houses[7] = (201, 10, 20, 4, 0);
        // The allowance must be set before the event is created; with a count of 0 no double event
        // starts.
        Data.SetDoubleCnt(1);
        var mgr = Manager();
        mgr.CreateDoubleEvent();
        var info = Data.GetRoleAIInfo(1)!;
        Assert.Equal(5, info.cfgId);
        Assert.Equal(2, info.actors.Count);
        var (a, b) = (info.actors[1], info.actors[2]);
        // The middle between the two: each actor stands 0.7, the row's doubleDistance, from it on
        // both x and z, which puts them 1.4 apart on each axis.
        var c = a.startPos - new Vector3(0.7f, 0, 0.7f);
        Assert.Equal(c - new Vector3(0.7f, 0, 0.7f), b.startPos);
        _w.RunUntil(() => a.bTree is not null && b.bTree is not null);
        Assert.Equal(1, a.bTree!.GetVariable("id", 0));
        Assert.True(a.bTree.GetVariable("showTalk", false));
        // The first name in doubelAnim1 goes to actor 1 and the second to actor 2; only actor 1
        // shows the talk.
        Assert.Equal("talk", a.bTree.GetVariable("anim1", ""));
        Assert.False(b.bTree!.GetVariable("showTalk", false));
        Assert.Equal("listen", b.bTree.GetVariable("anim1", ""));
        mgr.OnBehaviorEnd(1, 1);
        // One actor is still walking, so the event has to stay live until the second one ends too.
        Assert.NotNull(Data.GetRoleAIInfo(1));
        mgr.OnBehaviorEnd(1, 2);
        Assert.Null(Data.GetRoleAIInfo(1));
        Assert.Empty(_town.Deleted);
        // Ended figures are parked for reuse and not deleted; they leave the scene only when the
        // manager is released.
        Assert.Equal(2, mgr.parkedCount);
        mgr.Release();
        Assert.Equal([a.obj!.fullID, b.obj!.fullID], _town.Deleted);
    }

    [Fact]
    public void AnEndedWalkerWaitsHiddenAndTheNextWalkOfItsRowAndFigureTakesItUpFromTheStart()
    {
        _town.RoadAlongX(1, 0, 20, 5);
        _town.Houses[7] = (201, 10, 20, 4, 0);
        // Draws fixed at 0 make both walks choose the same row, figure and route, which is what
        // allows the reuse.
        var mgr = Manager(new FixedRandom(0));
        mgr.CreateSingleEvent();
        var first = Data.GetRoleAIInfo(1)!.actors[1];
        _w.RunUntil(() => first.bTree is not null);
        var figure = (AICharacter)first.obj!;
        var tree = first.bTree!;
        // Copied, so that the later comparison holds even if the tree's own list is refilled for
        // the second walk.
        var firstRoute = tree.GetVariable<List<Vector3>>("passByPos", []).ToList();
        // Leaves a value behind that row 1 does not set, to show that the next walk starts with it
        // cleared.
        tree.SetVariableValue("anim1", "dance");
        mgr.OnBehaviorEnd(1, 1);
        Assert.Null(Data.GetRoleAIInfo(1));
        Assert.True(figure.isParked);
        Assert.False(figure.rootObject.ActiveSelf);
        Assert.Empty(_town.Deleted);

        mgr.CreateSingleEvent();
        // Event and actor ids go on counting although the figure is the same, so the second walk
        // is event 2 with actor 2.
        var second = Data.GetRoleAIInfo(2)!.actors[2];
        Assert.Same(figure, second.obj);
        Assert.Same(tree, second.bTree);
        Assert.Equal(1, mgr.walkerCount);
        Assert.False(figure.isParked);
        Assert.True(figure.rootObject.ActiveSelf);
        Assert.Equal(second.startPos, figure.GetPosition());
        Assert.Equal(second.startPos, tree.GetVariable<List<Vector3>>("passByPos", [])[0]);
        Assert.Equal(firstRoute.Count, tree.GetVariable<List<Vector3>>("passByPos", []).Count);
        // The fallback differs from the expected empty text, so a variable that had gone missing
        // would fail here.
        Assert.Equal("", tree.GetVariable("anim1", "left over"));
        Assert.Equal(1, tree.GetVariable("cfgId", 0));

        // A figure that is released meanwhile is not taken up again: the next walk makes a new one.
        mgr.OnBehaviorEnd(2, 2);
        // Released while parked, the figure is still known to the manager but no longer usable, so
        // the manager has to check for this before taking one up.
        figure.Release();
        mgr.CreateSingleEvent();
        Assert.NotSame(figure, Data.GetRoleAIInfo(3)!.actors[3].obj);
    }

    [Fact]
    public void AWalkOfAnotherRowOfTheSameTreeTakesUpAParkedFigureWithItsOwnRow()
    {
        _town.RoadAlongX(1, 0, 20, 5);
        _town.Houses[7] = (201, 10, 20, 4, 0);
        // Roads, building and row: the first walk is of row 1, the second of row 2 (weights 60 and 40).
        var mgr = Manager(new ScriptedRandom(0, 0, 0, 0, 0, 70));
        mgr.CreateSingleEvent();
        var first = Data.GetRoleAIInfo(1)!.actors[1];
        _w.RunUntil(() => first.bTree is not null);
        mgr.OnBehaviorEnd(1, 1);

        mgr.CreateSingleEvent();
        var second = Data.GetRoleAIInfo(2)!;
        Assert.Equal(2, second.cfgId);
        Assert.Same(first.obj, second.actors[2].obj);
        Assert.Equal(1, mgr.walkerCount);
        // The row number is held both in the tree and on the figure, and both must change to 2, or
        // the reused walker would go on with row 1's settings.
        Assert.Equal(2, second.actors[2].bTree!.GetVariable("cfgId", 0));
        Assert.Equal(2, ((AICharacter)first.obj!).aiCfgId);
    }

    [Fact]
    public void AWalkThatTakesUpAParkedFigureAllocatesNothingFromItsStartToItsEnd()
    {
        // The town's own walking tree (its parsed copy is shared by the asset's full path).
        const string kSingle = "Assets/Config/AI/SceneRole/single.asset";
        // Replaces the idle tree, since this test needs walks that reach their end by themselves.
        _w.Loader.Assets[kSingle] = new TextAsset(
            kSingle,
            File.ReadAllBytes(ContentFiles.Find("roleai/trees/SceneRole/single.asset"))
        );
        _town.RoadAlongX(1, 0, 20, 5);
        _town.Houses[7] = (201, 10, 20, 4, 0);
        var mgr = Manager(new FixedRandom(0));
        // This helper is measured as well, so it must not allocate: the message is a constant and
        // the lambda captures nothing, which lets its delegate be cached during the first walk.
        void WalkToTheEnd()
        {
            mgr.CreateSingleEvent();
            Assert.True(Data.GetAIInfoDic().Count == 1, "one walk at a time");
            _w.RunUntil(() => Data.GetAIInfoDic().Count == 0, limit: 900);
        }
        WalkToTheEnd(); // the figure is made
        WalkToTheEnd(); // and taken up once
        // The least of three walks: garbage that every walk makes shows in each of them, while a one-off of the
        // runtime's or the test host's that happens to fall inside one walk does not fail the test.
        long least = long.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            // Counts allocations of the calling thread only, so work done on other threads would
            // not show in the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            WalkToTheEnd();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // One figure served all five walks; a second one would mean that the measured walks had
        // not been reuses.
        Assert.Equal(1, mgr.walkerCount);
        Assert.Equal(0, least);
    }

    /// <summary>
    /// Each case blocks just one condition: no allowance left, a next time of 2000 while the clock
    /// is at 1000, or town level 2 where the table asks for 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3)]
    [InlineData(1, 2000, 3)]
    [InlineData(1, 0, 2)]
    public void TheDoubleEventWaitsForAllowanceCooldownAndTownLevel(int count, int nextTime, int townLevel)
    {
        _town.RoadAlongX(1, 0, 20, 5);
        _town.Houses[7] = (201, 10, 20, 4, 0);
        _town.townLevel = townLevel;
        Data.SetDoubleCnt(count);
        if (nextTime > 0)
            AppContext
                .instance.dataMgr.GetData<Dustwell.Game.Hud.RedData>()
                .SetDataByRedName(new() { mod = "aiDoubleTime", value = "2000" });
        // Built without the helper, because here the constructor itself is to start the events,
        // with startNow set.
        var mgr = new RoleAIMgr(_town, new FixedRandom(0), startNow: true);
        mgr.Release();
        Assert.DoesNotContain(Data.GetAIInfoDic().Values, e => e.cfgId == 5);
    }

    [Fact]
    public void TheSpecialRiderRidesTheFixedRouteEitherWay()
    {
        var mgr = Manager(new FixedRandom(0));
        mgr.CreateSpecialEvent();
        var actor = Data.GetRoleAIInfo(1)!.actors[1];
        // A draw of 0 rides the points backwards, from the last one; a draw of 1, below, starts at
        // the first.
        Assert.Equal(new Vector3(3, 0, -0.5f), actor.startPos);
        Assert.True(actor.obj!.hasMount);
        var other = Manager(new FixedRandom(1));
        other.CreateSpecialEvent();
        // The second manager counts its events from 1 again, so the entry under id 1 is now its
        // own.
        Assert.Equal(new Vector3(1, 0, 2), Data.GetRoleAIInfo(1)!.actors[1].startPos);
    }

    [Fact]
    public void TreeVariablesReachOnlyLoadedTreesOfALiveEvent()
    {
        _town.RoadAlongX(1, 0, 20, 5);
        _town.Houses[7] = (201, 10, 20, 4, 0);
        Data.SetDoubleCnt(1);
        var mgr = Manager();
        mgr.CreateDoubleEvent();
        // Both trees must have arrived first, because a value set earlier would not reach them.
        _w.RunUntil(() => Data.GetRoleAIInfo(1)!.actors.Values.All(a => a.bTree is not null));
        mgr.SetBTreeVariableValue(1, "anim1", "dance");
        // No event has id 99; the call must pass without an exception and change nothing.
        mgr.SetBTreeVariableValue(99, "anim1", "nothing");
        Assert.All(Data.GetRoleAIInfo(1)!.actors.Values, a => Assert.Equal("dance", a.bTree!.GetVariable("anim1", "")));
    }
}
