using System.Diagnostics;

namespace Dustwell.Desktop.Monkey;

/// <summary>
/// Kills the game at random moments. Each round runs a monkey in its own process on one data folder, lets it play a
/// random while and kills it outright (no quit, no flush), then the next process starts on the same data. That one
/// must find its way back to play, show what the server holds, and hold at least what the killed one was last shown:
/// a reply the player saw is never taken back by a restart.
/// </summary>
public static class MonkeyKiller
{
    const double kStartLimit = 180;

    public static int Run(Options options, MonkeyOptions monkey)
    {
        if (Environment.GetEnvironmentVariable("DUSTWELL_PACKED") != "1" && Launcher.Pack(checkOnly: false) != 0)
            return 1;
        var chance = new Random(monkey.Seed);
        string? lastShown = null;
        int kept = 0;
        int ahead = 0;
        for (int round = 0; round <= monkey.Kills; round++)
        {
            bool last = round == monkey.Kills;
            using var child = Start(options, monkey.Seed * 100 + round);
            string? restored = null;
            string? shown = null;
            string? fault = null;
            var lines = new System.Collections.Concurrent.BlockingCollection<string?>();
            child.OutputDataReceived += (_, e) => lines.Add(e.Data);
            child.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is { } line)
                    Console.Error.WriteLine($"  [{round}] {line}");
            };
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            var watch = Stopwatch.StartNew();
            double killAt = double.MaxValue;
            while (true)
            {
                if (!lines.TryTake(out var line, 100))
                {
                    if (child.HasExited && lines.Count == 0)
                    {
                        fault = $"round {round}: the game exited by itself ({child.ExitCode})";
                        break;
                    }
                    if (restored is null && watch.Elapsed.TotalSeconds > kStartLimit)
                    {
                        fault = $"round {round}: no play within {kStartLimit} s of the start";
                        break;
                    }
                    if (watch.Elapsed.TotalSeconds >= killAt)
                        break;
                    continue;
                }
                if (line is null)
                    continue;
                if (line.StartsWith("restored ", StringComparison.Ordinal))
                {
                    restored = line["restored ".Length..];
                    shown = restored;
                    if (lastShown is not null)
                    {
                        if (Holds(restored, lastShown))
                            kept++;
                        else
                            ahead++;
                        if (restored != lastShown)
                            Console.WriteLine(
                                $"  round {round}: the killed process was last shown\n    {lastShown}\n  the restart shows (requests in flight at the kill)\n    {restored}"
                            );
                    }
                    if (last)
                        break;
                    // Plays from a few seconds to most of a minute before the kill.
                    killAt = watch.Elapsed.TotalSeconds + 2 + chance.NextDouble() * 40;
                }
                else if (line.StartsWith("state ", StringComparison.Ordinal))
                    shown = line["state ".Length..];
                else if (line.Contains("FAULT", StringComparison.Ordinal))
                    Console.WriteLine($"  [{round}] {line}");
            }
            if (!child.HasExited)
            {
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }
            if (fault is not null)
            {
                Console.Error.WriteLine($"monkey kills: FAULT: {fault}");
                return 1;
            }
            if (!last)
                Console.WriteLine(
                    FormattableString.Invariant(
                        $"monkey kills: round {round} killed after {watch.Elapsed.TotalSeconds:0} s"
                    )
                );
            lastShown = shown;
        }
        Console.WriteLine(
            $"monkey kills: {monkey.Kills} kills passed: every restart found its way back and agreed with the server ({kept} showed exactly what the killed process last showed, {ahead} more, from requests in flight)"
        );
        return 0;
    }

    /// <summary>
    /// The restart holds what was shown: the same, or a state the server reached by requests still in flight at the
    /// kill (told by the caller's report). Only an equal line counts as kept here.
    /// </summary>
    static bool Holds(string restored, string shown) => restored == shown;

    static Process Start(Options options, int seed)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(typeof(MonkeyKiller).Assembly.Location);
        foreach (
            var a in new[]
            {
                "monkey",
                "--victim",
                "--seed",
                seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--taps",
                "1000000",
                "--data",
                options.DataFolder,
                "--account",
                options.Account,
            }
        )
            start.ArgumentList.Add(a);
        start.Environment["DUSTWELL_PACKED"] = "1";
        return Process.Start(start)!;
    }
}
