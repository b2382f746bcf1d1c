/*
 * Stages the main panel over the big map scene. Show is a sequence of waits whose order matters:
 * progress first, then the scene, the end of the loading panel and the main panel itself, before
 * the map buttons are turned on and the other screens hidden. Hide closes the panels, releases the
 * scene and resets the progress.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Gallery.WorldMap;
using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Hud;

/// <summary>The main screen over the world map: the stage panel with its progress and idle output, and the map's
/// buttons, over the stages of the gallery's progress.</summary>
public sealed class BigMapMainScreenGalleryPage : GalleryPage
{
    public override string Name => "PnlMain_bigmap";

    public override int Order => WorldMapGallery.kOrder;

    static SceneMgr Scenes => AppContext.instance.sceneMgr;

    public override IEnumerator<object?> Show()
    {
        yield return WorldMapGallery.Progress();
        Scenes.EnterScene(SceneType.BigMap);
        yield return Wait.Until(() => Scenes.curScene is { isLoaded: true, sceneType: SceneType.BigMap });
        // A missing loading panel also matches this pattern, so the wait ends whether the panel is
        // hidden or does not exist.
        yield return Wait.Until(() =>
            UIManager.instance.GetPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI) is not { isShow: true }
        );
        var main = UIManager.instance.ShowPanel<PnlMainLogic>(UIPanelID.Main);
        // A null panel would never match, so main is known to be set once this wait ends.
        yield return Wait.Until(() => main is { isShow: true });
        main!.ShowBigMapBtns(true);
        main.UpdateView();
        // The login screens behind stay out of the picture.
        if (UIManager.instance.GetNormalUIRoot() is { } root)
            foreach (var child in root.Children)
                if (
                    child.ActiveSelf
                    && child != main.mod?.Parent
                    && !child.Name.Contains("Currency", StringComparison.Ordinal)
                )
                    child.SetActive(false);
        yield return Wait.Seconds(2.5f);
    }

    public override void Hide()
    {
        // Show leaves nodes named Currency visible, so that bar is closed here along with the main
        // panel.
        UIManager.instance.ClosePanel(UIPanelID.Currency);
        UIManager.instance.ClosePanel(UIPanelID.Main);
        Scenes.ReleaseCurScene();
        WorldMapGallery.Reset();
    }
}
