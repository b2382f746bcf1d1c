/*
 * Checks the showcase town, which takes its buildings from the BuildingPos table and its fires
 * from loaded nodes. The constructor sets up the help nodes and the scene's grid but adds no
 * buildings; the first test does that with InitBuildings. The second test needs none, and hands
 * fire nodes straight to OnFireLoaded after Init has been given the staging node.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.App;
using Dustwell.Game.Tests.Scene.Support;
using Dustwell.Game.Town;
using Dustwell.Game.Town.Buildings;

namespace Dustwell.Game.Tests.TownScene;

/// <summary>The showcase town's buildings from its table and its fires under the staging nodes.</summary>
[Collection("App")]
public sealed class FullBuildSceneTests : IDisposable
{
    /// <summary>
    /// Type 103 has two places, rows 3 and 7, so a search by type has to choose between them; type
    /// 101 has move 0.
    /// </summary>
    readonly SceneWorld _w = new(
        AppWorld.Table(
            "BuildingInfo",
            "id\tlen\twidth\tmove\tredirect",
            "int\tint\tint\tint\tint",
            "103\t6\t6\t1\t1",
            "101\t8\t8\t0\t1"
        ),
        AppWorld.Table(
            "BuildingPos",
            "id\tbuildType\tbuildPos\tdir\tgrade",
            "int\tint\tint_list\tint\tint",
            "1\t101\t20,20\t0\t8",
            "3\t103\t22,12\t0\t5",
            "7\t103\t32,6\t1\t5"
        )
    );
    readonly FullBuildScene _scene;

    public FullBuildSceneTests()
    {
        _w.World.LoadScene("s1001");
        var help = new Node("HelpRoot");
        new Node("BuildingArea", help) { LocalScale = new Vector3(64, 1, 64) };
        _scene = new FullBuildScene(0, SceneType.FullBuild, "s1001");
        // Needs the HelpRoot nodes above, and sets up the map data whose counts are read below.
        _scene.InitHelpInfo();
    }

    public void Dispose()
    {
        _scene.aiMgr.OnLeave();
        EventDispatcher.instance.Clear();
        ObjectMgr.instance.Clear();
        _w.Dispose();
    }

    [Fact]
    public void Showcase_buildings_take_900000_plus_their_row_are_movable_and_found_by_type_in_table_order()
    {
        _scene.InitBuildings();
        // The id is 900000 + row 3, and the lookup key puts a "b" before it.
        var bar = Assert.IsType<Building>(_scene.GetObjectByID("b900003"));
        Assert.Equal((103, BuildingStatus.Normal, true), (bar.typeId, bar.status, bar.movable));
        // Rows 3 and 7 are both of type 103, and the earlier row is the one found.
        Assert.Same(bar, _scene.GetBuildingByType(103));
        Assert.Equal(BuildingDirection.Left, ((Building)_scene.GetObjectByID("b900007")!).dir);
        Assert.Null(_scene.GetBuildingByType(104));
        // the town hall's type does not move, so it was not counted when it was added
        Assert.Equal(0u, _scene.mapData!.GetCount(20, 20));
        Assert.Equal(1u, _scene.mapData.GetCount(22, 12));
    }

    [Fact]
    public void Fires_go_under_the_effect_nodes_in_the_order_they_arrive_and_a_surplus_one_is_dropped()
    {
        var staging = new Node("newHandAIRoot");
        var effects = new Node("EffectRoot", staging);
        var spots = new[] { new Node("fire0", effects), new Node("fire1", effects) };
        // Off the origin, so that a fire's world position shows which spot it hangs under.
        spots[1].Position = new Vector3(5, 0, 5);
        _scene.Init(staging);
        // Starts turned, so the identity checked below proves that the rotation was reset on
        // arrival.
        var first = new Node("fire") { LocalRotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0) };
        var second = new Node("fire");
        var third = new Node("fire");
        _scene.OnFireLoaded(first);
        _scene.OnFireLoaded(second);
        _scene.OnFireLoaded(third);
        // There are two spots for three fires, so the third is not kept in the list.
        Assert.Equal([first, second], _scene.fireObjs);
        Assert.Same(spots[0], first.Parent);
        Assert.Same(spots[1], second.Parent);
        Assert.Equal(Quaternion.Identity, first.LocalRotation);
        Assert.Equal(new Vector3(5, 0, 5), second.Position);
        // Destruction may wait for the end of the frame, so one runs before the third fire is
        // checked.
        _w.Frame();
        Assert.True(third.IsDestroyed);
    }
}
