using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Dustwell.Desktop.Journeys;
using Dustwell.Desktop.Runtime;
using Dustwell.Game.UI;

namespace Dustwell.Desktop.Monkey;

/// <summary>
/// Plays many seeds, each a monkey in its own process on its own data folder, a few at a time; the seeds take the new
/// and the veteran account in turn, every other new one led by the opening and the guide. Adds up the actions played, the faults met and the panels and places reached,
/// and names every panel that no seed reached.
/// </summary>
public static partial class MonkeyFleet
{
    internal const string kPanelsLine = "monkey reached panels: ";
    internal const string kPlacesLine = "monkey reached places: ";
    internal const string kLeadLine = "monkey lead: ";
    internal const string kCutPlacesLine = "cuts by place: ";
    internal const string kKillPlacesLine = "monkey kills: killed in ";

    /// <summary>
    /// Journeys whose first steps lead into the features that a random hand seldom finds its way into (behind the
    /// world map's trails, a building's doors or a guild's hall, a boss round, a linked e-mail account, the
    /// developer's console); every third seed begins with one of them, in turn, and plays at random from there.
    /// "NAME@N" stops at the journey's N-th picture instead of its first, deeper in.
    /// </summary>
    internal static readonly string[] kLeads =
    [
        "recruit-free",
        "escort-entry",
        "fishing-cast",
        "guild-manor-boss@7",
        "arena-base",
        "expedition-floor",
        "trial-police",
        "arena-team-entry",
        "guild-manor-tech",
        "recruit-side-panels@3",
        "guaji-info",
        "battle-replay",
        "guild-manor-tasks",
        "arena-team-leader",
        "adventure-fight",
        "assign-ceremony@3",
        "buildings-dispatch",
        "guild-settings",
        "guild-hall",
        "arena-team-fight@6",
        "arena-cross-attack@5",
        "recruit-ten@2",
        "expedition-board@9",
        "event-shelter",
        "event-score",
        "event-exchange@2",
        "guaji-speedup",
        "recruit-directional-lists",
        "social-broadcast",
        "formation-boss",
        "buildings-decorations@5",
        "signin-first-show",
        "bag-goods@6",
        "login-account-bind@5",
        "login-direct@2",
        "settings-upgrade-notice",
        "support-newfunc",
        "town-interiors@2",
    ];

    /// <summary>
    /// The places a run can aim its cuts and kills at, as <c>Moment</c> names them, each with the journey that leads a
    /// process there: none for the town, where every process begins, for the scene switch, whose lead (the world map
    /// and back) the run plays itself, and for the showcase town, which a new account's opening leads into.
    /// </summary>
    internal static readonly Dictionary<string, string?> kAims = new(StringComparer.Ordinal)
    {
        ["town"] = null,
        ["scene switch"] = null,
        ["world map"] = "worldmap-enter",
        ["battle"] = "worldmap-stage-fight@1+2",
        ["interior"] = "town-interiors@2",
        ["fullbuild"] = null,
        ["recruit"] = "recruit-free",
        ["escort"] = "escort-entry@3",
        ["adventure"] = "adventure-fight",
        ["expedition"] = "expedition-floor",
    };

    /// <summary>
    /// The places whose leads end once the game is there. Their journeys show the way in as a new account finds it,
    /// which the aimed run changes for every later lead: with an escort's run still under way its entry goes straight
    /// back onto the road, and once the free recruit is taken the hall shows its countdown instead. The battle's lead
    /// goes on in its place, through the formation into the fight.
    /// </summary>
    internal static readonly HashSet<string> kLeadEndsInPlace = new(StringComparer.Ordinal) { "escort", "recruit" };

    /// <summary>
    /// A lead's journey file, the picture its lead-in stops at and the steps it plays past that picture:
    /// "NAME@N+K".
    /// </summary>
    internal static (string File, int Pictures, int Steps) LeadFile(string lead)
    {
        var parts = lead.Split('@', '+');
        var file = Path.Combine(Launcher.RepositoryRoot(), "tests", "journeys", parts[0] + ".journey");
        int Part(int i, int none) => parts.Length > i ? int.Parse(parts[i], CultureInfo.InvariantCulture) : none;
        return (file, Part(1, 1), Part(2, 0));
    }

    /// <summary>The run with its aim's lead, unless it names a lead of its own; the showcase town's with the opening.</summary>
    internal static MonkeyOptions WithAimsLead(MonkeyOptions monkey)
    {
        if (monkey.Aim == "fullbuild")
            return monkey with { Tutorial = true };
        if (monkey.Aim is not { } aim || monkey.Lead is not null || kAims[aim] is not { } name)
            return monkey;
        var (file, pictures, steps) = LeadFile(name);
        return monkey with { Lead = file, LeadPictures = pictures, LeadSteps = steps };
    }

    /// <summary>The lead of a seed: the aim's for an aimed fleet, else for every third seed one of the leads in turn.</summary>
    static (string? File, int Pictures, int Steps) SeedLead(MonkeyOptions monkey, int seed) =>
        monkey.Aim is not null ? (monkey.Lead, monkey.LeadPictures, monkey.LeadSteps)
        : LeadOf(seed) is { } name ? LeadFile(name)
        : (null, 1, 0);

    /// <summary>The journey that leads the seed in, by its name; none for most seeds.</summary>
    internal static string? LeadOf(int seed) => seed % 3 == 0 ? kLeads[(seed / 3 - 1) % kLeads.Length] : null;

    /// <summary>
    /// Panels of the developer's tools, and the sample that shows a panel's author the shared parts, which a player
    /// never sees.
    /// </summary>
    static readonly HashSet<string> kNotPlayed = new(StringComparer.Ordinal) { "PnlCmd", "PnlWidgets", "PnlSample" };

    /// <summary>Every panel of the game: each panel template of the content, by name.</summary>
    static List<string> AllPanels() =>
        [
            .. Directory
                .EnumerateFiles(
                    Path.Combine(Launcher.RepositoryRoot(), "content"),
                    "Pnl*.yaml",
                    SearchOption.AllDirectories
                )
                .Where(f => Path.GetFileName(Path.GetDirectoryName(f)) == "ui")
                .Select(Path.GetFileNameWithoutExtension)
                .OfType<string>()
                .Where(n => !kNotPlayed.Contains(n))
                .Distinct(StringComparer.Ordinal)
                .Order(StringComparer.Ordinal),
        ];

    /// <summary>
    /// Names of the panel enumeration that no panel answers to: no template of that name in the content, and no code
    /// of the game names the value (nothing opens, finds or closes a panel by it). A seed can never reach them, so the
    /// report lists them apart from the panels it missed.
    /// </summary>
    internal static List<string> NamesWithoutPanel(string root, IEnumerable<string> names)
    {
        var templates = Directory
            .EnumerateFiles(Path.Combine(root, "content"), "Pnl*.yaml", SearchOption.AllDirectories)
            .Select(f => Path.GetFileNameWithoutExtension(f)[3..])
            .ToHashSet(StringComparer.Ordinal);
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (
            var file in Directory.EnumerateFiles(Path.Combine(root, "src", "Game"), "*.cs", SearchOption.AllDirectories)
        )
        {
            if (Path.GetFileName(file) == nameof(UIPanelID) + ".cs")
                continue;
            foreach (Match m in PanelValue().Matches(File.ReadAllText(file)))
                named.Add(m.Groups[1].Value);
        }
        return [.. names.Where(n => !templates.Contains(n) && !named.Contains(n))];
    }

    [GeneratedRegex(@"\bUIPanelID\.(\w+)")]
    private static partial Regex PanelValue();

    public static int Run(Options options, MonkeyOptions monkey)
    {
        if (Environment.GetEnvironmentVariable("DUSTWELL_PACKED") != "1" && Launcher.Pack(checkOnly: false) != 0)
            return 1;
        var wall = Stopwatch.StartNew();
        var panels = new Dictionary<string, int>(StringComparer.Ordinal);
        var places = new SortedSet<string>(StringComparer.Ordinal);
        var faults = new List<string>();
        long actions = 0;
        int passed = 0;
        int cuts = 0;
        int kills = 0;
        var cutPlaces = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var killPlaces = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var gate = new Lock();
        var seeds = Enumerable.Range(monkey.Seed, monkey.Seeds);
        Parallel.ForEach(
            seeds,
            new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, monkey.Jobs) },
            seed =>
            {
                var result = Play(options, monkey, seed);
                lock (gate)
                {
                    actions += result.Actions;
                    cuts += result.Cuts;
                    kills += result.Kills;
                    foreach (var (place, n) in result.CutPlaces)
                        cutPlaces[place] = cutPlaces.GetValueOrDefault(place) + n;
                    foreach (var (place, n) in result.KillPlaces)
                        killPlaces[place] = killPlaces.GetValueOrDefault(place) + n;
                    foreach (var p in result.Panels)
                        panels[p] = panels.GetValueOrDefault(p) + 1;
                    places.UnionWith(result.Places);
                    if (result.Fault is null)
                        passed++;
                    else
                        faults.Add($"seed {seed}: {result.Fault}");
                    Console.WriteLine(
                        FormattableString.Invariant(
                            $"monkey fleet: seed {seed} ({result.Account}) {(result.Fault is null ? "passed" : "FAULT")}, {result.Actions} actions, {result.Cuts} cuts, {result.Kills} kills, {result.Panels.Count} panels; {actions} actions in all, {panels.Count} panels, {wall.Elapsed.TotalMinutes:0.0} min"
                        )
                    );
                }
            }
        );
        var all = AllPanels();
        var never = all.Where(n => !panels.ContainsKey(n)).ToList();
        Console.WriteLine(
            FormattableString.Invariant(
                $"monkey fleet: {monkey.Seeds} seeds, {actions} actions, {cuts} cuts, {kills} kills, {passed} passed, {faults.Count} faults, {wall.Elapsed.TotalMinutes:0.0} min"
            )
        );
        Console.WriteLine($"monkey fleet: places reached: {string.Join(", ", places)}");
        Console.WriteLine(
            $"monkey fleet: cuts by place: {string.Join(", ", cutPlaces.Select(k => $"{k.Value} {k.Key}"))}"
        );
        if (killPlaces.Count > 0)
            Console.WriteLine(
                $"monkey fleet: kills by place: {string.Join(", ", killPlaces.Select(k => $"{k.Value} {k.Key}"))}"
            );
        Console.WriteLine(
            $"monkey fleet: {all.Count - never.Count} of {all.Count} panels reached: "
                + string.Join(' ', all.Where(panels.ContainsKey).Select(n => $"{n}({panels[n]})"))
        );
        Console.WriteLine($"monkey fleet: never reached ({never.Count}): {string.Join(' ', never)}");
        var noPanel = NamesWithoutPanel(
            Launcher.RepositoryRoot(),
            Enum.GetNames<UIPanelID>().Where(n => n is not (nameof(UIPanelID.Auto) or nameof(UIPanelID.None)))
        );
        Console.WriteLine(
            $"monkey fleet: no panel exists for these names of the panel enumeration, no template and nothing in the game opens them ({noPanel.Count}): {string.Join(' ', noPanel)}"
        );
        foreach (var f in faults)
            Console.WriteLine($"monkey fleet: {f}");
        return faults.Count == 0 ? 0 : 1;
    }

    sealed record SeedResult(
        string Account,
        long Actions,
        int Cuts,
        int Kills,
        Dictionary<string, int> CutPlaces,
        Dictionary<string, int> KillPlaces,
        List<string> Panels,
        List<string> Places,
        string? Fault
    );

    /// <summary>What a seed's report line adds to the fleet's count: its actions, its cuts and its kills.</summary>
    internal static (long? Actions, int? Cuts, int? Kills) Tally(string line)
    {
        if (KillsPassed().Match(line) is { Success: true } killed)
            return (null, null, int.Parse(killed.Groups[1].Value, CultureInfo.InvariantCulture));
        if (ActionsPassed().Match(line) is not { Success: true } played)
            return (null, null, null);
        return (
            long.Parse(played.Groups[1].Value, CultureInfo.InvariantCulture),
            int.Parse(played.Groups[2].Value, CultureInfo.InvariantCulture),
            null
        );
    }

    /// <summary>A list of places with their counts, "2 town, 1 scene switch", read into a count by place.</summary>
    internal static Dictionary<string, int> Places(string list)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var item in list.Split(", ", StringSplitOptions.RemoveEmptyEntries))
            if (
                item.Split(' ', 2) is [var n, var place]
                && int.TryParse(n, CultureInfo.InvariantCulture, out var count)
            )
                counts[place] = counts.GetValueOrDefault(place) + count;
        return counts;
    }

    [GeneratedRegex(@"^monkey seed \d+: (\d+) actions passed \(.*?(\d+) of \d+ cuts")]
    private static partial Regex ActionsPassed();

    [GeneratedRegex(@"^monkey kills: (\d+) kills passed")]
    private static partial Regex KillsPassed();

    /// <summary>The account a seed plays: a led seed the journey's, the others the new and the veteran in turn.</summary>
    static string AccountOf(MonkeyOptions monkey, int seed) =>
        SeedLead(monkey, seed).File is { } lead ? JourneyScript.Parse(lead, File.ReadAllText(lead)).Account ?? "new"
        : monkey.Tutorial || seed % 2 == 1 ? "new"
        : "veteran";

    /// <summary>
    /// The command line of one seed's process: the fleet's actions, cuts and kills, the seed's account, and for some
    /// seeds a lead-in or a first-timer's opening and guide.
    /// </summary>
    internal static List<string> SeedArguments(Options options, MonkeyOptions monkey, int seed, string data)
    {
        static string Number(double n) => n.ToString(CultureInfo.InvariantCulture);
        var (lead, pictures, steps) = SeedLead(monkey, seed);
        List<string> args =
        [
            "monkey",
            "--seed",
            Number(seed),
            "--taps",
            Number(monkey.Taps),
            "--cuts",
            Number(monkey.Cuts),
            "--data",
            data,
            "--account",
            AccountOf(monkey, seed),
        ];
        if (monkey.Kills > 0)
            args.AddRange(["--kills", Number(monkey.Kills), "--kill-within", Number(monkey.KillWithin)]);
        // Every fourth seed not led is a first-timer, led by the opening and the guide.
        if (monkey.Tutorial || lead is null && seed % 4 == 1)
            args.Add("--tutorial");
        if (lead is not null)
            args.AddRange(["--lead", lead, "--lead-pictures", Number(pictures), "--lead-steps", Number(steps)]);
        if (monkey.Aim is { } aim)
            args.AddRange(["--aim", aim]);
        if (options.ShotsFolder is { } shots)
            args.AddRange(["--shots", shots]);
        return args;
    }

    static SeedResult Play(Options options, MonkeyOptions monkey, int seed)
    {
        var data = Path.Combine(Path.GetTempPath(), $"dustwell-monkey-{Environment.ProcessId}-{seed}");
        Directory.CreateDirectory(data);
        var start = SelfProcess.Packed(SeedArguments(options, monkey, seed, data));
        string? led = null;
        var panels = new List<string>();
        var places = new List<string>();
        string? fault = null;
        long actions = 0;
        int cuts = 0;
        int kills = 0;
        var cutPlaces = new Dictionary<string, int>(StringComparer.Ordinal);
        var killPlaces = new Dictionary<string, int>(StringComparer.Ordinal);
        var errors = new List<string>();
        using (var child = Process.Start(start)!)
        {
            child.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is { } line)
                    lock (errors)
                        errors.Add(line);
            };
            child.BeginErrorReadLine();
            while (child.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith(kPanelsLine, StringComparison.Ordinal))
                    panels = [.. line[kPanelsLine.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)];
                else if (line.StartsWith(kLeadLine, StringComparison.Ordinal))
                    led = line[kLeadLine.Length..];
                else if (line.StartsWith(kPlacesLine, StringComparison.Ordinal))
                    places = [.. line[kPlacesLine.Length..].Split(',', StringSplitOptions.RemoveEmptyEntries)];
                else if (line.IndexOf(kCutPlacesLine, StringComparison.Ordinal) is var cutsAt and > 0)
                    cutPlaces = Places(line[(cutsAt + kCutPlacesLine.Length)..]);
                else if (line.StartsWith(kKillPlacesLine, StringComparison.Ordinal))
                    killPlaces = Places(line[kKillPlacesLine.Length..]);
                else if (Tally(line) is var (played, cut, killed))
                {
                    actions = played ?? actions;
                    cuts = cut ?? cuts;
                    kills = killed ?? kills;
                }
            }
            child.WaitForExit();
            if (child.ExitCode != 0)
            {
                lock (errors)
                {
                    var first = errors.FirstOrDefault(e => e.Contains("FAULT", StringComparison.Ordinal));
                    fault = first ?? $"exit code {child.ExitCode}: {string.Join(" / ", errors.TakeLast(5))}";
                    File.WriteAllLines(Path.Combine(data, "monkey-fault.txt"), errors);
                    fault += $" (the whole report: {Path.Combine(data, "monkey-fault.txt")})";
                    // "FAULT at action N": the actions played before it.
                    if (
                        first is not null
                        && first.IndexOf("FAULT at action ", StringComparison.Ordinal) is var at and >= 0
                    )
                    {
                        var digits = new string([.. first[(at + 16)..].TakeWhile(char.IsDigit)]);
                        if (long.TryParse(digits, CultureInfo.InvariantCulture, out var n))
                            actions = n;
                    }
                }
            }
        }
        if (fault is null)
            Directory.Delete(data, recursive: true);
        string account = AccountOf(monkey, seed);
        return new SeedResult(
            led is null ? account : $"{account}, {led}",
            actions,
            cuts,
            kills,
            cutPlaces,
            killPlaces,
            panels,
            places,
            fault
        );
    }
}
