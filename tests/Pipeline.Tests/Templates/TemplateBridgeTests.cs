/*
 * Follows templates from YAML to live engine nodes: ContentProject compiles them, TemplateTree
 * writes and reads them as JSON, and TemplateBuilder makes nodes whose rectangles, turns, meshes
 * and components are compared with the source. One test renders a panel to pixels instead, and a
 * theory checks that wrong 3D nodes are reported at their line. Assets reach the builder through a
 * resolver, either the preview's own or OneMaterial. The tests share the engine's process-wide
 * state, such as the screen size and the current world, so they belong to a collection that does
 * not run in parallel.
 */
using System.Numerics;
using Dustwell.Content;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Templates;
using Dustwell.Engine.Text;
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
        // The engine nodes below are built from this re-read tree, not from the compiled one, so a
        // value lost in the JSON would also show in the built panel. The trees are compared as
        // JSON text, which covers nested nodes without comparing them by hand.
        var back = TemplateTree.FromJson(TemplateTree.ToJson(shop.Root));
        Assert.Equal(TemplateTree.ToJson(shop.Root), TemplateTree.ToJson(back));
        Assert.Empty(TemplateBuilder.Check(back, ContentFixture.Registry));

        var errors = new List<ContentError>();
        // Pictures have to be ready before the build, because the resolver takes them to answer
        // for sprites; the Sprite assertion below depends on it.
        var pictures = TemplatePreview.Pictures(project, Path.Combine(fixture.Root, "cache"), errors);
        Assert.Empty(errors);
        // The screen size fixes the numbers used at the end: at 720 high the middle is y = 360.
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
        // A frame is run before any screen rectangle is read.
        world.Frame();

        Assert.Equal("PnlShop", root.Name);
        var button = root.Find("imageBg/btnBuy")!;
        var rect = button.GetComponent<RectTransform>()!;
        // Anchor y 0 is the parent's bottom edge, so with y up the offset of 24 lifts the button
        // into the window.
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

    /// <summary>
    /// Renders the repository's own PnlSample and judges it by the share of light, warm pixels, so
    /// a change to that panel's size or colours can fail this test without any change in code.
    /// </summary>
    [Fact]
    public void The_sample_panel_previews_as_a_window_over_the_backdrop()
    {
        var repository = BuildOptions.FindRepository(AppContext.BaseDirectory)!;
        var project = ContentProject.Load(Path.Combine(repository, "content"), Game.UI.UITemplateFactory.registry);
        Assert.Empty(project.Errors);
        var errors = new List<ContentError>();
        // A fresh folder name for each run makes the pictures be built anew and keeps runs from
        // sharing files.
        var cache = Path.Combine(Path.GetTempPath(), "dustwell-preview-" + Guid.NewGuid().ToString("N"));
        try
        {
            var pictures = TemplatePreview.Pictures(project, cache, errors);
            Assert.Empty(errors);
            var sample = project.Templates.Single(t => t.Source.Name == "PnlSample");
            var pixels = TemplatePreview.Render(project, sample, pictures);
            int parchment = 0;
            // A pixel takes four bytes, of which the first three are red, green and blue.
            // Parchment is bright and never bluer than it is green, nor greener than it is red:
            // 230, 210, 170 counts, while 200, 210, 170 does not.
            for (int i = 0; i < pixels.Length; i += 4)
                if (
                    pixels[i] > 180
                    && pixels[i + 1] > 150
                    && pixels[i + 2] > 100
                    && pixels[i] >= pixels[i + 1]
                    && pixels[i + 1] >= pixels[i + 2]
                )
                    parchment++;
            // The cast keeps the division from being done in integers, which would give 0. The
            // bounds below come to about 276,480 and 414,720 of the 921,600 pixels, and the whole
            // window would be 416,000.
            double share = parchment / (double)(TemplatePreview.kWidth * TemplatePreview.kHeight);
            // An 800x520 window is 45% of the 1280x720 screen; its parchment and the page inset most of that.
            Assert.True(share > 0.3 && share < 0.45, $"parchment covers {share:P0}");
            // The corner is the backdrop, top row first.
            Assert.True(pixels[0] < 160, $"corner {pixels[0]},{pixels[1]},{pixels[2]}");
        }
        finally
        {
            // If the test fails before the folder is made, deleting it would throw from the
            // finally block and hide the first failure.
            if (Directory.Exists(cache))
                Directory.Delete(cache, recursive: true);
        }
    }

    const string kFire = """
        children:
          - sheet:
              at: [0, 1.5, -0.5]
              turn: [0, 90, 0]
              scale: [2, 3, 1]
              MeshRenderer: { Mesh: Quad, SharedMaterial: Assets/Res/Effects/Hero/fire/flame.mat }
        """;

    /// <summary>
    /// Answers for the flame material alone and gives null for other assets. The path must match
    /// exactly, case included, and the same Material object is handed back so that a test can
    /// compare by reference.
    /// </summary>
    sealed class OneMaterial(Material material) : IAssetResolver
    {
        public Sprite? GetSprite(string path) => null;

        public Texture? GetTexture(string path) => null;

        public Font? GetFont(string path) => null;

        public Material? GetMaterial(string path) => path == "Assets/Res/Effects/Hero/fire/flame.mat" ? material : null;

        public TemplateNode? GetTemplate(string path) => null;
    }

    /// <summary>
    /// The material is written under hero/effects/fire but named by its asset path,
    /// Assets/Res/Effects/Hero/fire; fire.Needs must list it under that path, in any letter case.
    /// </summary>
    [Fact]
    public void An_effect_node_placed_in_3d_has_no_rectangle_and_draws_an_upright_quad_with_its_material()
    {
        using var fixture = new ContentFixture();
        fixture.Write("hero/effects/fire/flame.mat", "shader: Dustwell/Transparent\n");
        fixture.Write("hero/effects/fire/fx_fire.yaml", kFire);
        var project = ContentProject.Load(fixture.ContentRoot, ContentFixture.Registry);
        Assert.Empty(project.Errors);
        var fire = project.Templates.Single(t => t.Source.Name == "fx_fire");
        // With at instead of pos the node gets no rectangle in the compiled tree, and further down
        // no RectTransform in the engine.
        Assert.Null(fire.Root.Children.Single().Rect);
        Assert.Contains("Assets/Res/Effects/Hero/fire/flame.mat", fire.Needs, StringComparer.OrdinalIgnoreCase);

        var world = new World(new ManualClock());
        var material = new Material(Engine.Rendering.ShaderLibrary.Get(Engine.Rendering.ShaderLibrary.Unlit));
        var root = TemplateBuilder.Instantiate(
            TemplateTree.FromJson(TemplateTree.ToJson(fire.Root)),
            null,
            new OneMaterial(material),
            ContentFixture.Registry
        );
        world.Frame();
        var sheet = root.Find("sheet")!;
        Assert.Null(sheet.GetComponent<RectTransform>());
        Assert.Equal(new Vector3(0, 1.5f, -0.5f), sheet.LocalPosition);
        Assert.Equal(new Vector3(2, 3, 1), sheet.LocalScale);
        // Compared to three decimals, since an angle read back from a stored rotation may be off
        // by rounding.
        Assert.Equal(90, sheet.LocalEulerAngles.Y, 3);
        var renderer = sheet.GetComponent<Engine.Rendering.MeshRenderer>()!;
        Assert.Same(material, renderer.SharedMaterial);
        // Seen from the front (from -z), texture (0, 0) is the lower left corner and (1, 1) the upper right.
        var mesh = renderer.Mesh!;
        // Keyed by texture coordinate, so the order of the mesh's vertices does not matter. The
        // positions are the mesh's own, before the node's turn and scale, hence the halves and not
        // the 2 by 3 size.
        var corners = new Dictionary<Vector2, Vector3>();
        for (int i = 0; i < mesh.VertexCount; i++)
            corners[mesh.Uvs[i]] = mesh.Positions[i];
        Assert.Equal(new Vector3(-0.5f, -0.5f, 0), corners[new Vector2(0, 0)]);
        Assert.Equal(new Vector3(-0.5f, 0.5f, 0), corners[new Vector2(0, 1)]);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), corners[new Vector2(1, 1)]);
        Assert.Equal(new Vector3(0.5f, -0.5f, 0), corners[new Vector2(1, 0)]);
        // Normals point to -z, towards the viewer for whom the corners above are named.
        Assert.All(mesh.Normals.ToArray(), n => Assert.Equal(-Vector3.UnitZ, n));
    }

    /// <summary>
    /// Here turn and scale stand beside pos and size, so the node must keep its RectTransform and
    /// take the turn and scale on top. The resolver is only there because the builder asks for one:
    /// the panel names no assets.
    /// </summary>
    [Fact]
    public void An_interface_node_turned_beside_its_rectangle_keeps_the_rectangle_and_turns_about_its_pivot()
    {
        using var fixture = new ContentFixture();
        fixture.Write(
            "hero/ui/PnlPointer.yaml",
            """
            children:
              - anchor: { pos: [-16, -24], size: [0, 0], turn: [0, 0, -90] }
              - mirrored: { pos: [8, 8], size: [10, 20], scale: [-1, 1, 1] }
            """
        );
        var project = ContentProject.Load(fixture.ContentRoot, ContentFixture.Registry);
        Assert.Empty(project.Errors);
        var template = project.Templates.Single(t => t.Source.Name == "PnlPointer");
        var root = TemplateBuilder.Instantiate(
            TemplateTree.FromJson(TemplateTree.ToJson(template.Root)),
            null,
            new OneMaterial(new Material(Engine.Rendering.ShaderLibrary.Get(Engine.Rendering.ShaderLibrary.Unlit))),
            ContentFixture.Registry
        );
        var anchor = root.Find("anchor")!;
        Assert.Equal(new Vector2(-16, -24), anchor.Rect().AnchoredPosition);
        // The engine may give the same turn as 270 or as -90; taking 360 from values above 180
        // makes both -90.
        Assert.Equal(
            -90,
            anchor.LocalEulerAngles.Z > 180 ? anchor.LocalEulerAngles.Z - 360 : anchor.LocalEulerAngles.Z,
            3
        );
        var mirrored = root.Find("mirrored")!;
        // The mirroring stays in the scale: the size remains 10 by 20 and does not turn negative.
        Assert.Equal(new Vector2(10, 20), mirrored.Rect().SizeDelta);
        Assert.Equal(new Vector3(-1, 1, 1), mirrored.LocalScale);
    }

    /// <summary>
    /// The expected line counts from the top of kFire. In the last case pos takes the place of
    /// turn, so it meets the at on the line above and is reported on its own line, 4.
    /// </summary>
    [Theory]
    [InlineData("Mesh: Quad", "Mesh: Cube", 6, "'Cube' is not one of Quad")]
    [InlineData("scale: [2, 3, 1]", "scale: [2, 3]", 5, "scale: a number or [x, y, z]")]
    [InlineData("turn: [0, 90, 0]", "pos: [0, 90]", 4, "at places a 3D node")]
    public void A_3d_node_or_mesh_written_wrong_fails_on_its_line(string from, string to, int line, string message)
    {
        using var fixture = new ContentFixture();
        fixture.Write("hero/effects/fire/flame.mat", "shader: Dustwell/Transparent\n");
        fixture.Write("hero/effects/fire/fx_fire.yaml", kFire.Replace(from, to, StringComparison.Ordinal));
        var errors = fixture.Check().Select(e => e.ToString()).ToList();
        // The message is only a fragment and further errors are allowed, so what is pinned down is
        // the file, the line and the key words.
        Assert.Contains(
            errors,
            e =>
                e.StartsWith($"content/hero/effects/fire/fx_fire.yaml:{line}: ", StringComparison.Ordinal)
                && e.Contains(message)
        );
    }
}
