using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Platform;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Platform;

/// <summary>The developer's widget gallery as it ships, opened by its command and worked by taps.</summary>
[Collection("UI")]
public sealed class WidgetsPanelTests : IDisposable
{
    readonly UIWorld _w = new(initUI: false);
    readonly BuiltContent _content = new();
    readonly PackagedBuiltinTemplates _builtins = new();

    public WidgetsPanelTests()
    {
        ClientServices.current.objects = _content;
        ClientServices.current.widgets = new BuiltWidgets(_content, Tests.UI.Widgets.WidgetShaders.Find);
        ClientServices.current.builtinTemplates = _builtins;
        AppContext.launch = new AppLaunch { builtinFolder = _content.BuiltinFolder, dataFolder = _w.Folder };
        _w.Text.LoadBaseLang("en");
        _w.UI.Init();
        _w.UI.ShowNetConnectingUI(false);
        _w.Frames(2);
    }

    public void Dispose()
    {
        _builtins.Dispose();
        _content.Dispose();
        _w.Dispose();
    }

    [Fact]
    public void TheCommandOpensItAndItsButtonsSwitchTheGreyAndThePrintedLookOfTheirOwnElementsOnly()
    {
        GmCommands.Run("client widgets");
        _w.RunUntil(() => _w.UI.GetPanel<PnlWidgetsLogic>(UIPanelID.Widgets) is { isShow: true });
        var logic = _w.UI.GetPanel<PnlWidgetsLogic>(UIPanelID.Widgets)!;
        var panel = logic.mod!;
        // The gallery pops in and fades in; a button moving under the pointer between press and release takes no tap.
        _w.Frames(30);
        var greys = panel.Find("imgFrost/negoCells")!.DescendantsAndSelf().Select(n => n.GetComponent<UIGray>());
        Assert.Equal(8, greys.Count(g => g is not null));
        Assert.False(logic.isGrey);
        Assert.True(logic.isStylised);

        // The frosted card blurs after the interface camera, which grabs the picture behind it while it shows.
        var blur = panel.Find("imgFrost")!.GetComponent<UIBlur>()!;
        Assert.Same(_w.UI.GetUICamera(), blur.mUICamera);
        Assert.True(blur.IsActiveAndEnabled);
        Assert.NotNull(_w.UI.GetUICamera()!.GetComponent<UIScreenGrab>());

        _w.Tap(panel.Find("imgFrost/btnGrey")!);
        Assert.True(logic.isGrey);
        Assert.All(greys.OfType<UIGray>(), g => Assert.True(g.isGray));
        Assert.True(logic.isStylised); // the other switch is untouched
        _w.Tap(panel.Find("imgFrost/btnStylize")!);
        Assert.False(logic.isStylised);
        _w.Tap(panel.Find("imgFrost/btnGrey")!);
        Assert.All(greys.OfType<UIGray>(), g => Assert.False(g.isGray));

        var sparks = panel.Find("imageBg/negoChest/negoSparks")!;
        _w.Frames(30);
        Assert.True(sparks.GetComponent<ParticleSystem>()!.ParticleCount > 0);
        Assert.NotEmpty(sparks.GetComponent<UIParticleSystem>()!.GetMesh());
        // The rays' renderer hands its mesh and its material file to the interface and draws nothing itself.
        var rays = panel.Find("imageBg/negoChest/negoRays")!;
        var renderer = rays.GetComponent<Engine.Rendering.MeshRenderer>()!;
        var drawn = rays.GetComponent<UIDrawMesh>()!;
        Assert.False(renderer.Enabled);
        Assert.Same(renderer.Mesh, drawn.mesh);
        Assert.Equal("ui_glow_add", drawn.Material!.Name);
        Assert.Equal(12 * 3, drawn.GetMesh().Count);

        var figure = panel.Find("imageBg/negoChest/negoFigure")!;
        Assert.NotNull(figure.GetComponent<SkeletonFigure>()!.Data);
        var posed = figure.GetComponent<UIDrawSkinMesh>()!;
        posed.GetMesh();
        int bakes = posed.bakeCount;
        for (int i = 0; i < 10; i++)
        {
            _w.Frame();
            posed.GetMesh(); // as the canvas asks each frame it draws
        }
        Assert.InRange(posed.bakeCount - bakes, 4, 6); // a new pose every second frame
        Assert.NotEmpty(posed.GetMesh());
        Assert.Contains("an underline", panel.Find("imageBg/negoRich/richTextSample")!.GetComponent<RichText>()!.text);

        _w.Tap(panel.Find("imageBg/btnClose")!);
        _w.Frames(30);
        Assert.False(logic.isShow);
        Assert.False(blur.IsAlive() && blur.IsActiveAndEnabled); // the grab stops with the last frosted card
    }
}
