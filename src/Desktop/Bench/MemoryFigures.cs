using System.Diagnostics;
using System.Globalization;

namespace Dustwell.Desktop.Bench;

/// <summary>
/// The process's memory over a bench: the peak working set as the system counts it, and the largest managed heap seen
/// between frames.
/// </summary>
public static class MemoryFigures
{
    public const double kPeakTargetMegabytes = 400;

    static long s_peakHeap;

    /// <summary>Notes the managed heap as it is now; called once a frame.</summary>
    public static void Sample() => s_peakHeap = Math.Max(s_peakHeap, GC.GetTotalMemory(forceFullCollection: false));

    public static double PeakHeapMegabytes => s_peakHeap / 1048576.0;

    public static double PeakWorkingSetMegabytes
    {
        get
        {
            using var process = Process.GetCurrentProcess();
            return process.PeakWorkingSet64 / 1048576.0;
        }
    }

    /// <summary>The managed heap after a full, compacting collection with finalisers run, in bytes.</summary>
    public static long HeapAfterFullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    public static void Print(string who)
    {
        double set = PeakWorkingSetMegabytes;
        Console.WriteLine($"memory ({who}):");
        FrameFigures.Line(
            "peak working set (MB)",
            set,
            string.Create(CultureInfo.InvariantCulture, $"< {kPeakTargetMegabytes}"),
            set < kPeakTargetMegabytes
        );
        FrameFigures.Line("peak managed heap (MB)", PeakHeapMegabytes, "", null);
    }
}
