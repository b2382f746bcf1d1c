/*
 * Checks what a VirtualEnvironment writes into the shader globals, the scene's render settings and
 * the planar shadow material, and what is left of it once its node is destroyed. The tests set one
 * up through Place, which runs the frame that publishes its fields, then read the values back by
 * name. Shader globals, keywords and the shadow material are reached through statics rather than
 * held by the test, so the constructor and the tests put them into a known state before relying on
 * them.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.Scene.Environment;
using Dustwell.Game.Scene.Shadow;
using Dustwell.Game.Tests.Scene.Shadow;

namespace Dustwell.Game.Tests.Scene.Environment;

/// <summary>What a scene's environment publishes at its start, through its switches, and takes back when it goes.</summary>
[Collection("App")]
public sealed class VirtualEnvironmentTests : IDisposable
{
    readonly ShadowTestWorld _s = new();

    public VirtualEnvironmentTests()
    {
        // Keywords are global, so one left on by an earlier test would falsify the checks below.
        // The first test expects the same five names to be off after destruction; keep the two
        // lists in step.
        foreach (var k in new[] { "UseVerticalFog", "KXColorGradation", "KXCloudShadow", "UseBakeShadow", "RAIN" })
            Shader.DisableKeyword(k);
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Looked up afresh at each use, so it reads the settings of whichever world is current at that
    /// moment.
    /// </summary>
    static RenderSettings Settings => RenderScene.Of(World.Current).Settings;

    static Vector4 Global(string name) => Shader.Globals.GetVector(name);

    static bool Keyword(string k) => Shader.GlobalKeywords.Contains(k);

    /// <summary>
    /// The component is added while the node is inactive, so the callback can fill its fields
    /// before activation and the one frame that follows. Filling them after activation would risk a
    /// start with default values. Callers can assert as soon as this returns.
    /// </summary>
    VirtualEnvironment Place(Action<VirtualEnvironment> settings)
    {
        var node = new Node("VirtualEnvironment");
        node.SetActive(false);
        var env = node.AddComponent<VirtualEnvironment>();
        settings(env);
        node.SetActive(true);
        _s.Frames(1);
        return env;
    }

    [Fact]
    public void AtStartEveryPartIsPublishedAndOnDestructionTheKeywordsTexturesAndFogGoAgain()
    {
        var cloud = new Texture(2, 2);
        var noise = new Texture(2, 2);
        var env = Place(e =>
        {
            e.useSceneFog = true;
            e.sceneFogColor = new Color(0.9f, 0.8f, 0.6f);
            e.sceneFogStart = 40;
            e.sceneFogBias = 180;
            e.useVerticalFog = true;
            e.verticalFogColor = new Color(1, 0.5f, 0, 0.6f);
            e.verticalFogStart = -2;
            e.verticalFogBias = 6;
            e.useColorGradation = true;
            e.hue = 90;
            e.saturation = 20;
            e.brightness = -10;
            e.useCloudShadow = true;
            e.cloudShadowTex = cloud;
            e.cloudShadowPerprety = new Vector4(0.1f, 0.2f, 50, 0.4f);
            e.cloudShadowThreshold = 0.3f;
            e.useBakeShadow = true;
            e.bakeShadowStrength = 0.7f;
            e.bakeShadowPerprety = new Vector4(-32, -32, 64, 64);
            e.lightColor = new Color(1, 0.9f, 0.8f);
            e.lightEuler = new Vector3(90, 0, 0);
            e.envColor = new Color(0.1f, 0.05f, 0);
            e.rainNoiseTex = noise;
        });
        Assert.Same(env, VirtualEnvironment.instance);
        Assert.True(Settings.Fog);
        // With a start of 40 and a bias of 180 the fog ends at 180, not 220: the bias is the far
        // distance itself, not a length added to the start.
        Assert.Equal(180, Settings.FogEnd);
        Assert.True(Keyword("UseVerticalFog"));
        // The shader's factor is X + Y * height, 1 at the start height and 0 at the bias height.
        // From -2 to 6 that makes X = 6 / 8 = 0.75 and Y = -1 / 8 = -0.125.
        var fog = Global("_VerticalParams");
        Assert.Equal(1, fog.X + fog.Y * -2, 4);
        Assert.Equal(0, fog.X + fog.Y * 6, 4);
        // The fog colour is published in linear space: a green of 0.5 in sRGB becomes about 0.214.
        // The light and environment colours below arrive unconverted.
        Assert.Equal(0.214f, Global("_VerticalFogColor").Y, 3);
        // Hue is published as a fraction of a full turn, 90 / 360 = 0.25. Saturation and
        // brightness are divided by 200, so 20 gives 0.1 and -10 gives -0.05.
        var grade = Global("_ColorGradationParams");
        Assert.Equal(0.25f, grade.X, 5);
        Assert.Equal(0.1f, grade.Y, 5);
        Assert.Equal(-0.05f, grade.Z, 5);
        Assert.True(Keyword("KXCloudShadow"));
        Assert.Same(cloud, Shader.Globals.GetTexture("_CloudShadowTex"));
        // The third component is published as its reciprocal, 1 / 50 = 0.02.
        Assert.Equal(0.02f, Global("_CloudShadowParams").Z, 5);
        Assert.Equal(0.3f, Shader.Globals.GetFloat("_CloudShadowThreshold"));
        Assert.Equal(new Vector4(0.7f, 0, 0, 0), Global("_BakeShadowParams2"));
        Assert.Equal(new Vector4(-32, -32, 64, 64), Global("_BakeShadowParams"));
        // A pitch of 90 degrees gives Y = 1, so the published vector points straight up.
        var light = Global("_KXLightDir");
        Assert.Equal(1, light.Y, 4);
        Assert.Equal(new Vector4(1, 0.9f, 0.8f, 1), Global("_KXLightColor"));
        Assert.Equal(new Vector4(0.1f, 0.05f, 0, 1), Global("_EnvColor"));
        Assert.False(Keyword("RAIN"), "rain is not refreshed at start");

        env.SetRain(true);
        Assert.True(Keyword("RAIN"));
        Assert.Same(noise, Shader.Globals.GetTexture("_RainNoise"));

        Node.DestroyImmediate(env.Node);
        Assert.Null(VirtualEnvironment.instance);
        foreach (var k in new[] { "UseVerticalFog", "KXColorGradation", "KXCloudShadow", "UseBakeShadow", "RAIN" })
            Assert.False(Keyword(k), k);
        Assert.Null(Shader.Globals.GetTexture("_CloudShadowTex"));
        Assert.Null(Shader.Globals.GetTexture("_RainNoise"));
        Assert.Null(Shader.Globals.GetTexture("_BakeShadowTex"));
        // The strength goes back to 1 rather than to 0, while the keyword is off and the texture
        // is cleared.
        Assert.Equal(new Vector4(1, 0, 0, 0), Global("_BakeShadowParams2"));
        Assert.False(Settings.Fog);
    }

    [Fact]
    public void ASceneWithoutFogOfItsOwnAdoptsTheFogItWasLoadedWith()
    {
        // The fog has to be in the settings before Place runs, since the environment copies it
        // when it starts. The empty callback leaves its own fog fields untouched, so the 12 and 90
        // found there can only come from the scene.
        Settings.Fog = true;
        Settings.FogColor = new Color(0.7f, 0.6f, 0.5f);
        Settings.FogStart = 12;
        Settings.FogEnd = 90;
        var env = Place(_ => { });
        Assert.True(env.useSceneFog);
        Assert.Equal(12, env.sceneFogStart);
        Assert.Equal(90, env.sceneFogBias);
        Assert.True(Settings.Fog);
        Assert.Equal(new Color(0.7f, 0.6f, 0.5f), Settings.FogColor);
    }

    [Fact]
    public void EqualFogHeightsDivideByATinyStepAndRainWithoutNoiseIsNoRain()
    {
        var env = Place(e =>
        {
            e.useVerticalFog = true;
            e.verticalFogStart = 3;
            e.verticalFogBias = 3;
        });
        // Equal heights would divide by zero, so a difference of -0.0001 stands in: X = 3 /
        // -0.0001 = -30000 and Y = 10000. The factor still comes to 0 at height 3.
        var fog = Global("_VerticalParams");
        Assert.Equal(3 / -0.0001f, fog.X, 0);
        Assert.Equal(1 / 0.0001f, fog.Y, 0);
        // Switched on by hand first, so the check proves that SetRain turns the keyword off when
        // there is no noise texture, not merely that it leaves it off.
        Shader.EnableKeyword("RAIN");
        env.SetRain(true);
        Assert.False(Keyword("RAIN"));
        Assert.Null(Shader.Globals.GetTexture("_RainNoise"));
    }

    [Fact]
    public void ThePlanarShadowLookIsSetOnlyWhenAskedAndRestoredWhenTheSceneGoes()
    {
        var mat = ShadowRendering.shadowMat!;
        // An alpha of 0.2 marks the material, so any write by an environment that did not ask for
        // the planar look would show, both at its start and at its destruction.
        ShadowRendering.SetUpShadowProperty(new Color(0, 0, 0, 0.2f), new Vector4(1, 1, 1, 0));
        var quiet = Place(_ => { });
        Assert.Equal(0.2f, mat.Properties.GetColor(ShadowRendering.kShadowColor).A);
        Node.DestroyImmediate(quiet.Node);
        Assert.Equal(0.2f, mat.Properties.GetColor(ShadowRendering.kShadowColor).A);

        var warm = Place(e =>
        {
            e.useplanarShadowPerprety = true;
            e.planarShadowColor = new Color(0.3f, 0.2f, 0.1f, 0.4f);
            e.planarShadowDir = new Vector4(0.5f, 1, 0.3f, 0.05f);
        });
        Assert.Equal(0.4f, mat.Properties.GetColor(ShadowRendering.kShadowColor).A);
        Assert.Equal(new Vector4(0.5f, 1, 0.3f, 0.05f), mat.Properties.GetVector(ShadowRendering.kLightDir));
        Node.DestroyImmediate(warm.Node);
        // Destruction brings back the default look, alpha 0.48 and kDefaultDir, not the 0.2 that
        // was in force before this environment came.
        Assert.Equal(0.48f, mat.Properties.GetColor(ShadowRendering.kShadowColor).A);
        Assert.Equal(ShadowRendering.kDefaultDir, mat.Properties.GetVector(ShadowRendering.kLightDir));
    }
}
