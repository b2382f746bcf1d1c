using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Platform;
using Silk.NET.OpenGL;
using Shader = Dustwell.Engine.Graphics.Shader;
using Texture = Dustwell.Engine.Graphics.Texture;

namespace Dustwell.Engine.Rendering;

/// <summary>Counts of the latest frame, for the developer overlay and for measuring.</summary>
public readonly record struct RenderStats(int Cameras, int DrawCalls, int Triangles, double CpuMilliseconds);

/// <summary>
/// Draws a world's frame with GL: every live camera (those with target textures first, then by depth), each sorting
/// opaque draws front to back and transparent ones back to front, and then the overlay sources over the screen, each
/// draw list batched with clip rectangles as scissors and masks in the stencil. Attach it to a world to draw on every
/// frame's draw point. Its GL calls are recorded through the host's <see cref="GlQueue"/> and played on the host's
/// render thread; reading pixels back waits for them.
/// </summary>
public sealed unsafe partial class Renderer : IDisposable
{
    const int kTransparentQueue = 3000;

    /// <summary>The most instances one instanced draw takes.</summary>
    public const int kMaxInstances = 1023;
    const int kSweepInterval = 300;

    readonly IGraphicsHost _host;
    readonly GlQueue _gl;
    readonly GlDevice _device;
    readonly GlState _state;
    readonly List<Camera> _cameraOrder = [];
    readonly List<CameraPass> _passes = [];
    readonly DrawList _overlayList = new();

    // The pool's targets left free too long, whose driver copies go at the end of the frame.
    readonly List<RenderTexture> _idleTargets = [];
    readonly RenderContext _context;
    readonly uint _uiVao,
        _uiVbo,
        _uiEbo,
        _quadVao,
        _quadVbo,
        _instanceVbo;
    World? _world;
    Action? _onDraw;
    int _nesting;
    int _renderThread = -1;
    int _errorsLogged;
    int _framesSinceSweep;
    int _drawCalls,
        _triangles,
        _copies;
    bool _disposed;

    // Values every draw of the current camera shares.
    Matrix4x4 _view,
        _proj,
        _viewProj;
    Vector3 _cameraPosition;
    Vector4 _screenParams;
    bool _viewFlipped;
    RenderSettings _settings = new();
    float _uiClipAlpha = -1;
    Material? _replacement;
    readonly Dictionary<Shader, Material> _replacements = [];
    readonly List<List<IImageEffect>> _effectLists = [];

    public Renderer(IGraphicsHost host)
    {
        _host = host;
        host.MakeCurrent();
        _renderThread = Environment.CurrentManagedThreadId;
        _gl = host.Gl;
        _state = new GlState(_gl);
        _device = new GlDevice(_gl, _state);
        _context = new RenderContext(this);
        DeviceName = _gl.GetStringS(StringName.Renderer) ?? "";
        ShaderLibrary.RegisterBuiltins();
        DefaultUIMaterial = new Material(ShaderLibrary.Get(ShaderLibrary.UIDefault), "UI Default");
        BlitMaterial = new Material(ShaderLibrary.Get(ShaderLibrary.Blit), "Blit");

        _uiVao = _gl.GenVertexArray();
        _uiVbo = _gl.GenBuffer();
        _uiEbo = _gl.GenBuffer();
        _gl.BindVertexArray(_uiVao);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _uiVbo);
        _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, _uiEbo);
        uint stride = (uint)sizeof(UIVertex);
        _gl.EnableVertexAttribArray(0);
        _gl.VertexAttribPointer(0, 2, VertexAttribPointerType.Float, false, stride, (void*)0);
        _gl.EnableVertexAttribArray(2);
        _gl.VertexAttribPointer(2, 2, VertexAttribPointerType.Float, false, stride, (void*)8);
        _gl.EnableVertexAttribArray(3);
        _gl.VertexAttribPointer(3, 4, VertexAttribPointerType.UnsignedByte, true, stride, (void*)16);

        _instanceVbo = _gl.GenBuffer();
        _quadVao = _gl.GenVertexArray();
        _quadVbo = _gl.GenBuffer();
        _gl.BindVertexArray(_quadVao);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _quadVbo);
        ReadOnlySpan<float> triangle = [-1, -1, 3, -1, -1, 3];
        fixed (float* p = triangle)
            _gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(triangle.Length * 4), p, BufferUsageARB.StaticDraw);
        _gl.EnableVertexAttribArray(0);
        _gl.VertexAttribPointer(0, 2, VertexAttribPointerType.Float, false, 8, (void*)0);
        _gl.BindVertexArray(0);
        _state.Invalidate();
    }

    /// <summary>The graphics device's name as its driver gives it ("llvmpipe (LLVM 19.1.7, 256 bits)").</summary>
    public string DeviceName { get; }

    /// <summary>The material of overlay commands that bring none: "_MainTex" times vertex colour.</summary>
    public Material DefaultUIMaterial { get; }

    public Material BlitMaterial { get; }

    public RenderStats Stats { get; private set; }

    /// <summary>
    /// While set, every clear, draw and copy of the frames drawn is noted in it as well as made, each draw's triangles
    /// taken through its matrices on the processor; for measuring what a frame's drawing costs.
    /// </summary>
    public SubmittedFrame? Capture
    {
        get => _state.Capture;
        set => _state.Capture = value;
    }

    /// <summary>
    /// Whether depth-only passes draw with an empty fragment stage where that leaves their depths as they are (the
    /// default); off, they run their material's whole fragment stage with colour writes off. For comparing pictures.
    /// </summary>
    internal bool ShortDepthPasses { get; set; } = true;

    /// <summary>Texture uploads so far; a texture uploads again only when its version changes.</summary>
    public int TextureUploads => _device.UploadCount;

    /// <summary>
    /// What the renderer keeps in managed memory, in bytes: pixels, meshes, and recordings with their data; and the
    /// blocks for large data made so far.
    /// </summary>
    public (long Textures, long Meshes, long Recording, long BlocksMade) HeldBytes()
    {
        var (textures, meshes) = _device.CpuBytes();
        return (textures, meshes, _gl.RecordingBytes, _gl.BlockBytesMade);
    }

    /// <summary>
    /// Deletes the shader variants that nothing has drawn with since the last call; called as each scene loads, so
    /// that the driver holds the variants of the scene shown and not of every scene seen. Returns how many went.
    /// </summary>
    public int LetGoOfUnusedPrograms()
    {
        if (_disposed)
            return 0;
        EnsureCurrent();
        return _device.LetGoOfUnusedPrograms();
    }

    /// <summary>
    /// Deletes the render targets left free in the pool, with the driver's copies; called as each scene loads, before
    /// the C heap is trimmed. The new scene makes again those it asks for.
    /// </summary>
    public void LetGoOfFreeTargets()
    {
        if (_disposed)
            return;
        EnsureCurrent();
        RenderTexturePool.LetGoOfFree(_idleTargets);
        ForgetIdleTargets();
        _device.Flush();
    }

    void ForgetIdleTargets()
    {
        foreach (var target in _idleTargets)
            _device.Forget(target);
        _idleTargets.Clear();
    }

    /// <summary>The shader variants compiled and kept.</summary>
    public int ProgramCount => _device.ProgramCount;

    /// <summary>What the driver holds for the textures and render targets this renderer made.</summary>
    public (long Pictures, List<(string Name, int Width, int Height, bool Depth)> Targets) DriverHoldings() =>
        _device.DriverHoldings();

    // ---- world ---------------------------------------------------------------------------------------------------

    /// <summary>Draws the world's scene at the draw point of every frame, and serves its cameras' own render calls.</summary>
    public void Attach(World world)
    {
        Detach();
        _world = world;
        var scene = RenderScene.Of(world);
        scene.Renderer = this;
        _onDraw = () => Render(scene);
        world.Draw += _onDraw;
    }

    public void Detach()
    {
        if (_world is null)
            return;
        _world.Draw -= _onDraw;
        var scene = RenderScene.Of(_world);
        if (scene.Renderer == this)
            scene.Renderer = null;
        _world = null;
        _onDraw = null;
    }

    // ---- the frame -----------------------------------------------------------------------------------------------

    /// <summary>Draws one frame of a scene into the host's screen framebuffer.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage(
        "ApiDesign",
        "RS0030",
        Justification = "A frame's drawing time is a measured figure for the statistics, not game time."
    )]
    public void Render(RenderScene scene)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        long started = Stopwatch.GetTimestamp();
        EnsureCurrent();
        scene.Renderer ??= this;
        var (width, height) = _host.Size;
        scene.ScreenWidth = width;
        scene.ScreenHeight = height;
        scene.FrameIndex++;
        _settings = scene.Settings;
        _drawCalls = _triangles = 0;
        InstancedDraws = 0;
        MergedDraws = 0;
        SweepMergedParts();

        _state.Invalidate();
        _state.Framebuffer(_host.Framebuffer);
        _state.Viewport(0, 0, width, height);
        _state.Scissor(false);
        _state.Stencil(StencilMode.None, 0);
        NoteWrite(_state.CurrentFramebuffer);
        _state.Clear(true, true, true, Color.Black);

        _cameraOrder.Clear();
        _cameraOrder.AddRange(scene.Cameras);
        SortCameras(_cameraOrder);
        // Under an opaque screen-filling interface the cameras' picture cannot be seen: only those that draw into
        // pictures of their own still draw. The others are drawn ahead now and then, a few first draws at a time.
        bool covered = ScreenCovered(scene, width, height);
        bool ahead = covered && DrawAheadNow(scene);
        // Whether the screen holds nothing but clears when the interface comes to be drawn over it. What a camera
        // drawn ahead leaves under a covering interface is drawn over by it.
        bool bare = true;
        _screenClears.Clear();
        _screenKept = null;
        foreach (var camera in _cameraOrder)
        {
            if (!camera.IsActiveAndEnabled)
                continue;
            if (!covered || camera.TargetTexture is not null)
            {
                int draws = _drawCalls,
                    copies = _copies;
                // What an earlier camera left on the screen stands unless this one draws or clears its colour.
                var keptBefore = _screenKept;
                if (camera.TargetTexture is null)
                    _screenKept = null;
                DrawCamera(camera, scene);
                if (
                    camera.TargetTexture is null
                    && _screenKept is null
                    && _drawCalls == draws
                    && _copies == copies
                    && camera.ClearFlags is not CameraClearFlags.SolidColor
                )
                    _screenKept = keptBefore;
                if (camera.TargetTexture is not null)
                    continue;
                if (_drawCalls != draws || _copies != copies)
                    bare = false;
                else
                    _screenClears.Add((camera.ClearFlags, camera.BackgroundColor, camera.PixelRect));
            }
            else if (ahead)
                DrawCameraAhead(camera, scene);
        }
        if (!covered)
            _aheadDue = 0;

        DrawOverlays(scene, width, height, bare);
        scene.ClearSubmissions();

        RenderTexturePool.EndFrame(_idleTargets);
        ForgetIdleTargets();
        if (++_framesSinceSweep >= kSweepInterval)
        {
            _framesSinceSweep = 0;
            _device.Sweep();
        }
        CheckErrors();
        Stats = new RenderStats(
            _cameraOrder.Count,
            _drawCalls,
            _triangles,
            Stopwatch.GetElapsedTime(started).TotalMilliseconds
        );
    }

    /// <summary>
    /// New variants drawn for the first time in one frame of drawing ahead: the software rasteriser compiles code of
    /// its own for each at its first draw (tens of milliseconds on a loaded machine), so that the town drawn whole
    /// under its cover would spend a third of a second and more in one frame.
    /// </summary>
    public const int kFirstDrawsAhead = 1;

    /// <summary>Frames under a cover between two drawings ahead once one found nothing left to do.</summary>
    const int kAheadInterval = 8;

    int _aheadDue;
    bool _aheadHeld;

    // Ahead in every frame while the last drawing ahead left something out, else every few frames for what has
    // arrived since.
    bool DrawAheadNow(RenderScene scene)
    {
        if (scene.DrawAheadHolds > 0)
        {
            _aheadHeld = true;
            return false;
        }
        if (_aheadHeld)
        {
            _aheadHeld = false;
            _aheadDue = 0;
            return false;
        }
        if (--_aheadDue > 0)
            return false;
        _aheadDue = kAheadInterval;
        return true;
    }

    /// <summary>
    /// Draws a covered camera as it would be drawn, hooks, buffers and image effects included, but held to one pixel
    /// and to the first draws of a few variants, leaving out those drawn before: what its first drawing makes (the
    /// driver's code for each variant, buffers, targets) is then made under the cover, spread over its frames, rather
    /// than in the one frame that lifts it. A drawing that left something out is followed by another in the next
    /// frame.
    /// </summary>
    void DrawCameraAhead(Camera camera, RenderScene scene)
    {
        camera.DrawingAhead = true;
        _state.OnePixel = true;
        _device.FirstDrawsLeft = kFirstDrawsAhead;
        _device.Postponed = false;
        try
        {
            DrawCamera(camera, scene);
        }
        finally
        {
            if (_device.Postponed)
                _aheadDue = 1;
            _device.FirstDrawsLeft = -1;
            _device.Postponed = false;
            _state.OnePixel = false;
            camera.DrawingAhead = false;
        }
    }

    /// <summary>Draws one camera now (its own target, its own clear); for <see cref="Camera.Render"/>.</summary>
    internal void RenderCamera(Camera camera, Shader? replacement = null)
    {
        EnsureCurrent();
        var scene = RenderScene.Of(camera.Node.World);
        // Keep the outer camera's shared values: this may run inside another camera's drawing.
        var saved = (_view, _proj, _viewProj, _cameraPosition, _screenParams, _viewFlipped, _settings, _replacement);
        _settings = scene.Settings;
        _replacement = replacement is null ? null : ReplacementMaterial(replacement);
        try
        {
            DrawCamera(camera, scene);
        }
        finally
        {
            (_view, _proj, _viewProj, _cameraPosition, _screenParams, _viewFlipped, _settings, _replacement) = saved;
        }
    }

    /// <summary>
    /// What drawing a renderer first asks of the device, made now: its mesh's buffers, its materials' variants, drawn
    /// alone and, where it may be, instanced or merged with others of its kind, and the pictures they sample.
    /// </summary>
    internal void Prepare(MeshRenderer renderer)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        EnsureCurrent();
        var mesh = renderer.Mesh is { SubMeshCount: > 0 } m && m.IsAlive() ? m : null;
        if (mesh is not null)
            _device.Mesh(mesh);
        var block = renderer.Block;
        foreach (var material in renderer.SharedMaterials)
        {
            if (material is null || !material.IsAlive())
                continue;
            var shader = material.Shader;
            int white = WhiteTextures(material.Properties, block);
            bool instancable = material.EnableInstancing && Instancable(shader);
            bool mergeable = instancable && block is null && mesh is { VertexCount: > 0 and <= kMaxPartVertices };
            // Whether it joins others is asked of the plain-texture variants, and a group is drawn with its own;
            // where it stands decides whether the fog leaves it clear.
            PrepareTextures(_device.Program(shader, material, 0, forms: white), material.Properties, block);
            if (instancable)
                _device.Program(shader, material, 0, instanced: true);
            if (mergeable)
                _device.Program(shader, material, 0, parts: true);
            foreach (int fog in s_fogForms)
            {
                _device.Program(shader, material, 0, forms: white | fog);
                if (instancable)
                    _device.Program(shader, material, 0, instanced: true, forms: white | fog);
                if (mergeable)
                    _device.Program(shader, material, 0, parts: true, forms: white | fog);
            }
            // The pictures it samples are sent as well, so that its first draw uploads none.
            if (_device.Program(shader, material, 0, forms: white) is { } program)
                foreach (var s in program.Samplers)
                    if (
                        Resolve(s.Name, block, material.Properties, out var value)
                        && value.Ref is Texture texture
                        && texture.IsAlive()
                    )
                        _device.Texture(texture);
        }
    }

    static readonly int[] s_fogForms = [0, GlDevice.kFogClearForm];

    // The pictures a draw of the program samples, sent up now as its first draw would send them.
    void PrepareTextures(GlProgram? program, MaterialProperties material, MaterialProperties? block)
    {
        if (program is null)
            return;
        foreach (var s in program.Samplers)
            if (Resolve(s.Name, block, material, out var value) && value.Ref is Texture texture && texture.IsAlive())
                _device.Texture(texture);
    }

    Material ReplacementMaterial(Shader shader)
    {
        if (!_replacements.TryGetValue(shader, out var material))
            _replacements[shader] = material = new Material(shader, shader.Name);
        return material;
    }

    void EnsureCurrent()
    {
        int thread = Environment.CurrentManagedThreadId;
        if (thread == _renderThread)
            return;
        _host.MakeCurrent();
        _renderThread = thread;
        _state.Invalidate();
    }

    static void SortCameras(List<Camera> cameras)
    {
        // Target-texture cameras first, then by depth; equal depths keep the order they went live in.
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && CameraBefore(c, cameras[j]))
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = c;
        }
    }

    static bool CameraBefore(Camera a, Camera b)
    {
        bool at = a.TargetTexture is not null,
            bt = b.TargetTexture is not null;
        if (at != bt)
            return at;
        if (a.Depth != b.Depth)
            return a.Depth < b.Depth;
        return a.Registration < b.Registration;
    }

    // ---- cameras -------------------------------------------------------------------------------------------------

    CameraPass Pass()
    {
        while (_passes.Count <= _nesting)
            _passes.Add(new CameraPass());
        return _passes[_nesting];
    }

    void DrawCamera(Camera camera, RenderScene scene)
    {
        try
        {
            camera.RaisePreCull();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Before camera '{camera.NodeOrNull?.Path}' draws");
        }
        if (camera.HasPreRender)
        {
            // Work before the camera may draw other cameras: they get their own pass buffers.
            _nesting++;
            try
            {
                camera.RaisePreRender();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Before camera '{camera.NodeOrNull?.Path}' draws");
            }
            finally
            {
                _nesting--;
            }
        }
        bool effects = _replacement is null && CollectImageEffects(camera);
        if (effects)
            DrawCameraThroughEffects(camera, scene);
        else if (_replacement is null && camera.DrawsOwnPicture)
            DrawCameraThroughOwnPicture(camera, scene);
        else
            DrawCameraNow(camera, scene);
    }

    bool CollectImageEffects(Camera camera)
    {
        var effects = camera.ImageEffects;
        if (effects.Count == 0)
            return false;
        // One list a nesting level: an effect may draw other cameras, which collect their own.
        while (_effectLists.Count <= _nesting)
            _effectLists.Add([]);
        var wanted = _effectLists[_nesting];
        wanted.Clear();
        for (int i = 0; i < effects.Count; i++)
        {
            try
            {
                if (effects[i].WantsImage(camera))
                    wanted.Add(effects[i]);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Image effect {effects[i].GetType().Name} of camera '{camera.NodeOrNull?.Path}'");
            }
        }
        return wanted.Count > 0;
    }

    /// <summary>
    /// Draws the camera into a temporary target of its own size, then hands the picture through its image effects;
    /// the last one writes the camera's own target (or the screen).
    /// </summary>
    void DrawCameraThroughEffects(Camera camera, RenderScene scene)
    {
        var active = _effectLists[_nesting];
        var original = camera.TargetTexture;
        var (width, height) = camera.TargetSize;
        var outer = _noting;
        RenderTexture source;
        ChangedArea? changed;
        BeginNoting(camera);
        try
        {
            source = DrawCameraPicture(camera, scene, width, height);
        }
        finally
        {
            changed = EndNoting(camera, width, height);
            _noting = outer;
        }
        _context.Camera = camera;
        _nesting++;
        try
        {
            int count = active.Count;
            for (int i = 0; i < count; i++)
            {
                var effect = active[i];
                bool last = i == count - 1;
                var destination = last ? original : RenderTexturePool.Get(width, height, false, "Camera Effect");
                // Only the first effect takes the camera's own picture.
                _context.ChangedArea = i == 0 ? changed : null;
                try
                {
                    effect.OnRenderImage(_context, source, destination);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"Image effect {effect.GetType().Name} of camera '{camera.NodeOrNull?.Path}'");
                    Blit(source, destination);
                }
                RenderTexturePool.Release(source);
                if (!last)
                    source = destination!;
            }
        }
        finally
        {
            _context.ChangedArea = null;
            _nesting--;
            _state.Invalidate();
        }
    }

    void DrawCameraNow(Camera camera, RenderScene scene)
    {
        var pass = Pass();
        pass.Clear();
        var view = camera.WorldToCameraMatrix;
        var proj = camera.ProjectionMatrix;
        var viewProj = view * proj;
        var frustum = new Frustum(viewProj);
        int mask = camera.CullingMask;
        int frame = scene.FrameIndex;

        var renderers = scene.RendererList;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var node = r.NodeOrNull;
            var mesh = r.Mesh;
            if (node is null || mesh is null || mesh.SubMeshCount == 0 || !Layers.Contains(mask, node.Layer))
                continue;
            var bounds = r.Bounds;
            if (!frustum.Intersects(bounds))
                continue;
            r.DrawnFrame = frame;
            // Only the outermost cameras ask: a mirror camera drawn from a hook must not start another mirror.
            if (r.HasWillRender && _nesting == 0)
                pass.Hooks.Add(r);
            var materials = r.SharedMaterials;
            if (materials.Length == 0)
                continue;
            float depth = Vector3.Transform(bounds.Center, view).Z;
            var matrix = node.LocalToWorld;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var own = materials[Math.Min(s, materials.Length - 1)];
                if (own is null || !own.IsAlive())
                    continue;
                var material = _replacement ?? own;
                pass.Add(
                    new DrawItem
                    {
                        Renderer = r,
                        Mesh = mesh,
                        Matrix = matrix,
                        Material = material,
                        Block = r.Block,
                        Submesh = s,
                        Queue = own.RenderQueue,
                        Depth = depth,
                    }
                );
            }
        }

        var submissions = scene.SubmissionList;
        for (int i = 0; i < submissions.Count; i++)
        {
            var sub = submissions[i];
            if (sub.Camera is not null && !ReferenceEquals(sub.Camera, camera))
                continue;
            if (!Layers.Contains(mask, sub.Layer) || !sub.Mesh.IsAlive() || !sub.Material.IsAlive())
                continue;
            int count = Math.Min(sub.Count, sub.Matrices.Count);
            if (count == 0)
                continue;
            pass.Add(
                new DrawItem
                {
                    Mesh = sub.Mesh,
                    Matrix = Matrix4x4.Identity,
                    Material = sub.Material,
                    Block = sub.Properties,
                    Submesh = sub.Submesh,
                    Queue = sub.Material.RenderQueue,
                    InstanceList = sub.Matrices,
                    InstanceCount = count,
                }
            );
        }
        if (_nesting == 0)
            scene.EvaluateCullingGroups(camera, frustum);

        // Hooks may draw other cameras (mirrors); they get their own pass buffers.
        if (pass.Hooks.Count > 0)
        {
            _nesting++;
            try
            {
                foreach (var r in pass.Hooks)
                {
                    try
                    {
                        r.RaiseWillRender(camera);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(
                            e,
                            $"Before drawing '{r.NodeOrNull?.Path}' for camera '{camera.NodeOrNull?.Path}'"
                        );
                    }
                }
            }
            finally
            {
                _nesting--;
            }
        }

        pass.Sort(kTransparentQueue);
        GroupInstances(pass);
        BeginCamera(camera, view, proj);
        _context.Camera = camera;
        _nesting++;
        try
        {
            if (camera.HasWork(CameraEvent.BeforeOpaque))
                RaiseDrawing(camera, CameraEvent.BeforeOpaque);
            int split = pass.FirstTransparent;
            for (int i = 0; i < split; i++)
                DrawGrouped(pass, i);
            if (camera.HasWork(CameraEvent.AfterOpaque))
                RaiseDrawing(camera, CameraEvent.AfterOpaque);
            for (int i = split; i < pass.Count; i++)
                DrawGrouped(pass, i);
            if (camera.HasWork(CameraEvent.AfterTransparent))
                RaiseDrawing(camera, CameraEvent.AfterTransparent);
        }
        finally
        {
            _nesting--;
        }
    }

    void RaiseDrawing(Camera camera, CameraEvent point)
    {
        try
        {
            camera.RaiseDrawing(point, _context);
        }
        catch (Exception e)
        {
            // One faulty callback must not end the frame; the error reaches the log.
            Log.Exception(e, $"Camera '{camera.NodeOrNull?.Path}' at {point}");
        }
        // A callback may have moved to another target or drawn another camera: come back to this one.
        _context.Camera = camera;
        _state.Invalidate();
        BindCameraTarget(camera);
        SetCameraValues(camera.WorldToCameraMatrix, camera.ProjectionMatrix, camera);
    }

    void BeginCamera(Camera camera, Matrix4x4 view, Matrix4x4 proj)
    {
        SetCameraValues(view, proj, camera);
        var rect = BindCameraTarget(camera);
        if (camera.ClearFlags != CameraClearFlags.Nothing)
        {
            _state.Scissor(true, rect.X, rect.Y, rect.W, rect.H);
            _state.Stencil(StencilMode.None, 0);
            bool color = camera.ClearFlags == CameraClearFlags.SolidColor;
            NoteWrite(_state.CurrentFramebuffer);
            _state.Clear(color, true, true, camera.BackgroundColor);
        }
        _state.Scissor(false);
        NotePictureStart(camera, rect);
    }

    (int X, int Y, int W, int H) BindCameraTarget(Camera camera)
    {
        var target = camera.TargetTexture;
        if (target is not null)
        {
            _state.Framebuffer(_device.Target(target).Framebuffer);
        }
        else
            _state.Framebuffer(_host.Framebuffer);
        var pr = camera.PixelRect;
        int x = (int)MathF.Round(pr.X),
            y = (int)MathF.Round(pr.Y),
            w = (int)MathF.Round(pr.XMax) - x,
            h = (int)MathF.Round(pr.YMax) - y;
        _state.Viewport(x, y, w, h);
        return (x, y, w, h);
    }

    void SetCameraValues(Matrix4x4 view, Matrix4x4 proj, Camera camera)
    {
        _view = view;
        _proj = proj;
        _viewProj = view * proj;
        Matrix4x4.Invert(view, out var cameraToWorld);
        _cameraPosition = cameraToWorld.Translation;
        // A mirrored view turns clockwise triangles anticlockwise on screen.
        _viewFlipped = view.GetDeterminant() < 0;
        var (tw, th) = camera.TargetSize;
        _screenParams = new Vector4(tw, th, 1f / Math.Max(tw, 1), 1f / Math.Max(th, 1));
    }

    // ---- draws ---------------------------------------------------------------------------------------------------

    internal void DrawItemNow(in DrawItem item)
    {
        ReadOnlySpan<Matrix4x4> instances = default;
        if (item.InstanceCount > 0)
            instances = item.InstanceArray is { } array
                ? array.AsSpan(item.InstanceOffset, item.InstanceCount)
                : CollectionsMarshal.AsSpan(item.InstanceList).Slice(item.InstanceOffset, item.InstanceCount);
        DrawCore(item, instances);
    }

    /// <summary>One draw; with instance matrices, one instanced draw of at most <see cref="kMaxInstances"/>.</summary>
    void DrawCore(in DrawItem item, ReadOnlySpan<Matrix4x4> instances)
    {
        var material = item.Material;
        bool instanced = instances.Length > 0;
        if (instances.Length > kMaxInstances)
            throw new ArgumentException(
                $"An instanced draw takes at most {kMaxInstances} instances, not {instances.Length}."
            );
        if (instanced && !Instancable(material.Shader))
        {
            DrawCopies(item, instances);
            return;
        }
        // The second pass of a scene material is its depth alone.
        bool depthOnly = item.Pass == 1;
        var program = _device.Program(
            material.Shader,
            material,
            item.Pass,
            instanced,
            depthOnly: depthOnly && ShortDepthPasses,
            forms: WhiteTextures(material.Properties, item.Block) | FogClear(item.Mesh, item.Matrix, instances)
        );
        if (program is null || !_device.MayDraw(program))
            return;
        var gm = _device.Mesh(item.Mesh);
        if ((uint)item.Submesh >= (uint)gm.Submeshes.Length)
            return;
        var (start, count) = gm.Submeshes[item.Submesh];
        if (count == 0)
            return;
        _state.Program(program.Handle);
        var info = program.Info;
        _state.Blend(depthOnly ? BlendMode.Off : info.Blend);
        _state.Depth(true, info.ZTest, info.ZWrite || depthOnly);
        bool mirrored = (item.Matrix.GetDeterminant() < 0) != _viewFlipped;
        if (instanced)
            mirrored = (instances[0].GetDeterminant() < 0) != _viewFlipped;
        _state.Cull(info.Cull, frontClockwise: !mirrored);
        _state.ColorWrite(!depthOnly);
        _state.Offset(info.HasOffset, info.OffsetFactor, info.OffsetUnits);
        _state.Stencil(StencilMode.None, 0);
        SetUniforms(program, material.Properties, item.Block, item.Matrix, null);
        NoteWrite(_state.CurrentFramebuffer);
        NotePictureDraw(
            program,
            material.Properties,
            item.Block,
            mirrored,
            depthOnly,
            item.Mesh,
            item.Submesh,
            item.Matrix,
            instances
        );
        if (instanced)
        {
            _device.BindInstanceBuffer(gm, _instanceVbo);
            _state.VertexArray(gm.Vao);
            _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _instanceVbo);
            fixed (Matrix4x4* p = instances)
                _gl.BufferData(
                    BufferTargetARB.ArrayBuffer,
                    (nuint)(instances.Length * sizeof(Matrix4x4)),
                    p,
                    BufferUsageARB.StreamDraw
                );
            _gl.DrawElementsInstanced(
                PrimitiveType.Triangles,
                (uint)count,
                DrawElementsType.UnsignedInt,
                (void*)(start * sizeof(int)),
                (uint)instances.Length
            );
            if (Capture is { } instancedCapture)
            {
                int first = instancedCapture.Corners.Count;
                foreach (ref readonly var m in instances)
                    NoteMesh(instancedCapture, program, item.Mesh, item.Submesh, m);
                NoteDraw(instancedCapture, first);
            }
            _drawCalls++;
            _triangles += count / 3 * instances.Length;
            return;
        }
        _state.VertexArray(gm.Vao);
        _gl.DrawElements(
            PrimitiveType.Triangles,
            (uint)count,
            DrawElementsType.UnsignedInt,
            (void*)(start * sizeof(int))
        );
        if (Capture is { } capture)
        {
            int first = capture.Corners.Count;
            NoteMesh(capture, program, item.Mesh, item.Submesh, item.Matrix);
            NoteDraw(capture, first);
        }
        _drawCalls++;
        _triangles += count / 3;
    }

    void SetUniforms(
        GlProgram program,
        MaterialProperties? material,
        MaterialProperties? block,
        in Matrix4x4 objectToWorld,
        Texture? mainTexture
    )
    {
        var gl = _gl;
        foreach (var u in program.Builtins)
            SetBuiltin(program, u, objectToWorld);
        int globals = Shader.Globals.Version;
        if (!program.SameValues(material, block, globals))
        {
            foreach (var u in program.Values)
                SetValue(program, u, material, block);
            program.RememberValues(material, block, globals);
        }
        foreach (var s in program.Samplers)
        {
            Texture? texture = null;
            if (mainTexture is not null && s.Name == "_MainTex")
                texture = mainTexture;
            else if (Resolve(s.Name, block, material, out var value))
                texture = value.Ref as Texture;
            if (texture is null || !texture.IsAlive())
                texture = Texture.White;
            _state.Texture(s.Unit, _device.Texture(texture));
        }
    }

    void SetBuiltin(GlProgram program, GlUniform u, in Matrix4x4 objectToWorld)
    {
        var gl = _gl;
        switch (u.Builtin)
        {
            case Builtin.ObjectToWorld:
                program.SetMatrix(gl, u, objectToWorld);
                break;
            case Builtin.ObjectToWorldNormal:
                Matrix4x4.Invert(objectToWorld, out var inverse);
                program.SetMatrix(gl, u, Matrix4x4.Transpose(inverse));
                break;
            case Builtin.MatrixV:
                program.SetMatrix(gl, u, _view);
                break;
            case Builtin.MatrixP:
                program.SetMatrix(gl, u, _proj);
                break;
            case Builtin.MatrixVP:
                program.SetMatrix(gl, u, _viewProj);
                break;
            case Builtin.CameraPosition:
                program.SetVector(gl, u, new Vector4(_cameraPosition, 0));
                break;
            case Builtin.Time:
                float t = (float)Time.GameTime;
                program.SetVector(gl, u, new Vector4(t, MathF.Sin(t), MathF.Cos(t), Time.DeltaTime));
                break;
            case Builtin.ScreenParams:
                program.SetVector(gl, u, _screenParams);
                break;
            case Builtin.SunDirection:
                program.SetVector(gl, u, new Vector4(_settings.SunDirection, 0));
                break;
            case Builtin.SunColor:
                program.SetVector(gl, u, _settings.SunColor.ToVector4());
                break;
            case Builtin.AmbientSky:
                program.SetVector(gl, u, _settings.AmbientSky.ToVector4());
                break;
            case Builtin.AmbientGround:
                program.SetVector(gl, u, _settings.AmbientGround.ToVector4());
                break;
            case Builtin.FogColor:
                program.SetVector(gl, u, _settings.FogColor.ToVector4());
                break;
            case Builtin.FogParams:
                program.SetVector(gl, u, new Vector4(_settings.FogStart, _settings.FogEnd, _settings.Fog ? 1 : 0, 0));
                break;
            case Builtin.UIClipAlpha:
                program.SetVector(gl, u, new Vector4(_uiClipAlpha, 0, 0, 0));
                break;
        }
    }

    void SetValue(GlProgram program, GlUniform u, MaterialProperties? material, MaterialProperties? block)
    {
        var gl = _gl;
        if (!Resolve(u.Name, block, material, out var value))
        {
            if (u.ArraySize > 1)
                FillArray(program, u, u.Default);
            else if (u.Kind != UniformKind.Mat4)
                program.SetVector(gl, u, u.Default);
            return;
        }
        switch (value.Kind)
        {
            case ShaderValueKind.Float:
                float f = value.Vector.X;
                program.SetVector(gl, u, u.Kind == UniformKind.Float ? new Vector4(f, 0, 0, 0) : new Vector4(f));
                break;
            case ShaderValueKind.Vector or ShaderValueKind.Color when u.ArraySize > 1:
                FillArray(program, u, value.Vector); // one value for every copy
                break;
            case ShaderValueKind.Vector:
            case ShaderValueKind.Color:
                program.SetVector(gl, u, value.Vector);
                break;
            case ShaderValueKind.Matrix when u.Kind == UniformKind.Mat4:
                program.SetMatrix(gl, u, value.Matrix);
                break;
            case ShaderValueKind.VectorArray when value.Ref is Vector4[] array:
                if (u.ArraySize > 1)
                    program.SetVectorArray(gl, u, array);
                else if (array.Length > 0)
                    program.SetVector(gl, u, array[0]); // a draw of one instance reads the first element
                break;
        }
    }

    readonly MaterialProperties _copyValues = new();

    // A shader that reads the object matrix itself would put every copy of an instanced draw at one place: its copies
    // go out one by one, each with its own element of every per-copy array.
    void DrawCopies(in DrawItem item, ReadOnlySpan<Matrix4x4> instances)
    {
        var one = item;
        one.InstanceCount = 0;
        one.InstanceArray = null;
        one.InstanceList = null;
        for (int k = 0; k < instances.Length; k++)
        {
            one.Matrix = instances[k];
            if (item.Block is { } block)
            {
                _copyValues.Clear();
                foreach (var (name, value) in block.Values)
                    if (value.Kind == ShaderValueKind.VectorArray && value.Ref is Vector4[] array)
                    {
                        if (k < array.Length)
                            _copyValues.SetVector(name, array[k]);
                    }
                    else
                        _copyValues.Set(name, value);
                one.Block = _copyValues;
            }
            DrawCore(one, default);
        }
    }

    Vector4[] _fill = [];

    // Every element of a per-copy array set to one value: elements left from an earlier draw would otherwise reach
    // the copies of this one.
    void FillArray(GlProgram program, GlUniform u, Vector4 value)
    {
        if (u.Kind != UniformKind.Vec4)
            return;
        if (u.HasLast && u.Last == value)
            return;
        if (_fill.Length < u.ArraySize)
            _fill = new Vector4[u.ArraySize];
        Array.Fill(_fill, value, 0, u.ArraySize);
        program.SetVectorArray(_gl, u, _fill.AsSpan(0, u.ArraySize));
        u.Last = value;
        u.HasLast = true;
    }

    // Which of the textures that shaders may take as white a draw binds to the plain white one, as SetUniforms binds
    // them: none set, or one gone.
    static int WhiteTextures(MaterialProperties material, MaterialProperties? block)
    {
        int white = 0;
        var forms = GlDevice.WhiteForms;
        for (int i = 0; i < forms.Length; i++)
            if (
                !Resolve(forms[i].Sampler, block, material, out var value)
                || value.Ref is not Texture texture
                || !texture.IsAlive()
                || ReferenceEquals(texture, Texture.White)
            )
                white |= 1 << i;
        return white;
    }

    /// <summary>
    /// <see cref="GlDevice.kFogClearForm"/> where the scene's fog leaves every pixel of a mesh drawn through this
    /// matrix (or these instance matrices) as it is: the fog off, or every corner of the mesh's bounds nearer the
    /// camera than where the fog begins to show. A tenth of that distance is kept back for what vertex stages move
    /// (the grass in the wind, the water's waves).
    /// </summary>
    int FogClear(Mesh mesh, in Matrix4x4 matrix, ReadOnlySpan<Matrix4x4> instances = default)
    {
        if (!_settings.Fog)
            return GlDevice.kFogClearForm;
        // The fog's share is clamp((end - d) / max(end - start, 1e-4), 0, 1): all colour up to this distance.
        float reach = (_settings.FogEnd - MathF.Max(_settings.FogEnd - _settings.FogStart, 1e-4f)) * 0.9f;
        if (reach <= 0)
            return 0;
        var bounds = mesh.Bounds;
        if (instances.IsEmpty)
            return Nearer(bounds, matrix, reach) ? GlDevice.kFogClearForm : 0;
        foreach (ref readonly var m in instances)
            if (!Nearer(bounds, m, reach))
                return 0;
        return GlDevice.kFogClearForm;
    }

    bool Nearer(Bounds local, in Matrix4x4 matrix, float reach)
    {
        var (min, max) = (local.Min, local.Max);
        float most = reach * reach;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? min.X : max.X,
                (i & 2) == 0 ? min.Y : max.Y,
                (i & 4) == 0 ? min.Z : max.Z
            );
            if (Vector3.DistanceSquared(Vector3.Transform(corner, matrix), _cameraPosition) > most)
                return false;
        }
        return true;
    }

    static bool Resolve(string name, MaterialProperties? block, MaterialProperties? material, out ShaderValue value)
    {
        if (block is not null && block.TryGetValue(name, out value))
            return true;
        if (material is not null && material.TryGetValue(name, out value))
            return true;
        return Shader.Globals.TryGetValue(name, out value);
    }

    // ---- drawing inside a camera (callbacks) ---------------------------------------------------------------------

    internal void DrawMeshNow(
        Mesh mesh,
        Matrix4x4 matrix,
        Material material,
        int submesh,
        int pass,
        MaterialProperties? properties
    ) =>
        DrawItemNow(
            new DrawItem
            {
                Mesh = mesh,
                Matrix = matrix,
                Material = material,
                Block = properties,
                Submesh = submesh,
                Pass = pass,
            }
        );

    internal void DrawMeshInstancedNow(
        Mesh mesh,
        int submesh,
        Material material,
        int pass,
        ReadOnlySpan<Matrix4x4> matrices,
        MaterialProperties? properties
    )
    {
        if (matrices.Length == 0)
            return;
        DrawCore(
            new DrawItem
            {
                Mesh = mesh,
                Matrix = Matrix4x4.Identity,
                Material = material,
                Block = properties,
                Submesh = submesh,
                Pass = pass,
            },
            matrices
        );
    }

    /// <summary>
    /// Copies the camera's own target (its viewport) over all of a render target, pixel for pixel when sizes match;
    /// with <paramref name="withDepth"/> the depth and stencil too where <see cref="CameraDepthCopies"/> allows.
    /// </summary>
    internal void CopyCameraTargetNow(Camera camera, RenderTexture destination, bool withDepth = false)
    {
        if (camera.TargetTexture is { } own && _device.IsMultisampled(own))
        {
            CopyMultisampledCameraTarget(camera, own, destination);
            return;
        }
        var (target, rect) = CameraFramebuffer(camera);
        bool depth = withDepth && CameraDepthCopies(camera, destination, rect);
        CopyNow(
            target,
            rect,
            _device.Target(destination).Framebuffer,
            (0, 0, destination.Width, destination.Height),
            target,
            depth
        );
        destination.HoldsCameraDepth = depth;
    }

    /// <summary>
    /// Copies all of a render target over the camera's own target (its viewport), pixel for pixel when sizes match:
    /// the same picture as drawing it there through an opaque full-screen pass, for a copy's price. With
    /// <paramref name="withDepth"/> the depth and stencil as well, where the source holds a depth this camera cleared
    /// and drew; true when they were copied.
    /// </summary>
    internal bool CopyIntoCameraTargetNow(Camera camera, RenderTexture source, bool withDepth = false)
    {
        if (camera.TargetTexture is { } own && _device.IsMultisampled(own))
        {
            DrawIntoMultisampledCameraTarget(camera, source, own);
            return false;
        }
        var (target, rect) = CameraFramebuffer(camera);
        bool depth = withDepth && source.HoldsCameraDepth && CameraDepthCopies(camera, source, rect);
        CopyNow(_device.Target(source).Framebuffer, (0, 0, source.Width, source.Height), target, rect, target, depth);
        return depth;
    }

    // A depth copied between a camera's picture and a target is the camera's own only where both have a depth of
    // the same size (a copy of depth cannot scale) and the camera clears it before drawing, so that what the copy
    // holds is the clear and what was drawn over it.
    static bool CameraDepthCopies(Camera camera, RenderTexture other, (int X0, int Y0, int X1, int Y1) rect) =>
        other.HasDepth
        && camera.TargetTexture is { HasDepth: true }
        && camera.ClearFlags != CameraClearFlags.Nothing
        && rect.X1 - rect.X0 == other.Width
        && rect.Y1 - rect.Y0 == other.Height;

    (uint Framebuffer, (int X0, int Y0, int X1, int Y1) Rect) CameraFramebuffer(Camera camera)
    {
        uint framebuffer = camera.TargetTexture is { } t ? _device.Target(t).Framebuffer : _host.Framebuffer;
        var pr = camera.PixelRect;
        return (
            framebuffer,
            ((int)MathF.Round(pr.X), (int)MathF.Round(pr.Y), (int)MathF.Round(pr.XMax), (int)MathF.Round(pr.YMax))
        );
    }

    // The colour of one rectangle into another; the framebuffer bound before stays bound (the camera's when unknown).
    void CopyNow(
        uint source,
        (int X0, int Y0, int X1, int Y1) from,
        uint target,
        (int X0, int Y0, int X1, int Y1) to,
        uint camera,
        bool depth = false
    )
    {
        uint previous = _state.CurrentFramebuffer;
        NoteWrite(target);
        NotePictureCopy(source, target, to, depth);
        _state.Scissor(false);
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, source);
        _gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, target);
        _gl.BlitFramebuffer(
            from.X0,
            from.Y0,
            from.X1,
            from.Y1,
            to.X0,
            to.Y0,
            to.X1,
            to.Y1,
            depth
                ? ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit | ClearBufferMask.StencilBufferBit
                : ClearBufferMask.ColorBufferBit,
            BlitFramebufferFilter.Nearest
        );
        _copies++;
        if (Capture is { } capture)
            capture.Steps.Add(
                _state.Step(SubmittedKind.Copy) with
                {
                    Target = target,
                    Source = source,
                    From = from,
                    To = to,
                    CopyDepth = depth,
                }
            );
        _state.ForgetFramebuffer();
        _state.Framebuffer(previous == uint.MaxValue ? camera : previous);
    }

    internal void SetTargetNow(RenderTexture? target, Camera camera)
    {
        if (target is null)
        {
            BindCameraTarget(camera);
            return;
        }
        _state.Framebuffer(_device.Target(target).Framebuffer);
        _state.Viewport(0, 0, target.Width, target.Height);
    }

    /// <summary>Draws <paramref name="source"/> over all of <paramref name="destination"/> (null: the screen) with a material.</summary>
    public void Blit(Texture source, RenderTexture? destination, Material? material = null, int pass = 0) =>
        Blit(source, destination, material, pass, null);

    /// <summary>
    /// The same over the given rectangles of <paramref name="destination"/> alone, one scissored draw each; the rest
    /// keeps what it held. Null rectangles: all of it.
    /// </summary>
    internal void Blit(
        Texture source,
        RenderTexture? destination,
        Material? material,
        int pass,
        IReadOnlyList<(int X, int Y, int W, int H)>? rects
    )
    {
        EnsureCurrent();
        material ??= BlitMaterial;
        var program = _device.Program(material.Shader, material, pass);
        if (program is null || !_device.MayDraw(program))
            return;
        if (destination is null)
        {
            _state.Framebuffer(_host.Framebuffer);
            var (w, h) = _host.Size;
            _state.Viewport(0, 0, w, h);
        }
        else
        {
            _state.Framebuffer(_device.Target(destination).Framebuffer);
            _state.Viewport(0, 0, destination.Width, destination.Height);
        }
        _state.Scissor(false);
        _state.Stencil(StencilMode.None, 0);
        _state.Program(program.Handle);
        _state.Blend(program.Info.Blend);
        _state.Depth(false, DepthTest.Always, false);
        _state.Cull(CullMode.Off, true);
        _state.ColorWrite(true);
        _state.Offset(false, 0, 0);
        SetUniforms(program, material.Properties, null, Matrix4x4.Identity, source);
        _state.VertexArray(_quadVao);
        NoteWrite(_state.CurrentFramebuffer);
        NotePictureUnfollowed();
        int count = rects?.Count ?? 1;
        for (int i = 0; i < count; i++)
        {
            if (rects is not null)
            {
                var (x, y, w, h) = rects[i];
                if (w <= 0 || h <= 0)
                    continue;
                _state.Scissor(true, x, y, w, h);
            }
            _gl.DrawArrays(PrimitiveType.Triangles, 0, 3);
            if (Capture is { } capture)
            {
                int first = capture.Corners.Count;
                capture.Corners.Add(new Vector4(-1, -1, 0, 1));
                capture.Corners.Add(new Vector4(3, -1, 0, 1));
                capture.Corners.Add(new Vector4(-1, 3, 0, 1));
                NoteDraw(capture, first);
            }
            _drawCalls++;
        }
        _state.Scissor(false);
    }

    internal (int Width, int Height) SizeOf(RenderTexture? target) =>
        target is null ? _host.Size : (target.Width, target.Height);

    /// <summary>Copies all of a picture's colour over all of another (null: the screen), pixel for pixel.</summary>
    internal void CopyWholeNow(RenderTexture source, RenderTexture? destination)
    {
        EnsureCurrent();
        uint target = destination is null ? _host.Framebuffer : _device.Target(destination).Framebuffer;
        var (w, h) = destination is null ? _host.Size : (destination.Width, destination.Height);
        CopyNow(
            _device.Target(source).Framebuffer,
            (0, 0, source.Width, source.Height),
            target,
            (0, 0, w, h),
            _host.Framebuffer
        );
    }

    // ---- overlays ------------------------------------------------------------------------------------------------

    static bool ScreenCovered(RenderScene scene, int width, int height)
    {
        foreach (var source in scene.SortedOverlays())
        {
            try
            {
                if (source.CoversScreen(width, height))
                    return true;
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Overlay {source.GetType().Name}");
            }
        }
        return false;
    }

    void DrawOverlays(RenderScene scene, int width, int height, bool bare)
    {
        var sources = scene.SortedOverlays();
        bool overKept = !bare && ScreenStillFromKept(width, height);
        if (!bare && (_stillPicture is not null || (_lastNotedCount > 0 && !_lastNotedOverKept)))
            LetGoOfStillInterface();
        if (!overKept)
            LetGoOfStillOverKept();
        if (sources.Count == 0)
        {
            LetGoOfStillOverKept();
            return;
        }
        _state.Framebuffer(_host.Framebuffer);
        _state.Viewport(0, 0, width, height);
        _state.Scissor(false);
        _state.Stencil(StencilMode.None, 0);
        NoteWrite(_state.CurrentFramebuffer);
        NotePictureUnfollowed();
        _state.Clear(false, false, true, Color.Black);
        var ortho = new Matrix4x4(2f / width, 0, 0, 0, 0, 2f / height, 0, 0, 0, 0, 1, 0, -1, -1, 0, 1);
        _view = Matrix4x4.Identity;
        _proj = ortho;
        _viewProj = ortho;
        _screenParams = new Vector4(width, height, 1f / width, 1f / height);
        // An opaque screen-filling interface hides the interfaces beneath it as it hides the cameras' picture: they
        // are still brought up to date, as their lists also answer where the pointer is, but not drawn.
        int firstSeen = 0;
        for (int i = sources.Count - 1; i > 0 && firstSeen == 0; i--)
        {
            try
            {
                if (sources[i].CoversScreen(width, height))
                    firstSeen = i;
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Overlay {sources[i].GetType().Name}");
            }
        }
        if (bare)
            DrawOverStillInterface(sources, firstSeen, width, height);
        else if (overKept)
            DrawOverKeptPicture(sources, firstSeen, width, height);
        else
            for (int index = 0; index < sources.Count; index++)
                if (FilledBy(sources[index], _overlayList, width, height) is { } list && index >= firstSeen)
                    DrawList(list);
        _state.Scissor(false);
        _state.Stencil(StencilMode.None, 0);
        _uiClipAlpha = -1;
    }

    // A source's list for this frame: a source that keeps its own list is drawn from it, the others fill the one
    // given. Null when the source failed.
    static DrawList? FilledBy(IOverlaySource source, DrawList fill, int width, int height)
    {
        try
        {
            if (source.FilledList(width, height) is { } own)
                return own;
            fill.Clear();
            source.Fill(fill, width, height);
            return fill;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Overlay {source.GetType().Name}");
            return null;
        }
    }

    // The interface's data goes up in pieces that the frame's recording copies: as one upload it would take a block
    // of its own, and as the interface's size changes from frame to frame, new blocks.
    const int kUploadPiece = GlQueue.kUploadPieceBytes;

    void StreamUpload(BufferTargetARB target, byte* data, int bytes)
    {
        if (bytes <= kUploadPiece)
        {
            _gl.BufferData(target, (nuint)bytes, data, BufferUsageARB.StreamDraw);
            return;
        }
        _gl.BufferData(target, (nuint)bytes, null, BufferUsageARB.StreamDraw);
        for (int at = 0; at < bytes; at += kUploadPiece)
            _gl.BufferSubData(target, at, (nuint)Math.Min(kUploadPiece, bytes - at), data + at);
    }

    /// <summary>
    /// Draws a draw list's commands from one up to another (all of them by default) over the bound target with the
    /// current overlay projection.
    /// </summary>
    void DrawList(DrawList list, int from = 0, int to = int.MaxValue)
    {
        if (list.IndexCount == 0 || list.Commands.Count == 0 || from >= Math.Min(to, list.Commands.Count))
            return;
        _state.VertexArray(_uiVao);
        var vertices = list.Vertices;
        var indices = list.Indices;
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _uiVbo);
        fixed (UIVertex* p = vertices)
            StreamUpload(BufferTargetARB.ArrayBuffer, (byte*)p, vertices.Length * sizeof(UIVertex));
        fixed (int* p = indices)
            StreamUpload(BufferTargetARB.ElementArrayBuffer, (byte*)p, indices.Length * sizeof(int));
        var commands = list.Commands;
        for (int i = from; i < Math.Min(to, commands.Count); i++)
        {
            var cmd = commands[i];
            if (cmd.IndexCount == 0)
                continue;
            var material = cmd.Material is { } m && m.IsAlive() ? m : DefaultUIMaterial;
            var program = _device.Program(material.Shader, material, 0);
            if (program is null || !_device.MayDraw(program))
                continue;
            _state.Program(program.Handle);
            _state.Blend(program.Info.Blend);
            _state.Depth(false, DepthTest.Always, false);
            _state.Cull(CullMode.Off, true);
            _state.Offset(false, 0, 0);
            if (cmd.Clip is { } clip)
            {
                var (x0, y0, x1, y1) = ScissorOf(clip);
                if (_uiBound is { } inside)
                    (x0, y0, x1, y1) = (
                        Math.Max(x0, inside.X0),
                        Math.Max(y0, inside.Y0),
                        Math.Min(x1, inside.X1),
                        Math.Min(y1, inside.Y1)
                    );
                if (x1 <= x0 || y1 <= y0)
                    continue;
                _state.Scissor(true, x0, y0, x1 - x0, y1 - y0);
            }
            else if (_uiBound is { } b)
                _state.Scissor(true, b.X0, b.Y0, b.X1 - b.X0, b.Y1 - b.Y0);
            else
                _state.Scissor(false);
            _state.Stencil(cmd.Stencil, cmd.StencilRef);
            _state.ColorWrite(!cmd.NoColor && cmd.Stencil != StencilMode.Erase);
            _uiClipAlpha = cmd.Stencil is StencilMode.Write or StencilMode.Erase ? 0.01f : -1f;
            var texture = cmd.Texture is { } t && t.IsAlive() ? t : Texture.White;
            SetUniforms(program, material.Properties, null, Matrix4x4.Identity, texture);
            _state.VertexArray(_uiVao);
            NoteWrite(_state.CurrentFramebuffer);
            NotePictureUnfollowed();
            _gl.DrawElements(
                PrimitiveType.Triangles,
                (uint)cmd.IndexCount,
                DrawElementsType.UnsignedInt,
                (void*)(cmd.IndexStart * sizeof(int))
            );
            if (Capture is { } capture)
            {
                int first = capture.Corners.Count;
                for (int k = 0; k < cmd.IndexCount; k++)
                {
                    var at = vertices[indices[cmd.IndexStart + k]].Position;
                    capture.Corners.Add(Vector4.Transform(new Vector4(at, 0, 1), _viewProj));
                }
                NoteDraw(capture, first);
            }
            _drawCalls++;
            _triangles += cmd.IndexCount / 3;
        }
        _state.ColorWrite(true);
    }

    // The pixels a clip lets through, as whole pixels whose centres lie inside it.
    static (int X0, int Y0, int X1, int Y1) ScissorOf(RectF clip) =>
        (
            (int)MathF.Ceiling(clip.X - 0.5f),
            (int)MathF.Ceiling(clip.Y - 0.5f),
            (int)MathF.Ceiling(clip.XMax - 0.5f),
            (int)MathF.Ceiling(clip.YMax - 0.5f)
        );

    // ---- capture -------------------------------------------------------------------------------------------------

    // A submesh's triangles as the program places them: through the object matrix and the camera's, or as they stand
    // where the program reads no camera (a full-screen pass takes its positions as clip space).
    void NoteMesh(SubmittedFrame capture, GlProgram program, Mesh mesh, int submesh, in Matrix4x4 matrix)
    {
        bool camera = false;
        foreach (var u in program.Builtins)
            camera |= u.Builtin == Builtin.MatrixVP;
        var toClip = matrix * _viewProj;
        var positions = mesh.Positions;
        foreach (int i in mesh.GetIndices(submesh))
        {
            var p = positions[i];
            capture.Corners.Add(camera ? Vector4.Transform(new Vector4(p, 1), toClip) : new Vector4(p.X, p.Y, 0, 1));
        }
    }

    // A draw of the corners noted since first, with the state it was made in; full screen when its triangles reach
    // every corner of the target.
    void NoteDraw(SubmittedFrame capture, int first)
    {
        int count = capture.Corners.Count - first;
        float x0 = float.MaxValue,
            y0 = float.MaxValue,
            x1 = float.MinValue,
            y1 = float.MinValue;
        bool ahead = true;
        for (int i = first; i < first + count; i++)
        {
            var c = capture.Corners[i];
            if (c.W <= 0)
            {
                ahead = false;
                break;
            }
            x0 = MathF.Min(x0, c.X / c.W);
            y0 = MathF.Min(y0, c.Y / c.W);
            x1 = MathF.Max(x1, c.X / c.W);
            y1 = MathF.Max(y1, c.Y / c.W);
        }
        // A scissored pass covers its rectangle alone.
        bool full =
            ahead && count > 0 && count <= 6 && x0 <= -1 && y0 <= -1 && x1 >= 1 && y1 >= 1 && !_state.Scissoring;
        capture.Steps.Add(_state.Step(SubmittedKind.Draw, first, count, full));
    }

    // ---- read-back -----------------------------------------------------------------------------------------------

    /// <summary>
    /// The pixels of the screen (as drawn so far this frame; read before <see cref="IHost.Present"/>) or of a render
    /// target: RGBA, bottom row first. Screen pixels are opaque; a target keeps the alpha drawn into it.
    /// </summary>
    public byte[] ReadPixels(RenderTexture? target = null)
    {
        var (w, h) = target is null ? _host.Size : (target.Width, target.Height);
        var pixels = new byte[w * h * 4];
        ReadPixels(pixels, target);
        return pixels;
    }

    /// <summary>Reads into a buffer of width x height x 4 bytes (see <see cref="ReadPixels(RenderTexture?)"/>).</summary>
    public void ReadPixels(Span<byte> into, RenderTexture? target = null)
    {
        EnsureCurrent();
        var (w, h) = target is null ? _host.Size : (target.Width, target.Height);
        if (into.Length < w * h * 4)
            throw new ArgumentException($"Reading {w}x{h} pixels needs {w * h * 4} bytes, got {into.Length}.");
        uint fbo = target is null ? _host.Framebuffer : _device.Target(target).Framebuffer;
        // The software rasteriser may still be drawing a target while it takes the frames queued behind it, and a
        // read of that target alone did not always wait for it: a model view's picture came back cleared but not
        // drawn. Reading is for pictures taken now and then, so it waits for all the drawing first.
        _gl.Finish();
        _state.ForgetFramebuffer();
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, fbo);
        _gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        fixed (byte* p = into)
            _gl.ReadPixels(0, 0, (uint)w, (uint)h, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
        if (target is null)
        {
            // The screen is opaque whatever alpha the drawing left behind.
            var bytes = into[..(w * h * 4)];
            for (int i = 3; i < bytes.Length; i += 4)
                bytes[i] = 255;
        }
        CheckErrors();
    }

    /// <summary>Writes the screen (or a target) as it stands to a PNG file.</summary>
    public void Screenshot(string path, RenderTexture? target = null)
    {
        var (w, h) = target is null ? _host.Size : (target.Width, target.Height);
        PngWriter.Write(path, w, h, ReadPixels(target));
    }

    /// <summary>Waits until GL has finished all drawing so far (for measuring).</summary>
    public void Finish()
    {
        EnsureCurrent();
        _gl.Finish();
        CheckErrors();
    }

    // The driver's errors are gathered where each recording has been played, so that asking never waits for it.
    void CheckErrors()
    {
        var (error, count) = _gl.TakeErrors();
        if (count == 0)
            return;
        if (_errorsLogged++ < 20)
            Log.Error(count == 1 ? $"GL reported {error}." : $"GL reported {error} and {count - 1} more.");
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        Detach();
        EnsureCurrent();
        DisposeMergedParts();
        LetGoOfStillInterface();
        LetGoOfStillOverKept();
        _device.Dispose();
        _gl.DeleteVertexArray(_uiVao);
        _gl.DeleteBuffer(_uiVbo);
        _gl.DeleteBuffer(_uiEbo);
        _gl.DeleteVertexArray(_quadVao);
        _gl.DeleteBuffer(_quadVbo);
        _gl.DeleteBuffer(_instanceVbo);
        _disposed = true;
    }
}
