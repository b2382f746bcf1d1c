using Dustwell.Desktop.Runtime;
using Dustwell.Game.SignIn;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using GameContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Desktop.Bench;

/// <summary>
/// Measures the battle pass's tier track in the running client: opened on the veteran's season, then scrolled from
/// its first tier to its last, a tier further each frame, with the pinned milestone redrawn as it goes, once to let
/// the cells make what they make on first need and twice more measured. The track must keep the cells it made for
/// the view however many tiers pass through them. The figures go to standard output.
/// </summary>
public static class PassTrackBench
{
    const int kMaxFrames = 600;
    const int kSettleFrames = 30;
    const string kListPath = "negoLeft/content/negoReward/negoRewardRect/negoRewardList";

    /// <summary>Prints the figures; gives back the frames of the track while it scrolls.</summary>
    public static FrameFigures? Run(GameRunner runner, Action step)
    {
        var pass = GameContext.instance.dataMgr.GetData<BattlePassData>();
        var ui = UIManager.instance;
        var panel = ui.ShowPanel<PnlBattlePassLogic>(UIPanelID.BattlePass);
        DynamicList? List() => panel?.mod?.Find(kListPath)?.GetComponent<DynamicList>();
        for (
            int i = 0;
            i < kMaxFrames && !(panel is { isShow: true } && List() is { } l && l.IsAllItemLoaded() && pass.hasSeason);
            i++
        )
            step();
        if (List() is not { } list || pass._rewards.Count == 0)
        {
            Console.WriteLine("pass bench: the track did not open");
            ui.ClosePanel(UIPanelID.BattlePass);
            return null;
        }
        for (int i = 0; i < kSettleFrames; i++)
            step();
        int cells = list.GetItemCount();
        int most = cells;
        int tiers = pass._rewards.Count;
        int frame = 0;
        void ScrollOn()
        {
            list.LocateItemAtIndex(frame++ % tiers, 0);
            step();
            most = Math.Max(most, list.GetItemCount());
        }
        // The first time through, the slots make their claim glows as they first need them; the second time through
        // the cells only take other tiers, which is what a player scrolling back and forth costs.
        long firstBytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < tiers; i++)
            ScrollOn();
        firstBytes = (GC.GetAllocatedBytesForCurrentThread() - firstBytes) / tiers;
        var scrolled = FrameFigures.Measure(runner, ScrollOn, 2 * tiers);
        var shot = Path.Combine(Launcher.RepositoryRoot(), "build", "bench", "pass.png");
        list.LocateItemAtIndex(0, 0);
        for (int i = 0; i < kSettleFrames; i++)
            step();
        runner.Screenshot(shot);
        ui.ClosePanel(UIPanelID.BattlePass);
        step();
        Console.WriteLine(
            $"pass bench: season {pass._season}, {tiers} tiers, scrolled through once, then twice more measured"
        );
        FrameFigures.Line("cells for the whole track", cells, "", null);
        FrameFigures.Line("  most cells while scrolling", most, "= cells", most == cells);
        FrameFigures.Line("  allocated a frame the first time through (bytes)", firstBytes, "", null);
        scrolled.Print();
        Console.WriteLine($"picture: {shot}");
        return scrolled;
    }
}
