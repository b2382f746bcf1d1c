using System.Diagnostics;
using Dustwell.Desktop.Runtime;
using Dustwell.Desktop.Store;

namespace Dustwell.Desktop.Monkey;

/// <summary>
/// Kills the game at random moments. Each round runs a monkey in its own process on one data folder, lets it play a
/// random while and kills it outright (no quit, no flush), then the next process starts on the same data. That one
/// must find its way back to play, show what the server holds, and hold at least what the killed one was last shown:
/// a reply the player saw is never taken back by a restart (see <see cref="Lost"/>). The process after the last kill
/// plays the run's actions and cuts to their end, and what it reports is the run's.
/// </summary>
public static class MonkeyKiller
{
    const double kStartLimit = 180;

    /// <summary>How long past its moment a kill may wait for a place that has had fewer kills.</summary>
    const double kPlaceWait = 30;

    /// <summary>
    /// How long past its moment an aimed kill waits for the process to say that it is in the aimed place, after which
    /// it falls wherever the process is.
    /// </summary>
    const double kAimWait = 180;

    /// <summary>An aimed process's word that it is in the aimed place and past its moment: "kill me in PLACE".</summary>
    internal const string kKillMe = "kill me in ";

    public static int Run(Options options, MonkeyOptions monkey)
    {
        if (Environment.GetEnvironmentVariable("DUSTWELL_PACKED") != "1" && Launcher.Pack(checkOnly: false) != 0)
            return 1;
        var chance = new Random(monkey.Seed);
        string? lastShown = null;
        // The store's account and server beside the state last shown, and as they stood when the process died.
        string? shownChoice = null;
        string? choiceAtDeath = null;
        // Each player's state as last shown, for a restart that comes back as another player of the account.
        var shownOf = new Dictionary<long, string>();
        // What the round's process last showed, and the store's choice it last told.
        string? shown = null;
        string? choice = null;
        int kept = 0;
        int ahead = 0;
        var killedIn = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // The panels and places every round reached, which the run reports as its own.
        var panels = new SortedSet<string>(StringComparer.Ordinal);
        var places = new SortedSet<string>(StringComparer.Ordinal);

        // Past its moment a kill waits a while for a place (a scene, a battle, a scene switch) with the fewest kills
        // of those the processes have been to, so that the kills spread over the scenes.
        // An aimed run kills when the process asks, or, should it never reach the place, once it has waited long.
        bool KillNow(double now, double at, string where, SortedDictionary<string, int> kills) =>
            monkey.Aim is not null
                ? now >= at + kAimWait
                : now >= at
                    && (
                        now >= at + kPlaceWait
                        || where != "login"
                            && kills.GetValueOrDefault(where)
                                <= seen.Where(p => p != "login")
                                    .Select(p => kills.GetValueOrDefault(p))
                                    .DefaultIfEmpty()
                                    .Min()
                    );
        for (int round = 0; round <= monkey.Kills; round++)
        {
            bool last = round == monkey.Kills;
            using var child = Process.Start(SelfProcess.Packed(RoundArguments(options, monkey, round)))!;
            string? restored = null;
            (shown, choice) = (null, null);
            string? fault = null;
            string place = "login";
#pragma warning disable CA2000 // the child's output thread may still add a line after the round; the queue holds no handle
            var lines = new System.Collections.Concurrent.BlockingCollection<string?>();
#pragma warning restore CA2000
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
                    if (child.HasExited && lines.Count == 0 && !(last && restored is not null))
                    {
                        fault = $"round {round}: the game exited by itself ({child.ExitCode})";
                        break;
                    }
                    if (restored is null && watch.Elapsed.TotalSeconds > kStartLimit)
                    {
                        fault = $"round {round}: no play within {kStartLimit} s of the start";
                        break;
                    }
                    if (KillNow(watch.Elapsed.TotalSeconds, killAt, place, killedIn))
                        break;
                    continue;
                }
                if (line is null)
                {
                    // The last process's output has ended: its run has played out, or failed on its own fault.
                    if (last && restored is not null)
                    {
                        child.WaitForExit();
                        if (child.ExitCode != 0)
                            fault = $"round {round}: the play after the last restart failed ({child.ExitCode})";
                        break;
                    }
                    continue;
                }
                if (line.StartsWith("restored ", StringComparison.Ordinal))
                {
                    restored = line["restored ".Length..];
                    shown = restored;
                    if (lastShown is not null)
                    {
                        if (Lost(restored, lastShown, choiceAtDeath != shownChoice, shownOf) is { } lost)
                        {
                            fault =
                                $"round {round}: the restart lost what the killed process was shown ({lost})\n    shown    {lastShown}\n    restored {restored}";
                            break;
                        }
                        if (restored == lastShown)
                            kept++;
                        else
                            ahead++;
                        if (restored != lastShown)
                            Console.WriteLine(
                                $"  round {round}: the killed process was last shown\n    {lastShown}\n  the restart shows (requests in flight at the kill)\n    {restored}"
                            );
                    }
                    if (last)
                        continue;
                    // Plays from a few seconds to the longest asked for (most of a minute) before the kill.
                    killAt = watch.Elapsed.TotalSeconds + 2 + chance.NextDouble() * Math.Max(0, monkey.KillWithin - 2);
                    shownChoice = choice;
                    shownOf[Read(restored).Uid] = restored;
                }
                else if (line.StartsWith(kKillMe, StringComparison.Ordinal))
                {
                    place = line[kKillMe.Length..];
                    break;
                }
                else if (Note(line))
                    continue;
                else if (line.StartsWith("place ", StringComparison.Ordinal))
                {
                    place = line["place ".Length..];
                    seen.Add(place);
                    if (KillNow(watch.Elapsed.TotalSeconds, killAt, place, killedIn))
                        break;
                }
                else if (line.StartsWith(MonkeyFleet.kPanelsLine, StringComparison.Ordinal))
                    panels.UnionWith(
                        line[MonkeyFleet.kPanelsLine.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
                    );
                else if (line.StartsWith(MonkeyFleet.kPlacesLine, StringComparison.Ordinal))
                    places.UnionWith(
                        line[MonkeyFleet.kPlacesLine.Length..].Split(',', StringSplitOptions.RemoveEmptyEntries)
                    );
                else if (line.Contains("FAULT", StringComparison.Ordinal))
                    Console.WriteLine($"  [{round}] {line}");
                else if (last || line.StartsWith(MonkeyFleet.kLeadLine, StringComparison.Ordinal))
                    // The first process's lead-in, and the last one's report (its actions and cuts), are the run's.
                    Console.WriteLine(line);
            }
            if (!child.HasExited)
                child.Kill(entireProcessTree: true);
            child.WaitForExit();
            // What the process told before it died is what it showed, also the lines written while the kill was
            // decided on and carried out.
            if (fault is null && !last)
                while (lines.TryTake(out var told) && told is not null)
                    Note(told);
            if (fault is not null)
            {
                Console.Error.WriteLine($"monkey kills: FAULT: {fault}");
                TellReach();
                return 1;
            }
            if (!last)
            {
                killedIn[place] = killedIn.GetValueOrDefault(place) + 1;
                Console.WriteLine(
                    FormattableString.Invariant(
                        $"monkey kills: round {round} killed after {watch.Elapsed.TotalSeconds:0} s ({place})"
                    )
                );
            }
            lastShown = shown;
            choiceAtDeath = Choice(new StoreAccounts(options.DataFolder));
        }
        Console.WriteLine(
            $"monkey kills: {monkey.Kills} kills passed: every restart found its way back and agreed with the server ({kept} showed exactly what the killed process last showed, {ahead} more, from requests in flight)"
        );
        Console.WriteLine(
            $"{MonkeyFleet.kKillPlacesLine}{string.Join(", ", killedIn.Select(k => $"{k.Value} {k.Key}"))}"
        );
        TellReach();
        return 0;

        // A state shown, and the store's choice it was shown under.
        bool Note(string line)
        {
            if (line.StartsWith(kChoiceLine, StringComparison.Ordinal))
            {
                // A line cut short by the kill was never told whole: the one before it stands.
                choice = Heard(line, kChoiceLine) ?? choice;
            }
            else if (line.StartsWith(kStateLine, StringComparison.Ordinal))
            {
                if (Heard(line, kStateLine) is not { } state)
                    return true;
                shown = state;
                shownChoice = choice;
                shownOf[Read(shown).Uid] = shown;
            }
            else
                return false;
            return true;
        }

        void TellReach()
        {
            Console.WriteLine($"{MonkeyFleet.kPanelsLine}{string.Join(' ', panels)}");
            Console.WriteLine($"{MonkeyFleet.kPlacesLine}{string.Join(',', places)}");
        }
    }

    /// <summary>The line on which a process tells the store's account and server, before the states shown under them.</summary>
    internal const string kChoiceLine = "choice ";

    /// <summary>The line on which a process tells the state its player was shown.</summary>
    internal const string kStateLine = "state ";

    /// <summary>
    /// The end of a line that tells what was shown. A kill may stop the process while it writes one, and the part
    /// written still comes through as a line: a state cut short would read as a lower level, a building missing or
    /// another player, and a choice cut short as another account.
    /// </summary>
    internal const string kLineEnd = " | told";

    /// <summary>A line that tells what was shown, with its end.</summary>
    internal static string Told(string kind, string text) => kind + text + kLineEnd;

    /// <summary>What a line of the kind tells, when it came whole; none for a line cut short.</summary>
    internal static string? Heard(string line, string kind) =>
        line.StartsWith(kind, StringComparison.Ordinal)
        && line.EndsWith(kLineEnd, StringComparison.Ordinal)
        && line.Length >= kind.Length + kLineEnd.Length
            ? line[kind.Length..^kLineEnd.Length]
            : null;

    /// <summary>The account the store has signed in and the servers it records for it: where a restart goes back to.</summary>
    internal static string Choice(StoreAccounts accounts) =>
        accounts.Current is { } account ? $"{account.UserId} {account.Info}" : "none";

    /// <summary>
    /// What the restart shows less of than the killed process was shown, or none. Requests still in flight at the kill
    /// may move the purse either way and add or take away buildings, but no request lowers the player's level or a
    /// building's: a restart below either has lost a reply the player saw. The restart comes back as the player last
    /// shown, unless the store's account or server had changed since (the player had chosen another and the process
    /// died on its way there): then it may come back as another player, who keeps what was last shown of that one.
    /// </summary>
    internal static string? Lost(
        string restored,
        string shown,
        bool choiceChanged = false,
        IReadOnlyDictionary<long, string>? shownOf = null
    )
    {
        var (was, now) = (Read(shown), Read(restored));
        if (now.Uid != was.Uid)
        {
            if (!choiceChanged)
                return $"player {now.Uid} instead of {was.Uid}";
            if (shownOf?.GetValueOrDefault(now.Uid) is not { } earlier)
                return null;
            was = Read(earlier);
        }
        if (now.Level < was.Level)
            return $"level {now.Level} instead of {was.Level}";
        foreach (var (id, level) in was.Buildings)
            if (now.Buildings.TryGetValue(id, out var kept) && kept < level)
                return $"building {id} at level {kept} instead of {level}";
        return null;
    }

    /// <summary>A state line: "uid U lv L gold G ... | buildings id:type:lv ...".</summary>
    static (long Uid, long Level, Dictionary<long, long> Buildings) Read(string line)
    {
        var parts = line.Split(" | ");
        var words = parts[0].Split(' ');
        long Word(string name) =>
            long.Parse(words[Array.IndexOf(words, name) + 1], System.Globalization.CultureInfo.InvariantCulture);
        var buildings = new Dictionary<long, long>();
        foreach (var part in parts.Skip(1).Where(p => p.StartsWith("buildings", StringComparison.Ordinal)))
        foreach (var b in part.Split(' ').Skip(1))
        {
            var f = b.Split(':');
            buildings[long.Parse(f[0], System.Globalization.CultureInfo.InvariantCulture)] = long.Parse(
                f[2],
                System.Globalization.CultureInfo.InvariantCulture
            );
        }
        return (Word("uid"), Word("lv"), buildings);
    }

    /// <summary>
    /// The command line of a round's process. Each kill round plays until it is killed, the first led in as the run
    /// asks; the last plays the run's actions and cuts after its restart. Every round takes the run's account and
    /// its opening and guide, which the local server is set up for at each start.
    /// </summary>
    internal static List<string> RoundArguments(Options options, MonkeyOptions monkey, int round)
    {
        static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool last = round == monkey.Kills;
        List<string> args =
        [
            "monkey",
            last ? "--restarted" : "--victim",
            "--seed",
            Number(monkey.Seed * 100 + round),
            "--taps",
            Number(last ? monkey.Taps : 1_000_000),
            "--data",
            options.DataFolder,
            "--account",
            options.Account,
        ];
        if (last)
            args.AddRange(["--cuts", Number(monkey.Cuts)]);
        if (monkey.Tutorial)
            args.Add("--tutorial");
        // An aimed run leads every process to its place; the kill rounds choose their moment there themselves.
        if ((round == 0 || monkey.Aim is not null) && monkey.Lead is { } lead)
            args.AddRange([
                "--lead",
                lead,
                "--lead-pictures",
                Number(monkey.LeadPictures),
                "--lead-steps",
                Number(monkey.LeadSteps),
            ]);
        if (monkey.Aim is { } aim)
        {
            args.AddRange(["--aim", aim]);
            if (!last)
                args.AddRange([
                    "--kill-within",
                    monkey.KillWithin.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ]);
        }
        if (options.ShotsFolder is { } shots)
            args.AddRange(["--shots", shots]);
        return args;
    }
}
