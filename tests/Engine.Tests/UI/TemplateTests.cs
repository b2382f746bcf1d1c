/*
 * Builds UI node trees from JSON templates and checks the result, the error reports and the member
 * schema behind them. A template is parsed into a TemplateNode, and TemplateBuilder.Instantiate
 * turns it into nodes under a UIWorld root, taking component types from a ComponentRegistry and
 * sprites and fonts from the Assets stub. PanelProbe stands in for a game panel and writes down
 * which references it held when its creation hook ran. TemplateBuilder.Check walks the same
 * template without building it and lists its errors. Tests change the parsed tree in place, so
 * each one parses its own copy.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Templates;
using Dustwell.Engine.UI;

namespace Dustwell.Engine.Tests.UI;

using Text = Dustwell.Engine.UI.Text;

/// <summary>
/// Classes in one xunit collection do not run in parallel with each other. These tests need that,
/// because UIWorld sets the static UIScreen size and the probe writes to a static list.
/// </summary>
[Collection("World")]
public sealed class TemplateTests
{
    /// <summary>
    /// Knows one sprite path and one font path and answers null for anything else, so a template
    /// that names another asset meets the missing case.
    /// </summary>
    sealed class Assets : IAssetResolver
    {
        public readonly Texture Atlas = new(64, 64, null, "common");

        /// <summary>
        /// The border of 8 on each side gives the template's "Sliced" image type edges to work
        /// with. Each call makes a new Sprite over the same Atlas, and the path becomes the
        /// sprite's name, which a test reads back.
        /// </summary>
        public Sprite? GetSprite(string path) =>
            path == "UI/Common/panel_frame" ? new Sprite(Atlas, null, new BorderF(8, 8, 8, 8), path) : null;

        public Texture? GetTexture(string path) => null;

        /// <summary>
        /// The namespace is spelled out because the alias above makes Text mean the UI component
        /// here.
        /// </summary>
        public Dustwell.Engine.Text.Font? GetFont(string path) =>
            path == "Fonts/Main" ? Dustwell.Engine.Text.Font.Default : null;

        public Material? GetMaterial(string path) => null;

        public TemplateNode? GetTemplate(string path) => null;
    }

    /// <summary>Records what it saw when its creation hook ran.</summary>
    public sealed class PanelProbe : Component
    {
        /// <summary>
        /// Static because the builder creates the probe and runs its hook before a test can get
        /// hold of the instance. Clear it before building, or entries of earlier builds stay in it.
        /// </summary>
        public static readonly List<string> Seen = [];

        public Button? Close { get; set; }

        public Node? Title { get; set; }

        public List<Node> Cells { get; set; } = [];

        /// <summary>
        /// Joins four facts with bars: the Close button's node name, the title's text, the number
        /// of cells and whether the button can be reached by path. A missing reference leaves a gap
        /// instead of throwing, so a probe with nothing set would record "||0|False".
        /// </summary>
        protected override void OnCreate() =>
            Seen.Add(
                $"{Close?.Node.Name}|{Title?.GetComponent<Text>()?.Value}|{Cells.Count}|{Node.Find("imageBg/btnClose")?.GetComponent<Button>() is not null}"
            );
    }

    /// <summary>
    /// References are paths from the node that holds the component: a bare path gives a node, and
    /// "path:Button" gives a component on that node. The root stretches over its parent (anchors 0
    /// to 1, size 0), so the rectangles below it can be worked out from the 1280x720 canvas.
    /// </summary>
    const string kTemplate = """
        {
          "Name": "PnlConfirmDlg", "Active": true, "Layer": "UI", "Tag": "",
          "Rect": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "Pivot": [0.5, 0.5], "Position": [0, 0], "Size": [0, 0] },
          "Components": [
            { "Type": "PanelProbe", "Props": { "Close": "imageBg/btnClose:Button", "Title": "imageBg/textTitle", "Cells": ["imageBg/cell A", "imageBg/cell B"] } }
          ],
          "Children": [
            {
              "Name": "imageBg",
              "Rect": { "AnchorMin": [0.5, 0.5], "AnchorMax": [0.5, 0.5], "Pivot": [0.5, 0.5], "Position": [0, 20], "Size": [480, 320] },
              "Components": [ { "Type": "Image", "Props": { "Sprite": "UI/Common/panel_frame", "Type": "Sliced", "Color": "#FFEEDDCC" } } ],
              "Children": [
                { "Name": "textTitle",
                  "Rect": { "AnchorMin": [0, 1], "AnchorMax": [1, 1], "Pivot": [0.5, 1], "Position": [0, -16], "Size": [-32, 40] },
                  "Components": [ { "Type": "Text", "Props": { "Value": "Confirm", "FontSize": 24, "Font": "Fonts/Main", "Alignment": "MiddleCenter", "BestFit": true } } ] },
                { "Name": "btnClose",
                  "Rect": { "AnchorMin": [1, 1], "AnchorMax": [1, 1], "Pivot": [1, 1], "Position": [-8, -8], "Size": [40, 40] },
                  "Components": [ { "Type": "Image", "Props": {} }, { "Type": "Button", "Props": { "Transition": "ColorTint, Scale" } } ] },
                { "Name": "cell A", "Active": false, "Rect": { "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "Position": [10, 10], "Size": [50, 50] } },
                { "Name": "cell B", "Rect": { "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "Position": [70, 10], "Size": [50, 50] } }
              ]
            }
          ]
        }
        """;

    static TemplateNode Parse(string json) => JsonSerializer.Deserialize<TemplateNode>(json)!;

    /// <summary>
    /// The engine's components come from scanning the assembly that holds Canvas. PanelProbe lives
    /// in the test assembly, which that scan does not cover, so it is registered by hand.
    /// </summary>
    static ComponentRegistry Registry()
    {
        var r = new ComponentRegistry();
        r.RegisterAssembly(typeof(Canvas).Assembly);
        r.Register<PanelProbe>();
        return r;
    }

    [Fact]
    public void Instantiating_builds_nodes_components_and_references_before_any_hook_runs()
    {
        var w = new UIWorld();
        PanelProbe.Seen.Clear();
        // The replacement works on the raw JSON text, so it must match the template's spacing
        // exactly. If it did not match, Replace would change nothing and the Interactable check
        // below would be testing an unedited button.
        var t = Parse(kTemplate.Replace("\"Transition\": \"ColorTint, Scale\"", "\"Interactable\": false"));
        var root = TemplateBuilder.Instantiate(t, w.Root, new Assets(), Registry());
        // One entry means that the hook ran once, and its contents show that children, components
        // and references were all in place by then.
        Assert.Equal(["btnClose|Confirm|2|True"], PanelProbe.Seen);
        Assert.Equal(Layers.NameToLayer("UI"), root.Layer);
        var bg = root.Find<Image>("imageBg")!;
        Assert.Equal(ImageType.Sliced, bg.Type);
        Assert.Equal("UI/Common/panel_frame", bg.Sprite!.Name);
        Assert.Equal(Color.FromBytes(0xFF, 0xEE, 0xDD, 0xCC), bg.Color);
        // The centre is (640, 360 + 20), so the left edge is 640 - 240 = 400 and the bottom edge
        // is 380 - 160 = 220, with y counted upwards.
        Assert.Equal(new RectF(400, 220, 480, 320), bg.RectTransform.ScreenRect);
        var close = root.Find<Button>("imageBg/btnClose")!;
        Assert.False(close.Interactable);
        // The panel's top right corner is (880, 540). The offset of -8 puts the button's own
        // corner at (872, 532), and taking off its size of 40 gives (832, 492).
        Assert.Equal(new RectF(832, 492, 40, 40), close.Node.Rect().ScreenRect);
        Assert.False(root.Find("imageBg/cell A")!.ActiveSelf);
        var title = root.Find<Text>("imageBg/textTitle")!;
        Assert.Equal(24, title.FontSize);
        Assert.True(title.BestFit);
        // The anchors span the panel's width, so a size of -32 means 480 - 32 = 448 wide. The top
        // lies 16 below 540, at 524, and the height of 40 puts the bottom at 484.
        Assert.Equal(new RectF(416, 484, 448, 40), title.RectTransform.ScreenRect);
    }

    [Fact]
    public void Each_build_of_a_template_has_values_of_its_own_and_a_bad_value_fails_every_build()
    {
        var w = new UIWorld();
        var t = Parse(kTemplate);
        // Both builds use the same parsed template. Changing a colour, a text and a list on the
        // first shows whether any value is shared with the second.
        var first = TemplateBuilder.Instantiate(t, w.Root, new Assets(), Registry());
        first.Find<Image>("imageBg")!.Color = Color.FromBytes(1, 2, 3, 4);
        first.Find<Text>("imageBg/textTitle")!.Value = "Changed";
        first.GetComponent<PanelProbe>()!.Cells.Clear();

        var second = TemplateBuilder.Instantiate(t, w.Root, new Assets(), Registry());
        Assert.Equal(Color.FromBytes(0xFF, 0xEE, 0xDD, 0xCC), second.Find<Image>("imageBg")!.Color);
        Assert.Equal("Confirm", second.Find<Text>("imageBg/textTitle")!.Value);
        Assert.Equal(2, second.GetComponent<PanelProbe>()!.Cells.Count);

        t.Children[0].Components[0].Props["Color"] = "#12";
        // The second attempt matters as much as the first: whatever the builder keeps from a
        // failed build must not let the next one pass.
        for (int i = 0; i < 2; i++)
            Assert.Throws<InvalidDataException>(() => TemplateBuilder.Instantiate(t, w.Root, new Assets(), Registry()));
    }

    [Fact]
    public void Template_errors_name_the_node_and_the_member()
    {
        var t = Parse(kTemplate);
        var bad = t.Children[0];
        bad.Components.Add(new TemplateComponent { Type = "Imagee" });
        bad.Components[0].Props["Sprit"] = "x";
        bad.Components[0].Props["Color"] = "#12";
        bad.Children[0].Components[0].Props["Alignment"] = "Centre";
        t.Components[0].Props["Title"] = "imageBg/textTitel";
        t.Components[0].Props["Close"] = "imageBg/textTitle:Button";
        bad.Children[1].Layer = "Nope";
        // Check reports every mistake planted above in one pass instead of stopping at the first.
        // The callback accepts only paths under "UI/", so the sprite is known and the font
        // "Fonts/Main" becomes one more error.
        var errors = TemplateBuilder
            .Check(t, Registry(), (kind, path) => path.StartsWith("UI/", StringComparison.Ordinal))
            .Select(e => e.ToString())
            .ToList();
        Assert.Contains("imageBg: unknown component type 'Imagee'", errors);
        Assert.Contains("imageBg: Image has no member 'Sprit'", errors);
        Assert.Contains(
            errors,
            e => e.StartsWith("imageBg: Image.Color: '#12' is not a colour", StringComparison.Ordinal)
        );
        Assert.Contains(
            errors,
            e => e.StartsWith("imageBg/textTitle: Text.Alignment: 'Centre' is not one of", StringComparison.Ordinal)
        );
        Assert.Contains(
            errors,
            e => e.StartsWith("imageBg/textTitle: Text.Font: unknown font 'Fonts/Main'", StringComparison.Ordinal)
        );
        // The probe sits on the template's root, so this message has no node path in front, unlike
        // those for imageBg and its children.
        Assert.Contains("PanelProbe.Title: no node 'imageBg/textTitel' in the template", errors);
        Assert.Contains(
            errors,
            e => e.Contains("PanelProbe.Close: node 'imageBg/textTitle' has no Button", StringComparison.Ordinal)
        );
        Assert.Contains("imageBg/btnClose: unknown layer 'Nope'", errors);
        // The control case: an unedited template with every asset accepted gives no errors, so the
        // ones above come from the edits and the callback.
        Assert.Empty(TemplateBuilder.Check(Parse(kTemplate), Registry(), (_, _) => true));

        var w = new UIWorld();
        var ex = Assert.Throws<InvalidDataException>(() =>
            TemplateBuilder.Instantiate(t, w.Root, new Assets(), Registry())
        );
        Assert.Contains("imageBg", ex.Message);
        Assert.Equal(0, w.Root.ChildCount); // nothing half-built is left behind
    }

    [Fact]
    public void The_schema_tells_kinds_of_members()
    {
        // The shared default registry is only read here. A list member reports the kind of its
        // elements separately, and a name that a template may not set gives null instead of
        // throwing.
        var r = ComponentRegistry.Default;
        Assert.True(r.HasType("ScrollRect"));
        Assert.False(r.HasType("Nope"));
        Assert.Equal(MemberKind.Component, r.GetMember("ScrollRect", "Content")!.Kind);
        Assert.Equal(MemberKind.Enum, r.GetMember("Text", "Alignment")!.Kind);
        Assert.Contains("MiddleCenter", r.GetMember("Text", "Alignment")!.EnumNames!);
        Assert.Equal(MemberKind.Sprite, r.GetMember("Image", "Sprite")!.Kind);
        Assert.Equal(MemberKind.Padding, r.GetMember("VerticalLayoutGroup", "Padding")!.Kind);
        Assert.Equal(MemberKind.Bool, r.GetMember("Image", "Enabled")!.Kind);
        Assert.Equal(MemberKind.List, r.GetMember("Dropdown", "OptionTexts")!.Kind);
        Assert.Equal(MemberKind.String, r.GetMember("Dropdown", "OptionTexts")!.ElementKind);
        Assert.Null(r.GetMember("Image", "Name"));
        Assert.Null(r.GetMember("Button", "OnClick")); // listener lists are code, not data
    }
}
