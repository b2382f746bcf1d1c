/*
 * Checks the popup that announces a newly opened stage or town function, driven through a whole UI
 * world. The constructor loads the texts, one row in each of two tables and a hand-built template;
 * a test then shows the panel, sets an id and runs a few frames so that the load completes before
 * it reads the text nodes. xUnit builds a new instance for each test, so the world and the close
 * counter start afresh.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Guide;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using static Dustwell.Game.Tests.UI.TestTemplates;

namespace Dustwell.Game.Tests.Guide;

/// <summary>The new-function popup: a stage or a town function, drawn once loaded, and its one button.</summary>
[Collection("UI")]
public sealed class NewFuncPanelTests : IDisposable
{
    readonly UIWorld _w = new();
    int _closed;

    public NewFuncPanelTests()
    {
        _w.UI.ShowNetConnectingUI(false);
        _w.UI.ClosePanel(UIPanelID.StartBG);
        _w.WriteBaseLang(
            "en",
            """<language><text key="newOpenedStage">Now open: {0}</text><text key="n1">Mesa</text><text key="f1">Dispatch</text><text key="d1">Send heroes</text></language>"""
        );
        _w.Text.LoadBaseLang("en");
        _w.LoadTables(
            ("MapInfo", ["id\topenName\topenImg", "int\tstr\tstr", "10102\tn1\tpic.png"]),
            ("BuildingUnlockFunc", ["id\tnameKey\tdescKey\timgPath", "int\tstr\tstr\tstr", "301\tf1\td1\tGuide/f.png"])
        );
        // Node names and nesting are a contract: the test looks up picWindowBg/textDexc,
        // picWindowBg/imgOpen/textOpen and picWindowBg/btnOk by path.
        _w.Loader.Register(
            PnlNewFuncLogic.kTemplate,
            () =>
            {
                var root = Stretch(Ui("PnlNewFunc"));
                var bg = Ui("picWindowBg", root);
                Txt(Ui("textDexc", bg));
                Txt(Ui("textOpen", Img(Ui("imgOpen", bg)).Node));
                Btn(bg, "btnOk", "ok", 0, -100);
                return root;
            }
        );
        GFunc.AddEvtListener(EventDefines.CloseNewFuncPnl, _ => _closed++);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The picture's line comes first, the description below it second. Two empty lines therefore
    /// read " | ", not an empty string.
    /// </summary>
    static string Texts(PnlNewFuncLogic popup) =>
        popup.mod!.Find("picWindowBg/imgOpen/textOpen")!.GetComponent<Text>()!.Value
        + " | "
        + popup.mod!.Find("picWindowBg/textDexc")!.GetComponent<Text>()!.Value;

    [Fact]
    public void A_stage_set_before_the_load_is_drawn_when_it_loads_and_a_function_then_replaces_it()
    {
        var popup = _w.UI.ShowPanel<PnlNewFuncLogic>(UIPanelID.NewFunc)!;
        popup.SetUnlockNodeId(10102);
        _w.Frames(3);
        // A stage names itself on the picture and says "open" below; a function the other way round.
        Assert.Equal("Mesa | Now open: Mesa", Texts(popup));

        // No frame runs between this call and the asserts, so on a loaded popup the redraw has to
        // happen inside the call. The earlier stage id must also fall back to 0.
        popup.SetUnlockFuncId(301);
        Assert.Equal((0, 301), (popup.nodeId, popup.funcId));
        Assert.Equal("Now open: Dispatch | Send heroes", Texts(popup));
    }

    [Fact]
    public void The_button_closes_the_popup_and_tells_the_map_once_a_tap_and_hiding_clears_the_lines()
    {
        var popup = _w.UI.ShowPanel<PnlNewFuncLogic>(UIPanelID.NewFunc)!;
        popup.SetUnlockFuncId(301);
        _w.Frames(3);
        _w.Tap(popup.mod!.Find("picWindowBg/btnOk")!);
        _w.Frames(2);
        Assert.Equal(1, _closed);
        Assert.False(popup.isShow);
        // The texts are read from the hidden popup's own nodes, so hiding has to blank them while
        // the node tree is still there.
        Assert.Equal(" | ", Texts(popup));
    }
}
