using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Dustwell.Desktop.Runtime;

namespace Dustwell.Desktop.Bench;

/// <summary>
/// Times a run of frames of the running client and prints the figures every scene is held to: game logic with draw
/// submission, the main thread's own processor time in that, bytes allocated, draw calls, and finished frames a
/// second. "Logic + draw submission" is the main thread's frame up to handing it over: the world's step, recording
/// the draws and the hand-over to the render thread. Each frame is then waited for to the end (the render thread's
/// playing and the software rasteriser's drawing), which the finished frame and the frame rate count; so frames are
/// measured one after another, without the overlap of a played game.
/// </summary>
public sealed class FrameFigures
{
    public const double kLogicTarget = 2.0;
    public const double kAllocTarget = 1024;
    public const int kDrawCallTarget = 150;
    public const double kFpsTarget = 30;

    // Frames of the scene and of its bare limit, taken in turn.
    const int kLimitPairs = 61;
    const int kLimitLeadIn = 5;

    double[] _logic = [];
    double[] _cpu = [];
    double[] _submission = [];
    double[] _whole = [];
    double[] _played = [];
    double[] _renderCpu = [];
    long _allocated;
    long _maxAllocated;
    int _allocatingFrames;
    long _drawTotal;
    long _triangles;
    long _instanced;
    long _merged;
    int _maxDraws;
    double _seconds;

    public int Frames { get; private set; }

    public double LogicMedian => Frames == 0 ? double.NaN : Median(_logic);
    public double WholeMedian => Frames == 0 ? double.NaN : Median(_whole);
    public double WholeP99 => Percentile(_whole, 0.99);
    public double BytesPerFrame => Frames == 0 ? 0 : (double)_allocated / Frames;
    public int MostDrawCalls => _maxDraws;
    public double MeanTriangles => Frames == 0 ? 0 : (double)_triangles / Frames;
    public double FramesPerSecond => _seconds > 0 ? Frames / _seconds : 0;

    /// <summary>
    /// The scene's frame beside its bare limit (its drawing at its least, <see cref="BareLimit"/>), taken in turn
    /// after the measured frames; null when not measured.
    /// </summary>
    public LimitFigures? Limit { get; private set; }

    /// <summary>What the captured frame submitted: triangles, draws and full-screen passes.</summary>
    public (int Triangles, int Draws, int FullScreen) Submitted { get; private set; }

    /// <summary>
    /// Runs up to <paramref name="frames"/> frames, fewer when <paramref name="stop"/> says so first; given
    /// <paramref name="limitFrame"/>, then captures the frame it makes and measures that frame's bare limit.
    /// </summary>
    public static FrameFigures Measure(
        GameRunner runner,
        Action step,
        int frames,
        Func<bool>? stop = null,
        Action? limitFrame = null
    )
    {
        var f = new FrameFigures
        {
            _logic = new double[frames],
            _cpu = new double[frames],
            _submission = new double[frames],
            _whole = new double[frames],
            _played = new double[frames],
            _renderCpu = new double[frames],
        };
        var gl = runner.Host.Gl;

        double renderCpuBefore = gl.Threaded ? gl.Invoke(s_renderCpu) : double.NaN;
        var clock = Stopwatch.StartNew();
        int n = 0;
        for (; n < frames && stop?.Invoke() != true; n++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            double cpuBefore = ThreadCpuMilliseconds();
            long start = Stopwatch.GetTimestamp();
            step();
            f._logic[n] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            f._cpu[n] = ThreadCpuMilliseconds() - cpuBefore;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            f._allocated += allocated;
            f._maxAllocated = Math.Max(f._maxAllocated, allocated);
            if (allocated > 0)
                f._allocatingFrames++;
            // The render thread's part: its playing of the frame's calls (the driver's vertex work and binning,
            // and any wait for the rasteriser that a copy or read makes), before the rasteriser's tail.
            if (gl.Threaded)
            {
                double renderCpu = gl.Invoke(s_renderCpu);
                f._played[n] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                f._renderCpu[n] = renderCpu - renderCpuBefore;
                renderCpuBefore = renderCpu;
            }
            else
                f._played[n] = f._renderCpu[n] = double.NaN;
            runner.Renderer.Finish();
            f._whole[n] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var stats = runner.Renderer.Stats;
            f._submission[n] = stats.CpuMilliseconds;
            f._maxDraws = Math.Max(f._maxDraws, stats.DrawCalls);
            f._drawTotal += stats.DrawCalls;
            f._triangles += stats.Triangles;
            f._instanced += runner.Renderer.InstancedDraws;
            f._merged += runner.Renderer.MergedDraws;
        }
        f._seconds = clock.Elapsed.TotalSeconds;
        f.Frames = n;
        Array.Resize(ref f._logic, n);
        Array.Resize(ref f._cpu, n);
        Array.Resize(ref f._submission, n);
        Array.Resize(ref f._whole, n);
        Array.Resize(ref f._played, n);
        Array.Resize(ref f._renderCpu, n);
        if (limitFrame is not null && n > 0 && stop?.Invoke() != true)
        {
            // A few of the frames first, so that the one captured is drawn as the frames beside the limit will be
            // (what stood the same over the last frames kept, not drawn anew after the measured frames' last step).
            for (int i = 0; i < kLimitLeadIn; i++)
            {
                limitFrame();
                runner.Renderer.Finish();
            }
            var submitted = BareLimit.Capture(runner.Renderer, limitFrame);
            runner.Renderer.Finish();
            f.Submitted = (submitted.Triangles, submitted.Draws, submitted.FullScreenPasses);
            f.Limit = MemoryFigures.Apart(() =>
                BareLimit.Interleave(
                    runner.Host.Gl,
                    submitted,
                    () =>
                    {
                        limitFrame();
                        runner.Renderer.Finish();
                    },
                    kLimitPairs
                )
            );
        }
        return f;
    }

    public void Print(Action? extra = null)
    {
        if (Frames == 0)
        {
            Console.WriteLine("  no frames measured");
            return;
        }
        double logic = Median(_logic);
        double bytes = (double)_allocated / Frames;
        double fps = Frames / _seconds;
        Line("logic + draw submission (median ms)", logic, $"< {kLogicTarget}", logic < kLogicTarget);
        if (!double.IsNaN(_cpu[0]))
            Line("  main thread's processor time (median ms)", Median(_cpu), "", null);
        var gameLogic = new double[Frames];
        for (int i = 0; i < Frames; i++)
            gameLogic[i] = _logic[i] - _submission[i];
        Line("  game logic alone (median ms)", Median(gameLogic), "", null);
        Line("  the renderer's share (median ms)", Median(_submission), "", null);
        extra?.Invoke();
        Line("  slowest frame (ms)", _logic.Max(), "", null);
        Line("allocated per frame (bytes)", bytes, $"< {kAllocTarget}", bytes < kAllocTarget);
        Line("  allocated in the worst frame (bytes)", _maxAllocated, "", null);
        Line("  frames that allocated", _allocatingFrames, "", null);
        Line("draw calls (most in a frame)", _maxDraws, $"<= {kDrawCallTarget}", _maxDraws <= kDrawCallTarget);
        Line("  draw calls (mean)", (double)_drawTotal / Frames, "", null);
        Line("  renderers drawn as instances (mean)", (double)_instanced / Frames, "", null);
        Line("  renderers drawn merged (mean)", (double)_merged / Frames, "", null);
        Line("  triangles (mean)", (double)_triangles / Frames, "", null);
        Line("frames per second (finished frames)", fps, $">= {kFpsTarget}", fps >= kFpsTarget);
        Line("  finished frame, played and drawn (median ms)", Median(_whole), "", null);
        Line("  finished frame (99th percentile ms)", Percentile(_whole, 0.99), "", null);
        if (!double.IsNaN(_played[0]))
        {
            Line("  played on the render thread (median ms)", Median(_played), "", null);
            Line("  render thread's processor time (median ms)", Median(_renderCpu), "", null);
        }
        if (Limit is { } limit)
        {
            Line($"  finished frame, beside the limit ({limit.Pairs} in turn, median ms)", limit.Frame, "", null);
            Line("  bare limit of the same frame (median ms)", limit.Limit, "", null);
            Line("  finished frame over the limit (median)", limit.Ratio, "", null);
            Console.WriteLine(
                string.Create(
                    CultureInfo.InvariantCulture,
                    $"  {"  quartiles of the ratio", -40} {limit.RatioLow, 10:0.###} to {limit.RatioHigh:0.###}"
                )
            );
            Line("  processor time of the frame (median ms)", limit.FrameCpu, "", null);
            Line("  processor time of the limit (median ms)", limit.LimitCpu, "", null);
            Line("  processor time over the limit (median)", limit.CpuRatio, "", null);
            Line("  submitted: triangles", Submitted.Triangles, "", null);
            Line("  submitted: draws", Submitted.Draws, "", null);
            Line("  submitted: full-screen passes", Submitted.FullScreen, "", null);
        }
    }

    public static void Line(string what, double value, string target, bool? met) =>
        Console.WriteLine(
            string.Create(
                CultureInfo.InvariantCulture,
                $"  {what, -40} {value, 10:0.###}  {target, -8} {(met is null ? "" : met.Value ? "ok" : "OVER")}"
            )
        );

    static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    // The value that the given share of the frames do not exceed (nearest rank).
    static double Percentile(double[] values, double share)
    {
        if (values.Length == 0)
            return double.NaN;
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    // The processor time of the calling thread: what the frame cost this thread, without the time it slept waiting
    // for the rasteriser's threads. Not a number where the platform has no such clock.
    static double ThreadCpuMilliseconds() => CpuMilliseconds(kClockThreadCpuTime);

    static readonly Func<Silk.NET.OpenGL.GL, double> s_renderCpu = _ => ThreadCpuMilliseconds();

    /// <summary>
    /// The processor time of all the process's threads (the rasteriser's among them), which a loaded machine stretches
    /// far less than wall time; not a number where the platform has no such clock.
    /// </summary>
    internal static double ProcessCpuMilliseconds() => CpuMilliseconds(kClockProcessCpuTime);

    static double CpuMilliseconds(int clock)
    {
        if (!OperatingSystem.IsLinux())
            return double.NaN;
        return clock_gettime(clock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : double.NaN;
    }

    const int kClockProcessCpuTime = 2;
    const int kClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int clock_gettime(int clock, out TimeSpec time);
}
