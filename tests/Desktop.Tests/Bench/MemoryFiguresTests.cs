using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dustwell.Desktop.Bench;

namespace Dustwell.Desktop.Tests.Bench;

public sealed class MemoryFiguresTests
{
    const long kMegabyte = 1 << 20;

    // Small arrays, so that they live in the heap's ordinary regions and reach the oldest generation before they die.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void FillAndDrop(int megabytes)
    {
        var kept = new List<byte[]>();
        for (int i = 0; i < megabytes * 128; i++)
            kept.Add(new byte[8000]);
        GC.Collect();
        GC.Collect();
        GC.KeepAlive(kept);
    }

    [Fact]
    public void TheMeasuresCollectionGivesBackTheRoomItEmptied()
    {
        MemoryFigures.HeapAfterFullCollection();
        long before = GC.GetGCMemoryInfo().TotalCommittedBytes;
        FillAndDrop(64);

        MemoryFigures.HeapAfterFullCollection();
        long after = GC.GetGCMemoryInfo().TotalCommittedBytes;
        // The 64 MB it emptied would otherwise stay committed, and count towards the peak the bench reports.
        Assert.True(
            after - before < 24 * kMegabyte,
            $"committed {before / kMegabyte} MB before and {after / kMegabyte} MB after"
        );
    }

    [Fact]
    public void A_measure_run_apart_leaves_its_own_memory_out_of_the_peak_and_keeps_the_peak_before_it()
    {
        if (!OperatingSystem.IsLinux())
            return;
        const int kTaken = 256;
        double before = MemoryFigures.PeakWorkingSetMegabytes;
        double during = MemoryFigures.Apart(() =>
        {
            // The measure's own buffers, touched page by page so that they count, and let go of as it ends.
            nint block = Marshal.AllocHGlobal((nint)(kTaken * kMegabyte));
            try
            {
                unsafe
                {
                    var bytes = new Span<byte>((void*)block, kTaken * (int)kMegabyte);
                    for (int i = 0; i < bytes.Length; i += 4096)
                        bytes[i] = 1;
                }
                using var process = Process.GetCurrentProcess();
                return process.WorkingSet64 / (double)kMegabyte;
            }
            finally
            {
                Marshal.FreeHGlobal(block);
            }
        });
        double after = MemoryFigures.PeakWorkingSetMegabytes;

        Assert.True(after >= before, $"the peak before, {before:0} MB, was lost: {after:0} MB after");
        Assert.True(
            after < during - kTaken / 2,
            $"{during:0} MB during the measure, and the peak after it {after:0} MB (before it {before:0} MB)"
        );
    }
}
