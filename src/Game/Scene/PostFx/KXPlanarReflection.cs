using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;

namespace Dustwell.Game.Scene.PostFx;

/// <summary>
/// A mirror on a flat surface (still water, a polished floor). While switched on, each time a camera is about to
/// draw the surface it renders the scene mirrored in the surface's plane into a square texture, hands that to the
/// surface's material as "_PlaneReflection" and enables the material's keyword "UsePlaneReflection". It is a plain
/// mirror camera: no oblique clipping, no blur.
/// </summary>
public sealed class KXPlanarReflection : Component
{
    public const string kReflectionTexture = "_PlaneReflection";
    public const string kReflectionKeyword = "UsePlaneReflection";
    public const string kCameraName = "[KXReflectionCamera]";

    public FilterMode filterModel { get; set; } = FilterMode.Bilinear;

    public int texSize { get; set; } = 512;

    public int reflectLayerMask { get; set; } = Layers.Everything;

    public float clipPlaneOffset { get; set; } = 0.01f;

    public float nearPlaneDistance { get; set; } = 0.1f;

    public float farPlaneDistance { get; set; } = 1000f;

    public Color clearColor { get; set; } = Color.Black;

    /// <summary>The surface material that receives the reflection (scene data sets it).</summary>
    public Material? mat { get; set; }

    RenderTexture? m_reflectionMap;
    Camera? m_reflectionCamera;
    Camera? m_renderCamera;
    Material? lastMat;
    bool isUpdate;
    bool _rendering;
    MeshRenderer? _renderer;

    public RenderTexture? reflectionMap => m_reflectionMap;

    /// <summary>Mirror frames drawn so far.</summary>
    public int framesDrawn { get; private set; }

    protected override void OnEnable()
    {
        _renderer = Node.GetComponent<MeshRenderer>();
        if (_renderer is not null)
            _renderer.WillRender += OnWillRenderObject;
    }

    protected override void OnDisable()
    {
        if (_renderer.IsAlive())
            _renderer.WillRender -= OnWillRenderObject;
    }

    public void KeepRefreshReflec(bool update, Camera? camera)
    {
        m_renderCamera = camera;
        isUpdate = update;
    }

    /// <summary>The per-camera hook: a camera is about to draw the surface.</summary>
    public void OnWillRenderObject(Camera current)
    {
        // The mirror camera draws the surface too when its layer is in the mask: it must not start another mirror.
        if (!isUpdate || _rendering)
            return;
        if (!m_renderCamera.IsAlive())
            m_renderCamera = current;
        if (!m_renderCamera.IsAlive() || mat is null || ReferenceEquals(current, m_reflectionCamera))
            return;
        _rendering = true;
        try
        {
            CheckRes(m_renderCamera);
            DrawOneFrame(m_renderCamera);
        }
        finally
        {
            _rendering = false;
        }
    }

    public void CheckRes(Camera viewCamra)
    {
        EnsureReflectionCamera(viewCamra);
        EnsureReflectionTexture();
        EnsureReflectionMateral();
    }

    public void EnsureReflectionCamera(Camera viewCamera)
    {
        if (!m_reflectionCamera.IsAlive())
        {
            var node = new Node(Node.World, kCameraName);
            var camera = node.AddComponent<Camera>();
            // Disabled: it draws only when asked.
            camera.Enabled = false;
            camera.CopyFrom(viewCamera);
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = clearColor;
            camera.NearClipPlane = nearPlaneDistance;
            camera.FarClipPlane = farPlaneDistance + nearPlaneDistance;
            m_reflectionCamera = camera;
        }
        m_reflectionCamera.ResetProjectionMatrix();
    }

    public void EnsureReflectionTexture()
    {
        if (m_reflectionMap is not null && m_reflectionMap.Width == texSize && m_reflectionMap.Filter == filterModel)
            return;
        RenderTexturePool.Release(m_reflectionMap);
        var map = RenderTexturePool.Get(texSize, texSize, depth: true, "KXPlaneReflection" + texSize);
        // Seen at a slant from far off, the water samples the mirror much smaller than it is drawn.
        map.UseMipMap = true;
        map.Filter = filterModel;
        m_reflectionMap = map;
    }

    public void EnsureReflectionMateral()
    {
        if (!ReferenceEquals(mat, lastMat))
            lastMat = mat;
        if (lastMat is null)
            return;
        lastMat.SetTexture(kReflectionTexture, m_reflectionMap);
        lastMat.EnableKeyword(kReflectionKeyword);
    }

    public void DrawOneFrame(Camera viewCamera)
    {
        var mirror = m_reflectionCamera!;
        var n = Node.Up;
        var p = Node.Position;
        var plane = new Vector4(n, -Vector3.Dot(n, p) - clipPlaneOffset);
        var reflection = Matrix4x4.Identity;
        CalculateReflectionMatrix(ref reflection, plane);
        // Row-vector matrices: a point is first mirrored, then seen by the view camera.
        mirror.WorldToCameraMatrix = Matrix4x4.Transpose(reflection) * viewCamera.WorldToCameraMatrix;
        mirror.CullingMask = reflectLayerMask;
        mirror.TargetTexture = m_reflectionMap;
        var viewPos = viewCamera.Node.Position;
        mirror.Node.Position = Vector3.Transform(viewPos, Matrix4x4.Transpose(reflection));
        mirror.Aspect = viewCamera.Aspect;
        var forward = -ReflectVector(viewCamera.Node.Forward, n);
        mirror.Node.LookAt(mirror.Node.Position + forward, viewCamera.Node.Up);
        // The renderer turns the winding round itself for a mirrored view, which is the face swap a mirror needs.
        mirror.Render();
        framesDrawn++;
    }

    /// <summary>The mirror matrix of a plane (a, b, c, d), in the column form: rows as written, translation last.</summary>
    public static void CalculateReflectionMatrix(ref Matrix4x4 reflectionMat, Vector4 plane)
    {
        float a = plane.X,
            b = plane.Y,
            c = plane.Z,
            d = plane.W;
        reflectionMat = new Matrix4x4(
            1 - 2 * a * a,
            -2 * a * b,
            -2 * a * c,
            -2 * a * d,
            -2 * b * a,
            1 - 2 * b * b,
            -2 * b * c,
            -2 * b * d,
            -2 * c * a,
            -2 * c * b,
            1 - 2 * c * c,
            -2 * c * d,
            0,
            0,
            0,
            1
        );
    }

    public static Vector3 ReflectVector(Vector3 vec, Vector3 normal) => 2 * Vector3.Dot(normal, vec) * normal - vec;

    protected override void OnDestroy()
    {
        if (m_reflectionCamera.IsAlive())
            Node.DestroyImmediate(m_reflectionCamera.Node);
        RenderTexturePool.Release(m_reflectionMap);
        lastMat?.DisableKeyword(kReflectionKeyword);
        m_reflectionMap = null;
        m_reflectionCamera = null;
        lastMat = null;
    }
}
