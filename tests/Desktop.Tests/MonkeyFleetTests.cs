/*
 * Checks how a fleet of monkey runs is planned and how its output is read back, without starting a
 * run. The panel-name test searches a small source tree that it writes itself, while the lead-in
 * tests parse the journey files that LeadFile points to. The argument tests build the word list
 * for each seed with SeedArguments and look up the word that follows each option. The last tests
 * feed single report texts to Tally and Places.
 */
using Dustwell.Desktop.Journeys;
using Dustwell.Desktop.Monkey;

namespace Dustwell.Desktop.Tests;

/// <summary>The fleet's report of the panel enumeration's names that no panel answers to, and its lead-ins.</summary>
public sealed class MonkeyFleetTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own empty folder, which
    /// Dispose removes afterwards.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("dustwell-fleet-").FullName;

    void Write(string path, string text)
    {
        // The folders come first, because WriteAllText does not create missing ones.
        var full = Path.Combine(_root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    [Fact]
    public void A_name_is_without_a_panel_only_when_no_template_has_it_and_no_game_code_names_it()
    {
        // The file is empty, so Hero can only be matched through the file's name.
        Write("content/hero/ui/PnlHero.yaml", "");
        // Made by a scene, never through the panel manager: the game names the value.
        Write("src/Game/Fishing/Door.cs", "var door = UIManager.instance.GetPanel<PnlDoor>(UIPanelID.FishingDoor);");
        // The enumeration itself and other projects do not count.
        Write("src/Game/UI/UIPanelID.cs", "enum UIPanelID { Hero, FishingDoor, Patrol, Order }");
        // Order is named nowhere in src/Game but the enumeration, so this mention must not save
        // it.
        Write("src/Gallery/Pages.cs", "ShowPanel(UIPanelID.Order);");

        // Hero drops out through its template and FishingDoor through Door.cs; the other two stay
        // in the order they were passed.
        Assert.Equal(
            ["Patrol", "Order"],
            MonkeyFleet.NamesWithoutPanel(_root, ["Hero", "FishingDoor", "Patrol", "Order"])
        );
    }

    [Fact]
    public void Every_lead_in_comes_in_turn_and_is_a_journey_that_stops_at_its_first_picture()
    {
        // LeadOf gives null for a seed without a lead-in, and OfType drops those. With n leads,
        // seeds 1 to 3n must yield each lead exactly once, so two seeds in three play none. Both
        // sides are sorted below, so the turn order itself is not compared.
        var led = Enumerable.Range(1, 3 * MonkeyFleet.kLeads.Length).Select(MonkeyFleet.LeadOf).OfType<string>();
        Assert.Equal(MonkeyFleet.kLeads.Order(), led.Order());
        foreach (var lead in MonkeyFleet.kLeads)
        {
            var (file, pictures, _) = MonkeyFleet.LeadFile(lead);
            Assert.True(File.Exists(file), file);
            // The lead-in plays up to the picture named, and with fewer pictures the whole journey, which a picture
            // further on than the journey has is taken to mean.
            int shots = JourneyScript.Parse(file, File.ReadAllText(file)).Steps.Count(s => s.Kind == StepKind.Shot);
            // With 3 shots in the journey, 3 stops at the last, 4 means the whole journey, and 5
            // fails.
            Assert.True(pictures <= shots + 1, $"{lead}: {shots} pictures");
        }
    }

    [Fact]
    public void A_fleet_hands_its_cuts_and_kills_on_to_every_seed()
    {
        var fleet = new MonkeyOptions
        {
            Seeds = 6,
            Taps = 3000,
            Cuts = 4,
            Kills = 2,
            KillWithin = 20,
        };
        // Seeds 7 to 12, six of them to match the fleet's Seeds.
        for (int seed = 7; seed < 13; seed++)
        {
            var args = MonkeyFleet.SeedArguments(new Options(), fleet, seed, "/data");
            string After(string name) => args[args.IndexOf(name) + 1];
            Assert.Equal(
                ["3000", "4", "2", "20", "/data"],
                [After("--taps"), After("--cuts"), After("--kills"), After("--kill-within"), After("--data")]
            );
            // Each seed is a run of its own, never a fleet again.
            Assert.DoesNotContain("--seeds", args);
        }
        // Zero kills must leave the option out altogether, not pass it with a 0.
        var calm = MonkeyFleet.SeedArguments(new Options(), fleet with { Kills = 0 }, 7, "/data");
        Assert.DoesNotContain("--kills", calm);
    }

    [Fact]
    public void An_aimed_fleet_leads_every_seed_to_its_place_and_keeps_its_cuts_and_kills_there()
    {
        foreach (var (aim, name) in MonkeyFleet.kAims)
        {
            // The lead is settled once from the aim, before any seed's arguments are built, so all
            // seeds share it instead of taking leads in turn.
            var fleet = MonkeyFleet.WithAimsLead(
                new MonkeyOptions
                {
                    Seeds = 4,
                    Cuts = 3,
                    Kills = 1,
                    Aim = aim,
                }
            );
            for (int seed = 1; seed <= 4; seed++)
            {
                var args = MonkeyFleet.SeedArguments(new Options(), fleet, seed, "/data");
                // Gives null for an absent option, so an aim whose name is null can be checked to
                // pass no --lead.
                string? After(string option) => args.IndexOf(option) is >= 0 and var at ? args[at + 1] : null;
                Assert.Equal(aim, After("--aim"));
                Assert.Equal(name is null ? null : MonkeyFleet.LeadFile(name).File, After("--lead"));
                if (name is not null)
                {
                    // The lead names a journey whose pictures reach as far as it stops at.
                    var (file, pictures, _) = MonkeyFleet.LeadFile(name);
                    var script = JourneyScript.Parse(file, File.ReadAllText(file));
                    // Stricter than for the fleet's own lead-ins: one picture past the end is not
                    // accepted here, so the stop must be a shot the journey really has.
                    Assert.True(pictures <= script.Steps.Count(s => s.Kind == StepKind.Shot), name);
                }
                // The showcase town comes only in a new account's opening.
                if (aim == "fullbuild")
                    Assert.Equal(("new", true), (After("--account"), args.Contains("--tutorial")));
            }
        }
        Assert.Equal(("worldmap-stage-fight.journey", 1, 2), Short(MonkeyFleet.LeadFile("worldmap-stage-fight@1+2")));
        Assert.Equal(("escort-entry.journey", 3, 0), Short(MonkeyFleet.LeadFile("escort-entry@3")));
        Assert.Equal(("recruit-free.journey", 1, 0), Short(MonkeyFleet.LeadFile("recruit-free")));
        static (string, int, int) Short((string File, int Pictures, int Steps) lead) =>
            (Path.GetFileName(lead.File), lead.Pictures, lead.Steps);
    }

    /// <summary>
    /// Null means the line says nothing of that figure, which differs from a reported 0, as in "0
    /// of 0 cuts". The last line has an action count but not the word "passed", and adds nothing.
    /// </summary>
    [Theory]
    [InlineData(
        "monkey seed 2006: 3000 actions passed (veteran account, 4 of 4 cuts: 1 chat, 2 game, 1 game and chat), 22 s",
        3000L,
        4,
        null
    )]
    [InlineData("monkey seed 5: 1000 actions passed (new account, 0 of 0 cuts), 9 s", 1000L, 0, null)]
    [InlineData("monkey kills: 3 kills passed: every restart found its way back", null, null, 3)]
    [InlineData("monkey seed 5: 1000 actions, 9 s, game time 40 s, scene s1001", null, null, null)]
    public void A_seed_report_adds_its_actions_cuts_and_kills_to_the_fleet(
        string line,
        long? actions,
        int? cuts,
        int? kills
    ) => Assert.Equal((actions, cuts, kills), MonkeyFleet.Tally(line));

    /// <summary>
    /// The first word of each comma-separated entry is the count and the rest is the key, so "2
    /// scene switch" gives "scene switch" 2.
    /// </summary>
    [Fact]
    public void A_seed_report_of_places_counts_each_place_however_many_words_it_has() =>
        Assert.Equal(
            new Dictionary<string, int>
            {
                ["battle"] = 1,
                ["scene switch"] = 2,
                ["world map"] = 3,
            },
            MonkeyFleet.Places("1 battle, 2 scene switch, 3 world map")
        );

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
