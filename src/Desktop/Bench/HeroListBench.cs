using System.Diagnostics;
using Dustwell.Desktop.Runtime;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.List;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using GameContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Desktop.Bench;

/// <summary>
/// Measures the hero panel with a roster of 300 heroes in the running client: the game logic of opening it (template,
/// filter, one sort, the cells in view), of opening it again from the closed-panel cache, of a filter change, and of
/// scrolling the whole list, with the number of cells that exist meanwhile, and the frame figures of the scrolling.
/// The figures go to standard output.
/// </summary>
public static class HeroListBench
{
    const int kRoster = 300;
    const double kOpenTarget = 50;
    const int kScrollFrames = 300;
    const int kSettleFrames = 30;
    const int kStillFrames = 300;
    const int kMaxFrames = 600;

    const string kListPath = "negoOwnHeroes/negoHeroList/scRectOwnHeroes/List";

    /// <summary>Prints the figures; gives back the frames of the list at rest and while it scrolls.</summary>
    public static (FrameFigures? still, FrameFigures? scrolled) Run(GameRunner runner, Action step)
    {
        var data = GameContext.instance.dataMgr.GetData<HeroData>();
        var copies = FillRoster(data);
        var ui = UIManager.instance;

        // Game logic of a frame: the frame without the renderer's submission.
        var frames = new List<double>();
        double Logic(Func<bool> until)
        {
            frames.Clear();
            double total = 0;
            for (int i = 0; i < kMaxFrames && !until(); i++)
            {
                long start = Stopwatch.GetTimestamp();
                step();
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds - runner.Renderer.Stats.CpuMilliseconds;
                frames.Add(ms);
                total += ms;
            }
            return total;
        }

        DynamicList? List(PnlHeroLogic? panel) => panel?.mod?.Find(kListPath)?.GetComponent<DynamicList>();

        bool Ready(PnlHeroLogic? panel) =>
            panel is { isShow: true }
            && List(panel) is { } list
            && list.IsAllItemLoaded()
            && list.GetItemData(0) is not null;

        PnlHeroLogic? panel = null;
        long opening = Stopwatch.GetTimestamp();
        panel = ui.ShowPanel<PnlHeroLogic>(UIPanelID.Hero);
        double openCall = Stopwatch.GetElapsedTime(opening).TotalMilliseconds;
        double open = openCall + Logic(() => Ready(panel));
        var openFrames = string.Join(
            ", ",
            frames.Select(f => f.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture))
        );
        int cells = List(panel)?.GetItemCount() ?? 0;

        ui.ClosePanel(UIPanelID.Hero);
        step();
        long again = Stopwatch.GetTimestamp();
        panel = ui.ShowPanel<PnlHeroLogic>(UIPanelID.Hero);
        double reopen = Stopwatch.GetElapsedTime(again).TotalMilliseconds + Logic(() => Ready(panel));

        // A new panel once its template and pictures have been loaded before: the panel's own work on opening. The
        // loader holds templates that nothing uses only weakly, so whether they must be read again depends on the
        // collections since; the opening after a full collection gives the figure where they must.
        (double Ms, string Frames) OpenAnew(bool collect)
        {
            ui.ReleaseAllPanels();
            step();
            if (collect)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
            }
            long fresh = Stopwatch.GetTimestamp();
            panel = ui.ShowPanel<PnlHeroLogic>(UIPanelID.Hero);
            double ms = Stopwatch.GetElapsedTime(fresh).TotalMilliseconds + Logic(() => Ready(panel));
            return (
                ms,
                string.Join(
                    ", ",
                    frames.Select(f => f.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture))
                )
            );
        }
        var (reread, rereadFrames) = OpenAnew(collect: true);
        var (anew, anewFrames) = OpenAnew(collect: false);

        long filtering = Stopwatch.GetTimestamp();
        panel?.OnClickCampTab(3, true);
        panel?.OnClickCampTab(0, true);
        double rebuild = Stopwatch.GetElapsedTime(filtering).TotalMilliseconds / 2;

        // The list open and still, then scrolled through, a step down it each frame, timed as every scene is.
        int most = cells;
        FrameFigures? still = null,
            first = null,
            scrolled = null;
        if (List(panel) is { } list)
        {
            for (int i = 0; i < kSettleFrames; i++)
                step();
            still = FrameFigures.Measure(runner, step, kStillFrames);
            // The first pass down the list reads each hero's picture and packs it into the interface's atlas, once a
            // session; the pass measured is the next, as a player scrolls the list again.
            int frame = 0;
            first = FrameFigures.Measure(
                runner,
                () =>
                {
                    list.LocateItemAtIndex(frame++ * kRoster / kScrollFrames, 0);
                    step();
                },
                kScrollFrames
            );
            frame = 0;
            scrolled = FrameFigures.Measure(
                runner,
                () =>
                {
                    list.LocateItemAtIndex(frame++ * kRoster / kScrollFrames, 0);
                    step();
                    most = Math.Max(most, list.GetItemCount());
                },
                kScrollFrames
            );
        }
        ui.ClosePanel(UIPanelID.Hero);
        step();
        int roster = data.dicBaseInfo.Count;
        // The copies exist in this client only: the parts after this one ask the server for the player's own heroes
        // (the escort's strongest five), which would refuse ids it never made.
        data.DelHero(copies);

        Console.WriteLine($"hero list bench: {roster} heroes, own-heroes tab, level sort");
        Line("open a new panel, game logic (ms)", anew, $"< {kOpenTarget}", anew < kOpenTarget);
        Console.WriteLine(anewFrames.Length == 0 ? "    all within the call" : $"    then frames of {anewFrames} ms");
        Line("  its templates read again (ms)", reread, $"< {kOpenTarget}", reread < kOpenTarget);
        Console.WriteLine(
            rereadFrames.Length == 0 ? "      all within the call" : $"      then frames of {rereadFrames} ms"
        );
        Line("  first open, loading included (ms)", open, "", null);
        Console.WriteLine(
            string.Create(
                System.Globalization.CultureInfo.InvariantCulture,
                $"    the call {openCall:0.#} ms, then frames of {openFrames} ms"
            )
        );
        Line("  open again from the cache (ms)", reopen, $"< {kOpenTarget}", reopen < kOpenTarget);
        Line("  filter, sort and bind once (ms)", rebuild, "", null);
        Line("cells for the whole roster", cells, "", null);
        Line("  most cells while scrolling", most, "= cells", most == cells);
        if (still is null || scrolled is null)
            return (null, null);
        Console.WriteLine($"hero list bench: the list open and still, {still.Frames} frames");
        still.Print();
        if (first is not null)
            Line("  first pass, pictures read (B a frame)", first.BytesPerFrame, "", null);
        Console.WriteLine($"hero list bench: scrolling the list, {scrolled.Frames} frames");
        scrolled.Print();
        return (still, scrolled);
    }

    // The player's own heroes, then copies of them under new ids up to the roster size; gives back the copies' ids.
    static List<int> FillRoster(HeroData data)
    {
        var own = data.dicBaseInfo.Values.ToList();
        if (own.Count == 0)
            own.Add(
                new hero.baseInfo
                {
                    conf_id = 1101,
                    grade = 1,
                    star = 5,
                }
            );
        int id = own.Max(h => h.id) + 1;
        var copies = new List<hero.baseInfo>();
        for (int i = 0; data.dicBaseInfo.Count + copies.Count < kRoster; i++)
        {
            var from = own[i % own.Count];
            copies.Add(
                new hero.baseInfo
                {
                    id = id++,
                    conf_id = from.conf_id,
                    grade = 1 + (from.grade + i * 7) % 120,
                    stage = from.stage,
                    star = from.star,
                    combat_power = from.combat_power + i % 97,
                    name = from.name,
                    red_point = i % 13 == 0,
                }
            );
        }
        data.ResHeroList(
            new hero.res_list
            {
                list = copies,
                bag_count = Math.Max(data.bagCount, kRoster),
                bag_buy_cnt = data.buyBagCount,
            }
        );
        return copies.ConvertAll(h => h.id);
    }

    static void Line(string what, double value, string target, bool? met) =>
        Console.WriteLine(
            string.Create(
                System.Globalization.CultureInfo.InvariantCulture,
                $"  {what, -40} {value, 10:0.###}  {target, -8} {(met is null ? "" : met.Value ? "ok" : "OVER")}"
            )
        );
}
