/*
 * Builds small interfaces out of Stretch, Box and Label and compares the flags GalleryChecks
 * raises with the ones expected, in order. The constructor prepares the screen, the world, a
 * canvas root and one stretched layer; a test adds its nodes, and a frame must run before the
 * look-over. The first three tests go through Check, which covers the whole interface. The last
 * three put a SceneNode beside the layer and call CheckWorldLabels after running the frame
 * themselves. Each test mixes nodes that must be flagged with nodes that must not, so a check that
 * flags too much fails too.
 */
using System.Numerics;
using Dustwell.Desktop.Gallery;
using Dustwell.Engine.Core;
using Dustwell.Engine.Platform;
using Dustwell.Engine.Text;
using Dustwell.Engine.UI;

namespace Dustwell.Desktop.Tests.Gallery;

/// <summary>
/// The gallery's look-over on a small interface: a root, a layer and two panels, as the game lays them out, on the
/// 1280x720 reference screen.
/// </summary>
// Engine worlds are made current when created, so tests that make one run one at a time.
[Collection("Engine world")]
public sealed class GalleryChecksTests
{
    /// <summary>
    /// The world must exist before any UINode.Create call that names no parent, such as the one for
    /// UIRoot: that call is given no world and relies on the current one. As a field initializer
    /// this runs before the constructor's body, and xUnit makes a new instance, and so a new world,
    /// for every test.
    /// </summary>
    readonly World _world = new(new ManualClock());
    readonly EventSystem _events;
    readonly Node _layer;

    public GalleryChecksTests()
    {
        // The screen size is static state, so it is set again for each test. It must match the
        // 1280 by 720 that the tests pass to the checks.
        UIScreen.SetSize(1280, 720);
        _events = new EventSystem(_world, new InputQueue());
        _world.AddSystem(_events);
        var root = UINode.Create("UIRoot");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        _layer = Stretch("NormalNode", root);
    }

    /// <summary>
    /// With the anchors at the parent's corners and no size of its own added, the node fills its
    /// parent. That lets a Box placed under a chain of stretched nodes use plain screen
    /// coordinates.
    /// </summary>
    static Node Stretch(string name, Node parent)
    {
        var n = UINode.Create(name, parent);
        var rt = n.Rect();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return n;
    }

    /// <summary>A node placed by its centre (bottom-left origin), with an image that takes taps.</summary>
    static Node Box(string name, Node parent, float cx, float cy, float w, float h)
    {
        var n = UINode.Create(name, parent);
        var rt = n.Rect();
        // Both anchors sit at the parent's bottom-left corner, so cx and cy count from there. They
        // are screen coordinates only while the parent fills the screen; under a smaller box they
        // would be offset by that box's corner.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(cx, cy);
        n.AddComponent<Image>();
        return n;
    }

    /// <summary>
    /// The label is centred on its parent, whatever the parent's size, with a font size of 20 that
    /// a test may change afterwards.
    /// </summary>
    static Text Label(string name, Node parent, string value, float w, float h, VerticalWrapMode vertical)
    {
        var n = UINode.Create(name, parent);
        var rt = n.Rect();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(w, h);
        var text = n.AddComponent<Text>();
        text.FontSize = 20;
        // The horizontal mode follows the vertical one: an Overflow label stays on one line and
        // may run out sideways, while a Truncate label wraps at its width and loses the lines that
        // do not fit its height.
        text.HorizontalOverflow =
            vertical == VerticalWrapMode.Overflow ? HorizontalWrapMode.Overflow : HorizontalWrapMode.Wrap;
        text.VerticalOverflow = vertical;
        text.Value = value;
        return text;
    }

    /// <summary>
    /// Call this once the test's nodes are all in place: the single frame it runs comes before the
    /// look-over, and nodes added later would not have been through one.
    /// </summary>
    List<GalleryFlag> Check()
    {
        _world.Frame();
        return GalleryChecks.Check(_world, _events, 1280, 720);
    }

    [Fact]
    public void Text_that_spills_from_its_box_or_loses_lines_is_flagged_and_text_that_fits_is_not()
    {
        var panel = Stretch("PnlA", _layer);
        var row = Box("row", panel, 640, 360, 400, 200);
        Label("textFits", row, "Gold", 120, 32, VerticalWrapMode.Overflow);
        Label("textLong", row, "A name far too long for the little box", 80, 32, VerticalWrapMode.Overflow);
        Label(
            "textCut",
            row,
            "One line, then another, then a third that has no room",
            120,
            28,
            VerticalWrapMode.Truncate
        );

        var flags = Check();

        // Only the last name of each path is compared, and the order counts. textLong is one
        // unwrapped line in a box 80 wide; textCut wraps at 120 but has a height of 28, too little
        // for a second line at font size 20.
        Assert.Equal(
            [(GalleryChecks.kOverflow, "textLong"), (GalleryChecks.kCutOff, "textCut")],
            flags.Select(f => (f.Kind, f.Path[(f.Path.LastIndexOf('/') + 1)..])).ToArray()
        );
        Assert.Contains("right", flags[0].Detail, StringComparison.Ordinal);
    }

    [Fact]
    public void Text_drawn_too_small_to_read_is_flagged_whether_its_size_or_its_scale_shrinks_it()
    {
        var panel = Stretch("PnlA", _layer);
        var row = Box("row", panel, 640, 360, 400, 200);
        Label("textPlain", row, "0/2", 80, 32, VerticalWrapMode.Overflow);
        Label("textTiny", row, "0/2", 80, 32, VerticalWrapMode.Overflow).FontSize = 10;
        var far = Box("bubbleFar", panel, 640, 600, 200, 60);
        // The font size stays 20, but half scale draws it 10 px high, the figure the detail must
        // give. textTiny gets to the same height through its font size alone.
        far.LocalScale = new Vector3(0.5f);
        Label("textFar", far, "0/2", 80, 32, VerticalWrapMode.Overflow);

        var flags = Check();

        Assert.Equal(
            [(GalleryChecks.kTooSmall, "textTiny"), (GalleryChecks.kTooSmall, "textFar")],
            flags.Select(f => (f.Kind, f.Path[(f.Path.LastIndexOf('/') + 1)..])).ToArray()
        );
        Assert.Contains("10 px high", flags[1].Detail, StringComparison.Ordinal);
    }

    [Fact]
    public void A_button_cut_by_the_edge_or_hidden_by_its_own_panel_is_flagged_but_not_one_put_away_or_under_another_panel()
    {
        var panel = Stretch("PnlA", _layer);
        // Centred at 1270 and 80 wide, it spans 1230 to 1310 and so crosses the right edge at
        // 1280. btnAway spans 1560 to 1640, wholly outside, which counts as put away.
        Box("btnCut", panel, 1270, 100, 80, 40).AddComponent<Button>();
        Box("btnAway", panel, 1600, 100, 80, 40).AddComponent<Button>();
        Box("btnHidden", panel, 300, 300, 80, 40).AddComponent<Button>();
        // Added after btnHidden and larger, it covers the button's 260 to 340 by 280 to 320
        // completely. The next two buttons are covered just as fully, one by a box in negoPopup
        // and one by a box in another panel, and neither may be flagged.
        Box("imgOver", panel, 300, 300, 120, 80);
        Box("btnUnderPanel", panel, 700, 500, 80, 40).AddComponent<Button>();
        Box("btnUnderPopup", panel, 900, 300, 80, 40).AddComponent<Button>();
        var popup = Stretch("negoPopup", panel);
        Box("imgPopupBody", popup, 900, 300, 200, 120);
        var other = Stretch("PnlB", _layer);
        Box("imgOtherPanel", other, 700, 500, 200, 120);

        var flags = Check();

        Assert.Equal(
            [(GalleryChecks.kOffScreen, "btnCut"), (GalleryChecks.kCovered, "btnHidden")],
            flags.Select(f => (f.Kind, f.Path[(f.Path.LastIndexOf('/') + 1)..])).ToArray()
        );
        Assert.EndsWith("imgOver", flags[1].Detail, StringComparison.Ordinal);
    }

    [Fact]
    public void A_label_over_another_followers_piece_or_a_piece_under_the_screens_interface_is_flagged_but_not_one_over_its_own()
    {
        var scene = Stretch("SceneNode", _layer.Parent!);
        // The scene's labels and pieces take no taps, unlike the boxes of the screen's own
        // interface, which keep the tap-taking image that Box gives them.
        Text SceneLabel(string name, Node parent, string value)
        {
            var text = Label(name, parent, value, 80, 24, VerticalWrapMode.Overflow);
            text.RaycastTarget = false;
            return text;
        }
        Node Piece(string name, Node parent, float cx, float cy, float w, float h)
        {
            var n = Box(name, parent, cx, cy, w, h);
            n.GetComponent<Image>()!.RaycastTarget = false;
            return n;
        }
        // Two heroes side by side: the first one's level lies on the second one's bar.
        var first = Piece("UIGO_1", scene, 300, 300, 80, 24);
        SceneLabel("textLv", first, "LV.1");
        var second = Stretch("UIGO_2", scene);
        // It spans 290 to 370 across and 299 to 311 up, while the first follower's label box spans
        // 260 to 340 and 288 to 312, so they share the strip from 290 to 340.
        Piece("imgBar", second, 330, 305, 80, 12);
        // A follower's own plate under its own label is its look.
        var own = Piece("UIGO_3", scene, 700, 300, 80, 24);
        Piece("imgPlate", own, 700, 300, 80, 24);
        SceneLabel("textLv", own, "LV.2");
        // A bubble's count under the main screen's mission bar.
        var bubble = Piece("UIGO_4", scene, 1000, 600, 80, 24);
        SceneLabel("textCount", bubble, "3/5");
        var hud = Stretch("ui_PnlMain(Clone)", _layer);
        Box("imgBar", hud, 1000, 600, 300, 60);
        // A window opened over the town hides the bubble under it on purpose.
        var hidden = Piece("UIGO_5", scene, 300, 500, 80, 24);
        SceneLabel("textCount", hidden, "1/5");
        var window = Stretch("ui_PnlItem(Clone)", _layer);
        Box("imgFrame", window, 300, 500, 400, 300);

        _world.Frame();
        var flags = GalleryChecks.CheckWorldLabels(_world, _events, 1280, 720);

        // The bubble's back is as hidden as its count: a bubble under a bar cannot be seen or tapped.
        Assert.Equal(
            [
                (GalleryChecks.kLabelsOverlap, "UIGO_1/textLv"),
                (GalleryChecks.kLabelCovered, "SceneNode/UIGO_4"),
                (GalleryChecks.kLabelCovered, "UIGO_4/textCount"),
            ],
            flags.Select(f => (f.Kind, string.Join('/', f.Path.Split('/')[^2..]))).ToArray()
        );
        Assert.Contains("UIGO_2/imgBar", flags[0].Detail, StringComparison.Ordinal);
        Assert.Contains("PnlMain(Clone)/imgBar", flags[1].Detail, StringComparison.Ordinal);
        // Limited to the follower whose label lies on its own plate, the check must find nothing,
        // although the same scene has just given three flags.
        Assert.Empty(GalleryChecks.CheckWorldLabels(_world, _events, 1280, 720, only: name => name == "UIGO_3"));
    }

    [Fact]
    public void A_number_that_rises_from_a_follower_may_lie_on_that_followers_strip_but_not_on_a_neighbours()
    {
        var scene = Stretch("SceneNode", _layer.Parent!);
        Node Piece(string name, Node parent, float cx, float cy, float w, float h)
        {
            var n = Box(name, parent, cx, cy, w, h);
            n.GetComponent<Image>()!.RaycastTarget = false;
            return n;
        }
        var hero = Stretch("UIGO_1", scene);
        Piece("imgStrip", hero, 300, 300, 80, 12);
        var neighbour = Stretch("UIGO_2", scene);
        Piece("imgStrip", neighbour, 600, 300, 80, 12);
        // Both numbers rise from the hero, but the second is placed at 600, on the neighbour's
        // strip. The two names differ so that the flagged path tells which number it was.
        foreach (var (name, x) in (ReadOnlySpan<(string, float)>)[("BloodText", 300f), ("BloodTextCrit", 600f)])
        {
            var number = Stretch(name + "(Clone)", scene);
            number.AddComponent<Dustwell.Game.UI.RisesFrom>().follower = hero;
            var text = Label(
                "textBlood",
                Piece("controller", number, x, 300, 80, 24),
                "-20",
                80,
                24,
                VerticalWrapMode.Overflow
            );
            text.RaycastTarget = false;
        }

        _world.Frame();
        // The filter is not matched against the label's own name: the flagged label is textBlood,
        // which does not start with "BloodText", but the number's node above it does.
        var flags = GalleryChecks.CheckWorldLabels(
            _world,
            _events,
            1280,
            720,
            only: name => name.StartsWith("BloodText", StringComparison.Ordinal)
        );

        Assert.Equal(
            ["BloodTextCrit(Clone)/controller/textBlood"],
            flags.Select(f => string.Join('/', f.Path.Split('/')[^3..])).ToArray()
        );
        Assert.Contains("UIGO_2/imgStrip", flags[0].Detail, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_numbers_that_rise_from_one_follower_are_flagged_where_one_lies_on_the_other()
    {
        var scene = Stretch("SceneNode", _layer.Parent!);
        var hero = Stretch("UIGO_1", scene);
        Box("imgStrip", hero, 300, 300, 80, 12).GetComponent<Image>()!.RaycastTarget = false;
        // "-20" drawn over "-30" reads as a blot; a number a line above another is a stack.
        foreach (var (value, y) in (ReadOnlySpan<(string, float)>)[("-30", 340f), ("-20", 350f), ("-6", 400f)])
        {
            // The three numbers share one name, so a path could not tell them apart; the value
            // quoted in the flag's detail can. Their boxes are 24 high: 328 to 352, 338 to 362 and
            // 388 to 412, so only the first two meet.
            var number = Stretch("BloodText(Clone)", scene);
            number.AddComponent<Dustwell.Game.UI.RisesFrom>().follower = hero;
            var controller = UINode.Create("controller", number);
            var rt = controller.Rect();
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            (rt.SizeDelta, rt.AnchoredPosition) = (new Vector2(80, 24), new Vector2(300, y));
            Label("textBlood", controller, value, 80, 24, VerticalWrapMode.Overflow).RaycastTarget = false;
        }

        _world.Frame();
        var flags = GalleryChecks.CheckWorldLabels(
            _world,
            _events,
            1280,
            720,
            only: name => name.StartsWith("BloodText", StringComparison.Ordinal)
        );

        // An overlapping pair must give one flag, not one for each number. The pattern below
        // accepts either "-20" or "-30" as the one reported, but not "-6".
        var flag = Assert.Single(flags);
        Assert.Equal(GalleryChecks.kLabelsOverlap, flag.Kind);
        Assert.Matches("^\"-[23]0\" lies ", flag.Detail);
    }
}
