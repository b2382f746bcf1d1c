using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Scene;

/// <summary>A scene entered as the player enters it, photographed once its loading panel has gone.</summary>
public abstract class SceneGalleryPage : GalleryPage
{
    protected abstract SceneType Scene { get; }

    /// <summary>The style the caller of the switch sets on the loading panel.</summary>
    protected virtual LoadingStyle? Cover => null;

    public override int Order => 100;

    static SceneMgr Scenes => AppContext.instance.sceneMgr;

    public override IEnumerator<object?> Show()
    {
        if (Cover is { } style)
            UIManager.instance.ShowPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI)?.SetData(style);
        if (Scene == SceneType.Main)
            Hud.MainScreenGalleryPageBase.GrowTown();
        Scenes.EnterScene(Scene);
        yield return Wait.Until(() => Scenes.curScene is { isLoaded: true } s && s.sceneType == Scene);
        if (Scene == SceneType.Main)
            yield return Wait.Until(Hud.MainScreenGalleryPageBase.TownStands);
        yield return Wait.Until(() =>
            UIManager.instance.GetPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI) is not { isShow: true }
        );
        // The scene is photographed on its own, without the login screens behind which the gallery starts, and
        // without the bubbles that hang over its buildings for the main screen.
        UIManager.instance.GetNormalUIRoot()?.SetActive(false);
        UIManager.instance.GetUIRoot()?.Find("TipsNode")?.SetActive(false);
        UIManager.instance.GetUIRoot()?.Find("SceneNode")?.SetActive(false);
        yield return Ready(Scenes.curScene!);
        // The town shows its bubbles again as they refresh: they are put away once more just before the picture.
        UIManager.instance.GetUIRoot()?.Find("SceneNode")?.SetActive(false);
        if (Scene == SceneType.Main)
            AppContext.instance.buildingUIMgr.HideAllBubble(true);
    }

    /// <summary>What the page waits for once the scene has loaded.</summary>
    protected virtual IEnumerator<object?> Ready(SceneBase scene)
    {
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide()
    {
        UIManager.instance.GetNormalUIRoot()?.SetActive(true);
        UIManager.instance.GetUIRoot()?.Find("TipsNode")?.SetActive(true);
        UIManager.instance.GetUIRoot()?.Find("SceneNode")?.SetActive(true);
        Scenes.ReleaseCurScene();
    }
}

/// <summary>
/// A building's interior as the player finds it on entering: the server has answered with a drama cast from the
/// player's heroes, and its actors stand at their places playing it.
/// </summary>
public abstract class InteriorSceneGalleryPage : SceneGalleryPage
{
    /// <summary>The drama the server chose for this visit.</summary>
    protected abstract int Drama { get; }

    protected override LoadingStyle? Cover => LoadingStyle.InIndoorScene;

    public override IEnumerator<object?> Show()
    {
        Cast(Drama);
        var show = base.Show();
        while (show.MoveNext())
            yield return show.Current;
    }

    /// <summary>
    /// The server's answer to the entry: the drama and, as it picks them, as many of the player's heroes as the drama
    /// has roles. It names no building, so that the town does not walk to one: the page enters the scene itself.
    /// </summary>
    public static void Cast(int drama)
    {
        var answer = new Protocol.Messages.build.enter_result
        {
            stat = Protocol.Messages.build.enter_result.enter_stat.OK,
            drama_id = drama,
        };
        var roles = AppContext
            .instance.configMgr.LoadConfig(Game.Town.DramaAIMgr.kDramaInfo)
            ?.Item(drama, "selectActors");
        var heroes = AppContext.instance.dataMgr.GetData<Game.Hero.HeroData>().dicBaseInfo.Keys;
        answer.heros.AddRange(heroes.Skip(heroes.Count / 2).Take((roles as int[])?.Length ?? 1));
        AppContext.instance.dataMgr.GetData<Game.Town.DramaData>().ResEnterResult(answer);
    }

    /// <summary>
    /// The actors have been made, have put on their models and have played a while: long enough for the first of
    /// them to have made its gesture and the next to be making theirs, each on its own delay.
    /// </summary>
    protected override IEnumerator<object?> Ready(SceneBase scene)
    {
        var actors = (scene as Game.Town.IndoorScene)?.dramaAIMgr?.characters ?? [];
        yield return Wait.Until(() => actors.Count > 0 && actors.All(a => a.mod is not null));
        yield return Wait.Seconds(Game.Town.DramaAIMgr.StartDelay(1) + 0.5f);
    }
}

public sealed class BarSceneGalleryPage : InteriorSceneGalleryPage
{
    public override string Name => "scene-bar";

    protected override SceneType Scene => SceneType.BarScene1;

    protected override int Drama => 1;
}

public sealed class PoliceSceneGalleryPage : InteriorSceneGalleryPage
{
    public override string Name => "scene-police";

    protected override SceneType Scene => SceneType.PoliceScene;

    protected override int Drama => 4;
}

public sealed class CasinoSceneGalleryPage : InteriorSceneGalleryPage
{
    public override string Name => "scene-casino";

    protected override SceneType Scene => SceneType.CasinoScene1;

    protected override int Drama => 5;
}

public sealed class DanceSceneGalleryPage : InteriorSceneGalleryPage
{
    public override string Name => "scene-dance";

    protected override SceneType Scene => SceneType.DanceScene1;

    protected override int Drama => 6;
}

public sealed class ChurchSceneGalleryPage : InteriorSceneGalleryPage
{
    public override string Name => "scene-church";

    protected override SceneType Scene => SceneType.ChurchScene1;

    protected override int Drama => 7;
}

/// <summary>The town in the rain, an eagle crossing; the town runs the weather of its own draw, shown here at rain.</summary>
public sealed class RainGalleryPage : SceneGalleryPage
{
    public override string Name => "scene-town-rain";

    protected override SceneType Scene => SceneType.Main;

    protected override IEnumerator<object?> Ready(SceneBase scene)
    {
        scene.SetRainEff(true);
        yield return Wait.Until(() => scene.rainGo is not null);
        yield return Wait.Seconds(1);
    }
}

/// <summary>The town in a sand storm.</summary>
public sealed class SandGalleryPage : SceneGalleryPage
{
    public override string Name => "scene-town-sand";

    protected override SceneType Scene => SceneType.Main;

    protected override IEnumerator<object?> Ready(SceneBase scene)
    {
        scene.SetSandEff(true);
        yield return Wait.Until(() => scene.sandGo is not null);
        yield return Wait.Seconds(1);
    }
}

/// <summary>The eagle crossing the town, seen from close by so that its wings read.</summary>
public sealed class EagleGalleryPage : SceneGalleryPage
{
    public override string Name => "scene-town-eagle";

    protected override SceneType Scene => SceneType.Main;

    protected override IEnumerator<object?> Ready(SceneBase scene)
    {
        Node? eagle = null;
        yield return Wait.Until(() => (eagle = World.Current.Find("201001(Clone)")) is { ActiveInHierarchy: true });
        yield return Wait.Seconds(0.8f);
        if (scene.sceneCamera is { } camera && eagle?.Find("201001") is { } bird)
        {
            camera.Node.Position = bird.Position + bird.Right * 7 + new Vector3(0, 3, 0) - bird.Forward * 4;
            camera.Node.LookAt(bird.Position);
            camera.FieldOfView = 34;
        }
    }
}
