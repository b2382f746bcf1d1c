/*
 * Draws the outline in two steps per frame, tied together by _depthMap. OnStart prepares the
 * target, the material and the depth camera, then Attach hooks the component to its own camera.
 * From then on OnPreRender has the depth camera fill a pooled map before the picture is drawn, and
 * OnRenderImage turns that map into the outline, publishes it and gives the map back. WantsImage
 * joins the two: without a map from the first step, the second is not asked for.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Scene.PostFx;

/// <summary>
/// A camera component that makes an outline texture of what its camera sees, every frame, and publishes it as the
/// global texture "_OutlineTex" for other shaders to lay over the picture; its own camera's picture passes through
/// unchanged. Edges are found from differences of normal and depth between neighbouring pixels of a normals-and-depth
/// picture that the sibling camera "DepthCamera" renders on request.
/// </summary>
public sealed class ScreenSpaceOutline : Component, IImageEffect
{
    public const string kOutlineShader = "KX/Effect/Outline-DepthNormalsBased";
    public const string kDepthCameraName = "DepthCamera";
    public const string kOutlineTex = "_OutlineTex";
    const string kDepthFar = "_DepthNormalsFar";

    Camera? _cam;
    RenderTexture? _outlineRT;
    Material? _outlineMtl;
    Camera? _occlusionCamera;
    Shader? _depthShader;
    /// <summary>
    /// Held only from OnPreRender to the end of OnRenderImage; null means that no map is waiting to
    /// be used.
    /// </summary>
    RenderTexture? _depthMap;
    readonly CommandBuffer _buffer = new("Screen Space Outline");

    public Color _outlineColor { get; set; } = Color.Black;

    public float _sampleRange { get; set; } = 0.5f;

    public float _normalDiffThreshold { get; set; } = 1f;

    public float _depthDiffThreshold { get; set; } = 1f;

    public RenderTexture? outlineTexture => _outlineRT;

    public Camera? occlusionCamera => _occlusionCamera;

    protected override void OnStart()
    {
        _cam = Node.GetComponent<Camera>();
        if (_cam is null)
        {
            Log.Error($"The screen-space outline on '{Node.Path}' has no camera of its own; it stays off.");
            Enabled = false;
            return;
        }
        CreateOutlineTarget();
        var shader = GFunc.FindShader(kOutlineShader);
        if (shader is null)
        {
            Log.Error($"The outline shader {kOutlineShader} is missing; the screen-space outline stays off.");
            Enabled = false;
            return;
        }
        // The four settings are copied into the material here and nowhere else, so a value set
        // after the start does not reach the shader.
        _outlineMtl = new Material(shader, "Screen Space Outline");
        _outlineMtl.SetColor("_OutlineColor", _outlineColor);
        _outlineMtl.SetFloat("_SampleRange", _sampleRange);
        _outlineMtl.SetFloat("_NormalDiffThreshold", _normalDiffThreshold);
        _outlineMtl.SetFloat("_DepthDiffThreshold", _depthDiffThreshold);
        InitOcclusionCamera();
        Attach();
    }

    /// <summary>
    /// Needs _cam to be set. The target has no depth buffer because only a full-screen blit writes
    /// to it, and clamping keeps samples at one border from wrapping round to the opposite one.
    /// </summary>
    void CreateOutlineTarget()
    {
        var (w, h) = _cam!.TargetSize;
        _outlineRT = RenderTexturePool.Get(w, h, depth: false, "Outline");
        _outlineRT.Filter = FilterMode.Bilinear;
        _outlineRT.Wrap = WrapMode.Clamp;
    }

    /// <summary>Finds the sibling "DepthCamera" and switches it off, so that it renders only on request.</summary>
    public void InitOcclusionCamera()
    {
        var parent = Node.Parent;
        var sibling = parent?.Find(kDepthCameraName);
        _occlusionCamera = sibling?.GetComponent<Camera>();
        if (_occlusionCamera is null)
        {
            Log.Error($"The screen-space outline on '{Node.Path}' has no sibling camera \"{kDepthCameraName}\".");
            Enabled = false;
            return;
        }
        _occlusionCamera.Enabled = false;
        _depthShader = Engine.Rendering.ShaderLibrary.Get(Engine.Rendering.ShaderLibrary.DepthNormals);
    }

    protected override void OnEnable()
    {
        // Without a material OnStart has not got far enough to attach; it calls Attach itself once
        // everything is ready, so this path serves later re-enabling.
        if (_outlineMtl is not null)
            Attach();
    }

    void Attach()
    {
        if (_cam is null)
            return;
        _cam.DepthTextureMode = DepthTextureMode.DepthNormals;
        // Removing the handler first keeps it subscribed once even if Attach runs twice in a row,
        // as it can through OnStart and OnEnable; removing one that is not there does nothing. A
        // double subscription would take two depth maps per frame and lose track of the first.
        _cam.PreRender -= OnPreRender;
        _cam.PreRender += OnPreRender;
        _cam.AddImageEffect(this);
    }

    /// <summary>
    /// Undoes the steps of Attach. The outline texture is kept, so re-enabling can go on with it;
    /// OnPreRender replaces it if the size has changed meanwhile.
    /// </summary>
    protected override void OnDisable()
    {
        if (_cam is null)
            return;
        _cam.DepthTextureMode = DepthTextureMode.None;
        _cam.PreRender -= OnPreRender;
        _cam.RemoveImageEffect(this);
    }

    protected override void OnUpdate()
    {
        // When this camera is not the main one, it takes over the main camera's field of view each
        // frame, so that its outlines match the main picture's zoom.
        if (_cam is not null && AppContext.instance.mainCamera is { } main && !ReferenceEquals(main, _cam))
            _cam.FieldOfView = main.FieldOfView;
    }

    void OnPreRender(Camera camera)
    {
        if (_occlusionCamera is null || _depthShader is null)
            return;
        // The outline follows the screen: a resize makes a new texture of the new size.
        var (w, h) = camera.TargetSize;
        // For example, going from 1920x1080 to 1280x720 fails the width test, so the old texture
        // goes back to the pool before a 1280x720 one is taken.
        if (_outlineRT is null || _outlineRT.Width != w || _outlineRT.Height != h)
        {
            RenderTexturePool.Release(_outlineRT);
            CreateOutlineTarget();
        }
        _depthMap = RenderTexturePool.Get(w, h, depth: true, "Outline Depth Normals");
        _occlusionCamera.TargetTexture = _depthMap;
        // Only the field of view is matched here; the depth camera's position and rotation are
        // left as the scene has them.
        _occlusionCamera.FieldOfView = camera.FieldOfView;
        _occlusionCamera.BackgroundColor = new Color(0.5f, 0.5f, 1f, 1f);
        // A solid clear gives pixels that no geometry covers one fixed value, instead of whatever
        // the pooled texture last held.
        _occlusionCamera.ClearFlags = CameraClearFlags.SolidColor;
        Shader.SetGlobalFloat(kDepthFar, _occlusionCamera.FarClipPlane);
        _occlusionCamera.RenderWithShader(_depthShader, "");
        // The map returns to the pool later in the frame, so the depth camera must not go on
        // pointing at it.
        _occlusionCamera.TargetTexture = null;
    }

    bool IImageEffect.WantsImage(Camera camera) =>
        IsActiveAndEnabled && _depthMap is not null && _outlineMtl is not null;

    void IImageEffect.OnRenderImage(RenderContext context, RenderTexture source, RenderTexture? destination)
    {
        // The buffer is reused every frame; without clearing, the commands of earlier frames would
        // run again.
        _buffer.Clear();
        _buffer.SetRenderTarget(_cam!.TargetTexture);
        _outlineMtl!.SetTexture("_DepthMap", _depthMap);
        _buffer.Blit(source, _outlineRT, _outlineMtl);
        _buffer.Blit(source, destination);
        _buffer.SetGlobalTexture(kOutlineTex, _outlineRT);
        context.ExecuteCommandBuffer(_buffer);
        // The recorded blit reads the map, so it may go back to the pool only after the buffer has
        // been executed. Setting the field to null makes WantsImage refuse until the next
        // OnPreRender supplies a new map.
        RenderTexturePool.Release(_depthMap);
        _depthMap = null;
    }

    protected override void OnDestroy()
    {
        RenderTexturePool.Release(_outlineRT);
        _outlineRT = null;
    }
}
