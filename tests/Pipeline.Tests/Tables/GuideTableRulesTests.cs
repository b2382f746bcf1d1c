/*
 * Checks that the content check accepts a sound set of guide tables and reports a broken step or
 * step list at its own row. Fixture writes small tables into a ContentFixture, a theory case swaps
 * one piece of text with Edit, and Check returns the errors to compare. The cases share that one
 * sound set, so a change to a fixture row can break the text a case searches for or the line it
 * expects.
 */
namespace Dustwell.Pipeline.Tests.Tables;

public class GuideTableRulesTests
{
    const string kStepHeader =
        "id\ttype\tisStrong\tuid\tbtnPath\tchildIndex\tchildBtnPath\tisLongPress\tsceneClickPos\tbigMapNode\tdragAssign1\tquickAssign\n"
        + "int\tint\tint\tstr_list\tstr\tint\tstr\tint\tstr\tint\tint_list\tint_list\n";

    /// <summary>
    /// A talk panel to point into, a town model, a map node, two dispatch buildings and five sound steps; each case
    /// breaks one.
    /// </summary>
    static ContentFixture Fixture()
    {
        var fixture = new ContentFixture();
        fixture.Write("guide/ui/PnlTalk.yaml", "anchors: stretch\nchildren:\n  - imgBg: { anchors: stretch }\n");
        // Ids and models differ on purpose here: building_b10102 in step 2 is sound because 10102
        // is a model, though no row has it as its id.
        fixture.Write("town/tables/BuildingUpgrade.tsv", "id\tmodel\nint\tint_list\n10101\t10101\n10104\t10102\n");
        fixture.Write("world_map/tables/MapInfo.tsv", "id\ttype\nint\tstr\n10000\ttown\n");
        // The building types that dragAssign1 and quickAssign may name come from bType, 103 and
        // 106, not from the id column.
        fixture.Write("assign/tables/AssignGroupInfo.tsv", "id\tbType\nint\tint\n1\t103\n4\t106\n");
        fixture.Write(
            "guide/tables/GuideStep.tsv",
            kStepHeader
                + "1\t0\t1\tTalk\timgBg\t0\t\t1\t\t0\t\t\n"
                + "2\t5\t2\t\t\t0\t\t0\tbuilding_b10101|building_b10102\t0\t\t\n"
                + "3\t3\t1\t\t\t0\t\t0\t\t10000\t\t\n"
                + "4\t7\t1\tMain,BuildingHeroDrag\t\t0\t\t0\t\t0\t103,1,106,1\t\n"
                + "5\t8\t1\t\t\t0\t\t0\t\t0\t\t103,2\n"
        );
        // The 0 in stepList matches no step and still passes, while the 9 of the last case is
        // reported as missing.
        fixture.Write("guide/tables/GuideGroup.tsv", "id\tstepList\nstr\tint_list\n1\t1,2,0,3\n");
        return fixture;
    }

    [Fact]
    public void A_sound_tutorial_script_passes()
    {
        using var fixture = Fixture();
        Assert.Empty(fixture.Check());
    }

    /// <summary>
    /// The edited text must keep its tabs, or later cells would shift into other columns. In the
    /// third case the third cell, isStrong, goes from 1 to 2 while isLongPress stays 1; step 2 may
    /// hold isStrong 2 because its isLongPress is 0.
    /// </summary>
    [Theory]
    [InlineData("GuideStep.tsv", "Talk\timgBg", "Talk\timgFloor", 3, "btnPath: PnlTalk has no node imgFloor")]
    [InlineData(
        "GuideStep.tsv",
        "Talk\timgBg",
        "Nowhere\timgBg",
        3,
        "uid: no panel Nowhere with a template of its own"
    )]
    [InlineData(
        "GuideStep.tsv",
        "1\t0\t1\tTalk",
        "1\t0\t2\tTalk",
        3,
        "isLongPress: a step pressed and held must be strong (isStrong 1): only the skip button ends it"
    )]
    [InlineData(
        "GuideStep.tsv",
        "building_b10101",
        "building_b99999",
        4,
        "sceneClickPos: \"building_b99999\" is not a scene object the town makes (building_b and a building model)"
    )]
    [InlineData(
        "GuideStep.tsv",
        "building_b10102",
        "building_b10199",
        4,
        "sceneClickPos: \"building_b10199\" is not a scene object the town makes (building_b and a building model)"
    )]
    [InlineData("GuideStep.tsv", "\t10000\t", "\t10001\t", 5, "bigMapNode: 10001 is not a node of MapInfo")]
    [InlineData(
        "GuideStep.tsv",
        "103,1,106,1",
        "103,1,108,1",
        6,
        "dragAssign1: building type 108 takes no dispatched heroes (no AssignGroupInfo row), so its bubble has no hero slot"
    )]
    [InlineData(
        "GuideStep.tsv",
        "Main,BuildingHeroDrag",
        "Main",
        6,
        "uid: a drag from a bubble names BuildingHeroDrag, the top panel while the hero is dragged"
    )]
    [InlineData(
        "GuideStep.tsv",
        "\t103,2",
        "\t113,2",
        7,
        "quickAssign: building type 113 takes no dispatched heroes (no AssignGroupInfo row), so its bubble has no hero slot"
    )]
    [InlineData("GuideGroup.tsv", "1,2,0,3", "1,2,0,9", 3, "stepList: no step 9 in GuideStep")]
    public void A_step_the_overlay_could_not_show_fails_at_its_row(
        string table,
        string from,
        string to,
        int line,
        string message
    )
    {
        using var fixture = Fixture();
        fixture.Edit("guide/tables/" + table, from, to);

        // Single also fails on a second error, so one broken cell must not set off another rule.
        var error = Assert.Single(fixture.Check());
        Assert.Equal($"content/guide/tables/{table}:{line}: {message}", error.ToString());
    }
}
