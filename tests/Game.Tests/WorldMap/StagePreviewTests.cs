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

/// <summary>The floating stage card opened from the chart for a stage that is open but not yet beaten.</summary>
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
}
