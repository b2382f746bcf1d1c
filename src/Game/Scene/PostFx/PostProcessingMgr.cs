using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Rendering.Post;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Scene.PostFx;

/// <summary>
/// Connects the main camera to the post-processing stack: it puts the stack's layer and one global volume on the main
/// camera and loads the one profile the whole game uses; features switch the profile's effects on and off and reach
/// their settings through it; it applies the quality level to the effects; and it is the one place where command
/// buffers are attached to or detached from the main camera.
/// </summary>
public sealed class PostProcessingMgr : Component
{
    public const string kResourcesPath = "PostProcessing/Client-PostProcessResources.asset";
    public const string kProfilePath = "PostProcessing/MainCamera-Profile.asset";
    public const string kPostProcessLayer = "PostProcess";

    Camera? _mainCamera;
    PostProcessLayer? _ppLayer;
    PostProcessVolume? _ppVolume;
    PostProcessResources? _ppResources;
    bool _resInit;
    bool _destroyed;
    bool _fading;

    public bool destroyed => _destroyed;

    public bool fading => _fading;

    public PostProcessLayer? ppLayer => _ppLayer;

    public PostProcessVolume? ppVolume => _ppVolume;

    /// <summary>The quality level last applied through <see cref="SetQuality"/> (0 before the first).</summary>
    public int quality { get; private set; }

    public void Init()
    {
        LoadPostProcessResources();
        InitMainCameraPPLayer();
        InitPostProcessVolume();
        WaterSurfaces.Listen();
    }

    public void LoadPostProcessResources()
    {
        _ppResources = PostProcessBuiltins.Load(kResourcesPath) as PostProcessResources;
        InitPPLayerResources();
    }

    public void InitMainCameraPPLayer()
    {
        _mainCamera = AppContext.instance.mainCamera;
        if (_mainCamera is null)
            return;
        var node = _mainCamera.Node;
        // The volume rides on the camera's own node, so the node stands on the layer that the layer listens to.
        node.Layer = Layers.PostProcess;
        var layer = node.GetComponent<PostProcessLayer>() ?? node.AddComponent<PostProcessLayer>();
        layer.Enabled = true;
        layer.volumeTrigger = node;
        layer.volumeLayer = Layers.GetMask(kPostProcessLayer);
        layer.antialiasingMode = PostProcessAntialiasing.None;
        layer.stopNaNPropagation = true;
        _ppLayer = layer;
        InitPPLayerResources();
    }

    public void InitPPLayerResources()
    {
        if (_resInit || _ppLayer is null || _ppResources is null)
            return;
        _ppLayer.Init(_ppResources);
        _resInit = true;
    }

    public void InitPostProcessVolume()
    {
        if (_mainCamera is null)
            return;
        var node = _mainCamera.Node;
        var volume = node.GetComponent<PostProcessVolume>() ?? node.AddComponent<PostProcessVolume>();
        volume.Enabled = true;
        volume.isGlobal = true;
        volume.weight = 1;
        _ppVolume = volume;
        SetPPProfile(kProfilePath);
    }

    public void SetPPProfile(string path)
    {
        if (_ppVolume is not null)
            _ppVolume.profile = PostProcessBuiltins.Load(path) as PostProcessProfile;
        EnablePostProccess(true);
        ActivateEffect<Vignette>(true);
    }

    /// <summary>Whether the whole stack was last switched on.</summary>
    public bool postProcessing { get; private set; } = true;

    public void EnablePostProccess(bool enable)
    {
        postProcessing = enable;
        if (_ppLayer.IsAlive())
            _ppLayer.Enabled = enable;
        if (_ppVolume.IsAlive())
            _ppVolume.Enabled = enable;
    }

    /// <summary>The profile's settings of effect T, or null without a volume, a profile or such an effect.</summary>
    public T? GetEffect<T>()
        where T : PostProcessEffectSettings => _ppVolume?.profile?.GetSetting<T>();

    public void ActivateEffect<T>(bool active)
        where T : PostProcessEffectSettings
    {
        if (GetEffect<T>() is { } effect)
            effect.active = active;
    }

    public void SetEffectQualityMask<T>(bool isMask)
        where T : PostProcessEffectSettings
    {
        if (GetEffect<T>() is { } effect)
            effect.qualityMask = isMask;
    }

    public void ResetAllEffect()
    {
        ActivateEffect<ScreenOutline>(false);
        ActivateEffect<ColorGrading>(false);
        ActivateEffect<OutlineBlend>(false);
        ActivateEffect<Vignette>(false);
        ActivateEffect<ScreenGradient>(false);
        ActivateEffect<FrameCapture>(false);
    }

    public void FadeIn(float time) => Fade(1, time);

    public void FadeOut(float time) => Fade(0, time);

    void Fade(float to, float time)
    {
        if (_fading || _ppVolume is not { } volume)
            return;
        _fading = true;
        Tweens.To(() => volume.weight, w => volume.weight = w, to, time, volume).OnComplete(() => _fading = false);
    }

    /// <summary>Bloom is masked below level 3; vignette, the screen gradient and colour grading below level 2.</summary>
    public void SetQuality(int level)
    {
        quality = level;
        SetEffectQualityMask<Bloom>(level < 3);
        SetEffectQualityMask<Vignette>(level < 2);
        SetEffectQualityMask<ScreenGradient>(level < 2);
        SetEffectQualityMask<ColorGrading>(level < 2);
    }

    /// <summary>Attaches a command buffer to the main camera at a point of its drawing.</summary>
    public void AddCommandBuffer(CameraEvent cEvent, CommandBuffer cmd)
    {
        if (AppContext.instance.mainCamera is { } camera)
            camera.AddCommandBuffer(cEvent, cmd);
        else
            Log.Warning("commandbuffer add invalid camera:" + cmd.Name);
    }

    public void RemoveCommandBuffer(CameraEvent cEvent, CommandBuffer cmd)
    {
        if (AppContext.instance.mainCamera is { } camera)
            camera.RemoveCommandBuffer(cEvent, cmd);
    }

    protected override void OnDestroy() => _destroyed = true;
}
