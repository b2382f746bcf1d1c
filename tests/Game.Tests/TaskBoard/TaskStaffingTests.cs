/*
 * Checks the staffing rules as plain functions on rosters and slots built in memory, with no UI
 * world. Auto calls AutoAssign, which returns the chosen hero ids and one met flag per need row.
 * Place and Unplace work on a dictionary from slot index to the heroes in it, and return the
 * indices they touched; they change both the slots and the picked row, so the picks within a test
 * build on each other.
 */
using Dustwell.Game.TaskBoard;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Tests.TaskBoard;

/// <summary>
/// Choosing heroes for a job: auto-assign's rows and filling, and the picker's placing of a picked hero into the need
/// slots. A hero's config id here encodes its job (tens) and camp (units): 35 is job 3, camp 5.
/// </summary>
public sealed class TaskStaffingTests
{
    /// <summary>
    /// Handed to the logic as its way from config id to job, as CampOf is for the camp, so no hero
    /// table has to be loaded.
    /// </summary>
    static int JobOf(int cfg) => cfg / 10;

    static int CampOf(int cfg) => cfg % 10;

    /// <summary>
    /// The dictionary keeps the order of insertion, and the expected fillings depend on it: list
    /// heroes here in the order the roster should have.
    /// </summary>
    static OrderedDictionary<int, hero.baseInfo> Roster(params (int Id, int Star, int Cfg)[] heroes)
    {
        var roster = new OrderedDictionary<int, hero.baseInfo>();
        foreach (var (id, star, cfg) in heroes)
            roster[id] = new hero.baseInfo
            {
                id = id,
                star = star,
                conf_id = cfg,
            };
        return roster;
    }

    /// <summary>
    /// Leaving out jobs or camps gives a task without needs of that kind. Star needs are not taken
    /// from here: they reach the logic as a level and a count of their own.
    /// </summary>
    static task.task_info Job(int[]? jobs = null, int[]? camps = null)
    {
        var t = new task.task_info { id = 1, star = 5 };
        t.job.AddRange(jobs ?? []);
        t.camp.AddRange(camps ?? []);
        return t;
    }

    /// <summary>
    /// busy holds the ids of heroes at work, and people is the number of places to staff.
    /// </summary>
    static (List<int> Ids, List<bool> Met) Auto(
        OrderedDictionary<int, hero.baseInfo> roster,
        task.task_info t,
        int starLevel,
        int starCount,
        int people,
        params int[] busy
    ) => PnlTaskAssignLogic.AutoAssign(roster, busy.ToHashSet(), t, starLevel, starCount, people, JobOf, CampOf);

    [Fact]
    public void Star_rows_take_the_weakest_qualifying_heroes_each_a_different_one()
    {
        // Heroes 2, 3 and 4 reach star 4. The two rows take 3 (star 4) and 4 (star 5), which
        // spares the six-star hero.
        var roster = Roster((1, 3, 11), (2, 6, 11), (3, 4, 11), (4, 5, 11));
        var (ids, met) = Auto(roster, Job(), 4, 2, 2);
        Assert.Equal([3, 4], ids);
        Assert.Equal([true, true], met);

        // With only two qualifying heroes a third star row stays unmet: no hero meets two rows of one kind.
        var (few, fewMet) = Auto(Roster((1, 4, 11), (2, 5, 11), (3, 2, 11)), Job(), 4, 3, 3);
        // Hero 3 has star 2 and is not put into the third place either: an unmet row stops the
        // filling.
        Assert.Equal([1, 2], few);
        Assert.Equal([true, true, false], fewMet);
    }

    [Fact]
    public void A_row_after_an_unmet_row_of_its_kind_stays_empty_and_nothing_is_filled_in()
    {
        // Nobody has job 3, so the first row fails. The job 5 row then fails as well, although
        // hero 1 has that job, and free hero 2 is not used for the two places.
        var roster = Roster((1, 4, 51), (2, 4, 11));
        var (ids, met) = Auto(roster, Job(jobs: [3, 5]), 4, 0, 2);
        Assert.Empty(ids);
        Assert.Equal([false, false], met);
    }

    [Fact]
    public void A_hero_meeting_star_job_and_camp_keeps_the_last_row_and_free_heroes_fill_the_places_in_roster_order()
    {
        // Hero 2 (star 5, job 3, camp 4) meets the three rows alone but takes one place. Two of
        // the three places remain, and they go to 1 and 4 because 3 is busy.
        var roster = Roster((1, 2, 11), (2, 5, 34), (3, 3, 11), (4, 2, 11));
        var (ids, met) = Auto(roster, Job(jobs: [3], camps: [4]), 4, 1, 3, busy: 3);
        Assert.Equal([2, 1, 4], ids);
        Assert.Equal([true, true, true], met);
    }

    [Fact]
    public void Busy_heroes_are_never_chosen_and_a_job_without_needs_takes_the_roster_in_its_order()
    {
        var roster = Roster((1, 6, 11), (2, 2, 11), (3, 3, 11));
        Assert.Equal([2, 3], Auto(roster, Job(), 0, 0, 2, busy: 1).Ids);
        // Four places but two free heroes: the list comes back short, without an error.
        Assert.Equal([2, 3], Auto(roster, Job(), 0, 0, 4, busy: 1).Ids);
    }

    // ---- the picker ---------------------------------------------------------------------------------------------------

    static Dictionary<int, List<TaskHeroItemData>> Slots(int count) =>
        Enumerable.Range(0, count).ToDictionary(i => i, _ => new List<TaskHeroItemData>());

    static TaskHeroItemData Pick(int id, int star, int cfg) =>
        new(
            new hero.baseInfo
            {
                id = id,
                star = star,
                conf_id = cfg,
            }
        );

    /// <summary>
    /// The star level is fixed at 4 here, while starCount says how many star slots there are. An
    /// empty result means that the hero was placed nowhere.
    /// </summary>
    static List<int> Place(
        TaskHeroItemData row,
        Dictionary<int, List<TaskHeroItemData>> slots,
        int starCount,
        task.task_info t
    ) => PnlTaskHeroLogic.Place(row, slots, starCount, 4, t, JobOf, CampOf);

    [Fact]
    public void A_picked_hero_takes_the_first_empty_slot_whose_need_it_meets_and_a_third_star_slot_fills()
    {
        var slots = Slots(3);
        var t = Job();
        Assert.Equal([0], Place(Pick(1, 4, 11), slots, 3, t));
        Assert.Equal([1], Place(Pick(2, 5, 11), slots, 3, t));
        Assert.Equal([2], Place(Pick(3, 4, 11), slots, 3, t));
        // All full: a fourth joins the first slot's list.
        Assert.Equal([0], Place(Pick(4, 6, 11), slots, 3, t));
        // Below the star level: no star slot.
        Assert.Empty(Place(Pick(5, 3, 11), slots, 3, t));
    }

    [Fact]
    public void A_job_slot_takes_only_heroes_of_its_job()
    {
        var slots = Slots(2);
        var t = Job(jobs: [3, 5]);
        // A star of 2 is no hindrance, since this job has no star slots.
        Assert.Equal([0], Place(Pick(1, 2, 31), slots, 0, t));
        // A second hero of job 3 may not take the slot that asks for job 5.
        Assert.Equal([0], Place(Pick(2, 2, 31), slots, 0, t));
        // The second hero shared slot 0 although slot 1 was empty: a matching need comes before a
        // free slot.
        Assert.Empty(slots[1]);
        Assert.Equal([1], Place(Pick(3, 2, 51), slots, 0, t));
    }

    [Fact]
    public void One_hero_holds_a_slot_of_each_kind_it_meets_and_unpicking_empties_them()
    {
        var slots = Slots(3);
        var row = Pick(1, 5, 34);
        // One pick lands in three slots: star 5 reaches level 4, and config id 34 gives job 3 and
        // camp 4.
        Assert.Equal([0, 1, 2], Place(row, slots, 1, Job(jobs: [3], camps: [4])));
        Assert.Equal(ConditionType.All, row._conditiontype);
        Assert.Equal([0, 1, 2], PnlTaskHeroLogic.Unplace(row, slots));
        // Unplacing also resets the row's own record, where -1 stands for no slot value, so the
        // row can be picked again from a fresh state.
        Assert.Equal(
            (ConditionType.None, -1, -1, -1),
            (row._conditiontype, row._conditionJobValue, row._conditionCampValue, row._conditionStarValue)
        );
    }

    [Fact]
    public void The_picker_lists_the_lowest_star_first_then_level_camp_and_quality_and_keeps_arrival_order_in_ties()
    {
        // conf_id carries the bare camp here, and the sort below is given a matching lookup
        // instead of CampOf.
        static TaskHeroItemData R(int id, int star, int grade, int camp, int quality) =>
            new(
                new hero.baseInfo
                {
                    id = id,
                    star = star,
                    grade = grade,
                    conf_id = camp,
                    quality = quality,
                }
            );
        // Hero 1 goes last for its star 5, and 2 just before it for grade 9 against 2. Camp 1 puts
        // 4 and 5 ahead of 3, whose differing quality is not reached. The last two are equal in
        // each key and keep their order.
        List<DynamicItemData> rows =
        [
            R(1, 5, 1, 1, 1),
            R(2, 4, 9, 1, 1),
            R(3, 4, 2, 3, 1),
            R(4, 4, 2, 1, 2),
            R(5, 4, 2, 1, 2),
        ];
        var sorted = PnlTaskHeroLogic.SortShowHeros(rows, r => r._heroInfo.conf_id);
        Assert.Equal([4, 5, 3, 2, 1], sorted.Cast<TaskHeroItemData>().Select(r => r._heroInfo.id));
    }
}
