/*
 * Holds a scene's look as plain properties and copies them into shader globals, shader keywords,
 * the render settings and the planar shadow's settings. Setting a property publishes nothing by
 * itself: the matching Refresh method must be called afterwards. OnCreate registers the instance
 * and takes over the loaded fog, OnStart publishes everything but rain, and rain goes out through
 * SetRain or RefreshRain. The Close methods and OnDestroy switch effects off by clearing the flag
 * and running the same Refresh method, so each effect's on and off paths sit together.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.Scene.Shadow;

namespace Dustwell.Game.Scene.Environment;

/// <summary>
/// A scene's look, placed once in its data: light, height fog, distance fog, colour gradation, the planar shadow's
/// colour and direction, the drifting cloud shadow, the baked shadow and rain, published to the shaders as global
/// values and keywords when the scene starts, and withdrawn when it goes.
/// </summary>
public sealed class VirtualEnvironment : Component
{
    /// <summary>
    /// These keyword and global names are matched by text with the shaders, so a changed spelling
    /// here needs the same change there.
    /// </summary>
    public const string kColorGradation = "KXColorGradation";
    public const string kCloudShadow = "KXCloudShadow";
    public const string kBakeShadow = "UseBakeShadow";
    public const string kVerticalFog = "UseVerticalFog";
    public const string kRain = "RAIN";

    static readonly Color kDefaultShadowColor = ShadowRendering.kDefaultColor;
    static readonly Vector4 kDefaultShadowDir = ShadowRendering.kDefaultDir;

    /// <summary>The live component of the current scene, or none.</summary>
    public static VirtualEnvironment? instance { get; private set; }

    readonly string _KXLightColor,
        _KXLightDir,
        _ColorGradationParams,
        _VerticalFogColor,
        _VerticalParams,
        _CloudShadowParams,
        _CloudShadowTex,
        _CloudShadowColor,
        _CloudShadowThreshold,
        _EnvColor,
        _BakeShadowTex,
        _BakeShadowParams,
        _BakeShadowParams2,
        _RainNoise,
        _RainMask,
        _RainWorldParams,
        _RainIntensity,
        _RainNoiseOffset,
        _RainNoiseOffset2;

    public VirtualEnvironment()
    {
        // The engine keys global values by name; the names are fixed once here.
        _KXLightColor = "_KXLightColor";
        _KXLightDir = "_KXLightDir";
        _ColorGradationParams = "_ColorGradationParams";
        _VerticalFogColor = "_VerticalFogColor";
        _VerticalParams = "_VerticalParams";
        _CloudShadowParams = "_CloudShadowParams";
        _CloudShadowTex = "_CloudShadowTex";
        _CloudShadowColor = "_CloudShadowColor";
        _CloudShadowThreshold = "_CloudShadowThreshold";
        _EnvColor = "_EnvColor";
        _BakeShadowTex = "_BakeShadowTex";
        _BakeShadowParams = "_BakeShadowParams";
        _BakeShadowParams2 = "_BakeShadowParams2";
        _RainNoise = "_RainNoise";
        _RainMask = "_RainMask";
        _RainWorldParams = "_RainWorldParams";
        _RainIntensity = "_RainIntensity";
        _RainNoiseOffset = "_RainNoiseOffset";
        _RainNoiseOffset2 = "_RainNoiseOffset2";
    }

    public Color lightColor { get; set; } = Color.White;

    /// <summary>The light's rotation: it shines along its turned forward axis.</summary>
    public Quaternion lightDir { get; set; } = Quaternion.Identity;

    /// <summary>The light's rotation as Euler degrees, the form scene data writes it in.</summary>
    public Vector3 lightEuler
    {
        // Keeps no state of its own: the angles are worked out from the quaternion, so they may
        // read back as a different set that describes the same rotation.
        get => Mathx.ToEuler(lightDir);
        set => lightDir = Mathx.FromEuler(value);
    }

    public Color envColor { get; set; } = Color.Black;

    public bool useSceneFog { get; set; }
    public Color sceneFogColor { get; set; } = Color.Red;
    public float sceneFogStart { get; set; }
    /// <summary>
    /// The distance at which the fog ends, despite the name: it is exchanged with the settings'
    /// FogEnd.
    /// </summary>
    public float sceneFogBias { get; set; } = -1000;

    public bool useVerticalFog { get; set; }
    public Color verticalFogColor { get; set; } = Color.Red;
    public float verticalFogStart { get; set; }
    /// <summary>
    /// The height at which the fog ramp reaches 0. It is a height in itself, not a distance from
    /// verticalFogStart.
    /// </summary>
    public float verticalFogBias { get; set; } = -1000;

    public bool useColorGradation { get; set; }
    public int hue { get; set; }
    public float saturation { get; set; }
    public float brightness { get; set; }

    /// <summary>
    /// While this is false the planar shadow's settings are left alone, both when publishing and
    /// when closing.
    /// </summary>
    public bool useplanarShadowPerprety { get; set; }
    public Color planarShadowColor { get; set; } = kDefaultShadowColor;
    public Vector4 planarShadowDir { get; set; } = kDefaultShadowDir;

    public bool useCloudShadow { get; set; }
    public Texture? cloudShadowTex { get; set; }
    public float cloudShadowThreshold { get; set; }
    public Color cloudShadowColor { get; set; } = Color.Black;
    /// <summary>
    /// Z is published as its reciprocal, so it must not be zero; the default 200 goes out as 0.005.
    /// </summary>
    public Vector4 cloudShadowPerprety { get; set; } = new(0.27f, 0.2f, 200, 0.3f);

    public bool useBakeShadow { get; set; }
    public Texture? bakeShadowTex { get; set; }
    public float bakeShadowStrength { get; set; } = 0.5f;
    public Vector4 bakeShadowPerprety { get; set; }

    public bool useRain { get; set; }
    public Texture? rainNoiseTex { get; set; }
    public Texture? rainMask { get; set; }
    public float rainInstensity { get; set; } = 0.3f;
    public Vector4 rainOffset { get; set; } = new(0.05f, 0.01f, 0.6f, 2);
    public Vector4 rainOffset2 { get; set; } = new(0.5f, 1, 0.5f, 2);
    public Vector4 rainWorldParams { get; set; } = new(1, 1, 0, 0);

    /// <summary>
    /// Looked up at each use, so fog is read from and written to the world that is current at that
    /// moment.
    /// </summary>
    static RenderSettings Settings => RenderScene.Of(World.Current).Settings;

    protected override void OnCreate()
    {
        instance = this;
        // Must come before OnStart: RefreshSceneFog there writes useSceneFog into the settings,
        // and without the copied values it would switch off the fog the scene was loaded with.
        InitSceneFog();
    }

    protected override void OnStart()
    {
        RefreshFog();
        RefreshColorGradation();
        RefreshSceneFog();
        RefreshPlanarShadowParm();
        RefreshCloudShadow();
        RefreshBakeShadow();
        RefreshLighting();
    }

    protected override void OnDestroy()
    {
        // Keywords and global values outlive the component, so each flag is cleared and refreshed
        // to keep this look from carrying over into the next scene. The light and ambient colours
        // have no off state and stay as last published.
        useVerticalFog = false;
        RefreshFog();
        useColorGradation = false;
        RefreshColorGradation();
        useSceneFog = false;
        RefreshSceneFog();
        useCloudShadow = false;
        RefreshCloudShadow();
        useBakeShadow = false;
        RefreshBakeShadow();
        useRain = false;
        RefreshRain();
        ClosePlanarShadowParm();
        instance = null;
    }

    /// <summary>Without fog of its own, the scene keeps the fog it was loaded with, on or off.</summary>
    void InitSceneFog()
    {
        if (useSceneFog)
            return;
        var settings = Settings;
        // Copies the on or off state along with the values, so the later RefreshSceneFog writes
        // back what was already there.
        useSceneFog = settings.Fog;
        sceneFogColor = settings.FogColor;
        sceneFogStart = settings.FogStart;
        sceneFogBias = settings.FogEnd;
    }

    public void SetRain(bool isOpen)
    {
        // The flag keeps the wish even when RefreshRain finds no usable noise texture; another
        // refresh after the texture is set then starts the rain.
        useRain = isOpen;
        RefreshRain();
    }

    public void CloseFog()
    {
        useVerticalFog = false;
        RefreshFog();
    }

    public void CloseColorGradation()
    {
        useColorGradation = false;
        RefreshColorGradation();
    }

    public void CloseSceneFog()
    {
        useSceneFog = false;
        RefreshSceneFog();
    }

    public void CloseCloudShadow()
    {
        useCloudShadow = false;
        RefreshCloudShadow();
    }

    public void CloseBakeShadow()
    {
        useBakeShadow = false;
        RefreshBakeShadow();
    }

    public void ClosePlanarShadowParm()
    {
        // Puts the defaults back only while the flag is still set, and leaves the flag as it is.
        // Clearing useplanarShadowPerprety before this call would leave the scene's shadow colour
        // and direction in force.
        if (useplanarShadowPerprety)
            ShadowRendering.SetUpShadowProperty(kDefaultShadowColor, kDefaultShadowDir);
    }

    /// <summary>The height fog ramp x + y * height runs from 1 at the start height to 0 at the bias height.</summary>
    public void RefreshFog()
    {
        if (!useVerticalFog)
        {
            Shader.DisableKeyword(kVerticalFog);
            return;
        }
        Shader.EnableKeyword(kVerticalFog);
        Shader.SetGlobalColor(_VerticalFogColor, ShadowRendering.ToLinear(verticalFogColor));
        // With start 10 and bias 0, a is -10 and the vector is (0, 0.1): height 10 gives 1 and
        // height 0 gives 0. The start may lie above or below the bias; the sign of a turns the
        // ramp round.
        float a = verticalFogBias - verticalFogStart;
        // Equal heights would divide by zero. The tiny negative span makes a near step instead,
        // from 0 at that height to 1 a ten-thousandth above it.
        if (a == 0)
            a = -0.0001f;
        Shader.SetGlobalVector(_VerticalParams, new Vector4(verticalFogBias / a, -1 / a, 0, 0));
    }

    /// <summary>Hue in turns, saturation and brightness over 200.</summary>
    public void RefreshColorGradation()
    {
        if (!useColorGradation)
        {
            Shader.DisableKeyword(kColorGradation);
            return;
        }
        Shader.EnableKeyword(kColorGradation);
        // The first factor is 1/360 and the others 1/200: hue 90 becomes 0.25 and saturation 100
        // becomes 0.5.
        Shader.SetGlobalVector(
            _ColorGradationParams,
            new Vector4(hue * 0.0027777778f, saturation * 0.005f, brightness * 0.005f, 0)
        );
    }

    public void RefreshSceneFog()
    {
        var settings = Settings;
        // The switch is written in both cases; colour and distances are left untouched when the
        // fog is off.
        settings.Fog = useSceneFog;
        if (!useSceneFog)
            return;
        settings.FogColor = sceneFogColor;
        settings.FogStart = sceneFogStart;
        settings.FogEnd = sceneFogBias;
    }

    public void RefreshPlanarShadowParm()
    {
        if (useplanarShadowPerprety)
            ShadowRendering.SetUpShadowProperty(planarShadowColor, planarShadowDir);
    }

    public void RefreshCloudShadow()
    {
        if (!useCloudShadow)
        {
            // Drops the global reference to the texture as well as the keyword, so the shaders'
            // globals do not hold on to a picture of a scene that has gone.
            Shader.SetGlobalTexture(_CloudShadowTex, null);
            Shader.DisableKeyword(kCloudShadow);
            return;
        }
        Shader.EnableKeyword(kCloudShadow);
        Repeat(cloudShadowTex);
        Shader.SetGlobalTexture(_CloudShadowTex, cloudShadowTex);
        var p = cloudShadowPerprety;
        Shader.SetGlobalVector(_CloudShadowParams, new Vector4(p.X, p.Y, 1 / p.Z, p.W));
        Shader.SetGlobalColor(_CloudShadowColor, cloudShadowColor);
        Shader.SetGlobalFloat(_CloudShadowThreshold, cloudShadowThreshold);
    }

    public void RefreshBakeShadow()
    {
        if (!useBakeShadow)
        {
            Shader.SetGlobalTexture(_BakeShadowTex, null);
            // The off state publishes a strength of 1, not 0, together with the empty texture.
            Shader.SetGlobalVector(_BakeShadowParams2, new Vector4(1, 0, 0, 0));
            Shader.DisableKeyword(kBakeShadow);
            return;
        }
        Shader.EnableKeyword(kBakeShadow);
        // Only mipmaps are asked for here; unlike the cloud and rain textures, this one keeps its
        // own wrap mode. A missing texture is let through and the keyword stays on.
        if (bakeShadowTex is not null)
            bakeShadowTex.Mipmapped = true;
        Shader.SetGlobalTexture(_BakeShadowTex, bakeShadowTex);
        Shader.SetGlobalVector(_BakeShadowParams, bakeShadowPerprety);
        Shader.SetGlobalVector(_BakeShadowParams2, new Vector4(bakeShadowStrength, 0, 0, 0));
    }

    /// <summary>The light's colour, the ambient added to the shade, and the direction towards the light.</summary>
    public void RefreshLighting()
    {
        Shader.SetGlobalColor(_EnvColor, envColor);
        Shader.SetGlobalColor(_KXLightColor, lightColor);
        // The light shines along its turned +z axis and the shaders get the opposite vector: an
        // identity rotation publishes (0, 0, -1). The zero W marks a direction rather than a
        // point.
        var d = Vector3.Transform(Vector3.UnitZ, lightDir);
        Shader.SetGlobalVector(_KXLightDir, new Vector4(-d.X, -d.Y, -d.Z, 0));
    }

    /// <summary>
    /// Clouds and rain scroll over the whole world: their textures repeat, and lose detail with the texture resolution
    /// as every picture laid on the world does.
    /// </summary>
    static void Repeat(Texture? texture)
    {
        if (texture is null)
            return;
        texture.Wrap = WrapMode.Repeat;
        texture.Mipmapped = true;
    }

    public void RefreshRain()
    {
        // Rain needs a live noise texture as well as the flag, so a missing or destroyed one takes
        // the off path. That path clears the noise texture and the keyword; the mask and the other
        // rain values keep what was last published.
        if (!useRain || rainNoiseTex is null || !rainNoiseTex.IsAlive())
        {
            Shader.SetGlobalTexture(_RainNoise, null);
            Shader.DisableKeyword(kRain);
            return;
        }
        Shader.EnableKeyword(kRain);
        Repeat(rainNoiseTex);
        Shader.SetGlobalTexture(_RainNoise, rainNoiseTex);
        Shader.SetGlobalTexture(_RainMask, rainMask);
        Shader.SetGlobalVector(_RainWorldParams, rainWorldParams);
        Shader.SetGlobalFloat(_RainIntensity, rainInstensity);
        Shader.SetGlobalVector(_RainNoiseOffset, rainOffset);
        Shader.SetGlobalVector(_RainNoiseOffset2, rainOffset2);
    }
}
