using Dustwell.Desktop.Runtime;
using Dustwell.Game.App;
using Dustwell.Game.Expedition;
using Dustwell.Game.Hud;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using GameContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Desktop.Bench;

/// <summary>
/// Measures the expedition board of a fresh run: all 24 pillars of the first floor with the camps, the power labels
/// of the next step, the team's figure and the board's overlay, at rest after the camera has settled.
/// </summary>
public static class ExpeditionBench
{
    const int kSettleFrames = 120;
    const int kMeasuredFrames = 300;

    public static FrameFigures? Run(GameRunner runner, Action step)
    {
        // An entry after the first: no fly-over, the overlay opens at once.
        GameContext
            .instance.dataMgr.GetData<RedData>()
            .SetDataByRedName(new red.data { mod = ExpeditionData.redModuleFirstEnter, value = "1" });
        ClientServices.current.AskRPC(new expedition.req_expedition());
        if (
            !BenchScenes.WaitFor(
                () =>
                    GameContext.instance.sceneMgr.curScene is ExpeditionScene { isLoaded: true } scene
                    && scene.nodes.Count == ExpeditionData._maxPillarNum
                    && scene.nodes.Values.All(n => n.go is not null)
                    && UIManager.instance.GetPanel<UIBase>(UIPanelID.Expedition) is { isShow: true }
                    && UIManager.instance.GetPanel<UIBase>(UIPanelID.LoadingUI) is not { isShow: true },
                step,
                "expedition bench: no board of 24 pillars"
            )
        )
            return null;
        for (int i = 0; i < kSettleFrames; i++)
            step();
        var figures = FrameFigures.Measure(runner, step, kMeasuredFrames, limitFrame: step);
        var shot = Path.Combine(Launcher.RepositoryRoot(), "build", "bench", "expedition.png");
        runner.Screenshot(shot);
        Console.WriteLine($"expedition bench: the board of 24 pillars at rest, {figures.Frames} frames");
        figures.Print();
        Console.WriteLine($"picture: {shot}");
        // Left as a player leaves it, by the board's close, so that the scenes measured after it do not draw it.
        UIManager.instance.ClosePanel(UIPanelID.Expedition);
        return BenchScenes.Enter(SceneType.Main, step, "expedition bench") ? figures : null;
    }
}
