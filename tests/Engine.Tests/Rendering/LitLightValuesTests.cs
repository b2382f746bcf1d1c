/*
 * Draws one scene with two versions of the lit shader and requires the same bytes from both.
 * PerPixel builds the second version by replacing lines in the inlined text of Lit.glsl, and the
 * test swaps it in and out on two materials. The cases run in order and their settings pile up, so
 * each picture must also differ from the one before. Global shader values and keywords are static
 * state, which is why the test ends by putting values back in a finally block.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Tests.Core;

namespace Dustwell.Engine.Tests.Rendering;

/// <summary>
/// The lit stage's values that depend on the draw's settings alone (the light's direction and colour, the wrap, the
/// multiply colour) come from the vertex stage, for the picture of working them out at every pixel.
/// </summary>
[Collection("World")]
public sealed class LitLightValuesTests(GlContext gl) : IClassFixture<GlContext>
{
    // The lit shader with every include written out and the values worked out at every pixel again, as it drew them
    // before they came from the vertices.
    internal static Shader PerPixel(string name)
    {
        // The includes are written out first because the replacements below work on plain text and
        // would not reach lines that sit in an included file.
        string text = LibraryShaderText.Inlined("Lit.glsl");
        (string Now, string Before)[] lines =
        [
            ("    float wrap = v_Wrap.x;\n", "    float wrap = clamp(_Softness, 0.0, 1.0);\n"),
            ("    vec3 sunColor = v_LightColor;\n", "    vec3 sunColor = EnvLightColor(_SunColor.rgb);\n"),
            (
                "(dot(n, v_LightDirection) + wrap) / v_Wrap.y",
                "(dot(n, EnvLightDirection(_SunDirection)) + wrap) / (1.0 + wrap)"
            ),
            (
                "    vec3 multiply = v_Multiply;\n",
                "    vec3 multiply = _GlobalMultiCol.rgb;\n#ifndef _MultiColor\n"
                    + "    multiply = mix(multiply, vec3(1.0), clamp(_MultiColorSwitch, 0.0, 1.0));\n#endif\n"
            ),
        ];
        foreach (var (now, before) in lines)
        {
            // Replace does nothing when the text is not found, and the shader would then be
            // compared with itself. This check makes an edit to the shader's wording fail here
            // instead; the pairs must then be brought in line with it, spaces and line ends
            // included.
            Assert.Contains(now, text, StringComparison.Ordinal);
            text = text.Replace(now, before, StringComparison.Ordinal);
        }
        var shader = new Shader(name, text, text);
        Shader.Register(shader);
        return shader;
    }

    [Fact]
    public void Values_from_the_vertices_give_the_picture_of_working_them_out_at_every_pixel()
    {
        var w = new TestWorld();
        var camera = DemoScene.TownCamera(w.World);
        camera.FieldOfView = 60;
        var surfaces = DemoScene.Surfaces();
        var (lit, smooth, _, _) = surfaces;
        DemoScene.PlaceSurfaces(w.World, surfaces);
        var scene = RenderScene.Of(w.World);
        // Kept both for drawing the engine's version in each case and for putting it back at the
        // end.
        var engine = lit.Shader;
        var before = PerPixel("Test/LitValuesPerPixel");
        // Each case sets the draws' values and the environment's, and is drawn both ways.
        (string Name, Action Set)[] cases =
        [
            ("as made", () => { }),
            (
                "the environment's light",
                () =>
                {
                    Shader.SetGlobalVector("_KXLightDir", new Vector4(-0.3f, 0.9f, 0.45f, 0));
                    Shader.SetGlobalVector("_KXLightColor", new Vector4(1.1f, 0.8f, 0.6f, 1));
                }
            ),
            (
                "wrap and multiply colour",
                () =>
                {
                    lit.SetFloat("_Softness", 0.85f);
                    // Outside the range on purpose of the clamp: 1.7 becomes a wrap of 1 and a
                    // divisor of 2, while 0.85 above gives 0.85 and 1.85.
                    smooth.SetFloat("_Softness", 1.7f);
                    // Moves the multiply colour 35% of the way to white: a red of 0.9 becomes 0.9
                    // + 0.1 x 0.35 = 0.935.
                    smooth.SetFloat("_MultiColorSwitch", 0.35f);
                    Shader.SetGlobalColor("_GlobalMultiCol", new Color(0.9f, 0.7f, 0.55f));
                }
            ),
            (
                "under the colour gradation and the height fog",
                () =>
                {
                    // The other end of the clamp: a negative softness gives a wrap of 0 and a
                    // divisor of 1.
                    lit.SetFloat("_Softness", -0.3f);
                    // With this keyword the per-pixel text skips the mix towards white, so the
                    // switch of 0.35 set in the case before no longer counts.
                    smooth.EnableKeyword("_MultiColor");
                    Shader.EnableKeyword("KXColorGradation");
                    Shader.SetGlobalVector("_ColorGradationParams", new Vector4(0.1f, 0.2f, 0.05f, 0));
                    Shader.EnableKeyword("UseVerticalFog");
                    Shader.SetGlobalColor("_VerticalFogColor", new Color(0.5f, 0.45f, 0.4f, 0.6f));
                    Shader.SetGlobalVector("_VerticalParams", new Vector4(0.8f, -0.2f, 0, 0));
                }
            ),
        ];
        void Use(Shader shader)
        {
            lit.Shader = shader;
            smooth.Shader = shader;
        }
        try
        {
            var frames = gl.Run(() =>
            {
                // The size belongs to the fixture's shared host, so the inner finally puts it back
                // even when a draw throws.
                gl.Host.Resize(640, 360);
                try
                {
                    var f = new List<(string Name, byte[] Now, byte[] Before)>();
                    foreach (var (name, set) in cases)
                    {
                        set();
                        Use(engine);
                        gl.Renderer.Render(scene);
                        // Read before the second render, which draws over the same picture.
                        // Nothing but the shader changes between the two.
                        var now = gl.Renderer.ReadPixels();
                        Use(before);
                        gl.Renderer.Render(scene);
                        f.Add((name, now, gl.Renderer.ReadPixels()));
                    }
                    return f;
                }
                finally
                {
                    gl.Host.Resize(GlContext.kWidth, GlContext.kHeight);
                }
            });
            foreach (var (name, now, was) in frames)
                Assert.True(now.AsSpan().SequenceEqual(was), $"{name}: the pictures differ");
            // Every case changes what is drawn, so that each value is seen at work.
            for (int i = 1; i < frames.Count; i++)
                Assert.False(frames[i].Now.AsSpan().SequenceEqual(frames[i - 1].Now), frames[i].Name);
        }
        finally
        {
            // Runs after a failed assertion too, as these globals and keywords would otherwise
            // reach whatever is drawn next.
            Use(engine);
            Shader.SetGlobalVector("_KXLightDir", Vector4.Zero);
            Shader.SetGlobalVector("_KXLightColor", Vector4.Zero);
            Shader.SetGlobalColor("_GlobalMultiCol", Color.White);
            Shader.DisableKeyword("KXColorGradation");
            Shader.DisableKeyword("UseVerticalFog");
        }
    }
}
