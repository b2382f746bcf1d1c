/*
 * Checks the static rules by which the dispatch panels place dropped heroes, sort lists, read log
 * entries, format dates and costs, and time the typing effect. The functions get what they need as
 * arguments, including a hero lookup passed as a delegate, so there is no UI world and no shared
 * state.
 */
using Dustwell.Game.Assign;
using Dustwell.Game.BuildingPanels;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Tests.Assign;

/// <summary>The rules the dispatch panels draw and drop by: targets, orders, log lines, dates, costs and typing.</summary>
public sealed class AssignPanelRulesTests
{
    static hero.baseInfo Hero(int id, int grade, int power, int bid = 0) =>
        new()
        {
            id = id,
            grade = grade,
            combat_power = power,
            bid = bid,
        };

    /// <summary>
    /// The level (grade) decides before power: in the third row hero 1 has twice the power but the
    /// lower grade, and still gives up its place.
    /// </summary>
    [Theory]
    // An empty place fills first, then the second; a full cell gives up its weaker hero.
    [InlineData(new int[0], 0, 0, 0, 0, DragResponseType.Empty1)]
    [InlineData(new[] { 1 }, 10, 100, 0, 0, DragResponseType.Empty2)]
    [InlineData(new[] { 1, 2 }, 10, 100, 20, 50, DragResponseType.Hero1)]
    [InlineData(new[] { 1, 2 }, 20, 50, 10, 100, DragResponseType.Hero2)]
    // Equal levels: the lower power goes; equal power too, the first place.
    [InlineData(new[] { 1, 2 }, 10, 200, 10, 100, DragResponseType.Hero2)]
    [InlineData(new[] { 1, 2 }, 10, 100, 10, 100, DragResponseType.Hero1)]
    public void A_drop_on_a_whole_cell_fills_a_free_place_or_displaces_the_weaker_hero(
        int[] hids,
        int grade1,
        int power1,
        int grade2,
        int power2,
        DragResponseType expected
    )
    {
        // Both heroes are known to the lookup in every case, so how full the cell is follows from
        // hids alone. An id missing from the dictionary would give null.
        var heroes = new Dictionary<int, hero.baseInfo>
        {
            [1] = Hero(1, grade1, power1),
            [2] = Hero(2, grade2, power2),
        };
        Assert.Equal(expected, PnlAssignInfoLogic.CellResponse(hids, id => heroes.GetValueOrDefault(id)));
    }

    [Fact]
    public void Groups_with_an_event_come_first_and_heroes_keep_the_roster_order_on_ties()
    {
        var events = new Dictionary<int, assign.event_info> { [5] = new(), [3] = new() };
        // Having a key in the dictionary is enough to move a group forward; the events here are
        // left at their defaults. Within both halves the ids ascend: 3, 5 and then 1, 2, 6.
        Assert.Equal([3, 5, 1, 2, 6], PnlAssignInfoLogic.SortGroups([6, 5, 2, 1, 3], events));

        hero.baseInfo[] roster = [Hero(1, 10, 50), Hero(2, 30, 10), Hero(3, 10, 80), Hero(4, 10, 50), Hero(5, 30, 10)];
        // Grade sorts first, then power, both descending. Heroes 2 and 5 tie at 30 and 10, and
        // heroes 1 and 4 at 10 and 50; each pair keeps its roster order.
        Assert.Equal([2, 5, 3, 1, 4], PnlAssignInfoLogic.SortHeroes(roster).Select(h => h.id));
        // The picker lists everyone but the group's own heroes, in the same order.
        roster[1].bid = 7;
        // Hero 4 now serves in another group but stays on the list. Just hero 2, already in group
        // 7, is left out.
        roster[3].bid = 2;
        Assert.Equal([5, 3, 1, 4], PnlAssignHeroLogic.ListFor(roster, 7).Select(h => h.id));
    }

    /// <summary>
    /// The texts are read in pairs of a hero's configuration id and name number, and an incomplete
    /// pair is ignored. In the last row x7 turns into 0 without spoiling its neighbours.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 0, 0, 0, 0)]
    [InlineData(new[] { "1101", "7" }, 1101, 7, 0, 0)]
    // Three strings fill only the first hero; a text that is no number counts as 0.
    [InlineData(new[] { "1101", "7", "1302" }, 1101, 7, 0, 0)]
    [InlineData(new[] { "1101", "x7", "1302", "9" }, 1101, 0, 1302, 9)]
    public void A_log_entry_names_its_heroes_by_pairs_of_decimal_texts(
        string[] args,
        int cfg1,
        int name1,
        int cfg2,
        int name2
    ) => Assert.Equal((cfg1, name1, cfg2, name2), PnlAssignLogLogic.HeroPairs(args));

    [Fact]
    public void The_log_lists_newest_first_keeping_the_order_of_one_second_and_dates_have_no_time_zone()
    {
        assign.as_log_info[] reply =
        [
            new() { eid = 1, time = 100 },
            new() { eid = 2, time = 200 },
            new() { eid = 3, time = 200 },
        ];
        // Entries 2 and 3 share the time 200, so a sort that reversed the whole reply would
        // wrongly give 3 before 2.
        Assert.Equal([2, 3, 1], PnlAssignLogLogic.Sorted(reply).Select(e => e.eid));
        Assert.Equal("01/01/1970 00:00", PnlAssignLogLogic.LogTime(0));
        // One day plus 3660 s is 1 hour and 1 minute into the second of January, which also shows
        // that the month comes before the day.
        Assert.Equal("01/02/1970 01:01", PnlAssignLogLogic.LogTime(86400 + 3660));
        Assert.Equal("1970-01-01 00:00", PnlAssignEventLogic.EventDate(0, "yyyy-MM-dd HH:mm"));
    }

    /// <summary>
    /// Owning exactly the needed number counts as enough, so the colour starts one below it.
    /// </summary>
    [Theory]
    [InlineData(3, 3, "3/3")]
    [InlineData(2, 3, "<color=#FF0000>2</color>/3")]
    public void A_ceremony_cost_shows_the_owned_count_red_only_when_short(int owned, int needed, string text) =>
        Assert.Equal(text, PnlCeremonyLogic.CostText(owned, needed));

    [Fact]
    public void Typing_shows_the_share_of_characters_its_time_has_reached()
    {
        var forty = new string('a', 40);
        // 40 characters take 2 seconds, which is 20 characters a second.
        Assert.Equal(2f, PnlGainRelationLogic.TypeTime(forty), 3);
        Assert.Equal("", PnlGainRelationLogic.Typed("abcd", 0, 1));
        // Half of the time shows half of the characters: 0.5 / 1 * 4 = 2.
        Assert.Equal("ab", PnlGainRelationLogic.Typed("abcd", 0.5f, 1));
        Assert.Equal("abcd", PnlGainRelationLogic.Typed("abcd", 1, 1));
        // A total time of 0 has no share to compute, so the whole text appears at once.
        Assert.Equal("abcd", PnlGainRelationLogic.Typed("abcd", 0, 0));
    }
}
