using System.Diagnostics;
using Dustwell.Desktop.Runtime;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Buzhen;
using Dustwell.Game.UI;
using GameContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Desktop.Bench;

/// <summary>
/// Measures a battle of ten fighters at double speed: the server simulates the veteran's five strongest heroes against
/// five others (the game master's "fight sim"), the client plays it at the player's stored double speed, and once
/// both teams have walked in and playback runs, a run of frames is timed with the same figures as the town.
/// </summary>
public static class BattleBench
{
    const int kMeasuredFrames = 300;
    const double kStartSeconds = 60;

    public static FrameFigures? Run(GameRunner runner, BenchServer server, Action step)
    {
        var manager = Start(server, step);
        if (manager is null)
            return null;
        int fighters = (manager.fighters?.leftFighters.Count ?? 0) + (manager.fighters?.rightFighters.Count ?? 0);
        float speed = Time.TimeScale;
        var figures = FrameFigures.Measure(
            runner,
            step,
            kMeasuredFrames,
            () => manager.finished || manager.leaved,
            limitFrame: step
        );
        var shot = Path.Combine(Launcher.RepositoryRoot(), "build", "bench", "battle.png");
        runner.Screenshot(shot);
        var scene = GameContext.instance.sceneMgr.curScene;
        Console.WriteLine(
            string.Create(
                System.Globalization.CultureInfo.InvariantCulture,
                $"battle bench: scene {scene?.name}, {fighters} fighters, speed x{speed}, quality {AppSettings.qualityLevel}, {figures.Frames} frames of playback"
            )
        );
        figures.Print();
        Console.WriteLine($"picture: {shot}");
        return figures;
    }

    /// <summary>Has the server send a simulated battle and steps until its playback runs; none on failure.</summary>
    public static FightManager? Start(BenchServer server, Action step)
    {
        var data = GameContext.instance.dataMgr.GetData<FightData>();
        AppSettings.instance.Set(AppSettings.SettingKey.FightSpeed, data.upSpeed);
        var sent = server.Run("fight sim");
        if (!sent.Ok)
        {
            Console.WriteLine($"battle bench: the server sent no battle ({sent.Message})");
            return null;
        }
        var waited = Stopwatch.StartNew();
        while (FightManager.CurrentManager() is not { isInit: true })
        {
            if (waited.Elapsed.TotalSeconds > kStartSeconds)
            {
                Console.WriteLine($"battle bench: no playback after {kStartSeconds} s");
                return null;
            }
            step();
        }
        return FightManager.CurrentManager();
    }

    /// <summary>
    /// Plays the battle that runs to its result and taps the result's OK, which goes back to the world map. False when
    /// a step does not come within a minute.
    /// </summary>
    public static bool Finish(FightManager manager, Action step)
    {
        if (!BenchScenes.WaitFor(() => manager.finished || manager.leaved, step, "battle: playback did not end"))
            return false;
        PnlBattleResultLogic? Result() =>
            UIManager.instance.GetPanel<PnlBattleResultLogic>(UIPanelID.BattleResult)
                is { isShow: true, isLoaded: true } panel
                ? panel
                : null;
        if (!BenchScenes.WaitFor(() => Result() is not null, step, "battle: no result"))
            return false;
        if (Result()?.mod?.Find("btnOk") is { } ok)
            UIEventHandler.Get(ok).onClick?.Invoke();
        return BenchScenes.WaitFor(
            () => FightManager.CurrentManager() is null && Result() is null,
            step,
            "battle: the result's OK did not leave the battle"
        );
    }
}
