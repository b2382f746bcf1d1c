using System.Diagnostics;
using Dustwell.Engine.Core;

namespace Dustwell.Desktop.Journeys;

/// <summary>
/// The clock of a journey step that waits on a condition. While the game waits on nothing outside its frame loop,
/// each frame made is a whole frame of game time, so that a battle or a count-down passes as fast as frames can be
/// made; while a read or decode runs on a pool thread, the local server is handling a request, or a message has just
/// been written and nothing has come back yet, game time keeps pace with real time instead, so that a load or a reply
/// takes no more game time than it would for a player, and for a few frames after, for what the arrival starts in
/// turn. A message that gets no answer holds the pace for <see cref="kAnswerSeconds"/> of real time, the time the
/// server takes to pick it up.
/// </summary>
public sealed class WaitClock
{
    public const float kFrame = 1f / 30f;

    /// <summary>Real seconds that one unanswered message keeps game time in step with real time.</summary>
    public const double kAnswerSeconds = 0.15;

    /// <summary>
    /// Frames that keep pace with real time after the last load or answer came in: what arrived is often the first
    /// of a chain (a template, then its pictures, then its effect), each link started by the frame the last one ended.
    /// </summary>
    public const int kSettleFrames = 30;

    /// <summary>What is on its way outside the frame loop, as <see cref="OutsideWork"/> counts it.</summary>
    public readonly record struct Outside(int Running, long Sent, bool Unanswered)
    {
        public static Outside Now => new(OutsideWork.Running, OutsideWork.Sent, OutsideWork.Unanswered);
    }

    readonly ManualClock _clock;
    readonly Func<double> _real;
    readonly Func<Outside> _outside;
    double _begun;
    double _last;
    long _sent = -1;
    double _sentAt;
    int _quiet = kSettleFrames + 1;

    /// <param name="clock">The game's clock, which this moves on.</param>
    /// <param name="real">Real seconds from any start; a stopwatch unless given.</param>
    /// <param name="outside">What is on its way; <see cref="Outside.Now"/> unless given.</param>
    public WaitClock(ManualClock clock, Func<double>? real = null, Func<Outside>? outside = null)
    {
        _clock = clock;
        if (real is null)
        {
            var watch = Stopwatch.StartNew();
            real = () => watch.Elapsed.TotalSeconds;
        }
        _real = real;
        _outside = outside ?? (() => Outside.Now);
    }

    /// <summary>True while the server is handling a request; none when the server is another process.</summary>
    public Func<bool>? ServerBusy { get; set; }

    /// <summary>Real seconds since the wait began.</summary>
    public double Real => _real() - _begun;

    /// <summary>Game seconds the wait has stepped.</summary>
    public double Played { get; private set; }

    /// <summary>Game seconds that all waits let pass in step with real time, because something outside was on its way.</summary>
    public double Paced { get; private set; }

    /// <summary>Game seconds that all waits let pass.</summary>
    public double Total { get; private set; }

    /// <summary>Starts a wait: its real and game time count from here.</summary>
    public WaitClock Begin()
    {
        _begun = _last = _real();
        Played = 0;
        return this;
    }

    /// <summary>Moves the clock on for the next frame: a whole frame, or the real time since the last.</summary>
    public double Step()
    {
        double real = _real();
        double dt = kFrame;
        _quiet = OnItsWay(real) ? 0 : _quiet + 1;
        if (_quiet <= kSettleFrames)
        {
            dt = Math.Clamp(real - _last, 0.0001, kFrame);
            Paced += dt;
        }
        _last = real;
        Played += dt;
        Total += dt;
        _clock.Advance(dt);
        return dt;
    }

    bool OnItsWay(double real)
    {
        var outside = _outside();
        if (outside.Running > 0 || ServerBusy?.Invoke() == true)
            return true;
        if (!outside.Unanswered)
            return false;
        // The pace is held from the latest message on, once: one that is never answered does not hold every wait.
        if (outside.Sent != _sent)
        {
            _sent = outside.Sent;
            _sentAt = real;
        }
        return real - _sentAt < kAnswerSeconds;
    }
}
