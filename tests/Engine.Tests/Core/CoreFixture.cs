/*
 * Gives tests a World on a ManualClock, so that time passes only through Frame and Frames.
 */
using Dustwell.Engine.Core;

namespace Dustwell.Engine.Tests.Core;

/// <summary>A fresh world on a stepped clock, for tests that run frames.</summary>
public sealed class TestWorld
{
    public readonly ManualClock Clock = new();
    public readonly World World;

    public TestWorld() => World = new World(Clock);

    public void Frame(float seconds = 1f / 60f)
    {
        // The clock moves first, so the frame that follows sees these seconds.
        Clock.Advance(seconds);
        World.Frame();
    }

    public void Frames(int count, float seconds = 1f / 60f)
    {
        for (int i = 0; i < count; i++)
            Frame(seconds);
    }
}

/// <summary>
/// Its tests run in parallel with no others, as World.Current and Time are static.
/// </summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection;
