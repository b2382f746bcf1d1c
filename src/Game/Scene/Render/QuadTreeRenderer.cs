using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using Dustwell.Game.Scene.PostFx;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Scene.Render;

/// <summary>
/// The static scenery's drawing on the main camera: two command buffers, run just before and just after the opaque
/// geometry, re-recorded only when the camera moved or a refresh was asked for. On the 30th still frame the scenery is
/// captured into a screen-sized picture; from then on that picture is the background, followed by a depth-only pass
/// of the same objects so that moving ones still hide behind them.
/// </summary>
public sealed class QuadTreeRenderer : Component
{
    public const byte UPDATE_FLAG_AUTO = 0;
    public const byte UPDATE_FLAG_ENABLED = 2;
    public const byte UPDATE_FLAG_ONEFRAME = 4;
    public const byte UPDATE_FLAG_LOSEFOCUS = 8;
    public const byte UPDATE_FLAG_GAMEPAUSE = 16;
    public const byte UPDATE_FLAG_FORCEUPDATE = 32;
    public const byte UPDATE_FLAG_WEATHER = 64;
    public const int maxFrame = 30;

    public const string kFullScreenShader = "Unlit/KXfullScreen";
    public const string kDepthPassShader = "KX/CommonDepthPass";
    public const string kEmptyOperationShader = "KX/TA/EmptyOperation";

    public static int updateFlag;
    public static uint stayFrame;
    public static QuadTreeRenderer? instance;

    public bool useRtRender = true;
    public RenderTexture? dummyBg;
    public CommandBuffer? beforeForwardOpaque;
    public CommandBuffer? afterForwarOpaque;
    public Material? biltMat;
    public Material? flushMaterial;
    public Vector3 lastPos;
    public Quaternion rotation;
    public float fov,
        far,
        near,
        aspect;
    public Shader? depthPass;
    public bool setRes;
    public bool updateCmd;
    public SceneQuadTree? sceneQuadTree;
    public readonly int _MainTexID = Shader.PropertyToID("_MainTex");
    Camera? _camera;
    Camera? _hooked;
    ApplicationEvents? _application;

    /// <summary>Re-collections so far (for measuring and tests).</summary>
    public int collections { get; private set; }

    protected override void OnCreate()
    {
        instance = this;
        _application = Node.World.Application;
        _application.PauseChanged += OnPauseChanged;
    }

    protected override void OnEnable()
    {
        if (sceneQuadTree is not null)
        {
            RegisterQuadTree(sceneQuadTree);
            RefeshStaticObject();
        }
    }

    protected override void OnDisable() => ReleaseRes();

    protected override void OnDestroy()
    {
        if (_application is not null)
            _application.PauseChanged -= OnPauseChanged;
        Unhook();
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>On the desktop going to the background is losing focus: live drawing until it comes back.</summary>
    void OnPauseChanged(bool paused)
    {
        SetUpdateFlag(UPDATE_FLAG_LOSEFOCUS, paused);
        RefeshStaticObject();
    }

    public Camera? renderCamera =>
        _camera.IsAlive() ? _camera : _camera = Node.GetComponent<Camera>() ?? AppContext.instance.mainCamera;

    public void RegisterQuadTree(SceneQuadTree tree)
    {
        sceneQuadTree = tree;
        SetUpRes();
        RefeshStaticObject();
    }

    public void UnRegisterQuadTree()
    {
        sceneQuadTree = null;
        ReleaseRes();
    }

    public static void RefeshStaticObject() => SetUpdateFlag(UPDATE_FLAG_ONEFRAME, true);

    public static void SetUpdateFlag(byte flag, bool isUse)
    {
        if (isUse)
            updateFlag |= flag;
        else
            updateFlag &= ~flag;
    }

    public void ForecRender() => renderCamera?.Render();

    public void SetUpRes()
    {
        if (setRes)
            return;
        if (biltMat is null)
        {
            var fullScreen = GFunc.FindShader(kFullScreenShader);
            depthPass = GFunc.FindShader(kDepthPassShader);
            if (fullScreen is null)
            {
                Enabled = false;
                Log.Error("shader异常");
                return;
            }
            if (depthPass is null)
            {
                Enabled = false;
                Log.Error("depthPass shader异常");
                return;
            }
            biltMat = new Material(fullScreen, "KXStaticRendererBlit");
            // Without the empty-operation shader the capture's closing draw is skipped; nothing else needs it.
            if (GFunc.FindShader(kEmptyOperationShader) is { } empty)
                flushMaterial = new Material(empty, "KXStaticRendererFlush");
        }
        var camera = renderCamera;
        if (camera is null)
            return;
        TakeTarget(camera);
        SetCmd(ref beforeForwardOpaque, "KXStaticRendererBeforeOpaque");
        SetCmd(ref afterForwarOpaque, "KXStaticRendererAfterOpaque");
        var pp = AppContext.instance.ppMgr;
        pp.AddCommandBuffer(CameraEvent.BeforeOpaque, beforeForwardOpaque!);
        pp.AddCommandBuffer(CameraEvent.AfterOpaque, afterForwarOpaque!);
        Hook(camera);
        setRes = true;
    }

    /// <summary>A still picture of the camera's size from the pool; the old one goes back.</summary>
    void TakeTarget(Camera camera)
    {
        if (dummyBg is not null)
            RenderTexturePool.Release(dummyBg);
        int width = Math.Max(1, camera.PixelWidth),
            height = Math.Max(1, camera.PixelHeight);
        // With a depth of its own, so that the scenery's depth is laid back with its picture instead of drawn again.
        dummyBg = RenderTexturePool.Get(width, height, depth: true, name: "KXSticeRenderRT");
        // Pixel for pixel, so that the cached picture is exactly the live one.
        dummyBg.Filter = FilterMode.Point;
    }

    public void ReleaseRes()
    {
        if (!setRes)
            return;
        RenderTexturePool.Release(dummyBg);
        dummyBg = null;
        var pp = AppContext.instance.ppMgr;
        pp.RemoveCommandBuffer(CameraEvent.BeforeOpaque, beforeForwardOpaque!);
        pp.RemoveCommandBuffer(CameraEvent.AfterOpaque, afterForwarOpaque!);
        Unhook();
        setRes = false;
    }

    public static void SetCmd(ref CommandBuffer? cmd, string name)
    {
        if (cmd is null)
            cmd = new CommandBuffer();
        else
            cmd.Clear();
        cmd.Name = name;
    }

    void Hook(Camera camera)
    {
        Unhook();
        camera.PreCull += OnPreCull;
        _hooked = camera;
    }

    void Unhook()
    {
        if (_hooked is not null)
            _hooked.PreCull -= OnPreCull;
        _hooked = null;
    }

    public bool CheckCameraMove()
    {
        var camera = renderCamera;
        if (camera is null)
            return false;
        var node = camera.Node;
        var pos = node.Position;
        var rot = node.Rotation;
        bool same =
            Vector3.DistanceSquared(pos, lastPos) < 9.99999944e-11f
            && Quaternion.Dot(rot, rotation) > 0.999999f
            && camera.FieldOfView == fov
            && camera.FarClipPlane == far
            && camera.NearClipPlane == near
            && camera.Aspect == aspect;
        if (same)
            return false;
        lastPos = pos;
        rotation = rot;
        fov = camera.FieldOfView;
        far = camera.FarClipPlane;
        near = camera.NearClipPlane;
        aspect = camera.Aspect;
        return true;
    }

    public static bool CheckUpdateFlag()
    {
        bool hit = false;
        if ((updateFlag & UPDATE_FLAG_ENABLED) != 0)
        {
            updateFlag &= ~UPDATE_FLAG_ENABLED;
            hit = true;
        }
        if ((updateFlag & UPDATE_FLAG_ONEFRAME) != 0)
        {
            updateFlag &= ~UPDATE_FLAG_ONEFRAME;
            hit = true;
        }
        return hit || updateFlag > 7;
    }

    /// <summary>The per-frame step, just before the camera culls and draws.</summary>
    void OnPreCull(Camera camera)
    {
        if (sceneQuadTree is null || !setRes || !IsActiveAndEnabled)
            return;
        // A resized screen needs a still picture of its new size.
        if (dummyBg is null || dummyBg.Width != camera.PixelWidth || dummyBg.Height != camera.PixelHeight)
        {
            TakeTarget(camera);
            RefeshStaticObject();
        }
        if (CheckCameraMove() || !useRtRender || CheckUpdateFlag())
        {
            sceneQuadTree.UpdateRenderContent();
            collections++;
            stayFrame = 0;
            updateCmd = true;
        }
        var before = beforeForwardOpaque!;
        var after = afterForwarOpaque!;
        if (camera.DrawingAhead)
        {
            // Not seen, so neither counted nor let near the still picture: the scenery is drawn as it stands, and the
            // next frame that is seen records its buffers again for where its count is.
            before.Clear();
            after.Clear();
            sceneQuadTree.DrawBatches(after, 0);
            updateCmd = true;
            return;
        }
        stayFrame++;
        if (stayFrame == maxFrame)
        {
            before.Clear();
            after.Clear();
            sceneQuadTree.DrawBatches(before, 0);
            before.CopyCameraTarget(dummyBg!);
            before.SetRenderTarget(null);
            if (flushMaterial is not null)
                before.DrawMesh(GPUDrawHelper.fullscreenTriangle, Matrix4x4.Identity, flushMaterial, 0, 0);
            updateCmd = true;
        }
        else if (stayFrame > maxFrame)
        {
            if (updateCmd)
            {
                before.Clear();
                after.Clear();
                biltMat!.SetTexture(_MainTexID, dummyBg);
                // The still picture is laid down as a copy: what the opaque full-screen draw of it through biltMat
                // would give, pixel for pixel (same size, point sampled), without shading a screen of pixels. The
                // first frame then draws the scenery's depth-only pass over it and takes the depth that leaves into
                // the still picture; later frames copy that depth with the picture instead of drawing the scenery's
                // triangles again (the pass is recorded once, so its depths are the same every frame).
                before.CopyIntoCameraTarget(dummyBg!, withDepth: true);
                sceneQuadTree.DrawBatches(before, 1);
                before.CopyCameraTarget(dummyBg!, withDepth: true);
                before.EndDepthStandIn();
                updateCmd = false;
            }
            stayFrame = maxFrame + 1;
        }
        else if (updateCmd)
        {
            before.Clear();
            after.Clear();
            sceneQuadTree.DrawBatches(after, 0);
            updateCmd = false;
        }
    }
}
