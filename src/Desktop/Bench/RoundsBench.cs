using System.Diagnostics;
using System.Globalization;
using Dustwell.Game.Scene;

namespace Dustwell.Desktop.Bench;

/// <summary>
/// Plays rounds of town, world map and battle the way a player goes through them (the map from the town, a battle
/// from the map, the result's OK back to the map, the map's back button to the town), each round also visiting the
/// recruit hall, the expedition board, the escort's road, the guild hall, the arena ladder, the chat and the mailbox, and compares the
/// managed heap after a full collection before the first round and after the last. A heap that grows round by round
/// is a leak.
/// </summary>
public static class RoundsBench
{
    public const int kRounds = 50;
    public const double kGrowthTarget = 5;

    const int kMapFrames = 30;
    const int kReportEvery = 10;

    // Frames at rest in the town before each measure, so that it finds what stays and not what the town's loading
    // has just handed the renderer (its upload blocks go back after this many frames unused).
    const int kSettleFrames = 60;

    public sealed record Result(int Rounds, long Before, long After, double Seconds)
    {
        public double GrowthPercent => Before == 0 ? double.NaN : 100.0 * (After - Before) / Before;
    }

    public static Result? Run(BenchServer server, Action step, int rounds = kRounds)
    {
        if (!BenchScenes.Enter(SceneType.Main, step, "rounds"))
            return null;
        long cold = Settled(step);
        Console.WriteLine(
            string.Create(
                CultureInfo.InvariantCulture,
                $"rounds bench: {rounds} rounds of town, world map, battle, recruit hall, expedition board, escort road, guild hall, arena ladder, chat and mailbox; heap before a first round {cold / 1048576.0:0.00} MB; {Holdings()}"
            )
        );
        // A first round, not counted, fills what stays loaded for good once each place has been seen (tables, pools,
        // the features' data) and leaves the closed panels' cache as every later round leaves it, so that the two
        // measures compared are taken at the same point of a round.
        if (!PlayRound(server, step))
        {
            Console.WriteLine("  the first round stopped");
            return null;
        }
        long before = Settled(step);
        Console.WriteLine(
            string.Create(
                CultureInfo.InvariantCulture,
                $"  after the first round: heap {before / 1048576.0:0.00} MB; {Holdings()}"
            )
        );
        var clock = Stopwatch.StartNew();
        for (int round = 1; round <= rounds; round++)
        {
            if (!PlayRound(server, step))
            {
                Console.WriteLine($"  round {round} stopped");
                return null;
            }
            // The first round fills what stays loaded for good (pools, tables, pictures); later ones should add nothing.
            if ((round == 1 || round % kReportEvery == 0) && round < rounds)
                Console.WriteLine(
                    string.Create(
                        CultureInfo.InvariantCulture,
                        $"  after round {round, 2}: heap {Settled(step) / 1048576.0:0.00} MB, {clock.Elapsed.TotalSeconds:0} s; {Holdings()}"
                    )
                );
        }
        long after = Settled(step);
        var result = new Result(rounds, before, after, clock.Elapsed.TotalSeconds);
        Console.WriteLine(
            string.Create(
                CultureInfo.InvariantCulture,
                $"  after round {rounds, 2}: heap {after / 1048576.0:0.00} MB, {result.Seconds:0} s; {Holdings()}"
            )
        );
        Console.WriteLine("  render targets: " + MemoryFigures.RenderTargets());
        FrameFigures.Line(
            "growth of the managed heap (%)",
            result.GrowthPercent,
            $"< {kGrowthTarget}",
            result.GrowthPercent < kGrowthTarget
        );
        return result;
    }

    static long Settled(Action step)
    {
        for (int i = 0; i < kSettleFrames; i++)
            step();
        return MemoryFigures.HeapAfterFullCollection();
    }

    // What the loader and the task runner hold: the first places to look when the heap grows. The loader's records
    // watch their assets weakly, and a record whose asset has gone stays until the next scene switch or clean: right
    // after the measure's own collection those are many and vary, so the assets still held are counted apart.
    static string Holdings()
    {
        var loader = Game.App.AppContext.instance.resLoader;
        int held = loader.loadedAssets.Values.Count(r => r.IsAlive);
        int gone = loader.loadedAssets.Count - held;
        // After the last collection: the large-object and pinned heaps hold the big buffers (pictures, sockets).
        var generations = GC.GetGCMemoryInfo(GCKind.FullBlocking).GenerationInfo;
        double large = generations.Length > 3 ? generations[3].SizeAfterBytes / 1048576.0 : 0;
        double pinned = generations.Length > 4 ? generations[4].SizeAfterBytes / 1048576.0 : 0;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{large:0.0} MB large and {pinned:0.0} MB pinned; {loader.loadedBundles.Count} packages, {held} assets held ({gone} records of assets gone) and {loader.duplicateAssets.Count} instances recorded, {loader.templatePool.trackedCount} pooled, {Game.App.CoTaskManager.instance?.count ?? 0} tasks; {MemoryFigures.NativeHeap()}{MemoryFigures.RendererHoldings()}"
        );
    }

    static bool _noRoad;

    static bool LeaveOutRoad(Action step)
    {
        _noRoad = true;
        Console.WriteLine("  rounds: the escort road was not reached; the rounds go on without it");
        return BenchScenes.Enter(SceneType.Main, step, "rounds");
    }

    static bool PlayRound(BenchServer server, Action step)
    {
        if (!BenchScenes.Enter(SceneType.BigMap, step, "rounds"))
            return false;
        for (int i = 0; i < kMapFrames; i++)
            step();
        if (BattleBench.Start(server, step) is not { } manager || !BattleBench.Finish(manager, step))
            return false;
        if (
            !BenchScenes.WaitFor(
                () => BenchScenes.Interactive(SceneType.BigMap),
                step,
                "rounds: no map after the battle"
            )
        )
            return false;
        return BenchScenes.Enter(SceneType.Main, step, "rounds") && VisitNewScenes(step);
    }

    // The scenes and panels that came later, each shown until it is up and then left for the town again.
    static bool VisitNewScenes(Action step)
    {
        var context = Game.App.AppContext.instance;
        var ui = Game.UI.UIManager.instance;
        bool Shown(Game.UI.UIPanelID id) =>
            ui.GetPanel<Game.UI.UIBase>(id) is { isShow: true }
            && ui.GetPanel<Game.UI.UIBase>(Game.UI.UIPanelID.LoadingUI) is not { isShow: true };
        bool Visit(SceneType type, Action enter, Game.UI.UIPanelID panel, string what)
        {
            enter();
            return BenchScenes.WaitFor(
                    () =>
                        context.sceneMgr.curScene is { isLoaded: true } s
                        && s.sceneType == type
                        && context.sceneMgr.loadingScene is null
                        && ui.GetPanel<Game.UI.UIBase>(Game.UI.UIPanelID.LoadingUI) is not { isShow: true },
                    step,
                    $"rounds: no {what}"
                ) && Leave(panel);
        }
        bool Leave(Game.UI.UIPanelID panel)
        {
            for (int i = 0; i < kMapFrames; i++)
                step();
            ui.ClosePanel(panel);
            return BenchScenes.Enter(SceneType.Main, step, "rounds");
        }
        bool Panel(Game.UI.UIPanelID id, Action show, Action shown, string what)
        {
            show();
            if (!BenchScenes.WaitFor(() => Shown(id), step, $"rounds: no {what}"))
                return false;
            shown();
            for (int i = 0; i < kMapFrames; i++)
                step();
            ui.ClosePanel(id);
            step();
            return true;
        }
        // The hall opens behind the doors a player walks through, as its own bench enters it.
        return RecruitBench.EnterHall(step, "rounds")
            && Leave(Game.UI.UIPanelID.Recruit)
            && Visit(
                SceneType.Expedition,
                () => Game.App.ClientServices.current.AskRPC(new Protocol.Messages.expedition.req_expedition()),
                Game.UI.UIPanelID.Expedition,
                "expedition board"
            )
            // The road shows only for a run, begun as a player begins it; a road not reached is told once and left
            // out of the later rounds, so that the heap is still measured over the rest.
            && (
                _noRoad
                || EscortBench.EnterRoad(step, "rounds") && Leave(Game.UI.UIPanelID.EscortScene)
                || LeaveOutRoad(step)
            )
            && Panel(
                Game.UI.UIPanelID.Gang,
                () => ui.ShowPanel<Game.Guild.PnlGangLogic>(Game.UI.UIPanelID.Gang),
                () =>
                {
                    if (
                        ui.GetPanel<Game.Guild.PnlGangLogic>(Game.UI.UIPanelID.Gang) is { } hall
                        && context.dataMgr.GetData<Game.Guild.GangData>().gangInfo is { } info
                    )
                        hall.UpdatePnl(info);
                },
                "guild hall"
            )
            && Panel(
                Game.UI.UIPanelID.BaseCross,
                () =>
                    ui.ShowPanel<Game.Arena.PnlBaseCrossLogic>(Game.UI.UIPanelID.BaseCross)
                        ?.SetModuleName(Game.Arena.ArenaData.kBase),
                () => { },
                "arena ladder"
            )
            && Panel(
                Game.UI.UIPanelID.Chat,
                () => ui.ShowPanel<Game.Social.PnlChatLogic>(Game.UI.UIPanelID.Chat),
                () => { },
                "chat"
            )
            && Panel(
                Game.UI.UIPanelID.Mail,
                () => ui.ShowPanel<Game.Social.PnlMailLogic>(Game.UI.UIPanelID.Mail),
                () => { },
                "mailbox"
            );
    }
}
