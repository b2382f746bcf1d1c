/*
 * Checks entering, using and leaving interior scenes. The constructor builds the UI world,
 * registers a plain scene for the town along with the nodes the loading panel spawns, and waits
 * until that town is loaded. Each test then goes through Enter, which shows the loading panel and
 * waits for the interior. Most send gestures with Pinch and compare the scene's switching state
 * and the shown panels; time matters, since a pinch is ignored for the first two seconds.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.BuildingPanels;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.Scene.Support;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.Town;
using Dustwell.Game.Trial;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;
using Phase = Dustwell.Game.App.UserInputProxy.ContinuousGestureEventPhase;

namespace Dustwell.Game.Tests.TownScene;

/// <summary>Interiors entered from the town behind the real loading panel.</summary>
[Collection("UI")]
public sealed class IndoorSceneTests : IDisposable
{
    readonly UIWorld _w = new();
    readonly SceneMgr _scenes;

    public IndoorSceneTests()
    {
        ClientServices.current.sceneLevels = new BareLevels();
        AppContext.instance.InitRoot();
        AppContext.instance.AddManager<Dustwell.Game.Net.NetManager>();
        _scenes = AppContext.instance.AddManager<SceneMgr>()!;
        // The town here is a PlainScene, so the interiors are tested without the town's buildings
        // and tables.
        _scenes.SetSceneClass(SceneType.Main, (type, level) => new PlainScene(type, level));
        foreach (var path in new[] { PnlLoadingUILogic.kBarEffect, PnlLoadingUILogic.kCloudEffect })
            _w.Loader.Register(path, () => new Node("effect"));
        foreach (var path in new[] { PnlLoadingUILogic.kCloseDoor, PnlLoadingUILogic.kOpenDoor })
            _w.Loader.Register(path, () => new Node("door"));
        _scenes.EnterScene(SceneType.Main);
        // Interiors are entered from the town, so it must be current and loaded before any test
        // begins.
        _w.RunUntil(() => _scenes.curScene is { isLoaded: true });
    }

    public void Dispose()
    {
        _w.Dispose();
    }

    /// <summary>
    /// Shows the loading panel before it asks for the scene, as the switch runs behind that panel.
    /// The cast throws if the type is not registered as an interior.
    /// </summary>
    IndoorScene Enter(SceneType type)
    {
        _w.UI.ShowPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI)!.SetData(LoadingStyle.InIndoorScene);
        _scenes.EnterScene(type);
        // The type is compared as well, because the town is still current and loaded when the wait
        // begins.
        _w.RunUntil(() => _scenes.curScene is { isLoaded: true } s && s.sceneType == type);
        return (IndoorScene)_scenes.curScene!;
    }

    /// <summary>
    /// Calls the scene's handler directly with only the pinch delta varying; negative values are
    /// the ones that lead out.
    /// </summary>
    static void Pinch(SceneBase scene, float delta) => scene.OnPinch(Vector2.Zero, null, delta, 0, Phase.Updated);

    [Theory]
    [InlineData(SceneType.BarScene1, -0.83f, 2.09f, 7.95f, 5.92f, 35f)]
    [InlineData(SceneType.PoliceScene, 2.3f, 1.9f, 9.3f, 5.5f, 35f)]
    [InlineData(SceneType.ChurchScene1, -0.83f, 2.09f, 7.95f, 2f, 30f)]
    public void TheCameraStandsFixedAtTheDoorLookingIn(SceneType type, float x, float y, float z, float tilt, float fov)
    {
        var scene = Enter(type);
        // Of the three cases, only the police scene is a TrialScene.
        Assert.Equal(type == SceneType.PoliceScene, scene is TrialScene);
        var cam = _w.MainCamera;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), cam.LocalPosition) < 1e-4f);
        Assert.Equal(tilt, cam.LocalEulerAngles.X, 3);
        Assert.Equal(180, cam.LocalEulerAngles.Y, 3);
        Assert.Equal(fov, cam.GetComponent<Engine.Rendering.Camera>()!.FieldOfView, 3);

        var before = cam.LocalPosition;
        // A pinch and a drag of 100 units go straight to the camera controller, and frames run
        // after them so that a delayed move would show too.
        scene.camCtrl!.OnPinch(Vector2.Zero, 80, 0, 2);
        scene.camCtrl.OnFirstFingerDrag(new Vector2(600, 300), Vector2.Zero, 1);
        scene.camCtrl.OnFirstFingerDrag(new Vector2(500, 300), new Vector2(-100, 0), 2);
        _w.Frames(3);
        Assert.Equal(before, cam.LocalPosition);
    }

    [Fact]
    public void APinchOutLeavesForTheTownOnlyAfterTwoSecondsAndOnlyPastTheThreshold()
    {
        var scene = Enter(SceneType.BarScene1);
        // Far past the threshold, so only the time since entering can hold it back.
        Pinch(scene, -50);
        Assert.False(scene.isSwitching);
        _w.Run(2.05);
        // Exactly -15 does not count, while -15.01 below does: the threshold itself is excluded.
        Pinch(scene, -15);
        Assert.False(scene.isSwitching);
        // With the flag off, even -40 after the wait does nothing.
        scene.openOnPinch = false;
        Pinch(scene, -40);
        Assert.False(scene.isSwitching);
        scene.openOnPinch = true;
        Pinch(scene, -15.01f);
        Assert.True(scene.isSwitching);
        Assert.False(scene.IsTouchEnabled);
        Assert.Equal(SceneType.Main, _scenes.loadingScene?.sceneType);

        // The interior is released as part of the switch, so this is checked only once the town
        // has loaded.
        _w.RunUntil(() => _scenes.curScene is { sceneType: SceneType.Main, isLoaded: true });
        Assert.True(scene.isReleased);
        Assert.Null(scene.dramaAIMgr);
    }

    [Fact]
    public void FromTheTownTheDramaPanelOpensAndTheInteriorsPanelsCloseWithTheScene()
    {
        // Opened in the town first, so that its absence after entering shows that entering closed
        // it.
        _w.UI.ShowPanel<PnlMaskLogic>(UIPanelID.Main);
        var scene = Enter(SceneType.DanceScene2);
        Assert.DoesNotContain(UIPanelID.Main.ToString(), _w.UI.shownIds);
        Assert.NotNull(_w.UI.GetPanel<PnlBuildingSceneLogic>(UIPanelID.Drama));
        Assert.Contains(UIPanelID.Drama.ToString(), _w.UI.shownIds);

        _w.Run(2.1);
        Pinch(scene, -30);
        // No frame has run since the pinch: the panel closes as leaving starts, not when the town
        // arrives.
        Assert.DoesNotContain(UIPanelID.Drama.ToString(), _w.UI.shownIds);
    }

    [Fact]
    public void AFeatureOpenedFromTheSidePanelHoldsThePlayerUntilItClosesAndThenGivesTheWayOutBack()
    {
        var scene = Enter(SceneType.ChurchScene1);
        _w.Run(2.1);
        _w.UI.ShowPanel<PnlMaskLogic>(UIPanelID.Preach);
        // While held for a panel, the scene refuses the way out and keeps the drama panel closed.
        scene.HoldFor(UIPanelID.Preach);
        _w.UI.ClosePanel(UIPanelID.Drama);
        _w.Frames(3);
        scene.OnUpdate();
        // The delta and the time would both allow leaving, so a refusal here comes from the hold
        // alone.
        Pinch(scene, -30);
        Assert.False(scene.isSwitching);
        Assert.DoesNotContain(UIPanelID.Drama.ToString(), _w.UI.shownIds);

        _w.UI.ClosePanel(UIPanelID.Preach);
        // The hold ends on an update that finds Preach closed, which also brings the drama panel
        // and the pinch back.
        scene.OnUpdate();
        _w.Frames(2);
        Assert.Equal(UIPanelID.None, scene.heldBy);
        Assert.True(scene.openOnPinch);
        Assert.Contains(UIPanelID.Drama.ToString(), _w.UI.shownIds);
        Pinch(scene, -30);
        Assert.True(scene.isSwitching);
    }
}
