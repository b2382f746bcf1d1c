/*
 * Checks the world map's rules by calling them directly: parsing of node and material names, the
 * weighted pick of a talk line, the locks on stages and the order of the instances. The name and
 * pick tests need no data; the others load tables first and, where progress matters, save a
 * map_info before asking. The static rules find that data through the shared AppContext, so the
 * class sits in the App collection, whose tests xUnit runs one after another.
 */
using Dustwell.Game.Tests.App;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.WorldMap;

/// <summary>The small rules of the map's scene, manager and panels that decide what a tap or a draw gives.</summary>
[Collection("App")]
public sealed class WorldMapPiecesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and data row, so tables and progress
    /// don't carry over through this field.
    /// </summary>
    readonly AppWorld _w = new();

    public void Dispose() => _w.Dispose();

    static BigMapData Map => AppContext.instance.dataMgr.GetData<BigMapData>();

    /// <summary>
    /// All that follows the small n must be digits, with at least one of them. That is why "n-101"
    /// gives null, though a plain integer parse would take the minus sign.
    /// </summary>
    [Theory]
    [InlineData("n10101", 10101)]
    [InlineData("n30004", 30004)]
    [InlineData("n", null)]
    [InlineData("n101a", null)]
    [InlineData("m10101", null)]
    [InlineData("n-101", null)]
    public void A_tapped_object_names_its_node_by_n_and_digits_only(string name, int? id) =>
        Assert.Equal(id, BigMapScene.ParseNodeName(name));

    /// <summary>
    /// The key is lower-cased and trimmed, and a trailing " (Instance)" is dropped before the
    /// suffix is looked for. A name without "_st" gives null, as does a bare "st".
    /// </summary>
    [Theory]
    [InlineData("ground_st", "ground")]
    [InlineData("Rock_st (Instance)", "rock")]
    [InlineData("sand _st", "sand")]
    [InlineData("ground", null)]
    [InlineData("st", null)]
    public void A_closed_chapter_material_is_keyed_by_its_name_without_the_suffix(string name, string? key) =>
        Assert.Equal(key, BigMapScene.MaterialKey(name));

    [Fact]
    public void A_talk_line_comes_up_by_its_weight_and_a_draw_of_the_total_wraps_to_the_first()
    {
        (string, int)[] lines = [("a", 1), ("b", 3)];
        // The weights add up to 4. Draw 1 is already past a's share and falls to b, as do 2 and 3;
        // draw 4 wraps to 0, which is a's.
        Assert.Equal([1, 1, 1, 0], Enumerable.Range(1, 4).Select(r => TalkPopupLogic.Pick(lines, r)));
        // A line without weight is never drawn, not even by the wrap.
        (string, int)[] withZero = [("none", 0), ("a", 2), ("b", 2)];
        Assert.Equal([1, 2, 2, 1], Enumerable.Range(1, 4).Select(r => TalkPopupLogic.Pick(withZero, r)));
    }

    /// <summary>
    /// The rows bear the edge cases: 30002 stands before 30001 with the same unlockCondition, and
    /// 10102 carries buildingLv "101,5,102,3", read as pairs of building type and level.
    /// </summary>
    void LoadMap() =>
        _w.LoadTables(
            AppWorld.Table(
                "MapInfo",
                "id\ttype\tchapter\trounds\tunlockCondition\tbuildingLv\tviewCondition\tlines",
                "int\tstr\tstr\tint_list\tint\tint_list\tint_list\tint_list",
                "10000\ttown\t1\t\t0\t\t\t10101",
                "10101\tround\t1\t1,2\t0\t\t\t10000,10102",
                "10102\tround\t1\t3\t2\t101,5,102,3\t1\t10101",
                "30002\tinstance\t1\t\t2\t\t1\t10101",
                "30001\tinstance\t1\t\t2\t\t1\t10101",
                "30003\tinstance\t1\t\t1\t\t1\t10101",
                "3000102\tinstance\t102\t\t1\t\t\t"
            ),
            AppWorld.Table("BuildingUpgrade", "id\ttype\tlv\tmapRound", "int\tint\tint\tint", "10101\t101\t1\t0")
        );

    [Fact]
    public void A_stage_waiting_for_buildings_names_the_first_level_still_missing()
    {
        LoadMap();
        Map.SaveMapInfo(new big_map.map_info { pass_id = 2, position_id = 10101 });
        Assert.Equal((101, 5), BigMapMgr.MissingBuilding(10102));
        AppContext
            .instance.dataMgr.GetData<BuildingData>()
            .AddBuildingInfo(
                new build.brief_info
                {
                    id = 1,
                    type = 101,
                    lv = 5,
                }
            );
        // The pairs are checked in their order: with 101 at level 5 the first is met, so the
        // second is named.
        Assert.Equal((102, 3), BigMapMgr.MissingBuilding(10102));
        // One round later the buildings are waived, and the stage waits for nothing.
        Map.SaveMapInfo(new big_map.map_info { pass_id = 3, position_id = 10101 });
        Assert.Null(BigMapMgr.MissingBuilding(10102));
    }

    [Fact]
    public void The_trails_are_the_easy_instances_by_their_opening_round_ties_in_table_order()
    {
        LoadMap();
        // 30003 opens at 1, the other two at 2. They keep their table order, so the sort must be
        // stable and must not fall back on the id. 3000102 also opens at 1 but is left out.
        Assert.Equal([30003, 30002, 30001], PnlSelectTranscriptLogic.InstanceIds());
    }

    [Fact]
    public void A_stage_model_is_locked_until_it_opens_and_the_newest_stage_always_shows_open()
    {
        LoadMap();
        Map.SaveMapInfo(new big_map.map_info { pass_id = 1, position_id = 10101 });
        Assert.Equal("modelPass", BigMapMgr.ModelColumn(10101, "round", true, 10101, DifficultyType.easy));
        Assert.Equal("modelLock", BigMapMgr.ModelColumn(10102, "round", false, 10101, DifficultyType.easy));
        // Only the fourth argument differs from the call above: once it is the stage's own id, the
        // stage shows open although the flag is still false.
        Assert.Equal("modelPass", BigMapMgr.ModelColumn(10102, "round", false, 10102, DifficultyType.easy));
        Assert.Equal("modelLock", BigMapMgr.ModelColumn(30001, "instance", false, 10101, DifficultyType.easy));
        // On a harder map a town or instance keeps its one look.
        Assert.Equal("modelPass", BigMapMgr.ModelColumn(3000102, "instance", false, 10101, DifficultyType.hard));
    }

    [Fact]
    public void A_chapter_text_that_is_no_number_is_passed_over_in_both_chapter_loops()
    {
        _w.LoadTables(
            AppWorld.Table(
                "MapInfo",
                "id\ttype\tchapter\trounds\tunlockCondition\tviewCondition",
                "int\tstr\tstr\tint_list\tint\tint_list",
                "10101\tround\t2\t1\t0\t",
                "10201\tround\tx3\t2\t0\t"
            ),
            AppWorld.Table("ChapterLink", "id\tneighbor", "str\tstr_list", "2\t4", "x3\t4")
        );
        // The nodes take their names from the scene's own constant and method, so the test keeps
        // in step if the naming changes.
        var map = new Engine.Core.Node(_w.World, BigMapScene.kMapRoot);
        var wave = new Engine.Core.Node("wave_c02", new Engine.Core.Node(BigMapScene.ChapterName(2), map));
        wave.SetActive(false);
        var scene = new BigMapScene(0, Game.Scene.SceneType.BigMap, "map");

        var routine = scene.RefreshChapters();
        // An iterator runs nothing until it is stepped, so the test drains it by hand. An
        // exception over "x3" in either table would surface here.
        while (routine.MoveNext()) { }

        Assert.True(wave.ActiveSelf);
    }
}
