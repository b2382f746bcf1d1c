using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.Scenes;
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
        _w.LoadTables(
            ("MapInfo", ["id\tnameKey\trounds", "int\tstr\tint_list", "10101\tstage_a\t1,2", "10102\tstage_b\t3"])
        );
        _w.WriteBaseLang(
            "en",
            """<language><text key="stage">Stage: {0}</text><text key="stagecleared">cleared</text><text key="stage01">{0}</text><text key="stage_a">Dry Creek</text><text key="stage_b">Salt Flats</text></language>"""
        );
        _w.Text.LoadBaseLang("en");
        _w.Loader.Register(PnlStagePreviewLogic.kTemplate, Template);
        _w.Loader.Register(PnlBossLogic.kTemplate, () => Stretch(Ui("PnlBoss")));
        var scenes = AppContext.instance.AddManager<SceneMgr>()!;
        var map = new BigMapScene(0, SceneType.BigMap, "map");
        typeof(SceneBase).GetProperty(nameof(SceneBase.isLoaded))!.SetValue(map, true);
        scenes.curScene = map;
    }

    public void Dispose() => _w.Dispose();

    static Node Template()
    {
        var root = Stretch(Ui("PnlStagePreview"));
        Ui("negoBg", root);
        Ui("negoView", root);
        Txt(Ui("textTitleShort", Ui("negoTitleShort", Ui("negoViewShort", root))));
        return root;
    }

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
    public void The_boss_shown_again_stays_its_full_time_whatever_the_earlier_showing_left_running()
    {
        var ui = _w.UI;
        bool Shown() => ui.GetPanel<PnlBossLogic>(UIPanelID.Boss) is { isShow: true };
        ui.ShowPanel<PnlBossLogic>(UIPanelID.Boss)!.SetCfgId(7);
        _w.Run(1.5);
        ui.ClosePanel(UIPanelID.Boss);
        _w.Frames(1);
        ui.ShowPanel<PnlBossLogic>(UIPanelID.Boss)!.SetCfgId(7);
        _w.Run(1.5);
        Assert.True(Shown());
        _w.Run(1.2);
        Assert.False(Shown());
    }
}
