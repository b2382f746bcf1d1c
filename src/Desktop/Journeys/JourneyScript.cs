using System.Globalization;
using System.Numerics;
using System.Text;

namespace Dustwell.Desktop.Journeys;

/// <summary>
/// A journey: a player's steps written one a line, played against the real client. Targets are node paths (tapped at
/// the centre of their rectangle, through the real hit test) or screen points "x,y" in pixels of the 1280x720
/// reference, origin bottom-left.
/// </summary>
public sealed record JourneyScript(string File, IReadOnlyList<JourneyStep> Steps)
{
    /// <summary>The starting account the journey plays ("new" or "veteran"), named by a first line `account NAME`.</summary>
    public string? Account { get; init; }

    /// <summary>The developer tools are on for the journey, as with `--dev`: a first line `dev`.</summary>
    public bool Developer { get; init; }

    /// <summary>
    /// Server console lines run before the game starts, each an opening line `server "LINE"`: what the start-up
    /// itself meets (hosts down, another application version, a published patch).
    /// </summary>
    public IReadOnlyList<string> ServerSetup { get; init; } = [];

    public static JourneyScript Parse(string file, string text)
    {
        var steps = new List<JourneyStep>();
        string? account = null;
        bool developer = false;
        var setup = new List<string>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            var words = Split(line, file, i + 1);
            if (words[0] == "account")
            {
                // The account is chosen before the game starts, so it can only open the journey.
                if (steps.Count > 0 || account is not null || words.Count != 2 || words[1] is not ("new" or "veteran"))
                    throw new JourneyException(file, i + 1, "usage: account new|veteran, before every other step");
                account = words[1];
                continue;
            }
            if (words[0] == "dev")
            {
                if (steps.Count > 0 || developer || words.Count != 1)
                    throw new JourneyException(file, i + 1, "usage: dev, before every other step");
                developer = true;
                continue;
            }
            if (words[0] == "server")
            {
                if (steps.Count > 0 || words.Count != 2)
                    throw new JourneyException(
                        file,
                        i + 1,
                        "usage: server \"SERVER CONSOLE LINE\", before every other step"
                    );
                setup.Add(words[1]);
                continue;
            }
            steps.Add(JourneyStep.From(words, file, i + 1));
        }
        return new JourneyScript(file, steps)
        {
            Account = account,
            Developer = developer,
            ServerSetup = setup,
        };
    }

    /// <summary>
    /// Splits on blanks; "double quotes" keep blanks and take \" and \\ escapes. An unquoted "in" starts a panel
    /// target, which is joined into one word: "in PANEL: PATH" or "in PANEL".
    /// </summary>
    internal static List<string> Split(string line, string file, int number)
    {
        var words = new List<string>();
        var panelAt = new List<int>();
        var current = new StringBuilder();
        bool quoted = false,
            inWord = false,
            wasQuoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted)
            {
                if (c == '\\' && i + 1 < line.Length && line[i + 1] is '"' or '\\')
                    current.Append(line[++i]);
                else if (c == '"')
                    quoted = false;
                else
                    current.Append(c);
            }
            else if (c == '"')
            {
                quoted = inWord = wasQuoted = true;
            }
            else if (char.IsWhiteSpace(c))
            {
                if (inWord)
                    Add();
                current.Clear();
                inWord = wasQuoted = false;
            }
            else
            {
                current.Append(c);
                inWord = true;
            }
        }
        if (quoted)
            throw new JourneyException(file, number, "unclosed quote");
        if (inWord)
            Add();
        // From the last, so that each join leaves the places of the earlier ones as they were.
        for (int i = panelAt.Count - 1; i >= 0; i--)
            PanelTarget.Join(words, panelAt[i], file, number);
        return words;

        void Add()
        {
            var word = current.ToString();
            if (!wasQuoted && word == "in" && words.Count > 0)
                panelAt.Add(words.Count);
            words.Add(word);
        }
    }
}

public enum StepKind
{
    Tap,
    Hold,
    Drag,
    Pan,
    Wheel,
    Type,
    Key,
    Wait,
    WaitUntil,
    TapUntil,
    Expect,
    Command,
    StoreAccount,
    Tree,
    Shot,
    LabelsApart,
    Match,
    Guide,
}

/// <summary>What an expectation checks of its target.</summary>
public enum ExpectKind
{
    Visible,
    Hidden,
    Absent,
    Text,
    TextContains,
}

/// <summary>One line of a journey.</summary>
public sealed record JourneyStep(StepKind Kind, int Line, IReadOnlyList<string> Args)
{
    public string Arg(int i) => i < Args.Count ? Args[i] : "";

    public float Number(int i, float fallback = 0) =>
        i < Args.Count && float.TryParse(Args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? v
            : fallback;

    /// <summary>A screen point written "x,y", or null when the argument is a node path.</summary>
    public static Vector2? Point(string target)
    {
        int comma = target.IndexOf(',');
        if (
            comma > 0
            && float.TryParse(target.AsSpan(0, comma), NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(target.AsSpan(comma + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
        )
            return new Vector2(x, y);
        return null;
    }

    static readonly Dictionary<string, (StepKind Kind, int Min, int Max, string Usage)> s_forms = new()
    {
        ["tap"] = (StepKind.Tap, 1, 1, "tap TARGET"),
        ["hold"] = (StepKind.Hold, 2, 2, "hold TARGET SECONDS"),
        ["drag"] = (StepKind.Drag, 2, 3, "drag FROM TO [SECONDS]"),
        ["pan"] = (StepKind.Pan, 1, 1, "pan TARGET"),
        ["wheel"] = (StepKind.Wheel, 2, 2, "wheel TARGET STEPS"),
        ["type"] = (StepKind.Type, 1, 1, "type \"TEXT\""),
        ["key"] = (StepKind.Key, 1, 1, "key NAME"),
        ["wait"] = (StepKind.Wait, 1, 1, $"wait SECONDS | {kWaitUntilUsage}"),
        ["expect"] = (StepKind.Expect, 2, 3, kExpectUsage),
        ["command"] = (StepKind.Command, 1, 1, "command \"SERVER CONSOLE LINE\""),
        ["storeaccount"] = (StepKind.StoreAccount, 3, 3, "storeaccount USER EMAIL PASSWORD"),
        ["tree"] = (StepKind.Tree, 0, 1, "tree [ROOT]"),
        ["shot"] = (StepKind.Shot, 1, 1, "shot NAME"),
        ["labels"] = (StepKind.LabelsApart, 1, 2, "labels apart [FOLLOWER]"),
        ["match"] = (StepKind.Match, 1, 3, kMatchUsage),
        ["guide"] = (StepKind.Guide, 0, 1, "guide [SECONDS]"),
    };

    const string kWaitUntilUsage = $"wait until {Journeys.Condition.kUsage} [SECONDS]";
    const string kExpectUsage = $"expect {Journeys.Condition.kUsage}";
    const string kMatchUsage = "match NAME [X,Y,W,H] [TOLERANCE%]";

    /// <summary>The share of a picture's pixels that may differ from its reference when the step names none.</summary>
    public const double kDefaultTolerance = 0.01;

    /// <summary>
    /// The part of the screen a picture check compares, in the 1280x720 reference, origin bottom-left (the whole
    /// screen when the step names none), and the share of its pixels that may differ.
    /// </summary>
    public ((int X, int Y, int W, int H) Region, double Tolerance) MatchArgs(string file)
    {
        var region = (0, 0, 1280, 720);
        double tolerance = kDefaultTolerance;
        bool seenRegion = false,
            seenTolerance = false;
        foreach (var word in Args.Skip(1))
        {
            if (
                !seenTolerance
                && word.EndsWith('%')
                && double.TryParse(word[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var percent)
                && percent is >= 0 and <= 100
            )
            {
                tolerance = percent / 100;
                seenTolerance = true;
                continue;
            }
            var parts = word.Split(',');
            if (
                seenRegion
                || seenTolerance
                || parts.Length != 4
                || !parts.All(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _))
            )
                throw new JourneyException(file, Line, $"usage: {kMatchUsage}");
            var n = parts.Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
            if (n[2] == 0 || n[3] == 0 || n[0] + n[2] > 1280 || n[1] + n[3] > 720)
                throw new JourneyException(file, Line, $"the region {word} does not lie inside the 1280x720 screen");
            region = (n[0], n[1], n[2], n[3]);
            seenRegion = true;
        }
        return (region, tolerance);
    }

    internal static JourneyStep From(List<string> words, string file, int line)
    {
        var verb = words[0];
        var args = words.Skip(1).ToList();
        if (verb == "wait" && args.Count > 0 && args[0] == "until")
        {
            // "wait until CONDITION [SECONDS]": the condition as an expectation writes it, then a time limit.
            var until = new JourneyStep(StepKind.WaitUntil, line, args.Skip(1).ToList());
            _ = until.Condition(file);
            return until;
        }
        if (verb == "tap" && args.Count > 1)
        {
            // A target tapped again and again until it goes, or until something else shows, for steps of a length
            // the game draws by chance.
            if (args.Count >= 3 && args[1] == "until" && args[2] == "hidden" && args.Count <= 4)
                return new JourneyStep(
                    StepKind.TapUntil,
                    line,
                    [args[0], args[0], "hidden", args.Count == 4 ? args[3] : "10"]
                );
            if (args.Count >= 4 && args[1] == "until" && args[3] == "visible" && args.Count <= 5)
                return new JourneyStep(
                    StepKind.TapUntil,
                    line,
                    [args[0], args[2], "visible", args.Count == 5 ? args[4] : "10"]
                );
            throw new JourneyException(
                file,
                line,
                "usage: tap TARGET | tap TARGET until hidden [TIMES] | tap TARGET until OTHER visible [TIMES]"
            );
        }
        if (!s_forms.TryGetValue(verb, out var form))
            throw new JourneyException(file, line, $"unknown step '{verb}'");
        if (args.Count < form.Min || args.Count > form.Max)
            throw new JourneyException(file, line, $"usage: {form.Usage}");
        if (form.Kind == StepKind.LabelsApart && args[0] != "apart")
            throw new JourneyException(file, line, $"usage: {form.Usage}");
        var step = new JourneyStep(form.Kind, line, args);
        if (form.Kind == StepKind.Expect)
            _ = step.Condition(file);
        if (form.Kind == StepKind.Match)
            _ = step.MatchArgs(file);
        return step;
    }

    /// <summary>
    /// What an expectation checks, or what a condition wait waits for (its time limit follows the condition); a line
    /// whose words hold no condition, or more than a wait's limit after it, fails with its usage.
    /// </summary>
    public Condition Condition(string file)
    {
        bool wait = Kind == StepKind.WaitUntil;
        if (
            Journeys.Condition.Read(Args, out int used) is { } condition
            && (
                used == Args.Count
                || (
                    wait
                    && used == Args.Count - 1
                    && float.TryParse(Args[used], NumberStyles.Float, CultureInfo.InvariantCulture, out var limit)
                    && limit > 0
                )
            )
        )
            return condition;
        throw new JourneyException(file, Line, $"usage: {(wait ? kWaitUntilUsage : kExpectUsage)}");
    }

    /// <summary>The seconds a condition wait waits at most: its last word, when that follows the condition.</summary>
    public float UntilSeconds(float fallback)
    {
        _ = Journeys.Condition.Read(Args, out int used);
        return used < Args.Count ? Number(used, fallback) : fallback;
    }
}

/// <summary>A journey that could not be read or whose step failed, with the line it failed on.</summary>
public sealed class JourneyException(string file, int line, string message) : Exception($"{file}:{line}: {message}")
{
    public string File { get; } = file;

    public int Line { get; } = line;
}
