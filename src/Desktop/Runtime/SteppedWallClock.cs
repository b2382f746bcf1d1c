using Dustwell.Engine.Core;

namespace Dustwell.Desktop.Runtime;

/// <summary>
/// The wall clock of a run on a stepped frame clock: it starts at the machine's time and moves only as the frames
/// do, so that the game's own clock (server time, day triggers, count-downs) keeps pace with what the run shows.
/// </summary>
public sealed class SteppedWallClock(ManualClock frames) : TimeProvider
{
    readonly DateTimeOffset _start = System.GetUtcNow();

    public override DateTimeOffset GetUtcNow() => _start.AddSeconds(frames.Now);
}
