using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Scene.Shadow;

/// <summary>
/// Planar projected shadows: every registered caster is drawn again with one shared material that flattens it onto
/// the ground along the light, from one command buffer replayed by the main camera after its transparent pass. The
/// buffer is recorded again every 21 frames, and on the second frame after any change to the casters.
/// </summary>
public class ShadowRendering : Component
{
    public const string kShaderName = "KX/Proj/PlanarShadow";
    public const string kCommandBufferName = "KXDrawPlanarShadow";
    public const string kShadowColor = "_ShadowColor";
    public const string kLightDir = "_LightDir";
    public const int kRenderQueue = 3000;

    /// <summary>The look a scene gets when it sets none: black at 0.48 and the default light.</summary>
    public static readonly Color kDefaultColor = new(0, 0, 0, 0.48f);
    public static readonly Vector4 kDefaultDir = new(0.27f, 1.35f, 0.49f, 0.07f);

    static Material? _shadowMat;

    public int curFrame;
    public int updateFrame = 20;
    public readonly List<MeshRenderer> renderList = [];
    public CommandBuffer? cmb;
    public bool isActive;
    public bool qualityMask;

    public bool canExecute => isActive && !qualityMask;

    /// <summary>The one shadow material of all casters, made on first use from the shader found through the loader.</summary>
    public static Material? shadowMat
    {
        get
        {
            if (_shadowMat is not null && _shadowMat.IsAlive())
                return _shadowMat;
            if (FindShader(kShaderName) is not { } shader)
                return null;
            _shadowMat = new Material(shader, "KX Planar Shadow") { RenderQueue = kRenderQueue };
            _shadowMat.SetColor(kShadowColor, ToLinear(kDefaultColor));
            _shadowMat.SetVector(kLightDir, kDefaultDir);
            return _shadowMat;
        }
    }

    static Shader? FindShader(string name) =>
        AppContext.instance.HasManager<Res.ResLoader>() ? GFunc.FindShader(name) : Shader.Find(name);

    public void AddShadowObject(MeshRenderer renderer)
    {
        if (renderList.Contains(renderer))
            return;
        renderList.Add(renderer);
        UpdateNextFrame();
    }

    public void RemoveShadowObject(MeshRenderer renderer)
    {
        if (renderList.Remove(renderer))
            UpdateNextFrame();
    }

    /// <summary>The shadow's colour (stored in linear space) and its light direction, on the shared material.</summary>
    public static void SetUpShadowProperty(Color color, Vector4 dir)
    {
        if (shadowMat is not { } mat)
            return;
        mat.SetColor(kShadowColor, ToLinear(color));
        mat.SetVector(kLightDir, dir);
    }

    /// <summary>A colour from its display form to linear light, alpha unchanged.</summary>
    public static Color ToLinear(Color c) => new(ToLinear(c.R), ToLinear(c.G), ToLinear(c.B), c.A);

    static float ToLinear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    /// <summary>The next rebuild comes on the second frame from now.</summary>
    public void UpdateNextFrame() => curFrame = updateFrame - 1;

    public virtual void SetActive(bool active)
    {
        isActive = active;
        if (!canExecute)
            CleanCommandBuffer();
        UpdateNextFrame();
    }

    public void UpdateStatus()
    {
        if (!canExecute)
            CleanCommandBuffer();
        else
            UpdateNextFrame();
    }

    protected override void OnEnable() => UpdateNextFrame();

    protected override void OnDisable() => CleanCommandBuffer();

    protected override void OnUpdate()
    {
        if (!canExecute)
            return;
        if (++curFrame > updateFrame)
        {
            UpdateCommandBuffer();
            curFrame = 0;
        }
    }

    /// <summary>Records one shadow draw of every live caster that was seen in the last frame, in list order.</summary>
    public void UpdateCommandBuffer()
    {
        if (!canExecute)
            return;
        if (cmb is null)
        {
            cmb = new CommandBuffer(kCommandBufferName);
            AppContext.instance.ppMgr.AddCommandBuffer(CameraEvent.AfterTransparent, cmb);
        }
        cmb.Clear();
        if (shadowMat is not { } mat)
            return;
        foreach (var renderer in renderList)
            if (renderer.IsAlive() && renderer.IsVisible)
                cmb.DrawRenderer(renderer, mat, 0, 0);
    }

    public void CleanCommandBuffer()
    {
        if (cmb is null)
            return;
        AppContext.instance.ppMgr.RemoveCommandBuffer(CameraEvent.AfterTransparent, cmb);
        cmb = null;
    }
}
