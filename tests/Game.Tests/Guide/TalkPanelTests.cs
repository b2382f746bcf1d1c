/*
 * Plays short story talks through the talk panel and checks who speaks, which side is dimmed and
 * what happens at the end. The constructor registers the panel's template, three figure prefabs
 * and the talk and hero tables; Open shows the panel, hands it a talk id with a callback and runs
 * frames until it is drawn. Each tap on the background moves one line on, and the event listener
 * and the callback write to the same log, which makes their order visible.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Guide;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using static Dustwell.Game.Tests.UI.TestTemplates;

namespace Dustwell.Game.Tests.Guide;

/// <summary>The story talk: a chain of lines one tap at a time, the speaker lit and the listener dimmed, then its end.</summary>
[Collection("UI")]
public sealed class TalkPanelTests : IDisposable
{
    readonly UIWorld _w = new();
    readonly List<string> _log = [];
    /// <summary>
    /// Compared by exact equality, so it has to match the panel's dimming colour to the digit.
    /// </summary>
    static readonly Color s_gray = new(0.47f, 0.47f, 0.47f, 1f);

    public TalkPanelTests()
    {
        _w.UI.ShowNetConnectingUI(false);
        _w.UI.ClosePanel(UIPanelID.StartBG);
        _w.WriteBaseLang(
            "en",
            """<language><text key="l1">l1</text><text key="l2">l2</text><text key="l3">l3</text><text key="l9">l9</text></language>"""
        );
        _w.Text.LoadBaseLang("en");
        _w.Loader.Register(PnlTalkLogic.kTemplate, Template);
        foreach (var figure in (string[])["fig_a", "fig_b", "fig_c"])
            _w.Loader.Register(
                string.Format(System.Globalization.CultureInfo.InvariantCulture, AppConst.KFigurePath, figure),
                () =>
                {
                    var root = Box(Ui(figure), 40, 60);
                    // The figure's image stays out of hit testing, so it cannot take a tap meant
                    // for the background.
                    Img(Box(Ui("body", root), 40, 60)).RaycastTarget = false;
                    return root;
                }
            );
        // Row 1 lists 2 and 3 in connect_talk, which makes a chain of three lines; row 9 stands
        // alone. A pos of 0 gives the line to the left side and 1 to the right, and a model id of
        // 0 leaves that side without a figure.
        _w.LoadTables(
            (
                "talk",
                [
                    "id\tconnect_talk\tleftModelId\trightModelId\tpos\tmsgKey\tleftModelPos\trightModelPos",
                    "int\tint_list\tint\tint\tint\tstr\tint\tint",
                    "1\t2,3\t11\t12\t0\tl1\t-40\t-20",
                    "2\t\t11\t0\t1\tl2\t-40\t-20",
                    "3\t\t11\t13\t1\tl3\t-40\t-20",
                    "9\t\t11\t12\t0\tl9\t0\t0",
                ]
            ),
            ("hero", ["id\tshow_path", "int\tstr", "11\tfig_a", "12\tfig_b", "13\tfig_c"])
        );
        GFunc.AddEvtListener(EventDefines.TalkFninshed, _ => _log.Add("finished"));
    }

    public void Dispose() => _w.Dispose();

    static Node Template()
    {
        var root = Stretch(Ui("PnlTalk"));
        Img(Stretch(Ui("imgBg", root)));
        foreach (var side in (string[])["Left", "Right"])
        {
            var desc = Box(Ui("nego" + side + "Desc", root), 200, 60, 0, -200);
            Txt(Ui("text" + side, desc));
            Box(Ui("nego" + side + "Point", Box(Ui(side.ToLowerInvariant(), root), 100, 100)), 0, 0);
        }
        return root;
    }

    PnlTalkLogic Open(int id)
    {
        var talk = _w.UI.ShowPanel<PnlTalkLogic>(UIPanelID.Talk)!;
        talk.SetTalksId(id, () => _log.Add("callback"));
        _w.Frames(3);
        return talk;
    }

    static Color Tint(Node? figure) => figure!.Find("body")!.GetComponent<Image>()!.Color;

    /// <summary>
    /// Only the left box's active flag is looked at; when it is off, the right text is returned
    /// without checking that its box is on.
    /// </summary>
    string Shown(PnlTalkLogic talk)
    {
        var root = talk.mod!;
        return root.Find("negoLeftDesc")!.ActiveSelf
            ? "left " + root.Find("negoLeftDesc/textLeft")!.GetComponent<Text>()!.Value
            : "right " + root.Find("negoRightDesc/textRight")!.GetComponent<Text>()!.Value;
    }

    [Fact]
    public void Three_lines_take_three_taps_the_listener_is_dimmed_and_the_end_fires_then_calls_back_once()
    {
        var talk = Open(1);
        Assert.Equal("left l1", Shown(talk));
        var left = talk.leftModel!;
        Assert.Equal((Color.White, s_gray), (Tint(left), Tint(talk.rightModel)));
        // The table's leftModelPos of -40 ends up as the figure's vertical offset.
        Assert.Equal(-40, left.GetComponent<RectTransform>()!.AnchoredPosition.Y);

        _w.Tap(talk.mod!.Find("imgBg")!);
        _w.Frames(2);
        // The same left hero is only dimmed; the right side without a hero is emptied.
        Assert.Equal("right l2", Shown(talk));
        Assert.Same(left, talk.leftModel);
        Assert.Equal(s_gray, Tint(left));
        Assert.Null(talk.rightModel);

        _w.Tap(talk.mod!.Find("imgBg")!);
        _w.Frames(2);
        Assert.Equal("right l3", Shown(talk));
        Assert.Equal(Color.White, Tint(talk.rightModel));
        // Showing the last line does not end the talk; that takes one more tap.
        Assert.Empty(_log);

        _w.Tap(talk.mod!.Find("imgBg")!);
        _w.Frames(2);
        Assert.Equal(["finished", "callback"], _log);
        Assert.False(talk.isShow);
        // Both figures went back to the pool once.
        Assert.Equal(3, _w.Loader.Despawned.Count);
    }

    [Fact]
    public void A_single_line_ends_on_the_first_tap_and_a_new_chain_on_an_open_panel_starts_at_once()
    {
        var talk = Open(9);
        // Replaces the talk and its callback before any tap. The log at the end holds a single
        // "callback", so the one passed by Open must not run as well.
        talk.SetTalksId(1, null);
        Assert.Equal("left l1", Shown(talk));
        talk.SetTalksId(9, () => _log.Add("callback"));
        Assert.Equal("left l9", Shown(talk));
        _w.Tap(talk.mod!.Find("imgBg")!);
        _w.Frames(2);
        Assert.Equal(["finished", "callback"], _log);
    }
}
