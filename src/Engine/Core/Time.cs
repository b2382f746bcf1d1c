namespace Dustwell.Engine.Core;

/// <summary>
/// Frame time as the game sees it. Game time is scaled by <see cref="TimeScale"/> and stops at 0; real time always
/// runs. The values change only between frames: the loop sets them before any callback of the frame runs. Fixed
/// steps are a constant amount of game time, so their number follows the scale; inside a fixed step
/// <see cref="DeltaTime"/> is the step and <see cref="GameTime"/> the time that step stands for.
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

    /// <summary>Game seconds of this frame (scaled); the fixed step while fixed-step callbacks run.</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : s_deltaTime;

    /// <summary>Real seconds of this frame (not scaled, but clamped like <see cref="DeltaTime"/>).</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start (scaled); while fixed-step callbacks run, the time of the current step.</summary>
    public static double GameTime => InFixedStep ? s_fixedTime : s_gameTime;

    /// <summary>Real seconds since start of the frame loop.</summary>
    public static double UnscaledTime { get; private set; }

    /// <summary>Real seconds since start, read at the start of the current frame.</summary>
    public static double RealtimeSinceStartup => s_clock?.Now ?? 0;

    /// <summary>
    /// The real clock's reading when the current frame began: <see cref="RealtimeSinceStartup"/> less this is how long
    /// the frame has run so far.
    /// </summary>
    public static double FrameStartRealtime { get; private set; }

    /// <summary>Frames begun since start.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>True while fixed-step callbacks run.</summary>
    public static bool InFixedStep { get; private set; }

    static IClock? s_clock;
    static double s_lastReal;
    static double s_fixedAccumulator;
    static float s_deltaTime;
    static double s_gameTime;
    static double s_fixedTime;

    public static IClock Clock => s_clock ?? throw new InvalidOperationException("The frame loop has not started.");

    internal static void Reset(IClock clock)
    {
        s_clock = clock;
        s_lastReal = FrameStartRealtime = clock.Now;
        s_fixedAccumulator = 0;
        s_deltaTime = UnscaledDeltaTime = 0;
        s_gameTime = s_fixedTime = UnscaledTime = 0;
        FrameCount = 0;
        s_timeScale = 1f;
        InFixedStep = false;
    }

    /// <summary>Advances the frame clock; returns how many fixed steps this frame runs.</summary>
    internal static int BeginFrame()
    {
        double now = Clock.Now;
        float real = (float)Math.Min(now - s_lastReal, MaximumDeltaTime);
        s_lastReal = now;
        FrameStartRealtime = now;
        FrameCount++;
        UnscaledDeltaTime = real;
        UnscaledTime += real;
        s_deltaTime = real * s_timeScale;
        s_gameTime += s_deltaTime;
        s_fixedAccumulator += s_deltaTime;
        int steps = 0;
        while (s_fixedAccumulator >= FixedDeltaTime - 1e-7)
        {
            s_fixedAccumulator -= FixedDeltaTime;
            steps++;
        }
        return steps;
    }

    /// <summary>Enters the next fixed step: its game time is one step on from the last.</summary>
    internal static void BeginFixedStep()
    {
        s_fixedTime += FixedDeltaTime;
        InFixedStep = true;
    }

    internal static void EndFixedStep() => InFixedStep = false;
}

/// <summary>A source of real seconds: the wall clock when playing, a stepped clock under tests and scripts.</summary>
public interface IClock
{
    double Now { get; }
}

[System.Diagnostics.CodeAnalysis.SuppressMessage(
    "ApiDesign",
    "RS0030",
    Justification = "The one real clock that the game's time is read from."
)]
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
