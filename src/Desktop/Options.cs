/*
 * Turns the command line into one call of a handler. CommandLine.Build declares the options,
 * arguments and subcommands, binds each command to one of the delegates it is given, and returns
 * the tree unparsed; handlers run only when the caller parses and invokes it. Most actions go
 * through the local function Read, which copies the root's options into an Options record. The
 * bench action then overwrites the record's bench fields, while monkey and fuzz pass a second
 * record of their own beside it. An option therefore works only if it is declared, listed in its
 * command and copied in that command's action or in Read.
 */
using System.CommandLine;

namespace Dustwell.Desktop;

/// <summary>How the executable was asked to run.</summary>
public sealed record Options
{
    /// <summary>
    /// The initializer runs for each newly built Options, even when the caller then sets another
    /// folder; a copy made using "with" keeps the folder it copies.
    /// </summary>
    public string DataFolder { get; init; } = DefaultDataFolder();
    /// <summary>
    /// The same default as --account's, so an Options built in code and one read from an empty
    /// command line agree.
    /// </summary>
    public string Account { get; init; } = "new";
    public string? Language { get; init; }
    /// <summary>
    /// Null when no --channel-url is given; going by the option's description, a value here keeps
    /// the local server off.
    /// </summary>
    public string? ChannelUrl { get; init; }

    /// <summary>The application's store page, which the review prompt opens; none by default.</summary>
    public string StorePage { get; init; } = "";
    public bool Developer { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null unless --script names a journey; Read passes the path on without checking that the file
    /// exists.
    /// </summary>
    public string? Script { get; init; }
    public string? ShotsFolder { get; init; }

    /// <summary>A journey's input goes to the window as X events, as from a real mouse and keyboard.</summary>
    public bool XInput { get; init; }

    /// <summary>The bench's rounds of town, world map and battle.</summary>
    public int BenchRounds { get; init; } = Bench.RoundsBench.kRounds;

    /// <summary>For the bench: time only the start to the town, with this many warm starts after the first.</summary>
    public int StartsOnly { get; init; }

    /// <summary>For the bench: the local server in the bench's own process, for the figure of the two together.</summary>
    public bool BenchOneProcess { get; init; }

    /// <summary>For the bench: the town's weather and time of day while it is measured; none keeps the drawn weather.</summary>
    public string[] BenchWeather { get; init; } = [];

    /// <summary>The user's data folder: where progress, settings and downloaded packages persist.</summary>
    public static string DefaultDataFolder()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        // GetFolderPath answers an empty string when the folder does not exist, as in a fresh
        // Linux home without .local/share. Combining that with the name below would give a
        // relative path, and progress would land in whatever directory the program was started
        // from. The fallback spells out the usual place under the user's home instead.
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        // Only the path is composed here; no folder is created.
        return Path.Combine(baseDir, "Dustwell");
    }
}

/// <summary>The command line: the game by default, plus the server alone, content packing, gallery and benchmark.</summary>
public static class CommandLine
{
    /// <summary>
    /// Each delegate's int is returned by its command's action and so becomes the result of
    /// invoking the tree. When parsing fails, for instance on a value outside an accepted list, the
    /// library reports the error and no delegate is called.
    /// </summary>
    public static RootCommand Build(
        Func<Options, int> play,
        Func<Options, int> serve,
        Func<bool, int> pack,
        Func<Options, string, string[], int> gallery,
        Func<string, string?, int> preview,
        Func<Options, string[], int> bench,
        Func<Options, Monkey.MonkeyOptions, int> monkey,
        Func<Options, Fuzz.FuzzOptions, int> fuzz
    )
    {
        // Recursive makes an option valid after a subcommand's name too, as in "serve --data DIR".
        // The root's options without it are recognised only before that name: "--headless monkey"
        // parses, "monkey --headless" does not.
        var data = new Option<string?>("--data")
        {
            Description = "Folder for progress, settings and downloads",
            Recursive = true,
        };
        var account = new Option<string>("--account")
        {
            Description = "Starting account on the local server: new or veteran",
            DefaultValueFactory = _ => "new",
            Recursive = true,
        };
        // Any other value is a parse error, so a handler meets only these two names in Account.
        account.AcceptOnlyFromAmong("new", "veteran");
        var lang = new Option<string?>("--lang") { Description = "Language: en or zh-cn" };
        lang.AcceptOnlyFromAmong("en", "zh-cn");
        var channel = new Option<string?>("--channel-url")
        {
            Description = "Channel list of other servers; the local server stays off",
        };
        var storePage = new Option<string?>("--store-page")
        {
            Description = "The game's page in a store, opened by the review prompt; none by default",
        };
        var dev = new Option<bool>("--dev") { Description = "Developer console and tools" };
        var headless = new Option<bool>("--headless") { Description = "Draw off screen, without a window" };
        var script = new Option<string?>("--script") { Description = "Play a journey file and exit with its result" };
        var shots = new Option<string?>("--shots")
        {
            Description = "Folder for a journey's screenshots",
            Recursive = true,
        };
        var xInput = new Option<bool>("--x-input")
        {
            Description = "Send a journey's taps, drags, wheel and keys to the window as X events (needs xdotool)",
        };

        // Runs inside an action, once the line is parsed, and not while the tree is built. Options
        // left out read as null or false, and the fallbacks turn null into the defaults where the
        // record allows no null. The bench fields are not set here: they keep their initial values
        // until the bench action replaces them.
        Options Read(ParseResult r) =>
            new()
            {
                DataFolder = r.GetValue(data) ?? Options.DefaultDataFolder(),
                Account = r.GetValue(account) ?? "new",
                Language = r.GetValue(lang),
                ChannelUrl = r.GetValue(channel),
                StorePage = r.GetValue(storePage) ?? "",
                Developer = r.GetValue(dev),
                Headless = r.GetValue(headless),
                Script = r.GetValue(script),
                ShotsFolder = r.GetValue(shots),
                XInput = r.GetValue(xInput),
            };

        // Membership in this list is what makes the parser know an option; one that is declared
        // above but not added here would be rejected as unrecognised.
        var root = new RootCommand("Dustwell: build a frontier town, raise heroes, watch their battles.")
        {
            data,
            account,
            lang,
            channel,
            storePage,
            dev,
            headless,
            script,
            shots,
            xInput,
        };
        // Runs when the line names no subcommand, which makes playing the default.
        root.SetAction(r => play(Read(r)));

        var serveCommand = new Command("serve", "Run the local servers alone, with a console on standard input");
        serveCommand.SetAction(r => serve(Read(r)));
        root.Subcommands.Add(serveCommand);

        var check = new Option<bool>("--check") { Description = "Check the content sources without writing packages" };
        var packCommand = new Command("pack", "Check and pack the content into asset packages") { check };
        // Pack receives the flag alone, so the recursive options, though accepted after "pack", do
        // not reach it.
        packCommand.SetAction(r => pack(r.GetValue(check)));
        root.Subcommands.Add(packCommand);

        var dir = new Argument<string>("DIR") { Description = "Folder for the pictures" };
        // Takes whatever follows DIR, so the order of the two arguments matters: "gallery out A B"
        // gives the folder "out" and the pages A and B, while "gallery out" gives an empty array.
        var only = new Argument<string[]>("PAGE")
        {
            Description = "Only the pages whose names begin so",
            Arity = ArgumentArity.ZeroOrMore,
        };
        var galleryCommand = new Command("gallery", "Write a picture of every panel and scene, and contact sheets")
        {
            dir,
            only,
        };
        // DIR is required and its absence stops the line at parsing, hence no null check on it.
        galleryCommand.SetAction(r => gallery(Read(r), r.GetValue(dir)!, r.GetValue(only) ?? []));
        root.Subcommands.Add(galleryCommand);

        var asset = new Argument<string>("ASSET") { Description = "A model or template by name" };
        var previewOut = new Option<string?>("--out") { Description = "The picture to write" };
        var previewCommand = new Command(
            "preview",
            "Draw a model or template, parts and game components included, to a PNG"
        )
        {
            asset,
            previewOut,
        };
        previewCommand.SetAction(r => preview(r.GetValue(asset)!, r.GetValue(previewOut)));
        root.Subcommands.Add(previewCommand);

        // Shares its constant with Options.BenchRounds, so the default is the same with and
        // without the parser.
        var rounds = new Option<int>("--rounds")
        {
            Description = "Rounds of town, world map and battle to play for the heap's growth",
            DefaultValueFactory = _ => Bench.RoundsBench.kRounds,
        };
        // Has no default factory, so it reads as 0 when left out; the handler cannot tell that
        // from an explicit 0.
        var starts = new Option<int>("--starts")
        {
            Description = "Only time the start to the town: the first start, then this many warm starts",
        };
        var benchParts = new Option<string[]>("--only")
        {
            Description =
                "Run only these parts, without the starts: town, guaji, guide, hub, list, pass, map, recruit, expedition, escort, battle, chat, mail, guild, arena, rounds",
            AllowMultipleArgumentsPerToken = true,
        };
        // These names decide what parses. The description above repeats them by hand, so a new
        // part has to be added to both.
        benchParts.AcceptOnlyFromAmong(
            "town",
            "guaji",
            "guide",
            "hub",
            "list",
            "pass",
            "map",
            "recruit",
            "expedition",
            "escort",
            "battle",
            "chat",
            "mail",
            "guild",
            "arena",
            "rounds"
        );
        var weather = new Option<string[]>("--weather")
        {
            Description = "The town's weather while it is measured, and night if named: clear, rain, sand, night",
            AllowMultipleArgumentsPerToken = true,
        };
        // The accepted names come from the bench's own list, so a choice added there parses at
        // once; only the help text above needs the edit.
        weather.AcceptOnlyFromAmong(Bench.TownWeather.kChoices);
        var oneProcess = new Option<bool>("--one-process")
        {
            Description = "Run the local server inside the bench's process: the peak is then the two together",
        };
        var benchCommand = new Command("bench", "Measure the veteran's town at rest off screen and print the figures")
        {
            rounds,
            starts,
            benchParts,
            weather,
            oneProcess,
        };
        // Copies the record from Read with the bench fields replaced. "bench --rounds 3 --weather
        // rain night" gives BenchRounds 3, BenchWeather [rain, night], StartsOnly 0 and an empty
        // list of parts, which travels beside the record.
        benchCommand.SetAction(r =>
            bench(
                Read(r) with
                {
                    BenchRounds = r.GetValue(rounds),
                    StartsOnly = r.GetValue(starts),
                    BenchWeather = r.GetValue(weather) ?? [],
                    BenchOneProcess = r.GetValue(oneProcess),
                },
                r.GetValue(benchParts) ?? []
            )
        );
        root.Subcommands.Add(benchCommand);

        // The fuzz command has a --seed too. They do not clash, because each is a separate object
        // attached to its own command and read through its own variable.
        var seed = new Option<int>("--seed") { Description = "The monkey's chance", DefaultValueFactory = _ => 1 };
        var taps = new Option<int>("--taps") { Description = "Actions to play", DefaultValueFactory = _ => 1000 };
        var cuts = new Option<int>("--cuts") { Description = "Connections to cut at random moments" };
        var kills = new Option<int>("--kills") { Description = "Processes to kill at random moments" };
        var draw = new Option<bool>("--draw")
        {
            Description = "Draw every frame off screen, so that the renderer plays along (slower)",
        };
        var killWithin = new Option<double>("--kill-within")
        {
            Description = "The longest a process plays before it is killed, in seconds",
            DefaultValueFactory = _ => 42,
        };
        var seeds = new Option<int>("--seeds")
        {
            Description = "Seeds to play from --seed on, each in its own process, adding up what they reached",
            DefaultValueFactory = _ => 1,
        };
        var jobs = new Option<int>("--jobs") { Description = "Seeds that play at once", DefaultValueFactory = _ => 2 };
        var tutorial = new Option<bool>("--tutorial")
        {
            Description = "A new account meets the opening and the guide (a fleet plays every fourth seed so)",
        };
        var lead = new Option<string?>("--lead")
        {
            Description =
                "Begin where this journey leads, its steps up to its first picture, then play at random (a fleet leads every third seed into a feature so)",
        };
        // Counts from 1, not 0, whereas --lead-steps below counts the steps past that picture and
        // reads as 0 when left out.
        var leadPictures = new Option<int>("--lead-pictures")
        {
            Description = "The picture of the lead's journey at which the lead-in stops: 1 for the first",
            DefaultValueFactory = _ => 1,
        };
        var leadSteps = new Option<int>("--lead-steps")
        {
            Description = "Steps of the lead's journey played past that picture",
        };
        // No list of accepted values is set, so the text goes to the handler as typed. A place of
        // two words needs quotes in a shell: --aim "scene switch".
        var aim = new Option<string?>("--aim")
        {
            Description =
                "Cut and kill only while the game is in this place (town, world map, battle, interior, fullbuild, recruit, escort, adventure, expedition or scene switch), led there",
        };
        // Hidden only keeps an option out of the help; it parses like the others.
        var victim = new Option<bool>("--victim")
        {
            Description = "Play until killed, telling the state shown",
            Hidden = true,
        };
        var restarted = new Option<bool>("--restarted")
        {
            Description = "Play after a killed process, first showing what the server kept",
            Hidden = true,
        };
        var monkeyCommand = new Command(
            "monkey",
            "Tap, drag and type at random off screen against the local server; fails on the first fault"
        )
        {
            seed,
            taps,
            cuts,
            kills,
            draw,
            killWithin,
            seeds,
            jobs,
            tutorial,
            lead,
            leadPictures,
            leadSteps,
            aim,
            victim,
            restarted,
        };
        // "monkey --seed 7 --cuts 2" gives Seed 7, Cuts 2, Kills 0, Taps 1000 and Jobs 2, with
        // Lead and Aim null.
        monkeyCommand.SetAction(r =>
            monkey(
                Read(r),
                new Monkey.MonkeyOptions
                {
                    Seed = r.GetValue(seed),
                    Taps = r.GetValue(taps),
                    Cuts = r.GetValue(cuts),
                    Kills = r.GetValue(kills),
                    Draw = r.GetValue(draw),
                    Victim = r.GetValue(victim),
                    Restarted = r.GetValue(restarted),
                    KillWithin = r.GetValue(killWithin),
                    Seeds = r.GetValue(seeds),
                    Jobs = r.GetValue(jobs),
                    Tutorial = r.GetValue(tutorial),
                    Lead = r.GetValue(lead),
                    LeadPictures = r.GetValue(leadPictures),
                    LeadSteps = r.GetValue(leadSteps),
                    Aim = r.GetValue(aim),
                }
            )
        );
        root.Subcommands.Add(monkeyCommand);

        var fuzzSeed = new Option<int>("--seed") { Description = "The fuzzer's chance", DefaultValueFactory = _ => 1 };
        // The count applies to each module, so a run over three modules at the default asks for
        // 300,000 frames.
        var fuzzFrames = new Option<int>("--frames")
        {
            Description = "Spoiled frames for each message module",
            DefaultValueFactory = _ => 100_000,
        };
        var fuzzModules = new Option<string[]>("--only")
        {
            Description = "Only these message modules",
            AllowMultipleArgumentsPerToken = true,
        };
        var fuzzCommand = new Command(
            "fuzz",
            "Feed spoiled frames of every message module to a logged-in client off screen; fails on any fault"
        )
        {
            fuzzSeed,
            fuzzFrames,
            fuzzModules,
        };
        // Without --only the handler gets an empty array, never null.
        fuzzCommand.SetAction(r =>
            fuzz(
                Read(r),
                new Fuzz.FuzzOptions
                {
                    Seed = r.GetValue(fuzzSeed),
                    Frames = r.GetValue(fuzzFrames),
                    Modules = r.GetValue(fuzzModules) ?? [],
                }
            )
        );
        root.Subcommands.Add(fuzzCommand);
        return root;
    }
}
