/*
 * Compares pictures from the library's shaders, which skip reading a white texture, with pictures
 * from rewritten copies that read it every time. ReadingEveryTexel makes and registers those
 * copies, and the test swaps them onto the materials and back between frames of one scene. Further
 * frames check that a real texture and a real rain mask still change the picture. Shader keywords,
 * globals and the host's size are shared state, so finally blocks put back what later tests would
 * meet.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Tests.Core;

namespace Dustwell.Engine.Tests.Rendering;

/// <summary>Textures left plain white are not read, for the picture of reading the white texel.</summary>
[Collection("World")]
public sealed class WhiteTextureTests(GlContext gl) : IClassFixture<GlContext>
{
    /// <summary>
    /// Searched for in the shader text character for character, spaces and line breaks included; a
    /// shader edit that alters this block must be repeated here. The placeholder takes the name of
    /// the colour variable, such as albedo or c.
    /// </summary>
    const string kWhiteForm = """
        #ifdef MAIN_TEXTURE_WHITE
            vec4 {0} = v_Color * _Color;
        #else
            vec4 {0} = texture(_MainTex, v_Uv) * v_Color * _Color;
        #endif
        """;

    const string kWhiteMask = """
        #ifdef RAIN_MASK_WHITE
            float wet = _RainIntensity;
        #else
            float wet = _RainIntensity * texture(_RainMask, rainUv * 0.1 + _RainWorldParams.zw).r;
        #endif
        """;

    // A library shader as it was before it had its white-texture forms: every texel read whatever the texture, under
    // a name of its own.
    static Shader ReadingEveryTexel(string file, string name, string colour)
    {
        // The includes are pasted in first, because the replacements below see only this text and
        // not what an include would bring.
        string text = ShaderLibrary.File(file)!;
        foreach (var include in new[] { "UnlitPass.glsl", "Environment.glsl" })
            text = text.Replace($"#include \"{include}\"", ShaderLibrary.File(include)!);
        string form = string.Format(System.Globalization.CultureInfo.InvariantCulture, kWhiteForm, colour);
        string old = text.Replace(form, $"    vec4 {colour} = texture(_MainTex, v_Uv) * v_Color * _Color;")
            .Replace(
                kWhiteMask,
                "    float wet = _RainIntensity * texture(_RainMask, rainUv * 0.1 + _RainWorldParams.zw).r;"
            );
        // Replace does nothing when a block is not found. The first check catches a text left
        // wholly unchanged, the second a white form left behind after only some were replaced.
        Assert.NotEqual(text, old);
        Assert.DoesNotContain("_WHITE", old, StringComparison.Ordinal);
        var shader = new Shader(name, old, old);
        Shader.Register(shader);
        return shader;
    }

    [Fact]
    public void Lit_unlit_and_blended_surfaces_and_the_rain_without_textures_give_the_picture_of_reading_white_ones()
    {
        var w = new TestWorld();
        DemoScene.TownCamera(w.World);
        var surfaces = DemoScene.Surfaces();
        var (lit, smooth, unlit, glass) = surfaces;
        DemoScene.PlaceSurfaces(w.World, surfaces);
        var scene = RenderScene.Of(w.World);
        var everyTexel = new (Material Material, Shader Old)[]
        {
            (lit, ReadingEveryTexel("Lit.glsl", "Test/LitReadingEveryTexel", "albedo")),
            (smooth, ReadingEveryTexel("Lit.glsl", "Test/SmoothLitReadingEveryTexel", "albedo")),
            (unlit, ReadingEveryTexel("Unlit.glsl", "Test/UnlitReadingEveryTexel", "c")),
            (glass, ReadingEveryTexel("Transparent.glsl", "Test/TransparentReadingEveryTexel", "c")),
        };
        // Kept in the same order as everyTexel, so that index i gives each material its own shader
        // back.
        var engine = everyTexel.Select(e => e.Material.Shader).ToArray();
        try
        {
            // The environment's effects on, so that what follows the texel in the lit stage is all there.
            Shader.EnableKeyword("RAIN");
            Shader.EnableKeyword("UseVerticalFog");
            Shader.SetGlobalFloat("_RainIntensity", 0.7f);
            Shader.SetGlobalColor("_VerticalFogColor", new Color(0.5f, 0.45f, 0.4f, 0.6f));
            Shader.SetGlobalVector("_VerticalParams", new Vector4(0.8f, -0.2f, 0, 0));
            var (now, before, textured, whiteSet, masked) = gl.Run(() =>
            {
                gl.Host.Resize(640, 360);
                try
                {
                    byte[] Frame()
                    {
                        gl.Renderer.Render(scene);
                        return gl.Renderer.ReadPixels();
                    }
                    var now = Frame();
                    foreach (var (m, old) in everyTexel)
                        m.Shader = old;
                    var before = Frame();
                    // The remaining frames test the library's shaders, so these go back on before
                    // the textures change.
                    for (int i = 0; i < everyTexel.Length; i++)
                        everyTexel[i].Material.Shader = engine[i];
                    // A texture of its own is still read, and the white one set by name is the same as none.
                    var red = new Texture(1, 1, [255, 40, 40, 255], "red");
                    unlit.MainTexture = red;
                    var textured = Frame();
                    unlit.MainTexture = Texture.White;
                    var whiteSet = Frame();
                    // The mask's red is 90/255, about 0.35, so wetness falls from 0.7 to about
                    // 0.25 and the picture must change.
                    Shader.SetGlobalTexture("_RainMask", new Texture(1, 1, [90, 90, 90, 255], "half dry"));
                    var masked = Frame();
                    Shader.SetGlobalTexture("_RainMask", null);
                    return (now, before, textured, whiteSet, masked);
                }
                finally
                {
                    // The host is shared by the class's tests through the fixture, so its size is
                    // put back even when a frame throws.
                    gl.Host.Resize(GlContext.kWidth, GlContext.kHeight);
                }
            });
            // Byte for byte, with no tolerance: skipping the read must not move a single channel.
            Assert.Equal(before, now);
            Assert.Equal(before, whiteSet);
            Assert.NotEqual(before, textured);
            Assert.NotEqual(before, masked);
        }
        finally
        {
            // Keywords and globals are static and would colour later tests, so they are undone
            // even after a failed assertion.
            Shader.DisableKeyword("RAIN");
            Shader.DisableKeyword("UseVerticalFog");
            Shader.SetGlobalFloat("_RainIntensity", 0);
            Shader.SetGlobalTexture("_RainMask", null);
            for (int i = 0; i < everyTexel.Length; i++)
                everyTexel[i].Material.Shader = engine[i];
        }
    }
}
