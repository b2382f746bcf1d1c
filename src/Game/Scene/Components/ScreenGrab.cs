using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Scene.Components;

/// <summary>
/// An effect that refracts the scene behind it: its renderer sits on the layer "GrabMask", so the camera leaves it
/// alone, and the grab draws it right after the screen has been copied into the texture its shader samples.
/// </summary>
public sealed class GrabObject : Component
{
    public bool afterAlpha { get; set; } = true;

    public MeshRenderer? render { get; set; }

    protected override void OnCreate() => render ??= Node.GetComponent<MeshRenderer>();

    protected override void OnEnable()
    {
        if (render is not null)
            FastGrabMgr.instance.AddObject(this);
        Node.Layer = Layers.GrabMask;
    }

    protected override void OnDisable()
    {
        if (render is not null)
            FastGrabMgr.instance.RemoveObject(this);
    }
}

/// <summary>
/// The screen grab of refracting effects: one command buffer on the main camera after its opaque pass copies the
/// screen into the global texture "_KXGrabAfterForwardOpaque" and then draws the grabbing effects.
/// </summary>
public sealed class FastGrabMgr : Singleton<FastGrabMgr>
{
    public const string kFlushShader = "KX/TA/EmptyOperation";

    static Material? s_FlushMaterial;

    public GrabRes? opaqueRes;

    /// <summary>The grab after the transparent pass; nothing asks for it, so it is never made.</summary>
    public GrabRes? alphaRes;

    /// <summary>Made once from the empty-operation shader, hidden and never saved; none while the shader is missing.</summary>
    public static Material? flushMaterial
    {
        get
        {
            if (s_FlushMaterial is not null && s_FlushMaterial.IsAlive())
                return s_FlushMaterial;
            var shader = AppContext.instance.HasManager<Res.ResLoader>()
                ? GFunc.FindShader(kFlushShader)
                : Shader.Find(kFlushShader);
            if (shader is null)
                return null;
            return s_FlushMaterial = new Material(shader, "KX-Flush Material");
        }
    }

    public void AddObject(GrabObject obj)
    {
        if (obj.afterAlpha)
            return;
        opaqueRes ??= new GrabRes(CameraEvent.AfterOpaque);
        opaqueRes.AddObject(obj);
    }

    public void RemoveObject(GrabObject obj)
    {
        if (obj.afterAlpha)
            alphaRes?.RemoveObject(obj);
        else
            opaqueRes?.RemoveObject(obj);
    }

    /// <summary>One grab at one point of the main camera's drawing.</summary>
    public sealed class GrabRes(CameraEvent cEvent)
    {
        public const string kCmdName = "KXGrabCmd";
        public const string kGrabPrefix = "_KXGrab";

        public readonly CameraEvent cEvent = cEvent;
        public RenderTexture? rt;
        public readonly CommandBuffer cmd = new(kCmdName);
        public float downSampling = 1;
        public Material? mat;
        public readonly List<GrabObject> objList = new(4);
        public bool cmdCleared = true;
        public bool setBuffer;
        public bool qualityMask;
        public uint qualityListener;

        /// <summary>"_KXGrab" and the camera point the copy is taken at.</summary>
        public string globalName =>
            kGrabPrefix + (cEvent == CameraEvent.AfterOpaque ? "AfterForwardOpaque" : "AfterForwardAlpha");

        public void AddObject(GrabObject obj)
        {
            if (objList.Contains(obj))
                return;
            if (!qualityMask)
            {
                if (cmdCleared)
                {
                    ResetCmd();
                    cmdCleared = false;
                }
                if (obj.render.IsAlive())
                    cmd.DrawRenderer(obj.render);
            }
            objList.Add(obj);
        }

        public void RemoveObject(GrabObject obj)
        {
            if (!objList.Remove(obj))
                return;
            if (objList.Count > 0)
                Refresh();
            else
                StopCmd();
        }

        public void Refresh()
        {
            if (qualityMask)
                return;
            ResetCmd();
            foreach (var obj in objList)
                if (obj.render.IsAlive())
                    cmd.DrawRenderer(obj.render);
        }

        /// <summary>A fresh screen-sized texture under the global name, and the copy of the screen into it.</summary>
        public void ResetCmd()
        {
            RenderTexturePool.Release(rt);
            var (width, height) = ScreenSize();
            rt = RenderTexturePool.Get(
                Math.Max(1, (int)(width * downSampling)),
                Math.Max(1, (int)(height * downSampling)),
                depth: false,
                name: globalName
            );
            Shader.SetGlobalTexture(globalName, rt);
            cmd.Clear();
            cmd.CopyCameraTarget(rt);
            cmd.SetRenderTarget(null);
            if (!setBuffer)
            {
                AppContext.instance.ppMgr.AddCommandBuffer(cEvent, cmd);
                setBuffer = true;
            }
        }

        static (int Width, int Height) ScreenSize() =>
            AppContext.instance.mainCamera is { } camera ? camera.TargetSize : (1280, 720);

        public void StopCmd()
        {
            if (setBuffer)
                AppContext.instance.ppMgr.RemoveCommandBuffer(cEvent, cmd);
            cmd.Clear();
            cmdCleared = true;
            setBuffer = false;
            RenderTexturePool.Release(rt);
            rt = null;
        }
    }
}
