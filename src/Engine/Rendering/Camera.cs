using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Physics;

namespace Dustwell.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Clears colour and depth.</summary>
    SolidColor,

    /// <summary>Clears depth only, drawing over what earlier cameras left.</summary>
    Depth,

    /// <summary>Clears nothing.</summary>
    Nothing,
}

/// <summary>Extra images a camera is asked to make.</summary>
public enum DepthTextureMode
{
    None,
    Depth,
    DepthNormals,
}

/// <summary>A pass over a camera's finished picture (see <see cref="Camera.AddImageEffect"/>).</summary>
public interface IImageEffect
{
    /// <summary>Asked once a frame before the camera draws; false leaves the camera drawing straight to its target.</summary>
    bool WantsImage(Camera camera);

    /// <summary>Writes all of <paramref name="destination"/> (null: the screen) from the camera's picture.</summary>
    void OnRenderImage(RenderContext context, RenderTexture source, RenderTexture? destination);
}

/// <summary>Points in a camera's drawing where callbacks may draw or change targets.</summary>
public enum CameraEvent
{
    BeforeOpaque,
    AfterOpaque,
    AfterTransparent,
}

/// <summary>
/// A perspective view of the world through the node it sits on, looking along the node's +z with +y up. Cameras draw
/// in ascending <see cref="Depth"/> (those with a target texture before those on the screen); each clears as its
/// flags say, draws the layers in its culling mask into its viewport rectangle, and the interface overlays follow.
/// Matrices are in row-vector form like node transforms: view space is left-handed with +z ahead.
/// </summary>
public sealed class Camera : Component
{
    Matrix4x4? _worldToCamera;
    Matrix4x4? _projection;
    float? _aspect;
    RenderScene? _scene;
    internal int Registration;
    static int s_registrations;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>Drawing order among cameras: lower first.</summary>
    public float Depth { get; set; }

    /// <summary>Layers drawn: bit n for layer n.</summary>
    public int CullingMask { get; set; } = Layers.Everything;

    /// <summary>Viewport in normalised target coordinates, origin bottom-left.</summary>
    public RectF Rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// Samples a pixel for smoothing edges (above 1, as many as the device allows): the camera then draws into a
    /// multisampled picture of its own, resolved before its image effects or its target see it.
    /// </summary>
    public int AntiAliasing { get; set; }

    /// <summary>
    /// Whether the camera draws into a floating-point picture of its own, whose colours may go above 1 for its image
    /// effects to read; what reaches an 8-bit target is clamped there as ever.
    /// </summary>
    public bool AllowHdr { get; set; }

    /// <summary>Whether the camera draws into a picture of its own, for its anti-aliasing or its high dynamic range.</summary>
    internal bool DrawsOwnPicture => AntiAliasing > 1 || AllowHdr;

    /// <summary>
    /// True while the camera is drawn under an interface that covers the whole screen, only so that its first draws'
    /// work (each variant's first use by the driver) is done before the cover lifts: nothing of what it draws then is
    /// seen or kept, so a hook that keeps a picture across frames takes none from such a drawing.
    /// </summary>
    public bool DrawingAhead { get; internal set; }

    /// <summary>Runs just before this camera culls and draws, every time it draws.</summary>
    public event Action<Camera>? PreCull;

    internal void RaisePreCull() => PreCull?.Invoke(this);

    /// <summary>Callbacks run at points of this camera's drawing, with the renderer's drawing context.</summary>
    public event Action<CameraEvent, RenderContext>? Drawing;

    List<CommandBuffer>[] _buffers =
    [
        [],
        [],
        [],
    ];

    /// <summary>Replays the buffer every time this camera reaches the point.</summary>
    public void AddCommandBuffer(CameraEvent point, CommandBuffer buffer) => _buffers[(int)point].Add(buffer);

    public void RemoveCommandBuffer(CameraEvent point, CommandBuffer buffer) => _buffers[(int)point].Remove(buffer);

    public IReadOnlyList<CommandBuffer> GetCommandBuffers(CameraEvent point) => _buffers[(int)point];

    List<IImageEffect> _imageEffects = [];

    /// <summary>What this camera is asked to make besides its picture; the passes that asked read it.</summary>
    public DepthTextureMode DepthTextureMode { get; set; }

    /// <summary>Runs before this camera culls and draws, each time it draws; may render other cameras.</summary>
    public event Action<Camera>? PreRender;

    /// <summary>
    /// Adds a pass over the finished picture: while any is active the camera draws into a temporary target, and its
    /// passes, in the order they were added, write the picture that reaches the camera's own target.
    /// </summary>
    public void AddImageEffect(IImageEffect effect)
    {
        if (!_imageEffects.Contains(effect))
            _imageEffects.Add(effect);
    }

    public void RemoveImageEffect(IImageEffect effect) => _imageEffects.Remove(effect);

    internal List<IImageEffect> ImageEffects => _imageEffects;

    internal bool HasPreRender => PreRender is not null;

    internal void RaisePreRender() => PreRender?.Invoke(this);

    /// <summary>Draws this camera now with one shader in place of every material (the replacement tag is not used).</summary>
    public void RenderWithShader(Shader shader, string replacementTag)
    {
        var renderer =
            Scene.Renderer ?? throw new InvalidOperationException("No renderer is attached to this camera's world.");
        renderer.RenderCamera(this, shader);
    }

    internal bool HasWork(CameraEvent point) => _buffers[(int)point].Count > 0 || Drawing is not null;

    internal void RaiseDrawing(CameraEvent point, RenderContext context)
    {
        var list = _buffers[(int)point];
        for (int i = 0; i < list.Count; i++)
            list[i].Execute(context);
        Drawing?.Invoke(point, context);
    }

    /// <summary>The tagged main camera of the current world: the first live camera whose node is tagged "MainCamera".</summary>
    public static Camera? Main => World.Exists ? MainOf(World.Current) : null;

    public static Camera? MainOf(World world)
    {
        // Asked every frame by whatever follows the view: an index loop, without an enumerator.
        var cameras = RenderScene.Of(world).Cameras;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].NodeOrNull?.Tag == "MainCamera")
                return cameras[i];
        return null;
    }

    /// <summary>Live cameras of the current world.</summary>
    public static IReadOnlyList<Camera> AllCameras => World.Exists ? RenderScene.Of(World.Current).Cameras : [];

    protected override void OnEnable()
    {
        _scene = RenderScene.Of(Node.World);
        Registration = Interlocked.Increment(ref s_registrations);
        _scene.Add(this);
    }

    protected override void OnDisable()
    {
        _scene?.Remove(this);
        _scene = null;
    }

    RenderScene Scene => _scene ?? RenderScene.Of(Node.World);

    // ---- size ----------------------------------------------------------------------------------------------------

    /// <summary>Size of what the camera draws into: its target texture, or the screen.</summary>
    public (int Width, int Height) TargetSize =>
        TargetTexture is { } t ? (t.Width, t.Height) : (Scene.ScreenWidth, Scene.ScreenHeight);

    /// <summary>The viewport in target pixels, origin bottom-left.</summary>
    public RectF PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            var r = Rect;
            float x0 = Math.Clamp(r.X, 0, 1) * w,
                y0 = Math.Clamp(r.Y, 0, 1) * h,
                x1 = Math.Clamp(r.XMax, 0, 1) * w,
                y1 = Math.Clamp(r.YMax, 0, 1) * h;
            return RectF.FromMinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>Width over height of the viewport, unless set.</summary>
    public float Aspect
    {
        get
        {
            if (_aspect is { } a)
                return a;
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
        set => _aspect = value;
    }

    // ---- matrices ------------------------------------------------------------------------------------------------

    /// <summary>World to view space (row-vector form): the inverse of the node's pose without scale, unless set.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            if (_worldToCamera is { } m)
                return m;
            var node = Node;
            var rotation = Matrix4x4.CreateFromQuaternion(node.Rotation);
            return Matrix4x4.CreateTranslation(-node.Position) * Matrix4x4.Transpose(rotation);
        }
        set => _worldToCamera = value;
    }

    public void ResetWorldToCameraMatrix() => _worldToCamera = null;

    /// <summary>View to clip space (row-vector form, GL depth range -1..1): the perspective of the settings, unless set.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => _projection ?? Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);
        set => _projection = value;
    }

    public void ResetProjectionMatrix() => _projection = null;

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>Left-handed perspective for row vectors: view z in [near, far] maps to clip depth -1..1.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * Mathx.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect,
            0,
            0,
            0,
            0,
            f,
            0,
            0,
            0,
            0,
            (far + near) / (far - near),
            1,
            0,
            0,
            -2f * far * near / (far - near),
            0
        );
    }

    // ---- projections ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Viewport coordinates of a world point: x and y 0..1 from the bottom-left of the viewport, z the signed distance
    /// ahead of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-12f)
            return new Vector3(0.5f, 0.5f, view.Z);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, view.Z);
    }

    /// <summary>Screen (target) pixels of a world point, origin bottom-left; z as in <see cref="WorldToViewportPoint"/>.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(
            r.Width > 0 ? (screen.X - r.X) / r.Width : 0,
            r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0,
            screen.Z
        );
    }

    /// <summary>The world point at viewport (x, y) lying <c>z</c> units ahead of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (near, far) = ViewSegment(viewport.X, viewport.Y);
        float t = MathF.Abs(far.Z - near.Z) < 1e-12f ? 0 : (viewport.Z - near.Z) / (far.Z - near.Z);
        var view = near + (far - near) * t;
        Matrix4x4.Invert(WorldToCameraMatrix, out var cameraToWorld);
        return Vector3.Transform(view, cameraToWorld);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through viewport point (x, y).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var (near, far) = ViewSegment(viewport.X, viewport.Y);
        Matrix4x4.Invert(WorldToCameraMatrix, out var cameraToWorld);
        var a = Vector3.Transform(near, cameraToWorld);
        var b = Vector3.Transform(far, cameraToWorld);
        return new Ray(a, b - a);
    }

    /// <summary>The ray from the near plane through a screen pixel position (origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    /// <summary>The view-space points where the line through viewport (x, y) crosses the near and far planes.</summary>
    (Vector3 Near, Vector3 Far) ViewSegment(float vx, float vy)
    {
        Matrix4x4.Invert(ProjectionMatrix, out var inverse);
        float nx = vx * 2 - 1,
            ny = vy * 2 - 1;
        var n = Vector4.Transform(new Vector4(nx, ny, -1, 1), inverse);
        var f = Vector4.Transform(new Vector4(nx, ny, 1, 1), inverse);
        return (new Vector3(n.X, n.Y, n.Z) / n.W, new Vector3(f.X, f.Y, f.Z) / f.W);
    }

    // ---- drawing -------------------------------------------------------------------------------------------------

    /// <summary>Draws this camera now, into its target, even while it is disabled (mirror and snapshot cameras).</summary>
    public void Render()
    {
        var renderer =
            Scene.Renderer ?? throw new InvalidOperationException("No renderer is attached to this camera's world.");
        renderer.RenderCamera(this);
    }

    /// <summary>
    /// Copies the settings of another camera (not its callbacks, nor its anti-aliasing and high dynamic range, which a
    /// camera is given for itself); this camera keeps its own node.
    /// </summary>
    public void CopyFrom(Camera other)
    {
        FieldOfView = other.FieldOfView;
        NearClipPlane = other.NearClipPlane;
        FarClipPlane = other.FarClipPlane;
        ClearFlags = other.ClearFlags;
        BackgroundColor = other.BackgroundColor;
        Depth = other.Depth;
        CullingMask = other.CullingMask;
        Rect = other.Rect;
        TargetTexture = other.TargetTexture;
        _aspect = other._aspect;
        _projection = other._projection;
        _worldToCamera = other._worldToCamera;
        Node.Position = other.Node.Position;
        Node.Rotation = other.Node.Rotation;
    }

    internal override Component CloneShallow()
    {
        var copy = (Camera)base.CloneShallow();
        copy._scene = null;
        copy.Drawing = null;
        copy.PreCull = null;
        copy.PreRender = null;
        copy._imageEffects = [];
        copy._buffers =
        [
            [],
            [],
            [],
        ];
        return copy;
    }
}
