/*
 * Renders a ground plane under each kind of weather and reads the middle pixel back. The camera
 * looks at the origin, so that pixel shows ground tinted by the effect's half-transparent blue
 * veil. One world frame runs before drawing, and then the renderer's visibility and the colour are
 * checked.
 */
using System.Numerics;
using Dustwell.Engine.Animation.Weather;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Tests.Core;

namespace Dustwell.Engine.Tests.Rendering;

/// <summary>Rain and sand storms reach the picture: drawn after the scene, their veils tint the whole view.</summary>
[Collection("World")]
public sealed class WeatherDrawingTests(GlContext gl) : IClassFixture<GlContext>
{
    const int W = GlContext.kWidth;
    const int H = GlContext.kHeight;

    [Theory]
    [InlineData(WeatherKind.Rain)]
    [InlineData(WeatherKind.Sand)]
    public void TheVeilTintsTheViewAndTheEffectIsDrawn(WeatherKind kind)
    {
        var w = new TestWorld();
        var eye = new Node(w.World, "eye") { Position = new Vector3(-30, 45, 40) };
        eye.LookAt(Vector3.Zero);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 25;
        camera.FarClipPlane = 200;
        camera.BackgroundColor = Color.Black;
        eye.Tag = "MainCamera";
        var ground = new Node(w.World, "ground").AddComponent<MeshRenderer>();
        ground.Mesh = Primitives.Plane(200, 200, Color32.White);
        var lit = ShaderLibrary.CreateMaterial(ShaderLibrary.Unlit);
        lit.Color = new Color(0.9f, 0.8f, 0.5f);
        ground.SharedMaterial = lit;
        // Rain hangs from the camera's node and sand from the world root, so both placements are
        // drawn.
        var weather = kind == WeatherKind.Rain ? new Node("weather", eye) : new Node(w.World, "weather");
        var effect = weather.AddComponent<WeatherEffect>();
        effect.Kind = kind;
        effect.Count = 20;
        effect.Streaks = 20;
        effect.Veil = new Color(0, 0, 1, 0.5f);
        w.Frame();
        var px = gl.Frame(RenderScene.Of(w.World));
        var renderer = weather.GetComponent<MeshRenderer>()!;
        Assert.True(renderer.IsVisible, "the weather is drawn");
        // Bare ground would give red near 230 and blue near 128; a half blend with blue gives
        // about 115 and 191, so the red bound is what shows the veil.
        var at = px[W / 2, H / 2];
        Assert.True(at.B > 100 && at.R < 180, px.Describe(W / 2, H / 2));
    }
}
