/*
 * Builds panel templates as node trees and hands them to a `TestLoader` as factories keyed by
 * template path. `RegisterAll` ties each path to a method or lambda, and no tree is put together
 * until such a factory is called. Small helpers create a node, lay it out and add a picture, text
 * or button; most return the node or component they were given or made, so the panel methods nest
 * them into one expression. The class keeps no state, so the factories written here build a new
 * tree on every call.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;

namespace Dustwell.Game.Tests.UI;

/// <summary>
/// The panels of this feature as node trees made in code, with the node names and paths their
/// views find, so that tests press real elements without the content build.
/// </summary>
public static class TestTemplates
{
    /// <summary>
    /// PlainPanel, OtherPlainPanel, FullPanel, PopPanel, HidingPanel and ReadAlongPanel all load
    /// this one path, so a change to its tree reaches all of them.
    /// </summary>
    public const string kPlainPanel = "Test/PnlPlain";
    public const string kCanvasPanel = "Test/PnlOwnCanvas";
    public const string kTweenPanel = "Test/PnlTween";
    /// <summary>
    /// Builds the same 400 by 300 box as the plain panel; the separate path lets a test delay this
    /// template without delaying the plain one.
    /// </summary>
    public const string kSlowPanel = "Test/PnlSlow";

    public static void RegisterAll(TestLoader loader)
    {
        loader.Register(BuiltinTemplates.kStartBG, () => FullScreen("PnlStartBG"));
        loader.Register(BuiltinTemplates.kNetConnecting, () => Centered("PnlNetConnecting", 96, 96));
        loader.Register(PnlConfirmDlgLogic.kTemplate, ConfirmDlg);
        loader.Register(PnlMultiplePromptMsgLogic.kTemplate, PromptMsg);
        loader.Register(PnlInstructionLogic.kTemplate, Instruction);
        loader.Register(PnlLoadingUILogic.kTemplate, Loading);
        loader.Register(PnlMaskLogic.kTemplate, () => FullScreen("PnlMask"));
        loader.Register(kPlainPanel, () => Centered("PnlPlain", 400, 300));
        loader.Register(kSlowPanel, () => Centered("PnlSlow", 400, 300));
        BuildingPanels.BuildingPanelTemplates.Register(loader);
        loader.Register(
            kTweenPanel,
            () =>
            {
                var n = Centered("PnlTween", 400, 300);
                // `TweenPanel.tween` gets this component with a null-forgiving operator, so
                // without it tests would receive null instead of a tween.
                n.AddComponent<TwoMotionTween>();
                return n;
            }
        );
        loader.Register(
            kCanvasPanel,
            () =>
            {
                var n = Centered("PnlOwnCanvas", 400, 300);
                var canvas = n.AddComponent<Canvas>();
                canvas.OverrideSorting = true;
                canvas.SortingOrder = 1000;
                return n;
            }
        );
    }

    // ---- building blocks ------------------------------------------------------------------------------------------

    public static Node Ui(string name, Node? parent = null) => UINode.Create(name, parent);

    public static Node Stretch(Node n)
    {
        n.Rect().Stretch();
        return n;
    }

    /// <summary>
    /// Both anchors sit at the parent's centre, so `SizeDelta` is the absolute size, whatever the
    /// parent measures, and x and y are offsets from that centre.
    /// </summary>
    public static Node Box(Node n, float w, float h, float x = 0, float y = 0)
    {
        var r = n.Rect();
        r.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        r.SizeDelta = new Vector2(w, h);
        r.AnchoredPosition = new Vector2(x, y);
        return n;
    }

    /// <summary>
    /// A default argument must be a compile-time constant, so null stands for white. The image is
    /// returned so that callers can switch off its `RaycastTarget`.
    /// </summary>
    public static Image Img(Node n, Color? color = null)
    {
        var image = n.AddComponent<Image>();
        image.Color = color ?? Color.White;
        return image;
    }

    public static Text Txt(Node n, string value = "")
    {
        var text = n.AddComponent<Text>();
        text.Value = value;
        // Labels lie stretched over their buttons; as raycast targets they could take the press
        // meant for the button.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// The label's name swaps the first three characters for "text": "btnLeft" gets a child
    /// "textLeft". The prefix itself is not checked, and a name shorter than three characters
    /// throws.
    /// </summary>
    public static Button Btn(Node parent, string name, string label, float x, float y)
    {
        var n = Box(Ui(name, parent), 160, 64, x, y);
        Img(n);
        var button = n.AddComponent<Button>();
        Txt(Stretch(Ui("text" + name[3..], n)), label);
        return button;
    }

    static Node FullScreen(string name)
    {
        var n = Stretch(Ui(name));
        Img(n, new Color(0, 0, 0, 0.5f));
        return n;
    }

    static Node Centered(string name, float w, float h)
    {
        var n = Box(Ui(name), w, h);
        Img(n);
        return n;
    }

    // ---- panels ---------------------------------------------------------------------------------------------------

    static Node ConfirmDlg()
    {
        var root = Stretch(Ui("PnlConfirmDlg"));
        Img(Stretch(Ui("negoBgBlack", root)), new Color(0, 0, 0, 0.6f));
        var bg = Box(Ui("imageBg", root), 640, 400);
        Img(bg);
        Txt(Box(Ui("textTitle", bg), 560, 48, 0, 160));
        Txt(Box(Ui("textContent", bg), 560, 160, 0, 40));
        // Buttons are 160 wide and 200 apart, which leaves gaps of 40 inside the 640 wide box.
        Btn(bg, "btnLeft", "", -200, -140);
        Btn(bg, "btnMiddle", "", 0, -140);
        Btn(bg, "btnRight", "", 200, -140);
        return root;
    }

    static Node PromptMsg()
    {
        var root = Stretch(Ui("PnlMultiplePromptMsg"));
        var slots = Box(Ui("negoPromptMsgs", root), 600, 400);
        var slot = Box(Ui("item", slots), 600, 56);
        var go = Stretch(Ui("go", slot));
        var normal = Stretch(Ui("normalText", go));
        Img(normal, new Color(0, 0, 0, 0.7f)).RaycastTarget = false;
        Txt(Stretch(Ui("txt", normal)));
        var multi = Stretch(Ui("multiImgText", go));
        Img(Box(Ui("icon", multi), 48, 48, -120)).RaycastTarget = false;
        Txt(Box(Ui("txt1", multi), 200, 48, -240));
        Img(Box(Ui("image", multi), 24, 24)).RaycastTarget = false;
        Txt(Box(Ui("txt2", multi), 200, 48, 120));
        var gain = Stretch(Ui("gainItem", go));
        Ui("goIcon", gain);
        Txt(Box(Ui("txtName", gain), 300, 48, 60));
        // The three variants fill the same area of the slot, so only `normalText` starts active;
        // otherwise they would overlap.
        multi.SetActive(false);
        gain.SetActive(false);
        return root;
    }

    static Node Instruction()
    {
        var root = Box(Ui("PnlInstruction"), 720, 480);
        Img(root);
        Btn(root, "btnClose", "x", 340, 220);
        var bg = Stretch(Ui("imageBg", root));
        Txt(Box(Ui("textTitle", bg), 600, 48, 0, 200));
        var scroll = Box(Ui("scrollView", bg), 640, 360, 0, -40);
        var viewport = Stretch(Ui("viewport", scroll));
        var content = Ui("negoContent", viewport);
        var rect = content.Rect();
        // Anchored along the viewport's top edge: a width delta of 0 follows the viewport, while
        // the height stays 600. With the pivot on top the content hangs downwards, 240 beyond the
        // 360 high viewport, which leaves something to scroll.
        rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(0, 600);
        Txt(Stretch(Ui("textContent", content)));
        return root;
    }

    static Node Loading()
    {
        var root = Stretch(Ui("PnlLoadingUI"));
        Img(root, new Color(0.2f, 0.15f, 0.1f, 1));
        Ui("negoIndoorSceEft", root);
        Img(Box(Ui("imgLoad", root), 256, 160, 0, 80));
        var info = Stretch(Ui("infoRoot", root));
        var bar = Box(Ui("proLoading", info), 440, 24, 0, -280);
        var progress = bar.AddComponent<ProgressBar>();
        var area = Stretch(Ui("Fill Area", bar));
        var fill = Ui("Fill", area);
        // With the pivot on the left edge, a change of width extends the fill to the right instead
        // of both ways.
        fill.Rect().Pivot = new Vector2(0, 0.5f);
        Img(fill);
        // A tree made in code has no saved references, so the bar is given its fill by hand.
        progress.fillRect = fill.Rect();
        var glow = Ui("negoEffect", fill);
        // Both anchors meet at the fill's left middle, so the glow keeps its 32 by 32 size however
        // wide the fill gets.
        glow.Rect().SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        glow.Rect().SizeDelta = new Vector2(32, 32);
        Txt(Stretch(Ui("Text", bar)));
        Txt(Box(Ui("textLoading", info), 400, 32, 0, -240), "Loading");
        var still = Stretch(Ui("sceneBg", info));
        still.AddComponent<RawImage>();
        still.SetActive(false);
        return root;
    }
}
