/*
 * Checks the team arena's static rules: choosing opponents, validating a new team's name and
 * required power, and formatting score changes and the season countdown. These are plain functions
 * of their arguments, so the class needs no UI world, clock or collection. The choosing rule is
 * generic and reads score and power through selectors, which lets the tests pass a small Team
 * record and compare names.
 */
using Dustwell.Game.Arena;

namespace Dustwell.Game.Tests.Arena;

/// <summary>The team arena's rules that the panels apply before anything is sent or drawn.</summary>
public sealed class TeamArenaRuleTests
{
    sealed record Team(string Name, int Score, int Power);

    static (List<string> Shown, List<string> Pool) Choose(params Team[] teams)
    {
        var (shown, pool) = PnlTeamRivalLogic.Choose(teams, t => t.Score, t => t.Power);
        return ([.. shown.Select(t => t.Name)], [.. pool.Select(t => t.Name)]);
    }

    /// <summary>
    /// Team i is named i and scores 2000 - i, so a name is also the team's rank: "1" has 1999 and
    /// is the strongest.
    /// </summary>
    static Team[] Ranked(int n) =>
        [
            .. Enumerable
                .Range(1, n)
                .Select(i => new Team(i.ToString(System.Globalization.CultureInfo.InvariantCulture), 2000 - i, 0)),
        ];

    [Fact]
    public void Eight_opponents_show_the_strongest_two_and_the_weakest_then_the_next_three_and_the_rest_of_two_is_dropped()
    {
        // The input is reversed to run from weakest to strongest, so the expected result depends
        // on Choose sorting it.
        var first = Choose(Ranked(8).Reverse().ToArray());
        Assert.Equal(["1", "2", "8"], first.Shown);
        Assert.Equal(["3", "4", "5", "6", "7"], first.Pool);
        // Feeds the pool back in, as for a second set of opponents. Team n sits at index n - 1 of
        // Ranked(8). Teams 3 to 7 give 3, 4 and the weakest, 7; the two left over, 5 and 6, are
        // too few to form a pool.
        var (shown, pool) = PnlTeamRivalLogic.Choose(
            first.Pool.Select(n => Ranked(8)[int.Parse(n, System.Globalization.CultureInfo.InvariantCulture) - 1]),
            t => t.Score,
            t => t.Power
        );
        Assert.Equal(["3", "4", "7"], shown.Select(t => t.Name));
        Assert.Empty(pool);
    }

    /// <summary>
    /// Five teams leave 3 and 4 over, which are dropped. With three or fewer, everyone is shown
    /// once and the first-two-and-last rule repeats nobody.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { "1", "2", "5" })]
    [InlineData(3, new[] { "1", "2", "3" })]
    [InlineData(1, new[] { "1" })]
    [InlineData(0, new string[0])]
    public void Five_or_fewer_opponents_leave_no_pool(int count, string[] expected)
    {
        var (shown, pool) = Choose(Ranked(count));
        Assert.Equal(expected, shown);
        Assert.Empty(pool);
    }

    [Fact]
    public void Equal_scores_go_by_power_and_equal_both_keep_the_order_received()
    {
        var (shown, _) = Choose(new Team("weak", 1000, 10), new Team("strong", 1000, 90), new Team("twin", 1000, 10));
        Assert.Equal(["strong", "weak", "twin"], shown);
    }

    /// <summary>
    /// The result pairs a prompt key with the parsed power. A bad name gives its key and no power;
    /// an empty power means 0, and negative values pass. A power that cannot be parsed, such as 12x
    /// or a number above 2147483647, gives neither prompt nor value.
    /// </summary>
    [Theory]
    [InlineData("", "", "teamNameNoNull", null)]
    [InlineData("ab", "", "teamNameTooShort", null)]
    [InlineData("abc", "", null, 0)]
    [InlineData("fifteen letters", "12", null, 12)]
    [InlineData("sixteen letters!", "", "teamNameTooLong", null)]
    // A character outside the basic plane counts as two units: two of them are four units.
    [InlineData("\U0001F40E\U0001F40E", "", null, 0)]
    [InlineData("\U0001F40E", "", "teamNameTooShort", null)]
    [InlineData("Sand Foxes", "-5", null, -5)]
    [InlineData("Sand Foxes", "12x", null, null)]
    [InlineData("Sand Foxes", "99999999999", null, null)]
    public void A_team_name_is_three_to_fifteen_units_and_the_power_a_32_bit_integer(
        string name,
        string power,
        string? prompt,
        int? need
    ) => Assert.Equal((prompt, need), PnlCreateTeamLogic.Check(name, power));

    /// <summary>
    /// Zero is written bare here, unlike in the base and cross records, where it gets a plus.
    /// </summary>
    [Theory]
    [InlineData(15, "+15")]
    [InlineData(1, "+1")]
    [InlineData(0, "0")]
    [InlineData(-15, "-15")]
    public void A_score_change_carries_a_plus_only_when_it_gains(int change, string text) =>
        Assert.Equal(text, PnlTeamResultLogic.Signed(change));

    /// <summary>
    /// The leading space belongs to the text. Beyond 345600 s just the whole number of days
    /// remains, with a space on both sides; 3661 s is 1 hour, 1 minute and 1 second.
    /// </summary>
    [Theory]
    [InlineData(4 * 86400, " 96:00:00")]
    [InlineData(4 * 86400 + 1, " 4 ")]
    [InlineData(3661, " 1:01:01")]
    [InlineData(-5, " 0:00:00")]
    public void The_season_countdown_shows_hours_up_to_four_days_and_days_beyond(int seconds, string text) =>
        Assert.Equal(text, PnlArenaTeamLogic.CountDownText(TimeSpan.FromSeconds(seconds)));
}
