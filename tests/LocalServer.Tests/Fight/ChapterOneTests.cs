using System.Globalization;
using Dustwell.Content.Heroes;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Fight;
using Dustwell.LocalServer.Formation;
using Dustwell.LocalServer.Hero;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.Tests.Building;

namespace Dustwell.LocalServer.Tests.Fight;

/// <summary>
/// The first chapter as a new player meets it: the three heroes a town starts with, at the levels the road has them
/// reach, win every round whatever seed the server draws for the battle.
/// </summary>
public sealed class ChapterOneTests
{
    static readonly ShippedTables kTables = new();
    static readonly FightTables kFight = new(kTables);
    static readonly LocalServer.Hero.HeroTables kHeroes = new(kTables);
    static readonly int[] kStartingThree = [1106, 1304, 1404];

    static FighterSpec Spec(int cfgId, int grade, int star)
    {
        var stats = kHeroes.Attributes(cfgId, grade, 0, star);
        return new FighterSpec(cfgId, grade, 0, star, stats.Hp, stats.Hurt, stats.Defense);
    }

    static IEnumerable<BattleScript> Battles(int round, int level, int seeds)
    {
        var left = kStartingThree.Select(k => Spec(k, level, 4)).ToList();
        var right = FormationFeature.EnemyTeam(kTables, round).Select(e => Spec(e.CfgId, e.Grade, e.Star)).ToList();
        return Enumerable.Range(1, seeds).Select(seed => new BattleSimulator(kFight).Run(left, right, seed));
    }

    static int Wins(int round, int level) => Battles(round, level, 200).Count(b => b.LeftWins);

    /// <summary>The level the road has the starting three at when they meet a round, as the win test's rows have it.</summary>
    static int RoadLevel(int round) =>
        round switch
        {
            <= 1002 => 1,
            <= 1006 => 8,
            _ => 15,
        };

    /// <summary>
    /// Heroes that have outgrown a round still take a while over it: on every seed the fight runs at least seven
    /// seconds (fourteen half-second ticks) and most run eight, and none comes near the battle clock's end.
    /// </summary>
    [Fact]
    public void Each_fight_of_the_chapter_lasts_long_enough_to_follow()
    {
        var faults = new List<string>();
        for (var round = 1001; round <= 1020; round++)
        {
            var ticks = Battles(round, RoadLevel(round), 50).Select(b => b.Ticks.Keys.Max()).Order().ToList();
            var (shortest, median, longest) = (ticks[0], ticks[ticks.Count / 2], ticks[^1]);
            if (shortest < 14 || median < 16 || longest > BattleScript.kTickLimit * 2 / 3)
                faults.Add($"round {round}: {shortest} / {median} / {longest} ticks (shortest / median / longest)");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// The first stage at level 1; levelled to 8 once it pays, and to 15 after the third stage's food is in. No
    /// gear or natures are counted: what the stages pay on the way only widens the margin.
    /// </summary>
    [Theory]
    [InlineData(1001, 1002, 1, 200)]
    [InlineData(1003, 1006, 8, 190)]
    [InlineData(1007, 1020, 15, 190)]
    public void The_starting_three_win_each_round_on_nearly_every_seed(int first, int last, int level, int atLeast)
    {
        for (var round = first; round <= last; round++)
        {
            var wins = Wins(round, level);
            Assert.True(wins >= atLeast, $"round {round} at level {level}: {wins} of 200 seeds won");
        }
    }

    static int Paid(string resource, int firstRound, int lastRound) =>
        Enumerable
            .Range(firstRound, lastRound - firstRound + 1)
            .Sum(round =>
                kTables
                    .Get("Reward")
                    .Row(kTables.Get("Round").Row(round.ToString(CultureInfo.InvariantCulture))!.Str("reward"))!
                    .Int(resource)
            );

    static int Built(string resource, string upgradeId) =>
        kTables.Get("BuildingUpgrade").Row(upgradeId)!.Int(resource == "gold" ? "uGold" : "uFood");

    /// <summary>What raising the starting three from one level to another costs.</summary>
    static int Levelled(string resource, int from, int to) =>
        3
        * Enumerable
            .Range(from + 1, to - from)
            .SelectMany(lv => HeroTables.Costs(kHeroes.Upgrade.Row(HeroTables.Key(lv)), "consume"))
            .Where(c => c.Id == resource)
            .Sum(c => c.Count);

    /// <summary>
    /// The road's purse: what a new town holds and the stages pay cover, stage by stage, what the road asks for next.
    /// The first mission asks for the town hall at level 2, which the purse first allows after the second or third
    /// stage; a player who raises it there must still afford the levels that the fifth stage's boss needs.
    /// </summary>
    [Theory]
    [InlineData("gold")]
    [InlineData("food")]
    public void The_stages_pay_for_the_town_hall_besides_the_heroes_levels(string resource)
    {
        var purse = StartingTemplate.New.Resources[resource] - Built(resource, "10201") - Built(resource, "50101");
        purse += Paid(resource, 1001, 1002) - Levelled(resource, 1, 8);
        Assert.True(purse >= 0, $"after the first stage: {purse} {resource} once the heroes are at level 8");
        purse += Paid(resource, 1003, 1006) - Built(resource, "10102") - Levelled(resource, 8, 15);
        Assert.True(
            purse >= 0,
            $"after the third stage: {purse} {resource} once the hall is raised and the heroes at 15"
        );
    }

    /// <summary>
    /// The chapter's rounds as the formation shows them, one after the other: the defenders' power never falls from
    /// one round to the next and rises by at most half, or 20 for the smallest teams, so each stage is a step.
    /// </summary>
    [Fact]
    public void Each_round_of_the_chapter_is_a_step_up_from_the_one_before()
    {
        var power = Enumerable
            .Range(1001, 20)
            .Select(round =>
                kTables
                    .Find("RoundFightGroup")!
                    .Row(kTables.Find("Round")!.Row(round.ToString(CultureInfo.InvariantCulture))!.Str("ai"))!
                    .Str("defenceHeros")
                    .Split(',')
                    .Sum(key => kTables.Find("RoundFight")!.Row(key)!.Int("power"))
            )
            .ToList();
        var jumps = Enumerable
            .Range(1, power.Count - 1)
            .Where(i => power[i] < power[i - 1] || power[i] > Math.Max(power[i - 1] * 3 / 2, power[i - 1] + 20))
            .Select(i => $"round {1001 + i - 1} to {1001 + i}: {power[i - 1]} to {power[i]}");
        Assert.True(!jumps.Any(), string.Join("\n", jumps));
    }

    [Fact]
    public void Each_defender_of_the_chapter_shows_the_power_its_attributes_give()
    {
        var wrong = new List<string>();
        for (var round = 1001; round <= 1020; round++)
        {
            var group = kTables.Find("Round")!.Row(round.ToString(CultureInfo.InvariantCulture))!.Str("ai");
            foreach (var key in kTables.Find("RoundFightGroup")!.Row(group)!.Str("defenceHeros").Split(','))
            {
                var row = kTables.Find("RoundFight")!.Row(key)!;
                var stats = kHeroes.Attributes(row.Int("heroId"), row.Int("grade"), 0, row.Int("star"));
                var power = HeroFormula.Power(stats.Hp, stats.Hurt, stats.Defense);
                if (power != row.Int("power"))
                    wrong.Add($"{key}\t{power}");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
