/*
 * Drives the stage card and the boss announcement through a UIWorld with hand-built templates,
 * small tables and a few language texts. The constructor sets up what the panels need before a
 * test shows one: tables, texts, registered templates and a current scene that counts as loaded. A
 * test then shows a panel, hands it its data, lets frames or time run and reads the resulting
 * nodes. Template builds by hand the nodes the tests rely on and is reused where a test needs
 * extra slots.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using static Dustwell.Game.Tests.UI.TestTemplates;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.WorldMap;

/// <summary>The world map's small panels: the floating stage card and the boss announcement.</summary>
[Collection("UI")]
public sealed class StagePreviewTests : IDisposable
{
    readonly UIWorld _w = new();

    public StagePreviewTests()
    {
        _w.UI.ShowNetConnectingUI(false);
        // Stage and building names share the keys stage_a and stage_b, so building type 102 reads
        // as Dry Creek and 104 as Salt Flats.
        _w.LoadTables(
            ("MapInfo", ["id\tnameKey\trounds", "int\tstr\tint_list", "10101\tstage_a\t1,2", "10102\tstage_b\t3,4"]),
            ("BuildingInfo", ["id\tnameKey", "int\tstr", "102\tstage_a", "104\tstage_b"]),
            (
                "BuildingUpgrade",
                [
                    "id\ttype\tlv\tmapRound\timg",
                    "int\tint\tint\tint\tstr_list",
                    "10201\t102\t1\t0\t",
                    "10202\t102\t2\t3\t",
                    "10203\t102\t3\t4\t",
                    "10402\t104\t2\t4\t",
                ]
            )
        );

        // The expected titles are composed from these texts: "Stage: {0}" filled with Dry Creek,
        // then "cleared" in brackets. The file must be written before LoadBaseLang reads it.
        _w.WriteBaseLang(
            "en",
            """<language><text key="stage">Stage: {0}</text><text key="stagecleared">cleared</text><text key="stage01">{0}</text><text key="stage_a">Dry Creek</text><text key="stage_b">Salt Flats</text></language>"""
        );
        _w.Text.LoadBaseLang("en");
        _w.Loader.Register(PnlStagePreviewLogic.kTemplate, Template);
        _w.Loader.Register(PnlBossLogic.kTemplate, () => Stretch(Ui("PnlBoss")).WithListedNodes("PnlBoss"));
        var scenes = AppContext.instance.AddManager<SceneMgr>()!;
        var map = new BigMapScene(0, SceneType.BigMap, "map");
        // Set by reflection, so the scene counts as loaded without any map being loaded.
        typeof(SceneBase).GetProperty(nameof(SceneBase.isLoaded))!.SetValue(map, true);
        scenes.curScene = map;
    }

    public void Dispose() => _w.Dispose();

    static Node Template()
    {
        var root = Stretch(Ui("PnlStagePreview"));
        Ui("negoBg", root);
        Ui("negoView", root);
        // Calls nest from the inside out: the innermost is the parent, giving
        // negoViewShort/negoTitleShort/textTitleShort, the path the title is read from.
        Txt(Ui("textTitleShort", Ui("negoTitleShort", Ui("negoViewShort", root))));
        return root.WithListedNodes("PnlStagePreview");
    }

    /// <summary>
    /// With round 2 passed, 10101 (rounds 1,2) has its last round behind it, while 10102 (rounds
    /// 3,4) does not.
    /// </summary>
    [Theory]
    [InlineData(10101, "Stage: Dry Creek (cleared)")]
    [InlineData(10102, "Stage: Salt Flats")]
    public void The_short_card_calls_a_stage_cleared_only_once_its_last_round_is_passed(int stage, string title)
    {
        AppContext.instance.dataMgr.GetData<BigMapData>().SaveMapInfo(new big_map.map_info { pass_id = 2 });
        var card = _w.UI.ShowPanel<PnlStagePreviewLogic>(UIPanelID.StagePreview)!;
        // The chart opens the short card for every open stage.
        card.SetData(stage, null, true, DifficultyType.easy, true);
        _w.Frames(2);
        Assert.Equal(title, card.mod!.Find("negoViewShort/negoTitleShort/textTitleShort")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_stage_that_unlocks_more_than_the_card_holds_fills_every_slot_and_leaves_the_rest_out()
    {
        // Registers the same template path again with two slots added; this has to happen before
        // ShowPanel asks for the template.
        _w.Loader.Register(
            PnlStagePreviewLogic.kTemplate,
            () =>
            {
                var root = Template();
                var slots = root.Find("negoView/nego_Unlocked/negounlockeds")!;
                for (int i = 0; i < 2; i++)
                {
                    var slot = Ui("slot" + i, slots);
                    Img(Ui("imageUnlocked", slot));
                    Txt(Ui("level", slot));
                    Txt(Ui("name", slot));
                }
                return root;
            }
        );
        // Rows whose mapRound is 3 or 4, in table order; 10201 has mapRound 0 and is left out.
        // That makes three unlocks for two slots.
        Assert.Equal([10202, 10203, 10402], PnlStagePreviewLogic.UnlockIds([3, 4]));
        var card = _w.UI.ShowPanel<PnlStagePreviewLogic>(UIPanelID.StagePreview)!;
        card.SetData(10102, null, false, DifficultyType.easy, true);
        _w.Frames(2);
        var shown = card.mod!.Find("negoView/nego_Unlocked/negounlockeds")!.Children.ToList();
        Assert.All(shown, s => Assert.True(s.ActiveSelf));
        // The slots take 10202 and 10203, both of type 102. 10402 would read "Lv.2 Salt Flats" and
        // finds no slot.
        Assert.Equal(
            ["Lv.2 Dry Creek", "Lv.3 Dry Creek"],
            shown.Select(s =>
                s.Find("level")!.GetComponent<Text>()!.Value + " " + s.Find("name")!.GetComponent<Text>()!.Value
            )
        );
    }

    [Fact]
    public void The_boss_shown_again_stays_its_full_time_whatever_the_earlier_showing_left_running()
    {
        var ui = _w.UI;
        // The pattern is false for a missing panel as well as for a hidden one, so either way of
        // closing counts.
        bool Shown() => ui.GetPanel<PnlBossLogic>(UIPanelID.Boss) is { isShow: true };
        ui.ShowPanel<PnlBossLogic>(UIPanelID.Boss)!.SetCfgId(7);
        _w.Run(1.5);
        ui.ClosePanel(UIPanelID.Boss);
        _w.Frames(1);
        ui.ShowPanel<PnlBossLogic>(UIPanelID.Boss)!.SetCfgId(7);
        // Now 3.0 has run since the first showing but 1.5 since the second. A timer left over from
        // the first would have closed the panel by this point.
        _w.Run(1.5);
        Assert.True(Shown());
        // At 2.7 after the second showing its own time must be up, so the full time lies between
        // 1.5 and 2.7.
        _w.Run(1.2);
        Assert.False(Shown());
    }
}
