using Dustwell.Desktop.Runtime;
using Dustwell.Game.App;
using Dustwell.Game.Escort;
using Dustwell.Game.Hero;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using GameContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Desktop.Bench;

/// <summary>
/// Measures the escort's road: the veteran's five strongest heroes set out, and once the first rider has come in the
/// land scrolls under the cart, the hero in front and the rider, with the run panel over them.
/// </summary>
public static class EscortBench
{
    const int kSettleFrames = 90;
    const int kMeasuredFrames = 300;
    const double kRoadSeconds = 3 * BenchScenes.kSwitchSeconds;

    static bool OnTheRoad() =>
        GameContext.instance.sceneMgr.curScene is EscortScene { isLoaded: true }
        && RunPanel is { isShow: true, isMasked: false };

    static PnlEscortSceneLogic? RunPanel => UIManager.instance.GetPanel<PnlEscortSceneLogic>(UIPanelID.EscortScene);

    // What the road still lacked when the bench gave up waiting.
    static string RoadState()
    {
        var scene = GameContext.instance.sceneMgr.curScene;
        var panel = RunPanel;
        var data = GameContext.instance.dataMgr.GetData<EscortData>();
        return $"scene {scene?.name ?? "none"} (escort {scene is EscortScene}, loaded {scene?.isLoaded}), run panel "
            + (panel is null ? "not made" : $"shown {panel.isShow}, masked {panel.isMasked}")
            + $", run failed {data.isFailure}, ended {data.isEnd}, answer awaited {data.beginPending}";
    }

    /// <summary>Begins a run with the five strongest heroes (or goes on with the day's run) and steps until the road shows.</summary>
    public static bool EnterRoad(Action step, string who)
    {
        var heroes = GameContext.instance.dataMgr.GetData<HeroData>().FilterHero(0, 0, 0);
        var begin = new escort.req_escort_begin();
        begin.hids.AddRange(heroes.OrderByDescending(h => h.combat_power).Take(5).Select(h => h.id));
        ClientServices.current.AskRPC(begin);
        // The road loads its land, the convoy and the rider's figures: on a loaded machine that has taken more than
        // the minute a scene switch is given.
        if (BenchScenes.WaitFor(OnTheRoad, step, $"{who}: no road", kRoadSeconds))
            return true;
        Console.WriteLine($"{who}: {RoadState()}");
        return false;
    }

    public static FrameFigures? Run(GameRunner runner, Action step)
    {
        if (!EnterRoad(step, "escort bench"))
            return null;
        for (int i = 0; i < kSettleFrames; i++)
            step();
        // The road as it is while a rider comes in: the land moving under the convoy.
        GameContext.instance.dataMgr.GetData<EscortData>().senceMove = true;
        var road = FrameFigures.Measure(runner, step, kMeasuredFrames, limitFrame: step);
        var shot = Path.Combine(Launcher.RepositoryRoot(), "build", "bench", "escort.png");
        runner.Screenshot(shot);
        Console.WriteLine($"escort bench: the road scrolling, {road.Frames} frames");
        road.Print();
        Console.WriteLine($"picture: {shot}");
        GameContext.instance.dataMgr.GetData<EscortData>().senceMove = false;
        return road;
    }
}
