using Dustwell.Desktop.Runtime;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using GameContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Desktop.Bench;

/// <summary>
/// Measures the recruit hall: at rest with the recruit panel over the table, then while ten friendship recruits are
/// dealt and turned (pooled cards and glows, their clips and the frame effects), with the same figures as the town.
/// </summary>
public static class RecruitBench
{
    const int kSettleFrames = 90;
    const int kMeasuredFrames = 300;
    const int kDealFrames = 600;

    /// <summary>
    /// Enters the hall through the horse station's doors, as from the town, and steps until it is ready: its panel
    /// shown and the doors open again.
    /// </summary>
    public static bool EnterHall(Action step, string who)
    {
        UIManager.instance.ShowPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI)?.SetData(LoadingStyle.InIndoorScene);
        GameContext.instance.sceneMgr.EnterScene(SceneType.Recruit);
        return BenchScenes.WaitFor(
            () =>
                GameContext.instance.sceneMgr.curScene is { sceneType: SceneType.Recruit, isLoaded: true }
                && UIManager.instance.GetPanel<UIBase>(UIPanelID.Recruit) is { isShow: true }
                && UIManager.instance.GetPanel<UIBase>(UIPanelID.LoadingUI) is not { isShow: true },
            step,
            $"{who}: no recruit hall"
        );
    }

    public static (FrameFigures? Still, FrameFigures? Turning) Run(GameRunner runner, BenchServer server, Action step)
    {
        if (!EnterHall(step, "recruit bench"))
            return (null, null);
        for (int i = 0; i < kSettleFrames; i++)
            step();
        var still = FrameFigures.Measure(runner, step, kMeasuredFrames, limitFrame: step);
        Console.WriteLine($"recruit bench: at rest, {still.Frames} frames");
        still.Print();
        server.Run("grant friendship 100");
        UIManager.instance.ClosePanel(UIPanelID.Recruit);
        ClientServices.current.AskRPC(
            new recruit.req_random_recruit_op
            {
                recruit_type = recruit.random_recruit_type.FRIEND,
                recruit_count = recruit.recruit_count_type.DECA,
            }
        );
        for (
            int i = 0;
            i < kDealFrames && UIManager.instance.GetPanel<UIBase>(UIPanelID.RecruitOpen) is not { isShow: true };
            i++
        )
            step();
        GFunc.FireEvent(EventDefines.RecruitOpenTenCard);
        UIManager.instance.ClosePanel(UIPanelID.RecruitOpen);
        var turning = FrameFigures.Measure(runner, step, kMeasuredFrames / 2);
        var shot = Path.Combine(Launcher.RepositoryRoot(), "build", "bench", "recruit.png");
        runner.Screenshot(shot);
        Console.WriteLine($"recruit bench: ten cards turning, {turning.Frames} frames");
        turning.Print();
        Console.WriteLine($"picture: {shot}");
        return (still, turning);
    }
}
