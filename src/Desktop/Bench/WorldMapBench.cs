using Dustwell.Desktop.Runtime;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using GameContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Desktop.Bench;

/// <summary>
/// Measures the world map at rest: entered from the town as the main screen's map button does, left to settle, then
/// timed with the same figures as the town.
/// </summary>
public static class WorldMapBench
{
    const int kSettleFrames = 90;
    const int kMeasuredFrames = 300;

    public static FrameFigures? Run(GameRunner runner, Action step)
    {
        if (!BenchScenes.Enter(SceneType.BigMap, step, "world map bench"))
            return null;
        for (int i = 0; i < kSettleFrames; i++)
            step();
        var figures = FrameFigures.Measure(runner, step, kMeasuredFrames, limitFrame: step);
        var shot = Path.Combine(Launcher.RepositoryRoot(), "build", "bench", "worldmap.png");
        runner.Screenshot(shot);
        var scene = GameContext.instance.sceneMgr.curScene;
        Console.WriteLine(
            $"world map bench: scene {scene?.name}, quality {AppSettings.qualityLevel}, {figures.Frames} frames at rest"
        );
        figures.Print();
        Console.WriteLine($"picture: {shot}");
        return figures;
    }
}
