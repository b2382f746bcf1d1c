/*
 * Draws small worlds through the GL renderer and checks pixels of the result, or compares two
 * whole pictures. A test fills a TestWorld with cameras and quads, draws it with
 * gl.Frame(SceneOf(w)), and samples at fixed pixels or where WorldToScreenPoint puts a world
 * position. That call comes after a first frame, from which the scene learns the screen size.
 * Pixel rows count from the bottom. Shader keywords and globals, the texture pool and the
 * fixture's renderer outlive a test, so whatever a test changes there has to be put back before
 * the next one, mostly in finally blocks.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Tests.Core;

namespace Dustwell.Engine.Tests.Rendering;

/// <summary>Cameras drawing worlds: clears, viewports, targets, sorting, culling, materials and the demo town.</summary>
[Collection("World")]
public sealed class SceneRenderingTests(GlContext gl) : IClassFixture<GlContext>
{
    /// <summary>
    /// The size of the fixture's screen, in pixels. Sample points are derived from it, W / 2 and H
    /// / 2 being the middle, and the demo town test goes back to it after drawing at a larger size.
    /// </summary>
    const int W = GlContext.kWidth;
    const int H = GlContext.kHeight;

    /// <summary>
    /// The node stays at the origin, unturned, so the camera sees what lies between 0.5 and 100
    /// along positive z. The black background makes a pixel nobody drew read 0, 0, 0. Among cameras
    /// that draw to the screen, the one of higher depth draws later and so over the others.
    /// </summary>
    static Camera LookingAlongZ(World world, string name = "cam", float depth = 0)
    {
        var camera = new Node(world, name).AddComponent<Camera>();
        camera.FieldOfView = 60;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 100;
        camera.Depth = depth;
        camera.BackgroundColor = Color.Black;
        return camera;
    }

    /// <summary>
    /// Makes a new mesh on each call but uses the material as given, without copying it, so quads
    /// made with one material change together when it changes. The optional colour goes into the
    /// mesh and leaves the material alone.
    /// </summary>
    static MeshRenderer Quad(World world, string name, Vector3 at, float size, Material material, Color32? color = null)
    {
        // A plane turned to face the camera at the origin (its up side toward -z).
        var node = new Node(world, name) { Position = at, EulerAngles = new Vector3(-90, 0, 0) };
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Plane(size, size, color ?? Color32.White);
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// Returns a new material on each call, so one quad's can be altered without touching
    /// another's. The queue sets its place in the drawing order: 2000 serves the solid surfaces
    /// here, and transparent ones pass 3000 to come after them.
    /// </summary>
    static Material Unlit(Color color, int queue = 2000)
    {
        var m = ShaderLibrary.CreateMaterial(ShaderLibrary.Unlit);
        m.Color = color;
        m.RenderQueue = queue;
        return m;
    }

    /// <summary>
    /// Asking twice for one world must give the same scene: the fog tests change Settings through
    /// one call and draw through a later one, and would see no fog if each call made a new scene.
    /// </summary>
    RenderScene SceneOf(TestWorld w) => RenderScene.Of(w.World);

    [Fact]
    public void The_renderer_names_the_graphics_device_its_driver_reports() =>
        Assert.False(string.IsNullOrWhiteSpace(gl.Run(() => gl.Renderer.DeviceName)));

    /// <summary>
    /// Two cameras without geometry come first, so that only their clears can colour the screen.
    /// The front one has the higher depth and therefore clears second, inside its own rect.
    /// </summary>
    [Fact]
    public void Camera_clears_to_its_colour_inside_its_viewport_and_later_cameras_draw_over_it()
    {
        var w = new TestWorld();
        var back = LookingAlongZ(w.World, "back");
        back.BackgroundColor = new Color(0, 1, 0);
        var front = LookingAlongZ(w.World, "front", depth: 1);
        front.Rect = new RectF(0.5f, 0, 0.5f, 0.5f);
        front.BackgroundColor = new Color(0, 0, 1);
        var px = gl.Frame(SceneOf(w));
        Assert.True(px.Near(10, 10, new Color32(0, 255, 0)), px.Describe(10, 10));
        Assert.True(px.Near(W - 10, 10, new Color32(0, 0, 255)), px.Describe(W - 10, 10));
        Assert.True(
            px.Near(W - 10, H - 10, new Color32(0, 255, 0)),
            "the front camera's rect is the lower right quarter"
        );

        // With only depth cleared, the front camera's corner keeps the green of the back camera.
        // The quad lies in the middle of each camera's view, so it reaches the sampled screen
        // centre through the back camera and leaves the corner pixel alone.
        front.ClearFlags = CameraClearFlags.Depth;
        Quad(w.World, "q", new Vector3(0, 0, 5), 1, Unlit(Color.Red));
        px = gl.Frame(SceneOf(w));
        Assert.True(px.Near(W - 10, 10, new Color32(0, 255, 0)), "a depth-only clear keeps the colour beneath");
        Assert.True(px.Near(W / 2, H / 2, new Color32(255, 0, 0)), px.Describe(W / 2, H / 2));
    }

    [Fact]
    public void Nearer_geometry_hides_farther_and_transparent_draws_blend_back_to_front()
    {
        // The two glass quads need their shader replaced, as Unlit gives them the opaque one.
        // Their queue of 3000 puts them after the walls.
        var w = new TestWorld();
        LookingAlongZ(w.World);
        // Registered near first, so only sorting puts them back to front.
        Quad(
            w.World,
            "nearGlass",
            new Vector3(0, 0, 4),
            2,
            Unlit(new Color(0, 1, 0, 0.5f), 3000)
        ).SharedMaterial!.Shader = ShaderLibrary.Get(ShaderLibrary.Transparent);
        Quad(
            w.World,
            "farGlass",
            new Vector3(0, 0, 6),
            4,
            Unlit(new Color(1, 0, 0, 0.5f), 3000)
        ).SharedMaterial!.Shader = ShaderLibrary.Get(ShaderLibrary.Transparent);
        // The nearer wall is added first and is the smaller one on screen. If the two were drawn
        // in this order without a depth test, the blue wall would cover the white one at the
        // sampled point.
        Quad(w.World, "wallFront", new Vector3(-3, 0, 8), 2, Unlit(Color.White));
        Quad(w.World, "wallBehind", new Vector3(-3, 0, 9), 4, Unlit(Color.Blue));
        // The expected colour tells the two orders apart. Red at half over black gives 128, 0, 0,
        // and green at half over that gives 64, 128, 0. Drawn the other way round, the same glass
        // would give 128, 64, 0, far outside the tolerance of 3.
        var px = gl.Frame(SceneOf(w));
        // green at half over (red at half over black)
        Assert.True(px.Near(W / 2, H / 2, new Color32(64, 128, 0), 3), px.Describe(W / 2, H / 2));
        var wall = gl.Run(() => Camera.AllCameras[0].WorldToScreenPoint(new Vector3(-3, 0, 8)));
        Assert.True(
            px.Near((int)wall.X, (int)wall.Y, new Color32(255, 255, 255)),
            px.Describe((int)wall.X, (int)wall.Y)
        );
    }

    /// <summary>
    /// One quad is in view and on a drawn layer, one is outside the view behind the camera, and one
    /// is in view but on a layer the mask leaves out, so each reason for not being drawn is tried
    /// alone.
    /// </summary>
    [Fact]
    public void Culling_mask_and_view_decide_what_is_drawn_and_counts_as_visible()
    {
        var w = new TestWorld();
        var camera = LookingAlongZ(w.World);
        var seen = Quad(w.World, "seen", new Vector3(0, 0, 5), 1, Unlit(Color.Red));
        var behind = Quad(w.World, "behind", new Vector3(0, 0, -5), 1, Unlit(Color.Red));
        var hidden = Quad(w.World, "hidden", new Vector3(1.5f, 0, 5), 1, Unlit(Color.Green));
        hidden.Node.Layer = Layers.UI;
        // Clears the UI layer's bit and keeps the other bits set, so only the quad just moved to
        // that layer is left out.
        camera.CullingMask = ~(1 << Layers.UI);
        var px = gl.Frame(SceneOf(w));
        Assert.True(seen.IsVisible);
        Assert.False(behind.IsVisible);
        Assert.False(hidden.IsVisible);
        // Taken after the frame and used again for the next one, as neither the camera nor the
        // quad moves in between.
        var at = camera.WorldToScreenPoint(hidden.Node.Position);
        Assert.True(px.Near((int)at.X, (int)at.Y, new Color32(0, 0, 0)), px.Describe((int)at.X, (int)at.Y));

        // Nothing but the mask changes, so the green that now appears at the same pixel shows that
        // the mask alone kept the quad out before.
        camera.CullingMask = Layers.Everything;
        px = gl.Frame(SceneOf(w));
        Assert.True(hidden.IsVisible);
        Assert.True(px.Near((int)at.X, (int)at.Y, new Color32(0, 255, 0)), px.Describe((int)at.X, (int)at.Y));
    }

    [Fact]
    public void Materials_take_values_from_block_then_material_then_globals_and_keywords_pick_variants()
    {
        var w = new TestWorld();
        LookingAlongZ(w.World);
        // Left and right use this same material object. Their different colours in the first
        // picture can therefore come only from the property block on the right one.
        var shared = Unlit(Color.Red);
        var left = Quad(w.World, "left", new Vector3(-1.2f, 0, 5), 1, shared);
        var right = Quad(w.World, "right", new Vector3(1.2f, 0, 5), 1, shared);
        var block = new MaterialProperties();
        block.SetColor("_Color", Color.Green);
        right.SetPropertyBlock(block);

        // A black surface gives back no light, so the pixel stays black until emission is switched
        // on, and any blue in it comes from the emission colour alone.
        var lit = ShaderLibrary.CreateMaterial(ShaderLibrary.Lit);
        lit.Color = Color.Black;
        lit.SetColor("_EmissionColor", new Color(0, 0, 1));
        var glow = Quad(w.World, "glow", new Vector3(0, 1.2f, 5), 1, lit);

        var cam = Camera.AllCameras[0];
        // Gives the pixel of a renderer's node. It is called after the first frame, when the
        // camera knows the size of the screen, and the points stay good for the later frames since
        // nothing moves.
        Vector2 Screen(MeshRenderer r)
        {
            var p = cam.WorldToScreenPoint(r.Node.Position);
            return new Vector2(p.X, p.Y);
        }
        var px = gl.Frame(SceneOf(w));
        var (l, rt, g) = (Screen(left), Screen(right), Screen(glow));
        Assert.True(px.Near((int)l.X, (int)l.Y, new Color32(255, 0, 0)), px.Describe((int)l.X, (int)l.Y));
        Assert.True(px.Near((int)rt.X, (int)rt.Y, new Color32(0, 255, 0)), px.Describe((int)rt.X, (int)rt.Y));
        Assert.True(px.Near((int)g.X, (int)g.Y, new Color32(0, 0, 0)), "emission is off without its keyword");

        lit.EnableKeyword("_EMISSION");
        px = gl.Frame(SceneOf(w));
        Assert.True(px.Near((int)g.X, (int)g.Y, new Color32(0, 0, 255)), px.Describe((int)g.X, (int)g.Y));
        // The variant follows each switch after it was first drawn, the material's own and the global ones.
        lit.DisableKeyword("_EMISSION");
        px = gl.Frame(SceneOf(w));
        Assert.True(px.Near((int)g.X, (int)g.Y, new Color32(0, 0, 0)), "emission off again");
        // The static keyword reaches materials that have not enabled it themselves, here one whose
        // own switch was just turned off. It outlives the test, so it is disabled in the finally
        // block even when the check fails.
        Shader.EnableKeyword("_EMISSION");
        try
        {
            px = gl.Frame(SceneOf(w));
            Assert.True(px.Near((int)g.X, (int)g.Y, new Color32(0, 0, 255)), "emission on for every material");
        }
        finally
        {
            Shader.DisableKeyword("_EMISSION");
        }
        px = gl.Frame(SceneOf(w));
        Assert.True(px.Near((int)g.X, (int)g.Y, new Color32(0, 0, 0)), "and off again");

        // Reading Material, unlike SharedMaterial, gives the renderer a copy of its own,
        // recognised by the suffix on its name. The blue set on it afterwards shows on the left
        // quad.
        var own = left.Material!;
        Assert.Equal(shared.Name + " (Instance)", own.Name);
        own.Color = Color.Blue;
        px = gl.Frame(SceneOf(w));
        Assert.True(px.Near((int)l.X, (int)l.Y, new Color32(0, 0, 255)), "own copy changes this renderer");
        Assert.True(px.Near((int)rt.X, (int)rt.Y, new Color32(0, 255, 0)), "and not the others");
    }

    /// <summary>
    /// Both effects are switched by static keywords and fed by global values, so one material and
    /// one wall serve for the plain, the turned and the fogged picture.
    /// </summary>
    [Fact]
    public void The_environments_hue_turn_and_height_fog_colour_lit_surfaces()
    {
        // A wall of a colour away from grey, seen alone and then under each effect.
        var w = new TestWorld();
        LookingAlongZ(w.World);
        var lit = ShaderLibrary.CreateMaterial(ShaderLibrary.Lit);
        lit.Color = new Color(0.7f, 0.35f, 0.15f);
        Quad(w.World, "wall", new Vector3(0, 0, 5), 4, lit);
        // Draws a new frame on each call, so the colour it returns follows the keywords and
        // globals set at that moment.
        Color32 Centre() => gl.Frame(SceneOf(w))[W / 2, H / 2];
        // The expected hue is computed from this measured colour, so the test does not have to
        // know how the light falls on the wall.
        var plain = Centre();
        try
        {
            // A quarter turn about the grey axis, as the colour's own arithmetic gives it.
            Shader.EnableKeyword("KXColorGradation");
            Shader.SetGlobalVector("_ColorGradationParams", new Vector4(0.25f, 0, 0, 0));
            var c = new Vector3(plain.R, plain.G, plain.B) / 255f;
            // The grey axis as a unit vector, 1/√3 in each channel. Turning c by a quarter about k
            // leaves k × c + k(k · c), as the cosine is 0 and the sine 1. For c = 0.6, 0.3, 0.15
            // the second term is the mean, 0.35, in each channel and the first is about -0.087,
            // 0.260, -0.173, which gives 0.263, 0.610, 0.177: a brown turns green and keeps its
            // sum.
            var k = new Vector3(0.57735f);
            var turned = Vector3.Cross(k, c) + k * Vector3.Dot(k, c);
            var hue = Centre();
            foreach (var (got, want) in new[] { (hue.R, turned.X), (hue.G, turned.Y), (hue.B, turned.Z) })
                Assert.True(Math.Abs(got - want * 255) <= 2, $"{hue} against {turned * 255} from {plain}");
            // Switched off before the fog is drawn, or the turn could alter the fog's picture too.
            Shader.DisableKeyword("KXColorGradation");

            // Wholly under the fog, the wall takes the fog's colour in display values.
            Shader.EnableKeyword("UseVerticalFog");
            // The colour is given in linear values and checked after a power of 1/2.2: 0.2 becomes
            // about 123 of 255, 0.5 about 186 and 0.8 about 230.
            Shader.SetGlobalColor("_VerticalFogColor", new Color(0.2f, 0.5f, 0.8f, 1));
            Shader.SetGlobalVector("_VerticalParams", new Vector4(1, 0, 0, 0));
            var fog = Centre();
            foreach (var (got, linear) in new[] { (fog.R, 0.2f), (fog.G, 0.5f), (fog.B, 0.8f) })
                Assert.True(Math.Abs(got - MathF.Pow(linear, 1 / 2.2f) * 255) <= 2, $"{fog}");
        }
        finally
        {
            // Disabled here as well as above, since a failed hue check leaves the block before it
            // reaches the first call.
            Shader.DisableKeyword("KXColorGradation");
            Shader.DisableKeyword("UseVerticalFog");
        }
    }

    /// <summary>
    /// The tint is multiplied into the lit result, so pure red must bring green and blue to exactly
    /// 0. Red is only asked to exceed 40, as its value depends on the lighting.
    /// </summary>
    [Fact]
    public void Global_multiply_colour_tints_lit_surfaces()
    {
        var w = new TestWorld();
        var cam = LookingAlongZ(w.World);
        var lit = ShaderLibrary.CreateMaterial(ShaderLibrary.Lit);
        lit.SetFloat("_GlobalMultiCol_unused", 0);
        Quad(w.World, "wall", new Vector3(0, 0, 5), 2, lit);
        try
        {
            Shader.SetGlobalColor("_GlobalMultiCol", new Color(1, 0, 0));
            var px = gl.Frame(SceneOf(w));
            var c = px[W / 2, H / 2];
            Assert.True(c.R > 40 && c.G == 0 && c.B == 0, px.Describe(W / 2, H / 2));
        }
        finally
        {
            // White multiplies by 1 and so leaves lit surfaces as they are. The value is global,
            // and without this the lit surfaces of later tests would stay red.
            Shader.SetGlobalColor("_GlobalMultiCol", Color.White);
        }
        // Drawn after the reset: green and blue come back, so their absence before was the tint's
        // doing and not the light's.
        var white = gl.Frame(SceneOf(w))[W / 2, H / 2];
        Assert.True(white.G > 40 && white.B > 40, white.ToString());
        _ = cam;
    }

    [Fact]
    public void Transparent_pixels_with_no_alpha_blended_give_the_picture_of_dropping_them()
    {
        // The transparent pass as it dropped its clear fragments before the fog and the blend: the picture to give,
        // pixel for pixel, by blending them all.
        string dropClear = ShaderLibrary
            .File("UnlitPass.glsl")!
            .Replace(
                "    o_Color = vec4(ApplyFog(",
                "    if (c.a == 0.0)\n        discard;\n    o_Color = vec4(ApplyFog("
            );
        // Replace returns its text unchanged when it does not find the line it looks for. Both
        // pictures would then come from the same shading and agree without proving anything, so
        // the inserted discard is checked first.
        Assert.Contains("discard;\n    o_Color", dropClear, StringComparison.Ordinal);
        string dropping = $"""
            #pragma name Test/TransparentDroppingClear
            #pragma blend alpha
            #pragma zwrite off
            #pragma cull off
            {dropClear}
            """;
        // Registered by name because Draw asks ShaderLibrary.CreateMaterial for its shader by
        // name; this has to come before the first Draw.
        Shader.Register(new Shader("Test/TransparentDroppingClear", dropping, dropping));
        // A glow whose texels are clear outside a ring, faint in it, solid in the middle, and clear again in one
        // corner, over fogged walls and a pale background that both must stay as they were under the clear parts.
        const int n = 16;
        var pixels = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // The distance from the texture's middle, which lies between texels 7 and 8, hence
            // 7.5. The clear texels are given a strong colour too, so a blend that let any of it
            // through at alpha 0 would show.
            float r = MathF.Sqrt((x - 7.5f) * (x - 7.5f) + (y - 7.5f) * (y - 7.5f));
            int i = (y * n + x) * 4;
            (pixels[i], pixels[i + 1], pixels[i + 2]) = ((byte)(40 + x * 12), 200, (byte)(y * 15));
            // The order of the cases matters: texel 3, 3 lies at 6.4, within the faint ring, but
            // the corner rule is tested first and makes it clear. Texel 0, 8 lies at 7.5 and is
            // clear, 2, 8 at 5.5 gets alpha 3, and 7, 7 at 0.7 gets 230.
            pixels[i + 3] = (byte)(
                r > 7 || (x < 4 && y < 4) ? 0
                : r > 4 ? 3
                : 230
            );
        }
        var glow = new Texture(n, n, pixels, "glow");
        // Builds a whole new world for each picture, so the two differ only in the shader named.
        // The glow texture is the one object they share.
        Pixels Draw(string shader)
        {
            var w = new TestWorld();
            var camera = LookingAlongZ(w.World);
            camera.BackgroundColor = new Color(0.7f, 0.6f, 0.5f);
            var settings = SceneOf(w).Settings;
            settings.Fog = true;
            settings.FogColor = new Color(0.9f, 0.8f, 0.6f);
            settings.FogStart = 4;
            settings.FogEnd = 20;
            Quad(w.World, "wall", new Vector3(-1.5f, 0, 9), 4, Unlit(new Color(0.2f, 0.4f, 0.8f)));
            // Three glows of growing size, one unit apart in depth and shifted sideways, overlap
            // one another. Clear, faint and solid parts thus get blended over each other at
            // different strengths of fog.
            for (int k = 0; k < 3; k++)
            {
                var m = ShaderLibrary.CreateMaterial(shader);
                m.MainTexture = glow;
                m.Color = new Color(1, 0.9f, 0.8f, 0.8f);
                m.RenderQueue = 3000;
                Quad(w.World, $"glow{k}", new Vector3(k - 1.2f, 0.3f * k, 6 + k), 3 + k, m);
            }
            return gl.Frame(SceneOf(w));
        }
        var dropped = Draw("Test/TransparentDroppingClear");
        var blended = Draw(ShaderLibrary.Transparent);
        Assert.False(blended.Near(W / 2, H / 2, new Color32(178, 153, 128), 10), "the glows show");
        // Compared byte for byte, without a tolerance: even a rounding difference of 1 in a
        // blended or fogged pixel fails.
        Assert.Equal(blended.Rgba, dropped.Rgba);
    }

    /// <summary>
    /// The fog's share is (distance - start) / (end - start), held between 0 and 1. The quad at 8
    /// lies before the start and stays red, the one at 40 lies past the end and turns white, and
    /// the one at 20 gets (20 - 10) / (30 - 10) = 0.5, which mixes red and white to 255, 128, 128.
    /// </summary>
    [Fact]
    public void Linear_fog_fades_far_surfaces_into_the_fog_colour()
    {
        var w = new TestWorld();
        var camera = LookingAlongZ(w.World);
        var settings = SceneOf(w).Settings;
        settings.Fog = true;
        settings.FogColor = new Color(1, 1, 1);
        settings.FogStart = 10;
        settings.FogEnd = 30;
        Quad(w.World, "near", new Vector3(-2, 0, 8), 1, Unlit(Color.Red));
        Quad(w.World, "middle", new Vector3(0, 0, 20), 2, Unlit(Color.Red));
        Quad(w.World, "far", new Vector3(12, 0, 40), 4, Unlit(Color.Red));
        var px = gl.Frame(SceneOf(w));
        Vector2 At(Vector3 p)
        {
            var s = camera.WorldToScreenPoint(p);
            return new Vector2(s.X, s.Y);
        }
        var (n, m, f) = (At(new Vector3(-2, 0, 8)), At(new Vector3(0, 0, 20)), At(new Vector3(12, 0, 40)));
        Assert.True(px.Near((int)n.X, (int)n.Y, new Color32(255, 0, 0)), px.Describe((int)n.X, (int)n.Y));
        Assert.True(px.Near((int)m.X, (int)m.Y, new Color32(255, 128, 128), 6), px.Describe((int)m.X, (int)m.Y));
        Assert.True(px.Near((int)f.X, (int)f.Y, new Color32(255, 255, 255)), px.Describe((int)f.X, (int)f.Y));
    }

    /// <summary>
    /// The model camera has the higher depth, so by depth alone it would draw after the screen
    /// camera. The overlay shows its picture in the same frame only if cameras with a target
    /// texture go first.
    /// </summary>
    [Fact]
    public void Target_texture_cameras_draw_first_so_the_screen_can_show_their_picture()
    {
        var w = new TestWorld();
        var rt = RenderTexturePool.Get(32, 32);
        try
        {
            var screen = LookingAlongZ(w.World, "screen", depth: -5);
            // With no layer drawn, this camera only clears to black, so any colour on the screen
            // must come from the overlay.
            screen.CullingMask = 0;
            var model = LookingAlongZ(w.World, "model", depth: 10);
            // The model camera and its quad stand far from the origin, 3 units apart, so the quad
            // fills the middle of the target and leaves the corners to the blue background.
            model.Node.Position = new Vector3(100, 100, 0);
            model.TargetTexture = rt;
            model.BackgroundColor = new Color(0, 0, 1);
            Quad(w.World, "portrait", new Vector3(100, 100, 3), 1, Unlit(Color.Red));

            var scene = SceneOf(w);
            // The picture covers 80 by 60 pixels from the screen's corner: 40, 30 is its middle,
            // 5, 5 its blue border, and 120, 100 lies outside it.
            var image = new ImageSource(rt, new RectF(0, 0, 80, 60));
            scene.AddOverlay(image);
            var px = gl.Frame(scene);
            var target = gl.Run(() => new Pixels(32, 32, gl.Renderer.ReadPixels(rt)));
            Assert.True(target.Near(16, 16, new Color32(255, 0, 0)), target.Describe(16, 16));
            Assert.True(target.Near(1, 1, new Color32(0, 0, 255)), target.Describe(1, 1));
            Assert.True(
                px.Near(40, 30, new Color32(255, 0, 0)),
                "the overlay shows this frame's picture: " + px.Describe(40, 30)
            );
            Assert.True(px.Near(5, 5, new Color32(0, 0, 255)), px.Describe(5, 5));
            Assert.True(px.Near(120, 100, new Color32(0, 0, 0)), px.Describe(120, 100));

            // A disabled camera draws only when asked.
            model.Enabled = false;
            // A new background tells an old picture from a new one: the target's corner stays blue
            // through a frame with the camera disabled and turns green only after the explicit
            // Render.
            model.BackgroundColor = new Color(0, 1, 0);
            gl.Frame(scene);
            Assert.True(
                gl.Run(() => new Pixels(32, 32, gl.Renderer.ReadPixels(rt))).Near(1, 1, new Color32(0, 0, 255))
            );
            gl.Run(() =>
            {
                // Render is called here outside a frame, so the renderer is attached to this world
                // for the call and detached after it.
                gl.Renderer.Attach(w.World);
                model.Render();
                gl.Renderer.Detach();
            });
            Assert.True(
                gl.Run(() => new Pixels(32, 32, gl.Renderer.ReadPixels(rt))).Near(1, 1, new Color32(0, 255, 0))
            );
        }
        finally
        {
            RenderTexturePool.Release(rt);
        }
    }

    /// <summary>
    /// Follows two targets of the same size through the pool. One is lent and returned in every
    /// frame and the other lies unused, until the unused one is dropped along with its copy in the
    /// driver.
    /// </summary>
    [Fact]
    public void A_pooled_target_left_free_goes_with_its_driver_copy_while_one_taken_every_frame_stays()
    {
        var w = new TestWorld();
        var scene = SceneOf(w);
        var model = LookingAlongZ(w.World, "model");
        // Two of one kind, of a size no other test asks for, so that no other request takes either meanwhile.
        var idle = RenderTexturePool.Get(23, 17, name: "left free");
        var taken = RenderTexturePool.Get(23, 17, name: "taken every frame");
        // Looks the target up by name among the driver's copies, which is why the two are given
        // names of their own.
        bool Held(string name) => gl.Run(() => gl.Renderer.DriverHoldings().Targets.Exists(t => t.Name == name));
        // The camera draws once into each target, so that the driver holds a copy of both before
        // they are released.
        model.TargetTexture = idle;
        gl.Frame(scene);
        model.TargetTexture = taken;
        gl.Frame(scene);
        // Keeps the frames that follow from drawing into a target that has gone back to the pool.
        model.Enabled = false;
        // The order of release matters: the loop expects the target released last to be the one
        // handed out next, so the idle one must go back first.
        RenderTexturePool.Release(idle);
        RenderTexturePool.Release(taken);
        Assert.True(Held("left free"));
        // Runs kIdleFrames + 1 frames, one more than the limit. Taking and returning a target in
        // each of them starts its idle time again, while the other's keeps adding up.
        for (int i = 0; i <= RenderTexturePool.kIdleFrames; i++)
        {
            var again = RenderTexturePool.Get(23, 17);
            Assert.Same(taken, again);
            RenderTexturePool.Release(again);
            gl.Frame(scene);
        }
        Assert.False(Held("left free"));
        Assert.True(Held("taken every frame"));
        // Two requests at once: the first gets the target kept in use, and the second has to be
        // met with a new one, as the idle target is no longer in the pool.
        var fresh = RenderTexturePool.Get(23, 17);
        var another = RenderTexturePool.Get(23, 17);
        Assert.Same(taken, fresh);
        Assert.NotSame(idle, another);
        RenderTexturePool.Release(another);
        RenderTexturePool.Release(fresh);
    }

    /// <summary>
    /// Here the copies go at once on request, with no idle frames to wait through. Both targets
    /// have been drawn into, and what decides is whether a target has been released.
    /// </summary>
    [Fact]
    public void Letting_go_of_the_free_targets_deletes_their_driver_copies_and_keeps_the_lent_ones()
    {
        var w = new TestWorld();
        var scene = SceneOf(w);
        var model = LookingAlongZ(w.World, "model");
        var free = RenderTexturePool.Get(29, 11, name: "free at the load");
        var lent = RenderTexturePool.Get(29, 11, name: "lent at the load");
        bool Held(string name) => gl.Run(() => gl.Renderer.DriverHoldings().Targets.Exists(t => t.Name == name));
        try
        {
            model.TargetTexture = free;
            gl.Frame(scene);
            model.TargetTexture = lent;
            gl.Frame(scene);
            model.Enabled = false;
            RenderTexturePool.Release(free);
            gl.Run(gl.Renderer.LetGoOfFreeTargets);
            Assert.False(Held("free at the load"));
            Assert.True(Held("lent at the load"));
            var next = RenderTexturePool.Get(29, 11);
            // The released target must be gone from the pool as well as from the driver, so a
            // request for the same size gets another object.
            Assert.NotSame(free, next);
            RenderTexturePool.Release(next);
        }
        finally
        {
            RenderTexturePool.Release(lent);
        }
    }

    /// <summary>
    /// Lays the whole texture over a fixed rectangle, untinted as the colour is white, whatever the
    /// size of the screen.
    /// </summary>
    sealed class ImageSource(Texture texture, RectF rect) : IOverlaySource
    {
        public int SortingOrder => 0;

        public void Fill(DrawList list, int width, int height) =>
            list.AddRect(texture, rect, new RectF(0, 0, 1, 1), Color32.White);
    }

    /// <summary>
    /// The three cases are a plain material, a cut-out that keeps its fragments at alpha 1, and a
    /// cut-out that drops them at alpha 0. The first two hide the centre of the green quad and the
    /// last does not.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(true, 0f)]
    public void Depth_only_pass_drawn_before_opaque_hides_what_lies_behind_without_colour(bool cutOut, float alpha)
    {
        var w = new TestWorld();
        var camera = LookingAlongZ(w.World);
        var occluder = Primitives.Plane(1, 1, Color32.White);
        var material = Unlit(new Color(1, 0, 0, alpha));
        if (cutOut)
            material.EnableKeyword("_ALPHATEST_ON");
        // The handler is called at several points of the camera's drawing and acts at one. The
        // depth must be laid down before the opaque quads, since afterwards the green would
        // already be on the screen. The matrix turns the plane toward the camera first and then
        // moves it to z = 3.
        camera.Drawing += (point, context) =>
        {
            if (point == CameraEvent.BeforeOpaque)
                context.DrawMesh(
                    occluder,
                    Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 3),
                    material,
                    pass: 1
                );
        };
        Quad(w.World, "behind", new Vector3(0, 0, 6), 12, Unlit(Color.Green));
        var px = gl.Frame(SceneOf(w));
        // A cut-out's dropped fragments write no depth either, so what lies behind them shows.
        var centre = alpha > 0 ? new Color32(0, 0, 0) : new Color32(0, 255, 0);
        // Where depth was written, the green quad fails the depth test and the black background
        // remains. The second sample, near the edge, lies beside the occluder and is green in all
        // three cases.
        Assert.True(px.Near(W / 2, H / 2, centre), "depth written, no colour: " + px.Describe(W / 2, H / 2));
        Assert.True(px.Near(5, H / 2, new Color32(0, 255, 0)), px.Describe(5, H / 2));
    }

    [Fact]
    public void Depth_only_pass_with_its_shading_left_out_gives_the_picture_pixel_for_pixel()
    {
        // Lit scenery laid down as depth alone, one box plain and one cut out all over, the plain one drawn again in
        // colour at the same depths, and a box that passes through both: which of its pixels show depends on every
        // depth of the first pass.
        var w = new TestWorld();
        var camera = LookingAlongZ(w.World);
        camera.BackgroundColor = new Color(0.2f, 0.3f, 0.4f);
        var lit = ShaderLibrary.CreateMaterial(ShaderLibrary.Lit);
        lit.EnableKeyword("FLAT_SHADING");
        var cut = ShaderLibrary.CreateMaterial(ShaderLibrary.Lit);
        cut.EnableKeyword("_ALPHATEST_ON");
        cut.Color = new Color(0.8f, 0.6f, 0.4f, 0.3f);
        var scenery = Primitives.Box(new Vector3(2, 1.5f, 1), Color32.White);
        var at = new[]
        {
            Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(-1, 0, 6),
            Matrix4x4.CreateRotationX(0.4f) * Matrix4x4.CreateTranslation(1.2f, 0.3f, 7),
        };
        // Only pass 1 is drawn here, so neither box leaves a colour, and the cut-out box, which
        // has no other draw, never shows one.
        camera.Drawing += (point, context) =>
        {
            if (point != CameraEvent.BeforeOpaque)
                return;
            context.DrawMesh(scenery, at[0], lit, pass: 1);
            context.DrawMesh(scenery, at[1], cut, pass: 1);
        };
        var again = new Node(w.World, "again");
        // Takes the node's place from the very matrix used in the depth pass, so its faces fall on
        // the depths already written. A small shift in those depths would make some of its pixels
        // fail.
        Matrix4x4.Decompose(at[0], out _, out var rotation, out var position);
        (again.Position, again.Rotation) = (position, rotation);
        var r = again.AddComponent<MeshRenderer>();
        (r.Mesh, r.SharedMaterial) = (scenery, lit);
        var through = new Node(w.World, "through") { Position = new Vector3(0, 0, 6.5f), EulerAngles = new(20, 35, 0) };
        var box = through.AddComponent<MeshRenderer>();
        (box.Mesh, box.SharedMaterial) = (Primitives.Box(new Vector3(3, 0.6f, 0.6f), Color32.White), Unlit(Color.Red));
        // Draws the same world with the shortening on or off. The switch belongs to the renderer,
        // which the other tests of this class share, so it is set to true again even if the
        // drawing fails.
        Pixels Draw(bool shortened)
        {
            gl.Run(() => gl.Renderer.ShortDepthPasses = shortened);
            try
            {
                return gl.Frame(SceneOf(w));
            }
            finally
            {
                gl.Run(() => gl.Renderer.ShortDepthPasses = true);
            }
        }
        var full = Draw(shortened: false);
        var shortened = Draw(shortened: true);
        Assert.Equal(full.Rgba, shortened.Rgba);
        // Guards against two pictures that agree because they are nearly empty. Red and the sky
        // make two colours, so more than three in all means that at least two shades of the lit
        // box show as well.
        var seen = new HashSet<Color32>();
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
            seen.Add(full[x, y]);
        Assert.Contains(new Color32(255, 0, 0), seen);
        Assert.True(seen.Count > 3, $"the lit box's faces as well as the red box and the sky: {seen.Count} colours");
    }

    /// <summary>
    /// What is recorded differs by call: DrawMesh keeps the matrix and a copy of the values, while
    /// DrawRenderer keeps the renderer itself and takes its place from the node when the buffer is
    /// played.
    /// </summary>
    [Fact]
    public void Command_buffers_replay_each_frame_with_recorded_meshes_fixed_and_renderers_live()
    {
        var w = new TestWorld();
        var camera = LookingAlongZ(w.World);
        var quad = Primitives.Plane(1, 1, Color32.White);
        var facing = Matrix4x4.CreateRotationX(-MathF.PI / 2);
        var values = new MaterialProperties();
        values.SetColor("_Color", Color.Green);
        var live = Quad(w.World, "live", new Vector3(1.5f, 0, 5), 1, Unlit(Color.Red));
        var buffer = new CommandBuffer("marks");
        buffer.DrawMesh(quad, facing * Matrix4x4.CreateTranslation(-1.5f, 0, 5), Unlit(Color.Red), properties: values);
        buffer.DrawRenderer(live, Unlit(Color.Blue));
        camera.AddCommandBuffer(CameraEvent.AfterOpaque, buffer);
        Quad(w.World, "hidden", new Vector3(1.5f, 0, 9), 1, Unlit(Color.White)).Node.SetActive(false);

        values.SetColor("_Color", Color.White); // recorded values are a copy
        // Moved after the recording. Blue must appear at the new place, drawn over the renderer's
        // own red at the same depth.
        live.Node.Position = new Vector3(1.5f, 1, 5);
        var px = gl.Frame(SceneOf(w));
        var left = camera.WorldToScreenPoint(new Vector3(-1.5f, 0, 5));
        var moved = camera.WorldToScreenPoint(new Vector3(1.5f, 1, 5));
        Assert.True(px.Near((int)left.X, (int)left.Y, new Color32(0, 255, 0)), px.Describe((int)left.X, (int)left.Y));
        Assert.True(
            px.Near((int)moved.X, (int)moved.Y, new Color32(0, 0, 255)),
            px.Describe((int)moved.X, (int)moved.Y)
        );

        // Without the buffer the recorded mesh leaves black behind it and the live quad shows its
        // own red, so both earlier colours came from the replay.
        camera.RemoveCommandBuffer(CameraEvent.AfterOpaque, buffer);
        px = gl.Frame(SceneOf(w));
        Assert.True(px.Near((int)left.X, (int)left.Y, new Color32(0, 0, 0)), px.Describe((int)left.X, (int)left.Y));
        Assert.True(px.Near((int)moved.X, (int)moved.Y, new Color32(255, 0, 0)), "its own material again");
    }

    /// <summary>
    /// A scale of -1 along x reverses the winding of the triangles. If the renderer did not allow
    /// for it, the near face would be culled and the green inside of the far one would show.
    /// </summary>
    [Fact]
    public void Mirrored_nodes_still_show_their_outside()
    {
        var w = new TestWorld();
        LookingAlongZ(w.World);
        var node = new Node(w.World, "box") { Position = new Vector3(0, 0, 5), LocalScale = new Vector3(-1, 1, 1) };
        var r = node.AddComponent<MeshRenderer>();
        var mesh = Primitives.Box(Vector3.One, Color32.White);
        // colour the face toward the camera (-z) red, the far one green
        var colors = new Color32[mesh.VertexCount];
        var normals = mesh.Normals;
        // Only the near face has a normal of z = -1, so the four side faces turn green together
        // with the far one. Mirroring x does not change z, so the red face still points at the
        // camera.
        for (int i = 0; i < colors.Length; i++)
            colors[i] = normals[i].Z < -0.5f ? new Color32(255, 0, 0) : new Color32(0, 255, 0);
        mesh.SetColors(colors);
        r.Mesh = mesh;
        r.SharedMaterial = Unlit(Color.White);
        var px = gl.Frame(SceneOf(w));
        Assert.True(px.Near(W / 2, H / 2, new Color32(255, 0, 0)), px.Describe(W / 2, H / 2));
    }

    [Fact]
    public void Mirror_view_set_on_a_camera_draws_the_mirrored_scene_with_its_front_faces()
    {
        var w = new TestWorld();
        var camera = LookingAlongZ(w.World);
        Quad(w.World, "right", new Vector3(1.5f, 0, 5), 1, Unlit(Color.Red));
        gl.Frame(SceneOf(w)); // the scene learns the screen size
        var normal = camera.WorldToScreenPoint(new Vector3(1.5f, 0, 5));
        // Mirror the world in the plane x = 0 before viewing it, as a planar mirror camera does.
        camera.WorldToCameraMatrix = Matrix4x4.CreateScale(-1, 1, 1) * camera.WorldToCameraMatrix;
        var px = gl.Frame(SceneOf(w));
        // Columns run from 0 to W - 1, so the mirror image of column x is W - 1 - x: column 0
        // pairs with the last one.
        int mirroredX = W - 1 - (int)normal.X;
        Assert.True(px.Near(mirroredX, (int)normal.Y, new Color32(255, 0, 0)), px.Describe(mirroredX, (int)normal.Y));
        Assert.True(
            px.Near((int)normal.X, (int)normal.Y, new Color32(0, 0, 0)),
            px.Describe((int)normal.X, (int)normal.Y)
        );
        // Returns the camera to the view its node gives, and the quad must be back at its first
        // place in the next frame.
        camera.ResetWorldToCameraMatrix();
        Assert.True(gl.Frame(SceneOf(w)).Near((int)normal.X, (int)normal.Y, new Color32(255, 0, 0)));
    }

    [Fact]
    public void A_renderer_hook_may_draw_a_mirror_camera_whose_picture_shows_in_the_same_frame()
    {
        var w = new TestWorld();
        var camera = LookingAlongZ(w.World);
        var rt = RenderTexturePool.Get(16, 16, name: "mirror");
        try
        {
            var mirror = LookingAlongZ(w.World, "[mirror]");
            // Disabled, so that it draws only when the hook calls Render and not as a camera of
            // the frame.
            mirror.Enabled = false;
            mirror.TargetTexture = rt;
            var water = Unlit(Color.White);
            var surface = Quad(w.World, "water", new Vector3(0, 0, 5), 2, water);
            // Counts the hook's calls and picks the background: call 0 gives red and call 1 blue.
            // A picture shown one frame late would still be red in the second frame.
            int calls = 0;
            var colours = new[] { new Color(1, 0, 0), new Color(0, 0, 1) };
            // Called with the camera that is about to draw the water. If the mirror's own drawing
            // called it again, the check for the same camera would fail and the count would pass
            // one per frame.
            surface.WillRender += cam =>
            {
                Assert.Same(camera, cam);
                mirror.BackgroundColor = colours[calls++ % 2];
                mirror.Render(); // draws the water too, without asking this hook again
                water.MainTexture = rt;
            };
            // Stays attached over both frames because the hook renders a camera by hand. It is
            // detached before the outer finally block gives the target back to the pool.
            gl.Run(() => gl.Renderer.Attach(w.World));
            try
            {
                var first = gl.Frame(SceneOf(w));
                Assert.Equal(1, calls);
                Assert.True(first.Near(W / 2, H / 2, new Color32(255, 0, 0)), first.Describe(W / 2, H / 2));
                var second = gl.Frame(SceneOf(w));
                Assert.Equal(2, calls);
                Assert.True(second.Near(W / 2, H / 2, new Color32(0, 0, 255)), second.Describe(W / 2, H / 2));
            }
            finally
            {
                gl.Run(() => gl.Renderer.Detach());
            }
        }
        finally
        {
            RenderTexturePool.Release(rt);
        }
    }

    [Fact]
    public void Demo_town_renders_sunlit_boxes_on_sand_with_x_and_z_where_the_camera_puts_them()
    {
        var w = new TestWorld();
        var camera = DemoScene.Build(w.World);
        string path = Path.Combine(AppContext.BaseDirectory, "renders", "demo-town.png");
        var (px, screenX, screenZ, hall) = gl.Run(() =>
        {
            // The host is shared with the other tests, so the larger size is undone in the finally
            // block; otherwise their sample points would no longer fit the screen.
            gl.Host.Resize(1280, 720);
            try
            {
                gl.Renderer.Render(SceneOf(w));
                gl.Renderer.Screenshot(path);
                var pixels = new Pixels(1280, 720, gl.Renderer.ReadPixels());
                // The points are worked out before the size is set back, so that they belong to
                // the 1280 by 720 picture they are used to sample. Its middle is 640, 360.
                return (
                    pixels,
                    camera.WorldToScreenPoint(DemoScene.PlusX + new Vector3(0, 2, 0)),
                    camera.WorldToScreenPoint(DemoScene.PlusZ + new Vector3(0, 2, 0)),
                    camera.WorldToScreenPoint(DemoScene.LookAt + new Vector3(0, 3.5f, 0))
                );
            }
            finally
            {
                gl.Host.Resize(W, H);
            }
        });
        Assert.True(File.Exists(path));
        // The camera looks toward +x and -z: +x lies up and left of the centre, +z down and left.
        Assert.True(screenX.X < 640 && screenX.Y > 360, screenX.ToString());
        Assert.True(screenZ.X < 640 && screenZ.Y < 360, screenZ.ToString());
        var red = px[(int)screenX.X, (int)screenX.Y];
        Assert.True(red.R > 150 && red.G < 80 && red.B < 80, "the +x marker's top: " + red);
        var blue = px[(int)screenZ.X, (int)screenZ.Y];
        Assert.True(blue.B > 150 && blue.R < 80, "the +z marker's top: " + blue);

        // Lit: a roof in sun is brighter than the clay itself would be in shade, and the sand is warm.
        var roof = px[(int)hall.X, (int)hall.Y];
        Assert.True(roof.R > roof.G && roof.G > roof.B, "clay roof: " + roof);
        // A pixel near the lower right corner, where open ground shows in the foreground. The
        // order red, green, blue means a warm tone, and red above 180 means that it lies in the
        // light.
        var sand = px[1200, 60];
        Assert.True(sand.R > sand.G && sand.G > sand.B && sand.R > 180, "sand: " + sand);
    }
}
