using Dustwell.Desktop.Runtime;
using Dustwell.Game.Guide;
using Dustwell.Game.Mission;
using Dustwell.Game.UI;

namespace Dustwell.Desktop.Bench;

/// <summary>
/// Measures the town with a strong guide step on screen: the overlay's dark cover with its hole round the main
/// screen's hero button, the finger and a talk, its follow routine moving the click area each frame. The figures show
/// the overlay's own cost per frame over the town's, and whether it allocates.
/// </summary>
public static class GuideBench
{
    const int kSettleFrames = 120;
    const int kMeasuredFrames = 300;

    /// <summary>A strong step pointing at a control of the main screen, from the tutorial's own script.</summary>
    const int kStrongStep = 1102;

    public static FrameFigures? Run(GameRunner runner, Action step)
    {
        var guide = UIManager.instance.ShowPanel<PnlGuideLogic>(UIPanelID.Guide);
        guide?.SetGuideInfo(new GuideInfo { id = "bench", arrStepId = [kStrongStep] });
        for (int i = 0; i < kSettleFrames && guide is not { isShow: true, isGuiding: true }; i++)
            step();
        if (guide is not { isShow: true, isGuiding: true } || !guide.IsStrongGuide())
        {
            Console.Error.WriteLine("guide bench: the strong step did not show");
            return null;
        }
        for (int i = 0; i < kSettleFrames; i++)
            step();
        var figures = FrameFigures.Measure(runner, step, kMeasuredFrames);
        var shot = Path.Combine(Launcher.RepositoryRoot(), "build", "bench", "guide.png");
        runner.Screenshot(shot);
        Console.WriteLine($"guide bench: a strong step over the town, {figures.Frames} frames");
        figures.Print();
        Console.WriteLine($"picture: {shot}");
        UIManager.instance.ClosePanel(UIPanelID.Guide);
        for (int i = 0; i < 10; i++)
            step();
        return figures;
    }
}
