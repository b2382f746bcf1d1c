using System.Diagnostics;

namespace Dustwell.Engine.Platform;

/// <summary>Holds a loop to a frame rate by sleeping until each frame is due, without trying to catch up after a stall.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage(
    "ApiDesign",
    "RS0030",
    Justification = "Pacing frames is measured in real time, and a frame that is early sleeps until it is due."
)]
public sealed class FramePacer
{
    readonly Stopwatch _watch = Stopwatch.StartNew();
    double _nextDue;

    public FramePacer(int framesPerSecond) => FramesPerSecond = framesPerSecond;

    /// <summary>Target rate; 0 or less means no pacing.</summary>
    public int FramesPerSecond { get; set; }

    public void Wait()
    {
        if (FramesPerSecond <= 0)
            return;
        double period = 1.0 / FramesPerSecond;
        double now = _watch.Elapsed.TotalSeconds;
        if (_nextDue <= 0 || now - _nextDue > period)
            _nextDue = now; // first frame, or more than a frame behind: start over from now
        double remaining = _nextDue - now;
        if (remaining > 0.002)
            Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.0015));
        while (_watch.Elapsed.TotalSeconds < _nextDue)
            Thread.SpinWait(64);
        _nextDue += period;
    }
}
