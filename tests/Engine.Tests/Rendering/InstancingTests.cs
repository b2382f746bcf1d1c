/*
 * Checks instanced drawing, command buffers, copies of the camera's target and frustum culling by
 * drawing small scenes and reading pixels back. Most tests follow one path: build a TestWorld with
 * a camera at the origin looking along +Z, hand draws to its RenderScene or record them in a
 * CommandBuffer attached to the camera, call gl.Frame, then sample the picture where Screen
 * projects a known world point. Draws handed to the scene last for one picture, while an attached
 * buffer is replayed in each frame until it is removed. Both classes sit in the "World"
 * collection, so xUnit does not run their tests at the same time.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Tests.Core;

namespace Dustwell.Engine.Tests.Rendering;

/// <summary>
/// Instanced draws (per frame and from command buffers), per-instance values, copies of the camera's target, and the
/// buffers replaying what they recorded.
/// </summary>
[Collection("World")]
public sealed class InstancingTests(GlContext gl) : IClassFixture<GlContext>
{
    const int W = GlContext.kWidth;
    const int H = GlContext.kHeight;

    /// <summary>
    /// The node keeps its default place and rotation, so points with positive z, such as the z = 8
    /// used throughout, lie in front of it. The black background makes a pixel that nothing covered
    /// easy to tell.
    /// </summary>
    static Camera LookingAlongZ(World world)
    {
        var camera = new Node(world, "cam").AddComponent<Camera>();
        camera.FieldOfView = 60;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 100;
        camera.BackgroundColor = Color.Black;
        return camera;
    }

    /// <summary>
    /// Unlit, so the colour reaches the picture unchanged and a test can compare it with exact
    /// bytes such as 255, 0, 0.
    /// </summary>
    static Material Unlit(Color color)
    {
        var m = ShaderLibrary.CreateMaterial(ShaderLibrary.Unlit);
        m.Color = color;
        return m;
    }

    /// <summary>A quad facing the camera at the origin, one unit across.</summary>
    static Mesh Quad() => Primitives.Box(new Vector3(1, 1, 0.01f), Color32.White);

    /// <summary>
    /// Gives the pixel at which a world point is drawn. Callers cut the fraction off with a cast
    /// and sample there, so a point should lie well inside the shape tested, not on its edge.
    /// </summary>
    static Vector3 Screen(Camera camera, Vector3 world) => camera.WorldToScreenPoint(world);

    /// <summary>Hands in one instanced draw every frame, as the scattered ground objects do.</summary>
    sealed class EveryFrame : Component
    {
        /// <summary>
        /// Mesh and Material have to be set between AddComponent and the first update, because
        /// OnUpdate passes them on as non-null.
        /// </summary>
        public Mesh? Mesh;
        public Material? Material;
        public Camera? Camera;
        public readonly List<Matrix4x4> Matrices = [Matrix4x4.CreateTranslation(0, 0, 8)];

        protected override void OnUpdate() =>
            RenderScene.Of(Node.World).DrawMeshInstanced(Mesh!, 0, Material!, Matrices, camera: Camera);
    }

    /// <summary>
    /// Frames that are not drawn (off screen, or between two drawn frames) hand in their draws too. The next picture
    /// must hold one frame's draws: every undrawn frame's would pile up and come out in one enormous frame.
    /// </summary>
    [Fact]
    public void Frames_that_are_not_drawn_leave_only_the_latest_frames_instanced_draws()
    {
        var w = new TestWorld();
        var camera = LookingAlongZ(w.World);
        var scene = RenderScene.Of(w.World);
        var source = new Node(w.World, "scatter").AddComponent<EveryFrame>();
        source.Mesh = Quad();
        source.Material = Unlit(Color.Red);
        source.Camera = camera;

        // 300 updates run without a picture being drawn, each handing in one draw. One submission
        // may remain, not 300.
        w.Frames(300);
        Assert.Single(scene.Submissions);
        var px = gl.Frame(scene);
        var p = Screen(camera, source.Matrices[0].Translation);
        Assert.True(px.Near((int)p.X, (int)p.Y, new Color32(255, 0, 0)), px.Describe((int)p.X, (int)p.Y));
        // Drawing the picture uses the submissions up; the three updates that follow must again
        // leave just one.
        Assert.Empty(scene.Submissions);

        w.Frames(3);
        Assert.Single(scene.Submissions);
    }

    [Fact]
    public void One_instanced_draw_puts_every_copy_where_its_matrix_says_and_only_for_its_camera_and_layer()
    {
        var w = new TestWorld();
        var camera = LookingAlongZ(w.World);
        var scene = RenderScene.Of(w.World);
        var quad = Quad();
        var red = Unlit(Color.Red);
        // System.Numerics multiplies row vectors, so the third matrix scales first and then moves:
        // its copy is centred at (0, 2, 8) and spans y from 1 to 3. The other order would also
        // double the offset, to (0, 4, 16).
        var matrices = new List<Matrix4x4>
        {
            Matrix4x4.CreateTranslation(-2, 0, 8),
            Matrix4x4.CreateTranslation(2, 0, 8),
            Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(0, 2, 8),
        };
        scene.DrawMeshInstanced(quad, 0, red, matrices, layer: 0, camera: camera);
        var px = gl.Frame(scene);
        foreach (var m in matrices)
        {
            var p = Screen(camera, m.Translation);
            Assert.True(px.Near((int)p.X, (int)p.Y, new Color32(255, 0, 0)), px.Describe((int)p.X, (int)p.Y));
        }
        // The copies at x = -2 and 2 reach inward only to -1.5 and 1.5, and the big one starts at
        // y = 1, so the middle of the picture stays background.
        Assert.True(px.Near(W / 2, H / 2, new Color32(0, 0, 0)), "nothing between the copies");
        // Three copies in one draw call, which is what tells instancing from drawing them one by
        // one.
        Assert.Equal(1, gl.Renderer.Stats.DrawCalls);
        Assert.Empty(scene.Submissions);

        // Only for the camera named, only on a layer it draws, and only in the frame it was handed in.
        camera.CullingMask = ~(1 << 8);
        // The camera is named, but its mask lacks bit 8, so the draw is skipped and the place
        // where the left copy stood is black.
        scene.DrawMeshInstanced(quad, 0, red, matrices, layer: 8, camera: camera);
        px = gl.Frame(scene);
        var left = Screen(camera, matrices[0].Translation);
        Assert.True(px.Near((int)left.X, (int)left.Y, new Color32(0, 0, 0)));
        // 1024 matrices are more than one draw accepts; the call throws when the draw is handed
        // in, not later when it is rendered.
        Assert.Throws<ArgumentException>(() =>
            scene.DrawMeshInstanced(quad, 0, red, [.. Enumerable.Repeat(Matrix4x4.Identity, 1024)])
        );
    }

    [Fact]
    public void A_buffer_replays_the_matrices_and_per_instance_values_it_was_recorded_with()
    {
        var w = new TestWorld();
        var camera = LookingAlongZ(w.World);
        var scene = RenderScene.Of(w.World);
        var shader = new Shader(
            "Test/InstanceTint",
            """
            #include "Common.glsl"
            uniform vec4 _Tint[4];
            #ifdef VERTEX
            layout(location = 0) in vec3 a_Position;
            flat out int v_Instance;
            void main()
            {
                v_Instance = INSTANCE_ID;
                gl_Position = _MatrixVP * (OBJECT_TO_WORLD * vec4(a_Position, 1.0));
            }
            #endif
            #ifdef FRAGMENT
            flat in int v_Instance;
            out vec4 o_Color;
            void main() { o_Color = _Tint[v_Instance]; }
            #endif
            """,
            ""
        );
        // One text holds both stages behind VERTEX and FRAGMENT, so it is given for each of them.
        // The first shader serves only to carry the name and the text.
        var same = new Shader(shader.Name, shader.VertexSource, shader.VertexSource);
        var material = new Material(same);
        // As long as the shader's _Tint[4], although two copies are drawn and only the first two
        // entries are read.
        var tints = new[] { new Vector4(1, 0, 0, 1), new Vector4(0, 1, 0, 1), default, default };
        var block = new MaterialProperties();
        block.SetVectorArray("_Tint", tints);
        var matrices = new[] { Matrix4x4.CreateTranslation(-2, 0, 8), Matrix4x4.CreateTranslation(2, 0, 8) };
        var buffer = new CommandBuffer("instances");
        buffer.DrawMeshInstanced(Quad(), 0, material, 0, matrices, block);
        camera.AddCommandBuffer(CameraEvent.AfterOpaque, buffer);
        // What the buffer holds is what it was recorded with.
        tints[0] = new Vector4(0, 0, 1, 1);
        matrices[1] = Matrix4x4.CreateTranslation(0, 3, 8);

        // Had the buffer kept references to the arrays, the left copy would now be blue and the
        // right one gone from its place. Red and green show that the values were taken by the time
        // the draw was recorded.
        var px = gl.Frame(scene);
        var a = Screen(camera, new Vector3(-2, 0, 8));
        var b = Screen(camera, new Vector3(2, 0, 8));
        Assert.True(px.Near((int)a.X, (int)a.Y, new Color32(255, 0, 0)), px.Describe((int)a.X, (int)a.Y));
        Assert.True(px.Near((int)b.X, (int)b.Y, new Color32(0, 255, 0)), px.Describe((int)b.X, (int)b.Y));
        // Unlike a draw handed to the scene, the buffer is not used up by the first picture.
        Assert.True(gl.Frame(scene).Near((int)a.X, (int)a.Y, new Color32(255, 0, 0)), "replayed every frame");
    }

    // One tint a copy: as an array under instancing, as one value (blue unless given) when drawn alone. The pinned
    // form reads the object matrix itself, as a shader written for single draws does.
    static readonly string kCopyTint = TintShaders.PerCopy(8, "vec4(0.0, 0.0, 1.0, 1.0)");

    /// <summary>
    /// Nothing here varies by instance: there is one tint and one object matrix. The copies can
    /// reach their own places only if each is drawn with its own values, and the uniform's initial
    /// blue is what remains when no tint is given.
    /// </summary>
    const string kPinnedTint = """
        #include "Common.glsl"
        uniform vec4 _Tint = vec4(0.0, 0.0, 1.0, 1.0);
        #ifdef VERTEX
        layout(location = 0) in vec3 a_Position;
        void main() { gl_Position = _MatrixVP * (_ObjectToWorld * vec4(a_Position, 1.0)); }
        #endif
        #ifdef FRAGMENT
        out vec4 o_Color;
        void main() { o_Color = _Tint; }
        #endif
        """;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Copies_given_no_value_take_the_single_draw_default_and_a_pinned_shader_draws_each_copy_in_its_place(
        bool perCopyArray
    )
    {
        var w = new TestWorld();
        var camera = LookingAlongZ(w.World);
        var scene = RenderScene.Of(w.World);
        var text = perCopyArray ? kCopyTint : kPinnedTint;
        // The flag becomes part of the name, so the two cases use differently named shaders.
        var material = new Material(new Shader("Test/CopyTint" + perCopyArray, text, text));
        var quad = Quad();
        var top = new[] { Matrix4x4.CreateTranslation(-2, 1, 8), Matrix4x4.CreateTranslation(2, 1, 8) };
        var bottom = new[] { Matrix4x4.CreateTranslation(-2, -1, 8), Matrix4x4.CreateTranslation(2, -1, 8) };
        var tinted = new MaterialProperties();
        tinted.SetVectorArray("_Tint", [new(1, 0, 0, 1), new(0, 1, 0, 1)]);
        // The order matters: the untinted draw comes second with the same material, so a tint left
        // over from the first draw would turn the bottom row red and green instead of blue.
        var buffer = new CommandBuffer("copies");
        buffer.DrawMeshInstanced(quad, 0, material, 0, top, tinted);
        buffer.DrawMeshInstanced(quad, 0, material, 0, bottom, null); // nothing gives these a tint
        camera.AddCommandBuffer(CameraEvent.AfterOpaque, buffer);

        var px = gl.Frame(scene);
        (Matrix4x4 At, Color32 Color)[] expected =
        [
            (top[0], new(255, 0, 0)),
            (top[1], new(0, 255, 0)),
            (bottom[0], new(0, 0, 255)),
            (bottom[1], new(0, 0, 255)),
        ];
        foreach (var (at, color) in expected)
        {
            var p = Screen(camera, at.Translation);
            Assert.True(px.Near((int)p.X, (int)p.Y, color), px.Describe((int)p.X, (int)p.Y));
        }
        // The rows lie at y = 1 and -1 and the columns at x = -2 and 2, so no quad covers this
        // point unless a copy lost its matrix.
        var origin = Screen(camera, new Vector3(0, 0, 8));
        Assert.True(px.Near((int)origin.X, (int)origin.Y, new Color32(0, 0, 0)), "no copy stacked at the origin");
    }

    [Fact]
    public void A_copy_of_the_camera_target_holds_what_was_drawn_before_it_and_re_recording_makes_no_garbage()
    {
        var w = new TestWorld();
        var camera = LookingAlongZ(w.World);
        camera.BackgroundColor = new Color(0, 0, 1);
        var scene = RenderScene.Of(w.World);
        var copy = RenderTexturePool.Get(W, H, depth: false, name: "copy");
        var quad = Quad();
        var red = Unlit(Color.Red);
        var green = Unlit(Color.Green);
        var buffer = new CommandBuffer("copy");
        camera.AddCommandBuffer(CameraEvent.BeforeOpaque, buffer);
        // All fifty copies stand in the same place: the number is there to give recording arrays
        // of some size to store, while the picture needs only one red quad.
        var matrices = new Matrix4x4[50];
        for (int i = 0; i < matrices.Length; i++)
            matrices[i] = Matrix4x4.CreateTranslation(0, 0, 8);
        var values = new MaterialProperties();
        // The material has no use for this name. The array makes each recording carry per-instance
        // values as well, so that they count in the allocation check.
        values.SetVectorArray("_Unused", new Vector4[50]);

        // Red is drawn before the copy and green after it, so the copy must show red in the centre
        // and still the blue background at x = 2. Clearing first lets the same buffer be filled
        // again instead of growing.
        void Record()
        {
            buffer.Clear();
            buffer.DrawMeshInstanced(quad, 0, red, 0, matrices, values);
            buffer.CopyCameraTarget(copy);
            buffer.SetRenderTarget(null);
            buffer.DrawMesh(quad, Matrix4x4.CreateTranslation(2, 0, 8), green, 0, 0, values);
        }
        Record();
        gl.Frame(scene);
        var copied = gl.Run(() => new Pixels(W, H, gl.Renderer.ReadPixels(copy)));
        var centre = Screen(camera, new Vector3(0, 0, 8));
        var right = Screen(camera, new Vector3(2, 0, 8));
        Assert.True(copied.Near((int)centre.X, (int)centre.Y, new Color32(255, 0, 0)));
        Assert.True(copied.Near((int)right.X, (int)right.Y, new Color32(0, 0, 255)), "drawn after the copy");
        Assert.True(copied.Near(2, 2, new Color32(0, 0, 255)), "the cleared background is in the copy");

        // Recorded once more outside the measurement, so that one-time growth or set-up after the
        // first picture is not counted against the loop.
        Record();
        // The counter covers this thread alone, so work on other threads does not disturb it.
        // Twenty recordings must add exactly zero bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
            Record();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        RenderTexturePool.Release(copy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_still_picture_copied_under_the_frame_gives_the_picture_of_drawing_it_over_the_screen(bool viewport)
    {
        // The still picture drawn as it was: one full-screen triangle through a point-sampled texture read.
        const string drawn = """
            #pragma name Test/StillPictureDrawn
            #pragma zwrite off
            #pragma ztest always
            #pragma cull off
            uniform sampler2D _MainTex;
            #ifdef VERTEX
            layout(location = 0) in vec3 a_Position;
            out vec2 v_Uv;
            void main()
            {
                v_Uv = a_Position.xy * 0.5 + 0.5;
                gl_Position = vec4(a_Position.xy, 0.0, 1.0);
            }
            #endif
            #ifdef FRAGMENT
            in vec2 v_Uv;
            out vec4 o_Color;
            void main() { o_Color = texture(_MainTex, v_Uv); }
            #endif
            """;
        // Registered by name because Draw makes its material through ShaderLibrary.CreateMaterial
        // with that same name.
        Shader.Register(new Shader("Test/StillPictureDrawn", drawn, drawn));
        // One triangle reaching to 3 covers the whole clip square from -1 to 1. The shader turns
        // position into texture coordinates by x * 0.5 + 0.5, so the screen's edges at -1 and 1
        // read the picture at exactly 0 and 1.
        var triangle = new Mesh("full-screen triangle");
        triangle.SetPositions([new Vector3(-1, -1, 0), new Vector3(-1, 3, 0), new Vector3(3, -1, 0)]);
        triangle.SetIndices([0, 1, 2]);
        triangle.RecalculateBounds();

        // Builds a new world for each call, so the two runs differ only in how the still picture
        // is laid down. The viewport is set before the picture is made, because the picture takes
        // its size from the camera's pixel size.
        Pixels Draw(bool copied)
        {
            var w = new TestWorld();
            var camera = LookingAlongZ(w.World);
            camera.BackgroundColor = new Color(0.2f, 0.1f, 0.3f);
            if (viewport)
                camera.Rect = new RectF(0.25f, 0.1f, 0.6f, 0.7f);
            var scene = RenderScene.Of(w.World);
            // The still picture: a frame of scenery, copied at the camera's size, then drawn under a live quad that
            // passes behind and in front of nothing (the picture writes no depth).
            var still = RenderTexturePool.Get(camera.PixelWidth, camera.PixelHeight, depth: false, name: "still");
            // With point sampling at equal size, each pixel takes one texel unblended, which an
            // exact comparison with a plain copy needs.
            still.Filter = FilterMode.Point;
            var scenery = new CommandBuffer("scenery");
            scenery.DrawMesh(
                Quad(),
                Matrix4x4.CreateScale(3) * Matrix4x4.CreateTranslation(-1, 0.5f, 9),
                Unlit(Color.Red),
                0,
                0
            );
            scenery.DrawMesh(
                Quad(),
                Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(1.5f, -1, 7),
                Unlit(new Color(0.9f, 0.7f, 0.1f)),
                0,
                0
            );
            scenery.CopyCameraTarget(still);
            camera.AddCommandBuffer(CameraEvent.BeforeOpaque, scenery);
            gl.Frame(scene);
            // Taken off again so that the second frame gets its scenery from the still picture
            // alone.
            camera.RemoveCommandBuffer(CameraEvent.BeforeOpaque, scenery);

            var under = new CommandBuffer("under");
            if (copied)
                under.CopyIntoCameraTarget(still);
            else
            {
                var m = ShaderLibrary.CreateMaterial("Test/StillPictureDrawn");
                m.MainTexture = still;
                under.DrawMesh(triangle, Matrix4x4.Identity, m, 0, 0);
            }
            // Attached before the opaque draws, so the live green quad comes out on top of the
            // picture.
            camera.AddCommandBuffer(CameraEvent.BeforeOpaque, under);
            var live = new Node(w.World, "live") { Position = new Vector3(0.5f, 0, 8) };
            var r = live.AddComponent<MeshRenderer>();
            r.Mesh = Quad();
            r.SharedMaterial = Unlit(Color.Green);
            var px = gl.Frame(scene);
            RenderTexturePool.Release(still);
            return px;
        }
        var drawnFrame = Draw(false);
        var copiedFrame = Draw(true);
        // A picture of one flat colour has at most four different byte values, one a channel. More
        // than four shows that something was drawn, so the equality below does not compare two
        // blank frames.
        Assert.True(drawnFrame.Rgba.Distinct().Count() > 4);
        Assert.Equal(drawnFrame.Rgba, copiedFrame.Rgba);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_still_pictures_depth_taken_once_and_copied_after_hides_what_its_depth_pass_hid(bool stillHasDepth)
    {
        // Lit scenery (one box plain, one cut out) drawn once in colour and taken as a still picture. Each later frame
        // lays the picture down and draws the scenery's depth-only pass over it; or, copying, the first of them takes
        // the depth that pass leaves into the still picture and the next ones copy it with the picture instead of
        // drawing the pass. A live box passes through both boxes, so which of its pixels show depends on every depth.
        var lit = ShaderLibrary.CreateMaterial(ShaderLibrary.Lit);
        lit.EnableKeyword("FLAT_SHADING");
        var cut = ShaderLibrary.CreateMaterial(ShaderLibrary.Lit);
        cut.EnableKeyword("_ALPHATEST_ON");
        cut.Color = new Color(0.8f, 0.6f, 0.4f, 0.3f);
        var materials = new[] { lit, cut };
        var scenery = Primitives.Box(new Vector3(2, 1.5f, 1), Color32.White);
        var at = new[]
        {
            Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(-1, 0, 6),
            Matrix4x4.CreateRotationX(0.4f) * Matrix4x4.CreateTranslation(1.2f, 0.3f, 7),
        };
        // Runs the whole sequence in a new world and returns, for each of three frames, the
        // pixels, the number of draw calls and whether the still picture held depth afterwards.
        // Called once drawing the depth pass every time and once copying its depth, so the two
        // lists can be compared frame by frame.
        List<(byte[] Pixels, int Draws, bool HeldDepth)> Draw(bool copyDepth)
        {
            var w = new TestWorld();
            var camera = LookingAlongZ(w.World);
            camera.BackgroundColor = new Color(0.2f, 0.3f, 0.4f);
            // The camera draws into this texture instead of the host's surface, so the pixels are
            // read from it further down.
            var picture = RenderTexturePool.Get(W, H, depth: true, name: "camera picture");
            camera.TargetTexture = picture;
            var scene = RenderScene.Of(w.World);
            var still = RenderTexturePool.Get(W, H, depth: stillHasDepth, name: "still");
            still.Filter = FilterMode.Point;
            var capture = new CommandBuffer("capture");
            for (int i = 0; i < at.Length; i++)
                capture.DrawMesh(scenery, at[i], materials[i], 0, 0);
            // Colour only: the depth is taken later, from the depth pass, so the first frame with
            // the buffer below starts without any.
            capture.CopyCameraTarget(still);
            camera.AddCommandBuffer(CameraEvent.BeforeOpaque, capture);
            gl.Frame(scene);
            camera.RemoveCommandBuffer(CameraEvent.BeforeOpaque, capture);

            var under = new CommandBuffer("under");
            under.CopyIntoCameraTarget(still, withDepth: copyDepth);
            for (int i = 0; i < at.Length; i++)
                under.DrawMesh(scenery, at[i], materials[i], 0, 1);
            if (copyDepth)
            {
                under.CopyCameraTarget(still, withDepth: true);
                under.EndDepthStandIn();
            }
            camera.AddCommandBuffer(CameraEvent.BeforeOpaque, under);
            // Centred at z = 6.5, between the boxes at 6 and 7, and turned, so that a wrong depth
            // in either box changes which red pixels show.
            var through = new Node(w.World, "through")
            {
                Position = new Vector3(0, 0, 6.5f),
                EulerAngles = new(20, 35, 0),
            };
            var box = through.AddComponent<MeshRenderer>();
            box.Mesh = Primitives.Box(new Vector3(3, 0.6f, 0.6f), Color32.White);
            box.SharedMaterial = Unlit(Color.Red);
            var frames = new List<(byte[], int, bool)>();
            for (int f = 0; f < 3; f++)
            {
                gl.Frame(scene);
                // Read after every frame, since the draw count and the held depth describe the
                // frame just drawn.
                var (pixels, draws) = gl.Run(() => (gl.Renderer.ReadPixels(picture), gl.Renderer.Stats.DrawCalls));
                frames.Add((pixels, draws, still.HoldsCameraDepth));
            }
            RenderTexturePool.Release(still);
            RenderTexturePool.Release(picture);
            return frames;
        }
        var drawn = Draw(copyDepth: false);
        var copied = Draw(copyDepth: true);
        for (int f = 0; f < drawn.Count; f++)
            Assert.Equal(drawn[f].Pixels, copied[f].Pixels);
        // The first frame draws the pass and takes its depth; the later ones copy it and leave the pass out.
        Assert.Equal([stillHasDepth, stillHasDepth, stillHasDepth], copied.Select(c => c.HeldDepth));
        Assert.Equal(drawn[0].Draws, copied[0].Draws);
        // With depth held, the third frame saves one draw for each piece of scenery, here two. A
        // still picture without depth can take none, so the pass is drawn every time and the
        // counts stay equal.
        Assert.Equal(stillHasDepth ? drawn[2].Draws - at.Length : drawn[2].Draws, copied[2].Draws);
        // Without copyDepth no depth is asked for, so even a still picture that has room for it
        // must not claim to hold the camera's.
        Assert.All(drawn, d => Assert.False(d.HeldDepth));
        var seen = new HashSet<(byte, byte, byte)>();
        // Steps over whole pixels of four bytes and leaves the alpha out, so colours are counted
        // and not single bytes.
        for (int i = 0; i < drawn[2].Pixels.Length; i += 4)
            seen.Add((drawn[2].Pixels[i], drawn[2].Pixels[i + 1], drawn[2].Pixels[i + 2]));
        // Red must be visible and more than three colours present; otherwise the equal frames
        // above could agree while the live box or the lit scenery was missing.
        Assert.Contains(((byte)255, (byte)0, (byte)0), seen);
        Assert.True(seen.Count > 3, $"the lit box's faces as well as the red box and the sky: {seen.Count} colours");
    }

    [Fact]
    public void A_depth_stand_in_must_follow_a_copy_with_depth_and_be_closed_before_the_next()
    {
        var still = new RenderTexture(4, 4, depth: true, "still");
        var buffer = new CommandBuffer("under");
        // Nothing has been opened yet, so closing is refused.
        Assert.Throws<InvalidOperationException>(buffer.EndDepthStandIn);
        buffer.CopyIntoCameraTarget(still, withDepth: true);
        Assert.Throws<InvalidOperationException>(() => buffer.CopyIntoCameraTarget(still, withDepth: true));
        buffer.EndDepthStandIn();
        buffer.CopyIntoCameraTarget(still);
        Assert.Equal(2, buffer.Count);
    }
}

/// <summary>Frustum planes and the visibility-and-distance query over spheres.</summary>
[Collection("World")]
public sealed class CullingGroupTests(GlContext gl) : IClassFixture<GlContext>
{
    [Fact]
    public void Planes_pass_boxes_and_spheres_inside_or_across_and_fail_those_wholly_outside()
    {
        var w = new TestWorld();
        var camera = new Node(w.World, "cam").AddComponent<Camera>();
        // With a square 90-degree view the half-width equals the depth, so at z = 10 the sides
        // stand at x = 10 and -10. The expected results follow from that.
        camera.Aspect = 1;
        camera.FieldOfView = 90;
        camera.NearClipPlane = 1;
        camera.FarClipPlane = 50;
        var planes = new System.Numerics.Plane[6];
        FrustumPlanes.Calculate(camera, planes);
        Assert.True(FrustumPlanes.TestBox(planes, new Bounds(new Vector3(0, 0, 10), Vector3.One)));
        // The centre is half a unit outside the side, but the box reaches back across the plane,
        // and crossing counts as passing.
        Assert.True(
            FrustumPlanes.TestBox(planes, new Bounds(new Vector3(10.5f, 0, 10), Vector3.One)),
            "across the side"
        );
        Assert.False(FrustumPlanes.TestBox(planes, new Bounds(new Vector3(13, 0, 10), Vector3.One)));
        Assert.False(FrustumPlanes.TestBox(planes, new Bounds(new Vector3(0, 0, -5), Vector3.One)), "behind");
        Assert.False(FrustumPlanes.TestBox(planes, new Bounds(new Vector3(0, 0, 60), Vector3.One)), "past far");
        // The side plane is slanted, so a centre at x = 11 is 1 / 1.414 = 0.71 away from it, less
        // than the radius of 1. At x = 13 the distance is 2.12 and the sphere is wholly outside.
        Assert.True(FrustumPlanes.TestSphere(planes, new Vector3(11, 0, 10), 1));
        Assert.False(FrustumPlanes.TestSphere(planes, new Vector3(13, 0, 10), 1));
    }

    [Fact]
    public void Changes_of_visibility_and_band_are_reported_once_while_the_target_camera_draws()
    {
        var w = new TestWorld();
        var camera = new Node(w.World, "cam").AddComponent<Camera>();
        camera.FarClipPlane = 200;
        // A second camera beyond all the spheres and looking away from them. If its view counted
        // too, the first two spheres would turn invisible and the quiet second frame would bring
        // reports.
        var other = new Node(w.World, "other") { Position = new Vector3(0, 0, 500) }.AddComponent<Camera>();
        other.Depth = 1;
        var scene = RenderScene.Of(w.World);
        var reports = new List<CullingGroupEvent>();
        using var group = new CullingGroup();
        group.TargetCamera = camera;
        group.SetBoundingSpheres([
            new(new Vector3(0, 0, 10), 1),
            new(new Vector3(0, 0, 60), 1),
            new(new Vector3(0, 0, -30), 1),
        ]);
        // Two distances make three bands: up to 20 is band 0, from there to 50 band 1, and beyond
        // that band 2. Spheres at 10, 60 and 30 units therefore start in bands 0, 2 and 1.
        group.SetBoundingDistances([20, 50]);
        // The distances are measured from the camera's node, so moving it changes the bands as
        // well as what is in view.
        group.SetDistanceReferencePoint(camera.Node);
        group.onStateChanged = reports.Add;

        gl.Frame(scene);
        Assert.Equal(
            [(0, true, 0), (1, true, 2), (2, false, 1)],
            reports.Select(r => (r.Index, r.IsVisible, r.CurrentDistance))
        );
        // The list only grows, so it is emptied before each frame whose reports are checked. With
        // nothing moved, the second frame must report nothing.
        reports.Clear();
        gl.Frame(scene);
        Assert.Empty(reports);

        // From z = 35 the first sphere is 25 behind, the second 25 ahead and the third 65 behind.
        // That gives bands 1, 1 and 2; the second is reported for its band alone, since it stays
        // visible.
        camera.Node.Position = new Vector3(0, 0, 35);
        gl.Frame(scene);
        Assert.Equal(
            [(0, false, 1), (1, true, 1), (2, false, 2)],
            reports.Select(r => (r.Index, r.IsVisible, r.CurrentDistance))
        );
        Assert.True(reports[0].HasBecomeInvisible);
        // Moving the camera back would change the band of every sphere, so silence shows that the
        // disposed group no longer watches. The using declaration disposes it again at the end, so
        // a second Dispose has to be harmless.
        group.Dispose();
        reports.Clear();
        camera.Node.Position = Vector3.Zero;
        gl.Frame(scene);
        Assert.Empty(reports);
    }
}
