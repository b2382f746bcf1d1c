using System.Numerics;
using System.Text.RegularExpressions;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Tests.Core;

namespace Dustwell.Engine.Tests.Rendering;

/// <summary>Draws that the scene's fog leaves as they are are drawn without it, for the picture of fogging them.</summary>
[Collection("World")]
public sealed partial class ClearFogTests(GlContext gl) : IClassFixture<GlContext>
{
    [GeneratedRegex(@"#ifdef FOG_CLEAR\n(.*?)\n#else\n(.*?)#endif\n", RegexOptions.Singleline)]
    private static partial Regex ClearForm();

    // A library shader with every include written out and the fog's clear form either taken away (the fog worked out
    // at every pixel, as before it had the form) or made to paint its pixels magenta (to see which draws take it).
    static Shader Copy(string file, string name, bool marked)
    {
        string text = LibraryShaderText.Inlined(file);
        Assert.Matches(ClearForm(), text);
        string copy = ClearForm()
            .Replace(
                text,
                m =>
                    marked
                        ? "#ifdef FOG_CLEAR\n    return vec3(1.0, 0.0, 1.0);\n#else\n" + m.Groups[2].Value + "#endif\n"
                        : m.Groups[2].Value
            );
        var shader = new Shader(name, copy, copy);
        Shader.Register(shader);
        return shader;
    }

    [Fact]
    public void Draws_nearer_than_the_fog_and_draws_without_fog_give_the_picture_of_fogging_them()
    {
        var w = new TestWorld();
        var camera = DemoScene.TownCamera(w.World);
        // Wide enough to see the ground from before the fog to well into it.
        camera.FieldOfView = 60;
        var surfaces = DemoScene.Surfaces();
        var (lit, smooth, unlit, glass) = surfaces;
        // The boxes around the middle lie 58 to 70 from the camera, before the fog; the far box lies in it and the
        // sand reaches from before it to deep into it.
        var placed = DemoScene.PlaceSurfaces(w.World, surfaces);
        var near = placed[..^1];
        var ground = placed[^1];
        var far = DemoScene.Place(
            w.World,
            Primitives.Box(new Vector3(6, 6, 6), DemoScene.Clay, true, "Far"),
            DemoScene.LookAt + new Vector3(30, 0, -30),
            smooth
        );
        Assert.InRange(Vector3.Distance(camera.Node.Position, far.Node.Position), 90, 100);
        var scene = RenderScene.Of(w.World);
        var settings = scene.Settings;
        settings.Fog = true;
        settings.FogColor = new Color(0.85f, 0.8f, 0.7f);
        settings.FogStart = 90;
        settings.FogEnd = 160;
        var materials = new[] { lit, smooth, unlit, glass };
        var engine = materials.Select(m => m.Shader).ToArray();
        Shader[] Copies(bool marked) =>
            [
                Copy("Lit.glsl", marked ? "Test/LitFogMarked" : "Test/LitFoggedEverywhere", marked),
                Copy("Lit.glsl", marked ? "Test/SmoothLitFogMarked" : "Test/SmoothLitFoggedEverywhere", marked),
                Copy("Unlit.glsl", marked ? "Test/UnlitFogMarked" : "Test/UnlitFoggedEverywhere", marked),
                Copy(
                    "Transparent.glsl",
                    marked ? "Test/TransparentFogMarked" : "Test/TransparentFoggedEverywhere",
                    marked
                ),
            ];
        var before = Copies(marked: false);
        var marked = Copies(marked: true);
        void Use(Shader[] shaders)
        {
            for (int i = 0; i < materials.Length; i++)
                materials[i].Shader = shaders[i];
        }
        void Show(bool ground_, bool near_, bool far_)
        {
            ground.Node.SetActive(ground_);
            foreach (var r in near)
                r.Node.SetActive(near_);
            far.Node.SetActive(far_);
        }
        try
        {
            // The height fog on as well, so that what follows the scene's fog in the lit stage is all there.
            Shader.EnableKeyword("UseVerticalFog");
            Shader.SetGlobalColor("_VerticalFogColor", new Color(0.5f, 0.45f, 0.4f, 0.6f));
            Shader.SetGlobalVector("_VerticalParams", new Vector4(0.8f, -0.2f, 0, 0));
            var frames = gl.Run(() =>
            {
                gl.Host.Resize(640, 360);
                try
                {
                    byte[] Frame(Shader[] shaders)
                    {
                        Use(shaders);
                        gl.Renderer.Render(scene);
                        return gl.Renderer.ReadPixels();
                    }
                    var f = new Dictionary<string, byte[]>();
                    Show(true, true, true);
                    f["fogged, now"] = Frame(engine);
                    f["fogged, before"] = Frame(before);
                    Show(true, false, false);
                    f["ground, now"] = Frame(engine);
                    f["ground, marked"] = Frame(marked);
                    Show(false, true, false);
                    f["near, now"] = Frame(engine);
                    f["near, marked"] = Frame(marked);
                    Show(false, false, true);
                    f["far, now"] = Frame(engine);
                    f["far, marked"] = Frame(marked);
                    settings.Fog = false;
                    f["far without fog, now"] = Frame(engine);
                    f["far without fog, marked"] = Frame(marked);
                    Show(true, true, true);
                    f["no fog, now"] = Frame(engine);
                    f["no fog, before"] = Frame(before);
                    return f;
                }
                finally
                {
                    gl.Host.Resize(GlContext.kWidth, GlContext.kHeight);
                }
            });
            Assert.Equal(frames["fogged, before"], frames["fogged, now"]);
            Assert.Equal(frames["no fog, before"], frames["no fog, now"]);
            Assert.NotEqual(frames["fogged, now"], frames["no fog, now"]);
            // Which draws take the clear form: those before the fog's start, and every one without fog.
            Assert.NotEqual(frames["near, now"], frames["near, marked"]);
            Assert.Equal(frames["ground, now"], frames["ground, marked"]);
            Assert.Equal(frames["far, now"], frames["far, marked"]);
            Assert.NotEqual(frames["far without fog, now"], frames["far without fog, marked"]);
        }
        finally
        {
            Shader.DisableKeyword("UseVerticalFog");
            Use(engine);
            ground.Node.SetActive(true);
            far.Node.SetActive(true);
            foreach (var r in near)
                r.Node.SetActive(true);
        }
    }
}
