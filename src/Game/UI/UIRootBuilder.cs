using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;

namespace Dustwell.Game.UI;

/// <summary>
/// Builds the interface root that ships with the application: the interface camera, one canvas per layer in layer
/// order, the modal mask under the pop-up canvas, the parking node of loading panels and the screen-click node. It is
/// made in code because nothing in it is content: its node names are what panels, the tutorial and the journeys rely
/// on ("UIRoot/NormalNode/ui_PnlMain(Clone)/PnlMain(Clone)").
/// </summary>
public static class UIRootBuilder
{
    /// <summary>Sorting order of the first layer's canvas; each later layer draws this much above the one before.</summary>
    public const int kLayerOrderStep = 100;

    /// <summary>The interface camera draws after the world's cameras.</summary>
    public const float kUICameraDepth = 10;

    /// <summary>What shows behind a full-screen panel while the world is not drawn: the darkest wood of the theme.</summary>
    public static readonly Color kFullscreenBackground = new(0x4a / 255f, 0x2c / 255f, 0x1a / 255f, 1);

    /// <summary>The modal mask: ink at 60 %.</summary>
    public static readonly Color kMaskColor = new(0x2e / 255f, 0x1c / 255f, 0x12 / 255f, 0.6f);

    static readonly string[] s_layers = ["SceneNode", "MainNode", "NormalNode", "PopUpNode", "TipsNode"];

    public static Node Build()
    {
        var root = new Node(BuiltinTemplates.kUIRoot) { Tag = "UIRoot", Layer = UINode.UILayer };
        var cameraNode = new Node("UICamera", root) { Tag = "UICamera", Layer = UINode.UILayer };
        var camera = cameraNode.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Depth;
        // The interface camera draws no scene objects: the canvases are drawn over every camera, and models, figures
        // and particles inside panels are elements of their canvas, sorted and clipped with the rest. It grabs the
        // picture behind the panels for frosted backgrounds.
        camera.CullingMask = 0;
        cameraNode.AddComponent<Widgets.UIScreenGrab>();
        camera.Depth = kUICameraDepth;
        camera.BackgroundColor = kFullscreenBackground;
        for (int i = 0; i < s_layers.Length; i++)
        {
            var layer = UINode.Create(s_layers[i], root);
            var canvas = layer.AddComponent<Canvas>();
            canvas.SortingOrder = i * kLayerOrderStep;
            layer.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
            layer.AddComponent<FitReferenceArea>();
        }
        var mask = UINode.Create("UIMaskPanel", root.Find("PopUpNode"));
        mask.Rect().Stretch();
        mask.AddComponent<Image>().Color = kMaskColor;
        mask.SetActive(false);
        UINode.Create("Temp", root);
        var fx = UINode.Create("ScreenFXNode", root);
        fx.Rect().Stretch();
        // Above every layer, taking no taps: the tap effect only shows where the pointer went down.
        fx.AddComponent<Canvas>().SortingOrder = s_layers.Length * kLayerOrderStep;
        fx.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        fx.AddComponent<FitReferenceArea>();
        UINode.Create("ClickParent", fx).Rect().Stretch();
        return root;
    }
}

/// <summary>
/// Keeps the whole 1280x720 reference area inside the window, whatever its shape: the canvas follows the width on
/// windows narrower than 16:9 and the height on wider ones, so a resized window scales the interface and clips none
/// of it.
/// </summary>
public sealed class FitReferenceArea : Component
{
    CanvasScaler? _scaler;

    protected override void OnCreate()
    {
        _scaler = GetComponent<CanvasScaler>();
        Fit();
    }

    protected override void OnLateUpdate() => Fit();

    void Fit()
    {
        if (_scaler is null)
            return;
        var reference = _scaler.ReferenceResolution;
        float match = UIScreen.Width * reference.Y >= UIScreen.Height * reference.X ? 1 : 0;
        if (_scaler.MatchWidthOrHeight != match)
            _scaler.MatchWidthOrHeight = match;
    }
}
