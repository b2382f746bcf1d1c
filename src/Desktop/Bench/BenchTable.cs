/*
 * Prints three Markdown tables to the console from figures the other benches have already
 * gathered; it measures no frames itself. The same list of runs is walked twice, first for frame
 * costs and then for the scenes whose bare limit was taken, and the last table holds start time,
 * memory and heap growth. Peak memory is read from MemoryFigures and from the server while the
 * table is printed, so the server must not be disposed before then. A target that is missed shows
 * only as text, since nothing is returned or thrown.
 */
using System.Globalization;

namespace Dustwell.Desktop.Bench;

/// <summary>All of a bench's figures in one table, written as it can stand in the documentation.</summary>
public static class BenchTable
{
    /// <summary>How far over its bare limit a scene's finished frame may be: the town, and every other scene.</summary>
    const double kTownLimitTarget = 1.5;

    const double kLimitTarget = 1.3;

    public static void Print(
        string loadBefore,
        string loadAfter,
        IReadOnlyList<(string name, FrameFigures? figures)> runs,
        StartBench.Result? start,
        RoundsBench.Result? rounds,
        BenchServer server
    )
    {
        // Numbers are formatted through this culture because a plain interpolated string follows
        // the machine's locale, which could turn 1.5 into 1,5. Under it 1234567 triangles print as
        // 1,234,567.
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine();
        Console.WriteLine($"the whole bench (load average {loadBefore} at the start, {loadAfter} at the end):");
        Console.WriteLine();
        Console.WriteLine(
            "| run | logic + submission (median) | whole frame (median / 99th) | draw calls (most) | triangles (mean) | allocated a frame | frames a second |"
        );
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var (name, f) in runs)
        {
            // A run without frames has NaN for its medians, so it gets a row that says so. The
            // empty cells keep that row at the header's seven columns.
            if (f is null || f.Frames == 0)
            {
                Console.WriteLine($"| {name} | not measured | | | | | |");
                continue;
            }
            Console.WriteLine(
                string.Create(
                    inv,
                    $"| {name} | {f.LogicMedian:0.0} ms | {f.WholeMedian:0.0} / {f.WholeP99:0.0} ms | {f.MostDrawCalls} | {f.MeanTriangles:#,0} | {f.BytesPerFrame:#,0} B | {f.FramesPerSecond:0.0} |"
                )
            );
        }
        Console.WriteLine();
        Console.WriteLine(
            "| scene | finished frame (median) | bare limit (median) | over the limit (median, quartiles) | target | processor time over the limit | frames a second | triangles | draws | full-screen passes | load |"
        );
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var (name, f) in runs)
        {
            // Skips both a run that is null and one measured without its bare limit; past this
            // line f is not null.
            if (f?.Limit is not { } l)
                continue;
            // The target hangs on the run's label, matched by case and from its start: a town run
            // whose label begins otherwise is held to 1.3.
            double target = name.StartsWith("town at rest", StringComparison.Ordinal) ? kTownLimitTarget : kLimitTarget;
            // The verdict compares the unrounded median ratio, so 1.304 against 1.3 prints as 1.30
            // and still reads OVER. The quartiles do not affect it.
            Console.WriteLine(
                string.Create(
                    inv,
                    $"| {name} | {l.Frame:0.0} ms | {l.Limit:0.0} ms | {l.Ratio:0.00} ({l.RatioLow:0.00} to {l.RatioHigh:0.00}) {(l.Ratio <= target ? "ok" : "OVER")} | {target:0.0} | {l.CpuRatio:0.00} | {f.FramesPerSecond:0.0} | {f.Submitted.Triangles:#,0} | {f.Submitted.Draws} | {f.Submitted.FullScreen} | {l.Load} |"
                )
            );
        }
        Console.WriteLine();
        Console.WriteLine("| figure | measured | target |");
        Console.WriteLine("|---|---|---|");
        Console.WriteLine(
            start is null
                ? "| warm start to the town | not measured | 3 s |"
                : string.Create(
                    inv,
                    $"| warm start to the town (first start {start.ColdSeconds:0.00} s) | {start.WarmSeconds:0.00} s | {StartBench.kWarmTargetSeconds} s |"
                )
        );
        if (start is not null)
            Console.WriteLine($"| client alone at the town | {start.Memory} | |");
        Console.WriteLine(
            string.Create(
                inv,
                $"| peak working set, {MemoryFigures.Whose(server)} | {MemoryFigures.PeakWorkingSetMegabytes:0} MB | {MemoryFigures.kPeakTargetMegabytes} MB |"
            )
        );
        // Null when the server shares the bench's process or its child has already exited; the row
        // is then left out.
        if (server.PeakWorkingSetMegabytes is { } apart)
            Console.WriteLine(
                string.Create(inv, $"| peak working set, the local server in its own process | {apart:0} MB | |")
            );
        Console.WriteLine(string.Create(inv, $"| peak managed heap | {MemoryFigures.PeakHeapMegabytes:0} MB | |"));
        // Without a result the row names the planned number of rounds, otherwise the number the
        // result reports.
        Console.WriteLine(
            rounds is null
                ? $"| managed heap growth over {RoundsBench.kRounds} rounds | not measured | {RoundsBench.kGrowthTarget}% |"
                : string.Create(
                    inv,
                    $"| managed heap growth over {rounds.Rounds} rounds ({rounds.Before / 1048576.0:0.0} to {rounds.After / 1048576.0:0.0} MB, {rounds.Seconds:0} s) | {rounds.GrowthPercent:0.0}% | {RoundsBench.kGrowthTarget}% |"
                )
        );
    }
}
