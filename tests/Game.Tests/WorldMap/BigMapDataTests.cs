/*
 * Checks what BigMapData derives from the saved progress and the map tables: newest, unlocked and
 * shown stages, routes, rounds, difficulty, other players and openings. A test fills an AppWorld
 * with small in-memory tables, sets the progress through Passed and then asks Map. Load supplies
 * the shared map; the last two tests write their own tables instead. Expected ids depend on the
 * order of the rows in Load as well as on their cells, so moving or adding a row there can change
 * several tests at once.
 */
using Dustwell.Game.App;
using Dustwell.Game.Tests.App;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.WorldMap;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other, which matters
/// because they reach their data through the static AppContext.instance.
/// </summary>
[Collection("App")]
public sealed class BigMapDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so tables and progress start afresh
    /// and Dispose ends that test's world.
    /// </summary>
    readonly AppWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looked up at each use, so a test holds no reference across ClearAllData.
    /// </summary>
    static BigMapData Map => AppContext.instance.dataMgr.GetData<BigMapData>();

    /// <summary>
    /// Names and kinds pair up by position across tabs: eight of each, and a row in Load needs its
    /// empty cells kept so that later cells stay in their columns.
    /// </summary>
    const string kHeader = "id\ttype\tchapter\trounds\tunlockCondition\tbuildingLv\tviewCondition\tlines";
    const string kKinds = "int\tstr\tstr\tint_list\tint\tint_list\tint_list\tint_list";

    /// <summary>
    /// A small map: the town, a chain of stages A (1,2) - B (3) - C (4,5) with a side branch A - D (6) - C, an
    /// instance opened by round 6, a stage E needing a town hall of level 5, and a hard copy of A.
    /// </summary>
    void Load(params string[] extra) =>
        _w.LoadTables(
            AppWorld.Table(
                "MapInfo",
                [
                    kHeader,
                    kKinds,
                    "10000\ttown\t1\t\t0\t\t\t10101",
                    "10101\tround\t1\t1,2\t0\t\t\t10000,10102,10104",
                    "10102\tround\t1\t3\t2\t\t1\t10103",
                    "30001\tinstance\t1\t\t6\t\t2\t10102",
                    "10104\tround\t1\t6\t2\t\t1\t10103",
                    "10103\tround\t2\t4,5\t3\t\t2\t",
                    "10201\tround\t2\t7\t5\t101,5\t5\t10103",
                    "1010102\tround\t102\t101\t5\t\t\t",
                    .. extra,
                ]
            ),
            AppWorld.Table("BuildingUpgrade", "id\ttype\tlv\tmapRound", "int\tint\tint\tint", "10101\t101\t1\t0")
        );

    /// <summary>
    /// The saved round replaces the earlier one even when it is lower: the first test goes from 6
    /// back to 5. Position stays 0 where a test does not care where the figure stands.
    /// </summary>
    static void Passed(int round, int position = 0) =>
        Map.SaveMapInfo(new big_map.map_info { pass_id = round, position_id = position });

    [Fact]
    public void The_newest_stage_is_the_first_round_node_the_last_pass_opened_else_its_own_node()
    {
        Load();
        Assert.Equal(BigMapEnum.kNodeFirst, Map.GetNewStage());
        // No row has unlockCondition 1, so the answer falls back to 10101, whose rounds 1,2 hold
        // the passed one.
        Passed(1, 10101);
        Assert.Equal(10101, Map.GetNewStage());
        // Round 2 opens both 10102 and 10104; the row listed first answers.
        Passed(2, 10101);
        Assert.Equal(10102, Map.GetNewStage());
        Passed(3, 10102);
        Assert.Equal(10103, Map.GetNewStage());
        // Round 6 opens only the instance: no round node, so 0.
        Passed(6, 10104);
        Assert.Equal(0, Map.GetNewStage());
        // Round 5 opens 10201 and the hard copy 1010102, and the earlier row answers. That 10201
        // still lacks its building makes no difference here.
        Passed(5, 10103);
        Assert.Equal(10201, Map.GetNewStage());
    }

    [Fact]
    public void A_node_of_the_last_passed_round_waits_for_its_buildings_until_a_later_round_is_passed()
    {
        // One node asked alone answers as the whole list does.
        void Agrees()
        {
            var unlocked = Map.GetUnlockedIds();
            // 424242 has no row, so this also pins that an unknown id counts as locked.
            foreach (var id in (int[])[10000, 10101, 10102, 10103, 10201, 1010102, 424242])
                Assert.Equal(unlocked.Contains(id), Map.IsUnlocked(id));
        }
        Load();
        Assert.Equal([10000, 10101], Map.GetUnlockedIds());
        Agrees();
        // The pass equals the unlockCondition of 10201, so its buildingLv 101,5 is checked as
        // well: without a building of type 101 at level 5 the node stays locked.
        Passed(5);
        Assert.DoesNotContain(10201, Map.GetUnlockedIds());
        Agrees();
        AppContext
            .instance.dataMgr.GetData<BuildingData>()
            .AddBuildingInfo(
                new build.brief_info
                {
                    id = 2,
                    type = 101,
                    lv = 5,
                }
            );
        Assert.Contains(10201, Map.GetUnlockedIds());
        Agrees();
        // Starts again without the building added above. Round 6 is past the unlockCondition 5, so
        // 10201 is unlocked whatever its buildingLv asks.
        AppContext.instance.dataMgr.ClearAllData();
        Passed(6);
        Assert.Contains(10201, Map.GetUnlockedIds());
        Assert.Contains(1010102, Map.GetUnlockedIds());
        Agrees();
        Assert.Equal([1010102], Map.GetCurDifficultyUnlockedIds(DifficultyType.hard));
    }

    [Fact]
    public void Shown_nodes_are_the_leading_run_whose_view_rounds_are_passed()
    {
        Load();
        Passed(1);
        // 30001 needs round 2: it hides, and so does every row after it, though 10104 needs only round 1.
        Assert.Equal([10000, 10101, 10102], Map.GetShowIds(DifficultyType.easy));
        Passed(2);
        // 10103 needs round 2 and ends the run; 10201 needs round 5 and stays hidden.
        Assert.Equal([10000, 10101, 10102, 30001, 10104, 10103], Map.GetShowIds(DifficultyType.easy));
        Assert.Equal(["1", "2"], Map.GetShowChapters(DifficultyType.easy));
        // The run is walked within one difficulty: 10201 is hidden and stands earlier in the
        // table, yet the hard copy shows.
        Assert.Equal([1010102], Map.GetShowIds(DifficultyType.hard));
    }

    [Fact]
    public void Routes_take_the_fewest_roads_and_the_first_listed_predecessor_on_a_tie()
    {
        Load();
        Passed(2);
        // The start is left out of a route, except when it is also the goal.
        Assert.Equal([10101], Map.GetPassByIds(10101, 10101));
        Assert.Equal([10102], Map.GetPassByIds(10101, 10102));
        // Two roads of two steps from 10101 to 10103: through 10102 (listed first) and through 10104.
        Assert.Equal([10102, 10103], Map.GetPassByIds(10101, 10103));
        // The row of 10103 names no roads. The way back exists because 10102 names 10103, so a
        // road counts in both directions.
        Assert.Equal([10102, 10101, 10000], Map.GetPassByIds(10103, 10000));
        // The hard copy is not on the easy map, and the locked stage is not shown: no route.
        Assert.Empty(Map.GetPassByIds(10101, 1010102));
        Assert.Empty(Map.GetPassByIds(10000, 10201));
    }

    [Fact]
    public void Rounds_and_nodes_answer_neutrally_for_what_no_row_holds()
    {
        Load();
        Passed(1);
        Assert.Equal(10103, Map.GetNodeIdByRound(4));
        Assert.Equal(0, Map.GetNodeIdByRound(99));
        // Node 10101 holds rounds 1,2: with 1 passed the next to fight is 2, and with 2 passed
        // nothing is left and the answer becomes -1.
        Assert.Equal(2, Map.GetCurRoundId(10101));
        Assert.Equal(-1, Map.GetCurRoundId(0));
        Passed(2);
        Assert.Equal(-1, Map.GetCurRoundId(10101));
        Assert.True(Map.IsCurNodePassed(10101));
        // The town has no rounds, and a node without rounds does not count as passed.
        Assert.False(Map.IsCurNodePassed(10000));
        // Goes back through unlockCondition: 10102 opens with round 2, which 10101 holds. 10101
        // itself has condition 0, which no node holds, hence 0 below.
        Assert.Equal(10101, Map.GetLastStageId(10102));
        Assert.Equal(0, Map.GetLastStageId(10101));
        Assert.Equal(-1, Map.GetMaxNodeIdByChapter("9"));
        Assert.Equal(10201, Map.GetMaxNodeIdByChapter("2"));
        Assert.Equal([101, 5], Map.NeedUpgradeUnlockId(10201)!);
        Assert.Equal(10201, Map.GetUnlockChapterByStation(5));
        // The two lookups differ for an unknown round: this one gives null, the next an empty
        // list, so callers must treat them differently.
        Assert.Null(Map.GetUnlockRounds(99));
        Assert.Empty(Map.GetNextUnlockIds(99));
        // Every road is listed from both of its rows, so a road that both rows name appears twice.
        Assert.Equal([10000, 10000, 10102, 10104], Map.GetLinkNodes(10101));
    }

    [Fact]
    public void Difficulty_of_an_id_and_the_difficulty_reached()
    {
        Load();
        Assert.Equal(DifficultyType.easy, BigMapData.GetDifficultyType(10101));
        Assert.Equal(DifficultyType.hard, BigMapData.GetDifficultyType(1010102));
        Assert.Equal(10101, BigMapData.GetBaseId(1010102));
        // The figure on a hard node while the newest stage is easy goes back to the newest stage.
        Passed(1, 1010102);
        Assert.Equal(10101, Map.GetPositionId());
        Assert.Equal(DifficultyType.easy, Map.GetCurDifficultyType());
        // Only the difficulty of the id counts here: 10102 is still locked after round 1 and yet
        // belongs to the current difficulty.
        Assert.True(Map.isCurDifficulty(10102));
        Assert.False(Map.isCurDifficulty(1010102));
    }

    [Fact]
    public void Other_players_leave_out_the_own_newest_stage_and_group_by_difficulty()
    {
        Load();
        // Round 2 makes 10102 the newest stage, which is why A01, standing there, is missing from
        // the easy group below.
        Passed(2);
        var brief = new big_map.res_related_brief_info();
        foreach (
            var (node, avatar) in new[]
            {
                (10102, "A01"),
                (10101, "A02"),
                (10101, "A03"),
                (1010102, "A04"),
                (1010105, "A05"),
            }
        )
            brief.brief_list.Add(new big_map.brief_info { position_id = node, avatar = avatar });
        Map.SetBriefInfo(brief);
        // 1010105 ends in 05, and none of the three groups asked for here takes it.
        Assert.Equal([10101], Map.GetBriefInfo(DifficultyType.easy).Keys);
        Assert.Equal(["A02", "A03"], Map.GetBriefInfo(DifficultyType.easy)[10101]);
        Assert.Equal([1010102], Map.GetBriefInfo(DifficultyType.hard).Keys);
        Assert.Empty(Map.GetBriefInfo(DifficultyType.EXHard));

        var detail = new big_map.res_related_detail_info();
        detail.detail_list.Add(new big_map.detail_info { uid = 7, is_friend = true });
        detail.detail_list.Add(new big_map.detail_info { uid = 8, is_gang_member = true });
        Map.SetDetailInfo(detail);
        // While selfStage is true an extra entry with uid 0 leads the list, even for type 3, which
        // matches neither 7 nor 8. Switched off, type 0 gives just the two received entries.
        Map.selfStage = true;
        Assert.Equal([0, 7], Map.GetDetailInfoByType(1).Select(d => d.uid));
        Assert.Equal([0], Map.GetDetailInfoByType(3).Select(d => d.uid));
        Map.selfStage = false;
        Assert.Equal([7, 8], Map.GetDetailInfoByType(0).Select(d => d.uid));
    }

    [Fact]
    public void The_next_opening_is_the_smallest_locked_one()
    {
        _w.LoadTables(
            AppWorld.Table(
                "Unlock",
                "id\tUnlockCondition\tConditionRelationship",
                "int\tdict\tint",
                "3\t{'ROUND':'5'}\t0",
                "1\t{'ROUND':'1'}\t0",
                "2\t{'ROUND':'5'}\t0"
            )
        );
        Passed(1);
        // Rows 2 and 3 both wait for round 5; the lower id answers although row 3 is listed first.
        // Row 1 is already open.
        Assert.Equal(2, Map.GetLastOpening()?.id);
        Passed(5);
        Assert.Null(Map.GetLastOpening());
    }

    [Fact]
    public void A_round_opens_its_new_buildings_then_the_rows_that_name_it()
    {
        _w.LoadTables(
            AppWorld.Table("Round", "id\tunlockBuilds", "int\tint_list", "7\t101,1,203,2"),
            AppWorld.Table(
                "BuildingUpgrade",
                "id\ttype\tlv\tmapRound",
                "int\tint\tint\tint",
                "10101\t101\t1\t7",
                "10302\t103\t2\t7",
                "10303\t103\t3\t8"
            )
        );
        // The list 101,1,203,2 is read in pairs, and the second number does not become the level:
        // 203 with 2 gives 20301. Row 10101 names round 7 too but is not repeated, 10302 follows,
        // and 10303 waits for round 8.
        Assert.Equal([10101, 20301, 10302], Map.GetBuildingsByRound(7));
    }
}
