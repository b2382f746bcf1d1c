using System.Runtime.CompilerServices;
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
}
