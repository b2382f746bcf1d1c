using System.Numerics;
using Dustwell.Content;
using Dustwell.Engine.Core;
using Dustwell.Engine.Templates;
using Dustwell.Engine.UI;
using Dustwell.Pipeline.Build;
using Dustwell.Pipeline.Preview;
using Dustwell.Pipeline.Templates;

namespace Dustwell.Pipeline.Tests.Templates;

/// <summary>Tests that make an engine world or a headless host; the engine keeps one current world a process.</summary>
[CollectionDefinition("Engine world", DisableParallelization = true)]
public sealed class EngineWorldCollection;

/// <summary>Compiled templates in the engine's form, built by the engine's template builder and drawn.</summary>
[Collection("Engine world")]
public sealed class TemplateBridgeTests
{
    [Fact]
    public void A_compiled_template_round_trips_through_its_bytes_and_the_engine_builds_it_y_up()
    {
        using var fixture = new ContentFixture();
        var project = ContentProject.Load(fixture.ContentRoot, ContentFixture.Registry);
        Assert.Empty(project.Errors);
        var shop = project.Templates.Single(t => t.Source.Name == "PnlShop");
        var back = TemplateTree.FromJson(TemplateTree.ToJson(shop.Root));
        Assert.Equal(TemplateTree.ToJson(shop.Root), TemplateTree.ToJson(back));
        Assert.Empty(TemplateBuilder.Check(back, ContentFixture.Registry));

        var errors = new List<ContentError>();
        var pictures = TemplatePreview.Pictures(project, Path.Combine(fixture.Root, "cache"), errors);
        Assert.Empty(errors);
        UIScreen.SetSize(1280, 720);
        var world = new World(new ManualClock());
        var canvas = UINode.Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var root = TemplateBuilder.Instantiate(
            back,
            canvas,
            new TemplatePreview.Resolver(project, pictures),
            ContentFixture.Registry
        );
        world.Frame();

        Assert.Equal("PnlShop", root.Name);
        var button = root.Find("imageBg/btnBuy")!;
        var rect = button.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(0.5f, 0), rect.AnchorMin);
        Assert.Equal(new Vector2(0, 24), rect.AnchoredPosition);
        Assert.Equal(new Vector2(160, 48), rect.Size);
        // The part's own root reference now points at the button inside the panel.
        Assert.Same(button.GetComponent<Image>(), button.GetComponent<Button>()!.TargetGraphic);
        Assert.NotNull(button.GetComponent<Image>()!.Sprite);
        Assert.Equal(0.9f, button.GetComponent<Button>()!.PressedScale);

        // Y up: the button sits in the lower half of the window, the title in the upper.
        var title = root.Find("imageBg/textTitle")!.GetComponent<RectTransform>()!.ScreenRect;
        var buttonRect = rect.ScreenRect;
        Assert.True(buttonRect.Y < 360 && title.Y > 360, $"button {buttonRect}, title {title}");
        Assert.Equal("General Store", root.Find("imageBg/textTitle")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_sample_panel_previews_as_a_window_over_the_backdrop()
    {
        var repository = BuildOptions.FindRepository(AppContext.BaseDirectory)!;
        var project = ContentProject.Load(Path.Combine(repository, "content"), Game.UI.UITemplateFactory.registry);
        Assert.Empty(project.Errors);
        var errors = new List<ContentError>();
        var cache = Path.Combine(Path.GetTempPath(), "dustwell-preview-" + Guid.NewGuid().ToString("N"));
        try
        {
            var pictures = TemplatePreview.Pictures(project, cache, errors);
            Assert.Empty(errors);
            var sample = project.Templates.Single(t => t.Source.Name == "PnlSample");
            var pixels = TemplatePreview.Render(project, sample, pictures);
            int parchment = 0;
            for (int i = 0; i < pixels.Length; i += 4)
                if (
                    pixels[i] > 180
                    && pixels[i + 1] > 150
                    && pixels[i + 2] > 100
                    && pixels[i] >= pixels[i + 1]
                    && pixels[i + 1] >= pixels[i + 2]
                )
                    parchment++;
            double share = parchment / (double)(TemplatePreview.kWidth * TemplatePreview.kHeight);
            // An 800x520 window is 45% of the 1280x720 screen; its parchment and the page inset most of that.
            Assert.True(share > 0.3 && share < 0.45, $"parchment covers {share:P0}");
            // The corner is the backdrop, top row first.
            Assert.True(pixels[0] < 160, $"corner {pixels[0]},{pixels[1]},{pixels[2]}");
        }
        finally
        {
            if (Directory.Exists(cache))
                Directory.Delete(cache, recursive: true);
        }
    }
}
