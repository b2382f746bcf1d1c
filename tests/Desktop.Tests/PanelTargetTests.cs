using Dustwell.Desktop.Journeys;
using Dustwell.Engine.Core;

namespace Dustwell.Desktop.Tests;

// Engine worlds are made current when created, so tests that make one run one at a time.
[Collection("Engine world")]
public sealed class PanelTargetTests
{
    [Theory]
    [InlineData("tap in PnlItem: imageBg/btnSell", "in PnlItem: imageBg/btnSell")]
    [InlineData("wait until in PnlEnterGame hidden 30", "in PnlEnterGame")]
    [InlineData("tap in UIGO_4/PnlBuildingBubble: negoIcon", "in UIGO_4/PnlBuildingBubble: negoIcon")]
    [InlineData("tap in PnlHero: \"Content/Item 1: By Power\"", "in PnlHero: Content/Item 1: By Power")]
    public void A_line_joins_a_panel_target_into_one_word(string line, string target)
    {
        var step = JourneyScript.Parse("p.journey", line).Steps[0];
        Assert.Equal(target, step.Arg(0));
        Assert.Equal(target, PanelTarget.Parse(target)!.ToString());
    }

    [Fact]
    public void Two_panel_targets_on_one_line_keep_their_places_and_a_quoted_in_is_text()
    {
        var drag = JourneyScript.Parse("d.journey", "drag in PnlOption: a/Handle in PnlOption: a/Background 0.5");
        Assert.Equal(["in PnlOption: a/Handle", "in PnlOption: a/Background", "0.5"], drag.Steps[0].Args);
        var until = JourneyScript.Parse("u.journey", "tap in PnlA: b until in PnlC visible 3").Steps[0];
        Assert.Equal(
            (StepKind.TapUntil, "in PnlA: b", "in PnlC", "visible"),
            (until.Kind, until.Arg(0), until.Arg(1), until.Arg(2))
        );
        var typed = JourneyScript.Parse("t.journey", "type \"in\"").Steps[0];
        Assert.Equal("in", typed.Arg(0));
    }

    [Theory]
    [InlineData("tap in")]
    [InlineData("tap in PnlItem:")]
    [InlineData("tap in PnlItem(Clone): a")]
    [InlineData("tap in /PnlItem: a")]
    [InlineData("tap in a/b/PnlItem: a")]
    [InlineData("tap in PnlItem: /a")]
    public void A_malformed_panel_target_fails_on_its_line(string line)
    {
        var e = Assert.Throws<JourneyException>(() => JourneyScript.Parse("m.journey", "# a note\n" + line));
        Assert.Equal(2, e.Line);
    }

    /// <summary>
    /// The interface as the panel manager leaves it: panels under their layers, one shown twice, one shown beside a
    /// kept copy, closed ones kept hidden, bubbles over two buildings, a panel still loading in the parking node, and
    /// a scene object that happens to share a panel's instance name.
    /// </summary>
    static List<Node> Tree()
    {
        var world = new World(new ManualClock());
        var root = new Node(world, "UIRoot");
        var normal = new Node(world, "NormalNode", root);
        Panel(normal, "PnlItem", "imageBg/btnSell");
        Panel(normal, "PnlItemTips", "imageBg/btnSell");
        Panel(normal, "PnlClosed", "imageBg").SetActive(false);
        Panel(normal, "PnlTwice", "b");
        Panel(new Node(world, "TipsNode", root), "PnlTwice", "b");
        Panel(normal, "PnlKept", "c").SetActive(false);
        Panel(normal, "PnlKept", "c");
        Panel(normal, "PnlClosedTwice", "d").SetActive(false);
        Panel(normal, "PnlClosedTwice", "d").SetActive(false);
        var scene = new Node(world, "SceneNode", root);
        foreach (var anchor in new[] { "UIGO_4", "UIGO_9" })
            new Node(world, "negoIcon", new Node(world, "PnlBuildingBubble(Clone)", new Node(world, anchor, scene)));
        Panel(new Node(world, "UIGO_10102", scene), "NodeName", "negoRoundName");
        new Node(world, "ui_PnlLoading(Clone)", new Node(world, "tempNode", root));
        var town = new Node(world, "Town");
        new Node(world, "btnSell", new Node(world, "PnlItem(Clone)", town));
        return [town, root];

        static Node Panel(Node layer, string template, string path)
        {
            var holder = new Node(layer.World, $"ui_{template}(Clone)", layer);
            var instance = new Node(layer.World, template + "(Clone)", holder);
            var at = instance;
            foreach (var name in path.Split('/'))
                at = new Node(layer.World, name, at);
            return holder;
        }
    }

    [Theory]
    // The shown instance under any layer; the panel itself; a panel whose name begins another's is not that one.
    [InlineData(
        "in PnlItem: imageBg/btnSell",
        "UIRoot/NormalNode/ui_PnlItem(Clone)/PnlItem(Clone)/imageBg/btnSell",
        true
    )]
    [InlineData("in PnlItem", "UIRoot/NormalNode/ui_PnlItem(Clone)/PnlItem(Clone)", true)]
    [InlineData("in PnlItemTips: imageBg", "UIRoot/NormalNode/ui_PnlItemTips(Clone)/PnlItemTips(Clone)/imageBg", true)]
    // A path the panel lacks finds nothing; so does a panel never opened or still loading.
    [InlineData("in PnlItem: imageBg/btnBuy", null, false)]
    [InlineData("in PnlNever", null, false)]
    [InlineData("in PnlLoading", null, false)]
    // A closed panel that is kept is found hidden, so that a wait for it to show or to hide can watch it.
    [InlineData("in PnlClosed: imageBg", "UIRoot/NormalNode/ui_PnlClosed(Clone)/PnlClosed(Clone)/imageBg", false)]
    // Shown once beside a hidden copy of the same path: the shown one.
    [InlineData("in PnlKept: c", "UIRoot/NormalNode/ui_PnlKept(Clone)/PnlKept(Clone)/c", true)]
    // Two copies, none shown: the panel itself is hidden either way.
    [InlineData("in PnlClosedTwice", "UIRoot/NormalNode/ui_PnlClosedTwice(Clone)/PnlClosedTwice(Clone)", false)]
    // A panel shown over each building is told apart by the node it lies under, at any depth.
    [InlineData(
        "in UIGO_9/PnlBuildingBubble: negoIcon",
        "UIRoot/SceneNode/UIGO_9/PnlBuildingBubble(Clone)/negoIcon",
        true
    )]
    [InlineData(
        "in UIGO_10102/NodeName: negoRoundName",
        "UIRoot/SceneNode/UIGO_10102/ui_NodeName(Clone)/NodeName(Clone)/negoRoundName",
        true
    )]
    [InlineData("in UIGO_5/PnlBuildingBubble: negoIcon", null, false)]
    public void A_panel_target_finds_the_shown_instance(string target, string? path, bool shown)
    {
        var node = PanelTarget.Parse(target)!.Resolve(Tree(), out var error);
        Assert.Null(error);
        if (path is null)
        {
            Assert.Null(node);
            return;
        }
        Assert.NotNull(node);
        Assert.Equal(path, node.Path);
        Assert.Equal(shown, node.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(
        "in PnlTwice: b",
        "PnlTwice is shown 2 times (UIRoot/NormalNode/ui_PnlTwice(Clone)/PnlTwice(Clone), UIRoot/TipsNode/ui_PnlTwice(Clone)/PnlTwice(Clone))"
    )]
    [InlineData("in PnlBuildingBubble: negoIcon", "PnlBuildingBubble is shown 2 times")]
    [InlineData("in PnlClosedTwice: d", "PnlClosedTwice is open, none shown, 2 times")]
    public void A_panel_open_twice_that_cannot_be_told_apart_is_an_error(string target, string message)
    {
        var node = PanelTarget.Parse(target)!.Resolve(Tree(), out var error);
        Assert.Null(node);
        Assert.Contains(message, error);
        Assert.Contains("in HOLDER/", error);
    }
}
