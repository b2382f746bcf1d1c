using System.Diagnostics;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using GameContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Desktop.Bench;

/// <summary>
/// Scene switches as the bench's runs make them: a scene counts as reached once it has loaded, the game runs and the
/// loading screen has lifted, which is when a player can first tap it.
/// </summary>
public static class BenchScenes
{
    public const double kSwitchSeconds = 60;

    public static bool Interactive(SceneType type)
    {
        var context = GameContext.instance;
        if (context.state != GameContext.ContextState.Running)
            return false;
        if (context.sceneMgr.curScene is not { isLoaded: true } scene || scene.sceneType != type)
            return false;
        if (context.sceneMgr.loadingScene is not null)
            return false;
        var ui = UIManager.instance;
        if (ui.GetPanel<UIBase>(UIPanelID.LoadingUI) is { isShow: true })
            return false;
        // The town and the map are played from the main screen over them.
        return type is not (SceneType.Main or SceneType.BigMap)
            || ui.GetPanel<UIBase>(UIPanelID.Main) is { isShow: true, isLoaded: true };
    }

    /// <summary>
    /// Enters a scene unless it is the current one, and steps until it is interactive; a switch under way is let finish
    /// first. False on time-out.
    /// </summary>
    public static bool Enter(SceneType type, Action step, string who)
    {
        var scenes = GameContext.instance.sceneMgr;
        return WaitFor(
            () =>
            {
                if (Interactive(type))
                    return true;
                if (scenes.loadingScene is null && scenes.curScene?.sceneType != type)
                    scenes.EnterScene(type);
                return false;
            },
            step,
            $"{who}: no {type} scene"
        );
    }

    /// <summary>Steps until the condition holds; prints what was awaited when it does not within a minute.</summary>
    public static bool WaitFor(Func<bool> condition, Action step, string failure, double seconds = kSwitchSeconds)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            if (waited.Elapsed.TotalSeconds > seconds)
            {
                var mgr = GameContext.instance.sceneMgr;
                Console.WriteLine(
                    $"{failure} after {seconds} s (scene {mgr.curScene?.name ?? "none"}, loading {mgr.loadingScene?.name ?? "none"})"
                );
                return false;
            }
            step();
        }
        return true;
    }
}
