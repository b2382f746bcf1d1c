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

    public static (FrameFigures? Still, FrameFigures? Turning) Run(GameRunner runner, BenchServer server, Action step)
    {
        if (!BenchScenes.Enter(SceneType.Recruit, step, "recruit bench"))
            return (null, null);
        for (int i = 0; i < kSettleFrames; i++)
            step();
        var still = FrameFigures.Measure(runner, step, kMeasuredFrames);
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
