/*
 * Checks how the real loading panel follows a scene switch: when it appears, which style it takes,
 * when the scene's interface layer is hidden, and who holds the frozen picture. The constructor
 * puts bare levels and plain scenes under a real SceneMgr, so what is seen on the screen comes
 * from the switch and the panel. Each test enters the town first, because the covered switch needs
 * a scene to leave.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.Scene.Support;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.Town;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Scene;

/// <summary>Switches covered by the interface's real loading panel.</summary>
[Collection("UI")]
public sealed class SwitchScreenTests : IDisposable
{
    readonly UIWorld _w = new();
    readonly SceneMgr _scenes;

    public SwitchScreenTests()
    {
        // With no build action a level is an empty scene that loads after one frame.
        ClientServices.current.sceneLevels = new BareLevels();
        AppContext.instance.InitRoot();
        AppContext.instance.AddManager<Dustwell.Game.Net.NetManager>();
        _scenes = AppContext.instance.AddManager<SceneMgr>()!;
        _scenes.SetSceneClass(SceneType.Main, (type, level) => new PlainScene(type, level));
        _scenes.SetSceneClass(SceneType.BigMap, (type, level) => new PlainScene(type, level));
        _scenes.SetSceneClass(SceneType.LandStandFight, (type, level) => new PlainScene(type, level));
        // Empty nodes are enough here, as the tests look at the panel's state and not at its
        // effects.
        _w.Loader.Register(PnlLoadingUILogic.kCloudEffect, () => new Node("ui_yun"));
        _w.Loader.Register(PnlLoadingUILogic.kFightEffect, () => new Node("ui_loading_01"));
    }

    public void Dispose()
    {
        _w.Dispose();
    }

    [Fact]
    public void TheCloudsCoverTheWayToTheWorldMapAndThePanelClosesAfterTheMapHasEntered()
    {
        _scenes.EnterScene(SceneType.Main);
        _w.RunUntil(() => _scenes.curScene is { isLoaded: true });
        // The first entry has no scene to leave and brings up no loading panel.
        Assert.Null(_w.UI.GetPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI));

        _scenes.EnterScene(SceneType.BigMap);
        // One frame is enough for the panel to be up while the town is still the current scene, so
        // the cover is there before the old scene goes.
        _w.Frame();
        var panel = _w.UI.GetPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI)!;
        Assert.True(panel.isShow);
        Assert.Equal(LoadingStyle.BigMapEffect, panel.style);
        Assert.Equal(SceneType.Main, _scenes.curScene!.sceneType);

        _w.RunUntil(() => _scenes.curScene is { sceneType: SceneType.BigMap, isLoaded: true });
        Assert.True(_w.UI.GetSceneUIRoot()!.ActiveSelf);
        _w.RunUntil(() => !panel.isShow);
    }

    [Fact]
    public void TheSceneLayerOfTheInterfaceIsHiddenFromTheReleaseOfTheOldSceneUntilTheNewOneHasLoaded()
    {
        _scenes.EnterScene(SceneType.Main);
        // the town's entry flight hides the layer until it has turned down to the town
        _w.RunUntil(() => _scenes.curScene is { isLoaded: true, isSwitching: false });
        var layer = _w.UI.GetSceneUIRoot()!;
        Assert.True(layer.ActiveSelf);
        _scenes.EnterScene(SceneType.BigMap);
        // The current scene is null only in the gap between the release of the town and the entry
        // of the map, which is the moment to catch the layer hidden.
        _w.RunUntil(() => _scenes.curScene is null);
        Assert.False(layer.ActiveSelf);
        _w.RunUntil(() => _scenes.curScene is { isLoaded: true });
        Assert.True(layer.ActiveSelf);
    }

    [Fact]
    public void TheBattleLoadingShowsTheFrozenFrameAndGivesItBackWhenItHides()
    {
        _scenes.EnterScene(SceneType.Main);
        _w.RunUntil(() => _scenes.curScene is { isLoaded: true });
        _scenes.EnterScene(SceneType.LandStandFight);
        // Waits for the panel to be loaded and not merely created, because the lookup in its node
        // tree below needs the tree to exist.
        _w.RunUntil(() => _w.UI.GetPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI) is { isLoaded: true });
        var panel = _w.UI.GetPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI)!;
        Assert.Equal(LoadingStyle.FightLoading, panel.style);
        var still = panel.mod!.Find("infoRoot/sceneBg")!.GetComponent<Engine.UI.RawImage>()!;
        Assert.NotNull(_scenes.switchRT);
        // Same instance, not an equal picture: the panel shows the scene manager's own render
        // texture.
        Assert.Same(_scenes.switchRT, still.Texture);

        _w.RunUntil(() => !panel.isShow);
        // Both ends must let go: the manager drops the texture and the image stops pointing at it.
        Assert.Null(_scenes.switchRT);
        Assert.Null(still.Texture);
    }
}
