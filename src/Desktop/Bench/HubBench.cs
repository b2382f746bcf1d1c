using Dustwell.Desktop.Runtime;
using Dustwell.Game.Activity;
using Dustwell.Game.UI;
using GameContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Desktop.Bench;

/// <summary>
/// Measures the event hub open on a mission activity's page, over the town, for ten seconds of its one-second tick:
/// each tick redraws every row in view and the page's countdown. The figures show the hub's own cost per frame over
/// the town's, and whether it allocates.
/// </summary>
public static class HubBench
{
    const int kSettleFrames = 120;
    const int kMaxWaitFrames = 600;
    const int kMeasuredFrames = 300;

    public static FrameFigures? Run(GameRunner runner, Action step)
    {
        var hub = UIManager.instance.ShowPanel<PnlEventLogic>(UIPanelID.Activity);
        var data = GameContext.instance.dataMgr.GetData<ActivityData>();
        for (
            int i = 0;
            i < kMaxWaitFrames && !(hub is { isShow: true } && data._activities.Count > 0 && hub.activityId.Length > 0);
            i++
        )
            step();
        if (hub is not { isShow: true } || hub.activityId.Length == 0)
        {
            Console.Error.WriteLine("hub bench: the event hub showed no activity page");
            return null;
        }
        for (int i = 0; i < kSettleFrames; i++)
            step();
        var figures = FrameFigures.Measure(runner, step, kMeasuredFrames);
        var shot = Path.Combine(Launcher.RepositoryRoot(), "build", "bench", "hub.png");
        runner.Screenshot(shot);
        Console.WriteLine(
            $"hub bench: the event hub on {hub.activityId}, {data._baseList.Count} activities, {figures.Frames} frames"
        );
        figures.Print();
        Console.WriteLine($"hub bench: one tick of the hub allocates {TickBytes(hub)} B");
        Console.WriteLine($"picture: {shot}");
        UIManager.instance.ClosePanel(UIPanelID.Activity);
        for (int i = 0; i < 10; i++)
            step();
        return figures;
    }

    /// <summary>What the hub's one-second tick allocates by itself, averaged over a few ticks run at once.</summary>
    static long TickBytes(PnlEventLogic hub)
    {
        const int kTicks = 10;
        hub.Update();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < kTicks; i++)
            hub.Update();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / kTicks;
    }
}
