using Dustwell.Desktop.Runtime;
using Dustwell.Game.App;
using Dustwell.Game.Guaji;
using Dustwell.Game.Town;
using GameContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Desktop.Bench;

/// <summary>
/// Measures the town with the idle train standing at the depot and its hands carrying, the view on the depot: the
/// train's cars, the contractor, the hands' walks and the bubble over the box, over the town's own cost.
/// </summary>
public static class GuajiBench
{
    const int kSettleFrames = 240;
    const int kMeasuredFrames = 300;

    public static FrameFigures? Run(GameRunner runner, Action step)
    {
        if (GameContext.instance.sceneMgr.curScene is not MainScene town || town.guajiMgr is not { } guaji)
        {
            Console.Error.WriteLine("guaji bench: no town");
            return null;
        }
        if (guaji.trainGo is null)
            guaji.ShowTrainStop();
        for (int i = 0; i < kSettleFrames && (guaji.guajiBox is null || guaji.trainGo is null); i++)
            step();
        if (guaji.guajiParent is { } anchor)
        {
            var move = new CoTask(town.MoveCameraToGridPos(anchor.Position, 0.5f, null), null, "guaji bench");
            for (int i = 0; i < kSettleFrames && move.isRunning; i++)
                step();
        }
        for (int i = 0; i < kSettleFrames; i++)
            step();
        if (guaji.haveAiNum == 0)
        {
            Console.Error.WriteLine("guaji bench: the hands did not come out");
            return null;
        }
        var figures = FrameFigures.Measure(runner, step, kMeasuredFrames);
        var shot = Path.Combine(Launcher.RepositoryRoot(), "build", "bench", "guaji.png");
        runner.Screenshot(shot);
        Console.WriteLine(
            $"guaji bench: the idle train at the depot with {guaji.haveAiNum} hands and its cars, {figures.Frames} frames"
        );
        figures.Print();
        Console.WriteLine($"picture: {shot}");
        return figures;
    }
}
