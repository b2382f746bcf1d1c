namespace Dustwell.Engine.Core;

/// <summary>
/// Frame time as the game sees it. Game time is scaled by <see cref="TimeScale"/> and stops at 0; real time always
/// runs. The values change only between frames: the loop sets them before any callback of the frame runs.
/// </summary>
public static class Time
{
    /// <summary>Fixed step of the physics-like callbacks, in game seconds.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Largest game step a single frame may take, so that a stall does not run hundreds of fixed steps.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = value < 0 ? 0 : value;
    }

    static float s_timeScale = 1f;

    /// <summary>Game seconds of this frame (scaled).</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real seconds of this frame (not scaled, but clamped like <see cref="DeltaTime"/>).</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start (scaled).</summary>
    public static double GameTime { get; private set; }

    /// <summary>Real seconds since start of the frame loop.</summary>
    public static double UnscaledTime { get; private set; }

    /// <summary>Real seconds since start, read at the start of the current frame.</summary>
    public static double RealtimeSinceStartup => s_clock?.Now ?? 0;

    /// <summary>Frames begun since start.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>True while fixed-step callbacks run.</summary>
    public static bool InFixedStep { get; internal set; }

    static IClock? s_clock;
    static double s_lastReal;
    static double s_fixedAccumulator;

    public static IClock Clock => s_clock ?? throw new InvalidOperationException("The frame loop has not started.");

    internal static void Reset(IClock clock)
    {
        s_clock = clock;
        s_lastReal = clock.Now;
        s_fixedAccumulator = 0;
        DeltaTime = UnscaledDeltaTime = 0;
        GameTime = UnscaledTime = 0;
        FrameCount = 0;
        s_timeScale = 1f;
    }

    /// <summary>Advances the frame clock; returns how many fixed steps this frame runs.</summary>
    internal static int BeginFrame()
    {
        double now = Clock.Now;
        float real = (float)Math.Min(now - s_lastReal, MaximumDeltaTime);
        s_lastReal = now;
        FrameCount++;
        UnscaledDeltaTime = real;
        UnscaledTime += real;
        DeltaTime = real * s_timeScale;
        GameTime += DeltaTime;
        s_fixedAccumulator += DeltaTime;
        int steps = 0;
        while (s_fixedAccumulator >= FixedDeltaTime - 1e-7)
        {
            s_fixedAccumulator -= FixedDeltaTime;
            steps++;
        }
        return steps;
    }
}

/// <summary>A source of real seconds: the wall clock when playing, a stepped clock under tests and scripts.</summary>
public interface IClock
{
    double Now { get; }
}

public sealed class SystemClock : IClock
{
    readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to, so that tests and journeys never sleep.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds));
        Now += seconds;
    }
}
