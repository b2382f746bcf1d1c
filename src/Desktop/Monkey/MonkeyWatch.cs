using Dustwell.Engine.Core;
using Dustwell.Game.Net;
using GameContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Desktop.Monkey;

/// <summary>
/// What a random player must never meet: an error in the client's or the server's log, the modal mask up with no
/// dialog over it, a loading screen or connection overlay that never lifts, a message pump paused for longer than a
/// battle lasts. Each check counts game time and real time both, so that a loaded machine is not taken for a hang.
/// </summary>
public sealed class MonkeyWatch
{
    const string kMask = "UIRoot/PopUpNode/UIMaskPanel";
    const string kPopUps = "UIRoot/PopUpNode";
    const string kLoading = "UIRoot/NormalNode/ui_PnlLoadingUI(Clone)";
    const string kConnecting = "UIRoot/TipsNode/ui_PnlNetConnecting(Clone)";
    const string kSessionDialog = "UIRoot/TipsNode/ui_PnlReloginDlg(Clone)";

    /// <summary>A mask with nothing over it is wrong at once; a panel still loading over it gets this long.</summary>
    const double kMaskGrace = 5;

    /// <summary>How long a loading screen or connecting overlay may stand before a player gives up.</summary>
    const double kCoverLimit = 60;

    /// <summary>The longest battle played at normal speed, with its loading: the pump may wait this long.</summary>
    const double kPauseLimit = 300;

    /// <summary>The least real time a condition must hold before it counts as a fault.</summary>
    const double kRealFloor = 30;

    readonly World _world;
    readonly ManualClock _clock;
    readonly List<string> _errors = [];
    readonly Lock _lock = new();
    readonly Func<IReadOnlyList<string>> _serverErrors;
    int _serverErrorsSeen;
    readonly Span _mask = new();
    readonly Span _cover = new();
    readonly Span _pause = new();

    public MonkeyWatch(World world, ManualClock clock, Func<IReadOnlyList<string>> serverErrors)
    {
        _world = world;
        _clock = clock;
        _serverErrors = serverErrors;
        Log.Written += e =>
        {
            if (e.Level >= LogLevel.Error)
                lock (_lock)
                    _errors.Add(e.Text);
        };
    }

    /// <summary>Errors a step may expect, such as the ones a cut connection writes while it is cut.</summary>
    public Func<string, bool>? Excused { get; set; }

    /// <summary>The first fault seen since the last look, or none.</summary>
    public string? Check()
    {
        lock (_lock)
        {
            while (_errors.Count > 0)
            {
                var first = _errors[0];
                _errors.RemoveAt(0);
                if (Excused?.Invoke(first) != true)
                {
                    _errors.Clear();
                    return $"error logged: {first}";
                }
            }
        }
        var server = _serverErrors();
        if (server.Count > _serverErrorsSeen)
        {
            var first = server[_serverErrorsSeen];
            _serverErrorsSeen = server.Count;
            return $"server error logged: {first}";
        }
        if (_mask.Over(MaskAlone(), _clock.Now, kMaskGrace) is { } mask)
            return $"the modal mask has stood with no dialog over it for {mask}";
        bool covered = Shown(kLoading) || (Shown(kConnecting) && !Shown(kSessionDialog));
        if (_cover.Over(covered, _clock.Now, kCoverLimit) is { } cover)
            return $"the loading screen or connection overlay has covered the game for {cover}";
        bool paused = NetManager.self?.netCenter.status == NetCenter.NetStatus.Paused;
        if (_pause.Over(paused, _clock.Now, kPauseLimit) is { } pause)
            return $"the message pump has been paused for {pause} (scene {GameContext.instance.sceneMgr.curScene?.name ?? "none"}{BattleState()})";
        return null;
    }

    /// <summary>Where a battle that holds the pump stands: its clock, its pauses and the global rate.</summary>
    static string BattleState()
    {
        if (Game.Battle.FightManager.CurrentManager() is not { } fight)
            return "";
        var rounds = fight.roundCommands;
        return FormattableString.Invariant(
            $"; battle: started {fight.isInit}, speed {fight.speed}, pause {fight.pauseType}, finished {fight.finished}, left {fight.leaved}, rate {Time.TimeScale}, tick {rounds?.curRound.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"}, clock {rounds?.passTime ?? 0:0.0} s, finishing {rounds?.finishing ?? false}"
        );
    }

    /// <summary>The mask is up and no pop-up panel that is shown lies over it.</summary>
    bool MaskAlone()
    {
        var mask = _world.Find(kMask);
        if (mask is not { ActiveInHierarchy: true })
            return false;
        var popUps = _world.Find(kPopUps)!;
        bool above = false;
        foreach (var child in popUps.Children)
        {
            if (child == mask)
            {
                above = true;
                continue;
            }
            if (above && child.ActiveInHierarchy)
                return false;
        }
        return true;
    }

    bool Shown(string path) => _world.Find(path) is { ActiveInHierarchy: true };

    /// <summary>How long a condition has held, in game and in real time; a fault once both pass the limit.</summary>
    sealed class Span
    {
        double _gameSince = -1;
        long _realSince;

        public string? Over(bool holds, double now, double limit)
        {
            if (!holds)
            {
                _gameSince = -1;
                return null;
            }
            if (_gameSince < 0)
            {
                _gameSince = now;
                _realSince = System.Diagnostics.Stopwatch.GetTimestamp();
                return null;
            }
            double game = now - _gameSince;
            double real = System.Diagnostics.Stopwatch.GetElapsedTime(_realSince).TotalSeconds;
            // Real time must pass a quarter of the limit, and at least half a minute: a machine loaded many times
            // over answers a login in seconds, while the stepped clock runs on.
            return game > limit && real > Math.Max(limit / 4, kRealFloor)
                ? FormattableString.Invariant($"{game:0} s of game time ({real:0} s real)")
                : null;
        }
    }
}
