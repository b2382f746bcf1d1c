using Dustwell.Desktop.Monkey;

namespace Dustwell.Desktop.Tests;

/// <summary>The killing run's judgement of a restart against what the killed process was last shown.</summary>
public sealed class MonkeyKillerTests
{
    const string kShown = "uid 7 lv 3 gold 500 wood 20 food 9 diamond 0 | buildings 1:101:2 2:201:1";

    [Theory]
    // The same, or moved on by requests in flight: the purse either way, a building more or less, levels up.
    [InlineData(kShown, null)]
    [InlineData("uid 7 lv 3 gold 120 wood 80 food 9 diamond 0 | buildings 1:101:2 2:201:1", null)]
    [InlineData("uid 7 lv 4 gold 500 wood 20 food 9 diamond 0 | buildings 1:101:3 2:201:1 3:301:1", null)]
    [InlineData("uid 7 lv 3 gold 500 wood 20 food 9 diamond 0 | buildings 1:101:2", null)]
    // Less than was shown: a reply the player saw is gone.
    [InlineData("uid 7 lv 2 gold 500 wood 20 food 9 diamond 0 | buildings 1:101:2 2:201:1", "level 2 instead of 3")]
    [InlineData(
        "uid 7 lv 3 gold 500 wood 20 food 9 diamond 0 | buildings 1:101:1 2:201:1",
        "building 1 at level 1 instead of 2"
    )]
    [InlineData("uid 8 lv 3 gold 500 wood 20 food 9 diamond 0 | buildings", "player 8 instead of 7")]
    public void A_restart_may_move_on_from_what_was_shown_but_never_fall_behind_it(string restored, string? lost) =>
        Assert.Equal(lost, MonkeyKiller.Lost(restored, kShown));

    [Theory]
    // The player had chosen another server or account and the process died on the way: the restart may come back as
    // the other player, who keeps what was last shown of that one.
    [InlineData("uid 8 lv 1 gold 0 wood 0 food 0 diamond 0 | buildings 1:101:1", true, null)]
    [InlineData("uid 9 lv 5 gold 0 wood 0 food 0 diamond 0 | buildings 1:101:4", true, null)]
    [InlineData("uid 9 lv 4 gold 0 wood 0 food 0 diamond 0 | buildings 1:101:4", true, "level 4 instead of 5")]
    // With the same choice in the store the restart has gone back to a player the player had left.
    [InlineData("uid 9 lv 5 gold 0 wood 0 food 0 diamond 0 | buildings 1:101:4", false, "player 9 instead of 7")]
    public void A_restart_comes_back_as_another_player_only_after_the_player_chose_another(
        string restored,
        bool choiceChanged,
        string? lost
    )
    {
        var shownOf = new Dictionary<long, string>
        {
            [7] = kShown,
            [9] = "uid 9 lv 5 gold 40 wood 0 food 0 diamond 0 | buildings 1:101:4",
        };
        Assert.Equal(lost, MonkeyKiller.Lost(restored, kShown, choiceChanged, shownOf));
    }

    [Fact]
    public void A_line_that_the_kill_cut_short_tells_nothing()
    {
        // Cut short, the state would read as a lower level, a building missing or another player, or not at all.
        foreach (var (kind, text) in new[] { (MonkeyKiller.kStateLine, kShown), (MonkeyKiller.kChoiceLine, "7 s1001") })
        {
            string line = MonkeyKiller.Told(kind, text);
            Assert.Equal(text, MonkeyKiller.Heard(line, kind));
            for (int cut = 0; cut < line.Length; cut++)
                Assert.Null(MonkeyKiller.Heard(line[..cut], kind));
        }
        Assert.Null(MonkeyKiller.Heard(MonkeyKiller.Told(MonkeyKiller.kChoiceLine, "7"), MonkeyKiller.kStateLine));
    }

    [Fact]
    public void Each_kill_round_plays_until_killed_and_the_last_plays_the_runs_actions_and_cuts()
    {
        var options = new Options { DataFolder = "/data", Account = "veteran" };
        var run = new MonkeyOptions
        {
            Seed = 12,
            Taps = 3000,
            Cuts = 4,
            Kills = 2,
            Lead = "arena.journey",
            LeadPictures = 3,
        };
        var rounds = Enumerable.Range(0, 3).Select(r => MonkeyKiller.RoundArguments(options, run, r)).ToList();
        static string After(List<string> args, string name) =>
            args.IndexOf(name) is >= 0 and var at ? args[at + 1] : "-";

        Assert.Equal(
            ["--victim", "--victim", "--restarted"],
            rounds.Select(a => a.Single(w => w is "--victim" or "--restarted"))
        );
        Assert.Equal(["1200", "1201", "1202"], rounds.Select(a => After(a, "--seed")));
        Assert.Equal(["1000000", "1000000", "3000"], rounds.Select(a => After(a, "--taps")));
        Assert.Equal(["-", "-", "4"], rounds.Select(a => After(a, "--cuts")));
        // The lead-in is played once, on the fresh account of the first round.
        Assert.Equal(["arena.journey", "-", "-"], rounds.Select(a => After(a, "--lead")));
        Assert.All(rounds, a => Assert.Equal(["/data", "veteran"], [After(a, "--data"), After(a, "--account")]));
        Assert.All(rounds, a => Assert.DoesNotContain("--kills", a));
    }

    [Fact]
    public void An_aimed_run_leads_every_round_and_lets_each_kill_round_choose_its_moment_within_the_while()
    {
        var options = new Options { DataFolder = "/data", Account = "veteran" };
        var run = new MonkeyOptions
        {
            Seed = 12,
            Kills = 2,
            KillWithin = 15,
            Aim = "escort",
            Lead = "escort.journey",
            LeadPictures = 3,
            LeadSteps = 2,
        };
        var rounds = Enumerable.Range(0, 3).Select(r => MonkeyKiller.RoundArguments(options, run, r)).ToList();
        static string After(List<string> args, string name) =>
            args.IndexOf(name) is >= 0 and var at ? args[at + 1] : "-";

        Assert.All(
            rounds,
            a =>
                Assert.Equal(
                    ["escort", "escort.journey", "3", "2"],
                    [After(a, "--aim"), After(a, "--lead"), After(a, "--lead-pictures"), After(a, "--lead-steps")]
                )
        );
        Assert.Equal(["15", "15", "-"], rounds.Select(a => After(a, "--kill-within")));
    }
}
