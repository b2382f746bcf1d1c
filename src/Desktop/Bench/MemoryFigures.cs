using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Dustwell.Desktop.Bench;

/// <summary>
/// The process's memory over a bench: the peak working set as the system counts it, and the largest managed heap seen
/// between frames; and the local server's, where it runs in a process of its own.
/// </summary>
public static class MemoryFigures
{
    public const double kPeakTargetMegabytes = 400;

    static long s_peakHeap;
    static Engine.Rendering.Renderer? s_renderer;

    static BenchServer? s_server;

    /// <summary>The renderer whose holdings the notes give.</summary>
    public static void Watch(Engine.Rendering.Renderer renderer) => s_renderer = renderer;

    /// <summary>The local server whose process the notes give as well.</summary>
    public static void WatchServer(BenchServer server) => s_server = server;

    /// <summary>What the renderer keeps in managed memory: the first place to look when the large-object heap grows.</summary>
    public static string RendererHoldings()
    {
        if (s_renderer is null)
            return "";
        var (textures, meshes, recording, made) = s_renderer.HeldBytes();
        var (pictures, targets) = s_renderer.DriverHoldings();
        long targetBytes = targets.Sum(t => (long)t.Width * t.Height * (t.Depth ? 8 : 4));
        return string.Create(
            CultureInfo.InvariantCulture,
            $"renderer holds {textures / 1048576.0:0.0} MB of pixels, {meshes / 1048576.0:0.0} MB of meshes, {recording / 1048576.0:0.0} MB of recordings ({made / 1048576.0:0.0} MB of blocks made so far); the rasteriser {pictures / 1048576.0:0.0} MB of pictures and {targets.Count} render targets, {targetBytes / 1048576.0:0.0} MB; {s_renderer.ProgramCount} shader variants"
        );
    }

    /// <summary>
    /// What the C heap holds (in use, and taken from the system), where the software rasteriser keeps its textures,
    /// render targets and shaders; empty where the C library does not tell.
    /// </summary>
    public static string NativeHeap()
    {
        if (!OperatingSystem.IsLinux())
            return "";
        try
        {
            var info = MallInfo2();
            double used = (double)(info.Uordblks + info.Hblkhd) / 1048576.0,
                taken = (double)(info.Arena + info.Hblkhd) / 1048576.0;
            return string.Create(CultureInfo.InvariantCulture, $"C heap {used:0} MB in use of {taken:0} MB; ");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct MallocFigures
    {
        public nuint Arena,
            Ordblks,
            Smblks,
            Hblks,
            Hblkhd,
            Usmblks,
            Fsmblks,
            Uordblks,
            Fordblks,
            Keepcost;
    }

    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    [DllImport("libc", EntryPoint = "mallinfo2")]
    static extern MallocFigures MallInfo2();

    /// <summary>Notes the managed heap as it is now; called once a frame.</summary>
    public static void Sample() => s_peakHeap = Math.Max(s_peakHeap, GC.GetTotalMemory(forceFullCollection: false));

    public static double PeakHeapMegabytes => s_peakHeap / 1048576.0;

    /// <summary>
    /// The client's peak working set: the highest the system counted, leaving out the bench's own measuring
    /// programs (<see cref="Apart{T}"/>).
    /// </summary>
    public static double PeakWorkingSetMegabytes => PeakWorkingSetBytes() / 1048576.0;

    // The highest working set counted before the system's count last started again.
    static long s_peakBefore;

    static long PeakWorkingSetBytes()
    {
        using var process = Process.GetCurrentProcess();
        return Math.Max(s_peakBefore, process.PeakWorkingSet64);
    }

    /// <summary>
    /// Runs a measure of the bench's own that draws in the client's process with what it makes for itself (the bare
    /// limit's program, buffers and render targets, all in the rasteriser's memory), apart from the client's peak:
    /// the peak counted so far is kept, and once the measure has let go of what it made and the C heap's free pages
    /// are given back, the system's count of the peak starts again from the working set then. The client's own
    /// frames drawn in turn with the measure are drawn before it as well, with what they hold still held after it.
    /// Where the system cannot start its count again, the peak stays as it counts it, the measure included.
    /// </summary>
    public static T Apart<T>(Func<T> measure)
    {
        s_peakBefore = PeakWorkingSetBytes();
        try
        {
            return measure();
        }
        finally
        {
            Runtime.NativeHeap.GiveBackFreePages();
            StartPeakAgain();
        }
    }

    static void StartPeakAgain()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            // 5: the process's peak resident set starts again from what it holds now.
            File.WriteAllText("/proc/self/clear_refs", "5");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The managed heap after a full, compacting collection with finalisers run, in bytes.</summary>
    public static long HeapAfterFullCollection()
    {
        // Collections that hand the regions they emptied back at once, as the game's own at a scene switch do: a
        // forced compacting collection keeps them committed, and the measure itself then made the peak it reports.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    /// <summary>Prints where the memory stands after a part of the bench, so that a peak can be put to its part.</summary>
    public static void Note(string after)
    {
        using var process = Process.GetCurrentProcess();
        Console.WriteLine(
            string.Create(
                CultureInfo.InvariantCulture,
                $"memory after {after}: working set {process.WorkingSet64 / 1048576.0:0} MB (peak {PeakWorkingSetMegabytes:0}), managed heap {GC.GetTotalMemory(false) / 1048576.0:0} MB (peak {PeakHeapMegabytes:0}, committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0}); {NativeHeap()}{RendererHoldings()}{ServerMemory()}"
            )
        );
        if (RenderTargets() is { Length: > 0 } targets)
            Console.WriteLine("  render targets: " + targets);
    }

    /// <summary>The render targets the rasteriser holds, by name, size and depth, the largest first.</summary>
    public static string RenderTargets()
    {
        if (s_renderer is null)
            return "";
        var (_, targets) = s_renderer.DriverHoldings();
        return string.Join(
            ", ",
            targets
                .GroupBy(t => t)
                .OrderByDescending(g => (long)g.Key.Width * g.Key.Height)
                .Select(g =>
                    $"{g.Key.Name} {g.Key.Width}x{g.Key.Height}{(g.Key.Depth ? " with depth" : "")}{(g.Count() > 1 ? $" x{g.Count()}" : "")}"
                )
        );
    }

    static string ServerMemory() =>
        s_server?.Memory() is { Length: > 0 } server ? "; the local server apart: " + server : "";

    /// <summary>What the peak working set is of: the client, or the client and the local server.</summary>
    public static string Whose(BenchServer server) =>
        server.Apart ? "the client (the local server apart)" : "client and local server in one process";

    public static void Print(BenchServer server)
    {
        double set = PeakWorkingSetMegabytes;
        Console.WriteLine($"memory ({Whose(server)}):");
        FrameFigures.Line(
            "peak working set (MB)",
            set,
            string.Create(CultureInfo.InvariantCulture, $"< {kPeakTargetMegabytes}"),
            set < kPeakTargetMegabytes
        );
        FrameFigures.Line("peak managed heap (MB)", PeakHeapMegabytes, "", null);
        if (server.PeakWorkingSetMegabytes is { } apart)
            FrameFigures.Line("  the local server's own process, peak working set (MB)", apart, "", null);
    }
}
